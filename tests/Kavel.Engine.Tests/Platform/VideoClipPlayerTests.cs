/*
 * Plays four-byte clip files through VideoClipPlayer on a headless host and checks timing, end
 * reporting, refused input and the play-while-on mode. NewRun must come first: it points the
 * process-wide streaming-data folder below the data folder, and Clip then writes there. NewPlayer
 * builds the player inside a scene, after which a test sets Url, starts playback and advances the
 * host. As the clips hold no real video, length and frame rate come from a JSON sidecar or from
 * the player's defaults.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Platform;

public sealed class VideoClipPlayerTests : IDisposable
{
    // The streaming-data folder is the process's, not the run's: put it back for the other tests.
    readonly string streamingData = DataFolder.StreamingDataPath;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the field above is read before the test
    /// changes the folder and is written back here even when an assertion fails.
    /// </summary>
    public void Dispose() => DataFolder.StreamingDataPath = streamingData;

    static HeadlessHost NewRun()
    {
        // The host is made before DataFolder.Path is read, so the streaming folder is derived from
        // the path in force for this run.
        var host = new HeadlessHost();
        DataFolder.StreamingDataPath = Path.Combine(DataFolder.Path, "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(DataFolder.StreamingDataPath, "TolvapowersVideos"));
        return host;
    }

    static void Clip(string relative, string? sidecar = null)
    {
        var path = Path.Combine(DataFolder.StreamingDataPath, relative);
        File.WriteAllBytes(path, [0, 1, 2, 3]);
        // The sidecar's name is the clip's full name plus ".json", as in TolvaRayA.mp4.json; a
        // null leaves the clip without one.
        if (sidecar is not null) File.WriteAllText(path + ".json", sidecar);
    }

    static VideoClipPlayer NewPlayer()
    {
        VideoClipPlayer? player = null;
        // The scene's builder hands the player out through the captured local, so the non-null
        // return relies on LoadNow running the builder before it comes back.
        SceneManager.Register("Shop", () => player = new GameObject("VideoManager").AddComponent<VideoClipPlayer>());
        SceneManager.LoadNow("Shop");
        return player!;
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_and_reports_its_end()
    {
        var host = NewRun();
        Clip("TolvapowersVideos/TolvaRayA.mp4", "{ \"duration\": 1.5, \"frameRate\": 20 }");
        var player = NewPlayer();
        int finished = 0;
        player.Finished = _ => finished++;
        player.Url = Path.Combine(DataFolder.StreamingDataPath, "TolvapowersVideos/TolvaRayA.mp4");
        player.Play();
        // Game time is stopped, so the clip can only advance if the player counts unscaled time.
        // One second at 20 frames per second gives frame 20; 0.6 s more passes the 1.5 s end, and
        // 1.5 x 20 gives 30 frames.
        Time.TimeScale = 0f;

        host.RunSeconds(1.0f, scaled: false);
        Assert.True(player.IsPlaying);
        Assert.Equal(20, player.Frame);
        Assert.Contains(player, VideoClipPlayer.Instances);

        host.RunSeconds(0.6f, scaled: false);
        Assert.False(player.IsPlaying);
        Assert.True(player.IsFinished);
        Assert.Equal(1, finished);
        Assert.Equal(30, player.FrameCount);
        Assert.True(Log.Contains("Video clip finished: TolvaRayA.mp4"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"duration\": \"long\" }")]
    [InlineData("not json")]
    public void A_clip_without_a_usable_sidecar_plays_the_default_length(string? sidecar)
    {
        var host = NewRun();
        Clip("TolvapowersVideos/TolvaGunB.mp4", sidecar);
        var player = NewPlayer();
        player.Url = "TolvapowersVideos/TolvaGunB.mp4";
        player.Play();
        Assert.Equal(VideoClipPlayer.DefaultClipSeconds, player.Length);
        // The extra 0.05 s carries the run past the end, so the check doesn't hang on the very
        // last frame.
        host.RunSeconds(VideoClipPlayer.DefaultClipSeconds + 0.05f, scaled: false);
        Assert.True(player.IsFinished);
    }

    [Theory]
    [InlineData("{ \"duration\": 1e30 }", "more than 3600 s")]
    [InlineData("{ \"duration\": 2, \"frameRate\": 1e30 }", "\"frameRate\"")]
    public void A_sidecar_whose_length_or_rate_would_never_end_is_refused_with_an_error(string sidecar, string named)
    {
        var host = NewRun();
        Clip("TolvapowersVideos/TolvaGunC.mp4", sidecar);
        var player = NewPlayer();
        player.Url = "TolvapowersVideos/TolvaGunC.mp4";
        player.Play();
        Assert.True(Log.Contains("TolvaGunC.mp4.json", LogLevel.Error) && Log.Contains(named, LogLevel.Error));
        // The second case carries a usable duration of 2 beside its refused rate, so the length is
        // held only to a range, while the rate must be exactly the default in both cases.
        Assert.InRange(player.Length, 0.1, VideoClipPlayer.DefaultClipSeconds);
        Assert.Equal(VideoClipPlayer.DefaultFrameRate, player.FrameRate);
        host.RunSeconds(VideoClipPlayer.DefaultClipSeconds + 0.05f, scaled: false);
        Assert.True(player.IsFinished);
    }

    [Theory]
    [InlineData("../outside.mp4")]
    [InlineData("TolvapowersVideos/../../outside.mp4")]
    public void A_clip_address_that_leaves_the_streaming_data_is_refused(string url)
    {
        var host = NewRun();
        // Both addresses resolve to this existing file, one level above StreamingAssets, so the
        // refusal can't be confused with a clip that isn't there.
        File.WriteAllBytes(Path.Combine(DataFolder.Path, "outside.mp4"), [0, 1, 2, 3]);
        var player = NewPlayer();
        player.Url = url;
        player.Play();
        Assert.False(player.IsLoaded || player.IsPlaying);
        Assert.True(Log.Contains("Video clip refused", LogLevel.Error));
        host.RunFrame();
    }

    [Fact]
    public void A_missing_clip_plays_nothing()
    {
        var host = NewRun();
        var player = NewPlayer();
        int finished = 0;
        player.Finished = _ => finished++;
        player.Url = "TolvapowersVideos/Nothing.mp4";
        player.Play();
        // Finished must stay silent too: a clip that never loaded has no end to report, however
        // many frames pass.
        host.RunFrames(300);
        Assert.False(player.IsPlaying || player.IsLoaded || player.IsFinished);
        Assert.Equal(0, finished);
        Assert.True(Log.Contains("Video clip not found: " + Path.Combine(DataFolder.StreamingDataPath, "TolvapowersVideos/Nothing.mp4"), LogLevel.Warning));
    }

    [Fact]
    public void The_trailer_player_plays_while_on_and_rewinds_for_the_next_showing()
    {
        var host = NewRun();
        Clip("trailer.mjpeg", "{ \"duration\": 60 }");
        var player = NewPlayer();
        player.Enabled = false;
        player.PlayWhileOn = true;
        player.FullScreen = true;
        player.Url = "trailer.mjpeg";
        host.RunFrames(5);
        // Disabled, the player neither starts by itself nor appears in Instances, even with
        // PlayWhileOn and a Url set.
        Assert.False(player.IsPlaying);
        Assert.Empty(VideoClipPlayer.Instances);

        // Play is never called in this test; switching the component on is what starts the clip.
        player.Enabled = true;
        host.RunSeconds(2f, scaled: false);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 1.9, 2.1);

        // Ending it: unload, reload, back to frame 0, switch off.
        player.Unload();
        Assert.False(player.IsLoaded);
        player.Reload();
        player.SeekToFrame(0);
        player.Enabled = false;
        Assert.True(player.IsLoaded);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Frame);
        // Frames run while it is off must not move the position away from the rewound start.
        host.RunFrames(10);
        Assert.Equal(0, player.Frame);

        player.Enabled = true;
        host.RunSeconds(0.5f, scaled: false);
        // Half a second after switching on, the time is near 0.5; without the rewind it would be
        // near 2.5.
        Assert.InRange(player.Time, 0.45, 0.55);
    }
}

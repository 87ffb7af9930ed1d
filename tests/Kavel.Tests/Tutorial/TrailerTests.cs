/*
 * Checks the idle trailer of the trailer build: the countdown prompt, the film, the way out of it
 * and the single player object. Start creates the FullscreenPlayer before it loads a scene, and
 * the player outlives later scene changes. From there the tests let time pass or press keys and
 * read the prompt, the movie and trailerStarted. Waiting is done in unscaled time, since the idle
 * count must run on while the game is paused.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Tutorial;

public class TrailerTests
{
    /// <summary>The trailer build in <paramref name="scene"/>: counting down from 3 of its 6 idle seconds.</summary>
    static (HeadlessHost host, FullscreenPlayer player) Start(string scene)
    {
        var host = GameFixture.Start();
        var player = FullscreenPlayer.Create();
        // The prompt appears after maxIdleTime minus beforeTrailer, here 6 - 3 = 3 seconds, and
        // the film starts at 6.
        player.maxIdleTime = 6f;
        player.beforeTrailer = 3f;
        Assert.True(host.LoadScene(scene));
        host.RunFrame();
        return (host, player);
    }

    static string Prompt(FullscreenPlayer p) => p.trailerPrompt!.GetComponent<TextRenderer>()!.Text;

    [Fact]
    public void The_countdown_shows_in_real_time_and_only_the_stretch_release_restarts_the_idle_count()
    {
        var (host, player) = Start("Level_1.1");
        Assert.True(ControllerManager.Instance!.getTrailerBuild());
        Time.TimeScale = 0f;
        // 2.8 seconds is just short of the 3 at which the prompt appears; the next 0.4 makes 3.2
        // and passes it. About 2.8 seconds are then left, shown as 3.
        host.RunSeconds(2.8f, scaled: false);
        Assert.False(player.trailerPrompt!.ActiveSelf);
        host.RunSeconds(0.4f, scaled: false);
        // The countdown forces the time scale back, so a paused game does not freeze it.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(player.trailerPrompt!.ActiveSelf);
        Assert.Equal("TRAILER STARTS IN:\n3 SECONDS", Prompt(player));

        // X stands for an ordinary key, which leaves the countdown running; letting go of Space is
        // what ends it.
        host.Input.Hold(Key.X, 2);
        host.RunFrames(4);
        Assert.True(player.trailerPrompt!.ActiveSelf);
        host.Input.Hold(Key.Space, 2);
        host.RunFrames(3);
        Assert.False(player.trailerPrompt!.ActiveSelf);
        Assert.True(player.idleTime < 0.1f);
        Assert.False(player.Movie!.Enabled);
    }

    [Fact]
    public void Past_the_idle_time_the_trailer_plays_and_any_key_ends_it_on_the_world_map_with_the_first_level_selected()
    {
        var (host, player) = Start("Level_1.1");
        // Set to another level first, so that finding 1.1 at the end proves the trailer wrote it.
        SavedData.Current!.slotFields.lastSelectedLevel = "1.2";
        host.RunSeconds(6.1f, scaled: false);
        Assert.True(player.Movie!.Enabled);
        Assert.True(player.Movie!.IsPlaying);
        Assert.False(player.trailerPrompt!.ActiveSelf);
        Assert.Equal("kavel-trailer.mjpeg", player.Movie!.ClipName);
        Assert.Equal(30.0, player.Movie!.Length);
        host.RunSeconds(0.6f, scaled: false);
        Assert.True(player.trailerStarted);

        host.Input.Hold(Key.K, 2);
        host.RunFrames(2);
        Assert.False(player.Movie!.Enabled);
        Assert.Equal(0, player.Movie!.Frame);
        Assert.Equal("1.1", SavedData.Current!.slotFields.lastSelectedLevel);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Map", 600));
        Assert.Same(player, FullscreenPlayer.Instance);
        host.RunSeconds(0.6f, scaled: false);
        Assert.False(player.trailerStarted);
    }

    [Theory]
    [InlineData("Story", "Story")]
    [InlineData("Menu", "Menu")]
    public void Ctrl_R_starts_the_trailer_at_once_and_its_end_changes_scene_only_from_the_map_menu_or_a_level(string scene, string after)
    {
        var (host, player) = Start(scene);
        // An ordinary object goes with its scene and then compares equal to null, so it tells a
        // fresh load of the same scene from no load at all.
        var marker = new GameObject("Marker");
        host.Input.Press(Key.LeftControl);
        host.RunFrame();
        host.Input.Hold(Key.R, 2);
        host.RunFrames(2);
        host.Input.Release(Key.LeftControl);
        Assert.True(player.Movie!.Enabled);
        host.RunSeconds(0.6f, scaled: false);
        Assert.True(player.trailerStarted);
        // A tap ends the film just as a key does; the wait after it leaves time for the scene
        // change.
        host.Input.Tap(0, 100f, 100f);
        host.RunSeconds(2.5f, scaled: false);
        Assert.False(player.trailerStarted);
        Assert.Equal(after, SceneManager.ActiveSceneName);
        // The menu is entered afresh; the story stays as it was.
        Assert.Equal(scene == "Menu", marker == null);
    }

    [Fact]
    public void A_second_trailer_player_removes_itself()
    {
        var (host, player) = Start("Menu");
        var copy = FullscreenPlayer.Create();
        host.RunFrame();
        // The variable still holds its reference; the engine's == reports a destroyed object as
        // null, which a plain reference check would not see.
        Assert.True(copy == null);
        Assert.Same(player, FullscreenPlayer.Instance);
    }
}

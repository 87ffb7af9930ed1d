/*
 * Drives the audio through scene loads, Utils calls and the music manager, then judges it by the
 * recorder's entries, the count of playing events and the parameters of the current music. Each
 * test starts its own fixture, usually in the scene whose music it needs. Time matters throughout:
 * filters and beats are tested in real seconds, even with the game's time scale at zero, while the
 * credits swap is run in game seconds. Beats arrive through the music's callback, which may run on
 * other threads, and add to one counter in Utils.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Managers;

/// <summary>The sound and music services: volumes, the music of each scene and when it changes, parameters, beats, named loops.</summary>
public class MusicServiceTests
{
    /// <summary>
    /// Looked up anew on each use, so a test that loads another scene does not hold on to an
    /// earlier manager.
    /// </summary>
    static MusicManager Music => MusicManager.Current!;

    /// <summary>
    /// Recorded starts add up over scene loads within a test, so a rise by one means the music was
    /// started again and an unchanged count means it played on.
    /// </summary>
    static int Starts(string music) => AudioSystem.Recorder.Count(AudioRecordKind.Start, MusicManager.MusicPrefix + music);

    /// <summary>
    /// Exactly one playing instance is required; two overlapping copies of the same music also
    /// fail.
    /// </summary>
    static bool Playing(string music) => AudioSystem.CountPlaying(MusicManager.MusicPrefix + music) == 1;

    [Theory]
    [InlineData("Level_1.1", "world 1")]
    [InlineData("Level_1.2", "world 1")]
    [InlineData("Level_2.2", "world 2")]
    [InlineData("Level_3.1", "world 3")]
    [InlineData("Level_4.2", "world 4")]
    [InlineData("Level_5.1", "world 5")]
    [InlineData("Level_6.3", "world 6")]
    [InlineData("Map", "menu")]
    [InlineData("Story", "story")]
    public void A_scene_started_first_plays_its_music_from_the_table(string scene, string music)
    {
        GameFixture.Start(scene);
        Assert.True(Playing(music), string.Join("\n", AudioSystem.Recorder.Records));
        Assert.Equal(1, AudioSystem.CountPlaying(Music.music!.Path));
        Assert.False(Music.music.IsSilent);
    }

    [Fact]
    public void Every_scene_of_the_game_is_in_the_music_table_and_each_music_is_a_loop_with_a_tempo()
    {
        GameFixture.Start("Start");
        string[] scenes = ["Start", .. SceneCatalogue.MenuScenes, .. LevelLayout.All.Keys.Select(SceneCatalogue.LevelScene)];
        // Both lists are sorted and compared whole, so a scene without an entry fails and so does
        // an entry for a scene that does not exist.
        Assert.Equal(scenes.Order(), Music.sceneMusic.Keys.Order());
        // An empty name stands for a silent scene and is skipped. The credits music is appended by
        // hand because the swap routine starts it and no scene need name it.
        foreach (var name in Music.sceneMusic.Values.Where(n => n.Length > 0).Append("credits").Distinct())
        {
            Assert.True(AudioEvents.TryGet(MusicManager.MusicPrefix + name, out var music), name);
            Assert.True(music.Loop);
            Assert.NotNull(music.Tempo);
            // Every parameter changes what is heard: each has a layer of its own.
            Assert.All(MusicManager.Parameters, p => Assert.True(music.HasLayerFor(p), $"{name}: {p}"));
        }
        // The first scene and the title menu are silent until the player passes the title.
        Assert.Equal(0, AudioSystem.Recorder.Count(AudioRecordKind.Start));
    }

    /// <summary>
    /// The rule under test is that a load restarts music only when the wanted music differs from
    /// what is playing. Going from map to level, retrying, then going to the map and back gives one
    /// start, none, and one more for each music.
    /// </summary>
    [Fact]
    public void The_music_changes_between_levels_and_the_map_but_not_on_a_retry_or_between_menu_and_map()
    {
        var host = GameFixture.Start("Start");
        Assert.True(host.LoadScene("Menu"));
        Assert.Equal(0, Starts("menu")); // "Start" to "Menu" keeps the silence
        AudioManager.Instance!.SetMusic(true); // the title is passed
        Assert.True(host.LoadScene("Map"));
        Assert.Equal(1, Starts("menu"));
        Assert.True(host.LoadScene("Level_2.1"));
        Assert.True(Playing("world 2"));
        Assert.False(Playing("menu"));
        Assert.True(host.LoadScene("Level_2.1")); // a retry
        Assert.Equal(1, Starts("world 2"));
        Assert.True(host.LoadScene("Map"));
        Assert.True(host.LoadScene("Level_2.1"));
        Assert.Equal(2, Starts("world 2"));
        Assert.Equal(2, Starts("menu"));

        // After a boss level's end screen the same level's music starts again.
        AudioManager.Instance!.afterBossChangeMusic = true;
        // The flag forces a new start although the level and its music are unchanged. The load
        // clears it again, so it works for one load only.
        Assert.True(host.LoadScene("Level_2.1"));
        Assert.Equal(3, Starts("world 2"));
        Assert.False(AudioManager.Instance.afterBossChangeMusic);
    }

    [Fact]
    public void Named_loops_stop_one_at_a_time_by_name_and_all_at_a_scene_load()
    {
        var host = GameFixture.Start("Level_1.1");
        // The loop is registered here so that the name has an event to play, whatever the game's
        // own list holds.
        AudioEvents.RegisterGenerated("event:/SFX/laser loop", loop: true);
        Utils.FSoundLoopStart("laser loop");
        Utils.FSoundLoopStart("laser loop");
        Utils.FVOStart("nein");
        Assert.Equal(2, AudioSystem.CountPlaying("event:/SFX/laser loop"));
        Utils.FSoundLoopStop("laser loop");
        Assert.Equal(1, AudioSystem.CountPlaying("event:/SFX/laser loop"));
        Utils.FSoundLoopStop("trigger loop"); // none of that name: nothing happens
        // Three events were started, two lasers and one voice line, and one laser was stopped. The
        // voice line is therefore kept in the same list, and the unknown name removed nothing.
        Assert.Equal(2, Music.loopingEvents.Count);

        Assert.True(host.LoadScene("Level_1.1"));
        Assert.Equal(0, AudioSystem.CountPlaying("event:/SFX/laser loop"));
        Assert.Empty(Music.loopingEvents);
        Assert.True(Playing("world 1"));
    }

    [Fact]
    public void Effects_play_at_the_players_effects_volume_and_before_the_menu_ever_ran_at_full_volume()
    {
        // Started without a scene, so no menu has stored any preference and the level must fall
        // back on its defaults: 100 for effects and 35 for screen shake.
        var host = GameFixture.Start();
        Assert.True(host.LoadScene("Level_1.1"));
        Assert.Equal(100f, GM.Current!.sfxVolume);
        Assert.Equal(35f, ControllerManager.Current!.screenShakeIntensity);
        Assert.Equal(1f, Music.music!.Volume);
        Utils.FSound("hit head");
        Assert.Equal(1f, AudioSystem.Recorder.For("event:/SFX/hit head").Last(r => r.Kind == AudioRecordKind.Volume).Value);

        Prefs.SetFloat("sfxVolume", 40f);
        Prefs.SetFloat("musicVolume", 70f);
        Prefs.SetFloat("screenshake", 80f);
        // Stored preferences reach the managers through this load. Volumes are kept from 0 to 100
        // and divided by 100 for the audio, so 40 is heard as 0.4.
        Assert.True(host.LoadScene("Level_1.1"));
        Assert.Equal((40f, 70f), (GM.Current!.sfxVolume, GM.Current.musicVolume));
        Assert.Equal(80f, ControllerManager.Current!.screenShakeIntensity);
        Utils.FSound("hit body");
        Assert.Equal(0.4f, AudioSystem.Recorder.For("event:/SFX/hit body").Last(r => r.Kind == AudioRecordKind.Volume).Value, 4);
        // Applies the stored music volume of 70 to the music that is already playing.
        Music.ChangeMusicVolume();
        Assert.Equal(0.7f, Music.music!.Volume, 4);
    }

    [Fact]
    public void The_filters_fade_in_half_a_second_of_real_time_even_while_the_game_stands_still()
    {
        var host = GameFixture.Start("Level_1.1");
        host.RunFrame();
        var music = Music.music!;
        // With game time stopped, a filter driven by scaled time would never move, so the steps
        // below are run in real seconds.
        Time.TimeScale = 0f;
        Music.PauseFilter("in");
        host.RunSeconds(0.25f, scaled: false);
        // A quarter of a second is half of the fade, so the value should be near 0.5; the range
        // allows for frame steps. Another 0.3 makes 0.55 seconds, just past the end, where the
        // value must be exactly 1.
        Assert.InRange(music.GetParameter("Pause"), 0.4f, 0.6f);
        host.RunSeconds(0.3f, scaled: false);
        Assert.Equal(1f, music.GetParameter("Pause"));
        Assert.Equal(1f, Music.pauseFilterValue);
        // The muffled copy has taken over from the music.
        Assert.Equal(0f, music.MainVolume);

        Music.PauseFilter("out");
        host.RunSeconds(0.55f, scaled: false);
        Assert.Equal(0f, music.GetParameter("Pause"));

        Music.SuperHeissFilter("in");
        Music.TolvaPunkteFilter("in");
        host.RunSeconds(0.55f, scaled: false);
        Assert.Equal((1f, 1f), (music.GetParameter("ZuperTime"), music.GetParameter("TolvaTrance")));
        Music.SuperHeissFilter("out");
        host.RunSeconds(0.25f, scaled: false);
        Assert.InRange(music.GetParameter("ZuperTime"), 0.4f, 0.6f);
        host.RunSeconds(0.3f, scaled: false);
        Assert.Equal(0f, music.GetParameter("ZuperTime"));

        Music.BossTransition();
        Music.BattleTransition();
        // Unlike the filters these two do not fade: the parameters are read without running a
        // frame and must already be 1.
        Assert.Equal((1f, 1f), (music.GetParameter("Boss"), music.GetParameter("Battle")));
        // The layer is found by its parameter, so the order of layers may change. At parameter 1
        // it must play at the music's full effective volume.
        int boss = Array.FindIndex([.. music.Event!.Layers], l => l.Parameter == "Boss");
        Assert.Equal(music.EffectiveVolume, music.LayerVolume(boss), 4);
    }

    [Fact]
    public void The_beat_levels_count_their_musics_beats_at_its_tempo_and_the_count_goes_on_across_levels()
    {
        var host = GameFixture.Start("Level_5.1");
        host.RunFrame();
        float bpm = Music.music!.Event!.Tempo!.Value.BeatsPerMinute;
        int start = Utils.beatCount;
        Time.TimeScale = 0f; // audio time goes on through a stopped game
        host.RunSeconds(6f, scaled: false);
        int counted = Utils.beatCount - start;
        // Six seconds at a tempo of 120 would be 12 beats. One beat either way is allowed because
        // the count may start and end between beats.
        Assert.InRange(counted, (int)(6f * bpm / 60f) - 1, (int)(6f * bpm / 60f) + 1);
        var info = (MusicManager.TimelineInfo)Music.music.UserData!;
        Assert.InRange(info.currentMusicBar, 1, 4);
        Assert.Contains(info.lastMarker, (string[])["A", "B"]);

        // World 6's first level is no beat level. The beats follow the music's own clock, so the seconds
        // below are real ones: a level loaded from a level waits behind its objectives card at a
        // thousandth of the game's pace, where 3 game seconds would take 180 000 frames.
        Time.TimeScale = 1f;
        Assert.True(host.LoadScene("Level_6.1"));
        int before = Utils.beatCount;
        host.RunSeconds(3f, scaled: false);
        Assert.Equal(before, Utils.beatCount);
        // Only beat levels attach timeline data to their music, so null here shows that no beats
        // are being collected.
        Assert.Null(Music.music!.UserData);

        // The count is never reset: 5.2 goes on from where it stood.
        Assert.True(host.LoadScene("Level_5.2"));
        host.RunSeconds(2f, scaled: false);
        Assert.True(Utils.beatCount > before);
    }

    /// <summary>
    /// Four threads raise 20,000 beats each, so the counter must rise by exactly 80,000; an
    /// increment that is not atomic would lose some. Meanwhile this thread runs frames and checks
    /// that the count it reads never goes back.
    /// </summary>
    [Fact]
    public void Beats_raised_on_other_threads_all_count_while_the_frame_reads_the_counter()
    {
        var host = GameFixture.Start("Level_5.1");
        host.RunFrame();
        var music = Music.music!;
        music.Stop(); // only the threads below deliver beats
        int start = Utils.beatCount;
        var beat = new AudioTimelineEvent(AudioCallbackType.TimelineBeat, "", 2, 1, 0f, new AudioTempo(120, 4));
        const int PerThread = 20_000;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < PerThread; i++) music.Raise(beat);
        })).ToList();
        threads.ForEach(t => t.Start());
        int seen = start;
        bool rising = true;
        while (threads.Exists(t => t.IsAlive))
        {
            host.RunFrame();
            int now = Utils.beatCount;
            rising &= now >= seen;
            seen = now;
        }
        // The loop ends once no thread is alive; joining them makes sure every increment is
        // finished and visible before the final count is read.
        threads.ForEach(t => t.Join());
        Assert.True(rising);
        Assert.Equal(start + 4 * PerThread, Utils.beatCount);
        Assert.Equal(2, ((MusicManager.TimelineInfo)music.UserData!).currentMusicBar);
    }

    [Fact]
    public void The_credits_swap_fades_the_story_music_out_waits_and_fades_the_credits_music_in()
    {
        var host = GameFixture.Start("Story");
        host.RunFrame();
        var story = Music.music!;
        Music.StartRoutine(Music.TweenCreditsMusic());
        // Game time is used here. At 0.5 seconds the story is about half faded, by 1.1 it has
        // stopped, by 6.6 the credits music is playing after the silent wait, and by 7.7 its fade
        // in is complete. Changing a duration in the routine means moving these steps too.
        host.RunSeconds(0.5f);
        Assert.InRange(story.Volume, 0.3f, 0.7f);
        host.RunSeconds(0.6f);
        Assert.False(story.IsPlaying);
        host.RunSeconds(5.5f);
        Assert.True(Playing("credits"));
        host.RunSeconds(1.1f);
        Assert.Equal(1f, Music.music!.Volume, 3);
    }
}

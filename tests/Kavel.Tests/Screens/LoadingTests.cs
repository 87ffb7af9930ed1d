/*
 * Follows scene changes from the request to the arrival: refused requests, the transition between
 * level and map, the objectives card before a level, and the restart from the end screen. A test
 * asks for a scene through Loading, a menu or a button, runs the host past the transition, then
 * looks the interface up again, because the new scene brings its own Loading. While the card is up
 * it holds Time.TimeScale at Loading.CardTimeScale, so waits on the card are run with scaled:
 * false. The second class reaches the end screen by killing the level's enemies.
 */
using Kavel.Engine;
using Kavel.Game.Tests.EndLevel;

namespace Kavel.Game.Tests.Screens;

public class LoadingTests
{
    /// <summary>
    /// Looks for a start record of the sound, so it tells whether the sound has begun at some point
    /// and not whether it is still playing.
    /// </summary>
    static bool Played(string sound) => AudioSystem.Recorder.For(AudioEvents.SfxPrefix + sound).Any(r => r.Kind == AudioRecordKind.Start);

    [Fact]
    public void An_unknown_scene_name_is_logged_and_changes_nothing_and_a_second_request_is_ignored()
    {
        var host = GameFixture.Start("Level_1.1");
        host.RunFrame();
        // Time is stopped beforehand so that a refused request which touched the time scale would
        // show up in the check below.
        Time.TimeScale = 0f;
        var loading = ScreenFixture.Loading;

        loading.LoadScene("Level_9.9");
        loading.LoadScene("Options");
        // Both names are refused, "Options" as well as "Level_9.9", and each leaves one error;
        // state and time scale stay as they were.
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Loading: ", StringComparison.Ordinal)));
        Assert.Equal((0f, GM.States.play, false), (Time.TimeScale, GM.state, loading.IsChangingScene));

        // The refusals must not block the loader: the next valid request goes through. The first
        // accepted scene wins, and the later one leaves only a warning.
        loading.LoadScene("Map");
        loading.LoadScene("Level_1.2"); // a second click while the change runs
        host.RunSeconds(1.2f);
        Assert.Equal("Map", SceneManager.ActiveSceneName);
        Assert.True(GameFixture.Logged("a scene change is already running", LogLevel.Warning));
    }

    [Fact]
    public void Leaving_a_level_for_the_map_tears_its_services_down_and_plays_the_large_transition()
    {
        var host = GameFixture.Start("Level_1.1");
        host.RunSeconds(1f);
        var pause = ScreenFixture.Pause;
        pause.OnPauseEnter();
        Assert.Equal(0f, Time.TimeScale);
        // Collected before the click, while the statics and names still lead to the level's
        // objects.
        var kept = (GameObject?[])[AM.Current!.GameObject, PM.Current!.GameObject, HUD.Current!.GameObject, GM.Current!.GameObject,
            Utils.Player, Utils.Background, GameObject.Find("StartPointsAtStage")];

        pause.OnClickMap();
        // Time and state change within the click itself, before another frame has run.
        Assert.Equal((1f, GM.States.menu), (Time.TimeScale, GM.state));
        pause.OnClickReload(); // a second click, on the menu that stays open: ignored, the map still comes
        host.RunFrame();
        // A reload from the pause menu records a death, so an empty list shows that the second
        // click did nothing at all.
        Assert.Empty(AM.Instance!.deathData);
        var panel = ScreenFixture.Loading.loadPanel!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal("LoadingScreenNormalFadeInAnimation", ScreenFixture.Loading.pauseAnimator!.CurrentStateName);
        // The fade in gives way to the loop within 0.6 s, and the scene changes within the
        // following 0.5 s.
        host.RunSeconds(0.6f);
        Assert.Equal("LoadingScreenNormalLoopAnimation", ScreenFixture.Loading.pauseAnimator!.CurrentStateName);
        host.RunSeconds(0.5f);

        Assert.Equal("Map", SceneManager.ActiveSceneName);
        // The references are still held here; the comparison with null is true because the engine
        // treats a destroyed object as equal to null.
        Assert.All(kept, go => Assert.True(go == null));
        Assert.False(GM.Current!.isPaused());
        // Leaving for the map unloads the sprite sets once. A restart of the same level, tested
        // further down, expects 0.
        Assert.Equal(1, SpriteCollections.UnloadCount);
        // The map plays the second half: the loop, then the fade out.
        var map = ScreenFixture.Loading;
        Assert.True(map.loadPanel!.ActiveSelf);
        host.RunSeconds(1.2f);
        Assert.False(map.loadPanel.ActiveSelf);
    }

    [Fact]
    public void The_map_to_a_level_shows_the_objectives_card_which_holds_the_level_until_any_input()
    {
        var host = GameFixture.Start("Map");
        host.RunSeconds(1.5f);
        // Bare objects with these names are enough, because after the change only their absence is
        // looked up by name.
        foreach (var name in (string[])["MapManager", "ShopManager", "VideoManager"]) new GameObject(name);
        ScreenFixture.Loading.LoadScene("Level_1.1");
        host.RunSeconds(1.1f);

        Assert.Equal("Level_1.1", SceneManager.ActiveSceneName);
        Assert.All((string[])["MapManager", "ShopManager", "VideoManager", "Main Menu"], n => Assert.Null(GameObject.Find(n)));
        Assert.Equal(1, SpriteCollections.UnloadCount);
        var card = ScreenFixture.Loading;
        Assert.Equal(Loading.CardTimeScale, Time.TimeScale);
        // Counted in unscaled time, since the card has slowed the game clock. Only after this wait
        // does the card stand ready for input, with objectivePause set and the prompt shown.
        host.RunSeconds(0.35f, scaled: false);
        Assert.True(card.objectivePause);
        Assert.True(card.loadPanel!.Transform.FindChild("PressPromptTouch")!.GameObject.ActiveSelf);
        // Gold first, bronze last, and the medals with them.
        var objectives = card.loadObjectives!.Transform;
        string Text(int n) => objectives.Find(n + "/Text")!.GameObject.GetComponent<TextGraphic>()!.Text;
        Assert.StartsWith("Finish", Text(3));
        Assert.Equal("medal_gold", objectives.FindChild("1")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("medal_bronze", objectives.FindChild("3")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("Frosthorn Trail", card.loadLevelName!.GetComponent<TextGraphic>()!.Text);
        // The teleport sound belongs to the hero's entry, so it must wait until the card is gone;
        // the last line checks that it then plays.
        Assert.False(Played(Loading.TeleportSound));

        // Switching away while the card waits opens no pause menu behind it.
        host.Input.SetFocus(false);
        host.RunFrame();
        host.Input.SetFocus(true);
        Assert.Equal(Pause.State.UnPaused, ScreenFixture.Pause.currentState);
        // Two more seconds without input show that the card does not run out by itself.
        host.RunSeconds(2f, scaled: false);
        Assert.Equal(Loading.CardTimeScale, Time.TimeScale);
        ScreenFixture.Press(host, Key.Space);
        Assert.False(card.objectivePause);
        // The key clears objectivePause at once, but the time scale is only expected back at 1
        // after this further wait.
        host.RunSeconds(0.55f, scaled: false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Played(Loading.TeleportSound));
    }

    [Fact]
    public void The_card_fills_with_the_slots_mode_and_plus_objectives()
    {
        var host = GameFixture.Start("Map");
        host.RunFrame();
        var loading = ScreenFixture.Loading;
        (loading.isHardcore, loading.isPlus) = (true, true);
        // Fills the card directly, without a scene change; both flags must be set before the call.
        loading.FillObjectives("Level_1.1");
        var goals = loading.levelObjectivesData["1.1"];
        var objectives = loading.loadObjectives!.Transform;
        // The rows run against the numbers in the keys: row 1 takes "3rq+" and row 2 takes "2rq+",
        // so the hardest goal stands on top. The level's data is keyed by "1.1", without the
        // "Level_" of the scene name.
        Assert.Equal(S_Locals.Localize(goals["3rq+"]), objectives.Find("1/Text")!.GameObject.GetComponent<TextGraphic>()!.Text);
        Assert.Equal(S_Locals.Localize(goals["2rq+"]), objectives.Find("2/Text")!.GameObject.GetComponent<TextGraphic>()!.Text);
    }

    [Fact]
    public void Ending_the_card_while_the_pause_menu_is_open_keeps_the_time_stopped()
    {
        var host = GameFixture.Start("Map");
        host.RunFrame();
        ScreenFixture.Loading.LoadScene("Level_1.1");
        // Two waits on two clocks: scaled time for the transition, then unscaled time until the
        // card accepts input.
        host.RunSeconds(1.1f);
        host.RunSeconds(0.4f, scaled: false);
        Assert.True(ScreenFixture.Loading.objectivePause);
        // Escape ends the card and opens the pause menu in one go.
        host.Input.Press(Key.Escape);
        host.RunFrame();
        host.Input.Release(Key.Escape);
        host.RunFrame();
        Assert.Equal(Pause.State.Main, ScreenFixture.Pause.currentState);
        // Longer than the 0.55 s after which a card ended without the menu has time back at 1, so
        // a card that restarted time under the open menu would be caught here.
        host.RunSeconds(0.6f, scaled: false);
        Assert.Equal(0f, Time.TimeScale);
        // Resuming has to give full speed, not the slowed scale that the card had set before the
        // menu opened.
        ScreenFixture.Pause.OnClickResume();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restarting_a_finished_level_shows_its_card_keeps_its_sprite_sets_and_spawns_as_the_first_time()
    {
        var end = new EndScreen();
        var host = end.Host;
        // One sample per second over six seconds: how many enemies of stage 1 are pooled and how
        // many are out. The same samples are taken after the restart and the two lists compared.
        var firstEntry = new List<(int pooled, int out_)>();
        for (int s = 0; s < 6; s++)
        {
            firstEntry.Add((ScreenFixture.Pooled(1), ScreenFixture.EnemiesOut()));
            host.RunSeconds(1f);
        }
        var menu = end.Open();
        ScreenFixture.Press(host, Key.Space); // skip to the buttons
        Assert.True(menu.ButtonsEnabled);
        // Filters by activity as well as by name, because the click goes to a screen position and
        // needs a button that is showing.
        var restart = ScreenFixture.InterfaceRoot.Transform.Find("End")!.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "RestartButton" && b.GameObject.ActiveInHierarchy);
        ScreenFixture.Click(host, restart.GameObject);
        host.RunSeconds(1.3f);

        Assert.Equal("Level_1.1", SceneManager.ActiveSceneName);
        // The same level comes back, so its sprite sets must stay loaded.
        Assert.Equal(0, SpriteCollections.UnloadCount);
        Assert.True(Camera.Main!.GetComponent<CameraScript>()!.Enabled);
        host.RunSeconds(0.35f, scaled: false);
        Assert.True(ScreenFixture.Loading.objectivePause);
        // The sampling below may start only once the card is dismissed and time runs again;
        // otherwise its seconds would not line up with those of the first entry.
        ScreenFixture.Press(host, Key.Space);
        host.RunSeconds(0.55f, scaled: false);

        var again = new List<(int pooled, int out_)>();
        for (int s = 0; s < 6; s++)
        {
            again.Add((ScreenFixture.Pooled(1), ScreenFixture.EnemiesOut()));
            host.RunSeconds(1f);
        }
        Assert.Equal(firstEntry, again);
        // Two lists without a single enemy would also be equal, so at least one sample must have
        // enemies out.
        Assert.Contains(again, s => s.out_ > 0);
        Assert.Equal((1, 0, 0), (GM.Current!.stageId, GM.Current.levelScore, GM.Current.stageScore));
        Assert.Empty(AM.Instance!.hitData);
    }
}

/// <summary>
/// Plays the level through instead of opening the end screen directly, so the restart has to cope
/// with everything a finished run leaves behind.
/// </summary>
public class ReplayAfterTheEndTests
{
    /// <summary>Strikes every enemy in the head as soon as it shows, as the spear's hit resolution would.</summary>
    static void PlayToTheEnd(HeadlessHost host, EndMenu menu)
    {
        // The frame limit turns a level that never ends into a failed assertion instead of an
        // endless loop.
        for (int frame = 0; frame < 12_000 && !menu.Enabled; frame++)
        {
            host.RunFrame();
            foreach (var enemy in EngineObject.FindObjectsByType<Enemy>())
            {
                // Dead enemies are skipped so that each is struck once, and inactive ones because
                // they have not come out yet. The state is read again for each enemy, since a kill
                // earlier in the same pass may have taken the game out of play.
                if (enemy.isDead || !enemy.GameObject.ActiveInHierarchy || GM.state != GM.States.play) continue;
                // Called for its effect, unlike the isDead field read above; the hit is then
                // recorded separately with AM.
                enemy.IsDead();
                AM.Instance!.newHitData(false, Utils.Player!.Transform.Position, enemy.Transform.Position, "HeadCollider", "Enemy", true, "100", false, false, null);
            }
        }
        Assert.True(menu.Enabled, "the level's end opens the end screen");
    }

    [Fact]
    public void A_level_played_to_its_end_and_restarted_from_the_end_screen_spawns_its_first_stage_again()
    {
        var host = GameFixture.Start("Level_1.1");
        PlayToTheEnd(host, ScreenFixture.EndMenu);
        var menu = ScreenFixture.EndMenu;
        host.RunFrame();
        ScreenFixture.Press(host, Key.Space);
        Assert.True(menu.ButtonsEnabled);
        // OnClickButton returns a routine, so it does its work only when started on the menu.
        menu.StartRoutine(menu.OnClickButton("Restart"));
        host.RunSeconds(1.3f);
        Assert.Equal("Level_1.1", SceneManager.ActiveSceneName);
        host.RunSeconds(0.4f, scaled: false);
        ScreenFixture.Press(host, Key.Space);
        host.RunSeconds(0.6f, scaled: false);

        // Stage, state and time scale are checked together: a restart that kept the last stage or
        // the card's slowed time would fail here.
        Assert.Equal((1, GM.States.play, 1f), (GM.Current!.stageId, GM.state, Time.TimeScale));
        Assert.True(ScreenFixture.Pooled(1) > 0, "the first stage's enemies are pooled again");
        Assert.True(host.RunUntil(() => ScreenFixture.EnemiesOut() > 0, 60 * 20), "and come out");
        Assert.False(ScreenFixture.EndMenu.Enabled);
    }
}

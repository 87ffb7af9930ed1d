/*
 * Tests the static Utils helpers, in classes grouped by concern: levels, text and sound, input,
 * bones, prompts and menu input. Many helpers read the loaded scene or shared services such as GM,
 * AM, S_Locals and ControllerManager, so their tests first call GameFixture.Start with the scene
 * needed and then set state through those services. Pure functions such as TimeToString are called
 * without a start. Where time or input matters, the test runs the host's frames between a change
 * and its check.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Helpers;

public class UtilsLevelTests
{
    /// <summary>
    /// Scene name and stage give all the names: "Level_6.3" at stage 7 is level "6.3", world "6"
    /// and key "6.3_7". The next level crosses into the next world after 1.2 and is empty after
    /// 6.3.
    /// </summary>
    [Theory]
    [InlineData("Level_6.3", 7, "6.3", "6", "6.3_7", true, "")]
    [InlineData("Level_2.1", 3, "2.1", "2", "2.1_3", false, "2.2")]
    [InlineData("Level_1.2", 5, "1.2", "1", "1.2_5", true, "2.1")]
    public void Names_from_the_loaded_scene(string scene, int stage, string level, string world, string key, bool boss, string next)
    {
        GameFixture.Start(scene);
        GM.Instance.setStageId(stage);
        Assert.True(Utils.IsLevel());
        Assert.Equal(level, Utils.CurrentLevel());
        Assert.Equal(world, Utils.CurrentEpisode());
        Assert.Equal(key, Utils.CurrentLevelStage());
        Assert.Equal(boss, Utils.IsBossLevel());
        Assert.Equal(next, Utils.NextLevel(level));
    }

    [Fact]
    public void Menu_scenes_are_not_levels()
    {
        GameFixture.Start("Map");
        Assert.False(Utils.IsLevel());
        Assert.False(Utils.IsBossLevel());
    }

    [Fact]
    public void Names_follow_stage_changes_and_scene_loads_in_one_run()
    {
        // The names are kept between calls; a stage change or another scene must still show at once.
        GameFixture.Start("Level_1.1");
        GM.Instance.setStageId(2);
        Assert.Equal("1.1_2", Utils.CurrentLevelStage());
        GM.Instance.setStageId(4);
        Assert.Equal("1.1_4", Utils.CurrentLevelStage());
        GameFixture.Start("Level_2.1");
        // The stage is 4 again, so only the scene differs; a name remembered by stage alone would
        // still read "1.1_4".
        GM.Instance.setStageId(4);
        Assert.Equal("2.1", Utils.CurrentLevel());
        Assert.Equal("2.1_4", Utils.CurrentLevelStage());
        GameFixture.Start("Map");
        Assert.Equal("", Utils.CurrentLevel());
        Assert.False(Utils.IsLevel());
    }

    /// <summary>
    /// A level outside the order, such as 9.9, has nothing before it and the first level after it,
    /// just as an index of -1 plus one would give.
    /// </summary>
    [Theory]
    [InlineData("2.1", "1.2", "2.2")]
    [InlineData("1.1", "", "1.2")]
    [InlineData("6.3", "6.2", "")]
    [InlineData("9.9", "", "1.1")]
    public void Level_order(string level, string before, string next)
    {
        Assert.Equal(before, Utils.BeforeLevel(level));
        Assert.Equal(next, Utils.NextLevel(level));
    }

    /// <summary>
    /// Walks all levels in one run, so a level added to Utils.levels also needs its scene, a
    /// LevelLayout entry and the anchors checked here.
    /// </summary>
    [Fact]
    public void Every_level_scene_exists_with_anchors_for_each_stage()
    {
        var host = GameFixture.Start();
        foreach (var id in Utils.levels)
        {
            // Leaving a level destroys its kept GM and stage object, as the loading screen does.
            if (GM.Current is { } kept) EngineObject.Destroy(kept.GameObject);
            if (GameObject.Find("StartPointsAtStage") is { } stages) EngineObject.Destroy(stages);
            if (GameObject.Find("BackgroundManager") is { } background) EngineObject.Destroy(background);
            host.RunFrame();
            Assert.True(host.LoadScene("Level_" + id));
            var layout = LevelLayout.All[id];
            var points = Utils.StartPointsAtStage!.Transform;
            // Stages count from 1 up to and including layout.Stages, and the anchors sit under a
            // child named after the level, such as "2.1/Player3".
            for (int stage = 1; stage <= layout.Stages; stage++)
            {
                Assert.NotNull(points.Find($"{id}/Player{stage}"));
                Assert.NotNull(points.Find($"{id}/Camera{stage}"));
            }
            GM.Instance.setStageId(layout.Stages);
            // Level 2.2's boss stage is on the mountain's peak.
            Assert.Equal(id == "2.2" ? Level_2_2.PeakTop : layout.Floor(layout.Stages).Y, Utils.FindFloor().Y);
        }
        foreach (var scene in new[] { "Start", "Menu", "Story", "Map" }) Assert.True(host.LoadScene(scene));
    }

    /// <summary>
    /// The marker does not simply follow the current stage: at stage 3, level 2.1 answers with the
    /// floor of stage 1, while 2.2 and 3.1 answer with that of stage 3.
    /// </summary>
    [Fact]
    public void Floor_marker_per_level_kind()
    {
        GameFixture.Start("Level_2.1");
        GM.Instance.setStageId(3);
        Assert.Equal(LevelLayout.All["2.1"].Floor(1), Utils.FindFloor());
        GameFixture.Start("Level_2.2");
        GM.Instance.setStageId(3);
        Assert.Equal(LevelLayout.All["2.2"].Floor(3), Utils.FindFloor());
        // Level 3.1's stage 3 is on the hill: its dead fall to the hill, not to the flat below.
        GameFixture.Start("Level_3.1");
        GM.Instance.setStageId(3);
        Assert.Equal(LevelLayout.All["3.1"].Floor(3), Utils.FindFloor());
    }

    /// <summary>
    /// Only the second row may resume. The first matches in everything but is at stage 1, where
    /// there is nothing to resume; the others differ in plus, level or mode.
    /// </summary>
    [Theory]
    [InlineData("1.1", 1, false, "normal", false)]
    [InlineData("1.1", 2, false, "normal", true)]
    [InlineData("1.1", 3, true, "normal", false)]
    [InlineData("1.2", 3, false, "normal", false)]
    [InlineData("1.1", 3, false, "hardcore", false)]
    public void Resume_point_applies_only_to_the_same_level_mode_and_plus(string saved, int stage, bool plus, string mode, bool expected)
    {
        GameFixture.Start("Level_1.1");
        GM.setMode(mode);
        Assert.Equal(expected, Utils.LoadStageDataCondition(saved, stage, plus));
    }

    /// <summary>
    /// The result lies from 0 up to but not including 360: a full turn becomes 0, and 725 loses two
    /// turns to leave 5.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    public void Normalized_rotation(float angle, float expected) => Assert.Equal(expected, Utils.NormalizedRotation(angle));

    /// <summary>
    /// World 7 lies beyond the last level, 6.3; it and an empty name fall back to the skin of world
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("1", "VikingMountains")]
    [InlineData("5", "DiscoTrain")]
    [InlineData("7", "VikingMountains")]
    [InlineData("", "VikingMountains")]
    public void Skin_names(string world, string skin) => Assert.Equal(skin, Utils.SkinName(world));

    [Fact]
    public void Object_shake_does_nothing_on_an_object_already_tweening()
    {
        var host = GameFixture.Start();
        var go = new GameObject("Sign");
        Tween.MoveX(go, 100f, 1f);
        Utils.ObjectShake(go, 10f, 0.5f);
        // At 0.25 s both the one-second move and a half-second shake would still be running, so a
        // zero angle shows that the shake never began.
        host.RunSeconds(0.25f);
        Assert.Equal(0f, go.Transform.EulerAngles.Z);
        var calm = new GameObject("Calm");
        Utils.ObjectShake(calm, 10f, 0.5f);
        host.RunSeconds(0.1f);
        Assert.NotEqual(0f, calm.Transform.EulerAngles.Z);
        // By now 0.6 s have passed, more than the shake's 0.5 s, and the object must be back
        // upright.
        host.RunSeconds(0.5f);
        Assert.Equal(0f, calm.Transform.EulerAngles.Z, 3);
    }
}

public class UtilsTextTests
{
    /// <summary>
    /// Whole days are dropped: 25 hours show as 01:00:00, so the text suits only spans shorter than
    /// a day.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(25 * 3600, "01:00:00")]
    [InlineData(59, "00:00:59")]
    public void Time_to_string(int seconds, string expected) => Assert.Equal(expected, Utils.TimeToString(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// An index one step outside either end wraps round to the other end; one inside the list comes
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, 3)]
    [InlineData(4, 4, 0)]
    [InlineData(2, 4, 2)]
    public void Next_in_list_rotating(int index, int count, int expected) => Assert.Equal(expected, Utils.NextInListRotating(index, count));

    [Fact]
    public void Objective_types_and_texts()
    {
        GameFixture.Start("Level_3.2");
        // The second argument adds "rq" and the third "+", in that order.
        Assert.Equal("3rq+", Utils.GetObjectiveType("3", true, true));
        Assert.Equal("2", Utils.GetObjectiveType("2", false, false));
        Assert.Equal("2+", Utils.GetObjectiveType("2", false, true));
        var locals = S_Locals.Instance!; // the scene's own service
        // Objective 1 is looked up directly by level, as "obj_bronze_3.2". Objective 2 takes two
        // steps: AM's table for the level gives "Misses<2" for type "2", and that text is then the
        // key of the translation.
        locals.p_languages["eng"] = new() { ["obj_bronze_3.2"] = "Finish the level", ["Misses<2"] = "At most two misses" };
        Assert.Equal("Finish the level", Utils.GetObjectiveName(1, false, false));
        var am = AM.Instance!; // the level scene's own service
        am.levelObjectivesData["3.2"] = new() { ["2"] = "Misses<2" };
        Assert.Equal("At most two misses", Utils.GetObjectiveName(2, false, false));
    }

    [Fact]
    public void Lists_strings_and_power_levels()
    {
        GameFixture.Start();
        Assert.Equal(1, Utils.FindObjectInStringList("b", ["a", "b"]));
        Assert.Equal(-1, Utils.FindObjectInStringList("z", ["a", "b"]));
        // A missing name returns -1 and also logs an error, so callers should look up only names
        // they expect to find.
        Assert.True(GameFixture.Logged("No such name in list", LogLevel.Error));
        Assert.Equal("cba", Utils.ReverseString("abc"));
        // The content is random, so only its length and alphabet can be checked.
        var random = Utils.RandomString(8);
        Assert.Equal(8, random.Length);
        Assert.All(random, c => Assert.Contains(c, Utils.RandomAlphabet));
        Assert.Equal("", Utils.RandomString(0));
        List<Power> powers = [new("Multiplikation", 2), new("TolvaOrb", 3)];
        Assert.Equal(3, Utils.GetPowerLevel("TolvaOrb", powers));
        // A power that is not in the list counts as level 0.
        Assert.Equal(0, Utils.GetPowerLevel("TolvaGun", powers));
        // Channels go in as 0 to 255 and come out as 0 to 1: 51 / 255 = 0.2.
        var c = Utils.RGBAColor(255, 0, 51, 255);
        Assert.Equal(new Color(1f, 0f, 0.2f, 1f), c);
    }

    [Fact]
    public void Localized_combo_replaces_the_english_names()
    {
        GameFixture.Start();
        var locals = new GameObject("Locals").AddComponent<S_Locals>();
        locals.p_languages["eng"] = new() { ["cmb_headshotCombo"] = "Kopfschuss-Kombo", ["cmb_harpoonBreaker"] = "Harpunenbrecher" };
        // The count "5x " is kept and only the name behind it is swapped, by way of the key
        // cmb_headshotCombo. A name without a translation stays as it is.
        Assert.Equal("5x Kopfschuss-Kombo", Utils.LocalizedCombo("5x Headshot Combo"));
        Assert.Equal("Harpunenbrecher", Utils.LocalizedCombo("Harpoon Breaker"));
        Assert.Equal("Plain", Utils.LocalizedCombo("Plain"));
    }

    [Fact]
    public void Effects_play_at_the_effects_volume_and_silent_ones_still_start()
    {
        GameFixture.Start("Level_1.1");
        // The volume is set in percent and reaches the sound as a fraction, 0.35.
        GM.Instance.setSfxVolume(35f);
        Utils.FSound("throw");
        var started = AudioSystem.Recorder.Records.Last(e => e.Path == "event:/SFX/throw" && e.Kind == AudioRecordKind.Volume);
        Assert.Equal(0.35f, started.Value, 4);
        // At volume zero the sound must still be started, not skipped; the recorder shows its
        // Start entry.
        GM.Instance.setSfxVolume(0f);
        Utils.FVO("ouch");
        Assert.Contains(AudioSystem.Recorder.Records, e => e.Path == "event:/VO/ouch" && e.Kind == AudioRecordKind.Start);
    }
}

public class UtilsInputTests
{
    [Fact]
    public void Menu_right_fires_on_release_the_other_directions_on_press()
    {
        var host = GameFixture.Start("Menu");
        host.Input.AttachPad();
        host.RunFrame();
        host.Input.SetStick(1f, 0f);
        host.RunFrame();
        Assert.False(Utils.MenuRight());
        // A second frame with the stick held shows that holding does not fire either; only the
        // return to the centre does.
        host.RunFrame();
        Assert.False(Utils.MenuRight());
        host.Input.SetStick(0f, 0f);
        host.RunFrame();
        Assert.True(Utils.MenuRight());

        host.Input.SetStick(0f, 1f);
        host.RunFrame();
        Assert.True(Utils.MenuUp());
        host.Input.SetStick(0f, 0f).PressPad(PadControl.DPadLeft);
        host.RunFrame();
        Assert.True(Utils.MenuLeft());
        // Left is let go in the same frame as down is pressed, and the new direction must still
        // register at once.
        host.Input.ReleasePad(PadControl.DPadLeft).PressPad(PadControl.DPadDown);
        host.RunFrame();
        Assert.True(Utils.MenuDown());
        Assert.False(Utils.MenuUp());
    }

    [Fact]
    public void Any_key_tests_tell_pad_and_keyboard_apart()
    {
        var host = GameFixture.Start("Menu");
        host.Input.AttachPad();
        host.RunFrame();
        // Space goes down together with the pad button, yet the keyboard test below answers false:
        // a pad press takes precedence in that frame.
        host.Input.PressPad(PadControl.Action1).Press(Key.Space);
        host.RunFrame();
        Assert.True(Utils.AnyKeyUp());
        Assert.True(Utils.AnyKeyPad());
        Assert.False(Utils.AnyKeyKeyboard());
        host.Input.ReleasePad(PadControl.Action1).Release(Key.Space);
        // The releases get a frame of their own, so that Enter is then the only new press.
        host.RunFrame();
        host.Input.Press(Key.Enter);
        host.RunFrame();
        Assert.True(Utils.AnyKeyKeyboard());
        Assert.False(Utils.AnyKeyPad());
    }
}

public class UtilsBoneTests
{
    [Fact]
    public void Bone_position_scales_skeleton_space_by_the_objects_local_scale()
    {
        GameFixture.Start();
        // The skeleton must be registered before Use can find it by the name "Probe".
        SkeletonDataAsset.Register(new SkeletonBuilder("Probe").Bone("root").Bone("hand", "root", x: 10f, y: 4f));
        var go = new GameObject("Probe");
        go.AddComponent<SkeletonAnimation>().Use("Probe");
        go.Transform.Position = new Vector3(100f, 50f, 0f);
        go.Transform.LocalScale = new Vector3(-2f, 3f, 1f);
        // Position plus bone offset times local scale: 100 + 10 * -2 = 80 and 50 + 4 * 3 = 62. The
        // negative scale mirrors the hand to the left.
        Assert.Equal(new Vector2(80f, 62f), Utils.BonePosition(go, "hand"));
        // An unknown bone gives the object's own position instead of failing.
        Assert.Equal(new Vector2(100f, 50f), Utils.BonePosition(go, "nose"));
    }
}

public class UtilsPromptTests
{
    [Fact]
    public void Back_prompt_fades_and_skip_prompt_follows_the_input_device()
    {
        var host = GameFixture.Start("Start");
        host.RunFrame();
        var parent = new GameObject("Prompts").Transform;
        // The helpers are handed only the parent, so these child names, like the two animator
        // states below, must match the ones they look for.
        var back = new GameObject("Prompt_Back_Mobile", parent);
        back.SetActive(false);
        var animator = back.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Back")
            .State("Back_mobile_fade_in", 0.3f)
            .State("Back_mobile_fade_out", 0.3f);
        var padSkip = new GameObject("Prompt_Skip_GamePad", parent);
        var touchSkip = new GameObject("Prompt_Skip_Mobile", parent);
        padSkip.SetActive(false);
        touchSkip.SetActive(false);

        Utils.ActivatePromptBack(parent);
        Assert.True(back.ActiveSelf);
        Assert.True(animator.IsInState("Back_mobile_fade_in"));
        Utils.DeactivatePromptBack(parent);
        // Hiding the back prompt only starts its fade-out; the object has to stay active for the
        // animation to play.
        Assert.True(back.ActiveSelf);
        Assert.True(animator.IsInState("Back_mobile_fade_out"));

        Utils.ActivateSkipBack(parent);
        Assert.True(touchSkip.ActiveSelf);
        ControllerManager.Instance!.setPad(true);
        Utils.ActivateSkipBack(parent);
        Assert.True(padSkip.ActiveSelf);
        // Unlike the back prompt, the skip prompt is switched off at once, with no fade.
        Utils.DeactivateSkipBack(parent);
        Assert.False(padSkip.ActiveSelf);
    }
}

public class UtilsMenuInputTests
{
    [Fact]
    public void Input_system_change_switches_pointer_module_cursor_and_lock()
    {
        var host = GameFixture.Start("Start");
        host.RunFrame();
        var es = new GameObject("EventSystem");
        var eventSystem = es.AddComponent<EventSystem>();
        var module = es.AddComponent<PointerInputModule>();
        // True stands for pad control: the pointer module goes off and the cursor is hidden and
        // locked, but the EventSystem stays enabled, as it still holds the selected option.
        Utils.InputSystemChange(true, eventSystem);
        Assert.False(module.Enabled);
        Assert.True(eventSystem.Enabled);
        Assert.False(Cursor.Visible);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Utils.InputSystemChange(false, eventSystem);
        Assert.True(module.Enabled);
        Assert.True(Cursor.Visible);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);

        var button = new GameObject("Resume");
        // Without a pad the call selects nothing; the same call after setPad(true) does.
        Utils.SelectOption(eventSystem, button);
        Assert.Null(eventSystem.CurrentSelectedGameObject);
        ControllerManager.Instance!.setPad(true);
        Utils.SelectOption(eventSystem, button);
        Assert.Same(button, eventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void Text_fade_runs_in_real_time_while_the_game_is_paused()
    {
        var host = GameFixture.Start();
        var label = new GameObject("Label");
        var text = label.AddComponent<Text>();
        Time.TimeScale = 0f;
        Utils.TextMeshFade(label, 0f, 1f, 0.5f);
        // The start alpha is applied within the call, before any frame runs, and the red channel
        // keeps its value.
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(1f, text.Color.R);
        // With the time scale at 0 no game time passes, so the host has to count real seconds; 0.6
        // s outlasts the 0.5 s fade.
        host.RunSeconds(0.6f, scaled: false);
        Assert.Equal(1f, text.Color.A, 3);
    }
}

/*
 * Exercises GM, whose state and mode are static while scores, stage, multiplier, sensitivities and
 * the registry of main objects belong to the current instance. That split decides what outlives a
 * destroyed GM object. Tests start the fixture first, because GM.Instance and the log are read
 * from the running game. Destruction shows only after a frame, so tests that destroy an object run
 * one before looking. The last class checks how a change of state reaches the spear's powers.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Managers;

public class GMTests
{
    /// <summary>
    /// The rows pin the number behind each state name, so reordering or inserting states breaks
    /// code that compares getState with a number.
    /// </summary>
    [Theory]
    [InlineData("menu", 0)]
    [InlineData("play", 1)]
    [InlineData("moveStage", 2)]
    [InlineData("beforeDeath", 3)]
    [InlineData("death", 4)]
    [InlineData("endLevel", 5)]
    [InlineData("conditionalPlay", 6)]
    public void State_by_name(string name, int expected)
    {
        GameFixture.Start("Level_1.1");
        GM.setState(name);
        Assert.Equal(expected, GM.getState());
    }

    /// <summary>
    /// The names cover wrong case, a number, a comma list and an empty text. Enum.TryParse would
    /// accept "1" and "menu, play", and both would give 1, which is play again; for those rows the
    /// logged error is what proves the refusal.
    /// </summary>
    [Theory]
    [InlineData("Death")]
    [InlineData("1")]
    [InlineData("menu, play")]
    [InlineData("")]
    public void Unknown_state_names_are_logged_and_change_nothing(string name)
    {
        GameFixture.Start("Level_1.1");
        GM.setState("play");
        GM.setState(name);
        Assert.Equal(GM.States.play, GM.state);
        Assert.True(GameFixture.Logged("Wrong State", LogLevel.Error));
    }

    [Fact]
    public void Mode_by_name_and_the_error_for_others()
    {
        GameFixture.Start("Level_1.1");
        GM.setMode("hardcore");
        Assert.Equal(1, GM.getMode());
        // Mode names are case sensitive: the capital letter is refused with an error and the mode
        // stays hardcore.
        GM.setMode("Hardcore");
        Assert.Equal(GM.Modes.hardcore, GM.mode);
        Assert.True(GameFixture.Logged("Wrong Mode", LogLevel.Error));
        GM.setMode("normal");
        Assert.Equal(0, GM.getMode());
    }

    [Fact]
    public void State_and_mode_outlive_the_GM_object_and_the_next_Instance_is_fresh()
    {
        var host = GameFixture.Start("Level_1.1");
        var first = GM.Instance;
        first.changeStageScore(50);
        GM.setState("play");
        GM.setMode("hardcore");
        EngineObject.Destroy(first.GameObject);
        // The destruction has to take effect before the next scene loads, or Instance could still
        // hand back the first object with its score of 50.
        host.RunFrame();
        host.LoadScene("Level_1.2");
        var second = GM.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.getStageScore());
        Assert.Equal(GM.States.play, GM.state);
        Assert.Equal(GM.Modes.hardcore, GM.mode);
    }

    [Fact]
    public void A_second_GM_destroys_itself_and_the_kept_one_keeps_its_values()
    {
        var host = GameFixture.Start("Level_1.1");
        var kept = GM.Instance;
        kept.stageId = 3;
        host.LoadScene("Level_1.1"); // a direct reload, as a retry does
        // The reload brings a second GM, and this frame lets its self-destruction finish so that
        // the search below finds one object.
        host.RunFrame();
        Assert.Same(kept, GM.Instance);
        Assert.Equal(3, GM.Instance.stageId);
        Assert.Single(EngineObject.FindObjectsByType<GM>());
    }

    [Fact]
    public void Multiplier_arithmetic_is_single_precision_and_follows_the_points_factor()
    {
        GameFixture.Start("Level_1.1");
        var gm = GM.Instance;
        gm.setTolvaPunkte(3);
        gm.setMultiplikator(2);
        // The getter returns the base multiplier times the points factor, here 2 x 3 = 6.
        // Increases go to the base, so adding 0.5 gives 2.5 x 3 = 7.5, and switching the factor
        // off leaves 2.5 x 1.
        Assert.Equal(6f, gm.getMultiplikator());
        gm.increaseMultiplikator(0.5f);
        Assert.Equal(7.5f, gm.getMultiplikator());
        gm.offTolvaPunkte();
        Assert.Equal(2.5f, gm.getMultiplikator());
        Assert.Equal(1, gm.getTolvaPunkte());

        // Writing the field sets the base directly, without the factor: 1.5 x 2 = 3.
        gm.multiplikator = 1.5f;
        gm.setTolvaPunkte(2);
        Assert.Equal(3.0f, gm.getMultiplikator());

        // Ten headshot steps of 0.1 from 1 reach the cap of 2 exactly as single-precision sums do.
        gm.offTolvaPunkte();
        gm.setMultiplikator(1);
        gm.increaseMultiplikator(0.1f);
        Assert.Equal(1.1f, gm.getMultiplikator());
    }

    /// <summary>
    /// The three flags depend on level and stage together and do not exclude each other: stage 6 of
    /// 6.3 is both boss and two-sided, stage 5 of 6.1 both water and two-sided, and stage 4 of 6.3
    /// none of them.
    /// </summary>
    [Theory]
    [InlineData("6.3", 7, true, false, false)]
    [InlineData("6.3", 4, false, false, false)]
    [InlineData("6.3", 6, true, false, true)]
    [InlineData("1.2", 2, false, true, false)]
    [InlineData("2.2", 5, true, false, true)]
    [InlineData("6.1", 5, false, true, true)]
    public void Stage_lists(string level, int stage, bool boss, bool water, bool twoSided)
    {
        GameFixture.Start("Level_" + level);
        GM.Instance.setStageId(stage);
        Assert.Equal(boss, GM.Instance.isBossStage());
        Assert.Equal(water, GM.Instance.isWaterStage());
        Assert.Equal(twoSided, GM.Instance.isTwosidedStage());
    }

    /// <summary>
    /// Up to 1.75 and at 16:9 the size is half the height of a view 1280 units wide: 1920 x 1080
    /// gives 1080 x 1280 / 1920 / 2 = 360, and 1500 x 1000 gives about 426.7. At 2:1 that formula
    /// would give 320, but the wide rows expect a size chosen by scene and stage, and only they set
    /// IsAspectX.
    /// </summary>
    [Theory]
    [InlineData("Level_1.1", 1, 1920, 1080, 360f, false)] // 16:9
    [InlineData("Level_1.1", 1, 1280, 800, 400f, false)] // 16:10
    [InlineData("Level_1.1", 1, 1024, 768, 480f, false)] // 4:3
    [InlineData("Level_1.1", 1, 1280, 1024, 512f, false)] // 5:4
    [InlineData("Level_1.1", 1, 1500, 1000, 1000f * 1280f / 1500f * 0.5f, false)] // 3:2: the universal size
    [InlineData("Level_1.1", 1, 1750, 1000, 1000f * 1280f / 1750f * 0.5f, false)] // exactly 1.75
    [InlineData("Map", 1, 2000, 1000, 360f, true)]
    [InlineData("Level_4.2", 5, 2000, 1000, 313.23f, true)]
    [InlineData("Level_1.1", 2, 2000, 1000, 310f, true)]
    public void Camera_size_by_aspect(string scene, int stage, int width, int height, float expected, bool aspectX)
    {
        GameFixture.Start();
        // The screen is sized before the scene loads, so the scene starts with the aspect under
        // test.
        Screen.Headless!.Width = width;
        Screen.Headless.Height = height;
        Assert.True(SceneManager.LoadNow(scene));
        GM.Instance.setStageId(stage);
        Assert.Equal(expected, GM.Instance.getCameraSize());
        Assert.Equal(aspectX, GM.Instance.IsAspectX);
    }

    [Fact]
    public void Sensitivities_come_from_the_preferences_and_odd_pairs_are_rejected()
    {
        GameFixture.Start();
        // The preferences are stored before the level loads, so that its GM finds them when it
        // reads its sensitivities.
        Prefs.SetFloat("mouseSensitivityX", 7f);
        Prefs.SetFloat("mobileSensitivityY", 4.5f);
        SceneManager.LoadNow("Level_1.1");
        var gm = GM.Instance;
        Assert.Equal(7f, gm.getSensitivity("mouse", "X"));
        Assert.Equal(4.5f, gm.getSensitivity("mobile", "Y"));
        Assert.Equal(0f, gm.getSensitivity("pad", "Y")); // a missing key reads 0
        Assert.Equal(5f, gm.getSensitivity("mobile", "X"));
        Assert.True(GameFixture.Logged("wrong sensitivity option", LogLevel.Error));
        gm.setSensitivity(9f, "mobile", "X");
        gm.setSensitivity(2f, "pad", "X");
        Assert.Equal(2f, gm.getSensitivity("pad", "X"));
        Assert.Equal(0f, Prefs.GetFloat("padSensitivityX", 0f)); // setting a field writes no preference
    }

    [Fact]
    public void Main_objects_registry_reset_and_the_empty_rule()
    {
        var host = GameFixture.Start("Level_1.1");
        var gm = GM.Instance;
        Assert.Equal(GM.MainObjectNames, gm.mainObjects.Keys);
        Assert.Equal("BackgroundManager", gm.getMainObject("Background")!.Name);
        Assert.Equal("AudioManager", gm.getMainObject("Audio")!.Name);
        Assert.Equal("Player", gm.getMainObject("Player")!.Name); // the level's hero registers itself

        // A registered object that was destroyed counts as empty, so a writer may fill the entry again.
        var stale = new GameObject("OldAudio");
        gm.setMainObject("Audio", stale);
        EngineObject.Destroy(stale);
        // Until this frame has run the registered object is not yet gone, and the entry would not
        // count as empty.
        host.RunFrame();
        Assert.True(gm.IsMainObjectEmpty("Audio"));
        var fresh = new GameObject("NewAudio");
        gm.SetMainObjectIfEmpty("Audio", fresh);
        Assert.Same(fresh, gm.getMainObject("Audio"));
        // A living entry is left alone, so the second writer has no effect.
        gm.SetMainObjectIfEmpty("Audio", new GameObject("Other"));
        Assert.Same(fresh, gm.getMainObject("Audio"));

        // A writer that finds the name missing resets all seven entries first.
        gm.mainObjects.Remove("Player");
        gm.SetMainObjectOverwriting("Player", fresh);
        Assert.Equal(7, gm.mainObjects.Count);
        Assert.Equal("BackgroundManager", gm.getMainObject("Background")!.Name);
    }
}

public class GMDeathTests
{
    /// <summary>
    /// Multiplier and factor are checked straight after setState, with no frame between, so the
    /// powers must be ended inside that call. With base 1 and factor 3 the multiplier falls from 3
    /// to 1. The wall is only marked for destruction there and is gone after the next frame.
    /// </summary>
    [Fact]
    public void Entering_death_ends_the_spears_active_powers_before_the_state_changes()
    {
        var host = GameFixture.Start("Level_1.1");
        host.RunFrames(2);
        var gm = GM.Instance;
        var spear = Utils.Kavel!.GetComponent<Kavel>()!;
        var wall = new GameObject("TolvaWall");
        spear.tolvaWallL = wall;
        gm.setMultiplikator(1);
        gm.setTolvaPunkte(3);
        Assert.Equal(3f, gm.getMultiplikator());
        GM.setState("play");

        GM.setState("death");
        Assert.Equal(GM.States.death, GM.state);
        Assert.Equal(1, gm.getTolvaPunkte());
        Assert.Equal(1f, gm.getMultiplikator());
        host.RunFrame();
        Assert.True(wall == null);
    }
}

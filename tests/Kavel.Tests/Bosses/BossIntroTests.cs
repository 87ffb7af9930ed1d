/*
 * Plays the boss intros of all six worlds on a headless host and checks when each darkens the
 * scene, wakes its boss and hands play back. AtTheBossDoor puts a level into the state an intro
 * expects, adding disabled bosses and plain skies where the level has none. A test then starts one
 * AfterMoveStageBoss routine on the level script and steps the clock to just before and just after
 * each event. The last test covers a retry, where the boss stage is entered without an intro.
 */
using System.Collections;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class BossIntroTests
{
    /// <summary>A level at its last ordinary stage in "moveStage", with a level script, the bosses and the skies the intros reach.</summary>
    static (HeadlessHost host, LevelManager script) AtTheBossDoor(string level)
    {
        var host = GameFixture.Start();
        Assert.True(host.LoadScene("Level_" + level));
        host.RunFrame();
        // Without this the hero could die during the long waits, and the game state would no
        // longer be the intro's doing.
        Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        var root = GameObject.Find("BackgroundManager")!;
        // A level that already has a script keeps it; only a level without one gets a fresh
        // component on the background root.
        var script = LevelManager.LM ?? root.AddComponent<LevelManager>();
        foreach (var sky in new[] { "High sky", "Sky" })
            if (root.Transform.FindChild(sky) is null)
                new GameObject(sky, root.Transform).AddComponent<SpriteRenderer>().Sprite = Sprite.Rect(sky, 10f, 10f, Color.White);
        // All four are wanted whatever the level, since Boss leaves an existing object alone and
        // fills in only the missing ones.
        Boss<SeaSerpent>("SeaSerpent");
        Boss<AncientEye>("AncientEye");
        Boss<Golem>("Golem");
        Boss<TolvaBoss>("TolvaBoss");
        // Stage 4 and "moveStage" belong together: each intro raises the stage to 5 itself and
        // holds this state until play is given back.
        GM.Current!.setStageId(4);
        GM.setState("moveStage");
        return (host, script);
    }

    static void Boss<T>(string name) where T : Behaviour, new()
    {
        // An object of that name is taken as the level's own boss and left untouched, including
        // whether it is enabled.
        if (GameObject.Find(name) is not null) return;
        // Added switched off, so that the tests can see the intro switch it on.
        new GameObject(name).AddComponent<T>().Enabled = false;
    }

    static float Black() => Camera.Main!.Transform.FindChild("BlackScreen")!.GetComponent<SpriteRenderer>()!.Color.A;

    static Color Sky(string name) => GameObject.Find("BackgroundManager")!.Transform.FindChild(name)!.GetComponent<SpriteRenderer>()!.Color;

    static bool On<T>(string name) where T : Behaviour => GameObject.Find(name)!.GetComponent<T>()!.Enabled;

    [Fact]
    public void The_kings_intro_darkens_the_hall_wakes_him_at_three_seconds_and_gives_play_back_at_fourteen()
    {
        var (host, script) = AtTheBossDoor("1.2");
        var king = GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!;
        script.levelBoss = null; // not bound when the script was made: the intro looks for it by name
        script.StartRoutine(script.AfterMoveStageBoss1(0f));
        // (seconds into the intro, black screen's alpha, king awake, state)
        (float at, float black, bool awake, GM.States state)[] timeline =
        [
            (0.05f, 0.05f, false, GM.States.moveStage), (1.05f, 1f, false, GM.States.moveStage), (2.95f, 1f, false, GM.States.moveStage),
            (3.05f, 1f, true, GM.States.moveStage), (12.95f, 1f, true, GM.States.moveStage), (14.05f, 0f, true, GM.States.play),
        ];
        float now = 0f;
        foreach (var (at, black, awake, state) in timeline)
        {
            // The timeline holds times since the start, so only the difference is run: from 0.05
            // to 1.05 is one more second.
            host.RunSeconds(at - now);
            now = at;
            // The fade lasts one second, so at 0.05 s the alpha is about 0.05. The tolerance
            // covers a few frames either way.
            Assert.InRange(Black(), black - 0.06f, black + 0.06f);
            Assert.Equal(awake, king.Enabled);
            Assert.Equal(state, GM.state);
        }
        Assert.Equal(5, GM.Current!.stageId);
        Assert.Equal("Cutscene", Utils.Player!.GetComponent<Renderer>()!.SortingLayerName);
        Assert.True(Camera.Main!.Transform.FindChild("BlackScreen")!.GameObject.ActiveSelf); // it stays on, clear
    }

    /// <summary>
    /// The number picks the routine and the block of checks for that level. World 1 is missing here
    /// because its intro has its own timeline test.
    /// </summary>
    public static TheoryData<string, int> Intros => new()
    {
        { "2.2", 2 }, { "3.2", 3 }, { "4.2", 4 }, { "5.2", 5 }, { "6.3", 6 },
    };

    [Theory]
    [MemberData(nameof(Intros))]
    public void Every_intro_runs_its_steps_in_its_order(string level, int intro)
    {
        var (host, script) = AtTheBossDoor(level);
        IEnumerator routine = intro switch
        {
            2 => script.AfterMoveStageBoss2(0f),
            3 => script.AfterMoveStageBoss3(0f),
            4 => script.AfterMoveStageBoss4(0f),
            5 => script.AfterMoveStageBoss5(0f),
            _ => script.AfterMoveStageBoss6(0f),
        };
        script.StartRoutine(routine);
        // This short start counts towards all later times: after the next 1.05 s the intro is 1.1
        // s old.
        host.RunSeconds(0.05f);
        Assert.Equal(5, GM.Current!.stageId);
        Assert.Equal(GM.States.moveStage, GM.state);

        switch (intro)
        {
            case 2:
                host.RunSeconds(1.05f);
                Assert.Equal(0f, Sky("High sky").R, 2);
                // Reaches 4.95 s, and the step after it 5.05 s, so the serpent must wake at about
                // 5 s.
                host.RunSeconds(3.85f);
                Assert.False(On<SeaSerpent>("SeaSerpent"));
                host.RunSeconds(0.1f);
                Assert.True(On<SeaSerpent>("SeaSerpent"));
                // Reaches about 10 s with the intro still running; play has to come back within
                // the next tenth of a second.
                host.RunSeconds(4.95f);
                Assert.Equal(GM.States.moveStage, GM.state);
                host.RunSeconds(0.1f);
                Assert.Equal(GM.States.play, GM.state);
                host.RunSeconds(1f);
                Assert.Equal(1f, Sky("High sky").R, 2);
                break;
            case 3:
                host.RunSeconds(1.05f);
                Assert.Equal(0f, Sky("High sky").R, 2);
                // Reaches 10.45 s; the eye wakes before 10.55 s.
                host.RunSeconds(9.35f);
                Assert.False(On<AncientEye>("AncientEye"));
                host.RunSeconds(0.1f);
                Assert.True(On<AncientEye>("AncientEye"));
                // At about 15 s the sky is bright again although play has not returned, so the two
                // are checked separately.
                host.RunSeconds(4.5f);
                Assert.Equal(GM.States.moveStage, GM.state);
                Assert.Equal(1f, Sky("High sky").R, 2);
                // The eye's show-off ("before showoff", then "showoff") gives play back.
                host.RunSeconds(1f);
                Assert.Equal(GM.States.play, GM.state);
                Assert.Equal("rotating", GameObject.Find("AncientEye")!.GetComponent<AncientEye>()!.attackState);
                break;
            case 4:
                host.RunSeconds(1.05f);
                Assert.Equal(1f, Black(), 2);
                Assert.Equal(0f, Sky("Sky").R, 2);
                // Reaches 7.45 s; the golem wakes before 7.55 s, while the screen is still black.
                host.RunSeconds(6.35f);
                Assert.False(On<Golem>("Golem"));
                host.RunSeconds(0.1f);
                Assert.True(On<Golem>("Golem"));
                host.RunSeconds(1.1f);
                Assert.Equal(0f, Black(), 2);
                // At 17.35 s the black screen has long cleared but the sky is still dark. Both the
                // sky and play return by 18.55 s.
                host.RunSeconds(8.7f);
                Assert.Equal(0f, Sky("Sky").R, 2);
                Assert.Equal(GM.States.moveStage, GM.state);
                host.RunSeconds(1.2f);
                Assert.Equal(1f, Sky("Sky").R, 2);
                // The intro gives no play back: the golem's show-off does, 11 s after it woke.
                Assert.Equal(GM.States.play, GM.state);
                break;
            case 5:
                host.RunSeconds(1.05f);
                Assert.Equal(1f, Black(), 2);
                // Reaches 8.6 s, when the black screen has faded out again.
                host.RunSeconds(7.5f);
                Assert.Equal(0f, Black(), 2);
                Assert.Equal(GM.States.moveStage, GM.state); // the DJ train's show-off takes over
                break;
            case 6:
                host.RunSeconds(1.05f);
                Assert.Equal(1f, Black(), 2);
                host.RunSeconds(7.5f);
                Assert.Equal(0f, Black(), 2);
                break;
        }
        Assert.False(GameFixture.Logged("", LogLevel.Error));
    }

    [Fact]
    public void A_retry_on_the_boss_stage_starts_no_intro()
    {
        var (host, _) = AtTheBossDoor("1.2");
        // Stage 5 is set before the reload, so the level comes up on the boss stage directly.
        GM.Current!.setStageId(5);
        Assert.True(host.LoadScene("Level_1.2"));
        host.RunSeconds(2f);
        Assert.False(Camera.Main!.Transform.FindChild("BlackScreen")!.GameObject.ActiveSelf);
        // The helper left the state at "moveStage", so finding play here shows that the reload put
        // it back without an intro.
        Assert.Equal(GM.States.play, GM.state);
        Assert.True(GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!.Enabled);
    }
}

using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>
/// Levels 3.1, 3.2 and 4.1 played by the scripted player in a real window, saving screenshots of their
/// stages and pieces (the hill, the light bridge, the gate, the teleporter, the eye's ray and rockets,
/// 4.1's turret and force fields). Runs only when KAVEL_WINDOW_SHOTS names the folder for the pictures:
/// <c>KAVEL_WINDOW_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1280x720x24" dotnet test --filter World3WindowTests</c>.
/// </summary>
public class World3WindowTests
{
    /// <summary>Moments to photograph: a name and a test of the game that says the moment has come, each taken once.</summary>
    static void Play(string level, (string name, Func<bool> when)[] moments, int seconds)
    {
        if (WindowRun.Folder() is not { } folder) return;
        using var run = WindowRun.Open(folder, skipTutorial: true);
        Assert.True(SceneManager.LoadNow("Level_" + level));
        var taken = new HashSet<string>();
        for (int frame = 0; frame < 60 * seconds && taken.Count < moments.Length; frame++)
        {
            foreach (var (name, when) in moments)
                if (!run.PictureDue && !taken.Contains(name) && when())
                {
                    run.SaveNext(run.PathOf(level + "-" + name));
                    taken.Add(name);
                }
            run.Player.Frame();
            run.RetryIfDead(180);
        }
    }

    static float stageSince;
    static int stageSeen;

    /// <summary>Seconds into the current stage's play or move.</summary>
    static float Into(int stage)
    {
        if (GM.Current?.stageId != stage) return -1f;
        if (stageSeen != stage) (stageSeen, stageSince) = (stage, Time.TimeSinceStart);
        return Time.TimeSinceStart - stageSince;
    }

    static float moveSince;
    static int moveSeen;

    /// <summary>Seconds into the move that leaves <paramref name="stage"/>; -1 when that move is not on.</summary>
    static float Moving(int stage)
    {
        if (GM.Current?.stageId != stage || GM.state != GM.States.moveStage) return -1f;
        if (moveSeen != stage) (moveSeen, moveSince) = (stage, Time.TimeSinceStart);
        return Time.TimeSinceStart - moveSince;
    }

    static AncientEye? Eye() => GameObject.Find("AncientEye")?.GetComponent<AncientEye>();

    [Fact]
    public void Level_3_1_in_the_window_shows_its_slopes_the_hill_the_light_bridge_and_the_gate()
    {
        stageSeen = moveSeen = 0;
        Play("3.1",
        [
            ("1-stage1", () => Into(1) > 4f),
            ("2-slope-stage2", () => Into(2) > 3f && GM.state == GM.States.play),
            ("3-bridge-building", () => Moving(2) > 10.5f),
            ("4-hill-stage3", () => Into(3) > 3f && GM.state == GM.States.play),
            ("5-dune-stage4", () => Into(4) > 3f && GM.state == GM.States.play),
            ("6-stage5", () => Into(5) > 3f && GM.state == GM.States.play),
            ("7-gate-trigger", () => GM.state == GM.States.conditionalPlay && BackgroundManager3.BM3?.tolvaTrigger is { ActiveSelf: true }),
            ("8-gate-open", () => BackgroundManager3.BM3?.tolvaTrigger?.GetComponent<GateTrigger>() is { ended: true } && GM.Current!.showoff),
        ], 420);
    }

    [Fact]
    public void Level_3_2_in_the_window_shows_its_stages_the_lift_the_teleporter_and_the_eye_s_fight()
    {
        stageSeen = moveSeen = 0;
        Play("3.2",
        [
            ("1-stage1", () => Into(1) > 4f),
            ("2-snake-mech", () => Into(2) > 6f && GM.state == GM.States.play),
            ("3-automatic-gun", () => Into(3) > 5f && GM.state == GM.States.play),
            ("4-lift", () => Moving(3) > 6.5f),
            ("5-stage4", () => Into(4) > 3f && GM.state == GM.States.play),
            ("6-teleporter", () => Moving(4) > 12f),
            ("7-eye-showoff", () => Eye() is { Enabled: true, attackState: "cutscene" }),
            ("8-eye-rotating", () => Eye() is { attackState: "rotating" }),
            ("9-eye-ray", () => Eye() is { attackState: "ray" } e && e.ray!.ActiveSelf),
            ("10-eye-rockets", () => EyeRocket.Live.Count > 0 && Eye() is { } e && !e.bossDead),
            ("11-eye-death", () => Eye() is { bossDead: true, attackState: "stop" }),
        ], 600);
    }

    [Fact]
    public void Level_4_1_in_the_window_shows_its_turret_and_force_fields()
    {
        stageSeen = moveSeen = 0;
        Play("4.1",
        [
            ("1-balloon-stage1", () => Into(1) > 6f),
            ("2-turret-charging", () => GameObject.Find("LaserTurret")?.GetComponent<LaserTurret>() is { armed: true, ray.ActiveSelf: false }),
            ("3-turret-ray", () => GameObject.Find("LaserTurret")?.GetComponent<LaserTurret>() is { armed: true } t && t.ray!.ActiveSelf && t.laserHeadRotationZ < 220f),
            ("4-fields-closed", () => Into(4) > 2f && GM.state == GM.States.play),
            ("5-field-opens", () => Moving(4) > 4.5f),
            ("6-stage5-from-the-right", () => Into(5) > 5f && GM.state == GM.States.play),
        ], 600);
    }
}

/*
 * Plays levels in a real window through WindowRun and leaves numbered or timed pictures in the
 * chosen folder; the asserts check little beyond the run having got where it should. The first
 * test polls the game once a frame, notices a new stage, a new move or a new serpent animation by
 * comparing with the last frame's values, and plans pictures for moments ahead, which TakeDue then
 * saves. The second plays no level through: it sets up a harpoon volley and photographs it at
 * three fixed times. With no folder named, both return early and pass.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>
/// The scripted runs of the world-2 levels in a real window, saving a screenshot of every stage, of each
/// move between stages (the lift, the platform rides) and of the serpent's fight. Needs a display and runs
/// only when KAVEL_WINDOW_SHOTS names the folder:
/// <c>KAVEL_WINDOW_SHOTS=/tmp/shots [KAVEL_WINDOW_ONLY=2.2_5] xvfb-run -a -s "-screen 0 1280x720x24" dotnet test --filter World2WindowTests</c>.
/// </summary>
public class World2WindowTests
{
    [Theory]
    [InlineData("2.1", 1)]
    [InlineData("2.2", 1)]
    [InlineData("2.2", 5)]
    public void A_world_2_level_in_the_window_shows_its_stages_rides_and_fight(string level, int stage)
    {
        if (WindowRun.Folder() is not { } folder) return;
        // KAVEL_WINDOW_ONLY=2.2_5 walks only that start.
        if (Environment.GetEnvironmentVariable("KAVEL_WINDOW_ONLY") is { Length: > 0 } only && only != $"{level}_{stage}") return;
        using var run = WindowRun.Open(folder, skipTutorial: true);
        DirectLevelStart.RequestedStage = stage;
        Assert.True(SceneManager.LoadNow("Level_" + level));
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        var lastState = GM.state;
        int lastStage = -1;
        float ended = -1f;
        string lastMove = "";
        var shots = new Dictionary<string, int>();
        // An ended value of -1 means the end menu has not opened. Once it has, the loop runs 4 s
        // more, so pictures already planned can still come due.
        for (int frame = 0; frame < 60 * 400 && (ended < 0f || Time.TimeSinceStart < ended + 4f); frame++)
        {
            float now = Time.TimeSinceStart;
            int s = GM.Current!.stageId;
            if (s != lastStage)
            {
                run.Plan(now + 4f, $"{level}-stage{s}");
                lastStage = s;
            }
            if (GM.state == GM.States.moveStage && lastState != GM.States.moveStage)
                foreach (float at in new[] { 3f, 7f, 10f, 14f, 19f })
                    run.PlanUnlessTaken(now + at, $"{level}-move{s}-{at:0}s");
            // Each of the serpent's moves, a little into it (twice each at most).
            var serpent = level == "2.2" && s == 5 ? GameObject.Find("SeaSerpent")?.GetComponent<SeaSerpent>() : null;
            string move = serpent?.serpentSkeleton?.AnimationState.GetCurrent(0)?.Name ?? "";
            if (move != lastMove && move != "")
            {
                int seen = shots.GetValueOrDefault(move);
                // The first "death loop" of a run begun at stage 5 is named
                // 2.2-from5-serpent-death-loop-1; the start stage in the name keeps the two 2.2
                // runs from sharing files.
                if (seen < 2) run.PlanUnlessTaken(now + (move == "death loop" ? 0.3f : 0.9f), $"{level}-from{stage}-serpent-{move.Replace(' ', '-')}-{seen + 1}");
                shots[move] = seen + 1;
            }
            // An empty name is stored too, so the same move seen again after a gap counts as a new
            // one.
            lastMove = move;
            if (menu.Enabled && ended < 0f) ended = now;
            lastState = GM.state;
            run.TakeDue(now);
            run.Player.Frame();
            run.RetryIfDead(120);
        }
        Assert.True(menu.Enabled);
    }

    [Theory]
    [InlineData("1.2", 3)]
    [InlineData("6.2", 1)]
    public void A_harpoon_volley_in_the_window(string level, int stage)
    {
        if (WindowRun.Folder() is not { } folder) return;
        if (Environment.GetEnvironmentVariable("KAVEL_WINDOW_ONLY") is { Length: > 0 } only && only != "harpoons") return;
        using var run = WindowRun.Open(folder, skipTutorial: true);
        DirectLevelStart.RequestedStage = stage;
        Assert.True(SceneManager.LoadNow("Level_" + level));
        if (NewSpawnManager.NSM is { } spawner) spawner.Enabled = false;
        run.Host.StepFrame(WindowRun.Step);
        // This loop has no retry, so the hero's kill colliders are switched off before the volley.
        Utils.Player!.GetComponent<global::Kavel.Game.Player>()!.ActivateKillColliders(false, "window");
        var manned = GameObject.Find("HarpoonGun")?.GetComponent<HarpoonGun>();
        if (manned is not null)
        {
            GM.Current!.setHarpoonGunOperator();
            manned.isShooting = true;
        }
        var shots = new[] { 4.3f, 8.4f, 12.5f };
        float start = Time.TimeSinceStart;
        int next = 0;
        for (int frame = 0; frame < 60 * 14 && next < shots.Length; frame++)
        {
            // One picture at most per frame: next advances as soon as its time is reached, and the
            // path goes to the very step that draws it.
            string? shot = Time.TimeSinceStart - start >= shots[next] ? run.PathOf($"harpoons-{level}-{next + 1}") : null;
            if (shot is not null) next++;
            run.StepFrame(shot);
        }
        Assert.NotEmpty(EngineObject.FindObjectsByType<HarpoonBullet>());
    }
}

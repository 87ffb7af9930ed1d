using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>
/// World 5's levels played by the scripted player in a real window, saving screenshots of every stage,
/// the slopes, the lift and both phases of the DJ train. Runs only when KAVEL_WINDOW_SHOTS names the
/// folder: <c>KAVEL_WINDOW_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1280x720x24" dotnet test --filter World5WindowRunTests</c>.
/// </summary>
public class World5WindowRunTests
{
    [Theory]
    [InlineData("5.1")]
    [InlineData("5.2")]
    public void A_world_5_level_in_the_window_shows_its_stages_and_moves(string level)
    {
        if (WindowRun.Folder() is not { } folder) return;
        using var run = WindowRun.Open(folder, skipTutorial: true);
        Assert.True(SceneManager.LoadNow("Level_" + level));
        int lastStage = 0, lastPhase = 0;
        GM.States lastState = GM.States.menu;
        bool walked = false;
        for (int frame = 0; frame < 60 * 900; frame++)
        {
            if (GameObject.Find("EndMenu")?.GetComponent<EndMenu>() is { Enabled: true }) break;
            float now = Time.TimeSinceStart;
            var gm = GM.Current!;
            if (gm.stageId != lastStage) run.Plan(now + 4f, $"{level}-stage{gm.stageId}");
            if (lastState == GM.States.play && GM.state == GM.States.moveStage)
            {
                // The moves between stages: the slopes, the lift, the way to the DJ train.
                foreach (var at in new[] { 8.5f, 11f }) run.Plan(now + at, $"{level}-move{gm.stageId}-{at:0.0}s");
                if (level == "5.1" && gm.stageId == 4) run.Plan(now + 7f, $"{level}-lift-ride");
                if (level == "5.2" && gm.stageId == 4) foreach (var at in new[] { 18f, 24f, 31f, 35f }) run.Plan(now + at, $"{level}-to-the-train-{at:0}s");
            }
            if (gm.bossPhase != lastPhase && gm.bossPhase > 0) foreach (var at in new[] { 6f, 20f, 40f }) run.Plan(now + at, $"{level}-phase{gm.bossPhase}-{at:0}s");
            var dj = GameObject.Find("DjTrain")?.GetComponent<DjTrain>();
            if (dj is not null && !walked && dj.djWurst?.GetComponent<DjWurst>() is { Enabled: true })
            {
                walked = true;
                run.Plan(now + 1.5f, $"{level}-dj-walks");
            }
            if (dj is not null && dj.laserTriggerActive is { } trigger && !run.IsPlanned($"{level}-laser") && gm.bossPhase == 1)
                run.Plan(now + 0.3f, $"{level}-laser");
            (lastStage, lastPhase, lastState) = (gm.stageId, gm.bossPhase, GM.state);
            run.TakeDue(now);
            run.Player.Frame();
            run.RetryIfDead(180);
        }
    }
}

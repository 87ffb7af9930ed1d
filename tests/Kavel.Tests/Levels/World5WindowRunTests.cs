using Kavel.Engine;
using Kavel.Engine.Raylib;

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
        string? folder = Environment.GetEnvironmentVariable("KAVEL_WINDOW_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var input = new ScriptedInput();
        var host = new RaylibHost(input);
        Log.ClearEntries();
        Rng.Seed(1);
        DataFolder.Path = Directory.CreateTempSubdirectory("kavel-window-").FullName;
        GameSetup.ResetClassValues();
        GameSetup.Register();
        DirectLevelStart.SkipTutorial = true;
        RaylibUi.Attach(host);
        Assert.True(host.Open(), "no display");
        try
        {
            Assert.True(SceneManager.LoadNow("Level_" + level));
            string? shot = null;
            var player = new ScriptedPlayer(input, () =>
            {
                Assert.True(host.StepFrame(1f / 60f, shot));
                shot = null;
            });
            var plan = new SortedDictionary<float, string>();
            int lastStage = 0, lastPhase = 0;
            GM.States lastState = GM.States.menu;
            bool walked = false;
            for (int frame = 0; frame < 60 * 900; frame++)
            {
                if (GameObject.Find("EndMenu")?.GetComponent<EndMenu>() is { Enabled: true }) break;
                float now = Time.TimeSinceStart;
                var gm = GM.Current!;
                if (gm.stageId != lastStage) plan[now + 4f] = $"{level}-stage{gm.stageId}";
                if (lastState == GM.States.play && GM.state == GM.States.moveStage)
                {
                    // The moves between stages: the slopes, the lift, the way to the DJ train.
                    foreach (var at in new[] { 8.5f, 11f }) plan[now + at] = $"{level}-move{gm.stageId}-{at:0.0}s";
                    if (level == "5.1" && gm.stageId == 4) plan[now + 7f] = $"{level}-lift-ride";
                    if (level == "5.2" && gm.stageId == 4) foreach (var at in new[] { 18f, 24f, 31f, 35f }) plan[now + at] = $"{level}-to-the-train-{at:0}s";
                }
                if (gm.bossPhase != lastPhase && gm.bossPhase > 0) foreach (var at in new[] { 6f, 20f, 40f }) plan[now + at] = $"{level}-phase{gm.bossPhase}-{at:0}s";
                var dj = GameObject.Find("DjTrain")?.GetComponent<DjTrain>();
                if (dj is not null && !walked && dj.djWurst?.GetComponent<DjWurst>() is { Enabled: true })
                {
                    walked = true;
                    plan[now + 1.5f] = $"{level}-dj-walks";
                }
                if (dj is not null && dj.laserTriggerActive is { } trigger && !plan.ContainsValue($"{level}-laser") && gm.bossPhase == 1)
                    plan[now + 0.3f] = $"{level}-laser";
                (lastStage, lastPhase, lastState) = (gm.stageId, gm.bossPhase, GM.state);
                if (plan.Count > 0 && plan.First().Key <= now)
                {
                    shot = Path.Combine(folder, plan.First().Value + ".png");
                    plan.Remove(plan.First().Key);
                }
                player.Frame();
                if (GM.state == GM.States.death)
                {
                    for (int i = 0; i < 180; i++) host.StepFrame(1f / 60f);
                    HUD.Instance!.OnClickRevenge();
                }
            }
        }
        finally
        {
            host.Shut();
        }
    }
}

using Kavel.Engine;
using Kavel.Engine.Raylib;

namespace Kavel.Game.Tests.Levels;

/// <summary>
/// The scripted run of level 1.2 in a real window, saving screenshots of the king's fight. It needs a
/// display (xvfb-run will do) and runs only when KAVEL_WINDOW_SHOTS names the folder for the pictures:
/// <c>KAVEL_WINDOW_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1280x720x24" dotnet test --filter WindowRunTests</c>.
/// </summary>
public class WindowRunTests
{
    static string? Folder()
    {
        string? folder = Environment.GetEnvironmentVariable("KAVEL_WINDOW_SHOTS");
        if (string.IsNullOrEmpty(folder)) return null;
        Directory.CreateDirectory(folder);
        return folder;
    }

    static RaylibHost Window(ScriptedInput input)
    {
        var host = new RaylibHost(input);
        Log.ClearEntries();
        Rng.Seed(1);
        DataFolder.Path = Directory.CreateTempSubdirectory("kavel-window-").FullName;
        GameSetup.ResetClassValues();
        GameSetup.Register();
        RaylibUi.Attach(host);
        Assert.True(host.Open(), "no display");
        return host;
    }

    [Fact]
    public void A_retry_at_the_kings_stage_in_the_window_shows_him_back_and_throwing()
    {
        if (Folder() is not { } folder) return;
        var host = Window(new ScriptedInput());
        try
        {
            Assert.True(SceneManager.LoadNow("Level_1.2"));
            host.StepFrame(1f / 60f);
            GM.Current!.setStageId(PinguinVikingKing.BossStage);
            Assert.True(SceneManager.LoadNow("Level_1.2"));
            var king = GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!;
            for (int frame = 0; frame < 60 * 12 && !king.powerballs.Exists(b => b != null); frame++) host.StepFrame(1f / 60f);
            for (int frame = 0; frame < 50; frame++) host.StepFrame(1f / 60f);
            Assert.True(host.StepFrame(1f / 60f, Path.Combine(folder, "9-retry-power-ball.png")));
            Assert.True(king.Enabled);
        }
        finally
        {
            host.Shut();
        }
    }

    [Fact]
    public void Level_1_2_in_the_window_shows_the_kings_fight()
    {
        if (Folder() is not { } folder) return;
        var input = new ScriptedInput();
        var host = Window(input);
        try
        {
            Assert.True(SceneManager.LoadNow("Level_1.2"));
            string? shot = null;
            var saved = new List<string>();
            var player = new ScriptedPlayer(input, () =>
            {
                Assert.True(host.StepFrame(1f / 60f, shot));
                if (shot is not null) saved.Add(shot);
                shot = null;
            });
            var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
            PinguinVikingKing? king = null;
            float bossStart = -1f, helmetFell = -1f, died = -1f;
            var plan = new SortedDictionary<float, string>();
            for (int frame = 0; frame < 60 * 420 && (died < 0f || Time.TimeSinceStart < died + 8f); frame++)
            {
                float now = Time.TimeSinceStart;
                king ??= GameObject.Find("Boss")?.GetComponent<PinguinVikingKing>();
                if (bossStart < 0f && GM.Current!.stageId == 5)
                {
                    bossStart = now;
                    foreach (var (at, name) in new[] { (1.5f, "1-intro-dark"), (6f, "2-walk-in"), (12f, "3-showoff"), (16f, "4-fight") })
                        plan[now + at] = name;
                }
                if (king is not null && helmetFell < 0f && king.Transform.FindChild("HelmetCollider") is null)
                {
                    helmetFell = now;
                    plan[now + 0.4f] = "6-helmet-falls";
                }
                if (king is not null && died < 0f && king.isDead)
                {
                    died = now;
                    plan[now + 1.2f] = "7-king-falls";
                    plan[now + 7.5f] = "8-end-screen";
                }
                if (king is not null && !plan.ContainsValue("5-power-ball") && king.powerballs.Exists(b => b != null))
                    plan[now + 1f] = "5-power-ball";
                if (plan.Count > 0 && plan.First().Key <= now)
                {
                    shot = Path.Combine(folder, plan.First().Value + ".png");
                    plan.Remove(plan.First().Key);
                }
                player.Frame();
            }
            Assert.True(king!.isDead);
            Assert.True(menu.Enabled);
            Assert.Contains(Path.Combine(folder, "4-fight.png"), saved);
            Assert.Contains(Path.Combine(folder, "7-king-falls.png"), saved);
        }
        finally
        {
            host.Shut();
        }
    }
}

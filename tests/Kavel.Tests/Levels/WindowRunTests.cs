/*
 * Steps level 1.2 in a window and saves pictures of the king's stage, either straight after a
 * reload there or over the whole fight. WindowRun owns the window, the plan of pictures and the
 * list of saved ones; the tests watch the king's state to decide when a picture is due. Without a
 * picture folder both tests return at once and pass.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>
/// The scripted run of level 1.2 in a real window, saving screenshots of the king's fight. It needs a
/// display (xvfb-run will do) and runs only when KAVEL_WINDOW_SHOTS names the folder for the pictures:
/// <c>KAVEL_WINDOW_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1280x720x24" dotnet test --filter WindowRunTests</c>.
/// </summary>
public class WindowRunTests
{
    [Fact]
    public void A_retry_at_the_kings_stage_in_the_window_shows_him_back_and_throwing()
    {
        if (WindowRun.Folder() is not { } folder) return;
        using var run = WindowRun.Open(folder);
        Assert.True(SceneManager.LoadNow("Level_1.2"));
        run.Host.StepFrame(WindowRun.Step);
        // The stage is set between two loads of the same scene, so the second load sets the level
        // up at the king's stage as a retry would.
        GM.Current!.setStageId(PinguinVikingKing.BossStage);
        Assert.True(SceneManager.LoadNow("Level_1.2"));
        var king = GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!;
        // Waits at most 720 frames (12 s) for a ball; the 50 frames after it, about 0.8 s, let it
        // fly before the picture is taken.
        for (int frame = 0; frame < 60 * 12 && !king.powerballs.Exists(b => b != null); frame++) run.Host.StepFrame(WindowRun.Step);
        for (int frame = 0; frame < 50; frame++) run.Host.StepFrame(WindowRun.Step);
        run.StepFrame(run.PathOf("9-retry-power-ball"));
        Assert.True(king.Enabled);
    }

    [Fact]
    public void Level_1_2_in_the_window_shows_the_kings_fight()
    {
        if (WindowRun.Folder() is not { } folder) return;
        using var run = WindowRun.Open(folder);
        Assert.True(SceneManager.LoadNow("Level_1.2"));
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        PinguinVikingKing? king = null;
        // A negative time means "not yet", so each event below is noted, and its pictures planned,
        // only once.
        float bossStart = -1f, helmetFell = -1f, died = -1f;
        // The run goes on for 8 s after the king's death because the last picture is planned 7.5 s
        // after it.
        for (int frame = 0; frame < 60 * 420 && (died < 0f || Time.TimeSinceStart < died + 8f); frame++)
        {
            float now = Time.TimeSinceStart;
            king ??= GameObject.Find("Boss")?.GetComponent<PinguinVikingKing>();
            if (bossStart < 0f && GM.Current!.stageId == 5)
            {
                bossStart = now;
                foreach (var (at, name) in new[] { (1.5f, "1-intro-dark"), (6f, "2-walk-in"), (12f, "3-showoff"), (16f, "4-fight") })
                    run.Plan(now + at, name);
            }
            if (king is not null && helmetFell < 0f && king.Transform.FindChild("HelmetCollider") is null)
            {
                helmetFell = now;
                run.Plan(now + 0.4f, "6-helmet-falls");
            }
            if (king is not null && died < 0f && king.isDead)
            {
                died = now;
                run.Plan(now + 1.2f, "7-king-falls");
                run.Plan(now + 7.5f, "8-end-screen");
            }
            // While this picture is still pending, further balls do not plan it again.
            if (king is not null && !run.IsPlanned("5-power-ball") && king.powerballs.Exists(b => b != null))
                run.Plan(now + 1f, "5-power-ball");
            // The order matters: TakeDue picks the path, and the player's next frame saves it and
            // clears it.
            run.TakeDue(now);
            run.Player.Frame();
        }
        Assert.True(king!.isDead);
        Assert.True(menu.Enabled);
        Assert.Contains(run.PathOf("4-fight"), run.Saved);
        Assert.Contains(run.PathOf("7-king-falls"), run.Saved);
    }
}

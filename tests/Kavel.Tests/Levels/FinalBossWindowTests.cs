using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>
/// The scripted fight of the final boss's body and god figure in a real window, saving screenshots. It
/// needs a display and runs only when KAVEL_WINDOW_SHOTS names the folder for the pictures:
/// <c>KAVEL_WINDOW_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1280x720x24" dotnet test --filter FinalBossWindowTests</c>.
/// </summary>
public class FinalBossWindowTests
{
    [Fact]
    public void The_body_the_decoy_the_god_figure_and_the_kill_in_the_window()
    {
        if (WindowRun.Folder() is not { } folder) return;
        using var run = WindowRun.Open(folder, skipTutorial: true);
        DirectLevelStart.RequestedStage = TolvaBoss.BodyStage;
        Assert.True(SceneManager.LoadNow("Level_6.3"));
        var boss = GameObject.Find(TolvaBossTemplate.RootName)!.GetComponent<TolvaBoss>()!;
        var seen = new HashSet<string>();
        void At(string name, float after, bool when)
        {
            if (when && seen.Add(name)) run.Plan(Time.TimeSinceStart + after, name);
        }
        for (int frame = 0; frame < 60 * 300 && !seen.Contains("11-end-screen") || run.Pending > 0 && frame < 60 * 300; frame++)
        {
            var body = boss.body;
            var god = boss.tolvaPlayer;
            At("1-body", 4f, true);
            At("2-hatch-open", 0.2f, body != null && body.hatchOpen);
            At("3-decoy", 1.5f, body?.clone != null);
            At("4-laser", 0.9f, body != null && body.isLaserAttack && body.part >= 2);
            At("5-rockets", 2.4f, body != null && body.rockets.Count > 0);
            At("6-body-death", 2.5f, body != null && body.isDead);
            At("7-god-shield", 7f, boss.phase == 3 && GM.Current!.stageId == TolvaBoss.GodStage);
            At("8-god-spears", 0.5f, god != null && god.bullets.Count >= 2);
            At("9-shield-down", 0.3f, god != null && god.Transform.FindChild("KillCollider")!.GameObject.ActiveSelf);
            At("10-kill", 0.8f, god != null && god.killphase);
            At("11-end-screen", 4f, god != null && god.hitsEnd == 3);
            run.TakeDue(Time.TimeSinceStart);
            run.Player.Frame();
        }
        Assert.True(boss.tolvaPlayer!.isDead);
    }
}

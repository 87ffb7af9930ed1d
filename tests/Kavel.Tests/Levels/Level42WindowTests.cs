/*
 * Plays level 4.2 in a real window and asks for a picture the first time each watched moment comes
 * up. Each turn of the loop reads the stage, the game state and the golem, requests pictures, and
 * then lets the scripted player act. It stops at the end screen or after 60 * 420 frames, and the
 * closing assertion demands that the end screen opened.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>
/// Level 4.2 played by the scripted player in a real window, saving a picture of every stage, the tube
/// rides and the golem's two phases. Runs only when KAVEL_WINDOW_SHOTS names the folder:
/// <c>KAVEL_WINDOW_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1280x720x24" dotnet test --filter Level42WindowTests</c>.
/// </summary>
public class Level42WindowTests
{
    [Fact]
    public void Level_4_2_in_the_window_shows_its_stages_rides_and_the_golems_fight()
    {
        // Returning here counts as a pass, so a test run without a folder opens no window.
        if (WindowRun.Folder() is not { } folder) return;
        using var run = WindowRun.Open(folder, skipTutorial: true);
        Assert.True(SceneManager.LoadNow("Level_4.2"));
        var saved = new HashSet<string>();
        void Take(string name)
        {
            // Add returns false for a name already in the set, so a condition that holds for many
            // frames yields one picture.
            if (saved.Add(name)) run.SaveNext(run.PathOf(name));
        }
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        var golem = GameObject.Find("Golem")!.GetComponent<Golem>()!;
        // Starting at 0 makes the first frame record when the opening stage began.
        int lastStage = 0;
        float stageAt = 0f, moveAt = -1f;
        for (int frame = 0; frame < 60 * 420 && !menu.Enabled; frame++)
        {
            var gm = GM.Current!;
            float now = Time.TimeSinceStart;
            if (gm.stageId != lastStage) (lastStage, stageAt) = (gm.stageId, now);
            // Keeps the time the current ride was first seen, and -1 outside a ride, so the
            // difference to now is the ride's length.
            if (GM.state == GM.States.moveStage && moveAt < 0f) moveAt = now;
            if (GM.state != GM.States.moveStage) moveAt = -1f;
            string head = golem.headSkeleton?.AnimationState.GetCurrent(0)?.Name ?? "";
            if (GM.state == GM.States.play && now - stageAt > 4f && gm.stageId <= 4) Take("stage-" + gm.stageId);
            // The stage number changes late in a ride, so four seconds in it is still the old one:
            // stage 2 saves ride-into-3.
            if (moveAt > 0f && now - moveAt > 4f && gm.stageId is >= 2 and <= 4) Take("ride-into-" + (gm.stageId + 1));
            if (golem.Enabled && head == "showoff start" && now - stageAt > 9f) Take("golem-showoff-pads");
            var g = golem.Transform;
            if (g.Find("HandLeft/HandCollider")!.GetComponent<Collider2D>()!.Enabled || g.Find("HandRight/HandCollider")!.GetComponent<Collider2D>()!.Enabled) Take("fist-slam-hitpoint");
            if (g.Find("Head/LaserLeft/Ray")!.GameObject.ActiveSelf || g.Find("Head/LaserRight/Ray")!.GameObject.ActiveSelf) Take("profile-laser-sweep");
            if (head == "before fire down") Take("mouth-shot");
            if (head == "showoff phase 2") Take("phase-2-showoff");
            if (gm.bossPhase == 2 && golem.lastAttack == "inside" && golem.Transform.Find("Head/ColliderPhase2")!.GameObject.Tag == "GolemHand") Take("phase-2-inward-sweep-shield-open");
            if (golem.discoRotation) Take("phase-2-rotation");
            if (gm.bossPhase == 2 && golem.lastAttack == "outside" && golem.Transform.Find("Head/ColliderPhase2")!.GameObject.Tag == "GolemHand") Take("phase-2-outward-sweep");
            if (golem.isDead && head == "golem death") Take("golem-death");
            run.Player.Frame();
            // Checked after the player's frame and before RetryIfDead, so a death is noticed
            // before a retry can change the state.
            if (GM.state == GM.States.death) Take("death");
            run.RetryIfDead(120);
        }
        Assert.True(menu.Enabled, "the level ends");
    }
}

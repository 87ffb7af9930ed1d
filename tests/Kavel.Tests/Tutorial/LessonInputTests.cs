/*
 * Checks how input behaves around a new power's frame, and how the spear treats an aim that is not
 * a number. The frame tests give the slot a power that is not yet learned, run a frame so that the
 * overlay opens, wait until it may be closed and then send the closing input. They finish by
 * checking that the overlay is gone and play has resumed.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Tutorial;

/// <summary>A new power's frame holds the stage still, and the input that closes it does nothing else.</summary>
public class LessonInputTests
{
    [Fact]
    public void The_click_that_closes_a_new_powers_frame_throws_no_spear()
    {
        var host = GameFixture.Start("Level_1.2");
        var slot = PM.Instance!.getAllSlotFields();
        // The power has to be both owned and equipped before the next frame, which is when the
        // overlay comes up for it.
        slot.powers.Add(new Power("TolvaHammer", 1));
        slot.equippedPowerAttack = "TolvaHammer";
        host.RunFrame();
        var overlay = SpawnSystem.SS!.Transform.FindChild("TutorialTouch")!.GameObject.GetComponent<TutorialTouch>()!;
        Assert.True(host.RunUntil(() => overlay.closeTutorialEnabled, 600));
        Assert.Equal(GM.States.moveStage, GM.state);
        var spear = Utils.Kavel!.GetComponent<Game.Kavel>()!;
        // A long click, as a player would give it: pressed, held past the least stretch time, let go.
        host.Input.Touch(0, 640f, 360f);
        host.RunFrames(40);
        host.Input.Lift(0);
        host.RunSeconds(3f);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.Equal(GM.States.play, GM.state);
        Assert.Null(spear.lastBullet);
    }

    [Fact]
    public void An_aim_that_is_no_number_is_refused()
    {
        var host = GameFixture.Start("Level_1.1");
        var spear = Utils.Kavel!.GetComponent<Game.Kavel>()!;
        Assert.True(host.RunUntil(() => !spear.levelStartAnimation && spear.canRelease, 600));
        // All three angles are spoiled together, so no finite one is left to recover from; the
        // game has to refuse the value itself.
        spear.angleInHandDesired = spear.angleInHandLast = spear.angleInHand = float.NaN;
        host.RunFrames(3);
        Assert.True(float.IsFinite(spear.angleInHand));
        Assert.True(float.IsFinite(spear.Transform.EulerAngles.Z));
    }

    [Fact]
    public void Without_a_touch_screen_a_new_powers_frame_shows_its_key_and_Enter_closes_it()
    {
        var host = GameFixture.Start("Level_1.2");
        // Switched off after the scene has loaded but before the frame that opens the overlay,
        // which then shows a key in place of the fingers.
        Device.HasTouchScreen = false;
        var slot = PM.Instance!.getAllSlotFields();
        slot.powers.Add(new Power("TolvaOrb", 1));
        slot.equippedPowerDefence = "TolvaOrb";
        host.RunFrame();
        var overlay = SpawnSystem.SS!.Transform.FindChild("TutorialTouch")!.GameObject.GetComponent<TutorialTouch>()!;
        Assert.True(host.RunUntil(() => overlay.closeTutorialEnabled, 600));
        Assert.False(overlay.fingerLeft!.ActiveSelf || overlay.fingerRight!.ActiveSelf);
        var key = overlay.Transform.FindChild("KeyPrompt")!;
        Assert.True(key.GameObject.ActiveSelf);
        Assert.Equal("[D]", key.GetComponent<TextRenderer>()!.Text);
        Assert.Equal("Press space to skip", overlay.confirmation!.GetComponent<TextRenderer>()!.Text);
        host.Input.Hold(Key.Enter, 1);
        host.RunSeconds(3f);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.Equal(GM.States.play, GM.state);
    }
}

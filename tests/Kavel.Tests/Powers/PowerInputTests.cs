/*
 * Feeds pad buttons and touches to a headless level and checks which of the three power slots
 * leaves "ready". Each test builds a PowerLevel, which loads the level, equips the named powers
 * and waits until the hero can throw; the test then sets input on the host and runs frames so that
 * the game reads it. Slot 0 holds the attack power, slot 1 the uber power and slot 2 the defence
 * power, so the slot to assert on follows from the catalogue type of the equipped power.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Powers;

/// <summary>The pad buttons and touch gestures that fire the three slots, and the finger list they rely on.</summary>
public class PowerInputTests
{
    [Theory]
    [InlineData(PadControl.Action3, 0)]
    [InlineData(PadControl.Action4, 1)]
    [InlineData(PadControl.Action2, 2)]
    public void Each_pad_button_fires_its_slot(PadControl button, int slot)
    {
        var level = new PowerLevel(powers: [("TolvaGun", 1), ("TolvaRay", 1), ("TolvaOrb", 1)]);
        level.Host.Input.AttachPad();
        // Attaching, pressing and releasing get a frame each, so the game sees the button down in
        // one frame and up in the next.
        level.Host.RunFrame();
        level.Host.Input.PressPad(button);
        level.Host.RunFrame();
        level.Host.Input.ReleasePad(button);
        level.Host.RunFrame();
        // All three slots are filled, so a wrong mapping shows twice: the expected slot stays
        // ready and another one leaves it.
        for (int i = 0; i < 3; i++) Assert.Equal(i == slot, level.Pm.GetSlotState(i) != "ready");
    }

    [Fact]
    public void Two_fingers_landing_together_fire_the_attack_power_and_end_the_gesture()
    {
        var level = new PowerLevel(powers: ("TolvaGun", 1));
        // Both touches are set before a frame runs, so the game sees them begin together.
        level.Host.Input.Touch(0, 600f, 360f).Touch(1, 700f, 360f);
        level.Host.RunFrames(2);
        Assert.True(level.Spear.tolvaGun);
        Assert.Equal("usage", level.Pm.GetSlotState(0));
        level.Host.Input.LiftAll();
        level.Host.RunFrame();
    }

    [Fact]
    public void Two_fingers_while_the_preview_shows_do_not_fire()
    {
        var level = new PowerLevel(powers: ("TolvaGun", 1));
        level.Host.Input.Touch(0, 600f, 360f);
        Assert.True(level.Host.RunUntil(() => level.Spear.trajectoryPhase, 60));
        level.Host.Input.Touch(1, 700f, 360f);
        level.Host.RunFrames(2);
        Assert.Equal("ready", level.Pm.GetSlotState(0));
    }

    /// <summary>Moves finger 0 by a step a frame for a number of frames, starting at the screen's middle.</summary>
    static void Swipe(PowerLevel level, Vector2 step, int frames)
    {
        var at = new Vector2(640f, 360f);
        level.Host.Input.Touch(0, at.X, at.Y);
        level.Host.RunFrame();
        for (int i = 0; i < frames; i++)
        {
            // One step a frame makes the speed: 40 pixels at 60 frames a second is 2400 pixels a
            // second.
            at += step;
            level.Host.Input.Touch(0, at.X, at.Y);
            level.Host.RunFrame();
        }
        level.Host.Input.Lift(0);
        level.Host.RunFrames(2);
    }

    [Theory]
    [InlineData("TolvaRay", 40f, 0f, true)]
    [InlineData("TolvaRay", -40f, 0f, true)]
    [InlineData("TolvaColumn", 0f, 40f, true)]
    [InlineData("TolvaColumn", 0f, -40f, false)]
    [InlineData("TolvaRein", 0f, -40f, true)]
    [InlineData("TolvaRein", 0f, 40f, false)]
    [InlineData("TolvaRay", 8f, 0f, false)] // 480 pixels a second: too slow, however long
    public void A_fast_swipe_in_the_powers_direction_fires_the_uber_power(string power, float dx, float dy, bool fires)
    {
        var level = new PowerLevel(powers: (power, 1));
        // The fast swipes cover 9 x 40 = 360 pixels and the slow one 60 x 8 = 480, so it cannot
        // fail for being too short.
        Swipe(level, new Vector2(dx, dy), dx == 8f ? 60 : 9);
        Assert.Equal(fires, level.Pm.GetSlotState(1) == "cooldown");
        Assert.False(level.Spear.touchPowerSwipe);
    }

    [Fact]
    public void A_tap_on_the_defence_collider_fires_the_defence_power()
    {
        var level = new PowerLevel(powers: ("TolvaOrb", 1));
        // Projects the collider to screen pixels, so the touch lands on the hero wherever the
        // level put him.
        var at = Camera.Main!.WorldToScreenPoint(level.Spear.defenceCollider!.Transform.Position);
        level.Host.Input.Touch(0, at.X, at.Y);
        level.Host.RunFrames(2);
        Assert.Equal("usage", level.Pm.GetSlotState(2));
        Assert.True(level.Spear.touchPowerDefence);
        level.Host.Input.Lift(0);
        level.Host.RunFrames(2);
        Assert.False(level.Spear.touchPowerDefence);
    }

    [Fact]
    public void Two_fingers_landing_together_one_on_the_hero_fire_the_attack_power_only()
    {
        // The defence power is equipped too, so slot 2 staying ready shows that the pair of
        // fingers overrides the tap on the hero.
        var level = new PowerLevel(powers: [("TolvaGun", 1), ("TolvaOrb", 1)]);
        var at = Camera.Main!.WorldToScreenPoint(level.Spear.defenceCollider!.Transform.Position);
        level.Host.Input.Touch(0, at.X, at.Y).Touch(1, 900f, 360f);
        level.Host.RunFrames(2);
        Assert.Equal("usage", level.Pm.GetSlotState(0));
        Assert.Equal("ready", level.Pm.GetSlotState(2));
        level.Host.Input.LiftAll();
        level.Host.RunFrame();
    }

    [Fact]
    public void A_finger_lifted_while_time_stands_still_leaves_the_finger_list()
    {
        var level = new PowerLevel();
        level.Host.Input.Touch(0, 640f, 360f);
        level.Host.RunFrame();
        Assert.Equal([0], level.Spear.fingerIds);
        Time.TimeScale = 0.001f;
        level.Host.Input.Lift(0);
        level.Host.RunFrames(2);
        Assert.Empty(level.Spear.fingerIds);

        // An id left over from a touch the spear never saw end is dropped once it is missing.
        level.Spear.fingerIds.Add(7);
        Time.TimeScale = 1f;
        // Finger 1 is down and 7 matches no touch, so one frame must both add 1 and drop 7.
        level.Host.Input.Touch(1, 640f, 360f);
        level.Host.RunFrame();
        Assert.Equal([1], level.Spear.fingerIds);
    }
}

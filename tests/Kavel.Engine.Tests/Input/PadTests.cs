/*
 * Checks pad input as read through the active device: how a deflection becomes a value and a
 * press, how buttons and triggers report their edges, and which device counts as active. A test
 * scripts a pad, runs a frame so the device list takes it up, then tunes or reads it. Pad looks
 * the active device up at each use, so the same expression can mean another device after a frame.
 * With no pad attached it gives the shared NullDevice, which can be read and tuned like the
 * others.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests;

public class PadTests
{
    static InputDevice Pad => InputDevices.ActiveDevice;

    /// <summary>
    /// The value rises from 0 at the lower dead zone to 1 at the upper: (0.55 - 0.1) / (1 - 0.1) =
    /// 0.5, and 0.95 lies beyond an upper bound of 0.9, so it reads 1. With a threshold of 0.5, a
    /// deflection of 0.5 scales to 0.444 and reads 0, while 0.7 scales to 0.667 and is passed on
    /// unreduced.
    /// </summary>
    [Theory]
    // lower, upper, threshold, deflection → value, pressed
    [InlineData(0.1f, 1f, 0f, 0.05f, 0f, false)]
    [InlineData(0.1f, 1f, 0f, 0.1f, 0f, false)]
    [InlineData(0.1f, 1f, 0f, 0.55f, 0.5f, true)]
    [InlineData(0.1f, 1f, 0f, 1f, 1f, true)]
    [InlineData(0.1f, 1f, 0.5f, 0.5f, 0f, false)]
    [InlineData(0.1f, 1f, 0.5f, 0.7f, 0.6667f, true)]
    [InlineData(0.2f, 0.9f, 0f, 0.95f, 1f, true)]
    [InlineData(0.2f, 0.9f, 0f, 0.55f, 0.5f, true)]
    public void Stick_directions_apply_dead_zones_then_the_threshold(float lower, float upper, float threshold, float deflection, float value, bool pressed)
    {
        var host = new HeadlessHost();
        host.Input.AttachPad();
        host.RunFrame();
        Pad.LeftStick.SetDeadZones(lower, upper);
        Pad.LeftStick.SetStateThreshold(threshold);

        // Every direction reads the same through its own half of an axis.
        (float x, float y, InputControl dir, float sign, bool vertical)[] cases =
        [
            (deflection, 0, Pad.LeftStick.Right, 1, false),
            (-deflection, 0, Pad.LeftStick.Left, -1, false),
            (0, deflection, Pad.LeftStick.Up, 1, true),
            (0, -deflection, Pad.LeftStick.Down, -1, true),
        ];
        foreach (var (x, y, dir, sign, vertical) in cases)
        {
            host.Input.SetStick(x, y);
            host.RunFrame();
            Assert.Equal(value, dir.Value, 3);
            Assert.Equal(pressed, dir.IsPressed);
            // A direction's own value is not signed but the axis is: a push to the left that gives
            // Left 0.5 gives X -0.5.
            Assert.Equal(sign * value, vertical ? Pad.LeftStick.Y : Pad.LeftStick.X, 3);
            // Centring the stick checks the release and keeps this push out of the next case.
            host.Input.SetStick(0, 0);
            host.RunFrame();
            Assert.False(dir.IsPressed);
        }
    }

    [Fact]
    public void With_a_menu_threshold_a_push_presses_once_and_letting_go_releases_once()
    {
        var host = new HeadlessHost();
        host.Input.AttachPad();
        host.RunFrame();
        Pad.LeftStick.SetDeadZones(0.1f, 1f);
        Pad.LeftStick.SetStateThreshold(0.5f);

        // Scales to (0.4 - 0.1) / 0.9 = 0.333, under the threshold of 0.5, so the stick has moved
        // without a press.
        host.Input.SetStick(0.4f, 0);
        host.RunFrame();
        Assert.False(Pad.LeftStick.Right.WasPressed);
        host.Input.SetStick(0.9f, 0);
        host.RunFrame();
        Assert.True(Pad.LeftStick.Right.WasPressed);
        // Twenty frames of holding must give neither edge, or a menu would step on by itself.
        host.RunFrames(20);
        Assert.False(Pad.LeftStick.Right.WasPressed);
        Assert.False(Pad.LeftStick.Right.WasReleased);
        host.Input.SetStick(0, 0);
        host.RunFrame();
        Assert.True(Pad.LeftStick.Right.WasReleased);
        host.RunFrame();
        Assert.False(Pad.LeftStick.Right.WasReleased);
    }

    [Fact]
    public void Vertical_sensitivity_scales_the_value_but_not_the_press()
    {
        var host = new HeadlessHost();
        host.Input.AttachPad();
        host.RunFrame();
        Pad.LeftStick.SetDeadZones(0.1f, 1f);
        Pad.LeftStick.VerticalSensitivity = 0.5f; // set in a level, kept in the menus
        Pad.LeftStick.SetStateThreshold(0.5f);

        // The same full push reads 1 on X but 1 × 0.5 = 0.5 on Y, since the sensitivity touches
        // the vertical axis alone.
        host.Input.SetStick(1f, 1f);
        host.RunFrame();
        Assert.Equal(0.5f, Pad.LeftStick.Y, 4);
        Assert.Equal(1f, Pad.LeftStick.X, 4);
        Assert.True(Pad.LeftStick.Up.WasPressed);
    }

    [Fact]
    public void Buttons_and_triggers_report_press_hold_release_and_value()
    {
        var host = new HeadlessHost();
        // There is no AttachPad call: scripting a control is enough to have an active pad after
        // the frame.
        host.Input.PressPad(PadControl.Command).SetPadAxis(PadAxis.RightTrigger, 0.05f);
        host.RunFrame();
        Assert.True(Pad.Command.WasPressed);
        Assert.Equal(1f, Pad.Command.Value);
        Assert.False(Pad.RightTrigger.IsPressed); // inside the trigger's dead zone
        Assert.True(Pad.AnyButtonIsPressed);

        // One control goes up while the other goes down in the same frame, so each must keep its
        // own edges.
        host.Input.ReleasePad(PadControl.Command).SetPadAxis(PadAxis.RightTrigger, 0.5f);
        host.RunFrame();
        Assert.True(Pad.Command.WasReleased);
        Assert.True(Pad.RightTrigger.WasPressed);
        Assert.Equal(0.5f, Pad.RightTrigger.Value, 3);

        // With button and trigger both idle, only the stick could make AnyButtonIsPressed true.
        host.Input.SetPadAxis(PadAxis.RightTrigger, 0f).SetStick(1f, 0f);
        host.RunFrame();
        Assert.True(Pad.RightTrigger.WasReleased);
        Assert.True(Pad.LeftStick.Right.IsPressed);
        Assert.False(Pad.AnyButtonIsPressed); // the stick is not a button

        host.Input.PressPad(PadControl.DPadDown);
        host.RunFrame();
        Assert.True(Pad.DPadDown.WasPressed);
        Assert.True(Pad.AnyButtonIsPressed);
    }

    [Fact]
    public void The_active_device_is_the_last_one_used()
    {
        var host = new HeadlessHost();
        host.RunFrame();
        // Without pads the active device is an object and not null, so callers can read it without
        // a check, yet it is not listed among the devices.
        Assert.Same(InputDevices.NullDevice, Pad);
        Assert.Equal("None", Pad.Name);
        Assert.Empty(InputDevices.Devices);

        host.Input.AttachPad(0, "Left pad").AttachPad(1, "Right pad");
        host.RunFrame();
        Assert.Equal("Left pad", Pad.Name); // the first attached until another is used
        Assert.Equal(["Left pad", "Right pad"], InputDevices.Devices.Select(d => d.Name));

        host.Input.PressPad(PadControl.Action2, slot: 1);
        host.RunFrame();
        Assert.Equal("Right pad", Pad.Name);
        Assert.True(Pad.Action2.WasPressed);

        // Holding on keeps it; a light drift of the other stick does not steal it; a real push does.
        host.Input.SetStick(0.3f, 0f, slot: 0);
        host.RunFrames(3);
        Assert.Equal("Right pad", Pad.Name);
        host.Input.SetStick(0f, -0.8f, slot: 0);
        host.RunFrame();
        Assert.Equal("Left pad", Pad.Name);

        // When the active pad goes, a pad still attached takes over; when the last one goes, the
        // null device returns.
        host.Input.DetachPad(0);
        host.RunFrame();
        Assert.Equal("Right pad", Pad.Name);
        Assert.Single(InputDevices.Devices);

        host.Input.DetachPad(1);
        host.RunFrame();
        Assert.Same(InputDevices.NullDevice, Pad);
        Assert.False(Pad.Action2.IsPressed);
    }

    [Fact]
    public void A_pad_attached_later_takes_the_tuning_set_before_it_came()
    {
        var host = new HeadlessHost();
        host.RunFrame();
        // No pad is attached yet, so these settings land on the null device and have to be carried
        // over to the pad.
        Pad.LeftStick.SetDeadZones(0.1f, 1f);
        Pad.LeftStick.SetStateThreshold(0.5f);
        Pad.LeftStick.VerticalSensitivity = 0.5f;

        // 0.4 scales to 0.333, which presses at a threshold of 0 but not at the carried 0.5, so
        // the last assert shows that the tuning is already at work in the pad's first frame.
        host.Input.AttachPad().SetStick(0.4f, 0f);
        host.RunFrame();
        Assert.False(Pad.IsNull);
        // Read from single directions, to show that a setting made on the stick reaches them.
        Assert.Equal(0.5f, Pad.LeftStick.Left.StateThreshold);
        Assert.Equal(0.1f, Pad.LeftStick.Down.LowerDeadZone);
        Assert.Equal(0.5f, Pad.LeftStick.VerticalSensitivity);
        Assert.False(Pad.LeftStick.Right.IsPressed);
    }

    [Fact]
    public void Pad_controls_are_idle_on_the_null_device_and_after_a_new_run()
    {
        var host = new HeadlessHost();
        host.Input.PressPad(PadControl.Action1);
        host.RunFrame();
        Pad.LeftStick.SetStateThreshold(0.5f);
        // Tuned as well, because the final assert reads the null device: its threshold is 0 only
        // if the new run clears it.
        InputDevices.NullDevice.LeftStick.SetStateThreshold(0.5f);
        Assert.True(Pad.Action1.IsPressed);

        // The new host starts a new run with its own script, so the button still held in the old
        // script no longer counts.
        host = new HeadlessHost();
        host.RunFrame();
        Assert.True(Pad.IsNull);
        Assert.False(Pad.Action1.IsPressed);
        Assert.False(Pad.AnyButtonIsPressed);
        Assert.Equal(0f, Pad.LeftStick.Right.StateThreshold);
    }

    [Fact]
    public void A_stick_direction_cannot_be_scripted_as_a_button()
    {
        var host = new HeadlessHost();
        // The enum has stick directions, so this call compiles, but it gives an error entry and no
        // press. A test pushes the stick with SetStick.
        host.Input.PressPad(PadControl.LeftStickUp);
        host.RunFrame();
        Assert.False(Pad.LeftStick.Up.IsPressed);
        Assert.True(Log.Contains("stick direction", LogLevel.Error));
    }
}

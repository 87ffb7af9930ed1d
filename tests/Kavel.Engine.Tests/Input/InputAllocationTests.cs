/*
 * Checks that a scripted frame of keys, pads, mouse and touches adds nothing to the managed
 * allocations of the test thread. One local function both changes the script and reads the input
 * back, so the 50 warm-up frames take the same path as the 500 measured ones.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests;

public class InputAllocationTests
{
    [Fact]
    public void Reading_a_busy_frame_allocates_nothing()
    {
        var host = new HeadlessHost();
        InputBindings.Bind("Stretch", Key.Space, PadControl.Action1, MouseButton.Right);
        var script = host.Input;
        script.AttachPad(0).AttachPad(1).Press(Key.Space).Press(Key.A).MouseDown().Touch(1, 10, 10).Touch(2, 20, 20);

        void Frame(int i)
        {
            Input.BeginFrame(script);
            // Something changes every frame: keys, fingers, pointer, stick, buttons.
            if ((i & 1) == 0) script.Press(Key.D).PressPad(PadControl.Action3, 1);
            else script.Release(Key.D).ReleasePad(PadControl.Action3, 1);
            // Finger 2 lifts on each seventh frame and returns on the next, so touches also begin
            // and end while measuring.
            if (i % 7 == 0) script.Lift(2);
            else script.Touch(2, i, i);
            script.Touch(1, 10 + i, 10).MoveMouse(i, i).SetStick((i % 10) / 10f, -(i % 10) / 10f);
            // The single | evaluates all three queries; with || a true result would skip the rest.
            _ = Input.GetButtonDown("Stretch") | Input.AnyKeyDown | Input.GetKey("space");
            _ = InputDevices.ActiveDevice.LeftStick.Y;
            foreach (var t in Input.Touches) _ = t.Phase;
        }

        // First-use allocations have to happen here, before the counter is read.
        for (int i = 0; i < 50; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 550; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

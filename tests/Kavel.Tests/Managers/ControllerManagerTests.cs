/*
 * Loads scenes and adds a second manager to check what ControllerManager writes to the active pad
 * and how it stays a single instance. Each test runs a frame after a change before it asserts.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Managers;

public class ControllerManagerTests
{
    [Fact]
    public void Stick_tuning_follows_the_scene_and_the_vertical_sensitivity_stays()
    {
        var host = GameFixture.Start("Start");
        host.Input.AttachPad();
        host.RunFrame();
        // This one reference is read after both scene loads, so the tuning must be written to the
        // device's own stick.
        var stick = InputDevices.ActiveDevice.LeftStick;
        Assert.Equal(ScreenSleep.Never, ScreenSleep.Timeout);

        SceneManager.LoadScene("Level_1.1");
        host.RunFrame();
        Assert.Equal(0f, stick.Up.StateThreshold);
        Assert.Equal(0.1f, stick.Up.LowerDeadZone);
        Assert.Equal(1f, stick.Up.UpperDeadZone);
        Assert.Equal(0.5f, stick.VerticalSensitivity);

        SceneManager.LoadScene("Map");
        host.RunFrame();
        Assert.Equal(0.5f, stick.Left.StateThreshold);
        Assert.Equal(0.5f, stick.VerticalSensitivity);
    }

    [Fact]
    public void A_later_copy_destroys_its_own_object_and_the_first_keeps_its_values()
    {
        var host = GameFixture.Start("Start");
        host.RunFrame();
        var first = ControllerManager.Instance!;
        first.setPad(true);
        var copy = new GameObject("ControllerManager2").AddComponent<ControllerManager>();
        host.RunFrame();
        // A destroyed engine object compares equal to null although the variable still holds a
        // reference, hence the operator and not Assert.Null.
        Assert.True(copy == null);
        Assert.Same(first, ControllerManager.Instance);
        Assert.True(ControllerManager.Instance!.getPad());
    }
}

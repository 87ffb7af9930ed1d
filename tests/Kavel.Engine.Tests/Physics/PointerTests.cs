/*
 * Checks the enter, exit and press calls that colliders get from the pointer. The first class
 * feeds samples in world coordinates: `Frame` stores one in the static `pointer`, and the source
 * installed by the test hands it to the engine during that frame. The second class goes the whole
 * way from scripted mouse pixels through the main camera. In both, small `Icon` behaviours write
 * the calls to a static list, which each test clears first and compares in order at the end.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Physics.PhysicsFixture;

namespace Kavel.Engine.Tests.Physics;

public class PointerTests
{
    sealed class Icon : Behaviour
    {
        public static readonly List<string> Seen = new();
        protected override void OnPointerEnter() => Seen.Add($"enter {Name}");
        protected override void OnPointerExit() => Seen.Add($"exit {Name}");
        protected override void OnPointerDown() => Seen.Add($"down {Name}");
    }

    /// <summary>
    /// Read by the `PointerSource` lambda when the engine asks, so it has to be set before the
    /// frame runs.
    /// </summary>
    static PhysicsSystem.PointerSample pointer;

    static BoxCollider2D IconAt(string name, float x, float z = 0f)
    {
        var box = Box(name, x, 0, w: 4, h: 4, log: false);
        // Set again because `Box` places objects at z 0; depth decides which of two overlapping
        // icons gets the pointer.
        box.Transform.Position = new Vector3(x, 0, z);
        box.GameObject.AddComponent<Icon>();
        return box;
    }

    static void Frame(HeadlessHost host, bool present, float x = 0f, bool press = false)
    {
        pointer = new PhysicsSystem.PointerSample(present, new Vector2(x, 0), press);
        host.RunFrame();
    }

    [Fact]
    public void The_pointer_enters_presses_and_leaves_the_collider_nearest_the_camera()
    {
        var host = Host();
        Icon.Seen.Clear();
        PhysicsSystem.PointerSource = static () => pointer;
        IconAt("A", 0);
        IconAt("B", 3, z: -1); // overlaps A on x 1..2 and lies nearer the camera
        // A press without a pointer present must reach nobody.
        Frame(host, false, press: true);
        Frame(host, true, -1);
        Frame(host, true, -1.5f);
        Frame(host, true, -1.5f, press: true);
        // Both icons lie under x 1.5; B at z -1 wins, so A gets its exit before B its enter.
        Frame(host, true, 1.5f);
        // Leaves B for empty space, so the press itself is not reported.
        Frame(host, true, 10, press: true);
        Frame(host, true, 4, press: true); // a touch: enter and press in one frame
        Frame(host, false);
        Assert.Equal(["enter A", "down A", "exit A", "enter B", "exit B", "enter B", "down B", "exit B"], Icon.Seen);
    }

    [Fact]
    public void A_collider_switched_off_under_the_pointer_sends_exit()
    {
        var host = Host();
        Icon.Seen.Clear();
        PhysicsSystem.PointerSource = static () => pointer;
        var a = IconAt("A", 0);
        Frame(host, true, 0);
        a.Enabled = false;
        // The pointer has not moved, but the disabled icon gets its exit and not the press.
        Frame(host, true, 0, press: true);
        a.Enabled = true;
        Frame(host, true, 0);
        Assert.Equal(["enter A", "exit A", "enter A"], Icon.Seen);
    }
}

public class DevicePointerTests
{
    sealed class Icon : Behaviour
    {
        public static readonly List<string> Seen = new();
        protected override void OnPointerEnter() => Seen.Add("enter");
        protected override void OnPointerExit() => Seen.Add("exit");
        protected override void OnPointerDown() => Seen.Add("down");
    }

    [Fact]
    public void The_scripted_mouse_reaches_colliders_through_the_main_camera()
    {
        var host = new HeadlessHost();
        Icon.Seen.Clear();
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.OrthographicSize = 5f; // 1280x720: 72 pixels per unit, the origin in the middle
        var icon = new GameObject("Icon");
        icon.Transform.Position = new Vector3(2f, 1f, 0f);
        icon.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        icon.AddComponent<Icon>();

        host.RunFrame(); // no mouse yet: nothing is hovered, not even the screen's corner
        // World (2, 1) in pixels: 640 + 144 = 784 and 360 + 72 = 432, the centre of the icon.
        host.Input.MoveMouse(640f + 2f * 72f, 360f + 1f * 72f); // screen y up, from the bottom left
        host.RunFrame();
        host.Input.MouseDown();
        host.RunFrame();
        // Pixel (10, 10) is about world (-8.75, -4.86), well off the icon. The release adds no
        // entry, as `Icon` has no handler for it.
        host.Input.MouseUp().MoveMouse(10f, 10f);
        host.RunFrame();
        Assert.Equal(["enter", "down", "exit"], Icon.Seen);
    }
}

/*
 * Drives SwipeManager with simulated touches and mouse moves and compares the swipes it reports
 * with the expected ones. Setup starts the game, fixes the screen density, collects swipes from
 * the static OnSwipeDetected event and runs one frame before any input. Drag then plays a whole
 * gesture, and At turns an angle into the offset that Drag needs.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Helpers;

public class SwipeTests
{
    /// <summary>
    /// The density matters because the shortest swipe is measured in centimetres: at 160 dots per
    /// inch, At's default 200 pixels are about 3.2 cm.
    /// </summary>
    static (HeadlessHost host, List<Swipe> seen) Setup(bool eight = false, float dpi = 160f)
    {
        var host = GameFixture.Start();
        Screen.Headless!.Dpi = dpi;
        var manager = new GameObject("Swipes").AddComponent<SwipeManager>();
        manager.useEightDirections = eight;
        var seen = new List<Swipe>();
        // Subscribing also turns detection on; the last test leaves it out and gets no swipe.
        SwipeManager.OnSwipeDetected += s => seen.Add(s);
        host.RunFrame();
        return (host, seen);
    }

    /// <summary>
    /// Press, move and lift each get their own frame, so the manager sees them as separate steps of
    /// one gesture.
    /// </summary>
    static void Drag(HeadlessHost host, float dx, float dy, int finger = 0)
    {
        host.Input.Touch(finger, 400f, 300f);
        host.RunFrame();
        host.Input.Touch(finger, 400f + dx, 300f + dy);
        host.RunFrame();
        host.Input.Lift(finger);
        host.RunFrame();
        host.RunFrame();
    }

    static (float dx, float dy) At(float degrees, float length = 200f) =>
        (length * MathF.Cos(degrees * MathF.PI / 180f), length * MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>
    /// At 40 degrees the offset is about (153, 129), wider than it is high, yet the answer is Up.
    /// The border between Right and Up therefore lies between 20 and 40 degrees, not at 45.
    /// </summary>
    [Theory]
    [InlineData(40f, Swipe.Up)]
    [InlineData(20f, Swipe.Right)]
    [InlineData(180f, Swipe.Left)]
    [InlineData(-90f, Swipe.Down)]
    [InlineData(45f, Swipe.Up)] // with four directions a diagonal never wins
    public void Four_directions(float degrees, Swipe expected)
    {
        var (host, seen) = Setup();
        var (dx, dy) = At(degrees);
        Drag(host, dx, dy);
        Assert.Equal([expected], seen);
    }

    [Theory]
    [InlineData(45f, Swipe.UpRight)]
    [InlineData(80f, Swipe.Up)]
    [InlineData(135f, Swipe.UpLeft)]
    [InlineData(-45f, Swipe.DownRight)]
    [InlineData(-135f, Swipe.DownLeft)]
    [InlineData(10f, Swipe.Right)]
    public void Eight_directions(float degrees, Swipe expected)
    {
        var (host, seen) = Setup(eight: true);
        var (dx, dy) = At(degrees);
        Drag(host, dx, dy);
        Assert.Equal([expected], seen);
    }

    [Fact]
    public void A_drag_shorter_than_half_a_centimetre_is_no_swipe()
    {
        var (host, seen) = Setup(dpi: 160f);
        Drag(host, 30f, 0f); // 0.48 cm
        Assert.Empty(seen);
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
        // The rejected drag must leave nothing behind: the next one is judged afresh and is the
        // only entry in the list.
        Drag(host, 40f, 0f); // 0.64 cm
        Assert.Equal([Swipe.Right], seen);
    }

    [Fact]
    public void The_mouse_swipes_too_and_a_click_in_place_is_none()
    {
        var (host, seen) = Setup();
        host.Input.MoveMouse(100f, 100f).MouseDown();
        host.RunFrame();
        host.Input.MoveMouse(100f, 400f);
        host.RunFrame();
        host.Input.MouseUp();
        host.RunFrame();
        Assert.Equal([Swipe.Up], seen);
        host.Input.MouseDown();
        host.RunFrame();
        host.Input.MouseUp();
        host.RunFrame();
        Assert.Equal([Swipe.Up], seen);
    }

    [Fact]
    public void Only_the_first_touch_counts()
    {
        var (host, seen) = Setup();
        host.Input.Touch(0, 400f, 300f);
        host.RunFrame();
        host.Input.Touch(1, 400f, 300f);
        host.RunFrame();
        // These 300 pixels are about 4.8 cm, long enough for a swipe, so the list stays empty
        // because of the finger and not the length.
        host.Input.Touch(1, 100f, 300f); // the second finger drags left...
        host.RunFrame();
        host.Input.Lift(1);
        host.RunFrame();
        Assert.Empty(seen);
        host.Input.Touch(0, 400f, 600f); // ...the first swipes up
        host.RunFrame();
        host.Input.Lift(0);
        host.RunFrame();
        Assert.Equal([Swipe.Up], seen);
    }

    [Fact]
    public void No_detection_until_a_handler_is_added()
    {
        var host = GameFixture.Start();
        new GameObject("Swipes").AddComponent<SwipeManager>();
        host.RunFrame();
        Drag(host, 0f, 300f);
        Assert.False(SwipeManager.autoDetectSwipes);
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
    }
}

/*
 * Drives the keyboard through a headless host's scripted input and checks what the static Input
 * class reports. A scripted change stays in force until it is changed again and shows only after a
 * frame has run, so the tests go in steps: change the script, run a frame, assert. Down and up
 * edges last one frame, while the held state lasts until release or loss of focus. The later tests
 * cover named keys, focus callbacks and the full-screen shortcut along the same path.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests;

public class KeyboardTests
{
    [Fact]
    public void Press_hold_release_gives_one_down_and_one_up_edge()
    {
        var host = new HeadlessHost();
        host.RunFrame();
        Assert.False(Input.GetKey(Key.Space));

        host.Input.Press(Key.Space);
        host.RunFrame();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        Assert.True(Input.AnyKeyDown);

        // After thirty more frames the key is still held, but its down edge has passed; holding
        // must not repeat the press.
        host.RunFrames(30);
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        Assert.True(Input.AnyKey);
        Assert.False(Input.AnyKeyDown);

        host.Input.Release(Key.Space);
        host.RunFrame();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        Assert.False(Input.AnyKey);

        host.RunFrame();
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Hold_lasts_exactly_the_given_frames()
    {
        var host = new HeadlessHost();
        // No release is scripted: the hold runs out by itself, giving true for i = 0, 1 and 2 and
        // false for 3 and 4.
        host.Input.Hold(Key.R, 3);
        var held = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame();
            held.Add(Input.GetKey(Key.R));
        }
        Assert.Equal([true, true, true, false, false], held);
    }

    /// <summary>
    /// Letter names match in either case ("a", "Z"), and spaced names work beside enum names such
    /// as LeftShift. Some names differ from the enum member: "return" is Enter and "7" is Digit7.
    /// </summary>
    [Theory]
    [InlineData("space", Key.Space)]
    [InlineData("a", Key.A)]
    [InlineData("Z", Key.Z)]
    [InlineData("left ctrl", Key.LeftControl)]
    [InlineData("right ctrl", Key.RightControl)]
    [InlineData("escape", Key.Escape)]
    [InlineData("return", Key.Enter)]
    [InlineData("7", Key.Digit7)]
    [InlineData("f12", Key.F12)]
    [InlineData("LeftShift", Key.LeftShift)]
    public void Keys_are_read_by_name(string name, Key key)
    {
        var host = new HeadlessHost();
        host.Input.Press(key);
        host.RunFrame();
        Assert.True(Input.GetKeyDown(name));
        Assert.True(Input.GetKey(name));
    }

    [Fact]
    public void An_unknown_key_name_reads_false_and_is_logged_once()
    {
        var host = new HeadlessHost();
        host.Input.Press(Key.Space);
        host.RunFrames(3);
        // Five queries may leave only one error, so a misspelt name polled each frame does not
        // flood the log.
        for (int i = 0; i < 5; i++) Assert.False(Input.GetKey("spacebar"));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("spacebar"));
    }

    [Fact]
    public void Keys_that_went_down_this_frame_are_listed()
    {
        var host = new HeadlessHost();
        host.Input.Press(Key.Q);
        host.RunFrame();
        // D is pressed before A but A is expected first, so the list does not follow the order of
        // the calls. Q is still held from the frame before and must be missing.
        host.Input.Press(Key.D).Press(Key.A);
        host.RunFrame();
        Assert.Equal([Key.A, Key.D], Input.KeysDownThisFrame.ToArray());
        host.RunFrame();
        Assert.Equal(0, Input.KeysDownThisFrame.Length);
    }

    [Fact]
    public void Any_key_down_counts_keys_mouse_buttons_and_fresh_fingers_but_not_pads()
    {
        var host = new HeadlessHost();
        // The pad comes first, while nothing else is pressed, so a pad counted by mistake would
        // show.
        host.Input.PressPad(PadControl.Action1);
        host.RunFrame();
        Assert.False(Input.AnyKeyDown);

        host.Input.MouseDown(MouseButton.Right);
        host.RunFrame();
        Assert.True(Input.AnyKeyDown);
        Assert.False(Input.AnyKey); // a mouse button is not a key

        host.RunFrame();
        Assert.False(Input.AnyKeyDown);

        host.Input.Touch(3, 100, 100);
        host.RunFrame();
        Assert.True(Input.AnyKeyDown);
        // The finger is still down here; it counted only in the frame it landed.
        host.RunFrame();
        Assert.False(Input.AnyKeyDown);
    }

    /// <summary>
    /// Keeps the focus callbacks in order, so the test sees both their values and that unchanged
    /// frames add none.
    /// </summary>
    sealed class FocusWatcher : Behaviour
    {
        public readonly List<bool> Calls = new();
        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add(hasFocus);
    }

    [Fact]
    public void Losing_focus_releases_held_input_and_tells_the_components()
    {
        var host = new HeadlessHost();
        var watcher = new GameObject("W").AddComponent<FocusWatcher>();
        // The left button is also finger zero, so this holds a key, a mouse button and a touch
        // together.
        host.Input.Press(Key.Escape).MouseDown();
        host.RunFrames(2);
        Assert.True(Input.GetKey(Key.Escape));

        // The script keeps holding everything; the loss of focus alone must produce the up edges,
        // and the touch finishes as Canceled, not Ended.
        host.Input.SetFocus(false);
        host.RunFrame();
        Assert.False(Input.HasFocus);
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.True(Input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(TouchPhase.Canceled, Assert.Single(Input.Touches.ToArray()).Phase);
        Assert.Equal([false], watcher.Calls);

        host.RunFrame();
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetKey(Key.Escape));

        // Back in focus, the keys still held read as freshly pressed.
        host.Input.SetFocus(true);
        host.RunFrame();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.Equal([false, true], watcher.Calls);
    }

    [Fact]
    public void F11_or_alt_with_enter_asks_the_window_for_full_screen_once_per_press()
    {
        var host = new HeadlessHost();
        int asked = 0;
        // Asks once after each frame and adds to a running total, so the asserts below compare
        // sums over the whole test.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.RunFrame();
                if (WindowKeys.FullScreenAsked()) asked++;
            }
        }

        host.Input.Press(Key.F11);
        Frames(5);
        Assert.Equal(1, asked);
        host.Input.Release(Key.F11).Press(Key.Enter);
        Frames(3); // Enter alone is the game's
        Assert.Equal(1, asked);
        host.Input.Release(Key.Enter).Press(Key.RightAlt);
        Frames(2);
        // Alt is already down when Enter arrives; four frames of holding both add one request,
        // from 1 to 2.
        host.Input.Press(Key.Enter);
        Frames(4);
        Assert.Equal(2, asked);
        // Alt stays held. Letting go of Enter alone is enough for its next press to count, from 2
        // to 3.
        host.Input.Release(Key.Enter);
        Frames(1);
        host.Input.Press(Key.Enter);
        Frames(1);
        Assert.Equal(3, asked);
        host.Input.ReleaseAll().Press(Key.LeftAlt);
        Frames(3); // Alt alone is not enough
        Assert.Equal(3, asked);
    }
}

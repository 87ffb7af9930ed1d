/*
 * Checks a named button bound to a key and a pad control through its down, held and up readings.
 * HostWithStretch makes a host and binds the button; a test then scripts a device, runs frames and
 * compares the tuple from Stretch. The sources of one button are merged, so the down edge comes
 * with the first source pressed and the up edge with the last one let go. Bindings are static and
 * outlive a host, while the held state does not.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests;

public class VirtualButtonTests
{
    /// <summary>
    /// Binding a name again replaces its old bindings, so what another test bound to Stretch does
    /// not matter.
    /// </summary>
    static HeadlessHost HostWithStretch()
    {
        var host = new HeadlessHost();
        InputBindings.Bind("Stretch", Key.Space, PadControl.Action1);
        return host;
    }

    /// <summary>
    /// A press reads (true, true, false), holding (false, true, false), the release (false, false,
    /// true) and idle all false.
    /// </summary>
    static (bool down, bool held, bool up) Stretch() =>
        (Input.GetButtonDown("Stretch"), Input.GetButton("Stretch"), Input.GetButtonUp("Stretch"));

    [Fact]
    public void Stretch_follows_its_key()
    {
        var host = HostWithStretch();
        host.Input.Press(Key.Space);
        host.RunFrame();
        Assert.Equal((true, true, false), Stretch());
        host.RunFrames(10);
        Assert.Equal((false, true, false), Stretch());
        host.Input.Release(Key.Space);
        host.RunFrame();
        Assert.Equal((false, false, true), Stretch());
        host.RunFrame();
        Assert.Equal((false, false, false), Stretch());
    }

    [Fact]
    public void Stretch_follows_its_pad_button_on_any_pad()
    {
        var host = HostWithStretch();
        host.Input.AttachPad(0).AttachPad(1);
        host.RunFrame();
        // The binding names no slot, so the second pad must drive the button as well as the first.
        host.Input.PressPad(PadControl.Action1, slot: 1);
        host.RunFrame();
        Assert.Equal((true, true, false), Stretch());
        host.Input.ReleasePad(PadControl.Action1, slot: 1);
        host.RunFrame();
        Assert.Equal((false, false, true), Stretch());
    }

    [Fact]
    public void Key_and_pad_together_make_one_press_and_one_release()
    {
        var host = HostWithStretch();
        host.Input.Press(Key.Space);
        host.RunFrame();
        // The pad joins while the key already holds the button, so there must be no second down
        // edge.
        host.Input.PressPad(PadControl.Action1);
        host.RunFrame();
        Assert.Equal((false, true, false), Stretch());
        host.Input.Release(Key.Space);
        host.RunFrame();
        Assert.Equal((false, true, false), Stretch()); // the pad still holds it
        host.Input.ReleasePad(PadControl.Action1);
        host.RunFrame();
        Assert.Equal((false, false, true), Stretch());
    }

    [Fact]
    public void The_mouse_drives_no_button_it_is_not_bound_to()
    {
        var host = HostWithStretch();
        // Two frames cover both the press edge and the hold.
        host.Input.MouseDown();
        host.RunFrames(2);
        Assert.Equal((false, false, false), Stretch());
    }

    [Fact]
    public void An_unknown_button_reads_false_and_is_logged_once()
    {
        var host = HostWithStretch();
        host.Input.Press(Key.Space);
        host.RunFrame();
        for (int i = 0; i < 3; i++)
        {
            // Nine queries through three methods share one log entry. The bound key is held
            // meanwhile, so a name matched loosely would read true.
            Assert.False(Input.GetButton("Strech"));
            Assert.False(Input.GetButtonDown("Strech"));
            Assert.False(Input.GetButtonUp("Strech"));
        }
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Strech'"));
    }

    [Fact]
    public void A_new_run_keeps_the_bindings_but_forgets_what_was_held()
    {
        var host = HostWithStretch();
        host.Input.Press(Key.Space);
        host.RunFrame();
        // These settings are static too; they are moved off their defaults so that the new run has
        // something to restore.
        Cursor.Visible = false;
        Cursor.LockState = CursorLockMode.Locked;
        ScreenSleep.Timeout = ScreenSleep.Never;

        host = new HeadlessHost();
        // Read before the new host has run a frame, so making the host must itself clear the held
        // state.
        Assert.Equal((false, false, false), Stretch());
        Assert.True(Cursor.Visible);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.Equal(ScreenSleep.SystemSetting, ScreenSleep.Timeout);
        // Nothing was bound again, so this press shows that the binding outlived the change of
        // host.
        host.Input.PressPad(PadControl.Action1);
        host.RunFrame();
        Assert.Equal((true, true, false), Stretch());

        // Bindings count as registrations: a new host keeps them, and this reset drops them.
        EngineRuntime.Reset(keepRegistrations: false);
        Assert.False(InputBindings.IsBound("Stretch"));
    }

    [Fact]
    public void Binding_again_replaces_the_bindings()
    {
        var host = HostWithStretch();
        // Only Enter is bound from here on; Space has to stop working, not stay as a second key.
        InputBindings.Bind("Stretch", Key.Enter);
        host.Input.Press(Key.Space);
        host.RunFrame();
        Assert.False(Input.GetButton("Stretch"));
        host.Input.Press(Key.Enter);
        host.RunFrame();
        Assert.True(Input.GetButtonDown("Stretch"));
    }
}

using System.Numerics;

namespace Kavel.Engine;

/// <summary>Where the frame's device state comes from: Raylib in the window, a script headless.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="into"/> (already cleared) with the devices' state for this frame.</summary>
    void Poll(InputSnapshot into);
}

/// <summary>One finger on the screen as a device reports it: an id and a position, nothing more.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);

/// <summary>
/// The raw device state of one frame: what is held, where the pointer and the fingers are, which pads
/// are attached. Positions are window pixels with the origin at the top left and y growing downwards,
/// as devices report them; <see cref="Input"/> turns them into the game's screen space. Phases and
/// edges are not stored: they come from comparing two snapshots. Reused every frame.
/// </summary>
public sealed class InputSnapshot
{
    public const int MaxTouches = 16;
    public const int MaxPads = 8;

    readonly bool[] keys = new bool[KeyNames.Count];
    readonly bool[] mouseButtons = new bool[3];
    readonly TouchPoint[] touches = new TouchPoint[MaxTouches];
    readonly PadState[] pads = new PadState[MaxPads];
    int touchCount;

    public InputSnapshot()
    {
        for (int i = 0; i < pads.Length; i++) pads[i] = new PadState();
    }

    /// <summary>The game window has the keyboard focus.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Height of the window in pixels, which the flip to the game's y-up screen space needs.</summary>
    public int ScreenHeight { get; set; }

    /// <summary>Pointer position, pixels from the top left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>A mouse pointer is over the window (a script has none until it moves or presses one).</summary>
    public bool MousePresent { get; set; }

    /// <summary>Wheel movement this frame; positive away from the player.</summary>
    public float MouseWheel { get; set; }

    public int TouchCount => touchCount;

    public bool GetKey(Key key) => (uint)key < (uint)keys.Length && keys[(int)key];

    public void SetKey(Key key, bool held)
    {
        if ((uint)key < (uint)keys.Length) keys[(int)key] = held;
    }

    public bool GetMouseButton(MouseButton button) => (uint)button < 3u && mouseButtons[(int)button];

    public void SetMouseButton(MouseButton button, bool held)
    {
        if ((uint)button < 3u) mouseButtons[(int)button] = held;
    }

    public TouchPoint GetTouch(int index) => touches[index];

    /// <summary>Adds a finger; false when the id is already there or the table is full.</summary>
    public bool AddTouch(int fingerId, Vector2 position)
    {
        if (touchCount >= MaxTouches) return false;
        for (int i = 0; i < touchCount; i++)
            if (touches[i].FingerId == fingerId) return false;
        touches[touchCount++] = new TouchPoint(fingerId, position);
        return true;
    }

    public void ClearTouches() => touchCount = 0;

    /// <summary>The pad in device slot <paramref name="slot"/> (0 to <see cref="MaxPads"/> − 1).</summary>
    public PadState Pad(int slot) => pads[slot];

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        touchCount = 0;
        HasFocus = true;
        ScreenHeight = 0;
        MousePosition = default;
        MousePresent = false;
        MouseWheel = 0f;
        foreach (var p in pads) p.Clear();
    }

    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.mouseButtons, mouseButtons, mouseButtons.Length);
        Array.Copy(other.touches, touches, other.touchCount);
        touchCount = other.touchCount;
        HasFocus = other.HasFocus;
        ScreenHeight = other.ScreenHeight;
        MousePosition = other.MousePosition;
        MousePresent = other.MousePresent;
        MouseWheel = other.MouseWheel;
        for (int i = 0; i < pads.Length; i++) pads[i].CopyFrom(other.pads[i]);
    }

    /// <summary>Drops the keyboard, mouse buttons and fingers (a window without focus hears none of them).</summary>
    internal void ReleaseWindowInput()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        touchCount = 0;
    }
}

/// <summary>The axes a pad reports. Stick y is positive upwards; triggers run from 0 (rest) to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The raw state of one pad slot in a snapshot.</summary>
public sealed class PadState
{
    const int AxisCount = (int)PadAxis.RightTrigger + 1;
    readonly float[] axes = new float[AxisCount];
    uint buttons;

    public bool Attached { get; set; }

    /// <summary>The device's name as the system reports it; kept as given, never rebuilt per frame.</summary>
    public string Name { get; set; } = "";

    /// <summary>Whether a button is held. Stick directions are not buttons: they come from the axes.</summary>
    public bool GetButton(PadControl button) => PadControls.IsButton(button) && (buttons & (1u << (int)button)) != 0;

    public void SetButton(PadControl button, bool held)
    {
        if (!PadControls.IsButton(button)) return;
        if (held) buttons |= 1u << (int)button;
        else buttons &= ~(1u << (int)button);
    }

    public float GetAxis(PadAxis axis) => (uint)axis < AxisCount ? axes[(int)axis] : 0f;

    public void SetAxis(PadAxis axis, float value)
    {
        if ((uint)axis < AxisCount) axes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    public void Clear()
    {
        Attached = false;
        Name = "";
        buttons = 0;
        Array.Clear(axes);
    }

    public void CopyFrom(PadState other)
    {
        Attached = other.Attached;
        Name = other.Name;
        buttons = other.buttons;
        Array.Copy(other.axes, axes, AxisCount);
    }
}

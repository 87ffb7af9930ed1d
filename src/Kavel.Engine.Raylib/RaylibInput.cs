using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse, fingers and pads through Raylib into the frame's snapshot, and
/// applies the game's cursor state to the real cursor. Call only from the window's thread, after the
/// window is open.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    const int RaylibMaxPads = 4; // Raylib's own limit

    static readonly (KeyboardKey From, Key To)[] keyMap = BuildKeyMap();

    static readonly (GamepadButton From, PadControl To)[] padMap =
    [
        (GamepadButton.RightFaceDown, PadControl.Action1),
        (GamepadButton.RightFaceRight, PadControl.Action2),
        (GamepadButton.RightFaceLeft, PadControl.Action3),
        (GamepadButton.RightFaceUp, PadControl.Action4),
        (GamepadButton.LeftTrigger1, PadControl.LeftBumper),
        (GamepadButton.RightTrigger1, PadControl.RightBumper),
        (GamepadButton.LeftTrigger2, PadControl.LeftTrigger),
        (GamepadButton.RightTrigger2, PadControl.RightTrigger),
        (GamepadButton.MiddleRight, PadControl.Command),
        (GamepadButton.LeftFaceLeft, PadControl.DPadLeft),
        (GamepadButton.LeftFaceRight, PadControl.DPadRight),
        (GamepadButton.LeftFaceUp, PadControl.DPadUp),
        (GamepadButton.LeftFaceDown, PadControl.DPadDown),
    ];

    readonly bool readTouches;
    readonly string?[] padNames = new string?[RaylibMaxPads];
    bool started;
    bool cursorVisible = true;
    CursorLockMode cursorLock = CursorLockMode.None;

    /// <param name="readTouches">
    /// Read Raylib's touch points. On a desktop they only echo the mouse, which the input layer already
    /// turns into finger 0, so by default they are read on phones and tablets only.
    /// </param>
    public RaylibInput(bool? readTouches = null)
    {
        this.readTouches = readTouches ?? (OperatingSystem.IsAndroid() || OperatingSystem.IsIOS());
    }

    public void Poll(InputSnapshot into)
    {
        if (!started)
        {
            started = true;
            // Escape belongs to the game (pause, back), not to closing the window.
            RL.SetExitKey(KeyboardKey.Null);
        }

        into.HasFocus = RL.IsWindowFocused();
        // Points are read inside the view: a letterboxed window's upper bar is not part of it.
        into.ScreenHeight = Screen.Height;
        var viewTop = new Vector2(0f, Screen.ViewTop);

        foreach (var (from, to) in keyMap)
            if (RL.IsKeyDown(from)) into.SetKey(to, true);

        into.MousePosition = RL.GetMousePosition() - viewTop;
        into.MousePresent = RL.IsCursorOnScreen();
        into.MouseWheel = RL.GetMouseWheelMove();
        into.SetMouseButton(MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        into.SetMouseButton(MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        into.SetMouseButton(MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));

        if (readTouches)
        {
            int n = RL.GetTouchPointCount();
            for (int i = 0; i < n; i++) into.AddTouch(RL.GetTouchPointId(i), RL.GetTouchPosition(i) - viewTop);
        }

        for (int slot = 0; slot < RaylibMaxPads; slot++) ReadPad(slot, into.Pad(slot));

        ApplyCursor();
    }

    void ReadPad(int slot, PadState pad)
    {
        if (!RL.IsGamepadAvailable(slot))
        {
            padNames[slot] = null;
            return;
        }
        // The name is read once per attachment: Raylib hands it over as a new string every call.
        pad.Attached = true;
        pad.Name = padNames[slot] ??= RL.GetGamepadName_(slot) is { Length: > 0 } n ? n : $"Game pad {slot + 1}";

        foreach (var (from, to) in padMap)
            if (RL.IsGamepadButtonDown(slot, from)) pad.SetButton(to, true);

        pad.SetAxis(PadAxis.LeftX, RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftX));
        pad.SetAxis(PadAxis.LeftY, -RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftY)); // Raylib's y points down
        pad.SetAxis(PadAxis.RightX, RL.GetGamepadAxisMovement(slot, GamepadAxis.RightX));
        pad.SetAxis(PadAxis.RightY, -RL.GetGamepadAxisMovement(slot, GamepadAxis.RightY));
        // Raylib's triggers rest at −1 and read 1 fully pulled.
        pad.SetAxis(PadAxis.LeftTrigger, (RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        pad.SetAxis(PadAxis.RightTrigger, (RL.GetGamepadAxisMovement(slot, GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    void ApplyCursor()
    {
        var lockState = Cursor.LockState;
        bool visible = Cursor.Visible;
        if (lockState == cursorLock && visible == cursorVisible) return;
        if (lockState != cursorLock)
        {
            // Raylib's disabled cursor is hidden and held in the window; enabling shows it again.
            if (lockState == CursorLockMode.Locked) RL.DisableCursor();
            else RL.EnableCursor();
            cursorLock = lockState;
        }
        if (cursorLock == CursorLockMode.None)
        {
            if (visible) RL.ShowCursor();
            else RL.HideCursor();
        }
        cursorVisible = visible;
    }

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.Add((KeyboardKey.Space, Key.Space));
        map.Add((KeyboardKey.Escape, Key.Escape));
        map.Add((KeyboardKey.Back, Key.Escape)); // a phone's back key acts as Escape
        map.Add((KeyboardKey.Enter, Key.Enter));
        map.Add((KeyboardKey.KpEnter, Key.Enter));
        map.Add((KeyboardKey.Backspace, Key.Backspace));
        map.Add((KeyboardKey.Tab, Key.Tab));
        map.Add((KeyboardKey.Left, Key.LeftArrow));
        map.Add((KeyboardKey.Right, Key.RightArrow));
        map.Add((KeyboardKey.Up, Key.UpArrow));
        map.Add((KeyboardKey.Down, Key.DownArrow));
        map.Add((KeyboardKey.LeftControl, Key.LeftControl));
        map.Add((KeyboardKey.RightControl, Key.RightControl));
        map.Add((KeyboardKey.LeftShift, Key.LeftShift));
        map.Add((KeyboardKey.RightShift, Key.RightShift));
        map.Add((KeyboardKey.LeftAlt, Key.LeftAlt));
        map.Add((KeyboardKey.RightAlt, Key.RightAlt));
        return map.ToArray();
    }
}

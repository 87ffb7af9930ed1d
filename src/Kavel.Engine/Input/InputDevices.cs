namespace Kavel.Engine;

/// <summary>
/// The controls of a game pad. The first thirteen are buttons (the snapshot stores them as held or
/// not; the triggers also have an axis); the last four are the left stick's directions, read from its axes.
/// </summary>
public enum PadControl
{
    Action1, Action2, Action3, Action4,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Command,
    DPadLeft, DPadRight, DPadUp, DPadDown,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
}

internal static class PadControls
{
    public const int Count = (int)PadControl.LeftStickDown + 1;
    public const int ButtonCount = (int)PadControl.DPadDown + 1;

    public static bool IsButton(PadControl c) => (uint)c < ButtonCount;
}

/// <summary>
/// One control of a pad with its tuning. The raw deflection (0 to 1) is mapped through the dead zones:
/// at or below the lower one it reads 0, at or above the upper one 1, linear between. The control is
/// pressed only when that exceeds the state threshold, and below the threshold its value reads 0 too,
/// so a menu that asks for a firm push sees neither a press nor a value from a light one.
/// </summary>
public sealed class InputControl
{
    float lower, upper, threshold;
    bool wasHeld;
    internal float Scale = 1f;

    internal InputControl(PadControl control, float lowerDeadZone, float upperDeadZone, float stateThreshold)
    {
        Control = control;
        lower = lowerDeadZone;
        upper = upperDeadZone;
        threshold = stateThreshold;
    }

    public PadControl Control { get; }

    public float LowerDeadZone { get => lower; set => lower = Clamp01(value); }
    public float UpperDeadZone { get => upper; set => upper = Clamp01(value); }
    public float StateThreshold { get => threshold; set => threshold = Clamp01(value); }

    /// <summary>The value after dead zones and threshold (and, for the stick's vertical directions, its sensitivity).</summary>
    public float Value { get; private set; }

    /// <summary>The device's deflection before any tuning.</summary>
    public float RawValue { get; private set; }

    public bool IsPressed { get; private set; }
    public bool WasPressed => IsPressed && !wasHeld;
    public bool WasReleased => !IsPressed && wasHeld;

    internal void Update(float raw)
    {
        wasHeld = IsPressed;
        RawValue = raw;
        float v = ApplyDeadZones(raw);
        IsPressed = v > threshold;
        Value = IsPressed ? v * Scale : 0f;
    }

    float ApplyDeadZones(float raw)
    {
        if (raw <= lower) return 0f;
        if (raw >= upper) return 1f;
        return (raw - lower) / (upper - lower);
    }

    internal void ClearState()
    {
        wasHeld = false;
        IsPressed = false;
        Value = 0f;
        RawValue = 0f;
    }

    internal void CopyTuning(InputControl other)
    {
        lower = other.lower;
        upper = other.upper;
        threshold = other.threshold;
        Scale = other.Scale;
    }

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    public override string ToString() => $"{Control} {Value:0.###}{(IsPressed ? " pressed" : "")}";
}

/// <summary>The left stick: an X and a Y value (up positive) and its four directions as controls.</summary>
public sealed class StickControl
{
    float verticalSensitivity = 1f;

    internal StickControl(InputControl left, InputControl right, InputControl up, InputControl down)
    {
        Left = left;
        Right = right;
        Up = up;
        Down = down;
    }

    public InputControl Left { get; }
    public InputControl Right { get; }
    public InputControl Up { get; }
    public InputControl Down { get; }

    /// <summary>Right minus left, each after its tuning; −1 to 1.</summary>
    public float X => Right.Value - Left.Value;

    /// <summary>Up minus down, each after its tuning and the vertical sensitivity.</summary>
    public float Y => Up.Value - Down.Value;

    /// <summary>
    /// Scales what the vertical directions read (aiming slows with 0.5). It scales only the value: whether
    /// a direction is pressed is still decided on the deflection, so menus keep stepping after a level set it.
    /// </summary>
    public float VerticalSensitivity
    {
        get => verticalSensitivity;
        set
        {
            verticalSensitivity = float.IsNaN(value) ? 1f : Math.Max(0f, value);
            Up.Scale = Down.Scale = verticalSensitivity;
        }
    }

    /// <summary>Sets the lower and upper dead zone of all four directions.</summary>
    public void SetDeadZones(float lower, float upper)
    {
        foreach (var d in (ReadOnlySpan<InputControl>)[Left, Right, Up, Down])
        {
            d.LowerDeadZone = lower;
            d.UpperDeadZone = upper;
        }
    }

    /// <summary>Sets the press threshold of all four directions.</summary>
    public void SetStateThreshold(float threshold)
    {
        foreach (var d in (ReadOnlySpan<InputControl>)[Left, Right, Up, Down]) d.StateThreshold = threshold;
    }
}

/// <summary>
/// A game pad, or the null device (name "None", every control idle) that stands in when none is
/// attached. Its tuning can be set either way; a pad attached later starts with the tuning of the
/// device that was active, so a menu's stick set-up also holds for a pad plugged in during it.
/// </summary>
public sealed class InputDevice
{
    const float ActivityLevel = 0.5f;
    readonly InputControl[] controls = new InputControl[PadControls.Count];
    uint activity;

    internal InputDevice(string name, int slot)
    {
        Name = name;
        Slot = slot;
        for (int i = 0; i < controls.Length; i++) controls[i] = NewControl((PadControl)i);
        LeftStick = new StickControl(controls[(int)PadControl.LeftStickLeft], controls[(int)PadControl.LeftStickRight],
            controls[(int)PadControl.LeftStickUp], controls[(int)PadControl.LeftStickDown]);
    }

    static InputControl NewControl(PadControl c) => c switch
    {
        >= PadControl.LeftStickLeft => new InputControl(c, 0.2f, 0.9f, 0f),
        PadControl.LeftTrigger or PadControl.RightTrigger => new InputControl(c, 0.1f, 0.9f, 0f),
        _ => new InputControl(c, 0f, 1f, 0f),
    };

    public string Name { get; internal set; }

    /// <summary>The system's slot of the pad; −1 for the null device.</summary>
    public int Slot { get; }

    public bool IsNull => Slot < 0;
    public bool IsAttached { get; internal set; }

    public InputControl Action1 => controls[(int)PadControl.Action1];
    public InputControl Action2 => controls[(int)PadControl.Action2];
    public InputControl Action3 => controls[(int)PadControl.Action3];
    public InputControl Action4 => controls[(int)PadControl.Action4];
    public InputControl LeftBumper => controls[(int)PadControl.LeftBumper];
    public InputControl RightBumper => controls[(int)PadControl.RightBumper];
    public InputControl LeftTrigger => controls[(int)PadControl.LeftTrigger];
    public InputControl RightTrigger => controls[(int)PadControl.RightTrigger];
    public InputControl Command => controls[(int)PadControl.Command];
    public InputControl DPadLeft => controls[(int)PadControl.DPadLeft];
    public InputControl DPadRight => controls[(int)PadControl.DPadRight];
    public InputControl DPadUp => controls[(int)PadControl.DPadUp];
    public InputControl DPadDown => controls[(int)PadControl.DPadDown];
    public StickControl LeftStick { get; }

    public InputControl GetControl(PadControl control) => controls[(int)control];

    /// <summary>Some button (faces, bumpers, triggers, command, d-pad; not the stick) is held.</summary>
    public bool AnyButtonIsPressed
    {
        get
        {
            for (int i = 0; i < PadControls.ButtonCount; i++)
                if (controls[i].IsPressed) return true;
            return false;
        }
    }

    /// <summary>A control was pushed this frame (judged on the raw deflection, so the tuning plays no part).</summary>
    internal bool UsedThisFrame { get; private set; }

    internal void Update(PadState pad)
    {
        uint now = 0;
        for (int i = 0; i < controls.Length; i++)
        {
            float raw = RawOf(pad, (PadControl)i);
            controls[i].Update(raw);
            if (raw > ActivityLevel) now |= 1u << i;
        }
        UsedThisFrame = (now & ~activity) != 0;
        activity = now;
    }

    static float RawOf(PadState pad, PadControl c)
    {
        switch (c)
        {
            case PadControl.LeftTrigger: return Math.Max(pad.GetAxis(PadAxis.LeftTrigger), pad.GetButton(c) ? 1f : 0f);
            case PadControl.RightTrigger: return Math.Max(pad.GetAxis(PadAxis.RightTrigger), pad.GetButton(c) ? 1f : 0f);
            case PadControl.LeftStickLeft: return Math.Max(0f, -pad.GetAxis(PadAxis.LeftX));
            case PadControl.LeftStickRight: return Math.Max(0f, pad.GetAxis(PadAxis.LeftX));
            case PadControl.LeftStickUp: return Math.Max(0f, pad.GetAxis(PadAxis.LeftY));
            case PadControl.LeftStickDown: return Math.Max(0f, -pad.GetAxis(PadAxis.LeftY));
            default: return pad.GetButton(c) ? 1f : 0f;
        }
    }

    internal void ClearState()
    {
        foreach (var c in controls) c.ClearState();
        activity = 0;
        UsedThisFrame = false;
    }

    internal void CopyTuningFrom(InputDevice other)
    {
        for (int i = 0; i < controls.Length; i++) controls[i].CopyTuning(other.controls[i]);
        LeftStick.VerticalSensitivity = other.LeftStick.VerticalSensitivity;
    }

    internal void ResetTuning()
    {
        for (int i = 0; i < controls.Length; i++) controls[i].CopyTuning(NewControl((PadControl)i));
        LeftStick.VerticalSensitivity = 1f;
    }

    public override string ToString() => IsNull ? "None" : $"{Name} (slot {Slot})";
}

/// <summary>
/// The game-pad library: the attached pads and the active one, which is the pad used last (the first
/// attached one until another is used; the null device when none is attached). Updated in the frame's
/// input step, before any component reads it.
/// </summary>
public static class InputDevices
{
    static readonly InputDevice?[] slots = new InputDevice?[InputSnapshot.MaxPads];
    static readonly List<InputDevice> attached = new();

    public static InputDevice NullDevice { get; } = new("None", -1);

    public static InputDevice ActiveDevice { get; private set; } = NullDevice;

    /// <summary>The attached pads in slot order.</summary>
    public static IReadOnlyList<InputDevice> Devices => attached;

    internal static void Update(InputSnapshot snapshot)
    {
        bool changed = false;
        for (int slot = 0; slot < slots.Length; slot++)
        {
            var pad = snapshot.Pad(slot);
            var device = slots[slot];
            if (pad.Attached)
            {
                if (device is null || !device.IsAttached)
                {
                    device ??= slots[slot] = new InputDevice(pad.Name, slot);
                    device.Name = pad.Name;
                    device.ClearState();
                    device.CopyTuningFrom(ActiveDevice);
                    device.IsAttached = true;
                    changed = true;
                    Log.Info($"Game pad attached: {device}");
                }
                else if (device.Name != pad.Name) device.Name = pad.Name;
                device.Update(pad);
            }
            else if (device is { IsAttached: true })
            {
                device.IsAttached = false;
                device.ClearState();
                changed = true;
                Log.Info($"Game pad detached: {device}");
            }
        }

        if (changed)
        {
            attached.Clear();
            foreach (var d in slots)
                if (d is { IsAttached: true }) attached.Add(d);
        }

        // The last pad used becomes active; in a tie the active one stays, else the first in slot order.
        InputDevice? used = null;
        foreach (var d in attached)
        {
            if (!d.UsedThisFrame) continue;
            if (ReferenceEquals(d, ActiveDevice)) { used = d; break; }
            used ??= d;
        }
        if (used is not null) ActiveDevice = used;
        else if (!ActiveDevice.IsAttached) ActiveDevice = attached.Count > 0 ? attached[0] : NullDevice;
    }

    internal static void Reset()
    {
        Array.Clear(slots);
        attached.Clear();
        NullDevice.ClearState();
        NullDevice.ResetTuning();
        ActiveDevice = NullDevice;
    }
}

/// <summary>
/// The game-pad library's manager component, which a scene's input service carries and switches on.
/// The pads are read in the frame's input step whether or not it is there; it marks where the library lives.
/// </summary>
public sealed class InputDeviceManager : Behaviour
{
}

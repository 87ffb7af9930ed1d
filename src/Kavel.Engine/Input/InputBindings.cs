namespace Kavel.Engine;

public enum InputBindingKind { Key, Mouse, Pad }

/// <summary>One thing that drives a virtual button: a key, a mouse button or a pad control.</summary>
public readonly record struct InputBinding(InputBindingKind Kind, int Code)
{
    public static implicit operator InputBinding(Key key) => new(InputBindingKind.Key, (int)key);
    public static implicit operator InputBinding(MouseButton button) => new(InputBindingKind.Mouse, (int)button);
    public static implicit operator InputBinding(PadControl control) => new(InputBindingKind.Pad, (int)control);

    public override string ToString() => Kind switch
    {
        InputBindingKind.Key => ((Key)Code).ToString(),
        InputBindingKind.Mouse => "Mouse" + (MouseButton)Code,
        _ => "Pad" + (PadControl)Code,
    };
}

/// <summary>
/// The project's virtual buttons: a name ("Stretch") and the keys, mouse buttons and pad controls that
/// drive it. A button is held while any of its bindings is (pad controls on any attached pad); its
/// down and up edges are those of that combined state. Bindings are project data: they survive the
/// engine reset between runs and are cleared only with the other registrations.
/// </summary>
public static class InputBindings
{
    static readonly Dictionary<string, VirtualButton> byName = new(StringComparer.Ordinal);
    static readonly List<VirtualButton> all = new();

    /// <summary>Defines <paramref name="button"/> by these bindings, replacing what it had.</summary>
    public static void Bind(string button, params ReadOnlySpan<InputBinding> bindings)
    {
        if (string.IsNullOrEmpty(button))
        {
            Log.Error("An input button needs a name");
            return;
        }
        var vb = new VirtualButton(button, bindings.ToArray());
        if (byName.TryGetValue(button, out var old)) all.Remove(old);
        byName[button] = vb;
        all.Add(vb);
    }

    public static bool Unbind(string button)
    {
        if (!byName.Remove(button, out var old)) return false;
        all.Remove(old);
        return true;
    }

    public static bool IsBound(string button) => byName.ContainsKey(button);

    /// <summary>The bindings of a button; empty when it is not defined.</summary>
    public static IReadOnlyList<InputBinding> BindingsOf(string button) =>
        byName.TryGetValue(button, out var vb) ? vb.Bindings : [];

    internal static bool TryGet(string button, out VirtualButton vb) => byName.TryGetValue(button, out vb!);

    internal static void Update(InputSnapshot snapshot)
    {
        foreach (var vb in all)
        {
            vb.WasHeld = vb.Held;
            vb.Held = IsHeld(vb.Bindings, snapshot);
        }
    }

    static bool IsHeld(InputBinding[] bindings, InputSnapshot snapshot)
    {
        foreach (var b in bindings)
        {
            switch (b.Kind)
            {
                case InputBindingKind.Key:
                    if (snapshot.GetKey((Key)b.Code)) return true;
                    break;
                case InputBindingKind.Mouse:
                    if (snapshot.GetMouseButton((MouseButton)b.Code)) return true;
                    break;
                case InputBindingKind.Pad:
                    if ((uint)b.Code >= PadControls.Count) break;
                    foreach (var d in InputDevices.Devices)
                        if (d.GetControl((PadControl)b.Code).IsPressed) return true;
                    break;
            }
        }
        return false;
    }

    /// <summary>Forgets the held state of every button (a new run), keeping the bindings.</summary>
    internal static void ResetState()
    {
        foreach (var vb in all) vb.Held = vb.WasHeld = false;
    }

    internal static void Clear()
    {
        byName.Clear();
        all.Clear();
    }
}

internal sealed class VirtualButton(string name, InputBinding[] bindings)
{
    public readonly string Name = name;
    public readonly InputBinding[] Bindings = bindings;
    public bool Held;
    public bool WasHeld;
}

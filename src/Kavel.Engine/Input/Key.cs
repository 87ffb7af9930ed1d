/*
 * Defines the key and mouse button identifiers and turns key names into Key values. The name table
 * is built once, at static initialisation, and TryParse only looks names up in it.
 */
namespace Kavel.Engine;

/// <summary>The keyboard keys the game reads. The values index the snapshot's key table.</summary>
public enum Key
{
    /// <summary>
    /// Letters, digits and F1 to F12 must each stay contiguous and in order, because Build reaches
    /// them by offset from the first of the run.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Escape, Enter, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>
/// Key names as the game's code writes them ("space", "a", "left ctrl", "escape"), besides the enum
/// names themselves; case is ignored.
/// </summary>
public static class KeyNames
{
    /// <summary>
    /// Relies on F12 staying last: its value 62 gives 63, and a key added after it would not be
    /// counted.
    /// </summary>
    public const int Count = (int)Key.F12 + 1;

    static readonly Dictionary<string, Key> byName = Build();

    public static bool TryParse(string? name, out Key key)
    {
        // A miss or a null name leaves Key.A, the zero value, so only the returned bool tells
        // failure from the A key.
        key = default;
        return name is not null && byName.TryGetValue(name, out key);
    }

    static Dictionary<string, Key> Build()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        // The indexer is needed here and below: "escape" or "tab" repeats an enum name once case
        // is ignored, and Add would throw.
        foreach (var k in Enum.GetValues<Key>()) d[k.ToString()] = k;
        for (int i = 0; i < 26; i++) d[((char)('a' + i)).ToString()] = Key.A + i;
        for (int i = 0; i < 10; i++) d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Digit0 + i;
        // Names start at 1 but offsets at 0, so "f12" becomes F1 + 11.
        for (int i = 1; i <= 12; i++) d["f" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.F1 + (i - 1);
        d["space"] = Key.Space;
        d["escape"] = Key.Escape;
        d["esc"] = Key.Escape;
        d["return"] = Key.Enter;
        d["enter"] = Key.Enter;
        d["backspace"] = Key.Backspace;
        d["tab"] = Key.Tab;
        d["left"] = Key.LeftArrow;
        d["right"] = Key.RightArrow;
        d["up"] = Key.UpArrow;
        d["down"] = Key.DownArrow;
        d["left ctrl"] = Key.LeftControl;
        d["right ctrl"] = Key.RightControl;
        d["left shift"] = Key.LeftShift;
        d["right shift"] = Key.RightShift;
        d["left alt"] = Key.LeftAlt;
        d["right alt"] = Key.RightAlt;
        return d;
    }
}

namespace Kavel.Engine;

/// <summary>
/// The project's tag list. The game registers every tag it uses at start-up; objects compare tags with
/// <see cref="GameObject.CompareTag"/>. "Untagged" and "MainCamera" are always there.
/// </summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";

    static readonly List<string> list = [Untagged, MainCamera];
    static readonly HashSet<string> set = new(list, StringComparer.Ordinal);

    public static IReadOnlyList<string> All => list;

    public static void Register(params string[] tags)
    {
        foreach (var tag in tags)
        {
            if (string.IsNullOrEmpty(tag))
            {
                Log.Error("Tags: an empty tag is not registered");
                continue;
            }
            if (set.Add(tag)) list.Add(tag);
        }
    }

    public static bool IsDefined(string tag) => tag is not null && set.Contains(tag);

    internal static void Reset()
    {
        list.RemoveRange(2, list.Count - 2);
        set.Clear();
        set.Add(Untagged);
        set.Add(MainCamera);
    }
}

/// <summary>
/// The 32 layers and their project names (layer 0 is "Default"; the others are unnamed until the game
/// names them). Masks have bit <c>1 &lt;&lt; layer</c> set for each layer, so mask 17 is layers 0 and 4.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const string DefaultName = "Default";
    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    static readonly string[] names = NewNames();

    static string[] NewNames()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[Default] = DefaultName;
        return n;
    }

    /// <summary>Names a layer; an empty name leaves it unnamed. Layer 0 keeps "Default".</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is <= 0 or >= Count)
        {
            Log.Error($"Layers: layer {layer} cannot be named (1 to 31 can)");
            return;
        }
        name ??= "";
        if (name.Length > 0)
        {
            int other = NameToLayer(name);
            if (other >= 0 && other != layer)
            {
                Log.Error($"Layers: \"{name}\" already names layer {other}");
                return;
            }
        }
        names[layer] = name;
    }

    /// <summary>The layer of that name; -1 for a name no layer has.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The layer's name; "" for an unnamed layer or a number outside 0 to 31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>The mask of one layer, <c>1 &lt;&lt; layer</c>; 0 for a number outside 0 to 31.</summary>
    public static int Mask(int layer) => layer is >= 0 and < Count ? 1 << layer : 0;

    /// <summary>The mask of the named layers; unknown names are logged and add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) Log.Warning($"Layers: no layer is named \"{name}\"");
            else mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < Count && (mask & (1 << layer)) != 0;

    internal static void Reset()
    {
        Array.Fill(names, "");
        names[Default] = DefaultName;
    }
}

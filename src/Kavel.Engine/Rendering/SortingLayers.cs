namespace Kavel.Engine;

/// <summary>
/// The project's named sorting layers, back to front. A renderer on a later layer draws over one on an
/// earlier layer whatever their orders. An unknown name is reported once and drawn at "Default".
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    static readonly string[] names =
    [
        "Default", "Background", "Ground", "Enemy", "Boss", "Player", "Bullet", "Particles", "Foreground",
        "PlayerMoveStage", "Cutscene",
    ];

    static readonly Dictionary<string, int> ranks = BuildRanks();
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static Dictionary<string, int> BuildRanks()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++) d[names[i]] = i;
        return d;
    }

    /// <summary>The layer names in drawing order, back to front.</summary>
    public static IReadOnlyList<string> Names => names;

    public static bool IsDefined(string? name) => name is not null && ranks.ContainsKey(name);

    /// <summary>The layer's place in the drawing order (0 is drawn first); an unknown name ranks as "Default".</summary>
    public static int RankOf(string? name)
    {
        if (name is not null && ranks.TryGetValue(name, out int rank)) return rank;
        string key = name ?? "(null)";
        if (reported.Add(key)) Log.Warning($"Unknown sorting layer '{key}'; drawn at \"{Default}\"");
        return 0;
    }

    internal static void Reset() => reported.Clear();
}

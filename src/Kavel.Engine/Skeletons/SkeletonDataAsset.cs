namespace Kavel.Engine;

/// <summary>
/// A skeleton data asset by name ("Player", "PinguinBones"): one shared instance per name for the run,
/// which every skeleton component and every copy of it refers to. Its table is built from the
/// registered builder on first use and cached; <see cref="Clear"/> drops the cache (the scene warm-up).
/// A name without a registered table is accepted and gives an empty skeleton.
/// </summary>
public sealed class SkeletonDataAsset : DataAsset
{
    static readonly Dictionary<string, Func<SkeletonData>> builders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SkeletonDataAsset> assets = new(StringComparer.Ordinal);

    SkeletonData? data;
    bool warnedMissing;

    SkeletonDataAsset(string name) => Name = name;

    /// <summary>Registers the table of an asset name; replaces an earlier one and drops its cached data.</summary>
    public static void Register(string name, Func<SkeletonData> build)
    {
        builders[name] = build;
        if (assets.TryGetValue(name, out var asset)) asset.Clear();
    }

    public static void Register(SkeletonBuilder table) => Register(table.Name, table.Build);

    /// <summary>The asset of that name (made on first request, also for a name with no table).</summary>
    public static SkeletonDataAsset Get(string name)
    {
        if (!assets.TryGetValue(name, out var asset)) assets[name] = asset = new SkeletonDataAsset(name);
        return asset;
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    public bool HasTable => builders.ContainsKey(Name);

    /// <summary>
    /// The parsed table, built on first use. <paramref name="quiet"/> asks for no log line when the
    /// name has no table (the warm-up asks this way); otherwise that is warned about once.
    /// </summary>
    public SkeletonData GetSkeletonData(bool quiet = false)
    {
        if (!builders.TryGetValue(Name, out var build))
        {
            if (!quiet && !warnedMissing)
            {
                warnedMissing = true;
                Log.Warning($"Skeleton data \"{Name}\" has no table; it is drawn and animated as an empty skeleton");
            }
            return data ??= SkeletonData.Empty(Name);
        }
        if (data is not null) return data;
        try { data = build(); }
        catch (Exception e)
        {
            Log.Error($"Building skeleton data \"{Name}\" failed: {e.GetType().Name}: {e.Message}");
            data = SkeletonData.Empty(Name);
        }
        return data;
    }

    /// <summary>Drops the cached table; the next use builds it again. Skeletons already made keep theirs.</summary>
    public void Clear() => data = null;

    public override string ToString() => Name;

    /// <summary>A fresh run: cached tables are dropped, registrations stay.</summary>
    internal static void ResetCaches()
    {
        foreach (var asset in assets.Values)
        {
            asset.data = null;
            asset.warnedMissing = false;
        }
    }
}

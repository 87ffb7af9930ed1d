namespace Kavel.Engine;

/// <summary>A text file shipped with the game (tables, localisation, JSON), loaded by resource path.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
    public override string ToString() => Text;
}

/// <summary>
/// Base of data assets: one shared, mutable instance per resource path for the whole run, so every
/// holder of the path sees the same record. Copies of objects share them too.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; internal set; } = "";
}

/// <summary>
/// Resources by path, as "Prefabs/EnemyScore" or "CSVSpawns/normal": object templates built once from
/// code, data assets made once per run, and text assets read from the content folder
/// ("Content/Resources" beside the executable) or registered directly. An unknown path is logged
/// and gives null.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<GameObject>> templateBuilders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<DataAsset>> assetFactories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, DataAsset> assets = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    static readonly Dictionary<string, TextAsset?> textCache = new(StringComparer.Ordinal);

    static readonly string[] TextExtensions = [".txt", ".csv", ".json", ".xml", ".bytes"];

    /// <summary>The folder text assets are read from.</summary>
    public static string ContentRoot { get; set; } = DefaultContentRoot();

    static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "Content", "Resources");

    /// <summary>Registers how a template is built; it is built on first use and kept.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        templateBuilders[path] = build;
        templates.Remove(path);
    }

    public static void RegisterAsset(string path, Func<DataAsset> factory)
    {
        assetFactories[path] = factory;
        assets.Remove(path);
    }

    public static void RegisterText(string path, string text)
    {
        texts[path] = text;
        textCache.Remove(path);
    }

    public static bool Exists(string path) =>
        templateBuilders.ContainsKey(path) || assetFactories.ContainsKey(path) || texts.ContainsKey(path) || FindTextFile(path) is not null;

    /// <summary>Loads by path: a template (GameObject), a data asset or a text asset. Unknown: logged, null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        object? found = null;
        if (typeof(T) == typeof(GameObject)) found = LoadTemplate(path);
        else if (typeof(T) == typeof(TextAsset)) found = LoadText(path);
        else if (typeof(DataAsset).IsAssignableFrom(typeof(T)) || typeof(T) == typeof(object)) found = (object?)LoadAsset(path) ?? LoadTemplate(path) ?? (object?)LoadText(path);
        if (found is null)
        {
            Log.Error($"Resource not found: '{path}' ({typeof(T).Name})");
            return null;
        }
        if (found is not T typed)
        {
            Log.Error($"Resource '{path}' is a {found.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        return typed;
    }

    static GameObject? LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out var t)) return t;
        if (!templateBuilders.TryGetValue(path, out var build)) return null;
        GameObject built;
        try { built = build(); }
        catch (Exception e)
        {
            Log.Error($"Building template '{path}' failed: {e.GetType().Name}: {e.Message}");
            return null;
        }
        if (!built.isTemplate) Log.Warning($"Template '{path}' was built as a live object; build it with GameObject.CreateTemplate");
        templates[path] = built;
        return built;
    }

    static DataAsset? LoadAsset(string path)
    {
        if (assets.TryGetValue(path, out var a)) return a;
        // A font's resource path works before anything asked the fonts for it (and after a reset).
        if (!assetFactories.TryGetValue(path, out var factory) && !(Fonts.RegisterResource(path) && assetFactories.TryGetValue(path, out factory)))
            return null;
        try { a = factory(); }
        catch (Exception e)
        {
            Log.Error($"Making data asset '{path}' failed: {e.GetType().Name}: {e.Message}");
            return null;
        }
        a.Name = path[(path.LastIndexOf('/') + 1)..];
        assets[path] = a;
        return a;
    }

    static TextAsset? LoadText(string path)
    {
        if (textCache.TryGetValue(path, out var cached)) return cached;
        TextAsset? asset = null;
        string name = path[(path.LastIndexOf('/') + 1)..];
        if (texts.TryGetValue(path, out var text)) asset = new TextAsset(name, text);
        else if (FindTextFile(path) is { } file)
        {
            try { asset = new TextAsset(name, File.ReadAllText(file)); }
            catch (IOException e) { Log.Error($"Reading resource '{path}' failed: {e.Message}"); }
        }
        if (asset is not null) textCache[path] = asset;
        return asset;
    }

    /// <summary>
    /// The paths of the text assets directly in <paramref name="folder"/> ("Locals"), registered or read
    /// from the content folder, in ordinal order: a table split over several files is read the same on
    /// every machine.
    /// </summary>
    public static List<string> TextPaths(string folder)
    {
        folder = folder.TrimEnd('/');
        var found = new SortedSet<string>(StringComparer.Ordinal);
        string prefix = folder + "/";
        foreach (var path in texts.Keys)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && path.IndexOf('/', prefix.Length) < 0) found.Add(path);
        if (!folder.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(folder))
        {
            var dir = Path.Combine(ContentRoot, folder);
            if (Directory.Exists(dir))
                foreach (var file in Directory.EnumerateFiles(dir))
                    if (Array.IndexOf(TextExtensions, Path.GetExtension(file)) >= 0)
                        found.Add(prefix + Path.GetFileNameWithoutExtension(file));
        }
        return [.. found];
    }

    static string? FindTextFile(string path)
    {
        // Resource paths are the game's own constants, but never let one climb out of the content folder.
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        foreach (var ext in TextExtensions)
        {
            var file = Path.Combine(ContentRoot, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>Drops the built templates and data assets (a fresh run); registrations stay.</summary>
    internal static void Reset(bool clearRegistrations)
    {
        templates.Clear();
        assets.Clear();
        textCache.Clear();
        if (!clearRegistrations) return;
        templateBuilders.Clear();
        assetFactories.Clear();
        texts.Clear();
    }
}

namespace Kavel.Engine;

/// <summary>
/// The player's preferences (volumes, sensitivities, language, ...): named int, float and text values,
/// written through to "prefs.json" in the data folder on every change. Values keep their type: reading
/// a key as another type than it was set with gives the default, as does a missing key. The file is
/// read on first use and again whenever the data folder moves (each headless run has its own folder)
/// or <see cref="Reload"/> is called. A file that cannot be read is logged and kept beside the new one
/// (see <see cref="StoreFile"/>); the defaults apply until the next change writes a fresh file.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    static readonly StoreFile file = new(FileName, "Preferences") { IsWhole = static text => TypedValues.Parse(text, out _) is not null };
    static TypedValues values = new();
    static string? loadedFrom;

    public static bool HasKey(string key) => Values.Has(key);

    public static int GetInt(string key, int defaultValue = 0) => Values.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Values.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Values.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Set(key, TypedValue.Of(value));

    public static void SetFloat(string key, float value) => Set(key, TypedValue.Of(value));

    public static void SetString(string key, string value)
    {
        if (value is null)
        {
            Log.Error($"Preferences: null text for \"{key}\" not stored");
            return;
        }
        Set(key, TypedValue.Of(value));
    }

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Write();
    }

    public static void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        Write();
    }

    /// <summary>Everything is written at once already; kept so callers that save explicitly read plainly.</summary>
    public static void Save() { }

    /// <summary>Reads the file again (tests, or after the file was replaced from outside).</summary>
    public static void Reload() => loadedFrom = null;

    /// <summary>The path of the preference file in the current data folder.</summary>
    public static string FilePath => file.Path;

    internal static void Reset() => loadedFrom = null;

    static void Set(string key, TypedValue value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("Preferences: a value without a name is not stored");
            return;
        }
        var store = Values;
        if (store.TryGet(key, out var old) && old == value) return;
        store.Set(key, value);
        Write();
    }

    static void Write() => file.Write(values.ToJson(withStamps: false));

    static TypedValues Values
    {
        get
        {
            var folder = DataFolder.Path;
            if (!ReferenceEquals(folder, loadedFrom)) Load(folder);
            return values;
        }
    }

    static void Load(string folder)
    {
        loadedFrom = folder;
        values = new TypedValues();
        if (file.Read(out var text) != StoreFileState.Loaded) return;
        var parsed = TypedValues.Parse(text, out var problem);
        if (parsed is null)
        {
            file.MarkCorrupt(problem);
            Log.Warning("Preferences: using the defaults");
            return;
        }
        values = parsed;
    }
}

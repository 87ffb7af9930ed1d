using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kavel.Engine;

/// <summary>
/// The games service's achievements. The game registers its table from achievement names to the
/// service's ids (<see cref="RegisterAchievement"/>); <see cref="Unlock"/> takes a service id, as the
/// service itself does. Unlocked ids are logged and kept in "achievements.json" in the data folder, in
/// the order they were unlocked; unlocking again changes nothing. A damaged file is logged and kept
/// beside the new one (see <see cref="StoreFile"/>); the service then starts with nothing unlocked.
/// </summary>
public static class GamesService
{
    public const string FileName = "achievements.json";
    const int Format = 1;

    // Room for every achievement's id, so an unlock during play writes the file without growing a buffer.
    const int ExpectedFileSize = 4 * 1024;

    static readonly StoreFile file = new(FileName, "Games service") { IsWhole = static text => TryParse(text, out _, out _), ExpectedSize = ExpectedFileSize };
    static readonly Dictionary<string, string> idsByName = new(StringComparer.Ordinal);
    static readonly HashSet<string> knownIds = new(StringComparer.Ordinal);
    // An achievement may unlock during play: its log line is made when it is registered.
    static readonly Dictionary<string, string> unlockedLines = new(StringComparer.Ordinal);
    static readonly List<string> unlocked = new();
    static readonly HashSet<string> unlockedSet = new(StringComparer.Ordinal);
    static string? loadedFrom;

    /// <summary>Adds or replaces one entry of the table from achievement name to service id.</summary>
    public static void RegisterAchievement(string name, string serviceId)
    {
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(serviceId))
        {
            Log.Error($"Games service: achievement \"{name}\" needs a name and an id");
            return;
        }
        idsByName[name] = serviceId;
        knownIds.Clear();
        foreach (var id in idsByName.Values) knownIds.Add(id);
        if (!unlockedLines.ContainsKey(serviceId)) unlockedLines[serviceId] = "Games service: achievement unlocked: " + serviceId;
    }

    public static void RegisterAchievements(IEnumerable<KeyValuePair<string, string>> table)
    {
        foreach (var (name, id) in table) RegisterAchievement(name, id);
    }

    /// <summary>The service id of an achievement name; "" when the table has none.</summary>
    public static string IdOf(string name) => name is not null && idsByName.TryGetValue(name, out var id) ? id : "";

    public static IReadOnlyDictionary<string, string> Table => idsByName;

    /// <summary>Unlocks the achievement with that service id. An id that is not in the table is logged and ignored.</summary>
    public static void Unlock(string serviceId)
    {
        if (string.IsNullOrEmpty(serviceId) || !knownIds.Contains(serviceId))
        {
            Log.Warning($"Games service: no achievement has the id \"{serviceId}\"");
            return;
        }
        EnsureLoaded();
        if (!unlockedSet.Add(serviceId)) return;
        unlocked.Add(serviceId);
        Log.Info(unlockedLines[serviceId]);
        Write();
    }

    public static bool IsUnlocked(string serviceId)
    {
        EnsureLoaded();
        return serviceId is not null && unlockedSet.Contains(serviceId);
    }

    /// <summary>The unlocked ids, in the order they were unlocked.</summary>
    public static IReadOnlyList<string> Unlocked
    {
        get
        {
            EnsureLoaded();
            return unlocked;
        }
    }

    /// <summary>Reads the unlocked ids now if they are not read yet (a level's load), so an unlock during play reads no file.</summary>
    public static void Preload() => EnsureLoaded();

    /// <summary>Reads the file again on next use.</summary>
    public static void Reload() => loadedFrom = null;

    internal static void Reset(bool clearRegistrations)
    {
        loadedFrom = null;
        unlocked.Clear();
        unlockedSet.Clear();
        if (!clearRegistrations) return;
        idsByName.Clear();
        knownIds.Clear();
        unlockedLines.Clear();
    }

    static void EnsureLoaded()
    {
        var folder = DataFolder.Path;
        if (ReferenceEquals(folder, loadedFrom)) return;
        loadedFrom = folder;
        unlocked.Clear();
        unlockedSet.Clear();
        if (file.Read(out var text) != StoreFileState.Loaded) return;
        if (!TryParse(text, out var ids, out var problem))
        {
            file.MarkCorrupt(problem);
            return;
        }
        foreach (var id in ids)
            if (unlockedSet.Add(id)) unlocked.Add(id);
    }

    static bool TryParse(string text, out List<string> ids, out string problem)
    {
        ids = new List<string>();
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int f) || f != Format)
            {
                problem = "unknown format";
                return false;
            }
            if (!root.TryGetProperty("unlocked", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problem = "no \"unlocked\" list";
                return false;
            }
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(item.GetString()))
                {
                    problem = "an entry is not an id";
                    return false;
                }
                ids.Add(item.GetString()!);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException: an id whose escapes decode to no text (a lone surrogate).
            problem = $"not valid JSON: {e.Message}";
            return false;
        }
    }

    // The file's text is written into kept buffers: an unlock during play allocates nothing for it.
    static readonly ArrayBufferWriter<byte> written = new(ExpectedFileSize);
    static readonly Utf8JsonWriter writer = new(written, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    static void Write()
    {
        written.ResetWrittenCount();
        writer.Reset(written);
        writer.WriteStartObject();
        writer.WriteNumber("format", Format);
        writer.WriteStartArray("unlocked");
        foreach (var id in unlocked) writer.WriteStringValue(id);
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.Flush();
        file.Write(written.WrittenSpan);
    }
}

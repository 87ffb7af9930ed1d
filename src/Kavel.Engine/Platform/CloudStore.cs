namespace Kavel.Engine;

/// <summary>How the headless cloud service comes up: at once, after some seconds of real time, or never.</summary>
public enum CloudReadiness { AtOnce, AfterSeconds, Never }

/// <summary>
/// The cloud key store: named text, int and float values with defaults, read and written in a local
/// copy; <see cref="Save"/> uploads the copy, which here means writing "cloud.json" in the data folder.
/// Every write is stamped, and when the local copy meets the stored one (at each save) the later
/// write of each name wins, so two copies of the game sharing the file lose nothing to each other.
/// <para>
/// The service is "ready" once it is up (scripted for headless runs, see <see cref="SetReadiness"/>) and
/// its copy is sound. A damaged store file is logged and set aside (kept beside the new one); the store
/// then starts empty and ready, so the player's next progress is saved to a fresh file. Only a file that
/// could not be read or moved aside keeps the store not ready, until the first successful
/// <see cref="Save"/> or <see cref="AcknowledgeDamage"/> settles it. Readiness gates only the notification and the scene loader: the
/// local copy can be read, written and saved at any time (the file is the whole service here).
/// </para>
/// </summary>
public static class CloudStore
{
    public const string FileName = CloudKeyStore.FileName;

    static CloudKeyStore? store;
    static string? storeFolder;
    static CloudReadiness readiness;
    static double upAt;
    static bool announced;
    static readonly List<Action> waiting = new();

    /// <summary>The source of write stamps, in milliseconds (UTC wall clock); tests may pin it.</summary>
    internal static Func<long> Clock { get; set; } = DefaultClock;

    static long DefaultClock() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Raised once when the store becomes ready; see also <see cref="WhenReady"/>.</summary>
    public static event Action? Ready;

    /// <summary>The service is up and the local copy is sound.</summary>
    public static bool IsReady => ServiceUp && !Store.IsDamaged;

    /// <summary>The store file was damaged at start and that is not settled yet (see the class notes).</summary>
    public static bool IsDamaged => Store.IsDamaged;

    public static CloudReadiness Readiness => readiness;

    /// <summary>
    /// Scripts when the service comes up: at once (the default), <paramref name="seconds"/> of real time
    /// from now, or never.
    /// </summary>
    public static void SetReadiness(CloudReadiness mode, float seconds = 0f)
    {
        readiness = mode;
        upAt = Time.UnscaledClock + Math.Max(0f, seconds);
        announced = false;
    }

    /// <summary>Runs <paramref name="action"/> now when ready, else once when the store becomes ready.</summary>
    public static void WhenReady(Action action)
    {
        if (IsReady) Run(action);
        else waiting.Add(action);
    }

    public static bool HasKey(string name) => Store.HasKey(name);

    public static string GetString(string name, string defaultValue = "") => Store.GetString(name, defaultValue);

    public static int GetInt(string name, int defaultValue = 0) => Store.GetInt(name, defaultValue);

    public static float GetFloat(string name, float defaultValue = 0f) => Store.GetFloat(name, defaultValue);

    public static void SetString(string name, string value) => Store.SetString(name, value);

    /// <summary>A text written over in place, for one stored again and again (a slot at every stage change): once its room has grown, nothing is allocated.</summary>
    public static void SetText(string name, ReadOnlySpan<char> value) => Store.SetText(name, value);

    /// <summary>Makes room now (a level's start) for a text that play will write over in place; the value stays as it is.</summary>
    public static void ReserveText(string name, int capacity) => Store.ReserveText(name, capacity);

    public static void SetInt(string name, int value) => Store.SetInt(name, value);

    public static void SetFloat(string name, float value) => Store.SetFloat(name, value);

    /// <summary>
    /// Uploads the local copy (merging in later writes found in the stored one). False when it failed.
    /// <paramref name="inBackground"/>: the upload goes on while the game does (a save during play);
    /// true means it was started, and a failure is logged when it happens.
    /// </summary>
    public static bool Save(bool inBackground = false)
    {
        bool wasDamaged = Store.IsDamaged;
        bool ok = Store.Save(inBackground);
        if (wasDamaged && !Store.IsDamaged) Step();
        return ok;
    }

    /// <summary>Accepts a damaged start without saving: the store goes on empty and can become ready.</summary>
    public static void AcknowledgeDamage()
    {
        Store.AcknowledgeDamage();
        Step();
    }

    /// <summary>Drops the local copy; the next use reads the store file again.</summary>
    public static void Reload()
    {
        storeFolder = null;
        announced = false;
    }

    public static string FilePath => Store.FilePath;

    static bool ServiceUp => readiness switch
    {
        CloudReadiness.AtOnce => true,
        CloudReadiness.AfterSeconds => Time.UnscaledClock + 1e-9 >= upAt,
        _ => false,
    };

    static CloudKeyStore Store
    {
        get
        {
            var folder = DataFolder.Path;
            if (store is null || !ReferenceEquals(folder, storeFolder))
            {
                store = new CloudKeyStore(folder: null, Clock);
                storeFolder = folder;
            }
            return store;
        }
    }

    /// <summary>Each frame (step 1): announces the store once it turns ready.</summary>
    internal static void Step()
    {
        if (announced || !IsReady) return;
        announced = true;
        Log.Info("Cloud store: ready");
        Run(Ready);
        if (waiting.Count == 0) return;
        var due = waiting.ToArray();
        waiting.Clear();
        foreach (var action in due) Run(action);
    }

    static void Run(Action? action)
    {
        if (action is null) return;
        foreach (var handler in action.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Error($"Cloud store ready handler failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    internal static void Reset()
    {
        store = null;
        storeFolder = null;
        readiness = CloudReadiness.AtOnce;
        upAt = 0;
        announced = false;
        waiting.Clear();
        Ready = null;
        Clock = DefaultClock;
    }
}

/// <summary>One copy of the cloud key store over its file (the game has one; tests make a second to play another device).</summary>
internal sealed class CloudKeyStore
{
    public const string FileName = "cloud.json";

    /// <summary>Room kept for the file's bytes; the store is saved at every stage change, and its buffers only grow past this.</summary>
    const int ExpectedFileSize = 64 * 1024;

    readonly StoreFile file;
    readonly TypedValues.Writer writer = new(ExpectedFileSize);
    readonly Func<long> clock;
    TypedValues values = new();
    long lastStamp;
    bool loaded;

    public CloudKeyStore(string? folder, Func<long> clock)
    {
        file = new StoreFile(FileName, "Cloud store") { FolderOverride = folder, IsWhole = static text => TypedValues.Parse(text, out _) is not null, ExpectedSize = ExpectedFileSize };
        this.clock = clock;
    }

    bool damaged;

    public bool IsDamaged
    {
        get
        {
            if (!loaded) Load();
            return damaged;
        }
    }

    public string FilePath => file.Path;

    public bool HasKey(string name) => Values.Has(name);

    public string GetString(string name, string fallback) => Values.GetString(name, fallback);

    public int GetInt(string name, int fallback) => Values.GetInt(name, fallback);

    public float GetFloat(string name, float fallback) => Values.GetFloat(name, fallback);

    public void SetString(string name, string value)
    {
        if (value is null)
        {
            Log.Error($"Cloud store: null text for \"{name}\" not stored");
            return;
        }
        Set(name, TypedValue.Of(value, NextStamp()));
    }

    public void SetText(string name, ReadOnlySpan<char> value)
    {
        var buffer = Values.TryGet(name, out var old) && old.Buffer is { } kept ? kept
            : pendingBuffers.Remove(name, out var ahead) ? ahead : new TextBuffer();
        buffer.Set(value);
        Set(name, new TypedValue(ValueKind.String, 0, 0f, null, NextStamp(), buffer));
    }

    public void ReserveText(string name, int capacity)
    {
        if (Values.TryGet(name, out var v) && v.Kind != ValueKind.String) return;
        if (v.Buffer is { } kept)
        {
            kept.Reserve(capacity);
            return;
        }
        var buffer = new TextBuffer();
        string text = v.Text ?? "";
        buffer.Reserve(Math.Max(capacity, text.Length * 2));
        buffer.Adopt(text);
        // The same value at the same stamp, now in a buffer: not a write. A missing one stays missing.
        if (v.Text is not null) Values.Set(name, v with { Text = null, Buffer = buffer });
        else pendingBuffers[name] = buffer;
    }

    /// <summary>Buffers made ahead for texts not stored yet; the first write takes its own.</summary>
    readonly Dictionary<string, TextBuffer> pendingBuffers = new(StringComparer.Ordinal);

    public void SetInt(string name, int value) => Set(name, TypedValue.Of(value, NextStamp()));

    public void SetFloat(string name, float value) => Set(name, TypedValue.Of(value, NextStamp()));

    void Set(string name, TypedValue value)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("Cloud store: a value without a name is not stored");
            return;
        }
        Values.Set(name, value);
    }

    (int Count, string Line) savedLine = (-1, "");

    public bool Save(bool inBackground = false)
    {
        var local = Values;
        // Meet the stored copy first: another copy of the game may have saved since this one read it.
        // A file untouched since this copy last read or wrote it holds nothing new.
        if (!file.Unchanged())
        {
            var state = file.Read(out var text);
            if (state == StoreFileState.Loaded)
            {
                var stored = TypedValues.Parse(text, out var problem);
                if (stored is null) file.MarkCorrupt(problem);
                else Merge(local, stored);
            }
        }
        if (savedLine.Count != local.Count) savedLine = (local.Count, $"Cloud store: saved {local.Count} values");
        // A damaged store's first write is said below, once it is on disk.
        if (inBackground && !damaged)
        {
            // (No write is under way: meeting the stored copy above waited for it.)
            writtenLine = savedLine.Line;
            bool started = file.Writable && file.WriteInBackground(writer.Write(local, withStamps: true), whenWritten ??= WhenWritten);
            if (!started) Log.Error("Cloud store: save failed; the values stay in the local copy");
            return started;
        }
        if (!file.Writable || !file.Write(writer.Write(local, withStamps: true)))
        {
            Log.Error("Cloud store: save failed; the values stay in the local copy");
            return false;
        }
        Log.Info(savedLine.Line);
        if (damaged)
        {
            damaged = false;
            Log.Info("Cloud store: a new store file was written; the damaged one stays beside it");
        }
        return true;
    }

    Action<bool>? whenWritten;
    // The line of the save being written in the background (set before it starts, read when it ends).
    string writtenLine = "";

    void WhenWritten(bool ok)
    {
        if (ok) Log.Info(writtenLine);
        else Log.Error("Cloud store: save failed; the values stay in the local copy");
    }

    public void AcknowledgeDamage()
    {
        if (!IsDamaged) return;
        damaged = false;
        Log.Warning("Cloud store: going on with an empty store; the damaged file stays beside it");
    }

    void Merge(TypedValues local, TypedValues stored)
    {
        int taken = 0;
        foreach (var (name, theirs) in stored.All)
        {
            lastStamp = Math.Max(lastStamp, theirs.Written);
            if (local.TryGet(name, out var ours) && ours.Written >= theirs.Written) continue;
            local.Set(name, theirs);
            taken++;
        }
        if (taken > 0) Log.Info($"Cloud store: {taken} later values taken from the stored copy");
    }

    /// <summary>
    /// Wall-clock milliseconds, but always past every stamp seen, so a write is later than all it has
    /// seen even when clocks disagree or stand still.
    /// </summary>
    long NextStamp()
    {
        _ = Values;
        lastStamp = Math.Max(clock(), lastStamp + 1);
        return lastStamp;
    }

    TypedValues Values
    {
        get
        {
            if (!loaded) Load();
            return values;
        }
    }

    void Load()
    {
        loaded = true;
        values = new TypedValues();
        var state = file.Read(out var text);
        if (state == StoreFileState.Loaded)
        {
            var parsed = TypedValues.Parse(text, out var problem);
            if (parsed is not null)
            {
                values = parsed;
                foreach (var (_, v) in values.All) lastStamp = Math.Max(lastStamp, v.Written);
                return;
            }
            file.MarkCorrupt(problem);
            state = StoreFileState.Damaged;
        }
        if (state == StoreFileState.Missing) return;
        // A bad file that was set aside is kept where the log says; the store goes on empty and ready, so
        // what the player does next is saved. Only a file left in place (it could not be read or moved)
        // holds the store back, since writing would go over it.
        if (file.Writable)
        {
            Log.Error("Cloud store: started empty; the damaged file is kept beside the new one");
            return;
        }
        damaged = true;
        Log.Error("Cloud store: started empty; not ready until a save or an acknowledgement settles it");
    }
}

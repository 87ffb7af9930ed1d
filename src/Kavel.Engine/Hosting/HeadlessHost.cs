namespace Kavel.Engine;

/// <summary>
/// Runs the game without a window or sound device: every frame advances the clock by a fixed real step
/// (1/60 s unless set) as fast as the machine runs, input comes from a script, nothing is drawn.
/// Tests drive whole sessions of play through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly FrameLoop loop;

    /// <summary>The temporary data folder this host made and removes; null when the caller gave one.</summary>
    string? temporaryFolder;

    /// <summary>The latest host: a new one ends the run of the one before, whose temporary folder then goes.</summary>
    static HeadlessHost? latest;

    static HeadlessHost() => AppDomain.CurrentDomain.ProcessExit += (_, _) => latest?.Dispose();

    /// <summary>
    /// Starts a fresh run: all engine state is reset, the random source seeded, and the data folder set
    /// to <paramref name="dataFolder"/> (a new temporary folder when none is given). The temporary folder
    /// is removed when the host is disposed, when the next host starts (there is one engine, so that ends
    /// this run) or when the process exits; a folder the caller gave is never removed.
    /// </summary>
    public HeadlessHost(int seed = 1, float frameStep = 1f / 60f, string? dataFolder = null)
    {
        EngineRuntime.Reset();
        Log.ClearEntries();
        Rng.Seed(seed);
        string? given = dataFolder is null ? null : System.IO.Path.GetFullPath(dataFolder);
        if (latest is { } previous)
        {
            // A new run in the folder of the one before takes that folder over (a "later start" of the game).
            if (given is not null && previous.temporaryFolder == given)
            {
                temporaryFolder = given;
                previous.temporaryFolder = null;
            }
            previous.Dispose();
        }
        if (given is null) given = temporaryFolder = Directory.CreateTempSubdirectory("kavel-run-").FullName;
        DataFolder.Path = given;
        latest = this;
        FrameStep = frameStep;
        Input = new ScriptedInput();
        loop = new FrameLoop(Input, renderer: null) { MaxUnscaledDelta = float.MaxValue };
    }

    /// <summary>The real length of every frame, in seconds.</summary>
    public float FrameStep { get; set; }

    public ScriptedInput Input { get; }

    public FrameLoop Loop => loop;

    /// <summary>Loads a scene at once, as the host does for the first scene.</summary>
    public bool LoadScene(string name) => SceneManager.LoadNow(name);

    /// <summary>True once the game quit: the run is over, and the run helpers below run no more frames.</summary>
    public bool HasQuit => Application.QuitRequested;

    public void RunFrame()
    {
        if (!HasQuit) loop.Step(FrameStep);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !HasQuit; i++) loop.Step(FrameStep);
    }

    /// <summary>Runs frames until this much scaled (or real) time has passed.</summary>
    public void RunSeconds(float seconds, bool scaled = true, int maxFrames = 1_000_000)
    {
        double start = scaled ? Time.ScaledClock : Time.UnscaledClock;
        for (int i = 0; i < maxFrames && !HasQuit; i++)
        {
            double now = scaled ? Time.ScaledClock : Time.UnscaledClock;
            if (now - start + Time.Epsilon >= seconds) return;
            loop.Step(FrameStep);
        }
    }

    /// <summary>Removes the temporary data folder, if this host made one.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(latest, this)) latest = null;
        StoreFile.Settle(); // a save still being written would bring the folder back
        var folder = temporaryFolder;
        temporaryFolder = null;
        if (folder is null) return;
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The temporary data folder {folder} could not be removed: {e.Message}");
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames && !HasQuit; i++)
        {
            if (condition()) return true;
            loop.Step(FrameStep);
        }
        return condition();
    }
}

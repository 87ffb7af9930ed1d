namespace Kavel.Engine.Tests.Core;

/// <summary>
/// Base of the core tests: every test starts a fresh headless run and an empty trace. Components in
/// the tests write what happened into <see cref="Trace"/>, so a test reads the order of events.
/// </summary>
public abstract class CoreTest
{
    public static readonly List<string> Trace = new();

    protected readonly HeadlessHost Host;

    protected CoreTest()
    {
        Host = new HeadlessHost();
        Trace.Clear();
    }

    /// <summary>Registers a scene under <paramref name="name"/> and loads it at once.</summary>
    protected void Load(string name, Action build)
    {
        SceneManager.Register(name, build);
        Assert.True(Host.LoadScene(name));
    }

    /// <summary>The trace since the last call, then clears it.</summary>
    protected static List<string> Take()
    {
        var copy = Trace.ToList();
        Trace.Clear();
        return copy;
    }

    protected static bool Logged(string text, LogLevel level = LogLevel.Error) => Log.Contains(text, level);

    protected static int ErrorCount() => Log.Entries.Count(e => e.Level == LogLevel.Error);
}

/// <summary>Records the lifecycle callbacks (not the per-frame ones) as "name.Callback".</summary>
public class Recorder : Behaviour
{
    protected override void Awake() => Trace("Awake");
    protected override void OnEnable() => Trace("OnEnable");
    protected override void OnDisable() => Trace("OnDisable");
    protected override void Start() => Trace("Start");
    protected override void OnDestroy() => Trace("OnDestroy");
    protected override void OnSceneLoaded(string sceneName) => Trace($"OnSceneLoaded({sceneName})");

    public void Trace(string what) => CoreTest.Trace.Add($"{Name}.{what}");
}

/// <summary>A recorder that also records its physics-step, per-frame and after-update calls.</summary>
public class FrameRecorder : Recorder
{
    protected override void FixedUpdate() => Trace("FixedUpdate");
    protected override void Update() => Trace("Update");
    protected override void LateUpdate() => Trace("LateUpdate");
}

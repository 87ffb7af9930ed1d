namespace Kavel.Engine;

/// <summary>One analytics event as the sink received it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters);

/// <summary>Where analytics go. The desktop build has no service; its sink writes the events to the log.</summary>
public interface IAnalyticsSink
{
    void Start(string key, bool debug);
    void LogEvent(AnalyticsEvent e);
}

/// <summary>Logs each event as "Analytics event: name" with its parameters as "key=value" pairs.</summary>
public sealed class LogAnalyticsSink : IAnalyticsSink
{
    public void Start(string key, bool debug) { }

    public void LogEvent(AnalyticsEvent e)
    {
        if (e.Parameters.Count == 0)
        {
            Log.Info($"Analytics event: {e.Name}");
            return;
        }
        Log.Info($"Analytics event: {e.Name} {{{string.Join(", ", e.Parameters.Select(p => p.Key + "=" + p.Value))}}}");
    }
}

/// <summary>
/// The analytics service: started once with the platform's key and a debug flag, then fed events with
/// or without text parameters. The key is configuration (<see cref="ConfiguredKey"/>) and is never
/// written to the log. Events before the start are still handed on, with a warning.
/// </summary>
public static class Analytics
{
    public const string KeyVariable = "KAVEL_ANALYTICS_KEY";

    static readonly List<AnalyticsEvent> events = new();
    static IAnalyticsSink sink = new LogAnalyticsSink();

    /// <summary>The key set in configuration when the environment has none; empty by default.</summary>
    public static string KeySetting { get; set; } = "";

    /// <summary>The key from the environment (<see cref="KeyVariable"/>), else <see cref="KeySetting"/>.</summary>
    public static string ConfiguredKey =>
        Environment.GetEnvironmentVariable(KeyVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : KeySetting;

    public static IAnalyticsSink Sink
    {
        get => sink;
        set => sink = value ?? new LogAnalyticsSink();
    }

    public static bool IsStarted { get; private set; }

    public static bool DebugMode { get; private set; }

    /// <summary>The events of this run, in order (tests).</summary>
    public static IReadOnlyList<AnalyticsEvent> Events => events;

    public static void Start(string key, bool debug)
    {
        key ??= "";
        DebugMode = debug;
        IsStarted = true;
        Log.Info($"Analytics started ({(key.Length > 0 ? "key set" : "no key")}, debug {(debug ? "on" : "off")})");
        try { sink.Start(key, debug); }
        catch (Exception e) { Log.Error($"Analytics start failed: {e.GetType().Name}: {e.Message}"); }
    }

    public static void LogEvent(string name) => Submit(name, []);

    public static void LogEvent(string name, IEnumerable<KeyValuePair<string, string>> parameters) =>
        Submit(name, parameters?.ToArray() ?? []);

    static void Submit(string name, KeyValuePair<string, string>[] parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Analytics: an event without a name is dropped");
            return;
        }
        if (!IsStarted) Log.Warning($"Analytics: event \"{name}\" before the service started");
        var e = new AnalyticsEvent(name, parameters);
        events.Add(e);
        try { sink.LogEvent(e); }
        catch (Exception ex) { Log.Error($"Analytics event \"{name}\" failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    internal static void Reset()
    {
        events.Clear();
        IsStarted = false;
        DebugMode = false;
    }
}

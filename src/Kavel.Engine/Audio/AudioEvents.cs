using System.Diagnostics.CodeAnalysis;

namespace Kavel.Engine;

/// <summary>
/// The event table: every sound the game can ask for, by path ("event:/SFX/…", "event:/VO/…",
/// "event:/MUSIC/…"). Content registers it once at start-up; it survives run resets. A path that is not
/// in the table gives a silent instance: story event names double as sound names, so asking for a sound
/// that does not exist is normal and only noted once in the log.
/// </summary>
public static class AudioEvents
{
    public const string SfxPrefix = "event:/SFX/";
    public const string VoicePrefix = "event:/VO/";
    public const string MusicPrefix = "event:/MUSIC/";

    static readonly Dictionary<string, AudioEvent> table = new(StringComparer.Ordinal);
    static readonly HashSet<string> unknownRequested = new(StringComparer.Ordinal);

    /// <summary>Adds an event, replacing one of the same path. An unplayable description is logged and skipped.</summary>
    public static bool Register(AudioEvent audioEvent)
    {
        if (audioEvent is null)
        {
            Log.Error("Audio event not registered: no event given");
            return false;
        }
        if (audioEvent.Problem() is { } problem)
        {
            Log.Error($"Audio event '{audioEvent.Path}' not registered: {problem}");
            return false;
        }
        audioEvent.BuildTimeline();
        table[audioEvent.Path] = audioEvent;
        return true;
    }

    public static bool Register(string path, AudioClip clip, bool loop = false, params AudioMarker[] markers) =>
        Register(new AudioEvent(path, clip, loop, markers));

    /// <summary>
    /// Registers a path with a cue made from its own name (<see cref="AudioCueGenerator.ForPath"/>):
    /// a short effect, a voice-like line, a held loop or a music loop, by the path's family.
    /// </summary>
    public static bool RegisterGenerated(string path, bool loop = false) =>
        Register(new AudioEvent(path, AudioCueGenerator.ForPath(path ?? "", loop), loop || IsMusic(path)));

    /// <summary>Registers prefix + name for every name with a generated one-shot cue.</summary>
    public static void RegisterGenerated(string prefix, params string[] names)
    {
        foreach (var name in names) RegisterGenerated(prefix + name);
    }

    /// <summary>Registers prefix + name for every name with a generated held loop.</summary>
    public static void RegisterGeneratedLoops(string prefix, params string[] names)
    {
        foreach (var name in names) RegisterGenerated(prefix + name, loop: true);
    }

    public static bool Contains(string path) => path is not null && table.ContainsKey(path);

    public static bool TryGet(string path, [NotNullWhen(true)] out AudioEvent? audioEvent)
    {
        audioEvent = null;
        return path is not null && table.TryGetValue(path, out audioEvent);
    }

    /// <summary>Every registered event.</summary>
    public static IReadOnlyCollection<AudioEvent> All => table.Values;

    /// <summary>The paths asked for in this run that name no event, so content can be checked against the game.</summary>
    public static IReadOnlyCollection<string> UnknownRequested => unknownRequested;

    /// <summary>The event of a path, or null (noted once per path and run) when there is none.</summary>
    internal static AudioEvent? Resolve(string path)
    {
        if (path is not null && table.TryGetValue(path, out var found)) return found;
        path ??= "";
        if (unknownRequested.Add(path)) Log.Info($"Sound event '{path}' is not in the event table; it plays nothing");
        return null;
    }

    static bool IsMusic(string? path) => path is not null && path.StartsWith(MusicPrefix, StringComparison.Ordinal);

    /// <summary>A new run: forget which unknown paths were asked for.</summary>
    internal static void ResetRun() => unknownRequested.Clear();

    internal static void Clear()
    {
        table.Clear();
        unknownRequested.Clear();
    }
}

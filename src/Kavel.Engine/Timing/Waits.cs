namespace Kavel.Engine;

// What a routine can yield. `yield return null` waits one frame. The waits hold only their length,
// so one instance can be cached and yielded again and again without allocating.

/// <summary>Waits this many seconds of scaled time; 0 or less resumes on the next frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;

    /// <summary>The shared wait of this length: routines that yield the same waits again and again allocate nothing.</summary>
    public static WaitForSeconds Of(float seconds) => SharedWaits<WaitForSeconds>.Of(seconds, static s => new WaitForSeconds(s));
}

/// <summary>Waits this many seconds of real time; goes on while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;

    /// <summary>The shared wait of this length, as <see cref="WaitForSeconds.Of"/>.</summary>
    public static WaitForSecondsRealtime Of(float seconds) => SharedWaits<WaitForSecondsRealtime>.Of(seconds, static s => new WaitForSecondsRealtime(s));
}

/// <summary>Waits by length, made once each; lengths worked out at run time beyond the first thousand get their own.</summary>
static class SharedWaits<T> where T : class
{
    const int MaxKept = 1024;
    static readonly Dictionary<float, T> kept = new();
    static readonly Lock gate = new();

    public static T Of(float seconds, Func<float, T> make)
    {
        lock (gate)
        {
            if (kept.TryGetValue(seconds, out var wait)) return wait;
            wait = make(seconds);
            if (kept.Count < MaxKept) kept[seconds] = wait;
            return wait;
        }
    }
}

/// <summary>Waits until the frame has been drawn (the end-of-frame pass).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits for the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Polls the condition once per routine pass and resumes when it holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Polls the condition once per routine pass and resumes when it no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

using System.Runtime.InteropServices;

namespace Kavel.Engine;

/// <summary>
/// Where the game thread's allocations come from, for hunting the last of them: run with
/// KAVEL_ALLOC_PROBE=1 and the frame loop measures each frame step, behaviour callback, routine step and
/// timed call, and adds what each allocated itself (not counting the calls inside it) to a table while
/// <see cref="Recording"/> is set. Off, it costs nothing: <see cref="On"/> is a constant to compiled code.
/// </summary>
public static class AllocationProbe
{
    public static readonly bool On = Environment.GetEnvironmentVariable("KAVEL_ALLOC_PROBE") is "1" or "time";

    /// <summary>With KAVEL_ALLOC_PROBE=time the table holds each place's own time (stopwatch ticks) instead of bytes: where a frame's time goes.</summary>
    public static readonly bool Timing = Environment.GetEnvironmentVariable("KAVEL_ALLOC_PROBE") == "time";

    static long Now() => Timing ? System.Diagnostics.Stopwatch.GetTimestamp() : GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Adds to the table only while set (the measuring still runs, so nesting stays right).</summary>
    public static bool Recording { get; set; }

    static readonly Dictionary<(Type Where, string What), long> bytes = new(4096);
    const int MaxDepth = 64;
    static readonly long[] starts = new long[MaxDepth];
    static readonly long[] inner = new long[MaxDepth];
    static int depth;

    public static void Begin()
    {
        if (depth < MaxDepth)
        {
            starts[depth] = Now();
            inner[depth] = 0;
        }
        depth++;
    }

    public static void End(Type where, string what) => Close(Now(), where, what, null);

    /// <summary>Ends the measure of a callback, named by its method (looked up after measuring: the lookup allocates).</summary>
    public static void End(Delegate callback) => Close(Now(), null, null, callback);

    static void Close(long now, Type? where, string? what, Delegate? callback)
    {
        if (depth == 0) return;
        depth--;
        if (depth >= MaxDepth) return;
        long total = now - starts[depth];
        if (depth > 0) inner[depth - 1] += total;
        long own = total - inner[depth];
        if (own <= 0 || !Recording) return;
        long before = Now();
        if (callback is not null)
        {
            where = callback.Method.DeclaringType ?? typeof(AllocationProbe);
            what = callback.Method.Name;
        }
        CollectionsMarshal.GetValueRefOrAddDefault(bytes, (where!, what!), out _) += own;
        // The probe's own work is not the caller's.
        long cost = Now() - before;
        for (int i = 0; i < depth; i++) starts[i] += cost;
    }

    /// <summary>The table, most bytes first.</summary>
    public static List<(string Where, long Bytes)> Table() =>
        bytes.OrderByDescending(p => p.Value).Select(p => ($"{p.Key.Where.Name}: {p.Key.What}", p.Value)).ToList();

    public static void Clear() => bytes.Clear();
}

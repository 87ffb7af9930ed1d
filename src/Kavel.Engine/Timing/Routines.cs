using System.Collections;
using System.Reflection;

namespace Kavel.Engine;

/// <summary>Handle of a running routine: a method that waits and goes on, owned by one component.</summary>
public sealed class Routine
{
    internal Behaviour Owner;
    internal string? MethodName;
    internal IEnumerator Current;
    internal Stack<IEnumerator>? Parents;
    internal WaitKind Wait;
    internal double ResumeAt;
    internal long ResumeTick;
    internal Func<bool>? Condition;
    internal bool ConditionWhile;
    internal Routine? Awaited;
    /// <summary>Started without a handle (<see cref="Behaviour.RunRoutine"/>): reused once it is done.</summary>
    internal bool Pooled;

    internal Routine(Behaviour owner, IEnumerator body, string? methodName)
    {
        Owner = owner;
        Current = body;
        MethodName = methodName;
    }

    public bool IsRunning => Wait != WaitKind.Done;

    /// <summary>
    /// Makes room ahead for <paramref name="count"/> handle-less routines of <paramref name="owner"/> running
    /// at once (<see cref="Behaviour.RunRoutine"/>): their records and their places in the lists are made
    /// now, so that starting them later allocates nothing.
    /// </summary>
    public static void Reserve(Behaviour owner, int count) => Routines.Reserve(owner, count);
}

internal enum WaitKind { Frame, ScaledTime, RealTime, EndOfFrame, PhysicsStep, Condition, Routine, Done }

/// <summary>
/// Runs routines in the order they were started. A routine runs at once up to its first wait; waits are
/// checked in the frame's routine pass (after the timed calls), physics waits after each physics step
/// and end-of-frame waits after drawing.
/// </summary>
internal static class Routines
{
    static readonly List<Routine> running = new();
    static readonly List<Routine> pendingAdds = new();
    static int passDepth;
    static bool hasFinished;
    /// <summary>Counts physics steps and end-of-frame passes, so that a wait made during one waits for the next.</summary>
    internal static long PhysicsSteps;
    internal static long EndOfFramePasses;

    public static int Count => running.Count + pendingAdds.Count;

    public static Routine Start(Behaviour owner, IEnumerator body, string? name) => Start(owner, body, name, pooled: false);

    /// <summary>Records of handle-less routines that are done, for the next ones.</summary>
    static readonly Stack<Routine> spare = new();

    /// <summary>A routine nobody holds a handle to: its record comes from, and goes back to, the spare ones.</summary>
    public static void Run(Behaviour owner, IEnumerator body) => Start(owner, body, null, pooled: true);

    public static void Reserve(Behaviour owner, int count)
    {
        if (count <= 0) return;
        var list = owner.routines ??= new List<Routine>(count);
        list.EnsureCapacity(list.Count + count);
        // The owners' reservations add up, since their routines may all run at once; bounded, as the
        // owners of scenes that went do not give theirs back.
        for (int i = 0; i < count && spare.Count < MaxSpare; i++) spare.Push(new Routine(null!, null!, null) { Pooled = true, Wait = WaitKind.Done });
        // Room in the lists for every spare record running at once.
        running.EnsureCapacity(running.Count + pendingAdds.Count + spare.Count);
        pendingAdds.EnsureCapacity(pendingAdds.Count + spare.Count);
    }

    const int MaxSpare = 1024;

    static Routine Start(Behaviour owner, IEnumerator body, string? name, bool pooled)
    {
        Routine routine;
        if (pooled && spare.TryPop(out var reused))
        {
            reused.Owner = owner;
            reused.Current = body;
            reused.MethodName = name;
            reused.Wait = WaitKind.Frame;
            routine = reused;
        }
        else routine = new Routine(owner, body, name) { Pooled = pooled };
        if (owner.destroyed || !owner.GameObject.activeInHierarchy)
        {
            Log.Error($"Routine {name ?? body.GetType().Name} not started: {owner.GameObject.Path} is inactive or destroyed");
            routine.Wait = WaitKind.Done;
            Recycle(routine);
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        Advance(routine);
        if (routine.Wait != WaitKind.Done)
        {
            if (passDepth > 0) pendingAdds.Add(routine);
            else running.Add(routine);
        }
        else Recycle(routine);
        return routine;
    }

    /// <summary>A done handle-less record goes back to the spare ones; others are left to their holders.</summary>
    static void Recycle(Routine r)
    {
        if (!r.Pooled) return;
        r.Owner = null!;
        r.Current = null!;
        r.Parents?.Clear();
        r.Condition = null;
        r.Awaited = null;
        spare.Push(r);
    }

    static readonly Dictionary<(Type, string), MethodInfo?> byName = new();

    public static Routine? StartByName(Behaviour owner, string name, object? argument)
    {
        var type = owner.GetType();
        if (!byName.TryGetValue((type, name), out var method))
        {
            method = Reflect.FindMethod(type, name, m => typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1);
            byName[(type, name)] = method;
        }
        if (method is null)
        {
            Log.Error($"{type.Name} has no routine named '{name}'");
            return null;
        }
        object?[] args = method.GetParameters().Length == 0 ? [] : [argument];
        IEnumerator body;
        try { body = (IEnumerator)method.Invoke(owner, args)!; }
        catch (Exception e)
        {
            Safe.Report(owner, name, e.InnerException ?? e);
            return null;
        }
        return Start(owner, body, name);
    }

    public static void Stop(Routine? routine)
    {
        if (routine is null || routine.Wait == WaitKind.Done) return;
        Finish(routine);
    }

    public static void StopByName(Behaviour owner, string name)
    {
        var list = owner.routines;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count && list[i].MethodName == name) Finish(list[i]);
    }

    public static void StopAll(Behaviour owner)
    {
        var list = owner.routines;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) Finish(list[i]);
    }

    static void Finish(Routine r)
    {
        if (r.Wait == WaitKind.Done) return;
        r.Wait = WaitKind.Done;
        r.Condition = null;
        r.Awaited = null;
        r.Owner.routines?.Remove(r);
        hasFinished = true;
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    static void Advance(Routine r)
    {
        while (true)
        {
            bool more;
            var body = r.Current;
            if (AllocationProbe.On) AllocationProbe.Begin();
            try { more = body.MoveNext(); }
            catch (Exception e)
            {
                if (AllocationProbe.On) AllocationProbe.End(r.Owner.GetType(), body.GetType().Name);
                Safe.Report(r.Owner, $"routine {r.MethodName ?? body.GetType().Name}", e);
                Finish(r);
                return;
            }
            if (AllocationProbe.On) AllocationProbe.End(r.Owner.GetType(), body.GetType().Name);
            if (r.Wait == WaitKind.Done) return; // the routine stopped itself or its owner went away
            if (!more)
            {
                if (r.Parents is { Count: > 0 }) { r.Current = r.Parents.Pop(); continue; }
                Finish(r);
                return;
            }
            switch (r.Current.Current)
            {
                case null:
                    WaitFrames(r);
                    return;
                case WaitForSeconds s:
                    if (s.Seconds <= 0f) { WaitFrames(r); return; }
                    r.Wait = WaitKind.ScaledTime;
                    r.ResumeAt = Time.ScaledClock + s.Seconds;
                    r.ResumeTick = Time.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime s:
                    if (s.Seconds <= 0f) { WaitFrames(r); return; }
                    r.Wait = WaitKind.RealTime;
                    r.ResumeAt = Time.UnscaledClock + s.Seconds;
                    r.ResumeTick = Time.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    // The pass of this frame, or from inside it the next frame's: a fade that waits for the end of every
                    // frame steps once per frame.
                    r.ResumeTick = EndOfFramePasses + 1;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = WaitKind.PhysicsStep;
                    r.ResumeTick = PhysicsSteps + 1;
                    return;
                case WaitUntil u:
                    r.Wait = WaitKind.Condition;
                    r.Condition = u.Condition;
                    r.ConditionWhile = false;
                    return;
                case WaitWhile w:
                    r.Wait = WaitKind.Condition;
                    r.Condition = w.Condition;
                    r.ConditionWhile = true;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Wait = WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    (r.Parents ??= new Stack<IEnumerator>()).Push(r.Current);
                    r.Current = nested;
                    continue;
                default:
                    WaitFrames(r);
                    return;
            }
        }
    }

    static void WaitFrames(Routine r)
    {
        r.Wait = WaitKind.Frame;
        r.ResumeTick = Time.FrameCount + 1;
    }

    static bool IsDue(Routine r)
    {
        switch (r.Wait)
        {
            case WaitKind.Frame: return Time.FrameCount >= r.ResumeTick;
            case WaitKind.ScaledTime: return Time.FrameCount >= r.ResumeTick && Time.ScaledClock + Time.Epsilon >= r.ResumeAt;
            case WaitKind.RealTime: return Time.FrameCount >= r.ResumeTick && Time.UnscaledClock + Time.Epsilon >= r.ResumeAt;
            case WaitKind.Routine: return !r.Awaited!.IsRunning;
            case WaitKind.Condition:
                bool value;
                try { value = r.Condition!(); }
                catch (Exception e)
                {
                    Safe.Report(r.Owner, "routine condition", e);
                    Finish(r);
                    return false;
                }
                return r.ConditionWhile ? !value : value;
            default: return false;
        }
    }

    /// <summary>The frame's routine pass: every routine waiting on frames, time, conditions or other routines.</summary>
    public static void RunFramePass() => RunPass(static r => r.Wait is not (WaitKind.EndOfFrame or WaitKind.PhysicsStep) && IsDue(r));

    public static void RunPhysicsPass()
    {
        PhysicsSteps++;
        RunPass(static r => r.Wait == WaitKind.PhysicsStep && PhysicsSteps >= r.ResumeTick);
    }

    public static void RunEndOfFramePass()
    {
        EndOfFramePasses++;
        RunPass(static r => r.Wait == WaitKind.EndOfFrame && EndOfFramePasses >= r.ResumeTick);
    }

    static void RunPass(Func<Routine, bool> due)
    {
        passDepth++;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (r.Wait == WaitKind.Done) continue;
                if (r.Owner.destroyed) { Finish(r); continue; }
                if (due(r)) Advance(r);
            }
        }
        finally
        {
            passDepth--;
            if (passDepth == 0)
            {
                if (hasFinished)
                {
                    int kept = 0;
                    for (int i = 0; i < running.Count; i++)
                    {
                        var r = running[i];
                        if (r.Wait == WaitKind.Done) Recycle(r);
                        else running[kept++] = r;
                    }
                    running.RemoveRange(kept, running.Count - kept);
                    hasFinished = false;
                }
                if (pendingAdds.Count > 0)
                {
                    foreach (var r in pendingAdds)
                        if (r.Wait != WaitKind.Done) running.Add(r);
                        else Recycle(r);
                    pendingAdds.Clear();
                }
            }
        }
    }

    internal static void Reset()
    {
        spare.Clear();
        running.Clear();
        pendingAdds.Clear();
        passDepth = 0;
        hasFinished = false;
        PhysicsSteps = EndOfFramePasses = 0;
    }
}

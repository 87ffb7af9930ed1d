namespace Kavel.Engine;

/// <summary>
/// Calls by method name after a delay in scaled time, once or repeating. Due calls run in the frame's
/// timed-call pass ordered by due time, then by scheduling order; a call scheduled during that pass waits
/// for the next frame's. A call belongs to its component: it runs while the component is off or its
/// object inactive, survives scene loads with a kept owner, and ends with the owner's object.
/// </summary>
internal static class TimedCalls
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double Due;
        public float Period;
        public long Seq;
    }

    static readonly List<Entry> queue = new();
    static readonly List<Entry> incoming = new();
    /// <summary>Entries done with (run once, cancelled, or of a removed owner), for the next calls.</summary>
    static readonly Stack<Entry> spare = new();
    static readonly Dictionary<(Type, string), Action<Component>?> methods = new();
    static bool inPass;
    static long seq;
    /// <summary>The call running right now; it is out of the queue, so a cancel must reach it here.</summary>
    static Entry? running;

    public static int Count => queue.Count + incoming.Count;

    public static void Schedule(Behaviour owner, string name, float delay, float period)
    {
        if (owner.destroyed) return;
        var call = Resolve(owner.GetType(), name);
        if (call is null)
        {
            Log.Error($"{owner.GetType().Name} on {owner.GameObject.Path} has no method '{name}' to call");
            return;
        }
        var e = spare.TryPop(out var reused) ? reused : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Call = call;
        e.Due = Time.ScaledClock + Math.Max(0f, delay);
        e.Period = period;
        e.Seq = ++seq;
        if (inPass) incoming.Add(e);
        else Insert(e);
    }

    static Action<Component>? Resolve(Type type, string name)
    {
        if (methods.TryGetValue((type, name), out var call)) return call;
        var m = Reflect.FindMethod(type, name, static m => m.GetParameters().Length == 0);
        call = m is null ? null : Reflect.OpenAction(m);
        methods[(type, name)] = call;
        return call;
    }

    static void Insert(Entry e)
    {
        int i = queue.Count;
        while (i > 0 && (queue[i - 1].Due > e.Due || (queue[i - 1].Due == e.Due && queue[i - 1].Seq > e.Seq))) i--;
        queue.Insert(i, e);
    }

    public static void RunDue()
    {
        inPass = true;
        try
        {
            double now = Time.ScaledClock + Time.Epsilon;
            while (queue.Count > 0 && queue[0].Due <= now)
            {
                var e = queue[0];
                queue.RemoveAt(0);
                if (e.Owner.destroyed)
                {
                    Recycle(e);
                    continue;
                }
                running = e;
                if (AllocationProbe.On) AllocationProbe.Begin();
                try { e.Call(e.Owner); }
                catch (Exception ex) { Safe.Report(e.Owner, e.Name, ex); }
                if (AllocationProbe.On) AllocationProbe.End(e.Owner.GetType(), e.Name);
                running = null;
                if (e.Period >= 0f && !e.Owner.destroyed && e.Seq > 0)
                {
                    e.Due += e.Period;
                    incoming.Add(e);
                }
                else Recycle(e);
            }
        }
        finally
        {
            inPass = false;
            foreach (var e in incoming) Insert(e);
            incoming.Clear();
        }
    }

    public static void Cancel(Behaviour owner, string name) => CancelMatching(owner, name);

    public static void CancelAll(Behaviour owner) => CancelMatching(owner, null);

    static void CancelMatching(Behaviour owner, string? name)
    {
        Remove(queue, owner, name);
        Remove(incoming, owner, name);
        // A repeating call that cancels itself must not come back.
        if (running is { } r && Matches(r, owner, name)) r.Seq = -1;
    }

    static bool Matches(Entry e, Behaviour owner, string? name) => ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name);

    static void Remove(List<Entry> list, Behaviour owner, string? name)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!Matches(e, owner, name)) continue;
            list.RemoveAt(i);
            // The running call is out of the lists; the pass recycles it once it returns.
            if (!ReferenceEquals(e, running)) Recycle(e);
            else e.Seq = -1;
        }
    }

    static void Recycle(Entry e)
    {
        e.Seq = -1;
        e.Owner = null!;
        e.Call = null!;
        spare.Push(e);
    }

    public static bool IsPending(Behaviour owner, string? name)
    {
        foreach (var e in queue)
            if (Matches(e, owner, name)) return true;
        foreach (var e in incoming)
            if (Matches(e, owner, name)) return true;
        return running is { Seq: > 0, Period: >= 0f } r && Matches(r, owner, name);
    }

    /// <summary>Timed calls pending at once in a busy level; their records are made with the world.</summary>
    const int EntriesAhead = 64;

    internal static void Reset()
    {
        spare.Clear();
        for (int i = 0; i < EntriesAhead; i++) spare.Push(new Entry());
        queue.EnsureCapacity(EntriesAhead);
        incoming.EnsureCapacity(EntriesAhead);
        queue.Clear();
        incoming.Clear();
        inPass = false;
        running = null;
    }
}

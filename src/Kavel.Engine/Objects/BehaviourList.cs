namespace Kavel.Engine;

/// <summary>
/// The behaviours that take one kind of per-frame call, kept in pass order (<see cref="ExecutionOrder.Compare"/>).
/// Adds during a pass wait until the pass ends; destroyed entries are skipped and dropped afterwards,
/// so the list never changes under an iteration.
/// </summary>
internal sealed class BehaviourList
{
    readonly List<Behaviour> items = new();
    readonly List<Behaviour> pendingAdds = new();
    int passDepth;
    bool hasDestroyed;

    public int Count => items.Count;
    public Behaviour this[int index] => items[index];

    public void Add(Behaviour b)
    {
        if (passDepth > 0) pendingAdds.Add(b);
        else Insert(b);
    }

    public void NoteDestroyed() => hasDestroyed = true;

    public void BeginPass() => passDepth++;

    public void EndPass()
    {
        if (--passDepth > 0) return;
        Compact();
        if (pendingAdds.Count > 0)
        {
            foreach (var b in pendingAdds)
                if (!b.destroyed) Insert(b);
            pendingAdds.Clear();
        }
    }

    /// <summary>Drops destroyed entries, unless a pass is running over the list.</summary>
    public void Compact()
    {
        if (!hasDestroyed || passDepth > 0) return;
        items.RemoveAll(static b => b.destroyed);
        hasDestroyed = false;
    }

    void Insert(Behaviour b)
    {
        // Most inserts land at the end (objects made later come later), so look there first.
        int n = items.Count;
        if (n == 0 || ExecutionOrder.Compare(items[n - 1], b) < 0)
        {
            items.Add(b);
            return;
        }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (ExecutionOrder.Compare(items[mid], b) < 0) lo = mid + 1;
            else hi = mid;
        }
        items.Insert(lo, b);
    }

    public void Clear()
    {
        items.Clear();
        pendingAdds.Clear();
        hasDestroyed = false;
        passDepth = 0;
    }
}

namespace Kavel.Engine;

/// <summary>
/// The behaviours that take one kind of per-frame call, kept sorted by (execution order, creation).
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
        if (hasDestroyed)
        {
            items.RemoveAll(static b => b.destroyed);
            hasDestroyed = false;
        }
        if (pendingAdds.Count > 0)
        {
            foreach (var b in pendingAdds)
                if (!b.destroyed) Insert(b);
            pendingAdds.Clear();
        }
    }

    void Insert(Behaviour b)
    {
        int order = b.typeInfo.ExecutionOrder;
        // Most inserts land at the end (creation order grows), so search from there.
        int i = items.Count;
        while (i > 0 && Compare(items[i - 1], order, b.seq) > 0) i--;
        items.Insert(i, b);
    }

    static int Compare(Behaviour a, int order, long seq)
    {
        int ao = a.typeInfo.ExecutionOrder;
        if (ao != order) return ao.CompareTo(order);
        return a.seq.CompareTo(seq);
    }

    public void Clear()
    {
        items.Clear();
        pendingAdds.Clear();
        hasDestroyed = false;
        passDepth = 0;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace Kavel.Engine;

/// <summary>
/// Trigger physics: the live colliders, the pairs that touch, and the collider pointer events.
/// A physics step brings the world shape of every live collider that moved up to date (its transform
/// tells it), finds the touching pairs by a sweep along x (only pairs with a body on at least one side
/// are visited), and reports the pairs that were not touching at the previous step, sorted by the
/// creation order of their colliders. A collider
/// that is switched off, deactivated or destroyed drops its pairs at once, so switching it on again
/// begins them anew. Queries and pointer picking read the current transforms, steps or not.
/// </summary>
internal static class PhysicsSystem
{
    /// <summary>A touching pair; A is the older collider.</summary>
    internal readonly struct Pair(Collider2D a, Collider2D b) : IEquatable<Pair>
    {
        public readonly Collider2D A = a, B = b;
        public bool Equals(Pair o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B);
        public override bool Equals(object? obj) => obj is Pair p && Equals(p);
        public override int GetHashCode() => (int)(A.seq * 0x9E3779B1L ^ B.seq);
    }

    /// <summary>
    /// The sweep's copy of a collider: its box and body beside it, so that sorting and sweeping a crowd
    /// read one array in order; the collider itself is read only for a pair whose boxes meet.
    /// </summary>
    struct Entry
    {
        public float MinX, MaxX, MinY, MaxY;
        public Rigidbody2D? Body;
        public Collider2D Collider;
    }

    static readonly List<Collider2D> live = new();
    // By left edge; each collider knows its place (sortedIndex) to refresh its entry.
    static Entry[] sorted = new Entry[64];
    static int sortedCount;
    static bool sortedDirty;

    static HashSet<Pair> previous = new(256);
    static HashSet<Pair> current = new(256);
    static readonly List<Pair> begun = new(64);
    static readonly List<Behaviour> receivers = new();

    static Collider2D? removing;
    static Rigidbody2D? removingBody;
    static readonly Predicate<Pair> involvesRemoving = static p => ReferenceEquals(p.A, removing) || ReferenceEquals(p.B, removing);
    static readonly Predicate<Pair> involvesRemovingBody = static p => ReferenceEquals(p.A.body, removingBody) || ReferenceEquals(p.B.body, removingBody);
    static readonly Comparison<Pair> byCreation = static (x, y) =>
    {
        int c = x.A.seq.CompareTo(y.A.seq);
        return c != 0 ? c : x.B.seq.CompareTo(y.B.seq);
    };
    static readonly Comparison<Entry> byMinX = static (x, y) => x.MinX.CompareTo(y.MinX);

    internal static List<Collider2D> Live => live;

    // ---- registry ---------------------------------------------------------------------------

    internal static bool IsRegistered(Collider2D c) =>
        c.registryIndex >= 0 && c.registryIndex < live.Count && ReferenceEquals(live[c.registryIndex], c);

    internal static void Register(Collider2D c)
    {
        if (IsRegistered(c)) return;
        c.pairCount = 0;
        c.registryIndex = SwapRegistry.Add(live, c);
        sortedDirty = true;
        var t = c.Transform;
        c.nextOnTransform = t.colliders;
        t.colliders = c;
        c.moved = false;
        c.bodyVersion = -1;
        c.WorldMoved();
    }

    internal static void Unregister(Collider2D c)
    {
        if (!IsRegistered(c)) return;
        SwapRegistry.Remove(live, c, ref c.registryIndex, static (x, i) => x.registryIndex = i);
        sortedDirty = true;
        var t = c.Transform;
        if (ReferenceEquals(t.colliders, c)) t.colliders = c.nextOnTransform;
        else
            for (var k = t.colliders; k is not null; k = k.nextOnTransform)
                if (ReferenceEquals(k.nextOnTransform, c))
                {
                    k.nextOnTransform = c.nextOnTransform;
                    break;
                }
        c.nextOnTransform = null;
        // Left in the moved list, it is passed over there (no longer registered).
        c.moved = false;
        if (c.pairCount > 0)
        {
            removing = c;
            previous.RemoveWhere(involvesRemoving);
            removing = null;
            c.pairCount = 0;
        }
    }

    /// <summary>A removed body ends the pairs it made possible; they may begin again under another body.</summary>
    // A collider's body is its own object's or its nearest ancestor's: it changes only when a body comes or
    // goes or an object moves to another parent, so it is looked up again only after one of those.
    static int hierarchyVersion;

    internal static void HierarchyChanged() => hierarchyVersion++;

    // The hierarchy version the live colliders' bodies were all looked up in.
    static int bodiesFoundIn = -1;

    // Colliders that moved since the last step, and those that held pairs at it (their counts start again).
    static readonly List<Collider2D> moved = new(256), paired = new(64);

    internal static void Moved(Collider2D c) => moved.Add(c);

    internal static void BodyRemoved(Rigidbody2D b)
    {
        hierarchyVersion++;
        if (previous.Count == 0) return;
        removingBody = b;
        previous.RemoveWhere(involvesRemovingBody);
        removingBody = null;
    }

    /// <summary>The body on the collider's object or its nearest ancestor.</summary>
    internal static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && !rb.destroyed) return rb;
        }
        return null;
    }

    /// <summary>Brings every live collider's world shape up to date (queries between steps).</summary>
    internal static void RefreshAll()
    {
        for (int i = 0; i < live.Count; i++) live[i].UpdateWorld();
    }

    // ---- the step ---------------------------------------------------------------------------

    internal static void Step()
    {
        int n = live.Count;
        if (n == 0 && previous.Count == 0)
        {
            // Nothing of a scene gone is kept.
            moved.Clear();
            paired.Clear();
            return;
        }
        // Only what changed is looked at: the colliders that moved, and every body after the hierarchy changed.
        if (bodiesFoundIn != hierarchyVersion)
        {
            for (int i = 0; i < n; i++)
            {
                var c = live[i];
                if (c.bodyVersion == hierarchyVersion) continue;
                c.body = FindBody(c);
                c.bodyVersion = hierarchyVersion;
                if (!sortedDirty) sorted[c.sortedIndex].Body = c.body;
            }
            bodiesFoundIn = hierarchyVersion;
        }
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (!c.moved) continue; // switched off since
            c.moved = false;
            c.UpdateWorld();
            if (c.bodyVersion != hierarchyVersion)
            {
                c.body = FindBody(c);
                c.bodyVersion = hierarchyVersion;
            }
            if (!sortedDirty) Refresh(ref sorted[c.sortedIndex], c);
        }
        moved.Clear();
        for (int i = 0; i < paired.Count; i++) paired[i].pairCount = 0;
        paired.Clear();
        SortByMinX();
        Sweep();
        (previous, current) = (current, previous);
        current.Clear();
        if (begun.Count > 0) Report();
    }

    static void Refresh(ref Entry e, Collider2D c)
    {
        (e.MinX, e.MaxX, e.MinY, e.MaxY) = (c.minX, c.maxX, c.minY, c.maxY);
        e.Body = c.body;
        e.Collider = c;
    }

    static void SortByMinX()
    {
        int n = live.Count;
        if (sortedDirty)
        {
            if (sorted.Length < n) sorted = new Entry[Math.Max(n, sorted.Length * 2)];
            else Array.Clear(sorted, n, sortedCount > n ? sortedCount - n : 0);
            for (int i = 0; i < n; i++) Refresh(ref sorted[i], live[i]);
            sortedCount = n;
            sortedDirty = false;
            SortAll();
            return;
        }
        // Between steps the order barely changes: insertion sort is close to one pass. A crowd whose parts
        // cross over together (a bunch walking in step) would make it quadratic, so past a budget of moves
        // the whole list is sorted instead.
        long budget = 8L * sortedCount + 64, moves = 0;
        for (int i = 1; i < sortedCount; i++)
        {
            float x = sorted[i].MinX;
            int j = i - 1;
            if (!(sorted[j].MinX > x)) continue;
            var e = sorted[i];
            while (j >= 0 && sorted[j].MinX > x)
            {
                sorted[j + 1] = sorted[j];
                sorted[j + 1].Collider.sortedIndex = j + 1;
                j--;
                moves++;
            }
            sorted[j + 1] = e;
            e.Collider.sortedIndex = j + 1;
            if (moves > budget)
            {
                SortAll();
                return;
            }
        }
    }

    static void SortAll()
    {
        new Span<Entry>(sorted, 0, sortedCount).Sort(byMinX);
        for (int i = 0; i < sortedCount; i++) sorted[i].Collider.sortedIndex = i;
    }

    // The colliders whose x range the sweep has reached and not yet passed, with a body and without.
    // (Their places in the sorted entries.)
    static int[] openBodied = new int[32], openBodiless = new int[64];

    /// <summary>
    /// Walks the colliders by their left edge, keeping open the ones whose right edge is not passed yet.
    /// A pair needs a body on one side, so a collider without a body meets only the open ones with a
    /// body: a crowd of bodiless colliders (enemies bunched at a spawn point) costs nothing among
    /// itself, and the cost grows with the pairs that may really trigger. Parts of one body are passed
    /// over before any other test.
    /// </summary>
    static void Sweep()
    {
        int n = sortedCount;
        int bodied = 0, bodiless = 0;
        if (openBodiless.Length < n) openBodiless = new int[Math.Max(n, openBodiless.Length * 2)];
        if (openBodied.Length < n) openBodied = new int[Math.Max(n, openBodied.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            ref var c = ref sorted[i];
            var body = c.Body;
            bodied = MeetOpen(ref c, openBodied, bodied, body);
            if (body is not null)
            {
                bodiless = MeetOpen(ref c, openBodiless, bodiless, null);
                openBodied[bodied++] = i;
            }
            else openBodiless[bodiless++] = i;
        }
    }

    /// <summary>Tests <paramref name="c"/> against the open colliders, closing those it has passed; returns how many stay open.</summary>
    static int MeetOpen(ref Entry c, int[] open, int count, Rigidbody2D? body)
    {
        float left = c.MinX, bottom = c.MinY, top = c.MaxY;
        for (int k = 0; k < count;)
        {
            ref var o = ref sorted[open[k]];
            if (o.MaxX < left)
            {
                // Passed for good: the rest start further right. Order among the open ones does not matter.
                open[k] = open[--count];
                continue;
            }
            k++;
            if (body is not null && ReferenceEquals(o.Body, body)) continue; // parts of one body
            if (o.MaxY < bottom || top < o.MinY) continue;
            TryPair(o.Collider, c.Collider);
        }
        return count;
    }

    static void TryPair(Collider2D c, Collider2D o)
    {
        if (c.body is not null && ReferenceEquals(c.body, o.body)) return; // parts of one body
        if (c.body is null && o.body is null) return;
        if (!c.IsTrigger && !o.IsTrigger) return; // two solid shapes would collide, not trigger
        if (!Geometry2D.Overlaps(c, o)) return;
        var pair = c.seq < o.seq ? new Pair(c, o) : new Pair(o, c);
        if (!current.Add(pair)) return;
        if (c.pairCount++ == 0) paired.Add(c);
        if (o.pairCount++ == 0) paired.Add(o);
        if (!previous.Contains(pair)) begun.Add(pair);
    }

    /// <summary>
    /// Every pair that began in this step is reported, to the older collider's object first. The
    /// receivers see the world as their predecessors left it: a collider switched off by an earlier
    /// report is still reported (it may test its own state), an object deactivated receives nothing.
    /// </summary>
    static void Report()
    {
        if (begun.Count > 1) CollectionsMarshal.AsSpan(begun).Sort(byCreation);
        try
        {
            for (int i = 0; i < begun.Count; i++)
            {
                var p = begun[i];
                Deliver(p.A, p.B);
                Deliver(p.B, p.A);
            }
        }
        finally { begun.Clear(); }
    }

    static void Deliver(Collider2D self, Collider2D other)
    {
        var go = self.GameObject;
        if (!CollectReceivers(go, Callbacks.OnTriggerEnter2D)) return;
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.destroyed || !go.activeInHierarchy) continue;
            if (AllocationProbe.On) AllocationProbe.Begin();
            try { b.CallOnTriggerEnter2D(other); }
            catch (Exception e) { Safe.Report(b, "OnTriggerEnter2D", e); }
            if (AllocationProbe.On) AllocationProbe.End(b.GetType(), "OnTriggerEnter2D");
        }
        receivers.Clear();
    }

    /// <summary>The object's behaviours that take the callback, disabled ones included (as for messages).</summary>
    static bool CollectReceivers(GameObject go, Callbacks which)
    {
        receivers.Clear();
        if (go.destroyed || !go.activeInHierarchy) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour { destroyed: false, awoken: true } b && b.typeInfo.Has(which)) receivers.Add(b);
        return receivers.Count > 0;
    }

    // ---- pointer ----------------------------------------------------------------------------

    /// <summary>The pointer of one frame: where it is in the world and whether it went down.</summary>
    internal readonly record struct PointerSample(bool Present, Vector2 WorldPosition, bool PressedThisFrame);

    /// <summary>Replaces the device pointer (tests and scripted runs).</summary>
    internal static Func<PointerSample>? PointerSource;

    static GameObject? hovered;

    /// <summary>
    /// The mouse, or the first touch when a touch is down, through the main camera. This is the one
    /// place where the input and the camera meet the colliders.
    /// </summary>
    static PointerSample ReadDevicePointer()
    {
        var camera = Camera.Main;
        if (camera is null) return default;
        Vector2 screen;
        bool pressed;
        if (Input.TouchCount > 0)
        {
            // The first touch points; the mouse's left button also arrives here as touch 0.
            var touch = Input.GetTouch(0);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) return default;
            screen = touch.Position;
            pressed = touch.Phase == TouchPhase.Began;
        }
        else if (Input.MousePresent)
        {
            screen = Input.MousePosition;
            pressed = false;
        }
        else return default;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new PointerSample(true, new Vector2(world.X, world.Y), pressed);
    }

    /// <summary>Enter, exit and press on the collider under the pointer (frame step 1).</summary>
    internal static void DispatchPointerEvents()
    {
        PointerSample s;
        try { s = PointerSource is { } source ? source() : ReadDevicePointer(); }
        catch (Exception e)
        {
            Log.Error($"Reading the pointer failed: {e.GetType().Name}: {e.Message}");
            s = default;
        }
        GameObject? target = null;
        if (s.Present) target = PickAt(s.WorldPosition)?.GameObject;
        if (hovered is null && target is null) return;
        if (!ReferenceEquals(target, hovered))
        {
            var old = hovered;
            hovered = target;
            if (old is not null) DeliverPointer(old, 0);
            if (target is not null) DeliverPointer(target, 1);
        }
        if (s.PressedThisFrame && target is not null && ReferenceEquals(hovered, target)) DeliverPointer(target, 2);
    }

    /// <summary>The collider seen at a world point: the one nearest the camera (smallest z), then the newest.</summary>
    internal static Collider2D? PickAt(Vector2 p)
    {
        Collider2D? best = null;
        float bestZ = 0f;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            c.UpdateWorld();
            if (!c.ContainsPoint(p)) continue;
            float z = c.Transform.Position.Z;
            if (best is null || z < bestZ || (z == bestZ && c.seq > best.seq))
            {
                best = c;
                bestZ = z;
            }
        }
        return best;
    }

    static void DeliverPointer(GameObject go, int which)
    {
        if (!CollectReceivers(go, Callbacks.Pointer)) return;
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.destroyed || !go.activeInHierarchy) continue;
            try
            {
                switch (which)
                {
                    case 0: b.CallOnPointerExit(); break;
                    case 1: b.CallOnPointerEnter(); break;
                    default: b.CallOnPointerDown(); break;
                }
            }
            catch (Exception e) { Safe.Report(b, which switch { 0 => "OnPointerExit", 1 => "OnPointerEnter", _ => "OnPointerDown" }, e); }
        }
        receivers.Clear();
    }

    internal static void Reset()
    {
        hierarchyVersion++;
        foreach (var c in live) (c.registryIndex, c.moved, c.nextOnTransform) = (-1, false, null);
        live.Clear();
        moved.Clear();
        paired.Clear();
        bodiesFoundIn = -1;
        Array.Clear(sorted);
        sortedCount = 0;
        sortedDirty = true;
        previous.Clear();
        current.Clear();
        begun.Clear();
        receivers.Clear();
        hovered = null;
        PointerSource = null;
    }
}

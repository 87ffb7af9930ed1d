/*
 * Holds the static lists of behaviours and destroy requests that the frame loop works through. A
 * behaviour enters the call lists that match its type's callbacks, waits in the start queue, and
 * is called by RunPass only after RunStarts has marked it started. Destroying takes two phases:
 * RequestDestroy stores a due time, and ApplyDueDestroys later sends due targets through
 * DestroyTaken to DestroyNow. Destroyed behaviours can still stand in the lists, so the loops test
 * the destroyed flag. The searches walk the loaded scenes' roots depth first.
 */
namespace Kavel.Engine;

/// <summary>
/// The live state shared by the frame loop: the per-frame call lists, the first-frame queue,
/// the destroy requests, and the searches over the loaded scenes.
/// </summary>
internal static class World
{
    /// <summary>
    /// Raised before it is returned, so the first number handed out is 1.
    /// </summary>
    static long seq;
    internal static readonly BehaviourList FixedUpdates = new();
    internal static readonly BehaviourList Updates = new();
    internal static readonly BehaviourList LateUpdates = new();
    /// <summary>Every created behaviour, for the rare broadcasts (focus) that are not a per-frame call.</summary>
    internal static readonly BehaviourList AllBehaviours = new();

    /// <summary>
    /// RunStarts swaps this list with startWork: the batch being run sits in one while callbacks
    /// queue new starts into the other.
    /// </summary>
    static List<Behaviour> startQueue = new();
    static List<Behaviour> startWork = new();

    readonly struct DestroyRequest(EngineObject target, double due)
    {
        public readonly EngineObject Target = target;
        /// <summary>
        /// A copy of the target's destroyDue at request time. The two differ once an earlier
        /// request has replaced this one, which marks this entry as stale.
        /// </summary>
        public readonly double Due = due;
    }

    static readonly List<DestroyRequest> destroyRequests = new();

    public static long NextSeq() => ++seq;

    /// <summary>The number the next object or component will get.</summary>
    public static long PeekSeq() => seq + 1;

    /// <summary>
    /// Lists are chosen by the callbacks the type has, so a pass never visits a behaviour that
    /// lacks its callback. NoteDestroyed must test the same flags, or a list would be told of a
    /// loss it never had.
    /// </summary>
    public static void RegisterBehaviour(Behaviour b)
    {
        var t = b.typeInfo;
        AllBehaviours.Add(b);
        if (t.Has(Callbacks.FixedUpdate)) FixedUpdates.Add(b);
        if (t.Has(Callbacks.Update)) Updates.Add(b);
        if (t.Has(Callbacks.LateUpdate)) LateUpdates.Add(b);
    }

    /// <summary>
    /// Tells the lists only that a member has gone, not which one; nothing is removed here. Call it
    /// once per behaviour.
    /// </summary>
    static void NoteDestroyed(Behaviour b)
    {
        var t = b.typeInfo;
        AllBehaviours.NoteDestroyed();
        if (t.Has(Callbacks.FixedUpdate)) FixedUpdates.NoteDestroyed();
        if (t.Has(Callbacks.Update)) Updates.NoteDestroyed();
        if (t.Has(Callbacks.LateUpdate)) LateUpdates.NoteDestroyed();
    }

    public static void QueueStart(Behaviour b)
    {
        // The flag keeps a behaviour from standing in the queue twice, and one that has started is
        // never queued again.
        if (b.startQueued || b.started) return;
        b.startQueued = true;
        startQueue.Add(b);
    }

    /// <summary>
    /// Covers startQueue only: the batch RunStarts is working on does not count.
    /// </summary>
    public static bool HasPendingStarts => startQueue.Count > 0;

    /// <summary>First-frame calls of every pending component, repeated until none is pending.</summary>
    public static void RunStarts()
    {
        // At most 100 rounds, so Start callbacks that keep creating new behaviours cannot hang the
        // frame. What is still queued then waits for the next call.
        int guard = 0;
        while (startQueue.Count > 0 && guard++ < 100)
        {
            (startQueue, startWork) = (startWork, startQueue);
            // Execution order applies to first-frame calls too.
            if (startWork.Count > 1) startWork.Sort(ExecutionOrder.Comparison);
            for (int i = 0; i < startWork.Count; i++)
            {
                var b = startWork[i];
                // Cleared before the checks below, so a behaviour skipped for being disabled or
                // inactive can be queued again later.
                b.startQueued = false;
                if (b.started || b.destroyed || !b.Enabled || !b.Owner.activeInHierarchy) continue;
                // Set before the call, so a QueueStart made from inside Start has no effect.
                b.started = true;
                if (b.typeInfo.Has(Callbacks.Start)) Safe.Run(b, "Start", static x => ((Behaviour)x).CallStart());
            }
            // Must be empty before the next swap, when it becomes the queue that takes new starts.
            startWork.Clear();
        }
    }

    public static void RunPass(BehaviourList list, Callbacks which)
    {
        list.BeginPass();
        try
        {
            // Count is read anew on each step because callbacks may register behaviours while the
            // pass runs.
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                // Enabled on an active object, as the behaviour itself records it: a pooled object's
                // switched-off behaviours cost no look at the object.
                if (!b.started || b.destroyed || !b.enableCalled) continue;
                if (AllocationProbe.On) AllocationProbe.Begin();
                // Caught per behaviour, so one that throws is reported and the rest of the pass
                // still runs, as does the probe's End below.
                try
                {
                    switch (which)
                    {
                        case Callbacks.Update: b.CallUpdate(); break;
                        case Callbacks.FixedUpdate: b.CallFixedUpdate(); break;
                        case Callbacks.LateUpdate: b.CallLateUpdate(); break;
                    }
                }
                catch (Exception e) { Safe.Report(b, which.ToString(), e); }
                if (AllocationProbe.On) AllocationProbe.End(b.GetType(), which == Callbacks.Update ? "Update" : which == Callbacks.FixedUpdate ? "FixedUpdate" : "LateUpdate");
            }
        }
        finally { list.EndPass(); }
    }

    // ---- destroy ----------------------------------------------------------------------------

    public static void RequestDestroy(EngineObject? target, float delay)
    {
        // A null or already destroyed target is ignored silently, whereas a template is refused
        // with an error.
        if (target is null || target.destroyed) return;
        if (target is GameObject { isTemplate: true })
        {
            Log.Error($"Refusing to destroy the template {((GameObject)target).Name}");
            return;
        }
        // Due on the scaled clock; a negative delay counts as 0.
        double due = Time.ScaledClock + Math.Max(0f, delay);
        if (due >= target.destroyDue) return; // the earliest request wins
        target.destroyDue = due;
        // An earlier entry for the same target is left in place. With the clock at 10, delays of 5
        // and then 1 give entries due at 15 and 11; destroyDue is 11, so the entry for 15 no
        // longer matches and is skipped and dropped by the sweep.
        destroyRequests.Add(new DestroyRequest(target, due));
    }

    /// <summary>Takes every destroy request that is due into effect (frame steps 9 and 11).</summary>
    public static void ApplyDueDestroys()
    {
        if (destroyRequests.Count == 0) return;
        double now = Time.ScaledClock + Time.Epsilon;
        // Requests made by destroyed callbacks join this same sweep.
        for (int i = 0; i < destroyRequests.Count; i++)
        {
            var r = destroyRequests[i];
            if (r.Target.destroyed) continue;
            // The exact comparison of doubles holds because RequestDestroy stores the same value
            // in both places.
            if (r.Due > now || r.Target.destroyDue != r.Due) continue;
            DestroyTaken(r.Target);
        }
        // Removal waits until the loop is over so that indices stay valid during it. Requests not
        // yet due remain.
        destroyRequests.RemoveAll(static r => r.Target.destroyed || r.Target.destroyDue != r.Due);
    }

    /// <summary>
    /// A requested destroy taking effect: a kept copy's object or component is kept instead, and kept
    /// copies' objects below a destroyed object are taken out of it first (<see cref="KeptCopy"/>).
    /// </summary>
    public static void DestroyTaken(EngineObject target)
    {
        if (KeptCopy.Any)
        {
            if (KeptCopy.TakesDestroy(target)) return;
            // Has to come before DestroyNow, which takes the whole subtree with it.
            if (target is GameObject go) KeptCopy.RescueBelow(go);
        }
        DestroyNow(target);
    }

    /// <summary>Destroys at once, kept copies included (scene unloads).</summary>
    public static void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case GameObject go:
                // The behaviours below are counted first, while components and children can still
                // be walked.
                MarkSubtree(go);
                Lifecycle.DestroyObjectNow(go);
                break;
            case Component c:
                if (c is Behaviour b) NoteDestroyed(b);
                Lifecycle.DestroyComponentNow(c, detach: true);
                break;
        }
    }

    static void MarkSubtree(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Behaviour b) NoteDestroyed(b);
        foreach (var child in go.Transform.children) MarkSubtree(child.GameObject);
    }

    // ---- searches ---------------------------------------------------------------------------

    static IEnumerable<GameObject> LoadedRoots()
    {
        // Evaluated lazily: a search that returns early looks at no further roots.
        foreach (var scene in SceneManager.LoadedScenes)
            for (int i = 0; i < scene.roots.Count; i++)
                if (!scene.roots[i].destroyed) yield return scene.roots[i];
    }

    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        // A leading slash ties the first name to a root. "/Level/Door/Handle" looks for a root
        // "Level" and then the path "Door/Handle" below it; if that fails, the next root named
        // "Level" is tried.
        if (nameOrPath[0] == '/')
        {
            var rest = nameOrPath.AsSpan(1);
            int slash = rest.IndexOf('/');
            var rootName = slash < 0 ? rest : rest[..slash];
            foreach (var root in LoadedRoots())
            {
                if (!root.activeInHierarchy || !rootName.SequenceEqual(root.Name)) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(rest[(slash + 1)..].ToString());
                // Transform.Find also goes through inactive objects, so the result's own state is
                // checked here.
                if (t is not null && t.GameObject.activeInHierarchy) return t.GameObject;
            }
            return null;
        }
        int firstSlash = nameOrPath.IndexOf('/');
        if (firstSlash < 0)
        {
            foreach (var root in LoadedRoots())
            {
                var found = FindByName(root, nameOrPath);
                if (found is not null) return found;
            }
            return null;
        }
        // Without a leading slash the first name may match at any depth: "Door/Handle" gives head
        // "Door" and tail "Handle".
        string head = nameOrPath[..firstSlash], tail = nameOrPath[(firstSlash + 1)..];
        foreach (var root in LoadedRoots())
        {
            var found = FindPathBelow(root, head, tail);
            if (found is not null) return found;
        }
        return null;
    }

    static GameObject? FindByName(GameObject go, string name)
    {
        // Nothing below an inactive object is active in the hierarchy, so the whole branch can be
        // skipped.
        if (!go.activeInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.children)
        {
            var found = FindByName(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    static GameObject? FindPathBelow(GameObject go, string head, string tail)
    {
        if (!go.activeInHierarchy) return null;
        if (go.Name == head)
        {
            var t = go.Transform.Find(tail);
            if (t is not null && t.GameObject.activeInHierarchy) return t.GameObject;
        }
        // A matching head without the tail does not end the search. For "A/B" with an A inside
        // another A, the inner one is still tried when the outer has no child B.
        foreach (var child in go.Transform.children)
        {
            var found = FindPathBelow(child.GameObject, head, tail);
            if (found is not null) return found;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var root in LoadedRoots())
        {
            var found = FindTagged(root, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Tests an object before its children, so a parent wins over its descendants and an earlier
    /// sibling's branch over a later one.
    /// </summary>
    static GameObject? FindTagged(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        foreach (var child in go.Transform.children)
        {
            var found = FindTagged(child.GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    public static List<GameObject> FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var root in LoadedRoots()) CollectTagged(root, tag, result);
        return result;
    }

    /// <summary>
    /// Appends to the caller's list in that same depth-first order, so one list serves the whole
    /// walk.
    /// </summary>
    static void CollectTagged(GameObject go, string tag, List<GameObject> result)
    {
        if (!go.activeInHierarchy) return;
        if (go.CompareTag(tag)) result.Add(go);
        foreach (var child in go.Transform.children) CollectTagged(child.GameObject, tag, result);
    }

    public static T? FindFirstOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in LoadedRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public static List<T> FindAllOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (var root in LoadedRoots())
        {
            // An inactive root has no active descendants, so its tree is passed over unless
            // inactive ones are wanted.
            if (!includeInactive && !root.activeInHierarchy) continue;
            root.GetComponentsInChildren(result, includeInactive);
        }
        return result;
    }

    /// <summary>Drops destroyed components from the call lists and the first-frame queue (after a scene load).</summary>
    public static void Compact()
    {
        FixedUpdates.Compact();
        Updates.Compact();
        LateUpdates.Compact();
        AllBehaviours.Compact();
        // startWork needs no such pass: RunStarts empties it after each round and skips destroyed
        // members itself.
        startQueue.RemoveAll(static b => b.destroyed);
    }

    /// <summary>
    /// Leaves seq alone, so numbers go on rising and are not handed out again after a reset.
    /// </summary>
    internal static void Reset()
    {
        FixedUpdates.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        AllBehaviours.Clear();
        startQueue.Clear();
        startWork.Clear();
        destroyRequests.Clear();
    }
}

namespace Kavel.Engine;

/// <summary>
/// Creation, enabling, disabling and destruction of components, and the active state of objects.
/// Creation calls run inside the create, clone or add call; during a scene build or a copy they are
/// held back until the whole hierarchy exists, then run in order.
/// </summary>
internal static class Lifecycle
{
    static int deferDepth;
    static readonly List<Component> deferred = new();

    public static void BeginDefer() => deferDepth++;

    /// <summary>Runs the held-back creation calls, sorted by the execution-order table when asked (scene builds).</summary>
    public static void EndDefer(bool byExecutionOrder)
    {
        if (--deferDepth > 0) return;
        if (deferred.Count == 0) return;
        var batch = deferred.ToArray();
        deferred.Clear();
        if (byExecutionOrder) Array.Sort(batch, ExecutionOrder.Comparison);
        foreach (var c in batch) Awaken(c);
    }

    public static void ComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.isTemplate || !go.activeInHierarchy) return; // waits for the object's first activation
        if (deferDepth > 0) { deferred.Add(c); return; }
        Awaken(c);
    }

    static void Awaken(Component c)
    {
        if (c.destroyed || c.engineAwake || !c.GameObject.activeInHierarchy) return;
        c.engineAwake = true;
        Safe.Run(c, "engine set-up", static x => x.EngineAwake());
        if (c is not Behaviour b) return;
        b.awoken = true;
        World.RegisterBehaviour(b);
        if (b.typeInfo.Has(Callbacks.Awake)) Safe.Run(b, "Awake", static x => ((Behaviour)x).CallAwake());
        if (b.Enabled && !b.destroyed && b.GameObject.activeInHierarchy) Enable(b);
    }

    static void Enable(Behaviour b)
    {
        if (b.enableCalled) return;
        b.enableCalled = true;
        b.EngineEnable();
        if (b.typeInfo.Has(Callbacks.OnEnable)) Safe.Run(b, "OnEnable", static x => ((Behaviour)x).CallOnEnable());
        if (!b.started) World.QueueStart(b);
    }

    static void Disable(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        b.EngineDisable();
        if (b.typeInfo.Has(Callbacks.OnDisable)) Safe.Run(b, "OnDisable", static x => ((Behaviour)x).CallOnDisable());
    }

    public static void EnabledChanged(Behaviour b)
    {
        if (!b.awoken || b.destroyed) return;
        if (b.Enabled && b.GameObject.activeInHierarchy) Enable(b);
        else Disable(b);
    }

    /// <summary>Sets the object's active-in-hierarchy value and carries the change down its subtree.</summary>
    public static void PropagateActive(GameObject go, bool active)
    {
        if (go.destroyed || go.activeInHierarchy == active) return;
        go.activeInHierarchy = active;
        var list = go.components;
        if (active)
        {
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var c = list[i];
                if (!c.engineAwake)
                {
                    if (deferDepth > 0) deferred.Add(c);
                    else Awaken(c);
                }
                else if (c is Behaviour b && b.Enabled) Enable(b);
                if (!go.activeInHierarchy) return; // a callback switched it off again
            }
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Behaviour b) continue;
                Disable(b);
                // Routines end with their object's deactivation.
                Routines.StopAll(b);
            }
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            PropagateActive(child, active && child.activeSelf);
        }
    }

    /// <summary>Takes a destroy into effect: disabled and destroyed callbacks, routines and calls end, references go empty.</summary>
    public static void DestroyObjectNow(GameObject go)
    {
        if (go.destroyed) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++) DestroyComponentNow(list[i], detach: false);
        var children = go.Transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            DestroyObjectNow(children[i].GameObject);
        }
        go.destroyed = true;
        go.activeInHierarchy = false;
        var t = go.Transform;
        if (t.parent is not null) t.parent.children.Remove(t);
        else go.scene?.roots.Remove(go);
        t.destroyed = true;
    }

    public static void DestroyComponentNow(Component c, bool detach)
    {
        if (c.destroyed) return;
        if (c is Transform && detach)
        {
            Log.Error($"A transform cannot be removed from {c.GameObject.Path}; destroy the object instead");
            return;
        }
        if (c is Behaviour b)
        {
            if (b.enableCalled) Disable(b);
            if (b.awoken && b.typeInfo.Has(Callbacks.OnDestroy)) Safe.Run(b, "OnDestroy", static x => ((Behaviour)x).CallOnDestroy());
            Routines.StopAll(b);
            TimedCalls.CancelAll(b);
        }
        if (c.engineAwake) Safe.Run(c, "engine clean-up", static x => x.EngineDestroy());
        c.destroyed = true;
        if (c is Rigidbody2D) PhysicsSystem.HierarchyChanged();
        if (detach) c.GameObject.components.Remove(c);
    }

    /// <summary>
    /// Marks an object, its components and its subtree destroyed without any callback: a fresh run
    /// drops the last one's objects this way, so stale references read as empty and nothing of the old
    /// run executes inside the new one.
    /// </summary>
    public static void Drop(GameObject go)
    {
        foreach (var c in go.components) c.destroyed = true;
        foreach (var child in go.Transform.children) Drop(child.GameObject);
        go.destroyed = true;
        go.activeInHierarchy = false;
    }

    internal static void Reset()
    {
        deferDepth = 0;
        deferred.Clear();
    }
}

/// <summary>Runs a callback so that an exception is logged with the object's path and goes no further.</summary>
internal static class Safe
{
    public static void Run(Component c, string what, Action<Component> call)
    {
        if (AllocationProbe.On) AllocationProbe.Begin();
        try { call(c); }
        catch (Exception e) { Report(c, what, e); }
        if (AllocationProbe.On) AllocationProbe.End(c.GetType(), what);
    }

    public static void Report(Component c, string what, Exception e)
    {
        string where = c.IsAttachedSafe() ? c.GameObject.Path : "(detached)";
        Log.Error($"{c.GetType().Name}.{what} failed on {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    static bool IsAttachedSafe(this Component c)
    {
        try { return c.GameObject is not null; }
        catch (InvalidOperationException) { return false; }
    }
}

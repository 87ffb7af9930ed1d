using System.Diagnostics;

namespace Kavel.Engine;

/// <summary>
/// The scene catalogue and scene loads. A load asked for during a frame takes effect at the frame's end,
/// the last request winning: every object not kept is destroyed, the new scene is built root by root with
/// its creation calls in execution order, then kept components get their scene-loaded call.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, SceneDefinition> catalogue = new(StringComparer.Ordinal);
    static readonly Scene kept = new("DontDestroyOnLoad", kept: true);
    static Scene active = new("", kept: false);
    static string? requested;

    public static Scene ActiveScene => active;
    public static string ActiveSceneName => active.Name;

    /// <summary>The active scene and the scene of kept objects.</summary>
    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return active;
            yield return kept;
        }
    }

    internal static Scene KeptScene => kept;

    public static IReadOnlyCollection<string> SceneNames => catalogue.Keys;

    public static void Register(SceneDefinition definition) => catalogue[definition.Name] = definition;

    public static void Register(string name, Action build) => Register(new SceneDefinition(name, build));

    public static bool HasScene(string name) => catalogue.ContainsKey(name);

    /// <summary>The scene load waiting for the end of this frame, if any.</summary>
    public static string? PendingLoad => requested;

    /// <summary>Asks for a scene load at the end of the frame. An unknown name is logged and loads nothing.</summary>
    public static void LoadScene(string name)
    {
        if (!catalogue.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not in the scene catalogue");
            return;
        }
        requested = name;
    }

    public static void ReloadActiveScene() => LoadScene(active.Name);

    internal static void PerformRequestedLoad()
    {
        if (requested is null) return;
        var name = requested;
        requested = null;
        LoadNow(name);
    }

    /// <summary>Loads a scene at once (the host's first scene, tests); inside a frame use <see cref="LoadScene"/>.</summary>
    public static bool LoadNow(string name)
    {
        if (!catalogue.TryGetValue(name, out var definition))
        {
            Log.Error($"Scene '{name}' is not in the scene catalogue");
            return false;
        }
        var watch = Stopwatch.StartNew();

        // Everything not kept goes, with its callbacks; objects those callbacks make go with it.
        var old = active;
        for (int round = 0; old.roots.Count > 0 && round < 10; round++)
        {
            var batch = old.roots.ToArray();
            old.roots.Clear();
            foreach (var root in batch) World.DestroyNow(root);
        }
        World.ApplyDueDestroys();

        // Only objects that were kept before this load hear of it, not those the new scene keeps.
        long firstNew = World.PeekSeq();
        active = new Scene(name, kept: false);
        Lifecycle.BeginDefer();
        try { definition.Build(); }
        catch (Exception e) { Log.Error($"Building scene '{name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { Lifecycle.EndDefer(byExecutionOrder: true); }

        // A new duplicate that destroyed itself at creation is gone before anyone hears of the load.
        World.ApplyDueDestroys();
        NotifyKept(name, firstNew);
        World.Compact();
        Log.Info($"Loaded scene '{name}' ({CountObjects(active)} objects, {watch.Elapsed.TotalMilliseconds:F1} ms)");
        return true;
    }

    static void NotifyKept(string name, long firstNew)
    {
        var receivers = new List<Behaviour>();
        foreach (var root in kept.roots)
            if (!root.destroyed && root.seq < firstNew) root.GetComponentsInChildren(receivers, includeInactive: true);
        receivers.RemoveAll(b => !b.awoken || b.destroyed || b.Owner.seq >= firstNew || !b.typeInfo.Has(Callbacks.OnSceneLoaded));
        receivers.Sort(ExecutionOrder.Comparison);
        foreach (var b in receivers)
        {
            if (b.destroyed) continue;
            try { b.CallOnSceneLoaded(name); }
            catch (Exception e) { Safe.Report(b, "OnSceneLoaded", e); }
        }
    }

    static int CountObjects(Scene scene)
    {
        int n = 0;
        foreach (var root in scene.roots) n += Count(root.Transform);
        return n;

        static int Count(Transform t)
        {
            int c = 1;
            foreach (var child in t.children) c += Count(child);
            return c;
        }
    }

    /// <summary>Keeps the object's whole root hierarchy across scene loads; repeated calls are harmless.</summary>
    internal static void Keep(EngineObject target)
    {
        var go = target switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.destroyed || go.isTemplate) return;
        var root = go.Transform.Root.GameObject;
        if (root.scene == kept) return;
        root.scene?.roots.Remove(root);
        root.scene = kept;
        kept.roots.Add(root);
    }

    /// <summary>Moves a root object into the active scene, so that the next load destroys it.</summary>
    public static void MoveToActiveScene(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.scene == active) return;
        root.scene?.roots.Remove(root);
        root.scene = active;
        active.roots.Add(root);
    }

    public static bool IsKept(GameObject go) => go.Transform.Root.GameObject.scene == kept;

    /// <summary>Objects created with no parent join the active scene, also when a kept component creates them.</summary>
    internal static Scene SceneForNewRoot() => active;

    internal static void Reset(bool clearCatalogue)
    {
        foreach (var root in kept.roots) Lifecycle.Drop(root);
        foreach (var root in active.roots) Lifecycle.Drop(root);
        kept.roots.Clear();
        active = new Scene("", kept: false);
        requested = null;
        if (clearCatalogue) catalogue.Clear();
    }
}

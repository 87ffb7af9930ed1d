using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// A copy of a template that is used again instead of being destroyed (a pool's copy). From
/// <see cref="Make"/> on, a destroy that takes effect on the copy, on one of its objects, or on an object
/// outside it that it was put under, does not end it:
/// <list type="bullet">
/// <item>the copy's root is switched off (its routines end), what the game put under it is destroyed as
/// it would have been with it, its timed calls, tweens and pending destroys end, it goes back to the root
/// of the active scene, and the keeper's callback is told that it is kept;</item>
/// <item>another of its objects (a trail left behind, blood left in a body) is switched off and waits
/// where it is to be taken back;</item>
/// <item>a plain component (not a behaviour) destroyed on it is taken off and put back by
/// <see cref="Restore"/>.</item>
/// </list>
/// Only requested destroys are taken this way; a scene unload destroys the copy as any object.
///
/// <see cref="Restore"/> makes a kept copy what a new copy of the template is: every object under its
/// parent and in its place as made, with its local pose and active flag, its components as made and
/// enabled as made, the renderers' sorting as made, and the game's components (those not of the engine)
/// with the template's field values (see <see cref="Cloner.ResetFields"/>) and their Awake run again;
/// every behaviour's Start runs again once the copy is switched on. The engine's components keep their
/// own runtime state, which switching off already empties (particles, trails); what a game changes on
/// them beyond their enabled flag and sorting (a skeleton's tracks, say) its pool puts back.
/// </summary>
public sealed class KeptCopy
{
    // The copy's objects as made, depth first ([0] is the root), and what is put back of each.
    readonly GameObject[] objects;
    readonly int[] parents;
    readonly int[][] children;
    readonly Vector3[] positions;
    readonly Quaternion[] rotations;
    readonly Vector3[] scales;
    readonly bool[] activeFlags;
    readonly Component[][] components;
    readonly Behaviour[] behaviours;
    readonly bool[] enabledFlags;
    readonly Renderer[] renderers;
    readonly string[] sortingLayers;
    readonly int[] sortingOrders;
    readonly (Component Template, Component Live)[] gameComponents;
    readonly Dictionary<EngineObject, EngineObject> map;
    /// <summary>Object i was kept by a destroy of its own (or of a parent outside the copy) since the copy was last used.</summary>
    readonly bool[] keptApart;
    readonly Action<KeptCopy>? onKept;

    /// <summary>Some copy was made: destroys look for them only then.</summary>
    internal static bool Any { get; private set; }

    public GameObject Template { get; }
    public GameObject Root => objects[0];

    /// <summary>Kept and waiting to be used again.</summary>
    public bool IsKept { get; private set; }

    KeptCopy(GameObject template, GameObject copy, Action<KeptCopy>? onKept)
    {
        Template = template;
        this.onKept = onKept;
        var copyObjects = new List<GameObject>();
        var templateObjects = new List<GameObject>();
        var parentList = new List<int>();
        Walk(copy.Transform, template.Transform, -1, copyObjects, templateObjects, parentList);
        int n = copyObjects.Count;
        objects = copyObjects.ToArray();
        parents = parentList.ToArray();
        children = new int[n][];
        positions = new Vector3[n];
        rotations = new Quaternion[n];
        scales = new Vector3[n];
        activeFlags = new bool[n];
        components = new Component[n][];
        keptApart = new bool[n];
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var allBehaviours = new List<Behaviour>();
        var allRenderers = new List<Renderer>();
        var game = new List<(Component, Component)>();
        for (int i = 0; i < n; i++)
        {
            var go = objects[i];
            var t = go.Transform;
            var kids = new List<int>();
            for (int j = i + 1; j < n; j++)
                if (parents[j] == i) kids.Add(j);
            children[i] = kids.ToArray();
            positions[i] = t.LocalPosition;
            rotations[i] = t.LocalRotation;
            scales[i] = t.LocalScale;
            activeFlags[i] = go.activeSelf;
            components[i] = go.components.ToArray();
            go.keptBy = this;
            go.keptIndex = i;
            map[templateObjects[i]] = go;
            foreach (var c in go.components)
            {
                if (c is Behaviour b) allBehaviours.Add(b);
                if (c is Renderer r) allRenderers.Add(r);
                if (Counterpart(templateObjects[i], go, c) is not { } from) continue;
                map[from] = c;
                if (c is not Transform && c.GetType().Assembly != typeof(KeptCopy).Assembly) game.Add((from, c));
            }
        }
        behaviours = allBehaviours.ToArray();
        enabledFlags = behaviours.Select(b => b.Enabled).ToArray();
        renderers = allRenderers.ToArray();
        sortingLayers = renderers.Select(r => r.SortingLayerName).ToArray();
        sortingOrders = renderers.Select(r => r.SortingOrder).ToArray();
        gameComponents = game.ToArray();
        Any = true;
    }

    /// <summary>
    /// Makes <paramref name="copy"/>, a copy of <paramref name="template"/> not changed since it was
    /// made, a kept copy; <paramref name="onKept"/> hears each time it is kept.
    /// </summary>
    public static KeptCopy Make(GameObject template, GameObject copy, Action<KeptCopy>? onKept = null)
    {
        if (template is null || !template.IsTemplate) throw new ArgumentException("a kept copy is made of a template", nameof(template));
        if (copy is null || copy.destroyed || copy.keptBy is not null) throw new ArgumentException("a kept copy is made of a live copy not kept yet", nameof(copy));
        return new KeptCopy(template, copy, onKept);
    }

    static void Walk(Transform copy, Transform? template, int parent, List<GameObject> copies, List<GameObject> templates, List<int> parentList)
    {
        if (template is null || template.GameObject.Name != copy.GameObject.Name)
            throw new ArgumentException($"{copy.GameObject.Path} does not have its template's objects");
        int index = copies.Count;
        copies.Add(copy.GameObject);
        templates.Add(template.GameObject);
        parentList.Add(parent);
        var from = template.children.Where(c => !c.destroyed).ToList();
        if (from.Count != copy.children.Count) throw new ArgumentException($"{copy.GameObject.Path} does not have its template's objects");
        for (int i = 0; i < copy.children.Count; i++) Walk(copy.children[i], from[i], index, copies, templates, parentList);
    }

    /// <summary>The template's component that <paramref name="c"/> was copied from: the same type, at the same rank among that type.</summary>
    static Component? Counterpart(GameObject template, GameObject copy, Component c)
    {
        var type = c.GetType();
        int rank = 0;
        foreach (var other in copy.components)
        {
            if (ReferenceEquals(other, c)) break;
            if (other.GetType() == type) rank++;
        }
        foreach (var other in template.components)
            if (!other.destroyed && other.GetType() == type && rank-- == 0) return other;
        return null;
    }

    // ---- destroys taken instead -----------------------------------------------------------------

    /// <summary>A requested destroy taking effect on <paramref name="target"/>: true when a kept copy takes it instead.</summary>
    internal static bool TakesDestroy(EngineObject target)
    {
        switch (target)
        {
            case GameObject { keptBy: { } copy } go:
                copy.Keep(go.keptIndex);
                return true;
            case Component c when c is not Transform and not Behaviour && c.Owner.keptBy is { } owner:
                owner.TakeOff(c);
                return true;
        }
        return false;
    }

    /// <summary>Before <paramref name="go"/>, which is no kept copy's, is destroyed: the kept copies' objects below it are taken out and kept.</summary>
    internal static void RescueBelow(GameObject go)
    {
        var list = go.Transform.children;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var child = list[i].GameObject;
            if (child.destroyed) continue;
            if (child.keptBy is { } copy) copy.Keep(child.keptIndex);
            else RescueBelow(child);
        }
    }

    void Keep(int index)
    {
        var go = objects[index];
        go.destroyDue = double.PositiveInfinity;
        if (index == 0)
        {
            KeepWhole();
            return;
        }
        // One of its objects: off, and left where it is until the copy takes it back; outside the copy,
        // under something that goes, it moves to the scene's root.
        go.SetActive(false);
        EndActivity(go.Transform);
        var parent = go.Transform.parent;
        if (parent is not null && parent.GameObject.keptBy != this) go.Transform.MoveSwitchedOff(null);
        keptApart[index] = true;
    }

    void KeepWhole()
    {
        if (IsKept) return;
        var root = objects[0];
        root.SetActive(false);
        DestroyOthersBelow(root.Transform);
        EndActivity(root.Transform);
        if (root.Transform.parent is not null) root.Transform.MoveSwitchedOff(null);
        else SceneManager.MoveToActiveScene(root);
        IsKept = true;
        onKept?.Invoke(this);
    }

    /// <summary>Objects the game put under the copy go as they would have gone with it.</summary>
    void DestroyOthersBelow(Transform t)
    {
        var list = t.children;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var child = list[i];
            if (child.GameObject.keptBy == this) DestroyOthersBelow(child);
            else World.DestroyTaken(child.GameObject);
        }
    }

    /// <summary>Timed calls, tweens and pending destroys of the copy's objects at and below <paramref name="t"/> end.</summary>
    void EndActivity(Transform t)
    {
        var go = t.GameObject;
        if (go.keptBy != this) return;
        go.destroyDue = double.PositiveInfinity;
        TweenSystem.CancelAll(go);
        foreach (var c in go.components)
        {
            c.destroyDue = double.PositiveInfinity;
            if (c is Behaviour b) TimedCalls.CancelAll(b);
        }
        foreach (var child in t.children) EndActivity(child);
    }

    void TakeOff(Component c)
    {
        c.destroyDue = double.PositiveInfinity;
        if (!c.Owner.components.Remove(c)) return;
        if (c.engineAwake) Safe.Run(c, "engine clean-up", static x => x.EngineDestroy());
        // Put back, it sets up again at its object's next switch-on.
        c.engineAwake = false;
    }

    // ---- use again ------------------------------------------------------------------------------

    /// <summary>Kept, and each of its objects is either back under it or kept itself; none was really destroyed.</summary>
    public bool CanRestore
    {
        get
        {
            if (!IsKept) return false;
            for (int i = 0; i < objects.Length; i++)
            {
                if (objects[i].destroyed) return false;
                if (i > 0 && !keptApart[i] && !IsUnderRoot(objects[i].Transform)) return false;
            }
            return true;
        }
    }

    /// <summary>One of its objects or components was really destroyed (a scene unload, a destroyed behaviour): it cannot be used again.</summary>
    public bool IsBroken
    {
        get
        {
            for (int i = 0; i < objects.Length; i++)
            {
                if (objects[i].destroyed) return true;
                foreach (var c in components[i])
                    if (c.destroyed) return true;
            }
            return false;
        }
    }

    bool IsUnderRoot(Transform t)
    {
        var root = objects[0].Transform;
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>
    /// Makes the kept copy a new copy of its template again (see the class), still switched off: the
    /// caller places it and switches it on. False, and nothing changed, while it cannot be (<see cref="CanRestore"/>).
    /// </summary>
    public bool Restore()
    {
        if (!CanRestore || IsBroken) return false;
        int n = objects.Length;
        for (int i = 1; i < n; i++)
        {
            var t = objects[i].Transform;
            var parent = objects[parents[i]].Transform;
            if (!ReferenceEquals(t.parent, parent)) t.MoveSwitchedOff(parent);
        }
        for (int i = 0; i < n; i++)
        {
            var go = objects[i];
            var t = go.Transform;
            var list = t.children;
            for (int j = list.Count - 1; j >= 0; j--)
                if (j < list.Count && list[j].GameObject.keptBy != this) World.DestroyTaken(list[j].GameObject);
            list.Clear();
            foreach (int c in children[i]) list.Add(objects[c].Transform);
            t.SetLocalPose(positions[i], rotations[i], scales[i]);
            if (i > 0) go.activeSelf = activeFlags[i];
            go.destroyDue = double.PositiveInfinity;
            PutBackComponents(go, components[i]);
            keptApart[i] = false;
        }
        for (int i = 0; i < behaviours.Length; i++) behaviours[i].SetEnabledSilently(enabledFlags[i]);
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i].SortingLayerName = sortingLayers[i];
            renderers[i].SortingOrder = sortingOrders[i];
        }
        foreach (var (from, live) in gameComponents) Cloner.ResetFields(from, live, map);
        foreach (var (_, live) in gameComponents)
            if (live is Behaviour { awoken: true } b && b.typeInfo.Has(Callbacks.Awake)) Safe.Run(b, "Awake", static x => ((Behaviour)x).CallAwake());
        foreach (var b in behaviours) b.StartAgain();
        IsKept = false;
        return true;
    }

    /// <summary>The object's components as made: one added since goes, one taken off comes back.</summary>
    static void PutBackComponents(GameObject go, Component[] made)
    {
        var list = go.components;
        bool same = list.Count == made.Length;
        for (int i = 0; same && i < made.Length; i++) same = ReferenceEquals(list[i], made[i]);
        if (same) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count && Array.IndexOf(made, list[i]) < 0) World.DestroyNow(list[i]);
        list.Clear();
        list.AddRange(made);
    }

    /// <summary>Gives up the copy: its objects are ordinary again and are destroyed (those kept apart too).</summary>
    public void Discard()
    {
        foreach (var go in objects) go.keptBy = null;
        for (int i = objects.Length - 1; i >= 0; i--)
            if (i == 0 || !IsUnderRoot(objects[i].Transform)) EngineObject.Destroy(objects[i]);
        IsKept = false;
    }
}

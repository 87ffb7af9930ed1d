using System.Numerics;
using System.Runtime.CompilerServices;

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
/// parent and in its place, with the template's local pose and active flag, components taken off put
/// back, the template's enabled flags and renderer sorting, and the game's components (those not of the
/// engine) with the template's field values (see <see cref="Cloner.ResetFields"/>) and their Awake run
/// again; every behaviour's Start runs again once the copy is switched on. The engine's components keep
/// their own runtime state, which switching off already empties (particles, trails); what a game changes
/// on them beyond their enabled flag and sorting (a skeleton's tracks, say) its pool puts back. What is
/// worked out of the template is kept per template, so a kept copy costs little more than the copy.
/// </summary>
public sealed class KeptCopy
{
    /// <summary>What a new copy of a template is made of, worked out once per template and shared by its kept copies.</summary>
    sealed class Plan
    {
        // The template's objects depth first ([0] is the root), with their parent's index and their children's.
        public readonly GameObject[] objects;
        public readonly int[] parents;
        public readonly int[][] children;
        // Its components in order, with their object's index, and which are the game's (reset field by field).
        public readonly Component[] components;
        public readonly int[] owners;
        public readonly bool[] game;
        /// <summary>Components a destroy may take off (neither behaviours nor transforms).</summary>
        public readonly int plain;
        /// <summary>The place of each of the template's objects (then components, after the objects) in the arrays above.</summary>
        public readonly Dictionary<EngineObject, int> places = new(ReferenceEqualityComparer.Instance);

        public Plan(GameObject template)
        {
            var objectList = new List<GameObject>();
            var parentList = new List<int>();
            Walk(template.Transform, -1);
            objects = objectList.ToArray();
            parents = parentList.ToArray();
            children = new int[objects.Length][];
            var componentList = new List<Component>();
            var ownerList = new List<int>();
            for (int i = 0; i < objects.Length; i++)
            {
                var kids = new List<int>();
                for (int j = i + 1; j < objects.Length; j++)
                    if (parents[j] == i) kids.Add(j);
                children[i] = kids.ToArray();
                foreach (var c in objects[i].components)
                {
                    if (c.destroyed) continue;
                    componentList.Add(c);
                    ownerList.Add(i);
                }
            }
            components = componentList.ToArray();
            owners = ownerList.ToArray();
            game = components.Select(c => c is not Transform && c.GetType().Assembly != typeof(KeptCopy).Assembly).ToArray();
            plain = components.Count(c => c is not Transform and not Behaviour);
            for (int i = 0; i < objects.Length; i++) places[objects[i]] = i;
            for (int j = 0; j < components.Length; j++) places[components[j]] = objects.Length + j;

            void Walk(Transform t, int parent)
            {
                int index = objectList.Count;
                objectList.Add(t.GameObject);
                parentList.Add(parent);
                foreach (var child in t.children)
                    if (!child.destroyed) Walk(child, index);
            }
        }
    }

    // Per template, for as long as the template lives (each run registers its own).
    static readonly ConditionalWeakTable<GameObject, Plan> plans = new();

    readonly Plan plan;
    // The copy's objects and components, by the plan's order (a component with no counterpart: none).
    readonly GameObject[] objects;
    readonly Component?[] components;
    /// <summary>Object i was kept by a destroy of its own (or of a parent outside the copy) since the copy was last used.</summary>
    readonly bool[] keptApart;
    /// <summary>Components taken off, with their place on their object: made with room for the template's, so play does not grow it.</summary>
    List<(Component Component, int Index)>? takenOff;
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
        if (!plans.TryGetValue(template, out var found)) plans.Add(template, found = new Plan(template));
        plan = found;
        int n = plan.objects.Length;
        objects = new GameObject[n];
        int count = 0;
        if (!Walk(copy.Transform, ref count) || count != n) throw new ArgumentException($"{copy.Path} does not have its template's objects");
        components = new Component?[plan.components.Length];
        for (int i = 0; i < components.Length; i++) components[i] = Counterpart(plan.components[i], objects[plan.owners[i]]);
        keptApart = new bool[n];
        if (plan.plain > 0) takenOff = new(plan.plain);
        for (int i = 0; i < n; i++)
        {
            objects[i].keptBy = this;
            objects[i].keptIndex = i;
        }
        Any = true;

        bool Walk(Transform t, ref int index)
        {
            if (index >= objects.Length || t.GameObject.Name != plan.objects[index].Name) return false;
            objects[index++] = t.GameObject;
            foreach (var child in t.children)
                if (!Walk(child, ref index)) return false;
            return true;
        }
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

    /// <summary>The copy's component made from the template's <paramref name="from"/>: the same type, at the same rank among that type on its object.</summary>
    static Component? Counterpart(Component from, GameObject copy)
    {
        var type = from.GetType();
        int rank = 0;
        foreach (var other in from.Owner.components)
        {
            if (ReferenceEquals(other, from)) break;
            if (!other.destroyed && other.GetType() == type) rank++;
        }
        foreach (var other in copy.components)
            if (other.GetType() == type && rank-- == 0) return other;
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

    /// <summary>
    /// Takes every kept copy's object below <paramref name="host"/> out of it at once and keeps it, as
    /// the host's destroy would: for a host that is itself kept for use again (switched off, not destroyed).
    /// </summary>
    public static void TakeOutBelow(GameObject host)
    {
        if (Any && host is not null && !host.destroyed) RescueBelow(host);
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

    /// <summary>Keeps the whole copy now, as its destroy would: for copies made ahead of play.</summary>
    public void KeepNow() => KeepWhole();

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
        var list = c.Owner.components;
        int index = list.IndexOf(c);
        if (index < 0) return;
        list.RemoveAt(index);
        if (c.engineAwake) Safe.Run(c, "engine clean-up", static x => x.EngineDestroy());
        // Put back, it sets up again at its object's next switch-on.
        c.engineAwake = false;
        (takenOff ??= new()).Add((c, index));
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
            foreach (var go in objects)
                if (go.destroyed) return true;
            foreach (var c in components)
                if (c is not null && c.destroyed) return true;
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
            var parent = objects[plan.parents[i]].Transform;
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
            foreach (int c in plan.children[i]) list.Add(objects[c].Transform);
            var made = plan.objects[i];
            t.SetLocalPose(made.Transform.LocalPosition, made.Transform.LocalRotation, made.Transform.LocalScale);
            if (i > 0) go.activeSelf = made.activeSelf;
            go.destroyDue = double.PositiveInfinity;
            keptApart[i] = false;
        }
        if (takenOff is not null)
        {
            for (int k = takenOff.Count - 1; k >= 0; k--)
            {
                var (c, index) = takenOff[k];
                var list = c.Owner.components;
                list.Insert(Math.Min(index, list.Count), c);
            }
            takenOff.Clear();
        }
        var from = plan.components;
        for (int j = 0; j < from.Length; j++)
        {
            var live = components[j];
            if (live is null) continue;
            live.destroyDue = double.PositiveInfinity;
            if (live is Behaviour b) b.SetEnabledSilently(((Behaviour)from[j]).Enabled);
            if (live is Renderer r)
            {
                var made = (Renderer)from[j];
                r.SortingLayerName = made.SortingLayerName;
                r.SortingOrder = made.SortingOrder;
            }
        }
        for (int j = 0; j < from.Length; j++)
            if (plan.game[j] && components[j] is { } live) Cloner.ResetFields(from[j], live, this);
        for (int j = 0; j < from.Length; j++)
            if (plan.game[j] && components[j] is Behaviour { awoken: true } b && b.typeInfo.Has(Callbacks.Awake))
                Safe.Run(b, "Awake", static x => ((Behaviour)x).CallAwake());
        foreach (var go in objects)
            foreach (var c in go.components)
                if (c is Behaviour b) b.StartAgain();
        IsKept = false;
        return true;
    }

    /// <summary>The copy's object or component made from the template's <paramref name="original"/>; null for one outside the template.</summary>
    internal EngineObject? CopyOf(EngineObject original)
    {
        if (!plan.places.TryGetValue(original, out int place)) return null;
        return place < objects.Length ? objects[place] : components[place - objects.Length];
    }
}

using System.Text;

namespace Kavel.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform and an ordered list of components.
/// Objects created with no parent join the active scene; template objects belong to no scene and never run.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool isTemplate;
    /// <summary>Scene of a root object; children follow their root.</summary>
    internal Scene? scene;
    internal long seq;
    int layer;
    /// <summary>The kept copy this object belongs to, and its place in it; none for ordinary objects.</summary>
    internal KeptCopy? keptBy;
    internal int keptIndex;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public bool IsTemplate => isTemplate;

    /// <summary>Creates an empty active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an empty active object under <paramref name="parent"/> (local pose at the origin).</summary>
    public GameObject(string name, Transform? parent)
    {
        Name = name;
        seq = World.NextSeq();
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent is not null)
        {
            isTemplate = parent.GameObject.isTemplate;
            Transform.SetParentRaw(parent);
        }
        else
        {
            scene = SceneManager.SceneForNewRoot();
            scene.roots.Add(this);
        }
        activeInHierarchy = !isTemplate && (parent is null || parent.GameObject.activeInHierarchy);
    }

    GameObject(string name, bool template)
    {
        Name = name;
        seq = World.NextSeq();
        isTemplate = template;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    /// <summary>Creates the root of a template: it lives outside every scene and is only ever copied.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true) { activeInHierarchy = false };

    public Scene? Scene => Transform.Root.GameObject.scene;

    /// <summary>Path from the scene root, "/Root/Child", for logs.</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder();
            AppendPath(Transform, sb);
            return sb.ToString();
        }
    }

    static void AppendPath(Transform t, StringBuilder sb)
    {
        if (t.Parent is not null) AppendPath(t.Parent, sb);
        sb.Append('/').Append(t.GameObject.Name);
    }

    public override string ToString() => Path;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Switches the object on or off. The first activation of a never-active object runs its creation calls.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        if (isTemplate) return;
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject.activeInHierarchy;
        Lifecycle.PropagateActive(this, value && parentActive);
    }

    /// <summary>Sets the layer on this object and its whole subtree.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var child in Transform.children) child.GameObject.SetLayerRecursively(value);
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) result.Add(t);
        return result;
    }

    /// <summary>The component on this object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>All components of a type on this object and its subtree, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return;
        Collect(results, includeInactive);
    }

    void Collect<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in Transform.children)
            if (includeInactive || child.GameObject.activeSelf) child.GameObject.Collect(results, includeInactive);
    }

    // ---- messages ---------------------------------------------------------------------------

    /// <summary>Calls the method of that name on every component that has one; no receiver is no error.</summary>
    public void SendMessage(string methodName) => Messages.Send(this, methodName);

    /// <summary>Calls the method of that name taking one argument of the argument's type on every component.</summary>
    public void SendMessage<T>(string methodName, T argument) => Messages.Send(this, methodName, argument);

    // ---- finding ----------------------------------------------------------------------------

    /// <summary>
    /// Finds an active object by name in the loaded scenes, or by path: "/Root/Child" from a root,
    /// "Parent/Child" below any active object named "Parent".
    /// </summary>
    public static GameObject? Find(string nameOrPath) => World.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => World.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.FindAllWithTag(tag);
}

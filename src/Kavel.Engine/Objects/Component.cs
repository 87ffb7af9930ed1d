namespace Kavel.Engine;

/// <summary>A part of an object. Behaviours add the callbacks; the transform is the one plain component.</summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;
    internal long seq;
    internal ComponentType typeInfo = null!;
    /// <summary>The engine's own one-time set-up ran (registration in physics, drawing, ...).</summary>
    internal bool engineAwake;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The object without the attached check, for the engine's hot paths (always attached there).</summary>
    internal GameObject Owner => gameObject!;
    // Kept beside the object: every frame's passes ask components for their transform, and going
    // through the object would read one more place in memory each time.
    [NotCopied] Transform? transform;

    public Transform Transform => transform ?? GameObject.Transform;

    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        transform = this as Transform ?? owner.Transform;
        seq = World.NextSeq();
        typeInfo = ComponentType.Of(GetType());
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public void SendMessage(string methodName) => Messages.Send(GameObject, methodName);
    public void SendMessage<T>(string methodName, T argument) => Messages.Send(GameObject, methodName, argument);

    // Engine-side hooks of the lifecycle, for the host layer's own components (colliders, renderers,
    // particle systems): they run beside the behaviour callbacks and are never overridden by game code.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    /// <summary>Called on the copy after a clone, with the original; lets engine components fix up runtime state.</summary>
    internal virtual void EngineCloned(Component original) { }

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Path} ({GetType().Name})";
}

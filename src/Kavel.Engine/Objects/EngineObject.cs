using System.Runtime.CompilerServices;

namespace Kavel.Engine;

/// <summary>
/// Base of everything the engine owns (objects and components). A destroyed one compares equal to
/// null and converts to false, so stale references held in fields, lists or registries read as empty.
/// Use <c>== null</c> or the bool conversion for liveness; <c>is null</c> only tests the reference.
/// </summary>
public abstract class EngineObject
{
    /// <summary>Set when a destroy took effect (frame step 9 or 11).</summary>
    internal bool destroyed;

    /// <summary>Scaled time at which a requested destroy takes effect; +inf when none is pending.</summary>
    internal double destroyDue = double.PositiveInfinity;

    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aEmpty = a is null || a.destroyed;
        bool bEmpty = b is null || b.destroyed;
        if (aEmpty || bEmpty) return aEmpty && bEmpty;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    // Identity semantics for dictionaries and sets; liveness is only the operators' business.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>Creates a copy of a template or a live object (hierarchy, components, field values).</summary>
    public static GameObject Instantiate(GameObject original) =>
        Cloner.Instantiate(original, null, false, null);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        Cloner.Instantiate(original, parent, worldPositionStays, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(original, parent, true, (position, rotation));

    /// <summary>Copies a live object with its subtree and current state under the same parent.</summary>
    public static GameObject Clone(GameObject live) => Cloner.Clone(live);

    public static T Instantiate<T>(T original) where T : Component
    {
        var copy = Instantiate(original.GameObject);
        return (T)copy.components[original.GameObject.components.IndexOf(original)];
    }

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent, worldPositionStays);
        return (T)copy.components[original.GameObject.components.IndexOf(original)];
    }

    /// <summary>
    /// Asks for a destroy. It takes effect at the end of the frame's update (or after <paramref name="delay"/>
    /// seconds of scaled time); until then the object stays live. Of several requests the earliest wins.
    /// </summary>
    public static void Destroy(EngineObject? target, float delay = 0f) => World.RequestDestroy(target, delay);

    /// <summary>Keeps the object's whole root hierarchy across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target) => SceneManager.Keep(target);

    /// <summary>First component of a type on an active object in the loaded scenes, or null.</summary>
    public static T? FindFirstObjectByType<T>() where T : class => World.FindFirstOfType<T>(false);

    public static T? FindFirstObjectByType<T>(bool includeInactive) where T : class => World.FindFirstOfType<T>(includeInactive);

    /// <summary>All components of a type on active objects in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class => World.FindAllOfType<T>(includeInactive);
}

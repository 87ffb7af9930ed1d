/*
 * Turns a component's runtime type into one shared descriptor, which Component.Attach stores on
 * the component. Of builds it on first request, when reflection sets a flag for each overridden
 * Behaviour callback that Has can then test. ExecutionOrder is refreshed later, whenever the
 * table's version moves.
 */
using System.Reflection;

namespace Kavel.Engine;

/// <summary>Which lifecycle callbacks a component type overrides; looked up once per type.</summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    OnDisable = 1 << 2,
    Start = 1 << 3,
    FixedUpdate = 1 << 4,
    Update = 1 << 5,
    LateUpdate = 1 << 6,
    OnDestroy = 1 << 7,
    OnTriggerEnter2D = 1 << 8,
    OnParticleCollision = 1 << 9,
    OnSceneLoaded = 1 << 10,
    OnApplicationFocus = 1 << 11,
    Pointer = 1 << 12,
}

internal sealed class ComponentType
{
    static readonly Dictionary<Type, ComponentType> cache = new();
    static int count;

    public readonly Type Type;
    public readonly Callbacks Overrides;
    /// <summary>A small number of its own, so per-type caches can be arrays.</summary>
    public readonly int Index;
    int order;
    /// <summary>
    /// The table's version starts at 0, so -1 forces a lookup on the first read.
    /// </summary>
    int orderVersion = -1;

    ComponentType(Type type)
    {
        Type = type;
        Index = count++;
        if (!typeof(Behaviour).IsAssignableFrom(type)) return;
        foreach (Callbacks cb in Enum.GetValues<Callbacks>())
        {
            if (cb == Callbacks.None) continue;
            // Flag names double as method names, so renaming one loses its callback; overriding
            // any one of the three pointer methods sets Pointer.
            string[] names = cb == Callbacks.Pointer ? ["OnPointerEnter", "OnPointerExit", "OnPointerDown"] : [cb.ToString()];
            foreach (var name in names)
            {
                var m = FindOverride(type, name);
                // A callback nobody overrides is still found, but declared by Behaviour; an
                // override inherited from an intermediate class counts.
                if (m is not null && m.DeclaringType != typeof(Behaviour)) Overrides |= cb;
            }
        }
    }

    static MethodInfo? FindOverride(Type type, string name)
    {
        // Checking the base definition passes over same-named methods that hide the callback with
        // new.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return m;
        return null;
    }

    public bool Has(Callbacks cb) => (Overrides & cb) != 0;

    /// <summary>The type's place in the execution-order table, re-read only when the table changed.</summary>
    public int ExecutionOrder
    {
        get
        {
            if (orderVersion != Engine.ExecutionOrder.Version)
            {
                order = Engine.ExecutionOrder.Of(Type);
                orderVersion = Engine.ExecutionOrder.Version;
            }
            return order;
        }
    }

    public static ComponentType Of(Type type)
    {
        // The lock also covers count, which the constructor advances, so each Index stays unique.
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var info)) cache[type] = info = new ComponentType(type);
            return info;
        }
    }
}

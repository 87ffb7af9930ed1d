using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kavel.Engine;

/// <summary>
/// Copies a template or a live object: the hierarchy, every component and its field values. References
/// to objects and components inside the copied hierarchy are pointed at their copies; references outside
/// it (and shared data such as sprites, tables and data assets) stay as they are. Arrays, lists and
/// [CopyByValue] records are copied so copies never share them. Fields marked [NotCopied] keep the
/// fresh instance's value. Creation calls of the copy run after the whole copy exists, in hierarchy order.
/// </summary>
internal static class Cloner
{
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, (Vector3 position, Quaternion rotation)? pose)
    {
        if (original is null || original.destroyed) throw new ArgumentNullException(nameof(original), "cannot copy a destroyed or missing object");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        Lifecycle.BeginDefer();
        try
        {
            copy = CopyTree(original, parent, map);
            // Pose: the template's own, or a given world pose, or the original's world pose kept under the parent.
            if (pose is { } p)
            {
                copy.Transform.Position = p.position;
                copy.Transform.Rotation = p.rotation;
            }
            else if (parent is not null && worldPositionStays)
            {
                var t = original.Transform;
                copy.Transform.SetWorldPose(t.Position, t.Rotation, t.LossyScale);
            }
            SetActiveState(copy, parent is null || parent.GameObject.activeInHierarchy);
            foreach (var (from, to) in map)
                if (from is Component src && to is Component dst && src is not Transform) CopyFields(src, dst, map);
            foreach (var (from, to) in map)
                if (from is Component src && to is Component dst) dst.EngineCloned(src);
        }
        finally
        {
            Lifecycle.EndDefer(byExecutionOrder: false);
        }
        return copy;
    }

    /// <summary>A copy of a live object with its subtree and current state, under the same parent.</summary>
    public static GameObject Clone(GameObject live) => Instantiate(live, live.Transform.Parent, false, null);

    static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.Name, parent)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.activeSelf = source.activeSelf;
        copy.Transform.CopyLocalPose(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c is Transform || c.destroyed) continue;
            var instance = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b) ((Behaviour)instance).SetEnabledSilently(b.Enabled);
            copy.AddComponent(instance);
            map[c] = instance;
        }
        foreach (var child in source.Transform.children)
            if (!child.destroyed) CopyTree(child.GameObject, copy.Transform, map);
        return copy;
    }

    static void SetActiveState(GameObject go, bool parentActive)
    {
        go.activeInHierarchy = !go.isTemplate && parentActive && go.activeSelf;
        foreach (var child in go.Transform.children) SetActiveState(child.GameObject, go.activeInHierarchy);
    }

    // ---- field copies -----------------------------------------------------------------------

    enum Kind { Plain, EngineRef, Array, List, Dictionary, Record, Shared }

    sealed record FieldPlan(FieldInfo Field, Kind Kind);

    static readonly Dictionary<Type, FieldPlan[]> plans = new();

    static FieldPlan[] PlanFor(Type type)
    {
        lock (plans)
        {
            if (plans.TryGetValue(type, out var plan)) return plan;
            var list = new List<FieldPlan>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                // The engine's own bookkeeping on these bases is never copied.
                if (t == typeof(Component) || t == typeof(Behaviour) || t == typeof(EngineObject)) break;
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(new FieldPlan(f, KindOf(f.FieldType)));
                }
            }
            plan = list.ToArray();
            plans[type] = plan;
            return plan;
        }
    }

    static Kind KindOf(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return Kind.Plain;
        if (typeof(EngineObject).IsAssignableFrom(t)) return Kind.EngineRef;
        if (typeof(DataAsset).IsAssignableFrom(t) || typeof(TextAsset).IsAssignableFrom(t)) return Kind.Shared;
        if (t.IsArray) return Kind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return Kind.Dictionary;
        if (t.IsDefined(typeof(CopyByValueAttribute), true) && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object)) return Kind.Record;
        // object-typed fields and other references: decided by the value at copy time.
        return Kind.Shared;
    }

    static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var plan in PlanFor(src.GetType()))
        {
            var value = plan.Field.GetValue(src);
            plan.Field.SetValue(dst, plan.Kind == Kind.Plain ? value : CopyValue(value, plan.Kind, map));
        }
    }

    static object? CopyValue(object? value, Kind kind, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null) return null;
        if (kind == Kind.Shared) kind = KindOf(value.GetType());
        switch (kind)
        {
            case Kind.Plain:
            case Kind.Shared:
                return value;
            case Kind.EngineRef:
                return map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
            case Kind.Array:
            {
                var array = (Array)value;
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                var elementKind = KindOf(array.GetType().GetElementType()!);
                if (elementKind == Kind.Plain) Array.Copy(array, copy, array.Length);
                else for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elementKind, map), i);
                return copy;
            }
            case Kind.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var elementKind = KindOf(value.GetType().GetGenericArguments()[0]);
                foreach (var item in list) copy.Add(elementKind == Kind.Plain ? item : CopyValue(item, elementKind, map));
                return copy;
            }
            case Kind.Dictionary:
            {
                var dict = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                var args = value.GetType().GetGenericArguments();
                var keyKind = KindOf(args[0]);
                var valueKind = KindOf(args[1]);
                foreach (DictionaryEntry e in dict) copy[CopyValue(e.Key, keyKind, map)!] = CopyValue(e.Value, valueKind, map);
                return copy;
            }
            case Kind.Record:
            {
                var copy = RuntimeHelpers.GetUninitializedObject(value.GetType());
                CopyFields(value, copy, map);
                return copy;
            }
        }
        return value;
    }
}

using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kavel.Engine;

/// <summary>
/// Copies a template or a live object: the hierarchy, every component and its field values, deeply.
/// References to objects and components inside the copied hierarchy are pointed at their copies;
/// references outside it stay as they are, and so does shared data (data and text assets, the engine's
/// own types such as sprites and tables). Arrays, lists, dictionaries and the game's own classes are
/// copied, so copies never share them (one object referred to twice is copied once). What cannot be
/// copied meaningfully (delegates, running routines, other library types such as sets or queues) keeps
/// the fresh instance's value, as do fields marked [NotCopied]. Creation calls of the copy run after
/// the whole copy exists, in hierarchy order.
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
            var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            foreach (var (from, to) in map)
                if (from is Component src && to is Component dst && src is not Transform) CopyFields(src, dst, map, records);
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

    /// <summary>How a field's value is copied. ByValue: the field's type does not tell, the value's type decides.</summary>
    enum Kind { Plain, EngineRef, Array, List, Dictionary, Record, Shared, Fresh, ByValue }

    sealed record FieldPlan(FieldInfo Field, Kind Kind);

    static readonly Dictionary<Type, FieldPlan[]> plans = new();
    static readonly Dictionary<Type, Kind> kinds = new();
    static readonly Assembly EngineAssembly = typeof(Cloner).Assembly;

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
                    var kind = FieldKind(f.FieldType);
                    if (kind != Kind.Fresh) list.Add(new FieldPlan(f, kind));
                }
            }
            plan = list.ToArray();
            plans[type] = plan;
            return plan;
        }
    }

    /// <summary>A field's kind: fixed by its type when the type is sealed or a value type, else left to the value.</summary>
    static Kind FieldKind(Type t)
    {
        var kind = KindOf(t);
        bool subclassesMayDiffer = kind is Kind.Record or Kind.Shared or Kind.Fresh && !t.IsSealed && !t.IsArray;
        if (!subclassesMayDiffer || typeof(Delegate).IsAssignableFrom(t)) return kind;
        return Kind.ByValue;
    }

    static Kind KindOf(Type t)
    {
        lock (kinds)
        {
            if (!kinds.TryGetValue(t, out var kind)) kinds[t] = kind = Classify(t);
            return kind;
        }
    }

    static Kind Classify(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return Kind.Plain;
        if (typeof(EngineObject).IsAssignableFrom(t)) return Kind.EngineRef;
        if (typeof(DataAsset).IsAssignableFrom(t) || typeof(TextAsset).IsAssignableFrom(t)) return Kind.Shared;
        if (typeof(Delegate).IsAssignableFrom(t) || t == typeof(Routine)) return Kind.Fresh;
        if (t.IsArray) return Kind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return Kind.Dictionary;
        if (t.IsDefined(typeof(CopyByValueAttribute), true)) return Kind.Record;
        if (t == typeof(object) || t.IsInterface || t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return Kind.Fresh;
        for (var b = t; b is not null && b != typeof(object); b = b.BaseType)
        {
            // The engine's types are shared data (sprites, skeleton tables, waits); library types
            // (sets, queues, builders) are state a copy starts afresh with.
            if (b.Assembly == EngineAssembly) return Kind.Shared;
            if (b.Assembly == typeof(object).Assembly || (b.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)) return Kind.Fresh;
        }
        return Kind.Record; // the game's own classes
    }

    static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        foreach (var plan in PlanFor(src.GetType()))
        {
            var value = plan.Field.GetValue(src);
            if (plan.Kind == Kind.Plain || value is null)
            {
                plan.Field.SetValue(dst, value);
                continue;
            }
            var kind = plan.Kind == Kind.ByValue ? KindOf(value.GetType()) : plan.Kind;
            if (kind != Kind.Fresh) plan.Field.SetValue(dst, CopyValue(value, kind, map, records));
        }
    }

    static object? CopyValue(object? value, Kind kind, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        if (value is null) return null;
        if (kind == Kind.ByValue) kind = KindOf(value.GetType());
        switch (kind)
        {
            case Kind.Plain:
            case Kind.Shared:
                return value;
            case Kind.Fresh:
                return null;
            case Kind.EngineRef:
                return map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
        }
        if (records.TryGetValue(value, out var done)) return done;
        switch (kind)
        {
            case Kind.Array:
            {
                var array = (Array)value;
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                records[value] = copy;
                var elementKind = FieldKind(elementType);
                if (elementKind == Kind.Plain) Array.Copy(array, copy, array.Length);
                else for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elementKind, map, records), i);
                return copy;
            }
            case Kind.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                records[value] = copy;
                var elementKind = FieldKind(value.GetType().GetGenericArguments()[0]);
                foreach (var item in list) copy.Add(elementKind == Kind.Plain ? item : CopyValue(item, elementKind, map, records));
                return copy;
            }
            case Kind.Dictionary:
            {
                var dict = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                records[value] = copy;
                var args = value.GetType().GetGenericArguments();
                var keyKind = FieldKind(args[0]);
                var valueKind = FieldKind(args[1]);
                foreach (DictionaryEntry e in dict)
                {
                    var key = CopyValue(e.Key, keyKind, map, records);
                    if (key is not null) copy[key] = CopyValue(e.Value, valueKind, map, records);
                }
                return copy;
            }
            default:
            {
                // A record: a fresh instance (its field initialisers give [NotCopied] fields their value), then the fields.
                var type = value.GetType();
                object copy;
                try { copy = Activator.CreateInstance(type, nonPublic: true)!; }
                catch (MissingMethodException) { copy = RuntimeHelpers.GetUninitializedObject(type); }
                records[value] = copy;
                CopyFields(value, copy, map, records);
                return copy;
            }
        }
    }
}

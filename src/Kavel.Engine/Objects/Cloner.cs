using System.Collections;
using System.Linq.Expressions;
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
/// the whole copy exists, in hierarchy order. How each type is made and copied is worked out once and
/// compiled, so a copy of a template reads and writes fields directly, boxes nothing and reuses its
/// bookkeeping: what a copy allocates is the copy itself.
/// </summary>
internal static class Cloner
{
    /// <summary>The bookkeeping of one copy: originals to copies, and the records already copied. Reused.</summary>
    sealed class CopyContext
    {
        /// <summary>Originals to copies.</summary>
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        /// <summary>For a reset: the kept copy whose template's objects map to its own.</summary>
        public KeptCopy? Kept;

        public EngineObject Mapped(EngineObject original) =>
            Kept is not null ? Kept.CopyOf(original) ?? original : Map.TryGetValue(original, out var mapped) ? mapped : original;
        public readonly Dictionary<object, object> Records = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Components = new();

        public void Clear()
        {
            Kept = null;
            Map.Clear();
            Records.Clear();
            Components.Clear();
        }
    }

    /// <summary>Free contexts; a copy made while another is being made (a copy hook that copies) takes its own.</summary>
    static readonly Stack<CopyContext> freeContexts = new();

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, (Vector3 position, Quaternion rotation)? pose)
    {
        if (original is null || original.destroyed) throw new ArgumentNullException(nameof(original), "cannot copy a destroyed or missing object");
        var ctx = freeContexts.Count > 0 ? freeContexts.Pop() : new CopyContext();
        GameObject copy;
        Lifecycle.BeginDefer();
        try
        {
            copy = CopyTree(original, parent, ctx);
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
            var components = ctx.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var (src, dst) = components[i];
                if (src is not Transform) CopierFor(src.GetType())(src, dst, ctx);
            }
            for (int i = 0; i < components.Count; i++) components[i].To.EngineCloned(components[i].From);
        }
        finally
        {
            ctx.Clear();
            freeContexts.Push(ctx);
            Lifecycle.EndDefer(byExecutionOrder: false);
        }
        return copy;
    }

    /// <summary>A copy of a live object with its subtree and current state, under the same parent.</summary>
    public static GameObject Clone(GameObject live) => Instantiate(live, live.Transform.Parent, false, null);

    static GameObject CopyTree(GameObject source, Transform? parent, CopyContext ctx)
    {
        var copy = new GameObject(source.Name, parent)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.activeSelf = source.activeSelf;
        copy.Transform.CopyLocalPose(source.Transform);
        ctx.Map[source] = copy;
        ctx.Map[source.Transform] = copy.Transform;
        ctx.Components.Add((source.Transform, copy.Transform));
        var components = source.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.destroyed) continue;
            var instance = (Component)FactoryFor(c.GetType())();
            if (c is Behaviour b) ((Behaviour)instance).SetEnabledSilently(b.Enabled);
            copy.AddComponent(instance);
            ctx.Map[c] = instance;
            ctx.Components.Add((c, instance));
        }
        var children = source.Transform.children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].destroyed) CopyTree(children[i].GameObject, copy.Transform, ctx);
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

    delegate void Copier(object src, object dst, CopyContext ctx);
    delegate object CollectionCopier(object src, CopyContext ctx);

    static readonly Dictionary<Type, Copier> copiers = new();
    static readonly Dictionary<Type, Func<object>> factories = new();
    static readonly Dictionary<Type, CollectionCopier> collectionCopiers = new();
    static readonly Dictionary<Type, Kind> kinds = new();
    static readonly Assembly EngineAssembly = typeof(Cloner).Assembly;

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

    /// <summary>The copied fields of a type, its bases' included, down to the engine's own bookkeeping.</summary>
    static List<(FieldInfo Field, Kind Kind)> CopiedFields(Type type)
    {
        var list = new List<(FieldInfo, Kind)>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // The engine's own bookkeeping on these bases is never copied.
            if (t == typeof(Component) || t == typeof(Behaviour) || t == typeof(EngineObject)) break;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                var kind = FieldKind(f.FieldType);
                if (kind != Kind.Fresh) list.Add((f, kind));
            }
        }
        return list;
    }

    /// <summary>
    /// The compiled field copy of a type: plain values assigned directly, references mapped, the rest
    /// copied by <see cref="CopyValue"/>. Read-only fields, which compiled code may not write, go through
    /// reflection (they hold references, so nothing is boxed).
    /// </summary>
    static Copier CopierFor(Type type)
    {
        lock (copiers)
        {
            if (copiers.TryGetValue(type, out var copier)) return copier;
            copier = CompileFieldSteps<Copier>(type, ReflectedCopyMethod, static (from, to, kind, ctx) => kind switch
            {
                Kind.Plain => from,
                Kind.ByValue => Expression.Convert(Expression.Call(CopyByValueMethod, Expression.Convert(from, typeof(object)), Expression.Convert(to, typeof(object)), ctx), to.Type),
                _ => Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(from, typeof(object)), Expression.Constant(kind), ctx), to.Type),
            });
            copiers[type] = copier;
            return copier;
        }
    }

    /// <summary>
    /// Compiles one pass over a type's copied fields: each field of the second object is given what
    /// <paramref name="value"/> makes of the first object's field (and its own); read-only fields, which
    /// compiled code may not write, go through <paramref name="reflected"/> (they hold references, so
    /// nothing is boxed).
    /// </summary>
    static TStep CompileFieldSteps<TStep>(Type type, MethodInfo reflected, Func<MemberExpression, MemberExpression, Kind, ParameterExpression, Expression> value)
        where TStep : Delegate
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)) };
        foreach (var (field, kind) in CopiedFields(type))
        {
            if (field.IsInitOnly)
            {
                body.Add(Expression.Call(reflected, Expression.Constant(field), Expression.Constant(kind), src, dst, ctx));
                continue;
            }
            var to = Expression.Field(d, field);
            body.Add(Expression.Assign(to, value(Expression.Field(s, field), to, kind, ctx)));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<TStep>(Expression.Block([s, d], body), src, dst, ctx).Compile();
    }

    static readonly MethodInfo CopyValueMethod = typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo CopyByValueMethod = typeof(Cloner).GetMethod(nameof(CopyByValue), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo ReflectedCopyMethod = typeof(Cloner).GetMethod(nameof(ReflectedCopy), BindingFlags.NonPublic | BindingFlags.Static)!;

    static void ReflectedCopy(FieldInfo field, Kind kind, object src, object dst, CopyContext ctx)
    {
        var value = field.GetValue(src);
        if (kind == Kind.Plain || value is null) field.SetValue(dst, value);
        else if (kind == Kind.ByValue) field.SetValue(dst, CopyByValue(value, field.GetValue(dst), ctx));
        else field.SetValue(dst, CopyValue(value, kind, ctx));
    }

    /// <summary>A field whose value's own type decides; a value that is not copied leaves the fresh instance's.</summary>
    static object? CopyByValue(object? value, object? fresh, CopyContext ctx)
    {
        if (value is null) return null;
        var kind = KindOf(value.GetType());
        return kind == Kind.Fresh ? fresh : CopyValue(value, kind, ctx);
    }

    /// <summary>A new instance of a component or record type, by its parameterless constructor, compiled once.</summary>
    static Func<object> FactoryFor(Type type)
    {
        lock (factories)
        {
            if (factories.TryGetValue(type, out var factory)) return factory;
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            factory = ctor is not null && !type.IsAbstract
                ? Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile()
                : () => RuntimeHelpers.GetUninitializedObject(type);
            factories[type] = factory;
            return factory;
        }
    }

    static object? CopyValue(object? value, Kind kind, CopyContext ctx)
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
                return ctx.Mapped((EngineObject)value);
        }
        if (ctx.Records.TryGetValue(value, out var done)) return done;
        switch (kind)
        {
            case Kind.Array:
            {
                var array = (Array)value;
                var elementType = array.GetType().GetElementType()!;
                var elementKind = FieldKind(elementType);
                if (elementKind == Kind.Plain)
                {
                    var plain = (Array)array.Clone();
                    ctx.Records[value] = plain;
                    return plain;
                }
                // Elements that are copied are references: no boxing.
                var copy = Array.CreateInstance(elementType, array.Length);
                ctx.Records[value] = copy;
                var items = (object?[])array;
                var copies = (object?[])copy;
                for (int i = 0; i < items.Length; i++) copies[i] = CopyValue(items[i], elementKind, ctx);
                return copy;
            }
            case Kind.List:
            case Kind.Dictionary:
                return CollectionCopierFor(value.GetType())(value, ctx);
            default:
            {
                // A record: a fresh instance (its field initialisers give [NotCopied] fields their value), then the fields.
                var type = value.GetType();
                var copy = FactoryFor(type)();
                ctx.Records[value] = copy;
                CopierFor(type)(value, copy, ctx);
                return copy;
            }
        }
    }

    /// <summary>The typed copy of one list or dictionary type, made once from the generic methods below.</summary>
    static CollectionCopier CollectionCopierFor(Type type)
    {
        lock (collectionCopiers)
        {
            if (collectionCopiers.TryGetValue(type, out var copier)) return copier;
            var args = type.GetGenericArguments();
            var method = args.Length == 1
                ? typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args[0])
                : typeof(Cloner).GetMethod(nameof(CopyDictionary), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args[0], args[1]);
            copier = method.CreateDelegate<CollectionCopier>();
            collectionCopiers[type] = copier;
            return copier;
        }
    }

    static object CopyList<T>(object value, CopyContext ctx)
    {
        var list = (List<T>)value;
        var kind = FieldKind(typeof(T));
        if (kind == Kind.Plain)
        {
            var plain = new List<T>(list);
            ctx.Records[value] = plain;
            return plain;
        }
        var copy = new List<T>(list.Count);
        ctx.Records[value] = copy;
        // Only reference elements are copied, so the casts box nothing.
        for (int i = 0; i < list.Count; i++) copy.Add((T)CopyValue(list[i], kind, ctx)!);
        return copy;
    }

    static object CopyDictionary<TKey, TValue>(object value, CopyContext ctx) where TKey : notnull
    {
        var dict = (Dictionary<TKey, TValue>)value;
        var keyKind = FieldKind(typeof(TKey));
        var valueKind = FieldKind(typeof(TValue));
        var copy = new Dictionary<TKey, TValue>(dict.Count, dict.Comparer);
        ctx.Records[value] = copy;
        foreach (var (k, v) in dict)
        {
            var key = keyKind == Kind.Plain ? k : (TKey?)CopyValue(k, keyKind, ctx);
            if (key is null) continue;
            copy[key] = valueKind == Kind.Plain ? v : (TValue)CopyValue(v, valueKind, ctx)!;
        }
        return copy;
    }
    // ---- resets of a kept copy ----------------------------------------------------------------

    delegate void Resetter(object template, object live, CopyContext ctx);

    static readonly Dictionary<Type, Resetter> resetters = new();
    delegate void Refiller(object from, object into, CopyContext ctx);

    static readonly Dictionary<Type, Refiller> refillers = new();

    /// <summary>
    /// Gives a live copy's component the field values its template's component has, as a new copy would
    /// get them, without making new objects where the live one has its own: lists and dictionaries are
    /// emptied and refilled, arrays of the same length and the game's own records are written over in
    /// place. References into the template are pointed at the live copy's objects (those of
    /// <paramref name="kept"/>). Fields marked [NotCopied] and those a copy never takes (delegates,
    /// routines, library types) keep the live values.
    /// </summary>
    public static void ResetFields(Component template, Component live, KeptCopy kept)
    {
        var type = template.GetType();
        if (live.GetType() != type) throw new ArgumentException($"{live.GetType().Name} is not a {type.Name}", nameof(live));
        var ctx = freeContexts.Count > 0 ? freeContexts.Pop() : new CopyContext();
        try
        {
            ctx.Kept = kept;
            ResetterFor(type)(template, live, ctx);
        }
        finally
        {
            ctx.Clear();
            freeContexts.Push(ctx);
        }
    }

    /// <summary>The compiled in-place reset of a type: as <see cref="CopierFor"/>, with the live value beside the template's.</summary>
    static Resetter ResetterFor(Type type)
    {
        lock (resetters)
        {
            if (resetters.TryGetValue(type, out var resetter)) return resetter;
            resetter = CompileFieldSteps<Resetter>(type, ReflectedResetMethod, static (from, to, kind, ctx) => kind == Kind.Plain
                ? from
                : Expression.Convert(Expression.Call(ResetValueMethod, Expression.Convert(from, typeof(object)), Expression.Convert(to, typeof(object)), Expression.Constant(kind), ctx), to.Type));
            resetters[type] = resetter;
            return resetter;
        }
    }

    static readonly MethodInfo ResetValueMethod = typeof(Cloner).GetMethod(nameof(ResetValue), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo ReflectedResetMethod = typeof(Cloner).GetMethod(nameof(ReflectedReset), BindingFlags.NonPublic | BindingFlags.Static)!;

    static void ReflectedReset(FieldInfo field, Kind kind, object src, object dst, CopyContext ctx)
    {
        var value = field.GetValue(src);
        if (kind == Kind.Plain || value is null)
        {
            field.SetValue(dst, value);
            return;
        }
        var live = field.GetValue(dst);
        var reset = ResetValue(value, live, kind, ctx);
        if (!ReferenceEquals(reset, live)) field.SetValue(dst, reset);
    }

    /// <summary>The value a live field takes from its template's: the live object written over where it can be, else a copy.</summary>
    static object? ResetValue(object? value, object? live, Kind kind, CopyContext ctx)
    {
        if (value is null) return null;
        if (kind == Kind.ByValue)
        {
            kind = KindOf(value.GetType());
            if (kind == Kind.Fresh) return live;
        }
        switch (kind)
        {
            case Kind.Plain:
            case Kind.Shared:
                return value;
            case Kind.Fresh:
                return live;
            case Kind.EngineRef:
                return ctx.Mapped((EngineObject)value);
        }
        if (ctx.Records.TryGetValue(value, out var done)) return done;
        // Only the live copy's own object is written over: never the template's, never another type.
        if (live is null || ReferenceEquals(live, value) || live.GetType() != value.GetType()) return CopyValue(value, kind, ctx);
        switch (kind)
        {
            case Kind.Array:
            {
                var array = (Array)value;
                var target = (Array)live;
                if (target.Length != array.Length) return CopyValue(value, kind, ctx);
                ctx.Records[value] = target;
                var elementKind = FieldKind(array.GetType().GetElementType()!);
                if (elementKind == Kind.Plain) Array.Copy(array, target, array.Length);
                else
                {
                    var items = (object?[])array;
                    var copies = (object?[])target;
                    for (int i = 0; i < items.Length; i++) copies[i] = CopyValue(items[i], elementKind, ctx);
                }
                return target;
            }
            case Kind.List:
            case Kind.Dictionary:
                ctx.Records[value] = live;
                RefillerFor(value.GetType())(value, live, ctx);
                return live;
            default:
                ctx.Records[value] = live;
                ResetterFor(value.GetType())(value, live, ctx);
                return live;
        }
    }

    /// <summary>The typed in-place refill of one list or dictionary type, made once from the generic methods below.</summary>
    static Refiller RefillerFor(Type type)
    {
        lock (refillers)
        {
            if (refillers.TryGetValue(type, out var refiller)) return refiller;
            var args = type.GetGenericArguments();
            var method = args.Length == 1
                ? typeof(Cloner).GetMethod(nameof(RefillList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args[0])
                : typeof(Cloner).GetMethod(nameof(RefillDictionary), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args[0], args[1]);
            refiller = method.CreateDelegate<Refiller>();
            refillers[type] = refiller;
            return refiller;
        }
    }

    static void RefillList<T>(object from, object into, CopyContext ctx)
    {
        var list = (List<T>)from;
        var target = (List<T>)into;
        var kind = FieldKind(typeof(T));
        target.Clear();
        if (kind == Kind.Plain)
        {
            target.AddRange(list);
            return;
        }
        for (int i = 0; i < list.Count; i++) target.Add((T)CopyValue(list[i], kind, ctx)!);
    }

    static void RefillDictionary<TKey, TValue>(object from, object into, CopyContext ctx) where TKey : notnull
    {
        var dict = (Dictionary<TKey, TValue>)from;
        var target = (Dictionary<TKey, TValue>)into;
        var keyKind = FieldKind(typeof(TKey));
        var valueKind = FieldKind(typeof(TValue));
        target.Clear();
        foreach (var (k, v) in dict)
        {
            var key = keyKind == Kind.Plain ? k : (TKey?)CopyValue(k, keyKind, ctx);
            if (key is null) continue;
            target[key] = valueKind == Kind.Plain ? v : (TValue)CopyValue(v, valueKind, ctx)!;
        }
    }
}

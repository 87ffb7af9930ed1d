using System.Reflection;

namespace Kavel.Engine;

/// <summary>
/// Messages by name: delivered at once to every component of the object that has a method of that name
/// (the most-derived declaration, once), taking one parameter of the argument's type or none; where a
/// type declares both, the one taking the argument wins. A name nobody answers is simply not delivered.
/// Disabled components receive messages; objects inactive in the hierarchy receive none.
/// Each message name has a table of receivers indexed by component type, filled on first use, so a
/// send costs one name lookup and then an array read per component.
/// </summary>
internal static class Messages
{
    /// <summary>The receivers of one message name (with one argument type), by component type.</summary>
    sealed class Table<TCall>(string name) where TCall : class
    {
        public readonly string Name = name;
        TCall?[] calls = [];
        bool[] known = [];

        public TCall? For(ComponentType type, Func<Type, string, TCall?> resolve)
        {
            int i = type.Index;
            if (i < known.Length && known[i]) return calls[i];
            if (i >= known.Length)
            {
                int size = Math.Max(i + 1, known.Length * 2);
                Array.Resize(ref calls, size);
                Array.Resize(ref known, size);
            }
            calls[i] = resolve(type.Type, Name);
            known[i] = true;
            return calls[i];
        }
    }

    /// <summary>The tables of one argument type, by name, with the last one used kept at hand
    /// (names are mostly literals, so the same string instance comes again).</summary>
    sealed class Tables<TCall> where TCall : class
    {
        readonly Dictionary<string, Table<TCall>> byName = new(StringComparer.Ordinal);
        Table<TCall>? last;

        public Table<TCall> Get(string name)
        {
            var t = last;
            if (t is not null && ReferenceEquals(t.Name, name)) return t;
            if (!byName.TryGetValue(name, out t)) byName[name] = t = new Table<TCall>(name);
            last = t;
            return t;
        }

        public void Clear()
        {
            byName.Clear();
            last = null;
        }
    }

    static readonly Tables<Action<Component>> plain = new();
    static readonly Func<Type, string, Action<Component>?> resolvePlain = ResolvePlain;

    static class WithArgument<T>
    {
        /// <summary>True when every argument of static type T has exactly that type, so T alone picks the method.</summary>
        public static readonly bool ExactType = typeof(T).IsValueType || typeof(T).IsSealed;
        public static readonly Tables<Action<Component, T>> Tables = new();
        public static readonly Func<Type, string, Action<Component, T>?> Resolve = (type, name) => ResolveWithArgument<T>(type, name, typeof(T));
    }

    /// <summary>Arguments whose runtime type is more specific than their static one: resolved per runtime type.</summary>
    static readonly Dictionary<(Type component, Type argument, string name), Action<Component, object>?> byRuntimeType = new();

    public static void Send(GameObject target, string name)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var table = plain.Get(name);
        var list = target.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var receiver = table.For(c.typeInfo, resolvePlain);
            if (receiver is null) continue;
            if (AllocationProbe.On) AllocationProbe.Begin();
            try { receiver(c); }
            catch (Exception e) { Safe.Report(c, name, e); }
            if (AllocationProbe.On) AllocationProbe.End(c.GetType(), name);
        }
    }

    public static void Send<T>(GameObject target, string name, T argument)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        if (!typeof(T).IsValueType && !WithArgument<T>.ExactType && argument is not null && argument.GetType() != typeof(T))
        {
            SendByRuntimeType(target, name, argument);
            return;
        }
        var table = WithArgument<T>.Tables.Get(name);
        var list = target.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var receiver = table.For(c.typeInfo, WithArgument<T>.Resolve);
            if (receiver is null) continue;
            if (AllocationProbe.On) AllocationProbe.Begin();
            try { receiver(c, argument); }
            catch (Exception e) { Safe.Report(c, name, e); }
            if (AllocationProbe.On) AllocationProbe.End(c.GetType(), name);
        }
    }

    static void SendByRuntimeType(GameObject target, string name, object argument)
    {
        var argType = argument.GetType();
        var list = target.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var key = (c.typeInfo.Type, argType, name);
            if (!byRuntimeType.TryGetValue(key, out var receiver))
                byRuntimeType[key] = receiver = ResolveWithArgument<object>(key.Item1, name, argType);
            if (receiver is null) continue;
            if (AllocationProbe.On) AllocationProbe.Begin();
            try { receiver(c, argument); }
            catch (Exception e) { Safe.Report(c, name, e); }
            if (AllocationProbe.On) AllocationProbe.End(c.GetType(), name);
        }
    }

    static Action<Component>? ResolvePlain(Type type, string name)
    {
        var m = Reflect.FindMethod(type, name, static m => m.GetParameters().Length == 0);
        return m is null ? null : Reflect.OpenAction(m);
    }

    /// <summary>
    /// The most-derived type that declares a fitting method of that name decides; within it a method
    /// taking the argument wins over a parameterless one.
    /// </summary>
    static Action<Component, TArg>? ResolveWithArgument<TArg>(Type type, string name, Type argType)
    {
        MethodInfo? taking = null, parameterless = null;
        Type? decided = null;
        foreach (var (declaring, m) in Reflect.MethodsNamed(type, name))
        {
            if (decided is not null && declaring != decided) break;
            var ps = m.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) taking ??= m;
            else if (ps.Length == 0) parameterless ??= m;
            else continue;
            decided = declaring;
        }
        if (taking is not null) return Reflect.OpenAction<TArg>(taking);
        if (parameterless is null) return null;
        var call = Reflect.OpenAction(parameterless);
        return (c, _) => call(c);
    }
}

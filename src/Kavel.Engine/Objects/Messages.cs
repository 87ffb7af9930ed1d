namespace Kavel.Engine;

/// <summary>
/// Messages by name: delivered at once to every component of the object that has a method of that name
/// (the most-derived declaration, once), taking nothing or one parameter of the argument's type.
/// Lookups are made once per component type and cached; a name nobody answers is simply not delivered.
/// Disabled components receive messages; objects inactive in the hierarchy receive none.
/// </summary>
internal static class Messages
{
    static readonly Dictionary<(Type, string), Action<Component>?> plain = new();

    static class WithArgument<T>
    {
        public static readonly Dictionary<(Type, string), Action<Component, T>?> Receivers = new();
    }

    public static void Send(GameObject target, string name)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var list = target.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var receiver = Plain(c.GetType(), name);
            if (receiver is null) continue;
            try { receiver(c); }
            catch (Exception e) { Safe.Report(c, name, e); }
        }
    }

    public static void Send<T>(GameObject target, string name, T argument)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var list = target.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var receiver = WithArg<T>(c.GetType(), name);
            if (receiver is null) continue;
            try { receiver(c, argument); }
            catch (Exception e) { Safe.Report(c, name, e); }
        }
    }

    static Action<Component>? Plain(Type type, string name)
    {
        if (plain.TryGetValue((type, name), out var r)) return r;
        var m = Reflect.FindMethod(type, name, static m => m.GetParameters().Length == 0);
        r = m is null ? null : Reflect.OpenAction(m);
        plain[(type, name)] = r;
        return r;
    }

    static Action<Component, T>? WithArg<T>(Type type, string name)
    {
        var cache = WithArgument<T>.Receivers;
        if (cache.TryGetValue((type, name), out var r)) return r;
        // The most-derived declaration of the name decides: one matching parameter, or none.
        var m = Reflect.FindMethod(type, name, static m =>
        {
            var ps = m.GetParameters();
            return ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(T)));
        });
        if (m is null) r = null;
        else if (m.GetParameters().Length == 1) r = Reflect.OpenAction<T>(m);
        else
        {
            var call = Reflect.OpenAction(m);
            r = (c, _) => call(c);
        }
        cache[(type, name)] = r;
        return r;
    }
}

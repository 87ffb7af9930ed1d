using System.Reflection;

namespace Kavel.Engine;

/// <summary>Method lookups by name for calls, routines and messages: the most-derived declaration, any visibility.</summary>
internal static class Reflect
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static MethodInfo? FindMethod(Type type, string name, Func<MethodInfo, bool> accept)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
                if (m.Name == name && !m.IsGenericMethodDefinition && accept(m)) return m;
        }
        return null;
    }

    /// <summary>An open delegate calling a parameterless instance method on any component of its type.</summary>
    public static Action<Component> OpenAction(MethodInfo method) =>
        (Action<Component>)typeof(Reflect).GetMethod(nameof(OpenAction0), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;

    /// <summary>An open delegate calling a one-parameter instance method.</summary>
    public static Action<Component, TArg> OpenAction<TArg>(MethodInfo method) =>
        (Action<Component, TArg>)typeof(Reflect).GetMethod(nameof(OpenAction1), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.DeclaringType!, typeof(TArg), method.GetParameters()[0].ParameterType).Invoke(null, [method])!;

    static Action<Component> OpenAction0<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call(Unsafe(c));
        static T Unsafe(Component c) => System.Runtime.CompilerServices.Unsafe.As<T>(c);
    }

    static Action<Component, TArg> OpenAction1<T, TArg, TParam>(MethodInfo method) where T : class where TArg : TParam
    {
        var call = method.CreateDelegate<Action<T, TParam>>();
        return (c, a) => call(System.Runtime.CompilerServices.Unsafe.As<T>(c), a);
    }
}

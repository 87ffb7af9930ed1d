using System.Reflection;

namespace Kavel.Engine;

/// <summary>
/// Method lookups by name for calls, routines and messages: the most-derived declaration, any visibility.
/// Only the game's own classes are searched: the engine's methods (its bases and its components) are
/// never reached by name, so a message named like an engine method calls nothing.
/// </summary>
internal static class Reflect
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly System.Reflection.Assembly Engine = typeof(Reflect).Assembly;

    /// <summary>The methods of that name declared by the type and its bases, most-derived type first.</summary>
    public static IEnumerable<(Type declaring, MethodInfo method)> MethodsNamed(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object) && t.Assembly != Engine; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
                if (m.Name == name && !m.IsGenericMethodDefinition) yield return (t, m);
        }
    }

    public static MethodInfo? FindMethod(Type type, string name, Func<MethodInfo, bool> accept)
    {
        foreach (var (_, m) in MethodsNamed(type, name))
            if (accept(m)) return m;
        return null;
    }

    /// <summary>An open delegate calling a parameterless instance method on any component of its type.</summary>
    public static Action<Component> OpenAction(MethodInfo method) =>
        (Action<Component>)typeof(Reflect).GetMethod(nameof(OpenAction0), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;

    /// <summary>
    /// An open delegate calling a one-parameter instance method. When the argument's static type is wider
    /// than the parameter (an object reference whose runtime type fits), the delegate casts it.
    /// </summary>
    public static Action<Component, TArg> OpenAction<TArg>(MethodInfo method)
    {
        var parameter = method.GetParameters()[0].ParameterType;
        var open = parameter.IsAssignableFrom(typeof(TArg)) ? nameof(OpenAction1) : nameof(OpenActionCast);
        return (Action<Component, TArg>)typeof(Reflect).GetMethod(open, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.DeclaringType!, typeof(TArg), parameter).Invoke(null, [method])!;
    }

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

    static Action<Component, TArg> OpenActionCast<T, TArg, TParam>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T, TParam>>();
        return (c, a) => call(System.Runtime.CompilerServices.Unsafe.As<T>(c), (TParam)(object)a!);
    }
}

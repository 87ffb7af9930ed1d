namespace Kavel.Engine;

/// <summary>
/// The project's execution-order table: exact component type to an integer (default 0). Within one pass,
/// components run by this number, then in hierarchy order as built, then in creation order.
/// </summary>
public static class ExecutionOrder
{
    static readonly Dictionary<Type, int> table = new();

    public static void Set<T>(int order) where T : Component => Set(typeof(T), order);

    public static void Set(Type type, int order) => table[type] = order;

    public static int Of(Type type) => table.TryGetValue(type, out var order) ? order : 0;

    internal static void Clear() => table.Clear();
}

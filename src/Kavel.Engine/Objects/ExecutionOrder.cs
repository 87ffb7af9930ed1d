namespace Kavel.Engine;

/// <summary>
/// The project's execution-order table: exact component type to an integer (default 0). Within one pass,
/// components run by this number, then in hierarchy order as built, then in creation order. Set it
/// before the scenes are built: components already waiting in a pass keep the place they were given.
/// </summary>
public static class ExecutionOrder
{
    static readonly Dictionary<Type, int> table = new();

    /// <summary>Bumped by every change, so cached values know to read the table again.</summary>
    internal static int Version { get; private set; }

    public static void Set<T>(int order) where T : Component => Set(typeof(T), order);

    public static void Set(Type type, int order)
    {
        table[type] = order;
        Version++;
    }

    public static int Of(Type type) => table.TryGetValue(type, out var order) ? order : 0;

    /// <summary>
    /// The order of two components within one pass: the table's number, then the hierarchy order of
    /// their objects (objects are numbered as they are made, so a scene built depth first as authored
    /// counts in hierarchy order), then the order in which the components were added.
    /// </summary>
    internal static int Compare(Component a, Component b)
    {
        int c = a.typeInfo.ExecutionOrder.CompareTo(b.typeInfo.ExecutionOrder);
        if (c != 0) return c;
        c = a.Owner.seq.CompareTo(b.Owner.seq);
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    }

    internal static readonly Comparison<Component> Comparison = Compare;

    internal static void Clear()
    {
        table.Clear();
        Version++;
    }
}

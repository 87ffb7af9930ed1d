namespace Kavel.Engine;

/// <summary>
/// Registries of live components kept as lists in which each member remembers its own index, so that
/// removal swaps the last member into the gap: constant time, no search. Order in such a list carries no
/// meaning; whoever needs an order sorts.
/// </summary>
internal static class SwapRegistry
{
    public static int Add<T>(List<T> list, T item)
    {
        list.Add(item);
        return list.Count - 1;
    }

    public static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        int i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            setIndex(moved, i);
        }
        list.RemoveAt(last);
        index = -1;
    }
}

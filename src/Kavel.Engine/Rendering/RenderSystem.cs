namespace Kavel.Engine;

/// <summary>
/// The live renderers and cameras, registered at their engine set-up and removed when destroyed, so
/// drawing never searches the scene.
/// </summary>
internal static class RenderSystem
{
    internal static readonly List<Renderer> Renderers = new(256);
    internal static readonly List<Camera> Cameras = new(4);

    public static void Add(Renderer r) => r.registryIndex = Add(Renderers, r);
    public static void Remove(Renderer r) => Remove(Renderers, r, ref r.registryIndex, static (x, i) => x.registryIndex = i);

    public static void Add(Camera c) => c.registryIndex = Add(Cameras, c);
    public static void Remove(Camera c) => Remove(Cameras, c, ref c.registryIndex, static (x, i) => x.registryIndex = i);

    static int Add<T>(List<T> list, T item)
    {
        list.Add(item);
        return list.Count - 1;
    }

    // Swap with the last: order in the registry does not matter, the draw list sorts.
    static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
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

    internal static void Reset()
    {
        foreach (var r in Renderers) r.registryIndex = -1;
        foreach (var c in Cameras) c.registryIndex = -1;
        Renderers.Clear();
        Cameras.Clear();
        DrawList.Shared.Clear();
        SortingLayers.Reset();
        Screen.Reset();
        Material.ResetShared();
    }
}

namespace Kavel.Engine;

/// <summary>
/// The live renderers and cameras, registered at their engine set-up and removed when destroyed, so
/// drawing never searches the scene.
/// </summary>
internal static class RenderSystem
{
    internal static readonly List<Renderer> Renderers = new(256);
    internal static readonly List<Camera> Cameras = new(4);

    public static void Add(Renderer r) => r.registryIndex = SwapRegistry.Add(Renderers, r);
    public static void Remove(Renderer r) => SwapRegistry.Remove(Renderers, r, ref r.registryIndex, static (x, i) => x.registryIndex = i);

    public static void Add(Camera c) => c.registryIndex = SwapRegistry.Add(Cameras, c);
    public static void Remove(Camera c) => SwapRegistry.Remove(Cameras, c, ref c.registryIndex, static (x, i) => x.registryIndex = i);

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

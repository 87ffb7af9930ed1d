using System.Numerics;

namespace Kavel.Engine;

/// <summary>One renderer as it is drawn this frame: what, where, and its place in the order.</summary>
public struct DrawItem
{
    public Renderer Renderer { get; internal set; }
    public readonly GameObject GameObject => Renderer.GameObject;
    public readonly string Name => Renderer.GameObject.Name;
    public Sprite? Sprite { get; internal set; }
    /// <summary>The sprite's label or the text drawn.</summary>
    public string? Text { get; internal set; }
    public Color Tint { get; internal set; }
    public string SortingLayer { get; internal set; }
    public int SortingLayerRank { get; internal set; }
    public int SortingOrder { get; internal set; }
    /// <summary>World z: of two renderers at the same layer and order the farther (larger z) draws first.</summary>
    public float Depth { get; internal set; }
    public long CreationOrder { get; internal set; }
    public Vector3 Position { get; internal set; }
    /// <summary>The position in window pixels (top left origin, y down).</summary>
    public Vector2 ScreenPosition { get; internal set; }
    public Bounds Bounds { get; internal set; }
    /// <summary>The posed skeleton drawn through this renderer, or null for any other drawing.</summary>
    public Skeleton? Skeleton { get; internal set; }
    /// <summary>The world matrix flips handedness (a 180° turn about the vertical axis, a negative scale).</summary>
    public bool Mirrored { get; internal set; }

    public override readonly string ToString() =>
        $"{Name} [{SortingLayer} {SortingOrder}] {Sprite?.Name ?? Text} at {Position}";
}

/// <summary>
/// The frame's world drawing as a readable model: the visible renderers in draw order (sorting layer
/// rank, then order, then depth with the farther first, then creation order), seen through one camera.
/// The window host paints it; tests read it. Reused from frame to frame without allocating.
/// </summary>
public sealed class DrawList
{
    /// <summary>The list the hosts build at the drawing step, and tests read.</summary>
    public static DrawList Shared { get; } = new();

    static readonly Comparison<DrawItem> order = static (a, b) =>
    {
        int c = a.SortingLayerRank.CompareTo(b.SortingLayerRank);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        return a.CreationOrder.CompareTo(b.CreationOrder);
    };

    DrawItem[] items = new DrawItem[64];
    int count;

    /// <summary>The camera the list was built for; null when there was none (then nothing is drawn).</summary>
    public Camera? Camera { get; private set; }

    public int Count => count;

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, count);

    public ref readonly DrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    /// <summary>Rebuilds <see cref="Shared"/> through the main camera and returns it.</summary>
    public static DrawList Refresh()
    {
        Shared.Collect(Engine.Camera.Main);
        return Shared;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        Camera = null;
    }

    /// <summary>Collects the renderers <paramref name="camera"/> sees, in draw order.</summary>
    public void Collect(Camera? camera)
    {
        Clear();
        Camera = camera;
        if (camera is null) return;
        var worldToScreen = camera.WorldToWindowMatrix;
        var view = camera.ViewBounds;
        float width = camera.PixelWidth, height = camera.PixelHeight;
        var renderers = RenderSystem.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawable) continue;
            if (!r.TryGetCullingBounds(out var bounds)) continue;
            if (!Engine.Camera.Sees(bounds, worldToScreen, view, width, height)) continue;
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            ref var item = ref items[count++];
            var world = r.Transform.LocalToWorldMatrix;
            var position = world.Translation;
            item = new DrawItem
            {
                Renderer = r,
                Tint = Color.White,
                SortingLayer = r.SortingLayerName,
                SortingLayerRank = r.SortingLayerRank,
                SortingOrder = r.SortingOrder,
                Depth = position.Z,
                CreationOrder = r.seq,
                Position = position,
                ScreenPosition = Vector2.Transform(new Vector2(position.X, position.Y), worldToScreen),
                Bounds = bounds,
                Mirrored = world.M11 * world.M22 - world.M12 * world.M21 < 0f,
            };
            r.Describe(ref item);
        }
        items.AsSpan(0, count).Sort(order);
    }

    /// <summary>Paints every item in order; a renderer that fails is logged once and skipped.</summary>
    public void Paint(IPainter painter)
    {
        for (int i = 0; i < count; i++) items[i].Renderer.SafePaint(painter);
    }

    /// <summary>Place of the renderer in the draw order, or -1 when it is not drawn.</summary>
    public int IndexOf(Renderer renderer)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items[i].Renderer, renderer)) return i;
        return -1;
    }

    public bool Contains(Renderer renderer) => IndexOf(renderer) >= 0;

    /// <summary>The first drawn item of the object with that name, or null.</summary>
    public DrawItem? Find(string objectName)
    {
        for (int i = 0; i < count; i++)
            if (items[i].Renderer.GameObject.Name == objectName) return items[i];
        return null;
    }

    /// <summary>The names of the drawn objects in draw order (for tests and logs).</summary>
    public List<string> Names()
    {
        var names = new List<string>(count);
        for (int i = 0; i < count; i++) names.Add(items[i].Renderer.GameObject.Name);
        return names;
    }
}

/// <summary>
/// The headless stand-in for drawing: builds <see cref="DrawList.Shared"/> at the drawing step, so a
/// test reads exactly what the window would have painted that frame.
/// </summary>
public sealed class HeadlessRenderer : IFrameRenderer
{
    public void Render() => DrawList.Refresh();
}

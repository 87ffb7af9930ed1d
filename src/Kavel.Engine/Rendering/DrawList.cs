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
/// The window host paints it; tests read it. Reused from frame to frame without allocating: the order is
/// worked out on small keys, starting from the last frame's order, so a frame whose drawing keeps its
/// order sorts in one pass, and the items are written once, in their place.
/// </summary>
public sealed class DrawList
{
    /// <summary>The list the hosts build at the drawing step, and tests read.</summary>
    public static DrawList Shared { get; } = new();

    /// <summary>What the order compares, and where the renderer's item is.</summary>
    struct SortKey
    {
        public int Rank, Order;
        public float Depth;
        public long Seq;
        public Renderer Renderer;

        public readonly int CompareTo(in SortKey b)
        {
            int c = Rank.CompareTo(b.Rank);
            if (c != 0) return c;
            c = Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Depth.CompareTo(Depth);
            if (c != 0) return c;
            return Seq.CompareTo(b.Seq);
        }
    }

    static readonly Comparison<SortKey> keyOrder = static (a, b) => a.CompareTo(b);

    DrawItem[] items = new DrawItem[64];
    SortKey[] keys = new SortKey[64];
    // The renderers of the last frame, in draw order.
    Renderer?[] lastOrder = new Renderer?[64];
    int count, lastCount;
    static int stamps;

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
        Array.Clear(keys, 0, count);
        Array.Clear(lastOrder, 0, lastCount);
        count = lastCount = 0;
        Camera = null;
    }

    /// <summary>Collects the renderers <paramref name="camera"/> sees, in draw order.</summary>
    public void Collect(Camera? camera)
    {
        int before = count;
        count = 0;
        Camera = camera;
        if (camera is null)
        {
            Clear();
            return;
        }
        var worldToScreen = camera.WorldToWindowMatrix;
        var view = camera.ViewBounds;
        float width = camera.PixelWidth, height = camera.PixelHeight;
        int stamp = ++stamps;
        if (stamp == 0) stamp = ++stamps;

        // The visible renderers, marked; their keys in the last frame's order first, then the newly seen.
        var renderers = RenderSystem.Renderers;
        int visible = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawable) continue;
            if (!r.TryGetCullingBounds(out var bounds)) continue;
            if (!Engine.Camera.Sees(bounds, worldToScreen, view, width, height)) continue;
            r.drawStamp = stamp;
            r.drawSlot = visible++;
            cullingBounds = Grow(cullingBounds, visible);
            cullingBounds[visible - 1] = bounds;
        }
        if (keys.Length < visible) keys = new SortKey[Math.Max(visible, keys.Length * 2)];
        int k = 0;
        for (int i = 0; i < lastCount; i++)
        {
            var r = lastOrder[i];
            if (r is null || r.drawStamp != stamp) continue;
            keys[k++] = KeyOf(r);
            r.drawStamp = -stamp; // taken
        }
        for (int i = 0; i < renderers.Count && k < visible; i++)
        {
            var r = renderers[i];
            if (r.drawStamp != stamp) continue;
            keys[k++] = KeyOf(r);
            r.drawStamp = -stamp;
        }
        SortNearlySorted(keys.AsSpan(0, k));

        if (items.Length < k) Array.Resize(ref items, Math.Max(k, items.Length * 2));
        if (lastOrder.Length < k) Array.Resize(ref lastOrder, Math.Max(k, lastOrder.Length * 2));
        for (int n = 0; n < k; n++)
        {
            var r = keys[n].Renderer;
            keys[n].Renderer = null!;
            Write(ref items[n], r, cullingBounds[r.drawSlot], worldToScreen);
            lastOrder[n] = r;
        }
        count = k;
        // What the last frame held beyond this one's end is let go.
        if (before > count) Array.Clear(items, count, before - count);
        if (lastCount > count) Array.Clear(lastOrder, count, lastCount - count);
        lastCount = count;
    }

    // The culling bounds of the visible renderers, by their slot of this frame.
    Bounds[] cullingBounds = new Bounds[64];

    static Bounds[] Grow(Bounds[] array, int needed) =>
        array.Length >= needed ? array : ResizeBounds(array, Math.Max(needed, array.Length * 2));

    static Bounds[] ResizeBounds(Bounds[] array, int size)
    {
        Array.Resize(ref array, size);
        return array;
    }

    static SortKey KeyOf(Renderer r) => new()
    {
        Rank = r.SortingLayerRank,
        Order = r.SortingOrder,
        Depth = r.Transform.LocalToWorldMatrix.M43,
        Seq = r.seq,
        Renderer = r,
    };

    /// <summary>Insertion sort, close to one pass on last frame's order; past a budget of moves a full sort takes over.</summary>
    static void SortNearlySorted(Span<SortKey> span)
    {
        long budget = 4L * span.Length + 32, moves = 0;
        for (int i = 1; i < span.Length; i++)
        {
            if (span[i - 1].CompareTo(span[i]) <= 0) continue;
            var key = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].CompareTo(key) > 0)
            {
                span[j + 1] = span[j];
                j--;
                moves++;
            }
            span[j + 1] = key;
            if (moves > budget)
            {
                span.Sort(keyOrder);
                return;
            }
        }
    }

    static void Write(ref DrawItem item, Renderer r, in Bounds bounds, in Matrix3x2 worldToScreen)
    {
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

using System.Numerics;

namespace Kavel.Engine;

public enum UiDrawKind { Image, Text }

/// <summary>One UI element as it is drawn this frame.</summary>
public struct UiDrawItem
{
    public Graphic Graphic { get; internal set; }
    public readonly GameObject GameObject => Graphic.GameObject;
    public readonly string Name => Graphic.GameObject.Name;
    public UiDrawKind Kind { get; internal set; }
    /// <summary>The canvas it is drawn on; null for a world text.</summary>
    public Canvas? Canvas { get; internal set; }
    /// <summary>Colour × transition tint, alpha × the canvas groups above.</summary>
    public Color Color { get; internal set; }
    /// <summary>The element's rectangle in its own space.</summary>
    public Rect Rect { get; internal set; }
    /// <summary>Element space to screen pixels from the bottom left, y up.</summary>
    public Matrix3x2 ToScreen { get; internal set; }

    public readonly Image? Image => Graphic as Image;
    public readonly TextGraphic? Text => Graphic as TextGraphic;
    public readonly float Alpha => Color.A;

    /// <summary>The middle of the rectangle on screen.</summary>
    public readonly Vector2 ScreenCenter => Vector2.Transform(Rect.Center, ToScreen);

    /// <summary>The rectangle's box on screen (around it, when turned).</summary>
    public readonly Rect ScreenBounds
    {
        get
        {
            var r = Rect;
            var m = ToScreen;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
            var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    public override readonly string ToString() => $"{Name} [{Kind}] {Text?.ShownText ?? Image?.Sprite?.Name} alpha {Alpha:0.###}";
}

/// <summary>
/// The frame's UI drawing as a readable model, drawn over the world: world texts first (by sorting
/// order, then creation), then the canvases over cameras, then the overlays (each by sorting order,
/// then creation), each canvas's elements in hierarchy order. The window host paints it after the
/// world; tests read it. Reused from frame to frame without allocating.
/// </summary>
public sealed class UiDrawList
{
    public static UiDrawList Shared { get; } = new();

    UiDrawItem[] items = new UiDrawItem[64];
    int count;

    public int Count => count;

    public ReadOnlySpan<UiDrawItem> Items => items.AsSpan(0, count);

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    /// <summary>Lays the UI out for the screen and cameras of now and rebuilds <see cref="Shared"/>.</summary>
    public static UiDrawList Refresh()
    {
        UiSystem.UpdateLayout();
        Shared.Collect();
        return Shared;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }

    static readonly Comparison<WorldSdfText> worldOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    };

    static readonly List<WorldSdfText> worldTexts = new(8);

    static readonly UiSystem.WalkVisitor<UiDrawList> visit = static (Graphic g, CanvasGroup.State groups, ref UiDrawList list) => list.Add(g, groups.Alpha);

    Canvas? collecting;

    void Collect()
    {
        Clear();
        worldTexts.Clear();
        foreach (var t in UiSystem.WorldTexts)
            if (t.IsDrawn && t.Canvas is null) worldTexts.Add(t);
        worldTexts.Sort(worldOrder);
        collecting = null;
        foreach (var t in worldTexts) Add(t, CanvasGroup.AlphaAt(t.GameObject));
        worldTexts.Clear();

        var canvases = UiSystem.SortedCanvases();
        var self = this;
        for (int i = 0; i < canvases.Count; i++)
        {
            collecting = canvases[i];
            UiSystem.Walk(collecting.Transform, collecting, CanvasGroup.State.None, ref self, visit);
        }
        collecting = null;
    }

    void Add(Graphic g, float groupAlpha)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        var c = g.Color * g.tint;
        items[count++] = new UiDrawItem
        {
            Graphic = g,
            Kind = g is TextGraphic ? UiDrawKind.Text : UiDrawKind.Image,
            Canvas = collecting,
            Color = c.WithAlpha(c.A * groupAlpha),
            Rect = g.RectTransform.Rect,
            ToScreen = UiSpace.ElementToScreen(g.Transform, collecting),
        };
    }

    public int IndexOf(Graphic graphic)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items[i].Graphic, graphic)) return i;
        return -1;
    }

    public bool Contains(Graphic graphic) => IndexOf(graphic) >= 0;

    /// <summary>The first drawn item of the object with that name, or null.</summary>
    public UiDrawItem? Find(string objectName)
    {
        for (int i = 0; i < count; i++)
            if (items[i].Graphic.GameObject.Name == objectName) return items[i];
        return null;
    }

    public List<string> Names()
    {
        var names = new List<string>(count);
        for (int i = 0; i < count; i++) names.Add(items[i].Graphic.GameObject.Name);
        return names;
    }
}

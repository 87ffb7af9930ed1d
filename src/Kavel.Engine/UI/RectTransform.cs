using System.Numerics;

namespace Kavel.Engine;

/// <summary>An axis-aligned rectangle: the bottom-left corner and the size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges count as inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// The rectangle of a UI element, beside the object's <see cref="Transform"/>. The element's pivot sits
/// at the anchor reference point (the anchors' place in the parent's rectangle, blended by the pivot)
/// plus <see cref="AnchoredPosition"/>; its size is the anchors' span of the parent's size plus
/// <see cref="SizeDelta"/>. The transform's local position is the truth for where the element is: when
/// game code or a tween moves the transform, the anchored position follows (read back against the
/// current parent rectangle); when the parent's rectangle changes (a window resize), the anchored
/// position is kept and the transform moved. Units are the canvas's (reference pixels); world and
/// screen positions go through the canvas. Values are y up, and the rectangle's local corners are
/// -pivot × size to (1 - pivot) × size.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 sizeDelta = new(100f, 100f);
    Vector2 anchoredPosition;
    // The local x, y this component last wrote into (or read back from) the transform; a different
    // value there means someone moved the transform since.
    Vector2 written;
    bool hasWritten;
    /// <summary>Set on a canvas's own rectangle: its canvas places and sizes it.</summary>
    [NotCopied] internal Canvas? drivenBy;

    /// <summary>Where the pivot sits relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }
        set
        {
            Sync();
            anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The rectangle's size minus the anchors' span of the parent's size (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            BeginShape();
            sizeDelta = value;
            EndShape();
        }
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size
    {
        get => ParentSize() * (anchorMax - anchorMin) + sizeDelta;
        set
        {
            var span = ParentSize() * (anchorMax - anchorMin);
            SizeDelta = value - span;
        }
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            BeginShape();
            anchorMin = value;
            EndShape();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            BeginShape();
            anchorMax = value;
            EndShape();
        }
    }

    /// <summary>The point the element turns and scales about, as a fraction of its size ((0, 0) bottom left).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            BeginShape();
            pivot = value;
            EndShape();
        }
    }

    /// <summary>The transform's local scale.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The pivot's world position (for an overlay canvas, screen pixels; for a camera canvas, world units).</summary>
    public Vector3 Position
    {
        get
        {
            UiSystem.EnsureLayout();
            return Transform.Position;
        }
        set => Transform.Position = value;
    }

    /// <summary>The pivot on screen: pixels from the bottom left, y up (the space of the pointer).</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            UiSystem.EnsureLayout();
            return UiSpace.WorldToScreen(RootCanvas, Transform.Position);
        }
    }

    /// <summary>The rectangle in the element's own space: from -pivot × size to (1 - pivot) × size.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The outermost enabled canvas above (or on) this element; null outside every canvas.</summary>
    public Canvas? RootCanvas => UiSpace.RootCanvasOf(Transform);

    /// <summary>Corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        UiSystem.EnsureLayout();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0f), m);
    }

    /// <summary>Corners on screen (pixels from the bottom left): bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        Span<Vector3> world = stackalloc Vector3[4];
        GetWorldCorners(world);
        var canvas = RootCanvas;
        for (int i = 0; i < 4; i++) corners[i] = UiSpace.WorldToScreen(canvas, world[i]);
    }

    /// <summary>True when the screen point (pixels from the bottom left) lies on the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        UiSystem.EnsureLayout();
        var world = UiSpace.ScreenToWorld(RootCanvas, screen);
        return UiSpace.ToLocal(Transform, world, out var local) && Rect.Contains(local);
    }

    /// <summary>Sets anchors, pivot, anchored position and size in one go (element creation).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        BeginShape();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.sizeDelta = sizeDelta;
        this.anchoredPosition = anchoredPosition;
        EndShape();
        return this;
    }

    /// <summary>Anchors and pivot at the same fraction of the parent (0.5, 0.5: centred), at a position, with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size) =>
        Set(anchor, anchor, anchor, anchoredPosition, size);

    /// <summary>Stretches over the whole parent, inset by nothing.</summary>
    public RectTransform Stretch() => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    // ---- layout -----------------------------------------------------------------------------

    /// <summary>The element's rectangle for one of its children, in this element's space.</summary>
    internal void LocalRect(out Vector2 min, out Vector2 size)
    {
        size = Size;
        min = -pivot * size;
    }

    Vector2 ParentSize()
    {
        ParentRect(out _, out var size);
        return size;
    }

    void ParentRect(out Vector2 min, out Vector2 size)
    {
        var parent = Transform.Parent;
        var rt = parent is null ? null : UiSpace.RectOf(parent.GameObject);
        if (rt is null)
        {
            min = size = Vector2.Zero;
            return;
        }
        rt.LocalRect(out min, out size);
    }

    Vector2 AnchorReference()
    {
        ParentRect(out var min, out var size);
        return min + Vector2.Lerp(anchorMin, anchorMax, pivot) * size;
    }

    /// <summary>Reads a move of the transform made since the last write back into the anchored position.</summary>
    internal void Sync()
    {
        if (drivenBy is not null) return;
        var local = Transform.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (hasWritten && xy == written) return;
        anchoredPosition = xy - AnchorReference();
        written = xy;
        hasWritten = true;
    }

    /// <summary>Moves the transform to the anchored position in the current parent rectangle.</summary>
    internal void Apply()
    {
        if (drivenBy is not null) return;
        var target = AnchorReference() + anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != target.X || local.Y != target.Y) Transform.LocalPosition = new Vector3(target, local.Z);
        written = target;
        hasWritten = true;
    }

    // A change of anchors, pivot or size moves what hangs on the rectangle: positions are read before
    // the change and re-applied after it, for this element and its subtree.
    void BeginShape()
    {
        Sync();
        UiSpace.SyncChildren(Transform);
    }

    void EndShape()
    {
        Apply();
        UiSpace.ApplyChildren(Transform);
    }

    /// <summary>The canvas sets its own rectangle's size (canvas units) and pose.</summary>
    internal void SetDrivenSize(Vector2 size)
    {
        if (sizeDelta == size && anchorMin == anchorMax && pivot == new Vector2(0.5f)) return;
        anchorMin = anchorMax = pivot = new Vector2(0.5f);
        sizeDelta = size;
    }

    public override string ToString() => $"{base.ToString()} {anchoredPosition} {Size}";
}

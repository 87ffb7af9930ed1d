using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Base of everything drawn in the world. Draw order: sorting layer, then sorting order, then depth
/// (farther first), then creation order. A renderer is visible when it is enabled, its object is active,
/// it has something to draw and its world bounds overlap the main camera's view.
/// </summary>
public abstract partial class Renderer : Behaviour
{
    string sortingLayerName = SortingLayers.Default;
    int sortingLayerRank;
    int sortingOrder;
    [NotCopied] internal int registryIndex = -1;
    // The draw list's marks: the frame this renderer was last collected in, and its item in that frame.
    [NotCopied] internal int drawStamp, drawSlot;
    [NotCopied] bool drawFailed;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? SortingLayers.Default;
            sortingLayerRank = SortingLayers.RankOf(value);
        }
    }

    /// <summary>The sorting layer's place in the project order ("Default" for an unknown name).</summary>
    public int SortingLayerRank => sortingLayerRank;

    /// <summary>Order within the sorting layer; higher draws later, on top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>The box the renderer covers in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Enabled, on an active object, with something to draw, inside the main camera's view.</summary>
    public bool IsVisible
    {
        get
        {
            var camera = Camera.Main;
            return camera is not null && IsDrawable && camera.Sees(Bounds);
        }
    }

    internal bool IsDrawable => Enabled && !destroyed && GameObject.activeInHierarchy && HasContent;

    /// <summary>False when there is nothing to draw (no sprite, empty text).</summary>
    protected virtual bool HasContent => true;

    /// <summary>The world matrix in the view plane.</summary>
    protected Matrix3x2 WorldMatrix2D => To2D(Transform.LocalToWorldMatrix);

    internal static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Fills in what the draw model reports about this renderer (sprite, tint, text).</summary>
    internal virtual void Describe(ref DrawItem item) { }

    /// <summary>Paints the renderer; called in draw order.</summary>
    internal abstract void Paint(IPainter painter);

    internal void SafePaint(IPainter painter)
    {
        try { Paint(painter); }
        catch (Exception e) { ReportDrawFault(e); }
    }

    /// <summary>
    /// The bounds for culling: renderers whose box follows their transform keep it until the transform
    /// or their drawing changes, so a frame does not work out the box of every renderer of every stage.
    /// </summary>
    internal virtual bool TryGetCullingBounds(out Bounds bounds) => TryGetBounds(out bounds);

    /// <summary>The bounds, or false (reported) when working them out failed.</summary>
    internal bool TryGetBounds(out Bounds bounds)
    {
        try
        {
            bounds = Bounds;
            return true;
        }
        catch (Exception e)
        {
            ReportDrawFault(e);
            bounds = default;
            return false;
        }
    }

    void ReportDrawFault(Exception e)
    {
        // Once per renderer: a fault that repeats every frame would bury the log.
        if (drawFailed) return;
        drawFailed = true;
        Log.Error($"Drawing {GameObject.Path} ({GetType().Name}) failed: {e.GetType().Name}: {e.Message}");
    }

    internal override void EngineAwake() => RenderSystem.Add(this);
    internal override void EngineDestroy() => RenderSystem.Remove(this);
}

/// <summary>Draws a placeholder sprite, tinted, optionally flipped about the object's origin.</summary>
public class SpriteRenderer : Renderer, ITinted
{
    Sprite? sprite;
    Color color = Color.White;
    bool flipX, flipY;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Tint: multiplies the sprite's colours, alpha included.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Tints to <paramref name="to"/> over <paramref name="duration"/> seconds, from the tint at the start.</summary>
    public TweenHandle TweenColor(Color to, float duration) => Tween.Color(this, to, duration);

    /// <summary>Fades the tint's alpha alone; a colour change made during the fade stays.</summary>
    public TweenHandle TweenAlpha(float to, float duration) => Tween.Alpha(this, to, duration);

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    protected override bool HasContent => sprite is not null;

    Matrix4x4 LocalToWorld =>
        flipX || flipY
            ? Matrix4x4.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f, 1f) * Transform.LocalToWorldMatrix
            : Transform.LocalToWorldMatrix;

    // Sealed: the kept culling box below is worked out from exactly what this reads.
    public sealed override Bounds Bounds =>
        sprite is null
            ? new Bounds(Transform.Position, Vector3.Zero)
            : Bounds.OfLocalRect(LocalToWorld, sprite.LocalMin, sprite.LocalMax);

    // The box last worked out, and what it was worked out from (a copy works out its own).
    [NotCopied] Bounds cachedBounds;
    [NotCopied] int cachedWorld = -1;
    [NotCopied] Sprite? cachedSprite;
    [NotCopied] Vector2 cachedMin, cachedMax;
    [NotCopied] bool cachedFlipX, cachedFlipY;

    internal override bool TryGetCullingBounds(out Bounds bounds)
    {
        int world = Transform.WorldVersion;
        if (sprite is null) return TryGetBounds(out bounds);
        Vector2 min = sprite.LocalMin, max = sprite.LocalMax;
        if (world != cachedWorld || !ReferenceEquals(sprite, cachedSprite) || min != cachedMin || max != cachedMax || flipX != cachedFlipX || flipY != cachedFlipY)
        {
            if (!TryGetBounds(out cachedBounds))
            {
                cachedWorld = -1;
                bounds = default;
                return false;
            }
            (cachedWorld, cachedSprite, cachedMin, cachedMax, cachedFlipX, cachedFlipY) = (world, sprite, min, max, flipX, flipY);
        }
        bounds = cachedBounds;
        return true;
    }

    internal override void Describe(ref DrawItem item)
    {
        item.Sprite = sprite;
        item.Tint = color * MaterialTint;
        item.Text = sprite?.Label;
    }

    internal override void Paint(IPainter painter)
    {
        if (sprite is null) return;
        var tint = color * MaterialTint;
        var m = Renderer.To2D(LocalToWorld);
        Vector2 min = sprite.LocalMin, max = sprite.LocalMax;
        painter.FillShape(new ShapeDrawing
        {
            Shape = sprite.Shape,
            Transform = m,
            Min = min,
            Max = max,
            CornerRadius = sprite.CornerRadius,
            Points = sprite.Points,
            Fill = sprite.Fill * tint,
            Outline = sprite.Outline is { } o ? o * tint : Color.Clear,
            OutlineWidth = sprite.Outline is null ? 0f : sprite.OutlineWidth,
        });
        if (!string.IsNullOrEmpty(sprite.Label))
        {
            painter.DrawText(new TextDrawing
            {
                Text = sprite.Label,
                Transform = m,
                Center = (min + max) * 0.5f,
                LineHeight = sprite.EffectiveLabelSize,
                Alignment = TextAlignment.Center,
                Color = sprite.EffectiveLabelColor.WithAlpha(sprite.EffectiveLabelColor.A * tint.A),
            });
        }
    }
}

/// <summary>
/// Text in the world: line height in world units, anchored at the object's origin by its alignment
/// (left: starts there, right: ends there) and centred vertically. Glyphs stay readable when mirrored.
/// </summary>
public class TextRenderer : Renderer, ITinted
{
    /// <summary>Width of a character as a fraction of the line height, for the bounds (the painter measures exactly).</summary>
    public const float CharacterAspect = 0.6f;

    string text = "";
    float fontSize = 1f;
    Color color = Color.White;
    TextAlignment alignment = TextAlignment.Center;
    int lineCount = 1, longestLine;

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Measure();
        }
    }

    /// <summary>Line height in world units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = MathF.Max(0f, value);
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Colours the text to <paramref name="to"/> over <paramref name="duration"/> seconds, from its colour at the start.</summary>
    public TweenHandle TweenColor(Color to, float duration) => Tween.Color(this, to, duration);

    /// <summary>Fades the text's alpha alone; a colour change made during the fade stays.</summary>
    public TweenHandle TweenAlpha(float to, float duration) => Tween.Alpha(this, to, duration);

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>The typeface; the default font unless set (a language's script may need another).</summary>
    public Font Font
    {
        get => font ??= Fonts.Default;
        set => font = value ?? Fonts.Default;
    }

    Font? font;

    void Measure()
    {
        lineCount = 1;
        longestLine = 0;
        int run = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lineCount++; run = 0; continue; }
            if (++run > longestLine) longestLine = run;
        }
    }

    protected override bool HasContent => text.Length > 0;

    (Vector2 min, Vector2 max) LocalBox()
    {
        float width = longestLine * fontSize * CharacterAspect;
        float height = lineCount * fontSize;
        float left = alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => -width,
            _ => -width * 0.5f,
        };
        return (new Vector2(left, -height * 0.5f), new Vector2(left + width, height * 0.5f));
    }

    public override Bounds Bounds
    {
        get
        {
            var (min, max) = LocalBox();
            return Bounds.OfLocalRect(Transform.LocalToWorldMatrix, min, max);
        }
    }

    internal override void Describe(ref DrawItem item)
    {
        item.Text = text;
        item.Tint = color * MaterialTint;
    }

    internal override void Paint(IPainter painter)
    {
        if (text.Length == 0) return;
        var (min, max) = LocalBox();
        painter.DrawText(new TextDrawing
        {
            Text = text,
            Font = font,
            Transform = WorldMatrix2D,
            Center = (min + max) * 0.5f,
            LineHeight = fontSize,
            Alignment = alignment,
            Color = color * MaterialTint,
        });
    }
}

/// <summary>What another kit draws through a <see cref="MeshRenderer"/>.</summary>
internal interface IMeshContent
{
    void Describe(MeshRenderer renderer, ref DrawItem item);
    void Paint(MeshRenderer renderer, IPainter painter);
}

/// <summary>
/// A renderer whose drawing is supplied by another kit (skeletons, text meshes): it has local bounds,
/// sorting and visibility, and paints what its content paints (nothing when it has none).
/// </summary>
public class MeshRenderer : Renderer
{
    Vector2 localMin = new(-0.5f, -0.5f), localMax = new(0.5f, 0.5f);
    /// <summary>Set by the component that supplies the drawing; a copy gets its own from its copied component.</summary>
    [NotCopied] internal IMeshContent? content;

    /// <summary>Sets the local box the mesh covers.</summary>
    public void SetLocalBounds(Vector2 min, Vector2 max)
    {
        localMin = Vector2.Min(min, max);
        localMax = Vector2.Max(min, max);
    }

    public Vector2 LocalMin => localMin;
    public Vector2 LocalMax => localMax;

    // Sealed: the kept culling box below is worked out from exactly what this reads.
    public sealed override Bounds Bounds => Bounds.OfLocalRect(Transform.LocalToWorldMatrix, localMin, localMax);

    [NotCopied] Bounds cachedBounds;
    [NotCopied] int cachedWorld = -1;
    [NotCopied] Vector2 cachedMin, cachedMax;

    internal override bool TryGetCullingBounds(out Bounds bounds)
    {
        int world = Transform.WorldVersion;
        if (world != cachedWorld || localMin != cachedMin || localMax != cachedMax)
        {
            cachedBounds = Bounds;
            (cachedWorld, cachedMin, cachedMax) = (world, localMin, localMax);
        }
        bounds = cachedBounds;
        return true;
    }

    internal override void Describe(ref DrawItem item) => content?.Describe(this, ref item);

    internal override void Paint(IPainter painter) => content?.Paint(this, painter);
}

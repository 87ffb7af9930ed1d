using System.Numerics;

namespace Kavel.Engine;

/// <summary>The outline a placeholder sprite is drawn as.</summary>
public enum SpriteShape
{
    Rectangle,
    /// <summary>A rectangle whose corners are rounded by <see cref="Sprite.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>The ellipse inscribed in the sprite's box.</summary>
    Ellipse,
    /// <summary>Apex at the top middle of the box, base along its bottom edge.</summary>
    Triangle,
    /// <summary>Corners at the middle of each edge of the box.</summary>
    Diamond,
    /// <summary>The <see cref="Sprite.Points"/>, in order, as one closed outline.</summary>
    Polygon,
}

/// <summary>
/// Placeholder art: the game has no image files, so a sprite says what to draw — a shape of a size in
/// world units about a pivot, a fill, an optional outline and an optional label on top — and the window
/// host draws it. Sprites are shared data: renderers and their copies refer to the same one.
/// </summary>
public sealed class Sprite
{
    string? textureName;

    public Sprite(string name, float width, float height)
    {
        Name = name;
        Size = new Vector2(width, height);
    }

    public Sprite(string name, Vector2 size) : this(name, size.X, size.Y) { }

    public string Name { get; set; }

    /// <summary>The name of the sheet this sprite would be cut from; the sprite's own name unless set.</summary>
    public string TextureName
    {
        get => textureName ?? Name;
        set => textureName = value;
    }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The point of the box at the object's origin, as a fraction of the size ((0.5, 0.5) is the centre, (0, 0) the bottom left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;

    /// <summary>Outline of a <see cref="SpriteShape.Polygon"/>: points as fractions of the box, (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2[]? Points { get; set; }

    /// <summary>Corner radius of a rounded rectangle, in world units.</summary>
    public float CornerRadius { get; set; } = 0.1f;

    public Color Fill { get; set; } = Color.White;

    /// <summary>Outline colour; none when null.</summary>
    public Color? Outline { get; set; }

    /// <summary>Outline width in world units.</summary>
    public float OutlineWidth { get; set; } = 0.05f;

    /// <summary>Text written on the sprite (kept readable when the sprite is mirrored); none when null or empty.</summary>
    public string? Label { get; set; }

    /// <summary>Label colour; black or white by the fill's brightness unless set.</summary>
    public Color? LabelColor { get; set; }

    /// <summary>Label line height in world units; 0 picks one that fits the box.</summary>
    public float LabelSize { get; set; }

    /// <summary>The box in the object's local space: from min (bottom left) to max (top right).</summary>
    public Vector2 LocalMin => -Pivot * Size;
    public Vector2 LocalMax => (Vector2.One - Pivot) * Size;

    public Color EffectiveLabelColor => LabelColor ?? (Fill.Luminance > 0.55f ? Color.Black : Color.White);

    /// <summary>The label's line height in world units.</summary>
    public float EffectiveLabelSize
    {
        get
        {
            if (LabelSize > 0f) return LabelSize;
            int chars = Math.Max(1, Label?.Length ?? 1);
            // Fit a third of the height, and the width at about 0.6 of a line height per character.
            return MathF.Max(0.05f, MathF.Min(Size.Y * 0.35f, Size.X * 0.9f / (chars * 0.6f)));
        }
    }

    public static Sprite Rect(string name, float width, float height, Color fill) =>
        new(name, width, height) { Shape = SpriteShape.Rectangle, Fill = fill };

    public static Sprite Ellipse(string name, float width, float height, Color fill) =>
        new(name, width, height) { Shape = SpriteShape.Ellipse, Fill = fill };

    public static Sprite Polygon(string name, float width, float height, Color fill, params Vector2[] points) =>
        new(name, width, height) { Shape = SpriteShape.Polygon, Fill = fill, Points = points };

    public override string ToString() => Name;
}

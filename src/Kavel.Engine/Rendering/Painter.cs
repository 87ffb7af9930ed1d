using System.Numerics;

namespace Kavel.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>A filled shape in a renderer's local space, carried into the world by <see cref="Transform"/>.</summary>
public readonly struct ShapeDrawing
{
    public SpriteShape Shape { get; init; }
    /// <summary>Local to world, in the view plane (depth dropped). A negative determinant mirrors.</summary>
    public Matrix3x2 Transform { get; init; }
    /// <summary>The shape's box in local space.</summary>
    public Vector2 Min { get; init; }
    public Vector2 Max { get; init; }
    public float CornerRadius { get; init; }
    /// <summary>Polygon outline as fractions of the box.</summary>
    public Vector2[]? Points { get; init; }
    public Color Fill { get; init; }
    /// <summary>Outline colour; nothing is outlined when its alpha or the width is 0.</summary>
    public Color Outline { get; init; }
    /// <summary>Outline width in local units.</summary>
    public float OutlineWidth { get; init; }
}

/// <summary>Text placed in a renderer's local space. Glyphs stay readable when the transform mirrors.</summary>
public readonly struct TextDrawing
{
    public string Text { get; init; }
    public Matrix3x2 Transform { get; init; }
    /// <summary>The middle of the text block, in local space.</summary>
    public Vector2 Center { get; init; }
    /// <summary>Line height in local units.</summary>
    public float LineHeight { get; init; }
    /// <summary>How lines of different lengths line up inside the block.</summary>
    public TextAlignment Alignment { get; init; }
    public Color Color { get; init; }
    /// <summary>The typeface; null draws with the default font.</summary>
    public Font? Font { get; init; }
}

/// <summary>
/// Where a text lands on screen: the middle of its block, its turn and its line height in pixels. Glyphs
/// never mirror: under a mirroring transform the block is placed where the mirror puts it and turned
/// with it, but reads left to right.
/// </summary>
public readonly record struct TextPlacement(Vector2 Center, float AngleDegrees, float PixelHeight)
{
    /// <param name="text">The text and its local placement.</param>
    /// <param name="view">World to window pixels (y down).</param>
    public static TextPlacement Of(in TextDrawing text, in Matrix3x2 view)
    {
        var m = text.Transform * view;
        var xAxis = new Vector2(m.M11, m.M12);
        var yAxis = new Vector2(m.M21, m.M22);
        // Local y points up and screen y down, so an unmirrored text has a negative determinant here;
        // a positive one is a mirror, undone on the glyphs' own x axis.
        if (m.GetDeterminant() > 0f) xAxis = -xAxis;
        float angle = xAxis == Vector2.Zero ? 0f : MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        return new TextPlacement(Vector2.Transform(text.Center, m), angle, text.LineHeight * yAxis.Length());
    }
}

/// <summary>
/// What renderers paint onto: the window host paints for real, tests record. Coordinates are world units;
/// the painter carries them through its camera.
/// </summary>
public interface IPainter
{
    void FillShape(in ShapeDrawing shape);
    void DrawText(in TextDrawing text);
    void DrawLine(Vector2 from, Vector2 to, float width, Color color);
}

/*
 * Holds the plain values the UI is drawn and measured with: colours, sprite descriptions, a
 * camera's view size and the screen's size. Colours are immutable, and their operators return new
 * values, so a tint is built by multiplying one colour by another or by a number. Screen keeps one
 * shared size object, and its width and height read through to it, so a size set there shows at
 * the next read.
 */
using System.Numerics;

// TEMPORARY: the rendering model (colour, sprite, camera, screen) is being written on its own branch.
// These are the few members the UI uses, with the same names; this file goes when that branch is merged.
namespace Kavel.Engine;

/// <summary>
/// Channels are stored unclamped, so a product may leave 0 to 1; ToByte limits the range.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);
    /// <summary>
    /// The weights add up to 1, so white gives 1 and pure red 0.299; alpha is ignored.
    /// </summary>
    public float Luminance => 0.299f * R + 0.587f * G + 0.114f * B;
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too: alpha 0.5 times 0.5 gives 0.25.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    /// <summary>
    /// Clamps before the cast, which could otherwise wrap: 1.2 becomes 306, then 255.
    /// </summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}

public enum SpriteShape { Rectangle, RoundedRectangle, Ellipse, Triangle, Diamond, Polygon }

public sealed class Sprite
{
    public Sprite(string name, float width, float height)
    {
        Name = name;
        Size = new Vector2(width, height);
    }

    public string Name { get; set; }
    public Vector2 Size { get; set; }
    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;
    public Vector2[]? Points { get; set; }
    public float CornerRadius { get; set; } = 0.1f;
    public Color Fill { get; set; } = Color.White;
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 0.05f;
    public string? Label { get; set; }
    public Color? LabelColor { get; set; }
    /// <summary>
    /// Worked out at each read, so it follows Fill: red (0.299) gets white, white (1) gets black.
    /// </summary>
    public Color EffectiveLabelColor => LabelColor ?? (Fill.Luminance > 0.55f ? Color.Black : Color.White);

    public static Sprite Rect(string name, float width, float height, Color fill) => new(name, width, height) { Fill = fill };
    public static Sprite Ellipse(string name, float width, float height, Color fill) => new(name, width, height) { Shape = SpriteShape.Ellipse, Fill = fill };
}

public sealed class Camera : Behaviour
{
    float orthographicSize = 5f;

    public float OrthographicSize
    {
        get => orthographicSize;
        // NaN fails the comparison, so it becomes 1e-4 like zero, negatives and infinity; the size
        // stays positive and finite.
        set => orthographicSize = value > 1e-4f && float.IsFinite(value) ? value : 1e-4f;
    }

    public static Camera? Main => EngineObject.FindFirstObjectByType<Camera>();
}

public static class Screen
{
    public static HeadlessScreen? Headless { get; private set; } = new();
    public static int Width => Headless!.Width;
    public static int Height => Headless!.Height;
    /// <summary>
    /// Replaces the object, so a reference kept from before no longer affects Width or Height.
    /// </summary>
    internal static void Reset() => Headless = new HeadlessScreen();
}

public sealed class HeadlessScreen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}

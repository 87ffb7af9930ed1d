using System.Numerics;

namespace Kavel.Engine;

public enum ImageType
{
    /// <summary>The whole sprite over the rectangle.</summary>
    Simple,
    /// <summary>Only the <see cref="Image.FillAmount"/> part, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, any for radial (the edge the sweep starts from).</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A UI picture: a placeholder sprite's shape drawn over the element's rectangle (or a plain rectangle
/// without a sprite), tinted by the colour. A filled image shows only part of itself: a strip from one
/// edge (horizontal, vertical) or a sweep about the centre (radial, as the HUD's cooldown overlays use),
/// <see cref="FillAmount"/> 0 showing nothing and 1 everything. Preserve aspect fits the sprite's
/// proportions inside the rectangle, centred.
/// </summary>
public sealed class Image : Graphic
{
    Sprite? sprite;
    ImageType type;
    FillMethod fillMethod = FillMethod.Radial360;
    FillOrigin fillOrigin = FillOrigin.Top;
    float fillAmount = 1f;
    bool fillClockwise = true;
    bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    public FillOrigin FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>0 to 1: how much of a filled image shows (clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills sweep clockwise (as a clock's hand) when set.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>Ellipses sweep as ellipses; every other shape sweeps over its box.</summary>
    bool Round => sprite?.Shape == SpriteShape.Ellipse;

    protected internal override bool HasContent => type != ImageType.Filled || fillAmount > 0f;

    /// <summary>The box the sprite is drawn in, in the element's space (the rectangle, or its aspect-kept middle).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!preserveAspect || sprite is null || sprite.Size.X <= 0f || sprite.Size.Y <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
            float aspect = sprite.Size.X / sprite.Size.Y;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
    }

    /// <summary>True when the whole image shows (not filled, or filled to 1).</summary>
    public bool IsWhole => type != ImageType.Filled || fillAmount >= 1f;

    /// <summary>
    /// The part shown by a horizontal or vertical fill, as a box in the element's space; the whole draw
    /// box for any other image.
    /// </summary>
    public Rect FilledRect
    {
        get
        {
            var r = DrawRect;
            if (IsWhole || fillMethod == FillMethod.Radial360) return r;
            float f = fillAmount;
            return fillMethod == FillMethod.Horizontal
                ? fillOrigin == FillOrigin.Right ? new Rect(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height) : r with { Width = r.Width * f }
                : fillOrigin == FillOrigin.Top ? new Rect(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f) : r with { Height = r.Height * f };
        }
    }

    /// <summary>
    /// The outline of a radial fill as points in the element's space (the centre first, then the sweep's
    /// edge in order), into <paramref name="points"/>; returns the count (0 for an empty fill). An
    /// ellipse sprite sweeps its ellipse; anything else sweeps its box.
    /// </summary>
    public int GetRadialFill(Span<Vector2> points) => RadialFill(DrawRect, fillAmount, fillOrigin, fillClockwise, Round, points);

    /// <summary>Points a radial outline needs at most.</summary>
    public const int MaxRadialPoints = 2 + 64 + 4;

    internal static int RadialFill(Rect box, float amount, FillOrigin origin, bool clockwise, bool round, Span<Vector2> points)
    {
        if (amount <= 0f || points.Length < MaxRadialPoints) return 0;
        var centre = box.Center;
        var half = box.Size * 0.5f;
        // Angle 0 points up, and grows in the sweep's direction.
        float start = origin switch { FillOrigin.Top => 0f, FillOrigin.Right => 90f, FillOrigin.Bottom => 180f, _ => 270f };
        float sweep = 360f * amount;
        int n = 0;
        points[n++] = centre;
        if (round)
        {
            int steps = Math.Max(2, (int)MathF.Ceiling(64 * amount));
            for (int i = 0; i <= steps && n < points.Length; i++)
                points[n++] = centre + Direction(start + sweep * i / steps, clockwise) * half;
            return n;
        }
        // A box: the ray's exit point at each end, and the box's corners passed on the way.
        points[n++] = centre + ToBoxEdge(Direction(start, clockwise), half);
        // Corners sit at the angles of the diagonals, measured the same way as the sweep.
        Span<float> corners = stackalloc float[4];
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector2(k is 0 or 1 ? half.X : -half.X, k is 0 or 3 ? half.Y : -half.Y);
            float a = AngleOf(corner, clockwise);
            corners[k] = a;
        }
        corners.Sort();
        float end = start + sweep;
        for (int lap = 0; lap < 2; lap++)
            for (int k = 0; k < 4; k++)
            {
                float a = corners[k] + 360f * lap;
                if (a > start && a < end) points[n++] = centre + ToBoxEdge(Direction(a, clockwise), half);
            }
        points[n++] = centre + ToBoxEdge(Direction(end, clockwise), half);
        return n;
    }

    /// <summary>The unit direction at an angle from straight up, turning clockwise or anticlockwise.</summary>
    static Vector2 Direction(float degrees, bool clockwise)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(clockwise ? MathF.Sin(r) : -MathF.Sin(r), MathF.Cos(r));
    }

    static float AngleOf(Vector2 v, bool clockwise)
    {
        float a = MathF.Atan2(clockwise ? v.X : -v.X, v.Y) * (180f / MathF.PI);
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where a ray from the centre leaves a box of half size <paramref name="half"/>.</summary>
    static Vector2 ToBoxEdge(Vector2 dir, Vector2 half)
    {
        float tx = dir.X == 0f ? float.PositiveInfinity : half.X / MathF.Abs(dir.X);
        float ty = dir.Y == 0f ? float.PositiveInfinity : half.Y / MathF.Abs(dir.Y);
        return dir * MathF.Min(tx, ty);
    }

    /// <summary>Fits the rectangle to the sprite's size (in canvas units, one per sprite unit × <paramref name="unitsPerSpriteUnit"/>).</summary>
    public void SetNativeSize(float unitsPerSpriteUnit = 100f)
    {
        if (sprite is null) return;
        RectTransform.SizeDelta = sprite.Size * unitsPerSpriteUnit;
    }
}

/*
 * Stores the points in an array whose length is the point count, and draws a line between each
 * consecutive pair. Bounds and Paint both read points through WorldPoint, which applies the
 * object's matrix only in local-space mode, so the two agree on where the line lies. Painting uses
 * x and y only, while the bounds keep z.
 */
using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// A polyline through a list of points (two unless set otherwise), in world space or in the object's
/// local space, drawn with one width and colour.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = new Vector3[2];
    bool useWorldSpace = true;
    float width = 0.1f;
    Color color = Color.White;

    /// <summary>The points are world positions; otherwise they move with the object.</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    public float Width
    {
        get => width;
        // A negative width becomes 0, with which Paint draws nothing.
        set => width = MathF.Max(0f, value);
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            // A negative count becomes 0. Resizing allocates a new array, so an unchanged count is
            // left alone.
            int n = Math.Max(0, value);
            if (n != positions.Length) Array.Resize(ref positions, n);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // As uint a negative index turns into a huge number (-1 becomes 4294967295), so one
        // comparison covers both ends.
        if ((uint)index >= (uint)positions.Length)
        {
            Log.Error($"Line point {index} is out of range on {GameObject.Path} ({positions.Length} points)");
            return;
        }
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positions.Length)
        {
            Log.Error($"Line point {index} is out of range on {GameObject.Path} ({positions.Length} points)");
            return Vector3.Zero;
        }
        return positions[index];
    }

    /// <summary>Replaces every point (the count follows).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Old points need no copying, as all are overwritten. The span is copied, so the caller
        // may reuse its buffer.
        if (points.Length != positions.Length) positions = new Vector3[points.Length];
        points.CopyTo(positions);
    }

    Vector3 WorldPoint(int i, in Matrix4x4 m) => useWorldSpace ? positions[i] : Vector3.Transform(positions[i], m);

    /// <summary>
    /// One point makes no segment.
    /// </summary>
    protected override bool HasContent => positions.Length >= 2;

    public override Bounds Bounds
    {
        get
        {
            // Without this, an empty line would return the infinities the search below starts
            // from.
            if (positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorldMatrix;
            Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
            for (int i = 0; i < positions.Length; i++)
            {
                var p = WorldPoint(i, in m);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            // Half the width on each side, in world units whatever the object's scale. Points
            // (0,0,0) and (2,0,0) with width 0.1 give x from -0.05 to 2.05 and y from -0.05 to
            // 0.05.
            var pad = new Vector3(width * 0.5f, width * 0.5f, 0f);
            return Bounds.FromMinMax(lo - pad, hi + pad);
        }
    }

    internal override void Describe(ref DrawItem item) => item.Tint = color;

    internal override void Paint(IPainter painter)
    {
        if (positions.Length < 2 || width <= 0f || color.A <= 0f) return;
        var m = Transform.LocalToWorldMatrix;
        var a = WorldPoint(0, in m);
        for (int i = 1; i < positions.Length; i++)
        {
            var b = WorldPoint(i, in m);
            painter.DrawLine(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), width, color);
            // The end of one segment starts the next, so each point is transformed once and n
            // points give n - 1 lines.
            a = b;
        }
    }
}

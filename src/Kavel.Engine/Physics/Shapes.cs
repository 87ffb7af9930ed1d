using System.Numerics;

namespace Kavel.Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;

    /// <summary>Width and height in local units (the sign does not matter).</summary>
    public Vector2 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override void BuildLocal()
    {
        var h = Vector2.Abs(size) * 0.5f;
        var o = Offset;
        var verts = localVerts.Length == 4 ? localVerts : new Vector2[4];
        verts[0] = new Vector2(o.X - h.X, o.Y - h.Y);
        verts[1] = new Vector2(o.X + h.X, o.Y - h.Y);
        verts[2] = new Vector2(o.X + h.X, o.Y + h.Y);
        verts[3] = new Vector2(o.X - h.X, o.Y + h.Y);
        SetLocalPieces(verts, pieceStart.Length == 2 ? pieceStart : [0, 4], 1);
    }
}

/// <summary>A circle of <see cref="Radius"/> around the offset; under non-uniform scale it takes the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    internal override void BuildLocal() => SetLocalCircle(Offset, radius);
}

/// <summary>
/// A closed polygon through <see cref="Points"/> (local units, either winding). A convex outline is one
/// piece; a concave one is cut into triangles, so its notches stay empty. An outline that crosses itself
/// cannot be cut and falls back to its convex hull, with a warning.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline; reading gives a copy, writing takes one.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set { points = value is null ? [] : (Vector2[])value.Clone(); ShapeChanged(); }
    }

    public int PointCount => points.Length;

    internal override void BuildLocal()
    {
        var o = Offset;
        var outline = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) outline[i] = points[i] + o;
        var parts = Geometry2D.Decompose(outline, out bool fellBack);
        if (fellBack)
            Log.Warning($"The polygon collider on {GameObject.Path} crosses itself; its convex hull is used instead");
        int total = 0;
        foreach (var part in parts) total += part.Length;
        var verts = new Vector2[total];
        var starts = new int[parts.Count + 1];
        int at = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            starts[i] = at;
            parts[i].CopyTo(verts, at);
            at += parts[i].Length;
        }
        starts[parts.Count] = at;
        SetLocalPieces(verts, starts, parts.Count);
    }
}

/// <summary>
/// An open polyline through <see cref="Points"/>. It has no inside: rays and contacts meet its segments,
/// point tests never find it.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>The polyline; reading gives a copy, writing takes one.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set { points = value is null ? [] : (Vector2[])value.Clone(); ShapeChanged(); }
    }

    public int PointCount => points.Length;

    internal override void BuildLocal()
    {
        int segments = Math.Max(0, points.Length - 1);
        var verts = new Vector2[segments * 2];
        var starts = new int[segments + 1];
        var o = Offset;
        for (int i = 0; i < segments; i++)
        {
            verts[i * 2] = points[i] + o;
            verts[i * 2 + 1] = points[i + 1] + o;
            starts[i] = i * 2;
        }
        starts[segments] = segments * 2;
        SetLocalPieces(verts, starts, segments);
    }
}

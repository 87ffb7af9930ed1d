using System.Numerics;

namespace Kavel.Engine;

/// <summary>An axis-aligned box in world space, as renderers and cameras report their extent.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center { get; }
    public Vector3 Size { get; }
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>True when the boxes overlap in x and y (touching counts); depth does not matter in a side view.</summary>
    public bool Overlaps2D(in Bounds other)
    {
        Vector3 a0 = Min, a1 = Max, b0 = other.Min, b1 = other.Max;
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y;
    }

    public bool Contains2D(Vector2 point)
    {
        Vector3 a0 = Min, a1 = Max;
        return point.X >= a0.X && point.X <= a1.X && point.Y >= a0.Y && point.Y <= a1.Y;
    }

    /// <summary>The box around a local rectangle (min to max) carried through a world matrix, at the matrix's depth.</summary>
    public static Bounds OfLocalRect(in Matrix4x4 localToWorld, Vector2 min, Vector2 max)
    {
        var p0 = Vector3.Transform(new Vector3(min.X, min.Y, 0f), localToWorld);
        var p1 = Vector3.Transform(new Vector3(max.X, min.Y, 0f), localToWorld);
        var p2 = Vector3.Transform(new Vector3(max.X, max.Y, 0f), localToWorld);
        var p3 = Vector3.Transform(new Vector3(min.X, max.Y, 0f), localToWorld);
        var lo = Vector3.Min(Vector3.Min(p0, p1), Vector3.Min(p2, p3));
        var hi = Vector3.Max(Vector3.Max(p0, p1), Vector3.Max(p2, p3));
        return FromMinMax(lo, hi);
    }

    public bool Equals(Bounds other) => Center == other.Center && Size == other.Size;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"Center {Center}, Size {Size}";
}

/*
 * Keeps only two opposite corners and works out centre, size and the edge-inclusive tests from
 * them on each call.
 */
using System.Numerics;

namespace Kavel.Engine;

/// <summary>An axis-aligned box in the world plane, as a collider reports its extent.</summary>
public readonly struct Bounds2D : IEquatable<Bounds2D>
{
    /// <summary>
    /// The corners are not sorted: if min exceeds max on an axis, Size is negative there and
    /// Contains rejects every point.
    /// </summary>
    public Bounds2D(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }

    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    /// <summary>
    /// Corners (1, 2) and (4, 6) give (1.5, 2) about centre (2.5, 4).
    /// </summary>
    public Vector2 Extents => Size * 0.5f;

    /// <summary>The boundary counts as inside.</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>Touching counts as overlapping.</summary>
    public bool Intersects(Bounds2D o) => Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    /// <summary>
    /// Compares exactly, without tolerance, so a rounding difference makes boxes unequal.
    /// </summary>
    public bool Equals(Bounds2D other) => Min == other.Min && Max == other.Max;
    public override bool Equals(object? obj) => obj is Bounds2D b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Min, Max);
    public static bool operator ==(Bounds2D a, Bounds2D b) => a.Equals(b);
    public static bool operator !=(Bounds2D a, Bounds2D b) => !a.Equals(b);
    public override string ToString() => $"Min {Min}, Max {Max}";
}

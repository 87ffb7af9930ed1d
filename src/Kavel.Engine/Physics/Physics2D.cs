using System.Numerics;

namespace Kavel.Engine;

/// <summary>The first collider a ray met; converts to false when it met none.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    /// <summary>Where the ray met the shape (the origin when it started inside).</summary>
    public Vector2 Point { get; }
    /// <summary>The surface normal there, facing the ray (against the ray when it started inside).</summary>
    public Vector2 Normal { get; }
    public float Distance { get; }
    /// <summary>Distance as a share of the ray's length (0 for an endless ray).</summary>
    public float Fraction { get; }
    public Transform? Transform => Collider ? Collider!.Transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider;
}

/// <summary>
/// Queries on the current transforms, between physics steps too. They see enabled colliders on active
/// objects, triggers included, filtered by a layer mask (<c>1 &lt;&lt; layer</c>). Results come in the
/// colliders' creation order; of two equally near ray hits the older collider wins.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    /// <summary>The oldest collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        Collider2D? best = null;
        var live = PhysicsSystem.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!InMask(c, layerMask) || (best is not null && c.seq > best.seq)) continue;
            c.UpdateWorld();
            if (c.ContainsPoint(point)) best = c;
        }
        return best;
    }

    public static Collider2D? OverlapPoint(Vector3 point, int layerMask = AllLayers) => OverlapPoint(new Vector2(point.X, point.Y), layerMask);

    /// <summary>Every collider containing the point.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var found = new List<Collider2D>();
        OverlapPointNonAlloc(point, found, layerMask);
        return found.ToArray();
    }

    public static Collider2D[] OverlapPointAll(Vector3 point, int layerMask = AllLayers) => OverlapPointAll(new Vector2(point.X, point.Y), layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider containing the point; returns the count.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        var live = PhysicsSystem.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!InMask(c, layerMask)) continue;
            c.UpdateWorld();
            if (c.ContainsPoint(point)) results.Add(c);
        }
        if (results.Count > 1) results.Sort(static (a, b) => a.seq.CompareTo(b.seq));
        return results.Count;
    }

    /// <summary>
    /// The first collider along the ray from <paramref name="origin"/> in <paramref name="direction"/>
    /// (any length; it is normalised) within <paramref name="distance"/>. A collider that holds the
    /// origin is hit at distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        float len = direction.Length();
        if (!(len > 0f) || !float.IsFinite(len) || float.IsNaN(distance) || distance < 0f) return default;
        var dir = direction / len;
        Collider2D? best = null;
        float bestT = float.PositiveInfinity;
        Vector2 bestNormal = default;
        var live = PhysicsSystem.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!InMask(c, layerMask)) continue;
            c.UpdateWorld();
            if (!RayMayReach(c, origin, dir, MathF.Min(distance, bestT))) continue;
            if (!Geometry2D.Raycast(c, origin, dir, distance, out float t, out var normal)) continue;
            if (t < bestT || (t == bestT && best is not null && c.seq < best.seq))
            {
                best = c;
                bestT = t;
                bestNormal = normal;
            }
        }
        if (best is null) return default;
        float fraction = float.IsPositiveInfinity(distance) || distance == 0f ? 0f : bestT / distance;
        return new RaycastHit2D(best, origin + dir * bestT, bestNormal, bestT, fraction);
    }

    public static RaycastHit2D Raycast(Vector3 origin, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y), distance, layerMask);

    static bool InMask(Collider2D c, int layerMask) => (layerMask & (1 << c.GameObject.Layer)) != 0;

    /// <summary>Slab test of the ray against the collider's box, so far shapes cost little.</summary>
    static bool RayMayReach(Collider2D c, Vector2 o, Vector2 d, float maxDistance)
    {
        float t0 = 0f, t1 = maxDistance;
        if (!Slab(o.X, d.X, c.minX, c.maxX, ref t0, ref t1)) return false;
        return Slab(o.Y, d.Y, c.minY, c.maxY, ref t0, ref t1);
    }

    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}

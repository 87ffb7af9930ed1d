/*
 * Holds the stateless geometry behind the physics step, the ray queries and the cutting of
 * outlines into convex pieces. `Overlaps` and `Raycast` choose a method by shape: circles are
 * solved directly, other colliders piece by piece, with stored boxes rejecting far pieces before
 * the exact overlap tests. Both read the collider's world centre, radius, boxes and pieces without
 * refreshing them, so `UpdateWorld` must have run since the collider last moved. `Decompose` works
 * on a bare outline: it cleans it, makes it counter-clockwise, then keeps it whole, clips ears or
 * takes the hull.
 */
using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Exact tests on world geometry: separating axes for convex pieces (a two-point piece is an edge
/// segment), distances for circles, and the ray tests. Touching counts as overlapping everywhere.
/// </summary>
internal static class Geometry2D
{
    /// <summary>
    /// Positive when b points to the left of a, as (1,0) and (0,1) give 1; zero when they are
    /// parallel or one has no length. The winding, side and turn tests below rest on this sign.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // ---- overlap ----------------------------------------------------------------------------

    public static bool Overlaps(Collider2D a, Collider2D b)
    {
        if (a.isCircle)
        {
            if (b.isCircle)
            {
                // Squares are compared to save a root: radii 1 and 2 touch up to a squared
                // distance of 9.
                float r = a.worldRadius + b.worldRadius;
                return Vector2.DistanceSquared(a.worldCenter, b.worldCenter) <= r * r;
            }
            return CircleTouchesPieces(a.worldCenter, a.worldRadius, b);
        }
        if (b.isCircle) return CircleTouchesPieces(b.worldCenter, b.worldRadius, a);

        var ab = a.pieceBounds;
        var bb = b.pieceBounds;
        for (int i = 0; i < a.pieces; i++)
        {
            // Each piece owns four consecutive floats: min x, min y, max x, max y. The strict
            // comparisons below let boxes that only touch go on to the exact test.
            float x0 = ab[i * 4], y0 = ab[i * 4 + 1], x1 = ab[i * 4 + 2], y1 = ab[i * 4 + 3];
            if (x1 < b.minX || b.maxX < x0 || y1 < b.minY || b.maxY < y0) continue;
            var pa = a.Piece(i);
            for (int j = 0; j < b.pieces; j++)
            {
                if (x1 < bb[j * 4] || bb[j * 4 + 2] < x0 || y1 < bb[j * 4 + 1] || bb[j * 4 + 3] < y0) continue;
                if (ConvexOverlap(pa, b.Piece(j))) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Two convex shapes that are apart can be parted along an edge normal of one of them, but it
    /// may belong to either, so both orders are tried.
    /// </summary>
    public static bool ConvexOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) =>
        !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);

    /// <summary>Tries the edge normals of <paramref name="a"/>; a segment also tries its own direction,
    /// which two segments on one line need.</summary>
    static bool HasSeparatingAxis(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        int n = a.Length;
        if (n == 2)
        {
            // For (0,0)-(1,0) and (2,0)-(3,0) the normal projects both to 0 and shows no gap; the
            // direction gives 0..1 against 2..3 and parts them.
            var d = a[1] - a[0];
            return Separates(new Vector2(-d.Y, d.X), a, b) || Separates(d, a, b);
        }
        for (int i = 0; i < n; i++)
        {
            var e = a[i + 1 == n ? 0 : i + 1] - a[i];
            if (Separates(new Vector2(-e.Y, e.X), a, b)) return true;
        }
        return false;
    }

    /// <summary>
    /// Projects both shapes on the axis and looks for a gap between the two intervals. The axis
    /// need not be of unit length, since both intervals scale alike; a zero axis from an edge
    /// without length gives 0..0 twice and separates nothing.
    /// </summary>
    static bool Separates(Vector2 axis, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        float aMin = float.PositiveInfinity, aMax = float.NegativeInfinity;
        for (int i = 0; i < a.Length; i++)
        {
            float d = Vector2.Dot(axis, a[i]);
            if (d < aMin) aMin = d;
            if (d > aMax) aMax = d;
        }
        float bMin = float.PositiveInfinity, bMax = float.NegativeInfinity;
        for (int i = 0; i < b.Length; i++)
        {
            float d = Vector2.Dot(axis, b[i]);
            if (d < bMin) bMin = d;
            if (d > bMax) bMax = d;
        }
        return aMax < bMin || bMax < aMin;
    }

    static bool CircleTouchesPieces(Vector2 c, float r, Collider2D col)
    {
        var pb = col.pieceBounds;
        float r2 = r * r;
        for (int i = 0; i < col.pieces; i++)
        {
            if (c.X + r < pb[i * 4] || c.X - r > pb[i * 4 + 2] || c.Y + r < pb[i * 4 + 1] || c.Y - r > pb[i * 4 + 3]) continue;
            var piece = col.Piece(i);
            // A small circle deep inside a piece reaches no edge: with radius 1 in the middle of a
            // 10 by 10 square the nearest edge is 5 away, so only the centre test finds it.
            if (piece.Length >= 3 && ConvexContains(piece, c)) return true;
            int n = piece.Length;
            // A segment has one edge; closing it like a polygon would test the same edge again.
            int edges = n == 2 ? 1 : n;
            for (int k = 0; k < edges; k++)
                if (DistanceSquaredToSegment(c, piece[k], piece[k + 1 == n ? 0 : k + 1]) <= r2) return true;
        }
        return false;
    }

    static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // The clamp keeps the nearest point between the ends: for p (3,4) and the segment
        // (0,0)-(2,0), 6 / 4 becomes 1, the end (2,0), and the result is 17. A segment without
        // length counts as the point a.
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Point in a convex piece of either winding, boundary included; segments contain nothing.</summary>
    public static bool ConvexContains(ReadOnlySpan<Vector2> v, Vector2 p)
    {
        int n = v.Length;
        if (n < 3) return false;
        bool pos = false, neg = false;
        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var b = v[i + 1 == n ? 0 : i + 1];
            // Zero means p is on the edge's line and sets neither flag, which is how the boundary
            // counts as inside. Only strictly opposite signs prove p outside, whatever the
            // winding.
            float c = Cross(b - a, p - a);
            if (c > 0f) pos = true;
            else if (c < 0f) neg = true;
            if (pos && neg) return false;
        }
        return true;
    }

    // ---- rays -------------------------------------------------------------------------------

    /// <summary>First point of the collider on the ray within <paramref name="maxDistance"/>
    /// (<paramref name="dir"/> of unit length). A ray that starts inside hits at once.</summary>
    public static bool Raycast(Collider2D c, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        // The circle test overwrites both outputs even when it misses, so callers may read them
        // only after a true result.
        if (c.isCircle) return RayCircle(c.worldCenter, c.worldRadius, origin, dir, maxDistance, out distance, out normal);
        bool hit = false;
        for (int i = 0; i < c.pieces; i++)
        {
            var piece = c.Piece(i);
            bool pieceHit = piece.Length == 2
                ? RaySegment(piece[0], piece[1], origin, dir, maxDistance, out float t, out Vector2 n)
                : RayConvex(piece, origin, dir, maxDistance, out t, out n);
            // At equal distance the earlier piece keeps its normal.
            if (pieceHit && t < distance)
            {
                distance = t;
                normal = n;
                hit = true;
                if (t == 0f) break;
            }
        }
        return hit;
    }

    static bool RayCircle(Vector2 center, float r, Vector2 o, Vector2 d, float maxDistance, out float t, out Vector2 normal)
    {
        var m = o - center;
        // With d of unit length the hit solves t² + 2bt + c = 0, where c <= 0 means the origin is
        // in or on the circle. From (0,0) along (1,0) to centre (5,0) with radius 1: c = 24, b =
        // -5, disc = 1, t = 4.
        float c = m.LengthSquared() - r * r;
        if (c <= 0f)
        {
            t = 0f;
            normal = -d;
            return true;
        }
        float b = Vector2.Dot(m, d);
        float disc = b * b - c;
        t = 0f;
        normal = default;
        // From outside, a positive b means the ray leads away from the centre; a negative disc
        // means its line passes the circle by.
        if (b > 0f || disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        var n = o + d * t - center;
        // A circle of radius 0 can leave no direction from its centre to the hit, so the normal
        // falls back to facing the ray.
        normal = n.LengthSquared() > 0f ? Vector2.Normalize(n) : -d;
        return true;
    }

    /// <summary>Clips the ray against each edge's half-plane.</summary>
    static bool RayConvex(ReadOnlySpan<Vector2> v, Vector2 o, Vector2 d, float maxDistance, out float t, out Vector2 normal)
    {
        int n = v.Length;
        // Twice the signed area; only its sign is used, to turn the normals outward for either
        // winding.
        float area = 0f;
        for (int i = 0; i < n; i++) area += Cross(v[i], v[i + 1 == n ? 0 : i + 1]);
        float side = area >= 0f ? 1f : -1f; // outward normal of an edge: (e.y, -e.x) for counter-clockwise
        // The part of the ray still inside all edges so far. Starting at 0 and maxDistance makes
        // shapes behind the origin or out of range fail the `enter > exit` test too.
        float enter = 0f, exit = maxDistance;
        Vector2 enterNormal = -d;
        t = 0f;
        normal = default;
        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var e = v[i + 1 == n ? 0 : i + 1] - a;
            var nrm = new Vector2(e.Y, -e.X) * side;
            float num = Vector2.Dot(nrm, a - o);
            float den = Vector2.Dot(nrm, d);
            if (den == 0f)
            {
                if (num < 0f) return false; // parallel and outside this edge
                continue;
            }
            // The normal's length cancels in the ratio. For the square (2,-1)-(4,1) and a ray from
            // (0,0) along x, the left edge gives -4 / -2 = 2 for enter and the right edge 8 / 2 =
            // 4 for exit, so the hit is at 2.
            float s = num / den;
            if (den < 0f)
            {
                if (s > enter) { enter = s; enterNormal = nrm; }
            }
            else if (s < exit) exit = s;
            if (enter > exit) return false;
        }
        t = enter;
        // An enter still at 0 means the ray starts in or on the piece, where no edge was crossed
        // to supply a normal.
        normal = enter == 0f || enterNormal.LengthSquared() == 0f ? -d : Vector2.Normalize(enterNormal);
        return true;
    }

    static bool RaySegment(Vector2 a, Vector2 b, Vector2 o, Vector2 d, float maxDistance, out float t, out Vector2 normal)
    {
        var e = b - a;
        // Zero when the ray is parallel to the segment, and also when the segment has no length;
        // that case is then handled as a point on or off the ray's line.
        float den = Cross(d, e);
        var ao = a - o;
        t = 0f;
        normal = default;
        if (den == 0f)
        {
            if (Cross(ao, d) != 0f) return false; // parallel, off the line
            // On one line: the nearest end ahead, or the origin when it lies on the segment.
            float ta = Vector2.Dot(a - o, d), tb = Vector2.Dot(b - o, d);
            float lo = MathF.Min(ta, tb), hi = MathF.Max(ta, tb);
            if (hi < 0f) return false;
            t = MathF.Max(lo, 0f);
            if (t > maxDistance) return false;
            normal = -d;
            return true;
        }
        // Solves o + d * s = a + e * u; crossing both sides with e removes u, with d removes s.
        // For the segment (3,-1)-(3,1) and a ray from (0,0) along x, s = 6 / 2 = 3 and u = 1 / 2.
        float s = Cross(ao, e) / den; // along the ray
        float u = Cross(ao, d) / den; // along the segment
        if (s < 0f || s > maxDistance || u < 0f || u > 1f) return false;
        t = s;
        var nrm = new Vector2(-e.Y, e.X);
        // A segment has no inside, so the normal is turned to the side the ray comes from.
        if (Vector2.Dot(nrm, d) > 0f) nrm = -nrm;
        normal = nrm.LengthSquared() > 0f ? Vector2.Normalize(nrm) : -d;
        return true;
    }

    // ---- polygon decomposition --------------------------------------------------------------

    /// <summary>
    /// Convex pieces of a closed outline: the outline itself when convex, else triangles by ear
    /// clipping; an outline that cannot be cut (it crosses itself) gives its convex hull.
    /// </summary>
    public static List<Vector2[]> Decompose(Vector2[] outline, out bool fellBack)
    {
        fellBack = false;
        var result = new List<Vector2[]>();
        var pts = Clean(outline);
        // Fewer than three corners left, as from points all on one line, gives an empty list with
        // `fellBack` still false.
        if (pts.Count < 3) return result;
        // `IsConvex` and `EarClip` read a left turn as a convex corner, so the order must be
        // counter-clockwise first.
        if (SignedArea(pts) < 0f) pts.Reverse();
        if (IsConvex(pts))
        {
            result.Add(pts.ToArray());
            return result;
        }
        if (EarClip(pts, result)) return result;
        // A failed clipping may have added some triangles already; they must not be mixed with the
        // hull.
        result.Clear();
        fellBack = true;
        var hull = ConvexHull(outline);
        if (hull.Length >= 3) result.Add(hull);
        return result;
    }

    /// <summary>Drops repeated and collinear points.</summary>
    static List<Vector2> Clean(Vector2[] outline)
    {
        var pts = new List<Vector2>(outline.Length);
        foreach (var p in outline)
            if (pts.Count == 0 || pts[^1] != p) pts.Add(p);
        while (pts.Count > 1 && pts[0] == pts[^1]) pts.RemoveAt(pts.Count - 1);
        // Removing a point changes the turn at its neighbours, so passes repeat until one removes
        // nothing.
        bool removed = true;
        while (removed && pts.Count >= 3)
        {
            removed = false;
            for (int i = 0; i < pts.Count && pts.Count >= 3; i++)
            {
                var prev = pts[(i + pts.Count - 1) % pts.Count];
                var next = pts[(i + 1) % pts.Count];
                if (Cross(pts[i] - prev, next - pts[i]) == 0f)
                {
                    pts.RemoveAt(i);
                    removed = true;
                    // The next point has slid into this index and must be tested as well.
                    i--;
                }
            }
        }
        return pts;
    }

    /// <summary>
    /// Positive for counter-clockwise order: the unit square from (0,0) sums to 2 and gives 1.
    /// </summary>
    static float SignedArea(List<Vector2> pts)
    {
        float a = 0f;
        for (int i = 0; i < pts.Count; i++) a += Cross(pts[i], pts[(i + 1) % pts.Count]);
        return a * 0.5f;
    }

    static bool IsConvex(List<Vector2> ccw)
    {
        int n = ccw.Count;
        for (int i = 0; i < n; i++)
        {
            var a = ccw[i];
            var b = ccw[(i + 1) % n];
            var c = ccw[(i + 2) % n];
            // Straight corners pass; only a right turn fails.
            if (Cross(b - a, c - b) < 0f) return false;
        }
        return true;
    }

    /// <summary>
    /// Cuts off one corner at a time, working on a copy so the caller's list stays whole. A false
    /// result may leave triangles in the list, which the caller has to clear.
    /// </summary>
    static bool EarClip(List<Vector2> ccw, List<Vector2[]> triangles)
    {
        var ring = new List<Vector2>(ccw);
        // Each pass removes a corner or returns, so the loop ends well before this ceiling.
        int guard = ring.Count * ring.Count + 8;
        while (ring.Count > 3 && guard-- > 0)
        {
            int n = ring.Count;
            bool clipped = false;
            for (int i = 0; i < n; i++)
            {
                var a = ring[(i + n - 1) % n];
                var b = ring[i];
                var c = ring[(i + 1) % n];
                float turn = Cross(b - a, c - b);
                if (turn == 0f)
                {
                    ring.RemoveAt(i); // a flat corner left by earlier cuts
                    clipped = true;
                    break;
                }
                // A right turn is a reflex corner, whose triangle lies outside the outline.
                if (turn < 0f) continue;
                bool empty = true;
                for (int k = 0; k < n; k++)
                {
                    if (k == i || k == (i + n - 1) % n || k == (i + 1) % n) continue;
                    var p = ring[k];
                    // Compared by value, so an outline that touches itself at a corner is not
                    // blocked by that corner's twin at another index.
                    if (p == a || p == b || p == c) continue;
                    // The triangle is counter-clockwise, so three non-negative values put p inside
                    // or on its border, and either spoils the ear.
                    if (Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f)
                    {
                        empty = false;
                        break;
                    }
                }
                if (!empty) continue;
                triangles.Add([a, b, c]);
                ring.RemoveAt(i);
                clipped = true;
                // The ring is shorter now and n is stale, so the search starts over.
                break;
            }
            if (!clipped) return false;
        }
        if (ring.Count == 3)
        {
            if (Cross(ring[1] - ring[0], ring[2] - ring[1]) <= 0f) return false;
            triangles.Add([ring[0], ring[1], ring[2]]);
        }
        return triangles.Count > 0;
    }

    /// <summary>
    /// Builds the hull counter-clockwise from points sorted by x, then y: a lower chain left to
    /// right, then an upper one back. The corners of a 2 by 2 square and its middle (1,1) give just
    /// the four corners, since the middle is popped from both chains.
    /// </summary>
    static Vector2[] ConvexHull(Vector2[] points)
    {
        var pts = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        if (pts.Length < 3) return pts;
        // The two chains together write at most 2n - 1 entries, so this is enough room.
        var hull = new Vector2[pts.Length * 2];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 1] - hull[k - 2], pts[i] - hull[k - 2]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        // The last point already ends the lower chain, so the way back starts one before it;
        // `lower` stops the popping from eating into that chain.
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 1] - hull[k - 2], pts[i] - hull[k - 2]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        // The upper chain ends on the starting point again, so that repeat is left out.
        return hull[..(k - 1)];
    }
}

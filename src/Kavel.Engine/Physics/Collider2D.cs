using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Base of the 2D colliders. A collider takes part in contacts and queries while it is enabled on an
/// active object. Its shape follows the object's world matrix (position, rotation, scale, mirroring);
/// z is ignored. Every shape is kept in world space as convex pieces (boxes, polygon parts, edge
/// segments) or as one circle, rebuilt only when the matrix or the shape's own values changed.
/// </summary>
public abstract class Collider2D : Behaviour
{
    Vector2 offset;

    /// <summary>A trigger reports contacts and never pushes. A pair of two solid colliders reports nothing.</summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; ShapeChanged(); }
    }

    /// <summary>The body this collider belongs to: on its object or the nearest ancestor.</summary>
    public Rigidbody2D? AttachedRigidbody => PhysicsSystem.FindBody(this);

    /// <summary>The axis-aligned world box around the shape, on the current transforms.</summary>
    public Bounds2D Bounds
    {
        get
        {
            UpdateWorld();
            return new Bounds2D(new Vector2(minX, minY), new Vector2(maxX, maxY));
        }
    }

    /// <summary>Whether the world point lies inside the shape (the boundary counts). False while switched off.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!PhysicsSystem.IsRegistered(this)) return false;
        UpdateWorld();
        return ContainsPoint(point);
    }

    public bool OverlapPoint(Vector3 point) => OverlapPoint(new Vector2(point.X, point.Y));

    // ---- engine state (runtime only, never copied) -------------------------------------------

    [NotCopied] internal int registryIndex = -1;
    [NotCopied] internal int sortedIndex;
    /// <summary>Its world geometry and sweep entry wait for the next step (it is in the step's list of moved colliders).</summary>
    [NotCopied] internal bool moved;
    /// <summary>The next live collider on the same object (the transform tells them all when it moves).</summary>
    [NotCopied] internal Collider2D? nextOnTransform;
    /// <summary>The body found at the last physics step.</summary>
    [NotCopied] internal Rigidbody2D? body;
    /// <summary>The hierarchy version <see cref="body"/> was found in; -1 before the first step.</summary>
    [NotCopied] internal int bodyVersion = -1;
    /// <summary>Pairs this collider holds since the last step; lets a switch-off skip the pair search.</summary>
    [NotCopied] internal int pairCount;

    [NotCopied] int shapeVersion = 1;
    [NotCopied] int builtVersion;
    [NotCopied] float m11, m12, m21, m22, m41, m42;

    [NotCopied] internal float minX, minY, maxX, maxY;

    // Local geometry, filled by the shape; the circle or the pieces.
    [NotCopied] internal bool isCircle;
    [NotCopied] internal Vector2 localCenter;
    [NotCopied] internal float localRadius;
    [NotCopied] internal Vector2[] localVerts = [];
    /// <summary>Start of each piece in the vertex arrays; one more entry than pieces, closing the last.</summary>
    [NotCopied] internal int[] pieceStart = [0];
    [NotCopied] internal int pieces;

    // World geometry.
    [NotCopied] internal Vector2 worldCenter;
    [NotCopied] internal float worldRadius;
    [NotCopied] internal Vector2[] worldVerts = [];
    /// <summary>Per piece: min x, min y, max x, max y.</summary>
    [NotCopied] internal float[] pieceBounds = [];

    internal ReadOnlySpan<Vector2> Piece(int i) =>
        new(worldVerts, pieceStart[i], pieceStart[i + 1] - pieceStart[i]);

    /// <summary>Called by a shape whenever one of its values changed.</summary>
    protected private void ShapeChanged()
    {
        shapeVersion++;
        WorldMoved();
    }

    /// <summary>The object moved (or an ancestor did, or the shape changed): the next step works the geometry out again.</summary>
    internal void WorldMoved()
    {
        if (moved || registryIndex < 0) return;
        moved = true;
        PhysicsSystem.Moved(this);
    }

    /// <summary>Fills the local geometry from the shape's values (offset included).</summary>
    internal abstract void BuildLocal();

    /// <summary>Sets the local geometry to convex pieces.</summary>
    internal void SetLocalPieces(Vector2[] verts, int[] starts, int count)
    {
        isCircle = false;
        localVerts = verts;
        pieceStart = starts;
        pieces = count;
    }

    internal void SetLocalCircle(Vector2 c, float r)
    {
        isCircle = true;
        localCenter = c;
        localRadius = r;
        pieces = 0;
    }

    /// <summary>
    /// A copy makes its geometry when it is made rather than at its first physics step, so copies made
    /// ahead of play (pools, a level's enemies) allocate nothing when they come into play.
    /// </summary>
    internal override void EngineCloned(Component original)
    {
        BuildLocal();
        builtVersion = shapeVersion;
        if (!isCircle)
        {
            worldVerts = new Vector2[localVerts.Length];
            pieceBounds = new float[pieces * 4];
        }
        m11 = float.NaN; // the first step still works out the world geometry
    }

    /// <summary>Brings the world geometry up to date with the transform and the shape's values.</summary>
    internal void UpdateWorld()
    {
        var m = Transform.LocalToWorldMatrix;
        if (builtVersion != shapeVersion)
        {
            BuildLocal();
            builtVersion = shapeVersion;
        }
        else if (m.M11 == m11 && m.M12 == m12 && m.M21 == m21 && m.M22 == m22 && m.M41 == m41 && m.M42 == m42)
            return;
        m11 = m.M11; m12 = m.M12; m21 = m.M21; m22 = m.M22; m41 = m.M41; m42 = m.M42;

        if (isCircle)
        {
            worldCenter = Apply(localCenter);
            // A circle stays a circle: non-uniform scale takes the larger axis.
            float sx = MathF.Sqrt(m11 * m11 + m12 * m12), sy = MathF.Sqrt(m21 * m21 + m22 * m22);
            worldRadius = MathF.Abs(localRadius) * MathF.Max(sx, sy);
            minX = worldCenter.X - worldRadius; maxX = worldCenter.X + worldRadius;
            minY = worldCenter.Y - worldRadius; maxY = worldCenter.Y + worldRadius;
            return;
        }

        if (worldVerts.Length != localVerts.Length) worldVerts = new Vector2[localVerts.Length];
        if (pieceBounds.Length != pieces * 4) pieceBounds = new float[pieces * 4];
        for (int i = 0; i < localVerts.Length; i++) worldVerts[i] = Apply(localVerts[i]);

        if (pieces == 0)
        {
            minX = maxX = m41;
            minY = maxY = m42;
            return;
        }
        float aMinX = float.PositiveInfinity, aMinY = float.PositiveInfinity;
        float aMaxX = float.NegativeInfinity, aMaxY = float.NegativeInfinity;
        for (int p = 0; p < pieces; p++)
        {
            float pMinX = float.PositiveInfinity, pMinY = float.PositiveInfinity;
            float pMaxX = float.NegativeInfinity, pMaxY = float.NegativeInfinity;
            for (int i = pieceStart[p]; i < pieceStart[p + 1]; i++)
            {
                var v = worldVerts[i];
                if (v.X < pMinX) pMinX = v.X;
                if (v.X > pMaxX) pMaxX = v.X;
                if (v.Y < pMinY) pMinY = v.Y;
                if (v.Y > pMaxY) pMaxY = v.Y;
            }
            pieceBounds[p * 4] = pMinX; pieceBounds[p * 4 + 1] = pMinY;
            pieceBounds[p * 4 + 2] = pMaxX; pieceBounds[p * 4 + 3] = pMaxY;
            aMinX = MathF.Min(aMinX, pMinX); aMinY = MathF.Min(aMinY, pMinY);
            aMaxX = MathF.Max(aMaxX, pMaxX); aMaxY = MathF.Max(aMaxY, pMaxY);
        }
        minX = aMinX; minY = aMinY; maxX = aMaxX; maxY = aMaxY;
    }

    Vector2 Apply(Vector2 p) => new(p.X * m11 + p.Y * m21 + m41, p.X * m12 + p.Y * m22 + m42);

    /// <summary>Point test on the world geometry (call <see cref="UpdateWorld"/> first).</summary>
    internal bool ContainsPoint(Vector2 p)
    {
        if (p.X < minX || p.X > maxX || p.Y < minY || p.Y > maxY) return false;
        if (isCircle) return Vector2.DistanceSquared(p, worldCenter) <= worldRadius * worldRadius;
        for (int i = 0; i < pieces; i++)
        {
            if (p.X < pieceBounds[i * 4] || p.Y < pieceBounds[i * 4 + 1] || p.X > pieceBounds[i * 4 + 2] || p.Y > pieceBounds[i * 4 + 3]) continue;
            if (Geometry2D.ConvexContains(Piece(i), p)) return true;
        }
        return false;
    }

    internal override void EngineEnable() => PhysicsSystem.Register(this);
    internal override void EngineDisable() => PhysicsSystem.Unregister(this);
}

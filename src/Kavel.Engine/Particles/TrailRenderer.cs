using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// A ribbon behind a moving object: while emitting it drops a point wherever the object has moved
/// <see cref="MinVertexDistance"/> since the last one, and each point fades out <see cref="Time"/>
/// seconds of game time after it was dropped. The points are kept in world space, so the trail stays
/// where it was drawn when its object is moved under another parent or detached; switching the
/// renderer on starts a new trail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    float time = 5f;
    float width = 0.1f;
    float endWidth;
    Color color = Color.White;
    Color endColor = new(1f, 1f, 1f, 0f);
    bool emitting = true;
    float minVertexDistance = 0.1f;

    [NotCopied] Vector3[] points = [];
    [NotCopied] double[] stamps = [];
    [NotCopied] int first, count;
    [NotCopied] internal int runnerIndex = -1;

    /// <summary>Seconds of game time a point lasts: the length of the trail.</summary>
    public float Time
    {
        get => time;
        set => time = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Width at the head, in world units.</summary>
    public float Width
    {
        get => width;
        set => width = MathF.Max(0f, value);
    }

    /// <summary>Width at the tail.</summary>
    public float EndWidth
    {
        get => endWidth;
        set => endWidth = MathF.Max(0f, value);
    }

    /// <summary>Colour at the head.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Colour at the tail (by default the trail fades out).</summary>
    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>Whether new points are dropped; the points already there fade out either way.</summary>
    public bool Emitting
    {
        get => emitting;
        set => emitting = value;
    }

    public float MinVertexDistance
    {
        get => minVertexDistance;
        set => minVertexDistance = MathF.Max(0f, value);
    }

    /// <summary>Points kept, oldest first (the head at the object is not one of them).</summary>
    public int PositionCount => count;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[(first + index) % points.Length];
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    internal override void EngineEnable()
    {
        Clear();
        ParticleSystemRunner.Add(this);
    }

    internal override void EngineDisable() => ParticleSystemRunner.Remove(this);

    /// <summary>Frame step 7: old points go, a new one comes where the object has got to.</summary>
    internal void Tick(double now)
    {
        while (count > 0 && now - stamps[first] > time)
        {
            first = (first + 1) % points.Length;
            count--;
        }
        if (!emitting) return;
        var position = Transform.Position;
        if (count > 0)
        {
            var last = points[(first + count - 1) % points.Length];
            if (Vector3.DistanceSquared(last, position) < minVertexDistance * minVertexDistance) return;
        }
        Push(position, now);
    }

    void Push(Vector3 position, double now)
    {
        if (count == points.Length) Grow();
        int at = (first + count) % points.Length;
        points[at] = position;
        stamps[at] = now;
        count++;
    }

    /// <summary>Doubles the ring, oldest point first; a trail reaches its steady size after its first few seconds.</summary>
    void Grow()
    {
        int size = Math.Max(32, points.Length * 2);
        var p = new Vector3[size];
        var s = new double[size];
        for (int i = 0; i < count; i++)
        {
            int from = (first + i) % points.Length;
            p[i] = points[from];
            s[i] = stamps[from];
        }
        points = p;
        stamps = s;
        first = 0;
    }

    bool HasHead => emitting && IsActiveAndEnabled;

    protected override bool HasContent => count > 1 || (count == 1 && HasHead);

    public override Bounds Bounds
    {
        get
        {
            if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
            for (int i = 0; i < count; i++)
            {
                var p = points[(first + i) % points.Length];
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            if (HasHead)
            {
                var head = Transform.Position;
                lo = Vector3.Min(lo, head);
                hi = Vector3.Max(hi, head);
            }
            float pad = MathF.Max(width, endWidth) * 0.5f;
            var grow = new Vector3(pad, pad, 0f);
            return Bounds.FromMinMax(lo - grow, hi + grow);
        }
    }

    internal override void Describe(ref DrawItem item) => item.Tint = color;

    internal override void Paint(IPainter painter)
    {
        if (count == 0) return;
        double now = Engine.Time.ScaledClock;
        var previous = points[first];
        float previousAge = Age(stamps[first], now);
        int segments = HasHead ? count : count - 1;
        for (int i = 1; i <= segments; i++)
        {
            Vector3 next;
            float nextAge;
            if (i < count)
            {
                int at = (first + i) % points.Length;
                next = points[at];
                nextAge = Age(stamps[at], now);
            }
            else
            {
                next = Transform.Position;
                nextAge = 0f;
            }
            float t = (previousAge + nextAge) * 0.5f;
            var colour = Color.LerpUnclamped(color, endColor, t);
            float w = width + (endWidth - width) * t;
            if (colour.A > 0f && w > 0f)
                painter.DrawLine(new Vector2(previous.X, previous.Y), new Vector2(next.X, next.Y), w, colour);
            previous = next;
            previousAge = nextAge;
        }
    }

    /// <summary>Share of its time a point has lasted, 0 (new) to 1 (about to go).</summary>
    float Age(double stamp, double now) => time > 0f ? (float)Math.Clamp((now - stamp) / time, 0.0, 1.0) : 1f;
}

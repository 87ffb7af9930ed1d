using System.Numerics;
using System.Runtime.InteropServices;

namespace Kavel.Engine;

internal enum TweenKind : byte
{
    /// <summary>World position, the axes in the mask.</summary>
    Move,
    MoveLocal,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>World Euler angles, all three, interpolated literally.</summary>
    Rotate,
    /// <summary>World Euler z, literally; x and y stay as read at the start.</summary>
    RotateZ,
    RotateLocalZ,
    Value,
    Color,
    Alpha,
    Path,
}

/// <summary>One tween. Instances are pooled and reused; handles tell a reused one by its id.</summary>
internal sealed class TweenState
{
    public int Id;
    public bool Alive;
    /// <summary>The delay has run and the start value was read.</summary>
    public bool Begun;
    public TweenKind Kind;
    /// <summary>Position axes written (x 1, y 2, z 4).</summary>
    public byte Axes;
    /// <summary>The end is an offset from the start (a factor for scale), applied when the start is read.</summary>
    public bool Relative;
    public bool HasFrom;
    public bool PingPong;
    public bool RealTime;
    public bool Orient;
    public EngineObject? Target;
    public GameObject? Owner;
    public Transform? Transform;
    public double CreatedScaled;
    public double CreatedUnscaled;
    public float Delay;
    public float Duration;
    /// <summary>Cycles to run (each one duration long); negative: endless.</summary>
    public int Cycles;
    public Ease Ease;
    public KeyCurve? Curve;
    /// <summary>Start and end; single values use x.</summary>
    public Vector4 A, B;
    /// <summary>The rotation about x and y kept under a z tween or a path's turning.</summary>
    public Quaternion Basis;
    /// <summary>+1 when the object's right axis leads along the path, −1 when its left does.</summary>
    public float Facing;
    public Action<float>? FloatSetter;
    public Func<float>? FloatGetter;
    public Action<Vector4>? ColorSetter;
    public Func<Vector4>? ColorGetter;
    public Action<float>? Update;
    public Action? Complete;
    public TweenPath? Path;
}

/// <summary>
/// Advances every running tween once per frame (frame step 7). Tweens sit in one array in creation
/// order and are compacted at the end of the pass; finished ones go back to a pool, so a running game
/// allocates nothing here. Tweens that are already moving step first, then those whose delay ends in
/// this frame read their start values, so a delayed tween picks up where another one of the same
/// frame finished ("x to 5400 in 4.5 s, then to the anchor after 4.5 s"), whatever order they were made in.
/// </summary>
internal static class TweenSystem
{
    /// <summary>Same tolerance as the routines' waits, so a tween and a routine waiting as long end in the same frame.</summary>
    const double TimeEpsilon = 1e-6;

    static TweenState[] active = new TweenState[64];
    static int count;
    static TweenState[] pool = new TweenState[64];
    static int pooled;
    /// <summary>Paths of finished path tweens, for the next (their point and length buffers have grown already).</summary>
    static readonly Stack<TweenPath> paths = new();

    internal static TweenPath TakePath() => paths.TryPop(out var path) ? path : new TweenPath();
    static readonly Dictionary<GameObject, int> perOwner = new();
    static int live;
    static int waiting;
    static int nextId;
    static bool needsCompaction;

    public static int LiveCount => live;

    internal static TweenState Create(TweenKind kind, EngineObject? target, Transform? transform, float duration)
    {
        var s = pooled > 0 ? pool[--pooled] : new TweenState();
        s.Id = unchecked(++nextId);
        s.Alive = true;
        s.Begun = false;
        s.Kind = kind;
        s.Axes = 7;
        s.Relative = s.HasFrom = s.PingPong = s.RealTime = s.Orient = false;
        s.Target = target;
        s.Owner = target switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => null,
        };
        s.Transform = transform;
        s.CreatedScaled = Time.ScaledClock;
        s.CreatedUnscaled = Time.UnscaledClock;
        s.Delay = 0f;
        s.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        s.Cycles = 1;
        s.Ease = Ease.Linear;
        s.Curve = null;
        s.A = s.B = default;
        s.Basis = Quaternion.Identity;
        s.Facing = 1f;

        if (count == active.Length) Array.Resize(ref active, count * 2);
        active[count++] = s;
        live++;
        waiting++;
        if (s.Owner is not null) CollectionsMarshal.GetValueRefOrAddDefault(perOwner, s.Owner, out _)++;
        return s;
    }

    /// <summary>Ends a tween without its completion call.</summary>
    internal static void Kill(TweenState s)
    {
        if (!s.Alive) return;
        s.Alive = false;
        s.Id = unchecked(++nextId); // every handle to it goes stale
        if (!s.Begun) waiting--;
        live--;
        if (s.Owner is not null)
        {
            ref int n = ref CollectionsMarshal.GetValueRefOrNullRef(perOwner, s.Owner);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref n) && --n <= 0) perOwner.Remove(s.Owner);
        }
        s.Target = null;
        s.Owner = null;
        s.Transform = null;
        s.Curve = null;
        s.FloatSetter = null;
        s.FloatGetter = null;
        s.ColorSetter = null;
        s.ColorGetter = null;
        s.Update = null;
        s.Complete = null;
        needsCompaction = true;
    }

    internal static bool IsTweening(GameObject? go) => go is not null && !go.destroyed && perOwner.ContainsKey(go);

    internal static void CancelAll(GameObject? go)
    {
        if (go is null || !perOwner.ContainsKey(go)) return;
        for (int i = 0; i < count; i++)
        {
            var s = active[i];
            if (s.Alive && ReferenceEquals(s.Owner, go)) Kill(s);
        }
    }

    internal static void Step()
    {
        // Tweens made during the pass (by a completion call) join it: the loops read the count live.
        for (int i = 0; i < count; i++)
        {
            var s = active[i];
            if (!s.Alive || !s.Begun) continue;
            if (s.Target is not null && s.Target.destroyed) { Kill(s); continue; }
            Advance(s);
        }
        for (int i = 0; waiting > 0 && i < count; i++)
        {
            var s = active[i];
            if (!s.Alive || s.Begun) continue;
            if (s.Target is not null && s.Target.destroyed) { Kill(s); continue; }
            if (Elapsed(s) + TimeEpsilon < s.Delay) continue;
            if (Begin(s)) Advance(s);
        }
        if (needsCompaction) Compact();
    }

    static double Elapsed(TweenState s) =>
        s.RealTime ? Time.UnscaledClock - s.CreatedUnscaled : Time.ScaledClock - s.CreatedScaled;

    /// <summary>Reads the start values; false when that failed and the tween was ended.</summary>
    static bool Begin(TweenState s)
    {
        s.Begun = true;
        waiting--;
        try
        {
            var t = s.Transform;
            switch (s.Kind)
            {
                case TweenKind.Move:
                case TweenKind.MoveLocal:
                {
                    var p = s.Kind == TweenKind.Move ? WorldPosition(t!) : t!.LocalPosition;
                    if (!s.HasFrom) s.A = new Vector4(p, 0f);
                    if (s.Relative) s.B += s.A;
                    break;
                }
                case TweenKind.Scale:
                    if (!s.HasFrom) s.A = new Vector4(t!.LocalScale, 0f);
                    if (s.Relative) s.B *= s.A;
                    break;
                case TweenKind.Rotate:
                    if (!s.HasFrom) s.A = new Vector4(t!.EulerAngles, 0f);
                    if (s.Relative) s.B += s.A;
                    break;
                case TweenKind.RotateZ:
                case TweenKind.RotateLocalZ:
                {
                    var e = s.Kind == TweenKind.RotateZ ? t!.EulerAngles : t!.LocalEulerAngles;
                    s.Basis = Euler.ToQuaternion(e.X, e.Y, 0f);
                    if (!s.HasFrom) s.A.X = e.Z;
                    if (s.Relative) s.B.X += s.A.X;
                    break;
                }
                case TweenKind.Value:
                    if (!s.HasFrom) s.A.X = s.FloatGetter!();
                    break;
                case TweenKind.Color:
                    if (!s.HasFrom) s.A = ReadColour(s);
                    break;
                case TweenKind.Alpha:
                    if (!s.HasFrom) s.A.X = ReadColour(s).W;
                    break;
                case TweenKind.Path:
                    if (s.Orient)
                    {
                        var e = t!.EulerAngles;
                        s.Basis = Euler.ToQuaternion(e.X, e.Y, 0f);
                        // Turn with whichever side of the object already leads, so it never starts upside down.
                        var d = s.Path!.DirectionAt(0f);
                        var right = t.Right;
                        s.Facing = d.X * right.X + d.Y * right.Y < 0f ? -1f : 1f;
                    }
                    break;
            }
            return true;
        }
        catch (Exception e)
        {
            Fail(s, e);
            return false;
        }
    }

    static void Advance(TweenState s)
    {
        double run = Elapsed(s) - s.Delay;
        if (run < 0) run = 0;
        double duration = s.Duration;
        bool finished;
        long cycle;
        double local;
        if (duration <= 0)
        {
            finished = true;
            cycle = s.Cycles > 0 ? s.Cycles - 1 : 0;
            local = 1;
        }
        else if (s.Cycles > 0 && run + TimeEpsilon >= s.Cycles * duration)
        {
            finished = true;
            cycle = s.Cycles - 1;
            local = 1;
        }
        else
        {
            double cycles = run / duration;
            cycle = (long)Math.Floor(cycles);
            local = cycles - cycle;
            finished = false;
        }
        float t = (float)(s.PingPong && (cycle & 1) == 1 ? 1 - local : local);
        float eased = s.Curve is not null ? s.Curve.Evaluate(t) : Easing.Evaluate(s.Ease, t);

        try
        {
            Apply(s, eased);
            s.Update?.Invoke(eased);
        }
        catch (Exception e)
        {
            Fail(s, e);
            return;
        }
        if (!finished || !s.Alive) return;
        var complete = s.Complete;
        var owner = s.Owner;
        Kill(s);
        if (complete is null) return;
        if (AllocationProbe.On) AllocationProbe.Begin();
        try { complete(); }
        catch (Exception e) { Report(owner, "completion call", e); }
        if (AllocationProbe.On) AllocationProbe.End(complete);
    }

    static void Apply(TweenState s, float e)
    {
        var t = s.Transform;
        switch (s.Kind)
        {
            case TweenKind.Move:
            case TweenKind.MoveLocal:
            {
                bool world = s.Kind == TweenKind.Move;
                Vector3 p;
                if (s.Axes == 7) p = Lerp(s.A, s.B, e);
                else
                {
                    p = world ? WorldPosition(t!) : t!.LocalPosition;
                    if ((s.Axes & 1) != 0) p.X = Lerp(s.A.X, s.B.X, e);
                    if ((s.Axes & 2) != 0) p.Y = Lerp(s.A.Y, s.B.Y, e);
                    if ((s.Axes & 4) != 0) p.Z = Lerp(s.A.Z, s.B.Z, e);
                }
                if (world) t!.Position = p;
                else t!.LocalPosition = p;
                break;
            }
            case TweenKind.Scale:
                t!.LocalScale = Lerp(s.A, s.B, e);
                break;
            case TweenKind.Rotate:
                t!.Rotation = Euler.ToQuaternion(Lerp(s.A, s.B, e));
                break;
            case TweenKind.RotateZ:
                t!.Rotation = Quaternion.Multiply(s.Basis, AboutZ(Lerp(s.A.X, s.B.X, e)));
                break;
            case TweenKind.RotateLocalZ:
                t!.LocalRotation = Quaternion.Multiply(s.Basis, AboutZ(Lerp(s.A.X, s.B.X, e)));
                break;
            case TweenKind.Value:
                s.FloatSetter!(Lerp(s.A.X, s.B.X, e));
                break;
            case TweenKind.Color:
            {
                WriteColour(s, new Vector4(Lerp(s.A.X, s.B.X, e), Lerp(s.A.Y, s.B.Y, e), Lerp(s.A.Z, s.B.Z, e), Lerp(s.A.W, s.B.W, e)));
                break;
            }
            case TweenKind.Alpha:
            {
                var c = ReadColour(s);
                c.W = Lerp(s.A.X, s.B.X, e);
                WriteColour(s, c);
                break;
            }
            case TweenKind.Path:
            {
                float u = Math.Clamp(e, 0f, 1f);
                t!.Position = s.Path!.PointAt(u);
                if (s.Orient) TurnAlong(s, t, u);
                break;
            }
        }
    }

    /// <summary>The colour a colour or alpha tween works on: through its getter, or its tinted target's own.</summary>
    static Vector4 ReadColour(TweenState s) => s.ColorGetter is { } get ? get() : ((ITinted)s.Target!).Color;

    static void WriteColour(TweenState s, Vector4 c)
    {
        if (s.ColorSetter is { } set) set(c);
        else ((ITinted)s.Target!).Color = c;
    }

    static void TurnAlong(TweenState s, Transform t, float u)
    {
        var d = s.Path!.DirectionAt(u);
        if (d.X * d.X + d.Y * d.Y < 1e-12f) return; // standing still: keep the last heading
        // The heading in the frame of the kept x and y rotation (a mirrored object turns the other way).
        var inBasis = Vector3.Transform(new Vector3(d.X * s.Facing, d.Y * s.Facing, 0f), Quaternion.Conjugate(s.Basis));
        var (sin, cos) = MathF.SinCos(0.5f * MathF.Atan2(inBasis.Y, inBasis.X));
        t.Rotation = Quaternion.Multiply(s.Basis, new Quaternion(0f, 0f, sin, cos));
    }

    static Quaternion AboutZ(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 360f));
        return new Quaternion(0f, 0f, sin, cos);
    }

    // Exact at both ends: e = 0 gives a, e = 1 gives b.
    static float Lerp(float a, float b, float e) => a * (1f - e) + b * e;

    static Vector3 Lerp(Vector4 a, Vector4 b, float e) =>
        new(Lerp(a.X, b.X, e), Lerp(a.Y, b.Y, e), Lerp(a.Z, b.Z, e));

    /// <summary>World position without building the matrix for a root object.</summary>
    static Vector3 WorldPosition(Transform t) => t.parent is null ? t.LocalPosition : t.Position;

    static void Fail(TweenState s, Exception e)
    {
        var owner = s.Owner;
        Kill(s);
        Report(owner, "step", e);
    }

    static void Report(GameObject? owner, string what, Exception e)
    {
        string where = owner is null ? "(no object)" : owner.Path;
        Log.Error($"Tween {what} failed on {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    static void Compact()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var s = active[i];
            if (s.Alive) { active[kept++] = s; continue; }
            if (pooled == pool.Length) Array.Resize(ref pool, pool.Length * 2);
            pool[pooled++] = s;
            // Its path waits for the next path tween, whichever pooled state that one gets.
            if (s.Path is { } path)
            {
                s.Path = null;
                paths.Push(path);
            }
        }
        Array.Clear(active, kept, count - kept);
        count = kept;
        needsCompaction = false;
    }

    internal static void Reset()
    {
        for (int i = 0; i < count; i++) Kill(active[i]);
        Compact();
        perOwner.Clear();
        live = 0;
        waiting = 0;
    }
}

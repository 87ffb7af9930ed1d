using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Tweens: a value of an object moved from its start to an end over a duration, eased, optionally
/// delayed, looped or ping-ponged, in scaled time (or real time). Every factory returns a handle whose
/// fluent setters shape the tween before its first step:
/// <code>Tween.MoveX(hero, 5400f, 4.5f).Delay(0.7f).Ease(Ease.InOutSine).OnComplete(Arrived);</code>
/// The start is read when the delay ends (at the first step when there is none), so tweens created
/// together chain. Rotations run literally between Euler values: a z tween to −1200 from 0 turns
/// three and a third times. A tween belongs to its target object: it ends silently, without its
/// completion call, when that object is destroyed, and <see cref="CancelAll"/> ends all of an object's
/// tweens. It runs whether the object is active or not.
/// </summary>
/// <summary>Something with a colour of its own that tweens can read and write.</summary>
public interface ITinted
{
    Color Color { get; set; }
}

public static class Tween
{
    /// <summary>Loop or ping-pong count for "for ever".</summary>
    public const int Forever = -1;

    // ---- position -------------------------------------------------------------------------

    /// <summary>World position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(GameObject target, Vector3 to, float duration) =>
        Position(TweenKind.Move, target, to, 7, false, duration);

    public static TweenHandle MoveX(GameObject target, float x, float duration) =>
        Position(TweenKind.Move, target, new Vector3(x, 0f, 0f), 1, false, duration);

    public static TweenHandle MoveY(GameObject target, float y, float duration) =>
        Position(TweenKind.Move, target, new Vector3(0f, y, 0f), 2, false, duration);

    /// <summary>World x and y; z is left alone.</summary>
    public static TweenHandle MoveXY(GameObject target, Vector2 to, float duration) =>
        Position(TweenKind.Move, target, new Vector3(to, 0f), 3, false, duration);

    public static TweenHandle MoveLocal(GameObject target, Vector3 to, float duration) =>
        Position(TweenKind.MoveLocal, target, to, 7, false, duration);

    public static TweenHandle MoveLocalX(GameObject target, float x, float duration) =>
        Position(TweenKind.MoveLocal, target, new Vector3(x, 0f, 0f), 1, false, duration);

    public static TweenHandle MoveLocalY(GameObject target, float y, float duration) =>
        Position(TweenKind.MoveLocal, target, new Vector3(0f, y, 0f), 2, false, duration);

    /// <summary>
    /// World position by an offset from the position read at the start. Only the axes the offset moves
    /// are written, so a sideways shake and a sinking tween on the same object add up. A positional
    /// shake is this with <see cref="Ease.Shake"/>: the amplitude is the offset, and it ends where it began.
    /// </summary>
    public static TweenHandle MoveBy(GameObject target, Vector3 offset, float duration) =>
        Position(TweenKind.Move, target, offset, AxesOf(offset), true, duration);

    /// <summary>Local position by an offset, as <see cref="MoveBy"/>.</summary>
    public static TweenHandle MoveLocalBy(GameObject target, Vector3 offset, float duration) =>
        Position(TweenKind.MoveLocal, target, offset, AxesOf(offset), true, duration);

    // ---- rotation -------------------------------------------------------------------------

    /// <summary>World Euler angles (degrees), all three, literally from the angles read at the start.</summary>
    public static TweenHandle Rotate(GameObject target, Vector3 eulerDegrees, float duration) =>
        Rotation(TweenKind.Rotate, target, eulerDegrees, false, duration);

    /// <summary>World Euler z (degrees), literally: 540 from 0 turns one and a half times. x and y stay as read at the start.</summary>
    public static TweenHandle RotateZ(GameObject target, float z, float duration) =>
        Rotation(TweenKind.RotateZ, target, new Vector3(z, 0f, 0f), false, duration);

    /// <summary>Local Euler z (degrees), literally.</summary>
    public static TweenHandle RotateLocalZ(GameObject target, float z, float duration) =>
        Rotation(TweenKind.RotateLocalZ, target, new Vector3(z, 0f, 0f), false, duration);

    /// <summary>
    /// Turns about the object's own forward (view) axis by <paramref name="degrees"/> from its rotation
    /// at the start. With <see cref="Ease.Shake"/> it wobbles out and back and ends at its start.
    /// </summary>
    public static TweenHandle RotateAroundForward(GameObject target, float degrees, float duration) =>
        Rotation(TweenKind.RotateLocalZ, target, new Vector3(degrees, 0f, 0f), true, duration);

    // ---- scale ----------------------------------------------------------------------------

    /// <summary>Local scale to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(GameObject target, Vector3 to, float duration) =>
        ScaleTween(target, to, false, duration);

    /// <summary>Local scale to the scale read at the start times <paramref name="factor"/>, per axis.</summary>
    public static TweenHandle ScaleBy(GameObject target, Vector3 factor, float duration) =>
        ScaleTween(target, factor, true, duration);

    // ---- values and colours ---------------------------------------------------------------

    /// <summary>
    /// A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/>
    /// every step (camera size, bone angles, alpha, filter parameters, volume, fill). The tween belongs to
    /// <paramref name="target"/> (an object or a component; null: to no object, it ends only by itself).
    /// </summary>
    public static TweenHandle Value(EngineObject? target, float from, float to, float duration, Action<float> setter)
    {
        var s = Owned(TweenKind.Value, target, null, duration, nameof(Value));
        if (s is null) return default;
        s.A.X = from;
        s.HasFrom = true;
        s.B.X = to;
        s.FloatSetter = setter;
        return new TweenHandle(s);
    }

    /// <summary>A number from the getter's value at the start to <paramref name="to"/>.</summary>
    public static TweenHandle Value(EngineObject? target, Func<float> getter, float to, float duration, Action<float> setter)
    {
        var s = Owned(TweenKind.Value, target, null, duration, nameof(Value));
        if (s is null) return default;
        s.FloatGetter = getter;
        s.B.X = to;
        s.FloatSetter = setter;
        return new TweenHandle(s);
    }

    /// <summary>
    /// A colour (red, green, blue, alpha in 0 to 1) from the getter's value at the start to <paramref name="to"/>.
    /// A <see cref="Engine.Color"/> converts to and from <see cref="Vector4"/>, so renderer colours go in as they are.
    /// </summary>
    public static TweenHandle Color(EngineObject? target, Func<Vector4> getter, Vector4 to, float duration, Action<Vector4> setter)
    {
        var s = Owned(TweenKind.Color, target, null, duration, nameof(Color));
        if (s is null) return default;
        s.ColorGetter = getter;
        s.B = to;
        s.ColorSetter = setter;
        return new TweenHandle(s);
    }

    public static TweenHandle Color(EngineObject? target, Vector4 from, Vector4 to, float duration, Action<Vector4> setter)
    {
        var s = Owned(TweenKind.Color, target, null, duration, nameof(Color));
        if (s is null) return default;
        s.A = from;
        s.HasFrom = true;
        s.B = to;
        s.ColorSetter = setter;
        return new TweenHandle(s);
    }

    /// <summary>
    /// Only the alpha of a colour, from its value at the start to <paramref name="to"/>; red, green and
    /// blue are read again every step, so a colour change made meanwhile stays.
    /// </summary>
    public static TweenHandle Alpha(EngineObject? target, Func<Vector4> getter, float to, float duration, Action<Vector4> setter)
    {
        var s = Owned(TweenKind.Alpha, target, null, duration, nameof(Alpha));
        if (s is null) return default;
        s.ColorGetter = getter;
        s.B.X = to;
        s.ColorSetter = setter;
        return new TweenHandle(s);
    }

    /// <summary>A tinted thing's colour (a sprite, a text, a UI graphic) from its colour at the start to <paramref name="to"/>; nothing to allocate.</summary>
    public static TweenHandle Color<T>(T target, Vector4 to, float duration) where T : EngineObject, ITinted
    {
        var s = Owned(TweenKind.Color, target, null, duration, nameof(Color));
        if (s is null) return default;
        s.B = to;
        return new TweenHandle(s);
    }

    /// <summary>The alpha of a tinted thing's colour, as the getter form does, without a getter or setter to make.</summary>
    public static TweenHandle Alpha<T>(T target, float to, float duration) where T : EngineObject, ITinted
    {
        var s = Owned(TweenKind.Alpha, target, null, duration, nameof(Alpha));
        if (s is null) return default;
        s.B.X = to;
        return new TweenHandle(s);
    }

    // ---- paths ----------------------------------------------------------------------------

    /// <summary>
    /// World position along cubic Bezier segments at even speed. The points come in groups of four:
    /// start, control point near the END, control point near the START, end. Turn the object along
    /// the path with <see cref="TweenHandle.OrientToPath"/>.
    /// </summary>
    public static TweenHandle MoveBezier(GameObject target, ReadOnlySpan<Vector3> points, float duration) =>
        PathTween(target, points, false, duration);

    /// <summary>
    /// World position along a Catmull-Rom spline through the points at even speed; the first and last
    /// points are end controls (the path runs from the second point to the one before last).
    /// </summary>
    public static TweenHandle MoveSpline(GameObject target, ReadOnlySpan<Vector3> points, float duration) =>
        PathTween(target, points, true, duration);

    // ---- control --------------------------------------------------------------------------

    /// <summary>Ends every tween of the object (delayed ones too) without their completion calls.</summary>
    public static void CancelAll(GameObject? target) => TweenSystem.CancelAll(target);

    /// <summary>Whether any tween of the object runs or waits for its delay.</summary>
    public static bool IsTweening(GameObject? target) => TweenSystem.IsTweening(target);

    /// <summary>Tweens running or waiting, of all objects.</summary>
    public static int RunningCount => TweenSystem.LiveCount;

    // ---- building -------------------------------------------------------------------------

    static byte AxesOf(Vector3 offset) =>
        (byte)((offset.X != 0f ? 1 : 0) | (offset.Y != 0f ? 2 : 0) | (offset.Z != 0f ? 4 : 0));

    static TweenHandle Position(TweenKind kind, GameObject target, Vector3 to, byte axes, bool relative, float duration)
    {
        var s = OnObject(kind, target, duration, kind == TweenKind.Move ? "Move" : "MoveLocal");
        if (s is null) return default;
        s.B = new Vector4(to, 0f);
        s.Axes = axes;
        s.Relative = relative;
        return new TweenHandle(s);
    }

    static TweenHandle Rotation(TweenKind kind, GameObject target, Vector3 to, bool relative, float duration)
    {
        var s = OnObject(kind, target, duration, kind switch
        {
            TweenKind.Rotate => nameof(Rotate),
            TweenKind.RotateZ => nameof(RotateZ),
            _ => relative ? nameof(RotateAroundForward) : nameof(RotateLocalZ),
        });
        if (s is null) return default;
        s.B = new Vector4(to, 0f);
        s.Relative = relative;
        return new TweenHandle(s);
    }

    static TweenHandle ScaleTween(GameObject target, Vector3 to, bool relative, float duration)
    {
        var s = OnObject(TweenKind.Scale, target, duration, relative ? nameof(ScaleBy) : nameof(Scale));
        if (s is null) return default;
        s.B = new Vector4(to, 0f);
        s.Relative = relative;
        return new TweenHandle(s);
    }

    static TweenHandle PathTween(GameObject target, ReadOnlySpan<Vector3> points, bool spline, float duration)
    {
        string what = spline ? nameof(MoveSpline) : nameof(MoveBezier);
        var s = OnObject(TweenKind.Path, target, duration, what);
        if (s is null) return default;
        var path = s.Path ??= TweenSystem.TakePath();
        bool usable = path.Set(points, spline, out var problem);
        if (problem is not null) Log.Error($"{what} on {target.Path}: {problem}");
        if (!usable)
        {
            TweenSystem.Kill(s);
            return default;
        }
        return new TweenHandle(s);
    }

    static TweenState? OnObject(TweenKind kind, GameObject? target, float duration, string what)
    {
        if (target is null || target.destroyed)
        {
            Log.Warning($"Tween.{what} on {(target is null ? "no object" : "a destroyed object")} ignored");
            return null;
        }
        return TweenSystem.Create(kind, target, target.Transform, duration);
    }

    static TweenState? Owned(TweenKind kind, EngineObject? target, Transform? transform, float duration, string what)
    {
        if (target is not null && target.destroyed)
        {
            Log.Warning($"Tween.{what} on a destroyed object ignored");
            return null;
        }
        return TweenSystem.Create(kind, target, transform, duration);
    }
}

/// <summary>
/// A running tween, shaped by fluent setters. Once the tween has ended (finished, cancelled or its
/// object destroyed) the handle is stale: setters do nothing and <see cref="IsRunning"/> is false.
/// The default handle (a tween that could not be made) is stale from the start.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenState? state;
    readonly int id;

    internal TweenHandle(TweenState s)
    {
        state = s;
        id = s.Id;
    }

    TweenState? Live => state is not null && state.Id == id && state.Alive ? state : null;

    /// <summary>The tween runs or waits for its delay.</summary>
    public bool IsRunning => Live is not null;

    /// <summary>Seconds before the tween starts (and reads its start value); in real time with <see cref="RealTime"/>.</summary>
    public TweenHandle Delay(float seconds)
    {
        if (Live is { } s) s.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    public TweenHandle Ease(Ease ease)
    {
        if (Live is { } s)
        {
            s.Ease = ease;
            s.Curve = null;
        }
        return this;
    }

    /// <summary>Eases by a key curve: progress (time, 0 to 1) in, eased progress out.</summary>
    public TweenHandle Ease(KeyCurve curve)
    {
        if (Live is { } s) s.Curve = curve;
        return this;
    }

    /// <summary>
    /// Runs <paramref name="cycles"/> times in all, each from the start again (a shake's repeat count);
    /// <see cref="Tween.Forever"/> (any negative number) for ever.
    /// </summary>
    public TweenHandle Loops(int cycles)
    {
        if (Live is { } s)
        {
            s.Cycles = cycles < 0 ? -1 : Math.Max(1, cycles);
            s.PingPong = false;
        }
        return this;
    }

    /// <summary>
    /// Goes to the end and back: <paramref name="legs"/> legs of one duration each, alternating (2 is
    /// there and back); for ever by default. A leg back runs the easing backwards in time.
    /// </summary>
    public TweenHandle PingPong(int legs = Tween.Forever)
    {
        if (Live is { } s)
        {
            s.Cycles = legs < 0 ? -1 : Math.Max(1, legs);
            s.PingPong = true;
        }
        return this;
    }

    /// <summary>Runs (and waits its delay) in real time, through a time scale of 0.</summary>
    public TweenHandle RealTime(bool on = true)
    {
        if (Live is { } s) s.RealTime = on;
        return this;
    }

    /// <summary>
    /// Starts from this value instead of the one read at the start: a number for value, alpha and
    /// rotation tweens; for position tweens it is put on every axis the tween writes.
    /// </summary>
    public TweenHandle From(float value)
    {
        if (Live is { Begun: false } s)
        {
            if (s.Kind is TweenKind.Move or TweenKind.MoveLocal) s.A = new Vector4(value, value, value, 0f);
            else s.A.X = value;
            s.HasFrom = true;
        }
        return this;
    }

    /// <summary>Starts from this position, scale or set of Euler angles instead of the one read at the start.</summary>
    public TweenHandle From(Vector3 value)
    {
        if (Live is { Begun: false } s)
        {
            s.A = new Vector4(value, 0f);
            s.HasFrom = true;
        }
        return this;
    }

    /// <summary>Starts from this colour instead of the one read at the start.</summary>
    public TweenHandle From(Vector4 colour)
    {
        if (Live is { Begun: false } s)
        {
            s.A = colour;
            s.HasFrom = true;
        }
        return this;
    }

    /// <summary>
    /// On a path, turns the object about z to follow its direction in 2D, its x and y rotation (a
    /// mirror) kept; the side that leads at the start (right or left) stays in front.
    /// </summary>
    public TweenHandle OrientToPath(bool on = true)
    {
        if (Live is { } s && s.Kind == TweenKind.Path) s.Orient = on;
        return this;
    }

    /// <summary>Called after every step with the eased progress of the current cycle.</summary>
    public TweenHandle OnUpdate(Action<float> onStep)
    {
        if (Live is { } s) s.Update = onStep;
        return this;
    }

    /// <summary>Called once, after the last step of the last cycle (never for an endless or ended tween).</summary>
    public TweenHandle OnComplete(Action onComplete)
    {
        if (Live is { } s) s.Complete = onComplete;
        return this;
    }

    /// <summary>Ends the tween where it stands, without its completion call.</summary>
    public void Cancel()
    {
        if (Live is { } s) TweenSystem.Kill(s);
    }
}

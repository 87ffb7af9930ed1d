namespace Kavel.Engine;

/// <summary>One key of a <see cref="KeyCurve"/>: a value at a time, with the slopes going in and out.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keys, cubic Hermite between neighbours (the slopes are the keys' out and in
/// tangents; an infinite tangent holds the left key's value up to the next key). Before the first key
/// the curve holds the first value, after the last the last. Used as a tween's easing and as tuning data.
/// </summary>
public sealed class KeyCurve
{
    readonly Keyframe[] keys;

    public KeyCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0) Log.Error("A key curve needs at least one key; it reads as a straight line from 0 to 1");
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A curve with flat tangents at every key (time, value pairs).</summary>
    public static KeyCurve Flat(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].Time, points[i].Value);
        return new KeyCurve(keys);
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static KeyCurve Linear() => new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    public ReadOnlySpan<Keyframe> Keys => keys;

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return time;
        if (time <= k[0].Time) return k[0].Value;
        int last = k.Length - 1;
        if (time >= k[last].Time) return k[last].Value;

        // The last key at or before the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[lo + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float m0 = a.OutTangent, m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.Value;

        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * m0 + h01 * b.Value + h11 * dt * m1;
    }
}

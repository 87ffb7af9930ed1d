using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// A path for a moving tween, walked by arc length so that equal steps of progress cover equal
/// distances. Bezier paths take their points in groups of four, ordered start, control point near the
/// end, control point near the start, end; spline paths (Catmull-Rom) pass through every point but the
/// first and last, which only shape the ends. One instance stays with a pooled tween and is refilled.
/// </summary>
internal sealed class TweenPath
{
    /// <summary>Arc-length samples per segment; enough for paths a few thousand units long.</summary>
    const int SamplesPerSegment = 48;

    Vector3[] points = new Vector3[16];
    float[] lengths = new float[SamplesPerSegment + 1];
    int segments;
    int samples;
    bool spline;

    public float TotalLength { get; private set; }
    public bool IsEmpty => segments == 0;

    /// <summary>Refills the path; false (nothing to walk) when there are too few points.</summary>
    public bool Set(ReadOnlySpan<Vector3> source, bool isSpline, out string? problem)
    {
        problem = null;
        spline = isSpline;
        if (isSpline)
        {
            segments = source.Length >= 4 ? source.Length - 3 : 0;
            if (segments == 0) problem = $"a spline path needs at least 4 points (two end controls and two points), got {source.Length}";
        }
        else
        {
            segments = source.Length / 4;
            if (segments == 0) problem = $"a Bezier path needs points in groups of four, got {source.Length}";
            else if (source.Length % 4 != 0) problem = $"a Bezier path needs points in groups of four, got {source.Length}; the last {source.Length % 4} are ignored";
        }
        if (segments == 0) { TotalLength = 0f; return false; }

        int used = isSpline ? source.Length : segments * 4;
        if (points.Length < used) points = new Vector3[used];
        source[..used].CopyTo(points);

        samples = segments * SamplesPerSegment;
        if (lengths.Length < samples + 1) lengths = new float[samples + 1];
        lengths[0] = 0f;
        var previous = Evaluate(0f);
        double sum = 0;
        for (int i = 1; i <= samples; i++)
        {
            var p = Evaluate((float)i / samples);
            sum += Vector3.Distance(previous, p);
            lengths[i] = (float)sum;
            previous = p;
        }
        TotalLength = (float)sum;
        return true;
    }

    /// <summary>The point at a fraction of the path's length (clamped to [0, 1]).</summary>
    public Vector3 PointAt(float fraction) => Evaluate(ParameterAt(fraction));

    /// <summary>The direction of travel at a fraction of the length; zero when the path does not move there.</summary>
    public Vector3 DirectionAt(float fraction)
    {
        // A small step along the length either way; stable where a control point sits on its end point.
        const float h = 0.002f;
        float a = Math.Max(0f, fraction - h), b = Math.Min(1f, fraction + h);
        if (b - a < h) { a = Math.Max(0f, b - 2f * h); }
        return Evaluate(ParameterAt(b)) - Evaluate(ParameterAt(a));
    }

    /// <summary>The curve parameter (0 to 1 over the whole path) at a fraction of the length.</summary>
    float ParameterAt(float fraction)
    {
        if (!(fraction > 0f)) return 0f;
        if (fraction >= 1f) return 1f;
        float target = fraction * TotalLength;
        var l = lengths;
        int lo = 0, hi = samples;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (l[mid] <= target) lo = mid;
            else hi = mid;
        }
        float span = l[hi] - l[lo];
        float within = span > 0f ? (target - l[lo]) / span : 0f;
        return (lo + within) / samples;
    }

    /// <summary>The point at curve parameter u in [0, 1] over all segments.</summary>
    Vector3 Evaluate(float u)
    {
        // The ends exactly, so a finished tween stands on the path's last point.
        if (u <= 0f) return points[spline ? 1 : 0];
        if (u >= 1f) return points[spline ? segments + 1 : segments * 4 - 1];
        float scaled = u * segments;
        int segment = Math.Min((int)scaled, segments - 1);
        float t = scaled - segment;
        if (spline)
        {
            var p0 = points[segment];
            var p1 = points[segment + 1];
            var p2 = points[segment + 2];
            var p3 = points[segment + 3];
            float t2 = t * t, t3 = t2 * t;
            return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
        }
        else
        {
            int i = segment * 4;
            // Stored order: start, control near the end, control near the start, end.
            var start = points[i];
            var nearEnd = points[i + 1];
            var nearStart = points[i + 2];
            var end = points[i + 3];
            float s = 1f - t;
            return s * s * s * start + 3f * s * s * t * nearStart + 3f * s * t * t * nearEnd + t * t * t * end;
        }
    }
}

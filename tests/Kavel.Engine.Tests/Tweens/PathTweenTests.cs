/*
 * Drives objects along Bezier and spline paths in a headless host and checks where they are frame
 * by frame. Most tests create a tween, let Trace run the frames and record positions, then compare
 * the trace with the path's ends, its shape or an even step length. Trace advances the host it is
 * given, so successive calls in one test continue the same tween. The last tests cover point
 * arrays of the wrong length, which are reported through Log.Entries.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Engine.Tests.Tweens;

public class PathTweenTests
{
    /// <summary>
    /// A power of two, so frame times add up without rounding and a duration ends exactly on a
    /// frame: 15 s is 480 frames.
    /// </summary>
    const float Step = 1f / 32f;

    static HeadlessHost Host() => new(frameStep: Step);

    static Vector3 V(float x, float y) => new(x, y, 0f);

    /// <summary>World positions after every frame until the tween's duration has run.</summary>
    static List<Vector3> Trace(HeadlessHost host, GameObject go, float duration)
    {
        var list = new List<Vector3> { go.Transform.Position };
        for (int i = 0; i < (int)MathF.Round(duration / Step); i++)
        {
            host.RunFrame();
            list.Add(go.Transform.Position);
        }
        return list;
    }

    /// <summary>
    /// Starts with the step from entry 1 to entry 2, because the step before it may be a jump from
    /// where the object stood onto the path. The tolerance is a fraction of the mean step.
    /// </summary>
    static void AssertEvenSteps(List<Vector3> trace, float tolerance)
    {
        var steps = new List<float>();
        for (int i = 2; i < trace.Count; i++) steps.Add(Vector3.Distance(trace[i - 1], trace[i]));
        float mean = steps.Average();
        foreach (var s in steps) Assert.InRange(s, mean * (1f - tolerance), mean * (1f + tolerance));
    }

    [Fact]
    public void Bezier_points_are_start_control_near_the_end_control_near_the_start_end()
    {
        var host = Host();
        var go = new GameObject("Enemy");
        // The control near the start pulls up, the one near the end pulls down.
        Vector3[] points = [V(0, 0), V(10, -10), V(0, 10), V(10, 0)];
        Tween.MoveBezier(go, points, 1f);
        var trace = Trace(host, go, 1f);
        // Entry 4 of 33 is an eighth of the way through and entry ^5 is seven eighths. Reading the
        // two controls in the opposite order would flip both signs.
        Assert.True(trace[4].Y > 1f, $"early on the path pulls towards the start's control, got {trace[4]}");
        Assert.True(trace[^5].Y < -1f, $"late on the path pulls towards the end's control, got {trace[^5]}");
        Assert.Equal(V(10, 0), trace[^1]);
    }

    [Fact]
    public void A_Bezier_path_is_walked_at_even_speed_across_segments_of_any_length()
    {
        var host = Host();
        var go = new GameObject("Walrus");
        // A straight first segment whose controls crowd the end (a parameter walk would rush, then crawl),
        // and a curved second one three times as long.
        Vector3[] points =
        [
            V(0, 0), V(99, 0), V(90, 0), V(100, 0),
            V(100, 0), V(250, 150), V(250, -150), V(400, 0),
        ];
        Tween.MoveBezier(go, points, 2f);
        var trace = Trace(host, go, 2f);
        AssertEvenSteps(trace, 0.02f);
        Assert.Equal(V(400, 0), trace[^1]);
    }

    /// <summary>
    /// The outer two points only shape the curve. Here they repeat their neighbours, so the path
    /// still covers the whole ground.
    /// </summary>
    [Fact]
    public void A_spline_runs_from_the_second_point_to_the_one_before_last_through_the_rest()
    {
        var host = Host();
        var ground = new GameObject("FloatingGround");
        Vector3[] points =
        [
            V(7186, -353), V(7186, -353), V(7486, -343), V(7786, -353),
            V(8086, -343), V(8386, -353), V(8686, -343), V(8686, -343),
        ];
        Tween.MoveSpline(ground, points, 15f);
        var trace = Trace(host, ground, 15f);
        // The path is about 1500 units over 480 frames, or 3.1 a frame, so one frame stays within
        // 4 of the start. Likewise some frame falls within about 1.6 of a point that the path
        // passes through.
        Assert.True(Vector3.Distance(trace[1], V(7186, -353)) < 4f, $"starts at the second point, got {trace[1]}");
        Assert.Equal(V(8686, -343), trace[^1]);
        foreach (var p in points[2..6])
            Assert.True(trace.Min(t => Vector3.Distance(t, p)) < 2f, $"missed {p}");
        // Entry 0 is skipped because the object still stands at the origin then. The range leaves
        // one unit for the curve to swing past the points' own heights.
        Assert.All(trace.Skip(1), p => Assert.InRange(p.Y, -354f, -342f));
        AssertEvenSteps(trace, 0.02f);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]    // plain, up and right: its right side leads
    [InlineData(0f, -1f, 0.5f, -1f)] // plain, going left: its left side leads, it stays upright
    [InlineData(180f, -1f, 1f, 1f)]  // mirrored, going left: its (mirrored) right side leads
    public void Turning_along_a_path_keeps_the_mirror_and_the_leading_side(float mirrorY, float dx, float dy, float leading)
    {
        var host = Host();
        var go = new GameObject("Dragon");
        go.Transform.EulerAngles = new Vector3(0f, mirrorY, 0f);
        var dir = Vector3.Normalize(V(dx, dy));
        var end = dir * 100f;
        // The controls lie on the line at three quarters and one quarter, in end-then-start order,
        // so the heading is constant and half a second in is as good as any other moment.
        Vector3[] points = [V(0, 0), end * 0.75f, end * 0.25f, end];
        Tween.MoveBezier(go, points, 1f).OrientToPath();
        Trace(host, go, 0.5f);
        var right = go.Transform.Right * leading;
        // A dot product above 0.9999 allows less than one degree between the axis and the path.
        Assert.True(Vector3.Dot(right, dir) > 0.9999f, $"right axis {go.Transform.Right} against {dir}");
        Assert.True(go.Transform.Up.Y > 0f, "upright");
        Assert.Equal(mirrorY, go.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_curve_eases_the_fraction_of_the_length_and_the_heading_follows_a_bend()
    {
        var host = Host();
        var go = new GameObject("Walrus");
        // Two straight legs of 100, right and then down. The controls sit on the segment ends, so
        // neither leg bows.
        Vector3[] ramp = [V(0, 0), V(100, 0), V(0, 0), V(100, 0), V(100, 0), V(100, -100), V(100, 0), V(100, -100)];
        Tween.MoveBezier(go, ramp, 1f).OrientToPath().Ease(KeyCurve.Flat((0f, 0f), (0.5f, 0.5f), (1f, 1f)));
        Trace(host, go, 0.25f);
        Assert.Equal(0f, go.Transform.EulerAngles.Z, 2);
        Trace(host, go, 0.25f);
        Assert.Equal(100f, go.Transform.Position.X, 2); // half the length: the bend
        // Now at 0.875 s, where the curve gives 0.5 + 0.5 × 0.84375 = 0.92, about 184 of the 200
        // units and well into the downward leg.
        Trace(host, go, 0.375f);
        Assert.Equal(270f, go.Transform.EulerAngles.Z, 2); // heading straight down
        Trace(host, go, 0.125f);
        Assert.Equal(V(100, -100), go.Transform.Position);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    public void Too_few_points_log_an_error_and_move_nothing(bool spline, int count)
    {
        var host = Host();
        var go = new GameObject("E");
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = V(i * 10, 0);
        var h = spline ? Tween.MoveSpline(go, points, 1f) : Tween.MoveBezier(go, points, 1f);
        Assert.False(h.IsRunning);
        Assert.False(Tween.IsTweening(go));
        // 40 frames are 1.25 s, longer than the requested duration, so a tween that had started
        // anyway would show.
        host.RunFrames(40);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("points"));
    }

    [Fact]
    public void A_Bezier_array_with_a_partial_group_walks_the_whole_groups_and_says_so()
    {
        var host = Host();
        var go = new GameObject("E");
        Vector3[] points = [V(0, 0), V(10, 0), V(0, 0), V(10, 0), V(99, 99)];
        // The fifth point belongs to no group. Ending at (10, 0) instead of (99, 99) shows that it
        // was left out of the path.
        Tween.MoveBezier(go, points, 0.5f);
        host.RunFrames(20);
        Assert.Equal(V(10, 0), go.Transform.Position);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("groups of four"));
    }
}

/*
 * Exercises the tween system through its public calls: starting values, delays, loops, easing,
 * clocks, completion, cancellation and error handling. A typical test builds a host with fixed
 * frames, creates tweens on objects from At, advances time with Run and compares the object's
 * state with a value worked out by hand. Creating a tween does not move anything; only running
 * frames does. The host must exist before the objects and tweens, and Log.Entries, Time and
 * Tween.RunningCount are static state read after the run.
 */
using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Engine.Tests.Tweens;

public class TweenTests
{
    // An eighth of a second is exact in binary, so times and halfway values compare exactly.
    const float Step = 0.125f;

    static HeadlessHost Host() => new(frameStep: Step);

    /// <summary>
    /// Turns seconds into whole frames, so pass multiples of Step: 0.375 s is 3 frames, while other
    /// values are rounded to the nearest frame.
    /// </summary>
    static void Run(HeadlessHost host, float seconds) => host.RunFrames((int)MathF.Round(seconds / Step));

    /// <summary>
    /// Sets the world position. The default name "T" is also what the failing setter test looks for
    /// in the logged message.
    /// </summary>
    static GameObject At(float x, float y = 0f, string name = "T")
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0f);
        return go;
    }

    static void NoErrors() => Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

    [Fact]
    public void A_tween_moves_from_the_next_frame_and_lands_after_exactly_its_duration()
    {
        var host = Host();
        var go = At(0f);
        int completed = 0;
        Tween.MoveX(go, 10f, 1f).OnComplete(() => completed++);
        Run(host, 0.5f);
        Assert.Equal(5f, go.Transform.Position.X);
        // Seven of eight frames have run, so completion must still be pending; the eighth both
        // lands the object and fires the callback.
        Run(host, 0.375f);
        Assert.Equal(0, completed);
        Run(host, 0.125f);
        Assert.Equal(10f, go.Transform.Position.X);
        Assert.Equal(1, completed);
        Assert.False(Tween.IsTweening(go));
    }

    /// <summary>
    /// Run in both creation orders because both tweens are due on the frame at 1 s. A start read
    /// before the first leg's last step would be 8.75, and the halfway check would then see 14.375
    /// instead of 15.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tweens_created_together_chain_because_a_delayed_one_reads_its_start_when_the_delay_ends(bool laterLegFirst)
    {
        var host = Host();
        var go = At(0f);
        if (laterLegFirst)
        {
            Tween.MoveX(go, 20f, 1f).Delay(1f);
            Tween.MoveX(go, 10f, 1f);
        }
        else
        {
            Tween.MoveX(go, 10f, 1f);
            Tween.MoveX(go, 20f, 1f).Delay(1f);
        }
        Run(host, 1f);
        Assert.Equal(10f, go.Transform.Position.X);
        Run(host, 0.5f);
        Assert.Equal(15f, go.Transform.Position.X);
        Run(host, 0.5f);
        Assert.Equal(20f, go.Transform.Position.X);
    }

    [Fact]
    public void A_delayed_tween_starts_from_wherever_the_object_is_when_its_delay_ends()
    {
        var host = Host();
        var go = At(0f);
        Tween.Scale(go, new Vector3(2f, 2f, 1f), 1f).Delay(1f);
        Tween.MoveX(go, 10f, 1f).Delay(1f);
        Run(host, 0.5f);
        Assert.Equal(0f, go.Transform.Position.X);
        // Changed during the delay, so the tweens must start from here. At 1.5 s they are half
        // done: 4 to 10 gives 7, and zero to (2, 2, 1) gives (1, 1, 0.5).
        go.Transform.Position = new Vector3(4f, 0f, 0f);
        go.Transform.LocalScale = Vector3.Zero;
        Run(host, 1f);
        Assert.Equal(7f, go.Transform.Position.X);
        Assert.Equal(new Vector3(1f, 1f, 0.5f), go.Transform.LocalScale);
    }

    sealed class Runner : Behaviour
    {
        /// <summary>
        /// The wait equals the first leg's duration, so the second tween is created around the
        /// moment the first one lands. Which of the two comes first within a frame decides the
        /// start it reads.
        /// </summary>
        public IEnumerator Legs(GameObject go)
        {
            Tween.MoveX(go, 10f, 0.7f);
            yield return new WaitForSeconds(0.7f);
            Tween.MoveX(go, 20f, 0.7f);
        }
    }

    [Fact]
    public void A_routine_that_waits_out_one_leg_starts_the_next_from_its_end()
    {
        var host = new HeadlessHost(); // 1/60 s frames: the legs do not fall on frame edges
        var go = At(0f);
        var runner = new GameObject("R").AddComponent<Runner>();
        runner.StartRoutine(runner.Legs(go));
        float previous = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.RunFrame();
            float x = go.Transform.Position.X;
            // A second leg that started from a stale position, or a first leg that was still
            // writing after it, would show up as a step backwards.
            Assert.True(x >= previous, $"went back from {previous} to {x} at {Time.TimeSinceStart} s");
            previous = x;
        }
        Assert.Equal(20f, previous);
    }

    /// <summary>
    /// The target is an angle to travel to, not an orientation to reach by the shortest way: 540
    /// from 0 is a turn and a half, though it looks the same as 180 at the end.
    /// </summary>
    [Theory]
    [InlineData(540f, 4f)]
    [InlineData(-1200f, 8f)]
    [InlineData(-30f, 1f)]
    public void Rotation_runs_literally_through_whole_turns(float target, float duration)
    {
        var host = Host();
        var go = At(0f);
        Tween.RotateZ(go, target, duration);
        float turned = 0f, last = go.Transform.EulerAngles.Z;
        for (int i = 0; i < (int)(duration / Step); i++)
        {
            host.RunFrame();
            float z = go.Transform.EulerAngles.Z;
            // Angles read back in 0 to 360, so a crossing shows as a jump of nearly a full turn.
            // Bringing the difference into −180 to 180 recovers the real step, which works because
            // the fastest case turns only 18.75 degrees a frame.
            float step = z - last;
            if (step > 180f) step -= 360f;
            if (step < -180f) step += 360f;
            turned += step;
            last = z;
            // The index is zero-based, so this is the frame on which half the duration has run.
            // For −1200 the halfway angle is −600, which normalizes to 120.
            if (i == (int)(duration / Step) / 2 - 1) Assert.Equal(Euler.Normalize(target / 2f), z, 2);
        }
        Assert.Equal(target, turned, 1);
        Assert.Equal(Euler.Normalize(target), go.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_second_rotation_starts_from_the_read_back_angle_in_0_to_360()
    {
        var host = Host();
        var go = At(0f);
        Tween.RotateZ(go, 360f, 1f);
        Tween.RotateZ(go, 540f, 1f).Delay(1f); // reads 0, not 360: a turn and a half
        Run(host, 1.5f);
        // Half of 0 to 540 is 270. Starting from 360 would have given 450, which reads as 90.
        Assert.Equal(270f, go.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void Z_rotation_keeps_a_mirror_and_local_z_turns_under_a_parent()
    {
        var host = Host();
        var mirrored = At(0f);
        mirrored.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        Tween.RotateZ(mirrored, 30f, 1f);
        var parent = At(0f, name: "P");
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        var child = new GameObject("C", parent.Transform);
        Tween.RotateLocalZ(child, 45f, 1f);
        // From 90 to 450 is one full turn, so the parent ends where it began and the child's world
        // angle is 90 + 45 = 135.
        Tween.Rotate(parent, new Vector3(0f, 0f, 450f), 1f);
        Run(host, 1f);
        var e = mirrored.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(180f, e.Y, 3);
        Assert.Equal(30f, e.Z, 3);
        Assert.Equal(45f, child.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(90f, parent.Transform.EulerAngles.Z, 3);
        Assert.Equal(135f, child.Transform.EulerAngles.Z, 3);
    }

    /// <summary>
    /// Shake peaks at a quarter of each 0.5 s loop and reaches the opposite peak at three quarters.
    /// From 10 degrees that is 10 + 15 = 25, then 10 − 15 = −5, which reads as 355.
    /// </summary>
    [Fact]
    public void A_wobble_about_the_forward_axis_shakes_and_comes_home()
    {
        var host = Host();
        var go = At(0f);
        go.Transform.EulerAngles = new Vector3(0f, 180f, 10f);
        var start = go.Transform.LocalRotation;
        int completed = 0;
        Tween.RotateAroundForward(go, 15f, 0.5f).Ease(Ease.Shake).Loops(3).OnComplete(() => completed++);
        Run(host, 0.125f);
        Assert.Equal(25f, go.Transform.LocalEulerAngles.Z, 3); // the peak of the first swing
        Run(host, 0.25f);
        Assert.Equal(355f, go.Transform.LocalEulerAngles.Z, 3); // through the other side
        Run(host, 1.125f);
        Assert.Equal(1, completed);
        // Compares whole rotations, not just Z, so drift in another axis over the three loops
        // would be caught too.
        Assert.True(Quaternion.Dot(start, go.Transform.LocalRotation) > 0.999999f);
        Assert.Equal(180f, go.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_positional_shake_writes_only_its_axis_and_ends_at_its_start()
    {
        var host = Host();
        var bridge = At(100f, 50f);
        // Both tweens write the position of the same object in the same frames. If the shake also
        // wrote Y, it would hold the bridge near 50 and MoveY could not reach −281.
        Tween.MoveY(bridge, -281f, 1.5f);
        Tween.MoveBy(bridge, new Vector3(2f, 0f, 0f), 0.5f).Ease(Ease.Shake).Loops(3);
        Run(host, 0.125f);
        Assert.Equal(102f, bridge.Transform.Position.X, 4);
        Run(host, 0.25f);
        Assert.Equal(98f, bridge.Transform.Position.X, 4);
        Run(host, 1.125f);
        // Exact on X because Shake evaluates to exactly 0 at its end, so no offset remains after
        // the last loop.
        Assert.Equal(new Vector3(100f, -281f, 0f), bridge.Transform.Position);
        Assert.Equal(0, Tween.RunningCount);
    }

    /// <summary>
    /// A ping-pong count is a number of legs, not of round trips: 2 ends back at 0 and 3 ends at
    /// 10. At 101.25 s the leg with index 101 is odd and runs back, so a quarter of it gives 7.5;
    /// at 100.25 s the even leg runs out and gives 2.5.
    /// </summary>
    [Theory]
    [InlineData("loops", 3, 0.5f, 5f, true)]
    [InlineData("loops", 3, 1.25f, 2.5f, true)]
    [InlineData("loops", 3, 3f, 10f, false)]
    [InlineData("loops", Tween.Forever, 50.5f, 5f, true)]
    [InlineData("pingpong", 2, 1.25f, 7.5f, true)]
    [InlineData("pingpong", 2, 2f, 0f, false)]
    [InlineData("pingpong", 3, 2.25f, 2.5f, true)]
    [InlineData("pingpong", 3, 3f, 10f, false)]
    [InlineData("pingpong", Tween.Forever, 101.25f, 7.5f, true)]
    [InlineData("pingpong", Tween.Forever, 100.25f, 2.5f, true)]
    public void Loops_restart_and_ping_pong_legs_alternate(string mode, int count, float at, float expectedX, bool running)
    {
        var host = Host();
        var go = At(0f);
        int completed = 0;
        var h = Tween.MoveX(go, 10f, 1f).OnComplete(() => completed++);
        h = mode == "loops" ? h.Loops(count) : h.PingPong(count);
        Run(host, at);
        Assert.Equal(expectedX, go.Transform.Position.X, 4);
        Assert.Equal(running, h.IsRunning);
        Run(host, 2f);
        // Legs last one second, so a counted tween is over once the total time reaches its count.
        // Three loops checked at 0.5 s have run only 2.5 s here and expect no completion; checked
        // at 1.25 s they have run 3.25 s and expect one.
        Assert.Equal(count > 0 && at + 2f >= count ? 1 : 0, completed);
    }

    [Fact]
    public void A_ping_pong_leg_back_runs_the_easing_backwards_in_time()
    {
        var host = Host();
        var go = At(0f);
        Tween.MoveX(go, 10f, 1f).Ease(Ease.InQuad).PingPong(2);
        Run(host, 0.25f);
        Assert.Equal(0.625f, go.Transform.Position.X, 4);
        // The time is now 1.75 s, three quarters into the second leg, which is evaluated at 1 −
        // 0.75 = 0.25 and gives 0.0625 × 10. Easing the way back afresh would give 10 × (1 −
        // 0.5625) = 4.375.
        Run(host, 1.5f); // a quarter of the way home: the mirror image in time of the quarter out
        Assert.Equal(0.625f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void At_time_scale_0_real_time_tweens_go_on_and_scaled_ones_stand()
    {
        var host = Host();
        var scaled = At(0f, name: "S");
        var real = At(0f, name: "R");
        var delayedReal = At(0f, name: "D");
        float value = 0f;
        Tween.MoveX(scaled, 10f, 1f);
        Tween.MoveX(real, 10f, 1f).RealTime();
        // RealTime covers the delay as well, even when it is called after Delay: half a second of
        // waiting and half a second of moving give 5.
        Tween.MoveX(delayedReal, 10f, 1f).Delay(0.5f).RealTime();
        // With null as the target, the value tween is tied to no object and still runs.
        Tween.Value(null, 0f, 1f, 1f, v => value = v).RealTime().Ease(Ease.InOutSine);
        Time.TimeScale = 0f;
        Run(host, 1f);
        Assert.Equal(0f, scaled.Transform.Position.X);
        Assert.Equal(10f, real.Transform.Position.X);
        Assert.Equal(5f, delayedReal.Transform.Position.X);
        Assert.Equal(1f, value);
        Time.TimeScale = 1f;
        Run(host, 0.5f);
        // Exactly half a second of progress: the time spent at scale 0 was not saved up and
        // applied later.
        Assert.Equal(5f, scaled.Transform.Position.X);
    }

    [Fact]
    public void Completion_runs_once_after_the_last_step_and_sees_the_object_free()
    {
        var host = Host();
        var go = At(0f);
        var calls = new List<(float X, bool Tweening)>();
        Tween.MoveX(go, 3f, 0.25f).OnComplete(() =>
        {
            // Records what the callback can see: the final position is already written and the
            // finished tween no longer counts for the object.
            calls.Add((go.Transform.Position.X, Tween.IsTweening(go)));
            Tween.MoveX(go, 0f, 0.25f); // a chained leg made from the callback runs normally
        });
        Run(host, 0.25f);
        Assert.Equal([(3f, false)], calls);
        Assert.True(Tween.IsTweening(go));
        Run(host, 2f);
        // The chained leg has no callback of its own, so a second entry would mean that the first
        // tween completed twice.
        Assert.Single(calls);
        Assert.Equal(0f, go.Transform.Position.X);
    }

    sealed class Holder : Behaviour { }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_silently()
    {
        var host = Host();
        var go = At(0f);
        var other = At(0f, name: "Other");
        var holder = other.AddComponent<Holder>();
        int completed = 0, setsAfterDestroy = 0;
        bool destroyed = false;
        Tween.MoveX(go, 10f, 1f).OnComplete(() => completed++);
        Tween.MoveY(go, 10f, 1f).Delay(2f).OnComplete(() => completed++);
        Tween.Value(go, 0f, 1f, 1f, _ => { if (destroyed) setsAfterDestroy++; }).OnComplete(() => completed++);
        // The target here is a component, not its object. Destroying the component must end this
        // tween while MoveX on the same object carries on.
        Tween.Value(holder, 0f, 1f, 1f, _ => { if (destroyed) setsAfterDestroy++; }).OnComplete(() => completed++);
        Tween.MoveX(other, 5f, 1f);
        Run(host, 0.25f);
        EngineObject.Destroy(go);
        EngineObject.Destroy(holder);
        // The frame lets the destruction take effect. The flag is raised only afterwards, so
        // setter calls made up to then are not counted.
        host.RunFrame();
        destroyed = true;
        Assert.False(Tween.IsTweening(go));
        // Long enough to pass the delayed tween's end at 3 s, so a completion that was only
        // postponed would be noticed.
        Run(host, 3f);
        Assert.Equal(0, completed);
        Assert.Equal(0, setsAfterDestroy);
        Assert.Equal(5f, other.Transform.Position.X); // the object itself lives on; only the component's tween ended
        Assert.Equal(0, Tween.RunningCount);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Cancel_all_ends_an_objects_tweens_delayed_ones_included_and_no_other()
    {
        var host = Host();
        var go = At(0f);
        var other = At(0f, name: "Other");
        int completed = 0;
        Tween.MoveX(go, 10f, 1f).OnComplete(() => completed++);
        Tween.MoveY(go, 10f, 1f).Delay(5f);
        var kept = Tween.MoveX(other, 10f, 1f);
        Assert.True(Tween.IsTweening(go));
        Run(host, 0.5f);
        // Cancelling leaves the object where it is, at 5, instead of jumping to the target, and it
        // does not fire OnComplete.
        Tween.CancelAll(go);
        Assert.False(Tween.IsTweening(go));
        Assert.True(Tween.IsTweening(other));
        // The time reaches 6.5 s, past the point where the delayed MoveY would have finished at 6
        // s.
        Run(host, 6f);
        Assert.Equal(5f, go.Transform.Position.X);
        Assert.Equal(0f, go.Transform.Position.Y);
        Assert.Equal(0, completed);
        Assert.False(kept.IsRunning);
        Assert.Equal(10f, other.Transform.Position.X);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_slot()
    {
        var host = Host();
        var go = At(0f);
        var first = Tween.MoveX(go, 10f, 1f);
        first.Cancel();
        host.RunFrame(); // the ended tween goes back to the pool
        var second = Tween.MoveX(go, 10f, 1f);
        // If the old handle still reached the slot, these calls would delay, loop and cancel the
        // second tween. They must do nothing and still return a handle that can be chained.
        first.Delay(100f).Loops(Tween.Forever).Cancel();
        Assert.True(second.IsRunning);
        Run(host, 1f);
        Assert.Equal(10f, go.Transform.Position.X);
        Assert.False(default(TweenHandle).IsRunning);
    }

    [Fact]
    public void Values_colours_and_alpha_go_through_their_setters()
    {
        var host = Host();
        var go = At(0f);
        float size = 4f;
        var colour = new Vector4(1f, 0.5f, 0f, 1f);
        var tint = new Vector4(0f, 0f, 0f, 0f);
        var progress = new List<float>();
        // The start comes from the getter, 4 here, so halfway to 6 is 5. OnUpdate receives the
        // progress from 0 to 1, not the value.
        Tween.Value(go, () => size, 6f, 1f, v => size = v).OnUpdate(progress.Add);
        Tween.Color(go, () => colour, new Vector4(0f, 0.5f, 1f, 0f), 1f, c => colour = c);
        Tween.Alpha(go, () => tint, 1f, 1f, c => tint = c).Delay(0.5f);
        Run(host, 0.5f);
        Assert.Equal(5f, size);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), colour);
        // Alpha must read the colour again on each step and replace only W; writing back a colour
        // stored at the start would undo this change.
        tint = new Vector4(1f, 1f, 1f, tint.W); // a colour change during the fade stays
        Run(host, 0.5f);
        Assert.Equal(new Vector4(1f, 1f, 1f, 0.5f), tint);
        Run(host, 1f);
        Assert.Equal(6f, size);
        Assert.Equal(new Vector4(1f, 1f, 1f, 1f), tint);
        Assert.Equal(1f, progress[^1]);
        // Equal to its sorted self means that the progress never went back.
        Assert.Equal(progress.OrderBy(p => p), progress);
    }

    [Fact]
    public void From_overrides_the_read_start_and_a_key_curve_eases()
    {
        var host = Host();
        var icon = At(0f);
        // Without From the start would be the current 0 and the halfway angle 2.5. From −5 it is
        // 0.
        Tween.RotateLocalZ(icon, 5f, 1f).From(-5f).PingPong();
        var walrus = At(0f, name: "W");
        Tween.MoveX(walrus, 100f, 1f).Ease(KeyCurve.Flat((0f, 0f), (0.5f, 0.9f), (1f, 1f)));
        Run(host, 0.5f);
        Assert.Equal(0f, icon.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(90f, walrus.Transform.Position.X, 3);
        Run(host, 0.5f);
        Assert.Equal(5f, icon.Transform.LocalEulerAngles.Z, 3);
        Run(host, 0.75f);
        // At 1.75 s the way back is three quarters done: 5 − 7.5 = −2.5, which reads as 357.5.
        Assert.Equal(357.5f, icon.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Local_moves_scale_by_and_world_moves_under_a_moving_parent()
    {
        var host = Host();
        var parent = At(100f, name: "P");
        var child = new GameObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        child.Transform.LocalScale = new Vector3(2f, 4f, 1f);
        Tween.MoveLocalBy(child, new Vector3(10f, 0f, 0f), 1f);
        Tween.MoveLocalY(child, 12f, 1f);
        // ScaleBy multiplies each axis: 2 × 1.5 = 3 and 4 × 0.5 = 2. MoveLocalBy adds to X while
        // MoveLocalY writes only Y, so both can run together.
        Tween.ScaleBy(child, new Vector3(1.5f, 0.5f, 1f), 1f);
        var rider = new GameObject("Rider", parent.Transform);
        Tween.MoveX(parent, 0f, 1f); // made first, so it steps first and the rider's world target holds
        Tween.MoveXY(rider, new Vector2(50f, 60f), 1f);
        Run(host, 0.5f);
        Assert.Equal(30f, rider.Transform.Position.Y, 3);
        Run(host, 0.5f);
        Assert.Equal(new Vector3(11f, 12f, 3f), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(3f, 2f, 1f), child.Transform.LocalScale);
        var p = rider.Transform.Position;
        // The parent ends at 0 and the rider at world 50, so the rider's local X had to change
        // during the move to make up for the parent.
        Assert.Equal(50f, p.X, 3);
        Assert.Equal(60f, p.Y, 3);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_ends_only_its_tween()
    {
        var host = Host();
        var go = At(0f);
        // The exception must not leave the frame loop: it is logged with its message and the
        // object's path, and the tween beside it still lands.
        Tween.Value(go, 0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        Tween.MoveX(go, 10f, 1f);
        Run(host, 1f);
        Assert.Equal(10f, go.Transform.Position.X);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Message.Contains("/T"));
    }

    [Fact]
    public void Tweens_on_a_missing_object_are_ignored_with_a_warning()
    {
        var host = Host();
        var go = At(0f);
        EngineObject.Destroy(go);
        host.RunFrame();
        // The handle from a refused tween is inert but can still be chained, so callers need no
        // check before Delay.
        var h = Tween.MoveX(go, 1f, 1f).Delay(1f);
        Assert.False(h.IsRunning);
        Assert.False(Tween.MoveY(null!, 1f, 1f).IsRunning);
        Assert.Equal(0, Tween.RunningCount);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning);
        NoErrors();
    }
}

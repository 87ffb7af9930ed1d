/*
 * Checks method calls scheduled by name with Invoke and InvokeRepeating. Due calls run in one pass
 * per frame, on scaled time, and the methods record the frame number they ran in, so a test
 * schedules, advances the host and compares the trace. Make runs frame 1, which puts the next pass
 * in frame 2. Some tests enlarge Host.FrameStep so that delays fall on easily counted frames.
 */
namespace Kavel.Engine.Tests.Core;

public class TimedCallTests : CoreTest
{
    class Caller : Recorder
    {
        public bool CancelSelf;

        void AfterMoveStage() => Trace($"AfterMoveStage at {Time.FrameCount}");
        void StartLaserTurret() => Trace($"StartLaserTurret at {Time.FrameCount}");

        void Tick()
        {
            Trace($"Tick at {Time.FrameCount}");
            // Cancels from inside its own call, when the entry being run must not be scheduled
            // again.
            if (CancelSelf) CancelInvoke(nameof(Tick));
        }

        void Again()
        {
            Trace($"Again at {Time.FrameCount}");
            Invoke(nameof(Again), 0f); // scheduled during the pass: next frame's pass
        }

        protected virtual void Hidden() => Trace("Caller.Hidden");
    }

    sealed class DerivedCaller : Caller
    {
        protected override void Hidden() => Trace("DerivedCaller.Hidden");
    }

    Caller Make()
    {
        var c = new GameObject("A").AddComponent<Caller>();
        Host.RunFrame();
        Take();
        return c;
    }

    [Fact]
    public void Calls_due_in_one_pass_run_by_due_time_then_scheduling_order()
    {
        var c = Make();
        c.Invoke("StartLaserTurret", 0.1f);
        c.Invoke("AfterMoveStage", 0.1f);
        c.Invoke("Tick", 0.05f);
        // A single step of 0.2 s makes all three calls due in frame 2. Tick was scheduled last but
        // is due first; the other two tie at 0.1 s and keep the order in which they were
        // scheduled.
        Host.FrameStep = 0.2f;
        Host.RunFrame();
        Assert.Equal(["A.Tick at 2", "A.StartLaserTurret at 2", "A.AfterMoveStage at 2"], Take());
    }

    [Fact]
    public void A_call_runs_once_its_delay_has_passed_in_scaled_time()
    {
        var c = Make();
        c.Invoke("Tick", 0.5f);
        Assert.True(c.IsInvoking("Tick"));
        // 29 frames are about 0.483 s, just short of the delay; the 30th reaches 0.5 s, in frame
        // 31.
        Host.RunFrames(29);
        Assert.Empty(Take());
        Host.RunFrame();
        Assert.Equal(["A.Tick at 31"], Take());
        Assert.False(c.IsInvoking());

        c.Invoke("Tick", 0.1f);
        Time.TimeScale = 0f;
        // Frames with time stopped use up none of the delay, so all six frames that make 0.1 s are
        // still needed afterwards.
        Host.RunFrames(100);
        Assert.Empty(Take());
        Time.TimeScale = 1f;
        Host.RunFrames(6);
        Assert.Single(Take());
    }

    [Fact]
    public void Repeating_calls_keep_their_own_schedules_and_cancel_by_name_ends_them_all()
    {
        var c = Make();
        Host.FrameStep = 0.1f;
        // With 0.1 s frames this schedule falls in frames 2 and 4 and the next one in 3 and 5, so
        // together they give one Tick per frame.
        c.InvokeRepeating("Tick", 0.1f, 0.2f);
        c.InvokeRepeating("Tick", 0.2f, 0.2f);
        c.InvokeRepeating("AfterMoveStage", 0.1f, 0.1f);
        Host.RunFrames(4);
        Assert.Equal(["Tick at 2", "AfterMoveStage at 2", "Tick at 3", "AfterMoveStage at 3", "Tick at 4", "AfterMoveStage at 4", "Tick at 5", "AfterMoveStage at 5"],
            Take().Select(t => t[2..]));
        c.CancelInvoke("Tick");
        Assert.False(c.IsInvoking("Tick"));
        Host.RunFrames(2);
        Assert.Equal(["A.AfterMoveStage at 6", "A.AfterMoveStage at 7"], Take());
        c.CancelInvoke();
        Host.RunFrames(2);
        Assert.Empty(Take());
    }

    [Fact]
    public void A_repeating_call_that_cancels_itself_does_not_come_back()
    {
        var c = Make();
        c.CancelSelf = true;
        c.InvokeRepeating("Tick", 0f, 0.1f);
        Host.RunSeconds(1f);
        // A delay of 0 means the next pass, not a call on the spot; the rest of the second shows
        // that nothing comes back.
        Assert.Equal(["A.Tick at 2"], Take());
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void A_call_scheduled_during_the_pass_waits_for_the_next_frame()
    {
        var c = Make();
        c.Invoke("Again", 0f);
        Host.RunFrames(3);
        Assert.Equal(["A.Again at 2", "A.Again at 3", "A.Again at 4"], Take());
    }

    [Fact]
    public void A_call_runs_while_its_component_is_off_or_inactive_and_ends_with_its_object()
    {
        var c = Make();
        c.Invoke("Tick", 0.1f);
        c.Invoke("AfterMoveStage", 0.2f);
        c.Enabled = false;
        c.GameObject.SetActive(false);
        Host.RunSeconds(0.15f);
        // 0.1 s is six frames after frame 1. Switching the component off gives the only OnDisable;
        // deactivating the object adds no second one.
        Assert.Equal(["A.OnDisable", "A.Tick at 7"], Take());
        // AfterMoveStage is still pending here, due at 0.2 s, and must go with the object.
        EngineObject.Destroy(c.GameObject);
        Host.RunSeconds(0.5f);
        Assert.Equal(["A.OnDestroy"], Take());
    }

    [Fact]
    public void The_name_resolves_to_the_most_derived_method_and_an_unknown_name_is_logged()
    {
        var c = new GameObject("A").AddComponent<DerivedCaller>();
        c.Invoke("Hidden", 0f);
        c.Invoke("NoSuchMethod", 0f);
        // The name is looked up when the call is scheduled, so the log entry is there before any
        // frame runs.
        Assert.True(Logged("NoSuchMethod"));
        Assert.False(c.IsInvoking("NoSuchMethod"));
        Host.RunFrame();
        // The call goes to the override although the base class declares the method. Make was not
        // used, so start-up entries are in the trace too.
        Assert.Contains("A.DerivedCaller.Hidden", Take());
        Assert.Equal(1, ErrorCount());
    }

    [Fact]
    public void Calls_done_with_and_cancelled_ones_leave_no_trace_on_the_calls_made_after_them()
    {
        // Finished and cancelled entries are reused: a later call must run on its own schedule only.
        var other = new GameObject("B").AddComponent<Caller>();
        var c = Make();
        c.Invoke("Tick", 0f);
        c.Invoke("StartLaserTurret", 0.5f);
        c.CancelInvoke("StartLaserTurret");
        Host.RunFrame();
        Assert.Equal(["A.Tick at 2"], Take());

        c.CancelSelf = true;
        c.InvokeRepeating("Tick", 0f, 0.1f);
        other.Invoke("AfterMoveStage", 0.2f);
        c.Invoke("StartLaserTurret", 0.1f);
        Host.FrameStep = 0.1f;
        Host.RunFrames(4);
        // Frames are now 0.1 s long: delays of 0 and 0.1 s both fall in frame 3, and 0.2 s in
        // frame 4. The cancelled Tick adds nothing afterwards.
        Assert.Equal(["A.Tick at 3", "A.StartLaserTurret at 3", "B.AfterMoveStage at 4"], Take());
        Assert.False(c.IsInvoking("Tick") || c.IsInvoking("StartLaserTurret") || other.IsInvoking("AfterMoveStage"));
    }
}

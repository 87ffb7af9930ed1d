/*
 * Checks how routines (enumerators stepped by the engine) start, wait, nest, stop and end. A test
 * makes a Runner, starts one of its bodies, advances the headless host by whole frames and
 * compares the trace the body left. Take returns the trace so far and empties it, so each
 * comparison covers only what happened since the last one. Frame numbers in the expected text
 * count from the single frame that Make runs; at the default step a frame lasts 1/60 s.
 */
using System.Collections;

namespace Kavel.Engine.Tests.Core;

public class RoutineTests : CoreTest
{
    /// <summary>
    /// Holds the routine bodies under test. Trace puts the object's name in front, so "s 0" on
    /// object A is recorded as "A.s 0".
    /// </summary>
    sealed class Runner : Recorder
    {
        public int Polls;
        public bool Ready;

        /// <summary>
        /// Yields the given wait once, so the second entry shows the frame in which that wait
        /// ended; a null wait means the next frame.
        /// </summary>
        public IEnumerator Steps(string label, object? wait)
        {
            Trace($"{label} 0");
            yield return wait;
            Trace($"{label} 1 at frame {Time.FrameCount}");
        }

        public IEnumerator Named()
        {
            Trace("named 0");
            yield return null;
            Trace("named 1");
            yield return null;
            Trace("named 2");
        }

        IEnumerator WithArgument(int n)
        {
            Trace($"argument {n}");
            yield break;
        }

        public IEnumerator Poll()
        {
            // The condition counts its own evaluations, which lets a test see how often the engine
            // asks.
            yield return new WaitUntil(() => { Polls++; return Ready; });
            Trace("polled");
        }

        /// <summary>
        /// Waits on Inner in two ways: by yielding the bare enumerator, which the engine runs as a
        /// nested step, and by yielding the handle of a routine started separately.
        /// </summary>
        public IEnumerator Outer()
        {
            Trace("outer 0");
            yield return Inner();
            Trace("outer 1");
            yield return StartRoutine(Inner());
            Trace("outer 2");
        }

        IEnumerator Inner()
        {
            Trace("inner 0");
            yield return null;
            Trace("inner 1");
        }

        public IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        public IEnumerator Ticking()
        {
            while (true)
            {
                Trace("tick");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Runs one frame and drops its trace, so start-up callbacks do not show up in the test and the
    /// next frame is number 2. A second Make in the same test uses up another frame.
    /// </summary>
    Runner Make(string name = "A")
    {
        var r = new GameObject(name).AddComponent<Runner>();
        Host.RunFrame(); // started, frame 1 done
        Take();
        return r;
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        var r = Make();
        r.StartRoutine(r.Steps("s", null));
        // The first part ran inside StartRoutine itself, before any frame.
        Assert.Equal(["A.s 0"], Take());
        Host.RunFrame();
        Assert.Equal(["A.s 1 at frame 2"], Take());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_wait_of_zero_or_less_resumes_on_the_next_frame(float seconds)
    {
        var r = Make();
        r.StartRoutine(r.Steps("s", new WaitForSeconds(seconds)));
        r.StartRoutine(r.Steps("r", new WaitForSecondsRealtime(seconds)));
        Take();
        Host.RunFrame();
        Assert.Equal(["A.s 1 at frame 2", "A.r 1 at frame 2"], Take());
    }

    /// <summary>
    /// Frame counts are lengths, not frame numbers: the routine starts in frame 1, so a 30-frame
    /// wait resumes in frame 31. A scaledFrames of -1 means the scaled wait must not end within the
    /// run.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 30)]   // 0.5 s at 60 frames a second
    [InlineData(0.5f, 60, 30)] // half speed: scaled waits take twice the frames
    [InlineData(0f, -1, 30)]   // stopped: scaled waits stand, real ones go on
    [InlineData(2f, 15, 30)]
    public void Scaled_and_real_time_waits_follow_their_clocks(float timeScale, int scaledFrames, int realFrames)
    {
        var r = Make();
        Time.TimeScale = timeScale;
        r.StartRoutine(r.Steps("scaled", new WaitForSeconds(0.5f)));
        r.StartRoutine(r.Steps("real", new WaitForSecondsRealtime(0.5f)));
        Take();
        // Longer than the longest wait here, 60 frames at half speed.
        Host.RunFrames(80);
        var trace = Take();
        Assert.Contains($"A.real 1 at frame {1 + realFrames}", trace);
        // The first entries were taken above, so with time stopped the resumed real-time routine
        // is the only one left in the trace.
        if (scaledFrames < 0) Assert.Single(trace);
        else Assert.Contains($"A.scaled 1 at frame {1 + scaledFrames}", trace);
    }

    [Fact]
    public void Shared_waits_of_one_length_are_one_object_and_each_yield_waits_its_whole_length()
    {
        // Of hands out one object per length, which is only sound if the running time is kept with
        // the routine and not in the wait.
        Assert.Same(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.25f));
        Assert.Same(WaitForSecondsRealtime.Of(0.25f), WaitForSecondsRealtime.Of(0.25f));
        Assert.NotSame(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.5f));
        var r = Make();
        // Two routines yield the same wait at different moments: each gets its own 0.25 s (15 frames).
        r.StartRoutine(r.Steps("first", WaitForSeconds.Of(0.25f)));
        Host.RunFrames(5);
        r.StartRoutine(r.Steps("second", WaitForSeconds.Of(0.25f)));
        Take();
        Host.RunFrames(40);
        var trace = Take();
        // The first starts in frame 1 and ends 15 frames later in 16; the second starts after five
        // more frames, in 6, and ends in 21.
        Assert.Contains("A.first 1 at frame 16", trace);
        Assert.Contains("A.second 1 at frame 21", trace);
    }

    [Fact]
    public void A_condition_is_polled_once_per_routine_pass()
    {
        var r = Make();
        r.StartRoutine(r.Poll());
        Host.RunFrames(5);
        // Starting the routine does not ask the condition; the first poll comes with the next
        // frame, so five frames make five polls.
        Assert.Equal(5, r.Polls);
        r.Ready = true;
        Host.RunFrame();
        Assert.Equal(["A.polled"], Take());
        // The sixth poll finds Ready set and the body goes on in that same frame.
        Assert.Equal(6, r.Polls);
    }

    [Fact]
    public void Nested_routines_and_waits_on_other_routines()
    {
        var r = Make();
        r.StartRoutine(r.Outer());
        Host.RunFrames(4);
        // The second "inner 0" follows "outer 1" directly, because StartRoutine runs Inner up to
        // its first wait before Outer yields the handle.
        Assert.Equal(["A.outer 0", "A.inner 0", "A.inner 1", "A.outer 1", "A.inner 0", "A.inner 1", "A.outer 2"], Take());
    }

    [Fact]
    public void Stopping_by_handle_by_name_and_all()
    {
        var r = Make();
        var a = r.StartRoutine("Named")!;
        var b = r.StartRoutine("Named")!;
        var byHandle = r.StartRoutine(r.Named());
        Assert.Equal(["A.named 0", "A.named 0", "A.named 0"], Take());
        r.StopRoutines("Named"); // both started under the name; the one started by handle goes on
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.True(byHandle.IsRunning);
        Host.RunFrame();
        Assert.Equal(["A.named 1"], Take());
        r.StopRoutine(byHandle);
        Host.RunFrames(2);
        Assert.Empty(Take());

        r.StartRoutine(r.Ticking());
        r.StartRoutine(r.Ticking());
        // Found by name although the method is private; the 7 is passed as its argument. It ends
        // without waiting, so it leaves one entry.
        r.StartRoutine("WithArgument", 7);
        Assert.Equal(["A.tick", "A.tick", "A.argument 7"], Take());
        r.StopAllRoutines();
        Host.RunFrames(2);
        Assert.Empty(Take());

        // An unknown name is logged and gives a null handle, not an exception.
        Assert.Null(r.StartRoutine("Missing"));
        Assert.True(Logged("Missing"));
    }

    [Fact]
    public void A_routine_belongs_to_its_owner_component_not_to_the_class_that_wrote_it()
    {
        var starter = Make("Starter");
        var owner = Make("Owner");
        owner.StartRoutine(starter.Ticking()); // written by the starter's class, owned by the other object
        Host.RunFrame();
        // Trace runs on the starter's instance, so the entries carry its name although the owner
        // drives the routine. One tick comes from the start, the other from the frame.
        Assert.Equal(["Starter.tick", "Starter.tick"], Take());

        owner.Enabled = false; // switching the owner off does not end it
        Host.RunFrame();
        Assert.Equal(["Owner.OnDisable", "Starter.tick"], Take());

        // Destroying the object whose code is running changes nothing, since the routine is tied
        // to the owner.
        EngineObject.Destroy(starter.GameObject);
        Host.RunFrame();
        Assert.Contains("Starter.tick", Take());

        EngineObject.Destroy(owner.GameObject); // its owner's object gone: it ends
        Host.RunFrame();
        // The frame in which the owner is destroyed may still hold a last tick, so its trace is
        // dropped and only the frame after it is judged.
        Take();
        Host.RunFrame();
        Assert.DoesNotContain("Starter.tick", Take());
        Assert.Equal(0, ErrorCount());
    }

    [Fact]
    public void An_exception_ends_only_that_routine()
    {
        var r = Make();
        r.StartRoutine(r.Faulty());
        r.StartRoutine(r.Ticking());
        Host.RunFrames(2);
        // One tick at the start and one in each of two frames; the throw in the first of them must
        // not cost the other routine a step.
        Assert.Equal(["A.tick", "A.tick", "A.tick"], Take());
        Assert.True(Logged("routine broke"));
        // The log entry also names the object that owned the routine.
        Assert.True(Logged("/A"));
    }

    [Fact]
    public void A_routine_on_an_inactive_object_is_not_started()
    {
        var r = Make();
        r.GameObject.SetActive(false);
        var routine = r.StartRoutine(r.Ticking());
        // A handle still comes back, but already ended, and the body has not run even to its first
        // wait.
        Assert.False(routine.IsRunning);
        Assert.DoesNotContain("A.tick", Take());
        Assert.True(Logged("inactive"));
    }

    [Fact]
    public void A_routine_that_waits_for_the_end_of_every_frame_steps_once_per_frame()
    {
        var r = Make();
        int steps = 0;
        r.StartRoutine(EveryFrameEnd());
        Host.RunFrames(10);
        // The count rises after the wait, so ten steps in ten frames show that the wait ends in
        // the frame where it was yielded, and that yielding again at the frame's end does not
        // resume within the same frame.
        Assert.Equal(10, steps);

        IEnumerator EveryFrameEnd()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                steps++;
            }
        }
    }

    [Fact]
    public void End_of_frame_and_physics_step_waits()
    {
        // One frame now lasts exactly one physics step, so each frame at normal speed holds one.
        Host.FrameStep = Time.FixedDeltaTime;
        var r = Make();
        r.StartRoutine(r.Steps("end", WaitForEndOfFrame.Instance));
        r.StartRoutine(r.Steps("step", WaitForFixedUpdate.Instance));
        Take();
        Host.RunFrame();
        // The physics wait ends first although it was started second: physics steps come before
        // the end of the frame.
        Assert.Equal(["A.step 1 at frame 2", "A.end 1 at frame 2"], Take());

        Time.TimeScale = 0f; // no physics steps: a physics wait stands
        r.StartRoutine(r.Steps("stood", WaitForFixedUpdate.Instance));
        Host.RunFrames(3);
        Assert.Equal(["A.stood 0"], Take());
        Time.TimeScale = 1f;
        Host.RunFrame();
        // Frames 3 to 5 passed with time stopped; the first physics step after that falls in frame
        // 6.
        Assert.Equal(["A.stood 1 at frame 6"], Take());
    }

    [Fact]
    public void Handle_less_routines_run_as_others_do_and_their_reused_records_carry_nothing_over()
    {
        var a = Make("A");
        var b = Make("B");
        var held = a.StartRoutine(a.Steps("held", null));
        a.RunRoutine(a.Steps("once", null));
        a.RunRoutine(a.Ticking());
        b.RunRoutine(b.Outer());
        Host.RunFrame();
        // Two calls of Make used frames 1 and 2, so this is frame 3. The routines resume in the
        // order they were started, across both owners, and Outer goes on in the very frame its
        // nested Inner ends.
        Assert.Equal(["A.held 0", "A.once 0", "A.tick", "B.outer 0", "B.inner 0", "A.held 1 at frame 3", "A.once 1 at frame 3", "A.tick", "B.inner 1", "B.outer 1", "B.inner 0"], Take());
        Assert.False(held.IsRunning);

        // The records of the finished and the stopped ones serve the next routines, which run on their own.
        a.StopAllRoutines();
        // Gives B's Outer, which StopAllRoutines on A does not touch, time to finish; these are
        // frames 4 and 5.
        Host.RunFrames(2);
        Take();
        b.RunRoutine(b.Steps("again", new WaitForSeconds(0.05f)));
        a.RunRoutine(a.Steps("later", null));
        Host.RunFrames(3);
        // 0.05 s is three frames, so "again" started in frame 5 resumes in 8, and "later" in 6.
        Assert.Equal(["B.again 0", "A.later 0", "A.later 1 at frame 6", "B.again 1 at frame 8"], Take());
        // An old handle must stay ended even when other routines have been started since.
        Assert.False(held.IsRunning);
        Assert.Equal(0, Routines.Count);
    }

    /// <summary>Waits once and ends; made ahead so that starting it is all a measurement sees.</summary>
    sealed class OneWait(WaitForSeconds wait) : IEnumerator
    {
        int step;
        public object? Current => step == 1 ? wait : null;
        /// <summary>
        /// The first call moves step to 1 and shows the wait, the second moves it to 2 and ends the
        /// sequence.
        /// </summary>
        public bool MoveNext() => ++step == 1;
        public void Reset() => step = 0;
    }

    [Fact]
    public void Room_reserved_ahead_lets_that_many_handle_less_routines_start_without_allocating()
    {
        // Two owners' reservations add up: both run theirs at once.
        var a = Make("A");
        var b = Make("B");
        var wait = WaitForSeconds.Of(0.5f);
        // Built before the measurement, so the bodies themselves do not count as allocations of
        // the start.
        var bodies = Enumerable.Range(0, 80).Select(_ => new OneWait(wait)).ToArray();
        Routine.Reserve(a, 40);
        Routine.Reserve(b, 40);
        a.RunRoutine(new OneWait(wait)); // the code path once, outside the measurement
        // Longer than the 0.5 s wait, so the warm-up routine has ended and does not take up
        // reserved room.
        Host.RunSeconds(0.6f);

        // Counts this thread only, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < bodies.Length; i++) (i < 40 ? a : b).RunRoutine(bodies[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(80, Routines.Count);
        Host.RunSeconds(0.6f);
        Assert.Equal(0, Routines.Count);
    }
}

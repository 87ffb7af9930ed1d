/*
 * Pins down the order of work inside a frame and the clock that drives it. Small behaviours write
 * each call into the shared Trace, and the tests run single frames and compare the whole list, so
 * an extra or moved call fails them. Setting the frame step to the fixed step gives one physics
 * step per frame, which makes those lists exact. The later tests count physics steps under
 * different time scales and compare scaled with unscaled time.
 */
using System.Collections;

namespace Kavel.Engine.Tests.Core;

public class FrameOrderTests : CoreTest
{
    /// <summary>Touches every step of a frame once and records where it is.</summary>
    sealed class Stepper : FrameRecorder
    {
        /// <summary>
        /// Sets up one routine per resume point and a call with zero delay, so every kind of
        /// waiting shows up at its own place in the trace.
        /// </summary>
        protected override void Start()
        {
            base.Start();
            StartRoutine(OnPhysics());
            StartRoutine(OnFrame());
            StartRoutine(AtEnd());
            Invoke(nameof(Called), 0f);
        }

        void Called() => Trace("timed call");

        IEnumerator OnPhysics()
        {
            yield return WaitForFixedUpdate.Instance;
            Trace("physics routine");
        }

        IEnumerator OnFrame()
        {
            yield return null;
            Trace("frame routine");
        }

        IEnumerator AtEnd()
        {
            // Waits one frame first, so that the first frame can be checked without the destroy
            // and the scene change.
            yield return null;
            yield return WaitForEndOfFrame.Instance;
            Trace("end-of-frame routine");
            // The destroy and the scene load are both requests: the routine still reaches its last
            // line, and the object goes and the next scene comes after that.
            Destroy(GameObject);
            SceneManager.LoadScene("Next");
            Trace("end-of-frame routine done");
        }
    }

    /// <summary>Records its calls as "object.Type.Callback"; the table orders its subclasses by exact type.</summary>
    abstract class Labelled : Behaviour
    {
        /// <summary>
        /// Adds the exact type to the name because object C carries two of these behaviours.
        /// </summary>
        void Note(string what) => CoreTest.Trace.Add($"{Name}.{GetType().Name}.{what}");
        protected override void Awake() => Note("Awake");
        protected override void Start() => Note("Start");
        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
    }

    sealed class Early : Labelled;

    sealed class Normal : Labelled;

    sealed class Counter : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void One_frame_runs_its_steps_in_order()
    {
        SceneManager.Register("Next", () => new GameObject("N").AddComponent<Recorder>());
        Host.FrameStep = Time.FixedDeltaTime; // exactly one physics step per frame
        Load("First", () => new GameObject("A").AddComponent<Stepper>());
        // Drops the Awake and OnEnable entries that the load itself made.
        Take();
        Host.RunFrame();
        Assert.Equal([
            "A.Start",
            "A.FixedUpdate", "A.physics routine",
            "A.Update",
            "A.timed call",
            "A.LateUpdate",
        ], Take());
        Host.RunFrame();
        // Start is not repeated and the physics routine has ended. A is fully destroyed before N
        // is created, and N's Start waits for the third frame.
        Assert.Equal([
            "A.FixedUpdate",
            "A.Update",
            "A.frame routine",
            "A.LateUpdate",
            "A.end-of-frame routine", "A.end-of-frame routine done",
            "A.OnDisable", "A.OnDestroy",
            "N.Awake", "N.OnEnable",
        ], Take());
        Assert.Equal("Next", SceneManager.ActiveSceneName);
        Host.RunFrame();
        Assert.Equal(["N.Start"], Take());
    }

    [Fact]
    public void The_execution_order_table_comes_first_then_the_hierarchy_order()
    {
        // Must come before the load, since the Awake calls follow the table too. At -10, Early
        // goes ahead of Normal, which has no entry here.
        ExecutionOrder.Set<Early>(-10);
        Host.FrameStep = Time.FixedDeltaTime;
        Load("S", () =>
        {
            var root = new GameObject("R");
            var child = new GameObject("C", root.Transform);
            child.AddComponent<Normal>(); // added before its parent's, still after it in hierarchy order
            child.AddComponent<Early>();
            root.AddComponent<Normal>();
            new GameObject("Second").AddComponent<Early>();
        });
        // Awake runs after the whole scene is built: R.Normal was added before Second.Early and
        // still comes after it.
        Assert.Equal(["C.Early.Awake", "Second.Early.Awake", "R.Normal.Awake", "C.Normal.Awake"], Take());
        Host.RunFrame();
        string[] order = ["C.Early", "Second.Early", "R.Normal", "C.Normal"];
        string[] steps = ["Start", "FixedUpdate", "Update", "LateUpdate"];
        // Four steps times four behaviours give 16 entries, each step finishing for all four
        // before the next begins.
        Assert.Equal(steps.SelectMany(s => order.Select(o => $"{o}.{s}")), Take());
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_stop_at_twenty_per_frame()
    {
        var c = new GameObject("A").AddComponent<Counter>();
        Host.RunFrames(60); // one second at 60 frames a second: 50 steps of 0.02 s
        // Rounding can leave the fiftieth step just short of due, hence 49 is accepted.
        Assert.InRange(c.Steps, 49, 50);

        c.Steps = 0;
        Time.TimeScale = 0f;
        Host.RunFrames(30);
        Assert.Equal(0, c.Steps);

        Time.TimeScale = 10f;
        Host.FrameStep = 0.25f; // 2.5 s of scaled time: 125 steps owed
        Host.RunFrame();
        Assert.Equal(Time.MaxPhysicsStepsPerFrame, c.Steps);
        Time.TimeScale = 1f;
        Host.FrameStep = 1f / 60f;
        c.Steps = 0;
        Host.RunFrame(); // the surplus was dropped, not carried over
        // This frame adds about 0.0167 s, less than one step of 0.02 s, so a count above one would
        // mean that old time was still owed.
        Assert.InRange(c.Steps, 0, 1);
    }

    [Fact]
    public void The_headless_clock_takes_its_step_as_set()
    {
        Host.FrameStep = 0.5f;
        Host.RunFrame();
        Assert.Equal(0.5f, Time.UnscaledDeltaTime);
        Time.TimeScale = 0.5f;
        Host.RunFrame();
        Assert.Equal(0.25f, Time.DeltaTime);
        // Scaled time is 0.5 + 0.25 and unscaled time 0.5 + 0.5: a new scale does not alter time
        // already counted.
        Assert.Equal(0.75f, Time.TimeSinceStart, 5);
        Assert.Equal(1f, Time.UnscaledTimeSinceStart, 5);
    }
}

/*
 * Checks when a behaviour receives its lifecycle calls: on being added, enabled, switched off,
 * started and destroyed. Recorders write each call into the shared Trace, and Take returns the
 * entries since its last call, so each comparison covers just the steps in between. Activation
 * callbacks arrive inside the call that causes them, while Start and destroys wait for a frame to
 * run. That is why the tests call RunFrame between a request and the check of its result.
 */
namespace Kavel.Engine.Tests.Core;

public class LifecycleTests : CoreTest
{
    /// <summary>
    /// Records Update but no physics or late calls, which keeps the expected lists short and
    /// independent of the physics step.
    /// </summary>
    sealed class Updater : Recorder
    {
        protected override void Update() => Trace("Update");
    }

    /// <summary>
    /// Writes the class instead of the object name, since its test asks which implementation ran.
    /// </summary>
    class Base : Behaviour
    {
        protected override void Start() => CoreTest.Trace.Add("Base.Start");
        protected override void Update() => CoreTest.Trace.Add("Base.Update");
    }

    sealed class Derived : Base
    {
        protected override void Start()
        {
            CoreTest.Trace.Add("Derived.Start");
            base.Start();
        }

        /// <summary>
        /// Does not call the base, so a Base.Update entry would mean that the engine had called
        /// both versions.
        /// </summary>
        protected override void Update() => CoreTest.Trace.Add("Derived.Update");
    }

    sealed class Thrower : Recorder
    {
        protected override void Update()
        {
            // Recorded before the throw, so the trace shows that the call took place in each
            // frame.
            Trace("Update");
            throw new InvalidOperationException("boom");
        }
    }

    sealed class Spawner : FrameRecorder
    {
        /// <summary>
        /// Chooses the pass that makes the new object; it must be set before the first frame runs.
        /// </summary>
        public bool FromPhysicsStep;
        public GameObject? Spawned;

        protected override void FixedUpdate()
        {
            base.FixedUpdate();
            // The is-null pattern looks at the bare reference and not at whether the object is
            // live, so a second object is not made even after the first is destroyed.
            if (FromPhysicsStep && Spawned is null) Spawn("Made");
        }

        protected override void Update()
        {
            base.Update();
            if (!FromPhysicsStep && Spawned is null) Spawn("Made");
        }

        void Spawn(string name)
        {
            Spawned = new GameObject(name);
            Spawned.AddComponent<FrameRecorder>();
            Trace("spawned");
        }
    }

    sealed class SelfDestroyer : Recorder
    {
        protected override void Update()
        {
            // Destroys the parent, and with it the object whose Update is running.
            Destroy(Transform.Parent!.GameObject);
            // Tests the object as a condition, which is false once it is destroyed; here the
            // request has not taken effect yet.
            Trace(GameObject ? "live after destroy" : "empty after destroy");
        }
    }

    [Fact]
    public void Creation_calls_run_inside_the_add_for_disabled_components_too_and_wait_for_a_first_activation()
    {
        var a = new GameObject("A");
        a.AddComponent<Recorder>();
        Assert.Equal(["A.Awake", "A.OnEnable"], Take());

        var inactive = new GameObject("B");
        inactive.SetActive(false);
        var b = inactive.AddComponent<Recorder>();
        b.Enabled = false;
        Host.RunFrame();
        // B adds nothing in this frame: its object has not been active since the component was
        // added, so even Awake is outstanding.
        Assert.Equal(["A.Start"], Take());

        inactive.SetActive(true); // first activation: creation call, no enabling while switched off
        Assert.Equal(["B.Awake"], Take());
        inactive.SetActive(false);
        inactive.SetActive(true);
        // Awake is not repeated, and a component that is switched off gets no enable or disable
        // calls when its object is toggled.
        Assert.Empty(Take());
        b.Enabled = true;
        Assert.Equal(["B.OnEnable"], Take());
        inactive.SetActive(false);
        Assert.Equal(["B.OnDisable"], Take());
        inactive.SetActive(true);
        Assert.Equal(["B.OnEnable"], Take());

        var child = new GameObject("C", inactive.Transform);
        inactive.SetActive(false);
        // Added while the parent is off, so C's Awake is held back although C itself is switched
        // on.
        child.AddComponent<Recorder>();
        Take();
        inactive.SetActive(true); // a child activated through its parent is created then too
        Assert.Equal(["B.OnEnable", "C.Awake", "C.OnEnable"], Take());
    }

    [Fact]
    public void First_frame_call_comes_on_the_next_pass_after_enabling_and_never_for_an_object_destroyed_before()
    {
        new GameObject("A").AddComponent<Updater>();
        new GameObject("Maker").AddComponent<MakeAndDestroy>();
        var late = new GameObject("Late").AddComponent<Updater>();
        late.Enabled = false;
        Take();

        Host.RunFrame();
        // Doomed is made and destroyed within one Update. It gets its creation and destroy calls,
        // but neither Start nor Update.
        Assert.Equal(["A.Start", "A.Update", "Doomed.Awake", "Doomed.OnEnable", "Doomed.OnDisable", "Doomed.OnDestroy"], Take());

        Host.RunFrames(5);
        Take();
        late.Enabled = true;
        late.Enabled = false; // switched off again before the pass: postponed
        Host.RunFrame();
        // The enable and disable calls came at once, yet Start was not used up and still follows
        // later.
        Assert.Equal(["Late.OnEnable", "Late.OnDisable", "A.Update"], Take());
        late.Enabled = true;
        Host.RunFrame();
        // Late.Start precedes A.Update although A is first in the scene, because the start pass
        // ends before the update pass begins.
        Assert.Equal(["Late.OnEnable", "Late.Start", "A.Update", "Late.Update"], Take());
    }

    sealed class MakeAndDestroy : Behaviour
    {
        protected override void Update()
        {
            // Limits the spawn to the first frame, whose count is 1.
            if (Time.FrameCount != 1) return;
            var doomed = new GameObject("Doomed");
            doomed.AddComponent<Updater>();
            Destroy(doomed);
        }
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_frame_calls_but_its_creation_call()
    {
        var go = new GameObject("A");
        var r = go.AddComponent<FrameRecorder>();
        r.Enabled = false;
        // Gives one physics step per frame, so FixedUpdate appears exactly once in the expected
        // list.
        Host.FrameStep = 0.02f;
        Host.RunFrames(3);
        // The component was enabled when added, so OnEnable had already run before it was switched
        // off; three frames add nothing.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable"], Take());
        r.Enabled = true;
        Host.RunFrame();
        Assert.Equal(["A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], Take());
    }

    [Fact]
    public void Callbacks_go_to_the_most_derived_implementation_once()
    {
        new GameObject("A").AddComponent<Derived>();
        Host.RunFrame();
        Assert.Equal(["Derived.Start", "Base.Start", "Derived.Update"], Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_made_during_a_pass_join_at_its_end_and_start_before_their_first_step(bool fromPhysicsStep)
    {
        Host.FrameStep = 0.02f;
        var s = new GameObject("S").AddComponent<Spawner>();
        s.FromPhysicsStep = fromPhysicsStep;
        Host.RunFrame();
        Host.RunFrame();
        // Leaves out the creation calls, so that the lists show only starts, steps and the spawn
        // marker.
        var trace = Take().Where(t => !t.Contains("Awake") && !t.Contains("OnEnable")).ToList();
        // The two cases differ in what Made misses. From the physics step it misses that
        // FixedUpdate and joins the same frame's Update; from Update it misses LateUpdate as well
        // and starts in the next frame.
        if (fromPhysicsStep)
            // Made inside the frame's physics step: its first-frame call runs before that frame's per-frame calls.
            Assert.Equal(["S.Start", "S.FixedUpdate", "S.spawned", "Made.Start", "S.Update", "Made.Update", "S.LateUpdate", "Made.LateUpdate",
                "S.FixedUpdate", "Made.FixedUpdate", "S.Update", "Made.Update", "S.LateUpdate", "Made.LateUpdate"], trace);
        else
            Assert.Equal(["S.Start", "S.FixedUpdate", "S.Update", "S.spawned", "S.LateUpdate",
                "Made.Start", "S.FixedUpdate", "Made.FixedUpdate", "S.Update", "Made.Update", "S.LateUpdate", "Made.LateUpdate"], trace);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_update_and_the_requesting_call_runs_to_its_end()
    {
        var parent = new GameObject("P");
        var pr = parent.AddComponent<Recorder>();
        var child = new GameObject("C", parent.Transform);
        var killer = child.AddComponent<SelfDestroyer>();
        // The list and the lambda hold the same reference as pr, to show that each of them sees
        // the object as destroyed without being cleared.
        var list = new List<Recorder> { pr };
        Func<bool> captured = () => pr;
        Take();

        Host.RunFrame();
        // Update runs to its end first, then the parent gets both of its calls before the child
        // gets its own.
        Assert.Equal(["P.Start", "C.Start", "C.live after destroy", "P.OnDisable", "P.OnDestroy", "C.OnDisable", "C.OnDestroy"], Take());
        Assert.True(pr == null);
        Assert.False(pr);
        Assert.True(killer == null);
        Assert.True(child == null && parent == null);
        Assert.True(list[0] == null);
        Assert.False(captured());
        Assert.Null(GameObject.Find("P"));
        Assert.Null(EngineObject.FindFirstObjectByType<Recorder>());
    }

    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.2f, 0f)]
    public void Of_several_destroy_requests_the_earliest_wins(float first, float second)
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        EngineObject.Destroy(go, first);
        EngineObject.Destroy(go, second);
        // Checks 0.05 s on either side: with 0.2 the object is live at 0.15 s and gone at 0.25 s.
        // With 0 the first run is given -0.05 s, which must not run a frame.
        float earliest = Math.Min(first, second);
        Host.RunSeconds(earliest - 0.05f);
        Assert.True(go);
        Host.RunSeconds(0.1f);
        Assert.False(go);
    }

    [Fact]
    public void A_delayed_destroy_waits_in_scaled_time()
    {
        var go = new GameObject("A");
        EngineObject.Destroy(go, 0.5f);
        Time.TimeScale = 0f;
        // Counted in unscaled time, because scaled time stands still at scale 0 and would not
        // reach 2 s.
        Host.RunSeconds(2f, scaled: false);
        Assert.True(go);
        Time.TimeScale = 1f;
        // The whole 0.5 s is still to wait, since the paused 2 s did not count towards it.
        Host.RunSeconds(0.55f);
        Assert.False(go);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_rest_of_the_object()
    {
        var go = new GameObject("A");
        var first = go.AddComponent<Recorder>();
        var second = go.AddComponent<Updater>();
        Take();
        EngineObject.Destroy(first);
        Assert.Same(first, go.GetComponent<Recorder>()); // live until the frame's destroys
        Host.RunFrame();
        // Both components share the name A, hence two Start entries: the one being destroyed still
        // starts in its last frame.
        Assert.Equal(["A.Start", "A.Start", "A.Update", "A.OnDisable", "A.OnDestroy"], Take());
        Assert.True(first == null);
        // Now finds the Updater, which matches because it derives from Recorder.
        Assert.Same(second, go.GetComponent<Recorder>());
        Assert.True(go);
        // An object can't lose its Transform, so this request ends in a log entry and the object
        // stays.
        EngineObject.Destroy(go.Transform);
        Host.RunFrame();
        Assert.True(Logged("cannot be removed"));
        Assert.True(go);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_the_object_path_and_the_frame_goes_on()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        child.AddComponent<Thrower>();
        new GameObject("After").AddComponent<Updater>();
        Take();
        Host.RunFrames(2);
        Assert.Equal(["Child.Start", "After.Start", "Child.Update", "After.Update", "Child.Update", "After.Update"], Take());
        Assert.True(Logged("/Root/Child"));
        Assert.True(Logged("boom"));
        // One error per frame: the failing component is not switched off after its first
        // exception.
        Assert.Equal(2, ErrorCount());
    }

    [Fact]
    public void Deactivating_ends_the_routines_and_switches_the_components_off()
    {
        var go = new GameObject("A");
        var r = go.AddComponent<Updater>();
        // This routine would not end by itself, so its stop below must come from the deactivation.
        var routine = r.StartRoutine(Forever());
        Host.RunFrame();
        Take();
        go.SetActive(false);
        Assert.False(routine.IsRunning);
        Assert.False(r.IsActiveAndEnabled);
        Host.RunFrame();
        Assert.Equal(["A.OnDisable"], Take());
        go.SetActive(true);
        Host.RunFrame();
        Assert.Equal(["A.OnEnable", "A.Update"], Take()); // started once only

        static System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_component_told_to_start_again_runs_its_start_at_the_next_start_pass_after_it_is_back_on()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        Host.RunFrame();
        Take();
        go.SetActive(false);
        // Asked for while the object is off, so the new Start stays pending through the next frame
        // and through the switch-on.
        go.GetComponent<Recorder>()!.StartAgain();
        Host.RunFrame();
        Assert.Equal(["A.OnDisable"], Take());
        go.SetActive(true);
        Assert.Equal(["A.OnEnable"], Take());
        Host.RunFrame();
        Assert.Equal(["A.Start"], Take());
        Host.RunFrame();
        // One request gives one extra Start, not one per frame.
        Assert.Empty(Take());
    }
}

/*
 * Checks scene loading: what is destroyed, what is kept, in which order objects hear of it, and
 * what happens to their routines and timed calls. Scenes are registered as build functions under a
 * name. Host.LoadScene loads at once, while SceneManager.LoadScene only files a request that is
 * carried out at the end of the frame, so tests using it run a frame before looking. Most of them
 * call Catalogue first, which sets up scenes A and B and clears the static Service.Instance.
 */
using System.Collections;

namespace Kavel.Engine.Tests.Core;

public class SceneTests : CoreTest
{
    /// <summary>A persistent service: the first one is kept, later copies destroy their own object.</summary>
    sealed class Service : Recorder
    {
        public static Service? Instance;
        public GameObject? SceneObject;
        public GameObject? Made;

        protected override void Awake()
        {
            base.Awake();
            if (Instance != null && Instance != this)
            {
                // Destroy takes effect later, so the duplicate still gets its OnEnable before it
                // goes. The return keeps it from replacing the first instance.
                Destroy(GameObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }

        protected override void OnSceneLoaded(string sceneName)
        {
            base.OnSceneLoaded(sceneName);
            // The call comes after the new scene is built and the old one destroyed, so Find meets
            // the new scene's object.
            SceneObject = GameObject.Find("Thing");
            Made = new GameObject("MadeByService");
        }
    }

    sealed class Early : Recorder;

    sealed class Leaver : Recorder
    {
        /// <summary>
        /// Asks for its own destruction and for a load, then goes on. Both requests are deferred,
        /// so the last line must still see a live object.
        /// </summary>
        public IEnumerator LeaveAfterDestroyingMyself()
        {
            yield return null;
            Destroy(Transform.Parent!.GameObject);
            SceneManager.LoadScene("B");
            Trace(GameObject ? "still here" : "gone");
        }
    }

    protected void Catalogue()
    {
        // Static state outlives a test; an instance left from an earlier one would make the first
        // Service here destroy itself.
        Service.Instance = null;
        SceneManager.Register("A", () =>
        {
            new GameObject("Services").AddComponent<Service>();
            new GameObject("Thing").AddComponent<Recorder>();
        });
        SceneManager.Register("B", () =>
        {
            new GameObject("Services").AddComponent<Service>(); // the duplicate
            new GameObject("Thing").AddComponent<Recorder>();
            new GameObject("First").AddComponent<Early>();
        });
    }

    [Fact]
    public void A_load_destroys_the_old_scene_builds_the_new_one_then_tells_kept_objects_before_any_first_frame()
    {
        Catalogue();
        // First is built last in scene B, yet with order -5 it must wake before the others, which
        // share the default order and wake as built.
        ExecutionOrder.Set<Early>(-5);
        Assert.True(Host.LoadScene("A"));
        Assert.Equal(["Services.Awake", "Services.OnEnable", "Thing.Awake", "Thing.OnEnable"], Take()); // no scene-loaded call for its own load
        Host.RunFrame();
        var kept = Service.Instance!;
        var oldThing = GameObject.Find("Thing")!;
        Take();

        SceneManager.LoadScene("B");
        Assert.Equal("A", SceneManager.ActiveSceneName); // takes effect at the end of the frame
        Host.RunFrame();
        Assert.Equal([
            "Thing.OnDisable", "Thing.OnDestroy",
            "First.Awake", "First.OnEnable",
            "Services.Awake", "Services.OnEnable",
            "Thing.Awake", "Thing.OnEnable",
            "Services.OnDisable", "Services.OnDestroy", // the duplicate is gone before the news
            "Services.OnSceneLoaded(B)",
        ], Take());
        Assert.Equal("B", SceneManager.ActiveSceneName);
        Assert.Same(kept, Service.Instance);
        // The variable still refers to a C# object; the engine's comparison treats a destroyed
        // object as equal to null.
        Assert.True(oldThing == null);
        Assert.NotSame(oldThing, kept.SceneObject);
        Assert.True(kept.SceneObject);

        Host.RunFrame();
        // Start waits for the first frame after the load, and the kept Services object does not
        // get a second one.
        Assert.Equal(["First.Start", "Thing.Start"], Take());
        // Objects a kept component made with no parent belong to the active scene.
        var made = kept.Made!;
        // Loading the scene that is already active rebuilds it, so its objects, including the one
        // the service made, are destroyed.
        SceneManager.LoadScene("B");
        Host.RunFrame();
        Assert.True(made == null);
        Assert.True(kept.SceneObject); // the reloaded scene's own
    }

    sealed class Late : Recorder;

    [Fact]
    public void Kept_components_hear_of_a_load_in_execution_order()
    {
        // Execution order counts across objects: both plain recorders hear of the load first, and
        // the Late one comes last although it was added first.
        ExecutionOrder.Set<Late>(5);
        Load("A", () => { });
        var first = new GameObject("First");
        first.AddComponent<Late>();
        first.AddComponent<Recorder>();
        EngineObject.DontDestroyOnLoad(first);
        var second = new GameObject("Second");
        second.AddComponent<Recorder>();
        EngineObject.DontDestroyOnLoad(second);
        Take();
        Host.LoadScene("A");
        Assert.Equal(["First.OnSceneLoaded(A)", "Second.OnSceneLoaded(A)", "First.OnSceneLoaded(A)"], Take());
    }

    [Fact]
    public void A_scene_whose_build_fails_is_logged_and_keeps_what_was_built()
    {
        Load("Broken", () =>
        {
            new GameObject("Before").AddComponent<Recorder>();
            throw new InvalidOperationException("missing part");
        });
        // The exception stops the build but does not leave the load: the object made before it
        // wakes up and the scene becomes the active one.
        Assert.True(Logged("missing part"));
        Assert.Equal(["Before.Awake", "Before.OnEnable"], Take());
        Assert.Equal("Broken", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_last_load_request_of_a_frame_wins_and_an_unknown_scene_loads_nothing()
    {
        Catalogue();
        Host.LoadScene("A");
        SceneManager.LoadScene("B");
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("Nowhere");
        // The unknown name is logged when asked for, before the frame runs.
        Assert.True(Logged("Nowhere"));
        Host.RunFrame();
        Assert.Equal("A", SceneManager.ActiveSceneName);
        // A failed direct load returns false and leaves the active scene and its objects in place.
        Assert.False(Host.LoadScene("Nowhere either"));
        Assert.Equal("A", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Thing"));
        SceneManager.ReloadActiveScene();
        Host.RunFrame();
        Assert.Equal("A", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Keeping_is_by_root_hierarchy_and_a_kept_child_stays_kept_when_detached()
    {
        Catalogue();
        Host.LoadScene("A");
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        EngineObject.DontDestroyOnLoad(child); // keeps the whole root
        EngineObject.DontDestroyOnLoad(root);
        var attached = new GameObject("Attached");
        attached.Transform.SetParent(root.Transform);
        // Detaching does not undo the keeping; only MoveToActiveScene, used on "Moved" below,
        // hands an object back to the scene.
        child.Transform.SetParent(null);
        var moved = new GameObject("Moved", root.Transform);
        moved.Transform.SetParent(null);
        SceneManager.MoveToActiveScene(moved);
        var plain = new GameObject("Plain");

        Host.LoadScene("B");
        // "Attached" was never marked itself; it is kept because it sits under a kept root.
        Assert.True(root && child && attached);
        Assert.True(SceneManager.IsKept(child));
        Assert.True(moved == null);
        Assert.True(plain == null);
    }

    [Fact]
    public void Destroys_asked_for_before_a_load_take_effect_before_it_and_the_step_runs_to_its_end()
    {
        Catalogue();
        Host.LoadScene("A");
        var parent = new GameObject("P");
        // The parent is kept, so the load alone would spare the leaver; its OnDestroy can only
        // come from the Destroy call.
        EngineObject.DontDestroyOnLoad(parent);
        var leaver = new GameObject("L", parent.Transform).AddComponent<Leaver>();
        leaver.StartRoutine(leaver.LeaveAfterDestroyingMyself());
        Take();
        Host.RunFrame();
        // Start comes before the routine's second step within one frame. Filtering on "L." leaves
        // out what the new scene's objects record.
        Assert.Equal(["L.Start", "L.still here", "L.OnDisable", "L.OnDestroy"], Take().Where(t => t.StartsWith("L.")));
        Assert.Equal("B", SceneManager.ActiveSceneName);
    }

    sealed class Looper : Recorder
    {
        public int Ticks;
        /// <summary>
        /// Called by name through InvokeRepeating, so renaming it breaks the test without a compile
        /// error.
        /// </summary>
        void Tick() => Ticks++;

        public IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Routines_and_timed_calls_of_kept_owners_survive_a_load_and_the_others_end()
    {
        Catalogue();
        Host.LoadScene("A");
        var kept = new GameObject("Kept").AddComponent<Looper>();
        EngineObject.DontDestroyOnLoad(kept);
        var gone = new GameObject("Gone").AddComponent<Looper>();
        foreach (var l in new[] { kept, gone })
        {
            l.StartRoutine(l.Loop());
            l.InvokeRepeating("Tick", 0f, 0.1f);
        }
        Host.RunFrame();
        SceneManager.LoadScene("B");
        Host.RunFrame();
        int before = kept.Ticks;
        Host.RunSeconds(0.5f);
        // Half a second is 30 frames and so 30 loop steps, plus about five timed calls at 0.1 s;
        // one either way allows for where the interval falls.
        Assert.InRange(kept.Ticks - before, 30 + 4, 30 + 6);
        Assert.True(gone == null);
        // Only the kept object's routine and timed call are left.
        Assert.Equal(1, Routines.Count);
        Assert.Equal(1, TimedCalls.Count);
    }
}

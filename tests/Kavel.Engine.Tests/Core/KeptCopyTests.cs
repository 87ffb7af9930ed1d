/*
 * Checks that a copy wrapped in a KeptCopy is put aside when it is destroyed and can later be
 * reset to the state of its template. Template builds the pattern, and Make instantiates it and
 * collects each copy handed to the callback. From there a test changes the copy, destroys it, runs
 * a frame so that the destroy takes effect, calls Restore and then switches the object on. Restore
 * returns false while a part of the copy is still out, or once a scene unload has really destroyed
 * it.
 */
using System.Numerics;

namespace Kavel.Engine.Tests.Core;

public class KeptCopyTests : CoreTest
{
    /// <summary>
    /// A class, so that a test can tell a reset of the same instance from a replacement by a new
    /// one.
    /// </summary>
    public class Tuning
    {
        public float Speed;
    }

    /// <summary>
    /// Holds one field of each kind a reset must handle: plain values, text, collections, a nested
    /// object and references into the copy's own children.
    /// </summary>
    sealed class Dart : Behaviour
    {
        public int Hits;
        public string State = "flying";
        public List<string> Marks = new();
        public Dictionary<string, int> Counts = new() { ["head"] = 0 };
        public Tuning Tuning = new();
        /// <summary>
        /// Tip is set on the template and must lead to the copy's own child after instantiating,
        /// while Found is looked up afresh in each Awake.
        /// </summary>
        public Transform? Tip;
        public Transform? Found;
        public int Awakes;
        public int Starts;

        protected override void Awake()
        {
            Awakes++;
            Found = Transform.FindChild("Tip");
        }

        protected override void Start() => Starts++;

        /// <summary>
        /// Public so that nameof can reach it from the enclosing test class.
        /// </summary>
        public void Later() => Trace.Add("later");
    }

    static GameObject Template()
    {
        var template = GameObject.CreateTemplate("Dart");
        template.AddComponent<Rigidbody2D>();
        var dart = template.AddComponent<Dart>();
        var tip = new GameObject("Tip", template.Transform);
        tip.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        tip.AddComponent<BoxCollider2D>();
        dart.Tip = tip.Transform;
        var trail = new GameObject("Trail", template.Transform);
        trail.AddComponent<SpriteRenderer>().SortingOrder = 3;
        // Inactive in the template, so a restore has to switch it off again after a test has
        // switched it on.
        trail.SetActive(false);
        return template;
    }

    static (GameObject go, KeptCopy copy, List<KeptCopy> kept) Make(GameObject template)
    {
        var kept = new List<KeptCopy>();
        var go = EngineObject.Instantiate(template);
        return (go, KeptCopy.Make(template, go, kept.Add), kept);
    }

    [Fact]
    public void A_destroyed_copy_is_kept_and_comes_back_as_a_new_copy_of_its_template()
    {
        var template = Template();
        var (go, copy, kept) = Make(template);
        Host.RunFrame();
        var dart = go.GetComponent<Dart>()!;
        // Kept to compare by reference later: the reset must refill these instances, not replace
        // them.
        var tuning = dart.Tuning;
        var marks = dart.Marks;

        // What a flight changes: fields, a child moved away and one switched on, a pose, sorting, a collider off, the body gone.
        dart.Hits = 3;
        dart.State = "stuck";
        dart.Marks.Add("x");
        dart.Counts["head"] = 2;
        dart.Tuning.Speed = 9f;
        var tip = go.Transform.FindChild("Tip")!;
        tip.LocalPosition = new Vector3(1f, 1f, 0f);
        tip.GameObject.GetComponent<BoxCollider2D>()!.Enabled = false;
        var trail = go.Transform.FindChild("Trail")!;
        trail.GameObject.SetActive(true);
        trail.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder = -7;
        var body = go.GetComponent<Rigidbody2D>()!;
        // On a wrapped copy this takes the component off and leaves it alive, so that Restore can
        // put the same body back.
        EngineObject.Destroy(body);
        dart.Invoke(nameof(Dart.Later), 5f);
        var stuckIn = new GameObject("Wall");
        // As a child of the wall, the dart is reached by the wall's destroy without being
        // destroyed by name.
        go.Transform.SetParent(stuckIn.Transform);
        // The template has no Fish, so it is not part of the copy and is really destroyed.
        var carried = new GameObject("Fish", go.Transform);
        Host.RunFrame();
        Assert.Null(go.GetComponent<Rigidbody2D>());
        Assert.True(body != null); // taken off, not destroyed

        // The wall goes: the dart is taken out and kept; what it carried goes with the wall's destroy.
        EngineObject.Destroy(stuckIn);
        Host.RunFrame();
        Assert.True(stuckIn == null);
        Assert.True(carried == null);
        Assert.True(go != null);
        // Exactly one entry shows that the callback ran once for this destroy.
        Assert.Same(copy, Assert.Single(kept));
        Assert.True(copy.IsKept && copy.CanRestore);
        Assert.False(go.ActiveSelf);
        Assert.Null(go.Transform.Parent);
        // About 6.7 s at 60 frames a second, well past the 5 s delay of the timed call.
        Host.RunFrames(400);
        Assert.Empty(Trace); // its timed call ended with it

        // Restore comes before the switch-on, so Awake and Start work on reset fields. In the
        // other order the reset would wipe out what Awake had set.
        Assert.True(copy.Restore());
        go.SetActive(true);
        Host.RunFrame();
        Assert.Equal(0, dart.Hits);
        Assert.Equal("flying", dart.State);
        // The list was emptied in place, so references to it held elsewhere remain valid.
        Assert.Same(marks, dart.Marks);
        Assert.Empty(dart.Marks);
        Assert.Equal(0, dart.Counts["head"]);
        Assert.Same(tuning, dart.Tuning);
        Assert.Equal(0f, dart.Tuning.Speed);
        Assert.Same(tip, dart.Tip);
        Assert.Same(tip, dart.Found);
        Assert.Equal((1, 1), (dart.Awakes, dart.Starts)); // counted afresh from the template's 0: Awake and Start ran again
        Assert.Equal(new Vector3(5f, 0f, 0f), tip.LocalPosition);
        Assert.True(tip.GameObject.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.False(trail.GameObject.ActiveSelf);
        Assert.Equal(3, trail.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Same(body, go.GetComponent<Rigidbody2D>());
        Assert.Equal(["Tip", "Trail"], go.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void An_object_left_behind_waits_for_its_own_end_and_a_scene_unload_really_destroys_the_copy()
    {
        var template = Template();
        var (go, copy, kept) = Make(template);
        Host.RunFrame();
        var trail = go.Transform.FindChild("Trail")!;
        trail.GameObject.SetActive(true);
        // Once detached, the trail is not reached by the dart's destroy and ends through its own
        // request one second later.
        trail.SetParent(null);
        EngineObject.Destroy(trail.GameObject, 1f);
        EngineObject.Destroy(go);
        Host.RunFrame();
        Assert.True(copy.IsKept);
        Assert.False(copy.CanRestore); // its trail is still out
        // A refused restore leaves the trail as it is, still active and out in the scene.
        Assert.False(copy.Restore());
        Assert.True(trail.GameObject.ActiveSelf);

        // 70 frames are about 1.17 s, enough for the trail's 1 s delay. Its destroy switches it
        // off and keeps it, which completes the copy.
        Host.RunFrames(70);
        Assert.True(trail != null);
        Assert.False(trail.GameObject.ActiveSelf);
        Assert.True(copy.Restore());
        Assert.Same(go.Transform, trail.Parent);

        go.SetActive(true);
        // The copy is in use in the scene being unloaded, so it is destroyed for real instead of
        // being kept.
        Load("Other", () => { });
        Assert.True(go == null);
        Assert.True(copy.IsBroken);
        Assert.False(copy.Restore());
    }

    /// <summary>
    /// Covers the two cases where a field can't be refilled in place. A list shared with the
    /// template is replaced, since writing into it would change the template, and a null field gets
    /// a new instance of its own.
    /// </summary>
    [Fact]
    public void Field_resets_write_over_the_live_copy_in_place_and_copy_what_it_lacks()
    {
        var template = Template();
        var (go, copy, _) = Make(template);
        var dart = go.GetComponent<Dart>()!;
        var fromTemplate = template.GetComponent<Dart>()!;
        dart.Marks = fromTemplate.Marks; // shared with the template by mistake: never written over
        dart.Tuning = null!;
        EngineObject.Destroy(go);
        Host.RunFrame();
        Assert.True(copy.Restore());
        Assert.NotSame(fromTemplate.Marks, dart.Marks);
        Assert.NotNull(dart.Tuning);
        Assert.NotSame(fromTemplate.Tuning, dart.Tuning);
    }
}

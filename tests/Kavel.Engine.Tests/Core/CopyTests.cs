/*
 * Checks what Instantiate and Clone carry over to a new object: plain values are copied,
 * references inside the copied tree point into the copy, and references to objects outside it
 * stay. Enemy has a field for each of many copy rules, and BuildTemplate fills them with values
 * unlike their defaults, so a skipped field shows. Keeper does the same for dictionaries, arrays
 * and an inherited private field. Take returns the lifecycle calls traced since it was last
 * called, so where it is called in a test matters.
 */
using System.Numerics;

namespace Kavel.Engine.Tests.Core;

public class CopyTests : CoreTest
{
    /// <summary>
    /// A plain class rather than an asset or engine object, so a copy gets its own instance. Next
    /// makes it possible to build a cycle.
    /// </summary>
    public class Tuning
    {
        public float Speed;
        public List<int> Steps = new();
        public Tuning? Next;
    }

    /// <summary>
    /// Being a DataAsset, it is shared: the copy refers to the same table as the template.
    /// </summary>
    public sealed class SharedTable : DataAsset
    {
        public int Value;
    }

    sealed class Enemy : Recorder
    {
        public int Health = 1;
        public string Kind = "";
        public Vector3 Offset;
        public Transform? Head;           // inside the copied hierarchy: points at the copy's own
        public Enemy? Self;
        public GameObject? Outside;       // outside it: stays
        public List<GameObject> Parts = new();
        public int[] Scores = [];
        public Tuning Tuning = new();
        public Tuning? SameTuning;
        public SharedTable? Table;
        /// <summary>
        /// The attribute keeps the copy at the initial 100, although the template holds 5.
        /// </summary>
        [NotCopied] public int RunCounter = 100;
        /// <summary>
        /// Unlike a List, a HashSet is not carried over; the copy begins with the empty one from
        /// this initializer.
        /// </summary>
        public HashSet<int> Seen = new();
        public Routine? Blink;
        public Action? OnHit;
        /// <summary>
        /// Stays at -1 until Awake stores the health it finds, which tells whether the fields were
        /// copied before or after Awake ran.
        /// </summary>
        public int HealthSeenAtCreation = -1;

        protected override void Awake()
        {
            base.Awake();
            HealthSeenAtCreation = Health;
        }

        protected override void Start()
        {
            base.Start();
            // Shows the health at the first frame, after the caller has had its chance to change
            // it.
            Trace($"Start with health {Health}");
        }
    }

    static GameObject BuildTemplate(GameObject outside, SharedTable table)
    {
        var template = GameObject.CreateTemplate("EnemyScore");
        template.Tag = "Enemy";
        template.Layer = 4;
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var head = new GameObject("Head", template.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = new GameObject("Hidden", template.Transform);
        // Made inactive before it gets its component, whose creation calls then wait until the
        // object is activated.
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>();
        var e = template.AddComponent<Enemy>();
        e.Health = 7;
        e.Kind = "Soldier";
        e.Offset = new Vector3(4, 5, 6);
        e.Head = head.Transform;
        e.Self = e;
        e.Outside = outside;
        e.Parts.Add(head);
        // One part inside the tree and one outside, so the list needs one reference redirected and
        // one left alone.
        e.Parts.Add(outside);
        e.Scores = [10, 20];
        e.Tuning.Speed = 2.5f;
        e.Tuning.Steps.Add(3);
        // Refers to itself: a copy that did not remember what it had already copied would not come
        // to an end here.
        e.Tuning.Next = e.Tuning;
        e.SameTuning = e.Tuning;
        e.Table = table;
        e.RunCounter = 5;
        e.Seen.Add(1);
        e.OnHit = () => { };
        var off = head.AddComponent<Recorder>();
        // A disabled component on an active object still gets Awake in the copy, but no OnEnable.
        off.Enabled = false;
        return template;
    }

    [Fact]
    public void A_copy_takes_the_field_values_and_points_internal_references_at_itself()
    {
        var outside = new GameObject("Outside");
        var table = new SharedTable();
        var template = BuildTemplate(outside, table);
        Assert.Empty(Take()); // a template never runs

        var copy = EngineObject.Instantiate(template);
        var e = copy.GetComponent<Enemy>()!;
        var original = template.GetComponent<Enemy>()!;
        Assert.Equal("EnemyScore", copy.Name);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(4, copy.Layer);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal((7, "Soldier", new Vector3(4, 5, 6)), (e.Health, e.Kind, e.Offset));
        Assert.Same(copy.Transform.Find("Head"), e.Head);
        Assert.Same(e, e.Self);
        Assert.Same(outside, e.Outside);
        // Lists are copied element by element under the same rule: the head becomes the copy's
        // own, the outside object stays.
        Assert.Equal([copy.Transform.Find("Head")!.GameObject, outside], e.Parts);
        Assert.NotSame(original.Parts, e.Parts);
        Assert.NotSame(original.Scores, e.Scores);
        Assert.Equal([10, 20], e.Scores);
        Assert.NotSame(original.Tuning, e.Tuning);
        Assert.NotSame(original.Tuning.Steps, e.Tuning.Steps);
        Assert.Equal((2.5f, 3), (e.Tuning.Speed, e.Tuning.Steps[0]));
        Assert.Same(e.Tuning, e.SameTuning); // one object referred to twice is copied once
        Assert.Same(e.Tuning, e.Tuning.Next);
        Assert.Same(table, e.Table);
        Assert.Equal(100, e.RunCounter);
        Assert.Empty(e.Seen); // library state starts afresh, never shared
        Assert.Null(e.OnHit);

        // Changes the copy's lists to show that the template's keep their two parts and one step.
        e.Parts.Add(copy);
        e.Tuning.Steps.Add(9);
        Assert.Equal(2, original.Parts.Count);
        Assert.Single(original.Tuning.Steps);
    }

    [Fact]
    public void Creation_calls_run_inside_the_copy_and_the_caller_sets_fields_before_the_first_frame()
    {
        var template = BuildTemplate(new GameObject("Outside"), new SharedTable());
        var copy = EngineObject.Instantiate(template, new Vector3(9, 0, 0), Quaternion.Identity);
        // The creation calls ran before Instantiate returned, with the copied values; the disabled
        // component was created too, the inactive child's component waits.
        Assert.Equal(["EnemyScore.Awake", "EnemyScore.OnEnable", "Head.Awake"], Take());
        var e = copy.GetComponent<Enemy>()!;
        Assert.Equal(7, e.HealthSeenAtCreation);
        Assert.Equal(new Vector3(9, 0, 0), copy.Transform.Position);
        Assert.False(copy.Transform.Find("Head")!.GetComponent<Recorder>()!.Enabled);
        // Set between Instantiate and the first frame: Awake saw the copied 7, Start sees 3.
        e.Health = 3;
        Host.RunFrame();
        Assert.Equal(["EnemyScore.Start", "EnemyScore.Start with health 3"], Take());
        // Activation runs the waiting creation calls at once, with no frame in between.
        copy.Transform.Find("Hidden")!.GameObject.SetActive(true);
        Assert.Equal(["Hidden.Awake", "Hidden.OnEnable"], Take());
        // Passing true includes inactive children, so the whole template is checked for components
        // that came alive.
        Assert.DoesNotContain(template.GetComponentsInChildren<Recorder>(true), r => r.IsActiveAndEnabled);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_or_its_world_pose()
    {
        var template = GameObject.CreateTemplate("T");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        var local = EngineObject.Instantiate(template, parent.Transform);
        Assert.Equal(new Vector3(1, 0, 0), local.Transform.LocalPosition);
        // The local x of 1 is scaled by the parent's 2 and moved by its 10: 10 + 2 * 1 = 12.
        Assert.Equal(new Vector3(12, 0, 0), local.Transform.Position);
        Assert.Same(parent.Transform, local.Transform.Parent);

        // Keeping the world pose means undoing the parent: local x becomes (1 - 10) / 2 = -4.5,
        // and the doubled scale is cancelled out.
        var world = EngineObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 0, 0), world.Transform.Position);
        Assert.Equal(new Vector3(1, 1, 1), world.Transform.LossyScale);
    }

    [Fact]
    public void A_clone_of_a_live_object_takes_its_current_state_under_the_same_parent()
    {
        var parent = new GameObject("Parent");
        var live = new GameObject("Live", parent.Transform);
        live.Transform.LocalPosition = new Vector3(0, 3, 0);
        var e = live.AddComponent<Enemy>();
        Host.RunFrame();
        e.Health = 42;
        e.Self = e;
        // The routine loops without end, so it is still running when the object is cloned.
        e.Blink = e.StartRoutine(Blinking());
        var clone = EngineObject.Clone(live);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.Equal("Live", clone.Name);
        Assert.Equal(new Vector3(0, 3, 0), clone.Transform.LocalPosition);
        var c = clone.GetComponent<Enemy>()!;
        Assert.Equal(42, c.Health);
        Assert.Same(c, c.Self);
        Assert.Null(c.Blink); // the original's routine is not the copy's to stop
        Assert.Equal(2, parent.Transform.ChildCount);
        var byComponent = EngineObject.Instantiate(e); // the copy's matching component comes back
        Assert.NotSame(e, byComponent);
        Assert.Equal(42, byComponent.Health);

        static System.Collections.IEnumerator Blinking()
        {
            while (true) yield return null;
        }
    }

    /// <summary>
    /// The field is private to the base class and out of Keeper's own reach; its value has to come
    /// across all the same.
    /// </summary>
    public class BaseWithPrivate : Behaviour
    {
        float secret;
        public float Secret { get => secret; set => secret = value; }
    }

    sealed class Keeper : BaseWithPrivate
    {
        /// <summary>
        /// Readonly stops assignment in ordinary code after construction, yet the copy must hold
        /// the same entries in a list of its own.
        /// </summary>
        public readonly List<string> Heard = new();
        /// <summary>
        /// The comparer has to travel with the entries, or the lookup of "WALKER" in the copy would
        /// fail.
        /// </summary>
        public Dictionary<string, Tuning> ByName = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<int, float> Weights = new();
        public Tuning[] Stages = [];
        public List<Tuning> Order = new();
    }

    [Fact]
    public void Collections_keep_their_comparer_and_shared_records_read_only_and_inherited_fields_are_copied()
    {
        var template = GameObject.CreateTemplate("Keeper");
        var k = template.AddComponent<Keeper>();
        k.Secret = 3.5f;
        k.Heard.Add("hello");
        var first = new Tuning { Speed = 1f };
        k.ByName["Walker"] = first;
        k.Weights[2] = 0.5f;
        // The first record now sits in the dictionary and this array, and next in the list, so the
        // copy must keep one shared record across three kinds of collection.
        k.Stages = [first, new Tuning { Speed = 2f }];
        k.Order.Add(first);

        var c = EngineObject.Instantiate(template).GetComponent<Keeper>()!;
        Assert.Equal(3.5f, c.Secret);
        Assert.Equal(["hello"], c.Heard);
        Assert.NotSame(k.Heard, c.Heard);
        Assert.True(c.ByName.ContainsKey("WALKER"), "the copy looks names up as the original does");
        Assert.Equal(0.5f, c.Weights[2]);
        var copied = c.ByName["Walker"];
        Assert.NotSame(first, copied);
        // One record referred to three times is copied once.
        Assert.Same(copied, c.Stages[0]);
        Assert.Same(copied, c.Order[0]);
        Assert.Equal(2f, c.Stages[1].Speed);
    }
}

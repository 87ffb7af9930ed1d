/*
 * Checks when trigger contacts between 2D colliders begin, who hears of them and in what order.
 * Scenes are built from the fixture's boxes, which are 2 by 2 unless told otherwise, so a box at x
 * 0 spans -1 to 1. `Host()` empties the shared contact log and makes each frame run one physics
 * step; a test then changes the scene, runs a frame and reads the log. A pair that begins writes
 * two entries, one from each side, the older collider's first. Tests about step timing and about
 * who receives the call use their own behaviours with separate static lists.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Physics.PhysicsFixture;

namespace Kavel.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Hides the engine's own `Log` class inside this class, which is why the error check further
    /// down writes `Kavel.Engine.Log` in full.
    /// </summary>
    static List<string> Log => ContactLog.Entries;

    /// <summary>
    /// Each case keeps enemy and spear from forming a pair at first, then brings them together by a
    /// different route. Whatever the route, the next step must report the pair once to each side,
    /// and a lasting overlap must stay silent.
    /// </summary>
    [Theory]
    [InlineData("switched on")]
    [InlineData("object activated")]
    [InlineData("moved in")]
    [InlineData("scaled in")]
    [InlineData("created inside")]
    [InlineData("copied inside")]
    [InlineData("body added")]
    [InlineData("parent moved in")]
    [InlineData("grandparent moved in after a query")]
    [InlineData("put under another parent")]
    [InlineData("shape grown")]
    [InlineData("offset moved in")]
    public void A_pair_reports_once_when_it_begins(string how)
    {
        var host = Host();
        Box("Enemy", 0, 0);
        // Holders far off: the spear under them moves only with them.
        var far = new GameObject("Far");
        far.Transform.Position = new Vector3(10f, 0f, 0f);
        var holder = new GameObject("Holder", far.Transform);
        var near = new GameObject("Near");
        near.Transform.Position = new Vector3(1.5f, 0f, 0f);
        // Starting places against the enemy's -1 to 1. At x 1 the spear already overlaps and is
        // held back by being off, inactive or without a body; "scaled in" spans 2 to 3 and "shape
        // grown" 2.5 to 4.5, both just clear; the others wait at x 10. Null means the spear is
        // created only in the second switch.
        BoxCollider2D? spear = how switch
        {
            "switched on" => Box("Spear", 1, 0, body: true),
            "object activated" => Box("Spear", 1, 0, body: true),
            "moved in" => Box("Spear", 10, 0, body: true),
            "scaled in" => Box("Spear", 2.5f, 0, w: 1, h: 1, body: true),
            "body added" => Box("Spear", 1, 0),
            "parent moved in" or "grandparent moved in after a query" or "put under another parent" => Box("Spear", 10, 0, body: true, parent: holder.Transform),
            "shape grown" => Box("Spear", 3.5f, 0, body: true),
            "offset moved in" => Box("Spear", 10, 0, body: true),
            _ => null,
        };
        // Done before the first frame, so no step ever sees these two spears active.
        if (how == "switched on") spear!.Enabled = false;
        if (how == "object activated") spear!.GameObject.SetActive(false);
        host.RunFrames(3);
        Assert.Empty(Log);

        switch (how)
        {
            case "switched on": spear!.Enabled = true; break;
            case "object activated": spear!.GameObject.SetActive(true); break;
            case "moved in": spear!.Transform.Position = new Vector3(1.5f, 0, 0); break;
            case "scaled in": spear!.Transform.LocalScale = new Vector3(4, 1, 1); break; // reaches x 0.5
            case "created inside": Box("Spear", 0.5f, 0, body: true); break;
            case "copied inside":
                // The copy must carry over the body, the log and the name, since the expected
                // entries say "Spear".
                var template = GameObject.CreateTemplate("Spear");
                template.AddComponent<Rigidbody2D>();
                template.AddComponent<ContactLog>();
                template.AddComponent<BoxCollider2D>();
                EngineObject.Instantiate(template, new Vector3(0.5f, 0, 0), Quaternion.Identity);
                break;
            case "body added": spear!.GameObject.AddComponent<Rigidbody2D>(); break;
            case "parent moved in": holder.Transform.Position = new Vector3(1.5f, 0, 0); break;
            case "grandparent moved in after a query":
                _ = spear!.Bounds; // read since the last step: the move must still reach it
                far.Transform.Position = new Vector3(1.5f, 0, 0);
                break;
            // With the world position kept, the spear would remain at x 10. Keeping the local
            // position, which is 0 under the holder, puts it at the new parent's x 1.5.
            case "put under another parent": holder.Transform.SetParent(near.Transform, worldPositionStays: false); break;
            case "shape grown": spear!.Size = new Vector2(6f, 2f); break; // reaches x 0.5
            // The object stays at x 10 and only the shape moves: 10 - 8.5 = 1.5, so it spans 0.5
            // to 2.5.
            case "offset moved in": spear!.Offset = new Vector2(-8.5f, 0f); break;
        }
        host.RunFrame();
        Assert.Equal(["Enemy>Spear", "Spear>Enemy"], Log);
        // The overlap goes on for five more steps, yet the count stays at 2: this is a begin
        // event, not a per-step one.
        host.RunFrames(5);
        Assert.Equal(2, Log.Count);
    }

    [Fact]
    public void Only_pairs_with_a_body_on_one_side_report()
    {
        var host = Host();
        Box("Floor", 0, 0, w: 20);
        Box("Enemy", 0, 0);
        var hero = new GameObject("Hero");
        // The hit boxes get no body of their own; they count as parts of this one because it sits
        // on their parent.
        hero.AddComponent<Rigidbody2D>();
        Box("HitBoxA", 0, 0, parent: hero.Transform);
        Box("HitBoxB", 0.5f, 0, parent: hero.Transform);
        host.RunFrame();
        // The hit boxes belong to the hero's body: they touch the floor and the enemy but not each other,
        // and floor and enemy have no body between them.
        Assert.Equal(["Floor>HitBoxA", "HitBoxA>Floor", "Floor>HitBoxB", "HitBoxB>Floor",
                      "Enemy>HitBoxA", "HitBoxA>Enemy", "Enemy>HitBoxB", "HitBoxB>Enemy"], Log);
    }

    [Fact]
    public void Removing_the_body_stops_contacts_and_a_new_body_begins_them_again()
    {
        var host = Host();
        Box("Enemy", 0, 0);
        var spear = Box("Spear", 1, 0, body: true);
        host.RunFrame();
        Assert.Equal(2, Log.Count);
        EngineObject.Destroy(spear.GetComponent<Rigidbody2D>());
        host.RunFrame();
        // Drops whatever was logged up to the removal, so the check below sees only what happens
        // without a body.
        Log.Clear();
        // Out and in again, with a step in each place: staying inside would prove little, as a
        // pair that has already begun is silent anyway.
        spear.Transform.Position = new Vector3(10, 0, 0);
        host.RunFrame();
        spear.Transform.Position = new Vector3(1, 0, 0);
        host.RunFrames(2);
        Assert.Empty(Log);
        Assert.Null(spear.AttachedRigidbody);
        // The spear already overlaps the enemy here, so the new body alone makes the pair begin.
        spear.GameObject.AddComponent<Rigidbody2D>();
        host.RunFrame();
        Assert.Equal(["Enemy>Spear", "Spear>Enemy"], Log);
    }

    [Fact]
    public void A_collider_moved_under_a_body_takes_part_and_moved_out_again_does_not()
    {
        var host = Host();
        Box("Enemy", 0, 0);
        var hero = new GameObject("Hero");
        hero.AddComponent<Rigidbody2D>();
        var loose = Box("Spear", 1, 0);
        host.RunFrames(2);
        Assert.Empty(Log);
        // The world position is kept, so the spear still overlaps the enemy at x 1; what changes
        // is that it now belongs to the hero's body.
        loose.Transform.SetParent(hero.Transform);
        host.RunFrame();
        Assert.Equal(["Enemy>Spear", "Spear>Enemy"], Log);
        Assert.Same(hero.GetComponent<Rigidbody2D>(), loose.AttachedRigidbody);
        loose.Transform.SetParent(null);
        host.RunFrame();
        Log.Clear();
        // Leaves and re-enters as a loose collider, since only a fresh overlap could show that it
        // still took part.
        loose.Transform.Position = new Vector3(10, 0, 0);
        host.RunFrame();
        loose.Transform.Position = new Vector3(1, 0, 0);
        host.RunFrames(2);
        Assert.Empty(Log);
    }

    [Theory]
    [InlineData("collider switched off")]
    [InlineData("object deactivated")]
    [InlineData("separated")]
    public void A_pair_that_ended_can_begin_again(string how)
    {
        var host = Host();
        Box("Enemy", 0, 0);
        var spear = Box("Spear", 1, 0, body: true);
        host.RunFrame();
        Log.Clear();
        // Off and on again between two steps: the pair still ended.
        switch (how)
        {
            case "collider switched off": spear.Enabled = false; spear.Enabled = true; break;
            case "object deactivated": spear.GameObject.SetActive(false); spear.GameObject.SetActive(true); break;
            case "separated":
                spear.Transform.Position = new Vector3(10, 0, 0);
                // Movement gets a step while apart, which must itself report nothing. The other
                // two cases get no step in between.
                host.RunFrame();
                Assert.Empty(Log);
                spear.Transform.Position = new Vector3(1, 0, 0);
                break;
        }
        host.RunFrame();
        Assert.Equal(["Enemy>Spear", "Spear>Enemy"], Log);
    }

    [Fact]
    public void A_destroyed_collider_leaves_no_pair_behind()
    {
        var host = Host();
        Box("Enemy", 0, 0);
        var first = Box("Spear", 1, 0, body: true);
        host.RunFrame();
        EngineObject.Destroy(first.GameObject);
        host.RunFrame();
        Log.Clear();
        // Same name and same place as the destroyed one: a leftover pair could make the newcomer
        // look already in contact and swallow its entries.
        Box("Spear", 1, 0, body: true);
        host.RunFrame();
        Assert.Equal(["Enemy>Spear", "Spear>Enemy"], Log);
        // The destroyed collider can still be asked, and answers no even at the point it used to
        // cover.
        Assert.False(first.OverlapPoint(new Vector2(1, 0)));
    }

    /// <summary>Moves its object right by 10 on every physics step and notes the step of each contact.</summary>
    sealed class Mover : Behaviour
    {
        /// <summary>
        /// `Host()` does not empty this list, so the test clears it itself before the scene runs.
        /// </summary>
        public static readonly List<string> Seen = new();
        /// <summary>
        /// Runs before the contacts of the same step are found: the first step moves the spear from
        /// 0 to 10 and already reports T1.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += new Vector3(10, 0, 0);
        protected override void OnTriggerEnter2D(Collider2D other) => Seen.Add($"{other.Name}@{Time.FrameCount}");
    }

    [Fact]
    public void Contacts_of_several_steps_in_one_frame_accumulate_and_none_arise_without_a_step()
    {
        var host = Host();
        Mover.Seen.Clear();
        Box("T1", 10, 0, log: false);
        Box("T2", 20, 0, log: false);
        Box("T3", 30, 0, log: false);
        var spear = new GameObject("Spear");
        spear.AddComponent<Rigidbody2D>();
        spear.AddComponent<BoxCollider2D>();
        spear.AddComponent<Mover>();
        host.RunFrame(); // first-frame calls, one step: to x 10
        Assert.Equal(["T1@1"], Mover.Seen);

        host.FrameStep = 3 * Time.DefaultFixedDeltaTime; // three steps in the next frame: x 20, 30, 40
        host.RunFrame();
        // T2 and T3 are met in different steps of one frame, so both carry frame number 2 and
        // neither is lost.
        Assert.Equal(["T1@1", "T2@2", "T3@2"], Mover.Seen);

        // No step in a frame: a collider moved into overlap waits for the next step.
        Time.TimeScale = 0f;
        // Spans 39 to 51, so it covers the spear at x 40 and still at x 50 after the next move.
        Box("T4", 45, 0, w: 12, log: false); // over the spear now and after its next move
        host.RunFrames(3);
        Assert.Equal(3, Mover.Seen.Count);
        Time.TimeScale = 1f;
        host.FrameStep = Time.DefaultFixedDeltaTime;
        host.RunFrame();
        // Frames 3 to 5 ran without a step, so the contact arrives in frame 6.
        Assert.Equal("T4@6", Mover.Seen[^1]);
    }

    static List<string> CrowdRun()
    {
        var host = Host();
        // Created in one order, laid out in another, one re-enabled (which reorders the live list).
        var c = Box("C", -3, 0);
        // A spans 2 to 4, C -4 to -2 and B -1 to 1. D, from -4 to 4, reaches the other four, while
        // E, from -0.5 to 0.5, touches only B and D: five pairs in all. A, B and C have no bodies.
        var a = Box("A", 3, 0);
        Box("B", 0, 0);
        c.Enabled = false;
        c.Enabled = true;
        var d = Box("D", 0, 0, w: 8, body: true);
        Box("E", 0, 0, w: 1, body: true);
        host.RunFrame();
        // A copy, because the next `Host()` clears the shared list; returning the list itself
        // would make the comparison of two runs compare it with itself.
        return [.. Log];
    }

    [Fact]
    public void Contacts_of_one_step_come_in_creation_order()
    {
        var first = CrowdRun();
        // Pairs sorted by their older then newer collider; the older side hears first.
        Assert.Equal(["C>D", "D>C", "A>D", "D>A", "B>D", "D>B", "B>E", "E>B", "D>E", "E>D"], first);
        Assert.Equal(first, CrowdRun());
    }

    sealed class Watcher : Behaviour
    {
        public static readonly List<string> Seen = new();
        protected override void OnTriggerEnter2D(Collider2D other) => Seen.Add($"{Name} ({(Enabled ? "on" : "off")})>{other.Name}");
    }

    /// <summary>
    /// Stands for a faulty handler: its exception must be logged and must not keep the other
    /// behaviours from their call.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Contacts_reach_every_behaviour_of_the_collider_object_only()
    {
        var host = Host();
        Watcher.Seen.Clear();
        var enemy = new GameObject("Enemy");
        enemy.AddComponent<Watcher>(); // on the parent: hears nothing
        var head = Box("HeadCollider", 0, 0, parent: enemy.Transform, log: false);
        head.GameObject.AddComponent<Thrower>();
        // Switched off, and on the same object as the thrower, yet it must still hear the contact.
        head.GameObject.AddComponent<Watcher>().Enabled = false;
        var spear = Box("Spear", 1, 0, body: true, log: false);
        spear.GameObject.AddComponent<Watcher>();
        host.RunFrame();
        // Two entries from three watchers: the one on the parent object is passed over.
        Assert.Equal(["HeadCollider (off)>Spear", "Spear (on)>HeadCollider"], Watcher.Seen);
        Assert.True(Kavel.Engine.Log.Contains("Thrower.OnTriggerEnter2D failed", LogLevel.Error));
    }

    [Fact]
    public void Two_solid_colliders_report_nothing_a_trigger_on_one_side_is_enough()
    {
        var host = Host();
        var wall = Box("Wall", 0, 0);
        // Boxes act as triggers unless told otherwise, as the other tests here rely on, so both
        // must be made solid explicitly.
        wall.IsTrigger = false;
        var block = Box("Block", 1, 0, body: true);
        block.IsTrigger = false;
        host.RunFrame();
        Assert.Empty(Log);
        // Nothing moves; becoming a trigger while overlapping is enough to begin the pair at the
        // next step.
        block.IsTrigger = true;
        host.RunFrame();
        Assert.Equal(["Wall>Block", "Block>Wall"], Log);
    }
}

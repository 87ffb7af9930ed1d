/*
 * Covers how a spear decides what it has struck: contacts are collected through ColliderCollision,
 * ranked by the struck collider's name, and the best one is resolved by ExecuteHitCollision, which
 * empties the list. Most tests build a bare spear with NewSpear and a recording hit component,
 * feed it contacts by hand and look at what was resolved. A hammer takes another way, exploding on
 * contact without collecting anything. The last test uses the real spear template, with physics
 * supplying the contact and the hero's frame resolving it.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Bullet;

public class BulletCollisionTests
{
    /// <summary>A spear's hit component that notes which contact each frame resolves.</summary>
    sealed class RecordingCollision : BulletCollision
    {
        public readonly List<(GameObject hit, GameObject by)> Resolved = new();
        /// <summary>
        /// Does not call the base method, so a resolved contact leaves a record here and has no
        /// effect on the struck object.
        /// </summary>
        public override void ExecuteCollision(GameObject hitObject, GameObject hitBulletCollider) => Resolved.Add((hitObject, hitBulletCollider));
    }

    /// <summary>
    /// The children's names matter: contacts are accepted from FrontCollider and ignored from
    /// BackCollider. BulletMovement is added as well because the hammer test reaches it through the
    /// hit component.
    /// </summary>
    static (RecordingCollision hits, GameObject front, GameObject back) NewSpear()
    {
        var spear = new GameObject("Spear");
        spear.AddComponent<BulletMovement>();
        var hits = spear.AddComponent<RecordingCollision>();
        return (hits, new GameObject("FrontCollider", spear.Transform), new GameObject("BackCollider", spear.Transform));
    }

    /// <summary>
    /// The name sets the rank and the tag decides whether the contact is accepted. The collider is
    /// needed too, since a contact whose collider has been switched off is not resolved.
    /// </summary>
    static GameObject Part(string name, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.AddComponent<BoxCollider2D>();
        return go;
    }

    /// <summary>
    /// Names without a special rank get 1, as ShieldCollider and Floor do, so they lose to
    /// explosion, rocket, head and torso alike.
    /// </summary>
    [Theory]
    [InlineData("ExplosionCollider", 20)]
    [InlineData("AncientEyeRocket", 15)]
    [InlineData("HeadCollider", 10)]
    [InlineData("TorsoCollider", 5)]
    [InlineData("ShieldCollider", 1)]
    [InlineData("Floor", 1)]
    public void Rank_by_the_struck_colliders_name(string name, int rank) => Assert.Equal(rank, FrameCollision.RankOf(name));

    /// <summary>
    /// The first two rows swap the arrival order and still give the head, 10 against 5: rank comes
    /// first. In the last two all ranks are 1, so whichever arrived first wins, even with the
    /// trigger ahead of the floor.
    /// </summary>
    [Theory]
    [InlineData(new[] { "TorsoCollider", "HeadCollider" }, "HeadCollider")]
    [InlineData(new[] { "HeadCollider", "TorsoCollider" }, "HeadCollider")]
    [InlineData(new[] { "HeadCollider", "ExplosionCollider" }, "ExplosionCollider")]
    [InlineData(new[] { "HeadCollider", "AncientEyeRocket" }, "AncientEyeRocket")]
    [InlineData(new[] { "FloorA", "TriggerB", "FloorC" }, "FloorA")]
    [InlineData(new[] { "TriggerB", "FloorA" }, "TriggerB")]
    public void Only_the_best_ranked_contact_of_the_frame_is_resolved_equal_ranks_in_arrival_order(string[] arrivals, string winner)
    {
        GameFixture.Start("Level_1.1");
        var (hits, front, _) = NewSpear();
        foreach (var name in arrivals) hits.ColliderCollision(Part(name, "Enemy"), front);
        hits.ExecuteHitCollision();
        var (hit, by) = Assert.Single(hits.Resolved);
        Assert.Equal(winner, hit.Name);
        Assert.Same(front, by);
        Assert.Empty(hits.frameCollisions);
        // The second call finds an empty list. Were the contacts kept, the same strike would be
        // resolved again on the next frame.
        hits.ExecuteHitCollision();
        Assert.Single(hits.Resolved);
    }

    [Fact]
    public void Sorting_keeps_equal_ranks_in_arrival_order()
    {
        GameFixture.Start("Level_1.1");
        var (_, front, _) = NewSpear();
        var names = new[] { "a", "HeadCollider", "b", "TorsoCollider", "c", "HeadCollider", "d" };
        var list = names.Select((n, i) => new FrameCollision(new GameObject(n + "#" + i), front)).ToList();
        // The objects are named with an index, such as HeadCollider#5, to tell equal names apart.
        // The rank is therefore worked out again from the part before the #, as the full name
        // would not match.
        foreach (var c in list) c.rank = FrameCollision.RankOf(c.hitCollider.Name.Split('#')[0]);
        // The sort has to be stable. List.Sort gives no such promise, and with it the winner among
        // equal ranks could change. Here the heads come out as 1 then 5, next the torso 3, then a,
        // b, c, d as they arrived.
        BulletCollision.SortByRank(list);
        Assert.Equal(["HeadCollider#1", "HeadCollider#5", "TorsoCollider#3", "a#0", "b#2", "c#4", "d#6"], list.Select(c => c.hitCollider.Name));
    }

    [Fact]
    public void Contacts_outside_the_table_or_not_from_the_front_collider_are_ignored()
    {
        GameFixture.Start("Level_1.1");
        var (hits, front, back) = NewSpear();
        // First a front contact whose tag is not in the table, then a good tag touched by the back
        // collider: either reason alone is enough to drop the contact.
        hits.ColliderCollision(Part("HeadCollider", "Untagged"), front);
        hits.ColliderCollision(Part("HeadCollider", "Enemy"), back);
        Assert.Empty(hits.frameCollisions);
        // Pins the size of the tag table; adding or removing a tag means changing this number too.
        Assert.Equal(43, hits.tagCollisionFunctions.Count);
    }

    [Fact]
    public void A_best_contact_switched_off_before_the_frame_takes_the_others_with_it()
    {
        GameFixture.Start("Level_1.1");
        var (hits, front, _) = NewSpear();
        var head = Part("HeadCollider", "Enemy");
        hits.ColliderCollision(head, front);
        hits.ColliderCollision(Part("TorsoCollider", "Enemy"), front);
        // Switched off after being collected but before being resolved. The torso, still enabled,
        // does not move up in its place: the whole frame's list is dropped with the best contact.
        head.GetComponent<Collider2D>()!.Enabled = false;
        hits.ExecuteHitCollision();
        Assert.Empty(hits.Resolved);
        Assert.Empty(hits.frameCollisions);
    }

    [Theory]
    [InlineData("ToForeground", false)]
    [InlineData("ToBullet", false)]
    [InlineData("TutorialOffTarget", false)]
    [InlineData("MissPoint", false)]
    [InlineData("OffScreen", false)]
    [InlineData("Enemy", true)]
    [InlineData("Floor", true)]
    public void A_hammer_flies_through_drawing_miss_and_off_screen_colliders_and_explodes_at_anything_else(string tag, bool explodes)
    {
        GameFixture.Start("Level_1.1");
        var (hits, front, _) = NewSpear();
        // With this flag the decision falls inside ColliderCollision itself, by tag. That is why
        // isExploded can be read without calling ExecuteHitCollision, and why both lists stay
        // empty even when it explodes.
        hits.bulletMovement!.tolvaHammer = true;
        hits.ColliderCollision(Part("HeadCollider", tag), front);
        Assert.Equal(explodes, hits.isExploded);
        Assert.Empty(hits.frameCollisions);
        Assert.Empty(hits.Resolved);
    }

    [Fact]
    public void A_thrown_spear_collects_what_its_front_touches_in_the_physics_step_and_the_hero_resolves_it()
    {
        var host = GameFixture.Start("Level_1.1");
        var spearObject = EngineObject.Instantiate(Resources.Load<GameObject>(BulletMovement.TemplatePath)!);
        var spear = spearObject.GetComponent<BulletMovement>()!;
        // Stopped instead of Flight, with the start point at the centre of the target's 60 by 60
        // box, so the overlap does not depend on an arc.
        spear.state = BulletMovement.Stopped;
        spear.StartPointX = 300f;
        spear.StartPointY = 100f;
        var target = Part("HeadCollider", "Enemy");
        target.Transform.Position = new System.Numerics.Vector3(300f, 100f, 0f);
        target.GetComponent<BoxCollider2D>()!.Size = new System.Numerics.Vector2(60f, 60f);
        var collected = spearObject.GetComponent<BulletCollision>()!;

        // The first physics step (0.02 s) comes in the second frame of 1/60 s.
        Assert.True(host.RunUntil(() => collected.frameCollisions.Count > 0, 3));
        var contact = Assert.Single(collected.frameCollisions);
        Assert.Same(target, contact.hitCollider);
        // Shows that the contact came through the template's own front collider, the source the
        // hand-made spears imitate.
        Assert.Equal("FrontCollider", contact.sourceTrigger.Name);
        Assert.Equal(10, contact.rank);

        // Resolved once a frame by the hero, for every spear in its list.
        Utils.Player!.GetComponent<Game.Player>()!.bullets.Add(spearObject);
        // Nothing here calls ExecuteHitCollision; the list is emptied because the spear is in the
        // hero's bullets when the frame runs.
        host.RunFrame();
        Assert.Empty(collected.frameCollisions);
    }
}

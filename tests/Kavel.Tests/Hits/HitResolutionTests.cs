/*
 * Checks what a spear's contact does, at two depths. The table tests call
 * BulletCollision.EnemyOutcome with bare objects and read the fields of the HitOutcome it returns.
 * The others build a level with HitFixture, put a spear and a struck part in it, pass both to Hit
 * or ExecuteCollision, and then read the effects on enemy, spear, HUD, GM and AM. Those effects
 * sit in shared singletons, so each such test starts from a new HitFixture.Level, and an enemy
 * made by EnemyFixture gets one frame before it is struck. MessageProbe stands on objects to show
 * which of them was told of a hit.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Hits;

/// <summary>Notes the hit messages its object receives by name.</summary>
sealed class MessageProbe : Behaviour
{
    /// <summary>
    /// Holds one entry per call, in order of arrival, with any argument appended to the name. A
    /// test can therefore compare a single string to check both the message and what it carried.
    /// </summary>
    public readonly List<string> received = new();
    public void TriggerHit() => received.Add("TriggerHit");
    /// <summary>
    /// Keeps the pad's name because the message arrives at the root while the pad is the struck
    /// part: "HitTeleport Part" proves that the part itself was passed along.
    /// </summary>
    public void HitTeleport(GameObject pad) => received.Add("HitTeleport " + pad.Name);
    public void HitEye() => received.Add("HitEye");
    public void SelfExplode() => received.Add("SelfExplode");
    public void HitBadCollider() => received.Add("HitBadCollider");
    public void HitGoodColliderHelmet() => received.Add("HitGoodColliderHelmet");
    public void ChangeConveyorDirection() => received.Add("ChangeConveyorDirection");
    /// <summary>
    /// Keeps the name it is given. The DjSwitch row expects "SwitchHit Grand_L", so the root is
    /// told the name of the struck part's grandparent, not that of the part.
    /// </summary>
    public void SwitchHit(string name) => received.Add("SwitchHit " + name);
    public void TolvaBossHit() => received.Add("TolvaBossHit");
    public void TolvaBossPlayerHit() => received.Add("TolvaBossPlayerHit");
    public void HarpoonBulletHit() => received.Add("HarpoonBulletHit");
    /// <summary>
    /// A bool prints as "True" or "False", so a spear's own hit reads "BoostHit False".
    /// </summary>
    public void BoostHit(bool byPower) => received.Add("BoostHit " + byPower);
    public void EyeHit() => received.Add("EyeHit");
    public void IceBaronHit() => received.Add("IceBaronHit");
}

public class HitResolutionTests
{
    /// <summary>
    /// Passed to EnemyOutcome together with O as the enemy's sorting layer and order. AssertShape
    /// checks only the order; the layer a spear ends up with is checked in the head shot test on a
    /// real zombie.
    /// </summary>
    const string L = "Enemy";
    /// <summary>
    /// Any value would do, as the head shapes are checked relative to it: the spear must be drawn
    /// at 5010 - 2 = 5008.
    /// </summary>
    const int O = 5010;

    /// <summary>Which base an enemy outcome is, read from its fields.</summary>
    static void AssertShape(string shape, HitOutcome h)
    {
        // Each shape pins only the fields that tell it from the others. Animation and inBone vary
        // between enemies of the same shape, so they are columns of the table instead.
        switch (shape)
        {
            // The three head shapes differ in what is seen afterwards. Plain "head" hides the
            // spear and bleeds from the head; "head-visible" keeps the spear drawn and bleeds from
            // the body as well; "head-noblood" hides the spear and shows neither blood.
            case "head" or "head-visible" or "head-noblood":
                Assert.Equal("hit head", h.sfx);
                Assert.True(h.disableColliders);
                Assert.Equal(1, h.headshotPointsDifference);
                // scoreMiss is text because it holds either the base points, before the
                // multiplier, or the word "miss".
                Assert.Equal("150", h.scoreMiss);
                Assert.Equal(O - 2, h.sortingOrder);
                Assert.Equal(shape != "head-visible", h.disableRenderer);
                Assert.Equal(shape != "head-noblood", h.headshotBlood);
                Assert.Equal(shape == "head-visible", h.bodyBlood);
                break;
            case "body" or "body-wound":
                Assert.Equal("hit body", h.sfx);
                Assert.False(h.disableRenderer);
                // A wound must leave the enemy's colliders on, or the second spear that kills a
                // giant would have nothing to strike.
                Assert.Equal(shape == "body", h.disableColliders);
                Assert.Equal("100", h.scoreMiss);
                Assert.True(h.bodyBlood);
                Assert.True(h.stop);
                break;
            case "landing":
                Assert.Equal("hit ground", h.sfx);
                Assert.True(h.collapse);
                Assert.Equal("miss", h.scoreMiss);
                // The enemy survives a spear that lands on its shield, so its colliders have to
                // stay on for the next one.
                Assert.False(h.disableColliders);
                break;
            case "shatter":
                Assert.Equal("disintegrate", h.sfx);
                Assert.True(h.disintegrate);
                Assert.Equal("miss", h.scoreMiss);
                break;
            case "catch" or "catch-step":
                Assert.Equal(BulletMovement.InFish, h.otherState);
                Assert.True(h.disableColliders);
                // The spear is not stopped because it flies on with its catch, in the InFish
                // state.
                Assert.False(h.stop);
                Assert.Equal("100", h.scoreMiss);
                // Both catches pay 100, but only "catch-step" also moves the multiplier up by one
                // step.
                Assert.Equal(shape == "catch-step" ? 1 : 0, h.headshotPointsDifference);
                break;
            case "hat":
                Assert.Equal(BulletMovement.InFish, h.otherState);
                // The hat shares the InFish state with a catch, yet here the spear does stop. The
                // trail is kept and the enemy's colliders stay on, since the dwarf lives and walks
                // on.
                Assert.True(h.stop);
                Assert.False(h.disableColliders);
                Assert.False(h.releaseTrail);
                Assert.Equal("300", h.scoreMiss);
                Assert.Equal(1, h.headshotPointsDifference);
                break;
            default:
                // A mistyped shape in a row must fail the test; falling through would let the row
                // pass with nothing checked.
                throw new ArgumentException(shape);
        }
    }

    /// <summary>
    /// A null animation means that the outcome names none, not that nothing plays: ArmorGiant's
    /// head row has null here, yet a struck ArmorGiant plays "headshot death". Part names count to
    /// the last character, so "ShieldCollider2" and "ShieldCollider3" are distinct from
    /// "ShieldCollider".
    /// </summary>
    [Theory]
    [InlineData("WurstZombie", "HeadCollider", "head", "headshot death", false)]
    [InlineData("WurstZombie", "TorsoCollider", "body", "body death", true)]
    [InlineData("FlyingFish", "HeadCollider", "head", "headshot death", false)]
    [InlineData("FlyingFish", "TorsoCollider", "body", "body death", true)]
    [InlineData("Dwarf", "HeadCollider", "head", "headshot death", false)]
    [InlineData("Dwarf", "TorsoCollider", "body", "body death", true)]
    [InlineData("Dwarf", "HatCollider", "hat", null, true)]
    [InlineData("DasWalrusSkater", "HeadCollider", "head", "headshot death slide", false)]
    [InlineData("DasWalrusSkater", "TorsoCollider", "body", "body death slide", true)]
    [InlineData("DasWalrus", "TorsoCollider", "body", null, false)]
    [InlineData("MechaSnake", "HeadCollider", "head", "headshot death", false)]
    [InlineData("MechaSnake", "ShieldCollider2", "shatter", null, true)]
    [InlineData("MechaSnake", "ExplosionCollider", "head-noblood", "explode", false)]
    [InlineData("ShepardDragon", "HeadCollider", "head", null, false)]
    [InlineData("ShepardDragon", "TorsoCollider", "body", null, true)]
    [InlineData("ArmorGiant", "HeadCollider", "head-visible", null, true)]
    [InlineData("ArmorSailorGiant", "ShieldCollider", "landing", null, true)]
    [InlineData("PinguinVikingAlone", "TorsoCollider", "body", null, true)]
    [InlineData("RedBaron", "HeadCollider", "head", "headshot death", false)]
    [InlineData("RedBaron", "ShieldCollider", "landing", "shield hit", true)]
    [InlineData("DiscoBaron", "ShieldCollider", "shatter", "shield hit", true)]
    [InlineData("DiscoBaron", "TorsoCollider", "body", "body death", true)]
    [InlineData("FishAlone", "AnyPart", "catch", null, false)]
    [InlineData("ChickenDragon", "FishCollider", "catch-step", null, false)]
    [InlineData("ChickenDragon", "TorsoCollider", "body", "body death", true)]
    [InlineData("SpinningEye", "ShieldCollider3", "shatter", null, false)]
    [InlineData("IceBaron", "HeadCollider", "head", "headshot death", false)]
    [InlineData("HipsterGiant", "TorsoCollider", "body-wound", null, true)]
    [InlineData("SailorGiant", "HeadCollider", "head-visible", null, true)]
    public void Enemy_hits_resolve_by_kind_and_part(string kind, string part, string shape, string? animation, bool inBone)
    {
        GameFixture.Start();
        var o = new GameObject(part);
        // The kind and the part go in as strings and the objects are bare, without enemy component
        // or skeleton, so the rows test the choice of outcome apart from its effects.
        var h = BulletCollision.EnemyOutcome(kind, part, o, new GameObject("FrontCollider"), L, O, null);
        Assert.NotNull(h);
        AssertShape(shape, h!);
        Assert.Equal(animation, h!.hitAnimation);
        Assert.Equal(inBone, h.inBone);
        // The outcome must carry the very object that was struck, not another one of the same
        // name.
        Assert.Same(o, h.collisionObject);
    }

    /// <summary>
    /// These pairs lie close to rows that do exist: DiscoBaron has a torso row but RedBaron has
    /// none, and SpinningEye shatters a spear on "ShieldCollider3" but not on "ShieldCollider".
    /// "Goblin" is a kind without any row. Null is the answer for both sorts of gap.
    /// </summary>
    [Theory]
    [InlineData("RedBaron", "TorsoCollider")]
    [InlineData("SpinningEye", "ShieldCollider")]
    [InlineData("ArmorGiant", "TorsoCollider")]
    [InlineData("WurstZombie", "ShieldCollider")]
    [InlineData("Goblin", "HeadCollider")]
    public void Parts_and_kinds_no_row_names_have_no_outcome(string kind, string part)
    {
        GameFixture.Start();
        Assert.Null(BulletCollision.EnemyOutcome(kind, part, new GameObject(part), new GameObject("FrontCollider"), L, O, null));
    }

    /// <summary>
    /// Score and sound are independent. OffScreen and Water count as a miss without a sound, "0" is
    /// neither points nor a miss, and ToForeground has neither sound nor score but still gives an
    /// outcome rather than null.
    /// </summary>
    [Theory]
    [InlineData("Floor", "hit ground", "miss")]
    [InlineData("Obstacle", "hit ground", "miss")]
    [InlineData("SeaSerpentBad", "hit ground", "miss")]
    [InlineData("EnemyObstacleBoat", "hit ground", "miss")]
    [InlineData("FloorMoving", "disintegrate", "miss")]
    [InlineData("GolemHandBad", "disintegrate", "miss")]
    [InlineData("Harpoon", "hit harpoon", "100")]
    [InlineData("PowerBall", "hit powerball", "100")]
    [InlineData("Boost", "hit body", "100")]
    [InlineData("Trigger", "hit trigger", "0")]
    [InlineData("Teleport", "hit teleport", "0")]
    [InlineData("AncientEyeRocket", "small explosion", "100")]
    [InlineData("VikingKingHelmet", "hit body", "300")]
    [InlineData("DjSwitch", "hit body", "0")]
    [InlineData("TolvaBoss", "hit body", "300")]
    [InlineData("OffScreen", null, "miss")]
    [InlineData("Water", null, "miss")]
    [InlineData("ToForeground", null, null)]
    public void Tagged_contacts_resolve_to_their_outcome(string tag, string? sfx, string? score)
    {
        var host = HitFixture.Level();
        var spear = HitFixture.Spear(host, new Vector3(200f, 100f, 0f));
        var o = HitFixture.Part("Prop", "Part", tag, out _);
        var h = HitFixture.Hit(host, spear, o);
        Assert.NotNull(h);
        Assert.Equal(sfx, h!.sfx);
        Assert.Equal(score, h.scoreMiss);
        // ToForeground is the one row here that leaves the spear's colliders on, because the spear
        // has only changed its drawing layer and must still be able to strike something.
        Assert.Equal(tag is not "ToForeground", h.disableBulletColliders);
    }

    /// <summary>
    /// Here there is no outcome at all, unlike the "0" rows above, so neither the state nor the
    /// colliders of the spear may change.
    /// </summary>
    [Theory]
    [InlineData("Boss")]
    [InlineData("Golem")]
    [InlineData("EnemyBullet")]
    [InlineData("Untagged")]
    [InlineData("MissPoint")]
    public void Tags_without_a_reaction_leave_the_spear_flying_and_able_to_strike(string tag)
    {
        var host = HitFixture.Level();
        var spear = HitFixture.Spear(host, new Vector3(200f, 100f, 0f));
        var o = HitFixture.Part("Prop", "Part", tag, out _);
        Assert.Null(HitFixture.Hit(host, spear, o));
        Assert.Equal(BulletMovement.Flight, spear.bulletMovement!.state);
        Assert.True(HitFixture.Front(spear).GetComponent<BoxCollider2D>()!.Enabled);
        // MissPoint gives no outcome either, but the spear remembers having passed it; the miss
        // label is placed from that later.
        Assert.Equal(tag == "MissPoint", spear.missPointSet);
    }

    [Fact]
    public void An_enemy_part_no_row_names_leaves_the_spear_flying_but_sets_the_enemy_skeleton_going_again()
    {
        var host = HitFixture.Level();
        var baron = Enemies.EnemyFixture.Make<RedBaron>("RedBaron");
        host.RunFrame();
        // A body built by hand, named and tagged like an enemy, carries the torso. The outcome
        // table has no torso row for RedBaron, so the contact resolves to null.
        var torso = HitFixture.Part("RedBaron_1", "TorsoCollider", "Enemy", out var fakeBaron);
        var skeleton = fakeBaron.AddComponent<SkeletonAnimation>().Use("RedBaron");
        // Slowed on purpose: at the normal scale of 1 the test could not tell whether the contact
        // had set it.
        skeleton.TimeScale = 0.25f;
        var spear = HitFixture.Spear(host, new Vector3(200f, 100f, 0f));
        Assert.Null(HitFixture.Hit(host, spear, torso));
        Assert.Equal(1f, skeleton.TimeScale);
        Assert.Equal(BulletMovement.Flight, spear.bulletMovement!.state);
        Assert.False(baron.isDead);
    }

    /// <summary>
    /// The middle column says who must be told: "o" is the struck part, "parent" the object
    /// directly above it, and "root" the top of the hierarchy.
    /// </summary>
    [Theory]
    [InlineData("Trigger", "o", "TriggerHit")]
    [InlineData("Harpoon", "o", "HarpoonBulletHit")]
    [InlineData("Boost", "o", "BoostHit False")]
    [InlineData("Teleport", "root", "HitTeleport Part")]
    [InlineData("AncientEye", "root", "HitEye")]
    [InlineData("AncientEyeRocket", "parent", "SelfExplode")]
    [InlineData("VikingKingBad", "parent", "HitBadCollider")]
    [InlineData("VikingKingHelmet", "parent", "HitGoodColliderHelmet")]
    [InlineData("ConveyorHitpoint", "root", "ChangeConveyorDirection")]
    [InlineData("DjSwitch", "root", "SwitchHit Grand_L")]
    [InlineData("TolvaBoss", "root", "TolvaBossHit")]
    [InlineData("BulletTolvaBoss", "o", "SelfExplode")]
    [InlineData("TolvaBossPlayer", "parent", "TolvaBossPlayerHit")]
    public void Struck_props_and_bosses_are_told_by_name(string tag, string who, string message)
    {
        var host = HitFixture.Level();
        var spear = HitFixture.Spear(host, new Vector3(200f, 100f, 0f));
        var root = new GameObject("Root");
        // This extra level keeps parent and root apart. Without it the struck part's grandparent
        // would be the root, and a message sent two levels up would look the same as one sent to
        // the top.
        var grand = new GameObject("Grand_L", root.Transform);
        var parent = new GameObject("Parent", grand.Transform);
        var o = new GameObject("Part", parent.Transform) { Tag = tag };
        o.AddComponent<PolygonCollider2D>();
        var probes = new Dictionary<string, MessageProbe>
        {
            ["root"] = root.AddComponent<MessageProbe>(), ["parent"] = parent.AddComponent<MessageProbe>(), ["o"] = o.AddComponent<MessageProbe>(),
        };
        HitFixture.Hit(host, spear, o);
        // Comparing the whole list also proves that the message came once and that the receiver
        // got no other.
        Assert.Equal([message], probes[who].received);
        foreach (var (name, probe) in probes)
            if (name != who) Assert.DoesNotContain(message, probe.received);
        // The spear is destroyed by this hit. The local variable still holds a reference, so the
        // comparison relies on the engine's equality, which treats a destroyed object as null.
        if (tag == "TolvaBossPlayer") Assert.True(spear == null);
    }

    [Fact]
    public void A_head_shot_kills_hides_the_spear_steps_the_multiplier_and_books_150_times_it()
    {
        var host = HitFixture.Level();
        var zombie = Enemies.EnemyFixture.Make<WurstZombie>("WurstZombie");
        host.RunFrame();
        var head = HitFixture.Part(zombie, "HeadCollider");
        var spear = HitFixture.Spear(host, head.Transform.Position);
        // Read before the hit, so that the spear's expected order rests on the enemy's order at
        // the moment of contact.
        int order = zombie.enemySkeleton!.SortingOrder;
        HitFixture.Hit(host, spear, head);

        Assert.True(zombie.isDead);
        Assert.True(spear.killed);
        Assert.Equal("headshot death", zombie.enemySkeleton.AnimationState.GetCurrent(0)!.Name);
        Assert.All(zombie.GetComponentsInChildren<PolygonCollider2D>(true), c => Assert.False(c.Enabled));
        Assert.False(spear.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(BulletMovement.Stopped, spear.bulletMovement!.state);
        Assert.Equal("Enemy", spear.GetComponent<MeshRenderer>()!.SortingLayerName);
        Assert.Equal(order - 2, spear.GetComponent<MeshRenderer>()!.SortingOrder);
        Assert.True(zombie.Transform.Find("HeadshotBloodBone/BloodHead")!.GameObject.ActiveSelf);
        Assert.Equal(1.1f, GM.Instance.getMultiplikator());
        // The multiplier steps before the points are booked: 150 x 1.1 = 165. Booked the other way
        // round, the score would be 150.
        Assert.Equal(165, HitFixture.Score);
        Assert.Equal("+10%", HUD.Instance!.multi!.Text);
        var hit = Assert.Single(AM.Instance!.hitData);
        Assert.True(hit.killed);
        // The record keeps the base points of the outcome, not the 165 that were booked.
        Assert.Equal("150", hit.score);
        Assert.Equal("HeadCollider", hit.collider);
    }

    [Fact]
    public void A_torso_shot_kills_for_100_times_the_multiplier_and_sticks_the_spear_in_the_torso_at_the_end_of_the_frame()
    {
        var host = HitFixture.Level();
        var zombie = Enemies.EnemyFixture.Make<WurstZombie>("WurstZombie");
        host.RunFrame();
        // Raises the multiplier from 1 to 1.3 so that the product shows in the score: 100 x 1.3 =
        // 130. A torso hit does not step it, so it must still be 1.3 at the end.
        GM.Instance.increaseMultiplikator(0.3f);
        var torso = HitFixture.Part(zombie, "TorsoCollider");
        var spear = HitFixture.Spear(host, torso.Transform.Position);
        // Called directly instead of through HitFixture.Hit so that the state between the contact
        // and the end of the frame can be seen.
        spear.ExecuteCollision(torso, HitFixture.Front(spear));
        // The kill is at once; the spear flies to the end of the frame, then sticks.
        Assert.True(zombie.isDead);
        Assert.Equal(BulletMovement.Flight, spear.bulletMovement!.state);
        Assert.Equal(130, HitFixture.Score);
        host.RunFrame();
        Assert.Equal(BulletMovement.Stopped, spear.bulletMovement.state);
        Assert.Same(torso.Transform, spear.Transform.Parent);
        Assert.True(spear.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal("body death", zombie.enemySkeleton!.AnimationState.GetCurrent(0)!.Name);
        Assert.True(torso.Transform.FindChild("BloodNew")!.GameObject.ActiveSelf);
        Assert.Equal(1.3f, GM.Instance.getMultiplikator(), 4);
    }

    [Fact]
    public void An_EnemyObstacle_part_stops_the_spear_at_once()
    {
        var host = HitFixture.Level();
        var zombie = Enemies.EnemyFixture.Make<WurstZombie>("WurstZombie");
        host.RunFrame();
        var torso = HitFixture.Part(zombie, "TorsoCollider");
        // Only the tag differs from the torso test above, so the immediate stop, with no frame run
        // after the contact, comes from the tag.
        torso.Tag = "EnemyObstacle";
        var spear = HitFixture.Spear(host, torso.Transform.Position);
        spear.ExecuteCollision(torso, HitFixture.Front(spear));
        Assert.Equal(BulletMovement.Stopped, spear.bulletMovement!.state);
        Assert.Same(torso.Transform, spear.Transform.Parent);
    }

    [Fact]
    public void A_dwarfs_hat_pays_once_and_keeps_the_spear_which_walks_on_with_him()
    {
        var host = HitFixture.Level();
        Enemies.EnemyFixture.Make<Dwarf>("Dwarf");
        host.RunFrame();
        // The hat is drawn at random; take a dwarf that wears one.
        var dwarf = EngineObject.FindObjectsByType<Dwarf>().First();
        // Each pass destroys the bare-headed dwarf and makes another under the next pool number,
        // starting at 2 because one dwarf exists already. The new dwarf needs a frame before its
        // hat slot is read. The bound of 50 turns an endless search into a failure.
        for (int i = 2; dwarf.GetComponent<SkeletonAnimation>()!.Skeleton.FindSlot("hat1")!.AttachmentName is null; i++)
        {
            Assert.True(i < 50, "some dwarf wears a hat");
            EngineObject.Destroy(dwarf.GameObject);
            dwarf = Enemies.EnemyFixture.Make<Dwarf>("Dwarf", pool: i);
            host.RunFrame();
        }
        var hat = HitFixture.Part(dwarf, "HatCollider");
        Assert.True(hat.GetComponent<Collider2D>()!.Enabled);
        var spear = HitFixture.Spear(host, hat.Transform.Position);
        HitFixture.Hit(host, spear, hat);
        Assert.False(dwarf.isDead);
        Assert.Equal(1.1f, GM.Instance.getMultiplikator());
        // As with a head shot, the step comes first: 300 x 1.1 = 330.
        Assert.Equal(330, HitFixture.Score);
        Assert.Equal(BulletMovement.Stopped, spear.bulletMovement!.state);
        Assert.NotNull(spear.trail);
        // The outcome does not release the trail, so it stays a child of the spear, whereas a
        // landing detaches it.
        Assert.Same(spear.Transform, spear.trail!.Transform.Parent);

        // The spear rides the hat; the hat takes no second spear.
        Assert.Same(hat.Transform, spear.Transform.Parent);
        // With its collider off the hat cannot pay a second time, although the dwarf is still
        // alive.
        Assert.False(hat.GetComponent<Collider2D>()!.Enabled);
        var offset = spear.Transform.Position - dwarf.Transform.Position;
        // Moves only the dwarf. If the spear keeps its distance after a frame, it follows as a
        // child of the hat and adds no flight of its own. The last argument of the check below is
        // an int and means decimal places; a float there would be a tolerance.
        dwarf.Transform.Position += new Vector3(-50f, 0f, 0f);
        host.RunFrame();
        Assert.Equal(offset.X, (spear.Transform.Position - dwarf.Transform.Position).X, 1);
    }

    [Fact]
    public void A_dwarf_drawn_without_a_hat_has_no_hat_collider()
    {
        var host = HitFixture.Level();
        for (int i = 1; i < 50; i++)
        {
            var dwarf = Enemies.EnemyFixture.Make<Dwarf>("Dwarf", pool: i);
            host.RunFrame();
            bool drawn = dwarf.GetComponent<SkeletonAnimation>()!.Skeleton.FindSlot("hat1")!.AttachmentName is not null;
            // Checked for each dwarf on the way, hatted or not, so the loop also proves that a
            // drawn hat has its collider on. It ends at the first bare head.
            Assert.Equal(drawn, HitFixture.Part(dwarf, "HatCollider").GetComponent<Collider2D>()!.Enabled);
            if (!drawn) return;
            EngineObject.Destroy(dwarf.GameObject);
        }
        // Reached only if all 49 dwarfs wore a hat, in which case the bare-headed case was never
        // tested.
        Assert.Fail("some dwarf goes bare-headed");
    }

    [Fact]
    public void A_landing_collapses_the_spear_shows_the_dust_and_counts_a_miss()
    {
        var host = HitFixture.Level();
        // Lifts the multiplier to 1.5 first; from its starting value of 1 the reset by the miss
        // could not be seen.
        GM.Instance.increaseMultiplikator(0.5f);
        var spear = HitFixture.Spear(host, new Vector3(200f, -260f, 0f));
        var floor = HitFixture.Part("Ground", "Floor", "Floor", out _);
        HitFixture.Hit(host, spear, floor);
        // Taken right after the hit, since the name of the glow that follows on track 1 is built
        // from it. The test accepts any of the five collapses and does not pin which one is
        // chosen.
        var collapse = spear.bulletAnimation!.AnimationState.GetCurrent(0)!.Name;
        Assert.Contains(collapse, (string[])["collapse50", "collapse60", "collapse70", "collapse80", "collapse90"]);
        Assert.True(HitFixture.Front(spear).Transform.FindChild("ObstacleParticles")!.GameObject.ActiveSelf);
        Assert.Equal(1f, GM.Instance.getMultiplikator());
        Assert.Equal(1, HUD.Instance!.misses);
        Assert.Equal(0, HitFixture.Score);
        Assert.Null(spear.trail!.Transform.Parent);
        host.RunSeconds(0.5f);
        Assert.Equal(collapse + " glow", spear.bulletAnimation.AnimationState.GetCurrent(1)!.Name);
    }

    [Fact]
    public void A_spear_in_water_slows_and_goes_five_seconds_later()
    {
        var host = HitFixture.Level();
        var spear = HitFixture.Spear(host, new Vector3(200f, -260f, 0f));
        HitFixture.Hit(host, spear, HitFixture.Part("Sea", "Water", "Water", out _));
        Assert.Equal(BulletMovement.InWater, spear.bulletMovement!.state);
        // The two runs bracket the five seconds: the spear is still there at 4.9 and gone at 5.1.
        host.RunSeconds(4.9f);
        Assert.True(spear != null);
        host.RunSeconds(0.2f);
        Assert.True(spear == null);
    }

    [Fact]
    public void The_drawing_order_tags_change_only_the_spears_layer_and_it_strikes_on()
    {
        var host = HitFixture.Level();
        var spear = HitFixture.Spear(host, new Vector3(200f, 100f, 0f));
        HitFixture.Hit(host, spear, HitFixture.Part("Front", "Bush", "ToForeground", out _));
        var r = spear.GetComponent<MeshRenderer>()!;
        Assert.Equal(("Foreground", 2), (r.SortingLayerName, r.SortingOrder));
        Assert.Equal(BulletMovement.Flight, spear.bulletMovement!.state);
        Assert.True(HitFixture.Front(spear).GetComponent<BoxCollider2D>()!.Enabled);
        // The contact is recorded even though it neither scores nor misses.
        Assert.Single(AM.Instance!.hitData);
    }

    [Fact]
    public void A_copys_miss_keeps_the_multiplier_shows_no_miss_and_is_not_recorded()
    {
        var host = HitFixture.Level();
        GM.Instance.increaseMultiplikator(0.5f);
        // The same miss as in the landing test, but from a copy: the multiplier stays at 1.5 where
        // a player's own spear would drop it to 1.
        var spear = HitFixture.Spear(host, new Vector3(200f, -260f, 0f), clone: true);
        HitFixture.Hit(host, spear, HitFixture.Part("Ground", "Floor", "Floor", out _));
        Assert.Equal(1.5f, GM.Instance.getMultiplikator());
        Assert.Equal(0, HUD.Instance!.misses);
        Assert.Empty(AM.Instance!.hitData);
    }

    [Fact]
    public void Outside_play_no_score_or_miss_shows_but_the_hit_is_recorded_and_the_multiplier_moves()
    {
        var host = HitFixture.Level();
        var zombie = Enemies.EnemyFixture.Make<WurstZombie>("WurstZombie");
        host.RunFrame();
        // Leaves play only after the zombie has had its frame. From here the HUD books nothing,
        // while the multiplier and the record do not depend on the state.
        GM.setState("moveStage");
        var spear = HitFixture.Spear(host, HitFixture.Part(zombie, "HeadCollider").Transform.Position);
        HitFixture.Hit(host, spear, HitFixture.Part(zombie, "HeadCollider"));
        Assert.Equal(0, HitFixture.Score);
        Assert.Equal(1.1f, GM.Instance.getMultiplikator());
        Assert.Single(AM.Instance!.hitData);
    }

    [Fact]
    public void The_miss_label_stands_at_the_miss_collider_or_else_at_the_striking_colliders_explosion_point()
    {
        var host = HitFixture.Level();
        var spear = HitFixture.Spear(host, new Vector3(200f, 100f, 0f));
        // Must come before the floor hit: this contact only stores the spear's position as the
        // miss point, and the label is made by the miss that follows.
        spear.ExecuteCollision(HitFixture.Part("Line", "Miss", "MissPoint", out _), HitFixture.Front(spear));
        Assert.Equal(new Vector3(200f, 100f, 0f), spear.missPoint);
        HitFixture.Hit(host, spear, HitFixture.Part("Ground", "Floor", "Floor", out _));
        // The list can hold destroyed or inactive elements, hence the filter. Single also shows
        // that one miss makes one label.
        var label = Assert.Single(HUD.Instance!.elementsToDestroy, e => e != null && e.ActiveSelf && e.Name.StartsWith("MissScore", StringComparison.Ordinal));
        // The label stands about 40 above the stored point: 100 + 40 = 140, within 3.
        Assert.Equal(140f, label!.Transform.Position.Y, 3f);

        // This spear passes no MissPoint, so its miss point has to come from the explosion mark
        // under its front collider.
        var second = HitFixture.Spear(host, new Vector3(600f, -200f, 0f));
        HitFixture.Hit(host, second, HitFixture.Part("Ground", "Floor", "Floor", out _));
        var mark = HitFixture.Front(second).Transform.FindChild("ExplosionParticles")!.Position;
        Assert.Equal(mark, second.missPoint);
    }
}

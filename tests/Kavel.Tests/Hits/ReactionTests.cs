/*
 * Checks how each kind of enemy reacts once a hit has been resolved: wounds, deaths, falls,
 * catches and messages. Each test builds a level, lets the enemy run a frame, sets the state it
 * needs, strikes a part through HitFixture.Hit and reads the enemy's skeleton, position and
 * parent. Enemies come either whole from EnemyFixture or as a hand-made body with a named part
 * and, where needed, a small registered skeleton. Falls are timed by running the host for the
 * seconds that the distance takes.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Hits;

public class ReactionTests
{
    [Fact]
    public void A_giants_first_torso_hit_wounds_it_and_the_second_kills_it()
    {
        var host = HitFixture.Level();
        var giant = Enemies.EnemyFixture.Make<HipsterGiant>("HipsterGiant");
        host.RunFrame();
        var torso = HitFixture.Part(giant, "TorsoCollider");
        var state = giant.enemySkeleton!.AnimationState;
        var slot = giant.enemySkeleton.Skeleton.FindSlot("body blood")!;

        // Each hit needs a spear of its own, since the first one is stopped by the body.
        HitFixture.Hit(host, HitFixture.Spear(host, torso.Transform.Position), torso);
        Assert.False(giant.isDead);
        Assert.Equal("body hit", state.GetCurrent(0)!.Name);
        // The walk is queued behind the hit animation, so the wounded giant goes on by itself when
        // that ends.
        Assert.Equal("walking", state.GetCurrent(0)!.Next!.Name);
        Assert.Equal("blood/body blood 1", slot.AttachmentName);
        Assert.Equal(100, HitFixture.Score);
        // The collider has to survive the wound, otherwise the killing hit below could not land.
        Assert.True(torso.GetComponent<PolygonCollider2D>()!.Enabled);

        HitFixture.Hit(host, HitFixture.Spear(host, torso.Transform.Position), torso);
        Assert.True(giant.isDead);
        Assert.Equal("body death", state.GetCurrent(0)!.Name);
        Assert.Equal("blood/body blood 2", slot.AttachmentName);
        Assert.False(torso.GetComponent<PolygonCollider2D>()!.Enabled);
    }

    [Fact]
    public void A_giants_head_shot_kills_it_with_the_spear_left_visible_in_the_head()
    {
        var host = HitFixture.Level();
        var giant = Enemies.EnemyFixture.Make<ArmorGiant>("ArmorGiant");
        host.RunFrame();
        var head = HitFixture.Part(giant, "HeadCollider");
        var spear = HitFixture.Spear(host, head.Transform.Position);
        HitFixture.Hit(host, spear, head);
        Assert.True(giant.isDead);
        // Giants resolve to the "head-visible" shape, so unlike in a zombie's head shot the spear
        // stays drawn and becomes a child of the head.
        Assert.True(spear.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Same(head.Transform, spear.Transform.Parent);
        // The outcome row of ArmorGiant names no animation; this one is chosen by the giant's own
        // reaction.
        Assert.Equal("headshot death", giant.enemySkeleton!.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal("blood/headshot blood", giant.enemySkeleton.Skeleton.FindSlot("blood")!.AttachmentName);
    }

    [Fact]
    public void An_armoured_giants_shield_takes_the_spear_as_a_miss_and_staggers_it()
    {
        var host = HitFixture.Level();
        var giant = Enemies.EnemyFixture.Make<ArmorGiant>("ArmorGiant");
        host.RunFrame();
        var shield = HitFixture.Part(giant, "ShieldCollider");
        var spear = HitFixture.Spear(host, shield.Transform.Position);
        HitFixture.Hit(host, spear, shield);
        Assert.False(giant.isDead);
        Assert.Equal("armor hit 2", giant.enemySkeleton!.AnimationState.GetCurrent(0)!.Name);
        // The shield hit staggers the giant and yet counts as a miss, although the spear sticks in
        // the shield as it would in a body.
        Assert.Equal(1, HUD.Instance!.misses);
        Assert.Same(shield.Transform, spear.Transform.Parent);
    }

    [Fact]
    public void A_struck_flying_dragon_falls_to_the_floor_and_sinks_on_a_water_stage()
    {
        var host = HitFixture.Level("1.2", 2);
        var dragon = Enemies.EnemyFixture.Make<ShepardDragon>("ShepardDragon");
        host.RunFrame();
        var torso = HitFixture.Part(dragon, "TorsoCollider");
        // Read before the hit, because the fall starts from this height and its length sets how
        // long the test must wait.
        float y = dragon.Transform.Position.Y;
        HitFixture.Hit(host, HitFixture.Spear(host, torso.Transform.Position), torso);
        var state = dragon.enemySkeleton!.AnimationState;
        Assert.Equal("body hit", state.GetCurrent(0)!.Name);
        Assert.Equal("body blood", dragon.enemySkeleton.Skeleton.FindSlot("blood")!.AttachmentName);
        float floor = LevelLayout.GroundY;
        // The fall is timed at 800 units a second, so a drop of 400 would take 0.5 seconds. The
        // 0.85 added below covers the time around the fall itself.
        float d = MathF.Abs(floor - y) / 800f;
        host.RunSeconds(d + 0.85f);
        Assert.Equal(floor, dragon.Transform.Position.Y, 1f);
        // Sinking is looked for only after the skeleton has run out of animations; the bound makes
        // the test fail if that never happens.
        Assert.True(host.RunUntil(() => state.Text == AnimationState.None, 600));
        host.RunSeconds(1f);
        // One second later the body must be 40 to 60 below the floor, a range rather than a point
        // because it is caught in motion or just after it.
        Assert.InRange(floor - dragon.Transform.Position.Y, 40f, 60f);
    }

    [Fact]
    public void A_penguin_on_a_wall_falls_after_its_head_shot_and_lands_2_2_seconds_later()
    {
        var host = HitFixture.Level();
        SkeletonDataAsset.Register(new SkeletonBuilder("TestPinguin").Bone("root")
            .Animation("headshot death wall", 0.4f).Animation("falling wall", 0.3f).Animation("falling ground wall", 0.5f)
            .Animation("body death wall", 0.4f).Animation("headshot death boat", 0.4f).Animation("body death boat", 0.4f));
        var head = HitFixture.Part("PinguinViking_3", "HeadCollider", "Enemy", out var body);
        var skeleton = body.AddComponent<SkeletonAnimation>().Use("TestPinguin");
        var pinguin = body.AddComponent<PinguinViking>();
        body.Transform.Position = new Vector3(300f, 200f, 0f);
        host.RunFrame();
        // Set after the first frame, so that start-up cannot replace it, and before the hit, which
        // reads it.
        pinguin.deathType = "falling";
        HitFixture.Hit(host, HitFixture.Spear(host, head.Transform.Position), head);
        Assert.True(pinguin.isHit);
        Assert.True(pinguin.isDead);
        Assert.Equal("headshot death wall", skeleton.AnimationState.GetCurrent(0)!.Name);
        // At 0.95 seconds the body still hangs at 200, as the death on the wall plays first.
        // Together with the 1.25 below this makes the 2.2 seconds at which it must lie 10 above
        // the ground.
        host.RunSeconds(0.95f);
        Assert.Equal(200f, body.Transform.Position.Y, 1f);
        host.RunSeconds(1.25f);
        Assert.Equal(LevelLayout.GroundY + 10f, body.Transform.Position.Y, 1f);
        Assert.Equal("falling ground wall", skeleton.AnimationState.GetCurrent(0)!.Name);
    }

    [Fact]
    public void A_walrus_struck_in_the_torso_while_sliding_drops_with_the_spear_in_it()
    {
        var host = HitFixture.Level();
        SkeletonDataAsset.Register(new SkeletonBuilder("TestWalrus").Bone("root").Animation("body death slide", 0.5f));
        var torso = HitFixture.Part("DasWalrus_2", "TorsoCollider", "Enemy", out var body);
        body.AddComponent<SkeletonAnimation>().Use("TestWalrus");
        var walrus = body.AddComponent<DasWalrus>();
        body.Transform.Position = new Vector3(300f, 140f, 0f);
        host.RunFrame();
        // The slide has to be set before the hit, because it decides how the walrus dies.
        walrus.state = "slide";
        var spear = HitFixture.Spear(host, torso.Transform.Position);
        HitFixture.Hit(host, spear, torso);
        Assert.Same(torso.Transform, spear.Transform.Parent);
        Assert.Equal("death", walrus.state);
        // The spear keeps the state the walrus was struck in, though the walrus itself has already
        // moved on to "death".
        Assert.Equal("slide", spear.objectiveInfo);
        // The drop is timed at 400 units a second from the height of 140, with 0.75 seconds to
        // spare. The walrus comes to rest 40 above ground level, not on it.
        host.RunSeconds((140f - LevelLayout.GroundY) / 400f + 0.75f);
        Assert.Equal(LevelLayout.GroundY + 40f, body.Transform.Position.Y, 1f);
        // The normalized angle is compared after taking off a full turn: 212 - 360 = -148.
        Assert.Equal(-148f, Utils.NormalizedRotation(body.Transform.EulerAngles.Z) - 360f, 1f);
    }

    [Theory]
    [InlineData("bucket", "fishBucket")]
    [InlineData("alone", "")]
    public void A_caught_fish_rides_on_the_spear(string type, string fact)
    {
        var host = HitFixture.Level();
        var part = HitFixture.Part("FishAlone_5", "Body", "Enemy", out var body);
        var fish = body.AddComponent<FishAlone>();
        host.RunFrame();
        // Changed after the first frame and before the hit, when the spear takes its fact from it;
        // only the bucket fish leaves one.
        fish.type = type;
        var spear = HitFixture.Spear(host, part.Transform.Position);
        HitFixture.Hit(host, spear, part);
        // The parenting is the reverse of a torso hit: the fish becomes a child of the spear, so
        // it moves wherever the spear flies.
        Assert.Same(spear.Transform, body.Transform.Parent);
        Assert.Equal(BulletMovement.InFish, spear.bulletMovement!.state);
        Assert.Equal(fact, spear.objectiveInfo);
        Assert.True(body.GetComponent<FishAlone>()!.isDead);
    }

    [Fact]
    public void A_chicken_dragon_struck_at_its_fish_rides_the_spear_and_steps_the_multiplier()
    {
        var host = HitFixture.Level("4.1", 1);
        var chicken = Enemies.EnemyFixture.Make<ChickenDragon>("ChickenDragon");
        chicken.Transform.Position = new Vector3(300f, 300f, 0f);
        host.RunFrame();
        var fish = HitFixture.Part(chicken, "FishCollider");
        var spear = HitFixture.Spear(host, fish.Transform.Position);
        HitFixture.Hit(host, spear, fish);
        Assert.Same(spear.Transform, chicken.Transform.Parent);
        Assert.Equal("chickenDragonAir", spear.objectiveInfo);
        // This catch steps the multiplier, which the plain fish's outcome does not.
        Assert.Equal(1.1f, GM.Instance.getMultiplikator());
        // The dragon's animations are cleared, so it hangs still on the spear instead of flying
        // on.
        Assert.Equal(AnimationState.None, chicken.enemySkeleton!.AnimationState.Text);
    }

    /// <summary>
    /// The disco baron receives the same "IceBaronHit" message as the ice baron. The probe sits on
    /// the body, so it shows that the message goes to the enemy and not to the struck part.
    /// </summary>
    [Theory]
    [InlineData("IceBaron_1", "TorsoCollider", true)]
    [InlineData("DiscoBaron_1", "HeadCollider", true)]
    [InlineData("DiscoBaron_1", "ShieldCollider", false)]
    public void Barons_are_told_of_every_hit_but_the_disco_barons_shield(string name, string part, bool told)
    {
        var host = HitFixture.Level();
        var o = HitFixture.Part(name, part, "Enemy", out var body);
        var probe = body.AddComponent<MessageProbe>();
        host.RunFrame();
        HitFixture.Hit(host, HitFixture.Spear(host, o.Transform.Position), o);
        Assert.Equal(told, probe.received.Contains("IceBaronHit"));
    }

    /// <summary>
    /// Place and part choose the death. On stage 4 of "2.1" a head shot tilts the zombie to -30 at
    /// 5765, falling backward, and at 6265 with the plain animation, but leaves it alone at 5965; a
    /// torso hit at 5565 sets it level and sends it forward. The "1.2" row shows that elsewhere
    /// nothing is changed.
    /// </summary>
    [Theory]
    [InlineData("2.1", 4, 5765f, "HeadCollider", "headshot death backward", -30f)]
    [InlineData("2.1", 4, 5965f, "HeadCollider", "headshot death", -10f)]
    [InlineData("2.1", 4, 6265f, "HeadCollider", "headshot death", -30f)]
    [InlineData("2.1", 4, 5565f, "TorsoCollider", "body death forward", 0f)]
    [InlineData("2.1", 4, 5965f, "TorsoCollider", "body death", -10f)]
    [InlineData("1.2", 1, 5400f, "HeadCollider", "headshot death", -10f)]
    public void The_zombie_of_the_sloped_stage_dies_facing_the_slope(string level, int stage, float x, string part, string animation, float tilt)
    {
        var host = HitFixture.Level(level, stage);
        var zombie = Enemies.EnemyFixture.Make<WurstZombie>("WurstZombie");
        host.RunFrame();
        // Stops the zombie's running movement, which would otherwise carry it away from the x that
        // the row is about.
        Tween.CancelAll(zombie.GameObject);
        zombie.Transform.Position = new Vector3(x, 100f, 0f);
        // A mark to recognise an untouched rotation by. The last check adds 180 before normalizing
        // and takes it off afterwards, so this tilt reads as -10 and not as 350.
        zombie.Transform.EulerAngles = new Vector3(0f, 0f, -10f);
        var o = HitFixture.Part(zombie, part);
        HitFixture.Hit(host, HitFixture.Spear(host, o.Transform.Position), o);
        Assert.Equal(animation, zombie.enemySkeleton!.AnimationState.GetCurrent(0)!.Name);
        // It was tilted by -10 before; unchanged means still -10.
        Assert.Equal(tilt, Utils.NormalizedRotation(zombie.Transform.EulerAngles.Z + 180f) - 180f, 1f);
    }

    [Fact]
    public void A_spinning_eye_is_told_of_a_head_shot()
    {
        var host = HitFixture.Level();
        var head = HitFixture.Part("SpinningEye_1", "HeadCollider", "Enemy", out var body);
        // On the body, not on the head: the eye as a whole is told, whichever part was struck.
        var probe = body.AddComponent<MessageProbe>();
        host.RunFrame();
        HitFixture.Hit(host, HitFixture.Spear(host, head.Transform.Position), head);
        Assert.Contains("EyeHit", probe.received);
    }
}

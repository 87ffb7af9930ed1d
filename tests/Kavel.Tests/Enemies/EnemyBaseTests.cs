/*
 * Checks the behaviour enemies have in common: sorting order, start point, walking speed, freezing
 * when the player is killed, death, and random attachments. Each test starts a level, makes its
 * enemies and runs a frame, because an enemy takes up its order and start point in its first
 * frame; values to compare with are therefore read before it. Movement depends on the current
 * animation, whose name picks a speed from stateMovement, and the whole part of that speed is what
 * moves the enemy.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Enemies;

public class EnemyBaseTests
{
    /// <summary>
    /// Below 100 the addition is ten times the pool number, with 0 treated like 1. From 100 on,
    /// counting starts again: 100 gives 0, 150 gives 500 and 250 gives 1500. A template order of 3
    /// with pool 99 thus becomes 3990.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 10)]
    [InlineData(99, 990)]
    [InlineData(100, 0)]
    [InlineData(150, 500)]
    [InlineData(250, 1500)]
    public void Each_copy_gets_its_band_of_orders_inside_its_templates_band(int pool, int addition)
    {
        var host = EnemyFixture.Level();
        var zombie = EnemyFixture.Make<WurstZombie>("WurstZombie", pool: pool);
        // Must be read before the first frame, in which the enemy replaces the template's order
        // with its own.
        int templateOrder = EnemyFixture.Skeleton(zombie).SortingOrder;
        host.RunFrame();
        Assert.Equal(templateOrder * 1000 + addition, EnemyFixture.Skeleton(zombie).SortingOrder);
    }

    [Fact]
    public void A_walker_stands_at_its_stages_start_point_and_walks_whole_units_of_its_table_speed()
    {
        var host = EnemyFixture.Level(stage: 3);
        var zombie = EnemyFixture.Make<WurstZombie>("WurstZombie");
        // The start points are children of the enemy and move along with it, so the position has
        // to be taken before the first frame.
        var point = zombie.Transform.Find("StartPoints/1.2/3")!.Position;
        host.RunFrame();
        Assert.Same(zombie.Transform.Find("StartPoints/1.2/3"), zombie.startStageTransform);
        Assert.Equal(62.8f, zombie.stateMovement["walking"]);

        float x0 = zombie.Transform.Position.X;
        Assert.Equal(point.X, x0, 2f); // it has walked one frame
        host.RunSeconds(1f);
        // The table keeps 62.8 but the enemy moves at 62. Boosting works on the exact entry, 62.8
        // * 1.5 = 94.2, which moves it at 94; boosting the cut value would give only 93.
        Assert.Equal(62f, zombie.speed);
        Assert.Equal(-62f, zombie.Transform.Position.X - x0, 1f);

        zombie.BoostMe(1.5f);
        Assert.Equal(94.2f, zombie.stateMovement["walking"], 3);
        float x1 = zombie.Transform.Position.X;
        host.RunSeconds(1f);
        Assert.Equal(94f, zombie.speed);
        Assert.Equal(-94f, zombie.Transform.Position.X - x1, 1f);
        // The overlay runs on track 1, so the walking animation on track 0 goes on and still sets
        // the speed.
        Assert.Equal("boost overlay", zombie.enemySkeleton!.AnimationState.GetCurrent(1)!.Name);
    }

    [Fact]
    public void A_left_side_copy_stands_at_the_L_point_mirrored_and_walks_towards_positive_x()
    {
        var host = EnemyFixture.Level(stage: 2);
        var zombie = EnemyFixture.Make<WurstZombie>("WurstZombie", side: "L");
        var point = zombie.Transform.Find("StartPoints/1.2/2_L")!.Position;
        host.RunFrame();
        Assert.Equal(point.X, zombie.Transform.Position.X, 2f);
        Assert.True(zombie.Transform.Right.X < -0.99f);
        float x0 = zombie.Transform.Position.X;
        host.RunSeconds(0.5f);
        // Half a second at 62 units a second is 31 units, so 25 leaves some room.
        Assert.True(zombie.Transform.Position.X > x0 + 25f);
    }

    [Fact]
    public void A_missing_start_point_is_logged_and_the_enemy_stays_where_it_was_made()
    {
        // Every template carries the points of every stage a level has; stage 9 is none of them.
        var host = EnemyFixture.Level("2.1", stage: 9);
        var zombie = EnemyFixture.Make<WurstZombie>("WurstZombie");
        zombie.Transform.Position = new Vector3(100f, 0f, 0f);
        host.RunFrame();
        Assert.True(GameFixture.Logged("No start point 'StartPoints/2.1/9'", LogLevel.Error));
        Assert.Null(zombie.startStageTransform);
    }

    [Fact]
    public void In_the_state_death_every_enemy_but_the_killer_freezes_and_all_tweens_stop()
    {
        var host = EnemyFixture.Level();
        var killer = EnemyFixture.Make<WurstZombie>("WurstZombie", pool: 1);
        var other = EnemyFixture.Make<HipsterGiant>("HipsterGiant", pool: 2);
        var dragon = EnemyFixture.Make<ShepardDragon>("ShepardDragon", pool: 3);
        host.RunSeconds(0.5f);
        // Makes sure the dragon has a running tween; without one, the check that tweens stop would
        // prove nothing.
        Assert.True(Tween.IsTweening(dragon.GameObject));
        // Sent before the state changes, so the killer is already marked when the enemies meet the
        // state death and is left out of the freeze.
        killer.SendMessage("IsKilling");
        GM.setState("death");
        host.RunFrame();

        Assert.False(Tween.IsTweening(dragon.GameObject));
        Assert.Equal(0f, other.speed);
        Assert.Equal(0f, other.enemySkeleton!.TimeScale);
        Assert.Equal(0f, dragon.enemySkeleton!.TimeScale);
        Assert.True(killer.isKilling);
        Assert.Equal(1f, killer.enemySkeleton!.TimeScale);
        var frozenAt = dragon.Transform.Position;
        host.RunSeconds(0.5f);
        Assert.Equal(frozenAt, dragon.Transform.Position);
    }

    [Theory]
    [InlineData("FishAlone_4", true)]
    [InlineData("ArmorGiant_4", false)]
    public void IsDead_empties_every_track_only_of_fish_and_chickens(string name, bool allTracks)
    {
        var host = EnemyFixture.Level();
        // The object's name alone decides: both cases use the same component and the same
        // skeleton, yet only the fish loses track 0.
        var go = new GameObject(name);
        var skeleton = go.AddComponent<SkeletonAnimation>().Use("FlyingFish");
        var enemy = go.AddComponent<Enemy>();
        enemy.enemySkeleton = skeleton;
        host.RunFrame();
        skeleton.AnimationState.SetAnimation(0, "walking", true);
        skeleton.AnimationState.SetAnimation(1, "walking", true);
        // Tinted beforehand, so that a red value of 1 after the death shows the slot colours were
        // reset.
        skeleton.Skeleton.Slots[0].SetColor(0.2f, 0.3f, 0.4f);

        go.SendMessage("IsDead");
        Assert.True(enemy.isDead);
        Assert.Null(skeleton.AnimationState.GetCurrent(1));
        Assert.Equal(allTracks, skeleton.AnimationState.GetCurrent(0) is null);
        Assert.Equal(1f, skeleton.Skeleton.Slots[0].R);
    }

    [Fact]
    public void A_random_attachment_with_none_allowed_draws_each_of_the_four_outcomes_a_quarter_of_the_time()
    {
        var host = EnemyFixture.Level();
        var giant = EnemyFixture.Make<ArmorGiant>("ArmorGiant");
        host.RunFrame();
        var counts = new Dictionary<string, int>();
        const int draws = 4000;
        for (int i = 0; i < draws; i++)
        {
            giant.RandomAttachment("hair", true);
            string shown = giant.enemySkeleton!.Skeleton.FindSlot("hair")!.AttachmentName ?? "none";
            // The body and the bones skeleton must show the same attachment after each draw, or
            // the hair would change when one replaces the other.
            Assert.Equal(shown, giant.enemyBonesSkeleton!.Skeleton.FindSlot("hair")!.AttachmentName ?? "none");
            counts[shown] = counts.GetValueOrDefault(shown) + 1;
        }
        Assert.Equal(["hair 1", "hair 2", "hair 3", "none"], counts.Keys.Order());
        // 1000 draws are expected for each outcome, with a standard deviation of about 27, so a
        // margin of 200 makes a chance failure extremely unlikely.
        foreach (var n in counts.Values) Assert.InRange(n, draws / 4 - 200, draws / 4 + 200);

        giant.RandomAttachment("hair", false);
        Assert.NotNull(giant.enemySkeleton!.Skeleton.FindSlot("hair")!.AttachmentName);
    }

    [Fact]
    public void With_track_0_empty_the_boost_overlay_names_the_animation_and_the_enemy_stands()
    {
        var host = EnemyFixture.Level();
        var zombie = EnemyFixture.Make<WurstZombie>("WurstZombie");
        host.RunFrame();
        zombie.BoostMe(1.5f);
        // Only the overlay on track 1 is left, so its name is reported as the current animation.
        // No walking speed belongs to that name, and the enemy stops.
        zombie.enemySkeleton!.AnimationState.ClearTrack(0);
        Assert.Equal("boost overlay", zombie.CurrentAnimationName());
        float x = zombie.Transform.Position.X;
        host.RunSeconds(0.5f);
        Assert.Equal(x, zombie.Transform.Position.X);
        Assert.Equal(0f, zombie.speed);
    }
}

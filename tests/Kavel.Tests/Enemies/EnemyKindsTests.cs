/*
 * Checks how single enemy kinds walk, fall, fly and die over time. Each test opens a scene with
 * EnemyFixture.Level, which keeps the spawner off, makes a copy with EnemyFixture.Make and then
 * advances the host before it reads positions, states and animations. A copy's set-up runs on its
 * next frame, so a position or speed given before that frame is already there when set-up runs.
 * Many waits are worked out from the skeleton's animation lengths or the enemy's own step time,
 * and stop just before or just after the moment under test.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Enemies;

public class EnemyKindsTests
{
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void A_dead_sailor_giant_sinks_on_a_water_stage_once_its_death_animation_ended(int stage, bool water)
    {
        var host = EnemyFixture.Level("1.2", stage);
        var giant = EnemyFixture.Make<SailorGiant>("SailorGiant");
        host.RunFrame();
        giant.SendMessage("IsDead");
        // The test sets the death animation itself, so the waits below can be measured from a
        // known start and length.
        giant.enemySkeleton!.AnimationState.SetAnimation(0, "body death", false);
        float y0 = giant.Transform.Position.Y;
        // Stops 0.1 s short of the animation's end. The height must still be exactly y0, which
        // shows that the death alone does not start the sinking.
        host.RunSeconds(giant.enemySkeleton.AnimationState.GetDuration("body death") - 0.1f);
        Assert.Equal(y0, giant.Transform.Position.Y);
        float x = giant.Transform.Position.X;
        // Of these 1.1 s the first 0.1 s finishes the animation and about 1 s is left for sinking.
        // At 50 units a second that gives about 50, the middle of the range from 45 to 55 checked
        // below.
        host.RunSeconds(1.1f);
        Assert.Equal(x, giant.Transform.Position.X);
        if (!water)
        {
            Assert.Equal(y0, giant.Transform.Position.Y);
            return;
        }
        Assert.InRange(y0 - giant.Transform.Position.Y, 45f, 55f);
        // Waits for the rest of the way down to -1200 at 50 units a second, with 0.2 s to spare.
        // From a height of -300, for example, that is 900 / 50 + 0.2 = 18.2 s.
        host.RunSeconds((giant.Transform.Position.Y + 1200f) / 50f + 0.2f);
        // The variable still holds its reference, so only the engine's own equality can make a
        // removed object equal to null. Assert.Null looks at the bare reference and would fail
        // here.
        Assert.True(giant == null);
    }

    [Fact]
    public void A_dwarf_boosted_mid_step_ends_that_step_at_the_old_pace_and_steps_faster_after()
    {
        var host = EnemyFixture.Level();
        var dwarf = EnemyFixture.Make<Dwarf>("Dwarf");
        host.RunFrame();
        // The rule about boosts concerns steps made by tweens, so the test first makes sure that
        // this kind moves that way.
        Assert.True(dwarf.tweenMovement);
        float start = dwarf.Transform.Position.X;
        host.RunSeconds(dwarf.walkingTime * 0.5f);
        dwarf.BoostMe(1.5f);
        // Stops 0.02 s before the end of the step at its old pace. Had the boost changed the
        // running step, its second half would have been over after a third of walkingTime.
        host.RunSeconds(dwarf.walkingTime * 0.5f - 0.02f);
        // The first step is still under way at its old length of time.
        Assert.InRange(start - dwarf.Transform.Position.X, 30f, 40f);
        // Carries the dwarf 0.01 s past the end of the first step, so afterFirst is read where the
        // second step begins.
        host.RunSeconds(0.03f);
        float afterFirst = dwarf.Transform.Position.X;
        Assert.Equal(1.5f, dwarf.enemySkeleton!.TimeScale, 3);
        // walkingDistance is negative for this walk to the left, so its negation is the ground
        // covered. With a distance of -35, say, the range allows 34.5 to 37, the upper slack being
        // for the start of the following step.
        host.RunSeconds(dwarf.walkingTime / 1.5f);
        // A whole step in two thirds of the time (the next step has only just begun).
        Assert.InRange(afterFirst - dwarf.Transform.Position.X, -dwarf.walkingDistance - 0.5f, -dwarf.walkingDistance + 2f);
    }

    [Fact]
    public void A_chicken_dragon_falling_on_4_1_1_lands_after_one_second_two_above_the_floor_and_walks()
    {
        var host = EnemyFixture.Level("4.1", 1);
        var chicken = EnemyFixture.Make<ChickenDragon>("ChickenDragon");
        // The place is given before the first frame, so the set-up finds the dragon high above the
        // floor and the fall starts from there.
        chicken.Transform.Position = new Vector3(300f, 300f, 0f);
        host.RunFrame();
        Assert.Equal("air", chicken.state);
        // The parts that can be hit change with the state: the fish part is on and the head part
        // off in the air, and the landing swaps them.
        Assert.True(chicken.Transform.Find("FishCollider")!.GameObject.ActiveSelf);
        Assert.False(chicken.Transform.Find("HeadCollider")!.GameObject.ActiveSelf);
        // The fall takes one second, and the extra 0.02 s lets the frame that ends it run.
        host.RunSeconds(1.02f);
        Assert.Equal("walking", chicken.state);
        Assert.Equal(LevelLayout.GroundY + 2f, chicken.Transform.Position.Y, 1f);
        Assert.True(chicken.Transform.Find("HeadCollider")!.GameObject.ActiveSelf);
        Assert.False(chicken.Transform.Find("FishCollider")!.GameObject.ActiveSelf);
        host.RunSeconds(1f);
        // "walking" is minus its speed: it walks along its right axis.
        Assert.True(chicken.Transform.Position.X > 300f + 20f);
    }

    [Fact]
    public void A_chicken_dragon_killed_in_the_air_never_lands()
    {
        var host = EnemyFixture.Level("4.1", 1);
        var chicken = EnemyFixture.Make<ChickenDragon>("ChickenDragon");
        chicken.Transform.Position = new Vector3(300f, 300f, 0f);
        host.RunFrame();
        chicken.SendMessage("IsDead");
        // Longer than the one second a fall takes, so a landing that the death had not cancelled
        // would have changed the state by now.
        host.RunSeconds(1.5f);
        Assert.Equal("air", chicken.state);
    }

    [Fact]
    public void A_chicken_dragon_elsewhere_stands_where_it_was_put()
    {
        var host = EnemyFixture.Level("1.2", 1);
        var chicken = EnemyFixture.Make<ChickenDragon>("ChickenDragon");
        chicken.Transform.Position = new Vector3(300f, -260f, 0f);
        host.RunSeconds(1f);
        // The state stays empty here and the position is compared exactly, so even a small drift
        // within the second would fail.
        Assert.Equal("", chicken.state);
        Assert.Equal(new Vector3(300f, -260f, 0f), chicken.Transform.Position);
    }

    [Fact]
    public void The_red_baron_walks_only_during_his_walking_entries_and_cycles_for_ever()
    {
        var host = EnemyFixture.Level();
        var baron = EnemyFixture.Make<RedBaron>("RedBaron");
        baron.speed = 40f;
        host.RunFrame();
        var state = baron.enemySkeleton!.AnimationState;
        float walk = state.GetDuration("walking"), stand1 = state.GetDuration("standing 1"), stand2 = state.GetDuration("standing 2");
        float x0 = baron.Transform.Position.X;
        // Ends 0.05 s before the walk does. With a walk of 1 s he would have gone 0.95 × 40 = 38
        // units to the left.
        host.RunSeconds(walk - 0.05f);
        Assert.Equal(-40f * (walk - 0.05f), baron.Transform.Position.X - x0, 2f);
        host.RunSeconds(0.1f);
        Assert.Equal("standing 1", state.GetCurrent(0)!.Name);
        float x1 = baron.Transform.Position.X;
        // Runs from 0.05 s after the start of "standing 1" to 0.05 s before its end, so the exact
        // comparison of x covers only time spent standing.
        host.RunSeconds(stand1 - 0.1f);
        Assert.Equal(x1, baron.Transform.Position.X);
        // Passes the last 0.05 s of "standing 1", a whole walk and the whole of "standing 2", and
        // ends 0.05 s into the next walk. That closes the cycle of walking, standing 1, walking,
        // standing 2.
        host.RunSeconds(walk + stand2 + 0.1f);
        Assert.Equal("walking", state.GetCurrent(0)!.Name);
    }

    [Fact]
    public void A_zombie_on_3_1_2_moves_to_its_stop_and_never_walks_there()
    {
        var host = EnemyFixture.Level("3.1", 2);
        var zombie = EnemyFixture.Make<WurstZombie>("WurstZombie");
        zombie.Transform.Position = new Vector3(2600f, -260f, 0f);
        // Its way to the stop passes the hero, who would be killed on the way.
        host.RunFrame();
        Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        host.RunSeconds(6.2f);
        Assert.Equal(new Vector3(1398f, -193f, 0f), zombie.Transform.Position);
        // One more second at the stop, with an exact comparison, shows that no walk takes over
        // once the move has ended.
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(1398f, -193f, 0f), zombie.Transform.Position);
    }

    [Fact]
    public void A_zombie_on_3_1_4_walks_while_it_follows_its_move()
    {
        var host = EnemyFixture.Level("3.1", 4);
        var zombie = EnemyFixture.Make<WurstZombie>("WurstZombie");
        zombie.Transform.Position = new Vector3(6000f, 386f, 0f);
        host.RunSeconds(6.2f);
        // The move ends at its target, the walk then carries it on.
        Assert.True(zombie.Transform.Position.X < 5524f);
        Assert.Equal(386f, zombie.Transform.Position.Y, 1f);
    }

    [Theory]
    [InlineData("6.2", 3, 7f)]
    [InlineData("1.2", 1, 5f)]
    public void The_flying_dragon_flies_its_curve_in_seven_seconds_on_the_slow_stages_and_five_elsewhere(string level, int stage, float seconds)
    {
        var host = EnemyFixture.Level(level, stage);
        var dragon = EnemyFixture.Make<ShepardDragon>("ShepardDragon");
        host.RunFrame();
        // Its curve ends beside the hero; out of reach he cannot die and freeze it before it ends.
        Utils.Player!.Transform.Position += new Vector3(0f, 5000f, 0f);
        Assert.True(Tween.IsTweening(dragon.GameObject));
        // For the slow stage this looks at 6.8 s and then at 7.1 s, elsewhere at 4.8 s and 5.1 s,
        // so the end of the curve is pinned between the two looks.
        host.RunSeconds(seconds - 0.2f);
        Assert.True(Tween.IsTweening(dragon.GameObject));
        host.RunSeconds(0.3f);
        Assert.False(Tween.IsTweening(dragon.GameObject));
    }
}

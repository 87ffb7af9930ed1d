/*
 * Follows a boost through its life: it is made closed, opened by StartBoost, speeds up the enemies
 * that touch it, and ends with BoostHit. The first tests place boosts themselves with MakeBoost,
 * while the later ones wait for a disco ball or the snake mech to make them. GM's activeObstacles
 * and boostOnStage tell whether a boost holds the stage. Time moves only when the host runs
 * frames, so the tests step to just before or just after an event, often by durations read from
 * the animations.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Enemies;

/// <summary>Notes "BoostDestroyed" on a stand-in carrier.</summary>
sealed class CarrierProbe : Behaviour
{
    /// <summary>
    /// A count and not a flag, so that a second message for the same boost would show up as 2.
    /// </summary>
    public int boostsDestroyed;
    public void BoostDestroyed() => boostsDestroyed++;
}

public class BoostTests
{
    static Boost MakeBoost(Vector3 at)
    {
        var template = Resources.Load<GameObject>(EnemyTemplates.PathOf(EnemyTemplates.BoostPath))!;
        var copy = EngineObject.Instantiate(template, at, Quaternion.Identity);
        var boost = copy.GetComponent<Boost>()!;
        // Enabled by hand, so the copy runs from the next frame whatever state the template's
        // component is in.
        boost.Enabled = true;
        return boost;
    }

    /// <summary>
    /// Gives the name on track 0, or AnimationState.None when the track is empty, so a comparison
    /// fails with a readable name and not with a null reference.
    /// </summary>
    static string Track(SkeletonAnimation s) => s.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None;

    [Fact]
    public void A_boost_holds_the_stage_from_its_first_frame_and_an_opened_one_boosts_each_passing_enemy_once()
    {
        var host = EnemyFixture.Level("1.2", 1);
        var zombie = EnemyFixture.Make<WurstZombie>("WurstZombie");
        host.RunFrame();
        // Read before the boost is met, because boosting multiplies the table entry itself and the
        // unboosted speed could not be read afterwards.
        float walking = zombie.stateMovement["walking"];
        // The boost stands 60 units ahead, since a right-side zombie walks towards negative x.
        var boost = MakeBoost(zombie.Transform.Position - new Vector3(60f, 0f, 0f));
        host.RunFrame();
        Assert.Equal(1, GM.Current!.activeObstacles);
        Assert.True(GM.Current.boostOnStage);
        // The order follows the same banding as for enemies: a base order of 15 times 1000, plus
        // 10 within the band.
        Assert.Equal(15 * 1000 + 10, boost.GetComponent<MeshRenderer>()!.SortingOrder);
        // Closed, it neither boosts nor can be hit.
        host.RunSeconds(1.5f);
        Assert.False(zombie.boosted);

        // Puts the zombie 120 units to the right of the boost, so that it has to walk through it
        // after the opening.
        zombie.Transform.Position = boost.Transform.Position + new Vector3(120f, 0f, 0f);
        boost.StartBoost();
        Assert.True(boost.GetComponent<PolygonCollider2D>()!.Enabled);
        // The extra 0.05 seconds step just past the end of the opening animation, as boostOn is
        // expected only from then on.
        host.RunSeconds(boost.boostAnimation!.AnimationState.GetDuration("powerup open") + 0.05f);
        Assert.True(boost.boostOn);
        Assert.Equal("powerup on", Track(boost.boostAnimation));
        Assert.True(host.RunUntil(() => zombie.boosted, 300), "the zombie walks through the open boost");
        Assert.Equal(walking * Boost.BoostFactor, zombie.stateMovement["walking"], 2);
        Assert.True(boost.boostParticles!.ActiveSelf);
        // Once only: a second touch changes nothing.
        host.RunSeconds(2f);
        Assert.Equal(walking * Boost.BoostFactor, zombie.stateMovement["walking"], 2);
    }

    [Theory]
    [InlineData("1.2", 1, false, 0)]
    [InlineData("1.2", 1, true, 0)]
    [InlineData("3.2", 2, false, 0)]
    public void A_shot_boost_ends_its_obstacle_once_tells_its_carrier_and_goes_after_two_and_a_half_seconds(string level, int stage, bool byPower, int obstaclesAfter)
    {
        var host = EnemyFixture.Level(level, stage);
        // Only the boosts made here: the stage's snake mech would spit its own.
        GameObject.Find("SnakeMech")?.SetActive(false);
        var carrier = new GameObject("Carrier").AddComponent<CarrierProbe>();
        var boost = MakeBoost(new Vector3(100f, LevelLayout.GroundY, 0f));
        var other = MakeBoost(new Vector3(400f, LevelLayout.GroundY, 0f));
        boost.source = carrier.GameObject;
        host.RunFrame();
        int before = GM.Current!.activeObstacles;
        // On stage 2 of level 3.2 boosts are not counted as obstacles, so the count stays 0. On
        // 1.2 it goes from 2 to 1 with the first boost shot and to 0 with the other.
        Assert.Equal(level == "3.2" ? 0 : 2, before);
        boost.StartBoost();
        host.RunFrame();
        // Struck twice in one frame: one obstacle fewer, one message.
        boost.BoostHit(byPower);
        boost.BoostHit(byPower);
        Assert.Equal(level == "3.2" ? 0 : 1, GM.Current.activeObstacles);
        Assert.Equal(1, carrier.boostsDestroyed);
        Assert.False(boost.GetComponent<PolygonCollider2D>()!.Enabled);
        // A direct shot plays the death animation, while a boost ended by a power keeps its
        // opening animation on the track.
        Assert.Equal(byPower ? "powerup open" : "powerup death", Track(boost.boostAnimation!));
        // 2.4 and then 2.6 seconds after the hit enclose the removal at two and a half.
        host.RunSeconds(2.4f);
        Assert.True(boost != null);
        host.RunSeconds(0.2f);
        // The variable still holds a reference. The engine's own equality makes a destroyed object
        // equal to null, so Assert.Null would not notice the removal.
        Assert.True(boost == null);
        // The other boost still lives: the flag stays up and its obstacle still counts.
        Assert.True(GM.Current.boostOnStage);
        other.BoostHit(false);
        host.RunSeconds(2.6f);
        Assert.False(GM.Current.boostOnStage);
        Assert.Equal(obstaclesAfter, GM.Current.activeObstacles);
    }

    [Fact]
    public void A_disco_ball_over_its_stage_drops_a_boost_keeps_dancing_while_it_lives_and_opens_again_once_it_is_shot()
    {
        var host = EnemyFixture.Level("2.2", 1);
        var ball = GameObject.Find("DiscoBall_2.2_1")!.GetComponent<DiscoBall>()!;
        var skeleton = ball.GetComponent<SkeletonAnimation>()!;
        host.RunFrame();
        Assert.Equal(DiscoBall.Dance, Track(skeleton));
        Assert.True(host.RunUntil(() => ball.boost != null, 400));
        var boost = ball.boost!;
        Assert.Same(ball.instantiatePoint, boost.Transform.Parent);
        // boostAnimation can still be null right after the boost is made, so the component is
        // looked up directly in that case.
        Assert.Equal("powerup off", Track(boost.boostAnimation ?? boost.GetComponent<SkeletonAnimation>()!));
        Assert.True(host.RunUntil(() => ball.boostReleased, 200));
        Assert.Null(boost.Transform.Parent);
        host.RunSeconds(0.45f);
        Assert.Equal(LevelLayout.GroundY + 12f, boost.Transform.Position.Y, 1f);
        Assert.Equal("powerup open", Track(boost.boostAnimation!));
        // While it lives the ball only dances.
        host.RunSeconds(8f);
        Assert.Same(boost, ball.boost);
        Assert.Equal(DiscoBall.Dance, Track(skeleton));
        boost.BoostHit(false);
        // No frame runs between the hit and this check, so the boost must report to its ball
        // within BoostHit itself.
        Assert.False(ball.boostReleased);
        Assert.True(host.RunUntil(() => ball.boost != boost, 400));
    }

    [Fact]
    public void A_disco_ball_elsewhere_dances_and_never_opens()
    {
        // The ball belongs to stage 1, but the level is started on stage 2.
        var host = EnemyFixture.Level("2.2", 2);
        var ball = GameObject.Find("DiscoBall_2.2_1")!.GetComponent<DiscoBall>()!;
        host.RunSeconds(10f);
        Assert.Null(ball.boost);
        Assert.Equal(DiscoBall.Dance, Track(ball.GetComponent<SkeletonAnimation>()!));
    }

    [Fact]
    public void The_snake_mech_makes_a_boost_and_a_trigger_after_two_working_loops_spits_the_boost_after_four_and_stops_when_the_trigger_is_shot()
    {
        var host = EnemyFixture.Level("3.2", 2);
        var mech = GameObject.Find("SnakeMech")!.GetComponent<SnakeMech>()!;
        var skeleton = mech.GetComponent<SkeletonAnimation>()!;
        host.RunFrame();
        float start = skeleton.AnimationState.GetDuration("start"), working = skeleton.AnimationState.GetDuration("working");
        // (time, boost, trigger, state): nothing until the second working loop has ended.
        host.RunSeconds(start + working * 2f - 0.1f);
        // This is 0.1 seconds before the second working loop ends; the next 0.2 seconds carry the
        // mech past it.
        Assert.Null(mech.boost);
        host.RunSeconds(0.2f);
        Assert.NotNull(mech.boost);
        Assert.NotNull(mech.trigger);
        Assert.Same(mech.trigger!.GetComponent<TriggerUniversal>()!.source, mech.GameObject);
        // The mech drops its own reference when it starts shooting, so this one is kept to check
        // later that the trigger object is really destroyed.
        var trigger = mech.trigger;
        host.RunSeconds(working * 2f);
        Assert.Equal("shooting", Track(skeleton));
        Assert.Null(mech.trigger);
        Assert.True(host.RunUntil(() => mech.boostReleased, 120));
        Assert.True(mech.boost!.GetComponent<PolygonCollider2D>()!.Enabled);
        host.RunSeconds(0.6f);
        Assert.True(trigger == null);
        // On this stage the boost holds nothing.
        Assert.Equal(0, GM.Current!.activeObstacles);
        // While it lives no new boost comes.
        var first = mech.boost;
        // Four loops and a second would be long enough for another boost if the living one did not
        // hold it back.
        host.RunSeconds(working * 4f + 1f);
        Assert.Same(first, mech.boost);
        Assert.Equal("working", Track(skeleton));

        mech.TriggerHit();
        Assert.Equal("stop", Track(skeleton));
        first!.BoostHit(false);
        // Six loops and three seconds outlast both the removal of the shot boost and the time a
        // new one would need. A destroyed boost also counts as null here.
        host.RunSeconds(working * 6f + 3f);
        Assert.True(mech.boost == null);
    }
}

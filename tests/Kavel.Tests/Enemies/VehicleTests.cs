/*
 * Drives the balloon and the boat through a headless game and checks how they enter, move, lose
 * their crew and leave. A test loads a level stage through EnemyFixture.Level, makes the vehicle
 * and runs one frame before it reads anything, because positions and riders are checked only after
 * that frame. It then calls the vehicle's own methods or hits a rider, advances game time with the
 * host and compares the new state with values saved beforehand. All but the laser burn test move
 * the hero away first, since that one needs him in reach.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Enemies;

public class VehicleTests
{
    /// <summary>
    /// Falls back to AnimationState.None on an empty track, so a comparison with an animation name
    /// fails as an assertion instead of throwing.
    /// </summary>
    static string Track(SkeletonAnimation s, int track = 0) => s.AnimationState.GetCurrent(track)?.Name ?? AnimationState.None;

    /// <summary>
    /// Single makes this throw when the vehicle has no rider of that number or has two, so a
    /// wrongly built crew fails here and not in a later assertion.
    /// </summary>
    static PinguinViking Rider(Opponent vehicle, int n) => vehicle.GetComponentsInChildren<PinguinViking>().Single(p => p.GameObject.Name == "PinguinViking_" + n);

    /// <summary>Keeps the hero out of reach, so the crew cannot end the test by killing him.</summary>
    static void HeroAway() => Utils.Player!.Transform.Position += new Vector3(0f, 5000f, 0f);

    /// <summary>
    /// Direction is the sign of travel along X: a balloon from the right moves by -1, one from the
    /// left by +1.
    /// </summary>
    [Theory]
    [InlineData("R", -1f)]
    [InlineData("L", 1f)]
    public void A_balloon_enters_from_its_side_s_point_with_two_steersmen_and_floats_across_bobbing(string side, float direction)
    {
        var host = EnemyFixture.Level("4.1", 1);
        HeroAway();
        var balloon = EnemyFixture.Make<Balloon>("Balloon", side);
        host.RunFrame();
        // The entry point lies against the direction of travel. For "R", -1 times -(EntryX + 200)
        // puts it EntryX + 200 to the right of the stage's camera anchor; for "L" it is as far to
        // the left.
        var point = LevelLayout.All["4.1"].CameraAnchor(1).X + direction * -(EnemyStartPoints.EntryX + 200f);
        Assert.Equal(point, balloon.Transform.Position.X, 2f);
        Assert.True(Rider(balloon, 1).inBalloon && Rider(balloon, 2).inBalloon);
        Assert.Equal(PinguinViking.Steersman, Rider(balloon, 1).type);
        float x0 = balloon.Transform.Position.X;
        host.RunSeconds(2f);
        // The speed field carries no sign, so the direction is multiplied in. The last argument, a
        // float, is a tolerance in units; elsewhere an integer in that place means decimal places.
        Assert.Equal(direction * balloon.speed * 2f, balloon.Transform.Position.X - x0, 3f);
        Assert.True(Tween.IsTweening(balloon.GameObject));
    }

    [Fact]
    public void A_balloon_drops_a_boost_at_its_drop_point_and_a_chicken_once_a_boost_is_out()
    {
        var host = EnemyFixture.Level("4.1", 1);
        HeroAway();
        var balloon = EnemyFixture.Make<Balloon>("Balloon");
        host.RunFrame();
        var skeleton = balloon.balloonSkeleton!;
        balloon.OpenHatch();
        Assert.Equal("before hatch open", Track(skeleton));
        // The boost comes out only when the opening animation has ended, so the wait is read from
        // the animation itself, with 0.05 s to spare for the frame that handles its end.
        host.RunSeconds(skeleton.AnimationState.GetDuration("before hatch open") + 0.05f);
        var boost = balloon.boost!;
        Assert.NotNull(boost);
        Assert.Null(boost.source);
        host.RunSeconds(0.4f);
        Assert.Equal(LevelLayout.GroundY + 9f, boost.Transform.Position.Y, 1f);
        Assert.True(GM.Current!.boostOnStage);

        // With the first boost still out, the same call must release a chicken instead and leave
        // the boost field as it was.
        balloon.OpenHatch();
        host.RunSeconds(skeleton.AnimationState.GetDuration("before hatch open") + 0.05f);
        Assert.Same(boost, balloon.boost);
        var chicken = EngineObject.FindObjectsByType<ChickenDragon>().Single();
        Assert.Equal("ChickenDragon", Opponent.KindOf(chicken.GameObject.Name));
        // One sorting order lower draws the chicken behind the balloon it comes out of.
        Assert.Equal(balloon.GetComponent<MeshRenderer>()!.SortingOrder - 1, chicken.GetComponent<MeshRenderer>()!.SortingOrder);
        host.RunFrame();
        Assert.Equal("air", chicken.state);
    }

    [Fact]
    public void A_stage_drop_point_opens_the_hatch_of_a_balloon_flying_through_it()
    {
        var host = EnemyFixture.Level("4.1", 1);
        HeroAway();
        var balloon = EnemyFixture.Make<Balloon>("Balloon");
        host.RunFrame();
        // The stage's own drop point stands a little right of its middle.
        Assert.NotNull(GameObject.Find("DropPoint_4.1_1")?.GetComponent<DropCollider>());
        Assert.True(host.RunUntil(() => Track(balloon.balloonSkeleton!) == "before hatch open", 1200));
        // The hatch must open between the anchor and 400 units right of it. A balloon from the
        // right passes there before the middle, so opening on entry or too late would fail.
        Assert.InRange(balloon.Transform.Position.X, LevelLayout.All["4.1"].CameraAnchor(1).X, LevelLayout.All["4.1"].CameraAnchor(1).X + 400f);
    }

    [Fact]
    public void The_laser_fires_once_after_its_warm_up_and_stops_at_the_second_steersman()
    {
        var host = EnemyFixture.Level("4.1", 1);
        HeroAway();
        var balloon = EnemyFixture.Make<Balloon>("Balloon");
        host.RunFrame();
        balloon.StartLaserGun();
        Assert.True(balloon.laserStarted);
        // During the warm-up the laser counts as started while its ray is still hidden; the two
        // flags are separate.
        Assert.False(balloon.ray!.ActiveSelf);
        host.RunSeconds(balloon.balloonSkeleton!.AnimationState.GetDuration("before laser fire") + 0.05f);
        Assert.True(balloon.ray.ActiveSelf && balloon.hit!.ActiveSelf && balloon.laserEndParticles!.ActiveSelf && balloon.laserStartParticles!.ActiveSelf);
        Assert.Equal("laser fire", Track(balloon.balloonSkeleton, 1));

        // Steersman 2 is hit first on purpose: the ray has to survive one loss, whichever number
        // it is, and stop only when killedPinguins reaches two.
        Rider(balloon, 2).HitPinguin();
        Assert.Equal(1, balloon.killedPinguins);
        Assert.True(balloon.ray.ActiveSelf);
        Rider(balloon, 1).HitPinguin();
        Assert.False(balloon.ray.ActiveSelf);
        // The hit marker must return to its stored start position, or it would stay where the ray
        // last struck.
        Assert.Equal(balloon.hitStartPosition, balloon.hit.Transform.Position);
        Assert.True(balloon.Transform.FindChild("BalloonSmoke")!.GameObject.ActiveSelf);
        float y = balloon.Transform.Position.Y;
        host.RunSeconds(6f);
        Assert.Equal(y + 500f, balloon.Transform.Position.Y, 2f);
        // Together with the 6 s above this is 25.1 s after the second hit, by which time the
        // balloon has risen and been destroyed.
        host.RunSeconds(19.1f);
        // The local still holds its reference, so this is true only through the engine's own
        // equality, which treats a destroyed object as null. Assert.Null would test the bare
        // reference and fail.
        Assert.True(balloon == null);
    }

    [Fact]
    public void A_balloon_whose_steersmen_are_both_hit_before_the_laser_never_fires_and_a_stage_change_stops_a_running_laser()
    {
        var host = EnemyFixture.Level("4.1", 1);
        HeroAway();
        var quiet = EnemyFixture.Make<Balloon>("Balloon");
        var firing = EnemyFixture.Make<Balloon>("Balloon", pool: 2);
        host.RunFrame();
        Rider(quiet, 1).HitPinguin();
        Rider(quiet, 2).HitPinguin();
        // With both steersmen gone the call must be refused, which laserStarted shows at once
        // without waiting out a warm-up.
        quiet.StartLaserGun();
        Assert.False(quiet.laserStarted);
        firing.StartLaserGun();
        host.RunSeconds(1.1f);
        Assert.True(firing.ray!.ActiveSelf);
        GM.setState("moveStage");
        // One frame is enough for the balloon to notice the new state, hide its ray and stop.
        host.RunFrame();
        Assert.False(firing.ray.ActiveSelf);
        Assert.Equal(0f, firing.speed);
    }

    /// <summary>
    /// Hitting steersman 1 makes number 2 move to the free place; hitting number 2 leaves number 1
    /// where he is.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void After_the_first_steersman_the_balloon_rises_slower_and_the_second_takes_the_first_one_s_place(int first, bool moves)
    {
        var host = EnemyFixture.Level("4.1", 1);
        HeroAway();
        var balloon = EnemyFixture.Make<Balloon>("Balloon");
        host.RunFrame();
        float speed = balloon.speed;
        // 3 - first names the survivor: 1 gives 2, and 2 gives 1.
        var other = Rider(balloon, 3 - first);
        var otherAt = other.Transform.LocalPosition;
        float y = balloon.Transform.Position.Y;
        Rider(balloon, first).HitPinguin();
        Assert.Equal(speed * 0.65f, balloon.speed, 3);
        host.RunSeconds(1.5f);
        // The rise after one hit is 55 units, reached within 1.5 s, against 500 units once both
        // steersmen are gone.
        Assert.Equal(y + 55f, balloon.Transform.Position.Y, 1f);
        host.RunSeconds(0.6f);
        Assert.Equal(moves ? balloon.pinguin1StartLocalPosition : otherAt, other.Transform.LocalPosition);
        // At 2.1 s after the hit the balloon object is still tweened only in the case where the
        // survivor changed places.
        Assert.Equal(moves, Tween.IsTweening(balloon.GameObject));
    }

    [Fact]
    public void A_firing_balloon_near_the_hero_burns_him_through_his_laser_box()
    {
        var host = EnemyFixture.Level("4.1", 1);
        var balloon = EnemyFixture.Make<Balloon>("Balloon");
        host.RunFrame();
        var hero = Utils.Player!.Transform.Position;
        // Speed zero holds the balloon at the chosen spot, so the ray's reach alone decides
        // whether the hero is hit.
        balloon.speed = 0f;
        // Where its anchor has just reached the hero's box 10.
        balloon.Transform.Position = hero + new Vector3(210f, 150f, 0f);
        balloon.StartLaserGun();
        Assert.True(host.RunUntil(() => GM.state == GM.States.death, 180), "the ray reaches the hero");
        Assert.Equal("Laser", AM.Instance!.deathData[^1].causeName);
    }

    [Fact]
    public void The_stop_message_halts_a_balloon()
    {
        var host = EnemyFixture.Level("4.1", 1);
        HeroAway();
        var balloon = EnemyFixture.Make<Balloon>("Balloon");
        host.RunFrame();
        // The method is reached by its name as text, so renaming it would not break the build but
        // would break this message.
        balloon.SendMessage("StopBalloon");
        float x = balloon.Transform.Position.X;
        host.RunSeconds(1f);
        Assert.Equal(x, balloon.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_boat_hit_once_sails_on_slower_and_hit_twice_sinks_with_its_drifting_crew()
    {
        var host = EnemyFixture.Level("1.2", 2);
        HeroAway();
        var boat = EnemyFixture.Make<Boat>("Boat");
        host.RunFrame();
        Assert.NotNull(boat.pinguin1);
        Assert.NotNull(boat.pinguin2);
        float speed = boat.speed;
        Rider(boat, 1).HitPinguin();
        Assert.Equal(speed * 0.6f, boat.speed, 3);
        Assert.Equal(0.6f, boat.boatSkeleton!.TimeScale, 3);
        // The boat enters from the right, so its X falls: one second at 0.6 of the old speed gives
        // a change of -speed * 0.6.
        float x = boat.Transform.Position.X;
        host.RunSeconds(1f);
        Assert.Equal(-speed * 0.6f, boat.Transform.Position.X - x, 1f);

        // The rider is kept in a local because he has to be checked after the boat is destroyed.
        // His X and the boat's Y are read before the second hit, as the base for the drift and the
        // sinking.
        var p2 = boat.pinguin2!;
        float p2x = p2.Transform.LocalPosition.X, y = boat.Transform.Position.Y;
        Rider(boat, 2).HitPinguin();
        Assert.Equal(0f, boat.speed);
        Assert.Equal(0f, boat.boatSkeleton.TimeScale);
        // The wreck must still exist after 7.9 s and be gone at 14.1 s, which brackets its removal
        // without fixing the exact moment.
        host.RunSeconds(7.9f);
        Assert.True(boat != null);
        Assert.True(boat.Transform.Position.Y < y - 100f);
        Assert.True(p2.Transform.LocalPosition.X > p2x + 100f);
        host.RunSeconds(6.2f);
        Assert.True(boat == null);
        Assert.True(p2 == null);
    }

    [Fact]
    public void A_boat_from_the_left_enters_mirrored_from_its_left_point()
    {
        var host = EnemyFixture.Level("2.1", 5);
        HeroAway();
        var boat = EnemyFixture.Make<Boat>("Boat", "L");
        host.RunFrame();
        // The left point mirrors the right one: EntryX + 220 to the left of the anchor. From there
        // the boat moves by plus its speed.
        Assert.Equal(LevelLayout.All["2.1"].CameraAnchor(5).X - EnemyStartPoints.EntryX - 220f, boat.Transform.Position.X, 2f);
        float x = boat.Transform.Position.X;
        host.RunSeconds(1f);
        Assert.Equal(boat.speed, boat.Transform.Position.X - x, 1f);
    }
}

/*
 * Checks harpoon guns from the speed table down to the single harpoon. The speed table and the
 * flight arc are tested by number, then the manned and the automatic gun are played through frames
 * on the stages where they stand. Time moves only through the host, so each wait is chosen to end
 * just before or just after an expected event. Several tests send a hit twice before running a
 * frame, because both messages then reach an object that is not yet removed.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.Enemies;

namespace Kavel.Game.Tests.Hazards;

public class HarpoonGunTests
{
    /// <summary>
    /// The spread r is added to the row's base for shots 0 and 1 only: on 1.2_3 a base of 70 with r
    /// = 2 gives 72, and 95 with r = -3 gives 92. Shot 7 with r = 3 stays at 123.5. Row order
    /// matters, since the same stage gives other speeds for an automatic gun, a left gun or another
    /// gun number.
    /// </summary>
    [Theory]
    // (stage, automatic, left gun, gun of 6.3_1, shot, spread) -> speed
    [InlineData("1.2_3", false, false, 1, 0, 2f, 72f)]
    [InlineData("1.2_3", true, true, 1, 1, -3f, 92f)]
    [InlineData("1.2_3", false, false, 1, 7, 3f, 123.5f)]
    [InlineData("3.2_1", false, false, 1, 2, 0f, 133.5f)]
    [InlineData("3.2_1", true, false, 1, 0, 1f, 70f)]
    [InlineData("3.2_3", false, false, 1, 1, 0f, 115f)]
    [InlineData("3.2_3", true, false, 1, 0, -1f, 189f)]
    [InlineData("3.2_3", true, false, 1, 5, 2f, 120f)]
    [InlineData("4.1_2", false, false, 1, 2, 0f, 95f)]
    [InlineData("4.1_4", false, false, 1, 1, 0f, 72f)]
    [InlineData("4.1_4", false, true, 1, 1, 0f, 70f)]
    [InlineData("4.1_4", false, true, 1, 3, 0f, 93f)]
    [InlineData("6.2_1", true, false, 1, 0, 0f, 140f)]
    [InlineData("6.2_1", false, false, 1, 0, 3f, 70f)]
    [InlineData("6.3_1", false, false, 1, 1, 0f, 60f)]
    [InlineData("6.3_1", true, false, 2, 2, 0f, 97f)]
    [InlineData("6.3_1", false, true, 3, 0, -2f, 138f)]
    [InlineData("2.1_1", false, false, 1, 0, 3f, 70f)]
    public void The_speed_table_picks_the_first_row_that_fits_and_spreads_only_the_first_two_shots(
        string stage, bool automatic, bool left, int number, int shot, float r, float speed) =>
        Assert.Equal(speed, HarpoonGun.ChooseVelocity(stage, automatic, left, number, shot, r), 3);

    /// <summary>
    /// Puts a harpoon straight into flight without a gun. The start point, speed and side must be
    /// set before the first frame, because that frame works out the arc's constants from them.
    /// </summary>
    static HarpoonBullet Harpoon(float velocity, bool left, Vector3 at)
    {
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(HazardTemplates.HarpoonBulletPath)!, at, Quaternion.Identity);
        var harpoon = copy.GetComponent<HarpoonBullet>()!;
        (harpoon.StartPointX, harpoon.StartPointY, harpoon.velocity, harpoon.leftSide, harpoon.state) = (at.X, at.Y, velocity, left, HarpoonBullet.Flight);
        return harpoon;
    }

    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void A_harpoon_flies_level_from_the_barrel_eight_times_its_speed_a_second_and_falls_320_in_the_first(bool left, float sign)
    {
        var host = EnemyFixture.Level("1.2", 3);
        var harpoon = Harpoon(100f, left, new Vector3(0f, 800f, 0f));
        host.RunFrame(); // its first frame: the arc's constants
        // For speed 100 this is -10 / 20000 = -0.0005, the factor of x squared in the arc.
        Assert.Equal(-10f / (2f * 100f * 100f), harpoon.motion_b, 6);
        // The position follows from t and the start point, not from the last position, so setting
        // t jumps along the arc. With t = 8 the harpoon is 8 * 100 = 800 units out and has dropped
        // 0.0005 * 800 * 800 = 320.
        harpoon.t = 8f; // one second of flight
        harpoon.Advance();
        var p = harpoon.Transform.Position;
        // A left gun's harpoon flies towards larger x, a right gun's towards smaller x.
        Assert.Equal(sign * 800f, p.X, 2);
        Assert.Equal(800f - 320f, p.Y, 2);
        // Nose along the arc, falling: the picture points its tip (towards -x) down the way it flies.
        float slope = 2f * harpoon.motion_b * sign * 800f;
        // The slope at 800 units is 0.8 in size, about 38.7 degrees. It is negative for the left
        // gun and positive for the right one, and the left one is turned a further half turn
        // because the picture's tip points towards -x.
        float z = MathF.Atan(slope) * 180f / MathF.PI - (left ? 180f : 0f);
        // Both angles are normalized first, as the same direction can be written as angles a full
        // turn apart.
        Assert.Equal(Utils.NormalizedRotation(z), Utils.NormalizedRotation(harpoon.Transform.LocalEulerAngles.Z), 2);
        Assert.True(GameFixture.Logged("release harpoon") || AudioEvents.Contains(AudioEvents.SfxPrefix + "release harpoon"));
    }

    [Fact]
    public void A_harpoon_sticks_in_the_ground_and_one_struck_twice_in_a_frame_bursts_once()
    {
        var host = EnemyFixture.Level("1.2", 3);
        // The drop is 320 times the square of the seconds flown, whatever the speed, so 40 units
        // take about 0.35 seconds and the harpoon has landed well within the second that follows.
        var landing = Harpoon(60f, false, new Vector3(400f, LevelLayout.GroundY + 40f, 0f));
        var struck = Harpoon(60f, false, new Vector3(600f, 300f, 0f));
        host.RunSeconds(1f);
        Assert.Equal(HarpoonBullet.Floor, landing.state);
        Assert.False(landing.GetComponent<BoxCollider2D>()!.Enabled);
        var rest = landing.Transform.Position;
        host.RunSeconds(0.5f);
        // A harpoon in the ground must stay exactly where it stopped; with its collider off it can
        // no longer be struck either.
        Assert.Equal(rest, landing.Transform.Position);

        struck.SendMessage("HarpoonBulletHit");
        struck.SendMessage("HarpoonBulletHit");
        host.RunFrame();
        // The variable still holds a reference; the engine's own comparison makes a destroyed
        // object equal to null.
        Assert.True(struck == null);
        // The burst has no parent, so it does not go with the harpoon that made it. Exactly one
        // means the second hit added nothing.
        Assert.Single(EngineObject.FindObjectsByType<ParticleSystem>(), p => p.GameObject.Name == "DestroyParticles" && p.Transform.Parent is null);
        Assert.False(GameFixture.Logged("", LogLevel.Error));
    }

    [Fact]
    public void On_1_2_3_the_manned_gun_fires_every_four_seconds_at_the_tables_speeds_and_a_stage_change_clears_both_marks()
    {
        var host = EnemyFixture.Level("1.2", 3);
        var gun = GameObject.Find("HarpoonGun")!.GetComponent<HarpoonGun>()!;
        Assert.False(gun.IsLeftGun);
        host.RunFrame();
        // The gun is manned and set shooting by hand, so the four seconds count from here and not
        // from an operator's arrival.
        GM.Current!.setHarpoonGunOperator();
        gun.isShooting = true;
        // The waits of 3.9 and 0.2 seconds bracket the first shot at 4 seconds.
        host.RunSeconds(3.9f);
        Assert.Empty(EngineObject.FindObjectsByType<HarpoonBullet>());
        host.RunSeconds(0.2f);
        var first = Assert.Single(EngineObject.FindObjectsByType<HarpoonBullet>());
        // The table's base of 70 with a random spread of up to 3 either way.
        Assert.InRange(first.velocity, 67f, 73f);
        Assert.True(first.Transform.Position.X < gun.Transform.Position.X, "a right gun fires towards smaller x");
        host.RunSeconds(8f);
        // After 12.1 seconds the shots of seconds 4, 8 and 12 are all still there. Sorting by
        // speed also gives the firing order, because the ranges 67 to 73, 92 to 98 and the fixed
        // 123.5 do not overlap.
        var speeds = EngineObject.FindObjectsByType<HarpoonBullet>().Select(h => h.velocity).Order().ToArray();
        Assert.Equal(3, speeds.Length);
        Assert.InRange(speeds[1], 92f, 98f);
        Assert.Equal(123.5f, speeds[2]);

        // The second operator's mark is raised too, so the stage change has both to clear.
        GM.Current.setHarpoonGunOperator2();
        GM.setState("moveStage");
        host.RunFrame();
        Assert.False(GM.Current.harpoonGunOperator || GM.Current.harpoonGunOperator2);
        Assert.Equal((false, 0), (gun.isShooting, gun.harpoonsShot));
    }

    [Fact]
    public void A_gun_turned_about_the_vertical_axis_is_a_left_gun_by_its_facing_even_off_the_exact_half_turn()
    {
        EnemyFixture.Level("4.1", 4);
        var right = GameObject.Find("HarpoonGun_R")!.GetComponent<HarpoonGun>()!;
        var left = GameObject.Find("HarpoonGun_L")!.GetComponent<HarpoonGun>()!;
        Assert.Equal((false, true), (right.IsLeftGun, left.IsLeftGun));
        // 0.98 of a half turn is 176.4 degrees. A test for exactly 180 would call this a right
        // gun, so the side has to come from the direction it faces.
        left.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI * 0.98f, 0f, 0f);
        Assert.True(left.IsLeftGun);
    }

    [Fact]
    public void The_automatic_gun_opens_with_a_trigger_and_one_trigger_hit_twice_in_a_frame_closes_it_once()
    {
        var host = EnemyFixture.Level("6.2", 1);
        // The stage's own guns go: this one's count is watched alone.
        foreach (var other in EngineObject.FindObjectsByType<HarpoonGunAutomatic>()) EngineObject.Destroy(other.GameObject);
        var gun = HazardTemplates.Place("HarpoonGunAuto", new Vector3(600f, LevelLayout.GroundY, 0f), left: false, automatic: true)!;
        var auto = (HarpoonGunAutomatic)gun;
        host.RunFrame();
        Assert.True(auto.harpoonGunInitialized && auto.isAutomatic);
        Assert.False(gun.isShooting);
        host.RunSeconds(auto.delayFirst + 0.1f);
        Assert.True(gun.isShooting);
        // An open gun counts as one active obstacle. Opening and closing must stay paired, or the
        // count drifts.
        Assert.Equal(1, GM.Current!.activeObstacles);
        // Kept apart because the gun's trigger field will hold a new object after the next
        // opening.
        var firstTrigger = auto.trigger!;
        var trigger = firstTrigger.GetComponent<TriggerUniversal>()!;
        Assert.Same(gun.GameObject, trigger.source);
        host.RunSeconds(4.1f);
        // The first automatic shot on 6.2_1 has a base of 140, so the spread allows 137 to 143.
        Assert.Contains(EngineObject.FindObjectsByType<HarpoonBullet>(), h => h.velocity >= 137f && h.velocity <= 143f);

        trigger.SendMessage("TriggerHit");
        trigger.SendMessage("TriggerHit");
        host.RunFrame();
        // Zero shows the gun closed once; closing for each of the two hits would take the count
        // below it.
        Assert.Equal(0, GM.Current.activeObstacles);
        Assert.Equal((false, 0), (gun.isShooting, gun.harpoonsShot));
        Assert.False(trigger.GetComponent<PolygonCollider2D>()!.Enabled);
        Assert.Equal("hit", trigger.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);
        host.RunSeconds(3.1f);
        Assert.True(trigger == null);

        // 3.1 seconds have passed since the hit, so this wait ends about 0.1 seconds after
        // delayNext has run out.
        host.RunSeconds(auto.delayNext - 3f);
        Assert.True(gun.isShooting);
        Assert.Equal(1, GM.Current.activeObstacles);
        Assert.True(auto.trigger != null);
        Assert.NotSame(firstTrigger, auto.trigger);
    }

    [Fact]
    public void An_automatic_gun_off_its_stages_never_opens()
    {
        // Stage 2 of the same level, where stage 1 lets the automatic gun open: the level alone is
        // not enough.
        var host = EnemyFixture.Level("6.2", 2);
        var gun = (HarpoonGunAutomatic)HazardTemplates.Place("HarpoonGunAuto", Vector3.Zero, left: false, automatic: true)!;
        host.RunSeconds(12f);
        Assert.False(gun.harpoonGunInitialized || gun.isShooting);
        Assert.Equal(0, GM.Current!.activeObstacles);
    }
}

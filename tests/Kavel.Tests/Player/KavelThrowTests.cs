/*
 * Follows a throw from the hold to the landing and the clearing away of spent spears. The hold
 * time gives the speed, and speed and aim give a parabola, y = tan·x + b·x², which both the
 * preview points and the flying spear must follow. A release starts a delay, after which the new
 * BulletMovement appears in lastBullet, in bulletList and among the hero's bullets. Some tests
 * send touches and run frames; others set stretchTimeStart back and call Stretching and Releasing
 * themselves, in that order, because the release uses the arc the stretch worked out.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Player;

public class KavelThrowTests
{
    /// <summary>
    /// The speed is 200 × sqrt(0.9 × held), capped at 150. A hold of 0.4 gives 200 × 0.6 = 120, and
    /// 0.625 gives 200 × 0.75 = 150, just reaching the cap, so 3 seconds add nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 60f)]
    [InlineData(0.4f, 120f)]
    [InlineData(0.625f, 150f)]
    [InlineData(3f, 150f)]
    public void Speed_grows_with_the_square_root_of_the_hold_up_to_the_cap(float held, float expected) =>
        Assert.Equal(expected, Game.Kavel.StretchVelocity(held, 200f, 150f), 3);

    [Fact]
    public void In_slow_motion_the_hold_counts_three_times()
    {
        var hero = new HeroLevel();
        GM.Current!.onSuperHeiss();
        // Moving the start back stands in for a hold of 0.05 s, which counts as 0.15 and gives a
        // speed of about 73.5. Stretching is called before another frame runs, so no extra time
        // slips in.
        hero.Spear.stretchTimeStart = Time.TimeSinceStart - 0.05f;
        hero.Spear.Stretching();
        Assert.Equal(0.15f, hero.Spear.stretchTime, 4);
        Assert.Equal(200f * MathF.Sqrt(0.9f * 0.15f), hero.Spear.velocity, 3);
    }

    [Fact]
    public void No_preview_before_the_least_stretch_time()
    {
        var hero = new HeroLevel();
        // Half the least time already gives a speed, yet the preview stays hidden. Speed and
        // preview therefore start at different moments, and a velocity above zero doesn't mean
        // that points are shown.
        hero.Spear.stretchTimeStart = Time.TimeSinceStart - hero.Spear.minStretchTimeTrajectory * 0.5f;
        hero.Spear.Stretching();
        Assert.True(hero.Spear.velocity > 0f);
        Assert.False(hero.Spear.trajectoryPhase);
        Assert.All(hero.Spear.trajectory, p => Assert.False(p.ActiveSelf));
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(30f, true)]
    [InlineData(-20f, false)]
    [InlineData(60f, true)]
    public void Preview_points_lie_on_the_arc_the_spear_will_fly(float aim, bool left)
    {
        var hero = new HeroLevel();
        var spear = hero.Spear;
        if (left) GM.Current!.setPlayerPlace(GM.PlayerPlaces.Right);
        hero.Aim(aim);
        // A hold of one second is past the 0.625 s at which the speed reaches its cap, so v below
        // can be a fixed 150.
        spear.stretchTimeStart = Time.TimeSinceStart - 1f;
        spear.Stretching();

        // Facing left the angle is mirrored, so cos is negative and the arc runs towards negative
        // x. The drop b is squared in cos and stays the same for both sides: at 30 degrees it is
        // -10 / (2 × 22500 × 0.75), about -0.0003.
        float theta = (left ? 180f - spear.angleInHand : spear.angleInHand) * MathF.PI / 180f;
        float v = 150f, cos = MathF.Cos(theta), tan = MathF.Tan(theta), b = -10f / (2f * v * v * cos * cos);
        Assert.Equal(theta, spear.angle, 5);
        Assert.Equal(b, spear.motion_b, 8);
        Assert.True(spear.trajectoryPhase);
        // Points 0 and 1 stay hidden, so the visible preview begins at flight parameter 0.8.
        Assert.False(spear.trajectory[0].ActiveSelf);
        Assert.False(spear.trajectory[1].ActiveSelf);
        for (int i = 2; i < spear.trajectory.Count; i++)
        {
            var point = spear.trajectory[i].Transform;
            // Point i is where the thrown spear is at flight parameter 0.4 × i.
            var (x, y, slope) = BulletMovement.Arc(v, cos, tan, b, 0.4f * i);
            Assert.Equal(spear.StartPointX + x, point.Position.X, 0.01f);
            Assert.Equal(spear.StartPointY + y, point.Position.Y, 0.01f);
            Assert.Equal(left, x < 0f);
            float degrees = MathF.Atan(slope) * 180f / MathF.PI;
            // Facing left, a rising arc has a negative slope, so 360 - degrees turns it into a
            // positive tilt, which the half turn about Y then mirrors. A slope angle of -30
            // becomes 390, the same as 30, pointing up and to the left.
            var expected = left ? new Vector3(0f, 180f, 360f - degrees) : new Vector3(0f, 0f, degrees);
            // Directions are compared instead of Euler angles, since one rotation can be written
            // as several sets of angles.
            var turned = Vector3.Transform(Vector3.UnitX, point.Rotation);
            var wanted = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(expected));
            Assert.Equal(wanted.X, turned.X, 4);
            Assert.Equal(wanted.Y, turned.Y, 4);
        }
        // The slope is the arc's derivative.
        var (x1, y1, s1) = BulletMovement.Arc(v, cos, tan, b, 2f);
        var (x2, y2, _) = BulletMovement.Arc(v, cos, tan, b, 2.001f);
        Assert.Equal(s1, (y2 - y1) / (x2 - x1), 2);
    }

    [Fact]
    public void A_scripted_press_hold_and_release_throws_a_spear_that_flies_the_closed_form_arc()
    {
        var hero = new HeroLevel();
        // The edges would end the flight early, and this test needs it to go on down to the
        // ground.
        hero.WithoutViewEdges();
        var spear = hero.Spear;
        var input = hero.Host.Input;
        hero.Aim(35f);

        input.Touch(0, 640f, 360f);
        hero.Host.RunFrames(45); // 0.75 s: past the speed cap
        Assert.True(spear.trajectoryPhase);
        Assert.Equal(150f, spear.velocity, 3);
        input.Lift(0);
        // The frame after the finger lifts has no touch at all: that is the release.
        hero.Host.RunFrames(2);
        Assert.False(spear.canRelease);
        Assert.False(spear.trajectoryPhase);
        Assert.Equal("throwing", hero.Hero.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);
        // The arc is noted at the release, before the spear exists, so the flight is checked
        // against what was fixed then and not against later aiming.
        float sx = spear.StartPointX, sy = spear.StartPointY, cos = spear.angleCos, tan = spear.angleTan, b = spear.motion_b;

        Assert.True(hero.Host.RunUntil(() => spear.lastBullet != null, 60));
        var bullet = spear.lastBullet!;
        Assert.Contains(bullet.GameObject, hero.Hero.bullets);
        Assert.Contains(bullet, spear.bulletList);
        // The spear starts a little way along the arc, at parameter 0.3, not at the start point
        // itself.
        Assert.Equal(0.3f, bullet.t, 4);
        Assert.Equal((sx, sy), (bullet.StartPointX, bullet.StartPointY));

        // Past its first frames it advances 10 units of flight parameter per second, on the arc.
        hero.Host.RunFrames(4);
        Assert.False(bullet.fixedUpdate);
        float before = bullet.t;
        hero.Host.RunFrame();
        Assert.Equal(10f / 60f, bullet.t - before, 4);

        // Follow it down to the ground: it lands where the closed form crosses the ground.
        float groundY = LevelLayout.GroundY;
        float previousX = bullet.Transform.Position.X;
        while (bullet.state == BulletMovement.Flight && bullet.Transform.Position.Y > groundY)
        {
            // Taken before the frame runs, so that previousX and the final position enclose the
            // place where the spear met the ground.
            previousX = bullet.Transform.Position.X;
            hero.Host.RunFrame();
            var (x, y, slope) = BulletMovement.Arc(150f, cos, tan, b, bullet.t);
            var p = bullet.Transform.Position;
            Assert.Equal(sx + x, p.X, 0.01f);
            Assert.Equal(sy + y, p.Y, 0.01f);
            // Adding 180 before normalizing and taking it off after brings the angle to the range
            // around zero that Atan gives: 350 becomes 170, then -10.
            Assert.Equal(MathF.Atan(slope) * 180f / MathF.PI, Utils.NormalizedRotation(bullet.Transform.EulerAngles.Z + 180f) - 180f, 0.01f);
            // Keeps a spear that never lands from looping for ever. At 10 units per second, 30 is
            // about three seconds of flight.
            Assert.True(bullet.t < 30f, "the spear never came down");
        }
        // y(x) = ground: x = (-tan - sqrt(tan² + 4 b (groundY - sy))) / (2 b), the far root.
        float landX = sx + (-tan - MathF.Sqrt(tan * tan + 4f * b * (groundY - sy))) / (2f * b);
        // It stops as its front touches the ground, within a frame's travel of the crossing.
        Assert.Equal(BulletMovement.Stopped, bullet.state);
        // The root is where the spear's own position would cross the ground, while its front
        // touches sooner. The range therefore reaches 30 units past the stopping point, but only
        // 0.5 behind the previous frame.
        Assert.InRange(landX, previousX - 0.5f, bullet.Transform.Position.X + 30f);
        Assert.True(landX - sx > 1000f, $"a full throw at 35° reaches far (landed {landX - sx:0} ahead)");

        // The spear in hand grows back and the next throw is allowed.
        Assert.True(hero.Host.RunUntil(() => spear.canRelease, 120));
        Assert.False(spear.isCollapsed);
        Assert.True(spear.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void A_release_too_soon_throws_nothing_and_a_press_during_the_regrowth_is_refused()
    {
        var hero = new HeroLevel();
        var input = hero.Host.Input;
        input.Touch(0, 640f, 360f);
        hero.Host.RunFrames(3); // 0.05 s: below the least release time
        input.Lift(0);
        hero.Host.RunFrames(3);
        Assert.True(hero.Spear.canRelease);
        Assert.False(hero.Spear.stretchStarted);
        Assert.Equal(0f, hero.Spear.stretchTime);
        Assert.Single(AudioSystem.Recorder.For("event:/SFX/no tolva"), r => r.Kind == AudioRecordKind.Start);
        // Half a second more is run so that a spear created late, after a throw's delay, would
        // also be caught.
        hero.Host.RunFrames(30);
        Assert.Null(hero.Spear.lastBullet);
    }

    [Fact]
    public void A_quick_release_before_the_preview_shows_still_throws_an_arc_that_comes_down()
    {
        var hero = new HeroLevel();
        var spear = hero.Spear;
        var input = hero.Host.Input;
        hero.Aim(35f);
        input.Touch(0, 640f, 360f);
        // This falls between two limits, long enough to throw but too short to show the preview,
        // so the arc must be worked out even though no point is drawn.
        hero.Host.RunFrames(7); // about 0.12 s: past the least release time, short of the preview's
        Assert.False(spear.trajectoryPhase);
        input.Lift(0);
        hero.Host.RunFrames(2);
        Assert.True(hero.Host.RunUntil(() => spear.lastBullet != null, 60));
        var bullet = spear.lastBullet!;
        Assert.True(spear.motion_b < 0f, "the throw has this stretch's arc");
        // A spear without an arc would hang where it left the hand for ever.
        Assert.True(hero.Host.RunUntil(() => bullet.state != BulletMovement.Flight, 60 * 20), "the spear never came down");
    }

    [Fact]
    public void A_throw_whose_delay_ends_after_the_hero_died_creates_no_spear()
    {
        var hero = new HeroLevel();
        // Stands in for a full press: a start one second back and the started flag, then the
        // stretch for the arc and the release for the delayed throw. The state changes to death
        // before any frame runs, so the delay ends in a level no longer in play.
        hero.Spear.stretchTimeStart = Time.TimeSinceStart - 1f;
        hero.Spear.stretchStarted = true;
        hero.Spear.Stretching();
        hero.Spear.Releasing();
        GM.setState("death");
        hero.Host.RunFrames(30);
        Assert.Null(hero.Spear.lastBullet);
        Assert.Empty(hero.Hero.bullets);
    }

    [Fact]
    public void The_no_light_penalty_blocks_throwing_until_its_last_animation_completes()
    {
        var hero = new HeroLevel();
        var state = hero.Hero.GetComponent<SkeletonAnimation>()!.AnimationState;
        hero.Spear.NoTolva("miss");
        Assert.True(hero.Spear.noTolva);
        Assert.Equal("before notolva", state.GetCurrent(0)!.Name);
        Assert.Equal("miss", Assert.Single(AM.Instance!.noTolvaData).type);
        // The finger goes down while the penalty's animation runs, and ten frames of holding must
        // not start a stretch.
        hero.Host.Input.Touch(0, 640f, 360f);
        hero.Host.RunFrames(10);
        Assert.False(hero.Spear.stretchStarted);
        Assert.True(hero.Host.RunUntil(() => !hero.Spear.noTolva, 200));
        Assert.True(hero.Spear.canRelease);
        Assert.Equal(0f, hero.Spear.velocity);
    }

    [Fact]
    public void Clean_up_after_a_stage_destroys_every_spent_spear_and_keeps_the_flying_and_the_visible_ones()
    {
        var hero = new HeroLevel();
        var template = Resources.Load<GameObject>(BulletMovement.TemplatePath)!;
        // Builds a spear straight into the list in a chosen state. Its place is given through the
        // start point, and the frames run afterwards let it take up that place before the clean-up
        // looks at it.
        BulletMovement Make(string state, Vector3 at)
        {
            var go = EngineObject.Instantiate(template);
            var b = go.GetComponent<BulletMovement>()!;
            b.state = state;
            b.StartPointX = at.X;
            b.StartPointY = at.Y;
            hero.Spear.bulletList.Add(b);
            return b;
        }
        var view = Camera.Main!.Transform.Position;
        var gone = Make("stopped", view);
        var spentFar = Make("stopped", view + new Vector3(5000f, 0f, 0f));
        var flying = Make("flight", view + new Vector3(9000f, 0f, 0f));
        var stuckInView = Make("stopped", view);
        var spentFarther = Make("stopped", view + new Vector3(-6000f, 0f, 0f));
        hero.Host.RunFrames(3);
        // A destroyed spear stays in the list as an entry that must be dropped without being used.
        // It stands right before another spent one, so a loop that skips an entry after each
        // removal would leave spentFar behind.
        EngineObject.Destroy(gone.GameObject);
        hero.Host.RunFrame();

        hero.Spear.ResetBulletList();
        hero.Host.RunFrame();
        // The far spear in flight stays because of its state, the stopped one in view because of
        // its place, and both keep their order in the list.
        Assert.Equal([flying, stuckInView], hero.Spear.bulletList);
        Assert.True(spentFar.IsDestroyed && spentFarther.IsDestroyed);
        Assert.False(flying.IsDestroyed || stuckInView.IsDestroyed);
    }
}

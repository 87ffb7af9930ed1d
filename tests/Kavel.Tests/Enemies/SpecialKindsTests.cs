/*
 * Checks the kinds with behaviour of their own: the ice and disco barons, the mecha snake, the
 * spinning eye and the flying pieces of an explosion. Tests follow an enemy either by asking Track
 * for the current animation or by letting Watch collect the names as they start. Watch has to be
 * called before the frames of interest, since it hears only what starts after it. Where the length
 * of a phase is not known beforehand, RunUntil waits for a condition and returns whether it came
 * true within its limit.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Enemies;

public class SpecialKindsTests
{
    /// <summary>
    /// Gives AnimationState.None when the track is empty, so callers can compare names without a
    /// null check.
    /// </summary>
    static string Track(Enemy e, int track = 0) => e.enemySkeleton!.AnimationState.GetCurrent(track)?.Name ?? AnimationState.None;

    /// <summary>
    /// The list goes on filling after it is returned, as the handler adds to it at each start. With
    /// no names given it notes every animation. It takes the skeleton from the component, so it
    /// does not depend on the enemy's own field being set.
    /// </summary>
    static List<string> Watch(Enemy e, params string[] names)
    {
        var seen = new List<string>();
        EnemyFixture.Skeleton(e).AnimationState.Start += entry => { if (names.Length == 0 || names.Contains(entry.Name)) seen.Add(entry.Name); };
        return seen;
    }

    [Fact]
    public void An_ice_baron_walks_twice_then_throws_and_walks_and_throws_for_ever()
    {
        var host = EnemyFixture.Level("1.2", 1);
        var baron = EnemyFixture.Make<IceBaron>("IceBaron");
        host.RunFrame();
        var s = baron.enemySkeleton!.AnimationState;
        float walk = s.GetDuration("walking"), shoot = s.GetDuration("shooting");
        float x0 = baron.Transform.Position.X;
        // (time, animation): walking, walking, shooting, then walking and shooting in turn.
        (float t, string name)[] cycle = [(walk * 0.5f, "walking"), (walk * 1.5f, "walking"), (walk * 2f + shoot * 0.5f, "shooting"),
            (walk * 2.5f + shoot, "walking"), (walk * 3f + shoot * 1.5f, "shooting"), (walk * 3.5f + shoot * 2f, "walking")];
        float now = 0f;
        // The times are counted from the start, so only the difference is run each time. With a
        // walk of 1 s and a throw of 2 s they are 0.5, 1.5, 3, 4.5, 6 and 7.5 s, each in the
        // middle of an animation, where a frame more or less does not matter.
        foreach (var (t, name) in cycle)
        {
            host.RunSeconds(t - now);
            now = t;
            Assert.Equal(name, Track(baron));
        }
        // He walks at his speed only while walking: three walks so far, half of the last.
        Assert.Equal(-baron.stateMovement["walking"] * walk * 3.5f, baron.Transform.Position.X - x0, 4f);
    }

    [Theory]
    [InlineData("1.1", 5, 2, 3)]
    [InlineData("2.1", 4, 2, 5)]
    public void On_the_idle_stages_the_baron_throws_a_few_times_then_only_idles_between_throws(string level, int stage, int least, int most)
    {
        var host = EnemyFixture.Level(level, stage);
        var baron = EnemyFixture.Make<IceBaron>("IceBaron");
        var seen = Watch(baron, "walking", "idle", "shooting");
        host.RunFrame();
        var s = baron.enemySkeleton!.AnimationState;
        // Long enough for five rounds of walk and throw, the highest count in the rows, and then
        // for six rounds of idling and throwing.
        host.RunSeconds(5f * (s.GetDuration("walking") + s.GetDuration("shooting")) + 6f * (s.GetDuration("idle") + s.GetDuration("shooting")));
        int firstIdle = seen.IndexOf("idle");
        // IndexOf gives -1 if he never idled, and 0 would mean that he idled before anything else;
        // both fail.
        Assert.True(firstIdle > 0);
        int throwsFirst = seen.Take(firstIdle).Count(n => n == "shooting");
        Assert.InRange(throwsFirst, least, most);
        Assert.DoesNotContain("walking", seen.Skip(firstIdle));
        float x = baron.Transform.Position.X;
        // Three more seconds without the slightest change in x show that throwing and idling do
        // not move him.
        host.RunSeconds(3f);
        Assert.Equal(x, baron.Transform.Position.X);
    }

    [Fact]
    public void The_baron_holds_a_switched_off_ball_until_the_throw_and_then_lets_it_fly_as_a_stage_ball()
    {
        var host = EnemyFixture.Level("1.2", 1);
        var baron = EnemyFixture.Make<IceBaron>("IceBaron");
        host.RunFrame();
        Assert.True(host.RunUntil(() => baron.iceball != null, 400));
        var ball = baron.iceball!;
        // Until the throw the ball hangs on the baron's own point with its PowerBall switched off,
        // so it follows his hand and does not fly by itself.
        Assert.Same(baron.powerballPoint, ball.Transform.Parent);
        Assert.False(ball.GetComponent<PowerBall>()!.Enabled);
        // Losing its parent is the sign that the ball has been let go.
        Assert.True(host.RunUntil(() => ball.Transform.Parent is null, 120));
        Assert.True(ball.GetComponent<PowerBall>()!.Enabled);
        // The fixture only disables the spawner, so its list is still there to take the ball.
        Assert.Contains(ball, NewSpawnManager.NSM!.instantiatedPowerballs);
    }

    [Fact]
    public void A_disco_baron_s_body_can_be_hit_only_while_his_shield_is_open()
    {
        var host = EnemyFixture.Level("5.1", 1);
        var baron = EnemyFixture.Make<IceBaron>("DiscoBaron");
        host.RunFrame();
        Assert.True(baron.discoBaron);
        Assert.True(baron.shieldCollider!.Enabled);
        Assert.False(baron.bodyCollider!.Enabled);
        Assert.True(host.RunUntil(() => Track(baron) == "shooting", 400));
        // 0.3 s into the throw the shield is open and the body can be hit; by 1.4 s the two have
        // changed back. The two colliders are always checked as opposites.
        host.RunSeconds(0.3f);
        Assert.False(baron.shieldCollider.Enabled);
        Assert.True(baron.bodyCollider.Enabled);
        host.RunSeconds(1.1f);
        Assert.True(baron.shieldCollider.Enabled);
        Assert.False(baron.bodyCollider.Enabled);
    }

    [Fact]
    public void A_mecha_snake_crawls_one_step_per_move_opens_its_tank_and_a_boost_speeds_its_animations_not_its_steps()
    {
        var host = EnemyFixture.Level("3.2", 1);
        var snake = EnemyFixture.Make<MechaSnake>("MechaSnake");
        var seen = Watch(snake);
        host.RunFrame();
        var tank = snake.explosionCollider!.GetComponent<PolygonCollider2D>()!;
        float x0 = snake.Transform.Position.X;
        // The watch began before the first frame, so it also caught "walking", which set-up starts
        // just before the first real step.
        Assert.Equal(["walking", "walking right"], seen);
        Assert.False(tank.Enabled);
        // Its first step ends just as the next walk's move begins.
        host.RunSeconds(MechaSnake.StepTime + 0.01f);
        Assert.Equal(-MechaSnake.StepLength, snake.Transform.Position.X - x0, 1.5f);
        Assert.True(host.RunUntil(() => Track(snake) == "standing", 200));
        // Gives the opening 0.2 s from the start of "standing" before the tank's collider and its
        // particles are checked.
        host.RunSeconds(0.2f);
        Assert.True(tank.Enabled);
        Assert.True(snake.tankParticles!.ActiveSelf);
        Assert.True(host.RunUntil(() => !tank.Enabled, 400));
        // The tank must not close before the snake has gone on to "rest".
        Assert.Equal("rest", Track(snake));
        Assert.True(host.RunUntil(() => Track(snake) == "walking right", 60));

        // The boost comes in the middle of one step, so its effect is measured on the next, which
        // begins with "walking left".
        snake.BoostMe(1.5f);
        Assert.True(host.RunUntil(() => Track(snake) == "walking left", 120));
        Assert.Equal(1.5f, snake.enemySkeleton!.TimeScale, 3);
        float x1 = snake.Transform.Position.X;
        // Stops 0.05 s short of a whole StepTime. A step sped up by 1.5 would have been complete
        // after two thirds of StepTime, so falling short of StepLength proves that the step kept
        // its pace.
        host.RunSeconds(MechaSnake.StepTime - 0.05f);
        // The step still takes just under 0.8 s, though the walk itself is over sooner.
        Assert.InRange(x1 - snake.Transform.Position.X, 40f, MechaSnake.StepLength - 0.5f);
    }

    [Theory]
    [InlineData("6.1", 1, false)]
    [InlineData("3.2", 1, true)]
    public void In_the_last_world_a_snake_cannot_be_hit_in_the_head(string level, int stage, bool head)
    {
        var host = EnemyFixture.Level(level, stage);
        var snake = EnemyFixture.Make<MechaSnake>("MechaSnake");
        host.RunFrame();
        // Only the collider's own switch differs between the rows; the HeadCollider child must be
        // there in both.
        Assert.Equal(head, snake.Transform.Find("HeadCollider")!.GameObject.GetComponent<PolygonCollider2D>()!.Enabled);
    }

    [Fact]
    public void A_blown_up_snake_hides_and_leaves_its_explosion()
    {
        var host = EnemyFixture.Level("3.2", 1);
        var snake = EnemyFixture.Make<MechaSnake>("MechaSnake");
        host.RunFrame();
        snake.IsDead();
        snake.enemySkeleton!.AnimationState.SetAnimation(0, "explode", false);
        host.RunSeconds(snake.enemySkeleton.AnimationState.GetDuration("explode") + 0.05f);
        Assert.False(snake.GetComponent<MeshRenderer>()!.Enabled);
        // The explosion counts as found under its cloned name or, failing that, by any flying
        // piece in the scene.
        Assert.NotNull(GameObject.Find(EnemyTemplates.SnakeExplosionPath + "(Clone)") ?? EngineObject.FindObjectsByType<RandomBoneMovement>().FirstOrDefault()?.GameObject);
        // The gore must no longer hang on the hidden snake.
        Assert.Null(snake.Transform.FindChild("ExplosionGoreBig"));
    }

    [Fact]
    public void A_spinning_eye_flies_its_curve_in_five_seconds_and_spins_ten_times_as_fast_as_the_killer()
    {
        var host = EnemyFixture.Level("6.2", 1);
        var eye = EnemyFixture.Make<SpinningEye>("SpinningEye");
        host.RunFrame();
        // Out of the hero's reach, so it does not kill him before its curve ends.
        Utils.Player!.Transform.Position += new Vector3(0f, 5000f, 0f);
        var blades = eye.enemySkeleton!.Skeleton.FindBone(SpinningEye.Blades)!;
        float r0 = blades.Rotation;
        // Over exactly one second the difference in angle equals the speed per second, so it can
        // be compared with rotationSpeed, give or take 5 %.
        host.RunSeconds(1f);
        float spin = blades.Rotation - r0;
        Assert.Equal(eye.rotationSpeed, spin, eye.rotationSpeed * 0.05f);
        Assert.True(Tween.IsTweening(eye.GameObject));
        // Together with the second above this makes 5.1 s, just past the five seconds of the
        // curve, whose last point is movementPath[3].
        host.RunSeconds(4.1f);
        Assert.False(Tween.IsTweening(eye.GameObject));
        Assert.Equal(eye.movementPath[3].X, eye.Transform.Position.X, 1f);
        eye.IsKilling();
        float r1 = blades.Rotation;
        host.RunSeconds(1f);
        // Ten times the earlier turn, within half of it: a spin of 360 would have to become 3600,
        // give or take 180.
        Assert.Equal(10f * spin, blades.Rotation - r1, spin * 0.5f);
    }

    [Fact]
    public void An_eye_struck_in_the_eye_is_knocked_back_stops_its_blades_and_drops_below_the_floor()
    {
        var host = EnemyFixture.Level("6.2", 1);
        var eye = EnemyFixture.Make<SpinningEye>("SpinningEye");
        host.RunFrame();
        host.RunSeconds(0.5f);
        // The eye is marked dead before the blow, and its place is noted between the two, so the
        // distance below is due to the knock alone.
        eye.IsDead();
        float x0 = eye.Transform.Position.X, y0 = eye.Transform.Position.Y;
        eye.EyeHit();
        host.RunSeconds(0.84f);
        Assert.InRange(eye.Transform.Position.X - x0, 69f, 91f);
        // The blades must come to rest at 270 and not just slow down.
        Assert.Equal(270f, eye.enemySkeleton!.Skeleton.FindBone(SpinningEye.Blades)!.Rotation, 0.5f);
        Assert.Equal("falling", Track(eye));
        // Waits for the drop from the old height to the floor at 400 units a second, plus 0.1 s.
        // From 400 above the floor that is 1.1 s, and the eye must end 50 below the floor.
        host.RunSeconds(MathF.Abs(LevelLayout.GroundY - y0) / 400f + 0.1f);
        Assert.Equal(LevelLayout.GroundY - 50f, eye.Transform.Position.Y, 1f);
    }

    /// <summary>
    /// The second row has no speed. The third throws straight up, where the cosine is almost zero
    /// and the curve divides by its square; there the piece must stay put with finite coordinates.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 30f, true)]
    [InlineData(0.8f, 0f, false)]
    [InlineData(MathF.PI / 2f, 30f, false)]
    public void A_flying_piece_flies_a_parabola_towards_negative_x_and_one_without_a_throw_stays(float angle, float velocity, bool moves)
    {
        var host = EnemyFixture.Level("1.2", 1);
        var piece = new GameObject("Piece").AddComponent<RandomBoneMovement>();
        piece.hitAngle = angle;
        // Both variations are set to zero so that chance plays no part and the path can be worked
        // out.
        piece.hitAngleVariation = 0f;
        piece.hitVelocitiy = velocity;
        piece.hitVelocitiyVariation = 0f;
        piece.Transform.Position = new Vector3(100f, 50f, 0f);
        host.RunSeconds(0.5f);
        var p = piece.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        if (!moves)
        {
            Assert.Equal(new Vector3(100f, 50f, 0f), p);
            return;
        }
        // x = v t cos a, y = x tan a - g x² / (2 v² cos² a), with t = 10 per second.
        float t = piece.t, x = velocity * t * MathF.Cos(angle);
        // In the first row, with t = 5 after half a second, x is 30 × 5 × cos 0.8, about 104.5, so
        // the piece is near -4.5. The height is 50 + 107.6 - 125, about 32.6.
        Assert.Equal(100f - x, p.X, 0.5f);
        Assert.Equal(50f + x * MathF.Tan(angle) - 10f * x * x / (2f * velocity * velocity * MathF.Cos(angle) * MathF.Cos(angle)), p.Y, 0.5f);
        // Adding a half turn before normalizing and taking it off afterwards lets a small negative
        // turn come out as, say, -30 and not as 330.
        Assert.Equal(3f * piece.rotation * t, Utils.NormalizedRotation(piece.Transform.EulerAngles.Z + 180f) - 180f, 1.5f);
    }
}

/*
 * Throws power balls in a headless level and checks how they aim, grow, fly, look and end.
 * PowerBallTests instantiates the template directly, so a released ball is destroyed, while
 * PowerBallPoolTests takes balls from PowerBallPool, where a released one is switched off and kept
 * for a later throw. Both Throw helpers choose the world look by calling SetWorldParticles
 * themselves and control through Enabled when the ball starts. Aiming happens once, in the first
 * frame the ball runs enabled, so a test that moves the hero must mind on which side of that frame
 * it does so.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class PowerBallTests
{
    static HeadlessHost Level(string id = "1.2")
    {
        var host = GameFixture.Start("Level_" + id);
        host.RunFrame();
        Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        return host;
    }

    /// <summary>
    /// Enabled is set before a frame runs, so a ball built with false has not aimed yet.
    /// SetWorldParticles works on a switched-off ball too and fills worldParticlesStart, which
    /// later tests read.
    /// </summary>
    static PowerBall Throw(Vector3 at, bool enabled = true)
    {
        var ball = EngineObject.Instantiate(Resources.Load<GameObject>(PowerBallTemplate.Path)!, at, Quaternion.Identity);
        var component = ball.GetComponent<PowerBall>()!;
        component.Enabled = enabled;
        component.SetWorldParticles();
        return component;
    }

    [Fact]
    public void A_ball_aims_once_above_the_hero_grows_in_and_flies_straight_at_its_speed()
    {
        var host = Level();
        var hero = Utils.Player!.Transform.Position;
        var start = hero + new Vector3(600f, 300f, 0f);
        var ball = Throw(start);
        host.RunFrame();

        // The ball starts 300 above the hero and aims at a point AimAboveHero (100) over him, so
        // it drops 200 over 600 sideways: about (-0.949, -0.316) once normalised.
        var expected = Vector3.Normalize(new Vector3(-600f, -200f, 0f));
        Assert.Equal(expected.X, ball.direction.X, 4);
        Assert.Equal(expected.Y, ball.direction.Y, 4);
        Assert.Equal(0f, ball.direction.Z);
        Assert.True(ball.GetComponent<CircleCollider2D>()!.Enabled);

        // Back ease-out: past 0.2 on the way, exactly 0.2 at 0.5 s.
        float peak = 0f;
        // The overshoot is gone once the growth settles, so the largest scale has to be sampled
        // frame by frame. Forty frames outlast the growth, which lets the check after the loop
        // read the final scale.
        for (int i = 0; i < 40; i++)
        {
            host.RunFrame();
            peak = MathF.Max(peak, ball.Transform.LocalScale.X);
        }
        Assert.True(peak > PowerBall.FullScale);
        Assert.Equal(PowerBall.FullScale, ball.Transform.LocalScale.X, 4);

        // The hero moving away does not turn it.
        Utils.Player.Transform.Position += new Vector3(0f, 400f, 0f);
        // Taken after the hero has moved, so the measured second holds only flight with him
        // elsewhere. Over one second the distance equals the speed, compared here to the whole
        // unit.
        var before = ball.Transform.Position;
        host.RunSeconds(1f);
        var travelled = ball.Transform.Position - before;
        Assert.Equal(ball.speed, travelled.Length(), 0);
        Assert.Equal(expected.X, Vector3.Normalize(travelled).X, 3);
    }

    [Fact]
    public void A_ball_right_under_its_aim_point_has_no_direction_and_stays()
    {
        var host = Level();
        // Start and aim point coincide, so the offset is zero. Vector3.Normalize would turn that
        // into NaN, and a NaN direction would spoil the position; the ball must keep a zero
        // direction instead.
        var at = Utils.Player!.Transform.Position + new Vector3(0f, PowerBall.AimAboveHero, 0f);
        var ball = Throw(at);
        host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, ball.direction);
        Assert.Equal(at, ball.Transform.Position);
    }

    [Fact]
    public void A_ball_built_ahead_waits_switched_off_and_aims_at_the_hero_where_he_is_at_the_throw()
    {
        var host = Level();
        var start = Utils.Player!.Transform.Position + new Vector3(700f, 100f, 0f);
        var ball = Throw(start, enabled: false);
        host.RunSeconds(1f);
        Assert.Equal(start, ball.Transform.Position);

        // The ball waits 100 above the hero, level with its aim point. Lowering him by 300 makes
        // the drop 300 over 700 sideways, so Y is about -0.394; aiming when built would have given
        // 0.
        Utils.Player.Transform.Position += new Vector3(0f, -300f, 0f);
        ball.Enabled = true;
        host.RunFrame();
        var expected = Vector3.Normalize(new Vector3(-700f, -300f, 0f));
        Assert.Equal(expected.Y, ball.direction.Y, 4);
    }

    [Theory]
    [InlineData("1.2", "VikingMountains")]
    [InlineData("2.1", "IceWorld")]
    [InlineData("3.2", "Sand")]
    [InlineData("6.3", "TolvaPlanet")]
    public void The_look_follows_the_levels_world(string level, string look)
    {
        Level(level);
        var ball = Throw(Vector3.Zero, enabled: false);
        // Goes through all the looks, not just the wanted one, so a second look left switched on
        // fails as well.
        foreach (var name in PowerBall.WorldLooks)
            Assert.Equal(name == look, ball.Transform.FindChild(name)!.GameObject.ActiveSelf);
        Assert.Same(ball.Transform.FindChild(look)!.FindChild("PowerBallParticles")!.GameObject, ball.worldParticlesStart);
    }

    [Fact]
    public void The_sorting_order_is_added_to_every_trail_and_its_children()
    {
        Level();
        var ball = Throw(Vector3.Zero, enabled: false);
        var trail = ball.Transform.FindChild("IceWorld")!.FindChild("PowerBallParticles")!;
        // Read before the call because the order is added to what each renderer already has, not
        // written over it. Level 1.2 shows VikingMountains, so this also covers a look that is
        // switched off.
        int own = trail.GameObject.GetComponent<ParticleSystemRenderer>()!.SortingOrder;
        int spark = trail.FindChild("Sparks")!.GameObject.GetComponent<ParticleSystemRenderer>()!.SortingOrder;
        ball.SetPowerballSortingOrder(7);
        Assert.Equal(own + 7, trail.GameObject.GetComponent<ParticleSystemRenderer>()!.SortingOrder);
        Assert.Equal(spark + 7, trail.FindChild("Sparks")!.GameObject.GetComponent<ParticleSystemRenderer>()!.SortingOrder);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Releasing_ends_the_ball_and_a_detached_trail_fades_out_on_its_own(bool unParent)
    {
        var host = Level();
        var ball = Throw(Utils.Player!.Transform.Position + new Vector3(500f, 200f, 0f));
        host.RunSeconds(0.5f);
        var go = ball.GameObject;
        // Fetched while the ball still exists, since the trail may outlive it.
        var trail = ball.worldParticlesStart!;

        ball.ReleaseParticles(unParent);
        Assert.False(ball.Enabled);
        Assert.False(go.GetComponent<CircleCollider2D>()!.Enabled);
        host.RunFrame();
        // The reference itself is still set; the engine's == reports a destroyed object as null.
        // Assert.Null would look at the bare reference and fail.
        Assert.True(go == null);
        if (!unParent)
        {
            Assert.True(trail == null);
            return;
        }
        Assert.False(trail == null);
        // The detached trail stops emitting but stays for its last particles, and is destroyed
        // only after TrailLinger seconds.
        Assert.False(trail.GetComponent<ParticleSystem>()!.IsEmitting);
        host.RunSeconds(PowerBall.TrailLinger);
        Assert.True(trail == null);
    }

    [Fact]
    public void Every_flying_ball_ends_with_the_heros_death()
    {
        var host = Level();
        var ball = Throw(Utils.Player!.Transform.Position + new Vector3(500f, 200f, 0f));
        var trail = ball.worldParticlesStart!;
        host.RunSeconds(0.3f);
        // Nothing releases the ball here; the state change alone must end it. Its trail goes too,
        // without the lingering a detached one gets.
        GM.setState("death");
        host.RunFrame();
        host.RunFrame();
        Assert.True(ball.GameObject == null);
        Assert.True(trail == null);
    }
}

/// <summary>
/// Covers reuse: a kept ball must come back in the condition of a new copy. The exact KeptCount
/// checks rely on the pool being empty when a level starts.
/// </summary>
public class PowerBallPoolTests
{
    static GameObject Template => Resources.Load<GameObject>(PowerBallTemplate.Path)!;

    /// <summary>A ball from the pool, thrown at once, with the thrower's order 7.</summary>
    static PowerBall Throw(Vector3 at)
    {
        var ball = PowerBallPool.Take(Template, at, Quaternion.Identity).GetComponent<PowerBall>()!;
        ball.SetWorldParticles();
        ball.SetPowerballSortingOrder(7);
        ball.Enabled = true;
        return ball;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ended_ball_is_kept_and_thrown_again_as_new_once_its_trail_is_done(bool unParent)
    {
        var host = GameFixture.Start("Level_1.2");
        host.RunFrame();
        Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        var hero = Utils.Player.Transform.Position;
        var first = Throw(hero + new Vector3(500f, 200f, 0f));
        var trail = first.worldParticlesStart!;
        // Remembered before the release, because detaching moves the trail out from under its look
        // and reuse has to put it back.
        var look = trail.Transform.Parent;
        int order = trail.GetComponent<ParticleSystemRenderer>()!.SortingOrder;
        host.RunSeconds(0.5f);

        first.ReleaseParticles(unParent);
        first.ReleaseParticles(unParent); // a second end in the same frame keeps it once
        host.RunFrame();
        Assert.False(first.GameObject == null);
        Assert.False(first.GameObject.ActiveInHierarchy);
        // The ball counts as kept even while its detached trail is fading, although Take passes it
        // over until then.
        Assert.Equal(1, PowerBallPool.KeptCount);

        // A trail left fading where the ball ended keeps the ball out of the next throw until it is done.
        var next = Throw(hero + new Vector3(-400f, 300f, 0f));
        Assert.Equal(unParent, !ReferenceEquals(next, first));
        if (unParent)
        {
            host.RunSeconds(PowerBall.TrailLinger);
            next = Throw(hero + new Vector3(-400f, 300f, 0f));
            Assert.Same(first, next);
        }

        // Back as a new copy would be: under its look, aimed from where it is now, grown in, hit-able.
        host.RunFrame();
        Assert.Same(look, trail.Transform.Parent);
        Assert.True(trail.ActiveInHierarchy);
        // SetPowerballSortingOrder adds, so reuse has to undo the earlier 7. Otherwise a trail of
        // base order b would come back at b + 14 instead of b + 7.
        Assert.Equal(order, trail.GetComponent<ParticleSystemRenderer>()!.SortingOrder);
        var expected = Vector3.Normalize(new Vector3(400f, -200f, 0f));
        Assert.Equal(expected.X, next.direction.X, 4);
        Assert.Equal(expected.Y, next.direction.Y, 4);
        // The first flight ended at a larger scale, so a small one after a single frame shows that
        // the growth began again.
        Assert.True(next.Transform.LocalScale.X < PowerBall.FullScale);
        Assert.True(next.GetComponent<CircleCollider2D>()!.Enabled);
    }

    [Fact]
    public void A_baron_throws_kept_balls_that_wait_switched_off_in_his_hand_and_are_listed_once()
    {
        var host = Enemies.EnemyFixture.Level("1.2", 1);
        var baron = Enemies.EnemyFixture.Make<IceBaron>("IceBaron");
        Assert.Equal(IceBaron.BallsKeptReady, PowerBallPool.KeptCount); // made with the baron
        host.RunFrame();
        // A ball waits as a child of powerballPoint and loses its parent when thrown, so a null
        // parent marks the throw.
        Assert.True(host.RunUntil(() => baron.iceball is { } b && b.Transform.Parent is null, 600));
        Assert.Equal(IceBaron.BallsKeptReady - 1, PowerBallPool.KeptCount);
        var ball = baron.iceball!;
        // Released with its trail attached, so no fading holds it back and the baron can take it
        // again.
        ball.GetComponent<PowerBall>()!.ReleaseParticles(false);
        host.RunFrame();

        Assert.True(host.RunUntil(() => baron.iceball is { } b && b.ActiveInHierarchy && b.Transform.Parent == baron.powerballPoint, 900));
        Assert.Same(ball, baron.iceball);
        Assert.False(ball.GetComponent<PowerBall>()!.Enabled);
        Assert.False(ball.GetComponent<CircleCollider2D>()!.Enabled);
        Assert.True(host.RunUntil(() => ball.Transform.Parent is null, 200));
        Assert.True(ball.GetComponent<PowerBall>()!.Enabled);
        // This ball has been thrown twice by now, yet the spawn manager's list may hold it only
        // once.
        Assert.Single(NewSpawnManager.NSM!.instantiatedPowerballs, b => ReferenceEquals(b, ball));
    }
}

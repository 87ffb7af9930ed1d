/*
 * Checks how a thrown spear flies, by running a headless level for a counted number of frames and
 * reading the spear's public fields. Each test builds a HeroLevel before it makes a spear, and
 * runs frames through that level's Host. Spear() replaces the throw: it fills in the arc's values
 * by hand, so the outcome depends only on known numbers. Expected positions come from
 * BulletMovement.Arc itself, so the tests pin where the arc is placed and how t advances along it,
 * not the arc's formula.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.Player;

namespace Kavel.Game.Tests.Bullet;

public class BulletMovementTests
{
    /// <summary>
    /// Aims 30 degrees up to the right, or 150 degrees for the left. The cosine of 150 degrees is
    /// negative (-0.87), which is what makes x run backwards along the arc. The values must be in
    /// place before the first frame runs.
    /// </summary>
    static BulletMovement Spear(float t = 0.3f, bool left = false)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(BulletMovement.TemplatePath)!);
        var b = go.GetComponent<BulletMovement>()!;
        float theta = (left ? 150f : 30f) * MathF.PI / 180f;
        b.velocity = 150f;
        b.angleCos = MathF.Cos(theta);
        b.angleTan = MathF.Tan(theta);
        // Depends on angleCos, so it has to follow that assignment, and its speed must equal
        // velocity for the arc to hold together.
        b.motion_b = Game.Kavel.MotionB(10f, 150f, b.angleCos);
        b.StartPointX = -400f;
        b.StartPointY = -100f;
        b.t = t;
        b.leftSide = left;
        b.state = BulletMovement.Flight;
        return b;
    }

    [Theory]
    [InlineData("flight", 10f)]
    [InlineData("inWater", 0.5f)]
    [InlineData("inFish", 8f)]
    [InlineData("stopped", 0f)]
    public void Flight_parameter_advances_at_the_rate_of_the_state(string state, float rate)
    {
        var hero = new HeroLevel();
        var spear = Spear();
        hero.Host.RunFrames(3);
        // The rate is measured only once the opening physics steps are over, since those advance t
        // in lumps of 0.2.
        Assert.False(spear.fixedUpdate);
        spear.state = state;
        float before = spear.t;
        hero.Host.RunFrames(30);
        // 30 frames are half a second, so flight gains 10 * 0.5 = 5, inWater 0.25, inFish 4 and
        // stopped nothing.
        Assert.Equal(rate * 0.5f, spear.t - before, 3);
    }

    [Fact]
    public void In_slow_motion_the_spear_keeps_its_real_time_speed()
    {
        var hero = new HeroLevel();
        var spear = Spear();
        hero.Host.RunFrames(3);
        GM.Current!.onSuperHeiss();
        Time.TimeScale = 1f / 3f;
        float before = spear.t;
        hero.Host.RunFrames(60); // one real second, a third of a second of game time
        // At the plain flight rate a third of a second would add only 3.3; a gain of 10 shows that
        // the rate makes up for the time scale in this mode.
        Assert.Equal(10f, spear.t - before, 2);
    }

    [Fact]
    public void The_first_frame_moves_in_physics_steps_then_per_frame()
    {
        var hero = new HeroLevel();
        // Starting at 0 instead of the default 0.3 leaves t holding nothing but whole physics
        // steps.
        var spear = Spear(t: 0f);
        Assert.True(spear.GetComponent<MeshRenderer>() is { Enabled: false });
        hero.Host.RunFrame();
        Assert.True(spear.fixedUpdate);
        Assert.True(spear.GetComponent<MeshRenderer>()!.Enabled);
        // The set-up's own step plus this frame's physics steps, each a fixed 0.02 s at rate 10.
        Assert.Equal(MathF.Round(spear.t / 0.2f) * 0.2f, spear.t, 4);
        // Zero steps would also pass the rounding check above, so this rules them out.
        Assert.True(spear.t > 0f);
        hero.Host.RunFrames(2);
        Assert.False(spear.fixedUpdate);
        Assert.True(spear.Transform.FindChild("Trail")!.GameObject.ActiveSelf);
        Assert.NotEmpty(AudioSystem.Recorder.For("event:/SFX/release kavel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_spear_points_along_its_path(bool left)
    {
        var hero = new HeroLevel();
        var spear = Spear(left: left);
        // Places the spear directly, with no frame run before it, so t cannot have moved on and
        // the position can be compared exactly.
        spear.PlaceAt(1.5f);
        var (x, y, slope) = BulletMovement.Arc(150f, spear.angleCos, spear.angleTan, spear.motion_b, 1.5f);
        Assert.Equal(new Vector3(-400f + x, -100f + y, 0f), spear.Transform.Position);
        Assert.Equal(left, x < 0f);
        // A spear flying left is turned half round, so its front still leads.
        var front = spear.Transform.Right;
        // The slope is height gained per unit of x. Flying left, x falls, so both parts change
        // sign: slope 0.5 gives the direction (-1, -0.5).
        var along = Vector2.Normalize(new Vector2(left ? -1f : 1f, left ? -slope : slope));
        Assert.Equal(along.X, front.X, 4);
        Assert.Equal(along.Y, front.Y, 4);
        hero.Host.RunFrame();
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void Multiplication_copies_fly_parallel_arcs_just_behind(int level, bool left)
    {
        var hero = new HeroLevel();
        var spear = Spear(t: 2f, left: left);
        hero.Host.RunFrames(3);
        // The copies are recognised as the entries added after this count, in the order they were
        // added, which is the order of the expected table.
        int listed = hero.Hero.bullets.Count;
        float t = spear.t;
        spear.Multiplikation(level);

        Assert.True(spear.isClone && spear.is3kavel);
        var copies = hero.Hero.bullets.Skip(listed).Select(g => g.GetComponent<BulletMovement>()!).ToList();
        (float offset, float shift)[] expected = level == 3 ? [(25f, -0.25f), (-25f, -0.25f), (50f, -0.5f), (-50f, -0.5f)] : [(25f, -0.25f), (-25f, -0.25f)];
        // Levels 1 and 2 give one pair, level 3 two. From a start height of -100 the copies start
        // at -75, -125, -50 and -150, with the outer pair twice as far back in t.
        Assert.Equal(expected.Length, copies.Count);
        for (int i = 0; i < copies.Count; i++)
        {
            var c = copies[i];
            Assert.Equal(spear.StartPointY + expected[i].offset, c.StartPointY);
            Assert.Equal(spear.StartPointX, c.StartPointX);
            Assert.Equal(t + expected[i].shift, c.t, 5);
            Assert.Equal(left, c.leftSide);
            Assert.True(c.isClone && c.is3kavel);
            Assert.Equal(BulletMovement.Flight, c.state);
            Assert.Equal(spear.startPosition, c.startPosition3kavel);
        }
        Assert.Null(hero.Spear.lastBullet);
        hero.Host.RunFrames(2);
        // The copies hold their offset from the split spear's arc as they fly.
        var (x, y, _) = BulletMovement.Arc(150f, copies[0].angleCos, copies[0].angleTan, copies[0].motion_b, copies[0].t);
        // The first copy has the offset +25, so its arc starts at height -75 with the same start x
        // as the split spear.
        Assert.Equal(-100f + 25f + y, copies[0].Transform.Position.Y, 0.01f);
        Assert.Equal(-400f + x, copies[0].Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_spear_made_while_the_hero_is_dead_is_hidden_and_disarmed()
    {
        var hero = new HeroLevel();
        // The state has to be set before the spear is made, as this is about a spear born after
        // the death rather than one caught in flight.
        GM.setState("death");
        var spear = Spear();
        hero.Host.RunFrames(3);
        Assert.Equal(BulletMovement.AfterDeathState, spear.state);
        Assert.False(spear.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(spear.Transform.FindChild("FrontCollider")!.GameObject.GetComponent<BoxCollider2D>()!.Enabled);
        float t = spear.t;
        hero.Host.RunFrames(5);
        Assert.Equal(t, spear.t);
    }

    [Fact]
    public void The_heros_death_hides_spears_in_flight_but_not_the_final_bosss()
    {
        var hero = new HeroLevel();
        var mine = Spear();
        var boss = Spear();
        // The flag is the only difference between the two spears, so it alone must account for
        // their different ends.
        boss.tolvaBossBullet = true;
        hero.Host.RunFrames(3);
        GM.setState("death");
        hero.Host.RunFrame();
        Assert.Equal(BulletMovement.AfterDeathState, mine.state);
        Assert.Equal(BulletMovement.Flight, boss.state);
        Assert.True(boss.GetComponent<MeshRenderer>()!.Enabled);
    }
}

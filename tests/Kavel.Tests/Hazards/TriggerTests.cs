/*
 * Follows a trigger from being put out, through its start and pulse animations, to the hit that
 * tells its creator and removes it. PutOut makes one and names its source, which receives the
 * "TriggerHit" message and whose name also decides how a turret's trigger is turned. Loops counts
 * the hums still playing in the music manager's shared list, so the tests can see that each
 * trigger ends its own and no other. The last test runs the same path with a real creator, the
 * snake mech.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.Enemies;

namespace Kavel.Game.Tests.Hazards;

public class TriggerTests
{
    /// <summary>Counts the "TriggerHit" messages a trigger's creator hears.</summary>
    sealed class Creator : Behaviour
    {
        public int hits;
        public void TriggerHit() => hits++;
    }

    /// <summary>
    /// The source is assigned after the copy is made but before any frame runs, so the trigger's
    /// first frame already sees it. A null source is allowed.
    /// </summary>
    static TriggerUniversal PutOut(Vector3 at, GameObject? source, Quaternion? turn = null)
    {
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(TriggerUniversal.TemplatePath)!, at, turn ?? Quaternion.Identity);
        var trigger = copy.GetComponent<TriggerUniversal>()!;
        trigger.source = source;
        return trigger;
    }

    [Fact]
    public void A_trigger_struck_twice_in_one_frame_tells_its_creator_once_and_goes_three_seconds_later()
    {
        var host = EnemyFixture.Level("1.2", 2);
        var creator = new GameObject("Creator").AddComponent<Creator>();
        var trigger = PutOut(new Vector3(100f, 0f, 0f), creator.GameObject);
        host.RunFrame();
        Assert.Equal("start", trigger.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);
        host.RunSeconds(1f);
        Assert.Equal("pulse", trigger.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);

        trigger.SendMessage("TriggerHit");
        trigger.SendMessage("TriggerHit");
        host.RunFrame();
        // The creator's count separates one passed-on message from two, which the animation alone
        // could not show.
        Assert.Equal(1, creator.hits);
        Assert.False(trigger.GetComponent<PolygonCollider2D>()!.Enabled);
        var particles = GameObject.Find("DestroyParticles")!;
        Assert.Null(particles.Transform.Parent);
        // One frame and 2.8 seconds end just short of the three seconds; the next 0.3 carries past
        // them. The detached particles must be gone by then as well.
        host.RunSeconds(2.8f);
        Assert.True(trigger != null);
        host.RunSeconds(0.3f);
        Assert.True(trigger == null && particles == null);
    }

    [Fact]
    public void Each_trigger_stops_its_own_hum_and_one_whose_creator_is_gone_still_plays_its_hit()
    {
        var host = EnemyFixture.Level("1.2", 2);
        var creator = new GameObject("Creator").AddComponent<Creator>();
        var first = PutOut(Vector3.Zero, creator.GameObject);
        var second = PutOut(new Vector3(200f, 0f, 0f), null);
        host.RunFrame();
        Assert.Equal(2, Loops());
        // A frame follows so that the creator is really destroyed when the hit comes, while the
        // trigger still holds its reference.
        EngineObject.Destroy(creator.GameObject);
        host.RunFrame();
        first.TriggerHit();
        // Checked with no frame in between: the hum stops within the hit itself, and the second
        // trigger's entry of the same name stays.
        Assert.Equal(1, Loops());
        Assert.Equal("hit", first.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);
        // The other one goes unshot with the scene's clearing: its own hum goes with it, once.
        EngineObject.Destroy(second.GameObject);
        host.RunFrame();
        Assert.Equal(0, Loops());
        Assert.False(GameFixture.Logged("", LogLevel.Error));
    }

    /// <summary>
    /// All triggers' hums share one name, so the number of entries tells how many are sounding, not
    /// which.
    /// </summary>
    static int Loops() => MusicManager.Instance!.loopingEvents.Count(l => l.name == TriggerUniversal.Loop);

    /// <summary>
    /// Level, stage and turret name decide together: LaserTurret drops its turn on 6.3 stage 2 but
    /// keeps it on 4.2 stage 3, where LaserTurretCeiling_R drops it.
    /// </summary>
    [Theory]
    [InlineData("6.1", 2, "LaserTurret_L", true)]
    [InlineData("6.1", 3, "LaserTurret_L", false)]
    [InlineData("6.3", 2, "LaserTurret", true)]
    [InlineData("4.2", 3, "LaserTurretCeiling_R", true)]
    [InlineData("4.2", 3, "LaserTurret", false)]
    public void A_turrets_trigger_drops_its_turn_about_the_vertical_axis_only_on_the_listed_stages(string level, int stage, string turret, bool dropped)
    {
        var host = EnemyFixture.Level(level, stage);
        var source = new GameObject(turret);
        // 45 degrees about the vertical axis and 30 about z. Dropping the first must leave the 30
        // untouched.
        var turn = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, MathF.PI / 6f);
        var trigger = PutOut(Vector3.Zero, source, turn);
        host.RunFrame();
        var e = trigger.Transform.EulerAngles;
        if (dropped)
        {
            Assert.Equal(0f, e.Y, 2);
            Assert.Equal(30f, e.Z, 1);
        }
        else Assert.Equal(turn, trigger.Transform.Rotation);
    }

    [Fact]
    public void The_snake_mechs_trigger_shot_twice_in_a_frame_stops_the_mech_once()
    {
        var host = EnemyFixture.Level("3.2", 2);
        var mech = GameObject.Find("SnakeMech")!.GetComponent<SnakeMech>()!;
        host.RunFrame();
        mech.StartSetup();
        // Waits for the trigger itself, for at most 600 frames, rather than for a fixed time.
        Assert.True(host.RunUntil(() => mech.trigger != null, 60 * 10), "the mech puts out its trigger on its second working cycle");
        var trigger = mech.trigger!.GetComponent<TriggerUniversal>()!;
        Assert.Same(mech.GameObject, trigger.source);
        // Gives the new trigger a frame of its own before it is struck.
        host.RunFrame();
        trigger.SendMessage("TriggerHit");
        trigger.SendMessage("TriggerHit");
        host.RunFrame();
        Assert.Equal("stop", mech.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal("hit", trigger.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);
        host.RunSeconds(6f);
        // The track may be empty by now, which also counts as not working.
        Assert.NotEqual("working", mech.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)?.Name);
        Assert.Equal(0, Loops());
    }
}

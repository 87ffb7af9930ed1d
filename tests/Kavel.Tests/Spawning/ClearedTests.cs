/*
 * Drives a headless stage with a hand-written spawn list and checks when the spawner's repeated
 * CheckKilledEnemies starts the stage change. Stage loads the scene, KillAll or a direct flag
 * marks enemies dead, the host runs game time, and StageScene.Clears gives the number of clears.
 * The order matters: a change to enemies, obstacles or state shows its effect only once time has
 * run on to the next tick.
 */
using Kavel.Engine;
using Kavel.Game.Tests.Stages;

namespace Kavel.Game.Tests.Spawning;

/// <summary>The once-a-second test that hands a cleared stage to the stage flow.</summary>
public class ClearedTests
{
    /// <summary>
    /// The spawns go in before the first frame because that frame pools the stage.
    /// </summary>
    static HeadlessHost Stage(params EnemySpawn[] spawns)
    {
        var host = StageScene.Load();
        StageScene.Give([StageScene.Template("Grunt"), BoatTemplate()], spawns);
        host.RunFrame();
        return host;
    }

    /// <summary>A boat is no enemy itself; its rider is one.</summary>
    static GameObject BoatTemplate()
    {
        var boat = GameObject.CreateTemplate("Boat");
        boat.AddComponent<Opponent>();
        new GameObject("Rider", boat.Transform).AddComponent<Enemy>();
        return boat;
    }

    /// <summary>
    /// Sets just the isDead flag and leaves the objects in place. Without a filter it also reaches
    /// copies that are still switched off.
    /// </summary>
    static void KillAll(Func<Enemy, bool>? which = null)
    {
        foreach (var e in StageScene.Enemies())
            if (which is null || which(e)) e.isDead = true;
    }

    [Fact]
    public void Copies_not_yet_switched_on_count_as_alive_and_the_test_starts_at_the_largest_delay()
    {
        var host = Stage(StageScene.Spawn("Grunt", 1, 1f), StageScene.Spawn("Grunt", 1, 3.5f));
        host.RunSeconds(1.2f);
        // At 1.2 s the 1 s copy is on and the 3.5 s copy is not, so the filter spares the latter.
        // By 4.2 s that one is on and alive, and still holds the stage.
        KillAll(e => e.GameObject.ActiveInHierarchy);
        host.RunSeconds(3f);
        Assert.Equal(0, StageScene.Clears());

        // Every copy dead, the switched-off one included, before the largest delay: the clear waits for it.
        var host2 = Stage(StageScene.Spawn("Grunt", 1, 1f), StageScene.Spawn("Grunt", 1, 3.5f));
        KillAll();
        // With delays of 1 and 3.5 s the test first runs at 3.5 s: nothing at 3.4 s, one clear by
        // 3.6 s.
        host2.RunSeconds(3.4f);
        Assert.Equal(0, StageScene.Clears());
        host2.RunSeconds(0.2f);
        Assert.Equal(1, StageScene.Clears());
        Assert.True(GameFixture.Logged(">>>> CHANGE STAGE 9.1_1 <<<<"));
        // The clear also ends the repetition.
        Assert.False(StageScene.Spawner.IsInvoking(nameof(NewSpawnManager.CheckKilledEnemies)));
        Assert.True(StageScene.Flow.moveStageInvoked);
    }

    [Fact]
    public void A_stage_without_rows_is_cleared_at_the_first_test()
    {
        var host = Stage();
        host.RunFrame();
        Assert.Equal(1, StageScene.Clears());
    }

    [Fact]
    public void Obstacles_riders_and_the_state_hold_the_stage_and_the_test_goes_on_meanwhile()
    {
        var host = Stage(StageScene.Spawn("Grunt", 1, 1f), StageScene.Spawn("Boat", 1, 1f));
        host.RunSeconds(1.1f);
        KillAll(e => e.GameObject.Name != "Rider");
        host.RunSeconds(2f);
        Assert.Equal(0, StageScene.Clears()); // the rider on its boat is still alive

        KillAll();
        // With no enemy left alive, the obstacle count in GM is the one thing holding the stage
        // here.
        GM.Current!.increaseActiveObstacles();
        host.RunSeconds(2f);
        Assert.Equal(0, StageScene.Clears());

        GM.Current.decreaseActiveObstacles();
        GM.setState("moveStage");
        host.RunSeconds(2f);
        Assert.Equal(0, StageScene.Clears());
        // A refused test does not cancel itself; it has to keep repeating, or the stage could not
        // clear once the state is back to play.
        Assert.True(StageScene.Spawner.IsInvoking(nameof(NewSpawnManager.CheckKilledEnemies)));

        GM.setState("play");
        // Slightly more than one period, so a tick falls inside it wherever the previous one was.
        host.RunSeconds(1.05f);
        Assert.Equal(1, StageScene.Clears());
    }

    [Fact]
    public void A_boost_never_holds_a_stage_and_a_copy_that_destroyed_itself_no_longer_counts()
    {
        var host = Stage(StageScene.Spawn("Grunt", 1, 1f), StageScene.Spawn("Grunt", 1, 1f));
        var boost = new GameObject("Boost", StageScene.Spawner.enemiesTransform!.Transform);
        // The boost sits among the copies with an Opponent but no Enemy component.
        boost.AddComponent<Opponent>();
        host.RunSeconds(1.1f);
        var enemies = StageScene.Enemies();
        enemies[0].isDead = true;
        EngineObject.Destroy(enemies[1].GameObject);
        host.RunSeconds(1.1f);
        Assert.Equal(1, StageScene.Clears());
    }

    [Fact]
    public void Several_pending_tests_after_a_retry_start_exactly_one_stage_change()
    {
        var host = Stage(StageScene.Spawn("Grunt", 1, 1f));
        StageScene.Spawner.PoolStartStageRoutine(); // a second repeated test, as a retry leaves one behind
        host.RunSeconds(1.2f);
        KillAll();
        host.RunSeconds(3f);
        Assert.Equal(1, StageScene.Clears());
        Assert.Single(StageScene.Script.heard, m => m.StartsWith("ChangeStage", StringComparison.Ordinal));
    }
}

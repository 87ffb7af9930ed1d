/*
 * Checks how the spawner turns the current stage's rows into numbered, switched-off copies under
 * an "Enemies" holder, and when it declines to. The tests supply templates and rows, let the first
 * frame or PoolStartStageRoutine do the pooling, then read the holder's children by name. A copy's
 * name is its template's name plus a running pool number, so the names show both the order of
 * making and whether a stage was made again.
 */
using Kavel.Engine;
using Kavel.Game.Tests.Stages;

namespace Kavel.Game.Tests.Spawning;

public class PoolingTests
{
    /// <summary>
    /// Goes through the spawner's current holder on each call, since pooling again replaces that
    /// holder.
    /// </summary>
    static GameObject CopyNamed(string name) => StageScene.Spawner.enemiesTransform!.Transform.FindChild(name)!.GameObject;

    [Fact]
    public void A_stage_is_pooled_as_switched_off_copies_told_their_side_and_number_and_switched_on_at_their_delays()
    {
        var host = StageScene.Load();
        // Two of the four rows give copies: "Nobody" has no template and takes no number, and the
        // last row belongs to stage 2. Flyer_L uses the Flyer template, its suffix giving the
        // side.
        StageScene.Give([StageScene.Template("Grunt"), StageScene.Template("Flyer")],
            StageScene.Spawn("Grunt", 1, 1f), StageScene.Spawn("Flyer_L", 1, 3.5f), StageScene.Spawn("Nobody", 1, 1f),
            StageScene.Spawn("Grunt", 2, 1f));
        host.RunFrame();

        var holder = StageScene.Spawner.enemiesTransform!;
        Assert.Equal("Enemies", holder.Name);
        Assert.Equal(["Grunt_1", "Flyer_2"], holder.Transform.Children.Select(c => c.GameObject.Name));
        Assert.All(holder.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(["side R", "pool 1"], CopyNamed("Grunt_1").GetComponent<SpawnMessages>()!.heard);
        // The copy hears the default side R first and its own side last, so L is what remains.
        Assert.Equal(["side R", "pool 2", "side L"], CopyNamed("Flyer_2").GetComponent<SpawnMessages>()!.heard);
        Assert.Equal("L", CopyNamed("Flyer_2").GetComponent<Enemy>()!.side);

        // The checks bracket the delays: 0.95 s is before the Grunt's 1 s, 1.05 s after it, and
        // 3.55 s is past the Flyer's 3.5 s.
        host.RunSeconds(0.95f);
        Assert.False(CopyNamed("Grunt_1").ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.True(CopyNamed("Grunt_1").ActiveSelf);
        Assert.False(CopyNamed("Flyer_2").ActiveSelf);
        host.RunSeconds(2.5f);
        Assert.True(CopyNamed("Flyer_2").ActiveSelf);
    }

    [Fact]
    public void Pool_numbers_keep_counting_across_stages_and_a_repooled_stage_gets_new_copies()
    {
        var host = StageScene.Load();
        StageScene.Give([StageScene.Template("Grunt")], StageScene.Spawn("Grunt", 1, 1f), StageScene.Spawn("Grunt", 1, 2f),
            StageScene.Spawn("Grunt", 2, 1f));
        host.RunFrame();
        var first = StageScene.Spawner.enemiesTransform!;

        StageScene.Spawner.PoolStartStageRoutine(); // the same stage again, as after a retry
        host.RunFrame();
        Assert.True(first.IsDestroyed || first.Transform.ChildCount == 0);
        // The first pooling used 1 and 2, so the retry continues with 3 and 4, and stage 2 below
        // gets 5.
        Assert.Equal(["Grunt_3", "Grunt_4"], StageScene.Spawner.enemiesTransform!.Transform.Children.Select(c => c.GameObject.Name));

        GM.Current!.setStageId(2);
        StageScene.Spawner.PoolStartStageRoutine();
        Assert.Equal(["Grunt_5"], StageScene.Spawner.enemiesTransform!.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Single(StageScene.Spawner.pooledEnemies);
    }

    [Theory]
    [InlineData("boss")]
    [InlineData("tutorial")]
    public void Nothing_is_pooled_on_a_boss_stage_or_while_the_tutorial_runs(string why)
    {
        var host = GameFixture.Start("Level_1.2");
        host.RunFrame();
        var spawner = NewSpawnManager.NSM!;
        spawner.enemiesToSpawn = [StageScene.Template("Grunt")];
        // Stage 5 has a row of its own, so the boss case cannot pass merely for lack of anything
        // to pool.
        spawner.enemySpawnData = [new EnemySpawn("Grunt", "1.2", 5, 1f), new EnemySpawn("Grunt", "1.2", 1, 1f)];
        var holder = spawner.enemiesTransform;
        if (why == "boss") GM.Current!.setStageId(5);
        else GM.Current!.startTutorial();

        spawner.PoolStartStageRoutine();
        // Pooling would have put a new holder in place; the same one shows that the call stopped
        // before that.
        Assert.Same(holder, spawner.enemiesTransform);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reload_pools_the_stage_again_only_after_a_death_in_the_level(bool died)
    {
        var host = StageScene.Load();
        StageScene.Give([StageScene.Template("Grunt")], StageScene.Spawn("Grunt", 2, 1f), StageScene.Spawn("Grunt", 2, 2f));
        // Set before the first frame, so that frame pools stage 2 as Grunt_1 and Grunt_2. The
        // reload's 3 and 4 then show that the counter outlives the scene.
        GM.Current!.setStageId(2);
        host.RunFrame();
        if (died) AM.Instance!.IncreaseDeathCount("Grunt");

        Assert.True(host.LoadScene(StageScene.Name)); // the retry's direct reload
        var holder = StageScene.Spawner.enemiesTransform;
        if (died) Assert.Equal(["Grunt_3", "Grunt_4"], holder!.Transform.Children.Select(c => c.GameObject.Name));
        else Assert.True(holder == null); // the old holder went with the scene and none came back
    }
}

using Kavel.Engine;
using Kavel.Game.Tests.Stages;

namespace Kavel.Game.Tests.Spawning;

/// <summary>Every stage's copies are made when the level loads; a stage's start takes them.</summary>
public class PrebuiltStageTests
{
    static IEnumerable<string> Names(GameObject holder) => holder.Transform.Children.Select(c => c.GameObject.Name);

    static PrebuiltStage Waiting(int stage) => StageScene.Spawner.PrebuiltStages.Single(s => s.stage == stage);

    /// <summary>Grunt at 1 s in stage 1; Flyer_L at 2 s and Grunt at 1.5 s in stage 2; Grunt at 1 s in stage 3.</summary>
    static HeadlessHost ThreeStages()
    {
        var host = StageScene.Load();
        StageScene.Give([StageScene.Template("Grunt"), StageScene.Template("Flyer")],
            StageScene.Spawn("Grunt", 1, 1f), StageScene.Spawn("Flyer_L", 2, 2f), StageScene.Spawn("Nobody", 2, 1f),
            StageScene.Spawn("Grunt", 2, 1.5f), StageScene.Spawn("Grunt", 3, 1f));
        host.RunFrame();
        return host;
    }

    [Fact]
    public void The_later_stages_wait_made_and_switched_off_and_their_start_takes_them_as_they_are()
    {
        var host = ThreeStages();
        var spawner = StageScene.Spawner;
        Assert.Equal([2, 3], spawner.PrebuiltStages.Select(s => s.stage));
        var second = Waiting(2);
        var holder = second.holder!;
        Assert.Equal("Enemies", holder.Name);
        Assert.False(holder.ActiveSelf);
        // Numbered in the order a stage-by-stage making would give them, told their sides at once.
        Assert.Equal(["Flyer_2", "Grunt_3"], Names(holder));
        Assert.Equal(["Grunt_4"], Names(Waiting(3).holder!));
        var flyer = holder.Transform.FindChild("Flyer_2")!.GameObject;
        Assert.Equal(["side R", "pool 2", "side L"], flyer.GetComponent<SpawnMessages>()!.heard);
        Assert.False(flyer.ActiveSelf);

        GM.Current!.setStageId(2);
        spawner.PoolStartStageRoutine();
        Assert.Same(holder, spawner.enemiesTransform);
        Assert.True(holder.ActiveSelf);
        Assert.Equal([flyer, holder.Transform.FindChild("Grunt_3")!.GameObject], spawner.pooledEnemies.Select(p => p.enemy));
        Assert.Equal([2f, 1.5f], spawner.pooledEnemies.Select(p => p.delay));
        Assert.Equal([3], spawner.PrebuiltStages.Select(s => s.stage));

        host.RunSeconds(1.45f);
        Assert.False(holder.Transform.FindChild("Grunt_3")!.GameObject.ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.True(holder.Transform.FindChild("Grunt_3")!.GameObject.ActiveSelf);
        Assert.False(flyer.ActiveSelf);
        host.RunSeconds(0.5f);
        Assert.True(flyer.ActiveSelf);
        // The copy's own set-up ran at its switching on, with the side it was told.
        Assert.Equal("L", flyer.GetComponent<Enemy>()!.side);
    }

    [Fact]
    public void Only_the_current_stage_counts_for_the_cleared_test_and_the_later_stages_stay_out_of_play()
    {
        var host = ThreeStages();
        host.RunSeconds(1.1f);
        Assert.Equal(["Grunt_1"], StageScene.Enemies().Select(e => e.GameObject.Name));
        // The live objects of the scene are the current stage's; the waiting ones are switched off.
        Assert.Equal(["Grunt_1"], EngineObject.FindObjectsByType<Enemy>().Select(e => e.GameObject.Name));
        Assert.Equal(4, EngineObject.FindObjectsByType<Enemy>(includeInactive: true).Count);

        StageScene.Enemies().ForEach(e => e.isDead = true);
        host.RunSeconds(1f);
        Assert.Equal(1, StageScene.Clears());
        Assert.All(StageScene.Spawner.PrebuiltStages.SelectMany(s => s.enemies), p => Assert.False(p.enemy!.ActiveInHierarchy));
    }

    [Fact]
    public void A_retry_makes_its_stage_and_the_later_ones_again_with_new_numbers()
    {
        var host = ThreeStages();
        var waitingSecond = Waiting(2).holder!;
        var firstCopy = StageScene.Spawner.enemiesTransform!.Transform.FindChild("Grunt_1")!.GameObject;
        AM.Instance!.IncreaseDeathCount("Grunt");

        Assert.True(host.LoadScene(StageScene.Name)); // the retry's direct reload
        var spawner = StageScene.Spawner;
        Assert.True(firstCopy == null && waitingSecond == null);
        Assert.Equal(["Grunt_2"], Names(spawner.enemiesTransform!));
        Assert.Equal(["Flyer_3", "Grunt_4"], Names(Waiting(2).holder!));
        Assert.Equal(["Grunt_5"], Names(Waiting(3).holder!));

        // A stage played out of order is made at its start, and the later ones after it.
        GM.Current!.setStageId(3);
        spawner.PoolStartStageRoutine();
        host.RunFrame();
        Assert.Equal(["Grunt_3"], Names(spawner.enemiesTransform!));
        Assert.Empty(spawner.PrebuiltStages);
        Assert.Single(EngineObject.FindObjectsByType<Enemy>(includeInactive: true)); // the stage left and the waiting stage 2 are gone
    }

    [Fact]
    public void A_level_entered_at_a_later_stage_makes_that_stage_and_the_ones_after_it()
    {
        var host = StageScene.Load();
        StageScene.Give([StageScene.Template("Grunt")], StageScene.Spawn("Grunt", 1, 1f), StageScene.Spawn("Grunt", 2, 1f),
            StageScene.Spawn("Grunt", 3, 1f));
        GM.Current!.setStageId(2); // as the resume point or --stage sets it
        host.RunFrame();

        Assert.Equal(["Grunt_1"], Names(StageScene.Spawner.enemiesTransform!));
        Assert.Equal([3], StageScene.Spawner.PrebuiltStages.Select(s => s.stage));
        Assert.Equal(2, EngineObject.FindObjectsByType<Enemy>(includeInactive: true).Count);
    }

    [Fact]
    public void Boss_stages_get_no_copies_and_other_rows_make_the_waiting_stages_again()
    {
        var host = GameFixture.Start("Level_1.2");
        host.RunFrame();
        var spawner = NewSpawnManager.NSM!;
        Assert.DoesNotContain(spawner.PrebuiltStages, s => s.stage == 5);
        var waiting = spawner.PrebuiltStages.Select(s => s.holder).ToList();

        spawner.enemiesToSpawn = [StageScene.Template("Grunt")];
        spawner.enemySpawnData = [new EnemySpawn("Grunt", "1.2", 4, 1f), new EnemySpawn("Grunt", "1.2", 5, 1f)];
        GM.Current!.setStageId(4);
        spawner.PoolStartStageRoutine();
        host.RunFrame();

        Assert.All(waiting, h => Assert.True(h == null));
        Assert.Single(spawner.pooledEnemies);
        Assert.StartsWith("Grunt_", spawner.pooledEnemies[0].enemy!.Name);
        Assert.Empty(spawner.PrebuiltStages);
    }
}

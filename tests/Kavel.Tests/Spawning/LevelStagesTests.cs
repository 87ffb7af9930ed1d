using Kavel.Engine;

namespace Kavel.Game.Tests.Spawning;

public class LevelStagesTests
{
    public static TheoryData<string> Levels => new(LevelLayout.All.Keys);

    /// <summary>
    /// Every ordinary stage of a level pools its table's enemies, and all of them enter from their start
    /// points and play without a missing point, animation, bone, slot or skin.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_stage_of_a_level_pools_its_enemies_and_they_play_without_a_fault(string level)
    {
        var host = GameFixture.Start(SceneCatalogue.LevelScene(level));
        var spawner = NewSpawnManager.NSM!;
        host.RunFrame();
        GM.setState("play");
        var layout = LevelLayout.All[level];
        for (int stage = 1; stage <= layout.Stages; stage++)
        {
            GM.Instance.setStageId(stage);
            if (GM.Instance.isBossStage()) continue;
            // Out of the enemies' reach: nothing ends the stage early by killing him.
            Utils.Player!.Transform.Position = new System.Numerics.Vector3(0f, 9000f, 0f);
            spawner.PoolStartStageRoutine();
            int expected = spawner.enemySpawnData.Count(s => s.stage == stage);
            Assert.True(expected > 0, $"{level}_{stage} has no spawns");
            Assert.Equal(expected, spawner.pooledEnemies.Count);
            host.RunSeconds(spawner.pooledEnemies.Max(p => p.delay) + 1f);
            Assert.All(spawner.pooledEnemies, p => Assert.True(p.enemy == null || p.enemy.ActiveSelf));
        }
        var faults = Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct().ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

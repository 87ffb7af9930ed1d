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

    /// <summary>
    /// A spawned enemy that never comes into its stage's view can never be killed, and its stage never
    /// clears. Every stage of the thirteen levels is pooled from each of the four tables, its copies all
    /// switched on at once, and each must be seen in the stage's view within ten seconds.
    /// </summary>
    [Theory]
    [InlineData("normal", false)]
    [InlineData("normal", true)]
    [InlineData("hardcore", false)]
    [InlineData("hardcore", true)]
    public void Every_enemy_of_every_stage_of_every_table_comes_into_its_stage_view(string mode, bool plus)
    {
        var lost = new List<string>();
        foreach (var level in LevelLayout.All.Keys)
        {
            using var host = GameFixture.Start();
            GameFixture.StoreHero(mode: mode);
            Assert.True(host.LoadScene(SceneCatalogue.LevelScene(level)));
            // A Plus replay, before the spawner reads its table on the first frame.
            PM.Instance!.getAllSlotFields().isPlus = plus;
            var spawner = NewSpawnManager.NSM!;
            host.RunFrame();
            Assert.Equal(plus ? (mode == "normal" ? "normalPlus" : "ragequitPlus") : (mode == "normal" ? "normal" : "ragequit"), spawner.getCSVName());
            Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
            var camera = Camera.Main!;
            var layout = LevelLayout.All[level];
            for (int stage = 1; stage <= layout.Stages; stage++)
            {
                GM.Instance.setStageId(stage);
                if (GM.Instance.isBossStage()) continue;
                GetStageManager().SetupStageGeneral();
                GM.setState("play");
                spawner.PoolStartStageRoutine();
                var copies = spawner.pooledEnemies.Select(p => p.enemy!).Where(e => e != null).ToList();
                foreach (var copy in copies) copy.SetActive(true);
                var unseen = new HashSet<GameObject>(copies);
                for (int frame = 0; frame < 600 && unseen.Count > 0; frame++)
                {
                    host.RunFrame();
                    // Positions are feet: an enemy on the view's side edge shows half its body, one whose feet are
                    // just below the bottom edge shows the rest; a margin counts them in.
                    var seen = camera.ViewBounds;
                    var view = Bounds.FromMinMax(seen.Min - new System.Numerics.Vector3(60f, 150f, 0f), seen.Max + new System.Numerics.Vector3(60f, 0f, 0f));
                    unseen.RemoveWhere(e => e == null || view.Contains2D(new System.Numerics.Vector2(e.Transform.Position.X, e.Transform.Position.Y)));
                }
                foreach (var e in unseen) lost.Add($"{level}_{stage}: {e.Name} stays at {e.Transform.Position} (view {camera.ViewBounds.Min}..{camera.ViewBounds.Max})");
            }
        }
        Assert.True(lost.Count == 0, $"Enemies that never come into view ({mode}{(plus ? " Plus" : "")}):\n" + string.Join("\n", lost));
    }

    static StageManager GetStageManager() => Utils.StartPointsAtStage!.GetComponent<StageManager>()!;
}

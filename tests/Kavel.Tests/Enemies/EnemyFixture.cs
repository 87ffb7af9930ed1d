using Kavel.Engine;

namespace Kavel.Game.Tests.Enemies;

/// <summary>Enemies made as the spawner makes them, in a level scene at a chosen stage.</summary>
static class EnemyFixture
{
    /// <summary>A level scene at a stage, in the state "play", with no spawned enemies.</summary>
    public static HeadlessHost Level(string level = "1.2", int stage = 1)
    {
        var host = GameFixture.Start(SceneCatalogue.LevelScene(level));
        NoSpawns();
        GM.Instance.setStageId(stage);
        GM.setState("play");
        return host;
    }

    /// <summary>Switches the level's spawner off before its first frame: no stage is pooled and none clears.</summary>
    public static void NoSpawns()
    {
        if (NewSpawnManager.NSM is { } spawner) spawner.Enabled = false;
    }

    /// <summary>A copy of a kind's template, named, sided and numbered; its set-up runs on the next frame.</summary>
    public static T Make<T>(string kind, string side = "R", int pool = 1) where T : Opponent
    {
        var template = Resources.Load<GameObject>(EnemyTemplates.PathOf(kind));
        Assert.NotNull(template);
        var copy = EngineObject.Instantiate(template!);
        copy.Name = kind + "_" + pool;
        copy.SendMessage("SetSide", side);
        copy.SendMessage("SetPoolNumber", pool);
        return copy.GetComponent<T>()!;
    }

    public static SkeletonAnimation Skeleton(Enemy e) => e.GetComponent<SkeletonAnimation>()!;
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Bench;

/// <summary>
/// Pieces of a frame of the game's own level 1.1: the draw list through the level camera (every
/// renderer of the five stages is looked at, the far ones culled), and one whole frame with 1,000
/// enemies bunched at one spawn point (no body among them, so the physics step pairs none of them).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LevelFrameBench
{
    HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(DrawListOfLevel))]
    public void SetupLevel()
    {
        host = new HeadlessHost();
        GameSetup.ResetClassValues();
        GameSetup.Register();
        host.LoadScene("Level_1.1");
        host.RunFrames(120);
        DrawList.Refresh();
    }

    [Benchmark]
    public int DrawListOfLevel() => DrawList.Refresh().Count;

    [GlobalSetup(Target = nameof(FrameWithThousandEnemiesBunched))]
    public void SetupCrowd()
    {
        // The level's own play, not its first-level tutorial.
        DirectLevelStart.SkipTutorial = true;
        SetupLevel();
        // The spawner is stopped, so the crowd stays as placed: a thousand zombies on one spawn point.
        if (NewSpawnManager.NSM is { } spawner) spawner.Enabled = false;
        var template = Resources.Load<GameObject>(EnemyTemplates.PathOf("WurstZombie"))!;
        var at = new Vector3(2600f, -120f, 0f);
        for (int i = 0; i < 1000; i++)
        {
            var zombie = EngineObject.Instantiate(template);
            zombie.Name = "WurstZombie_" + (i + 1);
            zombie.SendMessage("SetSide", "R");
            zombie.SendMessage("SetPoolNumber", i + 1);
        }
        host.RunFrame();
        foreach (var z in EngineObject.FindObjectsByType<WurstZombie>())
        {
            z.Transform.Position = at;
            z.stateMovement["walking"] = 0f;
        }
        host.RunFrames(60);
        hero = Utils.Player;
        CheckInPlay();
    }

    GameObject? hero;

    /// <summary>A frame of a level whose hero died (or whose state left "play") is not a frame of play: such a run is stopped.</summary>
    void CheckInPlay()
    {
        if (GM.state != GM.States.play || hero == null || (AM.Instance?.Deaths() ?? 0) > 0)
            throw new InvalidOperationException($"the crowd's level is not in play: state {GM.state}, hero {(hero == null ? "gone" : "here")}, deaths {AM.Instance?.Deaths()}");
    }

    [Benchmark]
    public void FrameWithThousandEnemiesBunched()
    {
        host.RunFrame();
        CheckInPlay();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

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

    /// <summary>How many enemies the crowd has (the benchmark's thousand; the crowd report varies it).</summary>
    public int Crowd { get; init; } = 1000;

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
        // The spawner is stopped and the stage's own enemies taken away, so the crowd stays as placed, a
        // thousand zombies on one spawn point, and the stage neither clears nor sends anyone at the hero.
        if (NewSpawnManager.NSM is { } spawner)
        {
            spawner.Enabled = false;
            spawner.StopAllRoutines();
            spawner.CancelInvoke();
            if (spawner.enemiesTransform is { } holder) spawner.DestroyChildren(holder.Transform);
        }
        var template = Resources.Load<GameObject>(EnemyTemplates.PathOf("WurstZombie"))!;
        var at = new Vector3(2600f, -120f, 0f);
        for (int i = 0; i < Crowd; i++)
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

    /// <summary>
    /// "crowd [N...]": the crowd's frame at several sizes (300, 1,000, 3,000 by default), in µs per frame and
    /// per enemy, so its growth shows. Each size is timed twice: frame after frame as the game runs them
    /// headless, where a crowd small enough stays in the processor's caches from one frame to the next,
    /// and with the caches cleared before every frame (a 64 MB buffer walked), as in a window, whose
    /// drawing between frames pushes the crowd out. With KAVEL_ALLOC_PROBE=time, where the frame goes.
    /// </summary>
    public static void CrowdReport(int[] sizes)
    {
        if (sizes.Length == 0) sizes = [300, 1000, 3000];
        var sweep = new long[64 * 1024 * 1024 / sizeof(long)];
        foreach (int n in sizes)
        {
            var bench = new LevelFrameBench { Crowd = n };
            bench.SetupCrowd();
            for (int i = 0; i < 300; i++) bench.FrameWithThousandEnemiesBunched();
            double inCache = Median(bench, null, out var table);
            double fromMemory = Median(bench, sweep, out _);
            Console.WriteLine($"{n,6} enemies: median {inCache,8:F0} µs a frame, {inCache / n,6:F2} µs an enemy in cache; {fromMemory,8:F0} µs, {fromMemory / n,6:F2} µs an enemy from memory");
            if (AllocationProbe.Timing)
                foreach (var (where, ticks) in table.Take(25))
                    Console.WriteLine($"    {ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / TimedFrames,9:F1} µs  {where}");
            bench.Cleanup();
        }
    }

    const int TimedFrames = 600;

    /// <summary>The median of <see cref="TimedFrames"/> frames; with <paramref name="sweep"/>, walked before each frame (untimed) to clear the caches.</summary>
    static double Median(LevelFrameBench bench, long[]? sweep, out List<(string Where, long Ticks)> table)
    {
        AllocationProbe.Clear();
        AllocationProbe.Recording = AllocationProbe.On;
        var times = new double[TimedFrames];
        for (int i = 0; i < TimedFrames; i++)
        {
            if (sweep is not null)
            {
                AllocationProbe.Recording = false;
                for (int k = 0; k < sweep.Length; k += 8) sweep[k]++; // one write a cache line
                AllocationProbe.Recording = AllocationProbe.On;
            }
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.FrameWithThousandEnemiesBunched();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        AllocationProbe.Recording = false;
        table = AllocationProbe.Table();
        Array.Sort(times);
        return times[TimedFrames / 2];
    }
}

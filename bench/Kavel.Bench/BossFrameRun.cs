using System.Diagnostics;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Game.Bench;

/// <summary>
/// The busiest frames of a boss fight: level 5.2 played to its end by the scripted player twice in one
/// process (the second on warm code), reporting the slowest frames of the boss stages (5 and 6) of the
/// warm run (the phase change's frame saves the resume point, as every stage change does). Run with: dotnet run -c Release --project bench/Kavel.Bench -- bossframe [level id, 5.2 when none is given]
/// </summary>
public static class BossFrameRun
{
    const int MaxFrames = 60 * 900;

    static List<(double ms, int frame, string stage)> Play(string level)
    {
        var host = new HeadlessHost(seed: 1);
        GameSetup.ResetClassValues();
        GameSetup.Register();
        host.Loop.Renderer = new HeadlessRenderer();
        // A hero who reaches a later level has been through the first level's tutorial.
        DirectLevelStart.SkipTutorial = level != global::Kavel.Bench.LevelRun.DefaultLevel;
        if (!host.LoadScene(SceneCatalogue.LevelScene(level))) throw new InvalidOperationException("no level " + level);
        // The game's frame only: the scripted player's own thinking is the tester's.
        double ms = 0;
        var player = new ScriptedPlayer(host.Input, () =>
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            ms += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        });
        var boss = new List<(double, int, string)>(MaxFrames);
        string end = $"Level {level} ends";
        for (int frame = 0; frame < MaxFrames && !Log.Contains(end); frame++)
        {
            bool onBoss = GM.Current?.isBossStage() == true;
            ms = 0;
            player.Frame();
            if (onBoss) boss.Add((ms, frame, $"{Utils.CurrentLevelStage()}, phase {GM.Current?.bossPhase}, state {GM.state}"));
        }
        host.Dispose();
        DirectLevelStart.SkipTutorial = false;
        return boss;
    }

    public static int Report(string level)
    {
        Play(level);
        var warm = Play(level);
        if (warm.Count == 0)
        {
            Console.WriteLine($"Level {level}: no boss frames played");
            return 1;
        }
        var busiest = warm.OrderByDescending(f => f.ms).Take(5).ToArray();
        Console.WriteLine($"Level {level}: {warm.Count} boss-stage frames (warm), mean {warm.Average(f => f.ms) * 1000:F1} µs; the busiest:");
        foreach (var (ms, frame, stage) in busiest) Console.WriteLine($"  frame {frame,6} ({stage}) {ms * 1000:F1} µs");
        return 0;
    }
}

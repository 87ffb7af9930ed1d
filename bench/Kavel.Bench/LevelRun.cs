using System.Diagnostics;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Bench;

/// <summary>
/// Level 1.1 played headless from its start to its end by the scripted player, timed frame by frame,
/// as a fresh run does it (the draw model is built every frame). Played twice in one process: the
/// first run is a fresh start (code still being compiled), the second runs on warm code. Reports the
/// mean and 99th-percentile frame time and the bytes allocated after the first 300 frames (steady play),
/// with the share of the frames that start a stage (the spawner makes that stage's enemies then).
/// Run with: dotnet run -c Release --project bench/Kavel.Bench -- level
/// </summary>
public sealed class SteadyMarkBegin { }
public sealed class SteadyMarkEnd { }
public static class LevelRun
{
    static readonly bool Mark = Environment.GetEnvironmentVariable("LEVEL_MARK") == "1";
    public const int SteadyFrom = 300;
    const int MaxFrames = 60 * 600;

    public readonly record struct Result(int Frames, double MeanMs, double P99Ms, long SteadyBytes, int Throws, long StageStartBytes, int StageStarts);

    public static Result Play(string level = "1.1")
    {
        var host = new HeadlessHost(seed: 1);
        GameSetup.ResetClassValues();
        GameSetup.Register();
        host.Loop.Renderer = new HeadlessRenderer();
        if (!host.LoadScene(SceneCatalogue.LevelScene(level))) throw new InvalidOperationException("no level " + level);
        var player = new ScriptedPlayer(host);
        var times = new double[MaxFrames];
        string end = $"Level {level} ends";
        long steadyStart = 0, stageStartBytes = 0;
        int frames = 0, stageStarts = 0;
        for (; frames < MaxFrames; frames++)
        {
            if (frames == SteadyFrom) { if (Mark) GC.KeepAlive(new SteadyMarkBegin[40000]); steadyStart = GC.GetAllocatedBytesForCurrentThread(); }
            int made = NewSpawnManager.NSM?.enemyNumber ?? 0;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            player.Frame();
            times[frames] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (frames >= SteadyFrom && (NewSpawnManager.NSM?.enemyNumber ?? 0) != made)
            {
                stageStarts++;
                stageStartBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            if (frames % 30 == 0 && Log.Contains(end)) break;
        }
        long steady = GC.GetAllocatedBytesForCurrentThread() - steadyStart;
        if (Mark) GC.KeepAlive(new SteadyMarkEnd[40000]);
        host.Dispose();
        var span = times.AsSpan(0, frames);
        double mean = 0;
        foreach (var t in span) mean += t;
        mean /= Math.Max(1, frames);
        var sorted = span.ToArray();
        Array.Sort(sorted);
        double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        return new Result(frames, mean, p99, steady, player.Throws, stageStartBytes, stageStarts);
    }

    public static void Report()
    {
        Log.AddSink(new ConsoleLogSink(LogLevel.Error));
        var fresh = Play();
        var warm = Play();
        Console.WriteLine($"Level 1.1, {fresh.Frames} frames, {fresh.Throws} throws by the scripted player");
        Console.WriteLine($"  fresh run: mean {fresh.MeanMs * 1000:F1} µs, p99 {fresh.P99Ms * 1000:F1} µs, {fresh.SteadyBytes:N0} B allocated after frame {SteadyFrom}");
        Console.WriteLine($"  warm run:  mean {warm.MeanMs * 1000:F1} µs, p99 {warm.P99Ms * 1000:F1} µs, {warm.SteadyBytes:N0} B allocated after frame {SteadyFrom}");
        Console.WriteLine($"  of the warm run's: {warm.StageStartBytes:N0} B in the {warm.StageStarts} frames that start a stage, {warm.SteadyBytes - warm.StageStartBytes:N0} B in all others");
        Console.WriteLine($"  fresh / warm mean: {fresh.MeanMs / warm.MeanMs:F2}x");
    }
}

using System.Diagnostics;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Bench;

/// <summary>
/// Level 1.1 played headless from its start to its end by the scripted player, timed frame by frame,
/// as a fresh run does it (the draw model is built every frame). Played twice in one process: the
/// first run is a fresh start (code still being compiled), the second runs on warm code. Reports the
/// mean and 99th-percentile frame time and the bytes allocated from frame 300 until the end-of-level
/// screen opens (steady play), with the share of the frames that start a stage, and apart from them
/// the bytes of the end screen's first two seconds (its copies, its save).
/// Run with: dotnet run -c Release --project bench/Kavel.Bench -- level
/// </summary>
public sealed class SteadyMarkBegin { }
public sealed class SteadyMarkEnd { }
public static class LevelRun
{
    static readonly bool Mark = Environment.GetEnvironmentVariable("LEVEL_MARK") == "1";
    public const int SteadyFrom = 300;
    const int MaxFrames = 60 * 600;

    /// <summary>Frames of the end screen played after the level's end.</summary>
    const int EndScreenFrames = 120;

    public readonly record struct Result(int Frames, double MeanMs, double P99Ms, long SteadyBytes, int Throws, long StageStartBytes, int StageStarts, long EndScreenBytes);

    /// <summary>Sees the line that opens the end-of-level screen as it is logged.</summary>
    sealed class EndWatch(string end) : ILogSink
    {
        public bool Ended;

        public void Write(in LogEntry entry)
        {
            if (entry.Message.StartsWith(end, StringComparison.Ordinal)) Ended = true;
        }
    }

    public static Result Play(string level = "1.1")
    {
        var host = new HeadlessHost(seed: 1);
        GameSetup.ResetClassValues();
        GameSetup.Register();
        host.Loop.Renderer = new HeadlessRenderer();
        if (!host.LoadScene(SceneCatalogue.LevelScene(level))) throw new InvalidOperationException("no level " + level);
        var player = new ScriptedPlayer(host);
        var times = new double[MaxFrames];
        var watch = new EndWatch($"Level {level} ends");
        Log.AddSink(watch);
        long steadyStart = 0, stageStartBytes = 0;
        int frames = 0, stageStarts = 0;
        for (; frames < MaxFrames && !watch.Ended; frames++)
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
        }
        long steady = GC.GetAllocatedBytesForCurrentThread() - steadyStart;
        if (Mark) GC.KeepAlive(new SteadyMarkEnd[40000]);
        long endStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < EndScreenFrames && watch.Ended; i++) player.Frame();
        long endScreen = GC.GetAllocatedBytesForCurrentThread() - endStart;
        Log.RemoveSink(watch);
        host.Dispose();
        var span = times.AsSpan(0, frames);
        double mean = 0;
        foreach (var t in span) mean += t;
        mean /= Math.Max(1, frames);
        var sorted = span.ToArray();
        Array.Sort(sorted);
        double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        return new Result(frames, mean, p99, steady, player.Throws, stageStartBytes, stageStarts, endScreen);
    }

    public static void Report()
    {
        Log.AddSink(new ConsoleLogSink(LogLevel.Error));
        var fresh = Play();
        var warm = Play();
        Console.WriteLine($"Level 1.1, {fresh.Frames} frames, {fresh.Throws} throws by the scripted player");
        Console.WriteLine($"  fresh run: mean {fresh.MeanMs * 1000:F1} µs, p99 {fresh.P99Ms * 1000:F1} µs, {fresh.SteadyBytes:N0} B allocated from frame {SteadyFrom} to the end screen");
        Console.WriteLine($"  warm run:  mean {warm.MeanMs * 1000:F1} µs, p99 {warm.P99Ms * 1000:F1} µs, {warm.SteadyBytes:N0} B allocated from frame {SteadyFrom} to the end screen");
        Console.WriteLine($"  of the warm run's: {warm.StageStartBytes:N0} B in the {warm.StageStarts} frames that start a stage, {warm.SteadyBytes - warm.StageStartBytes:N0} B in all others");
        Console.WriteLine($"  the end screen's first {EndScreenFrames} frames: {warm.EndScreenBytes:N0} B (warm)");
        Console.WriteLine($"  fresh / warm mean: {fresh.MeanMs / warm.MeanMs:F2}x");
    }
}

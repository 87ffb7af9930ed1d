using System.Diagnostics;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Bench;

/// <summary>
/// A level (1.1 unless another is named) played headless from its start to its end by the scripted player, timed frame by frame
/// (the game's frame only, not the scripted player's own thinking), as a fresh run does it (the draw model is built every frame). Played twice in one process: the
/// first run is a fresh start (code still being compiled), the second runs on warm code. Reports the
/// mean and 99th-percentile frame time and the bytes allocated from frame 300 until the end-of-level
/// screen opens (steady play), with the share of the frames that start a stage (the spawner takes that
/// stage's enemies then), and apart from them the bytes of the end screen's first two seconds (its copies, its save).
/// Run with: dotnet run -c Release --project bench/Kavel.Bench -- level [level id, 1.1 when none is given]
/// With LEVEL_FRAMES=1 (or a count) the warm run also lists the frames of steady play that allocate most, with
/// LEVEL_TYPES=1 the types its allocation samples (one per ~100 KB) fall on, with KAVEL_ALLOC_PROBE=1 the
/// callbacks, routines, timed calls and frame steps that allocated (see <see cref="AllocationProbe"/>).
/// </summary>
public sealed class SteadyMarkBegin { }
public sealed class SteadyMarkEnd { }
public static class LevelRun
{
    static readonly bool Mark = Environment.GetEnvironmentVariable("LEVEL_MARK") == "1";
    // LEVEL_MARK_FRAME=n marks that one frame instead of the steady stretch (tools/alloc-trace then shows its allocations).
    static readonly int MarkFrame = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_MARK_FRAME"), out int f) ? f : -1;
    public const int SteadyFrom = 300;
    const int MaxFrames = 60 * 600;

    /// <summary>Frames of the end screen played after the level's end.</summary>
    const int EndScreenFrames = 120;

    /// <param name="SteadyCollections">Garbage collections during steady play, by generation (0, 1, 2): steady play must cause none.</param>
    public readonly record struct Result(int Frames, double MeanMs, double P99Ms, long SteadyBytes, int Throws, long StageStartBytes, int StageStarts, long EndScreenBytes, int[] SteadyCollections, double BossMaxMs = 0, int BossMaxFrame = 0);

    static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    /// <summary>Sees the line that opens the end-of-level screen as it is logged.</summary>
    sealed class EndWatch(string end) : ILogSink
    {
        public bool Ended;

        public void Write(in LogEntry entry)
        {
            if (entry.Message.StartsWith(end, StringComparison.Ordinal)) Ended = true;
        }
    }

    /// <summary>A frame of steady play that allocated, for the report's list.</summary>
    public readonly record struct FrameBytes(int Frame, long Bytes, string Stage);

    public static Result Play(string level = "1.1", List<FrameBytes>? frameBytes = null, Action? atSteady = null, int? stage = null)
    {
        var host = new HeadlessHost(seed: 1);
        GameSetup.ResetClassValues();
        GameSetup.Register();
        // A hero who reaches a later level has been through the first level's tutorial and its power's lesson.
        DirectLevelStart.SkipTutorial = level != DefaultLevel;
        DirectLevelStart.RequestedStage = stage;
        host.Loop.Renderer = new HeadlessRenderer();
        if (!host.LoadScene(SceneCatalogue.LevelScene(level))) throw new InvalidOperationException("no level " + level);
        // Only the game's own frame is timed and weighed: the scripted player's thinking (its aim, its
        // reading of the scene) is the tester's, not the game's.
        double frameMs = 0;
        long frameBytesNow = 0;
        var player = new ScriptedPlayer(host.Input, () =>
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            frameMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameBytesNow += GC.GetAllocatedBytesForCurrentThread() - b0;
        }) { RetryAfterDeath = true };
        var times = new double[MaxFrames];
        var watch = new EndWatch($"Level {level} ends");
        Log.AddSink(watch);
        long steady = 0, stageStartBytes = 0;
        int[] steadyCollections = [0, 0, 0];
        int frames = 0, stageStarts = 0;
        // The busiest frame of a boss fight in play (a boss stage's frames, the intro's aside).
        double bossMax = 0;
        int deathFrames = 0, bossMaxFrame = 0;
        for (; frames < MaxFrames && !watch.Ended; frames++)
        {
            if (frames == SteadyFrom)
            {
                if (Mark && MarkFrame < 0) GC.KeepAlive(new SteadyMarkBegin[40000]);
                atSteady?.Invoke();
                AllocationProbe.Clear();
                AllocationProbe.Recording = AllocationProbe.On;
                steadyCollections = Collections();
            }
            var holder = NewSpawnManager.NSM?.enemiesTransform;
            if (BossProbe) AllocationProbe.Clear();
            if (frames == MarkFrame) GC.KeepAlive(new SteadyMarkBegin[40000]);
            (frameMs, frameBytesNow) = (0, 0);
            player.Frame();
            if (frames == MarkFrame) GC.KeepAlive(new SteadyMarkEnd[40000]);
            times[frames] = frameMs;
            // (The load of a level started at its boss stage is not a frame of the fight.)
            if (frames >= 60 && GM.state == GM.States.play && GM.Current?.isBossStage() == true && times[frames] > bossMax)
            {
                (bossMax, bossMaxFrame) = (times[frames], frames);
                if (BossProbe) BusiestBossFrame = AllocationProbe.Table();
            }
            long bytes = frameBytesNow;
            if (frames >= SteadyFrom) steady += bytes;
            if (frames >= SteadyFrom && !ReferenceEquals(NewSpawnManager.NSM?.enemiesTransform, holder))
            {
                stageStarts++;
                stageStartBytes += bytes;
            }
            if (frameBytes is not null && frames >= SteadyFrom && bytes > 0)
                frameBytes.Add(new FrameBytes(frames, bytes, Utils.CurrentLevelStage()));
            // A death is retried as a player would, 3 s later, so a long level still reaches its end.
            if (GM.state == GM.States.death && ++deathFrames >= 180)
            {
                deathFrames = 0;
                HUD.Instance?.OnClickRevenge();
            }
        }
        var collectionsNow = Collections();
        for (int g = 0; g < 3; g++) steadyCollections[g] = frames > SteadyFrom ? collectionsNow[g] - steadyCollections[g] : 0;
        AllocationProbe.Recording = false;
        if (Mark && MarkFrame < 0) GC.KeepAlive(new SteadyMarkEnd[40000]);
        frameBytesNow = 0;
        for (int i = 0; i < EndScreenFrames && watch.Ended; i++) player.Frame();
        long endScreen = frameBytesNow;
        Log.RemoveSink(watch);
        host.Dispose();
        var span = times.AsSpan(0, frames);
        double mean = 0;
        foreach (var t in span) mean += t;
        mean /= Math.Max(1, frames);
        var sorted = span.ToArray();
        Array.Sort(sorted);
        double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        return new Result(frames, mean, p99, steady, player.Throws, stageStartBytes, stageStarts, endScreen, steadyCollections, bossMax, bossMaxFrame);
    }

    /// <summary>With KAVEL_ALLOC_PROBE=time and LEVEL_BOSS_PROBE=1 the report lists where the busiest boss frame's time went (instead of the steady play's table).</summary>
    static readonly bool BossProbe = AllocationProbe.Timing && Environment.GetEnvironmentVariable("LEVEL_BOSS_PROBE") == "1";

    static List<(string Where, long Ticks)> BusiestBossFrame = [];

    static string Gcs(Result r) => $"garbage collections gen0/gen1/gen2 {r.SteadyCollections[0]}/{r.SteadyCollections[1]}/{r.SteadyCollections[2]}";

    public const string DefaultLevel = "1.1";

    /// <summary>Both runs of <paramref name="level"/> and their figures; 1 for a level id the game does not have.</summary>
    /// <param name="level">A level id, or a level id and the stage to start at ("6.3@6": the final boss's body and god figure).</param>
    public static int Report(string level = DefaultLevel)
    {
        int? stage = null;
        if (level.Split('@') is [var id, var at] && int.TryParse(at, out int st) && st >= 1)
            (level, stage) = (id, st);
        if (!LevelLayout.All.ContainsKey(level))
        {
            Console.Error.WriteLine($"No level '{level}'; the levels are {string.Join(", ", LevelLayout.All.Keys)}");
            return 1;
        }
        Log.AddSink(new ConsoleLogSink(LogLevel.Error));
        var fresh = Play(level, stage: stage);
        // LEVEL_FRAMES=1 lists the 25 frames that allocate most, LEVEL_FRAMES=n the n most.
        int listFrames = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_FRAMES"), out int n) ? (n == 1 ? 25 : n) : 0;
        var frameBytes = listFrames > 0 ? new List<FrameBytes>() : null;
        var sampler = Environment.GetEnvironmentVariable("LEVEL_TYPES") == "1" ? new AllocationSampler() : null;
        var warm = Play(level, frameBytes: frameBytes, atSteady: sampler is null ? null : () => { lock (sampler.ByType) sampler.ByType.Clear(); }, stage: stage);
        Thread.Sleep(500); // the samples arrive a little late
        sampler?.Dispose();
        Console.WriteLine($"Level {level}{(stage is { } from ? " from stage " + from : "")}, {fresh.Frames} frames, {fresh.Throws} throws by the scripted player");
        Console.WriteLine($"  fresh run: mean {fresh.MeanMs * 1000:F1} µs, p99 {fresh.P99Ms * 1000:F1} µs, {fresh.SteadyBytes:N0} B allocated from frame {SteadyFrom} to the end screen, {Gcs(fresh)}");
        Console.WriteLine($"  warm run:  mean {warm.MeanMs * 1000:F1} µs, p99 {warm.P99Ms * 1000:F1} µs, {warm.SteadyBytes:N0} B allocated from frame {SteadyFrom} to the end screen, {Gcs(warm)}");
        Console.WriteLine($"  of the warm run's: {warm.StageStartBytes:N0} B in the {warm.StageStarts} frames that start a stage, {warm.SteadyBytes - warm.StageStartBytes:N0} B in all others");
        Console.WriteLine($"  the end screen's first {EndScreenFrames} frames: {warm.EndScreenBytes:N0} B (warm)");
        Console.WriteLine($"  fresh / warm mean: {fresh.MeanMs / warm.MeanMs:F2}x");
        if (warm.BossMaxMs > 0) Console.WriteLine($"  busiest boss frame in play: {warm.BossMaxMs * 1000:F1} µs (warm, frame {warm.BossMaxFrame}), {fresh.BossMaxMs * 1000:F1} µs (fresh)");
        if (frameBytes is not null)
        {
            Console.WriteLine($"  {frameBytes.Count} frames of steady play allocate; the most:");
            foreach (var f in frameBytes.OrderByDescending(f => f.Bytes).Take(listFrames))
                Console.WriteLine($"    frame {f.Frame,6} ({f.Stage}) {f.Bytes,10:N0} B");
        }
        if (BossProbe)
        {
            Console.WriteLine("  where the warm run's busiest boss frame went (µs):");
            foreach (var (where, ticks) in BusiestBossFrame.Take(25)) Console.WriteLine($"    {ticks * 1e6 / Stopwatch.Frequency,8:F1}  {where}");
        }
        else if (AllocationProbe.On)
        {
            Console.WriteLine("  where the warm run's steady play allocates (KAVEL_ALLOC_PROBE=1; each call's own bytes):");
            foreach (var (where, bytes) in AllocationProbe.Table().Take(60)) Console.WriteLine($"    {bytes,8:N0} B  {where}");
        }
        if (sampler is not null)
        {
            Console.WriteLine("  allocation samples of the warm run's steady play, by type:");
            lock (sampler.ByType)
                foreach (var (type, count) in sampler.ByType.OrderByDescending(p => p.Value).Take(30)) Console.WriteLine($"    {count,5} {type}");
        }
        return 0;
    }
}

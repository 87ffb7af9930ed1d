using System.Numerics;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Bench;

/// <summary>
/// Each of the ten powers fired again and again in one level 1.1, its slot reset between uses: the
/// bytes allocated by each use after the first four (the least of five), next to those of as many frames without a use.
/// A quick look at what <see cref="PowerUseBench"/> measures.
/// Run with: dotnet run -c Release --project bench/Kavel.Bench -- powers
/// </summary>
public static class PowerUseRun
{
    public static void Report()
    {
        Log.AddSink(new ConsoleLogSink(LogLevel.Error));
        foreach (var power in PowerUseBench.Powers)
        {
            var bench = new PowerFiringBench { Power = power };
            bench.Setup();
            for (int i = 0; i < 3; i++)
            {
                bench.PrepareUse();
                bench.Fire();
            }
            long idle = Measure(bench.Idle);
            long use = long.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                bench.PrepareUse();
                use = Math.Min(use, Measure(bench.Fire));
            }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            bench.Idle();
            if (PowerUseBench.ActsOnSpear(power)) Console.WriteLine($"  spears kept for the next use: {SpearPool.KeptCount}");
            Console.WriteLine($"{power,-16} use {use,8:N0} B   idle {idle,8:N0} B   600 idle frames {clock.Elapsed.TotalMilliseconds:F1} ms");
            if (Environment.GetEnvironmentVariable("POWER_FRAMES") == "1") bench.Trace();
            if (Environment.GetEnvironmentVariable("POWER_TYPES") == "1") Sample(bench);
        }
        // The uses a stage sees in play: the gun's shots and the split's copies lie where they land until
        // the stage ends, and the level makes spears for two uses of the equipped one.
        foreach (var power in (string[])["TolvaGun", "Multiplikation"])
        {
            var level = new PowerFiringBench { Power = power, FreshLevel = true };
            level.Setup();
            var uses = new long[3];
            for (int i = 0; i < uses.Length; i++)
            {
                level.PrepareUse();
                uses[i] = Measure(level.Fire);
            }
            Console.WriteLine($"{power,-16} in a new level, its uses in one stage: {string.Join(", ", uses.Select(u => $"{u:N0} B"))}");
        }
    }

    /// <summary>Forty more uses under the runtime's allocation sampling, its types by count.</summary>
    static void Sample(PowerUseBench bench)
    {
        using var sampler = new AllocationSampler();
        bool idle = Environment.GetEnvironmentVariable("POWER_IDLE") == "1";
        for (int i = 0; i < 40; i++)
        {
            bench.PrepareUse();
            if (idle) bench.Idle();
            else bench.Fire();
        }
        Thread.Sleep(500);
        lock (sampler.ByType)
            foreach (var (type, n) in sampler.ByType.OrderByDescending(p => p.Value).Take(8)) Console.WriteLine($"    {n,4} {type}");
    }

    static long Measure(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

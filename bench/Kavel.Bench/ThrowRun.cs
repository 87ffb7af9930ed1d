using Kavel.Engine;

namespace Kavel.Bench;

/// <summary>
/// The bytes of one throw in steady play (<see cref="ThrowBench"/>), the least of ten; with
/// <c>POWER_TYPES=1</c>, where forty more go by type. Run with: dotnet run -c Release --project bench/Kavel.Bench -- throw
/// </summary>
public static class ThrowRun
{
    public static void Report()
    {
        Log.AddSink(new ConsoleLogSink(LogLevel.Error));
        var bench = new ThrowBench();
        bench.Setup();
        long least = long.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bench.Throw();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Console.WriteLine($"one throw in steady play: {least:N0} B");
        if (Environment.GetEnvironmentVariable("POWER_FRAMES") == "1")
        {
            bench.Trace = true;
            bench.Throw();
            bench.Trace = false;
        }
        if (Environment.GetEnvironmentVariable("POWER_TYPES") != "1") return;
        using var sampler = new AllocationSampler();
        int throws = int.TryParse(Environment.GetEnvironmentVariable("THROWS"), out int t) ? t : 40;
        for (int i = 0; i < throws; i++) bench.Throw();
        Thread.Sleep(500);
        lock (sampler.ByType)
            foreach (var (type, n) in sampler.ByType.OrderByDescending(p => p.Value).Take(30)) Console.WriteLine($"    {n,4} {type}");
    }
}

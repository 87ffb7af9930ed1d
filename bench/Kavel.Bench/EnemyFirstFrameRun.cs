using System.Numerics;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Bench;

/// <summary>
/// The bytes of an enemy's first frame (its set-up when its delay switches it on), per kind of level 1.1:
/// copies made ahead as the spawner makes them, one switched on to warm the code, then the least of five
/// more, each its first three frames less three idle ones. With ENEMY_TYPES=1 the types of forty more first frames per kind.
/// Run with: dotnet run -c Release --project bench/Kavel.Bench -- enemies
/// </summary>
public static class EnemyFirstFrameRun
{
    const int Measured = 5, Sampled = 40, FramesEach = 3;

    public static void Report()
    {
        Log.AddSink(new ConsoleLogSink(LogLevel.Error));
        var host = new HeadlessHost(seed: 1);
        GameSetup.ResetClassValues();
        GameSetup.Register();
        host.Loop.Renderer = new HeadlessRenderer();
        host.LoadScene(SceneCatalogue.LevelScene("1.1"));
        host.RunFrames(30);
        GM.setState("play");
        bool types = Environment.GetEnvironmentVariable("ENEMY_TYPES") == "1";
        var kinds = NewSpawnManager.NSM!.enemySpawnData.Select(s => Opponent.KindOf(s.name)).Distinct().ToList();
        foreach (var kind in kinds)
        {
            var template = NewSpawnManager.NSM.enemiesToSpawn.First(t => t != null && t.Name == kind);
            var copies = new List<GameObject>();
            for (int i = 0; i < 1 + Measured + (types ? Sampled : 0); i++) copies.Add(Make(template, 1000 + copies.Count));
            host.RunFrame();
            // Out of every enemy's reach, so that nothing ends the run.
            if (Utils.Player is { } hero) hero.Transform.Position = new Vector3(0f, 9000f, 0f);
            copies[0].SetActive(true);
            host.RunFrames(5);
            // The least of each, as the level allocates now and then by itself.
            long least = long.MaxValue, idle = long.MaxValue;
            for (int i = 1; i <= Measured; i++)
            {
                idle = Math.Min(idle, Bytes(() => host.RunFrames(FramesEach)));
                copies[i].SetActive(true);
                least = Math.Min(least, Bytes(() => host.RunFrames(FramesEach)));
            }
            least -= idle;
            Console.WriteLine($"{kind,-16} first frame {least,8:N0} B");
            if (types)
            {
                using var sampler = new AllocationSampler();
                for (int i = 1 + Measured; i < copies.Count; i++)
                {
                    copies[i].SetActive(true);
                    host.RunFrame();
                }
                Thread.Sleep(500);
                lock (sampler.ByType)
                    foreach (var (type, n) in sampler.ByType.OrderByDescending(p => p.Value).Take(8)) Console.WriteLine($"    {n,4} {type}");
            }
            foreach (var copy in copies) EngineObject.Destroy(copy);
            host.RunFrame();
        }
        host.Dispose();
    }

    static GameObject Make(GameObject template, int number)
    {
        var copy = EngineObject.Instantiate(template);
        copy.Name = template.Name + "_" + number;
        copy.SendMessage("SetSide", "R");
        copy.SendMessage("SetPoolNumber", number);
        NewSpawnManager.BuildSkeletons(copy);
        copy.SetActive(false);
        return copy;
    }

    static long Bytes(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

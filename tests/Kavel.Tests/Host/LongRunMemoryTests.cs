using Kavel.Engine;

namespace Kavel.Game.Tests.Host;

/// <summary>A player who plays for hours holds the memory of one level, not of every level loaded.</summary>
public class LongRunMemoryTests
{
    static long LiveHeap()
    {
        // The log keeps its last 20,000 lines, a bounded ring; its lines are not what is measured here.
        Log.ClearEntries();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void Fifty_level_loads_in_one_run_leave_the_live_heap_flat()
    {
        var host = GameFixture.Start("Level_1.1");
        host.RunFrames(2);
        string[] levels = ["Level_1.1", "Level_1.2"];
        long afterTen = 0;
        for (int load = 1; load <= 50; load++)
        {
            string next = levels[load % 2];
            // Through the loading screen, as the end screen's buttons go: the level it leaves is torn down.
            Screens.ScreenFixture.Loading.LoadScene(next);
            Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == next && SceneManager.PendingLoad is null, 600), $"load {load} reaches {next}");
            // The objectives card waits for a key.
            Assert.True(host.RunUntil(() => Screens.ScreenFixture.Loading.objectivePause, 120));
            host.Input.Press(Key.Space);
            host.RunFrame();
            host.Input.Release(Key.Space);
            Assert.True(host.RunUntil(() => Time.TimeScale == 1f, 120));
            if (load == 10) afterTen = LiveHeap();
        }
        long afterFifty = LiveHeap();
        double perLoad = (afterFifty - afterTen) / 40.0;
        Assert.True(perLoad < 2 * 1024, $"the live heap grows {perLoad / 1024:0.0} KB per level load ({afterTen / 1024} KB after 10 loads, {afterFifty / 1024} KB after 50)");
    }
}

using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Bench;

/// <summary>
/// One throw in steady play of level 1.1, no enemies on the stage: the touch held and let go, the
/// spear's flight until it lands on the floor and collapses there (a miss), and its end as a stage
/// change ends a spear lying out of the way, which keeps it for the next throw. The throws before the
/// measurement (in the setup) make the kept spears, so each measured throw takes one again.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ThrowBench
{
    HeadlessHost host = null!;
    Kavel.Game.Kavel spear = null!;

    /// <summary>Prints each frame's bytes of a throw (for the report, not the benchmark).</summary>
    public bool Trace { get; set; }

    void Frame(string step)
    {
        long before = Trace ? GC.GetAllocatedBytesForCurrentThread() : 0;
        host.RunFrame();
        if (!Trace) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes != 0) Console.WriteLine($"  {step} frame {Time.FrameCount}: {bytes} B");
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameSetup.ResetClassValues();
        GameSetup.Register();
        DirectLevelStart.SkipTutorial = true;
        host.LoadScene("Level_1.1");
        if (NewSpawnManager.NSM is { } spawner) spawner.Enabled = false;
        for (int i = 0; i < 120; i++) host.RunFrame();
        BenchLevel.QuietScenery();
        GM.setState("play");
        spear = Utils.Kavel!.GetComponent<Kavel.Game.Kavel>()!;
        // A spear is used again once the trail it left where it landed has faded, so throws in quick
        // succession take turns with two.
        for (int i = 0; i < 5; i++) Throw();
        if (SpearPool.KeptCount == 0) throw new InvalidOperationException("no spear kept after the warm-up throws");
    }

    [Benchmark]
    public void Throw()
    {
        // Ready to throw again (the spear in hand regrown, no penalty running).
        for (int i = 0; i < 600 && !(spear.canRelease && !spear.noTolva); i++) Frame("ready");
        spear.angleInHandDesired = spear.angleInHandLast = spear.angleInHand = 30f;
        Frame("aim");
        host.Input.Touch(0, 640f, 360f);
        for (int i = 0; i < 30; i++) Frame("hold");
        host.Input.Lift(0);
        BulletMovement? thrown = null;
        for (int i = 0; i < 120 && thrown is null; i++)
        {
            Frame("release");
            thrown = spear.lastBullet;
        }
        if (thrown is null) throw new InvalidOperationException("the throw made no spear");
        for (int i = 0; i < 600 && thrown.state == BulletMovement.Flight; i++) Frame("flight");
        for (int i = 0; i < 30; i++) Frame("landed");
        EngineObject.Destroy(thrown.GameObject);
        Frame("end");
    }
}

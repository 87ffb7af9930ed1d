/*
 * Measures the engine's per-frame cost for updates, routines and repeating timed calls together.
 * Setup registers and loads a scene of objects carrying a Drifter and a Bobber, starts the
 * routines and timed calls on chosen Bobbers, then runs frames until the load is steady. OneFrame
 * then advances that same host, so each measured frame continues from the last.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;

namespace Kavel.Bench;

/// <summary>
/// One headless frame of a busy scene: 1,000 active objects with two per-frame components each,
/// 200 running routines and 100 pending timed calls, after warming up into steady play.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FrameBench
{
    HeadlessHost host = null!;

    sealed class Drifter : Behaviour
    {
        public float Speed = 1f;
        float x;

        protected override void Update() => x += Speed * Time.DeltaTime;
    }

    sealed class Bobber : Behaviour
    {
        float phase;
        public int Ticks;

        protected override void Update()
        {
            phase += Time.DeltaTime;
            if (phase > 1f) phase -= 1f;
        }

        protected override void LateUpdate() => Ticks++;

        /// <summary>
        /// Reached by its name, through the string given to InvokeRepeating in Setup, so the two
        /// must be renamed together.
        /// </summary>
        void Tick() => Ticks++;

        /// <summary>
        /// One wait object shared by every Pulse routine, so that yielding it adds no allocation to
        /// the measured frame.
        /// </summary>
        static readonly WaitForSeconds Short = new(0.1f);

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator Pulse()
        {
            while (true)
            {
                Ticks++;
                yield return Short;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        SceneManager.Register("FrameBench", () =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var go = new GameObject($"Object{i}");
                go.AddComponent<Drifter>().Speed = i * 0.01f;
                go.AddComponent<Bobber>();
            }
        });
        host.LoadScene("FrameBench");
        host.RunFrame();
        var bobbers = EngineObject.FindObjectsByType<Bobber>();
        for (int i = 0; i < 200; i++)
        {
            // Routines go to indices 0, 5, ... 995 and timed calls to 1, 11, ... 991, so no object
            // has both.
            var b = bobbers[i * 5];
            b.StartRoutine(i % 2 == 0 ? b.EveryFrame() : b.Pulse());
        }
        for (int i = 0; i < 100; i++)
            bobbers[i * 10 + 1].InvokeRepeating("Tick", 0.01f * i, 1f);
        host.RunFrames(600); // ten seconds of play: every list and queue at its steady size
    }

    [Benchmark]
    public void OneFrame() => host.RunFrame();
}

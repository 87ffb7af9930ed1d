/*
 * Measures particle simulation with collisions, sub-emission and collision callbacks. Setup places
 * the rain above a band of box colliders, adds the independent spark systems and trails, and runs
 * the host until the particle counts have settled. Frame then advances the whole scene, while
 * ManualRainStep advances only the rain and its child splash.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;

namespace Kavel.Bench;

/// <summary>
/// One headless frame of a screen-wide rain: a system of up to 1,500 colliding particles falling onto
/// 40 colliders (half of them on its collision layers) with a collision sub-emitter, plus 20 spark
/// systems of 100 particles and 20 trails, in steady play. A second case steps the rain by hand.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ParticleBench
{
    HeadlessHost host = null!;
    ParticleSystem rain = null!;

    sealed class TouchCounter : Behaviour
    {
        public int Count;
        protected override void OnParticleCollision(GameObject other) => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var go = new GameObject("TolvaReinParticles");
        go.Transform.Position = new Vector3(0f, 30f, 0f);
        go.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        go.AddComponent<TouchCounter>();
        rain = go.AddComponent<ParticleSystem>();
        rain.Shape = ParticleShape.Edge;
        rain.ShapeRadius = 40f;
        rain.StartSpeed = new FloatRange(20f, 30f);
        rain.StartLifetime = 3f;
        rain.MaxParticles = 1500;
        // 600 a second for 3 s would give 1,800 live particles, so the cap of 1,500 can bind
        // unless collisions shorten enough lives.
        rain.EmissionRate = 600f;
        rain.SimulationSpace = ParticleSimulationSpace.World;
        rain.CollisionEnabled = true;
        rain.CollisionLayers = 1 << 0 | 1 << 4;
        rain.CollisionLifetimeLoss = 0.5f;
        var splash = new GameObject("Splash", go.Transform).AddComponent<ParticleSystem>();
        splash.SimulationSpace = ParticleSimulationSpace.World;
        splash.StartLifetime = 0.3f;
        rain.AddSubEmitter(splash, SubEmitterTrigger.Collision, 1);

        for (int i = 0; i < 40; i++)
        {
            // Even i gives layer 0 and odd i gives 4, 5 or 6 (i = 3, 1, 5), while the rain's mask
            // holds layers 0 and 4, so 27 of the 40 colliders match it.
            var c = new GameObject($"Enemy{i}") { Layer = i % 2 == 0 ? 0 : 4 + i % 3 };
            c.Transform.Position = new Vector3(-40f + i * 2f, -10f + i % 5 * 3f, 0f);
            c.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 2f);
        }
        for (int i = 0; i < 20; i++)
        {
            var s = new GameObject($"Sparks{i}").AddComponent<ParticleSystem>();
            s.Transform.Position = new Vector3(i * 3f - 30f, 0f, 0f);
            s.Shape = ParticleShape.Circle;
            s.StartLifetime = 1f;
            s.EmissionRate = 100f;
            s.MaxParticles = 100;
            var t = new GameObject($"Trail{i}").AddComponent<TrailRenderer>();
            t.Time = 0.5f;
        }
        // At 60 frames a second this is 5 s, longer than the longest particle lifetime of 3 s.
        for (int i = 0; i < 300; i++) host.RunFrame();
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    /// <summary>
    /// Without a restart each step continues from the particles the previous one left, so the
    /// settled load from Setup is what gets measured.
    /// </summary>
    [Benchmark]
    public void ManualRainStep() => rain.Simulate(1f / 60f, withChildren: true, restart: false);
}

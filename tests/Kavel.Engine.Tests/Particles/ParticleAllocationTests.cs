/*
 * Holds the particle code to its memory rules: buffers follow need and budget, and frames that
 * have warmed up allocate nothing. Allocation is the difference between two readings of the
 * current thread's byte counter, so setup and warm-up must come before the first reading and
 * assertions after the second. Collision and paint counts then show that the measured frames
 * really did work.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Particles.ParticleFixture;

namespace Kavel.Engine.Tests.Particles;

public class ParticleAllocationTests
{
    /// <summary>
    /// Counts collisions with a plain integer, because HitLog builds strings and would spoil the
    /// measurement. With Manual set, it also steps that system from Update by unscaled time.
    /// </summary>
    sealed class TouchCounter : Behaviour
    {
        public int Count;
        public ParticleSystem? Manual;
        protected override void Update() => Manual?.Simulate(Time.UnscaledDeltaTime, true, false);
        protected override void OnParticleCollision(GameObject other) => Count++;
    }

    [Fact]
    public void The_particle_buffer_grows_as_needed_up_to_the_budget_and_shrinks_with_it()
    {
        var host = Host();
        var trail = Emitter("Trail");
        trail.EmissionRate = 60f;
        trail.StartLifetime = 0.3f;
        // No buffer exists until the first particle needs one.
        Assert.Equal(0, trail.Capacity);
        host.RunSeconds(2f);
        // About 18 alive at once: a trail never pays for the 1,000 of its budget.
        Assert.InRange(trail.ParticleCount, 10, 25);
        Assert.InRange(trail.Capacity, trail.ParticleCount, 32);

        var burst = Emitter("Burst", playOnAwake: false);
        burst.MaxParticles = 300;
        burst.Emit(1000);
        Assert.Equal(300, burst.ParticleCount);
        // Growth stops exactly at the budget, even when one call asks for 1000.
        Assert.Equal(300, burst.Capacity);
        burst.MaxParticles = 100;
        // Lowering the budget cuts the live particles and the buffer together, without waiting for
        // a frame.
        Assert.Equal((100, 100), (burst.ParticleCount, burst.Capacity));
    }

    [Fact]
    public void Busy_frames_of_emission_collisions_trails_and_drawing_allocate_nothing()
    {
        var host = Host();
        // The draw list leaves out what the camera cannot see, so the scene needs a main camera
        // that covers it.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 20f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var rain = Dropper("Rain", 0f, 10f, log: false);
        rain.ShapeRadius = 8f;
        rain.EmissionRate = 300f;
        rain.StartLifetime = 1.5f;
        rain.MaxParticles = 400;
        rain.CollisionLifetimeLoss = 0.5f;
        var counter = rain.GameObject.AddComponent<TouchCounter>();
        var sub = Emitter("Splash", parent: rain.Transform);
        sub.StartLifetime = 0.3f;
        sub.SimulationSpace = ParticleSimulationSpace.World;
        rain.AddSubEmitter(sub, SubEmitterTrigger.Collision, 1);

        var manual = Dropper("ManualRain", 3f, 10f, log: false);
        manual.EmissionRate = 120f;
        manual.StartLifetime = 1f;
        manual.UpdateMode = ParticleUpdateMode.Unscaled;
        var manualCounter = manual.GameObject.AddComponent<TouchCounter>();
        manualCounter.Manual = manual;

        // Floors stand 4 apart and are 3.5 wide, alternating in height and layer, which leaves
        // gaps of 0.5 between them.
        for (int i = 0; i < 6; i++) Box($"Floor{i}", -10f + i * 4f, -2f + (i % 2), w: 3.5f, layer: i % 2 == 0 ? 0 : 4);
        var mover = new GameObject("Spear");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        var line = mover.AddComponent<LineRenderer>();
        // Keeping the calls would grow the painter's lists and count as allocation.
        var painter = new CountingPainter { Keep = false };

        // Moves the spear so that the trail gains points and the line changes, then runs and
        // paints one frame.
        void Frame(int i)
        {
            mover.Transform.Position = new Vector3(MathF.Sin(i * 0.1f) * 5f, MathF.Cos(i * 0.07f) * 3f, 0f);
            line.SetPosition(1, mover.Transform.Position);
            host.RunFrame();
            DrawList.Refresh().Paint(painter);
        }

        // Five seconds of warm-up outlast the 1.5 s particles and the 0.5 s trail, so buffers
        // reach their working size before the measurement.
        for (int i = 0; i < 300; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 600; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(counter.Count > 100 && manualCounter.Count > 50, $"{counter.Count} {manualCounter.Count}");
        Assert.True(painter.Shapes > 1000 && painter.Lines > 100);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_copy_made_ahead_of_play_reserves_its_particles_and_geometry_and_allocates_nothing_when_it_plays()
    {
        var host = Host();
        Box("Floor", 0f, -6f, w: 40f);
        var template = GameObject.CreateTemplate("Enemy");
        template.AddComponent<Rigidbody2D>();
        template.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 3f);
        var blood = new GameObject("Blood", template.Transform).AddComponent<ParticleSystem>();
        blood.EmissionRate = 40f;
        blood.StartLifetime = 1.5f;
        blood.AddBurst(new ParticleBurst(0.1f, 25, cycles: 2, interval: 0.2f));
        // The template has no renderer, so the one found on a copy below was made along with the
        // copy.
        Assert.Null(blood.GetComponent<ParticleSystemRenderer>());

        // Makes the copy before measuring and switches it off, so the reading covers activation
        // and two seconds of play but not the instantiation.
        GameObject PlayACopy(out long allocated)
        {
            var copy = EngineObject.Instantiate(template, new Vector3(0f, 0f, 0f), Quaternion.Identity);
            copy.SetActive(false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            copy.SetActive(true);
            host.RunFrames(120);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return copy;
        }

        var made = EngineObject.Instantiate(template);
        var reserved = made.Transform.Find("Blood")!.GameObject.GetComponent<ParticleSystem>()!;
        // A lifetime of the rate (60) and both burst cycles (50), with a little room, and its renderer, from the start.
        Assert.InRange(reserved.Capacity, 110, 130);
        Assert.NotNull(reserved.GetComponent<ParticleSystemRenderer>());
        EngineObject.Destroy(made);

        // The first play takes any one-time allocations, and its reading is thrown away.
        var first = PlayACopy(out _);
        var ps = first.Transform.Find("Blood")!.GameObject.GetComponent<ParticleSystem>()!;
        Assert.Equal(reserved.Capacity, ps.Capacity);
        // After two seconds the 40 per second rate alone keeps about 60 particles alive, and the
        // reserved buffer must not have grown.
        Assert.InRange(ps.ParticleCount, 60, ps.Capacity);
        EngineObject.Destroy(first);
        host.RunFrame();

        PlayACopy(out long allocated);
        Assert.Equal(0, allocated);
    }
}

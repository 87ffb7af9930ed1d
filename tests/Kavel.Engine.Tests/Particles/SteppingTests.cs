/*
 * Checks how particle time is driven: by the engine's own update each frame, by hand through
 * `Simulate`, and by both kinds side by side under changed time scales. Each test takes a fresh
 * host, builds emitters with known rates and then compares counts, ages and positions with what
 * the elapsed time should give. The arithmetic rests on a frame of 1/60 s, so a rate of 60 yields
 * one particle per frame. `Busy` supplies randomised systems that can still be compared particle
 * by particle, and `HandStepper` supplies the manual drive.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Particles.ParticleFixture;

namespace Kavel.Engine.Tests.Particles;

public class SteppingTests
{
    /// <summary>Steps its system by hand every frame, by the frame's real time, as the rain does.</summary>
    sealed class HandStepper : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it straight after `AddComponent`; that must happen before
        /// the first frame, because `Update` dereferences it unchecked.
        /// </summary>
        public ParticleSystem? System;
        /// <summary>
        /// `restart: false` is essential: `Simulate` restarts by default, so each frame would
        /// otherwise throw away the particles and begin a new cycle.
        /// </summary>
        protected override void Update() => System!.Simulate(Time.UnscaledDeltaTime, withChildren: true, restart: false);
    }

    static ParticleSystem Busy(string name, float x)
    {
        var ps = Emitter(name, x, 0f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new FloatRange(1f, 4f);
        // Shorter than the 1.5 s that the 90-frame test runs, so particles also expire along the
        // way and removal is compared as well as emission.
        ps.StartLifetime = new FloatRange(0.3f, 0.8f);
        ps.GravityModifier = 0.5f;
        ps.EmissionRate = 90f;
        ps.AddBurst(new ParticleBurst(0.2f, 7));
        // Two systems from this method draw the same random speeds and lifetimes only because they
        // share a seed; a test that sets its own must give both the same value.
        ps.RandomSeed = 99;
        return ps;
    }

    [Fact]
    public void A_manual_step_by_the_frame_time_equals_the_engine_step()
    {
        var host = Host();
        var auto = Busy("Auto", 0f);
        var manual = Busy("Manual", 0f);
        manual.GameObject.AddComponent<HandStepper>().System = manual;
        host.RunFrames(90);
        // `Simulate` leaves the system paused, which keeps the engine from stepping it a second
        // time in the same frame.
        Assert.True(manual.IsPaused); // left to the hand
        // Guards the loop below, which would pass without comparing anything if both systems were
        // empty.
        Assert.True(auto.ParticleCount > 20);
        Assert.Equal(auto.ParticleCount, manual.ParticleCount);
        for (int i = 0; i < auto.ParticleCount; i++)
        {
            // Exact equality, without tolerance: both paths must do the same float operations in
            // the same order.
            Assert.Equal(auto.Particles[i].Position, manual.Particles[i].Position);
            Assert.Equal(auto.Particles[i].Age, manual.Particles[i].Age);
        }
    }

    [Fact]
    public void At_time_scale_zero_scaled_systems_stand_while_real_time_and_manual_steps_go_on()
    {
        var host = Host();
        var scaled = Emitter("Scaled");
        var unscaled = Emitter("Unscaled");
        unscaled.UpdateMode = ParticleUpdateMode.Unscaled;
        var manual = Emitter("Manual");
        manual.GameObject.AddComponent<HandStepper>().System = manual;
        var slowed = Emitter("Slowed");
        foreach (var ps in new[] { scaled, unscaled, manual, slowed }) ps.EmissionRate = 60f;
        host.RunFrames(10);
        Assert.All(new[] { scaled, unscaled, manual, slowed }, ps => Assert.Equal(10, ps.ParticleCount));

        Time.TimeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(10, scaled.ParticleCount);
        Assert.Equal(9f / 60f, scaled.Particles[0].Age, 4); // the first was due at the end of frame 1
        // 10 particles from before plus one for each of the 30 frames, since real time runs on at
        // scale 0.
        Assert.Equal(40, unscaled.ParticleCount);
        Assert.Equal(40, manual.ParticleCount);
        Assert.Equal(39f / 60f, manual.Particles[0].Age, 3);

        Time.TimeScale = 0.1f; // the rain's slow motion: real-time particles fall at full speed
        host.RunFrames(60);
        Assert.Equal(100, manual.ParticleCount);
        // 60 frames at a tenth of the speed are worth 6 normal frames: 10 + 6 = 16. The manual
        // system got all 60, hence 40 + 60 = 100.
        Assert.Equal(16, slowed.ParticleCount);
    }

    [Fact]
    public void World_particles_stay_where_emitted_local_ones_move_with_the_object_and_detached_systems_go_on()
    {
        var host = Host();
        var carrier = new GameObject("Spear");
        var world = Emitter("Trail", parent: carrier.Transform);
        world.SimulationSpace = ParticleSimulationSpace.World;
        var local = Emitter("Glow", parent: carrier.Transform);
        world.Emit(1);
        local.Emit(1);
        host.RunFrame();

        carrier.Transform.Position = new Vector3(5f, 2f, 0f);
        host.RunFrame();
        AssertNear(Vector3.Zero, world.ParticleWorldPosition(0));
        AssertNear(new Vector3(5f, 2f, 0f), local.ParticleWorldPosition(0));
        AssertNear(Vector3.Zero, local.Particles[0].Position);

        // A moving world-space emitter lays its particles along its path, not in clumps at each frame.
        world.Clear();
        world.EmissionRate = 600f;
        // A frame at rest; its particles are cleared, so the ones counted below come from the
        // moving frame alone.
        host.RunFrame();
        world.Clear();
        carrier.Transform.Position = new Vector3(6f, 2f, 0f);
        host.RunFrame();
        // 600 per second over 1/60 s gives 10, spread over the move from x 5 to 6 in steps of 0.1:
        // the first falls due at 5.1, the last at 6. Sorting keeps the check independent of
        // storage order.
        Assert.Equal(10, world.ParticleCount);
        var xs = new List<float>();
        for (int i = 0; i < 10; i++) xs.Add(world.ParticleWorldPosition(i).X);
        xs.Sort();
        Assert.Equal(5.1f, xs[0], 3);
        Assert.Equal(6f, xs[9], 3);

        // Detached: the trail is released from the spear and goes on by itself.
        world.EmissionRate = 0f;
        int live = world.ParticleCount;
        // Must come before the carrier is destroyed, or the trail would go down with its parent.
        world.Transform.SetParent(null);
        world.Stop();
        EngineObject.Destroy(carrier);
        host.RunFrames(5);
        Assert.True(world);
        Assert.Equal(live, world.ParticleCount);
        Assert.True(world.IsAlive());
        AssertNear(new Vector3(6f, 2f, 0f), world.ParticleWorldPosition(live - 1));

        // Switching the space carries the particles over: nothing moves on screen.
        var before = world.ParticleWorldPosition(0);
        // Moved before the switch so that a missing conversion would show: a particle at world (6,
        // 2) has to become local (9, 1) to stay in place.
        world.Transform.Position = new Vector3(-3f, 1f, 0f);
        world.SimulationSpace = ParticleSimulationSpace.Local;
        AssertNear(before, world.ParticleWorldPosition(0));
    }

    [Fact]
    public void Simulate_restarts_by_default_and_long_steps_match_many_short_ones()
    {
        var host = Host();
        var a = Busy("A", 0f);
        // Keeps the engine from starting playback, so time passes only through `Simulate` until
        // `Play` is called.
        a.PlayOnAwake = false;
        var b = Busy("B", 0f);
        b.PlayOnAwake = false;
        b.RandomSeed = 5;
        a.RandomSeed = 5;

        a.Simulate(1f);
        // Only the first of the ten steps restarts; if each did, `b` would end at 0.1 s instead of
        // 1 s. Positions are compared with a tolerance because ten float steps do not sum exactly
        // to one.
        for (int i = 0; i < 10; i++) b.Simulate(0.1f, restart: i == 0);
        Assert.Equal(a.ParticleCount, b.ParticleCount);
        for (int i = 0; i < a.ParticleCount; i++) AssertNear(a.Particles[i].Position, b.Particles[i].Position, 1e-3f);
        Assert.Equal(1f, a.PlaybackTime, 4);

        a.Simulate(0.5f); // restart: a new cycle, the old particles gone
        Assert.Equal(0.5f, a.PlaybackTime, 4);
        Assert.True(a.IsPaused);
        host.RunFrames(5);
        Assert.Equal(0.5f, a.PlaybackTime, 4); // the engine leaves it alone
        a.Play();
        host.RunFrame();
        Assert.True(a.PlaybackTime > 0.5f);

        // A negative step is refused with a logged error, not an exception.
        a.Simulate(-1f);
        Assert.True(Log.Contains("Cannot step the particle system", LogLevel.Error));
    }

    [Fact]
    public void Manual_steps_with_children_advance_the_systems_below()
    {
        var host = Host();
        var rain = Emitter("TolvaReinParticles");
        var sub = Emitter("TolvaReinParticlesSub", parent: rain.Transform);
        rain.EmissionRate = 60f;
        sub.EmissionRate = 120f;
        Time.TimeScale = 0f;
        host.RunFrame(); // both pending play-on-awake; nothing advances at scale 0
        rain.Simulate(0.5f, withChildren: true, restart: false);
        // Half a second at rates 60 and 120 gives 30 and 60. The second call leaves the children
        // out, so `rain` doubles while `sub` stays at 60.
        Assert.Equal(30, rain.ParticleCount);
        Assert.Equal(60, sub.ParticleCount);
        rain.Simulate(0.5f, withChildren: false, restart: false);
        Assert.Equal(60, rain.ParticleCount);
        Assert.Equal(60, sub.ParticleCount);
    }
}

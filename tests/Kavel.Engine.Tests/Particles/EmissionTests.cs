/*
 * Checks how many particles a ParticleSystem emits, where they start, how they move, and what
 * happens when they die. A test makes a host, then emitters from the fixture, and either runs
 * frames to let rate and bursts work or calls Emit to get particles at once. The fixture's emitter
 * has no rate, no speed, a 100 s life and a 100 s cycle, so a count changes only through what the
 * test sets. Its fixed seed makes the random draws repeat from run to run.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Particles.ParticleFixture;

namespace Kavel.Engine.Tests.Particles;

public class EmissionTests
{
    /// <summary>
    /// The fraction of a particle left over in one frame must carry into the next. At 7 per second
    /// and 0.25 s frames, 1.75 fall due per frame: 12 frames make 21, while dropping the fraction
    /// would make 12.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 1f / 60f, 10)]
    [InlineData(10f, 2.5f, 1f / 60f, 25)]
    [InlineData(60f, 1f, 1f / 30f, 60)]
    [InlineData(7f, 3f, 0.25f, 21)] // long frames still emit every particle due
    [InlineData(1000f, 0.5f, 1f / 60f, 500)]
    public void Emission_rate_over_time_makes_rate_times_seconds(float rate, float seconds, float frame, int expected)
    {
        var host = Host(frame);
        var ps = Emitter("Rate");
        ps.EmissionRate = rate;
        host.RunSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_come_at_their_moment_of_each_cycle_with_their_repetitions()
    {
        var host = Host();
        var ps = Emitter("Burst");
        // A one-second cycle replaces the fixture's 100 s, so the first burst can come round again
        // within the test.
        ps.Duration = 1f;
        ps.AddBurst(new ParticleBurst(0f, 5));
        // Two particles at 0.5, 0.6 and 0.7 s, six in a cycle. The running totals are therefore 5,
        // 7, 11 and, after the next cycle's first burst, 16.
        ps.AddBurst(new ParticleBurst(0.5f, 2, cycles: 3, interval: 0.1f));
        host.RunFrame();
        Assert.Equal(5, ps.ParticleCount);
        host.RunFrames(27); // 0.47 s
        Assert.Equal(5, ps.ParticleCount);
        host.RunFrames(3); // 0.52 s
        Assert.Equal(7, ps.ParticleCount);
        host.RunFrames(12); // 0.72 s: the repetitions at 0.6 and 0.7 s
        Assert.Equal(11, ps.ParticleCount);
        host.RunFrames(18); // 1.02 s: the next cycle starts with the first burst again
        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void The_maximum_count_caps_emission_and_a_lowered_budget_drops_the_extra()
    {
        var host = Host();
        var ps = Emitter("Budget");
        ps.MaxParticles = 50;
        // Rate and burst together ask for far more than 50 in the first frame, so both paths meet
        // the cap.
        ps.EmissionRate = 600f;
        ps.AddBurst(new ParticleBurst(0f, 200));
        host.RunFrame();
        Assert.Equal(50, ps.ParticleCount);
        host.RunSeconds(1f);
        Assert.Equal(50, ps.ParticleCount);

        // The setter drops the surplus itself: the count is read with no frame in between.
        ps.MaxParticles = 20;
        Assert.Equal(20, ps.ParticleCount);
        ps.MaxParticles = (int)(20 * 1.5f); // a screen-sized budget
        // At 600 per second one frame brings 10 particles, just enough to fill the room between 20
        // and 30.
        host.RunFrame();
        Assert.Equal(30, ps.ParticleCount);
        Assert.Equal(30, ps.Particles.Length);

        // A negative budget is clamped to zero and reported as a warning; it does not throw.
        ps.MaxParticles = -4;
        Assert.Equal(0, ps.MaxParticles);
        Assert.True(Log.Contains("Particle budget -4", LogLevel.Warning));
    }

    [Theory]
    [InlineData(ParticleShape.Circle, 2f)]
    [InlineData(ParticleShape.Sphere, 2f)]
    [InlineData(ParticleShape.Cone, 3f)]
    [InlineData(ParticleShape.Edge, 5f)]
    public void Particles_start_within_the_shape_radius_scaled_with_it(ParticleShape shape, float radius)
    {
        var host = Host();
        var ps = Emitter("Shape", 10f, 20f);
        ps.Shape = shape;
        ps.ShapeRadius = radius;
        // In world space a particle's position includes the emitter's place, so (10, 20) is
        // subtracted to get the offset within the shape.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Emit(400);
        float farthest = 0f;
        foreach (var p in ps.Particles)
        {
            var offset = p.Position - new Vector3(10f, 20f, 0f);
            farthest = MathF.Max(farthest, offset.Length());
            // Edge and cone starts lie on a line along local x, so they have no height.
            if (shape is ParticleShape.Edge or ParticleShape.Cone) Assert.Equal(0f, offset.Y);
        }
        // With 400 draws the farthest particle should come within a tenth of the rim. The upper
        // bound leaves a little room for float rounding.
        Assert.InRange(farthest, radius * 0.9f, radius * 1.0001f);

        ps.Clear();
        ps.ShapeRadius = radius * 1.5f; // the rain's screen factor
        ps.Emit(400);
        farthest = 0f;
        foreach (var p in ps.Particles) farthest = MathF.Max(farthest, (p.Position - new Vector3(10f, 20f, 0f)).Length());
        Assert.InRange(farthest, radius * 1.5f * 0.9f, radius * 1.5f * 1.0001f);
        _ = host;
    }

    [Fact]
    public void Directions_follow_the_shape_and_the_object_rotation()
    {
        var host = Host();
        var ps = Emitter("Fan");
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartSpeed = 2f;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 30f;
        ps.ShapeRadius = 0f;
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(2f, p.Velocity.Length(), 3);
            // X comes before Y in Atan2 so that straight up is 0 degrees and the cone spreads
            // evenly to both sides.
            float angle = MathF.Atan2(p.Velocity.X, p.Velocity.Y) * 180f / MathF.PI;
            Assert.InRange(angle, -30.001f, 30.001f);
        }
        ps.Clear();
        ps.Shape = ParticleShape.Edge;
        ps.Transform.EulerAngles = new Vector3(0f, 0f, 90f); // local up turns to the left
        ps.Emit(10);
        // Up (0, 1) turned by 90 degrees is (-1, 0), and the speed of 2 makes it (-2, 0).
        foreach (var p in ps.Particles) AssertNear(new Vector3(-2f, 0f, 0f), p.Velocity);
        _ = host;
    }

    [Fact]
    public void Start_values_are_drawn_within_their_ranges()
    {
        var host = Host();
        var ps = Emitter("Ranges");
        ps.StartLifetime = new FloatRange(1f, 2f);
        ps.StartSize = new FloatRange(0.5f, 0.75f);
        ps.StartColor = Color.Red;
        ps.Emit(300);
        float minLife = float.MaxValue, maxLife = 0f;
        foreach (var p in ps.Particles)
        {
            minLife = MathF.Min(minLife, p.Lifetime);
            maxLife = MathF.Max(maxLife, p.Lifetime);
            Assert.InRange(p.StartSize, 0.5f, 0.75f);
            Assert.Equal(Color.Red, p.StartColor);
        }
        // Among 300 draws the smallest and largest must fall in the outer twentieths of the range,
        // so a constant or a narrowed range fails too.
        Assert.InRange(minLife, 1f, 1.05f);
        Assert.InRange(maxLife, 1.95f, 2f);
        _ = host;
    }

    [Fact]
    public void Gravity_pulls_by_its_modifier()
    {
        var host = Host();
        var ps = Emitter("Drop");
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.GravityModifier = 2f;
        ps.Emit(1);
        host.RunSeconds(1f);
        var v = ps.Particles[0].Velocity;
        Assert.Equal(-2f * ParticleSystem.StandardGravity, v.Y, 2);
        // Stepping at 1/60 s shifts the exact fall of 9.81 by about 0.16, up or down by the order
        // of integration, hence the wide range.
        Assert.InRange(ps.Particles[0].Position.Y, -10.5f, -9.3f); // about g t² / 2 with g = 19.62
    }

    [Fact]
    public void Runs_with_one_seed_are_the_same_run_and_effects_draw_nothing_from_the_game_random_source()
    {
        // Returns two draws from the game's random source, followed by the x of the live
        // particles. Comparing runs relies on a new host starting from the same seed with none of
        // the earlier objects.
        float[] Run(bool withEffects)
        {
            var host = Host();
            if (withEffects)
            {
                var ps = Emitter("Sparks");
                ps.RandomSeed = 0; // from the run's seed
                ps.Shape = ParticleShape.Circle;
                ps.StartSpeed = new FloatRange(1f, 3f);
                ps.EmissionRate = 100f;
            }
            host.RunFrames(20);
            var result = new List<float> { Rng.Value(), Rng.Value() };
            foreach (var ps in EngineObject.FindObjectsByType<ParticleSystem>())
                foreach (var p in ps.Particles) result.Add(p.Position.X);
            return result.ToArray();
        }

        var a = Run(true);
        var b = Run(true);
        Assert.Equal(a, b);
        Assert.True(a.Length > 10);
        // The first two values are the game's own draws, and they must be the same whether or not
        // effects ran before them.
        Assert.Equal(Run(false), a[..2]);
    }

    [Fact]
    public void Sub_emitters_fire_where_particles_die()
    {
        var host = Host();
        var ps = Emitter("Firework");
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartLifetime = 0.5f;
        ps.StartSpeed = 4f;
        ps.Shape = ParticleShape.Edge;
        ps.ShapeRadius = 0f;
        var sparks = Emitter("Sparks", parent: ps.Transform);
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.EmissionRate = 50f; // never used: a sub-emitter emits only when fired
        ps.AddSubEmitter(sparks, SubEmitterTrigger.Death, 3);
        ps.Emit(2);
        host.RunSeconds(0.4f);
        Assert.Equal(0, sparks.ParticleCount);
        host.RunSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        // Two deaths at three sparks each make six.
        Assert.Equal(6, sparks.ParticleCount);
        foreach (var p in sparks.Particles) Assert.InRange(p.Position.Y, 1.9f, 2.1f); // 4 units/s for 0.5 s

        // A system given as its own sub-emitter is reported in the log as an error.
        ps.AddSubEmitter(ps, SubEmitterTrigger.Death);
        Assert.True(Log.Contains("cannot be its own", LogLevel.Error));
    }
}

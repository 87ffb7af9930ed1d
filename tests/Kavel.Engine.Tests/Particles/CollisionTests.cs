/*
 * Checks how particles meet box colliders: which boxes count, when a touch is reported, what it
 * does to the particle and where in a frame the report comes. The tests build a host, emitters and
 * boxes with the helpers of ParticleFixture, emit a known number of particles, run for a while and
 * compare the entries of HitLog, written as emitter>collider. Where the order inside a frame
 * matters, RainLike records its own events instead. Both logs are static, so a test that reuses
 * one within a run clears it first.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Particles.ParticleFixture;

namespace Kavel.Engine.Tests.Particles;

public class CollisionTests
{
    static List<string> Hits => HitLog.Entries;

    [Fact]
    public void Each_touched_collider_on_the_chosen_layers_is_reported_once_per_particle()
    {
        var host = Host();
        // The mask admits layers 0 and 4, so Right on layer 8 must let its particles through.
        var rain = Dropper("Rain", 0f, 10f, mask: 1 << 0 | 1 << 4);
        rain.Shape = ParticleShape.Edge;
        rain.ShapeRadius = 6f;
        Box("Left", -4f, 0f, w: 4f); // -6 to -2, layer 0
        Box("Middle", 0f, 0f, w: 4f, layer: 4); // -2 to 2
        Box("Right", 4f, 0f, w: 4f, layer: 8); // not on the mask
        var off = Box("Off", 0f, 5f, w: 20f);
        off.Enabled = false; // switched off: particles pass
        // Emitted along an edge from -6 to 6, the particles have no fixed spread. The expected
        // counts are therefore taken from their x before they fall, which works because they drop
        // straight down.
        rain.Emit(60);
        int left = 0, middle = 0;
        for (int i = 0; i < rain.ParticleCount; i++)
        {
            float x = rain.ParticleWorldPosition(i).X;
            if (x >= -6f && x <= -2f) left++;
            else if (x >= -2f && x <= 2f) middle++;
        }
        host.RunSeconds(1f); // all land within 0.35 s and rest where they landed

        Assert.Equal(left, Hits.Count(h => h == "Rain>Left"));
        Assert.Equal(middle, Hits.Count(h => h == "Rain>Middle"));
        // The total leaves no room for reports from Right or Off, nor for a second report from a
        // particle at rest.
        Assert.Equal(left + middle, Hits.Count);
        // Keeps the counts above from passing with hardly a particle over one of the boxes.
        Assert.True(left > 5 && middle > 5);
        for (int i = 0; i < rain.ParticleCount; i++)
        {
            var p = rain.ParticleWorldPosition(i);
            if (p.X < 2f) Assert.InRange(p.Y, 0.5f, 0.52f); // resting on the top face
            else Assert.True(p.Y < -5f); // fell past the box on another layer
        }
    }

    [Fact]
    public void A_touch_is_reported_when_it_begins_and_again_only_after_the_particle_left()
    {
        var host = Host();
        var ball = Dropper("Ball", 0f, 3f, speed: 0f);
        ball.GravityModifier = 2f;
        // A bounce of 1 keeps the speed, so one particle comes back to the floor several times
        // within the three seconds.
        ball.CollisionBounce = 1f; // bounces back up to where it fell from
        Box("Floor", 0f, 0f, w: 10f);
        ball.Emit(1);
        host.RunSeconds(3f);
        Assert.True(Hits.Count >= 3, string.Join(",", Hits));
        Assert.All(Hits, h => Assert.Equal("Ball>Floor", h));
        var frames = HitLog.Frames;
        // A touch reported again on neighbouring frames would give a gap of 1 and fail here.
        for (int i = 1; i < frames.Count; i++) Assert.True(frames[i] - frames[i - 1] > 10, "bounces are apart");
        Assert.InRange(ball.ParticleWorldPosition(0).Y, 0.5f, 3.2f);

        // Born inside a collider: one report, then it passes through quietly.
        ball.Clear();
        Hits.Clear();
        var inside = Dropper("Inside", 20f, 0f, speed: 0.5f);
        Box("Wall", 20f, 0f, w: 2f, h: 2f);
        inside.Emit(1);
        host.RunSeconds(1f);
        Assert.Equal(["Inside>Wall"], Hits);
    }

    [Fact]
    public void Lifetime_loss_kills_on_the_touch_and_collision_sub_emitters_fire_at_the_point()
    {
        var host = Host();
        var rain = Dropper("Rain", 0f, 5f);
        // A loss of 1 takes the whole lifetime, so each particle dies at its first touch: five
        // reports and no particles left.
        rain.CollisionLifetimeLoss = 1f;
        var splash = Emitter("Splash", parent: rain.Transform);
        // In world space a particle's Position can be compared with the touch point directly,
        // although the splash is a child of the rain.
        splash.SimulationSpace = ParticleSimulationSpace.World;
        // Two particles for each touch: 5 × 2 = 10 in the splash.
        rain.AddSubEmitter(splash, SubEmitterTrigger.Collision, 2);
        Box("Floor", 0f, 0f, w: 10f, tag: "ParticleCollider");
        rain.Emit(5);
        host.RunSeconds(0.5f);
        Assert.Equal(5, Hits.Count);
        Assert.Equal(0, rain.ParticleCount);
        Assert.Equal(10, splash.ParticleCount);
        foreach (var p in splash.Particles) AssertNear(new Vector3(0f, 0.5f, 0f), p.Position, 1e-3f);
    }

    [Fact]
    public void With_the_module_off_particles_pass_and_nothing_is_reported()
    {
        var host = Host();
        var rain = Dropper("Rain", 0f, 5f);
        rain.CollisionEnabled = false;
        Box("Floor", 0f, 0f, w: 10f);
        rain.Emit(5);
        host.RunSeconds(0.5f);
        Assert.Empty(Hits);
        Assert.True(rain.ParticleWorldPosition(0).Y < -5f);

        // Collision is back on with only its messages off, so the particles must land at 0.5 while
        // the log stays empty.
        rain.CollisionEnabled = true;
        rain.SendCollisionMessages = false;
        rain.Clear();
        rain.Emit(5);
        host.RunSeconds(0.5f);
        Assert.Empty(Hits);
        Assert.InRange(rain.ParticleWorldPosition(0).Y, 0.5f, 0.52f);
    }

    /// <summary>Writes what happens around its own hand step and its particles' touches.</summary>
    sealed class RainLike : Behaviour
    {
        /// <summary>
        /// Static, so entries stay from one case of the theory to the next until a test clears
        /// them.
        /// </summary>
        public static readonly List<string> Events = new();
        public ParticleSystem? Rain;
        public bool Manual;
        protected override void Update()
        {
            Events.Add("update");
            // The two entries around this call show whether a touch is reported before Simulate
            // returns. Unscaled time keeps the step moving at a time scale of zero.
            if (Manual) Rain!.Simulate(Time.UnscaledDeltaTime, true, false);
            Events.Add("update done");
        }
        protected override void LateUpdate() => Events.Add("late");
        protected override void OnParticleCollision(GameObject other) => Events.Add($"touch {other.Name}");
    }

    /// <summary>
    /// By hand, the touch falls between the two update entries. Left to the engine, the particles
    /// step after Update has returned and report before LateUpdate, so a late update can already
    /// use the touches of its own frame.
    /// </summary>
    [Theory]
    [InlineData(true, "update,touch Floor,update done,late")]
    [InlineData(false, "update,update done,touch Floor,late")]
    public void Touches_of_a_manual_step_are_reported_inside_the_call_and_the_engine_reports_before_the_late_updates(bool manual, string expected)
    {
        var host = Host();
        var rain = Dropper("TolvaReinParticles", 0f, 1f, speed: 60f);
        var script = rain.GameObject.AddComponent<RainLike>();
        script.Rain = rain;
        script.Manual = manual;
        Box("Floor", 0f, 0f, w: 10f);
        host.RunFrame();
        rain.Emit(1);
        // Drops the events of the first frame, so the list holds just the frame in which the
        // particle lands.
        RainLike.Events.Clear();
        host.RunFrame();
        Assert.Equal(expected.Split(','), RainLike.Events);
    }

    [Fact]
    public void A_manual_step_under_time_scale_zero_still_collides()
    {
        var host = Host();
        var rain = Dropper("Rain", 0f, 3f);
        var script = rain.GameObject.AddComponent<RainLike>();
        script.Rain = rain;
        script.Manual = true;
        Box("Enemy", 0f, 0f, w: 10f, layer: 0);
        Time.TimeScale = 0f;
        rain.Emit(3);
        // The half second is counted in unscaled time, as scaled time stands still here.
        host.RunSeconds(0.5f, scaled: false);
        Assert.Equal(3, Hits.Count);
    }

    [Fact]
    public void Local_space_particles_collide_in_the_world()
    {
        var host = Host();
        var rain = Dropper("Rain", 0f, 4f);
        rain.SimulationSpace = ParticleSimulationSpace.Local;
        rain.Transform.LocalScale = new Vector3(2f, 2f, 1f); // local speed 30 is 60 in the world
        Box("Floor", 0f, 0f, w: 10f);
        rain.Emit(1);
        // The drop from 4 to the top face at 0.5 is 3.5 units. With frames of 1/60 s, a world
        // speed of 60 covers 3 units in three frames and passes the face within five; at 30, with
        // the scale ignored, five frames would cover only 2.5 and report nothing.
        host.RunFrames(3);
        Assert.Empty(Hits);
        host.RunFrames(2);
        Assert.Equal(["Rain>Floor"], Hits);
        Assert.InRange(rain.ParticleWorldPosition(0).Y, 0.5f, 0.52f);
    }
}

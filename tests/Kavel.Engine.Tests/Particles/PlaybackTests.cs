/*
 * Follows a ParticleSystem through play, stop, pause, clear, activation, copying and destruction.
 * The tests keep three states apart: emitting, playing, and alive, which lasts as long as the
 * system plays, is paused or still has particles. Most of them use a rate of 60 at 60 frames per
 * second, which makes one particle per frame, so a count can be read as a number of frames. Calls
 * on a parent reach the systems below it unless withChildren is false.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Particles.ParticleFixture;

namespace Kavel.Engine.Tests.Particles;

public class PlaybackTests
{
    [Fact]
    public void Play_stop_clear_and_alive_reach_the_systems_below_with_children_only()
    {
        var host = Host();
        var parent = Emitter("Parent", playOnAwake: false);
        var child = Emitter("Child", parent: parent.Transform, playOnAwake: false);
        var grandChild = Emitter("GrandChild", parent: child.Transform, playOnAwake: false);
        // All three have a rate, so the zero counts that follow come from not playing and not from
        // having nothing to emit.
        foreach (var ps in new[] { parent, child, grandChild }) ps.EmissionRate = 60f;
        host.RunFrames(5);
        Assert.False(parent.IsAlive());
        Assert.Equal(0, parent.ParticleCount + child.ParticleCount + grandChild.ParticleCount);

        parent.Play(withChildren: false);
        host.RunFrames(30);
        Assert.True(parent.IsPlaying);
        // A child does not start by itself when its parent plays alone.
        Assert.False(child.IsPlaying);
        Assert.True(parent.ParticleCount > 0);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsAlive());

        parent.Play(); // already playing: only the children start
        host.RunFrames(30);
        Assert.True(child.IsPlaying && grandChild.IsPlaying);
        Assert.True(grandChild.ParticleCount > 0);

        // Stop emitting: the live particles stay and the systems stay alive.
        int before = child.ParticleCount;
        child.Stop();
        host.RunFrames(10);
        Assert.False(child.IsPlaying);
        Assert.False(grandChild.IsEmitting);
        // The particles live for 100 s, so an unchanged count shows both that emission ended and
        // that stopping removed nothing.
        Assert.Equal(before, child.ParticleCount);
        Assert.True(child.IsAlive());
        // Stop travels down the hierarchy and leaves the parent running.
        Assert.True(parent.IsPlaying);

        // Clear: gone at once, playing or not.
        parent.Clear(withChildren: false);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.IsPlaying);
        child.Clear();
        // The child was stopped earlier and the grandchild with it. With the particles of both
        // gone, nothing keeps this branch alive.
        Assert.False(child.IsAlive());
        Assert.True(parent.IsAlive()); // still playing

        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive());
        Assert.Equal(0, parent.ParticleCount + child.ParticleCount + grandChild.ParticleCount);
    }

    [Fact]
    public void Stopped_particles_finish_their_lives_and_then_the_system_is_dead()
    {
        var host = Host();
        var ps = Emitter("Sparks");
        ps.StartLifetime = 0.5f;
        ps.EmissionRate = 100f;
        host.RunFrames(20);
        ps.Stop();
        Assert.True(ps.IsAlive());
        // Emission stops at 0.33 s, so the last particles live until about 0.83 s. This step ends
        // near 0.78 s with a few left, the next near 0.88 s with none.
        host.RunSeconds(0.45f);
        Assert.True(ps.ParticleCount > 0);
        host.RunSeconds(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void A_finished_non_looping_cycle_stops_emitting_and_dies_with_its_last_particle()
    {
        var host = Host();
        var ps = Emitter("Puff");
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.StartLifetime = 1f;
        ps.EmissionRate = 20f;
        host.RunSeconds(0.5f);
        // The cycle is over, so emission ends, yet the system counts as playing while its
        // particles live.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(10, ps.ParticleCount);
        host.RunSeconds(0.5f); // 1 s: the first one, made at 0.05 s, lives until 1.05 s
        Assert.Equal(10, ps.ParticleCount);
        host.RunSeconds(0.2f);
        // At 1.2 s the particles made up to about 0.2 s are gone and the later ones remain.
        Assert.InRange(ps.ParticleCount, 1, 9);
        Assert.True(ps.IsAlive());
        host.RunSeconds(0.4f);
        // The last particle, made at 0.5 s, dies at 1.5 s. At 1.6 s the system has moved to
        // stopped by itself, without a call to Stop.
        Assert.False(ps.IsAlive());
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Switching_the_object_on_plays_when_set_and_switching_it_off_clears()
    {
        var host = Host();
        var go = new GameObject("Blood");
        // The object is switched off before the component is added, so that adding it cannot start
        // play.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Point;
        ps.AddBurst(new ParticleBurst(0f, 12));
        host.RunFrames(3);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        go.SetActive(true);
        host.RunFrame();
        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);

        go.SetActive(false);
        // Read without running a frame: switching off clears at once.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());

        go.SetActive(true); // plays again from the start of its cycle: the burst comes again
        host.RunFrame();
        Assert.Equal(12, ps.ParticleCount);

        ps.PlayOnAwake = false;
        // Switching the component off and on follows the same path as the object. It clears the
        // particles, and with PlayOnAwake off it does not start again.
        ps.Enabled = false;
        ps.Enabled = true;
        host.RunFrame();
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Pause_freezes_and_play_resumes_where_it_was()
    {
        var host = Host();
        var ps = Emitter("Smoke");
        ps.EmissionRate = 60f;
        host.RunFrames(10);
        ps.Pause();
        int n = ps.ParticleCount;
        float t = ps.PlaybackTime;
        host.RunFrames(10);
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        Assert.Equal(n, ps.ParticleCount);
        // Exact equality holds because a paused system's clock does not advance at all.
        Assert.Equal(t, ps.PlaybackTime);
        ps.Play();
        host.RunFrames(10);
        // Ten frames add ten particles. The paused time is not made up for, and the earlier
        // particles are still there.
        Assert.Equal(n + 10, ps.ParticleCount);
    }

    [Fact]
    public void Copies_of_a_playing_system_start_fresh()
    {
        var host = Host();
        var live = Emitter("Rain");
        live.EmissionRate = 60f;
        var child = Emitter("Sub", parent: live.Transform);
        child.EmissionRate = 60f;
        // Children are found by index below: Sub is child 0 and Splash is child 1, so their order
        // of creation matters.
        var splash = Emitter("Splash", parent: live.Transform);
        live.AddSubEmitter(splash, SubEmitterTrigger.Death, 2);
        host.RunFrames(30);
        Assert.True(live.ParticleCount > 20);

        var copy = EngineObject.Instantiate(live.GameObject).GetComponent<ParticleSystem>()!;
        var copyChild = copy.Transform.GetChild(0).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.Equal(0, copyChild.ParticleCount);
        Assert.Equal(0f, copy.PlaybackTime);
        Assert.True(copy.IsPlaying); // by its play-on-awake, not by the original's state
        Assert.Equal(60f, copy.EmissionRate);
        host.RunFrame();
        // One frame gives one particle, as for a new system; nothing is carried over from the
        // original's 30 frames.
        Assert.Equal(1, copy.ParticleCount);
        // The copy's sub-emitter is the copy's own child, not the original's.
        Assert.Same(copy.Transform.GetChild(1).GetComponent<ParticleSystem>(), copy.SubEmitters[0].Emitter);
        Assert.Same(splash, live.SubEmitters[0].Emitter);

        live.PlayOnAwake = false;
        var quiet = EngineObject.Instantiate(live.GameObject).GetComponent<ParticleSystem>()!;
        Assert.False(quiet.IsPlaying);
        // The children are left out here because their copies still play on awake and would make
        // the whole branch alive.
        Assert.False(quiet.IsAlive(withChildren: false));

        // A template's copy draws, with the template's renderer settings or a default renderer.
        var template = GameObject.CreateTemplate("Spark");
        var tps = template.AddComponent<ParticleSystem>();
        // Going through Renderer gives the template a renderer of its own. The copy must take that
        // one over and not add a default beside it.
        tps.Renderer.SortingLayerName = "Particles";
        var made = EngineObject.Instantiate(template);
        Assert.Single(made.GetComponents<ParticleSystemRenderer>());
        Assert.Equal("Particles", made.GetComponent<ParticleSystemRenderer>()!.SortingLayerName);
        var bare = new GameObject("Bare").AddComponent<ParticleSystem>();
        Assert.NotNull(bare.GetComponent<ParticleSystemRenderer>());
    }

    [Fact]
    public void A_destroyed_system_leaves_the_runner_and_the_rest_go_on()
    {
        var host = Host();
        var a = Emitter("A");
        var b = Emitter("B");
        var c = Emitter("C");
        foreach (var ps in new[] { a, b, c }) ps.EmissionRate = 60f;
        host.RunFrames(2);
        EngineObject.Destroy(b.GameObject);
        host.RunFrames(3);
        // The list may hold empty slots after a removal, so nulls are skipped before comparing.
        // The remaining systems keep their order.
        Assert.Equal([a, c], ParticleSystemRunner.Systems.Where(s => s is not null));
        // Two frames before the removal and three after make five. Removing the middle system must
        // not make a neighbour miss a step or take one twice.
        Assert.Equal(5, a.ParticleCount);
        Assert.Equal(5, c.ParticleCount);
    }
}

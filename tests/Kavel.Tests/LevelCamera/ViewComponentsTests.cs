/*
 * Checks the object shake, particle layer and size, the animation event relay and the clay screen
 * filter on small hand-built scenes. Most tests start a GameFixture, attach a component to a fresh
 * GameObject and step the host frame by frame, because the components do their work inside frames.
 * The relay test calls its method directly, and the tile test needs no host. The clay test also
 * changes static state, so it puts the ScreenFilter switch back when it ends.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.LevelCamera;

/// <summary>The small view components scene objects carry, and the clay filter.</summary>
public class ViewComponentsTests
{
    [Fact]
    public void An_object_shake_moves_on_while_its_intensity_is_above_0_2_then_puts_the_object_back()
    {
        var host = GameFixture.Start();
        var go = new GameObject("Shaken");
        var shake = go.AddComponent<ObjectShake>();
        var home = new Vector3(10f, 20f, 3f);
        host.RunFrame();
        shake.DoShake(1f, 0.25f, home);
        var intensities = new List<float>();
        for (int frame = 0; frame < 4; frame++)
        {
            // Read before the frame runs, since the frame keeps its offset within this value and
            // then lowers it by 0.25.
            intensities.Add(shake.shakeIntensity);
            host.RunFrame();
            var offset = go.Transform.Position - home;
            Assert.InRange(MathF.Abs(offset.X), 0f, intensities[^1]);
            Assert.InRange(MathF.Abs(offset.Y), 0f, intensities[^1]);
            Assert.Equal(3f, go.Transform.Position.Z);
        }
        // 0.25 is still above 0.2, so a fourth frame shakes; the fifth finds the intensity used up
        // and restores home.
        Assert.Equal([1f, 0.75f, 0.5f, 0.25f], intensities);
        host.RunFrame();
        Assert.Equal(home, go.Transform.Position);
        Assert.False(shake.shakeOn);
    }

    [Theory]
    [InlineData("", "Particles")]
    [InlineData("Foreground", "Foreground")]
    public void Particles_draw_on_their_layer_or_on_Particles_at_order_100(string layer, string expected)
    {
        var host = GameFixture.Start();
        var go = new GameObject("Sparks");
        var particles = go.AddComponent<ParticleSystem>();
        go.AddComponent<ParticleSortingLayer>().sortingLayerName = layer;
        // The length of (3, 4, 0) is 5, the start size expected below.
        go.Transform.LocalScale = new Vector3(3f, 4f, 0f);
        go.AddComponent<ParticlesScale>();
        host.RunFrame();
        Assert.Equal((expected, 100), (particles.Renderer.SortingLayerName, particles.Renderer.SortingOrder));
        Assert.Equal(5f, particles.StartSize.Max, 4);
    }

    [Fact]
    public void An_animations_end_event_is_relayed_to_the_addressed_object_as_EndMessage()
    {
        var host = GameFixture.Start();
        var receiver = new GameObject("Credits").AddComponent<EndMessageCounter>();
        var relay = new GameObject("Block").AddComponent<AnimationEventMessaging>();
        relay.EndMessage(); // nobody addressed: nothing
        relay.addressed = receiver.GameObject;
        relay.EndMessage();
        Assert.Equal(1, receiver.count);
    }

    /// <summary>
    /// The relay cannot refer to this private type, so it has to reach EndMessage by name; renaming
    /// the method breaks the test.
    /// </summary>
    sealed class EndMessageCounter : Behaviour
    {
        public int count;
        public void EndMessage() => count++;
    }

    [Theory]
    [InlineData(2.5f, 0.25f, 0.25f)]
    [InlineData(3.5f, 0.75f, 0.25f)] // rounds to 4
    [InlineData(0f, 0.75f, 0.5f)]
    [InlineData(8f, 0.75f, 0f)]
    [InlineData(9f, 0f, 0f)]
    public void The_clay_filter_rounds_its_background_to_the_even_neighbour_and_picks_that_tile(float background, float x, float y)
    {
        // Tile gets a number that is already rounded: 2.5 becomes 2 and gives (0.25, 0.25), 3.5
        // becomes 4 and gives (0.75, 0.25).
        var rounded = MathF.Round(background, MidpointRounding.ToEven);
        var (tx, ty) = Clay_Shader.Tile(rounded);
        Assert.Equal((x, y), (tx, ty));
    }

    [Fact]
    public void The_clay_filter_follows_the_class_wide_values_and_wraps_its_time_after_100_seconds()
    {
        var host = GameFixture.Start();
        host.Loop.Renderer = new HeadlessRenderer();
        var camera = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Engine.Camera>();
        ScreenFilter.ImageEffectsSupported = true;
        try
        {
            var clay = camera.GameObject.AddComponent<Clay_Shader>();
            clay.Threshold = 0.3f;
            clay.Background = 2.5f;
            // The first frame carries the instance's values to the static ones; after that a
            // static change flows back into the instance, as DotSize shows.
            host.RunFrame();
            Assert.Equal(0.3f, Clay_Shader.ChangeThreshold);
            Clay_Shader.ChangeDotSize = 2f;
            host.RunFrame();
            Assert.Equal(2f, clay.DotSize);
            Assert.Equal(2f, clay.Background);
            Assert.Equal(0.25f, clay.Material!.GetFloat("_BackGroundX"));
            Assert.Equal(2f, clay.Material.GetFloat("_DotSize"));

            // One frame adds between 0.01 and 0.02, so 99.99 passes 100 and restarts at exactly 0,
            // without keeping the remainder.
            clay.TimeX = 99.99f;
            host.RunFrame();
            Assert.Equal(0f, clay.TimeX);
            host.RunFrame();
            Assert.InRange(clay.TimeX, 0.01f, 0.02f);
        }
        finally { ScreenFilter.ImageEffectsSupported = false; }
    }
}

/*
 * Checks the scenery props of the levels: clouds, ice floes, the star, moon and sun, a stratus
 * band, snow, lamps, the serpent and repeated sprites. Each test loads a real level through Level,
 * since some props behave differently from world to world, adds its prop with Prop or by hand, and
 * then steps the host by frames or seconds. Expected places are worked out from the prop's speed
 * and a frame of 1/60 s; only the sun's test sets a frame step of its own.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Backgrounds;

public class PropTests
{
    /// <summary>
    /// Runs one frame after loading, so the scene's own objects have had a frame before a test adds
    /// its prop.
    /// </summary>
    static HeadlessHost Level(string id)
    {
        var host = GameFixture.Start("Level_" + id);
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// The place is set before the component is added, so a prop that takes its start from its
    /// transform finds the right one. With a parent, the place is local to it.
    /// </summary>
    static T Prop<T>(string name, Vector3 at, Transform? parent = null) where T : Behaviour, new()
    {
        var go = new GameObject(name, parent);
        if (parent is null) go.Transform.Position = at;
        else go.Transform.LocalPosition = at;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// In one second a speed of 30 takes the cloud from -690 to -720, past the limit of -700. At
    /// speed 0, or in world 2, it stays at -690.
    /// </summary>
    [Theory]
    [InlineData("1.1", 0f, -690f, false)]
    [InlineData("1.1", 30f, -690f, true)]
    [InlineData("2.1", 30f, -690f, false)]
    public void A_world_1_cloud_drifts_off_and_ends_left_of_minus_700_and_other_worlds_leave_theirs_alone(string level, float speed, float x, bool ends)
    {
        var host = Level(level);
        var cloud = Prop<Cloud>("Cloud", new Vector3(x, 100f, 0f));
        cloud.speed = speed;
        host.RunSeconds(1f);
        Assert.Equal(ends, cloud.GameObject == null);
        if (!ends && level == "2.1") Assert.Equal(x, cloud.Transform.Position.X);
        if (!ends && speed == 0f) Assert.Equal(x, cloud.Transform.Position.X);
    }

    [Fact]
    public void A_world_3_cloud_wraps_by_2500_within_its_area()
    {
        var host = Level("3.1");
        var area = new GameObject("Area");
        area.Transform.Position = new Vector3(3000f, 0f, 0f);
        // Already past -1250 in the area's own coordinates. The area stands at 3000, so a check on
        // the world position, 1749.5, would not wrap it.
        var cloud = Prop<Cloud>("Cloud", new Vector3(-1250.5f, 100f, 0f), area.Transform);
        cloud.speed = 12f;
        host.RunFrame();
        // -1250.5 + 2500 = 1249.5, less one frame of drift, 12 / 60 = 0.2.
        Assert.Equal(1249.5f - 12f / 60f, cloud.Transform.LocalPosition.X, 2);
        // A cloud whose speed is left unset does not wrap, even at -1300.
        var still = Prop<Cloud>("Still", new Vector3(-1300f, 100f, 0f), area.Transform);
        host.RunFrame();
        Assert.Equal(-1300f, still.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_world_6_cloud_wraps_round_the_view_between_the_off_screen_colliders()
    {
        var host = Level("6.1");
        var camera = Camera.Main!.Transform;
        // Takes the level's colliders if it has them and makes them if not, so the bounds of -700
        // and 700 hold either way.
        var colliders = camera.FindChild("OffScreenColliders") ?? new GameObject("OffScreenColliders", camera).Transform;
        var left = colliders.FindChild("LeftCollider") ?? new GameObject("LeftCollider", colliders).Transform;
        var right = colliders.FindChild("RightCollider") ?? new GameObject("RightCollider", colliders).Transform;
        left.Position = new Vector3(-700f, 0f, 0f);
        right.Position = new Vector3(700f, 0f, 0f);
        var cloud = Prop<Cloud>("Cloud", new Vector3(-800.5f, 120f, 3f));
        cloud.speed = 10f;
        host.RunFrame();
        // Exactly 800, which is 100 past the right collider: the cloud is put at a set place, so
        // neither its overshoot of 0.5 nor the frame's drift shows. Height and depth are kept.
        Assert.Equal(new Vector3(800f, 120f, 3f), cloud.Transform.Position);
    }

    /// <summary>
    /// The wrap adds 10000: -1000.5 becomes 8999.5. One step at speed 30 is 30 / 60 = 0.5, and with
    /// the manager there are two steps. A floe of speed 0 is not wrapped.
    /// </summary>
    [Theory]
    [InlineData(30f, false, 8999.5f - 0.5f)]
    [InlineData(0f, false, -1000.5f)]
    [InlineData(30f, true, 8999.5f - 1f)]
    public void An_ice_floe_drifts_and_wraps_and_an_objects_manager_moves_it_once_more(float speed, bool manager, float expected)
    {
        var host = Level("2.1");
        // Made before the floe, so the manager is there when the floe comes to life.
        if (manager) new GameObject("Objects").AddComponent<BackgroundObjectsManager>();
        var floe = Prop<IceFloe>("Floe", new Vector3(-1000.5f, 0f, 0f));
        floe.speed = speed;
        host.RunFrame();
        // With the manager the floe's own step wraps it and the manager's step moves it once more.
        Assert.Equal(expected, floe.Transform.Position.X, 2);
        if (!manager) return;
        floe.Transform.Position = Vector3.Zero;
        host.RunSeconds(1f);
        // Two steps a frame double the speed of 30 to 60 units in the second.
        Assert.Equal(-60f, floe.Transform.Position.X, 1);
        floe.GameObject.SetActive(false);
        // No frame runs in between: switching the floe off must take it out of the manager's list
        // at once.
        Assert.Empty(BackgroundObjectsManager.Instance!.iceFloes);
    }

    [Fact]
    public void A_star_breathes_around_its_own_size()
    {
        var host = Level("2.2");
        var star = Prop<Star>("Star", Vector3.Zero);
        star.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0f);
        // Gives the star one frame to start with the scale set above, which is the size it swings
        // around.
        host.RunFrame();
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
            // A swing of 0.2 either way at one radian a second; star.random shifts the phase, so
            // stars need not pulse together.
            float expected = 0.5f + 0.2f * MathF.Sin(Time.TimeSinceStart + star.random);
            Assert.Equal(expected, star.Transform.LocalScale.X, 3);
        }
        Assert.InRange(star.random, 0f, 3.14f);
    }

    [Theory]
    [InlineData(0f, 250f)]
    [InlineData(500f, 173.47f)]
    [InlineData(-904f, 0f)]
    public void The_moon_walks_its_parabola(float x, float y)
    {
        var host = Level("2.2");
        // Starts one frame's travel to the right of x, so that after a single frame the moon
        // stands at x itself.
        var moon = Prop<Moon>("Moon", new Vector3(x + Moon.Speed / 60f, 0f, 0f), new GameObject("Sky").Transform);
        host.RunFrame();
        Assert.Equal(x, moon.Transform.LocalPosition.X, 2);
        Assert.Equal(y, moon.Transform.LocalPosition.Y, 0);
        // The moon sets its own depth; it was placed at 0.
        Assert.Equal(10f, moon.Transform.LocalPosition.Z);
    }

    [Fact]
    public void The_sun_slides_20000_to_the_left_in_5000_seconds_and_stops()
    {
        var host = Level("2.1");
        var sun = Prop<Sun>("Sun", new Vector3(300f, 200f, 0f));
        // With 25 s a frame the 5000 s take 200 frames, each moving the sun by 100.
        host.FrameStep = 25f;
        host.RunSeconds(2500f);
        // The upper bound leaves room for one frame's 100 units lost at the start, and 1 for
        // rounding.
        Assert.InRange(sun.Transform.Position.X, 300f - 10000f - 1f, 300f - 10000f + 101f); // the first frame starts it
        // 5500 s in all, past the end of the slide, so the sun must rest exactly at Sun.Distance
        // from its start.
        host.RunSeconds(3000f);
        Assert.Equal(new Vector3(300f - Sun.Distance, 200f, 0f), sun.Transform.LocalPosition);
    }

    [Fact]
    public void A_stratus_band_drifts_and_a_retry_puts_it_back_at_its_start()
    {
        var host = Level("1.2");
        var root = GameObject.Find("BackgroundManager")!.Transform;
        var start = new GameObject("Start", root);
        start.Transform.LocalPosition = new Vector3(400f, 150f, 0f);
        // Hung under BackgroundManager because the same band is read again after the scene is
        // reloaded, so it has to outlive the load.
        var band = Prop<StratusMovement>("Stratus", new Vector3(400f, 150f, 0f), root);
        band.movementSpeed = 10f;
        band.startPosition = start.Transform;
        host.RunSeconds(2f);
        Assert.Equal(380f, band.Transform.LocalPosition.X, 0);
        Assert.True(host.LoadScene("Level_1.2"));
        host.RunFrame();
        // Back at 400 and one frame on: 400 - 10 / 60 = 399.83. Without the reset it would be near
        // 380.
        Assert.Equal(400f - 10f / 60f, band.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void Snow_sways_100_to_the_left_and_back()
    {
        var host = Level("2.1");
        var snow = Prop<SnowParticleMovement>("Snow", new Vector3(50f, 300f, 0f));
        snow.movementTime = 2f;
        // movementTime is the time for one way; the extra 0.02 s is a little more than a frame, so
        // the turn has been reached.
        host.RunSeconds(2.02f);
        Assert.Equal(-50f, snow.Transform.Position.X, 0);
        host.RunSeconds(2f);
        Assert.Equal(50f, snow.Transform.Position.X, 0);
    }

    [Theory]
    [InlineData("BigLamp", 5f, "big lamp glow")]
    [InlineData("SmallLamp", 6f, "small lamp working")]
    [InlineData("Lantern", 6f, null)]
    public void A_lamp_starts_glowing_after_its_delay_by_its_name(string name, float delay, string? animation)
    {
        var host = Level("2.2");
        var lamp = new GameObject(name);
        var skeleton = lamp.AddComponent<SkeletonAnimation>().Use(PropTemplates.Lamp);
        lamp.AddComponent<LampGlow_Test>();
        host.RunSeconds(delay - 0.1f);
        var waiting = skeleton.AnimationState.GetCurrent(0);
        // A delayed animation may already be the current track with a negative time, so both forms
        // count as still waiting.
        Assert.True(waiting is null || waiting.TrackTime < 0f, "not before its delay");
        // Goes from 0.1 s before the delay to 0.1 s after it.
        host.RunSeconds(0.2f);
        if (animation is not null) Assert.True(skeleton.AnimationState.GetCurrent(0)!.TrackTime >= 0f);
        Assert.Equal(animation, skeleton.AnimationState.GetCurrent(0)?.Name);
        if (animation is not null) Assert.True(skeleton.AnimationState.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void The_serpent_leaps_low_or_high_from_5_s_on_every_15_s()
    {
        var host = Level("2.1");
        var serpent = new GameObject("Serpent");
        serpent.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        var skeleton = serpent.AddComponent<SkeletonAnimation>().Use(PropTemplates.BackgroundSerpent);
        serpent.AddComponent<Serpent>();
        host.RunSeconds(4.9f);
        Assert.Equal(0f, serpent.Transform.LocalPosition.Y);
        var jumps = new HashSet<string>();
        for (int leap = 0; leap < 12; leap++)
        {
            // The first leap is read at 5.1 s and the later ones 15 s apart, each 0.1 s after it
            // is due.
            host.RunSeconds(leap == 0 ? 0.2f : 15f);
            string jump = skeleton.AnimationState.GetCurrent(0)!.Name;
            jumps.Add(jump);
            Assert.Equal(jump == "low jump" ? Serpent.LowY : Serpent.HighY, serpent.Transform.LocalPosition.Y);
            Assert.Equal(100f, serpent.Transform.LocalPosition.X);
        }
        // Both kinds must turn up within the twelve leaps. The set has no fixed order, so the
        // names are sorted first.
        Assert.Equal(["high jump", "low jump"], jumps.Order());
    }

    [Fact]
    public void A_repeated_sprite_becomes_a_grid_of_tiles_at_the_sprites_own_size()
    {
        var host = Level("3.1");
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(1000f, 100f, 0f);
        wall.Transform.LocalScale = new Vector3(3f, 2f, 1f);
        var renderer = wall.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Rect("Brick", 100f, 50f, Color.White);
        renderer.SortingLayerName = "Ground";
        wall.AddComponent<SpriteRepeat>();
        host.RunFrame();

        // The stretched sprite is switched off, or it would be drawn together with its tiles.
        Assert.False(renderer.Enabled);
        var tiles = wall.Transform.Children.Select(c => c.Position).ToList();
        Assert.Equal(6, tiles.Count);
        // A scale of 3 by 2 gives six tiles of 100 by 50, laid out to the left and downwards from
        // the wall's own position.
        foreach (float dx in new[] { 0f, -100f, -200f })
            foreach (float dy in new[] { 0f, -50f })
                Assert.Contains(new Vector3(1000f + dx, 100f + dy, 0f), tiles);
        var tile = wall.Transform.GetChild(0);
        // The tiles are children of a wall scaled 3 by 2, so their local scale has to cancel that
        // out.
        Assert.Equal(Vector3.One, tile.LossyScale);
        Assert.Equal("Ground", tile.GetComponent<SpriteRenderer>()!.SortingLayerName);
    }
}

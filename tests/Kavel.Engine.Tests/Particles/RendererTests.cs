/*
 * Checks what the particle, trail and line renderers add to the draw list and what they give a
 * painter. DrawList.Refresh leaves out renderers that are disabled, have nothing to draw or lie
 * out of view, and sorts the rest by layer and then by order. Tests of shapes and widths call
 * Paint directly with a CountingPainter, so they need no camera. Trails gather their points as
 * frames run, while lines hold the points they are given.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Particles.ParticleFixture;

namespace Kavel.Engine.Tests.Particles;

public class RendererTests
{
    /// <summary>
    /// Makes the tagged camera the draw list culls against. It looks at the origin, which puts an
    /// object at x = 500 out of view.
    /// </summary>
    static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        return camera;
    }

    [Fact]
    public void Sorting_is_set_for_one_system_or_a_system_and_all_below_it()
    {
        Host();
        var blood = Emitter("BloodHead");
        var drops = Emitter("Drops", parent: blood.Transform);
        var mist = Emitter("Mist", parent: drops.Transform);
        // Without withChildren the setting goes down all levels, including Mist two levels below.
        blood.SetSorting("Enemy", 7);
        foreach (var ps in new[] { blood, drops, mist })
        {
            Assert.Equal("Enemy", ps.Renderer.SortingLayerName);
            Assert.Equal(7, ps.Renderer.SortingOrder);
        }
        drops.SetSorting("Bullet", -1, withChildren: false);
        Assert.Equal(("Bullet", -1), (drops.Renderer.SortingLayerName, drops.Renderer.SortingOrder));
        // Mist lies under Drops but keeps the earlier values, since the last call was for Drops
        // alone.
        Assert.Equal(("Enemy", 7), (mist.Renderer.SortingLayerName, mist.Renderer.SortingOrder));
        Assert.Same(blood.GetComponent<ParticleSystemRenderer>(), blood.Renderer);
    }

    [Fact]
    public void Particle_trail_and_line_renderers_sort_and_draw_with_the_other_renderers()
    {
        var host = Host();
        MainCamera();
        var back = new GameObject("Back").AddComponent<SpriteRenderer>();
        back.Sprite = Sprite.Rect("Back", 1f, 1f, Color.White);
        back.SortingLayerName = "Background";
        var front = new GameObject("Front").AddComponent<SpriteRenderer>();
        front.Sprite = back.Sprite;
        front.SortingLayerName = "Foreground";

        var sparks = Emitter("Sparks");
        sparks.Renderer.SortingLayerName = "Particles";
        sparks.Renderer.SortingOrder = 100;
        var trail = new GameObject("TolvaHammerTrail").AddComponent<TrailRenderer>();
        trail.SortingLayerName = "Bullet";
        trail.SortingOrder = -1;
        var line = new GameObject("Laser").AddComponent<LineRenderer>();
        line.SortingLayerName = "Enemy";
        line.SetPosition(1, new Vector3(3f, 0f, 0f));

        host.RunFrame();
        var list = DrawList.Refresh();
        // Nothing to draw yet: no particles, a trail of one point that is not emitting.
        trail.Emitting = false;
        // Sparks has no particles and the trail has no strip to draw, so both are left out
        // although they are enabled.
        Assert.Equal(["Back", "Laser", "Front"], DrawList.Refresh().Names());

        trail.Emitting = true;
        sparks.Emit(3);
        // Moving before the frame gives the trail a second point, and with it something to draw.
        trail.Transform.Position = new Vector3(1f, 1f, 0f);
        host.RunFrame();
        list = DrawList.Refresh();
        // The layer decides before the order: Sparks with order 100 stays behind Front, and the
        // trail with order -1 still comes after Laser.
        Assert.Equal(["Back", "Laser", "TolvaHammerTrail", "Sparks", "Front"], list.Names());
        Assert.Equal(100, list.Find("Sparks")!.Value.SortingOrder);

        // Out of the camera's view: culled by the particles' own box, not the object's.
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.Transform.Position = new Vector3(500f, 0f, 0f);
        Assert.True(DrawList.Refresh().Contains(sparks.Renderer));
        sparks.Clear();
        // The old particles near the origin kept the system in view. This one starts at x = 500,
        // so the box now lies outside.
        sparks.Emit(1);
        Assert.False(DrawList.Refresh().Contains(sparks.Renderer));

        sparks.Renderer.Enabled = false;
        line.Enabled = false;
        Assert.Equal(["Back", "TolvaHammerTrail", "Front"], DrawList.Refresh().Names());
    }

    [Fact]
    public void Particles_paint_as_squares_of_their_size_and_colour_fading_by_their_age()
    {
        var host = Host();
        var ps = Emitter("Dust", 2f, 3f);
        ps.StartSize = 0.4f;
        ps.StartLifetime = 1f;
        ps.StartColor = new Color(1f, 0.5f, 0f, 1f);
        ps.EndTint = new Color(1f, 1f, 1f, 0f);
        ps.EndSizeFactor = 0f;
        ps.Emit(2);
        var painter = new CountingPainter();
        // Painted before any frame has run, so age is zero and the particle has its full size and
        // starting colour.
        ps.Renderer.Paint(painter);
        Assert.Equal(2, painter.Shapes);
        var s = painter.ShapeCalls[0];
        Assert.Equal(SpriteShape.Rectangle, s.Shape);
        // The square is centred on the particle: a size of 0.4 reaches 0.2 to either side.
        Assert.Equal(new Vector2(-0.2f, -0.2f), s.Min);
        Assert.Equal(new Vector2(2f, 3f), s.Transform.Translation);
        Assert.Equal(ps.StartColor, s.Fill);

        host.RunSeconds(0.5f);
        // Clearing the recorded calls makes index 0 below belong to the second paint.
        painter.ShapeCalls.Clear();
        ps.Renderer.DotShape = SpriteShape.Ellipse;
        ps.Renderer.Paint(painter);
        s = painter.ShapeCalls[0];
        Assert.Equal(SpriteShape.Ellipse, s.Shape);
        // Size falls from 0.4 to 0.2 at half life, which is 0.1 from the centre. Alpha falls from
        // 1 to 0.5 in the same way.
        Assert.Equal(0.1f, s.Max.X, 2); // half the size left at half its life
        Assert.Equal(0.5f, s.Fill.A, 1);
    }

    [Fact]
    public void A_trail_keeps_its_points_in_the_world_and_keeps_them_when_detached()
    {
        var host = Host();
        var spear = new GameObject("Spear");
        var child = new GameObject("TolvaHammerTrail", spear.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var trail = child.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.MinVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            // Steps of one unit exceed the minimum distance of 0.1, so each frame adds a point.
            // Ten frames last 0.17 s, too short for a point to expire.
            spear.Transform.Position = new Vector3(i, 0f, 0f);
            host.RunFrame();
        }
        Assert.Equal(10, trail.PositionCount);
        var before = Enumerable.Range(0, 10).Select(trail.GetPosition).ToArray();
        Assert.Equal(new Vector3(1f, 0f, 0f), before[0]);
        Assert.Equal(new Vector3(10f, 0f, 0f), before[9]);

        // Moving the parent does not drag the drawn trail; detaching keeps it.
        spear.Transform.Position = new Vector3(0f, -5f, 0f);
        child.Transform.SetParent(null);
        // Emission is switched off before the next frame, so the parent's jump adds no point.
        trail.Emitting = false;
        EngineObject.Destroy(spear);
        host.RunFrames(5);
        // The trail has left the spear's hierarchy, so destroying the spear does not destroy it.
        Assert.True(trail);
        Assert.Equal(before, Enumerable.Range(0, trail.PositionCount).Select(trail.GetPosition));

        // Points fade out by game time: frozen at time scale 0, gone after their time.
        Time.TimeScale = 0f;
        host.RunSeconds(5f, scaled: false);
        Assert.Equal(10, trail.PositionCount);
        Time.TimeScale = 1f;
        host.RunSeconds(0.9f);
        // The oldest point is now about 1.13 s old and the newest about 0.98 s, so with a time of
        // 1 s some are gone and some remain.
        Assert.InRange(trail.PositionCount, 1, 9);
        host.RunSeconds(0.2f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_trail_paints_a_strip_from_its_tail_to_its_head_narrowing_and_fading()
    {
        var host = Host();
        var go = new GameObject("Trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.Width = 0.2f;
        trail.EndWidth = 0f;
        trail.Color = Color.Red;
        for (int i = 0; i < 4; i++)
        {
            go.Transform.Position = new Vector3(i, 0f, 0f);
            host.RunFrame();
        }
        go.Transform.Position = new Vector3(3.05f, 0f, 0f); // too close for a point: only the head moved
        var painter = new CountingPainter();
        // No frame has run since the last move, so the head's position is read from the transform
        // while painting.
        trail.Paint(painter);
        Assert.Equal(4, painter.Lines); // three between points, one to the head
        var (from, to, width, colour) = painter.LineCalls[^1];
        Assert.Equal(new Vector2(3f, 0f), from);
        Assert.Equal(new Vector2(3.05f, 0f), to);
        // Segments are painted from the tail, so the first call is the oldest and narrowest and
        // the last is the one at the head.
        Assert.True(width > painter.LineCalls[0].Width);
        Assert.True(colour.A > painter.LineCalls[0].Color.A);
        Assert.Equal(1f, colour.R);

        // Switching it on again starts a new trail.
        trail.Enabled = false;
        trail.Enabled = true;
        // The old points are dropped, so the new trail is not joined to the place where the old
        // one ended.
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_line_has_two_points_until_told_otherwise_in_world_or_local_space()
    {
        var host = Host();
        var go = new GameObject("Aim");
        go.Transform.Position = new Vector3(1f, 1f, 0f);
        var line = go.AddComponent<LineRenderer>();
        Assert.Equal(2, line.PositionCount);
        line.SetPosition(0, new Vector3(-2f, 0f, 0f));
        line.SetPosition(1, new Vector3(2f, 0f, 0f));
        line.Width = 0.05f;
        line.Color = Color.Green;
        var painter = new CountingPainter();
        line.Paint(painter);
        // In world space the object's own position of (1, 1) has no effect on the points.
        Assert.Equal([(new Vector2(-2f, 0f), new Vector2(2f, 0f), 0.05f, Color.Green)], painter.LineCalls);
        // The bounds include the line's width: 4 long plus 0.05, and 0.05 high.
        Assert.Equal(new Vector3(4.05f, 0.05f, 0f), line.Bounds.Size);

        line.UseWorldSpace = false;
        // Raising the count keeps the points already set, as the next paint shows.
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(2f, 2f, 0f));
        painter.LineCalls.Clear();
        line.Paint(painter);
        Assert.Equal(2, painter.LineCalls.Count);
        // In local space the object's position is added: (-2, 0) becomes (-1, 1), and (2, 2)
        // becomes (3, 3).
        Assert.Equal(new Vector2(-1f, 1f), painter.LineCalls[0].From);
        Assert.Equal(new Vector2(3f, 3f), painter.LineCalls[1].To);

        // With three points the last valid index is 2. Index 3 is logged as an error and neither
        // adds nor changes a point.
        line.SetPosition(3, Vector3.Zero);
        Assert.True(Log.Contains("Line point 3 is out of range", LogLevel.Error));
        Assert.Equal(new Vector3(2f, 2f, 0f), line.GetPosition(2));

        var copy = EngineObject.Instantiate(go).GetComponent<LineRenderer>()!;
        copy.SetPosition(0, new Vector3(9f, 9f, 0f));
        Assert.Equal(new Vector3(-2f, 0f, 0f), line.GetPosition(0)); // copies do not share their points
        _ = host;
    }
}

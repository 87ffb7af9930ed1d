/*
 * Checks ray and point queries against colliders: layer masks, reach, hit data on different
 * shapes, and which colliders are left out. `Host()` is called for a fresh engine even where its
 * result is dropped. The queries run with no frame between building or moving the colliders and
 * asking, so they must work from the current transforms instead of the state of the last step.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Physics.PhysicsFixture;

namespace Kavel.Engine.Tests.Physics;

public class QueryTests
{
    static BoxCollider2D OnLayer(string name, float x, int layer)
    {
        // The box is 2 wide, so a ray from the left meets it at `x` - 1, which is where the
        // expected distances 9, 19 and 29 come from.
        var box = Box(name, x, 0, log: false);
        box.GameObject.Layer = layer;
        return box;
    }

    /// <summary>
    /// The mask holds one bit per layer: 17 is 1 + 16, bits 0 and 4. So the ray ignores the nearer
    /// box at x 10 on layer 3 and stops at x 19.
    /// </summary>
    [Theory]
    [InlineData(17, "L4", 19f)] // layers 0 and 4: the ray passes layer 3
    [InlineData(1 << 3, "L3", 9f)]
    [InlineData(1, "L0", 29f)]
    [InlineData(Physics2D.AllLayers, "L3", 9f)]
    [InlineData(1 << 5, null, 0f)]
    public void A_ray_stops_at_the_nearest_collider_in_its_mask(int mask, string? expected, float distance)
    {
        Host();
        OnLayer("L0", 30, 0);
        OnLayer("L3", 10, 3);
        OnLayer("L4", 20, 4);
        // The direction has length 3 on purpose: distances must come out in world units, 9 and not
        // 3.
        var hit = Physics2D.Raycast(new Vector2(0, 0.5f), new Vector2(3, 0), 3000, mask);
        Assert.Equal(expected is not null, (bool)hit);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector2(distance, 0.5f), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
    }

    [Fact]
    public void A_ray_passes_switched_off_and_inactive_colliders_and_stops_short_of_its_length()
    {
        Host();
        var near = OnLayer("Near", 10, 0);
        var mid = OnLayer("Mid", 20, 0);
        OnLayer("Far", 30, 0);
        near.Enabled = false;
        mid.GameObject.SetActive(false);
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 3000, 17).Collider!.Name);
        // The far box begins at x 29: a reach of 28.9 misses it, and one of exactly 29 hits.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 28.9f, 17));
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 29f, 17));
        // A zero direction counts as no hit.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero, 3000));
    }

    /// <summary>
    /// The turned box has half-diagonal 1.41421 and its centre 0.5 above the ray, so its face lies
    /// 1.41421 - 0.5 = 0.91421 left of x 10. A ray that starts inside reports distance 0 and a
    /// normal against its own direction.
    /// </summary>
    [Theory]
    [InlineData("circle", 8f, -1f, 0f)]
    [InlineData("turned box", 10f - 0.91421f, -0.70711f, -0.70711f)] // a diamond's lower left face
    [InlineData("concave polygon", 11f, -1f, 0f)]   // passes over the L's foot, meets its far wall
    [InlineData("edge", 10f, -0.70711f, 0.70711f)]
    [InlineData("ray starts inside", 0f, -1f, 0f)]
    public void A_ray_reports_the_point_normal_and_distance_on_each_shape(string shape, float distance, float nx, float ny)
    {
        Host();
        switch (shape)
        {
            case "circle": Shape<CircleCollider2D>("S", 10, 0, log: false).Radius = 2; break;
            case "turned box": Box("S", 10, 0.5f, log: false).Transform.EulerAngles = new Vector3(0, 0, 45); break;
            case "concave polygon":
                // An L lying on its back, foot towards the ray, under the ray's height.
                Shape<PolygonCollider2D>("S", 0, -2, log: false).Points =
                    [new(5, 0), new(13, 0), new(13, 4), new(11, 4), new(11, 1), new(5, 1)];
                break;
            case "edge": Shape<EdgeCollider2D>("S", 10, 0, log: false).Points = [new(-5, -5), new(5, 5)]; break;
            case "ray starts inside": Shape<CircleCollider2D>("S", 0, 0, log: false).Radius = 1; break;
        }
        var hit = Physics2D.Raycast(new Vector3(0, 0, 5), new Vector3(7, 0, 0), 100f);
        Assert.True(hit);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(distance, hit.Point.X, 3);
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
        // The fraction is taken of the maximum length 100, not of the direction's length 7.
        Assert.Equal(distance / 100f, hit.Fraction, 4);
    }

    [Fact]
    public void Point_queries_read_the_current_transforms_with_masks_and_in_creation_order()
    {
        var host = Host();
        // Run before any collider exists, so no step has seen them when the queries come.
        host.RunFrame();
        var solid = Box("Solid", 0, 0, w: 4, log: false);
        solid.IsTrigger = false;
        var trigger = Box("Trigger", 0, 0, log: false);
        trigger.GameObject.Layer = 4;
        var off = Box("Off", 0, 0, log: false);
        off.Enabled = false;
        var p = new Vector2(0.5f, 0.5f);
        Assert.Equal([solid, trigger], Physics2D.OverlapPointAll(p));
        Assert.Equal([trigger], Physics2D.OverlapPointAll(p, 1 << 4));
        // Both lie under the point; the single query returns the one created first.
        Assert.Equal(solid, Physics2D.OverlapPoint(p));
        Assert.False(off.OverlapPoint(p));

        // Moved without a frame: the next query already sees it.
        trigger.Transform.Position = new Vector3(50, 0, 0);
        Assert.Equal([solid], Physics2D.OverlapPointAll(p));
        Assert.Equal(trigger, Physics2D.OverlapPoint(new Vector3(50, 0, 0)));
        // Called without length or mask: the defaults must reach the box's left face at x 49 and
        // include layer 4.
        Assert.Equal("Trigger", Physics2D.Raycast(new Vector2(45, 0), Vector2.UnitX).Collider!.Name);
    }
}

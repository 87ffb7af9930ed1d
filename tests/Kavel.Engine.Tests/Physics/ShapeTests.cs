/*
 * Checks that 2D colliders (box, circle, polygon, edge) answer point queries, bounds and contacts
 * from their exact outline in world space, and that a polygon whose outline crosses itself is
 * treated as its hull. Each test calls PhysicsFixture.Host() before it creates any object, an
 * order new tests should keep. Shapes come from Make when the pose matters, or from the fixture's
 * Box and Shape helpers. Point and bounds tests ask the collider at once, while contact tests run
 * a frame and then read ContactLog.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Physics.PhysicsFixture;

namespace Kavel.Engine.Tests.Physics;

public class ShapeTests
{
    /// <summary>An L whose notch is the square (1..4, 1..4).</summary>
    static readonly Vector2[] LShape = [new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 4), new(0, 4)];

    /// <summary>
    /// The pose goes on the parent and the collider on a child at its origin, so a collider that
    /// ignored its ancestors would fail. "plain" has no case and leaves just the parent's shift to
    /// x 10. A shape name without a case becomes an edge.
    /// </summary>
    static Collider2D Make(string shape, string pose)
    {
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(10, 0, 0);
        switch (pose)
        {
            // A half turn about Y sends x to -x in the plane: the box's local span 1..5 lands on
            // world x 5..9 instead of 11..15.
            case "mirrored": root.Transform.EulerAngles = new Vector3(0, 180, 0); break;
            case "turned 90": root.Transform.EulerAngles = new Vector3(0, 0, 90); break;
            case "parent scaled": root.Transform.LocalScale = new Vector3(2, 1, 1); break;
            // The turn about Z acts before the half turn about Y. Local (3, 0.5) goes to (-0.5,
            // 3), then to (0.5, 3), which is world (10.5, 3).
            case "mirrored and turned": root.Transform.EulerAngles = new Vector3(0, 180, 90); break;
        }
        var go = new GameObject("Shape", root.Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        switch (shape)
        {
            case "box":
                var box = go.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(4, 2);
                box.Offset = new Vector2(3, 0);
                return box;
            case "circle":
                var circle = go.AddComponent<CircleCollider2D>();
                circle.Radius = 1;
                circle.Offset = new Vector2(3, 0);
                return circle;
            case "polygon":
                var poly = go.AddComponent<PolygonCollider2D>();
                poly.Points = LShape;
                return poly;
            default:
                var edge = go.AddComponent<EdgeCollider2D>();
                edge.Points = [new(0, 0), new(4, 0)];
                return edge;
        }
    }

    /// <summary>
    /// The box covers local x 1..5 and y -1..1. Turned by 90 degrees it covers world x 9..11 and y
    /// 1..5, and with the parent's scale it covers x 12..20. The circle's outside point (13.8, 0.7)
    /// lies within its bounding box but beyond its radius, since 0.8 * 0.8 + 0.7 * 0.7 = 1.13.
    /// </summary>
    [Theory]
    // box 4x2, offset (3, 0), object at x 10
    [InlineData("box", "plain", 14.5f, 0.5f, true)]
    [InlineData("box", "plain", 10.5f, 0f, false)]
    [InlineData("box", "mirrored", 6.5f, 0.5f, true)]
    [InlineData("box", "mirrored", 13f, 0f, false)]
    [InlineData("box", "turned 90", 10.5f, 4.5f, true)]
    [InlineData("box", "turned 90", 13f, 0f, false)]
    [InlineData("box", "parent scaled", 19.5f, 0f, true)] // offset 6, width 8
    [InlineData("box", "parent scaled", 11.5f, 0f, false)]
    [InlineData("circle", "plain", 13.9f, 0f, true)]
    [InlineData("circle", "plain", 13.8f, 0.7f, false)]
    [InlineData("circle", "mirrored", 7f, 0.9f, true)]
    [InlineData("circle", "parent scaled", 16f, 1.9f, true)] // radius 2: the larger axis
    // L polygon from the object's origin
    [InlineData("polygon", "plain", 10.5f, 3f, true)]
    [InlineData("polygon", "plain", 13f, 3f, false)] // in the notch
    [InlineData("polygon", "plain", 13f, 0.5f, true)]
    [InlineData("polygon", "mirrored", 7f, 0.5f, true)]
    [InlineData("polygon", "mirrored", 13f, 0.5f, false)]
    // turn (x, y) to (-y, x), then mirror x: (x, y) goes to (y, x)
    [InlineData("polygon", "mirrored and turned", 13f, 0.5f, true)]
    [InlineData("polygon", "mirrored and turned", 10.5f, 3f, true)]
    [InlineData("polygon", "mirrored and turned", 13f, 3f, false)]
    [InlineData("polygon", "mirrored and turned", 7f, -0.5f, false)] // where mirroring first would put it
    [InlineData("edge", "plain", 12f, 0f, false)] // an edge has no inside
    public void Point_tests_follow_the_world_pose(string shape, string pose, float x, float y, bool inside)
    {
        PhysicsFixture.Host();
        var collider = Make(shape, pose);
        Assert.Equal(inside, collider.OverlapPoint(new Vector2(x, y)));
        // The world query has to agree with the collider's own answer. For an outside point this
        // requires that the query does not return this collider.
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) == collider);
    }

    [Fact]
    public void Bounds_cover_the_turned_shape_and_follow_shape_changes()
    {
        PhysicsFixture.Host();
        var box = Box("B", 5, 5, w: 2, h: 2, log: false);
        box.Transform.EulerAngles = new Vector3(0, 0, 45);
        // The corners of a 2x2 square lie sqrt 2 from its centre, so at 45 degrees the bounds grow
        // from 2 to about 2.83 on both axes while the centre stays put.
        var b = box.Bounds;
        Assert.Equal(5f, b.Center.X, 4);
        Assert.Equal(2f * MathF.Sqrt(2f), b.Size.X, 4);
        Assert.Equal(2f * MathF.Sqrt(2f), b.Size.Y, 4);

        // A box takes another's offset and size (a shape that changes between open and closed).
        var other = Box("Other", 0, 0, w: 6, h: 1, log: false);
        other.Offset = new Vector2(0, 2);
        box.Transform.EulerAngles = Vector3.Zero;
        box.Offset = other.Offset;
        box.Size = other.Size;
        // The centre is (5, 5) plus the offset (0, 2), and half the size is (3, 0.5), giving
        // corners (2, 6.5) and (8, 7.5). No frame runs between the changes and this read, so
        // bounds remembered from the first read would fail.
        Assert.Equal(new Bounds2D(new Vector2(2, 6.5f), new Vector2(8, 7.5f)), box.Bounds);
    }

    /// <summary>
    /// The number d places shape B or sets the edge's reach, and its values lie on either side of
    /// the distance where the shapes meet.
    /// </summary>
    [Theory]
    // Cases whose boxes overlap but whose shapes may not.
    [InlineData("circle by a box corner", 1.6f, true)]
    [InlineData("circle by a box corner", 1.8f, false)]
    [InlineData("box by a diamond", 1.6f, true)]
    [InlineData("box by a diamond", 1.9f, false)]
    [InlineData("circle in the L's notch", 0.5f, true)]
    [InlineData("circle in the L's notch", 3f, false)]
    [InlineData("box in the L's notch", 3f, false)]
    [InlineData("edge across a box", 1.5f, true)]
    [InlineData("edge across a box", 3f, false)]
    [InlineData("edge by a circle", 1f, true)]
    [InlineData("edge by a circle", 2.5f, false)]
    [InlineData("edge along an edge", 2f, true)]
    [InlineData("edge along an edge", 5f, false)]
    [InlineData("polygon by a polygon", 3.5f, true)]
    [InlineData("polygon by a polygon", 4.5f, false)]
    public void Contacts_test_the_exact_shapes(string layout, float d, bool touching)
    {
        var host = PhysicsFixture.Host();
        switch (layout)
        {
            // The gap from the box corner (1, 1) to the circle's centre is sqrt 2 * (d - 1): 0.85
            // at 1.6 and 1.13 at 1.8, against a radius of 1.
            case "circle by a box corner": // box [-1, 1]^2; circle r 1 at (d, d)
                Box("A", 0, 0, body: true);
                Shape<CircleCollider2D>("B", d, d).Radius = 1;
                break;
            // B's nearest corner is (d - 1, d - 1), so its x + y is 1.2 at d 1.6 and 1.8 at d 1.9,
            // against the diamond's 1.41.
            case "box by a diamond": // |x| + |y| <= sqrt 2; box 2x2 at (d, d)
                Box("A", 0, 0, body: true).Transform.EulerAngles = new Vector3(0, 0, 45);
                Box("B", d, d);
                break;
            case "circle in the L's notch":
                Shape<PolygonCollider2D>("A", 0, 0, body: true).Points = LShape;
                Shape<CircleCollider2D>("B", 3, d).Radius = 0.4f;
                break;
            // B covers 2.25..3.75 on both axes, clear of the L's arms, which end at 1. The L's
            // hull reaches x + y = 5 and would take in B's corner at 4.5, so this case fails if
            // the hull stands in for the outline.
            case "box in the L's notch":
                Shape<PolygonCollider2D>("A", 0, 0, body: true).Points = LShape;
                Box("B", d, d, w: 1.5f, h: 1.5f);
                break;
            case "edge across a box": // edge on x + y = d, from (0, d) to (d, 0); box [-1, 1]^2 reaches x + y = 2
                Shape<EdgeCollider2D>("A", 0, 0, body: true).Points = [new(0, d), new(d, 0)];
                Box("B", 0, 0);
                break;
            // The centre's distance from the edge is |2d - 3| / sqrt 2: 0.71 at d 1 and 1.41 at d
            // 2.5.
            case "edge by a circle": // circle r 1 at (d, d), edge on x + y = 3
                Shape<EdgeCollider2D>("A", 0, 0, body: true).Points = [new(0, 3), new(3, 0)];
                Shape<CircleCollider2D>("B", d, d).Radius = 1;
                break;
            case "edge along an edge": // two segments on one line
                Shape<EdgeCollider2D>("A", 0, 0, body: true).Points = [new(0, 0), new(3, 3)];
                Shape<EdgeCollider2D>("B", d, d).Points = [new(0, 0), new(1, 1)];
                break;
            // A fills x + y up to 4 and B starts at x + y = 2d - 4, which is 3 at d 3.5 and 5 at d
            // 4.5.
            case "polygon by a polygon": // two triangles facing each other across a slanted gap
                Shape<PolygonCollider2D>("A", 0, 0, body: true).Points = [new(0, 0), new(4, 0), new(0, 4)];
                Shape<PolygonCollider2D>("B", d, d).Points = [new(0, 0), new(-4, 0), new(0, -4)];
                break;
        }
        host.RunFrame();
        // A touching pair is logged from both sides, and one frame has to be enough to report it.
        Assert.Equal(touching ? ["A>B", "B>A"] : [], ContactLog.Entries);
    }

    [Fact]
    public void A_crossed_outline_falls_back_to_its_hull_with_a_warning()
    {
        PhysicsFixture.Host();
        var bowtie = Shape<PolygonCollider2D>("Bowtie", 0, 0, log: false);
        // The outline crosses at (2, 2) and leaves the areas above and below that point empty. The
        // point (2, 0.5) lies in the lower one, so it is inside the hull and not inside the
        // outline itself.
        bowtie.Points = [new(0, 0), new(4, 4), new(4, 0), new(0, 4)];
        Assert.True(bowtie.OverlapPoint(new Vector2(2, 0.5f)));
        Assert.True(Log.Contains("crosses itself", LogLevel.Warning));
    }

    [Fact]
    public void A_copy_keeps_the_shape_and_pairs_on_its_own()
    {
        var host = PhysicsFixture.Host();
        var template = GameObject.CreateTemplate("Spear");
        template.AddComponent<Rigidbody2D>();
        template.AddComponent<ContactLog>();
        // The body sits on the root and the box on a child, so the box has to find its body
        // through its parent.
        var front = new GameObject("FrontCollider", template.Transform);
        var box = front.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 1);
        box.Offset = new Vector2(2, 0);
        front.AddComponent<ContactLog>();
        Box("Enemy", 5, 0);

        var a = EngineObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        host.RunFrame();
        // The spear's box covers x 0..4 and the enemy's 4..6, so they share just the side x = 4,
        // and that counts as touching.
        Assert.Equal(["Enemy>FrontCollider", "FrontCollider>Enemy"], ContactLog.Entries);
        var copy = EngineObject.Clone(a);
        host.RunFrame();
        // The copy has a body of its own, so it also touches the original.
        Assert.Equal(["Enemy>FrontCollider", "FrontCollider>Enemy", "FrontCollider>FrontCollider", "FrontCollider>FrontCollider"],
                     ContactLog.Entries[2..]);
        var copied = copy.Transform.Find("FrontCollider")!.GameObject.GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(4, 1), copied.Size);
        Assert.Equal(new Vector2(2, 0), copied.Offset);
        // The copied box must belong to the copy's body. A reference still pointing at the
        // original's body would fail here.
        Assert.Equal(copy.GetComponent<Rigidbody2D>(), copied.AttachedRigidbody);
    }
}

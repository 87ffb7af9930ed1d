/*
 * Checks what a posed skeleton turns into on screen: its limbs and attachments, their colours,
 * mirroring, sorting and memory use. Knight registers a small skeleton and puts it on an object, a
 * test changes its pose, slots or object, and Parts reads the result through
 * SkeletonPainting.Describe. DrawList.Refresh gathers the scene and Paint sends it to a painter,
 * whose recorded shapes are compared with the described parts. After a change the list has to be
 * refreshed before it is searched or painted again.
 */
using System.Numerics;
using Kavel.Engine.Tests.Rendering;
using static Kavel.Engine.Tests.Rendering.RenderFixture;
using static Kavel.Engine.Tests.Skeletons.SkeletonFixture;

namespace Kavel.Engine.Tests.Skeletons;

public class SkeletonPaintingTests
{
    static readonly Color Yellow = new(1f, 1f, 0f);

    // Set-up pose in skeleton units: the body stands from (0, 10) to (0, 30); the arm leaves its top
    // to the right, to (10, 30). The object sits at (1, 0) scaled by 0.1, so in the world the body
    // runs (1, 1) to (1, 3) and the arm (1, 3) to (2, 3).
    static SkeletonAnimation Knight(string name = "Knight")
    {
        // The data goes in under "Knight" whatever name the object gets, and before Use looks it
        // up by that name. The hat slot has no set-up attachment, so the cap stays unseen until a
        // test sets it.
        SkeletonDataAsset.Register(new SkeletonBuilder("Knight")
            .Bone("root")
            .Bone("body", "root", y: 10f, rotation: 90f, length: 20f)
            .Bone("arm", "body", x: 20f, rotation: -90f, length: 10f)
            .Slot("shadow", "root", attachment: "shadow")
            .Slot("body", "body", attachment: "body", color: new Color(0f, 0f, 1f))
            .Slot("arm", "arm", attachment: "shield", color: Color.Red)
            .Slot("hat", "body")
            .Skin("default", s => s.Add("hat", "cap"))
            .Shape("shield", Sprite.Rect("Shield", 4f, 8f, Yellow))
            .Shape("cap", Sprite.Ellipse("Cap", 6f, 6f, Color.White))
            .Animation("wave", 1f, a => a.Rotate("arm", (0f, 0f), (1f, 90f))));
        var anim = new GameObject(name).AddComponent<SkeletonAnimation>().Use("Knight");
        anim.Transform.Position = new Vector3(1f, 0f, 0f);
        anim.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        return anim;
    }

    static List<SkeletonPart> Parts(SkeletonAnimation anim)
    {
        var parts = new List<SkeletonPart>();
        SkeletonPainting.Describe(anim.Skeleton, parts);
        return parts;
    }

    /// <summary>
    /// A limb goes by its bone's name and an attachment by its own, not its slot's: the arm slot
    /// shows up as "Attachment shield Rectangle".
    /// </summary>
    static string Summary(List<SkeletonPart> parts) => string.Join(", ", parts.Select(p => $"{p.Kind} {p.Name} {p.Shape}"));

    [Fact]
    public void The_posed_skeleton_is_drawn_as_limbs_then_its_attachments_in_draw_order()
    {
        Host();
        MainCamera();
        var anim = Knight();
        anim.Skeleton.A = 0.5f;

        var item = DrawList.Refresh().Find("Knight")!.Value;
        Assert.Same(anim.Skeleton, item.Skeleton);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), item.Tint);

        var parts = Parts(anim);
        // The root has no length, so no limb; the hat slot shows nothing.
        Assert.Equal("Limb body Polygon, Limb arm Polygon, Attachment shadow Ellipse, Attachment body Ellipse, Attachment shield Rectangle",
            Summary(parts));
        var (bodyLimb, armLimb, shadow, body, shield) = (parts[0], parts[1], parts[2], parts[3], parts[4]);
        AssertNear(new Vector2(1f, 1f), bodyLimb.Start);
        AssertNear(new Vector2(1f, 3f), bodyLimb.Tip);
        AssertNear(new Vector2(2f, 3f), armLimb.Tip);
        Assert.Equal(SkeletonPainting.LimbColor * new Color(1f, 1f, 1f, 0.5f), armLimb.Color);
        // Default ellipses lie along their bone; on a bone without length a blob of half the mean bone length.
        AssertNear(new Vector2(1f, 2f), body.Center);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), body.Color);
        AssertNear(new Vector2(1f, 0f), shadow.Center);
        // Only bones with a length count towards the mean: (20 + 10) / 2 = 15, and half of that is
        // 7.5. Min and Max are in skeleton units, so the object's scale of 0.1 does not show in
        // them.
        Assert.Equal(new Vector2(7.5f), shadow.Max - shadow.Min);
        // A shape hint sits with its pivot on the bone's start, its fill times the slot colour and the tint.
        Assert.Equal("Shield", shield.Sprite!.Name);
        AssertNear(new Vector2(1f, 3f), shield.Center);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), shield.Color);

        // What is painted is what is described, in the same order.
        var painter = new RecordingPainter();
        DrawList.Shared.Paint(painter);
        Assert.Equal(parts.Select(p => (p.Shape, p.Transform, p.Min, p.Max, p.Color)),
            painter.Shapes.Select(s => (s.Shape, s.Transform, s.Min, s.Max, s.Fill)));
    }

    [Fact]
    public void Attachments_and_the_draw_order_change_what_is_drawn()
    {
        Host();
        MainCamera();
        var anim = Knight();
        var s = anim.Skeleton;
        s.SetAttachment("hat", "cap");
        s.FindSlot("arm")!.ClearAttachment();
        // The shadow slot is missing from the new order and so is not drawn at all; the arm slot
        // is in it but was emptied above, which leaves the cap and the body.
        s.SetDrawOrder(["hat", "body", "arm"]);
        Assert.Equal("Limb body Polygon, Limb arm Polygon, Attachment cap Ellipse, Attachment body Ellipse", Summary(Parts(anim)));

        // A fully transparent slot draws nothing; a hidden skeleton paints nothing at all.
        s.FindSlot("body")!.A = 0f;
        Assert.DoesNotContain(Parts(anim), p => p.Name == "body" && p.Kind == SkeletonPartKind.Attachment);
        s.A = 0f;
        Assert.Empty(Parts(anim));
        var painter = new RecordingPainter();
        DrawList.Refresh().Paint(painter);
        Assert.Empty(painter.Calls);
    }

    [Fact]
    public void The_renderers_material_colour_tints_the_whole_skeleton()
    {
        Host();
        MainCamera();
        var anim = Knight();
        anim.Renderer.Material.Color = new Color(0.5f, 0.5f, 0.5f, 0.5f);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), DrawList.Refresh().Find("Knight")!.Value.Tint);
        var painter = new RecordingPainter();
        DrawList.Shared.Paint(painter);
        // Channels multiply: yellow (1, 1, 0) by red (1, 0, 0) by 0.5 gives (0.5, 0, 0). The
        // shield is painted last although the hat slot comes after its own, since that slot is
        // empty.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), painter.Shapes[^1].Fill); // the red-slotted yellow shield
        Assert.Equal(painter.Shapes.Select(x => x.Fill), Parts(anim).Select(p => p.Color));
    }

    /// <summary>
    /// The arm's tip lies 10 * 0.1 = 1 to the right of the object at x = 1, so it is at 2
    /// unmirrored and at 0 mirrored. A half turn and a negative scale each flip the x axis, and the
    /// two together cancel out.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 2f)]
    [InlineData(180f, 1f, true, 0f)] // turned to face the other way
    [InlineData(0f, -1f, true, 0f)]  // a negative scale mirrors as well
    [InlineData(180f, -1f, false, 2f)]
    public void A_skeleton_is_mirrored_with_its_object(float yaw, float flip, bool mirrored, float armTipX)
    {
        Host();
        MainCamera();
        var anim = Knight();
        anim.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        anim.Transform.LocalScale = new Vector3(0.1f * flip, 0.1f, 1f);

        Assert.Equal(mirrored, DrawList.Refresh().Find("Knight")!.Value.Mirrored);
        var parts = Parts(anim);
        Assert.All(parts, p => Assert.Equal(mirrored, p.Mirrored));
        AssertNear(new Vector2(armTipX, 3f), parts[1].Tip);
        var painter = new RecordingPainter();
        DrawList.Shared.Paint(painter);
        // A negative determinant means the 2D transform flips the shape, so the mirroring must
        // have reached the painter's matrices and not just the flag.
        Assert.All(painter.Shapes, shape => Assert.Equal(mirrored, shape.Transform.GetDeterminant() < 0f));
    }

    [Fact]
    public void The_pose_follows_the_current_animations_bone_keys()
    {
        var host = Host();
        MainCamera();
        var anim = Knight();
        anim.AnimationState.SetAnimation(0, "wave", false);
        host.Run(0.5f);
        var arm = Parts(anim).Single(p => p.Kind == SkeletonPartKind.Limb && p.Name == "arm");
        // At half a second the keys give 45 degrees. The arm points along x in the set-up pose and
        // is 1 long in the world, so its tip is at (1 + cos 45, 3 + sin 45), and both terms are
        // the square root of 0.5.
        float h = MathF.Sqrt(0.5f);
        AssertNear(new Vector2(1f + h, 3f + h), arm.Tip);
        var shield = Parts(anim).Single(p => p.Name == "shield");
        Assert.Equal(arm.Transform, shield.Transform);

        host.Run(0.5f);
        AssertNear(new Vector2(1f, 4f), Parts(anim)[1].Tip);
        // The painted limb turned with it.
        var painter = new RecordingPainter();
        DrawList.Refresh().Paint(painter);
        // Shapes follow the order of the parts, so index 1 is the arm limb. (10, 0) is the bone's
        // tip in its own units, and the painted transform has to carry it to the same place in the
        // world.
        AssertNear(new Vector2(1f, 4f), Vector2.Transform(new Vector2(10f, 0f), painter.Shapes[1].Transform));
    }

    [Fact]
    public void A_skeleton_sorts_by_its_renderers_layer_and_order()
    {
        Host();
        MainCamera();
        SpriteAt("Behind", 0f, 0f, layer: "Player", order: 1);
        SpriteAt("Front", 0f, 0f, layer: "Player", order: 3);
        SpriteAt("Ground", 0f, 0f, layer: "Ground", order: 99);
        var anim = Knight();
        anim.SortingLayerName = "Player";
        anim.SortingOrder = 2;

        var list = DrawList.Refresh();
        // The layer decides before the order: Ground comes first even with order 99, while inside
        // Player the orders 1, 2 and 3 count.
        Assert.Equal(["Ground", "Behind", "Knight", "Front"], list.Names());
        var painter = new RecordingPainter();
        list.Paint(painter);
        Assert.Equal(3 + 5, painter.Shapes.Count);
        Assert.Equal(Yellow * Color.Red, painter.Shapes[^2].Fill); // the shield, just before the front sprite

        anim.RendererEnabled = false;
        Assert.Equal(["Ground", "Behind", "Front"], DrawList.Refresh().Names());
    }

    [Fact]
    public void A_copy_draws_its_own_skeleton_and_a_removed_skeleton_draws_nothing()
    {
        var host = Host();
        MainCamera();
        var anim = Knight();
        var copy = EngineObject.Instantiate(anim.GameObject);
        copy.Name = "Copy";
        var copied = copy.GetComponent<SkeletonAnimation>()!;
        copied.Skeleton.Color = Color.Green;

        var list = DrawList.Refresh();
        Assert.Same(anim.Skeleton, list.Find("Knight")!.Value.Skeleton);
        Assert.Same(copied.Skeleton, list.Find("Copy")!.Value.Skeleton);
        Assert.Equal(Color.Green, list.Find("Copy")!.Value.Tint);

        // Only the component goes, not its object. Destroy takes effect with the next frame, so
        // one has to run before the list is refreshed.
        EngineObject.Destroy(copied);
        host.RunFrame();
        var painter = new RecordingPainter();
        DrawList.Refresh().Paint(painter);
        Assert.Null(DrawList.Shared.Find("Copy")?.Skeleton);
        Assert.Equal(5, painter.Shapes.Count); // the original's only
    }

    [Fact]
    public void A_shape_for_an_attachment_no_skin_holds_is_reported_and_left_out()
    {
        Host();
        // The slot's set-up attachment puts "head" into the default skin, which is what makes its
        // shape valid. No slot or skin names "haed", so that shape is reported once and dropped.
        var data = new SkeletonBuilder("Odd")
            .Bone("root", length: 2f)
            .Slot("head", "root", attachment: "head")
            .Shape("head", Sprite.Ellipse("Head", 1f, 1f, Color.White))
            .Shape("haed", Sprite.Rect("Typo", 1f, 1f, Color.White))
            .Build();
        Assert.Equal("Head", data.FindAttachmentShape("head")?.Name);
        Assert.Null(data.FindAttachmentShape("haed"));
        Assert.Equal(1, ErrorsContaining("\"haed\", which no skin holds"));
    }

    [Fact]
    public void Painting_skeletons_allocates_nothing_in_steady_play()
    {
        var host = Host();
        MainCamera();
        // Even ones are turned round and each one loops its animation, so mirrored and plain
        // skeletons are both in motion while memory is measured.
        for (int i = 0; i < 20; i++)
        {
            var anim = Knight($"K{i}");
            anim.Transform.Position = new Vector3(i % 5 - 2f, i % 3 - 1f, 0f);
            anim.Transform.EulerAngles = new Vector3(0f, i % 2 == 0 ? 180f : 0f, 0f);
            anim.AnimationState.SetAnimation(0, "wave", true);
        }
        var painter = new NullPainter();
        // Frames and a full paint run before the first reading, so that what is built or grown on
        // first use is not counted.
        host.RunFrames(3);
        DrawList.Refresh().Paint(painter);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            host.RunFrame();
            DrawList.Refresh().Paint(painter);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing because nothing was painted: 20 skeletons of 5 shapes make 100
        // for one full paint, and the painter was used 21 times.
        Assert.True(painter.Count > 20 * 5);
    }
}

/*
 * Tests how turns and flips that reverse handedness show up in the draw list, in painted shapes
 * and in text. A scene is built with RenderFixture, refreshed into a DrawList and painted into a
 * RecordingPainter. Shapes are judged by their transform, whose determinant is negative when
 * mirrored, and text by TextPlacement, which gives its centre, size and angle in window pixels.
 * The rule throughout is that shapes mirror while text stays readable.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Rendering.RenderFixture;

namespace Kavel.Engine.Tests.Rendering;

public class MirroringTests
{
    // A sprite 2 wide, 1 high, pivot at its left middle: it reaches from its origin to the right.
    static readonly Sprite Pointer = new("Pointer", 2f, 1f) { Pivot = new Vector2(0f, 0.5f), Label = "P" };

    /// <summary>
    /// Refreshes the list, so it reflects the renderer's current pose, and checks that the renderer
    /// is in it before painting. It fits only scenes with one painted shape, as Assert.Single fails
    /// on none or several.
    /// </summary>
    static ShapeDrawing PaintOne(Renderer r)
    {
        var painter = new RecordingPainter();
        var list = DrawList.Refresh();
        Assert.True(list.Contains(r), "the renderer is drawn");
        list.Paint(painter);
        return Assert.Single(painter.Shapes);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false, 1f, 0f)]
    [InlineData(0f, 180f, 0f, true, -1f, 0f)] // turned about the vertical axis: mirrored, drawn
    [InlineData(0f, 180f, 90f, true, 0f, 1f)] // turns by z first, then mirrors
    [InlineData(0f, 0f, 90f, false, 0f, 1f)]
    [InlineData(180f, 0f, 0f, true, 1f, 0f)] // upside down through x is a mirror too
    public void A_turn_that_flips_handedness_is_drawn_mirrored(float ex, float ey, float ez, bool mirrored, float tipX, float tipY)
    {
        // The sprite sits at (1, 1), and tipX and tipY give the direction in which its far end
        // points. For (0, 180, 90) the z turn takes (2, 0) to (0, 2) and the y turn leaves that
        // alone, so the end is at (1, 3). In the opposite order it would land at (1, -1).
        new HeadlessHost();
        MainCamera();
        var r = SpriteAt("Pointer", 1f, 1f, sprite: Pointer);
        r.Transform.EulerAngles = new Vector3(ex, ey, ez);

        var item = DrawList.Refresh().Find("Pointer")!.Value;
        Assert.Equal(mirrored, item.Mirrored);
        var shape = PaintOne(r);
        // The sprite's far end (local (2, 0)) lands where the turn puts it.
        AssertNear(new Vector2(1f + 2f * tipX, 1f + 2f * tipY), Vector2.Transform(new Vector2(2f, 0f), shape.Transform));
        // The sign of the determinant must agree with the item's flag. A painter sees only the
        // transform, so a flag alone would not mirror anything.
        Assert.Equal(mirrored, shape.Transform.GetDeterminant() < 0f);
    }

    [Fact]
    public void A_mirrored_parent_carries_its_children_to_the_other_side()
    {
        new HeadlessHost();
        var camera = MainCamera();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(1f, 0f, 0f);
        var child = SpriteAt("Child", 0f, 0f, sprite: Pointer);
        // worldPositionStays is false and the local position is set afterwards, so the child sits
        // 2 units along the parent's own x axis.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        parent.Transform.EulerAngles = new Vector3(0f, 180f, 0f);

        var item = DrawList.Refresh().Find("Child")!.Value;
        Assert.True(item.Mirrored);
        // The parent is at x = 1 and its turn points its x axis left, so the child is at 1 - 2 =
        // -1. At 72 pixels per unit that is 72 pixels left of the screen's middle, 640.
        AssertNear(new Vector3(-1f, 0f, 0f), item.Position);
        AssertNear(new Vector2(640f - 72f, 360f), item.ScreenPosition);
        // It now reaches from x = -1 leftwards to -3.
        AssertNear(new Vector3(-3f, -0.5f, 0f), item.Bounds.Min);
        AssertNear(new Vector3(-1f, 0.5f, 0f), item.Bounds.Max);
        Assert.True(camera.Sees(item.Bounds));
    }

    [Fact]
    public void Flip_x_mirrors_about_the_pivot_and_keeps_the_label_readable()
    {
        new HeadlessHost();
        MainCamera();
        var r = SpriteAt("Pointer", 0f, 0f, sprite: Pointer);
        r.FlipX = true;
        // The pivot is at the left edge and stays at x = 0, so the box from 0 to 2 becomes the one
        // from -2 to 0. Mirroring about the box's middle would have left it in place.
        Assert.Equal(-2f, r.Bounds.Min.X, 4);
        Assert.Equal(0f, r.Bounds.Max.X, 4);

        var painter = new RecordingPainter();
        DrawList.Refresh().Paint(painter);
        Assert.True(Assert.Single(painter.Shapes).Transform.GetDeterminant() < 0f);
        var label = Assert.Single(painter.Texts);
        var placement = TextPlacement.Of(label, Camera.Main!.WorldToWindowMatrix);
        AssertNear(new Vector2(640f - 72f, 360f), placement.Center); // in the middle of the flipped box
        Assert.Equal(0f, placement.AngleDegrees, 3); // not turned over
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f)] // mirrored: placed mirrored, still reads left to right
    [InlineData(0f, 0f, 30f, -30f)] // turned 30° anticlockwise: on a y-down screen that is -30
    [InlineData(0f, 180f, 30f, 30f)] // turned, then mirrored: the mirror turns it the other way
    public void Text_turns_with_its_object_but_never_mirrors(float ex, float ey, float ez, float angle)
    {
        // The object stands at (1, 0) in each case and turns about its own origin, so the centre
        // stays 72 pixels right of the middle. Only the angle differs between the rows.
        new HeadlessHost();
        var camera = MainCamera();
        var go = new GameObject("Words");
        go.Transform.Position = new Vector3(1f, 0f, 0f);
        go.Transform.EulerAngles = new Vector3(ex, ey, ez);
        var text = go.AddComponent<TextRenderer>();
        text.Text = "abc";
        text.FontSize = 0.5f;

        var painter = new RecordingPainter();
        DrawList.Refresh().Paint(painter);
        var placement = TextPlacement.Of(Assert.Single(painter.Texts), camera.WorldToWindowMatrix);
        Assert.Equal(angle, placement.AngleDegrees, 2);
        // A font size of 0.5 units at 72 pixels per unit is 36 pixels. The mirror must not make it
        // negative.
        Assert.Equal(36f, placement.PixelHeight, 3);
        AssertNear(new Vector2(640f + 72f, 360f), placement.Center);
    }

    [Fact]
    public void Camera_roll_turns_text_with_the_view()
    {
        new HeadlessHost();
        // Only the camera turns. Rolled 90° anticlockwise, it sees upright text turned 90°
        // clockwise, which is +90 on a y-down screen.
        var camera = MainCamera(roll: 90f);
        var text = new GameObject("Words").AddComponent<TextRenderer>();
        text.Text = "abc";
        var painter = new RecordingPainter();
        DrawList.Refresh().Paint(painter);
        Assert.Equal(90f, TextPlacement.Of(Assert.Single(painter.Texts), camera.WorldToWindowMatrix).AngleDegrees, 2);
    }
}

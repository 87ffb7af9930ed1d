/*
 * Tests which renderers reach the draw list and how their bounds are worked out. A renderer is
 * drawn when it is enabled, active, has something to show and its bounds overlap the main camera's
 * view. Most checks call DrawList.Refresh again after each change, since the list holds the state
 * of its last refresh. Edge cases are placed close to the view's border, at x = 8.89 and y = 5.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Rendering.RenderFixture;

namespace Kavel.Engine.Tests.Rendering;

public class VisibilityTests
{
    // The view is 17.78 by 10 units about the origin; the sprites are 1 unit squares.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(20f, 0f, 0f, false)]
    [InlineData(9.3f, 0f, 0f, true)] // its left edge, 8.8, is inside the right edge, 8.89
    [InlineData(9.5f, 0f, 0f, false)]
    [InlineData(0f, -5.5f, 0f, true)] // touching the bottom edge counts
    [InlineData(0f, 7f, 0f, false)]
    [InlineData(0f, 7f, 90f, true)] // a quarter-turned camera sees 17.78 units up and down
    [InlineData(9.5f, 9.5f, 45f, false)] // inside the box around the turned view, outside the view itself
    [InlineData(6f, 6f, 45f, true)]
    public void Visible_when_the_bounds_overlap_the_main_cameras_view(float x, float y, float roll, bool visible)
    {
        // At 45° the camera looks along the diagonals. A sprite at (9.5, 9.5) is 13.4 units out,
        // past the half width of 8.89 even with its corner's 0.71, while (6, 6) is 8.5 units out
        // and inside. A test against the upright box around the view, which reaches 9.82, would
        // wrongly keep the first.
        new HeadlessHost();
        MainCamera(roll: roll);
        var r = SpriteAt("S", x, y);
        Assert.Equal(visible, r.IsVisible);
        // The renderer's own answer and the draw list must agree, so both are checked against the
        // same expectation.
        Assert.Equal(visible, DrawList.Refresh().Contains(r));
    }

    [Fact]
    public void The_kept_culling_box_follows_every_change_of_pose_sprite_flip_and_mesh_box()
    {
        new HeadlessHost();
        MainCamera();
        var parent = new GameObject("Stage");
        var r = SpriteAt("S", 9.5f, 0f);
        r.Transform.SetParent(parent.Transform);
        var mesh = new GameObject("Mesh").AddComponent<MeshRenderer>();
        mesh.Transform.Position = new Vector3(20f, 0f, 0f);
        // Refreshing on each call also makes the box get worked out before the next change. A box
        // that is kept too long then fails the following check.
        bool Drawn(Renderer x) => DrawList.Refresh().Contains(x);
        Assert.False(Drawn(r));

        parent.Transform.Position = new Vector3(-0.5f, 0f, 0f); // an ancestor moved: 8.5 to 9.5, the view ends at 8.89
        Assert.True(Drawn(r));
        r.Sprite = Sprite.Rect("Thin", 0.2f, 1f, Color.White); // 8.9 to 9.1
        Assert.False(Drawn(r));
        r.Sprite.Pivot = new Vector2(1f, 0.5f); // the same sprite, changed in place: 8.8 to 9
        Assert.True(Drawn(r));
        r.FlipX = true; // 9 to 9.2
        Assert.False(Drawn(r));

        Assert.False(Drawn(mesh));
        // The box is relative to the mesh at x = 20, so it now reaches from 8 to 20 and overlaps
        // the view's last 0.89 units.
        mesh.SetLocalBounds(new Vector2(-12f, -1f), new Vector2(0f, 1f));
        Assert.True(Drawn(mesh));
        // A copy works out its own box.
        var copy = EngineObject.Instantiate(mesh.GameObject);
        copy.Transform.Position = new Vector3(40f, 0f, 0f);
        // Moved to x = 40, the copy reaches from 28 to 40. Had it kept the box of the mesh it came
        // from, it would still be drawn.
        Assert.False(Drawn(copy.GetComponent<MeshRenderer>()!));
    }

    [Fact]
    public void Disabled_inactive_empty_and_unseen_renderers_are_not_drawn()
    {
        var host = new HeadlessHost();
        // Made before any camera exists. The same renderer is drawn further down once there is
        // one, so nothing about it has to be set up again.
        var noCamera = SpriteAt("Early", 0f, 0f);
        Assert.False(noCamera.IsVisible); // nothing to see it with
        Assert.Equal(0, DrawList.Refresh().Count);
        Assert.Null(DrawList.Shared.Camera);

        var camera = MainCamera();
        var disabled = SpriteAt("Disabled", 0f, 0f);
        disabled.Enabled = false;
        var hidden = SpriteAt("Hidden", 0f, 0f);
        hidden.GameObject.SetActive(false);
        var parent = new GameObject("Parent");
        var child = SpriteAt("Child", 0f, 0f);
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var empty = SpriteAt("Empty", 0f, 0f);
        empty.Sprite = null;
        var blank = new GameObject("Blank").AddComponent<TextRenderer>();

        // The others fail for one reason each: disabled, inactive, under an inactive parent,
        // without a sprite, without text.
        Assert.Equal(["Early"], DrawList.Refresh().Names());
        foreach (var r in new Renderer[] { disabled, hidden, child, empty, blank }) Assert.False(r.IsVisible, r.Name);

        disabled.Enabled = true;
        parent.SetActive(true);
        // With equal sorting the names come in the order the objects were made, not the order they
        // were switched on. Hidden is still inactive and stays out.
        Assert.Equal(["Early", "Disabled", "Child"], DrawList.Refresh().Names());

        // A disabled camera counts as none: the list empties, and the frame below must still run
        // through without one.
        camera.Enabled = false;
        Assert.Equal(0, DrawList.Refresh().Count);
        Assert.False(noCamera.IsVisible);
        host.RunFrame();
    }

    [Fact]
    public void An_object_made_inactive_is_drawn_from_its_first_activation()
    {
        new HeadlessHost();
        MainCamera();
        var go = new GameObject("Late");
        go.SetActive(false);
        // The component is added while its object is already inactive, so it has not been active
        // before SetActive(true) below. That first activation has to be enough to get it drawn.
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Unit;
        Assert.Empty(DrawList.Refresh().Names());
        go.SetActive(true);
        Assert.Equal(["Late"], DrawList.Refresh().Names());
    }

    [Fact]
    public void Bounds_follow_position_rotation_scale_and_pivot()
    {
        new HeadlessHost();
        var r = SpriteAt("S", 3f, 1f, 2f, sprite: new Sprite("Bar", 4f, 1f) { Pivot = new Vector2(0f, 0f) });
        AssertNear(new Vector3(4f, 1f, 0f), r.Bounds.Size);
        // The pivot is the lower left corner, so the box starts exactly at the object's position.
        AssertNear(new Vector3(3f, 1f, 2f), r.Bounds.Min);
        r.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        AssertNear(new Vector3(1f, 8f, 0f), r.Bounds.Size);
        // Scaled, the bar is 8 by 1. The quarter turn then stands it upright and swings its
        // thickness to the left of the pivot, so x runs from 2 to 3 and y from 1 to 9.
        AssertNear(new Vector3(2f, 1f, 2f), r.Bounds.Min);

        var text = new GameObject("T").AddComponent<TextRenderer>();
        text.Text = "ab\nabcd";
        text.FontSize = 0.5f;
        text.Alignment = TextAlignment.Left;
        // The longest line sets the width, 4 characters, and the two lines of 0.5 make the height
        // of 1. Aligned left, the text starts at its origin.
        AssertNear(new Vector3(4 * 0.5f * TextRenderer.CharacterAspect, 1f, 0f), text.Bounds.Size);
        Assert.Equal(0f, text.Bounds.Min.X, 4);
    }
}

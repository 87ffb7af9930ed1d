/*
 * Checks where anchored rectangles land on screen when the window, the camera, the transform or
 * the canvas changes. Each test builds a canvas through UiFixture, places elements and reads
 * positions back, running a frame where a resize or camera change must reach the layout. The scale
 * is window height / 1080, and anchored positions stay in unscaled units. UiFixture.Image uses the
 * anchor as the pivot too, so an offset from the top right places the element's own top right
 * corner.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Compares by distance, since scaling and projection leave small rounding errors; the
    /// tolerance is in the units of the two points.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// At 1024 by 768 the scale is 768 / 1080 = 0.711 and the canvas measures 1440 by 1080 units;
    /// at 2560 by 1080 the scale is 1 and the canvas 2560 wide.
    /// </summary>
    [Theory]
    // Same aspect: everything scales by the height.
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    // A wider and a narrower window: still scaled by the height, edges stay at the edges.
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void Anchored_elements_keep_their_layout_at_any_window_size(int width, int height)
    {
        var ui = new UiFixture(width, height);
        var canvas = UiFixture.Canvas();
        var corner = UiFixture.Image(canvas.Transform, "Score", new Vector2(1f, 1f), new Vector2(-20f, -30f), new Vector2(200f, 100f));
        var middle = UiFixture.Image(canvas.Transform, "Middle", new Vector2(0.5f), new Vector2(0f, 100f), new Vector2(300f, 50f));
        var left = UiFixture.Image(canvas.Transform, "Left", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(80f, 80f));
        ui.Host.RunFrame();

        float s = height / 1080f;
        Assert.Equal(s, canvas.ScaleFactor, 4);
        Near(new Vector2(width / s, 1080f), canvas.Size, 0.05f);

        Span<Vector2> c = stackalloc Vector2[4];
        // Fills the caller's span of four; index 0 is the bottom left corner and 2 the top right.
        corner.RectTransform.GetScreenCorners(c);
        // Top right corner of the element: 20 and 30 reference pixels in from the screen's top right.
        Near(new Vector2(width - 20f * s, height - 30f * s), c[2], 0.05f);
        // The far corner adds the size to the offset: 20 + 200 = 220 from the right and 30 + 100 =
        // 130 from the top.
        Near(new Vector2(width - 220f * s, height - 130f * s), c[0], 0.05f);
        Near(new Vector2(width * 0.5f, height * 0.5f + 100f * s), middle.RectTransform.ScreenPosition, 0.05f);
        Near(new Vector2(40f * s, height * 0.5f), left.RectTransform.ScreenPosition, 0.05f);
        // The anchored values themselves never change with the window.
        Assert.Equal(new Vector2(-20f, -30f), corner.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(200f, 100f), corner.RectTransform.Size);
    }

    [Fact]
    public void A_resize_moves_elements_by_their_anchors_and_stretches_stretched_ones()
    {
        var ui = new UiFixture(1920, 1080);
        var canvas = UiFixture.Canvas();
        var bar = new GameObject("Bar", canvas.Transform).AddComponent<Image>();
        // Along the bottom, 10 units in from each side, 60 high.
        bar.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(-20f, 60f));
        var child = UiFixture.Image(bar.Transform, "Fill", new Vector2(1f, 0.5f), new Vector2(-5f, 0f), new Vector2(10f, 10f));
        ui.Host.RunFrame();
        // The anchors span the canvas, so a size delta of -20 gives 1920 - 20 = 1900. The bar ends
        // at x = 1910 and the child sits 5 units inside that, at 1905.
        Assert.Equal(new Vector2(1900f, 60f), bar.RectTransform.Size);
        Near(new Vector2(1905f, 30f), child.RectTransform.ScreenPosition);

        // The height and so the scale stay the same; the bar now ends at 2550 and carries the
        // child to 2545.
        ui.SetScreen(2560, 1080);
        ui.Host.RunFrame();
        Assert.Equal(new Vector2(2540f, 60f), bar.RectTransform.Size);
        Near(new Vector2(2545f, 30f), child.RectTransform.ScreenPosition);
        Assert.Equal(new Vector2(-5f, 0f), child.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_both_survive_a_resize()
    {
        var ui = new UiFixture(1920, 1080);
        var canvas = UiFixture.Canvas();
        var popup = UiFixture.Image(canvas.Transform, "Popup", new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(50f, 50f));
        ui.Host.RunFrame();

        // A tween or game code moves the transform, not the rect.
        popup.Transform.LocalPosition += new Vector3(0f, 40f, 0f);
        // Read before a frame runs: the anchored position follows the transform at once, -100 + 40
        // = -60.
        Assert.Equal(new Vector2(-100f, -60f), popup.RectTransform.AnchoredPosition);
        ui.Host.RunFrame();
        // The layout pass keeps the move instead of putting the element back: 1920 - 100 and 1080
        // - 60.
        Near(new Vector2(1820f, 1020f), popup.RectTransform.ScreenPosition);

        popup.RectTransform.AnchoredPosition = new Vector2(-10f, -10f);
        // The other direction needs no frame either.
        Near(new Vector2(1910f, 1070f), popup.RectTransform.ScreenPosition);

        // The scale becomes 0.5, so 10 units are 5 pixels in from the corner at (960, 540).
        ui.SetScreen(960, 540);
        ui.Host.RunFrame();
        Near(new Vector2(955f, 535f), popup.RectTransform.ScreenPosition);
    }

    [Fact]
    public void A_camera_canvas_covers_the_view_and_world_positions_land_on_their_screen_points()
    {
        var ui = new UiFixture(1280, 720);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // Half the view height in world units, so the view is 10 high and 17.78 wide, centred on
        // (10, 2).
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(10f, 2f, -10f);
        var canvas = UiFixture.Canvas("HUD", CanvasRenderMode.ScreenSpaceCamera, camera);
        var container = UiFixture.Image(canvas.Transform, "ScoreContainer", new Vector2(0f, 0f), Vector2.Zero, new Vector2(10f, 10f));
        ui.Host.RunFrame();

        // The bottom-left anchored element sits at the view's bottom left corner, in world units.
        float halfWidth = 5f * 1280f / 720f;
        var world = container.RectTransform.Position;
        // That is x = 10 - 8.89 = 1.11 and y = -3.
        Near(new Vector2(10f - halfWidth, 2f - 5f), new Vector2(world.X, world.Y), 0.001f);
        Near(Vector2.Zero, container.RectTransform.ScreenPosition, 0.01f);

        // A popup placed at an enemy's world position and parented keeping it shows over the enemy.
        var popup = new GameObject("EnemyScore").AddComponent<Text>();
        popup.Transform.Position = new Vector3(12f, 3f, 0f);
        popup.Transform.SetParent(container.Transform, worldPositionStays: true);
        // 72 pixels per world unit. The popup is 2 right of the camera and 1 above it, so it shows
        // at (640 + 144, 360 + 72) = (784, 432).
        float ppu = 720f / 10f;
        var expected = new Vector2(640f + 2f * ppu, 360f + 1f * ppu);
        Near(expected, popup.RectTransform.ScreenPosition, 0.05f);

        // The camera moves (a shake, a follow): the HUD goes with it, the popup stays over the same view point.
        camera.Transform.Position += new Vector3(1f, 0f, 0f);
        ui.Host.RunFrame();
        Near(new Vector2(0f, 0f), container.RectTransform.ScreenPosition, 0.01f);
        Near(expected, popup.RectTransform.ScreenPosition, 0.05f);

        // Rolled by 180 degrees, the bottom-left corner of the canvas is still the screen's bottom left.
        camera.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        ui.Host.RunFrame();
        Near(Vector2.Zero, container.RectTransform.ScreenPosition, 0.05f);
    }

    [Fact]
    public void A_camera_canvas_without_a_camera_draws_as_an_overlay_and_the_camera_can_be_swapped()
    {
        var ui = new UiFixture(1920, 1080);
        var hudCamera = new GameObject("HudCamera").AddComponent<Camera>();
        var main = new GameObject("Main Camera").AddComponent<Camera>();
        main.Transform.Position = new Vector3(100f, 0f, -10f);
        var canvas = UiFixture.Canvas("HUD", CanvasRenderMode.ScreenSpaceCamera, null);
        var e = UiFixture.Image(canvas.Transform, "E", new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        ui.Host.RunFrame();
        Assert.True(canvas.IsOverlay);
        // World positions on an overlay canvas are screen pixels, so the centre is (960, 540).
        Near(new Vector2(960f, 540f), new Vector2(e.RectTransform.Position.X, e.RectTransform.Position.Y));

        canvas.WorldCamera = hudCamera;
        var saved = canvas.WorldCamera;
        // Both cameras are set between two frames, and the canvas follows the one in place when
        // the frame runs: main, at x = 100.
        canvas.WorldCamera = main;
        ui.Host.RunFrame();
        Assert.False(canvas.IsOverlay);
        Assert.Equal(100f, e.RectTransform.Position.X, 3);
        Near(new Vector2(960f, 540f), e.RectTransform.ScreenPosition);
        canvas.WorldCamera = saved;
        Assert.Same(hudCamera, canvas.WorldCamera);

        // Losing the assigned camera has the same effect as null once a frame has run.
        EngineObject.Destroy(hudCamera.GameObject);
        ui.Host.RunFrame();
        Assert.True(canvas.IsOverlay);
    }

    [Fact]
    public void Copies_of_a_template_element_keep_its_rect()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var template = UiFixture.Image(canvas.Transform, "Template", new Vector2(0f, 1f), new Vector2(30f, -40f), new Vector2(60f, 20f));
        template.GameObject.SetActive(false);
        var copy = EngineObject.Instantiate(template.GameObject, canvas.Transform).GetComponent<Image>()!;
        copy.GameObject.SetActive(true);
        ui.Host.RunFrame();
        Assert.Equal(new Vector2(30f, -40f), copy.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(60f, 20f), copy.RectTransform.Size);
        // Anchored to the top left: x = 30 and y = 1080 - 40 = 1040. The rect came through the
        // copy and the activation without being set again.
        Near(new Vector2(30f, 1040f), copy.RectTransform.ScreenPosition);
    }
}

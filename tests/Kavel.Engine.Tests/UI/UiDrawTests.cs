/*
 * Checks the flat draw list that UiDrawList.Refresh builds from the live canvases: the alpha,
 * order and screen bounds it reports, and that a busy frame allocates no managed memory. Each test
 * starts with a new UiFixture, which makes the host and sets the font folder and screen size, then
 * builds its tree with the fixture's static helpers. The alpha and order tests run no frame: they
 * change a component and refresh the list again, so the change must show at once. The other two go
 * through Host.RunFrame first.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Engine.Tests.UI;

public class UiDrawTests
{
    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_subtree()
    {
        // The instance is not kept: the constructor is called for the shared state it sets, such
        // as Fonts.Folder and Screen.Headless.
        new UiFixture();
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Image(canvas.Transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var icon = UiFixture.Image(panel.Transform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f));
        var label = UiFixture.TextElement<Text>(icon.Transform, "x", new Vector2(50f, 50f));
        var apart = UiFixture.Image(canvas.Transform, "Apart", new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        icon.Alpha = 0.5f;
        var outer = panel.GameObject.AddComponent<CanvasGroup>();
        var inner = icon.GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        inner.Alpha = 0.4f;

        // Refreshes on each call, so an assertion sees the group settings made just before it. The
        // label is found as "Text", the object name that UiFixture.TextElement gives.
        float Alpha(string name) => UiDrawList.Refresh().Find(name)!.Value.Alpha;
        Assert.Equal(0.5f, Alpha("Panel"), 5);
        // The icon's own 0.5 times both groups: 0.5 * 0.5 * 0.4 = 0.1.
        Assert.Equal(0.5f * 0.5f * 0.4f, Alpha("Icon"), 5);
        // An image's own Alpha stops at that image; the label below it takes only the group
        // factors, 0.5 * 0.4 = 0.2.
        Assert.Equal(0.5f * 0.4f, Alpha("Text"), 5);
        Assert.Equal(1f, Alpha("Apart"), 5);
        Assert.Equal(0.5f * 0.4f, label.DrawnColor.A, 5);

        inner.IgnoreParentGroups = true;
        Assert.Equal(0.4f, Alpha("Text"), 5);
        inner.IgnoreParentGroups = false;
        // A disabled group adds no factor, which leaves the outer 0.5.
        inner.Enabled = false;
        Assert.Equal(0.5f, Alpha("Text"), 5);
        outer.Alpha = 0f;
        // Invisible, but still drawn (and still hit by the pointer).
        Assert.Equal(0f, Alpha("Text"), 5);
        Assert.NotNull(apart);
    }

    [Fact]
    public void Canvases_draw_camera_ones_first_then_overlays_each_by_sorting_order()
    {
        new UiFixture();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var overlayTop = UiFixture.Canvas("OverlayTop", sortingOrder: 10);
        var overlay = UiFixture.Canvas("Overlay", sortingOrder: 0);
        var hud = UiFixture.Canvas("HUD", CanvasRenderMode.ScreenSpaceCamera, camera, sortingOrder: 50);
        foreach (var c in new[] { overlayTop, overlay, hud })
        {
            // Two images in each canvas, so the order inside a canvas is checked together with the
            // order of the canvases.
            UiFixture.Image(c.Transform, c.Name + "A", new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
            UiFixture.Image(c.Transform, c.Name + "B", new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        }
        // HUD comes first although its sorting order of 50 is the highest: the render mode decides
        // before the number does.
        Assert.Equal(["HUDA", "HUDB", "OverlayA", "OverlayB", "OverlayTopA", "OverlayTopB"], UiDrawList.Refresh().Names());

        overlay.SortingOrder = 20;
        overlayTop.Enabled = false;
        // An inactive image drops out alone and HUDB stays, while the disabled canvas takes both
        // its images with it.
        hud.Transform.Find("HUDA")!.GameObject.SetActive(false);
        Assert.Equal(["HUDB", "OverlayA", "OverlayB"], UiDrawList.Refresh().Names());

        // A disabled canvas inside a canvas hides its subtree; an enabled one belongs to the outer canvas.
        var nested = new GameObject("Nested", overlay.Transform).AddComponent<Canvas>();
        UiFixture.Image(nested.Transform, "Inner", new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        Assert.Equal(["HUDB", "OverlayA", "OverlayB", "Inner"], UiDrawList.Refresh().Names());
        nested.Enabled = false;
        Assert.Equal(["HUDB", "OverlayA", "OverlayB"], UiDrawList.Refresh().Names());
    }

    [Fact]
    public void The_draw_model_tells_where_an_element_is_on_screen()
    {
        var ui = new UiFixture(1280, 720);
        var canvas = UiFixture.Canvas();
        var bar = UiFixture.Image(canvas.Transform, "LifeBar", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(600f, 30f));
        bar.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        ui.Host.RunFrame();
        var item = UiDrawList.Refresh().Find("LifeBar")!.Value;
        // At 720 pixels high a canvas unit is 720 / 1080 = 0.667 pixels.
        float s = 720f / 1080f;
        Assert.Equal(UiDrawKind.Image, item.Kind);
        Assert.Same(canvas, item.Canvas);
        var b = item.ScreenBounds;
        // The bar is 600 units wide, halved by LocalScale to 300, so its left edge is 150 units,
        // or 100 pixels, left of the centre: 540.
        Assert.Equal(640f - 150f * s, b.X, 2);
        // Y grows upwards here. The pivot is the top edge, 50 units below the top of the screen:
        // 720 - 33.3 = 686.7.
        Assert.Equal(720f - 50f * s, b.Y + b.Height, 2);
        Assert.Equal(300f * s, b.Width, 2);
        Assert.Equal(30f * s, b.Height, 2);
    }

    [Fact]
    public void A_busy_ui_frame_allocates_nothing()
    {
        var ui = new UiFixture();
        UiFixture.EventSystem();
        var canvas = UiFixture.Canvas();
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var buttons = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            var b = UiFixture.Button(canvas.Transform, $"B{i}", new Vector2(i * 120f - 540f, 0f), new Vector2(100f, 100f));
            b.OnClick.AddListener(() => { });
            UiFixture.TextElement<Text>(b.Transform, "Label " + i, new Vector2(100f, 40f), 20f);
            buttons.Add(b);
        }
        var fill = UiFixture.Image(canvas.Transform, "Overlay", new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f));
        fill.Type = ImageType.Filled;
        var score = UiFixture.TextElement<Text>(canvas.Transform, "0000000", new Vector2(300f, 60f));

        void Frame(int i)
        {
            // Sweeps from 420 to 1580 along the row of buttons and starts again every 30 frames,
            // so hover changes keep happening.
            ui.Input.MoveMouse(420f + (i % 30) * 40f, 540f);
            // A cycle of four frames: pressed on 0, held on 1, released on 2, idle on 3.
            if (i % 4 == 0) ui.Input.MouseDown();
            else if (i % 4 == 2) ui.Input.MouseUp();
            fill.FillAmount = (i % 10) / 10f;
            group.Alpha = 1f - (i % 5) / 10f;
            score.MaxVisibleCharacters = i % 8;
            ui.Host.RunFrame();
            var list = UiDrawList.Refresh();
            _ = list.Count;
            _ = score.WordCount;
        }

        // Warm-up: buffers and caches filled on first use must not count. Sixty frames take each
        // cycle in Frame, the longest being 30, through all its values.
        for (int i = 0; i < 60; i++) Frame(i);
        // This counter covers the current thread only, so what other threads allocate does not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 60; i < 360; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

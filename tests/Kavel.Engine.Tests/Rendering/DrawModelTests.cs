/*
 * Checks what the draw list says about visible renderers, how copies of a template are listed,
 * when the list is built within a frame, and that rebuilding and painting it settles to zero
 * allocation. Most tests place a camera and renderers, call DrawList.Refresh and read the items;
 * the headless-renderer test instead runs frames and reads DrawList.Shared, which the loop has
 * filled.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Rendering.RenderFixture;

namespace Kavel.Engine.Tests.Rendering;

public class DrawModelTests
{
    [Fact]
    public void The_model_reports_what_is_shown_where_with_which_sprite_tint_layer_and_order()
    {
        new HeadlessHost();
        // The camera stands one unit to the right, so a screen position that ignored it would be
        // 72 pixels off.
        MainCamera(x: 1f);
        var hero = new Sprite("Hero", 1f, 2f) { Shape = SpriteShape.Ellipse, TextureName = "Characters", Label = "Hero" };
        var r = SpriteAt("Hero", 2f, -1f, 3f, "Player", 7, hero);
        r.Color = Color.Red.WithAlpha(0.5f);
        var title = new GameObject("Title").AddComponent<TextRenderer>();
        title.Text = "Kavel";
        title.Color = Color.Yellow;
        title.SortingLayerName = "Foreground";

        var list = DrawList.Refresh();
        Assert.Equal(2, list.Count);
        var item = list.Find("Hero")!.Value;
        Assert.Same(r, item.Renderer);
        Assert.Same(hero, item.Sprite);
        Assert.Equal("Characters", item.Sprite!.TextureName);
        Assert.Equal("Hero", item.Text);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), item.Tint);
        Assert.Equal("Player", item.SortingLayer);
        Assert.Equal(7, item.SortingOrder);
        Assert.Equal(3f, item.Depth);
        AssertNear(new Vector3(2f, -1f, 3f), item.Position);
        // Screen y grows downwards here, unlike in Camera.WorldToScreenPoint: the hero is one unit
        // right of and one below the camera, which adds 72 pixels to both coordinates.
        AssertNear(new Vector2(640f + 72f, 360f + 72f), item.ScreenPosition);
        AssertNear(new Vector3(1f, 2f, 0f), item.Bounds.Size);
        Assert.False(item.Mirrored);

        // The title comes second because Foreground sorts after Player.
        var text = list[1];
        Assert.Equal("Title", text.Name);
        Assert.Equal("Kavel", text.Text);
        Assert.Equal(Color.Yellow, text.Tint);
        Assert.Null(text.Sprite);

        // Painting tints the sprite's own colours.
        var painter = new RecordingPainter();
        list.Paint(painter);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), painter.Shapes[0].Fill);
    }

    [Fact]
    public void Copies_are_drawn_with_the_templates_sprite_and_sorting_and_templates_never_are()
    {
        new HeadlessHost();
        MainCamera();
        var template = GameObject.CreateTemplate("Bolt");
        var tr = template.AddComponent<SpriteRenderer>();
        tr.Sprite = Unit;
        tr.SortingLayerName = "Bullet";
        tr.SortingOrder = 3;
        tr.Color = Color.Cyan;
        SpriteAt("Floor", 0f, 0f, layer: "Ground");
        // The template has a sprite and sits in view's default place, yet only the floor is
        // listed: a template takes no part in drawing until it is instantiated.
        Assert.Equal(["Floor"], DrawList.Refresh().Names());

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var list = DrawList.Refresh();
        // Ground ranks below Bullet, so the floor comes first; the two copies tie on layer and
        // order and keep the order in which they were instantiated.
        Assert.Equal(["Floor", "Bolt", "Bolt"], list.Names());
        var copy = a.GetComponent<SpriteRenderer>()!;
        Assert.Equal(1, list.IndexOf(copy));
        Assert.Equal(2, list.IndexOf(b.GetComponent<SpriteRenderer>()!));
        Assert.Same(Unit, copy.Sprite);
        // The 6 is Bullet's zero-based place in SortingLayers.Names.
        Assert.Equal(("Bullet", 6, 3), (copy.SortingLayerName, copy.SortingLayerRank, copy.SortingOrder));
        Assert.Equal(Color.Cyan, list[1].Tint);
    }

    [Fact]
    public void The_headless_renderer_keeps_what_the_drawing_step_saw()
    {
        var host = new HeadlessHost();
        host.Loop.Renderer = new HeadlessRenderer();
        MainCamera();
        var mover = SpriteAt("Mover", 0f, 0f).GameObject.AddComponent<Slide>();
        host.RunFrames(3);
        // Shared is read without a Refresh, so this is the list from the third frame's drawing
        // step. A position of 3 shows that the step ran after that frame's Update; built before
        // it, the list would say 2.
        var item = DrawList.Shared.Find("Mover")!.Value;
        AssertNear(new Vector3(3f, 0f, 0f), item.Position);
        Assert.NotNull(mover);
    }

    sealed class Slide : Behaviour
    {
        /// <summary>
        /// One whole unit per Update makes the x position a count of the updates run.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(1f, 0f, 0f);
    }

    [Fact]
    public void Building_and_painting_the_list_allocates_nothing_in_steady_play()
    {
        var host = new HeadlessHost();
        MainCamera(roll: 10f);
        for (int i = 0; i < 200; i++)
        {
            // The remainders spread the sprites over places, depths, layers, orders and shapes,
            // and every other one is turned half round the y axis, so the measurement covers many
            // sorting and painting paths.
            var r = SpriteAt($"S{i}", i % 20 - 10f, i % 7 - 3f, i % 5, SortingLayers.Names[i % SortingLayers.Names.Count], i % 3,
                new Sprite("S", 1f, 1f) { Label = "x", Shape = (SpriteShape)(i % 5) });
            r.Transform.EulerAngles = new Vector3(0f, i % 2 == 0 ? 180f : 0f, i);
        }
        var text = new GameObject("T").AddComponent<TextRenderer>();
        text.Text = "Kavel";
        // A RecordingPainter would not do, as the calls it collects would be counted as
        // allocation.
        var painter = new NullPainter();
        // Warm-up rounds, so that one-time costs such as growing buffers fall before the
        // measurement.
        for (int i = 0; i < 3; i++)
        {
            DrawList.Refresh().Paint(painter);
        }
        // The counter covers this thread alone, so tests running in parallel on other threads
        // don't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) DrawList.Refresh().Paint(painter);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // An empty list would also allocate nothing; this proves that the measured rounds had real
        // work.
        Assert.True(DrawList.Shared.Count > 100);
        host.RunFrame();
    }
}

/*
 * Checks the order in which renderers are drawn: sorting layer, then order in layer, then depth
 * with the farther first, then creation. Tests place sprites through the fixture, call
 * DrawList.Refresh and compare the names in the list. Others cover the upkeep of that list as
 * renderers change, vanish or throw. The renderer and camera registries are static, so each test
 * starts with a new HeadlessHost, which empties them.
 */
using static Kavel.Engine.Tests.Rendering.RenderFixture;

namespace Kavel.Engine.Tests.Rendering;

public class DrawOrderTests
{
    [Fact]
    public void Sorting_layers_run_back_to_front_in_the_project_order()
    {
        new HeadlessHost();
        Assert.Equal(
            ["Default", "Background", "Ground", "Enemy", "Boss", "Player", "Bullet", "Particles", "Foreground", "PlayerMoveStage", "Cutscene"],
            SortingLayers.Names);
        // The rank is the index in Names, which is what lets sorting compare layers as plain
        // integers.
        for (int i = 0; i < SortingLayers.Names.Count; i++) Assert.Equal(i, SortingLayers.RankOf(SortingLayers.Names[i]));
    }

    // "A" is always made first; the expected list is the draw order.
    [Theory]
    [InlineData("Player", 0, 0f, "Background", 50, 0f, "B,A")] // layer beats order
    [InlineData("Cutscene", 0, 0f, "PlayerMoveStage", 0, 0f, "B,A")]
    [InlineData("Enemy", 2, 0f, "Enemy", 1, 0f, "B,A")] // then order
    [InlineData("Enemy", -5, 0f, "Enemy", 0, 0f, "A,B")]
    [InlineData("Enemy", 3, -1f, "Enemy", 3, 4f, "B,A")] // then depth: the farther (larger z) first
    [InlineData("Enemy", 3, 4f, "Enemy", 3, -1f, "A,B")]
    [InlineData("Enemy", 3, 1f, "Enemy", 3, 1f, "A,B")] // then creation order
    [InlineData("Ground", 0, 9f, "Ground", 1, -9f, "A,B")] // order beats depth
    public void Draw_order_is_layer_then_order_then_depth_then_creation(
        string layerA, int orderA, float zA, string layerB, int orderB, float zB, string expected)
    {
        new HeadlessHost();
        MainCamera();
        SpriteAt("A", 0f, 0f, zA, layerA, orderA);
        // B is created second, so "B,A" can only come from a stronger key. With layer Enemy and
        // order 3 on both, z -1 against z 4 puts B first, as the farther one; with equal z
        // creation decides and A leads.
        SpriteAt("B", 0.5f, 0f, zB, layerB, orderB);
        Assert.Equal(expected.Split(','), DrawList.Refresh().Names());
    }

    [Fact]
    public void The_list_kept_from_frame_to_frame_follows_every_change_of_order_view_and_set()
    {
        var host = new HeadlessHost();
        MainCamera();
        // The fixed seed repeats the same run of changes, so a failure can be reproduced.
        var rng = new Random(7);
        // Eight sprites share each order value and start at the same depth, so creation order
        // decides many places from the first frame on.
        var sprites = Enumerable.Range(0, 40).Select(i => SpriteAt($"S{i}", 0f, 0f, 0f, "Enemy", i % 5)).ToList();
        for (int frame = 0; frame < 200; frame++)
        {
            // Each frame a few change their order, depth, layer or place, or come and go.
            for (int c = 0; c < 3; c++)
            {
                var s = sprites[rng.Next(sprites.Count)];
                switch (rng.Next(5))
                {
                    case 0: s.SortingOrder = rng.Next(-3, 8); break;
                    // The upper bound is exclusive: z runs from -5 to 4, narrow enough for ties to
                    // be frequent.
                    case 1: s.Transform.Position = s.Transform.Position with { Z = rng.Next(-5, 5) }; break;
                    case 2: s.SortingLayerName = rng.Next(2) == 0 ? "Enemy" : "Boss"; break;
                    // An x of 99,999 is far outside the view, so this takes a sprite out of the
                    // list, or back in, without disabling it.
                    case 3: s.Transform.Position = s.Transform.Position with { X = rng.Next(2) == 0 ? 0f : 99_999f }; break;
                    default: s.Enabled = !s.Enabled; break;
                }
            }
            var list = DrawList.Refresh();
            // The expected order is sorted afresh from the sprites themselves, so a stale entry in
            // the kept list shows up at once. Position in the sprites list stands for creation
            // order, as they were made in that sequence.
            var expected = sprites.Where(s => s.IsVisible)
                .OrderBy(s => s.SortingLayerRank).ThenBy(s => s.SortingOrder).ThenByDescending(s => s.Transform.Position.Z).ThenBy(s => sprites.IndexOf(s))
                .Select(s => s.GameObject.Name).ToList();
            Assert.Equal(expected, list.Names());
            host.RunFrame();
        }
    }

    [Fact]
    public void Removals_leave_the_others_in_creation_order_and_a_reset_leaves_nothing()
    {
        var host = new HeadlessHost();
        MainCamera();
        var rs = Enumerable.Range(0, 6).Select(i => SpriteAt($"R{i}", 0f, 0f)).ToList();
        EngineObject.Destroy(rs[1].GameObject);
        // One removal destroys the whole object, the other only its renderer component; both must
        // leave the list.
        EngineObject.Destroy(rs[3]);
        Assert.Equal(6, DrawList.Refresh().Count); // destroys take effect in the frame
        host.RunFrame();
        Assert.Equal(["R0", "R2", "R4", "R5"], DrawList.Refresh().Names());

        // A new host drops the renderers and cameras of the previous one, though nothing here
        // destroyed them.
        new HeadlessHost();
        Assert.Empty(RenderSystem.Renderers);
        Assert.Empty(RenderSystem.Cameras);
        Assert.Equal(0, DrawList.Refresh().Count);
    }

    [Fact]
    public void An_unknown_sorting_layer_draws_at_Default_and_is_reported_once()
    {
        new HeadlessHost();
        MainCamera();
        SpriteAt("Back", 0f, 0f, layer: "Background");
        var a = SpriteAt("Lost", 0f, 0f, layer: "Nowhere");
        SpriteAt("Lost too", 0f, 0f, layer: "Nowhere");
        SpriteAt("Front", 0f, 0f, layer: "Default", order: 1);

        // The unknown layer counts as rank 0, so both lost sprites tie with Default at order 0,
        // ahead of Front at order 1, while Background at rank 1 comes last.
        Assert.Equal(["Lost", "Lost too", "Front", "Back"], DrawList.Refresh().Names());
        // The name stays as it was set; only the rank falls back.
        Assert.Equal("Nowhere", a.SortingLayerName);
        Assert.Equal(0, a.SortingLayerRank);
        // Two sprites name the missing layer, yet one warning is logged: reporting goes by layer
        // name, not by renderer.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Nowhere'"));
    }

    [Fact]
    public void Painting_follows_the_draw_order_and_a_failing_renderer_is_logged_once()
    {
        var host = new HeadlessHost();
        MainCamera();
        SpriteAt("Top", 0f, 0f, layer: "Foreground");
        new GameObject("Broken").AddComponent<BrokenRenderer>();
        // This one throws when its bounds are read, so it never enters the list; "Broken" has
        // bounds, is listed, and throws only when painted.
        new GameObject("No bounds").AddComponent<BrokenRenderer>().NoBounds = true;
        var text = new GameObject("Words").AddComponent<TextRenderer>();
        text.Text = "hi";
        text.SortingLayerName = "Background";

        var painter = new RecordingPainter();
        // Building and painting both run twice, so an error logged per attempt would fail the
        // Single checks below.
        DrawList.Refresh();
        var list = DrawList.Refresh();
        list.Paint(painter);
        list.Paint(painter);
        Assert.Equal(["Broken", "Words", "Top"], list.Names());
        // Two rounds of Words (Background) before Top (Foreground). Broken comes first in the list
        // but throws without drawing, and the renderers after it are still painted.
        Assert.Equal(["text hi", "shape Rectangle", "text hi", "shape Rectangle"], painter.Calls);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("/Broken"));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("/No bounds"));
    }

    sealed class BrokenRenderer : Renderer
    {
        public bool NoBounds;
        /// <summary>
        /// Bounds is needed to build the list and Paint to draw it, so the flag picks the stage at
        /// which the renderer fails.
        /// </summary>
        public override Bounds Bounds => NoBounds ? throw new InvalidOperationException("no bounds") : new(Transform.Position, System.Numerics.Vector3.One);
        internal override void Paint(IPainter painter) => throw new InvalidOperationException("no paint");
    }
}

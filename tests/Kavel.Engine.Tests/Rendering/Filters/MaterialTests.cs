/*
 * Pins how materials are shared, copied, read and painted in a headless engine run. Each test
 * first builds a HeadlessHost, which sets up the static engine state, then makes renderers with
 * SpriteAt and looks at their SharedMaterial and Material. Reading Material is what creates a
 * renderer's own copy, so the order of reads matters in these tests. Tests about the painted
 * result go through DrawList.Refresh and a RecordingPainter, while the tween test advances the
 * host by whole frames.
 */
using System.Numerics;
using Kavel.Engine.Tests.Rendering;
using static Kavel.Engine.Tests.Rendering.RenderFixture;

namespace Kavel.Engine.Tests.Rendering.Filters;

public class MaterialTests
{
    /// <summary>
    /// Searches the whole log, not just what was added since some point, so the text has to be
    /// specific enough to match only the warning meant.
    /// </summary>
    static int Warnings(string text) => Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void The_first_use_of_a_renderers_material_copies_the_shared_one_which_stays_untouched()
    {
        // The host is built for its effect on static engine state. The object itself is dropped
        // because no frame is run here.
        new HeadlessHost();
        var shared = new Material(Shader.SpritesDefault);
        shared.SetFloat("_Glow", 2f);
        var a = SpriteAt("A", 0f, 0f);
        var b = SpriteAt("B", 1f, 0f);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        Assert.Same(shared, a.SharedMaterial); // reading the shared one never copies
        // This first read makes the copy. From then on both Material and SharedMaterial give that
        // same copy, which starts with the shader and the _Glow of 2 taken from the shared one.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared.Shader, own.Shader);
        Assert.Equal(2f, own.GetFloat("_Glow"));

        own.Color = Color.Red;
        own.SetFloat("_Glow", 5f);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(2f, shared.GetFloat("_Glow"));
        Assert.Same(shared, b.SharedMaterial);

        // Handing a renderer a shared material again makes its next use copy again.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void Renderers_start_on_the_default_sprite_material_and_their_own_copy_leaves_it_white()
    {
        new HeadlessHost();
        var a = SpriteAt("A", 0f, 0f);
        var b = SpriteAt("B", 1f, 0f);
        Assert.Same(Material.DefaultSprite, a.SharedMaterial);
        Assert.Equal(Shader.SpritesDefault, a.SharedMaterial.Shader!.Name);
        // The getter copies before the colour is set, so black lands on A's own material and the
        // default one that B still uses stays white.
        a.Material.Color = Color.Black;
        Assert.Equal(Color.White, Material.DefaultSprite.Color);
        Assert.Same(Material.DefaultSprite, b.SharedMaterial);
    }

    [Fact]
    public void Copies_of_an_object_share_its_material_until_they_ask_for_their_own()
    {
        new HeadlessHost();
        var original = SpriteAt("Screen", 0f, 0f);
        original.Material.Color = new Color(1f, 1f, 1f, 0f);
        var copy = EngineObject.Instantiate(original);
        // original.Material was already made above, so this read returns it and copies nothing.
        // SharedMaterial of the copy has to be checked before copy.Material is read, since that
        // read gives the copy a material of its own.
        Assert.Same(original.Material, copy.SharedMaterial);
        copy.Material.Color = Color.White;
        Assert.NotSame(original.Material, copy.Material);
        Assert.Equal(0f, original.Material.Color.A);
    }

    [Fact]
    public void Values_read_back_and_a_new_material_starts_from_its_shaders_values()
    {
        new HeadlessHost();
        var texture = new Texture2D("ClayShader", 4, 4);
        var m = new Material(FilterShaders.Clay);
        Assert.Equal(1f, m.GetFloat("_DotSize"));
        Assert.Equal(0.75f, m.GetFloat("_BackGroundX"));
        // A declared texture slot counts as a property even while it holds no texture, so
        // HasProperty and a null GetTexture go together.
        Assert.True(m.HasProperty("_MainTex2"));
        Assert.Null(m.GetTexture("_MainTex2"));
        Assert.False(m.HasProperty("_Colour"));

        m.SetFloat("_TimeX", 42.5f);
        m.SetColor("_Tint", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        m.SetTexture("_MainTex2", texture);
        Assert.Equal(42.5f, m.GetFloat("_TimeX"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), m.GetColor("_Tint"));
        Assert.Same(texture, m.GetTexture("_MainTex2"));
        Assert.True(m.HasProperty("_Tint"));

        // What was never set reads as nothing, whatever the kind asked for.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(Color.Clear, m.GetColor("_Missing"));
        // These two names do hold values, but of another kind: _Tint is a colour read as a float
        // and _TimeX a float read as a texture. Neither is converted and neither throws.
        Assert.Equal(0f, m.GetFloat("_Tint"));
        Assert.Null(m.GetTexture("_TimeX"));
    }

    [Fact]
    public void A_texture_loads_by_resource_name_once_registered()
    {
        new HeadlessHost();
        // The generator draws a checkerboard: (0, 0) has an even sum and is white, (1, 0) an odd
        // one and is black. It names its texture "Tiles", but the loaded asset carries the last
        // part of its resource path, "ClayTiles".
        Resources.RegisterAsset("Tests/ClayTiles", () => Texture2D.Generate("Tiles", 8, 8, (x, y) => (x + y) % 2 == 0 ? Color.White : Color.Black));
        var texture = Resources.Load<Texture2D>("Tests/ClayTiles");
        Assert.NotNull(texture);
        Assert.Equal("ClayTiles", texture!.Name);
        Assert.Equal(Color.Black, texture.GetPixel(1, 0));
        // Asking through another type still gives the same instance, so the factory's result is
        // kept and not generated again.
        Assert.Same(texture, Resources.Load<object>("Tests/ClayTiles") as Texture2D);
        // Columns run from 0 to 7, so 8 is the first one out of range. It throws and does not wrap
        // or clamp.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(8, 0));
    }

    [Fact]
    public void An_unknown_shader_is_logged_once_per_run_and_its_renderer_draws_as_the_plain_sprite()
    {
        new HeadlessHost();
        MainCamera();
        var r = SpriteAt("Odd", 0f, 0f);
        r.Color = new Color(1f, 0.5f, 1f);
        r.SharedMaterial = new Material("Custom/Wobble");
        // A second material with the same unknown name exercises the once-only rule: two
        // constructions, and the count below must still be 1.
        var again = new Material("Custom/Wobble");
        Assert.Null(Shader.Find("Custom/Wobble"));
        Assert.Null(r.SharedMaterial.Shader);
        Assert.Null(again.Shader);
        Assert.Equal(1, Warnings("Custom/Wobble"));

        var painter = new RecordingPainter();
        DrawList.Refresh().Paint(painter);
        // With no shader the material adds no tint of its own. The white fill times (1, 0.5, 1)
        // leaves just the renderer's colour.
        Assert.Equal(Unit.Fill * r.Color, painter.Shapes.Single().Fill);

        new HeadlessHost();
        _ = new Material("Custom/Wobble");
        Assert.Equal(1, Warnings("Custom/Wobble"));
    }

    [Fact]
    public void The_materials_colour_tints_what_is_painted_alpha_included_and_the_model_reports_it()
    {
        new HeadlessHost();
        MainCamera();
        var labelled = new Sprite("Card", 1f, 1f) { Fill = new Color(1f, 1f, 0.5f), Outline = Color.White, Label = "A", LabelColor = Color.Black };
        var r = SpriteAt("Card", 0f, 0f, sprite: labelled);
        r.Color = new Color(1f, 0.5f, 1f, 1f);
        r.Material.Color = new Color(0.5f, 1f, 1f, 0.5f);
        var text = new GameObject("Title").AddComponent<TextRenderer>();
        text.Text = "Kavel";
        text.Color = Color.White;
        text.Material.Color = new Color(0f, 1f, 0f, 0.25f);

        var list = DrawList.Refresh();
        var painter = new RecordingPainter();
        list.Paint(painter);
        // Renderer colour times material colour, channel by channel: (1 * 0.5, 0.5 * 1, 1 * 1, 1 *
        // 0.5). The white outline becomes exactly this tint, and the opaque black label keeps its
        // colour but takes the alpha of 0.5.
        var tint = new Color(0.5f, 0.5f, 1f, 0.5f);
        Assert.Equal(tint, list.Find("Card")!.Value.Tint);
        var shape = painter.Shapes.Single();
        Assert.Equal(new Color(1f, 1f, 0.5f) * tint, shape.Fill);
        Assert.Equal(tint, shape.Outline);
        Assert.Equal(0.5f, painter.Texts.Single(t => t.Text == "A").Color.A);
        Assert.Equal(new Color(0f, 1f, 0f, 0.25f), painter.Texts.Single(t => t.Text == "Kavel").Color);
    }

    [Fact]
    public void A_material_colour_tweens_like_a_black_screen_fading_in()
    {
        // A step of 0.125 is exact in binary, so four frames make 0.5 seconds and eight make 1
        // without rounding drift.
        var host = new HeadlessHost(frameStep: 0.125f);
        var screen = SpriteAt("BlackScreen", 0f, 0f);
        screen.Material.Color = new Color(1f, 1f, 1f, 0f);
        // The line above already made the copy, so m is the very material the renderer draws with,
        // and writes to it through the tween show up in screen.Material.
        var m = screen.Material;
        // The tween works on vectors, so the getter turns the colour into one and the setter turns
        // it back. Only alpha differs between start and end: halfway through the second it is 0.5.
        Tween.Color(screen.GameObject, () => ToVector(m.Color), Vector4.One, 1f, v => m.Color = new Color(v.X, v.Y, v.Z, v.W));
        host.RunFrames(4);
        Assert.Equal(0.5f, screen.Material.Color.A, 4);
        host.RunFrames(4);
        Assert.Equal(Color.White, screen.Material.Color);
    }

    /// <summary>
    /// The channel order must match the setter in the tween above, which reads X, Y, Z, W back as
    /// red, green, blue, alpha.
    /// </summary>
    static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}

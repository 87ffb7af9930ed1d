using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Kavel.Engine.Raylib;

using RFont = Raylib_cs.Font;

/// <summary>
/// Draws the UI draw list over the world, in screen pixels: images as their sprites' shapes (filled
/// strips clipped, radial fills as fans), texts glyph by glyph at the positions the engine laid out,
/// from the font's own TrueType or OpenType files rasterised for Latin, Greek and Cyrillic and for every
/// CJK character a file maps (the game's CJK fonts are cut to what its texts use). Rasterised fonts are cached
/// per file and pixel size; sizes snap to a few steps (the nearest one up, the largest one scaled up),
/// so a text that grows in a tween does not rasterise a font every frame. Steady drawing allocates
/// nothing. Attach it once to the window host before it runs.
/// </summary>
public sealed class RaylibUi : IDisposable
{
    /// <summary>Pixel heights fonts are rasterised at.</summary>
    static readonly int[] SizeSteps = [16, 24, 32, 48, 64, 96];

    internal static readonly int[] Codepoints = BuildCodepoints();

    readonly Dictionary<(string path, int size), RFont> fonts = new();
    readonly HashSet<string> failed = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int[]> codepoints = new(StringComparer.Ordinal);
    readonly Dictionary<int, Vector2[]> polygons = new();
    readonly Vector2[] fan = new Vector2[Image.MaxRadialPoints];
    bool disposed;

    /// <summary>Draws the UI after the world on every frame of <paramref name="host"/>.</summary>
    public static RaylibUi Attach(RaylibHost host)
    {
        var ui = new RaylibUi();
        host.DrawOverlay += ui.Draw;
        return ui;
    }

    /// <summary>Latin (basic, Latin-1, Extended-A), Greek, Cyrillic, general punctuation, the euro and numero signs.</summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x370, 0x3FF);
        Range(0x400, 0x4FF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.Add(0x20AC);
        list.Add(0x2116);
        list.Add(0x2122);
        return list.ToArray();
    }

    /// <summary>Paints this frame's UI (the painter draws in screen pixels from the top left).</summary>
    public void Draw(RaylibPainter painter)
    {
        if (disposed) return;
        var list = UiDrawList.Refresh();
        // The engine's screen is y up from the bottom left; the window's is y down from the top left.
        var flip = new Matrix3x2(1f, 0f, 0f, -1f, 0f, Screen.Height);
        painter.SetScreenView();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            if (item.Color.A <= 0f) continue;
            var m = item.ToScreen * flip;
            try
            {
                if (item.Image is { } image) DrawImage(painter, image, item.Color, m);
                else if (item.Text is { } text) DrawText(text, item.Color, m);
            }
            catch (Exception e)
            {
                Log.Error($"Drawing {item.Graphic.GameObject.Path} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // ---- images -----------------------------------------------------------------------------

    void DrawImage(RaylibPainter painter, Image image, Color color, in Matrix3x2 m)
    {
        var sprite = image.Sprite;
        var box = image.DrawRect;
        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        // Sprite sizes are world units; the corner radius scales with the box.
        float unit = sprite is null || sprite.Size.Y <= 0f ? 1f : box.Height / sprite.Size.Y;
        var drawing = new ShapeDrawing
        {
            Shape = shape,
            Transform = m,
            Min = box.Min,
            Max = box.Max,
            CornerRadius = (sprite?.CornerRadius ?? 0f) * unit,
            Points = sprite?.Points,
            Fill = (sprite?.Fill ?? Color.White) * color,
            Outline = sprite?.Outline is { } o ? o * color : Color.Clear,
            OutlineWidth = sprite?.Outline is null ? 0f : sprite.OutlineWidth * unit,
        };

        if (image.IsWhole) painter.FillShape(drawing);
        else if (image.FillMethod == FillMethod.Radial360) DrawRadial(painter, image, drawing, box);
        else if (shape == SpriteShape.Rectangle)
        {
            var part = image.FilledRect;
            painter.FillShape(drawing with { Min = part.Min, Max = part.Max });
        }
        else
        {
            // Other outlines are cut by a clip box around the filled part (exact unless turned).
            var part = image.FilledRect;
            var a = Vector2.Transform(part.Min, m);
            var b = Vector2.Transform(part.Max, m);
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            Rlgl.DrawRenderBatchActive();
            RL.BeginScissorMode((int)MathF.Floor(lo.X), (int)MathF.Floor(lo.Y) + Screen.ViewTop, (int)MathF.Ceiling(hi.X - lo.X), (int)MathF.Ceiling(hi.Y - lo.Y));
            painter.FillShape(drawing);
            RL.EndScissorMode();
        }

        if (sprite?.Label is { Length: > 0 } label)
            DrawLabel(label, sprite.EffectiveLabelColor * color, sprite.EffectiveLabelSize * unit, box.Center, m);
    }

    void DrawRadial(RaylibPainter painter, Image image, in ShapeDrawing drawing, Rect box)
    {
        int n = image.GetRadialFill(fan);
        if (n < 3 || box.Width <= 0f || box.Height <= 0f) return;
        // The fan as a polygon whose points are fractions of the box.
        if (!polygons.TryGetValue(n, out var points)) polygons[n] = points = new Vector2[n];
        for (int i = 0; i < n; i++) points[i] = (fan[i] - box.Min) / box.Size;
        painter.FillShape(drawing with { Shape = SpriteShape.Polygon, Points = points, Outline = Color.Clear, OutlineWidth = 0f });
    }

    // ---- texts ------------------------------------------------------------------------------

    void DrawText(TextGraphic text, Color color, in Matrix3x2 m)
    {
        int visible = text.VisibleCharacterCount;
        if (visible <= 0 || text.FontSize <= 0f) return;
        var font = text.Font;
        var xAxis = new Vector2(m.M11, m.M12);
        var yAxis = new Vector2(m.M21, m.M22);
        float em = text.FontSize * yAxis.Length();
        if (em < 1f) return;
        float angle = MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        var tint = ToRaylib(color);
        for (int i = 0; i < visible; i++)
        {
            var g = text.GetGlyph(i);
            if (char.IsWhiteSpace(g.Character)) continue;
            var face = g.Bold ? font.Bold : font.Regular;
            string path = g.Bold && font.BoldFilePath is { } bold ? bold : font.FilePath;
            bool fakeBold = g.Bold && !font.HasBoldFace;
            DrawGlyph(path, face, g.Character, Vector2.Transform(g.Position, m), em, angle, tint, fakeBold);
        }
    }

    void DrawLabel(string label, Color color, float size, Vector2 centre, in Matrix3x2 m)
    {
        var font = Fonts.Default;
        float width = 0f;
        foreach (char c in label) width += font.GetAdvance(c) * size;
        var yAxis = new Vector2(m.M21, m.M22);
        float em = size * yAxis.Length();
        if (em < 1f) return;
        float angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        // Centred on the box: the pen starts half the width left, the baseline sits below the middle.
        float baseline = centre.Y - (font.Ascent - font.Descent) * 0.5f * size;
        float pen = centre.X - width * 0.5f;
        var tint = ToRaylib(color);
        foreach (char c in label)
        {
            if (!char.IsWhiteSpace(c))
                DrawGlyph(font.FilePath, font.Regular, c, Vector2.Transform(new Vector2(pen, baseline), m), em, angle, tint, false);
            pen += font.GetAdvance(c) * size;
        }
    }

    /// <summary>One glyph with its pen on the baseline at <paramref name="pen"/> (window pixels), turned by <paramref name="angle"/>.</summary>
    void DrawGlyph(string path, FontFace face, char c, Vector2 pen, float em, float angle, RColor tint, bool fakeBold)
    {
        // Raylib sizes a font by ascent plus descent; the engine by the em.
        float height = em * (face.HheaAscender - face.HheaDescender) / face.UnitsPerEm;
        float ascent = em * face.HheaAscender / face.UnitsPerEm;
        if (!TryFont(path, height, out var font))
        {
            font = RL.GetFontDefault();
            height = em;
            ascent = em * 0.8f;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(pen.X, pen.Y, 0f);
        if (angle != 0f) Rlgl.Rotatef(angle, 0f, 0f, 1f);
        var at = new Vector2(0f, -ascent);
        RL.DrawTextCodepoint(font, c, at, height, tint);
        if (fakeBold) RL.DrawTextCodepoint(font, c, at + new Vector2(MathF.Max(1f, em / 24f), 0f), height, tint);
        Rlgl.PopMatrix();
    }

    bool TryFont(string path, float pixelHeight, out RFont font)
    {
        int size = SizeSteps[^1];
        foreach (int step in SizeSteps)
            if (step >= pixelHeight) { size = step; break; }
        if (fonts.TryGetValue((path, size), out font)) return true;
        if (failed.Contains(path)) return false;
        if (!File.Exists(path))
        {
            failed.Add(path);
            Log.Error($"Font file '{path}' is missing; texts are drawn with the built-in font");
            return false;
        }
        // The rasteriser reports every glyph taller than the line (accents on capitals) as a warning.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var codepoints = CodepointsOf(path);
        font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RL.IsFontValid(font) || font.GlyphCount == 0)
        {
            failed.Add(path);
            Log.Error($"Font file '{path}' could not be loaded; texts are drawn with the built-in font");
            return false;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[(path, size)] = font;
        return true;
    }

    /// <summary>The shared list, and for a file that maps CJK characters (from U+2E80 on) those too.</summary>
    internal static int[] CodepointsOf(string path)
    {
        if (codepoints.TryGetValue(path, out var list)) return list;
        var cjk = FontFace.Get(path).MappedFrom(0x2E80);
        list = cjk.Count == 0 ? Codepoints : [.. Codepoints, .. cjk];
        codepoints[path] = list;
        return list;
    }

    static RColor ToRaylib(in Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>Frees the rasterised fonts; call it while the window is still open.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (RL.IsWindowReady())
            foreach (var f in fonts.Values) RL.UnloadFont(f);
        fonts.Clear();
    }
}

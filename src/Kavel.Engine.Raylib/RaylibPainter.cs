/*
 * Draws shapes, lines and text through one current matrix, which SetView or SetScreenView leaves
 * in force until the next such call; RaylibHost.Render sets the camera's view for the world, then
 * the screen view for overlays. FillShape has BuildOutline write corner points in local space,
 * transforms them to pixels, and fills them as a fan or through FillPolygon's ear clipping.
 * DrawText places a block of lines around one centre, using fonts cached by path until
 * ReleaseFonts. The point and byte buffers are shared scratch space that the next drawing call
 * overwrites, so calls must not overlap and nothing may keep their contents.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Kavel.Engine.Raylib;

using Font = Raylib_cs.Font;

/// <summary>
/// Paints the draw model with Raylib: shapes become screen-space triangles (so rotation, mirroring and
/// camera roll all come from one matrix), text uses the default font and stays readable. Buffers are
/// kept between frames, so steady drawing allocates nothing.
/// </summary>
public sealed class RaylibPainter : IPainter
{
    Matrix3x2 view = Matrix3x2.Identity;
    /// <summary>
    /// local, screen and ring have equal lengths and grow together in Ensure, so a corner index
    /// valid in one is valid in the others.
    /// </summary>
    Vector2[] local = new Vector2[128];
    Vector2[] screen = new Vector2[128];
    int[] ring = new int[128];
    byte[] utf8 = new byte[256];

    /// <summary>Draws through a camera: world units in, screen pixels out.</summary>
    public void SetView(Camera camera) => view = camera.WorldToWindowMatrix;

    /// <summary>Draws in screen pixels (top left origin, y down), for overlays.</summary>
    public void SetScreenView() => view = Matrix3x2.Identity;

    public Matrix3x2 View => view;

    static RColor ToRaylib(in Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>
    /// Mean length factor of the matrix: scaling by 2 and 8 gives 4. The absolute value keeps
    /// mirrored matrices, whose determinant is negative, from yielding NaN; a matrix that flattens
    /// everything gives 0.
    /// </summary>
    static float Scale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    // ---- shapes -----------------------------------------------------------------------------

    public void FillShape(in ShapeDrawing shape)
    {
        bool fill = shape.Fill.A > 0f;
        bool outline = shape.Outline.A > 0f && shape.OutlineWidth > 0f;
        if (!fill && !outline) return;
        // System.Numerics multiplies row vectors, so the left matrix applies first: local to
        // world, then world to pixels. Swapping the factors would misplace rotated or scaled
        // shapes.
        var m = shape.Transform * view;
        float scale = Scale(m);
        if (scale <= 0f) return; // seen edge-on
        int n = BuildOutline(shape, m, scale);
        if (n < 3) return;
        // This must follow BuildOutline, because Ensure may have replaced the screen array there.
        for (int i = 0; i < n; i++) screen[i] = Vector2.Transform(local[i], m);

        if (fill)
        {
            var colour = ToRaylib(shape.Fill);
            // Polygons may be concave, where a fan from corner 0 would spill outside the outline;
            // the other shapes are convex. Mirroring reverses the triangles' winding, so filling
            // relies on back-face culling being off, as Render sets it.
            if (shape.Shape == SpriteShape.Polygon) FillPolygon(n, colour);
            else for (int i = 1; i < n - 1; i++) RL.DrawTriangle(screen[0], screen[i], screen[i + 1], colour);
        }
        if (outline)
        {
            var colour = ToRaylib(shape.Outline);
            // The width is in local units and scales with the shape, but stays at least one pixel
            // so thin outlines remain visible when zoomed out.
            float thick = MathF.Max(1f, shape.OutlineWidth * scale);
            bool corners = shape.Shape is not (SpriteShape.Ellipse or SpriteShape.RoundedRectangle);
            for (int i = 0; i < n; i++)
            {
                var a = screen[i];
                var b = screen[(i + 1) % n];
                RL.DrawLineEx(a, b, thick, colour);
                // Separate thick segments leave a wedge open where they meet at an angle; a disc
                // as wide as the line closes it.
                if (corners) RL.DrawCircleV(a, thick * 0.5f, colour);
            }
        }
    }

    /// <summary>The shape's outline in local space, into <see cref="local"/>; returns the point count.</summary>
    int BuildOutline(in ShapeDrawing s, in Matrix3x2 m, float scale)
    {
        Vector2 min = s.Min, max = s.Max, mid = (min + max) * 0.5f, size = max - min;
        switch (s.Shape)
        {
            case SpriteShape.Triangle:
                Ensure(3);
                local[0] = min;
                local[1] = new Vector2(max.X, min.Y);
                local[2] = new Vector2(mid.X, max.Y);
                return 3;
            case SpriteShape.Diamond:
                Ensure(4);
                local[0] = new Vector2(mid.X, min.Y);
                local[1] = new Vector2(max.X, mid.Y);
                local[2] = new Vector2(mid.X, max.Y);
                local[3] = new Vector2(min.X, mid.Y);
                return 4;
            case SpriteShape.Ellipse:
            {
                float radiusPixels = MathF.Max(size.X, size.Y) * 0.5f * scale;
                // Aims at one segment per 6 pixels of circumference: a 50 pixel radius gives 314 /
                // 6, rounded up to 53. Small ellipses keep 12 segments, and from a radius of about
                // 92 pixels the count stays at 96.
                int n = Math.Clamp((int)MathF.Ceiling(MathF.Tau * radiusPixels / 6f), 12, 96);
                Ensure(n);
                for (int i = 0; i < n; i++)
                {
                    float a = MathF.Tau * i / n;
                    local[i] = mid + new Vector2(MathF.Cos(a) * size.X * 0.5f, MathF.Sin(a) * size.Y * 0.5f);
                }
                return n;
            }
            case SpriteShape.RoundedRectangle:
            {
                // Half the shorter side is the limit, where neighbouring arcs meet; beyond it they
                // would cross.
                float r = Math.Clamp(s.CornerRadius, 0f, MathF.Min(size.X, size.Y) * 0.5f);
                if (r <= 0f) goto default;
                const int perCorner = 8;
                Ensure(perCorner * 4);
                int k = 0;
                // The order matters: arc c starts at c times 90 degrees, so the centres run
                // counterclockwise from the max corner, with y up.
                Span<Vector2> centres =
                [
                    new(max.X - r, max.Y - r), new(min.X + r, max.Y - r), new(min.X + r, min.Y + r), new(max.X - r, min.Y + r),
                ];
                for (int c = 0; c < 4; c++)
                {
                    for (int i = 0; i < perCorner; i++)
                    {
                        // Dividing by perCorner - 1 makes each arc include both ends: for c = 0, i
                        // = 0 gives 0 degrees and i = 7 gives 90. The straight sides arise from
                        // joining one arc's last point to the next arc's first.
                        float a = MathF.PI * 0.5f * (c + i / (float)(perCorner - 1));
                        local[k++] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    }
                }
                return k;
            }
            case SpriteShape.Polygon:
            {
                var points = s.Points;
                if (points is null || points.Length < 3) goto default;
                Ensure(points.Length);
                // Points are fractions of the bounds: (0, 0) lands on min, (1, 1) on max.
                for (int i = 0; i < points.Length; i++) local[i] = min + points[i] * size;
                return points.Length;
            }
            default:
                Ensure(4);
                local[0] = min;
                local[1] = new Vector2(max.X, min.Y);
                local[2] = max;
                local[3] = new Vector2(min.X, max.Y);
                return 4;
        }
    }

    /// <summary>
    /// Growing discards the old contents, so call this before writing any points. Sizes at least
    /// double: from 128, asking for 130 gives 256, and asking for 300 gives 300.
    /// </summary>
    void Ensure(int n)
    {
        if (local.Length >= n) return;
        int size = Math.Max(n, local.Length * 2);
        local = new Vector2[size];
        screen = new Vector2[size];
        ring = new int[size];
    }

    /// <summary>Fills a simple polygon, concave ones included, by clipping ears off its outline.</summary>
    void FillPolygon(int n, RColor colour)
    {
        // The shoelace sum gives twice the signed area; only its sign is used, to tell which way
        // the outline runs on screen, since mirroring reverses it.
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = screen[i];
            var b = screen[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float sign = area >= 0f ? 1f : -1f;
        // ring lists, in outline order, the indices into screen of the corners not yet clipped.
        for (int i = 0; i < n; i++) ring[i] = i;
        int remaining = n, at = 0, misses = 0;
        while (remaining > 3)
        {
            int ip = ring[(at + remaining - 1) % remaining], ic = ring[at], inx = ring[(at + 1) % remaining];
            Vector2 p = screen[ip], c = screen[ic], q = screen[inx];
            // Corner c is an ear when it turns the same way as the whole outline and no other
            // remaining corner lies in its triangle. A straight corner has a cross product of 0
            // and is passed over.
            if (Cross(c - p, q - c) * sign > 0f && !AnyInside(p, c, q, ip, ic, inx, remaining))
            {
                RL.DrawTriangle(p, c, q, colour);
                // Closing the gap keeps the order and leaves at on the corner after the clipped
                // one; if that was the last entry, at wraps to 0.
                for (int j = at; j < remaining - 1; j++) ring[j] = ring[j + 1];
                remaining--;
                misses = 0;
                if (at >= remaining) at = 0;
            }
            else
            {
                at = (at + 1) % remaining;
                if (++misses > remaining) break; // no ear left: a self-crossing outline
            }
        }
        // What is left: the last triangle, or a degenerate rest drawn as a fan.
        for (int i = 1; i < remaining - 1; i++) RL.DrawTriangle(screen[ring[0]], screen[ring[i]], screen[ring[i + 1]], colour);
    }

    /// <summary>
    /// A point is inside when its three edge cross products do not mix signs, which works for
    /// either winding. A zero counts for neither sign, so a corner on the triangle's edge, or a
    /// duplicate of one of its corners, also blocks the ear.
    /// </summary>
    bool AnyInside(Vector2 a, Vector2 b, Vector2 c, int ia, int ib, int ic, int remaining)
    {
        for (int j = 0; j < remaining; j++)
        {
            int k = ring[j];
            if (k == ia || k == ib || k == ic) continue;
            var p = screen[k];
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // ---- lines ------------------------------------------------------------------------------

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        if (color.A <= 0f) return;
        float thick = MathF.Max(1f, width * Scale(view));
        RL.DrawLineEx(Vector2.Transform(from, view), Vector2.Transform(to, view), thick, ToRaylib(color));
    }

    // ---- text -------------------------------------------------------------------------------

    public unsafe void DrawText(in TextDrawing text)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0f) return;
        var placement = TextPlacement.Of(text, view);
        float sizePixels = placement.PixelHeight;
        if (sizePixels < 1f) return;
        var centre = placement.Center;
        float angle = placement.AngleDegrees;
        bool own = WorldFont(text.Font?.FilePath ?? Fonts.Default.FilePath, out var font);
        // Raylib's built-in font needs air between its glyphs; a real typeface carries its own.
        float spacing = own ? 0f : sizePixels / 10f;
        var colour = ToRaylib(text.Color);

        var all = text.Text.AsSpan();
        // Counted before drawing because the height of the whole block is needed to centre it:
        // three lines of 20 pixels make 60.
        int lines = all.Count('\n') + 1;
        float blockWidth = 0f;
        foreach (var line in all.EnumerateLines())
            blockWidth = MathF.Max(blockWidth, Measure(font, line, sizePixels, spacing));
        float blockHeight = lines * sizePixels;

        int index = 0;
        foreach (var line in all.EnumerateLines())
        {
            if (!line.IsEmpty)
            {
                float width = Measure(font, line, sizePixels, spacing);
                float offset = text.Alignment switch
                {
                    TextAlignment.Left => 0f,
                    TextAlignment.Right => blockWidth - width,
                    _ => (blockWidth - width) * 0.5f,
                };
                // The origin is the distance from the line's top left back to the shared centre,
                // so every line turns about the same point and the block stays rigid. In a block
                // 100 wide, a centred line of 60 has offset 20 and origin x 30, so it spans 30
                // pixels either side.
                var origin = new Vector2(blockWidth * 0.5f - offset, blockHeight * 0.5f - index * sizePixels);
                Encode(line);
                fixed (byte* p = utf8) RL.DrawTextPro(font, (sbyte*)p, centre, origin, angle, sizePixels, spacing, colour);
            }
            // Empty lines are not drawn but still take up their height.
            index++;
        }
    }

    readonly Dictionary<string, Font> worldFonts = new(StringComparer.Ordinal);
    /// <summary>
    /// Remembers paths that failed, so the file is not tried and the warning not logged again on
    /// each text drawn.
    /// </summary>
    readonly HashSet<string> failedWorldFonts = new(StringComparer.Ordinal);

    /// <summary>A typeface for world texts, rasterised once per file; Raylib's own (false) when it cannot load.</summary>
    bool WorldFont(string path, out Font font)
    {
        if (worldFonts.TryGetValue(path, out font)) return true;
        font = RL.GetFontDefault();
        if (failedWorldFonts.Contains(path)) return false;
        if (File.Exists(path))
        {
            // The rasteriser reports every glyph taller than the line as a warning.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            var codepoints = RaylibUi.CodepointsOf(path);
            // Rasterised once at 64 pixels and scaled to each text's size, hence the bilinear
            // filter below.
            var loaded = RL.LoadFontEx(path, 64, codepoints, codepoints.Length);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            if (RL.IsFontValid(loaded) && loaded.GlyphCount > 0)
            {
                RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                worldFonts[path] = font = loaded;
                return true;
            }
        }
        failedWorldFonts.Add(path);
        Log.Warning($"World texts use the built-in font: '{path}' could not be loaded");
        return false;
    }

    /// <summary>Frees the world texts' fonts; call it while the window is still open.</summary>
    public void ReleaseFonts()
    {
        foreach (var font in worldFonts.Values) RL.UnloadFont(font);
        // Clearing both sets keeps freed fonts from being handed out again and lets failed paths
        // be retried.
        worldFonts.Clear();
        failedWorldFonts.Clear();
    }

    unsafe float Measure(Font font, ReadOnlySpan<char> line, float size, float spacing)
    {
        if (line.IsEmpty) return 0f;
        Encode(line);
        fixed (byte* p = utf8) return RL.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    void Encode(ReadOnlySpan<char> s)
    {
        // Worst-case size plus a terminator: 10 characters reserve 34 bytes.
        int needed = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(s, utf8);
        // Raylib reads up to the zero byte; without it, the remains of a longer earlier line would
        // be drawn too.
        utf8[n] = 0;
    }
}

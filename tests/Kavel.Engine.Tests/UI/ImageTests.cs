/*
 * Checks the geometry that an Image produces for its fill modes and for aspect fitting. Filled
 * builds a 100 by 100 image centred on its own origin, so its corners lie at ±50 and expected
 * values can be worked out by hand. Strip fills are read from FilledRect. Radial fills are written
 * by GetRadialFill into a caller's buffer as a fan whose first point is the centre, and Area
 * measures that fan. A UiFixture must be created before the canvas and image.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Engine.Tests.UI;

public class ImageTests
{
    static Image Filled(FillMethod method, FillOrigin origin, float amount, Sprite? sprite = null)
    {
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Image(canvas.Transform, "Overlay", new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
        image.Sprite = sprite;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>
    /// Coordinates start at the bottom left with Y up. A fill of 0.6 from the top is 60 high and
    /// begins at 50 − 60 = −10.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, -50f, -50f, 25f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 25f, -50f, 25f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.6f, -50f, -50f, 100f, 60f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.6f, -50f, -10f, 100f, 60f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1f, -50f, -50f, 100f, 100f)]
    public void Strip_fills_cut_the_rectangle_from_their_origin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        new UiFixture();
        var image = Filled(method, origin, amount);
        var r = image.FilledRect;
        // Rounded because 0.6 has no exact float form, while Rect equality would compare the raw
        // values.
        Assert.Equal(new Rect(x, y, w, h), new Rect(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3)));
    }

    /// <summary>
    /// Adds half the cross product for each triangle. The absolute value makes the winding
    /// irrelevant, and fewer than three points give 0.
    /// </summary>
    static float Area(ReadOnlySpan<Vector2> fan)
    {
        // A fan about its first point.
        float a = 0f;
        for (int i = 1; i < fan.Length - 1; i++)
        {
            var u = fan[i] - fan[0];
            var v = fan[i + 1] - fan[0];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// An eighth is a 45 degree wedge, a triangle with base and height 50 and area 1250, which is
    /// 10000 / 8. Between eighths the share differs: a sixteenth covers about 518, not 625.
    /// </summary>
    [Theory]
    // A square swept from the top: at eighths the covered part is exactly that share.
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void A_radial_fill_of_a_box_covers_its_share_at_the_eighths(float amount)
    {
        new UiFixture();
        var image = Filled(FillMethod.Radial360, FillOrigin.Top, amount);
        Span<Vector2> points = stackalloc Vector2[Image.MaxRadialPoints];
        int n = image.GetRadialFill(points);
        // Only the first n points were written, so the rest of the stack buffer has to be cut off.
        Assert.Equal(10000f * amount, Area(points[..n]), 1);
        // The sweep starts straight up from the centre.
        Assert.Equal(new Vector2(0f, 50f), points[1]);
    }

    [Fact]
    public void A_radial_fill_turns_clockwise_or_not_from_its_origin()
    {
        new UiFixture();
        var image = Filled(FillMethod.Radial360, FillOrigin.Top, 0.25f);
        Span<Vector2> points = stackalloc Vector2[Image.MaxRadialPoints];
        int n = image.GetRadialFill(points);
        // Clockwise from the top, a quarter ends pointing right; every point is in the top-right quarter.
        Assert.Equal(50f, points[n - 1].X, 3);
        Assert.Equal(0f, points[n - 1].Y, 3);
        foreach (var p in points[..n]) Assert.True(p.X >= -1e-3f && p.Y >= -1e-3f, $"{p}");

        // Counter-clockwise from the bottom also passes through the right, so this quarter ends at
        // the same point as the clockwise one from the top.
        image.FillClockwise = false;
        image.FillOrigin = FillOrigin.Bottom;
        n = image.GetRadialFill(points);
        Assert.True(Vector2.Distance(new Vector2(0f, -50f), points[1]) < 1e-3f, $"{points[1]}");
        Assert.Equal(50f, points[n - 1].X, 3);
        Assert.Equal(0f, points[n - 1].Y, 3);
    }

    [Fact]
    public void A_round_sprite_sweeps_its_ellipse()
    {
        new UiFixture();
        var image = Filled(FillMethod.Radial360, FillOrigin.Top, 0.5f, Sprite.Ellipse("Cooldown", 1f, 1f, Color.White));
        Span<Vector2> points = stackalloc Vector2[Image.MaxRadialPoints];
        int n = image.GetRadialFill(points);
        // The outline is a polygon of many sides: within half a percent of the half ellipse.
        Assert.InRange(Area(points[..n]), MathF.PI * 2500f * 0.5f * 0.995f, MathF.PI * 2500f * 0.5f);
        // The centre at index 0 is skipped; the outline points must lie at radius 50.
        foreach (var p in points[1..n]) Assert.Equal(50f, p.Length(), 2);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_an_empty_fill_draws_nothing()
    {
        var ui = new UiFixture();
        var image = Filled(FillMethod.Radial360, FillOrigin.Top, 1.5f);
        Assert.Equal(1f, image.FillAmount);
        Assert.True(UiDrawList.Refresh().Contains(image));
        // The draw list is refreshed again after each change, and an image with a zero fill drops
        // out of it.
        image.FillAmount = -2f;
        Assert.Equal(0f, image.FillAmount);
        Assert.False(UiDrawList.Refresh().Contains(image));
        Span<Vector2> points = stackalloc Vector2[Image.MaxRadialPoints];
        Assert.Equal(0, image.GetRadialFill(points));
        // A simple image ignores the fill.
        image.Type = ImageType.Simple;
        Assert.True(UiDrawList.Refresh().Contains(image));
        Assert.True(image.IsWhole);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_in_the_middle()
    {
        new UiFixture();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Image(canvas.Transform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
        image.Sprite = Sprite.Rect("Icon", 1f, 1f, Color.White);
        Assert.Equal(new Rect(-100f, -50f, 200f, 100f), image.DrawRect);
        image.PreserveAspect = true;
        // A square sprite in a 200 by 100 box is limited by the height, giving 100 by 100 with 50
        // left free on both sides.
        Assert.Equal(new Rect(-50f, -50f, 100f, 100f), image.DrawRect);
    }
}

/*
 * Tests the static Screen settings of a headless run and the arithmetic and parsing of Color. The
 * screen test changes values and then builds a second HeadlessHost, which has to bring the
 * defaults back. The colour tests are pure calculations and need no host.
 */
namespace Kavel.Engine.Tests.Rendering;

public class ScreenAndColorTests
{
    [Fact]
    public void The_headless_screen_has_plain_settable_values_and_a_fresh_run_restores_them()
    {
        new HeadlessHost();
        Assert.Equal((1280, 720, 96f), (Screen.Width, Screen.Height, Screen.Dpi));
        Assert.Equal(new Resolution(1280, 720, 60), Screen.CurrentResolution);
        Assert.NotEmpty(Screen.Resolutions);

        Screen.FullScreen = true;
        Screen.SetResolution(1600, 900);
        // The new size leaves full screen as it was set before.
        Assert.Equal((1600, 900, true), (Screen.Width, Screen.Height, Screen.FullScreen));
        Screen.ToggleFullScreen();
        Assert.False(Screen.FullScreen);
        // A width of 0 is refused as a whole: the old size stays and an error naming 0x900 is
        // logged, with no exception.
        Screen.SetResolution(0, 900);
        Assert.Equal(1600, Screen.Width);
        Assert.True(Log.Contains("0x900", LogLevel.Error));
        // These are moved off their defaults so that the check after the next host proves a reset.
        Screen.Headless!.Dpi = 0f;
        Screen.TargetFrameRate = 30;
        Screen.VSyncCount = 0;

        new HeadlessHost();
        Assert.Equal((1280, 720, 96f, false, -1, 1), (Screen.Width, Screen.Height, Screen.Dpi, Screen.FullScreen, Screen.TargetFrameRate, Screen.VSyncCount));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    public void Lerp_clamps_its_fraction(float t, float expected)
    {
        // Alpha runs against the colour channels, from 1 down to 0. At 0.25 the result is (0.25,
        // 0.25, 0.25, 0.75), and -1 and 2 give the two ends.
        var c = Color.Lerp(Color.Black, Color.White.WithAlpha(0f), t);
        Assert.Equal(new Color(expected, expected, expected, 1f - expected), c);
        Assert.Equal(2f, Color.LerpUnclamped(Color.Black, Color.White, 2f).R);
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128f / 255f)]
    public void Hex_colours_parse(string text, float r, float g, float b, float a)
    {
        // The leading # is optional, letter case does not matter, and six digits mean full alpha.
        // The pair 80 is 128 of 255, not exactly one half.
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void Bad_hex_colours_give_null(string text) => Assert.Null(Color.FromHex(text));

    [Fact]
    public void A_tint_multiplies_channel_by_channel()
    {
        Assert.Equal(new Color(0.5f, 0f, 0.25f, 0.5f), new Color(1f, 0.5f, 0.5f, 1f) * new Color(0.5f, 0f, 0.5f, 0.5f));
        // With no label colour set, one is picked to contrast with the fill: black on yellow,
        // white on blue.
        Assert.Equal(Color.Black, Sprite.Rect("Light", 1f, 1f, Color.Yellow).EffectiveLabelColor);
        Assert.Equal(Color.White, Sprite.Rect("Dark", 1f, 1f, Color.Blue).EffectiveLabelColor);
    }
}

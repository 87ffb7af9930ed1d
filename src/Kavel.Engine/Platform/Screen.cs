namespace Kavel.Engine;

/// <summary>A display mode: size in pixels and refresh rate in hertz.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60)
{
    public override string ToString() => $"{Width} x {Height} @ {RefreshRate}Hz";
}

/// <summary>The display behind <see cref="Screen"/>: the window host's, or the headless stand-in.</summary>
public interface IScreenBackend
{
    int Width { get; }
    int Height { get; }
    /// <summary>Dots per inch; 0 when the display does not say.</summary>
    float Dpi { get; }
    Resolution CurrentResolution { get; }
    IReadOnlyList<Resolution> Resolutions { get; }
    bool FullScreen { get; set; }
    void SetResolution(int width, int height, bool fullScreen);
    /// <summary>Frames per second to aim for; -1 leaves it to the platform.</summary>
    int TargetFrameRate { get; set; }
    /// <summary>0 no vertical sync, 1 every refresh, 2 every second one.</summary>
    int VSyncCount { get; set; }
}

/// <summary>
/// The screen's size, density and modes, full screen, frame rate and vertical sync. Headless these are
/// plain values (1280x720, 96 dpi by default) that tests may set; the window host reads its window.
/// </summary>
public static class Screen
{
    static IScreenBackend backend = new HeadlessScreen();

    public static IScreenBackend Backend
    {
        get => backend;
        set => backend = value ?? new HeadlessScreen();
    }

    /// <summary>The headless stand-in when it is the backend (tests set its size through it), otherwise null.</summary>
    public static HeadlessScreen? Headless => backend as HeadlessScreen;

    /// <summary>
    /// The narrowest width-to-height ratio the game lays its view out for (0: any). A window narrower
    /// than that shows the view at this ratio across its whole width, with bars above and below, so the
    /// game never crops what it means to show.
    /// </summary>
    public static float MinAspect
    {
        get => minAspect;
        set => minAspect = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    static float minAspect;

    /// <summary>The view's width in pixels: the whole window's.</summary>
    public static int Width => backend.Width;

    /// <summary>The view's height in pixels: the window's, or less in a window narrower than <see cref="MinAspect"/>.</summary>
    public static int Height
    {
        get
        {
            int h = backend.Height;
            if (minAspect <= 0f) return h;
            int limit = Math.Max(1, (int)MathF.Round(backend.Width / minAspect));
            return Math.Min(h, limit);
        }
    }

    /// <summary>The window's own size, bars included.</summary>
    public static int WindowWidth => backend.Width;
    public static int WindowHeight => backend.Height;

    /// <summary>Window pixels from the window's top to the view's (the height of the upper bar).</summary>
    public static int ViewTop => (backend.Height - Height) / 2;

    public static float Dpi => backend.Dpi;
    public static Resolution CurrentResolution => backend.CurrentResolution;
    public static IReadOnlyList<Resolution> Resolutions => backend.Resolutions;

    public static bool FullScreen
    {
        get => backend.FullScreen;
        set => backend.FullScreen = value;
    }

    public static void ToggleFullScreen() => backend.FullScreen = !backend.FullScreen;

    /// <summary>Changes the size, keeping full screen as it is.</summary>
    public static void SetResolution(int width, int height) => SetResolution(width, height, backend.FullScreen);

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"Screen resolution {width}x{height} is not a size; left at {Width}x{Height}");
            return;
        }
        backend.SetResolution(width, height, fullScreen);
    }

    public static int TargetFrameRate
    {
        get => backend.TargetFrameRate;
        set => backend.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => backend.VSyncCount;
        set => backend.VSyncCount = Math.Clamp(value, 0, 4);
    }

    internal static void Reset()
    {
        backend = new HeadlessScreen();
        minAspect = 0f;
    }
}

/// <summary>The screen of a headless run: plain values, all settable.</summary>
public sealed class HeadlessScreen : IScreenBackend
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public float Dpi { get; set; } = 96f;
    public int RefreshRate { get; set; } = 60;
    public bool FullScreen { get; set; }
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;

    public List<Resolution> AvailableResolutions { get; } =
        [new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080)];

    public IReadOnlyList<Resolution> Resolutions => AvailableResolutions;

    public Resolution CurrentResolution => new(Width, Height, RefreshRate);

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }
}

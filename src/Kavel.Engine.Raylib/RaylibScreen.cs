/*
 * Answers size, density and resolution queries by asking Raylib at each call, and falls back to
 * headless defaults or zero while no window is ready. The resolution list is kept until the
 * current monitor changes. Setters for full screen, size and vertical sync do not touch the window
 * before it is ready, though the sync count is still remembered. Frame pacing goes through
 * ApplyFrameRate, which combines the stored target with Uncapped.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib;

/// <summary>The screen as the Raylib window reports it. Full screen is a borderless window over the monitor.</summary>
public sealed class RaylibScreen : IScreenBackend
{
    static readonly (int w, int h)[] CommonSizes =
        [(800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    int targetFrameRate = -1;
    int vSyncCount = 1;
    readonly List<Resolution> resolutions = new();
    int listedForMonitor = -1;

    static bool Ready => RL.IsWindowReady();

    public int Width => Ready ? RL.GetScreenWidth() : HeadlessScreen.DefaultWidth;
    public int Height => Ready ? RL.GetScreenHeight() : HeadlessScreen.DefaultHeight;

    public float Dpi
    {
        get
        {
            if (!Ready) return 0f;
            int monitor = RL.GetCurrentMonitor();
            int millimetres = RL.GetMonitorPhysicalWidth(monitor);
            // Pixels per inch, at 25.4 mm to the inch: 1920 pixels across 508 mm is 20 inches, so
            // 96. An unreported width gives 0.
            return millimetres > 0 ? RL.GetMonitorWidth(monitor) / (millimetres / 25.4f) : 0f;
        }
    }

    public Resolution CurrentResolution
    {
        get
        {
            if (!Ready) return new Resolution(Width, Height);
            int monitor = RL.GetCurrentMonitor();
            int rate = RL.GetMonitorRefreshRate(monitor);
            return new Resolution(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor), rate > 0 ? rate : 60);
        }
    }

    /// <summary>The common sizes that fit the monitor, and the monitor's own, smallest first.</summary>
    public IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            int monitor = Ready ? RL.GetCurrentMonitor() : -1;
            // Without a window the monitor is -1, which equals the initial marker, so the count
            // check is what forces the first build.
            if (monitor == listedForMonitor && resolutions.Count > 0) return resolutions;
            listedForMonitor = monitor;
            // Refilled in place, so a caller still holding the earlier list sees the new contents.
            resolutions.Clear();
            var current = CurrentResolution;
            foreach (var (w, h) in CommonSizes)
                if (w <= current.Width && h <= current.Height && (w, h) != (current.Width, current.Height))
                    resolutions.Add(new Resolution(w, h, current.RefreshRate));
            resolutions.Add(current);
            return resolutions;
        }
    }

    public bool FullScreen
    {
        get => Ready && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            // Raylib offers a toggle here, so setting the current value again must return early or
            // it would flip the mode.
            if (!Ready || value == FullScreen) return;
            RL.ToggleBorderlessWindowed();
        }
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (!Ready) return;
        // Leaves full screen before resizing and enters it after, so the size is applied to the
        // ordinary window.
        if (FullScreen && !fullScreen) FullScreen = false;
        RL.SetWindowSize(width, height);
        if (fullScreen) FullScreen = true;
    }

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            ApplyFrameRate();
        }
    }

    public int VSyncCount
    {
        get => vSyncCount;
        set
        {
            vSyncCount = value;
            if (!Ready) return;
            if (value > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>-1 leaves pacing to vertical sync, capped at 60 frames a second so a display that ignores it is not flooded.</summary>
    /// <summary>Frames as fast as the machine draws them, whatever the game asks (measurements).</summary>
    internal bool Uncapped;

    /// <summary>
    /// Zero lifts Raylib's limit. Changing Uncapped has no effect until this runs again.
    /// </summary>
    internal void ApplyFrameRate() => RL.SetTargetFPS(Uncapped ? 0 : targetFrameRate > 0 ? targetFrameRate : 60);
}

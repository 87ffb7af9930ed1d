using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Kavel.Engine.Raylib;

using Image = Raylib_cs.Image;

/// <summary>
/// The window host: opens a resizable Raylib window and runs the frame loop in it, one step per
/// displayed frame with the measured frame time, drawing the draw list through the main camera at the
/// loop's drawing step. The window opens at the largest 16:9 size that fits 80% of its monitor (unless a
/// size is given); F11 or Alt+Enter switch between window and full screen. Closing the window ends the
/// run. It needs a display (a virtual one will do) and never a sound device.
/// </summary>
public sealed class RaylibHost : IFrameRenderer
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string DefaultTitle = "Kavel";

    readonly RaylibPainter painter = new();
    readonly RaylibScreen screen = new();
    readonly FilterChain filters = new();
    readonly int? width, height;
    readonly string title;
    bool open, rendered, captureThisFrame, closeRequested;
    string? screenshotError;
    Image? captured;
    readonly List<string> queuedShots = new();
    RaylibAudioOutput? audio;

    /// <summary>
    /// Starts a fresh run (all engine state reset); the window opens with <see cref="Open"/>, at
    /// <paramref name="width"/> x <paramref name="height"/> when given, else sized to its monitor.
    /// </summary>
    public RaylibHost(IInputSource? input = null, int? width = null, int? height = null, string title = DefaultTitle)
    {
        EngineRuntime.Reset();
        this.width = width;
        this.height = height;
        this.title = title;
        Loop = new FrameLoop(input ?? new RaylibInput(), this);
    }

    public FrameLoop Loop { get; }

    public RaylibPainter Painter => painter;

    /// <summary>Painted after the world each frame, in screen pixels (overlays such as UI canvases).</summary>
    public Action<RaylibPainter>? DrawOverlay { get; set; }

    /// <summary>Draws frames as fast as it can, with no frame-rate cap or vertical sync (measurements); set before <see cref="Open"/>.</summary>
    public bool Uncapped
    {
        get => screen.Uncapped;
        set => screen.Uncapped = value;
    }

    /// <summary>Frames shown so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Saves the next drawn frame as PNG at <paramref name="path"/> (several may wait for the same frame).</summary>
    public void QueueScreenshot(string path) => queuedShots.Add(path);

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Called at the start of every frame of <see cref="Run"/>, before the loop steps (scripted window runs).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Why the last screenshot was not saved; null when none failed.</summary>
    public string? ScreenshotError => screenshotError;

    /// <summary>Opens the window; false (logged) when there is no display to open it on.</summary>
    public bool Open()
    {
        if (open) return true;
        // A desktop window: keys and the mouse until a finger touches the screen.
        Device.HasTouchScreen = false;
        if (!DisplayReachable(out string why))
        {
            Log.Error($"The window could not be opened: {why}");
            return false;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        unsafe { RL.SetTraceLogCallback(&OpeningLog); }
        if (Screen.VSyncCount > 0 && !Uncapped) flags |= ConfigFlags.VSyncHint;
        // Opened hidden at the default size, then sized to its monitor (known only once the window library runs) and shown.
        RL.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        RL.InitWindow(width ?? DefaultWidth, height ?? DefaultHeight, title);
        unsafe { RL.SetTraceLogCallback(null); }
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?)");
            return false;
        }
        open = true;
        if (width is null || height is null)
        {
            int monitor = RL.GetCurrentMonitor();
            int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
            var (w, h) = WindowSizeFor(mw, mh);
            RL.SetWindowSize(w, h);
            var at = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
        }
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape belongs to the game (back, pause), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        screen.TargetFrameRate = Screen.TargetFrameRate;
        Screen.Backend = screen;
        // Without a sound device the output logs once and stays silent, so the game runs anyway.
        audio = new RaylibAudioOutput();
        AudioSystem.Output = audio;
        filters.Open();
        Log.Info($"Window open: {RL.GetScreenWidth()}x{RL.GetScreenHeight()}");
        return true;
    }

    /// <summary>
    /// Runs frames until the window is closed, <see cref="RequestClose"/> is called or
    /// <paramref name="maxFrames"/> have run; with <paramref name="screenshotPath"/> the last frame is
    /// saved there as PNG. Returns 0, or 1 when the window could not open or the screenshot failed.
    /// </summary>
    public int Run(int? maxFrames = null, string? screenshotPath = null)
    {
        // A screenshot that cannot be written fails now, not after every frame has run.
        if (screenshotPath is not null && !CanWriteScreenshot(screenshotPath)) return 1;
        if (!Open()) return 1;
        var clock = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (!closeRequested && !RL.WindowShouldClose() && !Application.QuitRequested)
            {
                if (maxFrames is int limit && FramesRun >= limit) break;
                BeforeFrame?.Invoke();
                double now = clock.Elapsed.TotalSeconds;
                // The first frame has no previous one to measure from.
                float dt = FramesRun == 0 ? 1f / 60f : (float)(now - last);
                last = now;
                // The keys of the frame before, as the game saw them: each press switches once.
                if (WindowKeys.FullScreenAsked()) ToggleFullScreen();
                captureThisFrame = screenshotPath is not null && maxFrames == FramesRun + 1;
                rendered = false;
                Loop.Step(dt);
                if (!rendered)
                {
                    // Nothing drew this frame (the loop's renderer was swapped): still present one, which also pumps the window's events.
                    RL.BeginDrawing();
                    RL.EndDrawing();
                }
                FramesRun++;
                if (captureThisFrame) break;
            }
            if (screenshotPath is not null && !captureThisFrame)
            {
                // Closed before the planned last frame: draw the state once more and save that.
                captureThisFrame = true;
                Render();
            }
            if (screenshotPath is not null)
            {
                SavePendingScreenshot(screenshotPath);
                if (screenshotError is not null) return 1;
            }
            return 0;
        }
        finally
        {
            Close();
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds for a driver that keeps its own clock (a scripted
    /// window run); with <paramref name="screenshotPath"/> that frame is saved as PNG. The window must be
    /// open. False when it is not, or the screenshot failed.
    /// </summary>
    public bool StepFrame(float dt, string? screenshotPath = null)
    {
        if (!open) return false;
        captureThisFrame = screenshotPath is not null;
        rendered = false;
        Loop.Step(dt);
        if (!rendered)
        {
            if (captureThisFrame) Render();
            else
            {
                RL.BeginDrawing();
                RL.EndDrawing();
            }
        }
        FramesRun++;
        captureThisFrame = false;
        if (screenshotPath is null) return true;
        screenshotError = null;
        SavePendingScreenshot(screenshotPath);
        return screenshotError is null;
    }

    /// <summary>Closes the window opened for <see cref="StepFrame"/>.</summary>
    public void Shut() => Close();

    /// <summary>Frame step 10: the world through the main camera and its screen filters, then overlays.</summary>
    public void Render()
    {
        rendered = true;
        RL.BeginDrawing();
        try
        {
            // Mirrored objects turn their triangles over; they are drawn, not culled.
            Rlgl.DisableBackfaceCulling();
            var list = DrawList.Refresh();
            var camera = list.Camera;
            // A window narrower than the game's narrowest screen shows the view between black bars.
            int top = Screen.ViewTop, viewWidth = Screen.Width, viewHeight = Screen.Height;
            bool boxed = top > 0 || viewHeight < Screen.WindowHeight;
            var black = new RColor(0, 0, 0, 255);
            var background = camera is null ? black : ToRaylib(camera.BackgroundColor);
            if (boxed) RL.ClearBackground(black);
            bool filtered = camera is not null && filters.Begin(camera, camera.PixelWidth, camera.PixelHeight);
            if (filtered || !boxed) RL.ClearBackground(background);
            else RL.DrawRectangle(0, top, viewWidth, viewHeight, background);
            var offset = new Camera2D(new System.Numerics.Vector2(0f, top), System.Numerics.Vector2.Zero, 0f, 1f);
            // The view's pixels start below the upper bar (inside the filters' texture they start at 0).
            if (boxed && !filtered) RL.BeginMode2D(offset);
            if (camera is not null)
            {
                painter.SetView(camera);
                list.Paint(painter);
            }
            if (filtered)
            {
                filters.End(top);
                if (boxed) RL.BeginMode2D(offset);
            }
            painter.SetScreenView();
            DrawOverlay?.Invoke(painter);
            VideoPanels.Paint(painter, viewWidth, viewHeight);
            if (boxed)
            {
                RL.EndMode2D();
                // What lies beyond the view's edges stays under the bars.
                RL.DrawRectangle(0, 0, viewWidth, top, black);
                RL.DrawRectangle(0, top + viewHeight, viewWidth, Screen.WindowHeight - top - viewHeight, black);
            }
            if (captureThisFrame || queuedShots.Count > 0) Capture();
        }
        finally
        {
            RL.EndDrawing();
        }
        if (queuedShots.Count > 0 && captured is { } shot)
        {
            foreach (var path in queuedShots) SaveImage(shot, path);
            queuedShots.Clear();
            if (!captureThisFrame)
            {
                RL.UnloadImage(shot);
                captured = null;
            }
        }
    }

    /// <summary>
    /// The window's size on a monitor of <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>:
    /// the largest 16:9 size within 80% of it, and at least 1280x720 where the monitor holds that. With
    /// no monitor size known (0) the default size.
    /// </summary>
    public static (int Width, int Height) WindowSizeFor(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (DefaultWidth, DefaultHeight);
        int w = (int)MathF.Min(monitorWidth * 0.8f, monitorHeight * 0.8f * 16f / 9f);
        if (w < DefaultWidth && monitorWidth >= DefaultWidth && monitorHeight >= DefaultHeight) return (DefaultWidth, DefaultHeight);
        // Even sizes keep the 16:9 view's pixels whole.
        w &= ~1;
        return (w, w * 9 / 16);
    }

    /// <summary>A borderless window over the whole monitor and back; the screen's mode is left as it is.</summary>
    void ToggleFullScreen()
    {
        // The window's new size is known only after its events: log the size it takes.
        bool toFullScreen = !RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (toFullScreen) windowedSize = (RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.ToggleBorderlessWindowed();
        int monitor = RL.GetCurrentMonitor();
        Log.Info(toFullScreen
            ? $"Full screen: {RL.GetMonitorWidth(monitor)}x{RL.GetMonitorHeight(monitor)}"
            : $"Windowed: {windowedSize.Width}x{windowedSize.Height}");
    }

    (int Width, int Height) windowedSize;

    static RColor ToRaylib(in Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), (byte)255);

    void Capture()
    {
        // Read the back buffer before it is presented; what is still batched must reach it first.
        Rlgl.DrawRenderBatchActive();
        if (captured is { } old) RL.UnloadImage(old);
        captured = RL.LoadImageFromScreen();
    }

    /// <summary>
    /// Whether a screenshot can be saved at <paramref name="path"/>: its folder is made when missing and a
    /// file is tried there. Logs why not.
    /// </summary>
    public static bool CanWriteScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new IOException("it is a folder");
            string folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.probe");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} cannot be written: {e.Message}");
            return false;
        }
    }

    void SavePendingScreenshot(string path)
    {
        if (captured is not { } image)
        {
            screenshotError = "no frame was drawn";
            Log.Error($"Screenshot {path} not saved: {screenshotError}");
            return;
        }
        try { SaveImage(image, path); }
        finally
        {
            RL.UnloadImage(image);
            captured = null;
        }
    }

    void SaveImage(Image image, string path)
    {
        string full = Path.GetFullPath(path);
        // Written beside the target and renamed, so a reader never sees half a file; the extension
        // stays last because it picks the format.
        string temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!RL.ExportImage(image, temp)) throw new IOException("the image could not be written");
            File.Move(temp, full, overwrite: true);
            Log.Info($"Screenshot saved: {full} ({image.Width}x{image.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            screenshotError = e.Message;
            Log.Error($"Screenshot {full} not saved: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { }
        }
    }

    void Close()
    {
        if (captured is { } image)
        {
            RL.UnloadImage(image);
            captured = null;
        }
        if (!open) return;
        open = false;
        audio?.Dispose();
        audio = null;
        painter.ReleaseFonts();
        filters.Dispose();
        Screen.Backend = new HeadlessScreen { Width = RL.GetScreenWidth(), Height = RL.GetScreenHeight() };
        RL.CloseWindow();
    }

    static string? lastWindowLibraryError;

    /// <summary>
    /// Raylib's messages while the window opens, into the log. The window library can still fail after the
    /// display was reached (the display went away in between): Raylib then goes on with no window and
    /// crashes the process, so that failure ends the run here, with its message and exit code 1, as a
    /// missing display does.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static unsafe void OpeningLog(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = Logging.GetLogMessage((nint)text, (nint)args); }
        catch (Exception) { return; }
        OnOpeningMessage(level, message);
    }

    /// <summary>How a failed opening ends the run; tests put their own here, as they cannot make the window library fail on cue.</summary>
    internal static Action<int> ExitRun = Environment.Exit;

    /// <summary>One of Raylib's messages while the window opens (see <see cref="OpeningLog"/>).</summary>
    internal static void OnOpeningMessage(int level, string message)
    {
        if (message.StartsWith("GLFW: Error", StringComparison.Ordinal)) lastWindowLibraryError = message;
        if (message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal))
        {
            Log.Error($"The window could not be opened: {lastWindowLibraryError ?? message}");
            lastWindowLibraryError = null;
            ExitRun(1);
            return;
        }
        if (level >= (int)TraceLogLevel.Error) Log.Error("Raylib: " + message);
        else if (level >= (int)TraceLogLevel.Warning) Log.Warning("Raylib: " + message);
    }

    /// <summary>
    /// Raylib's window library crashes the process when it finds no display, so on Linux the X display is
    /// tried first (a virtual one from xvfb-run will do).
    /// </summary>
    static unsafe bool DisplayReachable(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (display.Length == 0)
        {
            why = "no display (DISPLAY is not set; xvfb-run gives a virtual one)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            why = "libX11 is not installed";
            return false;
        }
        // Left loaded: the window library loads it again straight away.
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openFn)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeFn))
        {
            why = "libX11 lacks XOpenDisplay";
            return false;
        }
        nint handle = ((delegate* unmanaged<nint, nint>)openFn)(0);
        if (handle == 0)
        {
            why = $"the display '{display}' cannot be opened";
            return false;
        }
        try { return GlxReachable(handle, display, out why); }
        finally { ((delegate* unmanaged<nint, int>)closeFn)(handle); }
    }

    /// <summary>
    /// The window library also crashes on a display without OpenGL (an X server without its GLX
    /// extension), so that is asked before: GLX 1.3 or later, as the window library needs.
    /// </summary>
    static unsafe bool GlxReachable(nint display, string name, out string why)
    {
        why = "";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
        {
            why = "OpenGL is not installed (libGL.so.1; Debian: apt-get install libgl1 libglx-mesa0)";
            return false;
        }
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryFn)
            || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var versionFn))
        {
            why = "libGL lacks the GLX functions";
            return false;
        }
        int error, ev, major, minor;
        if (((delegate* unmanaged<nint, int*, int*, int>)queryFn)(display, &error, &ev) == 0)
        {
            why = $"the display '{name}' has no OpenGL (its X server lacks the GLX extension; Xvfb has it unless started with -extension GLX)";
            return false;
        }
        if (((delegate* unmanaged<nint, int*, int*, int>)versionFn)(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
        {
            why = $"the display '{name}' offers OpenGL through GLX {major}.{minor}; 1.3 or later is needed";
            return false;
        }
        return true;
    }

}

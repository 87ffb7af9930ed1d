using System.Diagnostics;
using System.Runtime.InteropServices;
using Kavel.Engine;
using Kavel.Engine.Raylib;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Screens;

/// <summary>A fact that needs a display: the one in DISPLAY, or a virtual one from Xvfb; skipped with the reason otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.Available(out string why)) Skip = why;
    }
}

/// <summary>The display a window test draws on: the session's own, or an Xvfb server started for the test and stopped after it.</summary>
sealed class VirtualDisplay : IDisposable
{
    // The window library reads the process's own environment, which .NET's setter leaves alone on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNative([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetNative([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    // SIGTERM lets the server remove its lock and socket files.
    [DllImport("libc", EntryPoint = "kill")]
    static extern int Signal(int pid, int signal);

    readonly Process? server;
    readonly string? previous;

    public static bool Available(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (FindOnPath("Xvfb") is not null) return true;
        why = "No display for the window test: DISPLAY is not set and Xvfb is not installed (Debian: apt-get install xvfb)";
        return false;
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    public VirtualDisplay(int width, int height)
    {
        previous = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(previous)) return;
        // A display number no other server holds.
        int number = Enumerable.Range(140, 60).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        server = Process.Start(new ProcessStartInfo(FindOnPath("Xvfb")!, $":{number} -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        });
        var watch = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}") && watch.Elapsed.TotalSeconds < 5 && !server!.HasExited) Thread.Sleep(20);
        Environment.SetEnvironmentVariable("DISPLAY", ":" + number);
        SetNative("DISPLAY", ":" + number, 1);
    }

    public void Dispose()
    {
        if (server is null) return;
        Environment.SetEnvironmentVariable("DISPLAY", previous);
        UnsetNative("DISPLAY");
        if (!server.HasExited) Signal(server.Id, 15);
        if (!server.WaitForExit(2000)) server.Kill();
        server.Dispose();
    }
}

/// <summary>The pause menu and the end screen drawn in a real window, saved as screenshots.</summary>
public class WindowScreenshotTests(ITestOutputHelper output)
{
    const float Step = 1f / 60f;

    static string ShotFolder()
    {
        string dir = Environment.GetEnvironmentVariable("KAVEL_SCREENSHOT_DIR") ?? Path.Combine(Path.GetTempPath(), "kavel-window-shots");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A PNG that is more than one flat colour compresses to more than a few kilobytes.</summary>
    static void AssertDrawn(string path) => Assert.True(new FileInfo(path).Length > 20_000, $"{path} looks empty");

    [WindowFact]
    public void The_pause_menu_and_the_end_screen_are_drawn_in_the_window()
    {
        using var display = new VirtualDisplay(1920, 1080);
        var input = new ScriptedInput();
        var host = new RaylibHost(input, width: 1920, height: 1080);
        RaylibUi.Attach(host);
        Log.ClearEntries();
        Rng.Seed(1);
        DataFolder.Path = Directory.CreateTempSubdirectory("kavel-window-").FullName;
        GameSetup.ResetClassValues();
        GameSetup.Register();
        Assert.True(SceneManager.LoadNow("Level_1.1"));
        string pauseShot = Path.Combine(ShotFolder(), "pause.png");
        string endShot = Path.Combine(ShotFolder(), "end-screen.png");
        foreach (var shot in (string[])[pauseShot, endShot]) File.Delete(shot);

        var script = Script(host, input, pauseShot, endShot);
        host.BeforeFrame = () =>
        {
            if (!script.MoveNext()) host.RequestClose();
        };
        Assert.Equal(0, host.Run(maxFrames: 600));
        foreach (var e in Log.Entries.Where(e => e.Level == LogLevel.Error)) output.WriteLine(e.Message);
        Assert.Null(host.ScreenshotError);
        AssertDrawn(pauseShot);
        AssertDrawn(endShot);
        output.WriteLine($"Screenshots: {pauseShot}, {endShot}");
    }

    /// <summary>
    /// One step per window frame. The stretches of play between the pictures run without drawing, at the
    /// headless pace, so the test stays fast; the window draws the frames that are saved.
    /// </summary>
    static IEnumerator<bool> Script(RaylibHost host, ScriptedInput input, string pauseShot, string endShot)
    {
        var offscreen = new HeadlessRenderer();
        void Play(int frames)
        {
            host.Loop.Renderer = offscreen;
            for (int i = 0; i < frames; i++) host.Loop.Step(Step);
            host.Loop.Renderer = host;
        }

        Play(120);
        input.Press(Key.Escape);
        yield return true;
        input.Release(Key.Escape);
        yield return true;
        Assert.Equal(Pause.State.Main, ScreenFixture.Pause.currentState);
        yield return true;
        host.ScreenshotNextFrame(pauseShot);
        yield return true;

        input.Press(Key.Escape);
        yield return true;
        input.Release(Key.Escape);
        yield return true;
        var end = ScreenFixture.EndMenu;
        end.Enabled = true;
        yield return true;
        for (int i = 0; i < 60 && !end.ButtonsEnabled; i++) Play(30);
        Assert.True(end.ButtonsEnabled);
        Play(90);
        yield return true;
        host.ScreenshotNextFrame(endShot);
        yield return true;

        // The restart shows the objectives card; a key ends it; a death brings the retry panel.
        end.StartRoutine(end.OnClickButton("Restart"));
        Play(80);
        yield return true;
        Play(30);
        Assert.True(ScreenFixture.Loading.objectivePause);
        host.ScreenshotNextFrame(Path.Combine(ShotFolder(), "objectives-card.png"));
        yield return true;
        input.Press(Key.Space);
        yield return true;
        input.Release(Key.Space);
        Play(120);
        ScreenFixture.Die();
        Play(40);
        Assert.True(ScreenFixture.RetryPanel!.ActiveSelf);
        host.ScreenshotNextFrame(Path.Combine(ShotFolder(), "retry.png"));
        yield return true;
    }
}

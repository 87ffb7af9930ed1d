using System.Diagnostics;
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
    readonly Process? server;

    public string Name { get; } = Environment.GetEnvironmentVariable("DISPLAY") ?? "";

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
        if (!OperatingSystem.IsLinux() || Name.Length > 0) return;
        // A display number no other server holds.
        int number = Enumerable.Range(140, 60).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        server = Process.Start(new ProcessStartInfo(FindOnPath("Xvfb")!, $":{number} -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        });
        var watch = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}") && watch.Elapsed.TotalSeconds < 5 && !server!.HasExited) Thread.Sleep(20);
        Name = ":" + number;
    }

    public void Dispose()
    {
        if (server is null) return;
        // A plain stop lets the server remove its lock and socket files.
        if (!server.HasExited) Process.Start("kill", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))?.WaitForExit(2000);
        if (!server.WaitForExit(2000)) server.Kill();
        server.Dispose();
    }
}

/// <summary>The level's screens drawn in a real window by the game's screen tour, saved as screenshots.</summary>
public class WindowScreenshotTests(ITestOutputHelper output)
{
    /// <summary>A PNG that is more than one flat colour compresses to more than a few kilobytes.</summary>
    static void AssertDrawn(string path) => Assert.True(File.Exists(path) && new FileInfo(path).Length > 20_000, $"{path} is missing or looks empty");

    [WindowFact]
    public void The_pause_menu_the_end_screen_the_objectives_card_and_the_retry_panel_are_drawn_in_the_window()
    {
        using var display = new VirtualDisplay(1920, 1080);
        // Screenshots are kept only in a folder the caller names; the test's own folders go when it ends.
        string? keep = Environment.GetEnvironmentVariable("KAVEL_SCREENSHOT_DIR");
        string shots = keep ?? Directory.CreateTempSubdirectory("kavel-shots-").FullName;
        string data = Directory.CreateTempSubdirectory("kavel-window-").FullName;
        try
        {
            Tour(display, shots, data);
            output.WriteLine(keep is null ? "Set KAVEL_SCREENSHOT_DIR to keep the screenshots" : "Screenshots in " + shots);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            if (keep is null) Directory.Delete(shots, recursive: true);
        }
    }

    void Tour(VirtualDisplay display, string shots, string data)
    {
        foreach (var shot in ScreenTour.Shots) File.Delete(Path.Combine(shots, shot));

        // The window runs in a process of its own: the window library must not share the test's process.
        string game = typeof(ScreenTour).Assembly.Location;
        // The SDK names the host it runs under; a plain "dotnet" from the path otherwise.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } hostPath ? hostPath : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])["exec", game, "--tour", shots, "--data-dir", data]) start.ArgumentList.Add(arg);
        if (display.Name.Length > 0) start.Environment["DISPLAY"] = display.Name;
        using var run = Process.Start(start)!;
        var stdout = run.StandardOutput.ReadToEndAsync();
        var stderr = run.StandardError.ReadToEndAsync();
        bool ended = run.WaitForExit(60_000);
        if (!ended) run.Kill(entireProcessTree: true);
        string log = stdout.Result;
        output.WriteLine(log);
        Assert.True(ended, "the tour did not end within a minute");
        Assert.True(run.ExitCode == 0, $"the tour failed ({run.ExitCode}):\n{log}\n{stderr.Result}");
        foreach (var shot in ScreenTour.Shots) AssertDrawn(Path.Combine(shots, shot));
    }
}

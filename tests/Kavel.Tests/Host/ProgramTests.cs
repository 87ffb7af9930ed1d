/*
 * Checks how a run starts and how it ends when it cannot go on: the size of its window, the
 * options and paths it refuses, and a display it cannot draw on. Some tests call Program.Main or
 * RaylibHost inside the test process and read the exit code and the log; the OpenGL test starts
 * the built game as a process of its own, found through GameDll and OnPath. Log and
 * RaylibHost.ExitRun are static, so what one test leaves there is seen by the next. Tests that
 * need files work in a fresh temporary folder and delete it in a finally block.
 */
using System.Diagnostics;
using Kavel.Engine;
using Kavel.Engine.Raylib;

namespace Kavel.Game.Tests.Host;

public class ProgramTests
{
    /// <summary>
    /// The expected sizes can be checked by hand. For 3840x1600, 80% is 3072x1280, and a height of
    /// 1280 allows a 16:9 width of 2275.6; the expected width is the even 2274, and 2274 * 9 / 16 =
    /// 1279.1 gives 1279. For 1024x768, 80% of the width is 819.2, which gives 818 and 460 the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(2560, 1440, 2048, 1152)]
    [InlineData(3840, 1600, 2274, 1279)]   // wide: the height bounds it
    [InlineData(1366, 768, 1280, 720)]     // 80% would be smaller than the least size the monitor holds
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1024, 768, 818, 460)]      // a monitor below 1280x720 gets 80% of it
    [InlineData(0, 0, 1280, 720)]          // no monitor size known
    public void The_window_opens_at_the_largest_16_9_size_within_80_percent_of_the_monitor(int mw, int mh, int w, int h) =>
        Assert.Equal((w, h), RaylibHost.WindowSizeFor(mw, mh));

    /// <summary>
    /// Feeds the message handler by hand, so no display is needed. The first GLFW warning only
    /// carries the cause and must not end the run; the second one ends it, and the logged error has
    /// to quote the first.
    /// </summary>
    [Fact]
    public void A_window_library_that_cannot_reach_the_display_ends_the_run_with_its_message_and_exit_code_1()
    {
        int? exit = null;
        var before = RaylibHost.ExitRun;
        // ExitRun is swapped for a lambda that stores the code, so the exit is observed while the
        // test process lives on. The finally block puts the old delegate back for later tests.
        RaylibHost.ExitRun = code => exit = code;
        try
        {
            Log.ClearEntries();
            // The messages the window library gives when the display goes away after it was checked.
            RaylibHost.OnOpeningMessage((int)Raylib_cs.TraceLogLevel.Warning, "GLFW: Error: 65544 Description: X11: Failed to open display :99");
            Assert.Null(exit);
            RaylibHost.OnOpeningMessage((int)Raylib_cs.TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW");
            Assert.Equal(1, exit);
            // The text is that of the earlier message, not of the one that ended the run, so the
            // handler has to remember it between calls.
            Assert.True(Log.Contains("The window could not be opened: GLFW: Error: 65544 Description: X11: Failed to open display :99", LogLevel.Error));

            // Other messages go to the log at their level and end nothing.
            exit = null;
            RaylibHost.OnOpeningMessage((int)Raylib_cs.TraceLogLevel.Warning, "TEXTURE: odd size");
            Assert.Null(exit);
            Assert.True(Log.Contains("Raylib: TEXTURE: odd size", LogLevel.Warning));
        }
        finally { RaylibHost.ExitRun = before; }
    }

    /// <summary>
    /// A path below an ordinary file can never become a folder, which makes the screenshot
    /// unwritable whatever rights the user has.
    /// </summary>
    [Fact]
    public void An_unwritable_screenshot_fails_before_the_window_opens_and_a_writable_one_leaves_nothing_behind()
    {
        var folder = Directory.CreateTempSubdirectory("kavel-shot-").FullName;
        try
        {
            // A file where the screenshot's folder should be.
            var blocker = Path.Combine(folder, "file");
            File.WriteAllText(blocker, "");
            var bad = Path.Combine(blocker, "shot.png");
            Log.ClearEntries();
            int code = Program.Main(["--scene", "Level_1.1", "--frames", "600", "--screenshot", bad, "--data-dir", Path.Combine(folder, "data")]);
            Assert.Equal(1, code);
            Assert.True(Log.Contains($"Screenshot {bad} cannot be written", LogLevel.Error));
            // Exit code 1 is also what a failed window gives, so the log is checked to tell the
            // two causes apart.
            Assert.False(Log.Contains("window could not be opened", LogLevel.Error), "no window was tried");

            var good = Path.Combine(folder, "new", "shot.png");
            Assert.True(RaylibHost.CanWriteScreenshot(good));
            // GetFiles throws when the folder is missing, so this line proves two things: the
            // check created "new", and it left no trial file in it.
            Assert.Empty(Directory.GetFiles(Path.Combine(folder, "new")));
            Assert.False(RaylibHost.CanWriteScreenshot(folder));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Each refused row pairs arguments with a piece of the message that must name the cause. The
    /// parser is asked first and then Main, which has to turn the same refusal into exit code 2,
    /// where an unwritable screenshot gives 1.
    /// </summary>
    [Fact]
    public void Screenshot_folders_that_cannot_be_made_and_filter_shots_without_a_level_are_refused_before_the_first_frame()
    {
        var folder = Directory.CreateTempSubdirectory("kavel-options-").FullName;
        try
        {
            var file = Path.Combine(folder, "taken");
            File.WriteAllText(file, "");
            (string[] args, string named)[] refused =
            [
                (["--tour", file], "'" + file + "' is a file"),
                (["--scene", "Level_1.1", "--filter-shots", file], "'" + file + "' is a file"),
                (["--filter-shots", Path.Combine(folder, "shots")], "give a level scene"),
                (["--scene", "Menu", "--filter-shots", Path.Combine(folder, "shots")], "not 'Menu'"),
                (["--tour", Path.Combine(file, "below")], "cannot be made"),
            ];
            foreach (var (args, named) in refused)
            {
                Assert.False(Program.Options.TryParse(args, out _, out var problem), string.Join(" ", args));
                Assert.Contains(named, problem);
                Assert.Equal(2, Program.Main(args));
            }
            // The same "shots" path was refused above only for its scene, so accepting it with
            // Level_1.1 shows that the folder was not the problem.
            Assert.True(Program.Options.TryParse(["--scene", "Level_1.1", "--filter-shots", Path.Combine(folder, "shots")], out var ok, out _));
            Assert.Equal(Path.Combine(folder, "shots"), ok.FilterShots);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// An unusable data folder is reported but does not stop the run: both runs end with 0. The log
    /// is not cleared between them here, so the second check also depends on the second run
    /// starting without the first one's entries.
    /// </summary>
    [Fact]
    public void A_data_folder_that_cannot_be_written_is_reported_once_at_the_start()
    {
        var folder = Directory.CreateTempSubdirectory("kavel-data-").FullName;
        try
        {
            var file = Path.Combine(folder, "file");
            File.WriteAllText(file, "");
            Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--scene", "Menu", "--data-dir", file]));
            var said = Log.Entries.Where(e => e.Message.Contains("progress will not be saved", StringComparison.Ordinal)).ToList();
            Assert.Equal(LogLevel.Error, Assert.Single(said).Level);
            Assert.Contains(file, said[0].Message);

            Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--scene", "Menu", "--data-dir", Path.Combine(folder, "data")]));
            Assert.False(Log.Contains("progress will not be saved"));
            // The folder has to exist by now or GetFiles throws, and the file that tried out
            // writing must be gone.
            Assert.Empty(Directory.GetFiles(Path.Combine(folder, "data"), ".write-probe-*"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>The game as built beside these tests (same configuration), to run in a process of its own; null when there is none.</summary>
    static string? GameDll()
    {
        // The last two folders of the test's own output path name the framework and the
        // configuration: bin/Release/net10.0 gives "net10.0" and "Release". The game's folder with
        // the same pair is tried first, then the fixed Debug and Release ones, so a build of
        // another configuration can be picked when the matching one is absent.
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testBin.Name, configuration = testBin.Parent?.Name ?? "Debug";
        var bin = Path.Combine(GameFixture.RepositoryRoot, "src", "Kavel", "bin");
        return new[] { Path.Combine(bin, configuration, framework), Path.Combine(bin, "Debug", "net10.0"), Path.Combine(bin, "Release", "net10.0") }
            .Select(dir => Path.Combine(dir, "Kavel.dll"))
            .FirstOrDefault(dll => File.Exists(dll) && File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")));
    }

    /// <summary>
    /// Gives the first match in PATH order, or null. An empty PATH entry combines to the bare
    /// program name, which is looked up in the current directory.
    /// </summary>
    static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    [Fact]
    public void A_display_without_OpenGL_ends_the_window_run_with_a_clear_message_not_a_crash()
    {
        // Needs an X server to start without its GLX extension; machines without Xvfb skip this.
        if (!OperatingSystem.IsLinux() || OnPath("Xvfb") is not { } xvfb || GameDll() is not { } gameDll) return;
        // Spreads test processes over displays 200 to 899, so that two running at once seldom
        // collide: process 12345 takes 200 + 445 = 645.
        int number = 200 + Environment.ProcessId % 700;
        var folder = Directory.CreateTempSubdirectory("kavel-noglx-").FullName;
        using var server = Process.Start(new ProcessStartInfo(xvfb, $":{number} -extension GLX -screen 0 640x480x24 -nolisten tcp")
        {
            RedirectStandardError = true, RedirectStandardOutput = true,
        })!;
        try
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            // The socket appears once the server is listening. The wait is at most 100 * 50 ms = 5
            // s and ends early if the server exits.
            for (int i = 0; i < 100 && !File.Exists(socket) && !server.HasExited; i++) Thread.Sleep(50);
            if (server.HasExited) return; // the display number was taken; nothing to learn here

            var run = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in (string[])[gameDll, "--frames", "1", "--data-dir", folder]) run.ArgumentList.Add(a);
            run.Environment["DISPLAY"] = $":{number}";
            using var game = Process.Start(run)!;
            // Reading to the end blocks until the game closes the stream, so the whole message is
            // there before the exit code is checked.
            string errors = game.StandardError.ReadToEnd();
            game.StandardOutput.ReadToEnd();
            Assert.True(game.WaitForExit(60_000));
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("has no OpenGL", errors);
            Assert.Contains("has no OpenGL", File.ReadAllText(Path.Combine(folder, "kavel.log")));
        }
        finally
        {
            // Asked to end, so the server removes its lock file and socket itself.
            if (!server.HasExited) Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            // The server must be gone before the test returns; it is killed only if it ignores the
            // request for 5 s.
            if (!server.WaitForExit(5000)) server.Kill();
            Directory.Delete(folder, recursive: true);
        }
    }
}

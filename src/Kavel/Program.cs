/*
 * Turns the command line into one run of the game and its exit code. The options are parsed and
 * cross-checked in full before anything starts, and the run then goes down one of two paths,
 * headless or windowed. Both paths follow the same order: a log sink first, then the data folder
 * check, the registration of scenes, the check of the scene's name, the values a level or story
 * reads at its start, the scene load, and last the demo powers, which need the loaded scene. A
 * screen tour leaves the windowed path before that load and takes over the host itself.
 */
using System.Globalization;
using Kavel.Engine;
using Kavel.Engine.Raylib;

namespace Kavel.Game;

public static class Program
{
    /// <summary>
    /// Printed to standard output for --help and to the error stream after a bad option. The switch
    /// in TryParse is separate from this text, so an option added or changed there has to be
    /// changed here by hand. The raw string drops the indentation of its closing quotes, so no line
    /// of text may start further left than they do.
    /// </summary>
    public const string Usage = """
        Usage: Kavel [options]
          --scene NAME       start in scene NAME (default: Start)
          --headless         run without a window or sound (needs --frames)
          --frames N         stop after N frames
          --screenshot FILE  save the last frame as PNG (window runs)
          --filter-shots DIR save one screenshot per screen filter of the main camera
                             into DIR, then quit (window runs)
          --data-dir DIR     keep preferences, stores and the log in DIR
          --seed N           seed the random source
          --window WxH       open the window at W by H pixels (for example 1280x1024 or 1680x720)
          --stage N          start a level scene at its stage N ("Story": 1 intro, 2 outro, 3 credits)
          --tour DIR         walk through the level's screens in a window, saving a screenshot of each in DIR
          --powers LIST      own and equip powers in a level, e.g. TolvaHammer:2,TolvaRay,SuperHeiss:3
          --press LIST       press keys at frames, or hold a touch over frames, instead of the
                             keyboard and touch screen, e.g. touch@300-345,a@350
          --skip-tutorial    a new hero made for a level started directly has done the tutorial
          --trailer          the unattended demonstration build: after a while without input a
                             countdown and the trailer play (Ctrl+R starts it at once)
          --help             show this text
        """;

    /// <summary>0 on success, 1 when the window or screenshot failed, 2 for bad options or an unknown scene.</summary>
    public static int Main(string[] args)
    {
        // Bad options end the run here, before a host, a window or a log exists, which is why the
        // message goes straight to the console's error stream.
        if (!Options.TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    /// <summary>
    /// Runs a fixed number of frames without a window and returns 0, or 2 when the scene is unknown
    /// or does not load. Without --seed the seed is 1, so repeated runs start from the same random
    /// state, whereas a window run seeds from the clock.
    /// </summary>
    static int RunHeadless(Options o)
    {
        using var host = new HeadlessHost(seed: o.Seed ?? 1, dataFolder: o.DataDir);
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            // Comes after the console sink is added, since the report goes through the log.
            ReportUnwritableDataFolder();
            GameSetup.Register();
            // Needs the registration on the line before: scene names are looked up among the
            // registered scenes.
            if (!CheckScene(o.Scene)) return 2;
            // Set before the scene loads, because the level start takes the stage from this static
            // value; null leaves the choice to the scene.
            DirectLevelStart.RequestedStage = o.Stage;
            StoryStart(o);
            // The draw model is built every frame, as the window would, so a headless run exercises it too.
            host.Loop.Renderer = new HeadlessRenderer();
            DirectLevelStart.SkipTutorial = o.SkipTutorial;
            if (o.Trailer) FullscreenPlayer.Create();
            if (!host.LoadScene(o.Scene)) return 2;
            // Powers go in after the load because Apply looks for the scene's PM instance and logs
            // an error without one. The presses are queued next, and their frames count from the
            // first frame RunFrames plays.
            o.Demo.Apply();
            o.Demo.Schedule(host.Input);
            // The value is present: TryParse refuses --headless without --frames. With --frames 0
            // the scene is loaded and no frame is asked for.
            host.RunFrames(o.Frames!.Value);
            Log.Info($"Ran {o.Frames} frames headless in scene '{SceneManager.ActiveSceneName}'");
            return 0;
        }
        finally { Log.RemoveSink(console); }
    }

    /// <summary>
    /// Runs the game in a window and returns 2 for an unknown or unloadable scene, 1 when the
    /// screenshot cannot be written or the window does not open, and otherwise the result of the
    /// tour or of the host's loop.
    /// </summary>
    static int RunWindow(Options o)
    {
        // Has to come first, as the log file and the data folder check below both take their place
        // from this path.
        if (o.DataDir is not null) DataFolder.Path = o.DataDir;
        // A tour drives the game through its own scripted input, which then replaces any --press
        // script. Without either, the host is given null.
        var tourInput = o.Tour is null ? null : new ScriptedInput();
        var host = new RaylibHost(tourInput ?? o.Demo.Input(), o.WindowWidth, o.WindowHeight);
        RaylibUi.Attach(host);
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            try
            {
                // The log file is optional: when it cannot be opened, file stays null, a warning
                // goes to the console sink added above, and the run goes on.
                file = new FileLogSink(DataFolder.File("kavel.log"));
                Log.AddSink(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"No log file in {DataFolder.Path}: {e.Message}");
            }
            ReportUnwritableDataFolder();
            Rng.Seed(o.Seed ?? Environment.TickCount);
            GameSetup.Register();
            if (!CheckScene(o.Scene)) return 2;
            DirectLevelStart.RequestedStage = o.Stage;
            StoryStart(o);
            // Tested before the window opens, so a bad file name ends the run at once and not
            // after the last frame has been played.
            if (o.Screenshot is not null && !RaylibHost.CanWriteScreenshot(o.Screenshot)) return 1;
            if (!host.Open()) return 1;
            // tourInput is not null here, as it is made under this same condition. Returning at
            // this point means that --trailer, --powers, --skip-tutorial and --filter-shots have
            // no effect on a tour.
            if (o.Tour is not null) return ScreenTour.Run(host, tourInput!, o.Tour);
            DirectLevelStart.SkipTutorial = o.SkipTutorial;
            if (o.Trailer) FullscreenPlayer.Create();
            if (!SceneManager.LoadNow(o.Scene)) return 2;
            o.Demo.Apply();
            if (o.FilterShots is not null)
            {
                // The component gets the host's screenshot queue through this static hook, set
                // before the component is created. Its object is made after the scene load, when
                // the level's camera is there to shoot.
                FilterShots.Shoot = host.QueueScreenshot;
                new GameObject("FilterShots").AddComponent<FilterShots>().folder = o.FilterShots;
            }
            return host.Run(o.Frames, o.Screenshot);
        }
        finally
        {
            // Reached on every return above. The file sink is taken out of the log before it is
            // disposed, so that nothing logs to a closed file.
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    /// <summary>Said once at the start, so a player knows before playing, not only from a failed save later.</summary>
    static void ReportUnwritableDataFolder()
    {
        // A null from WriteProblem means the folder can be written. The run continues either way.
        if (DataFolder.WriteProblem() is { } problem)
            Log.Error($"The data folder {DataFolder.Path} cannot be written ({problem}); progress will not be saved");
    }

    /// <summary>Started in "Story", --stage picks the sequence: 1 the intro, 2 the outro, 3 the credits.</summary>
    static void StoryStart(Options o)
    {
        // Nothing changes unless the scene is "Story", a stage was given and saved data exists.
        // Both runs call this before loading the scene, so the number is in the slot when the
        // story starts.
        if (o.Scene == "Story" && o.Stage is { } story && SavedData.Current is { } data) data.slotFields.story = story;
    }

    /// <summary>
    /// Looks the name up before any load, so a typing error is answered with the sorted list of
    /// registered names. Callers turn false into exit code 2.
    /// </summary>
    static bool CheckScene(string name)
    {
        if (SceneManager.HasScene(name)) return true;
        var known = SceneManager.SceneNames.Order(StringComparer.Ordinal);
        Log.Error($"Unknown scene '{name}'; the scenes are: {string.Join(", ", known)}");
        return false;
    }

    /// <summary>
    /// The parsed command line. The fields hold their defaults until an option sets them, and null
    /// in a nullable field means the option was not given, which the run methods test for.
    /// </summary>
    internal sealed class Options
    {
        public bool Help, Headless, SkipTutorial, Trailer;
        public int? Frames, Seed, Stage, WindowWidth, WindowHeight;
        public string Scene = GameSetup.FirstScene;
        public string? Screenshot, DataDir, Tour, FilterShots;
        public readonly DemoScript Demo = new();

        /// <summary>
        /// Reads the arguments from left to right, then checks the combinations, and stops at the
        /// first problem with false and a message. When a single-value option is repeated the last
        /// one wins, while repeated --powers and --press lists add up in Demo.
        /// </summary>
        public static bool TryParse(string[] args, out Options options, out string problem)
        {
            options = new Options();
            problem = "";
            string? inline = null;
            for (int i = 0; i < args.Length; i++)
            {
                string arg = args[i];
                inline = null;
                int eq = arg.IndexOf('=');
                // Splits at the first equals sign, so "--scene=Start" becomes "--scene" with the
                // inline value "Start", and later equals signs stay in the value. The test for
                // more than 2 requires at least one letter of a name after the dashes.
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                {
                    inline = arg[(eq + 1)..];
                    arg = arg[..eq];
                }
                switch (arg)
                {
                    case "--help" or "-h":
                        options.Help = true;
                        break;
                    case "--headless":
                        options.Headless = true;
                        break;
                    case "--skip-tutorial":
                        options.SkipTutorial = true;
                        break;
                    case "--trailer":
                        options.Trailer = true;
                        break;
                    case "--frames":
                        // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" are
                        // refused and the number cannot be negative.
                        if (!Value(args, ref i, inline, out var frames) || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                            return Fail($"--frames needs a whole number of frames, 0 or more", out problem);
                        options.Frames = n;
                        break;
                    case "--window":
                        {
                            if (!Value(args, ref i, inline, out var size)) return Fail("--window needs a size such as 1280x720", out problem);
                            var parts = size.Split('x');
                            // "1280x720" splits into exactly two parts at the small x; "1280"
                            // gives one and "1x2x3" three, and both are refused. The range is
                            // tested here too, so width and height are set together or not at all.
                            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w is < 320 or > 16384 || h is < 200 or > 16384)
                                return Fail($"--window: '{size}' is not a size such as 1280x720 (320x200 to 16384x16384)", out problem);
                            (options.WindowWidth, options.WindowHeight) = (w, h);
                            break;
                        }
                    case "--seed":
                        // A seed may be negative, hence the leading sign. "--seed -5" works
                        // because Value takes the next argument whatever it starts with.
                        if (!Value(args, ref i, inline, out var seed) || !int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                            return Fail("--seed needs a whole number", out problem);
                        options.Seed = s;
                        break;
                    case "--stage":
                        if (!Value(args, ref i, inline, out var stage) || !int.TryParse(stage, NumberStyles.None, CultureInfo.InvariantCulture, out int st) || st < 1)
                            return Fail("--stage needs a stage number, 1 or more", out problem);
                        options.Stage = st;
                        break;
                    case "--scene":
                        if (!Value(args, ref i, inline, out var scene) || scene.Length == 0) return Fail("--scene needs a scene name", out problem);
                        options.Scene = scene;
                        break;
                    case "--screenshot":
                        if (!Value(args, ref i, inline, out var shot) || shot.Length == 0) return Fail("--screenshot needs a file name", out problem);
                        options.Screenshot = shot;
                        break;
                    case "--tour":
                        if (!Value(args, ref i, inline, out var tour) || tour.Length == 0) return Fail("--tour needs a folder for the screenshots", out problem);
                        options.Tour = tour;
                        break;
                    case "--filter-shots":
                        if (!Value(args, ref i, inline, out var shots) || shots.Length == 0) return Fail("--filter-shots needs a folder", out problem);
                        options.FilterShots = shots;
                        break;
                    case "--data-dir":
                        if (!Value(args, ref i, inline, out var dir) || dir.Length == 0) return Fail("--data-dir needs a folder", out problem);
                        options.DataDir = dir;
                        break;
                    case "--powers":
                        // When the value is missing, problem is still empty and the general
                        // message is used; when the list is bad, the parser has already filled
                        // problem, and that more exact message is kept.
                        if (!Value(args, ref i, inline, out var powers) || !DemoScript.TryParsePowers(powers, options.Demo, out problem)) return Fail(problem.Length > 0 ? problem : "--powers needs a list", out problem);
                        break;
                    case "--press":
                        if (!Value(args, ref i, inline, out var presses) || !DemoScript.TryParsePresses(presses, options.Demo, out problem)) return Fail(problem.Length > 0 ? problem : "--press needs a list", out problem);
                        break;
                    default:
                        // Quotes args[i] and not arg, so the user sees the argument as typed,
                        // including any "=value" part.
                        return Fail($"Unknown option '{args[i]}'", out problem);
                }
            }
            // Help skips the checks of combinations below, so "--headless --help" works without
            // --frames. An unknown option beside --help has already failed in the loop.
            if (options.Help) return true;
            if (options.Headless && options.Frames is null) return Fail("--headless needs --frames N", out problem);
            if (options.Headless && options.Screenshot is not null) return Fail("--screenshot needs a window; leave out --headless", out problem);
            if (options.Headless && options.Tour is not null) return Fail("--tour needs a window; leave out --headless", out problem);
            if (options.Headless && options.FilterShots is not null) return Fail("--filter-shots needs a window; leave out --headless", out problem);
            // Checked before the first frame: a folder that cannot be made would fail every frame, or end the run unhandled.
            if (options.Tour is not null && !OutputFolder("--tour", options.Tour, out problem)) return false;
            if (options.FilterShots is not null)
            {
                // Checked before OutputFolder, so a wrong scene is refused without leaving a new
                // folder behind.
                if (!options.Scene.StartsWith("Level_", StringComparison.Ordinal))
                    return Fail($"--filter-shots shoots a level's camera filters; give a level scene, e.g. --scene Level_1.1 (not '{options.Scene}')", out problem);
                if (!OutputFolder("--filter-shots", options.FilterShots, out problem)) return false;
            }
            return true;

        }

        /// <summary>The folder exists or can be made; a file in its place, or a place it cannot be made, is refused.</summary>
        static bool OutputFolder(string option, string folder, out string problem)
        {
            // Tested first to give a plainer message than the exception would. CreateDirectory
            // accepts a folder that already exists, so the same folder can be used again.
            if (File.Exists(folder)) return Fail($"{option}: '{folder}' is a file, not a folder for the screenshots", out problem);
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail($"{option}: the folder '{folder}' cannot be made: {e.Message}", out problem);
            }
            problem = "";
            return true;
        }

        /// <summary>
        /// Takes the inline value if there is one, else the next argument, moving i past it so that
        /// the loop does not read it as an option. An inline value may be empty, as in "--scene=",
        /// so callers that need text test its length.
        /// </summary>
        static bool Value(string[] args, ref int i, string? inline, out string value)
        {
            if (inline is not null) { value = inline; return true; }
            if (i + 1 < args.Length) { value = args[++i]; return true; }
            value = "";
            return false;
        }

        /// <summary>
        /// Always returns false, so a caller can set the message and give up in one return
        /// statement.
        /// </summary>
        static bool Fail(string message, out string problem)
        {
            problem = message;
            return false;
        }
    }
}

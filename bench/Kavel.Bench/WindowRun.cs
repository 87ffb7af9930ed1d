using System.Diagnostics;
using Kavel.Engine;
using Kavel.Engine.Raylib;
using Kavel.Game;

namespace Kavel.Bench;

/// <summary>
/// The window's drawing of Level_1.1 at 1920x1080 with no frame cap: frames per second over a number
/// of frames after a warm-up. Needs a display; under Xvfb:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kavel.Bench -- window [frames]
/// </summary>
public static class WindowRun
{
    public static int Report(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1200;
        const int warmUp = 120;
        var data = Directory.CreateTempSubdirectory("kavel-window-bench-").FullName;
        try
        {
            DataFolder.Path = data;
            var host = new RaylibHost(width: 1920, height: 1080) { Uncapped = true };
            RaylibUi.Attach(host);
            Log.AddSink(new ConsoleLogSink(LogLevel.Warning));
            GameSetup.Register();
            if (!host.Open()) return 1;
            if (!SceneManager.LoadNow("Level_1.1")) return 1;
            // Timed from the first frame after the warm-up to the last, at the end of each frame's drawing.
            var clock = new Stopwatch();
            int drawn = 0;
            long allocatedFrom = 0, allocatedTo = 0;
            var ui = host.DrawOverlay;
            host.DrawOverlay = painter =>
            {
                ui?.Invoke(painter);
                if (++drawn == warmUp)
                {
                    clock.Start();
                    allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
                }
                allocatedTo = GC.GetAllocatedBytesForCurrentThread();
            };
            if (host.Run(warmUp + frames) != 0) return 1;
            clock.Stop();
            double seconds = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"Level_1.1 drawn at 1920x1080, uncapped: {frames / seconds:F0} frames per second ({seconds * 1000 / frames:F2} ms a frame over {frames} frames), {(allocatedTo - allocatedFrom) / (double)frames:F0} B allocated a frame");
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}

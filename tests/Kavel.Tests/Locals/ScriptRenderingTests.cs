using System.Diagnostics;
using Kavel.Game.Tests.LevelCamera;
using RL = Raylib_cs.Raylib;

namespace Kavel.Game.Tests.Locals;

/// <summary>
/// Each script drawn by the game's window in the font its language uses: the game is started on its
/// text sheet on a device of that language (a first start, so the language is the device's and is
/// stored), and the screenshot's eight letter cells must all hold ink and all differ; a font that
/// lacks the letters draws the same stand-in glyph in each. The screenshots are kept to be looked at
/// when KAVEL_SCREENSHOT_DIR names a folder. Without a display the game runs under xvfb-run; with
/// neither the test is skipped.
/// </summary>
public class ScriptRenderingTests
{
    [WindowFact]
    public void Each_script_draws_its_glyphs_in_the_window()
    {
        string? keep = Environment.GetEnvironmentVariable("KAVEL_SCREENSHOT_DIR");
        var folder = keep ?? Directory.CreateTempSubdirectory("kavel-scripts-").FullName;
        Directory.CreateDirectory(folder);
        try { DrawEachScript(folder); }
        finally
        {
            if (keep is null) Directory.Delete(folder, recursive: true);
        }
    }

    static void DrawEachScript(string folder)
    {
        var problems = new List<string>();
        foreach (var (language, locale) in new[]
        {
            ("JAPANESE", "ja_JP"), ("KOREAN", "ko_KR"), ("CHINESE_SIMPLIFIED", "zh_CN"), ("CHINESE_TRADITIONAL", "zh_TW"),
            ("RUSSIAN", "ru_RU"), ("GERMAN", "de_DE"),
        })
        {
            string shot = Path.Combine(folder, language + ".png");
            File.Delete(shot);
            var data = Directory.CreateTempSubdirectory("kavel-script-").FullName;
            var game = new ProcessStartInfo(WindowRun.HasDisplay ? "dotnet" : WindowRun.XvfbRun!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            if (!WindowRun.HasDisplay) foreach (var arg in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet"]) game.ArgumentList.Add(arg);
            foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Kavel.dll"), "--scene", TextSheetScene.Name, "--frames", "8", "--screenshot", shot, "--data-dir", data])
                game.ArgumentList.Add(arg);
            game.Environment["LANG"] = locale + ".UTF-8";
            game.Environment["LC_ALL"] = locale + ".UTF-8";
            game.Environment.Remove("LC_MESSAGES");
            // A display shared with other runs may refuse a window now and then; that is no fault of the
            // text, which is judged on a screenshot that was taken.
            var (exit, output) = RunGame(game);
            for (int attempt = 1; attempt < 3 && !File.Exists(shot); attempt++)
                (exit, output) = RunGame(game);
            try
            {
                Assert.True(File.Exists(shot), $"{language}: no screenshot (exit {exit}): {output}");
                Assert.Contains(language, File.ReadAllText(Path.Combine(data, "prefs.json")));
            }
            finally { Directory.Delete(data, recursive: true); }
            problems.AddRange(Check(language, shot));
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    static (int exit, string output) RunGame(ProcessStartInfo game)
    {
        using var run = Process.Start(game)!;
        var error = run.StandardError.ReadToEndAsync();
        string output = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(60_000), "the game did not stop");
        return (run.ExitCode, output + error.Result);
    }

    static List<string> Check(string language, string shot)
    {
        const int n = TextSheetScene.Cells, size = TextSheetScene.CellSize;
        var problems = new List<string>();
        var image = RL.LoadImage(shot);
        try
        {
            var cells = new bool[n][];
            for (int i = 0; i < n; i++)
            {
                int left = TextSheetScene.CellLeft(i), ink = 0;
                cells[i] = new bool[size * size];
                for (int y = 0; y < size; y++)
                    for (int x = 0; x < size; x++)
                    {
                        var c = RL.GetImageColor(image, left + x, TextSheetScene.CellsTop + y);
                        bool lit = c.R + c.G + c.B > 3 * 128;
                        cells[i][y * size + x] = lit;
                        if (lit) ink++;
                    }
                if (ink < 40) problems.Add($"{language}: cell {i} is empty");
            }
            for (int a = 0; a < n; a++)
                for (int b = a + 1; b < n; b++)
                    if (cells[a].Zip(cells[b]).Count(p => p.First != p.Second) < 30) problems.Add($"{language}: cells {a} and {b} draw the same glyph");
        }
        finally { RL.UnloadImage(image); }
        return problems;
    }
}

using System.Diagnostics;
using System.IO.Compression;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.LevelCamera;

/// <summary>Runs only where a window can open: an X display, or xvfb-run to make one.</summary>
sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window check runs on Linux under Xvfb";
        else if (!WindowRun.HasDisplay && WindowRun.XvfbRun is null)
            Skip = "no X display and no xvfb-run (Debian: apt-get install xvfb): the filter screenshots are not taken";
    }
}

static class WindowRun
{
    /// <summary>
    /// A display the window can open on. A local one (":99") must still have its socket: a process started
    /// under an xvfb-run that has ended keeps the name of a display that is gone.
    /// </summary>
    public static bool HasDisplay
    {
        get
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            if (display.Length == 0) return false;
            if (!display.StartsWith(':')) return true;
            string number = display[1..].Split('.')[0];
            return File.Exists("/tmp/.X11-unix/X" + number) || Directory.Exists("/tmp/.X11-unix/X" + number);
        }
    }

    public static string? XvfbRun => Which("xvfb-run");

    static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>The level camera's filters, seen in the window: each one changes the picture of a still scene.</summary>
public class FilterScreenshotTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Every_filter_of_the_level_camera_and_the_third_miss_change_the_picture_of_the_level()
    {
        string work = Directory.CreateTempSubdirectory("kavel-filter-shots-").FullName;
        try
        {
            string shots = Path.Combine(work, "shots");
            string game = Path.Combine(AppContext.BaseDirectory, "Kavel.dll");
            var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
            string[] gameArgs = [game, "--scene", "Level_1.1", "--filter-shots", shots, "--data-dir", Path.Combine(work, "data")];
            if (WindowRun.HasDisplay)
            {
                start.FileName = "dotnet";
                foreach (var a in gameArgs) start.ArgumentList.Add(a);
            }
            else
            {
                start.FileName = WindowRun.XvfbRun!;
                foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet", .. gameArgs]) start.ArgumentList.Add(a);
            }
            // "xvfb-run -a" can lose the race for a free display number to another run on the machine; try again then.
            (int code, string log) = (0, "");
            for (int attempt = 0; attempt < 3; attempt++)
            {
                using var run = Process.Start(start)!;
                var stdout = run.StandardOutput.ReadToEndAsync();
                var stderr = run.StandardError.ReadToEndAsync();
                Assert.True(run.WaitForExit(120_000), "the window run did not end within two minutes");
                (code, log) = (run.ExitCode, stdout.Result + stderr.Result);
                if (code == 0 || !log.Contains("Failed to open display", StringComparison.Ordinal)) break;
            }
            Assert.True(code == 0, $"the window run failed ({code}):\n{log}");

            var files = Directory.GetFiles(shots, "*.png").Where(f => char.IsDigit(Path.GetFileName(f)[0])).OrderBy(f => int.Parse(Path.GetFileName(f).Split('-')[0])).ToArray();
            string[] expected = ["none", "PP_LightWave", "PP_Negative", "TvArtefactFilter", "EdgeNeonFilter", "MotionBlurFilter", "GaussianBlurFilter", "VignetteFilter", "none-again"];
            Assert.Equal(expected, files.Select(f => Path.GetFileNameWithoutExtension(f)[(Path.GetFileName(f).IndexOf('-') + 1)..]));

            var plain = Png.Read(files[0]);
            // The scene stood still while the shots were taken, so what differs below comes from the filters.
            double drift = Png.MeanDifference(plain, Png.Read(files[^1]));
            output.WriteLine($"none-again: {drift:0.000}");
            Assert.True(drift < 0.05, $"the unfiltered picture changed by {drift:0.000} between the first and the last shot");
            // The third miss: the god's face came down into the view and the picture flashed.
            double miss = Png.MeanDifference(plain, Png.Read(Path.Combine(shots, "miss-3.png")));
            output.WriteLine($"miss-3.png: {miss:0.000}");
            Assert.True(miss > 1.0, $"the third miss changed the picture by only {miss:0.000}");
            foreach (var file in files[1..^1])
            {
                double d = Png.MeanDifference(plain, Png.Read(file));
                output.WriteLine($"{Path.GetFileName(file)}: {d:0.000}");
                // The motion blur of a still picture is only its soft extra blur, the smallest change of all.
                Assert.True(d > 0.25, $"{Path.GetFileName(file)} differs from the unfiltered picture by only {d:0.000}");
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>Just enough of a PNG reader for the window's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
static class Png
{
    public sealed record Image(int Width, int Height, int Channels, byte[] Pixels);

    public static Image Read(string path)
    {
        using var file = File.OpenRead(path);
        var reader = new BinaryReader(file);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, reader.ReadBytes(8));
        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        while (file.Position < file.Length)
        {
            int length = BigEndian(reader.ReadBytes(4));
            string type = System.Text.Encoding.ASCII.GetString(reader.ReadBytes(4));
            var body = reader.ReadBytes(length);
            reader.ReadBytes(4); // the checksum
            if (type == "IHDR")
            {
                width = BigEndian(body[..4]);
                height = BigEndian(body[4..8]);
                Assert.Equal(8, body[8]);
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
                Assert.Equal(0, body[12]);
            }
            else if (type == "IDAT") data.Write(body);
            else if (type == "IEND") break;
        }
        data.Position = 0;
        using var inflate = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        return new Image(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    static int BigEndian(byte[] b) => (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];

    static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, row = y * stride;
            for (int x = 0; x < stride; x++)
            {
                int a = x >= bpp ? pixels[row + x - bpp] : 0;
                int b = y > 0 ? pixels[row - stride + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[row - stride + x - bpp] : 0;
                int v = raw[src + x];
                pixels[row + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row filter {filter}"),
                });
            }
        }
        return pixels;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The mean absolute difference of the red, green and blue values (0 to 255) of two pictures of one size.</summary>
    public static double MeanDifference(Image x, Image y)
    {
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        long sum = 0;
        for (int i = 0, n = x.Width * x.Height; i < n; i++)
            for (int ch = 0; ch < 3; ch++)
                sum += Math.Abs(x.Pixels[i * x.Channels + ch] - y.Pixels[i * y.Channels + ch]);
        return sum / (3.0 * x.Width * x.Height);
    }
}

using Kavel.Engine;
using Kavel.Engine.Raylib;

namespace Kavel.Game.Tests.Host;

public class ProgramTests
{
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
            Assert.False(Log.Contains("window could not be opened", LogLevel.Error), "no window was tried");

            var good = Path.Combine(folder, "new", "shot.png");
            Assert.True(RaylibHost.CanWriteScreenshot(good));
            Assert.Empty(Directory.GetFiles(Path.Combine(folder, "new")));
            Assert.False(RaylibHost.CanWriteScreenshot(folder));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

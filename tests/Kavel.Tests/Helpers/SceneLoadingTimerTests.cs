/*
 * Checks the log lines and break requests that SceneLoadingTimer produces, by adding it to a
 * running level and reading the log after its creation and again after three frames.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Helpers;

public class SceneLoadingTimerTests
{
    [Fact]
    public void The_timer_logs_its_making_first_frame_and_every_frame_and_asks_for_a_pause_after_each()
    {
        var host = GameFixture.Start("Level_1.1");
        // Clearing drops what loading the level logged, so the two entries counted below come from
        // AddComponent alone.
        Log.ClearEntries();
        new GameObject("Timer").AddComponent<SceneLoadingTimer>();
        var lines = Log.Entries.Select(e => e.Message).ToList();
        Assert.Equal(2, lines.Count);
        Assert.True(float.TryParse(lines[0], System.Globalization.CultureInfo.InvariantCulture, out _), lines[0]);
        Assert.Equal("awake: " + lines[0], lines[1]);
        // Compared by growth, since the static count may already be above zero.
        int before = Application.BreakRequests;

        host.RunFrames(3);
        var logged = Log.Entries.Select(e => e.Message).ToList();
        Assert.Single(logged, m => m.StartsWith("start: ", StringComparison.Ordinal));
        Assert.Equal(3, logged.Count(m => m.StartsWith("upadte: ", StringComparison.Ordinal)));
        Assert.Equal(before + 3, Application.BreakRequests);
    }
}

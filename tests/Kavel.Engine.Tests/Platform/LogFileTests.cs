/*
 * Covers the log in memory and the log on disk. Log keeps a limited number of recent entries that
 * tests can search, while FileLogSink writes one formatted line per entry and, when it opens,
 * moves the files of earlier runs up by one number. The file tests work in a temporary folder of
 * their own and delete it in a finally block, after the sinks have been disposed.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Platform;

public class LogFileTests
{
    /// <summary>
    /// Plays one whole run: opening the sink shifts the older logs, and disposing it closes the
    /// file before the next run has to rename it.
    /// </summary>
    static string Run(string path, string line)
    {
        using (var sink = new FileLogSink(path)) sink.Write(new LogEntry(LogLevel.Info, line, 0));
        return line;
    }

    [Fact]
    public void The_log_keeps_its_most_recent_twenty_thousand_lines_in_order()
    {
        // The log is static, so entries left by other tests would upset the count.
        Log.ClearEntries();
        for (int i = 0; i < 20_005; i++) Log.Info("line " + i);
        var kept = Log.Entries;
        Assert.Equal(20_000, kept.Count);
        Assert.Equal("line 5", kept[0].Message);
        Assert.Equal("line 20004", kept[^1].Message);
        Assert.True(Log.Contains("line 20004"));
        Assert.DoesNotContain(kept, e => e.Message == "line 4");
        Log.ClearEntries();
        Assert.Empty(Log.Entries);
        Assert.False(Log.Contains("line 20004"));
    }

    [Fact]
    public void A_line_has_the_time_the_frame_the_level_and_the_message()
    {
        var folder = Directory.CreateTempSubdirectory("kavel-log-").FullName;
        try
        {
            var path = Path.Combine(folder, "kavel.log");
            using (var sink = new FileLogSink(path))
            {
                sink.Write(new LogEntry(LogLevel.Warning, "the sea is \"rough\"", 1234567));
                sink.Write(new LogEntry(LogLevel.Error, "", 0));
            }
            var lines = File.ReadAllLines(path);
            Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} f1234567 \[WARNING\] the sea is ""rough""$", lines[0]);
            // An empty message still leaves the space after the level.
            Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} f0 \[ERROR\] $", lines[1]);
            Assert.Equal("[INFO] hi", new LogEntry(LogLevel.Info, "hi", 3).ToString());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Each_run_keeps_the_logs_of_the_three_runs_before_it()
    {
        var folder = Directory.CreateTempSubdirectory("kavel-log-").FullName;
        try
        {
            var path = Path.Combine(folder, "kavel.log");
            // With five runs, run 5 is in kavel.log and runs 4, 3 and 2 are in .1, .2 and .3; run
            // 1 has been dropped.
            for (int run = 1; run <= 5; run++) Run(path, "run " + run);

            string Read(string file) => File.ReadAllText(Path.Combine(folder, file));
            Assert.Contains("run 5", Read("kavel.log"));
            Assert.Contains("run 4", Read("kavel.log.1"));
            Assert.Contains("run 3", Read("kavel.log.2"));
            Assert.Contains("run 2", Read("kavel.log.3"));
            Assert.Equal(["kavel.log", "kavel.log.1", "kavel.log.2", "kavel.log.3"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

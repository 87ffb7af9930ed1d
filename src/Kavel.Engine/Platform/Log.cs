namespace Kavel.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame)
{
    static readonly string[] Tags = ["[INFO]", "[WARNING]", "[ERROR]"];

    /// <summary>"[INFO]", "[WARNING]" or "[ERROR]".</summary>
    public string Tag => (uint)Level < (uint)Tags.Length ? Tags[(int)Level] : "[" + Level.ToString().ToUpperInvariant() + "]";

    public override string ToString() => Tag + " " + Message;

    /// <summary>Writes the line as <see cref="ToString"/> gives it, without making the string.</summary>
    public void WriteTo(TextWriter writer)
    {
        writer.Write(Tag);
        writer.Write(' ');
        writer.WriteLine(Message);
    }
}

/// <summary>Where log lines go: the console and a file (window host), an in-memory list (headless, tests).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The log. Every failure in the game is reported here rather than thrown; tests read
/// <see cref="Entries"/>, which keeps the most recent lines of the run.
/// </summary>
public static class Log
{
    const int MaxKept = 20_000;
    static readonly List<ILogSink> sinks = new();
    // The most recent lines in a ring made once: lines are written during play, where a growing list
    // would now and then copy itself whole.
    static readonly LogEntry[] ring = new LogEntry[MaxKept];
    static int first, count;
    static readonly Lock gate = new();

    /// <summary>The most recent lines (the oldest are dropped past 20,000).</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                var copy = new LogEntry[count];
                for (int i = 0; i < count; i++) copy[i] = ring[(first + i) % MaxKept];
                return copy;
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Time.FrameCount);
        lock (gate)
        {
            ring[(first + count) % MaxKept] = entry;
            if (count < MaxKept) count++;
            else first = (first + 1) % MaxKept;
            foreach (var sink in sinks)
            {
                try { sink.Write(entry); }
                catch (IOException) { /* a full disk must not stop the game */ }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    /// <summary>True when some line at <paramref name="level"/> or above contains <paramref name="text"/>.</summary>
    public static bool Contains(string text, LogLevel level = LogLevel.Info)
    {
        lock (gate)
            for (int i = 0; i < count; i++)
            {
                ref readonly var e = ref ring[(first + i) % MaxKept];
                if (e.Level >= level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
            }
        return false;
    }

    public static void ClearEntries()
    {
        lock (gate) ClearRing();
    }

    static void ClearRing()
    {
        Array.Clear(ring, 0, ring.Length);
        first = count = 0;
    }

    internal static void Reset()
    {
        lock (gate)
        {
            ClearRing();
            foreach (var s in sinks) (s as IDisposable)?.Dispose();
            sinks.Clear();
        }
    }
}

/// <summary>Writes log lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        entry.WriteTo(entry.Level == LogLevel.Error ? Console.Error : Console.Out);
    }
}

/// <summary>Writes a run's log lines to a file, flushed per line so a crash keeps what led to it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    /// <summary>How many earlier runs' logs are kept beside the current one ("kavel.log.1" is the last run's).</summary>
    public const int KeptLogs = 3;

    /// <summary>
    /// Starts a new log at <paramref name="path"/>. The logs of earlier runs move one place along
    /// (path.1 to path.2, ...), so a crash's log survives the next start; the oldest beyond
    /// <paramref name="keep"/> goes.
    /// </summary>
    public FileLogSink(string path, int keep = KeptLogs)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Rotate(path, keep);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    static void Rotate(string path, int keep)
    {
        if (keep <= 0 || !File.Exists(path)) return;
        try
        {
            File.Delete($"{path}.{keep}");
            for (int i = keep - 1; i >= 1; i--)
                if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}");
            File.Move(path, path + ".1");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be moved (another run holds it) is written over rather than losing this run's log.
            Console.Error.WriteLine($"Earlier logs beside {path} could not be kept: {e.Message}");
        }
    }

    public void Write(in LogEntry entry)
    {
        // "12:34:56.789 f120 [INFO] message", written piece by piece: the game logs during play.
        Span<char> head = stackalloc char[32];
        DateTime.Now.TryFormat(head, out int n, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        head[n++] = ' ';
        head[n++] = 'f';
        entry.Frame.TryFormat(head[n..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        head[n++] = ' ';
        writer.Write(head[..n]);
        entry.WriteTo(writer);
    }

    public void Dispose() => writer.Dispose();
}

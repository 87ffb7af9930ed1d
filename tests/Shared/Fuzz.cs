using System.Diagnostics;
using System.Text;

namespace Kavel.Testing;

/// <summary>
/// Mutated inputs for the readers' property tests: random text or bytes, truncations, bit flips,
/// splices, huge numbers, deep nesting, values of the wrong type and bad escapes, each from a valid
/// sample. The seed is fixed, so a failing input comes back on every run.
/// </summary>
public sealed class Mutator(int seed)
{
    readonly Random random = new(seed);

    public Random Random => random;

    /// <summary>Texts that readers tend to trip over: escapes that decode to nothing, numbers past every range, markup.</summary>
    static readonly string[] Oddities =
    [
        "\\ud800", "\\udc00", "\\ud83d", "\\x41", "\\u12", "\\", "\"", "'", "1e309", "-1e309", "1e39", "99999999999999999999",
        "-2147483649", "2147483648", "-1", "NaN", "Infinity", "-Infinity", "null", "true", "{}", "[]", "[[[[", "}}}}",
        "\u0000", "\uFFFE", "\uD800", "\U0001D11E", ";", "\"\"\"", "\r\n", "\n\r", "\r", "<", ">", "&", "&#0;", "&bogus;",
        "]]>", "<!--", "<![CDATA[", "<?xml version=\"1.0\"?>", "^", ",", ".", "e", "+", "=", "_",
    ];

    /// <summary>
    /// One mutation of <paramref name="sample"/>; <paramref name="nest"/> (given a depth) builds a deeply
    /// nested text of the sample's format.
    /// </summary>
    public string Mutate(string sample, Func<int, string>? nest = null)
    {
        switch (random.Next(10))
        {
            case 0: return RandomText(random.Next(0, Math.Max(2, sample.Length)));
            case 1: return sample[..random.Next(sample.Length + 1)];
            case 2: return FlipBits(sample, random.Next(1, 5));
            case 3: return Splice(sample);
            case 4: return HugeNumber(sample);
            case 5: return nest is null ? Insert(sample, Oddity()) : nest(random.Next(2) == 0 ? random.Next(2, 200) : random.Next(200, 50_000));
            case 6: return WrongType(sample);
            case 7: return Insert(sample, Oddity());
            default:
                var text = sample;
                for (int i = random.Next(2, 5); i > 0; i--) text = Mutate(text, nest);
                return text;
        }
    }

    /// <summary>One mutation of a binary sample.</summary>
    public byte[] Mutate(byte[] sample)
    {
        var bytes = (byte[])sample.Clone();
        switch (random.Next(6))
        {
            case 0:
                var noise = new byte[random.Next(0, Math.Max(2, sample.Length))];
                random.NextBytes(noise);
                return noise;
            case 1: return bytes[..random.Next(bytes.Length + 1)];
            case 2:
                for (int i = random.Next(1, 5); i > 0 && bytes.Length > 0; i--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 3:
            {
                if (bytes.Length == 0) return bytes;
                int from = random.Next(bytes.Length), length = random.Next(1, Math.Min(64, bytes.Length - from) + 1), at = random.Next(bytes.Length + 1);
                return [.. bytes[..at], .. bytes.AsSpan(from, length).ToArray(), .. bytes[at..]];
            }
            case 4:
            {
                // A count or length past every sane range.
                if (bytes.Length < 4) return bytes;
                int[] huge = [int.MaxValue, int.MinValue, -1, -2, 0x7FFFFFF0, 1 << 24, 0];
                BitConverter.GetBytes(huge[random.Next(huge.Length)]).CopyTo(bytes, random.Next(bytes.Length - 3));
                return bytes;
            }
            default:
                for (int i = random.Next(2, 5); i > 0; i--) bytes = Mutate(bytes);
                return bytes;
        }
    }

    string Oddity() => Oddities[random.Next(Oddities.Length)];

    string RandomText(int length)
    {
        var b = new StringBuilder(length);
        for (int i = 0; i < length; i++)
            b.Append(random.Next(4) == 0 ? Oddity() : (char)random.Next(random.Next(8) == 0 ? 0x10000 : 0x80));
        return b.ToString();
    }

    string FlipBits(string text, int count)
    {
        if (text.Length == 0) return text;
        var chars = text.ToCharArray();
        for (int i = 0; i < count; i++)
        {
            int at = random.Next(chars.Length);
            chars[at] = (char)(chars[at] ^ (1 << random.Next(random.Next(4) == 0 ? 16 : 7)));
        }
        return new string(chars);
    }

    string Splice(string text)
    {
        if (text.Length == 0) return text;
        int from = random.Next(text.Length);
        int length = random.Next(1, Math.Min(200, text.Length - from) + 1);
        return Insert(text, text.Substring(from, length));
    }

    string Insert(string text, string piece) => text.Insert(random.Next(text.Length + 1), piece);

    string HugeNumber(string text)
    {
        string[] numbers = ["1e309", "-1e309", "1e39", "99999999999999999999", "2147483648", "-2147483649", "NaN", "Infinity", "-0", "1E-400", "0x10", "1,2,3"];
        var digits = new List<int>();
        for (int i = 0; i < text.Length; i++)
            if (char.IsAsciiDigit(text[i]) && (i == 0 || !char.IsAsciiDigit(text[i - 1]))) digits.Add(i);
        if (digits.Count == 0) return Insert(text, numbers[random.Next(numbers.Length)]);
        int start = digits[random.Next(digits.Count)], end = start;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.')) end++;
        return text[..start] + numbers[random.Next(numbers.Length)] + text[end..];
    }

    /// <summary>A quoted text becomes a number, an array, an object or null; or a number becomes a text.</summary>
    string WrongType(string text)
    {
        string[] values = ["0", "-7", "1.5", "[]", "[1,2]", "{}", "{\"a\":1}", "null", "true", "\"7\"", "\"\""];
        int quote = text.IndexOf('"', random.Next(text.Length + 1));
        if (quote < 0) return HugeNumber(text);
        int close = text.IndexOf('"', quote + 1);
        if (close < 0) return text;
        return text[..quote] + values[random.Next(values.Length)] + text[(close + 1)..];
    }
}

/// <summary>
/// Checks that a reader's time grows no faster than linearly with its input's size: the best of a few
/// runs on a small input and on one <see cref="Factor"/> times larger are compared, with generous room
/// (a linear reader takes about <see cref="Factor"/> times as long, a quadratic one its square). No
/// absolute limits: the test machine's speed does not matter.
/// </summary>
public static class Linear
{
    public const int Factor = 16;

    public static void Time<T>(string what, Func<int, T> make, Action<T> read, int smallSize = 64 * 1024)
    {
        var small = make(smallSize);
        var large = make(smallSize * Factor);
        read(small);
        double ts = Best(small, read), tl = Best(large, read);
        // A floor on the small time keeps timer resolution and jitter out of the ratio.
        double allowed = Math.Max(ts, 0.5) * Factor * 4;
        Xunit.Assert.True(tl <= allowed, $"{what}: {tl:F1} ms for {Factor}x the input that took {ts:F1} ms (allowed {allowed:F1} ms): not linear");
    }

    static double Best<T>(T input, Action<T> read)
    {
        double best = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var watch = Stopwatch.StartNew();
            read(input);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}

/// <summary>Runs a check over many generated inputs; a failure names the input's number and shows its start.</summary>
public static class Property
{
    public static void ForAll<T>(int count, Func<T> next, Action<T> check)
    {
        for (int i = 0; i < count; i++)
        {
            var input = next();
            try { check(input); }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"input {i} ({Show(input)}): {e}");
            }
        }
    }

    static string Show<T>(T input)
    {
        string text = input switch
        {
            string s => s,
            byte[] b => Convert.ToHexString(b),
            _ => input?.ToString() ?? "null",
        };
        return text.Length <= 300 ? text : text[..300] + $"... ({text.Length} in all)";
    }
}

/// <summary>Counts the error (and warning) lines logged while it is attached, so a check can tell that a rejection was logged.</summary>
public sealed class ErrorCounter : Kavel.Engine.ILogSink, IDisposable
{
    public int Count { get; private set; }

    public int Warnings { get; private set; }

    public ErrorCounter() => Kavel.Engine.Log.AddSink(this);

    public void Write(in Kavel.Engine.LogEntry entry)
    {
        if (entry.Level == Kavel.Engine.LogLevel.Error) Count++;
        else if (entry.Level == Kavel.Engine.LogLevel.Warning) Warnings++;
    }

    public void Dispose() => Kavel.Engine.Log.RemoveSink(this);
}

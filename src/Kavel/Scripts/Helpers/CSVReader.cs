using System.Globalization;
using System.Text.RegularExpressions;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Reads a semicolon-separated text asset into rows, each an ordered table from column name to an int,
/// a float or a text. Rows keep the header's column order: the spawn tables rely on it.
/// </summary>
public static partial class CSVReader
{
    /// <summary>
    /// A semicolon outside a quoted cell: an even number of quotes follows up to the line's end. This is
    /// the rule <see cref="SplitCells"/> follows; the pattern itself, run as a regular expression, takes
    /// time growing with the square of a line's length once the line holds quotes.
    /// </summary>
    public const string SPLIT_RE = @";(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";

    public const string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";

    public static readonly char[] TRIM_CHARS = ['"'];

    [GeneratedRegex(LINE_SPLIT_RE)]
    private static partial Regex LineSplitter();

    /// <summary>Reads the text asset at <paramref name="file"/>; an empty list when it holds a header alone.</summary>
    public static List<OrderedDictionary<string, object>> Read(string file)
    {
        var asset = Resources.Load<TextAsset>(file);
        return asset is null ? [] : Parse(asset.Text);
    }

    public static List<OrderedDictionary<string, object>> Parse(string text)
    {
        var list = new List<OrderedDictionary<string, object>>();
        var lines = SplitLines(text);
        if (lines.Length <= 1) return list;

        var header = SplitCells(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = SplitCells(lines[i]);
            if (cells.Length == 0 || cells[0] == "") continue;
            var row = new OrderedDictionary<string, object>(StringComparer.Ordinal);
            for (int j = 0; j < header.Length && j < cells.Length; j++)
                row[header[j]] = Typed(cells[j].Trim(TRIM_CHARS).Replace("\\", ""));
            list.Add(row);
        }
        return list;
    }

    /// <summary>The lines of a text: split at CR LF, LF CR, a lone LF or a lone CR, in that order of preference.</summary>
    public static string[] SplitLines(string text) => LineSplitter().Split(text);

    /// <summary>
    /// The cells of one line, split at every semicolon that has an even number of double quotes after it
    /// on the line (<see cref="SPLIT_RE"/>), in one pass: counting the quotes first tells, at each
    /// semicolon, how many are still to come.
    /// </summary>
    public static string[] SplitCells(string line)
    {
        int quotesAfter = 0;
        foreach (char c in line)
            if (c == '"') quotesAfter++;
        var cells = new List<string>();
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '"') quotesAfter--;
            else if (c == ';' && quotesAfter % 2 == 0)
            {
                cells.Add(line[start..i]);
                start = i + 1;
            }
        }
        cells.Add(line[start..]);
        return cells.ToArray();
    }

    static object Typed(string cell)
    {
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        if (IsNumberText(cell)
            && float.TryParse(cell, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float f)) return f;
        return cell;
    }

    /// <summary>
    /// Only the characters of the number grammar (white space, sign, digits, ".", ",", an exponent) and at
    /// least one digit: the float parser alone would also take "NaN", "Infinity" and "-Infinity".
    /// </summary>
    static bool IsNumberText(string cell)
    {
        bool digit = false;
        foreach (char c in cell)
        {
            if (char.IsAsciiDigit(c)) digit = true;
            else if (c is not ('+' or '-' or '.' or ',' or 'e' or 'E' or ' ' or (>= '\t' and <= '\r'))) return false;
        }
        return digit;
    }
}

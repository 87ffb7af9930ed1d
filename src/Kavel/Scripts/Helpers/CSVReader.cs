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
    /// <summary>A semicolon outside a quoted cell: an even number of quotes follows up to the line's end.</summary>
    public const string SPLIT_RE = @";(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";

    public const string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";

    public static readonly char[] TRIM_CHARS = ['"'];

    [GeneratedRegex(SPLIT_RE)]
    private static partial Regex CellSplitter();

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
        var lines = LineSplitter().Split(text);
        if (lines.Length <= 1) return list;

        var header = CellSplitter().Split(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = CellSplitter().Split(lines[i]);
            if (cells.Length == 0 || cells[0] == "") continue;
            var row = new OrderedDictionary<string, object>(StringComparer.Ordinal);
            for (int j = 0; j < header.Length && j < cells.Length; j++)
                row[header[j]] = Typed(cells[j].Trim(TRIM_CHARS).Replace("\\", ""));
            list.Add(row);
        }
        return list;
    }

    static object Typed(string cell)
    {
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        if (float.TryParse(cell, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float f)) return f;
        return cell;
    }
}

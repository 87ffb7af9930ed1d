/*
 * Pins down how the CSV reader turns semicolon-separated text into rows of typed cells keyed by
 * header name, and how integers become Roman numerals. Most cases pass text straight to Parse; one
 * goes through Read and a registered resource. The hand-written cell split is held against the
 * regular expression it must agree with.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Helpers;

public class CSVReaderTests
{
    [Fact]
    public void Cells_are_typed_and_keep_the_header_order()
    {
        var rows = CSVReader.Parse("Enemy;Level;Stage;1;2\nWalker_L;1.1;2;0.5;");
        var row = Assert.Single(rows);
        Assert.Equal(["Enemy", "Level", "Stage", "1", "2"], row.Keys);
        Assert.Equal("Walker_L", row["Enemy"]);
        Assert.Equal(1.1f, row["Level"]);
        Assert.Equal(2, row["Stage"]);
        Assert.Equal(0.5f, row["1"]);
        Assert.Equal("", row["2"]);
    }

    /// <summary>
    /// A line whose first cell is empty is skipped, so ";1.1" gives no row.
    /// </summary>
    [Theory]
    [InlineData("Enemy;Level")]
    [InlineData("Enemy;Level\n")]
    [InlineData("Enemy;Level\r\n;1.1\n")]
    [InlineData("")]
    public void A_header_alone_or_skipped_lines_give_no_rows(string text) => Assert.Empty(CSVReader.Parse(text));

    /// <summary>
    /// Int is tried in its plain form only: "1,000" and "1e3" become floats. Non-finite names stay
    /// text, so no cell turns into a NaN. Quotes are stripped at both ends but kept inside, and
    /// backslashes are removed.
    /// </summary>
    [Theory]
    [InlineData("\"3;4\"", "3;4")]
    [InlineData("1,000", 1000f)]
    [InlineData("7", 7)]
    [InlineData("1e3", 1000f)]
    [InlineData("-12", -12)]
    [InlineData("a\\b", "ab")]
    [InlineData("\"\"say \"hi\"\"\"", "say \"hi")]
    [InlineData("NaN", "NaN")]
    [InlineData("Infinity", "Infinity")]
    [InlineData("-Infinity", "-Infinity")]
    [InlineData(" +2.5e-1 ", 0.25f)]
    public void A_cell_becomes_int_float_or_text(string cell, object expected)
    {
        // The second cell shows that the first ended where it should: a split inside "3;4" would
        // push x out of column B.
        var row = Assert.Single(CSVReader.Parse("A;B\n" + cell + ";x"));
        Assert.Equal(expected, row["A"]);
        Assert.Equal("x", row["B"]);
    }

    [Fact]
    public void Every_line_ending_splits_lines_and_short_or_long_lines_fit_the_header()
    {
        // Mixes four line endings. The line "b" is short and gets only key A; in "c;3;4;5" the 4
        // replaces c under the repeated A, and the 5 has no header and is dropped.
        var rows = CSVReader.Parse("A;B;A\r\na;1;2\nb\n\rc;3;4;5\rd;6");
        Assert.Equal(4, rows.Count);
        Assert.Equal(["A", "B"], rows[0].Keys);
        Assert.Equal(2, rows[0]["A"]); // a repeated header name replaces the value in its first place
        Assert.Equal(["A"], rows[1].Keys);
        Assert.Equal(4, rows[2]["A"]);
        Assert.Equal(6, rows[3]["B"]);
    }

    [Fact]
    public void The_one_pass_cell_split_splits_where_the_pattern_does()
    {
        var pattern = new System.Text.RegularExpressions.Regex(CSVReader.SPLIT_RE);
        var random = new Random(12);
        // Separators and quotes appear twice so that they are drawn more often, as they decide
        // where a line splits. The fixed seed makes a failure repeatable.
        const string alphabet = ";;\"\"ab\\ ";
        for (int n = 0; n < 2000; n++)
        {
            var line = new string(Enumerable.Range(0, random.Next(0, 24)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
            Assert.Equal(pattern.Split(line), CSVReader.SplitCells(line));
        }
    }

    [Fact]
    public void Read_loads_the_text_asset_by_resource_path()
    {
        _ = new HeadlessHost();
        Resources.RegisterText("CSVSpawns/test", "Enemy;Stage\nWalker;3");
        Assert.Equal(3, CSVReader.Read("CSVSpawns/test")[0]["Stage"]);
    }
}

/// <summary>
/// Zero and negative numbers give an empty text, and 25000 gives ten Ms, not twenty-five. 1994
/// shows the subtractive pairs: M, CM, XC, IV.
/// </summary>
public class RomanTests
{
    [Theory]
    [InlineData(1, "I")]
    [InlineData(4, "IV")]
    [InlineData(9, "IX")]
    [InlineData(14, "XIV")]
    [InlineData(40, "XL")]
    [InlineData(90, "XC")]
    [InlineData(94, "XCIV")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    [InlineData(25000, "MMMMMMMMMM")]
    public void Numerals(int n, string expected) => Assert.Equal(expected, Roman.ToRoman(n));
}

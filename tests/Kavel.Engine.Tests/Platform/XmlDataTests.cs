/*
 * Checks XmlData in two parts: querying a parsed table by path, position and child name, and
 * turning bad input into null plus a logged error. The tests make a HeadlessHost before parsing,
 * and the failure tests then read the outcome from Log as well as from the return value.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Platform;

public class XmlDataTests
{
    /// <summary>
    /// The raw literal drops the indentation of its closing quotes, so the text starts directly
    /// with the XML declaration, which XML allows only at the very beginning.
    /// </summary>
    const string Table = """
        <?xml version="1.0" encoding="utf-8"?>
        <Sheets>
          <sheet name="menu">
            <row key="txt_play" note="x">
              <eng>Play</eng>
              <ger>Spielen</ger>
              <fre></fre>
            </row>
            <!-- a comment is a node too -->
            <row key="txt_quit"><eng>Quit <b>now</b></eng></row>
          </sheet>
          <sheet name="shop">
            <row key="txt_buy"><eng>Buy</eng></row>
          </sheet>
          <other><row key="not_selected"/></other>
        </Sheets>
        """;

    [Fact]
    public void Rows_are_selected_by_path_and_read_by_position_and_name()
    {
        new HeadlessHost();
        var doc = XmlData.Parse(Table)!;
        var rows = doc.SelectNodes("Sheets/sheet/row");
        Assert.Equal(["txt_play", "txt_quit", "txt_buy"], rows.Select(r => r.AttributeValue(0)));
        Assert.Equal("x", rows[0].AttributeValue(1));
        // An index past the last attribute reads as an empty string, whereas a missing child,
        // below, reads as null.
        Assert.Equal("", rows[0].AttributeValue(2));
        Assert.Equal(3, rows[0].ChildCount());
        Assert.Equal("Spielen", rows[0].Child("ger")!.InnerText());
        Assert.Equal("", rows[0].Child("fre")!.InnerText());
        Assert.Null(rows[0].Child("spa"));
        Assert.Equal("Quit now", rows[1].Child("eng")!.InnerText());
        // The wildcard takes in "other" beside the two sheets: 2 + 1 + 1 rows.
        Assert.Equal(4, doc.SelectNodes("Sheets/*/row").Count);
        Assert.Empty(doc.SelectNodes("Sheet/sheet/row"));
    }

    [Theory]
    [InlineData("<Sheets><sheet>")]
    [InlineData("")]
    [InlineData("<!DOCTYPE x [<!ENTITY e \"boom\">]><x>&e;</x>")]
    public void Bad_or_unsafe_xml_is_logged_and_gives_null(string text)
    {
        new HeadlessHost();
        Assert.Null(XmlData.Parse(text, "localisation table"));
        Assert.True(Log.Contains("Parsing localisation table failed", LogLevel.Error));
    }

    [Fact]
    public void A_document_nested_deeper_than_allowed_is_turned_away_before_a_tree_is_built()
    {
        new HeadlessHost();
        // Nested(2) gives "<a><a></a></a>": well formed, so depth alone can be the reason for a
        // refusal.
        static string Nested(int depth) => string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth));
        Assert.NotNull(XmlData.Parse(Nested(XmlData.DefaultMaxDepth)));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

        Assert.Null(XmlData.Parse(Nested(XmlData.DefaultMaxDepth + 1), "localisation table"));
        Assert.Null(XmlData.Parse(Nested(40_000), "localisation table"));
        Assert.True(Log.Contains($"Parsing localisation table failed: elements nest more than {XmlData.DefaultMaxDepth} deep", LogLevel.Error));
        // The limit is inclusive, for a caller's own maxDepth as for the default: exactly 40
        // levels pass at 40.
        Assert.NotNull(XmlData.Parse(Nested(40), maxDepth: 40));
    }
}

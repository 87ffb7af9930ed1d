/*
 * Checks how text is counted, wrapped, aligned and revealed, and how font names lead to measured
 * files. Tests make a UiFixture first, build texts with Make or the fixture, and read results
 * straight from the component, which lays itself out again after a change, so no frames are run.
 * Character indexes refer to ShownText, where bold tags are already gone. Fonts and Log are
 * static, so registrations, the fonts folder and log entries are shared by whatever uses them.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Makes a new canvas on each call. The default width keeps these tests' short texts on one
    /// line; tests of wrapping and alignment pass their own box.
    /// </summary>
    static Text Make(string text, float width = 2000f, float height = 200f, float fontSize = 36f)
    {
        var canvas = UiFixture.Canvas();
        return UiFixture.TextElement<Text>(canvas.Transform, text, new Vector2(width, height), fontSize);
    }

    /// <summary>
    /// A word is a run without white space, so punctuation belongs to it: "Hello, world!" has word
    /// ends at the comma, 5, and the mark, 12, and "Hello.World." is one word. Tabs and line breaks
    /// count as characters, a carriage return with line feed as two.
    /// </summary>
    [Theory]
    [InlineData("Hello, world!", 13, new[] { 5, 12 })]
    [InlineData("Hello.World.", 12, new[] { 11 })]
    [InlineData("  two   spaces  ", 16, new[] { 4, 13 })]
    [InlineData("line\nbreak\n\nend", 15, new[] { 3, 9, 14 })]
    [InlineData("tab\tand\r\nreturn", 15, new[] { 2, 6, 14 })]
    [InlineData("<b>Bold</b> text", 9, new[] { 3, 8 })]
    [InlineData("- ... \u2014 !", 9, new[] { 0, 4, 6, 8 })]
    [InlineData("", 0, new int[0])]
    [InlineData("   ", 3, new int[0])]
    public void Characters_and_word_ends_count_the_shown_text(string text, int characters, int[] wordEnds)
    {
        new UiFixture();
        var t = Make(text);
        Assert.Equal(characters, t.CharacterCount);
        Assert.Equal(wordEnds.Length, t.WordCount);
        for (int i = 0; i < wordEnds.Length; i++)
        {
            Assert.Equal(wordEnds[i], t.GetWordLastCharacterIndex(i));
            Assert.False(char.IsWhiteSpace(t.ShownText[wordEnds[i]]));
        }
        // One step outside the valid range on either side gives -1 instead of throwing.
        Assert.Equal(-1, t.GetWordLastCharacterIndex(wordEnds.Length));
        Assert.Equal(-1, t.GetWordLastCharacterIndex(-1));
    }

    [Fact]
    public void Bold_markup_is_not_shown_and_marks_its_characters()
    {
        new UiFixture();
        // Bold tags match in either case. The second closing tag has nothing to close and is
        // dropped, leaving the spaces on both sides of it; italic tags stay as plain text.
        var t = Make("a <b>bold</B> word </b> <i>x</i>");
        Assert.Equal("a bold word  <i>x</i>", t.ShownText);
        Assert.False(t.GetGlyph(0).Bold);
        Assert.True(t.GetGlyph(2).Bold);
        // "bold" takes indexes 2 to 5 of the shown text, so 5 is its last letter and 6 the space
        // after it.
        Assert.True(t.GetGlyph(5).Bold);
        Assert.False(t.GetGlyph(6).Bold);
        t.RichText = false;
        Assert.Equal("a <b>bold</B> word </b> <i>x</i>", t.ShownText);
    }

    [Fact]
    public void Showing_the_first_n_characters_reveals_word_by_word()
    {
        new UiFixture();
        var t = Make("Welcome,  hero.\nThe ship waits!");
        Assert.Equal(t.CharacterCount, t.VisibleCharacterCount);
        var shown = new List<string>();
        // The words end at 7, 14, 18, 23 and 30. The loop stops short of the last word, so the
        // limits are 8, 15, 19 and 24.
        for (int a = 1; a < t.WordCount; a++)
        {
            // The limit is a count, so it is the last character's index plus one.
            t.MaxVisibleCharacters = t.GetWordLastCharacterIndex(a - 1) + 1;
            shown.Add(t.ShownText[..t.VisibleCharacterCount]);
        }
        Assert.Equal(["Welcome,", "Welcome,  hero.", "Welcome,  hero.\nThe", "Welcome,  hero.\nThe ship"], shown);
        // With nothing visible the text leaves the draw list altogether.
        t.MaxVisibleCharacters = 0;
        Assert.Equal(0, t.VisibleCharacterCount);
        Assert.False(UiDrawList.Refresh().Contains(t));
        t.ShowAllCharacters();
        Assert.True(UiDrawList.Refresh().Contains(t));
        // Changing the text keeps the limit (the reveal sets it every step).
        t.MaxVisibleCharacters = 3;
        t.Text = "Another text";
        Assert.Equal(3, t.VisibleCharacterCount);
    }

    [Fact]
    public void Metrics_come_from_the_font_file_with_latin_cyrillic_and_a_wider_bold()
    {
        new UiFixture();
        var font = Fonts.Default;
        Assert.True(font.MetricsFromFile);
        Assert.True(font.HasBoldFace);
        Assert.True(font.HasCharacter('Ж') && font.HasCharacter('é') && font.HasCharacter('ß'));
        // A Japanese character the font lacks, which shows that HasCharacter can say no.
        Assert.False(font.HasCharacter('\u65E5'));
        // DejaVu Sans: 2048 units per em, "i" 569 units, "W" 2025, the line 2384 units.
        Assert.Equal(569f / 2048f, font.GetAdvance('i'), 4);
        Assert.Equal(2025f / 2048f, font.GetAdvance('W'), 4);
        Assert.Equal(2384f / 2048f, font.LineHeight, 4);
        Assert.True(font.GetAdvance('a', bold: true) > font.GetAdvance('a'));

        var t = Make("iiii WWWW", fontSize: 100f);
        Assert.Equal(9, t.CharacterCount);
        // A plain sum of advances, without kerning: (2276 + 8100) / 2048 * 100 = 506.64, plus the
        // space.
        float expected = (4 * 569f + 4 * 2025f) / 2048f * 100f + font.GetAdvance(' ') * 100f;
        Assert.Equal(expected, t.PreferredWidth, 2);
    }

    [Fact]
    public void Lines_wrap_before_the_word_that_passes_the_edge_and_cut_words_longer_than_a_line()
    {
        new UiFixture();
        var font = Fonts.Default;
        float size = 40f;
        float word = (font.GetAdvance('a') * 4) * size; // "aaaa"
        float space = font.GetAdvance(' ') * size;
        // Room for two words and a bit: the third goes to the next line.
        var t = Make("aaaa aaaa aaaa", width: word * 2 + space + 5f, fontSize: size);
        Assert.Equal(2, t.LineCount);
        Assert.Equal(0, t.GetGlyph(0).Line);
        // Index 10 is the first letter of the third word, after two words of four letters and two
        // spaces.
        Assert.Equal(1, t.GetGlyph(10).Line);
        // The space at the break does not indent the new line.
        Assert.Equal(t.GetGlyph(0).Position.X, t.GetGlyph(10).Position.X, 3);
        float step = font.LineHeight * size;
        // Y grows upwards, so the first line has the larger value.
        Assert.Equal(step, t.GetGlyph(0).Position.Y - t.GetGlyph(10).Position.Y, 3);

        // Line spacing adds hundredths of an em between lines.
        t.LineSpacing = 50f;
        // At size 40, 50 hundredths of an em are 20 units on top of the line height.
        Assert.Equal(step + 0.5f * size, t.GetGlyph(0).Position.Y - t.GetGlyph(10).Position.Y, 3);

        // One word wider than the box is cut where it no longer fits.
        t.Text = "aaaaaaaaaaaa";
        // Twelve letters are three words wide and the box holds two and a bit, so one cut is
        // enough.
        Assert.Equal(2, t.LineCount);
        t.WordWrap = false;
        Assert.Equal(1, t.LineCount);

        // A resize of the rectangle lays the text out again.
        t.WordWrap = true;
        t.Text = "aaaa aaaa aaaa";
        t.RectTransform.SizeDelta = new Vector2(word * 4, 100f);
        // Four words' width holds three words and two spaces; the count is right without running a
        // frame.
        Assert.Equal(1, t.LineCount);
    }

    /// <summary>
    /// The numbers are the share of free space left of the block and above it: 0 none, 0.5 half, 1
    /// all.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float across, float down)
    {
        new UiFixture();
        var t = Make("Ab", width: 400f, height: 300f, fontSize: 50f);
        t.Alignment = anchor;
        var font = t.Font;
        float width = t.PreferredWidth, height = t.PreferredHeight;
        var g = t.GetGlyph(0);
        // The rectangle is centred on its origin, so its left edge is -200 and its top 150. For
        // MiddleCenter this gives -200 + (400 - width) / 2 = -width / 2.
        Assert.Equal(-200f + (400f - width) * across, g.Position.X, 3);
        // A glyph's position is on the baseline, one ascent below the top of its line.
        Assert.Equal(150f - (300f - height) * down - font.Ascent * 50f, g.Position.Y, 3);
    }

    [Fact]
    public void Fonts_resolve_by_resource_path_and_an_unknown_name_is_logged_once()
    {
        new UiFixture();
        var byPath = Resources.Load<Font>("FontAssets/DejaVuSans");
        Assert.Same(Fonts.Default, byPath);
        Assert.Same(byPath, Fonts.Get("DejaVuSans"));

        var a = Make("one");
        var b = Make("two");
        // Three assignments on two texts, with and without the folder, count as the same missing
        // name, so one error is logged.
        a.FontName = "FontAssets/NotoSansJP-Medium";
        b.FontName = "NotoSansJP-Medium";
        a.FontName = "NotoSansJP-Medium";
        Assert.Same(Fonts.Default, a.Font);
        Assert.Same(Fonts.Default, b.Font);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NotoSansJP-Medium"));

        // A font the game maps to a file resolves by resource path, as the localisation loads it.
        Fonts.Register("NotoSansJP-Medium", "DejaVuSans.ttf");
        // The earlier miss is not remembered: once registered, the name loads a font of its own.
        var jp = Resources.Load<Font>("FontAssets/NotoSansJP-Medium");
        Assert.NotNull(jp);
        Assert.NotSame(Fonts.Default, jp);
        a.Font = jp!;
        Assert.Equal("NotoSansJP-Medium", a.FontName);
        // A missing resource stays missing for the caller; a text given none takes the default.
        Assert.Null(Resources.Load<Font>("FontAssets/NotoSansKR-Bold"));
        a.Font = null!;
        Assert.Same(Fonts.Default, a.Font);
    }

    [Fact]
    public void A_font_file_that_cannot_be_read_is_measured_by_estimate_and_logged_once()
    {
        new UiFixture();
        // Registering a missing file does not throw; the font falls back to estimated widths and a
        // warning.
        Fonts.Register("Broken", "no-such-font.ttf");
        var font = Fonts.Get("Broken");
        Assert.False(font.MetricsFromFile);
        var t = Make("Hello world");
        t.Font = font;
        Assert.Equal(2, t.WordCount);
        Assert.True(t.PreferredWidth > 0f);
        // Uses the font once more, to show that the warning is not repeated.
        _ = Fonts.Get("Broken").GetAdvance('x');
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no-such-font.ttf"));

        // The process id keeps test runs in separate processes from sharing one temporary file.
        var corrupt = Path.Combine(Path.GetTempPath(), $"kavel-corrupt-{Environment.ProcessId}.ttf");
        // Here the file exists but is no readable font, which must lead to the same fallback.
        File.WriteAllBytes(corrupt, [0, 1, 0, 0, 0, 9, 1, 2, 3]);
        try
        {
            Fonts.Register("Corrupt", corrupt);
            Assert.False(Fonts.Get("Corrupt").MetricsFromFile);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(corrupt));
        }
        finally { File.Delete(corrupt); }
    }

    [Fact]
    public void The_three_text_forms_share_the_layout_and_world_texts_draw_under_the_canvases()
    {
        new UiFixture();
        var canvas = UiFixture.Canvas();
        var ui = UiFixture.TextElement<Text>(canvas.Transform, "Same words here", new Vector2(300f, 100f));
        var sdf = UiFixture.TextElement<SdfText>(canvas.Transform, "Same words here", new Vector2(300f, 100f));
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // Box and font size are a hundredth of 300 by 100 at 36, so the proportions match and
        // lines break at the same words.
        var world = UiFixture.TextElement<WorldSdfText>(null, "Same words here", new Vector2(3f, 1f), fontSize: 36f / 100f);
        Assert.Equal(ui.CharacterCount, sdf.CharacterCount);
        Assert.Equal(ui.LineCount, sdf.LineCount);
        Assert.Equal(ui.GetWordLastCharacterIndex(2), world.GetWordLastCharacterIndex(2));
        Assert.Equal(ui.LineCount, world.LineCount);
        Assert.Null(world.Canvas);

        var list = UiDrawList.Refresh();
        Assert.Equal(["Text", "Text", "Text"], list.Names());
        // The three names are equal, so identity shows that the world text comes first and is
        // drawn under the others.
        Assert.Same(world, list[0].Graphic);
        Assert.Null(list[0].Canvas);
        // The world text is seen through the main camera: the middle of the screen.
        Assert.Equal(new Vector2(960f, 540f), list[0].ScreenCenter);
        Assert.NotNull(camera);
    }

    [Fact]
    public void A_fonts_file_is_named_once_so_drawing_a_glyph_asks_for_it_without_allocating()
    {
        new UiFixture();
        var font = Fonts.Default;
        // Read before measuring, so that building the path is not counted.
        string first = font.FilePath;
        Assert.True(Path.IsPathRooted(first));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The bold path is read in the measured loop too; it may be null but not empty.
        for (int i = 0; i < 1000; i++)
            if (!ReferenceEquals(first, font.FilePath) || font.BoldFilePath is { Length: 0 }) Assert.Fail("the path changed");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Another fonts folder names the files afresh.
        string folder = Fonts.Folder;
        // Folder is static, so it is put back even when an assertion throws; otherwise later font
        // lookups would use the wrong folder.
        try
        {
            Fonts.Folder = Path.Combine(Path.GetTempPath(), "other-fonts");
            Assert.StartsWith(Fonts.Folder, font.FilePath);
        }
        finally { Fonts.Folder = folder; }
        // Compares the text of the path, not the object, since the string may have been built
        // again.
        Assert.Equal(first, font.FilePath);
    }
}

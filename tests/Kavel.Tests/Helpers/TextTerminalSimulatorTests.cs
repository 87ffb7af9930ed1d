/*
 * Tests TextTerminalSimulator on two levels: ParsePauses alone, which strips pause markers from a
 * text and fills a table, and the timed reveal in a running scene. For the latter, Reveal sets the
 * English text before it adds the component and swaps in a translation afterwards, so the
 * reference count comes from the English text and the shown text from the translation. The first
 * frame then rescales characterShowTime, and VisibleCharacterCount tells how far the reveal has
 * come.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Helpers;

public class TextTerminalSimulatorTests
{
    /// <summary>
    /// Each pause is keyed by the number of shown characters before its marker: "Hello." has 6,
    /// hence "6=1.5". One space after a marker goes with it, and a zero pause leaves no entry. In
    /// the "Score" row the unread "#1" counts as text, so the pause falls at 14.
    /// </summary>
    [Theory]
    [InlineData("#0.0 Hello.#1.5 World.", "Hello.World.", "6=1.5")]
    [InlineData("#0.0 Hello.#1.5World.", "Hello.World.", "6=1.5")]
    [InlineData("No markers here", "No markers here", "")]
    [InlineData("#0.0 A#1.0 B#2.0 C", "ABC", "1=1;2=2")]
    // A "#" without a readable number stays text and the pauses behind it still count right.
    [InlineData("#0.0 Score #1 again#2.0 Go", "Score #1 againGo", "14=2")]
    [InlineData("Hi#", "Hi#", "")]
    [InlineData("#0.0 Win#-1.0 Lose", "Win#-1.0 Lose", "")]
    // Two markers with no text between them fall on one count: both pauses are taken.
    [InlineData("#0.0 A#1.0#2.0 B", "AB", "1=3")]
    public void Markers_become_pauses_at_the_count_where_they_stood(string text, string shown, string pauses)
    {
        var table = new SortedDictionary<int, float>();
        Assert.Equal(shown, TextTerminalSimulator.ParsePauses(text, table));
        Assert.Equal(pauses, string.Join(";", table.Select(p => $"{p.Key}={p.Value:0.##}")));
    }

    static (HeadlessHost host, Text text, TextTerminalSimulator reveal) Reveal(string english, string? translation = null, float characterTime = 0.1f)
    {
        var host = GameFixture.Start("Map");
        var panel = new GameObject("Panel");
        var text = panel.AddComponent<Text>();
        text.Text = english;
        var reveal = panel.AddComponent<TextTerminalSimulator>();
        reveal.characterShowTime = characterTime;
        if (translation is not null) text.Text = translation;
        return (host, text, reveal);
    }

    [Fact]
    public void Characters_appear_one_by_one_with_the_written_pause()
    {
        // The reference takes four characters off per piece between "#" signs: 22 - 3 * 4 = 10
        // here, 14 - 1 * 4 = 10 in the next test.
        var (host, text, reveal) = Reveal("#0.0 Hello.#1.5 World.");
        host.RunFrame();
        // 22 characters, 3 pieces: the reference is 10; the shown text has 12, so each character waits 10/12 of 0.1 s.
        Assert.Equal(10, reveal.referenceEnglishCharactersCount);
        Assert.Equal(0.1f * 10 / 12, reveal.characterShowTime, 4);
        Assert.Equal("Hello.World.", text.Text);

        // That is 0.7 s, enough for more than six characters without a pause. Only five show,
        // because the pause at count 6 holds the sixth back.
        host.RunSeconds(6 * reveal.characterShowTime + 0.2f);
        Assert.Equal(5, text.VisibleCharacterCount);
        host.RunSeconds(1.5f);
        Assert.True(text.VisibleCharacterCount >= 6);
        host.RunSeconds(1f);
        Assert.Equal(12, text.VisibleCharacterCount);
    }

    [Fact]
    public void A_longer_translation_types_faster_and_time_scale_speeds_the_reveal()
    {
        var (host, text, reveal) = Reveal("abcdefghijklmn", "abcdefghijklmnabcdefghijklmnabcd", characterTime: 1f);
        host.RunFrame();
        // Reference 14 - 4 = 10 characters; the translation has 32.
        Assert.Equal(10f / 32, reveal.characterShowTime, 4);

        // 32 waits of 0.3125 s are 10 s of game time: one real second at ten times the speed.
        Time.TimeScale = 10f;
        // Half a real second is 5 s of game time, or 16 waits of 0.3125 s; the range leaves room
        // for frame steps.
        host.RunSeconds(0.5f, scaled: false);
        Assert.InRange(text.VisibleCharacterCount, 13, 18);
        host.RunSeconds(0.7f, scaled: false);
        Assert.Equal(32, text.VisibleCharacterCount);
    }

    [Fact]
    public void Word_mode_reveals_whole_words()
    {
        var (host, text, reveal) = Reveal("one two three");
        reveal.wordShowOption = true;
        reveal.wordShowTime = 0.5f;
        host.RunFrame();
        // A wait comes before each word, the first included. The counts then jump to the word
        // ends: 3, 7 and 13.
        Assert.Equal(0, text.VisibleCharacterCount);
        host.RunSeconds(0.55f);
        Assert.Equal(3, text.VisibleCharacterCount);
        host.RunSeconds(0.5f);
        Assert.Equal(7, text.VisibleCharacterCount);
        host.RunSeconds(0.5f);
        Assert.Equal(13, text.VisibleCharacterCount);
    }

    [Fact]
    public void Without_a_text_element_nothing_is_revealed()
    {
        var host = GameFixture.Start("Map");
        var reveal = new GameObject("Empty").AddComponent<TextTerminalSimulator>();
        host.RunFrames(3);
        Assert.Equal(TextTerminalSimulator.objectType.None, reveal.m_textObjectType);
        Assert.Empty(reveal.pausesAggregated);
    }
}

using System.Numerics;

namespace Kavel.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// The text of a UI element, shared by all three forms (<see cref="Text"/>, <see cref="SdfText"/>,
/// <see cref="WorldSdfText"/>). The shown characters are the text without its markup (&lt;b&gt; and
/// &lt;/b&gt; switch bold on and off; other tags are shown as written); every shown character counts,
/// white space and line breaks included, so <see cref="CharacterCount"/>, <see cref="MaxVisibleCharacters"/>
/// and the word indices all count the same sequence. A word is a maximal run of non-white-space
/// characters. Lines break at line breaks and, with wrapping on, before a word that would pass the
/// rectangle's right edge (a word longer than a line is cut). Sizes are in the element's units: the
/// font size is the em, line spacing adds hundredths of an em between lines. The layout follows every
/// change by itself; <see cref="RefreshLayout"/> only forces it now.
/// </summary>
public abstract class TextGraphic : Graphic
{
    string text = "";
    Font? font;
    float fontSize = 36f;
    float lineSpacing;
    TextAnchor alignment = TextAnchor.UpperLeft;
    bool wordWrap = true;
    bool richText = true;
    int maxVisibleCharacters = int.MaxValue;

    // ---- layout results (rebuilt when anything they depend on changes) ----
    [NotCopied] bool dirty = true;
    [NotCopied] Font? laidFont;
    [NotCopied] Rect laidRect;
    [NotCopied] char[] chars = [];
    [NotCopied] bool[] bold = [];
    [NotCopied] float[] x = [];
    [NotCopied] int[] lineOf = [];
    [NotCopied] int count;
    // Room for one line from the start: an empty text lays out one, and an empty text is shown in play.
    [NotCopied] Line[] lines = new Line[1];
    [NotCopied] int lineCount;
    [NotCopied] int[] wordFirst = [];
    [NotCopied] int[] wordLast = [];
    [NotCopied] int wordCount;
    [NotCopied] float blockWidth;

    struct Line
    {
        public int First, End;
        public float Width;
        public float Left;
        public float Baseline;
    }

    /// <summary>One shown character as laid out: its pen position on the baseline, in the element's space.</summary>
    public readonly record struct Glyph(char Character, Vector2 Position, bool Bold, int Line);

    // ---- properties -------------------------------------------------------------------------

    /// <summary>The text with its markup.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            dirty = true;
            // Room for the layout now: a text set when its screen is built and first shown in play lays out without allocating.
            Reserve(text.Length, 0, 0, 0);
        }
    }

    /// <summary>The font; setting null (a missing font) gives the default.</summary>
    public Font Font
    {
        get => font ??= Fonts.Default;
        set
        {
            font = value ?? Fonts.Default;
            dirty = true;
        }
    }

    /// <summary>Sets the font by name or resource path ("FontAssets/DejaVuSans"); an unknown name is logged once and the default used.</summary>
    public string FontName
    {
        get => Font.Name;
        set => Font = Fonts.Get(value);
    }

    /// <summary>The em size in the element's units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            value = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (fontSize == value) return;
            fontSize = value;
            dirty = true;
        }
    }

    /// <summary>Extra space between lines in hundredths of an em (0 is the font's own spacing; negative tightens).</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            if (lineSpacing == value) return;
            lineSpacing = value;
            dirty = true;
        }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set
        {
            if (alignment == value) return;
            alignment = value;
            dirty = true;
        }
    }

    /// <summary>Break lines at the rectangle's width (on by default).</summary>
    public bool WordWrap
    {
        get => wordWrap;
        set
        {
            if (wordWrap == value) return;
            wordWrap = value;
            dirty = true;
        }
    }

    /// <summary>Read &lt;b&gt; markup (on by default); off shows the tags as text.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            dirty = true;
        }
    }

    /// <summary>Only the first n shown characters are drawn (all by default; below 0 counts as 0).</summary>
    public int MaxVisibleCharacters
    {
        get => maxVisibleCharacters;
        set => maxVisibleCharacters = Math.Max(0, value);
    }

    /// <summary>Shows every character again.</summary>
    public void ShowAllCharacters() => maxVisibleCharacters = int.MaxValue;

    /// <summary>The characters shown, markup removed (every one counts: white space and line breaks too).</summary>
    public int CharacterCount
    {
        get
        {
            EnsureLayout();
            return count;
        }
    }

    /// <summary>How many characters are drawn now: the character count or the visible limit, whichever is less.</summary>
    public int VisibleCharacterCount => Math.Min(CharacterCount, maxVisibleCharacters);

    /// <summary>Words: maximal runs of non-white-space characters.</summary>
    public int WordCount
    {
        get
        {
            EnsureLayout();
            return wordCount;
        }
    }

    /// <summary>Index (among the shown characters) of the last character of word <paramref name="wordIndex"/> (from 0); -1 outside.</summary>
    public int GetWordLastCharacterIndex(int wordIndex)
    {
        EnsureLayout();
        return (uint)wordIndex < (uint)wordCount ? wordLast[wordIndex] : -1;
    }

    /// <summary>Index of the first character of word <paramref name="wordIndex"/> (from 0); -1 outside.</summary>
    public int GetWordFirstCharacterIndex(int wordIndex)
    {
        EnsureLayout();
        return (uint)wordIndex < (uint)wordCount ? wordFirst[wordIndex] : -1;
    }

    /// <summary>The shown text, markup removed.</summary>
    public string ShownText
    {
        get
        {
            EnsureLayout();
            return new string(chars, 0, count);
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return lineCount;
        }
    }

    /// <summary>The widest line's width, in the element's units.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLayout();
            return blockWidth;
        }
    }

    /// <summary>The height of all lines, in the element's units.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            return BlockHeight(lineCount);
        }
    }

    /// <summary>Character <paramref name="index"/> as laid out.</summary>
    public Glyph GetGlyph(int index)
    {
        EnsureLayout();
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        ref var line = ref lines[lineOf[index]];
        return new Glyph(chars[index], new Vector2(line.Left + x[index], line.Baseline), bold[index], lineOf[index]);
    }

    /// <summary>The shown characters' text (for drawing without a copy).</summary>
    internal ReadOnlySpan<char> ShownChars
    {
        get
        {
            EnsureLayout();
            return chars.AsSpan(0, count);
        }
    }

    protected internal override bool HasContent => CharacterCount > 0 && maxVisibleCharacters > 0;

    /// <summary>Lays the text out now (it also happens by itself whenever something read needs it).</summary>
    public void RefreshLayout()
    {
        dirty = true;
        EnsureLayout();
    }

    // ---- layout -----------------------------------------------------------------------------

    void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        var f = Font;
        if (!dirty && rect == laidRect && ReferenceEquals(f, laidFont)) return;
        laidRect = rect;
        laidFont = f;
        dirty = false;
        Parse();
        FindWords();
        BreakLines(f, rect);
    }

    void Parse()
    {
        Grow(ref chars, text.Length);
        Grow(ref bold, text.Length);
        count = 0;
        bool isBold = false;
        var s = text.AsSpan();
        for (int i = 0; i < s.Length; i++)
        {
            if (richText && s[i] == '<')
            {
                if (IsTag(s, i, "<b>")) { isBold = true; i += 2; continue; }
                if (IsTag(s, i, "</b>")) { isBold = false; i += 3; continue; }
            }
            chars[count] = s[i];
            bold[count] = isBold;
            count++;
        }
    }

    static bool IsTag(ReadOnlySpan<char> s, int at, string tag) =>
        at + tag.Length <= s.Length && s.Slice(at, tag.Length).Equals(tag, StringComparison.OrdinalIgnoreCase);

    void FindWords()
    {
        wordCount = 0;
        bool inWord = false;
        for (int i = 0; i < count; i++)
        {
            bool space = char.IsWhiteSpace(chars[i]);
            if (!space && !inWord)
            {
                Grow(ref wordFirst, wordCount + 1);
                Grow(ref wordLast, wordCount + 1);
                wordFirst[wordCount] = i;
                wordCount++;
                inWord = true;
            }
            if (!space) wordLast[wordCount - 1] = i;
            else inWord = false;
        }
    }

    float LineAdvance(Font f) => f.LineHeight * fontSize + lineSpacing * 0.01f * fontSize;

    float BlockHeight(int n) => n <= 0 ? 0f : (laidFont ?? Font).LineHeight * fontSize + (n - 1) * LineAdvance(laidFont ?? Font);

    void BreakLines(Font f, Rect rect)
    {
        Grow(ref x, count);
        Grow(ref lineOf, count);
        lineCount = 0;
        float limit = wordWrap && rect.Width > 0f ? rect.Width : float.PositiveInfinity;
        int first = 0;
        float pen = 0f;
        int breakAt = -1; // first character of the last word begun on this line
        for (int i = 0; i < count; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                x[i] = pen;
                EndLine(first, i + 1, f);
                first = i + 1;
                pen = 0f;
                breakAt = -1;
                continue;
            }
            bool space = char.IsWhiteSpace(c);
            if (!space && (i == first || char.IsWhiteSpace(chars[i - 1]))) breakAt = i;
            float advance = f.GetAdvance(c, bold[i]) * fontSize;
            if (!space && pen + advance > limit + 1e-3f && i > first)
            {
                // Wrap before the current word when it began after this line's start, else cut it here.
                int next = breakAt > first ? breakAt : i;
                EndLine(first, next, f);
                first = next;
                if (next < i)
                {
                    // The word's first characters move to the start of the new line.
                    float shift = x[next];
                    for (int k = next; k < i; k++) x[k] -= shift;
                    pen -= shift;
                }
                else pen = 0f;
            }
            x[i] = pen;
            pen += advance;
        }
        EndLine(first, count, f);
        Place(f, rect);
    }

    void EndLine(int first, int end, Font f)
    {
        Grow(ref lines, lineCount + 1);
        // Trailing white space takes no room when the line is aligned.
        float width = 0f;
        for (int k = end - 1; k >= first; k--)
        {
            if (char.IsWhiteSpace(chars[k])) continue;
            width = x[k] + f.GetAdvance(chars[k], bold[k]) * fontSize;
            break;
        }
        for (int k = first; k < end; k++) lineOf[k] = lineCount;
        lines[lineCount++] = new Line { First = first, End = end, Width = width };
    }

    void Place(Font f, Rect r)
    {
        blockWidth = 0f;
        for (int i = 0; i < lineCount; i++) blockWidth = MathF.Max(blockWidth, lines[i].Width);
        float height = BlockHeight(lineCount);
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => r.Y + r.Height,
            1 => r.Y + (r.Height + height) * 0.5f,
            _ => r.Y + height,
        };
        float step = LineAdvance(f);
        for (int i = 0; i < lineCount; i++)
        {
            ref var line = ref lines[i];
            line.Left = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) * 0.5f,
                _ => r.X + r.Width - line.Width,
            };
            line.Baseline = top - f.Ascent * fontSize - i * step;
        }
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, Math.Max(16, array.Length * 2)));
    }

    /// <summary>
    /// A copy keeps room for its text's layout from the start (as much as the original's when that one
    /// was laid out), so a copy made ahead of play allocates nothing when it is first shown.
    /// </summary>
    internal override void EngineCloned(Component original)
    {
        dirty = true;
        var from = (TextGraphic)original;
        Reserve(Math.Max(text.Length, from.chars.Length), from.wordFirst.Length, from.wordLast.Length, from.lines.Length);
    }

    /// <summary>Room for the layout of a text of <paramref name="length"/> characters, made now: a text that is written only when its screen first shows lays out without allocating.</summary>
    public void ReserveRoom(int length) => Reserve(length, 0, 0, 0);

    /// <summary>Room for the layout of <paramref name="length"/> characters (and at least the given word and line counts).</summary>
    void Reserve(int length, int words, int wordEnds, int lineCount)
    {
        Grow(ref chars, length);
        Grow(ref bold, length);
        Grow(ref x, length);
        Grow(ref lineOf, length);
        Grow(ref wordFirst, Math.Max(length / 2 + 1, words));
        Grow(ref wordLast, Math.Max(length / 2 + 1, wordEnds));
        Grow(ref lines, Math.Max(1, lineCount));
    }
}

/// <summary>A UI text on a canvas.</summary>
public sealed class Text : TextGraphic;

/// <summary>A UI text on a canvas drawn as a signed-distance-field text (the same layout; it stays sharp at any scale).</summary>
public sealed class SdfText : TextGraphic;

/// <summary>
/// A signed-distance-field text placed in the world rather than on a canvas: its rectangle and font
/// size are in world units, and it draws over the world sprites and under every canvas, ordered among
/// world texts by <see cref="SortingOrder"/> and then creation.
/// </summary>
public sealed class WorldSdfText : TextGraphic
{
    int sortingOrder;
    [NotCopied] internal int registryIndex = -1;

    public WorldSdfText() => FontSize = 1f;

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    internal override void EngineAwake()
    {
        // A new world text gets a box of world size rather than the canvas default.
        bool fresh = GetComponent<RectTransform>() is null;
        base.EngineAwake();
        if (fresh) RectTransform.SizeDelta = new Vector2(10f, 2f);
        UiSystem.Add(this);
    }

    internal override void EngineDestroy() => UiSystem.Remove(this);
}

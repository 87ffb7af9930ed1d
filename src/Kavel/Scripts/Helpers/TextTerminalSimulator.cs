using System.Collections;
using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Types a UI text out like a terminal, a character (or a word) at a time. Pauses are written into the
/// text: "#1.5 World." pauses 1.5 s where the marker stood. The wait per character is rescaled by the
/// length of the translated text, so every language takes about as long as the English text did. When
/// the whole text shows, the story scene moves on or the map shows the shop tutorial's end frame.
/// </summary>
public class TextTerminalSimulator : Behaviour
{
    /// <summary>How a marker's number is written: exactly three characters, read culture-independently.</summary>
    const int MarkerLength = 3;

    public enum objectType { None = 0, UIText = 2 }

    /// <summary>One pause marker while parsing: the length of the text after it and its seconds.</summary>
    public struct PauseTime
    {
        public int moment;
        public float length;
    }

    public bool wordShowOption;
    public float wordShowTime = 0.1f;
    public float characterShowTime = 0.03f;

    [NotCopied] public SortedDictionary<int, float> pausesAggregated = new();
    [NotCopied] public objectType m_textObjectType;
    [NotCopied] public TextGraphic? m_TextComponent;
    [NotCopied] public int referenceEnglishCharactersCount;
    [NotCopied] public CutsceneManager? cm;
    [NotCopied] public MapManager? mm;

    protected override void Awake()
    {
        m_TextComponent = GetComponent<TextGraphic>();
        if (m_TextComponent == null) return;
        m_textObjectType = objectType.UIText;
        // The scene holds the English text now; the translation replaces it before the first frame.
        string text = m_TextComponent.Text;
        referenceEnglishCharactersCount = text.Length - 4 * text.Split('#').Length;
    }

    protected override void Start()
    {
        string scene = SceneManager.ActiveSceneName;
        if (scene == "Story") cm = GameObject.Find("CutsceneManager")?.GetComponent<CutsceneManager>();
        else if (scene == "Map") mm = GameObject.Find("MapManager")?.GetComponent<MapManager>();

        if (m_TextComponent == null) return;

        string shown = ParsePauses(m_TextComponent.Text, pausesAggregated);
        m_TextComponent.Text = shown;
        if (shown.Length > 0)
            characterShowTime = (float)((double)characterShowTime * referenceEnglishCharactersCount / shown.Length);

        StartRoutine(wordShowOption ? RevealWords() : RevealCharacters());
    }

    /// <summary>
    /// Splits <paramref name="text"/> at its pause markers, fills <paramref name="pauses"/> (visible character
    /// count → seconds) and returns the text without markers. A "#" that is not followed by a readable
    /// number is kept as text, so a stray "#" in a translation can never stop the reveal.
    /// </summary>
    public static string ParsePauses(string text, IDictionary<int, float> pauses)
    {
        pauses.Clear();
        var pieces = text.Split('#');
        var shown = new System.Text.StringBuilder(pieces[0]);
        var markers = new List<PauseTime>();
        for (int i = 1; i < pieces.Length; i++)
        {
            string piece = pieces[i];
            if (piece.Length == MarkerLength) piece += " ";
            else if (piece.Length > MarkerLength && piece[MarkerLength] != ' ') piece = piece.Insert(MarkerLength, " ");

            if (!TryReadMarker(piece, out float seconds))
            {
                // Not a marker: the "#" and what follows belong to the text before it.
                string literal = "#" + pieces[i];
                shown.Append(literal);
                if (markers.Count > 0)
                {
                    var last = markers[^1];
                    last.moment += literal.Length;
                    markers[^1] = last;
                }
                continue;
            }
            string pieceText = piece[(MarkerLength + 1)..];
            shown.Append(pieceText);
            markers.Add(new PauseTime { moment = pieceText.Length, length = seconds });
        }

        // The marker before piece k+2 pauses at the end of piece k+1's text; the first number is never used.
        int key = 0;
        for (int k = 0; k + 1 < markers.Count; k++)
        {
            key += markers[k].moment;
            // Two markers with no text between them fall on one count: take both pauses.
            pauses[key] = pauses.TryGetValue(key, out float earlier) ? earlier + markers[k + 1].length : markers[k + 1].length;
        }
        return shown.ToString();
    }

    static bool TryReadMarker(string piece, out float seconds)
    {
        seconds = 0;
        if (piece.Length < MarkerLength + 1) return false;
        return float.TryParse(piece.AsSpan(0, MarkerLength), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
            && float.IsFinite(seconds);
    }

    IEnumerator RevealCharacters()
    {
        var text = m_TextComponent!;
        text.RefreshLayout();
        int total = text.CharacterCount;
        for (int v = 0; v <= total; v++)
        {
            if (pausesAggregated.TryGetValue(v, out float pause)) yield return WaitForSeconds.Of(pause);
            text.MaxVisibleCharacters = v;
            if (v < total) yield return WaitForSeconds.Of(characterShowTime);
        }
        yield return WaitForSeconds.Of(1f);
        if (cm != null) cm.EndPhase1();
        if (mm != null) mm.EndFrameTolvashopTutorial();
    }

    IEnumerator RevealWords()
    {
        var text = m_TextComponent!;
        text.RefreshLayout();
        int words = text.WordCount;
        int total = text.CharacterCount;
        for (int a = 0; ; a++)
        {
            int shown = a == 0 ? 0 : a < words ? text.GetWordLastCharacterIndex(a - 1) + 1 : total;
            text.MaxVisibleCharacters = shown;
            if (shown >= total) break;
            yield return WaitForSeconds.Of(wordShowTime);
        }
        yield return WaitForSeconds.Of(1f);
    }
}

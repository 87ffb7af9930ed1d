using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Binds one text element to a text key: on its first frame it writes the key's string in the current
/// language and gives the element the language's font (or its own font back). The element is the
/// object's interface text, else its interface SDF text, else its world SDF text, else its world text
/// mesh (which is handled as a world SDF text: the game draws both from the same fonts).
/// </summary>
public sealed class LocalizedText : Behaviour
{
    /// <summary>The element keeps its own text; only its font is handled.</summary>
    public bool doNotUseLocals;
    public string? localsKey;
    public Font? startFont;
    public Font? startFontTMP;
    public float startTMPSpacing;

    public List<string> creditsKeys =
    [
        "txt_uberThanks", "txt_dasAdditionalProgramming", "txt_beingAmazing", "txt_port_ps4", "txt_testers", "txt_extraThanks", "txt_middleware",
    ];

    protected override void Start()
    {
        SetStartFont();
        SetFont();
        if (!doNotUseLocals) TextToField(localsKey);
        // A text the code writes still changes its font with the language.
        else S_Locals.Instance?.AddTextMeshElementToList(this);
    }

    /// <summary>
    /// Makes the element's room for its string now, while its screen is still hidden: the scene's texts
    /// are written when each screen first shows, which may be in the middle of play.
    /// </summary>
    public void ReserveRoom()
    {
        if (doNotUseLocals || S_Locals.Instance is not { } locals) return;
        Element?.ReserveRoom(locals.CurrentLengthOf(localsKey));
    }

    /// <summary>Binds the element to <paramref name="key"/> and writes its string now.</summary>
    public void RequestLocalization(string key)
    {
        localsKey = key;
        SetStartFont();
        SetFont();
        TextToField(key);
    }

    /// <summary>Writes the element's own key's string again; the language argument is not used.</summary>
    public void Localize(string? language = null) => TextToField(localsKey);

    public string? GetLocalsKey() => localsKey;

    TextGraphic? Element => GetComponent<Text>() as TextGraphic ?? GetComponent<SdfText>() as TextGraphic ?? GetComponent<WorldSdfText>();

    public void TextToField(string? key)
    {
        var element = Element;
        var mesh = element == null ? GetComponent<TextRenderer>() : null;
        if (element == null && mesh == null)
        {
            Log.Error("No text component attached");
            return;
        }
        var locals = S_Locals.Instance;
        string text = locals is null ? S_Locals.MissingText : locals.GetCurrentLanguageString(key ?? "");
        if (element != null) element.Text = text;
        else mesh!.Text = text;
        locals?.AddTextMeshElementToList(this);
    }

    /// <summary>In the credits text, each credits key becomes its string in the current language.</summary>
    public void CreditsReplace()
    {
        if (GetComponent<SdfText>() is not { } text) return;
        string body = text.Text;
        foreach (var key in creditsKeys)
            if (body.Contains(key, StringComparison.Ordinal)) body = body.Replace(key, S_Locals.Localize(key), StringComparison.Ordinal);
        text.Text = body;
    }

    /// <summary>Remembers the element's designed font, once.</summary>
    public void SetStartFont()
    {
        if (GetComponent<Text>() is { } ui)
        {
            startFont ??= ui.Font;
            return;
        }
        var sdf = GetComponent<SdfText>() as TextGraphic ?? GetComponent<WorldSdfText>();
        if (sdf is not null && startFontTMP is null)
        {
            startFontTMP = sdf.Font;
            startTMPSpacing = sdf.LineSpacing;
        }
        else if (sdf is null && startFontTMP is null && GetComponent<TextRenderer>() is { } mesh) startFontTMP = mesh.Font;
    }

    /// <summary>The language's replacement of the designed font, or the designed font back.</summary>
    public void SetFont()
    {
        var locals = S_Locals.Instance;
        if (GetComponent<Text>() is { } ui && startFont is not null)
        {
            var replacement = locals?.GetFont(startFont);
            var wanted = replacement ?? startFont;
            if (!ReferenceEquals(ui.Font, wanted)) ui.Font = wanted;
        }
        // One call each: a screen's texts are set up when it first shows, in play too.
        SetSdfFont(GetComponent<SdfText>(), locals);
        SetSdfFont(GetComponent<WorldSdfText>(), locals);
        if (GetComponent<TextRenderer>() is { } mesh && startFontTMP is not null)
            mesh.Font = locals?.GetFontTMP(startFontTMP) ?? startFontTMP;
    }

    void SetSdfFont(TextGraphic? sdf, S_Locals? locals)
    {
        if (sdf is null || startFontTMP is null) return;
        var replacement = locals?.GetFontTMP(startFontTMP);
        if (replacement is not null)
        {
            if (!ReferenceEquals(sdf.Font, replacement)) sdf.Font = replacement;
            sdf.LineSpacing = ReferenceEquals(replacement, startFontTMP) ? startTMPSpacing : 0f;
        }
        else if (!ReferenceEquals(sdf.Font, startFontTMP)) sdf.Font = startFontTMP;
    }
}

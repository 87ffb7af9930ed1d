using System.Collections;
using System.Xml.Linq;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The replacement fonts of one language, by font resource name.</summary>
public sealed record FontForLanguage(string language, string aldrichReplacement, string stiffStaffReplacement,
    string aldrichReplacementTMP, string stiffStaffReplacementTMP, string stiffStaffCreditsReplacementTMP);

/// <summary>
/// The run-wide localisation service. It reads the text table (rows of "Sheets/sheet/row", one child
/// element per language holding that language's text), picks the language (the stored choice, else the
/// device's), hands out the current language's string for a key and swaps the game's interface fonts
/// for the current language's replacements (the CJK scripts; Russian shares the Japanese set, which
/// carries Cyrillic). Texts of the main menu register here so that a language change refreshes them.
/// </summary>
public sealed class S_Locals : PersistentService<S_Locals>
{
    public const string MissingText = "I am error!";
    public const string LanguagePref = "language";
    public const string EnglishKey = "eng";

    /// <summary>
    /// The shipped table: every XML file of this resource folder, read in name order as one table (one
    /// file per sheet, so a screen's texts can be added without touching the others).
    /// </summary>
    public const string TableFolder = "Locals";

    public List<LocalizedText> listOfLocalizedTextMeshes = new();

    /// <summary>The language names by id, as the preference stores them.</summary>
    public List<string> definedLanguagesMobile =
    [
        "ENGLISH", "GERMAN", "FRENCH", "SPANISH_SPAIN", "SPANISH_LATAM", "ITALIAN",
        "JAPANESE", "KOREAN", "PORTUGUESE_BRAZIL", "RUSSIAN", "CHINESE_SIMPLIFIED", "CHINESE_TRADITIONAL",
    ];

    /// <summary>The text table, when the scene names one; otherwise the shipped sheets of <see cref="TableFolder"/>.</summary>
    public TextAsset? localsFile;

    public int currentLanguage;

    /// <summary>Per language id, the element name of that language in the table.</summary>
    public string[] languageKeys = ["eng", "ger", "fre", "spa", "lat", "ita", "jpn", "kor", "por", "rus", "chs", "cht"];

    /// <summary>Per language id, the device language that selects it.</summary>
    public SystemLanguage[] languageEnums =
    [
        SystemLanguage.English, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Spanish, SystemLanguage.Spanish,
        SystemLanguage.Italian, SystemLanguage.Japanese, SystemLanguage.Korean, SystemLanguage.Portuguese, SystemLanguage.Russian,
        SystemLanguage.ChineseSimplified, SystemLanguage.ChineseTraditional,
    ];

    /// <summary>Language key to (text key to text).</summary>
    public Dictionary<string, Dictionary<string, string>> p_languages = new();

    // The game's interface fonts (regular and bold) and their SDF forms; the scene may set others.
    public Font? aldrich, stiffStaff;
    public Font? aldrichReplacement, stiffStaffReplacement;
    public Font? aldrichTMP, stiffStaffTMP, stiffStaffCreditsTMP;
    public Font? aldrichReplacementTMP, stiffStaffReplacementTMP, stiffStaffCreditsReplacementTMP;

    public List<FontForLanguage> fontList = new();

    /// <summary>The game's own fonts: DejaVu Sans carries the Latin, Greek and Cyrillic scripts.</summary>
    public const string AldrichName = Fonts.DefaultName, StiffStaffName = "DejaVuSans-Bold";
    public const string StiffStaffCreditsName = "DejaVuSans-Bold Credits";

    // A scene's texts make room for their strings before any of its screens shows (the first scene's on
    // the first frame, when all its objects are there; a later scene's as it loads).
    protected override void Start() => ReserveTextRoom();

    protected override void OnSceneLoaded(string sceneName) => ReserveTextRoom();

    static void ReserveTextRoom()
    {
        foreach (var text in FindObjectsByType<LocalizedText>(includeInactive: true)) text.ReserveRoom();
    }

    protected override void OnServiceAwake()
    {
        listOfLocalizedTextMeshes = new();
        aldrich ??= Fonts.Get(AldrichName);
        stiffStaff ??= Fonts.Get(StiffStaffName);
        // The SDF texts draw from the same files, so the SDF forms are the same fonts.
        aldrichTMP ??= aldrich;
        stiffStaffTMP ??= stiffStaff;
        stiffStaffCreditsTMP ??= Fonts.IsRegistered(StiffStaffCreditsName) ? Fonts.Get(StiffStaffCreditsName) : stiffStaff;
        LoadTable();
        ChooseLanguage();
        SetFontsPaths();
        SetFontReplacements();
    }

    /// <summary>The current language's key ("eng" for English).</summary>
    public string CurrentLanguageKey => (uint)currentLanguage < (uint)languageKeys.Length ? languageKeys[currentLanguage] : EnglishKey;

    /// <summary>The current language's name ("ENGLISH").</summary>
    public string CurrentLanguageName => (uint)currentLanguage < (uint)definedLanguagesMobile.Count ? definedLanguagesMobile[currentLanguage] : definedLanguagesMobile[0];

    // ---- the table ----------------------------------------------------------------------------

    // The keys of the rows read, whether or not they hold any language.
    readonly HashSet<string> keysRead = new(StringComparer.Ordinal);
    // A row's missing language is reported once, however often the table is read.
    readonly HashSet<(string key, string language)> missingWarned = new();

    void LoadTable()
    {
        p_languages = new();
        keysRead.Clear();
        foreach (var key in languageKeys) p_languages.TryAdd(key, new Dictionary<string, string>(StringComparer.Ordinal));
        if (localsFile is not null)
        {
            ReadTable(localsFile.Text, localsFile.Name);
            return;
        }
        foreach (var path in Resources.TextPaths(TableFolder))
            if (Resources.Load<TextAsset>(path) is { } sheet) ReadTable(sheet.Text, path);
    }

    /// <summary>Adds the rows of one XML text to the table; a key already read keeps its first row.</summary>
    public void ReadTable(string xml, string source)
    {
        var document = XmlData.Parse(xml, "the text table " + source);
        if (document is null) return;
        foreach (var row in document.SelectNodes("Sheets/sheet/row"))
        {
            if (!row.HasAttributes)
            {
                // A warning, not a note: the row's texts are lost.
                Log.Warning("Row Attributes is null! Smth is wrong with locals XML, row: " + row.InnerText());
                continue;
            }
            string key = row.AttributeValue(0);
            if (!keysRead.Add(key))
            {
                Log.Error($"Text key '{key}' occurs twice in the text table ({source}); its first row is kept");
                continue;
            }
            // Every language is looked up by name; a language without its element gets no entry, so a
            // lookup of it says so instead of showing another language's text.
            for (int i = 0; i < languageKeys.Length; i++)
            {
                if (row.Child(languageKeys[i]) is { } text) p_languages[languageKeys[i]][key] = text.InnerText();
                else if (missingWarned.Add((key, languageKeys[i])))
                    Log.Warning($"Text key '{key}' has no '{languageKeys[i]}' element in the text table ({source}); that language shows \"{MissingText}\" for it");
            }
        }
    }

    // ---- lookups --------------------------------------------------------------------------------

    public string GetCurrentLanguageString(string key) => GetLocalString(CurrentLanguageKey, key);

    /// <summary>How long the key's string in the current language is, looked up without logging (to make room for it ahead).</summary>
    public int CurrentLengthOf(string? key) =>
        key is not null && p_languages.TryGetValue(CurrentLanguageKey, out var table) && table.TryGetValue(key, out var text)
            ? Math.Max(text.Length, MissingText.Length)
            : MissingText.Length;

    public string GetLocalString(string languageKey, string key)
    {
        if (!p_languages.TryGetValue(languageKey, out var table))
        {
            Log.Info("No language with key: " + languageKey + ". Returning empty string");
            return MissingText;
        }
        if (!table.TryGetValue(key ?? "", out var text))
        {
            Log.Info("No string with key: " + key + ". Returning empty string");
            return MissingText;
        }
        if (text.Length == 0)
        {
            string english = p_languages.TryGetValue(EnglishKey, out var eng) && eng.TryGetValue(key!, out var e) ? e : "";
            return "$" + english + "$" + languageKey;
        }
        return text;
    }

    /// <summary>The current language's string; "I am error!" when no service runs.</summary>
    public static string Localize(string key) => Instance is { } locals ? locals.GetCurrentLanguageString(key) : MissingText;

    /// <summary>True when the table holds the key for the current language.</summary>
    public bool HasKey(string key) => p_languages.TryGetValue(CurrentLanguageKey, out var table) && table.ContainsKey(key);

    // ---- language ---------------------------------------------------------------------------------

    void ChooseLanguage()
    {
        if (Prefs.HasKey(LanguagePref))
        {
            int stored = definedLanguagesMobile.IndexOf(Prefs.GetString(LanguagePref, ""));
            if (stored >= 0)
            {
                currentLanguage = stored;
                return;
            }
            // A name from another version or an edited file: start as on a first run rather than with no language.
            Log.Error($"Stored language '{Prefs.GetString(LanguagePref, "")}' is not one of the game's languages; the device's language is used");
        }
        GetDefaultLanguage();
    }

    /// <summary>The device's language when the game has it (Spanish and Portuguese by their precise locale), else English; stored.</summary>
    public string GetDefaultLanguage()
    {
        var device = Device.SystemLanguage;
        Log.Info("Application systemLanguage is: " + device);
        for (int id = 0; id < languageEnums.Length; id++)
        {
            if (languageEnums[id] != device) continue;
            if (id is 3 or 4) id = Device.Locale == "es_ES" ? 3 : 4;
            else if (id == 8) id = Device.Locale == "pt_BR" ? 8 : 0;
            SetLanguageID(id);
            return languageKeys[id];
        }
        SetLanguageID(0);
        return EnglishKey;
    }

    public void SetLanguageID(int id)
    {
        if ((uint)id >= (uint)definedLanguagesMobile.Count)
        {
            Log.Error($"No language with id {id}");
            return;
        }
        currentLanguage = id;
        Prefs.SetString(LanguagePref, definedLanguagesMobile[id]);
    }

    /// <summary>Switches to language <paramref name="id"/> and refreshes the registered texts and their fonts.</summary>
    public IEnumerator ChangeLanguage(int id)
    {
        if ((uint)id < (uint)definedLanguagesMobile.Count) currentLanguage = id;
        else Log.Error($"No language with id {id}");
        SetFontReplacements();
        // A copy: a text may register or leave while it is refreshed.
        foreach (var text in listOfLocalizedTextMeshes.ToArray())
        {
            if (text == null) continue;
            text.SetFont();
            if (!text.doNotUseLocals) text.TextToField(text.localsKey);
        }
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Registers a menu text for language changes; texts of other scenes are never refreshed.</summary>
    public void AddTextMeshElementToList(LocalizedText text)
    {
        if (SceneManager.ActiveSceneName != "Menu") return;
        if (!listOfLocalizedTextMeshes.Contains(text)) listOfLocalizedTextMeshes.Add(text);
    }

    public void RemoveAllLocalizedTexts() => listOfLocalizedTextMeshes.Clear();

    // ---- fonts ------------------------------------------------------------------------------------

    /// <summary>The current replacement of an interface font, or null when none applies.</summary>
    public Font? GetFont(Font? startFont)
    {
        if (startFont is null) return null;
        if (ReferenceEquals(startFont, aldrich) && aldrichReplacement is not null) return aldrichReplacement;
        if (ReferenceEquals(startFont, stiffStaff) && stiffStaffReplacement is not null) return stiffStaffReplacement;
        return null;
    }

    /// <summary>The current replacement of an SDF font, or null when none applies.</summary>
    public Font? GetFontTMP(Font? startFont)
    {
        if (startFont is null) return null;
        if (ReferenceEquals(startFont, aldrichTMP) && aldrichReplacementTMP is not null) return aldrichReplacementTMP;
        if (ReferenceEquals(startFont, stiffStaffTMP) && stiffStaffReplacementTMP is not null) return stiffStaffReplacementTMP;
        if (ReferenceEquals(startFont, stiffStaffCreditsTMP) && stiffStaffCreditsReplacementTMP is not null) return stiffStaffCreditsReplacementTMP;
        return null;
    }

    public void SetFontsPaths()
    {
        static FontForLanguage Noto(string language, string set) => new(language,
            $"NotoSans{set}-Medium", $"NotoSans{set}-Bold", $"NotoSans{set}-Medium SDF", $"NotoSans{set}-Bold SDF", $"NotoSans{set}-Bold Credits SDF");
        fontList =
        [
            Noto("JAPANESE", "JP"),
            Noto("KOREAN", "KR"),
            Noto("RUSSIAN", "JP"),
            Noto("CHINESE_SIMPLIFIED", "SC"),
            Noto("CHINESE_TRADITIONAL", "TC"),
        ];
    }

    public void SetFontReplacements()
    {
        string language = CurrentLanguageName;
        var entry = fontList.Find(f => f.language == language);
        aldrichReplacement = LoadFont(entry?.aldrichReplacement);
        stiffStaffReplacement = LoadFont(entry?.stiffStaffReplacement);
        aldrichReplacementTMP = LoadFont(entry?.aldrichReplacementTMP);
        stiffStaffReplacementTMP = LoadFont(entry?.stiffStaffReplacementTMP);
        stiffStaffCreditsReplacementTMP = LoadFont(entry?.stiffStaffCreditsReplacementTMP);
    }

    /// <summary>A font from "FontAssets/"; a missing one leaves the replacement empty, so the start font stays.</summary>
    static Font? LoadFont(string? name)
    {
        if (name is null) return null;
        if (Fonts.IsRegistered(name)) return Fonts.Get(name);
        Log.Error($"Font '{Fonts.ResourcePrefix + name}' is missing; the interface font stays");
        return null;
    }
}

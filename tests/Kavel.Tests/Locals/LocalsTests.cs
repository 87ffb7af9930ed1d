/*
 * Tests the language service S_Locals and the LocalizedText components that draw on it: which
 * language a start picks, how a key is looked up and what replaces a missing text, and how texts
 * and fonts follow a change. Service builds the language service alone on a bare object, while the
 * tests of menu, map and level load a scene and use the instance found there. The language must be
 * set on the device or in the preferences before the service wakes. ChangeLanguage takes a number;
 * the expected texts show 1 as German, 6 as Japanese, 7 as Korean and 9 as Russian.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Locals;

public class LocalsTests
{
    /// <summary>A fresh run whose device speaks <paramref name="locale"/>, with the localisation service on a root.</summary>
    static S_Locals Service(string locale = "en_US", SystemLanguage? language = null, string? table = null, string? storedLanguage = null)
    {
        GameFixture.Start();
        Device.Locale = locale;
        if (language is { } l) Device.SystemLanguage = l;
        // With null the preference stays unset, which is the case of a first start.
        if (storedLanguage is not null) Prefs.SetString(S_Locals.LanguagePref, storedLanguage);
        var go = new GameObject("S_Locals");
        // The object is inactive while the component is added, so localsFile can be set before the
        // service wakes and reads it. With no table given, the component keeps the one it would
        // use anyway.
        go.SetActive(false);
        var locals = go.AddComponent<S_Locals>();
        if (table is not null) locals.localsFile = new TextAsset("test table", table);
        go.SetActive(true);
        // Returns the registered instance rather than the component just added, so the tests go
        // through the same access as the game.
        return S_Locals.Instance!;
    }

    /// <summary>
    /// The region decides where a language has variants: es_ES differs from es_MX and es_AR, and
    /// zh_CN from zh_TW. pt_PT and nl_NL have no match and become English. In the last row the
    /// system language German wins over the locale en_US.
    /// </summary>
    [Theory]
    [InlineData("de_DE", null, "GERMAN")]
    [InlineData("fr_CA", null, "FRENCH")]
    [InlineData("es_ES", null, "SPANISH_SPAIN")]
    [InlineData("es_MX", null, "SPANISH_LATAM")]
    [InlineData("es_AR", null, "SPANISH_LATAM")]
    [InlineData("it_IT", null, "ITALIAN")]
    [InlineData("ja_JP", null, "JAPANESE")]
    [InlineData("ko_KR", null, "KOREAN")]
    [InlineData("pt_BR", null, "PORTUGUESE_BRAZIL")]
    [InlineData("pt_PT", null, "ENGLISH")]
    [InlineData("ru_RU", null, "RUSSIAN")]
    [InlineData("zh_CN", null, "CHINESE_SIMPLIFIED")]
    [InlineData("zh_TW", null, "CHINESE_TRADITIONAL")]
    [InlineData("nl_NL", null, "ENGLISH")]
    [InlineData("en_GB", null, "ENGLISH")]
    [InlineData("en_US", SystemLanguage.German, "GERMAN")]
    public void A_first_start_takes_the_device_language_and_stores_it(string locale, SystemLanguage? language, string expected)
    {
        var locals = Service(locale, language);
        Assert.Equal(expected, locals.CurrentLanguageName);
        // The choice must also be written to the preferences, so that a later start finds it
        // there.
        Assert.Equal(expected, Prefs.GetString(S_Locals.LanguagePref));
        Assert.True(GameFixture.Logged("Application systemLanguage is: "));
    }

    /// <summary>
    /// The device speaks German in each case. KOREAN is a known name and holds against it; the
    /// other two aren't, so the device's language takes over and overwrites the preference.
    /// </summary>
    [Theory]
    [InlineData("KOREAN", "KOREAN")]
    [InlineData("KLINGON", "GERMAN")]
    [InlineData("", "GERMAN")]
    public void A_stored_language_holds_and_one_the_game_lacks_is_replaced_by_the_device_language(string stored, string expected)
    {
        var locals = Service("de_AT", storedLanguage: stored);
        Assert.Equal(expected, locals.CurrentLanguageName);
        Assert.Equal(expected, Prefs.GetString(S_Locals.LanguagePref));
    }

    /// <summary>
    /// Each row sets up one case: "three" has an empty German text and no Korean element, the
    /// second "full" repeats a key, one row has no key at all, and "gap" lacks German. The second
    /// sheet shows that reading goes on past the first.
    /// </summary>
    const string Table = """
        <Sheets>
          <sheet name="a">
            <row key="full"><eng>Go</eng><ger>Los</ger><fre>Allez</fre><jpn>行け</jpn><kor>가자</kor></row>
            <row key="three"><eng>One</eng><ger></ger><fre>Un</fre></row>
            <row>no key</row>
            <row key="full"><eng>Second</eng></row>
          </sheet>
          <sheet name="b">
            <row key="gap"><eng>Gap</eng><fre>Trou</fre></row>
          </sheet>
        </Sheets>
        """;

    [Fact]
    public void Lookups_and_their_fallbacks()
    {
        var locals = Service(table: Table);
        Assert.Equal("Go", locals.GetLocalString("eng", "full"));
        Assert.Equal("Los", locals.GetLocalString("ger", "full"));
        Assert.Equal("가자", locals.GetLocalString("kor", "full"));
        // The first row of a key holds; the second is logged with its key.
        Assert.True(GameFixture.Logged("Text key 'full' occurs twice", LogLevel.Error));
        Assert.True(GameFixture.Logged("Row Attributes is null! Smth is wrong with locals XML, row: no key", LogLevel.Warning));
        // An empty text shows the English one, framed, with the language key.
        Assert.Equal("$One$ger", locals.GetLocalString("ger", "three"));
        // A language without its element in the row has no entry, whatever the row's child count.
        Assert.Equal(S_Locals.MissingText, locals.GetLocalString("kor", "three"));
        Assert.True(GameFixture.Logged("No string with key: three. Returning empty string"));
        Assert.Equal("Trou", locals.GetLocalString("fre", "gap"));
        // An absent element gives the missing text, not the framed English one: only an element
        // that is present but empty falls back to English.
        Assert.Equal(S_Locals.MissingText, locals.GetLocalString("ger", "gap"));
        Assert.Equal(S_Locals.MissingText, locals.GetLocalString("xx", "full"));
        Assert.True(GameFixture.Logged("No language with key: xx. Returning empty string"));
        // The device locale is en_US here, so the current language is English, and the key is in
        // neither sheet.
        Assert.Equal(S_Locals.MissingText, locals.GetCurrentLanguageString("nothing"));
    }

    [Fact]
    public void A_broken_table_is_logged_and_leaves_every_lookup_to_its_fallback()
    {
        // The closing tags are missing, so parsing fails at the end. Key "a" stands before that
        // point and still must not be found, so nothing of a broken table is kept.
        var locals = Service(table: "<Sheets><sheet><row key=\"a\"><eng>A</eng>");
        Assert.True(GameFixture.Logged("Parsing the text table test table failed", LogLevel.Error));
        Assert.Equal(S_Locals.MissingText, locals.GetCurrentLanguageString("a"));
    }

    /// <summary>
    /// Builds one text on a canvas and one in the world, each with a designed font and a key. The
    /// components set themselves up in their first frame, so a caller can still hide or change them
    /// before running one.
    /// </summary>
    static (GameObject go, Text ui, WorldSdfText world, LocalizedText uiText, LocalizedText worldText) MenuTexts(S_Locals locals)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = new GameObject("Label", canvas.Transform);
        var ui = label.AddComponent<Text>();
        ui.Font = locals.aldrich!;
        var uiText = label.AddComponent<LocalizedText>();
        uiText.localsKey = "btn_map";
        var sign = new GameObject("Sign");
        var world = sign.AddComponent<WorldSdfText>();
        world.Font = locals.stiffStaffTMP!;
        // Any value but zero will do: the language test needs it to see the replacement font set
        // the spacing to 0.
        world.LineSpacing = 12f;
        var worldText = sign.AddComponent<LocalizedText>();
        worldText.localsKey = "txt_loading";
        return (canvas, ui, world, uiText, worldText);
    }

    [Fact]
    public void A_hidden_text_takes_its_languages_font_ahead_and_still_returns_to_its_designed_font_when_it_shows()
    {
        var host = GameFixture.Start("Menu");
        var locals = S_Locals.Instance!;
        locals.StartRoutine(locals.ChangeLanguage(6));
        var (_, ui, _, uiText, _) = MenuTexts(locals);
        // Hidden before its first frame, so the component hasn't set itself up when ReserveRoom is
        // called.
        ui.GameObject.SetActive(false);
        uiText.ReserveRoom();
        Assert.Equal("NotoSansJP-Medium", ui.Font.Name);
        // ReserveRoom has already swapped the font, so the designed one must have been remembered
        // first. Otherwise the later change to German would take the Japanese font for the
        // designed one.
        Assert.Same(locals.aldrich, uiText.startFont);

        // The language changes while it is hidden: its first frame sets it up in the new one.
        locals.StartRoutine(locals.ChangeLanguage(1));
        ui.GameObject.SetActive(true);
        host.RunFrame();
        Assert.Equal("KARTE", ui.Text);
        Assert.Same(locals.aldrich, ui.Font);
    }

    [Fact]
    public void A_language_change_in_the_menu_refreshes_the_registered_texts_and_their_fonts()
    {
        var host = GameFixture.Start("Menu");
        var locals = S_Locals.Instance!;
        Assert.Equal("ENGLISH", locals.CurrentLanguageName);
        var (_, ui, world, uiText, worldText) = MenuTexts(locals);
        host.RunFrame();
        Assert.Equal(("MAP", "Loading…"), (ui.Text, world.Text));
        Assert.Contains(uiText, locals.listOfLocalizedTextMeshes);
        Assert.Contains(worldText, locals.listOfLocalizedTextMeshes);
        // Equal counts mean that no text is registered twice.
        Assert.Equal(locals.listOfLocalizedTextMeshes.Distinct().Count(), locals.listOfLocalizedTextMeshes.Count);

        // The texts are checked right after this call with no frame in between, so the routine has
        // to refresh them before its first wait.
        locals.StartRoutine(locals.ChangeLanguage(6));
        Assert.Equal(("マップ", "読み込み中…"), (ui.Text, world.Text));
        Assert.Equal(("NotoSansJP-Medium", "NotoSansJP-Bold SDF"), (ui.Font.Name, world.Font.Name));
        Assert.Equal(0f, world.LineSpacing);

        // Back to a Latin script: the designed fonts return, the SDF spacing stays as the replacement left it.
        locals.StartRoutine(locals.ChangeLanguage(1));
        Assert.Equal(("KARTE", "Wird geladen…"), (ui.Text, world.Text));
        Assert.Same(locals.aldrich, ui.Font);
        Assert.Same(locals.stiffStaffTMP, world.Font);
        Assert.Equal(0f, world.LineSpacing);

        // Russian shares the Japanese set, which carries Cyrillic.
        locals.StartRoutine(locals.ChangeLanguage(9));
        Assert.Equal(("КАРТА", "NotoSansJP-Medium"), (ui.Text, ui.Font.Name));

        // A text the code writes keeps its text and follows the language's font.
        var name = new GameObject("HeroName", GameObject.Find("Canvas")!.Transform);
        var typed = name.AddComponent<Text>();
        // A name typed by the player has no key; doNotUseLocals keeps it from being looked up,
        // while its font must still change to one with Korean characters.
        typed.Text = "Ragnhild";
        name.AddComponent<LocalizedText>().doNotUseLocals = true;
        host.RunFrame();
        locals.StartRoutine(locals.ChangeLanguage(7));
        Assert.Equal(("Ragnhild", "NotoSansKR-Medium"), (typed.Text, typed.Font.Name));

        locals.RemoveAllLocalizedTexts();
        Assert.Empty(locals.listOfLocalizedTextMeshes);
    }

    [Fact]
    public void Texts_outside_the_menu_are_not_registered_and_an_element_without_text_is_logged()
    {
        // The same texts as in the menu tests, but in the map scene: they're translated in their
        // first frame, yet the list for later refreshes stays empty.
        var host = GameFixture.Start("Map");
        var locals = S_Locals.Instance!;
        var (_, ui, _, _, _) = MenuTexts(locals);
        new GameObject("Empty").AddComponent<LocalizedText>().localsKey = "btn_map";
        host.RunFrame();
        Assert.Equal("MAP", ui.Text);
        Assert.Empty(locals.listOfLocalizedTextMeshes);
        Assert.True(GameFixture.Logged("No text component attached", LogLevel.Error));
    }

    [Fact]
    public void The_credits_text_gets_its_keys_replaced_in_the_current_language()
    {
        var locals = Service("fr_FR");
        var credits = new GameObject("Credits");
        credits.AddComponent<Canvas>();
        var text = new GameObject("Text", credits.Transform).AddComponent<SdfText>();
        text.Text = "txt_testers\nAnna, Bo\ntxt_middleware\nRaylib";
        var bound = text.GameObject.AddComponent<LocalizedText>();
        // Keeps the component from treating the whole text as one key. CreditsReplace then swaps
        // the keys inside it and leaves the names between them as they are.
        bound.doNotUseLocals = true;
        bound.CreditsReplace();
        Assert.Equal("Testeurs\nAnna, Bo\nRéalisé avec\nRaylib", text.Text);
        Assert.Equal("FRENCH", locals.CurrentLanguageName);
    }

    [Fact]
    public void A_language_chosen_by_the_preference_shows_in_the_level_with_its_font()
    {
        var host = GameFixture.Start();
        // Set after the start and before the level loads, so the level has to pick it up while
        // loading.
        Prefs.SetString(S_Locals.LanguagePref, "KOREAN");
        Assert.True(host.LoadScene("Level_1.1"));
        host.RunFrame();
        var panel = HUD.Instance!.Transform.Find("Miss")!.GameObject;
        // The title sets itself up only once its panel is shown, so a frame has to run before its
        // text and font are read.
        panel.SetActive(true);
        host.RunFrame();
        var miss = panel.Transform.Find("Title")!.GetComponent<Text>()!;
        Assert.Equal("빗나감", miss.Text);
        Assert.Equal("NotoSansKR-Medium", miss.Font.Name);
    }
}

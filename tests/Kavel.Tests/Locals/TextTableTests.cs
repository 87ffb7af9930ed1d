/*
 * Checks the text table by loading a real S_Locals component and reading its dictionaries, which
 * map a language key to text keys and those to texts. The tests that use Shipped start a new
 * fixture through it and look at the result at once. English is the reference: its keys decide
 * what the other languages must have and what the game's own lists may ask for. One test feeds
 * small hand-written sheets through ReadTable to pin the warnings, and another switches languages
 * to compare the texts with the fonts then in use.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Locals;

/// <summary>The shipped text table: read without complaint, whole in every language, drawable in each language's font.</summary>
public class TextTableTests
{
    /// <summary>
    /// The fixture has to be running before the component is added. Callers read p_languages
    /// without running a frame, so the table must be filled by the time AddComponent returns.
    /// </summary>
    static S_Locals Shipped()
    {
        GameFixture.Start();
        return new GameObject("S_Locals").AddComponent<S_Locals>();
    }

    [Fact]
    public void The_table_reads_without_errors_and_every_key_has_all_twelve_languages()
    {
        var locals = Shipped();
        // Warnings about the system language are let through because they concern the device and
        // not the table; any other entry of warning level or above fails the test.
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning && !e.Message.StartsWith("Application systemLanguage", StringComparison.Ordinal));
        var english = locals.p_languages[S_Locals.EnglishKey];
        Assert.NotEmpty(english);
        var missing = new List<string>();
        // A text of nothing but white space counts as missing, just like an absent key. Gaps are
        // collected first, so one run reports the whole list.
        foreach (var (key, _) in english)
            foreach (var language in locals.languageKeys)
                if (!locals.p_languages[language].TryGetValue(key, out var text) || text.Trim().Length == 0) missing.Add(language + ": " + key);
        Assert.True(missing.Count == 0, "texts missing: " + string.Join(", ", missing));
        // Keys only some other language has are typing slips.
        foreach (var language in locals.languageKeys)
            Assert.All(locals.p_languages[language].Keys, key => Assert.True(english.ContainsKey(key), language + " has a key English lacks: " + key));
    }

    [Fact]
    public void A_row_that_lacks_a_language_or_its_key_is_reported_as_a_warning_once()
    {
        var locals = Shipped();
        // Entries from reading the shipped table are dropped here, so the counts below cover only
        // the three reads that follow.
        Log.ClearEntries();
        const string sheet = """
            <Sheets><sheet>
              <row key="txt_half"><eng>Half</eng><ger>Halb</ger></row>
              <row><eng>No key</eng></row>
            </sheet></Sheets>
            """;
        locals.ReadTable(sheet, "test sheet");
        // The new key has not been reported yet, so it must warn afresh, while the third read
        // repeats the first key and must add no warning for it.
        locals.ReadTable(sheet.Replace("txt_half", "txt_half2"), "test sheet 2");
        locals.ReadTable(sheet, "test sheet");
        var warnings = Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // The keyed row holds only eng and ger, so with twelve languages ten are lacking. The
        // count stays at ten for txt_half although its row is read twice. The closing quote in the
        // searched prefix keeps txt_half2 out of that count.
        int languagesLacking = locals.languageKeys.Length - 2;
        Assert.Equal(languagesLacking, warnings.Count(w => w.StartsWith("Text key 'txt_half' has no '", StringComparison.Ordinal)));
        Assert.Single(warnings, w => w.StartsWith("Text key 'txt_half' has no 'fre' element in the text table (test sheet)", StringComparison.Ordinal));
        Assert.Equal(languagesLacking, warnings.Count(w => w.StartsWith("Text key 'txt_half2' has no '", StringComparison.Ordinal)));
        // The row without a key is not remembered between reads: three reads give three warnings.
        Assert.Equal(3, warnings.Count(w => w.StartsWith("Row Attributes is null!", StringComparison.Ordinal)));
        // A gap does not discard the row: the German text is stored, and only the lacking language
        // answers with MissingText.
        Assert.Equal("Halb", locals.GetLocalString("ger", "txt_half"));
        Assert.Equal(S_Locals.MissingText, locals.GetLocalString("fre", "txt_half"));
    }

    [Fact]
    public void Every_character_of_each_language_is_in_the_fonts_it_is_drawn_with()
    {
        var locals = Shipped();
        var lacking = new List<string>();
        for (int id = 0; id < locals.definedLanguagesMobile.Count; id++)
        {
            // No frame is run after this, so the routine must have set the replacement fonts by
            // the time StartRoutine returns.
            locals.StartRoutine(locals.ChangeLanguage(id));
            // A language without a replacement font leaves that field null and is drawn with the
            // base font, so each slot is resolved the same way before checking.
            var fonts = new[]
            {
                locals.aldrichReplacement ?? locals.aldrich!, locals.stiffStaffReplacement ?? locals.stiffStaff!,
                locals.aldrichReplacementTMP ?? locals.aldrichTMP!, locals.stiffStaffReplacementTMP ?? locals.stiffStaffTMP!,
                locals.stiffStaffCreditsReplacementTMP ?? locals.stiffStaffCreditsTMP!,
            };
            Assert.All(fonts, f => Assert.True(f.MetricsFromFile, f.Name + " is read from its file"));
            var chars = new SortedSet<char>();
            foreach (var text in locals.p_languages[locals.CurrentLanguageKey].Values)
                foreach (char c in text)
                    if (!char.IsWhiteSpace(c)) chars.Add(c);
            // Several slots may resolve to one font; Distinct keeps a lacking character from being
            // listed twice for it.
            foreach (var font in fonts.Distinct())
                foreach (char c in chars)
                    if (!font.HasCharacter(c)) lacking.Add($"{locals.CurrentLanguageName} {font.Name}: '{c}' (U+{(int)c:X4})");
        }
        Assert.True(lacking.Count == 0, "run tools/cut-fonts.py after changing the table; missing: " + string.Join(", ", lacking.Take(40)));
    }

    [Fact]
    public void Every_achievement_and_objective_named_in_the_game_has_its_text()
    {
        var english = Shipped().p_languages[S_Locals.EnglishKey];
        foreach (var (_, key) in Utils.comboLocalKeys) Assert.True(english.ContainsKey(key), key);
        Assert.True(english.ContainsKey("cmb_headshot"));
        for (int world = 1; world <= 6; world++) Assert.True(english.ContainsKey("txt_boss" + world));
        foreach (var level in Utils.levels) Assert.True(english.ContainsKey("obj_bronze_" + level), level);
        foreach (var artifact in Resources.Load<ArtifactsData>(ArtifactsData.ResourcePath)!.artifacts) Assert.True(english.ContainsKey(artifact.localsKey), artifact.localsKey);
        // Each power needs five keys, for example txt_TolvaGunName, TolvaGun_activation and
        // TolvaGun_desc1 to TolvaGun_desc3. A power added to the game has to be added to this list
        // by hand.
        foreach (var power in (string[])["Multiplikation", "TolvaHammer", "TolvaGun", "TolvaRay", "TolvaColumn", "TolvaRein", "TolvaOrb", "TolvaPunkte", "TolvaWall", "SuperHeiss"])
        {
            Assert.True(english.ContainsKey("txt_" + power + "Name"), power);
            Assert.True(english.ContainsKey(power + "_activation"), power);
            for (int level = 1; level <= 3; level++) Assert.True(english.ContainsKey(power + "_desc" + level), power);
        }
        foreach (var key in new LocalizedText().creditsKeys) Assert.True(english.ContainsKey(key), key);
    }
}

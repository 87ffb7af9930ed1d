/*
 * Walks through the title menu, the map, the shop and the tutorial's panels in each language and
 * checks that the texts can be drawn. The first two tests open a page, let it settle, and call
 * Collect to add the texts whose font lacks a character; Report fails at the end with the whole
 * list, so one run shows the gaps of all pages. The third test measures the tutorial's lines
 * against the width of their panels. The language preference is always stored before the scene
 * loads, because the texts take their language from it.
 */
using Kavel.Engine;
using Kavel.Game.Tests.Map;
using Kavel.Game.Tests.Menus;

namespace Kavel.Game.Tests.Locals;

/// <summary>
/// The title menu's pages, the map and the shop in each of the twelve languages: every text shown is
/// laid out in its font, and the font has each of its characters (a missing one draws as a box or "?").
/// </summary>
public class ScreenGlyphTests
{
    /// <summary>
    /// The list comes from a bare S_Locals object, as the test cases are needed before a game is
    /// started.
    /// </summary>
    public static TheoryData<string> Languages => new(new S_Locals().definedLanguagesMobile);

    /// <summary>Every character of the texts shown now that their fonts lack, with where they are.</summary>
    static void Collect(string screen, List<string> lacking)
    {
        foreach (var text in EngineObject.FindObjectsByType<TextGraphic>())
        {
            if (!text.Enabled || !text.GameObject.ActiveInHierarchy) continue;
            // Brings ShownText up to date with the current text and font before its characters are
            // read.
            text.RefreshLayout();
            foreach (char c in text.ShownText)
                if (!char.IsWhiteSpace(c) && !text.Font.HasCharacter(c))
                {
                    lacking.Add($"{text.GameObject.Path} ({text.Font.Name}): '{c}' in \"{text.ShownText}\" on {screen}");
                    // One missing character is enough to report the text, so the rest of it is
                    // skipped.
                    break;
                }
        }
        // World texts are a separate type with no layout step here, so their plain Text is
        // checked.
        foreach (var text in EngineObject.FindObjectsByType<TextRenderer>())
        {
            if (!text.Enabled || !text.GameObject.ActiveInHierarchy) continue;
            foreach (char c in text.Text)
                if (!char.IsWhiteSpace(c) && !text.Font.HasCharacter(c))
                {
                    lacking.Add($"{text.GameObject.Path} ({text.Font.Name}): '{c}' in \"{text.Text}\" on {screen}");
                    break;
                }
        }
    }

    /// <summary>
    /// Groups the entries by what stands before the first ")", which is the object's path and font
    /// name. A label lacking a character on both "main" and "settings" is therefore counted once.
    /// </summary>
    static void Report(string language, List<string> lacking)
    {
        // One line per text: the first screen it was seen on is enough to find it.
        var texts = lacking.GroupBy(l => l[..l.IndexOf(')')]).Select(g => g.First()).ToList();
        Assert.True(texts.Count == 0, language + ": " + texts.Count + " texts with characters their font lacks:\n" + string.Join("\n", texts));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_title_menu_has_its_glyphs(string language)
    {
        // The callback stores language and hero for the menu to find. The hero in slot 1 is needed
        // further down: clicking a slot in use for a new game brings up the overwrite question.
        var m = MenuFixture.Open(() =>
        {
            Prefs.SetString(S_Locals.LanguagePref, language);
            MenuFixture.StoreHero(1, "Helga");
        });
        var lacking = new List<string>();
        Collect("title", lacking);
        m.PressStart();
        m.Seconds(1f);
        Collect("main", lacking);
        // Escape on the main page opens the quit question and a second Escape closes it. The waits
        // let the pages change before the next key or click.
        m.Key(Key.Escape);
        m.Seconds(0.3f);
        Collect("quit", lacking);
        m.Seconds(0.6f);
        m.Key(Key.Escape);
        m.Seconds(0.6f);
        m.Click("Menu_Main/Settings/Button");
        m.Seconds(0.6f);
        Collect("settings", lacking);
        // Goes back to the main page, where the next button to click is.
        m.Key(Key.Escape);
        m.Seconds(0.6f);
        m.Click("Menu_Main/Leaderboards/Button");
        m.Seconds(0.6f);
        Collect("leaderboards", lacking);
        m.Key(Key.Escape);
        m.Seconds(0.6f);
        m.Click("Menu_Main/NewGame/Button");
        m.Seconds(0.6f);
        Collect("slots", lacking);
        m.Click("Menu_Slot/Slot1/Slot1");
        m.Seconds(0.6f);
        Collect("overwrite", lacking);
        m.Click("Menu_Overwrite/Yes/Yes");
        m.Seconds(0.6f);
        Collect("gender", lacking);
        m.Click("Menu_PlayerSelect/Female");
        m.Seconds(0.6f);
        Collect("name", lacking);
        Report(language, lacking);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_map_and_the_shop_has_its_glyphs(string language)
    {
        // The callback fills the save before the map opens: one finished level gives the records a
        // score and medal to show.
        var m = MapFixture.Open(s =>
        {
            Prefs.SetString(S_Locals.LanguagePref, language);
            s.firstLockedLevel = "2.1";
            s.lastSelectedLevel = "1.1";
            s.levelsData.Add(new LevelData { name = "1.1", highscore = 1200, maxMedal = 2 });
            // A resume point on the selected level: the Continue button shows with its stage.
            s.stageData.levelName = "1.1";
            s.stageData.stageNumber = 3;
        });
        var lacking = new List<string>();
        m.Seconds(1.5f);
        Collect("map", lacking);
        m.Map.OnClickRecords();
        m.Seconds(1f);
        Collect("records", lacking);
        // The records have to be closed again before the shop is opened from the map.
        m.Map.DeactivateRecords(true);
        m.Seconds(1f);
        m.Map.Transform.FindChild("ShopIcon")!.GetComponent<ShopIcon>()!.Press();
        m.Seconds(1f);
        Collect("shop", lacking);
        // Choosing a power changes the shop's texts, so each choice is collected on its own.
        foreach (var power in (string[])["TolvaHammer", "TolvaRay", "TolvaOrb", "TolvaRein"])
        {
            m.Shop.PressedPower(power);
            m.Seconds(0.3f);
            Collect("shop " + power, lacking);
        }
        m.Shop.ToggleInfoSide();
        m.Seconds(0.3f);
        Collect("shop info", lacking);
        Report(language, lacking);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_line_of_the_tutorials_panels_stays_inside_its_panel(string language)
    {
        var host = GameFixture.Start(tutorial: true);
        Prefs.SetString(S_Locals.LanguagePref, language);
        Assert.True(host.LoadScene("Level_1.1"));
        host.RunFrames(2);
        var root = SpawnSystem.SS!.tutorial!;
        var outside = new List<string>();
        // Inactive panels are included, so the steps that aren't on screen yet are measured as
        // well.
        foreach (var fit in root.GameObject.GetComponentsInChildren<FitLabel>(includeInactive: true))
        {
            var localized = fit.GetComponent<LocalizedText>()!;
            // Hidden labels haven't set themselves up, so it's done by hand and in this order: the
            // language's font, then the text, then the fitting, which needs both.
            localized.ReserveRoom();
            localized.Localize();
            fit.Fit();
            var text = fit.GetComponent<TextGraphic>()!;
            float width = fit.GetComponent<RectTransform>()!.Rect.Width;
            // A line fails if it wraps or is more than half a unit too wide: in a panel of 200, a
            // width of 200.5 passes and 200.6 doesn't.
            if (text.LineCount > 1 || text.PreferredWidth > width + 0.5f) outside.Add($"{fit.GameObject.Path}: \"{text.Text}\" ({text.PreferredWidth:0} of {width:0})");
        }
        Assert.True(outside.Count == 0, language + ": " + string.Join("; ", outside));
    }
}

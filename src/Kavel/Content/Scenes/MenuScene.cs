/*
 * Builds the menu scene entirely from code. Build first makes the objects shared with other
 * scenes, the camera and the title, then the canvas root and the pages under it. The pages and
 * popups start inactive, and the Menu component, added last, receives the references it needs.
 * Objects that are not handed over can be reached by name, so the object names used here are a
 * contract with the code that looks them up. Page, TextButton and SettingRow supply the common
 * shapes, and the animation methods supply their states. RegisterSkeletons has to run before
 * Build, because the title asks for its skeleton by name.
 */
using System.Numerics;
using Kavel.Engine;
using static Kavel.Game.UiParts;

namespace Kavel.Game;

/// <summary>
/// The "Menu" scene: a starry sky behind the title, and the interface root "Main Menu" with the menu
/// component and every page it shows (main page, touch settings, leaderboards, slot list, overwrite,
/// hero creation, difficulty, replay choice, the desktop settings pages), the back prompt, the side
/// buttons, the quit prompt, the loading screen and the rate prompt.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Used twice: as the camera's background, and as the dark label colour on the two side
    /// buttons.
    /// </summary>
    static readonly Color Night = new(0.03f, 0.04f, 0.1f);
    static readonly Color Panel = new(0.09f, 0.12f, 0.22f, 0.98f);
    /// <summary>
    /// ButtonFace and ButtonLight reach a button through its animator, whose clips write the image
    /// colour. To recolour one button, give it another controller as well, since setting the image
    /// alone is undone by the next state.
    /// </summary>
    static readonly Color ButtonFace = new(0.18f, 0.26f, 0.46f, 1f);
    static readonly Color ButtonLight = new(0.32f, 0.46f, 0.78f, 1f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Pale = new(0.82f, 0.87f, 0.96f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build()
    {
        SceneCatalogue.Warmup();
        // Called without level: true, so this GM gets no StageCreator, unlike the one BuildLevel
        // makes.
        SceneCatalogue.GameStateObject();
        SceneCatalogue.RunWideServices();
        var camera = SceneCatalogue.MainCamera(0f, 0f);
        camera.BackgroundColor = Night;
        MenuCamera(camera);
        // Has to come before the Menu component is filled in below, where the title is fetched
        // with GameObject.Find by its name.
        Title();

        var root = new GameObject("Main Menu");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasFitsView>();
        canvas.SortingOrder = 20;
        var eventSystem = UiParts.EventSystem();

        // The two start prompts share one position, so no more than one may be active at a time.
        // This one starts visible and the gamepad version starts hidden.
        var start = Label(Element("StartText", root, Middle, new Vector2(0f, -300f), new Vector2(1200f, 80f)), "CLICK, TAP OR PRESS ANY KEY", 52f, Color.White, TextAnchor.MiddleCenter).Localized("txt_tapToStart");
        start.GameObject.AddComponent<Animator>().Controller = Blink();
        var startPad = Label(Element("StartGamePad", root, Middle, new Vector2(0f, -300f), new Vector2(1200f, 80f)), "PRESS (A) TO START", 52f, Color.White, TextAnchor.MiddleCenter).Localized("txt_pressToStart");
        startPad.GameObject.AddComponent<Animator>().Controller = Blink();
        startPad.GameObject.SetActive(false);
        var headphones = Label(Element("HeadphonesPanel", root, Middle, new Vector2(0f, -440f), new Vector2(1200f, 50f)), "Best played with headphones", 30f, Pale, TextAnchor.MiddleCenter).Localized("txt_headphones");

        // MainPage returns its page for the Menu component. The builders called here as plain
        // statements return nothing, so their pages are reachable through names such as
        // "Menu_Slot", and a rename must be repeated wherever the name is looked up.
        var main = MainPage(root);
        var settingsMobile = SettingsMobilePage(root);
        LeaderboardsPage(root);
        SlotPage(root);
        OverwritePage(root);
        var (genderPage, male, female) = GenderPage(root);
        var (modePage, normal, hardcore) = ModePage(root);
        MapModePage(root);
        DesktopPages(root);

        // The side buttons fade in with the main page.
        // The side buttons fade in with the main page; their faces fade to white, so their labels are dark.
        foreach (var (name, anchor, x, text, key) in new[] { ("MoreGames", 0f, 40f, "MORE GAMES", "btn_moreGames"), ("AchivementsMobileAndroid", 1f, -40f, "ACHIEVEMENTS", "btn_achievements") })
        {
            // The horizontal anchor and the offset mirror each other: anchor 0 with x 40 moves in
            // from the left edge, anchor 1 with x -40 moves in from the right edge by the same
            // amount.
            var side = TextButton(name, root, new Vector2(anchor, 0f), new Vector2(x, 40f), new Vector2(320f, 70f), text, 28f, key);
            // TextButton makes its label white, so it is recoloured afterwards. The lookup depends
            // on the child name "Label" that TextButton gives. The colour then stays, because the
            // button's clips tint the Image on the button itself and not the text.
            side.Transform.FindChild("Label")!.GetComponent<Text>()!.Color = Night;
            side.GameObject.SetActive(false);
        }

        // The prompt is a holder with the button inside it: the holder's animator fades the pair
        // as a group, while the button keeps its own animator for highlight and press.
        var back = Element("Prompt_Back_Mobile", root, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(220f, 80f));
        back.AddComponent<CanvasGroup>();
        back.AddComponent<Animator>().Controller = BackPromptAnimations();
        TextButton("Back", back, new Vector2(0f, 1f), Vector2.Zero, new Vector2(220f, 80f), "< BACK", 34f, "btn_back");
        back.SetActive(false);

        var quit = QuitPrompt(root);

        // The loading screen gets its own holder. The zero size given to Element is just a
        // starting value, which Stretch then replaces.
        var endMenu = Element("EndMenu", root, Middle, Vector2.Zero, Vector2.Zero);
        endMenu.GetComponent<RectTransform>()!.Stretch();
        var loading = LoadingTemplate.Build(endMenu);
        RatePrompt(root);

        // Added once the pages and prompts exist, so they can already be found while the component
        // is being created. The fields below are filled after AddComponent returns, so code that
        // runs during creation can't read them yet.
        var menu = root.AddComponent<Menu>();
        menu.eventSystem = eventSystem;
        menu.menuMain = main;
        menu.startTxt = start.GameObject;
        menu.headphonesPanel = headphones.GameObject;
        menu.title = GameObject.Find("Title");
        menu.loadBackground = loading;
        menu.quitConfirmationPopup = quit;
        menu.genderPage = genderPage;
        menu.male = male;
        menu.female = female;
        menu.normal = normal;
        menu.hardcore = hardcore;
        _ = settingsMobile;
        _ = modePage;
    }

    // ---- building blocks ----------------------------------------------------------------------

    /// <summary>A button's looks: brighter and a little larger when highlighted, pressed in, greyed when disabled.</summary>
    public static AnimatorController ButtonAnimations(Color face, Color light)
    {
        // The empty path means the object that carries the animator. The single key at time 0
        // makes each state a fixed pose, and an object without an Image just skips the tint.
        void Tint(ClipBuilder c, Color colour, float scale) => c
            .Color("", (go, v) => { if (go.GetComponent<Image>() is { } i) i.Color = v; }, (0f, colour))
            .Scale("", (0f, new Vector3(scale)));
        // Each state sets both colour and scale, so nothing is left over from the state before:
        // after Pressed at 0.96, Normal puts the scale back to 1. Disabled uses its own grey and
        // ignores both arguments.
        return new AnimatorController("MenuButton")
            .State("Normal", 0f, c => Tint(c, face, 1f))
            .State("Highlighted", 0f, c => Tint(c, light, 1.06f))
            .State("Pressed", 0f, c => Tint(c, light, 0.96f))
            .State("Disabled", 0f, c => Tint(c, new Color(0.25f, 0.27f, 0.32f, 0.8f), 1f))
            .Selectable()
            .DefaultState("Normal");
    }

    /// <summary>A page fades in when shown, fades out on "Menu1_end" and comes back on "Menu1_Back 1".</summary>
    public static AnimatorController PageAnimations() => new AnimatorController("MenuPage")
        .State("Menu1_start", 0.25f, c => c.Float("", FadeIn, (0f, 0f), (0.25f, 1f)).Scale("", (0f, new Vector3(0.96f)), (0.25f, Vector3.One)))
        .State("Menu1_end", 0.25f, c => c.Float("", FadeOut, (0f, 1f), (0.25f, 0f)).Scale("", (0f, Vector3.One), (0.25f, new Vector3(1.04f))))
        .State("Menu1_Back 1", 0.25f, c => c.Float("", FadeIn, (0f, 0f), (0.25f, 1f)).Scale("", (0f, new Vector3(1.04f)), (0.25f, Vector3.One)))
        .DefaultState("Menu1_start");

    /// <summary>A page coming in takes clicks at once; one on its way out takes none.</summary>
    static void FadeIn(GameObject go, float alpha) => SetGroup(go, alpha, true);

    /// <summary>
    /// Passes false from the first key on, while alpha is still 1, so a second click during the
    /// fade does nothing. The page stays closed to clicks until a clip that uses FadeIn plays and
    /// passes true again.
    /// </summary>
    static void FadeOut(GameObject go, float alpha) => SetGroup(go, alpha, false);

    /// <summary>The back prompt fades in and out; faded out it takes no clicks.</summary>
    public static AnimatorController BackPromptAnimations() => new AnimatorController("BackPrompt")
        .State("Back_mobile_fade_in", 0.3f, c => c.Float("", FadeIn, (0f, 0f), (0.3f, 1f)))
        .State("Back_mobile_fade_out", 0.3f, c => c.Float("", FadeOut, (0f, 1f), (0.3f, 0f)))
        .DefaultState("Back_mobile_fade_in");

    /// <summary>
    /// The first and last keys are equal, so the 1.6 second loop has no jump. Halfway, at 0.8
    /// seconds, alpha drops to 0.35, so the text dims without vanishing. The clip writes the whole
    /// colour, which overrides the one given to the label.
    /// </summary>
    static AnimatorController Blink() => new AnimatorController("Blink")
        .State("blink", 1.6f, c => c.Color("", (go, v) => { if (go.GetComponent<TextGraphic>() is { } t) t.Color = v; },
            (0f, Color.White), (0.8f, new Color(1f, 1f, 1f, 0.35f)), (1.6f, Color.White)), loop: true);

    /// <summary>
    /// These clips change the scale and nothing else. After "morezolexit" the popup is still active
    /// at a scale of 0.01, so whoever plays it must also deactivate the object.
    /// </summary>
    public static AnimatorController PopupAnimations() => new AnimatorController("Popup")
        .State("morezol", 0.2f, c => c.Scale("", (0f, new Vector3(0.6f)), (0.2f, Vector3.One)))
        .State("morezolexit", 0.2f, c => c.Scale("", (0f, Vector3.One), (0.2f, new Vector3(0.01f))))
        .DefaultState("morezol");

    /// <summary>
    /// Returns the page already inactive, and callers go on adding rows, buttons and components to
    /// it. With a null heading no "Heading" child is made and headingKey is ignored.
    /// </summary>
    static GameObject Page(string name, GameObject root, Vector2 size, string? heading, string? headingKey = null)
    {
        var page = Element(name, root, Middle, new Vector2(0f, -60f), size);
        Image(page, Panel);
        page.AddComponent<CanvasGroup>();
        // The scales make pages move in one direction: a new page grows from 0.96 to 1, a page
        // being left grows on to 1.04, and going back shrinks that page from 1.04 to 1.
        page.AddComponent<Animator>().Controller = PageAnimations();
        if (heading is not null)
        {
            var label = Label(Element("Heading", page, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(size.X, 80f)), heading, 56f, Gold, TextAnchor.MiddleCenter);
            // Without a key the heading keeps its literal text in every language, as "REPLACE THIS
            // HERO?" does.
            if (headingKey is not null) label.Localized(headingKey);
        }
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Makes an image, the button that targets it, the animator and a child named "Label" as large
    /// as the button. Callers that pass an empty text still get that child, and lay their own
    /// content beside it. A null localsKey leaves the text as given, which suits the arrows.
    /// </summary>
    public static Button TextButton(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize = 40f,
        string? localsKey = null)
    {
        var go = Element(name, parent, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Color = ButtonFace;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        go.AddComponent<Animator>().Controller = ButtonAnimations(ButtonFace, ButtonLight);
        var label = Label(Element("Label", go, Middle, Vector2.Zero, size), text, fontSize, Color.White, TextAnchor.MiddleCenter);
        if (localsKey is not null) label.Localized(localsKey);
        return button;
    }

    /// <summary>A settings row: its name, the selectable row, the two arrows and the value between them.</summary>
    static GameObject SettingRow(GameObject page, string name, string label, float y, string value, string? labelKey = null)
    {
        // The children "Button", "Left", "Option" and "Right" sit side by side under the row.
        // Later code finds the value by the name "Option", so these names must not change.
        var row = Element(name, page, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1100f, 80f));
        var face = Element("Button", row, Middle, Vector2.Zero, new Vector2(1100f, 80f));
        var image = face.AddComponent<Image>();
        // The same colour as the Normal state of the controller set just below. Keep the two
        // equal, or the row changes its look as soon as Normal plays.
        image.Color = new Color(1f, 1f, 1f, 0.06f);
        face.AddComponent<Button>().TargetGraphic = image;
        face.AddComponent<Animator>().Controller = ButtonAnimations(new Color(1f, 1f, 1f, 0.06f), new Color(1f, 1f, 1f, 0.2f));
        var rowName = Label(Element("Name", face, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(560f, 70f)), label, 38f, Pale, TextAnchor.MiddleLeft);
        if (labelKey is not null) rowName.Localized(labelKey);
        // From the right edge: the right arrow, the value, the left arrow.
        TextButton("Right", row, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(70f, 64f), ">", 40f);
        // Each offset is the previous offset plus the previous width plus a gap of 10: 20 + 70 +
        // 10 = 100 for the value, and 100 + 300 + 10 = 410 for the left arrow. A wider value box
        // therefore means moving the left arrow too.
        Label(Element("Option", row, new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(300f, 70f)), value, 38f, Color.White, TextAnchor.MiddleCenter);
        TextButton("Left", row, new Vector2(1f, 0.5f), new Vector2(-410f, 0f), new Vector2(70f, 64f), "<", 40f);
        return row;
    }

    // ---- world objects ------------------------------------------------------------------------

    static void MenuCamera(Camera camera)
    {
        var go = camera.GameObject;
        var script = go.AddComponent<CameraMenu>();
        // Both filters are put on the camera switched off, so the picture is unfiltered until
        // something enables them.
        go.AddComponent<LightWaveFilter>().Enabled = false;
        go.AddComponent<NegativeFilter>().Enabled = false;
        // A child of the camera, so it moves along with it. Its local z of 10 cancels the camera's
        // z of -10, which puts the area at world z 0, the plane of the title.
        var area = new GameObject("StarSpawnArea", go.Transform);
        area.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        area.Transform.LocalScale = new Vector3(1500f, 800f, 1f);
        script.starPrefab = StarTemplate();
    }

    public static GameObject StarTemplate()
    {
        // Made with CreateTemplate and handed to the camera script as its prefab, so this object
        // serves as the pattern for stars. Each call makes a new one.
        var star = GameObject.CreateTemplate("Star");
        var renderer = star.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Ellipse("star", 8f, 8f, new Color(1f, 1f, 0.92f));
        return star;
    }

    static void Title()
    {
        // The name "Title" has two separate uses: Build finds this object by it, and the skeleton
        // is registered under the same word. Renaming one does not rename the other.
        var title = new GameObject("Title");
        title.Transform.Position = new Vector3(0f, 190f, 0f);
        var renderer = title.AddComponent<SpriteRenderer>();
        // In front of the stars, which fill the sky's own layer.
        renderer.SortingLayerName = "Foreground";
        renderer.Sprite = new Sprite("title", 760f, 170f)
        {
            Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = new Color(0.55f, 0.12f, 0.1f), Outline = Gold, OutlineWidth = 6f,
            Label = "KAVEL", LabelColor = Gold, LabelSize = 120f,
        };
        title.AddComponent<SkeletonAnimation>().Use("Title");
    }

    internal static void RegisterSkeletons()
    {
        // Keys are time, x and y. The start clip comes up from 40 below, overshoots to 8 above at
        // 0.5 seconds and settles at 0. The loop begins and ends at 0, so it joins the start clip
        // and itself without a jump.
        SkeletonDataAsset.Register(new SkeletonBuilder("Title")
            .Bone("root")
            .Animation("title start", 0.8f, a => a.Translate("root", (0f, 0f, -40f), (0.5f, 0f, 8f), (0.8f, 0f, 0f)))
            .Animation("title loop", 3f, a => a.Translate("root", (0f, 0f, 0f), (1.5f, 0f, 6f), (3f, 0f, 0f))));
    }

    // ---- pages --------------------------------------------------------------------------------

    static GameObject MainPage(GameObject root)
    {
        // Built without Page because it has neither panel nor heading. It carries the same group
        // and animator, so it fades like the other pages.
        var page = Element("Menu_Main", root, Middle, new Vector2(0f, -150f), new Vector2(600f, 560f));
        page.AddComponent<CanvasGroup>();
        page.AddComponent<Animator>().Controller = PageAnimations();
        // The three arrays are read with one index, so a new row needs an entry at the same place
        // in each of them.
        string[] rows = ["Continue", "NewGame", "Settings", "Leaderboards", "Exit"];
        string[] labels = ["CONTINUE", "NEW GAME", "SETTINGS", "LEADERBOARDS", "EXIT"];
        string?[] keys = ["btn_continue", "btn_play", "btn_settings", "btn_leaderboards", "btn_quit"];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 105 apart and 90 high, which leaves gaps of 15. Five rows take 4 * 105 + 90
            // = 510 of the page's 560, so a sixth needs a taller page. The holder carries the
            // row's name and the clickable child is called "Button" in every row.
            var holder = Element(rows[i], page, new Vector2(0.5f, 1f), new Vector2(0f, -i * 105f), new Vector2(520f, 90f));
            var button = TextButton("Button", holder, Middle, Vector2.Zero, new Vector2(520f, 90f), labels[i], 44f, keys[i]);
            // Starts disabled, so it can't be chosen until other code sets Interactable.
            if (rows[i] == "Continue") button.Interactable = false;
        }
        // Needs the loop to have made the "Continue" row. The badge hangs on the holder and not on
        // the button, so it does not grow or shrink with the button's states.
        var plus = Element("NewGamePlus", page.Transform.FindChild("Continue")!.GameObject, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(80f, 50f));
        Image(plus, Gold);
        Label(Element("Label", plus, Middle, Vector2.Zero, new Vector2(80f, 50f)), "+", 40f, Color.Black, TextAnchor.MiddleCenter);
        plus.SetActive(false);
        page.SetActive(false);
        return page;
    }

    static GameObject SettingsMobilePage(GameObject root)
    {
        var page = Page("Menu_SettingsMobile", root, new Vector2(1200f, 760f), "SETTINGS", "btn_settings");
        // Added before any row exists, so looking up a row has to wait until the page is complete.
        page.AddComponent<ControlsMobile>();
        // Rows step down by 90 for a height of 80. The sixth ends 660 below the top, just above
        // the support line, so another row needs a taller page.
        SettingRow(page, "SensitivityY", "TOUCH SENSITIVITY", -130f, "5.0", "txt_sensitivity");
        SettingRow(page, "ScreenShake", "SCREEN SHAKE", -220f, "100%", "txt_screenShake");
        SettingRow(page, "MaxFPS", "MAX FPS", -310f, "60", "txt_frameRate");
        SettingRow(page, "SfxVolume", "EFFECTS VOLUME", -400f, "100%", "txt_sfxVolume");
        SettingRow(page, "MusicVolume", "MUSIC VOLUME", -490f, "100%", "txt_musicVolume");
        // The value itself is localised here, so the language's name comes from the text table
        // like any other text. The other rows show plain values.
        SettingRow(page, "Language", "LANGUAGE", -580f, "ENGLISH", "txt_language").Transform.FindChild("Option")!.GetComponent<Text>()!.Localized("txt_languageName");
        Label(Element("SupportID", page, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1100f, 50f)), "*", 28f, Pale, TextAnchor.MiddleCenter);
        return page;
    }

    static void LeaderboardsPage(GameObject root)
    {
        var page = Page("Menu_Leaderboards", root, new Vector2(1100f, 520f), "LEADERBOARDS", "btn_leaderboards");
        // Uses the child names "Left", "Option" and "Right" as SettingRow does, but has no
        // "Button" face.
        var select = Element("LevelSelect", page, Middle, new Vector2(0f, 40f), new Vector2(800f, 90f));
        TextButton("Left", select, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80f, 80f), "<");
        Label(Element("Option", select, Middle, Vector2.Zero, new Vector2(600f, 80f)), "LEVEL 1", 48f, Color.White, TextAnchor.MiddleCenter).LanguageFont();
        TextButton("Right", select, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(80f, 80f), ">");
        // Starts active, so the message shows with the page unless something hides it.
        Label(Element("Empty", page, Middle, new Vector2(0f, -110f), new Vector2(1000f, 60f)), "No scores on this platform", 34f, Pale, TextAnchor.MiddleCenter).Localized("txt_noScores");
    }

    static void SlotPage(GameObject root)
    {
        var page = Page("Menu_Slot", root, new Vector2(1760f, 560f), "CHOOSE A SLOT", "txt_chooseSlot");
        for (int n = 1; n <= 4; n++)
        {
            // Centres fall at -630, -210, 210 and 630, symmetrical about the middle. With a width
            // of 380 the gaps are 40, and the outer edges at 820 stay inside the page's half width
            // of 880. Slots count from 1.
            var holder = Element("Slot" + n, page, new Vector2(0.5f, 0.5f), new Vector2(-630f + (n - 1) * 420f, -40f), new Vector2(380f, 300f));
            var button = TextButton("Slot" + n, holder, Middle, Vector2.Zero, new Vector2(380f, 300f), "", 40f);
            var go = button.GameObject;
            go.AddComponent<SlotButton>();
            var label = Label(Element("Text", go, Middle, new Vector2(0f, 20f), new Vector2(360f, 80f)), "", 44f, Color.White, TextAnchor.MiddleCenter);
            // The text, the mode and the plus badge start hidden while "NewHero" stays active, so
            // a slot looks empty until it is filled in.
            label.GameObject.SetActive(false);
            var mode = Label(Element("Mode", go, Middle, new Vector2(0f, -50f), new Vector2(360f, 50f)), "", 30f, Pale, TextAnchor.MiddleCenter);
            // Added without a key, since the mode differs from slot to slot. The key has to be set
            // before the text can show.
            mode.GameObject.AddComponent<LocalizedText>();
            mode.GameObject.SetActive(false);
            var empty = Element("NewHero", go, Middle, Vector2.Zero, new Vector2(360f, 200f));
            Label(Element("Plus", empty, Middle, new Vector2(0f, 30f), new Vector2(360f, 110f)), "+", 110f, Pale, TextAnchor.MiddleCenter);
            Label(Element("Label", empty, Middle, new Vector2(0f, -60f), new Vector2(360f, 50f)), "NEW HERO", 34f, Pale, TextAnchor.MiddleCenter).Localized("txt_newHero");
            var plus = Element("NewGamePlus", go, new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(200f, 50f));
            Image(plus, Gold);
            Label(Element("Label", plus, Middle, Vector2.Zero, new Vector2(200f, 50f)), "PLUS", 32f, Color.Black, TextAnchor.MiddleCenter);
            plus.SetActive(false);
        }
    }

    static void OverwritePage(GameObject root)
    {
        var page = Page("Menu_Overwrite", root, new Vector2(1100f, 440f), "REPLACE THIS HERO?");
        Label(Element("Warning", page, Middle, new Vector2(0f, 30f), new Vector2(1000f, 60f)), "The hero in this slot and all progress are lost.", 34f, Pale, TextAnchor.MiddleCenter);
        // The holder and the button inside it are both called "Yes", so the path to the button is
        // "Yes/Yes". The quit prompt has no such holders.
        TextButton("Yes", Element("Yes", page, Middle, new Vector2(-200f, -110f), new Vector2(300f, 90f)), Middle, Vector2.Zero, new Vector2(300f, 90f), "YES", 40f, "btn_yes");
        TextButton("No", Element("No", page, Middle, new Vector2(200f, -110f), new Vector2(300f, 90f)), Middle, Vector2.Zero, new Vector2(300f, 90f), "NO", 40f, "btn_no");
    }

    static (GameObject page, Button male, Button female) GenderPage(GameObject root)
    {
        var page = Page("Menu_PlayerSelect", root, new Vector2(1400f, 800f), "NEW HERO", "txt_newHero");
        var male = Portrait(page, "Male", -300f, new Color(0.35f, 0.55f, 0.85f));
        var female = Portrait(page, "Female", 300f, new Color(0.85f, 0.4f, 0.55f));
        // What tells them apart at a glance: his beard, her braids.
        Image(Element("Beard", male.GameObject, Middle, new Vector2(0f, 70f), new Vector2(110f, 45f)), new Color(0.75f, 0.45f, 0.15f));
        // Each braid is 28 wide and centred 75 from the middle, so it covers 61 to 89 and hangs
        // right beside the head, whose half width is 60. Both are named "Braid", so a lookup by
        // name can't tell them apart.
        foreach (var x in new[] { -75f, 75f })
            Image(Element("Braid", female.GameObject, Middle, new Vector2(x, 60f), new Vector2(28f, 150f)), new Color(0.98f, 0.85f, 0.35f));

        // The arrows are children of the name label, so switching this one object shows or hides
        // all three together.
        var name = Label(Element("SelectName", page, Middle, new Vector2(0f, -205f), new Vector2(600f, 90f)), "", 60f, Gold, TextAnchor.MiddleCenter);
        TextButton("ArrowLeft", name.GameObject, new Vector2(0f, 0.5f), new Vector2(-120f, 0f), new Vector2(90f, 90f), "<", 50f);
        TextButton("ArrowRight", name.GameObject, new Vector2(1f, 0.5f), new Vector2(30f, 0f), new Vector2(90f, 90f), ">", 50f);
        name.GameObject.SetActive(false);
        var done = Element("Done", page, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(400f, 90f));
        TextButton("Next", done, Middle, Vector2.Zero, new Vector2(400f, 90f), "START", 48f, "btn_start");
        done.SetActive(false);
        return (page, male, female);
    }

    static Button Portrait(GameObject page, string gender, float x, Color tunic)
    {
        // The gender is both the object's name and the choice of caption: "Male" gives HERO, any
        // other value gives HEROINE.
        var button = TextButton(gender, page, Middle, new Vector2(x, 80f), new Vector2(380f, 420f), "", 40f);
        var go = button.GameObject;
        // The parts overlap so that no gap shows: the body reaches up to 55 and the head starts at
        // 50, the head ends at 170 and the helmet starts at 145.
        Image(Element("Head", go, Middle, new Vector2(0f, 110f), new Vector2(120f, 120f)), new Color(0.96f, 0.8f, 0.66f));
        Image(Element("Helmet", go, Middle, new Vector2(0f, 170f), new Vector2(150f, 50f)), new Color(0.7f, 0.72f, 0.78f));
        Image(Element("Body", go, Middle, new Vector2(0f, -20f), new Vector2(160f, 150f)), tunic);
        Label(Element("Name", go, Middle, new Vector2(0f, -160f), new Vector2(360f, 60f)), gender == "Male" ? "HERO" : "HEROINE", 40f, Color.White, TextAnchor.MiddleCenter).Localized(gender == "Male" ? "txt_male" : "txt_female");
        return button;
    }

    static (GameObject page, Button normal, Button hardcore) ModePage(GameObject root)
    {
        var page = Page("Menu_Mode", root, new Vector2(1100f, 440f), "DIFFICULTY", "txt_chooseMode");
        // These buttons sit directly on the page and are returned, so Build can hand them to the
        // Menu component.
        var normal = TextButton("Normal", page, Middle, new Vector2(-230f, -40f), new Vector2(380f, 110f), "NORMAL", 40f, "txt_normal");
        var hardcore = TextButton("Hardcore", page, Middle, new Vector2(230f, -40f), new Vector2(380f, 110f), "HARDCORE", 40f, "txt_rageQuit");
        return (page, normal, hardcore);
    }

    static void MapModePage(GameObject root)
    {
        var page = Page("Menu_MapMode", root, new Vector2(1100f, 440f), "HOW DO YOU WANT TO PLAY?");
        TextButton("Normal", Element("Normal", page, Middle, new Vector2(-230f, -40f), new Vector2(380f, 110f)), Middle, Vector2.Zero, new Vector2(380f, 110f), "NORMAL", 40f, "txt_normal");
        TextButton("NewGamePlus", Element("NewGamePlus", page, Middle, new Vector2(230f, -40f), new Vector2(380f, 110f)), Middle, Vector2.Zero, new Vector2(380f, 110f), "NEW GAME +", 36f, "btn_newGamePlus");
    }

    static void DesktopPages(GameObject root)
    {
        var settings = Page("Menu_Settings", root, new Vector2(900f, 560f), "SETTINGS");
        // Each word names its holder and, in capitals, gives the button's text. The invariant
        // culture matters: under Turkish rules "Graphics" would get a dotted capital I.
        string[] pages = ["Graphics", "Controls", "Audio"];
        for (int i = 0; i < pages.Length; i++)
            TextButton("Button", Element(pages[i], settings, new Vector2(0.5f, 1f), new Vector2(0f, -150f - i * 120f), new Vector2(500f, 90f)),
                Middle, Vector2.Zero, new Vector2(500f, 90f), pages[i].ToUpperInvariant());

        var graphics = Page("Menu_Graphics", root, new Vector2(1200f, 560f), "GRAPHICS");
        SettingRow(graphics, "Fullscreen", "FULL SCREEN", -130f, "", "txt_fullscreen");
        SettingRow(graphics, "Resolution", "RESOLUTION", -220f, "", "txt_resolution");
        SettingRow(graphics, "VSync", "VERTICAL SYNC", -310f, "", "txt_vsync");
        SettingRow(graphics, "Particles", "PARTICLES", -400f, "", "txt_particlePhysics");
        // These three values get a text component whose key is set later. Resolution is left out,
        // so its value stays plain text. The path lookup needs the rows above to exist.
        foreach (var name in new[] { "Fullscreen", "VSync", "Particles" })
            graphics.Transform.Find(name + "/Option")!.GameObject.AddComponent<LocalizedText>();

        var controls = Page("Menu_Controls", root, new Vector2(1200f, 600f), "CONTROLS");
        controls.AddComponent<Controls>();
        // As large as the page, so the rows inside it can use the same offsets from the top as on
        // the other settings pages.
        var panel = Element("BackgroundMenu", controls, Middle, Vector2.Zero, new Vector2(1200f, 600f));
        SettingRow(panel, "Input", "INPUT", -130f, "", "txt_input");
        SettingRow(panel, "SensitivityY", "SENSITIVITY", -220f, "", "txt_sensitivityY");
        SettingRow(panel, "SensitivityX", "SENSITIVITY (HORIZONTAL)", -310f, "", "txt_sensitivityX");
        // Four empty holders in the same place, so whatever is put in them should be shown one at
        // a time.
        foreach (var name in new[] { "LayoutMouse", "GlyphsMouse", "LayoutPad", "GlyphsPad" })
            Element(name, panel, Middle, new Vector2(0f, -200f), new Vector2(1000f, 60f));

        Page("Menu_Audio", root, new Vector2(1200f, 420f), "AUDIO");
    }

    static QuitConfirmationPopup QuitPrompt(GameObject root)
    {
        var prompt = Element("QuitConfirmationPopup", root, Middle, Vector2.Zero, new Vector2(1920f, 1080f));
        // As a raycast target the dark sheet catches clicks meant for the page behind it.
        Image(prompt, new Color(0f, 0f, 0f, 0.6f)).RaycastTarget = true;
        var message = Element("Message", prompt, Middle, Vector2.Zero, new Vector2(900f, 400f));
        Image(message, Panel);
        // The animator is on the message and not on the prompt, so the box scales while the dark
        // sheet keeps its size.
        message.AddComponent<Animator>().Controller = PopupAnimations();
        Label(Element("Question", message, Middle, new Vector2(0f, 80f), new Vector2(860f, 80f)), "QUIT THE GAME?", 56f, Gold, TextAnchor.MiddleCenter);
        TextButton("Yes", message, Middle, new Vector2(-180f, -90f), new Vector2(280f, 90f), "YES", 40f, "btn_yes");
        TextButton("No", message, Middle, new Vector2(180f, -90f), new Vector2(280f, 90f), "NO", 40f, "btn_no");
        // Added while the prompt is still active and its buttons exist, then the whole is hidden.
        // The returned reference lets the menu reach the popup although it is inactive.
        var popup = prompt.AddComponent<QuitConfirmationPopup>();
        prompt.SetActive(false);
        return popup;
    }

    /// <summary>The review prompt; the world map and the story scene build it the same way.</summary>
    public static RatePopup RatePrompt(GameObject root)
    {
        var prompt = Element("RatePopup", root, Middle, Vector2.Zero, new Vector2(1920f, 1080f));
        Image(prompt, new Color(0f, 0f, 0f, 0.6f)).RaycastTarget = true;
        var message = Element("RateMessage", prompt, Middle, Vector2.Zero, new Vector2(1000f, 420f));
        Image(message, Panel);
        // The story scene stills its time while it asks: the message opens and closes on real time.
        var opening = message.AddComponent<Animator>();
        opening.Controller = PopupAnimations();
        opening.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Label(Element("Question", message, Middle, new Vector2(0f, 110f), new Vector2(960f, 70f)), "ENJOYING THE GAME?", 44f, Gold, TextAnchor.MiddleCenter).Localized("txt_rateTitle");
        var ask = Label(Element("Text", message, Middle, new Vector2(0f, 30f), new Vector2(940f, 90f)), "A rating helps us a lot.", 32f, Color.White, TextAnchor.MiddleCenter).Localized("txt_rateText");
        // Translations can run longer than one line of 940, so the text wraps inside its box.
        ask.WordWrap = true;
        TextButton("Yes", message, Middle, new Vector2(-200f, -100f), new Vector2(320f, 90f), "RATE", 40f, "btn_rate");
        TextButton("No", message, Middle, new Vector2(200f, -100f), new Vector2(320f, 90f), "NOT NOW", 40f, "btn_later");
        var popup = prompt.AddComponent<RatePopup>();
        prompt.SetActive(false);
        return popup;
    }
}

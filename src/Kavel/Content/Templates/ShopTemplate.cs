/*
 * Builds the object trees and skeletons the power shop runs on and leaves them in a hidden or
 * parked start state. Grid and Looks are the shared source: the world icons, the panel's cells,
 * the big pictures and the shapes of the "PowerIcon" skeleton are generated from the same power
 * names, so those names tie the parts together. RegisterSkeletons defines the skeletons that
 * PowerIcons then asks for by name, while Panel builds the canvas side and its animators. The code
 * only constructs; object names, state names and animation names are the handles by which the
 * result is driven, so renaming one breaks its users.
 */
using System.Numerics;
using Kavel.Engine;
using static Kavel.Game.UiParts;

namespace Kavel.Game;

/// <summary>
/// The power shop's objects: the ten grid icons (world figures that follow their places on the panel),
/// the panel "TolvaShop" with its left grid, the chosen power's big icon, the right side with the
/// power's texts, level buttons, Buy button and price, the info side and the no-money popup; and the
/// skeletons of the map's icons, the shop's god and the new-power marks.
/// </summary>
public static class ShopTemplate
{
    /// <summary>
    /// Anchor at the centre of the parent, for elements whose offset is counted from the middle;
    /// the other anchors in Panel are written out where they are used.
    /// </summary>
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    /// <summary>The panel's size and resting height in canvas units (the backdrop behind it is two thirds of that in the world).</summary>
    public const float PanelWidth = 1800f, PanelHeight = 820f, PanelRestY = -40f;

    /// <summary>
    /// Fills the world backdrop made in PowerIcons, not the canvas panel, whose own image is fully
    /// transparent.
    /// </summary>
    static readonly Color PanelColour = new(0.09f, 0.12f, 0.22f, 1f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Pale = new(0.82f, 0.87f, 0.96f);

    public const string TutorialText =
        "#0.0 WELCOME TO MY SHOP, HERO. #0.8 EVERY KILL EARNS YOU ZOL. #0.6 SPEND IT HERE ON POWERS: #0.4 ONE ATTACK, ONE UBER AND ONE DEFENCE POWER AT A TIME, EACH WITH THREE LEVELS. #0.8 CHOOSE WISELY.";

    /// <summary>The grid by column: attack, uber, defence.</summary>
    public static readonly string[][] Grid =
    [
        ["Multiplikation", "TolvaHammer", "TolvaGun"],
        ["TolvaRay", "TolvaColumn", "TolvaRein"],
        ["TolvaOrb", "TolvaPunkte", "SuperHeiss", "TolvaWall"],
    ];

    /// <summary>Each power's short name and colour, the same on the shop's grid and in the HUD's slots.</summary>
    public static readonly IReadOnlyDictionary<string, (string label, Color colour)> Looks = new Dictionary<string, (string label, Color colour)>()
    {
        // Looks is read with the plain indexer in PowerSprites and RegisterSkeletons, so a power
        // added to Grid without an entry here throws a KeyNotFoundException. The ten keys match
        // the ten names in Grid exactly, including upper and lower case.
        ["Multiplikation"] = ("x3", new(0.95f, 0.55f, 0.2f)), ["TolvaHammer"] = ("HAM", new(0.7f, 0.45f, 0.25f)),
        ["TolvaGun"] = ("GUN", new(0.6f, 0.6f, 0.65f)), ["TolvaRay"] = ("RAY", new(0.3f, 0.85f, 1f)),
        ["TolvaColumn"] = ("COL", new(0.8f, 0.4f, 0.95f)), ["TolvaRein"] = ("RAIN", new(0.95f, 0.9f, 0.45f)),
        ["TolvaOrb"] = ("ORB", new(0.35f, 0.65f, 1f)), ["TolvaPunkte"] = ("x2", new(1f, 0.82f, 0.25f)),
        ["SuperHeiss"] = ("SLOW", new(0.95f, 0.3f, 0.3f)), ["TolvaWall"] = ("WALL", new(0.5f, 0.8f, 0.45f)),
    };

    /// <summary>
    /// Flattens Grid column by column, so the order is the three attack powers, the three ubers,
    /// then the four defence powers. The query runs again at each use, and a name listed twice in
    /// Grid would produce two icons and two shapes under one name.
    /// </summary>
    static IEnumerable<string> Powers => Grid.SelectMany(c => c);

    /// <summary>The chosen power's big picture, plain and equipped.</summary>
    public static List<TolvaShop.PowerSprite> PowerSprites() =>
    [
        .. Powers.Select(p => new TolvaShop.PowerSprite
        {
            name = p,
            unequipped = new Sprite(p + " big", 160f, 160f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 24f, Fill = Looks[p].colour, Label = Looks[p].label, LabelColor = Color.Black, LabelSize = 48f },
            equipped = new Sprite(p + " big equipped", 160f, 160f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 24f, Fill = Looks[p].colour, Outline = new Color(1f, 0.11f, 0.57f), OutlineWidth = 10f,
                Label = Looks[p].label, LabelColor = Color.Black, LabelSize = 48f,
            },
        }),
    ];

    // ---- world objects ------------------------------------------------------------------------

    public static void PowerIcons(GameObject shop)
    {
        // Makes one figure per power, named exactly like its cell under "Powers" in Panel, so that
        // figure and cell can be matched by name. Backdrop and marks are siblings of the icon
        // group, not children of it, and so can be switched without touching the icons.
        var icons = new GameObject("PowerIcons", shop.Transform);
        foreach (var power in Powers)
        {
            var icon = new GameObject(power, icons.Transform);
            // Parked at y -2000, well away from the scene's centre. PositionWithCanvas is added
            // switched off below, so the icon keeps this place until that component is enabled.
            icon.Transform.Position = new Vector3(0f, -2000f, -2f);
            // The name has to equal the one given to the builder in RegisterSkeletons. The sorting
            // layer is the same one the new-power marks use, while the backdrop goes on "Ground".
            var skeleton = icon.AddComponent<SkeletonAnimation>().Use("PowerIcon");
            skeleton.Renderer.SortingLayerName = "Cutscene";
            // 84 by 84 is also the size of the power tiles drawn by the "PowerIcon" skeleton, so
            // the touch area and the picture coincide. Change both together, or clicks will miss
            // the visible edge or land outside it.
            icon.AddComponent<BoxCollider2D>().Size = new Vector2(84f, 84f);
            icon.AddComponent<PowerIcon>();
            icon.AddComponent<PositionWithCanvas>().Enabled = false;
        }
        // Two thirds of the panel's canvas size gives 1200 by about 547 world units. Because it is
        // computed from PanelWidth and PanelHeight, resizing the panel resizes this too. It starts
        // inactive and has to be switched on along with the panel, or the grid has no coloured
        // ground behind it.
        var backdrop = new GameObject("Backdrop", shop.Transform);
        var backing = backdrop.AddComponent<SpriteRenderer>();
        backing.Sprite = new Sprite("shop backdrop", PanelWidth * 2f / 3f, PanelHeight * 2f / 3f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 20f, Fill = PanelColour };
        backing.SortingLayerName = "Ground";
        backdrop.SetActive(false);
        var marks = new GameObject("NewPowersExclamations", shop.Transform);
        // Counts from 1, so the objects are called "Exclamation1" to "Exclamation3". They are
        // parked at y -2000 like the icons, but at z -3 where the icons have -2.
        for (int i = 1; i <= 3; i++)
        {
            var mark = new GameObject("Exclamation" + i, marks.Transform);
            mark.Transform.Position = new Vector3(0f, -2000f, -3f);
            mark.AddComponent<SkeletonAnimation>().Use("NewPowerMark").Renderer.SortingLayerName = "Cutscene";
            mark.AddComponent<ExclamationMarkLevel>();
        }
    }

    // ---- the panel ----------------------------------------------------------------------------

    static AnimatorController PanelAnimations()
    {
        // One value drives both place and visibility. At t = 0 the panel is at y -40 - 1081 =
        // -1121, at t = 0.5 at -580.5, and at t = 1 at its rest of -40. The flag handed to
        // SetGroup becomes true only above 0.99, so it stays false for practically the whole
        // slide.
        static void Slide(GameObject go, float t)
        {
            // It comes to rest a little below the middle: the band above it holds the shop icon that closes it.
            if (go.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(0f, PanelRestY - (481f + 600f) * (1f - t));
            SetGroup(go, t, t > 0.99f);
        }
        // The entry ends at t = 1, where the exit begins, and the exit ends at 0, where hidden
        // holds it, so playing them in that order gives no jump. The default state is the hidden
        // one, which keeps a freshly built panel below its resting place with t = 0.
        return new AnimatorController("TolvaShop")
            .State("TolvaShopHidden", 0f, c => c.Float("", Slide, (0f, 0f)))
            .State("TolvaShop", 0.35f, c => c.Float("", Slide, (0f, 0f), (0.35f, 1f)))
            .State("TolvaShopExit", 0.3f, c => c.Float("", Slide, (0f, 1f), (0.3f, 0f)))
            .DefaultState("TolvaShopHidden");
    }

    /// <summary>
    /// Makes a controller with one quarter-second fade per state name. The direction is read from
    /// the name itself: one containing "Out", in that exact case, runs from 1 to 0, and any other
    /// runs from 0 to 1. "CooldownShopFadeOutText" therefore fades out and "InfoSideFadeIn" fades
    /// in; a state whose name happened to contain "Out" for another reason would fade out as well.
    /// </summary>
    static AnimatorController FadeAnimations(string name, params string[] states)
    {
        // Does nothing on an object without a CanvasGroup, so whoever attaches this controller
        // must add the group too, as Faded and the "InfoSide" block do. Only the alpha changes:
        // the object stays active after fading out.
        static void Fade(GameObject go, float a)
        {
            if (go.GetComponent<CanvasGroup>() is { } g) g.Alpha = a;
        }
        var controller = new AnimatorController(name);
        foreach (var state in states)
            controller.State(state, 0.25f, c => c.Float("", Fade, state.Contains("Out", StringComparison.Ordinal) ? [(0f, 1f), (0.25f, 0f)] : [(0f, 0f), (0.25f, 1f)]));
        return controller;
    }

    /// <summary>
    /// Creates a child element with a wrapping, rich-text label on it. It hides the inherited
    /// meaning of the bare name only for calls; as a type argument, as in AddComponent&lt;Text&gt;,
    /// the name still means the component.
    /// </summary>
    static Text Text(GameObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string text, float fontSize, Color colour, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var label = Label(Element(name, parent, anchor, at, size), text, fontSize, colour, align);
        label.WordWrap = true;
        label.RichText = true;
        // The shop writes these texts itself, in the player's language: its font follows that language.
        return label.LanguageFont();
    }

    /// <summary>
    /// Builds one fading block of the power info, placed from the parent's top left corner. The
    /// name serves both the object and its controller, and the two state names must follow the
    /// "Out" rule of FadeAnimations. With text set it carries an empty label, otherwise a dark
    /// translucent plate.
    /// </summary>
    static GameObject Faded(GameObject parent, string name, Vector2 at, Vector2 size, string fadeIn, string fadeOut, bool text)
    {
        var go = Element(name, parent, new Vector2(0f, 1f), at, size);
        go.AddComponent<CanvasGroup>();
        go.AddComponent<Animator>().Controller = FadeAnimations(name, fadeIn, fadeOut);
        if (text)
        {
            // The label goes on the faded object itself, beside its CanvasGroup and Animator. The
            // Text helper would create a further child, so its settings are repeated here by hand.
            var label = go.AddComponent<Text>();
            label.FontSize = 30f;
            label.Color = Color.White;
            label.WordWrap = true;
            label.RichText = true;
            label.RaycastTarget = false;
            label.LanguageFont();
        }
        else Image(go, new Color(0f, 0f, 0f, 0.35f));
        // Starts inactive, so showing the block takes two steps: activating the object and playing
        // its fade-in state.
        go.SetActive(false);
        return go;
    }

    public static GameObject Panel(GameObject canvas)
    {
        var panel = Element("TolvaShop", canvas, Middle, new Vector2(0f, -481f), new Vector2(PanelWidth, PanelHeight));
        // The panel's colour is the backdrop in the world behind the grid's figures; the panel only takes the clicks.
        Image(panel, new Color(0f, 0f, 0f, 0f)).RaycastTarget = true;
        // Invisible and deaf to clicks from the start, which agrees with the controller's hidden
        // default state. From then on Slide governs the group through SetGroup.
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        panel.AddComponent<Animator>().Controller = PanelAnimations();
        Label(Element("Heading", panel, new Vector2(0.5f, 1f), new Vector2(0f, -15f), new Vector2(1000f, 70f)), "THE SHOP OF POWERS", 50f, Gold, TextAnchor.MiddleCenter).Localized("txt_tolvaShop");

        var left = Element("LeftSide", panel, new Vector2(0f, 0.5f), new Vector2(40f, -20f), new Vector2(700f, 720f));
        // Both arrays run parallel to Grid's columns and are indexed with the same c. A fourth
        // column in Grid needs a fourth heading and key here, or the loop throws an
        // IndexOutOfRangeException while the panel is being built.
        string[] headings = ["ATTACK", "UBER", "DEFENCE"], headingKeys = ["txt_attackPowers", "txt_uberPowers", "txt_defencePowers"];
        var powers = Element("Powers", left, Middle, Vector2.Zero, new Vector2(700f, 720f));
        for (int c = 0; c < Grid.Length; c++)
        {
            // Columns stand 230 units apart around the middle: c = 0, 1, 2 give x = -230, 0 and
            // 230. The heading belongs to "LeftSide" and not to "Powers", so the children of
            // "Powers" are purely cells named after powers.
            Label(Element("Column" + c, left, new Vector2(0.5f, 1f), new Vector2(-230f + c * 230f, -20f), new Vector2(220f, 50f)), headings[c], 30f, Pale, TextAnchor.MiddleCenter).Localized(headingKeys[c]).GameObject.AddComponent<FitLabel>();
            // Rows step down by 150 from -150, so "TolvaWall" (c = 2, r = 3) lands at x 230, y
            // -600. The cells get no image: they only mark places for the world figures of the
            // same names. A fifth row would reach -750, beyond the block's height of 720.
            for (int r = 0; r < Grid[c].Length; r++)
                Element(Grid[c][r], powers, new Vector2(0.5f, 1f), new Vector2(-230f + c * 230f, -150f - r * 150f), new Vector2(120f, 120f));
        }
        var frame = Element("LeftSideFrame", left, Middle, Vector2.Zero, new Vector2(700f, 720f));
        var arrow = Label(Element("Back_Arrow_Pad", frame, new Vector2(0f, 0.5f), new Vector2(-40f, 0f), new Vector2(60f, 60f)), "<", 50f, Gold, TextAnchor.MiddleCenter);
        // Alpha 0 keeps the added image unseen, so only the "<" shows once the arrow is activated.
        arrow.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        arrow.GameObject.SetActive(false);

        // Same 160 by 160 size as the sprites from PowerSprites, so they fit without stretching.
        // No sprite is set yet, and the white colour leaves their own colours untinted.
        var bigIcon = Element("Icon", panel, new Vector2(0.5f, 1f), new Vector2(-50f, -110f), new Vector2(160f, 160f));
        Image(bigIcon, Color.White);

        var right = Element("RightSide", panel, new Vector2(1f, 0.5f), new Vector2(-40f, -20f), new Vector2(760f, 720f));
        // The two labels below fill the same 300 by 50 spot, so only one should be visible at a
        // time. The second is built with empty text.
        var status = Element("Status", right, new Vector2(1f, 1f), new Vector2(-120f, -10f), new Vector2(300f, 50f));
        Label(Element("Equipped", status, Middle, Vector2.Zero, new Vector2(300f, 50f)), "EQUIPPED", 30f, new Color(1f, 0.11f, 0.57f), TextAnchor.MiddleCenter).Localized("txt_equipped");
        Label(Element("Unequipped", status, Middle, Vector2.Zero, new Vector2(300f, 50f)), "", 30f, Pale, TextAnchor.MiddleCenter);

        var info = Element("PowerInfo", right, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(740f, 420f));
        // The name label's LocalizedText is fetched right after with a null-forgiving operator, so
        // this relies on the Text helper having put that component there through LanguageFont.
        // Without it, building the panel would stop with a NullReferenceException.
        var name = Text(info, "PowerNameMobile", new Vector2(0f, 1f), Vector2.Zero, new Vector2(600f, 60f), "", 46f, Gold);
        // Its key is asked for by the shop (a power's name), not only its font.
        name.GetComponent<LocalizedText>()!.doNotUseLocals = false;
        Text(info, "Description", new Vector2(0f, 1f), new Vector2(0f, -110f), new Vector2(740f, 100f), "", 30f, Color.White, TextAnchor.UpperLeft);
        // Each value is a plate and a text with separate animators, so both fades have to be
        // played to show or hide one. The text starts 10 units in and is 20 narrower, leaving a
        // margin of 10 on both sides. Cooldown fills 0 to 360 and duration 380 to 740, which with
        // the gap of 20 uses the full width of "PowerInfo".
        Faded(info, "CooldownBackground", new Vector2(0f, -210f), new Vector2(360f, 50f), "CooldownShopFadeIn", "CooldownShopFadeOut", false);
        Faded(info, "Cooldown", new Vector2(10f, -210f), new Vector2(340f, 50f), "CooldownShopFadeInText", "CooldownShopFadeOutText", true);
        Faded(info, "DurationBackground", new Vector2(380f, -210f), new Vector2(360f, 50f), "DurationShopFadeIn", "DurationShopFadeOut", false);
        Faded(info, "Duration", new Vector2(390f, -210f), new Vector2(340f, 50f), "DurationShopFadeInText", "DurationShopFadeOutText", true);
        // Narrower than the info block: the "?" button sits at its right end.
        Faded(info, "ActivationBackground", new Vector2(0f, -270f), new Vector2(650f, 90f), "ActivationShopFadeIn", "ActivationShopFadeOut", false);
        var activation = Faded(info, "Activation", new Vector2(10f, -270f), new Vector2(630f, 90f), "ActivationShopFadeInText", "ActivationShopFadeOutText", true);
        Image(Element("GamePadImage", activation, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(60f, 60f)), Color.White).GameObject.SetActive(false);
        var level = Element("Level", info, new Vector2(0f, 1f), new Vector2(0f, -60f), new Vector2(300f, 50f));
        // Four labels named "0" to "3" lie on top of each other, all switched off, and the one for
        // the current level is meant to be activated alone. Zero is the not-owned case with its
        // own key; the rest use "txt_powerLevel1" to "txt_powerLevel3". The invariant culture
        // keeps the names plain digits in any language.
        for (int l = 0; l <= 3; l++)
        {
            var mark = Label(Element(l.ToString(System.Globalization.CultureInfo.InvariantCulture), level, Middle, Vector2.Zero, new Vector2(300f, 50f)),
                l == 0 ? "NOT OWNED" : "LEVEL " + l, 30f, l == 0 ? Pale : Gold, TextAnchor.MiddleLeft);
            if (l == 0) mark.Localized("txt_notOwned");
            else mark.Localized("txt_powerLevel" + l);
            mark.GameObject.SetActive(false);
        }

        MenuScene.TextButton("PowerInfoButton", right, new Vector2(1f, 1f), new Vector2(0f, -360f), new Vector2(70f, 70f), "?", 40f);

        var buy = Element("BuyMobile", right, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(740f, 260f));
        // Buttons 130 wide at a pitch of 150 leave gaps of 20: level 1 at x 0, level 2 at 150,
        // level 3 at 300. The button's own caption is left empty and the visible one is a child
        // called "Text".
        for (int l = 1; l <= 3; l++)
        {
            var button = MenuScene.TextButton("Level " + l, buy, new Vector2(0f, 1f), new Vector2((l - 1) * 150f, 0f), new Vector2(130f, 80f), "", 34f);
            Label(Element("Text", button.GameObject, Middle, Vector2.Zero, new Vector2(130f, 80f)), "LV " + l, 34f, Color.White, TextAnchor.MiddleCenter);
        }
        var menu = Element("BuyCostMenu", buy, new Vector2(1f, 0f), Vector2.Zero, new Vector2(380f, 200f));
        // Both scale animations finish at exactly 1, so the menu has its normal size afterwards.
        // The fade-in grows it from 0.9 in 0.2 seconds; "NoZOL" is a short pulse, up to 1.05 after
        // 0.1 seconds and back by 0.4.
        menu.AddComponent<Animator>().Controller = new AnimatorController("BuyCost")
            .State("ShopBuyButtonCostIdle", 0f)
            .State("ShopBuyButtonCostFadeIn", 0.2f, c => c.Scale("", (0f, new Vector3(0.9f)), (0.2f, Vector3.One)))
            .State("NoZOL", 0.4f, c => c.Scale("", (0f, Vector3.One), (0.1f, new Vector3(1.05f)), (0.4f, Vector3.One)))
            .Transition("NoZOL", "NoZOL")
            .DefaultState("ShopBuyButtonCostIdle");
        var buyButton = MenuScene.TextButton("Buy", menu, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(360f, 90f), "", 44f);
        Label(Element("Text", buyButton.GameObject, Middle, Vector2.Zero, new Vector2(360f, 90f)), "BUY", 44f, Color.White, TextAnchor.MiddleCenter).LanguageFont();
        MapScene.Digits(menu, "CostMono", new Vector2(1f, 1f), new Vector2(-10f, -10f), 30f, 40f, Gold);
        Label(Element("NeedUpgrade", menu, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(380f, 60f)), "BUY THE LEVEL BEFORE FIRST", 26f, Pale, TextAnchor.MiddleCenter).GameObject.SetActive(false);
        Label(Element("TolvaReinInfo", menu, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(380f, 50f)), "ONE FORM ONLY", 26f, Pale, TextAnchor.MiddleCenter).GameObject.SetActive(false);
        // Inactive until a purchase is offered; the hint labels inside are switched off
        // separately, so activating the menu alone does not reveal them.
        menu.SetActive(false);

        // Rows of an older desktop layout: kept for scene bindings, hidden.
        var rows = Element("Buy", right, Middle, Vector2.Zero, new Vector2(860f, 300f));
        // The names "Level 1" to "Level 3", "Buy" and "CostMono" occur under "BuyMobile" as well,
        // so a lookup has to go through the parent to reach the intended one. The rows stand at y
        // 0, -90 and -180.
        for (int l = 1; l <= 3; l++)
        {
            var row = Label(Element("Level " + l, rows, new Vector2(0.5f, 1f), new Vector2(0f, -(l - 1) * 90f), new Vector2(860f, 80f)), "LEVEL " + l, 30f, Color.White, TextAnchor.MiddleLeft);
            MenuScene.TextButton("Buy", row.GameObject, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, 70f), "", 30f);
            MapScene.Digits(row.GameObject, "CostMono", Middle, Vector2.Zero, 26f, 34f, Color.White);
            Image(Element("Triangle", row.GameObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(30f, 30f)), Gold).GameObject.SetActive(false);
        }
        rows.SetActive(false);

        var preview = Element("Preview", right, new Vector2(0f, 0f), new Vector2(0f, 25f), new Vector2(300f, 170f));
        // Only looping is set here; the player gets no clip, so one must be assigned before there
        // is anything to play.
        var player = preview.AddComponent<VideoClipPlayer>();
        player.IsLooping = true;

        // Hangs from the same right edge as "RightSide" but is 900 wide against 760, and its fill
        // is 98 percent opaque, so it can stand in for that side while open. The CanvasGroup is
        // what its fade states act on; without it they would change nothing.
        var side = Element("InfoSide", panel, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(900f, 720f));
        Image(side, new Color(0.05f, 0.07f, 0.14f, 0.98f));
        side.AddComponent<CanvasGroup>();
        side.AddComponent<Animator>().Controller = FadeAnimations("InfoSide", "InfoSideFadeIn", "InfoSideFadeOut");
        Text(side, "LevelName", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(800f, 60f), "", 40f, Gold, TextAnchor.MiddleCenter);
        Text(side, "DescriptionNew", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(800f, 500f), "", 32f, Color.White, TextAnchor.UpperLeft);
        side.SetActive(false);

        var noMoney = Element("NoMoney", panel, Middle, Vector2.Zero, new Vector2(700f, 200f));
        Image(noMoney, new Color(0.45f, 0.05f, 0.08f, 0.95f));
        noMoney.AddComponent<Animator>().Controller = MenuScene.PopupAnimations();
        Label(Element("Text", noMoney, Middle, Vector2.Zero, new Vector2(680f, 180f)), "NOT ENOUGH ZOL", 48f, Color.White, TextAnchor.MiddleCenter).Localized("txt_noZol");
        noMoney.SetActive(false);
        return panel;
    }

    // ---- skeletons ----------------------------------------------------------------------------

    internal static void RegisterSkeletons()
    {
        // Only "base" has a starting attachment; the other slots stay empty until something is
        // attached to them. The pressed disc of 150 reaches 15 units past the 120 base all round,
        // and the "selected" ring of 132 reaches 6.
        var icon = new SkeletonBuilder("MapIcon")
            .Bone("root").Bone("body", "root")
            .Slot("button_pressselected", "body").Slot("base", "body", "base").Slot("level", "body").Slot("disabled", "body").Slot("keys", "body").Slot("selected", "body")
            .Shape("base", new Sprite("base", 120f, 120f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.16f, 0.22f, 0.4f), Outline = Pale, OutlineWidth = 4f })
            .Shape("button_pressselected", new Sprite("button_pressselected", 150f, 150f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.84f, 0.3f, 0.55f) })
            .Shape("selected", new Sprite("selected", 132f, 132f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 1f, 1f, 0f), Outline = Color.White, OutlineWidth = 5f })
            .Shape("disabled", new Sprite("disabled", 120f, 120f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.22f, 0.22f, 0.26f) })
            .Shape("disabled_keys", new Sprite("disabled_keys", 50f, 56f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = new Color(0.6f, 0.6f, 0.65f), Label = "LOCK", LabelSize = 14f });
        // Says which attachments each slot may take. Slot and attachment names mostly agree, but
        // the slot "keys" takes "disabled_keys". The level names and the shapes made for them in
        // the loop below both come from Utils.levels, so a new level gets both at once.
        icon.Skin("default", s =>
        {
            s.Add("base", "base").Add("button_pressselected", "button_pressselected").Add("selected", "selected")
                .Add("disabled", "disabled").Add("keys", "disabled_keys");
            s.Add("level", Utils.levels);
        });
        foreach (var level in Utils.levels)
            icon.Shape(level, new Sprite(level, 92f, 92f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.22f, 0.32f, 0.58f), Label = level, LabelColor = Color.White, LabelSize = 38f });
        // The focus animations are meant to follow each other: "before" rises from 0 to 14, the
        // focus loop starts and ends at 14 with a peak of 22, and "after" returns from 14 to 0.
        // Altering the 14 in one place only makes the icon jump.
        icon.Animation("press icon small", 0.15f, a => a.Translate("body", (0f, 0f, 0f), (0.08f, 0f, -8f), (0.15f, 0f, 0f)))
            .Animation("before focus icon big", 0.2f, a => a.Translate("body", (0f, 0f, 0f), (0.2f, 0f, 14f)))
            .Animation("focus icon big", 1.2f, a => a.Translate("body", (0f, 0f, 14f), (0.6f, 0f, 22f), (1.2f, 0f, 14f)))
            .Animation("after focus icon big", 0.2f, a => a.Translate("body", (0f, 0f, 14f), (0.2f, 0f, 0f)))
            .Animation("unlock icon small", 1.6f, a => a.Rotate("body", (0f, 0f), (0.4f, 12f), (0.8f, -12f), (1.2f, 6f), (1.6f, 0f)));
        SkeletonDataAsset.Register(icon);

        // Both voice buttons share the slot "voice_enter", so attaching one replaces the other.
        // Their pivots lie outside the sprite to push them off the head: -0.6 on a width of 90
        // puts the centre (0.5 + 0.6) * 90 = 99 units to the side. "start talk" leaves the head at
        // 20, which "end talk" takes back to 0, and "highlight" ends at the 4 degrees where "after
        // highlight" starts.
        var god = new SkeletonBuilder("ShopGod")
            .Bone("root").Bone("head", "root")
            .Slot("face", "head", "face").Slot("voice_enter", "head")
            .Shape("face", new Sprite("face", 150f, 170f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.2f, 0.35f, 0.55f), Outline = new Color(0.55f, 0.85f, 1f), OutlineWidth = 5f, Label = "o  o", LabelColor = Gold, LabelSize = 44f })
            .Shape("voice_enter", new Sprite("voice_enter", 90f, 36f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, Fill = Color.White, Label = ">>", LabelColor = Color.Black, LabelSize = 22f, Pivot = new Vector2(-0.6f, -2.2f) })
            .Shape("voice_exit", new Sprite("voice_exit", 90f, 36f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, Fill = Color.White, Label = "X", LabelColor = Color.Black, LabelSize = 22f, Pivot = new Vector2(-1f, 0.5f) })
            .Skin("default", s => s.Add("voice_enter", "voice_enter", "voice_exit"))
            .Animation("idle map 2", 2f, a => a.Translate("head", (0f, 0f, 0f), (1f, 0f, 6f), (2f, 0f, 0f)))
            .Animation("highlight", 0.3f, a => a.Rotate("head", (0f, 0f), (0.15f, 8f), (0.3f, 4f)))
            .Animation("after highlight", 0.3f, a => a.Rotate("head", (0f, 4f), (0.3f, 0f)))
            .Animation("start talk", 1.0f, a => a.Translate("head", (0f, 0f, 0f), (1f, 0f, 20f)))
            .Animation("loop talk", 0.6f, a => a.Rotate("head", (0f, -3f), (0.3f, 3f), (0.6f, -3f)))
            .Animation("end talk", 0.8f, a => a.Translate("head", (0f, 0f, 20f), (0.8f, 0f, 0f)));
        SkeletonDataAsset.Register(god);

        // All slots start empty, so a figure shows nothing until its power, level and state are
        // attached. Note the case: the slot is "selected", its attachment "Selected".
        var power = new SkeletonBuilder("PowerIcon")
            .Bone("root").Bone("body", "root")
            .Slot("selected", "body").Slot("power", "body").Slot("equipped", "body").Slot("level", "body").Slot("new", "body")
            .Shape("Selected", new Sprite("Selected", 96f, 96f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 16f, Fill = new Color(1f, 1f, 1f, 0.25f), Outline = Color.White, OutlineWidth = 4f });
        // An equipped power has its own attachment, the power's name plus "_Eq", in its own slot.
        // The loop below must create a shape for each name listed here, which holds because both
        // walk Powers.
        power.Skin("default", s =>
        {
            s.Add("selected", "Selected");
            s.Add("power", [.. Powers]);
            s.Add("equipped", [.. Powers.Select(p => p + "_Eq")]);
            s.Add("level", "Level 0", "Level 1", "Level 2", "Level 3");
        });
        foreach (var p in Powers)
        {
            var (label, colour) = Looks[p];
            power.Shape(p, new Sprite(p, 84f, 84f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 14f, Fill = colour, Label = label, LabelColor = Color.Black, LabelSize = 24f });
            power.Shape(p + "_Eq", new Sprite(p + "_Eq", 84f, 84f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 14f, Fill = colour, Outline = new Color(1f, 0.11f, 0.57f), OutlineWidth = 6f, Label = label, LabelColor = Color.Black, LabelSize = 24f });
        }
        // Level 0 reads "-" and level 3 reads "***". The pivot of 2.4 on a height of 22 sets the
        // strip's centre (2.4 - 0.5) * 22 = 41.8 units from the bone, almost on the edge of the
        // tile, whose half height is 42.
        for (int l = 0; l <= 3; l++)
            power.Shape("Level " + l, new Sprite("Level " + l, 70f, 22f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = new Color(0f, 0f, 0f, 0.7f), Label = l == 0 ? "-" : new string('*', l), LabelColor = Gold, LabelSize = 18f, Pivot = new Vector2(0.5f, 2.4f) });
        // "normal" has a length but moves nothing. "new power loop" swings between -4 and 4
        // degrees and also ends tilted, so "new power off" holds the body at 0 to set it upright
        // again.
        power.Animation("pressed", 0.2f, a => a.Translate("body", (0f, 0f, 0f), (0.1f, 0f, -6f), (0.2f, 0f, 0f)))
            .Animation("normal", 0.1f)
            .Animation("before equipped", 0.25f, a => a.Rotate("body", (0f, 0f), (0.12f, 10f), (0.25f, 0f)))
            .Animation("equipped", 1.4f, a => a.Translate("body", (0f, 0f, 0f), (0.7f, 0f, 4f), (1.4f, 0f, 0f)))
            .Animation("after equipped", 0.25f, a => a.Rotate("body", (0f, 0f), (0.12f, -10f), (0.25f, 0f)))
            .Animation("new power on", 0.3f, a => a.Rotate("body", (0f, 0f), (0.15f, 6f), (0.3f, 0f)))
            .Animation("new power loop", 0.8f, a => a.Rotate("body", (0f, -4f), (0.4f, 4f), (0.8f, -4f)))
            .Animation("new power off", 0.2f, a => a.Rotate("body", (0f, 0f), (0.2f, 0f)));
        SkeletonDataAsset.Register(power);

        // The alpha keys of 1 in "on" and "loop" look idle but are needed: "off" leaves the mark
        // at alpha 0, and without them it would stay invisible the next time. The heights join up
        // too, with "on" ending at 0 where "loop" begins and "off" starts.
        SkeletonDataAsset.Register(new SkeletonBuilder("NewPowerMark")
            .Bone("root").Bone("mark", "root")
            .Slot("level", "mark").Slot("power", "mark").Slot("NewPowerIcon", "mark")
            .Shape("NewPowerIcon", new Sprite("NewPowerIcon", 40f, 40f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.25f, 0.25f), Label = "!", LabelColor = Color.White, LabelSize = 28f })
            .Skin("default", s => s.Add("NewPowerIcon", "NewPowerIcon"))
            .Animation("new power on", 0.25f, a => a.Translate("mark", (0f, 0f, -10f), (0.25f, 0f, 0f)).Alpha("NewPowerIcon", (0f, 1f), (0.25f, 1f)))
            .Animation("new power loop", 0.8f, a => a.Translate("mark", (0f, 0f, 0f), (0.4f, 0f, 6f), (0.8f, 0f, 0f)).Alpha("NewPowerIcon", (0f, 1f), (0.8f, 1f)))
            // The mark goes with its banner: it drops and fades out, and stays out.
            .Animation("new power off", 0.25f, a => a.Translate("mark", (0f, 0f, 0f), (0.25f, 0f, -10f)).Alpha("NewPowerIcon", (0f, 1f), (0.25f, 0f))));
    }
}

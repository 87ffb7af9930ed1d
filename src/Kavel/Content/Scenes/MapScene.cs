/*
 * Builds the level-choice scene in code, with Build as the entry point that calls one private
 * builder for each part of the map and canvas. Spot is the one rule for where a level lies:
 * PaintedMap draws there, and Build derives from it the map position that brings the level into
 * view. The builders hand over little by return value, so the object and animator state names they
 * set are what lookups depend on. Behaviour comes from the components they attach, such as
 * MapManager, TolvaShop and ShopIcon, which are added after the objects around them exist. Panels
 * and prompts that wait for an event are left inactive.
 */
using System.Numerics;
using Kavel.Engine;
using static Kavel.Game.UiParts;

namespace Kavel.Game;

/// <summary>
/// The "Map" scene: a painted map of six worlds that slides behind a strip of thirteen level icons, the
/// shop's god icon, the starry sky, and the "Main Menu" canvas with the money counter, the options,
/// records and progress panels, the shop tutorial's panel, the shop itself, the loading screen and the
/// rate prompt.
/// </summary>
public static class MapScene
{
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    static readonly Color Panel = new(0.09f, 0.12f, 0.22f, 0.97f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Pale = new(0.82f, 0.87f, 0.96f);

    /// <summary>
    /// The index is the world number less one, and PaintedMap names its world objects from it. Each
    /// world number that starts an entry in Utils.levels needs a row here: a level "7.1" without a
    /// seventh row would find no world object to hang its sprites on. The name only goes into the
    /// land sprite's name; it is not drawn as a caption.
    /// </summary>
    static readonly (string name, Color land, Color accent)[] Worlds =
    [
        ("Viking Mountains", new(0.78f, 0.86f, 0.95f), new(0.35f, 0.5f, 0.7f)),
        ("Ice World", new(0.62f, 0.85f, 0.95f), new(0.2f, 0.55f, 0.8f)),
        ("Sand", new(0.93f, 0.8f, 0.5f), new(0.7f, 0.5f, 0.2f)),
        ("Volcano Land", new(0.55f, 0.22f, 0.15f), new(0.95f, 0.45f, 0.1f)),
        ("Disco Train", new(0.35f, 0.2f, 0.5f), new(0.95f, 0.3f, 0.85f)),
        ("Tolva Planet", new(0.25f, 0.5f, 0.35f), new(0.6f, 1f, 0.6f)),
    ];

    /// <summary>
    /// Distance between the same point of two neighbouring worlds, so world 3 lies 2800 units right
    /// of world 1.
    /// </summary>
    public const float WorldWidth = 1400f;
    /// <summary>
    /// A world's first level lies 300 left of the world's own origin and the next world's first
    /// level 1100 right of it. At this spacing five levels fit (the fifth at 900), while a sixth
    /// would land at 1200, beyond the neighbour's first.
    /// </summary>
    const float LevelSpacing = 300f;

    /// <summary>Where a level lies on the painted map, in the map's own units.</summary>
    public static Vector2 Spot(string level)
    {
        // A level missing from the list gives -1, and Take(-1) yields nothing, so it quietly gets
        // the first place of its world instead of an error.
        int i = Array.IndexOf(Utils.levels, level);
        // The part before the dot must be a number, or the parse throws.
        int world = int.Parse(level.Split('.')[0], System.Globalization.CultureInfo.InvariantCulture) - 1;
        // Counts the levels of the same world that come earlier in the list, so places follow list
        // order, not the number after the dot. The dot stays in the prefix so that "1." cannot
        // match a world 10. With only "2.1" before it in world 2, "2.2" gets 1, and so x = 1400 -
        // 300 + 300 = 1400.
        int inWorld = Utils.levels.Take(i).Count(l => l.StartsWith(level.Split('.')[0] + ".", StringComparison.Ordinal));
        // One height for every level: its name then keeps clear of the world caption above it, and the
        // neighbours' locks of clear of the shop at the right.
        return new Vector2(world * WorldWidth - 300f + inWorld * LevelSpacing, 40f);
    }

    /// <summary>
    /// Creates the whole scene in one pass. Parts come before the managers that use them: the map,
    /// icons and canvas are finished when MapManager is added, and the shop panel exists before
    /// TolvaShop looks up its preview player.
    /// </summary>
    public static void Build()
    {
        SceneCatalogue.Warmup();
        SceneCatalogue.GameStateObject();
        SceneCatalogue.RunWideServices();
        var camera = SceneCatalogue.MainCamera(0f, 0f);
        camera.BackgroundColor = new Color(0.03f, 0.04f, 0.1f);
        camera.GameObject.AddComponent<CameraMenu>();
        // An empty box whose scale serves as its size, somewhat larger than the view of about 1280
        // by 720. As a child of the camera it keeps its place in the view when the camera moves.
        var area = new GameObject("StarSpawnArea", camera.Transform);
        area.Transform.LocalScale = new Vector3(1500f, 800f, 1f);

        UiParts.EventSystem();

        var canvasRoot = new GameObject("Main Menu");
        canvasRoot.AddComponent<Canvas>().SortingOrder = 20;
        canvasRoot.AddComponent<CanvasFitsView>();

        var managerObject = new GameObject("MapManager");
        managerObject.AddComponent<SwipeManager>();
        var positions = new GameObject("MapPositions", managerObject.Transform);
        foreach (var level in Utils.levels)
        {
            var spot = Spot(level);
            // The position is the level's spot negated, because the map slides and the view stays.
            // A spot at (1400, 40) gives (-1400, 20), and a map moved there shows that spot at (0,
            // 60), a little above the middle.
            new GameObject(level, positions.Transform).Transform.Position = new Vector3(-spot.X, -spot.Y + 60f, 0f);
        }
        PaintedMap(managerObject);
        Icons(managerObject);
        ShopIconObject(managerObject);
        new GameObject("Stars", managerObject.Transform);
        new GameObject("IconsMiddlePosition", managerObject.Transform).Transform.Position = new Vector3(0f, -255f, -1f);

        var shopObject = new GameObject("ShopManager");
        ShopTemplate.PowerIcons(shopObject);

        MoneyCounter(canvasRoot);
        WorldCaption(canvasRoot);
        BackPrompt(canvasRoot);
        OptionPanel(canvasRoot);
        RecordsPanel(canvasRoot);
        ProgressPrompt(canvasRoot);
        TutorialPanel(canvasRoot);
        var shopPanel = ShopTemplate.Panel(canvasRoot);
        // Made with no size and then stretched over its parent, so the loading screen built inside
        // it has the whole canvas to fill.
        var endMenu = Element("EndMenu", canvasRoot, Middle, Vector2.Zero, Vector2.Zero);
        endMenu.GetComponent<RectTransform>()!.Stretch();
        var loading = LoadingTemplate.Build(endMenu);
        MenuScene.RatePrompt(canvasRoot);

        // The fields are assigned after AddComponent returns, so nothing that runs during the add
        // itself can rely on them.
        var manager = managerObject.AddComponent<MapManager>();
        manager.mainMenu = canvasRoot;
        manager.loadBackground = loading;
        manager.starPrefab = MenuScene.StarTemplate();
        manager.levelObjectivesJSON = Resources.Load<TextAsset>(AM.ObjectivesPath);
        var shop = shopObject.AddComponent<TolvaShop>();
        shop.mainMenu = canvasRoot;
        shop.powerSprites = ShopTemplate.PowerSprites();
        // Found by path inside the panel just built; renaming either child there leaves the player
        // null here without an error.
        shop.videoPlayer = shopPanel.Transform.Find("RightSide/Preview")?.GetComponent<VideoClipPlayer>();
        _ = shopPanel;

        if (Cheats.DeveloperRun) new GameObject("Cheats").AddComponent<Cheats>();
    }

    // ---- the painted map ----------------------------------------------------------------------

    static SpriteRenderer Sprite(GameObject parent, string name, Vector2 at, Sprite sprite, string layer, int order, Color? tint = null)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        // Without a tint the renderer keeps its default colour, so only callers that want fading
        // or hiding pass one.
        if (tint is { } colour) renderer.Color = colour;
        return renderer;
    }

    /// <summary>
    /// Works in two passes, first the world objects with land and hills, then the level marks,
    /// since each level looks up its world by name. Sorting orders 1 to 7 on the "Background" layer
    /// stack land, hills, glow, ring, lock, level name and clouds.
    /// </summary>
    static void PaintedMap(GameObject manager)
    {
        var map = new GameObject("Map", manager.Transform);
        for (int w = 0; w < Worlds.Length; w++)
        {
            var (name, land, accent) = Worlds[w];
            // The world object gets no position of its own; the offset of w * WorldWidth is in
            // each sprite's place instead. That lets Spot's map units serve unchanged as local
            // positions under any world. Each land reaches 1100 to either side of its middle, so
            // world 1 covers -1190 to 1010 and world 2 starts at 210.
            var world = new GameObject((w + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), map.Transform);
            // Wider than a world's share, so a neighbour never shows the sky at the first or last level.
            Sprite(world, "Land", new Vector2(w * WorldWidth - 90f, 60f), new Sprite("land " + name, WorldWidth + 800f, 1300f)
            {
                // No outline: the lands overlap their neighbours, whose edge would run down the screen as a line.
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 40f, Fill = land,
            }, "Background", 1);
            // Four hills stand 330 apart, in world 1 at x = -300, 30, 360 and 690, with every
            // second one 40 higher. The engine type is written out in full because a plain Sprite
            // before a dot means this class's helper method; after "new" the short name still
            // finds the type.
            for (int h = 0; h < 4; h++)
                Sprite(world, "Hill" + h, new Vector2(w * WorldWidth - 300f + h * 330f, -160f + (h % 2) * 40f),
                    global::Kavel.Engine.Sprite.Polygon("hill", 300f, 180f, accent, new(-0.5f, -0.5f), new(0f, 0.5f), new(0.5f, -0.5f)), "Background", 2,
                    new Color(1f, 1f, 1f, 0.45f));
        }
        foreach (var level in Utils.levels)
        {
            var world = map.Transform.FindChild(level.Split('.')[0])!.GameObject;
            var spot = Spot(level);
            // Glow and ring start with their renderers disabled, while the lock and level name
            // below are enabled but tinted to zero alpha. Code that shows them must therefore use
            // Enabled for the first pair and the colour for the second.
            Sprite(world, "Overlay_" + level, spot, global::Kavel.Engine.Sprite.Ellipse("overlay", 170f, 170f, new Color(1f, 0.95f, 0.6f, 0.55f)), "Background", 3).Enabled = false;
            // The fill is fully transparent, leaving only the gold outline as a ring over the
            // glow.
            Sprite(world, "OverlayTop_" + level, spot, new Sprite("overlay top", 120f, 120f)
            {
                Shape = SpriteShape.Ellipse, Fill = new Color(1f, 1f, 1f, 0f), Outline = Gold, OutlineWidth = 6f,
            }, "Background", 4).Enabled = false;
            // The name is the ring's name plus " Lock", space included; a lookup must build it the
            // same way.
            Sprite(world, "OverlayTop_" + level + " Lock", spot, new Sprite("lock", 70f, 80f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, Fill = new Color(0.3f, 0.3f, 0.35f), Label = "LOCK", LabelSize = 18f,
            }, "Background", 5, new Color(1f, 1f, 1f, 0f));
            Sprite(world, "LevelName_" + level, spot + new Vector2(0f, 110f), new Sprite("level name", 320f, 56f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 16f, Fill = new Color(0.05f, 0.07f, 0.15f, 0.85f),
                Label = "LEVEL " + level, LabelColor = Gold, LabelSize = 30f,
            }, "Background", 6, new Color(1f, 1f, 1f, 0f));
        }
        var elements = new GameObject("Elements", map.Transform.FindChild("2")!);
        // The clouds hang under world 2 but need its offset added, as the world object stands at
        // the map's origin: x = 1230, 1560 and 1890.
        for (int i = 1; i <= 3; i++)
            Sprite(elements, "IceCloud" + i, new Vector2(WorldWidth - 500f + i * 330f, 250f), new Sprite("ice cloud", 260f, 90f)
            {
                Shape = SpriteShape.Ellipse, Fill = new Color(0.95f, 0.98f, 1f, 0.9f),
            }, "Background", 7);
        var smoke = new GameObject("VolcanoSmoke", map.Transform.FindChild("4")!);
        smoke.Transform.LocalPosition = new Vector3(3 * WorldWidth + 200f, 200f, 0f);
        var particles = smoke.AddComponent<ParticleSystem>();
        // The plume stays off until other code plays it, and then it loops.
        particles.PlayOnAwake = false;
        particles.Looping = true;
        particles.EmissionRate = 12f;
        particles.StartLifetime = new FloatRange(2f, 3f);
        particles.StartSpeed = new FloatRange(30f, 60f);
        particles.StartSize = new FloatRange(40f, 80f);
        particles.StartColor = new Color(0.35f, 0.32f, 0.32f, 0.6f);
    }

    // ---- icons --------------------------------------------------------------------------------

    static void Icons(GameObject manager)
    {
        // The icons are not placed here: they share one position until something moves them. Each
        // is named after its level, the same name its entry under "MapPositions" has.
        var icons = new GameObject("Icons", manager.Transform);
        foreach (var level in Utils.levels)
        {
            var icon = new GameObject(level, icons.Transform);
            var skeleton = icon.AddComponent<SkeletonAnimation>().Use("MapIcon");
            skeleton.Renderer.SortingLayerName = "Foreground";
            var box = icon.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(130f, 130f);
            icon.AddComponent<Icon>();
        }
    }

    /// <summary>The shop icon on the map, right of the level and below the money; with the shop open it waits at the top left.</summary>
    public static readonly Vector3 ShopIconHome = new(480f, 150f, -1f), ShopIconOpen = new(-540f, 300f, -1f);

    /// <summary>
    /// Builds the icon with its colliders, god figure and banner, and adds ShopIcon last, when the
    /// children are all in place.
    /// </summary>
    static void ShopIconObject(GameObject manager)
    {
        var shop = new GameObject("ShopIcon", manager.Transform);
        shop.Transform.Position = ShopIconHome;
        var box = shop.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(170f, 170f);
        // Both child colliders start disabled, so at first only the 170 by 170 box on the icon
        // itself is active. The closing one is larger than the other two.
        var open = new GameObject("OpenCollider", shop.Transform).AddComponent<BoxCollider2D>();
        open.Size = new Vector2(170f, 170f);
        open.Enabled = false;
        var close = new GameObject("CloseCollider", shop.Transform).AddComponent<BoxCollider2D>();
        close.Size = new Vector2(220f, 220f);
        close.Enabled = false;
        var god = new GameObject("TolvaGodHandel", shop.Transform);
        god.AddComponent<SkeletonAnimation>().Use("ShopGod").Renderer.SortingLayerName = "Foreground";

        var banner = new GameObject("ShopBanner", shop.Transform);
        banner.Transform.LocalPosition = new Vector3(0f, -115f, 0f);
        foreach (var (name, y, text) in new[] { ("ShopHeader", 0f, "TOLVA SHOP"), ("ShopNewPower", -50f, "NEW POWERS") })
        {
            var part = new GameObject(name, banner.Transform);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            var backing = part.AddComponent<SpriteRenderer>();
            backing.Sprite = new Sprite(name, 260f, 44f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 14f, Fill = new Color(0.55f, 0.12f, 0.1f) };
            backing.SortingLayerName = "Foreground";
            var label = new GameObject("Text", part.Transform).AddComponent<TextRenderer>();
            label.Text = text;
            label.FontSize = 28f;
            label.Color = Gold;
            label.SortingLayerName = "Foreground";
            label.SortingOrder = 2;
            // The header names where the icon leads, written by the shop icon; the banner reads its key.
            if (name == "ShopHeader") label.LanguageFont();
            else label.Localized("txt_newPowers");
            // The state names are built from this prefix, giving for example "ShopHeaderFadeIn"
            // and "ShopNewPowerFadeIn", so the two parts can fade independently.
            part.AddComponent<Animator>().Controller = BannerAnimations(name == "ShopHeader" ? "ShopHeader" : "ShopNewPower");
        }
        // Has to follow the loop that creates "ShopNewPower". As its child the mark moves with
        // that part, but the banner fade does not touch it, since Alpha changes only the part's
        // own sprite and its "Text".
        var mark = new GameObject("NewPowersExclamation", banner.Transform.FindChild("ShopNewPower")!);
        // Left of the banner: on its right it would leave the screen.
        mark.Transform.LocalPosition = new Vector3(-150f, 0f, 0f);
        mark.AddComponent<SkeletonAnimation>().Use("NewPowerMark").Renderer.SortingLayerName = "Foreground";
        mark.AddComponent<ExclamationMarkLevel>();
        shop.AddComponent<ShopIcon>();
    }

    /// <summary>
    /// Idle is the default state and has no curve, so a banner part keeps the opacity it was built
    /// with until a fade is played.
    /// </summary>
    static AnimatorController BannerAnimations(string prefix)
    {
        // The backing's colour is only a white tint over a sprite with its own fill, so it can be
        // overwritten whole. The text's gold lives in the colour itself, so its red, green and
        // blue are carried over.
        static void Alpha(GameObject go, float a)
        {
            if (go.GetComponent<SpriteRenderer>() is { } s) s.Color = new Color(1f, 1f, 1f, a);
            if (go.Transform.FindChild("Text")?.GetComponent<TextRenderer>() is { } t) t.Color = new Color(t.Color.R, t.Color.G, t.Color.B, a);
        }
        return new AnimatorController(prefix)
            .State(prefix + "Idle", 0f)
            .State(prefix + "FadeIn", 0.2f, c => c.Float("", Alpha, (0f, 0f), (0.2f, 1f)))
            .State(prefix + "FadeOut", 0.2f, c => c.Float("", Alpha, (0f, 1f), (0.2f, 0f)))
            .DefaultState(prefix + "Idle");
    }

    // ---- the canvas ---------------------------------------------------------------------------

    public static GameObject Digits(GameObject parent, string name, Vector2 anchor, Vector2 at, float digitWidth, float size, Color colour)
    {
        // Digit "n0" sits at the right edge and each higher number one digit width further left:
        // at a width of 26, "n2" is 52 units in. Points is added once all the digits exist, and
        // Points.Digits sets both their count and the holder's width.
        var holder = Element(name, parent, anchor, at, new Vector2(digitWidth * Points.Digits, size * 1.2f));
        for (int i = 0; i < Points.Digits; i++)
            Label(Element("n" + i, holder, new Vector2(1f, 0.5f), new Vector2(-i * digitWidth, 0f), new Vector2(digitWidth, size * 1.2f)), "0", size, colour, TextAnchor.MiddleCenter);
        holder.AddComponent<Points>();
        return holder;
    }

    /// <summary>The selected level's world, on the canvas under the money so that it never meets the shop or the money.</summary>
    static void WorldCaption(GameObject root)
    {
        var caption = Element("WorldCaption", root, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(640f, 64f));
        Image(caption, new Color(0f, 0f, 0f, 0.35f));
        // Starts empty and carries only the language font, no text key, so whoever selects a level
        // has to write the world's name.
        Label(Element("Text", caption, Middle, Vector2.Zero, new Vector2(620f, 60f)), "", 32f, Color.White, TextAnchor.MiddleCenter).LanguageFont();
    }

    static void MoneyCounter(GameObject root)
    {
        var money = Element("Money", root, new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(420f, 64f));
        Image(money, new Color(0f, 0f, 0f, 0.45f));
        Label(Element("Zol", money, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(110f, 60f)), "ZOL", 34f, Gold, TextAnchor.MiddleLeft).Localized("txt_zol");
        // The digits hang on the canvas root, not inside "Money", so hiding or moving that box
        // leaves them where they are. The records panel has a "Points" of its own under "Score",
        // so a search by name alone is ambiguous.
        var points = Digits(root, "Points", new Vector2(1f, 1f), new Vector2(-52f, -32f), 26f, 40f, Color.White);
        _ = points;
    }

    static void BackPrompt(GameObject root)
    {
        var back = Element("Prompt_Back_Mobile", root, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(220f, 80f));
        back.AddComponent<CanvasGroup>();
        back.AddComponent<Animator>().Controller = MenuScene.BackPromptAnimations();
        MenuScene.TextButton("Back", back, new Vector2(0f, 1f), Vector2.Zero, new Vector2(220f, 80f), "< MENU", 34f, "btn_back");
        back.SetActive(false);
        // Both prompts take the same corner and would overlap, so no more than one should be
        // active at a time.
        foreach (var (name, text) in new[] { ("Prompt_Skip_Mobile", "HOLD TO SPEED UP"), ("Prompt_Skip_GamePad", "HOLD A BUTTON TO SPEED UP") })
            Label(Element(name, root, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(700f, 60f)), text, 32f, Pale, TextAnchor.MiddleRight).GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a two-state controller whose state names come from the caller, as the option and
    /// records panels need different ones. The end state is the default, so an opening panel must
    /// be told to play its start state.
    /// </summary>
    static AnimatorController PanelAnimations(string start, string end)
    {
        // The flag passed beside the alpha is true only above 0.99, so it holds for just the very
        // end of a fade in and the very beginning of a fade out.
        static void Fade(GameObject go, float a) => SetGroup(go, a, a > 0.99f);
        return new AnimatorController(start)
            .State(start, 0.25f, c => c.Float("", Fade, (0f, 0f), (0.25f, 1f)))
            .State(end, 0.2f, c => c.Float("", Fade, (0f, 1f), (0.2f, 0f)))
            .DefaultState(end);
    }

    static void OptionPanel(GameObject root)
    {
        var panel = Element("OptionPanel", root, Middle, new Vector2(0f, -195f), new Vector2(1200f, 110f));
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        panel.AddComponent<Animator>().Controller = PanelAnimations("Menu2_start", "Menu2_end");
        // The three choices stand 400 apart and are 360 wide, which leaves gaps of 40. Each has a
        // holder with the button inside it, so a whole choice can be moved or hidden through its
        // holder.
        var cont = Element("Continue", panel, Middle, new Vector2(-400f, 0f), new Vector2(360f, 96f));
        var contButton = MenuScene.TextButton("Continue", cont, Middle, Vector2.Zero, new Vector2(360f, 96f), "", 38f);
        Label(Element("Text", contButton.GameObject, Middle, Vector2.Zero, new Vector2(360f, 96f)), "CONTINUE", 38f, Color.White, TextAnchor.MiddleCenter).LanguageFont();
        var start = Element("Start", panel, Middle, Vector2.Zero, new Vector2(360f, 96f));
        MenuScene.TextButton("Start", start, Middle, Vector2.Zero, new Vector2(360f, 96f), "START", 44f, "btn_start");
        var records = Element("Records", panel, Middle, new Vector2(400f, 0f), new Vector2(360f, 96f));
        MenuScene.TextButton("Records", records, Middle, Vector2.Zero, new Vector2(360f, 96f), "RECORDS", 38f, "btn_records");
        // Two arrows, one above Start at x = 0 and one above Continue at x = -400, both hidden at
        // first.
        Label(Element("ArrowUp", panel, Middle, new Vector2(0f, 80f), new Vector2(100f, 50f)), "^", 40f, Gold, TextAnchor.MiddleCenter).GameObject.SetActive(false);
        Label(Element("ArrowUpContinue", panel, Middle, new Vector2(-400f, 80f), new Vector2(100f, 50f)), "^", 40f, Gold, TextAnchor.MiddleCenter).GameObject.SetActive(false);
        panel.SetActive(false);
    }

    static void RecordsPanel(GameObject root)
    {
        var panel = Element("RecordsPanel", root, Middle, new Vector2(0f, 40f), new Vector2(1300f, 620f));
        Image(panel, Panel);
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<Animator>().Controller = PanelAnimations("StatsFull_start", "StatsFull_end");
        Label(Element("LevelName", panel, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1200f, 80f)), "", 54f, Gold, TextAnchor.MiddleCenter);
        var objectives = Element("Objectives", panel, Middle, new Vector2(-120f, 20f), new Vector2(900f, 330f));
        // The rows are named "1" to "3" and start 110 apart at 0, -110 and -220. With a height of
        // 100 the last ends at 320, inside the container's 330, so a fourth row would need a
        // taller one.
        for (int n = 1; n <= 3; n++)
        {
            var text = Label(Element(n.ToString(System.Globalization.CultureInfo.InvariantCulture), objectives, new Vector2(0.5f, 1f), new Vector2(60f, -(n - 1) * 110f), new Vector2(800f, 100f)), "", 34f, Color.White, TextAnchor.MiddleLeft).LanguageFont();
            text.WordWrap = true;
            // The tick and the strike line are children of the row's text and start hidden, so a
            // completed objective is shown by activating both.
            Label(Element("Done", text.GameObject, new Vector2(0f, 0.5f), new Vector2(-70f, 0f), new Vector2(60f, 60f)), "OK", 30f, new Color(0.4f, 1f, 0.5f), TextAnchor.MiddleCenter).GameObject.SetActive(false);
            Image(Element("Strike", text.GameObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(800f, 4f)), new Color(0.4f, 1f, 0.5f, 0.8f)).GameObject.SetActive(false);
        }
        var medals = Element("Medals", panel, Middle, new Vector2(470f, 60f), new Vector2(200f, 200f));
        // Index 0 is no medal and 3 is gold. Colours and names are read with the same index and
        // must stay four long and in the same order, or the loop below mislabels a medal or runs
        // past the end.
        Color[] medalColours = [new(0.3f, 0.3f, 0.35f), new(0.8f, 0.5f, 0.25f), new(0.78f, 0.8f, 0.85f), new(1f, 0.82f, 0.25f)];
        string[] medalNames = ["NO MEDAL", "BRONZE", "SILVER", "GOLD"];
        for (int m = 0; m <= 3; m++)
        {
            var medal = Element(m.ToString(System.Globalization.CultureInfo.InvariantCulture), medals, Middle, Vector2.Zero, new Vector2(180f, 180f));
            Image(medal, medalColours[m]);
            Label(Element("Label", medal, Middle, Vector2.Zero, new Vector2(180f, 60f)), medalNames[m], 28f, Color.Black, TextAnchor.MiddleCenter);
            // All four medals lie on the same spot, so the one earned is the only one to activate.
            medal.SetActive(false);
        }
        var score = Element("Score", panel, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 80f));
        Label(Element("Label", score, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 70f)), "HIGHSCORE", 36f, Pale, TextAnchor.MiddleLeft).Localized("txt_highscore");
        Digits(score, "Points", new Vector2(1f, 0.5f), Vector2.Zero, 40f, 50f, Gold);
        panel.SetActive(false);
    }

    static void ProgressPrompt(GameObject root)
    {
        // The screen-sized parent is what gets switched off; the message inside stays active, so
        // activating "Progress" alone brings up the text and both buttons.
        var progress = Element("Progress", root, Middle, Vector2.Zero, new Vector2(1920f, 1080f));
        var message = Element("ProgressMessage", progress, Middle, Vector2.Zero, new Vector2(1100f, 440f));
        Image(message, Panel);
        message.AddComponent<Animator>().Controller = MenuScene.PopupAnimations();
        // Left empty with no text key, so the question must be written before the prompt is shown.
        var text = Label(Element("Text", message, Middle, new Vector2(0f, 70f), new Vector2(1000f, 200f)), "", 38f, Color.White, TextAnchor.MiddleCenter);
        text.WordWrap = true;
        MenuScene.TextButton("Yes", message, Middle, new Vector2(-200f, -130f), new Vector2(320f, 90f), "YES", 40f, "btn_yes");
        MenuScene.TextButton("No", message, Middle, new Vector2(200f, -130f), new Vector2(320f, 90f), "NO", 40f, "btn_no");
        progress.SetActive(false);
    }

    static void TutorialPanel(GameObject root)
    {
        var panel = Element("TerminalTextPanel1", root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1500f, 300f));
        // The image starts with a zero-alpha white tint while the sprite holds the dark green, so
        // a fade only has to raise the alpha and the colour stays as given.
        Image(panel, new Color(1f, 1f, 1f, 0f)).Sprite = global::Kavel.Engine.Sprite.Rect("terminal", 1500f, 300f, new Color(0f, 0.05f, 0.03f, 0.9f));
        var inner = Element("Panel", panel, Middle, Vector2.Zero, new Vector2(1500f, 300f));
        var text = Label(Element("Text", inner, Middle, Vector2.Zero, new Vector2(1420f, 260f)), ShopTemplate.TutorialText, 38f, new Color(0.55f, 1f, 0.65f), TextAnchor.UpperLeft);
        text.WordWrap = true;
        text.GameObject.AddComponent<LocalizedText>().localsKey = "txt_shopWelcome";
        text.GameObject.AddComponent<TextTerminalSimulator>().characterShowTime = 0.035f;
        // The text is switched off separately from the panel, so activating the panel shows no
        // words until the text is activated too.
        text.GameObject.SetActive(false);
        // The gamepad and the pointer version lie on the same place and both start inactive, so
        // only the one that suits the input should be shown. Their label children have different
        // names, "Prompt" and "Mouse", which a lookup by path must respect.
        foreach (var (name, child, label) in new[] { ("UnderstandFrameGamePad", "Prompt", "PRESS ANY BUTTON"), ("UnderstandFrame", "Mouse", "TAP OR CLICK TO GO ON") })
        {
            var frame = Element(name, panel, new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(600f, 70f));
            Image(frame, new Color(1f, 1f, 1f, 0f)).Sprite = global::Kavel.Engine.Sprite.Rect("understand", 600f, 70f, new Color(0.55f, 0.12f, 0.1f));
            Label(Element(child, frame, Middle, Vector2.Zero, new Vector2(600f, 70f)), label, 32f, Color.White, TextAnchor.MiddleCenter).Localized("txt_shopUnderstood");
            frame.SetActive(false);
        }
        panel.SetActive(false);
    }
}

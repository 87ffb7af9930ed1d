/*
 * Assembles the level overlay in code as one tree of objects. Build makes the canvas root, hangs
 * the bars, panels and popup templates on it through the Element, Image and Label helpers, and
 * adds the HUD component at the end, when the tree stands. Panels that wait for an event are built
 * complete and then switched off, so showing one takes a SetActive and no building. PowerIcon
 * draws the slot sprites handed to the HUD component, and MultiplierAnimations supplies the clips
 * for the multiplier label. Objects are told apart by their name strings, so a rename has to reach
 * the code that looks them up.
 */
using System.Numerics;
using Kavel.Engine;
using static Kavel.Game.UiParts;

namespace Kavel.Game;

/// <summary>
/// The level overlay "HUD": a canvas laid over the main camera (so popups stand at world positions),
/// the score's seven digit cells at the top left with the "X" sign and the multiplier label beside
/// them, the power slots under them, the miss panel at the top middle, the boss bar at the bottom,
/// the retry panels, the popup templates (switched off, under "Prefabs") and the popups' containers.
/// </summary>
public static class HUDTemplate
{
    static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.72f);
    static readonly Color Gold = new(1f, 0.86f, 0.3f);
    static readonly Color Cyan = new(0.45f, 0.95f, 1f);
    static readonly Color MissRed = new(1f, 0.3f, 0.25f);

    /// <summary>
    /// The digit panel, the "X" sign and the multiplier label take their places from this width,
    /// but the bar's 560 is fixed. Now the label starts at 16 + 322 + 58 = 396 and ends at 546; a
    /// width of 48 would fill the bar exactly, and more would run out of it.
    /// </summary>
    public const float DigitWidth = 46f;

    /// <summary>Builds the HUD into the scene being made, over <paramref name="camera"/>.</summary>
    public static GameObject Build(Camera? camera)
    {
        var root = new GameObject("HUD");
        var canvas = root.AddComponent<Canvas>();
        // Below 16:9 the canvas keeps its width, so a tall window still shows all of it.
        root.AddComponent<CanvasFitsView>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10f;
        canvas.SortingOrder = 10;

        var bar = Element("PlayerBar", root, new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(560f, 200f));
        var big = Element("BigBar", bar, new Vector2(0f, 1f), Vector2.Zero, new Vector2(560f, 90f));
        Image(big, Panel);
        var points = Element("Points", big, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(DigitWidth * 7f, 80f));
        // The number in a cell's name counts from the left: n0 sits at 0 and n6 at 276. With "0"
        // in each, the score reads 0000000 before anything is written to it.
        for (int i = 0; i < 7; i++)
        {
            var cell = Element("n" + i, points, new Vector2(0f, 0.5f), new Vector2(i * DigitWidth, 0f), new Vector2(DigitWidth, 80f));
            Label(cell, "0", 64f, Color.White, TextAnchor.MiddleCenter);
        }
        // 16 is the digits' inset, 322 their width and 14 the gap, so the sign starts at 352. It
        // is 40 wide and ends at 392, 4 short of the multiplier label at 396; widening it means
        // moving the label's 58 too.
        var sign = Element("X", big, new Vector2(0f, 0.5f), new Vector2(16f + DigitWidth * 7f + 14f, 0f), new Vector2(40f, 60f));
        Label(sign, "X", 40f, Gold, TextAnchor.MiddleCenter);
        var multi = Element("Multi", big, new Vector2(0f, 0.5f), new Vector2(16f + DigitWidth * 7f + 58f, 0f), new Vector2(150f, 70f));
        Label(multi, "", 48f, Gold, TextAnchor.MiddleLeft);
        // The clips scale the label's own object, as the empty path means the object that holds
        // the Animator. Start, Grow and End each finish at full size, so going back to idle from
        // them makes no jump.
        multi.AddComponent<Animator>().Controller = MultiplierAnimations();

        // Starts 10 under the 90 high BigBar and ends at 190 of the bar's 200. Three slots of 84
        // at a step of 96 leave gaps of 12 and end at 276 of 300, so a fourth slot would need a
        // wider bar.
        var small = Element("SmallBar", bar, new Vector2(0f, 1f), new Vector2(0f, -100f), new Vector2(300f, 90f));
        for (int i = 0; i < 3; i++)
        {
            var slot = Element("Powerup " + i, small, new Vector2(0f, 1f), new Vector2(i * 96f, 0f), new Vector2(84f, 84f));
            // White as the tint leaves the colours of an icon sprite as they were drawn.
            Image(slot, Color.White);
            // The key or pad button that fires the slot, written by the HUD for the device in use.
            Label(Element("Key", slot, new Vector2(0.5f, 0f), new Vector2(0f, -16f), new Vector2(84f, 30f)), "", 24f, Gold, TextAnchor.MiddleCenter);
            var overlay = Element("Overlay", slot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
            // A dark pie over the icon: FillAmount 0 shows none of it, 0.25 darkens a quarter of
            // the turn and 1 the whole slot. It starts at 0, so a new slot looks clear.
            var fill = Image(overlay, new Color(0f, 0f, 0f, 0.55f));
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Radial360;
            fill.FillAmount = 0f;
            Element("OverlayBlink", slot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f)).SetActive(false);
            // The ready sparkle: a golden ring that widens and fades round the slot.
            var sparkle = Element("CooldownParticles", slot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
            // The fill has alpha 0, which leaves just the outline to be seen and makes the ellipse
            // a ring with the icon showing through.
            Image(sparkle, Color.White).Sprite = new Sprite("Sparkle", 84f, 84f)
            {
                Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.85f, 0.3f, 0f), Outline = new Color(1f, 0.85f, 0.3f), OutlineWidth = 0.08f,
            };
            // In half a second the ring grows from about 76 to 134 units and fades to nothing. The
            // last key switches the object off, so the ring puts itself away and no caller has to
            // time that.
            sparkle.AddComponent<Animator>().Controller = new AnimatorController("CooldownParticles")
                .State("CooldownParticles", 0.5f, k => k
                    .Scale("", (0f, new Vector3(0.9f)), (0.5f, new Vector3(1.6f)))
                    .Color("", (go, c) => go.GetComponent<Image>()!.Color = c, (0f, Color.White), (0.5f, new Color(1f, 1f, 1f, 0f)))
                    .Active("", (0f, true), (0.5f, false)));
            sparkle.SetActive(false);
        }
        // Anchored to the bar's top right corner, and the offset of 110 carries the 80 wide button
        // out past that edge, clear of the score panel.
        var pause = Element("PauseTouch", bar, new Vector2(1f, 1f), new Vector2(110f, 0f), new Vector2(80f, 80f));
        var pauseImage = Image(pause, Panel);
        // The button gets its presses through this image, so the image must accept raycasts;
        // without that a tap would pass through it.
        pauseImage.RaycastTarget = true;
        pause.AddComponent<Button>().TargetGraphic = pauseImage;
        // On a boss stage the button steps aside for the boss bar's name.
        var pauseMove = pause.AddComponent<Animator>();
        // The two moving clips mirror each other: one shrinks the button from 80 to 64 units, the
        // other starts at that scale and brings it back, so they join without a jump. Change both
        // 0.8 values together.
        pauseMove.Controller = new AnimatorController("PauseTouch")
            .State("PauseTouchIdle", 0.1f)
            .State("PuaseTouchAnimator", 0.4f, k => k.Scale("", (0f, Vector3.One), (0.4f, new Vector3(0.8f))))
            .State("PuaseTouchAnimatorBack", 0.4f, k => k.Scale("", (0f, new Vector3(0.8f)), (0.4f, Vector3.One)))
            .DefaultState("PauseTouchIdle")
            // The button's own states (the pause disables it): empty, so the step aside holds.
            .Selectable();
        // With the Animator off, no clip touches the scale and the button keeps its full size
        // until other code enables it.
        pauseMove.Enabled = false;
        Label(Element("Bars", pause, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f)), "II", 44f, Color.White, TextAnchor.MiddleCenter);

        var miss = Element("Miss", root, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(360f, 110f));
        Image(miss, new Color(0.35f, 0.02f, 0.04f, 0.85f));
        // Name and Title cover the same rectangle. Name starts empty, so MISS stands alone; code
        // that writes into Name has to hide or clear Title, or the two texts overlap.
        Label(Element("Name", miss, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 110f)), "", 72f, MissRed, TextAnchor.MiddleCenter);
        Label(Element("Title", miss, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 110f)), "MISS", 64f, MissRed, TextAnchor.MiddleCenter).Localized("txt_miss");
        miss.SetActive(false);

        var boss = Element("BossBar", root, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(900f, 70f));
        // The panel's 34 and the name's 36 add up to the boss bar's height of 70, so neither
        // covers the other. The life bar inside leaves a rim of 10 at the sides and 6 above and
        // below.
        var barPanel = Element("BarPanel", boss, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900f, 34f));
        Image(barPanel, Panel);
        var life = Image(Element("LifeBar", barPanel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 22f)), new Color(0.85f, 0.1f, 0.15f));
        life.Type = ImageType.Filled;
        life.FillMethod = FillMethod.Horizontal;
        // Starts full; the fill is a share from 0 to 1, so a boss with 30 of 120 life left would
        // need 0.25.
        life.FillAmount = 1f;
        Label(Element("BossName", boss, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900f, 36f)), "", 32f, Color.White, TextAnchor.MiddleCenter).LanguageFont();
        // Start opens the bar sideways from zero width and End closes it again. Unlike the
        // sparkle's clip, End has no Active key: it leaves a bar of no width that is still
        // switched on, and hiding the object is a separate step.
        boss.AddComponent<Animator>().Controller = new AnimatorController("BossBar")
            .State("BossBar idle", 0.1f)
            .State("BossBar start", 0.6f, k => k.Scale("", (0f, new Vector3(0f, 1f, 1f)), (0.6f, Vector3.One)))
            .State("BossBar end", 0.6f, k => k.Scale("", (0f, Vector3.One), (0.6f, new Vector3(0f, 1f, 1f))))
            .DefaultState("BossBar idle");
        boss.SetActive(false);

        var kill = Element("TolvaBossKill", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 250f), new Vector2(1200f, 100f));
        Label(kill, "THROW TO FINISH HIM", 72f, new Color(1f, 0.4f, 0.3f), TextAnchor.MiddleCenter).Localized("txt_finishHim");
        kill.SetActive(false);

        // Both retry panels lie at the same place with the same size, so no more than one should
        // be on at a time. The key given to Localized belongs to the text beside it in the tuple.
        foreach (var (name, text, key) in new[] { ("Revenge", "TAP TO TRY AGAIN", "txt_tapToRetry"), ("RevengeGamePad", "PRESS A TO TRY AGAIN", "txt_padToRetry") })
        {
            var panel = Element(name, root, new Vector2(0.5f, 0.5f), new Vector2(0f, -180f), new Vector2(800f, 100f));
            Image(panel, Panel);
            Label(Element("Text", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 100f)), text, 56f, Color.White, TextAnchor.MiddleCenter).Localized(key);
            panel.SetActive(false);
        }

        foreach (var name in (string[])["ScoreContainer", "MultiContainer"])
            Element(name, root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!.Stretch();
        // This size and the next match the Achievement (1000 by 140) and Headshot (800 by 100)
        // templates below, so change them in pairs.
        Element("AchievementContainer", root, new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(1000f, 140f));
        Element("HeadshotContainer", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(800f, 100f));

        var prefabs = Element("Prefabs", root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Label(Element("EnemyScore", prefabs, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f)), "100", 80f, Gold, TextAnchor.MiddleCenter);
        Label(Element("MultiScore", prefabs, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f)), "+10%", 80f, Cyan, TextAnchor.MiddleCenter);
        Label(Element("MissScore", prefabs, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 70f)), "MISS", 52f, MissRed, TextAnchor.MiddleCenter).Localized("txt_miss");
        var achievement = Element("Achievement", prefabs, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 140f));
        Label(Element("Name", achievement, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000f, 70f)), "", 56f, Color.White, TextAnchor.MiddleCenter).LanguageFont();
        Label(Element("Points", achievement, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1000f, 60f)), "", 44f, Gold, TextAnchor.MiddleCenter).LanguageFont();
        var headshot = Element("Headshot", prefabs, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 100f));
        Label(Element("Name", headshot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 100f)), "", 60f, new Color(1f, 0.5f, 0.3f), TextAnchor.MiddleCenter).LanguageFont();
        // Has to run after the last template is added, as one added later would show from the
        // start. Only direct children are switched off; the labels inside keep their own flag and
        // appear with their parent.
        foreach (var child in prefabs.Transform.Children) child.GameObject.SetActive(false);

        // Dims the overlay while the pause menu is open.
        var dim = Element("PauseBackground", root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        dim.GetComponent<RectTransform>()!.Stretch();
        Image(dim, new Color(0f, 0f, 0f, 0.35f));
        dim.SetActive(false);

        // Added once the tree stands, so a lookup by name from here on can find the panels. The
        // icons are assigned after AddComponent returns, so nothing the component does while being
        // added can count on them.
        var hud = root.AddComponent<HUD>();
        // The shop's short names and colours, so a power reads the same in both.
        hud.multiplikation = PowerIcon("Multiplikation");
        // Label and colour are given here and not read from ShopTemplate.Looks, so a change to
        // that table does not reach this icon.
        hud.tolvaDisk = PowerIcon("TolvaDisk", "DISK", new Color(0.4f, 0.8f, 1f));
        hud.tolvaHammer = PowerIcon("TolvaHammer");
        hud.tolvaGun = PowerIcon("TolvaGun");
        hud.tolvaRay = PowerIcon("TolvaRay");
        hud.tolvaColumn = PowerIcon("TolvaColumn");
        hud.tolvaRein = PowerIcon("TolvaRein");
        hud.tolvaOrb = PowerIcon("TolvaOrb");
        hud.tolvaPunkte = PowerIcon("TolvaPunkte");
        hud.superHeiss = PowerIcon("SuperHeiss");
        hud.tolvaWall = PowerIcon("TolvaWall");
        return root;
    }

    /// <summary>
    /// The name serves both as the sprite's name and as the key into Looks. There is no fallback,
    /// so a power needs its entry there before it can use this form.
    /// </summary>
    static Sprite PowerIcon(string name) => PowerIcon(name, ShopTemplate.Looks[name].label, ShopTemplate.Looks[name].colour);

    /// <summary>A power's slot icon: a coloured tile with its short name.</summary>
    static Sprite PowerIcon(string name, string label, Color colour) => new(name, 84f, 84f)
    {
        Shape = SpriteShape.RoundedRectangle, CornerRadius = 0.2f, Fill = colour,
        Outline = Color.White, OutlineWidth = 0.04f, Label = label, LabelColor = new Color(0.08f, 0.08f, 0.12f),
    };

    /// <summary>The multiplier label's pops: a first small one, a bigger one at each further step, and at a reset it shrinks away.</summary>
    static AnimatorController MultiplierAnimations() => new AnimatorController("HudMulti")
        .State("HudMultiIdle", 0.1f)
        .State("HudMultiStart", 0.35f, c => c.Scale("", (0f, new Vector3(0.2f)), (0.2f, new Vector3(1.3f)), (0.35f, Vector3.One)))
        .State("HudMultiGrow", 0.3f, c => c.Scale("", (0f, Vector3.One), (0.12f, new Vector3(1.45f)), (0.3f, Vector3.One)))
        .State("HudMultiEnd", 0.3f, c => c.Scale("", (0f, Vector3.One), (0.1f, new Vector3(0.6f)), (0.3f, Vector3.One)))
        .DefaultState("HudMultiIdle");
}

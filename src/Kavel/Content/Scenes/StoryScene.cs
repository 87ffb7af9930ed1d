/*
 * Builds the Story scene in code and registers the skeletons it animates. Build creates the
 * camera, the stage, the actors and the canvas, calls the outro half of this partial class for its
 * share, and fills in the CutsceneManager's references last. RegisterSkeletons is the other entry
 * point: it defines bones, shapes, skins and timed events under the names that the actors' Use
 * calls ask for, so both sides have to change together. Build starts no cutscene step itself;
 * objects that appear later are created inactive or fully transparent.
 */
using System.Numerics;
using Kavel.Engine;
using static Kavel.Game.UiParts;

namespace Kavel.Game;

/// <summary>
/// The "Story" scene: a night sky over a rocky plateau, the god's face above it, the stones that rise
/// when he speaks, the hero who teleports in and is handed the spear, the pivotal points the camera
/// flies between, and the canvas with the intro title, the two terminal text panels of the god's
/// speech, the skip prompts, the loading screen and the rate prompt. The director is
/// <see cref="CutsceneManager"/> on "CutsceneManager".
/// </summary>
public static partial class StoryScene
{
    static readonly Color Night = new(0.02f, 0.02f, 0.07f);
    static readonly Color Rock = new(0.24f, 0.22f, 0.3f);
    static readonly Color RockDark = new(0.15f, 0.14f, 0.2f);
    static readonly Color GodGlow = new(0.55f, 0.85f, 1f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    /// <summary>
    /// The centre as an anchor, in fractions of the parent. The same notation gives (0.5, 0) for
    /// bottom centre and (1, 0) for the bottom right corner further down.
    /// </summary>
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    public const string IntroText1 =
        "#0.0 MORTAL. I AM THE GOD OF THE SPEAR. #1.0 THE NORTH HAS FALLEN TO THE HORDES: #0.5 PENGUINS, WALRUSES, DWARVES AND WORSE. #1.0 YOU WILL STAND WHERE NO ONE ELSE WILL.";
    public const string IntroText2 =
        "#0.0 TAKE MY SPEAR. #0.8 IT RETURNS TO YOUR HAND AFTER EVERY THROW. #1.0 AIM FOR THEIR HEADS. #0.5 GO!";

    /// <summary>
    /// Order matters where one object needs another: the points and ground parents exist before the
    /// outro helpers add to them, the mountains before the parallax list names them, and the
    /// director object before the credits, whose panels send their events to it.
    /// </summary>
    public static void Build()
    {
        SceneCatalogue.Warmup();
        SceneCatalogue.GameStateObject();
        SceneCatalogue.RunWideServices();
        var camera = SceneCatalogue.MainCamera(0f, 0f);
        camera.BackgroundColor = Night;
        var menuCamera = camera.GameObject.AddComponent<CameraMenu>();
        // Both filters are attached at once but disabled, so the scene opens with an unfiltered
        // picture and they only need enabling.
        camera.GameObject.AddComponent<LightWaveFilter>().Enabled = false;
        camera.GameObject.AddComponent<NegativeFilter>().Enabled = false;
        // A child of the camera, so the area travels with it between the points. It has no
        // renderer; its extent, 2600 by 1400, is carried in the scale alone.
        var area = new GameObject("StarSpawnArea", camera.Transform);
        area.Transform.LocalScale = new Vector3(2600f, 1400f, 1f);
        _ = menuCamera;

        // Camera_0 lies 700 above Camera_1, so moving from the first to the second is a straight
        // descent from the sky to the plateau. The outro adds its own marks under this same
        // parent.
        var points = new GameObject("PivotalPoints");
        Point(points, "Camera_0", 0f, 700f);
        Point(points, "Camera_1", 0f, 0f);
        BuildOutroPoints(points);

        var director = new GameObject("CutsceneManager");
        new GameObject("Stars", director.Transform);
        var black = new GameObject("BlackScreen", director.Transform);
        black.Transform.Position = new Vector3(0f, 0f, -5f);
        // The sprite is black and the renderer's colour is a white tint with alpha 0. The tint
        // leaves black as it is, so the screen starts invisible and raising the alpha alone fades
        // it to black.
        var blackRenderer = black.AddComponent<SpriteRenderer>();
        blackRenderer.Sprite = Sprite.Rect("black screen", 4000f, 3000f, Color.Black);
        blackRenderer.Color = new Color(1f, 1f, 1f, 0f);
        blackRenderer.SortingLayerName = "Cutscene";
        blackRenderer.SortingOrder = 100;

        var ground = new GameObject("Ground");
        var plateau = new GameObject("Plateau", ground.Transform);
        // Centre height of a 420 tall block, so its top is at -420 + 210 = -210, the height at
        // which the hero is placed. It covers x from -1200 to 1200, well short of the outro's left
        // cliff, which starts at 2200.
        plateau.Transform.Position = new Vector3(0f, -420f, 0f);
        var plateauRenderer = plateau.AddComponent<SpriteRenderer>();
        plateauRenderer.Sprite = new Sprite("plateau", 2400f, 420f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 60f, Fill = Rock };
        plateauRenderer.SortingLayerName = "Ground";
        BuildOutroGround(ground);

        var mountains = new GameObject("Mountains");
        mountains.Transform.Position = new Vector3(0f, -120f, 5f);
        var mountainRenderer = mountains.AddComponent<SpriteRenderer>();
        mountainRenderer.Sprite = Sprite.Polygon("mountains", 2600f, 500f, RockDark,
            new(-0.5f, -0.5f), new(-0.35f, 0.2f), new(-0.2f, -0.1f), new(0f, 0.45f), new(0.2f, -0.05f), new(0.36f, 0.3f), new(0.5f, -0.5f));
        mountainRenderer.SortingLayerName = "Background";
        // Added only now because the parallax list needs the mountains object. The component's
        // remaining references are set at the end of the method, once the canvas and its panels
        // exist.
        var dressing = director.AddComponent<CutsceneManager>();
        dressing.parallaxPlanes = [new ParallaxPlane(mountains, 0.3f, 0.3f)];

        var stones = new GameObject("Stones");
        // The large stone stands in the middle at x 0, straight below the spear, which is also at
        // x 0. The four small ones follow at -520, -174, 172 and 518, named Stone1 to Stone4.
        Stone(stones, "TolvaStones", 0f, -150f, 160f);
        for (int i = 0; i < 4; i++) Stone(stones, "Stone" + (i + 1), -520f + i * 346f, -170f, 60f);

        var actors = new GameObject("Actors");
        God(actors);
        Hero(actors);
        Spear(actors);
        BuildOutroGod(actors);
        BuildGate();
        // The title's picture comes from its SpriteRenderer; the TitleAnimation skeleton has a
        // root bone but no slots, so it draws nothing itself. Inactive until its moment in the
        // cutscene.
        var title = new GameObject("TitleAnimation", actors.Transform);
        title.Transform.Position = new Vector3(0f, 120f, -2f);
        title.AddComponent<SpriteRenderer>().Sprite = new Sprite("story title", 900f, 200f)
        {
            Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = new Color(0.55f, 0.12f, 0.1f), Outline = Gold, OutlineWidth = 6f,
            Label = "KAVEL", LabelColor = Gold, LabelSize = 130f,
        };
        title.GetComponent<SpriteRenderer>()!.SortingLayerName = "Cutscene";
        // Above the black screen's 100 in the same Cutscene layer, so the title stays visible
        // while the picture behind it is black.
        title.GetComponent<SpriteRenderer>()!.SortingOrder = 120;
        title.AddComponent<SkeletonAnimation>().Use("TitleAnimation");
        title.SetActive(false);

        // The review prompt after the credits is answered by click, touch, pad or keyboard: all go through the event system.
        UiParts.EventSystem();
        var canvasRoot = new GameObject("CutsceneCanvas");
        canvasRoot.AddComponent<Canvas>().SortingOrder = 20;
        // Below 16:9 the canvas keeps its width, so a tall window still shows all of it.
        canvasRoot.AddComponent<CanvasFitsView>();
        // This heading and the line below it share the canvas centre, at 120 and -40, and both
        // start hidden so that each can be shown by itself.
        var introTitle = Label(Element("IntroTitle", canvasRoot, Middle, new Vector2(0f, 120f), new Vector2(1600f, 120f)), "LONG AGO, IN THE FROZEN NORTH", 72f, Gold, TextAnchor.MiddleCenter).Localized("txt_introTitle");
        introTitle.GameObject.SetActive(false);
        var introText = Label(Element("IntroText", canvasRoot, Middle, new Vector2(0f, -40f), new Vector2(1500f, 200f)),
            "the spear-god chose one hero to hold back the hordes.", 44f, Color.White, TextAnchor.MiddleCenter).Localized("txt_introText");
        introText.GameObject.SetActive(false);
        // The three speech panels are built alike and occupy the same place at the bottom, so they
        // are meant to be active one at a time; each starts inactive. The third belongs to the
        // outro and takes its text from there.
        TerminalPanel(canvasRoot, "TerminalTextPanel1", IntroText1, "txt_intro1");
        TerminalPanel(canvasRoot, "TerminalTextPanel2", IntroText2, "txt_intro2");
        TerminalPanel(canvasRoot, "TerminalTextPanel3", OutroText1, "txt_outro1");
        BuildCredits(canvasRoot, director);

        var skip = Element("Skip", canvasRoot, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(700f, 60f));
        // The mouse and pad prompts lie on exactly the same spot and would overlap if both were
        // shown, so both start hidden. Their parent stays active, which means that switching on
        // one child is enough to show it.
        foreach (var (name, text) in new[] { ("Mouse", "HOLD TO SKIP"), ("Pad", "HOLD (A) TO SKIP") })
        {
            var prompt = Label(Element(name, skip, new Vector2(1f, 0f), Vector2.Zero, new Vector2(700f, 60f)), text, 34f, Color.White, TextAnchor.MiddleRight).Localized("txt_skipHold");
            prompt.GameObject.SetActive(false);
        }

        var endMenu = Element("EndMenu", canvasRoot, Middle, Vector2.Zero, Vector2.Zero);
        // Created with size zero and then stretched over its parent, so the loading screen built
        // inside it has the full canvas to lay itself out in.
        endMenu.GetComponent<RectTransform>()!.Stretch();
        var loading = LoadingTemplate.Build(endMenu);
        MenuScene.RatePrompt(canvasRoot);

        // These references point to objects made after the component was added, so they can't be
        // set any earlier. Code in CutsceneManager that runs as soon as it is added would not see
        // them yet.
        dressing.cutsceneCanvas = canvasRoot;
        dressing.loadBackground = loading;
        dressing.starPrefab = MenuScene.StarTemplate();
        dressing.cameraMovementTimeIntro = 5f;
    }

    /// <summary>
    /// A bare transform used as a named mark, with no component and z 0. The world position is set
    /// after parenting, so the coordinates hold wherever the parent stands.
    /// </summary>
    static void Point(GameObject parent, string name, float x, float y) =>
        new GameObject(name, parent.Transform).Transform.Position = new Vector3(x, y, 0f);

    /// <summary>
    /// Nests three levels: the outer object is the one switched on and off, "Panel" inside it
    /// carries the dark background, and the text lies inside that with a margin of 40 at the sides
    /// and 20 above and below (1420 by 220 in 1500 by 260).
    /// </summary>
    static void TerminalPanel(GameObject canvas, string name, string text, string key)
    {
        var panel = Element(name, canvas, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1500f, 260f));
        var inner = Element("Panel", panel, Middle, Vector2.Zero, new Vector2(1500f, 260f));
        Image(inner, new Color(0f, 0.05f, 0.03f, 0.85f));
        var label = Label(Element("Text", inner, Middle, Vector2.Zero, new Vector2(1420f, 220f)), text, 40f, new Color(0.55f, 1f, 0.65f), TextAnchor.UpperLeft);
        label.WordWrap = true;
        // The key's component and the revealing one sit on the same object as the label, so both
        // work on this one text. Wrapping is on because a speech is far longer than a single line
        // of 1420.
        label.GameObject.AddComponent<LocalizedText>().localsKey = key;
        var reveal = label.GameObject.AddComponent<TextTerminalSimulator>();
        reveal.characterShowTime = 0.035f;
        panel.SetActive(false);
    }

    /// <summary>
    /// The name decides the skeleton: "TolvaStones" has its own, and any other name gets the shared
    /// SmallStone. The two skeletons also name their animations differently, so code that plays
    /// them has to tell the stones apart.
    /// </summary>
    static void Stone(GameObject parent, string name, float x, float y, float size)
    {
        var stone = new GameObject(name, parent.Transform);
        stone.Transform.Position = new Vector3(x, y, 0f);
        stone.AddComponent<SkeletonAnimation>().Use(name == "TolvaStones" ? "TolvaStones" : "SmallStone").Renderer.SortingLayerName = "Ground";
    }

    /// <summary>
    /// His resting place is at height 150. The "before intro" animation starts the head 400 higher,
    /// at 550, and brings it down to here. Order -1 puts him at the back of the Ground layer, and
    /// MaleGod is only the initial skin.
    /// </summary>
    static void God(GameObject actors)
    {
        var god = new GameObject("TolvaGodIntro", actors.Transform);
        god.Transform.Position = new Vector3(0f, 150f, 2f);
        var skeleton = god.AddComponent<SkeletonAnimation>().Use("TolvaGodIntro");
        skeleton.Renderer.SortingLayerName = "Ground";
        skeleton.Renderer.SortingOrder = -1;
        skeleton.initialSkinName = "MaleGod";
    }

    /// <summary>
    /// Stands left of the centre with his origin on the plateau's top at -210. Legs and torso are
    /// 60 each, so his head starts 120 above that.
    /// </summary>
    static void Hero(GameObject actors)
    {
        var hero = new GameObject("PlayerIntro", actors.Transform);
        hero.Transform.Position = new Vector3(-160f, -210f, 0f);
        var skeleton = hero.AddComponent<SkeletonAnimation>().Use("PlayerIntro");
        skeleton.Renderer.SortingLayerName = "Player";
        skeleton.initialSkinName = "Male";
        // Two marks at the same offset, near the shoulder joint at height 112: KavelPosition, and
        // a follower that starts there and has a child of its own. Change both offsets together,
        // or the follower no longer starts at the mark.
        new GameObject("KavelPosition", hero.Transform).Transform.LocalPosition = new Vector3(46f, 110f, 0f);
        var follower = new GameObject("KavelFollower", hero.Transform);
        follower.Transform.LocalPosition = new Vector3(46f, 110f, 0f);
        new GameObject("AdditionalKavelFollower", follower.Transform);
    }

    /// <summary>
    /// The spear hangs point down from its origin at 420. Its ray effect is a child, so it falls
    /// with the object if that is moved, and PlayOnAwake is off so that the rays don't show before
    /// the "ray particles on" event at 0.2 of the spear's animation.
    /// </summary>
    static void Spear(GameObject actors)
    {
        var spear = new GameObject("TolvakavelIntro", actors.Transform);
        spear.Transform.Position = new Vector3(0f, 420f, -1f);
        spear.AddComponent<SkeletonAnimation>().Use("TolvakavelIntro").Renderer.SortingLayerName = "Bullet";
        var rays = new GameObject("TolvakavelRayParticles", spear.Transform);
        var particles = rays.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.PlayOnAwake = false;
        particles.StartLifetime = new FloatRange(0.3f, 0.6f);
        particles.StartSpeed = new FloatRange(120f, 260f);
        particles.StartSize = new FloatRange(6f, 12f);
        particles.StartColor = GodGlow;
        // Together with a lifetime of at most 0.6 this keeps about 36 particles alive at once.
        particles.EmissionRate = 60f;
    }

    // ---- skeletons ----------------------------------------------------------------------------

    internal static void RegisterSkeletons()
    {
        // One colour for the hero's arm and head, passed on to the outro as well, so he looks the
        // same in both halves of the story.
        var skin = new Color(0.96f, 0.8f, 0.66f);

        // Several clips are keyed to join up. "kavel rising" leaves the arm at 60, where "kavel
        // summon" picks it up; the idle and running loops end on the pose they start with. He
        // lands from 300 above at 0.5, just as the blink event fires. In "cutscene end" he stands
        // until 0.4, shoots up to 600 by 0.8, when the title event fires, and then stays up there,
        // so a clip that starts at 0 would bring him back down.
        var hero = HeroFigure("PlayerIntro", skin, armRotation: -70f)
            .Animation("cutscene start intro", 1.6f, a => a
                .Event(0.2f, "black background off").Event(0.5f, "blink shader on")
                .Translate("root", (0f, 0f, 300f), (0.5f, 0f, 0f), (1.6f, 0f, 0f)))
            .Animation("cutscene stand up", 1.0f, a => a.Rotate("torso", (0f, -30f), (1f, 0f)))
            .Animation("cutscene idle 1 loop", 1.6f, a => a.Translate("torso", (0f, 0f, 0f), (0.8f, 0f, 3f), (1.6f, 0f, 0f)))
            .Animation("cutscene flying", 1.2f, a => a.Translate("root", (0f, 0f, 0f), (0.6f, 0f, 30f), (1.2f, 0f, 0f)))
            .Animation("cutscene kavel rising", 2.0f, a => a.Rotate("arm", (0f, 0f), (2f, 60f)))
            .Animation("cutscene kavel summon", 1.4f, a => a.Rotate("arm", (0f, 60f), (0.6f, 80f), (1.4f, 0f)))
            .Animation("cutscene idle 2 loop", 1.6f, a => a.Translate("torso", (0f, 0f, 0f), (0.8f, 0f, 3f), (1.6f, 0f, 0f)))
            .Animation("cutscene kavel off", 1.0f, a => a.Event(0.5f, "kavel off").Rotate("arm", (0f, 0f), (0.5f, 40f), (1f, 0f)))
            .Animation("cutscene start outro", 1.6f, a => a
                .Event(0.5f, "blink shader on").Translate("root", (0f, 0f, 300f), (0.5f, 0f, 0f), (1.6f, 0f, 0f)))
            .Animation("before running idle", 0.8f, a => a.Translate("torso", (0f, 0f, 0f), (0.4f, 0f, -6f), (0.8f, 0f, 0f)))
            .Animation("running", 0.5f, a => a
                .Rotate("legs", (0f, -25f), (0.25f, 25f), (0.5f, -25f)).Rotate("arm", (0f, 30f), (0.25f, -30f), (0.5f, 30f))
                .Translate("root", (0f, 0f, 0f), (0.125f, 0f, 8f), (0.25f, 0f, 0f), (0.375f, 0f, 8f), (0.5f, 0f, 0f)))
            .Animation("after running idle", 1.6f, a => a.Translate("torso", (0f, 0f, 0f), (0.8f, 0f, 3f), (1.6f, 0f, 0f)))
            .Animation("cutscene end", 2.4f, a => a
                .Event(0.2f, "blink shader on").Event(0.8f, "tolvakavel title").Event(0.9f, "intro title appears")
                .Translate("root", (0f, 0f, 0f), (0.4f, 0f, 0f), (0.8f, 0f, 600f), (2.4f, 0f, 600f)));
        SkeletonDataAsset.Register(hero);
        // The outro's figures are registered from here, so a caller needs this one method for the
        // whole story.
        RegisterOutroSkeletons(skin);

        // Skins exchange only the face slot; eyes and mouth are shared by both. The face slot
        // already names "face male", so that is what shows without a skin. In the summon clip the
        // event at 2 falls on the key where the head is lowest, 30 down, and the talking clips
        // move the mouth up to 0.8 and let it rest for the remainder of their 3.
        var god = new SkeletonBuilder("TolvaGodIntro")
            .Bone("root")
            .Bone("head", "root")
            .Bone("eyeLeft", "head", x: -90f, y: 40f).Bone("eyeRight", "head", x: 90f, y: 40f)
            .Bone("mouth", "head", y: -80f)
            .Slot("face", "head", "face male").Slot("eyeLeft", "eyeLeft", "eye").Slot("eyeRight", "eyeRight", "eye").Slot("mouth", "mouth", "mouth")
            .Shape("face male", new Sprite("face male", 360f, 400f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.2f, 0.35f, 0.55f, 0.85f), Outline = GodGlow, OutlineWidth = 8f })
            .Shape("face female", new Sprite("face female", 360f, 400f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.45f, 0.25f, 0.55f, 0.85f), Outline = GodGlow, OutlineWidth = 8f })
            .Shape("eye", new Sprite("eye", 80f, 40f) { Shape = SpriteShape.Ellipse, Fill = GodGlow })
            .Shape("mouth", new Sprite("mouth", 160f, 30f) { Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.05f, 0.08f, 0.15f) })
            .Skin("MaleGod", s => s.Add("face", "face male"))
            .Skin("FemaleGod", s => s.Add("face", "face female"))
            .Animation("before intro", 2.5f, a => a.Event(0.4f, "tolvagod appears intro").Translate("head", (0f, 0f, 400f), (2.5f, 0f, 0f)))
            .Animation("head moving loop", 3f, a => a.Rotate("head", (0f, -3f), (1.5f, 3f), (3f, -3f)))
            .Animation("intro talking 1", 3f, a => a.Translate("mouth", (0f, 0f, 0f), (0.2f, 0f, -12f), (0.4f, 0f, 0f), (0.6f, 0f, -12f), (0.8f, 0f, 0f)))
            .Animation("tolvakavel summon", 3f, a => a.Event(0.6f, "intro eyes flashing").Event(2f, "tolvakavel summon now")
                .Translate("head", (0f, 0f, 0f), (2f, 0f, -30f), (3f, 0f, 0f)))
            .Animation("intro talking 2", 3f, a => a.Translate("mouth", (0f, 0f, 0f), (0.2f, 0f, -12f), (0.4f, 0f, 0f), (0.6f, 0f, -12f), (0.8f, 0f, 0f)));
        SkeletonDataAsset.Register(god);

        // The shaft points straight down from the root because of its -90 rotation and its pivot
        // at the near end. The intro clip lowers the root by 260, from 420 to 160, so the point,
        // 220 further down, comes to rest at -60. That is inside the large stone once it has
        // risen, between -138 and -2. The rays go off at 2.2, shortly before the movement ends at
        // 2.4.
        SkeletonDataAsset.Register(new SkeletonBuilder("TolvakavelIntro")
            .Bone("root").Bone("shaft", "root", rotation: -90f, length: 220f)
            .Slot("shaft", "shaft", "spear")
            .Shape("spear", new Sprite("spear", 220f, 16f) { Shape = SpriteShape.RoundedRectangle, Fill = Gold, Outline = GodGlow, OutlineWidth = 3f, Pivot = new Vector2(0f, 0.5f) })
            .Animation("tolvakavel intro now", 2.4f, a => a
                .Event(0.2f, "tolvakavel ray particles on").Event(1.2f, "tolvakavel in ground particles on").Event(2.2f, "tolvakavel ray particles off")
                .Translate("root", (0f, 0f, 0f), (2.4f, 0f, -260f)))
            .Animation("glow", 0.6f, a => a.Rotate("shaft", (0f, -92f), (0.3f, -88f), (0.6f, -92f)))
            .Animation("collapse2", 1.0f, a => a.Event(0.6f, "black screen on").Rotate("shaft", (0f, -90f), (1f, 0f))));

        // Big and small stones share one builder and differ in size and clip names; the clip names
        // are given here since they are part of what a player of the animation has to ask for.
        SkeletonDataAsset.Register(StoneSkeleton("TolvaStones", 170f, "stone start", "stone loop"));
        SkeletonDataAsset.Register(StoneSkeleton("SmallStone", 60f, "small stone start", "small stone loop"));
        // The single clip brings the root up from 60 below, overshoots by 10 at 0.6 and settles at
        // 0.
        SkeletonDataAsset.Register(new SkeletonBuilder("TitleAnimation").Bone("root")
            .Animation("intro title start", 1.2f, a => a.Translate("root", (0f, 0f, -60f), (0.6f, 0f, 10f), (1.2f, 0f, 0f))));
    }

    /// <summary>The hero as the story scene draws him, in both skins; the intro and the outro differ only in how he holds his arm.</summary>
    static SkeletonBuilder HeroFigure(string name, Color skin, float armRotation) => new SkeletonBuilder(name)
        .Bone("root")
        .Bone("legs", "root", rotation: 90f, length: 60f)
        .Bone("torso", "root", y: 60f, rotation: 90f, length: 60f)
        .Bone("head", "torso", x: 60f, rotation: -90f)
        .Bone("arm", "torso", x: 52f, rotation: armRotation, length: 50f)
        .Slot("legs", "legs", "legs").Slot("torso", "torso", "torso").Slot("arm", "arm", "arm").Slot("head", "head", "head male")
        .Shape("legs", new Sprite("legs", 60f, 40f) { Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.3f, 0.25f, 0.2f), Pivot = new Vector2(0f, 0.5f) })
        .Shape("torso", new Sprite("torso", 62f, 54f) { Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.35f, 0.55f, 0.85f), Pivot = new Vector2(0f, 0.5f) })
        .Shape("arm", new Sprite("arm", 50f, 14f) { Shape = SpriteShape.RoundedRectangle, Fill = skin, Pivot = new Vector2(0f, 0.5f) })
        .Shape("head male", new Sprite("head male", 44f, 44f) { Shape = SpriteShape.Ellipse, Fill = skin, Outline = new Color(0.7f, 0.72f, 0.78f), OutlineWidth = 6f, Pivot = new Vector2(0.5f, 0f) })
        .Shape("head female", new Sprite("head female", 44f, 44f) { Shape = SpriteShape.Ellipse, Fill = skin, Outline = new Color(0.95f, 0.8f, 0.35f), OutlineWidth = 6f, Pivot = new Vector2(0.5f, 0f) })
        .Skin("Male", s => s.Add("head", "head male"))
        .Skin("Female", s => s.Add("head", "head female"));

    /// <summary>
    /// Derives all proportions from the size: 60 gives a stone 60 by 48 with a corner radius of 15.
    /// The start clip ends at 80 and the loop begins and ends at 80, swaying up to 95 between, so
    /// the stone doesn't jump when one follows the other or when the loop repeats. Change those
    /// three values together.
    /// </summary>
    static SkeletonBuilder StoneSkeleton(string name, float size, string start, string loop) => new SkeletonBuilder(name)
        .Bone("root").Bone("stone", "root")
        .Slot("stone", "stone", "stone")
        .Shape("stone", new Sprite("stone", size, size * 0.8f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = size * 0.25f, Fill = Rock, Outline = GodGlow, OutlineWidth = 3f })
        .Animation(start, 1.5f, a => a.Translate("stone", (0f, 0f, -60f), (1.5f, 0f, 80f)))
        .Animation(loop, 2.4f, a => a.Translate("stone", (0f, 0f, 80f), (1.2f, 0f, 95f), (2.4f, 0f, 80f)));
}

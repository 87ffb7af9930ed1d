/*
 * Builds the outro half of the Story scene: its marks, cliffs, gate, god and credits. Build in the
 * other half of this partial class calls the Build methods here and hands most of them the parent
 * object to hang their named children on. Positions on the stage derive from OutroX and GroundTop,
 * so the pieces line up by shared constants and not by reading each other's transforms.
 * RegisterOutroSkeletons runs on a separate path, called from RegisterSkeletons, and registers the
 * names that BuildGate and BuildOutroGod pass to Use. The code only prepares the stage: much of it
 * starts inactive or with PlayOnAwake off, waiting to be switched on.
 */
using System.Numerics;
using Kavel.Engine;
using static Kavel.Game.UiParts;

namespace Kavel.Game;

/// <summary>
/// The outro's stage and the credits: to the right of the intro's plateau a cliff, a chasm whose five
/// ground blocks rise when the hero has come home, the gate on the far cliff whose elevator carries
/// the hero up to the sky where the old god hands over; the god's last speech in a third terminal
/// panel; then the credits, one panel after another (each panel's animation ends by passing
/// "EndMessage" to the director), and the rolling list with its end mark.
/// </summary>
public static partial class StoryScene
{
    static readonly Color Cliff = new(0.28f, 0.25f, 0.34f);
    static readonly Color Block = new(0.5f, 0.42f, 0.62f);
    static readonly Color GateStone = new(0.36f, 0.32f, 0.46f);

    /// <summary>Where the outro happens, far enough from the intro's plateau that the two never share a view.</summary>
    const float OutroX = 3000f;
    /// <summary>
    /// Height of the walking surface. Slabs are centred 300 below it with a height of 600 and
    /// blocks 60 below it with a height of 120, so both tops land exactly on -210; the intro's
    /// plateau reaches the same height (-420 plus half of 420).
    /// </summary>
    const float GroundTop = -210f;
    /// <summary>
    /// Tied to the fixed cliff positions: the left cliff ends at 2900 and the right one begins at
    /// 4000, and that gap of 1100 is 5 blocks of 220. With another count or width the row leaves a
    /// hole or runs into the right cliff unless the slabs move too.
    /// </summary>
    internal const int BridgeCount = 5;

    /// <summary>The god's last words, revealed in the third panel (the localised text replaces it).</summary>
    public const string OutroText1 =
        "#0.0 YOU DID IT, HERO. #0.8 THE LIGHT SHINES AGAIN ON ALL SIX WORLDS. #1.0 NOW TAKE MY PLACE: #0.5 THE SPEAR IS YOURS FOREVER.";

    /// <summary>
    /// Adds to the same parent that already holds Camera_0 and Camera_1, so the numbering continues
    /// from there. Player_0 lies at x 2700, on the left cliff (2200 to 2900), and Player_2 at x
    /// 4500, the same x as the gate. Camera_4 at height 420 is close to 430, where the elevator
    /// ends its ride.
    /// </summary>
    static void BuildOutroPoints(GameObject points)
    {
        Point(points, "Camera_2", OutroX, 0f);
        Point(points, "Camera_3", OutroX + 700f, 0f);
        Point(points, "Camera_4", OutroX + 1500f, 420f);
        Point(points, "Camera_5", OutroX + 1500f, 640f);
        Point(points, "Player_0", OutroX - 300f, GroundTop);
        Point(points, "Player_2", OutroX + 1500f, GroundTop);
    }

    /// <summary>
    /// A slab is given by its centre, so its edges are x plus or minus half the width: 2550 with
    /// 700 covers 2200 to 2900, and 4450 with 900 covers 4000 to 4900.
    /// </summary>
    static void BuildOutroGround(GameObject ground)
    {
        Slab(ground, "OutroCliffLeft", OutroX - 450f, 700f, Cliff);
        Slab(ground, "OutroCliffRight", OutroX + 1450f, 900f, Cliff);
        // The chasm between the cliffs is as wide as the blocks that fill it; the director lowers them by 400 first.
        var bridges = new GameObject("Bridges", ground.Transform);
        const float width = 220f;
        // Centre of the first block: the chasm starts at OutroX - 100 = 2900, and half a block
        // further is 3010. The others follow at 3230, 3450, 3670 and 3890, and the last one's cell
        // ends at 4000, where the right cliff begins.
        float first = OutroX - 100f + width / 2f;
        for (int i = 0; i < BridgeCount; i++)
        {
            var bridge = new GameObject("Bridge" + (i + 1), bridges.Transform);
            // The blocks are built in their raised position, with their tops level with the
            // cliffs, so this is the height they have to come back to after being lowered.
            bridge.Transform.Position = new Vector3(first + i * width, GroundTop - 60f, 0f);
            var renderer = bridge.AddComponent<SpriteRenderer>();
            // Drawn 8 narrower than its cell, which leaves a thin seam between neighbours while
            // the centres stay 220 apart.
            renderer.Sprite = new Sprite("ground block", width - 8f, 120f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = Block, Outline = GodGlow, OutlineWidth = 3f,
            };
            renderer.SortingLayerName = "Ground";
        }
    }

    /// <summary>
    /// Places a slab by the centre of its x range and derives its height from GroundTop, so a
    /// caller can't put one cliff higher than another. The name serves for both the object and its
    /// sprite.
    /// </summary>
    static void Slab(GameObject ground, string name, float x, float width, Color colour)
    {
        var slab = new GameObject(name, ground.Transform);
        slab.Transform.Position = new Vector3(x, GroundTop - 300f, 0f);
        var renderer = slab.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(name, width, 600f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = colour };
        renderer.SortingLayerName = "Ground";
    }

    /// <summary>
    /// Nests gate, follower, hero and effects so that one bone moves them together. The elevator
    /// bone starts at the gate's origin, so the hero first stands at GroundTop; when the open
    /// animation lifts the bone by 640, he ends at -210 + 640 = 430 without any movement of his own
    /// object.
    /// </summary>
    static void BuildGate()
    {
        var gate = new GameObject("GateOutro");
        gate.Transform.Position = new Vector3(OutroX + 1500f, GroundTop, 1f);
        var skeleton = gate.AddComponent<SkeletonAnimation>().Use("GateOutro");
        skeleton.Renderer.SortingLayerName = "Ground";
        skeleton.Renderer.SortingOrder = 2;

        var follower = new GameObject("ElevatorFollower", gate.Transform);
        var follow = follower.AddComponent<BoneFollower>();
        follow.skeletonAnimation = skeleton;
        follow.boneName = "elevator";
        // Only the bone's position is passed on, so the hero would stay upright even if the
        // elevator bone were given a rotation.
        follow.followRotation = false;

        var hero = new GameObject("PlayerOutro", follower.Transform);
        hero.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        var heroSkeleton = hero.AddComponent<SkeletonAnimation>().Use("PlayerOutro");
        heroSkeleton.Renderer.SortingLayerName = "Player";
        heroSkeleton.initialSkinName = "Male";
        var power = new GameObject("PowerFollower", hero.Transform);
        power.Transform.LocalPosition = new Vector3(0f, 150f, -1f);
        // The returned particle system isn't needed here because Glow's defaults are used
        // unchanged; the beam below keeps its reference in order to override the shape.
        Glow(new GameObject("PowerParticles", power.Transform), Gold, 90f);
        var rays = new GameObject("PlayerTransformationRayParticles", hero.Transform);
        rays.Transform.LocalPosition = new Vector3(0f, 400f, -1f);
        var beam = Glow(rays, GodGlow, 120f);
        // Turns the plain glow into a narrow column: a box 700 tall around a point 400 above the
        // hero's origin reaches from 50 to 750 above it.
        beam.Shape = ParticleShape.Box;
        beam.ShapeBoxSize = new Vector3(60f, 700f, 1f);
        rays.SetActive(false);
    }

    /// <summary>
    /// Shared settings for the outro's two emitters, which differ only in colour, rate and what the
    /// caller changes afterwards. PlayOnAwake is off, so adding the component doesn't start the
    /// effect. The rate also bounds the particle count: at 90 per second and a lifetime of at most
    /// 0.9, about 81 are alive at once.
    /// </summary>
    static ParticleSystem Glow(GameObject go, Color colour, float rate)
    {
        var particles = go.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.PlayOnAwake = false;
        particles.StartLifetime = new FloatRange(0.4f, 0.9f);
        particles.StartSpeed = new FloatRange(80f, 220f);
        particles.StartSize = new FloatRange(6f, 14f);
        particles.StartColor = colour;
        particles.EmissionRate = rate;
        return particles;
    }

    /// <summary>
    /// The god hangs at height 900 over the gate's x. Order -1 draws him behind the gate, which has
    /// order 2 in the same layer. He is inactive from the start, and MaleGod is only the initial
    /// skin; FemaleGod is registered beside it.
    /// </summary>
    static void BuildOutroGod(GameObject actors)
    {
        var god = new GameObject("TolvaGodOutro", actors.Transform);
        god.Transform.Position = new Vector3(OutroX + 1500f, 900f, 2f);
        var skeleton = god.AddComponent<SkeletonAnimation>().Use("TolvaGodOutro");
        skeleton.Renderer.SortingLayerName = "Ground";
        skeleton.Renderer.SortingOrder = -1;
        skeleton.initialSkinName = "MaleGod";
        god.SetActive(false);
    }

    // ---- the credits --------------------------------------------------------------------------

    /// <summary>The single panels in the order they show, with their lines (title key, title, names).</summary>
    internal static readonly (string name, string? key, string title, string lines)[] CreditPanelTexts =
    [
        ("DasEnd", "txt_theEnd", "THE END", ""),
        ("Danke", "txt_thanksForPlaying", "THANK YOU FOR PLAYING!", ""),
        ("GameBy", "txt_gameBy", "A GAME BY", "THE KAVEL TEAM"),
        ("DasProgramming", "txt_programming", "PROGRAMMING", "THE KAVEL TEAM"),
        ("DasArt", "txt_art", "ART", "THE KAVEL TEAM"),
        ("DasMusic", "txt_music", "MUSIC", "THE KAVEL TEAM"),
        ("DasSound", "txt_sound", "SOUND", "THE KAVEL TEAM"),
        ("DasMobilePublishing", null, "PUBLISHING", "THE KAVEL TEAM"),
    ];

    /// <summary>
    /// Drives the key times of the panel animation, which has fixed keys at 0.4 and 0.6 and one at
    /// this value minus 0.4. It has to stay above 1.0, or those keys would no longer be in rising
    /// order.
    /// </summary>
    internal const float CreditPanelTime = 3.2f;

    /// <summary>
    /// Builds the single panels, then the roll, then the closing line, under one root that ends up
    /// inactive. The parts are also switched off one by one, because activating the root would
    /// otherwise show them all on top of each other.
    /// </summary>
    static void BuildCredits(GameObject canvas, GameObject director)
    {
        var credits = Element("Credits", canvas, Middle, Vector2.Zero, Vector2.Zero);
        credits.GetComponent<RectTransform>()!.Stretch();
        Image(Element("Backdrop", credits, Middle, Vector2.Zero, new Vector2(4000f, 3000f)), new Color(0f, 0f, 0f, 0.72f));

        // One controller serves all the panels; the empty path addresses the panel itself. With
        // 3.2 the panel grows from 0.6 to 1.05 by 0.4, settles at 1 by 0.6, holds until 2.8 and
        // then folds flat to height 0. At 3.2 it is deactivated and EndMessage is raised.
        var panelAnimation = new AnimatorController("CreditsPanel")
            .State("CreditsPanelShow", CreditPanelTime, k => k
                .Scale("", (0f, new Vector3(0.6f)), (0.4f, new Vector3(1.05f)), (0.6f, Vector3.One), (CreditPanelTime - 0.4f, Vector3.One), (CreditPanelTime, new Vector3(1f, 0f, 1f)))
                .Active("", (0f, true), (CreditPanelTime, false))
                .Event(CreditPanelTime, "EndMessage"))
            .DefaultState("CreditsPanelShow");
        foreach (var (name, key, title, lines) in CreditPanelTexts)
        {
            var panel = Element(name, credits, Middle, Vector2.Zero, new Vector2(1400f, 420f));
            // A title without names sits in the middle; with names it moves up by 70 to pair with
            // the names line at -70. "THE END" is centred this way, while "PROGRAMMING" is raised.
            var titleText = Label(Element("Title", panel, Middle, new Vector2(0f, lines.Length == 0 ? 0f : 70f), new Vector2(1400f, 140f)), title, 96f, Gold, TextAnchor.MiddleCenter);
            // An entry with a null key, here "PUBLISHING", keeps its literal title in every
            // language.
            if (key is not null) titleText.Localized(key);
            if (lines.Length > 0)
                Label(Element("Names", panel, Middle, new Vector2(0f, -70f), new Vector2(1400f, 100f)), lines, 60f, Color.White, TextAnchor.MiddleCenter);
            panel.AddComponent<Animator>().Controller = panelAnimation;
            // The panel's animation events go to the director object and not to the panel, which
            // is inactive once its own animation has ended.
            panel.AddComponent<AnimationEventMessaging>().addressed = director;
            panel.SetActive(false);
        }

        // The roll: a tall list that rises until its end mark passes the fixed mark near the top.
        var cinematics = Element("CreditsCinematics", credits, Middle, Vector2.Zero, Vector2.Zero);
        var roll = Element("CreditsPanelNew", cinematics, Middle, new Vector2(0f, -700f), new Vector2(1400f, 200f));
        // Running offset inside the roll, downwards from its origin. Each entry takes 80 for the
        // heading and 160 for the names with the space after them, so six entries leave y at
        // -1440. New lines in RollLines therefore push the title and end mark down by themselves.
        float y = 0f;
        foreach (var (heading, names) in RollLines)
        {
            Label(Element("Heading", roll, Middle, new Vector2(0f, y), new Vector2(1400f, 80f)), heading, 56f, Gold, TextAnchor.MiddleCenter);
            y -= 80f;
            Label(Element("Names", roll, Middle, new Vector2(0f, y), new Vector2(1400f, 70f)), names, 44f, Color.White, TextAnchor.MiddleCenter);
            y -= 160f;
        }
        Label(Element("Title", roll, Middle, new Vector2(0f, y - 60f), new Vector2(1400f, 200f)), "KAVEL", 160f, Gold, TextAnchor.MiddleCenter);
        // With six entries this mark lies 1760 below the roll's origin, which starts at -700. It
        // meets the static mark at 20 when the roll has reached 1780, a climb of 2480. The static
        // mark is a child of the credits and not of the roll, so it stays put while this one
        // rises.
        Element("EndTrigger", roll, Middle, new Vector2(0f, y - 320f), new Vector2(10f, 10f));
        roll.SetActive(false);
        Element("EndTriggerStatic", credits, Middle, new Vector2(0f, 20f), new Vector2(10f, 10f));

        // Anchored to the bottom centre and kept outside the roll, so it doesn't scroll away with
        // the list.
        var terminal = Label(Element("CreditsTextTermianal", credits, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1400f, 80f)),
            "KAVEL // END OF TRANSMISSION", 36f, new Color(0.55f, 1f, 0.65f), TextAnchor.MiddleCenter);
        terminal.GameObject.SetActive(false);

        credits.SetActive(false);
    }

    /// <summary>The rolling list: this game and the people who made it, no one else.</summary>
    internal static readonly (string heading, string names)[] RollLines =
    [
        ("KAVEL", "A SPEAR, SIX WORLDS AND ONE HERO"),
        ("DESIGN AND PROGRAMMING", "THE KAVEL TEAM"),
        ("ART AND ANIMATION", "THE KAVEL TEAM"),
        ("MUSIC AND SOUND", "THE KAVEL TEAM"),
        ("TESTING", "THE KAVEL TEAM"),
        ("THANK YOU", "FOR PLAYING KAVEL"),
    ];

    // ---- skeletons ----------------------------------------------------------------------------

    static void RegisterOutroSkeletons(Color skin)
    {
        // Keys and events below are timed to match, so move them together. The gate doors stay
        // shut until 0.6 and are open by 3; each slides 90, leaving a gap of 182 for the 180 wide
        // elevator. The elevator moves from 5 to 14.5, exactly between its up and stop events. The
        // hero's "outro player rises" at 5.5 is also the key where his root starts to climb. The
        // old god's head comes down 500 in the first 3, and his talking clip moves the mouth only
        // up to 0.8 of its 3.
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, OutroSounds);
        // The gate opens with a rumble; then its elevator carries whoever stands on it up to the sky.
        SkeletonDataAsset.Register(new SkeletonBuilder("GateOutro")
            .Bone("root")
            .Bone("frame", "root", y: 160f)
            .Bone("doorLeft", "root", x: -45f, y: 150f).Bone("doorRight", "root", x: 45f, y: 150f)
            .Bone("elevator", "root", y: 0f)
            .Slot("frame", "frame", "gate frame").Slot("elevator", "elevator", "elevator")
            .Slot("doorLeft", "doorLeft", "gate door").Slot("doorRight", "doorRight", "gate door")
            .Shape("gate frame", new Sprite("gate frame", 260f, 340f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 40f, Fill = GateStone, Outline = GodGlow, OutlineWidth = 6f, Label = "GATE", LabelColor = GodGlow, LabelSize = 34f })
            .Shape("gate door", new Sprite("gate door", 88f, 290f) { Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.18f, 0.16f, 0.26f), Outline = Gold, OutlineWidth = 3f })
            .Shape("elevator", new Sprite("elevator", 180f, 24f) { Shape = SpriteShape.RoundedRectangle, Fill = Gold, Pivot = new Vector2(0.5f, 1f) })
            .Animation("open gate animation", 16f, a => a
                .Event(0.3f, "outro gate opens").Event(0.6f, "outro screenshake now").Event(5f, "outro elevator up").Event(14.5f, "outro elevator stops")
                .Translate("doorLeft", (0f, 0f, 0f), (0.6f, 0f, 0f), (3f, -90f, 0f), (16f, -90f, 0f))
                .Translate("doorRight", (0f, 0f, 0f), (0.6f, 0f, 0f), (3f, 90f, 0f), (16f, 90f, 0f))
                .Translate("elevator", (0f, 0f, 0f), (5f, 0f, 0f), (14.5f, 0f, 640f), (16f, 0f, 640f))));

        // The hero on the elevator: a light takes hold of him and he becomes the new god.
        SkeletonDataAsset.Register(HeroFigure("PlayerOutro", skin, armRotation: 60f)
            .Animation("outro", 8f, a => a
                .Event(0.8f, "player transformation particles on").Event(2f, "outro screenshake now").Event(3.2f, "tolvakavel ray particles on")
                .Event(4.5f, "blink shader on").Event(5.5f, "outro player rises").Event(6.5f, "tolvakavel ray particles off").Event(7.2f, "player transformation particles off")
                .Rotate("arm", (0f, 0f), (1f, 80f), (7f, 80f), (8f, 0f))
                .Translate("root", (0f, 0f, 0f), (5.5f, 0f, 0f), (8f, 0f, 60f))));

        // The old god over the sky; the skin is the hero's own (gender + "God"), since the hero takes his place.
        SkeletonDataAsset.Register(new SkeletonBuilder("TolvaGodOutro")
            .Bone("root")
            .Bone("head", "root")
            .Bone("eyeLeft", "head", x: -90f, y: 40f).Bone("eyeRight", "head", x: 90f, y: 40f)
            .Bone("mouth", "head", y: -80f)
            .Slot("face", "head", "face male").Slot("eyeLeft", "eyeLeft", "eye").Slot("eyeRight", "eyeRight", "eye").Slot("mouth", "mouth", "mouth")
            .Shape("face male", new Sprite("outro face male", 360f, 400f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.2f, 0.35f, 0.55f, 0.85f), Outline = Gold, OutlineWidth = 8f })
            .Shape("face female", new Sprite("outro face female", 360f, 400f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.45f, 0.25f, 0.55f, 0.85f), Outline = Gold, OutlineWidth = 8f })
            .Shape("eye", new Sprite("outro eye", 80f, 40f) { Shape = SpriteShape.Ellipse, Fill = Gold })
            .Shape("mouth", new Sprite("outro mouth", 160f, 30f) { Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.05f, 0.08f, 0.15f) })
            .Skin("MaleGod", s => s.Add("face", "face male"))
            .Skin("FemaleGod", s => s.Add("face", "face female"))
            .Animation("outro", 7f, a => a
                .Event(0.3f, "outro tolvagod appears").Event(6.5f, "start disappearing")
                .Translate("head", (0f, 0f, 500f), (3f, 0f, 0f), (7f, 0f, 0f)))
            .Animation("outro talking 1", 3f, a => a.Translate("mouth", (0f, 0f, 0f), (0.2f, 0f, -12f), (0.4f, 0f, 0f), (0.6f, 0f, -12f), (0.8f, 0f, 0f))));
    }

    /// <summary>The sounds the outro's events name (an event key doubles as its sound's name).</summary>
    internal static readonly string[] OutroSounds =
        ["outro gate opens", "outro elevator up", "outro elevator stops", "outro player rises", "outro tolvagod appears", "outro head transformation"];
}

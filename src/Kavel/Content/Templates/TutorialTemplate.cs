/*
 * Builds the teaching objects under a stage object: animated fingers and a power frame for each
 * level, and for level 1.1 also a totem with three targets and a canvas of lesson panels. Register
 * must have stored the three skeletons before Build has them looked up by name. World objects are
 * placed from the camera anchor of stage 1, while the panels are placed by anchors on their
 * canvas. The totem, the touch overlay and the text panels start switched off and wait for a
 * lesson to activate them. A small behaviour at the end colours each target by its current tag.
 */
using System.Numerics;
using Kavel.Engine;
using static Kavel.Game.UiParts;

namespace Kavel.Game;

/// <summary>
/// The tutorial's scene objects under the stage object. Every level has the touch overlay "TutorialTouch"
/// (fingers and the new-power frame); the first level also has the totem "TrikavelTotem" with its three
/// targets beside the hero of stage 1, and the interface root "Tutorial" with the lesson panels (each
/// child named with a word and its appearance delay in seconds), the skip prompt and the pad overlay.
/// </summary>
public static class TutorialTemplate
{
    /// <summary>
    /// Each name is given to a builder and used again in Use when the object is made, so the
    /// constants tie a skeleton to its objects.
    /// </summary>
    public const string TotemSkeleton = "TrikavelTotem", FingerSkeleton = "TutorialFinger", FrameSkeleton = "TutorialFrame";

    /// <summary>
    /// Alpha 0.85 lets a little of the game show through. The touch overlay's frame uses this
    /// colour as well as the panels.
    /// </summary>
    static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.85f);
    static readonly Color Gold = new(1f, 0.86f, 0.3f);
    static readonly Color Wood = new(0.5f, 0.32f, 0.16f);
    static readonly Color Skin = new(1f, 0.85f, 0.7f);

    /// <summary>Where the totem stands in stage 1 of the first level, from the camera's middle.</summary>
    public static readonly Vector3 TotemPlace = new(260f, LevelLayout.GroundY, 0f);

    /// <summary>The targets' heights above the ground on the totem: low, middle, high.</summary>
    public static readonly float[] TargetHeights = [110f, 230f, 350f];

    public static void Register()
    {
        // The builders carry their own names, so no separate key is passed.
        SkeletonDataAsset.Register(Totem());
        SkeletonDataAsset.Register(Finger());
        SkeletonDataAsset.Register(Frame());
    }

    /// <summary>Adds the tutorial objects of <paramref name="layout"/>'s level under the stage object.</summary>
    public static void Build(GameObject stageObject, LevelLayout layout)
    {
        var origin = layout.CameraAnchor(1);
        // Takes x and y from the camera but sets z to 0, so the overlay lies on the game's plane
        // and not at the camera's depth.
        Touch(stageObject, new Vector3(origin.X, origin.Y, 0f));
        // The level is matched by its exact id; any other level ends here with the touch overlay
        // alone.
        if (layout.LevelId != "1.1") return;
        // Uses just the camera's x, since the totem stands at ground height wherever the camera
        // looks: with the camera at x 1000 it stands at (1260, GroundY).
        BuildTotem(stageObject, new Vector3(origin.X, 0f, 0f) + TotemPlace);
        Panels(stageObject);
    }

    // ---- the totem --------------------------------------------------------------------------

    static SkeletonBuilder Totem()
    {
        // The pole is drawn lying down, 420 long with its pivot at the left end. The bone's turn
        // of 90 degrees stands it up with that end at the root, on the ground.
        var b = new SkeletonBuilder(TotemSkeleton)
            .Bone("root")
            .Bone("pole", "root", rotation: 90f, length: 420f)
            .Bone("follower", "root");
        // Bones count from 1 and the heights from 0, so light1 is at 110, light2 at 230 and light3
        // at 350, the same heights BuildTotem gives the targets.
        for (int i = 1; i <= 3; i++) b.Bone("light" + i, "root", y: TargetHeights[i - 1]);
        b.Slot("pole", "pole", "pole");
        b.Shape("pole", new Sprite("pole", 420f, 70f)
        {
            Shape = SpriteShape.RoundedRectangle, CornerRadius = 20f, Fill = Wood, Outline = new Color(0.25f, 0.15f, 0.05f), OutlineWidth = 4f,
            Pivot = new Vector2(0f, 0.5f), Label = "TOTEM", LabelColor = Color.White, LabelSize = 22f,
        });
        // Rising out of the ground and sinking back; the targets ride the "follower" bone.
        b.Animation("start", 1f, a => a
            .Translate("pole", (0f, 0f, -520f), (1f, 0f, 0f))
            .Translate("follower", (0f, 0f, -520f), (1f, 0f, 0f)));
        // Retraces "start" at half its speed, 520 units in 2 seconds. In both clips pole and
        // follower share the same keys, which keeps the targets in place on the pole. A drop of
        // 520 takes the pole's top, at 420, to 100 below the ground.
        b.Animation("end", 2f, a => a
            .Translate("pole", (0f, 0f, 0f), (2f, 0f, -520f))
            .Translate("follower", (0f, 0f, 0f), (2f, 0f, -520f)));
        for (int i = 1; i <= 3; i++)
        {
            // A fresh variable for each turn of the loop. A lambda that read i itself would share
            // one variable with the other turns and, if run after the loop, would find it at 4.
            string bone = "light" + i;
            b.Animation("target" + i, 0.8f, a => a.Translate(bone, (0f, 0f, 0f), (0.4f, 0f, 8f), (0.8f, 0f, 0f)));
        }
        return b;
    }

    /// <summary>
    /// Joins the drawn pole to real targets. The targets are ordinary objects under a BoneFollower,
    /// so they ride up and down with the skeleton's "follower" bone while keeping colliders and
    /// components of their own.
    /// </summary>
    static void BuildTotem(GameObject stageObject, Vector3 at)
    {
        var totem = new GameObject(SpawnSystem.TotemName, stageObject.Transform);
        totem.Transform.Position = at;
        var skeleton = totem.AddComponent<SkeletonAnimation>().Use(TotemSkeleton);
        skeleton.SortingLayerName = "Foreground";
        var follower = new GameObject("TotemFollower", totem.Transform);
        var follow = follower.AddComponent<BoneFollower>();
        follow.skeletonAnimation = skeleton;
        follow.boneName = "follower";
        // Takes over the bone's place but not its turn, so the numbers on the targets stay
        // upright.
        follow.followRotation = false;
        for (int i = 1; i <= 3; i++)
        {
            // Starts with the "off" tag, so TotemTargetLight paints the target grey until the tag
            // becomes "TutorialTarget".
            var target = new GameObject("Target" + i, follower.Transform) { Tag = "TutorialOffTarget" };
            target.Transform.LocalPosition = new Vector3(0f, TargetHeights[i - 1], 0f);
            // The face is drawn 90 across, a radius of 45, so a throw can touch the target up to 7
            // units outside it.
            target.AddComponent<CircleCollider2D>().Radius = 52f;
            target.AddComponent<TotemTargetTutorial>();
            var face = target.AddComponent<SpriteRenderer>();
            // The fill is white because TotemTargetLight tints the renderer at each update, and
            // white lets the tint show as it is.
            face.Sprite = new Sprite("Target" + i, 90f, 90f)
            {
                Shape = SpriteShape.Ellipse, Fill = Color.White, Outline = new Color(0.6f, 0.1f, 0.1f), OutlineWidth = 10f,
                Label = i.ToString(System.Globalization.CultureInfo.InvariantCulture), LabelColor = Color.Black,
            };
            face.SortingLayerName = "Foreground";
            face.SortingOrder = 2;
            target.AddComponent<TotemTargetLight>();
        }
        // It rises when the lesson starts.
        totem.SetActive(false);
    }

    // ---- the touch overlay ------------------------------------------------------------------

    static SkeletonBuilder Finger()
    {
        // As with the totem's pole, the finger is drawn lying down with its pivot at the left end
        // and is stood up by the bone's turn of 90 degrees.
        var b = new SkeletonBuilder(FingerSkeleton)
            .Bone("root")
            .Bone("finger", "root", rotation: 90f, length: 110f)
            .Slot("finger", "finger", "finger")
            .Shape("finger", new Sprite("finger", 120f, 44f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 20f, Fill = Skin, Outline = new Color(0.4f, 0.25f, 0.2f), OutlineWidth = 3f,
                Pivot = new Vector2(0f, 0.5f),
            });
        b.Animation("touch", 0.5f, a => a.Translate("finger", (0f, 0f, 0f), (0.2f, 0f, -40f), (0.5f, 0f, 0f)));
        // Presses down 30, drags up by 120 to reach 90 at 0.8 seconds, returns to -30 at 1.4 and
        // lifts off by 1.6.
        b.Animation("touch aim", 1.6f, a => a.Translate("finger", (0f, 0f, 0f), (0.2f, 0f, -30f), (0.8f, 0f, -30f + 120f), (1.4f, 0f, -30f), (1.6f, 0f, 0f)));
        // Both keys are 0, so the finger rests in place for 0.4 seconds. The two clips after it
        // have no keys and give a name and a length, not a movement.
        b.Animation("before touch", 0.4f, a => a.Translate("finger", (0f, 0f, 0f), (0.4f, 0f, 0f)));
        b.Animation("before finger fade", 0.1f);
        b.Animation("finger fade in", 0.3f);
        // The swipe takes the first half second; the equal last keys then hold the finger at its
        // end for the other half. The up and down swipes use the same timing.
        b.Animation("swipe right", 1f, a => a.Translate("finger", (0f, -150f, 0f), (0.5f, 150f, 0f), (1f, 150f, 0f)));
        b.Animation("swipe up", 1f, a => a.Translate("finger", (0f, 0f, -150f), (0.5f, 0f, 150f), (1f, 0f, 150f)));
        b.Animation("swipe down", 1f, a => a.Translate("finger", (0f, 0f, 150f), (0.5f, 0f, -150f), (1f, 0f, -150f)));
        return b;
    }

    static SkeletonBuilder Frame()
    {
        var b = new SkeletonBuilder(FrameSkeleton)
            .Bone("root")
            .Slot("frame", "root", "frame")
            .Shape("frame", new Sprite("frame", 760f, 330f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = Panel, Outline = Gold, OutlineWidth = 6f,
            });
        // Equal keys hold the frame 900 units below its place for the whole clip, so it is out of
        // the way before it slides in.
        b.Animation("before start tutorial", 0.1f, a => a.Translate("root", (0f, 0f, -900f), (0.1f, 0f, -900f)));
        b.Animation("start tutorial", 0.5f, a => a.Translate("root", (0f, 0f, -400f), (0.5f, 0f, 0f)));
        b.Animation("loop tutorial", 1.2f, a => a.Translate("root", (0f, 0f, 0f), (0.6f, 0f, 6f), (1.2f, 0f, 0f)));
        // Drops the frame to -900, the same depth at which "before start tutorial" holds it.
        b.Animation("end tutorial", 0.5f, a => a.Translate("root", (0f, 0f, 0f), (0.5f, 0f, -900f)));
        return b;
    }

    static void Touch(GameObject stageObject, Vector3 at)
    {
        var overlay = new GameObject("TutorialTouch", stageObject.Transform);
        overlay.Transform.Position = at;
        // The fingers stand at -330 and -120. The key prompt below is at -225, midway between
        // them, so it has to move when they do.
        foreach (var (side, x) in new[] { ("Left", -330f), ("Right", -120f) })
        {
            var finger = new GameObject("Finger" + side, overlay.Transform);
            finger.Transform.LocalPosition = new Vector3(x, -60f, -1f);
            // The skeleton sits on a child, so a finger can be moved through its parent while the
            // clip moves the bones inside.
            var bones = new GameObject("Finger" + side + "Animation", finger.Transform);
            var skeleton = bones.AddComponent<SkeletonAnimation>().Use(FingerSkeleton);
            skeleton.SortingLayerName = "Foreground";
            skeleton.SortingOrder = 20;
        }
        // Without a touch screen the lesson shows the key that fires the power where the fingers would be.
        WorldText(overlay, "KeyPrompt", new Vector3(-225f, -60f, -1f), "", 72f, Gold).SetActive(false);
        // Where the left finger taps for the defence powers: on the hero.
        new GameObject("FingerLeftTapPlayerPower", overlay.Transform).Transform.LocalPosition =
            new Vector3(LevelLayout.HeroOffsetX, LevelLayout.GroundY + 110f, -1f);

        var frame = new GameObject("Frame", overlay.Transform);
        frame.Transform.LocalPosition = new Vector3(0f, 120f, -1f);
        var frameBones = new GameObject("TutorialFrameAnimation", frame.Transform);
        var frameSkeleton = frameBones.AddComponent<SkeletonAnimation>().Use(FrameSkeleton);
        frameSkeleton.SortingLayerName = "Foreground";
        // Three orders stack in this layer: frame 18, text 19 and fingers 20. The text can be read
        // on the frame, and the fingers pass over both.
        frameSkeleton.SortingOrder = 18;
        // Name and instructions start empty and without a key, to be filled in for the power being
        // taught. The confirmation line is the same for each power and has its key set here.
        WorldText(frame, "PowerName", new Vector3(0f, 100f, 0f), "", 52f, Gold).AddComponent<LocalizedText>();
        WorldText(frame, "HowToUse", new Vector3(0f, 10f, 0f), "", 30f, Color.White).AddComponent<LocalizedText>();
        WorldText(frame, "ConfirmationTap", new Vector3(0f, -100f, 0f), "", 26f, new Color(0.8f, 0.9f, 1f)).AddComponent<LocalizedText>().localsKey = "txt_skipTap";
        // Added after its children, so the fingers, the prompt and the frame can be found from the
        // moment this component exists. The overlay is switched off after that.
        overlay.AddComponent<TutorialTouch>();
        overlay.SetActive(false);
    }

    /// <summary>
    /// Returns the object and not the text component, so callers can go straight on to SetActive or
    /// AddComponent.
    /// </summary>
    static GameObject WorldText(GameObject parent, string name, Vector3 at, string text, float size, Color colour)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        var label = go.AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.SortingLayerName = "Foreground";
        label.SortingOrder = 19;
        return go;
    }

    // ---- the lesson panels ------------------------------------------------------------------

    static void Panels(GameObject stageObject)
    {
        var root = new GameObject("Tutorial", stageObject.Transform);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        // Below 16:9 the canvas keeps its width, so a tall window still shows all of it.
        root.AddComponent<CanvasFitsView>();
        canvas.SortingOrder = 30;

        // The middle of the top edge, from which a negative y leads down. The four panels anchored
        // here share the offset of -150 and so overlap: they are made to be shown one at a time.
        var top = new Vector2(0.5f, 1f);
        var aim = PanelAt(root, "Aim + Shooting", top, new Vector2(0f, -150f), new Vector2(1000f, 170f));
        // Line takes a further 40 off the height given, so 0 lands 40 below the panel's top and
        // the -70 of the next line lands at 110, inside the height of 170. The number in the
        // child's name sets its delay, so a rename changes its timing.
        Line(aim, "Line 0.5", 0f, "txt_tutAimMouse", 34f, Gold);
        Line(aim, "Line 1.5", -70f, "txt_tutHeadshot", 30f, Color.White);

        var tri = PanelAt(root, "TrikavelNew", top, new Vector2(0f, -150f), new Vector2(1100f, 220f));
        Line(tri, "Title 0.5", 0f, "txt_newPower", 40f, Gold);
        Line(tri, "Name 1", -50f, "txt_MultiplikationName", 36f, Color.White);
        Line(tri, "Line 1.5", -105f, "txt_tutTrikavel", 28f, Color.White);
        Line(tri, "Line 2", -155f, "Multiplikation_activation", 28f, Color.White);

        var sensitivity = PanelAt(root, "Sensitivity", top, new Vector2(0f, -150f), new Vector2(1000f, 190f));
        Line(sensitivity, "Title 0.5", 0f, "txt_tutSensitivity", 40f, Gold);
        // Holds buttons and not text, but its name keeps the pattern of a word and a delay: the
        // whole row appears together after 2 seconds.
        var row = Element("Text 2", sensitivity, new Vector2(0.5f, 1f), new Vector2(0f, -135f), new Vector2(420f, 70f));
        // An offset of 35 is half the button's width of 70, so it rests against the row's left
        // end. The right button mirrors it with -35.
        Button("Left", row, new Vector2(0f, 0.5f), new Vector2(35f, 0f), new Vector2(70f, 60f), "<");
        Label(Element("Option", row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f)), "", 40f, Color.White, TextAnchor.MiddleCenter);
        Button("Right", row, new Vector2(1f, 0.5f), new Vector2(-35f, 0f), new Vector2(70f, 60f), ">");

        // Hangs from the root and not from the Sensitivity panel, so it has a switch of its own
        // and is not among that panel's timed children.
        var done = Element("SensitivityDone", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(260f, 90f));
        Button("Next", done, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 90f), "NEXT", localsKey: "btn_next");
        done.SetActive(false);

        var end = PanelAt(root, "End msg", top, new Vector2(0f, -150f), new Vector2(1000f, 130f));
        Line(end, "Line 0.5", 0f, "txt_tutEnd", 44f, Gold);

        // Anchored to the bottom edge, 110 up, clear of the panels that hang from the top.
        var prompt = Element("Press space", root, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(640f, 70f));
        Image(prompt, Panel);
        Label(Element("Text", prompt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 70f)), "", 30f, Color.White, TextAnchor.MiddleCenter)
            .Localized("txt_skipSpace");
        prompt.SetActive(false);

        PadOverlay(root);
    }

    /// <summary>
    /// Gives back a panel that is already switched off. Callers go on adding lines to it, and these
    /// show once the panel is activated.
    /// </summary>
    static GameObject PanelAt(GameObject root, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var panel = Element(name, root, anchor, at, size);
        Image(panel, Panel);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A line of a panel, in the player's language; a long translation shrinks to stay inside the panel.</summary>
    static void Line(GameObject panel, string name, float y, string key, float size, Color colour) =>
        Label(Element(name, panel, new Vector2(0.5f, 1f), new Vector2(0f, y - 40f), new Vector2(panel.GetComponent<RectTransform>()!.SizeDelta.X - 40f, 56f)),
            "", size, colour, TextAnchor.MiddleCenter).Localized(key).GameObject.AddComponent<FitLabel>();

    /// <summary>
    /// Builds the pad lessons and stores their images and labels directly in the component's
    /// fields, so a new step needs a field there as well as an element here.
    /// </summary>
    static void PadOverlay(GameObject root)
    {
        // Of zero size at the canvas's centre: it draws nothing and serves as the origin from
        // which its two panels are placed.
        var holder = Element("TutorialGamePad", root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var pad = holder.AddComponent<TutorialGamePad>();

        var throwPanel = Element("ThrowKavel", holder, new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(1100f, 170f));
        pad.m_ThrowKavelBackground = Backdrop(throwPanel, 1100f, 170f);
        (pad.m_ThrowStep1Image, pad.m_ThrowStep1Text) = Step(throwPanel, -360f, "A", "txt_tutAimPad");
        pad.m_ThrowKaveDivider1 = Divider(throwPanel, 0f);
        (pad.m_ThrowStep2Image, pad.m_ThrowStep2Text) = Step(throwPanel, 360f, "!", "txt_tutHeadshot");

        // Stands in the same place as the throw panel, but 1500 wide for three steps. Steps at
        // -500, 0 and 500 leave the dividers at the midpoints, -250 and 250.
        var triPanel = Element("Trikavel", holder, new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(1500f, 170f));
        pad.m_TrikavelBackground = Backdrop(triPanel, 1500f, 170f);
        (pad.m_TrikavelStep1Image, pad.m_TrikavelStep1Text) = Step(triPanel, -500f, "A", "txt_tutAimPad");
        pad.m_TrikavelDivider1 = Divider(triPanel, -250f);
        (pad.m_TrikavelStep2Image, pad.m_TrikavelStep2Text) = Step(triPanel, 0f, "X", "txt_tutTrikavel");
        pad.m_TrikavelDivider2 = Divider(triPanel, 250f);
        (pad.m_TrikavelStep3Image, pad.m_TrikavelStep3Text) = Step(triPanel, 500f, "!", "Multiplikation_activation");
    }

    /// <summary>
    /// Makes one step, a round glyph 30 above the panel's middle with its text 40 below, and
    /// returns both for the caller to store. The glyph is part of the objects' names, so two steps
    /// of one panel need different glyphs to be told apart.
    /// </summary>
    static (Image, TextGraphic) Step(GameObject panel, float x, string glyph, string key)
    {
        var icon = Element("Image " + glyph, panel, new Vector2(0.5f, 0.5f), new Vector2(x, 30f), new Vector2(70f, 70f));
        var image = Image(icon, Color.White);
        image.Sprite = new Sprite("PadGlyph " + glyph, 70f, 70f)
        {
            Shape = SpriteShape.Ellipse, Fill = new Color(0.25f, 0.3f, 0.45f), Outline = Gold, OutlineWidth = 4f, Label = glyph, LabelColor = Color.White,
        };
        var label = Label(Element("Text " + glyph, panel, new Vector2(0.5f, 0.5f), new Vector2(x, -40f), new Vector2(440f, 50f)), "", 24f, Color.White, TextAnchor.MiddleCenter)
            .Localized(key);
        return (image, label);
    }

    // The pad lessons fade their elements from white at alpha 0, so the colours live in the shapes.
    static Image Backdrop(GameObject panel, float width, float height)
    {
        var image = Image(panel, Color.White);
        // The sprite has a size of its own, so callers pass the panel's width and height a second
        // time; change both places together.
        image.Sprite = new Sprite(panel.Name + "Backdrop", width, height) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 24f, Fill = Panel };
        return image;
    }

    static Image Divider(GameObject panel, float x)
    {
        // At 130 high in panels of 170, the line leaves 20 free above and below.
        var image = Image(Element("Divider", panel, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(4f, 130f)), Color.White);
        image.Sprite = new Sprite("Divider", 4f, 130f) { Shape = SpriteShape.Rectangle, Fill = Gold };
        return image;
    }
}

/// <summary>A totem target's look: golden while it can be hit, grey while it cannot.</summary>
public sealed class TotemTargetLight : Behaviour
{
    static readonly Color Lit = new(1f, 0.85f, 0.25f);
    static readonly Color Off = new(0.55f, 0.55f, 0.6f);

    /// <summary>
    /// Looked up in Start and not set by the builder. Without a SpriteRenderer it stays null and
    /// Update does nothing.
    /// </summary>
    [NotCopied] SpriteRenderer? face;

    protected override void Start() => face = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        // Reads the tag at each update, so changing the tag is enough to light or dim the target.
        // Just the exact "TutorialTarget" gives gold; another tag, such as the "TutorialOffTarget"
        // it is built with, gives grey.
        if (face is not null) face.Color = Tag == "TutorialTarget" ? Lit : Off;
    }
}

/*
 * Builds the final boss's body for its stage from plain objects, a skeleton drawn with simple
 * shapes, and colliders. Register stores the skeleton data and the rocket template under their
 * names and hands Build to TolvaBossTemplate.HangPart; it has to run before Build, which looks
 * both up again. Build places the body, hangs colliders and particle points on objects that follow
 * the skeleton's bones, and leaves the body switched off. BodyData describes bones, slots, skins
 * and animations. Some offsets in Build repeat bone positions from BodyData, so the two have to be
 * changed together.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The final boss's body on stage 6, hung under the boss's root: a violet giant facing left on two
/// thrusters, its chest with the two yellow switches ("SWITCH") and the pink hatch between them, its head
/// with the power-ball mouth, the ray's start and the red laser trigger ("LASER"), the missile arm on its
/// back, and the deadly front ("HandCollider"). The real one wears golden shell plates; the decoy (a copy
/// made at part 2) wears grey ones and carries no live switch. Beside it under the root: the body's home
/// point, and the two rays with their burning ends (the body's and the decoy's).
/// </summary>
public static class TolvaBossBodyTemplate
{
    /// <summary>
    /// One name serves as the registry key, the builder's name and the argument of Use in Build, so
    /// the three cannot drift apart.
    /// </summary>
    public const string BodySkeleton = "TolvaBossBody";
    public const string RocketPath = "Bosses/TolvaBossRocket";

    /// <summary>The body's home, from the centre of its stage's view: at the right edge, hovering just above the ground.</summary>
    public static readonly Vector3 HomeFromCentre = new(760f, LevelLayout.GroundY + 30f, 0f);

    static readonly Color Violet = new(0.42f, 0.2f, 0.62f);
    static readonly Color VioletDark = new(0.25f, 0.1f, 0.4f);
    static readonly Color Gold = new(0.98f, 0.8f, 0.3f);
    static readonly Color Grey = new(0.55f, 0.55f, 0.6f);
    static readonly Color SwitchYellow = new(1f, 0.95f, 0.2f);
    static readonly Color HatchPink = new(1f, 0.25f, 0.75f);
    static readonly Color LaserRed = new(1f, 0.2f, 0.2f);
    static readonly Color Outline = new(0.06f, 0.04f, 0.1f);

    /// <summary>
    /// The switches, the hatch, the laser lens and the deadly front share the layer of the boss's
    /// head, so whatever treats that layer specially treats these parts the same way.
    /// </summary>
    const int Layer = TolvaBossTemplate.HeadLayer;

    public static void Register()
    {
        // The data is passed as a factory, so BodyData runs when the registry calls it and not
        // necessarily here.
        SkeletonDataAsset.Register(BodySkeleton, () => BodyData().Build());
        // The boss's rocket is the shared down-rocket build under its own name and path. Build
        // loads it by this path, so the path has to be registered first.
        Resources.RegisterTemplate(RocketPath, () => RocketTemplates.Build("TolvaBossRocket", RocketTemplates.DownRocketSkeleton));
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "boss death ground hit");
        // Build needs the boss's root and a level layout, neither of which exists at registration,
        // so only the method is handed over, under the name the body object also gets.
        TolvaBossTemplate.HangPart(TolvaBoss.BodyName, Build);
    }

    /// <summary>
    /// Builds the body and its helpers under the boss's root. What has to outlast the body's being
    /// moved or switched off (the home point and both rays) hangs from the root; the rest hangs
    /// from the body and goes with it.
    /// </summary>
    static void Build(GameObject root, LevelLayout layout)
    {
        var centre = TolvaBossTemplate.StageCentre(layout, TolvaBoss.BodyStage);
        // Home is 760 to the right of the stage's centre and 30 above the ground. The hero's
        // anchor is then moved to the centre's X only; if the start points or this stage's anchor
        // are missing, the move is skipped without an error.
        var home = centre + HomeFromCentre;
        // The hero turns on this stage: he stands in the middle, the body to his right and its mirrored decoy to his left.
        if (GameObject.Find("StartPointsAtStage")?.Transform.Find(layout.LevelId + "/Player" + TolvaBoss.BodyStage) is { } anchor)
            anchor.Position = anchor.Position with { X = centre.X };
        // The home point is a child of the root, not of the body, so it stays put when the body
        // moves.
        new GameObject("StartBodyPosition", root.Transform).Transform.Position = home;

        var go = new GameObject(TolvaBoss.BodyName, root.Transform);
        go.Transform.Position = home;
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(BodySkeleton);
        skeleton.Renderer.SortingLayerName = "Boss";
        skeleton.Renderer.SortingOrder = 10;
        // The skin has to be one BodyData declares, MaleGod or FemaleGod; the two differ only in
        // the head attachment.
        skeleton.initialSkinName = "MaleGod";
        var body = go.AddComponent<TolvaBossBody>();
        body.rocketPrefab = Resources.Load<GameObject>(RocketPath);

        // Chest takes the torso bone's position but not its rotation. Its children use the same
        // torso offsets as the bones switch_top, switch_bottom and hatch, which keeps the hit
        // areas over the drawn parts.
        var chest = Follower(go, "Chest", skeleton, "torso", rotation: false);
        // The offset (-150, 290) is that of bone switch_top. The circle's radius of 42 is half the
        // 84 wide yellow disc, so what is seen is what can be hit.
        Marker(chest, "Switch1", new Vector3(-150f, 290f, 0f), "TolvaBossSwitch", new CircleShape(42f),
            new Sprite("switch", 84f, 84f) { Shape = SpriteShape.Ellipse, Fill = SwitchYellow, Outline = Outline, OutlineWidth = 5f, Label = "SWITCH", LabelSize = 14f, LabelColor = Outline });
        // The same disc on bone switch_bottom's offset. Only the object's name and height tell it
        // from the upper switch, since both carry the same tag.
        Marker(chest, "Switch2", new Vector3(-150f, 70f, 0f), "TolvaBossSwitch", new CircleShape(42f),
            new Sprite("switch", 84f, 84f) { Shape = SpriteShape.Ellipse, Fill = SwitchYellow, Outline = Outline, OutlineWidth = 5f, Label = "SWITCH", LabelSize = 14f, LabelColor = Outline });
        // No sprite is passed because the skeleton draws the hatch. The 90 by 110 box just covers
        // the 86 by 106 core, and it exists whether the cover is shown or faded, so the animation
        // alone does not decide if a hit counts.
        Marker(chest, "Hatch", new Vector3(-150f, 180f, 0f), "Ball", new BoxShape(new Vector2(90f, 110f)), null);

        // This follower also takes the bone's rotation, so the mouth, the ray's start and the
        // ray's direction point swing round with the head when code turns it.
        var head = Follower(go, "HeadFollower", skeleton, "head", rotation: true);
        new GameObject("InstantiatePowerBall", head.Transform).Transform.LocalPosition = new Vector3(-120f, -10f, 0f);
        var rayStart = new GameObject("RayStart", head.Transform);
        rayStart.Transform.LocalPosition = new Vector3(-110f, -20f, 0f);
        TolvaBossTemplate.Sparks(rayStart, "LaserStartParticles", TolvaBossTemplate.LaserSpark, false);
        // Direction is given by two points: this one lies 100 further left than RayStart at the
        // same height (-210 against -110), so at rest the line between them runs straight left. It
        // has to exist before the ray is made below, where it is looked up by name.
        new GameObject("RayDirection", head.Transform).Transform.LocalPosition = new Vector3(-210f, -20f, 0f);
        TolvaBossTemplate.Sparks(head, "SmokeParticles", new Color(0.5f, 0.5f, 0.55f), false);

        // The laser_trigger bone moves 60 up as the trigger opens, and the collider travels with
        // it because it hangs from this follower.
        var laser = Follower(go, "LaserFollower", skeleton, "laser_trigger", rotation: false);
        var lens = new GameObject("LaserCollider", laser.Transform) { Tag = "Ball", Layer = Layer };
        // A radius of 44 reaches 6 past the drawn trigger, which is 76 wide and so has a radius of
        // 38.
        lens.AddComponent<CircleCollider2D>().Radius = 44f;

        var arm = Follower(go, "MissileArmFollower", skeleton, "missile_arm", rotation: true);
        // Both points lie on the arm's own axis, 200 apart, so the line from RocketPoint to
        // TargetPoint turns with the arm and gives its pointing direction.
        new GameObject("RocketPoint", arm.Transform).Transform.LocalPosition = new Vector3(150f, 0f, 0f);
        new GameObject("TargetPoint", arm.Transform).Transform.LocalPosition = new Vector3(350f, 0f, 0f);
        // A second follower on the head bone, this time without rotation, so the blood keeps its
        // orientation while the head turns.
        var neck = Follower(go, "NeckFollower", skeleton, "head", rotation: false);
        TolvaBossTemplate.Sparks(neck, "BloodParticles", new Color(0.8f, 0.05f, 0.1f), false);
        var armBlood = Follower(go, "ArmFollower", skeleton, "shoulder", rotation: false);
        TolvaBossTemplate.Sparks(armBlood, "BloodParticles", new Color(0.8f, 0.05f, 0.1f), false);

        // The front the hero dies on when the body reaches him.
        var hand = new GameObject("HandCollider", go.Transform) { Tag = "TolvaBossBody", Layer = Layer };
        // The front is a plain child of the body and follows no bone. It moves when the body
        // object moves, but not when an animation sinks or shakes the torso.
        hand.Transform.LocalPosition = new Vector3(-230f, 330f, 0f);
        // Centred on (-230, 330), the box covers -275 to -185 across and 50 to 610 up from the
        // body's origin, a tall strip on the side that faces the hero.
        hand.AddComponent<BoxCollider2D>().Size = new Vector2(90f, 560f);

        // Both rays get the same point, 600 left of home, which is 760 - 600 = 160 right of the
        // stage's centre. This ray is tied to the head's two points.
        TolvaBossTemplate.LaserRay(root, "RayBody", "HitBody", rayStart.Transform, rayStart.Transform.Parent?.FindChild("RayDirection"), home + new Vector3(-600f, 0f, 0f), 16f);
        // The decoy is not there yet when this runs, so its ray gets no start or direction; these
        // have to be supplied before the ray can come out of the decoy's head.
        TolvaBossTemplate.LaserRay(root, "RayClone", "HitClone", null, null, home + new Vector3(-600f, 0f, 0f), 16f);
        go.SetActive(false);
    }

    /// <summary>
    /// A small closed set of shapes lets one Marker method serve round and square hit areas. A new
    /// kind also needs a case in Marker's switch, which has no default and would add no collider
    /// for it.
    /// </summary>
    abstract record ColliderShape;
    sealed record CircleShape(float Radius) : ColliderShape;
    sealed record BoxShape(Vector2 Size) : ColliderShape;

    /// <summary>
    /// Makes a tagged hit area at a local offset, with a picture only if a sprite is given. The tag
    /// is what tells a switch from the hatch on contact.
    /// </summary>
    static void Marker(GameObject parent, string name, Vector3 local, string tag, ColliderShape shape, Sprite? look)
    {
        var go = new GameObject(name, parent.Transform) { Tag = tag, Layer = Layer };
        go.Transform.LocalPosition = local;
        switch (shape)
        {
            case CircleShape c: go.AddComponent<CircleCollider2D>().Radius = c.Radius; break;
            case BoxShape b: go.AddComponent<BoxCollider2D>().Size = b.Size; break;
        }
        // Without a sprite the marker stays an invisible collider, as for the hatch, which the
        // skeleton already draws.
        if (look is null) return;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = look;
        renderer.SortingLayerName = "Boss";
        // Order 14 lies above the skeleton's 10 on the same layer, so the yellow discs show in
        // front of the housings drawn by the skeleton.
        renderer.SortingOrder = 14;
    }

    /// <summary>
    /// Makes a child of the body that takes its position from the named bone, and its rotation too
    /// if asked. The name must match a bone in BodyData, since the link is by string.
    /// </summary>
    static GameObject Follower(GameObject body, string name, SkeletonAnimation skeleton, string bone, bool rotation)
    {
        var go = new GameObject(name, body.Transform);
        var follow = go.AddComponent<BoneFollower>();
        follow.skeletonAnimation = skeleton;
        follow.boneName = bone;
        follow.followRotation = rotation;
        return go;
    }

    // ---- the skeleton -------------------------------------------------------------------------------

    static Sprite Plate(string name, float w, float h, Color fill, float x, float y) =>
        EnemyFigures.Centered(new Sprite(name, w, h) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 14f, Fill = fill, Outline = Outline, OutlineWidth = 3f }, x, y);

    /// <summary>
    /// Puts the skeleton together in order: bones, slots, skins, shapes, animations. Head, arm,
    /// switches and hatch descend from the torso bone, so moving the torso carries them all, while
    /// legs and thrusters hang from the root and need keys of their own.
    /// </summary>
    static SkeletonBuilder BodyData()
    {
        var b = new SkeletonBuilder(BodySkeleton)
            .Bone("root")
            .Bone("thrusters", "root", y: 20f)
            .Bone("legs", "root", y: 60f)
            .Bone("torso", "root", y: 120f)
            .Bone("switch_top", "torso", x: -150f, y: 290f)
            .Bone("switch_bottom", "torso", x: -150f, y: 70f)
            .Bone("hatch", "torso", x: -150f, y: 180f)
            .Bone("head", "torso", x: -40f, y: 520f)
            .Bone("jaw", "head", x: -60f, y: -50f)
            .Bone("laser_trigger", "head", x: -40f, y: 95f)
            // The arm hangs forward and down at rest and points forward (to the left) at -90: the rockets leave towards the hero.
            .Bone("shoulder", "torso", x: 60f, y: 380f, rotation: 270f)
            .Bone("missile_arm", "shoulder", rotation: TolvaBossBody.MissileArmRest, length: 160f)
            .Bone("missile_tube", "missile_arm", x: 110f);
        // The gold plates and the wide grey ones have separate slots, so one skeleton serves both
        // the real body and the decoy. Slot and attachment names differ in places (slot top_rigger
        // holds top_trigger), so a lookup has to use the right one of the two.
        b.Slot("thrusters", "thrusters", "thrusters")
            .Slot("legs", "legs", "legs")
            .Slot("torso", "torso", "torso")
            .Slot("top_shell_1", "torso", "top_shell_1").Slot("top_shell_2", "torso", "top_shell_2").Slot("top_shell_3", "torso", "top_shell_3")
            .Slot("bottom_shell_1", "torso", "bottom_shell_1").Slot("bottom_shell_2", "torso", "bottom_shell_2").Slot("bottom_shell_3", "torso", "bottom_shell_3")
            .Slot("clone top", "torso", "top_shell_clone").Slot("clone bottom", "torso", "bottom_shell_clone")
            .Slot("missile_arm", "missile_arm", "missile arm")
            .Slot("missile_tube", "missile_tube", "missile tube")
            .Slot("hatch core", "hatch", "hatch core")
            .Slot("hatch", "hatch", "hatch cover")
            .Slot("top_rigger", "switch_top", "top_trigger")
            .Slot("bottom_trigger", "switch_bottom", "bottom_trigger")
            .Slot("head", "head", "head male")
            .Slot("jaw", "jaw", "jaw")
            .Slot("laser_trigger", "laser_trigger", "laser trigger")
            .Slot("label", "root", "label")
            .Skin("default", s => s.Add("bottom_trigger", "bottom_trigger_off").Add("top_rigger", "top_trigger_off"))
            .Skin("MaleGod", s => s.Add("head", "head male"))
            .Skin("FemaleGod", s => s.Add("head", "head female"));
        // Shape names are the attachment names the slots and skins refer to. The arm and tube have
        // their pivot at the left end, so they turn about the shoulder and slide along the arm;
        // with the shoulder at 270, an arm angle of -90 gives 180, which is straight left.
        b.Shape("thrusters", EnemyFigures.Centered(new Sprite("thrusters", 240f, 50f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.6f, 0.2f, 0.8f) }, 0f, -10f))
            .Shape("legs", EnemyFigures.Centered(new Sprite("body legs", 200f, 120f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = VioletDark, Outline = Outline, OutlineWidth = 4f }, 0f, 20f))
            .Shape("missile arm", new Sprite("missile arm", 160f, 46f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 16f, Fill = Grey, Outline = Outline, OutlineWidth = 4f, Pivot = new Vector2(0f, 0.5f) })
            .Shape("missile tube", new Sprite("missile tube", 70f, 60f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = LaserRed, Outline = Outline, OutlineWidth = 3f, Label = "ROCKETS", LabelSize = 11f, Pivot = new Vector2(0f, 0.5f) })
            .Shape("torso", EnemyFigures.Centered(new Sprite("body torso", 400f, 460f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 70f, Fill = Violet, Outline = Outline, OutlineWidth = 6f }, 0f, 200f))
            .Shape("top_shell_1", Plate("top_shell_1", 110f, 60f, Gold, -120f, 420f))
            .Shape("top_shell_2", Plate("top_shell_2", 110f, 60f, Gold, 0f, 430f))
            .Shape("top_shell_3", Plate("top_shell_3", 110f, 60f, Gold, 120f, 420f))
            .Shape("bottom_shell_1", Plate("bottom_shell_1", 110f, 60f, Gold, -120f, -10f))
            .Shape("bottom_shell_2", Plate("bottom_shell_2", 110f, 60f, Gold, 0f, -20f))
            .Shape("bottom_shell_3", Plate("bottom_shell_3", 110f, 60f, Gold, 120f, -10f))
            .Shape("top_shell_clone", Plate("top_shell_clone", 340f, 60f, Grey, 0f, 425f))
            .Shape("bottom_shell_clone", Plate("bottom_shell_clone", 340f, 60f, Grey, 0f, -15f))
            .Shape("hatch core", new Sprite("hatch core", 86f, 106f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 20f, Fill = HatchPink, Outline = Color.White, OutlineWidth = 4f, Label = "HIT", LabelSize = 16f })
            .Shape("hatch cover", new Sprite("hatch cover", 100f, 120f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 16f, Fill = VioletDark, Outline = Gold, OutlineWidth = 4f, Label = "HATCH", LabelSize = 14f, LabelColor = Gold })
            .Shape("top_trigger", new Sprite("top trigger", 110f, 110f) { Shape = SpriteShape.Ellipse, Fill = VioletDark, Outline = SwitchYellow, OutlineWidth = 6f })
            .Shape("bottom_trigger", new Sprite("bottom trigger", 110f, 110f) { Shape = SpriteShape.Ellipse, Fill = VioletDark, Outline = SwitchYellow, OutlineWidth = 6f })
            .Shape("top_trigger_off", new Sprite("top trigger off", 110f, 110f) { Shape = SpriteShape.Ellipse, Fill = VioletDark, Outline = Grey, OutlineWidth = 6f })
            .Shape("bottom_trigger_off", new Sprite("bottom trigger off", 110f, 110f) { Shape = SpriteShape.Ellipse, Fill = VioletDark, Outline = Grey, OutlineWidth = 6f })
            .Shape("head male", new Sprite("body head male", 240f, 200f) { Shape = SpriteShape.Ellipse, Fill = Violet, Outline = Outline, OutlineWidth = 5f, Label = "TOLVA BODY", LabelSize = 20f })
            .Shape("head female", new Sprite("body head female", 240f, 200f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.55f, 0.22f, 0.6f), Outline = Gold, OutlineWidth = 5f, Label = "TOLVA BODY", LabelSize = 20f })
            .Shape("jaw", new Sprite("body jaw", 120f, 50f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 16f, Fill = VioletDark, Outline = Outline, OutlineWidth = 3f })
            .Shape("laser trigger", new Sprite("body laser trigger", 76f, 76f) { Shape = SpriteShape.Ellipse, Fill = LaserRed, Outline = Color.White, OutlineWidth = 4f, Label = "LASER", LabelSize = 14f })
            .Shape("label", new Sprite("body label", 10f, 10f) { Shape = SpriteShape.Rectangle, Fill = new Color(0f, 0f, 0f, 0f) });

        // Track 0: the body itself (torso, legs, jaw); the head and the missile arm are turned by code.
        b.Animation("before body showoff", 2f, a => a.Translate("torso", (0f, 0f, -900f), (2f, 0f, -900f)).Translate("legs", (0f, 0f, -900f), (2f, 0f, -900f)));
        // Starts at the -900 where the pose before it holds the body, rises to 40 above its place
        // at 3 seconds and settles at 0 by 4. The jaw drops only after that, so the body is
        // standing when it opens its mouth.
        b.Animation("body showoff", 5.5f, a => a
            .Event(1f, "smoke particles").Event(3f, "smoke particles")
            .Translate("torso", (0f, 0f, -900f), (3f, 0f, 40f), (4f, 0f, 0f), (5.5f, 0f, 0f))
            .Translate("legs", (0f, 0f, -900f), (3f, 0f, 20f), (4f, 0f, 0f), (5.5f, 0f, 0f))
            .Translate("jaw", (0f, 0f, 0f), (4f, 0f, 0f), (4.5f, 0f, -40f), (5.5f, 0f, 0f)));
        // First and last keys are both zero, so the loop has no jump. It only sways the parts;
        // real progress across the stage has to come from moving the object.
        b.Animation("body walking", 3f, a => a.Translate("legs", (0f, 0f, 0f), (0.75f, -10f, 12f), (1.5f, 0f, 0f), (2.25f, 10f, 12f), (3f, 0f, 0f))
            .Translate("torso", (0f, 0f, 0f), (1.5f, 0f, -10f), (3f, 0f, 0f)));
        // Start, loop and stop meet at a jaw offset of -35: start ends there, the loop leaves and
        // returns to it, and stop begins from it. Changing one means changing all three.
        b.Animation("head fire powerball start", 0.5f, a => a.Translate("jaw", (0f, 0f, 0f), (0.5f, 0f, -35f)));
        b.Animation("head fire powerball loop", 0.5f, a => a.Translate("jaw", (0f, 0f, -35f), (0.25f, 0f, -25f), (0.5f, 0f, -35f)));
        b.Animation("head fire powerball stop", 0.5f, a => a.Translate("jaw", (0f, 0f, -35f), (0.5f, 0f, 0f)));
        // The body faces left, so the jolt of 20 to the right pushes it away from the hero before
        // it swings back.
        b.Animation("body chest trigger hit", 0.5f, a => a.Translate("torso", (0f, 0f, 0f), (0.1f, 20f, 0f), (0.5f, 0f, 0f)));
        b.Animation("body kill player", 1.5f, a => a.Translate("torso", (0f, 0f, 0f), (0.5f, -60f, -20f), (1.5f, -30f, 0f)));
        // The torso falls 700 by 4 seconds, just when the screen shake event comes, and 900 by 6.
        // The legs sink later and more slowly at first, 300 by 4 seconds, and end at the same
        // depth.
        b.Animation("tolvaboss death", 6f, a => a
            .Event(0.5f, "smoke particles").Event(1.5f, "boss blood 1").Event(2.5f, "boss blood 2").Event(4f, "screenshake now")
            .Translate("torso", (0f, 0f, 0f), (2f, 10f, -30f), (4f, 0f, -700f), (6f, 0f, -900f))
            .Translate("legs", (0f, 0f, 0f), (4f, 0f, -300f), (6f, 0f, -900f)));
        // Track 9: the thrusters' flame.
        b.Animation("hover loop", 0.4f, a => a.Translate("thrusters", (0f, 0f, 0f), (0.2f, 0f, -8f), (0.4f, 0f, 0f)));
        // Tracks 1 and 2: the switches' housings.
        foreach (var (prefix, bone) in new[] { ("up", "switch_top"), ("bottom", "switch_bottom") })
        {
            // The prefix makes the name and the bone takes the movement: "up" gives "up trigger
            // loop" on switch_top, "bottom" gives "bottom trigger loop" on switch_bottom. Separate
            // bones let the two switches play independently.
            b.Animation(prefix + " trigger loop", 1f, a => a.Translate(bone, (0f, 0f, 0f), (0.5f, 0f, 3f), (1f, 0f, 0f)));
            b.Animation(prefix + " trigger hit", 0.3f, a => a.Translate(bone, (0f, 0f, 0f), (0.1f, 12f, 0f), (0.3f, 0f, 0f)));
            // Opening ends 30 to the right, where closing begins. Only the housing slides; the
            // yellow disc and its collider hang from the Chest follower and stay with the torso.
            b.Animation(prefix + " trigger open", 0.3f, a => a.Translate(bone, (0f, 0f, 0f), (0.3f, 30f, 0f)));
            b.Animation(prefix + " trigger close", 0.4f, a => a.Translate(bone, (0f, 30f, 0f), (0.4f, 0f, 0f)));
        }
        // Track 3: the hatch's cover slides up off the pink core.
        b.Animation("chest hitpoint open", 0.3f, a => a.Alpha("hatch", (0f, 1f), (0.3f, 0f)));
        // The cover is faded, not moved: opening takes its alpha from 1 to 0, this loop holds it
        // at 0, and closing brings it back to 1.
        b.Animation("chest hitpoint open loop", 0.6f, a => a.Alpha("hatch", (0f, 0f), (0.6f, 0f)));
        b.Animation("chest hitpoint close", 0.3f, a => a.Alpha("hatch", (0f, 0f), (0.3f, 1f)));
        // Track 6: the laser trigger pops out of the head.
        b.Animation("head laser tirgger open", 0.4f, a => a.Translate("laser_trigger", (0f, 0f, -60f), (0.4f, 0f, 0f)));
        // The spelling "tirgger" is part of the name, so code that plays these animations has to
        // use the same letters.
        b.Animation("head laser tirgger open loop", 0.5f, a => a.Translate("laser_trigger", (0f, 0f, 0f), (0.25f, 0f, 6f), (0.5f, 0f, 0f)));
        b.Animation("head laser tirgger close", 0.4f, a => a.Translate("laser_trigger", (0f, 0f, 0f), (0.4f, 0f, -60f)));
        // Track 7: the missile tube.
        b.Animation("before missile fire", 1f, a => a.Translate("missile_tube", (0f, 0f, 0f), (1f, 20f, 0f)));
        // The tube slides out 20 before the first shot, jerks back to 0 within 0.1 seconds and is
        // out again at 0.3, so shots can follow one another. The closing animation starts from the
        // same 20.
        b.Animation("missile fire", 0.3f, a => a.Translate("missile_tube", (0f, 20f, 0f), (0.1f, 0f, 0f), (0.3f, 20f, 0f)));
        b.Animation("after missile fire", 1f, a => a.Translate("missile_tube", (0f, 20f, 0f), (1f, 0f, 0f)));
        return b;
    }
}

/*
 * Builds the golem boss and its effects in code and registers them by name: two skeletons, three
 * object templates and the sounds. Register must run before anything asks for those names, and the
 * golem's builder itself loads the mouth shot and hit burst templates. The skeleton builders
 * define bones, pictures and named animations; the object builders then hang colliders, markers,
 * pads and lasers around them. The parts are tied together by strings, so a bone, slot, animation
 * or child name changed in one place must change wherever it is used. Colliders, rays and skeleton
 * renderers on the golem start switched off and wait for other code to turn them on.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The names the golem reads of its rig.</summary>
public static class GolemParts
{
    /// <summary>
    /// Child names directly under a fist. They must match the two strips that FistObject makes,
    /// lower half first.
    /// </summary>
    public static readonly string[] FistDeadly = ["HandColliderBadDown", "HandColliderBadUp"];
    /// <summary>
    /// Paths from a laser's follower object, through its "LaserHead" part, to the colliders made in
    /// Laser. The eye lasers call their part "LaserEye" and get no such colliders, so these paths
    /// find nothing there.
    /// </summary>
    public static readonly string[] LaserHeadColliders = ["LaserHead/HeadColliderGood", "LaserHead/HeadColliderBad"];
    /// <summary>The fist's glowing target, shown while its hit point is open.</summary>
    public const string FistMark = "hitpoint";
    /// <summary>The laser heads' targets on the head skeleton, shown while a laser head can be hit.</summary>
    public const string ProfileMarkL = "l profile hitpoint", ProfileMarkR = "r profile hitpoint", ProfileMark = "profile hitpoint";
}

/// <summary>
/// The golem ("Bosses/Golem"): a great basalt head with glowing red eyes over three teleport pads, and
/// two stone fists that hover over the side pads. Its root stands on the hall's floor at the middle
/// pad. The head's skeleton is drawn mirrored (its "left" parts sit at its positive x), so the laser
/// bones turn the way the fight's angles are written: the profile laser heads on the head's sides sweep
/// down onto their pads, and the eye lasers sweep across the floor. Hittable parts are lit: a fist's
/// hit point shows a gold target, a laser head a gold ring, the open front in phase 2 an orange core
/// with "HIT" on it; the closed front wears a steel shield. Every collider and pad sits on a layer the
/// laser rays pass through, so a ray ends at the floor or at the hero.
/// </summary>
public static class GolemTemplate
{
    public const string Path = "Bosses/Golem";
    /// <summary>
    /// Keys of the two skeletons. Register files the builders under them, and BuildGolem and
    /// FistObject ask for the same keys when they add a SkeletonAnimation.
    /// </summary>
    public const string Head = "GolemHead", Fist = "GolemFist";
    public const string MouthShotPath = "Bosses/GolemMouthShot", HitParticlesPath = "Bosses/GolemHitParticles";

    /// <summary>Where things stand in the golem's own space, the middle pad at the origin.</summary>
    public const float PadSpacing = 550f, HeadY = 560f, FistRestY = 420f, FistUpY = 600f, FistHitY = 105f;

    const int Parts = TeleportPads.PartsLayer;

    static readonly Color Basalt = new(0.26f, 0.24f, 0.27f);
    static readonly Color BasaltLight = new(0.38f, 0.35f, 0.37f);
    static readonly Color Lava = new(1f, 0.45f, 0.1f);
    static readonly Color EyeRed = new(1f, 0.15f, 0.1f);
    static readonly Color Steel = new(0.6f, 0.64f, 0.7f);
    static readonly Color Gold = new(1f, 0.85f, 0.2f);
    /// <summary>
    /// In a sprite's initializer, "Outline = Outline" sets the sprite's own property on the left
    /// from this field on the right.
    /// </summary>
    static readonly Color Outline = new(0.08f, 0.06f, 0.06f);

    /// <summary>
    /// Hands over the builders by name. BuildGolem loads the templates at MouthShotPath and
    /// HitParticlesPath, so those two must be registered by the time it runs.
    /// </summary>
    public static void Register()
    {
        SkeletonDataAsset.Register(Head, () => HeadSkeleton().Build());
        SkeletonDataAsset.Register(Fist, () => FistSkeleton().Build());
        Resources.RegisterTemplate(Path, BuildGolem);
        Resources.RegisterTemplate(MouthShotPath, BuildMouthShot);
        Resources.RegisterTemplate(HitParticlesPath, BuildHitParticles);
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "golem showoff");
        AudioEvents.RegisterGeneratedLoops(AudioEvents.SfxPrefix, "laser loop");
        AudioEvents.RegisterGenerated(AudioEvents.VoicePrefix, "4 boss showoff", "4 boss hitpoint");
    }

    /// <summary>The middle pad of level 4.2's hall, where the golem's root stands.</summary>
    public static Vector3 HallFloor => LevelLayout.All["4.2"].HeroAnchor(Golem.BossStage);

    // ---- skeletons ------------------------------------------------------------------------

    static SkeletonBuilder HeadSkeleton()
    {
        // Mirrored in the scene: +x here is the golem's left, on the hero's left.
        var b = new SkeletonBuilder(Head)
            .Bone("root")
            .Bone("head", "root")
            .Bone("jaw", "head", y: -170f)
            .Bone("l socket", "head", x: 90f, y: 40f, rotation: 126.5f)
            .Bone("l eye", "l socket")
            .Bone("r socket", "head", x: -90f, y: 40f, rotation: 53.5f)
            .Bone("r eye", "r socket")
            .Bone("profile L base", "head", x: 240f, y: -40f, rotation: -59.2f)
            .Bone("Profile L", "profile L base")
            .Bone("profile R base", "head", x: -240f, y: -40f, rotation: -120.8f)
            .Bone("Profile R", "profile R base");

        // Slots draw in the order they are added, so the core lies over the back, and the shield
        // over both the core and its "HIT" ring. A slot without a third argument starts empty: the
        // core, the overlay, the shield and the two profile marks stay unseen until an attachment
        // is set on them. The eyes and laser heads hang on the inner bones, so turning such a bone
        // turns its picture too.
        b.Slot("Back", "head", "Back")
            .Slot("core", "head")
            .Slot("Top_Hitpoint_Overlay", "head")
            .Slot("Shield_Back", "head")
            .Slot("Face_Front_L", "head", "Face_Front_L")
            .Slot("Face_Front_R", "head", "Face_Front_R")
            .Slot("L_Brow", "head", "L_Brow")
            .Slot("R_Brow", "head", "R_Brow")
            .Slot("Jaw", "jaw", "Jaw")
            .Slot("l eye", "l eye", "eye")
            .Slot("r eye", "r eye", "eye")
            .Slot("Profile L", "Profile L", "laser head")
            .Slot("Profile R", "Profile R", "laser head")
            .Slot(GolemParts.ProfileMarkL, "Profile L")
            .Slot(GolemParts.ProfileMarkR, "Profile R");

        // Lists, per slot, the pictures that can be swapped in by name while the fight runs.
        // "Back" has two, whole and broken, and the two profile marks share a single picture.
        b.Skin("default", s => s
            .Add("Back", "Back", "Broken_Back")
            .Add("core", "core")
            .Add("Top_Hitpoint_Overlay", "Top_Hitpoint_Overlay")
            .Add("Shield_Back", "Shield_Back")
            .Add(GolemParts.ProfileMarkL, GolemParts.ProfileMark)
            .Add(GolemParts.ProfileMarkR, GolemParts.ProfileMark));

        // A shape's key must equal the attachment name used in the slots and the skin above.
        // Polygon points are fractions of the sprite's size, not units. The core, the "HIT"
        // overlay and the shield share the offset (0, -40), so they stack on one spot, and the
        // overlay's fill has zero alpha, which leaves the core visible inside its ring.
        b.Shape("Back", new Sprite("Back", 470f, 430f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 60f, Fill = Basalt, Outline = Outline, OutlineWidth = 5f, Label = "GOLEM", LabelColor = BasaltLight, LabelSize = 22f })
            .Shape("Broken_Back", new Sprite("Broken_Back", 470f, 430f)
            {
                Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0.45f, 0.05f), new(0.5f, 0.3f), new(0.56f, 0.04f), new(1f, 0f), new(1f, 1f), new(0.6f, 0.92f), new(0.52f, 0.7f), new(0.46f, 0.95f), new(0f, 1f)],
                Fill = new Color(0.2f, 0.18f, 0.2f), Outline = Lava, OutlineWidth = 4f, Label = "BROKEN", LabelColor = Lava, LabelSize = 22f,
            })
            .Shape("core", EnemyFigures.Centered(new Sprite("core", 190f, 170f) { Shape = SpriteShape.Ellipse, Fill = Lava, Outline = Gold, OutlineWidth = 4f, Label = "CORE", LabelSize = 20f }, 0f, -40f))
            .Shape("Top_Hitpoint_Overlay", EnemyFigures.Centered(new Sprite("Top_Hitpoint_Overlay", 120f, 110f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 1f, 1f, 0f), Outline = Gold, OutlineWidth = 6f, Label = "HIT", LabelColor = Gold, LabelSize = 24f }, 0f, -40f))
            .Shape("Shield_Back", EnemyFigures.Centered(new Sprite("Shield_Back", 250f, 210f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 24f, Fill = Steel, Outline = Outline, OutlineWidth = 4f, Label = "SHIELD", LabelColor = Outline, LabelSize = 22f }, 0f, -40f))
            .Shape("Face_Front_L", EnemyFigures.Centered(new Sprite("Face_Front_L", 170f, 210f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = BasaltLight, Outline = Outline, OutlineWidth = 3f }, 120f, -50f))
            .Shape("Face_Front_R", EnemyFigures.Centered(new Sprite("Face_Front_R", 170f, 210f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = BasaltLight, Outline = Outline, OutlineWidth = 3f }, -120f, -50f))
            .Shape("L_Brow", EnemyFigures.Centered(new Sprite("L_Brow", 150f, 34f) { Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(1f, 0.4f), new(1f, 0f), new(0f, 0.5f)], Fill = Outline }, 95f, 95f))
            .Shape("R_Brow", EnemyFigures.Centered(new Sprite("R_Brow", 150f, 34f) { Shape = SpriteShape.Polygon, Points = [new(1f, 1f), new(0f, 0.4f), new(0f, 0f), new(1f, 0.5f)], Fill = Outline }, -95f, 95f))
            .Shape("Jaw", new Sprite("Jaw", 280f, 90f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 20f, Fill = BasaltLight, Outline = Outline, OutlineWidth = 4f, Label = "MOUTH", LabelColor = Lava, LabelSize = 18f })
            .Shape("eye", new Sprite("eye", 70f, 70f) { Shape = SpriteShape.Ellipse, Fill = EyeRed, Outline = Gold, OutlineWidth = 3f, Pivot = new Vector2(0.35f, 0.5f) })
            // A turret with its barrel along the bone, where the ray leaves it.
            .Shape("laser head", new Sprite("laser head", 150f, 80f)
            {
                Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0.6f, 0f), new(1f, 0.35f), new(1f, 0.65f), new(0.6f, 1f), new(0f, 1f)],
                Fill = new Color(0.45f, 0.2f, 0.15f), Outline = EyeRed, OutlineWidth = 4f, Label = "LASER", LabelColor = Gold, LabelSize = 16f, Pivot = new Vector2(0.3f, 0.5f),
            })
            .Shape(GolemParts.ProfileMark, new Sprite(GolemParts.ProfileMark, 110f, 110f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.85f, 0.2f, 0.35f), Outline = Gold, OutlineWidth = 6f, Label = "HIT", LabelColor = Gold, LabelSize = 20f });

        // Movement keys are (time, x, y) offsets from the bone's rest place. The head starts 120
        // low, passes its rest place by 10 at 1.2 s and settles at 1.6 s, while the voice event
        // fires at 1 s, when the jaw is widest open.
        b.Animation("showoff start", 4f, a => a
            .Translate("head", (0f, 0f, -120f), (1.2f, 0f, 10f), (1.6f, 0f, 0f), (2.4f, 0f, 14f), (4f, 0f, 0f))
            .Translate("jaw", (0f, 0f, 0f), (1f, 0f, -30f), (2f, 0f, 0f), (2.6f, 0f, -30f), (3.4f, 0f, 0f))
            .Event(1f, "4 boss showoff vo"));
        // Shakes the head 8 to either side every 0.2 s, then lets it sink. It ends with the head
        // 20 down and the jaw 40 down, not at rest.
        b.Animation("before fire angry", 2.25f, a => a
            .Translate("head", (0f, 0f, 0f), (0.2f, 8f, 0f), (0.4f, -8f, 0f), (0.6f, 8f, 0f), (0.8f, -8f, 0f), (1f, 8f, 0f), (1.2f, -8f, 0f), (2.25f, 0f, -20f))
            .Translate("jaw", (0f, 0f, 0f), (2.25f, 0f, -40f)));
        // Makes three animations per side, with the side's name inside theirs, such as "before
        // fire left phase 1". They form a chain in which each starts at the offset where the one
        // before it ends.
        foreach (var side in new[] { "left", "right" })
        {
            // The base bone carries the slide, so the child bone that holds the laser head stays
            // free to turn on its own.
            string bone = side == "left" ? "profile L base" : "profile R base";
            // Slides the laser head outward from 240 to 280, or from -240 to -280 on the right.
            // The hit point event comes halfway, before the head has reached its place.
            b.Animation("before fire " + side + " phase 1", 1f, a => a
                .Translate(bone, (0f, 0f, 0f), (1f, side == "left" ? 40f : -40f, 0f))
                .Event(0.5f, "hitpoint activate"));
            // The first and last keys are equal, so the loop wraps round without a jump. They must
            // also stay equal to the 40 at which the slide out ends and the slide back begins.
            b.Animation("before fire " + side + " phase 1 loop", 0.5f, a => a
                .Translate(bone, (0f, side == "left" ? 40f : -40f, 0f), (0.25f, side == "left" ? 44f : -44f, 4f), (0.5f, side == "left" ? 40f : -40f, 0f)));
            // The hit point closes after 0.1 s, when the head has only begun to slide back.
            b.Animation("after fire " + side + " phase 1", 0.8f, a => a
                .Translate(bone, (0f, side == "left" ? 40f : -40f, 0f), (0.8f, 0f, 0f))
                .Event(0.1f, "hitpoint deactivate"));
        }
        // Animations without keys move nothing but still give a name and a length to play. Series
        // must meet at their ends: the jaw goes to -50 in "before fire down", loops from and to
        // -50, goes on to -60 in the final shot and returns from there. In the outward sweep the
        // left socket turns from 126.5 to 126.5 + 155 = 281.5 degrees, close to straight down, and
        // the loop's single Rotate key holds it there. The death leaves the head 300 lower instead
        // of bringing it back.
        b.Animation("hitpoint l profile", 0.5f).Animation("hitpoint r profile", 0.5f)
            .Animation("hitpoint hit l profile", 0.3f, a => a.Translate("head", (0f, 0f, 0f), (0.08f, 12f, 6f), (0.3f, 0f, 0f)))
            .Animation("hitpoint hit r profile", 0.3f, a => a.Translate("head", (0f, 0f, 0f), (0.08f, -12f, 6f), (0.3f, 0f, 0f)))
            .Animation("close eyes", 1.2f, a => a.Translate("head", (0f, 0f, 0f), (0.5f, 0f, -30f), (1.2f, 0f, 0f)))
            .Animation("before fire down", 0.8f, a => a.Translate("jaw", (0f, 0f, 0f), (0.8f, 0f, -50f)))
            .Animation("fire down loop", 0.4f, a => a.Translate("jaw", (0f, 0f, -50f), (0.2f, 0f, -56f), (0.4f, 0f, -50f)))
            .Animation("fire down final", 0.5f, a => a.Translate("jaw", (0f, 0f, -50f), (0.1f, 0f, -70f), (0.5f, 0f, -60f)))
            .Animation("after fire down", 0.6f, a => a.Translate("jaw", (0f, 0f, -60f), (0.6f, 0f, 0f)))
            .Animation("showoff phase 2", 2.5f, a => a
                .Translate("head", (0f, 0f, 0f), (0.3f, 14f, -20f), (0.6f, -14f, 0f), (0.9f, 10f, -10f), (1.4f, 0f, 20f), (2.5f, 0f, 0f)))
            .Animation("before fire two inside", 3.5f, a => a.Translate("head", (0f, 0f, 0f), (1.5f, 0f, 20f), (3.5f, 0f, 30f)))
            .Animation("after fire two inside", 0.8f, a => a.Translate("head", (0f, 0f, 30f), (0.8f, 0f, 0f)))
            // Outward, the eyes roll back on their sockets and start from the middle.
            .Animation("before fire two outside", 1f, a => a
                .Rotate("l socket", (0f, 0f), (1f, 155f)).Rotate("r socket", (0f, 0f), (1f, -155f)))
            .Animation("fire two directions loop", 0.6f, a => a
                .Rotate("l socket", (0f, 155f)).Rotate("r socket", (0f, -155f))
                .Translate("head", (0f, 0f, 0f), (0.3f, 0f, 8f), (0.6f, 0f, 0f)))
            .Animation("after fire two outside", 0.8f, a => a
                .Rotate("l socket", (0f, 155f), (0.8f, 0f)).Rotate("r socket", (0f, -155f), (0.8f, 0f)))
            .Animation("before fire two rotation", 2.1f, a => a.Translate("head", (0f, 0f, 0f), (1f, 0f, -20f), (2.1f, 0f, 0f)))
            .Animation("after fire two rotation", 0.8f)
            .Animation("golem death", 2.5f, a => a
                .Translate("head", (0f, 0f, 0f), (0.3f, 20f, 0f), (0.6f, -20f, -40f), (1.2f, 10f, -160f), (2.5f, 0f, -300f))
                .Translate("jaw", (0f, 0f, 0f), (1f, 0f, -80f)))
            .Animation("shield off", 0.4f, a => a.Translate("head", (0f, 0f, 0f), (0.2f, 0f, 6f), (0.4f, 0f, 0f)))
            .Animation("hitpoint front", 0.6f)
            .Animation("shield on", 0.4f)
            .Animation("hitpoint hit front", 0.3f, a => a.Translate("head", (0f, 0f, 0f), (0.08f, 0f, 14f), (0.3f, 0f, 0f)));
        return b;
    }

    /// <summary>
    /// Animations move the "fist" bone and not the root, so a shake adds to wherever the fist
    /// object has been placed. The target's slot starts empty and its picture comes from the skin.
    /// The events mark when the hit point opens, 0.25 s into "before hitpoint", and when it closes,
    /// 0.05 s into "after hitpoint".
    /// </summary>
    static SkeletonBuilder FistSkeleton() => new SkeletonBuilder(Fist)
        .Bone("root")
        .Bone("fist", "root")
        .Slot("fist", "fist", "fist")
        .Slot("knuckles", "fist", "knuckles")
        .Slot(GolemParts.FistMark, "fist")
        .Skin("default", s => s.Add(GolemParts.FistMark, GolemParts.FistMark))
        .Shape("fist", new Sprite("fist", 230f, 210f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 40f, Fill = Basalt, Outline = Outline, OutlineWidth = 5f, Label = "FIST", LabelColor = BasaltLight, LabelSize = 22f })
        .Shape("knuckles", EnemyFigures.Centered(new Sprite("knuckles", 210f, 40f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 14f, Fill = BasaltLight, Outline = Lava, OutlineWidth = 3f }, 0f, -75f))
        .Shape(GolemParts.FistMark, EnemyFigures.Centered(new Sprite(GolemParts.FistMark, 120f, 120f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.85f, 0.2f, 0.45f), Outline = Gold, OutlineWidth = 6f, Label = "HIT", LabelColor = Outline, LabelSize = 24f }, 0f, 20f))
        .Animation("before hitpoint", 0.4f, a => a.Translate("fist", (0f, 0f, 0f), (0.2f, 0f, 12f), (0.4f, 0f, 0f)).Event(0.25f, "hand hitpoint start"))
        .Animation("hitpoint loop", 0.6f, a => a.Translate("fist", (0f, 0f, 0f), (0.3f, 0f, 5f), (0.6f, 0f, 0f)))
        .Animation("after hitpoint", 0.3f, a => a.Event(0.05f, "hand hitpoint end"))
        .Animation("hand explosion", 0.8f, a => a.Translate("fist", (0f, 0f, 0f), (0.1f, 14f, 0f), (0.2f, -14f, 0f), (0.3f, 10f, 0f), (0.4f, -10f, 0f), (0.8f, 0f, 0f)))
        .Animation("hand destroyed", 0.5f);

    // ---- the golem ------------------------------------------------------------------------

    static GameObject BuildGolem()
    {
        var root = GameObject.CreateTemplate("Golem");
        root.Layer = Parts;
        var golem = root.AddComponent<Golem>();
        // A disabled component gets no updates, so the golem stays idle until other code enables
        // it.
        golem.Enabled = false;
        // The shot and the burst are loaded by path, so their templates have to be registered
        // before this line runs.
        golem.mouthShotPrefab = Resources.Load<GameObject>(MouthShotPath);
        golem.explosionParticlesPrefab = Resources.Load<GameObject>(HitParticlesPath);

        // Pads 1, 2 and 3 land at x = -550, 0 and 550, since i - 2 gives -1, 0 and 1.
        for (int i = 1; i <= 3; i++) TeleportPads.MakePad(root.Transform, i, new Vector3((i - 2) * PadSpacing, 0f, 0f));
        // The pads must exist by now, because the lookups that follow find them by name and a
        // missing one would end in a null reference.
        var teleports = TeleportPads.AddTeleports(root);
        (teleports.teleport1, teleports.teleport2, teleports.teleport3) =
            (root.Transform.FindChild(Teleports.Pad1)!.GameObject, root.Transform.FindChild(Teleports.Pad2)!.GameObject, root.Transform.FindChild(Teleports.Pad3)!.GameObject);
        golem.teleports = teleports;

        // Heights for the left fist's strike. At 105, half of the fist picture's height of 210,
        // its lower edge just meets the floor at y = 0. Only the left side has these markers.
        Marker(root, "FistLeftHit", new Vector3(-PadSpacing, FistHitY, 0f));
        Marker(root, "FistLeftUp", new Vector3(-PadSpacing, FistUpY, 0f));

        var head = new GameObject("Head", root.Transform) { Layer = Parts };
        head.Transform.LocalPosition = new Vector3(0f, HeadY, 0f);
        // The flip turns x into -x and an angle a into 180 - a. "profile L base" at x = 240 and
        // -59.2 degrees therefore stands at x = -240 and points down and outward. From 560 - 40 =
        // 520 above the floor, that line lands 520 / tan 59.2 = 310 further out, at x = -550, the
        // centre of the first pad.
        head.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // Made before the lasers, which need this skeleton to follow its bones.
        var skeleton = Skeleton(head, Head, 10);
        Marker(head, "HitPosition", new Vector3(0f, -200f, 0f));
        // The box is centred on (0, -40), like the core and the shield, and is slightly larger
        // than the shield's 250 by 210. It hangs on the head object and not on a bone, so head
        // animations don't move it.
        var front = Collider(head, "ColliderPhase2", "GolemHandBad", Box(-130f, -150f, 130f, 70f));
        front.Enabled = false;

        // Bone names are told apart by case: "Profile L" is the turning bone, "profile L base" its
        // parent. The last argument also chooses between the turret and the eye settings in Laser.
        Laser(head, "LaserLeft", skeleton, "Profile L", "LaserHead");
        Laser(head, "LaserRight", skeleton, "Profile R", "LaserHead");
        Laser(head, "LaserEyeLeft", skeleton, "l eye", "LaserEye");
        Laser(head, "LaserEyeRight", skeleton, "r eye", "LaserEye");

        FistObject(root, "HandLeft", -1f);
        FistObject(root, "HandRight", 1f);
        return root;
    }

    /// <summary>
    /// Takes side as -1 for left or 1 for right and uses it as the sign of x, so other values would
    /// misplace the fist.
    /// </summary>
    static void FistObject(GameObject root, string name, float side)
    {
        var fist = new GameObject(name, root.Transform) { Layer = Parts };
        fist.Transform.LocalPosition = new Vector3(side * PadSpacing, FistRestY, 0f);
        // The right fist is the left one mirrored. The collider boxes reach equally far to both
        // sides, so the flip doesn't change the area they cover.
        if (side > 0f) fist.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        Skeleton(fist, Fist, 12);
        // The target first: a spear that reaches it and a deadly strip in one step takes the target.
        var target = Collider(fist, "HandCollider", "GolemHand", Box(-125f, -115f, 125f, 115f));
        target.Enabled = false;
        // A child of the target, so it moves with the fist. It stays inactive to keep its single
        // burst of 30 until something activates it.
        var blast = new GameObject("SelfExplosion", target.Transform);
        Sparks(blast, Lava, 30, 0.5f);
        blast.SetActive(false);
        // This strip covers the lower half of the fist and the next one the upper half. They meet
        // at y = 0, so either half can be made deadly alone.
        Collider(fist, "HandColliderBadDown", "GolemHandBad", Box(-110f, -105f, 110f, 0f)).Enabled = false;
        Collider(fist, "HandColliderBadUp", "GolemHandBad", Box(-110f, 0f, 110f, 105f)).Enabled = false;
    }

    /// <summary>
    /// A laser on a head bone: the follower <paramref name="name"/> (a direct child of the head, so it
    /// takes the mirror), its head part with the muzzle "RayStart" and the aim point ahead of it, the
    /// ray, and the end point "Hit" whose "HitCollider" burns the hero's laser box.
    /// </summary>
    static void Laser(GameObject head, string name, SkeletonAnimation skeleton, string bone, string partName)
    {
        var laser = new GameObject(name, head.Transform) { Layer = Parts };
        // The follower takes on the bone's position and turn, so the part, muzzle and aim point
        // below it swing with the bone.
        var follow = laser.AddComponent<BoneFollower>();
        follow.skeletonAnimation = skeleton;
        follow.boneName = bone;
        var part = new GameObject(partName, laser.Transform) { Layer = Parts };
        // Only the exact name "LaserHead" gives the turret values. Another name gets the eye
        // values and no head colliders.
        bool profile = partName == "LaserHead";
        if (profile)
        {
            // The two boxes touch at x = -50: this one covers the turret up to its barrel, the
            // next a narrow strip behind it. They share a tag, so only their names tell them
            // apart.
            Collider(part, "HeadColliderGood", "GolemHandBad", Box(-50f, -55f, 110f, 55f)).Enabled = false;
            Collider(part, "HeadColliderBad", "GolemHandBad", Box(-70f, -40f, -50f, 40f)).Enabled = false;
        }
        var muzzle = new GameObject("RayStart", part.Transform);
        // The turret is 150 wide with its pivot at 0.3, so its tip lies 0.7 * 150 = 105 ahead of
        // the bone and the ray starts just inside it. The eye reaches 45.5 ahead, so 20 starts the
        // ray within the eye.
        muzzle.Transform.LocalPosition = new Vector3(profile ? 100f : 20f, 0f, 0f);
        var sparks = new GameObject("LaserStartParticles", muzzle.Transform);
        Sparks(sparks, EyeRed, 0, 0.3f, rate: 50f);
        sparks.SetActive(false);
        // A second point on the bone's line. Because the direction comes from two placed points,
        // it turns and mirrors with the head without any angle being worked out.
        var aim = new GameObject("Direction", muzzle.Transform);
        aim.Transform.LocalPosition = new Vector3(100f, 0f, 0f);

        var ray = new GameObject("Ray", laser.Transform);
        var line = ray.AddComponent<LineRenderer>();
        line.Width = profile ? 22f : 16f;
        line.Color = new Color(1f, 0.2f, 0.12f, 0.95f);
        // Two points make one straight beam. Their positions aren't set here.
        line.PositionCount = 2;
        var eyeRay = ray.AddComponent<EyeRay>();
        eyeRay.startPoint = muzzle.Transform;
        eyeRay.directionPoint = aim.Transform;
        eyeRay.source = "Golem";
        // The ray must stay inactive at least until its laserHit is set further down, once the end
        // point exists.
        ray.SetActive(false);

        var hit = new GameObject("Hit", laser.Transform) { Layer = Parts };
        var glow = hit.AddComponent<SpriteRenderer>();
        glow.Sprite = new Sprite("laser hit", 90f, 40f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.55f, 0.2f, 0.85f) };
        glow.SortingLayerName = "Foreground";
        glow.SortingOrder = 5;
        var end = new GameObject("LaserEndParticles", hit.Transform);
        Sparks(end, Lava, 0, 0.4f, rate: 60f);
        end.SetActive(false);
        // A child of "Hit", so it can burn only while the end point is active. Its radius of 60
        // reaches past the glow, which is 90 by 40.
        var burn = new GameObject("HitCollider", hit.Transform) { Tag = "Laser", Layer = Parts };
        burn.AddComponent<CircleCollider2D>().Radius = 60f;
        eyeRay.laserHit = hit.Transform;
        hit.SetActive(false);
    }

    /// <summary>
    /// Adds the named skeleton to an object and sets its place in the "Boss" layer. Fists pass 12
    /// and the head 10, so a fist is drawn over the head where they overlap.
    /// </summary>
    static SkeletonAnimation Skeleton(GameObject go, string data, int order)
    {
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(data);
        skeleton.Renderer.SortingLayerName = "Boss";
        skeleton.Renderer.SortingOrder = order;
        // Head and fists show a physics step after the fight starts.
        skeleton.Renderer.Enabled = false;
        return skeleton;
    }

    /// <summary>
    /// Puts the outline on a child at the parent's origin, so its points are in the parent's own
    /// space, mirror included. The collider comes back enabled, and the callers here switch it off
    /// themselves.
    /// </summary>
    static PolygonCollider2D Collider(GameObject parent, string name, string tag, Vector2[] outline)
    {
        var go = new GameObject(name, parent.Transform) { Tag = tag, Layer = Parts };
        var collider = go.AddComponent<PolygonCollider2D>();
        collider.Points = outline;
        return collider;
    }

    static void Marker(GameObject parent, string name, Vector3 local) => new GameObject(name, parent.Transform).Transform.LocalPosition = local;

    /// <summary>
    /// Works in two ways, chosen by burst. Zero gives a looping stream that needs a rate above 0,
    /// or nothing is emitted; a positive burst throws that many sparks once at time 0. Lifetime is
    /// the upper limit: 0.7 gives sparks that live from 0.35 to 0.7 s.
    /// </summary>
    static void Sparks(GameObject go, Color colour, int burst, float lifetime, float rate = 0f)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = burst == 0;
        p.Duration = 0.5f;
        p.StartLifetime = new FloatRange(lifetime * 0.5f, lifetime);
        p.StartSpeed = new FloatRange(60f, 220f);
        p.StartSize = new FloatRange(5f, 12f);
        p.StartColor = colour;
        p.EndTint = new Color(1f, 1f, 0.6f, 0f);
        p.EmissionRate = rate;
        if (burst > 0) p.AddBurst(new ParticleBurst(0f, burst));
        p.Renderer.SortingLayerName = "Boss";
        p.Renderer.SortingOrder = 30;
    }

    /// <summary>
    /// Corners run counter-clockwise from the lower left, given x0 &lt; x1 and y0 &lt; y1.
    /// Box(-110, 0, 110, 105) is 220 wide and 105 high.
    /// </summary>
    static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    // ---- the mouth shot and the hit burst -------------------------------------------------

    /// <summary>A column of fire under the mouth, hidden behind the head until it drops 400 onto the middle pad.</summary>
    static GameObject BuildMouthShot()
    {
        var shot = GameObject.CreateTemplate("GolemMouthShot");
        // A place in the hall, not relative to the golem, so it follows the level's layout. The
        // column is 380 high and spans 380 to 760 above the floor, within the head's back, which
        // spans 345 to 775. After a drop of 400 it spans -20 to 360 and so reaches the floor.
        shot.Transform.Position = HallFloor + new Vector3(0f, 570f, 0f);
        shot.Layer = Parts;
        var art = shot.AddComponent<SpriteRenderer>();
        art.Sprite = new Sprite("mouth shot", 90f, 380f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = new Color(1f, 0.5f, 0.12f, 0.9f), Outline = EyeRed, OutlineWidth = 5f };
        art.SortingLayerName = "Boss";
        // Below the head's 10, which is what hides the waiting column. A higher number would show
        // it in front of the face.
        art.SortingOrder = 5;
        var burn = new GameObject("ShotCollider", shot.Transform) { Tag = "Fist", Layer = Parts };
        // Slightly smaller than the picture, by 10 at each side and 5 at each end, so the fire's
        // edge alone doesn't hit. Unlike the golem's polygon colliders, it starts enabled.
        burn.AddComponent<BoxCollider2D>().Size = new Vector2(70f, 370f);
        return shot;
    }

    static GameObject BuildHitParticles()
    {
        var root = GameObject.CreateTemplate("GolemHitParticles");
        // A single burst of 40 sparks, drawn at order 30 and so in front of the head and fists.
        Sparks(root, Lava, 40, 0.7f);
        return root;
    }
}

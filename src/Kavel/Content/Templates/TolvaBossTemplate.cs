/*
 * Builds the object tree of a boss fight in code: empty marker points, a head drawn from coloured
 * shapes, its colliders, a laser with a burning end, and a three-piece statue. Register stores the
 * tags, skeletons and generated sounds by name, and Build asks for skeletons by those names, so
 * Register has to come first. Build measures its places from one stage centre, hands the laser the
 * head's own child transforms, and last runs the builders that HangPart put in the static parts
 * table. What happens during the fight is left to the components added here; this code sets the
 * starting places, the wiring and what is switched on.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The final boss's rig in level 6.3: the root "TolvaBoss" (at the world's origin, so its children's
/// local places are world places) with the controller and its tuning, the head's named points, the head
/// itself (a violet god's head facing left, switched off until its phase), its laser ray and burn, and
/// the dragon statue "TolvaDragon" whose column answers the charge's trigger. The body and the god
/// figure hang their own parts under the same root through <see cref="HangPart"/>, each from a file of
/// its own, and place them by the level's stage anchors.
/// </summary>
public static class TolvaBossTemplate
{
    /// <summary>
    /// Names the root object. The tag spelled the same way in Register and on the gem is a separate
    /// literal, so renaming one leaves the other unchanged.
    /// </summary>
    public const string RootName = "TolvaBoss";
    /// <summary>
    /// Each name serves twice: as the key Register stores a skeleton under and as the key the rig
    /// passes to Use. The constants keep the two in step.
    /// </summary>
    public const string HeadSkeleton = "TolvaBossHead", DragonFace = "TolvaDragonFace", DragonGlobe = "TolvaDragonGlobe",
        DragonGround = "TolvaDragonGround";

    /// <summary>The head's colliders sit off the ray's layers, so its own laser does not stop at its mouth.</summary>
    public const int HeadLayer = EnemyTemplates.VehicleLayer;

    static readonly Color Violet = new(0.42f, 0.2f, 0.62f);
    static readonly Color VioletDark = new(0.25f, 0.1f, 0.4f);
    /// <summary>
    /// Fills the head's crown and also the glow on the statue's base, so a change shows on both
    /// figures.
    /// </summary>
    static readonly Color Gold = new(0.98f, 0.8f, 0.3f);
    static readonly Color Gem = new(1f, 0.25f, 0.75f);
    static readonly Color LaserRed = new(1f, 0.2f, 0.2f);
    static readonly Color Stone = new(0.45f, 0.5f, 0.6f);
    /// <summary>
    /// Edges the shapes of both the head and the statue. The gem and the lens take a white edge
    /// instead, which sets them apart from the violet skull.
    /// </summary>
    static readonly Color Outline = new(0.06f, 0.04f, 0.1f);

    /// <summary>
    /// Builders by part name. The table is static and nothing here empties it, so an entry serves
    /// later builds too: a builder must make new objects at each call. A Dictionary promises no
    /// order, so parts must not count on one another being there.
    /// </summary>
    static readonly Dictionary<string, Action<GameObject, LevelLayout>> parts = new();

    /// <summary>Another part of the boss (the body, the god figure) built under the root when the level is made; a name given again replaces its builder.</summary>
    public static void HangPart(string name, Action<GameObject, LevelLayout> build) => parts[name] = build;

    /// <summary>
    /// Fills the engine's name tables. Skeletons go in as functions and not as finished data, so
    /// each call of such a function builds the skeleton anew from its description below.
    /// </summary>
    public static void Register()
    {
        // Names the tags before Build puts them on objects: the lens takes "Ball", the gem
        // "TolvaBoss" and the laser's burning end "Laser".
        Tags.Register("TolvaBoss", "TolvaBossLaser", "TolvaBossSwitch", "TolvaBossBody", "TolvaBossPlayer", "BulletTolvaBoss", "Ball", "Trigger", "Laser");
        SkeletonDataAsset.Register(HeadSkeleton, () => HeadSkeletonData().Build());
        SkeletonDataAsset.Register(DragonFace, () => DragonFaceData().Build());
        SkeletonDataAsset.Register(DragonGlobe, () => DragonGlobeData().Build());
        SkeletonDataAsset.Register(DragonGround, () => DragonGroundData().Build());
        AudioEvents.RegisterGenerated(AudioEvents.VoicePrefix, "6 boss showoff scream", "6 boss hitpoint");
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "trigger start", "laser start", "laser end");
        // Held while they run: registered as loops, or they would sound once and stop.
        AudioEvents.RegisterGeneratedLoops(AudioEvents.SfxPrefix, "trigger loop", "laser loop");
    }

    /// <summary>Where a stage's view is centred (its camera anchor, on the plane).</summary>
    public static Vector3 StageCentre(LevelLayout layout, int stage) => layout.CameraAnchor(stage) with { Z = 0f };

    // Where the head's fight stands, from the centre of its stage's view; the hero stands at -430, -260.
    public static readonly Vector3 StartHead = new(390f, 70f, 0f), EndHead = new(1100f, 750f, 0f), LaserHead = new(-10f, 70f, 0f),
        BallHead = new(300f, 210f, 0f), ChargeHead = new(-60f, 70f, 0f), ColumnAttack = new(-60f, -950f, 0f), TriggerPoint = new(-140f, -95f, 0f),
        Dragon = new(-60f, -260f, 0f);

    /// <summary>The root with the controller, the head's rig and every hung part; in the level's scene.</summary>
    public static GameObject Build(LevelLayout layout)
    {
        var root = new GameObject(RootName);
        // The controller goes on while the root is still bare, so at this moment it cannot find
        // the head or the markers; they are added further down.
        var boss = root.AddComponent<TolvaBoss>();
        boss.powerballPrefab = Resources.Load<GameObject>(PowerBallTemplate.Path);
        // Places below are offsets from this centre. With a centre of (5000, 300), StartHead (390,
        // 70) puts the head at (5390, 370).
        var c = StageCentre(layout, TolvaBoss.HeadStage);

        Point(root, "StartHeadPosition", c + StartHead);
        Point(root, "EndHeadPosition", c + EndHead);
        Point(root, "LaserHeadPosition", c + LaserHead);
        // This marker also carries a tilt of -10 degrees about the z axis; the other markers give
        // a position alone.
        Point(root, "PowerBallHeadPosition", c + BallHead, -10f);
        Point(root, "ChargeHeadPosition", c + ChargeHead);
        Point(root, "ColumnAttackHeadPosition", c + ColumnAttack);
        Point(root, "InstantiateTriggerPoint", c + TriggerPoint);

        BuildDragon(root, c + Dragon);
        // Uses the same sum as the StartHeadPosition marker, so the head begins exactly on it.
        var head = BuildHead(root, c + StartHead);
        // Must follow BuildHead: it looks up the head's RayStart child and measures the burn's
        // first place from the head.
        BuildLaser(root, head);

        // Hung parts come last, so a builder can count on the markers, the statue, the head and
        // the laser being under the root already.
        foreach (var build in parts.Values) build(root, layout);
        return root;
    }

    /// <summary>
    /// Adds an empty child that marks a world position. An angle of 0 stands for no turn and leaves
    /// the new transform's rotation as it was.
    /// </summary>
    static void Point(GameObject root, string name, Vector3 at, float z = 0f)
    {
        var t = new GameObject(name, root.Transform).Transform;
        t.Position = at;
        if (z != 0f) t.EulerAngles = new Vector3(0f, 0f, z);
    }

    // ---- the head -------------------------------------------------------------------------------

    static GameObject BuildHead(GameObject root, Vector3 at)
    {
        var go = new GameObject(TolvaBoss.HeadName, root.Transform);
        go.Transform.Position = at;
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(HeadSkeleton);
        skeleton.Renderer.SortingLayerName = "Boss";
        skeleton.Renderer.SortingOrder = 10;
        // The head is hidden by two switches: its renderer here and the whole object at the end of
        // the method. Activating the object brings back its colliders and components but not its
        // picture, so the renderer has to be enabled as well.
        skeleton.Renderer.Enabled = false;
        var head = go.AddComponent<TolvaBossHead>();
        head.triggerPrefab = Resources.Load<GameObject>(TriggerUniversal.TemplatePath);
        head.columnAttackPrefab = Resources.Load<GameObject>(PowerTemplates.ColumnPath);

        // The head faces left, so places before the mouth have a negative x in the head's own
        // space.
        new GameObject("InstantiatePowerBall", go.Transform).Transform.LocalPosition = new Vector3(-150f, -40f, 0f);
        var rayStart = new GameObject("RayStart", go.Transform);
        rayStart.Transform.LocalPosition = new Vector3(-165f, -35f, 0f);
        // As a child of RayStart it stays 100 units to the left of it in the head's space, so the
        // aim turns when the head turns.
        new GameObject("RayDirection", rayStart.Transform).Transform.LocalPosition = new Vector3(-100f, 0f, 0f);
        Sparks(rayStart, "LaserStartParticles", LaserSpark, false);

        // The laser's lens before the mouth: the spear's mark while a laser burns ("Ball" otherwise).
        var follower = new GameObject("LaserColliderFollower", go.Transform);
        // The same offset as the skeleton's "lens" bone, which puts the collider on the drawn lens
        // in the rest pose. Move both together.
        follower.Transform.LocalPosition = new Vector3(-175f, -35f, 0f);
        var lens = new GameObject("LaserCollider", follower.Transform) { Tag = "Ball", Layer = HeadLayer };
        // The lens is drawn 76 wide, a radius of 38, so the collider reaches 4 units past its
        // edge.
        lens.AddComponent<CircleCollider2D>().Radius = 42f;

        // The weak point: the gem on the brow.
        var gem = new GameObject("HitPoint", go.Transform) { Tag = "TolvaBoss", Layer = HeadLayer };
        // Matches the "gem" bone at (-70, 95). The radius of 48 goes 8 beyond the tips of the
        // diamond, which is 80 across.
        gem.Transform.LocalPosition = new Vector3(-70f, 95f, 0f);
        gem.AddComponent<CircleCollider2D>().Radius = 48f;

        // The face's underside, where the dragon's column strikes.
        var face = new GameObject("FaceCollider", go.Transform) { Layer = HeadLayer };
        // A box 260 wide and 110 high in the head's own space. Its object is given no tag, unlike
        // the lens and the gem, so a check by tag tells it apart from them.
        face.AddComponent<PolygonCollider2D>().Points = [new(-150f, -150f), new(110f, -150f), new(110f, -40f), new(-150f, -40f)];

        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Describes the head in layers: bones placed from their parent, slots that tie a shape's name
    /// to a bone, the shapes themselves, then the clips. Jaw, crown, eye, gem and lens hang from
    /// "head", so moving that bone carries the whole face.
    /// </summary>
    static SkeletonBuilder HeadSkeletonData()
    {
        var b = new SkeletonBuilder(HeadSkeleton)
            .Bone("root")
            .Bone("head", "root")
            .Bone("jaw", "head", x: -40f, y: -60f)
            .Bone("crown", "head", y: 130f)
            .Bone("eye", "head", x: -90f, y: 30f)
            .Bone("gem", "head", x: -70f, y: 95f)
            .Bone("lens", "head", x: -175f, y: -35f);
        // The "hair" slot names no shape of its own. The skins fill it, MaleGod with "beard" and
        // FemaleGod with "locks", so with neither chosen there is no hair.
        b.Slot("hair", "head")
            .Slot("skull", "head", "skull")
            .Slot("jaw", "jaw", "jaw")
            .Slot("crown", "crown", "crown")
            .Slot("eye", "eye", "eye")
            .Slot("gem", "gem", "gem")
            .Slot("lens", "lens", "lens")
            .Slot("label", "head", "label")
            .Skin("MaleGod", s => s.Add("hair", "beard"))
            .Skin("FemaleGod", s => s.Add("hair", "locks"));
        // Shape names must match those used by the slots and skins above. Polygon points are
        // fractions of the sprite's box: (0.5, 1) in the 220 by 90 crown is its middle peak, 110
        // across and 90 up. The label's fill has alpha 0, so just its text shows.
        b.Shape("skull", new Sprite("skull", 340f, 300f) { Shape = SpriteShape.Ellipse, Fill = Violet, Outline = Outline, OutlineWidth = 5f })
            .Shape("jaw", new Sprite("jaw", 240f, 90f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = VioletDark, Outline = Outline, OutlineWidth = 4f })
            .Shape("crown", new Sprite("crown", 220f, 90f)
            {
                Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0.75f, 0.45f), new(0.5f, 1f), new(0.25f, 0.45f), new(0f, 1f)],
                Fill = Gold, Outline = Outline, OutlineWidth = 3f,
            })
            .Shape("eye", new Sprite("eye", 70f, 40f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.95f, 0.5f), Outline = Outline, OutlineWidth = 3f })
            .Shape("gem", new Sprite("gem", 80f, 80f) { Shape = SpriteShape.Diamond, Fill = Gem, Outline = Color.White, OutlineWidth = 4f, Label = "WEAK", LabelSize = 16f })
            .Shape("lens", new Sprite("lens", 76f, 76f) { Shape = SpriteShape.Ellipse, Fill = LaserRed, Outline = Color.White, OutlineWidth = 4f, Label = "LASER", LabelSize = 14f })
            .Shape("label", EnemyFigures.Centered(new Sprite("label", 200f, 30f) { Shape = SpriteShape.Rectangle, Fill = new Color(0f, 0f, 0f, 0f), Label = "TOLVA HEAD", LabelColor = Color.White, LabelSize = 22f }, 40f, -10f))
            .Shape("beard", EnemyFigures.Centered(new Sprite("beard", 200f, 170f) { Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(1f, 1f), new(0.45f, 0f)], Fill = new Color(0.85f, 0.85f, 1f), Outline = Outline, OutlineWidth = 3f }, 0f, -150f))
            .Shape("locks", EnemyFigures.Centered(new Sprite("locks", 380f, 260f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.95f, 0.55f, 0.2f), Outline = Outline, OutlineWidth = 3f }, 40f, 20f));

        // Keys read (time, x, y) for moves and (time, angle) for turns. The scream event comes at
        // 0.8, when the jaw reaches its full drop of 45, so shift the two together.
        b.Animation("head showoff", 4f, a => a
            .Translate("jaw", (0f, 0f, 0f), (0.8f, 0f, -45f), (3.2f, 0f, -45f), (4f, 0f, 0f))
            .Rotate("head", (0f, 0f), (1f, 8f), (2f, -8f), (3f, 8f), (4f, 0f))
            .Event(0.8f, "showoff scream"));
        // The three power ball clips join without a jump: this one leaves the jaw at -35, the loop
        // starts and ends there, and the last brings it from -35 back to 0.
        b.Animation("before powerball attack", 0.5f, a => a.Translate("jaw", (0f, 0f, 0f), (0.5f, 0f, -35f)));
        b.Animation("powerball attack loop", 0.5f, a => a.Translate("jaw", (0f, 0f, -35f), (0.25f, 0f, -25f), (0.5f, 0f, -35f)));
        b.Animation("after powerball attack", 0.5f, a => a.Translate("jaw", (0f, 0f, -35f), (0.5f, 0f, 0f)));
        // Leaves the jaw at -25, the value from which "after laser attack" closes it again.
        b.Animation("before laser attack", 0.5f, a => a.Translate("jaw", (0f, 0f, 0f), (0.5f, 0f, -25f)));
        b.Animation("laser attack loop", 0.3f, a => a.Translate("lens", (0f, 0f, 0f), (0.15f, -6f, 0f), (0.3f, 0f, 0f)));
        b.Animation("after laser attack", 0.5f, a => a.Translate("jaw", (0f, 0f, -25f), (0.5f, 0f, 0f)));
        b.Animation("angry charge attack", 1f, a => a.Rotate("head", (0f, 0f), (0.3f, -10f), (0.6f, 10f), (1f, 0f)));
        // Starts and ends at -4 degrees, so the shake repeats smoothly.
        b.Animation("charge attack loop", 0.4f, a => a.Rotate("head", (0f, -4f), (0.2f, 4f), (0.4f, -4f)));
        // Ends with the jaw at -20 and not closed; "after tolvacolumn hit" takes it from there to
        // 0, so it has to follow.
        b.Animation("tolvacolumn hit", 0.5f, a => a.Translate("jaw", (0f, 0f, 0f), (0.2f, 0f, -60f), (0.5f, 0f, -20f)));
        b.Animation("after tolvacolumn hit", 1.5f, a => a.Translate("jaw", (0f, 0f, -20f), (1.5f, 0f, 0f)));
        b.Animation("head hit", 0.4f, a => a.Translate("head", (0f, 0f, 0f), (0.1f, 25f, 10f), (0.4f, 0f, 0f)));
        // Turns the crown, a bone that no other clip here moves, so it can run on a second track
        // beside any of them without a clash.
        b.Animation("second track tolva loop", 2f, a => a.Rotate("crown", (0f, 0f), (1f, 4f), (2f, 0f)));
        return b;
    }

    // ---- the laser --------------------------------------------------------------------------------

    /// <summary>The ray "RayHead" from the head's mouth, and its burning end "HitHead", which kills the hero through his laser box.</summary>
    static void BuildLaser(GameObject root, GameObject head)
    {
        // RayStart is taken as present because BuildHead made it. Rename it there and this lookup
        // has to change too, or the next line fails on null.
        var rayStart = head.Transform.FindChild("RayStart")!;
        // The burn's first place follows from the head's: with the head at (390, 70) from the
        // stage centre, it lies at (-30, -250).
        LaserRay(root, "RayHead", "HitHead", rayStart, rayStart.FindChild("RayDirection"), head.Transform.Position + new Vector3(-420f, -320f, 0f), 14f);
    }

    /// <summary>
    /// A laser of the god's parts: the ray <paramref name="rayName"/> from <paramref name="start"/> towards
    /// <paramref name="direction"/>, and its burning end <paramref name="hitName"/> (a "Laser" with a body,
    /// its sparks), both switched off until an attack.
    /// </summary>
    internal static void LaserRay(GameObject root, string rayName, string hitName, Transform? start, Transform? direction, Vector3 hitAt, float width)
    {
        var ray = new GameObject(rayName, root.Transform);
        var line = ray.AddComponent<LineRenderer>();
        line.Width = width;
        line.Color = new Color(1f, 0.25f, 0.6f, 0.95f);
        // Sets how many points the line has, a start and an end, but not where they are.
        line.PositionCount = 2;
        var eyeRay = ray.AddComponent<EyeRay>();
        // EyeRay is given the transforms and not their positions, so it can read where the mouth
        // is after the head has moved.
        eyeRay.startPoint = start;
        eyeRay.directionPoint = direction;

        // On the head's layer, which the ray passes through, so the burn does not block the laser
        // it belongs to.
        var hit = new GameObject(hitName, root.Transform) { Tag = "Laser", Layer = HeadLayer };
        hit.Transform.Position = hitAt;
        hit.AddComponent<Rigidbody2D>();
        // Wider than the picture: the burn is drawn 90 by 40, so it reaches 45 sideways and 20 up
        // from its middle, against 60 for the collider.
        hit.AddComponent<CircleCollider2D>().Radius = 60f;
        var burn = hit.AddComponent<SpriteRenderer>();
        burn.Sprite = new Sprite("laser hit", 90f, 40f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.4f, 0.7f, 0.85f) };
        burn.SortingLayerName = "Enemy";
        // One below the order of 30 that Sparks sets in the same layer, so sparks are drawn over
        // the burn.
        burn.SortingOrder = 29;
        eyeRay.laserHit = hit.Transform;
        Sparks(hit, "LaserEndParticles", LaserSpark, false);
        // Ray and burn are siblings under the root, so switching one on does not show the other;
        // an attack has to switch both.
        ray.SetActive(false);
        hit.SetActive(false);
    }

    /// <summary>The colour of the lasers' sparks at both ends.</summary>
    internal static readonly Color LaserSpark = new(1f, 0.5f, 0.85f);

    /// <summary>A looping spray of <paramref name="colour"/> (laser sparks, smoke, blood) on the god's parts.</summary>
    internal static void Sparks(GameObject parent, string name, Color colour, bool active)
    {
        var go = new GameObject(name, parent.Transform);
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.StartLifetime = new FloatRange(0.2f, 0.6f);
        p.StartSpeed = new FloatRange(60f, 200f);
        p.StartSize = new FloatRange(6f, 14f);
        p.StartColor = colour;
        // Keeps the red, green and blue and takes alpha to 0, so a spark fades out instead of
        // vanishing at once.
        p.EndTint = new Color(colour.R, colour.G, colour.B, 0f);
        // With lives of 0.2 to 0.6 seconds, 40 sparks a second keep roughly 8 to 24 in the air.
        p.EmissionRate = 40f;
        p.Renderer.SortingLayerName = "Enemy";
        p.Renderer.SortingOrder = 30;
        go.SetActive(active);
    }

    // ---- the dragon statue ------------------------------------------------------------------------

    static void BuildDragon(GameObject root, Vector3 at)
    {
        // The statue is three skeletons under one parent, so ground, globe and face can each play
        // a clip without disturbing the others.
        var dragon = new GameObject("TolvaDragon", root.Transform);
        dragon.Transform.Position = at;
        Part(dragon, "Ground", DragonGround, Vector3.Zero, 1, "tolvadragon ground idle");
        Part(dragon, "Globe", DragonGlobe, new Vector3(-80f, 150f, 0f), 3, "globe idle");
        Part(dragon, "Face", DragonFace, new Vector3(40f, 110f, 0f), 2, "tolvadragon idle");
    }

    static void Part(GameObject dragon, string name, string data, Vector3 local, int order, string idle)
    {
        var go = new GameObject(name, dragon.Transform);
        go.Transform.LocalPosition = local;
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(data);
        skeleton.Renderer.SortingLayerName = "Ground";
        // Turns the orders 1, 2 and 3 into -5, -4 and -3: ground, face and globe keep their
        // stacking from back to front, yet lie below order 0 of the layer.
        skeleton.Renderer.SortingOrder = order - 6;
        // Loops the idle clip from the start. The name must be one that the skeleton chosen by
        // data defines.
        skeleton.AnimationState.SetAnimation(0, idle, true);
    }

    /// <summary>
    /// The idle clip has no keys and holds the rest pose. "open" leaves the jaw 40 down, which is
    /// where "close" begins, so they belong in that order.
    /// </summary>
    static SkeletonBuilder DragonFaceData() => new SkeletonBuilder(DragonFace)
        .Bone("root").Bone("jaw", "root", y: -10f).Bone("snout", "root", y: 20f)
        .Slot("snout", "snout", "snout").Slot("jaw", "jaw", "jaw")
        .Shape("snout", new Sprite("snout", 150f, 80f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 25f, Fill = Stone, Outline = Outline, OutlineWidth = 3f, Label = "DRAGON", LabelSize = 18f })
        .Shape("jaw", EnemyFigures.Centered(new Sprite("jaw", 130f, 40f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, Fill = Stone, Outline = Outline, OutlineWidth = 3f }, 0f, -30f))
        .Animation("tolvadragon idle", 1f)
        .Animation("tolvadragon open", 0.5f, a => a.Translate("jaw", (0f, 0f, 0f), (0.5f, 0f, -40f)))
        .Animation("tolvadragon close", 0.5f, a => a.Translate("jaw", (0f, 0f, -40f), (0.5f, 0f, 0f)));

    /// <summary>
    /// Both clips move the root bone and start and end at 0, so the globe can go from its 8-unit
    /// bob to the 30-unit jump of "trigger hit" and back.
    /// </summary>
    static SkeletonBuilder DragonGlobeData() => new SkeletonBuilder(DragonGlobe)
        .Bone("root")
        .Slot("globe", "root", "globe")
        .Shape("globe", new Sprite("globe", 70f, 70f) { Shape = SpriteShape.Ellipse, Fill = new Color(0.5f, 0.9f, 1f, 0.9f), Outline = Outline, OutlineWidth = 3f })
        .Animation("globe idle", 1.2f, a => a.Translate("root", (0f, 0f, 0f), (0.6f, 0f, 8f), (1.2f, 0f, 0f)))
        .Animation("trigger hit", 0.6f, a => a.Translate("root", (0f, 0f, 0f), (0.2f, 0f, 30f), (0.6f, 0f, 0f)));

    /// <summary>
    /// The glow's clips meet at a height of 10: "on" rises to it, the loop and "fire" start and end
    /// there, and "off" sinks from it to 0. Change that height in all four. The slot's alpha of 0.3
    /// keeps the gold faint.
    /// </summary>
    static SkeletonBuilder DragonGroundData() => new SkeletonBuilder(DragonGround)
        .Bone("root").Bone("glow", "root", y: 20f)
        .Slot("base", "root", "base").Slot("glow", "glow", "glow", new Color(1f, 1f, 1f, 0.3f))
        .Shape("base", EnemyFigures.Centered(new Sprite("base", 260f, 60f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = Stone, Outline = Outline, OutlineWidth = 3f }, 0f, 30f))
        .Shape("glow", new Sprite("glow", 200f, 20f) { Shape = SpriteShape.Ellipse, Fill = Gold })
        .Animation("tolvadragon ground idle", 1f)
        .Animation("tolvadragon ground trigger on", 0.5f, a => a.Translate("glow", (0f, 0f, 0f), (0.5f, 0f, 10f)))
        .Animation("tolvadragon ground trigger on loop", 0.6f, a => a.Translate("glow", (0f, 0f, 10f), (0.3f, 0f, 16f), (0.6f, 0f, 10f)))
        .Animation("tolvadragon ground trigger fire", 0.4f, a => a.Translate("glow", (0f, 0f, 10f), (0.2f, 0f, 40f), (0.4f, 0f, 10f)))
        .Animation("tolvadragon ground trigger off", 0.5f, a => a.Translate("glow", (0f, 0f, 10f), (0.5f, 0f, 0f)));
}

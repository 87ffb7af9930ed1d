/*
 * Registers builders for the train's lights, bridges and lift under string names, then assembles
 * the scene from them. Build needs a GameObject named "BackgroundManager" in the scene; it hangs
 * everything below that root, passing the registered names to Skeleton, and finally gives the
 * manager its skyline plane. The table methods, Register and Build share nothing but those names,
 * the colour arrays and ColourOf, so a name changed in one place has to change wherever it is
 * used. Positions derive from the layout's camera anchors, with heights in the play area measured
 * from GroundY.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 5, the disco train at night: a long train of purple cars under a starless violet sky with a
/// far neon city, a comet crossing above, and on the cars the lights that change on every beat (standing
/// neons, neon sets of five arms, long neons, straight and moving laser lights, disco pods in 5.1, slide
/// neons in 5.2). The four train bridges between the cars open as the hero crosses them. The light
/// skeletons keep their colours as attachments of one slot, so the background manager changes a colour
/// by swapping the attachment.
/// </summary>
public static class World5Scenery
{
    /// <summary>
    /// Each constant is both the registry key and the name given to its SkeletonBuilder, and Build
    /// passes the same constant on, so the three stay in step as long as no literal is used
    /// instead.
    /// </summary>
    public const string StandingNeon = "StandingNeon", NeonSet = "NeonSet", DiscoPod = "DiscoPod", LongNeon = "LongNeon",
        LaserLight = "LaserLight", SlideNeon = "SlideNeon", TrainBridge = "TrainBridge", TrainLift = "TrainLift";

    /// <summary>
    /// Order matters: the first entry is the colour a light starts with, and the skyline cycles
    /// through the array by index. The strings also end up in attachment names such as "Long_Pink",
    /// so renaming one renames attachments.
    /// </summary>
    public static readonly string[] NeonColours = ["Pink", "Blue", "Green", "Yellow", "Orange"];
    static readonly string[] SetColours = ["Red", "Green", "Blue", "Yellow"];

    static readonly Color Sky = new(0.14f, 0.06f, 0.24f);
    static readonly Color Car = new(0.32f, 0.16f, 0.45f);
    static readonly Color CarRoof = new(0.55f, 0.35f, 0.7f);
    static readonly Color Wheel = new(0.12f, 0.1f, 0.14f);
    static readonly Color City = new(0.2f, 0.1f, 0.32f);
    static readonly Color Steel = new(0.6f, 0.6f, 0.68f);
    static readonly Color Outline = new(0.06f, 0.03f, 0.1f);

    /// <summary>
    /// Matching is case-sensitive, and a name not listed gives white instead of an exception, so a
    /// misspelled colour shows up as a white light.
    /// </summary>
    public static Color ColourOf(string name) => name switch
    {
        "Pink" => new Color(1f, 0.35f, 0.8f),
        "Blue" => new Color(0.3f, 0.6f, 1f),
        "Green" => new Color(0.3f, 1f, 0.45f),
        "Yellow" => new Color(1f, 0.92f, 0.25f),
        "Orange" => new Color(1f, 0.6f, 0.2f),
        "Red" => new Color(1f, 0.25f, 0.25f),
        "Purple" => new Color(0.7f, 0.35f, 1f),
        _ => Color.White,
    };

    /// <summary>
    /// Each entry hands over a delegate that makes a fresh builder and builds it. The key has to
    /// equal the name Build passes to Skeleton for that kind of object.
    /// </summary>
    public static void Register()
    {
        SkeletonDataAsset.Register(StandingNeon, () => StandingNeonTable().Build());
        SkeletonDataAsset.Register(NeonSet, () => NeonSetTable().Build());
        // Six attachments, "Pod_Pink" to "Pod_Purple", in the slot "Pod Color"; the spread makes a
        // new array, so Purple is not added to NeonColours itself.
        SkeletonDataAsset.Register(DiscoPod, () => Light(DiscoPod, "Pod Color", "Pod", [.. NeonColours, "Purple"], 70f, 40f, SpriteShape.Ellipse).Build());
        // The keys are time, x and y offsets from the rest pose, so the tube keeps its shift of
        // half its width while it bobs 3 units up and back. Ending where it began lets the cycle
        // repeat without a jump.
        SkeletonDataAsset.Register(LongNeon, () => Light(LongNeon, "neon_long", "Long", NeonColours, 360f, 14f, SpriteShape.RoundedRectangle)
            .Animation("long neon working", 0.5f, a => a.Translate("light", (0f, 0f, 0f), (0.25f, 0f, 3f), (0.5f, 0f, 0f))).Build());
        SkeletonDataAsset.Register(LaserLight, () => LaserTable().Build());
        SkeletonDataAsset.Register(SlideNeon, () => SlideNeonTable().Build());
        SkeletonDataAsset.Register(TrainBridge, () => BridgeTable().Build());
        // The mast's length and the platform's travel both use Level_5_1.LiftRise, so a changed
        // rise keeps them matched: the raised platform's top stops 60 units below the mast's tip.
        SkeletonDataAsset.Register(TrainLift, () => LiftTable().Build());
    }

    // ---- skeleton tables ------------------------------------------------------------------

    /// <summary>A light whose colours are the attachments of one slot, named prefix + "_" + colour.</summary>
    static SkeletonBuilder Light(string name, string slot, string prefix, string[] colours, float w, float h, SpriteShape shape)
    {
        // The array must not be empty, since names[0] becomes the attachment shown at the start.
        // The skin lists the same names, and the loop below gives each its shape.
        var names = colours.Select(c => prefix + "_" + c).ToArray();
        // The sprite grows rightwards from its left-edge pivot, so shifting the bone by half the
        // width centres the light on the root: a pod 70 wide runs from -35 to 35.
        var b = new SkeletonBuilder(name).Bone("root").Bone("light", "root", x: -w / 2f)
            .Slot(slot, "light", names[0])
            .Skin("default", s => s.Add(slot, names));
        for (int i = 0; i < colours.Length; i++)
            b.Shape(names[i], new Sprite(names[i], w, h) { Shape = shape, CornerRadius = h * 0.45f, Fill = ColourOf(colours[i]), Pivot = new Vector2(0f, 0.5f), Outline = Outline, OutlineWidth = 2f });
        return b;
    }

    static SkeletonBuilder StandingNeonTable()
    {
        // Both bones are turned by 90 degrees, so sprites laid along the bone's x axis stand
        // upright. The 130-unit tube starts at height 40 and ends at 170, 10 above the 160-unit
        // pole.
        var b = new SkeletonBuilder(StandingNeon).Bone("root").Bone("pole", "root", rotation: 90f, length: 160f).Bone("tube", "root", y: 40f, rotation: 90f);
        var names = NeonColours.Select(c => "Standing_Neon_" + c).ToArray();
        b.Slot("pole", "pole", "pole").Slot("Standing_Neon", "tube", names[0]).Skin("default", s => s.Add("Standing_Neon", names));
        b.Shape("pole", new Sprite("pole", 160f, 8f) { Shape = SpriteShape.Rectangle, Fill = Steel, Pivot = new Vector2(0f, 0.5f) });
        for (int i = 0; i < names.Length; i++)
            b.Shape(names[i], new Sprite(names[i], 130f, 22f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = ColourOf(NeonColours[i]), Pivot = new Vector2(0f, 0.5f), Outline = Outline, OutlineWidth = 2f });
        // The angles are added to the bone's rest rotation of 90 degrees, so the tube sways
        // between 94 and 86 around its lower end while the pole stands still.
        b.Animation("standing neon working", 0.5f, a => a.Rotate("tube", (0f, 0f), (0.12f, 4f), (0.37f, -4f), (0.5f, 0f)));
        return b;
    }

    static SkeletonBuilder NeonSetTable()
    {
        var b = new SkeletonBuilder(NeonSet).Bone("root");
        for (int arm = 1; arm <= 5; arm++)
        {
            string slot = "Neon_Set_Arm_" + arm;
            // The arms fan out from one point at 54, 78, 102, 126 and 150 degrees.
            b.Bone("arm" + arm, "root", rotation: 30f + arm * 24f);
            // Attachment names carry the slot name, for example "Neon_Set_Arm_2_Blue", so the five
            // arms can hold different colours at once. The skin below rebuilds these strings by
            // the same pattern, and the two must agree.
            var names = SetColours.Select(c => slot + "_" + c).ToArray();
            // Neighbouring arms start in neighbouring colours.
            b.Slot(slot, "arm" + arm, names[arm % 4]);
            for (int i = 0; i < names.Length; i++)
                b.Shape(names[i], new Sprite(names[i], 120f, 12f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 5f, Fill = ColourOf(SetColours[i]), Pivot = new Vector2(0f, 0.5f) });
        }
        // The skin is filled once, after the loop, with four attachments for each of the five arm
        // slots.
        b.Skin("default", s =>
        {
            for (int arm = 1; arm <= 5; arm++) s.Add("Neon_Set_Arm_" + arm, SetColours.Select(c => "Neon_Set_Arm_" + arm + "_" + c).ToArray());
        });
        // Turning the root carries the five arms along, so the fan swings by 3 degrees as one
        // piece.
        b.Animation("neon set active", 0.5f, a => a.Rotate("root", (0f, 0f), (0.25f, 3f), (0.5f, 0f)));
        return b;
    }

    static SkeletonBuilder LaserTable()
    {
        string[] colours = ["Red", "Green", "Blue", "Purple", "Yellow"];
        // The beam turns about its near end, because the sprite's pivot is its left edge. Rest is
        // 70 degrees, and the animations below add to that.
        var b = new SkeletonBuilder(LaserLight).Bone("root").Bone("beam", "root", rotation: 70f);
        var names = colours.Select(c => "Light_" + c).ToArray();
        b.Slot("Light_Color", "beam", names[0]).Skin("default", s => s.Add("Light_Color", names));
        for (int i = 0; i < names.Length; i++)
        {
            // Only the red, green and blue parts are taken over; the alpha of 0.55 lets the scene
            // behind show through the beam.
            var c = ColourOf(colours[i]);
            b.Shape(names[i], new Sprite(names[i], 520f, 10f) { Shape = SpriteShape.Rectangle, Fill = new Color(c.R, c.G, c.B, 0.55f), Pivot = new Vector2(0f, 0.5f) });
        }
        b.Animation("straight", 2f, a => a.Rotate("beam", (0f, 0f), (1f, 10f), (2f, 0f)));
        // The beam sweeps from 70 up to 105, down to 35 and back to 70 degrees. The key times fit
        // the angles: 35 degrees in 0.75 s and 70 in 1.5 s are the same average speed.
        b.Animation("moving", 3f, a => a.Rotate("beam", (0f, 0f), (0.75f, 35f), (2.25f, -35f), (3f, 0f)));
        return b;
    }

    static SkeletonBuilder SlideNeonTable()
    {
        string[] colours = ["Green", "Blue", "Yellow", "Red"];
        var names = colours.Select(c => "Short_Light_" + c).ToArray();
        // The offset of -30 is half the sprite's 60-unit width, which centres the light on its
        // root as Light does. Green, the first name, is shown at the start.
        var b = new SkeletonBuilder(SlideNeon).Bone("root").Bone("light", "root", x: -30f)
            .Slot("Short_Light", "light", names[0]).Skin("default", s => s.Add("Short_Light", names));
        for (int i = 0; i < names.Length; i++)
            b.Shape(names[i], new Sprite(names[i], 60f, 20f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = ColourOf(colours[i]), Pivot = new Vector2(0f, 0.5f), Outline = Outline, OutlineWidth = 2f });
        b.Animation("short neon working", 0.5f, a => a.Translate("light", (0f, 0f, 0f), (0.25f, 0f, 4f), (0.5f, 0f, 0f)));
        return b;
    }

    /// <summary>A bridge between two cars: two plates that swing down and apart when it opens behind the hero.</summary>
    static SkeletonBuilder BridgeTable() => new SkeletonBuilder(TrainBridge)
        .Bone("root")
        .Bone("left", "root", x: -110f)
        .Bone("right", "root", x: 110f, rotation: 180f)
        .Slot("left", "left", "plate left")
        .Slot("right", "right", "plate right")
        .Shape("plate left", new Sprite("plate left", 110f, 18f) { Shape = SpriteShape.Rectangle, Fill = Steel, Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0f, 1f), Label = "BRIDGE", LabelSize = 11f })
        .Shape("plate right", new Sprite("plate right", 110f, 18f) { Shape = SpriteShape.Rectangle, Fill = Steel, Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0f, 0f) })
        .Animation("idle", 1f)
        .Animation("open", 1.2f, a => a.Rotate("left", (0f, 0f), (1.2f, -80f)).Rotate("right", (0f, 0f), (1.2f, 80f)));

    /// <summary>The lift of 5.1: a platform on a mast; "lift moving" raises it by <see cref="Level_5_1.LiftRise"/>.</summary>
    static SkeletonBuilder LiftTable() => new SkeletonBuilder(TrainLift)
        .Bone("root")
        .Bone("mast", "root", x: -90f, rotation: 90f, length: 60f)
        .Bone("platform", "root")
        .Slot("mast", "mast", "mast")
        .Slot("platform", "platform", "platform")
        .Shape("mast", new Sprite("mast", 60f + Level_5_1.LiftRise, 16f) { Shape = SpriteShape.Rectangle, Fill = Steel, Pivot = new Vector2(0f, 0.5f) })
        .Shape("platform", new Sprite("platform", 220f, 24f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = new Color(0.95f, 0.75f, 0.2f), Outline = Outline, OutlineWidth = 3f, Pivot = new Vector2(0.5f, 1f), Label = "LIFT", LabelColor = Color.Black, LabelSize = 14f })
        .Animation("idle", 1f)
        .Animation("lift moving", 4f, a => a.Translate("platform", (0f, 0f, 0f), (0.5f, 0f, 0f), (3.5f, 0f, Level_5_1.LiftRise), (4f, 0f, Level_5_1.LiftRise)));

    // ---- the scene ------------------------------------------------------------------------

    public static BackgroundManager5 Build(LevelLayout layout)
    {
        // The root has to exist before this runs; the null-forgiving mark only silences the
        // compiler and creates nothing.
        var root = GameObject.Find("BackgroundManager")!;
        var manager = root.AddComponent<BackgroundManager5>();
        WorldBackgrounds.EnemyTemplatesForSpawner();
        var (middle, width) = WorldBackgrounds.Span(layout);

        // Order -100 is the lowest used here, which keeps the sky behind the towers at -96 and the
        // comet at -95.
        World1Stages.Shape(root, "High sky", new Vector3(middle, 300f, 0f), Sprite.Rect("High sky", width + 4000f, 2000f, Sky), -100);
        var level = new GameObject("Level", root.Transform);

        // The comet and the box its height is drawn from, high in the sky.
        var comet = World1Stages.Shape(level, "Comet", new Vector3(layout.CameraAnchor(1).X + 900f, 330f, 0f),
            new Sprite("Comet", 120f, 26f) { Shape = SpriteShape.Polygon, Points = [new(0f, 0.5f), new(0.3f, 1f), new(1f, 0.6f), new(1f, 0.4f), new(0.3f, 0f)], Fill = new Color(1f, 0.95f, 0.7f), Label = "COMET", LabelColor = Color.Black, LabelSize = 10f }, -95);
        comet.Name = "Comet";
        WorldBackgrounds.Box(level.Transform, "CometPositionY", new Vector3(middle, 380f, 0f), 100f, 160f);

        WorldBackgrounds.Ground(level, layout, Car, CarRoof);
        Cars(level, layout);

        var standing = new GameObject("StandingNeons", level.Transform);
        var sets = new GameObject("NeonSets", level.Transform);
        var longs = new GameObject("LongNeons", level.Transform);
        var straight = new GameObject("LaserStraightLights", level.Transform);
        var moving = new GameObject("LaserMovingLights", level.Transform);
        for (int stage = 1; stage <= layout.Stages; stage++)
        {
            float x = layout.CameraAnchor(stage).X;
            // Two neons per stage, numbered without gaps: stage 1 gives 1 and 2, stage 3 gives 5
            // and 6.
            Skeleton(standing, "StandingNeon" + (stage * 2 - 1), StandingNeon, new Vector3(x - 560f, LevelLayout.GroundY, 0f), -30);
            Skeleton(standing, "StandingNeon" + stage * 2, StandingNeon, new Vector3(x + 560f, LevelLayout.GroundY, 0f), -30);
            Skeleton(sets, "NeonSet" + stage, NeonSet, new Vector3(x + 250f, 230f, 0f), -60, "neon set active");
            Skeleton(longs, "LongNeon" + stage, LongNeon, new Vector3(x - 200f, LevelLayout.GroundY - 60f, 0f), 3, "long neon working", "Ground");
            // Straight and moving lasers share one skeleton and differ only in the animation named
            // here, one on each side of the anchor.
            Skeleton(straight, "LaserStraight" + stage, LaserLight, new Vector3(x - 650f, LevelLayout.GroundY + 150f, 0f), -70, "straight");
            Skeleton(moving, "LaserMoving" + stage, LaserLight, new Vector3(x + 650f, LevelLayout.GroundY + 150f, 0f), -70, "moving");
        }
        if (layout.LevelId == "5.1")
        {
            // Three pods per stage, at -150, 0 and 150 from its camera anchor.
            var pods = new GameObject("DiscoPods", level.Transform);
            for (int stage = 1; stage <= layout.Stages; stage++)
                for (int i = 0; i < 3; i++)
                    Skeleton(pods, $"DiscoPod{stage}_{i}", DiscoPod, new Vector3(layout.CameraAnchor(stage).X - 150f + i * 150f, 310f, 0f), -62);
        }
        else
        {
            // Any level other than 5.1 takes this branch. The twelve lights form a single row
            // around the first stage's anchor, from -600 to 610, and are not repeated for later
            // stages.
            var slides = new GameObject("SlideNeons", level.Transform);
            for (int i = 0; i < 12; i++)
                Skeleton(slides, "SlideNeon" + (i + 1), SlideNeon, new Vector3(layout.CameraAnchor(1).X - 600f + i * 110f, LevelLayout.GroundY - 110f, 0f), 4, null, "Ground");
        }

        // Four bridges are made whatever the number of stages. BridgeX clamps the stage, so in a
        // layout of three stages bridge 4 would lie exactly on bridge 3.
        var bridges = new GameObject("TrainBridges", root.Transform);
        for (int i = 1; i <= 4; i++)
            Skeleton(bridges, "TrainBridge" + i, TrainBridge, new Vector3(BridgeX(layout, i), LevelLayout.GroundY, 0f), 2, "idle", "Ground");

        manager.parallaxPlanes = [CitySkyline(layout)];
        return manager;
    }

    /// <summary>Where train bridge <paramref name="i"/> lies: between the cars of stage i and the next.</summary>
    public static float BridgeX(LevelLayout layout, int i) =>
        layout.CameraAnchor(Math.Min(i, layout.Stages)).X + LevelLayout.StageSpacing / 2f;

    /// <summary>One car per stage, with a gap at each bridge, wheels below and a stripe of windows.</summary>
    static void Cars(GameObject level, LevelLayout layout)
    {
        var cars = new GameObject("Cars", level.Transform);
        for (int stage = 1; stage <= layout.Stages; stage++)
        {
            float x = layout.CameraAnchor(stage).X;
            // A car is 240 units shorter than the stage spacing, so with anchors one spacing apart
            // a 240-unit gap remains, enough for the bridge's two 110-unit plates.
            World1Stages.Shape(cars, "Car" + stage, new Vector3(x, LevelLayout.GroundY - 150f, 0f),
                new Sprite("Car", LevelLayout.StageSpacing - 240f, 280f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 20f, Fill = Car, Outline = Outline, OutlineWidth = 4f }, 1, "Ground");
            for (int w = 0; w < 6; w++)
                World1Stages.Shape(cars, $"Window{stage}_{w}", new Vector3(x - 700f + w * 280f, LevelLayout.GroundY - 100f, 0f),
                    Sprite.Rect("Window", 150f, 60f, new Color(1f, 0.85f, 0.4f, 0.8f)), 2, "Ground");
            // The wheel step of 466 spreads four wheels from -700 to 698, nearly the same stretch
            // as the six windows, which run from -700 to 700.
            for (int w = 0; w < 4; w++)
                World1Stages.Shape(cars, $"Wheel{stage}_{w}", new Vector3(x - 700f + w * 466f, LevelLayout.GroundY - 300f, 0f),
                    Sprite.Ellipse("Wheel", 90f, 90f, Wheel), 3, "Ground");
        }
    }

    static ParallaxPlane CitySkyline(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        // Reuses a "Planes" child if the root already has one, so planes gather under a single
        // parent.
        var planes = root.Transform.FindChild("Planes")?.GameObject ?? new GameObject("Planes", root.Transform);
        var plane = new GameObject("NeonCity", planes.Transform);
        // The plane follows 0.6 of the camera's movement, so the view passes over only the
        // remaining 0.4 of the distance; 1600 is added as margin. Change this factor together with
        // the 0.6 in the return value.
        float reach = (layout.Stages - 1) * LevelLayout.StageSpacing * 0.4f + 1600f;
        int i = 0;
        for (float x = -1600f; x <= reach; x += 170f, i++)
        {
            // The remainder runs 0, 3, 1, 4, 2, giving heights 160, 310, 210, 360 and 260 before
            // repeating. The lamp colours repeat every five towers too, so a given height keeps
            // one colour: 360 is Yellow.
            float h = 160f + (i * 53 % 5) * 50f;
            // Half the height is added because the tower is placed by its centre, which keeps the
            // bases level at GroundY + 40.
            World1Stages.Shape(plane, "Tower" + i, new Vector3(x, LevelLayout.GroundY + 40f + h / 2f, 0f), Sprite.Rect("Tower", 130f, h, City), -96);
            World1Stages.Shape(plane, "TowerLight" + i, new Vector3(x, LevelLayout.GroundY + 40f + h - 12f, 0f),
                Sprite.Rect("TowerLight", 100f, 6f, ColourOf(NeonColours[i % NeonColours.Length])), -95);
        }
        return new ParallaxPlane(plane, 0.6f, 0.2f);
    }

    internal static SkeletonAnimation Skeleton(GameObject parent, string name, string data, Vector3 at, int order, string? animation = null, string layer = "Background")
    {
        // The point is set as a world position, so the parent's own place does not shift the
        // object. A null animation is passed on as it is.
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = at;
        return WorldBackgrounds.Skeleton(go, data, layer, order, animation);
    }
}

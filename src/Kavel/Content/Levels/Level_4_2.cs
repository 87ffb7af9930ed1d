using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 4.2, the golem's tower on the volcano: stages 1 and 2 on the ash plain at its foot, then three
/// floors of the tower, each reached in a glass travel tube that rises through the floor above. A force
/// field seals the way back on floors 3 and 4 while they are played; floor 4 is fought facing left.
/// A laser turret hangs from floor 3's ceiling. The golem's hall on the top floor holds the golem with
/// its three teleport pads. The tubes, fields and particle colliders sit under the "BackgroundManager"
/// root, where the level script finds them; the turret and the golem are scene roots.
/// </summary>
public static class Level_4_2
{
    // Floor heights of the stages (the hero's feet) and the camera's size on each, as the level script's rides leave them.
    const float F1 = LevelLayout.GroundY, F3 = F1 + FloorRise, F4 = F3 + FloorRise, F5 = F4 + FloorRise;
    const float Size2 = 1.38f, Size5 = 1.277f;

    /// <summary>The anchors of the six stages: the plain, the plain's far end, floors 3 to 5 (5 and 6 the golem's two phases).</summary>
    public static readonly StagePlace[] Places =
    [
        new(new Vector3(0f, 0f, -10f), new Vector3(-430f, F1, 0f)),
        new(new Vector3(2000f, F1 + 260f * Size2, -10f), new Vector3(2000f - 430f * Size2, F1, 0f)),
        new(new Vector3(1887f, F3 + 260f, -10f), new Vector3(1457f, F3, 0f)),
        new(new Vector3(807f, F4 + 260f, -10f), new Vector3(1237f, F4, 0f)),
        new(new Vector3(1567f, F5 + 260f * Size5, -10f), new Vector3(1567f, F5, 0f)),
        new(new Vector3(1567f, F5 + 260f * Size5, -10f), new Vector3(1567f, F5, 0f)),
    ];

    /// <summary>The ride's way points under "PlayerPivotPoints", in world positions.</summary>
    public static readonly (string name, Vector3 at)[] Pivots =
    [
        ("Player_4.3", new(957f, F3, 0f)), ("Camera_4.3", new(1250f, F3 + 260f, -10f)),
        ("Player_4.4", new(577f, F3, 0f)), ("Camera_4.4", new(800f, F3 + 260f, -10f)),
        ("Player_4.4_b", new(1677f, F4, 0f)), ("Camera_4.4_b", new(1500f, F4 + 260f, -10f)),
        ("Player_4.5", new(2117f, F4, 0f)), ("Camera_4.5", new(2000f, F4 + 260f, -10f)),
    ];

    /// <summary>Where the tubes stand (their feet on the floor they leave) and where the force fields close the way.</summary>
    public static readonly Vector3 Tube1 = new(1407f, F1, 0f), Tube2 = new(577f, F3, 0f), Tube3 = new(2117f, F4, 0f);
    public static readonly Vector3 Field1 = new(807f, F3, 0f), Field2 = new(1827f, F4, 0f);
    public const float FloorRise = 800f, SlabThickness = 120f;

    public const string TubeSkeleton = "TowerTube", SmallTubeSkeleton = "TowerTubeSmall", FieldSkeleton = "TowerField";

    /// <summary>Where a folded tube or an open field rests: far under its floor, out of sight of the rooms below.</summary>
    const float Stowed = 5000f;

    static readonly Color SkyColour = new(0.55f, 0.3f, 0.25f);
    static readonly Color Lava = new(1f, 0.42f, 0.08f);
    static readonly Color Wall = new(0.22f, 0.2f, 0.24f);
    static readonly Color Slab = new(0.36f, 0.34f, 0.38f);
    static readonly Color SlabTop = new(0.55f, 0.5f, 0.45f);
    static readonly Color Glass = new(0.6f, 0.9f, 1f, 0.35f);
    static readonly Color Outline = new(0.08f, 0.07f, 0.08f);

    public static void Register()
    {
        SkeletonDataAsset.Register(TubeSkeleton, () => Tube(TubeSkeleton, FloorRise + 40f, "tube extend").Build());
        SkeletonDataAsset.Register(SmallTubeSkeleton, () => Tube(SmallTubeSkeleton, FloorRise + 40f, "small tube extend").Build());
        SkeletonDataAsset.Register(FieldSkeleton, () => Field().Build());

    }

    // A glass tube, stowed out of sight at rest, that rises from its floor through the floor above when it extends.
    static SkeletonBuilder Tube(string name, float height, string extend) => new SkeletonBuilder(name)
        .Bone("root")
        .Bone("tube", "root", y: -Stowed)
        .Slot("tube", "tube", "tube")
        .Slot("ring", "tube", "ring")
        .Shape("tube", new Sprite("tube", 150f, height) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 40f, Fill = Glass, Outline = new Color(0.7f, 0.95f, 1f), OutlineWidth = 5f, Pivot = new Vector2(0.5f, 0f), Label = "TUBE", LabelColor = Color.White, LabelSize = 18f })
        .Shape("ring", EnemyFigures.Centered(new Sprite("ring", 190f, 30f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = Slab, Outline = Outline, OutlineWidth = 3f }, 0f, height))
        .Animation(extend, 1f, a => a.Translate("tube", (0f, 0f, Stowed - height), (1f, 0f, Stowed)))
        .Animation("idle", 1f);

    // The floors' force field: a crackling barrier between two pylons, stowed while open, that rises 440 out of its floor to close.
    static SkeletonBuilder Field() => new SkeletonBuilder(FieldSkeleton)
        .Bone("root")
        .Bone("field", "root", y: -Stowed)
        .Slot("field", "field", "field")
        .Slot("pylons", "root", "pylons")
        .Shape("field", new Sprite("field", 60f, World4Scenery.FieldHeight) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 24f, Fill = new Color(0.3f, 0.95f, 1f, 0.55f), Outline = new Color(0.7f, 1f, 1f), OutlineWidth = 4f, Pivot = new Vector2(0.5f, 0f), Label = "FORCE FIELD", LabelColor = Color.White, LabelSize = 12f })
        .Shape("pylons", EnemyFigures.Centered(new Sprite("pylons", 90f, 36f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = Slab, Outline = Outline, OutlineWidth = 3f }, 0f, 14f))
        .Animation("start forcefield2", 0.6f, a => a.Translate("field", (0f, 0f, Stowed - World4Scenery.FieldHeight), (0.6f, 0f, Stowed)))
        .Animation("working forcefield2", 0.4f, a => a.Translate("field", (0f, 0f, Stowed), (0.1f, 3f, Stowed + 4f), (0.2f, -3f, Stowed), (0.4f, 0f, Stowed)))
        .Animation("stop forcefield2", 0.6f, a => a.Translate("field", (0f, 0f, Stowed), (0.6f, 0f, Stowed - World4Scenery.FieldHeight)))
        .Animation("idle", 1f);

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        root.AddComponent<LevelManager_4x2>();
        var level = root.Transform.FindChild("Level")?.GameObject ?? new GameObject("Level", root.Transform);
        // The world's sky reaches up the tower.
        if (root.Transform.FindChild("Sky") is { } sky)
        {
            sky.Position = new Vector3(sky.Position.X, 1100f, sky.Position.Z);
            sky.LocalScale = new Vector3(sky.LocalScale.X, 3.2f, 1f);
        }
        else World1Stages.Shape(root, "Sky", new Vector3(1000f, 1100f, 0f), Sprite.Rect("Sky", 7000f, 4200f, SkyColour), -100);
        Tower(level);

        var pivots = new GameObject("PlayerPivotPoints", root.Transform);
        foreach (var (name, at) in Pivots) new GameObject(name, pivots.Transform).Transform.Position = at;

        // The world's tubes and fields, where this tower's rides need them; the tubes tall enough for a floor.
        var manager = root.GetComponent<BackgroundManager4>() ?? root.AddComponent<BackgroundManager4>();
        manager.travelTube1 = Place(manager.travelTube1, level, "TravelTube1", Tube1, TubeSkeleton);
        manager.travelTube2 = Place(manager.travelTube2, level, "TravelTube2", Tube2, SmallTubeSkeleton);
        manager.travelTube3 = Place(manager.travelTube3, level, "TravelTube3", Tube3, SmallTubeSkeleton);
        manager.forceField2_1 = Place(manager.forceField2_1, level, "ForceField2_1", Field1, FieldSkeleton);
        manager.forceField2_2 = Place(manager.forceField2_2, level, "ForceField2_2", Field2, FieldSkeleton);

        // The upper floors' particle colliders wait until their floor is reached.
        for (int stage = 3; stage <= layout.Stages; stage++)
            root.Transform.Find("Floor/ParticleCollider" + stage)?.GameObject.SetActive(false);

        // The ceiling turret of floor 3 hangs from floor 4's slab and sweeps down onto the hero.
        var c3 = layout.CameraAnchor(3);
        LaserTurretTemplate.Build("LaserTurretCeiling_R", new Vector3(c3.X + 350f, F4 - SlabThickness, 0f), "4.2_3",
            beginRotation: 95f, startRotation: 80f, endRotation: 22f, rotationTime: 6f,
            delayFirst: 1.5f, delayNext: 12f, delayFirstRQ: 1f, delayNextRQ: 8f, rotationZ: 180f);

        var golem = EngineObject.Instantiate(Resources.Load<GameObject>(GolemTemplate.Path)!, layout.HeroAnchor(Golem.BossStage), Quaternion.Identity);
        golem.Name = "Golem";
        // Its pads, lasers and fists are built now, not when the fight first shows them.
        NewSpawnManager.BuildSkeletons(golem);
    }

    /// <summary>The scenery piece at its place in the tower, with the skeleton it plays; made when the world has none.</summary>
    static SkeletonAnimation Place(SkeletonAnimation? piece, GameObject level, string name, Vector3 at, string data)
    {
        if (piece is null) return WorldBackgrounds.Skeleton(Named(level, name, at), data, "Background", 40);
        piece.Transform.Position = at;
        if (piece.SkeletonDataAsset?.Name != data) piece.Use(data);
        return piece;
    }

    static GameObject Named(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = at;
        return go;
    }

    /// <summary>The tower: its back wall, the slabs of floors 3 to 5 (the spear lands on them) and the golem's hall on top.</summary>
    static void Tower(GameObject level)
    {
        World1Stages.Shape(level, "TowerWall", new Vector3(1200f, F5 - 400f, 0f), Sprite.Rect("TowerWall", 3800f, 2900f, Wall), -60);
        for (int i = 0; i < 6; i++)
            World1Stages.Shape(level, "Window" + i, new Vector3(-300f + i * 600f, F3 + 300f + (i % 2) * 700f, 0f),
                new Sprite("Window", 120f, 200f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 50f, Fill = Lava, Outline = Outline, OutlineWidth = 4f }, -58);
        SlabAt(level, "Floor3", 300f, 2900f, F3);
        SlabAt(level, "Floor4", -300f, 2500f, F4);
        SlabAt(level, "Floor5", 500f, 2700f, F5);
        World1Stages.Shape(level, "HallBanner", new Vector3(1567f, F5 + 840f, 0f),
            new Sprite("HallBanner", 560f, 60f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, Fill = new Color(0.3f, 0.1f, 0.08f), Outline = Lava, OutlineWidth = 4f, Label = "THE GOLEM'S HALL", LabelColor = Lava, LabelSize = 26f }, -50);
    }

    static void SlabAt(GameObject level, string name, float left, float right, float top)
    {
        float w = right - left, x = (left + right) * 0.5f;
        var slab = World1Stages.Shape(level, name, new Vector3(x, top - SlabThickness * 0.5f, 0f), Sprite.Rect(name, w, SlabThickness, Slab), 4, "Ground");
        slab.Tag = "Floor";
        slab.AddComponent<BoxCollider2D>().Size = new Vector2(w, SlabThickness);
        World1Stages.Shape(level, name + "Top", new Vector3(x, top - 8f, 0f), Sprite.Rect(name + "Top", w, 16f, SlabTop), 5, "Ground");
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 4, the volcano land: a smouldering red sky ("Sky", which the boss intro darkens), ash clouds
/// under "CloudsArea", two ranges of volcanoes with glowing craters, lava pools and basalt ground, and
/// the level pieces the world-4 scripts play: level 4.1's two force fields ("ForceField1_1" behind
/// stage 4, "ForceField1_2" ahead of it) and level 4.2's three travel tubes and two force fields. A
/// force field is a pair of pylons with a crackling cyan barrier between them that rises out of the
/// ground to close; its child "Collider" is on only while it is closed.
/// </summary>
public static class World4Scenery
{
    public const string ForceField1 = "ForceField1", ForceField2 = "ForceField2", TravelTube = "TravelTube";
    /// <summary>How far the barrier sinks into the ground when open, and its height when closed.</summary>
    public const float FieldDrop = 460f, FieldHeight = 440f;

    static readonly Color Sky = new(0.45f, 0.12f, 0.08f);
    static readonly Color Ash = new(0.32f, 0.28f, 0.28f, 0.85f);
    static readonly Color VolcanoFar = new(0.3f, 0.14f, 0.12f);
    static readonly Color Volcano = new(0.22f, 0.12f, 0.11f);
    static readonly Color Basalt = new(0.2f, 0.17f, 0.17f);
    static readonly Color BasaltTop = new(0.35f, 0.2f, 0.15f);
    static readonly Color Lava = new(1f, 0.45f, 0.08f);
    static readonly Color FieldGlow = new(0.3f, 0.95f, 1f, 0.55f);
    static readonly Color Pylon = new(0.4f, 0.42f, 0.5f);
    static readonly Color Outline = new(0.05f, 0.05f, 0.08f);

    public static void Register()
    {
        SkeletonDataAsset.Register(ForceField1, () => FieldSkeleton(ForceField1, "forcefield1").Build());
        SkeletonDataAsset.Register(ForceField2, () => FieldSkeleton(ForceField2, "forcefield2").Build());
        SkeletonDataAsset.Register(TravelTube, () => TubeSkeleton().Build());
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "forcefield start", "forcefield stop", "tube sucks");
    }

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        var manager = root.AddComponent<BackgroundManager4>();
        WorldBackgrounds.EnemyTemplatesForSpawner();
        var (middle, width) = WorldBackgrounds.Span(layout);

        World1Stages.Shape(root, "Sky", new Vector3(middle, 200f, 0f), Sprite.Rect("Sky", width, 1400f, Sky), -100);
        // The ash clouds travel with the camera as a plane of full share, so every stage has its sky.
        var clouds = new GameObject("CloudsArea", root.Transform);
        for (int i = 0; i < 7; i++)
        {
            float w = 260f + (i % 3) * 90f;
            World1Stages.Shape(clouds, "AshCloud" + i, new Vector3(-900f + i * 330f, 230f + (i * 53 % 3) * 45f, 0f),
                Sprite.Ellipse("ash cloud", w, w * 0.3f, Ash), -95 + i % 2);
        }

        var level = new GameObject("Level", root.Transform);
        WorldBackgrounds.Ground(level, layout, Basalt, BasaltTop);
        // A lava pool in the ground between every two stages, glowing.
        for (int stage = 1; stage < layout.Stages; stage++)
        {
            float x = layout.Floor(stage).X + LevelLayout.StageSpacing / 2f;
            World1Stages.Shape(level, "Lava" + stage, new Vector3(x, LevelLayout.GroundY - 6f, 0f),
                Sprite.Ellipse("lava", 360f, 26f, Lava), 2, "Ground");
        }

        switch (layout.LevelId)
        {
            case "4.1":
                manager.forceField1_1 = Field(level, "ForceField1_1", layout.Floor(4) + new Vector3(-760f, 0f, 0f), ForceField1);
                manager.forceField1_2 = Field(level, "ForceField1_2", layout.Floor(4) + new Vector3(790f, 0f, 0f), ForceField1);
                break;
            case "4.2":
                manager.travelTube1 = Tube(level, "TravelTube1", layout.Floor(2) + new Vector3(560f, 0f, 0f));
                manager.travelTube2 = Tube(level, "TravelTube2", layout.Floor(3) + new Vector3(560f, 0f, 0f));
                manager.travelTube3 = Tube(level, "TravelTube3", layout.Floor(4) + new Vector3(560f, 0f, 0f));
                manager.forceField2_1 = Field(level, "ForceField2_1", layout.Floor(3) + new Vector3(-760f, 0f, 0f), ForceField2);
                manager.forceField2_2 = Field(level, "ForceField2_2", layout.Floor(4) + new Vector3(-760f, 0f, 0f), ForceField2);
                break;
        }

        manager.parallaxPlanes =
        [
            new ParallaxPlane(clouds, 1f, 0f),
            Volcanoes(layout, "FarVolcanoes", VolcanoFar, 0.7f, 0.6f),
            Volcanoes(layout, "Volcanoes", Volcano, 0.45f, 1f),
        ];
    }

    /// <summary>A force field standing open (its barrier sunk, its "Collider" off) at <paramref name="feet"/>.</summary>
    public static SkeletonAnimation Field(GameObject parent, string name, Vector3 feet, string skeletonData)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = feet;
        var skeleton = WorldBackgrounds.Skeleton(go, skeletonData, "Background", 40);
        var collider = new GameObject("Collider", go.Transform) { Tag = "Floor" };
        collider.Transform.LocalPosition = new Vector3(0f, FieldHeight / 2f, 0f);
        collider.AddComponent<BoxCollider2D>().Size = new Vector2(40f, FieldHeight);
        collider.SetActive(false);
        return skeleton;
    }

    /// <summary>A folded travel tube at <paramref name="feet"/>.</summary>
    public static SkeletonAnimation Tube(GameObject parent, string name, Vector3 feet)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = feet;
        return WorldBackgrounds.Skeleton(go, TravelTube, "Background", 30);
    }

    /// <summary>A plane of volcano cones, some with a glowing crater.</summary>
    static ParallaxPlane Volcanoes(LevelLayout layout, string name, Color colour, float percentageX, float scale)
    {
        var root = GameObject.Find("BackgroundManager")!;
        var planes = root.Transform.FindChild("Planes")?.GameObject ?? new GameObject("Planes", root.Transform);
        var plane = new GameObject(name, planes.Transform);
        float reach = (layout.Stages - 1) * LevelLayout.StageSpacing * (1f - percentageX) + 1200f;
        int i = 0;
        for (float x = -1100f; x <= reach; x += 520f * scale, i++)
        {
            float h = (220f + (i * 37 % 3) * 70f) * scale;
            World1Stages.Shape(plane, $"{name} {i}", new Vector3(x, LevelLayout.GroundY + 30f, 0f),
                new Sprite(name, h * 2.2f, h)
                {
                    Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0.42f, 1f), new(0.58f, 1f), new(1f, 0f)], Fill = colour, Pivot = new Vector2(0.5f, 0f),
                }, scale < 1f ? -97 : -90);
            if (i % 2 == 0)
                World1Stages.Shape(plane, $"{name} crater {i}", new Vector3(x, LevelLayout.GroundY + 30f + h - 6f, 0f),
                    Sprite.Ellipse("crater", h * 0.36f, 16f * scale, Lava), scale < 1f ? -96 : -89);
        }
        return new ParallaxPlane(plane, percentageX, 0.2f);
    }

    // ---- skeletons ------------------------------------------------------------------------

    static SkeletonBuilder FieldSkeleton(string name, string suffix)
    {
        var b = new SkeletonBuilder(name)
            .Bone("root")
            // The barrier's rest pose is sunk into the ground: open.
            .Bone("field", "root", y: -FieldDrop)
            .Bone("pylon", "root");
        b.Slot("field", "field", "field")
            .Slot("pylon", "pylon", "pylon")
            .Slot("label", "pylon", "label");
        b.Shape("field", EnemyFigures.Centered(new Sprite("field", 44f, FieldHeight)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 18f, Fill = FieldGlow, Outline = new Color(0.7f, 1f, 1f), OutlineWidth = 4f,
            }, 0f, FieldHeight / 2f))
            .Shape("pylon", EnemyFigures.Centered(new Sprite("pylon", 70f, 40f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = Pylon, Outline = Outline, OutlineWidth = 3f,
            }, 0f, 14f))
            .Shape("label", EnemyFigures.Centered(new Sprite("label", 90f, 18f)
            {
                Shape = SpriteShape.Rectangle, Fill = new Color(0f, 0f, 0f, 0f), Label = "FORCE FIELD", LabelColor = new Color(0.7f, 1f, 1f), LabelSize = 11f,
            }, 0f, -16f));
        b.Animation("start " + suffix, 0.6f, a => a.Translate("field", (0f, 0f, 0f), (0.6f, 0f, FieldDrop)))
            .Animation("working " + suffix, 0.4f, a => a.Translate("field", (0f, 0f, FieldDrop), (0.1f, 3f, FieldDrop + 4f), (0.2f, -3f, FieldDrop), (0.4f, 0f, FieldDrop)))
            .Animation("stop " + suffix, 0.6f, a => a.Translate("field", (0f, 0f, FieldDrop), (0.6f, 0f, 0f)));
        return b;
    }

    static SkeletonBuilder TubeSkeleton() => new SkeletonBuilder(TravelTube)
        .Bone("root")
        .Bone("tube", "root", y: -300f)
        .Slot("tube", "tube", "tube")
        .Slot("base", "root", "base")
        .Shape("tube", EnemyFigures.Centered(new Sprite("tube", 110f, 620f)
        {
            Shape = SpriteShape.RoundedRectangle, CornerRadius = 40f, Fill = new Color(0.6f, 0.9f, 1f, 0.35f), Outline = Pylon, OutlineWidth = 6f,
            Label = "TUBE", LabelColor = Color.White, LabelSize = 16f,
        }, 0f, 310f))
        .Shape("base", EnemyFigures.Centered(new Sprite("base", 150f, 30f) { Shape = SpriteShape.Rectangle, Fill = Pylon, Outline = Outline, OutlineWidth = 3f }, 0f, 10f))
        .Animation("tube extend", 1.2f, a => a.Translate("tube", (0f, 0f, 0f), (1.2f, 0f, 300f)))
        .Animation("small tube extend", 0.8f, a => a.Translate("tube", (0f, 0f, 0f), (0.8f, 0f, 300f)));
}

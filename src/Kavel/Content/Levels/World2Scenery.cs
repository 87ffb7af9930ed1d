/*
 * Builds the ice world's backdrop under the "BackgroundManager" object, which must already be in
 * the scene. Build adds the BackgroundManager2 component first and then fills its fields as the
 * pieces are made, ending with the parallax planes. Berg, Lamp and Snow build repeated or longer
 * pieces for it. Sorting orders from -100 (sky) up to -40 (lamps) decide what covers what, so a
 * new piece needs an order that fits between its neighbours.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 2, the ice world: a frozen sea under a high sky (day in 2.1, night with stars and a moon in
/// 2.2), ice floes in three lanes, three icebergs, two swaying waves, an ice shelf to stand on, far
/// icy peaks, stratus bands, falling snow, harbour lamps and a serpent that leaps far out at sea.
/// </summary>
public static class World2Scenery
{
    static readonly Color DaySky = new(0.62f, 0.84f, 0.96f);
    static readonly Color NightSky = new(0.08f, 0.12f, 0.28f);
    static readonly Color Sea = new(0.16f, 0.42f, 0.62f);
    static readonly Color Wave = new(0.3f, 0.58f, 0.78f);
    static readonly Color BergIce = new(0.86f, 0.94f, 1f);
    static readonly Color Shelf = new(0.72f, 0.85f, 0.95f);
    static readonly Color ShelfTop = new(0.95f, 0.98f, 1f);
    static readonly Color Peaks = new(0.6f, 0.72f, 0.86f);

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        var manager = root.AddComponent<BackgroundManager2>();
        WorldBackgrounds.EnemyTemplatesForSpawner();
        // Any id other than "2.2" gets the day version.
        bool night = layout.LevelId == "2.2";
        // Sky, sea and waves cover the whole level through middle and width; most other scenery is
        // placed around the first stage's camera anchor.
        var (middle, width) = WorldBackgrounds.Span(layout);
        float cameraX = layout.CameraAnchor(1).X;

        // The intro of the boss blackens this one; it carries the sky's colour.
        World1Stages.Shape(root, "High sky", new Vector3(middle, 200f, 0f), Sprite.Rect("High sky", width, 1300f, night ? NightSky : DaySky), -100);
        World1Stages.Shape(root, "Sea", new Vector3(middle, LevelLayout.GroundY + 60f, 0f), Sprite.Rect("Sea", width, 260f, Sea), -70);
        // Both waves are 200 wider than the sea, which leaves 100 to spare at each end while they
        // sway.
        manager.seaWave1 = World1Stages.Shape(root, "SeaWave1", new Vector3(middle, LevelLayout.GroundY + 150f, 0f), Sprite.Rect("SeaWave1", width + 200f, 26f, Wave), -69);
        // Order -55 puts this wave in front of all three icebergs (-68, -66, -58), while SeaWave1
        // at -69 lies behind them.
        manager.seaWave2 = World1Stages.Shape(root, "SeaWave2", new Vector3(middle, LevelLayout.GroundY + 40f, 0f), Sprite.Rect("SeaWave2", width + 200f, 30f, Wave), -55);

        // Floes go into three lanes on the sea, the far lane highest and smallest.
        var lanes = new GameObject(BackgroundManager2.Lanes, root.Transform).Transform;
        WorldBackgrounds.Box(lanes, "LaneFar", new Vector3(cameraX, LevelLayout.GroundY + 165f, 0f), 2600f, 10f);
        WorldBackgrounds.Box(lanes, "LaneMiddle", new Vector3(cameraX, LevelLayout.GroundY + 120f, 0f), 2600f, 16f);
        WorldBackgrounds.Box(lanes, "LaneClose", new Vector3(cameraX, LevelLayout.GroundY + 70f, 0f), 2600f, 20f);
        manager.iceFloes = PropTemplates.Load<IceFloe>(PropTemplates.IceFloes);
        manager.iceFloeFarDensity = 14f;
        manager.iceFloeMiddleDensity = 10f;
        manager.iceFloeCloseDensity = 7f;

        // Each iceberg's foot lies within 5 units of its lane's height (170 to 165, 125 to 120, 70
        // to 70), so move a lane and its iceberg together.
        manager.farIceBerg = Berg("FarIceBerg", root, cameraX + 520f, LevelLayout.GroundY + 170f, 260f, 150f, -68);
        manager.middleIceBerg = Berg("MiddleIceBerg", root, cameraX - 200f, LevelLayout.GroundY + 125f, 360f, 200f, -66);
        manager.closeIceBerg = Berg("CloseIceBerg", root, cameraX + 900f, LevelLayout.GroundY + 70f, 520f, 300f, -58);

        manager.starPrefab = Resources.Load<GameObject>(PropTemplates.Star);
        // The star prefab and area are set up for day levels too; night only picks the sky colour,
        // moon or sun, and cloud opacity here.
        WorldBackgrounds.Box(root.Transform, "StarSpawnArea", new Vector3(cameraX, 260f, 0f), 2400f, 420f);
        if (night)
        {
            var moon = World1Stages.Shape(root, "Moon", new Vector3(cameraX + 400f, 200f, 10f), Sprite.Ellipse("Moon", 110f, 110f, new Color(0.95f, 0.95f, 0.85f)), -90);
            moon.AddComponent<Moon>();
        }
        else
        {
            var sun = World1Stages.Shape(root, "Sun", new Vector3(cameraX + 380f, 250f, 0f), Sprite.Ellipse("Sun", 120f, 120f, new Color(1f, 0.96f, 0.75f)), -90);
            sun.AddComponent<Sun>();
        }

        for (int i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 the bands stand at cameraX - 300, + 400 and + 1100, each 60 higher,
            // in front of the sun or moon at -90.
            var band = World1Stages.Shape(root, "Stratus" + i, new Vector3(cameraX - 300f + i * 700f, 120f + i * 60f, 0f),
                Sprite.Ellipse("Stratus", 900f, 34f, new Color(1f, 1f, 1f, night ? 0.18f : 0.5f)), -85 + i);
            // The start marker is a sibling of the band, not its child, so it stays put when the
            // band drifts.
            var start = new GameObject("StratusStart" + i, root.Transform);
            start.Transform.Position = band.Transform.Position;
            var stratus = band.AddComponent<StratusMovement>();
            stratus.movementSpeed = 4f + i * 2f;
            stratus.startPosition = start.Transform;
        }

        var serpent = new GameObject("Serpent", root.Transform);
        serpent.Transform.LocalPosition = new Vector3(cameraX + 250f, Serpent.HighY, 0f);
        // Order -67 lets the serpent pass in front of the far iceberg but behind the middle one.
        WorldBackgrounds.Skeleton(serpent, PropTemplates.BackgroundSerpent, "Background", -67);
        serpent.AddComponent<Serpent>();

        Snow(root, cameraX);
        var ground = new GameObject("Level", root.Transform);
        WorldBackgrounds.Ground(ground, layout, Shelf, ShelfTop);
        // Stages count from 1. A hero anchor at x = 1000 gives lamps at 840 and 1260; the names
        // repeat at each stage, so a name alone does not identify one lamp.
        for (int stage = 1; stage <= layout.Stages; stage++)
        {
            float x = layout.HeroAnchor(stage).X;
            Lamp(ground, "BigLamp", x - 160f);
            Lamp(ground, "SmallLamp", x + 260f);
        }

        manager.parallaxPlanes = [World1Stages.FarRange(layout, "IcyPeaks", Peaks, 0.6f)];
    }

    static GameObject Berg(string name, GameObject root, float x, float y, float w, float h, int order)
    {
        // Points are fractions of width and height, and the pivot is the middle of the foot, so y
        // is where the ice meets the sea.
        var berg = new Sprite(name, w, h) { Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0.3f, 0.8f), new(0.5f, 1f), new(0.75f, 0.6f), new(1f, 0f)], Fill = BergIce, Pivot = new Vector2(0.5f, 0f) };
        return World1Stages.Shape(root, name, new Vector3(x, y, 0f), berg, order);
    }

    static void Lamp(GameObject parent, string name, float x)
    {
        var lamp = new GameObject(name, parent.Transform);
        lamp.Transform.Position = new Vector3(x, LevelLayout.GroundY + 30f, 0f);
        WorldBackgrounds.Skeleton(lamp, PropTemplates.Lamp, "Background", -40);
        lamp.AddComponent<LampGlow>();
    }

    static void Snow(GameObject root, float cameraX)
    {
        var snow = new GameObject("Snow", root.Transform);
        // At 40 to 80 units a second for 7 to 9 seconds, flakes fall 280 to 720 units from here
        // before they vanish; a higher start needs a longer life.
        snow.Transform.Position = new Vector3(cameraX, 420f, 0f);
        // Box emitters shoot along local up; turned over, the flakes fall.
        snow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        var p = snow.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.Duration = 1f;
        p.Shape = ParticleShape.Box;
        p.ShapeBoxSize = new Vector3(1600f, 10f, 0f);
        p.StartLifetime = new FloatRange(7f, 9f);
        p.StartSpeed = new FloatRange(40f, 80f);
        p.StartSize = new FloatRange(3f, 7f);
        p.StartColor = new Color(1f, 1f, 1f, 0.9f);
        // With lifetimes averaging 8 seconds, this rate keeps about 240 flakes in the air.
        p.EmissionRate = 30f;
        p.Renderer.SortingLayerName = "Foreground";
        p.Renderer.DotShape = SpriteShape.Ellipse;
        snow.AddComponent<SnowParticleMovement>().movementTime = 6f;
    }
}

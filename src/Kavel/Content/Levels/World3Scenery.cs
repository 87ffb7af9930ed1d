using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 3, the desert: a hot high sky, two suns on the camera that stand further along their path at
/// each stage, sandy clouds, dunes and five pyramids whose tips pulse with light (the fourth and fifth
/// wake in level 3.1's script), a tiled brick wall, and the level pieces the world-3 scripts play: the
/// light bridge, statue and trigger of 3.1, the lifts and teleporter of 3.2.
/// </summary>
public static class World3Scenery
{
    static readonly Color HotSky = new(0.98f, 0.82f, 0.55f);
    static readonly Color Dune = new(0.9f, 0.72f, 0.42f);
    static readonly Color DuneFar = new(0.95f, 0.8f, 0.55f);
    static readonly Color Sand = new(0.86f, 0.66f, 0.38f);
    static readonly Color SandTop = new(0.96f, 0.82f, 0.55f);
    static readonly Color Pyramid = new(0.82f, 0.62f, 0.34f);
    static readonly Color Brick = new(0.72f, 0.5f, 0.3f);

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        var camera = GameObject.Find("Main Camera")!;
        CameraPieces(camera);
        var manager = root.AddComponent<BackgroundManager3>();
        WorldBackgrounds.EnemyTemplatesForSpawner();
        // The sky reaches past the last anchor: 3.2's eye stands further right than the stages' spacing puts it.
        float right = Enumerable.Range(1, layout.AnchorCount).Max(s => layout.CameraAnchor(s).X) + 1600f;
        float width = right + 1600f, middle = (right - 1600f) / 2f;

        World1Stages.Shape(root, "High sky", new Vector3(middle, -300f, 0f), Sprite.Rect("High sky", width, 3200f, HotSky), -100);
        manager.clouds = PropTemplates.Load<Cloud>(PropTemplates.World3Clouds);
        // The clouds' area travels with the camera as a plane of full share, so they drift over every stage.
        var cloudsArea = new GameObject("CloudsArea", root.Transform);

        var lights = new SkeletonAnimation[5];
        var pyramids = new GameObject("Pyramids", root.Transform);
        // One pyramid behind each of the first five stages, so every stage shows a light.
        for (int i = 0; i < 5; i++)
        {
            int stage = Math.Min(i + 1, layout.Stages);
            float x = layout.CameraAnchor(stage).X + 260f - (i % 2) * 80f;
            float foot = layout.Floor(stage).Y + 40f;
            float h = 260f + (i % 3) * 70f;
            var shape = new Sprite("Pyramid", h * 1.6f, h) { Shape = SpriteShape.Triangle, Fill = Pyramid, Pivot = new Vector2(0.5f, 0f) };
            World1Stages.Shape(pyramids, "Pyramid" + (i + 1), new Vector3(x, foot, 0f), shape, -80);
            var light = new GameObject("PyramidTolva" + (i + 1), pyramids.Transform);
            light.Transform.Position = new Vector3(x, foot + h + 14f, 0f);
            lights[i] = WorldBackgrounds.Skeleton(light, PropTemplates.PyramidLight, "Background", -79);
        }
        (manager.pyramidTolva1, manager.pyramidTolva2, manager.pyramidTolva3, manager.pyramidTolva4, manager.pyramidTolva5) =
            (lights[0], lights[1], lights[2], lights[3], lights[4]);

        var level = new GameObject("Level", root.Transform);
        var ground = new GameObject("Ground", root.Transform);
        // A wall of sun-baked bricks, one brick sprite stretched and tiled at creation.
        var wall = World1Stages.Shape(level, "BrickWall", new Vector3(layout.Floor(2).X + 500f, layout.Floor(2).Y + 150f, 0f),
            new Sprite("Brick", 60f, 30f) { Shape = SpriteShape.Rectangle, Fill = Brick, Outline = new Color(0.5f, 0.33f, 0.2f), OutlineWidth = 2f }, -30);
        wall.Transform.LocalScale = new Vector3(6f, 5f, 1f);
        wall.AddComponent<SpriteRepeat>();

        if (layout.LevelId == "3.1") Level31(root, ground, level, manager);
        else if (layout.LevelId == "3.2") Level32(root, ground, level, manager);
        else WorldBackgrounds.Ground(level, layout, Sand, SandTop);

        manager.parallaxPlanes =
        [
            new ParallaxPlane(cloudsArea, 1f, 0f),
            World1Stages.FarRange(layout, "FarDunes", DuneFar, 0.7f),
            World1Stages.FarRange(layout, "Dunes", Dune, 0.45f),
        ];
    }

    /// <summary>
    /// The ground's top edges of level 3.1: up the slope to the terrace of stage 2, up to the hill (the gap
    /// the light bridge spans), down to the dune's terrace of stage 4 and down to the flat. The stages'
    /// enemies walk in along the terraces.
    /// </summary>
    static readonly (float x0, float y0, float x1, float y1)[] Ground31 =
    [
        (-1400f, -260f, LevelManager_3x1.SlopeFoot, -260f), (LevelManager_3x1.SlopeFoot, -260f, 1500f, -90f), (1500f, -90f, 2850f, -90f),
        (2850f, -90f, 3191f, 428f), (3191f, 428f, BridgeFrom, 428f), (BridgeFrom + World3Props.BridgeSpan, 428f, LevelManager_3x1.HillEdge, 428f),
        (LevelManager_3x1.HillEdge, 428f, 5700f, 222f), (5700f, 222f, 7100f, 222f), (7100f, 222f, 7400f, -258f), (7400f, -258f, 11600f, -258f),
    ];

    /// <summary>Where the hill's gap begins, which the light bridge spans.</summary>
    const float BridgeFrom = 4700f;

    /// <summary>Level 3.2's floors: two dunes down, the lift's shaft to the lower floor, the eye's high platform.</summary>
    static readonly (float x0, float y0, float x1, float y1)[] Ground32 =
    [
        (-1400f, 140f, 1000f, 140f), (1000f, 140f, 2000f, -204f), (2000f, -204f, 3400f, -204f), (3400f, -204f, 4400f, -548f),
        (4400f, -548f, 5750f, -548f), (5750f, -1300f, 9100f, -1300f), (8950f, -300f, 11200f, -300f),
    ];

    /// <summary>The way points of 3.2's runs, under "PlayerPivotPoints".</summary>
    static readonly (string name, Vector3 at)[] WayPoints32 =
    [
        ("1_1", new(1000f, 140f, 0f)), ("1_2", new(2000f, -204f, 0f)), ("2_1", new(3400f, -204f, 0f)), ("2_2", new(4400f, -548f, 0f)),
        ("3_1", new(5600f, -548f, 0f)), ("3_2", new(6300f, -1300f, 0f)),
    ];

    /// <summary>Each top edge as a block of sand down to far below, tagged "Floor" so thrown spears strike it.</summary>
    static void Floors(GameObject ground, (float x0, float y0, float x1, float y1)[] edges, float bottom)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var (x0, y0, x1, y1) = edges[i];
            var piece = new GameObject("Ground" + (ground.Transform.Children.Count), ground.Transform) { Tag = "Floor" };
            var top = Math.Max(y0, y1);
            float w = x1 - x0, h = top - bottom;
            var r = piece.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite("Ground", w, h)
            {
                Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(1f, 0f), new(1f, (y1 - bottom) / h), new(0f, (y0 - bottom) / h)],
                Fill = Sand, Outline = SandTop, OutlineWidth = 8f, Pivot = Vector2.Zero,
            };
            r.SortingLayerName = "Ground";
            piece.Transform.Position = new Vector3(x0, bottom, 0f);
            piece.AddComponent<PolygonCollider2D>().Points = [new(0f, 0f), new(w, 0f), new(w, y1 - bottom), new(0f, y0 - bottom)];
        }
    }

    static void Level31(GameObject root, GameObject ground, GameObject level, BackgroundManager3 manager)
    {
        Floors(ground, Ground31, -1200f);
        var piece = new GameObject("TolvaBridge", level.Transform);
        piece.Transform.Position = new Vector3(BridgeFrom + World3Props.BridgeSpan / 2f, 428f, 0f);
        manager.tolvaBridge = WorldBackgrounds.Skeleton(piece, World3Props.Bridge, "Ground", 2, "idle");
        var statue = new GameObject("TolvaStatue", level.Transform);
        statue.Transform.Position = new Vector3(BridgeFrom - 250f, 428f, 0f);
        manager.tolvaStatue = WorldBackgrounds.Skeleton(statue, World3Props.Statue, "Background", -20, "idle");

        // The snake gate past stage 5 and its trigger above it, switched on by the script's last walk.
        var gateObject = new GameObject("SnakeGate", level.Transform);
        gateObject.Transform.Position = new Vector3(10420f, -258f, 0f);
        var gate = WorldBackgrounds.Skeleton(gateObject, World3Props.SnakeGate, "Background", -10, "idle");
        var trigger = new GameObject("TolvaTrigger", level.Transform) { Tag = "Trigger" };
        trigger.Transform.Position = new Vector3(10420f, 260f, 0f);
        WorldBackgrounds.Skeleton(trigger, HazardTemplates.TriggerSkeleton, "Enemy", 30);
        trigger.AddComponent<PolygonCollider2D>().Points = [new(-37f, -37f), new(37f, -37f), new(37f, 37f), new(-37f, 37f)];
        trigger.AddComponent<GateTrigger>().snakeGate = gate;
        HazardTemplates.Burst(trigger, "DestroyParticles", new Color(1f, 0.85f, 0.1f), 24);
        trigger.SetActive(false);
        manager.tolvaTrigger = trigger;
    }

    static void Level32(GameObject root, GameObject ground, GameObject level, BackgroundManager3 manager)
    {
        Floors(ground, Ground32[..^1], -2000f);
        // The eye's platform floats: a slab, so the climb up to it shows the sky beside it.
        Floors(ground, Ground32[^1..], Ground32[^1].y0 - 140f);
        // The suns' holder in the scenery, where the script puts them for the climb to the eye.
        new GameObject("Suns", root.Transform);
        var pivots = new GameObject("PlayerPivotPoints", root.Transform);
        foreach (var (name, at) in WayPoints32) new GameObject(name, pivots.Transform).Transform.Position = at;
        var down = new GameObject("LiftDown", level.Transform);
        down.Transform.Position = WayPoints32[4].at;
        manager.liftDown = WorldBackgrounds.Skeleton(down, World3Props.Lift, "Background", 30);
        var up = new GameObject("LiftUp", level.Transform);
        up.Transform.Position = WayPoints32[5].at;
        manager.liftUp = WorldBackgrounds.Skeleton(up, World3Props.Lift, "Background", 30);
        var pad = new GameObject("Teleport", ground.Transform);
        pad.Transform.Position = new Vector3(8700f, -1300f, 0f);
        var teleporter = new GameObject("Teleporter", level.Transform);
        teleporter.Transform.Position = pad.Transform.Position;
        manager.teleporter = WorldBackgrounds.Skeleton(teleporter, World3Props.Teleporter, "Background", 30, "idle");
        var particles = new GameObject("Teleporter Particles", teleporter.Transform);
        var p = particles.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(60f, 140f);
        p.StartSize = new FloatRange(4f, 9f);
        p.StartColor = new Color(0.5f, 1f, 0.95f);
        p.EndTint = new Color(1f, 1f, 1f, 0f);
        p.EmissionRate = 30f;
        p.Renderer.SortingLayerName = "Background";
        p.Renderer.SortingOrder = 31;
        particles.SetActive(false);
        // The camera's turn point on the way up to the eye.
        if (GameObject.Find("StartPointsAtStage")?.Transform.FindChild("3.2") is { } points)
            new GameObject("CameraPivot_4-5_1", points).Transform.Position = new Vector3(8900f, -1040f, -10f);
    }

    /// <summary>The suns' holder and path points and the clouds' box, all on the camera, which carries them from stage to stage.</summary>
    static void CameraPieces(GameObject camera)
    {
        var suns = new GameObject("Suns", camera.Transform);
        var sun = new GameObject("Sun", suns.Transform);
        WorldBackgrounds.Skeleton(sun, PropTemplates.SunSkeleton, "Background", -99, "idle");
        var second = new GameObject("Sun 1", suns.Transform);
        second.Transform.LocalPosition = new Vector3(170f, -60f, 0f);
        second.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        WorldBackgrounds.Skeleton(second, PropTemplates.SunSkeleton, "Background", -99, "idle");
        new GameObject("StartSunPosition", camera.Transform).Transform.LocalPosition = new Vector3(380f, 260f, 10f);
        new GameObject("EndSunPosition", camera.Transform).Transform.LocalPosition = new Vector3(-420f, 120f, 10f);
        WorldBackgrounds.Box(camera.Transform, "CloudSpawnArea", camera.Transform.Position + new Vector3(0f, 240f, 10f), 2400f, 160f);
    }
}

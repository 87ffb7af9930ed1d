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
        var (middle, width) = WorldBackgrounds.Span(layout);

        World1Stages.Shape(root, "High sky", new Vector3(middle, 200f, 0f), Sprite.Rect("High sky", width, 1300f, HotSky), -100);
        manager.clouds = PropTemplates.Load<Cloud>(PropTemplates.World3Clouds);
        // The clouds' area travels with the camera as a plane of full share, so they drift over every stage.
        var cloudsArea = new GameObject("CloudsArea", root.Transform);

        var lights = new SkeletonAnimation[5];
        var pyramids = new GameObject("Pyramids", root.Transform);
        // One pyramid behind each of the first five stages, so every stage shows a light.
        for (int i = 0; i < 5; i++)
        {
            float x = layout.CameraAnchor(Math.Min(i + 1, layout.Stages)).X + 260f - (i % 2) * 80f;
            float h = 260f + (i % 3) * 70f;
            var shape = new Sprite("Pyramid", h * 1.6f, h) { Shape = SpriteShape.Triangle, Fill = Pyramid, Pivot = new Vector2(0.5f, 0f) };
            World1Stages.Shape(pyramids, "Pyramid" + (i + 1), new Vector3(x, LevelLayout.GroundY + 40f, 0f), shape, -80);
            var light = new GameObject("PyramidTolva" + (i + 1), pyramids.Transform);
            light.Transform.Position = new Vector3(x, LevelLayout.GroundY + 40f + h + 14f, 0f);
            lights[i] = WorldBackgrounds.Skeleton(light, PropTemplates.PyramidLight, "Background", -79);
        }
        (manager.pyramidTolva1, manager.pyramidTolva2, manager.pyramidTolva3, manager.pyramidTolva4, manager.pyramidTolva5) =
            (lights[0], lights[1], lights[2], lights[3], lights[4]);

        var level = new GameObject("Level", root.Transform);
        WorldBackgrounds.Ground(level, layout, Sand, SandTop);
        // A wall of sun-baked bricks, one brick sprite stretched and tiled at creation.
        var wall = World1Stages.Shape(level, "BrickWall", new Vector3(layout.Floor(2).X + 500f, LevelLayout.GroundY + 150f, 0f),
            new Sprite("Brick", 60f, 30f) { Shape = SpriteShape.Rectangle, Fill = Brick, Outline = new Color(0.5f, 0.33f, 0.2f), OutlineWidth = 2f }, -30);
        wall.Transform.LocalScale = new Vector3(6f, 5f, 1f);
        wall.AddComponent<SpriteRepeat>();

        if (layout.LevelId == "3.1")
        {
            var piece = new GameObject("TolvaBridge", level.Transform);
            piece.Transform.Position = layout.Floor(3) + new Vector3(300f, 0f, 0f);
            manager.tolvaBridge = WorldBackgrounds.Skeleton(piece, PropTemplates.LightBridge, "Background", -20, "idle");
            var statue = new GameObject("TolvaStatue", level.Transform);
            statue.Transform.Position = layout.Floor(4) + new Vector3(450f, 0f, 0f);
            manager.tolvaStatue = WorldBackgrounds.Skeleton(statue, PropTemplates.Statue, "Background", -20, "idle");
            var trigger = new GameObject("TolvaTrigger", level.Transform);
            trigger.Transform.Position = layout.Floor(4) + new Vector3(450f, 200f, 0f);
            trigger.SetActive(false);
            manager.tolvaTrigger = trigger;
        }
        else
        {
            var up = new GameObject("LiftUp", level.Transform);
            up.Transform.Position = layout.Floor(2) + new Vector3(-200f, 0f, 0f);
            manager.liftUp = WorldBackgrounds.Skeleton(up, PropTemplates.Lift, "Background", -20, "down");
            var down = new GameObject("LiftDown", level.Transform);
            down.Transform.Position = layout.Floor(2) + new Vector3(200f, 0f, 0f);
            manager.liftDown = WorldBackgrounds.Skeleton(down, PropTemplates.Lift, "Background", -20, "down");
            var pad = new GameObject("Teleporter", level.Transform);
            pad.Transform.Position = layout.Floor(4) + new Vector3(0f, 0f, 0f);
            manager.teleporter = WorldBackgrounds.Skeleton(pad, PropTemplates.Teleporter, "Background", -20, "idle");
        }

        manager.parallaxPlanes =
        [
            new ParallaxPlane(cloudsArea, 1f, 0f),
            World1Stages.FarRange(layout, "FarDunes", DuneFar, 0.7f),
            World1Stages.FarRange(layout, "Dunes", Dune, 0.45f),
        ];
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

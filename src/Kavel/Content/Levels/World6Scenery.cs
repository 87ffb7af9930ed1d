using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 6, the god's planet: a deep violet sky full of stars with drifting clouds, two moons on the
/// camera, far crystal ridges, and violet ground (level 6.1 builds its own islands, bridges and seas).
/// </summary>
public static class World6Scenery
{
    static readonly Color Sky = new(0.14f, 0.07f, 0.26f);
    static readonly Color Ridges = new(0.32f, 0.22f, 0.5f);
    public static readonly Color Earth = new(0.3f, 0.18f, 0.4f);
    public static readonly Color EarthTop = new(0.62f, 0.45f, 0.85f);

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        var manager = root.AddComponent<BackgroundManager6>();
        WorldBackgrounds.EnemyTemplatesForSpawner();
        var (middle, width) = WorldBackgrounds.Span(layout);

        World1Stages.Shape(root, "Sky", new Vector3(middle, 200f, 0f), Sprite.Rect("Sky", width + 4000f, 3000f, Sky), -110);
        manager.starPrefab = Resources.Load<GameObject>(PropTemplates.Star);
        WorldBackgrounds.Box(root.Transform, "StarSpawnArea", new Vector3(0f, 250f, 0f), 2800f, 900f);
        new GameObject("Stars", root.Transform);
        new GameObject("Clouds", root.Transform);
        manager.clouds = PropTemplates.Load<Cloud>(PropTemplates.World1Clouds);

        var camera = GameObject.Find("Main Camera")!.Transform;
        WorldBackgrounds.Box(camera, "CloudSpawnArea", camera.Position with { Y = camera.Position.Y + 200f, Z = 0f }, 2400f, 260f);
        var moons = new GameObject("Moons", camera);
        World1Stages.Shape(moons, "MoonBig", camera.Position with { Z = 0f }, Sprite.Ellipse("MoonBig", 150f, 150f, new Color(0.95f, 0.85f, 1f)), -95);
        World1Stages.Shape(moons, "MoonSmall", camera.Position + new Vector3(140f, 70f, 10f), Sprite.Ellipse("MoonSmall", 60f, 60f, new Color(0.7f, 0.95f, 1f)), -94);
        new GameObject("MoonsStartPosition", camera).Transform.LocalPosition = new Vector3(-420f, 210f, 10f);
        new GameObject("MoonsEndPosition", camera).Transform.LocalPosition = new Vector3(420f, 250f, 10f);

        if (layout.LevelId != "6.1")
        {
            var level = root.Transform.FindChild("Level")?.GameObject ?? new GameObject("Level", root.Transform);
            WorldBackgrounds.Ground(level, layout, Earth, EarthTop);
        }
        manager.parallaxPlanes = [World1Stages.FarRange(layout, "CrystalRidges", Ridges, 0.6f)];
    }

    /// <summary>A labelled block of the planet's scenery.</summary>
    public static GameObject Block(GameObject parent, string name, Vector3 at, float w, float h, Color fill, int order, string layer = "Ground", string? label = null) =>
        World1Stages.Shape(parent, name, at, new Sprite(name, w, h)
        {
            Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = fill, Outline = new Color(0.08f, 0.04f, 0.12f), OutlineWidth = 3f,
            Label = label, LabelSize = label is null ? 0f : 18f,
        }, order, layer);

    /// <summary>A laser turret standing on the ground at <paramref name="x"/>, sweeping its ray from <paramref name="start"/> to <paramref name="end"/> degrees.</summary>
    public static LaserTurret Turret(string name, float x, string levelStage, float start, float end)
    {
        var turret = LaserTurretTemplate.Build(name, new Vector3(x, LevelLayout.GroundY, 0f), levelStage, 90f, start, end, 4f, 9f, 12f, 6f, 8f);
        // The hero walks past these turrets on his way to the next stage: their burn rests under the
        // ground while the ray is off, not at their foot.
        if (turret.Transform.FindChild("Hit") is { } burn) burn.LocalPosition = new Vector3(0f, -2000f, 0f);
        return turret;
    }

    /// <summary>Self-firing harpoon guns on the ground of a stage, facing the hero.</summary>
    public static void AutomaticGuns(LevelLayout layout, int stage, params float[] fromMiddle)
    {
        for (int i = 0; i < fromMiddle.Length; i++)
        {
            var gun = HazardTemplates.Place("HarpoonGunAutomatic" + (i + 1), layout.Floor(stage) + new Vector3(fromMiddle[i], 0f, 0f), left: false, automatic: true);
            // They open one after another, and rest a while once their trigger is shot.
            if (gun is HarpoonGunAutomatic auto)
                (auto.delayFirst, auto.delayNext, auto.delayFirstRQ, auto.delayNextRQ) = (3f + 2.5f * i, 10f, 2f + 2f * i, 7f);
        }
    }
}

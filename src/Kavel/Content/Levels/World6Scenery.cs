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

    /// <summary>
    /// A laser turret standing at <paramref name="at"/>, firing on <paramref name="levelStage"/>: charged it
    /// points down ahead of it and sweeps towards the stage's hero; its trigger comes out low behind it, in view.
    /// </summary>
    public static LaserTurret Turret(string name, Vector3 at, string levelStage)
    {
        int cut = levelStage.IndexOf('_');
        var hero = LevelLayout.All[levelStage[..cut]].HeroAnchor(int.Parse(levelStage[(cut + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        var head = at + new Vector3(0f, LaserTurretTemplate.HeadHeight, 0f);
        float aim = 180f + MathF.Atan2(head.Y - (hero.Y + 100f), head.X - hero.X) * 180f / MathF.PI;
        return LaserTurretTemplate.Build(name, at, levelStage, 90f, aim + 50f, aim - 8f, 16f, 1.5f, 12f, 1f, 8f,
            triggerPoint: new Vector3(90f, -60f, 0f));
    }
}

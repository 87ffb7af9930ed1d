using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What both world-1 levels put on their "BackgroundManager" root: the world's background manager with
/// its parallax planes and the level's script. Everything under the root survives a retry with it.
/// </summary>
public static class World1Stages
{
    static readonly Color FarIsle = new(0.58f, 0.64f, 0.76f);

    /// <summary>Adds the background manager and the level script; returns the manager for its planes.</summary>
    public static BackgroundManager1 AttachScripts<TLevel>() where TLevel : LevelManager, new()
    {
        var root = GameObject.Find("BackgroundManager") ?? new GameObject("BackgroundManager");
        var manager = root.AddComponent<BackgroundManager1>();
        root.AddComponent<TLevel>();
        // The spawner makes its copies from the world's enemy templates.
        var spawnSystem = GameObject.Find("StartPointsAtStage")?.GetComponent<SpawnSystem>();
        if (spawnSystem is not null)
            spawnSystem.enemiesToSpawn = EnemyTemplates.SpawnTemplates();
        return manager;
    }

    /// <summary>
    /// The cloud plane "Plane 8", which follows most of the camera's travel; the background manager fills
    /// its child "Clouds" with drifting clouds from the box "CloudSpawnArea" over the view's sky.
    /// </summary>
    public static ParallaxPlane Clouds(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        var plane = new GameObject("Plane 8", root.Transform);
        new GameObject("Clouds", plane.Transform);
        var area = new GameObject("CloudSpawnArea", root.Transform);
        area.Transform.Position = new Vector3(0f, 230f, 0f);
        area.Transform.LocalScale = new Vector3(1500f, 200f, 1f);
        root.GetComponent<BackgroundManager1>()!.cloudPrefabs = PropTemplates.Load<Cloud>(PropTemplates.World1Clouds);
        return new ParallaxPlane(plane, 0.85f, 0f);
    }

    /// <summary>A plane of far hills or isles that drifts at part of the camera's speed.</summary>
    public static ParallaxPlane FarRange(LevelLayout layout, string name, Color color, float percentageX)
    {
        var plane = PlaneRoot(name);
        float reach = (layout.Stages - 1) * LevelLayout.StageSpacing * (1f - percentageX) + 1000f;
        int i = 0;
        for (float x = -1000f; x <= reach; x += 280f, i++)
        {
            float h = 120f + (i * 37 % 4) * 40f;
            var hill = new Sprite(name + " " + i, 420f, h) { Shape = SpriteShape.Triangle, Fill = color, Pivot = new Vector2(0.5f, 0f) };
            Shape(plane, $"{name} {i}", new Vector3(x, LevelLayout.GroundY + 60f, 0f), hill, -96);
        }
        return new ParallaxPlane(plane, percentageX, 0.2f);
    }

    public static ParallaxPlane FarIsles(LevelLayout layout) => FarRange(layout, "FarIsles", FarIsle, 0.6f);

    static GameObject PlaneRoot(string name)
    {
        var root = GameObject.Find("BackgroundManager")!;
        var planes = root.Transform.FindChild("Planes")?.GameObject ?? new GameObject("Planes", root.Transform);
        return new GameObject(name, planes.Transform);
    }

    public static GameObject Shape(GameObject parent, string name, Vector3 position, Sprite sprite, int order, string layer = "Background")
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return go;
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The background of a level's world, put on its "BackgroundManager" root before the level's own
/// dressing: worlds 2 and 3 here (world 1's levels build theirs in their dressings). Each gives its
/// world's background manager, sky, ground, parallax planes and props; the level scripts of these
/// worlds come with their own stage moves.
/// </summary>
public static class WorldBackgrounds
{
    public static void Build(LevelLayout layout)
    {
        switch (layout.World)
        {
            case "2": World2Scenery.Build(layout); break;
            case "3": World3Scenery.Build(layout); break;
            case "4": World4Scenery.Build(layout); break;
            case "5": World5Scenery.Build(layout); break;
            case "6": World6Scenery.Build(layout); break;
        }
    }

    /// <summary>The spawner makes its copies from the enemy templates.</summary>
    internal static void EnemyTemplatesForSpawner()
    {
        var spawnSystem = GameObject.Find("StartPointsAtStage")?.GetComponent<SpawnSystem>();
        if (spawnSystem is not null && spawnSystem.enemiesToSpawn.Length == 0)
            spawnSystem.enemiesToSpawn = EnemyTemplates.Kinds.Select(k => Resources.Load<GameObject>(EnemyTemplates.PathOf(k))).OfType<GameObject>().ToArray();
    }

    /// <summary>A box (position and size by scale) that the managers draw random points from.</summary>
    internal static Transform Box(Transform parent, string name, Vector3 at, float width, float height)
    {
        var box = new GameObject(name, parent).Transform;
        box.Position = at;
        box.LocalScale = new Vector3(width, height, 1f);
        return box;
    }

    /// <summary>The ground along every stage, tagged "Floor" so thrown spears strike it.</summary>
    internal static void Ground(GameObject parent, LevelLayout layout, Color earth, Color top)
    {
        float left = -1400f, right = (layout.Stages - 1) * LevelLayout.StageSpacing + 1400f;
        float width = right - left, middle = (left + right) * 0.5f;
        var ground = World1Stages.Shape(parent, "Ground", new Vector3(middle, LevelLayout.GroundY - 200f, 0f), Sprite.Rect("Ground", width, 400f, earth), 0, "Ground");
        ground.Tag = "Floor";
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(width, 400f);
        World1Stages.Shape(parent, "GroundTop", new Vector3(middle, LevelLayout.GroundY - 10f, 0f), Sprite.Rect("GroundTop", width, 20f, top), 1, "Ground");
    }

    internal static (float middle, float width) Span(LevelLayout layout)
    {
        float left = -1400f, right = (layout.Stages - 1) * LevelLayout.StageSpacing + 1400f;
        return ((left + right) * 0.5f, right - left);
    }

    internal static SkeletonAnimation Skeleton(GameObject go, string data, string layer, int order, string? animation = null, bool loop = true)
    {
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(data);
        skeleton.Renderer.SortingLayerName = layer;
        skeleton.Renderer.SortingOrder = order;
        if (animation is not null) skeleton.AnimationState.SetAnimation(0, animation, loop);
        return skeleton;
    }
}

using Kavel.Engine;

namespace Kavel.Game;

// The DJ of the DJ train: the zombie's figure with the DJ's own playing, show-off and anger animations,
// standing in the booth until the boss lets it walk as an ordinary enemy.
public static partial class EnemyTemplates
{
    public const string DjWurstSkeleton = "DjWurst";

    internal static void RegisterDjWurst() =>
        SkeletonDataAsset.Register(DjWurstSkeleton, () => ZombieSkeleton()
            .Animation("wurst playing music", 1f, a => a.Rotate("head", (0f, 0f), (0.25f, 10f), (0.5f, 0f), (0.75f, 10f), (1f, 0f)))
            .Animation("wurst playing music 2", 1f, a => a.Translate("head", (0f, 0f, 0f), (0.25f, 0f, 8f), (0.5f, 0f, 0f), (0.75f, 0f, 8f), (1f, 0f, 0f)))
            .Animation("wurst showoff", 2f, a => a.Rotate("head", (0f, 0f), (0.5f, 25f), (1f, -25f), (1.5f, 25f), (2f, 0f)))
            .Animation("wurst angry", 0.6f, a => a.Translate("head", (0f, 0f, 0f), (0.1f, 10f, -8f), (0.3f, -10f, 0f), (0.6f, 0f, 0f)))
            .Build());

    /// <summary>The DJ under <paramref name="parent"/>: enemy colliders switched off, the walker switched off.</summary>
    internal static GameObject DjWurstFigure(Transform parent)
    {
        var f = Zombie;
        var dj = new GameObject("DjWurst", parent) { Tag = "Enemy" };
        var skeleton = dj.AddComponent<SkeletonAnimation>().Use(DjWurstSkeleton);
        skeleton.Renderer.SortingLayerName = "Boss";
        skeleton.Renderer.SortingOrder = 12;
        var walker = dj.AddComponent<DjWurst>();
        walker.speed = 62.8f;
        walker.Enabled = false;
        Bones(dj, DjWurstSkeleton, 12);
        HeadCollider(dj, f.HeadWidth, f.HeadHeight);
        TorsoCollider(dj, f.Torso, f.BodyWidth);
        HeadBlood(dj);
        dj.Transform.FindChild("HeadCollider")!.GameObject.SetActive(false);
        dj.Transform.FindChild("TorsoCollider")!.GameObject.SetActive(false);
        return dj;
    }
}

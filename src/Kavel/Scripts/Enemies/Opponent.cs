using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What every opponent made from a template shares: the side it enters from, its pool number from the
/// spawner, its two skeletons (the body, and the loose bones on the child "Bones" that a power kill
/// scatters) and its sorting order. The kinds call these from their own set-up; nothing here runs by itself.
/// </summary>
public class Opponent : Behaviour
{
    public int poolNumber;
    /// <summary>"R" or "L": the stage side it enters from; "L" picks the "_L" start points and mirrors it.</summary>
    public string side = "R";
    public GameObject? enemy;
    public SkeletonAnimation? enemySkeleton;
    public SkeletonAnimation? enemyBonesSkeleton;

    /// <summary>
    /// Takes the body's and the bones' skeletons; with <paramref name="startLoopAnimation"/> the walk starts
    /// part-way in, so copies of one template do not walk in step.
    /// </summary>
    public void SetSkeletonAnimations(bool startLoopAnimation)
    {
        var target = enemy ?? GameObject;
        enemySkeleton = target.GetComponent<SkeletonAnimation>();
        enemyBonesSkeleton = target.Transform.FindChild("Bones")?.GameObject.GetComponent<SkeletonAnimation>();
        // Far off screen an enemy keeps its last pose (its animations and their events go on): a crowd
        // waiting outside the view costs little.
        if (enemySkeleton is not null) enemySkeleton.updateWhenInvisible = false;
        if (!startLoopAnimation || enemySkeleton is null) return;
        var entry = enemySkeleton.AnimationState.SetAnimation(0, "walking", true);
        entry.TrackTime = Rng.Range(0f, 0.5f);
    }

    /// <summary>The current world's skin on both skeletons, slots back to their set-up pose.</summary>
    public void SetSkin()
    {
        string skin = Utils.SkinName(Utils.CurrentEpisode());
        Dress(enemySkeleton, skin);
        Dress(enemyBonesSkeleton, skin);

        static void Dress(SkeletonAnimation? s, string skin)
        {
            if (s is null) return;
            s.Skeleton.SetSkin(skin);
            s.Skeleton.SetSlotsToSetupPose();
        }
    }

    /// <summary>One attachment (or none) in a slot of both skeletons, the body's and the loose bones'.</summary>
    public void SetAttachmentOnBoth(string slotName, string? attachmentName)
    {
        enemySkeleton?.Skeleton.SetAttachment(slotName, attachmentName);
        enemyBonesSkeleton?.Skeleton.SetAttachment(slotName, attachmentName);
    }

    /// <summary>
    /// Gives this copy its own band of ten orders inside the template's band of a thousand. It multiplies
    /// the current order, so it runs once per copy.
    /// </summary>
    public void SetSortingOrder()
    {
        if (poolNumber == 0) poolNumber = 1;
        else if (poolNumber >= 100) poolNumber -= 100;
        var renderer = (enemy ?? GameObject).GetComponent<MeshRenderer>();
        if (renderer is null) return;
        renderer.SortingOrder = SortingOrderFor(renderer.SortingOrder, poolNumber);
    }

    /// <summary>Template order × 1000 plus the (already folded) pool number × 10.</summary>
    public static int SortingOrderFor(int templateOrder, int foldedPoolNumber) => templateOrder * 1000 + foldedPoolNumber * 10;

    public void SetSide(string sideSent) => side = sideSent;

    public void SetPoolNumber(int poolNumberSent) => poolNumber = poolNumberSent;

    /// <summary>An enemy's kind: its object's name up to the first "_" (copies are "Kind_poolNumber").</summary>
    public static string KindOf(string objectName)
    {
        int cut = objectName.IndexOf('_');
        if (cut < 0) return objectName;
        // Every hit asks; the kinds are few, so each is cut out of a name once.
        if (kindsByPrefix.TryGetValue(objectName.AsSpan(0, cut), out var known)) return known;
        string kind = objectName[..cut];
        if (kinds.Count < MaxKinds) kinds[kind] = kind;
        return kind;
    }

    const int MaxKinds = 1024;
    static readonly Dictionary<string, string> kinds = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> kindsByPrefix = kinds.GetAlternateLookup<ReadOnlySpan<char>>();
}

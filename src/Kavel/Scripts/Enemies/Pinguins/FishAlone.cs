using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A fish: alone it hops towards the hero, one hop per walking animation; in a fisher's bucket it rides
/// until thrown at the hero's head. As the killer it sticks, frozen, on the head.
/// </summary>
public sealed class FishAlone : Enemy
{
    /// <summary>Length of one hop (template data); negated for side "L".</summary>
    public float distance = 60f;
    public bool inHead;
    /// <summary>"bucket" (carried by a penguin) or "alone".</summary>
    public string type = "alone";

    static readonly HashSet<string> FisherStages = ["1.2_4", "5.2_1", "6.1_3"];

    protected override void Start()
    {
        enemy = GameObject;
        // Only the fisher's own fish rides in the bucket; one the spawn table sends on a fisher's stage hops in alone.
        bool carried = Transform.Parent?.GameObject.Name == "FishPosition";
        type = carried && FisherStages.Contains(Utils.CurrentLevelStage()) ? "bucket" : "alone";
        SetSkeletonAnimations(false);
        SetSkin();
        DisableBones();
        if (type == "alone") SpawnEnemyAtPoint();
        // Forwards, the way it faces (its start point turns it on a stage played from the right).
        if (type == "alone" ? Transform.Right.X < 0f : side == "L") distance = -distance;
    }

    protected override void Update()
    {
        if (isDead || enemySkeleton is null) return;
        if (enemySkeleton.AnimationState.TextIs(AnimationState.None) && !isKilling && type == "alone")
        {
            enemySkeleton.AnimationState.SetAnimation(0, "walking", false);
            Transform.Position -= new System.Numerics.Vector3(distance, 0f, 0f);
        }
        else if (isKilling && !inHead)
        {
            inHead = true;
            Tween.CancelAll(GameObject);
            enemySkeleton.TimeScale = 0f;
        }
        OnDeathStop();
    }

    /// <summary>The fisher's throw: straight at the hero's head in half a second.</summary>
    public void FishToHeadMovement(Transform headTransform) => Tween.Move(GameObject, headTransform.Position, 0.5f);
}

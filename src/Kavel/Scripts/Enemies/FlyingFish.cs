using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The flying fish: flies straight at its start point's height; one skeleton, no world skin, no bucket.</summary>
public sealed class FlyingFish : Enemy
{
    protected override void Start()
    {
        enemy = GameObject;
        FillSpeedTable("headshot death", "body death", AnimationState.None, "kill player 1");
        enemySkeleton = GetComponent<SkeletonAnimation>();
        if (enemySkeleton is not null)
        {
            enemySkeleton.AnimationState.SetAnimation(0, "walking", true).TrackTime = Rng.Range(0f, 0.5f);
            enemySkeleton.Skeleton.SetAttachment("bucket", null);
        }
        SpawnEnemyAtPoint();
        NoteStage();
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        MovementLine();
        OnDeathStop();
    }
}

/*
 * Runs an enemy whose animation cycle renews itself through completion events. Start prepares the
 * skeleton, subscribes the handler and queues four animations; when the last one ends, the handler
 * queues the same four again. Update separately handles movement by game state, and OnDestroy
 * unsubscribes.
 */
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The baron: walks, stands, walks and stands behind his shield, for ever; a shield hit restarts the
/// cycle. Only a head shot kills him.
/// </summary>
public sealed class RedBaron : Enemy
{
    /// <summary>
    /// Bound to this instance; a copied delegate would still call the baron it was copied from.
    /// </summary>
    [NotCopied] readonly Action<TrackEntry> onComplete;

    public RedBaron() => onComplete = OnComplete;

    protected override void Start()
    {
        enemy = GameObject;
        FillSpeedTable("death headshot", "death headshot alt", "standing 1", "standing 2", "shield hit", AnimationState.None, "kill player 1");
        SetSkeletonAnimations(false);
        SetSkin();
        RandomAttachment("hair", true);
        RandomAttachment("brow", false);
        RandomAttachment("mustache", true);
        RandomAttachment("beard", true);
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
        if (enemySkeleton is not null) enemySkeleton.AnimationState.Complete += onComplete;
        WalkingRoutine();
    }

    /// <summary>Walk, stand, walk, stand: each once, queued.</summary>
    public void WalkingRoutine()
    {
        var state = enemySkeleton?.AnimationState;
        if (state is null) return;
        state.SetAnimation(0, "walking", false);
        state.AddAnimation(0, "standing 1", false, 0f);
        state.AddAnimation(0, "walking", false, 0f);
        state.AddAnimation(0, "standing 2", false, 0f);
    }

    void OnComplete(TrackEntry entry)
    {
        // Both walks and "standing 1" already have a successor queued, so their endings are
        // ignored.
        if (entry.Name is "standing 2" or "shield hit") WalkingRoutine();
    }

    protected override void OnDestroy()
    {
        if (enemySkeleton is not null) enemySkeleton.AnimationState.Complete -= onComplete;
    }

    protected override void Update()
    {
        // Returning first leaves a dead baron's time scale alone, even in the death state.
        if (isDead) return;
        if (GM.state == GM.States.play) MovementLine();
        else if (GM.state == GM.States.death && !isKilling && enemySkeleton is not null) enemySkeleton.TimeScale = 0f;
    }
}

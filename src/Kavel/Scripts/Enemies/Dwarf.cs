using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The dwarf: moves in tweened steps, one per walking cycle, each eased by its curve. A boost shortens
/// both the cycle and the step from the next step on. His hat can be shot off without killing him.
/// </summary>
public sealed class Dwarf : Enemy
{
    /// <summary>Easing of each step (template data).</summary>
    public KeyCurve? movementCurve;
    /// <summary>Length of one step along the dwarf's right axis (template data).</summary>
    public float walkingDistance;

    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry> onAnimationStart;

    public Dwarf() => onAnimationStart = OnAnimationStart;

    protected override void Start()
    {
        enemy = GameObject;
        tweenMovement = true;
        SetSkeletonAnimations(false);
        SetSkin();
        SetAttachmentOnBoth("hat1", null);
        RandomAttachment("glasses", true);
        RandomAttachment("beard1", false);
        RandomAttachment("hat1", true);
        // A dwarf drawn without a hat has no hat to strike.
        var hat = Transform.FindChild("HatCollider")?.GameObject.GetComponent<Collider2D>();
        if (hat is not null) hat.Enabled = enemySkeleton?.Skeleton.FindSlot("hat1")?.AttachmentName is not null;
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
        if (enemySkeleton is null) return;
        currentTimeScale = enemySkeleton.TimeScale;
        enemySkeleton.AnimationState.Start += onAnimationStart;
        enemySkeleton.AnimationState.SetAnimation(0, "walking", true);
    }

    void OnAnimationStart(TrackEntry entry)
    {
        if (entry.Name != "walking" || isDead || isKilling || enemySkeleton is null) return;
        enemySkeleton.TimeScale = currentTimeScale;
        float duration = currentTimeScale > 0f ? walkingTime / currentTimeScale : walkingTime;
        // Measured along the right axis, so the step goes the other way once the dwarf is mirrored.
        var step = Tween.MoveBy(GameObject, Transform.Right * walkingDistance, duration);
        if (movementCurve is not null) step.Ease(movementCurve);
        enemySkeleton.AnimationState.AddAnimation(entry.TrackIndex, "walking", true, 0f);
    }

    protected override void OnDestroy()
    {
        if (enemySkeleton is not null) enemySkeleton.AnimationState.Start -= onAnimationStart;
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        OnDeathStop();
    }

    /// <summary>A step that starts slowly, runs and settles: the dwarf's stomp.</summary>
    public static KeyCurve DefaultStepCurve() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 0.6f, 1.6f, 1.6f), new Keyframe(1f, 1f, 0f, 0f));
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The skating walrus: one long glide across the stage, or a push forward at every "push" of its walk.</summary>
public sealed class DasWalrusSkater : DasWalrus
{
    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry, SkeletonEvent> onEvent;

    public DasWalrusSkater() => onEvent = OnEvent;

    static readonly HashSet<string> GlideStages = ["3.1_2", "5.1_2", "5.2_3", "6.3_3"];
    static readonly HashSet<string> PushStages = ["3.1_4", "5.1_3", "6.3_2"];

    protected override void Start()
    {
        SetUpWalrus();
        state = "slide";
        if (enemySkeleton is null) return;
        var animations = enemySkeleton.AnimationState;
        animations.Event += onEvent;
        string stage = Utils.CurrentLevelStage();
        if (GlideStages.Contains(stage))
        {
            animations.SetAnimation(0, "before slide", false);
            animations.AddAnimation(0, "before slide", false, 0f);
            animations.AddAnimation(0, "slide", true, 0f);
            Tween.MoveBy(GameObject, -Transform.Right * 1750f, 7.5f).Ease(Ease.InCubic);
        }
        else if (PushStages.Contains(stage)) animations.SetAnimation(0, "walking", true);
    }

    protected override void OnDestroy()
    {
        if (enemySkeleton is not null) enemySkeleton.AnimationState.Event -= onEvent;
    }

    void OnEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name == "push") Tween.MoveBy(GameObject, -Transform.Right * 110f, 1.3f).Ease(Ease.OutBack);
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        WalrusFreeze();
    }
}

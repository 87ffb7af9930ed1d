namespace Kavel.Engine;

/// <summary>
/// Passes the events of a skeleton on as messages by name to its own object: the event "EndMessage"
/// calls EndMessage() (or EndMessage(int) with the event's integer) on every component that has it.
/// Listens while enabled; the skeleton is the one on the same object unless another is set.
/// </summary>
public sealed class SkeletonEventRelay : Behaviour
{
    public SkeletonAnimation? skeletonAnimation;

    [NotCopied] AnimationState? listening;
    [NotCopied] Action<TrackEntry, SkeletonEvent>? handler;

    internal override void EngineEnable()
    {
        var target = skeletonAnimation is not null && skeletonAnimation ? skeletonAnimation : GetComponent<SkeletonAnimation>();
        if (target is null) return;
        handler ??= RelayEvent;
        listening = target.AnimationState;
        listening.Event += handler;
    }

    internal override void EngineDisable()
    {
        if (listening is not null && handler is not null) listening.Event -= handler;
        listening = null;
    }

    void RelayEvent(TrackEntry entry, SkeletonEvent e) => GameObject.SendMessage(e.Name, e.Int);
}

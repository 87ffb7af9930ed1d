using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The snake mech of stage "3.2_2": in work cycles of four working loops it makes a boost and a
/// shootable trigger, then spits the boost out and closes the trigger. Shooting the trigger in time
/// stops it for good.
/// </summary>
public sealed class SnakeMech : Behaviour
{
    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry, SkeletonEvent> onEvent;
    [NotCopied] readonly Action<TrackEntry> onComplete;

    public SnakeMech()
    {
        onEvent = OnEvent;
        onComplete = OnComplete;
    }

    public GameObject? boostPrefab;
    public Boost? boost;
    public SkeletonAnimation? mechAnimation;
    public SkeletonAnimation? boostAnimation;
    public Transform? instantiatePoint;
    public Transform? instantiateTriggerPoint;
    public bool boostReleased;
    public GameObject? triggerPrefab;
    public GameObject? trigger;
    public SkeletonAnimation? triggerMechSkeleton;
    public int workingCycles;

    [NotCopied] bool listening, stopped;

    protected override void Start() => StartSetup();

    /// <summary>Its first frame, and the level script when stage 2 of level 3.2 begins.</summary>
    public void StartSetup()
    {
        if (Utils.CurrentLevelStage() != Boost.SnakeMechStage) return;
        instantiatePoint = Transform.Find("JawsFollower/InstantiatePoint");
        instantiateTriggerPoint = Transform.Find("InstantiateTriggerPoint");
        mechAnimation = GetComponent<SkeletonAnimation>();
        if (mechAnimation is null) return;
        if (!listening)
        {
            mechAnimation.AnimationState.Event += onEvent;
            mechAnimation.AnimationState.Complete += onComplete;
            listening = true;
        }
        mechAnimation.AnimationState.SetAnimation(0, "start", false);
        mechAnimation.AnimationState.AddAnimation(0, "working", true, 0f);
        triggerMechSkeleton?.AnimationState.SetAnimation(0, "work", true);
        workingCycles = 0;
        boostReleased = false;
    }

    protected override void OnDestroy()
    {
        if (mechAnimation is null || !listening) return;
        mechAnimation.AnimationState.Event -= onEvent;
        mechAnimation.AnimationState.Complete -= onComplete;
    }

    void OnComplete(TrackEntry entry)
    {
        if (entry.Name != "working" || stopped) return;
        workingCycles++;
        if (workingCycles == 2)
        {
            if (boostReleased || boost != null || instantiatePoint is null) return;
            boost = CarriedBoost.Create(boostPrefab, instantiatePoint, GameObject);
            boostAnimation = boost?.GetComponent<SkeletonAnimation>();
            if (triggerPrefab is not null && instantiateTriggerPoint is not null)
            {
                trigger = Instantiate(triggerPrefab, instantiateTriggerPoint.Position, instantiateTriggerPoint.Rotation);
                if (trigger.GetComponent<TriggerUniversal>() is { } shootable) shootable.source = GameObject;
            }
        }
        else if (workingCycles >= 4)
        {
            workingCycles = 0;
            if (!boostReleased && boost != null) mechAnimation!.AnimationState.SetAnimation(0, "shooting", false);
            if (trigger != null) CloseTrigger();
        }
    }

    void CloseTrigger()
    {
        var closing = trigger!;
        trigger = null;
        Destroy(closing, 0.5f);
        closing.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "end", false);
        if (closing.GetComponent<PolygonCollider2D>() is { } collider) collider.Enabled = false;
        // Its own hum only: another trigger's keeps going.
        if (closing.GetComponent<TriggerUniversal>() is { } shootable) shootable.StopLoop();
        else Utils.FSoundLoopStop(TriggerUniversal.Loop);
    }

    void OnEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "drop" || boost == null || boostReleased) return;
        boostReleased = true;
        // It can be shot while it falls.
        if (boost!.GetComponent<PolygonCollider2D>() is { } collider) collider.Enabled = true;
        StartRoutine(Boost.Drop(boost, 12f));
        mechAnimation?.AnimationState.AddAnimation(0, "working", true, 0f);
    }

    /// <summary>Its boost was shot: the next work cycle may make another.</summary>
    public void BoostDestroyed() => boostReleased = false;

    /// <summary>The trigger was shot in time: the mech stops working for good.</summary>
    public void TriggerHit()
    {
        stopped = true;
        mechAnimation?.AnimationState.SetAnimation(0, "stop", false);
        triggerMechSkeleton?.AnimationState.SetAnimation(0, "stop", false);
    }
}

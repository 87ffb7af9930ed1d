using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The disco ball over one stage: it dances, and whenever none of its boosts is out it opens and drops
/// a new one. On any other stage it only dances.
/// </summary>
public sealed class DiscoBall : Behaviour
{
    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry, SkeletonEvent> onEvent;
    [NotCopied] readonly Action<TrackEntry> onComplete;

    public DiscoBall()
    {
        onEvent = OnEvent;
        onComplete = OnComplete;
    }

    public SkeletonAnimation? ballSkeleton;
    /// <summary>The level-stage key on which it works (scene data).</summary>
    public string levelStage = "";
    public GameObject? boostPrefab;
    public Boost? boost;
    public bool boostReleased;
    public Transform? instantiatePoint;
    public SkeletonAnimation? boostAnimation;

    public const string Dance = "disco ball disco on";

    protected override void Start()
    {
        ballSkeleton = GetComponent<SkeletonAnimation>();
        if (ballSkeleton is null) return;
        ballSkeleton.AnimationState.Event += onEvent;
        ballSkeleton.AnimationState.Complete += onComplete;
        ballSkeleton.AnimationState.SetAnimation(0, Dance, true);
        instantiatePoint = Transform.Find("BallFollower/InstantiatePoint");
    }

    protected override void OnDestroy()
    {
        if (ballSkeleton is null) return;
        ballSkeleton.AnimationState.Event -= onEvent;
        ballSkeleton.AnimationState.Complete -= onComplete;
    }

    bool OnItsStage => Utils.CurrentLevelStage() == levelStage;

    /// <summary>In play, and no stage change started.</summary>
    static bool Playing => GM.state == GM.States.play && !(Utils.StartPointsAtStage?.GetComponent<StageManager>()?.moveStageInvoked ?? false);

    void OnComplete(TrackEntry entry)
    {
        if (!OnItsStage || ballSkeleton is null) return;
        var animations = ballSkeleton.AnimationState;
        switch (entry.Name)
        {
            case Dance when boostReleased:
                if (!entry.Loop) animations.SetAnimation(0, Dance, false);
                break;
            case Dance:
                animations.SetAnimation(0, "disco ball before open", false);
                foreach (var name in (string[])["disco ball open", "disco ball close", "disco ball after open", Dance])
                    animations.AddAnimation(0, name, false, 0f);
                break;
            case "disco ball before open" when Playing && instantiatePoint is not null:
                boost = CarriedBoost.Create(boostPrefab, instantiatePoint, GameObject);
                boostAnimation = boost?.GetComponent<SkeletonAnimation>();
                break;
        }
    }

    void OnEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "drop" || !OnItsStage || !Playing || boost == null || boostReleased) return;
        boostReleased = true;
        StartRoutine(Boost.Drop(boost!, 12f));
    }

    /// <summary>Its boost was shot: the next dance opens again.</summary>
    public void BoostDestroyed() => boostReleased = false;
}

/// <summary>What the disco ball and the snake mech share: a boost made in their grip, held closed until dropped.</summary>
public static class CarriedBoost
{
    public static Boost? Create(GameObject? boostPrefab, Transform point, GameObject carrier)
    {
        if (boostPrefab is null) return null;
        var copy = EngineObject.Instantiate(boostPrefab, point.Position, point.Rotation, point);
        var boost = copy.GetComponent<Boost>();
        if (boost is null) return null;
        boost.source = carrier;
        copy.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "powerup off", false);
        boost.Enabled = true;
        return boost;
    }
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The ice baron: walks (or stands) and throws power balls from his staff, for as long as he lives. The
/// disco baron is his shielded look: his shield opens and closes with his animation, and only while it
/// is open can his body be hit.
/// </summary>
public sealed class IceBaron : Enemy
{
    public GameObject? iceballPrefab;
    /// <summary>The ball last created; in his hand from "power create" to "power shot".</summary>
    public GameObject? iceball;
    /// <summary>The hand: "StaffFollower/PowerballPosition".</summary>
    public Transform? powerballPoint;
    public bool discoBaron;
    public PolygonCollider2D? shieldCollider, bodyCollider;

    [NotCopied] bool idleStage;
    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry, SkeletonEvent> onEvent;
    [NotCopied] readonly Action<TrackEntry> onComplete;

    public IceBaron()
    {
        onEvent = OnEvent;
        onComplete = OnComplete;
    }

    /// <summary>The balls a baron has kept ready when he is made, so that his first throws make no copies.</summary>
    public const int BallsKeptReady = 4;

    protected override void Awake()
    {
        if (iceballPrefab is not null) PowerBallPool.Reserve(iceballPrefab, BallsKeptReady);
    }

    protected override void Start()
    {
        enemy = GameObject;
        FillSpeedTable("death headshot", "death headshot alt", "shooting", "standing 2", "shield hit", AnimationState.None, "kill player 1", "idle");
        SetSkeletonAnimations(false);
        SetSkin();
        RandomAttachment("beard", true);
        RandomAttachment("hair_hat", false);
        RandomAttachment("brow", false);
        RandomAttachment("mustache", true);
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
        var animations = enemySkeleton?.AnimationState;
        if (animations is null) return;
        animations.Event += onEvent;
        animations.Complete += onComplete;

        string stage = Utils.CurrentLevelStage();
        idleStage = stage is "1.1_5" or "2.1_4";
        if (idleStage)
        {
            Transform.Position += new System.Numerics.Vector3(Rng.Range(-25f, 25f), 0f, 0f);
            animations.SetAnimation(0, "walking", false).TrackTime = Rng.Range(0f, 0.8f);
            int throws = stage == "1.1_5" ? Rng.RangeInclusive(2, 3) : Rng.RangeInclusive(2, 5);
            for (int i = 0; i < throws; i++)
            {
                animations.AddAnimation(0, "walking", false, 0f);
                animations.AddAnimation(0, "shooting", false, 0f);
            }
        }
        else
        {
            animations.SetAnimation(0, "walking", false);
            animations.AddAnimation(0, "walking", false, 0f);
            animations.AddAnimation(0, "shooting", false, 0f);
        }
        powerballPoint = Transform.Find("StaffFollower/PowerballPosition");
        if (discoBaron)
        {
            shieldCollider = Transform.Find("ShieldCollider")?.GameObject.GetComponent<PolygonCollider2D>();
            bodyCollider = Transform.Find("TorsoCollider")?.GameObject.GetComponent<PolygonCollider2D>();
            ShieldUp(true);
        }
    }

    protected override void OnDestroy()
    {
        if (enemySkeleton is null) return;
        enemySkeleton.AnimationState.Event -= onEvent;
        enemySkeleton.AnimationState.Complete -= onComplete;
    }

    void ShieldUp(bool up)
    {
        if (shieldCollider is not null) shieldCollider.Enabled = up;
        if (bodyCollider is not null) bodyCollider.Enabled = !up;
    }

    void OnComplete(TrackEntry entry)
    {
        if (entry.Name is not ("shooting" or "shield hit") || enemySkeleton is null) return;
        enemySkeleton.AnimationState.AddAnimation(0, idleStage ? "idle" : "walking", false, 0f);
        enemySkeleton.AnimationState.AddAnimation(0, "shooting", false, 0f);
    }

    void OnEvent(TrackEntry entry, SkeletonEvent e)
    {
        switch (e.Name)
        {
            case "power create" when iceballPrefab is not null && powerballPoint is not null:
                iceball = PowerBallPool.Take(iceballPrefab, powerballPoint.Position, powerballPoint.Rotation, powerballPoint);
                if (iceball.GetComponent<PowerBall>() is { } ball)
                {
                    ball.SetWorldParticles(Utils.CurrentEpisode());
                    ball.SetPowerballSortingOrder(GetComponent<MeshRenderer>()?.SortingOrder ?? 0);
                    // It waits in the hand until the throw.
                    ball.Enabled = false;
                }
                break;
            case "power shot" when iceball != null:
                if (iceball!.GetComponent<PowerBall>() is { } thrown) thrown.Enabled = true;
                // A ball handed out again is listed once.
                if (NewSpawnManager.NSM is { } spawner && !spawner.instantiatedPowerballs.Contains(iceball)) spawner.instantiatedPowerballs.Add(iceball);
                iceball.Transform.SetParent(null, worldPositionStays: true);
                break;
            case "shield on" when discoBaron:
                ShieldUp(true);
                break;
            case "shield off" when discoBaron:
                ShieldUp(false);
                break;
        }
    }

    /// <summary>Received by name when a spear strikes the baron anywhere but his shield: a ball still in his hand vanishes.</summary>
    public void IceBaronHit()
    {
        if (iceball == null || powerballPoint is null || iceball!.Transform.Parent != powerballPoint) return;
        iceball.GetComponent<PowerBall>()?.ReleaseParticles(false);
    }

    protected override void Update()
    {
        if (isDead) return;
        if (GM.state == GM.States.play) MovementLine();
        OnDeathStop();
    }
}

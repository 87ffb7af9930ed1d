using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The mecha snake: crawls in tweened steps (one per "move" of its animations), and between its
/// "open tank" and "close tank" its tank can be shot, which blows it up.
/// </summary>
public sealed class MechaSnake : Enemy
{
    // Named once: these are walked during play.
    static readonly string[] WalkSequence = ["walking left", "standing", "walking right", "walking left", "rest"];

    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry, SkeletonEvent> onEvent;
    [NotCopied] readonly Action<TrackEntry> onStart;
    [NotCopied] readonly Action<TrackEntry> onComplete;

    public MechaSnake()
    {
        onEvent = OnEvent;
        onStart = OnStart;
        onComplete = OnComplete;
    }

    public GameObject? explosionCollider;
    public GameObject? explosionPrefab;
    public GameObject? tankParticles;

    /// <summary>One crawl step takes just under 0.8 s, whatever the animation speed.</summary>
    public const float StepTime = 0.79999995f;
    public const float StepLength = 60f;

    protected override void Start()
    {
        enemy = GameObject;
        tweenMovement = true;
        walkingTime = StepTime;
        SetSkeletonAnimations(true);
        SetSkin();
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
        explosionCollider = Transform.Find("ExplosionCollider")?.GameObject;
        tankParticles = explosionCollider?.Transform.Find("TankParticles")?.GameObject;
        if (enemySkeleton is null) return;
        var animations = enemySkeleton.AnimationState;
        animations.Event += onEvent;
        animations.Start += onStart;
        animations.Complete += onComplete;
        currentTimeScale = enemySkeleton.TimeScale;
        CrawlCycle();
        // The last world's snakes wear a helmet: no head shots there.
        if (Utils.CurrentEpisode() == "6" && Transform.Find("HeadCollider")?.GameObject.GetComponent<PolygonCollider2D>() is { } head) head.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (enemySkeleton is null) return;
        enemySkeleton.AnimationState.Event -= onEvent;
        enemySkeleton.AnimationState.Start -= onStart;
        enemySkeleton.AnimationState.Complete -= onComplete;
    }

    void CrawlCycle()
    {
        if (isDead || isKilling || enemySkeleton is null) return;
        var animations = enemySkeleton.AnimationState;
        animations.SetAnimation(0, "walking right", false);
        foreach (var name in WalkSequence)
            animations.AddAnimation(0, name, false, 0f);
    }

    // A boost raises the time scale, so every following animation runs faster; the steps keep their time.
    void OnStart(TrackEntry entry)
    {
        if (enemySkeleton is not null) enemySkeleton.TimeScale = currentTimeScale;
    }

    void OnComplete(TrackEntry entry)
    {
        switch (entry.Name)
        {
            case "rest":
                CrawlCycle();
                break;
            case "explode":
                Utils.BonesParticlesExplosion(Transform);
                if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
                if (explosionPrefab is not null)
                    Destroy(Instantiate(explosionPrefab, (explosionCollider ?? GameObject).Transform.Position, Transform.Rotation), 4f);
                break;
        }
    }

    void OnEvent(TrackEntry entry, SkeletonEvent e)
    {
        switch (e.Name)
        {
            case "move":
                Tween.MoveBy(GameObject, -Transform.Right * StepLength, walkingTime);
                break;
            case "open tank":
                SetTank(true);
                if (tankParticles is not null)
                {
                    tankParticles.SetActive(false);
                    tankParticles.SetActive(true);
                }
                break;
            case "close tank":
                SetTank(false);
                break;
        }
    }

    void SetTank(bool open)
    {
        if (explosionCollider?.GetComponent<PolygonCollider2D>() is { } tank) tank.Enabled = open;
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        OnDeathStop();
    }
}

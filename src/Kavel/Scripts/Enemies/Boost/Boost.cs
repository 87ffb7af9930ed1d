using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The boost creature: once it has opened on the floor, every enemy that walks through it is sped up by
/// half, once. It holds the stage as an obstacle (except on "3.2_2") until the hero shoots it.
/// </summary>
public sealed class Boost : Opponent
{
    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry> onComplete;

    public Boost() => onComplete = OnComplete;

    public SkeletonAnimation? boostAnimation;
    /// <summary>Opened: it boosts the enemies that touch it.</summary>
    public bool boostOn;
    public GameObject? boostParticles;
    /// <summary>Its carrier, told "BoostDestroyed" when it is hit; none for a balloon's boost.</summary>
    public GameObject? source;

    public const float BoostFactor = 1.5f;
    /// <summary>The stage whose snake mech spits boosts that do not hold the stage.</summary>
    public const string SnakeMechStage = "3.2_2";

    // A boost takes its obstacle and its boost flag once and gives back only what it took, so two hits
    // in one frame, or a boost that never counted, cannot leave another live obstacle uncounted.
    [NotCopied] bool countsAsObstacle, raisedFlag, struck;

    protected override void Start()
    {
        enemy = GameObject;
        boostAnimation = GetComponent<SkeletonAnimation>();
        boostParticles = Transform.FindChild("BoostParticles")?.GameObject;
        Transform.FindChild("Bones")?.GameObject.SetActive(false);
        if (boostAnimation is not null) boostAnimation.AnimationState.Complete += onComplete;
        var gm = GM.Current;
        if (gm is not null)
        {
            gm.setBoostOnStage();
            raisedFlag = true;
            if (Utils.CurrentLevelStage() != SnakeMechStage)
            {
                gm.increaseActiveObstacles();
                countsAsObstacle = true;
            }
        }
        poolNumber = 1;
        SetSortingOrder();
        SetSkeletonAnimations(false);
        SetSkin();
    }

    /// <summary>Opens on the floor: from the end of "powerup open" on it boosts, and it can be shot.</summary>
    public void StartBoost()
    {
        boostAnimation ??= GetComponent<SkeletonAnimation>();
        var animations = boostAnimation?.AnimationState;
        animations?.SetAnimation(0, "powerup open", false);
        animations?.AddAnimation(0, "powerup on", true, 0f);
        if (GetComponent<PolygonCollider2D>() is { } collider) collider.Enabled = true;
    }

    void OnComplete(TrackEntry entry)
    {
        if (entry.Name == "powerup open") boostOn = true;
    }

    /// <summary>Received by name when a spear or a power strikes it; a power plays its own reaction.</summary>
    public void BoostHit(bool powerupKill)
    {
        if (struck) return;
        struck = true;
        boostOn = false;
        if (!powerupKill) boostAnimation?.AnimationState.SetAnimation(0, "powerup death", false);
        if (GetComponent<PolygonCollider2D>() is { } collider) collider.Enabled = false;
        if (source != null) source!.SendMessage("BoostDestroyed");
        Destroy(GameObject, 2.5f);
        if (countsAsObstacle)
        {
            countsAsObstacle = false;
            GM.Current?.decreaseActiveObstacles();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!boostOn || other.GameObject.Tag is not ("Enemy" or "EnemyObstacle")) return;
        var enemy = other.Transform.Parent?.GameObject.GetComponent<Enemy>();
        if (enemy is null || enemy.boosted) return;
        Utils.FSound("boost enemy");
        enemy.BoostMe(BoostFactor);
        if (boostParticles is not null)
        {
            boostParticles.SetActive(true);
            boostParticles.GetComponent<ParticleSystem>()?.Play();
        }
    }

    protected override void OnDestroy()
    {
        if (boostAnimation is not null) boostAnimation.AnimationState.Complete -= onComplete;
        if (!raisedFlag) return;
        raisedFlag = false;
        GM.Current?.unsetBoostOnStage();
    }

    /// <summary>
    /// A carrier lets its boost go: it falls to just over the floor in 0.4 s and opens there. Runs on
    /// the carrier, so a carrier gone first leaves the boost where it was.
    /// </summary>
    public static IEnumerator Drop(Boost boost, float overFloor)
    {
        boost.Transform.SetParent(null, worldPositionStays: true);
        Tween.MoveY(boost.GameObject, Utils.FindFloor().Y + overFloor, 0.4f).Ease(Ease.InSine);
        yield return WaitForSeconds.Of(0.4f);
        if (boost != null) boost.StartBoost();
    }
}

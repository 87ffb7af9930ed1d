using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The rocket walrus: steps forward one walking cycle at a time and, every few cycles, opens its
/// shoulder cannon and fires a homing rocket, up to its limit; after that it only steps.
/// </summary>
public sealed class DasWalrusRocket : DasWalrus
{
    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry> onAnimationStart;
    [NotCopied] readonly Action<TrackEntry, SkeletonEvent> onEvent;

    public DasWalrusRocket()
    {
        onAnimationStart = OnAnimationStart;
        onEvent = OnEvent;
    }

    public GameObject? rocketPrefab;
    /// <summary>The muzzle: "CannonFollower/MissilePosition".</summary>
    public Transform? rocketTransform;
    public int walkingLoops;
    public int instantiatedRockets;
    /// <summary>Fire after this many walking cycles; 0 never fires.</summary>
    public int walkingCannonChange = 3;
    public int maxInstantiatedRockets = 2;
    /// <summary>Length of one step towards the hero; negated for side "L".</summary>
    public float movementDistance = 40f;

    public const string CannonBone = "cannon bone";

    static readonly HashSet<string> RocketStages = ["5.1_1", "5.1_4", "5.1_5", "5.2_4", "6.1_1", "6.1_3", "6.2_3", "6.3_4"];

    public static bool IsRocketStage(string levelStage) => RocketStages.Contains(levelStage);

    protected override void Start()
    {
        SetUpWalrus();
        // Forwards, the way it faces (its start point turns it on a stage played from the right); the step
        // subtracts it, so the sign is set here once.
        if (Transform.Right.X < 0f) movementDistance = -movementDistance;
        state = "up";
        rocketTransform = Transform.Find("CannonFollower/MissilePosition");
        if (enemySkeleton is null) return;
        if (IsRocketStage(Utils.CurrentLevelStage()))
        {
            enemySkeleton.AnimationState.Start += onAnimationStart;
            enemySkeleton.AnimationState.SetAnimation(0, "walking", true);
        }
        enemySkeleton.AnimationState.Event += onEvent;
    }

    protected override void OnDestroy()
    {
        if (enemySkeleton is null) return;
        enemySkeleton.AnimationState.Start -= onAnimationStart;
        enemySkeleton.AnimationState.Event -= onEvent;
    }

    /// <summary>Whether this walking start is a salvo: a multiple of the cycle count, under the rocket limit.</summary>
    public static bool FiresAt(int walkingLoops, int walkingCannonChange, int instantiatedRockets, int maxInstantiatedRockets) =>
        // A cycle count of 0 (or less) means the walrus never fires, rather than a division by zero.
        walkingCannonChange > 0 && walkingLoops % walkingCannonChange == 0 && instantiatedRockets < maxInstantiatedRockets;

    void OnAnimationStart(TrackEntry entry)
    {
        if (entry.Name != "walking" || enemySkeleton is null) return;
        walkingLoops++;
        if (!FiresAt(walkingLoops, walkingCannonChange, instantiatedRockets, maxInstantiatedRockets))
        {
            if (DeadOrKilling) return;
            Tween.MoveX(GameObject, Transform.Position.X - movementDistance, StepTime).Ease(Ease.InOutSine);
            enemySkeleton.AnimationState.AddAnimation(0, "walking", true, 0f);
            return;
        }
        enemySkeleton.AnimationState.ClearTrack(0);
        StartRoutine(Salvo());
        walkingLoops = 0;
    }

    IEnumerator Salvo()
    {
        var animations = enemySkeleton!.AnimationState;
        TurnCannon(170f, 110f);
        animations.SetAnimation(1, "cannon open", false);
        yield return WaitForSeconds.Of(1.5f);
        if (DeadOrKilling) yield break;
        animations.SetAnimation(1, "cannon fire", false);
        yield return WaitForSeconds.Of(1f);
        if (DeadOrKilling) yield break;
        TurnCannon(110f, 170f);
        animations.SetAnimation(1, "cannon close", false);
        yield return WaitForSeconds.Of(1f);
        if (DeadOrKilling) yield break;
        animations.SetAnimation(0, "walking", true);
    }

    void TurnCannon(float from, float to)
    {
        var bone = enemySkeleton?.Skeleton.FindBone(CannonBone);
        if (bone is null) return;
        Tween.Value(GameObject, from, to, 1f, v => bone.Rotation = v);
    }

    void OnEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "fire cannon" || DeadOrKilling || rocketPrefab is null || rocketTransform is null) return;
        var rocket = Instantiate(rocketPrefab, rocketTransform.Position, Quaternion.Identity);
        rocketTransform.Rotation = Quaternion.Identity;
        rocket.Transform.Rotation = rocketTransform.Rotation;
        if (rocket.GetComponent<EyeRocket>() is { } eyeRocket) eyeRocket.targetPosition = Transform.Find("RocketTargetPosition");
        instantiatedRockets++;
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        WalrusFreeze();
    }
}

using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The walrus: on its ramp stages it shuffles to the top of the ramp, slides down a fixed curve, jumps
/// and drops onto the hero. None of the walruses walks by the speed table; all their motion is tweened.
/// The spear's hit reads <see cref="state"/> to choose how it dies.
/// </summary>
public class DasWalrus : Enemy
{
    /// <summary>"up" (walking to the ramp), "slide", "air", or "death" once killed.</summary>
    public string state = "up";
    /// <summary>The top of the ramp; the stage's own value on the ramp stages.</summary>
    public Vector3 walrusPathStart;

    public const float StepTime = 1.167f;
    public const float StepLength = 40f;
    public const float RampTime = 3f;

    static readonly Dictionary<string, Vector3> RampTops = new(StringComparer.Ordinal)
    {
        ["2.1_3"] = new(4260f, 241f, 0f),
        ["2.2_4"] = new(6174f, 241f, 0f),
        ["5.2_2"] = new(3326f, 302f, 0f),
    };

    /// <summary>The ramp's four Bezier segments as offsets from its top (start, control near the end, control near the start, end).</summary>
    public static readonly Vector2[] RampOffsets =
    [
        new(0f, -122f), new(-39f, -354f), new(-76f, -124f), new(-324f, -425f),
        new(-324f, -425f), new(-526.3f, -422.5f), new(-409.5f, -446.3f), new(-631.8f, -374.3f),
        new(-631.8f, -374.3f), new(-801.9f, -291.2f), new(-705.2f, -338.8f), new(-900.3f, -255.6f),
        new(-900.3f, -255.6f), new(-919.5f, -406.4f), new(-1015.9f, -235.3f), new(-973f, -491f),
    ];

    /// <summary>
    /// Elapsed share of the slide to share of the ramp covered: a creep, the rush down the slope
    /// between about 0.2 and 0.45, then the hang of the jump.
    /// </summary>
    public static KeyCurve SlideCurve() => KeyCurve.Flat(
        (0.0014f, -0.0022f), (0.0595f, 0.004f), (0.1256f, 0.0287f), (0.1889f, 0.0834f), (0.2393f, 0.1716f),
        (0.2871f, 0.3306f), (0.3362f, 0.5164f), (0.3839f, 0.6582f), (0.4317f, 0.7226f), (0.4861f, 0.7676f),
        (0.5367f, 0.7945f), (0.5955f, 0.8119f), (0.6603f, 0.8195f), (0.7264f, 0.8214f), (0.8f, 0.8251f),
        (0.872f, 0.8392f), (0.9234f, 0.8608f), (0.9772f, 0.9383f), (1.0014f, 1f));

    [NotCopied] bool rampStage;

    public static bool IsRampStage(string levelStage) => RampTops.ContainsKey(levelStage);

    public static bool TryRampTop(string levelStage, out Vector3 top) => RampTops.TryGetValue(levelStage, out top);

    public static Vector3[] RampPath(Vector3 top)
    {
        var points = new Vector3[RampOffsets.Length];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(top.X + RampOffsets[i].X, top.Y + RampOffsets[i].Y, 0f);
        return points;
    }

    protected override void Start()
    {
        SetUpWalrus();
        string stage = Utils.CurrentLevelStage();
        if (RampTops.TryGetValue(stage, out var top)) walrusPathStart = top;
        rampStage = IsRampStage(stage);
        state = "up";
    }

    /// <summary>The set-up every walrus shares: its skeleton and skin, no bones twin, its start point.</summary>
    protected void SetUpWalrus()
    {
        enemy = GameObject;
        enemySkeleton = GetComponent<SkeletonAnimation>();
        SetSkeletonAnimations(false);
        SetSkin();
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        if (rampStage && enemySkeleton is not null)
        {
            if (state == "up" && enemySkeleton.AnimationState.TextIs(AnimationState.None))
            {
                enemySkeleton.AnimationState.SetAnimation(0, "walking", false);
                Step();
            }
            if (state == "up" && Transform.Position.X <= walrusPathStart.X + StepLength)
            {
                state = "slide";
                enemySkeleton.AnimationState.SetAnimation(0, "before slide", false);
                Step();
                StartRoutine(SlideRoutine());
            }
        }
        WalrusFreeze();
    }

    // A step goes the way the walrus faces: one that enters from the left walks right.
    void Step() => Tween.MoveX(GameObject, Transform.Position.X - StepLength * MathF.Sign(Transform.Right.X), StepTime).Ease(Ease.InOutSine);

    IEnumerator SlideRoutine()
    {
        yield return WaitForSeconds.Of(StepTime);
        if (state == "death") yield break;
        Tween.MoveBezier(GameObject, RampPath(walrusPathStart), RampTime).OrientToPath().Ease(SlideCurve());
        var animations = enemySkeleton?.AnimationState;
        animations?.SetAnimation(0, "slide", false);
        animations?.AddAnimation(0, "slide", false, 0f);
        animations?.AddAnimation(0, "jump", false, 0f);
        animations?.AddAnimation(0, "air", false, 0f);
        yield return WaitForSeconds.Of(1f);
        if (state == "death") yield break;
        state = "air";
        yield return WaitForSeconds.Of(1.2667f);
        if (state == "death") yield break;
        enemySkeleton?.AnimationState.SetAnimation(0, "kill player", false);
        // The ramp tween ends here, most of the way down: the walrus drops onto the hero.
        Tween.CancelAll(GameObject);
        if (rampStage) Tween.MoveY(GameObject, Utils.FindFloor().Y + 15f, 0.6667f).Ease(Ease.InExpo);
    }

    /// <summary>While the hero dies every walrus but the killer stands frozen without its tweens; the killer finishes its move.</summary>
    protected void WalrusFreeze()
    {
        if (GM.state != GM.States.death || isKilling) return;
        speed = 0f;
        if (enemySkeleton is not null) enemySkeleton.TimeScale = 0f;
        Tween.CancelAll(GameObject);
    }

    protected bool DeadOrKilling => isDead || isKilling;
}

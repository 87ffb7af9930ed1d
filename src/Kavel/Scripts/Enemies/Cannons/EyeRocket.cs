using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A rocket that first flies to a parking point, then turns on the hero and dives at his chest. The eye
/// boss, the final boss's body and the rocket walrus fire it; its flight is chosen by the stage it is
/// made on. While it exists it holds its stage open as an active obstacle; it goes either shot down
/// (<see cref="SelfExplode"/>) or on the hero (<see cref="Explode"/>), and either way only once.
/// </summary>
public sealed class EyeRocket : Behaviour
{
    /// <summary>The eye's boss stage and the final boss's body stage, which fly their own ways.</summary>
    public const string EyeStage = "3.2_5", FinalBossStage = "6.3_6";

    /// <summary>Seconds of dive per unit of distance for the walrus's rocket (about 767 units a second).</summary>
    public const float WalrusDivePerUnit = 0.0013043479f;

    /// <summary>Where the rocket flies first; set by its creator before its first frame.</summary>
    public Transform? targetPosition;
    /// <summary>The eye gun's muzzle, eye rockets only.</summary>
    public Transform? moveRocketPosition;
    public CameraScript? screen;
    public GameObject? explosionEmitter, selfExplosionEmitter, rocketSmokeEmitter, rocketFireEmitter;
    /// <summary>The eye that fired it, eye rockets only.</summary>
    public AncientEye? ancientEye;

    /// <summary>Set by the first of <see cref="SelfExplode"/> and <see cref="Explode"/>: a second call (a spear and a blast in one frame) does nothing.</summary>
    public bool exploded;

    /// <summary>Whether this rocket holds its stage open (from its first frame until it goes).</summary>
    [NotCopied] bool counted;
    [NotCopied] Renderer? rocketRenderer;

    /// <summary>The dive's aim: the hero's chest.</summary>
    static readonly Vector3 ChestOffset = new(0f, 100f, 0f);

    static readonly List<EyeRocket> live = new(8);

    /// <summary>The rockets in flight (the scripted player shoots at them).</summary>
    public static IReadOnlyList<EyeRocket> Live => live;

    protected override void OnDestroy() => live.Remove(this);

    protected override void Start()
    {
        if (!exploded) live.Add(this);
        rocketRenderer = GetComponent<Renderer>();
        explosionEmitter = Transform.FindChild("Explosion")?.GameObject;
        selfExplosionEmitter = Transform.FindChild("SelfExplosion")?.GameObject;
        rocketSmokeEmitter = Transform.FindChild("RocketSmoke")?.GameObject;
        rocketFireEmitter = Transform.FindChild("RocketFire")?.GameObject;
        if (exploded) return;
        GM.Current?.increaseActiveObstacles();
        counted = true;
        switch (Utils.CurrentLevelStage())
        {
            case EyeStage: StartRoutine(EyeFlight()); break;
            case FinalBossStage: StartRoutine(FinalBossFlight()); break;
            default: StartRoutine(WalrusFlight()); break;
        }
    }

    bool RendererOn => rocketRenderer != null && rocketRenderer!.Enabled;

    static Vector3 AimPoint() => (Utils.Player?.Transform.Position ?? Vector3.Zero) + ChestOffset;

    /// <summary>Out of the eye's gun to the muzzle, up to its parking point, then turned and dived in 1.5 s.</summary>
    public IEnumerator EyeFlight()
    {
        if (moveRocketPosition is not null)
            Tween.Move(GameObject, moveRocketPosition.Position, 0.333f).Ease(Ease.OutBack);
        yield return WaitForSeconds.Of(0.333f);
        Utils.FSound("release rocket");
        if (targetPosition is not null) Tween.Move(GameObject, targetPosition.Position, 1f).Ease(Ease.OutCubic);
        yield return WaitForSeconds.Of(1f);
        if (!RendererOn) yield break;
        var aim = AimPoint();
        // The eye's rocket points along its angle itself.
        Tween.RotateZ(GameObject, Utils.RotateToTarget(aim, Transform.Position), 1f).Ease(Ease.OutBack);
        Tween.Move(GameObject, aim, 1.5f).Delay(2f).Ease(Ease.InCubic);
    }

    /// <summary>In the world's skin up to its parking point, then turned (its art points down) and dived in 1.5 s.</summary>
    public IEnumerator FinalBossFlight()
    {
        WorldSkin();
        Utils.FSound("release rocket");
        if (targetPosition is not null) Tween.Move(GameObject, targetPosition.Position, 1f).Delay(0.333f).Ease(Ease.OutCubic);
        yield return WaitForSeconds.Of(1.333f);
        if (!RendererOn) yield break;
        var aim = AimPoint();
        Tween.RotateZ(GameObject, Utils.RotateToTarget(aim, Transform.Position) + 90f, 1f).Ease(Ease.OutBack);
        Tween.Move(GameObject, aim, 1.5f).Delay(2f).Ease(Ease.InCubic);
    }

    /// <summary>Unfolds, climbs to a point near its parking point, turns on the hero and dives in a time that grows with the distance.</summary>
    public IEnumerator WalrusFlight()
    {
        Utils.FSound("release rocket");
        var skeleton = GetComponent<SkeletonAnimation>();
        if (skeleton is not null && skeleton.AnimationState.HasAnimation("missile expand"))
            skeleton.AnimationState.SetAnimation(0, "missile expand", false);
        WorldSkin();
        if (targetPosition is not null)
        {
            float r = Rng.Range(-20f, 20f);
            Tween.Move(GameObject, targetPosition.Position + new Vector3(0f, r, 0f), 1f).Ease(Ease.OutCubic);
        }
        yield return WaitForSeconds.Of(1f);
        if (!RendererOn) yield break;
        var aim = AimPoint();
        Tween.RotateZ(GameObject, Utils.RotateToTarget(aim, Transform.Position) + 90f, 1f).Ease(Ease.OutBack);
        float dive = Vector3.Distance(Transform.Position, aim) * WalrusDivePerUnit;
        Tween.Move(GameObject, aim, dive).Delay(2f).Ease(Ease.InCubic);
    }

    void WorldSkin()
    {
        var skeleton = GetComponent<SkeletonAnimation>();
        if (skeleton is null) return;
        string skin = Utils.SkinName(Utils.CurrentEpisode());
        if (skeleton.Skeleton.Data.FindSkin(skin) is not null) skeleton.Skeleton.SetSkin(skin);
    }

    protected override void Update()
    {
        if (exploded) return;
        // Every rocket goes when the hero dies; the eye's go with the eye.
        if ((GM.state == GM.States.death && RendererOn)
            || (ancientEye != null && ancientEye!.bossDead && Utils.CurrentLevelStage() == EyeStage))
            SelfExplode();
    }

    /// <summary>Shot down, blown up by a power, or cancelled: the small blast, and the stage is free of it.</summary>
    public void SelfExplode() => Blow(selfExplosionEmitter);

    /// <summary>Received by name when the rocket reaches the hero (who dies of it): the big blast.</summary>
    public void Explode() => Blow(explosionEmitter);

    void Blow(GameObject? blast)
    {
        if (exploded || IsDestroyed) return;
        exploded = true;
        Release(blast, play: true);
        if (rocketRenderer != null) rocketRenderer!.Enabled = false;
        else if (GetComponent<Renderer>() is { } r) r.Enabled = false;
        Release(rocketFireEmitter, play: false);
        Release(rocketSmokeEmitter, play: false);
        Tween.CancelAll(GameObject);
        Destroy(GameObject);
        // A rocket shot before its first frame never counted itself.
        if (counted) GM.Current?.decreaseActiveObstacles();
        counted = false;
    }

    /// <summary>An emitter left behind in the scene: a blast switched on, or a trail that stops and fades; gone after 3 s.</summary>
    static void Release(GameObject? emitter, bool play)
    {
        if (emitter == null) return;
        emitter!.Transform.SetParent(null, worldPositionStays: true);
        if (play) emitter.SetActive(true);
        var particles = emitter.GetComponent<ParticleSystem>();
        if (play) particles?.Play();
        else particles?.Stop();
        Destroy(emitter, 3f);
    }
}

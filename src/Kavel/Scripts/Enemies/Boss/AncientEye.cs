using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The world-3 boss of stage "3.2_5": a giant eye in two rotating rings with a rocket gun before it.
/// While it rotates, spear hits on the open eye cost it hit points; every few of them it turns, closes
/// and sweeps a deadly ray across the stage, which a hit on the eye breaks, raising its stage (more
/// rockets per volley, faster turns) and starting the rocket volleys. Out of hit points it falls and
/// the level ends. States: "cutscene", "rotating", "spinning", "changing", "ray", "stop".
/// </summary>
public sealed class AncientEye : Behaviour
{
    public const int BossStage = 5;

    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry> onComplete;
    [NotCopied] readonly Action<TrackEntry, SkeletonEvent> onEvent;

    public AncientEye()
    {
        onComplete = Complete;
        onEvent = FireLaserEvent;
    }

    public GameObject? eye, ring1, ring2, eyeBase;
    public GameObject? eyeGun;
    public GameObject? rocketPrefab;
    public Transform? rocketPosition1, rocketPosition2, rocketPosition3;
    public EyeRocket?[] rockets = new EyeRocket?[3];
    public string attackState = "cutscene";
    public GameObject? ray;
    public GameObject? hit;
    public Vector3 hitStartPosition;
    public PolygonCollider2D? eyeColliderBadRay, eyeColliderBad, eyeColliderGoodRay, eyeColliderGood;
    /// <summary>Rays broken (at most 3): the rockets of a volley.</summary>
    public float healthStage;
    public int healthHitsMax;
    public float releaseMissleTime = 10f;
    public float releaseMissleTimeAfterRay = 2f;
    public bool beforeRocketsRelease;
    /// <summary>Set when its death begins: later hits do nothing, rockets in flight go.</summary>
    public bool bossDead;
    public SkeletonAnimation? eyeSkeleton, eyeGunSkeleton, eyeBaseSkeleton;
    public CameraScript? screen;
    public GameObject? laserStartParticles, laserMiddleParticles, laserEndParticles;

    // Tuning: the base set and the Plus, hardcore (RQ) and hardcore Plus sets copied at the start.
    public float eyeSpeed = 30f, ringSpeed1 = -45f, ringSpeed2 = 60f, raySpeed = -14f;
    public int changeHealthStageHits = 4;
    public float increaseParameter = 0.2f;
    public int healthHits = 16;
    public float eyeSpeedPlus = 36f, ringSpeed1Plus = -54f, ringSpeed2Plus = 72f, raySpeedPlus = -16f;
    public int changeHealthStageHitsPlus = 4;
    public float increaseParameterPlus = 0.22f;
    public int healthHitsPlus = 20;
    public float eyeSpeedRQ = 36f, ringSpeed1RQ = -54f, ringSpeed2RQ = 72f, raySpeedRQ = -16f;
    public int changeHealthStageHitsRQ = 4;
    public float increaseParameterRQ = 0.22f;
    public int healthHitsRQ = 20;
    public float eyeSpeedRQPlus = 42f, ringSpeed1RQPlus = -60f, ringSpeed2RQPlus = 80f, raySpeedRQPlus = -18f;
    public int changeHealthStageHitsRQPlus = 4;
    public float increaseParameterRQPlus = 0.25f;
    public int healthHitsRQPlus = 24;

    /// <summary>Spin of eye and rings while rockets still fly and the ray waits for them (degrees per second).</summary>
    public const float SpinSpeed = 420f;

    [NotCopied] bool listening;

    protected override void Awake()
    {
        var gm = GM.Current;
        if (gm is null || gm.stageId != BossStage) return;
        // Entered at the boss stage: no intro will switch it on, so it switches itself on where the fight goes on.
        Enabled = true;
        gm.bossRevenge = true;
    }

    protected override void Start()
    {
        if (HUD.Instance is { } hud) hud.BossStageReached = BossStage;
        eye = Transform.FindChild("Eye")?.GameObject;
        ring1 = Transform.FindChild("Ring1")?.GameObject;
        ring2 = Transform.FindChild("Ring2")?.GameObject;
        eyeBase = Transform.FindChild("Base")?.GameObject;
        eyeGun = Transform.Find("Eye/EyeFollower/EyeGun")?.GameObject ?? Transform.FindChild("EyeGun")?.GameObject;
        rocketPosition1 = Transform.Find("RocketPoints/1");
        rocketPosition2 = Transform.Find("RocketPoints/2");
        rocketPosition3 = Transform.Find("RocketPoints/3");
        ray = Transform.FindChild("Ray")?.GameObject;
        hit = Transform.FindChild("Hit")?.GameObject;
        laserStartParticles = eye?.Transform.Find("RayStart/LaserStartParticles")?.GameObject;
        laserMiddleParticles = eye?.Transform.Find("RayStart/LaserMiddleParticles")?.GameObject;
        laserEndParticles = hit?.Transform.FindChild("LaserEndParticles")?.GameObject;
        eyeColliderBadRay = Collider("EyeColliderBadRay");
        eyeColliderBad = Collider("EyeColliderBad");
        eyeColliderGoodRay = Collider("EyeColliderGoodRay");
        eyeColliderGood = Collider("EyeColliderGood");
        eyeSkeleton = eye?.GetComponent<SkeletonAnimation>();
        eyeGunSkeleton = eyeGun?.GetComponent<SkeletonAnimation>();
        eyeBaseSkeleton = eyeBase?.GetComponent<SkeletonAnimation>();
        screen = Camera.Main?.GetComponent<CameraScript>();
        AppendParameters();
        if (hit is not null) hitStartPosition = hit.Transform.Position;

        attackState = "cutscene";
        RayColliders(false);
        rockets = new EyeRocket?[3];
        if (eyeSkeleton is not null && !listening)
        {
            eyeSkeleton.AnimationState.Complete += onComplete;
            eyeSkeleton.AnimationState.Event += onEvent;
            listening = true;
        }
        healthHitsMax = healthHits;
        InvokeRepeating(nameof(ReleaseAllMisslesVoid), releaseMissleTime, releaseMissleTime);

        if (GM.Current?.bossRevenge == true)
        {
            MusicManager.Instance?.LevelStartBossTransition();
            ring1?.SetActive(true);
            ring2?.SetActive(true);
            attackState = "rotating";
            eyeSkeleton?.AnimationState.ClearTracks();
            RingSlots(false);
            GunUnder(Transform);
            eyeBaseSkeleton?.AnimationState.SetAnimation(0, "after open platform", true);
            return;
        }
        screen?.DoBossShake(18f, 0.06f, screen.Transform.Position);
        GM.Current?.startShowoff();
        Utils.FVO("3 boss showoff");
        if (eyeSkeleton is not null)
        {
            eyeSkeleton.AnimationState.SetAnimation(0, "before showoff", false);
            eyeSkeleton.AnimationState.AddAnimation(0, "showoff", false, 2f);
        }
        ring1?.SetActive(false);
        ring2?.SetActive(false);
        GunUnder(eye?.Transform.FindChild("EyeFollower"));
        Invoke(nameof(StartBaseAnimation), 2f);
    }

    protected override void OnDestroy()
    {
        if (!listening || eyeSkeleton is null) return;
        eyeSkeleton.AnimationState.Complete -= onComplete;
        eyeSkeleton.AnimationState.Event -= onEvent;
    }

    PolygonCollider2D? Collider(string name) => eye?.Transform.FindChild(name)?.GameObject.GetComponent<PolygonCollider2D>();

    /// <summary>The plain pair is on while the eye rotates, the "Ray" pair during the ray.</summary>
    void RayColliders(bool rayOn)
    {
        if (eyeColliderGood is not null) eyeColliderGood.Enabled = !rayOn;
        if (eyeColliderBad is not null) eyeColliderBad.Enabled = !rayOn;
        if (eyeColliderGoodRay is not null) eyeColliderGoodRay.Enabled = rayOn;
        if (eyeColliderBadRay is not null) eyeColliderBadRay.Enabled = rayOn;
    }

    /// <summary>The eye skeleton's own rings show during the show-off and the death; the ring objects in the fight.</summary>
    void RingSlots(bool shown)
    {
        var skeleton = eyeSkeleton?.Skeleton;
        skeleton?.SetAttachment("ring1", shown ? "ring1" : null);
        skeleton?.SetAttachment("ring2", shown ? "ring2" : null);
    }

    void GunUnder(Transform? parent)
    {
        if (eyeGun is not null && parent is not null) eyeGun.Transform.SetParent(parent, worldPositionStays: true);
    }

    /// <summary>Copies the tuning set of the slot's difficulty into the working values.</summary>
    public void AppendParameters()
    {
        bool plus = PM.Instance?.isPlus() ?? false;
        bool hardcore = GM.mode == GM.Modes.hardcore;
        if (!hardcore && plus)
            (eyeSpeed, ringSpeed1, ringSpeed2, raySpeed, changeHealthStageHits, increaseParameter, healthHits) =
                (eyeSpeedPlus, ringSpeed1Plus, ringSpeed2Plus, raySpeedPlus, changeHealthStageHitsPlus, increaseParameterPlus, healthHitsPlus);
        else if (hardcore && !plus)
            (eyeSpeed, ringSpeed1, ringSpeed2, raySpeed, changeHealthStageHits, increaseParameter, healthHits) =
                (eyeSpeedRQ, ringSpeed1RQ, ringSpeed2RQ, raySpeedRQ, changeHealthStageHitsRQ, increaseParameterRQ, healthHitsRQ);
        else if (hardcore && plus)
            (eyeSpeed, ringSpeed1, ringSpeed2, raySpeed, changeHealthStageHits, increaseParameter, healthHits) =
                (eyeSpeedRQPlus, ringSpeed1RQPlus, ringSpeed2RQPlus, raySpeedRQPlus, changeHealthStageHitsRQPlus, increaseParameterRQPlus, healthHitsRQPlus);
    }

    public void StartBaseAnimation() => eyeBaseSkeleton?.AnimationState.SetAnimation(0, "open platform", false);

    /// <summary>All three slots empty and no volley waiting for its first rocket.</summary>
    public bool noRockets => rockets[0] == null && rockets[1] == null && rockets[2] == null && !beforeRocketsRelease;

    void Complete(TrackEntry entry)
    {
        switch (entry.Name)
        {
            case "showoff" when attackState == "cutscene":
                attackState = "rotating";
                ring1?.SetActive(true);
                ring2?.SetActive(true);
                RingSlots(false);
                if (Utils.Player?.GetComponent<SkeletonAnimation>() is { } hero && hero.AnimationState.HasAnimation("idle 2"))
                    hero.AnimationState.SetAnimation(0, "idle 2", false);
                GM.setState("play");
                if (GM.Current is { } gm) gm.bossRevenge = true;
                GunUnder(Transform);
                GM.Current?.stopShowoff();
                break;
            case "death":
                if (eye is not null) Tween.MoveY(eye, eye.Transform.Position.Y - 360f, 1f).Delay(0.4f).Ease(Ease.InOutElastic);
                Invoke(nameof(HitGroundEffect), 1f);
                break;
        }
    }

    /// <summary>The eye's "fire laser" event: the ray and its particles come on.</summary>
    void FireLaserEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "fire laser" || bossDead) return;
        laserStartParticles?.SetActive(true);
        laserMiddleParticles?.SetActive(true);
        laserEndParticles?.SetActive(true);
        ray?.SetActive(true);
    }

    public void HitGroundEffect()
    {
        Utils.FSound("boss death ground hit");
        screen?.DoBossShake(15f, 0.1f, screen.Transform.Position);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (attackState)
        {
            case "rotating":
                Turn(eye, eyeSpeed * dt);
                Turn(ring1, ringSpeed1 * dt);
                Turn(ring2, ringSpeed2 * dt);
                break;
            case "ray":
                if (eye is not null && Utils.NormalizedRotation(eye.Transform.EulerAngles.Z) > 20f)
                {
                    Turn(eye, raySpeed * dt);
                    Turn(ring1, raySpeed * dt);
                    Turn(ring2, raySpeed * dt);
                }
                break;
            case "spinning":
                if (noRockets) StartRoutine(ChangeStateToRay());
                else
                {
                    Turn(eye, SpinSpeed * dt);
                    Turn(ring1, -SpinSpeed * dt);
                    Turn(ring2, SpinSpeed * dt);
                }
                break;
        }
    }

    static void Turn(GameObject? part, float degrees)
    {
        if (part is null) return;
        var e = part.Transform.LocalEulerAngles;
        part.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + degrees);
    }

    /// <summary>Received by name when a spear strikes the eye. Once it is dead nothing more happens.</summary>
    public void HitEye()
    {
        if (bossDead || attackState == "stop") return;
        Utils.FVO("3 boss hitpoint");
        if (attackState == "ray")
        {
            eyeSkeleton?.AnimationState.SetAnimation(0, "hit eye closed", false);
            TiltEye();
            // The state leaves "ray" at once, so a second spear of the frame counts as an open-eye hit.
            StartRoutine(ChangeStateToRotating());
            CancelInvoke(nameof(ReleaseAllMisslesVoid));
            InvokeRepeating(nameof(ReleaseAllMisslesVoid), releaseMissleTimeAfterRay, releaseMissleTime);
            healthStage += 1f;
            if (healthStage < 3f)
            {
                eyeSpeed *= 1f + increaseParameter;
                ringSpeed1 *= 1f + increaseParameter;
                ringSpeed2 *= 1f + increaseParameter;
                releaseMissleTime *= 1f - increaseParameter;
                releaseMissleTimeAfterRay *= 1f - increaseParameter;
            }
            else healthStage = 3f;
            return;
        }
        eyeSkeleton?.AnimationState.SetAnimation(0, "hit eye open", false);
        TiltEye();
        HUD.Instance?.LifeBarDecrease(1f / Math.Max(1, healthHitsMax));
        healthHits -= 1;
        if (healthHits <= 0)
        {
            if (HUD.Instance is { } hud) StartRoutine(hud.EndCoroutine(7.5f));
            StartRoutine(DeathCoroutine());
            healthStage = 0f;
        }
        else if (changeHealthStageHits > 0 && healthHits % changeHealthStageHits == 0)
        {
            if (noRockets) StartRoutine(ChangeStateToRay());
            else attackState = "spinning";
        }
    }

    /// <summary>The hit's jolt: eye and rings jump up and aside and spring back.</summary>
    public void TiltEye()
    {
        foreach (var part in (GameObject?[])[eye, ring1, ring2])
        {
            if (part is null) continue;
            var p = part.Transform.LocalPosition;
            Tween.MoveLocalY(part, p.Y + 30f, 0.2f).Delay(0.1f).Ease(Ease.InExpo);
            Tween.MoveLocalY(part, p.Y - 15f, 0.2f).Delay(0.3f);
            Tween.MoveLocalY(part, p.Y, 1f).Delay(0.5f).Ease(Ease.OutElastic);
            Tween.MoveLocalX(part, p.X + 30f, 0.2f).Ease(Ease.InExpo);
            Tween.MoveLocalX(part, p.X - 15f, 0.2f).Delay(0.2f);
            Tween.MoveLocalX(part, p.X, 1f).Delay(0.4f).Ease(Ease.OutElastic);
        }
    }

    /// <summary>The turning show between rotation and ray: ring 2 and ring 1 whirl, all three settle on <paramref name="finalRotationZ"/>.</summary>
    public void RotateChanges(float ringTime, float finalRotationZ)
    {
        if (ring2 is not null)
        {
            Tween.RotateLocalZ(ring2, 180f, ringTime);
            Tween.RotateLocalZ(ring2, 360f, ringTime).Delay(ringTime);
            Tween.RotateLocalZ(ring2, 540f, ringTime).Delay(ringTime * 2f);
            Tween.RotateLocalZ(ring2, finalRotationZ, 0.3f).Delay(ringTime * 3f).Ease(Ease.OutQuad);
        }
        if (ring1 is not null)
        {
            Tween.RotateLocalZ(ring1, 270f, 0.25f);
            Tween.RotateLocalZ(ring1, 450f, 0.25f).Delay(0.25f);
            Tween.RotateLocalZ(ring1, 630f, 0.25f).Delay(0.5f);
            Tween.RotateLocalZ(ring1, finalRotationZ, 0.3f).Delay(0.75f).Ease(Ease.OutQuad);
        }
        if (eye is not null) Tween.RotateLocalZ(eye, finalRotationZ, 1.05f).Ease(Ease.OutQuad);
    }

    /// <summary>Turns to the ray: colliders to the ray pair, the turns reversed, eye closed, then the laser.</summary>
    public IEnumerator ChangeStateToRay()
    {
        if (attackState is not ("rotating" or "spinning")) yield break;
        attackState = "changing";
        RayColliders(true);
        eyeSpeed = -eyeSpeed;
        ringSpeed1 = -ringSpeed1;
        ringSpeed2 = -ringSpeed2;
        RotateChanges(0.2f, 90f);
        yield return WaitForSeconds.Of(1.1f);
        if (bossDead) yield break;
        eyeSkeleton?.AnimationState.SetAnimation(0, "eye close", false);
        yield return WaitForSeconds.Of(0.5f);
        if (bossDead) yield break;
        eyeSkeleton?.AnimationState.SetAnimation(0, "fire laser", true);
        yield return WaitForSeconds.Of(0.366f);
        if (bossDead || attackState != "changing") yield break;
        attackState = "ray";
    }

    /// <summary>The ray broken: ray off, colliders to the plain pair, and 0.9 s later the eye opens and turns again.</summary>
    public IEnumerator ChangeStateToRotating()
    {
        if (attackState != "ray") yield break;
        ray?.SetActive(false);
        laserStartParticles?.SetActive(false);
        laserMiddleParticles?.SetActive(false);
        laserEndParticles?.SetActive(false);
        if (hit is not null) hit.Transform.Position = hitStartPosition;
        attackState = "changing";
        RayColliders(false);
        RotateChanges(0.2f, 180f);
        yield return WaitForSeconds.Of(0.9f);
        if (bossDead) yield break;
        eyeSkeleton?.AnimationState.SetAnimation(0, "eye open", true);
        attackState = "rotating";
    }

    /// <summary>The repeating rocket timer: a volley only while the eye rotates.</summary>
    public void ReleaseAllMisslesVoid()
    {
        if (attackState == "rotating" && !bossDead) StartRoutine(ReleaseAllMissles());
    }

    /// <summary>One rocket per broken ray, 0.9 s apart; none before the first ray is broken.</summary>
    public IEnumerator ReleaseAllMissles()
    {
        rockets[0] = rockets[1] = rockets[2] = null;
        int count = healthStage switch { 1f => 1, 2f => 2, 3f => 3, _ => 0 };
        if (count == 0) yield break;
        beforeRocketsRelease = true;
        for (int i = 1; i <= count; i++)
        {
            StartRoutine(ReleaseMissile(i, i == count));
            if (i < count) yield return WaitForSeconds.Of(0.9f);
        }
    }

    /// <summary>The gun turns to a rocket point, loads and fires; the rocket takes its slot; the last one turns the gun back.</summary>
    public IEnumerator ReleaseMissile(int pointNumber, bool last)
    {
        if (bossDead) yield break;
        var target = pointNumber switch { 1 => rocketPosition1, 2 => rocketPosition2, _ => rocketPosition3 };
        if (target is null || eyeGun is null) yield break;
        Tween.RotateZ(eyeGun, Utils.RotateToTarget(target.Position, eyeGun.Transform.Position), 0.2f).Ease(Ease.OutBack);
        yield return WaitForSeconds.Of(0.2f);
        if (bossDead) yield break;
        if (eyeGunSkeleton is not null)
        {
            eyeGunSkeleton.AnimationState.SetAnimation(0, "load", false);
            eyeGunSkeleton.AnimationState.AddAnimation(0, "fire", false, 0f);
        }
        if (rocketPrefab is not null)
        {
            var copy = Instantiate(rocketPrefab, Transform.Position, Quaternion.Identity);
            var rocket = copy.GetComponent<EyeRocket>()!;
            rocket.targetPosition = target;
            rocket.moveRocketPosition = eyeGun.Transform.FindChild("MoveRocketPosition");
            copy.Transform.EulerAngles = new Vector3(0f, 0f, Utils.RotateToTarget(target.Position, copy.Transform.Position));
            rocket.ancientEye = this;
            rockets[Math.Clamp(pointNumber, 1, 3) - 1] = rocket;
        }
        beforeRocketsRelease = false;
        yield return WaitForSeconds.Of(0.9f);
        if (!last || eyeGun == null) yield break;
        eyeGunSkeleton?.AnimationState.ClearTracks();
        Tween.RotateZ(eyeGun!, 0f, 0.2f).Ease(Ease.OutBack);
    }

    /// <summary>Its death: no more aiming, rockets in flight go, it stops, turns upright, plays "death" and falls.</summary>
    public IEnumerator DeathCoroutine()
    {
        GM.Current?.startShowoff();
        bossDead = true;
        yield return null;
        screen?.DoBossShake(20f, 0.08f, screen.Transform.Position);
        attackState = "stop";
        ray?.SetActive(false);
        foreach (var part in (GameObject?[])[eye, ring1, ring2])
            if (part is not null)
            {
                Tween.CancelAll(part);
                Tween.RotateLocalZ(part, 0f, 0.2f);
            }
        yield return WaitForSeconds.Of(0.2f);
        GunUnder(eye?.Transform.FindChild("EyeFollower"));
        eyeSkeleton?.AnimationState.SetAnimation(0, "death", false);
        ring1?.SetActive(false);
        ring2?.SetActive(false);
        RingSlots(true);
    }

    /// <summary>Where a spear does it harm: the open eye, or the closed one while the ray sweeps.</summary>
    public Vector3? WeakPoint() => eye?.Transform.Position;
}

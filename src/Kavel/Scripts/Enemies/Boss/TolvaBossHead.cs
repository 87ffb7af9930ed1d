using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The final boss's first phase: a head that hovers opposite the hero, bobbing, and runs an endless
/// chain of attacks (laser, charge, power balls, laser, reverse, power balls). A laser ends only when
/// the spear strikes its collider; a charge only when the hero shoots the trigger that makes the dragon
/// fire a column of light into the head's face. Hits on the weak point arrive through the controller;
/// a hit during the reverse move answers with a counter-laser, and the last one sends the head away and
/// starts the move to the body's stage.
/// </summary>
public sealed class TolvaBossHead : TolvaBoss
{
    public Transform? startHeadTransform, endHeadTransform, laserHeadTransform, ballHeadTransform, chargeHeadTransform;
    public Transform? instantiatePowerBall, columnAttackTransform;
    public float attackTime = 1.5f;
    public SkeletonAnimation? headSkeleton;
    public SkeletonAnimation? faceSkeleton, globeSkeleton, groundSkeleton;
    public TolvaBoss? tolvaBoss;
    public int hitPointAttacks;
    public string lastAttack = "powerball";
    public GameObject? hit;
    public GameObject? ray;
    public Vector3 hitStartPosition;
    public GameObject? triggerPrefab;
    public GameObject? columnAttackPrefab;
    /// <summary>The charge's trigger while it waits.</summary>
    public GameObject? trigger;

    public readonly Dictionary<string, string> attackExecution = new()
    {
        ["reverse"] = "powerball",
        ["additionalLaser"] = "powerball",
        ["powerball"] = "laser",
        ["laser"] = "charge",
        ["charge"] = "powerball",
    };

    // One answer per attack: a second spear on the laser's collider, a second "TriggerHit" of the
    // charge's trigger, or a second touch of the column starts no second chain.
    [NotCopied] bool laserOpen, chargeOpen, columnRunning, leaving;
    [NotCopied] readonly List<int> slots = new(5);
    [NotCopied] Collider2D? laserCollider, faceCollider;
    [NotCopied] GameObject? laserStartParticles, laserEndParticles;

    /// <summary>Whether a laser waits for the spear on its collider (for the scripted player and the tests).</summary>
    public bool LaserOpen => laserOpen;

    /// <summary>Whether a charge waits for its trigger.</summary>
    public bool ChargeOpen => chargeOpen;

    protected override void Awake()
    {
        var root = Transform.Root;
        tolvaBoss = root.GameObject.GetComponent<TolvaBoss>();
        startHeadTransform = root.FindChild("StartHeadPosition");
        endHeadTransform = root.FindChild("EndHeadPosition");
        laserHeadTransform = root.FindChild("LaserHeadPosition");
        ballHeadTransform = root.FindChild("PowerBallHeadPosition");
        chargeHeadTransform = root.FindChild("ChargeHeadPosition");
        columnAttackTransform = root.FindChild("ColumnAttackHeadPosition");
        instantiatePowerBall = Transform.FindChild("InstantiatePowerBall");
        headSkeleton = GetComponent<SkeletonAnimation>();
        var dragon = root.FindChild("TolvaDragon");
        faceSkeleton = dragon?.FindChild("Face")?.GameObject.GetComponent<SkeletonAnimation>();
        globeSkeleton = dragon?.FindChild("Globe")?.GameObject.GetComponent<SkeletonAnimation>();
        groundSkeleton = dragon?.FindChild("Ground")?.GameObject.GetComponent<SkeletonAnimation>();
        hit = root.FindChild("HitHead")?.GameObject;
        ray = root.FindChild("RayHead")?.GameObject;
        if (hit is not null) hitStartPosition = hit.Transform.Position;
        laserCollider = Transform.Find("LaserColliderFollower/LaserCollider")?.GameObject.GetComponent<Collider2D>();
        faceCollider = Transform.FindChild("FaceCollider")?.GameObject.GetComponent<Collider2D>();
        laserStartParticles = Transform.Find("RayStart/LaserStartParticles")?.GameObject;
        laserEndParticles = hit?.Transform.FindChild("LaserEndParticles")?.GameObject;
        if (startHeadTransform is null || laserHeadTransform is null || chargeHeadTransform is null || hit is null || ray is null)
            Log.Error($"The final boss's head misses its points or laser under {root.GameObject.Path}");
        string god = PM.Instance?.getTolvaGodGender() ?? "";
        if (god.Length > 0) headSkeleton?.Skeleton.SetSkin(god);
        lastAttack = "powerball";
        // The column is made ahead while the intro runs, so the charge's answer copies nothing in play.
        if (columnAttackPrefab is not null && columnAttackTransform is not null)
            PowerObjectPool.Give(PowerObjectPool.Take(columnAttackPrefab, columnAttackTransform.Position, columnAttackTransform.Rotation));
        if (headSkeleton is not null) headSkeleton.AnimationState.Event += ScreamEvent;
    }

    // The head has nothing of the controller's start-up, and nothing to do each frame.
    protected override void Start()
    {
    }

    TolvaBoss Boss => tolvaBoss ?? this;

    // ---- the fight ------------------------------------------------------------------------------

    /// <summary>The fight starts: the head shows, its second track loops, the first attack comes 1 s later and the bob starts.</summary>
    public void GeneralHeadStart()
    {
        if (!Enabled) Enabled = true;
        if (headSkeleton is not null)
        {
            headSkeleton.Renderer.Enabled = true;
            headSkeleton.AnimationState.SetAnimation(2, "second track tolva loop", true);
        }
        StartRoutine(AttackExecutionSystem(1f));
        StartRoutine(RoutineHeadMovement(1f));
    }

    /// <summary>The head's entrance: in from the right with a shake, the scream, then play.</summary>
    public IEnumerator Showoff()
    {
        var camera = Camera.Main?.GetComponent<CameraScript>();
        camera?.DoBossShake(8f, 0.04f, Vector3.Zero);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + 700f, p.Y, p.Z);
        Tween.MoveX(GameObject, p.X, 1f).Ease(Ease.OutQuart);
        if (headSkeleton is not null) headSkeleton.Renderer.Enabled = true;
        yield return WaitForSeconds.Of(1f);

        headSkeleton?.AnimationState.SetAnimation(0, "head showoff", false);
        yield return WaitForSeconds.Of(4f);

        GM.setState("play");
        Utils.Player?.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "idle 2", false);
        GeneralHeadStart();
    }

    void ScreamEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name == "showoff scream") Utils.FVO("6 boss showoff scream");
    }

    /// <summary>The bob: after <paramref name="delay"/> the head sways 30 units down and back, for ever.</summary>
    public IEnumerator RoutineHeadMovement(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        if (startHeadTransform is null || leaving) yield break;
        Tween.MoveY(GameObject, startHeadTransform.Position.Y - 30f, 1f).Ease(Ease.InOutSine).PingPong();
    }

    /// <summary>After <paramref name="startDelay"/> the next attack of the chain; every second laser is followed by the reverse move.</summary>
    public IEnumerator AttackExecutionSystem(float startDelay)
    {
        yield return WaitForSeconds.Of(startDelay);
        if (leaving) yield break;
        string next = attackExecution[lastAttack];
        if (lastAttack == "laser")
        {
            hitPointAttacks += 1;
            if (hitPointAttacks % 2 == 0) next = "reverse";
        }
        switch (next)
        {
            case "reverse": StartRoutine(ReverseMovement()); break;
            case "powerball": StartRoutine(PowerBallAttack()); break;
            case "laser": StartRoutine(LaserAttack()); break;
            case "charge": StartRoutine(ChargeMovement()); break;
        }
        lastAttack = next;
    }

    // ---- power balls ----------------------------------------------------------------------------

    /// <summary>A volley of four balls from five slots, 0.5 s apart; one of the first four is left out.</summary>
    public IEnumerator PowerBallAttack()
    {
        Tween.CancelAll(GameObject);
        RotateTo(-15f, 0.5f, Ease.InSine);
        slots.Clear();
        for (int i = 1; i <= 5; i++) slots.Add(i);
        PrepareRandomList(slots, 4);
        yield return WaitForSeconds.Of(0.5f);

        if (ballHeadTransform is not null) Tween.Move(GameObject, ballHeadTransform.Position, 0.5f).Ease(Ease.InOutSine);
        yield return WaitForSeconds.Of(0.5f);

        if (ballHeadTransform is not null) RotateTo(ZAngle(ballHeadTransform), 0.5f, Ease.InSine);
        yield return WaitForSeconds.Of(0.5f);

        headSkeleton?.AnimationState.SetAnimation(0, "before powerball attack", false);
        headSkeleton?.AnimationState.AddAnimation(0, "powerball attack loop", true, 0f);
        if (startHeadTransform is not null)
        {
            Tween.Move(GameObject, startHeadTransform.Position, 2.5f);
            RotateTo(ZAngle(startHeadTransform), 2.5f, Ease.InCubic);
        }
        StartRoutine(RoutineHeadMovement(2.5f));
        for (int slot = 1; slot <= 5; slot++)
        {
            if (CheckRandom(slots, slot)) FireBall();
            yield return WaitForSeconds.Of(0.5f);
        }

        headSkeleton?.AnimationState.SetAnimation(0, "after powerball attack", false);
        StartRoutine(AttackExecutionSystem(attackTime + 1f));
    }

    void FireBall()
    {
        if (instantiatePowerBall is null) return;
        var boss = Boss;
        InstantiatePowerBall(instantiatePowerBall, boss.powerballPrefab, boss.powerballHeadSpeedRQ);
    }

    // ---- lasers ---------------------------------------------------------------------------------

    /// <summary>The laser: the head tilts its mouth down and sweeps towards the hero until the spear strikes the laser's collider.</summary>
    public IEnumerator LaserAttack()
    {
        RotateTo(40f, 0.5f, Ease.Linear);
        LaserHeadAnimations();
        yield return WaitForSeconds.Of(0.5f);
        LaserEnabled(true);
        if (laserHeadTransform is not null) Tween.MoveX(GameObject, laserHeadTransform.Position.X, Boss.headLaserMovementTime);
    }

    /// <summary>The counter-laser of a hit during the reverse move: back to the rest place tilted, then a slow sweep.</summary>
    public IEnumerator AdditionalLaserAttack()
    {
        Tween.CancelAll(GameObject);
        lastAttack = "additionalLaser";
        if (startHeadTransform is not null)
        {
            Tween.Move(GameObject, startHeadTransform.Position, 0.5f).Ease(Ease.OutBack);
            RotateTo(ZAngle(startHeadTransform) + 40f, 0.5f, Ease.OutBack);
        }
        LaserHeadAnimations();
        yield return WaitForSeconds.Of(1f);
        LaserEnabled(true);
        yield return WaitForSeconds.Of(0.25f);
        if (startHeadTransform is not null) RotateTo(ZAngle(startHeadTransform) + 20f, Boss.headAdditionalLaserMovementTime, Ease.Linear);
    }

    public void LaserHeadAnimations()
    {
        if (laserCollider is not null) laserCollider.GameObject.Tag = "TolvaBossLaser";
        laserOpen = true;
        headSkeleton?.AnimationState.SetAnimation(1, "before laser attack", false);
        headSkeleton?.AnimationState.AddAnimation(1, "laser attack loop", true, 0f);
    }

    /// <summary>The spear struck the laser's collider: the laser goes off and the head returns.</summary>
    public void LaserColliderHitHead()
    {
        if (!laserOpen) return;
        laserOpen = false;
        HeadReturnMovement();
        if (laserCollider is not null) laserCollider.GameObject.Tag = "Ball";
        headSkeleton?.AnimationState.SetAnimation(1, "after laser attack", false);
        LaserEnabled(false);
    }

    public void HeadReturnMovement()
    {
        Tween.CancelAll(GameObject);
        if (startHeadTransform is not null)
        {
            Tween.Move(GameObject, startHeadTransform.Position, 1f).Ease(Ease.OutBack);
            RotateTo(ZAngle(startHeadTransform), 1f, Ease.OutElastic);
        }
        StartRoutine(RoutineHeadMovement(0.8f));
        StartRoutine(AttackExecutionSystem(attackTime + 1f));
    }

    public void LaserEnabled(bool isEnabled)
    {
        laserStartParticles?.SetActive(isEnabled);
        laserEndParticles?.SetActive(isEnabled);
        ray?.SetActive(isEnabled);
        hit?.SetActive(isEnabled);
        if (!isEnabled && hit is not null) hit.Transform.Position = hitStartPosition;
    }

    // ---- the charge and the column --------------------------------------------------------------

    /// <summary>The charge: the trigger appears, the dragon opens, and the head rushes towards the hero; shooting the trigger answers it.</summary>
    public IEnumerator ChargeMovement()
    {
        headSkeleton?.AnimationState.SetAnimation(0, "angry charge attack", false);
        headSkeleton?.AnimationState.AddAnimation(0, "charge attack loop", true, 0f);
        InstantiateTrigger();
        faceSkeleton?.AnimationState.SetAnimation(0, "tolvadragon open", false);
        groundSkeleton?.AnimationState.SetAnimation(0, "tolvadragon ground trigger on", false);
        groundSkeleton?.AnimationState.AddAnimation(0, "tolvadragon ground trigger on loop", true, 0f);
        yield return WaitForSeconds.Of(2f);
        if (chargeHeadTransform is not null) Tween.MoveX(GameObject, chargeHeadTransform.Position.X, 4f).Ease(Ease.InOutSine);
    }

    public void InstantiateTrigger()
    {
        var point = Transform.Root.FindChild("InstantiateTriggerPoint");
        if (triggerPrefab is null || point is null)
        {
            Log.Error("The final boss's head has no trigger template or 'InstantiateTriggerPoint'");
            return;
        }
        trigger = Instantiate(triggerPrefab, point.Position, point.Rotation);
        var component = trigger.GetComponent<TriggerUniversal>();
        if (component is not null) component.source = GameObject;
        chargeOpen = true;
    }

    /// <summary>Received by name from the charge's trigger: the dragon fires the column into the head's face.</summary>
    public void TriggerHit()
    {
        if (!chargeOpen) return;
        chargeOpen = false;
        if (columnAttackPrefab is not null && columnAttackTransform is not null)
            PowerObjectPool.Take(columnAttackPrefab, columnAttackTransform.Position, columnAttackTransform.Rotation);
        else Log.Error("The final boss's head has no column template or 'ColumnAttackHeadPosition'");
        faceSkeleton?.AnimationState.SetAnimation(0, "tolvadragon close", false);
        groundSkeleton?.AnimationState.SetAnimation(0, "tolvadragon ground trigger fire", false);
        groundSkeleton?.AnimationState.AddAnimation(0, "tolvadragon ground trigger off", false, 0f);
        globeSkeleton?.AnimationState.AddAnimation(0, "trigger hit", false, 0f);
    }

    /// <summary>The column struck the face: the head reels round, and turns back for the next attack unless it is beaten.</summary>
    public IEnumerator AfterColumnHit()
    {
        // The column stays in the face after the collider comes back on; that is no second hit.
        if (columnRunning || leaving) yield break;
        columnRunning = true;
        headSkeleton?.AnimationState.SetAnimation(0, "tolvacolumn hit", false);
        headSkeleton?.Skeleton.SetSlotsToSetupPose();
        Tween.CancelAll(GameObject);
        if (faceCollider is not null) faceCollider.Enabled = false;
        if (startHeadTransform is not null) Tween.MoveX(GameObject, startHeadTransform.Position.X, 0.5f).Ease(Ease.OutBack);
        float z = Transform.EulerAngles.Z;
        Tween.RotateZ(GameObject, z + 180f, 0.5f).Ease(Ease.OutBack);
        float y = Transform.Position.Y;
        Tween.MoveY(GameObject, y + 100f, 0.25f);
        Tween.MoveY(GameObject, y, 0.25f).Delay(0.25f);
        yield return WaitForSeconds.Of(0.5f);

        if (faceCollider is not null) faceCollider.Enabled = true;
        headSkeleton?.AnimationState.SetAnimation(0, "after tolvacolumn hit", false);
        yield return WaitForSeconds.Of(1.5f);

        if (Boss.hitsOverallHead <= 0)
        {
            columnRunning = false;
            yield break;
        }
        Tween.RotateZ(GameObject, Transform.EulerAngles.Z - 180f, 0.5f).Ease(Ease.InSine);
        yield return WaitForSeconds.Of(0.5f);
        columnRunning = false;
        StartRoutine(AttackExecutionSystem(attackTime));
    }

    // ---- the reverse move -----------------------------------------------------------------------

    /// <summary>Out towards the laser's end, turned about, and back; a hit meanwhile turns the rest of it into the counter-laser.</summary>
    public IEnumerator ReverseMovement()
    {
        if (laserHeadTransform is not null) Tween.MoveX(GameObject, laserHeadTransform.Position.X, 1.5f).Ease(Ease.InOutSine);
        yield return WaitForSeconds.Of(1.25f);
        if (lastAttack == "additionalLaser" || leaving) yield break;
        Tween.RotateZ(GameObject, Transform.EulerAngles.Z - 180f, 0.5f).Ease(Ease.InSine);
        yield return WaitForSeconds.Of(0.25f);
        if (lastAttack == "additionalLaser" || leaving) yield break;
        if (startHeadTransform is not null) Tween.MoveX(GameObject, startHeadTransform.Position.X, 1.5f).Ease(Ease.InOutSine);
        yield return WaitForSeconds.Of(1.5f);
        if (lastAttack == "additionalLaser" || leaving) yield break;
        if (startHeadTransform is not null) RotateTo(ZAngle(startHeadTransform), 0.5f, Ease.InSine);
        yield return WaitForSeconds.Of(0.5f);
        if (lastAttack == "additionalLaser" || leaving) yield break;
        StartRoutine(AttackExecutionSystem(attackTime));
    }

    // ---- hits -----------------------------------------------------------------------------------

    /// <summary>A hit on the weak point, with the lowered count; the last one sends the head away and starts the stage move.</summary>
    public void HeadHit(int hitsOverall)
    {
        Utils.FVO("6 boss hitpoint");
        headSkeleton?.AnimationState.SetAnimation(0, "head hit", false);
        if (hitsOverall > 0 && lastAttack == "reverse") StartRoutine(AdditionalLaserAttack());
        else if (hitsOverall == 0 && !leaving)
        {
            leaving = true;
            Tween.CancelAll(GameObject);
            laserOpen = chargeOpen = false;
            LaserEnabled(false);
            if (endHeadTransform is not null) Tween.Move(GameObject, endHeadTransform.Position, 1f).Ease(Ease.OutQuint);
            Destroy(GameObject, 1f);
            var flow = Utils.StartPointsAtStage?.GetComponent<StageManager>();
            if (flow is not null) StartRoutine(flow.MoveStageTrigger(0f));
            else Log.Error("No StageManager to move on from the final boss's head");
        }
    }

    // ---- angles ---------------------------------------------------------------------------------

    /// <summary>A transform's z angle in degrees, 0 to 360.</summary>
    static float ZAngle(Transform t) => Utils.NormalizedRotation(t.EulerAngles.Z);

    /// <summary>Turns to the absolute angle <paramref name="z"/> the short way round.</summary>
    void RotateTo(float z, float time, Ease ease)
    {
        float from = Transform.EulerAngles.Z;
        float delta = ((z - from) % 360f + 540f) % 360f - 180f;
        Tween.RotateZ(GameObject, from + delta, time).Ease(ease);
    }
}

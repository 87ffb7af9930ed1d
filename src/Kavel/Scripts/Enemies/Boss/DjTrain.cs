using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The world-5 boss of level 5.2: an engine whose tilting ramp carries the hero, with the DJ's booth on
/// top. First phase (stage 5): claws slide in from either side and drop balls that roll along the ramp;
/// each drop opens the big hit point of its side for a few seconds, and each spear in an open hit point
/// costs the boss a hit. Whenever the hits left become odd the next attack is the booth lasers, with the
/// ramp rocking, until the hero shoots the laser trigger that opens. The second phase (stage 6, in the
/// other part of this class) puts the hero on a conveyor under two patrolling turrets and two cannons;
/// the last hits wreck the booth and the DJ walks at the hero. The component sits on the root object
/// "DjTrain", enabled when the scene loads on a boss stage and before the show-off otherwise.
/// </summary>
public sealed partial class DjTrain : Behaviour
{
    public const int FirstPhaseStage = 5;
    public const float ClawSlide = 675f, RampTilt = 15f, SideTurretHide = 300f;

    /// <summary>Spears kept ready for the fight: both phases' throws, which lie where they land until the level ends.</summary>
    public const int FightSpears = 72;

    public GameObject? engineMaster;
    public int phase;
    public SkeletonAnimation? engineMasterSkeleton;
    public Transform? player;
    public Transform? conveyorPoint;
    public GameObject? ballPrefab;
    public GameObject? powerballPrefab;
    public Transform? powerballPoint;
    public float shootCannonFirst = 4f, shootCannonNext = 6f;
    public int hitsOverall;
    public int hitsOverallMax;
    public SkeletonAnimation? playerSkeleton;
    public SkeletonAnimation? booth;
    public SkeletonAnimation? hitpointL, hitpointR, hitpointSideL, hitpointSideR;
    public SkeletonAnimation? laserTriggerUp, laserTriggerDown, laserTriggerActive, directionTrigger;
    public SkeletonAnimation? switchL, switchR;
    public SkeletonAnimation? cannonL, cannonR;
    public LaserTurret? turretL, turretR, turretL2, turretR2;
    public bool stopLaser;
    public bool nextLaserAttack;
    public int randomMode = 1;
    public bool conveyorWorking;
    public Teleports? teleports;
    public GameObject? clawR1, clawR2, clawL1, clawL2;
    public GameObject? djWurst;
    public SkeletonAnimation? djWurstSkeleton;
    public float clawDistance = ClawSlide;
    public BackgroundManager5? bm;
    public int beatCountLast;

    // The tuning sets: base (normal), Plus, hardcore ("RQ") and hardcore with Plus.
    public float increaseBallSpeed = 0.8f;
    public int hitsOverallPhase1 = 6, hitsOverallPhase2 = 4;
    public float speedMultiplierPhase2 = 1.15f;
    public float conveyorSpeed = 110f;
    public float increaseBallSpeedPlus = 0.9f;
    public int hitsOverallPhase1Plus = 7, hitsOverallPhase2Plus = 5;
    public float speedMultiplierPhase2Plus = 1.2f;
    public float conveyorSpeedPlus = 125f;
    public float increaseBallSpeedRQ = 1f;
    public int hitsOverallPhase1RQ = 7, hitsOverallPhase2RQ = 5;
    public float speedMultiplierPhase2RQ = 1.2f;
    public float conveyorSpeedRQ = 130f;
    public float increaseBallSpeedRQPlus = 1.1f;
    public int hitsOverallPhase1RQPlus = 8, hitsOverallPhase2RQPlus = 6;
    public float speedMultiplierPhase2RQPlus = 1.25f;
    public float conveyorSpeedRQPlus = 145f;

    public List<GameObject> powerballs = new();

    // Made with the copy, so that subscribing at set-up makes no delegate per event.
    [NotCopied] readonly Action<TrackEntry> onDjComplete;
    [NotCopied] readonly Action<TrackEntry, SkeletonEvent> onCannonLEvent, onCannonREvent;
    [NotCopied] readonly Action<float> rampRotation;
    [NotCopied] bool set;
    [NotCopied] internal bool ended;

    public DjTrain()
    {
        onDjComplete = DjComplete;
        onCannonLEvent = (_, e) => CannonEvent(cannonL, e);
        onCannonREvent = (_, e) => CannonEvent(cannonR, e);
        rampRotation = RampRotation;
    }

    // ---- waking ---------------------------------------------------------------------------

    protected override void Awake()
    {
        var gm = GM.Current;
        if (gm is null) return;
        if (gm.stageId == FirstPhaseStage) phase = gm.bossPhase = 1;
        // The phase change saves its resume point at stage 6: a level entered there goes on in the second phase.
        else if (gm.stageId == SecondPhaseStage) phase = gm.bossPhase = 2;
        else if (phase != 0) gm.bossPhase = phase;
        if (gm.bossPhase != 0) Enabled = true;
    }

    protected override void Start() => SetUp();

    /// <summary>The first enabled frame: parts bound, claws and side turrets out of view, and the fight resumed where a retry left it.</summary>
    public void SetUp()
    {
        if (set) return;
        set = true;
        AppendParameters();
        BindParts();
        // Both phases are one stretch of the level for the spears: those of the first lie in the train
        // through the second, so the fight has its spears made with the level rather than in its frames.
        if (Utils.Kavel?.GetComponent<Kavel>()?.bulletPrefab is { } spear) SpearPool.MakeAhead(spear, FightSpears);
        foreach (var (claw, sign) in Claws()) MoveX(claw, sign * clawDistance);
        djWurstSkeleton?.AnimationState.SetAnimation(0, "wurst playing music", true);
        var gm = GM.Current;
        if (gm is not null && gm.bossPhase == 0) gm.bossPhase = phase;
        // The triggers wait folded away until a laser attack or the second phase opens them.
        foreach (var trigger in (ReadOnlySpan<SkeletonAnimation?>)[laserTriggerUp, laserTriggerDown, directionTrigger])
            trigger?.AnimationState.SetAnimation(0, "idle", true);
        RampRotation(RampTilt);
        MoveX(turretR2?.GameObject, SideTurretHide);
        MoveX(turretL2?.GameObject, -SideTurretHide);
        hitsOverall = hitsOverallPhase1;
        switch (gm?.bossPhase ?? 0)
        {
            case 1:
                FirstPhaseSetup();
                BassParticles();
                djWurstSkeleton?.AnimationState.SetAnimation(0, "wurst playing music 2", false);
                StartRoutine(EngineStart());
                MusicManager.Instance?.LevelStartBossTransition();
                Boss(5);
                break;
            case 2:
                SecondPhaseSetup();
                Boss(5);
                break;
            default:
                booth?.AnimationState.SetAnimation(0, "before booth showoff", true);
                break;
        }
        randomMode = 1;
        hitsOverallMax = hitsOverall;
    }

    /// <summary>A hardcore retry comes back to the boss stage.</summary>
    static void Boss(int stage)
    {
        var hud = HUD.Instance;
        if (hud is not null) hud.BossStageReached = stage;
    }

    (GameObject? claw, float sign)[] Claws() => [(clawR1, 1f), (clawR2, 1f), (clawL1, -1f), (clawL2, -1f)];

    /// <summary>Copies the tuning set of the mode and the Plus flag into the working values.</summary>
    public void AppendParameters()
    {
        bool plus = PM.Instance?.isPlus() ?? false;
        bool hardcore = GM.mode == GM.Modes.hardcore;
        if (!hardcore && plus)
            (increaseBallSpeed, hitsOverallPhase1, hitsOverallPhase2, speedMultiplierPhase2, conveyorSpeed) =
                (increaseBallSpeedPlus, hitsOverallPhase1Plus, hitsOverallPhase2Plus, speedMultiplierPhase2Plus, conveyorSpeedPlus);
        else if (hardcore && !plus)
            (increaseBallSpeed, hitsOverallPhase1, hitsOverallPhase2, speedMultiplierPhase2, conveyorSpeed) =
                (increaseBallSpeedRQ, hitsOverallPhase1RQ, hitsOverallPhase2RQ, speedMultiplierPhase2RQ, conveyorSpeedRQ);
        else if (hardcore && plus)
            (increaseBallSpeed, hitsOverallPhase1, hitsOverallPhase2, speedMultiplierPhase2, conveyorSpeed) =
                (increaseBallSpeedRQPlus, hitsOverallPhase1RQPlus, hitsOverallPhase2RQPlus, speedMultiplierPhase2RQPlus, conveyorSpeedRQPlus);
    }

    void BindParts()
    {
        engineMaster = Transform.FindChild("EngineMaster")?.GameObject;
        engineMasterSkeleton = engineMaster?.GetComponent<SkeletonAnimation>();
        conveyorPoint = engineMaster?.Transform.Find("RampFollower/ConveyorPoint");
        // The belts' ends are taken where the point rests.
        ConveyorRange();
        booth = Part("DjBooth");
        hitpointL = Part("DjBooth/Booth/Hitpoint_L");
        hitpointR = Part("DjBooth/Booth/Hitpoint_R");
        hitpointSideL = Part("DjBooth/Booth/Hitpoint_L_Side");
        hitpointSideR = Part("DjBooth/Booth/Hitpoint_R_Side");
        laserTriggerUp = Part("DjBooth/Booth/LaserTriggerUp");
        laserTriggerDown = Part("EngineMaster/LaserTriggerDown");
        directionTrigger = Part("DjBooth/Booth/LaserTriggerArrow");
        switchL = Part("DjBooth/Booth/Switch_L");
        switchR = Part("DjBooth/Booth/Switch_R");
        cannonL = Part("Cannon_L");
        cannonR = Part("Cannon_R");
        turretL = Transform.Find("DjBooth/Booth/LaserTurret_L")?.GameObject.GetComponent<LaserTurret>();
        turretR = Transform.Find("DjBooth/Booth/LaserTurret_R")?.GameObject.GetComponent<LaserTurret>();
        turretL2 = Transform.FindChild("LaserTurret_L2")?.GameObject.GetComponent<LaserTurret>();
        turretR2 = Transform.FindChild("LaserTurret_R2")?.GameObject.GetComponent<LaserTurret>();
        clawR1 = Transform.FindChild("Claw_R1")?.GameObject;
        clawR2 = Transform.FindChild("Claw_R2")?.GameObject;
        clawL1 = Transform.FindChild("Claw_L1")?.GameObject;
        clawL2 = Transform.FindChild("Claw_L2")?.GameObject;
        djWurst = Transform.Find("DjBooth/Booth/DjWurst")?.GameObject;
        djWurstSkeleton = djWurst?.GetComponent<SkeletonAnimation>();
        bm = Utils.Background?.GetComponent<BackgroundManager5>();
        teleports = GetComponent<Teleports>();
        player = Utils.Player?.Transform;
        playerSkeleton = Utils.Player?.GetComponent<SkeletonAnimation>();
        if (cannonL is not null) cannonL.AnimationState.Event += onCannonLEvent;
        if (cannonR is not null) cannonR.AnimationState.Event += onCannonREvent;
        if (djWurstSkeleton is not null) djWurstSkeleton.AnimationState.Complete += onDjComplete;
    }

    SkeletonAnimation? Part(string path)
    {
        var part = Transform.Find(path)?.GameObject.GetComponent<SkeletonAnimation>();
        if (part is null) Log.Error($"The DJ train has no '{path}' with a skeleton");
        return part;
    }

    protected override void OnDestroy()
    {
        if (cannonL is not null) cannonL.AnimationState.Event -= onCannonLEvent;
        if (cannonR is not null) cannonR.AnimationState.Event -= onCannonREvent;
        if (djWurstSkeleton is not null) djWurstSkeleton.AnimationState.Complete -= onDjComplete;
    }

    static void MoveX(GameObject? go, float dx)
    {
        if (go is not null) go.Transform.Position += new Vector3(dx, 0f, 0f);
    }

    // ---- the show-off and the first phase -------------------------------------------------

    /// <summary>The show-off on the first arrival, run by level 5.2's script: the booth rises, then the fight starts.</summary>
    public IEnumerator DjShowoff()
    {
        if (!set)
        {
            Enabled = true;
            SetUp();
        }
        var gm = GM.Current;
        if (gm is not null) gm.bossPhase = 1;
        Boss(5);
        FirstPhaseSetup();
        Shake(15f, 0.1f);
        Utils.FSound("dj train showoff start");
        GM.setState("moveStage");
        booth?.AnimationState.SetAnimation(0, "booth showoff", false);
        djWurstSkeleton?.AnimationState.SetAnimation(0, "wurst showoff", false);
        djWurstSkeleton?.AnimationState.AddAnimation(0, "wurst playing music 2", false, 0f);
        yield return WaitForSeconds.Of(4.5f);
        GM.setState("play");
        PlayHero("idle 2", false);
        StartRoutine(EngineStart());
        BassParticles();
    }

    /// <summary>The pads shown, the hero on the left pad riding the ramp, the big hit points pulsing.</summary>
    public void FirstPhaseSetup()
    {
        teleports?.ShowTeleports();
        var left = engineMaster?.Transform.Find("RampFollower/TeleportPoint_L");
        var rampFollower = engineMaster?.Transform.FindChild("RampFollower");
        player ??= Utils.Player?.Transform;
        if (player is not null)
        {
            if (left is not null) player.Position = left.Position;
            if (rampFollower is not null) player.SetParent(rampFollower, worldPositionStays: true);
        }
        var gm = GM.Current;
        gm?.setPlayerPlace(GM.PlayerPlaces.Left);
        hitpointL?.AnimationState.SetAnimation(1, "big hitpoint on loop track 2", true);
        hitpointR?.AnimationState.SetAnimation(1, "big hitpoint on loop track 2", true);
    }

    void BassParticles()
    {
        foreach (var hitpoint in (ReadOnlySpan<SkeletonAnimation?>)[hitpointL, hitpointR])
            for (int i = 1; i <= 3; i++) Particles(hitpoint, "BassParticles" + i)?.Play();
    }

    static ParticleSystem? Particles(SkeletonAnimation? owner, string path) =>
        owner?.Transform.Find(path)?.GameObject.GetComponent<ParticleSystem>();

    /// <summary>Two seconds after the start the right claw's single drop: the first attack is always "Claw_R2".</summary>
    public IEnumerator EngineStart()
    {
        yield return WaitForSeconds.Of(2f);
        StartRoutine(MoveClaw("R", "2", false));
    }

    GameObject? Claw(string side, string attackType) => (side, attackType) switch
    {
        ("R", "1") => clawR1, ("R", _) => clawR2,
        (_, "1") => clawL1, _ => clawL2,
    };

    /// <summary>One claw slides in, drops its ball, closes and slides out again.</summary>
    public IEnumerator MoveClaw(string side, string attackType, bool twoSide)
    {
        if (attackType == "1") yield return WaitForSeconds.Of(0.2f);
        else yield return null;
        var claw = Claw(side, attackType);
        if (claw is null) yield break;
        float slide = side == "R" ? -clawDistance : clawDistance;
        Tween.MoveX(claw, claw.Transform.Position.X + slide, 0.8f).Ease(Ease.OutBack);
        GameObject? ball = null;
        var point = claw.Transform.FindChild("InstantiatePoint");
        ballPrefab ??= Resources.Load<GameObject>(DjTrainTemplate.BallPath);
        if (ballPrefab is not null && point is not null)
            ball = Instantiate(ballPrefab, point.Position, Quaternion.Identity, claw.Transform);
        Utils.FSound("dj claw move");
        yield return WaitForSeconds.Of(1.2f);
        var skeleton = claw.GetComponent<SkeletonAnimation>();
        skeleton?.AnimationState.SetAnimation(0, "claw open", false);
        if (ball is not null) StartRoutine(ReleaseBallClaw(side, attackType, ball, twoSide));
        yield return WaitForSeconds.Of(1f);
        skeleton?.AnimationState.SetAnimation(0, "claw close", false);
        yield return WaitForSeconds.Of(1f);
        Tween.MoveX(claw, claw.Transform.Position.X - slide, 1f).Ease(Ease.InBack);
    }

    /// <summary>The ball drops onto its fall point and rolls; the side's hit point opens for the drop and 6 s more.</summary>
    public IEnumerator ReleaseBallClaw(string side, string attackType, GameObject ball, bool twoSide)
    {
        bool firstOfDouble = twoSide && attackType == "1";
        if (!firstOfDouble) EnableBigHitpoint(side);
        ball.Transform.SetParent(null, worldPositionStays: true);
        var fall = engineMaster?.Transform.Find("RampFollower/BallFallPoint_" + side + attackType);
        var compare = engineMaster?.Transform.Find("RampFollower/BallComparisonPoint");
        float dropTime = attackType == "1" ? 0.5f : 0.7f;
        var direction = Vector3.Zero;
        if (fall is not null && compare is not null)
        {
            var way = fall.Position - compare.Position;
            way.Z = 0f;
            if (way.Length() > 0.00001f) direction = Vector3.Normalize(way);
            if (side == "R") direction = -direction;
            Tween.MoveY(ball, fall.Position.Y, dropTime).Ease(Ease.InQuart);
        }
        else Log.Error($"The DJ train has no fall point 'RampFollower/BallFallPoint_{side}{attackType}' or comparison point");
        if (ball.GetComponent<DjBall>() is { } roll)
        {
            roll.fallPoint = fall;
            roll.directionVector = direction;
            roll.increaseSpeed = increaseBallSpeed;
            StartRoutine(roll.StartMovement(dropTime));
        }
        Utils.FSound("dj ball drop");

        yield return WaitForSeconds.Of(dropTime + 5f);
        int n = Rng.RangeInclusive(1, randomMode);
        bool phaseOne = GM.Current?.bossPhase == 1;
        if (!firstOfDouble && phaseOne)
            StartRoutine(RampMovement(side == "L" ? "R" : "L", hitsOverall < 4 ? "3" : Kinds[n], true));
        yield return WaitForSeconds.Of(1f);
        if (!firstOfDouble && GM.Current?.bossPhase == 1) DisableBigHitpoint(side, false);
    }

    static readonly string[] Kinds = ["0", "1", "2", "3"];

    /// <summary>The ramp tilts towards the next side, then that side's claws attack, or the lasers when they are due.</summary>
    public IEnumerator RampMovement(string side, string attackType, bool withRampMovement)
    {
        if (GM.state != GM.States.play) yield break;
        if (djWurst is not null) djWurst.Transform.LocalEulerAngles = new Vector3(0f, side == "R" ? 180f : 0f, 0f);
        if (withRampMovement && GM.Current?.bossPhase == 1)
        {
            float from = side == "L" ? RampTilt : -RampTilt;
            Tween.Value(this, from, -from, 1.25f, rampRotation).Ease(Ease.InQuart);
            yield return WaitForSeconds.Of(1.25f);
        }
        yield return null;
        if (GM.Current?.bossPhase != 1) yield break;
        if (nextLaserAttack) StartRoutine(LaserAttack());
        else if (attackType is "1" or "2") StartRoutine(MoveClaw(side, attackType, false));
        else
        {
            StartRoutine(MoveClaw(side, "1", true));
            StartRoutine(MoveClaw(side, "2", true));
        }
    }

    /// <summary>The ramp levels, the booth lasers fire and the ramp rocks until the laser trigger is shot.</summary>
    public IEnumerator LaserAttack()
    {
        const float rampTime = 1f;
        Tween.Value(this, RampAngle(), 0f, 0.5f, rampRotation);
        yield return WaitForSeconds.Of(0.5f);
        if (turretL is not null) StartRoutine(turretL.StartTurret(0f, false));
        if (turretR is not null) StartRoutine(turretR.StartTurret(0f, false));
        stopLaser = false;
        StartRoutine(TiltRamp(rampTime));
    }

    /// <summary>Six swings between ±15°; each swing is skipped once the trigger is shot.</summary>
    public IEnumerator TiltRamp(float rampTime)
    {
        float s = Rng.Chance(0.5f) ? RampTilt : -RampTilt;
        if (!stopLaser) Tween.Value(this, RampAngle(), s, rampTime / 2f, rampRotation);
        yield return WaitForSeconds.Of(rampTime / 2f);
        for (int i = 0; i < 6; i++)
        {
            float to = i % 2 == 0 ? -s : s;
            if (!stopLaser) Tween.Value(this, RampAngle(), to, rampTime, rampRotation);
            yield return WaitForSeconds.Of(i < 5 ? rampTime : rampTime / 2f);
        }
        if (!stopLaser) Tween.Value(this, RampAngle(), 0f, rampTime / 2f, rampRotation);
    }

    /// <summary>Started by the right booth turret as its laser starts: one of the two laser triggers opens 1.5 s later.</summary>
    public IEnumerator LaserTriggerEnable()
    {
        yield return WaitForSeconds.Of(1.5f);
        laserTriggerActive = Rng.Chance(0.5f) ? laserTriggerDown : laserTriggerUp;
        if (laserTriggerActive is null) yield break;
        laserTriggerActive.AnimationState.SetAnimation(0, "trigger expand", false);
        laserTriggerActive.AnimationState.AddAnimation(0, "trigger loop", true, 0f);
        var collider = TriggerCollider(laserTriggerActive);
        if (collider is not null) collider.Enabled = true;
    }

    static Collider2D? TriggerCollider(SkeletonAnimation trigger) =>
        trigger.Transform.Find("TriggerFollower/TriggerCollider")?.GameObject.GetComponent<Collider2D>();

    /// <summary>The open laser trigger was shot: lasers off, the ramp stops rocking, the claws come back. Acts once per laser attack.</summary>
    public void LaserTriggerHit()
    {
        // A second spear (or a spear and a blast) in the same frame must not start a second chain of ramp steps.
        if (stopLaser) return;
        stopLaser = true;
        if (randomMode <= 2) randomMode++;
        StartRoutine(AfterLaser());
        if (laserTriggerActive is not null)
        {
            laserTriggerActive.AnimationState.SetAnimation(0, "trigger collapse", false);
            laserTriggerActive.AnimationState.SetAnimation(1, "trigger hit", false);
            var collider = TriggerCollider(laserTriggerActive);
            if (collider is not null) collider.Enabled = false;
        }
        turretL?.TriggerHit();
        turretR?.TriggerHit();
    }

    /// <summary>The ramp tilts to a random side and, a second later, that side's single claw attacks.</summary>
    public IEnumerator AfterLaser()
    {
        int r = Rng.RangeInclusive(0, 1);
        Tween.CancelAll(GameObject);
        Tween.Value(this, RampAngle(), r == 1 ? -RampTilt : RampTilt, 0.5f, rampRotation);
        yield return WaitForSeconds.Of(1f);
        nextLaserAttack = false;
        StartRoutine(RampMovement(r == 1 ? "L" : "R", "1", false));
    }

    // ---- hit points -----------------------------------------------------------------------

    static Collider2D? HitpointCollider(SkeletonAnimation hitpoint) =>
        hitpoint.Transform.Find("HitpointFollower/HitpointCollider")?.GameObject.GetComponent<Collider2D>();

    public void EnableBigHitpoint(string side)
    {
        var hitpoint = side == "R" ? hitpointR : hitpointL;
        if (hitpoint is null) return;
        hitpoint.AnimationState.SetAnimation(0, "big hitpoint expand", false);
        hitpoint.AnimationState.AddAnimation(0, "big hitpoint on loop", true, 0f);
        var collider = HitpointCollider(hitpoint);
        if (collider is not null) collider.GameObject.Tag = "DjHitpoint";
        if (hitpoint.GetComponent<HitpointState>() is { } state) state.isDisabled = false;
    }

    /// <summary>Closes the side's hit point of the current phase, with or without its hit animation; a closed one is left alone.</summary>
    public void DisableBigHitpoint(string side, bool withHitAnimation)
    {
        bool phaseOne = GM.Current?.bossPhase == 1;
        var hitpoint = phaseOne ? (side == "R" ? hitpointR : hitpointL)
            : side == "L" ? hitpointSideL : side == "R" ? hitpointSideR : null;
        if (hitpoint is null) return;
        var state = hitpoint.GetComponent<HitpointState>();
        if (state is null || state.isDisabled) return;
        string kind = phaseOne ? "big" : "side";
        if (withHitAnimation)
        {
            Particles(hitpoint, "HitpointFollower/HitParticles")?.Play();
            hitpoint.AnimationState.SetAnimation(0, kind + " hitpoint hit", false);
            hitpoint.AnimationState.AddAnimation(0, kind + " hitpoint collapse", false, 0f);
        }
        else hitpoint.AnimationState.SetAnimation(0, kind + " hitpoint collapse", false);
        var collider = HitpointCollider(hitpoint);
        if (collider is not null) collider.GameObject.Tag = "Ball";
        state.isDisabled = true;
    }

    /// <summary>The part of a name between its first and second "_": "Hitpoint_L_Side" and "Switch_L" give "L".</summary>
    public static string SideOf(string name)
    {
        int cut = name.IndexOf('_');
        if (cut < 0) return "";
        int end = name.IndexOf('_', cut + 1);
        return end < 0 ? name[(cut + 1)..] : name[(cut + 1)..end];
    }

    /// <summary>
    /// A spear struck a hit point. Only a hit point that was open counts, so two spears in one frame cost
    /// the boss one hit: the first closes it.
    /// </summary>
    public void HitDj(GameObject hitpoint)
    {
        var state = hitpoint.GetComponent<HitpointState>();
        if (state is null || state.isDisabled) return;
        string side = SideOf(hitpoint.Name);
        switch (GM.Current?.bossPhase ?? 0)
        {
            case 1:
                DisableBigHitpoint(side, true);
                DecreaseHealth();
                break;
            case 2:
                SecondPhaseHit(side);
                break;
        }
    }

    /// <summary>One hit off the phase's count and the boss bar; an odd count makes the next attack the lasers; at 0 the phase ends.</summary>
    public void DecreaseHealth()
    {
        hitsOverall--;
        HUD.Instance?.LifeBarDecrease(1f / Math.Max(1, hitsOverallMax));
        djWurstSkeleton?.AnimationState.SetAnimation(0, "wurst angry", false);
        djWurstSkeleton?.AnimationState.AddAnimation(0, "wurst playing music", true, 0f);
        if (hitsOverall % 2 != 0) nextLaserAttack = true;
        if (hitsOverall != 0) return;
        if (GM.Current?.bossPhase == 1) StartRoutine(ChangePhase());
        else StartRoutine(DjWurstPhase());
    }

    // ---- every frame ----------------------------------------------------------------------

    protected override void Update()
    {
        ConveyorStep();
        int beat = Utils.beatCount;
        if (beat == beatCountLast) return;
        foreach (var go in (ReadOnlySpan<GameObject?>)[clawR1, clawR2, clawL1, clawL2, booth?.GameObject, turretL2?.GameObject, turretR2?.GameObject])
            go?.GetComponent<NeonAttachmentManager>()?.RandomAttachments();
        beatCountLast = beat;
    }

    /// <summary>The DJ keeps playing: after each of his two playing animations one of them again, the first one time in three.</summary>
    void DjComplete(TrackEntry entry)
    {
        if (entry.Name is not ("wurst playing music" or "wurst playing music 2") || GM.Current?.bossPhase is null or 0) return;
        if (!entry.IsCurrent || entry.Next is not null) return;
        djWurstSkeleton?.AnimationState.SetAnimation(0, Rng.Chance(1f / 3f) ? "wurst playing music" : "wurst playing music 2", false);
    }

    // ---- the ramp -------------------------------------------------------------------------

    /// <summary>The ramp bone's rotation in degrees; every ramp tween drives the ramp through here.</summary>
    public void RampRotation(float rotation)
    {
        var bone = engineMasterSkeleton?.Skeleton.FindBone("bone");
        if (bone is not null) bone.Rotation = rotation;
    }

    public float RampAngle() => engineMasterSkeleton?.Skeleton.FindBone("bone")?.Rotation ?? 0f;

    void Shake(float intensity, float decay)
    {
        var camera = Camera.Main;
        camera?.GetComponent<CameraScript>()?.DoBossShake(intensity, decay, camera.Transform.Position);
    }

    void PlayHero(string animation, bool loop)
    {
        playerSkeleton ??= Utils.Player?.GetComponent<SkeletonAnimation>();
        if (playerSkeleton is not null && playerSkeleton.AnimationState.HasAnimation(animation))
            playerSkeleton.AnimationState.SetAnimation(0, animation, loop);
    }
}

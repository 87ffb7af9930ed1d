/*
 * Drives a boss fight with timed routines that hand over to one another. AttackExecutionRoutine
 * waits, picks an attack from the part, the count of choices and the distance, and starts its
 * routine; walks, volleys and rocket salvos then start the next choice themselves, while a laser
 * leaves that to whatever ends it. Stale routines stop by comparing the shared fields part,
 * attackNumber and knockbackHit with what they saw at their start. Hits come in through
 * SwitchBodyHit, LaserColliderHitBody and HatchHit, and the last of these leads to Knockback and,
 * at set counts, to ChangePart. SetUp has to run before the rest, so each way into the fight calls
 * it first.
 */
using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The final boss's second form on stage 6: a giant body hovering at the right of the view that steps
/// towards the hero between attacks (power-ball volleys from its head, a head laser that sweeps down
/// until its trigger is shot, rocket salvos from its missile arm). Its weak point is the chest hatch,
/// open for 4 s once both chest switches are shot within 5 s of each other; a hit knocks it back. The
/// hits are counted over three parts; from part 2 a mirrored decoy at the other side of the view copies
/// every move, and the two trade the real role every 9 s (a glitch warns a second before). Counts and
/// tuning are the root's (<see cref="tolvaBoss"/>); this instance's inherited fields hold only its own
/// power balls. Lifecycle: set-up on the first frame, the show-off or the direct start, one chain of
/// attack choices per part, part changes, then the death that moves the stage on.
/// </summary>
public class TolvaBossBody : TolvaBoss
{
    public const float MissileArmRest = -28.12f;
    /// <summary>
    /// Seconds, world units, and the horizontal distance the hero must exceed in parts 2 and 3
    /// before anything but a walk is chosen.
    /// </summary>
    public const float StepTime = 3f, StepLength = 80f, AttackDistance = 450f;
    /// <summary>
    /// Separate tracks let hover, switches, hatch, laser and arm play over the body's animation.
    /// TolvaBossDeath clears tracks 1 to 9, so a track added above 9 would play on through the
    /// death.
    /// </summary>
    public const int TrackBody = 0, TrackUpper = 1, TrackLower = 2, TrackHatch = 3, TrackLaser = 6, TrackArm = 7, TrackHover = 9;

    [NotCopied] public SkeletonAnimation? bodySkeleton, cloneSkeleton;
    [NotCopied] public Transform? startBodyTransform, instantiatePowerBall;
    [NotCopied] public GameObject? chest, switch1, switch2, hatch, cloneSwitch1, cloneSwitch2, cloneHatch, clone;
    /// <summary>
    /// original is whichever of this object and the clone holds the real role now. originalLaser is
    /// the one whose trigger opened for the current laser; it is kept apart because the role may be
    /// traded while the laser burns.
    /// </summary>
    [NotCopied] public GameObject? original, originalLaser;
    [NotCopied] public bool isSwitchHit1, isSwitchHit2, isLaserAttack;
    [NotCopied] public TolvaBoss? tolvaBoss;
    /// <summary>
    /// 0 before the fight and after KillPlayer, 1 to 3 during it, 4 once the last hit has gone
    /// through ChangePart. Attack routines compare it with the part they started in.
    /// </summary>
    [NotCopied] public int part;
    /// <summary>
    /// Number of the latest choice in this part, counted from 1. It also serves as a token: a
    /// waiting choice whose number is no longer the latest gives up.
    /// </summary>
    [NotCopied] public int attackNumber;
    /// <summary>
    /// The head's present angle, and the angle found at set-up, from which the attack angles are
    /// measured.
    /// </summary>
    [NotCopied] public float bodyHeadRotation, poseHeadRotation;
    [NotCopied] public float missileArmRotation, missileArmRotationClone;
    public float missileArmStartRotation = MissileArmRest;
    [NotCopied] public GameObject? hitBody, rayBody, hitClone, rayClone;
    [NotCopied] public Vector3 hitBodyStartPosition, hitCloneStartPosition;
    public GameObject? rocketPrefab;
    [NotCopied] public List<EyeRocket> rockets = new();
    /// <summary>
    /// Raised by Knockback and lowered when the next choice begins; volleys and salvos look at it
    /// between shots to break off early.
    /// </summary>
    [NotCopied] public bool knockbackHit;
    /// <summary>
    /// Set when a part change cuts off an attack with the head still turned. ChangePart then turns
    /// it back, since the attack itself no longer does.
    /// </summary>
    [NotCopied] public bool headAngleNotStraight;
    /// <summary>
    /// SetSlotsNew uses the keys: attachments with these names are taken off the one that plays the
    /// real role.
    /// </summary>
    public readonly Dictionary<string, string> originalSlots = new()
    {
        ["top_shell_clone"] = "top_shell_clone", ["bottom_shell_clone"] = "bottom_shell_clone",
        ["bottom_trigger_off"] = "bottom_trigger_off", ["top_trigger_off"] = "top_trigger_off",
    };

    /// <summary>The real one's hatch is open for a hit (a second spear in the same frame finds it shut).</summary>
    [NotCopied] public bool hatchOpen;
    /// <summary>The last attack chosen, for the tests and the scripted player ("walk", "volley", "laser", "rockets").</summary>
    [NotCopied] public string lastAttack = "";
    [NotCopied] public bool isDead;
    [NotCopied] bool ready;
    [NotCopied] Routine? hover;

    static readonly string[] LookSlots = ["top_shell_1", "top_shell_2", "top_shell_3", "bottom_shell_1", "bottom_shell_2", "bottom_shell_3", "top_rigger"];

    // ---- set-up -------------------------------------------------------------------------------------

    // The body's own start-up: the controller's runs only on the root.
    protected override void Start() => SetUp();

    /// <summary>The parts by name; the controller's start at stage 6 may start the fight before this object's first frame.</summary>
    void SetUp()
    {
        // Start, Showoff and GeneralBodyStart all come here, in an order that can vary. A second
        // pass would subscribe the two animation handlers twice.
        if (ready) return;
        ready = true;
        var root = Transform.Root;
        tolvaBoss = root.GameObject.GetComponent<TolvaBoss>();
        original = GameObject;
        bodySkeleton = GetComponent<SkeletonAnimation>();
        // The rockets' skeleton is built now rather than in the fight's first salvo.
        rocketPrefab?.GetComponent<SkeletonAnimation>()?.SkeletonDataAsset?.GetSkeletonData();
        startBodyTransform = root.FindChild("StartBodyPosition");
        instantiatePowerBall = Transform.Find("HeadFollower/InstantiatePowerBall");
        chest = Transform.FindChild("Chest")?.GameObject;
        switch1 = chest?.Transform.FindChild("Switch1")?.GameObject;
        switch2 = chest?.Transform.FindChild("Switch2")?.GameObject;
        hatch = chest?.Transform.FindChild("Hatch")?.GameObject;
        missileArmStartRotation = missileArmRotation = missileArmRotationClone = MissileArmRest;
        hitBody = root.FindChild("HitBody")?.GameObject;
        rayBody = root.FindChild("RayBody")?.GameObject;
        hitClone = root.FindChild("HitClone")?.GameObject;
        rayClone = root.FindChild("RayClone")?.GameObject;
        // Taken before any laser has run, because LaserEnabled(false) puts the hit objects back at
        // these places.
        if (hitBody != null) hitBodyStartPosition = hitBody.Transform.Position;
        if (hitClone != null) hitCloneStartPosition = hitClone.Transform.Position;
        if (bodySkeleton == null) return;
        SetSlotsNew(bodySkeleton);
        poseHeadRotation = bodyHeadRotation = bodySkeleton.Skeleton.FindBone("head")?.Rotation ?? 0f;
        // Only this body's completions are listened to. The decoy plays the same animations, so
        // listening to both would handle each ending twice.
        bodySkeleton.AnimationState.Complete += BodyComplete;
        bodySkeleton.AnimationState.Event += TolvaBossEvents;
    }

    protected override void OnDestroy()
    {
        // Still null when set-up never ran or found no skeleton; nothing was subscribed then.
        if (bodySkeleton == null) return;
        bodySkeleton.AnimationState.Complete -= BodyComplete;
        bodySkeleton.AnimationState.Event -= TolvaBossEvents;
    }

    /// <summary>
    /// Falls back to this instance when the root has no controller, so callers need no null check.
    /// </summary>
    TolvaBoss Root => tolvaBoss ?? this;

    // ---- the body's two animation operations: the decoy copies everything -----------------------------

    public void SetAnimations(int track, string name, bool loop)
    {
        bodySkeleton?.AnimationState.SetAnimation(track, name, loop);
        if (clone != null) cloneSkeleton?.AnimationState.SetAnimation(track, name, loop);
    }

    public void AddAnimations(int track, string name, bool loop)
    {
        bodySkeleton?.AnimationState.AddAnimation(track, name, loop, 0f);
        if (clone != null) cloneSkeleton?.AnimationState.AddAnimation(track, name, loop, 0f);
    }

    /// <summary>
    /// Stops hover, steps and pushes on both bodies. The hover does not come back by itself: a
    /// caller that lets the fight go on must call RestartHover afterwards.
    /// </summary>
    void CancelTweens()
    {
        Tween.CancelAll(GameObject);
        if (clone != null) Tween.CancelAll(clone);
    }

    // ---- start --------------------------------------------------------------------------------------

    public IEnumerator Showoff(float delay)
    {
        SetUp();
        // Loops until the delay is over. When "body showoff" later completes, BodyComplete starts
        // the two trigger loops.
        SetAnimations(TrackBody, "before body showoff", true);
        yield return WaitForSeconds.Of(delay);
        SetAnimations(TrackBody, "body showoff", false);
        yield return WaitForSeconds.Of(5.5f);
        StartRoutine(GeneralBodyStart());
    }

    public IEnumerator GeneralBodyStart()
    {
        SetUp();
        yield return WaitForSeconds.Of(0.5f);
        // Must be set before the first choice is made: ChooseAttack returns an empty name for part
        // 0, and the chain would end there.
        part = 1;
        StartRoutine(AttackExecutionRoutine(2f));
        SetAnimations(TrackHover, "hover loop", true);
        SetAnimations(TrackUpper, "up trigger loop", true);
        SetAnimations(TrackLower, "bottom trigger loop", true);
        RestartHover(0f);
    }

    void RestartHover(float delay)
    {
        // Two hover routines at once would both move the body's height, so a pending one is
        // dropped first. Tweens it has already started need CancelTweens.
        StopRoutine(hover);
        hover = StartRoutine(RoutineBodyMovement(delay));
    }

    public IEnumerator RoutineBodyMovement(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        float y = startBodyTransform?.Position.Y ?? Transform.Position.Y;
        // Glides to the start height first, so that the swing below runs between y and y - 30
        // wherever a knock-back or part change left the body. Each way takes one second.
        Tween.MoveY(GameObject, y, 0.5f).Ease(Ease.InSine);
        if (clone != null) Tween.MoveY(clone, y, 0.5f).Ease(Ease.InSine);
        yield return WaitForSeconds.Of(0.5f);
        Tween.MoveY(GameObject, y - 30f, 1f).Ease(Ease.InOutSine).PingPong();
        if (clone != null) Tween.MoveY(clone, y - 30f, 1f).Ease(Ease.InOutSine).PingPong();
    }

    // ---- the attack choice ------------------------------------------------------------------------

    /// <summary>Which attack the <paramref name="n"/>-th choice of a part makes at the body's distance to the hero.</summary>
    public static string ChooseAttack(int part, int n, float distance) => part switch
    {
        1 => n < 7 && n % 2 == 0 ? "volley" : "walk",
        2 when distance > AttackDistance && n < 12 && n % 4 == 1 => "laser",
        2 when distance > AttackDistance && n < 12 && n % 4 == 3 => "volley",
        2 => "walk",
        3 when distance > AttackDistance && n is 1 or 7 or 13 => "rockets",
        3 when distance > AttackDistance && n is 3 or 9 or 15 => "laser",
        3 when distance > AttackDistance && n is 5 or 11 or 17 => "volley",
        3 => "walk",
        _ => "",
    };

    public IEnumerator AttackExecutionRoutine(float delay)
    {
        // Taking a number outdates choices still waiting. If choice 4 waits and another routine
        // starts choice 5, number 4 wakes, sees 5 and stops, so two chains don't run side by side.
        int n = ++attackNumber;
        knockbackHit = false;
        // Measured before the wait, so a hero who moves during the delay does not alter the
        // choice. The value is signed: a hero to the right of the body gives a negative distance
        // and, in parts 2 and 3, a walk.
        float distance = Transform.Position.X - (Utils.Player?.Transform.Position.X ?? 0f);
        yield return WaitForSeconds.Of(delay);
        // A part change while waiting starts its own chain.
        if (n != attackNumber) yield break;
        // The part is read after the wait. At distance 500, part 2 gives laser, walk, volley, walk
        // and repeats until n reaches 12, then walks on; part 3 gives rockets, walk, laser, walk,
        // volley, walk, up to n = 17. Part 1 ignores distance and fires a volley at n = 2, 4 and
        // 6. Part 0 gives an empty name, which matches no case below and ends the chain.
        lastAttack = ChooseAttack(part, n, distance);
        switch (lastAttack)
        {
            case "walk": StartRoutine(MoveBoss(StepTime, StepLength, part)); break;
            case "volley": StartRoutine(PowerBallAttackBody(part)); break;
            case "laser": StartRoutine(LaserAttackBody()); break;
            case "rockets": StartRoutine(RocketAttackHand(part)); break;
        }
    }

    public IEnumerator MoveBoss(float stepTime, float stepLength, int startPart)
    {
        SetAnimations(TrackBody, "body walking", false);
        // The body steps left and the decoy right by the same length, which keeps them mirrored
        // about the view.
        Tween.MoveBy(GameObject, new Vector3(-stepLength, 0f, 0f), stepTime).Ease(Ease.InOutSine);
        if (clone != null) Tween.MoveBy(clone, new Vector3(stepLength, 0f, 0f), stepTime).Ease(Ease.InOutSine);
        yield return WaitForSeconds.Of(stepTime);
        // After a part change ChangePart starts a new chain, so this one must end. A knock-back
        // only stops the movement; the chain still goes on from here.
        if (part == startPart) StartRoutine(AttackExecutionRoutine(0f));
    }

    // ---- the head: volleys and the laser ------------------------------------------------------------

    public static float LaserStartAngle(float d) => 81.666664f - 0.033333335f * d;

    /// <summary>
    /// Offset from the head's rest angle at the end of the sweep, falling as the distance d to the
    /// camera grows. For d = 400 the start offset is about 68.3 degrees and the end offset about
    /// 44.2.
    /// </summary>
    public static float LaserEndAngle(float d) => 60.833332f - 0.041666668f * d;

    /// <summary>
    /// Uses whichever one is real, and the absolute value, so it works on either side of the view.
    /// </summary>
    float CameraDistance()
    {
        float cameraX = Camera.Main?.Transform.Position.X ?? 0f;
        return MathF.Abs(cameraX - (original != null ? original.Transform.Position.X : Transform.Position.X));
    }

    /// <summary>
    /// Each step goes through HeadRotation, which turns both heads and records the angle, so an
    /// interrupted turn can be picked up from where it stopped.
    /// </summary>
    void TurnHead(float from, float to, float time) =>
        Tween.Value(this, from, to, time, HeadRotation);

    public IEnumerator PowerBallAttackBody(int startPart)
    {
        // Remembered so the volley can tell that another choice has been made meanwhile.
        int startNumber = attackNumber;
        SetAnimations(TrackBody, "head fire powerball start", false);
        AddAnimations(TrackBody, "head fire powerball loop", true);
        // Aims 10 degrees below the laser's end offset: at a camera distance of 400 about 34.2
        // degrees from rest.
        TurnHead(poseHeadRotation, poseHeadRotation + LaserEndAngle(CameraDistance()) - 10f, 0.5f);
        yield return WaitForSeconds.Of(0.5f);

        bool Going() => part == startPart && !knockbackHit && attackNumber == startNumber;
        var root = Root;
        if (clone == null)
        {
            var slots = new List<int> { 1, 2, 3, 4, 5 };
            // The prepared list decides, through CheckRandom, which of the five slots fire. A slot
            // without a ball still takes its half second, so an uninterrupted volley keeps its
            // length.
            PrepareRandomList(slots, 4);
            for (int slot = 1; slot <= 5 && Going(); slot++)
            {
                if (CheckRandom(slots, slot) && instantiatePowerBall is not null)
                    InstantiatePowerBall(instantiatePowerBall, root.powerballPrefab, root.powerballBodySpeedRQ);
                yield return WaitForSeconds.Of(0.5f);
            }
        }
        else
        {
            var decoySlots = new List<int> { 1, 2, 3 };
            var bodySlots = new List<int> { 1, 2, 3 };
            PrepareRandomList(decoySlots, 2);
            PrepareRandomList(bodySlots, 2);
            var decoyPoint = clone.Transform.Find("HeadFollower/InstantiatePowerBall");
            for (int shot = 1; shot <= 6 && part == startPart && !knockbackHit; shot++)
            {
                // Six shots share three slots per side: shots 1 and 2 use slot 1, shots 3 and 4
                // slot 2, shots 5 and 6 slot 3. Odd shots come from the decoy object and even ones
                // from this body, each checked against its own list.
                int slot = (shot + 1) / 2;
                bool fromDecoy = shot % 2 == 1;
                var point = fromDecoy ? decoyPoint : instantiatePowerBall;
                if (CheckRandom(fromDecoy ? decoySlots : bodySlots, slot) && point is not null)
                    InstantiatePowerBall(point, root.powerballPrefab, root.powerballBodySpeedRQ);
                yield return WaitForSeconds.Of(0.5f);
            }
        }

        // After a knock-back in the same part the head returns here and the chain continues. After
        // a part change both are left to ChangePart, which reads the flag.
        if (part == startPart)
        {
            SetAnimations(TrackBody, "head fire powerball stop", false);
            TurnHead(bodyHeadRotation, poseHeadRotation, 0.5f);
        }
        else headAngleNotStraight = true;
        yield return WaitForSeconds.Of(0.5f);
        if (part == startPart) StartRoutine(AttackExecutionRoutine(0f));
    }

    /// <summary>
    /// Starts no next choice itself. The sweep takes 6 s and the beam then stays on at its end
    /// angle until the trigger is shot, a hatch hit knocks the body back, or the part changes.
    /// </summary>
    public IEnumerator LaserAttackBody()
    {
        var real = original != null ? original! : GameObject;
        var realSkeleton = real.GetComponent<SkeletonAnimation>();
        realSkeleton?.AnimationState.SetAnimation(TrackLaser, "head laser tirgger open", false);
        realSkeleton?.AnimationState.AddAnimation(TrackLaser, "head laser tirgger open loop", true, 0f);
        var collider = real.Transform.Find("LaserFollower/LaserCollider")?.GameObject;
        // The tag marks the trigger as a target while the laser lasts; LaserColliderHitGeneral
        // sets it back to "Ball".
        if (collider != null) collider.Tag = "TolvaBossLaser";
        originalLaser = real;
        isLaserAttack = true;
        float d = CameraDistance();
        TurnHead(poseHeadRotation, poseHeadRotation + LaserStartAngle(d), 0.5f);
        yield return WaitForSeconds.Of(0.5f);
        // The trigger may be shot while the head is still turning. Going on would switch on a beam
        // that has already been ended.
        if (!isLaserAttack) yield break;
        LaserEnabled(true);
        // Uses the same d as the turn above, so the sweep begins at the angle where the turn
        // ended.
        TurnHead(poseHeadRotation + LaserStartAngle(d), poseHeadRotation + LaserEndAngle(d), 6f);
    }

    public void LaserEnabled(bool isEnabled)
    {
        Transform.Find("HeadFollower/RayStart/LaserStartParticles")?.GameObject.SetActive(isEnabled);
        hitBody?.Transform.FindChild("LaserEndParticles")?.GameObject.SetActive(isEnabled);
        rayBody?.SetActive(isEnabled);
        if (hitBody != null) hitBody.SetActive(isEnabled);
        // The hit point returns to its start position once it is off, so the next beam does not
        // begin where the last one stopped.
        if (!isEnabled && hitBody != null) hitBody.Transform.Position = hitBodyStartPosition;
        if (clone == null) return;
        clone.Transform.Find("HeadFollower/RayStart/LaserStartParticles")?.GameObject.SetActive(isEnabled);
        hitClone?.Transform.FindChild("LaserEndParticles")?.GameObject.SetActive(isEnabled);
        rayClone?.SetActive(isEnabled);
        if (hitClone != null) hitClone.SetActive(isEnabled);
        if (!isEnabled && hitClone != null) hitClone.Transform.Position = hitCloneStartPosition;
    }

    /// <summary>The laser's trigger was shot (through the root), or a knock-back ends the laser.</summary>
    public void LaserColliderHitBody()
    {
        // A second spear on the trigger in the same frame finds the laser already ended.
        if (!isLaserAttack) return;
        // This cancels the tweens, hover included, so it has to come before RestartHover. The
        // laser routine does not continue the chain, hence the new choice here.
        LaserColliderHitGeneral(0.5f, false);
        RestartHover(0.5f);
        StartRoutine(AttackExecutionRoutine(2f));
    }

    /// <summary>
    /// Shared ending for a shot trigger, a knock-back and a part change. Despite its name,
    /// backToStandardPositionY is the time in seconds the head takes to turn back.
    /// </summary>
    public void LaserColliderHitGeneral(float backToStandardPositionY, bool isChangePhaseHit)
    {
        // Closes the trigger on the one that opened it, which need not be the real one any more.
        if (originalLaser != null)
        {
            var collider = originalLaser.Transform.Find("LaserFollower/LaserCollider")?.GameObject;
            if (collider != null) collider.Tag = "Ball";
            originalLaser.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(TrackLaser, "head laser tirgger close", false);
        }
        LaserEnabled(false);
        isLaserAttack = false;
        CancelTweens();
        // On a part change the head stays where it is and the flag asks ChangePart to turn it back
        // after its own first wait.
        if (!isChangePhaseHit) TurnHead(bodyHeadRotation, poseHeadRotation, backToStandardPositionY);
        else headAngleNotStraight = true;
    }

    // ---- the missile arm --------------------------------------------------------------------------

    public IEnumerator RocketAttackHand(int startPart)
    {
        float a = Rng.Range(-100f, -80f), b = Rng.Range(-100f, -80f);
        // Both bodies share the two distances, so their rockets go equally far; the arm angles a
        // and b are drawn separately.
        int dist1 = Rng.RangeExclusive(150, 200), dist2 = Rng.RangeExclusive(200, 250);
        SetAnimations(TrackArm, "before missile fire", false);
        yield return WaitForSeconds.Of(1f);
        // A knock-back in the first second leaves the arm down and the loop below breaks at once,
        // but the closing animation and the next choice still follow.
        if (!knockbackHit)
        {
            Tween.Value(this, missileArmRotation, a, 0.4f, MissileArmRotation).Ease(Ease.InQuart);
            if (clone != null) Tween.Value(this, missileArmRotationClone, b, 0.4f, MissileArmRotationClone).Ease(Ease.InQuart);
            yield return WaitForSeconds.Of(0.5f);
        }
        (bool decoy, int distance, bool kick)[] salvo = [(false, dist1, false), (true, dist1, false), (false, dist2, true), (true, dist2, true)];
        // Body and decoy take turns, first at dist1, then at dist2 with an extra swing of the arm.
        // Without a decoy its two entries are skipped, so two rockets fly instead of four, and the
        // attack takes about 6 s instead of 8.5 s.
        foreach (var (decoy, distance, kick) in salvo)
        {
            if (knockbackHit) break;
            if (decoy && clone == null) continue;
            yield return MissileFire(decoy ? clone! : GameObject, kick, distance);
            yield return WaitForSeconds.Of(1f);
        }
        // Starts from the present angle, so it also works when a knock-back cut the salvo short.
        Tween.Value(this, missileArmRotation, missileArmStartRotation, 0.4f, MissileArmRotation).Ease(Ease.InQuart);
        if (clone != null) Tween.Value(this, missileArmRotationClone, missileArmStartRotation, 0.4f, MissileArmRotationClone).Ease(Ease.InQuart);
        yield return WaitForSeconds.Of(1f);
        SetAnimations(TrackArm, "after missile fire", false);
        yield return WaitForSeconds.Of(1f);
        if (part == startPart) StartRoutine(AttackExecutionRoutine(0f));
    }

    public IEnumerator MissileFire(GameObject boss, bool withInMovement, int distance)
    {
        bool decoy = boss != GameObject;
        if (withInMovement && !knockbackHit)
        {
            float from = decoy ? missileArmRotationClone : missileArmRotation;
            Action<float> set = decoy ? MissileArmRotationClone : MissileArmRotation;
            Tween.Value(this, from, from + Rng.Range(-40f, -25f), 0.4f, set).Ease(Ease.InQuart);
            yield return WaitForSeconds.Of(0.5f);
        }
        // Checked again because the hit may have landed during the arm's swing.
        if (knockbackHit) yield break;
        boss.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(TrackArm, "missile fire", false);
        InstantiateRocketNew(boss, decoy, distance);
    }

    void InstantiateRocketNew(GameObject boss, bool decoy, int distance)
    {
        var point = boss.Transform.Find("MissileArmFollower/RocketPoint");
        var target = boss.Transform.Find("MissileArmFollower/TargetPoint");
        if (rocketPrefab == null || point is null)
        {
            Log.Error($"{GameObject.Path} has no rocket template or rocket point");
            return;
        }
        float angle = point.EulerAngles.Z;
        // The decoy is turned half round about the vertical axis, so its angle has the opposite
        // sign. With a point angle of 30 degrees the body's rocket gets -60 and the decoy's 60.
        var rotation = Euler.ToQuaternion(0f, 0f, decoy ? 90f - angle : angle - 90f);
        var go = Instantiate(rocketPrefab!, point.Position, rotation);
        if (go.GetComponent<Renderer>() is { } renderer && boss.GetComponent<SkeletonAnimation>() is { } skeleton)
        {
            renderer.SortingLayerName = skeleton.Renderer.SortingLayerName;
            // One below the boss in the same layer, so the rocket is drawn behind the arm that
            // fires it.
            renderer.SortingOrder = skeleton.Renderer.SortingOrder - 1;
        }
        if (target is not null)
        {
            // Places the target along the rocket point's own X axis at the moment of firing, so it
            // follows the arm's present aim.
            target.Position = point.Position + Vector3.Transform(Vector3.UnitX, point.Rotation) * distance;
            if (go.GetComponent<EyeRocket>() is { } rocket)
            {
                rocket.targetPosition = target;
                // Kept so that TolvaBossDeath can blow up rockets still in the air.
                rockets.Add(rocket);
            }
        }
    }

    // ---- bone callbacks ------------------------------------------------------------------------

    public void HeadRotation(float rotation)
    {
        bodyHeadRotation = rotation;
        SetBone(bodySkeleton, "head", rotation);
        if (clone != null) SetBone(cloneSkeleton, "head", rotation);
    }

    public void MissileArmRotation(float rotation)
    {
        missileArmRotation = rotation;
        SetBone(bodySkeleton, "missile_arm", rotation);
    }

    /// <summary>
    /// Kept apart from the body's arm because the two aim at different angles. The value is stored
    /// even without a decoy, but no bone is moved then.
    /// </summary>
    public void MissileArmRotationClone(float rotation)
    {
        missileArmRotationClone = rotation;
        if (clone != null) SetBone(cloneSkeleton, "missile_arm", rotation);
    }

    static void SetBone(SkeletonAnimation? skeleton, string bone, float rotation)
    {
        // A missing skeleton or bone is passed over silently.
        if (skeleton?.Skeleton.FindBone(bone) is { } b) b.Rotation = rotation;
    }

    // ---- the hero's end and the body's -------------------------------------------------------------

    public void KillPlayer()
    {
        Tween.CancelAll(GameObject);
        StopRoutine(hover);
        SetAnimations(TrackBody, "body kill player", false);
        // Ends the attack chain: running attacks fail their part check, a waiting choice gets an
        // empty name, and switch and hatch hits are refused.
        part = 0;
    }

    public IEnumerator TolvaBossDeath()
    {
        // From here on SwitchBodyHit and TakesHatchHit refuse further hits.
        isDead = true;
        foreach (var rocket in rockets)
            if (rocket != null) rocket.SelfExplode();
        if (clone != null && cloneSkeleton != null)
        {
            cloneSkeleton.AnimationState.ClearTracks();
            // The decoy is hidden, not destroyed, so code that still holds clone or cloneSkeleton
            // keeps working.
            cloneSkeleton.Renderer.Enabled = false;
        }
        Utils.DisableAllColliders(GameObject);
        if (bodySkeleton != null)
        {
            // The overlays would otherwise play over the death animation. Track 0 is spared, so
            // the death is queued behind the last hit's animation.
            for (int track = 1; track <= 9; track++) bodySkeleton.AnimationState.ClearTrack(track);
            bodySkeleton.AnimationState.AddAnimation(TrackBody, "tolvaboss death", false, 0f);
        }
        GM.setState("moveStage");
        if (Utils.Player is { } hero)
        {
            hero.Transform.LocalRotation = Quaternion.Identity;
            var skeleton = hero.GetComponent<Player>()?.playerSkeleton ?? hero.GetComponent<SkeletonAnimation>();
            if (skeleton != null)
            {
                skeleton.Skeleton.SetSkin(PM.Instance?.getPlayerGender() ?? PM.DefaultGender);
                skeleton.AnimationState.SetAnimation(0, "idle 1", true);
            }
            if (Utils.Kavel?.GetComponent<SkeletonAnimation>() is { } spear) spear.Renderer.SortingOrder = 11;
        }
        CameraScript.camS?.DoBossShake(18f, 0.2f, Vector3.Zero);
        yield return WaitForSeconds.Of(8f);
        // Runs on the stage manager, so the stage move is not bound to this object's routines.
        if (StageManager.Instance is { } stages) stages.StartRoutine(stages.MoveStageTrigger(0f));
    }

    public void TolvaBossEvents(TrackEntry entry, SkeletonEvent e)
    {
        // Judged by what plays on the body track, not by the entry that sent the event, so events
        // of other tracks also count while the show-off or the death is playing.
        var current = bodySkeleton?.AnimationState.GetCurrent(TrackBody)?.Name;
        if (current == "body showoff")
        {
            if (e.Name == "smoke particles") HUD.Instance?.RefillBossHealth();
            return;
        }
        if (current != "tolvaboss death") return;
        switch (e.Name)
        {
            case "smoke particles":
                Play("HeadFollower/SmokeParticles");
                break;
            case "boss blood 1":
                HUD.Instance?.DeactivateBossPanel();
                Play("NeckFollower/BloodParticles");
                break;
            case "boss blood 2":
                Play("ArmFollower/BloodParticles");
                break;
            case "screenshake now":
                Utils.FSound("boss death ground hit");
                break;
            default:
                return;
        }
        // Reached by the four death events handled above; any other name has returned before it.
        CameraScript.camS?.DoBossShake(18f, 0.2f, Vector3.Zero);
    }

    void Play(string path)
    {
        if (Transform.Find(path) is not { } t) return;
        // Switched on before playing, since the particle objects may be inactive until then.
        t.GameObject.SetActive(true);
        t.GetComponent<ParticleSystem>()?.Play();
    }

    // ---- switches and hatch -------------------------------------------------------------------------

    public void SwitchBodyHit(GameObject switchHit)
    {
        // The decoy's switches are off, and a switch already shot waits for its close: nothing to open twice.
        if (!switchHit.ActiveSelf || isDead || part is 0 or > 3) return;
        string prefix;
        int track;
        if (switchHit == switch1 || switchHit == cloneSwitch1)
        {
            isSwitchHit1 = true;
            // Restarts the 5 s window. If switch 1 is shot at 0 s and switch 2 at 4.9 s the hatch
            // opens; at 5.1 s switch 1 has closed and must be shot again.
            CancelInvoke(nameof(CloseSwitch1));
            Invoke(nameof(CloseSwitch1), 5f);
            (prefix, track) = ("up", TrackUpper);
        }
        else if (switchHit == switch2 || switchHit == cloneSwitch2)
        {
            isSwitchHit2 = true;
            CancelInvoke(nameof(CloseSwitch2));
            Invoke(nameof(CloseSwitch2), 5f);
            (prefix, track) = ("bottom", TrackLower);
        }
        else return;
        SetAnimations(track, prefix + " trigger hit", false);
        AddAnimations(track, prefix + " trigger open", false);
        // Stays off until its closing animation completes and BodyComplete switches it on again.
        switchHit.SetActive(false);
        if (!(isSwitchHit1 && isSwitchHit2)) return;

        var realHatch = RealHatch();
        if (realHatch != null) realHatch.Tag = "TolvaBoss";
        hatchOpen = true;
        SetAnimations(TrackHatch, "chest hitpoint open", false);
        AddAnimations(TrackHatch, "chest hitpoint open loop", true);
        // Both switches now stay open as long as the hatch does. They close when the hatch's
        // closing animation completes, through BodyComplete.
        CancelInvoke(nameof(CloseSwitch1));
        CancelInvoke(nameof(CloseSwitch2));
        CancelInvoke(nameof(CloseHatch));
        Invoke(nameof(CloseHatch), 4f);
    }

    /// <summary>
    /// Before the decoy exists this is the body's own hatch; later it follows the real role.
    /// </summary>
    GameObject? RealHatch() => original == clone && clone != null ? cloneHatch : hatch;

    public void CloseSwitch1()
    {
        SetAnimations(TrackUpper, "up trigger close", false);
        AddAnimations(TrackUpper, "up trigger loop", true);
        // Cleared as the closing starts, while the switch object comes back only when the
        // animation has ended. In between the switch is neither counted nor hittable.
        isSwitchHit1 = false;
    }

    public void CloseSwitch2()
    {
        SetAnimations(TrackLower, "bottom trigger close", false);
        AddAnimations(TrackLower, "bottom trigger loop", true);
        isSwitchHit2 = false;
    }

    public void CloseHatch()
    {
        SetAnimations(TrackHatch, "chest hitpoint close", false);
        hatchOpen = false;
        var realHatch = RealHatch();
        if (realHatch != null) realHatch.Tag = "Ball";
    }

    void BodyComplete(TrackEntry entry)
    {
        // Switches come back on the one that is real now, since the role may have been traded
        // after the shot.
        var real = original != null ? original! : GameObject;
        switch (entry.Name)
        {
            case "up trigger close":
                real.Transform.Find("Chest/Switch1")?.GameObject.SetActive(true);
                break;
            case "bottom trigger close":
                real.Transform.Find("Chest/Switch2")?.GameObject.SetActive(true);
                break;
            case "chest hitpoint close":
                CloseSwitch1();
                CloseSwitch2();
                break;
            case "body showoff":
                SetAnimations(TrackUpper, "up trigger loop", true);
                SetAnimations(TrackLower, "bottom trigger loop", true);
                break;
        }
    }

    /// <summary>Whether a hit on the hatch counts: it is open and no other spear took it this frame.</summary>
    public bool TakesHatchHit() => hatchOpen && !isDead && part is >= 1 and <= 3;

    /// <summary>
    /// hitsOverall is the number of hits left after this one, so 0 means the last. Knockback runs
    /// before ChangePart because it must still see the laser's state and leave it alone on a part
    /// change.
    /// </summary>
    public void HatchHit(int hitsOverall)
    {
        // Shut at once, so a second spear of this frame finds "Ball" (and, sent by name, is refused above).
        hatchOpen = false;
        var realHatch = RealHatch();
        if (realHatch != null) realHatch.Tag = "Ball";
        Utils.FVO("6 boss hitpoint");
        // The planned close after 4 s would otherwise run later and could shut a hatch opened
        // again. After the last hit the hatch is not closed at all.
        CancelInvoke(nameof(CloseHatch));
        if (hitsOverall > 0) CloseHatch();
        Knockback(hitsOverall);
        StartRoutine(BeforeLastHitChangeColliders(hitsOverall));
        if (IsChangePhase(hitsOverall)) StartRoutine(ChangePart(hitsOverall, true));
    }

    /// <summary>
    /// Compares hits left with the lengths of the parts. With a maximum of 9 and 3 hits each for
    /// parts 1 and 2, the part changes at 6, 3 and 0.
    /// </summary>
    public bool IsChangePhase(int hitsOverall)
    {
        var r = Root;
        return hitsOverall == r.hitsOverallMax - r.hitsOverallPart1
            || hitsOverall == r.hitsOverallMax - r.hitsOverallPart1 - r.hitsOverallPart2
            || hitsOverall == 0;
    }

    public void Knockback(int hitsOverall)
    {
        knockbackHit = true;
        CancelTweens();
        // A laser has no routine left to continue the chain, so its ending and next choice happen
        // here. Other attacks see knockbackHit and go on themselves; on a part change ChangePart
        // ends the laser.
        if (isLaserAttack && !IsChangePhase(hitsOverall))
        {
            LaserColliderHitGeneral(0.5f, false);
            RestartHover(0.5f);
            StartRoutine(AttackExecutionRoutine(2f));
        }
        SetAnimations(TrackBody, "body chest trigger hit", false);
        // Comes after the tweens are cancelled, or it would be cancelled with them. The body is
        // pushed right and the decoy left, which keeps them mirrored.
        Tween.MoveBy(GameObject, new Vector3(50f, 0f, 0f), 0.5f).Ease(Ease.OutQuart);
        if (clone != null) Tween.MoveBy(clone, new Vector3(-50f, 0f, 0f), 0.5f).Ease(Ease.OutQuart);
        if (hitsOverall > 0) RestartHover(0.5f);
    }

    public IEnumerator ChangePart(int hitsOverall, bool isChangePhaseHit)
    {
        // Both counters change before the first wait: waiting choices find their number outdated,
        // and running attacks see another part and do not continue their chain.
        attackNumber = 0;
        part++;
        CancelTweens();
        StopRoutine(hover);
        if (isLaserAttack) LaserColliderHitGeneral(0.5f, isChangePhaseHit);
        SetAnimations(TrackBody, "body chest trigger hit", false);
        if (hitsOverall > 0 && startBodyTransform is not null)
        {
            // Undoes the steps of the last part, so the new one starts at full distance from the
            // hero.
            Tween.Move(GameObject, startBodyTransform.Position, 0.5f).Ease(Ease.OutQuint);
            if (clone != null) Tween.Move(clone, Mirrored(startBodyTransform.Position), 0.5f).Ease(Ease.OutQuint);
        }
        DestroyPowerballs();
        yield return WaitForSeconds.Of(0.5f);
        // Read after the wait, because a volley under way notices the part change only at its next
        // step and sets the flag then.
        if (headAngleNotStraight)
        {
            headAngleNotStraight = false;
            SetAnimations(TrackBody, "head fire powerball stop", false);
            TurnHead(bodyHeadRotation, poseHeadRotation, 0.5f);
            yield return WaitForSeconds.Of(0.5f);
        }
        if (part == 2)
        {
            StartRoutine(CameraGlitch(1.5f));
            // The body is back at its start by now, so the copy appears at the mirrored place.
            // ChangeColliders needs the clone to exist, and at once gives it the real role.
            CloneTolvaBossBody();
            ChangeColliders(true);
            StartRoutine(RoutineCollliderChange(5f));
        }
        if (hitsOverall <= 0)
        {
            StartRoutine(TolvaBossDeath());
            yield break;
        }
        RestartHover(0f);
        StartRoutine(AttackExecutionRoutine(2.5f));
    }

    static Vector3 Mirrored(Vector3 p)
    {
        float cameraX = Camera.Main?.Transform.Position.X ?? p.X;
        // Reflects X about the camera: with the camera at 100, a point at 400 goes to -200.
        // Without a camera the point stays where it is.
        return new Vector3(2f * cameraX - p.X, p.Y, p.Z);
    }

    // ---- the decoy ----------------------------------------------------------------------------------

    public void CloneTolvaBossBody()
    {
        if (clone != null) return;
        var copy = Instantiate(GameObject, Transform.Parent, worldPositionStays: true);
        copy.Name = "TolvaBossBodyClone";
        copy.Transform.Position = Mirrored(Transform.Position);
        var e = Transform.EulerAngles;
        copy.Transform.EulerAngles = new Vector3(e.X, e.Y + 180f, e.Z);
        // The copy is a puppet: this instance moves and animates it, and a second behaviour would
        // run a fight of its own.
        if (copy.GetComponent<TolvaBossBody>() is { } behaviour) Destroy(behaviour);
        if (copy.Transform.FindChild("HandCollider") is { } hand) Destroy(hand.GameObject);
        clone = copy;
        cloneSkeleton = copy.GetComponent<SkeletonAnimation>();
        if (bodySkeleton?.Skeleton.Skin is { } skin) cloneSkeleton?.Skeleton.SetSkin(skin.Name);
        cloneSwitch1 = copy.Transform.Find("Chest/Switch1")?.GameObject;
        cloneSwitch2 = copy.Transform.Find("Chest/Switch2")?.GameObject;
        cloneHatch = copy.Transform.Find("Chest/Hatch")?.GameObject;
        // Off until ChangeColliders(true) gives the copy the real role.
        cloneSwitch1?.SetActive(false);
        cloneSwitch2?.SetActive(false);
        if (cloneHatch != null) cloneHatch.Tag = "Ball";
        // The decoy's ray lies under the root and not in the copy, so it has to be pointed at the
        // copy's head here.
        if (rayClone?.GetComponent<EyeRay>() is { } ray)
        {
            ray.laserHit = hitClone?.Transform;
            ray.directionPoint = copy.Transform.Find("HeadFollower/RayDirection");
            ray.startPoint = copy.Transform.Find("HeadFollower/RayStart");
        }
        // Restarts the loops on both together, so that body and decoy run in step. clone is
        // already set, which SetAnimations needs to reach the copy.
        foreach (var (track, name) in new[] { (TrackHover, "hover loop"), (TrackUpper, "up trigger loop"), (TrackLower, "bottom trigger loop") })
            SetAnimations(track, name, true);
    }

    /// <summary>The real role moves to the other one: switches, hatch and look go with it.</summary>
    public void ChangeColliders(bool firstTime)
    {
        if (clone == null) return;
        var oldReal = original != null ? original! : GameObject;
        var newReal = oldReal == GameObject ? clone : GameObject;
        SwitchesMovement(firstTime);
        ChangeSlots(oldReal.GetComponent<SkeletonAnimation>(), newReal.GetComponent<SkeletonAnimation>());
        // Set last, after the look and the switches have been moved from the old real one to the
        // new.
        original = newReal;
    }

    public void SwitchesMovement(bool firstTime)
    {
        // States are set outright the first time. The hit that led here came after both body
        // switches were shot and turned off, so a swap could leave both sides without switches.
        if (firstTime)
        {
            cloneSwitch1?.SetActive(true);
            cloneSwitch2?.SetActive(true);
            switch1?.SetActive(false);
            switch2?.SetActive(false);
            if (hatch != null) hatch.Tag = "Ball";
            if (cloneHatch != null) cloneHatch.Tag = "Ball";
            return;
        }
        // Later trades swap the states, so a switch already shot stays shot and an open hatch
        // stays open on the new real one.
        Swap(switch1, cloneSwitch1);
        Swap(switch2, cloneSwitch2);
        if (hatch != null && cloneHatch != null) (hatch.Tag, cloneHatch.Tag) = (cloneHatch.Tag, hatch.Tag);
    }

    static void Swap(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return;
        // Both states are read before either is written, or the second would copy the first.
        bool aOn = a.ActiveSelf, bOn = b.ActiveSelf;
        a.SetActive(bOn);
        b.SetActive(aOn);
    }

    public void ChangeSlots(SkeletonAnimation? oldBoss, SkeletonAnimation? newBoss)
    {
        if (oldBoss != null)
        {
            var s = oldBoss.Skeleton;
            // The old real one loses its shells and gets the decoy's attachments, which lets a
            // watchful player tell the two apart.
            foreach (var slot in LookSlots) s.SetAttachment(slot, null);
            s.SetAttachment("bottom_trigger", "bottom_trigger_off");
            s.SetAttachment("clone top", "top_shell_clone");
            s.SetAttachment("clone bottom", "bottom_shell_clone");
        }
        if (newBoss != null) SetSlotsNew(newBoss);
    }

    public void SetSlotsNew(SkeletonAnimation originalSkeleton)
    {
        var s = originalSkeleton.Skeleton;
        // The setup pose brings back all default attachments, including the decoy's, so those are
        // taken off afterwards.
        s.SetSlotsToSetupPose();
        foreach (var slot in s.Slots)
            if (slot.AttachmentName is { } name && originalSlots.ContainsKey(name)) slot.SetAttachment(null);
    }

    public IEnumerator RoutineCollliderChange(float firstDelay)
    {
        yield return WaitForSeconds.Of(firstDelay);
        while (Root.hitsOverallBody > 1)
        {
            yield return WaitForSeconds.Of(8f);
            // Looked at again after the 8 s, since hits may have landed meanwhile. A trade takes 8
            // s plus 1 s of warning, so the first comes 14 s after this routine starts; with fewer
            // than two hits left the trading stops.
            if (Root.hitsOverallBody < 2) break;
            StartRoutine(CameraGlitch(1.5f));
            yield return WaitForSeconds.Of(1f);
            ChangeColliders(false);
        }
    }

    public IEnumerator BeforeLastHitChangeColliders(int hitsOverall)
    {
        // Brings the real role back to this body before the last hit, as the death plays here and
        // hides the decoy. The second look, 2 s later, catches a trade that RoutineCollliderChange
        // had already announced at the first.
        for (int test = 0; test < 2; test++)
        {
            if (hitsOverall == 1 && clone != null && original == clone)
            {
                StartRoutine(CameraGlitch(1.5f));
                yield return WaitForSeconds.Of(1f);
                ChangeColliders(false);
            }
            if (test == 0) yield return WaitForSeconds.Of(2f);
        }
    }
}

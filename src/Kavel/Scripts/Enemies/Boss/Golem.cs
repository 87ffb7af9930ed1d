/*
 * Runs the fight through a repeating Invoke, timed coroutines and skeleton callbacks. Awake
 * settles the phase on GM; Start loads the tuning set, binds the child objects and enters the
 * show-off, the first phase or the second. GolemRoutine then reads the hero's pad on each tick and
 * starts an attack coroutine when the busy flags allow it. HitGolem counts hits down, and the last
 * first-phase hit leads to phase2Triggered, which a later tick turns into Phase2Showoff once
 * headAttack is clear. Profile laser attacks are closed by Complete rather than by their
 * coroutine, so the animation names are part of the control flow.
 */
using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The world-4 boss of level 4.2: a stone head with two fists over three teleport pads. In the first
/// phase it attacks the hero's pad at a steady beat: a fist slams the side pads, the mouth fires down
/// on the middle, and every few attacks the head fires a laser: from a side a profile laser head
/// sweeps down onto the hero's pad, from the middle the head grows angry and burns the middle with
/// both eyes. Fists and laser heads show hit points while they attack; when every fist and head hit
/// is spent, the second phase (in its own file) begins. The component waits switched off on the
/// scene object "Golem" until the boss intro switches it on; on a retry into the fight it switches
/// itself on. The spear's hit resolution calls <see cref="HitGolem"/> directly.
/// </summary>
public sealed partial class Golem : Behaviour
{
    /// <summary>
    /// Awake compares GM's stageId with these two: 5 enters the first phase and 6 the second,
    /// without the show-off.
    /// </summary>
    public const int BossStage = 5, Phase2Stage = 6;
    /// <summary>
    /// Sideways distance from a fist's rest position, subtracted for the left fist and added for
    /// the right.
    /// </summary>
    public const float FistOut = 400f;

    public SkeletonAnimation? headSkeleton;
    public GameObject? head;
    public GameObject? handLeft, handRight;
    public GameObject? laserLeft, laserRight;
    /// <summary>
    /// Rest positions, read in BindParts before any tween or show-off has moved the fists; every
    /// return goes back to them.
    /// </summary>
    public Vector3 fistLeftStartPostition, fistRightStartPostition;
    /// <summary>
    /// Both fists use the Y of these two, the right one included; their X and Z are not used.
    /// </summary>
    public Vector3 fistLeftHit, fistLeftUp;
    /// <summary>
    /// The angle last given to each profile bone, kept so that CutSweep can turn the head back from
    /// where the sweep stood.
    /// </summary>
    public float laserRotationLeft, laserRotationRight;
    /// <summary>
    /// Home of a laser's Hit object, shared by the profile lasers and the eye lasers; each puts its
    /// end point back here when it goes off.
    /// </summary>
    public Vector3 hitStartPosition;
    /// <summary>
    /// While a DestroyingAnimation flag is set, DestroyedReturn owns that fist, and FistSlam
    /// neither lifts it nor clears its busy flag.
    /// </summary>
    public bool rightHandDestroyingAnimation, rightHandDestroyed, leftHandDestroyingAnimation, leftHandDestroyed;
    /// <summary>
    /// Not part of the difficulty sets, so the same in every mode. The first second-phase attack
    /// waits 2.2 s; NextAttack then multiplies by 0.94, giving about 2.07 s and 1.94 s for the next
    /// two.
    /// </summary>
    public float attackTimePhase2 = 2.2f, attackTimeDecreasePhase2 = 0.06f;
    /// <summary>
    /// Number of fist slams and mouth shots that must come before a head laser. Each destroyed fist
    /// takes one off: 3, then 2, then 1.
    /// </summary>
    public float changeRatio = 3f;
    /// <summary>
    /// Head hits within the running profile laser, set to zero as each one starts; the second hit
    /// cuts the sweep.
    /// </summary>
    public int hitsOneAttackHead;
    /// <summary>
    /// hitsOverall stays equal to hitsFistLeft + hitsFistRight + hitsHead, so HitGolem must lower
    /// it together with the part's own counter. The maximum stays fixed as the divisor for the life
    /// bar.
    /// </summary>
    public int hitsOverall, hitsOverallMax;
    public int hitsOverallMaxPhase2;
    public int sumHandAttacks;
    public Teleports? teleports;
    public GameObject? mouthShotPrefab, explosionParticlesPrefab;
    public int phase;
    public string lastAttack = "";
    /// <summary>
    /// While true, Update turns both eyes each frame; the rotation attack sets and clears it.
    /// </summary>
    public bool discoRotation;
    public bool isDead;
    /// <summary>
    /// Raised when no first-phase hit is left. It is a request: GolemRoutine acts on it at a tick
    /// where the head is free.
    /// </summary>
    public bool phase2Triggered;
    /// <summary>
    /// Busy flags read by MayAttack. An attack that leaves its flag set blocks that part, and
    /// without simultaneous attacks it blocks all three.
    /// </summary>
    public bool leftHandAttack, rightHandAttack, headAttack;

    // The tuning set in play: the base set, or a copy of the slot's difficulty's set.
    public bool allowSimultaneousAttack;
    /// <summary>
    /// Shortened by each head hit, not by fist hits. With the base set, 3.4 s becomes 3.162 s and
    /// then about 2.94 s.
    /// </summary>
    public float attackTime = 3.4f;
    public float attackTimeDecrease = 0.07f;
    public int hitsFistLeft = 2, hitsFistRight = 2, hitsHead = 3;
    /// <summary>
    /// Counts down during the second phase; Start copies it into hitsOverallMaxPhase2 before any
    /// hit.
    /// </summary>
    public int hitsOverallPhase2 = 5;
    /// <summary>
    /// The speed is also changed in play: each rotation attack adds the increase to its absolute
    /// value and picks the sign at random, so 38 gives 43 either way, then 48.
    /// </summary>
    public float discoRotationSpeed = 38f, discoRotationSpeedIncrease = 5f, discoRotationTime = 3.2f;

    public bool allowSimultaneousAttackPlus;
    public float attackTimePlus = 3.1f, attackTimeDecreasePlus = 0.07f;
    public int hitsFistLeftPlus = 3, hitsFistRightPlus = 3, hitsHeadPlus = 4, hitsOverallPhase2Plus = 6;
    public float discoRotationSpeedPlus = 42f, discoRotationSpeedIncreasePlus = 6f, discoRotationTimePlus = 3.4f;

    public bool allowSimultaneousAttackRQ;
    public float attackTimeRQ = 3f, attackTimeDecreaseRQ = 0.08f;
    public int hitsFistLeftRQ = 3, hitsFistRightRQ = 3, hitsHeadRQ = 4, hitsOverallPhase2RQ = 6;
    public float discoRotationSpeedRQ = 44f, discoRotationSpeedIncreaseRQ = 6f, discoRotationTimeRQ = 3.4f;

    public bool allowSimultaneousAttackRQPlus = true;
    public float attackTimeRQPlus = 2.8f, attackTimeDecreaseRQPlus = 0.08f;
    public int hitsFistLeftRQPlus = 4, hitsFistRightRQPlus = 4, hitsHeadRQPlus = 5, hitsOverallPhase2RQPlus = 7;
    public float discoRotationSpeedRQPlus = 48f, discoRotationSpeedIncreaseRQPlus = 7f, discoRotationTimeRQPlus = 3.6f;

    /// <summary>
    /// The two rotations have separate keys so that the cycle knows which sweep follows; Attack
    /// treats both alike in its default case.
    /// </summary>
    public Dictionary<string, string> attackExecution = new(StringComparer.Ordinal)
    {
        ["inside"] = "rotation1", ["rotation1"] = "outside", ["outside"] = "rotation2", ["rotation2"] = "inside",
    };

    CameraScript? screen;
    // Each profile laser has a number; a cut marks the running one, whose pending steps then stand down.
    int laserAttack, cutAttack;
    /// <summary>
    /// phase2Triggered stays true, so this flag is what keeps a later tick from starting the second
    /// show-off again.
    /// </summary>
    bool phase2ShowoffStarted;

    // ---- waking ---------------------------------------------------------------------------

    protected override void Awake()
    {
        // The kept shot and burst are made with the scene, not in the fight.
        if (mouthShotPrefab is not null && mouthShot == null)
        {
            mouthShot = Instantiate(mouthShotPrefab, mouthShotPrefab.Transform.Position, Quaternion.Identity);
            mouthShot.SetActive(false);
        }
        if (explosionParticlesPrefab is not null && hitBurst == null)
        {
            hitBurst = Instantiate(explosionParticlesPrefab, Transform.Position, Quaternion.Identity);
            hitBurst.SetActive(false);
        }
        var gm = GM.Current;
        // Without a GM no phase can be settled, and the component keeps the enabled state it has.
        if (gm is null) return;
        // A retry or a resume point into the fight: phase 1 on the boss stage, phase 2 on the stage after it.
        if (gm.stageId == BossStage) (phase, gm.bossPhase) = (1, 1);
        else if (gm.stageId == Phase2Stage) (phase, gm.bossPhase) = (2, 2);
        else if (phase != 0) gm.bossPhase = phase;
        // Phase 0 means the fight has not begun, so the component is not switched on here and
        // Start will take the show-off path.
        if (gm.bossPhase == 0) return;
        gm.bossRevenge = true;
        Enabled = true;
    }

    protected override void Start()
    {
        var hud = HUD.Instance;
        if (hud is not null) hud.BossStageReached = BossStage;
        // Must come before the sums below, which are taken from the chosen set: 2 + 2 + 3 = 7 for
        // the base set, 4 + 4 + 5 = 13 for hardcore with Plus.
        AppendParameters();
        // Has to precede the phase switch, because the show-off and the retry both use the head,
        // the fists and the rest positions bound here.
        BindParts();
        hitsOverall = hitsOverallMax = hitsFistLeft + hitsFistRight + hitsHead;
        hitsOverallMaxPhase2 = hitsOverallPhase2;
        RunRoutine(ShowAfterPhysics());

        switch (GM.Current?.bossPhase ?? 0)
        {
            case 1:
                MusicManager.Instance?.LevelStartBossTransition();
                // A retry skips the show-off, whose finished animation would otherwise start the
                // beat, so the first tick is scheduled here.
                Invoke(nameof(GolemRoutine), 2f);
                teleports?.ShowTeleports();
                break;
            case 2:
                // The second phase does not use GolemRoutine; each attack's closing animation
                // leads to the next through Complete and NextAttack.
                Phase2Retry();
                teleports?.ShowTeleports();
                break;
            default:
                Showoff();
                break;
        }
    }

    /// <summary>Copies the set of the slot's difficulty over the working values; normal without Plus keeps the base set.</summary>
    public void AppendParameters()
    {
        // A missing PM counts as playing without Plus.
        bool plus = PM.Instance?.isPlus() ?? false;
        bool hardcore = GM.mode == GM.Modes.hardcore;
        if (!hardcore && plus)
            Use(allowSimultaneousAttackPlus, attackTimePlus, attackTimeDecreasePlus, hitsFistLeftPlus, hitsFistRightPlus, hitsHeadPlus,
                hitsOverallPhase2Plus, discoRotationSpeedPlus, discoRotationSpeedIncreasePlus, discoRotationTimePlus);
        else if (hardcore && !plus)
            Use(allowSimultaneousAttackRQ, attackTimeRQ, attackTimeDecreaseRQ, hitsFistLeftRQ, hitsFistRightRQ, hitsHeadRQ,
                hitsOverallPhase2RQ, discoRotationSpeedRQ, discoRotationSpeedIncreaseRQ, discoRotationTimeRQ);
        else if (hardcore && plus)
            Use(allowSimultaneousAttackRQPlus, attackTimeRQPlus, attackTimeDecreaseRQPlus, hitsFistLeftRQPlus, hitsFistRightRQPlus, hitsHeadRQPlus,
                hitsOverallPhase2RQPlus, discoRotationSpeedRQPlus, discoRotationSpeedIncreaseRQPlus, discoRotationTimeRQPlus);
    }

    /// <summary>
    /// Overwrites the working values and keeps no copy of the base set. It also resets the counters
    /// and speeds that change in play, so calling it during a fight would undo the hits taken.
    /// </summary>
    void Use(bool simultaneous, float time, float decrease, int fistLeft, int fistRight, int headHits, int phase2, float speed, float increase, float rotationTime)
    {
        (allowSimultaneousAttack, attackTime, attackTimeDecrease) = (simultaneous, time, decrease);
        (hitsFistLeft, hitsFistRight, hitsHead, hitsOverallPhase2) = (fistLeft, fistRight, headHits, phase2);
        (discoRotationSpeed, discoRotationSpeedIncrease, discoRotationTime) = (speed, increase, rotationTime);
    }

    void BindParts()
    {
        head = Transform.FindChild("Head")?.GameObject;
        headSkeleton = head?.GetComponent<SkeletonAnimation>();
        handLeft = Transform.FindChild("HandLeft")?.GameObject;
        handRight = Transform.FindChild("HandRight")?.GameObject;
        laserLeft = head?.Transform.FindChild("LaserLeft")?.GameObject;
        laserRight = head?.Transform.FindChild("LaserRight")?.GameObject;
        // A component already assigned is kept; the lookup runs when the field is null.
        teleports ??= GetComponent<Teleports>();
        screen = Camera.Main?.GetComponent<CameraScript>();
        // A missing part is logged and the golem carries on; the later code tests these references
        // before using them.
        if (head is null || headSkeleton is null || handLeft is null || handRight is null)
            Log.Error($"The golem {GameObject.Path} lacks its head or fists");

        if (headSkeleton is not null)
        {
            // These two subscriptions carry much of the first phase: Event opens and closes the
            // laser head's hit point, Complete releases the head after an attack.
            headSkeleton.AnimationState.Event += ColliderActivation;
            headSkeleton.AnimationState.Complete += Complete;
        }
        if (handLeft?.GetComponent<SkeletonAnimation>() is { } left) left.AnimationState.Event += HandEventLeft;
        if (handRight?.GetComponent<SkeletonAnimation>() is { } right) right.AnimationState.Event += HandEventRight;

        if (handLeft is not null) fistLeftStartPostition = handLeft.Transform.Position;
        if (handRight is not null) fistRightStartPostition = handRight.Transform.Position;
        // Without the marker objects both heights fall back to the left fist's rest position, so a
        // slam has no height to travel.
        fistLeftHit = Transform.FindChild("FistLeftHit")?.Position ?? fistLeftStartPostition;
        fistLeftUp = Transform.FindChild("FistLeftUp")?.Position ?? fistLeftStartPostition;
        hitStartPosition = head?.Transform.FindChild("HitPosition")?.Position ?? Transform.Position;
    }

    /// <summary>Head and fists show once the physics has placed their colliders.</summary>
    IEnumerator ShowAfterPhysics()
    {
        yield return WaitForFixedUpdate.Instance;
        foreach (var part in new[] { head, handLeft, handRight })
            if (part?.GetComponent<SkeletonAnimation>() is { } skeleton) skeleton.Renderer.Enabled = true;
    }

    // ---- the show-off ---------------------------------------------------------------------

    void Showoff()
    {
        Utils.FSound("golem showoff");
        headSkeleton?.AnimationState.SetAnimation(0, "showoff start", false);
        if (Camera.Main is { } camera) screen?.DoBossShake(15f, 0.1f, camera.Transform.Position);
        // BindParts has stored the rest positions by now, so the fists can be put 400 units out
        // and later brought back to the same X.
        if (handLeft is not null) handLeft.Transform.Position = fistLeftStartPostition - new Vector3(FistOut, 0f, 0f);
        if (handRight is not null) handRight.Transform.Position = fistRightStartPostition + new Vector3(FistOut, 0f, 0f);
        RunRoutine(FistsShow());
    }

    IEnumerator FistsShow()
    {
        yield return WaitForSeconds.Of(3.5f);
        teleports?.ShowTeleports();
        // The left fist arrives after 2 s and the right after 3 s, each half a second before its
        // first slam below.
        if (handLeft is not null) Tween.MoveX(handLeft, fistLeftStartPostition.X, 1f).Delay(1f).Ease(Ease.InQuart);
        if (handRight is not null) Tween.MoveX(handRight, fistRightStartPostition.X, 1f).Delay(2f).Ease(Ease.InQuart);
        // A slam lands 0.8 s after its delay, so these four hit at 3.3, 4.3, 5.3 and 6.3 s, one
        // per second with the sides taking turns.
        RunRoutine(SingleSlam(handLeft, fistLeftStartPostition, 2.5f));
        RunRoutine(SingleSlam(handRight, fistRightStartPostition, 3.5f));
        RunRoutine(SingleSlam(handLeft, fistLeftStartPostition, 4.5f));
        RunRoutine(SingleSlam(handRight, fistRightStartPostition, 5.5f));
        yield return WaitForSeconds.Of(7.5f);
        // GolemRoutine attacks in the play state alone, so no tick can start an attack before this
        // point, 11 s into the show-off.
        GM.setState("play");
        var hero = Utils.Player?.GetComponent<SkeletonAnimation>();
        if (hero is not null && hero.AnimationState.HasAnimation("idle 2")) hero.AnimationState.SetAnimation(0, "idle 2", false);
    }

    IEnumerator SingleSlam(GameObject? fist, Vector3 rest, float delay)
    {
        yield return WaitForSeconds.Of(delay);
        // Looked at again after each wait, since the fist may be gone by the time the routine
        // resumes.
        if (fist == null) yield break;
        Tween.MoveY(fist!, fistLeftUp.Y, 0.5f).Ease(Ease.OutExpo);
        Tween.MoveY(fist!, fistLeftHit.Y, 0.3f).Delay(0.5f).Ease(Ease.InExpo);
        // The wait covers the 0.5 s rise and the 0.3 s drop, so sound and shake fall on the
        // impact.
        yield return WaitForSeconds.Of(0.8f);
        Utils.FSound("outro ground blocks");
        if (Camera.Main is { } camera) screen?.DoBossShake(15f, 0.3f, camera.Transform.Position);
        yield return WaitForSeconds.Of(1f);
        if (fist == null) yield break;
        Tween.MoveY(fist!, rest.Y, 0.5f).Ease(Ease.OutExpo);
    }

    // ---- the attack routine ---------------------------------------------------------------

    /// <summary>One tick of the first phase; the next comes <see cref="attackTime"/> seconds later, as it stands then.</summary>
    public void GolemRoutine()
    {
        if (phase2Triggered)
        {
            // With simultaneous attacks the last fist hit can come while the head is still busy;
            // the routine then checks again after attackTime. Once the show-off starts, no further
            // tick is scheduled.
            if (!headAttack && !phase2ShowoffStarted) Phase2Showoff();
            else Invoke(nameof(GolemRoutine), attackTime);
            return;
        }
        // Scheduled before the checks below, so the beat goes on when this tick does nothing. A
        // head hit that shortens attackTime affects the next scheduling, not the tick already
        // waiting.
        Invoke(nameof(GolemRoutine), attackTime);
        if (GM.state != GM.States.play || teleports is null) return;
        int p = teleports.currentTeleport;
        // With a ratio of 3, three slams or mouth shots make the next attack a head laser. Once
        // the head has no hits left this branch is closed, and slams and mouth shots go on alone.
        if (sumHandAttacks >= changeRatio && hitsHead > 0)
        {
            // sumHandAttacks is left as it is, so the laser stays due and is tried again at the
            // next tick.
            if (!MayAttack(headAttack)) return;
            if (p == 3) RunRoutine(ProfileLaser(right: true));
            else if (p == 2) RunRoutine(AngryLaser());
            else RunRoutine(ProfileLaser(right: false));
            return;
        }
        // Pads 1, 2 and 3 are left, middle and right. A fist without hits is not excluded and
        // still slams.
        if (p == 3 && MayAttack(rightHandAttack)) RunRoutine(FistSlam(right: true));
        else if (p == 2 && MayAttack(headAttack)) RunRoutine(MouthShot());
        else if (p == 1 && MayAttack(leftHandAttack)) RunRoutine(FistSlam(right: false));
    }

    /// <summary>With simultaneous attacks a part waits only for itself; without, for every part.</summary>
    bool MayAttack(bool partBusy) => allowSimultaneousAttack ? !partBusy : !(leftHandAttack || rightHandAttack || headAttack);

    // ---- fists ----------------------------------------------------------------------------

    IEnumerator FistSlam(bool right)
    {
        var fist = right ? handRight : handLeft;
        if (fist == null || teleports is null) yield break;
        var pad = right ? teleports.teleport3 : teleports.teleport1;
        // The whole slam takes 2.25 + 0.3 + 0.1 + 1.5 + 0.5 = 4.65 s. With the base attackTime of
        // 3.4 s and no simultaneous attacks, the next tick finds the fist busy and the one at 6.8
        // s may attack.
        sumHandAttacks += 1;
        SetFistBusy(right, true);
        SetDeadly(fist!, true);
        Tween.MoveY(fist!, fistLeftUp.Y, 2.25f).Ease(Ease.OutExpo);
        yield return WaitForSeconds.Of(2.25f);
        Tween.MoveY(fist!, fistLeftHit.Y, 0.3f).Ease(Ease.InExpo);
        yield return WaitForSeconds.Of(0.3f);
        Utils.FSound("outro ground blocks");
        teleports.HideTeleport(pad);
        yield return WaitForSeconds.Of(0.1f);
        // In the death state the routine ends with the fist on the ground and its busy flag still
        // set.
        if (GM.state == GM.States.death) yield break;
        screen?.DoShake(15f, 0.3f);
        var skeleton = fist!.GetComponent<SkeletonAnimation>();
        // A fist with no hits left shows no hit point. The collider itself is switched by the
        // skeleton events in HandEvent, not here.
        if (FistHits(right) > 0 && skeleton is not null)
        {
            skeleton.AnimationState.SetAnimation(0, "before hitpoint", false);
            skeleton.AnimationState.AddAnimation(0, "hitpoint loop", true, 0f);
        }
        yield return WaitForSeconds.Of(1.5f);
        // Read again because the fist may have been destroyed during the wait; its explosion
        // animation must not be replaced.
        if (FistHits(right) > 0) skeleton?.AnimationState.SetAnimation(0, "after hitpoint", false);
        SetDeadly(fist, false);
        // DestroyedReturn needs 2.5 s from the last hit, while at most 2 s of this routine remain
        // once the hit point is shown. Its flag is therefore still set here and at the next check,
        // and the fist is left to it.
        bool returning = right ? rightHandDestroyingAnimation : leftHandDestroyingAnimation;
        if (!returning) Tween.MoveY(fist, (right ? fistRightStartPostition : fistLeftStartPostition).Y, 0.5f).Ease(Ease.OutExpo);
        yield return WaitForSeconds.Of(0.5f);
        if (!(right ? rightHandDestroyingAnimation : leftHandDestroyingAnimation)) SetFistBusy(right, false);
        teleports.StartTeleportShort(pad);
    }

    int FistHits(bool right) => right ? hitsFistRight : hitsFistLeft;

    void SetFistBusy(bool right, bool busy)
    {
        if (right) rightHandAttack = busy;
        else leftHandAttack = busy;
    }

    static void SetDeadly(GameObject fist, bool on)
    {
        foreach (var name in GolemParts.FistDeadly)
            if (fist.Transform.FindChild(name)?.GameObject.GetComponent<PolygonCollider2D>() is { } collider) collider.Enabled = on;
    }

    /// <summary>
    /// Collider and visible mark change together, so the mark shows exactly when the hand collider
    /// is meant to be open; a null attachment empties the slot.
    /// </summary>
    static void SetHandCollider(GameObject? fist, bool on)
    {
        if (fist?.Transform.FindChild("HandCollider")?.GameObject.GetComponent<PolygonCollider2D>() is { } collider) collider.Enabled = on;
        fist?.GetComponent<SkeletonAnimation>()?.Skeleton.SetAttachment(GolemParts.FistMark, on ? GolemParts.FistMark : null);
    }

    public void HandEventLeft(TrackEntry entry, SkeletonEvent e) => HandEvent(handLeft, e);

    public void HandEventRight(TrackEntry entry, SkeletonEvent e) => HandEvent(handRight, e);

    void HandEvent(GameObject? fist, SkeletonEvent e)
    {
        if (e.Name == "hand hitpoint start") SetHandCollider(fist, true);
        else if (e.Name == "hand hitpoint end") SetHandCollider(fist, false);
    }

    /// <summary>A destroyed fist leaves, comes back from further out and slams on without a hit point; the head lasers come one attack sooner.</summary>
    IEnumerator DestroyedReturn(bool right)
    {
        // Lowered at once, so a laser may already be due: with two attacks counted, going from 3
        // to 2 makes the next one a laser.
        changeRatio -= 1f;
        if (right) (rightHandDestroyed, rightHandDestroyingAnimation) = (true, true);
        else (leftHandDestroyed, leftHandDestroyingAnimation) = (true, true);
        // The fist is held busy until it is back at rest, even though the FistSlam that was
        // running ends earlier.
        SetFistBusy(right, true);
        yield return WaitForSeconds.Of(1.5f);
        var fist = right ? handRight : handLeft;
        if (fist == null) yield break;
        var rest = right ? fistRightStartPostition : fistLeftStartPostition;
        // Tweens left from the slam would pull against the new position, so they are cancelled
        // before it is set.
        Tween.CancelAll(fist);
        // The full rest position is used, so this also restores the height that FistSlam skipped.
        fist!.Transform.Position = rest + new Vector3(right ? FistOut : -FistOut, 0f, 0f);
        var skeleton = fist.GetComponent<SkeletonAnimation>();
        skeleton?.Skeleton.SetSlotsToSetupPose();
        skeleton?.AnimationState.SetAnimation(0, "hand destroyed", false);
        Tween.MoveX(fist, rest.X, 1f).Ease(Ease.InQuart);
        yield return WaitForSeconds.Of(1f);
        // Cleared before the busy flag, so that a new FistSlam finds the fist under its own
        // control again.
        if (right) rightHandDestroyingAnimation = false;
        else leftHandDestroyingAnimation = false;
        SetFistBusy(right, false);
    }

    // ---- the mouth ------------------------------------------------------------------------

    IEnumerator MouthShot()
    {
        headAttack = true;
        sumHandAttacks += 1;
        PlayHead("before fire down", "fire down loop");
        var shot = MouthShotCopy();
        yield return WaitForSeconds.Of(2.5f);
        Utils.FSound("laser start");
        Utils.FSoundLoopStart("laser loop");
        PlayHead("fire down final", "after fire down", loopThen: false);
        // Moves relative to where the copy stands, which is why MouthShotCopy must put it back
        // first; otherwise each shot would begin 400 units lower than the one before.
        if (shot != null) Tween.MoveY(shot!, shot!.Transform.Position.Y - 400f, 0.3f).Delay(0.2f).Ease(Ease.OutExpo);
        yield return WaitForSeconds.Of(1f);
        Utils.FSound("laser end");
        Utils.FSoundLoopStop("laser loop");
        if (shot != null) shot!.SetActive(false);
        yield return WaitForSeconds.Of(0.7f);
        // The mouth frees the head by time, after 2.5 + 1 + 0.7 = 4.2 s; Complete has no case for
        // its closing animation.
        headAttack = false;
    }

    /// <summary>
    /// Active from MouthShotCopy until the end of the shot's loop sound, inactive otherwise.
    /// </summary>
    GameObject? mouthShot;

    /// <summary>
    /// The mouth shot at its template's place: one copy, made at the first shot and put away after each,
    /// rather than a new one per shot; it belongs to the scene like the golem.
    /// </summary>
    GameObject? MouthShotCopy()
    {
        if (mouthShotPrefab is null) return null;
        // Awake has usually made the copy by now; this branch covers a missing one.
        if (mouthShot == null) mouthShot = Instantiate(mouthShotPrefab, mouthShotPrefab.Transform.Position, Quaternion.Identity);
        else mouthShot!.Transform.Position = mouthShotPrefab.Transform.Position;
        mouthShot!.SetActive(true);
        return mouthShot;
    }

    // ---- head lasers ----------------------------------------------------------------------

    IEnumerator ProfileLaser(bool right)
    {
        headAttack = true;
        // The count starts over as the laser begins, not when it ends, so the slams before the
        // next laser are counted from here.
        sumHandAttacks = 0;
        hitsOneAttackHead = 0;
        // The number outlives the waits below: when CutSweep stores the same number in cutAttack,
        // this coroutine stops at its next check, while a later laser with a higher number is
        // unaffected.
        int attack = ++laserAttack;
        var laser = right ? laserRight : laserLeft;
        SetHeadColliders(laserLeft, true);
        SetHeadColliders(laserRight, true);
        string side = right ? "right" : "left";
        PlayHead("before fire " + side + " phase 1", "before fire " + side + " phase 1 loop");
        SetProfile(right, right ? -90f : 90f);
        yield return WaitForSeconds.Of(2.5f);
        // A cut during the 2.5 s lead-in must stop here, or the laser would go on after CutSweep
        // had put it out.
        if (cutAttack == attack) yield break;
        SetLaser(laser, true);
        float from = right ? -90f : 90f;
        // The tween belongs to the golem's own object, which is what lets CutSweep cancel it with
        // CancelAll.
        Tween.Value(GameObject, from, 0f, 4f, v => SetProfile(right, v));
        yield return WaitForSeconds.Of(4f);
        if (cutAttack == attack) yield break;
        // With two hits in this attack, or none left on the head, CutSweep plays the closing
        // animation through AfterFireAfter. Whichever starts it, its completion calls
        // LaserAttackEnded, and that is where headAttack is released.
        if (hitsOneAttackHead <= 1 && hitsHead > 0) headSkeleton?.AnimationState.SetAnimation(0, "after fire " + side + " phase 1", false);
    }

    void SetProfile(bool right, float degrees)
    {
        if (right) laserRotationRight = degrees;
        else laserRotationLeft = degrees;
        var bone = headSkeleton?.Skeleton.FindBone(right ? "Profile R" : "Profile L");
        if (bone is not null) bone.Rotation = degrees;
    }

    /// <summary>
    /// These colliders stay on for the whole attack; whether the good one can be struck is told by
    /// its tag, set in SetGoodTag.
    /// </summary>
    static void SetHeadColliders(GameObject? laser, bool on)
    {
        foreach (var name in GolemParts.LaserHeadColliders)
            if (laser?.Transform.Find(name)?.GameObject.GetComponent<PolygonCollider2D>() is { } collider) collider.Enabled = on;
    }

    /// <summary>A laser's ray, its particles and its end point on or off; off brings the end point home.</summary>
    void SetLaser(GameObject? laser, bool on)
    {
        if (laser == null) return;
        var t = laser!.Transform;
        t.FindChild("Ray")?.GameObject.SetActive(on);
        t.Find("LaserHead/RayStart/LaserStartParticles")?.GameObject.SetActive(on);
        var hit = t.FindChild("Hit");
        hit?.FindChild("LaserEndParticles")?.GameObject.SetActive(on);
        if (hit is null) return;
        hit.GameObject.SetActive(on);
        if (!on) hit.Position = hitStartPosition;
    }

    IEnumerator AngryLaser()
    {
        headAttack = true;
        headSkeleton?.AnimationState.SetAnimation(0, "before fire angry", false);
        yield return WaitForSeconds.Of(2.25f);
        // The pad is read again after the 2.25 s lead-in, so a hero who has left the middle gets
        // the profile laser of the new side. Without teleports the middle is assumed.
        int p = teleports?.currentTeleport ?? 2;
        if (p == 3) RunRoutine(ProfileLaser(right: true));
        else if (p == 1) RunRoutine(ProfileLaser(right: false));
        else
        {
            // Still in the middle: both eyes burn it, and the hero's laser box is handed the burn at once.
            var burn = head?.Transform.Find("LaserEyeLeft/Hit/HitCollider")?.GameObject.GetComponent<Collider2D>();
            var box = Utils.Player?.Transform.Find("KillColliders/15_M")?.GameObject.GetComponent<DeathCollider>();
            if (burn is not null) box?.AdditionalTriggerEnter2D(burn);
            // In the first phase EyeLaserSteps ends before its shield step, so this lights the
            // eyes without touching the shield.
            EyeLaser(head?.Transform.FindChild("LaserEyeLeft")?.GameObject, true, rotation: false);
            EyeLaser(head?.Transform.FindChild("LaserEyeRight")?.GameObject, true, rotation: false);
            SetEye("l eye", 135f);
            SetEye("r eye", -135f);
        }
    }

    void SetEye(string bone, float degrees)
    {
        var b = headSkeleton?.Skeleton.FindBone(bone);
        if (b is not null) b.Rotation = degrees;
    }

    float EyeRotation(string bone) => headSkeleton?.Skeleton.FindBone(bone)?.Rotation ?? 0f;

    /// <summary>
    /// Cuts a running sweep short: the laser goes off, the head turns back in 0.2 s and then ends its
    /// attack as usual. A laser head still in its lead-in is cut the same way: left alone, its attack
    /// would wait for an end that never comes and keep the head busy for good.
    /// </summary>
    void CutSweep()
    {
        string current = headSkeleton?.AnimationState.GetCurrent(0)?.Name ?? "";
        // The prefix matches both the lead-in and its loop. In any other animation the sweep has
        // already begun to close, and there is nothing to cut.
        bool right = current.StartsWith("before fire right phase 1", StringComparison.Ordinal);
        if (!right && !current.StartsWith("before fire left phase 1", StringComparison.Ordinal)) return;
        // Marks the running laser first, so the waiting ProfileLaser cannot light it again or play
        // a second closing animation.
        cutAttack = laserAttack;
        // The 4 s sweep would otherwise keep writing the same bone and fight the turn back.
        Tween.CancelAll(GameObject);
        SetLaser(right ? laserRight : laserLeft, false);
        float from = right ? laserRotationRight : laserRotationLeft;
        Tween.Value(GameObject, from, right ? 0f : 90f, 0.2f, v => SetProfile(right, v));
        RunRoutine(AfterFireAfter(right, 0.2f));
    }

    /// <summary>
    /// Waits for the turn back to finish; the completed animation then brings the attack to
    /// LaserAttackEnded like an uncut one.
    /// </summary>
    IEnumerator AfterFireAfter(bool right, float delay)
    {
        yield return WaitForSeconds.Of(delay);
        headSkeleton?.AnimationState.SetAnimation(0, "after fire " + (right ? "right" : "left") + " phase 1", false);
    }

    // ---- skeleton handlers ----------------------------------------------------------------

    /// <summary>The head's events: a laser head opens or closes its hit point; the show-off's voice line.</summary>
    public void ColliderActivation(TrackEntry entry, SkeletonEvent e)
    {
        // The side comes from the animation's name; one without "right" in it counts as left.
        bool right = entry.Name.Contains("right", StringComparison.Ordinal);
        var laser = right ? laserRight : laserLeft;
        switch (e.Name)
        {
            case "hitpoint activate":
                SetGoodTag(laser, "GolemHand");
                // Track 1 lies over the head's own animation on track 0, so the hit point can loop
                // without interrupting the attack.
                headSkeleton?.AnimationState.SetAnimation(1, right ? "hitpoint r profile" : "hitpoint l profile", true);
                break;
            case "hitpoint deactivate":
                SetGoodTag(laser, "GolemHandBad");
                headSkeleton?.AnimationState.ClearTrack(1);
                // For an uncut sweep this event is what puts the laser out; ProfileLaser only
                // lights it.
                SetLaser(laser, false);
                break;
            case "4 boss showoff vo":
                Utils.FVO("4 boss showoff");
                break;
        }
    }

    /// <summary>
    /// Tag and mark change together. If the good collider is not found, the mark is left unchanged
    /// too.
    /// </summary>
    void SetGoodTag(GameObject? laser, string tag)
    {
        var good = laser?.Transform.Find("LaserHead/HeadColliderGood")?.GameObject;
        if (good is null) return;
        good.Tag = tag;
        headSkeleton?.Skeleton.SetAttachment(laser == laserRight ? GolemParts.ProfileMarkR : GolemParts.ProfileMarkL,
            tag == "GolemHand" ? GolemParts.ProfileMark : null);
    }

    /// <summary>The head finished an animation: the end of a show-off, of a laser attack, of closing its eyes, or of a phase-2 attack.</summary>
    public void Complete(TrackEntry entry)
    {
        // Hit points and hit flashes run on tracks 1 and 2; their completions must not end an
        // attack.
        if (entry.TrackIndex != 0) return;
        switch (entry.Name)
        {
            case "showoff start":
                // The phase check keeps the beat from being started by this animation when a phase
                // is already set.
                if (GM.Current is { } gm && gm.bossPhase == 0)
                {
                    gm.bossPhase = 1;
                    Invoke(nameof(GolemRoutine), 8f);
                }
                break;
            case "after fire left phase 1" or "after fire right phase 1":
                LaserAttackEnded();
                break;
            // The second way out of a laser attack: a head without hits stays busy until its eyes
            // are shut.
            case "close eyes":
                headAttack = false;
                break;
            case "after fire two inside" or "after fire two outside" or "after fire two rotation":
                NextAttack();
                break;
        }
    }

    void LaserAttackEnded()
    {
        headSkeleton?.Skeleton.SetSlotsToSetupPose();
        // Also clears the hit point and hit flash tracks. It must come before "close eyes" is set,
        // or that animation would be wiped as well.
        headSkeleton?.AnimationState.ClearTracks();
        // ProfileLaser switched on the colliders of both sides, so both go off whichever side
        // fired.
        SetHeadColliders(laserLeft, false);
        SetHeadColliders(laserRight, false);
        if (hitsHead > 0) headAttack = false;
        else if (hitsOverall > 0)
        {
            screen?.DoShake(15f, 0.3f);
            headSkeleton?.AnimationState.SetAnimation(0, "close eyes", false);
        }
        else
        {
            // The head must be free as well, because GolemRoutine waits for headAttack to clear
            // before it starts the second show-off.
            headAttack = false;
            phase2Triggered = true;
        }
    }

    // ---- hits -----------------------------------------------------------------------------

    /// <summary>A spear struck a hittable part: a fist ("HandLeft", "HandRight"), a laser head ("LaserHead") or, in phase 2, the front.</summary>
    public void HitGolem(string colliderName, Vector3 particlePosition)
    {
        Utils.FVO("4 boss hitpoint");
        var gm = GM.Current;
        if (gm is null) return;
        if (gm.bossPhase == 2)
        {
            FrontHit(particlePosition);
            return;
        }
        if (gm.bossPhase != 1) return;
        switch (colliderName)
        {
            case "HandLeft" or "HandRight":
            {
                bool right = colliderName == "HandRight";
                // Hits beyond a part's own count (two spears at once on its last) count for nothing.
                if (FistHits(right) <= 0) return;
                hitsOverall -= 1;
                if (right) hitsFistRight -= 1;
                else hitsFistLeft -= 1;
                var fist = right ? handRight : handLeft;
                fist?.Transform.Find("HandCollider/SelfExplosion")?.GameObject.SetActive(true);
                // Reached on the step from 1 to 0 and no later, since the check above turns away
                // further hits; the fist is therefore destroyed once.
                if (FistHits(right) == 0) FistDestroyed(fist, right);
                break;
            }
            case "LaserHead":
            {
                if (hitsHead <= 0) return;
                hitsOverall -= 1;
                hitsHead -= 1;
                // Example with the base set: 3.4 × (1 − 0.07) = 3.162 s between ticks after the
                // first head hit.
                attackTime *= 1f - attackTimeDecrease;
                hitsOneAttackHead += 1;
                string current = headSkeleton?.AnimationState.GetCurrent(0)?.Name ?? "";
                // With three head hits, the second one cuts the first sweep and the third cuts the
                // next, so the base head needs at least two laser attacks unless hits land
                // together.
                if (hitsHead < 1 || hitsOneAttackHead == 2 || hitsOverall <= 0) CutSweep();
                // A hit outside the loop still counts, but shows no burst or flash.
                if (current is "before fire right phase 1 loop" or "before fire left phase 1 loop")
                {
                    Burst(particlePosition);
                    headSkeleton?.AnimationState.SetAnimation(2, current.Contains("right", StringComparison.Ordinal) ? "hitpoint hit r profile" : "hitpoint hit l profile", false);
                }
                break;
            }
            default:
                return;
        }
        // Rejected hits have returned before this point, so the shares add up to one full bar:
        // seven hits of 1/7 each with the base set.
        HUD.Instance?.LifeBarDecrease(1f / hitsOverallMax);
    }

    void FistDestroyed(GameObject? fist, bool right)
    {
        if (fist == null) return;
        fist!.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "hand explosion", false);
        // The explosion replaces the animation that would have sent "hand hitpoint end", so the
        // collider and mark are closed by hand.
        SetHandCollider(fist, false);
        // FistSlam would switch these off later, at the end of its wait; a destroyed fist stops
        // being deadly at once.
        SetDeadly(fist, false);
        // The fist comes back as long as another part has hits left. After the very last hit it
        // does not, and the running FistSlam lifts it and frees it as usual.
        if (hitsOverall > 0) RunRoutine(DestroyedReturn(right));
        else phase2Triggered = true;
    }

    GameObject? hitBurst;

    /// <summary>The burst of a hit at the spear's tip: one kept copy, moved there and played again for every hit.</summary>
    void Burst(Vector3 at)
    {
        if (explosionParticlesPrefab is null) return;
        if (hitBurst == null) hitBurst = Instantiate(explosionParticlesPrefab, at, Quaternion.Identity);
        hitBurst!.Transform.Position = at;
        hitBurst.SetActive(true);
        if (hitBurst!.GetComponent<ParticleSystem>() is { } particles)
        {
            // Clearing first restarts the burst in full when a second hit comes while the last
            // one's particles are still in the air.
            particles.Clear();
            particles.Play();
        }
    }

    /// <summary>
    /// Plays the first animation once and queues the second behind it on the same track, looping
    /// unless told otherwise. A looped second one runs until another SetAnimation on track 0
    /// replaces it.
    /// </summary>
    void PlayHead(string first, string then, bool loopThen = true)
    {
        if (headSkeleton is null) return;
        headSkeleton.AnimationState.SetAnimation(0, first, false);
        headSkeleton.AnimationState.AddAnimation(0, then, loopThen, 0f);
    }
}

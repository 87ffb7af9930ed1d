using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the second phase. The fists are gone; the head fires both eye lasers in a fixed cycle:
// an inward sweep, a rotation, an outward sweep, a rotation, and again, each after the current
// attackTimePhase2, which shrinks before every next attack. During the two sweeps the shield on the
// head's front opens and the front can be hit; during the rotations it stays shut. The last front hit
// kills it: the running sweep ends, the golem breaks and the end screen follows.
public sealed partial class Golem
{
    public const string LeftEye = "LaserEyeLeft", RightEye = "LaserEyeRight";

    /// <summary>The faces of the first phase that the second one leaves without.</summary>
    public static readonly string[] Phase2EmptySlots = ["Face_Front_L", "Face_Front_R", "Jaw", "L_Brow", "R_Brow"];

    bool shieldOpen;
    bool deathPlayed;

    /// <summary>Started by the attack routine once every first-phase hit is spent and the head is free.</summary>
    void Phase2Showoff()
    {
        phase2ShowoffStarted = true;
        RunRoutine(Phase2ShowoffSteps());
    }

    IEnumerator Phase2ShowoffSteps()
    {
        foreach (var (fist, rest, sign) in new[] { (handLeft, fistLeftStartPostition, -1f), (handRight, fistRightStartPostition, 1f) })
        {
            if (fist == null) continue;
            Tween.CancelAll(fist);
            Tween.MoveX(fist!, rest.X + sign * FistOut, 1f).Ease(Ease.InQuart);
        }
        screen?.DoShake(20f, 0.1f);
        headSkeleton?.Skeleton.SetSlotsToSetupPose();
        headSkeleton?.AnimationState.SetAnimation(0, "showoff phase 2", false);
        CancelInvoke(nameof(GolemRoutine));
        Phase2Look();
        SetFrontCollider(true);
        if (GM.Current is { } gm) gm.bossPhase = 2;

        yield return WaitForSeconds.Of(2.5f);
        HUD.Instance?.RefillBossHealth();
        headAttack = false;

        yield return WaitForSeconds.Of(2.5f);
        if (GM.mode == GM.Modes.normal && GM.Current is { } current)
        {
            current.increaseStageId();
            current.changeLevelScore(current.stageScore);
            current.resetStageScore();
            // Like any stage change: Continue after a quit resumes in this phase.
            AM.Instance?.SaveStageData();
        }
        lastAttack = "inside";
        RunRoutine(Attack(lastAttack));
    }

    /// <summary>On a retry in phase 2: the broken face and shield at once, the fists gone, the inward sweep first.</summary>
    void Phase2Retry()
    {
        headSkeleton?.Skeleton.SetSlotsToSetupPose();
        Phase2Look();
        handLeft?.SetActive(false);
        handRight?.SetActive(false);
        SetFrontCollider(true);
        lastAttack = "inside";
        RunRoutine(Attack(lastAttack));
    }

    void Phase2Look()
    {
        var skeleton = headSkeleton?.Skeleton;
        if (skeleton is null) return;
        foreach (var slot in Phase2EmptySlots) skeleton.SetAttachment(slot, null);
        skeleton.SetAttachment("core", "core");
        skeleton.SetAttachment("Shield_Back", "Shield_Back");
        skeleton.SetAttachment("Top_Hitpoint_Overlay", "Top_Hitpoint_Overlay");
    }

    Collider2D? FrontCollider() => head?.Transform.FindChild("ColliderPhase2")?.GameObject.GetComponent<Collider2D>();

    void SetFrontCollider(bool on)
    {
        if (FrontCollider() is { } front) front.Enabled = on;
    }

    // ---- the cycle ------------------------------------------------------------------------

    IEnumerator Attack(string attack)
    {
        yield return WaitForSeconds.Of(attackTimePhase2);
        if (isDead) yield break;
        switch (attack)
        {
            case "inside":
                headSkeleton?.AnimationState.SetAnimation(0, "before fire two inside", false);
                yield return WaitForSeconds.Of(3.5f);
                EyesOn(rotation: false);
                Sweep(220f, 158f);
                yield return WaitForSeconds.Of(4.1f);
                headSkeleton?.AnimationState.SetAnimation(0, "after fire two inside", false);
                EyesOff(rotation: false);
                break;
            case "outside":
                PlayHead("before fire two outside", "fire two directions loop");
                yield return WaitForSeconds.Of(3.5f);
                EyesOn(rotation: false);
                Sweep(-45f, 15f);
                yield return WaitForSeconds.Of(4.1f);
                headSkeleton?.AnimationState.SetAnimation(0, "after fire two outside", false);
                EyesOff(rotation: false);
                break;
            default:
                discoRotationSpeed = MathF.Abs(discoRotationSpeed) + discoRotationSpeedIncrease;
                if (Rng.RangeExclusive(0, 2) == 0) discoRotationSpeed = -discoRotationSpeed;
                headSkeleton?.AnimationState.SetAnimation(0, "before fire two rotation", false);
                yield return WaitForSeconds.Of(2.1f);
                EyesOn(rotation: true);
                SetEye("l eye", 45f);
                SetEye("r eye", 315f);
                yield return WaitForSeconds.Of(1f);
                discoRotation = true;
                yield return WaitForSeconds.Of(discoRotationTime);
                discoRotation = false;
                headSkeleton?.AnimationState.SetAnimation(0, "after fire two rotation", false);
                EyesOff(rotation: true);
                break;
        }
    }

    /// <summary>The left eye from <paramref name="from"/> to <paramref name="to"/> degrees, the right one mirrored, in 2 s after 0.5 s.</summary>
    void Sweep(float from, float to)
    {
        SetEye("l eye", from);
        SetEye("r eye", -from);
        Tween.Value(GameObject, from, to, 2f, v =>
        {
            SetEye("l eye", v);
            SetEye("r eye", -v);
        }).Delay(0.5f);
    }

    protected override void Update()
    {
        if (!discoRotation) return;
        float step = discoRotationSpeed * Time.DeltaTime;
        SetEye("l eye", EyeRotation("l eye") + step);
        SetEye("r eye", EyeRotation("r eye") + step);
    }

    void NextAttack()
    {
        if (GM.Current?.bossPhase != 2) return;
        if (isDead)
        {
            if (deathPlayed) return;
            deathPlayed = true;
            headSkeleton?.AnimationState.SetAnimation(0, "golem death", false);
            var hud = HUD.Instance;
            if (hud is not null) StartRoutine(hud.EndCoroutine(5.5f));
            return;
        }
        if (hitsOverallPhase2 <= 0 || GM.state == GM.States.death) return;
        attackTimePhase2 *= 1f - attackTimeDecreasePhase2;
        string next = attackExecution.TryGetValue(lastAttack, out var n) ? n : "inside";
        lastAttack = next;
        RunRoutine(Attack(next));
    }

    // ---- eye lasers and the shield ---------------------------------------------------------

    void EyesOn(bool rotation)
    {
        EyeLaser(head?.Transform.FindChild(LeftEye)?.GameObject, true, rotation);
        EyeLaser(head?.Transform.FindChild(RightEye)?.GameObject, true, rotation);
    }

    void EyesOff(bool rotation)
    {
        EyeLaser(head?.Transform.FindChild(LeftEye)?.GameObject, false, rotation);
        EyeLaser(head?.Transform.FindChild(RightEye)?.GameObject, false, rotation);
    }

    void EyeLaser(GameObject? eye, bool on, bool rotation)
    {
        if (eye == null) return;
        RunRoutine(EyeLaserSteps(eye!, on, rotation));
    }

    /// <summary>The ray and its end after the next physics step, the particles after that frame, then (in phase 2, not in a rotation) the shield.</summary>
    IEnumerator EyeLaserSteps(GameObject eye, bool on, bool rotation)
    {
        yield return WaitForFixedUpdate.Instance;
        if (eye == null) yield break;
        var t = eye.Transform;
        t.FindChild("Ray")?.GameObject.SetActive(on);
        var hit = t.FindChild("Hit");
        hit?.GameObject.SetActive(on);
        if (!on && hit is not null) hit.Position = hitStartPosition;
        yield return WaitForEndOfFrame.Instance;
        if (eye == null) yield break;
        t.Find("LaserEye/RayStart/LaserStartParticles")?.GameObject.SetActive(on);
        hit?.FindChild("LaserEndParticles")?.GameObject.SetActive(on);
        if (GM.Current?.bossPhase != 2 || rotation) yield break;
        if (on) OpenShield();
        else CloseShield();
    }

    void OpenShield()
    {
        shieldOpen = true;
        headSkeleton?.Skeleton.SetAttachment("Shield_Back", null);
        if (FrontCollider() is { } front) front.GameObject.Tag = "GolemHand";
        headSkeleton?.AnimationState.SetAnimation(1, "shield off", false);
        headSkeleton?.AnimationState.AddAnimation(1, "hitpoint front", true, 0f);
    }

    void CloseShield()
    {
        shieldOpen = false;
        if (isDead)
        {
            SetFrontCollider(false);
            return;
        }
        headSkeleton?.Skeleton.SetAttachment("Shield_Back", "Shield_Back");
        if (FrontCollider() is { } front) front.GameObject.Tag = "GolemHandBad";
        headSkeleton?.AnimationState.SetAnimation(1, "shield on", false);
    }

    /// <summary>A spear in the open front; the last one kills the golem, though its running sweep plays out.</summary>
    void FrontHit(Vector3 particlePosition)
    {
        // After the killing hit, or a contact that came in as the shield closed, nothing more is taken.
        if (isDead || !shieldOpen || hitsOverallPhase2 <= 0) return;
        Burst(particlePosition);
        headSkeleton?.AnimationState.SetAnimation(2, "hitpoint hit front", false);
        hitsOverallPhase2 -= 1;
        HUD.Instance?.LifeBarDecrease(1f / hitsOverallMaxPhase2);
        if (hitsOverallPhase2 > 0) return;

        if (Camera.Main is { } camera) screen?.DoBossShake(15f, 0.1f, camera.Transform.Position);
        headSkeleton?.AnimationState.ClearTrack(1);
        isDead = true;
        EyesOff(rotation: false);
        GM.setState("moveStage");
        headSkeleton?.Skeleton.SetAttachment("Back", "Broken_Back");
        headSkeleton?.Skeleton.SetAttachment("Top_Hitpoint_Overlay", null);
        Utils.Kavel?.GetComponent<Kavel>()?.DestroyTrajectory();
    }
}

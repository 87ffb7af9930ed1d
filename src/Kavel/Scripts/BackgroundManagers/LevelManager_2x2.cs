using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 2.2's script, the frozen sea by night: a run to the floating ice platform, two rides on it
/// across the open water, and the lift up the mountain to the boss stage, where the view widens and the
/// sea serpent's intro begins.
/// </summary>
public sealed class LevelManager_2x2 : LevelManagerWorld2
{
    /// <summary>Where the platform waits at stage 3, where the hero steps off it at the shore of stage 4, and where the lift stands.</summary>
    public const float FloatingGroundStage3X = 3328f, StepOffX = 4498f, LiftX = 6875f;

    public const string Ride2 = "FloatingGround_2.2_2", Ride3 = "FloatingGround_2.2_3";

    public GameObject? sky, sun;

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        pivotalPoints = background?.FindChild("PivotalPoints");
        ParallaxPlanesStartPosition(stage);
        World2StartStageSetup();
        if (stage == 3 && floatingGround != null)
        {
            var p = floatingGround!.Transform.Position;
            floatingGround.Transform.Position = new Vector3(FloatingGroundStage3X, p.Y, p.Z);
        }
        if (GM.mode == GM.Modes.hardcore) floatingGround?.GetComponent<Animator>()?.Rebind();
        if (stage == 5)
        {
            sun?.SetActive(false);
            sky?.SetActive(false);
        }
    }

    public void ChangeStage1()
    {
        GeneralStageChange();
        IceStep(10f);
        OrdinaryMove(8f, 10f);
        Invoke(nameof(AfterMoveStage), 10.7f);
        IceBergsDriftAfter(10.7f);
    }

    /// <summary>The platform carries the hero across the water to stage 3.</summary>
    public void ChangeStage2()
    {
        GeneralStageChange();
        PlayRide(Ride2);
        Ride(floatingGround);
        IceStep(12f);
        PanTo(12f);
        if (playerSkeleton is not null) playerSkeleton.TimeScale = 1f;
        PlayHeroOnce("idle 1");
        QueueHero("new kavel", false, 12f);
        Invoke(nameof(AfterMoveStage), 12f);
        IceBergsDriftAfter(12f);
    }

    /// <summary>The platform carries him on towards the shore of stage 4, where he runs off it.</summary>
    public void ChangeStage3()
    {
        GeneralStageChange();
        PlayRide(Ride3);
        Ride(floatingGround);
        IceStep(12f);
        PanTo(12f);
        var hero = HeroAnchor(newStageId);
        if (hero is not null) StartRoutine(PlayerMovement(6.7f, 3f, StepOffX, hero.Position.X));
        if (playerSkeleton is not null) playerSkeleton.TimeScale = 1f;
        PlayHeroOnce("idle 1");
        Invoke(nameof(AfterMoveStage), 12.7f);
        IceBergsDriftAfter(12.7f);
    }

    /// <summary>To the lift, up the mountain with the view widening, and across the peak into the serpent's intro.</summary>
    public void ChangeStage4()
    {
        GeneralStageChange();
        ClearIceBergTweens();
        StartRoutine(ClearIceFloeTweens(21.5f));
        if (Lift is { } lift) lift.StartRoutine(lift.ChangeScene22());
        StartRoutine(KavelChanges());
        var shore = pivotalPoints?.FindChild("Camera_4");
        var peak = pivotalPoints?.FindChild("Camera_5");
        var anchor = CameraAnchor(newStageId);
        if (shore is null || peak is null) Log.Error($"No way points Camera_4 and Camera_5 under {background?.GameObject.Path}/PivotalPoints");
        var camera = CameraObject;
        if (camera is not null && shore is not null && peak is not null && anchor is not null)
        {
            var at = camera.Transform.Position;
            MoveCameraX(shore.Position.X, 8f, 0.7f);
            MoveParallaxPlanes(8f, 0.7f, new Vector3(shore.Position.X, at.Y, 0f));
            MoveCameraY(peak.Position.Y, 11f, 8.7f);
            MoveParallaxPlanes(11f, 8.7f, new Vector3(shore.Position.X, peak.Position.Y, 0f));
            MoveCameraX(anchor.Position.X, 2.5f, 19.7f);
            MoveParallaxPlanes(2.5f, 19.7f, new Vector3(anchor.Position.X, peak.Position.Y, 0f));
        }
        LevelCamera?.ChangeCameraSize(1.5f, 10f, 8.7f);
        var hero = HeroAnchor(newStageId);
        if (player is not null && hero is not null)
        {
            StartRoutine(PlayerMovement(0f, 7f, player.Transform.Position.X, LiftX));
            StartRoutine(PlayerMovement(19f, 2.5f, LiftX, hero.Position.X));
        }
        StartRoutine(AfterMoveStageBoss2(22.2f));
        IceBergsDriftAfter(8.7f);
    }

    void PanTo(float time)
    {
        var anchor = CameraAnchor(newStageId);
        if (anchor is null) return;
        MoveCameraX(anchor.Position.X, time, 0.7f);
        MoveParallaxPlanes(time, 0.7f, anchor.Position);
    }

    void PlayRide(string state)
    {
        var animator = floatingGround?.GetComponent<Animator>();
        if (animator is null)
        {
            Log.Error($"No floating ground with an animator for the ride '{state}'");
            return;
        }
        animator.Enabled = true;
        animator.Play(state);
    }

    /// <summary>During the lift ride: the spear cannot change; the hero steps into the cabin, and the sky and moon stay behind as the view rises.</summary>
    public IEnumerator KavelChanges()
    {
        yield return WaitForSeconds.Of(1f);
        if (kavel is not null) kavel.disableKavelChanges = true;
        yield return WaitForSeconds.Of(6f);
        PlayHeroOnce("idle 1");
        yield return WaitForSeconds.Of(0.767f);
        var inside = lifts?.Transform.Find("LiftMovement/Inside");
        if (player != null && inside is not null) player!.Transform.SetParent(inside, worldPositionStays: true);
        var root = background ?? Transform.Root;
        sky?.Transform.SetParent(root, worldPositionStays: true);
        sun?.Transform.SetParent(root, worldPositionStays: true);
        yield return WaitForSeconds.Of(12f);
        if (kavel is not null) kavel.disableKavelChanges = false;
    }
}

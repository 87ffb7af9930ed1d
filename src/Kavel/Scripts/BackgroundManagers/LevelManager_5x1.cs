using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 5.1's script, six stages along the disco train: over the first bridge up a slope, along the
/// slope to stage 3, down again to the turret stage 4, up the train lift to the raised deck of stage 5,
/// across the third bridge to stage 6, and off to the right at the end.
/// </summary>
public sealed class LevelManager_5x1 : TrainLevelScript
{
    public void ChangeStage1()
    {
        GeneralStageChange();
        Glide(CameraAnchor(newStageId), 12f, 0.7f);
        StartRoutine(OpenBridge("TrainBridge1", 5.5f));
        var pivot = Pivot("Player_1");
        if (pivot is not null) HeroX(pivot.Position.X, 8f);
        Tilt(19f, 7.9f);
        HeroTo(HeroAnchor(newStageId), 2.5f, 8f, Ease.OutSine);
        RunAnimation(9.1f);
        Invoke(nameof(AfterMoveStage), 12.7f);
    }

    public void ChangeStage2()
    {
        GeneralStageChange();
        Glide(CameraAnchor(newStageId), 10f, 0.7f);
        CameraSize(1.67f, 10f, 0.7f);
        HeroTo(HeroAnchor(newStageId), 9f);
        RunAnimation(7.6f);
        StartRoutine(ChangePlayerSide(10f));
        Invoke(nameof(AfterMoveStage), 10.7f);
    }

    public void ChangeStage3()
    {
        GeneralStageChange();
        StartRoutine(PlayerMovement3());
        StartRoutine(OpenBridge("TrainBridge2", 7f));
        Glide(CameraAnchor(newStageId), 13f, 0.7f);
        CameraSize(GM.Current?.IsAspectX == true ? 1.316f : 1.38f, 13f, 0.7f);
        // The turret's own stage test must find stage 4: it is started after the change completes.
        Invoke(nameof(AfterMoveStage), 13.7f);
        Invoke(nameof(StartLaserTurret), 13.7f);
    }

    /// <summary>The lift ride: onto the lift, up with it, and onto the raised deck.</summary>
    public void ChangeStage4()
    {
        GeneralStageChange();
        StartRoutine(PlayerMovement4());
        Invoke(nameof(AfterMoveStage), 13.7f);
    }

    public void ChangeStage5()
    {
        GeneralStageChange();
        StartRoutine(OpenBridge("TrainBridge3", 5.5f));
        SetPlayerRotation("front");
        PlayHeroOnce("idle 1");
        CameraSize(1f, 8f, 3.7f);
        var anchor = HeroAnchor(newStageId);
        if (player is not null && anchor is not null)
            StartRoutine(PlayerMovement(3f, 7f, player.Transform.Position.X, anchor.Position.X));
        Glide(CameraAnchor(newStageId), 11f, 0.7f);
        Invoke(nameof(AfterMoveStage), 11.7f);
    }

    /// <summary>Stage 6 won: the hero runs off to the right and the end screen opens.</summary>
    public void ChangeStage6()
    {
        SetMovingObjects();
        if (player is not null)
        {
            float x = player.Transform.Position.X;
            StartRoutine(PlayerMovement(0f, 7f, x, x + 1500f));
        }
        var hud = HUD.Instance;
        if (hud is not null) StartRoutine(hud.EndCoroutine(6f));
        Log.Info("Level 5.1 ends");
    }

    /// <summary>After <paramref name="delay"/> s the hero takes the rotation of the anchor of the stage being entered.</summary>
    public IEnumerator ChangePlayerSide(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        var anchor = HeroAnchor(newStageId);
        if (player != null && anchor is not null) player!.Transform.Rotation = anchor.Rotation;
    }

    /// <summary>From the slope of stage 3 down to its foot, then along the car to the turret stage.</summary>
    public IEnumerator PlayerMovement3()
    {
        SetPlayerRotation("front", 19f);
        PlayHeroOnce("idle 1");
        yield return WaitForSeconds.Of(4f);
        HeroTo(Pivot("Player_3"), 2f);
        Tilt(0f, 1.9f);
        var anchor = HeroAnchor(newStageId);
        if (anchor is not null) HeroX(anchor.Position.X, 6f, 2f);
        RunAnimation(6.6f);
    }

    /// <summary>Onto the lift, turned to face it, up with its platform, and off onto the raised deck.</summary>
    public IEnumerator PlayerMovement4()
    {
        var lift = (background ?? Transform.Root).Find("Level/TrainLift");
        var liftSkeleton = lift?.GameObject.GetComponent<SkeletonAnimation>();
        if (lift is null) Log.Error("No lift 'Level/TrainLift' in level 5.1");
        if (lift is not null) HeroX(lift.Position.X + 5f, 4f);
        RunAnimation(2.6f);
        var camera4 = Pivot("Camera_4");
        Glide(camera4, 3f, 0.7f);
        yield return WaitForSeconds.Of(4f);

        SetPlayerRotation("back");
        PlayHeroOnce("idle 1");
        var seat = lift?.FindChild("PlayerPosition");
        if (player != null && seat is not null) player!.Transform.SetParent(seat, worldPositionStays: true);
        var anchor5 = CameraAnchor(newStageId);
        if (camera4 is not null && anchor5 is not null)
        {
            var up = new Vector3(camera4.Position.X, anchor5.Position.Y, anchor5.Position.Z);
            var camera = CameraObject;
            if (camera is not null) Tween.Move(camera, up, 3f).Ease(Ease.InOutSine);
            MoveParallaxPlanes(3f, 0f, up);
        }
        yield return WaitForSeconds.Of(1f);

        liftSkeleton?.AnimationState.SetAnimation(0, "lift moving", false);
        Utils.FSound("train lift");
        yield return WaitForSeconds.Of(4f);

        HeroTo(HeroAnchor(newStageId), 2f);
        RunAnimation(0.6f);
        Glide(CameraAnchor(newStageId), 2f, 0.7f);
    }
}

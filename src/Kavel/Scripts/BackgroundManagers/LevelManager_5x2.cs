using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 5.2's script: four stages along the disco train (up the slope of the second bridge to stage 3,
/// down to the turret stage 4), then the long way into the boss stage over the fourth bridge, down into
/// the dip before the DJ train and up onto its ramp, the boss intro and the DJ train's show-off.
/// </summary>
public sealed class LevelManager_5x2 : TrainLevelScript
{
    /// <summary>Seconds from the message into the boss stage to the DJ train's show-off, and to the boss intro.</summary>
    public const float ShowoffDelay = 29.7f, IntroDelay = 21.7f;

    public void ChangeStage1()
    {
        GeneralStageChange();
        StartRoutine(OpenBridge("TrainBridge1", 4.5f));
        SetPlayerRotation("front");
        CameraSize(GM.Current?.IsAspectX == true ? 1.316f : 1.38f, 11.5f, 0.7f);
        var anchor = HeroAnchor(newStageId);
        if (player is not null && anchor is not null)
            StartRoutine(PlayerMovement(3f, 8f, player.Transform.Position.X, anchor.Position.X));
        Glide(CameraAnchor(newStageId), 11.5f, 0.7f);
        Invoke(nameof(AfterMoveStage), 12.2f);
    }

    public void ChangeStage2()
    {
        GeneralStageChange();
        CameraSize(GM.Current?.IsAspectX == true ? 1.049f : 1f, 3f, 8f);
        Glide(CameraAnchor(newStageId), 12f, 0.7f);
        StartRoutine(OpenBridge("TrainBridge2", 6f));
        var pivot = Pivot("Player_3");
        if (pivot is not null) HeroX(pivot.Position.X, 8f);
        Tilt(19f, 7.9f);
        HeroTo(HeroAnchor(newStageId), 3f, 8f, Ease.OutSine);
        RunAnimation(9.6f);
        Invoke(nameof(AfterMoveStage), 12.7f);
    }

    public void ChangeStage3()
    {
        GeneralStageChange();
        CameraSize(1.33f, 3f, 3f);
        Glide(CameraAnchor(newStageId), 12f, 0.7f);
        StartRoutine(OpenBridge("TrainBridge3", 7f));
        HeroTo(Pivot("Player_4"), 7f);
        Tilt(0f, 6.9f);
        var anchor = HeroAnchor(newStageId);
        if (anchor is not null) HeroX(anchor.Position.X, 5f, 7f, Ease.OutSine);
        RunAnimation(10.6f);
        // The turret's own stage test must find stage 4: it is started after the change completes.
        Invoke(nameof(AfterMoveStage), 12.7f);
        Invoke(nameof(StartLaserTurret), 12.7f);
    }

    /// <summary>Into the boss stage: no call back here, the boss intro hands the stage over.</summary>
    public void ChangeStage4()
    {
        GeneralStageChange();
        Glide(Pivot("Camera_5"), 7f, 0.7f);
        Glide(Pivot("Camera_6"), 10f, 7.7f);
        Glide(CameraAnchor(newStageId), 4f, 17.7f);
        if (GM.Current?.IsAspectX == true) CameraSize(1.645f, 3f, 8f);
        else CameraSize(1.5f, 3f, 3f);
        StartRoutine(OpenBridge("TrainBridge4", 6f));

        var five = Pivot("Player_5");
        if (five is not null) HeroX(five.Position.X, 9f);
        Tilt(-19f, 8.9f);
        HeroTo(Pivot("Player_6"), 9f, 9f);
        Tilt(0f, 17.9f);
        var seven = Pivot("Player_7");
        if (seven is not null) HeroX(seven.Position.X, 1.5f, 18f);
        Tilt(19f, 19.4f);
        HeroTo(HeroAnchor(newStageId), 2f, 19.5f);
        RunAnimation(20.1f);
        playerSkeleton?.AnimationState.AddAnimation(0, "idle 1", false, 0f);

        StartRoutine(AfterMoveStageBoss5(IntroDelay));
        StartRoutine(BossShowoff(ShowoffDelay));
    }

    /// <summary>After <paramref name="delayTime"/> s the DJ train's show-off, run on this script.</summary>
    public IEnumerator BossShowoff(float delayTime)
    {
        yield return WaitForSeconds.Of(delayTime);
        var boss = GameObject.Find("DjTrain")?.GetComponent<DjTrain>();
        if (boss is null)
        {
            Log.Error("No DjTrain in level 5.2 for its show-off");
            yield break;
        }
        StartRoutine(boss.DjShowoff());
    }
}

using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 3.1's script: up the slope to stage 2, up the hill to stage 3 while the light bridge builds
/// itself and the view widens, down over the bridge to stage 4, down the dune to stage 5, then a last
/// walk to the snake gate, whose trigger the hero must shoot; the gate's opening ends the level.
/// </summary>
public sealed class LevelManager_3x1 : LevelManager
{
    /// <summary>Where the slopes begin and end (scene units), and where the hero walks off after the gate.</summary>
    public const float SlopeFoot = 1212f, HillEdge = 5400f, WalkOff = 10800f;
    public static readonly Vector3 HillTop = new(3191f, 428f, 0f), DuneFoot = new(7400f, -258f, 0f);
    public const float Slope = 19f;

    public SkeletonAnimation? tolvaBridge, tolvaStatue;

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        tolvaBridge = BackgroundManager3.BM3?.tolvaBridge;
        tolvaStatue = BackgroundManager3.BM3?.tolvaStatue;
        ParallaxPlanesStartPosition(stage);
        // Entered at stage 3 or later the bridge stands already built.
        if (stage >= 3) tolvaBridge?.AnimationState.SetAnimation(0, "start2", true);
        Routine.Reserve(this, 3);
    }

    public void ChangeStage1()
    {
        GeneralStageChange();
        var camera = CameraAnchor(newStageId);
        var hero = HeroAnchor(newStageId);
        if (camera is not null) CameraTo(camera.Position, 11f, 0.7f);
        if (player is not null && hero is not null)
        {
            Tween.MoveX(player, SlopeFoot, 8f);
            Tween.Rotate(player, new Vector3(0f, 0f, Slope), 0.4f).Delay(7.9f).Ease(Ease.InOutSine);
            Tween.Move(player, hero.Position, 2f).Delay(8f).Ease(Ease.OutSine);
        }
        RunAnimation(8.6f);
        Invoke(nameof(AfterMoveStage), 11.7f);
    }

    /// <summary>Up the hill: the view widens, the light bridge builds itself on the way.</summary>
    public void ChangeStage2()
    {
        GeneralStageChange();
        var camera = CameraAnchor(newStageId);
        var hero = HeroAnchor(newStageId);
        if (camera is not null) CameraTo(camera.Position, 12.5f, 0.7f);
        if (player is not null && hero is not null)
        {
            Tween.Move(player, HillTop, 8f);
            Tween.MoveX(player, hero.Position.X, 4.5f).Delay(8f);
            Tween.Rotate(player, Vector3.Zero, 0.4f).Delay(7.9f).Ease(Ease.InOutSine);
        }
        RunAnimation(11.1f);
        LevelCamera?.ChangeCameraSize(GM.Current?.IsAspectX == true ? 1.316f : 1.38f, 12.5f, 0.7f);
        ScaleCameraObjects(12.5f, 1.38f);
        StartRoutine(StartTolvaBridge());
        Invoke(nameof(AfterMoveStage), 13.2f);
    }

    /// <summary>Over the bridge and down the slope; the stage flow shakes the view as stage 3 begins.</summary>
    public void ChangeStage3()
    {
        GeneralStageChange();
        var camera = CameraAnchor(newStageId);
        var hero = HeroAnchor(newStageId);
        if (camera is not null) CameraTo(camera.Position, 6f, 0.7f);
        if (player is not null && hero is not null)
        {
            Tween.MoveX(player, HillEdge, 4.5f);
            Tween.Move(player, hero.Position, 1.5f).Delay(4.5f);
            Tween.Rotate(player, new Vector3(0f, 0f, -Slope), 0.4f).Delay(4.4f).Ease(Ease.InOutSine);
        }
        RunAnimation(4.6f);
        LevelCamera?.ChangeCameraSize(GM.Current?.IsAspectX == true ? 1.097f : 1f, 6f, 0.7f);
        ScaleCameraObjects(6f, 1f);
        Invoke(nameof(AfterMoveStage), 6.7f);
    }

    /// <summary>Down the dune; the fifth pyramid lights up on the way.</summary>
    public void ChangeStage4()
    {
        GeneralStageChange();
        var camera = CameraAnchor(newStageId);
        var hero = HeroAnchor(newStageId);
        if (camera is not null) CameraTo(camera.Position, 14f, 0.7f);
        if (player is not null && hero is not null)
        {
            Tween.Move(player, DuneFoot, 8f);
            Tween.MoveX(player, hero.Position.X, 4.5f).Delay(8f);
            Tween.Rotate(player, Vector3.Zero, 0.4f).Delay(7.9f).Ease(Ease.InOutSine);
        }
        if (BackgroundManager3.BM3 is { } bm3) bm3.StartRoutine(bm3.StartpyramidTolva(bm3.pyramidTolva5, 10f, 1f, true));
        if (GM.Current?.IsAspectX == true) LevelCamera?.ChangeCameraSize(0.91157705f, 14f, 0.7f);
        RunAnimation(11.1f);
        Invoke(nameof(AfterMoveStage), 14.7f);
    }

    /// <summary>To the gate: no call back, the stage stays 5; the play goes on while the gate's trigger waits.</summary>
    public void ChangeStage5()
    {
        GeneralStageChange();
        var camera = CameraAnchor(6);
        var hero = HeroAnchor(6);
        if (camera is not null) MoveParallaxPlanes(4f, 0.7f, camera.Position);
        if (player is not null && hero is not null) Tween.MoveX(player, hero.Position.X, 3f);
        if (camera is not null) MoveCameraX(camera.Position.X, 4f, 0.7f);
        RunAnimation(1.6f);
        StartRoutine(EnableTrigger(4f));
    }

    /// <summary>From the gate trigger: the hero walks off through the opened gate and the end screen follows.</summary>
    public void EndLevel_3x1()
    {
        // After a retry the hero is a new one: bind it first.
        SetMovingObjects();
        if (player is not null) Tween.MoveX(player, WalkOff, 4f);
        GM.Current?.startShowoff();
        RunAnimation(2.6f);
        if (HUD.Instance is { } hud) StartRoutine(hud.EndCoroutine(6f));
    }

    /// <summary>The suns and clouds scale with the widening or narrowing view.</summary>
    public void ScaleCameraObjects(float changeStageTime, float multiplier)
    {
        var scale = new Vector3(multiplier, multiplier, 1f);
        if (BackgroundManager3.BM3 is not { } bm3) return;
        if (bm3.suns != null) Tween.Scale(bm3.suns!.GameObject, scale, changeStageTime).Delay(0.7f).Ease(Ease.InOutSine);
        foreach (var cloud in bm3.cloudsGenerated)
            if (cloud != null) Tween.Scale(cloud.GameObject, scale, changeStageTime).Delay(0.7f).Ease(Ease.InOutSine);
    }

    /// <summary>9 s in the bridge builds itself and the fourth pyramid lights; 3.5 s later the statue wakes.</summary>
    public IEnumerator StartTolvaBridge()
    {
        yield return WaitForSeconds.Of(9f);
        if (tolvaBridge is not null)
        {
            tolvaBridge.AnimationState.SetAnimation(0, "start", false);
            tolvaBridge.AnimationState.AddAnimation(0, "start2", true, 0f);
        }
        if (BackgroundManager3.BM3 is { } bm3) bm3.StartRoutine(bm3.StartpyramidTolva(bm3.pyramidTolva4, 2f, 1f, true));
        yield return WaitForSeconds.Of(3.5f);
        tolvaStatue?.AnimationState.SetAnimation(0, "start", false);
    }

    /// <summary>After the walk the play goes on, conditionally; a second later the gate's trigger comes on.</summary>
    public IEnumerator EnableTrigger(float changeStageTime)
    {
        yield return WaitForSeconds.Of(changeStageTime);
        GM.setState("conditionalPlay");
        yield return WaitForSeconds.Of(1f);
        BackgroundManager3.BM3?.tolvaTrigger?.SetActive(true);
    }


    void CameraTo(Vector3 anchor, float time, float delay)
    {
        MoveParallaxPlanes(time, delay, anchor);
        var camera = CameraObject;
        if (camera is not null) Tween.Move(camera, anchor, time).Delay(delay).Ease(Ease.InOutSine);
    }

}

using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 4.1's script: standard runs between the volcano stages, the laser turret switched on as
/// stage 3 begins, the wide view with both force fields closing behind the hero on the way to stage 4,
/// the second opening again on the way to stage 5, and the end screen after the last stage.
/// </summary>
public sealed class LevelManager_4x1 : LevelManager
{
    public SkeletonAnimation? forceField1_1, forceField1_2;

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        ParallaxPlanesStartPosition(stage);
        forceField1_1 = BackgroundManager4.BM4?.forceField1_1;
        forceField1_2 = BackgroundManager4.BM4?.forceField1_2;
        // A level entered at stage 4 begins shut in between both fields.
        if (stage == 4)
        {
            CloseField(forceField1_1);
            CloseField(forceField1_2);
        }
        // The hero's run and the force fields' sequence of a stage change.
        Routine.Reserve(this, 2);
    }

    public void ChangeStage1()
    {
        StandardMove();
        Invoke(nameof(AfterMoveStage), 10.7f);
    }

    public void ChangeStage2()
    {
        StandardMove();
        // The call back first, so the turret's start already sees its stage.
        Invoke(nameof(AfterMoveStage), 10.7f);
        Invoke(nameof(StartLaserTurret), 10.7f);
    }

    public void ChangeStage3()
    {
        GeneralStageChange();
        Camera.Main?.GetComponent<CameraScript>()?.ChangeCameraSize(GM.Current?.IsAspectX == true ? 1.445f : 1.38f, 13f, 0.7f);
        WholeMove(heroRun: 10.4f, cameraTime: 13f);
        RunRoutine(CloseForceFields());
        Invoke(nameof(AfterMoveStage), 13.7f);
    }

    public void ChangeStage4()
    {
        GeneralStageChange();
        Camera.Main?.GetComponent<CameraScript>()?.ChangeCameraSize(1f, 9f, 0.7f);
        WholeMove(heroRun: 12f, cameraTime: 9f);
        RunRoutine(OpenForceField());
        Invoke(nameof(AfterMoveStage), 12.7f);
    }

    /// <summary>The level's end: no general step; the hero stays and the end screen opens 3 s later.</summary>
    public void ChangeStage5()
    {
        if (HUD.Instance is { } hud) RunRoutine(hud.EndCoroutine(3f));
    }

    /// <summary>The turret "LaserTurret" starts with its own first delay, as a routine of this script.</summary>
    public void StartLaserTurret()
    {
        var turret = GameObject.Find("LaserTurret")?.GetComponent<LaserTurret>();
        if (turret is null)
        {
            Log.Error("Level 4.1 has no LaserTurret to start");
            return;
        }
        StartRoutine(turret.StartTurret(turret.delayFirst, false));
    }

    /// <summary>14 s into the move the second field slams shut with a shake, a second later the first.</summary>
    public IEnumerator CloseForceFields()
    {
        yield return WaitForSeconds.Of(14f);
        FieldShut(forceField1_2);
        yield return WaitForSeconds.Of(1f);
        FieldShut(forceField1_1);
    }

    /// <summary>3 s into the move to stage 5 the second field opens; the first stays shut.</summary>
    public IEnumerator OpenForceField()
    {
        yield return WaitForSeconds.Of(3f);
        Utils.FSound("forcefield stop");
        if (forceField1_2 == null) yield break;
        forceField1_2!.AnimationState.SetAnimation(0, "stop forcefield1", false);
        forceField1_2.Transform.FindChild("Collider")?.GameObject.SetActive(false);
    }

    void FieldShut(SkeletonAnimation? field)
    {
        Utils.FSound("forcefield start");
        var camera = Camera.Main;
        var stagePoint = CameraAnchor(GM.Current?.stageId ?? 1);
        camera?.GetComponent<CameraScript>()?.DoBossShake(8f, 0.8f, stagePoint?.Position ?? camera.Transform.Position);
        CloseField(field);
    }

    static void CloseField(SkeletonAnimation? field)
    {
        if (field == null) return;
        field!.Transform.FindChild("Collider")?.GameObject.SetActive(true);
        field.AnimationState.SetAnimation(0, "start forcefield1", false);
        field.AnimationState.AddAnimation(0, "working forcefield1", true, 0f);
    }

    /// <summary>The standard move: an 8 s run to the next hero anchor, camera and planes 10 s along x after 0.7 s.</summary>
    void StandardMove()
    {
        GeneralStageChange();
        var hero = HeroAnchor(newStageId);
        var camera = CameraAnchor(newStageId);
        if (player is not null && hero is not null)
            RunRoutine(PlayerMovement(0f, 8f, player.Transform.Position.X, hero.Position.X));
        if (camera is null) return;
        MoveParallaxPlanes(10f, 0.7f, camera.Position);
        MoveCameraX(camera.Position.X, 10f, 0.7f);
    }

    /// <summary>The hero's run of <paramref name="heroRun"/> s; the camera to its whole anchor in <paramref name="cameraTime"/> s after 0.7 s.</summary>
    void WholeMove(float heroRun, float cameraTime)
    {
        var hero = HeroAnchor(newStageId);
        var camera = CameraAnchor(newStageId);
        if (player is not null && hero is not null)
            RunRoutine(PlayerMovement(0f, heroRun, player.Transform.Position.X, hero.Position.X));
        if (camera is null) return;
        MoveParallaxPlanes(cameraTime, 0.7f, camera.Position);
        var cameraObject = CameraObject;
        if (cameraObject is not null) Tween.Move(cameraObject, camera.Position, cameraTime).Delay(0.7f).Ease(Ease.InOutSine);
    }
}

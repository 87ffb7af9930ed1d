using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 6.3's script, the final level: over the god's hills with a turret on stage 2, then the final
/// boss on three stages of its own. The camera zooms out for the boss's phases; the script starts the
/// body's and the god figure's show-offs with fixed delays, and at the end pans to a last anchor and
/// zooms in close for the final kill.
/// </summary>
public sealed class LevelManager_6x3 : LevelManager
{
    public GameObject? suns;

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        ParallaxPlanesStartPosition(stage);
        BindPivotalPoints();
    }

    public void ChangeStage1()
    {
        GeneralStageChange();
        if (CameraAnchor(newStageId) is { } camera) Glide(camera.Position, 16f, 0.7f);
        CameraSize(1.67f, 5f, 5f);
        StartRoutine(PlayerMovement1());
        Invoke(nameof(AfterMoveStage), 18.7f);
        Invoke(nameof(StartLaserTurret), 18.7f);
    }

    /// <summary>Up the hill to stage 2, where the hero stands turned back and tilted down the slope.</summary>
    public IEnumerator PlayerMovement1()
    {
        var pivot = Pivot("Player_1");
        if (player is not null && pivot is not null) Tween.MoveX(player, pivot.Position.X, 6f);
        if (player is not null) Tilt(19f, 5.9f);
        RunAnimation(15.6f);
        yield return WaitForSeconds.Of(6f);

        var hero2 = HeroAnchor(2);
        if (player is not null && hero2 is not null) Tween.Move(player, hero2.Position, 11f);
        yield return WaitForSeconds.Of(11.7f);

        if (player is not null && hero2 is not null) player.Transform.Rotation = hero2.Rotation;
        SetPlayerRotation("back", -19f);
    }

    public void ChangeStage2()
    {
        GeneralStageChange();
        StartRoutine(PlayerMovement2());
        CameraSize(1f, 6f, 0.7f);
        if (CameraAnchor(newStageId) is { } camera) Glide(camera.Position, 7f, 0.7f);
        Invoke(nameof(AfterMoveStage), 8.7f);
    }

    public IEnumerator PlayerMovement2()
    {
        SetPlayerRotation("front", 19f);
        PlayHeroOnce("idle 1");
        yield return WaitForSeconds.Of(2f);
        var hero3 = HeroAnchor(3);
        if (player is not null && hero3 is not null) Tween.Move(player, hero3.Position, 5f);
        RunAnimation(3.6f);
    }

    public void ChangeStage3()
    {
        GeneralStageChange();
        var pivot = Pivot("Player_3");
        var hero4 = HeroAnchor(newStageId);
        if (player is not null)
        {
            if (pivot is not null) Tween.Move(player, pivot.Position, 6f);
            Tilt(0f, 5.9f);
            if (hero4 is not null) Tween.Move(player, hero4.Position, 7f).Delay(6f);
        }
        if (CameraAnchor(newStageId) is { } camera) Glide(camera.Position, 14f, 0.7f);
        CameraSize(1.222f, 4f, 0.7f);
        RunAnimation(11.6f);
        Invoke(nameof(AfterMoveStage), 14.7f);
    }

    /// <summary>Into the head's stage: the intro ends with the head's show-off; no call back here.</summary>
    public void ChangeStage4()
    {
        GeneralStageChange();
        CameraSize(1f, 7f, 1f);
        if (CameraAnchor(newStageId) is { } camera) Glide(camera.Position, 11f, 0.7f);
        if (player is not null && HeroAnchor(newStageId) is { } hero5) Tween.MoveX(player, hero5.Position.X, 10f);
        RunAnimation(8.6f, idleAfter: true);
        StartRoutine(AfterMoveStageBoss6(11f));
    }

    /// <summary>The head is beaten: sideways at stage 5's height, then down to the body's stage, zooming out.</summary>
    public void ChangeStage5()
    {
        GeneralStageChange();
        var anchor6 = CameraAnchor(newStageId);
        var anchor5 = startPointsAtStage?.Find("6.3/Camera5") ?? CameraAnchor(5);
        if (anchor6 is not null && anchor5 is not null)
            Glide(new Vector3(anchor6.Position.X, anchor5.Position.Y, anchor6.Position.Z), 13f, 0.7f);
        Invoke(nameof(ZoomOutCamera), 11f);
        if (player is not null && HeroAnchor(newStageId) is { } hero6) Tween.MoveX(player, hero6.Position.X, 11f);
        RunAnimation(9.6f, idleAfter: true);
        var boss = Boss();
        if (boss is not null) StartRoutine(boss.BodyShowoff(14f));
        Invoke(nameof(AfterMoveStage), 18.7f);
    }

    public void ZoomOutCamera()
    {
        if (CameraAnchor(newStageId) is { } camera)
        {
            // The first glide still runs; this one takes over the camera's way down.
            var cameraObject = CameraObject;
            if (cameraObject is not null) Tween.CancelAll(cameraObject);
            Glide(camera.Position, 4f, 0f);
        }
        if (Wide) CameraSize(1.43f, 3f, 0f);
        else CameraSize(1.5f, 4f, 0f);
    }

    /// <summary>The body is beaten: on to the god figure's stage.</summary>
    public void ChangeStage6()
    {
        GeneralStageChange();
        CameraSize(Wide ? 1.15f : 1f, 5f, 4f);
        if (CameraAnchor(newStageId) is { } camera) Glide(camera.Position, 9f, 0.7f);
        if (player is not null && HeroAnchor(newStageId) is { } hero7) Tween.MoveX(player, hero7.Position.X, 8f);
        var skeleton = playerSkeleton;
        if (skeleton is not null)
        {
            skeleton.TimeScale = 1f;
            skeleton.AnimationState.SetAnimation(0, "before running idle", false);
            skeleton.AnimationState.AddAnimation(0, "running", true, 0f);
            skeleton.AnimationState.AddAnimation(0, "after running", false, 6.6f);
            skeleton.AnimationState.AddAnimation(0, "idle 1", false, 0f);
        }
        var boss = Boss();
        if (boss is not null) StartRoutine(boss.TolvaPlayerShowoff(10f));
        Invoke(nameof(AfterMoveStage), 17f);
    }

    /// <summary>The final kill, called by the god figure: a pan to the last anchor and a close zoom.</summary>
    public void ChangeStage7()
    {
        var last = startPointsAtStage?.Find("6.3/Camera8") ?? Utils.StartPointsAtStage?.Transform.Find("6.3/Camera8");
        if (last is null) Log.Error("No anchor '6.3/Camera8' under StartPointsAtStage");
        else Glide(last.Position, 5f, 2f);
        CameraSize(0.6f, 4f, 4f);
    }

    public void StartLaserTurret() => StartTurret("LaserTurret");

    void Tilt(float z, float delay)
    {
        if (player is not null) Tween.Rotate(player, new Vector3(0f, 0f, z), 0.4f).Delay(delay).Ease(Ease.InOutSine);
    }

    static TolvaBoss? Boss()
    {
        var boss = GameObject.Find(TolvaBossTemplate.RootName)?.GetComponent<TolvaBoss>();
        if (boss is null) Log.Error("No TolvaBoss in level 6.3");
        return boss;
    }
}

using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 6.2's script: the turbo lift that carries the hero up to stage 4, where the picture glitches
/// and flips until the camera stays rolled 180 degrees, so stages 4 and 5 are played upside down; at
/// the end a second glitch flips it back upright while the hero runs back to the left.
/// </summary>
public sealed class LevelManager_6x2 : LevelManager
{
    public const string LiftPath = "Level/TurboLift", LiftPivot = "Camera_3";
    /// <summary>How far left of the pivot the lift's view stands on wide screens.</summary>
    public const float WideShift = 100f;

    public GameObject? suns;

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        // A glitch cut short by a death leaves no filter on the replayed stage.
        TvArtefact(false, 1f, 1f);
        ParallaxPlanesStartPosition(stage);
        BindPivotalPoints();
    }

    public void ChangeStage1()
    {
        GeneralStageChange();
        CameraSize(Wide ? 1.31f : 1.38f, 15f, 0.7f);
        Move(12f, 15f);
        Invoke(nameof(AfterMoveStage), 15.7f);
    }

    public void ChangeStage2()
    {
        GeneralStageChange();
        if (Wide) CameraSize(1.447f, 12f, 0.7f);
        Move(9.6f, 12f);
        Invoke(nameof(AfterMoveStage), 12.7f);
    }

    public void ChangeStage3()
    {
        GeneralStageChange();
        StartRoutine(PlayerMovement3());
        Invoke(nameof(AfterMoveStage), 24.7f);
    }

    public void ChangeStage4()
    {
        GeneralStageChange();
        StartRoutine(PlayerMovement4());
        Invoke(nameof(AfterMoveStage), 11.7f);
    }

    /// <summary>The level is won: the picture flips back upright as the hero runs back; the end screen after 6 s.</summary>
    public void ChangeStage5()
    {
        SetMovingObjects();
        StartRoutine(CameraChanges5());
        var hud = HUD.Instance;
        if (hud is not null) StartRoutine(hud.EndCoroutine(6f));
    }

    void Move(float run, float cameraTime)
    {
        var hero = HeroAnchor(newStageId);
        var camera = CameraAnchor(newStageId);
        if (player is not null && hero is not null)
            StartRoutine(PlayerMovement(0f, run, player.Transform.Position.X, hero.Position.X));
        if (camera is not null) Glide(camera.Position, cameraTime, 0.7f);
    }

    /// <summary>The shifted view beside the pivot "Camera_3"; the pivot itself is never moved, so a retry finds it where it was.</summary>
    public Vector3 LiftView(Transform pivot) => pivot.Position - (Wide ? new Vector3(WideShift, 0f, 0f) : Vector3.Zero);

    /// <summary>The turbo lift up to stage 4 and the first glitch, which leaves the camera rolled.</summary>
    public IEnumerator PlayerMovement3()
    {
        var lift = (background ?? Transform.Root).Find(LiftPath);
        var pivot = Pivot(LiftPivot);
        if (lift is null) Log.Error($"Level 6.2 has no '{LiftPath}'");
        if (player is not null && lift is not null) Tween.MoveX(player, lift.Position.X + 5f, 7f);
        RunAnimation(5.6f);
        if (pivot is not null) Glide(pivot.Position, 6f, 0.7f);
        yield return WaitForSeconds.Of(7f);

        SetPlayerRotation("back");
        PlayHeroOnce("idle 1");
        var seat = lift?.FindChild("PlayerPosition");
        if (player is not null && seat is not null) player.Transform.SetParent(seat, worldPositionStays: true);
        yield return WaitForSeconds.Of(1f);

        lift?.GameObject.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "turbo lift expand", false);
        var anchor4 = CameraAnchor(4);
        if (pivot is not null && anchor4 is not null)
        {
            var view = new Vector3(LiftView(pivot).X, anchor4.Position.Y, anchor4.Position.Z);
            var camera = CameraObject;
            if (camera is not null) Tween.Move(camera, view, 3f).Ease(Ease.InOutSine);
            MoveParallaxPlanes(3f, 0f, view);
        }
        yield return WaitForSeconds.Of(4f);

        var hero4 = HeroAnchor(4);
        if (player is not null && hero4 is not null) Tween.Move(player, hero4.Position, 5f);
        RunAnimation(3.6f);
        CameraSize(1f, 3f, 0.7f);
        if (anchor4 is not null) Glide(anchor4.Position, 4f, 0.7f);
        yield return WaitForSeconds.Of(5f);

        SetPlayerRotation("front");
        PlayHeroOnce("idle 1");
        yield return WaitForSeconds.Of(1f);

        var zero = anchor4?.Position ?? Vector3.Zero;
        BossShake(10f, 0.8f, zero);
        TvArtefact(true, 3f, 5f);
        yield return WaitForSeconds.Of(0.5f);

        // Upside down at 18.5, 19.0 ... 21.5; upright again 0.15 s after each but the last.
        for (int flip = 0; flip < 7; flip++)
        {
            Roll(180f);
            if (flip == 6) break;
            yield return WaitForSeconds.Of(0.15f);
            Roll(0f);
            yield return WaitForSeconds.Of(0.35f);
        }
        yield return WaitForSeconds.Of(1f);

        BossShake(10f, 0.8f, zero);
        yield return WaitForSeconds.Of(1f);
        TvArtefact(false, 1f, 1f);
    }

    /// <summary>On to stage 5, still upside down.</summary>
    public IEnumerator PlayerMovement4()
    {
        SetPlayerRotation("back");
        PlayHeroOnce("idle 1");
        var anchor5 = CameraAnchor(5);
        if (anchor5 is not null) Glide(anchor5.Position, 7f, 0.7f);
        CameraSize(Wide ? 1.316f : 1.38f, 3f, 0.7f);
        yield return WaitForSeconds.Of(2f);

        if (player is not null && anchor5 is not null) Tween.MoveX(player, anchor5.Position.X, 7f);
        RunAnimation(5.6f);
        yield return WaitForSeconds.Of(7f);
        SetPlayerRotation("front");
    }

    /// <summary>The level's end: the second glitch flips the picture back upright while the hero runs back to the left.</summary>
    public IEnumerator CameraChanges5()
    {
        SetPlayerRotation("back");
        yield return WaitForSeconds.Of(1f);

        var anchor = startPointsAtStage?.Find("6.2/Camera5") ?? CameraAnchor(5);
        BossShake(10f, 0.8f, anchor?.Position ?? Vector3.Zero);
        TvArtefact(true, 3f, 5f);
        yield return WaitForSeconds.Of(0.5f);

        Roll(180f);
        yield return WaitForSeconds.Of(0.15f);
        Roll(0f);
        RunAnimation(3.6f);
        if (player is not null) Tween.MoveX(player, player.Transform.Position.X - 1300f, 5f);
        yield return WaitForSeconds.Of(0.35f);

        // Upside down at 2.0 ... 4.0, upright 0.15 s after each; upright for good at 4.15.
        for (int flip = 0; flip < 5; flip++)
        {
            Roll(180f);
            yield return WaitForSeconds.Of(0.15f);
            Roll(0f);
            if (flip < 4) yield return WaitForSeconds.Of(0.35f);
        }
        TvArtefact(false, 1f, 1f);
    }
}

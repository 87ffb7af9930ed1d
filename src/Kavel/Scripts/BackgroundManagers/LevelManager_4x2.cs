using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 4.2's script, the golem's tower. After the long run over the plain the hero changes floors in
/// three travel-tube rides (into stages 3, 4 and 5): a tube extends and sucks him up to the next floor,
/// where a force field seals the way behind him; the spear stays folded for the ride. The way to floor
/// 3 also switches on its ceiling turret, and the last ride ends in the golem's hall with the boss
/// intro. "ChangeStage5" never comes: the golem's second phase begins inside the fight.
/// </summary>
public sealed class LevelManager_4x2 : LevelManager
{
    public GameObject? suns;
    public SkeletonAnimation? travelTube1, travelTube2, travelTube3;
    public SkeletonAnimation? forceField2_1, forceField2_2;

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        ParallaxPlanesStartPosition(stage);
        for (int s = 3; s <= stage; s++) ActivatParticleCollider(s);
        BindScenery();
        if (stage == 4) StartField(forceField2_2);
        else if (stage == 3) StartField(forceField2_1);
    }

    void BindScenery()
    {
        var world = BackgroundManager4.BM4;
        if (world is null) Log.Error("Level 4.2 has no BackgroundManager4 with its tubes and force fields");
        (travelTube1, travelTube2, travelTube3) = (world?.travelTube1, world?.travelTube2, world?.travelTube3);
        (forceField2_1, forceField2_2) = (world?.forceField2_1, world?.forceField2_2);
        pivotalPoints = (background ?? Transform.Root).FindChild("PlayerPivotPoints");
    }

    static void StartField(SkeletonAnimation? field)
    {
        if (field is null) return;
        field.AnimationState.SetAnimation(0, "start forcefield2", false);
        field.AnimationState.AddAnimation(0, "working forcefield2", true, 0f);
    }

    static void StopField(SkeletonAnimation? field) => field?.AnimationState.SetAnimation(0, "stop forcefield2", false);

    /// <summary>Switches on the particle collider of a floor.</summary>
    public void ActivatParticleCollider(int stage) =>
        (background ?? Transform.Root).Find("Floor/ParticleCollider" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture))?.GameObject.SetActive(true);

    /// <summary>Called by name once stage 3 has begun, so the turret's own stage test finds "4.2_3".</summary>
    public void StartLaserTurret()
    {
        var turret = GameObject.Find("LaserTurretCeiling_R")?.GetComponent<LaserTurret>();
        if (turret is null)
        {
            Log.Error("No LaserTurretCeiling_R in level 4.2 to start");
            return;
        }
        StartRoutine(turret.StartTurret(turret.delayFirst, false));
    }

    // ---- stage changes --------------------------------------------------------------------

    public void ChangeStage1()
    {
        GeneralStageChange();
        var screen = CameraObject?.GetComponent<CameraScript>();
        screen?.ChangeCameraSize(IsWide() ? 1.316f : 1.38f, 13f, 0.7f);
        var hero = HeroAnchor(newStageId);
        if (player is not null && hero is not null) StartRoutine(PlayerMovement(0f, 10.4f, player.Transform.Position.X, hero.Position.X));
        if (CameraAnchor(newStageId) is { } anchor) GlideTo(anchor.Position, 13f, 0.7f);
        Invoke(nameof(AfterMoveStage), 13.7f);
    }

    public void ChangeStage2()
    {
        GeneralStageChange();
        StartRoutine(Stage2());
        ActivatParticleCollider(3);
        Invoke(nameof(AfterMoveStage), 12.2f);
        Invoke(nameof(StartLaserTurret), 12.2f);
    }

    public void ChangeStage3()
    {
        GeneralStageChange();
        StartRoutine(Stage3());
        ActivatParticleCollider(4);
        Invoke(nameof(AfterMoveStage), 20.7f);
    }

    /// <summary>Into the golem's hall: no call back here, the boss intro ends the stage change.</summary>
    public void ChangeStage4()
    {
        GeneralStageChange();
        StartRoutine(Stage4());
    }

    /// <summary>Up the first tube to floor 3, off it to the left while the field seals the shaft's floor, and back to the stage's place.</summary>
    public IEnumerator Stage2()
    {
        HeroOnce("idle 1");
        yield return WaitForSeconds.Of(1f);
        ShakeAt(null);
        travelTube1?.AnimationState.SetAnimation(0, "tube extend", false);
        FoldSpear(true);

        yield return WaitForSeconds.Of(1f);
        Utils.FSound("tube sucks");
        var c2 = CameraAnchor(2)?.Position ?? Vector3.Zero;
        var c3 = CameraAnchor(3)?.Position ?? Vector3.Zero;
        GlideY(c3.Y, 3f);
        MoveParallaxPlanes(3f, 0f, new Vector3(c2.X, c3.Y, 0f));
        Size(IsWide() ? 1.049f : 1f, 3f);
        HeroY(PivotAt("Player_4.3").Y, 2.5f, Ease.OutCubic);

        yield return WaitForSeconds.Of(3f);
        SetPlayerRotation("back");
        HeroX(PivotAt("Player_4.3").X, 2f);
        Run(0.6f);
        GlideX(PivotAt("Camera_4.3"), 1.5f);

        yield return WaitForSeconds.Of(1.5f);
        Utils.FSound("forcefield start");
        ShakeAt(PivotAt("Camera_4.3"));
        StartField(forceField2_1);

        yield return WaitForSeconds.Of(1f);
        SetPlayerRotation("front");
        HeroX(HeroAnchor(3)?.Position.X ?? 0f, 2f);
        Run(0.6f);

        yield return WaitForSeconds.Of(1f);
        GlideX(c3, 2.5f);
        FoldSpear(false);
    }

    /// <summary>Back through floor 3's opened field, up the second tube, then right and back again to floor 4's place, where the second field closes behind.</summary>
    public IEnumerator Stage3()
    {
        SetPlayerRotation("back");
        HeroOnce("idle 1");
        GlideX(PivotAt("Camera_4.3"), 3f);

        yield return WaitForSeconds.Of(3f);
        Utils.FSound("forcefield stop");
        ShakeAt(PivotAt("Camera_4.3"));
        StopField(forceField2_1);

        yield return WaitForSeconds.Of(1f);
        HeroX(PivotAt("Player_4.4").X, 4f);
        Run(2.6f);

        yield return WaitForSeconds.Of(2f);
        FoldSpear(true);
        GlideX(PivotAt("Camera_4.4"), 2f);

        yield return WaitForSeconds.Of(2f);
        SetPlayerRotation("front");
        HeroOnce("idle 1");

        yield return WaitForSeconds.Of(1f);
        ShakeAt(PivotAt("Camera_4.4"));
        travelTube2?.AnimationState.SetAnimation(0, "small tube extend", false);

        yield return WaitForSeconds.Of(1f);
        Utils.FSound("tube sucks");
        var c4 = CameraAnchor(4)?.Position ?? Vector3.Zero;
        GlideY(c4.Y, 2.5f);
        MoveParallaxPlanes(2.5f, 0f, new Vector3(PivotAt("Camera_4.4").X, c4.Y, 0f));
        HeroY(HeroAnchor(4)?.Position.Y ?? 0f, 2f, Ease.OutCubic);

        yield return WaitForSeconds.Of(3f);
        HeroX(PivotAt("Player_4.4_b").X, 5f);
        Run(3.6f);

        yield return WaitForSeconds.Of(1f);
        GlideX(PivotAt("Camera_4.4_b"), 3f);

        yield return WaitForSeconds.Of(3f);
        Utils.FSound("forcefield start");
        ShakeAt(PivotAt("Camera_4.4_b"));
        StartField(forceField2_2);

        yield return WaitForSeconds.Of(1.5f);
        SetPlayerRotation("back");
        HeroX(HeroAnchor(4)?.Position.X ?? 0f, 2f);
        Run(0.6f);

        yield return WaitForSeconds.Of(1f);
        GlideX(c4, 2.5f);
        FoldSpear(false);
    }

    /// <summary>Through floor 4's opened field to the last tube, up into the hall, and the golem's intro.</summary>
    public IEnumerator Stage4()
    {
        SetPlayerRotation("front");
        HeroOnce("idle 1");
        GlideX(PivotAt("Camera_4.4_b"), 2f);

        yield return WaitForSeconds.Of(2f);
        Utils.FSound("forcefield stop");
        ShakeAt(PivotAt("Camera_4.4_b"));
        StopField(forceField2_2);

        yield return WaitForSeconds.Of(1f);
        HeroX(PivotAt("Player_4.5").X, 4f);
        Run(2.6f);
        GlideX(PivotAt("Camera_4.5"), 2f);

        yield return WaitForSeconds.Of(2f);
        FoldSpear(true);

        yield return WaitForSeconds.Of(2.5f);
        HeroOnce("idle 1");
        ShakeAt(PivotAt("Camera_4.5"));
        travelTube3?.AnimationState.SetAnimation(0, "small tube extend", false);
        if (IsWide()) Size(1.29f, 3f);
        else Size(1.277f, 2f);

        yield return WaitForSeconds.Of(2f);
        Utils.FSound("tube sucks");
        var c5 = CameraAnchor(5)?.Position ?? Vector3.Zero;
        GlideY(c5.Y, 2.5f);
        MoveParallaxPlanes(2.5f, 0f, new Vector3(PivotAt("Camera_4.5").X, c5.Y, 0f));
        HeroY(HeroAnchor(5)?.Position.Y ?? 0f, 2f, Ease.OutCubic);

        yield return WaitForSeconds.Of(3f);
        HeroX(HeroAnchor(5)?.Position.X ?? 0f, 2.5f);
        SetPlayerRotation("back");
        Run(1.1f);
        GlideX(c5, 3f);

        yield return WaitForSeconds.Of(1.5f);
        FoldSpear(false);

        yield return WaitForSeconds.Of(1f);
        SetPlayerRotation("front");
        HeroOnce("idle 1");
        StartRoutine(AfterMoveStageBoss4(1f));
    }

    // ---- the ride's steps -----------------------------------------------------------------

    bool IsWide() => GM.Current?.IsAspectX == true;

    Vector3 PivotAt(string name)
    {
        var pivot = pivotalPoints?.FindChild(name);
        if (pivot is null) Log.Error($"No pivot '{name}' under PlayerPivotPoints");
        return pivot?.Position ?? Vector3.Zero;
    }


    /// <summary>The camera to a point and the planes with it.</summary>
    void GlideTo(Vector3 to, float time, float delay)
    {
        if (CameraObject is { } camera) Tween.Move(camera, new Vector3(to.X, to.Y, camera.Transform.Position.Z), time).Delay(delay).Ease(Ease.InOutSine);
        MoveParallaxPlanes(time, delay, to);
    }

    /// <summary>Only the camera's x moves; the planes still take the whole point.</summary>
    void GlideX(Vector3 to, float time)
    {
        MoveCameraX(to.X, time, 0f);
        MoveParallaxPlanes(time, 0f, to);
    }

    void GlideY(float y, float time)
    {
        if (CameraObject is { } camera) Tween.MoveY(camera, y, time).Ease(Ease.InOutSine);
    }

    void Size(float multiplier, float time) => CameraObject?.GetComponent<CameraScript>()?.ChangeCameraSize(multiplier, time, 0f);

    void ShakeAt(Vector3? at)
    {
        var screen = CameraObject?.GetComponent<CameraScript>();
        screen?.DoBossShake(10f, 0.8f, at ?? Vector3.Zero);
    }

    void HeroX(float x, float time)
    {
        if (player is not null) Tween.MoveX(player, x, time);
    }

    void HeroY(float y, float time, Ease ease)
    {
        if (player is not null) Tween.MoveY(player, y, time).Ease(ease);
    }

    /// <summary>The run: "before running", "running" looped, and "after running" queued to start <paramref name="arrival"/> s into the run.</summary>
    void Run(float arrival)
    {
        var skeleton = playerSkeleton;
        if (skeleton is null) return;
        skeleton.TimeScale = 1f;
        skeleton.AnimationState.SetAnimation(0, "before running", false);
        skeleton.AnimationState.AddAnimation(0, "running", true, 0f);
        skeleton.AnimationState.AddAnimation(0, "after running", false, arrival);
    }

    void HeroOnce(string animation)
    {
        SetMovingObjects();
        if (playerSkeleton is not null && playerSkeleton.AnimationState.HasAnimation(animation))
            playerSkeleton.AnimationState.SetAnimation(0, animation, false);
    }

    /// <summary>The spear folds away for a ride, and the hero's spear events leave it folded until the ride is over.</summary>
    void FoldSpear(bool fold)
    {
        SetMovingObjects();
        if (kavel is null) return;
        kavel.disableKavelChanges = fold;
        if (fold) (kavel.tolvakavelSkeleton ?? kavel.GetComponent<SkeletonAnimation>())?.AnimationState.SetAnimation(0, "collapse", false);
    }
}

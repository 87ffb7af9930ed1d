using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 2.1's script: two runs along the ice shelf, the lift up to the high shelf of stage 4, the slide
/// down its slope to the shore, and the level's end on the floating ice platform, which carries the hero
/// out to sea.
/// </summary>
public sealed class LevelManager_2x1 : LevelManagerWorld2
{
    /// <summary>Where the lift stands, and how far it lifts the hero.</summary>
    public const float LiftX = 4772f, LiftRise = 376.7f;

    /// <summary>The floating platform's way out to sea: the first and last points are the path's end controls.</summary>
    public static readonly Vector3[] FloatingPath =
    [
        new(7186f, -353f, 0f), new(7186f, -353f, 0f), new(7486f, -343f, 0f), new(7786f, -353f, 0f),
        new(8086f, -343f, 0f), new(8386f, -353f, 0f), new(8686f, -343f, 0f), new(8686f, -343f, 0f),
    ];

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        ParallaxPlanesStartPosition(stage);
        World2StartStageSetup();
    }

    public void ChangeStage1() => Ordinary();

    public void ChangeStage2() => Ordinary();

    void Ordinary()
    {
        GeneralStageChange();
        IceStep(10f);
        OrdinaryMove(8f, 10f);
        Invoke(nameof(AfterMoveStage), 10.7f);
        IceBergsDriftAfter(10.7f);
    }

    /// <summary>The lift ride: to the lift, up, and off it onto the high shelf.</summary>
    public void ChangeStage3()
    {
        GeneralStageChange();
        IceStep(16f);
        if (Lift is { } lift) lift.StartRoutine(lift.ChangeScene());
        var anchor = CameraAnchor(newStageId);
        if (anchor is not null)
        {
            MoveCamera(Whole(anchor.Position), 16f, 0.7f);
            MoveParallaxPlanes(16f, 0.7f, anchor.Position);
        }
        var hero = HeroAnchor(newStageId);
        if (player is not null && hero is not null)
        {
            StartRoutine(PlayerMovement(0f, 6f, player.Transform.Position.X, LiftX));
            StartRoutine(PlayerMovement(11f, 3f, LiftX, hero.Position.X));
        }
        StartRoutine(KavelChanges());
        if (GM.Current?.IsAspectX == true) LevelCamera?.ChangeCameraSize(1.097f, 4f, 2f);
        QueueHero("before running", false, 5.3f);
        QueueHero("running", true, 0f);
        QueueHero("new kavel", false, 2f);
        Invoke(nameof(AfterMoveStage), 16.7f);
        IceBergsDriftAfter(16.7f);
    }

    static Vector3 Whole(Vector3 p) => new(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));

    /// <summary>The slide down the high shelf's slope to the shore.</summary>
    public void ChangeStage4()
    {
        GeneralStageChange();
        IceStep(12f);
        var anchor = CameraAnchor(newStageId);
        if (anchor is not null)
        {
            MoveCamera(Whole(anchor.Position), 12f, 0.7f);
            MoveParallaxPlanes(12f, 0.7f, anchor.Position);
        }
        var hero = HeroAnchor(newStageId);
        if (player is not null && hero is not null) Jump(player, hero.Position.X);
        if (GM.Current?.IsAspectX == true) LevelCamera?.ChangeCameraSize(0.91157705f, 4f, 2f);
        if (playerSkeleton is not null)
        {
            playerSkeleton.TimeScale = 1f;
            PlayHeroOnce("before running");
            QueueHero("running", true, 0f);
            QueueHero("after running", false, 7.1f);
        }
        Invoke(nameof(AfterMoveStage), 12.7f);
        IceBergsDriftAfter(12.7f);
    }

    static void Jump(GameObject hero, float toX)
    {
        var p = hero.Transform.Position;
        Tween.MoveX(hero, p.X + 125f, 0.5f);
        Tween.Move(hero, new Vector3(p.X + 770f, p.Y - LiftRise, p.Z), 4f).Delay(0.5f);
        Tween.MoveX(hero, toX - 100f, 3.3f).Delay(4.5f);
        Tween.MoveX(hero, toX, 0.7f).Delay(7.8f).Ease(Ease.OutSine);
        Tween.Rotate(hero, new Vector3(0f, 0f, -30f), 0.4f).Delay(0.4f).Ease(Ease.InOutSine);
        Tween.Rotate(hero, Vector3.Zero, 0.4f).Delay(4.3f).Ease(Ease.InOutSine);
    }

    /// <summary>The level's end: the platform shakes loose and carries the hero out to sea.</summary>
    public void ChangeStage5()
    {
        SetMovingObjects();
        Ride(floatingGround);
        PlayHeroOnce("idle 1");
        if (floatingGround != null)
            Tween.MoveBy(floatingGround!, new Vector3(2f, 0f, 0f), 0.1f).Ease(Ease.Shake).Loops(15).Delay(0.5f);
        Invoke(nameof(MoveFloatingGround), 2f);
        if (HUD.Instance is { } hud) RunRoutine(hud.EndCoroutine(16f));
    }

    public void MoveFloatingGround()
    {
        if (floatingGround == null) return;
        Tween.MoveSpline(floatingGround!, FloatingPath, 15f).OrientToPath();
    }

    /// <summary>During the lift ride: the spear cannot change, the hero waits in the cabin and comes out on top.</summary>
    public IEnumerator KavelChanges()
    {
        yield return WaitForSeconds.Of(1f);
        if (kavel is not null) kavel.disableKavelChanges = true;
        yield return WaitForSeconds.Of(5f);
        PlayHeroOnce("idle 1");
        yield return WaitForSeconds.Of(3.7f);
        if (player != null) player!.Transform.Position += new Vector3(0f, LiftRise, 0f);
        yield return WaitForSeconds.Of(2f);
        if (kavel is not null) kavel.disableKavelChanges = false;
    }
}

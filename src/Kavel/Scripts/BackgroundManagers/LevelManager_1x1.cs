using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Level 1.1's script: four alike runs to the next stage, then the hero runs off to the right and the level ends.</summary>
public sealed class LevelManager_1x1 : LevelManager
{
    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        ParallaxPlanesStartPosition(stage);
        // The hero's run and the end screen's wait of a stage change.
        Routine.Reserve(this, 2);
    }

    public void ChangeStage1() => StandardMove();
    public void ChangeStage2() => StandardMove();
    public void ChangeStage3() => StandardMove();
    public void ChangeStage4() => StandardMove();

    /// <summary>The level's end: no stage change, the hero runs 1500 units off in 7 s and the end screen opens after 6 s.</summary>
    public void ChangeStage5()
    {
        SetMovingObjects();
        if (player is not null)
        {
            float x = player.Transform.Position.X;
            RunRoutine(PlayerMovement(0f, 7f, x, x + 1500f));
        }
        if (HUD.Instance is { } hud) RunRoutine(hud.EndCoroutine(6f));
    }

    /// <summary>An 8 s run to the next hero anchor while camera and planes travel 10 s after 0.7 s.</summary>
    void StandardMove()
    {
        GeneralStageChange();
        var hero = HeroAnchor(newStageId);
        var camera = CameraAnchor(newStageId);
        if (player is not null && hero is not null)
            RunRoutine(PlayerMovement(0f, 8f, player.Transform.Position.X, hero.Position.X));
        if (camera is not null)
        {
            MoveParallaxPlanes(10f, 0.7f, camera.Position);
            MoveCameraX(camera.Position.X, 10f, 0.7f);
        }
        Invoke(nameof(AfterMoveStage), 10.7f);
    }
}

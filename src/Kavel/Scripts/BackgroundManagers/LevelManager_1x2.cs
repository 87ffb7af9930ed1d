using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 1.2's script: the swaying sea, the sinking bridges on the way to stage 3, and the move into the
/// boss stage with the widening view, the castle gate rising and the king's intro.
/// </summary>
public sealed class LevelManager_1x2 : LevelManager
{
    public static readonly string[] SeaLayers = ["Seas/FarSeaFar", "Seas/FarSeaClose", "Seas/CloseSeaFar", "Seas/CloseSeaClose"];

    /// <summary>Where a sunk bridge rests (world y).</summary>
    public const float BridgeSunkY = -281f;

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        var rest = BackgroundManager1.BM1?.seaStartPositions;
        for (int i = 0; i < SeaLayers.Length; i++)
        {
            var layer = background?.Find(SeaLayers[i])?.GameObject;
            if (layer is null) continue;
            // A reload sends this again: the layer sways once, not twice over, and from where it rests,
            // not from wherever the last sway had taken it (each reload would push the sea further on).
            Tween.CancelAll(layer);
            if (rest is not null) layer.Transform.Position = rest[i];
            float x = layer.Transform.Position.X;
            Tween.MoveX(layer, x + Rng.RangeInclusive(10, 29), 2f).Delay(Rng.Range(0f, 2f)).PingPong();
        }
        ParallaxPlanesStartPosition(stage);
    }

    public void ChangeStage1()
    {
        GeneralStageChange();
        Move(runDelay: 0f, run: 8f, cameraTime: 10f, cameraDelay: 0.7f);
        Invoke(nameof(AfterMoveStage), 10.7f);
    }

    public void ChangeStage2()
    {
        GeneralStageChange();
        Move(runDelay: 2.5f, run: 8f, cameraTime: 10f, cameraDelay: 3.2f);
        MoveBridge("bridge2", 0f);
        MoveBridge("bridge3", 1f);
        MoveBridge("bridge4", 2f);
        MoveBridge("bridge8", 4f);
        Invoke(nameof(AfterMoveStage), 13.2f);
    }

    public void ChangeStage3()
    {
        GeneralStageChange();
        Move(runDelay: 0f, run: 6f, cameraTime: 7.5f, cameraDelay: 0.7f);
        Invoke(nameof(AfterMoveStage), 8.267f);
    }

    /// <summary>Into the boss stage: the camera takes the anchor's whole position, the view widens, the gate rises, the king's intro follows.</summary>
    public void ChangeStage4()
    {
        GeneralStageChange();
        var hero = HeroAnchor(newStageId);
        var anchor = CameraAnchor(newStageId);
        if (player is not null && hero is not null)
            StartRoutine(PlayerMovement(0f, 8f, player.Transform.Position.X, hero.Position.X));
        if (anchor is not null)
        {
            MoveParallaxPlanes(10f, 0.7f, anchor.Position);
            var camera = CameraObject;
            if (camera is not null) Tween.Move(camera, anchor.Position, 10f).Delay(0.767f).Ease(Ease.InOutSine);
        }
        CameraObject?.GetComponent<CameraScript>()?.ChangeCameraSize(1.222f, 4f, 2f);
        StartRoutine(OpenGate());
        StartRoutine(AfterMoveStageBoss1(10.767f));
    }

    void Move(float runDelay, float run, float cameraTime, float cameraDelay)
    {
        var hero = HeroAnchor(newStageId);
        var camera = CameraAnchor(newStageId);
        if (player is not null && hero is not null)
            StartRoutine(PlayerMovement(runDelay, run, player.Transform.Position.X, hero.Position.X));
        if (camera is null) return;
        MoveParallaxPlanes(cameraTime, cameraDelay, camera.Position);
        MoveCameraX(camera.Position.X, cameraTime, cameraDelay);
    }

    /// <summary>The bridge sinks to its resting place in 2.5 s after <paramref name="delay"/>, shaking as it goes, and lands with a thud.</summary>
    public void MoveBridge(string name, float delay)
    {
        var bridge = background?.Find("Level/Bridge/" + name)?.GameObject ?? Transform.Root.Find("Level/Bridge/" + name)?.GameObject;
        if (bridge is null)
        {
            Log.Error($"No bridge 'Level/Bridge/{name}' under {Transform.Root.GameObject.Path}");
            return;
        }
        Tween.MoveY(bridge, BridgeSunkY, 2.5f).Delay(delay);
        Tween.MoveBy(bridge, new Vector3(2f, 0f, 0f), 0.11f).Ease(Ease.Shake).Loops(17).Delay(delay);
        StartRoutine(PlayBridgeSound(delay + 2.5f));
    }

    public IEnumerator PlayBridgeSound(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        Utils.FSound("outro ground blocks");
    }

    /// <summary>After 3 s the castle gate rises by 300 in 7 s.</summary>
    public IEnumerator OpenGate()
    {
        yield return WaitForSeconds.Of(3f);
        var gate = (background ?? Transform.Root).Find("Level/Castle/gate")?.GameObject;
        if (gate is null) yield break;
        Tween.MoveY(gate, gate.Transform.Position.Y + 300f, 7f);
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 6.1's script: long walks over the god's planet, two laser turrets guarding stage 2, and the
/// bridges of the background that rise one after another to carry the hero to stage 5 and sink
/// behind him; at the end the last bridges rise and he runs off over them.
/// </summary>
public sealed class LevelManager_6x1 : LevelManager
{
    public const float BridgeRise = 300f, BridgeTime = 2.5f, BridgeStay = 3.5f;

    public GameObject? suns;

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        ParallaxPlanesStartPosition(stage);
    }

    public void ChangeStage1()
    {
        GeneralStageChange();
        CameraSize(Wide ? 1.31f : 1.38f, 14f, 0.7f);
        Move(0f, 11.2f, 14f, 0.7f);
        // The turrets' own test already sees stage 2: the call back first.
        Invoke(nameof(AfterMoveStage), 14.7f);
        Invoke(nameof(StartLaserTurret), 14.7f);
    }

    public void ChangeStage2()
    {
        GeneralStageChange();
        CameraSize(Wide ? 1.049f : 1f, 8f, 0.7f);
        Move(0f, 6.4f, 8f, 0.7f);
        Invoke(nameof(AfterMoveStage), 8.7f);
    }

    public void ChangeStage3()
    {
        GeneralStageChange();
        Move(0f, 8f, 10f, 0.7f);
        Invoke(nameof(AfterMoveStage), 10.7f);
    }

    /// <summary>Over the rising bridges to stage 5: bridge n of 2 to 10 rises n − 1 s after the message, and sinks again.</summary>
    public void ChangeStage4()
    {
        GeneralStageChange();
        if (Wide) CameraSize(1.31f, 17f, 3.7f);
        else CameraSize(1.38f, 13f, 3.7f);
        Move(3f, 11f, 13f, 3.7f);
        Invoke(nameof(AfterMoveStage), 17.7f);
        RaiseBridges(2, 10, 1, withLower: true);
    }

    /// <summary>The level is won: the last bridges rise for good and the hero runs off over them.</summary>
    public void ChangeStage5()
    {
        GeneralStageChange();
        if (player is not null)
        {
            float x = player.Transform.Position.X;
            StartRoutine(PlayerMovement(4f, 7f, x, x + 1500f));
        }
        RaiseBridges(13, 16, 12, withLower: false);
        var hud = HUD.Instance;
        if (hud is not null) StartRoutine(hud.EndCoroutine(9f));
    }

    void Move(float runDelay, float run, float cameraTime, float cameraDelay)
    {
        var hero = HeroAnchor(newStageId);
        var camera = CameraAnchor(newStageId);
        if (player is not null && hero is not null)
            StartRoutine(PlayerMovement(runDelay, run, player.Transform.Position.X, hero.Position.X));
        if (camera is not null) Glide(camera.Position, cameraTime, cameraDelay);
    }

    void RaiseBridges(int first, int last, int offset, bool withLower)
    {
        var holder = BackgroundManager6.BM6?.bridges;
        if (holder is null)
        {
            Log.Error("Level 6.1 has no bridges to raise");
            return;
        }
        var children = holder.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!BackgroundManager6.BridgeNumber(children[i], out int n) || n < first || n > last) continue;
            MoveBridge(children[i].GameObject, n - offset, withLower);
        }
    }

    /// <summary>The bridge rises 300 in 2.5 s after <paramref name="delay"/>, shaking; with <paramref name="withLower"/> it sinks back 3.5 s after it began.</summary>
    public void MoveBridge(GameObject bridge, float delay, bool withLower)
    {
        float y = bridge.Transform.Position.Y;
        Tween.MoveY(bridge, y + BridgeRise, BridgeTime).Delay(delay);
        Tween.MoveBy(bridge, new Vector3(2f, 0f, 0f), 0.11f).Ease(Ease.Shake).Loops(17).Delay(delay);
        if (!withLower) return;
        Tween.MoveY(bridge, y, BridgeTime).Delay(delay + BridgeStay);
        Tween.MoveBy(bridge, new Vector3(2f, 0f, 0f), 0.11f).Ease(Ease.Shake).Loops(17).Delay(delay + BridgeStay);
    }

    /// <summary>The two turrets of stage 2 start together, and the screen shakes once.</summary>
    public void StartLaserTurret()
    {
        StartTurret("LaserTurret_L");
        StartTurret("LaserTurret_R");
        var anchor = CameraAnchor(GM.Current?.stageId ?? 1);
        BossShake(10f, 0.15f, anchor?.Position ?? Vector3.Zero);
    }
}

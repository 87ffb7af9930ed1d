using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What both world-5 level scripts do on the disco train: bind the pivots, glide camera and planes to a
/// point, tilt the hero on the slopes of the train bridges, run it with the queued arrival, open a
/// bridge, and start the stage's laser turret once the stage change has completed.
/// </summary>
public abstract class TrainLevelScript : LevelManager
{
    /// <summary>How long a tilt onto or off a slope takes.</summary>
    public const float TiltTime = 0.4f;

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        ParallaxPlanesStartPosition(stage);
        BindPivotalPoints();
    }

    protected void Glide(Transform? to, float time, float delay)
    {
        if (to is not null) Glide(to.Position, time, delay);
    }

    /// <summary>The hero's rotation eased to (0, 0, z) after <paramref name="delay"/> s.</summary>
    protected void Tilt(float z, float delay)
    {
        if (player is null) return;
        Tween.Rotate(player, new Vector3(0f, 0f, z), TiltTime).Delay(delay).Ease(Ease.InOutSine);
    }

    protected void HeroX(float x, float time, float delay = 0f, Ease ease = Ease.Linear)
    {
        if (player is not null) Tween.MoveX(player, x, time).Delay(delay).Ease(ease);
    }

    protected void HeroTo(Transform? to, float time, float delay = 0f, Ease ease = Ease.Linear)
    {
        if (player is not null && to is not null) Tween.Move(player, to.Position, time).Delay(delay).Ease(ease);
    }

    /// <summary>After <paramref name="delay"/> s the train bridge "TrainBridges/" + name plays "open".</summary>
    public IEnumerator OpenBridge(string bridgeName, float delay)
    {
        yield return WaitForSeconds.Of(delay);
        var bridge = (background ?? Transform.Root).Find("TrainBridges/" + bridgeName)?.GameObject.GetComponent<SkeletonAnimation>();
        if (bridge is null)
        {
            Log.Error($"No train bridge 'TrainBridges/{bridgeName}' in level {Utils.CurrentLevel()}");
            yield break;
        }
        bridge.AnimationState.SetAnimation(0, "open", false);
        Utils.FSound("train bridge open");
    }

    /// <summary>Called by name after the stage change into the turret's stage: its own stage test then finds that stage.</summary>
    public void StartLaserTurret()
    {
        var turret = GameObject.Find("LaserTurret")?.GetComponent<LaserTurret>();
        if (turret is null)
        {
            Log.Error($"No LaserTurret in level {Utils.CurrentLevel()} to start");
            return;
        }
        StartRoutine(turret.StartTurret(turret.delayFirst, false));
    }
}

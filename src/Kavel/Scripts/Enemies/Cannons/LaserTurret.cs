using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>A laser turret of worlds 4 to 6. What the level scripts and the DJ train reach of it; the firing comes with the turret.</summary>
public class LaserTurret : Behaviour
{
    /// <summary>The level-stage key on which the turret fires, e.g. "6.1_2".</summary>
    public string levelStage = "";

    /// <summary>Head rotations at rest, where the ray switches on and where the sweep ends (degrees), and the sweep's seconds.</summary>
    public float beginRotation, startRotation, endRotation, rotationTime;

    /// <summary>Seconds before the first start (used by the callers) and between a trigger hit and the restart.</summary>
    public float delayFirst, delayNext;

    /// <summary>The same two values for hardcore.</summary>
    public float delayFirstRQ, delayNextRQ;

    /// <summary>The start of one firing; callers run it as a routine on their own component.</summary>
    public IEnumerator StartTurret(float delay, bool withHandOn)
    {
        yield break;
    }

    /// <summary>Plays the charge and queues the fire; the DJ train's side turrets start this way.</summary>
    public void StartLaserWithAnimations()
    {
    }

    /// <summary>Ends a firing: received from the turret's trigger, or called by the DJ train.</summary>
    public void TriggerHit()
    {
    }
}

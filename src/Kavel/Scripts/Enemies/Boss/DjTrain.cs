using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The world-5 boss. What the thrown spear reaches of it; the fight itself comes with the boss.</summary>
public sealed class DjTrain : Behaviour
{
    /// <summary>A spear struck one of the side hit points; its name after the first "_" is the side.</summary>
    public void HitDj(GameObject hitpoint)
    {
    }

    /// <summary>Received by name when the conveyor's direction trigger is struck.</summary>
    public void ChangeConveyorDirection()
    {
    }

    /// <summary>Received by name when the laser trigger is struck.</summary>
    public void LaserTriggerHit()
    {
    }

    /// <summary>Received by name with the struck switch's grandparent name (its part after "_" is the side).</summary>
    public void SwitchHit(string switchName)
    {
    }

    /// <summary>The right booth turret's firing opens the train's own laser trigger; run as a routine of that turret.</summary>
    public IEnumerator LaserTriggerEnable()
    {
        yield break;
    }

    /// <summary>Received by name when the spear kills the walking DJ.</summary>
    public void DjWurstKilled()
    {
    }
}

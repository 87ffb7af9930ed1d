using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The teleport pads of the golem and DJ fights. What the spear and the bosses reach of them; the pads' work comes with them.</summary>
public sealed class Teleports : Behaviour
{
    /// <summary>The pads 1 (Left), 2 (Middle) and 3 (Right).</summary>
    public GameObject? teleport1, teleport2, teleport3;

    /// <summary>The pad at the hero's place (that pad is off).</summary>
    public int currentTeleport;

    /// <summary>Level 5.2: the ramp points that carry pads 1 and 3.</summary>
    public Transform? pointL, pointR;

    /// <summary>Received by name on the pads' root with the struck pad.</summary>
    public void HitTeleport(GameObject teleport)
    {
    }

    /// <summary>Shows the pads at the start of a fight.</summary>
    public void ShowTeleports()
    {
    }

    /// <summary>Switches one pad off (under a fist's slam).</summary>
    public void HideTeleport(GameObject teleport)
    {
    }

    /// <summary>Switches one pad back on with the short start.</summary>
    public void StartTeleportShort(GameObject teleport)
    {
    }

    /// <summary>Switches one pad back on with the long start.</summary>
    public void StartTeleportLong(GameObject teleport)
    {
    }

    /// <summary>Deactivates every pad (the DJ train's second phase).</summary>
    public void DisableTeleports()
    {
    }
}

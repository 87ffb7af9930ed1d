using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The teleport pads of the golem and DJ fights. What the thrown spear reaches of them.</summary>
public sealed class Teleports : Behaviour
{
    /// <summary>Received by name on the pads' root with the struck pad.</summary>
    public void HitTeleport(GameObject teleport)
    {
    }
}

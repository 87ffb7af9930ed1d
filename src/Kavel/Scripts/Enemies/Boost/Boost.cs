using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The boost creature. What the thrown spear reaches of it; its flight and boosts come with its own code.</summary>
public sealed class Boost : Opponent
{
    /// <summary>Received by name with false when a spear strikes it.</summary>
    public void BoostHit(bool byPower)
    {
    }
}

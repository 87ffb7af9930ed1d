using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The hero's spear: input, aiming, stretching, throwing and the powers fired from it.</summary>
public sealed class Kavel : Behaviour
{
    /// <summary>Ends every power the spear has running (entering "death" calls it).</summary>
    public void DeactivateActivePowers()
    {
    }
}

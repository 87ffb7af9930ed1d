using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The energy ball some enemies throw at the hero. What the thrown spear and the hit boxes reach of it.</summary>
public sealed class PowerBall : Behaviour
{
    /// <summary>Ends the ball, letting its trail fade when <paramref name="unParent"/> detaches it.</summary>
    public void ReleaseParticles(bool unParent)
    {
    }

    public void SetWorldParticles(string world)
    {
    }

    public void SetPowerballSortingOrder(int baseOrder)
    {
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The world-4 boss. What the thrown spear reaches of it; the fight itself comes with the boss.</summary>
public sealed class Golem : Behaviour
{
    /// <summary>A spear struck the part named <paramref name="colliderName"/>; particles go at <paramref name="particlePosition"/>.</summary>
    public void HitGolem(string colliderName, Vector3 particlePosition)
    {
    }
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The rocket of the eye boss and the rocket walrus. What the thrown spear and the hit boxes reach of it.</summary>
public sealed class EyeRocket : Behaviour
{
    /// <summary>Where the rocket flies first; set by its creator before its first frame.</summary>
    public Transform? targetPosition;

    /// <summary>Received by name when a spear or a power strikes the rocket.</summary>
    public void SelfExplode()
    {
    }

    /// <summary>Received by name when the rocket reaches the hero.</summary>
    public void Explode()
    {
    }
}

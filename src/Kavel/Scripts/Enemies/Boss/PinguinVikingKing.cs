using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The world-1 boss. What the thrown spear and the hero's hit boxes reach of it; the fight itself comes with the boss.</summary>
public sealed class PinguinVikingKing : Behaviour
{
    /// <summary>Set by the hero's hit box when the king kills the hero.</summary>
    public bool isKilling;

    /// <summary>Received by name when a spear strikes the king's belly: no damage.</summary>
    public void HitBadCollider()
    {
    }

    /// <summary>Received by name when a spear strikes the helmet.</summary>
    public void HitGoodColliderHelmet()
    {
    }

    /// <summary>Received by name when a spear strikes the brain.</summary>
    public void HitGoodColliderBrain()
    {
    }

    /// <summary>Moves the king's child of that name under <paramref name="newParent"/>, following its skeleton.</summary>
    public void TransformColliders(string colliderObjectName, GameObject newParent)
    {
    }
}

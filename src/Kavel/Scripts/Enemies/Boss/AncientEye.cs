using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The world-3 boss. What the thrown spear reaches of it; the fight itself comes with the boss.</summary>
public sealed class AncientEye : Behaviour
{
    /// <summary>Set when its death begins; its rockets in flight go with it.</summary>
    public bool bossDead;
    public string attackState = "cutscene";

    /// <summary>Where a spear does it harm: the middle of the eye.</summary>
    public Vector3? WeakPoint() => Transform.FindChild("Eye")?.Position;

    /// <summary>Received by name on the eye's root when a spear strikes the eye.</summary>
    public void HitEye()
    {
    }
}

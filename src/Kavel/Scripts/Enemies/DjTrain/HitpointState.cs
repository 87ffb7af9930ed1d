using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The open or closed flag of one of the DJ train's hit points; the boss reads and writes it.</summary>
public sealed class HitpointState : Behaviour
{
    /// <summary>The hit point is closed (its collider carries the tag "Ball").</summary>
    public bool isDisabled = true;
}

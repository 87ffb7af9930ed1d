namespace Kavel.Engine;

/// <summary>
/// A kinematic body: it applies no forces and moves only with its object. Its one job is to make the
/// colliders on its object and below take part in contacts; a pair of colliders with no body on either
/// side reports nothing, and colliders of one body never pair with each other.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>Always true: the game moves its bodies itself.</summary>
    public bool IsKinematic => true;

    public Rigidbody2D() => PhysicsSystem.HierarchyChanged();

    internal override void EngineAwake() => PhysicsSystem.HierarchyChanged();

    internal override void EngineDestroy() => PhysicsSystem.BodyRemoved(this);
}

namespace Kavel.Engine;

/// <summary>Base of the 2D colliders; shapes, contacts and queries come with the physics kit.</summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>A trigger reports contacts and never pushes.</summary>
    public bool IsTrigger { get; set; } = true;
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>A trigger of the stage that marks a balloon's drop point: a passing balloon opens its hatch.</summary>
public sealed class DropCollider : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Name == "BalloonCollider") other.Transform.Parent?.GameObject.SendMessage("DropPointReached");
    }
}

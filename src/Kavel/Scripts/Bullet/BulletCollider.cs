using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Forwards the trigger contacts of one collider of a thrown spear to the spear's hit component.</summary>
public sealed class BulletCollider : Behaviour
{
    public BulletCollision? bulletCollision;

    protected override void Start() => bulletCollision ??= Transform.Parent?.GameObject.GetComponent<BulletCollision>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        bulletCollision ??= Transform.Parent?.GameObject.GetComponent<BulletCollision>();
        bulletCollision?.ColliderCollision(other.GameObject, GameObject);
    }
}

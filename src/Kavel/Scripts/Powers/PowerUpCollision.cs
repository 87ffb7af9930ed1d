using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The hits of a power object (the hammer's blast, a column, a ray, the rain, the wall's laser end):
/// it ranks nothing and never flies; whatever its trigger touches is struck at once for a flat 100
/// points times the multiplier, by the struck object's tag.
/// </summary>
public class PowerUpCollision : BulletCollision
{
    public const int PowerScore = 100;

    /// <summary>Only the camera; a power object has no skeleton, trail or front collider of a spear.</summary>
    protected override void Start() => screen = Camera.Main?.GetComponent<CameraScript>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.Enabled || !other.GameObject.ActiveInHierarchy) return;
        var o = other.GameObject;
        CollisionExplosion(o);
        // The final boss's face answers a power with the head's own reaction as well.
        if (o.Name == "FaceCollider" && o.Transform.Root.GameObject.Name == "TolvaBoss"
            && o.Transform.Parent?.GameObject.GetComponent<TolvaBossHead>() is { } head)
            StartRoutine(head.AfterColumnHit());
    }

    /// <summary>The strike: points, the screen effect, the reaction by tag, the bones step and the hit record.</summary>
    public void CollisionExplosion(GameObject o)
    {
        string tag = o.Tag;
        if (tag is not ("Enemy" or "EnemyObstacle" or "Boost" or "Harpoon" or "Trigger" or "PowerBall" or "AncientEyeRocket")) return;
        HUD.Instance?.ShowEnemyScore(o.Transform.Position, PowerScore, "");
        ActivateCameraShader();
        // Harpoons and triggers name no body of their own: an earlier victim is not struck again through them.
        bool ownBody = tag is not ("Harpoon" or "Trigger");
        switch (tag)
        {
            case "Boost":
                collisionObjectParent = o.Transform.Root.GameObject;
                o.SendMessage("BoostHit", true);
                break;
            case "PowerBall":
                collisionObjectParent = o.Transform.Root.GameObject;
                o.GetComponent<PowerBall>()?.ReleaseParticles(true);
                Destroy(o);
                break;
            case "AncientEyeRocket":
                collisionObjectParent = o.Transform.Root.GameObject;
                collisionObjectParent.SendMessage("SelfExplode");
                break;
            case "Harpoon":
                o.SendMessage("HarpoonBulletHit");
                Destroy(o, 0f);
                break;
            case "Trigger":
                o.SendMessage("TriggerHit");
                break;
            default:
                collisionObjectParent = o.Transform.Parent?.GameObject;
                DisableColliders(o);
                break;
        }
        Utils.FSound("hit body");
        if (ownBody && collisionObjectParent != null) BonesExplosion(collisionObjectParent!, o);
        SendExplosionHitData(o);
    }

    /// <summary>The struck body bursts into its gore and goes in 0.2 s (when it has loose bones); a penguin reacts as to a spear.</summary>
    public void BonesExplosion(GameObject parent, GameObject o)
    {
        enemySkeleton = parent.GetComponent<SkeletonAnimation>();
        if (parent.Transform.FindChild("Bones") is not null)
        {
            Utils.BonesParticlesExplosion(parent.Transform);
            if (parent.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
            Destroy(parent, 0.2f);
        }
        if (Opponent.KindOf(parent.Name) is "PinguinViking" or "PinguinVikingAlone") PinguinExceptionGeneral(o, parent);
    }

    /// <summary>A power kill's record: an explosion hit worth 100, from where the hero stands.</summary>
    public void SendExplosionHitData(GameObject o)
    {
        var from = Utils.Player?.Transform.Position ?? Vector3.Zero;
        AM.Instance?.newHitData(true, from, o.Transform.Position, "explosion", "explosion", true, "100", false, false, null);
    }

    public void ActivateCameraShader()
    {
        if (screen != null) screen!.PowerKillShader();
    }
}

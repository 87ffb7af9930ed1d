using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The power death of an enemy or an enemy projectile, on the message "Explode": 100 points, its
/// colliders off, the death its kind plays, and the projectile (or the exploded body) removed.
/// </summary>
public sealed class PowerupKill : Behaviour
{
    public SkeletonAnimation? enemySkeleton;
    public CameraScript? screen;
    /// <summary>Set by the first "Explode": a blast and a beam in one frame kill (and pay) once.</summary>
    public bool exploded;

    // An object kept and handed out again (a pooled projectile) can be exploded anew.
    protected override void OnEnable() => exploded = false;

    protected override void Start()
    {
        enemySkeleton = GetComponent<SkeletonAnimation>();
        screen = GameObject.Find("Main Camera")?.GetComponent<CameraScript>();
    }

    /// <summary>100 points at the object, whatever score it is given.</summary>
    public void HitScore(int baseScore) => HUD.Instance?.ShowEnemyScore(Transform.Position, PowerUpCollision.PowerScore, "");

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        var o = GameObject;
        enemySkeleton ??= GetComponent<SkeletonAnimation>();
        HitScore(100);
        Utils.FSound("hit body");
        Utils.DisableAllColliders(o);
        var enemy = GetComponent<Enemy>();
        if (o.Tag != "EnemyBullet" && enemy is not null) o.SendMessage("IsDead");
        var state = enemySkeleton?.AnimationState;
        bool tail = false;
        switch (Opponent.KindOf(o.Name))
        {
            case "WurstZombie" or "HipsterGiant" or "SailorGiant":
                state?.SetAnimation(0, "body death", false);
                if (GM.Current is { } gm && gm.getTutorial()) o.SendMessage("IsDead");
                tail = true;
                break;
            case "ShepardDragon":
            {
                Tween.CancelAll(o);
                float floor = Utils.FindFloor().Y;
                float fall = (Transform.Position.Y - floor) / 800f;
                Tween.MoveY(o, floor, fall + 0.833f).Ease(Ease.InCubic);
                state?.SetAnimation(0, "body hit", false);
                enemySkeleton?.Skeleton.SetAttachment("blood", "body blood");
                state?.AddAnimation(0, "falling", true, 0f);
                state?.AddAnimation(0, "falling ground", false, fall);
                tail = true;
                break;
            }
            case "PinguinViking" or "PinguinVikingAlone":
            {
                // Only the boat's crew dies a power death of its own; a penguin in any other role keeps its pose.
                string role = GetComponent<PinguinViking>()?.type ?? "";
                if (role == PinguinViking.Steersman)
                {
                    state?.SetAnimation(0, "body death boat", false);
                    var boat = Transform.Parent?.Parent?.GameObject.GetComponent<Boat>();
                    if (boat is not null) boat.killedPinguins++;
                    tail = true;
                }
                else if (role == PinguinViking.FisherPinguin)
                {
                    state?.SetAnimation(0, "headshot death boat", false);
                    Tween.CancelAll(o);
                    tail = true;
                }
                break;
            }
            case "RedBaron" or "IceBaron":
                state?.SetAnimation(0, Opponent.KindOf(o.Name) == "RedBaron" ? "headshot death" : "body death", false);
                if (enemy is not null) enemy.isDead = true;
                tail = true;
                break;
            case "DasWalrus" or "DasWalrusSkater" or "FishAlone" or "SpinningEye":
                Utils.DisableAllColliders(o);
                Utils.BonesParticlesExplosion(o.Transform);
                Destroy(o);
                break;
        }
        if (tail)
        {
            state?.ClearTrack(1);
            enemy?.ResetSlotColor();
        }
        if (o.Tag is not ("EnemyBullet" or "Harpoon")) return;
        if (Transform.FindChild("HarpoonDustParticles") is { } dust)
        {
            dust.SetParent(null, worldPositionStays: true);
            dust.GameObject.GetComponent<ParticleSystem>()?.Stop();
            Destroy(dust.GameObject, 3f);
        }
        Destroy(o);
    }
}

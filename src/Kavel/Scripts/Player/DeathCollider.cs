using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// One hit box of the hero, under "KillColliders", named by its box number, "_" and a suffix. During
/// the physics step it only queues what touches it; the hero has it resolve the queue once a frame.
/// The box number decides which killers the box answers to: an enemy kind in the death table kills
/// through its own box only, and every other deadly tag through the box of its row.
/// </summary>
public class DeathCollider : Behaviour
{
    // Named once: these are walked during play.
    static readonly string[] BloodGroups = ["BloodEmitters/2", "BloodEmitters/3", "BloodEmitters/4"];

    /// <summary>One row of the death table: which box kills, what the killer and the hero play.</summary>
    public sealed class AnimationInfo
    {
        public int properCollider;
        public string? enemyAnimation;
        public bool withBefore;
        public List<string> playerAnimation = new();

        public AnimationInfo(int properCollider, string? enemyAnimation, bool withBefore, params string[] playerAnimation)
        {
            this.properCollider = properCollider;
            this.enemyAnimation = enemyAnimation;
            this.withBefore = withBefore;
            this.playerAnimation.AddRange(playerAnimation);
        }
    }

    /// <summary>The tags that end the hero from afar, with the box that answers to each.</summary>
    public static readonly IReadOnlyDictionary<string, int> ProjectileTags = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["EnemyBullet"] = 4, ["Fist"] = 4, ["Ball"] = 4, ["AncientEyeRocket"] = 4,
        ["Harpoon"] = 6, ["BulletTolvaBoss"] = 6,
        ["Laser"] = 15,
    };

    /// <summary>Every tag a hit box reacts to; the game registers them with the other tags.</summary>
    public static readonly string[] DeadlyTags =
    [
        "Enemy", "EnemyObstacle", "EnemyBullet", "Fist", "Ball", "AncientEyeRocket", "Harpoon", "BulletTolvaBoss", "Laser",
        "SeaSerpentBad", "SeaSerpent", "VikingKingBad", "GolemHandBad", "TolvaBossBody", "PowerBall",
        "EnemyObstacleBalloon", "EnemyObstacleBalloonStop",
    ];

    public GameObject? player;
    public GameObject? collisionObjectParent;
    public Enemy? enemy;
    public SkeletonAnimation? playerSkeleton;
    public SkeletonAnimation? enemySkeleton;
    public SkeletonAnimation? playerSkeletonAlternate;
    public CameraScript? cam;
    /// <summary>An enlarged copy (name ending "_B") that marks enemies as having come near.</summary>
    public bool nearDeathCollider;
    public List<GameObject> lateColliders = new();
    /// <summary>The box number: the name up to the first "_".</summary>
    public int colliderNumber;
    /// <summary>The death table by enemy kind.</summary>
    [NotCopied] public Dictionary<string, AnimationInfo> collisionInfo = NewDeathTable();

    [NotCopied] bool emitterSubscribed, bossEmitterSubscribed;

    public static Dictionary<string, AnimationInfo> NewDeathTable() => new(StringComparer.Ordinal)
    {
        ["WurstZombie"] = new(1, "kill player 1", true, "die wurst 1"),
        ["Dwarf"] = new(1, "kill player 1", true, "die wurst 1"),
        ["HipsterGiant"] = new(2, "kill player 1", true, "die giant 1", "die giant 2"),
        ["ArmorGiant"] = new(2, "kill player 1", true, "die giant 1", "die giant 2"),
        ["ShepardDragon"] = new(7, "kill player 1", true, "die shepard 1", "die shepard 2"),
        ["PinguinViking"] = new(1, "kill player 1", true, "die ground 1"),
        ["PinguinVikingAlone"] = new(1, "kill player 1", true, "die ground 1"),
        ["SailorGiant"] = new(5, "kill player 1", true, "die sailor 1"),
        ["ArmorSailorGiant"] = new(5, "kill player 1", true, "die sailor 1"),
        ["RedBaron"] = new(5, "kill player 1", true, "die ground 1"),
        ["IceBaron"] = new(5, "kill player 1", true, "die ground 1"),
        ["DiscoBaron"] = new(5, "kill player 1", true, "die ground 1"),
        ["FishAlone"] = new(9, null, false, "die fish 1"),
        ["DasWalrus"] = new(3, null, true, "die shepard 1", "die shepard 2"),
        ["DasWalrusSkater"] = new(1, "kill player", false, "die sand walrus 1"),
        ["RocketWalrus"] = new(1, "kill player", false, "die sand walrus 1"),
        ["ChickenDragon"] = new(6, "kill player", true, "die shepard 1"),
        ["MechaSnake"] = new(2, "kill player", true, "die harpoon 1", "die harpoon 2"),
        ["SpinningEye"] = new(9, "kill player", true, "die shepard 1", "die shepard 2"),
    };

    protected override void Awake()
    {
        var name = GameObject.Name;
        int cut = name.IndexOf('_');
        if (!int.TryParse(cut < 0 ? name : name[..cut], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out colliderNumber))
            Log.Warning($"Hit box {GameObject.Path} has no box number in its name");
        player = Transform.Parent?.Parent?.GameObject;
        // Room for a crowded frame's contacts, so the first ones grow nothing.
        lateColliders.EnsureCapacity(8);
    }

    protected override void Start()
    {
        playerSkeleton = player?.GetComponent<SkeletonAnimation>();
        cam = Camera.Main?.GetComponent<CameraScript>();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => lateColliders.Add(other.GameObject);

    /// <summary>Queues a collider as if it had touched the box; the next frame resolves it.</summary>
    public void AdditionalTriggerEnter2D(Collider2D collider) => lateColliders.Add(collider.GameObject);

    /// <summary>Resolves the queued contacts whose objects still exist and whose colliders are still on, then empties the queue.</summary>
    public virtual void ExecuteDeathCollision()
    {
        if (lateColliders.Count == 0) return;
        for (int i = 0; i < lateColliders.Count; i++)
        {
            var go = lateColliders[i];
            if (go == null) continue;
            var col = go.GetComponent<Collider2D>();
            if (col is null || !col.Enabled) continue;
            ExecuteLateCollision(col);
        }
        lateColliders.Clear();
    }

    /// <summary>Decides one contact by its tag; after the first death of a frame the rest are ignored.</summary>
    public void ExecuteLateCollision(Collider2D col)
    {
        if (GM.state == GM.States.death) return;
        var contact = col.GameObject;
        string tag = contact.Tag;
        if (tag is "Enemy" or "EnemyObstacle")
        {
            EnemyContact(contact);
            return;
        }
        // An enlarged near-death copy only marks enemies: a shot or hazard touching it is still far off.
        if (nearDeathCollider) return;
        if (ProjectileTags.TryGetValue(tag, out int box))
        {
            if (box == colliderNumber) ProjectileDeath(contact, tag);
            return;
        }
        switch (tag)
        {
            case "SeaSerpentBad" or "SeaSerpent" when colliderNumber == 7:
                SetDeath("DeathCamera", tag);
                SubscribeEmitter();
                playerSkeleton?.AnimationState.SetAnimation(0, "die serpent 1", false);
                break;
            case "VikingKingBad" when colliderNumber == 8:
                KingKill(contact, tag);
                break;
            case "GolemHandBad" when colliderNumber == 1:
                SetDeath("DeathCamera", tag);
                playerSkeleton?.AnimationState.SetAnimation(0, "die harpoon 2", false);
                break;
            case "TolvaBossBody" when colliderNumber == 1:
                SetDeath("DeathCameraTolvaBoss", tag);
                if (playerSkeleton is not null)
                {
                    playerSkeleton.AnimationState.SetAnimation(0, "before death tolvaboss", false);
                    playerSkeleton.AnimationState.AddAnimation(0, "die harpoon " + Rng.RangeExclusive(1, 3), false, 0f);
                }
                contact.Transform.Parent?.GameObject.GetComponent<TolvaBossBody>()?.KillPlayer();
                break;
            case "PowerBall" when colliderNumber == 4:
                PowerBallContact(contact, tag);
                break;
            case "EnemyObstacleBalloon" when colliderNumber == 10:
                contact.Transform.Parent?.GameObject.SendMessage("StartLaserGun");
                break;
            case "EnemyObstacleBalloonStop" when colliderNumber == 11:
                contact.Transform.Parent?.GameObject.SendMessage("StopBalloon");
                break;
        }
    }

    /// <summary>An enemy's body: the kind's own box kills, its near-death copy only marks the enemy.</summary>
    void EnemyContact(GameObject contact)
    {
        var parent = contact.Transform.Parent?.GameObject;
        if (parent is null) return;
        collisionObjectParent = parent;
        enemy = parent.GetComponent<Enemy>();
        enemySkeleton = parent.GetComponent<SkeletonAnimation>();
        string name = Opponent.KindOf(parent.Name);
        if (enemy is null || enemy.isDead) return;
        if (!collisionInfo.TryGetValue(name, out var row) || row.properCollider != colliderNumber) return;
        if (nearDeathCollider)
        {
            enemy.nearDeath = true;
            return;
        }

        SetDeath("DeathCamera", name);
        Utils.DisableAllColliders(parent);
        parent.SendMessage("IsKilling");
        if (enemySkeleton is not null) enemySkeleton.TimeScale = 1f;

        FaceKiller(enemy.side == "L");

        if (row.enemyAnimation is not null && enemySkeleton is not null)
        {
            enemySkeleton.AnimationState.ClearTrack(1);
            enemySkeleton.AnimationState.SetAnimation(0, row.enemyAnimation, false);
        }

        string chosen = row.playerAnimation[Rng.RangeExclusive(0, row.playerAnimation.Count)];
        if (playerSkeleton is not null)
        {
            if (row.withBefore)
            {
                playerSkeleton.AnimationState.SetAnimation(0, "before death", false);
                playerSkeleton.AnimationState.AddAnimation(0, chosen, false, 0f);
            }
            else playerSkeleton.AnimationState.SetAnimation(0, chosen, false);
        }
        SubscribeEmitter();

        if (name == "FishAlone")
        {
            Destroy(parent);
            var fish = player?.Transform.Find("Head/Fish");
            if (fish is not null)
            {
                fish.GameObject.SetActive(true);
                fish.GameObject.GetComponent<SkeletonAnimation>()?.Skeleton.SetSkin(Utils.SkinName(Utils.CurrentEpisode()));
            }
        }
    }

    /// <summary>The hero turns towards the side the killer came from, and the spear in hand is drawn on that side of him.</summary>
    void FaceKiller(bool fromLeft)
    {
        if (player is null) return;
        var e = player.Transform.EulerAngles;
        player.Transform.EulerAngles = new Vector3(e.X, fromLeft ? -180f : 0f, e.Z);
        if (playerSkeleton is not null) Game.Player.WearSkin(playerSkeleton.Skeleton, fromLeft ? Game.Player.Gender + " Back" : Game.Player.Gender);
        var spear = Utils.Kavel?.GetComponent<MeshRenderer>();
        if (spear is not null) spear.SortingOrder = fromLeft ? -11 : 11;
    }

    void ProjectileDeath(GameObject contact, string tag)
    {
        if (tag == "AncientEyeRocket") contact.Transform.Root.GameObject.SendMessage("Explode");
        SetDeath("DeathCamera", tag);
        var box = contact.GetComponent<BoxCollider2D>();
        if (box is not null) box.Enabled = false;
        var polygon = contact.GetComponent<PolygonCollider2D>();
        if (polygon is not null) polygon.Enabled = false;

        if (tag != "Laser")
        {
            playerSkeleton?.AnimationState.SetAnimation(0, "die harpoon " + Rng.RangeExclusive(1, 3), false);
            foreach (var group in BloodGroups)
                if (player?.Transform.Find(group) is { } emitters) Utils.ActivateChildren(emitters);
        }
        else playerSkeleton?.AnimationState.SetAnimation(0, "die powerball 1", false);

        var torso = player?.Transform.FindChild("UpperTorso");
        if (contact.GetComponent<HarpoonBullet>() is { } harpoon)
        {
            // The harpoon stays stuck in the hero while he falls.
            if (torso is not null) contact.Transform.SetParent(torso, worldPositionStays: true);
            harpoon.state = "inBone";
            contact.Transform.FindChild("HarpoonDustParticles")?.GameObject.GetComponent<ParticleSystem>()?.Stop();
        }
        else if (tag == "EnemyBullet") Destroy(contact);

        if (tag == "BulletTolvaBoss" && contact.GetComponent<BulletMovement>() is { } spear)
        {
            if (torso is not null) contact.Transform.SetParent(torso, worldPositionStays: true);
            spear.state = BulletMovement.Stopped;
            spear.ReleaseTrail();
            if (spear.source != null) spear.source!.SendMessage("PlayerHit");
        }
    }

    /// <summary>The penguin king takes the hero into his own kill animation; the hero's body is drawn by the alternate skeleton.</summary>
    void KingKill(GameObject contact, string tag)
    {
        SetDeath("DeathCameraBoss", tag);
        var kingObject = contact.Transform.Parent?.GameObject;
        var king = kingObject?.GetComponent<PinguinVikingKing>();
        if (king is not null) king.isKilling = true;
        var heroRenderer = player?.GetComponent<MeshRenderer>();
        if (heroRenderer is not null) heroRenderer.Enabled = false;

        var alternate = player?.Transform.FindChild("AlternateAnimation")?.GameObject;
        playerSkeletonAlternate = alternate?.GetComponent<SkeletonAnimation>();
        if (alternate is not null && playerSkeletonAlternate is not null)
        {
            alternate.SetActive(true);
            playerSkeletonAlternate.Skeleton.SetSlotsToSetupPose();
            playerSkeletonAlternate.TimeScale = 1f;
            playerSkeletonAlternate.AnimationState.SetAnimation(0, "die boss 1", false);
        }
        Utils.Kavel?.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "collapse", false);
        if (kingObject is null) return;

        var kingRenderer = kingObject.GetComponent<MeshRenderer>();
        if (kingRenderer is not null) kingRenderer.Enabled = false;
        var armRenderer = kingObject.Transform.FindChild("ArmAnimation")?.GameObject.GetComponent<MeshRenderer>();
        if (armRenderer is not null) armRenderer.Enabled = false;
        var body = kingObject.Transform.FindChild("BodyKillAnimation")?.GameObject;
        var arm = kingObject.Transform.FindChild("ArmKillAnimation")?.GameObject;
        body?.SetActive(true);
        arm?.SetActive(true);
        Utils.DisableAllColliders(kingObject);
        if (king is not null && body is not null)
        {
            if (kingObject.Transform.FindChild("HelmetCollider") is not null) king.TransformColliders("HelmetCollider", body);
            foreach (var part in PinguinVikingKing.DeathColliders) king.TransformColliders(part, body);
        }
        body?.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "kill player 1", false);
        arm?.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "kill player 1", false);
        if (playerSkeletonAlternate is not null && !bossEmitterSubscribed)
        {
            playerSkeletonAlternate.AnimationState.Event += EmitterBossEvent;
            bossEmitterSubscribed = true;
        }
    }

    /// <summary>A power ball costs the light in normal mode and the life in hardcore.</summary>
    void PowerBallContact(GameObject contact, string tag)
    {
        Utils.FSound("powerball impact");
        contact.GetComponent<PowerBall>()?.ReleaseParticles(true);
        if (GM.mode == GM.Modes.normal)
        {
            cam?.MissShader(0.75f);
            Utils.Kavel?.GetComponent<Kavel>()?.NoTolva("powerball");
            return;
        }
        SetDeath("DeathCamera", tag);
        Utils.FSound("player death");
        playerSkeleton?.AnimationState.SetAnimation(0, "die powerball 1", false);
    }

    /// <summary>
    /// The hero dies: the state "death" (which ends the spear's powers), hit boxes off, the shake
    /// stopped, the camera on the named point of the hero, and the death recorded with its cause.
    /// </summary>
    public void SetDeath(string cameraPositionName, string deathCause)
    {
        GM.setState("death");
        player?.GetComponent<Player>()?.ActivateKillColliders(false, "death");
        Utils.FSound("player death");
        if (cam is not null)
        {
            cam.ShakeIntensity = 0f;
            cam.screenShakeOn = false;
            var point = player?.Transform.FindChild(cameraPositionName);
            if (point is not null) cam.DeathCameraMove(point.Position);
            else Log.Error($"The hero has no camera point '{cameraPositionName}'");
        }
        if (playerSkeleton is not null) playerSkeleton.TimeScale = 1f;
        AM.Instance?.IncreaseDeathCount(deathCause);
    }

    void SubscribeEmitter()
    {
        if (playerSkeleton is null || emitterSubscribed) return;
        playerSkeleton.AnimationState.Event += EmitterEvent;
        emitterSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (emitterSubscribed && playerSkeleton is not null) playerSkeleton.AnimationState.Event -= EmitterEvent;
        if (bossEmitterSubscribed && playerSkeletonAlternate is not null) playerSkeletonAlternate.AnimationState.Event -= EmitterBossEvent;
    }

    /// <summary>"emitter on" switches on the blood emitters of the group the event's number names.</summary>
    public void EmitterEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "emitter on" || player is null) return;
        var group = player.Transform.Find("BloodEmitters/" + e.Int.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (group is not null) Utils.ActivateChildren(group);
    }

    /// <summary>The same for the alternate skeleton's own emitters.</summary>
    public void EmitterBossEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "emitter on" || playerSkeletonAlternate is null) return;
        var group = playerSkeletonAlternate.Transform.Find("BloodEmitters/" + e.Int.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (group is not null) Utils.ActivateChildren(group);
    }
}

/// <summary>A box that only collects contacts for another object to read; it resolves nothing itself.</summary>
public class ChildDeathCollider : DeathCollider
{
    protected override void Start() { }

    public override void ExecuteDeathCollision() { }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The hit component of a thrown spear. Contacts are collected during the physics steps; once a frame
/// the hero has the spear resolve only the best-ranked one and forget the rest.
/// </summary>
public partial class BulletCollision : Behaviour
{
    /// <summary>The tags a spear reacts to; each counts only when the spear's "FrontCollider" reports it.</summary>
    public static readonly string[] ContactTags =
    [
        "EnemyObstacle", "Obstacle", "Trigger", "ToForeground", "ToBullet", "Boss", "SeaSerpent", "SeaSerpentMouth", "SeaSerpentBad",
        "AncientEye", "AncientEyeRing", "Golem", "VikingKingBad", "VikingKingBrain", "VikingKingHelmet", "Teleport", "MissPoint",
        "TutorialOffTarget", "TutorialTarget", "Ball", "DjHitpoint", "ConveyorHitpoint", "TolvaBossLaser", "TolvaBossSwitch", "TolvaBoss",
        "DjLaserTrigger", "DjSwitch", "GolemHand", "GolemHandBad", "AncientEyeRocket", "Enemy", "EnemyBullet", "Floor", "FloorMoving",
        "Water", "Harpoon", "PowerBall", "Boost", "OffScreen", "EnemyObstacleBalloon", "EnemyObstacleBoat", "TolvaBossPlayer", "BulletTolvaBoss",
    ];

    public CameraScript? screen;
    public BulletMovement? bulletMovement;
    public GameObject? trail;
    public GameObject? frontCollider;
    public SkeletonAnimation? bulletAnimation;
    public GameObject? collisionObjectParent;
    public GameObject? collisionObject;
    public SkeletonAnimation? enemySkeleton;
    public string enemyLayer = "";
    public string kindName = "";
    public int enemyOrder;
    public GameObject? explosionPrefab;
    public bool killed;
    public string baseScore = "";
    public Vector3 missPoint;
    public bool missPointSet;
    public string objectiveInfo = "";
    public bool isExploded;
    public Dictionary<string, string> tagCollisionFunctions = ContactTags.ToDictionary(tag => tag, _ => "FrontCollider", StringComparer.Ordinal);
    public List<FrameCollision> frameCollisions = new();

    protected override void Awake() => bulletMovement = GetComponent<BulletMovement>();

    protected override void Start()
    {
        screen = Camera.Main?.GetComponent<CameraScript>();
        bulletAnimation = GetComponent<SkeletonAnimation>();
        if (bulletMovement is null || !bulletMovement.tolvaRein) trail = Transform.FindChild("Trail")?.GameObject;
        frontCollider = Transform.FindChild("FrontCollider")?.GameObject;
        missPoint = Vector3.Zero;
    }

    /// <summary>
    /// A spear made ahead of play makes now what its first throw and hit would: a few contact records,
    /// its end-of-hit routine, room for its routines, and its collapse's completion handler (which only
    /// answers a collapse).
    /// </summary>
    public void PrepareAhead()
    {
        for (int i = spareCollisions.Count; i < 4; i++) spareCollisions.Push(new FrameCollision(GameObject, GameObject));
        frameCollisions.EnsureCapacity(4);
        PrepareOutcomeEnd();
        Routine.Reserve(this, 4);
        if (!completeBound && GetComponent<SkeletonAnimation>() is { } skeleton)
        {
            skeleton.AnimationState.Complete += Complete;
            completeBound = true;
        }
    }

    /// <summary>Collects a contact reported by one of the spear's colliders (inside the physics step).</summary>
    public void ColliderCollision(GameObject collisionObject, GameObject collider)
    {
        if (!tagCollisionFunctions.TryGetValue(collisionObject.Tag, out var reporter)) return;
        if (reporter != collider.Name) return;
        if (bulletMovement is not null && bulletMovement.tolvaHammer)
        {
            // A hammer's contact is never queued: it explodes in the step that touched.
            Explode(collisionObject.Tag);
            return;
        }
        frameCollisions.Add(spareCollisions.TryPop(out var spare) ? spare.Set(collisionObject, collider) : new FrameCollision(collisionObject, collider));
    }

    /// <summary>Contacts of earlier frames, filled again for the next ones rather than made anew.</summary>
    [NotCopied] readonly Stack<FrameCollision> spareCollisions = new();

    /// <summary>Resolves the frame's best-ranked contact (the earliest of equal ranks) and drops the others.</summary>
    public void ExecuteHitCollision()
    {
        if (frameCollisions.Count == 0) return;
        SortByRank(frameCollisions);
        var first = frameCollisions[0];
        if (first.hitCollider != null && first.hitCollider.GetComponent<Collider2D>() is { Enabled: true })
            ExecuteCollision(first.hitCollider, first.sourceTrigger);
        foreach (var done in frameCollisions) spareCollisions.Push(done);
        frameCollisions.Clear();
    }

    /// <summary>Highest rank first; an insertion sort, so equal ranks keep their order of arrival.</summary>
    public static void SortByRank(List<FrameCollision> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].rank < item.rank)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>What a hammer flies through: drawing-order colliders, inactive tutorial targets, miss and off-screen colliders.</summary>
    public static bool isTolvaHammerCollider(string colliderTag) =>
        colliderTag is not ("ToForeground" or "ToBullet" or "TutorialOffTarget" or "MissPoint" or "OffScreen");

    /// <summary>
    /// The hammer's first qualifying contact: the explosion (small below level 3) stands at the hammer's
    /// head, and the spear leaves its trail and goes 0.1 s later. Later contacts do nothing.
    /// </summary>
    public void Explode(string colliderTag)
    {
        if (!isTolvaHammerCollider(colliderTag) || isExploded) return;
        int level = PM.Instance?.getPowerLevel("TolvaHammer") ?? 1;
        if (explosionPrefab is null) Log.Error($"{GameObject.Path} has no explosion template: the hammer vanishes without a blast");
        else
        {
            var at = Transform.Find("FrontCollider/TolvaHammerExplosionPoint")?.Position ?? Transform.Position;
            var blast = PowerObjectPool.Take(explosionPrefab, at, Quaternion.Identity).GetComponent<Explosion>();
            if (blast is not null) blast.smallParticles = level != 3;
        }
        isExploded = true;
        ReleaseTrail();
        Destroy(GameObject, 0.1f);
    }
}

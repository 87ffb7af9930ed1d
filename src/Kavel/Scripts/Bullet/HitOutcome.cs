using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What one resolved spear contact does: filled by the hit resolution, played out in a fixed order by
/// <see cref="BulletCollision.ResultCollision"/>. A field left at its default does nothing. The six
/// bases are the common shapes of an outcome; a case changes a few fields of one.
/// </summary>
public sealed class HitOutcome
{
    public GameObject? collisionObject;
    /// <summary>Sound to play; null: none.</summary>
    public string? sfx;
    public bool disableRenderer;
    public bool releaseTrail;
    public bool disintegrate;
    public bool disableBulletColliders;
    /// <summary>The kill: the struck enemy's colliders off, the enemy told "IsDead".</summary>
    public bool disableColliders;
    public bool stop;
    /// <summary>New flight state of the spear; null: unchanged.</summary>
    public string? otherState;
    public bool collapse;
    /// <summary>The spear's collider for the particles and the miss point.</summary>
    public GameObject? hitBulletCollider;
    public string? particleType;
    /// <summary>New sorting layer of the spear; null: unchanged.</summary>
    public string? sortingLayer;
    /// <summary>New sorting order of the spear; 0: unchanged.</summary>
    public int sortingOrder;
    /// <summary>1: one multiplier step.</summary>
    public int headshotPointsDifference;
    /// <summary>Base score as text ("0", "100", "150", "300") or "miss"; null: neither.</summary>
    public string? scoreMiss;
    public bool inBone;
    public SkeletonAnimation? enemySkeleton;
    public string? hitAnimation;
    public bool headshotBlood;
    public bool bodyBlood;
    public bool frontBlood;

    public const string Miss = "miss";
    public const string Obstacle = "obstacle";

    public static HitOutcome For(GameObject o) => new() { collisionObject = o };

    /// <summary>The spear lands in something that is no target: it collapses where it struck; a miss.</summary>
    public static HitOutcome Landing(GameObject o, GameObject s) => new()
    {
        collisionObject = o, sfx = "hit ground", releaseTrail = true, disableBulletColliders = true, stop = true, collapse = true,
        hitBulletCollider = s, particleType = Obstacle, scoreMiss = Miss,
    };

    /// <summary>The spear shatters on something hard: a miss.</summary>
    public static HitOutcome Shatter(GameObject o, GameObject s) => new()
    {
        collisionObject = o, sfx = "disintegrate", releaseTrail = true, disintegrate = true, disableBulletColliders = true, stop = true,
        hitBulletCollider = s, particleType = Obstacle, scoreMiss = Miss,
    };

    /// <summary>The spear strikes a target that is no enemy body and vanishes into it.</summary>
    public static HitOutcome Strike(GameObject o) => new()
    {
        collisionObject = o, sfx = "hit body", disableRenderer = true, releaseTrail = true, disableBulletColliders = true, stop = true,
        scoreMiss = "300",
    };

    /// <summary>A kill through the head: a multiplier step and 150 points; the spear vanishes, drawn under the enemy.</summary>
    public static HitOutcome HeadKill(GameObject o, string layer, int order, SkeletonAnimation? e) => new()
    {
        collisionObject = o, sfx = "hit head", disableRenderer = true, releaseTrail = true, disableBulletColliders = true, disableColliders = true,
        stop = true, sortingLayer = layer, sortingOrder = order - 2, headshotPointsDifference = 1, scoreMiss = "150", enemySkeleton = e,
        headshotBlood = true,
    };

    /// <summary>A kill through the body: 100 points; the spear stays, drawn under the enemy.</summary>
    public static HitOutcome BodyKill(GameObject o, string layer, int order, SkeletonAnimation? e) => new()
    {
        collisionObject = o, sfx = "hit body", releaseTrail = true, disableBulletColliders = true, disableColliders = true, stop = true,
        sortingLayer = layer, sortingOrder = order - 2, scoreMiss = "100", enemySkeleton = e, bodyBlood = true,
    };

    /// <summary>A fish caught on the spear, which flies on with it: 100 points.</summary>
    public static HitOutcome Catch(GameObject o, string layer, int order, SkeletonAnimation? e) => new()
    {
        collisionObject = o, sfx = "hit body", disableBulletColliders = true, disableColliders = true, otherState = BulletMovement.InFish,
        sortingLayer = layer, sortingOrder = order - 2, scoreMiss = "100", enemySkeleton = e, bodyBlood = true,
    };

    /// <summary>Drawn with an order relative to a renderer (the struck object's own, a child's, the enemy's).</summary>
    public HitOutcome DrawnBy(string layer, int order)
    {
        sortingLayer = layer;
        sortingOrder = order;
        return this;
    }
}

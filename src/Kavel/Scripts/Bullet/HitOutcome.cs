using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What one resolved spear contact does: filled by the hit resolution, played out in a fixed order by
/// <see cref="BulletCollision.ResultCollision"/>. A field left at its default does nothing. The six
/// bases are the common shapes of an outcome; a case changes a few fields of one. A spear gives its
/// last outcome back when the next replaces it, so outcomes are filled again rather than made anew.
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

    /// <summary>The outcome is waiting for the end of its frame to be played out; it is not given back until then.</summary>
    internal bool playing;

    // Outcomes played out and forgotten, filled again for the next hits.
    static readonly Stack<HitOutcome> spare = new();

    /// <summary>Spare outcomes made when a level loads, as many as its busiest frames play at once.</summary>
    public static void MakeAhead(int count)
    {
        for (int i = spare.Count; i < count; i++) spare.Push(new HitOutcome());
    }

    /// <summary>
    /// An outcome with the fields given and every other at its default: a spare one filled again when
    /// there is one, else a new one.
    /// </summary>
    public static HitOutcome Make(GameObject? collisionObject, string? sfx = null, bool disableRenderer = false, bool releaseTrail = false,
        bool disintegrate = false, bool disableBulletColliders = false, bool disableColliders = false, bool stop = false,
        string? otherState = null, bool collapse = false, GameObject? hitBulletCollider = null, string? particleType = null,
        string? sortingLayer = null, int sortingOrder = 0, int headshotPointsDifference = 0, string? scoreMiss = null, bool inBone = false,
        SkeletonAnimation? enemySkeleton = null, string? hitAnimation = null, bool headshotBlood = false, bool bodyBlood = false,
        bool frontBlood = false)
    {
        var h = spare.TryPop(out var kept) ? kept : new HitOutcome();
        h.collisionObject = collisionObject;
        h.sfx = sfx;
        h.disableRenderer = disableRenderer;
        h.releaseTrail = releaseTrail;
        h.disintegrate = disintegrate;
        h.disableBulletColliders = disableBulletColliders;
        h.disableColliders = disableColliders;
        h.stop = stop;
        h.otherState = otherState;
        h.collapse = collapse;
        h.hitBulletCollider = hitBulletCollider;
        h.particleType = particleType;
        h.sortingLayer = sortingLayer;
        h.sortingOrder = sortingOrder;
        h.headshotPointsDifference = headshotPointsDifference;
        h.scoreMiss = scoreMiss;
        h.inBone = inBone;
        h.enemySkeleton = enemySkeleton;
        h.hitAnimation = hitAnimation;
        h.headshotBlood = headshotBlood;
        h.bodyBlood = bodyBlood;
        h.frontBlood = frontBlood;
        h.playing = false;
        return h;
    }

    /// <summary>Gives back an outcome played out and forgotten, for the next hit; one still waiting for its frame's end is left alone.</summary>
    public static void GiveBack(HitOutcome? h)
    {
        if (h is null || h.playing || spare.Contains(h)) return;
        // What it pointed at is not held on to meanwhile.
        h.collisionObject = h.hitBulletCollider = null;
        h.enemySkeleton = null;
        spare.Push(h);
    }

    public static HitOutcome For(GameObject o) => Make(o);

    /// <summary>The spear lands in something that is no target: it collapses where it struck; a miss.</summary>
    public static HitOutcome Landing(GameObject o, GameObject s) => Make(o, sfx: "hit ground", releaseTrail: true, disableBulletColliders: true,
        stop: true, collapse: true, hitBulletCollider: s, particleType: Obstacle, scoreMiss: Miss);

    /// <summary>The spear shatters on something hard: a miss.</summary>
    public static HitOutcome Shatter(GameObject o, GameObject s) => Make(o, sfx: "disintegrate", releaseTrail: true, disintegrate: true,
        disableBulletColliders: true, stop: true, hitBulletCollider: s, particleType: Obstacle, scoreMiss: Miss);

    /// <summary>The spear strikes a target that is no enemy body and vanishes into it.</summary>
    public static HitOutcome Strike(GameObject o) => Make(o, sfx: "hit body", disableRenderer: true, releaseTrail: true,
        disableBulletColliders: true, stop: true, scoreMiss: "300");

    /// <summary>A kill through the head: a multiplier step and 150 points; the spear vanishes, drawn under the enemy.</summary>
    public static HitOutcome HeadKill(GameObject o, string layer, int order, SkeletonAnimation? e) => Make(o, sfx: "hit head",
        disableRenderer: true, releaseTrail: true, disableBulletColliders: true, disableColliders: true, stop: true, sortingLayer: layer,
        sortingOrder: order - 2, headshotPointsDifference: 1, scoreMiss: "150", enemySkeleton: e, headshotBlood: true);

    /// <summary>A kill through the body: 100 points; the spear stays, drawn under the enemy.</summary>
    public static HitOutcome BodyKill(GameObject o, string layer, int order, SkeletonAnimation? e) => Make(o, sfx: "hit body",
        releaseTrail: true, disableBulletColliders: true, disableColliders: true, stop: true, sortingLayer: layer, sortingOrder: order - 2,
        scoreMiss: "100", enemySkeleton: e, bodyBlood: true);

    /// <summary>A fish caught on the spear, which flies on with it: 100 points.</summary>
    public static HitOutcome Catch(GameObject o, string layer, int order, SkeletonAnimation? e) => Make(o, sfx: "hit body",
        disableBulletColliders: true, disableColliders: true, otherState: BulletMovement.InFish, sortingLayer: layer, sortingOrder: order - 2,
        scoreMiss: "100", enemySkeleton: e, bodyBlood: true);

    /// <summary>Drawn with an order relative to a renderer (the struck object's own, a child's, the enemy's).</summary>
    public HitOutcome DrawnBy(string layer, int order)
    {
        sortingLayer = layer;
        sortingOrder = order;
        return this;
    }
}

using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// The objects the uber and defence powers create. Their contacts are their PowerUpCollision's.

/// <summary>A column of light that rises through the stage from below it, in scaled time, for 3 s; then it goes back to the pool.</summary>
public sealed class TolvaColumn : Behaviour
{
    public TrailRenderer? trail;
    public float speed = 1400f;

    protected override void Start()
    {
        GameObject.Name = "TolvaColumn";
        Utils.FSound("tolva column");
        PowerObject.ToBulletLayer(GameObject, trail);
        Invoke(nameof(Done), 3f);
    }

    public void Done() => PowerObjectPool.Give(GameObject);

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + speed * Time.DeltaTime, p.Z);
    }
}

/// <summary>A falling drop of light: moves along y at its speed and goes 5 s after it first moved.</summary>
public sealed class TolvaRain : Behaviour
{
    public TrailRenderer? trail;
    public float speed = -900f;
    [NotCopied] bool removalScheduled;

    protected override void Start() => PowerObject.ToBulletLayer(GameObject, trail);

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + speed * Time.DeltaTime, p.Z);
        // The earliest removal decides; scheduling it once is the same.
        if (removalScheduled) return;
        removalScheduled = true;
        Destroy(GameObject, 5f);
    }
}

/// <summary>The ray that sweeps sideways from the hero, farther and longer by level; the other ray of a two-sided stage sweeps the other way.</summary>
public sealed class TolvaRay : Behaviour
{
    public int level;
    public int side;
    public float distance1 = 1500f, time1 = 0.9f;
    public float distance2 = 1900f, time2 = 1.0f;
    public float distance3 = 2400f, time3 = 1.1f;
    public TrailRenderer? trail;
    public Vector3 startPosition;
    public Transform? directionTransform;
    public int test;
    public bool otherSide;

    /// <summary>Set at its start: the sweep begins once the frame's updates are done.</summary>
    [NotCopied] bool sweepPending;

    protected override void Start() => sweepPending = true;

    // At the end of the frame's updates, as a routine waiting for the frame's end would (nothing moves
    // in between), and without making one for every use.
    protected override void LateUpdate()
    {
        if (!sweepPending) return;
        sweepPending = false;
        StartTolvaRay();
    }

    /// <summary>The sweep length and time of a level: levels other than 2 and 3 use the first pair.</summary>
    public (float distance, float time) Sweep(int powerLevel) => powerLevel switch
    {
        3 => (distance3, time3),
        2 => (distance2, time2),
        _ => (distance1, time1),
    };

    public void StartTolvaRay()
    {
        // A ray made while the hero dies stays inert; the retry's reload removes it.
        if (GM.state == GM.States.death) return;
        GameObject.Name = "TolvaRay";
        Utils.FSound("tolva ray");
        PowerObject.ToBulletLayer(GameObject, trail);
        startPosition = Transform.Position;
        var (d, t) = Sweep(level);
        if (Utils.Player is { } hero) Transform.Rotation = hero.Transform.Rotation;
        if (otherSide) d = -d;
        Tween.Move(GameObject, startPosition + d * Transform.Right, t).Ease(Ease.OutQuint);
        Invoke(nameof(InactivateObject), t + 0.1f);
    }

    /// <summary>The sweep is over: the ray goes back to the pool, the side it was given with it.</summary>
    public void InactivateObject()
    {
        otherSide = false;
        PowerObjectPool.Give(GameObject);
    }
}

/// <summary>
/// The wall of light at a stage anchor: it rises ("wall start"), sweeps its eye's laser while it
/// stands ("eye move", "wall loop") and sinks after its duration ("wall end"), then goes. The laser
/// is on only between the skeleton's events "start wall" and "end wall".
/// </summary>
public sealed class TolvaWall : Behaviour
{
    public SkeletonAnimation? tolvawallSkeleton;
    public GameObject? rayEnd;
    public EyeRay? ray;
    public float duration;
    public bool tolvaWallActivation;

    [NotCopied] Action<TrackEntry, SkeletonEvent>? onEvent;
    [NotCopied] Action<TrackEntry>? onComplete;
    [NotCopied] Vector3 rayEndRest;

    protected override void Awake()
    {
        if (Transform.FindChild("RayEndCollider") is { } end) rayEndRest = end.LocalPosition;
    }

    protected override void Start()
    {
        Utils.FSound("tolva wall activation");
        Utils.FSoundLoopStart("tolva wall loop");
        tolvawallSkeleton = GetComponent<SkeletonAnimation>();
        rayEnd = Transform.FindChild("RayEndCollider")?.GameObject;
        ray = Transform.FindChild("Ray")?.GameObject.GetComponent<EyeRay>();
        // Once per copy: a copy used again from the pool keeps its handlers.
        if (tolvawallSkeleton is not null && onEvent is null)
        {
            tolvawallSkeleton.AnimationState.Event += onEvent = Rays;
            tolvawallSkeleton.AnimationState.Complete += onComplete = Complete;
        }
        Activate();
        Invoke(nameof(Deactivate), duration);
        if (Utils.CurrentLevelStage() == "5.2_1")
        {
            if (GetComponent<MeshRenderer>() is { } r) r.SortingLayerName = "Cutscene";
            if (ray?.GetComponent<LineRenderer>() is { } line) line.SortingLayerName = "Cutscene";
        }
    }

    protected override void OnDestroy()
    {
        if (tolvawallSkeleton is null || !tolvawallSkeleton) return;
        tolvawallSkeleton.AnimationState.Event -= onEvent;
        tolvawallSkeleton.AnimationState.Complete -= onComplete;
    }

    public void Activate()
    {
        var state = tolvawallSkeleton?.AnimationState;
        if (state is null) return;
        state.SetAnimation(0, "wall start", false);
        state.AddAnimation(0, "eye move", true, 0f);
        state.SetAnimation(1, "wall loop", true);
    }

    /// <summary>The skeleton's events switch the laser: "start wall" on (its end drops into place), "end wall" off.</summary>
    public void Rays(TrackEntry entry, SkeletonEvent e)
    {
        switch (e.Name)
        {
            case "start wall":
                if (ray is not null) ray.GameObject.SetActive(true);
                if (rayEnd is not null) Tween.MoveLocalBy(rayEnd, new Vector3(0f, -800f, 0f), 0.11f).Ease(Ease.InCubic);
                break;
            case "end wall":
                if (ray is not null)
                {
                    ray.GameObject.SetActive(false);
                    if (ray.GetComponent<LineRenderer>() is { } line) line.Enabled = false;
                }
                break;
        }
    }

    public void Deactivate()
    {
        tolvawallSkeleton?.AnimationState.SetAnimation(0, "wall end", false);
        if (rayEnd is not null) Tween.MoveLocalBy(rayEnd, new Vector3(0f, 800f, 0f), 0.11f).Ease(Ease.InCubic);
        tolvawallSkeleton?.AnimationState.ClearTrack(1);
        Utils.FSoundLoopStop("tolva wall loop");
        Utils.FSound("tolva wall end");
    }

    public void Complete(TrackEntry entry)
    {
        string? current = tolvawallSkeleton?.AnimationState.GetCurrent(entry.TrackIndex)?.Name ?? entry.Name;
        if (current == "wall end") Done();
    }

    /// <summary>The wall has sunk: its skeleton, laser end and eye ray as they were made, then back to the pool.</summary>
    public void Done()
    {
        if (tolvawallSkeleton is not null)
        {
            tolvawallSkeleton.AnimationState.ClearTracks();
            tolvawallSkeleton.Skeleton.SetToSetupPose();
        }
        if (rayEnd is not null)
        {
            Tween.CancelAll(rayEnd);
            rayEnd.Transform.LocalPosition = rayEndRest;
        }
        if (ray is not null)
        {
            ray.GameObject.SetActive(false);
            ray.shieldHit = false;
        }
        PowerObjectPool.Give(GameObject);
    }
}

/// <summary>Marks the orb power's template; the shield itself is the hero's.</summary>
public sealed class TolvaOrb : Behaviour;

static class PowerObject
{
    /// <summary>A power object and its trail are drawn on the spears' layer.</summary>
    public static void ToBulletLayer(GameObject go, TrailRenderer? trail)
    {
        if (trail is not null) trail.SortingLayerName = "Bullet";
        if (go.GetComponent<Renderer>() is { } r) r.SortingLayerName = "Bullet";
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The shootable trigger (tag "Trigger"): a small pulsing target that a hazard or a boss puts out. A spear
/// or a power's blast on it ends it and tells its creator, the <see cref="source"/>, "TriggerHit" by name;
/// the creator decides what the hit means. It then plays "hit", releases its particles and goes 3 s later.
/// A creator copies <see cref="TemplatePath"/> at its trigger point and sets <see cref="source"/> at once;
/// the trigger's first frame comes later and already sees it.
/// </summary>
public class TriggerUniversal : Behaviour
{
    /// <summary>The trigger every hazard and boss puts out.</summary>
    public const string TemplatePath = "Props/Trigger";

    /// <summary>The loop the trigger hums while it waits; each trigger stops its own.</summary>
    public const string Loop = "trigger loop";

    /// <summary>The stages whose turret's trigger point is turned about the vertical axis: the trigger drops that turn.</summary>
    static readonly (string source, string stage)[] Exceptions =
        [("LaserTurret_L", "6.1_2"), ("LaserTurret", "6.3_2"), ("LaserTurretCeiling_R", "4.2_3")];

    /// <summary>Told "TriggerHit" in turn when the trigger is struck; set by its creator, empty for one placed by hand.</summary>
    public GameObject? source;

    public SkeletonAnimation? triggerSkeleton;

    /// <summary>Set by the first hit: a second spear or blast in the same frame ends nothing twice.</summary>
    public bool ended;

    /// <summary>Its own hum is running (stopped once, by this trigger).</summary>
    [NotCopied] bool looping;

    protected override void Start()
    {
        if (ended) return;
        Utils.FSound("trigger start");
        Utils.FSoundLoopStart(Loop);
        looping = true;
        triggerSkeleton = GetComponent<SkeletonAnimation>();
        if (triggerSkeleton is not null)
        {
            triggerSkeleton.AnimationState.SetAnimation(0, "start", false);
            triggerSkeleton.AnimationState.AddAnimation(0, "pulse", true, 0f);
        }
        ExecuteExceptions();
    }

    /// <summary>A turret's trigger on the stages listed keeps only its turns about x and z.</summary>
    public void ExecuteExceptions()
    {
        if (source == null) return;
        string stage = Utils.CurrentLevelStage();
        string name = source!.Name;
        foreach (var (s, key) in Exceptions)
        {
            if (s != name || key != stage) continue;
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(Wrap(e.X), 0f, Wrap(e.Z));
            return;
        }
    }

    static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>Received by name when a spear or a power strikes the trigger.</summary>
    public virtual void TriggerHit()
    {
        if (ended) return;
        EndTrigger();
        Destroy(GameObject, 3f);
    }

    /// <summary>The common end: the hum stops, the creator hears of it, "hit" plays and the collider and particles go.</summary>
    public void EndTrigger()
    {
        if (ended) return;
        ended = true;
        StopLoop();
        if (source != null) source!.SendMessage("TriggerHit");
        triggerSkeleton ??= GetComponent<SkeletonAnimation>();
        triggerSkeleton?.AnimationState.SetAnimation(0, "hit", false);
        if (GetComponent<PolygonCollider2D>() is { } collider) collider.Enabled = false;
        var particles = Transform.FindChild("DestroyParticles");
        if (particles is not null)
        {
            particles.SetParent(null, worldPositionStays: true);
            particles.GameObject.SetActive(true);
            particles.GameObject.GetComponent<ParticleSystem>()?.Play();
            Destroy(particles.GameObject, 3f);
        }
    }

    /// <summary>Stops this trigger's hum, once (a creator that removes an unshot trigger calls it too).</summary>
    public void StopLoop()
    {
        if (!looping) return;
        looping = false;
        Utils.FSoundLoopStop(Loop);
    }

    // A trigger that goes unshot (its creator or the scene removes it) takes its hum along.
    protected override void OnDestroy() => StopLoop();
}

/// <summary>
/// The gate trigger at the end of level 3.1: shot, it stays where it is, the snake gate opens 2 s later
/// and closes 6 s after that, and 4 s after the hit the level script hears "EndLevel_3x1".
/// </summary>
public sealed class GateTrigger : TriggerUniversal
{
    public SkeletonAnimation? snakeGate;

    public override void TriggerHit()
    {
        if (ended) return;
        EndTrigger();
        StartRoutine(OpenGate());
    }

    System.Collections.IEnumerator OpenGate()
    {
        yield return WaitForSeconds.Of(2f);
        if (snakeGate is not null)
        {
            snakeGate.AnimationState.SetAnimation(0, "start", false);
            snakeGate.AnimationState.AddAnimation(0, "close", false, 6f);
        }
        yield return WaitForSeconds.Of(2f);
        Utils.Background?.SendMessage("EndLevel_3x1");
    }
}

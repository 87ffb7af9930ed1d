using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The self-firing harpoon gun of stages 3.2_3, 6.2_1 and 6.3_1: no operator. It opens after a delay,
/// puts out a shootable trigger and fires until the hero shoots the trigger; then it closes, and after
/// another delay it opens again with a new trigger. While open it counts as an active obstacle, so the
/// stage is not cleared. On any other stage it stays idle.
/// </summary>
public sealed class HarpoonGunAutomatic : HarpoonGun
{
    public static readonly string[] Stages = ["3.2_3", "6.2_1", "6.3_1"];

    public Transform? instantiateTriggerPoint;
    public GameObject? triggerPrefab;
    public GameObject? trigger;
    public bool harpoonGunInitialized;
    public float delayFirst = 3f, delayNext = 6f;
    public float delayFirstRQ = 2f, delayNextRQ = 4f;

    /// <summary>This opening is counted among GM's active obstacles; cleared when it is given back (once).</summary>
    public bool armed;

    protected override void Start() => StartSetupAutomatic();

    /// <summary>On its own stages: the delays by mode, the barrel bound, and the first opening after <see cref="delayFirst"/>.</summary>
    public void StartSetupAutomatic()
    {
        if (Array.IndexOf(Stages, Utils.CurrentLevelStage()) < 0) return;
        AppendParameters();
        StartSetup();
        isShooting = false;
        harpoonsShot = 0;
        instantiateTriggerPoint = Transform.FindChild("InstantiateTriggerPoint");
        Invoke(nameof(HarpoonRoutine), delayFirst);
        harpoonGunInitialized = true;
        isAutomatic = true;
    }

    public void AppendParameters()
    {
        if (GM.mode != GM.Modes.hardcore) return;
        delayFirst = delayFirstRQ;
        delayNext = delayNextRQ;
    }

    protected override bool MayShoot() => harpoonGunInitialized && isShooting;

    // Only its own firing stops; the operator marks belong to the manned guns. The stage flow zeroes the
    // obstacle count at the next stage, so this opening is no longer counted.
    protected override void StopForStage()
    {
        isShooting = false;
        harpoonsShot = 0;
        armed = false;
    }

    /// <summary>Opens the gun, unless it is open or play has stopped (then it stays closed until the next set-up).</summary>
    public void HarpoonRoutine()
    {
        if (isShooting) return;
        if (GM.state != GM.States.play || StageManager.Instance?.moveStageInvoked == true) return;
        isShooting = true;
        InstantiateTrigger();
        GM.Current?.increaseActiveObstacles();
        armed = true;
        harpoongunSkeleton?.AnimationState.SetAnimation(0, "open", false);
    }

    public void InstantiateTrigger()
    {
        if (triggerPrefab is null) return;
        var at = instantiateTriggerPoint ?? Transform;
        trigger = Instantiate(triggerPrefab, at.Position, at.Rotation);
        if (trigger.GetComponent<TriggerUniversal>() is { } shootable) shootable.source = GameObject;
    }

    /// <summary>The trigger was shot: the gun closes, stops counting as an obstacle (once per opening) and reopens later.</summary>
    public void TriggerHit()
    {
        if (!armed && !isShooting) return;
        isShooting = false;
        harpoonsShot = 0;
        harpoongunSkeleton?.AnimationState.SetAnimation(0, "close", false);
        Invoke(nameof(HarpoonRoutine), delayNext);
        if (armed)
        {
            armed = false;
            GM.Current?.decreaseActiveObstacles();
        }
    }
}

using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A laser turret of worlds 4 to 6, fixed in the scenery of one stage (its <see cref="levelStage"/>).
/// Started, it charges, swings its head to the start angle, switches its ray on and sweeps it slowly to
/// the end angle; the ray kills the hero. With the charge it puts out a shootable trigger: shot, the ray
/// goes out, the head swings back and after <see cref="delayNext"/> the turret starts again, as long as
/// its stage is still played and no stage change is pending. While armed it holds its stage open as an
/// active obstacle. On the DJ train's stages the train drives it: no trigger and no restart.
/// </summary>
public class LaserTurret : Behaviour
{
    /// <summary>The DJ train's stages, on which the train alone drives its turrets.</summary>
    public const string DjStage1 = "5.2_5", DjStage2 = "5.2_6";
    public const string HeadBone = "bone2";

    static readonly string[] TurretNeonSlots = ["Turret_Neon", "Turret_Neon2", "Turret_Neon3", "Turret_Neon4", "Turret_Neon5", "Turret_Neon6", "Turret_Neon7"];
    static readonly string[] TriggerNeonSlots = ["Trigger_Neon", "Trigger_Neon2", "Trigger_Neon3", "Trigger_Neon4", "Trigger_Neon5", "Trigger_Neon6"];

    // Made with the copy, so that subscribing at the first frame makes no delegate.
    [NotCopied] readonly Action<TrackEntry> onComplete;
    [NotCopied] readonly Action<float> onHeadRotation;

    public LaserTurret()
    {
        onComplete = Complete;
        onHeadRotation = LaserHeadRotation;
    }

    /// <summary>The level-stage key on which the turret fires, e.g. "6.1_2".</summary>
    public string levelStage = "";
    public SkeletonAnimation? turretAniamtion;
    public GameObject? ray;
    public GameObject? hit;
    public Vector3 hitStartPosition;
    public GameObject? laserEndParticles;
    public GameObject? laserStartParticles;
    public float laserHeadRotationZ;
    public GameObject? trigger;
    public Transform? instantiateTriggerPoint;
    public GameObject? triggerPrefab;
    /// <summary>Head rotations (degrees): at rest, where the ray switches on, where the sweep ends.</summary>
    public float beginRotation, startRotation, endRotation;
    /// <summary>Seconds of the sweep from <see cref="startRotation"/> to <see cref="endRotation"/>.</summary>
    public float rotationTime = 5f;
    public SkeletonAnimation? laserTurretTriggerPlatform;
    /// <summary>World 5's background manager (bound, not used).</summary>
    public BackgroundManager? background;
    public int beatCountLast;

    /// <summary>Seconds before the first start (used by the callers) and between a trigger hit and the restart.</summary>
    public float delayFirst, delayNext;

    /// <summary>The same two values for hardcore.</summary>
    public float delayFirstRQ, delayNextRQ;

    /// <summary>A start passed its checks and counted the turret as an obstacle; cleared by the hit that ends it, so a second hit in the frame does nothing.</summary>
    public bool armed;
    /// <summary>Charging or firing (the DJ train's side turrets fire without arming).</summary>
    public bool firing;

    [NotCopied] readonly List<string> attachmentsForSlots = new(8);
    [NotCopied] bool started;

    bool OnDjStage(string stage) => stage is DjStage1 or DjStage2;

    protected override void Start()
    {
        AppendParameters();
        turretAniamtion = GetComponent<SkeletonAnimation>();
        if (turretAniamtion is not null)
        {
            turretAniamtion.AnimationState.Complete += onComplete;
            LaserHeadRotation(beginRotation);
        }
        ray = Transform.FindChild("Ray")?.GameObject;
        hit = Transform.FindChild("Hit")?.GameObject;
        if (hit is not null) hitStartPosition = hit.Transform.Position;
        HitLive(false);
        laserEndParticles = hit?.Transform.FindChild("LaserEndParticles")?.GameObject;
        laserStartParticles = Transform.Find("LaserHead/RayStart/LaserStartParticles")?.GameObject;
        instantiateTriggerPoint = Transform.FindChild("InstantiateTriggerPoint");
        started = true;

        string stage = Utils.CurrentLevelStage();
        // Entered or retried at its stage: it starts by itself.
        if (stage == levelStage && !OnDjStage(levelStage)) StartRoutine(StartTurret(delayFirst, false));
        if (Utils.CurrentEpisode() == "5" && !OnDjStage(levelStage))
        {
            laserTurretTriggerPlatform = Transform.FindChild("LaserTurretTriggerPlatform")?.GetComponent<SkeletonAnimation>();
            background = Utils.Background?.GetComponent<BackgroundManager>();
        }
        if (stage == "6.1_2") HandOn();
    }

    protected override void OnDestroy()
    {
        if (started && turretAniamtion is not null) turretAniamtion.AnimationState.Complete -= onComplete;
    }

    /// <summary>In hardcore the hardcore pair of delays.</summary>
    public void AppendParameters()
    {
        if (GM.mode != GM.Modes.hardcore) return;
        delayFirst = delayFirstRQ;
        delayNext = delayNextRQ;
    }

    /// <summary>The start of one firing, after <paramref name="delay"/>; callers run it as a routine on their own component.</summary>
    public IEnumerator StartTurret(float delay, bool withHandOn)
    {
        if (withHandOn) HandOn();
        yield return WaitForSeconds.Of(delay);
        if (this == null || IsDestroyed) yield break;
        if (Utils.StartPointsAtStage?.GetComponent<StageManager>() is { moveStageInvoked: true }) yield break;
        string stage = Utils.CurrentLevelStage();
        // After a death, during a stage change, or once its stage is over, it stays idle.
        if (GM.state != GM.States.play || stage != levelStage) yield break;
        // One firing at a time: a start that finds it firing already adds no second obstacle or trigger.
        if (firing) yield break;
        firing = true;
        if (turretAniamtion is not null)
        {
            turretAniamtion.AnimationState.SetAnimation(0, "before fire", false);
            turretAniamtion.AnimationState.AddAnimation(0, "fire", true, 0f);
        }
        Tween.Value(GameObject, beginRotation, startRotation, 0.5f, onHeadRotation);
        GM.Current?.increaseActiveObstacles();
        armed = true;
        if (!OnDjStage(stage)) InstantiateTrigger();
        else if (GameObject.Name == "LaserTurret_R" && Transform.Root.GameObject.GetComponent<DjTrain>() is { } dj)
            StartRoutine(dj.LaserTriggerEnable());
    }

    /// <summary>Plays the charge and queues the fire; the DJ train's side turrets start this way.</summary>
    public void StartLaserWithAnimations()
    {
        if (turretAniamtion is null) return;
        firing = true;
        turretAniamtion.AnimationState.SetAnimation(0, "before fire", false);
        turretAniamtion.AnimationState.AddAnimation(0, "fire", true, 0f);
    }

    /// <summary>The charge is done: the ray comes on.</summary>
    void Complete(TrackEntry entry)
    {
        var current = turretAniamtion?.AnimationState.GetCurrent(entry.TrackIndex);
        if (current is not null && current.Name == "before fire") StartRoutine(StartLaser());
    }

    /// <summary>Ray on, and half a second later the sweep to the end angle, where the ray stays.</summary>
    public IEnumerator StartLaser()
    {
        ray?.SetActive(true);
        HitLive(true);
        laserEndParticles?.SetActive(true);
        laserStartParticles?.SetActive(true);
        yield return WaitForSeconds.Of(0.5f);
        // Shot in the half second: no sweep of a ray that is off.
        if (!firing) yield break;
        Tween.Value(GameObject, startRotation, endRotation, rotationTime, onHeadRotation);
    }

    /// <summary>Ends a firing: received from the turret's trigger, or called by the DJ train. Once per firing.</summary>
    public void TriggerHit()
    {
        if (!firing) return;
        firing = false;
        turretAniamtion?.AnimationState.SetAnimation(0, "after fire", false);
        Tween.CancelAll(GameObject);
        Tween.Value(GameObject, laserHeadRotationZ, beginRotation, 0.5f, onHeadRotation);
        ray?.SetActive(false);
        HitLive(false);
        laserEndParticles?.SetActive(false);
        laserStartParticles?.SetActive(false);
        if (hit is not null) hit.Transform.Position = hitStartPosition;
        if (armed)
        {
            armed = false;
            GM.Current?.decreaseActiveObstacles();
        }
        if (!OnDjStage(Utils.CurrentLevelStage())) StartRoutine(StartTurret(delayNext, false));
    }

    /// <summary>The burn at the ray's end shows and kills only while the ray is on: at rest it sits at the turret's foot, where the hero runs past.</summary>
    void HitLive(bool on)
    {
        if (hit is null) return;
        if (hit.GetComponent<Collider2D>() is { } burn) burn.Enabled = on;
        if (hit.GetComponent<Renderer>() is { } art) art.Enabled = on;
    }

    public void HandOn() => turretAniamtion?.AnimationState.SetAnimation(1, "hand on", false);

    /// <summary>The update step of every head tween: the head bone turned to <paramref name="rotation"/> degrees.</summary>
    public void LaserHeadRotation(float rotation)
    {
        laserHeadRotationZ = rotation;
        var bone = turretAniamtion?.Skeleton.FindBone(HeadBone);
        if (bone is not null) bone.Rotation = rotation;
    }

    /// <summary>The shootable trigger at the trigger point, told to report to this turret.</summary>
    public void InstantiateTrigger()
    {
        if (triggerPrefab is null || instantiateTriggerPoint is null)
        {
            Log.Error($"Laser turret {GameObject.Path} has no trigger template or no 'InstantiateTriggerPoint'");
            return;
        }
        trigger = Instantiate(triggerPrefab, instantiateTriggerPoint.Position, instantiateTriggerPoint.Rotation);
        if (trigger.GetComponent<TriggerUniversal>() is { } shootable) shootable.source = GameObject;
    }

    protected override void Update()
    {
        // The neon dances to the music in world 5 only.
        if (Utils.CurrentEpisode() != "5" || OnDjStage(levelStage)) return;
        int beat = Utils.beatCount;
        if (beat == beatCountLast) return;
        RandomAttachmentsLaser();
        beatCountLast = beat;
    }

    /// <summary>Every neon slot of the turret, then of its trigger platform, to another of its colours.</summary>
    public void RandomAttachmentsLaser()
    {
        if (turretAniamtion is not null)
            foreach (var slot in TurretNeonSlots) RandomLaserAttachmentNotThisOne(turretAniamtion, slot, false);
        if (laserTurretTriggerPlatform is not null)
            foreach (var slot in TriggerNeonSlots) RandomLaserAttachmentNotThisOne(laserTurretTriggerPlatform, slot, true);
    }

    /// <summary>
    /// The slot to one of its skin's other neons, chosen uniformly. A slot whose neon is not listed, or
    /// that has no other one, keeps what it shows.
    /// </summary>
    public void RandomLaserAttachmentNotThisOne(SkeletonAnimation neonSkeleton, string slotName, bool isTriggerPlatform)
    {
        var skeleton = neonSkeleton.Skeleton;
        var slot = skeleton.FindSlot(slotName);
        if (slot is null) return;
        var names = skeleton.GetAttachmentNames(slotName, isTriggerPlatform ? skeleton.Data.DefaultSkin : null);
        attachmentsForSlots.Clear();
        for (int i = 0; i < names.Count; i++) attachmentsForSlots.Add(names[i]);
        if (slot.AttachmentName is not { } current) return;
        int index = Utils.FindObjectInStringList(current, attachmentsForSlots);
        if (index < 0) return;
        attachmentsForSlots.RemoveAt(index);
        if (attachmentsForSlots.Count == 0) return;
        skeleton.SetAttachment(slotName, attachmentsForSlots[Rng.Index(attachmentsForSlots.Count)]);
    }

    public void BeatChange() => RandomAttachmentsLaser();
}

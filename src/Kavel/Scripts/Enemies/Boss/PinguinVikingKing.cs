using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The world-1 boss in the hall of level 1.2's stage 5. He walks in from the right, then keeps walking
/// towards the hero in random cycles of steps, stands and volleys of power balls. His helmet has to be
/// shot off first; then his brain takes the hits that kill him. Belly hits do no harm and make the next
/// volley bigger; if he reaches the hero, the hero's hit box lets him play his kill. The component sits
/// switched off on the scene object "Boss" until the boss intro switches it on, or switches itself on
/// when the level is entered at the boss stage (a retry or a resume point).
/// </summary>
public sealed class PinguinVikingKing : Behaviour
{
    public const int BossStage = 5;
    public const string BallBone = "bone15";

    /// <summary>The animations that move him; every other one stands.</summary>
    public static readonly string[] WalkingLoops = ["walking l.leg", "walking r.leg"];

    public static readonly string[] StandingAnimations =
    [
        "walking l.leg start", "walking r.leg start", "standing", "showoff", "shooting energy", AnimationState.None, "hit belly",
        "hit helmet", "hit head", "boss death", "kill player 1",
    ];

    /// <summary>The collider holders that follow his death or kill skeleton (the helmet's goes first, while he still wears it).</summary>
    public static readonly string[] DeathColliders =
        ["TorsoCollider", "BrainCollider", "GlassCollider1", "GlassCollider2", "NoseCollider", "FaceCollider", "ForeheadCollider", "ForeheadCollider0"];

    public float speed = 50f;
    public Dictionary<string, float> stateMovement = new();
    public SkeletonAnimation? bossSkeleton, armSkeleton, helmetSkeleton;
    public SkeletonAnimation? chandelierSkeleton1, chandelierSkeleton2, chandelierSkeleton3;
    public CameraScript? screen;
    public bool isDead;
    public bool deadEnd;
    public bool isKilling;
    public int balls = 1;
    public int hitsOverallMax;
    public GameObject? powerballPrefab;
    public List<GameObject> powerballs = new();
    public bool brainHit, helmetHit;
    public Slot? brainSlot, helmetSlot;
    public float t;
    public float alphaTime, alphaMax;
    public int helmetHits = 3, brainHits = 3;
    public int helmetHitsPlus = 4, brainHitsPlus = 4;
    public int helmetHitsRQ = 4, brainHitsRQ = 4;
    public float powerBallSpeedRQ = 300f;
    public int helmetHitsRQPlus = 5, brainHitsRQPlus = 5;
    public float powerBallSpeedRQPlus = 340f;

    // ---- waking ---------------------------------------------------------------------------

    protected override void Awake()
    {
        var gm = GM.Current;
        if (gm is null || gm.stageId != BossStage) return;
        // Entered at the boss stage: no intro will wake him, so he wakes himself where the fight goes on.
        Enabled = true;
        var anchor = Utils.StartPointsAtStage?.Transform.FindChild("Boss" + BossStage);
        if (anchor is not null) Transform.Position = anchor.Position;
        else Log.Error("No anchor 'Boss5' under StartPointsAtStage for the king");
        gm.bossRevenge = true;
    }

    // The fight starts on his first enabled frame.
    protected override void Start()
    {
        var hud = HUD.Instance;
        if (hud is not null && hud.BossStageReached != BossStage)
            (hud.BossStageReached, hud.LevelScoreAtBossStage) = (BossStage, GM.Current?.levelScore ?? 0);
        BindSkeletons();
        SetRenderers(true);
        balls = 1;
        if (bossSkeleton is not null)
        {
            bossSkeleton.AnimationState.Event += StepEvent;
            bossSkeleton.AnimationState.Complete += Complete;
            // The separate helmet skeleton stands in for the body's own helmet, also on the death and kill bodies.
            bossSkeleton.Skeleton.SetAttachment("helmet", null);
        }
        foreach (var name in new[] { "BodyDeathAnimation", "BodyKillAnimation" })
            Transform.FindChild(name)?.GameObject.GetComponent<SkeletonAnimation>()?.Skeleton.SetAttachment("helmet", null);
        stateMovement = new Dictionary<string, float>();
        foreach (var name in WalkingLoops) stateMovement[name] = speed;
        foreach (var name in StandingAnimations) stateMovement[name] = 0f;
        brainSlot = Transform.Find("BrainCollider/Brain")?.GameObject.GetComponent<SkeletonAnimation>()?.Skeleton.FindSlot("brain color");
        helmetSlot = helmetSkeleton?.Skeleton.FindSlot("overlay");

        if (GM.Current?.bossRevenge == true) Music()?.LevelStartBossTransition();
        else
        {
            GM.Current?.startShowoff();
            SetLayers("Cutscene");
            StartRoutine(DisableShowoff(10f));
            for (int i = 0; i < 3; i++)
                Queue("walking l.leg start", "walking l.leg", "walking r.leg start", "walking r.leg");
        }
        Queue("showoff", "walking r.leg start", "walking r.leg", "shooting energy");
        InvokeRepeating(nameof(SlotOverlayHelmetLate), 8f, 3f);

        alphaTime = 0.28f;
        alphaMax = 0.65f;
        AppendParameters();
        hitsOverallMax = helmetHits + brainHits;
    }

    void BindSkeletons()
    {
        bossSkeleton = GetComponent<SkeletonAnimation>();
        armSkeleton = Transform.FindChild("ArmAnimation")?.GameObject.GetComponent<SkeletonAnimation>();
        helmetSkeleton = Transform.Find("HelmetCollider/Helmet")?.GameObject.GetComponent<SkeletonAnimation>();
        chandelierSkeleton1 = GameObject.Find("Chandelier1")?.GetComponent<SkeletonAnimation>();
        chandelierSkeleton2 = GameObject.Find("Chandelier2")?.GetComponent<SkeletonAnimation>();
        chandelierSkeleton3 = GameObject.Find("Chandelier3")?.GetComponent<SkeletonAnimation>();
        screen = Camera.Main?.GetComponent<CameraScript>();
        powerballPrefab ??= Resources.Load<GameObject>(PowerBallTemplate.Path);
    }

    static MusicManager? Music() => MusicManager.Instance;

    /// <summary>The walk-in draws over the darkened scene; he steps back among the boss stage's objects 5 s after the show-off ends.</summary>
    IEnumerator DisableShowoff(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        GM.Current?.stopShowoff();
        yield return WaitForSeconds.Of(5f);
        SetLayers("Boss");
    }

    void SetRenderers(bool on)
    {
        if (bossSkeleton is not null) bossSkeleton.Renderer.Enabled = on;
        if (armSkeleton is not null) armSkeleton.Renderer.Enabled = on;
    }

    void SetLayers(string layer)
    {
        if (bossSkeleton is not null) bossSkeleton.Renderer.SortingLayerName = layer;
        if (helmetSkeleton is not null) helmetSkeleton.Renderer.SortingLayerName = layer;
        if (armSkeleton is not null) armSkeleton.Renderer.SortingLayerName = layer;
    }

    /// <summary>Body and arm queue the same animations, one after another.</summary>
    void Queue(params string[] animations)
    {
        foreach (var name in animations)
        {
            bossSkeleton?.AnimationState.AddAnimation(0, name, false, 0f);
            armSkeleton?.AnimationState.AddAnimation(0, name, false, 0f);
        }
    }

    /// <summary>Body and arm play one animation now, dropping what was queued.</summary>
    void Play(string animation)
    {
        bossSkeleton?.AnimationState.SetAnimation(0, animation, false);
        armSkeleton?.AnimationState.SetAnimation(0, animation, false);
    }

    /// <summary>Copies the hit counts of the slot's difficulty into the working values; hardcore Plus also throws faster.</summary>
    public void AppendParameters()
    {
        bool plus = PM.Instance?.isPlus() ?? false;
        bool hardcore = GM.mode == GM.Modes.hardcore;
        if (!hardcore && plus) (helmetHits, brainHits) = (helmetHitsPlus, brainHitsPlus);
        else if (hardcore && !plus) (helmetHits, brainHits) = (helmetHitsRQ, brainHitsRQ);
        else if (hardcore && plus)
        {
            (helmetHits, brainHits) = (helmetHitsRQPlus, brainHitsRQPlus);
            powerBallSpeedRQ = powerBallSpeedRQPlus;
        }
    }

    // ---- each frame -----------------------------------------------------------------------

    protected override void Update()
    {
        Flash();
        string current = CurrentAnimation();
        if (GM.state != GM.States.death && stateMovement.TryGetValue(current, out float step))
            Transform.Position -= new Vector3(Time.DeltaTime * step, 0f, 0f);

        if (current == AnimationState.None && !isDead && GM.state != GM.States.death) QueueCycle();

        if (isDead && !deadEnd) DeadEnd();

        if (GM.state == GM.States.death && !isKilling)
        {
            // The hero's death freezes him, unless he is the one playing the kill.
            speed = 0f;
            if (bossSkeleton is not null) bossSkeleton.TimeScale = 0f;
            if (armSkeleton is not null) armSkeleton.TimeScale = 0f;
        }
    }

    string CurrentAnimation() => bossSkeleton?.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None;

    /// <summary>The helmet's and the brain's white overlays pulse once per flag; one timer serves both.</summary>
    void Flash()
    {
        if (!helmetHit && !brainHit) return;
        t += Time.DeltaTime;
        float alpha = MathF.Max(0f, MathF.Sin(t / alphaTime * MathF.PI)) * alphaMax;
        if (helmetHit && helmetSlot is not null) helmetSlot.A = alpha;
        if (brainHit && brainSlot is not null) brainSlot.A = alpha;
        if (t <= alphaTime) return;
        if (helmetHit && helmetSlot is not null) helmetSlot.A = 0f;
        if (brainHit && brainSlot is not null) brainSlot.A = 0f;
        helmetHit = brainHit = false;
        t = 0f;
    }

    /// <summary>A new walking cycle: two steps, each followed by a pause that is a volley one time in four.</summary>
    void QueueCycle()
    {
        bool rightFirst = Rng.RangeExclusive(0, 2) == 0;
        string first = rightFirst ? "r.leg" : "l.leg", second = rightFirst ? "l.leg" : "r.leg";
        Queue("walking " + first + " start", "walking " + first, Pause(), "walking " + second + " start", "walking " + second, Pause());
    }

    static string Pause() => Rng.RangeExclusive(0, 4) == 0 ? "shooting energy" : "standing";

    void DeadEnd()
    {
        deadEnd = true;
        screen?.DoShake(15f, 0.08f);
        foreach (var chandelier in Chandeliers())
        {
            chandelier.AnimationState.SetAnimation(0, "moving", false);
            for (int i = 0; i < 3; i++) chandelier.AnimationState.AddAnimation(0, "moving", false, 0f);
        }
        GM.Current?.startShowoff();
        Utils.Kavel?.GetComponent<Kavel>()?.DestroyTrajectory();
        var hud = HUD.Instance;
        if (hud is not null) StartRoutine(hud.EndCoroutine(7f));
    }

    IEnumerable<SkeletonAnimation> Chandeliers()
    {
        if (chandelierSkeleton1 is not null) yield return chandelierSkeleton1;
        if (chandelierSkeleton2 is not null) yield return chandelierSkeleton2;
        if (chandelierSkeleton3 is not null) yield return chandelierSkeleton3;
    }

    // ---- skeleton events ------------------------------------------------------------------

    void StepEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (GM.state == GM.States.death) return;
        switch (e.Name)
        {
            case "step":
                screen?.DoShake(4f, 0.3f);
                foreach (var chandelier in Chandeliers())
                {
                    chandelier.AnimationState.SetAnimation(0, "moving", false);
                    chandelier.AnimationState.AddAnimation(0, "still", true, 0f);
                }
                Utils.FSound("pinguin viking footstep");
                break;
            case "power ball":
                InstantiatePowerBalls();
                break;
            case "hit belly start":
                balls = 2;
                break;
            case "showoff talk":
                Utils.FVO("1 boss showoff talking");
                break;
            case "showoff hahaha":
                Utils.FVO("1 boss showoff hahaha");
                break;
            case "boss death ground hit":
                Utils.FSound("boss death ground hit");
                break;
        }
    }

    // A belly hit's animation leaves the next volley doubled; any other completion resets it.
    void Complete(TrackEntry entry) => balls = entry.Name == "hit belly" ? 2 : 1;

    void DeathHitGroundEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "boss death ground hit") return;
        Utils.FSound("boss death ground hit");
        var camera = Camera.Main;
        if (screen is not null && camera is not null) screen.DoBossShake(15f, 0.1f, camera.Transform.Position);
    }

    // ---- the volley -----------------------------------------------------------------------

    /// <summary>One ball, two after a belly hit, one more of each in hardcore; 0.3 s apart, the first 0.3 s after the event.</summary>
    public void InstantiatePowerBalls()
    {
        if (GM.mode == GM.Modes.hardcore) balls += 1;
        for (int i = 1; i <= balls; i++) Invoke(nameof(InstantiatePowerBall), i * 0.3f);
        balls = 1;
    }

    public void InstantiatePowerBall()
    {
        if (isDead || powerballPrefab is null) return;
        var p = Transform.Position;
        var s = Transform.LocalScale;
        var bone = bossSkeleton?.Skeleton.FindBone(BallBone);
        var at = bone is null ? p : new Vector3(bone.WorldX * s.X + p.X, bone.WorldY * s.Y + p.Y, 0f);
        var ball = Instantiate(powerballPrefab, at, Quaternion.Identity);
        var component = ball.GetComponent<PowerBall>();
        if (component is not null)
        {
            component.Enabled = true;
            component.SetWorldParticles();
            if (GM.mode == GM.Modes.hardcore) component.speed = powerBallSpeedRQ;
        }
        powerballs.Add(ball);
    }

    public void DestroyPowerballs()
    {
        foreach (var ball in powerballs)
            if (ball != null) ball.GetComponent<PowerBall>()?.ReleaseParticles(true);
    }

    // ---- hits -----------------------------------------------------------------------------

    /// <summary>Received by name when a spear strikes the king's belly: no damage, and the next volley doubles.</summary>
    public void HitBadCollider()
    {
        Utils.FVO("1 boss belly");
        Play("hit belly");
        Queue("shooting energy");
    }

    /// <summary>Received by name when a spear strikes the helmet; the last helmet hit knocks it off.</summary>
    public void HitGoodColliderHelmet()
    {
        helmetHits -= 1;
        HitReaction();
        var helmet = Transform.Find("HelmetCollider/Helmet")?.GameObject;
        if (helmet is not null) Pulse(helmet, 1.5f);
        helmetHit = true;
        if (helmetHits <= 0) HelmetFall();
        HUD.Instance?.LifeBarDecrease(1f / hitsOverallMax);
    }

    /// <summary>Received by name when a spear strikes the brain; the last brain hit kills him.</summary>
    public void HitGoodColliderBrain()
    {
        brainHits -= 1;
        HitReaction();
        var brain = Transform.Find("BrainCollider/Brain")?.GameObject;
        if (brain is not null) Pulse(brain, 1.3f);
        brainHit = true;
        HUD.Instance?.LifeBarDecrease(1f / hitsOverallMax);
        if (brainHits <= 0) Die();
    }

    void HitReaction()
    {
        Utils.FVO("1 boss hitpoint");
        Play(Rng.RangeExclusive(0, 2) == 0 ? "hit head" : "hit helmet");
    }

    static void Pulse(GameObject part, float factor)
    {
        var own = part.Transform.LocalScale;
        Tween.Scale(part, own * new Vector3(factor, factor, 1f), 0.14f);
        Tween.Scale(part, own, 0.14f).Delay(0.14f);
    }

    void HelmetFall()
    {
        CancelInvoke(nameof(SlotOverlayHelmetLate));
        var holder = Transform.FindChild("HelmetCollider")?.GameObject;
        if (holder is null) return;
        var follower = holder.GetComponent<BoneFollower>();
        if (follower is not null) follower.Enabled = false;
        holder.Transform.SetParent(null, worldPositionStays: true);

        Span<Vector3> path =
        [
            Point("HelmetPoint0", holder), Point("HelmetPoint1", holder), Point("HelmetPoint2", holder), Point("HelmetPoint3", holder),
        ];
        Tween.MoveBezier(holder, path, 1f).Ease(Ease.InCubic);
        Tween.RotateLocalZ(holder, -1200f, 1f).Ease(Ease.InCubic);

        Utils.DisableAllColliders(holder);
        EnableCollider("BrainCollider");
        EnableCollider("ForeheadCollider");

        var helmet = holder.Transform.FindChild("Helmet")?.GameObject.GetComponent<Renderer>();
        if (helmet is not null) helmet.SortingOrder = 50;
        foreach (var mesh in holder.GetComponentsInChildren<MeshRenderer>())
            if (!ReferenceEquals(mesh, helmet)) mesh.SortingOrder = 55;
        foreach (var trail in holder.GetComponentsInChildren<TrailRenderer>()) trail.SortingOrder = 54;
    }

    Vector3 Point(string name, GameObject fallback) => (Transform.FindChild(name) ?? fallback.Transform).Position;

    void EnableCollider(string name)
    {
        var collider = Transform.FindChild(name)?.GameObject.GetComponent<PolygonCollider2D>();
        if (collider is not null) collider.Enabled = true;
    }

    void Die()
    {
        Utils.DisableAllColliders(GameObject);
        DestroyPowerballs();
        SetRenderers(false);
        var body = Transform.FindChild("BodyDeathAnimation")?.GameObject;
        var arm = Transform.FindChild("ArmDeathAnimation")?.GameObject;
        body?.SetActive(true);
        arm?.SetActive(true);
        Transform.Find("BrainCollider/Blood")?.GameObject.SetActive(true);
        if (body is not null)
        {
            if (Transform.FindChild("HelmetCollider") is not null) TransformColliders("HelmetCollider", body);
            foreach (var name in DeathColliders) TransformColliders(name, body);
            var death = body.GetComponent<SkeletonAnimation>();
            if (death is not null)
            {
                death.AnimationState.Event += DeathHitGroundEvent;
                death.AnimationState.SetAnimation(0, "boss death", false);
            }
        }
        arm?.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "boss death", false);
        Transform.Find("RightHand/Blood")?.GameObject.SetActive(true);
        Transform.Find("LeftHand/Blood")?.GameObject.SetActive(true);
        isDead = true;
    }

    /// <summary>The helmet flashes every 3 s until it falls, to show where to aim.</summary>
    public void SlotOverlayHelmetLate() => helmetHit = true;

    /// <summary>Moves the king's child of that name under <paramref name="newParent"/>, following its skeleton.</summary>
    public void TransformColliders(string colliderObjectName, GameObject newParent)
    {
        var child = Transform.FindChild(colliderObjectName);
        if (child is null)
        {
            Log.Error($"The king has no child '{colliderObjectName}' to move onto {newParent.Name}");
            return;
        }
        child.SetParent(newParent.Transform, worldPositionStays: true);
        var follower = child.GameObject.GetComponent<BoneFollower>();
        if (follower is null) return;
        follower.SkeletonAnimation = newParent.GetComponent<SkeletonAnimation>();
        follower.Reset();
    }
}

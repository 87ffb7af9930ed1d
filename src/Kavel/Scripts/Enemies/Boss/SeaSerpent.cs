using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>One hittable part of the serpent: the follower with its collider and the slots of its picture.</summary>
public sealed class BodyBone(GameObject boneFollower, Slot? bodySlot, Slot? jointSlot)
{
    public Slot? bodySlot = bodySlot;
    public Slot? jointSlot = jointSlot;
    public GameObject boneFollower = boneFollower;
}

/// <summary>
/// The world-2 boss of stage 2.2_5: a long sea serpent that leaps out of the water beside the hero, in low
/// jumps that drop minions and in jaw attacks that kill the hero unless a spear strikes its open mouth.
/// Every hit on it breaks off the tail-most segment still attached; the tenth puts it into its dying loop,
/// and a last hit on the mouth ends the level. Switched on by the world-2 boss intro, or by itself on a
/// retry at its stage.
/// </summary>
public sealed class SeaSerpent : Behaviour
{
    public const int BossStage = 5;
    public const string Mouth = "MouthHitpoint";

    public SkeletonAnimation? serpentSkeleton;
    public Dictionary<int, BodyBone> bodyBones = new();
    public Dictionary<string, Vector3> animationPositions = new();
    public Dictionary<string, Vector3> animationRotations = new();
    public int hits;
    public int hitBoneFollower;
    public GameObject? minionPrefab;
    public bool isDead;
    public CameraScript? screen;
    public int attackCount;
    public int nextAttackDivisor = 2;
    public int maxHits = 9;
    public float afterAttackDelay = 1.2f, afterAttackDelayPlus = 1f, afterAttackDelayRQ = 0.8f, afterAttackDelayRQPlus = 0.6f;

    /// <summary>Segments claimed by hits in flight: each hit breaks its own, so two at once never break the same one.</summary>
    public int reservedHits;

    /// <summary>Set by the final mouth hit: the fight is won once.</summary>
    public bool won;

    /// <summary>The mouth is open to a hit in this attack (a jaw attack or the dying loop); a second spear in it changes nothing more.</summary>
    public bool mouthOpen;

    /// <summary>Counts the jaw attacks, so one that ends unanswered knows no mouth hit came meanwhile.</summary>
    [NotCopied] int jawSerial;

    /// <summary>The minions it has dropped and that still stand (the scripted player looks at them).</summary>
    [NotCopied] public readonly List<GameObject> minions = new();

    [NotCopied] Action<TrackEntry, SkeletonEvent>? onEvent;
    [NotCopied] Renderer? body;
    [NotCopied] Collider2D? mouthCollider;

    static readonly string[] Markers = ["LowJumpLeft", "LowJumpRight", "HighJump"];
    static readonly string[] MarkerKeys = ["low left", "low right", "high jump"];

    /// <summary>Minions made with the scene, switched off until a jump drops them: a drop in the fight copies nothing.</summary>
    public const int MinionStock = 8;

    [NotCopied] readonly Queue<GameObject> stock = new();

    protected override void Awake()
    {
        if (minionPrefab is not null)
            for (int i = 0; i < MinionStock; i++)
            {
                var minion = Instantiate(minionPrefab, Transform.Position, Quaternion.Identity);
                minion.SetActive(false);
                stock.Enqueue(minion);
            }
        var gm = GM.Current;
        if (gm is null || gm.stageId != BossStage) return;
        // A retry (or a resumed level) at the boss stage: no intro will wake it.
        Enabled = true;
        gm.bossRevenge = true;
    }

    protected override void Start()
    {
        var hud = HUD.Instance;
        if (hud is not null) hud.BossStageReached = BossStage;
        AppendParameters();
        attackCount = 0;
        nextAttackDivisor = Rng.RangeInclusive(2, 3);
        maxHits = 9;
        serpentSkeleton = GetComponent<SkeletonAnimation>();
        body = serpentSkeleton?.Renderer;
        // Its leaps carry it far from its place: the box the view tests covers them all, not only the resting pose.
        (body as MeshRenderer)?.SetLocalBounds(new Vector2(-1000f, -1000f), new Vector2(1900f, 1500f));
        screen = Camera.Main?.GetComponent<CameraScript>();
        for (int i = 0; i < Markers.Length; i++)
        {
            var marker = Transform.FindChild(Markers[i]);
            if (marker is null)
            {
                Log.Error($"The sea serpent has no marker '{Markers[i]}'");
                continue;
            }
            animationPositions[MarkerKeys[i]] = marker.Position;
            if (i < 2) animationRotations[MarkerKeys[i]] = marker.EulerAngles;
        }
        mouthCollider = Transform.FindChild(Mouth)?.GameObject.GetComponent<Collider2D>();
        if (serpentSkeleton is not null)
        {
            onEvent = MouthEvent;
            serpentSkeleton.AnimationState.Event += onEvent;
        }
        BuildParts();

        if (GM.Current?.bossRevenge == true)
        {
            StartRoutine(NextAttack(null));
            MusicManager.Instance?.LevelStartBossTransition();
        }
        else
        {
            ShowoffJump();
            GM.Current?.startShowoff();
            Invoke(nameof(DisableShowoff), 5f);
        }
    }

    protected override void OnDestroy()
    {
        if (serpentSkeleton is not null && onEvent is not null) serpentSkeleton.AnimationState.Event -= onEvent;
    }

    public void AppendParameters()
    {
        bool plus = PM.Instance?.isPlus() == true;
        if (GM.mode == GM.Modes.normal && plus) afterAttackDelay = afterAttackDelayPlus;
        else if (GM.mode == GM.Modes.hardcore) afterAttackDelay = plus ? afterAttackDelayRQPlus : afterAttackDelayRQ;
    }

    /// <summary>The 13 parts, tail first (the order they break off in); 10 to 12 never break off.</summary>
    void BuildParts()
    {
        bodyBones.Clear();
        var skeleton = serpentSkeleton?.Skeleton;
        Slot? SlotOf(string? name) => name is null ? null : skeleton?.FindSlot(name);
        void Part(int index, string follower, string? bodySlot, string? jointSlot)
        {
            var go = Transform.FindChild(follower)?.GameObject;
            if (go is null)
            {
                Log.Error($"The sea serpent has no part '{follower}'");
                return;
            }
            bodyBones[index] = new BodyBone(go, SlotOf(bodySlot), SlotOf(jointSlot));
        }
        Part(0, "Tail", "tail", null);
        for (int i = 1; i <= 10; i++) Part(i, "Body_" + i, "body" + (11 - i), "joint" + (12 - i));
        Part(11, "HeadTop", null, null);
        Part(12, "HeadBottom", null, null);
    }

    /// <summary>"collider on" and "collider off" open and close the mouth to the spear; nothing while the hero is dead.</summary>
    void MouthEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (GM.state == GM.States.death || mouthCollider is null) return;
        if (e.Name == "collider on") mouthCollider.Enabled = true;
        else if (e.Name == "collider off") mouthCollider.Enabled = false;
    }

    // ---- the show-off -----------------------------------------------------------------------

    void ShowoffJump()
    {
        if (body is not null)
        {
            body.SortingLayerName = "Cutscene";
            body.Enabled = true;
        }
        if (serpentSkeleton is null) return;
        serpentSkeleton.TimeScale = 0.5f;
        if (animationPositions.TryGetValue("high jump", out var at)) Transform.Position = at;
        Transform.EulerAngles = Vector3.Zero;
        serpentSkeleton.AnimationState.SetAnimation(0, "high jump", false);
    }

    public void DisableShowoff()
    {
        GM.Current?.stopShowoff();
        if (body is not null) body.SortingLayerName = "Boss";
        var camera = Camera.Main;
        if (camera is not null) screen?.DoBossShake(10f, 0.08f, camera.Transform.Position);
        StartRoutine(NextAttack(null));
    }

    // ---- the attacks ------------------------------------------------------------------------

    /// <summary>After the last attack's animation and the pause, a low jump, or every so many attacks a jaw attack.</summary>
    public IEnumerator NextAttack(string? thisAttack)
    {
        float wait = (string.IsNullOrEmpty(thisAttack) || serpentSkeleton is null ? 0f : serpentSkeleton.AnimationState.GetDuration(thisAttack!)) + afterAttackDelay;
        attackCount++;
        yield return WaitForSeconds.Of(wait);
        Utils.FVO("2 boss jump");
        if (isDead || GM.state == GM.States.death) yield break;
        bool left = Rng.RangeExclusive(0, 2) == 0;
        if (attackCount % nextAttackDivisor != 0 && hits < maxHits) StartRoutine(LowJump(left));
        else StartRoutine(JawAttack(left));
    }

    public IEnumerator LowJump(bool left)
    {
        StartRoutine(NextAttack("low jump"));
        SetColliders(true);
        if (serpentSkeleton is not null) serpentSkeleton.TimeScale = 1f;
        if (animationPositions.TryGetValue(left ? "low left" : "low right", out var at)) Transform.Position = at;
        Transform.EulerAngles = left ? Vector3.Zero : new Vector3(0f, -180f, 0f);
        yield return WaitForEndOfFrame.Instance;
        if (body is not null) body.Enabled = true;
        serpentSkeleton?.AnimationState.SetAnimation(0, "low jump", false);

        bool hardcore = GM.mode == GM.Modes.hardcore;
        float first = left ? Rng.Range(0.52f, 0.6f) : hardcore ? Rng.Range(1.1f, 1.15f) : Rng.Range(1.15f, 1.2f);
        yield return WaitForSeconds.Of(first);
        DropMinion();
        if (!hardcore) yield break;
        yield return WaitForSeconds.Of(left ? Rng.Range(0.05f, 0.07f) : Rng.Range(0.05f, 0.06f));
        DropMinion();
    }

    void DropMinion()
    {
        var point = Transform.Find("ChickenBoneFollower/InstantiatePoint");
        if (minionPrefab is null || point is null || isDead) return;
        for (int i = minions.Count - 1; i >= 0; i--)
            if (minions[i] == null || minions[i].GetComponent<Enemy>()?.isDead == true) minions.RemoveAt(i);
        GameObject? minion = null;
        while (minion == null && stock.Count > 0) minion = stock.Dequeue();
        if (minion == null) minion = Instantiate(minionPrefab, point.Position, Quaternion.Identity);
        else
        {
            minion.Transform.SetPositionAndRotation(point.Position, Quaternion.Identity);
            minion.SetActive(true);
        }
        minions.Add(minion);
    }

    public IEnumerator JawAttack(bool left)
    {
        if (body is not null) body.Enabled = true;
        attackCount = 0;
        nextAttackDivisor = Rng.RangeInclusive(2, 3);
        SetColliders(true);
        SetHeadTag("SeaSerpentBad");
        if (serpentSkeleton is not null) serpentSkeleton.TimeScale = 1f;
        var at = animationPositions.GetValueOrDefault("low left") + new Vector3(0f, 25f, 0f);
        if (!left && Camera.Main is { } camera) at.X = 2f * camera.Transform.Position.X - at.X;
        Transform.Position = at;
        Transform.EulerAngles = animationRotations.GetValueOrDefault(left ? "low left" : "low right");
        string attack = GM.mode == GM.Modes.hardcore ? "attack rq" : "attack";
        serpentSkeleton?.AnimationState.SetAnimation(0, attack, false);
        mouthOpen = true;
        int serial = ++jawSerial;
        yield return WaitForSeconds.Of(serpentSkeleton?.AnimationState.GetDuration(attack) ?? 0f);
        // Nobody struck the mouth and the hero still stands: the fight goes on rather than waiting for ever.
        if (serial == jawSerial && mouthOpen && !isDead && GM.state != GM.States.death)
        {
            mouthOpen = false;
            SetHeadTag("SeaSerpent");
            StartRoutine(NextAttack(null));
        }
    }

    // ---- hits -------------------------------------------------------------------------------

    /// <summary>
    /// The serpent's reaction to a spear on <paramref name="hitBone"/> (its mouth or a body segment). The spear
    /// starts it on its own component; the work itself runs on the serpent, so a spear that goes meanwhile
    /// does not leave a claimed segment unbroken.
    /// </summary>
    public IEnumerator SerpentHit(GameObject hitBone)
    {
        if (this) StartRoutine(Hit(hitBone));
        yield break;
    }

    IEnumerator Hit(GameObject hitBone)
    {
        Utils.FVO("2 boss hitpoint");
        if (hitBone.Name == Mouth) MouthHit();
        if (reservedHits > maxHits) yield break;
        int target = reservedHits++;
        int j = hitBone.Name == Mouth ? 11 : IndexOf(hitBone);
        hitBoneFollower = j;
        while (j > target)
        {
            if (bodyBones.TryGetValue(j, out var part)) Flash(part, 0.1f, false);
            yield return WaitForSeconds.Of(0.03f);
            j--;
        }
        yield return WaitForSeconds.Of(0.03f);
        if (bodyBones.TryGetValue(target, out var broken)) BreakOff(broken);
        yield return WaitForSeconds.Of(0.03f);
        HUD.Instance?.LifeBarDecrease(1f / (maxHits + 1));
        if (target == maxHits) StartRoutine(SerpentDeath());
        hits++;
    }

    int IndexOf(GameObject follower)
    {
        foreach (var (index, part) in bodyBones)
            if (part.boneFollower == follower) return index;
        return 11;
    }

    /// <summary>The tail-most attached segment falls away, turning, and leaves the skeleton.</summary>
    void BreakOff(BodyBone part)
    {
        var go = part.boneFollower;
        if (go == null) return;
        foreach (var child in go.Transform.Children)
        {
            child.GameObject.SetActive(true);
            if (child.GameObject.GetComponent<Renderer>() is { } r) r.SortingLayerName = "Cutscene";
        }
        if (go.GetComponent<BoneFollower>() is { } follower) follower.Enabled = false;
        go.Transform.SetParent(null, worldPositionStays: true);
        var e = go.Transform.EulerAngles;
        Tween.Rotate(go, new Vector3(e.X, e.Y, e.Z - Rng.RangeInclusive(40, 59)), 0.7f).Ease(Ease.OutBack);
        Tween.MoveY(go, go.Transform.Position.Y - 1300f, 1.3f).Ease(Ease.InExpo);
        if (go.GetComponent<Collider2D>() is { } collider) collider.Enabled = false;
        var skeleton = serpentSkeleton?.Skeleton;
        if (skeleton is not null)
        {
            if (part.jointSlot is not null) skeleton.SetAttachment(part.jointSlot.Name, null);
            if (part.bodySlot is not null)
            {
                skeleton.SetAttachment(part.bodySlot.Name, null);
                if (part.bodySlot.Name == "body3") ClearSlots(skeleton, "wing_far2", "wing_close2");
                else if (part.bodySlot.Name == "body5") ClearSlots(skeleton, "wing_far", "wing_close");
            }
        }
        Flash(part, 0.4f, true);
        Destroy(go, 2f);
    }

    static void ClearSlots(Skeleton skeleton, string a, string b)
    {
        skeleton.SetAttachment(a, null);
        skeleton.SetAttachment(b, null);
    }

    void Flash(BodyBone part, float time, bool last)
    {
        var t = part.boneFollower == null ? null : part.boneFollower.Transform;
        if (t is null) return;
        OverlayElement(t.FindChild("DetachedBodyOverlay"), t.FindChild("DetachedBody"), time, last);
        OverlayElement(t.FindChild("DetachedJointOverlay"), t.FindChild("DetachedJoint"), time, last);
    }

    /// <summary>A white flash over the part and a scale pulse; the element shows for the flash and stays for the last one.</summary>
    void OverlayElement(Transform? overlay, Transform? element, float time, bool last)
    {
        if (overlay is null || element is null) return;
        var o = overlay.GameObject;
        o.SetActive(true);
        if (o.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.TweenColor(new Color(1f, 1f, 1f, 0.8f), time);
            Tween.Alpha(sprite, 0f, time).Delay(time);
        }
        Pulse(o, time);
        element.GameObject.SetActive(true);
        Pulse(element.GameObject, time);
        if (!last) StartRoutine(Hide(element.GameObject, 2f * time));
    }

    static void Pulse(GameObject go, float time)
    {
        Tween.Scale(go, new Vector3(1.5f, 1.5f, 1f), time);
        Tween.Scale(go, Vector3.One, time).Delay(time);
    }

    static IEnumerator Hide(GameObject go, float after)
    {
        yield return WaitForSeconds.Of(after);
        if (go != null) go.SetActive(false);
    }

    /// <summary>A spear in the open mouth: the serpent escapes, or in its dying loop the fight is won (once).</summary>
    public void MouthHit()
    {
        if (!mouthOpen) return;
        mouthOpen = false;
        SetColliders(false);
        if (mouthCollider is not null) mouthCollider.Enabled = false;
        if (isDead)
        {
            if (won) return;
            won = true;
            serpentSkeleton?.AnimationState.SetAnimation(0, "after death", false);
            var camera = Camera.Main;
            if (camera is not null) screen?.DoBossShake(10f, 1f, camera.Transform.Position);
            GM.setState("moveStage");
            Utils.Kavel?.GetComponent<Kavel>()?.DestroyTrajectory();
            if (HUD.Instance is { } hud) RunRoutine(hud.EndCoroutine(2f));
            return;
        }
        SetHeadTag("SeaSerpent");
        serpentSkeleton?.AnimationState.SetAnimation(0, "escape", false);
        StartRoutine(NextAttack("escape"));
    }

    /// <summary>The tenth segment's hit: the hero can no longer die, and 2 s later the serpent rises into its dying loop.</summary>
    public IEnumerator SerpentDeath()
    {
        if (isDead) yield break;
        isDead = true;
        Utils.Player?.GetComponent<Player>()?.ActivateKillColliders(false);
        var camera = Camera.Main;
        if (camera is not null) screen?.DoBossShake(15f, 0.08f, camera.Transform.Position);
        yield return WaitForSeconds.Of(2f);
        SetColliders(true);
        SetHeadTag("SeaSerpentBad");
        if (animationPositions.TryGetValue("low left", out var at)) Transform.Position = at;
        Transform.EulerAngles = Vector3.Zero;
        if (serpentSkeleton is not null)
        {
            serpentSkeleton.TimeScale = 1f;
            serpentSkeleton.AnimationState.SetAnimation(0, "death", false);
            serpentSkeleton.AnimationState.AddAnimation(0, "death loop", true, 0f);
        }
        mouthOpen = true;
    }

    void SetColliders(bool on)
    {
        foreach (var part in bodyBones.Values)
            if (part.boneFollower != null && part.boneFollower.GetComponent<Collider2D>() is { } c) c.Enabled = on;
    }

    void SetHeadTag(string tag)
    {
        if (bodyBones.TryGetValue(11, out var top) && top.boneFollower != null) top.boneFollower.Tag = tag;
        if (bodyBones.TryGetValue(12, out var bottom) && bottom.boneFollower != null) bottom.boneFollower.Tag = tag;
    }
}

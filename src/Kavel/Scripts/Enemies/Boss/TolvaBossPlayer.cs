using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The final boss's last form on stage 7: a god figure behind a shield that throws its own spears at the
/// hero in sets of three. All three of a set shot out of the air drop the shield until the set's time is
/// up; one spear in the figure ("KillCollider") wins the fight. Then the hero runs up to it, and the kill
/// stops three times for a press before the end-of-level screen. Reads its pauses from the controller on
/// the root (<see cref="tolvaBoss"/>).
/// </summary>
public sealed class TolvaBossPlayer : Behaviour
{
    /// <summary>Aim (before normalising), release speed and the held spear's angle after each throw of a set.</summary>
    public static readonly (Vector2 aim, float velocity, float angleAfter)[] Throws =
    [
        (new Vector2(-0.8f, 1f), 109.2f, 20f),
        (new Vector2(-1f, 0.7f), 110f, 10f),
        (new Vector2(-1f, 0.4f), 129f, 10f),
    ];

    public const float SetStartAngle = 40f;

    /// <summary>The view's size during the fight, in base camera sizes.</summary>
    public const float WideView = 1.35f;

    [NotCopied] public TolvaBoss? tolvaBoss;
    [NotCopied] public SkeletonAnimation? tolvabossPlayerSkeleton, playerSkeleton, shieldSkeleton, kavelSkeleton;
    public float gravity = 10f;
    [NotCopied] public GameObject? kavel, shield, player;
    public GameObject? bulletPrefab;
    [NotCopied] public int hitBullets;
    [NotCopied] public int hitsEnd;
    [NotCopied] public bool killphase;
    [NotCopied] public bool isDead;
    [NotCopied] public List<GameObject> bullets = new();

    [NotCopied] bool ready;

    GameObject? KillCollider => Transform.FindChild("KillCollider")?.GameObject;

    protected override void Start() => Resolve();

    /// <summary>The references and listeners; the controller's start at stage 7 may need them before this object's first frame.</summary>
    void Resolve()
    {
        if (ready) return;
        ready = true;
        tolvaBoss = Transform.Root.GameObject.GetComponent<TolvaBoss>();
        tolvabossPlayerSkeleton = GetComponent<SkeletonAnimation>();
        kavel = Transform.Find("KavelFollower/Kavel")?.GameObject;
        shield = Transform.FindChild("Shield")?.GameObject;
        shieldSkeleton = shield?.GetComponent<SkeletonAnimation>();
        kavelSkeleton = kavel?.GetComponent<SkeletonAnimation>();
        gravity = 10f;
        player = Utils.Player;
        playerSkeleton = player?.GetComponent<Player>()?.playerSkeleton ?? player?.GetComponent<SkeletonAnimation>();
        if (playerSkeleton != null) playerSkeleton.AnimationState.Event += KillEvent;
        if (tolvabossPlayerSkeleton != null)
        {
            tolvabossPlayerSkeleton.AnimationState.Complete += Complete;
            tolvabossPlayerSkeleton.AnimationState.Event += BloodEvent;
            tolvabossPlayerSkeleton.AnimationState.Event += TeleportParticlesEvent;
        }
    }

    protected override void OnDestroy()
    {
        if (playerSkeleton != null) playerSkeleton.AnimationState.Event -= KillEvent;
    }

    protected override void Update()
    {
        if (killphase) CheckKillAction();
    }

    // ---- the entrance and the sets ----------------------------------------------------------------

    public IEnumerator ShowOff()
    {
        Resolve();
        MusicManager.Instance?.BattleTransition();
        var bodyShowoff = Transform.FindChild("TolvaBossBodyShowoff")?.GetComponent<SkeletonAnimation>();
        if (bodyShowoff != null)
        {
            string god = PM.Instance?.getTolvaGodGender() ?? "";
            if (god.Length > 0) bodyShowoff.Skeleton.SetSkin(god);
            bodyShowoff.Renderer.Enabled = true;
            bodyShowoff.AnimationState.SetAnimation(0, "tolvaboss showoff death", false);
        }
        float length = 0f;
        if (tolvabossPlayerSkeleton != null)
        {
            tolvabossPlayerSkeleton.Renderer.Enabled = true;
            tolvabossPlayerSkeleton.AnimationState.SetAnimation(0, "endgame tolvagod showoff", false);
            length = tolvabossPlayerSkeleton.AnimationState.GetDuration("endgame tolvagod showoff");
        }
        yield return WaitForSeconds.Of(length);
        ActivateShield(true);
    }

    /// <summary>The shield comes up and a new set of throws starts 1 s later.</summary>
    public void ActivateShield(bool first)
    {
        Resolve();
        // The throws' arcs are long: the view widens to show the hero and the figure together.
        if (first && CameraScript.camS is { } cam)
        {
            cam.ChangeCameraSize(WideView, 1f, 0f);
            StartRoutine(WidenedEdges(cam));
        }
        if (tolvabossPlayerSkeleton != null && !tolvabossPlayerSkeleton.Renderer.Enabled)
        {
            tolvabossPlayerSkeleton.Renderer.Enabled = true;
            tolvabossPlayerSkeleton.AnimationState.AddAnimation(0, "new kavel high", false, 0f);
        }
        if (kavelSkeleton != null)
        {
            kavelSkeleton.Renderer.Enabled = true;
            kavelSkeleton.AnimationState.SetAnimation(0, "expand", false);
        }
        if (shieldSkeleton != null)
        {
            shieldSkeleton.AnimationState.SetAnimation(0, "god shield on", false);
            shieldSkeleton.AnimationState.AddAnimation(0, "god shield loop", true, 0f);
        }
        if (shield?.GetComponent<Collider2D>() is { } wall) wall.Enabled = true;
        KillCollider?.SetActive(false);
        Utils.FSound("tolva orb activation");
        if (!first) tolvabossPlayerSkeleton?.AnimationState.SetAnimation(0, "after notolva", false);
        StartRoutine(ThrowingRoutine(1f));
    }

    /// <summary>Once the view is wide, the off-screen edges move out with it, so a spear reaches the figure.</summary>
    static IEnumerator WidenedEdges(CameraScript cam)
    {
        yield return WaitForSeconds.Of(1.05f);
        if (cam != null) cam.OffColliderDistance();
    }

    public IEnumerator ThrowingRoutine(float startDelay)
    {
        hitBullets = 0;
        SetKavel(SetStartAngle);
        yield return WaitForSeconds.Of(startDelay);
        float between = tolvaBoss?.timeBetweenKavels ?? 1.5f;
        for (int i = 0; i < Throws.Length; i++)
        {
            var (aim, velocity, angleAfter) = Throws[i];
            if (GM.state == GM.States.play)
            {
                ThrowAnimation();
                ReleaseKavel(aim, velocity);
            }
            if (i == Throws.Length - 1) break;
            SetKavel(angleAfter);
            yield return WaitForSeconds.Of(between);
        }
        yield return WaitForSeconds.Of(tolvaBoss?.timeShieldActivation ?? 4f);
        if (!isDead) ActivateShield(false);
    }

    /// <summary>The held spear's local angle about the view axis.</summary>
    public void SetKavel(float kavelAngle)
    {
        if (kavel == null) return;
        var e = kavel.Transform.LocalEulerAngles;
        kavel.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, kavelAngle);
    }

    public void ThrowAnimation()
    {
        if (tolvabossPlayerSkeleton == null) return;
        tolvabossPlayerSkeleton.TimeScale = 4f;
        tolvabossPlayerSkeleton.AnimationState.SetAnimation(0, "throwing high", false);
        tolvabossPlayerSkeleton.AnimationState.AddAnimation(0, "new kavel high", false, 0f);
    }

    /// <summary>The arc of one throw, as the hero's own throw solves it (the figure throws to the left).</summary>
    public static (Vector2 aim, float angleInHand, float angleCos, float angleTan, float motionB) Arc(Vector2 aimDirection, float velocity, float gravity)
    {
        var aim = aimDirection.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(aimDirection);
        float angleInHand = MathF.Atan2(aim.X, aim.Y) * 180f / MathF.PI + 90f;
        float theta = (180f - angleInHand) * MathF.PI / 180f;
        float cos = MathF.Cos(theta);
        float tan = MathF.Tan(theta);
        float b = -gravity / (2f * velocity * velocity * cos * cos);
        return (aim, angleInHand, cos, tan, b);
    }

    public void ReleaseKavel(Vector2 aimDirection, float velocity) => StartRoutine(CreateBullet(aimDirection, velocity));

    IEnumerator CreateBullet(Vector2 aimDirection, float velocity)
    {
        var (aim, angleInHand, cos, tan, b) = Arc(aimDirection, velocity, gravity);
        var start = kavel != null ? kavel.Transform.Position : Transform.Position;
        yield return WaitForSeconds.Of(0.1f);
        if (GM.state is not (GM.States.play or GM.States.conditionalPlay)) yield break;
        if (kavelSkeleton != null) kavelSkeleton.Renderer.Enabled = false;
        if (bulletPrefab == null)
        {
            Log.Error($"{GameObject.Path} has no spear template to throw");
            yield break;
        }
        var go = Instantiate(bulletPrefab!, Transform.Position, Euler.ToQuaternion(0f, -180f, angleInHand));
        if (go.GetComponent<BulletMovement>() is { } flight)
        {
            flight.t = 0.3f;
            flight.aimDirection = aim;
            flight.velocity = velocity;
            flight.angleTan = tan;
            flight.angleCos = cos;
            flight.motion_b = b;
            flight.StartPointX = start.X;
            flight.StartPointY = start.Y;
            flight.isClone = false;
            flight.gravity = 10f;
            flight.state = BulletMovement.Flight;
            flight.leftSide = true;
            flight.tolvaBossBullet = true;
            flight.source = GameObject;
            flight.PlaceAt(flight.t);
        }
        Utils.FSound("release kavel");
        bullets.Add(go);
    }

    // ---- hits -----------------------------------------------------------------------------------

    /// <summary>One of the figure's spears was shot down; the third of a set drops the shield.</summary>
    public void BulletHit()
    {
        hitBullets++;
        if (hitBullets != Throws.Length) return;
        if (tolvabossPlayerSkeleton != null) tolvabossPlayerSkeleton.TimeScale = 1f;
        DeactivateShield();
        tolvabossPlayerSkeleton?.AnimationState.SetAnimation(0, "before notolva", false);
        tolvabossPlayerSkeleton?.AnimationState.AddAnimation(0, "loop notolva", true, 0f);
    }

    public void DeactivateShield()
    {
        if (kavelSkeleton != null) kavelSkeleton.Renderer.Enabled = false;
        shieldSkeleton?.AnimationState.SetAnimation(0, "god shield off", false);
        if (shield?.GetComponent<Collider2D>() is { } wall) wall.Enabled = false;
        // Not after the final hit: the figure is beaten and takes no more spears.
        if (!isDead) KillCollider?.SetActive(true);
    }

    /// <summary>A thrown spear struck the hero: the others still in the air go.</summary>
    public void PlayerHit() => DestroyBullets();

    public void DestroyBullets()
    {
        foreach (var bullet in bullets)
            if (bullet != null && bullet.GetComponent<BulletMovement>() is { state: BulletMovement.Flight }) Destroy(bullet);
    }

    /// <summary>The final hit. Two spears in one frame must not start the kill twice.</summary>
    public void TolvaBossPlayerHit()
    {
        if (isDead) return;
        isDead = true;
        KillCollider?.SetActive(false);
        tolvabossPlayerSkeleton?.AnimationState.SetAnimation(0, "endgame tolvagod final hit", false);
        tolvabossPlayerSkeleton?.AnimationState.AddAnimation(0, "endgame tolvagod before final kill loop", true, 0f);
        Utils.FSound("tolva column");
        Utils.FVO("6 boss kavel hit");
        StartRoutine(KillTolvaBossRoutine(0.5f));
    }

    public IEnumerator KillTolvaBossRoutine(float delay)
    {
        GM.setState("moveStage");
        yield return WaitForSeconds.Of(delay);
        Utils.FVOStart("endgame");
        if (playerSkeleton != null && player != null)
        {
            playerSkeleton.TimeScale = 1f;
            var state = playerSkeleton.AnimationState;
            state.SetAnimation(0, "before running", false);
            state.AddAnimation(0, "running", true, 0f);
            state.AddAnimation(0, "after running idle", false, 2.6f);
            if (Transform.FindChild("PlayerKillPosition") is { } spot) Tween.Move(player, spot.Position, 4f);
        }
        // The level script moves camera and planes to the final view.
        GM.Current?.getMainObject("Background")?.SendMessage("ChangeStage7");
        yield return WaitForSeconds.Of(7f);
        playerSkeleton?.AnimationState.SetAnimation(0, "endgame player final kill", false);
        tolvabossPlayerSkeleton?.AnimationState.SetAnimation(0, "endgame tolvagod final kill", false);
    }

    // ---- the finishing sequence -------------------------------------------------------------------

    public void KillEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name is not ("kill 1" or "kill 2" or "kill 3") || !isDead) return;
        killphase = true;
        if (playerSkeleton != null) playerSkeleton.TimeScale = 0f;
        if (tolvabossPlayerSkeleton != null) tolvabossPlayerSkeleton.TimeScale = 0f;
        HUD.Instance?.ShowTolvabossKill();
    }

    public void CheckKillAction()
    {
        var pad = InputDevices.ActiveDevice;
        if (!(Input.GetButtonUp("Stretch") || pad.Action1.WasReleased || pad.RightTrigger.WasReleased || pad.RightBumper.WasReleased)) return;
        hitsEnd++;
        if (hitsEnd == 1) Utils.FVOStop("endgame");
        killphase = false;
        HUD.Instance?.HideTolvabossKill();
        if (playerSkeleton != null) playerSkeleton.TimeScale = 1f;
        if (tolvabossPlayerSkeleton != null) tolvabossPlayerSkeleton.TimeScale = 1f;
        Utils.FSound("tolva column");
        Utils.FVO("6 boss nein");
        if (CameraScript.camS is { } cam)
        {
            cam.DoBossShake(15f, 1f, cam.Transform.Position);
            cam.ChangeCameraSize(0.55f, 0.3f, 0f);
            cam.ChangeCameraSize(0.6f, 0.3f, 0.3f);
        }
        if (hitsEnd == 3) StartRoutine(EndDeathScene());
    }

    public IEnumerator EndDeathScene()
    {
        yield return WaitForSeconds.Of(2f);
        playerSkeleton?.AnimationState.SetAnimation(0, "cutscene end", false);
        if (HUD.Instance is { } hud) StartRoutine(hud.EndCoroutine(1f));
    }

    // ---- skeleton callbacks -------------------------------------------------------------------

    public void Complete(TrackEntry entry)
    {
        if (entry.Name is "new kavel" or "new kavel high" && kavelSkeleton != null) kavelSkeleton.Renderer.Enabled = true;
    }

    public void BloodEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name == "emitter on" && Transform.Find("BloodEmitters/" + e.Int) is { } group) Utils.ActivateChildren(group);
    }

    public void TeleportParticlesEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "teleport particles on") return;
        Transform.FindChild("TeleportParticles")?.GetComponent<ParticleSystem>()?.Play();
        if (CameraScript.camS is { } cam) cam.DoBossShake(15f, 1f, cam.Transform.Position);
    }
}

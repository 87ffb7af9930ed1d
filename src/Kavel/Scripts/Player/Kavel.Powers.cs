using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the powers fired from the spear. The keys, pad buttons and touch gestures that fire the
// three slots, and each power's effect from the hero's side: the split and the hammer of the last
// thrown spear, the gun, the ray, columns and rain, the orb shield, the points factor, the wall and the
// slow motion. The power manager decides whether a slot may fire and counts its cooldown.
public sealed partial class Kavel
{
    /// <summary>Hit-box owners of the powers that make the hero untouchable.</summary>
    public const string OrbReason = "orb", RainReason = "rain";

    static readonly Key[] PowerKeys = [Key.A, Key.S, Key.D];

    /// <summary>The slow motion quickened the two skeletons (undone once at its end).</summary>
    [NotCopied] bool skeletonsQuickened;
    /// <summary>The defence tap was armed on the last frame of input; it tests this frame's fresh touches.</summary>
    [NotCopied] bool defenceTapArmed;
    [NotCopied] Collider2D? shieldCollider, laserShieldCollider;

    static PM? Powers => PM.Instance;

    static MusicManager? Music => AudioManager.Instance?.GetComponent<MusicManager>();

    // ---- keys, buttons and gestures ---------------------------------------------------------

    /// <summary>The power keys and buttons: a press fires its slot when ready; slots 0, 1, 2 in turn.</summary>
    public void UsePowers()
    {
        var pad = InputDevices.ActiveDevice;
        for (int slot = 0; slot < 3; slot++)
        {
            var button = slot switch { 0 => pad.Action3, 1 => pad.Action4, _ => pad.Action2 };
            if (!Input.GetKeyDown(PowerKeys[slot]) && !button.WasPressed) continue;
            if (Powers is { } pm && pm.isPowerupEnabled(slot)) FireSlot(slot);
            else NoPowerup(slot, shake: true);
        }
    }

    void FireSlot(int slot)
    {
        switch (slot)
        {
            case 0: UsePowerAttack(); break;
            case 1: UsePowerUber(); break;
            default: UsePowerDefence(); break;
        }
    }

    /// <summary>"no powerup", with the shake of the slot's HUD icon when asked.</summary>
    static void NoPowerup(int slot, bool shake)
    {
        Utils.FSound("no powerup");
        if (!shake) return;
        var icon = Powers?.GetPowerup(slot)?.associatedHudObject
            ?? HUD.Instance?.Transform.Find("PlayerBar/SmallBar/Powerup " + slot)?.GameObject;
        if (icon != null) Utils.ObjectShake(icon, 5f, 0.2f);
    }

    /// <summary>Fires a slot from a touch gesture; either way the gesture holds the defence tap off for 0.05 s.</summary>
    public void UseTouchPower(int slotNumber)
    {
        if (Powers is { } pm && pm.isPowerupEnabled(slotNumber)) FireSlot(slotNumber);
        else NoPowerup(slotNumber, shake: true);
        attackPowerActivated = true;
        CancelInvoke(nameof(DisableAttackPowerActivation));
        Invoke(nameof(DisableAttackPowerActivation), 0.05f);
    }

    public void DisableAttackPowerActivation() => attackPowerActivated = false;

    /// <summary>Two fingers on a fresh press, without a preview shown, fire the attack power and end the gesture.</summary>
    public void TouchAttackPower()
    {
        // While the gun fires the fingers go on aiming it; the slot is busy, so nothing else fires.
        if (tolvaGun)
        {
            touchPowerTwoFingers = false;
            return;
        }
        if (Pad || Input.TouchCount != 2 || !touchStarted || trajectoryPhase) return;
        UseTouchPower(0);
        if (tolvaGun) return;
        touchPowerTwoFingers = true;
        ReleaseFingers(false);
    }

    /// <summary>
    /// The defence tap, one frame after it was armed: a fresh touch on the hero's defence collider fires
    /// the defence power; a lone finger also ends its gesture. A touch power of the last 0.05 s blocks it.
    /// </summary>
    public void TouchDefencePower()
    {
        if (attackPowerActivated || Pad || Camera.Main is not { } cam || defenceCollider is null) return;
        foreach (var t in Input.Touches)
        {
            if (t.Phase != TouchPhase.Began) continue;
            var world = cam.ScreenToWorldPoint(new Vector3(t.Position, 0f));
            if (Physics2D.OverlapPoint(new Vector2(world.X, world.Y), touchMask) != defenceCollider) continue;
            UseTouchPower(2);
            if (Input.TouchCount == 1)
            {
                touchPowerDefence = true;
                ReleaseFingers(false);
            }
            return;
        }
    }

    /// <summary>The swipe of the first finger fires the uber power: sideways for the ray, up for the columns, down for the rain.</summary>
    public void CheckSwipePower(Vector2 touchDelta)
    {
        if (uberPower == PM.UberPowers.None || trajectoryPhase) return;
        if (!SwipeFrame(touchDelta, ref swipeDelta, 250f, out bool fires))
        {
            touchPowerSwipe = false;
            swipeDelta = 0f;
            return;
        }
        touchPowerSwipe = true;
        if (!fires) return;
        UseTouchPower(1);
        ReleaseFingers(false);
    }

    /// <summary>The same swipe by a second finger, with a longer reach; it fires without ending the gesture.</summary>
    public void CheckSwipePowerSecondFinger(Vector2 touchDelta)
    {
        if (Input.TouchCount <= 1 || uberPower == PM.UberPowers.None || touchDelta == Vector2.Zero) return;
        if (!SwipeFrame(touchDelta, ref swipeDeltaSecondFinger, 300f, out bool fires))
        {
            swipeDeltaSecondFinger = 0f;
            return;
        }
        if (!fires) return;
        UseTouchPower(1);
        swipeDeltaSecondFinger = 0f;
    }

    /// <summary>
    /// One frame of a swipe: false when the finger is not fast enough (above 600 pixels per second of
    /// game time) in the equipped power's direction; otherwise the sum grows and fires past its reach.
    /// </summary>
    bool SwipeFrame(Vector2 delta, ref float sum, float reach, out bool fires)
    {
        fires = false;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return false;
        switch (uberPower)
        {
            case PM.UberPowers.TolvaRay:
                if (MathF.Abs(delta.X) / dt <= 600f) return false;
                sum += MathF.Abs(delta.X);
                fires = MathF.Abs(sum) > reach;
                return true;
            case PM.UberPowers.TolvaColumn:
                if (delta.Y / dt <= 600f) return false;
                sum += delta.Y;
                fires = sum > reach;
                return true;
            case PM.UberPowers.TolvaRein:
                if (delta.Y / dt >= -600f) return false;
                sum += delta.Y;
                fires = sum < -reach;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The power step of a frame of input: keys, the two-finger attack, then the defence tap armed a frame
    /// before, which comes last so that two fingers landing together (one on the hero) fire the attack only.
    /// </summary>
    void PowerInput()
    {
        UsePowers();
        TouchAttackPower();
        if (defenceTapArmed) TouchDefencePower();
        defenceTapArmed = Powers is { } pm && pm.IsSlotEquipped(2);
    }

    // ---- attack -----------------------------------------------------------------------------

    /// <summary>The attack power acts on the last thrown spear (split, hammer) or fires the gun.</summary>
    public void UsePowerAttack()
    {
        var pm = Powers;
        if (pm is null) return;
        string power = pm.getEquippedPower("attack");
        int level = pm.getPowerLevel(power);
        var spear = lastBullet != null ? lastBullet : null;
        switch (power)
        {
            case "Multiplikation" when spear is not null:
                if (spear.state != BulletMovement.Flight)
                {
                    NoPowerup(0, shake: false);
                    return;
                }
                // A split spear still in flight cannot split again.
                if (spear.isClone) return;
                spear.Multiplikation(level);
                pm.usePowerup(0);
                return;
            case "TolvaHammer" when spear is not null && !spear.isClone:
                if (spear.state != BulletMovement.Flight)
                {
                    NoPowerup(0, shake: false);
                    return;
                }
                spear.TolvaHammer(level);
                pm.usePowerup(0);
                return;
            case "TolvaGun":
                TolvaGunStart(level);
                pm.usePowerup(0);
                return;
        }
        NoPowerup(0, shake: true);
    }

    /// <summary>
    /// How many more spears than a stage's throws the equipped attack power takes in a stage: its shots
    /// or copies lie where they land until the stage ends, and a stage sees about two uses.
    /// </summary>
    public int SpearsForEquippedPower()
    {
        const int usesPerStage = 2;
        var pm = Powers;
        if (pm is null) return 0;
        string power = pm.getEquippedPower("attack");
        int level = Math.Max(1, pm.getPowerLevel(power));
        return power switch
        {
            "TolvaGun" => usesPerStage * GunShotsPerUse(GunDuration(level), tolvaGunBulletDelay),
            "Multiplikation" => usesPerStage * BulletMovement.SplitCopies(level),
            _ => 0,
        };
    }

    /// <summary>The shots of one use of the gun: one at once, then one every delay until the end.</summary>
    public static int GunShotsPerUse(float duration, float delay) => delay > 0f ? (int)MathF.Floor(duration / delay + 1e-3f) + 1 : 1;

    /// <summary>The gun's duration at a level: the catalogue's, 1 s when it has none.</summary>
    float GunDuration(int level)
    {
        float duration = Powers?.CatalogueDuration("TolvaGun", level) ?? 0f;
        return duration > 0f ? duration : 1f;
    }

    /// <summary>The gun: the spear shoots copies on the aim's arc at full speed for the power's duration.</summary>
    public void TolvaGunStart(int level)
    {
        Utils.FSound("tolva gun activation");
        SetTolvaGunParameters();
        SetTrajectory();
        trajectoryPhase = true;
        float duration = GunDuration(level);
        CancelInvoke(nameof(TolvaGunEnd));
        Invoke(nameof(TolvaGunEnd), duration);
        tolvaGun = true;
        tolvakavelSkeleton?.AnimationState.SetAnimation(0, "bullet gun start", false);
        CancelInvoke(nameof(CreateTolvaGunBullet));
        InvokeRepeating(nameof(CreateTolvaGunBullet), 0f, tolvaGunBulletDelay);
    }

    /// <summary>The arc of an untouched spear (no stretch yet): full speed along the aim, from the tip.</summary>
    public void SetTolvaGunParameters()
    {
        if (angle != 0f) return;
        velocity = maxVelocity;
        angle = ThrowAngle(angleInHand, leftSideLooking);
        angleCos = MathF.Cos(angle);
        angleTan = MathF.Tan(angle);
        motion_b = MotionB(gravity, velocity, angleCos);
        trajectoryDistance = velocity * angleCos * 0.4f;
        SetTrajectoryStartPoint();
    }

    /// <summary>One gun shot: a copy of the thrown spear on the current arc; it neither splits nor moves the multiplier.</summary>
    public void CreateTolvaGunBullet()
    {
        if (bulletPrefab is null) return;
        var go = SpearPool.Take(bulletPrefab, Transform.Position, Euler.ToQuaternion(0f, 0f, angleInHand));
        var shot = go.GetComponent<BulletMovement>();
        if (shot is null) return;
        shot.aimDirection = aimDirection;
        shot.velocity = maxVelocity;
        shot.angleTan = angleTan;
        shot.angleCos = angleCos;
        shot.motion_b = motion_b;
        shot.StartPointX = StartPointX;
        shot.StartPointY = StartPointY;
        shot.isClone = true;
        shot.gravity = gravity;
        shot.state = BulletMovement.Flight;
        shot.tolvaGun = true;
        shot.leftSide = leftSideLooking;
        hero?.bullets.Add(go);
    }

    public void TolvaGunEnd()
    {
        tolvaGun = false;
        tolvakavelSkeleton?.AnimationState.SetAnimation(0, "bullet gun end", false);
        CancelInvoke(nameof(CreateTolvaGunBullet));
        CancelInvoke(nameof(TolvaGunEnd));
        if (!IsPressed()) ReleaseFingers(true);
    }

    // ---- uber -------------------------------------------------------------------------------

    public void UsePowerUber()
    {
        var pm = Powers;
        if (pm is null) return;
        pm.usePowerup(1);
        string power = pm.getEquippedPower("uber");
        int level = pm.getPowerLevel(power);
        switch (power)
        {
            case "TolvaRay": TolvaRay(level); break;
            case "TolvaColumn": RunRoutine(TolvaColumn(level)); break;
            case "TolvaRein": TolvaRein(); break;
            default: Log.Error("No Such Power"); break;
        }
    }

    /// <summary>The ray sweeps sideways from 75 above the hero; a two-sided stage gets a second one sweeping the other way.</summary>
    public void TolvaRay(int powerLevel)
    {
        if (tolvarayPrefab is null || player is null) return;
        var at = new Vector3(player.Transform.Position.X, player.Transform.Position.Y + 75f, tolvarayPrefab.Transform.Position.Z);
        var ray = PowerObjectPool.Take(tolvarayPrefab, at, tolvarayPrefab.Transform.Rotation).GetComponent<TolvaRay>();
        if (ray is null) return;
        ray.level = powerLevel;
        if (GM.Current is not { } gm || !gm.isTwosidedStage()) return;
        var other = PowerObjectPool.Take(tolvarayPrefab, at, tolvarayPrefab.Transform.Rotation).GetComponent<TolvaRay>();
        if (other is not null) other.level = powerLevel;
        ray.otherSide = true;
    }

    /// <summary>Columns of light rise ahead of the hero, one per level, 0.25 s apart (mirrored behind him on a two-sided stage).</summary>
    public IEnumerator TolvaColumn(int powerLevel)
    {
        // One rise is made per spear and started again for each use; a rise still running keeps its own.
        if (columnRise is not { Busy: false }) columnRise = new ColumnRise(this);
        return columnRise.Begin(powerLevel);
    }

    [NotCopied] ColumnRise? columnRise;

    /// <summary>
    /// The columns' routine, written out as its steps so that one instance serves every use: the end of
    /// the frame, then the first columns, then each next one 0.25 s later.
    /// </summary>
    sealed class ColumnRise(Kavel spear) : IEnumerator
    {
        static readonly WaitForSeconds Gap = new(0.25f);
        int step = -1, level, index;
        bool waited, twoSided;
        float sign, y;

        public bool Busy => step >= 0;

        public object? Current { get; private set; }

        public ColumnRise Begin(int powerLevel)
        {
            level = powerLevel;
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = WaitForEndOfFrame.Instance;
                return true;
            }
            if (step == 1)
            {
                if (!spear.ColumnsMayRise(out twoSided, out sign, out y)) return End();
                step = 2;
                index = 0;
                waited = false;
            }
            while (index < level && index < 3)
            {
                if (index > 0 && !waited)
                {
                    waited = true;
                    Current = Gap;
                    return true;
                }
                waited = false;
                spear.ColumnPair(index++, twoSided, sign, y);
            }
            return End();
        }

        bool End()
        {
            step = -1;
            Current = null;
            return false;
        }

        public void Reset() => End();
    }

    /// <summary>Whether the columns rise (in play, with their template and the hero), and from where.</summary>
    bool ColumnsMayRise(out bool twoSided, out float sign, out float y)
    {
        twoSided = false;
        sign = 1f;
        y = 0f;
        if (GM.state != GM.States.play || tolvacolumnPrefab is null || player is null) return false;
        var gm = GM.Current;
        twoSided = gm is not null && gm.isTwosidedStage();
        sign = gm is not null && gm.getPlayerPlace() == GM.PlayerPlaces.Right ? -1f : 1f;
        float bottom = Camera.Main?.Transform.Find("OffScreenColliders/BottomMissCollider")?.Position.Y
            ?? (Camera.Main is { } cam ? cam.Transform.Position.Y - cam.OrthographicSize : player.Transform.Position.Y);
        y = bottom - 100f;
        return true;
    }

    /// <summary>Column <paramref name="i"/> ahead of the hero, and its mirror behind him on a two-sided stage.</summary>
    void ColumnPair(int i, bool twoSided, float sign, float y)
    {
        float offset = sign * (twoSided ? 125f + 300f * i : 125f + 400f * i);
        float x = player!.Transform.Position.X;
        Column(x + offset, y);
        if (twoSided) Column(x - offset, y);
    }

    void Column(float x, float y)
    {
        var template = tolvacolumnPrefab!;
        PowerObjectPool.Take(template, new Vector3(x, y, template.Transform.Position.Z), template.Transform.Rotation);
    }

    /// <summary>
    /// The rain of light: for 0.6 real seconds the game runs at a tenth with the hero untouchable while
    /// the rain starts over the whole view; it then falls in real time for its 5 s.
    /// </summary>
    public void TolvaRein()
    {
        Utils.FSound("tolva rain activation");
        hero?.ActivateKillColliders(false, RainReason);
        if (screen != null) screen!.TolvaReinShader(true);
        Time.TimeScale = 0.1f;
        if (tolvareinPrefab is not null)
        {
            var spawn = Camera.Main?.Transform.Find("OffScreenColliders/TolvaReinSpawnPoint");
            if (spawn is null) Log.Error("The main camera has no OffScreenColliders/TolvaReinSpawnPoint; the rain starts at the camera");
            var at = spawn?.Position ?? Camera.Main?.Transform.Position ?? Vector3.Zero;
            var rain = PowerObjectPool.Take(tolvareinPrefab, at, tolvareinPrefab.Transform.Rotation);
            rain.Name = "TolvaRein";
            rain.Transform.SetParent(null, worldPositionStays: true);
            var system = rain.Transform.FindChild("TolvaReinParticles")?.GameObject.GetComponent<TolvaReinCollisionSystem>();
            if (system is not null) system.Enabled = true;
        }
        // 0.06 s of game time at a tenth of the pace: 0.6 real seconds.
        Invoke(nameof(TolvaReinSlowEnd), 0.06f);
    }

    /// <summary>The rain's slowed start is over: the view, the hero's hit boxes and the time scale come back.</summary>
    public void TolvaReinSlowEnd()
    {
        if (screen != null) screen!.TolvaReinShader(false);
        hero?.ActivateKillColliders(true, RainReason);
        if (GM.Current is { } gm && gm.getSuperHeiss())
        {
            superHeissMultiplier = 3f;
            Time.TimeScale = 1f / 3f;
        }
        else Time.TimeScale = 1f;
    }

    // ---- defence ----------------------------------------------------------------------------

    public void UsePowerDefence()
    {
        var pm = Powers;
        if (pm is null) return;
        string power = pm.getEquippedPower("defence");
        int level = pm.getPowerLevel(power);
        // A stage without its wall anchor keeps the slot for a stage that has one.
        if (power == "TolvaWall" && !WallAnchorsExist()) return;
        pm.usePowerup(2);
        switch (power)
        {
            case "TolvaOrb": TolvaOrb(level); break;
            case "TolvaPunkte": TolvaPunkte(level); break;
            case "TolvaWall": TolvaWall(level); break;
            case "SuperHeiss": SuperHeiss(level); break;
            default: Log.Error("No Such Power"); break;
        }
    }

    /// <summary>The orb shield: the hero cannot be hit and lasers stop at the shield for the power's duration.</summary>
    public void TolvaOrb(int level)
    {
        float duration = Powers?.CatalogueDuration("TolvaOrb", level) ?? 0f;
        Utils.FSound("tolva orb activation");
        Utils.FSoundLoopStart("tolva orb loop");
        ShieldColliders();
        if (shieldCollider is not null) shieldCollider.Enabled = true;
        if (shield?.GetComponent<SkeletonAnimation>() is { } skeleton)
        {
            skeleton.Renderer.Enabled = true;
            skeleton.AnimationState.SetAnimation(0, "god shield on", false);
        }
        hero?.ActivateKillColliders(false, OrbReason);
        if (laserShieldCollider is not null) laserShieldCollider.Enabled = true;
        // Timed calls rather than a routine: a use in steady play makes no new objects.
        Invoke(nameof(TolvaOrbFlashing), MathF.Max(0f, duration - 1.5f));
    }

    void ShieldColliders()
    {
        shieldCollider ??= shield?.GetComponent<PolygonCollider2D>();
        laserShieldCollider ??= laserShield?.GetComponent<PolygonCollider2D>();
    }

    /// <summary>The orb flashes for its last 1.5 s, then goes down.</summary>
    public void TolvaOrbFlashing()
    {
        shield?.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "god shield end flashing", false);
        Invoke(nameof(DestroyTolvaOrb), 1.5f);
    }

    /// <summary>The orb goes down and the defence slot starts its cooldown.</summary>
    public void DestroyTolvaOrb()
    {
        var skeleton = shield?.GetComponent<SkeletonAnimation>();
        Powers?.ResetDurationPowerup(2);
        Utils.FSoundLoopStop("tolva orb loop");
        if (skeleton is not null)
        {
            skeleton.AnimationState.ClearTracks();
            skeleton.AnimationState.SetAnimation(0, "before god shield on", false);
            skeleton.Renderer.Enabled = false;
        }
        hero?.ActivateKillColliders(true, OrbReason);
        ShieldColliders();
        if (laserShieldCollider is not null) laserShieldCollider.Enabled = false;
        if (shieldCollider is not null) shieldCollider.Enabled = false;
    }

    /// <summary>An eye ray struck the shield's laser collider.</summary>
    public void LaserShieldHit() =>
        shield?.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(2, "god shield laser loop", true);

    /// <summary>The points power: kills count double (triple at level 3) for its duration; the preview loses its dots.</summary>
    public void TolvaPunkte(int level)
    {
        float duration = Powers?.CatalogueDuration("TolvaPunkte", level) ?? 0f;
        Music?.TolvaPunkteFilter("in");
        CancelInvoke(nameof(DeactivateTolvaPunkte));
        Invoke(nameof(DeactivateTolvaPunkte), duration);
        GM.Current?.setTolvaPunkte(level == 3 ? 3 : 2);
        if (screen != null) screen!.TolvaPunkteShader();
        DestroyTrajectory();
        PoolTrajectory(2);
        HUD.Instance?.MultiplikatorUpdate(false, false);
    }

    /// <summary>The wall anchors of this stage: "_L" and "_R" on a two-sided stage, else the plain one.</summary>
    (Transform? left, Transform? right) WallAnchors()
    {
        var points = Utils.StartPointsAtStage ?? GameObject.Find("StartPointsAtStage");
        var (path, leftPath, rightPath) = WallAnchorPaths(Utils.CurrentLevel(), GM.Current?.stageId ?? 0);
        if (GM.Current is { } gm && gm.isTwosidedStage())
            return (points?.Transform.Find(leftPath), points?.Transform.Find(rightPath));
        return (points?.Transform.Find(path), null);
    }

    /// <summary>The anchor paths of a level's stage, made once each.</summary>
    static (string plain, string left, string right) WallAnchorPaths(string level, int stage)
    {
        if (!wallAnchorPaths.TryGetValue((level, stage), out var paths))
        {
            string path = level + "/TolvaWall" + stage;
            wallAnchorPaths[(level, stage)] = paths = (path, path + "_L", path + "_R");
        }
        return paths;
    }

    static readonly Dictionary<(string, int), (string, string, string)> wallAnchorPaths = new();

    bool WallAnchorsExist()
    {
        var (left, right) = WallAnchors();
        bool twoSided = GM.Current is { } gm && gm.isTwosidedStage();
        if (left is not null && (!twoSided || right is not null)) return true;
        Log.Error($"No wall anchor '{Utils.CurrentLevel()}/TolvaWall{GM.Current?.stageId ?? 0}' under StartPointsAtStage: the wall is not raised");
        Utils.FSound("no powerup");
        return false;
    }

    /// <summary>The wall of light at the stage's anchor (one on each side of a two-sided stage), firing its laser for the duration.</summary>
    public void TolvaWall(int level)
    {
        if (level <= 0) level = 1;
        float duration = Powers?.CatalogueDuration("TolvaWall", level) ?? 0f;
        if (tolvawallPrefab is null) return;
        var (left, right) = WallAnchors();
        Wall(left, duration);
        Wall(right, duration);
    }

    void Wall(Transform? anchor, float duration)
    {
        if (anchor is null) return;
        var template = tolvawallPrefab!;
        var wall = PowerObjectPool.Take(template, anchor.Position, template.Transform.Rotation).GetComponent<TolvaWall>();
        if (wall is not null) wall.duration = duration;
    }

    /// <summary>Slow motion: the game runs at a third while the hero and the spear keep their pace, for a quarter of the catalogue's seconds of game time.</summary>
    public void SuperHeiss(int powerLevel)
    {
        if (powerLevel <= 0) powerLevel = 1;
        Utils.FSound("super heiss");
        Music?.SuperHeissFilter("in");
        superHeissMultiplier = 3f;
        Time.TimeScale /= 3f;
        float duration = (Powers?.CatalogueDuration("SuperHeiss", powerLevel) ?? 0f) * 0.25f;
        if (!skeletonsQuickened)
        {
            if (playerSkeleton is not null) playerSkeleton.TimeScale *= 3f;
            if (tolvakavelSkeleton is not null) tolvakavelSkeleton.TimeScale *= 3f;
            skeletonsQuickened = true;
        }
        if (screen != null) screen!.SuperHeissShader(true);
        GM.Current?.onSuperHeiss();
        Invoke(nameof(SuperHeissTimeUp), duration);
    }

    /// <summary>The slow motion's own end, unless something ended it already.</summary>
    public void SuperHeissTimeUp()
    {
        if (GM.Current is { } gm && gm.getSuperHeiss()) EndSlowMotion();
    }

    /// <summary>Ends the slow motion after <paramref name="duration"/> unless something ended it already (the pause menu and the retry pass 0).</summary>
    public IEnumerator EndSuperHeiss(float duration)
    {
        if (duration > 0f) yield return WaitForSeconds.Of(duration);
        SuperHeissTimeUp();
    }

    /// <summary>Every end of the slow motion: music filter and blur off, time and the two skeletons back to their pace.</summary>
    public void EndSlowMotion()
    {
        Music?.SuperHeissFilter("out");
        if (screen != null) screen!.SuperHeissShader(false);
        GM.Current?.offSuperHeiss();
        Time.TimeScale = 1f;
        superHeissMultiplier = 1f;
        if (!skeletonsQuickened) return;
        skeletonsQuickened = false;
        if (playerSkeleton is not null) playerSkeleton.TimeScale /= 3f;
        if (tolvakavelSkeleton is not null) tolvakavelSkeleton.TimeScale /= 3f;
    }
}

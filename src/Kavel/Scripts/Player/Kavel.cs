using System.Globalization;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The spear the hero holds: each frame it reads the active device, turns the aim, bends the hero's
/// upper body after it and turns the hero to face left or right. The same component stretches and
/// throws the spear (Kavel.Throw.cs) and carries out the powers fired from it.
/// </summary>
public sealed partial class Kavel : Behaviour
{
    /// <summary>Stages where the aim may rise only 65° above the body, for a low ceiling.</summary>
    static readonly HashSet<string> LowAimStages = ["3.1_2", "5.1_2", "5.2_3"];

    /// <summary>The floor of the touch sensitivity setting; the screen-height fallback never goes below it.</summary>
    public const float MinTouchSensitivity = 0.5f;

    public float maxVelocity = 150f;
    public float mltVelocity = 200f;
    public float gravity = 10f;
    public float throwingTimescale = 1.5f;
    public float releaseTime = 0.1f;
    public bool canRelease;
    public float minStretchTimeRelease = 0.1f;
    public float minStretchTimeTrajectory = 0.15f;
    public Vector2 aimDirection = new(1f, 0f);
    public float angleInHandLast;
    public float angleInHandDesired;
    public float smoothnessParameter = 0.35f;
    public GameObject? bulletPrefab;
    public bool stretchStarted;
    public float stretchTimeStart;
    public float stretchTime;
    public float angle;
    public float angleInHand;
    public float angleTan, angleCos, motion_b;
    public float StartPointX, StartPointY;
    public float CurveX, CurveY;
    public float velocity;
    public float trajectoryDistance;
    public float spearDirection;
    public GameObject? kavelAim;
    public int trajectoryLength = 12;
    public GameObject? trajectoryPoint;
    public List<GameObject> trajectory = new();
    public SkeletonAnimation? playerSkeleton;
    public SkeletonAnimation? tolvakavelSkeleton;
    public SkeletonAnimation? playerSkeletonAim;
    public GameObject? player;
    public GameObject? laserShield, shield;
    public bool isCollapsed;
    public CameraScript? screen;
    public float desiredTorsoZ, desiredHandZ, desiredPalmZ;
    public bool tolvaGun;
    public float superHeissMultiplier = 1f;
    public float tolvaGunAccuracyError = 3f;
    public float tolvaGunBulletDelay = 0.1f;
    public GameObject? tolvacolumnPrefab, tolvarayPrefab, tolvareinPrefab, tolvawallPrefab;
    public GameObject? tolvaWallL, tolvaWallR;
    public BulletMovement? lastBullet;
    public bool onlyOnce;
    public bool noTolva;
    public bool levelStartAnimation;
    public float thresholdPadX;
    public float sensitivityPadY;
    public Collider2D? defenceCollider;
    public int touchMask;
    public Vector2 currTouchPosition, lastTouchPosition;
    public Vector2 currTouchPositionSecondFinger, lastTouchPositionSecondFinger;
    public bool touchPowerSwipe, touchPowerTwoFingers, touchPowerDefence;
    public bool attackPowerActivated;
    public bool leftSideLooking;
    public bool disableKavelChanges;
    public bool leftSideLookingLast;
    public PM.UberPowers uberPower;
    public bool touchStarted;
    public float swipeDelta, swipeDeltaSecondFinger;
    public bool trajectoryPhase;
    public int startFingerId;
    public List<int> fingerIds = new();
    public List<BulletMovement> bulletList = new();

    // Looked up once: the services are found by a scene search, too slow to repeat every frame.
    [NotCopied] ControllerManager? controller;
    [NotCopied] Player? hero;
    [NotCopied] MeshRenderer? spearRenderer;
    /// <summary>The touch sensitivity when no input-device service runs (a level opened directly).</summary>
    [NotCopied] float ownTouchSensitivity;
    [NotCopied] Bone? aimTorso, aimArm, aimHand, heroTorso, heroArm, heroHand;
    [NotCopied] Action<TrackEntry, SkeletonEvent>? onEvent;
    [NotCopied] Action<TrackEntry>? onEnd, onComplete, onStart;
    [NotCopied] int limitStage = -1;
    [NotCopied] float upperLimit = 89f;

    bool Pad => controller != null && controller!.getPad();

    float TouchSensitivity => controller != null ? controller!.GetSensitivityTouch() : ownTouchSensitivity;

    static bool InPlay => GM.state is GM.States.play or GM.States.conditionalPlay;

    // ---- set-up -----------------------------------------------------------------------------

    /// <summary>Spears made when the level loads: a busy stage of level 1.1 has about twenty out at once.</summary>
    public const int SpearsMadeAhead = 24;

    protected override void Start()
    {
        player = Transform.Parent?.Parent?.GameObject;
        if (player is null)
        {
            Log.Error($"{GameObject.Path}: the spear must sit two levels below the hero");
            Enabled = false;
            return;
        }
        hero = player.GetComponent<Player>();
        // The equipped gun's shots and split's copies lie where they land until the stage ends too.
        int spears = SpearsMadeAhead + SpearsForEquippedPower();
        if (bulletPrefab is not null) SpearPool.MakeAhead(bulletPrefab, spears);
        // Room for every spear out at once (the hero is a copy, whose lists come as short as its template's).
        bulletList.EnsureCapacity(SpearsMadeAhead);
        hero?.bullets.EnsureCapacity(spears);
        // Every spear out may hold the outcome of its last hit, besides those a busy frame plays.
        HitOutcome.MakeAhead(spears + 16);
        // The throws, hits and landings of a busy moment sound at once.
        AudioSystem.MakeAhead(48);
        shield = player.Transform.FindChild("Shield")?.GameObject;
        laserShield = shield?.Transform.FindChild("LaserShield")?.GameObject;
        playerSkeleton = player.GetComponent<SkeletonAnimation>();
        if (playerSkeleton is not null)
        {
            var state = playerSkeleton.AnimationState;
            state.Event += onEvent = KavelEvent;
            state.End += onEnd = End;
            state.Complete += onComplete = CompleteNoTolva;
            state.Start += onStart = StartNoTolva;
        }

        screen = Camera.Main?.GetComponent<CameraScript>();
        tolvakavelSkeleton = GetComponent<SkeletonAnimation>();
        spearRenderer = GetComponent<MeshRenderer>();
        controller = ControllerManager.Instance;

        PoolTrajectory(trajectoryLength);
        ScaleTrajectory();

        angleInHandLast = 0f;
        kavelAim = player.Transform.Find("AimAnimation/KavelFollower/KavelAim")?.GameObject;
        playerSkeletonAim = player.Transform.FindChild("AimAnimation")?.GameObject.GetComponent<SkeletonAnimation>();
        if (kavelAim is null) Log.Error($"{player.Path} has no AimAnimation/KavelFollower/KavelAim; throws start at the spear");
        FindBones();

        levelStartAnimation = true;
        SetSpearRenderer(false);

        SetSensitivity();
        superHeissMultiplier = 1f;
        SetTouchSensitivity();

        defenceCollider = player.Transform.FindChild("DefenceCollider")?.GameObject.GetComponent<Collider2D>();
        if (defenceCollider is not null) touchMask = 1 << (defenceCollider.GameObject.Layer & 31);

        if (minStretchTimeRelease > minStretchTimeTrajectory) minStretchTimeRelease = minStretchTimeTrajectory;

        uberPower = PM.Instance?.getEquippedUberPower() ?? PM.UberPowers.None;
    }

    protected override void OnDestroy()
    {
        if (playerSkeleton is null || !playerSkeleton) return;
        var state = playerSkeleton.AnimationState;
        state.Event -= onEvent;
        state.End -= onEnd;
        state.Complete -= onComplete;
        state.Start -= onStart;
    }

    void FindBones()
    {
        if (playerSkeletonAim is not null)
        {
            var s = playerSkeletonAim.Skeleton;
            aimTorso = s.FindBone("bone2");
            aimArm = s.FindBone("bone4");
            aimHand = s.FindBone("bone6");
        }
        if (playerSkeleton is not null)
        {
            var s = playerSkeleton.Skeleton;
            heroTorso = s.FindBone("bone2");
            heroArm = s.FindBone("bone4");
            heroHand = s.FindBone("bone6");
        }
    }

    void SetSpearRenderer(bool on)
    {
        if (spearRenderer is not null) spearRenderer.Enabled = on;
    }

    bool SpearRendererOn => spearRenderer is not null && spearRenderer.Enabled;

    /// <summary>The aim speeds and turning threshold from the saved pad settings.</summary>
    public void SetSensitivity()
    {
        var gm = GM.Current;
        if (gm is null) return;
        sensitivityPadY = gm.getSensitivity("pad", "Y") * 0.5f;
        // A higher setting turns the hero at a smaller stick deflection.
        thresholdPadX = gm.getSensitivity("pad", "X") * -0.06f + 0.7f;
    }

    /// <summary>
    /// The touch sensitivity: the saved value, or one derived from the screen height when none was
    /// saved (written once to the preferences). Tall screens would give zero or less, so the derived
    /// value keeps to the settings' floor.
    /// </summary>
    public void SetTouchSensitivity()
    {
        float value = GM.Current?.getSensitivity("mobile", "Y") ?? 0f;
        if (value == 0f)
        {
            value = MathF.Max(MinTouchSensitivity, 11f - Screen.Height / 180f);
            if (!Prefs.HasKey("mobileSensitivityY")) Prefs.SetFloat("mobileSensitivityY", value);
        }
        ownTouchSensitivity = value;
        if (controller != null) controller!.SetSensitivityTouch(value);
    }

    /// <summary>Steps the touch sensitivity (the sensitivity test) and shows the new value.</summary>
    public void ChangeSensitivity(float amount)
    {
        float value = Math.Clamp(TouchSensitivity + amount, 0f, 10f);
        ownTouchSensitivity = value;
        if (controller != null) controller!.SetSensitivityTouch(value);
        var text = GameObject.Find("PlayerBar/SensitivityTest/SensitivityValue")?.GetComponent<TextRenderer>();
        if (text is null) Log.Warning("No sensitivity value text to show the touch sensitivity on");
        else text.Text = value.ToString("F1", CultureInfo.InvariantCulture);
    }

    // ---- the frame step ---------------------------------------------------------------------

    protected override void Update() => KavelTouchUpdate();

    public void KavelTouchUpdate()
    {
        // Paused, or the objectives card is up: the spear ignores everything, but a finger lifted
        // meanwhile must not stay tracked as the first finger of the next gesture.
        if (Time.TimeScale <= 0.001f || player is null)
        {
            RemoveFinger();
            return;
        }
        var gm = GM.Current;
        bool showoff = gm is not null && gm.getShowoff();

        if (InPlay && !showoff) TakeInput();
        else if (GM.state == GM.States.moveStage)
        {
            DestroyTrajectory();
            if (tolvakavelSkeleton is not null && !tolvakavelSkeleton.AnimationState.TextIs("expand") && isCollapsed && !SpearRendererOn)
            {
                tolvakavelSkeleton.AnimationState.SetAnimation(0, "expand", false);
                isCollapsed = false;
                SetSpearRenderer(true);
            }
            // The slow motion ends with the stage, filter, blur and skeleton pace included.
            if (gm is not null && gm.getSuperHeiss()) EndSlowMotion();
        }
        else if (GM.state == GM.States.death && !isCollapsed)
        {
            tolvakavelSkeleton?.AnimationState.SetAnimation(0, "collapse", false);
            DestroyTrajectory();
            canRelease = false;
            isCollapsed = true;
            noTolva = true;
        }

        if (showoff && !onlyOnce)
        {
            DestroyTrajectory();
            onlyOnce = true;
        }
        SideChanges();
        leftSideLookingLast = leftSideLooking;
    }

    void TakeInput()
    {
        if (WasPressed())
        {
            touchStarted = true;
            startFingerId = GetFingerIdForTouch();
        }
        AddFinger();
        RemoveFinger();
        PowerInput();

        var delta = Vector2.Zero;
        var deltaSecond = Vector2.Zero;
        if (touchStarted && IsPressed())
        {
            int finger = GetFingerIdForTouch();
            if (finger != startFingerId)
            {
                // A new first finger: its first frame moves nothing.
                lastTouchPosition = Vector2.Zero;
                startFingerId = finger;
            }
            if (!Pad)
            {
                currTouchPosition = GetFirstTouch().Position;
                currTouchPositionSecondFinger = GetSecondTouchPosition();
            }
            delta = lastTouchPosition.LengthSquared() < 1e-10f ? Vector2.Zero : currTouchPosition - lastTouchPosition;
            deltaSecond = lastTouchPositionSecondFinger.LengthSquared() < 1e-10f || currTouchPositionSecondFinger.LengthSquared() < 1e-10f
                ? Vector2.Zero : currTouchPositionSecondFinger - lastTouchPositionSecondFinger;
            lastTouchPosition = currTouchPosition;
            lastTouchPositionSecondFinger = currTouchPositionSecondFinger;
            if (!Pad)
            {
                CheckSwipePower(delta);
                CheckSwipePowerSecondFinger(deltaSecond);
            }
        }

        SetTrajectoryStartPoint();
        if (!noTolva && !levelStartAnimation) KavelAiming(delta);
        else if (WasPressed()) Utils.FSound("no tolva");
    }

    // ---- device rules -----------------------------------------------------------------------

    public bool WasPressed()
    {
        if (Pad)
        {
            var d = InputDevices.ActiveDevice;
            return Input.GetButtonDown("Stretch") || d.Action1.WasPressed || d.RightTrigger.WasPressed || d.RightBumper.WasPressed;
        }
        var touches = Input.Touches;
        // On a desktop Space holds the throw as a finger would (the arrows aim), so a level plays by keyboard alone.
        if (touches.Length == 0) return Input.GetKeyDown(Key.Space);
        // A touch or click on the interface (the pause button, a menu button) is no stretch.
        if (EventSystem.Current?.IsPointerOverGameObject() ?? false) return false;
        foreach (var t in touches)
            if (t.Phase != TouchPhase.Began) return false;
        return true;
    }

    public bool IsPressed()
    {
        if (Pad)
        {
            var d = InputDevices.ActiveDevice;
            return Input.GetButton("Stretch") || d.Action1.IsPressed || d.RightTrigger.IsPressed || d.RightBumper.IsPressed;
        }
        return Input.TouchCount > 0 || Input.GetKey(Key.Space);
    }

    public bool WasReleased()
    {
        if (Pad)
        {
            var d = InputDevices.ActiveDevice;
            return Input.GetButtonUp("Stretch") || d.Action1.WasReleased || d.RightTrigger.WasReleased || d.RightBumper.WasReleased;
        }
        return Input.TouchCount == 0 && !Input.GetKey(Key.Space);
    }

    public void AddFinger()
    {
        if (Pad) return;
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Began) fingerIds.Add(t.FingerId);
    }

    public void RemoveFinger()
    {
        if (Pad) return;
        var touches = Input.Touches;
        foreach (var t in touches)
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) fingerIds.Remove(t.FingerId);
        // A finger whose end was never seen (lifted over a frame the spear skipped) is dropped too.
        for (int i = fingerIds.Count - 1; i >= 0; i--)
        {
            bool present = false;
            foreach (var t in touches)
                if (t.FingerId == fingerIds[i]) { present = true; break; }
            if (!present) fingerIds.RemoveAt(i);
        }
        if (Input.TouchCount <= 1)
        {
            lastTouchPositionSecondFinger = Vector2.Zero;
            currTouchPositionSecondFinger = Vector2.Zero;
        }
    }

    /// <summary>The touch of the first tracked finger, else the frame's first touch (default when there is none).</summary>
    public Touch GetFirstTouch()
    {
        var touches = Input.Touches;
        if (fingerIds.Count > 0)
            foreach (var t in touches)
                if (t.FingerId == fingerIds[0]) return t;
        return touches.Length > 0 ? touches[0] : default;
    }

    public Vector2 GetSecondTouchPosition()
    {
        if (fingerIds.Count > 1)
            foreach (var t in Input.Touches)
                if (t.FingerId == fingerIds[1]) return t.Position;
        lastTouchPositionSecondFinger = Vector2.Zero;
        return Vector2.Zero;
    }

    public int GetFingerIdForTouch() => Pad || Input.TouchCount == 0 ? 0 : GetFirstTouch().FingerId;

    /// <summary>Degrees a second the up and down arrows turn the aim: the arc's whole range in two seconds.</summary>
    public const float KeyboardAimSpeed = 60f;

    float KeyboardAimStep()
    {
        int axis = (Input.GetKey(Key.UpArrow) ? 1 : 0) - (Input.GetKey(Key.DownArrow) ? 1 : 0);
        return axis * KeyboardAimSpeed * Time.DeltaTime;
    }

    /// <summary>Vertical finger motion in pixels to degrees of aim.</summary>
    public float TouchAngle(Vector2 touchDelta) => touchDelta.Y * TouchSensitivity * 0.025f;

    /// <summary>Ends the gesture; with the flag also the touch powers' hold on aiming.</summary>
    public void ReleaseFingers(bool withResetTouchPower)
    {
        DestroyTrajectory();
        lastTouchPosition = Vector2.Zero;
        touchStarted = false;
        stretchTime = 0f;
        stretchStarted = false;
        swipeDelta = 0f;
        swipeDeltaSecondFinger = 0f;
        if (!withResetTouchPower) return;
        touchPowerSwipe = false;
        touchPowerTwoFingers = false;
        touchPowerDefence = false;
    }

    // ---- aiming -----------------------------------------------------------------------------

    public void KavelAiming(Vector2 touchDelta)
    {
        if (!touchPowerSwipe && !touchPowerTwoFingers && !touchPowerDefence)
        {
            // During the rain's 0.1 time scale the aim holds still.
            if (Time.TimeScale > 0.1f)
            {
                KavelAngle(touchDelta);
                TorsoAngle();
            }
            if (WasPressed())
            {
                stretchTimeStart = Time.TimeSinceStart;
                stretchStarted = true;
            }
            if ((IsPressed() && stretchStarted) || tolvaGun) Stretching();
        }
        if (WasReleased())
        {
            if (stretchStarted && velocity > 0f && !tolvaGun) Releasing();
            ReleaseFingers(true);
        }
    }

    public void KavelAngle(Vector2 touchDelta)
    {
        var gm = GM.Current;
        var place = gm?.getPlayerPlace() ?? GM.PlayerPlaces.Left;
        bool pad = Pad;
        switch (place)
        {
            case GM.PlayerPlaces.Left: leftSideLooking = false; break;
            case GM.PlayerPlaces.Right: leftSideLooking = true; break;
            default:
                if (pad)
                {
                    float x = InputDevices.ActiveDevice.LeftStick.X;
                    if (x < -thresholdPadX && !leftSideLooking) leftSideLooking = true;
                    else if (x > thresholdPadX && leftSideLooking) leftSideLooking = false;
                    var e = player!.Transform.LocalEulerAngles;
                    player.Transform.LocalEulerAngles = new Vector3(0f, leftSideLooking ? -180f : 0f, e.Z);
                }
                else if (Input.GetKey(Key.LeftArrow) || Input.GetKey(Key.RightArrow))
                {
                    bool left = Input.GetKey(Key.LeftArrow);
                    if (left != leftSideLooking) leftSideLooking = left;
                }
                else if (Input.TouchCount > 0 && Camera.Main is { } cam)
                {
                    var world = cam.ScreenToWorldPoint(new Vector3(GetFirstTouch().Position, 0f));
                    float heroX = player!.Transform.Position.X;
                    if (!leftSideLooking && world.X < heroX) leftSideLooking = true;
                    else if (leftSideLooking && world.X > heroX) leftSideLooking = false;
                }
                break;
        }

        if (pad) angleInHandDesired += InputDevices.ActiveDevice.LeftStick.Y * sensitivityPadY * Time.DeltaTime * 60f;
        else angleInHandDesired += TouchAngle(touchDelta) + KeyboardAimStep();
        angleInHandDesired = Utils.NormalizedRotation(angleInHandDesired);

        // Limits relative to the body, so a hero on a tilted mount keeps them.
        float body = Utils.NormalizedRotation(playerSkeleton is not null ? playerSkeleton.Transform.EulerAngles.Z : 0f);
        float relative = Utils.NormalizedRotation(angleInHandDesired - body);
        float upper = UpperAimLimit();
        if (relative < 180f && relative > upper) angleInHandDesired = Utils.NormalizedRotation(body + upper);
        else if (relative >= 180f && relative < 325f) angleInHandDesired = Utils.NormalizedRotation(body + 325f);

        // An aim that is no number (a zero-length aim from outside) is refused: the spear would keep it for good.
        if (!float.IsFinite(angleInHandLast)) angleInHandLast = float.IsFinite(angleInHand) ? angleInHand : 0f;
        if (!float.IsFinite(angleInHandDesired)) angleInHandDesired = angleInHandLast;

        // Smooth across the 0/360 seam rather than the long way round.
        if (angleInHandLast >= 180f && angleInHandDesired < 180f) angleInHandLast -= 360f;
        if (angleInHandLast <= 180f && angleInHandDesired > 180f) angleInHandDesired -= 360f;

        angleInHand = angleInHandLast + (angleInHandDesired - angleInHandLast) * Math.Clamp(smoothnessParameter, 0f, 1f);
        if (tolvaGun) angleInHand += Rng.Range(-tolvaGunAccuracyError, tolvaGunAccuracyError);

        float heroY = player!.Transform.EulerAngles.Y;
        Transform.EulerAngles = new Vector3(0f, -heroY, angleInHand);
        if (kavelAim is not null) kavelAim.Transform.EulerAngles = new Vector3(0f, Transform.EulerAngles.Y, angleInHand);
        angleInHandLast = angleInHand;
    }

    /// <summary>How far above the body the aim may rise on this stage; worked out again only when the stage changes.</summary>
    float UpperAimLimit()
    {
        int stage = GM.Current?.stageId ?? 0;
        if (stage != limitStage)
        {
            limitStage = stage;
            upperLimit = LowAimStages.Contains(Utils.CurrentLevelStage()) ? 65f : 89f;
        }
        return upperLimit;
    }

    /// <summary>Bends torso, arm and hand after the spear's angle.</summary>
    public void TorsoAngle()
    {
        if (!InPlay) return;
        float x = Transform.LocalEulerAngles.Z;
        if (x >= 270f || (x > -90f && x < 20f)) { desiredTorsoZ = x; desiredHandZ = 122.24f; desiredPalmZ = -32.84f; }
        else if (x >= 20f && x < 40f) { desiredTorsoZ = 20f; desiredHandZ = x + 102.24f; desiredPalmZ = -32.84f; }
        else if (x >= 40f && x < 60f) { desiredTorsoZ = 20f; desiredHandZ = 142.24f; desiredPalmZ = x - 72.84f; }
        else if (x >= 60f && x < 90f) { desiredTorsoZ = 20f; desiredHandZ = 142.24f; desiredPalmZ = -12.84f; }
        else return;

        WriteBones(aimTorso, aimArm, aimHand);
        // The hero's own skeleton only takes the pose while it plays nothing (a throw animates it).
        if (playerSkeleton is not null && playerSkeleton.AnimationState.TextIs(AnimationState.None))
            WriteBones(heroTorso, heroArm, heroHand);
    }

    void WriteBones(Bone? torso, Bone? arm, Bone? hand)
    {
        if (torso is not null) torso.Rotation = desiredTorsoZ;
        if (arm is not null) arm.Rotation = desiredHandZ;
        if (hand is not null) hand.Rotation = desiredPalmZ;
    }

    public void SideChanges()
    {
        if (leftSideLooking == leftSideLookingLast || player is null) return;
        if (playerSkeleton is not null)
        {
            Player.WearSkin(playerSkeleton.Skeleton, Player.Gender + (leftSideLooking ? " Back" : ""));
            if (hero is not null) playerSkeleton.Skeleton.SetDrawOrder(leftSideLooking ? hero.drawOrderBackSlot : hero.drawOrderFrontSlot);
        }
        Utils.FSound("player side change");
        if (spearRenderer is not null) spearRenderer.SortingOrder = leftSideLooking ? -11 : 11;
        var e = player.Transform.LocalEulerAngles;
        player.Transform.LocalEulerAngles = new Vector3(0f, leftSideLooking ? -180f : 0f, e.Z);
    }

    /// <summary>The hero skeleton's "kavel on" and "kavel off" show and fold the spear.</summary>
    public void KavelEvent(TrackEntry entry, SkeletonEvent e)
    {
        bool levelStart = playerSkeleton is not null && playerSkeleton.AnimationState.TextIs("level start");
        if (GM.state == GM.States.death || disableKavelChanges || levelStart)
        {
            if (e.Name == "kavel on" && levelStart) KavelOn();
            return;
        }
        if (e.Name == "kavel on") KavelOn();
        else if (e.Name == "kavel off") tolvakavelSkeleton?.AnimationState.SetAnimation(0, "collapse", false);
    }

    void KavelOn()
    {
        SetSpearRenderer(true);
        tolvakavelSkeleton?.AnimationState.SetAnimation(0, "expand", false);
    }

    // ---- powers -----------------------------------------------------------------------------

    /// <summary>Ends every power the spear has running (entering "death" calls it).</summary>
    public void DeactivateActivePowers()
    {
        if (tolvaWallL != null) Destroy(tolvaWallL);
        if (tolvaWallR != null) Destroy(tolvaWallR);
        if (GM.Current is { } gm && gm.getTolvaPunkte() > 1) DeactivateTolvaPunkte();
    }

    /// <summary>
    /// Ends the points power: its music filter and the neon go, the game state leaves its points mode,
    /// the preview gets its dots back and the HUD shows the multiplier without the factor.
    /// </summary>
    public void DeactivateTolvaPunkte()
    {
        CancelInvoke(nameof(DeactivateTolvaPunkte));
        Music?.TolvaPunkteFilter("out");
        if (screen != null) screen!.DeactivateTolvaPunkteShader();
        GM.Current?.offTolvaPunkte();
        DestroyTrajectory();
        PoolTrajectory(12);
        HUD.Instance?.MultiplikatorUpdate(false, false);
    }
}

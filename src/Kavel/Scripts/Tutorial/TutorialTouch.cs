using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The touch overlay over the stage: two animated fingers that show a gesture, and an information frame
/// with a power's name, its use and a prompt to tap. The first level's tutorial drives the fingers; the
/// stage flow uses the frame to teach a newly equipped power before a stage starts.
/// </summary>
public sealed class TutorialTouch : Behaviour
{
    public GameObject? fingerLeft, fingerRight;
    public SkeletonAnimation? fingerLeftSkeleton, fingerRightSkeleton;
    public GameObject? frame;
    public GameObject? powerName, howToUse, confirmation;
    public SkeletonAnimation? frameSkeleton;
    /// <summary>A tap now closes the information frame.</summary>
    public bool closeTutorialEnabled;
    /// <summary>The repeating multiplication lesson stops.</summary>
    public bool multiplikationLearned;
    public Vector3 fingerLeftStartPosition;

    [NotCopied] bool placed, reactingToLeftFinger;
    [NotCopied] TweenHandle fingersFade;

    // Made with the copy, so that a lesson's fade makes no delegate.
    [NotCopied] readonly Action<float> fingerAlpha;

    public TutorialTouch() => fingerAlpha = FingerAlpha;

    /// <summary>The lessons' routines that can run at once: a lesson, its close and the reset after it.</summary>
    const int RoutinesAtOnce = 4;

    /// <summary>English words for the frame while the text tables have no entry for a power.</summary>
    static readonly Dictionary<string, (string name, string use)> FallbackTexts = new()
    {
        ["Multiplikation"] = ("MULTIPLICATION", "Tap with two fingers while aiming: the spear splits in three"),
        ["TolvaHammer"] = ("HAMMER", "Tap with two fingers at once"),
        ["TolvaGun"] = ("GUN", "Hold one finger and tap with another"),
        ["TolvaRay"] = ("RAY", "Swipe right fast"),
        ["TolvaColumn"] = ("COLUMNS", "Swipe up fast"),
        ["TolvaRein"] = ("RAIN", "Swipe down fast"),
        ["TolvaOrb"] = ("ORB", "Tap on the hero"),
        ["TolvaPunkte"] = ("POINTS", "Tap on the hero"),
        ["SuperHeiss"] = ("SLOW MOTION", "Tap on the hero"),
        ["TolvaWall"] = ("WALL", "Tap on the hero"),
        ["TolvaDisk"] = ("DISK", "Tap its icon on the bar"),
    };

    protected override void Start()
    {
        fingerLeft = Transform.FindChild("FingerLeft")?.GameObject;
        fingerRight = Transform.FindChild("FingerRight")?.GameObject;
        fingerLeftSkeleton = fingerLeft?.Transform.FindChild("FingerLeftAnimation")?.GameObject.GetComponent<SkeletonAnimation>();
        fingerRightSkeleton = fingerRight?.Transform.FindChild("FingerRightAnimation")?.GameObject.GetComponent<SkeletonAnimation>();
        frame = Transform.FindChild("Frame")?.GameObject;
        powerName = frame?.Transform.FindChild("PowerName")?.GameObject;
        howToUse = frame?.Transform.FindChild("HowToUse")?.GameObject;
        confirmation = frame?.Transform.FindChild("ConfirmationTap")?.GameObject;
        frameSkeleton = frame?.Transform.FindChild("TutorialFrameAnimation")?.GameObject.GetComponent<SkeletonAnimation>();
        if (fingerLeft != null) fingerLeftStartPosition = fingerLeft!.Transform.LocalPosition;
        Routine.Reserve(this, RoutinesAtOnce);
        SetStartView();
        PlaceAtCamera();
    }

    // Once: over the camera's view of the current stage, sized like it.
    void PlaceAtCamera()
    {
        if (placed || Camera.Main is not { } camera) return;
        placed = true;
        var c = camera.Transform.Position;
        Transform.Position = new Vector3(c.X, c.Y, Transform.Position.Z);
        float m = camera.GetComponent<CameraScript>()?.GetCameraSizeMultiplier(Utils.CurrentLevelStage()) ?? 1f;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * m, s.Y * m, s.Z);
        Transform.Rotation = camera.Transform.Rotation;
    }

    /// <summary>Everything off, the frame at its first pose, the fingers opaque and the left one at its place.</summary>
    public void SetStartView()
    {
        Off(fingerLeft);
        Off(fingerRight);
        Off(frame);
        Off(powerName);
        Off(howToUse);
        Off(confirmation);
        Off(Transform.FindChild("KeyPrompt")?.GameObject);
        if (frameSkeleton != null)
        {
            frameSkeleton!.AnimationState.SetAnimation(0, "before start tutorial", false);
            frameSkeleton!.GameObject.SetActive(false);
        }
        FingerAlpha(1f);
        if (fingerLeft != null) fingerLeft!.Transform.LocalPosition = fingerLeftStartPosition;
    }

    static void Off(GameObject? go)
    {
        if (go != null) go.SetActive(false);
    }

    // ---- fingers ----------------------------------------------------------------------------

    /// <summary>The aiming finger, after <paramref name="delay"/> seconds.</summary>
    public IEnumerator TutorialAim(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        if (fingerRight == null || fingerRightSkeleton == null) yield break;
        fingerRight!.SetActive(true);
        fingerRightSkeleton!.AnimationState.SetAnimation(0, "touch aim", true);
        fingerRightSkeleton!.AnimationState.SetAnimation(1, "finger fade in", false);
    }

    /// <summary>The finger lesson of <paramref name="power"/>, after <paramref name="delay"/> seconds; a power without one shows no fingers.</summary>
    public IEnumerator ShowFingers(string power, float delay)
    {
        yield return WaitForSeconds.Of(delay);
        if (KeyPrompts)
        {
            ShowKeyPrompt(power);
            yield break;
        }
        if (fingerLeftSkeleton == null || fingerRightSkeleton == null) yield break;
        switch (power)
        {
            case "Multiplikation":
                RunRoutine(MultiplikationLearnRoutine());
                break;
            case "TolvaHammer":
                Finger(fingerLeft, fingerLeftSkeleton, "touch", true);
                Finger(fingerRight, fingerRightSkeleton, "touch", true);
                break;
            case "TolvaGun":
                Finger(fingerLeft, fingerLeftSkeleton, "touch", false);
                fingerLeftSkeleton!.AnimationState.AddAnimation(0, "touch aim", false, 0f);
                Finger(fingerRight, fingerRightSkeleton, "touch", false);
                if (!reactingToLeftFinger)
                {
                    fingerLeftSkeleton!.AnimationState.Complete += RepeatGunTaps;
                    reactingToLeftFinger = true;
                }
                break;
            case "TolvaRay": Finger(fingerLeft, fingerLeftSkeleton, "swipe right", true); break;
            case "TolvaColumn": Finger(fingerLeft, fingerLeftSkeleton, "swipe up", true); break;
            case "TolvaRein": Finger(fingerLeft, fingerLeftSkeleton, "swipe down", true); break;
            case "TolvaOrb" or "TolvaPunkte" or "SuperHeiss" or "TolvaWall":
                if (fingerLeft != null && Transform.FindChild("FingerLeftTapPlayerPower") is { } tap)
                    fingerLeft!.Transform.LocalPosition = tap.LocalPosition;
                Finger(fingerLeft, fingerLeftSkeleton, "touch", true);
                break;
        }
    }

    /// <summary>Keys rather than fingers: no touch screen and no pad (a pad's lessons are the pad overlay's).</summary>
    static bool KeyPrompts => !Device.HasTouchScreen && !(ControllerManager.Instance?.getPad() ?? false);

    /// <summary>The key that fires the power, in brackets, where the fingers would show.</summary>
    void ShowKeyPrompt(string power)
    {
        if (Transform.FindChild("KeyPrompt") is not { } prompt) return;
        int slot = (PM.Instance?.powerupShop[power].GetString("type") ?? "attack") switch { "attack" => 0, "uber" => 1, _ => 2 };
        if (prompt.GetComponent<TextRenderer>() is { } label) label.Text = "[" + HUD.SlotKey(slot) + "]";
        prompt.GameObject.SetActive(true);
    }

    static void Finger(GameObject? finger, SkeletonAnimation? skeleton, string gesture, bool loop)
    {
        if (finger == null || skeleton == null) return;
        finger.SetActive(true);
        skeleton.AnimationState.SetAnimation(0, gesture, loop);
        skeleton.AnimationState.SetAnimation(1, "finger fade in", false);
    }

    // The gun's pair of taps repeats whenever the left finger's aim ends.
    void RepeatGunTaps(TrackEntry entry)
    {
        if (entry.Name != "touch aim" || fingerLeftSkeleton == null || fingerRightSkeleton == null) return;
        fingerLeftSkeleton!.AnimationState.SetAnimation(0, "touch", false);
        fingerLeftSkeleton!.AnimationState.AddAnimation(0, "touch aim", false, 0f);
        fingerRightSkeleton!.AnimationState.SetAnimation(0, "touch", false);
    }

    /// <summary>One run of the two-finger lesson of the multiplication power; it repeats until it is learned.</summary>
    public IEnumerator MultiplikationLearnRoutine()
    {
        if (fingerLeft == null || fingerRight == null || fingerLeftSkeleton == null || fingerRightSkeleton == null) yield break;
        var left = fingerLeftSkeleton!.AnimationState;
        var right = fingerRightSkeleton!.AnimationState;
        float aim = right.GetDuration("touch aim");
        float touch = right.GetDuration("touch");
        fingerRight!.SetActive(true);
        right.SetAnimation(0, "touch aim", false);
        right.SetAnimation(1, "finger fade in", false);
        fingerLeft!.SetActive(true);
        left.SetAnimation(0, "before touch", false);
        left.SetAnimation(1, "finger fade in", false);
        yield return WaitForSeconds.Of(aim);
        left.SetAnimation(0, "touch", false);
        right.SetAnimation(0, "touch", false);
        right.AddAnimation(0, "touch aim", false, 0f);
        yield return WaitForSeconds.Of(touch + aim);
        left.SetAnimation(0, "touch", false);
        right.SetAnimation(0, "touch", false);
        yield return WaitForSeconds.Of(touch);
        RunRoutine(CloseFingers(true));
        Invoke(nameof(RepeatMultiplikationLearn), 6f);
    }

    public void RepeatMultiplikationLearn()
    {
        if (!multiplikationLearned) RunRoutine(MultiplikationLearnRoutine());
    }

    public void MultiplikationIsLearned() => multiplikationLearned = true;

    /// <summary>Fades the fingers out; with <paramref name="withSetStartView"/> the whole overlay is reset a second later.</summary>
    public IEnumerator CloseFingers(bool withSetStartView)
    {
        Off(Transform.FindChild("KeyPrompt")?.GameObject);
        TweenFingersAlpha();
        if (reactingToLeftFinger && fingerLeftSkeleton != null)
        {
            fingerLeftSkeleton!.AnimationState.Complete -= RepeatGunTaps;
            reactingToLeftFinger = false;
        }
        yield return WaitForSeconds.Of(0.5f);
        BeforeFade(fingerLeftSkeleton);
        BeforeFade(fingerRightSkeleton);
        if (!withSetStartView) yield break;
        yield return WaitForSeconds.Of(1f);
        SetStartView();
    }

    static void BeforeFade(SkeletonAnimation? finger)
    {
        if (finger == null) return;
        finger.Skeleton.SetBonesToSetupPose();
        finger.AnimationState.SetAnimation(0, "before finger fade", false);
    }

    void TweenFingersAlpha()
    {
        fingersFade.Cancel();
        fingersFade = Tween.Value(this, 1f, 0f, 0.5f, fingerAlpha);
    }

    /// <summary>Both fingers' alpha.</summary>
    public void FingerAlpha(float alpha)
    {
        if (fingerLeftSkeleton != null) fingerLeftSkeleton!.Skeleton.A = alpha;
        if (fingerRightSkeleton != null) fingerRightSkeleton!.Skeleton.A = alpha;
    }

    // ---- the new-power frame ----------------------------------------------------------------

    /// <summary>The information frame for a newly equipped power; the power counts as learned from here on.</summary>
    public IEnumerator LearnNewPower(string power)
    {
        yield return null;
        yield return WaitForSeconds.Of(0.5f);
        var (name, use) = FallbackTexts.TryGetValue(power, out var words) ? words : (power.ToUpperInvariant(), "");
        Bind(powerName, "txt_" + power + "Name", name);
        Bind(howToUse, power + "_activation", use);
        Log.Info("Teaching the new power " + power);
        RunRoutine(ShowInfo(power));
        PM.Instance?.PowerLearned(power);
    }

    // The text in the player's language; a power the text table does not know yet keeps its English words.
    static void Bind(GameObject? go, string key, string fallback)
    {
        if (go == null) return;
        if (S_Locals.Instance is { } locals && locals.HasKey(key) && go.GetComponent<LocalizedText>() is { } binding)
        {
            binding.RequestLocalization(key);
            return;
        }
        if (go.GetComponent<TextRenderer>() is { } label) label.Text = fallback;
    }

    IEnumerator ShowInfo(string power)
    {
        if (frame == null) yield break;
        frame!.SetActive(true);
        if (frameSkeleton != null)
        {
            frameSkeleton!.GameObject.SetActive(true);
            frameSkeleton!.AnimationState.SetAnimation(0, "start tutorial", false);
            frameSkeleton!.AnimationState.AddAnimation(0, "loop tutorial", true, 0f);
        }
        yield return WaitForSeconds.Of(0.3f);
        FadeIn(powerName);
        yield return WaitForSeconds.Of(0.3f);
        RunRoutine(ShowFingers(power, 0f));
        FadeIn(howToUse);
        yield return WaitForSeconds.Of(1.3f);
        // Without a touch screen or a pad the frame is closed from the keyboard (a click does too): it says so.
        if (confirmation?.GetComponent<LocalizedText>() is { } skip) skip.RequestLocalization(KeyPrompts ? "txt_skipSpace" : "txt_skipTap");
        FadeIn(confirmation);
        closeTutorialEnabled = true;
    }

    static void FadeIn(GameObject? text)
    {
        if (text == null) return;
        text.SetActive(true);
        Utils.TextMeshFadeBasic(text, 0f, 1f, 0.5f);
    }

    static void FadeOut(GameObject? text)
    {
        if (text != null) Utils.TextMeshFadeBasic(text, 1f, 0f, 0.5f);
    }

    protected override void Update()
    {
        // A tap or click closes the frame, and on a keyboard Enter or Space.
        if (closeTutorialEnabled && (Input.TouchCount > 0 || Utils.MenuConfirm())) RunRoutine(CloseInfo());
    }

    IEnumerator CloseInfo()
    {
        closeTutorialEnabled = false;
        RunRoutine(CloseFingers(false));
        FadeOut(powerName);
        FadeOut(howToUse);
        FadeOut(confirmation);
        yield return WaitForSeconds.Of(0.5f);
        frameSkeleton?.AnimationState.SetAnimation(0, "end tutorial", false);
        yield return WaitForSeconds.Of(1f);
        GM.Current?.stopTutorial();
        SetStartView();
        Transform.Root.GameObject.GetComponent<StageManager>()?.ShowLearnPowerLogic();
    }
}

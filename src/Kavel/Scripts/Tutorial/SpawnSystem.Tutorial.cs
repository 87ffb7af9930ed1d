using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavel.Engine;
using Quill;

namespace Kavel.Game;

// This part: the first level's tutorial. A new slot meets it on stage 1 of the first level: a totem with
// three targets rises beside the hero; the throw lesson lights them one after the other, the three-spear
// lesson lights all three for one throw of the multiplication power, touch players then set their touch
// sensitivity, and an end message closes it before the stage's enemies are pooled. Everything belongs to
// the stage object, so a retry's reload does not restart it.
public sealed partial class SpawnSystem
{
    public const string TotemName = "TrikavelTotem";
    public const string HighlightedSlotPath = "HUD/PlayerBar/SmallBar/Powerup 0";
    const string SkipPrompt = "Press space";

    /// <summary>The root of the tutorial panels.</summary>
    public Transform? tutorial;
    public GameObject? trikavelTotem;
    public SkeletonAnimation? trikavelTotemSkeleton;
    /// <summary>The three-spear lesson has begun.</summary>
    public bool trikavelPhase;
    /// <summary>The three-spear lesson has been passed.</summary>
    public bool endPanelShown;
    /// <summary>The skip input is ignored.</summary>
    public bool inputDisabled;
    /// <summary>The end may be skipped by input.</summary>
    public bool skipEnabled;
    /// <summary>The highlighted power-slot icon.</summary>
    public GameObject? hudObject;
    public Vector3 hudObjectStartScale = Vector3.One;
    public TutorialTouch? tutorialTouch;
    public TutorialGamePad? tutorialGamePad;

    /// <summary>
    /// From the tutorial's start until its end has pooled the stage. The game's tutorial flag alone is not
    /// enough: the pad's lessons clear it early (so the hero's throws count), and a reload in between must
    /// still not pool the stage's enemies under the running tutorial.
    /// </summary>
    public bool tutorialRunning;
    [NotCopied] bool tutorialEnded;
    [NotCopied] TweenHandle pulse, wobble, promptScale, promptFade, promptTextFade;
    /// <summary>The icon of <see cref="HighlightedSlotPath"/>, found when the tutorial starts.</summary>
    [NotCopied] GameObject? highlightedSlot;
    /// <summary>The skip prompt's text, whose alpha the blink tweens.</summary>
    [NotCopied] TextGraphic? promptLabel;

    // Made with the copy, so that the lessons' tweens and the end button make no delegate.
    [NotCopied] readonly Action<float> setPromptAlpha, setWobble;
    [NotCopied] readonly Action sensitivityDone;

    public SpawnSystem()
    {
        setPromptAlpha = a => { if (promptLabel is { } label) label.Alpha = a; };
        setWobble = z => { if (hudObject != null) hudObject!.Transform.LocalEulerAngles = new Vector3(0f, 0f, z); };
        sensitivityDone = () => RunRoutine(EndSensitivityTutorial());
    }

    /// <summary>
    /// The tutorial's routines that can run at once: the totem's, the fingers', the end's and one close per
    /// panel of the tutorial root.
    /// </summary>
    const int TutorialRoutinesAtOnce = 12;

    /// <summary>The totem's targets by number (1 to 3), named once.</summary>
    static readonly string[] TargetPaths = ["TotemFollower/Target1", "TotemFollower/Target2", "TotemFollower/Target3"];

    /// <summary>
    /// Whether the current slot starts its levels with enemies rather than with the tutorial: once the slot
    /// has completed it, and in any level that does not carry the totem (only the first level does).
    /// </summary>
    public static bool TutorialCompleted()
    {
        if (PM.Instance?.isTutorialCompleted() ?? true) return true;
        return SS is not { } ss || ss.Transform.FindChild(TotemName) == null;
    }

    static bool Pad => ControllerManager.Instance is { } c && c.getPad();

    static bool TV => QuillNewsManager.Instance.IsTV();

    static PM? Powers => PM.Instance;

    void FindTutorialObjects()
    {
        tutorial ??= Transform.FindChild("Tutorial");
        if (trikavelTotem == null) trikavelTotem = Transform.FindChild(TotemName)?.GameObject;
        if (trikavelTotem != null) trikavelTotemSkeleton ??= trikavelTotem!.GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
        if (tutorialTouch == null) tutorialTouch = Transform.FindChild("TutorialTouch")?.GameObject.GetComponent<TutorialTouch>();
        if (tutorialGamePad == null) tutorialGamePad = tutorial?.FindChild("TutorialGamePad")?.GameObject.GetComponent<TutorialGamePad>();
        Routine.Reserve(this, TutorialRoutinesAtOnce);
        // The lesson's slot icon, found when the tutorial starts rather than by a search in play.
        if (highlightedSlot == null) highlightedSlot = SlotIcon(HighlightedSlotPath);
    }

    // ---- start ------------------------------------------------------------------------------

    /// <summary>The tutorial's start, a routine of the spawner's first frame.</summary>
    public IEnumerator Tutorial()
    {
        FindTutorialObjects();
        tutorialRunning = true;
        tutorialEnded = trikavelPhase = endPanelShown = skipEnabled = inputDisabled = false;
        Log.Info("Tutorial: the throw lesson begins");
        Powers?.InitializePowerupsTutorial();
        ControlsMobile.PrepareTutorialRow();
        yield return WaitForSeconds.Of(1f);
        if (!Pad && !TV)
        {
            if (tutorialTouch != null) tutorialTouch!.GameObject.SetActive(true);
            ActivateTutorialChild("Aim + Shooting", false, false, "start");
        }
        else ActivateTutorialChild(null, false, false, "start");
    }

    IEnumerator StartTotem()
    {
        yield return WaitForSeconds.Of(3f);
        if (trikavelTotem == null) yield break;
        trikavelTotem!.SetActive(true);
        var state = trikavelTotemSkeleton?.AnimationState;
        state?.SetAnimation(0, "start", false);
        yield return WaitForSeconds.Of(1f);
        state?.SetAnimation(1, "target1", true);
        SetTargetTag(1, "TutorialTarget");
    }

    GameObject? Target(int number) => trikavelTotem != null ? trikavelTotem!.Transform.Find(TargetPaths[number - 1])?.GameObject : null;

    void SetTargetTag(int number, string tag)
    {
        if (Target(number) is { } target) target.Tag = tag;
    }

    void TagAllTargets(string tag)
    {
        for (int i = 1; i <= TargetPaths.Length; i++) SetTargetTag(i, tag);
    }

    // ---- the lessons ------------------------------------------------------------------------

    /// <summary>A target was struck; <paramref name="isTrikavel"/> when by one of the multiplication power's spears.</summary>
    public void TotemTargetHit(string name, bool isTrikavel)
    {
        var state = trikavelTotemSkeleton?.AnimationState;
        if (!trikavelPhase)
        {
            state?.ClearTrack(1);
            TagAllTargets("TutorialOffTarget");
            trikavelTotemSkeleton?.Skeleton.SetSlotsToSetupPose();
            switch (name)
            {
                case "Target1":
                    state?.SetAnimation(1, "target2", true);
                    SetTargetTag(2, "TutorialTarget");
                    break;
                case "Target2":
                    state?.SetAnimation(1, "target3", true);
                    SetTargetTag(3, "TutorialTarget");
                    if (Pad) { if (tutorialGamePad != null) RunRoutine(tutorialGamePad!.StopThrowKavelTutorial()); }
                    else if (tutorialTouch != null) RunRoutine(tutorialTouch!.CloseFingers(true));
                    break;
                case "Target3":
                    Log.Info("Tutorial: the three-spear lesson begins");
                    if (Pad) { if (tutorialGamePad != null) RunRoutine(tutorialGamePad!.ShowTrikavelTutorial()); }
                    else ActivateTutorialChild("TrikavelNew", true, false, "trikavel");
                    RunRoutine(StartTotemTrikavel());
                    HighlightPowerup(HighlightedSlotPath);
                    Powers?.ResetCooldown(0);
                    trikavelPhase = true;
                    break;
            }
            return;
        }
        if (!isTrikavel || endPanelShown) return;
        inputDisabled = true;
        endPanelShown = true;
        Log.Info("Tutorial: the three-spear lesson is passed");
        RunRoutine(DisableTrikavelTotem());
        UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.FIRST_POWER_USED);
    }

    IEnumerator StartTotemTrikavel()
    {
        yield return WaitForSeconds.Of(1f);
        var state = trikavelTotemSkeleton?.AnimationState;
        state?.SetAnimation(1, "target1", true);
        state?.SetAnimation(2, "target2", true);
        state?.SetAnimation(3, "target3", true);
        TagAllTargets("TutorialTarget");
    }

    IEnumerator DisableTrikavelTotem()
    {
        yield return WaitForSeconds.Of(0.3f);
        skipEnabled = true;
        // The row's own code binds the tutorial's arrows; it lives on the pause menu's controls panel.
        var controls = Utils.EndMenu?.Transform.FindChild("Pause")?.GameObject.GetComponent<Pause>()?.controlsPanel;
        if (controls != null) controls!.GetComponent<ControlsMobile>()?.InitializeControlsMobileTutorial();
        CancelHighlightPowerup();
        if (Pad || TV)
        {
            if (tutorialGamePad != null) RunRoutine(tutorialGamePad!.StopTrikavelTutorial());
            RunRoutine(EndSensitivityTutorial());
            yield break;
        }
        ActivateTutorialChild("Sensitivity", true, false, null);
        if (tutorialTouch != null)
        {
            RunRoutine(tutorialTouch!.CloseFingers(false));
            tutorialTouch!.MultiplikationIsLearned();
        }
    }

    /// <summary>Shows "SensitivityDone"; its "Next" starts the end message.</summary>
    public void ActivateSensitivityDoneButton()
    {
        var done = tutorial?.FindChild("SensitivityDone");
        if (done is null) return;
        done.GameObject.SetActive(true);
        if (done.FindChild("Next")?.GameObject.GetComponent<Button>() is { } next)
        {
            next.Interactable = true;
            next.OnClick.AddListener(sensitivityDone);
        }
    }

    IEnumerator EndSensitivityTutorial()
    {
        if (tutorial?.Find("SensitivityDone/Next")?.GameObject.GetComponent<Button>() is { } next)
        {
            next.Interactable = false;
            next.OnClick.RemoveAllListeners();
        }
        KavelReleaseFingers();
        yield return WaitForSeconds.Of(1f);
        Log.Info("Tutorial: the end message");
        ActivateTutorialChild("End msg", true, true, null);
        var state = trikavelTotemSkeleton?.AnimationState;
        state?.ClearTracks();
        state?.SetAnimation(0, "end", false);
        // The spears stuck in its targets go with the totem rather than hang in the air where it stood.
        if (trikavelTotem != null) SpearPool.GiveBackFrom(trikavelTotem);
        yield return WaitForSeconds.Of(2f);
        if (trikavelTotem != null) trikavelTotem!.SetActive(false);
        Invoke(nameof(EndScreenEnd), 3f);
    }

    public void EnableInput() => inputDisabled = false;

    // ---- the end ----------------------------------------------------------------------------

    /// <summary>Closes the tutorial and starts the stage; runs once, whether skipped or timed.</summary>
    public void EndScreenEnd()
    {
        if (tutorialEnded) return;
        tutorialEnded = true;
        CancelInvoke(nameof(EndScreenEnd));
        Time.TimeScale = 1f;
        TweenDisable();
        var gm = GM.Current;
        gm?.stopTutorial();
        tutorialRunning = false;
        Powers?.ResetCooldown(0);
        // Taught just now, so no later level shows its lesson again.
        Powers?.PowerLearned("Multiplikation");
        gm?.resetStageScore();
        NewSpawnManager.NSM?.PoolStartStageRoutine();
        if (gm is not null) StageManager.Instance?.InstantiateStageNumber(gm.stageId);
        Powers?.InitializePowerups();
        KavelReleaseFingers();
        Log.Info("Tutorial: ended, the stage begins");
    }

    // The skip of the end message: space released, a first touch, or the pad's third action button.
    protected override void Update()
    {
        if (!tutorialRunning || tutorialEnded) return;
        SensitivityKeys();
        if (GM.Current is not { tutorial: true } || GM.state != GM.States.play || inputDisabled || !skipEnabled) return;
        // Behind the pause menu (and on the frame its closing input is read) the skip waits: it would start time again.
        if (GM.Current.isPaused() || GM.Current.pauseJustEnded()) return;
        bool firstTouch = Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began;
        if (Input.GetKeyUp(Key.Space) || firstTouch || InputDevices.ActiveDevice.Action3.WasPressed) EndScreenEnd();
    }

    /// <summary>The sensitivity step by keyboard: the left and right arrows press its arrows, Enter its "Next".</summary>
    void SensitivityKeys()
    {
        if (tutorial is null || GM.Current is { } gm && gm.isPaused()) return;
        if (Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.RightArrow))
        {
            var row = tutorial.Find("Sensitivity/Text 2");
            if (row is not null && row.GameObject.ActiveInHierarchy
                && row.FindChild(Input.GetKeyDown(Key.LeftArrow) ? "Left" : "Right")?.GameObject.GetComponent<Button>() is { Interactable: true } arrow)
                arrow.OnClick.Invoke();
        }
        if (!Input.GetKeyDown(Key.Enter)) return;
        var next = tutorial.Find("SensitivityDone/Next");
        if (next is not null && next.GameObject.ActiveInHierarchy && next.GameObject.GetComponent<Button>() is { Interactable: true } button) button.OnClick.Invoke();
    }

    /// <summary>Ends any running touch gesture of the spear, its touch powers included.</summary>
    public void KavelReleaseFingers() => Utils.Kavel?.GetComponent<Kavel>()?.ReleaseFingers(true);

    // ---- panels -----------------------------------------------------------------------------

    /// <summary>The appearance delay in a panel child's name: the number after its first blank ("Line 1.5").</summary>
    public static float ChildDelay(string name)
    {
        int blank = name.IndexOf(' ');
        if (blank < 0) return 0f;
        string rest = name[(blank + 1)..];
        int end = rest.IndexOf(' ');
        if (end >= 0) rest = rest[..end];
        return float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && float.IsFinite(d) ? d : 0f;
    }

    static readonly Vector3 Collapsed = new(1f, 0f, 1f);

    /// <summary>Opens a panel of the tutorial root, its children one by one, and the step's totem or finger lesson.</summary>
    public void ActivateTutorialChild(string? child, bool withDisable, bool withSpaceOption, string? totemAnimation)
    {
        float scale = Time.TimeScale;
        float t = 0.8f * scale;
        float panelDelay = withDisable ? 0.5f : 0f;
        float lastDelay = panelDelay;
        var panel = child is null ? null : tutorial?.FindChild(child);
        if (panel is not null)
        {
            if (withDisable) TweenDisable();
            Open(panel.GameObject, t, panelDelay * scale);
            // Opening a part neither adds nor removes children, so the list is walked as it stands.
            for (int i = 0; i < panel.ChildCount; i++)
            {
                var part = panel.GetChild(i).GameObject;
                float d = ChildDelay(part.Name) + (withDisable ? 1f : 0f);
                Open(part, t, d * scale);
                lastDelay = d;
            }
        }
        if (withSpaceOption)
        {
            Invoke(nameof(EnableInput), 3f);
            if (!Pad) ShowSkipPrompt(lastDelay, t, scale);
        }
        if (totemAnimation == "start")
        {
            RunRoutine(StartTotem());
            if (Pad) { if (tutorialGamePad != null) RunRoutine(tutorialGamePad!.ShowThrowKavelTutorial()); }
            else if (tutorialTouch != null) RunRoutine(tutorialTouch!.TutorialAim(2f));
        }
        else if (totemAnimation == "trikavel" && tutorialTouch != null) RunRoutine(tutorialTouch!.ShowFingers("Multiplikation", 2f));
        if (child == "Sensitivity" && !Pad) Invoke(nameof(ActivateSensitivityDoneButton), 4.5f);
    }

    static void Open(GameObject go, float t, float delay)
    {
        go.SetActive(true);
        go.Transform.LocalScale = Collapsed;
        Tween.Scale(go, Vector3.One, t).Ease(Ease.InOutElastic).Delay(delay);
    }

    void ShowSkipPrompt(float d, float t, float scale)
    {
        var prompt = tutorial?.FindChild(SkipPrompt);
        if (prompt is null) return;
        var text = prompt.FindChild("Text");
        prompt.GameObject.SetActive(true);
        prompt.LocalScale = Collapsed;
        promptScale = Tween.Scale(prompt.GameObject, Vector3.One, t).Ease(Ease.InOutElastic).Delay((d + 1f) * scale);
        if (text is null) return;
        text.GameObject.SetActive(true);
        text.LocalScale = Collapsed;
        Tween.Scale(text.GameObject, Vector3.One, t).Ease(Ease.InOutElastic).Delay((d + 2f) * scale);
        if (text.GameObject.GetComponent<TextGraphic>() is not { } label) return;
        promptLabel = label;
        // The blink: a quick fade and the text's own alpha, both back and forth without end.
        promptFade = Tween.Value(label, 1f, 0f, 0.5f * scale, setPromptAlpha).Ease(Ease.InOutBack).PingPong().Delay((d + 2.5f) * scale);
        promptTextFade = Tween.Value(label, 1f, 0f, t, setPromptAlpha).Ease(Ease.InOutBack).PingPong().Delay((d + 3f) * scale);
    }

    /// <summary>Collapses and switches off every open panel of the tutorial root.</summary>
    public void TweenDisable()
    {
        float t = 0.8f * Time.TimeScale;
        promptFade.Cancel();
        promptTextFade.Cancel();
        promptScale.Cancel();
        if (tutorial?.Find(SkipPrompt + "/Text")?.GameObject.GetComponent<TextGraphic>() is { } label) Tween.Alpha(label, 1f, 0.01f);
        if (tutorial is null) return;
        // Collapsing a panel neither adds nor removes children (they switch off later), so the list is walked as it stands.
        for (int i = 0; i < tutorial.ChildCount; i++)
        {
            var go = tutorial.GetChild(i).GameObject;
            // The pad overlay is no panel: it fades its own lessons.
            if (!go.ActiveInHierarchy || go.GetComponent<TutorialGamePad>() is not null) continue;
            Tween.Scale(go, Collapsed, t).Ease(Ease.InElastic);
            RunRoutine(DisableObject(go, t));
        }
    }

    static IEnumerator DisableObject(GameObject go, float seconds)
    {
        yield return WaitForSeconds.Of(seconds);
        if (go != null) go.SetActive(false);
    }

    // ---- the slot highlight -----------------------------------------------------------------

    /// <summary>Pulses and wobbles the power-slot icon at <paramref name="path"/>.</summary>
    public void HighlightPowerup(string path)
    {
        hudObject = path == HighlightedSlotPath && highlightedSlot != null ? highlightedSlot : SlotIcon(path);
        if (hudObject == null) return;
        var icon = hudObject!;
        hudObjectStartScale = icon.Transform.LocalScale;
        pulse = Tween.Scale(icon, hudObjectStartScale * 1.5f, 1f).PingPong();
        icon.Transform.LocalEulerAngles = new Vector3(0f, 0f, -5f);
        wobble = Tween.Value(icon, -5f, 5f, 0.5f * Time.TimeScale, setWobble).Ease(Ease.InOutQuad).PingPong();
    }

    static GameObject? SlotIcon(string path) =>
        GameObject.Find(path) ?? HUD.Instance?.Transform.Find(path.StartsWith("HUD/", StringComparison.Ordinal) ? path[4..] : path)?.GameObject;

    /// <summary>Stops the highlight and puts the icon back as it was.</summary>
    public void CancelHighlightPowerup()
    {
        pulse.Cancel();
        wobble.Cancel();
        if (hudObject == null) return;
        Tween.CancelAll(hudObject);
        hudObject!.Transform.LocalScale = hudObjectStartScale;
        hudObject!.Transform.LocalEulerAngles = Vector3.Zero;
    }
}

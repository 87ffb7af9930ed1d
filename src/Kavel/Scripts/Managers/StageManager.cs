using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The stage flow on the stage object: where a level starts, each stage's set-up, the stage number card,
/// and the stage change from a cleared stage through the level script's move to the next stage's start,
/// with the score banked by mode, the powers reset and the hero placed. It also shows the boss name card.
/// The level script on the "Background" object hears it by messages sent by name.
/// </summary>
public sealed class StageManager : Behaviour
{
    /// <summary>The template paths of the two cards.</summary>
    public const string StageNumberPath = "Prefabs/StageNumber";
    public const string BossNamePath = "Prefabs/BossName";

    static StageManager? instance;

    /// <summary>The surviving stage flow.</summary>
    public static StageManager? Instance => instance == null ? null : instance;

    public int startStage = 1;
    public Transform? startPointsAtStage;
    public GameObject? stageNumberPrefab;
    public GameObject? bossNamePrefab;
    public GameObject? bossNameDescription;
    public bool moveStageInvoked;
    /// <summary>The power lessons' touch overlay, the child "TutorialTouch" when the scene has one.</summary>
    public GameObject? tutorialTouch;
    public bool duplicated;
    public bool learningPowers;
    public List<string> changeStageTo5 = ["1.1", "2.1", "3.1", "4.1", "5.1", "6.1", "6.2", "6.3"];
    public List<string> changeStageTo6 = ["5.1", "6.3"];

    static readonly string[] ChangeMessages = ["ChangeStage1", "ChangeStage2", "ChangeStage3", "ChangeStage4", "ChangeStage5", "ChangeStage6"];

    /// <summary>How long a stage number card shows.</summary>
    public const float StageCardSeconds = 7f;

    /// <summary>Stage number cards made so far: one that has been put away is shown again rather than copied anew.</summary>
    [NotCopied] readonly List<GameObject> stageCards = new();

    protected override void Awake()
    {
        // Every instance puts the game into play, also the copy of a reloaded scene that removes itself.
        GM.setState("play");
        if (instance != null && !ReferenceEquals(instance, this))
        {
            duplicated = true;
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        startPointsAtStage ??= Transform;
        stageNumberPrefab ??= Resources.Exists(StageNumberPath) ? Resources.Load<GameObject>(StageNumberPath) : null;
        bossNamePrefab ??= Resources.Exists(BossNamePath) ? Resources.Load<GameObject>(BossNamePath) : null;

        var resume = PM.Instance?.getAllSlotFields().stageData;
        startStage = resume is not null && Utils.LoadStageDataCondition(resume.levelName, resume.stageNumber, resume.isPlus) ? resume.stageNumber : 1;
        if (LevelLayout.All.TryGetValue(Utils.CurrentLevel(), out var layout) && DirectLevelStart.TakeRequestedStage(layout.Stages) is int requested)
            startStage = requested;
        var gm = GM.Instance;
        gm?.setStageId(startStage);
        GetComponent<SpawnSystem>()?.SetDefaultPlayerPlace();
        if (gm is not null) gm.SetMainObjectIfEmpty("StartPointsAtStage", GameObject);
    }

    protected override void Start()
    {
        if (duplicated) return;
        // A lesson's frame and the powers' reset after a stage change.
        Routine.Reserve(this, 2);
        KeepStageCardReady();
        SetupStageGeneral();
        ShowLearnPowerLogic();
    }

    // The cards hang under the level camera, which outlives the level: they go with the stage object that made them.
    protected override void OnDestroy()
    {
        foreach (var card in stageCards)
            if (card != null) Destroy(card);
        stageCards.Clear();
    }

    /// <summary>One stage number card made when the level loads and put away, so that showing it makes nothing.</summary>
    void KeepStageCardReady()
    {
        var camera = Camera.Main;
        if (stageNumberPrefab is null || camera is null || stageCards.Count > 0) return;
        var card = StageCard(camera.Transform);
        if (card.GetComponent<StageCardFade>() is { } fade) fade.PutAway();
        else Destroy(card);
    }

    // The direct reload of a retry: the stage in the counter is set up again, without card or lesson.
    protected override void OnSceneLoaded(string sceneName)
    {
        moveStageInvoked = false;
        if (!duplicated && ReferenceEquals(instance, this)) SetupStageGeneral();
    }

    // ---- set-up -----------------------------------------------------------------------------

    /// <summary>The camera at the stage's anchor and the level script told the stage number.</summary>
    public void SetupStageGeneral()
    {
        moveStageInvoked = false;
        var gm = GM.Current;
        gm?.resetActiveObstacles();
        int stage = gm?.stageId ?? 1;
        var anchor = Anchor("/Camera" + stage);
        var camera = Camera.Main;
        if (anchor is not null && camera is not null) camera.Transform.Position = anchor.Position;
        Utils.Background?.SendMessage("StartStageSetup", stage);
        tutorialTouch = Transform.FindChild("TutorialTouch")?.GameObject;
    }

    Transform? Anchor(string suffix)
    {
        string path = Utils.CurrentLevel() + suffix;
        var anchor = (startPointsAtStage ?? Transform).Find(path);
        if (anchor is null) Log.Error($"No anchor '{path}' under {GameObject.Path}");
        return anchor;
    }

    /// <summary>
    /// Before a stage starts, each newly equipped power is taught by the touch overlay, one after the other;
    /// the overlay calls this again when its lesson is closed. Without a lesson the stage number card shows,
    /// and after one the stage is pooled.
    /// </summary>
    public void ShowLearnPowerLogic()
    {
        var gm = GM.Current;
        if (gm is null || gm.isBossStage() || !SpawnSystem.TutorialCompleted()) return;
        if (PM.Instance?.getPowerToLearn() is { } power && tutorialTouch?.GetComponent<TutorialTouch>() is { } overlay)
        {
            learningPowers = true;
            // No throws while the frame is up: the click or tap that closes it must not also throw a spear.
            GM.setState("moveStage");
            gm.startTutorial();
            overlay.GameObject.SetActive(true);
            RunRoutine(overlay.LearnNewPower(power));
            return;
        }
        InstantiateStageNumber(gm.stageId);
        if (!learningPowers) return;
        GM.setState("play");
        NewSpawnManager.NSM?.PoolStartStageRoutine();
        if (tutorialTouch != null && tutorialTouch!.ActiveSelf) tutorialTouch!.SetActive(false);
        learningPowers = false;
    }

    /// <summary>The stage number card under the camera, shown for 7 seconds.</summary>
    public void InstantiateStageNumber(int stage)
    {
        var camera = Camera.Main;
        if (stageNumberPrefab is null || camera is null) return;
        var card = StageCard(camera.Transform);
        // Upright on a camera rolled upside down.
        float roll = camera.Transform.EulerAngles.Z;
        if (ApproximatelyEqual(Utils.NormalizedRotation(roll), 180f))
        {
            var e = card.Transform.EulerAngles;
            card.Transform.EulerAngles = new Vector3(e.X, e.Y, 180f);
        }
        card.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        float m = camera.GetComponent<CameraScript>()?.GetCameraSizeMultiplier(Utils.CurrentLevelStage()) ?? 1f;
        card.Transform.LocalScale = new Vector3(m, m, 1f);
        var (digits, overlay) = StageDigits(stage);
        var skeleton = card.GetComponent<SkeletonAnimation>();
        if (skeleton is not null)
        {
            skeleton.AnimationState.SetAnimation(0, "number on", false);
            skeleton.Skeleton.SetAttachment("stage_number", digits);
            skeleton.Skeleton.SetAttachment("stage_number_overlay", overlay);
        }
        var label = card.Transform.FindChild("Number")?.GetComponent<TextRenderer>();
        if (label is not null) label.Text = digits;
        if (card.GetComponent<StageCardFade>() is { } shown) shown.ShowFor(StageCardSeconds);
        else Destroy(card, StageCardSeconds);
    }

    /// <summary>
    /// A put-away card under <paramref name="camera"/>, turned as a new copy would be, or else a new copy
    /// (kept for later when it can be put away). Cards on a camera of a reloaded scene went with it.
    /// </summary>
    GameObject StageCard(Transform camera)
    {
        for (int i = stageCards.Count - 1; i >= 0; i--)
        {
            var kept = stageCards[i];
            if (kept == null) stageCards.RemoveAt(i);
            else if (!kept.ActiveSelf && kept.Transform.Parent == camera)
            {
                kept.Transform.LocalRotation = stageNumberPrefab!.Transform.LocalRotation;
                return kept;
            }
        }
        var card = Instantiate(stageNumberPrefab!, camera);
        if (card.GetComponent<StageCardFade>() is not null) stageCards.Add(card);
        return card;
    }

    static readonly string[] CardDigits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    static readonly string[] CardOverlays = ["0o", "1o", "2o", "3o", "4o", "5o", "6o", "7o", "8o", "9o"];

    /// <summary>The stage number as the card writes it, and its overlay's attachment name.</summary>
    static (string digits, string overlay) StageDigits(int stage)
    {
        if (stage is >= 0 and <= 9) return (CardDigits[stage], CardOverlays[stage]);
        string digits = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return (digits, digits + "o");
    }

    static bool ApproximatelyEqual(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    // ---- the stage change -------------------------------------------------------------------

    /// <summary>
    /// After <paramref name="delay"/> seconds the stage change starts, unless a retry's set-up cleared it
    /// meanwhile or the hero died: the level script hears the stage-change message of the stage left.
    /// </summary>
    public IEnumerator MoveStageTrigger(float delay)
    {
        moveStageInvoked = true;
        yield return WaitForSeconds.Of(delay);
        if (!moveStageInvoked || GM.state == GM.States.death) yield break;
        GM.setState("moveStage");
        SetHeroSorting("PlayerMoveStage");
        Utils.Player?.GetComponent<SkeletonAnimation>()?.Skeleton.SetSlotsToSetupPose();
        string? message = ChangeStageMessage(Utils.CurrentLevel(), GM.Current?.stageId ?? 0);
        if (message is not null) Utils.Background?.SendMessage(message);
    }

    /// <summary>The message sent to the level script at the end of <paramref name="stage"/>; null when none is.</summary>
    public string? ChangeStageMessage(string level, int stage) => stage switch
    {
        >= 1 and <= 4 => ChangeMessages[stage - 1],
        5 => changeStageTo5.Contains(level) ? ChangeMessages[4] : null,
        6 => changeStageTo6.Contains(level) ? ChangeMessages[5] : null,
        _ => null,
    };

    static void SetHeroSorting(string layer)
    {
        if (Utils.Player?.GetComponent<Player>() is { } hero) hero.SetBodySorting(layer, 10);
        else SetSorting(Utils.Player, layer, 10);
        SetSorting(Utils.Kavel, layer, 11);
    }

    static void SetSorting(GameObject? go, string layer, int order)
    {
        var renderer = go?.GetComponent<Renderer>();
        if (renderer is null) return;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
    }

    /// <summary>
    /// Completes the stage change once the level script has moved hero and camera: the next stage starts,
    /// the score is banked by mode, the powers are reset and the hero placed. With <paramref name="bossStart"/>
    /// the state stays "moveStage" for the boss intro.
    /// </summary>
    public void AfterMoveStage(bool bossStart)
    {
        var gm = GM.Current;
        if (gm is null) return;
        moveStageInvoked = false;
        gm.increaseStageId();
        gm.resetActiveObstacles();
        if (!bossStart) GM.setState("play");
        bool boss = gm.isBossStage();
        if (!boss)
        {
            NewSpawnManager.NSM?.PoolStartStageRoutine();
            InstantiateStageNumber(gm.stageId);
        }

        string key = Utils.CurrentLevelStage();
        bool bank = GM.mode == GM.Modes.normal || key == "6.3_6" || boss;
        if (bank)
        {
            gm.changeLevelScore(gm.stageScore);
            gm.resetStageScore();
        }
        if (GM.mode == GM.Modes.hardcore && boss && key != "6.3_6")
        {
            var hud = HUD.Instance;
            if (hud is not null) (hud.BossStageReached, hud.LevelScoreAtBossStage) = (gm.stageId, gm.levelScore);
        }

        Utils.Kavel?.GetComponent<Kavel>()?.ResetBulletList();
        if (!boss && PM.Instance is { } pm) RunRoutine(pm.ResetAllPowersAfterStage());
        SetPlayer(bossStart);
        if (key is not ("6.3_6" or "6.3_7")) AM.Instance?.SaveStageData();
    }

    /// <summary>The hero at the new stage: free of any carrier, in its default place, back on its own layer.</summary>
    public void SetPlayer(bool bossStart)
    {
        var hero = Utils.Player;
        if (hero is not null)
        {
            hero.Transform.SetParent(null, worldPositionStays: true);
            if (!bossStart) hero.GetComponent<SkeletonAnimation>()?.Skeleton.SetToSetupPose();
        }
        GetComponent<SpawnSystem>()?.SetDefaultPlayerPlace();
        SetHeroSorting("Player");
        Utils.Kavel?.GetComponent<Kavel>()?.ScaleTrajectory();
        var camera = Camera.Main?.GetComponent<CameraScript>();
        if (Utils.CurrentLevelStage() == "3.1_3") camera?.DoBossShake(12f, 0.08f, Vector3.Zero);
        camera?.OffColliderDistance();
    }

    // ---- the boss name card -----------------------------------------------------------------

    /// <summary>After <paramref name="startDelay"/> the boss name card for 7 seconds; the boss bar 5 seconds after it appears.</summary>
    public IEnumerator InstantiateBossName(float startDelay)
    {
        yield return WaitForSeconds.Of(startDelay);
        var camera = Camera.Main;
        if (bossNamePrefab is not null && camera is not null)
        {
            var card = Instantiate(bossNamePrefab, camera.Transform);
            var at = camera.Transform.FindChild("BossNamePosition");
            if (at is not null) card.Transform.LocalPosition = at.LocalPosition;
            float m = camera.GetComponent<CameraScript>()?.GetCameraSizeMultiplier(Utils.CurrentLevelStage()) ?? 1f;
            var s = bossNamePrefab.Transform.LocalScale;
            card.Transform.LocalScale = new Vector3(s.X * m, s.Y * m, s.Z);
            string world = Utils.CurrentEpisode();
            var skeleton = card.GetComponent<SkeletonAnimation>();
            if (skeleton is not null)
            {
                skeleton.AnimationState.SetAnimation(0, world + " boss name", false);
                skeleton.AnimationState.Event += OnBossNameEvent;
            }
            bossNameDescription = card.Transform.FindChild("BossDescription")?.GameObject;
            if (world != "4" && bossNameDescription?.GetComponent<TextRenderer>() is { } text)
                text.Text = S_Locals.Localize("txt_boss" + world);
            Destroy(card, 7f);
        }
        yield return WaitForSeconds.Of(5f);
        HUD.Instance?.ActivateBossPanel();
    }

    void OnBossNameEvent(TrackEntry entry, SkeletonEvent e)
    {
        switch (e.Name)
        {
            case "1 line sfx": Utils.FSound("text boss 1"); break;
            case "2 line sfx": Utils.FSound("text boss 2"); break;
            case "3 line sfx": Utils.FSound("text boss 3"); break;
            case "boss description appearing": FadeDescription(0f, 1f); break;
            case "boss description disappearing": FadeDescription(1f, 0f); break;
        }
    }

    void FadeDescription(float from, float to)
    {
        if (bossNameDescription == null) return;
        bossNameDescription!.SetActive(true);
        var text = bossNameDescription.GetComponent<TextRenderer>();
        if (text is null) return;
        var c = text.Color;
        text.Color = new Color(c.R, c.G, c.B, from);
        text.TweenAlpha(to, 0.66f);
    }

    internal static void ResetClassValues() => instance = null;
}

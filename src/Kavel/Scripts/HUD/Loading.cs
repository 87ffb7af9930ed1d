using System.Collections;
using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The loading screen on the object "Loading" under the interface root, through which every scene
/// change but the first hand-over to the menu and a retry's direct reload goes. The scene being left
/// plays the first half of a transition and tears a level's services down; the scene that has loaded
/// plays the second half. A level entered this way holds the game on its objectives card, at a time
/// scale of 0.001, until the player gives any input.
/// </summary>
public sealed class Loading : Behaviour
{
    public const string TeleportSound = "player teleport animation";
    /// <summary>The time scale under which the level stands nearly still behind the objectives card.</summary>
    public const float CardTimeScale = 0.001f;

    public TextAsset? levelObjectivesJSON;
    public Dictionary<string, Dictionary<string, string>> levelObjectivesData = new();
    public GameObject? loadPanel;
    public Animator? pauseAnimator;
    public GameObject? loadAnimationLarge, loadAnimationLargeText, loadTextAnimation;
    public GameObject? loadTitle, loadLevelName, loadObjectives;
    public GameObject? pressPrompt;
    public bool objectivePause;
    public SavedData? savedData;
    public bool isPlus;
    public bool isHardcore;

    /// <summary>A scene change has started here; later requests are ignored until the scene goes.</summary>
    [NotCopied] bool changing;

    public bool IsChangingScene => changing;

    protected override void Awake()
    {
        levelObjectivesJSON ??= Resources.Exists(AM.ObjectivesPath) ? Resources.Load<TextAsset>(AM.ObjectivesPath) : null;
        if (levelObjectivesJSON is not null) levelObjectivesData = AM.ParseObjectives(levelObjectivesJSON.Text, AM.ObjectivesPath);
        loadPanel = Transform.FindChild("LoadPanel")?.GameObject;
        pauseAnimator = loadPanel?.GetComponent<Animator>();
        var panel = loadPanel?.Transform;
        loadAnimationLarge = panel?.FindChild("LoadingAnimation")?.GameObject;
        loadAnimationLargeText = panel?.FindChild("LoadingText")?.GameObject;
        loadTextAnimation = panel?.FindChild("LoadingTextAnimation")?.GameObject;
        loadTitle = panel?.FindChild("LoadingTitle")?.GameObject;
        loadLevelName = panel?.FindChild("LoadingLevelName")?.GameObject;
        loadObjectives = panel?.FindChild("Objectives")?.GameObject;
        bool pad = ControllerManager.Instance?.getPad() ?? false;
        pressPrompt = panel?.FindChild(pad ? "PressPromptGamePad" : "PressPromptTouch")?.GameObject;
        savedData = SavedData.Current;
        isPlus = savedData?.slotFields.isPlus ?? false;
        isHardcore = savedData?.slotFields.mode == "hardcore";

        string scene = SceneManager.ActiveSceneName;
        if (scene is "Map" or "Story" || (scene == "Menu" && (ControllerManager.Instance?.isMenuLoadedSecondTime() ?? false)))
            StartRoutine(LargeTransitionEnd());
        else if (IsLevelScene(scene) && EnteredThroughLoading())
        {
            if (PreloadingManager.Instance!.SceneReloadCounter != 0) Utils.FSound(TeleportSound);
            else StartRoutine(LevelTransitionEnd(scene));
        }
    }

    static bool IsLevelScene(string sceneName) => sceneName.Split('_')[0] == "Level";

    /// <summary>
    /// True when another scene ran before this one; a level that a run starts in (a developer start, a
    /// test) came through no loading screen and gets no card.
    /// </summary>
    static bool EnteredThroughLoading() => PreloadingManager.Instance is { PreviousSceneName: not null };

    // ---- starting a scene change ------------------------------------------------------------

    /// <summary>
    /// Starts the change to <paramref name="sceneName"/>; the scene loads about a second later. A name that
    /// is no scene of the game is logged and changes nothing, and a request while a change is running is
    /// ignored (two quick clicks, a pad button that both submits and matches).
    /// </summary>
    public void LoadScene(string sceneName)
    {
        bool large = sceneName is "Map" or "Menu" or "Story";
        if (!large && !(IsLevelScene(sceneName) && SceneManager.HasScene(sceneName)))
        {
            Log.Error($"Loading: '{sceneName}' is no scene to change to; nothing changes");
            return;
        }
        if (changing || SceneManager.PendingLoad is not null)
        {
            Log.Warning($"Loading: a scene change is already running; '{sceneName}' is ignored");
            return;
        }
        changing = true;
        Time.TimeScale = 1f;
        GM.setState("menu");
        S_Locals.Instance?.RemoveAllLocalizedTexts();
        StartRoutine(large ? LargeTransition(sceneName) : LevelTransition(sceneName));
    }

    IEnumerator LargeTransition(string sceneName)
    {
        LargeAnimationStatus(true);
        Play("LoadingScreenNormalFadeInAnimation");
        yield return WaitForSeconds.Of(0.5f);
        Play("LoadingScreenNormalLoopAnimation");
        yield return WaitForSeconds.Of(0.5f);
        GM.Current?.setPause(false);
        if (Utils.IsLevel()) DeleteSingletons(false, false);
        SceneManager.LoadScene(sceneName);
    }

    IEnumerator LargeTransitionEnd()
    {
        LargeAnimationStatus(true);
        Play("LoadingScreenNormalLoopAnimation");
        yield return WaitForSeconds.Of(0.5f);
        Play("LoadingScreenNormalFadeOutAnimation");
    }

    IEnumerator LevelTransition(string sceneName)
    {
        SmallAnimationStatus(true);
        FillObjectives(sceneName);
        FadeInLoadTextAnimation();
        Play("LoadingScreenObjectivesFadeInAnimation");
        yield return WaitForSeconds.Of(0.5f);
        Play("LoadingScreenObjectivesLoopAnimation");
        yield return WaitForSeconds.Of(0.5f);
        string leaving = SceneManager.ActiveSceneName;
        if (IsLevelScene(leaving))
        {
            // Only the same level again keeps its sprite sets.
            DeleteSingletons(true, sceneName == leaving);
            Camera.Main?.GetComponent<CameraScript>()?.ActivateShaders(false);
        }
        else if (leaving == "Map")
        {
            foreach (var name in (string[])["MapManager", "Main Menu", "ShopManager", "VideoManager"])
                if (GameObject.Find(name) is { } manager) Destroy(manager);
            UnloadAllCollections();
        }
        SceneManager.LoadScene(sceneName);
    }

    /// <summary>The objectives card of the level just loaded: it waits for any input behind a nearly stopped level.</summary>
    IEnumerator LevelTransitionEnd(string sceneName)
    {
        SmallAnimationStatus(true);
        FillObjectives(sceneName);
        Time.TimeScale = CardTimeScale;
        yield return WaitForSecondsRealtime.Of(0.3f);
        pressPrompt?.SetActive(true);
        Play("LoadingScreenObjectivesEndLoadingAnimation");
        objectivePause = true;
        Enabled = true;
    }

    protected override void Update()
    {
        if (!objectivePause) return;
        if (Input.AnyKeyDown || Utils.AnyKeyPad() || Input.TouchCount > 0) StartRoutine(EndObjectivesCard());
    }

    IEnumerator EndObjectivesCard()
    {
        objectivePause = false;
        Enabled = false;
        Play("LoadingScreenObjectivesFadeOutAnimation");
        pressPrompt?.SetActive(false);
        yield return WaitForSecondsRealtime.Of(0.5f);
        // A pause menu opened meanwhile keeps the time stopped behind it.
        if (!(GM.Current?.isPaused() ?? false)) Time.TimeScale = 1f;
        Utils.FSound(TeleportSound);
    }

    void Play(string state) => pauseAnimator?.Play(state);

    // ---- the level's teardown ---------------------------------------------------------------

    /// <summary>
    /// Destroys the level services that survive scene loads: spears, statistics, powers, HUD, the enemies,
    /// the stage object, the background object, the hero and the game state (its state and mode are
    /// class-wide and stay). Unless <paramref name="dontUnloadAtlases"/>, the sprite sets are unloaded.
    /// </summary>
    public void DeleteSingletons(bool cameraScriptEnabled, bool dontUnloadAtlases)
    {
        var cameraScript = Camera.Main?.GetComponent<CameraScript>();
        if (cameraScript is not null) cameraScript.Enabled = cameraScriptEnabled;
        DestroyAllObjectsWithTag("Bullet");
        var stage = GameObject.Find("StartPointsAtStage");
        GameObject?[] services =
        [
            AM.Current?.GameObject, PM.Current?.GameObject, HUD.Current?.GameObject,
            stage?.GetComponent<NewSpawnManager>()?.enemiesTransform, stage,
            Utils.Background, Utils.Player, GM.Current?.GameObject,
        ];
        foreach (var service in services)
            if (service != null) Destroy(service);
        if (!dontUnloadAtlases) UnloadAllCollections();
    }

    public static void UnloadAllCollections() => SpriteCollections.UnloadAll();

    public static void DestroyAllObjectsWithTag(string tag)
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(tag)) Destroy(go);
    }

    // ---- the screens ------------------------------------------------------------------------

    /// <summary>The plain loading screen (true) or nothing of it.</summary>
    public void LargeAnimationStatus(bool isActivated)
    {
        loadPanel?.SetActive(true);
        loadAnimationLarge?.SetActive(isActivated);
        loadAnimationLargeText?.SetActive(isActivated);
        loadTitle?.SetActive(!isActivated);
        loadLevelName?.SetActive(!isActivated);
        loadObjectives?.SetActive(!isActivated);
    }

    /// <summary>The objectives card (true) or the plain loading screen.</summary>
    public void SmallAnimationStatus(bool isActivated) => LargeAnimationStatus(!isActivated);

    public void FadeInLoadTextAnimation()
    {
        if (loadTextAnimation is null) return;
        loadTextAnimation.SetActive(true);
        if (loadTextAnimation.Transform.FindChild("Text")?.GameObject.GetComponent<TextGraphic>() is { } text)
        {
            var c = text.Color;
            text.Color = new Color(c.R, c.G, c.B, 0f);
            // The card's texts run on real time: behind the card the game stands at a time scale of 0.001.
            Tween.Alpha(text, 1f, 0.5f).RealTime();
        }
    }

    // ---- the objectives card ----------------------------------------------------------------

    /// <summary>The card of the level of <paramref name="sceneName"/>: its name and its three objectives, gold first.</summary>
    public void FillObjectives(string sceneName)
    {
        var parts = sceneName.Split('_');
        string level = parts.Length > 1 ? parts[1] : "";
        var goals = levelObjectivesData.TryGetValue(level, out var found) ? found : new Dictionary<string, string>();
        string levelName = goals.TryGetValue("name", out var name) ? name : level;
        for (int medal = 2; medal <= 3; medal++)
        {
            string key = Utils.GetObjectiveType(medal.ToString(CultureInfo.InvariantCulture), isHardcore, isPlus);
            string goal = goals.TryGetValue(key, out var g) ? g : "";
            SetText(ObjectiveText(medal), Localized(goal, goal));
        }
        SetText(ObjectiveText(1), Localized("obj_bronze_" + level, "Finish " + levelName));
        if (loadLevelName?.GetComponent<TextGraphic>() is { } title) title.Text = levelName;
        ObjectivesOrderFix();
    }

    /// <summary>Gold stands first and bronze last: the texts of "1" and "3" change places, and so do their medals.</summary>
    public void ObjectivesOrderFix()
    {
        var first = ObjectiveText(1);
        var third = ObjectiveText(3);
        if (first is not null && third is not null) (first.Text, third.Text) = (third.Text, first.Text);
        var firstMedal = Medal(1);
        var thirdMedal = Medal(3);
        if (firstMedal is null || thirdMedal is null) return;
        if (thirdMedal.Sprite?.Name.Contains("bronze", StringComparison.Ordinal) ?? false) return;
        (firstMedal.Sprite, thirdMedal.Sprite) = (thirdMedal.Sprite, firstMedal.Sprite);
        (firstMedal.Color, thirdMedal.Color) = (thirdMedal.Color, firstMedal.Color);
    }

    TextGraphic? ObjectiveText(int n) =>
        loadObjectives?.Transform.Find(n.ToString(CultureInfo.InvariantCulture) + "/Text")?.GameObject.GetComponent<TextGraphic>();

    Image? Medal(int n) => loadObjectives?.Transform.FindChild(n.ToString(CultureInfo.InvariantCulture))?.GameObject.GetComponent<Image>();

    static void SetText(TextGraphic? text, string value)
    {
        if (text is not null) text.Text = value;
    }

    /// <summary>The current language's text; without a text table the game's own wording stands.</summary>
    static string Localized(string key, string fallback)
    {
        if (key.Length == 0) return fallback;
        string text = S_Locals.Localize(key);
        return text == S_Locals.MissingText ? fallback : text;
    }
}

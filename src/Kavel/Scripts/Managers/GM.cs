using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The game-state service of a scene: the state and mode (class-wide, they outlive every GM object),
/// the running level's shared values, the registry of the level's main objects, the fixed stage lists
/// and the camera size for the screen's aspect. It computes nothing per frame.
/// </summary>
public sealed class GM : Behaviour
{
    public enum States { menu = 0, play = 1, moveStage = 2, beforeDeath = 3, death = 4, endLevel = 5, conditionalPlay = 6 }

    public enum Modes { normal = 0, hardcore = 1 }

    public enum PlayerPlaces { Right = 0, Left = 1, Middle = 2 }

    public const float IPHONEX_CAMERA_DEFAULT_SIZE = 295.57f;

    /// <summary>The seven names the registry holds, in the order they are reset.</summary>
    public static readonly string[] MainObjectNames = ["Player", "Kavel", "Background", "StartPointsAtStage", "Sounds", "Audio", "EndMenu"];

    static readonly HashSet<string> BossStages = ["1.2_5", "2.2_5", "3.2_5", "4.2_5", "4.2_6", "5.2_5", "5.2_6", "6.3_5", "6.3_6", "6.3_7"];
    static readonly HashSet<string> WaterStages = ["1.2_2", "2.1_5", "2.2_2", "2.2_3", "6.1_4", "6.1_5"];
    static readonly HashSet<string> TwosidedStages =
        ["2.2_5", "3.1_3", "4.1_4", "4.2_2", "4.2_5", "5.1_4", "5.2_2", "5.2_5", "5.2_6", "6.1_2", "6.1_5", "6.2_2", "6.2_5", "6.3_6"];

    static readonly Dictionary<string, States> StateNames = Enum.GetValues<States>().ToDictionary(s => s.ToString(), StringComparer.Ordinal);

    public static States state = States.menu;
    public static Modes mode = Modes.normal;
    static GM? instance;

    public Dictionary<string, GameObject?> mainObjects = new();
    public bool superHeiss;
    public bool showoff;
    public bool tutorial;
    public bool bossRevenge;
    public int bossPhase;
    public int stageId;
    public float sensitivityMouseX, sensitivityMouseY, sensitivityPadX, sensitivityPadY, sensitivityMobileY;
    public float sfxVolume, musicVolume;
    public bool harpoonGunOperator, harpoonGunOperator2;
    /// <summary>How many boosts are on the stage; the flag stays up while any of them lives.</summary>
    public int boostsOnStage;
    public bool boostOnStage => boostsOnStage > 0;
    public int activeObstacles;
    public float multiplikator;
    public int tolvaPunkte = 1;
    public bool paused;
    public int stageScore;
    public int levelScore;
    public PlayerPlaces playerPlace = PlayerPlaces.Right;
    public bool highParticlePhysics;
    bool isAspectX;

    /// <summary>
    /// The registered instance; when none is registered, or it was destroyed, the scene's GM is looked
    /// up and registered. Every call keeps the instance's object across scene loads.
    /// </summary>
    public static GM Instance
    {
        get
        {
            if (instance == null) instance = FindFirstObjectByType<GM>();
            if (instance != null) DontDestroyOnLoad(instance.GameObject);
            return instance!;
        }
    }

    /// <summary>The registered instance without a look-up; null when none is alive.</summary>
    public static GM? Current => instance == null ? null : instance;

    public bool IsAspectX
    {
        get => isAspectX;
        set => isAspectX = value;
    }

    /// <summary>The narrowest screen the camera sizes are made for (5:4); a narrower window is letterboxed to it.</summary>
    public const float NarrowestAspect = 1.25f;

    protected override void Awake()
    {
        Screen.MinAspect = NarrowestAspect;
        InitializeMainObjects();
        if (SceneManager.ActiveSceneName.Split('_')[0].StartsWith("Level", StringComparison.Ordinal))
        {
            // The hero registers itself in Instance, which registers this object when none is yet.
            var creator = GetComponent<StageCreator>();
            if (creator is null) Log.Error($"{GameObject.Path} has no StageCreator to create the hero");
            else creator.CreateStage();
        }
        DontDestroyOnLoad(GameObject);
        // A duplicate is an instance that is registered, alive and not this object; the instance that
        // another component reached first through Instance must never destroy itself.
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        InitializeSensitivity();
    }

    // ---- state and mode ---------------------------------------------------------------------

    public static void setState(string name)
    {
        if (!StateNames.TryGetValue(name, out var next))
        {
            Log.Error("Wrong State");
            return;
        }
        if (next == States.death)
        {
            var kavel = Current?.getMainObject("Kavel");
            if (kavel != null) kavel!.GetComponent<Kavel>()?.DeactivateActivePowers();
        }
        state = next;
    }

    public static int getState() => (int)state;

    public static void setMode(string name)
    {
        switch (name)
        {
            case "normal": mode = Modes.normal; break;
            case "hardcore": mode = Modes.hardcore; break;
            default: Log.Error("Wrong Mode"); break;
        }
    }

    public static int getMode() => (int)mode;

    // ---- main objects -----------------------------------------------------------------------

    public void InitializeMainObjects()
    {
        mainObjects.Clear();
        mainObjects["Player"] = null;
        mainObjects["Kavel"] = null;
        mainObjects["Background"] = GameObject.Find("BackgroundManager");
        mainObjects["StartPointsAtStage"] = GameObject.Find("StartPointsAtStage");
        mainObjects["Sounds"] = GameObject.Find("SoundManager");
        mainObjects["Audio"] = GameObject.Find("AudioManager");
        mainObjects["EndMenu"] = null;
    }

    public void setMainObject(string name, GameObject? value) => mainObjects[name] = value;

    public GameObject? getMainObject(string name) =>
        mainObjects.TryGetValue(name, out var go) && go != null ? go : null;

    public bool ContainsKeyMainObject(string name) => mainObjects.ContainsKey(name);

    /// <summary>True when the entry holds no object or a destroyed one.</summary>
    public bool IsMainObjectEmpty(string name) => getMainObject(name) is null;

    /// <summary>
    /// Fills an entry only when it is empty; a registry that lacks the name is reset first.
    /// The background manager, the stage flow and the sound service register themselves this way.
    /// </summary>
    public void SetMainObjectIfEmpty(string name, GameObject value)
    {
        if (!ContainsKeyMainObject(name)) InitializeMainObjects();
        if (IsMainObjectEmpty(name)) setMainObject(name, value);
    }

    /// <summary>Stores an entry, overwriting; a registry that lacks the name is reset first.</summary>
    public void SetMainObjectOverwriting(string name, GameObject value)
    {
        if (!ContainsKeyMainObject(name)) InitializeMainObjects();
        setMainObject(name, value);
    }

    // ---- scores and multiplier --------------------------------------------------------------

    public void changeStageScore(int difference) => stageScore += difference;
    public void resetStageScore() => stageScore = 0;
    public int getStageScore() => stageScore;
    public void changeLevelScore(int difference) => levelScore += difference;
    public void resetLevelScore() => levelScore = 0;
    public int getLevelScore() => levelScore;

    public void setMultiplikator(int amount) => multiplikator = amount * tolvaPunkte;
    public void increaseMultiplikator(float amount) => multiplikator += tolvaPunkte * amount;
    public float getMultiplikator() => multiplikator;

    public void setTolvaPunkte(int amount)
    {
        tolvaPunkte = amount;
        multiplikator *= amount;
    }

    public void offTolvaPunkte()
    {
        multiplikator *= 1f / tolvaPunkte;
        tolvaPunkte = 1;
    }

    public int getTolvaPunkte() => tolvaPunkte;

    // ---- stage lists and counter ------------------------------------------------------------

    public bool isBossStage() => BossStages.Contains(Utils.CurrentLevelStage());
    public bool isWaterStage() => WaterStages.Contains(Utils.CurrentLevelStage());
    public bool isTwosidedStage() => TwosidedStages.Contains(Utils.CurrentLevelStage());
    /// <summary>Whether a level-stage key ("5.2_2") has enemies on both sides of the hero.</summary>
    public static bool IsTwosidedStage(string levelStage) => TwosidedStages.Contains(levelStage);
    /// <summary>Whether a level-stage key ("1.2_5") is a boss's stage.</summary>
    public static bool IsBossStage(string levelStage) => BossStages.Contains(levelStage);

    public void setStageId(int number) => stageId = number;
    public int getStageId() => stageId;
    public void increaseStageId() => stageId++;

    // ---- camera -----------------------------------------------------------------------------

    /// <summary>The orthographic size for the main camera by the screen's aspect ratio.</summary>
    public float getCameraSize()
    {
        var camera = Camera.Main;
        float a = camera != null ? camera!.Aspect : (float)Screen.Width / Math.Max(1, Screen.Height);
        if (a > 1.75f && a < 1.8f) return 360f;
        if (a > 1.55f && a < 1.65f) return 400f;
        if (a > 1.3f && a < 1.4f) return 480f;
        if (a > 1.2f && a < 1.3f) return 512f;
        if (a >= 2.0f)
        {
            IsAspectX = true;
            if (!Utils.IsLevel()) return 360f;
            return Utils.aspectAdjustmentsX.TryGetValue(Utils.CurrentLevelStage(), out float size) ? size : 310f;
        }
        return Utils.UniversalCameraSize();
    }

    public float GetXCameraSize() => IPHONEX_CAMERA_DEFAULT_SIZE;

    // ---- sensitivities ----------------------------------------------------------------------

    public void InitializeSensitivity()
    {
        sensitivityMouseX = Prefs.GetFloat("mouseSensitivityX", 0f);
        sensitivityMouseY = Prefs.GetFloat("mouseSensitivityY", 0f);
        sensitivityPadX = Prefs.GetFloat("padSensitivityX", 0f);
        sensitivityPadY = Prefs.GetFloat("padSensitivityY", 0f);
        sensitivityMobileY = Prefs.GetFloat("mobileSensitivityY", 0f);
    }

    public float getSensitivity(string controller, string axis)
    {
        switch (controller, axis)
        {
            case ("mouse", "X"): return sensitivityMouseX;
            case ("mouse", "Y"): return sensitivityMouseY;
            case ("pad", "X"): return sensitivityPadX;
            case ("pad", "Y"): return sensitivityPadY;
            case ("mobile", "Y"): return sensitivityMobileY;
            default:
                Log.Error("wrong sensitivity option");
                return 5f;
        }
    }

    public void setSensitivity(float amount, string controller, string axis)
    {
        switch (controller, axis)
        {
            case ("mouse", "X"): sensitivityMouseX = amount; break;
            case ("mouse", "Y"): sensitivityMouseY = amount; break;
            case ("pad", "X"): sensitivityPadX = amount; break;
            case ("pad", "Y"): sensitivityPadY = amount; break;
            case ("mobile", "Y"): sensitivityMobileY = amount; break;
            default: Log.Error("wrong sensitivity option"); break;
        }
    }

    // ---- flag and counter pairs -------------------------------------------------------------

    public void onSuperHeiss() => superHeiss = true;
    public void offSuperHeiss() => superHeiss = false;
    public bool getSuperHeiss() => superHeiss;
    public void startShowoff() => showoff = true;
    public void stopShowoff() => showoff = false;
    public bool getShowoff() => showoff;
    public void startTutorial() => tutorial = true;
    public void stopTutorial() => tutorial = false;
    public bool getTutorial() => tutorial;
    public void setBossRevenge(bool on) => bossRevenge = on;
    public bool getBossRevenge() => bossRevenge;
    public void setBossPhase(int phase) => bossPhase = phase;
    public int getBossPhase() => bossPhase;
    public void setHarpoonGunOperator() => harpoonGunOperator = true;
    public void unsetHarpoonGunOperator() => harpoonGunOperator = false;
    public bool getHarpoonGunOperator() => harpoonGunOperator;
    public void setHarpoonGunOperator2() => harpoonGunOperator2 = true;
    public void unsetHarpoonGunOperator2() => harpoonGunOperator2 = false;
    public bool getHarpoonGunOperator2() => harpoonGunOperator2;
    public void setBoostOnStage() => boostsOnStage++;
    public void unsetBoostOnStage() => boostsOnStage = Math.Max(0, boostsOnStage - 1);
    public bool isBoostOnStage() => boostOnStage;
    public void increaseActiveObstacles() => activeObstacles++;
    public void decreaseActiveObstacles() => activeObstacles--;
    public int getActiveObstacles() => activeObstacles;
    public void resetActiveObstacles() => activeObstacles = 0;
    public void setPlayerPlace(PlayerPlaces place) => playerPlace = place;
    public PlayerPlaces getPlayerPlace() => playerPlace;
    public void setSfxVolume(float volume) => sfxVolume = volume;
    public float getSfxVolume() => sfxVolume;
    public void setMusicVolume(float volume) => musicVolume = volume;
    public float getMusicVolume() => musicVolume;
    /// <summary>The frame the pause last ended in: the click or key that closed it acts on nothing else.</summary>
    [NotCopied] public int pauseEndedFrame = -10;

    public void setPause(bool isActive)
    {
        if (paused && !isActive) pauseEndedFrame = Time.FrameCount;
        paused = isActive;
    }

    /// <summary>Paused now, or the pause ended this frame or the last (its closing input is still being read).</summary>
    public bool pauseJustEnded() => Time.FrameCount - pauseEndedFrame <= 1;
    public bool isPaused() => paused;
    public void setHighParticlePhysics(bool option) => highParticlePhysics = option;
    public bool getHighParticlePhysics() => highParticlePhysics;

    /// <summary>Forgets the class-wide values, for a fresh run (tests).</summary>
    internal static void ResetClassValues()
    {
        state = States.menu;
        mode = Modes.normal;
        instance = null;
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The unattended demonstration build's trailer: after <see cref="maxIdleTime"/> seconds without the
/// throw input it counts down on screen and plays the trailer full screen; any input ends it and sends the
/// game back to the world map (or the menu) with the first level selected. Ctrl+R, or the pad's bumpers,
/// triggers, Action4 and d-pad down held together, start it at once. Only a build that asks for it
/// (the option "--trailer") carries this object, which lives for the whole run.
/// </summary>
public sealed class FullscreenPlayer : Behaviour
{
    public const string ObjectName = "FullscreenPlayer";
    public const string TrailerClip = "Trailer/kavel-trailer.mjpeg";

    static FullscreenPlayer? instance;

    /// <summary>Seconds of real time since the last input that counts.</summary>
    public float idleTime;
    /// <summary>The countdown text, in the world.</summary>
    public GameObject? trailerPrompt;
    public float maxIdleTime = 90f;
    /// <summary>Seconds before the trailer at which the countdown shows.</summary>
    public float beforeTrailer = 10f;
    /// <summary>True while the trailer plays; the HUD ignores its retry input then.</summary>
    public bool trailerStarted;

    [NotCopied] bool starting, ending;

    /// <summary>The registered player; one found in the scene is registered and kept across scene loads.</summary>
    public static FullscreenPlayer? Instance
    {
        get
        {
            if (instance == null)
            {
                instance = FindFirstObjectByType<FullscreenPlayer>();
                if (instance != null) DontDestroyOnLoad(instance!.GameObject);
            }
            return instance == null ? null : instance;
        }
    }

    /// <summary>The trailer is playing; false in a build without the player. No scene lookup, so per-frame readers may ask.</summary>
    public static bool TrailerPlaying => instance != null && instance!.trailerStarted;

    /// <summary>The movie player beside it: the trailer plays while it is switched on.</summary>
    public VideoClipPlayer? Movie => GetComponent<VideoClipPlayer>();

    /// <summary>The run-wide object of the trailer build: this player, its movie player, the countdown text.</summary>
    public static FullscreenPlayer Create()
    {
        var go = new GameObject(ObjectName);
        var movie = go.AddComponent<VideoClipPlayer>();
        movie.PlayWhileOn = true;
        movie.FullScreen = true;
        movie.Url = TrailerClip;
        movie.Enabled = false;
        go.AddComponent<VideoPlayer>();
        var prompt = new GameObject("TrailerPrompt", go.Transform);
        prompt.Transform.Position = new Vector3(0f, 0f, -5f);
        var text = prompt.AddComponent<TextRenderer>();
        text.FontSize = 64f;
        text.Color = new Color(1f, 0.86f, 0.3f);
        text.SortingLayerName = "Foreground";
        text.SortingOrder = 100;
        prompt.SetActive(false);
        var player = go.AddComponent<FullscreenPlayer>();
        player.trailerPrompt = prompt;
        return player;
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        MarkTrailerBuild();
    }

    // The input service may come with the first scene, after this object.
    protected override void Start() => MarkTrailerBuild();

    protected override void OnSceneLoaded(string sceneName) => MarkTrailerBuild();

    void MarkTrailerBuild()
    {
        if (ReferenceEquals(instance, this)) ControllerManager.Instance?.setTrailerBuild(true);
    }

    /// <summary>Ctrl+R, or the pad's two bumpers, two triggers, Action4 and d-pad down all held.</summary>
    public static bool RequestTrailerStart()
    {
        if ((Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)) && Input.GetKeyDown(Key.R)) return true;
        var d = InputDevices.ActiveDevice;
        return d.RightBumper.IsPressed && d.RightTrigger.IsPressed && d.LeftBumper.IsPressed && d.LeftTrigger.IsPressed
            && d.Action4.IsPressed && d.DPadDown.IsPressed;
    }

    protected override void Update()
    {
        if (!trailerStarted && !starting && RequestTrailerStart())
        {
            StartRoutine(StartTrailer());
            return;
        }
        if (!trailerStarted)
        {
            if (starting) return;
            idleTime += Time.UnscaledDeltaTime;
            if (idleTime > maxIdleTime - beforeTrailer) ShowCountdown();
            if (Input.GetButtonUp("Stretch") || InputDevices.ActiveDevice.Action1.WasReleased)
            {
                if (trailerPrompt != null) trailerPrompt!.SetActive(false);
                idleTime = 0f;
            }
            return;
        }
        if (!ending && (Input.GetButtonUp("Stretch") || Utils.AnyKeyUp())) StartRoutine(EndTrailer());
    }

    void ShowCountdown()
    {
        // A paused game or an objectives card would freeze the count for the viewer.
        Time.TimeScale = 1f;
        float remaining = maxIdleTime - idleTime;
        if (trailerPrompt != null)
        {
            var prompt = trailerPrompt!;
            prompt.SetActive(true);
            if (Camera.Main is { } camera)
            {
                var c = camera.Transform.Position;
                prompt.Transform.Position = new Vector3(c.X, c.Y, prompt.Transform.Position.Z);
            }
            if (prompt.GetComponent<TextRenderer>() is { } text)
                text.Text = "TRAILER STARTS IN:\n" + remaining.ToString("F0", CultureInfo.InvariantCulture) + " SECONDS";
        }
        if (remaining < 0f) StartRoutine(StartTrailer());
    }

    IEnumerator StartTrailer()
    {
        if (starting) yield break;
        starting = true;
        idleTime = 0f;
        if (trailerPrompt != null) trailerPrompt!.SetActive(false);
        if (Movie is { } movie) movie.Enabled = true;
        Music?.SetMusicVolumeDirect(0f);
        Log.Info("Trailer starts");
        // Real time: the trailer may be asked for while the game is paused.
        yield return WaitForSecondsRealtime.Of(0.5f);
        trailerStarted = true;
        starting = false;
    }

    static MusicManager? Music => AudioManager.Instance?.GetComponent<MusicManager>();

    IEnumerator EndTrailer()
    {
        ending = true;
        if (Movie is { } movie)
        {
            movie.Unload();
            movie.Reload();
            movie.SeekToFrame(0);
            movie.Enabled = false;
        }
        float volume = (GM.Current?.musicVolume ?? AudioManager.DefaultVolume) / 100f;
        Music?.SetMusicVolumeDirect(volume);
        idleTime = 0f;
        Log.Info("Trailer ends");
        BackToTheStart();
        yield return WaitForSecondsRealtime.Of(0.5f);
        trailerStarted = false;
        ending = false;
    }

    // A level is left for the map; the map and the menu start afresh; any other scene stays.
    static void BackToTheStart()
    {
        string scene = SceneManager.ActiveSceneName;
        (string holder, string target)? change = scene switch
        {
            _ when scene.StartsWith("Level_", StringComparison.Ordinal) => ("EndMenu", "Map"),
            "Map" => ("Main Menu/EndMenu", "Map"),
            "Menu" => ("Main Menu/EndMenu", "Menu"),
            _ => null,
        };
        if (change is not { } c) return;
        var loading = GameObject.Find(c.holder)?.Transform.FindChild("Loading")?.GameObject;
        if (loading == null)
        {
            Log.Error($"Trailer end: no loading screen under '{c.holder}' in {scene}");
            return;
        }
        if (SavedData.Current is { } current) current.slotFields.lastSelectedLevel = "1.1";
        loading!.SetActive(true);
        loading.GetComponent<Loading>()?.LoadScene(c.target);
    }

    internal static void ResetClassValues() => instance = null;
}

/// <summary>The demonstration build's other player component; it has no behaviour of its own.</summary>
public sealed class VideoPlayer : Behaviour
{
    protected override void Start() { }

    protected override void Update() { }
}

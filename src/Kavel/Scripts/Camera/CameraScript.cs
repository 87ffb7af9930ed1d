using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The level camera's component on the orthographic main camera. The first one made in a run is kept
/// across scene loads (a reloaded level's copy destroys its own camera); it sizes and places the view for
/// each stage, owns the screen filters that powers, misses and the pause switch on, runs the screen shake
/// (with the parallax planes on most levels), zooms onto the dead hero, shows the god's face on misses,
/// keeps the off-screen and miss colliders on the view's edges, and binds the HUD's canvas while playing.
/// </summary>
public sealed partial class CameraScript : Behaviour
{
    /// <summary>The one kept level camera of the run.</summary>
    public static CameraScript? camS;

    public Dictionary<string, float> cameraSizeMultipliers = new()
    {
        ["1.2_5"] = 1.222f, ["2.2_5"] = 1.5f, ["3.1_3"] = 1.38f, ["3.2_5"] = 1.222f, ["4.1_4"] = 1.38f, ["4.2_2"] = 1.38f,
        ["4.2_5"] = 1.277f, ["4.2_6"] = 1.277f, ["5.1_3"] = 1.67f, ["5.1_4"] = 1.38f, ["5.1_5"] = 1.38f, ["5.2_2"] = 1.38f,
        ["5.2_4"] = 1.33f, ["5.2_5"] = 1.5f, ["5.2_6"] = 1.5f, ["6.1_2"] = 1.38f, ["6.1_5"] = 1.38f, ["6.2_2"] = 1.38f,
        ["6.2_3"] = 1.38f, ["6.2_5"] = 1.38f, ["6.3_2"] = 1.67f, ["6.3_4"] = 1.222f, ["6.3_6"] = 1.5f,
    };

    /// <summary>Objects that stay where they are when the hero dies: moved under the background root then.</summary>
    public GameObject?[] cameraDeathRelease = [];

    public BackgroundManager? bm;
    public ParallaxPlane[] parallaxPlanes = [];
    public Camera? cam;
    public GM.States lastState;
    public SkeletonAnimation? tolvagodSkeleton;
    public Record? record;

    static readonly string[] MenuScenes = ["Map", "Menu", "Story"];

    protected override void Awake()
    {
        if (camS == null)
        {
            DontDestroyOnLoad(GameObject);
            camS = this;
            AddFilters();
            if (GetComponent<PP_LightWave>() is { } wave) BindWaveSetters(wave);
            record = GameObject.GetComponent<Record>() ?? GameObject.AddComponent<Record>();
        }
        else if (!ReferenceEquals(camS, this)) Destroy(GameObject);
        cam = Camera.Main;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(camS, this)) camS = null;
    }

    protected override void Start()
    {
        cam = GetComponent<Camera>() ?? Camera.Main;
        record ??= GetComponent<Record>();
        FindOffScreenColliders();
        SetCamera();
        OffColliderDistance();
        BindBackgroundManager();
        tolvagodSkeleton = Transform.FindChild("TolvaGod")?.GetComponent<SkeletonAnimation>();
        if (tolvagodSkeleton is not null) DressGod(tolvagodSkeleton.Skeleton);
        lastState = GM.state;
    }

    protected override void OnSceneLoaded(string sceneName)
    {
        // Only the main camera draws here, and a kept level camera would stay the main one: it leaves the
        // title menu too, not only the map and the story, or the menu would be seen through it.
        if (sceneName is "Map" or "Story" or "Menu") Destroy(GameObject);
        SetCamera();
        BindBackgroundManager();
        Tween.CancelAll(GameObject);
    }

    protected override void Update()
    {
        if (screenShakeOn && !(record?.movementState ?? false)) ShakeStep();

        var state = GM.state;
        if (state != lastState)
        {
            if (state == GM.States.death) ReleaseOnDeath();
            else if (state == GM.States.play)
            {
                var canvas = HudCanvas();
                if (canvas is not null) canvas.WorldCamera = Camera.Main;
                ActivateOffScreenColliers(true);
            }
        }
        lastState = state;

        if (Input.GetKeyUp(Key.Z)) Cursor.Visible = !Cursor.Visible;
    }

    void ReleaseOnDeath()
    {
        var canvas = HudCanvas();
        if (canvas is not null) canvas.WorldCamera = null;
        ActivateOffScreenColliers(false);
        var background = bm != null ? bm!.GameObject : null;
        if (background is null) return;
        foreach (var go in cameraDeathRelease)
            if (go != null) go!.Transform.SetParent(background.Transform, worldPositionStays: true);
    }

    static Canvas? HudCanvas() => HUD.Current?.GetComponent<Canvas>();

    // ---- size and place -----------------------------------------------------------------------

    /// <summary>The stage's zoom factor on the base camera size; 1 for a stage without one.</summary>
    public float GetCameraSizeMultiplier(string currentStage) =>
        cameraSizeMultipliers.TryGetValue(currentStage, out float factor) ? factor : 1f;

    /// <summary>The base size for the screen's aspect, before the stage's factor.</summary>
    float BaseSize() => GM.Current?.getCameraSize() ?? Utils.UniversalCameraSize();

    /// <summary>Sizes the view for the scene: the base size in the menus, the stage's size and anchor in a level.</summary>
    public void SetCamera()
    {
        var camera = cam != null ? cam! : GetComponent<Camera>();
        if (camera is null) return;
        if (Array.IndexOf(MenuScenes, SceneManager.ActiveSceneName) >= 0)
        {
            OrtographicSize(BaseSize());
            return;
        }
        float factor = GetCameraSizeMultiplier(Utils.CurrentLevelStage());
        var anchor = CameraAnchor();
        if (anchor is not null) Transform.Rotation = anchor.Rotation;
        Transform.Position = GetCameraPosition();
        OrtographicSize(factor * BaseSize());
    }

    Transform? CameraAnchor()
    {
        var points = Utils.StartPointsAtStage ?? GameObject.Find("StartPointsAtStage");
        if (points is null) return null;
        return points.Transform.Find(Utils.StageAnchorPath(Utils.CurrentLevel(), "Camera", GM.Current?.stageId ?? 0));
    }

    /// <summary>The current stage's camera anchor; where the camera stands when there is none.</summary>
    public Vector3 GetCameraPosition() => CameraAnchor()?.Position ?? Transform.Position;

    /// <summary>After <paramref name="delay"/> the view eases to the base size times <paramref name="multipier"/> over <paramref name="time"/>.</summary>
    public void ChangeCameraSize(float multipier, float time, float delay)
    {
        var camera = cam != null ? cam! : GetComponent<Camera>();
        if (camera is null) return;
        Tween.Value(camera, () => camera.OrthographicSize, BaseSize() * multipier, time, UpdateOrthographicCameraSize)
            .Delay(delay).Ease(Ease.OutSine);
    }

    public void UpdateOrthographicCameraSize(float size) => OrtographicSize(size);

    public void OrtographicSize(float size)
    {
        var camera = cam != null ? cam! : GetComponent<Camera>();
        if (camera is not null) camera.OrthographicSize = size;
    }

    void BindBackgroundManager()
    {
        BindShake();
        if (SceneManager.ActiveSceneName.Split('_')[0] != "Level") return;
        bm = GameObject.Find("BackgroundManager")?.GetComponent<BackgroundManager>();
        parallaxPlanes = bm != null ? bm!.parallaxPlanes : [];
    }

    /// <summary>The slot's god, or the male one when the slot names none; the skin brings its own hair.</summary>
    static void DressGod(Skeleton god)
    {
        string skin = GodSkin();
        if (!god.SetSkin(string.IsNullOrEmpty(skin) ? "MaleGod" : skin)) return;
        var hair = god.GetAttachmentNames("hair", god.Skin);
        if (hair.Count > 0) god.SetAttachment("hair", hair[0]);
    }

    /// <summary>The god's skin of the slot: the Plus one while the slot plays Plus.</summary>
    static string GodSkin()
    {
        var pm = PM.Current;
        if (pm is null) return "";
        var slot = pm.getAllSlotFields();
        return slot.isPlus ? slot.tolvagodGenderPlus : slot.tolvagodGender;
    }

    /// <summary>The hammer's ripple: nothing on this camera.</summary>
    public void RippleEffect(Vector3 pos) { }

    internal static void ResetClassValues() => camS = null;
}

using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 3's background manager on the "BackgroundManager" root: the desert's clouds that wrap round in
/// their area, the five pulsing pyramid lights (the fourth and fifth wait for level 3.1's script), and
/// the two suns on the camera, which stand further along their path at each stage and drift on slowly.
/// The boss intro fades the suns; the level scripts read the lights, the light bridge, the statue, the
/// trigger, the lifts and the teleporter from here.
/// </summary>
public sealed class BackgroundManager3 : BackgroundManager
{
    /// <summary>How fast the suns drift towards their end point, units per second.</summary>
    public const float SunDrift = 2f;

    static BackgroundManager3? bm3;

    public static BackgroundManager3? BM3 => bm3 == null ? null : bm3;

    public Cloud[] clouds = [];
    public Cloud? cloud;
    public List<Cloud> cloudsGenerated = new();
    public SkeletonAnimation? pyramidTolva1, pyramidTolva2, pyramidTolva3, pyramidTolva4, pyramidTolva5;
    public SkeletonAnimation? tolvaBridge, tolvaStatue;
    public GameObject? tolvaTrigger;
    public SkeletonAnimation? liftUp, liftDown;
    public SkeletonAnimation? teleporter;
    public Transform? cloudsArea;
    public Vector3 sunsStartPosition, sunsEndPosition;
    public Vector3 sunsDirection;
    public Transform? suns;
    public SkeletonAnimation? sunSkeleton, sunSkeleton1;

    protected override void Awake()
    {
        if (bm3 != null && !ReferenceEquals(bm3, this))
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        bm3 = this;
        GM.Instance?.SetMainObjectIfEmpty("Background", GameObject);
        suns = Camera.Main?.Transform.FindChild("Suns") ?? GameObject.Find("Main Camera")?.Transform.FindChild("Suns");
        sunSkeleton = suns?.FindChild("Sun")?.GameObject.GetComponent<SkeletonAnimation>();
        sunSkeleton1 = suns?.FindChild("Sun 1")?.GameObject.GetComponent<SkeletonAnimation>();
    }

    protected override void Start()
    {
        cloudsArea = Transform.FindChild("CloudsArea");
        var camera = Camera.Main?.Transform;
        var start = camera?.FindChild("StartSunPosition");
        var end = camera?.FindChild("EndSunPosition");
        if (start is null || end is null) Log.Error("World 3's suns need 'StartSunPosition' and 'EndSunPosition' on the camera");
        else
        {
            sunsStartPosition = start.LocalPosition;
            sunsEndPosition = end.LocalPosition;
            var way = sunsEndPosition - sunsStartPosition;
            sunsDirection = way.Length() > 0.00001f ? Vector3.Normalize(way) : Vector3.Zero;
        }
        SunPosition();
        for (int i = 0; i < 11; i++) GenerateCloudsStart();
        StartRoutine(StartpyramidTolva(pyramidTolva1, 1f, 1.7f, true));
        StartRoutine(StartpyramidTolva(pyramidTolva2, 2f, 1.5f, true));
        StartRoutine(StartpyramidTolva(pyramidTolva3, 3f, 1f, true));
        StartRoutine(StartpyramidTolva(pyramidTolva4, 4f, 1f, false));
        StartRoutine(StartpyramidTolva(pyramidTolva5, 5f, 1f, false));
    }

    protected override void Update() => SunMovement();

    // A retry replays its stage with the suns where that stage puts them.
    protected override void OnSceneLoaded(string sceneName)
    {
        if (ReferenceEquals(bm3, this)) SunPosition();
    }

    /// <summary>The suns on their path for the current stage: the start at stage 1, the end at stage 6.</summary>
    public void SunPosition()
    {
        if (!ReferenceEquals(bm3, this) || suns == null) return;
        var camera = Camera.Main?.Transform;
        if (camera is not null) suns.SetParent(camera, worldPositionStays: true);
        int stage = GM.Current?.stageId ?? 1;
        suns.LocalPosition = sunsStartPosition + (sunsEndPosition - sunsStartPosition) / 5f * (stage - 1);
    }

    public void SunMovement()
    {
        if (suns != null) suns!.Position += sunsDirection * (Time.DeltaTime * SunDrift);
    }

    public void TweenSunsAlpha(float fromAlpha, float toAlpha, float time) =>
        Tween.Value(this, fromAlpha, toAlpha, time, SunsAlpha);

    public void SunsAlpha(float amount)
    {
        if (sunSkeleton is not null) sunSkeleton.Skeleton.A = amount;
        if (sunSkeleton1 is not null) sunSkeleton1.Skeleton.A = amount;
    }

    /// <summary>A pyramid light waits in "beforestart"; started, it lights up after its delay and then pulses at its own pace.</summary>
    public IEnumerator StartpyramidTolva(SkeletonAnimation? light, float delayStart, float pyramidTimeScale, bool start)
    {
        if (light is null) yield break;
        light.AnimationState.SetAnimation(0, "beforestart", false);
        if (!start) yield break;
        yield return WaitForSeconds.Of(delayStart);
        if (light == null) yield break;
        light.AnimationState.SetAnimation(0, "start", false);
        yield return WaitForSeconds.Of(1f);
        if (light == null) yield break;
        light.TimeScale = pyramidTimeScale;
        light.AnimationState.SetAnimation(0, "pulse", true);
    }

    public void GenerateCloudsStart()
    {
        var area = Camera.Main?.Transform.FindChild("CloudSpawnArea");
        if (clouds.Length == 0 || cloudsArea is null || area is null)
        {
            Log.Error($"World 3's clouds need templates, 'CloudsArea' under {GameObject.Path} and 'CloudSpawnArea' on the camera");
            return;
        }
        cloud = SpawnCloud(clouds, cloudsArea, area);
        cloudsGenerated.Add(cloud);
    }

    internal static void ResetClassValues() => bm3 = null;
}

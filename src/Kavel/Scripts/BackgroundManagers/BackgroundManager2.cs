using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 2's background manager on the "BackgroundManager" root: the frozen sea's ice floes in three
/// lanes (close, middle and far, each with its own size, speed and spacing), the icebergs that drift
/// slowly away, the two sea waves the level scripts sway, and in level 2.2 the night's stars. The level
/// scripts call it during stage changes: the floes stop drifting and glide with the move instead.
/// </summary>
public sealed class BackgroundManager2 : BackgroundManager
{
    public const string Lanes = "SeaIceArea";

    static BackgroundManager2? bm2;

    public static BackgroundManager2? BM2 => bm2 == null ? null : bm2;

    public GameObject? starPrefab;
    public List<GameObject> stars = new();
    public IceFloe[] iceFloes = [];
    public IceFloe? iceFloe;
    public List<IceFloe> iceFloesGeneratedClose = new(), iceFloesGeneratedMiddle = new(), iceFloesGeneratedFar = new();
    public float iceFloeFarSpeed = 6f, iceFloeMiddleSpeed = 12f, iceFloeCloseSpeed = 20f;
    public float iceFloeFarDensity = 12f, iceFloeMiddleDensity = 10f, iceFloeCloseDensity = 8f;
    public GameObject? closeIceBerg, middleIceBerg, farIceBerg;
    public GameObject? seaWave1, seaWave2;

    protected override void Awake()
    {
        if (bm2 != null && !ReferenceEquals(bm2, this))
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        bm2 = this;
        GM.Instance?.SetMainObjectIfEmpty("Background", GameObject);
    }

    protected override void Start()
    {
        for (int i = 0; i < iceFloeCloseDensity; i++)
            GenerateIceFloeStart("LaneClose", Rng.Range(250f, 400f), 1f, iceFloeCloseSpeed, iceFloesGeneratedClose);
        for (int i = 0; i < iceFloeMiddleDensity; i++)
            GenerateIceFloeStart("LaneMiddle", Rng.Range(120f, 200f), 0.6f, iceFloeMiddleSpeed, iceFloesGeneratedMiddle);
        for (int i = 0; i < iceFloeFarDensity; i++)
            GenerateIceFloeStart("LaneFar", Rng.Range(80f, 120f), 0.25f, iceFloeFarSpeed, iceFloesGeneratedFar);
        if (Utils.CurrentLevel() == "2.2")
            for (int i = 0; i < 300; i++) GenerateStar();
    }

    /// <summary>One placement attempt in a lane; a floe closer than <paramref name="minDistance"/> to one already there is dropped.</summary>
    public void GenerateIceFloeStart(string lane, float minDistance, float iceFloeScale, float floeSpeed, List<IceFloe> iceFloesGenerated)
    {
        var area = Transform.FindChild(Lanes);
        var box = area?.FindChild(lane);
        if (iceFloes.Length == 0 || area is null || box is null)
        {
            Log.Error($"World 2's floes need templates and '{Lanes}/{lane}' under {GameObject.Path}");
            return;
        }
        iceFloe = Instantiate(iceFloes[Rng.Index(iceFloes.Length)].GameObject).GetComponent<IceFloe>()!;
        var t = iceFloe.Transform;
        t.SetParent(area, worldPositionStays: true);
        var at = Utils.RandomPosition(box);
        t.Position = new Vector3(at.X, at.Y, 0f);
        t.LocalPosition += new Vector3(Camera.Main?.Transform.Position.X ?? 0f, 0f, 0f);
        t.LocalEulerAngles = new Vector3(0f, Rng.RangeExclusive(0, 2) == 0 ? 0f : 180f, 0f);
        t.LocalScale = new Vector3(iceFloeScale, iceFloeScale, 0f);
        var p = new Vector2(t.Position.X, t.Position.Y);
        foreach (var other in iceFloesGenerated)
        {
            var q = other.Transform.Position;
            if (Vector2.Distance(p, new Vector2(q.X, q.Y)) >= minDistance) continue;
            Destroy(iceFloe.GameObject);
            return;
        }
        iceFloesGenerated.Add(iceFloe);
        iceFloe.speed = floeSpeed;
    }

    /// <summary>A star of the night sky; small ones are common, big ones rare.</summary>
    public void GenerateStar()
    {
        var area = Transform.FindChild("StarSpawnArea");
        if (starPrefab is null || area is null)
        {
            Log.Error($"World 2's stars need a template and 'StarSpawnArea' under {GameObject.Path}");
            return;
        }
        var star = Instantiate(starPrefab, Vector3.Zero, Quaternion.Identity);
        var at = Utils.RandomPosition(area);
        star.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        star.Transform.SetParent(Transform, worldPositionStays: true);
        var renderer = star.GetComponent<Renderer>();
        if (renderer is not null)
        {
            renderer.SortingLayerName = "Background";
            renderer.SortingOrder = 1;
        }
        var p = star.Transform.LocalPosition;
        star.Transform.LocalPosition = new Vector3(p.X, p.Y, 10f);
        float s = (1f - MathF.Sqrt(Rng.Range(0f, 1f))) * 0.8f;
        star.Transform.LocalScale = new Vector3(s, s, 0f);
        stars.Add(star);
    }

    /// <summary>For a stage change of <paramref name="changeStageTime"/>: the floes stop, glide with the move, and drift again after it.</summary>
    public void ClearIceFloeTweens(float changeStageTime)
    {
        Glide(iceFloesGeneratedClose, -100f, changeStageTime);
        Glide(iceFloesGeneratedMiddle, 100f, changeStageTime);
        Glide(iceFloesGeneratedFar, 500f, changeStageTime);
        // One wait for all the floes rather than one routine each: a stage change makes nothing per floe.
        StartRoutine(ResumeDrift(changeStageTime));
    }

    static void Glide(List<IceFloe> lane, float by, float time)
    {
        foreach (var floe in lane)
        {
            if (floe == null) continue;
            floe.speed = 0f;
            Tween.MoveX(floe.GameObject, floe.Transform.Position.X + by, time).Ease(Ease.InOutSine);
        }
    }

    /// <summary>After the glide every lane drifts again at its own speed.</summary>
    IEnumerator ResumeDrift(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        SetSpeed(iceFloesGeneratedClose, iceFloeCloseSpeed);
        SetSpeed(iceFloesGeneratedMiddle, iceFloeMiddleSpeed);
        SetSpeed(iceFloesGeneratedFar, iceFloeFarSpeed);
    }

    static void SetSpeed(List<IceFloe> lane, float speed)
    {
        foreach (var floe in lane)
            if (floe != null) floe.speed = speed;
    }

    public IEnumerator MoveFloe(float delay, IceFloe iceFloeToStart, float floeSpeed)
    {
        yield return WaitForSeconds.Of(delay);
        if (iceFloeToStart != null) iceFloeToStart.speed = floeSpeed;
    }

    /// <summary>After <paramref name="delay"/> the middle and close icebergs set off on their slow drift left; the far one stays.</summary>
    public IEnumerator IceBergsDrift(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        Tween.CancelAll(farIceBerg);
        Tween.CancelAll(middleIceBerg);
        Tween.CancelAll(closeIceBerg);
        if (middleIceBerg != null) Tween.MoveX(middleIceBerg!, middleIceBerg!.Transform.Position.X - 200f, 350f);
        if (closeIceBerg != null) Tween.MoveX(closeIceBerg!, closeIceBerg!.Transform.Position.X - 800f, 350f);
    }

    internal static void ResetClassValues() => bm2 = null;
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 1's background manager on the "BackgroundManager" root: it registers the root as the level's
/// "Background", keeps it across a retry's reload (the reloaded copy removes itself), fills the sky with
/// drifting clouds (eight at the start, then one from beyond the right edge every 5 s), and in level 1.2
/// remembers where the gate and the sinking bridges started, to put them back after a hardcore retry.
/// </summary>
public sealed class BackgroundManager1 : BackgroundManager
{
    public static readonly string[] Bridges = ["bridge2", "bridge3", "bridge4", "bridge8"];

    static BackgroundManager1? bm1;

    public static BackgroundManager1? BM1 => bm1 == null ? null : bm1;

    public Cloud[] cloudPrefabs = [];
    public GameObject? starPrefab;
    public GameObject? gate;
    public Vector3 gateStartPosition;
    public Vector3 bridge2StartPosition, bridge3StartPosition, bridge4StartPosition, bridge8StartPosition;
    /// <summary>Where each of level 1.2's sea layers rests, in the order of <see cref="LevelManager_1x2.SeaLayers"/>.</summary>
    public Vector3[] seaStartPositions = new Vector3[LevelManager_1x2.SeaLayers.Length];

    protected override void Awake()
    {
        if (bm1 != null && !ReferenceEquals(bm1, this))
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        bm1 = this;
        GM.Instance?.SetMainObjectIfEmpty("Background", GameObject);
        if (Utils.CurrentLevel() != "1.2") return;
        gate = Transform.Find("Level/Castle/gate")?.GameObject;
        if (gate is not null) gateStartPosition = gate.Transform.Position;
        bridge2StartPosition = BridgePosition("bridge2");
        bridge3StartPosition = BridgePosition("bridge3");
        bridge4StartPosition = BridgePosition("bridge4");
        bridge8StartPosition = BridgePosition("bridge8");
        for (int i = 0; i < seaStartPositions.Length; i++)
            seaStartPositions[i] = Transform.Find(LevelManager_1x2.SeaLayers[i])?.Position ?? Vector3.Zero;
    }

    /// <summary>
    /// Spare clouds of each template made when the sky starts. One comes every five seconds and, once the
    /// camera has moved on to later stages, few drift back past the sky's left end within a level, so
    /// the spares cover a long level's clouds (about fifty, of four templates drawn at random).
    /// </summary>
    public const int SparesPerTemplate = 20;

    protected override void Start()
    {
        if (cloudPrefabs.Length >= 4)
            for (int kind = 0; kind < spareClouds.Length; kind++)
                for (int i = spareClouds[kind].Count; i < SparesPerTemplate; i++)
                {
                    KeepCloud(MakeCloud(kind));
                }
        // The sky's clouds go under one object: room for all of them, spares included.
        Transform.Find("Plane 8/Clouds")?.ReserveChildren(spareClouds.Length * SparesPerTemplate + 8);
        for (int i = 0; i < 8; i++) GenerateCloud();
        InvokeRepeating(nameof(GenerateCloudOutside), 3f, 5f);
    }

    public void GenerateCloud() => NewCloud(0f);

    /// <summary>A cloud that starts beyond the view's right edge and drifts in.</summary>
    public void GenerateCloudOutside() => NewCloud(1280f);

    void NewCloud(float offsetX)
    {
        if (cloudPrefabs.Length < 4)
        {
            Log.Error($"World 1 needs four cloud templates, {GameObject.Path} has {cloudPrefabs.Length}");
            return;
        }
        var area = Transform.FindChild("CloudSpawnArea");
        var clouds = Transform.Find("Plane 8/Clouds");
        if (area is null || clouds is null)
        {
            Log.Error($"World 1's clouds need 'CloudSpawnArea' and 'Plane 8/Clouds' under {GameObject.Path}");
            return;
        }
        int kind = Rng.RangeInclusive(0, 3);
        var cloud = TakeSpareCloud(kind) ?? MakeCloud(kind);
        var t = cloud.Transform;
        var at = Utils.RandomPosition(area);
        float cameraX = Camera.Main?.Transform.Position.X ?? 0f;
        t.LocalPosition = new Vector3(at.X + cameraX + offsetX, at.Y, Rng.Range(7.5f, 8.5f));
        float s = Rng.Range(0.6f, 1.1f);
        t.LocalScale = new Vector3(s, s, 0f);
        t.LocalEulerAngles = new Vector3(0f, Rng.RangeExclusive(0, 2) == 0 ? 0f : 180f, 0f);
        // The far ones (behind z 8) drift slower.
        cloud.speed = t.LocalPosition.Z > 8f ? Rng.Range(10f, 20f) : Rng.Range(20f, 40f);
        t.SetParent(clouds, worldPositionStays: true);
        var renderer = cloud.GetComponent<Renderer>();
        if (renderer is not null)
        {
            renderer.SortingLayerName = "Background";
            renderer.SortingOrder = Rng.RangeExclusive(0, 2) == 0 ? 3 : 11;
        }
    }

    /// <summary>A new copy of cloud template <paramref name="kind"/> at the root, knowing its kind.</summary>
    Cloud MakeCloud(int kind)
    {
        var cloud = Instantiate(cloudPrefabs[kind].GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<Cloud>()!;
        cloud.kind = kind;
        return cloud;
    }

    /// <summary>Clouds that drifted off the left, by template, switched off under the root until the sky takes one again.</summary>
    [NotCopied] readonly List<Cloud>[] spareClouds = [new(), new(), new(), new()];

    /// <summary>A cloud of this manager's sky that drifted off: kept for the next one of its template rather than destroyed.</summary>
    public bool KeepCloud(Cloud cloud)
    {
        if (cloud.kind < 0 || cloud.kind >= spareClouds.Length) return false;
        cloud.GameObject.SetActive(false);
        cloud.Transform.SetParent(Transform, worldPositionStays: true);
        spareClouds[cloud.kind].Add(cloud);
        return true;
    }

    /// <summary>A kept cloud of template <paramref name="kind"/>, switched on at the root with the template's rest pose, as a new copy would be.</summary>
    Cloud? TakeSpareCloud(int kind)
    {
        var spares = spareClouds[kind];
        while (spares.Count > 0)
        {
            var cloud = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            if (cloud == null) continue;
            var t = cloud.Transform;
            t.SetParent(null);
            t.Position = Vector3.Zero;
            t.Rotation = Quaternion.Identity;
            cloud.GameObject.SetActive(true);
            return cloud;
        }
        return null;
    }

    Vector3 BridgePosition(string name) => Bridge(name)?.Transform.Position ?? Vector3.Zero;

    GameObject? Bridge(string name) => Transform.Find("Level/Bridge/" + name)?.GameObject;

    // A hardcore retry replays the level's stage with its scenery as it began; in normal mode it stays.
    protected override void OnSceneLoaded(string sceneName)
    {
        if (!ReferenceEquals(bm1, this) || GM.mode != GM.Modes.hardcore || Utils.CurrentLevel() != "1.2") return;
        Restore(gate, gateStartPosition);
        Restore(Bridge("bridge2"), bridge2StartPosition);
        Restore(Bridge("bridge3"), bridge3StartPosition);
        Restore(Bridge("bridge4"), bridge4StartPosition);
        Restore(Bridge("bridge8"), bridge8StartPosition);
    }

    static void Restore(GameObject? go, Vector3 position)
    {
        if (go is null) return;
        Tween.CancelAll(go);
        go.Transform.Position = position;
    }

    internal static void ResetClassValues() => bm1 = null;
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 6's background manager on the "BackgroundManager" root: a sky full of stars and drifting
/// clouds, moons on the camera that stand further along their path at each stage and drift on slowly;
/// in level 6.1 the bridges that wait lowered for the level script to raise them and the swaying seas,
/// in level 6.2 the five face walls that drop and rise on the music's beat.
/// </summary>
public sealed class BackgroundManager6 : BackgroundManager
{
    public const int Stars = 200, CloudsAtStart = 8;
    /// <summary>How far the lowered bridges sit below their place.</summary>
    public const float BridgeDrop = 300f;
    /// <summary>How fast the moons drift towards their end point, units per second.</summary>
    public const float MoonDrift = 3f;

    static BackgroundManager6? bm6;

    public static BackgroundManager6? BM6 => bm6 == null ? null : bm6;

    /// <summary>One face wall of level 6.2 and whether it is down.</summary>
    public sealed class FaceWall
    {
        public GameObject wall;
        public SkeletonAnimation? wallSkeleton;
        public bool down;

        public FaceWall(GameObject wall)
        {
            this.wall = wall;
            wallSkeleton = wall.GetComponent<SkeletonAnimation>();
        }

        public void SetWallSkeleton(string attachmentName) => wallSkeleton?.Skeleton.SetAttachment("wall face", attachmentName);

        public void ChangeWall()
        {
            wallSkeleton?.AnimationState.SetAnimation(0, down ? "wall rising" : "wall dropping", false);
            down = !down;
        }
    }

    public GameObject? starPrefab;
    public Cloud[] clouds = [];
    public Cloud? cloud;
    public List<Cloud> cloudsGenerated = new();
    public Vector3 moonsStartPosition, moonsEndPosition;
    public Vector3 moonsDirection;
    public Transform? moons;
    public Transform? bridges;
    public GameObject? seaWave1, seaWave2;
    public List<FaceWall> faceWalls = new();
    public int beatCountLast;

    protected override void Awake()
    {
        if (bm6 != null && !ReferenceEquals(bm6, this))
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        bm6 = this;
        GM.Instance?.SetMainObjectIfEmpty("Background", GameObject);
        moons = Camera.Main?.Transform.FindChild("Moons");
    }

    protected override void Start()
    {
        for (int i = 0; i < Stars; i++) GenerateStar();
        for (int i = 0; i < CloudsAtStart; i++) GenerateCloudsStart();

        var camera = Camera.Main?.Transform;
        var start = camera?.FindChild("MoonsStartPosition");
        var end = camera?.FindChild("MoonsEndPosition");
        if (start is null || end is null) Log.Error("World 6's moons need 'MoonsStartPosition' and 'MoonsEndPosition' on the camera");
        else
        {
            moonsStartPosition = start.LocalPosition;
            moonsEndPosition = end.LocalPosition;
            var way = moonsEndPosition - moonsStartPosition;
            moonsDirection = way.Length() > 0.00001f ? Vector3.Normalize(way) : Vector3.Zero;
        }
        MoonsPosition();

        string level = Utils.CurrentLevel();
        if (level == "6.1") SetUpBridgesAndSeas();
        else if (level == "6.2") SetUpFaceWalls();
    }

    void SetUpBridgesAndSeas()
    {
        bridges = Transform.Find("Ground/Bridges");
        seaWave1 = Transform.Find("Ground/SeaFar")?.GameObject;
        seaWave2 = Transform.Find("Ground/SeaClose")?.GameObject;
        if (bridges is not null) LowerBridges(bridges);
        else Log.Error($"Level 6.1 has no 'Ground/Bridges' under {GameObject.Path}");
        if (seaWave1 is not null) Tween.MoveX(seaWave1, seaWave1.Transform.Position.X + Rng.RangeInclusive(20, 39), 3f).PingPong();
        if (seaWave2 is not null) Tween.MoveX(seaWave2, seaWave2.Transform.Position.X - Rng.RangeInclusive(20, 39), 3f).PingPong();
    }

    /// <summary>Bridges 2 to 10 and those above 12 go 300 down, for the level script to raise; 1, 11 and 12 stay.</summary>
    public static void LowerBridges(Transform holder)
    {
        var children = holder.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A stray child that is no numbered bridge is left alone, not the end of the set-up.
            if (!BridgeNumber(children[i], out int n)) continue;
            if (n is >= 2 and <= 10 || n > 12) children[i].Position -= new Vector3(0f, BridgeDrop, 0f);
        }
    }

    /// <summary>A bridge's number from its name; false (logged) for a child whose name is not a whole number.</summary>
    public static bool BridgeNumber(Transform bridge, out int n)
    {
        if (int.TryParse(bridge.GameObject.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out n)) return true;
        Log.Warning($"Bridge '{bridge.GameObject.Path}' is not named by a number; it is skipped");
        return false;
    }

    static readonly string[] FaceWallPaths = ["Level/Room1/Wall1", "Level/Room1/Wall2", "Level/Room2/Wall3", "Level/Room2/Wall4", "Level/Room2/Wall5"];

    void SetUpFaceWalls()
    {
        faceWalls.Clear();
        foreach (var path in FaceWallPaths)
        {
            var wall = Transform.Find(path)?.GameObject;
            if (wall is null)
            {
                Log.Error($"Level 6.2 has no face wall '{path}' under {GameObject.Path}");
                return;
            }
            faceWalls.Add(new FaceWall(wall));
        }
        faceWalls[2].SetWallSkeleton("3_wall");
        faceWalls[3].SetWallSkeleton("4_wall");
        faceWalls[4].SetWallSkeleton("5_wall");
    }

    protected override void Update()
    {
        MoonsMovement();
        if (faceWalls.Count == 5 && Utils.CurrentLevel() == "6.2") BeatChange();
    }

    // A retry replays its stage with the moons where that stage puts them.
    protected override void OnSceneLoaded(string sceneName)
    {
        if (ReferenceEquals(bm6, this)) MoonsPosition();
    }

    /// <summary>The moons on their path for the current stage: the start at stage 1, a fifth further on per stage.</summary>
    public void MoonsPosition()
    {
        if (!ReferenceEquals(bm6, this) || moons == null) return;
        var camera = Camera.Main?.Transform;
        if (camera is not null) moons!.SetParent(camera, worldPositionStays: true);
        int stage = GM.Current?.stageId ?? 1;
        moons!.LocalPosition = moonsStartPosition + (moonsEndPosition - moonsStartPosition) / 5f * (stage - 1);
    }

    public void MoonsMovement()
    {
        if (moons != null) moons!.Position += moonsDirection * (Time.DeltaTime * MoonDrift);
    }

    /// <summary>Acts once per new beat of the music; the count stored is read after the walls moved.</summary>
    public void BeatChange()
    {
        int b = Utils.beatCount;
        if (b == beatCountLast) return;
        BeatChange(b);
        beatCountLast = Utils.beatCount;
    }

    /// <summary>Beat <paramref name="b"/>: walls 3 to 5 move in turn on every beat and walls 1 and 2 together every second beat; in slow motion a quarter as often.</summary>
    public void BeatChange(int b)
    {
        int u = GM.Current?.superHeiss == true ? 4 : 1;
        int r = b % (6 * u);
        if (r == 0 || r == 3 * u) faceWalls[2].ChangeWall();
        else if (r == u || r == 4 * u) faceWalls[3].ChangeWall();
        else if (r == 2 * u || r == 5 * u) faceWalls[4].ChangeWall();
        int q = b % (4 * u);
        if (q == 0 || q == 2 * u)
        {
            faceWalls[0].ChangeWall();
            faceWalls[1].ChangeWall();
        }
        beatCountLast = b;
    }

    public void GenerateStar()
    {
        var area = Transform.FindChild("StarSpawnArea");
        var holder = Transform.FindChild("Stars");
        var camera = Camera.Main?.Transform;
        if (starPrefab is null || area is null || holder is null || camera is null)
        {
            Log.Error($"World 6's stars need a template, 'StarSpawnArea' and 'Stars' under {GameObject.Path} and a camera");
            return;
        }
        var star = Instantiate(starPrefab);
        var t = star.Transform;
        var at = Utils.RandomPosition(area);
        t.LocalPosition = new Vector3(at.X, at.Y, 10f);
        float s = (1f - MathF.Sqrt(Rng.Range(0f, 1f))) * 0.8f;
        t.LocalScale = new Vector3(s, s, 0f);
        if (star.GetComponent<Renderer>() is { } renderer)
        {
            renderer.SortingLayerName = "Background";
            renderer.SortingOrder = -100;
        }
        var c = camera.Position;
        t.Position += new Vector3(c.X, c.Y - 40f, 0f);
        t.SetParent(holder, worldPositionStays: true);
    }

    public void GenerateCloudsStart()
    {
        var area = Camera.Main?.Transform.FindChild("CloudSpawnArea");
        var holder = Transform.FindChild("Clouds");
        if (clouds.Length == 0 || holder is null || area is null)
        {
            Log.Error($"World 6's clouds need templates, 'Clouds' under {GameObject.Path} and 'CloudSpawnArea' on the camera");
            return;
        }
        cloud = SpawnCloud(clouds, holder, area);
        cloudsGenerated.Add(cloud);
        if (cloud.GetComponent<Renderer>() is { } renderer)
        {
            renderer.SortingLayerName = "Background";
            renderer.SortingOrder = Rng.RangeInclusive(1, 5);
        }
    }

    internal static void ResetClassValues() => bm6 = null;
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 1's background manager on the "BackgroundManager" root: it registers the root as the level's
/// "Background", keeps it across a retry's reload (the reloaded copy removes itself), and in level 1.2
/// remembers where the gate and the sinking bridges started, to put them back after a hardcore retry.
/// </summary>
public sealed class BackgroundManager1 : BackgroundManager
{
    public static readonly string[] Bridges = ["bridge2", "bridge3", "bridge4", "bridge8"];

    static BackgroundManager1? bm1;

    public static BackgroundManager1? BM1 => bm1 == null ? null : bm1;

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

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// World 4's background manager on the "BackgroundManager" root: it holds the volcano scenery that the
/// level scripts play, the travel tubes of level 4.2 and the force fields of levels 4.1 and 4.2. It
/// animates nothing itself.
/// </summary>
public sealed class BackgroundManager4 : BackgroundManager
{
    static BackgroundManager4? bm4;

    public static BackgroundManager4? BM4 => bm4 == null ? null : bm4;

    public Transform? cloudsArea;
    public SkeletonAnimation? travelTube1, travelTube2, travelTube3;
    public SkeletonAnimation? forceField1_1, forceField1_2, forceField2_1, forceField2_2;

    protected override void Awake()
    {
        if (bm4 != null && !ReferenceEquals(bm4, this))
        {
            // A retry's reload: the first manager and its scenery live on.
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        bm4 = this;
        GM.Instance?.SetMainObjectIfEmpty("Background", GameObject);
    }

    protected override void Start() => cloudsArea = Transform.FindChild("CloudsArea");

    internal static void ResetClassValues() => bm4 = null;
}

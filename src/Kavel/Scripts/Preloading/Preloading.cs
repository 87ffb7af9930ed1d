using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The warm-up of every scene but the first. It counts reloads of the same scene in the run-wide
/// <see cref="PreloadingManager"/> and, when the scene is entered afresh, reads the skeleton data the
/// scene will animate once and lets it go again, so that the first use of an enemy, boss or prop does
/// not stall the frame it appears in. It runs before the loading screen reads the count.
/// </summary>
public sealed class Preloading : Behaviour
{
    public SkeletonDataAsset?[] playerSkeletons = [];
    public SkeletonDataAsset?[] bossSkeletons = [];
    public SkeletonDataAsset?[] enemySkeletons = [];
    public SkeletonDataAsset?[] onScreenSkeletons = [];
    public List<SkeletonDataAsset> animationSkeletons = new();

    /// <summary>Which scenes need a listed skeleton: "1" to "6" a level of that world, "M" the map, "S" the story, "I" any other.</summary>
    public static readonly IReadOnlyDictionary<string, string> sceneSkeletons = BuildTable();

    /// <summary>The names warmed by the last warm-up of this component, in order (for the log and tests).</summary>
    [NotCopied] public readonly List<string> warmed = new();

    protected override void Awake()
    {
        var manager = PreloadingManager.Ensure();
        string scene = SceneManager.ActiveSceneName;
        if (scene != manager.LastOpenSceneName)
        {
            manager.SceneReloadCounter = 0;
            LoadSkeletonsData();
        }
        else manager.SceneReloadCounter++;
        manager.PreviousSceneName = manager.LastOpenSceneName;
        manager.LastOpenSceneName = scene;
    }

    /// <summary>Warms the scene's own skeletons, then the listed ones that the scene's code needs.</summary>
    public void LoadSkeletonsData()
    {
        warmed.Clear();
        var seen = new HashSet<SkeletonDataAsset>();
        foreach (var skeleton in SceneSkeletonComponents())
            if (skeleton.SkeletonDataAsset is { } asset && seen.Add(asset)) Warm(asset);

        animationSkeletons.Clear();
        foreach (var group in (SkeletonDataAsset?[][])[playerSkeletons, bossSkeletons, enemySkeletons, onScreenSkeletons])
            foreach (var asset in group)
                if (asset is not null) animationSkeletons.Add(asset);
        string code = SceneCode(SceneManager.ActiveSceneName);
        foreach (var asset in animationSkeletons)
            if (sceneSkeletons.TryGetValue(asset.Name, out var codes) && codes.Contains(code, StringComparison.Ordinal)) Warm(asset);
    }

    /// <summary>The skeletons of the scene's active objects, and every one under the stage and background objects.</summary>
    static IEnumerable<SkeletonAnimation> SceneSkeletonComponents()
    {
        foreach (var s in FindObjectsByType<SkeletonAnimation>()) yield return s;
        foreach (var rootName in (string[])["StartPointsAtStage", "BackgroundManager"])
        {
            var root = GameObject.Find(rootName);
            if (root is null) continue;
            foreach (var s in root.GetComponentsInChildren<SkeletonAnimation>(includeInactive: true)) yield return s;
        }
    }

    void Warm(SkeletonDataAsset asset)
    {
        if (!asset.HasTable) return;
        asset.GetSkeletonData(quiet: true);
        asset.Clear();
        warmed.Add(asset.Name);
    }

    /// <summary>The world digit in a level, "M" in the map, "S" in the story, "I" anywhere else.</summary>
    public static string SceneCode(string sceneName)
    {
        var parts = sceneName.Split('_');
        if (parts[0] == "Level") return parts.Length > 1 ? parts[1].Split('.')[0] : "";
        return sceneName switch { "Map" => "M", "Story" => "S", _ => "I" };
    }

    static Dictionary<string, string> BuildTable()
    {
        var groups = new (string codes, string[] names)[]
        {
            ("123456S", ["Tolvakavel", "TolvakavelBullet", "Player"]),
            ("123456", ["TolvaBossShield", "TolvaWall", "PowerBall", "Harpoon", "IceShot", "Pinguin", "PinguinBones", "Shepard", "ShepardBones",
                "Wurst", "WurstBones", "Fish", "FishAlone", "FishAloneBones", "StageNumberAnimation", "BossName"]),
            ("1", ["PlayerDeathBoss", "Arm", "ArmDeath", "ArmKill", "Body", "BodyDeath", "BodyKill", "Brain", "Helmet"]),
            ("2", ["Serpent"]),
            ("3", ["EyeGun", "Oculus"]),
            ("5", ["DjBall"]),
            ("6", ["ArmorSailorGiant", "ArmorSailorGiantBones"]),
            ("12", ["SailorGiant", "SailorGiantBones"]),
            ("13", ["RedBaron", "RedBaronBones"]),
            ("45", ["TeleportTrigger"]),
            ("46", ["Balloon"]),
            ("56", ["DiscoBaron", "DiscoBaronBones", "SpinningEye", "SpinningEyeBones"]),
            ("123", ["Giant", "GiantBones"]),
            ("126", ["Boat"]),
            ("246", ["ChickenDragon", "ChickenDragonBones"]),
            ("456", ["ArmorGiant", "ArmorGiantBones"]),
            ("1234", ["IceBaron", "IceBaronBones"]),
            ("1456", ["Dwarf", "DwarfBones"]),
            ("3456", ["TolvaTrigger", "MechaSnake", "MechaSnakeBones", "Boost", "BoostBones"]),
            ("23456", ["DasWalrus", "DasWalrusBones", "DasWalrusSkater", "DasWalrusSkaterBones", "RocketWalrus", "RocketWalrusBones", "RocketWalrusMissile"]),
        };
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (codes, names) in groups)
            foreach (var name in names) table[name] = codes;
        return table;
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Shared class-wide helpers. This half: how levels, worlds and stages are named and read from the loaded
/// scene, the level tables, the main-object short-cuts and the functions that act on scene objects.
/// </summary>
public static partial class Utils
{
    // Named once: these are walked during play.
    static readonly string[] EnemyColliderParts = ["TorsoCollider", "HeadCollider", "ShieldCollider"];
    static readonly string[] GorePieces = ["ExplosionGoreSmall", "ExplosionGoreBig"];

    /// <summary>The level order.</summary>
    public static readonly string[] levels = ["1.1", "1.2", "2.1", "2.2", "3.1", "3.2", "4.1", "4.2", "5.1", "5.2", "6.1", "6.2", "6.3"];

    /// <summary>The levels that end in a boss fight.</summary>
    public static readonly string[] bossLevels = ["1.2", "2.2", "3.2", "4.2", "5.2", "6.3"];

    /// <summary>Camera sizes per level-stage key for screens of aspect 2 or wider.</summary>
    public static readonly Dictionary<string, float> aspectAdjustmentsX = new()
    {
        ["2.1_4"] = 340f, ["3.1_3"] = 295.5f, ["3.1_4"] = 340f, ["4.1_4"] = 324.64f, ["4.2_2"] = 295.5f, ["4.2_5"] = 313.23f,
        ["4.2_6"] = 313.23f, ["5.1_4"] = 295.5f, ["5.2_2"] = 295.5f, ["5.2_5"] = 340f, ["5.2_6"] = 340f, ["6.1_2"] = 295.5f,
        ["6.1_5"] = 295.5f, ["6.2_2"] = 295.5f, ["6.2_3"] = 310f, ["6.2_5"] = 295.5f, ["6.3_6"] = 295.5f, ["6.3_7"] = 340f,
    };

    static readonly Dictionary<string, string> worldSkins = new()
    {
        ["1"] = "VikingMountains", ["2"] = "IceWorld", ["3"] = "Sand", ["4"] = "VolcanoLand", ["5"] = "DiscoTrain", ["6"] = "TolvaPlanet",
    };

    // Level 3.1 climbs a slope to a hill and comes down a dune: one floor for all of it would drop the
    // dead of its raised stages through the ground and out of view, so it has a floor per stage.
    static readonly HashSet<string> singleFloorLevels = ["1.1", "2.1", "4.1"];

    /// <summary>Whether a level has one floor marker, "Floor/Floor", rather than one per stage.</summary>
    public static bool HasSingleFloor(string level) => singleFloorLevels.Contains(level);

    // ---- naming -----------------------------------------------------------------------------

    /// <summary>The level id: the loaded scene's name split at "_", second piece ("Level_2.1" gives "2.1").</summary>
    public static string CurrentLevel()
    {
        // Asked every frame by some: worked out again only when the scene's name changes.
        var scene = SceneManager.ActiveSceneName;
        if (!ReferenceEquals(scene, levelOfScene.scene))
        {
            var parts = scene.Split('_');
            levelOfScene = (scene, parts.Length > 1 ? parts[1] : "");
        }
        return levelOfScene.level;
    }

    static (string? scene, string level) levelOfScene = (null, "");

    /// <summary>The world: the level id's text before the first dot.</summary>
    public static string CurrentEpisode()
    {
        // Asked at every enemy's set-up and power ball: worked out again only when the level changes.
        string level = CurrentLevel();
        if (!ReferenceEquals(level, episode.level))
        {
            int dot = level.IndexOf('.');
            episode = (level, dot < 0 ? level : level[..dot]);
        }
        return episode.world;
    }

    static (string? level, string world) episode = (null, "");

    public static bool IsLevel() => SceneManager.ActiveSceneName.AsSpan().StartsWith("Level_") || SceneManager.ActiveSceneName == "Level";

    /// <summary>The level-stage key: level id, "_" and the game state's stage counter ("4.2_5").</summary>
    public static string CurrentLevelStage()
    {
        string level = CurrentLevel();
        int stage = GM.Current?.stageId ?? 0;
        if (!ReferenceEquals(level, levelStage.level) || stage != levelStage.stage)
            levelStage = (level, stage, level + "_" + stage);
        return levelStage.key;
    }

    static (string? level, int stage, string key) levelStage = (null, 0, "");

    /// <summary>
    /// The path of a stage's anchor under StartPointsAtStage: level id, "/", the anchor's name and the stage
    /// ("1.1/Camera2"). Made once each: the camera and its shake ask for it every frame.
    /// </summary>
    public static string StageAnchorPath(string level, string anchor, int stage)
    {
        if (!stageAnchorPaths.TryGetValue((level, anchor, stage), out var path))
            stageAnchorPaths[(level, anchor, stage)] = path = level + "/" + anchor + stage;
        return path;
    }

    static readonly Dictionary<(string, string, int), string> stageAnchorPaths = new();

    public static bool IsBossLevel() => Array.IndexOf(bossLevels, CurrentLevel()) >= 0;

    /// <summary>The level after this one; "" after the last; "1.1" for an id that is not a level.</summary>
    public static string NextLevel(string level)
    {
        int i = Array.IndexOf(levels, level);
        return i + 1 < levels.Length ? levels[i + 1] : "";
    }

    /// <summary>The level before this one; "" before the first (and for an id that is not a level).</summary>
    public static string BeforeLevel(string level)
    {
        int i = Array.IndexOf(levels, level);
        return i > 0 ? levels[i - 1] : "";
    }

    public static string SkinName(string world) => worldSkins.TryGetValue(world, out var skin) ? skin : "VikingMountains";

    /// <summary>True when a saved resume point applies to the level being entered.</summary>
    public static bool LoadStageDataCondition(string savedLevel, int savedStage, bool savedPlus) =>
        savedStage >= 2
        && savedLevel == CurrentLevel()
        && savedPlus == (PM.Instance?.isPlus() ?? false)
        && GM.mode == GM.Modes.normal;

    /// <summary>The orthographic half-height that shows 1280 world units across the screen's width.</summary>
    public static float UniversalCameraSize() => (float)Screen.Height * 1280f / Screen.Width * 0.5f;

    // ---- main objects -----------------------------------------------------------------------

    public static GameObject? Player => GM.Current?.getMainObject("Player");
    public static GameObject? Kavel => GM.Current?.getMainObject("Kavel");
    public static GameObject? Background => GM.Current?.getMainObject("Background");
    public static GameObject? StartPointsAtStage => GM.Current?.getMainObject("StartPointsAtStage");
    public static GameObject? EndMenu => GM.Current?.getMainObject("EndMenu");

    // ---- scene lookups ----------------------------------------------------------------------

    /// <summary>World position of the current stage's floor marker under the background object.</summary>
    public static Vector3 FindFloor()
    {
        string path = HasSingleFloor(CurrentLevel()) ? "Floor/Floor" : "Floor/FloorStage" + (GM.Current?.stageId ?? 0);
        var marker = Background?.Transform.Find(path);
        if (marker is null)
        {
            Log.Error($"No floor marker '{path}' under the background object");
            return Vector3.Zero;
        }
        return marker.Position;
    }

    /// <summary>
    /// Where a bone is: its skeleton-space x and y times the object's local scale, plus the object's
    /// position. An unknown bone or an object without a skeleton gives the object's position.
    /// </summary>
    public static Vector2 BonePosition(GameObject go, string boneName)
    {
        var p = go.Transform.Position;
        var bone = go.GetComponent<SkeletonAnimation>()?.Skeleton.FindBone(boneName);
        if (bone is null)
        {
            Log.Error($"No bone '{boneName}' on {go.Path}");
            return new Vector2(p.X, p.Y);
        }
        var s = go.Transform.LocalScale;
        return new Vector2(bone.WorldX * s.X + p.X, bone.WorldY * s.Y + p.Y);
    }

    /// <summary>A point uniform inside a box given by a transform's position and scale.</summary>
    public static Vector2 RandomPosition(Transform box)
    {
        var p = box.Position;
        var s = box.LocalScale;
        float x = Rng.Range(p.X - s.X / 2f, p.X + s.X / 2f);
        float y = Rng.Range(p.Y - s.Y / 2f, p.Y + s.Y / 2f);
        return new Vector2(x, y);
    }

    /// <summary>The angle in degrees that turns a right-pointing object at start towards target.</summary>
    public static float RotateToTarget(Vector3 target, Vector3 start) =>
        -MathF.Atan2(target.X - start.X, target.Y - start.Y) * (180f / MathF.PI) - 90f;

    /// <summary>An angle folded into [0, 360).</summary>
    public static float NormalizedRotation(float angle)
    {
        float a = angle % 360f;
        return a < 0f ? a + 360f : a;
    }

    // ---- scene-object functions -------------------------------------------------------------

    /// <summary>Disables every polygon, circle, box and edge collider on the object and its active descendants.</summary>
    public static void DisableAllColliders(GameObject go)
    {
        foreach (var c in go.GetComponentsInChildren<PolygonCollider2D>()) c.Enabled = false;
        foreach (var c in go.GetComponentsInChildren<CircleCollider2D>()) c.Enabled = false;
        foreach (var c in go.GetComponentsInChildren<BoxCollider2D>()) c.Enabled = false;
        foreach (var c in go.GetComponentsInChildren<EdgeCollider2D>()) c.Enabled = false;
    }

    /// <summary>Disables the polygon collider of the enemy's torso, head and shield parts that exist.</summary>
    public static void DisableEnemyColliders(GameObject enemy)
    {
        foreach (var part in EnemyColliderParts)
        {
            var child = enemy.Transform.Find(part);
            var collider = child?.GameObject.GetComponent<PolygonCollider2D>();
            if (collider is not null) collider.Enabled = false;
        }
    }

    public static void DisableChildren(Transform t)
    {
        foreach (var child in t.Children.ToArray()) child.GameObject.SetActive(false);
    }

    public static void ActivateChildren(Transform t)
    {
        foreach (var child in t.Children.ToArray()) child.GameObject.SetActive(true);
    }

    public static void ChangeLayersRecursively(Transform t, string layerName) =>
        t.GameObject.SetLayerRecursively(Layers.NameToLayer(layerName));

    /// <summary>A rocking shake about the local forward axis, unless the object is already tweening.</summary>
    public static void ObjectShake(GameObject go, float degrees, float period)
    {
        if (Tween.IsTweening(go)) return;
        Tween.RotateAroundForward(go, degrees, period).Ease(Ease.Shake).Loops(1);
    }

    /// <summary>Detaches and shows the enemy's gore pieces, each destroyed 5 s later.</summary>
    public static void BonesParticlesExplosion(Transform enemy)
    {
        foreach (var name in GorePieces)
        {
            var gore = enemy.FindChild(name);
            if (gore is null) continue;
            gore.SetParent(null, worldPositionStays: true);
            gore.GameObject.SetActive(true);
            EngineObject.Destroy(gore.GameObject, 5f);
        }
    }
}

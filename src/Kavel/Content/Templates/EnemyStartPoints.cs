using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The start points every enemy template carries, "StartPoints/" + level id + "/" + stage (+ "_L" for
/// the left side), placed in world coordinates while the template stands at the origin. Walkers enter
/// just outside the view on the ground; flyers at head height; the dragon's points "0" to "3" are its
/// curve: "0" the start, "2" the control near the start, "1" the control near the end, "3" the end,
/// beside the hero.
/// </summary>
public static class EnemyStartPoints
{
    /// <summary>Every level: each template carries a point for every stage, so any stage can use any kind.</summary>
    public static readonly string[] Levels = [.. LevelLayout.All.Keys];

    /// <summary>How far right (or left) of the stage's middle an enemy enters: just outside a 1280-wide view.</summary>
    public const float EntryX = 720f;

    /// <summary>Height of a flying fish's line above the ground.</summary>
    public const float FishHeight = 150f;

    static IEnumerable<(string level, int stage, LevelLayout layout)> Stages()
    {
        foreach (var level in Levels)
        {
            var layout = LevelLayout.All[level];
            for (int stage = 1; stage <= layout.Stages; stage++) yield return (level, stage, layout);
        }
    }

    static Transform LevelFolder(GameObject root, string level)
    {
        var points = root.Transform.FindChild("StartPoints") ?? new GameObject("StartPoints", root.Transform).Transform;
        return points.FindChild(level) ?? new GameObject(level, points).Transform;
    }

    /// <summary>Points at a height over the ground, <paramref name="beyond"/> further out than a walker's (vehicles are wide).</summary>
    public static void AddAt(GameObject root, float height, float beyond)
    {
        foreach (var (level, stage, layout) in Stages())
        {
            var folder = LevelFolder(root, level);
            float middle = layout.CameraAnchor(stage).X;
            float y = layout.Floor(stage).Y + height;
            float ahead = Ahead(layout, stage);
            Point(folder, stage.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(middle + ahead * (EntryX + beyond), y, 0f), ahead);
            Point(folder, stage + "_L", new Vector3(middle - EntryX - beyond, y, 0f));
        }
    }

    public static void AddWalking(GameObject root, bool flying)
    {
        foreach (var (level, stage, layout) in Stages())
        {
            var folder = LevelFolder(root, level);
            float middle = layout.CameraAnchor(stage).X;
            float y = layout.Floor(stage).Y + (flying ? FishHeight : 0f);
            float ahead = Ahead(layout, stage);
            Point(folder, stage.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(middle + ahead * EntryX, y, 0f), ahead);
            Point(folder, stage + "_L", new Vector3(middle - EntryX, y, 0f));
        }
    }

    /// <summary>Where a flyer's curve ends: beside the hero, just above the ground (the dragon's height).</summary>
    public const float FlightEndHeight = 110f;

    /// <summary>The height of the hero's head above the ground: where the spinning eye's curve ends.</summary>
    public const float HeadHeight = 176f;

    public static void AddFlying(GameObject root, float endHeight = FlightEndHeight, float endGap = 90f)
    {
        foreach (var (level, stage, layout) in Stages())
        {
            var folder = LevelFolder(root, level);
            float middle = layout.CameraAnchor(stage).X;
            float hero = layout.HeroAnchor(stage).X - middle;
            float ahead = Ahead(layout, stage);
            foreach (var (name, side) in new[] { (stage.ToString(System.Globalization.CultureInfo.InvariantCulture), 1f), (stage + "_L", -1f) })
            {
                // Played from the right, the right side's enemies come from the left too.
                float sign = side > 0f ? ahead : -1f;
                // Heights over the stage's own ground.
                float up = layout.Floor(stage).Y - LevelLayout.GroundY;
                var start = new Vector3(middle + sign * (EntryX + 60f), 180f + up, 0f);
                var point = Point(folder, name, start, side > 0f ? ahead : 1f);
                // Towards the hero: the left-side curve ends beside him from behind.
                float endX = sign > 0f ? middle + hero + endGap : middle + hero - endGap;
                Point(point, "0", start);
                Point(point, "2", new Vector3(middle + sign * 300f, 320f + up, 0f));
                Point(point, "1", new Vector3(endX + sign * 200f, -40f + up, 0f));
                Point(point, "3", new Vector3(endX, layout.Floor(stage).Y + endHeight, 0f));
            }
        }
    }

    /// <summary>
    /// The walrus's points: on its ramp stages on the ledge a few steps right of the ramp's top (the
    /// ramp runs down towards the hero), elsewhere on the ground like any walker.
    /// </summary>
    public static void AddWalrusRamp(GameObject root)
    {
        AddWalking(root, flying: false);
        foreach (var (level, stage, _) in Stages())
        {
            string key = level + "_" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!DasWalrus.TryRampTop(key, out var top)) continue;
            var start = DasWalrus.RampPath(top)[0];
            LevelFolder(root, level).FindChild(stage.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Position = start + new Vector3(160f, 0f, 0f);
        }
    }

    /// <summary>
    /// The penguin's points: on the ground like a walker (fishers walk from there); on the stages of a
    /// harpoon gun the operator's curve from there to the gun, which stands a little right of the
    /// stage's middle (left of it for side "L").
    /// </summary>
    public static void AddPinguin(GameObject root)
    {
        AddWalking(root, flying: false);
        foreach (var (level, stage, layout) in Stages())
        {
            string number = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (PinguinViking.RoleOn(level + "_" + number) != PinguinViking.HarpoonGunOperator) continue;
            var folder = LevelFolder(root, level);
            float middle = layout.CameraAnchor(stage).X;
            foreach (var (name, sign) in new[] { (number, 1f), (number + "_L", -1f) })
            {
                var point = folder.FindChild(name)!;
                var start = point.Position;
                var end = new Vector3(middle + sign * 260f, layout.Floor(stage).Y, 0f);
                Point(point, "0", start);
                Point(point, "2", Vector3.Lerp(start, end, 0.33f));
                Point(point, "1", Vector3.Lerp(start, end, 0.66f));
                Point(point, "3", end);
            }
        }
    }

    /// <summary>1 where the right side's enemies of a stage come from the right, -1 where the hero plays from the right and they come from the left (as the left side's do).</summary>
    static float Ahead(LevelLayout layout, int stage) => layout.IsRightStage(stage) ? -1f : 1f;

    /// <summary>A point; on a stage played from the right it faces right (turned about y), so what starts there walks towards the hero.</summary>
    static Transform Point(Transform parent, string name, Vector3 world, float ahead = 1f)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = world;
        if (ahead < 0f) go.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        return go.Transform;
    }
}

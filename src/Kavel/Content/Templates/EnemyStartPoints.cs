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

    /// <summary>
    /// The names of a stage's two points, the one for side "R" first. On a stage where the hero faces
    /// left the right-hand geometry serves side "L" and the left-hand one side "R", turned round so
    /// that its enemy heads right, at the hero.
    /// </summary>
    static (string right, string left) Names(LevelLayout layout, int stage)
    {
        string n = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return layout.FacesLeft(stage) ? (n + "_L", n) : (n, n + "_L");
    }

    static void TurnRound(Transform folder, LevelLayout layout, int stage)
    {
        if (!layout.FacesLeft(stage)) return;
        var (right, left) = Names(layout, stage);
        foreach (var name in new[] { right, left })
        {
            if (folder.FindChild(name) is not { } point) continue;
            // The curve points are its children: they keep their places in the world.
            var places = point.Children.Select(c => c.Position).ToArray();
            point.EulerAngles = new Vector3(0f, 180f, 0f);
            for (int i = 0; i < places.Length; i++) point.Children[i].Position = places[i];
        }
    }

    /// <summary>The ground under the stage and the height its view stands at (a level's floors may rise).</summary>
    static (float ground, float lift) Heights(LevelLayout layout, int stage) => (layout.Floor(stage).Y, layout.CameraAnchor(stage).Y);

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
            float y = Heights(layout, stage).ground + height;
            var (right, left) = Names(layout, stage);
            Point(folder, right, new Vector3(middle + EntryX + beyond, y, 0f));
            Point(folder, left, new Vector3(middle - EntryX - beyond, y, 0f));
            TurnRound(folder, layout, stage);
        }
        EnterFromTheLeft(root);
    }

    public static void AddWalking(GameObject root, bool flying)
    {
        foreach (var (level, stage, layout) in Stages())
        {
            var folder = LevelFolder(root, level);
            float middle = layout.CameraAnchor(stage).X;
            float y = Heights(layout, stage).ground + (flying ? FishHeight : 0f);
            var (right, left) = Names(layout, stage);
            Point(folder, right, new Vector3(middle + EntryX, y, 0f));
            Point(folder, left, new Vector3(middle - EntryX, y, 0f));
            TurnRound(folder, layout, stage);
        }
        EnterFromTheLeft(root);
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
            var (ground, lift) = Heights(layout, stage);
            var (right, left) = Names(layout, stage);
            foreach (var (name, sign) in new[] { (right, 1f), (left, -1f) })
            {
                var start = new Vector3(middle + sign * (EntryX + 60f), lift + 180f, 0f);
                var point = Point(folder, name, start);
                // Towards the hero: the left-side curve ends beside him from behind.
                float endX = sign > 0f ? middle + hero + endGap : middle + hero - endGap;
                Point(point, "0", start);
                Point(point, "2", new Vector3(middle + sign * 300f, lift + 320f, 0f));
                Point(point, "1", new Vector3(endX + sign * 200f, lift - 40f, 0f));
                Point(point, "3", new Vector3(endX, ground + endHeight, 0f));
            }
            TurnRound(folder, layout, stage);
        }
        EnterFromTheLeft(root);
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
            var (right, left) = Names(layout, stage);
            foreach (var (name, sign) in new[] { (right, 1f), (left, -1f) })
            {
                var point = folder.FindChild(name)!;
                var start = point.Position;
                var end = new Vector3(middle + sign * 260f, Heights(layout, stage).ground, 0f);
                Point(point, "0", start);
                Point(point, "2", Vector3.Lerp(start, end, 0.33f));
                Point(point, "1", Vector3.Lerp(start, end, 0.66f));
                Point(point, "3", end);
            }
        }
    }

    /// <summary>The stages where the hero stands at the right of the view and looks left.</summary>
    public static readonly string[] LeftEntryStages = ["4.1_5", "5.1_3", "5.1_5", "5.2_1", "6.3_2"];

    /// <summary>
    /// On a stage where the hero stands at the right looking left, every enemy enters from the left:
    /// the usual point (and its curve) is mirrored about the stage's middle and turned to face right.
    /// </summary>
    static void EnterFromTheLeft(GameObject root)
    {
        foreach (var key in LeftEntryStages)
        {
            int cut = key.IndexOf('_');
            string level = key[..cut], number = key[(cut + 1)..];
            if (!LevelLayout.All.TryGetValue(level, out var layout)) continue;
            var point = root.Transform.FindChild("StartPoints")?.FindChild(level)?.FindChild(number);
            if (point is null || point.FindChild("Mirrored") is not null) continue;
            float middle = layout.CameraAnchor(int.Parse(number, System.Globalization.CultureInfo.InvariantCulture)).X;
            var curve = point.Children.ToArray();
            var saved = curve.Select(c => new Vector3(2f * middle - c.Position.X, c.Position.Y, c.Position.Z)).ToArray();
            var p = point.Position;
            point.Position = new Vector3(2f * middle - p.X, p.Y, p.Z);
            point.EulerAngles = new Vector3(0f, 180f, 0f);
            for (int i = 0; i < curve.Length; i++) curve[i].Position = saved[i];
            new GameObject("Mirrored", point);
        }
    }

    static Transform Point(Transform parent, string name, Vector3 world)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = world;
        return go.Transform;
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The enemy machines that stand in a level scene rather than come from the spawn table: the disco
/// balls, each over the stage it works on, the manned harpoon guns and the snake mech of level 3.2's second stage.
/// </summary>
public static class EnemyProps
{
    /// <summary>The stages a disco ball hangs over and drops boosts on.</summary>
    public static readonly string[] DiscoBallStages = ["2.2_1", "5.1_2", "5.1_4", "5.2_3"];

    /// <summary>The stages balloons fly over: each has a drop point where they open their hatch.</summary>
    public static readonly string[] BalloonStages = ["4.1_1", "4.1_5", "4.2_1", "6.1_1"];

    /// <summary>
    /// The manned harpoon guns, each where its stage's operator walks to (a little right of the stage's
    /// middle, or left of it for a left gun), named as the operator looks it up.
    /// </summary>
    public static readonly (string stage, string name, bool left)[] MannedGuns =
    [
        ("1.2_3", "HarpoonGun", false), ("3.2_1", "HarpoonGun", false), ("3.2_3", "HarpoonGun2", false),
        ("4.1_2", "HarpoonGun", false), ("4.1_4", "HarpoonGun_R", false), ("4.1_4", "HarpoonGun_L", true),
    ];

    /// <summary>How far from the stage's middle a manned gun stands: the operator stops just behind it.</summary>
    public const float GunFromMiddle = 190f;

    public static void Build(LevelLayout layout)
    {
        foreach (var (key, name, left) in MannedGuns)
        {
            var (level, stage) = Split(key);
            if (level != layout.LevelId) continue;
            var floor = layout.Floor(stage);
            HazardTemplates.Place(name, floor + new Vector3(left ? -GunFromMiddle : GunFromMiddle, 0f, 0f), left);
        }
        foreach (var key in DiscoBallStages)
        {
            var (level, stage) = Split(key);
            if (level != layout.LevelId) continue;
            var template = Resources.Load<GameObject>(EnemyTemplates.PathOf(EnemyTemplates.DiscoBallPath));
            if (template is null) continue;
            var ball = EngineObject.Instantiate(template, new Vector3(layout.CameraAnchor(stage).X + 180f, 330f, 0f), Quaternion.Identity);
            ball.Name = "DiscoBall_" + key;
            ball.GetComponent<DiscoBall>()!.levelStage = key;
        }
        foreach (var key in BalloonStages)
        {
            var (level, stage) = Split(key);
            if (level != layout.LevelId) continue;
            // A tall trigger a little right of the stage's middle: every balloon crosses it.
            var drop = new GameObject("DropPoint_" + key);
            // On a stage played from the right the balloons come from the left: the point is left of the middle.
            float ahead = Array.IndexOf(EnemyStartPoints.LeftEntryStages, key) >= 0 ? -1f : 1f;
            drop.Transform.Position = new Vector3(layout.CameraAnchor(stage).X + ahead * EnemyTemplates.DropPointAhead, 0f, 0f);
            drop.AddComponent<Rigidbody2D>();
            drop.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1400f);
            drop.AddComponent<DropCollider>();
        }
        for (int stage = 1; stage <= layout.Stages; stage++)
        {
            string key = layout.LevelId + "_" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (DasWalrus.TryRampTop(key, out var top)) Ramp(key, top);
        }
                if (layout.LevelId == "3.2")
        {
            var template = Resources.Load<GameObject>(EnemyTemplates.PathOf(EnemyTemplates.SnakeMechPath));
            if (template is null) return;
            var mech = EngineObject.Instantiate(template, layout.Floor(2) + new Vector3(420f, 0f, 0f), Quaternion.Identity);
            mech.Name = "SnakeMech";
        }
    }

    /// <summary>
    /// The ice ramp of a walrus stage: a ledge the walrus shuffles along to the ramp's top, then the slope
    /// it slides down towards the hero.
    /// </summary>
    static void Ramp(string key, Vector3 top)
    {
        float ledge = DasWalrus.RampPath(top)[0].Y, ground = LevelLayout.GroundY;
        float left = top.X - 360f, right = top.X + 420f, width = right - left, height = ledge - ground;
        var ramp = new GameObject("WalrusRamp_" + key);
        ramp.Transform.Position = new Vector3(left, ground, 0f);
        var art = ramp.AddComponent<SpriteRenderer>();
        art.Sprite = new Sprite("walrus ramp", width, height)
        {
            Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(360f / width, 1f), new(1f, 1f), new(1f, 0f)],
            Fill = new Color(0.82f, 0.9f, 0.97f), Outline = new Color(0.45f, 0.6f, 0.75f), OutlineWidth = 3f, Pivot = Vector2.Zero,
        };
        art.SortingLayerName = "Background";
        art.SortingOrder = 50;
    }

    static (string level, int stage) Split(string key)
    {
        int cut = key.IndexOf('_');
        return (key[..cut], int.Parse(key[(cut + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }
}

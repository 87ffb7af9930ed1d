using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The enemy machines that stand in a level scene rather than come from the spawn table: the disco
/// balls, each over the stage it works on, and the snake mech of level 3.2's second stage.
/// </summary>
public static class EnemyProps
{
    /// <summary>The stages a disco ball hangs over and drops boosts on.</summary>
    public static readonly string[] DiscoBallStages = ["2.2_1", "5.1_2", "5.1_4", "5.2_3"];

    /// <summary>The stages balloons fly over: each has a drop point where they open their hatch.</summary>
    public static readonly string[] BalloonStages = ["4.1_1", "4.1_5", "4.2_1", "6.1_1"];

    public static void Build(LevelLayout layout)
    {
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
            drop.Transform.Position = new Vector3(layout.CameraAnchor(stage).X + EnemyTemplates.DropPointAhead, 0f, 0f);
            drop.AddComponent<Rigidbody2D>();
            drop.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1400f);
            drop.AddComponent<DropCollider>();
        }
        if (layout.LevelId == "3.2")
        {
            var template = Resources.Load<GameObject>(EnemyTemplates.PathOf(EnemyTemplates.SnakeMechPath));
            if (template is null) return;
            var mech = EngineObject.Instantiate(template, layout.Floor(2) + new Vector3(420f, 0f, 0f), Quaternion.Identity);
            mech.Name = "SnakeMech";
        }
    }

    static (string level, int stage) Split(string key)
    {
        int cut = key.IndexOf('_');
        return (key[..cut], int.Parse(key[(cut + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 1.2's boss stage: the king's hall behind the castle gate, with its banners and three hanging
/// chandeliers (an indoor hall: drawn on the ground's layer, in front of the sky and its clouds), and the king himself, switched off at the right of the hall until the intro wakes him.
/// "Boss5" under the stage object is where he stands when the level starts at the boss stage, past
/// his walk-in.
/// </summary>
public static class KingsHall
{
    public const int Stage = PinguinVikingKing.BossStage;
    /// <summary>The king's start, just beyond the view's right edge; his walk-in brings him 270 units in.</summary>
    public const float KingOffsetX = 900f, WalkedInOffsetX = 630f;

    static readonly Color Wall = new(0.34f, 0.33f, 0.38f);
    static readonly Color Pillar = new(0.45f, 0.44f, 0.5f);
    static readonly Color Banner = new(0.7f, 0.1f, 0.14f);
    static readonly Color Carpet = new(0.55f, 0.08f, 0.12f);

    public static void Build(LevelLayout layout)
    {
        var floor = layout.Floor(Stage);
        var hall = new GameObject("KingsHall");
        World1Stages.Shape(hall, "HallWall", new Vector3(floor.X + 130f, LevelLayout.GroundY + 370f, 0f), Sprite.Rect("HallWall", 1300f, 740f, Wall), -5, "Ground");
        for (int i = 0; i < 4; i++)
        {
            float x = floor.X - 420f + i * 380f;
            World1Stages.Shape(hall, "Pillar" + i, new Vector3(x, LevelLayout.GroundY + 370f, 0f), Sprite.Rect("Pillar", 70f, 740f, Pillar), -4, "Ground");
            if (i < 3)
            {
                var banner = new Sprite("Banner", 90f, 200f)
                {
                    Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0.5f, 0.2f), new(1f, 0f), new(1f, 1f), new(0f, 1f)], Fill = Banner,
                };
                World1Stages.Shape(hall, "Banner" + i, new Vector3(x + 190f, LevelLayout.GroundY + 420f, 0f), banner, -3, "Ground");
            }
        }
        World1Stages.Shape(hall, "Carpet", new Vector3(floor.X + 100f, LevelLayout.GroundY + 2f, 0f), Sprite.Rect("Carpet", 1300f, 14f, Carpet), 2, "Ground");

        for (int i = 1; i <= 3; i++)
            BossTemplates.HangChandelier("Chandelier" + i, new Vector3(floor.X - 380f + (i - 1) * 420f, 480f, 0f));

        var boss = EngineObject.Instantiate(Resources.Load<GameObject>(BossTemplates.KingPath)!, floor + new Vector3(KingOffsetX, 0f, 0f), Quaternion.Identity);
        boss.Name = "Boss";

        var points = GameObject.Find("StartPointsAtStage");
        if (points is not null)
            new GameObject("Boss" + Stage, points.Transform).Transform.Position = floor + new Vector3(WalkedInOffsetX, 0f, 0f);
    }
}

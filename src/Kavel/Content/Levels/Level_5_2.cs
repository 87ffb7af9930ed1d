using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 5.2 on the disco train: stage 1 with the hero at the right looking back, stage 2 in the middle
/// of its car, stage 3 up the slope beyond the second bridge, stage 4 under the laser turret, then down
/// into the dip before the DJ train, whose ramp carries the hero on the boss stages 5 and 6.
/// </summary>
public static class Level_5_2
{
    public const int BossStage = 5;

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        root.AddComponent<LevelManager_5x2>();
        var anchors = GameObject.Find("StartPointsAtStage")!.Transform.FindChild(layout.LevelId)!;
        float ground = LevelLayout.GroundY;
        float cam(int s) => layout.CameraAnchor(s).X;

        var hero3 = new Vector3(layout.HeroAnchor(3).X, ground + Level_5_1.SlopeRise, 0f);
        float trainX = cam(BossStage);
        // The hero climbs the ramp, tilted as the train sets it before the show-off, to the left pad.
        float tilt = DjTrain.RampTilt * MathF.PI / 180f;
        float rampY = ground + DjTrainTemplate.RampY;
        var onRamp = new Vector3(trainX - DjTrainTemplate.PadX * MathF.Cos(tilt), rampY - DjTrainTemplate.PadX * MathF.Sin(tilt), 0f);
        Level_5_1.Place(anchors, "Player1", new Vector3(cam(1) + 430f, ground, 0f), new Vector3(0f, 180f, 0f));
        Level_5_1.Place(anchors, "Player2", new Vector3(cam(2), ground, 0f), Vector3.Zero);
        Level_5_1.Place(anchors, "Player3", hero3, new Vector3(0f, 0f, 19f));
        Level_5_1.Place(anchors, "Player5", onRamp, new Vector3(0f, 0f, 19f));
        Level_5_1.Place(anchors, "Player6", new Vector3(trainX, rampY, 0f), Vector3.Zero);
        Level_5_1.Place(anchors, "Camera5", new Vector3(trainX, 210f, -10f), Vector3.Zero);
        Level_5_1.Place(anchors, "Camera6", new Vector3(trainX, 210f, -10f), Vector3.Zero);

        var pivots = new GameObject("PivotalPoints", root.Transform).Transform;
        float foot = hero3.X - Level_5_1.SlopeRise / MathF.Tan(19f * MathF.PI / 180f);
        Level_5_1.Pivot(pivots, "Player_3", new Vector3(foot, ground, 0f));
        Level_5_1.Pivot(pivots, "Player_4", new Vector3(hero3.X + 320f, ground, 0f));
        Level_5_1.Pivot(pivots, "Player_5", new Vector3(cam(4) + 1000f, ground, 0f));
        Level_5_1.Pivot(pivots, "Player_6", new Vector3(cam(4) + 1600f, ground - 70f, 0f));
        Level_5_1.Pivot(pivots, "Player_7", new Vector3(trainX - DjTrainTemplate.RampHalf * MathF.Cos(tilt) - 60f, ground - 70f, 0f));
        Level_5_1.Pivot(pivots, "Camera_5", new Vector3(cam(4) + 1000f, 0f, -10f));
        Level_5_1.Pivot(pivots, "Camera_6", new Vector3(cam(4) + 1700f, 120f, -10f));

        var level = root.Transform.FindChild("Level")!.GameObject;
        World1Stages.Shape(level, "Slope3", new Vector3(foot, ground, 0f), new Sprite("Slope3", hero3.X - foot, Level_5_1.SlopeRise)
            { Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(1f, 1f), new(1f, 0f)], Fill = new Color(0.42f, 0.22f, 0.55f), Pivot = Vector2.Zero }, 2, "Ground");
        Level_5_1.Deckwork(level, "Roof", hero3.X, hero3.X + 320f, ground + Level_5_1.SlopeRise);
        // The dip between the last car and the engine.
        World1Stages.Shape(level, "Dip", new Vector3(cam(4) + 1600f, ground - 35f, 0f), new Sprite("Dip", 1400f, 70f)
            { Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(0.43f, 0f), new(0.8f, 0f), new(1f, 1f)], Fill = new Color(0.08f, 0.04f, 0.12f) }, 4, "Ground");

        // On a gantry over the roof right of the hero, clear of the way the hero runs on: from pointing up
        // and back it sweeps down over the hero's place, so its trigger must be shot before the ray gets there.
        float gantryX = cam(4) + 420f, gantryTop = ground + Level_5_1.GantryHeight;
        Level_5_1.Gantry(level, gantryX, gantryTop);
        LaserTurretTemplate.Build("LaserTurret", new Vector3(gantryX, gantryTop, 0f), "5.2_4", 135f, 120f, 230f, 9f,
            2f, 5f, 1.5f, 4f, withTriggerPlatform: true);

        DjTrainTemplate.Build(new Vector3(trainX, ground, 0f));
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 2.1, the frozen sea by day: three stages on the ice shelf, the lift at x 4772 up to the high
/// shelf of stage 4 (376.7 above the shore), its slope down to the shore of stage 5, and the floating ice
/// platform at the water's edge on which the hero stands for the last stage and sails off at the end.
/// </summary>
public static class Level_2_1
{
    /// <summary>The high shelf's edge, where the slope down to the shore begins, and the slope's foot.</summary>
    public const float ShelfEdgeX = 5695f, SlopeFootX = 6340f;

    /// <summary>Where the shore ends and the sea begins, under the floating platform.</summary>
    public const float ShoreEndX = 6900f;

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        root.AddComponent<LevelManager_2x1>();
        float shelfTop = LevelLayout.GroundY + LevelManager_2x1.LiftRise;

        // Stage 4 is played from the high shelf; its view is raised to show both the shelf and the shore.
        var anchors = GameObject.Find("StartPointsAtStage")!.Transform.FindChild(layout.LevelId)!;
        var hero4 = anchors.FindChild("Player4")!;
        hero4.Position = new Vector3(hero4.Position.X, shelfTop, 0f);
        var camera4 = anchors.FindChild("Camera4")!;
        camera4.Position = new Vector3(camera4.Position.X, 40f, camera4.Position.Z);

        World2Props.GroundStretches(root, layout, (-1400f, ShoreEndX));
        var level = root.Transform.FindChild("Level")!.GameObject;
        World2Props.Shelf(level, "HighShelf", LevelManager_2x1.LiftX + 70f, ShelfEdgeX, shelfTop);
        World2Props.Slope(level, "ShelfSlope", ShelfEdgeX, shelfTop, SlopeFootX);
        // Stage 4's walkers come up the slope to the hero.
        var climb = new GameObject("ShelfClimb").AddComponent<SlopeGround>();
        (climb.levelStage, climb.topX, climb.top, climb.footX) = (layout.LevelId + "_4", ShelfEdgeX, shelfTop, SlopeFootX);

        World2Props.Lift(new Vector3(LevelManager_2x1.LiftX, LevelLayout.GroundY, 0f), LevelManager_2x1.LiftRise);
        World2Props.FloatingGround(LevelManager_2x1.FloatingPath[0]);
    }
}

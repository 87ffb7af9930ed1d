using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 6.3, the final level: four stages on the god's planet, then the final boss's three stages,
/// the head on 5, the body on 6 and the god figure on 7. The boss's root stands in the scene from the
/// level's start; its head waits switched off until its phase.
/// </summary>
public static class Level_6_3
{
    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        root.AddComponent<LevelManager_6x3>();
        var pivots = new GameObject("PivotalPoints", root.Transform);
        // The hill to stage 2 and the slope down to stage 4.
        Pivot(pivots, "Player_1", (layout.HeroAnchor(1).X + layout.HeroAnchor(2).X) * 0.5f);
        Pivot(pivots, "Player_3", (layout.HeroAnchor(3).X + layout.HeroAnchor(4).X) * 0.5f);
        // The last view of the final kill, on the god figure's stage.
        var points = GameObject.Find("StartPointsAtStage")!.Transform.Find("6.3")!;
        new GameObject("Camera8", points).Transform.Position = layout.CameraAnchor(7) + new Vector3(250f, -80f, 0f);

        // On stage 2 the hero stands on the right, looking back down the hill, and the enemies come up from the left.
        var c2 = layout.CameraAnchor(2);
        points.FindChild("Player2")!.Position = new Vector3(c2.X - LevelLayout.HeroOffsetX, LevelLayout.GroundY, 0f);
        World6Scenery.Turret("LaserTurret", c2.X - 450f, "6.3_2", 300f, 340f);
        World6Scenery.AutomaticGuns(layout, 1, 250f, 420f, 590f);
        TolvaBossTemplate.Build(layout);
    }

    static void Pivot(GameObject pivots, string name, float x) =>
        new GameObject(name, pivots.Transform).Transform.Position = new Vector3(x, LevelLayout.GroundY, 0f);
}

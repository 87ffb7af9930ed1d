using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 5.1 on the disco train: stage 2 stands up the slope beyond the first bridge, stage 3 on the
/// raised roof further on (the hero at the right, looking back), stage 4 under the laser turret, and the
/// train lift by stage 5 raises the hero onto the upper deck that runs on to stage 6.
/// </summary>
public static class Level_5_1
{
    /// <summary>How high the lift raises the hero, and the raised roof and slope of stages 2 and 3.</summary>
    public const float LiftRise = 120f, SlopeRise = 110f;
    /// <summary>How high over the roof the laser turret's gantry stands: the hero runs beneath it.</summary>
    public const float GantryHeight = 320f;

    static readonly Color Deck = new(0.42f, 0.22f, 0.55f);
    static readonly Color DeckTop = new(1f, 0.5f, 0.85f);

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        root.AddComponent<LevelManager_5x1>();
        var anchors = GameObject.Find("StartPointsAtStage")!.Transform.FindChild(layout.LevelId)!;
        float ground = LevelLayout.GroundY;
        float cam(int s) => layout.CameraAnchor(s).X;

        var hero2 = new Vector3(layout.HeroAnchor(2).X, ground + SlopeRise, 0f);
        var hero3 = new Vector3(cam(3) + 430f, ground + SlopeRise, 0f);
        float liftX = cam(5) - 500f;
        var hero5 = new Vector3(cam(5) + 200f, ground + LiftRise, 0f);
        var hero6 = new Vector3(layout.HeroAnchor(6).X, ground + LiftRise, 0f);
        Place(anchors, "Player2", hero2, new Vector3(0f, 0f, 19f));
        Place(anchors, "Player3", hero3, new Vector3(0f, 180f, 0f));
        Place(anchors, "Player4", new Vector3(cam(4), ground, 0f), Vector3.Zero);
        Place(anchors, "Player5", hero5, new Vector3(0f, 180f, 0f));
        Place(anchors, "Player6", hero6, Vector3.Zero);
        Place(anchors, "Camera5", new Vector3(cam(5), LiftRise, -10f), Vector3.Zero);
        Place(anchors, "Camera6", new Vector3(cam(6), 60f, -10f), Vector3.Zero);

        var pivots = new GameObject("PivotalPoints", root.Transform).Transform;
        Pivot(pivots, "Player_1", new Vector3(hero2.X - SlopeRise / MathF.Tan(19f * MathF.PI / 180f), ground, 0f));
        Pivot(pivots, "Player_3", new Vector3(hero3.X + 320f, ground, 0f));
        Pivot(pivots, "Camera_4", new Vector3(liftX + 200f, 0f, -10f));

        var level = root.Transform.FindChild("Level")!.GameObject;
        // The slope up to stage 2 and the raised roof of stages 2 and 3.
        float slopeFoot = hero2.X - SlopeRise / MathF.Tan(19f * MathF.PI / 180f);
        World1Stages.Shape(level, "Slope2", new Vector3(slopeFoot, ground, 0f), new Sprite("Slope2", hero2.X - slopeFoot, SlopeRise)
            { Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(1f, 1f), new(1f, 0f)], Fill = Deck, Pivot = Vector2.Zero }, 2, "Ground");
        Deckwork(level, "Roof", hero2.X, hero3.X + 320f, ground + SlopeRise);
        // The lift and the upper deck it serves.
        var lift = new GameObject("TrainLift", level.Transform);
        lift.Transform.Position = new Vector3(liftX, ground, 0f);
        var liftSkeleton = WorldBackgrounds.Skeleton(lift, World5Scenery.TrainLift, "Ground", 4, "idle");
        var seat = new GameObject("PlayerPosition", lift.Transform);
        var follow = seat.AddComponent<BoneFollower>();
        follow.skeletonAnimation = liftSkeleton;
        follow.boneName = "platform";
        follow.followRotation = false;
        Deckwork(level, "UpperDeck", liftX + 110f, hero6.X + 1500f, ground + LiftRise);

        // On a gantry over the roof right of the hero, clear of the way the hero runs on: from pointing up
        // and back it sweeps down over the hero's place, so its trigger must be shot before the ray gets there.
        float gantryX = cam(4) + 420f, gantryTop = ground + GantryHeight;
        Gantry(level, gantryX, gantryTop);
        LaserTurretTemplate.Build("LaserTurret", new Vector3(gantryX, gantryTop, 0f), "5.1_4", 135f, 120f, 230f, 9f,
            2f, 5f, 1.5f, 4f, withTriggerPlatform: true);
    }

    /// <summary>A steel gantry with its deck at <paramref name="top"/>, the laser turret's stand.</summary>
    internal static void Gantry(GameObject level, float x, float top)
    {
        var steel = new Color(0.35f, 0.35f, 0.42f);
        float h = top - LevelLayout.GroundY;
        World1Stages.Shape(level, "GantryDeck", new Vector3(x, top - 10f, 0f), Sprite.Rect("GantryDeck", 260f, 20f, steel), 3, "Ground");
        World1Stages.Shape(level, "GantryLegL", new Vector3(x - 115f, top - h / 2f, 0f), Sprite.Rect("GantryLeg", 16f, h, steel), 3, "Ground");
        World1Stages.Shape(level, "GantryLegR", new Vector3(x + 115f, top - h / 2f, 0f), Sprite.Rect("GantryLeg", 16f, h, steel), 3, "Ground");
    }

    internal static void Place(Transform anchors, string name, Vector3 at, Vector3 euler)
    {
        var anchor = anchors.FindChild(name);
        if (anchor is null) return;
        anchor.Position = at;
        anchor.EulerAngles = euler;
    }

    internal static void Pivot(Transform pivots, string name, Vector3 at) => new GameObject(name, pivots).Transform.Position = at;

    /// <summary>A raised deck from <paramref name="from"/> to <paramref name="to"/> with its top at <paramref name="top"/>.</summary>
    internal static void Deckwork(GameObject level, string name, float from, float to, float top)
    {
        float h = top - LevelLayout.GroundY;
        World1Stages.Shape(level, name, new Vector3((from + to) / 2f, top - h / 2f, 0f), Sprite.Rect(name, to - from, h, Deck), 2, "Ground");
        World1Stages.Shape(level, name + "Top", new Vector3((from + to) / 2f, top - 6f, 0f), Sprite.Rect(name + "Top", to - from, 12f, DeckTop), 3, "Ground");
    }
}

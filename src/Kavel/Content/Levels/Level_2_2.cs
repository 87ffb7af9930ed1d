using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 2.2, the frozen sea by night: the shore of stage 1, open water for stages 2 and 3 that the hero
/// crosses on the floating ice platform, the shore of stage 4 with the lift at x 6875, and the mountain's
/// peak (400 above the shore) where the hero meets the sea serpent in the middle of a widened view.
/// </summary>
public static class Level_2_2
{
    /// <summary>The peak's height, the hero's and the view's place on it, and where its shores end.</summary>
    public const float PeakTop = 140f, HeroX5 = 7700f, CameraY5 = 380f;
    public const float Shore1End = 1000f, Shore4Start = 4750f, PeakLeft = 6945f, PeakRight = 8500f;

    /// <summary>Where the platform waits at stage 2 (the hero stands 242 right of its pivot, as at stage 3).</summary>
    public static readonly Vector3 FloatingStart = new(1328f, -353f, 0f);

    static readonly Color Rock = new(0.3f, 0.32f, 0.4f);
    static readonly Color NightSky = new(0.05f, 0.07f, 0.18f);

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        var script = root.AddComponent<LevelManager_2x2>();

        // The boss stage is on the peak; its anchors, floor and the way points of the ride up.
        var anchors = GameObject.Find("StartPointsAtStage")!.Transform.FindChild(layout.LevelId)!;
        anchors.FindChild("Player5")!.Position = new Vector3(HeroX5, PeakTop, 0f);
        var camera5 = anchors.FindChild("Camera5")!;
        camera5.Position = new Vector3(HeroX5, CameraY5, camera5.Position.Z);
        var floor5 = root.Transform.Find("Floor/FloorStage5");
        if (floor5 is not null) floor5.Position = new Vector3(HeroX5, PeakTop, 0f);
        var ways = new GameObject("PivotalPoints", root.Transform);
        new GameObject("Camera_4", ways.Transform).Transform.Position = new Vector3(LevelManager_2x2.LiftX, 0f, 0f);
        new GameObject("Camera_5", ways.Transform).Transform.Position = new Vector3(LevelManager_2x2.LiftX, CameraY5, 0f);

        World2Props.GroundStretches(root, layout, (-1400f, Shore1End), (Shore4Start, PeakLeft));
        var level = root.Transform.FindChild("Level")!.GameObject;
        World2Props.Shelf(level, "Peak", PeakLeft, PeakRight, PeakTop);

        // The rock in front of the lift, which hides the hero's step out of the cabin.
        var mountain = World1Stages.Shape(root, "Mountain", new Vector3(LevelManager_2x2.LiftX - 40f, -60f, 0f),
            new Sprite("mountain", 170f, 420f) { Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0.15f, 0.7f), new(0.45f, 1f), new(0.8f, 0.75f), new(1f, 0f)], Fill = Rock, Outline = new Color(0.15f, 0.16f, 0.2f), OutlineWidth = 3f }, -1);
        World2Props.Lift(new Vector3(LevelManager_2x2.LiftX, LevelLayout.GroundY, 0f), PeakTop - LevelLayout.GroundY, mountain, cabin: true);

        var floe = World2Props.FloatingGround(FloatingStart);
        floe.AddComponent<Animator>().Controller = Rides();
        floe.GetComponent<Animator>()!.Enabled = false;

        // The sky and the moon go with the view until the lift ride leaves them behind.
        var camera = GameObject.Find("Main Camera")!;
        var sky = World1Stages.Shape(camera, "Sky", camera.Transform.Position + new Vector3(0f, 0f, 20f), Sprite.Rect("Sky", 3200f, 1800f, NightSky), -101);
        var moon = root.Transform.FindChild("Moon")?.GameObject;
        if (moon is not null)
        {
            moon.Transform.SetParent(camera.Transform, worldPositionStays: false);
            moon.Transform.LocalPosition = new Vector3(420f, Moon.HeightAt(420f), Moon.Depth);
        }
        (script.sky, script.sun) = (sky, moon);
        // The high sky reaches up to the peak's widened view, for the intro to darken.
        if (root.Transform.FindChild("High sky")?.GameObject.GetComponent<SpriteRenderer>() is { } high)
        {
            var (middle, width) = WorldBackgrounds.Span(layout);
            high.Sprite = Sprite.Rect("High sky", width, 2200f, NightSky);
            high.Transform.Position = new Vector3(middle, 600f, 0f);
        }

        var serpent = EngineObject.Instantiate(Resources.Load<GameObject>(SerpentTemplate.Path)!, new Vector3(HeroX5, PeakTop, 0f), Quaternion.Identity);
        serpent.Name = "SeaSerpent";
    }

    /// <summary>The platform's two rides: from stage 2 to 3 in 12 s, and on towards the shore of stage 4.</summary>
    static AnimatorController Rides()
    {
        var start = FloatingStart;
        var stage3 = new Vector3(LevelManager_2x2.FloatingGroundStage3X, start.Y, 0f);
        var shore = new Vector3(LevelManager_2x2.StepOffX - 242f, start.Y, 0f);
        return new AnimatorController("FloatingGround")
            .State("Idle", 0f)
            .State(LevelManager_2x2.Ride2, 12f, c => c.Position("", (0f, start), (0.7f, start), (6.5f, (start + stage3) * 0.5f + new Vector3(0f, 8f, 0f)), (12f, stage3)))
            .State(LevelManager_2x2.Ride3, 12f, c => c.Position("", (0f, stage3), (3.5f, (stage3 + shore) * 0.5f + new Vector3(0f, 8f, 0f)), (6.5f, shore), (12f, shore)));
    }
}

/*
 * Dresses the scene of level 6.2 on top of two roots that must already exist, "BackgroundManager"
 * and "StartPointsAtStage". Register stores the recipes for the wall and lift skeletons under two
 * names, and Build asks for them by those names only, so registration has to come before the names
 * are resolved. Build hangs walls, lift and pivot under the background root, taking their X from
 * the layout's anchors, then turns two existing camera anchors in place.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 6.2: the god's halls. Two rooms of face walls that drop and rise on the beat, the turbo lift
/// before stage 4 with its seat "PlayerPosition", and the pivot "Camera_3" where the view waits for the
/// ride. Stages 4 and 5 are played upside down; their camera anchors carry the roll, so a retry there
/// starts rolled as well.
/// </summary>
public static class Level_6_2
{
    public const string WallSkeleton = "FaceWall", LiftSkeleton = "TurboLift";
    static readonly Color Wall = new(0.5f, 0.3f, 0.7f);
    static readonly Color Face = new(0.95f, 0.8f, 0.4f);

    /// <summary>
    /// Hands over lambdas, not finished skeletons: WallData and LiftData run only when their lambda
    /// is called, and each call starts a new builder.
    /// </summary>
    public static void Register()
    {
        SkeletonDataAsset.Register(WallSkeleton, () => WallData().Build());
        SkeletonDataAsset.Register(LiftSkeleton, () => LiftData().Build());
    }

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        root.AddComponent<LevelManager_6x2>();
        // An existing "Level" child is reused, so the props do not end up under a second object of
        // that name.
        var level = root.Transform.FindChild("Level")?.GameObject ?? new GameObject("Level", root.Transform);

        // Face walls behind stages 2 and 3 (room 1) and 4 and 5 (room 2).
        var room1 = new GameObject("Room1", level.Transform);
        var room2 = new GameObject("Room2", level.Transform);
        FaceWall(room1, "Wall1", layout.CameraAnchor(2).X - 250f);
        FaceWall(room1, "Wall2", layout.CameraAnchor(2).X + 350f);
        FaceWall(room2, "Wall3", layout.CameraAnchor(4).X - 300f);
        FaceWall(room2, "Wall4", layout.CameraAnchor(4).X + 300f);
        FaceWall(room2, "Wall5", layout.CameraAnchor(5).X + 200f);

        // The turbo lift halfway from stage 3 to stage 4.
        float liftX = (layout.HeroAnchor(3).X + layout.HeroAnchor(4).X) * 0.5f;
        var lift = new GameObject("TurboLift", level.Transform);
        lift.Transform.Position = new Vector3(liftX, LevelLayout.GroundY, 0f);
        WorldBackgrounds.Skeleton(lift, LiftSkeleton, "Ground", 4, "turbo lift idle", loop: true);
        var seat = new GameObject("PlayerPosition", lift.Transform);
        // The seat rides the lift's platform bone.
        var follower = seat.AddComponent<BoneFollower>();
        // The Skeleton call above has to come first, as it gives the lift the component looked up
        // here.
        follower.skeletonAnimation = lift.GetComponent<SkeletonAnimation>();
        follower.boneName = "platform";

        World6Scenery.AutomaticGuns(layout, 1, 300f, 520f);

        var pivots = new GameObject("PivotalPoints", root.Transform);
        new GameObject(LevelManager_6x2.LiftPivot, pivots.Transform).Transform.Position = new Vector3(liftX + 300f, 0f, -10f);

        // Stages 4 and 5 are played rolled.
        var points = GameObject.Find("StartPointsAtStage")!.Transform;
        // Only the rotation changes, half a turn about Z, so the anchors keep their positions; a
        // stage without a camera anchor is skipped.
        foreach (var stage in new[] { 4, 5 })
            if (points.Find("6.2/Camera" + stage) is { } anchor) anchor.EulerAngles = new Vector3(0f, 0f, 180f);
    }

    /// <summary>
    /// The object sits at ground height because the wall art is drawn upwards from its pivot.
    /// </summary>
    static void FaceWall(GameObject room, string name, float x)
    {
        var wall = new GameObject(name, room.Transform);
        wall.Transform.Position = new Vector3(x, LevelLayout.GroundY, 0f);
        WorldBackgrounds.Skeleton(wall, WallSkeleton, "Background", -30);
    }

    static SkeletonBuilder WallData()
    {
        var b = new SkeletonBuilder(WallSkeleton)
            .Bone("root").Bone("wall", "root", y: 0f)
            .Slot("wall", "wall", "wall")
            .Slot("wall face", "wall", "1_wall")
            .Shape("wall", EnemyFigures.Centered(new Sprite("wall", 220f, 420f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, Fill = Wall, Outline = Color.Black, OutlineWidth = 3f }, 0f, 210f))
            .Skin("default", s => s.Add("wall face", "1_wall", "3_wall", "4_wall", "5_wall"));
        // These names must match the skin's entries above: the skin offers them to the "wall face"
        // slot, and this loop gives each its picture.
        foreach (var (face, label) in new[] { ("1_wall", "FACE"), ("3_wall", "FACE 3"), ("4_wall", "FACE 4"), ("5_wall", "FACE 5") })
            b.Shape(face, EnemyFigures.Centered(new Sprite(face, 140f, 140f) { Shape = SpriteShape.Ellipse, Fill = Face, Outline = Color.Black, OutlineWidth = 3f, Label = label, LabelSize = 18f }, 0f, 300f));
        // Wall and face share one bone and move together: a drop of 200 brings the wall's top from
        // 420 to 220 above the ground and the face's centre from 300 to 100. Rising starts at the
        // height where dropping ends, so the two join without a jump.
        b.Animation("wall dropping", 0.4f, a => a.Translate("wall", (0f, 0f, 0f), (0.4f, 0f, -200f)))
            .Animation("wall rising", 0.4f, a => a.Translate("wall", (0f, 0f, -200f), (0.4f, 0f, 0f)));
        return b;
    }

    /// <summary>
    /// The platform's pivot is its top edge, so the bone, and the seat following it, lie on the
    /// surface the hero stands on. Expanding takes two seconds up and two back, ending on the key
    /// it began with.
    /// </summary>
    static SkeletonBuilder LiftData() => new SkeletonBuilder(LiftSkeleton)
        .Bone("root").Bone("platform", "root", y: 40f)
        .Slot("shaft", "root", "shaft").Slot("platform", "platform", "platform")
        .Shape("shaft", EnemyFigures.Centered(new Sprite("shaft", 60f, 700f) { Shape = SpriteShape.Rectangle, Fill = new Color(0.3f, 0.3f, 0.4f, 0.6f) }, 0f, 350f))
        .Shape("platform", new Sprite("platform", 200f, 40f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = new Color(0.3f, 0.9f, 1f), Outline = Color.Black, OutlineWidth = 3f, Label = "TURBO LIFT", LabelSize = 16f, Pivot = new Vector2(0.5f, 1f) })
        .Animation("turbo lift idle", 1f)
        .Animation("turbo lift expand", 4f, a => a.Translate("platform", (0f, 0f, 40f), (2f, 0f, 420f), (4f, 0f, 40f)));
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The level's main camera as a level scene holds it: the camera with its level script and the miss
/// flash's two filters, and under it the off-screen colliders ("OffScreen" just outside the view's edges,
/// "MissPoint" just inside them, where a miss is shown), the rain's spawn point above the view, the god's
/// face "TolvaGod" resting out of sight above it, and the boss name card's place. Places are authored for
/// the base view of 1280 by 720 units; the camera moves them with its size.
/// </summary>
public static class LevelCameraTemplate
{
    public const string GodSkeleton = "TolvaGod";

    /// <summary>How far above its place the god's face rests between misses, well out of every view.</summary>
    const float GodRest = 1400f;

    public static void Register() => SkeletonDataAsset.Register(GodSkeleton, BuildGod);

    /// <summary>Builds the camera into the scene being made, at the first stage's anchor.</summary>
    public static Camera Build(Vector3 position)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 360f;
        go.AddComponent<PP_LightWave>().Enabled = false;
        go.AddComponent<PP_Negative>().Enabled = false;

        var offScreen = new GameObject("OffScreenColliders", go.Transform);
        offScreen.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        Edge(offScreen, "RightCollider", "OffScreen", new Vector2(720f, 0f), new Vector2(80f, 4000f));
        Edge(offScreen, "LeftCollider", "OffScreen", new Vector2(-720f, 0f), new Vector2(80f, 4000f));
        Edge(offScreen, "BottomCollider", "OffScreen", new Vector2(0f, -440f), new Vector2(6000f, 80f));
        Edge(offScreen, "RightMissCollider", "MissPoint", new Vector2(610f, 0f), new Vector2(20f, 4000f));
        Edge(offScreen, "LeftMissCollider", "MissPoint", new Vector2(-610f, 0f), new Vector2(20f, 4000f));
        Edge(offScreen, "BottomMissCollider", "MissPoint", new Vector2(0f, -330f), new Vector2(6000f, 20f));
        new GameObject("TolvaReinSpawnPoint", offScreen.Transform).Transform.LocalPosition = new Vector3(0f, 420f, 0f);

        var god = new GameObject("TolvaGod", go.Transform);
        god.Transform.LocalPosition = new Vector3(0f, 130f, 10f);
        var skeleton = god.AddComponent<SkeletonAnimation>().Use(GodSkeleton);
        skeleton.Renderer.SortingLayerName = "Foreground";
        skeleton.Renderer.SortingOrder = 50;

        new GameObject("BossNamePosition", go.Transform).Transform.LocalPosition = new Vector3(0f, 120f, 10f);

        // Last, so the five filters it adds come after the miss flash's two in the filter order.
        go.AddComponent<CameraScript>();
        return camera;
    }

    static void Edge(GameObject parent, string name, string tag, Vector2 at, Vector2 size)
    {
        var edge = new GameObject(name, parent.Transform) { Tag = tag };
        edge.Transform.LocalPosition = new Vector3(at, 0f);
        var box = edge.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
    }

    // ---- the god's face -----------------------------------------------------------------------

    static readonly Color Outline = new(0.1f, 0.05f, 0.15f);

    /// <summary>
    /// A large glowing face: skin "MaleGod" with a beard, "FemaleGod" with a crown of hair. Each "miss"
    /// animation brings it down into the view, frowns harder with each miss, and takes it back up.
    /// </summary>
    static SkeletonData BuildGod()
    {
        var b = new SkeletonBuilder(GodSkeleton)
            .Bone("root")
            .Bone("face", "root", y: GodRest)
            .Bone("brow L", "face", x: -70f, y: 60f)
            .Bone("brow R", "face", x: 70f, y: 60f)
            .Bone("mouth", "face", y: -75f)
            .Bone("eye L", "face", x: -65f, y: 20f)
            .Bone("eye R", "face", x: 65f, y: 20f)
            .Slot("hair", "face")
            .Slot("face", "face", attachment: "face")
            .Slot("eye L", "eye L", attachment: "eye L")
            .Slot("eye R", "eye R", attachment: "eye R")
            .Slot("brow L", "brow L", attachment: "brow L")
            .Slot("brow R", "brow R", attachment: "brow R")
            .Slot("mouth", "mouth", attachment: "mouth")
            .Skin("MaleGod", s => s.Add("hair", "beard"))
            .Skin("FemaleGod", s => s.Add("hair", "crown"));

        b.Shape("face", new Sprite("face", 270f, 290f)
        {
            Shape = SpriteShape.Ellipse, Fill = new Color(0.55f, 0.85f, 1f, 0.92f), Outline = Outline, OutlineWidth = 4f,
        });
        b.Shape("beard", new Sprite("beard", 200f, 260f)
        {
            Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(1f, 1f), new(0.5f, 0f)], Fill = new Color(0.85f, 0.9f, 1f), Outline = Outline, OutlineWidth = 3f,
            Pivot = new Vector2(0.5f, 0.85f),
        });
        b.Shape("crown", new Sprite("crown", 380f, 380f)
        {
            Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.8f, 0.3f), Outline = Outline, OutlineWidth = 3f, Pivot = new Vector2(0.5f, 0.45f),
        });
        foreach (var eye in new[] { "eye L", "eye R" })
            b.Shape(eye, new Sprite(eye, 60f, 36f) { Shape = SpriteShape.Ellipse, Fill = Color.White, Outline = Outline, OutlineWidth = 3f });
        foreach (var brow in new[] { "brow L", "brow R" })
            b.Shape(brow, new Sprite(brow, 80f, 14f) { Shape = SpriteShape.Rectangle, Fill = Outline });
        b.Shape("mouth", new Sprite("mouth", 120f, 24f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = Outline });

        // Each miss frowns harder: brows turn further in, the mouth tilts, the third shakes the face.
        Miss(b, 1, 1.2f, browTurn: 12f, mouthTurn: 0f, shake: 0f);
        Miss(b, 2, 1.4f, browTurn: 24f, mouthTurn: 8f, shake: 3f);
        Miss(b, 3, 1.8f, browTurn: 36f, mouthTurn: 14f, shake: 8f);
        return b.Build();
    }

    static void Miss(SkeletonBuilder b, int misses, float length, float browTurn, float mouthTurn, float shake)
    {
        float inAt = 0.2f, outAt = length - 0.3f;
        b.Animation("miss " + misses, length, a =>
        {
            a.Translate("face", (0f, 0f, 0f), (inAt, 0f, -GodRest), (outAt, 0f, -GodRest), (length, 0f, 0f));
            a.Rotate("brow L", (0f, 0f), (inAt, -browTurn), (length, -browTurn));
            a.Rotate("brow R", (0f, 0f), (inAt, browTurn), (length, browTurn));
            a.Rotate("mouth", (0f, 0f), (inAt, mouthTurn), (length, mouthTurn));
            if (shake > 0f)
            {
                var keys = new List<(float, float)> { (0f, 0f) };
                for (float t = inAt; t < outAt; t += 0.08f) keys.Add((t, keys.Count % 2 == 0 ? shake : -shake));
                keys.Add((outAt, 0f));
                a.Rotate("root", [.. keys]);
            }
        });
    }
}

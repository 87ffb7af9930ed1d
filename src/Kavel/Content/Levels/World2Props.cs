using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The world-2 ride props and ground shapes: the lift (a lower and an upper station, labelled "LIFT",
/// with their doors and ropes, and in 2.2 the cabin), the floating ice platform, raised ice shelves with
/// slopes, and the open water where the ground gives way to the sea.
/// </summary>
public static class World2Props
{
    public const string LiftDown = "LiftDown", LiftUp = "LiftUp", LiftCabin = "LiftCabin";

    /// <summary>How far below its pivot the 2.2 cabin is drawn: it rises from the shore to the peak.</summary>
    public const float CabinDrop = 1707f;

    static readonly Color Steel = new(0.35f, 0.38f, 0.44f);
    static readonly Color Door = new(0.85f, 0.55f, 0.15f);
    static readonly Color Rope = new(0.25f, 0.2f, 0.15f);
    static readonly Color Ice = new(0.78f, 0.9f, 0.98f);
    static readonly Color IceTop = new(0.96f, 0.99f, 1f);
    static readonly Color IceEdge = new(0.45f, 0.62f, 0.8f);
    static readonly Color Outline = new(0.06f, 0.06f, 0.1f);

    public static void Register()
    {
        SkeletonDataAsset.Register(LiftDown, () => Station(LiftDown, "LIFT").Build());
        SkeletonDataAsset.Register(LiftUp, () => Station(LiftUp, "LIFT").Animation("rope", 0.3f, a => a.Rotate("cog", (0f, 0f), (0.3f, 180f))).Build());
        SkeletonDataAsset.Register(LiftCabin, () => Cabin().Build());
    }

    /// <summary>A lift station: a steel frame with a sliding door, a cog and its ropes.</summary>
    static SkeletonBuilder Station(string name, string label)
    {
        var b = new SkeletonBuilder(name)
            .Bone("root")
            .Bone("door", "root", y: 90f)
            .Bone("cog", "root", y: 200f)
            .Slot("construction", "root", "construction")
            .Slot("con plank", "root", "con plank")
            .Slot("cog", "cog", "cog")
            .Slot("rope", "cog", "rope")
            .Slot("cog2", "cog", "cog")
            .Slot("door", "door", "door")
            .Shape("construction", EnemyFigures.Centered(new Sprite("construction", 190f, 220f) { Fill = Steel, Outline = Outline, OutlineWidth = 3f, Label = label, LabelSize = 22f, LabelColor = Color.White }, 0f, 110f))
            .Shape("con plank", EnemyFigures.Centered(new Sprite("con plank", 220f, 16f) { Fill = new Color(0.5f, 0.35f, 0.2f), Outline = Outline, OutlineWidth = 2f }, 0f, 8f))
            .Shape("cog", new Sprite("cog", 48f, 48f) { Shape = SpriteShape.Diamond, Fill = new Color(0.7f, 0.7f, 0.72f), Outline = Outline, OutlineWidth = 2f })
            .Shape("rope", EnemyFigures.Centered(new Sprite("rope", 6f, 200f) { Fill = Rope }, 0f, 100f))
            .Shape("door", EnemyFigures.Centered(new Sprite("door", 120f, 170f) { Fill = Door, Outline = Outline, OutlineWidth = 3f }, 0f, 0f))
            .Animation("idle", 1f)
            .Animation("before open", 0.3f, a => a.Rotate("cog", (0f, 0f), (0.3f, 90f)))
            .Animation("open", 0.6f, a => a.Translate("door", (0f, 0f, 0f), (0.6f, 0f, 170f)).Rotate("cog", (0f, 90f), (0.6f, 270f)))
            .Animation("close", 0.6f, a => a.Translate("door", (0f, 0f, 170f), (0.6f, 0f, 0f)).Rotate("cog", (0f, 270f), (0.6f, 360f)));
        // The ropes of the winding gear, fanned out from the cog.
        for (int i = 2; i <= 12; i++) b.Slot("rope" + i, "cog", "rope");
        return b;
    }

    /// <summary>The 2.2 cabin, drawn far below its pivot (see <see cref="CabinDrop"/>).</summary>
    static SkeletonBuilder Cabin() => new SkeletonBuilder(LiftCabin)
        .Bone("root")
        .Bone("cabin", "root", y: -CabinDrop)
        .Slot("cable", "root", "cable")
        .Slot("cabin", "cabin", "cabin")
        .Shape("cable", EnemyFigures.Centered(new Sprite("cable", 6f, 2400f) { Fill = Rope }, 0f, -CabinDrop + 1300f))
        .Shape("cabin", EnemyFigures.Centered(new Sprite("cabin", 170f, 250f)
        {
            Shape = SpriteShape.RoundedRectangle, CornerRadius = 14f, Fill = new Color(0.85f, 0.55f, 0.15f, 0.55f), Outline = Outline, OutlineWidth = 4f, Label = "CABIN", LabelSize = 18f,
        }, 0f, 125f))
        .Animation("animation", 1.2f, a => a.Rotate("cabin", (0f, 0f), (0.6f, 2f), (1.2f, 0f)));

    /// <summary>The lift: a scene object at the shore with its lower station, the upper one <paramref name="rise"/> above it.</summary>
    public static Lifts Lift(Vector3 foot, float rise, GameObject? mountain = null, bool cabin = false)
    {
        var lift = new GameObject(LevelManagerWorld2.LiftsName);
        lift.Transform.Position = foot;
        // The shaft between the stations.
        World1Stages.Shape(lift, "Shaft", foot + new Vector3(0f, rise * 0.5f + 60f, 0f), new Sprite("shaft", 130f, rise + 120f) { Fill = new Color(0.22f, 0.25f, 0.3f, 0.8f), Outline = Outline, OutlineWidth = 2f }, -2, "Background");
        Station(lift, LiftDown, Vector3.Zero);
        Station(lift, LiftUp, new Vector3(0f, rise, 0f));
        if (cabin)
        {
            var go = new GameObject("LiftMovement", lift.Transform);
            go.Transform.Position = new Vector3(foot.X, foot.Y + CabinDrop, 0f);
            var skeleton = go.AddComponent<SkeletonAnimation>().Use(LiftCabin);
            skeleton.Renderer.SortingLayerName = "PlayerMoveStage";
            skeleton.Renderer.SortingOrder = 12;
            new GameObject("Inside", go.Transform).Transform.LocalPosition = new Vector3(0f, -CabinDrop, 0f);
        }
        var component = lift.AddComponent<Lifts>();
        component.mountain = mountain;
        return component;
    }

    static void Station(GameObject lift, string name, Vector3 at)
    {
        var go = new GameObject(name, lift.Transform);
        go.Transform.LocalPosition = at;
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(name);
        skeleton.Renderer.SortingLayerName = "Ground";
        skeleton.Renderer.SortingOrder = 5;
        skeleton.AnimationState.SetAnimation(0, "idle", true);
    }

    /// <summary>
    /// The floating ice platform: a big floe whose top is 93 above its pivot, from 300 left of it to 700
    /// right, labelled so a player sees it is the thing that will carry him.
    /// </summary>
    public static GameObject FloatingGround(Vector3 at)
    {
        var floe = new GameObject(LevelManagerWorld2.FloatingGroundName);
        floe.Transform.Position = at;
        var art = new GameObject("Floe", floe.Transform);
        art.Transform.LocalPosition = new Vector3(200f, 93f, 0f);
        var r = art.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("floating ground", 1000f, 150f)
        {
            Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(1f, 1f), new(0.93f, 0.35f), new(0.75f, 0f), new(0.2f, 0.05f), new(0.05f, 0.4f)],
            Fill = Ice, Outline = IceEdge, OutlineWidth = 4f, Pivot = new Vector2(0.5f, 1f), Label = "ICE FLOE", LabelSize = 20f, LabelColor = IceEdge,
        };
        r.SortingLayerName = "Ground";
        r.SortingOrder = 2;
        var floor = new GameObject("FloeFloor", art.Transform) { Tag = "Floor" };
        floor.Transform.LocalPosition = new Vector3(0f, -60f, 0f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(980f, 120f);
        return floe;
    }

    /// <summary>A raised shelf of ice from <paramref name="left"/> to <paramref name="right"/> with its top at <paramref name="top"/>, tagged "Floor".</summary>
    public static void Shelf(GameObject parent, string name, float left, float right, float top, float bottom = LevelLayout.GroundY - 200f)
    {
        float w = right - left, h = top - bottom;
        var shelf = World1Stages.Shape(parent, name, new Vector3((left + right) * 0.5f, (top + bottom) * 0.5f, 0f),
            new Sprite(name, w, h) { Fill = Ice, Outline = IceEdge, OutlineWidth = 3f }, 0, "Ground");
        shelf.Tag = "Floor";
        shelf.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
        World1Stages.Shape(parent, name + "Top", new Vector3((left + right) * 0.5f, top - 10f, 0f), Sprite.Rect(name + "Top", w, 20f, IceTop), 1, "Ground");
    }

    /// <summary>A slope of ice from the shelf's edge (<paramref name="topX"/>, <paramref name="top"/>) down to the ground at <paramref name="footX"/>.</summary>
    public static void Slope(GameObject parent, string name, float topX, float top, float footX)
    {
        float w = MathF.Abs(footX - topX), h = top - LevelLayout.GroundY;
        bool down = footX > topX;
        var go = new GameObject(name, parent.Transform) { Tag = "Floor" };
        go.Transform.Position = new Vector3(MathF.Min(topX, footX), LevelLayout.GroundY, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(name, w, h)
        {
            Shape = SpriteShape.Polygon, Points = down ? [new(0f, 0f), new(0f, 1f), new(1f, 0f)] : [new(0f, 0f), new(1f, 1f), new(1f, 0f)],
            Fill = Ice, Outline = IceEdge, OutlineWidth = 3f, Pivot = Vector2.Zero,
        };
        r.SortingLayerName = "Ground";
        r.SortingOrder = 0;
        go.AddComponent<PolygonCollider2D>().Points = down ? [new(0f, 0f), new(0f, h), new(w, 0f)] : [new(0f, 0f), new(w, h), new(w, 0f)];
    }

    /// <summary>The shared ground of the world cut to the stretches given; the sea shows between them, tagged "Water".</summary>
    public static void GroundStretches(GameObject root, LevelLayout layout, params (float left, float right)[] stretches)
    {
        var level = root.Transform.FindChild("Level")?.GameObject;
        if (level is null) return;
        // World 2's background lays one ground along every stage; this level has open water between its shores.
        var ground = level.Transform.FindChild("Ground");
        var top = level.Transform.FindChild("GroundTop");
        if (ground is not null) EngineObject.Destroy(ground.GameObject);
        if (top is not null) EngineObject.Destroy(top.GameObject);
        for (int i = 0; i < stretches.Length; i++)
        {
            var (l, r) = stretches[i];
            Shelf(level, "Shore" + i, l, r, LevelLayout.GroundY);
        }
        // The harbour lamps stand on the shores only, not out in the water.
        foreach (var child in level.Transform.Children.ToArray())
        {
            if (child.GameObject.GetComponent<LampGlow>() is null) continue;
            float x = child.Position.X;
            if (!Array.Exists(stretches, s => x > s.left + 40f && x < s.right - 40f)) EngineObject.Destroy(child.GameObject);
        }
        var (middle, width) = WorldBackgrounds.Span(layout);
        // The sea goes on down to the view's bottom where no shore covers it.
        World1Stages.Shape(root, "DeepSea", new Vector3(middle, LevelLayout.GroundY - 250f, 0f), Sprite.Rect("DeepSea", width, 400f, new Color(0.12f, 0.33f, 0.52f)), -71);
        var water = new GameObject("Water", level.Transform) { Tag = "Water" };
        water.Transform.Position = new Vector3(middle, LevelLayout.GroundY - 80f, 0f);
        water.AddComponent<BoxCollider2D>().Size = new Vector2(width, 80f);
    }
}

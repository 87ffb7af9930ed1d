/*
 * Registers the ancient eye boss's tags, skeletons, generated voice sounds and object template,
 * and holds the code that builds them. Register hands the skeletons and the template over as
 * factories; BuildEye then assembles one tree, where skeletons looked up by name supply most of
 * the art and plain child objects hold the colliders, ray, burn and rocket places. It builds in
 * dependency order: the ray needs RayStart and its direction child, and the burn is handed to the
 * ray last. The boss component, rings, ray and sparks start switched off. Parts are tied together
 * by string names, so a rename must be made on both sides.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The ancient eye ("Bosses/AncientEye"): a great white eye with a blue iris, between two golden rings
/// that turn on their own, its rocket gun hanging before it and a stone platform base below. The open
/// eye (its middle, collider "EyeColliderGood", tag "AncientEye") is the weak point; its lids (tag
/// "AncientEyeRing") stop the spear. Closed for the ray, the lid carries the ray's pair of colliders.
/// The red ray leaves from the eye's left edge; its burn ("Hit") kills the hero it reaches.
/// </summary>
public static class AncientEyeTemplate
{
    public const string Path = "Bosses/AncientEye";
    public const string EyeSkeleton = "AncientEyeEye", GunSkeleton = "AncientEyeGun", BaseSkeleton = "AncientEyeBase";
    /// <summary>
    /// Sizes the white and the lid, sets how far the lid travels and places the ray's start. The
    /// ring sizes and collider outlines are numbers of their own, so a new radius means adjusting
    /// those by hand.
    /// </summary>
    public const float EyeRadius = 110f;

    static readonly Color White = new(0.97f, 0.96f, 0.92f);
    static readonly Color Iris = new(0.2f, 0.45f, 0.9f);
    static readonly Color Gold = new(0.95f, 0.75f, 0.25f);
    static readonly Color Lid = new(0.7f, 0.55f, 0.35f);
    static readonly Color Stone = new(0.6f, 0.48f, 0.32f);
    static readonly Color Metal = new(0.4f, 0.4f, 0.46f);
    static readonly Color Outline = new(0.1f, 0.07f, 0.05f);

    public static void Register()
    {
        Tags.Register("AncientEye", "AncientEyeRing", "AncientEyeRocket");
        // The lambda makes a fresh table whenever it is called. The key is the same constant
        // BuildEye passes to Skeleton, which is how the object finds its data.
        SkeletonDataAsset.Register(EyeSkeleton, () => EyeTable().Build());
        SkeletonDataAsset.Register(GunSkeleton, () => GunTable().Build());
        SkeletonDataAsset.Register(BaseSkeleton, () => BaseTable().Build());
        Resources.RegisterTemplate(Path, BuildEye);
        AudioEvents.RegisterGenerated(AudioEvents.VoicePrefix, "3 boss showoff", "3 boss hitpoint");
    }

    /// <summary>
    /// The clear fill leaves just the gold outline, so what lies inside the ring stays visible.
    /// Both the eye's skeleton and the separate ring objects draw with it at sizes 340 and 420, so
    /// the two kinds look alike.
    /// </summary>
    static Sprite Ring(string name, float size) => new(name, size, size)
    {
        Shape = SpriteShape.Ellipse, Fill = new Color(0f, 0f, 0f, 0f), Outline = Gold, OutlineWidth = 12f,
    };

    /// <summary>
    /// The lid bone rests at y 220, above the eye, and translate keys are time, x, y offsets from
    /// there: -220 brings it to 0, centred on the white. At 231 across it covers the 220 wide white
    /// with 5.5 to spare on each side. "fire laser", "hit eye closed" and "eye open" key the lid at
    /// -220 from their first frame, so each joins on where "eye close" ends; "death" starts from
    /// the open pose instead.
    /// </summary>
    static SkeletonBuilder EyeTable() => new SkeletonBuilder(EyeSkeleton)
        .Bone("root")
        .Bone("iris", "root")
        .Bone("lid", "root", y: EyeRadius * 2f)
        .Slot("ring2", "root", "ring2")
        .Slot("ring1", "root", "ring1")
        .Slot("white", "root", "white")
        .Slot("iris", "iris", "iris")
        .Slot("pupil", "iris", "pupil")
        .Slot("lid", "lid", "lid")
        .Shape("ring2", Ring("ring2", 420f))
        .Shape("ring1", Ring("ring1", 340f))
        .Shape("white", new Sprite("white", EyeRadius * 2f, EyeRadius * 2f) { Shape = SpriteShape.Ellipse, Fill = White, Outline = Outline, OutlineWidth = 5f })
        .Shape("iris", new Sprite("iris", 100f, 100f) { Shape = SpriteShape.Ellipse, Fill = Iris, Outline = Outline, OutlineWidth = 3f, Label = "HIT", LabelColor = Color.White, LabelSize = 16f })
        .Shape("pupil", new Sprite("pupil", 34f, 34f) { Shape = SpriteShape.Ellipse, Fill = Color.Black })
        .Shape("lid", new Sprite("lid", EyeRadius * 2.1f, EyeRadius * 2.1f) { Shape = SpriteShape.Ellipse, Fill = Lid, Outline = Outline, OutlineWidth = 5f, Label = "CLOSED", LabelColor = Color.Black, LabelSize = 16f })
        .Animation("before showoff", 2f, a => a.Translate("iris", (0f, 0f, 0f), (1f, -20f, 0f), (2f, 0f, 0f)))
        .Animation("showoff", 3f, a => a.Translate("iris", (0f, 0f, 0f), (0.7f, -40f, 10f), (1.5f, 30f, -10f), (3f, 0f, 0f)).Rotate("root", (0f, 0f), (1.5f, 8f), (3f, 0f)))
        .Animation("eye close", 0.5f, a => a.Translate("lid", (0f, 0f, 0f), (0.5f, 0f, -EyeRadius * 2f)))
        .Animation("fire laser", 0.5f, a => a.Translate("lid", (0f, 0f, -EyeRadius * 2f), (0.5f, 0f, -EyeRadius * 2f)).Event(0.01f, "fire laser"))
        .Animation("eye open", 0.5f, a => a.Translate("lid", (0f, 0f, -EyeRadius * 2f), (0.5f, 0f, 0f)))
        .Animation("hit eye open", 0.4f, a => a.Translate("iris", (0f, 0f, 0f), (0.1f, 12f, 6f), (0.4f, 0f, 0f)))
        .Animation("hit eye closed", 0.4f, a => a.Translate("lid", (0f, 0f, -EyeRadius * 2f), (0.1f, 8f, -EyeRadius * 2f + 6f), (0.4f, 0f, -EyeRadius * 2f)))
        .Animation("death", 2f, a => a.Translate("lid", (0f, 0f, 0f), (2f, 0f, -EyeRadius * 2f)).Translate("iris", (0f, 0f, 0f), (2f, 0f, -30f)));

    /// <summary>
    /// "load" ends with the barrel drawn back to -12 and "fire" starts from there, kicks to 6 and
    /// settles at 0, so the two join without a jump when played in that order.
    /// </summary>
    static SkeletonBuilder GunTable() => new SkeletonBuilder(GunSkeleton)
        .Bone("root")
        .Bone("barrel", "root")
        .Slot("body", "root", "body")
        .Slot("barrel", "barrel", "barrel")
        .Shape("body", new Sprite("body", 70f, 50f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 10f, Fill = Metal, Outline = Outline, OutlineWidth = 3f, Label = "ROCKETS", LabelSize = 9f, LabelColor = Color.White })
        .Shape("barrel", new Sprite("barrel", 70f, 20f) { Shape = SpriteShape.Rectangle, Fill = EnemyFigures.Shade(Metal, 0.7f), Outline = Outline, OutlineWidth = 2f, Pivot = new Vector2(0f, 0.5f) })
        .Animation("load", 0.3f, a => a.Translate("barrel", (0f, 0f, 0f), (0.3f, -12f, 0f)))
        .Animation("fire", 0.3f, a => a.Translate("barrel", (0f, -12f, 0f), (0.1f, 6f, 0f), (0.3f, 0f, 0f)));

    /// <summary>
    /// Closed, the left slab spans x -120 to -10 (bone at -20, centre 45 further left, 110 wide)
    /// and the right one mirrors it. Opening moves each 60 outward, which leaves a gap from -70 to
    /// 70. "after open platform" keys the same 60 at both ends to hold the gap; change the two
    /// clips together.
    /// </summary>
    static SkeletonBuilder BaseTable() => new SkeletonBuilder(BaseSkeleton)
        .Bone("root")
        .Bone("left", "root", x: -20f)
        .Bone("right", "root", x: 20f)
        .Slot("pillar", "root", "pillar")
        .Slot("left", "left", "left")
        .Slot("right", "right", "right")
        .Shape("pillar", EnemyFigures.Centered(new Sprite("pillar", 120f, 260f) { Shape = SpriteShape.Rectangle, Fill = EnemyFigures.Shade(Stone, 0.8f), Outline = Outline, OutlineWidth = 3f }, 0f, -130f))
        .Shape("left", EnemyFigures.Centered(new Sprite("left", 110f, 40f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = Stone, Outline = Outline, OutlineWidth = 3f }, -45f, 0f))
        .Shape("right", EnemyFigures.Centered(new Sprite("right", 110f, 40f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = Stone, Outline = Outline, OutlineWidth = 3f }, 45f, 0f))
        .Animation("open platform", 1.5f, a => a.Translate("left", (0f, 0f, 0f), (1.5f, -60f, 0f)).Translate("right", (0f, 0f, 0f), (1.5f, 60f, 0f)))
        .Animation("after open platform", 1f, a => a.Translate("left", (0f, -60f, 0f), (1f, -60f, 0f)).Translate("right", (0f, 60f, 0f), (1f, 60f, 0f)));

    static GameObject BuildEye()
    {
        var root = GameObject.CreateTemplate("AncientEye");
        var boss = root.AddComponent<AncientEye>();
        // The rocket is looked up while the eye is being built, so its template must be registered
        // by then.
        boss.rocketPrefab = Resources.Load<GameObject>(RocketTemplates.EyeRocketPath);

        var eye = new GameObject("Eye", root.Transform);
        Skeleton(eye, EyeSkeleton, 10);
        // The good colliders: the middle of the eye; the bad ones: its lids, which stop the spear.
        Collider(eye, "EyeColliderGood", "AncientEye", Octagon(0f, 0f, 70f));
        // The collider holders hang on the eye object and follow no bone, so the lid's animation
        // does not carry them. This one covers the top rim, y 80 to 115; the ray's counterpart
        // mirrors it at the bottom rim.
        Collider(eye, "EyeColliderBad", "AncientEyeRing", [new(-100f, 80f), new(100f, 80f), new(60f, 115f), new(-60f, 115f)]);
        Collider(eye, "EyeColliderGoodRay", "AncientEye", Octagon(0f, 0f, 85f));
        Collider(eye, "EyeColliderBadRay", "AncientEyeRing", [new(-100f, -80f), new(100f, -80f), new(60f, -115f), new(-60f, -115f)]);
        var rayStart = new GameObject("RayStart", eye.Transform);
        // One radius left of the centre is the edge of the white. RayDirection sits 100 further
        // left, so the two give a leftward line that turns with the eye object.
        rayStart.Transform.LocalPosition = new Vector3(-EyeRadius, 0f, 0f);
        Sparks(rayStart, "LaserStartParticles");
        Sparks(rayStart, "LaserMiddleParticles");
        new GameObject("RayDirection", rayStart.Transform).Transform.LocalPosition = new Vector3(-100f, 0f, 0f);
        var follower = new GameObject("EyeFollower", eye.Transform);
        follower.Transform.LocalPosition = new Vector3(-40f, -150f, 0f);
        var gun = new GameObject("EyeGun", follower.Transform);
        Skeleton(gun, GunSkeleton, 12);
        // The barrel reaches 70 from the gun's origin, so x 80 lies 10 beyond its tip at rest.
        new GameObject("MoveRocketPosition", gun.Transform).Transform.LocalPosition = new Vector3(80f, 0f, 0f);

        // The eye's skeleton draws at order 10, so the smaller ring, at 11, passes in front of it
        // and the larger one, at 9, behind.
        foreach (var (name, size, order) in new[] { ("Ring1", 340f, 11), ("Ring2", 420f, 9) })
        {
            var ring = new GameObject(name, root.Transform);
            var art = ring.AddComponent<SpriteRenderer>();
            art.Sprite = Ring(name, size);
            art.SortingLayerName = "Boss";
            art.SortingOrder = order;
            // The spokes show the ring's turn.
            var spoke = new GameObject("Spoke", ring.Transform);
            var s = spoke.AddComponent<SpriteRenderer>();
            s.Sprite = new Sprite("spoke", 24f, 24f) { Shape = SpriteShape.Diamond, Fill = Gold, Outline = Outline, OutlineWidth = 2f };
            s.SortingLayerName = "Boss";
            s.SortingOrder = order;
            // Half the size is the ring's radius, which puts the diamond on the rim: 170 up for
            // Ring1, 210 for Ring2.
            spoke.Transform.LocalPosition = new Vector3(0f, size / 2f, 0f);
            ring.SetActive(false);
        }

        var baseObject = new GameObject("Base", root.Transform);
        baseObject.Transform.LocalPosition = new Vector3(0f, -240f, 0f);
        Skeleton(baseObject, BaseSkeleton, 5);

        var points = new GameObject("RocketPoints", root.Transform);
        // Ahead of the hero and above the stage, where a spear reaches a rocket before it dives.
        Vector3[] parking = [new(-300f, 250f, 0f), new(-480f, 330f, 0f), new(-660f, 260f, 0f)];
        // The children are named "1" to "3", one more than their index, so "1" stands at (-300,
        // 250). The bound is a literal 3: a shorter parking array would throw and extra entries
        // would be ignored.
        for (int i = 0; i < 3; i++) new GameObject((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), points.Transform).Transform.LocalPosition = parking[i];

        var ray = new GameObject("Ray", root.Transform);
        var line = ray.AddComponent<LineRenderer>();
        line.Width = 16f;
        line.Color = new Color(1f, 0.12f, 0.1f, 0.92f);
        line.PositionCount = 2;
        var eyeRay = ray.AddComponent<EyeRay>();
        eyeRay.startPoint = rayStart.Transform;
        eyeRay.directionPoint = rayStart.Transform.FindChild("RayDirection");
        ray.SetActive(false);

        // The burn at the ray's end; between rays it waits far above the stage, out of everyone's way.
        var hit = new GameObject("Hit", root.Transform) { Tag = "Laser", Layer = LaserTurretTemplate.HitLayer };
        // The burn hangs on the root and not on Ray, so it stays active while the ray is switched
        // off; its position alone keeps its collider away from the hero.
        hit.Transform.LocalPosition = new Vector3(0f, 1500f, 0f);
        hit.AddComponent<Rigidbody2D>();
        // The collider reaches 75 from the centre, while the drawn ellipse reaches only 35
        // sideways, so the burn touches things well outside its picture.
        hit.AddComponent<CircleCollider2D>().Radius = 75f;
        var burn = hit.AddComponent<SpriteRenderer>();
        burn.Sprite = new Sprite("laser hit", 70f, 30f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.35f, 0.25f, 0.85f) };
        burn.SortingLayerName = "Boss";
        burn.SortingOrder = 20;
        eyeRay.laserHit = hit.Transform;
        Sparks(hit, "LaserEndParticles");

        // The component stays off in the template, so an instance does not run the fight until
        // something enables it.
        boss.Enabled = false;
        return root;
    }

    static SkeletonAnimation Skeleton(GameObject go, string data, int order)
    {
        var skeleton = go.AddComponent<SkeletonAnimation>().Use(data);
        skeleton.Renderer.SortingLayerName = "Boss";
        skeleton.Renderer.SortingOrder = order;
        return skeleton;
    }

    static void Collider(GameObject eye, string name, string tag, Vector2[] points)
    {
        var part = new GameObject(name, eye.Transform) { Tag = tag };
        part.AddComponent<PolygonCollider2D>().Points = points;
    }

    /// <summary>
    /// Starting at 22.5 degrees gives flat sides at left, right, top and bottom instead of corners.
    /// r is the distance to the corners: with r = 70 the first point is about (64.7, 26.8), and the
    /// flat sides lie 64.7 from the centre.
    /// </summary>
    static Vector2[] Octagon(float x, float y, float r)
    {
        var points = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f + MathF.PI / 8f;
            points[i] = new Vector2(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>
    /// The object is created inactive, so its looping emitter shows nothing until it is switched
    /// on. At 40 sparks a second living 0.2 to 0.4 seconds, about 12 are alive at once.
    /// </summary>
    static void Sparks(GameObject parent, string name)
    {
        var sparks = new GameObject(name, parent.Transform);
        var p = sparks.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.StartLifetime = new FloatRange(0.2f, 0.4f);
        p.StartSpeed = new FloatRange(40f, 120f);
        p.StartSize = new FloatRange(5f, 10f);
        p.StartColor = new Color(1f, 0.35f, 0.25f);
        p.EndTint = new Color(1f, 1f, 0.5f, 0f);
        p.EmissionRate = 40f;
        p.Renderer.SortingLayerName = "Boss";
        sparks.SetActive(false);
    }
}

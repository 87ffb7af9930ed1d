/*
 * Defines the looks and object trees of the spear in its two forms, held and thrown, and of the
 * dots that preview its flight. Register comes first: it records both skeletons by name and the
 * builders of the two templates by path, and AddHandSpear then loads those paths, along with those
 * of PowerTemplates, into the held spear's fields. Both forms share the same shaft and head
 * sprites and differ in where the origin lies, near the middle for the hand and near the tip for
 * the throw. Effects that belong to special cases are built in but switched off.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The spear in hand, the thrown spear ("Prefabs/Bullet", with "FrontCollider", "Trail" and
/// "TolvaHammerTrail") and the preview point, with the spear skeletons. A spear is a golden shaft
/// with a pale blue head; the preview is a row of small white dots.
/// </summary>
public static class SpearTemplates
{
    /// <summary>
    /// Key under which Register files the preview point and AddHandSpear loads it again, so both
    /// must use this constant.
    /// </summary>
    public const string TrajectoryPointPath = "Prefabs/TrajectoryPoint";

    /// <summary>Length of a spear and how far its tip reaches ahead of the hand holding it.</summary>
    public const float SpearLength = 130f, TipAheadOfHand = 85f;

    static readonly Color Shaft = new(0.93f, 0.72f, 0.2f);
    static readonly Color Head = new(0.7f, 0.92f, 1f);

    /// <summary>
    /// Must run before AddHandSpear, which loads the two templates registered at the end.
    /// </summary>
    public static void Register()
    {
        // The pivot 1 - 85 / 130 is about 0.35, so the hand holds the shaft 45 units from its tail
        // with 85 ahead. HeadSprite gets the same 85, which keeps head and shaft tip together.
        // "expand" slides the shaft in from 40 units behind and "collapse" takes it back; the two
        // gun animations have a length but no movement.
        SkeletonDataAsset.Register(new SkeletonBuilder("Kavel")
            .Bone("root")
            .Bone("shaft", "root")
            .Slot("kavel", "shaft", attachment: "kavel")
            .Slot("kavel head", "shaft", attachment: "kavel head")
            .Shape("kavel", MakeSpearSprite("Kavel", 1f - TipAheadOfHand / SpearLength))
            .Shape("kavel head", HeadSprite(TipAheadOfHand))
            .Animation("expand", 0.3f, a => a.Translate("shaft", (0f, -40f, 0f), (0.3f, 0f, 0f)))
            .Animation("collapse", 0.2f, a => a.Translate("shaft", (0f, 0f, 0f), (0.2f, -40f, 0f)))
            .Animation("bullet gun start", 0.3f)
            .Animation("bullet gun end", 0.3f));
        // A pivot of 0.9 leaves 117 units behind the origin and 13 ahead, which is why the head is
        // given SpearLength * 0.1. The two figures must change together or the head leaves the
        // shaft.
        SkeletonDataAsset.Register(BulletHitParts.Animations(new SkeletonBuilder("Bullet")
            .Bone("root")
            .Bone("shaft", "root")
            .Slot("bullet", "shaft", attachment: "bullet")
            .Slot("bullet head", "shaft", attachment: "bullet head")
            .Shape("bullet", MakeSpearSprite("Bullet", 0.9f))
            .Shape("bullet head", HeadSprite(SpearLength * 0.1f))
            .Animation("bullet", 0.2f)
            .Animation("hammer", 0.3f)));
        Resources.RegisterTemplate(BulletMovement.TemplatePath, BuildThrownSpear);
        Resources.RegisterTemplate(TrajectoryPointPath, BuildTrajectoryPoint);
    }

    /// <summary>
    /// The points are shares of the sprite's size, 130 by 14. The shaft runs from 0.38 to 0.62 of
    /// the height, about 3.4 units thick, up to 80 percent of the length, then widens to full
    /// height and narrows to the tip at (1, 0.5). A larger pivotX moves the origin towards that
    /// tip.
    /// </summary>
    static Sprite MakeSpearSprite(string name, float pivotX)
    {
        var sprite = Sprite.Polygon(name, SpearLength, 14f, Shaft,
            new(0f, 0.38f), new(0.8f, 0.38f), new(0.8f, 0f), new(1f, 0.5f), new(0.8f, 1f), new(0.8f, 0.62f), new(0f, 0.62f));
        sprite.Outline = new Color(0.45f, 0.3f, 0.05f);
        sprite.OutlineWidth = 1.5f;
        sprite.Pivot = new Vector2(pivotX, 0.5f);
        return sprite;
    }

    /// <summary>The spear in hand under the hero's "KavelFollower": its own skeleton, drawn while its renderer is on.</summary>
    public static void AddHandSpear(Transform follower)
    {
        var spear = new GameObject("Kavel", follower);
        var skeleton = spear.AddComponent<SkeletonAnimation>().Use("Kavel");
        skeleton.Renderer.SortingLayerName = "Player";
        skeleton.Renderer.SortingOrder = 11;
        // Only the renderer is off; the object stays active, so its components are there while no
        // spear is drawn.
        skeleton.Renderer.Enabled = false;
        var kavel = spear.AddComponent<Kavel>();
        kavel.bulletPrefab = Resources.Load<GameObject>(BulletMovement.TemplatePath);
        kavel.trajectoryPoint = Resources.Load<GameObject>(TrajectoryPointPath);
        kavel.tolvacolumnPrefab = Resources.Load<GameObject>(PowerTemplates.ColumnPath);
        kavel.tolvarayPrefab = Resources.Load<GameObject>(PowerTemplates.RayPath);
        kavel.tolvareinPrefab = Resources.Load<GameObject>(PowerTemplates.RainPath);
        kavel.tolvawallPrefab = Resources.Load<GameObject>(PowerTemplates.WallPath);
    }

    /// <summary>The pale head, its point at <paramref name="tipX"/> along the shaft.</summary>
    static Sprite HeadSprite(float tipX)
    {
        // A pivot is counted from the sprite's left edge in widths, so 1 - tipX / w places the
        // right point at tipX. For the thrown spear 1 - 13 / 28 is about 0.54; for the held one 1
        // - 85 / 28 is about -2.04, an origin 57 units left of the sprite, which is valid.
        const float w = 28f;
        return new Sprite("SpearHead", w, 16f)
        {
            Shape = SpriteShape.Diamond, Fill = Head, Outline = new Color(0.2f, 0.45f, 0.6f), OutlineWidth = 1.5f,
            Pivot = new Vector2(1f - tipX / w, 0.5f),
        };
    }

    /// <summary>The thrown spear: its origin is near the tip, which rides the arc.</summary>
    public static GameObject BuildThrownSpear()
    {
        // Builds the whole template anew on each call. The root carries body, movement and
        // collision, while the hit box sits on a child. The renderer starts off here too, so the
        // spear has to be made visible after it is spawned.
        var root = GameObject.CreateTemplate("Bullet");
        root.Tag = "Bullet";
        var skeleton = root.AddComponent<SkeletonAnimation>().Use("Bullet");
        skeleton.Renderer.SortingLayerName = "Bullet";
        skeleton.Renderer.SortingOrder = 0;
        skeleton.Renderer.Enabled = false;
        root.AddComponent<Rigidbody2D>();
        root.AddComponent<BulletMovement>();
        root.AddComponent<BulletCollision>().explosionPrefab = Resources.Load<GameObject>(PowerTemplates.ExplosionPath);

        var front = new GameObject("FrontCollider", root.Transform);
        // With the box centred on its object, 26 wide at x -2 covers -15 to 11, ending 2 units
        // short of the tip at 13. The explosion point is a child of this object, so its 8 means x
        // 6 on the spear.
        front.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        front.AddComponent<BoxCollider2D>().Size = new Vector2(26f, 8f);
        front.AddComponent<BulletCollider>();
        new GameObject("TolvaHammerExplosionPoint", front.Transform).Transform.LocalPosition = new Vector3(8f, 0f, 0f);

        var trail = new GameObject("Trail", root.Transform);
        // -110.5 is 6.5 units inside the tail, which lies at -117. World space lets the sparks
        // stay where they were emitted instead of travelling with the spear.
        trail.Transform.LocalPosition = new Vector3(-SpearLength * 0.85f, 0f, 0f);
        var particles = trail.AddComponent<ParticleSystem>();
        particles.SimulationSpace = ParticleSimulationSpace.World;
        particles.Looping = true;
        particles.StartLifetime = new FloatRange(0.2f, 0.35f);
        particles.StartSpeed = 0f;
        particles.StartSize = new FloatRange(5f, 8f);
        particles.StartColor = new Color(1f, 0.95f, 0.7f, 0.8f);
        particles.EndTint = new Color(1f, 1f, 1f, 0f);
        particles.EmissionRate = 60f;
        particles.Renderer.SortingLayerName = "Bullet";
        particles.Renderer.SortingOrder = -2;
        trail.SetActive(false);

        var hammerTrail = new GameObject("TolvaHammerTrail", root.Transform);
        var line = hammerTrail.AddComponent<TrailRenderer>();
        line.Time = 0.3f;
        line.Width = 18f;
        line.EndWidth = 0f;
        line.Color = new Color(1f, 0.85f, 0.3f, 0.9f);
        line.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
        // Both trails and the hammer head start inactive, so a plain throw shows none of them
        // until they are switched on.
        hammerTrail.SetActive(false);
        // The hammer's head over the spear's tip, shown while the spear is a hammer.
        var hammerHead = new GameObject("HammerHead", root.Transform);
        var head = hammerHead.AddComponent<SpriteRenderer>();
        head.Sprite = new Sprite("HammerHead", 30f, 48f)
        {
            Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = new Color(0.75f, 0.78f, 0.85f),
            Outline = new Color(1f, 0.8f, 0.2f), OutlineWidth = 3f,
        };
        head.SortingLayerName = "Bullet";
        // Order 2 puts the hammer head above the spear's 0 on the same layer, and the spark trail
        // at -2 lies beneath both.
        head.SortingOrder = 2;
        hammerHead.SetActive(false);
        // Counterpart of BulletHitParts.Animations in Register: that call extends the skeleton,
        // this one the object, so the two belong together.
        BulletHitParts.AddTo(root, SpearLength);
        return root;
    }

    public static GameObject BuildTrajectoryPoint()
    {
        var root = GameObject.CreateTemplate("TrajectoryPoint");
        var dot = root.AddComponent<SpriteRenderer>();
        dot.Sprite = new Sprite("TrajectoryPoint", 7f, 7f) { Shape = SpriteShape.Ellipse, Fill = Color.White, Outline = new Color(0.15f, 0.2f, 0.35f), OutlineWidth = 1.2f };
        // Drawn on "Foreground", a different layer from the held spear's "Player" and the thrown
        // one's "Bullet".
        dot.SortingLayerName = "Foreground";
        dot.SortingOrder = 5;
        return root;
    }
}

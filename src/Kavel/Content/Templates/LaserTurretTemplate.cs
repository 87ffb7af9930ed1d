using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The laser turret ("Cannons/LaserTurret"), which puts out the common shootable trigger.
/// The turret is a dark steel pedestal with a red-rimmed head on the bone "bone2" (its barrel along the
/// bone) and seven neon stripes; the head carries the ray's start and direction points, the "Ray" child
/// the red beam, the "Hit" child the burn at the beam's end that kills the hero. Level scenes place
/// turrets with <see cref="Build"/>.
/// </summary>
public static class LaserTurretTemplate
{
    public const string Path = "Cannons/LaserTurret";
    public const string Skeleton = "LaserTurret", PlatformSkeleton = "LaserTurretTriggerPlatform";

    /// <summary>The end point's layer: off the ray's mask, so the ray never stops at its own burn.</summary>
    public const int HitLayer = 2;

    /// <summary>Height of the head's pivot over the turret's feet, and the barrel's length.</summary>
    public const float HeadHeight = 150f, Barrel = 80f;

    static readonly Color Steel = new(0.3f, 0.3f, 0.36f);
    static readonly Color SteelDark = new(0.18f, 0.18f, 0.22f);
    static readonly Color Red = new(1f, 0.18f, 0.15f);
    static readonly Color Outline = new(0.05f, 0.05f, 0.08f);
    static readonly (string name, Color color)[] Neons =
        [("Red", new Color(1f, 0.2f, 0.3f)), ("Green", new Color(0.2f, 1f, 0.4f)), ("Blue", new Color(0.25f, 0.5f, 1f)), ("Yellow", new Color(1f, 0.9f, 0.2f))];

    public static void Register()
    {
        SkeletonDataAsset.Register(Skeleton, () => TurretSkeleton().Build());
        SkeletonDataAsset.Register(PlatformSkeleton, () => PlatformTable().Build());
        Resources.RegisterTemplate(Path, BuildTurret);
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "laser start", "laser end");
        AudioEvents.RegisterGeneratedLoops(AudioEvents.SfxPrefix, "laser loop");
    }

    /// <summary>
    /// A turret placed in a level scene: named <paramref name="name"/> (the level scripts find it by
    /// name), at <paramref name="position"/> (its feet), turned by <paramref name="rotationZ"/> (180 hangs
    /// it from a ceiling), firing on <paramref name="levelStage"/>. Head rotations are in degrees of the
    /// head bone (0 points the barrel along the turret's x); delays in seconds, normal and hardcore;
    /// <paramref name="triggerPoint"/> moves the trigger's point (above and behind the head by default).
    /// </summary>
    public static LaserTurret Build(string name, Vector3 position, string levelStage,
        float beginRotation, float startRotation, float endRotation, float rotationTime,
        float delayFirst, float delayNext, float delayFirstRQ, float delayNextRQ,
        Transform? parent = null, float rotationZ = 0f, bool withTriggerPlatform = false, Vector3? triggerPoint = null)
    {
        var template = Resources.Load<GameObject>(Path)!;
        var go = EngineObject.Instantiate(template, position, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationZ * MathF.PI / 180f));
        go.Name = name;
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: true);
        var turret = go.GetComponent<LaserTurret>()!;
        // Where the trigger comes out, in the turret's own space: clear of the ray and in view.
        if (triggerPoint is { } point) go.Transform.FindChild("InstantiateTriggerPoint")!.LocalPosition = point;
        turret.levelStage = levelStage;
        (turret.beginRotation, turret.startRotation, turret.endRotation, turret.rotationTime) = (beginRotation, startRotation, endRotation, rotationTime);
        (turret.delayFirst, turret.delayNext, turret.delayFirstRQ, turret.delayNextRQ) = (delayFirst, delayNext, delayFirstRQ, delayNextRQ);
        if (withTriggerPlatform)
        {
            var platform = new GameObject("LaserTurretTriggerPlatform", go.Transform);
            platform.Transform.LocalPosition = new Vector3(-90f, 0f, 0f);
            var skeleton = platform.AddComponent<SkeletonAnimation>().Use(PlatformSkeleton);
            skeleton.Renderer.SortingLayerName = "Enemy";
            skeleton.Renderer.SortingOrder = 13;
        }
        return turret;
    }

    // ---- skeletons ------------------------------------------------------------------------

    static SkeletonBuilder TurretSkeleton()
    {
        var b = new SkeletonBuilder(Skeleton)
            .Bone("root")
            .Bone("hand", "root", x: -40f, y: 60f)
            .Bone(LaserTurret.HeadBone, "root", y: HeadHeight);
        b.Slot("pedestal", "root", "pedestal")
            .Slot("hand", "hand", "hand")
            .Slot("head", LaserTurret.HeadBone, "head")
            .Slot("barrel", LaserTurret.HeadBone, "barrel");
        b.Shape("pedestal", EnemyFigures.Centered(new Sprite("pedestal", 110f, HeadHeight)
        {
            Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(1f, 0f), new(0.7f, 1f), new(0.3f, 1f)], Fill = SteelDark, Outline = Outline, OutlineWidth = 3f,
            Label = "LASER", LabelColor = Red, LabelSize = 16f,
        }, 0f, HeadHeight / 2f))
            .Shape("hand", new Sprite("hand", 20f, 50f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = Steel, Outline = Outline, OutlineWidth = 2f })
            .Shape("head", new Sprite("head", 70f, 70f) { Shape = SpriteShape.Ellipse, Fill = Steel, Outline = Red, OutlineWidth = 4f })
            .Shape("barrel", new Sprite("barrel", Barrel, 22f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = SteelDark, Outline = Red, OutlineWidth = 3f, Pivot = new Vector2(0f, 0.5f) });
        string[] slots = ["Turret_Neon", "Turret_Neon2", "Turret_Neon3", "Turret_Neon4", "Turret_Neon5", "Turret_Neon6", "Turret_Neon7"];
        NeonSlots(b, slots, "root", i => new Vector2(-42f + i * 14f, 18f));
        b.Animation("before fire", 1f, a => a.Translate("root", (0f, 0f, 0f), (0.5f, 0f, -6f), (1f, 0f, 0f)))
            .Animation("fire", 0.2f, a => a.Translate("root", (0f, 0f, 0f), (0.1f, 1.5f, 0f), (0.2f, 0f, 0f)))
            .Animation("after fire", 0.5f, a => a.Translate("root", (0f, 0f, 0f), (0.25f, 0f, 4f), (0.5f, 0f, 0f)))
            .Animation("hand on", 0.6f, a => a.Rotate("hand", (0f, 0f), (0.6f, -70f)));
        return b;
    }

    /// <summary>Neon stripes, each slot showing one of four colours, all in the default skin.</summary>
    static void NeonSlots(SkeletonBuilder b, string[] slots, string bone, Func<int, Vector2> at)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            string slot = slots[i];
            var p = at(i);
            b.Slot(slot, bone, slot + "_" + Neons[i % Neons.Length].name);
            foreach (var (colour, fill) in Neons)
                b.Shape(slot + "_" + colour, EnemyFigures.Centered(new Sprite(slot + "_" + colour, 9f, 30f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 4f, Fill = fill }, p.X, p.Y));
        }
        b.Skin("default", s =>
        {
            foreach (var slot in slots) s.Add(slot, Neons.Select(n => slot + "_" + n.name).ToArray());
        });
    }

    static SkeletonBuilder PlatformTable()
    {
        var b = new SkeletonBuilder(PlatformSkeleton)
            .Bone("root")
            .Slot("platform", "root", "platform")
            .Shape("platform", EnemyFigures.Centered(new Sprite("platform", 100f, 20f) { Shape = SpriteShape.Rectangle, Fill = SteelDark, Outline = Outline, OutlineWidth = 2f }, 0f, 10f));
        NeonSlots(b, ["Trigger_Neon", "Trigger_Neon2", "Trigger_Neon3", "Trigger_Neon4", "Trigger_Neon5", "Trigger_Neon6"], "root", i => new Vector2(-40f + i * 16f, 30f));
        return b;
    }

    // ---- templates ------------------------------------------------------------------------

    static GameObject BuildTurret()
    {
        var root = GameObject.CreateTemplate("LaserTurret");
        var skeleton = root.AddComponent<SkeletonAnimation>().Use(Skeleton);
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = 14;
        var turret = root.AddComponent<LaserTurret>();
        turret.triggerPrefab = Resources.Load<GameObject>(TriggerUniversal.TemplatePath);

        // The head's points ride the head bone: the ray starts at the barrel's mouth and points along it.
        var head = new GameObject("LaserHead", root.Transform);
        var follower = head.AddComponent<BoneFollower>();
        follower.skeletonAnimation = skeleton;
        follower.boneName = LaserTurret.HeadBone;
        var rayStart = new GameObject("RayStart", head.Transform);
        rayStart.Transform.LocalPosition = new Vector3(Barrel, 0f, 0f);
        Sparks(rayStart, "LaserStartParticles");
        new GameObject("RayDirection", rayStart.Transform).Transform.LocalPosition = new Vector3(100f, 0f, 0f);

        var ray = new GameObject("Ray", root.Transform);
        var line = ray.AddComponent<LineRenderer>();
        line.Width = 10f;
        line.Color = new Color(1f, 0.1f, 0.1f, 0.92f);
        line.PositionCount = 2;
        var eyeRay = ray.AddComponent<EyeRay>();
        eyeRay.startPoint = rayStart.Transform;
        eyeRay.directionPoint = rayStart.Transform.FindChild("RayDirection");
        ray.SetActive(false);

        // The burn at the ray's end kills through the hero's laser box; at rest it sits at the turret's foot.
        var hit = new GameObject("Hit", root.Transform) { Tag = "Laser", Layer = HitLayer };
        hit.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
        hit.AddComponent<Rigidbody2D>();
        // The ray stops at the hero's outer boxes, a stride before his body: the burn reaches it.
        hit.AddComponent<CircleCollider2D>().Radius = 75f;
        var burn = hit.AddComponent<SpriteRenderer>();
        burn.Sprite = new Sprite("laser hit", 50f, 26f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.35f, 0.25f, 0.85f) };
        burn.SortingLayerName = "Enemy";
        burn.SortingOrder = 29;
        eyeRay.laserHit = hit.Transform;
        Sparks(hit, "LaserEndParticles");

        // The trigger comes out above and behind the turret, clear of the ray.
        new GameObject("InstantiateTriggerPoint", root.Transform).Transform.LocalPosition = new Vector3(70f, 300f, 0f);
        return root;
    }

    static readonly Color SparkRed = new(1f, 0.35f, 0.25f);

    /// <summary>The switched-off sparks at either end of a laser ray (a turret's, a balloon's).</summary>
    internal static void Sparks(GameObject parent, string name, Color? color = null)
    {
        var sparks = new GameObject(name, parent.Transform);
        var p = sparks.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.StartLifetime = new FloatRange(0.2f, 0.4f);
        p.StartSpeed = new FloatRange(40f, 90f);
        p.StartSize = new FloatRange(4f, 8f);
        p.StartColor = color ?? SparkRed;
        p.EndTint = new Color(1f, 1f, 0.5f, 0f);
        p.EmissionRate = 40f;
        p.Renderer.SortingLayerName = "Enemy";
        sparks.SetActive(false);
    }
}

/*
 * Builds the skeletons and object templates of the balloon and the boat and registers them by
 * name. RegisterVehicles hands delegates to the registries, and a builder that runs finds its
 * skeleton by the string it was registered under. Both builders hang sensors, steersmen and start
 * points on a root object; the balloon also gets an anchor, a laser and smoke. Steersmen, chicken
 * and boost come from other templates loaded by path, so those must be registered before a vehicle
 * is built. Bones, colliders and child objects repeat the same positions as plain numbers, so
 * moving one means moving its partners too.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// The balloon and the boat, each with two penguin steersmen. The balloon is a striped red envelope
// over a wicker basket with a laser head under it and an anchor on a rope that drags towards the
// hero; the boat is a wooden longboat with a dragon prow and a striped sail.
public static partial class EnemyTemplates
{
    /// <summary>
    /// Also the boat's trim: the sail's outline and label use it, so a new colour here changes both
    /// vehicles.
    /// </summary>
    static readonly Color Envelope = new(0.85f, 0.2f, 0.2f);
    static readonly Color Wicker = new(0.72f, 0.52f, 0.28f);
    static readonly Color Wood = new(0.5f, 0.32f, 0.16f);

    /// <summary>The drop point a stage with balloons carries: a tall trigger the balloon flies through.</summary>
    public const float DropPointAhead = 150f;

    static void RegisterVehicles()
    {
        // These are the tags the two builders put on their sensors and on the laser's Hit object;
        // a sensor with a new tag needs that tag added here.
        Tags.Register("EnemyObstacleBalloon", "EnemyObstacleBalloonStop", "EnemyObstacleBoat", "Laser");
        SkeletonDataAsset.Register("Balloon", () => BalloonSkeleton().Build());
        SkeletonDataAsset.Register("Boat", () => BoatSkeleton().Build());
        Resources.RegisterTemplate(PathOf("Balloon"), BuildBalloon);
        Resources.RegisterTemplate(PathOf("Boat"), BuildBoat);
    }

    /// <summary>
    /// Hatch and laser hang from the basket, so their heights add up: the laser is at 20 - 34 = -14
    /// and the hatch at 20 - 28 = -8, the basket's underside. The clips meet at equal angles:
    /// "before laser fire" ends at -35, where "laser fire" both begins and ends, and "after hatch
    /// open" starts at the -80 where the opening stops. Change such an end key together with the
    /// start of the clip that follows, or the part jumps.
    /// </summary>
    static SkeletonBuilder BalloonSkeleton() => new SkeletonBuilder("Balloon")
        .Bone("root")
        .Bone("envelope", "root", y: 190f)
        .Bone("basket", "root", y: 20f)
        .Bone("hatch", "basket", y: -28f)
        .Bone("laser", "basket", x: -40f, y: -34f)
        .Slot("ropes", "root", "ropes")
        .Slot("envelope", "envelope", "envelope")
        .Slot("stripe", "envelope", "stripe")
        .Slot("basket", "basket", "basket")
        .Slot("hatch", "hatch", "hatch")
        .Slot("laser", "laser", "laser head")
        .Shape("ropes", EnemyFigures.Centered(new Sprite("ropes", 90f, 110f) { Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(0.1f, 0f), new(0.9f, 0f), new(1f, 1f), new(0.92f, 1f), new(0.85f, 0.05f), new(0.15f, 0.05f), new(0.08f, 1f)], Fill = new Color(0.3f, 0.22f, 0.12f) }, 0f, 90f))
        .Shape("envelope", new Sprite("envelope", 200f, 210f) { Shape = SpriteShape.Ellipse, Fill = Envelope, Outline = Outline, OutlineWidth = 3f })
        .Shape("stripe", new Sprite("stripe", 200f, 40f) { Shape = SpriteShape.Rectangle, Fill = new Color(1f, 0.9f, 0.3f), Label = "BALLOON", LabelColor = Color.Black, LabelSize = 14f })
        .Shape("basket", new Sprite("basket", 110f, 56f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = Wicker, Outline = Outline, OutlineWidth = 2.5f })
        .Shape("hatch", new Sprite("hatch", 60f, 10f) { Shape = SpriteShape.Rectangle, Fill = EnemyFigures.Shade(Wicker, 0.7f), Outline = Outline, OutlineWidth = 1.5f })
        .Shape("laser head", new Sprite("laser head", 34f, 24f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = Steel, Outline = new Color(1f, 0.2f, 0.2f), OutlineWidth = 3f, Label = "LASER", LabelSize = 7f })
        .Animation("idle", 1f)
        .Animation("before laser fire", 1f, a => a.Rotate("laser", (0f, 0f), (1f, -35f)))
        .Animation("laser fire", 0.3f, a => a.Rotate("laser", (0f, -35f), (0.15f, -33f), (0.3f, -35f)))
        .Animation("before hatch open", 0.6f, a => a.Rotate("hatch", (0f, 0f), (0.6f, -80f)))
        .Animation("after hatch open", 0.6f, a => a.Rotate("hatch", (0f, -80f), (0.6f, 0f)))
        .WorldSkinsWith();

    /// <summary>
    /// Mast and prow are children of the hull, so the one hull rotation in "sailing" rocks the sail
    /// and the dragon head with it. The clip begins and ends at -2 degrees and so loops without a
    /// jump. Polygon points are fractions of the sprite's size with y upwards: the hull is full
    /// width at y 1 and runs from 0.1 to 0.88 at y 0.
    /// </summary>
    static SkeletonBuilder BoatSkeleton() => new SkeletonBuilder("Boat")
        .Bone("root")
        .Bone("hull", "root", y: 10f)
        .Bone("mast", "hull", x: 20f, y: 30f)
        .Bone("prow", "hull", x: -150f, y: 30f)
        .Slot("mast", "mast", "mast")
        .Slot("sail", "mast", "sail")
        .Slot("hull", "hull", "hull")
        .Slot("prow", "prow", "prow")
        .Shape("mast", new Sprite("mast", 8f, 190f) { Shape = SpriteShape.Rectangle, Fill = Wood, Pivot = new Vector2(0.5f, 0f) })
        .Shape("sail", EnemyFigures.Centered(new Sprite("sail", 130f, 110f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 8f, Fill = new Color(0.95f, 0.92f, 0.85f), Outline = Envelope, OutlineWidth = 8f, Label = "BOAT", LabelColor = Envelope, LabelSize = 16f }, 0f, 120f))
        .Shape("hull", new Sprite("hull", 300f, 60f) { Shape = SpriteShape.Polygon, Points = [new(0f, 1f), new(1f, 1f), new(0.88f, 0f), new(0.1f, 0f)], Fill = Wood, Outline = Outline, OutlineWidth = 3f })
        .Shape("prow", new Sprite("prow", 40f, 70f) { Shape = SpriteShape.Polygon, Points = [new(0.5f, 0f), new(0.2f, 0.7f), new(0.6f, 1f), new(1f, 0.8f), new(0.8f, 0f)], Fill = new Color(0.3f, 0.55f, 0.25f), Outline = Outline, OutlineWidth = 2f })
        .Animation("sailing", 1.6f, a => a.Rotate("hull", (0f, -2f), (0.8f, 2f), (1.6f, -2f)))
        .WorldSkinsWith();

    static GameObject Steersman(GameObject parent, string name, Vector3 local)
    {
        // Needs the PinguinViking template to be registered already: the exclamation mark tests
        // nothing at run time. The copy is renamed so that the two steersmen of one vehicle can be
        // told apart.
        var template = Resources.Load<GameObject>(PathOf("PinguinViking"))!;
        var copy = EngineObject.Instantiate(template, parent.Transform);
        copy.Name = name;
        // The vehicle carries them: a steersman never goes to a start point of its own.
        copy.Transform.LocalPosition = local;
        return copy;
    }

    /// <summary>A layer the lasers pass through: a balloon's ray must not stop at its own balloon.</summary>
    public const int VehicleLayer = 2;

    static GameObject Sensor(GameObject root, string name, string tag, Vector2[] outline)
    {
        // Unlike Part, this adds no BoneFollower: the outline is in root coordinates and ignores
        // the animation. The boat's collider therefore stays level while the drawn hull rocks by 2
        // degrees.
        var sensor = new GameObject(name, root.Transform) { Tag = tag, Layer = VehicleLayer };
        sensor.AddComponent<PolygonCollider2D>().Points = outline;
        return sensor;
    }

    /// <summary>
    /// The main collider is one polygon that stays open towards the front. A strip from x 58 to 64
    /// joins the basket (y -8 to 28) to the envelope (y 175 to 290), and the crew at x -25 and 28
    /// stand at y 30, just above the basket's edge at 28. Lowering the seats or widening the strip
    /// would put the polygon in front of them or over them.
    /// </summary>
    static GameObject BuildBalloon()
    {
        var root = GameObject.CreateTemplate("Balloon");
        var skeleton = root.AddComponent<SkeletonAnimation>().Use("Balloon");
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = 5;
        skeleton.animationName = "idle";
        skeleton.loop = true;
        var balloon = root.AddComponent<Balloon>();
        balloon.speed = 60f;
        // Steep at first, then easing off: the curve has reached 0.7 at time 0.3 and needs the
        // remaining 0.7 of the time for the last 0.3.
        balloon.upMovementCurve = KeyCurve.Flat((0f, 0f), (0.3f, 0.7f), (1f, 1f));
        balloon.chickenPrefab = Resources.Load<GameObject>(PathOf("ChickenDragon"));
        balloon.boostPrefab = Resources.Load<GameObject>(PathOf(BoostPath));

        // The envelope, the basket and the anchor on its rope, which drags ahead along the ground: the
        // spear sticks in any of them, the stage's drop point and the hero's box 10 feel the anchor. The
        // crew stand in the open between basket and envelope (joined at the back), so a spear reaches them.
        Sensor(root, "BalloonCollider", "EnemyObstacleBalloon",
            [new(-100f, 175f), new(-60f, 290f), new(60f, 290f), new(100f, 175f), new(64f, 175f), new(64f, -8f), new(-55f, -8f),
             new(-150f, -230f), new(-175f, -230f), new(-58f, 28f), new(58f, 28f), new(58f, 175f)]);
        // A small box straight below the basket, 20 wide, at the depth where the anchor's outline
        // ends: -230 lies between -250 and -220.
        Sensor(root, "BalloonStopCollider", "EnemyObstacleBalloonStop", Box(-10f, -250f, 10f, -220f));
        var anchor = new GameObject("Anchor", root.Transform);
        var art = anchor.AddComponent<SpriteRenderer>();
        // The pivot at 1 by 0.96 places the root near the upper right corner, so the picture
        // reaches 180 to the left and 0.96 * 240, about 230, down. That matches the anchor end of
        // the collider at y -230; size, pivot and collider have to change together.
        art.Sprite = new Sprite("anchor", 180f, 240f) { Shape = SpriteShape.Polygon, Points = [new(0.58f, 1f), new(0.6f, 1f), new(0.05f, 0.05f), new(0.15f, 0f), new(0f, 0f), new(0.03f, 0.06f)], Fill = new Color(0.3f, 0.22f, 0.12f), Pivot = new Vector2(1f, 0.96f) };
        art.SortingLayerName = "Enemy";
        // One below the skeleton's 5, so the rope is drawn behind the basket.
        art.SortingOrder = 4;

        Steersman(root, "PinguinViking_1", new Vector3(-25f, 30f, 0f));
        Steersman(root, "PinguinViking_2", new Vector3(28f, 30f, 0f));
        // This point and the next lie 12 below the hatch, which is at y -8, so what appears there
        // starts beneath the basket.
        new GameObject("InstantiatePointChicken", root.Transform).Transform.LocalPosition = new Vector3(0f, -20f, 0f);
        new GameObject("InstantiatePointBoost", root.Transform).Transform.LocalPosition = new Vector3(0f, -20f, 0f);

        var laser = new GameObject("Laser", root.Transform);
        // The same spot as the skeleton's laser bone, x -40 and y -14. No BoneFollower ties the
        // two together, so the match rests on these numbers alone.
        laser.Transform.LocalPosition = new Vector3(-40f, -14f, 0f);
        var head = new GameObject("LaserHead", laser.Transform);
        var rayStart = new GameObject("RayStart", head.Transform);
        LaserTurretTemplate.Sparks(rayStart, "LaserStartParticles", BalloonSparkRed);
        // It aims down and ahead, at the ground before the balloon, where the hero stands once it is near.
        var direction = new GameObject("RayDirection", rayStart.Transform);
        // 40 down for 100 ahead is about 22 degrees below the horizontal. The point is a
        // grandchild of LaserHead, so turning the head turns the aim with it.
        direction.Transform.LocalPosition = new Vector3(-100f, -40f, 0f);
        var ray = new GameObject("Ray", laser.Transform);
        var line = ray.AddComponent<LineRenderer>();
        line.Width = 8f;
        line.Color = new Color(1f, 0.15f, 0.15f, 0.9f);
        line.PositionCount = 2;
        var eyeRay = ray.AddComponent<EyeRay>();
        eyeRay.startPoint = rayStart.Transform;
        eyeRay.directionPoint = direction.Transform;
        // The template starts with the laser dark. Hit is a sibling of Ray and not its child, so
        // activating Ray does not by itself activate Hit.
        ray.SetActive(false);
        // The ray's end: its marker, and the burn that kills the hero through his laser box.
        var hit = new GameObject("Hit", laser.Transform) { Tag = "Laser", Layer = VehicleLayer };
        hit.Transform.LocalPosition = new Vector3(-240f, -340f, 0f);
        hit.AddComponent<Rigidbody2D>();
        // The burn is wide: the ray stops at the hero's outer near-death boxes, a stride before his body.
        hit.AddComponent<CircleCollider2D>().Radius = 75f;
        var burn = hit.AddComponent<SpriteRenderer>();
        burn.Sprite = new Sprite("laser hit", 60f, 30f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.4f, 0.3f, 0.8f) };
        burn.SortingLayerName = "Enemy";
        burn.SortingOrder = 29;
        // Set this late because Hit is created after the EyeRay that refers to it.
        eyeRay.laserHit = hit.Transform;
        LaserTurretTemplate.Sparks(hit, "LaserEndParticles", BalloonSparkRed);
        hit.SetActive(false);

        var smoke = new GameObject("BalloonSmoke", root.Transform);
        // The height of the envelope bone, so the smoke starts in the middle of the envelope.
        smoke.Transform.LocalPosition = new Vector3(0f, 190f, 0f);
        var p = smoke.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.StartLifetime = new FloatRange(1f, 2f);
        p.StartSpeed = new FloatRange(20f, 60f);
        p.StartSize = new FloatRange(20f, 40f);
        p.StartColor = new Color(0.35f, 0.35f, 0.38f, 0.8f);
        p.EndTint = new Color(0.6f, 0.6f, 0.6f, 0f);
        // With lifetimes of 1 to 2 seconds this keeps about 18 puffs alive at once. The end tint
        // has alpha 0, so a puff fades out and does not pop away.
        p.EmissionRate = 12f;
        p.Renderer.SortingLayerName = "Enemy";
        smoke.SetActive(false);
        EnemyStartPoints.AddAt(root, height: 150f, beyond: 200f);
        return root;
    }

    static readonly Color BalloonSparkRed = new(1f, 0.4f, 0.3f);

    static GameObject BuildBoat()
    {
        var root = GameObject.CreateTemplate("Boat");
        var skeleton = root.AddComponent<SkeletonAnimation>().Use("Boat");
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = 5;
        skeleton.animationName = "sailing";
        skeleton.loop = true;
        root.AddComponent<Boat>().speed = 70f;
        // The hull's own extent: 300 by 60 around y 10 gives x -150 to 150 and y -20 to 40.
        Sensor(root, "BoatCollider", "EnemyObstacleBoat", Box(-150f, -20f, 150f, 40f));
        foreach (var (seat, name, x) in new[] { ("PinguinPosition1", "PinguinViking_1", -60f), ("PinguinPosition2", "PinguinViking_2", 50f) })
        {
            // The offset sits on the seat object and the steersman stays at zero below it, so
            // moving a seat moves its penguin. The balloon has no seats and places its crew
            // directly under the root.
            var position = new GameObject(seat, root.Transform);
            position.Transform.LocalPosition = new Vector3(x, 30f, 0f);
            Steersman(position, name, System.Numerics.Vector3.Zero);
        }
        EnemyStartPoints.AddAt(root, height: 0f, beyond: 220f);
        return root;
    }
}

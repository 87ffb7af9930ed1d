using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The power objects: the hammer's blast ("Prefabs/Explosion", an orange ring grown to a huge size),
/// the column of light (a tall gold pillar), the ray (a cyan band that sweeps sideways), the rain of
/// light (white drops over the whole view) and the wall of light (a violet pillar with an eye that
/// sweeps a laser ahead of it), with their sounds. Each strikes through its power-hit component.
/// </summary>
public static class PowerTemplates
{
    public const string ExplosionPath = "Prefabs/Explosion", ColumnPath = "Prefabs/TolvaColumn", RayPath = "Prefabs/TolvaRay",
        RainPath = "Prefabs/TolvaRein", WallPath = "Prefabs/TolvaWall";

    /// <summary>The layer of the power objects' own colliders: lasers and rain pass through them.</summary>
    public const int PowerLayer = 9;

    /// <summary>The layer of the hero's defence collider, the only one a defence tap looks for.</summary>
    public const int DefenceTouchLayer = 10;

    public static readonly string[] Sounds =
    [
        "no powerup", "cooldown finished", "trikavel", "tolva hammer", "big explosion", "tolva gun activation", "tolva gun",
        "tolva column", "tolva ray", "tolva rain activation", "tolva rain floor hit", "tolva orb activation", "super heiss",
        "tolva wall activation", "tolva wall end", "laser start", "laser end",
    ];

    /// <summary>Held while the orb shields the hero, the wall stands, and an eye's laser (wall or balloon) burns.</summary>
    public static readonly string[] Loops = ["tolva orb loop", "tolva wall loop", "laser loop"];

    static readonly Color Gold = new(1f, 0.88f, 0.35f);
    static readonly Color Light = new(1f, 0.98f, 0.85f);

    public static void Register()
    {
        Tags.Register("ParticleCollider");
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, Sounds);
        AudioEvents.RegisterGeneratedLoops(AudioEvents.SfxPrefix, Loops);
        SkeletonDataAsset.Register(WallSkeleton());
        Resources.RegisterTemplate(ExplosionPath, BuildExplosion);
        Resources.RegisterTemplate(ColumnPath, BuildColumn);
        Resources.RegisterTemplate(RayPath, BuildRay);
        Resources.RegisterTemplate(RainPath, BuildRain);
        Resources.RegisterTemplate(WallPath, BuildWall);
    }

    /// <summary>A power object's striking part: a trigger with a body, its power-hit component, on the power layer.</summary>
    static T Striker<T>(GameObject go) where T : Collider2D, new()
    {
        go.Layer = PowerLayer;
        var collider = go.AddComponent<T>();
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<PowerUpCollision>();
        return collider;
    }

    static SpriteRenderer Art(GameObject go, Sprite sprite, int order = 5)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = "Bullet";
        r.SortingOrder = order;
        return r;
    }

    /// <summary>Built at a scale of 1 and grown to 1800 or 2600: a blast of 360 or 520 units' radius.</summary>
    public static GameObject BuildExplosion()
    {
        var root = GameObject.CreateTemplate("Explosion");
        root.AddComponent<Explosion>();
        Striker<CircleCollider2D>(root).Radius = 0.2f;
        Art(root, new Sprite("Blast", 0.4f, 0.4f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.55f, 0.1f, 0.45f), Outline = Gold, OutlineWidth = 0.01f });
        foreach (var (name, size) in new[] { ("ExplosionParticles", 0.3f), ("ExplosionParticlesSmall", 0.24f) })
        {
            var ring = new GameObject(name, root.Transform);
            Art(ring, new Sprite(name, size, size) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.95f, 0.6f, 0.6f) }, 6);
            ring.SetActive(false);
        }
        return root;
    }

    public static GameObject BuildColumn()
    {
        var root = GameObject.CreateTemplate("TolvaColumn");
        var column = root.AddComponent<TolvaColumn>();
        column.speed = 1400f;
        Striker<BoxCollider2D>(root).Size = new Vector2(110f, 900f);
        Art(root, new Sprite("Column", 110f, 900f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 40f, Fill = new Color(1f, 0.9f, 0.45f, 0.8f), Outline = Light, OutlineWidth = 6f });
        var core = new GameObject("Core", root.Transform);
        Art(core, Sprite.Rect("ColumnCore", 36f, 880f, new Color(1f, 1f, 0.9f, 0.9f)), 6);
        column.trail = Trail(root, 0.25f, 110f, new Color(1f, 0.85f, 0.4f, 0.5f));
        return root;
    }

    public static GameObject BuildRay()
    {
        var root = GameObject.CreateTemplate("TolvaRay");
        var ray = root.AddComponent<TolvaRay>();
        Striker<BoxCollider2D>(root).Size = new Vector2(70f, 1300f);
        Art(root, new Sprite("Ray", 70f, 1300f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = new Color(0.45f, 0.95f, 1f, 0.75f), Outline = Color.White, OutlineWidth = 4f });
        ray.trail = Trail(root, 0.35f, 60f, new Color(0.5f, 0.95f, 1f, 0.55f));
        return root;
    }

    static TrailRenderer Trail(GameObject root, float time, float width, Color color)
    {
        var go = new GameObject("Trail", root.Transform);
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.Width = width;
        trail.EndWidth = 0f;
        trail.Color = color;
        trail.EndColor = new Color(color.R, color.G, color.B, 0f);
        trail.SortingLayerName = "Bullet";
        trail.SortingOrder = 4;
        return trail;
    }

    /// <summary>
    /// The rain: drops fall from a line over the view's top, collide with the enemies' parts and the
    /// floors, and splash there. Its collision system is switched on by the spear when it starts.
    /// </summary>
    public static GameObject BuildRain()
    {
        var root = GameObject.CreateTemplate("TolvaRein");
        var go = new GameObject("TolvaReinParticles", root.Transform);
        go.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        var rain = go.AddComponent<ParticleSystem>();
        rain.PlayOnAwake = false;
        rain.Looping = false;
        rain.Duration = 3.5f;
        rain.Shape = ParticleShape.Edge;
        rain.ShapeRadius = 700f;
        rain.StartSpeed = new FloatRange(900f, 1200f);
        rain.StartLifetime = 1.6f;
        rain.StartSize = new FloatRange(6f, 11f);
        rain.StartColor = new Color(1f, 0.98f, 0.8f, 0.95f);
        rain.EndTint = new Color(1f, 0.9f, 0.5f, 0.6f);
        rain.MaxParticles = 1500;
        rain.EmissionRate = 420f;
        rain.SimulationSpace = ParticleSimulationSpace.World;
        rain.CollisionEnabled = true;
        rain.CollisionLayers = 1 << 0;
        rain.CollisionLifetimeLoss = 1f;
        rain.Renderer.SortingLayerName = "Bullet";
        rain.Renderer.SortingOrder = 8;
        var flight = go.AddComponent<BulletMovement>();
        flight.tolvaRein = true;
        flight.isClone = true;
        go.AddComponent<PowerUpCollision>();
        go.AddComponent<TolvaReinCollisionSystem>().Enabled = false;

        var splash = new GameObject("TolvaReinParticlesSub", go.Transform).AddComponent<ParticleSystem>();
        splash.PlayOnAwake = false;
        splash.SimulationSpace = ParticleSimulationSpace.World;
        splash.StartLifetime = 0.3f;
        splash.StartSpeed = new FloatRange(60f, 140f);
        splash.StartSize = new FloatRange(3f, 6f);
        splash.StartColor = Gold;
        splash.EndTint = new Color(1f, 1f, 1f, 0f);
        splash.MaxParticles = 600;
        splash.EmissionRate = 0f;
        splash.Renderer.SortingLayerName = "Bullet";
        splash.Renderer.SortingOrder = 9;
        rain.AddSubEmitter(splash, SubEmitterTrigger.Collision, 2);
        return root;
    }

    /// <summary>The wall: a pillar that rises out of the ground, an eye on top that looks down and ahead, and sinks again.</summary>
    static SkeletonBuilder WallSkeleton() => new SkeletonBuilder("TolvaWall")
        .Bone("root")
        .Bone("wall", "root")
        .Bone("eye", "wall", y: 430f, rotation: -35f)
        .Slot("pillar", "wall", attachment: "pillar")
        .Slot("eye", "eye", attachment: "eye")
        .Shape("pillar", new Sprite("Pillar", 110f, 440f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 30f, Fill = new Color(0.55f, 0.3f, 0.95f, 0.85f), Outline = new Color(0.9f, 0.8f, 1f), OutlineWidth = 5f, Pivot = new Vector2(0.5f, 0f) })
        .Shape("eye", new Sprite("Eye", 56f, 56f) { Shape = SpriteShape.Ellipse, Fill = Color.White, Outline = new Color(0.9f, 0.15f, 0.4f), OutlineWidth = 10f })
        .Animation("wall start", 0.5f, a => a.Event(0.45f, "start wall").Translate("wall", (0f, 0f, -440f), (0.4f, 0f, 0f)))
        .Animation("eye move", 2f, a => a.Rotate("eye", (0f, -35f), (1f, -5f), (2f, -35f)))
        .Animation("wall loop", 0.6f, a => a.Translate("wall", (0f, 0f, 0f), (0.3f, 0f, 6f), (0.6f, 0f, 0f)))
        .Animation("wall end", 0.5f, a => a.Event(0f, "end wall").Translate("wall", (0f, 0f, 0f), (0.5f, 0f, -440f)));

    public static GameObject BuildWall()
    {
        var root = GameObject.CreateTemplate("TolvaWall");
        var skeleton = root.AddComponent<SkeletonAnimation>().Use("TolvaWall");
        skeleton.Renderer.SortingLayerName = "Bullet";
        skeleton.Renderer.SortingOrder = 3;
        root.AddComponent<TolvaWall>();

        // The wall's own kill zone drops from above into the pillar at "start wall" and rises at the end.
        var end = new GameObject("RayEndCollider", root.Transform);
        end.Transform.LocalPosition = new Vector3(0f, 220f + 800f, 0f);
        Striker<BoxCollider2D>(end).Size = new Vector2(110f, 440f);

        var ray = new GameObject("Ray", root.Transform);
        var line = ray.AddComponent<LineRenderer>();
        line.Width = 12f;
        line.Color = new Color(1f, 0.2f, 0.5f, 0.9f);
        line.PositionCount = 2;
        var laser = ray.AddComponent<EyeRay>();
        var eye = new GameObject("Eye", ray.Transform);
        var follow = eye.AddComponent<BoneFollower>();
        follow.skeletonAnimation = skeleton;
        follow.boneName = "eye";
        follow.followRotation = true;
        var direction = new GameObject("Direction", eye.Transform);
        direction.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        laser.startPoint = eye.Transform;
        laser.directionPoint = direction.Transform;
        var hit = new GameObject("LaserHit", ray.Transform);
        Striker<CircleCollider2D>(hit).Radius = 34f;
        Art(hit, new Sprite("LaserHit", 60f, 60f) { Shape = SpriteShape.Ellipse, Fill = new Color(1f, 0.35f, 0.6f, 0.7f) }, 7);
        laser.laserHit = hit.Transform;
        ray.SetActive(false);
        return root;
    }
}

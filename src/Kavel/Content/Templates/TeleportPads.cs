using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The teleport pads of the golem and DJ fights: a steel disc on the floor with a cyan ring that glows
/// while the pad can be shot, its number on a plate, and a box collider tagged "Teleport" over it for
/// the spear. A pad waits switched off until its fight shows it. The level scenes place the pads with
/// <see cref="MakePad"/> (as children of the boss's root, or of the DJ train's ramp points) and put the
/// <see cref="Teleports"/> component on the root with <see cref="AddTeleports"/>.
/// </summary>
public static class TeleportPads
{
    public const string Skeleton = "TeleportTrigger";
    public const string ParticlesPath = "Bosses/TeleportParticles";
    public const string GlowSlot = "glow";

    /// <summary>Pads and boss parts sit on a layer the laser rays pass through: a ray stops at the floor and the hero.</summary>
    public const int PartsLayer = 11;

    /// <summary>The spear's target over the disc: wide enough for a throw that lands a little short or long.</summary>
    public static readonly Vector2 ColliderSize = new(170f, 90f);
    public const float ColliderUp = 40f;

    static readonly Color Steel = new(0.42f, 0.45f, 0.52f);
    static readonly Color Dark = new(0.12f, 0.13f, 0.17f);
    static readonly Color Cyan = new(0.3f, 0.95f, 1f);

    public static void Register()
    {
        SkeletonDataAsset.Register(Skeleton, () => PadSkeleton().Build());
        Resources.RegisterTemplate(ParticlesPath, BuildParticles);
    }

    static SkeletonBuilder PadSkeleton() => new SkeletonBuilder(Skeleton)
        .Bone("root")
        .Bone("disc", "root")
        .Bone(GlowSlot, "root", y: 14f)
        .Slot("disc", "disc", "disc")
        .Slot(GlowSlot, GlowSlot, GlowSlot)
        .Slot("plate", "disc", "plate")
        .Shape("disc", new Sprite("disc", 190f, 34f) { Shape = SpriteShape.Ellipse, Fill = Steel, Outline = Dark, OutlineWidth = 3f })
        .Shape(GlowSlot, new Sprite(GlowSlot, 150f, 40f) { Shape = SpriteShape.Ellipse, Fill = new Color(Cyan.R, Cyan.G, Cyan.B, 0.55f), Outline = Cyan, OutlineWidth = 4f })
        .Shape("plate", EnemyFigures.Centered(new Sprite("plate", 86f, 22f)
        {
            Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = Dark, Label = "TELEPORT", LabelColor = Cyan, LabelSize = 13f,
        }, 0f, -22f))
        // The ring rises out of the disc when the pad wakes, bobs while lit, jumps when shot and sinks when it goes off.
        .Animation("start long", 1.2f, a => a.Translate(GlowSlot, (0f, 0f, -14f), (0.6f, 0f, 10f), (0.9f, 0f, -4f), (1.2f, 0f, 0f)))
        .Animation("start short", 0.4f, a => a.Translate(GlowSlot, (0f, 0f, -14f), (0.25f, 0f, 6f), (0.4f, 0f, 0f)))
        .Animation("loop on", 1f, a => a.Translate(GlowSlot, (0f, 0f, 0f), (0.5f, 0f, 8f), (1f, 0f, 0f)))
        .Animation("hit short", 0.4f, a => a.Translate(GlowSlot, (0f, 0f, 0f), (0.1f, 0f, 30f), (0.4f, 0f, -14f)))
        .Animation("teleport off", 0.3f, a => a.Translate(GlowSlot, (0f, 0f, 0f), (0.3f, 0f, -14f)));

    /// <summary>
    /// Pad <paramref name="number"/> ("TeleportTrigger" + number) at <paramref name="position"/> under
    /// <paramref name="parent"/>, switched off until its fight shows it.
    /// </summary>
    public static GameObject MakePad(Transform parent, int number, Vector3 position, string sortingLayer = "Boss", int order = 30)
    {
        var pad = new GameObject("TeleportTrigger" + number, parent) { Tag = "Teleport", Layer = PartsLayer };
        pad.Transform.Position = position;
        var skeleton = pad.AddComponent<SkeletonAnimation>().Use(Skeleton);
        skeleton.Renderer.SortingLayerName = sortingLayer;
        skeleton.Renderer.SortingOrder = order;
        var box = pad.AddComponent<BoxCollider2D>();
        box.Size = ColliderSize;
        box.Offset = new Vector2(0f, ColliderUp);
        box.IsTrigger = true;
        pad.SetActive(false);
        return pad;
    }

    /// <summary>The pads' component on <paramref name="root"/>, with the burst a shot pad shows.</summary>
    public static Teleports AddTeleports(GameObject root)
    {
        var teleports = root.AddComponent<Teleports>();
        teleports.teleportParticlesPrefab = Resources.Load<GameObject>(ParticlesPath);
        return teleports;
    }

    /// <summary>A burst of cyan sparks rising off the pad.</summary>
    static GameObject BuildParticles()
    {
        var root = GameObject.CreateTemplate("TeleportParticles");
        var p = root.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.5f;
        p.StartLifetime = new FloatRange(0.4f, 0.9f);
        p.StartSpeed = new FloatRange(120f, 320f);
        p.StartSize = new FloatRange(6f, 14f);
        p.StartColor = Cyan;
        p.EndTint = new Color(1f, 1f, 1f, 0f);
        p.GravityModifier = -20f;
        p.EmissionRate = 0f;
        p.AddBurst(new ParticleBurst(0f, 36));
        p.Renderer.SortingLayerName = "Boss";
        p.Renderer.SortingOrder = 40;
        return root;
    }
}

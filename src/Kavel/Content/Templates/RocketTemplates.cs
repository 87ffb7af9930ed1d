using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The rockets (<see cref="EyeRocket"/>): a red-nosed grey body with fins and a flame, tagged
/// "AncientEyeRocket" on its collider child, with its blasts ("Explosion" on the hero, "SelfExplosion"
/// when shot) waiting switched off and its trail ("RocketSmoke", "RocketFire") running. The eye's rocket
/// ("Cannons/EyeRocket") points along its x, as the eye aims it; the walrus's and the final boss's point
/// down, as theirs turn a quarter further. One skin per world colours the body.
/// </summary>
public static class RocketTemplates
{
    public const string EyeRocketPath = "Cannons/EyeRocket";
    public const string EyeRocketSkeleton = "EyeRocket", DownRocketSkeleton = "DownRocket";

    static readonly Color Nose = new(0.9f, 0.2f, 0.15f);
    static readonly Color Fin = new(0.25f, 0.25f, 0.3f);
    static readonly Color Flame = new(1f, 0.7f, 0.15f);
    static readonly Color Outline = new(0.06f, 0.06f, 0.1f);

    /// <summary>Body colours by world skin.</summary>
    static readonly (string skin, Color body)[] Skins =
    [
        ("VikingMountains", new Color(0.7f, 0.72f, 0.78f)), ("IceWorld", new Color(0.75f, 0.88f, 0.95f)), ("Sand", new Color(0.86f, 0.74f, 0.5f)),
        ("VolcanoLand", new Color(0.45f, 0.4f, 0.4f)), ("DiscoTrain", new Color(0.8f, 0.45f, 0.95f)), ("TolvaPlanet", new Color(0.5f, 0.9f, 0.75f)),
    ];

    public static void Register()
    {
        SkeletonDataAsset.Register(EyeRocketSkeleton, () => RocketSkeleton(EyeRocketSkeleton, 0f).Build());
        SkeletonDataAsset.Register(DownRocketSkeleton, () => RocketSkeleton(DownRocketSkeleton, -90f).Build());
        Resources.RegisterTemplate(EyeRocketPath, () => Build("EyeRocket", EyeRocketSkeleton));
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "release rocket");
    }

    /// <summary>The rocket with its nose along the root bone turned by <paramref name="noseRotation"/> degrees.</summary>
    static SkeletonBuilder RocketSkeleton(string name, float noseRotation)
    {
        var b = new SkeletonBuilder(name)
            .Bone("root")
            .Bone("body", "root", rotation: noseRotation)
            .Bone("fins", "body", x: -22f)
            .Bone("flame", "body", x: -30f);
        b.Slot("flame", "flame", "flame")
            .Slot("fins", "fins", "fins")
            .Slot("body", "body", "body Sand")
            .Slot("nose", "body", "nose");
        b.Shape("flame", EnemyFigures.Centered(new Sprite("flame", 24f, 12f) { Shape = SpriteShape.Ellipse, Fill = Flame }, -10f, 0f))
            .Shape("fins", EnemyFigures.Centered(new Sprite("fins", 18f, 30f) { Shape = SpriteShape.Triangle, Fill = Fin, Outline = Outline, OutlineWidth = 2f }, 0f, 0f))
            .Shape("nose", EnemyFigures.Centered(new Sprite("nose", 16f, 16f)
            {
                Shape = SpriteShape.Polygon, Points = [new(0f, 0f), new(0f, 1f), new(1f, 0.5f)], Fill = Nose, Outline = Outline, OutlineWidth = 2f,
            }, 30f, 0f));
        foreach (var (skin, body) in Skins)
            b.Shape("body " + skin, EnemyFigures.Centered(new Sprite("body " + skin, 46f, 16f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 7f, Fill = body, Outline = Outline, OutlineWidth = 2f, Label = "ROCKET", LabelColor = Color.Black, LabelSize = 7f,
            }, 0f, 0f));
        b.Skin("default", s => s.Add("body", "body Sand"));
        foreach (var (skin, _) in Skins)
            b.Skin(skin, s => s.Add("body", "body " + skin));
        b.Animation("missile expand", 0.4f, a => a.Translate("fins", (0f, 6f, 0f), (0.4f, 0f, 0f)));
        b.Animation("flying", 0.2f, a => a.Translate("flame", (0f, 0f, 0f), (0.1f, -4f, 0f), (0.2f, 0f, 0f)));
        return b;
    }

    /// <summary>A rocket template at <paramref name="path"/> drawn by the skeleton <paramref name="skeletonName"/>.</summary>
    public static GameObject Build(string path, string skeletonName)
    {
        var root = GameObject.CreateTemplate(path);
        var skeleton = root.AddComponent<SkeletonAnimation>().Use(skeletonName);
        skeleton.initialSkinName = "Sand";
        skeleton.Renderer.SortingLayerName = "Enemy";
        skeleton.Renderer.SortingOrder = 20;
        skeleton.animationName = "flying";
        skeleton.loop = true;
        root.AddComponent<EyeRocket>();
        // The spear's and the hero's contacts reach the rocket through its root.
        // Named by its tag: a spear ranks a rocket above the other contacts of its frame.
        var part = new GameObject("AncientEyeRocket", root.Transform) { Tag = "AncientEyeRocket" };
        part.AddComponent<PolygonCollider2D>().Points = skeletonName == DownRocketSkeleton
            ? [new(-9f, -32f), new(9f, -32f), new(9f, 24f), new(-9f, 24f)]
            : [new(-24f, -9f), new(32f, -9f), new(32f, 9f), new(-24f, 9f)];
        Blast(root, "Explosion", 60f, new Color(1f, 0.55f, 0.15f));
        Blast(root, "SelfExplosion", 34f, new Color(1f, 0.85f, 0.3f));
        Trail(root, "RocketSmoke", new Color(0.6f, 0.6f, 0.62f, 0.7f), 10f, 22f, 0.8f, skeletonName == DownRocketSkeleton);
        Trail(root, "RocketFire", Flame, 6f, 12f, 0.25f, skeletonName == DownRocketSkeleton);
        return root;
    }

    static void Blast(GameObject root, string name, float size, Color colour)
    {
        var go = new GameObject(name, root.Transform);
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.StartLifetime = new FloatRange(0.3f, 0.7f);
        p.StartSpeed = new FloatRange(size * 1.5f, size * 4f);
        p.StartSize = new FloatRange(size * 0.2f, size * 0.5f);
        p.StartColor = colour;
        p.EndTint = new Color(0.3f, 0.3f, 0.3f, 0f);
        p.EmissionRate = 0f;
        p.AddBurst(new ParticleBurst(0f, 30));
        p.Renderer.SortingLayerName = "Enemy";
        p.Renderer.SortingOrder = 40;
        go.SetActive(false);
    }

    static void Trail(GameObject root, string name, Color colour, float small, float large, float life, bool down)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = down ? new Vector3(0f, 30f, 0f) : new Vector3(-30f, 0f, 0f);
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.StartLifetime = new FloatRange(life * 0.6f, life);
        p.StartSpeed = new FloatRange(10f, 30f);
        p.StartSize = new FloatRange(small, large);
        p.StartColor = colour;
        p.EndTint = new Color(1f, 1f, 1f, 0f);
        p.EmissionRate = 30f;
        p.Renderer.SortingLayerName = "Enemy";
        p.Renderer.SortingOrder = 19;
    }
}

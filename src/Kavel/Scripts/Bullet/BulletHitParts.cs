using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What the thrown spear's template needs for its hits: the collapse, glow and shatter animations of its
/// skeleton, and the switched-off bursts the outcomes show (dust where it lands, blood at its front and
/// in the body, shards, the eye's sparks), the two points its body blood is sampled between, and the
/// top point the golem's particles start from.
/// </summary>
public static class BulletHitParts
{
    public static readonly int[] HandCollapseDepths = [50, 60, 70, 80, 90];
    public static readonly int[] GunCollapseDepths = [20, 30, 40, 50];

    static readonly Color Blood = new(0.78f, 0.05f, 0.08f);
    static readonly Color Dust = new(0.92f, 0.94f, 0.98f, 0.9f);

    /// <summary>The spear sinks by a tenth of the depth's number of units into what it struck, then glows there.</summary>
    public static SkeletonBuilder Animations(SkeletonBuilder b)
    {
        foreach (int depth in HandCollapseDepths)
        {
            float sink = depth * 0.4f;
            b.Animation("collapse" + depth, 0.25f, a => a.Translate("shaft", (0f, 0f, 0f), (0.25f, sink, 0f)));
            b.Animation("collapse" + depth + " glow", 0.8f, a => a.Translate("shaft", (0f, sink, 0f), (0.4f, sink + 2f, 0f), (0.8f, sink, 0f)));
        }
        foreach (int depth in GunCollapseDepths)
        {
            float sink = depth * 0.4f;
            b.Animation("bullet collapse" + depth, 0.2f, a => a.Translate("shaft", (0f, 0f, 0f), (0.2f, sink, 0f)));
        }
        // The broken shaft tips over and drops.
        return b.Animation("disintegrate", 0.5f, a => a
            .Rotate("shaft", (0f, 0f), (0.5f, 70f))
            .Translate("shaft", (0f, 0f, 0f), (0.5f, -20f, -60f)));
    }

    /// <summary>Adds the hit parts to the thrown spear's template (its origin near the tip, the shaft along -x).</summary>
    public static void AddTo(GameObject spear, float spearLength)
    {
        var front = spear.Transform.FindChild("FrontCollider") ?? new GameObject("FrontCollider", spear.Transform).Transform;
        Burst(front, "ObstacleParticles", Dust, 14, 60f, 160f, "Bullet");
        Burst(front, "BloodFront", Blood, 18, 80f, 220f, "Bullet");
        Burst(front, "MultiBOOMParticles", new Color(1f, 0.85f, 0.3f), 24, 120f, 300f, "Bullet");
        Burst(front, "ExplosionParticles", new Color(1f, 0.6f, 0.2f), 20, 100f, 260f, "Bullet");
        Burst(spear.Transform, "DisintegrateParticles", new Color(0.93f, 0.72f, 0.2f), 16, 60f, 200f, "Bullet", gravity: 40f);
        var blood = Burst(spear.Transform, "BloodNew", Blood, 12, 20f, 90f, "Enemy", gravity: 30f);
        blood.GetComponent<ParticleSystem>()!.EmissionRate = 6f;
        blood.GetComponent<ParticleSystem>()!.Duration = 2f;

        var points = new GameObject("BloodPoints", spear.Transform);
        new GameObject("BloodPointStart", points.Transform).Transform.LocalPosition = new Vector3(spearLength * 0.1f, 0f, 0f);
        new GameObject("BloodPointEnd", points.Transform).Transform.LocalPosition = new Vector3(-spearLength * 0.7f, 0f, 0f);
        new GameObject("TopTransform", spear.Transform).Transform.LocalPosition = new Vector3(spearLength * 0.1f, 0f, 0f);
    }

    static GameObject Burst(Transform parent, string name, Color colour, int count, float minSpeed, float maxSpeed, string layer, float gravity = 20f)
    {
        var go = new GameObject(name, parent);
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.5f;
        p.StartLifetime = new FloatRange(0.3f, 0.6f);
        p.StartSpeed = new FloatRange(minSpeed, maxSpeed);
        p.StartSize = new FloatRange(4f, 8f);
        p.StartColor = colour;
        p.EndTint = colour.WithAlpha(0f);
        p.GravityModifier = gravity;
        p.EmissionRate = 0f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.AddBurst(new ParticleBurst(0f, count));
        p.Renderer.SortingLayerName = layer;
        p.Renderer.SortingOrder = 3;
        go.SetActive(false);
        return go;
    }
}

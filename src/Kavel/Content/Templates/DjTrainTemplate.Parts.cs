using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the DJ in the booth and the train's four laser turrets (two booth lasers, two side turrets).
public static partial class DjTrainTemplate
{
    static void RegisterDj() => EnemyTemplates.RegisterDjWurst();

    static GameObject Dj(Transform booth) => EnemyTemplates.DjWurstFigure(booth);

    static void RegisterTurret() => SkeletonDataAsset.Register(DjTurret, () => TurretTable().Build());

    /// <summary>A turret hanging from its mount: the head (bone "bone2") turns the ray, two neon signs on its housing.</summary>
    static SkeletonBuilder TurretTable()
    {
        var b = new SkeletonBuilder(DjTurret).Bone("root").Bone("bone2", "root", rotation: -90f, length: 110f)
            .Slot("housing", "root", "housing").Slot("head", "bone2", "head");
        for (int i = 0; i < NeonAttachmentManager.TurretSlots.Length; i++)
        {
            string slot = NeonAttachmentManager.TurretSlots[i];
            b.Bone("n" + i, "root", x: -40f + i * 80f, y: 30f);
            b.Slot(slot, "n" + i, slot + "_" + NeonColours[i]);
        }
        b.Skin("default", s =>
        {
            foreach (var slot in NeonAttachmentManager.TurretSlots) s.Add(slot, NeonColours.Select(c => slot + "_" + c).ToArray());
        });
        foreach (var slot in NeonAttachmentManager.TurretSlots)
            foreach (var c in NeonColours)
                b.Shape(slot + "_" + c, new Sprite(slot + "_" + c, 50f, 14f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 6f, Fill = World5Scenery.ColourOf(c) });
        b.Shape("housing", Box("housing", 180f, 70f, new Color(0.25f, 0.1f, 0.1f), new Vector2(0.5f, 0.2f), "LASER", 16f))
            .Shape("head", new Sprite("head", 110f, 40f) { Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, Fill = new Color(0.85f, 0.2f, 0.2f), Outline = Outline, OutlineWidth = 3f, Pivot = new Vector2(0f, 0.5f) })
            .Animation("idle", 1f)
            .Animation("before fire", 1f, a => a.Translate("bone2", (0f, 0f, 0f), (0.5f, 0f, -6f), (1f, 0f, 0f)))
            .Animation("fire", 0.3f, a => a.Translate("bone2", (0f, 0f, 0f), (0.15f, 0f, 2f), (0.3f, 0f, 0f)))
            .Animation("after fire", 0.5f)
            .Animation("hand on", 0.5f)
            .Animation("small laser collapse", 0.6f, a => a.Translate("root", (0f, 0f, 0f), (0.6f, 0f, 120f)));
        return b;
    }

    /// <summary>A booth laser: fires down at the ramp, sweeping out from under the booth towards its side.</summary>
    static void BoothTurret(Transform booth, string name, float x, float y, bool left)
    {
        var turret = Turret(At(booth, name, x, y).GameObject, "5.2_5");
        // Straight down, swept slowly out towards (but not onto) the pad of its side.
        turret.beginRotation = 0f;
        turret.startRotation = left ? -10f : 10f;
        turret.endRotation = left ? -32f : 32f;
        turret.rotationTime = 6f;
    }

    /// <summary>A side turret of the second phase, with its patrol (off until the boss starts it).</summary>
    static void SideTurret(Transform train, string name, float x, float direction)
    {
        var go = At(train, name, x, SideTurretY).GameObject;
        var turret = Turret(go, "5.2_6");
        turret.beginRotation = 0f;
        turret.startRotation = -4f * direction;
        turret.endRotation = 4f * direction;
        turret.rotationTime = 4f;
        go.AddComponent<NeonAttachmentManager>().isLaser = true;
        var patrol = go.AddComponent<DjTurretMovement>();
        patrol.direction = direction;
        patrol.speed = 110f;
        patrol.Enabled = false;
    }

    /// <summary>A laser turret of world 5 on <paramref name="go"/>, firing on <paramref name="levelStage"/>.</summary>
    internal static LaserTurret Turret(GameObject go, string levelStage)
    {
        Skeleton(go, DjTurret, 18, "idle");
        var turret = go.AddComponent<LaserTurret>();
        turret.levelStage = levelStage;
        LaserTurretParts.Add(go);
        return turret;
    }
}

/// <summary>The named children a laser turret binds on its first frame: its ray, the ray's end, the head's start point and the trigger point.</summary>
static class LaserTurretParts
{
    public static void Add(GameObject turret)
    {
        var ray = new GameObject("Ray", turret.Transform);
        ray.SetActive(false);
        var hit = new GameObject("Hit", turret.Transform);
        hit.Transform.LocalPosition = new Vector3(0f, -600f, 0f);
        new GameObject("LaserEndParticles", hit.Transform).SetActive(false);
        var head = new GameObject("LaserHead", turret.Transform);
        var start = new GameObject("RayStart", head.Transform);
        new GameObject("LaserStartParticles", start.Transform).SetActive(false);
        new GameObject("InstantiateTriggerPoint", turret.Transform).Transform.LocalPosition = new Vector3(0f, 120f, 0f);
    }
}

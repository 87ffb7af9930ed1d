using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What the hero needs to die: the deadly tags its hit boxes answer to, the death sounds, the death
/// animations of its skeleton (each spills blood through "emitter on" events naming a group under
/// "BloodEmitters") and the blood drops in those groups.
/// </summary>
public static class PlayerDeaths
{
    public static readonly string[] Sounds = ["player death", "powerball impact"];

    static readonly Color Blood = new(0.62f, 0.02f, 0.04f);

    /// <summary>The blood groups under "BloodEmitters": 1 and 2 for a blow, 3 and 4 for a spear or a shot through the body.</summary>
    public const int BloodGroups = 4;

    public static void Register()
    {
        Tags.Register(DeathCollider.DeadlyTags);
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, Sounds);
    }

    /// <summary>Adds the death animations to the hero's skeleton.</summary>
    public static void AddAnimations(SkeletonBuilder b)
    {
        b.Animation("before death", 0.3f, a => a
            .Rotate("bone2", (0f, 0f), (0.3f, 14f))
            .Rotate("head", (0f, 0f), (0.3f, 18f)));
        // A fall to the ground: the hip drops and the body tips backwards.
        foreach (var (name, blood, tip) in (ReadOnlySpan<(string, int, float)>)
                 [("die wurst 1", 1, 80f), ("die giant 1", 1, 85f), ("die giant 2", 2, 70f), ("die shepard 1", 2, 80f),
                  ("die shepard 2", 1, 75f), ("die ground 1", 1, 85f), ("die sailor 1", 2, 80f), ("die fish 1", 1, 60f),
                  ("die sand walrus 1", 2, 85f), ("die serpent 1", 2, 90f)])
        {
            b.Animation(name, 1.2f, a => a
                .Event(0.1f, "emitter on", blood)
                .Translate("hip", (0f, 0f, 0f), (0.5f, 0f, -40f), (0.8f, 0f, -80f))
                .Rotate("bone2", (0f, 0f), (0.6f, tip), (0.8f, tip + 5f))
                .Rotate("head", (0f, 0f), (0.8f, 25f))
                // The legs fold forward and come down with the hip, so he lies along the ground.
                .Translate("thigh", (0f, 0f, 0f), (0.5f, 0f, -40f), (0.8f, 0f, -80f))
                .Translate("thigh2", (0f, 0f, 0f), (0.5f, 0f, -40f), (0.8f, 0f, -80f))
                .Rotate("thigh", (0f, 0f), (0.6f, 80f), (0.8f, 84f))
                .Rotate("thigh2", (0f, 0f), (0.6f, 86f), (0.8f, 90f)));
        }
        // Struck through: the body jerks back, then sinks to its knees.
        foreach (var name in (string[])["die harpoon 1", "die harpoon 2", "die powerball 1"])
        {
            b.Animation(name, 1.4f, a => a
                .Event(0.05f, "emitter on", 3)
                .Rotate("bone2", (0f, 0f), (0.15f, 25f), (1.0f, -40f))
                .Translate("hip", (0f, 0f, 0f), (0.6f, 0f, -20f), (1.0f, 0f, -60f))
                .Rotate("head", (0f, 0f), (1.0f, -30f))
                // Down on his knees.
                .Translate("thigh", (0f, 0f, 0f), (0.6f, 0f, -20f), (1.0f, 0f, -60f))
                .Translate("thigh2", (0f, 0f, 0f), (0.6f, 0f, -20f), (1.0f, 0f, -60f))
                .Rotate("thigh", (0f, 0f), (1.0f, 60f))
                .Rotate("calf", (0f, 0f), (1.0f, -90f))
                .Rotate("thigh2", (0f, 0f), (1.0f, 50f))
                .Rotate("calf2", (0f, 0f), (1.0f, -80f)));
        }
        b.Animation("before death tolvaboss", 0.6f, a => a.Rotate("bone2", (0f, 0f), (0.6f, 20f)))
            .Animation("die boss 1", 1.5f, a => a.Event(0.2f, "emitter on", 1).Translate("hip", (0f, 0f, 0f), (1.5f, 0f, -80f)));
    }

    /// <summary>Fills each numbered group under the hero's "BloodEmitters" with drops, switched off until a death spills them.</summary>
    public static void DressBloodEmitters(Transform bloodEmitters)
    {
        for (int group = 1; group <= BloodGroups; group++)
        {
            string name = group.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var parent = bloodEmitters.FindChild(name) ?? new GameObject(name, bloodEmitters).Transform;
            for (int i = 0; i < 3; i++)
            {
                var drop = new GameObject("Drop" + i, parent);
                drop.Transform.LocalPosition = new Vector3(-12f + i * 12f, 100f + group * 14f - i * 9f, 0f);
                var art = drop.AddComponent<SpriteRenderer>();
                art.Sprite = Sprite.Ellipse("Blood", 12f + i * 3f, 8f + i * 2f, Blood);
                art.SortingLayerName = "Player";
                art.SortingOrder = 5;
                drop.SetActive(false);
            }
        }
    }
}

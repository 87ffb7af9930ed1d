using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The harpoon a gun fires: launched level from the barrel, it flies the same closed-form arc as the
/// hero's spear (8 units of flight time per second), sideways at its speed and falling ever faster, its
/// picture along the arc. On the ground it sticks; struck by a spear or a power it bursts; in the hero it
/// stays (the hero's hit box parents it there).
/// </summary>
public sealed class HarpoonBullet : Behaviour
{
    public const string Flight = "flight", Floor = "floor", InBone = "inBone";

    public float aimDirection;
    public float angle, angleCos = 1f, angleTan;
    public float motion_b;
    public float StartPointX, StartPointY;
    public float gravity = 10f;
    public float velocity;
    /// <summary>Fired by a left gun: flies towards greater x.</summary>
    public bool leftSide;
    public float t;
    public float CurveX, CurveY;
    public float spearDirection;
    public string state = "";
    public GameObject? skinSand, skinForest, skinVolcano, skinTolvaPlanet;

    /// <summary>Set by the first strike: a second spear or blast in the same frame bursts nothing twice.</summary>
    public bool burst;

    protected override void Start()
    {
        skinSand = Transform.FindChild("Sand")?.GameObject;
        skinForest = Transform.FindChild("VikingMountains")?.GameObject;
        skinVolcano = Transform.FindChild("VolcanoLand")?.GameObject;
        skinTolvaPlanet = Transform.FindChild("TolvaPlanet")?.GameObject;
        skinSand?.SetActive(false);
        skinForest?.SetActive(false);
        skinVolcano?.SetActive(false);
        var skin = Utils.CurrentEpisode() switch
        {
            "3" => skinSand,
            "4" => skinVolcano,
            "6" => skinTolvaPlanet,
            _ => skinForest,
        };
        skin?.SetActive(true);

        angleTan = 0f;
        angle = 0f;
        angleCos = 1f;
        motion_b = -gravity / (velocity * velocity * 2f);

        if (Transform.FindChild("HarpoonDustParticles")?.GameObject.GetComponent<ParticleSystem>() is { } trail)
        {
            trail.Renderer.SortingLayerName = "Background";
            trail.Renderer.SortingOrder = 69;
            if (Utils.CurrentLevelStage() == "4.1_2") trail.Renderer.SortingOrder = 67;
            else
            {
                trail.Renderer.SortingLayerName = "Player";
                trail.Renderer.SortingOrder = 100;
            }
        }
        Utils.FSound("release harpoon");
    }

    protected override void Update()
    {
        if (state != Flight) return;
        t += Time.DeltaTime * 8f;
        Advance();
    }

    /// <summary>The arc at the current flight time: offset, slope, position and turn.</summary>
    public void Advance()
    {
        float d = velocity * t * angleCos;
        if (!leftSide) d = -d;
        CurveX = d;
        CurveY = angleTan * d + motion_b * d * d;
        spearDirection = angleTan + 2f * motion_b * d;
        Transform.Position = new Vector3(StartPointX + CurveX, StartPointY + CurveY, 0f);
        float z = MathF.Atan(spearDirection) * 180f / MathF.PI;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, leftSide ? z - 180f : z);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (state != Flight || other.GameObject.Tag != "Floor") return;
        Utils.FSound("harpoon ground hit");
        state = Floor;
        Transform.FindChild("HarpoonDustParticles")?.GameObject.GetComponent<ParticleSystem>()?.Stop();
        if (GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
    }

    /// <summary>Received by name when a spear or a power strikes the harpoon: its particles go free and it is gone.</summary>
    public void HarpoonBulletHit()
    {
        if (burst) return;
        burst = true;
        if (Transform.FindChild("HarpoonDustParticles") is { } dust)
        {
            dust.SetParent(null, worldPositionStays: true);
            dust.GameObject.GetComponent<ParticleSystem>()?.Stop();
            Destroy(dust.GameObject, 7f);
        }
        if (Transform.FindChild("DestroyParticles") is { } bits)
        {
            bits.SetParent(null, worldPositionStays: true);
            bits.GameObject.SetActive(true);
            bits.GameObject.GetComponent<ParticleSystem>()?.Play();
            Destroy(bits.GameObject, 7f);
        }
        Destroy(GameObject);
    }
}

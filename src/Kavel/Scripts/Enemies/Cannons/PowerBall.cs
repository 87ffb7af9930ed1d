using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The slow glowing ball that bosses and the ice baron throw at the hero. It aims once, on its first
/// enabled frame, at a point 100 units above the hero, grows in while it flies and keeps a straight line
/// until something ends it from outside (the spear, a power, a hit box, its thrower) or the hero dies.
/// Throwers that build the ball ahead of the throw keep the component switched off until then, so the
/// aim is taken at the throw. What a hit costs the hero is the hit boxes' business.
/// </summary>
public sealed class PowerBall : Behaviour
{
    /// <summary>The world-look children of the template, one of which is switched on per level.</summary>
    public static readonly string[] WorldLooks = ["VikingMountains", "IceWorld", "Sand", "VolcanoLand", "DiscoTrain", "TolvaPlanet"];

    public const float AimAboveHero = 100f;
    public const float FullScale = 0.2f, GrowTime = 0.5f;
    /// <summary>How long a released trail's particles stay to finish.</summary>
    public const float TrailLinger = 4f;

    public Vector3 playerPosition;
    public Vector3 spawnPosition;
    public Vector3 direction;
    public float speed = 220f;
    public GameObject? worldParticlesStart;

    // Start runs on the first frame the component is on: that is the throw.
    protected override void Start()
    {
        var hero = Utils.Player;
        playerPosition = hero != null ? hero!.Transform.Position : Vector3.Zero;
        spawnPosition = Transform.Position;
        var aim = new Vector3(playerPosition.X - spawnPosition.X, playerPosition.Y + AimAboveHero - spawnPosition.Y, 0f);
        float length = aim.Length();
        direction = length > 0.00001f ? aim / length : Vector3.Zero;

        Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Tween.Scale(GameObject, new Vector3(FullScale, FullScale, 1f), GrowTime).Ease(Ease.OutBack);
        var circle = GetComponent<CircleCollider2D>();
        if (circle is not null) circle.Enabled = true;
    }

    protected override void Update()
    {
        Transform.Position += direction * (Time.DeltaTime * speed);
        if (GM.state == GM.States.death)
        {
            // The hero's death ends every ball in flight; its glow goes with it.
            ReleaseParticles(false);
        }
    }

    /// <summary>
    /// Switches on the look of the current level's world, whoever throws the ball, and keeps its
    /// particles as the trail. The world argument some throwers pass is not used.
    /// </summary>
    public void SetWorldParticles(string? world = null)
    {
        var look = Transform.FindChild(Utils.SkinName(Utils.CurrentEpisode()));
        if (look is null)
        {
            Log.Error($"Power ball {GameObject.Path} has no look '{Utils.SkinName(Utils.CurrentEpisode())}'");
            return;
        }
        look.GameObject.SetActive(true);
        worldParticlesStart = look.FindChild("PowerBallParticles")?.GameObject;
    }

    /// <summary>Draws the ball's particles relative to <paramref name="baseOrder"/>, the thrower's own order.</summary>
    public void SetPowerballSortingOrder(int baseOrder)
    {
        foreach (var look in Transform.Children)
        {
            var particles = look.FindChild("PowerBallParticles");
            if (particles is null) continue;
            AddOrder(particles, baseOrder);
            foreach (var child in particles.Children) AddOrder(child, baseOrder);
        }
    }

    static void AddOrder(Transform t, int baseOrder)
    {
        var renderer = t.GameObject.GetComponent<ParticleSystemRenderer>();
        if (renderer is not null) renderer.SortingOrder += baseOrder;
    }

    /// <summary>
    /// Ends the ball at once. With <paramref name="unParent"/> its trail is detached and stops emitting,
    /// so the glow fades where the ball was; without it the trail goes with the ball.
    /// </summary>
    public void ReleaseParticles(bool unParent)
    {
        Enabled = false;
        if (worldParticlesStart != null)
        {
            var particles = worldParticlesStart!;
            particles.GetComponent<ParticleSystem>()?.Stop();
            var circle = GetComponent<CircleCollider2D>();
            if (circle is not null) circle.Enabled = false;
            if (unParent) particles.Transform.SetParent(null, worldPositionStays: true);
            Destroy(particles, TrailLinger);
        }
        Destroy(GameObject);
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The slow glowing ball that bosses and the ice baron throw at the hero. It aims once, on its first
/// enabled frame, at a point 100 units above the hero, grows in while it flies and keeps a straight line
/// until something ends it from outside (the spear, a power, a hit box, its thrower) or the hero dies.
/// Throwers that build the ball ahead of the throw keep the component switched off until then, so the
/// aim is taken at the throw. What a hit costs the hero is the hit boxes' business. Balls handed out by
/// <see cref="PowerBallPool"/> go back to it when they end, and aim again at their next throw.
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

    // The pool's bookkeeping: the template the ball was made from (none for a ball made elsewhere, which
    // is destroyed when it ends), whether it has ended, whether it has aimed since it was handed out, and
    // where its trail sits under its look while the trail fades detached.
    [NotCopied] internal GameObject? madeFrom;
    [NotCopied] internal bool ended;
    [NotCopied] internal float readyAt;
    [NotCopied] bool aimed, handedOutAgain;
    [NotCopied] int addedSortingOrder;
    [NotCopied] Transform? trailHome;
    [NotCopied] Vector3 trailLocalPosition, trailLocalScale;
    [NotCopied] Quaternion trailLocalRotation;

    // Start runs on the first frame the component is on: that is the throw.
    protected override void Start()
    {
        if (!aimed) Aim();
    }

    // A ball handed out again has had its first frame: switching the component on is its throw.
    protected override void OnEnable()
    {
        if (handedOutAgain && !aimed) Aim();
    }

    /// <summary>Aims at a point above the hero from where the ball is, and grows it in.</summary>
    void Aim()
    {
        aimed = true;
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
        // Relative to the template's orders, also for a ball handed out again.
        int shift = baseOrder - addedSortingOrder;
        addedSortingOrder = baseOrder;
        var looks = Transform.Children;
        for (int i = 0; i < looks.Count; i++)
        {
            var particles = looks[i].FindChild("PowerBallParticles");
            if (particles is null) continue;
            AddOrder(particles, shift);
            var children = particles.Children;
            for (int j = 0; j < children.Count; j++) AddOrder(children[j], shift);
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
        // A ball ends once: a second hit in the same frame, or a kept ball in a thrower's list, does nothing.
        if (ended) return;
        ended = true;
        Enabled = false;
        bool trailLeft = false;
        if (worldParticlesStart != null)
        {
            var particles = worldParticlesStart!;
            particles.GetComponent<ParticleSystem>()?.Stop();
            var circle = GetComponent<CircleCollider2D>();
            if (circle is not null) circle.Enabled = false;
            if (unParent)
            {
                var t = particles.Transform;
                trailHome = t.Parent;
                (trailLocalPosition, trailLocalRotation, trailLocalScale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
                t.SetParent(null, worldPositionStays: true);
                trailLeft = true;
            }
            if (madeFrom is null) Destroy(particles, TrailLinger);
        }
        Tween.CancelAll(GameObject);
        if (madeFrom is null) Destroy(GameObject);
        else PowerBallPool.PutAway(this, trailLeft ? Time.TimeSinceStart + TrailLinger : Time.TimeSinceStart);
    }

    /// <summary>
    /// Ready for another throw from the pool: placed as a new copy of <paramref name="template"/> would be,
    /// its trail back under its look, switched on with the component off; switching the component on aims it.
    /// </summary>
    internal void HandOutAgain(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ended = false;
        aimed = false;
        handedOutAgain = true;
        var t = Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.SetPositionAndRotation(position, rotation);
        t.LocalScale = template.Transform.LocalScale;
        if (worldParticlesStart != null && trailHome != null && worldParticlesStart!.Transform.Parent != trailHome)
        {
            var trail = worldParticlesStart!.Transform;
            trail.SetParent(trailHome, worldPositionStays: false);
            trail.LocalPosition = trailLocalPosition;
            trail.LocalRotation = trailLocalRotation;
            trail.LocalScale = trailLocalScale;
        }
        if (template.GetComponent<PowerBall>() is { } original) speed = original.speed;
        if (GetComponent<CircleCollider2D>() is { } circle) circle.Enabled = template.GetComponent<CircleCollider2D>()?.Enabled ?? false;
        Enabled = false;
        GameObject.SetActive(true);
    }
}

/*
 * Registers a template whose builder makes one ball that can wear the colours of several worlds.
 * Register stores the builder under Path along with the tag the builder assigns, so it has to run
 * before the ball is loaded. Build sets up the shared root, then adds a child per row of Looks,
 * using Particles for both of its emitters. Every look starts inactive, so a trail shows only once
 * one of them is switched on.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The power ball ("Bosses/PowerBall"): tagged "PowerBall" with a circle collider (off until the
/// throw), a glowing core and one switched-off look per world, each with its "PowerBallParticles"
/// trail and a spark child. The core is drawn five times its size, since the ball flies at scale 0.2.
/// </summary>
public static class PowerBallTemplate
{
    public const string Path = "Bosses/PowerBall";

    /// <summary>Core and glow colour of each world's look.</summary>
    static readonly (string look, Color core, Color glow)[] Looks =
    [
        ("VikingMountains", new Color(0.75f, 0.95f, 1f), new Color(0.3f, 0.75f, 1f)),
        ("IceWorld", new Color(0.9f, 1f, 1f), new Color(0.5f, 0.9f, 1f)),
        ("Sand", new Color(1f, 0.95f, 0.6f), new Color(1f, 0.7f, 0.2f)),
        ("VolcanoLand", new Color(1f, 0.8f, 0.5f), new Color(1f, 0.35f, 0.1f)),
        ("DiscoTrain", new Color(1f, 0.7f, 1f), new Color(0.85f, 0.25f, 1f)),
        ("TolvaPlanet", new Color(0.8f, 1f, 0.8f), new Color(0.3f, 1f, 0.5f)),
    ];

    public static void Register()
    {
        Tags.Register("PowerBall");
        Resources.RegisterTemplate(Path, Build);
    }

    static GameObject Build()
    {
        var ball = GameObject.CreateTemplate("PowerBall");
        ball.Tag = "PowerBall";
        ball.Transform.LocalScale = new Vector3(PowerBall.FullScale, PowerBall.FullScale, 1f);
        var circle = ball.AddComponent<CircleCollider2D>();
        // Measured before the root's scale: at 0.2 it becomes 24 units, inside the drawn core's
        // 28.
        circle.Radius = 120f;
        circle.Enabled = false;
        var core = ball.AddComponent<SpriteRenderer>();
        core.Sprite = new Sprite("power ball", 280f, 280f)
        {
            Shape = SpriteShape.Ellipse, Fill = new Color(0.85f, 0.97f, 1f), Outline = new Color(0.3f, 0.75f, 1f, 0.9f), OutlineWidth = 40f,
        };
        core.SortingLayerName = "Boss";
        core.SortingOrder = 60;
        ball.AddComponent<PowerBall>();

        foreach (var (name, coreColour, glow) in Looks)
        {
            var look = new GameObject(name, ball.Transform);
            var trail = new GameObject("PowerBallParticles", look.Transform);
            var p = Particles(trail, glow, 0.5f, 40f, 8f, 18f, 60f);
            var sparks = new GameObject("Sparks", trail.Transform);
            // The row's core colour tints these sparks; the ball's own disc keeps its fixed pale
            // blue in all worlds.
            Particles(sparks, coreColour, 0.35f, 90f, 3f, 7f, 30f);
            // Replaces the 57 set by Particles, giving sparks 57, trail 58, core 60.
            p.Renderer.SortingOrder = 58;
            look.SetActive(false);
        }
        return ball;
    }

    static ParticleSystem Particles(GameObject go, Color colour, float life, float spread, float sizeMin, float sizeMax, float rate)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.Duration = 1f;
        // Emitted dots stay where they were born instead of moving with the ball, which is what
        // draws the trail.
        p.SimulationSpace = ParticleSimulationSpace.World;
        // A life of 0.5 gives 0.3 to 0.5 s, so at 60 dots a second about 30 at most are alive.
        p.StartLifetime = new FloatRange(life * 0.6f, life);
        p.StartSpeed = new FloatRange(spread * 0.3f, spread);
        p.StartSize = new FloatRange(sizeMin, sizeMax);
        p.StartColor = colour;
        p.EndTint = new Color(colour.R, colour.G, colour.B, 0f);
        p.EndSizeFactor = 0.3f;
        p.EmissionRate = rate;
        p.Renderer.SortingLayerName = "Boss";
        p.Renderer.SortingOrder = 57;
        p.Renderer.DotShape = SpriteShape.Ellipse;
        return p;
    }
}

using System.Numerics;

namespace Kavel.Engine.Tests.Particles;

/// <summary>Builds small particle scenes: quiet emitters that do only what a test asks of them.</summary>
static class ParticleFixture
{
    public static HeadlessHost Host(float frameStep = 1f / 60f)
    {
        var host = new HeadlessHost(frameStep: frameStep);
        HitLog.Entries.Clear();
        HitLog.Frames.Clear();
        return host;
    }

    /// <summary>A point emitter with still, long-lived particles and no emission of its own.</summary>
    public static ParticleSystem Emitter(string name, float x = 0f, float y = 0f, Transform? parent = null, bool playOnAwake = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(x, y, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 100f;
        ps.EmissionRate = 0f;
        ps.Duration = 100f;
        ps.RandomSeed = 7;
        return ps;
    }

    /// <summary>An emitter whose particles fall straight down at <paramref name="speed"/> and collide.</summary>
    public static ParticleSystem Dropper(string name, float x, float y, float speed = 30f, int mask = Physics2D.AllLayers, bool log = true)
    {
        var ps = Emitter(name, x, y);
        ps.Shape = ParticleShape.Edge;
        ps.ShapeRadius = 0f;
        ps.Transform.EulerAngles = new Vector3(0f, 0f, 180f); // the edge shape emits along local up
        ps.StartSpeed = speed;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.CollisionEnabled = true;
        ps.CollisionLayers = mask;
        ps.CollisionBounce = 0f;
        if (log) ps.GameObject.AddComponent<HitLog>();
        return ps;
    }

    public static BoxCollider2D Box(string name, float x, float y, float w = 4f, float h = 1f, int layer = 0, string tag = "Untagged")
    {
        var go = new GameObject(name) { Layer = layer, Tag = tag };
        go.Transform.Position = new Vector3(x, y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Writes "System>Other" for every particle collision its object receives, with the frame.</summary>
sealed class HitLog : Behaviour
{
    public static readonly List<string> Entries = new();
    public static readonly List<int> Frames = new();
    protected override void OnParticleCollision(GameObject other)
    {
        Entries.Add($"{Name}>{other.Name}");
        Frames.Add(Time.FrameCount);
    }
}

/// <summary>Paints nothing; counts what it was asked to paint.</summary>
sealed class CountingPainter : IPainter
{
    public int Shapes, Lines;
    public readonly List<(Vector2 From, Vector2 To, float Width, Color Color)> LineCalls = new();
    public readonly List<ShapeDrawing> ShapeCalls = new();
    public bool Keep = true;

    public void FillShape(in ShapeDrawing shape)
    {
        Shapes++;
        if (Keep) ShapeCalls.Add(shape);
    }

    public void DrawText(in TextDrawing text) { }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        Lines++;
        if (Keep) LineCalls.Add((from, to, width, color));
    }
}

using System.Numerics;

namespace Kavel.Engine.Tests.Physics;

/// <summary>Builds small physics scenes: one physics step per frame, colliders placed by world position.</summary>
static class PhysicsFixture
{
    /// <summary>A fresh engine where every frame runs exactly one physics step.</summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost { FrameStep = Time.DefaultFixedDeltaTime };
        ContactLog.Entries.Clear();
        return host;
    }

    public static BoxCollider2D Box(string name, float x, float y, float w = 2f, float h = 2f, bool body = false, Transform? parent = null, bool log = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(x, y, 0f);
        if (body) go.AddComponent<Rigidbody2D>();
        if (log) go.AddComponent<ContactLog>();
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    public static T Shape<T>(string name, float x, float y, bool body = false, bool log = true) where T : Collider2D, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0f);
        if (body) go.AddComponent<Rigidbody2D>();
        if (log) go.AddComponent<ContactLog>();
        return go.AddComponent<T>();
    }
}

/// <summary>Writes "Self>Other" for every trigger contact its object receives.</summary>
sealed class ContactLog : Behaviour
{
    public static readonly List<string> Entries = new();
    protected override void OnTriggerEnter2D(Collider2D other) => Entries.Add($"{Name}>{other.Name}");
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;

namespace Kavel.Bench;

/// <summary>
/// One physics step over a level-sized crowd: 90 bodiless enemies of three trigger parts each (a round
/// head, a concave torso, a shield box) and 30 flying spears, each a body with a turned front box, that
/// sweep back and forth through them, so pairs begin and end all the time. 300 colliders, 30 moving.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    sealed class Counter : Behaviour
    {
        public static int Contacts;
        protected override void OnTriggerEnter2D(Collider2D other) => Contacts++;
    }

    readonly List<Transform> spears = new();
    readonly List<Vector2> anchors = new();
    int step;

    /// <summary>Every enemy part carries a body too: the worst case, every pair is tested.</summary>
    [Params(false, true)]
    public bool AllBodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        spears.Clear();
        anchors.Clear();
        var rng = new Random(7);
        for (int i = 0; i < 90; i++)
        {
            var enemy = new GameObject($"Enemy_{i}");
            enemy.Transform.Position = new Vector3(-1200 + (i % 15) * 170 + rng.Next(-30, 30), -300 + (i / 15) * 110, 0);
            if (AllBodies) enemy.AddComponent<Rigidbody2D>();
            var head = new GameObject("HeadCollider", enemy.Transform);
            head.Transform.LocalPosition = new Vector3(0, 45, 0);
            head.AddComponent<CircleCollider2D>().Radius = 14;
            var torso = new GameObject("TorsoCollider", enemy.Transform);
            torso.AddComponent<PolygonCollider2D>().Points =
                [new(-20, -30), new(20, -30), new(22, 25), new(5, 30), new(0, 10), new(-5, 30), new(-22, 25)];
            var shield = new GameObject("ShieldCollider", enemy.Transform);
            shield.Transform.LocalPosition = new Vector3(-30, 0, 0);
            shield.Transform.EulerAngles = new Vector3(0, 0, 10);
            shield.AddComponent<BoxCollider2D>().Size = new Vector2(8, 50);
        }
        for (int i = 0; i < 30; i++)
        {
            var spear = new GameObject("Spear");
            spear.AddComponent<Rigidbody2D>();
            spear.Transform.EulerAngles = new Vector3(0, i % 2 == 0 ? 0 : 180, rng.Next(-30, 30));
            var front = new GameObject("FrontCollider", spear.Transform);
            front.Transform.LocalPosition = new Vector3(60, 0, 0);
            front.AddComponent<BoxCollider2D>().Size = new Vector2(40, 8);
            front.AddComponent<Counter>();
            spears.Add(spear.Transform);
            anchors.Add(new Vector2(rng.Next(-300, 300), -300 + i * 22));
        }
        // Run through whole flight cycles so every table has grown to its size.
        for (int i = 0; i < 2000; i++) Step();
        Console.WriteLine($"// {PhysicsSystem.Live.Count} colliders, {Counter.Contacts} contacts begun in 2000 warm-up steps");
    }

    [Benchmark]
    public void Step()
    {
        float t = ++step * Time.DefaultFixedDeltaTime;
        for (int i = 0; i < spears.Count; i++)
        {
            var a = anchors[i];
            spears[i].Position = new Vector3(a.X + 1100 * MathF.Sin(t * 0.7f + i), a.Y + 30 * MathF.Sin(t * 2.3f + i), 0);
        }
        PhysicsSystem.Step();
    }
}

using BenchmarkDotNet.Attributes;
using Kavel.Engine;

namespace Kavel.Bench;

/// <summary>
/// Loading a scene of 2,000 objects: the previous copy of it is torn down, the new one is built with
/// its creation calls, as a level load does. Once built in code, once as copies of a template.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SceneBuildBench
{
    HeadlessHost host = null!;

    sealed class Piece : Behaviour
    {
        public int Value;
        public Transform? Anchor;
        public List<int> Steps = new();

        protected override void Awake() => Value++;
        protected override void Update() => Value++;
    }

    sealed class Extra : Behaviour
    {
        public float Weight = 1f;
        protected override void Start() => Weight *= 2f;
    }

    static void Group(Transform? parent, int index, int children)
    {
        var root = new GameObject($"Group{index}", parent);
        root.AddComponent<Piece>();
        for (int c = 0; c < children; c++)
        {
            var child = new GameObject($"Item{c}", root.Transform);
            var p = child.AddComponent<Piece>();
            p.Anchor = root.Transform;
            if (c % 4 == 0) child.AddComponent<Extra>();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        SceneManager.Register("Built", () =>
        {
            for (int i = 0; i < 100; i++) Group(null, i, 19);
        });
        var template = GameObject.CreateTemplate("Group");
        for (int c = 0; c < 19; c++)
        {
            var child = new GameObject($"Item{c}", template.Transform);
            var p = child.AddComponent<Piece>();
            p.Anchor = template.Transform;
            p.Steps.Add(c);
            if (c % 4 == 0) child.AddComponent<Extra>();
        }
        template.AddComponent<Piece>();
        SceneManager.Register("Copied", () =>
        {
            for (int i = 0; i < 100; i++) EngineObject.Instantiate(template);
        });
    }

    [Benchmark]
    public bool Build2000() => host.LoadScene("Built");

    [Benchmark]
    public bool Copy2000() => host.LoadScene("Copied");
}

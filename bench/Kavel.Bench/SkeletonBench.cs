using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;

namespace Kavel.Bench;

/// <summary>
/// Frame step 7 for a stage full of enemies: 100 skeletons, each with a walk on track 0 and an overlay
/// on track 1, both looping with events and bone keys, handlers listening. One operation is one frame;
/// <see cref="FrameWithSets"/> also sets animations as a game does from outside the callbacks (a hit
/// reaction with the overlay queued behind it on a fifth of the skeletons), which must allocate nothing
/// once the ended entries are there to be used again.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBench
{
    const int Count = 100;
    readonly List<SkeletonAnimation> skeletons = new();
    int events, completes, turn;

    [Params(false, true)]
    public bool Requeue;

    [Params(false, true)]
    public bool Followers;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        skeletons.Clear();
        var table = new SkeletonBuilder("BenchEnemy").Bone("root");
        string parent = "root";
        for (int i = 1; i < 10; i++)
        {
            table.Bone($"bone{i}", parent, x: 10f, rotation: 5f, length: 10f);
            parent = $"bone{i}";
        }
        for (int i = 0; i < 6; i++) table.Slot($"slot{i}", $"bone{i + 1}", attachment: $"part{i}");
        table.Animation("walking", 0.5f, a => a
                .Event(0f, "step", 1).Event(0.125f, "step", 2).Event(0.25f, "step", 3).Event(0.375f, "step", 4)
                .Rotate("bone1", (0f, 0f), (0.25f, 10f), (0.5f, 0f))
                .Rotate("bone2", (0f, 0f), (0.25f, -10f), (0.5f, 0f))
                .Rotate("bone3", (0f, 0f), (0.125f, 5f), (0.375f, -5f), (0.5f, 0f)))
            .Animation("boost overlay", 0.25f, a => a
                .Event(0.1f, "flash").Event(0.2f, "flash", 1)
                .Translate("bone5", (0f, 0f, 0f), (0.125f, 2f, 1f), (0.25f, 0f, 0f)))
            .Animation("hit", 0.2f, a => a.Event(0.2f, "hit"));
        SkeletonDataAsset.Register(table);

        var rng = new Random(7);
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject($"Enemy_{i}");
            go.Transform.Position = new Vector3(i * 30f, 0f, 0f);
            var s = go.AddComponent<SkeletonAnimation>().Use("BenchEnemy");
            var state = s.AnimationState;
            state.Event += (_, _) => events++;
            state.Complete += e =>
            {
                completes++;
                // The churn of a game that sets animations from its callbacks: a new entry each time.
                if (Requeue && e.TrackIndex == 1) state.AddAnimation(1, "hit", false, 0f);
            };
            state.SetAnimation(0, "walking", true).TrackTime = (float)rng.NextDouble() * 0.5f;
            state.SetAnimation(1, Requeue ? "hit" : "boost overlay", !Requeue).TrackTime = (float)rng.NextDouble() * 0.2f;
            if (Followers)
            {
                var f = new GameObject("CannonFollower", go.Transform).AddComponent<BoneFollower>();
                f.skeletonAnimation = s;
                f.boneName = "bone9";
            }
            skeletons.Add(s);
        }
        for (int i = 0; i < 120; i++) Frame(); // into the steady state
    }

    [Benchmark]
    public void Frame()
    {
        Time.Advance(1f / 60f);
        SkeletonSystem.Step();
    }

    [Benchmark]
    public void FrameWithSets()
    {
        for (int i = turn % 5; i < Count; i += 5)
        {
            var state = skeletons[i].AnimationState;
            state.SetAnimation(1, "hit", false);
            state.AddAnimation(1, "boost overlay", true, 0f);
        }
        turn++;
        Frame();
    }
}

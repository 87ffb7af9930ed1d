using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;

namespace Kavel.Bench;

/// <summary>
/// One frame of the tween pass with 1,000 endless tweens of the kinds a level runs at once: sways and
/// bobs, pulsing scales, turning rings, wobbles, faded values and enemies on curves. Budget: under
/// 80 µs and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    const int TweenCount = 1000;
    float sink;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost();
        var hud = new GameObject("HUD");
        hud.Transform.Position = new Vector3(0f, 300f, 0f);
        Vector3[] curve =
        [
            new(0f, 0f, 0f), new(-300f, 80f, 0f), new(-100f, 200f, 0f), new(-400f, 100f, 0f),
            new(-400f, 100f, 0f), new(-600f, -50f, 0f), new(-450f, 150f, 0f), new(-700f, 0f, 0f),
        ];
        for (int i = 0; i < TweenCount; i++)
        {
            var go = i % 10 == 3 ? new GameObject("Popup", hud.Transform) : new GameObject("Prop");
            go.Transform.Position = new Vector3(i, i % 7, 0f);
            switch (i % 10)
            {
                case 0: Tween.MoveX(go, i + 25f, 2f).Ease(Ease.InOutSine).PingPong(); break;
                case 1: Tween.MoveY(go, -20f, 2f).Ease(Ease.InOutSine).PingPong().Delay(0.5f); break;
                case 2: Tween.MoveBy(go, new Vector3(2f, 0f, 0f), 0.11f).Ease(Ease.Shake).Loops(Tween.Forever); break;
                case 3: Tween.MoveY(go, 400f, 0.5f).Ease(Ease.OutQuint).PingPong(); break;
                case 4: Tween.Scale(go, new Vector3(1.5f, 1.5f, 1f), 1f).Ease(Ease.OutBack).PingPong(); break;
                case 5: Tween.Scale(go, new Vector3(1f, 0f, 1f), 0.5f).Ease(Ease.InOutElastic).PingPong(); break;
                case 6: Tween.RotateZ(go, 540f, 1f).PingPong(); break;
                case 7: Tween.RotateAroundForward(go, 4f, 0.1f).Ease(Ease.Shake).Loops(Tween.Forever); break;
                case 8: Tween.Value(go, 0f, 1f, 0.6f, v => sink = v).Ease(Ease.InOutSine).PingPong().RealTime(); break;
                case 9: Tween.MoveBezier(go, curve, 5f).OrientToPath().Loops(Tween.Forever); break;
            }
        }
        // Every tween reads its start and leaves its delay before measuring.
        for (int f = 0; f < 60; f++) Frame();
        if (Tween.RunningCount != TweenCount) throw new InvalidOperationException($"{Tween.RunningCount} tweens run, not {TweenCount}");
    }

    static void Frame()
    {
        Time.Advance(1f / 60f);
        TweenSystem.Step();
    }

    [Benchmark(Description = "1,000 tweens, one frame")]
    public float OneFrame()
    {
        Frame();
        return sink;
    }
}

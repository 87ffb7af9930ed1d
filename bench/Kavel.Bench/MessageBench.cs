/*
 * Measures dispatch of a message by method name, with and without an argument, to several
 * components on one object; Setup builds the target once and both benchmarks reuse it, so the Hits
 * counts carry on from call to call.
 */
using BenchmarkDotNet.Attributes;
using Kavel.Engine;

namespace Kavel.Bench;

/// <summary>A message by name to an object with three components, each of which answers it.</summary>
[MemoryDiagnoser, MedianColumn]
public class MessageBench
{
    GameObject target = null!;

    abstract class Part : Behaviour
    {
        public int Hits;
    }

    sealed class Head : Part
    {
        void Hit() => Hits++;
        void Damage(int amount) => Hits += amount;
    }

    sealed class Torso : Part
    {
        void Hit() => Hits++;
        void Damage(int amount) => Hits += amount;
    }

    sealed class Shield : Part
    {
        void Hit() => Hits--;
        void Damage() => Hits--; // takes the message without its argument
    }

    /// <summary>
    /// Both messages are sent once here, so first-call work falls outside the measured runs; Head's
    /// Hits is then 2.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        target = new GameObject("Enemy");
        target.AddComponent<Head>();
        target.AddComponent<Torso>();
        target.AddComponent<Shield>();
        target.SendMessage("Hit");
        target.SendMessage("Damage", 1);
    }

    [Benchmark]
    public void NoArgument() => target.SendMessage("Hit");

    [Benchmark]
    public void IntArgument() => target.SendMessage("Damage", 3);
}

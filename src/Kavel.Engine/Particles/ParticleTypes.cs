using System.Numerics;

namespace Kavel.Engine;

/// <summary>A value drawn between two ends, both possible; a single number converts to a constant range.</summary>
public readonly struct FloatRange : IEquatable<FloatRange>
{
    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }
    public bool IsConstant => Min == Max;

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>Both ends scaled (a budget or a size scaled to the screen).</summary>
    public static FloatRange operator *(FloatRange r, float k) => new(r.Min * k, r.Max * k);

    internal float Sample(ref uint rng) => IsConstant ? Min : Min + (Max - Min) * ParticleRandom.Value(ref rng);

    public bool Equals(FloatRange other) => Min == other.Min && Max == other.Max;
    public override bool Equals(object? obj) => obj is FloatRange r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(Min, Max);
    public static bool operator ==(FloatRange a, FloatRange b) => a.Equals(b);
    public static bool operator !=(FloatRange a, FloatRange b) => !a.Equals(b);
    public override string ToString() => IsConstant ? $"{Min}" : $"{Min} to {Max}";
}

/// <summary>Where new particles start and which way they fly, in the emitter's local space.</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's origin, in any direction of the view plane.</summary>
    Point,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> in the view plane, outwards.</summary>
    Circle,
    /// <summary>From a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards in all three axes.</summary>
    Sphere,
    /// <summary>
    /// A fan about local up: from a base segment along local x of half-length
    /// <see cref="ParticleSystem.ShapeRadius"/>, spreading by up to <see cref="ParticleSystem.ShapeAngle"/>
    /// degrees towards its ends.
    /// </summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, along local up.</summary>
    Box,
    /// <summary>From a segment along local x of half-length <see cref="ParticleSystem.ShapeRadius"/>, along local up.</summary>
    Edge,
}

/// <summary>Where live particles are kept.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

/// <summary>Which clock advances a system between manual steps.</summary>
public enum ParticleUpdateMode
{
    /// <summary>Game time: at time scale 0 the particles stand.</summary>
    Scaled,
    /// <summary>Real time: the particles go on whatever the time scale.</summary>
    Unscaled,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; live ones finish their lives.</summary>
    StopEmitting,
    /// <summary>No new particles and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}

/// <summary>When a sub-emitter fires.</summary>
public enum SubEmitterTrigger
{
    /// <summary>Where a particle of the parent system dies.</summary>
    Death,
    /// <summary>Where a particle of the parent system touches a collider.</summary>
    Collision,
}

/// <summary>A number of particles emitted at once at a moment of the system's cycle, possibly repeated.</summary>
public readonly struct ParticleBurst
{
    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }

    /// <summary>Seconds into the cycle.</summary>
    public float Time { get; }
    public int Count { get; }
    /// <summary>How many times the burst repeats per cycle; 0 repeats until the cycle ends.</summary>
    public int Cycles { get; }
    /// <summary>Seconds between the repetitions.</summary>
    public float Interval { get; }
}

/// <summary>A system that emits a few particles of its own where a particle of its parent system dies or collides.</summary>
[CopyByValue]
public sealed class SubEmitter
{
    internal SubEmitter(ParticleSystem emitter, SubEmitterTrigger trigger, int count)
    {
        Emitter = emitter;
        Trigger = trigger;
        Count = count;
    }

    public ParticleSystem Emitter { get; }
    public SubEmitterTrigger Trigger { get; }
    public int Count { get; }
}

/// <summary>One live particle as the system keeps it; the position is in the system's simulation space.</summary>
public struct Particle
{
    internal Vector3 position;
    internal Vector3 velocity;
    internal float age;
    internal float lifetime;
    internal float size;
    internal Color color;
    /// <summary>The collider this particle touched at its previous step: a touch is reported once, when it begins.</summary>
    internal Collider2D? touching;

    public readonly Vector3 Position => position;
    public readonly Vector3 Velocity => velocity;
    /// <summary>Seconds lived.</summary>
    public readonly float Age => age;
    public readonly float Lifetime => lifetime;
    public readonly float StartSize => size;
    public readonly Color StartColor => color;
    /// <summary>Share of its life the particle has lived, 0 to 1.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// The small random stream each particle system owns (xorshift32). Systems do not draw from the game's
/// random source, so an effect never changes what the game draws next; their streams are seeded from
/// the run's seed and the order in which the run made its systems, so a run is still the same run.
/// </summary>
internal static class ParticleRandom
{
    public static uint Seed(int runSeed, long streamIndex, uint explicitSeed)
    {
        ulong x = explicitSeed != 0 ? explicitSeed : (ulong)(uint)runSeed * 0x9E3779B97F4A7C15UL ^ (ulong)streamIndex * 0xBF58476D1CE4E5B9UL;
        x ^= x >> 31;
        x *= 0x94D049BB133111EBUL;
        x ^= x >> 29;
        uint s = (uint)x ^ (uint)(x >> 32);
        return s == 0 ? 0x6D2B79F5u : s;
    }

    public static uint Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s;
    }

    /// <summary>A float in [0, 1).</summary>
    public static float Value(ref uint s) => (Next(ref s) >> 8) * (1f / (1 << 24));

    /// <summary>A float in [-1, 1).</summary>
    public static float Signed(ref uint s) => Value(ref s) * 2f - 1f;
}

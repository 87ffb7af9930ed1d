namespace Kavel.Engine;

/// <summary>Advances particle systems and reports their collisions.</summary>
internal static class ParticleSystemRunner
{
    internal static void Step() { }

    internal static void Reset() { }
}

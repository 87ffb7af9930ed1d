namespace Kavel.Engine;

/// <summary>Advances skeleton animation states, then bone followers.</summary>
internal static class SkeletonSystem
{
    internal static void Step() { }

    internal static void Reset() { }
}

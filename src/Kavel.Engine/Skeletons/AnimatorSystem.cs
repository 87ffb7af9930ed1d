namespace Kavel.Engine;

/// <summary>Advances clip animators and fires their clip events.</summary>
internal static class AnimatorSystem
{
    internal static void Step() { }

    internal static void Reset() { }
}

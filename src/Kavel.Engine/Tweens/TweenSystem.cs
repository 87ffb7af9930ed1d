namespace Kavel.Engine;

/// <summary>Advances every running tween once per frame.</summary>
internal static class TweenSystem
{
    internal static void Step() { }

    internal static void Reset() { }
}

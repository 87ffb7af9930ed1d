namespace Kavel.Engine;

/// <summary>Runs the 2D physics step: overlap detection and trigger-begin contacts; collider pointer events.</summary>
internal static class PhysicsSystem
{
    internal static void Step() { }

    internal static void DispatchPointerEvents() { }

    internal static void Reset() { }
}

namespace Kavel.Engine;

/// <summary>Dispatches UI pointer events.</summary>
internal static class UiSystem
{
    internal static void Step() { }

    internal static void Reset() { }
}

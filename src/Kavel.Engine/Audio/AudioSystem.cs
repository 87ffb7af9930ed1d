namespace Kavel.Engine;

/// <summary>Updates the event audio system: delivers beats and markers.</summary>
internal static class AudioSystem
{
    internal static void Step() { }

    internal static void Reset() { }
}

namespace Kavel.Engine;

/// <summary>
/// The sprite-set toolkit's two switches: which variant of every sprite set loads ("" the default sets,
/// "2x" the lighter ones for small devices), chosen before any set loads, and unloading the textures of
/// every loaded set when a scene change leaves them behind. The placeholder art draws shapes, so the
/// variant only decides what would be read; the counters let a run and its tests see the choices.
/// </summary>
public static class SpriteCollections
{
    /// <summary>The lighter variant for devices with little memory.</summary>
    public const string LowMemoryPlatform = "2x";

    public static string CurrentPlatform { get; set; } = "";

    /// <summary>How often every loaded set was unloaded in this run.</summary>
    public static int UnloadCount { get; private set; }

    public static void UnloadAll()
    {
        UnloadCount++;
        Log.Info("Sprite sets unloaded");
    }

    internal static void Reset()
    {
        CurrentPlatform = "";
        UnloadCount = 0;
    }
}

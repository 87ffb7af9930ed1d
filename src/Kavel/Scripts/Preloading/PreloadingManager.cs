using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The run-wide record of the last scene whose warm-up ran and of how often that scene has been loaded
/// again in a row: 0 for a scene entered from another one, 1, 2, ... for each reload. The loading screen
/// reads the count to tell a fresh entry from a retry's reload; the end screen's restart sets it to -1
/// so that its reload counts as a fresh entry.
/// </summary>
public sealed class PreloadingManager : PersistentService<PreloadingManager>
{
    public string? LastOpenSceneName { get; set; }

    /// <summary>The scene opened before the current one; none while the run is still in its first scene.</summary>
    public string? PreviousSceneName { get; set; }

    public int SceneReloadCounter;

    /// <summary>The record, made on a root object of its own when no scene carries one (a scene started directly).</summary>
    public static PreloadingManager Ensure()
    {
        if (Instance is { } found) return found;
        return new GameObject("PreloadingManager").AddComponent<PreloadingManager>();
    }
}

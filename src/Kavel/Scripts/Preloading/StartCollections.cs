using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The first scene's start-up: picks the sprite sets for the device's memory, then waits for the cloud
/// store, whose scene loader on the same object hands over to the main menu once it is ready. Without
/// the store the menu is loaded anyway after <see cref="CloudTimeout"/> seconds. The hand-over does not
/// go through the loading screen.
/// </summary>
public sealed class StartCollections : Behaviour
{
    /// <summary>Below this much memory the lighter sprite sets are used.</summary>
    public const int HdMemoryMB = 1200;
    public const float CloudTimeout = 10f;
    public const string StartScene = "Start";

    protected override void Awake()
    {
        if (Device.SystemMemoryMB >= HdMemoryMB) Log.Info("--- USE NORMAL/HD COLLECIONS ---");
        else
        {
            SpriteCollections.CurrentPlatform = SpriteCollections.LowMemoryPlatform;
            Log.Info("--- USE SD COLLECIONS ---");
        }
        StartRoutine(LoadWithoutCloud());
    }

    // The routine belongs to this object, so a hand-over that came first drops it with the scene.
    IEnumerator LoadWithoutCloud()
    {
        yield return WaitForSeconds.Of(CloudTimeout);
        if (SceneManager.ActiveSceneName != StartScene) yield break;
        var loader = GetComponent<CloudSceneLoader>();
        if (loader is null || loader.Requested) yield break;
        Log.Error($"The cloud service was not initialised in {CloudTimeout:0} s; '{loader.SceneName}' is loaded without it");
        loader.LoadNow();
    }
}

using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A developer's stopwatch for scene loads: put on an object of a scene, it logs the clock when it is made,
/// on its first frame and on every frame, and asks to pause after each frame so the load can be stepped
/// through. No scene of the game carries it.
/// </summary>
public sealed class SceneLoadingTimer : Behaviour
{
    static string Now() => Time.UnscaledTimeSinceStart.ToString("0.000", CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        string now = Now();
        Log.Info(now);
        Log.Info("awake: " + now);
    }

    protected override void Start() => Log.Info("start: " + Now());

    protected override void Update()
    {
        Log.Info("upadte: " + Now());
        Application.Break();
    }
}

namespace Kavel.Engine;

/// <summary>
/// The run as a whole: quitting, focus, and the calls that only mean something in an editor or on a
/// graphics driver that compiles shaders late, kept so that the game's code can make them.
/// </summary>
public static class Application
{
    /// <summary>Set once the game asked to quit; the window host closes, the headless host stops running frames.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Application quit requested");
    }

    /// <summary>Nothing to prepare: our shaders are built when the window opens.</summary>
    public static void WarmUpAllShaders() { }

    /// <summary>An editor's "pause after this frame"; the game runs on.</summary>
    public static void PauseAfterFrame() { }

    /// <summary>The host saw the window gain or lose focus: components on active objects hear of it.</summary>
    internal static void FocusChanged(bool hasFocus) => World.SendFocus(hasFocus);

    internal static void Reset() => QuitRequested = false;
}

using Kavel.Engine;

namespace Kavel;

/// <summary>The one place the game's scenes are registered; the executable and the tests both call it.</summary>
public static class GameSetup
{
    /// <summary>The scene a run starts in unless told otherwise.</summary>
    public const string FirstScene = "Start";

    /// <summary>Registers every scene; calling it again is harmless.</summary>
    public static void Register()
    {
        // Until the real start scene lands, a placeholder keeps the window visibly alive.
        SceneManager.Register(FirstScene, PlaceholderStart.Build);
    }
}

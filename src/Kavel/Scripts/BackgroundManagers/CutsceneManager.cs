using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The story scene's director: it runs the intro's phases and leads into the first level.</summary>
public class CutsceneManager : Behaviour
{
    /// <summary>The story text has been typed out in full: the first phase ends.</summary>
    public void EndPhase1()
    {
    }
}

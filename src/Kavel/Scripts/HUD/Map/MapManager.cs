using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The world map's manager: the level strip, the shop and the scene changes out of the map.</summary>
public class MapManager : Behaviour
{
    /// <summary>The shop tutorial's text has been typed out: its end frame shows.</summary>
    public void EndFrameTolvashopTutorial()
    {
    }

    /// <summary>Leaves the map for the named scene through the loading screen.</summary>
    public void ToScene(string sceneName)
    {
    }
}

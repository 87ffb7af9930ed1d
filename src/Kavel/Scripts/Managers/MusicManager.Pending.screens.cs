namespace Kavel.Game;

public sealed partial class MusicManager
{
    /// <summary>"in" fades the music's pause parameter up, anything else back down; the parameters come with the music service.</summary>
    public void PauseFilter(string direction)
    {
    }
}

namespace Kavel.Game;

public sealed partial class MusicManager
{
    /// <summary>"in" fades the slow motion's music filter in; any other text fades it out.</summary>
    public void SuperHeissFilter(string direction)
    {
    }

    /// <summary>"in" fades the points power's music filter in; any other text fades it out.</summary>
    public void TolvaPunkteFilter(string direction)
    {
    }
}

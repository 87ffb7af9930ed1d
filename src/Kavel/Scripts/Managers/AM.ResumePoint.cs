namespace Kavel.Game;

// This part: the resume point. Its save and restore come with the resume point's own code.
public sealed partial class AM
{
    /// <summary>Saves the resume point at the end of a stage change (normal mode only).</summary>
    public void SaveStageData()
    {
    }
}

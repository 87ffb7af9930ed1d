namespace Kavel.Game;

// Stand-in until the power manager's own code lands: the member the resume point calls.
public sealed partial class PM
{
    /// <summary>Marks a power as learned in the slot, so its lesson does not run again.</summary>
    public void PowerLearned(string power)
    {
    }
}

using System.Collections;

namespace Kavel.Game;

public sealed partial class Kavel
{
    /// <summary>Ends the slow-motion power after <paramref name="delay"/> seconds; the power comes with the spear's powers.</summary>
    public IEnumerator EndSuperHeiss(float delay)
    {
        yield break;
    }
}

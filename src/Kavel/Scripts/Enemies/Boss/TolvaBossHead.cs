using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The final boss's head.</summary>
public class TolvaBossHead : TolvaBoss
{
    /// <summary>The head's reaction to a light column; started by the power object on itself.</summary>
    public IEnumerator AfterColumnHit()
    {
        yield break;
    }
}

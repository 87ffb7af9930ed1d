using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The world-2 boss. What the thrown spear reaches of it; the fight itself comes with the boss.</summary>
public sealed class SeaSerpent : Behaviour
{
    /// <summary>
    /// The serpent's reaction to a spear on <paramref name="hitBone"/> (its mouth or a body segment). The
    /// spear runs it on its own hit component, so it ends with that spear.
    /// </summary>
    public IEnumerator SerpentHit(GameObject hitBone)
    {
        yield break;
    }
}

using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The final boss's root. What the thrown spear reaches of it; the fight itself comes with the boss.</summary>
public class TolvaBoss : Behaviour
{
    /// <summary>Received by name when a spear strikes the laser's collider.</summary>
    public void LaserColliderHit()
    {
    }

    /// <summary>Received by name when a spear strikes an open hit point.</summary>
    public void TolvaBossHit()
    {
    }

    /// <summary>Received by name with the struck switch.</summary>
    public void SwitchHit(GameObject switchHit)
    {
    }

    /// <summary>The head's entrance after the final intro, started on the level script; it comes with the boss.</summary>
    public IEnumerator HeadShowoff(float delay)
    {
        yield break;
    }
}

using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The final boss's root. What the thrown spear reaches of it; the fight itself comes with the boss.</summary>
public sealed class TolvaBoss : Behaviour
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

/// <summary>The final boss's head.</summary>
public sealed class TolvaBossHead : Behaviour
{
    /// <summary>The head's reaction to a light column; started by the power object on itself.</summary>
    public IEnumerator AfterColumnHit()
    {
        yield break;
    }
}

/// <summary>The final boss's body.</summary>
public sealed class TolvaBossBody : Behaviour
{
    /// <summary>Called by the hero's hit box when the body reaches the hero.</summary>
    public void KillPlayer()
    {
    }
}

/// <summary>The final boss's god figure, which throws spears of its own.</summary>
public sealed class TolvaBossPlayer : Behaviour
{
    /// <summary>Received by name when the hero's spear strikes the figure.</summary>
    public void TolvaBossPlayerHit()
    {
    }

    /// <summary>Received by name when the hero's spear shot down one of the figure's spears.</summary>
    public void BulletHit()
    {
    }

    /// <summary>Received by name when one of the figure's spears killed the hero.</summary>
    public void PlayerHit()
    {
    }
}

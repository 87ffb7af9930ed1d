using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The final boss's god figure, which throws spears of its own.</summary>
public sealed class TolvaBossPlayer : Behaviour
{
    /// <summary>The figure's entrance, started by the controller.</summary>
    public IEnumerator ShowOff()
    {
        yield break;
    }

    /// <summary>Raises the shield and starts the next set of throws; <paramref name="first"/> for the first set.</summary>
    public void ActivateShield(bool first)
    {
    }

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

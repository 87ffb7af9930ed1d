using Kavel.Engine;

namespace Kavel.Game;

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

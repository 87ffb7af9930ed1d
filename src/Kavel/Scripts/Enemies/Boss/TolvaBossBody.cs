using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The final boss's body.</summary>
public class TolvaBossBody : TolvaBoss
{
    /// <summary>Called by the hero's hit box when the body reaches the hero.</summary>
    public void KillPlayer()
    {
    }
}

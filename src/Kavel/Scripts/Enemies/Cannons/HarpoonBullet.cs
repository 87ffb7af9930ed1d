using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The harpoon shot by a harpoon gun. What the thrown spear and the hit boxes reach of it.</summary>
public sealed class HarpoonBullet : Behaviour
{
    public string state = "";

    /// <summary>Received by name when a spear or a power strikes the harpoon.</summary>
    public void HarpoonBulletHit()
    {
    }
}

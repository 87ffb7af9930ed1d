using Kavel.Engine;

namespace Kavel.Game;

/// <summary>A harpoon gun of the stage, started by its penguin operator. What the operator reaches of it.</summary>
public class HarpoonGun : Behaviour
{
    /// <summary>The gun shoots while this is set (and its side's operator mark is).</summary>
    public bool isShooting;

    /// <summary>Its operator was hit: the gun stops and waits for the next one.</summary>
    public void ResetShooting()
    {
    }
}

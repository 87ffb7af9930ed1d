using Kavel.Engine;

namespace Kavel.Game;

// The kinds of the later worlds, as far as the spear's hits read and tell them. Their set-up, movement
// and attacks come with their own code.

/// <summary>The ice baron, who throws ice balls; the disco baron is one of its looks.</summary>
public class IceBaron : Enemy
{
    /// <summary>Received by name when a spear strikes the baron anywhere but his shield.</summary>
    public void IceBaronHit()
    {
    }
}

/// <summary>The spinning eye, shielded by rotating plates.</summary>
public class SpinningEye : Enemy
{
    /// <summary>Received by name when a spear strikes the eye itself.</summary>
    public void EyeHit()
    {
    }
}

/// <summary>The mecha snake with its shield plates and its exploding core.</summary>
public class MechaSnake : Enemy;

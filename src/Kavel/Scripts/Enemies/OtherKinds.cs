using Kavel.Engine;

namespace Kavel.Game;

// The kinds of the later worlds, as far as the spear's hits read and tell them. Their set-up, movement
// and attacks come with their own code.

/// <summary>The penguin viking: on a wall it falls off when killed ("falling"), in a boat it dies where it is ("normal").</summary>
public class PinguinViking : Enemy
{
    public bool isHit;
    /// <summary>"falling" or "normal".</summary>
    public string deathType = "normal";
    public bool inBalloon;

    /// <summary>A spear or a power struck this penguin.</summary>
    public void HitPinguin()
    {
    }
}

/// <summary>A lone fish, or one carried in a bucket ("bucket").</summary>
public class FishAlone : Enemy
{
    /// <summary>"bucket" or "alone".</summary>
    public string type = "alone";
}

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

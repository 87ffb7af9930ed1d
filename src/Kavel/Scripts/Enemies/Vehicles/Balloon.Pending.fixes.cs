namespace Kavel.Game;

/// <summary>A balloon with two penguin steersmen that floats in, drops boosts and fires a laser near the hero.</summary>
public partial class Balloon : Opponent
{
    /// <summary>Its laser trigger reached the hero's box 10: the laser fires.</summary>
    public void StartLaserGun() { }

    /// <summary>Its stop trigger reached the hero's box 11: it halts in place.</summary>
    public void StopBalloon() { }
}

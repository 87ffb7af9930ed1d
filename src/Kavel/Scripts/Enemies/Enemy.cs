using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The base of every enemy: its death flag, which the stage's cleared test reads.</summary>
public class Enemy : Opponent
{
    public bool isDead;
    public bool isKilling;

    public void IsDead() => isDead = true;

    public void IsKilling() => isKilling = true;
}

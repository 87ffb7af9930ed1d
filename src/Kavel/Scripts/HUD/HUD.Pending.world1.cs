namespace Kavel.Game;

// Members the bosses call on the boss bar; the boss panel brings their behaviour.
public sealed partial class HUD
{
    /// <summary>Lowers the boss bar's fill by <paramref name="amount"/> (1 is the whole bar).</summary>
    public void LifeBarDecrease(float amount)
    {
    }
}

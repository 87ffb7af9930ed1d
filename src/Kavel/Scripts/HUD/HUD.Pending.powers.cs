namespace Kavel.Game;

public sealed partial class HUD
{
    /// <summary>The ready particles of a power slot's icon.</summary>
    public void CooldownParticles(int slotNumber)
    {
    }
}

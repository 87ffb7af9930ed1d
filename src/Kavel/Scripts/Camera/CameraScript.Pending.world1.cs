namespace Kavel.Game;

// Members the boss fights call on the level camera; the camera's own code brings their behaviour.
public sealed partial class CameraScript
{
    /// <summary>A shake of the view around its current place.</summary>
    public void DoShake(float intensity, float decay)
    {
    }
}

namespace Kavel.Game;

public sealed partial class CameraScript
{
    /// <summary>The god's face over the view for the HUD's first, second and third miss.</summary>
    public void TolvagodFace(int misses) { }
}

namespace Kavel.Game;

public sealed partial class CameraScript
{
    /// <summary>The vignette of the pause menu and the loading screen, on or off; the filters come with the view components.</summary>
    public void ActivateShaders(bool isActivated)
    {
    }
}

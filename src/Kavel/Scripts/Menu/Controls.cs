using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The desktop control settings panel; the panel's rows come with the menus.</summary>
public class Controls : Behaviour
{
    /// <summary>Binds the full panel to its scene and rows.</summary>
    public void Initialize()
    {
    }

    /// <summary>Shows the full panel and turns its pad handling on.</summary>
    public void Activate()
    {
    }
}

/// <summary>The touch sensitivity row of the settings page and the pause menu; the row comes with the menus.</summary>
public class ControlsMobile : Controls
{
    /// <summary>Binds the single touch row of this object.</summary>
    public void InitializeControlsMobile()
    {
    }

    /// <summary>Binds the first level tutorial's sensitivity arrows.</summary>
    public void InitializeControlsMobileTutorial()
    {
    }
}

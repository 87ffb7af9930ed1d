using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Base of the world background managers and the story director: the scene's parallax planes. The
/// subclasses bring their own creation and per-frame work; other code reaches the planes by asking the
/// background root for this component, whichever subclass it is.
/// </summary>
public abstract class BackgroundManager : Behaviour
{
    public ParallaxPlane[] parallaxPlanes = [];
}

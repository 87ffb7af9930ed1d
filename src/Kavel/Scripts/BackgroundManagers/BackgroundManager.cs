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

    /// <summary>
    /// A cloud from one of <paramref name="templates"/> under <paramref name="holder"/>, at a random point of
    /// <paramref name="area"/> (the camera's spawn area), a random size and speed; worlds 3 and 6 start their skies so.
    /// </summary>
    protected static Cloud SpawnCloud(Cloud[] templates, Transform holder, Transform area)
    {
        var cloud = Instantiate(templates[Rng.Index(templates.Length)].GameObject).GetComponent<Cloud>()!;
        var t = cloud.Transform;
        t.SetParent(holder, worldPositionStays: true);
        var at = Utils.RandomPosition(area);
        t.Position = new System.Numerics.Vector3(at.X, at.Y, 0f);
        float s = Rng.Range(0.8f, 1.2f);
        t.LocalScale = new System.Numerics.Vector3(s, s, 0f);
        cloud.speed = Rng.RangeInclusive(10, 19);
        return cloud;
    }
}

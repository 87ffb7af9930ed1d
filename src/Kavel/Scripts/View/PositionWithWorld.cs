using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Keeps a UI element over a scene object: after every frame it moves to the object's place on screen.</summary>
public sealed class PositionWithWorld : Behaviour
{
    public GameObject? worldPosition;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (worldPosition == null || camera is null) return;
        var screen = camera.WorldToScreenPoint(worldPosition!.Transform.Position);
        Transform.Position = ViewPlacement.ScreenToCanvas(GetComponent<RectTransform>()?.RootCanvas, new Vector2(screen.X, screen.Y));
    }
}

/// <summary>Screen points into the space a UI element's position is given in.</summary>
static class ViewPlacement
{
    /// <summary>An overlay canvas is laid out in screen pixels; a camera canvas in its camera's world units (z 0).</summary>
    public static Vector3 ScreenToCanvas(Canvas? canvas, Vector2 screen)
    {
        var camera = canvas?.EffectiveCamera;
        if (camera is null) return new Vector3(screen, 0f);
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector3(world.X, world.Y, 0f);
    }
}

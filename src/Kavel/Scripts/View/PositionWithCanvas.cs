using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Keeps a scene object under a UI element: after every frame it moves to the world point under the element.</summary>
public sealed class PositionWithCanvas : Behaviour
{
    public RectTransform? canvasTransform;
    public bool doNotChangeZ;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (canvasTransform is null || camera is null) return;
        var screen = canvasTransform.ScreenPosition;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        Transform.Position = new Vector3(world.X, world.Y, doNotChangeZ ? Transform.Position.Z : 0f);
    }
}

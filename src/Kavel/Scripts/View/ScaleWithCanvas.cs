using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Stretches a scene object between two UI corners: centred between them, scaled to half their distance.</summary>
public sealed class ScaleWithCanvas : Behaviour
{
    public RectTransform? luCorner;
    public RectTransform? rdCorner;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (luCorner is null || rdCorner is null || camera is null) return;
        var a = camera.ScreenToWorldPoint(new Vector3(luCorner.ScreenPosition, 0f));
        var b = camera.ScreenToWorldPoint(new Vector3(rdCorner.ScreenPosition, 0f));
        Transform.Position = new Vector3((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, 0f);
        Transform.LocalScale = new Vector3(MathF.Abs(a.X - b.X) * 0.5f, MathF.Abs(a.Y - b.Y) * 0.5f, 1f);
    }
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A menu canvas laid out for 16:9 keeps its layout at any aspect: wider windows match the height (the
/// sides get room), narrower ones down to 5:4 match the width, so a panel as wide as the 16:9 screen still
/// fits and a canvas unit stays the same share of the world the camera shows (its width is fixed below 16:9).
/// </summary>
public sealed class CanvasFitsView : Behaviour
{
    const float DesignAspect = 16f / 9f;

    Canvas? canvas;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Fit();
    }

    protected override void Update() => Fit();

    void Fit()
    {
        if (canvas is null || Screen.Height <= 0) return;
        canvas.Match = (float)Screen.Width / Screen.Height < DesignAspect - 0.01f ? 0f : 1f;
    }
}

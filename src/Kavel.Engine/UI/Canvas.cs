using System.Numerics;

namespace Kavel.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels; world position is the screen position.</summary>
    ScreenSpaceOverlay,
    /// <summary>
    /// Laid over the view of a camera, in its world: the canvas follows the camera (position, roll, size),
    /// so an element placed at a world position shows over that point. Without a camera it acts as an overlay.
    /// </summary>
    ScreenSpaceCamera,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution's layout at any window size (see <see cref="Canvas.Match"/>).</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree. Elements below it lay out in canvas units on a rectangle of the screen's size
/// divided by <see cref="ScaleFactor"/>. By default the canvas scales with the screen against a
/// reference resolution of 1920×1080, matching the height (<see cref="Match"/> 1): the HUD keeps its
/// layout at every window size, and grows and shrinks with the view just as the world under the
/// orthographic camera does (which also fixes the height); anchors keep edge elements at their edges
/// when the aspect differs. Canvases draw over the world: those over a camera first, overlays on top,
/// each group by <see cref="SortingOrder"/> and then creation. A canvas inside another canvas's tree
/// belongs to the outer one (a disabled inner one hides its subtree).
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    Camera? worldCamera;
    int sortingOrder;
    float planeDistance = 100f;
    CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    Vector2 referenceResolution = DefaultReferenceResolution;
    float match = 1f;
    float constantScaleFactor = 1f;
    [NotCopied] internal int registryIndex = -1;
    [NotCopied] RectTransform? rect;
    [NotCopied] Vector2 laidOutSize;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>The camera of a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas.</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>Order among canvases of the same mode; higher draws later, on top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>How far in front of its camera a camera canvas stands, in world units.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value;
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    /// <summary>The screen size the layout is authored for.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = Vector2.Max(value, Vector2.One);
    }

    /// <summary>0 scales with the width, 1 with the height, between: the logarithmic blend of both.</summary>
    public float Match
    {
        get => match;
        set => match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set => constantScaleFactor = value > 1e-4f && float.IsFinite(value) ? value : 1e-4f;
    }

    /// <summary>Screen pixels per canvas unit now.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor;
            float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            float logW = MathF.Log2(w / referenceResolution.X), logH = MathF.Log2(h / referenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The canvas's rectangle in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size => new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height)) / ScaleFactor;

    /// <summary>The camera the canvas is laid over, or null when it is drawn as an overlay.</summary>
    public Camera? EffectiveCamera => renderMode == CanvasRenderMode.ScreenSpaceCamera && worldCamera ? worldCamera : null;

    /// <summary>Drawn over the whole screen after the camera canvases.</summary>
    public bool IsOverlay => EffectiveCamera is null;

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas => Transform.Parent is null || Transform.Parent.GameObject.GetComponentInParent<Canvas>() is null;

    public RectTransform RectTransform => rect ??= UiSpace.EnsureRect(GameObject);

    /// <summary>Places and sizes the canvas's own rectangle for the screen and camera of now; true when its size changed.</summary>
    internal bool UpdateRoot()
    {
        var rt = RectTransform;
        rt.drivenBy = this;
        float s = ScaleFactor;
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var size = new Vector2(w, h) / s;
        rt.SetDrivenSize(size);
        bool resized = size != laidOutSize;
        laidOutSize = size;
        var t = Transform;
        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (EffectiveCamera is { } camera)
        {
            var ct = camera.Transform;
            rotation = ct.Rotation;
            position = ct.Position + Vector3.Transform(new Vector3(0f, 0f, planeDistance), rotation);
            worldScale = s * 2f * camera.OrthographicSize / h;
        }
        else
        {
            rotation = Quaternion.Identity;
            position = new Vector3(w * 0.5f, h * 0.5f, 0f);
            worldScale = s;
        }
        // Written only when changed: each write marks the whole tree's matrices for rebuilding.
        if (t.Position != position) t.Position = position;
        if (t.Rotation != rotation) t.Rotation = rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(worldScale, parentScale.X), Div(worldScale, parentScale.Y), Div(worldScale, parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;
        return resized;
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    internal override void EngineAwake()
    {
        UiSpace.EnsureRect(GameObject);
        UiSystem.Add(this);
    }

    internal override void EngineDestroy() => UiSystem.Remove(this);
}

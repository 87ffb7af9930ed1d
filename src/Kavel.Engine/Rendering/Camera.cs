using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// An orthographic camera looking along +z: it shows <see cref="OrthographicSize"/> world units above
/// and below its position, as wide as the screen's aspect allows. Its roll (rotation about the view
/// axis) turns the whole view, and screen ↔ world conversion follows it. Screen points, as the game sees
/// them (input, UI), are pixels from the bottom left with y up; painters work in window pixels (y down).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    float orthographicSize = 5f;
    Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    [NotCopied] internal int registryIndex = -1;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 1e-4f && float.IsFinite(value) ? value : 1e-4f;
    }

    /// <summary>Zooms to the size <paramref name="to"/> over <paramref name="duration"/> seconds, from the size at the start.</summary>
    public TweenHandle TweenSize(float to, float duration) =>
        Tween.Value(this, () => orthographicSize, to, duration, v => OrthographicSize = v);

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>
    /// The enabled camera on an active object tagged "MainCamera" (the earliest made, if several), else
    /// the earliest enabled camera on an active object; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? tagged = null, first = null;
            var cameras = RenderSystem.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (first is null || c.seq < first.seq) first = c;
                if (c.GameObject.CompareTag(MainCameraTag) && (tagged is null || c.seq < tagged.seq)) tagged = c;
            }
            return tagged ?? first;
        }
    }

    public int PixelWidth => Math.Max(1, Screen.Width);
    public int PixelHeight => Math.Max(1, Screen.Height);
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * orthographicSize);

    public Vector3 Position => Transform.Position;

    /// <summary>Rotation about the view axis, in degrees [0, 360).</summary>
    public float Roll => Transform.EulerAngles.Z;

    /// <summary>World (view plane) to window pixels (from the top left, y down), for painting.</summary>
    public Matrix3x2 WorldToWindowMatrix
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            var pos = Transform.Position;
            var cameraToWorld = new Matrix3x2(rot.M11, rot.M12, rot.M21, rot.M22, pos.X, pos.Y);
            if (!Matrix3x2.Invert(cameraToWorld, out var worldToCamera))
                worldToCamera = Matrix3x2.CreateTranslation(-pos.X, -pos.Y); // looking edge-on: ignore the turn
            float ppu = PixelsPerUnit;
            var cameraToScreen = new Matrix3x2(ppu, 0f, 0f, -ppu, PixelWidth * 0.5f, PixelHeight * 0.5f);
            return worldToCamera * cameraToScreen;
        }
    }

    public Matrix3x2 WindowToWorldMatrix =>
        Matrix3x2.Invert(WorldToWindowMatrix, out var inverse) ? inverse : Matrix3x2.Identity;

    /// <summary>Screen pixels from the bottom left (y up); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector2.Transform(new Vector2(world.X, world.Y), WorldToWindowMatrix);
        return new Vector3(s.X, PixelHeight - s.Y, world.Z - Transform.Position.Z);
    }

    /// <summary>The world point under a screen pixel (bottom left, y up); its z is the depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = Vector2.Transform(new Vector2(screen.X, PixelHeight - screen.Y), WindowToWorldMatrix);
        return new Vector3(w.X, w.Y, Transform.Position.Z + screen.Z);
    }

    /// <summary>The world box around the view (larger than the view itself when the camera rolls).</summary>
    public Bounds ViewBounds
    {
        get
        {
            var m = WindowToWorldMatrix;
            float w = PixelWidth, h = PixelHeight;
            var a = Vector2.Transform(Vector2.Zero, m);
            var b = Vector2.Transform(new Vector2(w, 0f), m);
            var c = Vector2.Transform(new Vector2(w, h), m);
            var d = Vector2.Transform(new Vector2(0f, h), m);
            var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            float z = Transform.Position.Z;
            return Bounds.FromMinMax(new Vector3(lo, z), new Vector3(hi, z));
        }
    }

    /// <summary>True when the world box overlaps the view (touching counts), exact under roll.</summary>
    public bool Sees(in Bounds bounds) => Sees(bounds, WorldToWindowMatrix, ViewBounds, PixelWidth, PixelHeight);

    internal static bool Sees(in Bounds bounds, in Matrix3x2 worldToScreen, in Bounds view, float width, float height)
    {
        // Two rectangles overlap unless one of their four edge directions separates them.
        if (!bounds.Overlaps2D(view)) return false;
        Vector3 min = bounds.Min, max = bounds.Max;
        var a = Vector2.Transform(new Vector2(min.X, min.Y), worldToScreen);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), worldToScreen);
        var c = Vector2.Transform(new Vector2(max.X, max.Y), worldToScreen);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), worldToScreen);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return lo.X <= width && hi.X >= 0f && lo.Y <= height && hi.Y >= 0f;
    }

    internal override void EngineAwake() => RenderSystem.Add(this);
    internal override void EngineDestroy() => RenderSystem.Remove(this);
}

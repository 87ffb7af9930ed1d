using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Conversions between the UI's spaces: an element's own rectangle space, the world (screen pixels for
/// an overlay canvas, world units for a camera canvas and for world texts) and the screen (pixels from
/// the bottom left, y up, as the pointer reports them).
/// </summary>
internal static class UiSpace
{
    public static RectTransform? RectOf(GameObject go) => go.GetComponent<RectTransform>();

    public static RectTransform EnsureRect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The outermost canvas on the transform or above it.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x is not null; x = x.Parent)
        {
            var c = x.GameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>The camera that shows the world space of elements under <paramref name="canvas"/>; null for an overlay.</summary>
    static Camera? CameraFor(Canvas? canvas) => canvas is null ? Camera.Main : canvas.EffectiveCamera;

    public static Vector2 WorldToScreen(Canvas? canvas, Vector3 world)
    {
        var camera = CameraFor(canvas);
        if (camera is null) return new Vector2(world.X, world.Y);
        var ct = camera.Transform;
        var d = Vector3.Transform(world - ct.Position, Quaternion.Inverse(ct.Rotation));
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float ppu = h / (2f * camera.OrthographicSize);
        return new Vector2(w * 0.5f + d.X * ppu, h * 0.5f + d.Y * ppu);
    }

    /// <summary>The world point under a screen point, on the plane of the canvas (or the camera's own, z = 0 in view).</summary>
    public static Vector3 ScreenToWorld(Canvas? canvas, Vector2 screen)
    {
        var camera = CameraFor(canvas);
        if (camera is null) return new Vector3(screen, 0f);
        var ct = camera.Transform;
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float ppu = h / (2f * camera.OrthographicSize);
        var d = new Vector3((screen.X - w * 0.5f) / ppu, (screen.Y - h * 0.5f) / ppu, canvas?.PlaneDistance ?? 0f);
        return ct.Position + Vector3.Transform(d, ct.Rotation);
    }

    /// <summary>Element space to world, in the view plane.</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>A world point in the transform's own space (the view plane); false when the transform is flat (scale 0).</summary>
    public static bool ToLocal(Transform t, Vector3 world, out Vector2 local)
    {
        var m = To2D(t.LocalToWorldMatrix);
        if (!Matrix3x2.Invert(m, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(new Vector2(world.X, world.Y), inverse);
        return true;
    }

    /// <summary>Element space straight to the screen (pixels from the bottom left, y up).</summary>
    public static Matrix3x2 ElementToScreen(Transform t, Canvas? canvas)
    {
        var toWorld = To2D(t.LocalToWorldMatrix);
        var camera = CameraFor(canvas);
        if (camera is null) return toWorld;
        return toWorld * WorldToScreenMatrix(camera);
    }

    /// <summary>World (view plane) to screen pixels from the bottom left, for an orthographic camera.</summary>
    public static Matrix3x2 WorldToScreenMatrix(Camera camera)
    {
        var ct = camera.Transform;
        var rot = Matrix4x4.CreateFromQuaternion(ct.Rotation);
        var pos = ct.Position;
        var cameraToWorld = new Matrix3x2(rot.M11, rot.M12, rot.M21, rot.M22, pos.X, pos.Y);
        if (!Matrix3x2.Invert(cameraToWorld, out var worldToCamera))
            worldToCamera = Matrix3x2.CreateTranslation(-pos.X, -pos.Y);
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float ppu = h / (2f * camera.OrthographicSize);
        return worldToCamera * new Matrix3x2(ppu, 0f, 0f, ppu, w * 0.5f, h * 0.5f);
    }

    // ---- layout walks -----------------------------------------------------------------------

    public static void SyncChildren(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed) continue;
            RectOf(child.GameObject)?.Sync();
            SyncChildren(child);
        }
    }

    public static void ApplyChildren(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed) continue;
            RectOf(child.GameObject)?.Apply();
            ApplyChildren(child);
        }
    }

    /// <summary>The per-frame layout of one tree: every active element reads back moves, then takes its place.</summary>
    public static void LayOut(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (child.IsDestroyed || !go.ActiveSelf) continue;
            var rt = RectOf(go);
            if (rt is not null)
            {
                rt.Sync();
                rt.Apply();
            }
            LayOut(child);
        }
    }
}

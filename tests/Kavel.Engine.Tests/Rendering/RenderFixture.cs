/*
 * Builds the scenes and records the drawing for the rendering tests. A HeadlessHost has to be made
 * first, then MainCamera and SpriteAt fill the scene, and a painter is handed to a draw list to
 * capture the result. The fixed camera numbers matter, because expected pixel and edge values in
 * the tests are worked out from them.
 */
using System.Numerics;

namespace Kavel.Engine.Tests.Rendering;

/// <summary>Small builders for the rendering tests: a main camera and sprite objects.</summary>
internal static class RenderFixture
{
    /// <summary>
    /// Shared by the sprites made without one of their own. A test that changes a sprite in place
    /// should pass a new one, or the change reaches other tests.
    /// </summary>
    public static readonly Sprite Unit = Sprite.Rect("Unit", 1f, 1f, Color.White);

    /// <summary>Orthographic size 5 at (x, y, -10) on a 1280x720 screen: 72 pixels per unit.</summary>
    public static Camera MainCamera(float x = 0f, float y = 0f, float roll = 0f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Main Camera") { Tag = tag };
        go.Transform.Position = new Vector3(x, y, -10f);
        go.Transform.EulerAngles = new Vector3(0f, 0f, roll);
        var camera = go.AddComponent<Camera>();
        // The size is half the view's height: 10 units over 720 pixels gives 72 pixels per unit,
        // and 1280 / 72 gives a width of 17.78 units.
        camera.OrthographicSize = 5f;
        return camera;
    }

    public static SpriteRenderer SpriteAt(string name, float x, float y, float z = 0f, string layer = "Default", int order = 0, Sprite? sprite = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, z);
        var r = go.AddComponent<SpriteRenderer>();
        // Null here means Unit, so a renderer without a sprite is made by clearing Sprite
        // afterwards.
        r.Sprite = sprite ?? Unit;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        // Compares the distance between the points, not each coordinate. A distance equal to the
        // tolerance still passes.
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>Keeps what renderers paint, in order.</summary>
internal sealed class RecordingPainter : IPainter
{
    /// <summary>
    /// The lists grow with each paint and are not cleared, so a fresh painter is needed to look at
    /// one paint alone.
    /// </summary>
    public readonly List<ShapeDrawing> Shapes = new();
    public readonly List<TextDrawing> Texts = new();
    /// <summary>
    /// Keeps the order across kinds, which the separate lists lose. Lines are recorded only here,
    /// without their ends, width or colour.
    /// </summary>
    public readonly List<string> Calls = new();

    public void FillShape(in ShapeDrawing shape)
    {
        Shapes.Add(shape);
        Calls.Add($"shape {shape.Shape}");
    }

    public void DrawText(in TextDrawing text)
    {
        Texts.Add(text);
        Calls.Add($"text {text.Text}");
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) => Calls.Add("line");
}

/// <summary>Paints nothing and keeps nothing: for the allocation check.</summary>
internal sealed class NullPainter : IPainter
{
    public int Count;
    public void FillShape(in ShapeDrawing shape) => Count++;
    public void DrawText(in TextDrawing text) => Count++;
    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) => Count++;
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The first scene, "Start": the title over a night sky while the run-wide services come up, and the
/// start-up object "StartCollections" whose cloud scene loader hands over to "Menu" when the cloud store
/// is ready (or after the start-up's time-out).
/// </summary>
public static class StartScene
{
    public const string NextScene = "Menu";

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 360f;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.12f);

        Shape("Moon", new Vector3(430f, 200f, 0f), "Background", Sprite.Ellipse("Moon", 150f, 150f, new Color(0.95f, 0.92f, 0.75f)));
        var ground = Sprite.Rect("Ground", 2600f, 240f, new Color(0.16f, 0.22f, 0.2f));
        Shape("Ground", new Vector3(0f, -330f, 0f), "Ground", ground);

        // The spear over the title turns slowly while the services start.
        var spear = Shape("Spear", new Vector3(0f, 150f, 0f), "Player",
            Sprite.Polygon("Spear", 560f, 40f, new Color(0.95f, 0.78f, 0.3f),
                new(0f, 0.45f), new(0.82f, 0.45f), new(0.82f, 0.2f), new(1f, 0.5f), new(0.82f, 0.8f), new(0.82f, 0.55f), new(0f, 0.55f)));
        Tween.RotateAroundForward(spear, 360f, 8f).Loops(Tween.Forever);

        Text("Title", new Vector3(0f, 20f, 0f), "KAVEL", 150f, Color.White);
        var loading = Text("Loading", new Vector3(0f, -140f, 0f), "LOADING", 40f, new Color(0.8f, 0.85f, 0.95f));
        loading.GameObject.AddComponent<TextBlink>();

        var preloading = new GameObject("PreloadingManager");
        preloading.AddComponent<PreloadingManager>();

        var start = new GameObject("StartCollections");
        start.AddComponent<CloudSceneLoader>().SceneName = NextScene;
        start.AddComponent<StartCollections>();
    }

    static GameObject Shape(string name, Vector3 position, string layer, Sprite sprite)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        return go;
    }

    static TextRenderer Text(string name, Vector3 position, string value, float size, Color colour)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var text = go.AddComponent<TextRenderer>();
        text.Text = value;
        text.FontSize = size;
        text.Color = colour;
        text.SortingLayerName = "Foreground";
        return text;
    }
}

/// <summary>Fades a world text in and out on real time, so a waiting screen visibly waits.</summary>
public sealed class TextBlink : Behaviour
{
    public float Period = 1.4f;

    protected override void Update()
    {
        if (GetComponent<TextRenderer>() is not { } text) return;
        float a = 0.55f + 0.45f * MathF.Cos(Time.UnscaledTimeSinceStart * MathF.Tau / Period);
        var c = text.Color;
        text.Color = new Color(c.R, c.G, c.B, a);
    }
}

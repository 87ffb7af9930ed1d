using System.Numerics;
using Kavel.Engine;

namespace Kavel.Engine.Tests.UI;

/// <summary>A fresh run with a screen of a chosen size, the game's fonts, and helpers to build UI trees.</summary>
internal sealed class UiFixture
{
    public readonly HeadlessHost Host;

    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Fonts.Folder = FontFolder;
        SetScreen(width, height);
    }

    public ScriptedInput Input => Host.Input;

    /// <summary>The screen and the scripted pointer's flip agree on the height.</summary>
    public void SetScreen(int width, int height)
    {
        Screen.Headless!.Width = width;
        Screen.Headless!.Height = height;
        Host.Input.ScreenHeight = height;
    }

    /// <summary>The font files committed with the game, found from the test's output folder.</summary>
    public static string FontFolder { get; } = FindFontFolder();

    static string FindFontFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Kavel", "Content", "Fonts");
            if (File.Exists(Path.Combine(candidate, "DejaVuSans.ttf"))) return candidate;
        }
        throw new InvalidOperationException("the game's font folder was not found above the test output");
    }

    public static Canvas Canvas(string name = "Canvas", CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay, Camera? camera = null, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.WorldCamera = camera;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element with an image, placed by anchor (anchor = pivot) at a position with a size.</summary>
    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.RectTransform.Place(anchor, position, size);
        return image;
    }

    /// <summary>A centred button of the given size at a canvas position, counting its clicks.</summary>
    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, List<string>? log = null)
    {
        var image = Image(parent, name, new Vector2(0.5f), position, size);
        var button = image.GameObject.AddComponent<Button>();
        if (log is not null) button.OnClick.AddListener(() => log.Add($"{name} click"));
        return button;
    }

    public static EventSystem EventSystem()
    {
        var go = new GameObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        go.AddComponent<PointerInputModule>();
        return es;
    }

    public static T TextElement<T>(Transform? parent, string text, Vector2 size, float fontSize = 36f) where T : TextGraphic, new()
    {
        var go = parent is null ? new GameObject("Text") : new GameObject("Text", parent);
        var t = go.AddComponent<T>();
        t.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        t.FontSize = fontSize;
        t.Text = text;
        return t;
    }

    /// <summary>A mouse click at a screen point: press for one frame, release the next.</summary>
    public void Click(float x, float y)
    {
        Input.MoveMouse(x, y).MouseDown();
        Host.RunFrame();
        Input.MouseUp();
        Host.RunFrame();
    }

    public void MoveMouse(float x, float y)
    {
        Input.MoveMouse(x, y);
        Host.RunFrame();
    }

    public static Vector2 Center(Graphic g)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        g.RectTransform.GetScreenCorners(c);
        return (c[0] + c[2]) * 0.5f;
    }
}

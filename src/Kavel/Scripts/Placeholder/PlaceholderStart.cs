/*
 * Builds a small demo scene entirely in code. Build creates the camera and title directly and
 * sends each drawn object through Shape, which places it and gives it a sprite and a sorting
 * layer. Three of those objects also get a PlaceholderMotion, set up by Set; its Start records the
 * position Shape gave, and its Update then moves and turns the object around that point.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A stand-in "Start" scene: a camera, a ground band, moving and turning shapes on several sorting
/// layers, a mirrored arrow beside an unmirrored one, and the title. It shows the window path working
/// and goes once the real scene exists.
/// </summary>
public static class PlaceholderStart
{
    /// <summary>
    /// Nothing checks for objects from an earlier call, so calling this twice gives a second camera
    /// and a second set of shapes.
    /// </summary>
    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Color(0.1f, 0.12f, 0.2f);

        Shape("Sun", new Vector3(-5.5f, 2.8f, 5f), "Background",
            Sprite.Ellipse("Sun", 2.2f, 2.2f, new Color(1f, 0.85f, 0.3f)));

        var ground = Sprite.Rect("Ground", 40f, 2.5f, new Color(0.3f, 0.5f, 0.25f));
        ground.Outline = new Color(0.15f, 0.3f, 0.12f);
        ground.OutlineWidth = 0.08f;
        Shape("Ground", new Vector3(0f, -3.9f, 0f), "Ground", ground);

        var walker = Shape("Walker", new Vector3(-3f, -2.1f, 0f), "Enemy",
            new Sprite("Walker", 1.2f, 1.2f) { Shape = SpriteShape.Triangle, Fill = new Color(0.85f, 0.25f, 0.2f), Label = "Walker" });
        // Swaying 2.5 either side of x = -3 takes the walker from -5.5 to -0.5, and one full sway
        // lasts 2π / 1.3, about 4.8 seconds.
        walker.AddComponent<PlaceholderMotion>().Set(new Vector3(2.5f, 0f, 0f), speed: 1.3f, spin: 0f);

        var spinner = Shape("Spinner", new Vector3(0f, -0.3f, 0f), "Player",
            new Sprite("Spinner", 1.6f, 1.6f)
            {
                Shape = SpriteShape.RoundedRectangle, CornerRadius = 0.3f, Fill = new Color(0.3f, 0.6f, 0.95f),
                Outline = Color.White, OutlineWidth = 0.06f, Label = "Spin",
            });
        // At 90 degrees per second a full turn takes 4 seconds.
        spinner.AddComponent<PlaceholderMotion>().Set(new Vector3(0f, 0.4f, 0f), speed: 2f, spin: 90f);

        var spark = Shape("Spark", new Vector3(3.5f, 1.5f, 0f), "Particles",
            new Sprite("Spark", 0.7f, 0.9f) { Shape = SpriteShape.Diamond, Fill = new Color(0.95f, 0.5f, 0.95f) });
        // Equal X and Y amplitudes make a diagonal path, from (2.9, 0.9) to (4.1, 2.1); the
        // negative spin turns it against the spinner.
        spark.AddComponent<PlaceholderMotion>().Set(new Vector3(0.6f, 0.6f, 0f), speed: 3f, spin: -180f);

        // Two arrows from one sprite: the right one as authored, the left one turned (0, 180, 0), which mirrors it.
        var arrow = Sprite.Polygon("Arrow", 2.4f, 1.2f, new Color(0.95f, 0.75f, 0.2f),
            new(0f, 0.35f), new(0.6f, 0.35f), new(0.6f, 0f), new(1f, 0.5f), new(0.6f, 1f), new(0.6f, 0.65f), new(0f, 0.65f));
        // Label and outline are set before either Shape call, so both arrows show them.
        arrow.Label = "Arrow";
        arrow.Outline = new Color(0.4f, 0.25f, 0f);
        Shape("Arrow", new Vector3(4.5f, -1.8f, 0f), "Bullet", arrow);
        var mirrored = Shape("Mirrored Arrow", new Vector3(-6f, -1.8f, 0f), "Bullet", arrow);
        mirrored.Transform.EulerAngles = new Vector3(0f, 180f, 0f);

        var title = new GameObject("Title");
        title.Transform.Position = new Vector3(0f, 2.6f, 0f);
        var text = title.AddComponent<TextRenderer>();
        text.Text = "Kavel";
        text.FontSize = 1.4f;
        text.Color = Color.White;
        text.SortingLayerName = "Foreground";
    }

    /// <summary>
    /// Returns the new object so that the caller can add motion or turn it.
    /// </summary>
    static GameObject Shape(string name, Vector3 position, string layer, Sprite sprite)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        return go;
    }
}

/// <summary>Sways about where it started and turns at a steady rate.</summary>
public sealed class PlaceholderMotion : Behaviour
{
    public Vector3 Amplitude;
    public float Speed = 1f;
    /// <summary>Degrees per second about the view axis.</summary>
    public float Spin;
    /// <summary>
    /// The centre of the sway, taken once in Start; moving the object later does not shift it, as
    /// Update writes the position afresh from here.
    /// </summary>
    [NotCopied] Vector3 origin;
    /// <summary>
    /// Grows by Speed per second, so a change of Speed alters the pace without a jump in position.
    /// </summary>
    [NotCopied] float phase;

    /// <summary>
    /// Returns the component itself, so it can be chained onto AddComponent.
    /// </summary>
    public PlaceholderMotion Set(Vector3 amplitude, float speed, float spin)
    {
        Amplitude = amplitude;
        Speed = speed;
        Spin = spin;
        return this;
    }

    protected override void Start() => origin = Transform.Position;

    protected override void Update()
    {
        phase += Time.DeltaTime * Speed;
        // The sine starts at 0, so the object leaves from its origin, towards +Amplitude when
        // Speed is positive.
        Transform.Position = origin + Amplitude * MathF.Sin(phase);
        if (Spin != 0f) Transform.RotateAroundForward(Spin * Time.DeltaTime);
    }
}

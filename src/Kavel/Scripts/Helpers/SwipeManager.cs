/*
 * Remembers where a press began and, on release, compares the drag with fixed direction vectors to
 * pick a swipe. Awake has to run first, as it sets the pixels per centimetre that the length check
 * divides by. Once detection is on, Update calls DetectSwipe, which leaves its result in the
 * static swipeDirection and passes it to the subscribed handlers. This state is static and
 * outlives the component until ResetClassValues clears it.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

public enum Swipe { None = 0, Up = 1, Down = 2, Left = 3, Right = 4, UpLeft = 5, UpRight = 6, DownLeft = 7, DownRight = 8 }

/// <summary>Swipe directions as plain (not normalised) vectors.</summary>
public static class CardinalDirection
{
    public static readonly Vector2 Up = new(0, 1);
    public static readonly Vector2 Down = new(0, -1);
    public static readonly Vector2 Right = new(1, 0);
    public static readonly Vector2 Left = new(-1, 0);
    public static readonly Vector2 UpRight = new(1, 1);
    public static readonly Vector2 UpLeft = new(-1, 1);
    public static readonly Vector2 DownRight = new(1, -1);
    public static readonly Vector2 DownLeft = new(-1, -1);
}

/// <summary>
/// Turns a touch or a mouse drag into one of four or eight swipe directions and announces it. The world
/// map listens while it is shown (up opens the shop, down closes it, left and right step the level).
/// </summary>
public sealed class SwipeManager : Behaviour
{
    public delegate void OnSwipeDetectedHandler(Swipe swipeDirection);

    /// <summary>
    /// Least dot product with the unit drag. An axis matches within about 25 degrees (cos 25° =
    /// 0.906); a diagonal vector is √2 long, so it matches within about 50 and fills the gaps
    /// between the axes.
    /// </summary>
    public const float eightDirAngle = 0.906f;
    /// <summary>
    /// cos 60° = 0.5, so neighbouring axes overlap and the table's order decides: a drag 40 degrees
    /// above right scores 0.77 for Right but 0.64 for Up, and gives Up.
    /// </summary>
    public const float fourDirAngle = 0.5f;
    public const float defaultDPI = 72f;
    public const float dpcmFactor = 2.54f;

    /// <summary>Checked in this order; with four directions the diagonals never win.</summary>
    public static readonly (Swipe swipe, Vector2 direction)[] cardinalDirections =
    [
        (Swipe.Up, CardinalDirection.Up), (Swipe.Down, CardinalDirection.Down),
        (Swipe.Right, CardinalDirection.Right), (Swipe.Left, CardinalDirection.Left),
        (Swipe.UpRight, CardinalDirection.UpRight), (Swipe.UpLeft, CardinalDirection.UpLeft),
        (Swipe.DownRight, CardinalDirection.DownRight), (Swipe.DownLeft, CardinalDirection.DownLeft),
    ];

    /// <summary>Shortest swipe in centimetres.</summary>
    public float minSwipeLength = 0.5f;
    public bool useEightDirections;

    public static float dpcm;
    public static bool autoDetectSwipes;
    public static Swipe swipeDirection;
    public static Vector2 firstPressPos, secondPressPos;
    public static SwipeManager? instance;

    static OnSwipeDetectedHandler? handlers;

    /// <summary>Adding a handler switches detection on for the rest of the run.</summary>
    public static event OnSwipeDetectedHandler OnSwipeDetected
    {
        add
        {
            handlers += value;
            autoDetectSwipes = true;
        }
        remove => handlers -= value;
    }

    protected override void Awake()
    {
        instance = this;
        // With a reported density of 0, 72 / 2.54 gives about 28.3 pixels per centimetre, so a 0.5
        // cm minimum is about 14 pixels.
        float dpi = Screen.Dpi == 0f ? defaultDPI : Screen.Dpi;
        dpcm = dpi / dpcmFactor;
    }

    protected override void Update()
    {
        if (autoDetectSwipes) DetectSwipe();
    }

    public void DetectSwipe()
    {
        bool ended = false;
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Began) firstPressPos = t.Position;
            else if (t.Phase == TouchPhase.Ended)
            {
                secondPressPos = t.Position;
                ended = true;
            }
        }
        // The mouse is read only when no touch ended in this call, so a finished touch keeps its
        // own end point.
        if (!ended)
        {
            if (Input.GetMouseButtonDown(MouseButton.Left)) firstPressPos = Input.MousePosition;
            else if (Input.GetMouseButtonUp(MouseButton.Left))
            {
                secondPressPos = Input.MousePosition;
                ended = true;
            }
        }
        if (!ended)
        {
            // A direction lasts only until the next call without a release.
            swipeDirection = Swipe.None;
            return;
        }
        var d = secondPressPos - firstPressPos;
        if (d.Length() / dpcm < minSwipeLength)
        {
            swipeDirection = Swipe.None;
            return;
        }
        // Only a minimum length near zero lets so short a drag through; the zero vector passes
        // neither threshold, so handlers receive None.
        var n = d.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(d);
        float threshold = useEightDirections ? eightDirAngle : fourDirAngle;
        swipeDirection = Swipe.None;
        foreach (var (swipe, direction) in cardinalDirections)
        {
            if (Vector2.Dot(direction, n) > threshold)
            {
                swipeDirection = swipe;
                break;
            }
        }
        handlers?.Invoke(swipeDirection);
    }

    /// <summary>
    /// Handlers dropped here must subscribe again, which also switches detection back on; dpcm
    /// keeps its value until the next Awake.
    /// </summary>
    internal static void ResetClassValues()
    {
        autoDetectSwipes = false;
        swipeDirection = Swipe.None;
        firstPressPos = secondPressPos = Vector2.Zero;
        instance = null;
        handlers = null;
    }
}

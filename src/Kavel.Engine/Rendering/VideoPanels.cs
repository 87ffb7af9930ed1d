using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Draws the video stand-in: every loaded clip player as a labelled panel with its clip's name, time and
/// a progress bar; a full-screen player covers the screen, others stand 16:9 at their object's screen
/// position. Painted over the world and the UI, in screen pixels.
/// </summary>
public static class VideoPanels
{
    public const float PanelWidth = 384f;
    static readonly Color Back = new(0.05f, 0.05f, 0.08f, 0.92f);
    static readonly Color Edge = new(0.85f, 0.85f, 0.9f, 1f);
    static readonly Color Bar = new(0.95f, 0.75f, 0.2f, 1f);

    public static void Paint(IPainter painter, int screenWidth, int screenHeight)
    {
        var players = VideoClipPlayer.Instances;
        if (players.Count == 0) return;
        // Local space is the game's screen space (bottom left, y up); the painter's is y down.
        var toWindow = new Matrix3x2(1f, 0f, 0f, -1f, 0f, screenHeight);
        var camera = Camera.Main;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (!p.IsActiveAndEnabled || !p.IsLoaded) continue;
            Vector2 min, max;
            if (p.FullScreen)
            {
                min = Vector2.Zero;
                max = new Vector2(screenWidth, screenHeight);
            }
            else if (p.GetComponent<RectTransform>() is { RootCanvas: not null } rect)
            {
                // A panel on a canvas covers its element's rectangle on screen.
                rect.GetScreenCorners(corners);
                min = Vector2.Min(corners[0], corners[2]);
                max = Vector2.Max(corners[0], corners[2]);
            }
            else
            {
                var world = p.Transform.Position;
                var c = camera is null ? new Vector2(screenWidth / 2f, screenHeight / 2f) : AsVector2(camera.WorldToScreenPoint(world));
                var half = new Vector2(PanelWidth / 2f, PanelWidth * 9f / 32f);
                min = c - half;
                max = c + half;
            }
            PaintPanel(painter, toWindow, p, min, max);
        }
    }

    static Vector2 AsVector2(Vector3 v) => new(v.X, v.Y);

    static void PaintPanel(IPainter painter, in Matrix3x2 toWindow, VideoClipPlayer p, Vector2 min, Vector2 max)
    {
        painter.FillShape(new ShapeDrawing
        {
            Shape = SpriteShape.Rectangle,
            Transform = toWindow,
            Min = min,
            Max = max,
            Fill = Back,
            Outline = Edge,
            OutlineWidth = 2f,
        });
        float height = max.Y - min.Y;
        float line = MathF.Max(12f, height / 10f);
        var middle = (min + max) / 2f;
        string state = p.IsPlaying ? "playing" : p.IsFinished ? "finished" : "paused";
        painter.DrawText(new TextDrawing
        {
            Text = $"VIDEO  {p.ClipName}\n{Clock(p.Time)} / {Clock(p.Length)}  {state}",
            Transform = toWindow,
            Center = middle + new Vector2(0f, line * 0.6f),
            LineHeight = line,
            Alignment = TextAlignment.Center,
            Color = Edge,
        });
        float progress = p.Length > 0 ? (float)Math.Clamp(p.Time / p.Length, 0, 1) : 0f;
        float barY = min.Y + height * 0.18f;
        float left = min.X + (max.X - min.X) * 0.1f, right = max.X - (max.X - min.X) * 0.1f;
        var from = Vector2.Transform(new Vector2(left, barY), toWindow);
        var to = Vector2.Transform(new Vector2(left + (right - left) * progress, barY), toWindow);
        var end = Vector2.Transform(new Vector2(right, barY), toWindow);
        painter.DrawLine(from, end, 4f, new Color(0.3f, 0.3f, 0.35f, 1f));
        if (progress > 0f) painter.DrawLine(from, to, 4f, Bar);
    }

    static string Clock(double seconds)
    {
        int s = (int)Math.Max(0, seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}

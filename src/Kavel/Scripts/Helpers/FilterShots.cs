using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A developer's check of the screen filters in the window: after the scene has played a while it stops
/// time, then shows the picture with no filter, with each of the main camera's filters alone, and with no
/// filter again, saving one screenshot of each ("0-none.png", "1-TvArtefactFilter.png", ...), and quits.
/// </summary>
public sealed class FilterShots : Behaviour
{
    /// <summary>Frames drawn with a filter on before its shot, so a filter that blends frames has settled.</summary>
    public const int SettleFrames = 4;

    /// <summary>Set by the window host: saves the next drawn frame at the path.</summary>
    public static Action<string>? Shoot;

    public string folder = ".";
    public int playFrames = 90;

    readonly List<ScreenFilter> filters = new();
    int frame, step = -1, waited;
    bool shot;

    protected override void Update()
    {
        if (++frame < playFrames) return;
        var camera = Camera.Main;
        if (camera is null || Shoot is null)
        {
            Log.Error("Filter shots need the window and a main camera");
            Application.Quit();
            return;
        }
        if (step < 0)
        {
            Time.TimeScale = 0f;
            foreach (var c in camera.GameObject.GetComponents<ScreenFilter>()) filters.Add(c);
            Directory.CreateDirectory(folder);
            step = 0;
            Show(null);
            return;
        }
        if (shot)
        {
            // The shot is taken when this frame draws, so the next filter goes on only in the frame after.
            shot = false;
            step++;
            if (step > filters.Count + 1) Application.Quit();
            else Show(step <= filters.Count ? filters[step - 1] : null);
            return;
        }
        if (++waited < SettleFrames) return;
        // Steps: no filter, each filter alone, then no filter again to show the still scene did not change.
        var shown = step >= 1 && step <= filters.Count ? filters[step - 1] : null;
        string name = shown is null ? (step == 0 ? "none" : "none-again") : shown.GetType().Name;
        Shoot(Path.Combine(folder, $"{step}-{name}.png"));
        shot = true;
    }

    void Show(ScreenFilter? only)
    {
        foreach (var f in filters) f.Enabled = ReferenceEquals(f, only);
        waited = 0;
    }
}

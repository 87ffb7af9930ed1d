using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A developer's check of the screen filters in the window. After the scene has played a while, a level
/// camera's god reacts to a third miss and the moment is saved ("miss-3.png": the face and the miss flash);
/// when that has passed, time stops and the picture is saved with no filter, with each of the main
/// camera's filters alone, and with no filter again ("0-none.png", "1-PP_LightWave.png", ...); then it quits.
/// </summary>
public sealed class FilterShots : Behaviour
{
    /// <summary>Frames drawn with a filter on before its shot, so a filter that blends frames has settled.</summary>
    public const int SettleFrames = 4;

    /// <summary>Set by the window host: saves the next drawn frame at the path.</summary>
    public static Action<string>? Shoot;

    public string folder = ".";
    public int playFrames = 30;

    /// <summary>Seconds into the god's reaction when it is shot: the face is down, the flash still on.</summary>
    public float missShotAt = 0.3f;

    bool missShot;

    readonly List<ScreenFilter> filters = new();
    int frame, step = -1, waited;
    bool shot;

    protected override void Update()
    {
        ++frame;
        if (frame < playFrames) return;
        var level = CameraScript.camS;
        if (level != null && level!.tolvagodSkeleton is not null && step < 0)
        {
            if (frame == playFrames) level!.TolvagodFace(3);
            var reaction = level!.tolvagodSkeleton?.AnimationState.GetCurrent(0);
            if (!missShot && reaction is not null && reaction.TrackTime >= missShotAt && Shoot is not null)
            {
                Directory.CreateDirectory(folder);
                Shoot(Path.Combine(folder, "miss-3.png"));
                missShot = true;
            }
            // The filter shots wait until the face has gone back up and the flash is over.
            if (!missShot || reaction is not null || level.GetComponent<PP_LightWave>() is { Enabled: true }) return;
        }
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

using Kavel.Engine;
using Kavel.Engine.Raylib;

namespace Kavel.Game.Tests.Levels;

/// <summary>
/// The game in a real window for the screenshot runs: a fresh game behind an open window, a scripted
/// player whose every frame saves the picture that is due, and a plan of pictures by time. The runs need
/// a display and take place only when KAVEL_WINDOW_SHOTS names the folder for the pictures.
/// </summary>
sealed class WindowRun : IDisposable
{
    public const float Step = 1f / 60f;

    /// <summary>The folder for the pictures (made if need be), or null when no run is asked for.</summary>
    public static string? Folder()
    {
        string? folder = Environment.GetEnvironmentVariable("KAVEL_WINDOW_SHOTS");
        if (string.IsNullOrEmpty(folder)) return null;
        Directory.CreateDirectory(folder);
        return folder;
    }

    readonly string folder;
    readonly SortedDictionary<float, string> plan = new();
    string? due;

    public ScriptedInput Input { get; } = new();
    public RaylibHost Host { get; }
    /// <summary>Plays a frame the way a player would; the frame saves the picture that <see cref="TakeDue"/> picked.</summary>
    public ScriptedPlayer Player { get; }
    /// <summary>Every picture saved through <see cref="Player"/> or <see cref="StepFrame"/>, by path.</summary>
    public List<string> Saved { get; } = [];

    WindowRun(string folder, bool skipTutorial)
    {
        this.folder = folder;
        Host = new RaylibHost(Input);
        Log.ClearEntries();
        Rng.Seed(1);
        DataFolder.Path = Directory.CreateTempSubdirectory("kavel-window-").FullName;
        GameSetup.ResetClassValues();
        GameSetup.Register();
        if (skipTutorial) DirectLevelStart.SkipTutorial = true;
        RaylibUi.Attach(Host);
        Assert.True(Host.Open(), "no display");
        Player = new ScriptedPlayer(Input, () =>
        {
            StepFrame(due);
            due = null;
        });
    }

    /// <summary>Opens the window on a fresh game; dispose to shut it.</summary>
    public static WindowRun Open(string folder, bool skipTutorial = false) => new(folder, skipTutorial);

    /// <summary>The path of the picture <paramref name="name"/> in the folder.</summary>
    public string PathOf(string name) => Path.Combine(folder, name + ".png");

    /// <summary>One frame, saving <paramref name="picture"/> (a path) when it is given.</summary>
    public void StepFrame(string? picture = null)
    {
        Assert.True(Host.StepFrame(Step, picture));
        if (picture is not null) Saved.Add(picture);
    }

    /// <summary>Plans the picture <paramref name="name"/> for the time <paramref name="at"/>, in place of one planned then.</summary>
    public void Plan(float at, string name) => plan[at] = name;

    /// <summary>Plans the picture unless another one is planned for that time.</summary>
    public void PlanUnlessTaken(float at, string name) => plan.TryAdd(at, name);

    public bool IsPlanned(string name) => plan.ContainsValue(name);

    /// <summary>How many planned pictures are still to be saved.</summary>
    public int Pending => plan.Count;

    /// <summary>Picks the earliest planned picture once its time has come, for the player's next frame to save.</summary>
    public void TakeDue(float now)
    {
        if (plan.Count == 0 || plan.First().Key > now) return;
        due = PathOf(plan.First().Value);
        plan.Remove(plan.First().Key);
    }

    /// <summary>Has the player's next frame save <paramref name="picture"/> (a path), in place of one picked before.</summary>
    public void SaveNext(string picture) => due = picture;

    /// <summary>A picture waits for the player's next frame.</summary>
    public bool PictureDue => due is not null;

    /// <summary>After a death, the pause a player takes (<paramref name="frames"/>) and the retry button.</summary>
    public void RetryIfDead(int frames)
    {
        if (GM.state != GM.States.death) return;
        for (int i = 0; i < frames; i++) Host.StepFrame(Step);
        HUD.Instance!.OnClickRevenge();
    }

    public void Dispose() => Host.Shut();
}

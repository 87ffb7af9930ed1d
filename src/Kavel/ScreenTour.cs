using Kavel.Engine;
using Kavel.Engine.Raylib;

namespace Kavel.Game;

/// <summary>
/// A non-interactive walk through the level's screens in a window, saving a screenshot of each into a
/// folder: the pause menu, the end screen once its buttons are up, the objectives card of the restart
/// and the retry panel after a death. The stretches between the pictures are played without drawing,
/// at the headless pace, so the whole tour takes a few seconds. It is how the screens are looked at on
/// a machine without a player (a virtual display will do); the window test runs it.
/// </summary>
public static class ScreenTour
{
    public static readonly string[] Shots = ["pause.png", "end-screen.png", "objectives-card.png", "retry.png"];

    const float Step = 1f / 60f;

    /// <summary>0 when every screen was reached and saved; 1 otherwise (logged).</summary>
    public static int Run(RaylibHost host, ScriptedInput input, string folder)
    {
        Directory.CreateDirectory(folder);
        if (!SceneManager.LoadNow("Level_1.1")) return 1;
        bool failed = false;
        var script = Script(host, input, folder, () => failed = true);
        host.BeforeFrame = () =>
        {
            if (!script.MoveNext()) host.RequestClose();
        };
        int result = host.Run(maxFrames: 600);
        if (host.ScreenshotError is { } error)
        {
            Log.Error("Tour: a screenshot failed: " + error);
            return 1;
        }
        return result != 0 || failed ? 1 : 0;
    }

    static GameObject? InterfaceRoot => GameObject.Find("EndMenu");
    static Pause? Pause => InterfaceRoot?.Transform.FindChild("Pause")?.GameObject.GetComponent<Pause>();
    static Loading? Loading => InterfaceRoot?.Transform.FindChild("Loading")?.GameObject.GetComponent<Loading>();

    static IEnumerator<bool> Script(RaylibHost host, ScriptedInput input, string folder, Action fail)
    {
        var offscreen = new HeadlessRenderer();
        void Play(int frames)
        {
            host.Loop.Renderer = offscreen;
            for (int i = 0; i < frames; i++) host.Loop.Step(Step);
            host.Loop.Renderer = host;
        }
        bool Reached(bool condition, string screen)
        {
            if (!condition)
            {
                Log.Error("Tour: the " + screen + " did not come");
                fail();
            }
            return condition;
        }

        Play(120);
        input.Press(Key.Escape);
        yield return true;
        input.Release(Key.Escape);
        yield return true;
        if (!Reached(Pause?.currentState == Game.Pause.State.Main, "pause menu")) yield break;
        yield return true;
        host.QueueScreenshot(Path.Combine(folder, Shots[0]));
        yield return true;

        input.Press(Key.Escape);
        yield return true;
        input.Release(Key.Escape);
        yield return true;
        var end = InterfaceRoot?.GetComponent<EndMenu>();
        if (!Reached(end is not null, "end screen")) yield break;
        // As the level's end does: the HUD steps back and the results screen opens.
        if (HUD.Instance?.GetComponent<Canvas>() is { } hudCanvas) hudCanvas.Enabled = false;
        end!.Enabled = true;
        yield return true;
        for (int i = 0; i < 60 && !end.ButtonsEnabled; i++) Play(30);
        if (!Reached(end.ButtonsEnabled, "end screen's buttons")) yield break;
        Play(90);
        yield return true;
        host.QueueScreenshot(Path.Combine(folder, Shots[1]));
        yield return true;

        end.StartRoutine(end.OnClickButton("Restart"));
        Play(80);
        yield return true;
        Play(30);
        if (!Reached(Loading?.objectivePause == true, "objectives card")) yield break;
        host.QueueScreenshot(Path.Combine(folder, Shots[2]));
        yield return true;
        input.Press(Key.Space);
        yield return true;
        input.Release(Key.Space);
        Play(120);
        AM.Instance?.IncreaseDeathCount("tour");
        GM.setState("death");
        Play(40);
        if (!Reached(HUD.Instance?.Transform.FindChild("Revenge")?.GameObject.ActiveSelf == true, "retry panel")) yield break;
        host.QueueScreenshot(Path.Combine(folder, Shots[3]));
        yield return true;
    }
}

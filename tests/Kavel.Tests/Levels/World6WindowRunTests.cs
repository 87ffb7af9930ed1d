/*
 * Plays each World 6 level in a real window and saves screenshots at chosen moments. The loop
 * watches stage, state and boss, and enters named shots in a plan sorted by game time. When one is
 * due, its path goes into a shared variable that the player's step callback hands to the host with
 * the next frame and then clears. Without the folder variable the test returns at once and passes.
 */
using Kavel.Engine;
using Kavel.Engine.Raylib;

namespace Kavel.Game.Tests.Levels;

/// <summary>
/// World 6's levels played by the scripted player in a real window, saving screenshots of every stage
/// and of the moments that matter (6.1's bridges, 6.2's glitch and its rolled stages, the final head's
/// laser and charge). Runs only when KAVEL_WINDOW_SHOTS names a folder and a display is there:
/// <c>KAVEL_WINDOW_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1280x720x24" dotnet test --filter World6WindowRunTests</c>.
/// </summary>
public class World6WindowRunTests
{
    /// <summary>
    /// Clears the log, fixes the random seed, takes a new temporary data folder and resets the
    /// game's class values before the window opens, so one level's run doesn't carry over into the
    /// next.
    /// </summary>
    static RaylibHost Window(ScriptedInput input)
    {
        var host = new RaylibHost(input);
        Log.ClearEntries();
        Rng.Seed(1);
        DataFolder.Path = Directory.CreateTempSubdirectory("kavel-window-").FullName;
        GameSetup.ResetClassValues();
        GameSetup.Register();
        RaylibUi.Attach(host);
        Assert.True(host.Open(), "no display");
        return host;
    }

    [Theory]
    [InlineData("6.1")]
    [InlineData("6.2")]
    [InlineData("6.3")]
    public void A_world_6_level_in_the_window_shows_its_stages(string level)
    {
        string? folder = Environment.GetEnvironmentVariable("KAVEL_WINDOW_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var input = new ScriptedInput();
        var host = Window(input);
        try
        {
            DirectLevelStart.SkipTutorial = true;
            Assert.True(SceneManager.LoadNow("Level_" + level));
            string? shot = null;
            // The player advances the game only through this callback. Each step is 1/60 s of game
            // time however long it really takes, and the path is cleared afterwards so that a shot
            // is saved once.
            var player = new ScriptedPlayer(input, () =>
            {
                Assert.True(host.StepFrame(1f / 60f, shot));
                shot = null;
            });
            // Sorted by due time, so the first entry is the next one to take.
            var plan = new SortedDictionary<float, string>();
            // Names stay here after their shot is taken. A condition that holds for many frames,
            // such as an open laser, therefore plans one shot, and a stage replayed after a death
            // plans none again.
            var planned = new HashSet<string>();
            void Plan(float at, string name)
            {
                if (planned.Add(name)) plan[at] = name;
            }
            int lastStage = 0;
            var lastState = GM.States.menu;
            // 18,000 passes make 5 minutes of game time, without the extra frames of retries.
            // Reaching the limit just ends the loop, as the run is there for its pictures.
            for (int frame = 0; frame < 60 * 300; frame++)
            {
                float now = Time.TimeSinceStart;
                int stage = GM.Current!.stageId;
                if (GM.state == GM.States.death)
                {
                    // A retry, as a player would take it.
                    for (int i = 0; i < 120; i++) player.Frame();
                    // The 120 frames before this click are 2 seconds of game time spent on the
                    // death screen.
                    HUD.Instance!.OnClickRevenge();
                    player.Frame();
                    continue;
                }
                if (stage != lastStage) Plan(now + 3f, $"{level}-stage{stage}");
                // True only on the first frame of a move, when the stage id is still that of the
                // stage being left. The delays below count from that frame.
                if (GM.state == GM.States.moveStage && lastState != GM.States.moveStage)
                {
                    if (level == "6.1" && stage == 4) Plan(now + 5f, "6.1-bridges-rising");
                    if (level == "6.2" && stage == 3) { Plan(now + 9f, "6.2-turbo-lift"); Plan(now + 18.3f, "6.2-glitch"); Plan(now + 23.8f, "6.2-rolled"); }
                    if (level == "6.2" && stage == 5) Plan(now + 1.2f, "6.2-glitch-back");
                    if (level == "6.3" && stage == 4) { Plan(now + 13f, "6.3-intro"); Plan(now + 20f, "6.3-head-showoff"); }
                    if (level == "6.3" && stage == 5) Plan(now + 14f, "6.3-zoom-out");
                }
                if (level == "6.3" && GameObject.Find(TolvaBossTemplate.RootName)?.GetComponent<TolvaBoss>()?.head is { } head && head != null)
                {
                    if (head.LaserOpen) Plan(now + 1.5f, "6.3-head-laser");
                    if (head.ChargeOpen) Plan(now + 5f, "6.3-head-charge");
                    if (head.lastAttack == "powerball") Plan(now + 2.5f, "6.3-head-powerballs");
                }
                lastStage = stage;
                lastState = GM.state;
                // One path fits into a frame, so when two shots are due together the later one
                // waits for the next pass.
                if (plan.Count > 0 && plan.First().Key <= now)
                {
                    shot = Path.Combine(folder, plan.First().Value + ".png");
                    plan.Remove(plan.First().Key);
                }
                if (level == "6.3" && stage == 6 && GM.state == GM.States.play) break;
                // The end menu alone doesn't stop the run: shots still in the plan are taken
                // first.
                if (GameObject.Find("EndMenu")?.GetComponent<EndMenu>() is { Enabled: true } && plan.Count == 0) break;
                player.Frame();
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the next level can open its own window.
            host.Shut();
        }
    }
}

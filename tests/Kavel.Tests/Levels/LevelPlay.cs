using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>The scripted player's headless level runs.</summary>
static class LevelPlay
{
    /// <summary>
    /// Plays until <paramref name="done"/> holds or <paramref name="frames"/> have passed; a death is retried
    /// as a player would (the revenge button, then <paramref name="settleFrames"/> frames for the reload), at
    /// most three times a stage. Returns how many deaths were retried.
    /// </summary>
    public static int Until(HeadlessHost host, ScriptedPlayer player, Func<bool> done, int frames, int settleFrames = 1)
    {
        var deaths = new Dictionary<int, int>();
        for (int frame = 0; frame < frames && !done(); frame++)
        {
            player.Frame();
            if (GM.state != GM.States.death) continue;
            int stage = GM.Current!.stageId;
            deaths[stage] = deaths.GetValueOrDefault(stage) + 1;
            Assert.True(deaths[stage] <= 3, $"died {deaths[stage]} times on {Utils.CurrentLevelStage()} by {AM.Instance!.deathData.LastOrDefault()?.causeName}");
            host.RunSeconds(3f);
            HUD.Instance!.OnClickRevenge();
            host.RunFrames(settleFrames);
        }
        return deaths.Values.Sum();
    }
}

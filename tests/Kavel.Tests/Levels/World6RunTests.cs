using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>World 6's levels played headless by the scripted player from stage 1, each to its stored result.</summary>
public class World6RunTests
{
    static string Errors() => string.Join("\n", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct().Take(12));

    static string Alive()
    {
        var holder = NewSpawnManager.NSM?.enemiesTransform;
        if (holder == null) return "";
        return string.Join(", ", holder!.Transform.GetComponentsInChildren<Enemy>().Where(e => !e.isDead && e.GameObject.ActiveInHierarchy).Select(e => e.GameObject.Name + "@" + e.Transform.Position.X.ToString("0")));
    }

    /// <summary>Plays until <paramref name="done"/> holds; a death is retried (at most three a stage).</summary>
    internal static void Play(HeadlessHost host, ScriptedPlayer player, Func<bool> done, int maxFrames, Action? eachFrame = null)
    {
        var deaths = new Dictionary<int, int>();
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            player.Frame();
            eachFrame?.Invoke();
            if (GM.state == GM.States.death)
            {
                int stage = GM.Current!.stageId;
                deaths[stage] = deaths.GetValueOrDefault(stage) + 1;
                Assert.True(deaths[stage] <= 3, $"died a fourth time on stage {stage} by {AM.Instance!.deathData.LastOrDefault()?.causeName}");
                host.RunSeconds(3f);
                HUD.Instance!.OnClickRevenge();
                host.RunFrame();
            }
        }
    }

    [Theory]
    [InlineData("6.1")]
    [InlineData("6.2")]
    public void A_world_6_level_plays_from_stage_1_to_its_stored_result(string level)
    {
        var host = GameFixture.Start("Level_" + level);
        var player = new ScriptedPlayer(host);
        host.RunFrame();
        var menu = GameObject.Find("EndMenu")?.GetComponent<EndMenu>();
        Assert.True(menu is not null, Errors());
        var seen = new HashSet<int>();
        var rolls = new Dictionary<int, float>();
        Play(host, player, () => menu.Enabled, 60 * 900, () =>
        {
            // A retry's reload brings a new end screen.
            if (menu == null) menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
            int stage = GM.Current!.stageId;
            seen.Add(stage);
            if (GM.state == GM.States.play) rolls[stage] = Utils.NormalizedRotation(Camera.Main!.Transform.EulerAngles.Z);
        });
        Assert.True(menu.Enabled, $"stuck on stage {GM.Current!.stageId} in state {GM.state} after {player.Throws} throws, obstacles {GM.Current.activeObstacles}, alive: {Alive()}\n{Errors()}");
        Assert.Equal([1, 2, 3, 4, 5], seen.Order());
        if (level == "6.2")
        {
            // Stages 4 and 5 are played upside down; the end screen opens upright.
            Assert.Equal(180f, rolls[4], 1);
            Assert.Equal(180f, rolls[5], 1);
            Assert.Equal(0f, rolls[3], 1);
            Assert.Equal(0f, Utils.NormalizedRotation(Camera.Main!.Transform.EulerAngles.Z), 1);
        }
        host.RunFrame();
        var record = Assert.Single(EndLevel.EndScreen.StoredSlot().levelsData);
        Assert.Equal(level, record.name);
        Assert.Equal("", Errors());
    }
}

/*
 * Checks the lifetime counters and the achievements that depend on them. Each test starts the
 * fixture, puts values into the static counters or their cloud values, runs the game's own call
 * and reads the outcome back. Unlocks are read in two places: the log, where a repeated report
 * shows again, and the service, which holds an id once. Counters, log and service are static
 * state, so GameFixture.Start has to come before anything else in a test.
 */
using Kavel.Engine;
using static Kavel.Game.UnlockHandler;

namespace Kavel.Game.Tests.Statistics;

public class LifetimeStatsTests
{
    /// <summary>
    /// Cuts the fixed prefix off the matching log messages and keeps their order and repeats, so a
    /// second report of an achievement shows up as a second name.
    /// </summary>
    static List<string> Reported() => Log.Entries
        .Where(e => e.Message.StartsWith("Unlocked achievement: ", StringComparison.Ordinal))
        .Select(e => e.Message["Unlocked achievement: ".Length..]).ToList();

    /// <summary>
    /// A threshold counts as soon as it is reached: 100 kills give KILLS_100, while 9999 headshots
    /// stop at HEADSHOTS_1000. The names are compared in order, headshots before kills and small
    /// before large.
    /// </summary>
    [Theory]
    [InlineData(99, 99, "")]
    [InlineData(1000, 99, "HEADSHOTS_100 HEADSHOTS_1000")]
    [InlineData(9999, 100, "HEADSHOTS_100 HEADSHOTS_1000 KILLS_100")]
    [InlineData(0, 10000, "KILLS_100 KILLS_1000 KILLS_10000")]
    [InlineData(10000, 1000, "HEADSHOTS_100 HEADSHOTS_1000 HEADSHOTS_10000 KILLS_100 KILLS_1000")]
    public void Lifetime_thresholds_unlock_their_achievements_once(int headshots, int kills, string expected)
    {
        GameFixture.Start();
        SaveGame.LoadSlots();
        Stats.IncrementHeadshots(headshots);
        Stats.IncrementKills(kills);
        // Splitting an empty text would give one empty name instead of none, and the id lookup
        // below would then fail.
        string[] names = expected.Length == 0 ? [] : expected.Split(' ');

        UnlockHandler.CheckStatsUnlocks();
        Assert.Equal(names, Reported());
        Assert.Equal(names.Select(n => GameData.AchievementIds[n]), GamesService.Unlocked);

        // Every finished level reports them again; the service keeps each once.
        UnlockHandler.CheckStatsUnlocks();
        Assert.Equal(names.Concat(names), Reported());
        Assert.Equal(names.Length, GamesService.Unlocked.Count);
    }

    [Fact]
    public void Every_achievement_name_has_a_service_id_and_an_unknown_one_is_logged()
    {
        GameFixture.Start();
        Assert.Equal(25, Enum.GetValues<SteamNames>().Length);
        Assert.Equal(Enumerable.Range(0, 25), Enum.GetValues<SteamNames>().Select(n => (int)n));
        foreach (var name in Enum.GetValues<SteamNames>()) Assert.NotEqual("", GamesService.IdOf(name.ToString()));

        UnlockHandler.UnlockAchievement(SteamNames.FARKAVEL_FOUND);
        Assert.True(GameFixture.Logged("unlock at mobile: FARKAVEL_FOUND"));
        Assert.True(GamesService.IsUnlocked("kavel.farkavel_found"));

        CloudHelper.CloudUnlockAchievement("NO_SUCH_THING");
        Assert.True(GameFixture.Logged("Achievement not found: NO_SUCH_THING", LogLevel.Warning));
        // The unknown name added nothing; the one entry is the achievement unlocked above.
        Assert.Single(GamesService.Unlocked);
    }

    [Fact]
    public void The_six_counters_go_through_their_cloud_values()
    {
        GameFixture.Start();
        CloudVariables.zol = 10;
        CloudVariables.headshots = 20;
        CloudVariables.deaths = 30;
        CloudVariables.kills = 40;
        CloudVariables.levelsConquered = 5;
        CloudVariables.hoursPlayed = 1.5f;
        // Brings the cloud values into Stats, so they have to be set before this call.
        SaveGame.LoadSlots();
        Assert.Equal((10, 20, 30, 40, 5, 1.5f), (Stats.zol, Stats.headshots, Stats.deaths, Stats.kills, Stats.levelsConquered, Stats.hoursPlayed));

        Stats.IncrementZOL(1);
        Stats.IncrementHeadshots(2);
        Stats.IncrementDeaths(3);
        Stats.IncrementKills(4);
        Stats.IncrementLevelsConquered(1);
        Stats.IncrementHoursPlayed(0.25f);
        Stats.SaveBeforeCloud();
        Assert.Equal((11, 22, 33, 44, 6, 1.75f), (CloudVariables.zol, CloudVariables.headshots, CloudVariables.deaths, CloudVariables.kills, CloudVariables.levelsConquered, CloudVariables.hoursPlayed));
    }
}

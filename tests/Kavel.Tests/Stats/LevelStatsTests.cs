/*
 * Checks the records AM keeps during a level (hits, deaths, powerups, lost tolva), the figures it
 * works out from them, the level timer and the artifacts found. StartLevel loads a level and pins
 * the state in GM that new records copy, and Hit adds one plain hit. Tests of figures add their
 * records first, then call CountPrimaryStats, then read. Records take stage and multiplier from GM
 * at the moment they are made, so a test changes GM between records to tell them apart.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Statistics;

public class LevelStatsTests
{
    internal static (HeadlessHost host, AM am) StartLevel(string level = "3.2")
    {
        var host = GameFixture.Start("Level_" + level);
        // Play state, stage 1 and multiplier 1 are set by hand so that results do not depend on
        // how the level opens. AchievementTests starts its levels here too.
        GM.state = GM.States.play;
        GM.Current!.stageId = 1;
        GM.Current.multiplikator = 1f;
        var am = AM.Instance!; // the level scene's own service
        return (host, am);
    }

    /// <summary>
    /// The defaults give a body kill thrown over a distance of 100, with explosion, rain and near
    /// death all off. A miss is passed as the score "miss" with killed false.
    /// </summary>
    internal static void Hit(AM am, string collider = "TorsoCollider", string score = "100", bool killed = true, string tag = "Enemy",
        float from = 0f, float to = 100f, string? mark = null) =>
        am.newHitData(false, new Vector3(from, 0, 0), new Vector3(to, 0, 0), collider, tag, killed, score, false, false, mark);

    [Fact]
    public void Records_carry_the_stage_multiplier_and_time_of_the_moment()
    {
        var (host, am) = StartLevel();
        host.RunSeconds(0.5f);
        // Both values differ from those StartLevel sets, so a record that held defaults or stale
        // values would fail.
        GM.Current!.stageId = 3;
        GM.Current.multiplikator = 1.7f;
        am.newHitData(true, new Vector3(-430, 0, 0), new Vector3(250, 10, 0), "explosion", "explosion", true, "100", true, false, null);
        am.IncreaseDeathCount("Harpoon");
        am.newUsedPowerup(1);
        am.IncreaseNoTolvaData("powerball");

        var hit = Assert.Single(am.hitData);
        Assert.Equal((true, 3, 1.7f, -430f, 250f, "explosion", true, "100"), (hit.isExplosion, hit.stage, hit.multiplikator, hit.startPositionX, hit.positionX, hit.tag, hit.killed, hit.score));
        Assert.False(hit.tolvaRein);
        // No frame runs between making the records and this check, so the clock still shows the
        // same time and the two can be compared exactly.
        Assert.Equal(Time.TimeSinceStart, hit.time);
        Assert.True(hit.time >= 0.5f);
        Assert.Equal(("Harpoon", 3), (am.deathData[0].causeName, am.deathData[0].stage));
        Assert.Equal((1, 3), (am.usedPowerups[0].powerSlot, am.usedPowerups[0].stage));
        Assert.Equal(("powerball", 3), (am.noTolvaData[0].type, am.noTolvaData[0].stage));
    }

    [Fact]
    public void Records_made_ahead_and_past_the_reserve_are_each_their_own()
    {
        var (_, am) = StartLevel();
        for (int i = 0; i < 1100; i++)
        {
            // Every record gets its own start position, so one instance handed out twice would
            // show as a wrong value at the earlier index. Head and body hits alternate, which
            // keeps any headshot chain from growing.
            Hit(am, i % 2 == 0 ? "HeadCollider" : "TorsoCollider", from: i, to: i + 50f);
            am.newUsedPowerup(i % 3);
        }
        Assert.Equal(1100, am.hitData.Distinct().Count());
        Assert.Equal(1100, am.usedPowerups.Distinct().Count());
        for (int i = 0; i < 1100; i++)
        {
            Assert.Equal((float)i, am.hitData[i].startPositionX);
            Assert.Equal(i % 3, am.usedPowerups[i].powerSlot);
        }
        // A record's own flags start clear, whether it was made ahead or not: kills in one frame pair up as fast kills.
        Assert.Equal(Enumerable.Range(0, 1100).Select(i => i % 2 == 1), am.hitData.Select(h => h.fastkillAchieved));
        Assert.DoesNotContain(am.hitData, h => h.tolvaRein || h.headshotComboMaxAchieved);
    }

    [Fact]
    public void Counts_and_figures()
    {
        var (_, am) = StartLevel();
        // 8 records: 3 head hits, 2 misses, a boost struck without a kill, 2 body kills.
        Hit(am, "HeadCollider", from: 0, to: 300);
        // Thrown to the left, from 100 to -100: the distance has to count as 200, not -200.
        Hit(am, "HeadCollider", from: 100, to: -100);
        Hit(am, "HeadCollider");
        Hit(am, score: "miss", killed: false);
        Hit(am, score: "miss", killed: false);
        Hit(am, tag: "Boost", killed: false);
        Hit(am);
        GM.Current!.multiplikator = 2.2f;
        Hit(am);
        am.obtainedAchievements.Clear(); // the chains and fast kills of the hits above are not what this counts
        am.obtainedAchievements.Add(new ObtainedAchievement { name = "Longshot", multipliedPoints = 225f });
        am.obtainedAchievements.Add(new ObtainedAchievement { name = "NDE", multipliedPoints = 300f });
        am.IncreaseDeathCount("suicide");
        am.IncreaseDeathCount("suicide");
        GM.Current.stageId = 2;
        am.IncreaseDeathCount("Harpoon");
        am.IncreaseNoTolvaData("miss");
        am.IncreaseNoTolvaData("powerball");
        am.IncreaseNoTolvaData("powerball");
        GM.Current.levelScore = 2100;

        am.CountPrimaryStats();
        Assert.Equal((3, 2), (am.Headshots(), am.Misses()));
        // Worked from the eight records: (8 - 2) / 8 is 75% accuracy, 3 / 8 is 37.5% head hits,
        // the distances add up to 1100 and average 137.5, and the multipliers average 9.2 / 8 =
        // 1.15.
        Assert.Equal(75f, am.Accruacy());
        Assert.Equal(37.5f, am.HeadshotRatio());
        Assert.Equal((300f + 200f + 6 * 100f) / 8f, am.AverageDistance());
        Assert.Equal(MathF.Round((7f + 2.2f) / 8f, 2), am.AvgMulti());
        // The points of the two achievements, 225 + 300 = 525, over the level score of 2100.
        Assert.Equal(25f, am.StyleRatio());
        Assert.Equal(5, am.TotalKills());
        // The Boost was struck but not killed. It is missing from the five kills above, yet this
        // count goes by the tag and includes it.
        Assert.Equal(1, am.CountEnemyTypeKilled("Boost"));
        Assert.Equal((3, 2, 2, 1), (am.Deaths(), am.DeathsPerCause("suicide"), am.DeathsPerStage(1), am.DeathsPerStage(2)));
        Assert.Equal((2, 1), (am.NoTolvaPowerballCount(), am.NoTolvaMissCount()));
    }

    /// <summary>
    /// A miss is a hit record as well, so it belongs in the total: 3 records with 2 misses leave 1
    /// / 3, which is 33.33 after rounding to two decimals.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 33.33f)]
    [InlineData(4, 1, 75f)]
    [InlineData(8, 1, 87.5f)]
    public void Accuracy_counts_misses_as_hit_records(int records, int misses, float expected)
    {
        var (_, am) = StartLevel();
        for (int i = 0; i < records; i++) Hit(am, score: i < misses ? "miss" : "100");
        am.CountPrimaryStats();
        Assert.Equal(expected, am.Accruacy());
    }

    [Fact]
    public void Figures_with_nothing_to_count_are_zero_and_meet_no_goal()
    {
        var (_, am) = StartLevel();
        // A level score of 0 beside 300 achievement points would make the style ratio a division
        // by zero; the figure has to come out as 0.
        GM.Current!.levelScore = 0;
        am.obtainedAchievements.Add(new ObtainedAchievement { name = "NDE", multipliedPoints = 300f });
        am.CountPrimaryStats();
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (am.Accruacy(), am.HeadshotRatio(), am.AverageDistance(), am.AvgMulti(), am.StyleRatio()));
        // The figure reads 0, which is below 50, but with no hits there is nothing to judge, so
        // goals on ratios and averages fail whatever their comparison.
        Assert.False(am.CheckConditionGoal("Accuracy<50"));
        Assert.False(am.CheckConditionGoal("Multi<2"));
        Assert.False(am.CheckConditionGoal("HeadshotRatio=0"));
        Assert.False(am.CheckConditionGoal("AverageDistance<1"));
        // Counts are defined over no records.
        Assert.True(am.CheckConditionGoal("Misses<0"));
    }

    [Fact]
    public void The_level_timer_stops_while_paused_and_dead()
    {
        var (host, am) = StartLevel();
        host.RunSeconds(1f);
        float played = am.timeOnLevel;
        Assert.InRange(played, 0.95f, 1.05f);
        // Pause and death are tried one after the other, and each must leave the timer at exactly
        // the same value, not just close to it.
        GM.Current!.setPause(true);
        host.RunSeconds(1f);
        Assert.Equal(played, am.timeOnLevel);
        GM.Current.setPause(false);
        GM.state = GM.States.death;
        host.RunSeconds(1f);
        Assert.Equal(played, am.timeOnLevel);
        GM.state = GM.States.play;
        Time.TimeScale = 0.5f;
        // One unscaled second at half speed adds about half a second, so the timer follows game
        // time and not real time.
        host.RunSeconds(1f, scaled: false);
        Assert.InRange(am.timeOnLevel - played, 0.45f, 0.55f);

        // 277.0004 s is cut to whole seconds: 4 min 37 s as text, 277 as a number, and 277 / 3600
        // in hours.
        am.timeOnLevel = 4 * 60 + 37.0004f;
        Assert.Equal("00:04:37", am.LevelTime());
        Assert.Equal(277f, am.LevelTimeSeconds());
        Assert.Equal(277f / 3600f, am.LevelTimeHours(), 6);
    }

    [Fact]
    public void Found_artifacts_are_ordered_by_rank_with_equal_ranks_in_random_order()
    {
        var (_, am) = StartLevel();
        Artifact Make(string name, int rank) => new() { name = name, rank = rank, goal = "NoPowersAll", type = Artifact.types.power };
        // The artifact "never" asks for more than one death and none is recorded, so three of the
        // four are found.
        am.artifacts = [Make("a", 1), Make("b", 1), Make("zero", 0), new Artifact { name = "never", goal = "Deaths>1", type = Artifact.types.conditional }];
        var firstOfTheOnes = new HashSet<string>();
        // Two artifacts share rank 1, and forty rounds make it next to impossible that a fair
        // shuffle puts the same one first each time. The count of 3 in each round also shows that
        // a new check replaces the earlier finds and does not add to them.
        for (int i = 0; i < 40; i++)
        {
            am.CheckArtifacts();
            Assert.Equal(3, am.artifactsFound.Count);
            Assert.Equal("zero", am.artifactsFound[0].name);
            firstOfTheOnes.Add(am.artifactsFound[1].name);
        }
        Assert.Equal(["a", "b"], firstOfTheOnes.Order());
    }

    [Fact]
    public void The_shipped_artifact_catalogue_loads_on_the_first_frame()
    {
        var (host, am) = StartLevel();
        // The catalogue is filled during this frame, so it has to run before the list is read.
        host.RunFrame();
        Assert.True(am.artifacts.Count >= 3);
        Assert.Contains(am.artifacts, a => a.name == "Farkavel");
        Assert.Contains(am.artifacts, a => a.name == "I see the tolva");
        Assert.Contains(am.artifacts, a => a.name == "Super Brillen");
        Assert.All(am.artifacts, a => Assert.NotNull(a.picture));
        Assert.False(GameFixture.Logged("artifact", LogLevel.Error));
        // Every artifact goal is one its check can decide.
        Assert.All(am.artifacts.Where(a => a.type != Artifact.types.power), a => Assert.True(AM.TryReadGoal(a.goal, out _, out _, out _), a.goal));

        // A broken entry is left out and logged.
        var data = ArtifactsData.FromTable("[{\"name\":\"x\",\"goal\":\"NoPowersAll\",\"type\":\"magic\"},{\"name\":\"y\",\"goal\":\"NoPowersAll\",\"type\":\"power\"}]", "test table");
        Assert.Equal("y", Assert.Single(data.artifacts).name);
        Assert.True(GameFixture.Logged("test table: artifact 1 needs", LogLevel.Error));
    }
}

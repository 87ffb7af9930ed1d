/*
 * Checks how level goals are read, judged and counted into medals, and that the shipped table of
 * goals is complete. A goal is text such as "Accuracy>80" or "NoPowersAll"; AM.TryReadGoal splits
 * it, AM.objectiveType gives its kind and CheckGoal decides whether it is met. Tests start a level
 * through LevelStatsTests, produce hits, deaths or power-ups, and call CountPrimaryStats before
 * asking for a verdict. The table tests feed ParseObjectives faulty JSON and look for the logged
 * errors. GM.Current, SavedData.Current and the log are shared static state, so a level or the
 * fixture is started first.
 */
using System.Xml.Linq;
using Kavel.Engine;
using Kavel.Game.Tests.Statistics;

namespace Kavel.Game.Tests.Objectives;

public class ObjectivesTests
{
    /// <summary>
    /// The rows fix the rules for splitting. "&lt;" and "&gt;" take precedence over "=", even when
    /// "=" stands first: "Time=5&lt;3" gives the name "Time=5" and the number 3. A second "&gt;"
    /// ends the number, so "Accuracy&gt;80&gt;5" reads as 80. Name and operator are still returned
    /// when the number is unreadable, and a goal without an operator returns '\0' and its whole
    /// text as the name.
    /// </summary>
    [Theory]
    [InlineData("Accuracy>80", true, "Accuracy", '>', 80f)]
    [InlineData("Misses<2", true, "Misses", '<', 2f)]
    [InlineData("Time=12.5", true, "Time", '=', 12.5f)]
    [InlineData("Harpoon Breaker>2", true, "Harpoon Breaker", '>', 2f)]
    [InlineData("Accuracy>80>5", true, "Accuracy", '>', 80f)]
    [InlineData("Multi<1=5", false, "Multi", '<', 0f)]
    [InlineData("Time=5<3", true, "Time=5", '<', 3f)]
    [InlineData("NoPowersAll", false, "NoPowersAll", '\0', 0f)]
    [InlineData("Accuracy>", false, "Accuracy", '>', 0f)]
    [InlineData("Accuracy>lots", false, "Accuracy", '>', 0f)]
    public void The_goal_grammar(string goal, bool reads, string name, char op, float number)
    {
        Assert.Equal(reads, AM.TryReadGoal(goal, out var n, out var o, out var x));
        Assert.Equal((name, op), (n, o));
        // The number is compared only for goals that read, so the 0 in the other rows is not
        // checked.
        if (reads) Assert.Equal(number, x);
        Assert.Equal(name, AM.GoalName(goal));
    }

    /// <summary>
    /// Turns a scenario name from the test rows into recorded play. It only feeds events and fields
    /// into the level; the caller must run CountPrimaryStats afterwards to get figures from them.
    /// </summary>
    static void Arrange(AM am, string scenario)
    {
        var gm = GM.Current!;
        // The defaults describe an ordinary body hit on an enemy worth 100, so a scenario names
        // only what differs. A score of "miss" records a shot that missed.
        void Hits(int count, string collider = "TorsoCollider", string score = "100", string tag = "Enemy", string? mark = null)
        {
            for (int i = 0; i < count; i++) LevelStatsTests.Hit(am, collider, score, tag: tag, mark: mark);
        }
        // IncreaseDeathCount is given only the cause, so the stage has to be set on GM beforehand.
        // GM keeps the last stage after the call.
        void DeathsOn(int stage, int count, string cause = "Walrus")
        {
            gm.stageId = stage;
            for (int i = 0; i < count; i++) am.IncreaseDeathCount(cause);
        }
        void Achieved(string name, int count)
        {
            for (int i = 0; i < count; i++) am.obtainedAchievements.Add(new ObtainedAchievement { name = name });
        }
        switch (scenario)
        {
            case "nothing": break;
            // Four hits in five shots give an accuracy of exactly 80 and one miss, right on the
            // limits tested.
            case "4 of 5 hit": Hits(4); Hits(1, score: "miss"); break;
            case "2 boosts": Hits(2, tag: "Boost"); Hits(1); break;
            // The second hit carries another mark and must not count, so the figure stays at 1.
            case "chicken dragon in the air": Hits(1, mark: "chickenDragonAir"); Hits(1, mark: "up"); break;
            case "deaths on 4 and 5": DeathsOn(4, 1); DeathsOn(5, 1); break;
            // Stage 8 lies outside "DeathsStage567", so four deaths give a figure of 3.
            case "deaths on 5 6 7 and 8": DeathsOn(5, 1); DeathsOn(6, 1); DeathsOn(7, 1); DeathsOn(8, 1); break;
            case "3 head hits": Hits(3, collider: "HeadCollider"); Hits(2); break;
            // The multiplier is set before each hit because it is the value at that moment that
            // counts: (1 + 2) / 2 = 1.5.
            case "multiplier 1.5": gm.multiplikator = 1f; Hits(1); gm.multiplikator = 2f; Hits(1); break;
            case "two light losses": am.IncreaseNoTolvaData("miss"); am.IncreaseNoTolvaData("powerball"); break;
            case "rocket": Hits(1, tag: "AncientEyeRocket"); break;
            case "300 seconds": am.timeOnLevel = 300f; break;
            case "3 deaths on each first stage": for (int s = 1; s <= 5; s++) DeathsOn(s, 3); break;
            case "4 deaths on stage 2": DeathsOn(2, 4); break;
            case "9 deaths on stage 6": DeathsOn(6, 9); break;
            case "mecha exploded": Hits(1, mark: "mechaExplode"); break;
            case "walrus up": Hits(1, mark: "up"); break;
            case "two harpoons broken": Achieved("Harpoon Breaker", 2); Achieved("FishAir Hit", 3); break;
            // "FishAir Hit Extra" only begins with the goal's name. It must not be counted, so
            // "FishAir Hit=1" holds.
            case "fish in the air": Achieved("FishAir Hit", 1); Achieved("FishAir Hit Extra", 1); break;
            case "killed by others": DeathsOn(1, 2, "Walrus"); DeathsOn(2, 1, "suicide"); break;
            case "killed by a harpoon": DeathsOn(1, 1, "Harpoon"); break;
            case "killed by a laser": DeathsOn(3, 1, "Laser"); break;
            case "uber used": am.newUsedPowerup(1); break;
            case "defence used": am.newUsedPowerup(2); am.newUsedPowerup(2); break;
            // A misspelt scenario fails loudly here; otherwise it would behave like "nothing" and
            // could still match the expected result.
            default: throw new ArgumentException(scenario);
        }
    }

    /// <summary>
    /// Most goals come in pairs around a limit. The rows show that "&gt;" means at least and "&lt;"
    /// means at most: 80 meets "Accuracy&gt;80" and 300 meets "Time&lt;300", while "=" with 1.49
    /// rejects 1.5. A conditional goal without an operator is not met. "DeathsStageAll3Each" allows
    /// three deaths on each of stages 1 to 5 and ignores stage 6, so nine deaths there still pass.
    /// </summary>
    [Theory]
    [InlineData("conditional", "Accuracy>80", "4 of 5 hit", true)]
    [InlineData("conditional", "Accuracy>80.01", "4 of 5 hit", false)]
    [InlineData("conditional", "Accuracy", "4 of 5 hit", false)]
    [InlineData("conditional", "Boost>2", "2 boosts", true)]
    [InlineData("conditional", "Boost>3", "2 boosts", false)]
    [InlineData("conditional", "ChickenDragonAir=1", "chicken dragon in the air", true)]
    [InlineData("conditional", "ChickenDragonAir>2", "chicken dragon in the air", false)]
    [InlineData("conditional", "DeathsStage45<2", "deaths on 4 and 5", true)]
    [InlineData("conditional", "DeathsStage45<1", "deaths on 4 and 5", false)]
    [InlineData("conditional", "DeathsStage5<1", "deaths on 4 and 5", true)]
    [InlineData("conditional", "DeathsStage5=0", "deaths on 4 and 5", false)]
    [InlineData("conditional", "DeathsStage567=3", "deaths on 5 6 7 and 8", true)]
    [InlineData("conditional", "DeathsStage567<2", "deaths on 5 6 7 and 8", false)]
    [InlineData("conditional", "Headshots>3", "3 head hits", true)]
    [InlineData("conditional", "Headshots>4", "3 head hits", false)]
    [InlineData("conditional", "Misses<1", "4 of 5 hit", true)]
    [InlineData("conditional", "Misses<0", "4 of 5 hit", false)]
    [InlineData("conditional", "Multi>1.5", "multiplier 1.5", true)]
    [InlineData("conditional", "Multi=1.49", "multiplier 1.5", false)]
    [InlineData("conditional", "NoTolvaAll<2", "two light losses", true)]
    [InlineData("conditional", "NoTolvaAll<1", "two light losses", false)]
    [InlineData("conditional", "Rocket>1", "rocket", true)]
    [InlineData("conditional", "Rocket>2", "rocket", false)]
    [InlineData("conditional", "Time<300", "300 seconds", true)]
    [InlineData("conditional", "Time<299.9", "300 seconds", false)]
    [InlineData("oneTime", "DeathsStageAll3Each", "3 deaths on each first stage", true)]
    [InlineData("oneTime", "DeathsStageAll3Each", "4 deaths on stage 2", false)]
    [InlineData("oneTime", "DeathsStageAll3Each", "9 deaths on stage 6", true)]
    [InlineData("oneTime", "DeathsStageAll5Each", "4 deaths on stage 2", true)]
    [InlineData("oneTime", "MechaExplode", "mecha exploded", true)]
    [InlineData("oneTime", "MechaExplode", "walrus up", false)]
    [InlineData("oneTime", "WalrusRamp", "walrus up", true)]
    [InlineData("oneTime", "WalrusRamp", "nothing", false)]
    [InlineData("achievement", "Harpoon Breaker>2", "two harpoons broken", true)]
    [InlineData("achievement", "Harpoon Breaker>3", "two harpoons broken", false)]
    [InlineData("achievement", "Harpoon Breaker=0", "nothing", true)]
    [InlineData("achievement", "FishAir Hit=1", "fish in the air", true)]
    [InlineData("achievement", "FishAir Hit<0", "fish in the air", false)]
    [InlineData("killed", "Killed_Harpoon", "killed by others", true)]
    [InlineData("killed", "Killed_Harpoon", "killed by a harpoon", false)]
    [InlineData("killed", "Killed_FishAlone", "killed by a harpoon", true)]
    [InlineData("killed", "Killed_Laser", "killed by a laser", false)]
    [InlineData("power", "NoPowersAll", "nothing", true)]
    [InlineData("power", "NoPowersAll", "uber used", false)]
    [InlineData("power", "NoPowersAttack", "uber used", true)]
    [InlineData("power", "NoPowersUber", "uber used", false)]
    [InlineData("power", "NoPowersDefense", "uber used", true)]
    [InlineData("power", "NoPowersDefense", "defence used", false)]
    public void The_objective_kinds(string kind, string goal, string scenario, bool met)
    {
        var (_, am) = LevelStatsTests.StartLevel();
        // The kind is looked up by the bare name, with operator and number removed. Checking it
        // first separates a goal filed under the wrong kind from one that is judged wrongly.
        Assert.Equal(kind, AM.objectiveType[AM.GoalName(goal)]);
        Arrange(am, scenario);
        // Has to follow Arrange, so that the figures include the events just recorded.
        am.CountPrimaryStats();
        Assert.Equal(met, am.CheckGoal(goal));
    }

    /// <summary>
    /// 12 + 4 + 2 + 3 + 4 = 25. Adding a goal name means changing the total and the count of its
    /// kind here, and using the name in the shipped table, which another test demands.
    /// </summary>
    [Fact]
    public void There_are_25_goal_names_of_five_kinds()
    {
        Assert.Equal(25, AM.objectiveType.Count);
        var perKind = AM.objectiveType.GroupBy(p => p.Value).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int> { ["conditional"] = 12, ["oneTime"] = 4, ["achievement"] = 2, ["killed"] = 3, ["power"] = 4 }, perKind);
    }

    /// <summary>
    /// CheckGoal finds no kind for "Style" and stops there. CheckConditionGoal is also called
    /// directly, which bypasses the lookup of the kind and reaches its own error for an unknown
    /// figure. Both must return false and not throw.
    /// </summary>
    [Fact]
    public void A_goal_that_names_no_objective_is_logged_and_not_met()
    {
        var (_, am) = LevelStatsTests.StartLevel();
        Assert.False(am.CheckGoal("Style>0"));
        Assert.True(GameFixture.Logged("Objective \"Style>0\" names no objective", LogLevel.Error));
        Assert.False(am.CheckConditionGoal("Style>0"));
        Assert.True(GameFixture.Logged("Objective value \"Style\" is not a figure", LogLevel.Error));
    }

    /// <summary>
    /// A complete set of goals for one level, with the same goal under each key but "name". Tests
    /// then overwrite just the keys they care about.
    /// </summary>
    static Dictionary<string, string> AllKeys(string goal) =>
        AM.ObjectiveKeys.ToDictionary(k => k, k => k == "name" ? "Test Level" : goal);

    /// <summary>
    /// On a fresh level "NoPowersAll" is met and "WalrusRamp" is not. The count starts at 1 for
    /// bronze, silver adds one, and gold adds one only on top of silver: unmet silver with met gold
    /// therefore stays at 1, not 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, "NoPowersAll", "NoPowersAll", 3)]
    [InlineData(false, false, "NoPowersAll", "WalrusRamp", 2)]
    [InlineData(false, false, "WalrusRamp", "NoPowersAll", 1)]
    [InlineData(false, false, "WalrusRamp", "WalrusRamp", 1)]
    [InlineData(true, true, "NoPowersAll", "NoPowersAll", 3)]
    public void The_medal_count_never_gives_gold_without_silver(bool hardcore, bool plus, string silver, string gold, int medals)
    {
        var (_, am) = LevelStatsTests.StartLevel("3.2");
        new GameObject("PM").AddComponent<PM>();
        var slot = SavedData.Current!.slotFields;
        slot.mode = hardcore ? "hardcore" : "normal";
        slot.isPlus = plus;
        // Filled with the unmet goal, so reading a wrong key lowers the count instead of passing
        // by chance.
        var goals = AllKeys("WalrusRamp");
        goals[Utils.GetObjectiveType("2", hardcore, plus)] = silver;
        goals[Utils.GetObjectiveType("3", hardcore, plus)] = gold;
        // The key must be the level passed to StartLevel, since the count looks up the goals of
        // the running level.
        am.levelObjectivesData["3.2"] = goals;
        am.CountCompletedObjectives();
        Assert.Equal(medals, am.completedObjectives);
    }

    /// <summary>
    /// The keys are written out here, not built with Utils.GetObjectiveType, so a mistake in that
    /// method cannot hide itself. "rq" stands for hardcore and "+" for a plus slot, in that order.
    /// Only the two expected keys hold a met goal, so a count of 3 proves that exactly these were
    /// read.
    /// </summary>
    [Theory]
    [InlineData("normal", false, "2", "3")]
    [InlineData("normal", true, "2+", "3+")]
    [InlineData("hardcore", false, "2rq", "3rq")]
    [InlineData("hardcore", true, "2rq+", "3rq+")]
    public void The_slot_mode_and_plus_flag_choose_the_goals(string mode, bool plus, string silverKey, string goldKey)
    {
        var (_, am) = LevelStatsTests.StartLevel("2.1");
        new GameObject("PM").AddComponent<PM>();
        SavedData.Current!.slotFields.mode = mode;
        SavedData.Current.slotFields.isPlus = plus;
        var goals = AllKeys("WalrusRamp");
        goals[silverKey] = "NoPowersAll";
        goals[goldKey] = "NoPowersAll";
        am.levelObjectivesData["2.1"] = goals;
        am.CountCompletedObjectives();
        Assert.Equal(3, am.completedObjectives);
    }

    /// <summary>
    /// Loads the real table and compares it with the code and the texts, so changing any one of the
    /// three alone shows up here.
    /// </summary>
    [Fact]
    public void The_shipped_objectives_table_is_whole_and_uses_every_goal_name()
    {
        var (_, am) = LevelStatsTests.StartLevel();
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(AM.ObjectivesPath, StringComparison.Ordinal));
        // Compared as sequences: the levels must be complete and also stand in the order of
        // Utils.levels. The next line asks the same of the keys within each level.
        Assert.Equal(Utils.levels, am.levelObjectivesData.Keys);
        Assert.All(am.levelObjectivesData.Values, goals => Assert.Equal(AM.ObjectiveKeys, goals.Keys));
        var names = am.levelObjectivesData.Values.SelectMany(g => g.Where(p => p.Key != "name").Select(p => AM.GoalName(p.Value))).ToHashSet();
        // Works both ways: no goal in the table may have an unknown name, and no known name may go
        // unused. Both sides are sorted because the set has no fixed order.
        Assert.Equal(AM.objectiveType.Keys.Order(), names.Order());

        // Every bronze key and every goal string has its English text.
        var texts = XDocument.Load(Path.Combine(Resources.ContentRoot, "Locals", "ObjectiveTexts.xml"))
            .Descendants("row").ToDictionary(r => r.FirstAttribute!.Value, r => r.Element("eng")!.Value);
        foreach (var (level, goals) in am.levelObjectivesData)
        {
            Assert.NotEqual("", texts["obj_bronze_" + level]);
            // The text belongs to the whole goal string and not to its name: changing
            // "Accuracy>80" to "Accuracy>85" needs a row of its own.
            foreach (var (key, goal) in goals)
                if (key != "name") Assert.True(texts.ContainsKey(goal), goal);
        }
    }

    /// <summary>
    /// One faulty level breaks a different rule per key, and each must be reported with level and
    /// key. Parsing goes on after an error, which is why the valid "2rq+" is still in the result.
    /// Level 6.3 is reported because only 1.1 is given.
    /// </summary>
    [Fact]
    public void A_table_that_breaks_the_rules_is_logged()
    {
        GameFixture.Start();
        var table = AM.ParseObjectives("{\"1.1\":{\"name\":\"A\",\"2\":\"Accuracy\",\"2+\":\"Style>3\",\"2rq\":\"WalrusRamp>1\",\"2rq+\":\"Misses<2\"}}", "test table");
        Assert.Equal("Misses<2", table["1.1"]["2rq+"]);
        Assert.True(GameFixture.Logged("test table: level 1.1 has no \"3\"", LogLevel.Error));
        Assert.True(GameFixture.Logged("test table: level 1.1 \"2\": \"Accuracy\" needs an operator and a number", LogLevel.Error));
        Assert.True(GameFixture.Logged("test table: level 1.1 \"2+\": \"Style>3\" names no objective", LogLevel.Error));
        Assert.True(GameFixture.Logged("test table: level 1.1 \"2rq\": \"WalrusRamp>1\" takes no operator", LogLevel.Error));
        Assert.True(GameFixture.Logged("test table: level 6.3 is missing", LogLevel.Error));
    }

    /// <summary>
    /// Covers input that is valid JSON but unusable as goals. Duplicates keep the first value, and
    /// values that are not strings are logged and left out of the table.
    /// </summary>
    [Fact]
    public void Of_a_level_or_key_given_twice_the_first_holds_and_values_that_are_no_text_or_no_finite_number_are_never_met()
    {
        GameFixture.Start();
        var table = AM.ParseObjectives("""
            { "1.1": { "name": "A", "2": "Misses<2", "2": "Misses<9", "2+": 5, "2rq": "Accuracy>NaN", "2rq+": "Time<1e39",
                       "3": "Time<Infinity", "3+": {"x": 1}, "3rq": null, "3rq+": "NoPowersAll" },
              "1.1": { "name": "B" } }
            """, "test table");
        var goals = table["1.1"];
        Assert.Equal(("A", "Misses<2"), (goals["name"], goals["2"]));
        Assert.False(goals.ContainsKey("2+"));
        Assert.False(goals.ContainsKey("3+"));
        Assert.True(GameFixture.Logged("test table: level 1.1 is given again; the first one holds", LogLevel.Error));
        Assert.True(GameFixture.Logged("test table: level 1.1 \"2\" is given again; the first one holds", LogLevel.Error));
        Assert.True(GameFixture.Logged("test table: level 1.1 \"2+\": 5 is not text", LogLevel.Error));
        Assert.True(GameFixture.Logged("test table: level 1.1 \"3rq\": null is not text", LogLevel.Error));
        // All three are proper strings with an operator, yet none gives a finite number: 1e39 is
        // beyond the largest float, about 3.4e38, and becomes infinity.
        foreach (var (key, goal) in (ValueTuple<string, string>[])[("2rq", "Accuracy>NaN"), ("2rq+", "Time<1e39"), ("3", "Time<Infinity")])
            Assert.True(GameFixture.Logged($"test table: level 1.1 \"{key}\": \"{goal}\" has no finite number", LogLevel.Error), goal);
        Assert.False(GameFixture.Logged("has no \"2+\"", LogLevel.Error)); // given, if not as text

        // CheckGoal is asked directly, without the table, so it has to refuse such numbers itself.
        // Were infinity accepted as a limit, "Time<Infinity" would be met by any finite time.
        var am = new GameObject("AM").AddComponent<AM>();
        Assert.False(am.CheckGoal("Time<Infinity"));
        Assert.False(am.CheckGoal("Time<1e39"));
        Assert.False(am.CheckGoal("Misses>NaN"));
    }
}

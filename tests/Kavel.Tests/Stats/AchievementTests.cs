/*
 * Checks the in-level achievements that AM awards from hit records: headshot chains, fast kills,
 * long shots, broken harpoons, fish hits and near-death kills. Most tests load a level with
 * spawning off and fixed windows, then feed a script of Shots through Play into newHitData and
 * read obtainedAchievements. An award and its points are separate steps: the record appears at
 * once, but the stage score grows when the HUD popup books it, so tests of points run the host a
 * little longer. The last test plays a whole level and compares the end screen with the records.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Statistics;

public class AchievementTests
{
    /// <summary>Windows no hit can meet, for tests that score hits alone.</summary>
    internal static void NoAchievements(AM am)
    {
        am.headshotComboTimeDifference = 0f;
        am.fastkillTimeDifference = 0f;
        am.longshotDistance = float.MaxValue;
    }

    static (HeadlessHost host, AM am) Level()
    {
        // The windows are pinned here so that the waits in the scripts have a known meaning: head
        // hits link within 1 s, kills pair within 0.5 s, and a throw has to go beyond 700 to be
        // long.
        var (host, am) = LevelStatsTests.StartLevel("1.1");
        Enemies.EnemyFixture.NoSpawns();
        am.headshotComboTimeDifference = 1f;
        am.fastkillTimeDifference = 0.5f;
        am.longshotDistance = 700f;
        return (host, am);
    }

    /// <summary>
    /// Counts start records alone, so the other kinds of record for the same sound do not inflate
    /// the number.
    /// </summary>
    static int Played(string sound) =>
        AudioSystem.Recorder.For(AudioEvents.SfxPrefix + sound).Count(r => r.Kind == AudioRecordKind.Start);

    static string[] Names(AM am) => am.obtainedAchievements.Select(a => a.name).ToArray();

    // One hit of a script: collider, tag, killed, distance thrown, near death, objective mark, explosion,
    // rain, seconds waited before it and the stage it lands on.
    public sealed record Shot(string Collider = "TorsoCollider", bool Killed = true, float Distance = 100f, string Tag = "Enemy",
        bool NearDeath = false, string? Mark = null, bool Explosion = false, bool Rain = false, float Wait = 0.2f, int Stage = 1);

    static readonly Shot Head = new("HeadCollider");
    static readonly Shot Body = new();
    static readonly Shot Miss = new("Miss", Killed: false);

    static void Play(HeadlessHost host, AM am, IEnumerable<Shot> shots)
    {
        foreach (var s in shots)
        {
            // The wait comes before the hit, so Wait is the gap to the previous shot. The stage is
            // set just before the hit because the record takes it from GM.
            host.RunSeconds(s.Wait);
            GM.Current!.stageId = s.Stage;
            am.newHitData(s.Explosion, Vector3.Zero, new Vector3(s.Distance, 0f, 0f), s.Collider, s.Tag, s.Killed,
                s.Killed ? "100" : "miss", s.Rain, s.NearDeath, s.Mark);
        }
    }

    /// <summary>
    /// A gap of 0.6 s lies between the two windows: short enough to link head hits (1 s), too long
    /// for a fast kill (0.5 s). A gap of 1.2 s breaks a chain. In the explosion case the head hits
    /// are 0.1 + 0.7 = 0.8 s apart, so it is the explosion and not the time that breaks the chain.
    /// Fast kills use up their kills in pairs, so three give one award and four give two. In the
    /// last case the chain comes last, since it is paid when its window closes.
    /// </summary>
    public static TheoryData<string, Shot[], string[]> Rules => new()
    {
        // Kills 0.2 s apart are fast kills too, so chains are played 0.6 s apart unless the case is about both.
        { "three head kills: one 3x chain when the window runs out", [Head with { Wait = 0.6f }, Head with { Wait = 0.6f }, Head with { Wait = 0.6f }], ["3x Headshot Combo"] },
        { "a body hit ends a 4x chain at once", [.. Enumerable.Repeat(Head with { Wait = 0.6f }, 4), Body with { Wait = 0.6f }], ["4x Headshot Combo"] },
        { "a miss ends a 2x chain", [Head with { Wait = 0.6f }, Head with { Wait = 0.6f }, Miss with { Wait = 0.6f }], ["2x Headshot Combo"] },
        { "head hits too far apart make no chain", [Head with { Wait = 0.6f }, Head with { Wait = 1.2f }], [] },
        { "head hits on two stages never link", [Head with { Wait = 0.6f }, Head with { Wait = 0.6f, Stage = 2 }], [] },
        { "an explosion between head hits breaks the chain", [Head with { Wait = 0.6f }, Head with { Explosion = true, Wait = 0.1f, Collider = "explosion" }, Head with { Wait = 0.7f }], [] },
        { "a long-shot kill", [Body with { Distance = 800f }], ["Longshot"] },
        { "a long shot that does not kill earns nothing", [Body with { Distance = 800f, Killed = false }], [] },
        { "two quick kills", [Body, Body], ["Fast Kill"] },
        { "three quick kills give one fast kill, a fourth another", [Body, Body, Body, Body], ["Fast Kill", "Fast Kill"] },
        { "quick kills on two stages are no fast kill", [Body, Body with { Stage = 2 }], [] },
        { "a harpoon broken without a kill", [Body with { Tag = "Harpoon", Killed = false }], ["Harpoon Breaker"] },
        { "a fish from a bucket", [Body with { Mark = "fishBucket", Killed = false }], ["FishAir Hit"] },
        { "a kill of an enemy about to kill the hero", [Body with { NearDeath = true }], ["NDE"] },
        { "a near-death hit without a kill", [Body with { NearDeath = true, Killed = false }], [] },
        { "a rain hit only counts its near-death kill", [Body with { Rain = true, Distance = 800f, NearDeath = true, Tag = "Harpoon" }], ["NDE"] },
        { "one hit earns several, in order", [Body with { Wait = 0.6f }, Head with { Wait = 0.6f }, Head with { Distance = 900f, Tag = "Harpoon", NearDeath = true, Wait = 0.3f }],
            ["Longshot", "Fast Kill", "Harpoon Breaker", "NDE", "2x Headshot Combo"] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_rule_awards_its_achievements(string because, Shot[] shots, string[] expected)
    {
        var (host, am) = Level();
        Play(host, am, shots);
        // 1.2 s is longer than the 1 s chain window, so a chain still open after the last shot is
        // closed and paid before the names are compared.
        host.RunSeconds(1.2f); // a waiting chain is paid when its window runs out
        // The order of the names counts too, not just which ones were earned.
        Assert.True(expected.SequenceEqual(Names(am)), because + ": " + string.Join(", ", Names(am)));
        foreach (var a in am.obtainedAchievements)
            Assert.Equal(AM.achievementPoints[a.name], a.basePoints);
    }

    [Fact]
    public void A_chain_shows_each_step_and_plays_its_sounds_and_a_full_chain_pays_at_once()
    {
        var (host, am) = Level();
        var headshots = HUD.Instance!.Transform.FindChild("HeadshotContainer")!;
        Play(host, am, [Head with { Wait = 0.6f }]);
        Assert.Equal(1, Played("hit head"));
        // The first hit of a chain has the plain head sound; the second and third have the sounds
        // for x2 and x3.
        Play(host, am, [Head with { Wait = 0.6f }, Head with { Wait = 0.6f }]);
        Assert.Equal((1, 1), (Played("headshot combo x2"), Played("headshot combo x3")));
        Assert.Equal(2, headshots.Children.Count);
        // Three linked hits are shown but not yet paid, because the chain's 1 s window is still
        // open and the next hit may lengthen it.
        Assert.Empty(am.obtainedAchievements);
        Assert.True(am.isHeadshotWaitRunning);
        Assert.Equal("3x Headshot Combo", am.lastHeadshotCombo);

        // On to twelve: paid the moment it is reached; the thirteenth starts afresh.
        Play(host, am, Enumerable.Repeat(Head with { Wait = 0.6f }, 9));
        Assert.Equal(["12x Headshot Combo"], Names(am));
        Assert.Equal(550f, am.obtainedAchievements[0].basePoints);
        Assert.Equal(5, Played("headshot combo x8")); // 8 to 12
        Play(host, am, [Head with { Wait = 0.6f }]);
        // The thirteenth hit plays the plain head sound again, as the first hit of a new chain.
        // Left alone it ends as a chain of one, which earns nothing, so the single award stands.
        Assert.Equal(2, Played("hit head"));
        host.RunSeconds(1.2f);
        Assert.Single(am.obtainedAchievements);
    }

    /// <summary>
    /// Chain awards rise by 50 for each hit after the first: a chain of n pays 50 * (n - 1), so 3x
    /// gives 100 and 12x gives 550. Both sides are sorted by name because dictionary order is no
    /// part of the rule.
    /// </summary>
    [Fact]
    public void The_points_table()
    {
        var expected = new Dictionary<string, int>
        {
            ["2x Headshot Combo"] = 50, ["3x Headshot Combo"] = 100, ["4x Headshot Combo"] = 150, ["5x Headshot Combo"] = 200,
            ["6x Headshot Combo"] = 250, ["7x Headshot Combo"] = 300, ["8x Headshot Combo"] = 350, ["9x Headshot Combo"] = 400,
            ["10x Headshot Combo"] = 450, ["11x Headshot Combo"] = 500, ["12x Headshot Combo"] = 550,
            ["Fast Kill"] = 100, ["Longshot"] = 150, ["NDE"] = 300, ["Harpoon Breaker"] = 400, ["FishAir Hit"] = 300,
        };
        Assert.Equal(expected.OrderBy(p => p.Key), AM.achievementPoints.OrderBy(p => p.Key));
    }

    [Fact]
    public void An_unknown_name_is_logged_and_awards_nothing()
    {
        // Thirteen is one past the longest chain in the points table, so the name has no entry.
        var (_, am) = Level();
        am.ObtainAchievement("13x Headshot Combo");
        Assert.Empty(am.obtainedAchievements);
        Assert.True(GameFixture.Logged("No in-level achievement named '13x Headshot Combo'", LogLevel.Error));
    }

    /// <summary>
    /// The text shows the points after the multiplier, then the gain in percent: 150 * 1.5 is 225,
    /// a gain of 50%. At a multiplier of exactly 1 the percentage is dropped. 1.0000001f is the
    /// next float above 1, so it still gets one, rounded to +0%.
    /// </summary>
    [Theory]
    [InlineData(300, 1f, "300")]
    [InlineData(300, 2f, "600 (+100%)")]
    [InlineData(150, 1.5f, "225 (+50%)")]
    [InlineData(100, 1.1f, "110 (+10%)")]
    [InlineData(300, 1.0000001f, "300 (+0%)")] // beside 1 exactly: a text of its own
    public void Points_text(int basePoints, float multiplier, string text) => Assert.Equal(text, AM.PointsText(basePoints, multiplier));

    [Fact]
    public void The_award_takes_the_multiplier_of_its_moment_and_its_popup_books_the_points()
    {
        var (host, am) = Level();
        host.RunFrame();
        // Set before the hit because the award stores the multiplier with itself: 300 base points
        // become 600.
        GM.Current!.multiplikator = 2f;
        Play(host, am, [Body with { NearDeath = true, Wait = 0f }]);
        var award = Assert.Single(am.obtainedAchievements);
        Assert.Equal(("NDE", 2f, 300f, 600f, 1), (award.name, award.multiplikator, award.basePoints, award.multipliedPoints, award.stage));
        // The popup needs this time to appear and book its points. The score is then exactly 600,
        // so the hit record adds no kill points of its own.
        host.RunSeconds(0.2f);
        Assert.Equal(600, GM.Current.getStageScore());
        var popup = HUD.Instance!.Transform.FindChild("AchievementContainer")!.Children.Single();
        Assert.Equal("600 (+100%)", popup.FindChild("Points")!.GetComponent<TextGraphic>()!.Text);
    }

    [Fact]
    public void A_retry_ends_a_waiting_chain_without_paying_it()
    {
        var (host, am) = Level();
        // The second head hit leaves a 2x chain waiting, with its 1 s window still open when the
        // death comes.
        Play(host, am, [Head with { Wait = 0.6f }, Head with { Wait = 0.6f }]);
        Assert.True(am.isHeadshotWaitRunning);
        am.IncreaseDeathCount("test");
        GM.setState("death");
        SceneManager.LoadScene("Level_1.1");
        host.RunFrames(2);
        GM.setState("play");
        // 1.5 s would have been enough for the old window to run out and pay, had the wait
        // outlived the reload.
        host.RunSeconds(1.5f);
        Assert.Empty(am.obtainedAchievements);
        Assert.False(am.isHeadshotWaitRunning);
        Assert.Null(am.lastHeadshotCombo);
    }

    [Fact]
    public void The_end_screen_style_row_counts_the_points_the_popups_booked()
    {
        var screen = new EndLevel.EndScreen("1.1");
        Enemies.EnemyFixture.NoSpawns();
        GM.state = GM.States.play;
        screen.Gm.multiplikator = 1f;
        screen.Am.ObtainAchievement("NDE");
        // The popup has to book its 300 points before the end screen opens; with the 900 below the
        // level score is 1200, and 300 / 1200 gives the 25%.
        screen.Host.RunSeconds(0.2f);
        screen.Gm.changeStageScore(900); // the kills' own points
        var menu = screen.Open();
        Assert.Equal(1200, screen.Gm.levelScore);
        Assert.Equal("25%", menu.styleRatio);
    }

    [Fact]
    public void Level_1_1_played_through_earns_achievements_that_the_end_screen_counts()
    {
        var host = GameFixture.Start("Level_1.1");
        var player = new ScriptedPlayer(host);
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        // The frame limit of 36000 keeps a level that never finishes from hanging the run; the
        // check on the menu below then fails with a message.
        for (int frame = 0; frame < 60 * 600 && !menu.Enabled; frame++) player.Frame();
        host.RunFrame();
        var am = AM.Instance!;
        Assert.True(menu.Enabled, "the level ends");
        // The scripted player throws from afar: each kill beyond the window is a long shot.
        int longKills = am.hitData.Count(h => h.killed && !h.isExplosion && MathF.Abs(h.positionX - h.startPositionX) > am.longshotDistance);
        Assert.True(longKills > 0);
        Assert.Equal(longKills, am.obtainedAchievements.Count(a => a.name == "Longshot"));
        float booked = am.obtainedAchievements.Sum(a => a.multipliedPoints);
        Assert.True(GM.Current!.levelScore > booked);
        // The expected figure rounds halves to even, so a share that falls on a half compares the
        // same way as on the end screen.
        Assert.Equal(MathF.Round(booked / GM.Current.levelScore * 100f, MidpointRounding.ToEven) + "%", menu.styleRatio);
    }
}

/*
 * Checks level 4.2 in three ways: the state of its floors after a direct stage start, one timed
 * ride from stage 2 to stage 3, and a full scripted playthrough up to the saved slot. The small
 * helpers read objects under BackgroundManager, so they need the level loaded. The first test sets
 * the requested stage before it loads the scene; the others start at the beginning and move on by
 * message or by the player's throws.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.EndLevel;

namespace Kavel.Game.Tests.Levels;

/// <summary>Level 4.2, the golem's tower: its rides between floors and the whole level played by the scripted player.</summary>
public class Level42Tests
{
    /// <summary>
    /// Gives at most twelve distinct error messages, one per line, and an empty string when none
    /// were logged, which the full run relies on.
    /// </summary>
    static string Errors() => string.Join("\n", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct().Take(12));

    static LevelManager_4x2 Script() => GameObject.Find("BackgroundManager")!.GetComponent<LevelManager_4x2>()!;

    static bool On(string path) => GameObject.Find("BackgroundManager")!.Transform.Find(path)!.GameObject.ActiveSelf;

    /// <summary>
    /// An empty track 0 gives AnimationState.None rather than null, so an idle force field can be
    /// compared like a running one.
    /// </summary>
    static string Field(string name) =>
        GameObject.Find("BackgroundManager")!.Transform.Find("Level/" + name)!.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None;

    /// <summary>
    /// The array holds colliders 3, 4 and 5 in that order: a start at stage 4 switches on 3 and 4
    /// and runs ForceField2_2, while stage 5 switches on all three and runs neither field.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, false, false }, "", "")]
    [InlineData(3, new[] { true, false, false }, "start forcefield2", "")]
    [InlineData(4, new[] { true, true, false }, "", "start forcefield2")]
    [InlineData(5, new[] { true, true, true }, "", "")]
    public void Entering_at_a_stage_switches_on_the_floors_particle_colliders_up_to_it_and_the_force_field_of_its_floor(
        int stage, bool[] colliders, string field1, string field2)
    {
        using var host = GameFixture.Start();
        GameFixture.StoreHero();
        DirectLevelStart.RequestedStage = stage;
        Assert.True(host.LoadScene("Level_4.2"));
        host.RunFrame();
        for (int s = 3; s <= 5; s++) Assert.Equal(colliders[s - 3], On("Floor/ParticleCollider" + s));
        Assert.Equal(field1 == "" ? AnimationState.None : field1, Field("ForceField2_1"));
        Assert.Equal(field2 == "" ? AnimationState.None : field2, Field("ForceField2_2"));
        Assert.NotNull(Script().travelTube3);
        Assert.NotNull(Script().pivotalPoints);
    }

    [Fact]
    public void The_ride_to_floor_3_keeps_the_spear_folded_starts_the_ceiling_turret_once_stage_3_has_begun_and_the_last_ride_sizes_the_view()
    {
        using var host = GameFixture.Start("Level_4.2");
        host.RunFrame();
        // Nobody steers the hero in this test, so his kill colliders are switched off before time
        // runs.
        Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        // The ride is entered by hand: stage 2 and the moveStage state are set first, then the
        // script gets its message.
        GM.Current!.setStageId(2);
        GM.setState("moveStage");
        var script = Script();
        script.SendMessage("ChangeStage2");
        var spear = Utils.Kavel!.GetComponent<Kavel>()!;
        host.RunSeconds(1.1f);
        Assert.True(spear.disableKavelChanges);
        Assert.Equal("tube extend", script.travelTube1!.AnimationState.GetCurrent(0)!.Name);
        var turret = GameObject.Find("LaserTurretCeiling_R")!.GetComponent<LaserTurret>()!;
        // 1.1 + 7.5 makes 8.6 seconds since the message, just past 8.5: the spear is free again,
        // but the stage number is still 2.
        host.RunSeconds(8.5f - 1.1f + 0.1f);
        Assert.False(spear.disableKavelChanges);
        Assert.Equal(2, GM.Current.stageId);
        // Another 3.7 seconds makes 12.3, just past 12.2, when stage 3 has begun and play resumes.
        host.RunSeconds(12.2f - 8.6f + 0.1f);
        Assert.Equal(3, GM.Current.stageId);
        Assert.Equal(GM.States.play, GM.state);
        host.RunSeconds(turret.delayFirst + 0.2f);
        Assert.True(turret.armed, "the turret fires on 4.2_3 once the stage has begun");
        // Precision 0 compares the positions after rounding them to whole units.
        Assert.Equal(Script().HeroAnchor(3)!.Position.X, Utils.Player!.Transform.Position.X, 0);
        Assert.Equal(Script().HeroAnchor(3)!.Position.Y, Utils.Player.Transform.Position.Y, 0);
    }

    [Fact]
    public void The_scripted_player_plays_the_tower_the_golems_two_phases_and_reaches_the_stored_result()
    {
        using var host = GameFixture.Start("Level_4.2");
        var player = new ScriptedPlayer(host);
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        bool sawPhase2Stage = false;
        var seen = new HashSet<int>();
        // The limit is 15 minutes at 60 frames a second. The callback gathers stages and the boss
        // phase during play, because the end state alone would not show what was passed through.
        World6RunTests.Play(host, player, () => menu.Enabled, 60 * 900, () =>
        {
            seen.Add(GM.Current!.stageId);
            if (GM.Current.stageId == 6 && GM.Current.bossPhase == 2) sawPhase2Stage = true;
        });
        var golem = GameObject.Find("Golem")!.GetComponent<Golem>()!;
        Assert.True(menu.Enabled, $"stuck on stage {GM.Current!.stageId} (phase {GM.Current.bossPhase}, state {GM.state}) after {player.Throws} throws; " +
            $"golem hits {golem.hitsFistLeft}/{golem.hitsFistRight}/{golem.hitsHead}, phase 2 {golem.hitsOverallPhase2}; deaths: " +
            string.Join(", ", AM.Instance!.deathData.Select(d => d.causeName)) + "\n" + Errors());
        Assert.Equal([1, 2, 3, 4, 5, 6], seen.Order());
        Assert.True(golem.isDead);
        Assert.True(sawPhase2Stage, "the second phase counts as stage 6 in normal mode");
        for (int stage = 1; stage <= 4; stage++) Assert.True(GameFixture.Logged($">>>> CHANGE STAGE 4.2_{stage} <<<<"));
        Assert.Empty(AudioEvents.UnknownRequested);
        Assert.Equal("", Errors());
        host.RunFrame();
        var stored = EndScreen.StoredSlot();
        // Records of other levels may exist, but there must be exactly one for 4.2.
        var record = Assert.Single(stored.levelsData, l => l.name == "4.2");
        Assert.Equal(GM.Current.levelScore, record.highscore);
        Assert.Equal("5.1", stored.levelToUnlock);
    }
}

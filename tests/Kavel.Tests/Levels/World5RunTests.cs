/*
 * Plays levels 5.1 and 5.2 from stage 1 to the end screen through the loop in World6RunTests.Play,
 * with a callback that records the stages reached and, on 5.2, the marks of the boss fight. After
 * the run the tests compare those records, the log and the saved slot with what a full run should
 * leave. Much of the code only serves the failure message: the helpers describe living enemies,
 * deaths, errors and the boss, so that a stuck headless run can be understood from its text.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>World 5's levels played headless by the scripted player from stage 1, each to its stored result.</summary>
public class World5RunTests
{
    /// <summary>
    /// Repeated messages are merged and cut to twelve, so an error logged each frame does not flood
    /// the report. With no errors the result is empty, which the tests compare against.
    /// </summary>
    static string Errors() => string.Join("\n", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct().Take(12));

    /// <summary>
    /// Lists enemies that are not dead and are active in the scene, each as name@x,y in whole
    /// units, such as name@120,-40.
    /// </summary>
    static string Alive()
    {
        var holder = NewSpawnManager.NSM?.enemiesTransform;
        if (holder == null) return "";
        return string.Join(", ", holder!.Transform.GetComponentsInChildren<Enemy>().Where(e => !e.isDead && e.GameObject.ActiveInHierarchy).Select(e => e.GameObject.Name + "@" + e.Transform.Position.X.ToString("0") + "," + e.Transform.Position.Y.ToString("0")));
    }

    /// <summary>The end screen of the scene now loaded (a retry brings a new one).</summary>
    static bool Ended() => GameObject.Find("EndMenu")?.GetComponent<EndMenu>() is { Enabled: true };

    /// <summary>
    /// Parts of the train that are missing print as blanks, because this text is built even when
    /// the run succeeded.
    /// </summary>
    static string Boss()
    {
        var dj = GameObject.Find("DjTrain")?.GetComponent<DjTrain>();
        if (dj is null) return "";
        return $"hits {dj.hitsOverall} laser {dj.nextLaserAttack}/{dj.stopLaser} trigger {dj.laserTriggerActive?.GameObject.Name} turrets {dj.turretL?.firing}/{dj.turretR?.firing} ramp {dj.RampAngle():0} mode {dj.randomMode} routines {dj.IsInvoking()} invoked {Utils.StartPointsAtStage?.GetComponent<StageManager>()?.moveStageInvoked} obstacles {GM.Current?.activeObstacles}";
    }

    static string Deaths() => string.Join(", ", AM.Instance!.deathData.Select(d => d.stage + ":" + d.causeName));

    [Fact]
    public void Level_5_1_plays_from_stage_1_through_its_six_stages_to_the_stored_result()
    {
        var host = GameFixture.Start("Level_5.1");
        var player = new ScriptedPlayer(host);
        host.RunFrame();
        var seen = new HashSet<int>();
        World6RunTests.Play(host, player, Ended, 60 * 900, () => seen.Add(GM.Current!.stageId));
        Assert.True(Ended(), $"stuck on stage {GM.Current!.stageId} in state {GM.state} at {Time.TimeSinceStart:0} s, ended {GameFixture.Logged("Level 5.1 ends")}, after {player.Throws} throws, obstacles {GM.Current.activeObstacles}, deaths {Deaths()}, alive: {Alive()}\n{Errors()}");
        // The set is sorted before comparing, so this proves which stages were visited, not their
        // order; a retried stage counts once.
        Assert.Equal([1, 2, 3, 4, 5, 6], seen.Order());
        for (int stage = 1; stage <= 6; stage++) Assert.True(GameFixture.Logged($">>>> CHANGE STAGE 5.1_{stage} <<<<"));
        host.RunFrame();
        var record = Assert.Single(EndLevel.EndScreen.StoredSlot().levelsData);
        Assert.Equal("5.1", record.name);
        Assert.Equal("", Errors());
    }

    [Fact]
    public void Level_5_2_plays_from_stage_1_through_the_dj_train_to_the_stored_result()
    {
        var host = GameFixture.Start("Level_5.2");
        var player = new ScriptedPlayer(host);
        host.RunFrame();
        var seen = new HashSet<int>();
        bool showoff = false, lasersShot = false;
        int phaseTwoStage = 0;
        var flips = new List<string>();
        bool lastInvoked = false;
        World6RunTests.Play(host, player, Ended, 60 * 1200, () =>
        {
            bool inv = Utils.StartPointsAtStage?.GetComponent<StageManager>()?.moveStageInvoked ?? false;
            // Notes each change of moveStageInvoked with its time, stage and state; the list is
            // used in the failure message alone.
            if (inv != lastInvoked) flips.Add($"{Time.TimeSinceStart:0.0}s st{GM.Current!.stageId} {GM.state} {inv}");
            lastInvoked = inv;
            seen.Add(GM.Current!.stageId);
            // The train is looked up anew each frame, so the check still holds after a retry has
            // reloaded the scene.
            showoff |= GameObject.Find("DjTrain")!.GetComponent<DjTrain>()!.booth!.AnimationState.GetCurrent(0)?.Name == "booth showoff";
            lasersShot |= GameObject.Find("DjTrain")!.GetComponent<DjTrain>()!.randomMode > 1;
            // Zero means phase two has not been seen, so the first stage it appears on is kept; it
            // must be 6.
            if (GM.Current.bossPhase == 2 && phaseTwoStage == 0) phaseTwoStage = GM.Current.stageId;
        });
        Assert.True(Ended(), $"stuck on stage {GM.Current!.stageId} (phase {GM.Current.bossPhase}) in state {GM.state} after {player.Throws} throws, deaths {Deaths()}, alive: {Alive()}, boss: {Boss()} flips {string.Join("; ", flips)}\n{Errors()}");
        Assert.Equal([1, 2, 3, 4, 5, 6], seen.Order());
        Assert.True(showoff);
        Assert.True(lasersShot, "no laser trigger was shot in the first phase");
        Assert.Equal(6, phaseTwoStage);
        Assert.True(GameFixture.Logged("Level 5.2 ends"));
        host.RunFrame();
        var stored = EndLevel.EndScreen.StoredSlot();
        // Single also proves that no other level's record was stored.
        var record = Assert.Single(stored.levelsData);
        Assert.Equal("5.2", record.name);
        Assert.Equal("6.1", stored.levelToUnlock);
        Assert.Equal("", Errors());
    }
}

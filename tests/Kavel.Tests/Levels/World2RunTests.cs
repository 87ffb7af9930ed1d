using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.EndLevel;

namespace Kavel.Game.Tests.Levels;

/// <summary>The world-2 levels played headless by the scripted player, from stage 1 in normal mode to the stored result.</summary>
public class World2RunTests
{
    /// <summary>Plays until the end screen opens; a death is retried (at most three times a stage).</summary>
    static EndMenu PlayToEnd(HeadlessHost host, ScriptedPlayer player, int seconds)
    {
        // A retry reloads the scene, and with it the end screen.
        EndMenu? menu = null;
        EndMenu Current() => menu != null ? menu! : menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        LevelPlay.Until(host, player, () => Current().Enabled, 60 * seconds, settleFrames: 3);
        return Current();
    }

    /// <summary>The end screen stored the level's record with a score and unlocked the next level.</summary>
    static void StoredResult(HeadlessHost host, string level, string next)
    {
        host.RunFrame();
        var stored = EndScreen.StoredSlot();
        var record = Assert.Single(stored.levelsData);
        Assert.Equal(level, record.name);
        Assert.True(record.highscore > 0);
        Assert.Equal(next, stored.levelToUnlock);
    }

    /// <summary>No error was logged, and every sound the run asked for has a cue.</summary>
    internal static void NoErrors()
    {
        Assert.Empty(Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).Distinct());
        Assert.Empty(AudioEvents.UnknownRequested);
    }

    /// <summary>The enemies still standing, for a stuck run's message.</summary>
    internal static string Alive() => string.Join("; ", EngineObject.FindObjectsByType<Enemy>().Where(e => !e.isDead)
        .Select(e => $"{e.GameObject.Name} at {e.Transform.Position} {(e.GameObject.ActiveInHierarchy ? "on" : "off")}")) + $"; obstacles {GM.Current?.activeObstacles}";

    [Fact]
    public void Level_2_1_plays_through_its_stages_the_lift_and_the_floating_ground_to_the_stored_result()
    {
        var host = GameFixture.Start("Level_2.1");
        var player = new ScriptedPlayer(host);
        var menu = PlayToEnd(host, player, 600);
        Assert.True(menu.Enabled, $"stuck on {Utils.CurrentLevelStage()} in state {GM.state} after {player.Throws} throws; {Alive()}");
        for (int stage = 1; stage <= 5; stage++) Assert.True(GameFixture.Logged($">>>> CHANGE STAGE 2.1_{stage} <<<<"), $"no change at 2.1_{stage}");
        // The platform carried the hero out to sea.
        Assert.True(Utils.Player!.Transform.Position.X > 8500f, $"the hero stands at {Utils.Player.Transform.Position}");
        StoredResult(host, "2.1", "2.2");
        NoErrors();
    }

    [Fact]
    public void Level_2_2_plays_through_its_rides_the_lift_and_the_serpents_ten_hits_and_mouth_to_the_stored_result()
    {
        var host = GameFixture.Start("Level_2.2");
        var player = new ScriptedPlayer(host);
        var menu = PlayToEnd(host, player, 900);
        var serpent = GameObject.Find("SeaSerpent")!.GetComponent<SeaSerpent>()!;
        Assert.True(menu.Enabled, $"stuck on {Utils.CurrentLevelStage()} in state {GM.state} after {player.Throws} throws, {serpent.hits} serpent hits; {Alive()}");
        for (int stage = 1; stage <= 4; stage++) Assert.True(GameFixture.Logged($">>>> CHANGE STAGE 2.2_{stage} <<<<"), $"no change at 2.2_{stage}");
        Assert.True(serpent.isDead && serpent.won);
        Assert.Equal(10, serpent.hits);
        Assert.Equal(0f, HUD.Instance!.Transform.Find("BossBar/BarPanel/LifeBar")!.GameObject.GetComponent<Image>()!.FillAmount, 3);
        StoredResult(host, "2.2", "3.1");
        NoErrors();
    }
}

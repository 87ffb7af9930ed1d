using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.EndLevel;

namespace Kavel.Game.Tests.Levels;

/// <summary>A whole level played headless by the scripted player, which throws at every enemy it sees.</summary>
public class FullRunTests
{
    [Fact]
    public void Level_1_1_plays_through_its_five_stages_to_the_outro()
    {
        var host = GameFixture.Start("Level_1.1");
        var player = new ScriptedPlayer(host);
        var seen = new HashSet<int>();
        for (int frame = 0; frame < 60 * 600 && !GameFixture.Logged("Level 1.1 ends"); frame++)
        {
            player.Frame();
            Assert.NotEqual(GM.States.death, GM.state);
            seen.Add(GM.Current!.stageId);
        }

        Assert.True(GameFixture.Logged("Level 1.1 ends"), $"stuck on stage {GM.Current!.stageId} in state {GM.state} after {player.Throws} throws");
        Assert.Equal([1, 2, 3, 4, 5], seen.Order());
        for (int stage = 1; stage <= 5; stage++) Assert.True(GameFixture.Logged($">>>> CHANGE STAGE 1.1_{stage} <<<<"));
        Assert.Equal(5, GM.Current!.stageId); // the outro is no stage change
        // Every enemy of the table fell to a thrown spear, through the spear's own hit rules.
        Assert.Equal(NewSpawnManager.NSM!.enemySpawnData.Count, AM.Instance!.TotalKills());
    }

    [Fact]
    public void Level_1_2_plays_through_its_stages_and_the_kings_fight_to_the_stored_result()
    {
        var host = GameFixture.Start("Level_1.2");
        var player = new ScriptedPlayer(host);
        for (int frame = 0; frame < 60 * 600 && GM.Current!.stageId < 5; frame++)
        {
            player.Frame();
            Assert.True(GM.state != GM.States.death, $"died on {GM.Current!.stageId} by {AM.Instance!.deathData.LastOrDefault()?.causeName}");
        }
        Assert.True(GM.Current!.stageId == 5, $"stuck on stage {GM.Current.stageId} in state {GM.state} after {player.Throws} throws");
        for (int stage = 1; stage <= 4; stage++) Assert.True(GameFixture.Logged($">>>> CHANGE STAGE 1.2_{stage} <<<<"));
        // Every spawn is one kill, but a boat brings two steersmen and is no enemy itself.
        var spawns = NewSpawnManager.NSM!.enemySpawnData;
        Assert.Equal(spawns.Count + spawns.Count(s => s.name.StartsWith("Boat", StringComparison.Ordinal)), AM.Instance!.TotalKills());

        // The boss intro: the king wakes and play resumes; nothing is spawned on the boss stage.
        host.RunSeconds(15f);
        var king = GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!;
        Assert.True(king.Enabled);
        Assert.Equal(GM.States.play, GM.state);
        Assert.All(NewSpawnManager.NSM.pooledEnemies, p => Assert.Equal(4, p.stage));

        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        for (int frame = 0; frame < 60 * 180 && !menu.Enabled; frame++)
        {
            player.Frame();
            Assert.NotEqual(GM.States.death, GM.state);
        }
        Assert.True(king.isDead, $"the king still stands ({king.helmetHits} helmet and {king.brainHits} brain hits left) after {player.Throws} throws");
        Assert.True(menu.Enabled, "the king's death opens the end screen");
        Assert.True(king.GetComponent<SkeletonAnimation>()!.Renderer.Enabled == false);
        host.RunFrame();

        var stored = EndScreen.StoredSlot();
        var record = Assert.Single(stored.levelsData);
        Assert.Equal("1.2", record.name);
        Assert.Equal(GM.Current!.levelScore, record.highscore);
        Assert.True(record.highscore > 0);
        Assert.Equal("2.1", stored.levelToUnlock);
    }
}

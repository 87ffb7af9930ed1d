using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.EndLevel;

public class LevelRunTests
{
    /// <summary>
    /// Level 1.1 from its start to its end screen, headless. A scripted player strikes every enemy in the
    /// head as soon as it shows, as the spear's hit resolution would: the enemy dies, the hit is recorded
    /// and its points go to the stage score. The stage flow does the rest, up to the level script's end.
    /// </summary>
    [Fact]
    public void A_headless_run_of_1_1_ends_on_its_end_screen_with_the_result_stored_in_slot_1()
    {
        var host = GameFixture.Start("Level_1.1");
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        Statistics.AchievementTests.NoAchievements(AM.Instance!); // the score here is the kills' alone
        int kills = 0;
        for (int frame = 0; frame < 12_000 && !menu.Enabled; frame++)
        {
            host.RunFrame();
            foreach (var enemy in EngineObject.FindObjectsByType<Enemy>())
            {
                if (enemy.isDead || !enemy.GameObject.ActiveInHierarchy || GM.state != GM.States.play) continue;
                enemy.IsDead();
                var at = enemy.Transform.Position;
                AM.Instance!.newHitData(false, Utils.Player!.Transform.Position, at, "HeadCollider", "Enemy", true, "100", false, false, null);
                GM.Current!.changeStageScore(100);
                kills++;
            }
        }
        Assert.True(menu.Enabled, "the level script's end opens the end screen");
        host.RunFrame();

        Assert.True(kills > 0);
        Assert.Equal(GM.States.moveStage, GM.state);
        Assert.Empty(AM.Instance!.deathData);
        Assert.Equal(100 * kills, GM.Current!.levelScore);
        Assert.True(GameObject.Find("EndMenu")!.Transform.Find("End/Background")!.GameObject.ActiveInHierarchy);
        Assert.Equal(kills.ToString(), menu.headshotCount);
        Assert.Equal("100%", menu.accuracyRatio);

        var stored = EndScreen.StoredSlot();
        var record = Assert.Single(stored.levelsData);
        Assert.Equal(("1.1", 100 * kills), (record.name, record.highscore));
        Assert.Equal(100 * kills, stored.moneyScore);
        Assert.Equal(("1.2", 2, true), (stored.levelToUnlock, stored.story, stored.tutorialCompleted));
        Assert.Equal(kills, EndScreen.StoredInt("kills"));
        Assert.Equal(kills, EndScreen.StoredInt("headshots"));
        Assert.Equal(1, EndScreen.StoredInt("levelsConquered"));
    }
}

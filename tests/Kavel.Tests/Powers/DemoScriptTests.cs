/*
 * Checks how the text of a demo script is read and what it does to a running level. TryParsePowers
 * and TryParsePresses fill a DemoScript and report success; Apply then hands the powers to the PM
 * singleton, so the level is started first. The last test saves the slot to show that these powers
 * stay with the run.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Powers;

public class DemoScriptTests
{
    /// <summary>
    /// A level is 1, 2 or 3, so 0 and 4 fail, as do an unknown name and a second colon.
    /// </summary>
    [Theory]
    [InlineData("TolvaHammer:2,TolvaRay", true)]
    [InlineData("SuperHeiss:3", true)]
    [InlineData("TolvaHammer:4", false)]
    [InlineData("TolvaHammer:0", false)]
    [InlineData("Hammer", false)]
    [InlineData("TolvaRay:1:2", false)]
    public void Powers_are_known_names_with_an_optional_level_1_to_3(string text, bool valid)
    {
        var script = new DemoScript();
        Assert.Equal(valid, DemoScript.TryParsePowers(text, script, out var problem));
        // The problem text is empty exactly when parsing succeeds.
        Assert.Equal(valid, problem.Length == 0);
    }

    /// <summary>
    /// A touch runs from its first frame to its last, so 300-345 passes and the reversed 345-300
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("s@200,d@320", true)]
    [InlineData("touch@300-345,a@350", true)]
    [InlineData("touch@345-300", false)]
    [InlineData("s200", false)]
    [InlineData("nokey@10", false)]
    public void Presses_are_keys_at_frames_or_touches_over_frames(string text, bool valid)
    {
        var script = new DemoScript();
        Assert.Equal(valid, DemoScript.TryParsePresses(text, script, out _));
    }

    [Fact]
    public void Applied_to_a_level_the_powers_are_owned_equipped_and_set_up()
    {
        var host = GameFixture.Start("Level_1.1");
        var script = new DemoScript();
        Assert.True(DemoScript.TryParsePowers("TolvaHammer:2,TolvaRein,SuperHeiss:3", script, out _));
        script.Apply();
        var pm = PM.Instance!;
        Assert.Equal(("TolvaHammer", "TolvaRein", "SuperHeiss"), (pm.getEquippedPower("attack"), pm.getEquippedPower("uber"), pm.getEquippedPower("defence")));
        // TolvaRein was given without a level and comes out at 3.
        Assert.Equal((2, 3, 3), (pm.getPowerLevel("TolvaHammer"), pm.getPowerLevel("TolvaRein"), pm.getPowerLevel("SuperHeiss")));
        Assert.True(pm.IsSlotEquipped(0) && pm.IsSlotEquipped(1) && pm.IsSlotEquipped(2));
    }

    [Fact]
    public void The_powers_are_this_runs_only_and_never_reach_the_stored_slot()
    {
        var host = GameFixture.Start("Level_1.1");
        var script = new DemoScript();
        Assert.True(DemoScript.TryParsePowers("TolvaHammer:2,TolvaOrb", script, out _));
        script.Apply();
        var record = PM.Instance!.getAllSlotFields();
        record.moneyScore = 1234;
        SaveGame.SlotSave(record.slot);
        string stored = CloudStore.GetString("SaveJson" + record.slot, "");
        // Finding 1234 proves the save was written; otherwise the two absence checks would also
        // pass if nothing had been stored.
        Assert.Contains("1234", stored);
        Assert.DoesNotContain("TolvaHammer", stored);
        Assert.DoesNotContain("TolvaOrb", stored);
        // The run itself keeps them.
        Assert.Equal(("TolvaHammer", "TolvaOrb"), (record.equippedPowerAttack, record.equippedPowerDefence));
        Assert.Equal(2, PM.Instance!.getPowerLevel("TolvaHammer"));
    }
}

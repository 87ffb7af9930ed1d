using Kavel.Engine;

namespace Kavel.Game.Tests.Interface;

/// <summary>What the HUD's slots and multiplier read: the shop's names for the powers, the keys that fire them, the multiplier's value.</summary>
public class HudLabelTests
{
    [Theory]
    [InlineData(false, "A", "S", "D")]
    [InlineData(true, "X", "Y", "B")]
    public void The_slots_name_the_powers_as_the_shop_does_and_the_key_that_fires_each(bool pad, string attack, string uber, string defence)
    {
        var host = GameFixture.Start("Level_1.2");
        if (pad) ControllerManager.Instance!.setPad(true);
        var slot = PM.Instance!.getAllSlotFields();
        slot.powers.Add(new Power("TolvaHammer", 1));
        slot.powers.Add(new Power("TolvaPunkte", 1));
        slot.equippedPowerAttack = "TolvaHammer";
        slot.equippedPowerDefence = "TolvaPunkte";
        host.RunFrames(2);
        var hud = HUD.Instance!;
        foreach (var (sprite, power) in new[] { (hud.tolvaHammer, "TolvaHammer"), (hud.multiplikation, "Multiplikation"), (hud.tolvaPunkte, "TolvaPunkte"), (hud.tolvaOrb, "TolvaOrb") })
            Assert.Equal(ShopTemplate.Looks[power].label, sprite!.Label);
        string Key(int i) => hud.Transform.Find("PlayerBar/SmallBar/Powerup " + i + "/Key")!.GetComponent<TextGraphic>()!.Text;
        // No uber power is equipped: its empty slot names no key.
        Assert.Equal((attack, "", defence), (Key(0), Key(1), Key(2)));
        Assert.NotEqual(uber, attack);
    }
}

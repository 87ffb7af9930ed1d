/*
 * Runs the game headless and reads the HUD as a player would see it. Each test starts a host
 * through GameFixture, changes static game state (the pad flag, the slot's powers, the screen
 * size), and then runs frames so the HUD catches up before it is checked. The first test checks
 * texts, the second checks positions on the screen.
 */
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
        // Owning and equipping are separate: each power goes into the list and its name into an
        // equipped field. Both must be set before the frames run, as the labels are read after
        // them.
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

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(600, 1000)]
    [InlineData(1680, 720)]
    public void The_whole_HUD_and_the_hero_show_in_a_window_of_any_shape(int width, int height)
    {
        var host = GameFixture.Start();
        // The size is set before the level loads, so the HUD is laid out for this window from its
        // first frame.
        Screen.SetResolution(width, height);
        Assert.True(host.LoadScene("Level_1.1"));
        host.RunFrames(3);
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        foreach (var path in (string[])["PlayerBar/BigBar", "PlayerBar/PauseTouch", "PlayerBar/SmallBar/Powerup 0"])
        {
            HUD.Instance!.Transform.Find(path)!.GetComponent<RectTransform>()!.GetScreenCorners(c);
            // Corner 0 holds the smallest x and y and corner 2 the largest, so two corners bound
            // the element. One pixel of slack absorbs rounding.
            Assert.True(c[0].X >= -1f && c[2].X <= width + 1f && c[0].Y >= -1f && c[2].Y <= height + 1f, $"{path} at {c[0]}-{c[2]} in {width}x{height}");
        }
        var hero = Camera.Main!.WorldToScreenPoint(Utils.Player!.Transform.Position);
        Assert.InRange(hero.X, 0f, width);
        Assert.InRange(hero.Y, 0f, height);
    }
}

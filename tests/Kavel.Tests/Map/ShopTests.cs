/*
 * Drives the map's shop through the calls behind its buttons and pad, and checks what a purchase
 * leaves behind. The Shop helper opens a map on a slot the test can shape; PressedPower then picks
 * a power and OnClickBuyMobile or OnClickBuy acts on that choice, so the power has to be pressed
 * first. Results are read from the slot, the canvas, the log and the stored text. The number
 * display test needs no map and builds its own objects.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Map;

public class ShopTests
{
    /// <summary>
    /// The starting powers are assigned before shape runs, so a test can add to the list or replace
    /// it; the other order would wipe out its additions.
    /// </summary>
    static MapFixture Shop(Action<SlotFields>? shape = null) => MapFixture.Open(s =>
    {
        s.powers = [new Power { powerName = "Multiplikation", powerLevel = 1 }];
        shape?.Invoke(s);
    });

    [Theory]
    [InlineData("normal", "TolvaHammer", 2, "price")]
    [InlineData("hardcore", "TolvaHammer", 2, "priceRQ")]
    [InlineData("normal", "TolvaRein", 3, "price")]
    public void Prices_follow_the_slots_mode_and_the_rain_costs_its_first_level(string mode, string power, int level, string key)
    {
        var m = Shop(s => s.mode = mode);
        var catalogue = m.Shop.powerupShop;
        // The rain asked for at level 3 is expected to cost what the catalogue lists under level
        // "1"; the hammer at level 2 is looked up under "2", with the mode choosing the key.
        int expected = int.Parse(catalogue[power]["level"][power == "TolvaRein" ? "1" : level.ToString()].GetString(key));
        Assert.Equal(expected, m.Shop.GetPowerPrice(power, level));
    }

    [Fact]
    public void Buying_the_next_level_with_exactly_its_price_leaves_nothing_and_equips_it()
    {
        var m = Shop(s => s.powers.Add(new Power { powerName = "TolvaHammer", powerLevel = 1 }));
        int price = m.Shop.GetPowerPrice("TolvaHammer", 2);
        // Exactly the price, so a purchase that demanded more money than it costs would fail here.
        m.Slot.moneyScore = price;
        m.Shop.OpenShop();
        m.Shop.PressedPower("TolvaHammer");
        Assert.Equal(2, m.Shop.selectedLevel);
        m.Shop.OnClickBuyMobile();
        Assert.Equal(0, m.Slot.moneyScore);
        Assert.Equal(2, m.Shop.GetPowerLevel("TolvaHammer"));
        Assert.Equal("TolvaHammer", m.Slot.equippedPowerAttack);
        Assert.Contains("TolvaHammer", CloudStore.GetString("SaveJson1", ""));
    }

    [Theory]
    [InlineData(3, false)]   // a level beyond the next
    [InlineData(2, true)]    // the next level without the money
    public void Only_the_next_level_is_ever_sold_and_money_never_goes_below_zero(int level, bool tooPoor)
    {
        var m = Shop(s => s.powers.Add(new Power { powerName = "TolvaHammer", powerLevel = 1 }));
        int price2 = m.Shop.GetPowerPrice("TolvaHammer", 2);
        // One case is a single coin short of level 2; the other has a million but asks for level 3
        // while owning level 1, so only the skipped level can stop it.
        m.Slot.moneyScore = tooPoor ? price2 - 1 : 1_000_000;
        long before = m.Slot.moneyScore;
        m.Shop.OpenShop();
        m.Shop.PressedPower("TolvaHammer");
        m.Shop.OnClickLevel(level, false);
        m.Shop.OnClickBuyMobile();
        m.Shop.OnClickBuy(level, null);
        Assert.Equal(before, m.Slot.moneyScore);
        Assert.Equal(1, m.Shop.GetPowerLevel("TolvaHammer"));
        if (!tooPoor) Assert.True(m.Canvas.Find("TolvaShop/RightSide/BuyMobile/BuyCostMenu/NeedUpgrade")!.GameObject.ActiveSelf);
        // The popup is read after a tenth of a second, and it is expected in both cases, also in
        // the one with plenty of money.
        m.Seconds(0.1f);
        // The Buy button refuses quietly (it is greyed); a desktop row says why with the popup.
        Assert.True(m.Canvas.Find("TolvaShop/NoMoney")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_rain_is_bought_once_and_kept_at_level_three()
    {
        var m = Shop();
        m.Slot.moneyScore = 1_000_000;
        m.Shop.OpenShop();
        m.Shop.PressedPower("TolvaRein");
        m.Shop.OnClickBuyMobile();
        Assert.Equal(3, m.Shop.GetPowerLevel("TolvaRein"));
        Assert.Equal("TolvaRein", m.Slot.equippedPowerUber);
        // One purchase takes the rain from not owned to level 3, and only the level 1 price is
        // taken.
        Assert.Equal(1_000_000 - m.Shop.GetPowerPrice("TolvaRein", 1), m.Slot.moneyScore);
    }

    [Fact]
    public void Equipping_a_power_replaces_the_one_of_its_type()
    {
        var m = Shop(s =>
        {
            s.powers.Add(new Power { powerName = "TolvaRay", powerLevel = 1 });
            s.powers.Add(new Power { powerName = "TolvaColumn", powerLevel = 2 });
            s.equippedPowerUber = "TolvaRay";
        });
        m.Shop.OpenShop();
        m.Shop.PressedPower("TolvaColumn");
        // Level 2 is already owned, so the buy call that follows equips the power: it displaces
        // TolvaRay, while the attack power stays.
        m.Shop.OnClickLevel(2, false);
        m.Shop.OnClickBuyMobile();
        Assert.Equal("TolvaColumn", m.Slot.equippedPowerUber);
        Assert.Equal("Multiplikation", m.Slot.equippedPowerAttack);
    }

    [Fact]
    public void Purchases_report_the_shop_achievements()
    {
        var m = Shop();
        m.Slot.moneyScore = 1_000_000;
        m.Shop.OpenShop();
        m.Shop.PressedPower("TolvaGun");
        m.Shop.OnClickBuyMobile();
        Assert.True(GameFixture.Logged("FIRST_POWER_BOUGHT"));
    }

    [Fact]
    public void The_pad_cycles_the_levels_from_the_owned_one()
    {
        var m = Shop(s => s.powers.Add(new Power { powerName = "TolvaHammer", powerLevel = 2 }));
        m.Shop.PressedPower("TolvaHammer");
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            m.Shop.SelectButtonPad("right");
            seen.Add(m.Shop.selectedLevel);
        }
        // Past level 3 the selection wraps to the owned level 2, not to 1.
        Assert.Equal([2, 3, 2, 3], seen);
        m.Shop.PressedPower("TolvaGun");
        // The gun is not owned, so the same wrap from 3 ends at 1.
        m.Shop.selectedLevel = 3;
        m.Shop.SelectButtonPad("right");
        Assert.Equal(1, m.Shop.selectedLevel);
    }

    /// <summary>
    /// Trimming hides leading zeros but keeps one digit for 0. A value of twelve digits loses its
    /// top two: 123456789012 shows as 3456789012.
    /// </summary>
    [Theory]
    [InlineData(1234L, true, "1234")]
    [InlineData(1234L, false, "0000001234")]
    [InlineData(0L, true, "0")]
    [InlineData(123456789012L, false, "3456789012")]
    public void The_number_display_writes_ten_digits_units_first(long value, bool trim, string shown)
    {
        GameFixture.Start();
        var display = new GameObject("Points");
        for (int i = 0; i < Points.Digits; i++) new GameObject("n" + i, display.Transform).AddComponent<Text>();
        var points = display.AddComponent<Points>();
        points.UpdateScore(value, trim);
        // n0 holds the units, so the children are read from the highest index down, and hidden
        // ones are left out as a player would not see them.
        string text = string.Concat(Enumerable.Range(0, Points.Digits).Reverse()
            .Select(i => display.Transform.FindChild("n" + i)!)
            .Where(t => t.GameObject.ActiveSelf)
            .Select(t => t.GetComponent<Text>()!.Text));
        Assert.Equal(shown, text);
    }
}

/*
 * Checks how ShopCatalogue.Read treats entries it cannot use and what the power manager does when
 * an owned level is missing. Catalogue builds a small JSON text with one good level, one level
 * given by the test and one power of an unknown type. What cannot be used is dropped with an error
 * in the log, the rest is kept, and a slot whose owned level has no entry stays empty.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Powers;

public class ShopCatalogueTests
{
    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single braces remain plain
    /// JSON.
    /// </summary>
    static string Catalogue(string level2) => $$"""
        {
          "TolvaOrb": {
            "type": "defence", "mode": "duration",
            "level": {
              "1": { "price": "4000", "priceRQ": "5000", "cooldown": "30", "duration": "5", "video": "_1" },
              "2": {{level2}}
            }
          },
          "Nonsense": { "type": "weapon", "level": {} }
        }
        """;

    /// <summary>
    /// Each row spoils one field and keeps the others valid, so the error must name exactly that
    /// field.
    /// </summary>
    [Theory]
    [InlineData("""{ "price": "8000", "priceRQ": "10000", "cooldown": "NaN", "duration": "7", "video": "_2" }""", "the cooldown 'NaN'")]
    [InlineData("""{ "price": "-5", "priceRQ": "10000", "cooldown": "26", "duration": "7", "video": "_2" }""", "the price '-5'")]
    [InlineData("""{ "price": "8000", "priceRQ": "NaN", "cooldown": "26", "duration": "7", "video": "_2" }""", "the priceRQ 'NaN'")]
    [InlineData("""{ "price": "8000", "priceRQ": "10000", "cooldown": "26", "duration": "1e30", "video": "_2" }""", "the duration '1e30'")]
    [InlineData("""{ "price": "8000", "priceRQ": "10000", "cooldown": "26", "duration": "7", "video": "/../../../etc/passwd" }""", "the video '/../../../etc/passwd'")]
    public void A_power_level_that_cannot_be_used_as_written_is_left_out_with_an_error_and_the_rest_kept(string level2, string problem)
    {
        GameFixture.Start();
        var shop = ShopCatalogue.Read(Catalogue(level2), "test catalogue");
        Assert.True(shop["TolvaOrb"]["level"]["1"].Exists);
        Assert.Equal(30, shop["TolvaOrb"]["level"]["1"].GetInt("cooldown"));
        Assert.False(shop["TolvaOrb"]["level"]["2"].Exists);
        Assert.False(shop.Has("Nonsense"));
        Assert.True(GameFixture.Logged($"Shop catalogue 'test catalogue', power 'TolvaOrb', level 2: {problem}", LogLevel.Error), string.Join(" | ", Log.Entries.Select(e => e.Message)));
        Assert.True(GameFixture.Logged("power 'Nonsense': the type 'weapon'", LogLevel.Error));
    }

    [Fact]
    public void The_shipped_catalogue_reads_whole_and_an_owned_level_it_lacks_fills_no_slot()
    {
        var level = new PowerLevel(powers: ("TolvaOrb", 2));
        // Must come before the broken catalogue is read, which logs errors with the same
        // beginning.
        Assert.False(GameFixture.Logged("Shop catalogue", LogLevel.Error));
        Assert.All(PM.PowerNames, name => Assert.Equal(3, level.Pm.powerupShop[name]["level"].Count));
        Assert.True(level.Pm.IsSlotEquipped(2));

        // The NaN cooldown drops level 2, the level owned here; the slot empties only once
        // InitializePowerups runs again.
        level.Pm.powerupShop = ShopCatalogue.Read(Catalogue("""{ "price": "8000", "priceRQ": "10000", "cooldown": "NaN", "duration": "7", "video": "_2" }"""), "test catalogue");
        level.Pm.InitializePowerups();
        Assert.False(level.Pm.IsSlotEquipped(2));
        Assert.True(GameFixture.Logged("No shop catalogue entry for TolvaOrb at level 2", LogLevel.Error));
    }
}

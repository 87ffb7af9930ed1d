/*
 * Checks the map's cheats, which work only while the developer setting is on, and the starting
 * values of Record. Map stores the setting before it loads the scene, gives slot 1 a known sum of
 * money and returns the host and slot. The tests then send taps, held fingers or keys and read the
 * money and the first locked level, which is empty once all levels are open.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Quill;

public class DeveloperToolsTests
{
    static (HeadlessHost host, SlotFields slot) Map(bool developer)
    {
        var host = GameFixture.Start();
        if (developer) Prefs.SetInt(Cheats.DeveloperToolsSetting, 1);
        var slot = SavedData.Current!.slotFields;
        slot.slot = 1;
        slot.moneyScore = 5;
        Assert.True(host.LoadScene("Map"));
        host.RunFrame();
        return (host, slot);
    }

    static void Taps(HeadlessHost host, int count, int framesBetween)
    {
        for (int i = 0; i < count; i++)
        {
            host.Input.Tap(0, 100, 100);
            host.RunFrames(framesBetween);
        }
    }

    [Fact]
    public void Shipped_maps_ignore_the_cheats()
    {
        // Repeats the taps and the four-finger hold that work in the other tests, so only the
        // missing setting can stop them.
        var (host, slot) = Map(developer: false);
        Taps(host, 7, 3);
        host.Input.Touch(0, 10, 10).Touch(1, 20, 10).Touch(2, 30, 10).Touch(3, 40, 10);
        host.RunSeconds(4.5f);
        Assert.Equal(5, slot.moneyScore);
        Assert.Equal("1.2", slot.firstLockedLevel);
    }

    [Fact]
    public void Seven_quick_taps_add_a_million_and_a_slow_tap_starts_the_count_over()
    {
        var (host, slot) = Map(developer: true);
        Taps(host, 4, 3);
        // The pause discards the first four taps: six more make ten in all but pay nothing, and
        // only the seventh of the new run does.
        host.RunSeconds(0.5f);
        Taps(host, 6, 3);
        Assert.Equal(5, slot.moneyScore);
        Taps(host, 1, 3);
        Assert.Equal(1000005, slot.moneyScore);
        Assert.True(GameFixture.Logged("million added"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Four_fingers_held_open_every_level_of_the_slots_mode(bool plus)
    {
        var (host, slot) = Map(developer: true);
        slot.isPlus = plus;
        host.Input.Touch(0, 10, 10).Touch(1, 20, 10).Touch(2, 30, 10).Touch(3, 40, 10);
        // The hold must last more than 3.5 seconds and at most 4.5.
        host.RunSeconds(3.5f);
        Assert.Equal("1.2", plus ? slot.firstLockedLevelPlus : slot.firstLockedLevel);
        host.RunSeconds(1f);
        Assert.Equal("", plus ? slot.firstLockedLevelPlus : slot.firstLockedLevel);
        Assert.Equal("1.2", plus ? slot.firstLockedLevel : slot.firstLockedLevelPlus);
    }

    [Fact]
    public void A_wrong_key_restarts_only_its_own_sequence()
    {
        var (host, slot) = Map(developer: true);
        // X breaks the first attempt after M and O; the four keys after it complete the sequence
        // from its start.
        foreach (var key in new[] { Key.M, Key.O, Key.X, Key.M, Key.O, Key.N, Key.Y })
        {
            host.Input.Hold(key, 1);
            host.RunFrames(2);
        }
        Assert.Equal(1000005, slot.moneyScore);
        foreach (var key in new[] { Key.L, Key.E, Key.V, Key.E, Key.L })
        {
            host.Input.Hold(key, 1);
            host.RunFrames(2);
        }
        Assert.Equal("", slot.firstLockedLevel);
    }

    [Fact]
    public void The_camera_record_switches_are_on_for_play()
    {
        var host = GameFixture.Start();
        var record = new GameObject("Camera").AddComponent<Record>();
        // A frame runs first, so the switches are read as they stand in play.
        host.RunFrame();
        Assert.True(record.hudActive && record.scoreActive && record.tolvagodActive);
        Assert.False(record.movementState);
        Assert.Equal(1f, record.lastTimescale);
    }
}

/*
 * Checks the power manager: its catalogue, how it builds slots from owned and equipped powers, and
 * how a slot moves between "ready", "usage", "cooldown" and "disabled". A power with a duration
 * passes through usage before it cools down; one without goes straight to cooldown. The tests call
 * usePowerup directly and run frames, whose scaled time counts the timers down.
 * ResetAllPowersAfterStage wakes cooling slots only, while LoadPowerupDurationStage brings back
 * disabled ones as well. The manager survives a scene load, so slot state lasts until a reset or
 * an InitializePowerups call.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Powers;

public class PowerManagerTests
{
    [Fact]
    public void The_catalogue_holds_all_ten_powers_with_three_levels_each_worth_buying()
    {
        GameFixture.Start("Level_1.1");
        var shop = PM.Instance!.powerupShop;
        Assert.Equal(10, shop.Count);
        foreach (var name in PM.PowerNames)
        {
            var power = shop[name];
            Assert.Contains(power.GetString("type"), (string[])["attack", "uber", "defence"]);
            // Starting at -1 lets a first level that costs nothing pass, while each later level
            // must cost strictly more than the one before.
            int lastPrice = -1;
            for (int level = 1; level <= 3; level++)
            {
                var entry = PM.Instance.CatalogueEntry(name, level);
                Assert.True(entry.GetInt("cooldown") > 0, $"{name} {level}");
                Assert.True(entry.Has("price") && entry.Has("priceRQ") && entry.Has("video"), $"{name} {level}");
                if (power.GetString("mode") == "duration") Assert.True(entry.GetFloat("duration") > 0f, $"{name} {level}");
                // TolvaRein is left out of the rising-price rule because its price does not rise;
                // the assertion after the loops holds its levels 1 and 3 to the same price.
                if (name != "TolvaRein")
                {
                    Assert.True(entry.GetInt("price") > lastPrice, $"{name} {level} costs more than the level before");
                    Assert.True(entry.GetInt("priceRQ") >= entry.GetInt("price"));
                    lastPrice = entry.GetInt("price");
                }
            }
        }
        Assert.Equal(PM.Instance.CatalogueEntry("TolvaRein", 1).GetInt("price"), PM.Instance.CatalogueEntry("TolvaRein", 3).GetInt("price"));
    }

    [Fact]
    public void Set_up_reads_cooldown_and_duration_at_the_owned_level_and_leaves_unowned_powers_out()
    {
        var level = new PowerLevel(powers: [("TolvaHammer", 2), ("SuperHeiss", 1)]);
        var pm = level.Pm;
        var slot = pm.getAllSlotFields();
        // Written straight to the slot, because Equip would also add the power to the owned list.
        // The change reaches the slots only through the rebuild that follows.
        slot.equippedPowerUber = "TolvaRay"; // equipped but not owned
        pm.InitializePowerups();

        var hammer = pm.GetPowerup(0)!;
        // The 10 seconds belong to level 2, the owned level; a power without a duration reads 0.
        Assert.Equal(("TolvaHammer", 10f, 0f, "ready"), (hammer.name, hammer.cooldown, hammer.duration, hammer.state));
        Assert.False(pm.IsSlotEquipped(1));
        Assert.False(pm.isPowerupEnabled(1));
        // An empty slot reports no cooldown left, and a power that is not owned still reports
        // level 1.
        Assert.Equal(0f, pm.getRelativeCooldownTime(1));
        Assert.Equal(1, pm.getPowerLevel("TolvaRay"));
        // Slow motion counts a third of its catalogue seconds (9 s at level 1).
        Assert.Equal(2.97f, pm.GetPowerup(2)!.duration, 3);
        Assert.Equal("TolvaHammer", pm.getEquippedPower("attack"));
        Assert.Equal("SuperHeiss", pm.getEquippedPower("defence"));
        // A type the manager does not know, the empty one included, falls through to the defence
        // slot.
        Assert.Equal("SuperHeiss", pm.getEquippedPower(""));
        Assert.Equal("SuperHeiss", pm.getEquippedPower("anything"));
    }

    [Fact]
    public void A_cooldown_runs_down_in_scaled_time_and_the_slot_is_ready_the_frame_after_it_ran_out()
    {
        var level = new PowerLevel(powers: [("Multiplikation", 3)]);
        var pm = level.Pm;
        // Multiplikation has no duration, so using it starts the full cooldown at once: 5 seconds
        // at level 3.
        pm.usePowerup(0);
        var p = pm.GetPowerup(0)!;
        Assert.Equal(("cooldown", 5f), (p.state, p.cooldownTime));
        // The relative time is what is left over the whole, here 5 / 5 = 1.
        Assert.Equal(1f, pm.getRelativeCooldownTime(0));
        Assert.Single(AM.Instance!.usedPowerups);

        Time.TimeScale = 0f; // paused: nothing runs down
        level.Host.RunFrames(30);
        Assert.Equal(5f, p.cooldownTime);
        Time.TimeScale = 1f;
        // Five seconds are about 300 frames at 60 a second, so 400 leaves room to spare.
        Assert.True(level.Host.RunUntil(() => p.cooldownTime <= 0f, 400));
        // The frame that uses up the time leaves the state alone; the next one turns it to ready
        // and sets blinked.
        Assert.Equal("cooldown", p.state);
        level.Host.RunFrame();
        Assert.Equal("ready", p.state);
        Assert.True(p.blinked);
        Assert.True(pm.isPowerupEnabled(0));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(2.5f)]
    public void A_duration_power_blinks_once_in_each_of_its_last_three_seconds_then_cools_down(float seconds)
    {
        var level = new PowerLevel(powers: [("TolvaOrb", 1)]);
        var pm = level.Pm;
        var p = pm.GetPowerup(2)!;
        // durationTime is the part that counts down and duration the value it is refilled from, so
        // both must change for the shorter run to hold.
        p.duration = p.durationTime = seconds;
        pm.usePowerup(2);
        Assert.Equal("usage", p.state);

        var order = new List<(int blink, float left)>();
        // Each local flag catches the first frame on which its blink shows, so the list keeps the
        // order of the blinks and the time left at each.
        bool b1 = false, b2 = false, b3 = false;
        while (p.state == "usage")
        {
            level.Host.RunFrame();
            if (p.blinkedDuration1 && !b1) { b1 = true; order.Add((1, p.durationTime)); }
            if (p.blinkedDuration2 && !b2) { b2 = true; order.Add((2, p.durationTime)); }
            if (p.blinkedDuration3 && !b3) { b3 = true; order.Add((3, p.durationTime)); }
        }
        // Blink 1 is the third-last second, blink 3 the last; a 2.5 s power starts inside its third-last.
        Assert.Equal(new[] { 1, 2, 3 }, order.Select(o => o.blink));
        Assert.InRange(order[0].left, 2f, 3f);
        Assert.InRange(order[1].left, 1f, 2f);
        Assert.InRange(order[2].left, 0f, 1f);
        // One frame takes about 0.017 seconds off 2.5, leaving about 2.48; a blink that came any
        // later than the first few frames would fall below 2.4.
        if (seconds == 2.5f) Assert.True(order[0].left > 2.4f, "blinks on its first frame of use");
        // Leaving usage starts the full cooldown and refills the duration for the next use.
        Assert.Equal(("cooldown", p.cooldown, p.duration), (p.state, p.cooldownTime, p.durationTime));
    }

    [Fact]
    public void Disabled_slots_stay_disabled_the_orbs_end_cannot_wake_them_and_a_retry_brings_every_slot_back_ready()
    {
        var level = new PowerLevel(powers: [("TolvaGun", 1), ("TolvaRay", 2), ("TolvaOrb", 1)]);
        var pm = level.Pm;
        pm.usePowerup(0);   // the gun runs
        pm.usePowerup(1);   // the ray cools down
        // The three slots are running, cooling and ready at this point, so disabling is checked
        // from each of those states. A disabled slot reads as a full cooldown, 1.
        pm.DisableAllPowerups();
        foreach (int i in (int[])[0, 1, 2]) Assert.Equal(("disabled", 1f), (pm.GetPowerup(i)!.state, pm.getRelativeCooldownTime(i)));

        // Ending the orb's duration must not overwrite "disabled"; nor may passing time, nor the
        // reset after a stage change, both tried next.
        pm.ResetDurationPowerup(2);
        Assert.Equal("disabled", pm.GetPowerup(2)!.state);
        level.Host.RunSeconds(40f);
        Assert.All(pm.powerupData.Values, p => Assert.Equal("disabled", p.state));
        pm.StartRoutine(pm.ResetAllPowersAfterStage());
        level.Host.RunSeconds(1f);
        Assert.All(pm.powerupData.Values, p => Assert.Equal("disabled", p.state));

        // The retry's reset is what lifts "disabled"; it also clears the cooldown and refills the
        // duration.
        pm.LoadPowerupDurationStage();
        Assert.All(pm.powerupData.Values, p => Assert.Equal(("ready", 0f, p.duration), (p.state, p.cooldownTime, p.durationTime)));
    }

    [Fact]
    public void The_manager_outlives_a_retrys_reload_with_its_slots_which_the_retry_then_restores()
    {
        var level = new PowerLevel(powers: [("TolvaHammer", 1), ("TolvaRay", 1), ("SuperHeiss", 1)]);
        var pm = level.Pm;
        // Leaves one slot cooling, one ready and one running, so the reload has three different
        // states to carry over.
        pm.usePowerup(0);
        pm.usePowerup(2);
        Assert.True(level.Host.LoadScene("Level_1.1"));
        level.Host.RunFrame();
        Assert.Same(pm, PM.Instance);
        Assert.Equal(("cooldown", "ready", "usage"), (pm.GetSlotState(0), pm.GetSlotState(1), pm.GetSlotState(2)));
        // The reload alone restored nothing, so a retry depends on this call to make the slots
        // ready.
        pm.LoadPowerupDurationStage();
        Assert.All(pm.powerupData.Values, p => Assert.Equal(("ready", 0f), (p.state, p.cooldownTime)));
    }

    [Fact]
    public void A_stage_change_makes_the_cooling_slots_ready_and_a_boss_stage_disables_them()
    {
        var level = new PowerLevel("Level_1.2", 3, ("TolvaHammer", 1), ("TolvaRay", 1), ("TolvaOrb", 1));
        var pm = level.Pm;
        pm.usePowerup(0);
        pm.usePowerup(1);
        var stages = Utils.StartPointsAtStage!.GetComponent<StageManager>()!;
        // Sets off the reset of the cooling slots, which wake 0.3 seconds apart; 0.7 seconds is
        // enough for both.
        stages.AfterMoveStage(false);
        level.Host.RunSeconds(0.7f);
        Assert.Equal(("ready", "ready", "ready"), (pm.GetSlotState(0), pm.GetSlotState(1), pm.GetSlotState(2)));

        // Into the boss stage: the level script switches every slot off.
        pm.usePowerup(0);
        // The message only starts the change, so up to 2000 frames are allowed for the stage id to
        // reach 5. Slot 0 is cooling by then, which shows that used slots are switched off too.
        LevelManager.LM!.SendMessage("ChangeStage4");
        Assert.True(level.Host.RunUntil(() => GM.Current!.stageId == 5, 2000));
        level.Host.RunSeconds(1f);
        Assert.All(pm.powerupData.Values, p => Assert.Equal("disabled", p.state));
    }

    [Fact]
    public void After_a_stage_change_cooling_slots_become_ready_0_3_s_apart_and_running_ones_keep_running()
    {
        var level = new PowerLevel(powers: [("Multiplikation", 1), ("TolvaColumn", 1), ("TolvaOrb", 1)]);
        var pm = level.Pm;
        pm.usePowerup(0);
        pm.usePowerup(1);
        pm.usePowerup(2);
        // The routine readies slot 0 on its first step and waits 0.3 seconds before slot 1, so one
        // frame separates the two.
        pm.StartRoutine(pm.ResetAllPowersAfterStage());
        level.Host.RunFrame();
        Assert.Equal(("ready", "cooldown", "usage"), (pm.GetSlotState(0), pm.GetSlotState(1), pm.GetSlotState(2)));
        level.Host.RunSeconds(0.32f);
        Assert.Equal(("ready", "ready", "usage"), (pm.GetSlotState(0), pm.GetSlotState(1), pm.GetSlotState(2)));
        // More than 0.7 seconds have now passed, beyond the 0.6 at which a third slot would have
        // its turn, and the running orb is still in use.
        level.Host.RunSeconds(0.4f);
        Assert.Equal("usage", pm.GetSlotState(2));
    }

    [Fact]
    public void A_slot_without_a_cooldown_reads_as_ready_not_as_a_broken_number()
    {
        var level = new PowerLevel(powers: [("Multiplikation", 1)]);
        var p = level.Pm.GetPowerup(0)!;
        // With both values at 0 a plain division would be 0 / 0, which is NaN in floating point;
        // the method must return 0 instead.
        p.cooldown = 0f;
        p.cooldownTime = 0f;
        Assert.Equal(0f, level.Pm.getRelativeCooldownTime(0));
    }

    [Fact]
    public void The_tutorial_slot_is_a_quick_split_and_the_learning_order_follows_the_slots_list()
    {
        var level = new PowerLevel(powers: [("TolvaHammer", 1), ("TolvaOrb", 1)]);
        var pm = level.Pm;
        // PowerLevel marks the powers it equips as learned, so that is undone here and only
        // Multiplikation stays learned.
        foreach (var p in pm.getAllSlotFields().powers) p.isLearned = p.powerName == "Multiplikation";
        Assert.Equal("TolvaHammer", pm.getPowerToLearn());
        pm.PowerLearned("TolvaHammer");
        Assert.Equal("TolvaOrb", pm.getPowerToLearn());
        // TolvaOrb is still unlearned, yet with a pad in use there is nothing to teach and the
        // answer is null.
        ControllerManager.Instance!.setPad(true);
        Assert.Null(pm.getPowerToLearn());

        // The tutorial build replaces the two equipped slots instead of adding to them: only slot
        // 0 remains, with a cooldown of 2 seconds.
        pm.InitializePowerupsTutorial();
        var only = Assert.Single(pm.powerupData);
        Assert.Equal((0, "Multiplikation", 2f, 0f), (only.Key, only.Value.name, only.Value.cooldown, only.Value.duration));
    }

    [Fact]
    public void A_rebuild_sets_every_slot_up_afresh_also_one_that_was_used_or_taught_before()
    {
        var level = new PowerLevel(powers: [("TolvaHammer", 2), ("SuperHeiss", 1)]);
        var pm = level.Pm;
        pm.usePowerup(0);
        pm.usePowerup(2);
        level.Host.RunSeconds(1f);
        foreach (var used in pm.powerupData.Values)
        {
            // Dirties the blink flags and the scene copies as well as the live state, so a field
            // that the rebuild forgets to reset shows up below.
            used.blinked = used.blinkedDuration1 = used.blinkedDuration2 = used.blinkedDuration3 = true;
            (used.cooldownTimeScene, used.stateScene) = (3f, "disabled");
        }
        // Puts another power into slot 0 in between, so the next rebuild must also replace the
        // name, cooldown, duration and mode.
        pm.InitializePowerupsTutorial();
        Assert.Equal(("Multiplikation", 2f, 0f), (pm.GetPowerup(0)!.name, pm.GetPowerup(0)!.cooldown, pm.GetPowerup(0)!.duration));

        pm.InitializePowerups();
        var hammer = pm.GetPowerup(0)!;
        var slowMotion = pm.GetPowerup(2)!;
        Assert.Equal(("TolvaHammer", 10f, 0f, ""), (hammer.name, hammer.cooldown, hammer.duration, hammer.mode));
        Assert.Equal(("SuperHeiss", "duration"), (slowMotion.name, slowMotion.mode));
        Assert.Equal(2.97f, slowMotion.duration, 3);
        foreach (var p in (Powerup[])[hammer, slowMotion])
        {
            // durationTime must equal the power's own duration: 0 for the hammer, about 2.97 for
            // slow motion.
            Assert.Equal(("ready", "ready", 0f, 0f, p.duration), (p.state, p.stateScene, p.cooldownTime, p.cooldownTimeScene, p.durationTime));
            Assert.False(p.blinked || p.blinkedDuration1 || p.blinkedDuration2 || p.blinkedDuration3);
            // The HUD object is found by slot number, so slot 2 must point to "Powerup 2" even
            // though slot 1 is empty.
            Assert.Same(p.associatedHudObject, HUD.Instance!.Transform.Find("PlayerBar/SmallBar/Powerup " + (p == hammer ? 0 : 2))?.GameObject);
        }
        Assert.False(pm.IsSlotEquipped(1));
    }
}

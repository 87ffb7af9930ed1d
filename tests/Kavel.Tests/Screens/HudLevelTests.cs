/*
 * Checks the HUD of a running level: the icons of the equipped powers, the boss bar with its life
 * gauge, and the kill prompt of the final boss. Each test starts a real scene through GameFixture,
 * changes the saved slot or the stage, and runs a frame so that the HUD can react before its
 * widgets are read by transform path. HUD.Instance and GM.Current are shared statics that belong
 * to the started level, so they are read only after GameFixture.Start.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Screens;

public class HudLevelTests
{
    static Image Slot(int n) => HUD.Instance!.Transform.Find("PlayerBar/SmallBar/Powerup " + n)!.GameObject.GetComponent<Image>()!;

    [Fact]
    public void The_slots_show_the_equipped_powers_icons_and_an_empty_slot_shows_none()
    {
        var host = GameFixture.Start("Level_1.1");
        // The slot is edited with the level already running, so the HUD has to pick the names up
        // in the next frame. The three values cover a known power, an empty name and a name
        // without an icon; the last two must both end with the image disabled.
        var slot = SavedData.Current!.slotFields;
        (slot.equippedPowerAttack, slot.equippedPowerUber, slot.equippedPowerDefence) = ("TolvaDisk", "", "Shield of nothing");
        host.RunFrame();
        Assert.Equal(("TolvaDisk", true), (Slot(0).Sprite?.Name, Slot(0).Enabled));
        Assert.False(Slot(1).Enabled);
        Assert.False(Slot(2).Enabled);
        Assert.Equal(0f, HUD.Instance!.Transform.Find("PlayerBar/SmallBar/Powerup 0/Overlay")!.GameObject.GetComponent<Image>()!.FillAmount);

        // A slot ready again sparkles once.
        var sparkle = HUD.Instance.Transform.Find("PlayerBar/SmallBar/Powerup 0/CooldownParticles")!.GameObject;
        HUD.Instance.CooldownParticles(0);
        Assert.True(sparkle.ActiveSelf);
        host.RunSeconds(0.6f);
        Assert.False(sparkle.ActiveSelf);
    }

    /// <summary>
    /// The name follows the world and the opening follows the exact stage: 1.2 opens on 5 and not
    /// on 4, while 6.3 opens on 6 and is closed again on 7, so a rule of "this stage or later"
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData("Level_1.2", 5, "das viking pirate king", true)]
    [InlineData("Level_1.2", 4, "das viking pirate king", false)]
    [InlineData("Level_6.3", 7, "das Tolvagod", false)]
    [InlineData("Level_6.3", 6, "das Tolvagod", true)]
    [InlineData("Level_3.1", 1, "das Zoculus", false)]
    public void The_boss_bar_is_named_by_world_and_opens_at_once_on_a_boss_stage(string scene, int stage, string name, bool open)
    {
        var host = GameFixture.Start(scene);
        GM.Current!.setStageId(stage);
        host.RunFrame();
        var bar = HUD.Instance!.Transform.FindChild("BossBar")!.GameObject;
        // The name is checked in the closed cases too, so it has to be filled in while the bar is
        // still inactive.
        Assert.Equal(name, bar.Transform.FindChild("BossName")!.GameObject.GetComponent<TextGraphic>()!.Text);
        Assert.Equal(open, bar.ActiveSelf);
        if (open) Assert.Equal("BossBar start", bar.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void The_life_bar_drops_by_hits_refills_from_empty_and_is_full_after_a_boss_stage_retry()
    {
        var host = GameFixture.Start("Level_1.2");
        GM.Current!.setStageId(5);
        host.RunFrame();
        var hud = HUD.Instance!;
        var life = hud.bossLifeBar!;
        // Hits subtract from the fill: 1 - 0.25 - 0.25 leaves 0.5.
        hud.LifeBarDecrease(0.25f);
        hud.LifeBarDecrease(0.25f);
        Assert.Equal(0.5f, life.FillAmount, 3);
        // The refill starts from zero and not from the 0.5 left by the hits: near 0 after a frame,
        // about half after one second, full after 2.1.
        hud.RefillBossHealth();
        host.RunFrame();
        Assert.InRange(life.FillAmount, 0f, 0.05f);
        host.RunSeconds(1f);
        Assert.InRange(life.FillAmount, 0.45f, 0.55f);
        host.RunSeconds(1.1f);
        Assert.Equal(1f, life.FillAmount);

        // Takes the bar down to 0.4 first, so that the full bar after the retry can only come from
        // the retry.
        hud.LifeBarDecrease(0.6f);
        ScreenFixture.Die("Arm");
        host.RunSeconds(0.6f);
        hud.OnClickRevenge();
        host.RunFrame();
        Assert.Equal(1f, life.FillAmount);
        Assert.True(GM.Current!.getBossRevenge());
        Assert.Equal(5, GM.Current.stageId);
    }

    [Fact]
    public void The_final_boss_kill_prompt_pulses_until_hidden()
    {
        var host = GameFixture.Start("Level_6.3");
        host.RunFrame();
        var hud = HUD.Instance!;
        hud.ShowTolvabossKill();
        var prompt = hud.Transform.FindChild("TolvaBossKill")!.GameObject;
        Assert.True(prompt.ActiveSelf);
        host.RunSeconds(0.75f);
        // The middle range shows that the alpha is moving, neither fully opaque nor fully faded.
        // Hiding must also end the tween, or it would go on running on an inactive prompt.
        Assert.InRange(prompt.GetComponent<TextGraphic>()!.Color.A, 0.2f, 0.8f);
        hud.HideTolvabossKill();
        Assert.False(prompt.ActiveSelf);
        Assert.False(Tween.IsTweening(prompt));
    }
}

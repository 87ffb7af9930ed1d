/*
 * Plays the map scene through simulated key and pad frames and checks what the map, the shop and
 * the prompts do with each input. A test opens the map with a shaped slot, sends presses through
 * Key or Pad, and reads the result back from the map's selection state. The pauses between presses
 * give slides and the shop panel game time to finish before the next assertion. Pad cases set the
 * controller flag and attach a pad before the first press.
 */
using Kavel.Engine;
using State = Kavel.Game.MapManager.State;

namespace Kavel.Game.Tests.Map;

/// <summary>The map and the shop by keyboard alone, and inputs that close a frame or answer a prompt once.</summary>
public class MapKeyboardTests
{
    /// <summary>
    /// Runs three frames after a hold of 1, so the key is up again before the next call and two
    /// calls in a row count as two presses.
    /// </summary>
    static void Key(MapFixture m, Key key)
    {
        m.Host.Input.Hold(key, 1);
        m.Host.RunFrames(3);
    }

    /// <summary>
    /// Unlike a key hold, a pad button stays down until released, so one frame runs in between for
    /// the map to see the press.
    /// </summary>
    static void Pad(MapFixture m, PadControl c)
    {
        m.Host.Input.PressPad(c);
        m.Host.RunFrames(1);
        m.Host.Input.ReleasePad(c);
        m.Host.RunFrames(2);
    }

    [Fact]
    public void The_arrows_walk_the_strip_the_options_and_the_shop_and_Enter_buys_and_starts()
    {
        // With 2.1 as the first locked level only 1.1 and 1.2 are open, which gives the arrows one
        // step each way.
        var m = MapFixture.Open(s =>
        {
            s.firstLockedLevel = "2.1";
            s.lastSelectedLevel = "1.1";
            s.moneyScore = 100000;
        });
        m.Seconds(0.5f);
        Key(m, Engine.Key.RightArrow);
        m.Seconds(0.6f);
        Assert.Equal("1.2", m.Map.selectedLevel);
        Key(m, Engine.Key.LeftArrow);
        m.Seconds(0.6f);
        Assert.Equal("1.1", m.Map.selectedLevel);

        Key(m, Engine.Key.UpArrow);
        Assert.Equal(State.Records, m.Map.selectedType);
        Assert.Equal(m.Map.recordsButton!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        // Records lies nearest the strip; two more steps up pass Start and reach the shop icon.
        Key(m, Engine.Key.UpArrow);
        Key(m, Engine.Key.UpArrow);
        Assert.Equal(State.ShopIcon, m.Map.selectedType);
        Key(m, Engine.Key.Enter);
        m.Seconds(0.6f);
        Assert.True(m.Shop.isShopOpen);
        Key(m, Engine.Key.DownArrow);
        Assert.Equal((State.Power, "Multiplikation"), (m.Map.selectedType, m.Map.selectedPower));
        Key(m, Engine.Key.RightArrow);
        // The neighbour's name is read from the map, so the purchase checks below hold for
        // whichever power lies to the right.
        string power = m.Map.selectedPower!;
        Assert.NotEqual("Multiplikation", power);
        // Enter on a power only moves the cursor to Buy; the Space after it makes the purchase,
        // which also equips the power at level 1.
        Key(m, Engine.Key.Enter);
        Assert.Equal(State.Buy, m.Map.selectedType);
        Key(m, Engine.Key.Space);
        Assert.Equal(1, m.Shop.GetPowerLevel(power));
        Assert.True(m.Shop.GetEquippedPower(power));
        // As with a pad, a purchase hands the cursor back to the grid.
        Assert.Equal(State.Power, m.Map.selectedType);
        // With the shop open, Escape closes just the shop and puts the cursor back on its icon.
        Key(m, Engine.Key.Escape);
        m.Seconds(0.6f);
        Assert.False(m.Shop.isShopOpen);
        Assert.Equal(State.ShopIcon, m.Map.selectedType);

        Key(m, Engine.Key.DownArrow);
        Assert.Equal(State.Start, m.Map.selectedType);
        Assert.False(ControllerManager.Instance!.pad);
        Key(m, Engine.Key.Enter);
        Assert.True(m.Host.RunUntil(() => SceneManager.ActiveSceneName == "Level_1.1", 600));

        // The objectives card closes on Space, and that Space throws nothing; the next one does.
        Assert.True(m.Host.RunUntil(() => EngineObject.FindFirstObjectByType<Loading>()?.objectivePause == true, 600));
        // The hold of 40 may outlast the card, so after time runs again two more seconds pass to
        // show that no spear was thrown by it.
        m.Host.Input.Hold(Engine.Key.Space, 40);
        Assert.True(m.Host.RunUntil(() => Time.TimeScale == 1f, 300));
        m.Host.RunSeconds(2f);
        var spear = Utils.Kavel!.GetComponent<Game.Kavel>()!;
        Assert.Null(spear.lastBullet);
        // A throw is possible only once the start animation is over and canRelease is set; a hold
        // begun earlier would prove nothing.
        Assert.True(m.Host.RunUntil(() => !spear.levelStartAnimation && spear.canRelease, 600));
        m.Host.Input.Hold(Engine.Key.Space, 45);
        Assert.True(m.Host.RunUntil(() => spear.lastBullet != null, 120));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pad B")]
    public void The_input_that_closes_the_shop_tutorial_stays_on_the_map(string how)
    {
        // The shop tutorial needs both an unfinished tutorial flag and 1.2 waiting to be unlocked.
        var m = MapFixture.Open(s =>
        {
            s.shopTutorialCompleted = false;
            s.levelToUnlock = "1.2";
            s.firstLockedLevel = "1.2";
            s.levelsData.Add(new LevelData { name = "1.1", highscore = 1200, maxMedal = 1 });
        });
        if (how == "pad B")
        {
            ControllerManager.Instance!.pad = true;
            m.Host.Input.AttachPad();
        }
        Assert.True(m.Host.RunUntil(() => m.Map.shopTutorialEnded, 60 * 90));
        if (how == "pad B") Pad(m, PadControl.Action2);
        else Key(m, Engine.Key.Escape);
        m.Seconds(1f);
        Assert.True(m.Slot.shopTutorialCompleted);
        Assert.False(m.Map.inputDisabled);
        Assert.Equal("Map", SceneManager.ActiveSceneName);
        // None is the state the map takes when it is left, so any other value shows the closing
        // input was not read a second time as back.
        Assert.NotEqual(State.None, m.Map.selectedType);
        // A later back still leaves.
        if (how == "pad B") Pad(m, PadControl.Action2);
        else Key(m, Engine.Key.Escape);
        Assert.Equal(State.None, m.Map.selectedType);
    }

    [Fact]
    public void After_No_the_rate_prompt_reads_no_more_input()
    {
        var m = MapFixture.Open(s =>
        {
            s.levelToUnlock = "2.1";
            s.firstLockedLevel = "2.1";
            s.lastSelectedLevel = "1.2";
        });
        ControllerManager.Instance!.pad = true;
        m.Host.Input.AttachPad();
        var rate = m.Canvas.FindChild("RatePopup")!;
        Assert.True(m.Host.RunUntil(() => rate.GameObject.ActiveSelf, 600));
        m.Host.RunFrames(2);
        // This press answers the prompt. The left and confirm that follow would change and repeat
        // the answer if the prompt were still listening, and would leave a stored key or an opened
        // URL.
        Pad(m, PadControl.Action1);
        m.Seconds(0.5f);
        Assert.False(m.Map.inputDisabled);
        Pad(m, PadControl.DPadLeft);
        Pad(m, PadControl.Action1);
        m.Seconds(0.3f);
        Assert.False(Prefs.HasKey(RatePopup.ReviewPostedPref));
        Assert.False(m.Logged("Open URL"));
    }

    [Fact]
    public void The_new_powers_mark_goes_with_its_banner()
    {
        // ZOL enough for a new power: the shop shows its banner with the mark.
        var m = MapFixture.Open(s => s.moneyScore = 100000);
        var icon = m.Map.Transform.FindChild("ShopIcon")!.GetComponent<ShopIcon>()!;
        var mark = m.Map.Transform.Find("ShopIcon/ShopBanner/ShopNewPower/NewPowersExclamation")!.GetComponent<ExclamationMarkLevel>()!;
        m.Seconds(1.5f);
        // The mark is judged by the alpha of its skeleton slot, because its object can be active
        // while the slot is faded out.
        var slot = mark.GetComponent<SkeletonAnimation>()!.Skeleton.FindSlot("NewPowerIcon")!;
        var anim = mark.GetComponent<SkeletonAnimation>()!;
        Assert.True(slot.A > 0.99f, $"on: {slot.A} {anim.AnimationState.GetCurrent(0)?.Name} banner {mark.Transform.Parent!.GameObject.ActiveInHierarchy} renderer {anim.Renderer.Enabled}");
        icon.StartRoutine(icon.NewPowersBannerOff(0f));
        m.Seconds(1f);
        Assert.Equal(0f, slot.A, 2);
    }
}

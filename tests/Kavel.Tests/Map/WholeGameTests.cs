using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Map;

/// <summary>The game as a new player meets it: the title, a new hero, the story, the first level, the map, the shop and the second level.</summary>
public class WholeGameTests
{
    static void ClickMiddle(HeadlessHost host, GameObject element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        host.Input.Click(middle.X, middle.Y);
        host.RunFrames(3);
    }

    static void Click(HeadlessHost host, string root, string path) =>
        ClickMiddle(host, GameObject.Find(root)!.Transform.Find(path)!.GameObject);

    static void Key(HeadlessHost host, Key key)
    {
        host.Input.Hold(key, 1);
        host.RunFrames(3);
    }

    [Fact]
    public void From_the_title_through_a_new_hero_the_first_level_the_map_the_shop_and_the_king_to_the_next_world()
    {
        var host = GameFixture.Start("Start");
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 60 * 12));
        host.RunFrames(5);

        // Title, new game, slot 1, a heroine, her default name, start.
        Key(host, Engine.Key.Space);
        host.RunSeconds(0.5f);
        Click(host, "Main Menu", "Menu_Main/NewGame/Button");
        Click(host, "Main Menu", "Menu_Slot/Slot1/Slot1");
        Click(host, "Main Menu", "Menu_PlayerSelect/Female");
        Click(host, "Main Menu", "Menu_PlayerSelect/Done/Next");
        Assert.Equal("Helga", SavedData.OfSlot(1)!.slotFields.name);

        // The story: held for two seconds it skips into the first level.
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Story", 60 * 10));
        host.RunSeconds(1f);
        host.Input.Touch(0, 50, 50);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Level_1.1", 60 * 10));
        host.Input.Lift(0);
        // The objectives card waits for any input.
        Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectByType<Loading>()?.objectivePause == true, 60 * 10));
        Key(host, Engine.Key.Space);
        Assert.True(host.RunUntil(() => Time.TimeScale == 1f, 60 * 5));
        var player = new ScriptedPlayer(host);
        for (int frame = 0; frame < 60 * 600 && !GameFixture.Logged("Level 1.1 ends") && GM.state != GM.States.death; frame++) player.Frame();
        Assert.True(GameFixture.Logged("Level 1.1 ends"), $"stuck on stage {GM.Current!.stageId} in state {GM.state} by {AM.Instance!.deathData.LastOrDefault()?.causeName} after {player.Throws} throws");

        // The end screen saves, counts up, and its map button leads to the map.
        var end = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        Assert.True(host.RunUntil(() => end.mapButton != null && end.mapButton.GameObject.ActiveInHierarchy, 60 * 30));
        var slot = SavedData.Current!.slotFields;
        Assert.Equal("1.2", slot.levelToUnlock);
        Assert.True(slot.moneyScore > 0);
        host.RunSeconds(8f);
        ClickMiddle(host, end.mapButton!.GameObject);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Map", 60 * 10));
        host.RunFrames(3);

        // The map opens 1.2 and its god explains the shop once.
        var map = GameObject.Find("MapManager")!.GetComponent<MapManager>()!;
        Assert.True(host.RunUntil(() => map.shopTutorialEnded, 60 * 90));
        Key(host, Engine.Key.Space);
        Assert.True(slot.shopTutorialCompleted);
        Assert.Equal("2.1", slot.firstLockedLevel);
        Assert.False(map.inputDisabled);

        // The shop: the hammer is bought with the first level's ZOL and equipped.
        var shop = GameObject.Find("ShopManager")!.GetComponent<TolvaShop>()!;
        slot.moneyScore = Math.Max(slot.moneyScore, shop.GetPowerPrice("TolvaHammer", 1));
        long before = slot.moneyScore;
        map.Transform.FindChild("ShopIcon")!.GetComponent<ShopIcon>()!.Press();
        host.RunSeconds(0.6f);
        shop.PressedPower("TolvaHammer");
        shop.OnClickBuyMobile();
        Assert.Equal(before - shop.GetPowerPrice("TolvaHammer", 1), slot.moneyScore);
        Assert.Equal("TolvaHammer", slot.equippedPowerAttack);
        map.Transform.FindChild("ShopIcon")!.GetComponent<ShopIcon>()!.Press();
        host.RunSeconds(0.6f);

        // Start 1.2: selected after its unlock.
        Assert.Equal("1.2", map.selectedLevel);
        map.OnClickStartButton(false);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Level_1.2", 60 * 10));
        Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectByType<Loading>()?.objectivePause == true, 60 * 10));
        Key(host, Engine.Key.Space);
        Assert.True(host.RunUntil(() => Time.TimeScale == 1f, 60 * 5));
        Assert.Equal("TolvaHammer", PM.Instance!.getEquippedPower("attack"));

        // Level 1.2 to the king's death; its end screen leads back to the map, where world 2 opens.
        var player12 = new ScriptedPlayer(host);
        var end12 = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        for (int frame = 0; frame < 60 * 900 && !end12.Enabled && GM.state != GM.States.death; frame++) player12.Frame();
        Assert.True(end12.Enabled, $"stuck on stage {GM.Current!.stageId} in state {GM.state} by {AM.Instance!.deathData.LastOrDefault()?.causeName}");
        Assert.True(host.RunUntil(() => end12.mapButton != null && end12.mapButton.GameObject.ActiveInHierarchy, 60 * 30));
        Assert.Equal("2.1", slot.levelToUnlock);
        host.RunSeconds(8f);
        ClickMiddle(host, end12.mapButton!.GameObject);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Map", 60 * 10));
        host.RunFrames(3);
        var rate = GameObject.Find("Main Menu")!.Transform.FindChild("RatePopup")!;
        Assert.True(host.RunUntil(() => rate.GameObject.ActiveSelf, 60 * 10));
        Click(host, "Main Menu", "RatePopup/RateMessage/No");
        host.RunSeconds(0.5f);
        var mapAgain = GameObject.Find("MapManager")!.GetComponent<MapManager>()!;
        Assert.Equal(("2.1", "2.2"), (mapAgain.selectedLevel, slot.firstLockedLevel));
        Assert.False(mapAgain.inputDisabled);
        Assert.Contains(slot.levelsData, l => l.name == "1.2" && l.highscore > 0);
        // Every sound asked for on the way has a cue.
        Assert.Empty(AudioEvents.UnknownRequested);
    }
}

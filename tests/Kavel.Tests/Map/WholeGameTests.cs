using System.Numerics;
using Kavel.Engine;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Map;

/// <summary>
/// The game as a new player meets it and finishes it: the title, a new hero, the story's intro, every level of
/// the six worlds in order with the map (its unlocks, the shop and the review prompts) between them, the outro
/// and the credits, and back to the title. Only a player's inputs move it on; the levels are played by the
/// scripted player, which answers a death with the retry.
/// </summary>
public class WholeGameTests(ITestOutputHelper output)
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

    static SlotFields Slot => SavedData.Current!.slotFields;

    static string Errors() => string.Join("\n", Log.Entries
        .Where(e => e.Level >= LogLevel.Error && !e.Message.Contains("RESET")).Select(e => e.Message).Distinct().Take(12));

    static readonly string[] Panels = ["DasEnd", "Danke", "GameBy", "DasProgramming", "DasArt", "DasMusic", "DasSound", "DasMobilePublishing"];

    /// <summary>The level's scene is loading: its objectives card waits for any key, then play starts.</summary>
    static void PassObjectivesCard(HeadlessHost host, string level)
    {
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Level_" + level, 60 * 10), $"Level_{level} did not load; in {SceneManager.ActiveSceneName}");
        Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectByType<Loading>()?.objectivePause == true, 60 * 10), $"no objectives card in {level}");
        Key(host, Engine.Key.Space);
        Assert.True(host.RunUntil(() => Time.TimeScale == 1f, 60 * 5));
    }

    /// <summary>
    /// Plays the loaded level from its first stage to its end screen; a death is retried by the scripted player
    /// two seconds later, at most three times a stage. Returns the end screen, its map button shown.
    /// </summary>
    EndMenu PlayLevel(HeadlessHost host, string level, int seconds = 1200)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        float started = Time.UnscaledTimeSinceStart;
        var player = new ScriptedPlayer(host) { RetryAfterDeath = true };
        var deaths = new Dictionary<int, int>();
        bool dead = false;
        EndMenu? end = null;
        for (int frame = 0; frame < 60 * seconds; frame++)
        {
            // A retry reloads the scene and with it the end screen.
            if (end == null) end = GameObject.Find("EndMenu")?.GetComponent<EndMenu>();
            if (end is { Enabled: true }) break;
            player.Frame();
            bool nowDead = GM.state == GM.States.death;
            if (nowDead && !dead)
            {
                int stage = GM.Current!.stageId;
                deaths[stage] = deaths.GetValueOrDefault(stage) + 1;
                output.WriteLine($"{level}: died on stage {stage} by {AM.Instance!.deathData.LastOrDefault()?.causeName} at {Time.TimeSinceStart:0} s");
                Assert.True(deaths[stage] <= 3, $"{level}: died a fourth time on stage {stage} by {AM.Instance!.deathData.LastOrDefault()?.causeName}");
            }
            dead = nowDead;
        }
        Assert.True(end is { Enabled: true }, $"{level}: stuck on stage {GM.Current!.stageId} in state {GM.state} after {player.Throws} throws, " +
            $"obstacles {GM.Current.activeObstacles}, deaths {string.Join(", ", deaths.Select(d => $"{d.Key}: {d.Value}"))}\n{Errors()}");
        Assert.True(host.RunUntil(() => end!.mapButton != null && end.mapButton.GameObject.ActiveInHierarchy, 60 * 30), $"{level}: no map button");
        output.WriteLine($"{level}: {Time.UnscaledTimeSinceStart - started:0} s of play in {watch.ElapsedMilliseconds} ms, {player.Throws} throws, deaths {string.Join(", ", deaths.Select(d => $"stage {d.Key}: {d.Value}"))}");

        // Saved with the slot: the level's result and the next level to open.
        var record = Slot.levelsData.Find(l => l.name == level);
        Assert.True(record is { highscore: > 0 }, $"{level}: no result stored");
        Assert.Equal(Utils.NextLevel(level), Slot.levelToUnlock);
        return end!;
    }

    /// <summary>The end screen's map button, once its count has run, leads to <paramref name="scene"/>.</summary>
    static void LeaveBy(HeadlessHost host, EndMenu end, string scene)
    {
        host.RunSeconds(8f);
        ClickMiddle(host, end.mapButton!.GameObject);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == scene, 60 * 10), $"the map button led to {SceneManager.ActiveSceneName}");
        host.RunFrames(3);
    }

    /// <summary>
    /// On the map that has just opened <paramref name="level"/>: the unlock plays, the review prompt that some
    /// unlocks bring is answered "No", and the map is the player's again with the new level selected.
    /// </summary>
    static MapManager OpenedOnTheMap(HeadlessHost host, string level)
    {
        var map = GameObject.Find("MapManager")!.GetComponent<MapManager>()!;
        Assert.True(host.RunUntil(() => string.IsNullOrEmpty(Slot.levelToUnlock), 60 * 20), $"the map did not unlock {level}");
        var rate = GameObject.Find("Main Menu")!.Transform.FindChild("RatePopup")!;
        Assert.True(host.RunUntil(() => rate.GameObject.ActiveSelf || !map.inputDisabled, 60 * 10), $"the map stays locked after unlocking {level}");
        if (rate.GameObject.ActiveSelf)
        {
            Assert.True(MapManager.IsUnlockLevelPopup(level), $"a review prompt on unlocking {level}");
            host.RunSeconds(0.5f);
            Click(host, "Main Menu", "RatePopup/RateMessage/No");
            Assert.True(host.RunUntil(() => !map.inputDisabled, 60 * 5));
        }
        else Assert.False(MapManager.IsUnlockLevelPopup(level), $"no review prompt on unlocking {level}");
        Assert.Equal((level, Utils.NextLevel(level)), (map.selectedLevel, Slot.firstLockedLevel));
        return map;
    }

    /// <summary>The map's Start on the selected level.</summary>
    static void Start(HeadlessHost host, MapManager map, string level)
    {
        Assert.True(host.RunUntil(() => map.optionsOpen, 60 * 5), $"no options on {level}");
        host.RunSeconds(0.6f);
        ClickMiddle(host, map.startButton!.GameObject);
        PassObjectivesCard(host, level);
    }

    [Fact]
    public void A_new_hero_plays_from_the_title_through_every_level_of_the_six_worlds_and_the_outro_and_credits_back_to_the_title()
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

        // The story's intro, watched to its end, leads into the first level.
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Story", 60 * 10));
        host.RunFrames(2);
        Assert.Equal(1, GameObject.Find("CutsceneManager")!.GetComponent<CutsceneManager>()!.story);
        float introStart = Time.TimeSinceStart;
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Level_1.1", 60 * 120), $"the intro did not end; in {SceneManager.ActiveSceneName}");
        Assert.True(Time.TimeSinceStart - introStart > 20f, "the intro was cut short");
        PassObjectivesCard(host, "1.1");

        // 1.1, with its tutorial.
        var end = PlayLevel(host, "1.1");
        Assert.True(GameFixture.Logged("Level 1.1 ends"));
        var slot = Slot;
        Assert.True(slot.moneyScore > 0);
        Assert.True(slot.tutorialCompleted);
        LeaveBy(host, end, "Map");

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

        // Start 1.2: selected after its unlock, played with the hammer.
        Assert.Equal("1.2", map.selectedLevel);
        Start(host, map, "1.2");
        Assert.Equal("TolvaHammer", PM.Instance!.getEquippedPower("attack"));
        end = PlayLevel(host, "1.2");

        // Every later level: the end screen's map button, the unlock on the map, its Start, the level.
        for (int i = Array.IndexOf(Utils.levels, "2.1"); i < Utils.levels.Length; i++)
        {
            string level = Utils.levels[i];
            LeaveBy(host, end, "Map");
            Start(host, OpenedOnTheMap(host, level), level);
            end = PlayLevel(host, level);
        }
        Assert.Equal(Utils.levels, Slot.levelsData.Select(l => l.name));

        // After the last level the map button leads to the outro, its eight credits panels and the roll.
        LeaveBy(host, end, "Story");
        var director = GameObject.Find("CutsceneManager")!.GetComponent<CutsceneManager>()!;
        Assert.Equal(2, director.story);
        var credits = director.cutsceneCanvas!.Transform.Find("Credits")!;
        var rate = GameObject.Find("RatePopup") ?? director.loadBackground!.Transform.Root.FindChild("RatePopup")!.GameObject;
        var seen = new List<string>();
        for (int frame = 0; frame < 60 * 240 && !rate.ActiveSelf && SceneManager.ActiveSceneName == "Story"; frame++)
        {
            host.RunFrame();
            foreach (var name in Panels)
                if (!seen.Contains(name) && credits.Find(name) is { } panel && panel.GameObject.ActiveInHierarchy) seen.Add(name);
            if (!seen.Contains("roll") && director.creditsEnabled) seen.Add("roll");
        }
        Assert.Equal([.. Panels, "roll"], seen);

        // Not rated yet: the roll's end asks once; "No" leads to the title.
        Assert.True(rate.ActiveSelf, $"no review prompt; in {SceneManager.ActiveSceneName}");
        host.RunSeconds(0.5f, scaled: false);
        ClickMiddle(host, rate.Transform.Find("RateMessage/No")!.GameObject);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 60 * 10), $"in {SceneManager.ActiveSceneName}");
        host.RunSeconds(2f);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        // Back on the title a second time it opens on its main page, where the hero can be continued.
        var menu = GameObject.Find("Main Menu")!.GetComponent<Menu>()!;
        Assert.Equal(Menu.State.Main, menu.currentState);
        Assert.True(menu.Transform.Find("Menu_Main/Continue/Button")!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.False(GameFixture.Logged("a scene change is already running", LogLevel.Warning));

        // The scenes in the order a player went through them (a retry reloads its level): one way in and out of each.
        var loads = Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Loaded scene '", StringComparison.Ordinal))
            .Select(m => m["Loaded scene '".Length..m.IndexOf('\'', "Loaded scene '".Length)]).ToList();
        var path = loads.Where((name, i) => i == 0 || name != loads[i - 1] || !name.StartsWith("Level_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Start", "Menu", "Story", .. Utils.levels.SelectMany(l => l == "1.1" ? new[] { "Level_1.1" } : ["Map", "Level_" + l]), "Story", "Menu"], path);

        // The finished game is kept: the hero's slot holds every level.
        Assert.Equal(Utils.levels, SavedData.OfSlot(1)!.slotFields.levelsData.Select(l => l.name));
        Assert.Equal("", Errors());
        // Every sound asked for on the way has a cue.
        Assert.Empty(AudioEvents.UnknownRequested);
    }
}

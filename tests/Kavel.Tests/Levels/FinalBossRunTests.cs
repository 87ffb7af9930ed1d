/*
 * Plays level 6.3 from either boss stage through the fight, the end screen, the map button and the
 * Story scene to the Menu. The scripted player drives the fight until its end is logged; from then
 * on the host just runs frames until the next state appears. The waits have frame limits, so a
 * stuck run fails instead of hanging.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>Level 6.3 played by the scripted player from the body's stage through the god figure to the stored result and the outro.</summary>
public class FinalBossRunTests
{
    /// <summary>
    /// Searches the running scene at each call, so level 6.3 must be loaded.
    /// </summary>
    static TolvaBoss Boss() => GameObject.Find(TolvaBossTemplate.RootName)!.GetComponent<TolvaBoss>()!;

    [Theory]
    [InlineData(TolvaBoss.BodyStage)]
    [InlineData(TolvaBoss.GodStage)]
    public void From_a_boss_stage_the_player_beats_body_and_god_and_the_map_button_leads_to_the_outro(int stage)
    {
        var (host, _) = Bosses.TolvaBossTests.Level63(stage);
        var slot = PM.Instance!.getAllSlotFields();
        // The cutscene director must report this same story number once the map button has led to
        // Story.
        slot.story = 2;
        var player = new ScriptedPlayer(host);
        // Ten minutes at 60 frames a second; if they run out, the next assertion reports how far
        // the fight got.
        LevelPlay.Until(host, player, () => GameFixture.Logged("Level 6.3 ends"), 60 * 600);
        Assert.True(GameFixture.Logged("Level 6.3 ends"), $"no end after {player.Throws} throws: stage {GM.Current!.stageId}, phase {Boss().phase}, body {Boss().hitsOverallBody} hits left");
        Assert.True(Boss().tolvaPlayer!.isDead);
        Assert.Equal(3, Boss().tolvaPlayer!.hitsEnd);
        slot = PM.Instance!.getAllSlotFields();

        var end = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        Assert.True(host.RunUntil(() => end.mapButton != null && end.mapButton.GameObject.ActiveInHierarchy, 60 * 30));
        Assert.NotNull(slot.levelsData.Find(l => l.name == "6.3"));
        host.RunSeconds(8f);
        end.mapButton!.OnClick.Invoke();
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Story", 60 * 10));
        host.RunFrames(2);
        var director = GameObject.Find("CutsceneManager")!.GetComponent<CutsceneManager>()!;
        Assert.Equal(2, director.story);
        // Rated already: the roll's end goes straight to the title.
        Prefs.SetString(RatePopup.ReviewPostedPref, "yes");
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 60 * 200));
        Assert.Equal(8, director.creditIndex);
        // Errors whose text contains RESET are tolerated; one of another kind fails the run.
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error && !e.Message.Contains("RESET"));
        Assert.Empty(AudioEvents.UnknownRequested);
    }
}

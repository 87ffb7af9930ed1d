using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>Level 6.3 played by the scripted player from the body's stage through the god figure to the stored result and the outro.</summary>
public class FinalBossRunTests
{
    static bool RunUntil(ScriptedPlayer player, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            player.Frame();
        }
        return done();
    }

    [Theory]
    [InlineData(TolvaBoss.BodyStage)]
    [InlineData(TolvaBoss.GodStage)]
    public void From_a_boss_stage_the_player_beats_body_and_god_and_the_map_button_leads_to_the_outro(int stage)
    {
        var (host, boss) = Bosses.TolvaBossTests.Level63(stage);
        var slot = PM.Instance!.getAllSlotFields();
        slot.story = 2;
        var player = new ScriptedPlayer(host);
        Assert.True(RunUntil(player, () => boss.phase == 3 || GM.state == GM.States.death, 60 * 240),
            $"the body still stands: part {boss.body!.part}, {boss.hitsOverallBody} hits left, after {player.Throws} throws");
        Assert.NotEqual(GM.States.death, GM.state);
        Assert.True(RunUntil(player, () => GameFixture.Logged("Level 6.3 ends") || GM.state == GM.States.death, 60 * 180),
            $"the god figure still stands after {player.Throws} throws; state {GM.state}, {AM.Instance!.deathData.LastOrDefault()?.causeName}");
        Assert.NotEqual(GM.States.death, GM.state);
        Assert.True(boss.tolvaPlayer!.isDead);
        Assert.Equal(3, boss.tolvaPlayer.hitsEnd);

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
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error && !e.Message.Contains("RESET"));
        Assert.Empty(AudioEvents.UnknownRequested);
    }
}

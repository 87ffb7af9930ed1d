/*
 * Plays the story scene for a hero at the beginning of the game and checks the intro, its speech,
 * the skip controls and the scene that follows. Most tests use Story(), which resets slot 1, makes
 * it current and only then loads the scene. The plus test instead goes through the cloud store,
 * because it has to prove that progress was saved. RunUntil limits are frame counts at 60 per
 * second and act as upper bounds, not as exact timings.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Menus;

public class StoryIntroTests
{
    /// <summary>
    /// The fields are set after SlotReset so that the reset cannot overwrite them. The slot is
    /// returned because tests read the progress the story writes into it.
    /// </summary>
    static (HeadlessHost host, SlotFields slot) Story(bool plus = false)
    {
        var host = GameFixture.Start();
        var slot = SavedData.OfSlot(1)!.slotFields;
        slot.SlotReset(1);
        slot.name = "Helga";
        slot.gender = "Female";
        slot.isPlus = plus;
        slot.storyPlus = plus ? 1 : 0;
        SavedData.Current!.slotFields = slot;
        Assert.True(host.LoadScene("Story"));
        host.RunFrames(2);
        return (host, slot);
    }

    [Fact]
    public void A_new_hero_watches_the_whole_intro_and_lands_in_the_first_level()
    {
        var (host, slot) = Story();
        var director = GameObject.Find("CutsceneManager")!.GetComponent<CutsceneManager>()!;
        Assert.Equal(1, director.story);
        var heroine = GameObject.Find("Actors")!.Transform.Find("PlayerIntro")!.GetComponent<SkeletonAnimation>()!.Skeleton;
        Assert.Equal("Female", heroine.Skin!.Name);
        // She wears her own head, not the hero's.
        Assert.Equal("head female", heroine.FindSlot("head")!.AttachmentName);

        // Two separate waits of up to 60 s: the first proves that the speech was reached, the
        // second that the intro then ends by itself, without any input.
        Assert.True(host.RunUntil(() => director.textNumber == 1, 60 * 60));
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Level_1.1", 60 * 60));
        Assert.Equal(1, slot.story);
    }

    [Fact]
    public void The_intro_speech_reveals_its_text_then_the_god_summons_the_spear()
    {
        var (host, _) = Story();
        var director = GameObject.Find("CutsceneManager")!.GetComponent<CutsceneManager>()!;
        var panel = director.cutsceneCanvas!.Transform.Find("TerminalTextPanel1")!;
        Assert.True(host.RunUntil(() => panel.GameObject.ActiveSelf, 60 * 60));
        // Fetched while the panel is showing and read after it has closed, so the checks see the
        // final state of the text. Equal counts mean that each character was revealed before the
        // panel went away, and no "#" may be left in the text.
        var text = panel.Find("Panel/Text")!.GetComponent<TextGraphic>()!;
        Assert.True(host.RunUntil(() => !panel.GameObject.ActiveSelf, 60 * 60));
        Assert.DoesNotContain("#", text.Text);
        Assert.Equal(text.CharacterCount, text.VisibleCharacterCount);
        var spear = GameObject.Find("Actors")!.Transform.Find("TolvakavelIntro")!;
        Assert.True(host.RunUntil(() => spear.GameObject.ActiveSelf, 60 * 10));
    }

    /// <summary>
    /// The slot is written to the store and loaded again before the scene starts, so the story
    /// works on a slot that came from saved text. Skipping must move storyPlus from 1 to 2 and lead
    /// to the map.
    /// </summary>
    [Fact]
    public void A_plus_hero_goes_on_to_the_map_with_the_next_story_step_saved_at_once()
    {
        var host = GameFixture.Start();
        var stored = GameFixture.StoreHero();
        (stored.isPlus, stored.storyPlus) = (true, 1);
        CloudStore.SetString("SaveJson1", SaveGame.ToStoredText(new SavedDataSerialized(stored)));
        SaveGame.LoadSlots();
        // Taken after LoadSlots, which puts new slot objects in place; the object held in "stored"
        // is not the one the scene changes.
        var slot = SavedData.OfSlot(1)!.slotFields;
        SavedData.Current!.slotFields = slot;
        Assert.True(host.LoadScene("Story"));
        host.RunFrames(2);
        host.Input.Touch(0, 100, 100);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Map", 60 * 10));
        Assert.Equal(2, slot.storyPlus);
        // Read back from the store, as the next start of the game would.
        SaveGame.LoadSlots();
        // Without this check, the storyPlus comparison below could pass on the old object in
        // memory even if nothing had been saved.
        Assert.NotSame(slot, SavedData.OfSlot(1)!.slotFields);
        Assert.Equal(2, SavedData.OfSlot(1)!.slotFields.storyPlus);
    }

    /// <summary>
    /// Both halves hold for the same total with a gap between. Escape for 90 and then 36 frames is
    /// 2.1 s and must not skip, since letting go clears the count. Touches of 1.5 s and 0.6 s are
    /// also 2.1 s and must skip, since lifting the finger keeps it.
    /// </summary>
    [Fact]
    public void Touches_add_up_to_a_skip_and_a_released_escape_starts_the_count_over()
    {
        var (host, _) = Story();
        host.Input.Hold(Key.Escape, 90);
        // Five frames longer than the hold, so the release is seen before Escape goes down again.
        host.RunFrames(95);
        host.Input.Hold(Key.Escape, 36);
        host.RunSeconds(2f);
        Assert.Equal("Story", SceneManager.ActiveSceneName);

        host.Input.Touch(0, 100, 100);
        host.RunSeconds(1.5f);
        host.Input.Lift(0);
        host.RunSeconds(0.5f);
        host.Input.Touch(0, 100, 100);
        host.RunSeconds(0.6f);
        host.Input.Lift(0);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Level_1.1", 60 * 3));
    }

    /// <summary>
    /// A keyboard key selects the "Mouse" prompt, so keyboard and mouse count as one device here,
    /// and the "Pad" prompt must stay hidden.
    /// </summary>
    [Fact]
    public void A_key_shows_the_skip_prompt_of_the_device_in_use()
    {
        var (host, _) = Story();
        var canvas = GameObject.Find("CutsceneCanvas")!.Transform;
        host.Input.Hold(Key.A, 1);
        host.RunFrames(3);
        Assert.True(canvas.Find("Skip/Mouse")!.GameObject.ActiveSelf);
        Assert.False(canvas.Find("Skip/Pad")!.GameObject.ActiveSelf);
    }
}

/*
 * Drives the "Story" scene headlessly with a saved slot whose story value is 2 (outro, then
 * credits) or 3 (credits alone), and checks what appears and which scene follows. Story() prepares
 * the slot before loading, because the scene picks its sequence from the saved value, and hands
 * back the host and the CutsceneManager. Tests then advance frames through the host and read the
 * director's state. Saved data, preferences, the log, the time scale and the active scene are
 * reached through static members, so each test starts with a new GameFixture.Start(). Time limits
 * are written in frames, 60 to the second.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Menus;

/// <summary>The story after the last level: the outro, the credits panels, the roll, and the one way out.</summary>
public class StoryOutroTests
{
    /// <summary>
    /// Order matters here: SlotReset comes before the gender and story are set, and the slot
    /// becomes current before the scene loads. The two frames afterwards let the scene start up
    /// before the director is handed out. With reviewed false the rating preference stays unset, so
    /// leaving the story opens the RatePopup instead of going directly to the menu.
    /// </summary>
    static (HeadlessHost host, CutsceneManager director) Story(int story, bool reviewed = true)
    {
        var host = GameFixture.Start();
        var slot = SavedData.OfSlot(1)!.slotFields;
        slot.SlotReset(1);
        slot.gender = "Female";
        slot.story = story;
        SavedData.Current!.slotFields = slot;
        // Agreed to rate already: the end goes straight to the menu (the prompt has its own tests).
        if (reviewed) Prefs.SetString(RatePopup.ReviewPostedPref, "yes");
        Assert.True(host.LoadScene("Story"));
        host.RunFrames(2);
        return (host, GameObject.Find("CutsceneManager")!.GetComponent<CutsceneManager>()!);
    }

    /// <summary>
    /// Children of "Credits" in the order they must appear. The order is part of the expected
    /// result, and the eight names match the eight end messages that bring on the roll in the test
    /// further down.
    /// </summary>
    static readonly string[] Panels = ["DasEnd", "Danke", "GameBy", "DasProgramming", "DasArt", "DasMusic", "DasSound", "DasMobilePublishing"];

    /// <summary>Runs until the scene changes, noting the credits panels in the order they first show.</summary>
    static List<string> WatchCredits(HeadlessHost host, CutsceneManager director, int seconds)
    {
        // Looked up once before the loop, while the Story scene is still loaded.
        var credits = director.cutsceneCanvas!.Transform.Find("Credits")!;
        var seen = new List<string>();
        // Stops at the scene change or after the time limit, whichever is first: 120 seconds gives
        // at most 7200 frames. Looking after each frame keeps a briefly shown panel from being
        // missed.
        for (int frame = 0; frame < seconds * 60 && SceneManager.ActiveSceneName == "Story"; frame++)
        {
            host.RunFrames(1);
            // ActiveInHierarchy also demands that the parent "Credits" is on, so a panel enabled
            // under a hidden parent is not noted. A name is added once, at its first showing, and
            // later sightings leave the order alone.
            foreach (var name in Panels)
                if (!seen.Contains(name) && credits.Find(name) is { } panel && panel.GameObject.ActiveInHierarchy) seen.Add(name);
            if (!seen.Contains("roll") && director.creditsEnabled) seen.Add("roll");
        }
        return seen;
    }

    /// <summary>
    /// Follows the outro from start to finish, so each wait begins where the previous one ended. A
    /// step that becomes slower uses up its own limit and not that of a later step.
    /// </summary>
    [Fact]
    public void The_outro_raises_the_bridges_lifts_the_hero_lets_the_god_speak_and_rolls_the_credits_into_the_menu()
    {
        var (host, director) = Story(2);
        Assert.Equal(2, director.story);
        var bridges = GameObject.Find("Ground")!.Transform.Find("Bridges")!.Children.ToList();
        Assert.Equal(StoryScene.BridgeCount, bridges.Count);
        // Height before the rise, read two frames after loading. The later check is relative to
        // it: a bridge that starts at -300 must end at 100, give or take 1.
        float lowered = bridges[0].Position.Y;
        var hero = GameObject.Find("Actors")!.Transform.Find("PlayerIntro")!;
        Assert.Equal(GameObject.Find("PivotalPoints")!.Transform.Find("Player_0")!.Position.X, hero.Position.X, 1f);

        // The last block starts rising 4 s after the call (3 s in) and lands at 9.5 s.
        host.RunSeconds(9.6f);
        Assert.All(bridges, b => Assert.Equal(lowered + 400f, b.Position.Y, 1f));
        // The intro figure is swapped for a separate outro skeleton. Both halves are checked,
        // since otherwise two heroes could stand in the scene together.
        Assert.True(host.RunUntil(() => director.playerOutroSkeleton!.GameObject.ActiveSelf, 60 * 10));
        Assert.False(hero.GameObject.ActiveSelf);
        Assert.Equal("Female", director.playerOutroSkeleton!.Skeleton.Skin!.Name);
        Assert.Equal("FemaleGod", director.tolvaGodOutroSkeleton!.Skeleton.Skin!.Name);

        var panel = director.cutsceneCanvas!.Transform.Find("TerminalTextPanel3")!;
        Assert.True(host.RunUntil(() => panel.GameObject.ActiveSelf, 60 * 40));
        Assert.True(host.RunUntil(() => director.textNumber == 3, 60 * 30));

        var seen = WatchCredits(host, director, 120);
        // Exact list equality: a missing panel, a changed order or a roll that begins before the
        // last panel all fail here.
        Assert.Equal([.. Panels, "roll"], seen);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 60 * 10));
        // The warning would mean that a second scene change was requested while the first was
        // still under way. The next line tolerates error entries only if their text contains
        // "RESET".
        Assert.False(GameFixture.Logged("a scene change is already running", LogLevel.Warning));
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error && !e.Message.Contains("RESET"));
        Assert.Empty(AudioEvents.UnknownRequested);
    }

    /// <summary>
    /// The checks lie close around two moments, counted from the end of Story(): the credits are
    /// hidden at 5.4 s and shown at 5.6 s, and the music has not changed at 5.6 s but has at 6.7 s.
    /// Changing a delay in the sequence means moving these numbers too.
    /// </summary>
    [Fact]
    public void Story_three_shows_only_the_credits_and_the_music_changes_after_the_first_panel()
    {
        var (host, director) = Story(3);
        Assert.False(director.player!.ActiveSelf);
        host.RunSeconds(5.4f);
        var credits = director.cutsceneCanvas!.Transform.Find("Credits")!;
        Assert.False(credits.GameObject.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.True(credits.Find("DasEnd")!.GameObject.ActiveInHierarchy);
        Assert.NotEqual(MusicManager.MusicPrefix + "credits", MusicManager.Instance?.music?.Path);
        host.RunSeconds(1.1f);
        Assert.Equal(MusicManager.MusicPrefix + "credits", MusicManager.Instance?.music?.Path);
        Assert.False(director.playerOutroSkeleton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Calls EndMessage without running frames in between, so no message may be lost or merged.
    /// Eight calls use up the eight panels and turn the roll on. Three more raise creditIndex to
    /// 11, past the last panel, and the roll must stay active without an error.
    /// </summary>
    [Fact]
    public void Several_end_messages_in_one_frame_each_advance_once_and_extra_ones_change_nothing()
    {
        var (host, director) = Story(3);
        for (int i = 0; i < 8; i++) director.EndMessage();
        host.RunFrames(2);
        Assert.Equal(8, director.creditIndex);
        Assert.True(director.creditsEnabled);
        for (int i = 0; i < 3; i++) director.EndMessage();
        host.RunFrames(2);
        Assert.Equal(11, director.creditIndex);
        Assert.True(director.creditsTransform!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Three requests to leave compete: two ToNextScene routines and a held Escape. As no review is
    /// recorded, the first one must open the prompt, and the others must neither load a scene nor
    /// start a second change.
    /// </summary>
    [Fact]
    public void The_scene_is_left_once_when_a_held_skip_and_the_roll_end_both_ask()
    {
        var (host, director) = Story(3, reviewed: false);
        var rate = director.loadBackground!.Transform.Root.FindChild("RatePopup")!;
        director.StartRoutine(director.ToNextScene());
        director.StartRoutine(director.ToNextScene());
        // 300 frames of holding, long enough to go on after the prompt has opened.
        host.Input.Hold(Key.Escape, 60 * 5);
        host.RunSeconds(1.5f);
        Assert.True(rate.GameObject.ActiveSelf);
        Assert.Equal(0.001f, Time.TimeScale);
        // Still held: a second skip opens nothing more and loads nothing.
        host.RunFrames(60 * 4);
        Assert.Equal("Story", SceneManager.ActiveSceneName);
        Assert.False(GameFixture.Logged("a scene change is already running", LogLevel.Warning));
    }

    /// <summary>
    /// The touch is never lifted, so it counts as held until the skip takes effect. It starts 3 s
    /// in, while the bridges are still moving. A creditIndex of 0 shows that no credits panel was
    /// advanced on the way out.
    /// </summary>
    [Fact]
    public void Skipping_the_outro_goes_straight_to_the_menu_without_the_credits()
    {
        var (host, director) = Story(2);
        host.RunSeconds(3f);
        host.Input.Touch(0, 100, 100);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 60 * 6));
        Assert.Equal(0, director.creditIndex);
    }

    /// <summary>
    /// Both inputs must reach an answer that leads to the menu and leaves the review preference
    /// unwritten, which the last assertion checks.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("keys")]
    public void The_review_prompt_after_the_credits_is_answered_by_a_click_or_the_keyboard_and_leads_to_the_menu(string how)
    {
        var (host, director) = Story(3, reviewed: false);
        var rate = director.loadBackground!.Transform.Root.FindChild("RatePopup")!;
        director.StartRoutine(director.ToNextScene());
        Assert.True(host.RunUntil(() => rate.GameObject.ActiveSelf, 60 * 3));
        // The scene behind stands still, the prompt itself opens to its full size.
        host.RunSeconds(0.5f, scaled: false);
        Assert.Equal(0.001f, Time.TimeScale);
        // The integer 2 means two decimal places, unlike the 1f tolerances elsewhere in this
        // class.
        Assert.Equal(1f, rate.FindChild("RateMessage")!.LocalScale.X, 2);
        if (how == "click")
        {
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            rate.Find("RateMessage/No")!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            // Indices 0 and 2 are opposite corners, so their average is the centre of the button:
            // (10, 20) and (30, 60) give (20, 40).
            var middle = (corners[0] + corners[2]) / 2f;
            host.Input.Click(middle.X, middle.Y);
        }
        else
        {
            // The arrow moves the selection first. The three frames let that press be handled and
            // end before Enter confirms.
            host.Input.Hold(Key.RightArrow, 1);
            host.RunFrames(3);
            host.Input.Hold(Key.Enter, 1);
        }
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 60 * 3), $"still in {SceneManager.ActiveSceneName}");
        Assert.False(Prefs.HasKey(RatePopup.ReviewPostedPref));
    }

    /// <summary>
    /// Values on either side of the known sequences 1 to 3, and a negative one. The player must not
    /// be stuck in an empty scene, so the fallback is the menu plus a warning that names the value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-7)]
    public void A_story_value_with_no_sequence_leads_to_the_menu(int story)
    {
        var (host, _) = Story(story);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 60 * 4));
        Assert.True(GameFixture.Logged($"Story value {story} has no sequence", LogLevel.Warning));
    }
}

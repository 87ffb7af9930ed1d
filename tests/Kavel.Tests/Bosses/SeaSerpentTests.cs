/*
 * Plays the sea serpent fight of Level 2.2 from its boss stage in a headless host. AtBossStage
 * loads the level, and the tests then start the serpent's own routines (SerpentHit, JawAttack,
 * LowJump) and run frames to let them work. Results are read from the hit count, the segments left
 * under the serpent, its skeleton's slots and animation, and the life bar. The serpent attacks by
 * itself once awake, so a test that wants one certain attack calls StopAllRoutines first.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class SeaSerpentTests
{
    /// <summary>Level 2.2 entered at the serpent's stage (as a retry or a resumed level is), the hero unkillable.</summary>
    static (HeadlessHost host, SeaSerpent serpent) AtBossStage(string mode = "normal")
    {
        var host = GameFixture.Start();
        // Must be set before LoadScene, as the loading level takes its starting stage from it.
        DirectLevelStart.RequestedStage = SeaSerpent.BossStage;
        Assert.True(host.LoadScene("Level_2.2"));
        // The directly started level plays its new hero's slot; the mode is set over it.
        GM.setMode(mode);
        host.RunFrames(2);
        Utils.Player!.GetComponent<global::Kavel.Game.Player>()!.ActivateKillColliders(false, "test");
        return (host, GameObject.Find("SeaSerpent")!.GetComponent<SeaSerpent>()!);
    }

    /// <summary>
    /// Stands in for a spear landing on the named part. The part is looked up under the serpent
    /// first and then in the whole scene. Hits started without a frame between them count as
    /// landing in the same frame.
    /// </summary>
    static void Hit(SeaSerpent serpent, string part) =>
        serpent.StartRoutine(serpent.SerpentHit(serpent.Transform.FindChild(part)?.GameObject ?? GameObject.Find(part)!));

    /// <summary>
    /// The bar is full at 1 and each hit takes 0.1, so ten hits empty it.
    /// </summary>
    static float Bar() => HUD.Instance!.Transform.Find("BossBar/BarPanel/LifeBar")!.GameObject.GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// Null means the slot exists but shows nothing, which is how a broken segment disappears from
    /// the drawn skeleton.
    /// </summary>
    static string? Attachment(SeaSerpent s, string slot) => s.serpentSkeleton!.Skeleton.FindSlot(slot)!.AttachmentName;

    [Fact]
    public void Entered_at_its_stage_it_wakes_by_itself_without_its_show_off_and_opens_with_a_low_jump()
    {
        var (host, serpent) = AtBossStage();
        Assert.True(serpent.Enabled);
        Assert.True(GM.Current!.bossRevenge);
        Assert.False(GM.Current.showoff);
        Assert.Equal(5, HUD.Instance!.BossStageReached);
        // Nine hits are survived; the death starts when the count goes past maxHits, at the tenth.
        Assert.Equal(9, serpent.maxHits);
        Assert.InRange(serpent.nextAttackDivisor, 2, 3);
        // The first attack comes only after the usual pause between attacks; the extra 0.1 s
        // carries the run just into it.
        host.RunSeconds(serpent.afterAttackDelay + 0.1f);
        Assert.Equal("low jump", serpent.serpentSkeleton!.AnimationState.GetCurrent(0)!.Name);
        Assert.True(serpent.serpentSkeleton.Renderer.Enabled);
    }

    [Fact]
    public void Every_hit_breaks_the_tail_most_segment_two_in_one_frame_break_two_and_the_tenth_starts_the_death_once()
    {
        var (host, serpent) = AtBossStage();
        float bar = Bar();
        // The head is struck but the tail breaks: the part hit does not decide which segment is
        // lost.
        Hit(serpent, "HeadTop");
        host.RunSeconds(0.5f);
        Assert.Equal(1, serpent.hits);
        // Holds if no Tail is found at all, or if one is found that no longer hangs directly on
        // the serpent.
        Assert.Null(GameObject.Find("Tail")?.Transform.Parent?.GameObject.GetComponent<SeaSerpent>());
        Assert.NotNull(serpent.Transform.FindChild("Body_1"));
        Assert.Equal(bar - 0.1f, Bar(), 3);

        // Two spears in one frame: each claims its own segment.
        Hit(serpent, "Body_5");
        Hit(serpent, "Body_5");
        host.RunSeconds(0.5f);
        Assert.Equal(3, serpent.hits);
        Assert.Null(serpent.Transform.FindChild("Body_1"));
        Assert.Null(serpent.Transform.FindChild("Body_2"));
        Assert.NotNull(serpent.Transform.FindChild("Body_3"));
        // Objects and slots are numbered in opposite directions: Body_1 is drawn by body10 and
        // Body_2 by body9, so Body_n goes with body(11 - n).
        Assert.Null(Attachment(serpent, "body10"));
        Assert.Null(Attachment(serpent, "body9"));
        Assert.Equal("body8", Attachment(serpent, "body8"));

        // Brings the count from 3 to 7. The tail went first, so the seventh segment is Body_6,
        // which is slot body5.
        for (int i = 0; i < 4; i++) Hit(serpent, "Body_10");
        host.RunSeconds(0.6f);
        // The seventh segment was body5's: a pair of fins went with it; body3's are still on.
        Assert.Null(Attachment(serpent, "wing_far"));
        Assert.Null(Attachment(serpent, "wing_close"));
        Assert.Equal("wing_far2", Attachment(serpent, "wing_far2"));
        Assert.False(serpent.isDead);

        // Five more in one frame: three are counted, the tenth starts the dying, the rest do nothing.
        for (int i = 0; i < 5; i++) Hit(serpent, "Body_10");
        host.RunSeconds(0.6f);
        Assert.Equal(10, serpent.hits);
        Assert.True(serpent.isDead);
        Assert.Equal(0f, Bar(), 3);
        // Body_10 took nearly all the hits and is still there, since segments go from the tail
        // end.
        Assert.NotNull(serpent.Transform.FindChild("Body_10"));
        Assert.Null(Attachment(serpent, "wing_far2"));
        host.RunSeconds(2.2f);
        Assert.Equal("death", serpent.serpentSkeleton!.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal("SeaSerpentBad", serpent.Transform.FindChild("HeadTop")!.GameObject.Tag);
    }

    [Fact]
    public void A_mouth_hit_sends_a_jaw_attack_away_once_and_an_unanswered_one_goes_on_to_the_next_attack()
    {
        var (host, serpent) = AtBossStage();
        // Ends the serpent's own attack cycle, which could otherwise start another animation over
        // the one under test.
        serpent.StopAllRoutines();
        serpent.StartRoutine(serpent.JawAttack(left: true));
        host.RunSeconds(0.9f);
        Assert.True(serpent.Transform.FindChild(SeaSerpent.Mouth)!.GetComponent<Collider2D>()!.Enabled, "the mouth opens during the attack");
        Assert.Equal("SeaSerpentBad", serpent.Transform.FindChild("HeadBottom")!.GameObject.Tag);
        // The second hit finds the jaw attack already broken off. It still adds to the count but
        // must not start another escape.
        Hit(serpent, SeaSerpent.Mouth);
        Hit(serpent, SeaSerpent.Mouth);
        host.RunFrame();
        Assert.Equal("escape", serpent.serpentSkeleton!.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal("SeaSerpent", serpent.Transform.FindChild("HeadTop")!.GameObject.Tag);
        Assert.False(serpent.Transform.FindChild(SeaSerpent.Mouth)!.GetComponent<Collider2D>()!.Enabled);
        host.RunSeconds(0.6f);
        Assert.Equal(2, serpent.hits); // both spears count, one escape

        // A jaw attack nobody answers ends, and the fight goes on.
        serpent.StopAllRoutines();
        serpent.StartRoutine(serpent.JawAttack(left: false));
        // The wait is built from the clip's own length plus the pause, so it still reaches the
        // next attack if the animation is retimed.
        float attack = serpent.serpentSkeleton.AnimationState.GetDuration("attack");
        host.RunSeconds(attack + serpent.afterAttackDelay + 0.2f);
        Assert.NotEqual("attack", serpent.serpentSkeleton.AnimationState.GetCurrent(0)?.Name);
        Assert.Contains(serpent.serpentSkeleton.AnimationState.GetCurrent(0)?.Name, new[] { "low jump", "attack" });
        Assert.False(serpent.mouthOpen && serpent.serpentSkeleton.AnimationState.GetCurrent(0)?.Name != "attack");
    }

    [Fact]
    public void In_its_dying_loop_a_mouth_hit_wins_the_fight_once_and_opens_the_end_screen()
    {
        var (host, serpent) = AtBossStage();
        // Ten hits in one frame are enough to kill, and 4.5 s then carries the serpent through its
        // dying into the loop where the mouth can be hit.
        for (int i = 0; i < 10; i++) Hit(serpent, "Body_10");
        host.RunSeconds(4.5f);
        Assert.Equal("death loop", serpent.serpentSkeleton!.AnimationState.GetCurrent(0)!.Name);
        Hit(serpent, SeaSerpent.Mouth);
        Hit(serpent, SeaSerpent.Mouth);
        host.RunFrame();
        Assert.True(serpent.won);
        Assert.Equal(GM.States.moveStage, GM.state);
        Assert.Equal("after death", serpent.serpentSkeleton.AnimationState.GetCurrent(0)!.Name);
        host.RunSeconds(2.2f);
        Assert.True(GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!.Enabled);
        // A win handled twice would log the level's end twice, so a single entry shows that the
        // second mouth hit was ignored.
        Assert.Single(Log.Entries, e => e.Message.StartsWith("Level 2.2 ends", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("normal", 1, "attack")]
    [InlineData("hardcore", 2, "attack rq")]
    public void A_low_jump_drops_one_minion_in_normal_mode_and_two_in_hardcore_where_the_jaws_strike_faster(string mode, int minions, string attack)
    {
        var (host, serpent) = AtBossStage(mode);
        serpent.StopAllRoutines();
        serpent.StartRoutine(serpent.LowJump(left: false));
        host.RunSeconds(1.5f);
        Assert.Equal(minions, serpent.minions.Count);
        Assert.All(serpent.minions, m => Assert.True(m.ActiveInHierarchy));
        // Stops what is left of the low jump, so that the jaw attack alone sets the animation read
        // one frame later.
        serpent.StopAllRoutines();
        serpent.StartRoutine(serpent.JawAttack(left: true));
        host.RunFrame();
        Assert.Equal(attack, serpent.serpentSkeleton!.AnimationState.GetCurrent(0)!.Name);
    }
}

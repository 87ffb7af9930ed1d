/*
 * Drives TolvaBossBody, the stage-6 fight of level 6.3, in a headless host and checks its attack
 * choice, switches and hatch, decoy, death and halt. A test enters through Stage6, then advances
 * simulated time with RunSeconds or RunUntil and reads the component's fields. Hits go in as
 * messages to the boss's root object: SwitchHit for both live switches must come before
 * TolvaBossHit, because it is the pair that opens the hatch. Once the decoy exists, the role of
 * the real one moves between two objects, so the helpers look it up through body.original. Many
 * waits sit just before or after a timer's end, so a changed duration in the body breaks them.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class TolvaBossBodyTests
{
    /// <summary>
    /// Level63 has already run one frame after loading; one more runs here before the body
    /// component is looked up under the boss. Tests therefore count their seconds from two frames
    /// into the stage.
    /// </summary>
    static (HeadlessHost host, TolvaBoss boss, TolvaBossBody body) Stage6()
    {
        var (host, boss) = TolvaBossTests.Level63(TolvaBoss.BodyStage);
        host.RunFrame();
        return (host, boss, boss.Transform.FindChild(TolvaBoss.BodyName)!.GetComponent<TolvaBossBody>()!);
    }

    /// <summary>
    /// Holds either the body's own object or the decoy, and changes at a swap. Call it again after
    /// time has passed instead of keeping the result, or the switches found through it may belong
    /// to the object that is no longer live.
    /// </summary>
    static GameObject Real(TolvaBossBody body) => body.original!;

    /// <summary>Shoots both live switches of the real one (through the root, as a spear does) and then its open hatch.</summary>
    static void OpenHatch(HeadlessHost host, TolvaBoss boss, TolvaBossBody body)
    {
        // Looked up once for both switches: no frame runs between the messages, so no timed swap
        // can come between them. The tag TolvaBoss on the hatch is the sign that it is open;
        // closed, it is tagged Ball.
        var real = Real(body);
        boss.GameObject.SendMessage("SwitchHit", real.Transform.Find("Chest/Switch1")!.GameObject);
        boss.GameObject.SendMessage("SwitchHit", real.Transform.Find("Chest/Switch2")!.GameObject);
        Assert.Equal("TolvaBoss", real.Transform.Find("Chest/Hatch")!.GameObject.Tag);
    }

    /// <summary>
    /// Lands one complete hit whatever state the last one left. It waits up to 600 frames (10 s)
    /// for both switches to be active and both flags cleared, since a switch still counted as shot
    /// would upset the pair. The condition asks for the real one anew at each check, so a swap
    /// during the wait is followed.
    /// </summary>
    static void Hit(HeadlessHost host, TolvaBoss boss, TolvaBossBody body)
    {
        // Whatever ran before: switches back and live.
        Assert.True(host.RunUntil(() => Real(body).Transform.Find("Chest/Switch1")!.GameObject.ActiveSelf
            && Real(body).Transform.Find("Chest/Switch2")!.GameObject.ActiveSelf && !body.isSwitchHit1 && !body.isSwitchHit2, 60 * 10));
        OpenHatch(host, boss, body);
        boss.GameObject.SendMessage("TolvaBossHit");
    }

    /// <summary>Breaks the first part with its hits, until the decoy comes.</summary>
    static void ToTheDecoy(HeadlessHost host, TolvaBoss boss, TolvaBossBody body)
    {
        host.RunSeconds(1f);
        // The number of hits comes from the boss's tuning, not from a constant, so the helper
        // still fits when the first part's count changes.
        for (int i = 0; i < boss.hitsOverallPart1; i++) Hit(host, boss, body);
        Assert.True(host.RunUntil(() => body.clone != null, 60 * 3));
    }

    /// <summary>
    /// Columns are part, attack count, distance and expected attack. Distance can overrule the
    /// count: in part 2, count 1 gives a laser at 900 but a walk at 450, and in part 3, count 7
    /// walks at 440. Nearness does not always mean a walk, as part 1 with count 6 at 300 still
    /// gives a volley.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 900f, "walk")]
    [InlineData(1, 2, 900f, "volley")]
    [InlineData(1, 6, 300f, "volley")]
    [InlineData(1, 7, 900f, "walk")]
    [InlineData(1, 8, 900f, "walk")]
    [InlineData(2, 1, 900f, "laser")]
    [InlineData(2, 3, 900f, "volley")]
    [InlineData(2, 2, 900f, "walk")]
    [InlineData(2, 11, 900f, "volley")]
    [InlineData(2, 13, 900f, "walk")]
    [InlineData(2, 1, 450f, "walk")]
    [InlineData(3, 1, 900f, "rockets")]
    [InlineData(3, 3, 900f, "laser")]
    [InlineData(3, 5, 900f, "volley")]
    [InlineData(3, 13, 900f, "rockets")]
    [InlineData(3, 17, 900f, "volley")]
    [InlineData(3, 18, 900f, "walk")]
    [InlineData(3, 19, 900f, "walk")]
    [InlineData(3, 7, 440f, "walk")]
    [InlineData(0, 1, 900f, "")]
    public void The_attack_choice_follows_the_part_the_count_and_the_distance(int part, int n, float distance, string attack) =>
        Assert.Equal(attack, TolvaBossBody.ChooseAttack(part, n, distance));

    /// <summary>
    /// Both angles fall as the distance grows, and the sweep runs from the larger to the smaller:
    /// 66.67 down to 42.08 at 450, a span of 24.59, and 48.33 down to 19.17 at 1000, a span of
    /// 29.16.
    /// </summary>
    [Theory]
    [InlineData(450f, 66.67f, 42.08f)]
    [InlineData(1000f, 48.33f, 19.17f)]
    public void The_laser_sweeps_between_angles_of_the_distance(float d, float start, float end)
    {
        Assert.Equal(start, TolvaBossBody.LaserStartAngle(d), 0.01f);
        Assert.Equal(end, TolvaBossBody.LaserEndAngle(d), 0.01f);
    }

    [Fact]
    public void A_start_at_stage_6_begins_part_1_with_a_step_towards_the_hero()
    {
        var (host, _, body) = Stage6();
        // Taken before the first attack, so the later check measures exactly one step: by 5.6 s
        // the body must stand one StepLength lower in X, and the second choice, a volley, must not
        // have moved it.
        float x = body.Transform.Position.X;
        host.RunSeconds(2.6f);
        Assert.Equal(1, body.part);
        Assert.Equal("walk", body.lastAttack);
        host.RunSeconds(3f);
        Assert.Equal(x - TolvaBossBody.StepLength, body.Transform.Position.X, 1f);
        Assert.Equal("volley", body.lastAttack);
    }

    [Fact]
    public void One_switch_closes_again_after_five_seconds_and_both_open_the_hatch_for_four()
    {
        var (host, boss, body) = Stage6();
        host.RunSeconds(1f);
        var switch1 = body.switch1!;
        boss.GameObject.SendMessage("SwitchHit", switch1);
        // The same switch reported twice must not pass for the pair. If it did, the hatch would
        // open with the second switch untouched.
        boss.GameObject.SendMessage("SwitchHit", switch1);
        Assert.True(body.isSwitchHit1);
        Assert.False(switch1.ActiveSelf);
        // Just past the five-second window. The flag clears first; the switch object may take up
        // to another 60 frames to become active, hence the separate wait below.
        host.RunSeconds(5.1f);
        Assert.False(body.isSwitchHit1);
        Assert.True(host.RunUntil(() => switch1.ActiveSelf, 60));
        Assert.Equal("Ball", body.hatch!.Tag);

        OpenHatch(host, boss, body);
        // 3.9 s and then 0.2 s more put one check on either side of the four-second limit: open at
        // 3.9, closed at 4.1.
        host.RunSeconds(3.9f);
        Assert.Equal("TolvaBoss", body.hatch!.Tag);
        host.RunSeconds(0.2f);
        Assert.Equal("Ball", body.hatch!.Tag);
        // Both switches close with the hatch and come back.
        Assert.True(host.RunUntil(() => body.switch1!.ActiveSelf && body.switch2!.ActiveSelf, 60 * 2));
    }

    [Fact]
    public void Two_spears_on_the_open_hatch_in_one_frame_are_one_hit_with_one_knockback()
    {
        var (host, boss, body) = Stage6();
        host.RunSeconds(1f);
        int before = boss.hitsOverallBody;
        float x = body.Transform.Position.X;
        OpenHatch(host, boss, body);
        boss.GameObject.SendMessage("TolvaBossHit");
        // No frame runs between the two messages, so the first must close the hatch at once for
        // the second to be ignored. A second knockback would show too: the body would end near x +
        // 100 instead of x + 50.
        boss.GameObject.SendMessage("TolvaBossHit");
        Assert.Equal(before - 1, boss.hitsOverallBody);
        Assert.Equal("Ball", body.hatch!.Tag);
        host.RunSeconds(0.55f);
        Assert.Equal(x + 50f, body.Transform.Position.X, 2f);
    }

    [Fact]
    public void The_parts_change_at_their_counts_the_decoy_mirrors_the_body_and_the_roles_swap_every_nine_seconds()
    {
        var (host, boss, body) = Stage6();
        ToTheDecoy(host, boss, body);
        Assert.Equal(2, body.part);
        var decoy = body.clone!;
        float cameraX = Camera.Main!.Transform.Position.X;
        host.RunSeconds(0.6f);
        // Mirroring about the camera's X: with the camera at 500 and the body at 700, the decoy
        // belongs at 2 * 500 - 700 = 300.
        Assert.Equal(2f * cameraX - body.Transform.Position.X, decoy.Transform.Position.X, 2f);
        // The decoy carries no TolvaBossBody of its own, so a single component keeps the state of
        // both figures, and it has no HandCollider either.
        Assert.Null(decoy.GetComponent<TolvaBossBody>());
        Assert.Null(decoy.Transform.FindChild("HandCollider"));
        // The first swap makes the decoy the real one: its switches are live, the body's are not.
        Assert.Same(decoy, body.original);
        Assert.True(body.cloneSwitch1!.ActiveSelf);
        Assert.False(body.switch1!.ActiveSelf);
        // The look follows the role. The figure that is not real shows top_shell_clone in the slot
        // "clone top" and has nothing in "top_shell_1"; the real one has it the other way round. A
        // null attachment name means an empty slot.
        Assert.Equal("top_shell_clone", body.bodySkeleton!.Skeleton.FindSlot("clone top")!.AttachmentName);
        Assert.Null(body.bodySkeleton.Skeleton.FindSlot("top_shell_1")!.AttachmentName);
        Assert.Null(body.cloneSkeleton!.Skeleton.FindSlot("clone top")!.AttachmentName);
        Assert.Equal("top_shell_1", body.cloneSkeleton.Skeleton.FindSlot("top_shell_1")!.AttachmentName);

        // 14 s after the decoy came, with the glitch a second before, the body is the real one again.
        var filter = Camera.Main!.GetComponent<CameraScript>()!.tvArtefact!;
        // Added to the 0.6 s above, this is 13.2 s after the decoy was seen: the glitch is on but
        // the decoy still holds the role. One second more gives 14.2 s and the body has it; nine
        // more give 23.2 s and the decoy has it again.
        host.RunSeconds(12.6f);
        Assert.True(filter.Enabled);
        Assert.Same(decoy, body.original);
        host.RunSeconds(1f);
        Assert.Same(body.GameObject, body.original);
        host.RunSeconds(9f);
        Assert.Same(decoy, body.original);
    }

    [Fact]
    public void A_swap_keeps_a_switch_already_shot_open_on_the_new_real_one()
    {
        var (host, boss, body) = Stage6();
        ToTheDecoy(host, boss, body);
        host.RunSeconds(1f);
        boss.GameObject.SendMessage("SwitchHit", body.cloneSwitch1!);
        Assert.False(body.cloneSwitch1!.ActiveSelf);
        // Called directly instead of waiting for the timer, because a switch shot this way would
        // close again after five seconds. The argument false hands the role to the body.
        body.ChangeColliders(false);
        Assert.Same(body.GameObject, body.original);
        Assert.False(body.switch1!.ActiveSelf);
        Assert.True(body.switch2!.ActiveSelf);
        Assert.True(body.isSwitchHit1);
        // One shot before the swap and one after it make up the pair, since isSwitchHit1 outlived
        // the change. The hatch that opens is the new real one's; the decoy's stays closed.
        boss.GameObject.SendMessage("SwitchHit", body.switch2!);
        Assert.Equal("TolvaBoss", body.hatch!.Tag);
        Assert.Equal("Ball", body.cloneHatch!.Tag);
    }

    [Fact]
    public void The_last_hit_lands_on_the_body_itself_which_dies_into_the_god_figure_stage()
    {
        var (host, boss, body) = Stage6();
        host.RunSeconds(1f);
        while (boss.hitsOverallBody > 1) Hit(host, boss, body);
        // One left: if the decoy holds the role, a glitch and a swap a second later give it back to the body.
        host.RunSeconds(3.5f);
        // This must hold before the last Hit, which aims at whichever object is real. The death
        // checked below is the one that starts on the body.
        Assert.Same(body.GameObject, body.original);
        Hit(host, boss, body);
        Assert.Equal(0, boss.hitsOverallBody);
        Assert.True(host.RunUntil(() => body.isDead, 60 * 3));
        Assert.Equal(GM.States.moveStage, GM.state);
        Assert.False(body.cloneSkeleton!.Renderer.Enabled);
        // The move to the next stage takes its own time after the death, so up to 12 s are allowed
        // for phase 3 to begin.
        Assert.True(host.RunUntil(() => boss.phase == 3, 60 * 12), "the stage did not move on to the god figure");
    }

    [Fact]
    public void Reaching_the_hero_stops_the_body()
    {
        var (host, _, body) = Stage6();
        host.RunSeconds(2.7f);
        body.KillPlayer();
        // Read after KillPlayer, so only movement following the stop counts. By 2.7 s the first
        // walk has already been chosen, which means the body is halted with an attack picked and
        // not while idle.
        float x = body.Transform.Position.X;
        host.RunSeconds(4f);
        Assert.Equal(0, body.part);
        Assert.Equal(x, body.Transform.Position.X, 1f);
    }
}

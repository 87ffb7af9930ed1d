using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class TolvaBossHeadTests
{
    /// <summary>Level 6.3 entered at the head's stage: the head fights at once, its first attack a second later; the hero cannot die.</summary>
    static (HeadlessHost host, TolvaBoss boss, TolvaBossHead head) Head()
    {
        var (host, boss) = TolvaBossTests.Level63(TolvaBoss.HeadStage);
        Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        GM.setState("play");
        return (host, boss, boss.head!);
    }

    /// <summary>Runs until the head starts an attack other than <paramref name="now"/>; returns it.</summary>
    static string NextAttack(HeadlessHost host, TolvaBossHead head, string now, float seconds = 20f)
    {
        for (int i = 0; i < seconds * 60 && head.lastAttack == now; i++) host.RunFrame();
        return head.lastAttack;
    }

    static void ShootLaser(HeadlessHost host, TolvaBoss boss)
    {
        boss.GameObject.SendMessage("LaserColliderHit");
        host.RunFrame();
    }

    static void AnswerCharge(HeadlessHost host, TolvaBossHead head)
    {
        head.TriggerHit();
        head.StartRoutine(head.AfterColumnHit());
        host.RunFrame();
    }

    [Fact]
    public void The_chain_runs_laser_charge_powerball_laser_reverse_powerball_and_a_laser_waits_for_the_spear()
    {
        var (host, boss, head) = Head();
        var seen = new List<string>();
        string now = head.lastAttack;
        for (int i = 0; i < 7; i++)
        {
            now = NextAttack(host, head, now);
            seen.Add(now);
            switch (now)
            {
                case "laser":
                    Assert.True(head.LaserOpen);
                    Assert.Equal("TolvaBossLaser", head.Transform.Find("LaserColliderFollower/LaserCollider")!.GameObject.Tag);
                    // The laser burns on, after its sweep too, until the spear strikes its collider.
                    host.RunSeconds(boss.headLaserMovementTime + 3f);
                    Assert.Equal("laser", head.lastAttack);
                    Assert.True(GameObject.Find("TolvaBoss/RayHead")!.ActiveSelf);
                    ShootLaser(host, boss);
                    Assert.False(head.LaserOpen);
                    Assert.Equal("Ball", head.Transform.Find("LaserColliderFollower/LaserCollider")!.GameObject.Tag);
                    break;
                case "charge":
                    host.RunSeconds(0.1f);
                    Assert.True(head.ChargeOpen);
                    Assert.NotNull(head.trigger);
                    Assert.Same(head.GameObject, head.trigger!.GetComponent<TriggerUniversal>()!.source);
                    // Unanswered, the charge ends at its point and the chain waits there.
                    host.RunSeconds(8f);
                    Assert.Equal("charge", head.lastAttack);
                    Assert.Equal(head.chargeHeadTransform!.Position.X, head.Transform.Position.X, 1f);
                    AnswerCharge(host, head);
                    break;
                case "powerball":
                    int before = head.powerballs.Count;
                    host.RunSeconds(4.1f);
                    Assert.Equal(before + 4, head.powerballs.Count);
                    break;
            }
        }
        Assert.Equal(["laser", "charge", "powerball", "laser", "reverse", "powerball", "laser"], seen);
    }

    [Fact]
    public void A_second_answer_in_the_same_frame_starts_no_second_chain()
    {
        var (host, boss, head) = Head();
        Assert.Equal("laser", NextAttack(host, head, head.lastAttack));
        host.RunSeconds(1f);
        // Two spears on the laser's collider in one frame.
        boss.GameObject.SendMessage("LaserColliderHit");
        boss.GameObject.SendMessage("LaserColliderHit");
        host.RunSeconds(boss.hitsOverallPhase1 > 0 ? 1f : 0f);
        Assert.Equal("charge", NextAttack(host, head, "laser"));
        host.RunSeconds(2.5f);
        // The trigger answered twice and the column touching the face twice: one column, one reaction.
        head.TriggerHit();
        head.TriggerHit();
        head.StartRoutine(head.AfterColumnHit());
        head.StartRoutine(head.AfterColumnHit());
        host.RunSeconds(0.1f);
        Assert.Single(EngineObject.FindObjectsByType<TolvaColumn>());
        Assert.Equal("powerball", NextAttack(host, head, "charge"));
        // Only one next attack was started: after the volley the laser comes, not a second volley.
        Assert.Equal("laser", NextAttack(host, head, "powerball"));
    }

    [Fact]
    public void A_hit_during_the_reverse_move_answers_with_a_counter_laser_and_then_power_balls()
    {
        var (host, boss, head) = Head();
        string now = head.lastAttack;
        while (now != "reverse")
        {
            now = NextAttack(host, head, now);
            if (now == "laser") { host.RunSeconds(1f); ShootLaser(host, boss); }
            else if (now == "charge") { host.RunSeconds(6.5f); AnswerCharge(host, head); }
        }
        host.RunSeconds(0.5f);
        boss.TolvaBossHit();
        Assert.Equal("additionalLaser", head.lastAttack);
        host.RunSeconds(1.5f);
        Assert.True(head.LaserOpen);
        // A hit during the counter-laser is only a hit.
        boss.TolvaBossHit();
        Assert.Equal("additionalLaser", head.lastAttack);
        host.RunSeconds(5f);
        Assert.Equal("additionalLaser", head.lastAttack);
        ShootLaser(host, boss);
        Assert.Equal("powerball", NextAttack(host, head, "additionalLaser"));
    }

    [Fact]
    public void The_last_hit_sends_the_head_away_and_moves_on_to_the_bodys_stage_once()
    {
        var (host, boss, head) = Head();
        for (int i = 0; i < boss.hitsOverallPhase1 - 1; i++) boss.TolvaBossHit();
        Assert.Equal(1, boss.hitsOverallHead);
        // The last hit and a stray one in the same frame: one stage move (the stage advances once, to 6).
        boss.TolvaBossHit();
        boss.TolvaBossHit();
        Assert.Equal(-1, boss.hitsOverallHead);
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(GM.States.moveStage, GM.state);
        host.RunSeconds(1.1f);
        Assert.True(head == null, "the head is gone a second after its last hit");
        host.RunSeconds(19f);
        Assert.Equal(TolvaBoss.BodyStage, GM.Current!.stageId);
        Assert.Equal(GM.States.play, GM.state);
        Assert.Equal(2, boss.phase);
    }
}

/*
 * Exercises TolvaBossPlayer, the stage-7 fight of level 6.3: the arcs of its thrown spears, the
 * shield that falls after three are shot down, and the kill that needs three key presses. Stage7
 * loads the level at that stage, and the tests then let simulated time pass and look at the
 * bullets list, the shield and the kill collider. Shield and kill collider work as opposites
 * during the fight: while one is on, the other is off. Destroyed spears remain in the bullets
 * list, so its length counts throws made, and code that reads its entries has to skip dead ones.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

/// <summary>Counts the level script's final move, which the god figure asks for once per fight.</summary>
sealed class FinalMoveCounter : Behaviour
{
    public int count;
    /// <summary>
    /// Must keep this exact name, the one the final hit calls on the Background object. Counting
    /// the calls reveals a final move that is started twice.
    /// </summary>
    public void ChangeStage7() => count++;
}

public class TolvaBossPlayerTests
{
    static (HeadlessHost host, TolvaBoss boss, TolvaBossPlayer god) Stage7()
    {
        var (host, boss) = TolvaBossTests.Level63(TolvaBoss.GodStage);
        host.RunFrame();
        return (host, boss, boss.Transform.FindChild(TolvaBoss.PlayerName)!.GetComponent<TolvaBossPlayer>()!);
    }

    /// <summary>
    /// Destroyed spears stay in the list and compare equal to null, so they are dropped before
    /// GetComponent is called on them. The state check then leaves out spears that exist but are
    /// not in flight.
    /// </summary>
    static List<BulletMovement> Flying(TolvaBossPlayer god) =>
        god.bullets.Where(b => b != null).Select(b => b.GetComponent<BulletMovement>()!).Where(b => b.state == BulletMovement.Flight).ToList();

    static bool KillColliderOn(TolvaBossPlayer god) => god.Transform.FindChild("KillCollider")!.GameObject.ActiveSelf;

    /// <summary>
    /// Read from the collider's Enabled flag, while the kill collider is read from its object's
    /// ActiveSelf. The Shield object may thus remain active with its collider off.
    /// </summary>
    static bool ShieldOn(TolvaBossPlayer god) => god.Transform.FindChild("Shield")!.GetComponent<Collider2D>()!.Enabled;

    /// <summary>
    /// The columns agree with each other: angleCos is minus the cosine of angleInHand, as in cos
    /// 51.34° = 0.6247 for throw 0. The angle gets flatter from one throw to the next. motionB is
    /// tiny, so its tolerance is much tighter than the others.
    /// </summary>
    [Theory]
    [InlineData(0, 51.34f, -0.6247f, -0.0010745f)]
    [InlineData(1, 34.99f, -0.8192f, -0.0006157f)]
    [InlineData(2, 21.80f, -0.9285f, -0.0003485f)]
    public void Each_throw_of_a_set_flies_its_own_arc(int index, float angleInHand, float angleCos, float motionB)
    {
        var (aim, velocity, _) = TolvaBossPlayer.Throws[index];
        var arc = TolvaBossPlayer.Arc(aim, velocity, 10f);
        Assert.Equal(angleInHand, arc.angleInHand, 0.01f);
        Assert.Equal(angleCos, arc.angleCos, 0.0001f);
        Assert.Equal(motionB, arc.motionB, 0.0000005f);
        Assert.Equal(aim.Y / aim.X, arc.angleTan, 0.0001f);
    }

    [Fact]
    public void A_start_at_stage_7_raises_the_shield_and_throws_three_spears_one_second_later_then_renews_the_set()
    {
        var (host, boss, god) = Stage7();
        Assert.Equal(3, boss.phase);
        Assert.True(ShieldOn(god));
        Assert.False(KillColliderOn(god));
        Assert.Empty(god.bullets);
        float t = boss.timeBetweenKavels;
        // Each spear is taken out of the air unseen, so none reaches the hero.
        void Clear() { foreach (var b in god.bullets) if (b != null) EngineObject.Destroy(b); }
        // Throws fall at about 1 s, 1 s + t and 1 s + 2t; the extra 0.15 s keeps each check
        // shortly after its throw.
        host.RunSeconds(1.15f);
        Assert.Single(god.bullets);
        Clear();
        host.RunSeconds(t);
        // Two, although the first spear has been destroyed, because its entry stays in the list.
        Assert.Equal(2, god.bullets.Count);
        Clear();
        host.RunSeconds(t);
        Assert.Equal(3, god.bullets.Count);
        Clear();
        // Spears removed with Destroy do not count as shot down, so this set runs out with the
        // shield still up.
        Assert.Equal(0, god.hitBullets);
        // The next set: the renewal after the pause from the third throw, its first throw a second later.
        host.RunSeconds(boss.timeShieldActivation + 1.05f);
        Assert.Equal(4, god.bullets.Count);
        Assert.Equal(GM.States.play, GM.state);
    }

    [Fact]
    public void An_unanswered_throw_strikes_the_hero_and_the_others_in_the_air_vanish()
    {
        var (host, _, god) = Stage7();
        Assert.True(host.RunUntil(() => GM.state == GM.States.death, 60 * 10), "no thrown spear reached the hero");
        Assert.Equal("BulletTolvaBoss", AM.Instance!.deathData.Last().causeName);
        // The spear that struck must be gone from the air as well as the others. One that still
        // has a parent is allowed, since it is not flying free.
        Assert.DoesNotContain(god.bullets, b => b != null && b.GetComponent<BulletMovement>()!.state == BulletMovement.Flight && b.Transform.Parent == null);
    }

    [Fact]
    public void Only_the_third_spear_shot_down_drops_the_shield_and_a_spear_met_twice_in_a_frame_counts_once()
    {
        var (host, boss, god) = Stage7();
        host.RunSeconds(1.2f);
        var first = Flying(god).Single();
        first.SelfExplode();
        // The second call comes before any frame has run, so the spear must remember that it has
        // exploded. Otherwise two spears could drop a shield meant to take three.
        first.SelfExplode();
        Assert.Equal(1, god.hitBullets);
        host.RunSeconds(boss.timeBetweenKavels);
        Flying(god).Single().SelfExplode();
        host.RunFrame();
        Assert.Equal(2, god.hitBullets);
        Assert.True(ShieldOn(god));
        Assert.False(KillColliderOn(god));

        host.RunSeconds(boss.timeBetweenKavels);
        Flying(god).Single().SelfExplode();
        host.RunFrame();
        Assert.False(ShieldOn(god));
        Assert.True(KillColliderOn(god));
        // A further hit reported after the third must not raise the shield again or start a new
        // count.
        god.BulletHit();
        Assert.False(ShieldOn(god));

        // The set's time runs out: the shield comes back and the count starts again.
        host.RunSeconds(boss.timeShieldActivation + 0.1f);
        Assert.True(ShieldOn(god));
        Assert.False(KillColliderOn(god));
        Assert.Equal(0, god.hitBullets);
    }

    [Fact]
    public void The_final_hit_runs_once_and_three_presses_open_the_end_screen()
    {
        var (host, _, god) = Stage7();
        // Added before the final hit so that the call to ChangeStage7 on Background reaches it.
        var counter = GM.Current!.getMainObject("Background")!.AddComponent<FinalMoveCounter>();
        // Skips the three spears and exposes the kill collider directly, as this test is about
        // what follows.
        god.DeactivateShield();
        Assert.True(KillColliderOn(god));
        god.TolvaBossPlayerHit();
        // By now the first hit has to have shut the way for a second; the counter would otherwise
        // read 2.
        god.TolvaBossPlayerHit();
        Assert.False(KillColliderOn(god));
        host.RunSeconds(0.6f);
        Assert.Equal(GM.States.moveStage, GM.state);
        Assert.Equal(1, counter.count);

        // A press before the kill's first stop does nothing.
        host.Input.Hold(Key.Space, 1);
        // Three frames give the one-frame press time to be read, so a count of 0 means it was
        // refused and not merely late.
        host.RunFrames(3);
        Assert.Equal(0, god.hitsEnd);

        for (int press = 1; press <= 3; press++)
        {
            // A press counts only during a stop. At each one killphase is true, the TolvaBossKill
            // prompt is visible and the skeleton's time scale is 0; the press ends the stop, so
            // the loop has to wait for the next.
            Assert.True(host.RunUntil(() => god.killphase, 60 * 12), $"no stop before press {press}");
            Assert.True(HUD.Instance!.Transform.FindChild("TolvaBossKill")!.GameObject.ActiveSelf);
            Assert.Equal(0f, god.playerSkeleton!.TimeScale);
            host.Input.Hold(Key.Space, 1);
            host.RunFrames(3);
            Assert.Equal(press, god.hitsEnd);
            Assert.False(god.killphase);
        }
        // The third press does not end the level at once: the log line must be absent here and
        // present 3.2 s later.
        Assert.False(GameFixture.Logged("Level 6.3 ends"));
        host.RunSeconds(3.2f);
        Assert.True(GameFixture.Logged("Level 6.3 ends"));
        Assert.Equal(1, counter.count);
        Assert.False(god.killphase);
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Enemies;

public class WalrusTests
{
    static string Track(Enemy e, int track = 0) => e.enemySkeleton!.AnimationState.GetCurrent(track)?.Name ?? AnimationState.None;

    [Fact]
    public void A_ramp_walrus_steps_to_the_ramp_top_slides_jumps_and_drops_onto_the_hero()
    {
        var host = EnemyFixture.Level("2.1", 3);
        var walrus = EnemyFixture.Make<DasWalrus>("DasWalrus");
        host.RunFrame();
        // Its start point stands on the ledge, 160 right of the ramp's top.
        Assert.Equal(new Vector3(4420f, 119f, 0f), walrus.Transform.Position);
        Assert.Equal(new Vector3(4260f, 241f, 0f), walrus.walrusPathStart);

        // 40 units per walking cycle until x is 4300 or less.
        host.RunSeconds(DasWalrus.StepTime - 0.02f);
        Assert.Equal("up", walrus.state);
        Assert.InRange(walrus.Transform.Position.X, 4379f, 4381f);
        host.RunSeconds(DasWalrus.StepTime * 2f);
        Assert.Equal("up", walrus.state);
        Assert.InRange(walrus.Transform.Position.X, 4299f, 4302f);
        Assert.True(host.RunUntil(() => walrus.state == "slide", 200));
        Assert.Equal("before slide", Track(walrus));
        // The ramp starts where the before-slide step ends: at the path's first point.
        host.RunSeconds(DasWalrus.StepTime + 0.05f);
        Assert.Equal("slide", Track(walrus));
        var p = walrus.Transform.Position;
        Assert.InRange(p.X, 4250f, 4262f);
        Assert.InRange(p.Y, 110f, 121f);
        host.RunSeconds(1f);
        Assert.Equal("air", walrus.state);
        host.RunSeconds(1.2667f);
        Assert.Equal("kill player", Track(walrus));
        // About 82 percent of the ramp: past the ramp's last bend, far from its end.
        Assert.InRange(walrus.Transform.Position.X, 4260f - 973f, 4260f - 700f);
        host.RunSeconds(0.7f);
        Assert.Equal(LevelLayout.GroundY + 15f, walrus.Transform.Position.Y, 1f);
    }

    [Fact]
    public void A_walrus_killed_in_the_air_never_drops()
    {
        var host = EnemyFixture.Level("2.1", 3);
        var walrus = EnemyFixture.Make<DasWalrus>("DasWalrus");
        Assert.True(host.RunUntil(() => walrus.state == "air", 1000));
        walrus.state = "death";
        host.RunSeconds(2f);
        Assert.NotEqual("kill player", Track(walrus));
    }

    [Fact]
    public void A_walrus_off_its_ramp_stages_stands()
    {
        var host = EnemyFixture.Level("2.1", 1);
        var walrus = EnemyFixture.Make<DasWalrus>("DasWalrus");
        host.RunFrame();
        var at = walrus.Transform.Position;
        host.RunSeconds(3f);
        Assert.Equal(at, walrus.Transform.Position);
        Assert.Equal("up", walrus.state);
    }

    /// <summary>Salvos of a rocket walrus over its first 18 walking starts, counted from its rockets.</summary>
    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(1, 2, 2)]
    [InlineData(0, 2, 0)]
    public void A_rocket_walrus_fires_every_few_cycles_up_to_its_limit_and_never_with_a_cycle_count_of_zero(int change, int max, int fired)
    {
        var host = EnemyFixture.Level("5.1", 1);
        var walrus = EnemyFixture.Make<DasWalrusRocket>("RocketWalrus");
        walrus.walkingCannonChange = change;
        walrus.maxInstantiatedRockets = max;
        // The rockets dive at the hero; here he does not die of them, so every salvo comes.
        Utils.Player!.Transform.FindChild("KillColliders")!.GameObject.SetActive(false);
        host.RunFrame();
        float x0 = walrus.Transform.Position.X;
        host.RunSeconds(2f * DasWalrus.StepTime + 0.1f);
        if (change == 3)
        {
            // Two steps, then the third walking start opens the cannon instead of stepping.
            Assert.Equal(0, walrus.instantiatedRockets);
            Assert.InRange(x0 - walrus.Transform.Position.X, 79f, 81f);
            Assert.Equal("cannon open", Track(walrus, 1));
            host.RunSeconds(1.5f + 0.4f);
            Assert.Equal(1, walrus.instantiatedRockets);
        }
        // Long enough for every salvo, short of walking into the hero.
        host.RunSeconds(18f);
        Assert.Equal(fired, walrus.instantiatedRockets);
        Assert.Equal(fired, EngineObject.FindObjectsByType<EyeRocket>().Count);
        // After its last salvo it only walks.
        Assert.Equal("walking", Track(walrus));
    }

    /// <summary>On a stage whose enemies enter from the left the walrus is turned round and must step right, at the hero.</summary>
    [Theory]
    [InlineData(4, -80f)]
    [InlineData(5, 80f)]
    public void A_rocket_walrus_steps_the_way_it_faces(int stage, float dx)
    {
        var host = EnemyFixture.Level("5.1", stage);
        var walrus = EnemyFixture.Make<DasWalrusRocket>("RocketWalrus");
        Utils.Player!.Transform.FindChild("KillColliders")!.GameObject.SetActive(false);
        host.RunFrame();
        float x0 = walrus.Transform.Position.X;
        host.RunSeconds(2f * DasWalrus.StepTime + 0.1f);
        Assert.Equal(dx, walrus.Transform.Position.X - x0, 1f);
    }

    [Fact]
    public void A_rocket_walrus_outside_its_stages_stands_and_never_fires()
    {
        var host = EnemyFixture.Level("2.1", 2);
        var walrus = EnemyFixture.Make<DasWalrusRocket>("RocketWalrus");
        host.RunFrame();
        var at = walrus.Transform.Position;
        host.RunSeconds(10f);
        Assert.Equal(at, walrus.Transform.Position);
        Assert.Equal(0, walrus.instantiatedRockets);
    }

    [Theory]
    [InlineData("3.1", 2, "R", -1750f)]
    [InlineData("5.2", 3, "L", 1750f)]
    public void A_skater_glides_1750_units_in_seven_and_a_half_seconds(string level, int stage, string side, float dx)
    {
        var host = EnemyFixture.Level(level, stage);
        var skater = EnemyFixture.Make<DasWalrusSkater>("DasWalrusSkater", side);
        host.RunFrame();
        float x0 = skater.Transform.Position.X;
        host.RunSeconds(7.6f);
        Assert.Equal(dx, skater.Transform.Position.X - x0, 1f);
        Assert.Equal("slide", skater.state);
    }

    [Fact]
    public void A_pushing_skater_moves_forward_at_every_push()
    {
        var host = EnemyFixture.Level("3.1", 4);
        var skater = EnemyFixture.Make<DasWalrusSkater>("DasWalrusSkater");
        host.RunFrame();
        float x0 = skater.Transform.Position.X;
        host.RunSeconds(DasWalrus.StepTime * 2f + 0.2f);
        // Three walks, three pushes of 110 (the event comes early in every loop); then it stands.
        skater.enemySkeleton!.AnimationState.ClearTracks();
        host.RunSeconds(1.5f);
        Assert.Equal(-330f, skater.Transform.Position.X - x0, 3f);
    }

    [Fact]
    public void While_the_hero_dies_a_walrus_that_is_not_the_killer_freezes_and_the_killer_keeps_its_tweens()
    {
        var host = EnemyFixture.Level("2.1", 3);
        var frozen = EnemyFixture.Make<DasWalrus>("DasWalrus");
        var killer = EnemyFixture.Make<DasWalrus>("DasWalrus", pool: 2);
        host.RunFrame();
        host.RunSeconds(0.3f);
        killer.SendMessage("IsKilling");
        GM.setState("death");
        host.RunFrame();
        Assert.False(Tween.IsTweening(frozen.GameObject));
        Assert.Equal(0f, frozen.enemySkeleton!.TimeScale);
        Assert.True(Tween.IsTweening(killer.GameObject));
    }
}

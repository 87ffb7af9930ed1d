/*
 * Checks the penguins' roles and the fish they carry or that come alone. A penguin takes its role
 * from the level and stage during its first frame, so each test chooses the stage with
 * EnemyFixture.Level, makes the copy and runs a frame before reading anything. The gun operators
 * also share one flag per side on GM.Current, which decides whether another operator may stay.
 * Parents and balloon settings have to be given before that first frame.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Enemies;

/// <summary>Notes "HitVehicle" on a stand-in vehicle.</summary>
sealed class VehicleProbe : Behaviour
{
    /// <summary>
    /// Counts the calls and does not just note that one came, so a vehicle told twice about a
    /// single hit would fail the test.
    /// </summary>
    public int hits;
    public void HitVehicle() => hits++;
}

public class PinguinTests
{
    /// <summary>
    /// Gives an empty string both when the slot is missing and when nothing is attached to it, so a
    /// check against "" accepts either.
    /// </summary>
    static string Attachment(Enemy e, string slot) => e.enemySkeleton!.Skeleton.FindSlot(slot)?.AttachmentName ?? "";

    [Theory]
    [InlineData("1.2", 2, PinguinViking.Steersman, "normal")]
    [InlineData("1.2", 3, PinguinViking.HarpoonGunOperator, "normal")]
    [InlineData("1.2", 4, PinguinViking.FisherPinguin, "falling")]
    [InlineData("4.1", 1, PinguinViking.Steersman, "falling")]
    [InlineData("5.2", 1, PinguinViking.FisherPinguin, "falling")]
    [InlineData("2.1", 1, "", "normal")]
    public void A_penguin_takes_the_role_and_death_of_its_stage(string level, int stage, string role, string deathType)
    {
        var host = EnemyFixture.Level(level, stage);
        var pinguin = EnemyFixture.Make<PinguinViking>("PinguinViking");
        // The role and the death are empty or unset until set-up has run. Level 2.1 is the row for
        // a stage that gives no role, where the type must stay empty.
        host.RunFrame();
        Assert.Equal(role, pinguin.type);
        Assert.Equal(deathType, pinguin.deathType);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void A_steersman_holds_shield_and_axe_and_tells_its_boat_or_balloon_when_hit(bool inBalloon, int depth)
    {
        var host = EnemyFixture.Level("1.2", 2);
        var vehicle = new GameObject("Vehicle");
        var probe = vehicle.AddComponent<VehicleProbe>();
        // The probe sits on the vehicle itself. In the boat the penguin hangs two levels below it,
        // on a seat, and in the balloon just one, so the hit has to travel a different way up in
        // each row.
        var seat = depth == 2 ? new GameObject("PinguinPosition1", vehicle.Transform).Transform : vehicle.Transform;
        var pinguin = EnemyFixture.Make<PinguinViking>("PinguinViking");
        pinguin.Transform.SetParent(seat, worldPositionStays: false);
        pinguin.inBalloon = inBalloon;
        // Read after the change of parent, so the comparison below shows that set-up leaves a
        // seated penguin where its seat puts it.
        var at = pinguin.Transform.Position;
        host.RunFrame();
        Assert.Equal(at, pinguin.Transform.Position);
        Assert.Equal("shield", Attachment(pinguin, "shield"));
        Assert.Equal("weapon skins/kavel", Attachment(pinguin, "weapon"));
        Assert.Equal("walking", pinguin.enemySkeleton!.AnimationState.GetCurrent(0)!.Name);
        pinguin.HitPinguin();
        Assert.True(pinguin.isHit);
        Assert.Equal(1, probe.hits);
    }

    [Fact]
    public void One_operator_per_side_walks_to_the_gun_and_starts_it_and_a_hit_one_frees_its_side()
    {
        var host = EnemyFixture.Level("1.2", 3);
        var gun = GameObject.Find("HarpoonGun")!.GetComponent<HarpoonGun>()!; // the stage's own gun
        var first = EnemyFixture.Make<PinguinViking>("PinguinViking");
        // Same side as the first by default, so it finds its place taken; the third, on "L", has a
        // place of its own.
        var second = EnemyFixture.Make<PinguinViking>("PinguinViking", pool: 2);
        var left = EnemyFixture.Make<PinguinViking>("PinguinViking", "L", pool: 3);
        host.RunFrame();
        // The copies are set up in the first frame, and after the second the surplus one must be
        // gone.
        host.RunFrame();
        Assert.True(second == null);
        Assert.True(left != null);
        Assert.True(GM.Current!.harpoonGunOperator && GM.Current.harpoonGunOperator2);
        Assert.Equal("", Attachment(first, "shield"));
        // (time, gun shooting): the walk along the curve takes 5 s.
        host.RunSeconds(4.8f);
        Assert.False(gun.isShooting);
        // Brings the time past the 5 s of the walk, to about 5.1 s, so the start of the gun lies
        // between the two checks.
        host.RunSeconds(0.3f);
        Assert.True(gun.isShooting);
        Assert.Same(gun, first.associatedHarpoonGun);
        Assert.Equal(AnimationState.None, first.enemySkeleton!.AnimationState.Text);
        first.HitPinguin();
        // The hit clears only the flag of the right side; the left operator keeps its own.
        Assert.False(GM.Current.harpoonGunOperator);
        Assert.True(GM.Current.harpoonGunOperator2);
        // With the right side free again, a new operator may stay and sets the flag anew, where
        // the second one above had to go.
        var later = EnemyFixture.Make<PinguinViking>("PinguinViking", pool: 4);
        host.RunFrame();
        Assert.True(later != null);
        Assert.True(GM.Current.harpoonGunOperator);
    }

    [Fact]
    public void An_operator_hit_before_the_end_of_its_walk_never_starts_its_gun()
    {
        var host = EnemyFixture.Level("3.2", 1);
        var gun = GameObject.Find("HarpoonGun")!.GetComponent<HarpoonGun>()!; // the stage's own gun
        var pinguin = EnemyFixture.Make<PinguinViking>("PinguinViking");
        host.RunSeconds(2f);
        pinguin.HitPinguin();
        // Six seconds in all, more than the 5 s walk, so a gun start that the hit had not called
        // off would have happened by now.
        host.RunSeconds(4f);
        Assert.False(gun.isShooting);
        Assert.Null(pinguin.associatedHarpoonGun);
    }

    [Theory]
    [InlineData("1.2", 4, "R")]
    [InlineData("5.2", 1, "L")]
    public void A_fisher_throws_its_fish_at_the_hero_s_head_as_it_passes_him_and_the_fish_kills_him(string level, int stage, string side)
    {
        var host = EnemyFixture.Level(level, stage);
        var pinguin = EnemyFixture.Make<PinguinViking>("PinguinVikingAlone", side);
        host.RunFrame();
        var fish = pinguin.fish!.GetComponent<FishAlone>()!;
        Assert.Equal("bucket", fish.type);
        Assert.True(fish.GameObject.ActiveSelf);
        // While the fish is in the bucket its body part is off, and it is drawn one order behind
        // the penguin.
        Assert.False(fish.Transform.Find("TorsoCollider")!.GameObject.ActiveSelf);
        Assert.Equal(pinguin.GetComponent<MeshRenderer>()!.SortingOrder - 1, fish.GetComponent<MeshRenderer>()!.SortingOrder);
        var target = pinguin.dropFishPosition!;
        Assert.True(host.RunUntil(() => pinguin.fishReleased, 600));
        float x = pinguin.Transform.Position.X, heroX = target.Position.X;
        // A penguin from the right moves towards smaller x, so having passed the hero means x <
        // heroX, and the reverse from the left. The range then limits how far past he may be to 8
        // units.
        Assert.True(side == "R" ? x < heroX : x > heroX, $"{x} {heroX}");
        Assert.InRange(MathF.Abs(x - heroX), 0f, 8f);
        Assert.True(host.RunUntil(() => GM.state == GM.States.death, 60), "the fish reaches the head");
        // The last entry of the death data must name the fish as the cause, not the penguin that
        // threw it.
        Assert.Equal("FishAlone", AM.Instance!.deathData[^1].causeName);
        Assert.True(Utils.Player!.Transform.Find("Head/Fish")!.GameObject.ActiveSelf);
        host.RunSeconds(2.1f);
        Assert.True(pinguin == null);
    }

    [Fact]
    public void A_fisher_hit_with_its_fish_kills_the_fish_and_the_stage_can_clear()
    {
        var host = EnemyFixture.Level("6.1", 3);
        var pinguin = EnemyFixture.Make<PinguinViking>("PinguinVikingAlone");
        host.RunFrame();
        var fish = pinguin.fish!.GetComponent<FishAlone>()!;
        pinguin.SendMessage("IsDead");
        // The penguin is marked dead first and hit second, and the hit is what must pass the death
        // on to the fish it still carries.
        pinguin.HitPinguin();
        Assert.True(fish.isDead);
        host.RunSeconds(8f);
        Assert.False(pinguin.fishReleased);
    }

    [Fact]
    public void A_penguin_without_the_fisher_role_drops_the_fish_it_would_never_throw()
    {
        var host = EnemyFixture.Level("1.2", 2);
        var pinguin = EnemyFixture.Make<PinguinViking>("PinguinVikingAlone");
        host.RunFrame();
        // The dropped fish is looked for only after a second frame, when its removal can be seen.
        host.RunFrame();
        Assert.Null(pinguin.Transform.Find(PinguinViking.CarriedFish));
    }

    [Fact]
    public void On_4_1_2_every_penguin_draws_on_the_background()
    {
        var host = EnemyFixture.Level("4.1", 2);
        var pinguin = EnemyFixture.Make<PinguinViking>("PinguinViking");
        host.RunFrame();
        var renderer = pinguin.GetComponent<MeshRenderer>()!;
        Assert.Equal("Background", renderer.SortingLayerName);
        Assert.Equal(69, renderer.SortingOrder);
    }

    [Theory]
    [InlineData("R", -60f)]
    [InlineData("L", 60f)]
    public void A_lone_fish_hops_towards_the_hero_one_hop_per_walk(string side, float hop)
    {
        var host = EnemyFixture.Level("2.1", 2);
        var fish = EnemyFixture.Make<FishAlone>("FishAlone", side);
        host.RunFrame();
        Assert.Equal("alone", fish.type);
        // The start is worked out from the camera anchor and EntryX and not read from the fish,
        // because after the first frame the fish may already be moving.
        float entry = LevelLayout.All["2.1"].CameraAnchor(2).X + (side == "L" ? -EnemyStartPoints.EntryX : EnemyStartPoints.EntryX);
        float x0 = entry;
        float walk = fish.enemySkeleton!.AnimationState.GetDuration("walking");
        // (time, hops so far): the first hop comes with the first walk, then one per walk.
        host.RunSeconds(walk * 0.5f);
        Assert.Equal(hop, fish.Transform.Position.X - x0, 0.5f);
        // Now one and a half walks in, two hops are done: -120 units for a fish from the right and
        // 120 for one from the left.
        host.RunSeconds(walk);
        Assert.Equal(2f * hop, fish.Transform.Position.X - x0, 0.5f);
    }
}

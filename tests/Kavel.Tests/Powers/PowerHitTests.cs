/*
 * Tests what a power does to the things it touches, mostly without the key press. PowerObject
 * makes a bare PowerUpCollision and the tests hand it colliders directly, so the tag alone decides
 * the reaction and no physics step is involved. Listener notes the messages a struck object
 * receives. Results are read from the shared GM and AM singletons, which belong to the level
 * started first in each test. Later tests cover PowerupKill, which answers "Explode", and the
 * placing of rays and columns.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Powers;

/// <summary>What a power object does to what it touches, by tag; the power death by "Explode"; the ray's sweeps.</summary>
public class PowerHitTests
{
    /// <summary>
    /// Messages arrive by method name, so these names and parameters must match what is sent; a
    /// renamed method would simply hear nothing.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public void HarpoonBulletHit() => Heard.Add("HarpoonBulletHit");
        public void TriggerHit() => Heard.Add("TriggerHit");
        public void SelfExplode() => Heard.Add("SelfExplode");
        public void BoostHit(bool byPower) => Heard.Add("BoostHit " + byPower);
        public void IsDead() => Heard.Add("IsDead");
    }

    static PowerUpCollision PowerObject(HeadlessHost host)
    {
        var go = new GameObject("Column");
        var hits = go.AddComponent<PowerUpCollision>();
        // A frame passes after the component is added, so it is running before a test strikes with
        // it.
        host.RunFrame();
        return hits;
    }

    /// <summary>A struck collider; under a root object when <paramref name="underRoot"/>, which then hears the messages.</summary>
    static (GameObject struck, Listener heard) Struck(string tag, bool underRoot)
    {
        var root = new GameObject("Root");
        var struck = new GameObject("Part", underRoot ? root.Transform : null) { Tag = tag };
        struck.AddComponent<BoxCollider2D>();
        // The listener sits where the message is expected: on the root for a rocket part,
        // otherwise on the struck object itself.
        return (struck, (underRoot ? root : struck).AddComponent<Listener>());
    }

    [Theory]
    [InlineData("Harpoon", "HarpoonBulletHit", true)]
    [InlineData("Trigger", "TriggerHit", false)]
    [InlineData("Boost", "BoostHit True", false)]
    [InlineData("AncientEyeRocket", "SelfExplode", false)]
    [InlineData("PowerBall", null, true)]
    public void Every_struck_tag_gives_100_points_a_hit_record_and_its_own_reaction(string tag, string? message, bool removed)
    {
        var host = Hits.HitFixture.Level("1.1");
        var power = PowerObject(host);
        var (struck, heard) = Struck(tag, underRoot: tag == "AncientEyeRocket");
        power.CollisionExplosion(struck);
        // Objects removed by the strike are gone only after this frame, so the check for removal
        // comes later.
        host.RunFrame();
        Assert.Equal(100, GM.Current!.getStageScore());
        var record = Assert.Single(AM.Instance!.hitData);
        Assert.Equal((true, "explosion", "explosion", true, "100"), (record.isExplosion, record.collider, record.tag, record.killed, record.score));
        // PowerBall expects no message; its row tests only the score, the record and the removal.
        if (message is not null) Assert.Contains(message, heard.Heard);
        Assert.Equal(removed, struck == null || !struck);
    }

    [Theory]
    [InlineData("Bullet")]
    [InlineData("Floor")]
    [InlineData("Player")]
    public void Other_tags_are_not_struck(string tag)
    {
        var host = Hits.HitFixture.Level("1.1");
        var power = PowerObject(host);
        // An unlisted tag must leave both the score and the records untouched, so power objects
        // can pass through floors, spears and the hero.
        power.CollisionExplosion(Struck(tag, underRoot: false).struck);
        Assert.Equal(0, GM.Current!.getStageScore());
        Assert.Empty(AM.Instance!.hitData);
    }

    [Fact]
    public void A_power_object_sweeping_through_three_enemies_in_one_frame_books_three_kills_at_the_multiplier()
    {
        var host = Hits.HitFixture.Level("1.1");
        GM.Current!.setMultiplikator(1);
        // The multiplier is now 1 + 0.5 = 1.5, so three kills give 3 x 100 x 1.5 = 450.
        GM.Current.increaseMultiplikator(0.5f);
        var power = PowerObject(host);
        var bodies = Enumerable.Range(1, 3).Select(i => Hits.HitFixture.Part("WurstZombie_" + i, "TorsoCollider", "Enemy", out var _)).ToList();
        foreach (var part in bodies) power.CollisionExplosion(part);
        Assert.Equal(450, GM.Current.getStageScore());
        Assert.Equal(3, AM.Instance!.hitData.Count);
        // No frame has run since the strikes, so the colliders are switched off by the strike
        // itself.
        Assert.All(bodies, b => Assert.False(b.GetComponent<PolygonCollider2D>()!.Enabled));
    }

    [Fact]
    public void An_enemy_bullet_told_to_explode_gives_100_dies_without_IsDead_and_leaves_its_dust_to_fade()
    {
        var host = Hits.HitFixture.Level("1.1");
        var bullet = new GameObject("IceBall_1") { Tag = "EnemyBullet" };
        bullet.AddComponent<BoxCollider2D>();
        var heard = bullet.AddComponent<Listener>();
        bullet.AddComponent<PowerupKill>();
        // The dust is a child and would vanish with the bullet, so it has to be detached first; it
        // then fades alone and is gone within 3.1 seconds.
        var dust = new GameObject("HarpoonDustParticles", bullet.Transform);
        dust.AddComponent<ParticleSystem>();
        host.RunFrame();
        bullet.SendMessage("Explode");
        host.RunFrame();
        Assert.True(bullet == null || !bullet);
        Assert.DoesNotContain("IsDead", heard.Heard);
        Assert.Equal(100, GM.Current!.getStageScore());
        Assert.True(dust != null && dust.Transform.Parent is null);
        host.RunSeconds(3.1f);
        Assert.True(dust == null || !dust);
    }

    [Theory]
    [InlineData(PinguinViking.Steersman, "body death boat", 1)]
    [InlineData(PinguinViking.FisherPinguin, "headshot death boat", 0)]
    [InlineData(PinguinViking.HarpoonGunOperator, null, 0)]
    public void A_boat_penguin_dies_its_power_death_once_even_when_exploded_twice_in_a_frame(string role, string? death, int boatCount)
    {
        var host = Hits.HitFixture.Level("1.1");
        var boat = new GameObject("Boat_1").AddComponent<Boat>();
        var seat = new GameObject("PinguinPosition1", boat.Transform);
        var pinguin = Enemies.EnemyFixture.Make<PinguinViking>("PinguinViking");
        pinguin.Transform.SetParent(seat.Transform, worldPositionStays: false);
        pinguin.GameObject.AddComponent<PowerupKill>();
        host.RunFrame();
        // The role is set after the first frame, so the penguin's own start cannot overwrite it.
        pinguin.type = role;
        var skeleton = pinguin.GetComponent<SkeletonAnimation>()!;
        // Kept for the role without a power death animation, where the current one must stay as it
        // was.
        string before = skeleton.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None;

        pinguin.GameObject.SendMessage("Explode");
        // The second message comes before any frame has run. The score of 100 and the boat's count
        // of at most one show that it is ignored.
        pinguin.GameObject.SendMessage("Explode");

        Assert.Equal(death ?? before, skeleton.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None);
        Assert.Equal(boatCount, boat.killedPinguins);
        Assert.True(pinguin.isDead);
        host.RunFrame();
        Assert.Equal(100, GM.Current!.getStageScore());
    }

    /// <summary>
    /// Only 2 and 3 have distances of their own; 0 and 4 fall back to the 1500 of level 1 and do
    /// not fail.
    /// </summary>
    [Theory]
    [InlineData(0, 1500f)]
    [InlineData(1, 1500f)]
    [InlineData(2, 1900f)]
    [InlineData(3, 2400f)]
    [InlineData(4, 1500f)]
    public void A_ray_of_any_other_level_than_2_or_3_sweeps_as_level_1(int level, float distance)
    {
        var host = Hits.HitFixture.Level("1.1");
        var ray = EngineObject.Instantiate(Resources.Load<GameObject>(PowerTemplates.RayPath)!).GetComponent<TolvaRay>()!;
        Assert.Equal(distance, ray.Sweep(level).distance);
    }

    [Fact]
    public void On_a_two_sided_stage_two_rays_start_together_and_sweep_apart()
    {
        var level = new PowerLevel("Level_2.2", 5, ("TolvaRay", 1));
        // Called on the spear directly, past the key and the slot, so only the rays themselves are
        // tested.
        level.Spear.TolvaRay(1);
        level.Host.RunFrame();
        var rays = EngineObject.FindObjectsByType<TolvaRay>();
        Assert.Equal(2, rays.Count);
        Assert.Equal(rays[0].startPosition, rays[1].startPosition);
        level.Host.RunSeconds(0.5f);
        float x0 = rays[0].startPosition.X;
        // Opposite signs of the way travelled mean that one ray went left and the other right,
        // whichever comes first in the list.
        Assert.True(MathF.Sign(rays[0].Transform.Position.X - x0) == -MathF.Sign(rays[1].Transform.Position.X - x0));
    }

    [Fact]
    public void Columns_on_the_right_hand_place_rise_left_of_the_hero()
    {
        var level = new PowerLevel(powers: ("TolvaColumn", 1));
        GM.Current!.setPlayerPlace(GM.PlayerPlaces.Right);
        level.Spear.StartRoutine(level.Spear.TolvaColumn(1));
        level.Host.RunFrame();
        var column = Assert.Single(EngineObject.FindObjectsByType<TolvaColumn>());
        // The first column's usual 125 units ahead are mirrored to 125 units left of the hero.
        Assert.Equal(Utils.Player!.Transform.Position.X - 125f, column.Transform.Position.X, 0.01f);
    }
}

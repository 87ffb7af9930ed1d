/*
 * Runs powers through the whole path from key press to result. A test builds a PowerLevel with the
 * powers it needs, places zombies or a spear at distances from the hero, presses the slot's key
 * and lets the host run frames. It then reads the outcome from shared singletons: the score in
 * GM.Current, hit and usage records in AM.Instance, and the global Time.TimeScale. A slot goes
 * from "ready", through "usage" for a power that lasts, to "cooldown", so a test that fires the
 * same slot twice resets the cooldown in between.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Powers;

/// <summary>Each power fired once in level 1.1 through the headless host: what it does to standing zombies, the score and the hit records.</summary>
public class PowerFiringTests
{
    /// <summary>
    /// The speed and place are set after the first frame, so they override whatever that frame did
    /// to the zombie. Zombies that stand together get different pool numbers.
    /// </summary>
    static WurstZombie StandingZombie(PowerLevel level, float x, int pool)
    {
        var zombie = Enemies.EnemyFixture.Make<WurstZombie>("WurstZombie", pool: pool);
        level.Host.RunFrame();
        zombie.stateMovement["walking"] = 0f;
        zombie.Transform.Position = new Vector3(x, LevelLayout.GroundY, 0f);
        return zombie;
    }

    static float HeroX => Utils.Player!.Transform.Position.X;

    /// <summary>
    /// The key is down for one frame and up for the next, so two frames have passed when a test
    /// looks at the result.
    /// </summary>
    static void Press(PowerLevel level, Key key)
    {
        level.Host.Input.Press(key);
        level.Host.RunFrame();
        level.Host.Input.Release(key);
        level.Host.RunFrame();
    }

    /// <summary>
    /// Counts only killing explosion records worth 100. Comparing it with the full hitData count
    /// shows whether something else was booked as well.
    /// </summary>
    static int ExplosionHits => AM.Instance!.hitData.Count(h => h.isExplosion && h.score == "100" && h.killed);

    /// <summary>A thrown spear standing in flight at a point (no speed), registered as the hero's last throw.</summary>
    static BulletMovement SpearInFlight(PowerLevel level, Vector3 at)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(BulletMovement.TemplatePath)!);
        var spear = go.GetComponent<BulletMovement>()!;
        // StartPointX and StartPointY steer where the spear is; the hammer test writes them again
        // later to move it onto a zombie.
        spear.StartPointX = at.X;
        spear.StartPointY = at.Y;
        spear.state = BulletMovement.Flight;
        level.Spear.lastBullet = spear;
        level.Hero.bullets.Add(go);
        // One frame passes here, so the key press that follows meets a spear that is already part
        // of the running level.
        level.Host.RunFrame();
        return spear;
    }

    [Fact]
    public void The_ray_sweeps_ahead_of_the_hero_and_kills_every_zombie_it_passes_for_100_each()
    {
        var level = new PowerLevel(powers: ("TolvaRay", 1));
        // A level 1 ray sweeps 1500 units, so zombies at 400 and 1000 are in its way and the one
        // at 1800 is not.
        var near = StandingZombie(level, HeroX + 400f, 1);
        var far = StandingZombie(level, HeroX + 1000f, 2);
        var beyond = StandingZombie(level, HeroX + 1800f, 3);
        Press(level, Key.S);
        // The ray has no running time of its own to wait for, so its slot is already cooling down
        // after the press, while the gun's slot would still say "usage".
        Assert.Equal("cooldown", level.Pm.GetSlotState(1));
        level.Host.RunSeconds(1.2f);
        Assert.True(near.isDead && far.isDead);
        Assert.False(beyond.isDead);
        Assert.Equal(200, GM.Current!.getStageScore());
        Assert.Equal(2, ExplosionHits);
        Assert.Null(GameObject.Find("TolvaRay"));
    }

    [Fact]
    public void Columns_rise_one_per_level_ahead_of_the_hero()
    {
        var level = new PowerLevel(powers: ("TolvaColumn", 3));
        // At level 3 the columns stand 125, 525 and 925 units ahead, 400 apart, with one zombie on
        // each spot.
        var zombies = new[] { 125f, 525f, 925f }.Select((dx, i) => StandingZombie(level, HeroX + dx, i + 1)).ToArray();
        // At 325 this zombie is 200 units from the columns on either side, which shows that they
        // strike where they rise and not along a whole line.
        var between = StandingZombie(level, HeroX + 325f, 9);
        Press(level, Key.S);
        level.Host.RunSeconds(1.5f);
        Assert.All(zombies, z => Assert.True(z.isDead));
        Assert.False(between.isDead);
        Assert.Equal(300, GM.Current!.getStageScore());
        level.Host.RunSeconds(3f);
        Assert.Empty(EngineObject.FindObjectsByType<TolvaColumn>());
    }

    [Fact]
    public void The_rain_slows_time_to_a_tenth_for_0_6_real_seconds_and_strikes_every_zombie_in_view()
    {
        var level = new PowerLevel(powers: ("TolvaRein", 3));
        var a = StandingZombie(level, HeroX + 300f, 1);
        var b = StandingZombie(level, HeroX + 700f, 2);
        Press(level, Key.S);
        Assert.Equal(0.1f, Time.TimeScale, 3);
        // The hero's kill boxes are switched off under a named reason, so the rain can lift its
        // own without ending another power's.
        Assert.Contains(Game.Kavel.RainReason, level.Hero.KillCollidersOffReasons);
        Assert.NotNull(GameObject.Find("TolvaRein"));
        // The slow-down is timed in real seconds. At a tenth of the speed, 0.6 real seconds are
        // only 0.06 seconds of game time, so the host is run by the unscaled clock here.
        level.Host.RunSeconds(0.7f, scaled: false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(level.Hero.KillCollidersOffReasons);
        Assert.True(level.Host.RunUntil(() => a.isDead && b.isDead, 300));
        // Two kills of 100 must be in the score; anything more that the rain strikes does not fail
        // the test.
        Assert.True(GM.Current!.getStageScore() >= 200);
        level.Host.RunSeconds(5f);
        Assert.Null(GameObject.Find("TolvaRein"));
    }

    [Fact]
    public void The_rain_resolves_each_touched_enemy_once_a_frame_however_many_drops_hit_it()
    {
        var level = new PowerLevel(powers: ("TolvaRein", 3));
        var zombie = StandingZombie(level, HeroX + 500f, 1);
        var rain = EngineObject.Instantiate(Resources.Load<GameObject>(PowerTemplates.RainPath)!);
        var system = rain.Transform.FindChild("TolvaReinParticles")!.GetComponent<TolvaReinCollisionSystem>()!;
        // Fifty drops on the same zombie leave one entry in the list, so the strike below books
        // 100 points and not 5000.
        for (int i = 0; i < 50; i++) system.AddColliderToList(zombie.GameObject);
        Assert.Single(system.collidedObjects);
        system.ChooseCollidersForExecution();
        // Resolving the hits also empties the list, so the next frame starts without old entries.
        Assert.Empty(system.collidedObjects);
        Assert.Equal(1, ExplosionHits);
        Assert.Equal(100, GM.Current!.getStageScore());
        // The score and the record are there at once, but the death is only checked after two more
        // frames.
        level.Host.RunFrames(2);
        Assert.True(zombie.isDead);
    }

    [Fact]
    public void The_rain_is_sized_to_the_view_a_stage_zoom_or_a_wide_screen_scales_radius_budget_and_rate()
    {
        var level = new PowerLevel("Level_1.2", 5, ("TolvaRein", 3));
        var template = Resources.Load<GameObject>(PowerTemplates.RainPath)!.Transform.FindChild("TolvaReinParticles")!.GetComponent<ParticleSystem>()!;
        var rain = EngineObject.Instantiate(Resources.Load<GameObject>(PowerTemplates.RainPath)!).Transform.FindChild("TolvaReinParticles")!;
        var system = rain.GetComponent<TolvaReinCollisionSystem>()!;
        var particles = rain.GetComponent<ParticleSystem>()!;
        system.ChangeParticleRadius(particles);
        // One factor scales the radius, the budget and the rate. The budget is a whole number and
        // the product is cut off, not rounded: 50 particles would become 61 out of 61.1.
        Assert.Equal(template.ShapeRadius * 1.222f, particles.ShapeRadius, 2);
        Assert.Equal((int)(template.MaxParticles * 1.222f), particles.MaxParticles);
        Assert.Equal(template.EmissionRate * 1.222f, particles.EmissionRate, 2);

        // ScreenFactor takes no arguments, so the test steers it through the current GM and the
        // main camera.
        GM.Current!.IsAspectX = true;
        Camera.Main!.OrthographicSize = 591f;
        Assert.Equal(2f, TolvaReinCollisionSystem.ScreenFactor(), 3);
    }

    [Fact]
    public void A_boost_in_the_rain_is_told_it_was_a_power_and_gives_100_without_the_spears_resolution()
    {
        var level = new PowerLevel(powers: ("TolvaRein", 3));
        var boost = new GameObject("Boost_1") { Tag = "Boost" };
        boost.AddComponent<BoxCollider2D>();
        var rain = EngineObject.Instantiate(Resources.Load<GameObject>(PowerTemplates.RainPath)!);
        var system = rain.Transform.FindChild("TolvaReinParticles")!.GetComponent<TolvaReinCollisionSystem>()!;
        system.AddColliderToList(boost);
        system.ChooseCollidersForExecution();
        Assert.Equal(100, GM.Current!.getStageScore());
        // The outcome stays null because the boost's 100 points were booked without the spear's
        // hit resolution.
        Assert.Null(rain.Transform.FindChild("TolvaReinParticles")!.GetComponent<PowerUpCollision>()!.lastOutcome);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void The_hammer_blast_kills_what_stands_around_it_and_the_hammer_itself_books_nothing(int powerLevel, bool small)
    {
        var level = new PowerLevel(powers: ("TolvaHammer", powerLevel));
        var hit = StandingZombie(level, HeroX + 700f, 1);
        // The blast goes off at the first zombie, near 700, so this one is about 250 units from it
        // and the next about 450. The small blast reaches only the nearer one; the large one
        // reaches both.
        var nearby = StandingZombie(level, HeroX + 950f, 2);
        var far = StandingZombie(level, HeroX + 1150f, 3);
        var spear = SpearInFlight(level, new Vector3(HeroX + 250f, 200f, 0f));
        Press(level, Key.A);
        Assert.True(spear.tolvaHammer);
        // The spear is put on the centre of the head collider, so it hits without having to fly
        // there.
        var head = hit.Transform.FindChild("HeadCollider")!.GetComponent<PolygonCollider2D>()!.Bounds.Center;
        spear.StartPointX = head.X;
        spear.StartPointY = head.Y;
        Assert.True(level.Host.RunUntil(() => hit.isDead, 30));
        var blast = EngineObject.FindFirstObjectByType<Explosion>()!;
        Assert.Equal(small, blast.smallParticles);
        level.Host.RunSeconds(0.3f);
        // The blast grows to its full scale within 0.3 seconds: 1800 at level 1 and 2600 at level
        // 3.
        Assert.Equal(small ? 1800f : 2600f, blast.Transform.LocalScale.X, 1f);
        Assert.True(nearby.isDead);
        Assert.Equal(!small, far.isDead);
        // The zombie hit by the spear counts too: two kills and 200 points for the small blast,
        // three and 300 for the large one.
        int kills = small ? 2 : 3;
        Assert.Equal(100 * kills, GM.Current!.getStageScore());
        Assert.Equal(kills, ExplosionHits);
        // The total number of records equals the number of blast kills, so the hammer's own
        // contact added none.
        Assert.Equal(kills, AM.Instance!.hitData.Count);
        // A spear counts as gone when the reference is null or when the object itself reads as
        // false.
        Assert.True(spear == null || !spear);
    }

    [Fact]
    public void The_split_makes_two_more_spears_once_and_a_landed_spear_cannot_split()
    {
        var level = new PowerLevel(powers: ("Multiplikation", 1));
        var spear = SpearInFlight(level, new Vector3(HeroX + 300f, 200f, 0f));
        // Counted after the flying spear was added, so the two new spears are the only difference.
        int before = level.Hero.bullets.Count;
        Press(level, Key.A);
        Assert.Equal(before + 2, level.Hero.bullets.Count);
        Assert.True(spear.isClone);
        // With the cooldown cleared, only the spear's clone mark can stop the second split.
        level.Pm.ResetCooldown(0);
        Press(level, Key.A);
        Assert.Equal(before + 2, level.Hero.bullets.Count);
        Assert.Equal("ready", level.Pm.GetSlotState(0)); // a split spear ignores the press silently

        var landed = SpearInFlight(level, new Vector3(HeroX + 300f, 250f, 0f));
        // The state is changed from flight to stopped before the press, and the slot stays ready
        // because nothing was used.
        landed.state = BulletMovement.Stopped;
        Press(level, Key.A);
        Assert.Equal("ready", level.Pm.GetSlotState(0));
    }

    [Fact]
    public void The_gun_fires_copies_for_its_duration_then_stops()
    {
        var level = new PowerLevel(powers: ("TolvaGun", 1));
        Press(level, Key.A);
        Assert.True(level.Spear.tolvaGun);
        Assert.Equal("usage", level.Pm.GetSlotState(0));
        level.Host.RunSeconds(2.2f);
        Assert.False(level.Spear.tolvaGun);
        // The hero's list holds all kinds of spears and may have null entries, so only living ones
        // marked by the gun are counted.
        var shots = level.Hero.bullets.Where(b => b != null && b.GetComponent<BulletMovement>() is { tolvaGun: true }).Select(b => b.GetComponent<BulletMovement>()!).ToList();
        // One shot at once, then one every 0.1 s for the catalogue's 2 s.
        Assert.InRange(shots.Count, 19, 22);
        Assert.All(shots, s => Assert.True(s.isClone));
        Assert.Equal("cooldown", level.Pm.GetSlotState(0));
    }

    [Fact]
    public void The_orb_keeps_the_hero_untouchable_for_its_duration_and_a_rain_under_it_does_not_end_that_early()
    {
        var level = new PowerLevel(powers: [("TolvaOrb", 1), ("TolvaRein", 3)]);
        Press(level, Key.D);
        var shield = level.Spear.shield!;
        Assert.True(shield.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(level.Spear.laserShield!.GetComponent<PolygonCollider2D>()!.Enabled);
        // Each power that protects the hero adds its own reason, and the boxes stay off while any
        // reason is left.
        Assert.Contains(Game.Kavel.OrbReason, level.Hero.KillCollidersOffReasons);
        var box = level.Hero.Transform.Find("KillColliders/1_R")!.GetComponent<Collider2D>()!;
        Assert.False(box.Enabled);

        // The rain's own end must not switch the boxes back on while the orb is up.
        Press(level, Key.S);
        // By 0.8 real seconds the rain's 0.6 are over and its reason is gone; the orb's reason
        // alone must now hold the box off.
        level.Host.RunSeconds(0.8f, scaled: false);
        Assert.False(box.Enabled);

        level.Host.RunSeconds(5f);
        Assert.True(box.Enabled);
        Assert.False(shield.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal("cooldown", level.Pm.GetSlotState(2));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    public void The_points_power_multiplies_kills_for_its_duration_and_ends_when_the_hero_dies(int powerLevel, int factor)
    {
        var level = new PowerLevel(powers: ("TolvaPunkte", powerLevel));
        Press(level, Key.D);
        var gm = GM.Current!;
        Assert.Equal(factor, gm.getTolvaPunkte());
        Assert.Equal(factor, gm.getMultiplikator());
        // The call is given the plain 100 and books it multiplied: 200 at level 1, 300 at level 3.
        HUD.Instance!.ShowEnemyScore(Vector3.Zero, 100f, "");
        Assert.Equal(100 * factor, gm.getStageScore());
        // No time passes between the state change and the checks, so the death itself ends the
        // power, not its duration.
        GM.setState("death");
        Assert.Equal(1, gm.getTolvaPunkte());
        Assert.Equal(1f, gm.getMultiplikator());
    }

    [Fact]
    public void The_points_power_ends_by_itself_after_its_duration()
    {
        var level = new PowerLevel(powers: ("TolvaPunkte", 1));
        // ToList takes a copy, because the trajectory list shrinks to two points while the power
        // runs.
        var points = level.Spear.trajectory.ToList();
        Press(level, Key.D);
        // No dots while it runs: the preview keeps only its two undrawn points.
        Assert.Equal(2, level.Spear.trajectory.Count);
        level.Host.RunSeconds(8.1f);
        Assert.Equal(1, GM.Current!.getTolvaPunkte());
        Assert.Equal(12, level.Spear.trajectory.Count);
        // Compared as sets, so the same points must be back but their order is left open.
        Assert.Equal(points.ToHashSet(), level.Spear.trajectory.ToHashSet());
    }

    [Fact]
    public void The_wall_rises_at_its_anchor_kills_what_walks_into_it_and_sinks_after_its_duration()
    {
        var level = new PowerLevel(powers: ("TolvaWall", 1));
        // The anchor is looked up by stage name and then wall name, below the shared start points.
        var anchor = Utils.StartPointsAtStage!.Transform.Find("1.1/TolvaWall1")!;
        Press(level, Key.D);
        var wall = EngineObject.FindFirstObjectByType<TolvaWall>()!;
        Assert.Equal(anchor.Position.X, wall.Transform.Position.X);
        Assert.Equal(6f, wall.duration);
        // The wall needs time to rise, so the zombie is placed on the anchor only once the ray
        // object is active.
        level.Host.RunSeconds(1f);
        Assert.True(wall.ray!.GameObject.ActiveInHierarchy);
        var walker = StandingZombie(level, anchor.Position.X, 1);
        Assert.True(level.Host.RunUntil(() => walker.isDead, 30));
        Assert.Equal(100, GM.Current!.getStageScore());
        // These six seconds come on top of the first one, which takes the wall past its duration
        // of 6 and its sinking.
        level.Host.RunSeconds(6f);
        Assert.Null(EngineObject.FindFirstObjectByType<TolvaWall>());
    }

    [Fact]
    public void A_stage_without_its_wall_anchor_logs_it_and_keeps_the_slot()
    {
        var level = new PowerLevel(powers: ("TolvaWall", 1));
        // Renaming the anchor makes the lookup by path fail. The press must then be refused before
        // the slot is spent, so the player does not pay for a wall that never rises.
        Utils.StartPointsAtStage!.Transform.Find("1.1/TolvaWall1")!.GameObject.Name = "Elsewhere";
        Press(level, Key.D);
        Assert.True(GameFixture.Logged("No wall anchor '1.1/TolvaWall1'", LogLevel.Error));
        Assert.Equal("ready", level.Pm.GetSlotState(2));
        Assert.Null(EngineObject.FindFirstObjectByType<TolvaWall>());
    }

    [Fact]
    public void Slow_motion_runs_the_game_at_a_third_with_the_hero_at_pace_and_every_end_restores_it_all()
    {
        var level = new PowerLevel(powers: ("SuperHeiss", 1));
        var hero = level.Hero.GetComponent<SkeletonAnimation>()!;
        var spear = level.Spear.GetComponent<SkeletonAnimation>()!;
        // The scales are read before the press, since the end of the power has to bring back these
        // values and not simply 1.
        float heroScale = hero.TimeScale, spearScale = spear.TimeScale;
        Press(level, Key.D);
        var gm = GM.Current!;
        Assert.True(gm.getSuperHeiss());
        Assert.Equal(1f / 3f, Time.TimeScale, 4);
        Assert.Equal(3f, level.Spear.superHeissMultiplier);
        // A scale three times as high in a game at a third of its speed comes out at the normal
        // pace.
        Assert.Equal((heroScale * 3f, spearScale * 3f), (hero.TimeScale, spear.TimeScale));
        // A quarter of the catalogue's 9 s, in game time.
        level.Host.RunSeconds(2.3f);
        // A quarter of 9 is 2.25, so at 2.3 game seconds the power has just ended.
        Assert.False(gm.getSuperHeiss());
        Assert.Equal((1f, 1f), (Time.TimeScale, level.Spear.superHeissMultiplier));
        Assert.Equal((heroScale, spearScale), (hero.TimeScale, spear.TimeScale));

        // A stage change ends it completely too.
        level.Pm.ResetCooldown(2);
        Press(level, Key.D);
        // The state changes right after the second press and only one frame follows, so the
        // duration cannot be what ended it.
        GM.setState("moveStage");
        level.Host.RunFrame();
        Assert.False(gm.getSuperHeiss());
        Assert.Equal((1f, 1f), (Time.TimeScale, level.Spear.superHeissMultiplier));
        Assert.Equal((heroScale, spearScale), (hero.TimeScale, spear.TimeScale));
    }

    /// <summary>
    /// Gives three rows for each name in PM.PowerNames, so a name added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string, int> EveryPowerAtEveryLevel()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in PM.PowerNames)
            for (int level = 1; level <= 3; level++) data.Add(name, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryPowerAtEveryLevel))]
    public void Every_power_at_every_level_fires_from_its_key_is_recorded_cools_down_and_is_ready_again(string power, int powerLevel)
    {
        var level = new PowerLevel(powers: (power, powerLevel));
        // The slot comes from the catalogue's type; whatever is neither attack nor uber goes to
        // slot 2, the defence slot.
        int slot = level.Pm.powerupShop[power].GetString("type") switch { "attack" => 0, "uber" => 1, _ => 2 };
        // Attack powers act on a spear in flight and would leave the slot ready without one. The
        // gun fires by itself.
        if (slot == 0 && power != "TolvaGun") SpearInFlight(level, new Vector3(HeroX + 300f, 300f, 0f));
        Press(level, PowerKeys[slot]);
        Assert.NotEqual("ready", level.Pm.GetSlotState(slot));
        Assert.Equal(slot, Assert.Single(AM.Instance!.usedPowerups).powerSlot);
        // Coarse frames: the whole duration and cooldown run in a few hundred steps.
        level.Host.FrameStep = 0.25f;
        // At 0.25 seconds a frame, 480 frames are 120 seconds at full speed, which has to cover
        // the duration and the cooldown.
        Assert.True(level.Host.RunUntil(() => level.Pm.GetSlotState(slot) == "ready", 480), $"{power} {powerLevel} is {level.Pm.GetSlotState(slot)}");
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Indexed by slot, so the order must stay attack, uber, defence.
    /// </summary>
    static readonly Key[] PowerKeys = [Key.A, Key.S, Key.D];

    /// <summary>One use of a power that strikes: a zombie where its object passes and one it does not reach; what it killed and scored.</summary>
    static (bool hit, bool missed, int score) StrikeOnce(PowerLevel level, string power, int pool)
    {
        // Distances from the hero at level 1: the column rises at 125, the ray ends at 1500, and
        // the blast at 700 does not reach 1150. The wall stands at a fixed anchor, so the hero's
        // position is taken off here and added again below.
        var (near, far) = power switch
        {
            "TolvaColumn" => (125f, 325f),
            "TolvaRay" => (400f, 1800f),
            "TolvaWall" => (Utils.StartPointsAtStage!.Transform.Find("1.1/TolvaWall1")!.Position.X - HeroX, 1800f),
            "TolvaRein" => (500f, 6000f),
            _ => (700f, 1150f),
        };
        // One call uses two pool numbers, which is why the callers step by two: 1, 3, 5.
        var hit = StandingZombie(level, HeroX + near, pool);
        var missed = StandingZombie(level, HeroX + far, pool + 1);
        // The score adds up over the uses, so only the difference belongs to this strike.
        int before = GM.Current!.getStageScore();
        if (power == "TolvaHammer")
        {
            var spear = SpearInFlight(level, new Vector3(HeroX + 250f, 200f, 0f));
            Press(level, Key.A);
            var head = hit.Transform.FindChild("HeadCollider")!.GetComponent<PolygonCollider2D>()!.Bounds.Center;
            spear.StartPointX = head.X;
            spear.StartPointY = head.Y;
        }
        else Press(level, power == "TolvaWall" ? Key.D : Key.S);
        // Long enough for the power's object to finish and go back to the pool, which the caller
        // checks next. The wall alone stands for 6 seconds.
        level.Host.RunSeconds(power is "TolvaWall" or "TolvaRein" ? 8f : 4f);
        bool result = hit.isDead, spared = !missed.isDead;
        // Both zombies are removed, so the next strike cannot hit or count them again.
        foreach (var z in new[] { hit, missed }) EngineObject.Destroy(z.GameObject);
        level.Host.RunFrame();
        return (result, !spared, GM.Current!.getStageScore() - before);
    }

    [Theory]
    [InlineData("TolvaColumn", "Prefabs/TolvaColumn")]
    [InlineData("TolvaRay", "Prefabs/TolvaRay")]
    [InlineData("TolvaHammer", "Prefabs/Explosion")]
    [InlineData("TolvaWall", "Prefabs/TolvaWall")]
    [InlineData("TolvaRein", "Prefabs/TolvaRein")]
    public void A_power_object_used_again_from_the_pool_kills_and_scores_as_a_fresh_one(string power, string template)
    {
        var level = new PowerLevel(powers: (power, 1));
        int slot = power switch { "TolvaHammer" => 0, "TolvaWall" => 2, _ => 1 };
        var first = StrikeOnce(level, power, 1);
        Assert.Equal((true, false, 100), first);
        var copy = Resources.Load<GameObject>(template)!;
        // The pool counts by template: after one use, one finished copy is kept, and it can no
        // longer be found by name in the scene.
        Assert.Equal(1, PowerObjectPool.KeptCount(copy));
        Assert.Null(GameObject.Find(power == "TolvaHammer" ? "Explosion" : power));

        level.Pm.ResetCooldown(slot);
        Assert.Equal(first, StrikeOnce(level, power, 3));
        // Still one: the second use took the kept copy and gave it back. A count of two would mean
        // that a new one had been made.
        Assert.Equal(1, PowerObjectPool.KeptCount(copy));
        Assert.Equal(2, ExplosionHits);

        // A retry's reload takes the kept copies with the scene; the next use makes a fresh one that works the same.
        Assert.True(level.Host.LoadScene("Level_1.1"));
        level = new PowerLevel(powers: (power, 1));
        Assert.Equal(0, PowerObjectPool.KeptCount(copy));
        Assert.Equal(first, StrikeOnce(level, power, 5));
    }

    [Fact]
    public void A_second_orb_and_a_second_slow_motion_in_a_level_run_their_whole_course_as_the_first()
    {
        var level = new PowerLevel(powers: ("TolvaOrb", 1));
        var box = level.Hero.Transform.Find("KillColliders/1_R")!.GetComponent<Collider2D>()!;
        var shield = level.Spear.shield!.GetComponent<MeshRenderer>()!;
        var loops = AudioManager.Instance!.GetComponent<MusicManager>()!.loopingEvents;
        // Counts the running orb sounds, so a loop left over from the first use would show up as
        // two in the second.
        int OrbLoops() => loops.Count(l => l.name == "tolva orb loop");
        for (int use = 0; use < 2; use++)
        {
            level.Pm.ResetCooldown(2);
            Press(level, Key.D);
            level.Host.RunSeconds(0.5f);
            Assert.Equal(1f, level.Spear.shield!.GetComponent<SkeletonAnimation>()!.Skeleton.FindSlot("shield")!.A);
            Assert.True(shield.Enabled && !box.Enabled);
            Assert.Equal(1, OrbLoops());
            level.Host.RunSeconds(3.1f);
            // Its last 1.5 s the shield blinks, so the player sees it ending; it shows whole again at the next use.
            var slot = level.Spear.shield!.GetComponent<SkeletonAnimation>()!.Skeleton.FindSlot("shield")!;
            // Follows the lowest alpha over 48 frames, because a single look could fall on a
            // moment when the blinking shield is fully visible.
            float faintest = 1f;
            for (int f = 0; f < 48; f++) { level.Host.RunFrame(); faintest = MathF.Min(faintest, slot.A); }
            Assert.True(faintest < 0.5f, $"the ending shield blinks (faintest alpha {faintest})");
            Assert.True(shield.Enabled && !box.Enabled);
            level.Host.RunSeconds(1f);
            Assert.True(!shield.Enabled && box.Enabled);
            Assert.Equal(0, OrbLoops());
            Assert.Equal("cooldown", level.Pm.GetSlotState(2));
        }

        // Slow motion is a defence power too, so it takes over slot 2 and the same key.
        PowerLevel.Equip(("SuperHeiss", 1));
        for (int use = 0; use < 2; use++)
        {
            level.Pm.ResetCooldown(2);
            Press(level, Key.D);
            Assert.True(GM.Current!.getSuperHeiss());
            // The two steps, 2.1 and then 0.2, lie on either side of the end at 2.25 game seconds.
            level.Host.RunSeconds(2.1f);
            Assert.True(GM.Current!.getSuperHeiss());
            level.Host.RunSeconds(0.2f);
            Assert.False(GM.Current!.getSuperHeiss());
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void A_slot_that_is_not_ready_answers_no_powerup_and_fires_nothing()
    {
        var level = new PowerLevel(powers: ("TolvaRay", 1));
        // Spends the slot directly, without firing a ray, so the press below finds it not ready.
        // The one usage record comes from this call.
        level.Pm.usePowerup(1);
        Press(level, Key.S);
        Assert.Null(GameObject.Find("TolvaRay"));
        Assert.Single(AM.Instance!.usedPowerups);
    }
}

/*
 * Checks which contacts kill the hero, and what a death leaves behind. Most tests start a level
 * with Play, hand the collider of an enemy or hazard to one of the hero's DeathCollider boxes, and
 * run one frame so that the queued contact is resolved. They then read the outcome from state
 * shared by the whole game: GM.state, the lists deathData and noTolvaData on AM.Instance, and the
 * animation on the hero's track 0. The level has to exist before anything is placed in it, and
 * nothing may be asserted before that frame has run. One test lets a zombie walk into the hero
 * instead, to cover the real collision.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.Enemies;
using Kavel.Game.Tests.Player;

namespace Kavel.Game.Tests.HeroDeath;

/// <summary>Records the messages a hit box sends to a balloon or to the thrower of a spear.</summary>
sealed class BalloonMessages : Behaviour
{
    /// <summary>
    /// Holds the names in the order they arrive. Tests compare the whole list, so a message sent
    /// twice fails just as a missing one does.
    /// </summary>
    public readonly List<string> heard = new();
    /// <summary>
    /// Each method carries the exact name of the message it answers, because receivers are found by
    /// name. Renaming one would leave the list empty.
    /// </summary>
    public void StartLaserGun() => heard.Add("StartLaserGun");
    public void StopBalloon() => heard.Add("StopBalloon");
    public void PlayerHit() => heard.Add("PlayerHit");
}

public class DeathTests
{
    /// <summary>Level 1.1 in play with the hero ready; enemies made here stand far off, so only queued contacts reach the boxes.</summary>
    static HeroLevel Play(string mode = "normal")
    {
        // The level comes first, then the mode, then the state, so play begins with the mode
        // already chosen.
        var level = new HeroLevel();
        GM.setMode(mode);
        GM.setState("play");
        return level;
    }

    /// <summary>
    /// Looks the box up by its path under the hero, so "1_R" becomes "KillColliders/1_R". A name
    /// that does not exist ends in a null reference here, not in a failed assertion later.
    /// </summary>
    static DeathCollider Box(HeroLevel level, string name) =>
        level.Hero.Transform.Find("KillColliders/" + name)!.GameObject.GetComponent<DeathCollider>()!;

    /// <summary>
    /// The side is where the enemy is made to come from. It is separate from the letter in a box's
    /// name, and the direction the hero turns is checked against this side.
    /// </summary>
    static Enemy Enemy(HeroLevel level, string kind, string side = "R")
    {
        // The frame runs before the move, so the enemy's first-frame work is over when it is put
        // at (9000, 3000), out of reach of the hero's boxes.
        var enemy = EnemyFixture.Make<Enemy>(kind, side);
        level.Host.RunFrame();
        enemy.Transform.Position = new Vector3(9000f, 3000f, 0f);
        return enemy;
    }

    /// <summary>
    /// Takes the first direct child that is tagged "Enemy" and has a collider; deeper descendants
    /// are not searched, and First throws if there is none. The box therefore receives a body part,
    /// and the game has to find the enemy it belongs to.
    /// </summary>
    static Collider2D Part(Enemy enemy) =>
        enemy.Transform.Children.Select(c => c.GameObject).First(g => g.CompareTag("Enemy") && g.GetComponent<Collider2D>() is not null).GetComponent<Collider2D>()!;

    /// <summary>
    /// Makes a bare object with a tag and a 10 by 10 box collider. Anything more that a hazard
    /// needs, such as a PowerBall component, is added by the test.
    /// </summary>
    static GameObject Thing(string tag, Vector3 at, string name = "Thing")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 10f);
        return go;
    }

    /// <summary>
    /// An empty track reads as AnimationState.None, so a comparison fails with a readable name and
    /// not with a null reference.
    /// </summary>
    static string Track0(SkeletonAnimation s) => s.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None;

    /// <summary>
    /// The rows pair kinds with boxes that do and do not answer to them: WurstZombie kills through
    /// 1_R but not through 2_R, while HipsterGiant kills through 2_L but not through 1_R. The last
    /// value is the enemy's side, which may differ from the box's letter: HipsterGiant on 2_L comes
    /// from "R", so the hero must still face right.
    /// </summary>
    [Theory]
    [InlineData("WurstZombie", "1_R", true, "R")]
    [InlineData("WurstZombie", "2_R", false, "R")]
    [InlineData("Dwarf", "1_L", true, "L")]
    [InlineData("HipsterGiant", "1_R", false, "R")]
    [InlineData("HipsterGiant", "2_L", true, "R")]
    [InlineData("ArmorGiant", "2_R", true, "L")]
    [InlineData("SailorGiant", "5_R", true, "R")]
    [InlineData("RedBaron", "5_L", true, "R")]
    [InlineData("ShepardDragon", "7_R", true, "R")]
    [InlineData("ShepardDragon", "1_R", false, "R")]
    [InlineData("ChickenDragon", "6_M", true, "R")]
    [InlineData("FlyingFish", "1_R", false, "R")]
    [InlineData("DasWalrus", "3_R", true, "R")]
    [InlineData("DasWalrus", "1_R", false, "R")]
    [InlineData("DasWalrusSkater", "1_R", true, "L")]
    [InlineData("RocketWalrus", "1_R", true, "R")]
    [InlineData("PinguinViking", "1_R", true, "R")]
    [InlineData("PinguinVikingAlone", "2_R", false, "R")]
    [InlineData("IceBaron", "5_R", true, "R")]
    [InlineData("DiscoBaron", "5_L", true, "L")]
    [InlineData("MechaSnake", "2_R", true, "R")]
    [InlineData("MechaSnake", "1_R", false, "R")]
    [InlineData("SpinningEye", "9_M", true, "R")]
    public void An_enemy_kills_only_through_its_own_box_and_the_death_is_recorded_with_its_kind(string kind, string box, bool dies, string side)
    {
        var level = Play();
        var enemy = Enemy(level, kind, side);
        Box(level, box).AdditionalTriggerEnter2D(Part(enemy));
        level.Host.RunFrame();

        var am = AM.Instance!;
        if (!dies)
        {
            // A contact with the wrong box must leave no trace: play goes on, no death is
            // recorded, and the enemy is not marked as killing.
            Assert.Equal(GM.States.play, GM.state);
            Assert.Empty(am.deathData);
            Assert.False(enemy.isKilling);
            return;
        }
        Assert.Equal(GM.States.death, GM.state);
        var death = Assert.Single(am.deathData);
        Assert.Equal(kind, death.causeName);
        Assert.Equal(1, death.stage);
        Assert.True(enemy.isKilling);
        // The killer's colliders are all off after the kill, those of its children included, so
        // its body can touch nothing more.
        Assert.All(enemy.GetComponentsInChildren<Collider2D>(), c => Assert.False(c.Enabled));

        // The expected animations come from the game's own table. This proves that the row of this
        // kind is applied, not that its contents are well chosen. A row without an enemy animation
        // leaves the enemy's track unchecked.
        var row = DeathCollider.NewDeathTable()[kind];
        if (row.enemyAnimation is not null) Assert.Equal(row.enemyAnimation, Track0(enemy.GetComponent<SkeletonAnimation>()!));
        var hero = level.Hero.GetComponent<SkeletonAnimation>()!;
        var current = hero.AnimationState.GetCurrent(0)!;
        // With withBefore set, "before death" plays first and the animation from the table waits
        // behind it as Next. Otherwise the table's animation is on the track at once.
        if (row.withBefore)
        {
            Assert.Equal("before death", current.Name);
            Assert.Contains(current.Next!.Name, row.playerAnimation);
        }
        else Assert.Contains(current.Name, row.playerAnimation);
        // The hero turns to the side the killer came from, and the spear in hand goes behind or before him.
        bool fromLeft = side == "L";
        // Facing left is a turn of 180 degrees about Y. The absolute value accepts -180 as well,
        // and one degree of tolerance absorbs rounding.
        Assert.Equal(fromLeft ? 180f : 0f, MathF.Abs(level.Hero.Transform.EulerAngles.Y), 1f);
        Assert.Equal(fromLeft ? "Male Back" : "Male", hero.Skeleton.Skin?.Name);
        Assert.Equal(fromLeft ? -11 : 11, level.Spear.GetComponent<MeshRenderer>()!.SortingOrder);
    }

    /// <summary>
    /// No contact is queued here: the zombie has to walk until the colliders meet, which covers the
    /// path that the other tests shortcut.
    /// </summary>
    [Fact]
    public void A_zombie_walking_into_the_hero_kills_him_the_camera_zooms_onto_him_and_the_others_freeze()
    {
        var level = Play();
        // The baron is the bystander. The Enemy helper leaves it far away, so it can only be
        // affected by the freeze. The zombie is made without that helper because it must stay near
        // the hero.
        var baron = Enemy(level, "RedBaron");
        var zombie = EnemyFixture.Make<Enemy>("WurstZombie");
        level.Host.RunFrame();
        var heroAt = level.Hero.Transform.Position;
        zombie.Transform.Position = heroAt + new Vector3(140f, 0f, 0f);

        // The limit of 600 frames turns a zombie that never arrives into a failure and not an
        // endless run.
        Assert.True(level.Host.RunUntil(() => GM.state == GM.States.death, 600), "the zombie reaches the hero");
        Assert.Equal("WurstZombie", Assert.Single(AM.Instance!.deathData).causeName);
        // After a death the kill boxes are switched off, except those whose names start with "10_"
        // or "11_". These are the boxes that tell balloons to fire or stop.
        foreach (var box in level.Hero.Transform.Find("KillColliders")!.Children)
        {
            bool staysOn = box.GameObject.Name.StartsWith("10_") || box.GameObject.Name.StartsWith("11_");
            Assert.Equal(staysOn, box.GameObject.GetComponent<Collider2D>()!.Enabled);
        }

        level.Host.RunSeconds(1f);
        var camera = Camera.Main!;
        // The zoom is measured against the normal size for this place, the level's camera size
        // times the multiplier for "1.1_1". A base of 100 would have to end at 45.
        float baseSize = GM.Current!.getCameraSize() * camera.GetComponent<CameraScript>()!.GetCameraSizeMultiplier("1.1_1");
        Assert.Equal(0.45f * baseSize, camera.OrthographicSize, 2);
        var target = level.Hero.Transform.FindChild("DeathCamera")!.Position;
        Assert.Equal(target.X, camera.Transform.Position.X, 1);
        Assert.Equal(target.Y, camera.Transform.Position.Y, 1);
        // Only X and Y follow the DeathCamera point; the depth has to stay at -10.
        Assert.Equal(-10f, camera.Transform.Position.Z);

        // "die wurst 1" spills the first blood group; the killer plays on while every other enemy stands frozen.
        Assert.All(level.Hero.Transform.Find("BloodEmitters/1")!.Children, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.False(level.Hero.Transform.Find("BloodEmitters/3")!.Children[0].GameObject.ActiveSelf);
        Assert.Equal(0f, baron.GetComponent<SkeletonAnimation>()!.TimeScale);
        Assert.NotEqual(0f, zombie.GetComponent<SkeletonAnimation>()!.TimeScale);
    }

    /// <summary>
    /// Both contacts are queued for the same frame and neither may kill. The first uses 1_R_B, the
    /// near-death partner of the 1_R box through which a WurstZombie does kill. The second enemy is
    /// marked dead before its contact is queued.
    /// </summary>
    [Fact]
    public void A_near_death_box_marks_the_enemy_and_never_kills_and_a_dead_enemy_kills_no_one()
    {
        var level = Play();
        var near = Enemy(level, "WurstZombie");
        var dead = Enemy(level, "HipsterGiant");
        dead.isDead = true;
        Box(level, "1_R_B").AdditionalTriggerEnter2D(Part(near));
        Box(level, "2_R").AdditionalTriggerEnter2D(Part(dead));
        level.Host.RunFrame();
        Assert.True(near.nearDeath);
        Assert.Equal(GM.States.play, GM.state);
        Assert.Empty(AM.Instance!.deathData);
    }

    /// <summary>An enemy of a kind with no template yet: its body part tagged "Enemy" under it.</summary>
    static Enemy BareEnemy(HeroLevel level, string kind)
    {
        // The object's name is the only place where the kind is given, and the death is later
        // expected under the kind without "_1".
        var go = new GameObject(kind + "_1");
        go.Transform.Position = new Vector3(9000f, 3000f, 0f);
        // The skeleton is borrowed from "Player", which is enough because the test using this
        // helper looks only at the hero's animation.
        go.AddComponent<SkeletonAnimation>().Use("Player");
        var enemy = go.AddComponent<Enemy>();
        var part = new GameObject("TorsoCollider", go.Transform) { Tag = "Enemy" };
        part.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 10f);
        level.Host.RunFrame();
        return enemy;
    }

    [Theory]
    [InlineData("FishAlone", "die fish 1")]
    [InlineData("SpinningEye", "before death")]
    public void The_head_box_answers_to_a_leaping_fish_and_a_spinning_eye(string kind, string heroAnimation)
    {
        var level = Play();
        var enemy = BareEnemy(level, kind);
        Box(level, "9_M").AdditionalTriggerEnter2D(Part(enemy));
        level.Host.RunFrame();

        Assert.Equal(kind, Assert.Single(AM.Instance!.deathData).causeName);
        Assert.Equal(heroAnimation, Track0(level.Hero.GetComponent<SkeletonAnimation>()!));
        // The fish moves over to the hero: the one on his head is shown and the enemy itself is
        // destroyed. The variable still holds a reference, so the comparison with null is true
        // only because the engine treats a destroyed object as null. For the spinning eye both
        // values must be false.
        bool fish = kind == "FishAlone";
        Assert.Equal(fish, level.Hero.Transform.Find("Head/Fish")!.GameObject.ActiveSelf);
        Assert.Equal(fish, enemy == null);
    }

    /// <summary>
    /// Hardcore is the strict choice, since there a power ball on 4_R takes the hero's life. The
    /// boxes ending in "_B" must ignore it all the same, and noTolvaData must stay empty too, so
    /// the light is not lost either.
    /// </summary>
    [Theory]
    [InlineData("EnemyBullet", "4_R_B")]
    [InlineData("PowerBall", "4_L_B")]
    [InlineData("GolemHandBad", "1_R_B")]
    [InlineData("TolvaBossBody", "1_L_B")]
    [InlineData("SeaSerpentBad", "7_R_B")]
    [InlineData("VikingKingBad", "8_L_B")]
    public void A_shot_or_hazard_on_a_near_death_box_costs_nothing_even_in_hardcore(string tag, string box)
    {
        var level = Play("hardcore");
        var shot = Thing(tag, new Vector3(9000f, -3000f, 0f));
        if (tag == "PowerBall") shot.AddComponent<PowerBall>();
        Box(level, box).AdditionalTriggerEnter2D(shot.GetComponent<Collider2D>()!);
        level.Host.RunFrame();
        Assert.Equal(GM.States.play, GM.state);
        Assert.Empty(AM.Instance!.deathData);
        Assert.Empty(AM.Instance!.noTolvaData);
        Assert.True(shot.GetComponent<Collider2D>()!.Enabled);
    }

    /// <summary>
    /// The order of the two calls decides the result. The zombie's contact is handled first, and
    /// the bullet, which is destroyed when it kills, must still exist afterwards.
    /// </summary>
    [Fact]
    public void Two_deadly_contacts_in_one_frame_cause_one_death()
    {
        var level = Play();
        var zombie = Enemy(level, "WurstZombie");
        var bullet = Thing("EnemyBullet", new Vector3(9000f, -3000f, 0f));
        Box(level, "1_R").AdditionalTriggerEnter2D(Part(zombie));
        Box(level, "4_R").AdditionalTriggerEnter2D(bullet.GetComponent<Collider2D>()!);
        level.Host.RunFrame();
        Assert.Equal("WurstZombie", Assert.Single(AM.Instance!.deathData).causeName);
        Assert.True(bullet != null, "the bullet came after the death and is left alone");
    }

    /// <summary>
    /// The tag decides which box counts: a Laser kills through 15_M but not 4_R, a Fist through 4_L
    /// but not 6_M. The animation is only the beginning of a name, so "die harpoon" also accepts
    /// "die harpoon 2"; it is null where nobody dies.
    /// </summary>
    [Theory]
    [InlineData("EnemyBullet", "4_R", true, "die harpoon")]
    [InlineData("Fist", "4_L", true, "die harpoon")]
    [InlineData("Harpoon", "6_M", true, "die harpoon")]
    [InlineData("Laser", "15_M", true, "die powerball 1")]
    [InlineData("Laser", "4_R", false, null)]
    [InlineData("Fist", "6_M", false, null)]
    [InlineData("GolemHandBad", "1_R", true, "die harpoon 2")]
    [InlineData("SeaSerpentBad", "7_L", true, "die serpent 1")]
    [InlineData("Untagged", "4_R", false, null)]
    public void Shots_and_hazards_kill_through_the_box_of_their_tag(string tag, string box, bool dies, string? heroAnimation)
    {
        var level = Play();
        var shot = Thing(tag, new Vector3(9000f, -3000f, 0f));
        HarpoonBullet? harpoon = tag == "Harpoon" ? shot.AddComponent<HarpoonBullet>() : null;
        Box(level, box).AdditionalTriggerEnter2D(shot.GetComponent<Collider2D>()!);
        level.Host.RunFrame();

        if (!dies)
        {
            Assert.Equal(GM.States.play, GM.state);
            Assert.Empty(AM.Instance!.deathData);
            return;
        }
        Assert.Equal(tag, Assert.Single(AM.Instance!.deathData).causeName);
        Assert.StartsWith(heroAnimation!, Track0(level.Hero.GetComponent<SkeletonAnimation>()!));
        // What becomes of the shot depends on its tag. A bullet is gone, while a harpoon hangs on
        // the hero's upper torso with its collider off, so it moves with him. For the other tags
        // only the cause and the animation are checked.
        if (tag == "EnemyBullet")
        {
            Assert.True(shot == null, "an enemy bullet is destroyed");
        }
        else if (harpoon is not null)
        {
            Assert.Same(level.Hero.Transform.FindChild("UpperTorso"), shot.Transform.Parent);
            Assert.Equal("inBone", harpoon.state);
            Assert.False(shot.GetComponent<BoxCollider2D>()!.Enabled);
        }
    }

    /// <summary>
    /// The same contact has two outcomes that exclude each other: normal mode adds one "powerball"
    /// entry to noTolvaData and play continues, hardcore adds one death and leaves that list empty.
    /// </summary>
    [Theory]
    [InlineData("normal")]
    [InlineData("hardcore")]
    public void A_power_ball_costs_the_light_in_normal_mode_and_the_life_in_hardcore(string mode)
    {
        var level = Play(mode);
        var ball = Thing("PowerBall", new Vector3(9000f, -3000f, 0f));
        ball.AddComponent<PowerBall>();
        Box(level, "4_R").AdditionalTriggerEnter2D(ball.GetComponent<Collider2D>()!);
        level.Host.RunFrame();

        var am = AM.Instance!;
        if (mode == "normal")
        {
            Assert.Equal(GM.States.play, GM.state);
            Assert.Empty(am.deathData);
            Assert.Equal("powerball", Assert.Single(am.noTolvaData).type);
        }
        else
        {
            Assert.Equal("PowerBall", Assert.Single(am.deathData).causeName);
            Assert.Empty(am.noTolvaData);
            Assert.Equal("die powerball 1", Track0(level.Hero.GetComponent<SkeletonAnimation>()!));
        }
    }

    /// <summary>
    /// Tag and box have to match. EnemyObstacleBalloon is answered on the 10 boxes and ignored on
    /// 11_M, which answers to EnemyObstacleBalloonStop.
    /// </summary>
    [Theory]
    [InlineData("EnemyObstacleBalloon", "10_R", "StartLaserGun")]
    [InlineData("EnemyObstacleBalloon", "10_L", "StartLaserGun")]
    [InlineData("EnemyObstacleBalloonStop", "11_M", "StopBalloon")]
    [InlineData("EnemyObstacleBalloon", "11_M", null)]
    public void A_balloon_is_only_told_to_fire_or_stop(string tag, string box, string? message)
    {
        var level = Play();
        var balloon = new GameObject("Balloon_1");
        var heard = balloon.AddComponent<BalloonMessages>();
        var part = Thing(tag, new Vector3(9000f, -3000f, 0f), "Trigger");
        // The listener sits on the parent and the collider on the child, so the message is heard
        // only if it reaches the balloon that owns the touched part.
        part.Transform.SetParent(balloon.Transform);
        Box(level, box).AdditionalTriggerEnter2D(part.GetComponent<Collider2D>()!);
        level.Host.RunFrame();
        Assert.Equal(message is null ? [] : [message], heard.heard);
        Assert.Equal(GM.States.play, GM.state);
    }

    [Fact]
    public void A_spear_of_the_final_boss_stays_in_the_hero_and_its_thrower_hears_of_the_hit()
    {
        var level = Play();
        var thrower = new GameObject("TolvaBossPlayer").AddComponent<BalloonMessages>();
        var spear = Thing("BulletTolvaBoss", new Vector3(9000f, -3000f, 0f), "BulletTolvaBoss");
        var flight = spear.AddComponent<BulletMovement>();
        // With its movement disabled the spear stays where it was put, and the contact alone has
        // to set the Stopped state.
        flight.Enabled = false;
        // The hit is reported to the object named as source, which is how the thrower gets its
        // PlayerHit.
        flight.source = thrower.GameObject;
        Box(level, "6_M").AdditionalTriggerEnter2D(spear.GetComponent<Collider2D>()!);
        level.Host.RunFrame();

        Assert.Equal("BulletTolvaBoss", Assert.Single(AM.Instance!.deathData).causeName);
        Assert.Same(level.Hero.Transform.FindChild("UpperTorso"), spear.Transform.Parent);
        Assert.Equal(BulletMovement.Stopped, flight.state);
        Assert.Equal(["PlayerHit"], thrower.heard);
    }

    [Fact]
    public void The_penguin_king_takes_the_hero_into_his_own_kill_animation()
    {
        // A default level's hero has no alternate body. This is checked before the second level is
        // made, as the rest of the test belongs to Level_1.2. Play is not used because it makes
        // the default level.
        Assert.Null(new HeroLevel().Hero.Transform.FindChild("AlternateAnimation"));
        var level = new HeroLevel("Level_1.2");
        GM.setMode("normal");
        GM.setState("play");
        var king = new GameObject("PinguinVikingKing");
        var component = king.AddComponent<PinguinVikingKing>();
        var body = new GameObject("BodyKillAnimation", king.Transform);
        // Both kill parts start switched off, so finding them active afterwards proves that the
        // kill turned them on.
        body.SetActive(false);
        var arm = new GameObject("ArmKillAnimation", king.Transform);
        arm.SetActive(false);
        var bad = Thing("VikingKingBad", new Vector3(9000f, -3000f, 0f), "BellyCollider");
        bad.Transform.SetParent(king.Transform);
        // Level 1.2's hero brings its alternate body along, switched off until the king's kill.
        var alternate = level.Hero.Transform.FindChild("AlternateAnimation")!.GameObject;
        Assert.False(alternate.ActiveSelf);
        Assert.Equal("Male", alternate.GetComponent<SkeletonAnimation>()!.Skeleton.Skin?.Name);

        Box(level, "8_L").AdditionalTriggerEnter2D(bad.GetComponent<Collider2D>()!);
        level.Host.RunFrame();

        Assert.Equal("VikingKingBad", Assert.Single(AM.Instance!.deathData).causeName);
        Assert.True(component.isKilling);
        Assert.True(body.ActiveSelf && arm.ActiveSelf);
        // The king's belly no longer collides, and the hero's own renderer is off while the
        // alternate skeleton plays the death, so he is not drawn twice.
        Assert.False(bad.GetComponent<Collider2D>()!.Enabled);
        Assert.False(level.Hero.GetComponent<MeshRenderer>()!.Enabled, "the alternate skeleton draws the hero now");
        Assert.True(alternate.ActiveSelf);
        Assert.Equal("die boss 1", Track0(alternate.GetComponent<SkeletonAnimation>()!));
    }
}

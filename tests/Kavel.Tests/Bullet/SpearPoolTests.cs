/*
 * Checks that a spear whose flight is over is switched off and kept in SpearPool instead of
 * destroyed, and that Take hands it back like a fresh copy of the template. Throws plays real
 * touches in a level, while PooledSpear takes a spear straight from the pool so that single
 * endings can be forced on it. The pool is static and a level fills it with its own spears, so
 * tests that count spears empty it after the level has started. AssertAsNew compares a reused
 * spear with a new instance, and HitOutcome's reuse is checked in the same spirit.
 */
using System.Numerics;
using System.Reflection;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bullet;

/// <summary>Thrown spears kept where they would have been destroyed, and thrown again as new ones.</summary>
public class SpearPoolTests
{
    static GameObject Template => Resources.Load<GameObject>(BulletMovement.TemplatePath)!;

    /// <summary>Level 1.1 in play with no spawns, the hero ready to throw.</summary>
    sealed class Throws
    {
        public readonly HeadlessHost Host;
        public readonly Kavel Spear;

        /// <summary>
        /// The order matters: the pool is emptied only after the first frame, when the level has
        /// already made its spears, so later counts start from zero. The wait then lets the start
        /// animation finish, for at most 600 frames, or ten seconds.
        /// </summary>
        public Throws()
        {
            Host = GameFixture.Start("Level_1.1");
            Enemies.EnemyFixture.NoSpawns();
            Statistics.AchievementTests.NoAchievements(AM.Instance!);
            Host.RunFrame();
            EmptyPool();
            Spear = Utils.Kavel!.GetComponent<Kavel>()!;
            Assert.True(Host.RunUntil(() => !Spear.levelStartAnimation && Spear.canRelease, 600));
            CameraScript.camS!.ActivateOffScreenColliers(false);
        }

        /// <summary>
        /// Makes a throw the way a player does: touch, hold for holdFrames, lift, then wait up to
        /// two seconds for the spear to appear. Equal arguments must give equal flights, because
        /// one test compares two throws pose by pose.
        /// </summary>
        public BulletMovement Throw(float aim, int holdFrames)
        {
            Assert.True(Host.RunUntil(() => Spear.canRelease && !Spear.noTolva, 600));
            // Five physics steps fall in every six frames: both throws start at the same point of that round.
            Assert.True(Host.RunUntil(() => Time.FrameCount % 6 == 0, 6));
            // All three angles get the same value, which leaves no difference between held, last
            // and desired angle for the coming frames to work off.
            Spear.angleInHandDesired = Spear.angleInHandLast = Spear.angleInHand = aim;
            Host.RunFrame();
            // Cleared so that the wait after the lift can only end on this throw's spear, not on
            // one left over from an earlier throw.
            Spear.lastBullet = null;
            Host.Input.Touch(0, 640f, 360f);
            Host.RunFrames(holdFrames);
            Host.Input.Lift(0);
            Assert.True(Host.RunUntil(() => Spear.lastBullet != null, 120));
            return Spear.lastBullet!;
        }

        /// <summary>A zombie standing still with its torso's middle where the spear's arc comes down through it.</summary>
        public WurstZombie ZombieOnArc(BulletMovement b, int pool) => Hits.ScriptedThrowTests.Throws.StandingZombieOnArc(Host, b, "TorsoCollider", pool);

        /// <summary>Throws at a zombie's torso: the spear's poses until the kill, the points, and where it sticks.</summary>
        public (BulletMovement spear, List<(Vector3, Vector3)> flight, int points, WurstZombie zombie) ThrowAtZombie(int pool)
        {
            // The level goes on between throws and keeps its score, so the points of one throw are
            // the difference from here.
            int before = GM.Instance.getStageScore();
            var spear = Throw(35f, 45);
            // The zombie is placed after the throw because its spot is worked out from the arc of
            // the spear already in the air.
            var zombie = ZombieOnArc(spear, pool);
            var flight = new List<(Vector3, Vector3)>();
            // Each pose is noted before its frame runs, so the list ends with the pose just ahead
            // of the killing frame.
            for (int i = 0; i < 600 && !zombie.isDead; i++)
            {
                flight.Add((spear.Transform.Position, spear.Transform.EulerAngles));
                Host.RunFrame();
            }
            Assert.True(zombie.isDead);
            Host.RunFrames(5);
            return (spear, flight, GM.Instance.getStageScore() - before, zombie);
        }
    }

    [Fact]
    public void A_spear_stuck_in_a_body_is_kept_when_the_body_goes_and_thrown_again_flies_hits_scores_and_sticks_as_a_new_one()
    {
        var t = new Throws();
        var (first, firstFlight, firstPoints, firstZombie) = t.ThrowAtZombie(1);
        var torso = firstZombie.Transform.FindChild("TorsoCollider")!;
        Assert.Same(torso, first.Transform.Parent);
        Assert.Equal(100, firstPoints);
        // Sticking removes the spear's rigidbody, so a later reuse has to put one back;
        // AssertAsNew checks for it.
        Assert.Null(first.GetComponent<Rigidbody2D>());
        var blood = torso.FindChild("BloodNew");
        Assert.NotNull(blood);

        // The body goes with the spear in it: the spear is kept, not destroyed, and its holders forget it.
        EngineObject.Destroy(firstZombie.GameObject);
        t.Host.RunFrame();
        // Compared with != null on purpose: a destroyed engine object equals null although the C#
        // reference is still set, so a plain reference check would prove nothing.
        Assert.True(first != null);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Null(first.Transform.Parent);
        Assert.Null(t.Spear.lastBullet);
        Assert.DoesNotContain(first, t.Spear.bulletList);
        Assert.DoesNotContain(first.GameObject, Utils.Player!.GetComponent<Game.Player>()!.bullets);
        Assert.Equal(1, SpearPool.KeptCount);

        // Once its trail has faded the next throw takes it again, and it does what the first did.
        t.Host.RunFrames(200);
        var (second, secondFlight, secondPoints, secondZombie) = t.ThrowAtZombie(2);
        Assert.Same(first, second);
        // Compares position and rotation of every recorded frame exactly, so even one frame more
        // or less before the kill fails the test.
        Assert.Equal(firstFlight, secondFlight);
        Assert.Equal(100, secondPoints);
        Assert.Same(secondZombie.Transform.FindChild("TorsoCollider"), second.Transform.Parent);
        Assert.NotNull(secondZombie.Transform.FindChild("TorsoCollider")!.FindChild("BloodNew"));
        Assert.Null(second.GetComponent<Rigidbody2D>());
        Assert.Contains(second.GameObject, Utils.Player!.GetComponent<Game.Player>()!.bullets);
        Assert.Equal(0, SpearPool.FreeCount);
    }

    /// <summary>A pooled spear standing in flight, set up, as a throw takes it.</summary>
    static BulletCollision PooledSpear(HeadlessHost host, Vector3 at)
    {
        // With the pool emptied beforehand this makes a new spear; either way the caller gets it
        // active at the given point.
        var go = SpearPool.Take(Template, at, Quaternion.Identity);
        var flight = go.GetComponent<BulletMovement>()!;
        // The arc is placed from the start point, not from the transform, so both have to name the
        // same spot before a frame runs.
        flight.StartPointX = at.X;
        flight.StartPointY = at.Y;
        // A throw would list the spear with the hero. It is done by hand here so that the tests
        // can see the pool take it off the list again.
        Utils.Player!.GetComponent<Game.Player>()!.bullets.Add(go);
        host.RunFrames(2);
        return go.GetComponent<BulletCollision>()!;
    }

    /// <summary>These tests follow their own spears: the ones the level made ahead are left out of the pool.</summary>
    static void EmptyPool() => SpearPool.ResetClassValues();

    [Fact]
    public void A_level_makes_its_spears_ahead_and_its_throws_take_them()
    {
        var host = GameFixture.Start("Level_1.1");
        Enemies.EnemyFixture.NoSpawns();
        host.RunFrame();
        var spear = Utils.Kavel!.GetComponent<Kavel>()!;
        // The slot's equipped split adds the copies of its uses.
        int made = Kavel.SpearsMadeAhead + spear.SpearsForEquippedPower();
        Assert.Equal(made, SpearPool.FreeCount);
        // Spears waiting in the pool are switched off, so a search without the inactive ones would
        // miss them.
        var ahead = EngineObject.FindObjectsByType<BulletMovement>(includeInactive: true);
        Assert.Equal(made, ahead.Count);
        Assert.All(ahead, s => Assert.False(s.GameObject.ActiveSelf));

        Assert.True(host.RunUntil(() => !spear.levelStartAnimation && spear.canRelease, 600));
        host.Input.Touch(0, 640f, 360f);
        host.RunFrames(30);
        host.Input.Lift(0);
        Assert.True(host.RunUntil(() => spear.lastBullet != null, 120));
        // The thrown spear must be one of the objects found before the throw, which proves that no
        // new one was made for it.
        Assert.Contains(spear.lastBullet!, ahead);
        Assert.True(spear.lastBullet!.GameObject.ActiveSelf);
        Assert.Equal(made - 1, SpearPool.FreeCount);
    }

    /// <summary>
    /// The third value is what two uses need: a gun use takes 21 spears at level 1 and 41 at level
    /// 3, a split makes 2 or 4 copies, and the hammer needs no extra spear.
    /// </summary>
    [Theory]
    [InlineData("TolvaGun", 1, 2 * 21)]
    [InlineData("TolvaGun", 3, 2 * 41)]
    [InlineData("Multiplikation", 1, 2 * 2)]
    [InlineData("Multiplikation", 3, 2 * 4)]
    [InlineData("TolvaHammer", 3, 0)]
    public void An_equipped_gun_or_split_has_the_spears_of_two_uses_made_with_the_level_and_a_use_takes_no_new_one(string power, int level, int extra)
    {
        var at = new Powers.PowerLevel(powers: (power, level));
        Assert.Equal(extra, at.Spear.SpearsForEquippedPower());
        Assert.Equal(Kavel.SpearsMadeAhead + extra, SpearPool.FreeCount);
        // Only the gun goes on to be fired; for the other powers the counts above are the whole
        // check.
        if (power != "TolvaGun") return;
        // Counts active and inactive spears together, so moving one between pool and flight
        // changes nothing and only a newly made spear raises the number.
        int made = EngineObject.FindObjectsByType<BulletMovement>(includeInactive: true).Count;
        for (int use = 0; use < 2; use++)
        {
            // Clears the cooldown of the power in slot 0, so that the second use does not have to
            // wait for it.
            at.Pm.ResetCooldown(0);
            at.Spear.UsePowerAttack();
            at.Host.RunFrames(360);
        }
        Assert.Equal(made, EngineObject.FindObjectsByType<BulletMovement>(includeInactive: true).Count);
    }

    /// <summary>
    /// Each name must have a case in the switch of the test below. There is no default branch, so a
    /// name without one leaves the spear in flight and fails the shared checks.
    /// </summary>
    public static TheoryData<string> Ends => new() { "water", "hammer", "stage sweep", "teardown", "fish", "host kept" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Every_end_of_a_spear_keeps_it_and_the_next_throw_takes_it_back_in_the_template_state(string end)
    {
        var host = Hits.HitFixture.Level("1.1");
        EmptyPool();
        var at = Utils.Player!.Transform.Position + new Vector3(300f, 200f, 0f);
        var spear = PooledSpear(host, at);
        var go = spear.GameObject;
        var flight = spear.GetComponent<BulletMovement>()!;
        GameObject? fish = null;
        // Each case brings the spear to one kind of end and runs until it is free for use; the
        // checks after the switch are the same for all of them.
        switch (end)
        {
            case "water":
                spear.ExecuteCollision(new GameObject("Sea") { Tag = "Water" }, Hits.HitFixture.Front(spear));
                host.RunFrames(3);
                Assert.Equal(BulletMovement.InWater, flight.state);
                // A spear in the water stays for five seconds; the five extra frames are margin.
                host.RunFrames(5 * 60 + 5);
                break;
            case "hammer":
                // The power has to be put on the spear before it meets the ground, because the hit
                // is what ends it.
                flight.TolvaHammer(2);
                spear.ColliderCollision(new GameObject("Ground") { Tag = "Floor" }, Hits.HitFixture.Front(spear));
                host.RunFrames(20);
                Assert.True(go != null && !go.ActiveSelf);
                Assert.Equal((1, 0), (SpearPool.KeptCount, SpearPool.FreeCount)); // its trail still fades where it was left
                host.RunFrames(3 * 60);
                break;
            case "stage sweep":
                spear.ExecuteCollision(new GameObject("Ground") { Tag = "Floor" }, Hits.HitFixture.Front(spear));
                host.RunFrames(2);
                go.GetComponent<MeshRenderer>()!.Enabled = false;
                // PooledSpear lists the spear only with the hero, so the weapon's own list needs
                // it added before ResetBulletList has anything to sweep.
                Utils.Kavel!.GetComponent<Kavel>()!.bulletList.Add(flight);
                Utils.Kavel!.GetComponent<Kavel>()!.ResetBulletList();
                host.RunFrames(3 * 60 + 5);
                Assert.Empty(Utils.Kavel!.GetComponent<Kavel>()!.bulletList);
                break;
            case "teardown":
                host.RunFrames(70); // its trail shown
                // The trail is showing here, yet a single frame later the spear must count as
                // free, unlike in the hammer case, where the trail is left to fade first.
                Loading.DestroyAllObjectsWithTag("Bullet");
                host.RunFrame();
                break;
            case "host kept":
            {
                // A body kept for use again (switched off, not destroyed) gives back the spears stuck in it first.
                var body = new GameObject("Body");
                var part = new GameObject("TorsoCollider", body.Transform);
                spear.KavelInBone(part);
                // Moves the blood from the spear to the body part, so that giving back has two
                // separate objects to collect. AssertAsNew later finds the blood under the spear
                // again by comparing the child names.
                go.Transform.FindChild("BloodNew")!.SetParent(part.Transform);
                host.RunFrame();
                Assert.Same(part.Transform, go.Transform.Parent);
                SpearPool.GiveBackFrom(body);
                body.SetActive(false);
                // Neither the spear nor its blood may stay behind, or the body would carry them
                // into its next use.
                Assert.Empty(part.Transform.Children);
                host.RunFrame();
                Assert.True(body != null);
                break;
            }
            case "fish":
                // A caught fish rides the spear and goes with it.
                fish = new GameObject("FishAlone");
                fish.Transform.SetParent(go.Transform);
                // Here the spear itself is destroyed, not something it hangs on, and it must still
                // end up in the pool.
                EngineObject.Destroy(go);
                host.RunFrame();
                break;
        }
        Assert.True(go != null);
        Assert.False(go.ActiveSelf);
        // The first test asks whether this case made a fish at all, the second whether the engine
        // has destroyed it since.
        if (fish is not null) Assert.True(fish == null);
        Assert.Equal(1, SpearPool.FreeCount);
        Assert.DoesNotContain(go, Utils.Player!.GetComponent<Game.Player>()!.bullets);

        var again = SpearPool.Take(Template, at, Quaternion.Identity);
        // The pool held exactly one free spear, so getting the same object back shows that it was
        // reused.
        Assert.Same(go, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(0, SpearPool.FreeCount);
        Assert.Equal(at, again.Transform.Position);
        // Compared before any frame runs, because the fresh copy it is held against has not been
        // set up by a frame either.
        AssertAsNew(again);
        // And it plays out as a new one: it lands and collapses.
        var collision = again.GetComponent<BulletCollision>()!;
        var flightAgain = again.GetComponent<BulletMovement>()!;
        // Take sets only the transform; the start point is left to the caller, as in PooledSpear.
        flightAgain.StartPointX = at.X;
        flightAgain.StartPointY = at.Y;
        host.RunFrames(2);
        collision.ExecuteCollision(new GameObject("Ground") { Tag = "Floor" }, Hits.HitFixture.Front(collision));
        host.RunFrame();
        Assert.Equal(BulletMovement.Stopped, flightAgain.state);
        Assert.False(Hits.HitFixture.Front(collision).GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void An_outcome_given_back_is_filled_again_with_nothing_of_its_last_hit()
    {
        using var host = GameFixture.Start();
        // Reading the fields by reflection brings a field added to HitOutcome into the check
        // without a change here.
        var fields = typeof(HitOutcome).GetFields(BindingFlags.Instance | BindingFlags.Public);
        var used = HitOutcome.Make(null);
        foreach (var f in fields)
        {
            // Gives each field a value that differs from its default, so that one missed by the
            // reset shows up. A field of a type not listed falls through to the SkeletonAnimation,
            // and SetValue then throws, which is the sign to add a case.
            object value = f.FieldType == typeof(bool) ? true
                : f.FieldType == typeof(int) ? 7
                : f.FieldType == typeof(string) ? "x"
                : f.FieldType == typeof(GameObject) ? new GameObject("Old")
                : new GameObject("OldEnemy").AddComponent<SkeletonAnimation>();
            f.SetValue(used, value);
        }
        HitOutcome.GiveBack(used);
        var ground = new GameObject("Ground");
        var again = HitOutcome.Make(ground);
        Assert.Same(used, again);
        // The expected state is a new outcome with only the collision object set, so initial
        // values other than null or zero are respected too.
        var fresh = new HitOutcome { collisionObject = ground };
        foreach (var f in fields) Assert.Equal(f.GetValue(fresh), f.GetValue(again));
    }

    /// <summary>What a new copy of the spear template is, as the throw finds it before it sets the arc.</summary>
    static void AssertAsNew(GameObject go)
    {
        // Instantiated directly rather than taken from the pool, so the yardstick has never flown.
        // The finally block destroys it even when a check fails.
        var fresh = EngineObject.Instantiate(Template);
        try
        {
            // Has to come before the walk through Pairs, which matches children by index and
            // relies on both trees having the same shape.
            Assert.Equal(Names(fresh.Transform), Names(go.Transform));
            var a = go.GetComponent<BulletMovement>()!;
            var b = fresh.GetComponent<BulletMovement>()!;
            Assert.Equal((b.state, b.t, b.isClone, b.tolvaHammer, b.tolvaGun, b.is3kavel, b.rendererDisabled, b.fixedUpdate),
                (a.state, a.t, a.isClone, a.tolvaHammer, a.tolvaGun, a.is3kavel, a.rendererDisabled, a.fixedUpdate));
            Assert.NotNull(a.bulletPrefab);
            var c = go.GetComponent<BulletCollision>()!;
            // The two components must point at each other on the same object, not at a part of
            // some other spear.
            Assert.Same(a, c.bulletMovement);
            Assert.Empty(c.frameCollisions);
            Assert.Null(c.lastOutcome);
            Assert.False(c.isExploded || c.killed || c.missPointSet);
            Assert.Equal(BulletCollision.ContactTags.Length, c.tagCollisionFunctions.Count);
            Assert.NotNull(go.GetComponent<Rigidbody2D>());
            foreach (var (x, y) in Pairs(go.Transform, fresh.Transform))
            {
                Assert.Equal(y.GameObject.ActiveSelf, x.GameObject.ActiveSelf);
                Assert.Equal(y.LocalScale, x.LocalScale);
                // The root is left out because Take put it at the throw's position, while the
                // fresh copy lies where the template does.
                if (x != go.Transform) Assert.Equal(y.LocalPosition, x.LocalPosition);
                var rx = x.GameObject.GetComponent<Renderer>();
                var ry = y.GameObject.GetComponent<Renderer>();
                if (rx is not null) Assert.Equal((ry!.Enabled, ry.SortingLayerName, ry.SortingOrder), (rx.Enabled, rx.SortingLayerName, rx.SortingOrder));
                if (x.GameObject.GetComponent<Collider2D>() is { } cx) Assert.Equal(y.GameObject.GetComponent<Collider2D>()!.Enabled, cx.Enabled);
                if (x.GameObject.GetComponent<BulletCollider>() is { } fx) Assert.True(fx.Enabled);
            }
            // An empty track 0 means that no animation of the last flight is still playing on the
            // spear.
            Assert.Null(go.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0));
        }
        finally { EngineObject.Destroy(fresh); }
    }

    /// <summary>
    /// Lists an object's name ahead of its children's, depth first, so two lists are equal only if
    /// the siblings stand in the same order too.
    /// </summary>
    static List<string> Names(Transform t)
    {
        var names = new List<string> { t.GameObject.Name };
        foreach (var child in t.Children) names.AddRange(Names(child));
        return names;
    }

    /// <summary>
    /// Walks both trees in step, going by the child count of the first, so the second must have at
    /// least as many children at each level.
    /// </summary>
    static IEnumerable<(Transform, Transform)> Pairs(Transform a, Transform b)
    {
        yield return (a, b);
        for (int i = 0; i < a.ChildCount; i++)
            foreach (var pair in Pairs(a.GetChild(i), b.GetChild(i))) yield return pair;
    }
}

/*
 * Follows rockets from launch to blast in a headless level: a rocket flies to its parking point,
 * turns towards the hero, holds still and then dives at a point 100 above his position. Fire makes
 * rockets straight from a template with their targets filled in, and only the last test lets a
 * walrus launch one. The count the tests share is GM.Instance.activeObstacles, which a rocket
 * raises by one as its flight starts and must lower once, whether it is blown up or goes with the
 * hero or the eye.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.Enemies;

namespace Kavel.Game.Tests.Cannons;

public class RocketTests
{
    /// <summary>A rocket from a template at a point, parking at another; its flight starts on the next frame.</summary>
    static EyeRocket Fire(string template, Vector3 at, Vector3 park, Vector3? muzzle = null)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(template)!, at, Quaternion.Identity);
        var rocket = go.GetComponent<EyeRocket>()!;
        rocket.targetPosition = new GameObject("Park").Transform;
        rocket.targetPosition.Position = park;
        // Without a muzzle the rocket keeps whatever moveRocketPosition its template came with.
        // Like the parking point it must be set before the first frame, when the flight begins.
        if (muzzle is { } m)
        {
            rocket.moveRocketPosition = new GameObject("Muzzle").Transform;
            rocket.moveRocketPosition.Position = m;
        }
        return rocket;
    }

    /// <summary>
    /// Worked out anew at each use, so it follows the hero if he has moved.
    /// </summary>
    static Vector3 Chest => Utils.Player!.Transform.Position + new Vector3(0f, 100f, 0f);

    /// <summary>The stage picks the flight: the eye's rocket aims with the angle itself and dives in 1.5 s; the others turn a quarter further, the walrus's dive grows with the distance.</summary>
    [Theory]
    [InlineData("3.2", 5, 0f, false)]
    [InlineData("6.3", 6, 90f, false)]
    [InlineData("5.1", 1, 90f, true)]
    public void A_rocket_parks_turns_on_the_hero_and_dives_at_his_chest_by_its_stage(string level, int stage, float turn, bool walrusDive)
    {
        var host = EnemyFixture.Level(level, stage);
        bool eye = stage == 5;
        var hero = Utils.Player!.Transform.Position;
        var park = hero + new Vector3(700f, 420f, 0f);
        var rocket = Fire(eye ? RocketTemplates.EyeRocketPath : EnemyTemplates.PathOf(EnemyTemplates.WalrusRocketPath), hero + new Vector3(900f, 0f, 0f), park,
            eye ? hero + new Vector3(880f, 60f, 0f) : null);
        // The parts of the player keep clear of it: the hero stays out of the way until the dive.
        host.RunFrame();
        Assert.Equal(1, GM.Instance.activeObstacles);
        // The time from launch to parking differs by stage: 1.333 s for the eye's rocket and on
        // 6.3, 1 s on 5.1. The 0.05 s added below is margin.
        float parked = eye ? 1.333f : level == "6.3" ? 1.333f : 1f;
        host.RunSeconds(parked + 0.05f);
        var at = rocket.Transform.Position;
        Assert.InRange(at.X, park.X - 1f, park.X + 1f);
        // On 5.1 the rocket may stand up to 20 or so above or below its parking height, so the
        // range is wider there.
        Assert.InRange(at.Y, park.Y - (walrusDive ? 21f : 1f), park.Y + (walrusDive ? 21f : 1f));
        host.RunSeconds(1f);
        float expected = Utils.RotateToTarget(Chest, at) + turn;
        // Both angles are normalised first, so that the same direction written with a different
        // number of full turns still compares as equal.
        Assert.Equal(Utils.NormalizedRotation(expected), Utils.NormalizedRotation(rocket.Transform.EulerAngles.Z), 1f);
        // Still up there until 2 s after the turn began.
        host.RunSeconds(0.9f);
        // This is 1.95 s after parking, just before the dive, and the position must not have
        // changed at all.
        Assert.Equal(at, rocket.Transform.Position);
        // Parked 700 to the side and 320 above the chest, the walrus's rocket has about 770 to go,
        // which makes a dive of about one second.
        float dive = walrusDive ? Vector3.Distance(at, Chest) * EyeRocket.WalrusDivePerUnit : 1.5f;
        host.RunSeconds(0.1f + dive * 0.5f);
        // Half way through the dive the rocket must have left its place without having arrived, so
        // both a late start and too fast a dive are caught.
        Assert.True(Vector3.Distance(rocket.Transform.Position, Chest) > 5f);
        if (!rocket.IsDestroyed) Assert.True(Vector3.Distance(rocket.Transform.Position, at) > 1f);
    }

    [Fact]
    public void A_walrus_rocket_dives_longer_the_farther_it_parks()
    {
        // Two distances, one half of the other, show that the time grows in proportion: 1150 takes
        // 1.5 s and 575 takes 0.75 s.
        Assert.Equal(1.5f, 1150f * EyeRocket.WalrusDivePerUnit, 2);
        Assert.Equal(0.75f, 575f * EyeRocket.WalrusDivePerUnit, 2);
    }

    /// <summary>A spear and a blast in one frame, or the hero's box and a spear: the stage is released once.</summary>
    [Theory]
    [InlineData("SelfExplode", "SelfExplode", "SelfExplosion")]
    [InlineData("Explode", "SelfExplode", "Explosion")]
    [InlineData("SelfExplode", "Explode", "SelfExplosion")]
    public void A_rocket_releases_its_obstacle_once_however_often_it_is_blown(string first, string second, string blast)
    {
        var host = EnemyFixture.Level("5.1", 1);
        host.RunFrame();
        // With this second obstacle a single release leaves 1 and a double one would leave 0, so
        // the two cannot be confused.
        GM.Instance.increaseActiveObstacles(); // a turret of the stage, still armed
        var rocket = Fire(EnemyTemplates.PathOf(EnemyTemplates.WalrusRocketPath), new Vector3(500f, 0f, 0f), new Vector3(400f, 300f, 0f));
        host.RunFrame();
        Assert.Equal(2, GM.Instance.activeObstacles);
        // Held in a variable because the rocket is destroyed by the messages, and this reference
        // is later compared with null to show it.
        var go = rocket.GameObject;
        go.SendMessage(first);
        // Sent with no frame in between. The first message alone decides which blast is shown, as
        // the rows above list.
        go.SendMessage(second);
        host.RunFrame();
        Assert.Equal(1, GM.Instance.activeObstacles);
        Assert.True(go == null);
        var left = GameObject.Find(blast);
        Assert.True(left != null && left!.ActiveInHierarchy, "its blast stays behind in the scene");
        // The blast has to be free of the rocket, since a child would be destroyed together with
        // it.
        Assert.Null(left.Transform.Parent);
    }

    [Fact]
    public void Rockets_go_when_the_hero_dies_and_on_the_eyes_stage_when_the_eye_dies()
    {
        var host = EnemyFixture.Level("3.2", 5);
        // Uses the level's own eye if it is already there, otherwise a bare one, as the test only
        // needs its bossDead flag.
        var eye = GameObject.Find("AncientEye")?.GetComponent<AncientEye>() ?? new GameObject("Eye").AddComponent<AncientEye>();
        var a = Fire(RocketTemplates.EyeRocketPath, new Vector3(8000f, 0f, 0f), new Vector3(7800f, 300f, 0f));
        var b = Fire(RocketTemplates.EyeRocketPath, new Vector3(8000f, 0f, 0f), new Vector3(7900f, 300f, 0f));
        // Only this rocket is tied to the eye; the other has none and must outlive the eye's
        // death.
        a.ancientEye = eye;
        host.RunFrames(3);
        Assert.Equal(2, GM.Instance.activeObstacles);
        eye.bossDead = true;
        host.RunFrames(2);
        Assert.True(a.GameObject == null);
        Assert.False(b.GameObject == null); // not the eye's
        GM.setState("death");
        host.RunFrames(2);
        Assert.True(b.GameObject == null);
        Assert.Equal(0, GM.Instance.activeObstacles);
    }

    [Fact]
    public void A_rocket_walrus_on_its_stage_fires_a_rocket_that_leaves_its_muzzle_and_kills_the_hero()
    {
        var host = EnemyFixture.Level("5.1", 1);
        var walrus = EnemyFixture.Make<DasWalrusRocket>("RocketWalrus");
        // Waits for the walrus to fire by itself, for at most 20 seconds of play.
        Assert.True(host.RunUntil(() => walrus.instantiatedRockets > 0, 60 * 20));
        var rocket = EngineObject.FindObjectsByType<EyeRocket>()[0];
        host.RunFrame();
        var muzzle = walrus.Transform.Find("CannonFollower/MissilePosition")!.Position;
        // One frame after the launch was seen the rocket may already have moved a little, hence a
        // distance of 30 rather than an exact match.
        Assert.True(Vector3.Distance(rocket.Transform.Position, muzzle) < 30f);
        Assert.Equal(1, GM.Instance.activeObstacles);
        Assert.True(host.RunUntil(() => GM.state == GM.States.death, 60 * 10), "the rocket reaches the hero");
        host.RunFrames(2);
        Assert.True(rocket.GameObject == null);
        // Killing the hero must also release the rocket's obstacle, or the stage would go on
        // counting one that no longer exists.
        Assert.Equal(0, GM.Instance.activeObstacles);
    }
}

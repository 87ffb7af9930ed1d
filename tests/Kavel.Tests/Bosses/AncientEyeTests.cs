using Kavel.Engine;
using Kavel.Game.Tests.Enemies;

namespace Kavel.Game.Tests.Bosses;

public class AncientEyeTests
{
    /// <summary>Level 3.2 retried at the eye's stage: it switches itself on and rotates at once, without its show-off.</summary>
    static (HeadlessHost host, AncientEye eye) Fight()
    {
        GameFixture.Start();
        GameFixture.StoreHero();
        DirectLevelStart.RequestedStage = AncientEye.BossStage;
        var host = new HeadlessHost();
        Assert.True(host.LoadScene("Level_3.2"));
        EnemyFixture.NoSpawns();
        var eye = GameObject.Find("AncientEye")!.GetComponent<AncientEye>()!;
        // The fight stands still for the hero: he does not die of its rays and rockets here.
        Utils.Player!.Transform.FindChild("KillColliders")!.GameObject.SetActive(false);
        host.RunFrame();
        return (host, eye);
    }

    static float EyeZ(AncientEye eye) => eye.eye!.Transform.LocalEulerAngles.Z;

    [Fact]
    public void The_eye_rotates_goes_to_its_ray_every_few_hits_and_a_hit_breaks_the_ray_and_starts_the_rockets()
    {
        var (host, eye) = Fight();
        Assert.True(eye.Enabled);
        Assert.Equal("rotating", eye.attackState);
        Assert.True(eye.ring1!.ActiveSelf && eye.ring2!.ActiveSelf);
        int hits = eye.healthHits, step = eye.changeHealthStageHits;
        float speed = eye.eyeSpeed;
        float z0 = EyeZ(eye);
        host.RunSeconds(1f);
        Assert.InRange(EyeZ(eye) - z0, speed - 1f, speed + 1f);
        // No rockets before the first broken ray, however long it turns.
        host.RunSeconds(eye.releaseMissleTime + 1f);
        Assert.True(eye.noRockets);

        // Open-eye hits cost hit points; the step-th turns it to the ray.
        for (int i = 0; i < step; i++) eye.HitEye();
        Assert.Equal(hits - step, eye.healthHits);
        Assert.Equal("changing", eye.attackState);
        Assert.Equal(-speed, eye.eyeSpeed); // each ray reverses the later turns
        Assert.True(eye.eyeColliderGoodRay!.Enabled && !eye.eyeColliderGood!.Enabled);
        host.RunSeconds(1.9f);
        Assert.Equal("changing", eye.attackState);
        Assert.True(eye.ray!.ActiveSelf, "the fire-laser event switched the ray on");
        host.RunSeconds(0.1f);
        Assert.Equal("ray", eye.attackState);
        float rayZ = EyeZ(eye);
        host.RunSeconds(1f);
        Assert.InRange(EyeZ(eye) - rayZ, eye.raySpeed - 1f, eye.raySpeed + 1f);

        // A hit on the closed eye breaks the ray: no hit point, one stage up, faster, rockets 2 s later.
        eye.HitEye();
        Assert.Equal(hits - step, eye.healthHits);
        Assert.Equal(1f, eye.healthStage);
        Assert.Equal(-speed * (1f + eye.increaseParameter), eye.eyeSpeed, 3);
        Assert.False(eye.ray.ActiveSelf);
        host.RunSeconds(0.95f);
        Assert.Equal("rotating", eye.attackState);
        host.RunSeconds(1.5f);
        Assert.NotNull(eye.rockets[0]);
        Assert.Null(eye.rockets[1]);
    }

    [Fact]
    public void Two_spears_on_the_ray_in_one_frame_break_it_once_and_the_second_is_an_open_eye_hit()
    {
        var (host, eye) = Fight();
        for (int i = 0; i < eye.changeHealthStageHits; i++) eye.HitEye();
        host.RunSeconds(2.1f);
        Assert.Equal("ray", eye.attackState);
        int hits = eye.healthHits;
        eye.GameObject.SendMessage("HitEye");
        eye.GameObject.SendMessage("HitEye");
        Assert.Equal(1f, eye.healthStage);
        Assert.Equal(hits - 1, eye.healthHits);
    }

    [Fact]
    public void With_rockets_in_flight_a_step_hit_spins_the_eye_until_they_are_gone_then_the_ray_comes()
    {
        var (host, eye) = Fight();
        eye.healthStage = 1f;
        eye.ReleaseAllMisslesVoid();
        host.RunSeconds(0.3f);
        Assert.False(eye.noRockets);
        while (eye.healthHits % eye.changeHealthStageHits != 1) eye.HitEye();
        eye.HitEye();
        Assert.Equal("spinning", eye.attackState);
        float z = EyeZ(eye);
        host.RunSeconds(0.5f);
        Assert.InRange(EyeZ(eye) - z, AncientEye.SpinSpeed * 0.5f - 2f, AncientEye.SpinSpeed * 0.5f + 2f);
        eye.rockets[0]!.SelfExplode();
        host.RunFrames(2);
        Assert.Equal("changing", eye.attackState);
    }

    [Fact]
    public void Once_dead_the_eye_ignores_hits_its_rockets_go_and_one_end_screen_follows()
    {
        var (host, eye) = Fight();
        eye.healthStage = 1f;
        eye.ReleaseAllMisslesVoid();
        host.RunSeconds(0.3f);
        var rocket = eye.rockets[0]!;
        eye.healthHits = 1;
        eye.HitEye();
        eye.HitEye(); // a second spear of the same frame
        Assert.True(eye.bossDead);
        Assert.Equal(0, eye.healthHits);
        host.RunFrames(3);
        Assert.True(rocket == null);
        Assert.Equal("stop", eye.attackState);
        eye.HitEye(); // a spear still in flight
        Assert.Equal(0, eye.healthHits);
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        host.RunSeconds(7.3f);
        Assert.False(menu.Enabled);
        host.RunSeconds(0.4f);
        Assert.True(menu.Enabled);
        Assert.Equal(0, GM.Instance.activeObstacles);
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Hits;

/// <summary>Level 1.1 played headless: the hero throws at standing enemies with scripted touches.</summary>
public class ScriptedThrowTests
{
    internal sealed class Throws
    {
        public readonly HeadlessHost Host;
        public readonly Kavel Spear;

        public Throws()
        {
            Host = GameFixture.Start("Level_1.1");
            Enemies.EnemyFixture.NoSpawns();
            Statistics.AchievementTests.NoAchievements(AM.Instance!); // these throws score their hits alone
            Host.RunFrame();
            Spear = Utils.Kavel!.GetComponent<Kavel>()!;
            Assert.True(Host.RunUntil(() => !Spear.levelStartAnimation && Spear.canRelease, 600));
            // The throws come down on enemies beyond the view's right edge, which would count them off-screen misses.
            CameraScript.camS!.ActivateOffScreenColliers(false);
        }

        /// <summary>Aims, holds the touch for a number of frames and lets go; returns the thrown spear once it exists.</summary>
        public BulletMovement Throw(float aim, int holdFrames)
        {
            Assert.True(Host.RunUntil(() => Spear.canRelease && !Spear.noTolva, 600));
            Spear.angleInHandDesired = Spear.angleInHandLast = Spear.angleInHand = aim;
            Host.RunFrame();
            var before = Spear.lastBullet;
            Host.Input.Touch(0, 640f, 360f);
            Host.RunFrames(holdFrames);
            Host.Input.Lift(0);
            Assert.True(Host.RunUntil(() => Spear.lastBullet != null && Spear.lastBullet != before, 120));
            return Spear.lastBullet!;
        }

        /// <summary>The far x where the spear's arc comes down through height <paramref name="y"/>.</summary>
        public static float ArcDownThrough(BulletMovement b, float y)
        {
            float tan = b.angleTan, mb = b.motion_b;
            float dx = (-tan - MathF.Sqrt(tan * tan + 4f * mb * (y - b.StartPointY))) / (2f * mb);
            return b.StartPointX + dx;
        }

        /// <summary>A zombie standing still with its part's middle at the arc's crossing of that part's height.</summary>
        public WurstZombie StandingZombieOnArc(BulletMovement b, string part, int pool) => StandingZombieOnArc(Host, b, part, pool);

        /// <summary>The same in any level run whose spear threw <paramref name="b"/>.</summary>
        public static WurstZombie StandingZombieOnArc(HeadlessHost host, BulletMovement b, string part, int pool)
        {
            var zombie = Enemies.EnemyFixture.Make<WurstZombie>("WurstZombie", pool: pool);
            host.RunFrame();
            zombie.stateMovement["walking"] = 0f;
            var p = zombie.Transform.FindChild(part)!.GetComponent<PolygonCollider2D>()!;
            var box = p.Bounds;
            float partY = (box.Min.Y + box.Max.Y) / 2f;
            float offsetX = (box.Min.X + box.Max.X) / 2f - zombie.Transform.Position.X;
            zombie.Transform.Position = new Vector3(ArcDownThrough(b, partY) - offsetX, zombie.Transform.Position.Y, 0f);
            return zombie;
        }
    }

    [Fact]
    public void A_head_throw_kills_with_a_headshot_a_torso_throw_kills_for_the_body_and_a_miss_resets_the_multiplier()
    {
        var t = new Throws();
        var gm = GM.Instance;
        var hud = HUD.Instance!;

        // A full throw at 35 degrees, the zombie's head where the spear comes down.
        var first = t.Throw(35f, 45);
        var headZombie = t.StandingZombieOnArc(first, "HeadCollider", 1);
        Assert.True(t.Host.RunUntil(() => headZombie.isDead, 600));
        t.Host.RunFrames(2);
        Assert.Equal("headshot death", headZombie.enemySkeleton!.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal(1.1f, gm.getMultiplikator());
        Assert.Equal(165, gm.getStageScore());
        Assert.Equal("+10%", hud.multi!.Text);
        Assert.Equal("0000165", hud.getCurrentScore());
        Assert.False(first.GetComponent<MeshRenderer>()!.Enabled);

        // The next one comes down through a second zombie's torso: 100 times the multiplier.
        var second = t.Throw(35f, 45);
        var torsoZombie = t.StandingZombieOnArc(second, "TorsoCollider", 2);
        Assert.True(t.Host.RunUntil(() => torsoZombie.isDead, 600));
        t.Host.RunFrames(2);
        Assert.Equal("body death", torsoZombie.enemySkeleton!.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal(165 + 110, gm.getStageScore());
        Assert.Equal(1.1f, gm.getMultiplikator());
        Assert.Same(torsoZombie.Transform.FindChild("TorsoCollider"), second.Transform.Parent);

        // A throw into the snow is a miss: the multiplier goes back to 1 and its label reads its base value.
        var third = t.Throw(35f, 45);
        Assert.True(t.Host.RunUntil(() => third.state == BulletMovement.Stopped, 600));
        Assert.Equal(1f, gm.getMultiplikator());
        Assert.True(hud.multiAnimator!.IsInState("HudMultiEnd"));
        t.Host.RunSeconds(0.35f);
        Assert.Equal(("+0%", 1f), (hud.multi.Text, hud.multi.Transform.LocalScale.X));
        Assert.Equal(1, hud.misses);
        Assert.Equal(275, gm.getStageScore());
        Assert.Equal(3, AM.Instance!.hitData.Count);
    }

    [Fact]
    public void Three_quick_misses_cost_the_no_light_penalty()
    {
        var t = new Throws();
        var hud = HUD.Instance!;
        var spears = new List<BulletMovement>();
        for (int i = 0; i < 3; i++)
        {
            var spear = t.Throw(5f, 12);
            spears.Add(spear);
            bool landed = t.Host.RunUntil(() => spear.state == BulletMovement.Stopped, 600);
            Assert.True(landed, $"spear {i} at {spear.Transform.Position} state {spear.state} t {spear.t} v {spear.velocity}");
            if (i < 2) Assert.False(t.Spear.noTolva);
        }
        Assert.Equal(3, hud.misses);
        Assert.True(t.Spear.noTolva);
        Assert.Single(AM.Instance!.noTolvaData, n => n.type == "miss");
    }
}

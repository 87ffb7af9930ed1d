using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>A whole level played headless by a scripted player that throws at every enemy it sees.</summary>
public class FullRunTests
{
    /// <summary>
    /// Plays like a patient player: whenever the spear can be thrown and an enemy is on screen, it holds
    /// the press to full speed, aims at the nearest enemy's head (a little ahead of it) and lets go.
    /// </summary>
    sealed class ScriptedPlayer(HeadlessHost host)
    {
        const float Speed = 150f, Gravity = 10f;

        public int Throws { get; private set; }

        static Enemy? Target()
        {
            var holder = NewSpawnManager.NSM?.enemiesTransform;
            var camera = Camera.Main;
            if (holder is null || camera is null) return null;
            Enemy? best = null;
            float bestDistance = float.MaxValue;
            foreach (var e in holder.GetComponentsInChildren<Enemy>())
            {
                if (e.isDead) continue;
                var p = e.Transform.Position;
                float d = MathF.Abs(p.X - camera.Transform.Position.X);
                if (d > 640f) continue; // not on screen yet
                float toHero = p.X - Utils.Player!.Transform.Position.X;
                if (toHero < 40f) continue; // the hero throws forwards only
                if (toHero < bestDistance) (best, bestDistance) = (e, toHero);
            }
            return best;
        }

        /// <summary>The aim in degrees whose full-speed arc passes through (dx, dy); the flatter of the two.</summary>
        static float AimAt(float dx, float dy)
        {
            // y = T x - g (1 + T²) x² / (2 v²): a quadratic in T = tan(aim).
            float k = Gravity * dx * dx / (2f * Speed * Speed);
            float disc = dx * dx - 4f * k * (dy + k);
            if (disc < 0f) return 40f;
            float t = (dx - MathF.Sqrt(disc)) / (2f * k);
            return MathF.Atan(t) * 180f / MathF.PI;
        }

        public void Step()
        {
            var spear = Utils.Kavel?.GetComponent<Game.Kavel>();
            if (spear is null || GM.state != GM.States.play || !spear.canRelease || spear.levelStartAnimation) return;
            var target = Target();
            if (target is null) return;
            host.Input.Touch(0, 640f, 360f);
            for (int i = 0; i < 45 && GM.state == GM.States.play; i++)
            {
                if (target.isDead || target.IsDestroyed) break;
                var head = target.Transform.FindChild("HeadCollider")?.Position ?? target.Transform.Position + new Vector3(0f, 80f, 0f);
                float lead = target.GameObject.ActiveInHierarchy ? -25f : 0f;
                float aim = AimAt(head.X + lead - spear.StartPointX, head.Y - spear.StartPointY);
                spear.angleInHandDesired = spear.angleInHandLast = spear.angleInHand = Utils.NormalizedRotation(aim);
                Frame();
            }
            host.Input.Lift(0);
            Frame();
            Frame();
            Throws++;
        }

        public void Frame() => host.RunFrame();
    }

    [Fact]
    public void Level_1_1_plays_through_its_five_stages_to_the_outro()
    {
        var host = GameFixture.Start("Level_1.1");
        var player = new ScriptedPlayer(host);
        var seen = new HashSet<int>();
        for (int frame = 0; frame < 60 * 240 && !GameFixture.Logged("Level 1.1 ends"); frame++)
        {
            player.Step();
            player.Frame();
            Assert.NotEqual(GM.States.death, GM.state);
            seen.Add(GM.Current!.stageId);
        }

        Assert.True(GameFixture.Logged("Level 1.1 ends"), $"stuck on stage {GM.Current!.stageId} in state {GM.state} after {player.Throws} throws");
        Assert.Equal([1, 2, 3, 4, 5], seen.Order());
        for (int stage = 1; stage <= 5; stage++) Assert.True(GameFixture.Logged($">>>> CHANGE STAGE 1.1_{stage} <<<<"));
        Assert.Equal(5, GM.Current!.stageId); // the outro is no stage change
        // Every enemy of the table fell to a thrown spear, through the spear's own hit rules.
        Assert.Equal(NewSpawnManager.NSM!.enemySpawnData.Count, AM.Instance!.TotalKills());
    }

    [Fact]
    public void Level_1_2_plays_through_to_its_boss_stage()
    {
        var host = GameFixture.Start("Level_1.2");
        var player = new ScriptedPlayer(host);
        int lastStage = 0;
        for (int frame = 0; frame < 60 * 240 && GM.Current!.stageId < 5; frame++)
        {
            // Each stage plays from its own seed, so what earlier stages drew does not decide it.
            if (GM.Current.stageId != lastStage) Rng.Seed(10 + (lastStage = GM.Current.stageId));
            player.Step();
            player.Frame();
            Assert.True(GM.state != GM.States.death, $"died on {GM.Current!.stageId} by {AM.Instance!.deathData.LastOrDefault()?.causeName}");
        }
        Assert.True(GM.Current!.stageId == 5, $"stuck on stage {GM.Current.stageId} in state {GM.state} after {player.Throws} throws");
        for (int stage = 1; stage <= 4; stage++) Assert.True(GameFixture.Logged($">>>> CHANGE STAGE 1.2_{stage} <<<<"));
        // Every spawn is one kill, but a boat brings two steersmen and is no enemy itself.
        var spawns = NewSpawnManager.NSM!.enemySpawnData;
        Assert.Equal(spawns.Count + spawns.Count(s => s.name.StartsWith("Boat", StringComparison.Ordinal)), AM.Instance!.TotalKills());

        // The boss intro: the king wakes and play resumes; nothing is spawned on the boss stage.
        host.RunSeconds(15f);
        Assert.True(GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!.Enabled);
        Assert.Equal(GM.States.play, GM.state);
        Assert.All(NewSpawnManager.NSM.pooledEnemies, p => Assert.Equal(4, p.stage));
    }
}

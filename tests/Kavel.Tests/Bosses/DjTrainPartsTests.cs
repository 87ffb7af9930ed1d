/*
 * Checks the moving parts of the DJ train boss one at a time: the balls it drops, its patrolling
 * side turrets and its neon signs. Train reuses the running fight of DjTrainTests, and each test
 * then drives a single part by hand by setting its fields or starting its routine. Frames are
 * stepped singly where a part changes per frame, and in seconds where only its timing matters.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class DjTrainPartsTests
{
    static (HeadlessHost host, DjTrain dj) Train() => DjTrainTests.Fight();

    static DjBall Ball(HeadlessHost host, Vector3 direction, float increase)
    {
        var ball = EngineObject.Instantiate(Resources.Load<GameObject>(DjTrainTemplate.BallPath)!, new Vector3(0f, 500f, 0f), Quaternion.Identity).GetComponent<DjBall>()!;
        // The new ball gets a frame to start up before its direction and speed step are set, so
        // its own start cannot overwrite them.
        host.RunFrame();
        ball.directionVector = direction;
        ball.increaseSpeed = increase;
        return ball;
    }

    [Fact]
    public void A_ball_rolls_after_its_drop_faster_every_frame_and_is_gone_7_s_later()
    {
        var (host, dj) = Train();
        var ball = Ball(host, new Vector3(1f, 0f, 0f), 0.5f);
        // The argument is the wait before rolling: at 0.4 s the ball still rests, at 0.6 s it
        // rolls.
        dj.StartRoutine(ball.StartMovement(0.5f));
        host.RunSeconds(0.4f);
        Assert.False(ball.isMoving);
        Assert.Equal(0f, ball.speed);
        host.RunSeconds(0.2f);
        Assert.True(ball.isMoving);
        // The growth is per frame: after n rolling frames the speed is n times the step.
        float speed = ball.speed, x = ball.Transform.Position.X;
        host.RunFrame();
        Assert.Equal(speed + 0.5f, ball.speed, 3);
        // The distance uses the speed from before the frame, so the ball moves first and speeds up
        // afterwards.
        Assert.Equal(x + speed * Time.DeltaTime * DjBall.ModifierTranslate, ball.Transform.Position.X, 2);
        // About 6.6 s after the rolling began, with the ball still there; the next step passes 7
        // s.
        host.RunSeconds(6.5f);
        Assert.True(ball != null);
        host.RunSeconds(0.6f);
        Assert.True(ball == null);
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    public void A_ball_rolling_right_spins_the_other_way(float x, float sign)
    {
        var (host, dj) = Train();
        // With no sideways part the ball is sent straight up, so the direction is never a zero
        // vector. Zero counts as not rolling right and gives the positive spin.
        var ball = Ball(host, new Vector3(x, x == 0f ? 1f : 0f, 0f), 1f);
        dj.StartRoutine(ball.StartMovement(0f));
        host.RunFrame();
        Assert.Equal(sign * DjBall.ModifierRotate, ball.modifierRotate);
    }

    [Theory]
    [InlineData("LaserTurret_R2", -1f)]
    [InlineData("LaserTurret_L2", 1f)]
    public void A_side_turret_patrols_460_units_from_its_start_and_back(string name, float first)
    {
        var (host, dj) = Train();
        var turret = dj.Transform.FindChild(name)!;
        var patrol = turret.GameObject.GetComponent<DjTurretMovement>()!;
        Assert.Equal(first, patrol.direction);
        patrol.Enabled = true;
        patrol.isMoving = true;
        host.RunFrame();
        // minPosition is where the turret starts, not its leftmost point: for the right turret
        // maxPosition lies to the left of it.
        float start = patrol.minPosition.X;
        Assert.Equal(start + first * DjTurretMovement.Span, patrol.maxPosition.X);
        float lo = float.MaxValue, hi = float.MinValue;
        // 1200 frames, enough for the turret to reach its far end and come back, so that both
        // extremes are recorded.
        for (int i = 0; i < 60 * 20; i++)
        {
            host.RunFrame();
            lo = MathF.Min(lo, turret.Position.X);
            hi = MathF.Max(hi, turret.Position.X);
        }
        // A turret turns only once it has passed an end, so the width may exceed the span by a
        // little but never fall short.
        Assert.InRange(hi - lo, DjTurretMovement.Span, DjTurretMovement.Span + 10f);
        Assert.InRange(first > 0 ? lo : hi, start - 5f, start + 5f);
    }

    [Fact]
    public void A_side_turret_started_past_its_end_turns_at_once()
    {
        var (host, dj) = Train();
        var turret = dj.Transform.FindChild("LaserTurret_L2")!;
        var patrol = turret.GameObject.GetComponent<DjTurretMovement>()!;
        patrol.Enabled = true;
        // The patrol takes its start and end from the position in this frame. Moving the turret
        // earlier would shift both ends along with it.
        host.RunFrame();
        turret.Position += new Vector3(DjTurretMovement.Span + 50f, 0f, 0f);
        patrol.isMoving = true;
        host.RunFrame();
        Assert.Equal(-1f, patrol.direction);
    }

    [Fact]
    public void Neon_signs_never_keep_their_neon_across_a_beat()
    {
        var (host, dj) = Train();
        // One part for each slot list: a claw, the booth and a laser turret.
        var parts = new[] { dj.clawR1!, dj.booth!.GameObject, dj.turretL2!.GameObject };
        foreach (var part in parts)
        {
            var neon = part.GetComponent<NeonAttachmentManager>()!;
            var skeleton = part.GetComponent<SkeletonAnimation>()!.Skeleton;
            var slots = neon.isClaw ? NeonAttachmentManager.ClawSlots : neon.isLaser ? NeonAttachmentManager.TurretSlots : NeonAttachmentManager.BoothSlots;
            // The choice is random, so a single beat could differ by luck; twenty in a row make a
            // repeat likely to show.
            for (int beat = 0; beat < 20; beat++)
            {
                var before = slots.Select(s => skeleton.FindSlot(s)!.AttachmentName).ToArray();
                neon.RandomAttachments();
                var after = slots.Select(s => skeleton.FindSlot(s)!.AttachmentName).ToArray();
                // Compared slot by slot: two slots may share a neon, but none may keep its own.
                for (int i = 0; i < slots.Length; i++) Assert.NotEqual(before[i], after[i]);
            }
        }
        host.RunFrame();
        Assert.False(GameFixture.Logged("No such name in list", LogLevel.Error));
    }
}

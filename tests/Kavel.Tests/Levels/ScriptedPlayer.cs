using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>
/// Plays like a patient player: whenever the spear can be thrown and an enemy is on screen, it holds
/// the press to full speed, aims at the nearest enemy's head (a little ahead of it) and lets go; on the
/// boss stage it aims at the king's helmet, then at his brain. It drives whichever host steps the frames.
/// </summary>
sealed class ScriptedPlayer(ScriptedInput input, Action frame)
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

    /// <summary>On the boss stage: the king's helmet while he wears it, then his brain; nothing once he is dead.</summary>
    static Vector3? KingTarget()
    {
        var king = GameObject.Find("Boss")?.GetComponent<PinguinVikingKing>();
        if (king is null || !king.Enabled || king.isDead) return null;
        var helmet = king.Transform.FindChild("HelmetCollider");
        var part = helmet ?? king.Transform.FindChild("BrainCollider");
        if (part is null) return null;
        // The middle of the part, a little above its bone: the arc comes down onto it from the left.
        return part.Position + new Vector3(-10f, helmet is null ? 25f : 40f, 0f);
    }

    public void Step()
    {
        var spear = Utils.Kavel?.GetComponent<Game.Kavel>();
        if (spear is null || GM.state != GM.States.play || !spear.canRelease || spear.levelStartAnimation) return;
        if (GM.Current!.showoff || spear.noTolva) return;
        var target = Target();
        var king = target is null ? KingTarget() : null;
        if (target is null && king is null) return;
        input.Touch(0, 640f, 360f);
        for (int i = 0; i < 45 && GM.state == GM.States.play; i++)
        {
            Vector3 head;
            float lead = 0f;
            if (target is not null)
            {
                if (target.isDead || target.IsDestroyed) break;
                head = target.Transform.FindChild("HeadCollider")?.Position ?? target.Transform.Position + new Vector3(0f, 80f, 0f);
                lead = target.GameObject.ActiveInHierarchy ? -25f : 0f;
            }
            else if (KingTarget() is { } point) head = point;
            else break;
            float aim = AimAt(head.X + lead - spear.StartPointX, head.Y - spear.StartPointY);
            spear.angleInHandDesired = spear.angleInHandLast = spear.angleInHand = Utils.NormalizedRotation(aim);
            Frame();
        }
        input.Lift(0);
        Frame();
        Frame();
        Throws++;
    }

    public void Frame() => frame();
}

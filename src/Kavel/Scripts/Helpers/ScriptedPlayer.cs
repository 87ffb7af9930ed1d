using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Plays a level headless like a patient player, for the tests and the benchmarks: whenever the spear
/// can be thrown and an enemy is on screen, it holds the press to full speed, aims at the nearest
/// enemy's head (a little ahead of it) and lets go. Each <see cref="Frame"/> runs one frame; it
/// allocates nothing of its own, so what a run allocates is the game's.
/// </summary>
public sealed class ScriptedPlayer(HeadlessHost host)
{
    const float Speed = 150f, Gravity = 10f;
    const int HoldFrames = 45, AfterFrames = 2;

    Enemy? target;
    int held, after;

    public int Throws { get; private set; }

    static Enemy? Target()
    {
        var holder = NewSpawnManager.NSM?.enemiesTransform;
        var camera = Camera.Main;
        var hero = Utils.Player;
        if (holder == null || camera is null || hero is null) return null;
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        Nearest(holder!.Transform, camera.Transform.Position.X, hero.Transform.Position.X, ref best, ref bestDistance);
        return best;
    }

    /// <summary>The nearest live enemy under <paramref name="parent"/>, the riders of boats and balloons included.</summary>
    static void Nearest(Transform parent, float cameraX, float heroX, ref Enemy? best, ref float bestDistance)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var e = child.GameObject.GetComponent<Enemy>();
            if (e is null)
            {
                // A vehicle is no enemy; its crew sits below it.
                if (child.GameObject.GetComponent<Opponent>() is not null || child.GameObject.Name.StartsWith("PinguinPosition", StringComparison.Ordinal))
                    Nearest(child, cameraX, heroX, ref best, ref bestDistance);
                continue;
            }
            if (e.isDead) continue;
            var p = e.Transform.Position;
            if (MathF.Abs(p.X - cameraX) > 640f) continue; // not on screen yet
            float toHero = p.X - heroX;
            if (toHero < 40f) continue; // the hero throws forwards only
            if (toHero < bestDistance) (best, bestDistance) = (e, toHero);
        }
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

    /// <summary>Decides this frame's touch and aim, then runs the frame.</summary>
    public void Frame()
    {
        var spear = Utils.Kavel?.GetComponent<Kavel>();
        if (after > 0) after--;
        else if (target is not null) Hold(spear);
        else if (spear is not null && GM.state == GM.States.play && spear.canRelease && !spear.levelStartAnimation
                 && Target() is { } next)
        {
            target = next;
            held = 0;
            host.Input.Touch(0, 640f, 360f);
            Hold(spear);
        }
        host.RunFrame();
    }

    void Hold(Kavel? spear)
    {
        var t = target!;
        if (spear is null || held >= HoldFrames || GM.state != GM.States.play || t.isDead || t.IsDestroyed)
        {
            host.Input.Lift(0);
            target = null;
            after = AfterFrames;
            Throws++;
            return;
        }
        held++;
        var head = t.Transform.FindChild("HeadCollider")?.Position ?? t.Transform.Position + new Vector3(0f, 80f, 0f);
        float lead = t.GameObject.ActiveInHierarchy ? -25f : 0f;
        float aim = AimAt(head.X + lead - spear.StartPointX, head.Y - spear.StartPointY);
        spear.angleInHandDesired = spear.angleInHandLast = spear.angleInHand = Utils.NormalizedRotation(aim);
    }
}

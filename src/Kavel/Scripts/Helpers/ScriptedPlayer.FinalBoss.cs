using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The final boss's body and god figure, as a patient player fights them: on the body's stage it
/// shoots down the rockets first, then the laser's trigger while the laser sweeps, then the open hatch,
/// then the nearest power ball on its way, then the live switches of whichever of body and decoy is the real one (throwing behind when that is
/// the decoy); on the god figure's stage it holds the spear stretched and lets go when the throw meets
/// one of the figure's spears in the air, shoots the figure once its shield is down, and gives the
/// kill's three presses.
/// </summary>
public sealed partial class ScriptedPlayer
{
    TolvaBoss? finalBoss;
    int fbHeld, fbAfter;
    bool fbHolding;
    int fbPressIn;

    /// <summary>Takes the frame's input on the final boss's stages; false elsewhere (the usual tactics then run).</summary>
    bool FinalBossFrame(Kavel? spear)
    {
        if (Utils.CurrentLevel() != "6.3") return false;
        int stage = GM.Current?.stageId ?? 0;
        if (stage < TolvaBoss.BodyStage) return false;
        if (finalBoss == null) finalBoss = GameObject.Find(TolvaBossTemplate.RootName)?.GetComponent<TolvaBoss>();
        var boss = finalBoss;
        if (boss == null) return false;

        var god = boss!.tolvaPlayer;
        if (god != null && god.isDead)
        {
            // The kill: one press at each stop.
            if (fbPressIn > 0 && --fbPressIn == 0) input.Hold(Key.Space, 1);
            else if (god.killphase && fbPressIn == 0) fbPressIn = 20;
            if (fbHolding) Let();
            return true;
        }

        if (fbAfter > 0)
        {
            fbAfter--;
            return true;
        }
        if (spear is null || GM.state != GM.States.play || spear.levelStartAnimation || spear.noTolva || GM.Current?.showoff == true)
        {
            if (fbHolding) Let();
            return true;
        }
        if (!fbHolding && !spear.canRelease) return true;

        var target = stage == TolvaBoss.BodyStage ? BodyTarget(boss) : GodTarget(god, spear);
        if (target is not { } point)
        {
            // The spear waits stretched for the next mark.
            if (fbHolding) fbHeld++;
            return true;
        }

        if (stage == TolvaBoss.BodyStage) point = Lead(point, spear);
        bool behind = point.X < (Utils.Player?.Transform.Position.X ?? 0f);
        if (!fbHolding)
        {
            fbHolding = true;
            fbHeld = 0;
        }
        // The touch's side turns the hero where he may turn.
        input.Touch(0, behind ? 20f : 1260f, 360f);
        fbHeld++;
        float dx = point.X - spear.StartPointX, dy = point.Y - spear.StartPointY;
        float aim = AimAt(MathF.Abs(dx), dy);
        spear.angleInHandDesired = spear.angleInHandLast = spear.angleInHand = Utils.NormalizedRotation(aim);
        if (fbHeld >= HoldFrames && (stage == TolvaBoss.BodyStage || interceptNow)) Let();
        return true;
    }

    Vector3 lastMark;
    bool hasLastMark;

    /// <summary>A moving mark (the body hovers, steps and is knocked back) is met where it will be when the spear arrives.</summary>
    Vector3 Lead(Vector3 mark, Kavel spear)
    {
        var velocity = hasLastMark && Vector3.Distance(mark, lastMark) < 40f ? (mark - lastMark) * 60f : Vector3.Zero;
        lastMark = mark;
        hasLastMark = true;
        float dx = MathF.Abs(mark.X - spear.StartPointX);
        float aim = AimAt(dx, mark.Y - spear.StartPointY) * MathF.PI / 180f;
        float cos = MathF.Max(0.2f, MathF.Cos(aim));
        // Still to hold, then the release delay and the flight.
        float time = MathF.Max(0, HoldFrames - fbHeld) / 60f + spear.releaseTime + dx / (Speed * BulletMovement.FlightRate * cos);
        return mark + velocity * time;
    }

    void Let()
    {
        input.Lift(0);
        fbHolding = false;
        fbHeld = 0;
        fbAfter = AfterFrames + 4;
        interceptNow = false;
        Throws++;
    }

    /// <summary>The body's most urgent mark: a rocket, the laser's trigger, the open hatch, a live switch of the real one.</summary>
    static Vector3? BodyTarget(TolvaBoss boss)
    {
        var body = boss.body;
        if (body == null || body!.isDead || body.part is < 1 or > 3) return null;
        foreach (var rocket in body.rockets)
            if (rocket != null && !rocket.exploded && rocket.GetComponent<Renderer>() is { Enabled: true })
                return rocket.Transform.Position;
        var real = body.original != null ? body.original! : body.GameObject;
        if (body.isLaserAttack && body.originalLaser?.Transform.Find("LaserFollower/LaserCollider") is { } laser)
            return laser.Position;
        if (real.Transform.Find("Chest/Hatch") is { } hatch && hatch.GameObject.Tag == "TolvaBoss") return hatch.Position;
        // A power ball on its way costs the spear for a while: the nearest one goes first.
        if (NearestBall(body.powerballs) is { } ball) return ball;
        foreach (var name in (ReadOnlySpan<string>)["Chest/Switch1", "Chest/Switch2"])
            if (real.Transform.Find(name) is { } s && s.GameObject.ActiveInHierarchy) return s.Position;
        return null;
    }

    /// <summary>The flying power ball nearest the hero, within the reach where it is worth a throw.</summary>
    static Vector3? NearestBall(List<GameObject> balls)
    {
        float heroX = Utils.Player?.Transform.Position.X ?? 0f;
        Vector3? best = null;
        float bestDistance = 700f;
        foreach (var go in balls)
        {
            if (go == null || go!.GetComponent<PowerBall>() is not { Enabled: true } || !go.ActiveInHierarchy) continue;
            float d = MathF.Abs(go.Transform.Position.X - heroX);
            if (d < 120f || d >= bestDistance) continue;
            bestDistance = d;
            best = go.Transform.Position;
        }
        return best;
    }

    bool interceptNow;

    /// <summary>The figure while its shield is down; else the point where a throw now meets one of its spears in the air.</summary>
    Vector3? GodTarget(TolvaBossPlayer? god, Kavel spear)
    {
        if (god == null) return null;
        interceptNow = false;
        var kill = god!.Transform.FindChild("KillCollider");
        if (kill is not null && kill.GameObject.ActiveSelf)
        {
            interceptNow = true;
            return kill.Position;
        }
        foreach (var go in god.bullets)
        {
            if (go == null || go!.GetComponent<BulletMovement>() is not { state: BulletMovement.Flight } flight) continue;
            if (Intercept(flight, spear) is { } meet)
            {
                interceptNow = true;
                return meet;
            }
        }
        // None to meet yet: hold the aim up the figure's way.
        return god.Transform.Position + new Vector3(-500f, 500f, 0f);
    }

    /// <summary>Where a full-speed throw let go next frame meets the spear's flight, if one moment of it matches.</summary>
    static Vector3? Intercept(BulletMovement flight, Kavel spear)
    {
        const float Step = 1f / 60f;
        float release = spear.releaseTime;
        for (float tau = 0.15f; tau < 1.6f; tau += Step)
        {
            float at = flight.t + BulletMovement.FlightRate * (tau + Step);
            var (x, y, _) = BulletMovement.Arc(flight.velocity, flight.angleCos, flight.angleTan, flight.motion_b, at);
            var p = new Vector3(flight.StartPointX + x, flight.StartPointY + y, 0f);
            float dx = p.X - spear.StartPointX, dy = p.Y - spear.StartPointY;
            if (dx < 60f) return null;
            float aim = AimAt(dx, dy) * MathF.PI / 180f;
            float cos = MathF.Cos(aim);
            if (cos <= 0.01f) continue;
            // The thrown spear starts a release delay late, three release delays along its arc.
            float heroParam = dx / (Speed * cos);
            float heroTime = Step + release + (heroParam - 3f * release) / BulletMovement.FlightRate;
            if (MathF.Abs(heroTime - tau) < Step) return p;
        }
        return null;
    }
}

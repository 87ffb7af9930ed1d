using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: what level 4.2's golem asks of the scripted player (the tower's turret trigger is one
// of the hazards every world shares). In the golem's hall the hero never walks: it reads which pads the
// golem is about to strike (a fist rising over a side pad, the mouth or the angry eyes charging on
// the middle, a laser head aiming at its side, the eye sweeps of the second phase, and where the
// rotating eye beams will cross the floor) and shoots a pad that stays clear long enough, landing
// behind a rotating beam rather than in front of it. While it stands clear it throws at whatever the
// golem has open: a fist lying on its pad, a laser head's ring, the front behind the open shield.
public sealed partial class ScriptedPlayer
{
    Golem? golem;
    Vector3? aimPoint;
    bool atPoint;
    int pointHeld;

    /// <summary>How far from a pad's middle a beam's end or a burn still catches the hero standing there.</summary>
    const float BurnReach = 150f;

    /// <summary>From the press to the spear's arrival: the hold to full speed, then the flight of <paramref name="distance"/>.</summary>
    static float ArrivalAfter(float distance) => HoldFrames / 60f + 0.35f + distance / 1400f;

    /// <summary>Forward for the hero's place: on a stage where he faces left, forward is to the left.</summary>
    static float ForwardOf(float dx) => GM.Current?.getPlayerPlace() == GM.PlayerPlaces.Right ? -dx : dx;

    /// <summary>The golem fight's throws this frame; true when it took the frame's input.</summary>
    bool World4Frame(Kavel? spear)
    {
        if (Utils.CurrentLevel() != "4.2") return false;
        if (atPoint)
        {
            HoldAtPoint(spear);
            return true;
        }
        var g = FightingGolem();
        if (after > 0)
        {
            if (g is null) return false;
            after--;
            return true;
        }
        bool ready = spear is not null && GM.state == GM.States.play && spear.canRelease && !spear.levelStartAnimation
            && !spear.noTolva && GM.Current?.showoff != true;
        if (g is null) return false;
        var point = ready ? GolemAim(g) : null;
        if (point is null) return true;
        aimPoint = point;
        atPoint = true;
        pointHeld = 0;
        var camera = Camera.Main;
        var screen = camera is null ? new Vector3(640f, 360f, 0f) : camera.WorldToScreenPoint(point.Value);
        input.Touch(0, Math.Clamp(screen.X, 5f, 1275f), Math.Clamp(screen.Y, 5f, 715f));
        HoldAtPoint(spear);
        return true;
    }

    void HoldAtPoint(Kavel? spear)
    {
        if (spear is null || pointHeld >= HoldFrames || GM.state != GM.States.play || aimPoint is null)
        {
            input.Lift(0);
            after = AfterFrames;
            atPoint = false;
            aimPoint = null;
            Throws++;
            return;
        }
        pointHeld++;
        var p = aimPoint.Value;
        float aim = AimAt(MathF.Abs(p.X - spear.StartPointX), p.Y - spear.StartPointY);
        spear.angleInHandDesired = spear.angleInHandLast = spear.angleInHand = Utils.NormalizedRotation(aim);
    }

    Golem? FightingGolem()
    {
        if ((GM.Current?.stageId ?? 0) < Golem.BossStage) return null;
        if (golem == null) golem = GameObject.Find("Golem")?.GetComponent<Golem>();
        var g = golem;
        return g != null && g!.Enabled && !g.isDead && (GM.Current?.bossPhase ?? 0) > 0 ? g : null;
    }

    // ---- the golem ------------------------------------------------------------------------

    readonly bool[] padBurned = new bool[4];

    /// <summary>Where to throw now: a pad to flee to, or an open weak point while standing clear; null to wait.</summary>
    Vector3? GolemAim(Golem g)
    {
        var pads = g.teleports;
        var hero = Utils.Player;
        if (pads is null || hero is null) return null;
        int current = pads.currentTeleport;
        float floor = g.Transform.Position.Y;
        StaticDangers(g);

        if (!SafeOver(g, current, 0f, 1.6f, floor))
        {
            int best = 0;
            float bestScore = float.MinValue;
            for (int q = 1; q <= 3; q++)
            {
                if (q == current || pads.PadOf(q) is not { } pad || !Lit(pad)) continue;
                float arrival = ArrivalAfter(MathF.Abs(pad.Transform.Position.X - hero.Transform.Position.X));
                float score = FirstBurn(g, q, arrival - 0.2f, 4f, floor) - arrival;
                // Between equally safe pads, the side whose fist still has hits draws the slam that opens it.
                if ((q == 1 && g.hitsFistLeft > 0) || (q == 3 && g.hitsFistRight > 0)) score += 0.01f * (q == 1 ? g.hitsFistLeft : g.hitsFistRight);
                // Landing there is no good if the pad left behind burns first.
                if (FirstBurn(g, current, 0f, arrival + 0.15f, floor) < arrival + 0.15f) score -= 10f;
                if (score > bestScore) (best, bestScore) = (q, score);
            }
            if (best != 0) return pads.PadOf(best)!.Transform.Position + new Vector3(0f, 70f, 0f);
            return null;
        }
        return WeakPoint(g, hero.Transform.Position.X);
    }

    static bool Lit(GameObject pad) => pad.ActiveInHierarchy && pad.GetComponent<BoxCollider2D>() is { Enabled: true };

    /// <summary>The pads a running attack will strike whatever the hero does, by what the golem is busy with.</summary>
    void StaticDangers(Golem g)
    {
        Array.Clear(padBurned);
        if (g.leftHandAttack && Deadly(g.handLeft)) padBurned[1] = true;
        if (g.rightHandAttack && Deadly(g.handRight)) padBurned[3] = true;
        string head = g.headSkeleton?.AnimationState.GetCurrent(0)?.Name ?? "";
        if (head is "before fire down" or "fire down loop" or "fire down final" or "before fire angry") padBurned[2] = true;
        if (head.StartsWith("before fire left phase 1", StringComparison.Ordinal)) padBurned[1] = true;
        if (head.StartsWith("before fire right phase 1", StringComparison.Ordinal)) padBurned[3] = true;
        if (g.headAttack && g.laserLeft?.Transform.FindChild("Ray")?.GameObject.ActiveSelf == true) padBurned[1] = true;
        if (g.headAttack && g.laserRight?.Transform.FindChild("Ray")?.GameObject.ActiveSelf == true) padBurned[3] = true;
        BindEyes(g);
        bool eyesOn = On(leftEye) || On(rightEye);
        if (head == "before fire two inside" || (eyesOn && g.lastAttack == "inside")) padBurned[1] = padBurned[3] = true;
        if (head is "before fire two outside" or "fire two directions loop" || (eyesOn && g.lastAttack == "outside")) padBurned[2] = true;
    }

    static bool Deadly(GameObject? fist) =>
        fist?.Transform.FindChild("HandColliderBadDown")?.GameObject.GetComponent<PolygonCollider2D>() is { Enabled: true };

    EyeRay? leftEye, rightEye;
    Golem? eyesOf;

    /// <summary>The eye lasers' rays, found once per golem.</summary>
    void BindEyes(Golem g)
    {
        if (ReferenceEquals(eyesOf, g) && leftEye != null) return;
        eyesOf = g;
        leftEye = g.head?.Transform.Find("LaserEyeLeft/Ray")?.GameObject.GetComponent<EyeRay>();
        rightEye = g.head?.Transform.Find("LaserEyeRight/Ray")?.GameObject.GetComponent<EyeRay>();
    }

    static bool On(EyeRay? ray) => ray != null && ray!.GameObject.ActiveSelf;

    bool SafeOver(Golem g, int pad, float from, float to, float floor) => FirstBurn(g, pad, from, to, floor) >= to;

    /// <summary>The first moment in [from, to] s from now at which the pad burns; <paramref name="to"/> when it stays clear.</summary>
    float FirstBurn(Golem g, int pad, float from, float to, float floor)
    {
        if (pad is < 1 or > 3) return from;
        if (padBurned[pad]) return from;
        if (!Rotating(g)) return to;
        float padX = g.Transform.Position.X + (pad - 2) * GolemTemplate.PadSpacing;
        var (lo, la) = Beam(leftEye);
        var (ro, ra) = Beam(rightEye);
        float turn = g.discoRotationSpeed * MathF.PI / 180f;
        for (float t = from; t < to; t += 0.05f)
            if (Burns(lo, la - turn * t, padX, floor) || Burns(ro, ra - turn * t, padX, floor)) return t;
        return to;
    }

    /// <summary>The rotating eye beams: on in a rotation attack, turning (or about to turn) at the golem's speed.</summary>
    bool Rotating(Golem g) => g.lastAttack.StartsWith("rotation", StringComparison.Ordinal) && (On(leftEye) || On(rightEye));

    /// <summary>A beam's origin and world angle now; no angle (NaN) for a ray that is off.</summary>
    static (Vector3 origin, float angle) Beam(EyeRay? ray)
    {
        if (!On(ray) || ray!.startPoint is not { } start || ray.directionPoint is not { } direction) return (Vector3.Zero, float.NaN);
        var o = start.Position;
        var d = direction.Position - o;
        return (o, MathF.Atan2(d.Y, d.X));
    }

    /// <summary>
    /// Whether a beam at that angle ends on the floor within reach of the pad. The head is drawn
    /// mirrored: the bones' turn shows in the world as the opposite turn, hence the minus above.
    /// </summary>
    static bool Burns(Vector3 o, float angle, float padX, float floor)
    {
        if (float.IsNaN(angle)) return false;
        float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
        if (sin > -0.02f) return false;
        float x = o.X + (floor - o.Y) * cos / sin;
        return MathF.Abs(x - padX) < BurnReach;
    }

    /// <summary>An open weak point the hero can throw at from where he stands.</summary>
    static Vector3? WeakPoint(Golem g, float heroX)
    {
        var place = GM.Current?.getPlayerPlace() ?? GM.PlayerPlaces.Middle;
        bool Throwable(Vector3 p) => place switch
        {
            GM.PlayerPlaces.Left => p.X - heroX > 60f,
            GM.PlayerPlaces.Right => heroX - p.X > 60f,
            _ => MathF.Abs(p.X - heroX) > 60f,
        };
        if ((GM.Current?.bossPhase ?? 0) == 2)
        {
            var front = g.head?.Transform.FindChild("ColliderPhase2");
            if (front is null || front.GameObject.Tag != "GolemHand" || front.GameObject.GetComponent<Collider2D>() is not { Enabled: true }) return null;
            var middle = front.Position + new Vector3(0f, -40f, 0f);
            // Straight under it the hero throws a little to one side of the middle.
            float side = MathF.Abs(middle.X - heroX) < 60f ? 90f : 0f;
            var p = middle + new Vector3(place == GM.PlayerPlaces.Right ? -side : side, 0f, 0f);
            return Throwable(p) ? p : null;
        }
        for (int i = 0; i < 4; i++)
        {
            var p = i switch { 0 => OpenFist(g.handLeft), 1 => OpenFist(g.handRight), 2 => OpenLaserHead(g.laserLeft), _ => OpenLaserHead(g.laserRight) };
            if (p is { } point && Throwable(point)) return point;
        }
        return null;
    }

    static Vector3? OpenFist(GameObject? fist)
    {
        if (fist?.Transform.FindChild("HandCollider") is not { } target || target.GameObject.GetComponent<Collider2D>() is not { Enabled: true }) return null;
        return target.Position + new Vector3(0f, 30f, 0f);
    }

    static Vector3? OpenLaserHead(GameObject? laser)
    {
        var good = laser?.Transform.Find("LaserHead/HeadColliderGood");
        if (good is null || good.GameObject.Tag != "GolemHand" || good.GameObject.GetComponent<Collider2D>() is not { Enabled: true }) return null;
        return good.TransformPoint(new Vector3(30f, 0f, 0f));
    }
}

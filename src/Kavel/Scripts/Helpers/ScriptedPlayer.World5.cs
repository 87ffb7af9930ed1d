using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: what the disco train asks of the scripted player. It looks the way its place lets it (a
// hero at the right of its stage throws left, one in the middle either way, turned by where it touches),
// shoots a laser turret's trigger before the ray comes round, shoots the boosts the disco balls drop,
// and fights the DJ train: onto the pad of the side whose claw comes in (its ball rolls the other way),
// into the open hit point, at the laser trigger, the switches and the side hit points, the power balls
// coming at it, and at last at the walking DJ.
public sealed partial class ScriptedPlayer
{
    DjTrain? dj;
    // The level's turrets and disco balls, looked up once per scene load (a new hero marks one).
    GameObject? sceneOf;
    LaserTurret[] trainTurrets = [];
    DiscoBall[] discoBalls = [];

    void FindProps()
    {
        var hero = Utils.Player;
        if (hero is null || ReferenceEquals(sceneOf, hero)) return;
        sceneOf = hero;
        trainTurrets = [.. GameObject.FindObjectsByType<LaserTurret>()];
        discoBalls = [.. GameObject.FindObjectsByType<DiscoBall>()];
        dj = GameObject.Find("DjTrain")?.GetComponent<DjTrain>();
    }

    /// <summary>+1: the hero throws right only; -1: left only; 0: either way.</summary>
    static int AllowedSide() => GM.Current?.getPlayerPlace() switch
    {
        GM.PlayerPlaces.Right => -1,
        GM.PlayerPlaces.Middle => 0,
        _ => 1,
    };

    readonly List<Collider2D> onTheWay = new(8);

    /// <summary>
    /// The aim at a boss part or a hazard: the flatter arc unless something that stops a spear (a closed
    /// hit point, a laser's burn, a ball) lies on it and not on the steeper one.
    /// </summary>
    float ClearAim(Kavel spear, Vector3 p)
    {
        float dx = MathF.Abs(p.X - spear.StartPointX), dy = p.Y - spear.StartPointY;
        float k = Gravity * dx * dx / (2f * Speed * Speed);
        float disc = dx * dx - 4f * k * (dy + k);
        if (disc < 0f || k <= 0f) return AimAt(dx, dy);
        float flat = (dx - MathF.Sqrt(disc)) / (2f * k), steep = (dx + MathF.Sqrt(disc)) / (2f * k);
        if (!Blocked(spear, p, flat) || Blocked(spear, p, steep)) return MathF.Atan(flat) * 180f / MathF.PI;
        return MathF.Atan(steep) * 180f / MathF.PI;
    }

    /// <summary>Whether the arc of slope <paramref name="t"/> meets a spear-stopper before it reaches <paramref name="p"/>.</summary>
    bool Blocked(Kavel spear, Vector3 p, float t)
    {
        float dx = MathF.Abs(p.X - spear.StartPointX), sign = p.X >= spear.StartPointX ? 1f : -1f;
        float b = Gravity * (1f + t * t) / (2f * Speed * Speed);
        for (int i = 1; i < 20; i++)
        {
            float x = dx * i / 20f;
            var at = new Vector2(spear.StartPointX + sign * x, spear.StartPointY + t * x - b * x * x);
            if ((at - new Vector2(p.X, p.Y)).Length() < 60f) return false;
            Physics2D.OverlapPointNonAlloc(at, onTheWay);
            for (int j = 0; j < onTheWay.Count; j++)
                if (onTheWay[j].GameObject.Tag is "Ball" or "Laser" or "Floor") return true;
        }
        return false;
    }

    /// <summary>How far ahead an enemy counts on a world-5 stage: a hero in the middle looks either way.</summary>
    static float Facing(float dx) =>
        Utils.CurrentEpisode() == "5" && GM.Current?.getPlayerPlace() == GM.PlayerPlaces.Middle ? MathF.Abs(dx) : ForwardOf(dx);

    /// <summary>A world-5 stage seen wider (a larger camera) shows more of its width.</summary>
    static float ViewScale(Camera camera) => Utils.CurrentEpisode() == "5" ? MathF.Max(1f, camera.OrthographicSize / 360f) : 1f;

    /// <summary>
    /// The next thing to throw at that is not an ordinary enemy; with <paramref name="urgentOnly"/> only
    /// what cannot wait for the enemies (a trigger whose ray is coming, the boss's moments).
    /// </summary>
    Vector3? SpecialPoint(bool urgentOnly)
    {
        if (Utils.CurrentEpisode() != "5") return null;
        FindProps();
        if (TrainTurretTrigger() is { } trigger) return Reachable(trigger);
        if (Rocket() is { } rocket && Reachable(rocket) is { } coming) return coming;
        if (PowerBallComing() is { } ball && Reachable(ball) is { } shot) return shot;
        if (DjPoint() is { } boss) return Reachable(boss);
        if (urgentOnly) return null;
        return DiscoBoostPoint() is { } boost ? Reachable(boost) : null;
    }

    /// <summary>The point when the hero can throw that way; null otherwise.</summary>
    static Vector3? Reachable(Vector3 point)
    {
        var hero = Utils.Player;
        if (hero is null) return null;
        float dx = point.X - hero.Transform.Position.X;
        int allowed = AllowedSide();
        return allowed == 0 || dx * allowed > 20f ? point : null;
    }

    /// <summary>The shootable trigger a firing laser turret has put out.</summary>
    Vector3? TrainTurretTrigger()
    {
        foreach (var turret in trainTurrets)
        {
            if (turret == null || !turret.firing || turret.trigger == null) continue;
            var trigger = turret.trigger!;
            if (!trigger.ActiveInHierarchy || trigger.Tag != "Trigger" || trigger.GetComponent<Collider2D>() is { Enabled: false }) continue;
            return trigger.Transform.Position;
        }
        return null;
    }

    /// <summary>The nearest rocket a walrus has fired on its stage (rockets fly at the scene's top level).</summary>
    static Vector3? Rocket()
    {
        if (!DasWalrusRocket.IsRocketStage(Utils.CurrentLevelStage())) return null;
        var hero = Utils.Player;
        if (hero is null) return null;
        var roots = SceneManager.ActiveScene.RootObjects;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < roots.Count; i++)
        {
            var rocket = roots[i].GetComponent<EyeRocket>();
            if (rocket is null || rocket.exploded || !rocket.GameObject.ActiveInHierarchy) continue;
            // One still circling far off is hard to hit; it is shot as it comes in.
            float d = Vector3.Distance(rocket.Transform.Position, hero.Transform.Position);
            if (d < bestDistance && d < 800f) (best, bestDistance) = (rocket.Transform.Position, d);
        }
        return best;
    }

    /// <summary>The nearest thrown power ball still flying at the hero (a hit takes the hero's light for a while).</summary>
    Vector3? PowerBallComing()
    {
        var hero = Utils.Player;
        if (hero is null) return null;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        var thrown = NewSpawnManager.NSM?.instantiatedPowerballs;
        if (thrown is not null) Closest(thrown, hero.Transform.Position, ref best, ref bestDistance);
        if (dj != null) Closest(dj!.powerballs, hero.Transform.Position, ref best, ref bestDistance);
        return best;
    }

    static void Closest(IReadOnlyList<GameObject?> balls, Vector3 hero, ref Vector3? best, ref float bestDistance)
    {
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            if (ball == null || !ball!.ActiveInHierarchy || ball.Transform.Parent is not null) continue;
            if (ball.GetComponent<PowerBall>() is not { Enabled: true }) continue;
            var p = ball.Transform.Position;
            float d = Vector3.Distance(p, hero);
            if (d < bestDistance && d > 150f) (best, bestDistance) = (p, d);
        }
    }

    /// <summary>An opened boost a disco ball has dropped on the floor.</summary>
    Vector3? DiscoBoostPoint()
    {
        foreach (var ball in discoBalls)
        {
            if (ball == null || ball.boost == null || !ball.boostReleased) continue;
            var boost = ball.boost!;
            if (!boost.GameObject.ActiveInHierarchy || boost.GetComponent<PolygonCollider2D>() is not { Enabled: true }) continue;
            return boost.Transform.Position + new Vector3(0f, 25f, 0f);
        }
        return null;
    }

    // ---- the DJ train ---------------------------------------------------------------------

    Vector3? DjPoint()
    {
        if (Utils.CurrentLevel() != "5.2" || GM.Current is not { stageId: >= 5 } gm) return null;
        var boss = dj;
        if (boss == null) return null;
        if (boss!.djWurst is { } walker && walker.GetComponent<DjWurst>() is { Enabled: true, isDead: false } wurst)
            // The middle of its head, a step ahead: it walks at the hero.
            return wurst.Transform.FindChild("HeadCollider")?.Position + new Vector3(MathF.Sign(Utils.Player!.Transform.Position.X - wurst.Transform.Position.X) * 40f, 30f, 0f);
        if (gm.bossPhase == 1) return FirstPhasePoint(boss);
        if (gm.bossPhase == 2) return SecondPhasePoint(boss);
        return null;
    }

    static Vector3? Collider(SkeletonAnimation? part, string path, string tag)
    {
        var collider = part?.Transform.Find(path);
        if (collider is null || collider.GameObject.Tag != tag || !collider.GameObject.ActiveInHierarchy) return null;
        if (collider.GameObject.GetComponent<Collider2D>() is { Enabled: false }) return null;
        return collider.Position;
    }

    /// <summary>
    /// The pad of the side whose claw is in (its ball rolls away from that side), else the laser trigger,
    /// else the open big hit point.
    /// </summary>
    static Vector3? FirstPhasePoint(DjTrain boss)
    {
        var gm = GM.Current!;
        string? side = ClawSide(boss);
        var place = gm.getPlayerPlace();
        if (side is not null && place != (side == "R" ? GM.PlayerPlaces.Right : GM.PlayerPlaces.Left))
        {
            var pad = boss.Transform.Find("EngineMaster/RampFollower/" + (side == "R" ? "TeleportPoint_R/TeleportTrigger3" : "TeleportPoint_L/TeleportTrigger1"));
            if (pad is not null && pad.GameObject.ActiveInHierarchy && pad.GameObject.GetComponent<Collider2D>() is { Enabled: true })
                return pad.Position + new Vector3(0f, TeleportPads.ColliderUp, 0f);
        }
        if (boss.laserTriggerActive is { } laser && Collider(laser, "TriggerFollower/TriggerCollider", "DjLaserTrigger") is { } trigger) return trigger;
        return Collider(boss.hitpointR, "HitpointFollower/HitpointCollider", "DjHitpoint")
            ?? Collider(boss.hitpointL, "HitpointFollower/HitpointCollider", "DjHitpoint");
    }

    /// <summary>The side of the claw that is in over the ramp, or null when both are out.</summary>
    static string? ClawSide(DjTrain boss)
    {
        float x = boss.Transform.Position.X;
        foreach (var (claw, side) in (ReadOnlySpan<(GameObject?, string)>)[(boss.clawR1, "R"), (boss.clawR2, "R"), (boss.clawL1, "L"), (boss.clawL2, "L")])
            if (claw is not null && MathF.Abs(claw.Transform.Position.X - x) < 800f) return side;
        return null;
    }

    /// <summary>The open side hit point, else the open switch (the power balls come first, as everywhere).</summary>
    static Vector3? SecondPhasePoint(DjTrain boss)
    {
        return Collider(boss.hitpointSideL, "HitpointFollower/HitpointCollider", "DjHitpoint")
            ?? Collider(boss.hitpointSideR, "HitpointFollower/HitpointCollider", "DjHitpoint")
            ?? Collider(boss.switchL, "HitpointFollower/HitpointCollider", "DjSwitch")
            ?? Collider(boss.switchR, "HitpointFollower/HitpointCollider", "DjSwitch");
    }
}

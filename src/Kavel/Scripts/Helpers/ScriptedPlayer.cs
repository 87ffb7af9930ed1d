using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Plays a level like a patient player, for the tests and the benchmarks: whenever the spear can be
/// thrown and an enemy is on screen, it holds the press to full speed, aims at the nearest enemy's head
/// (a little ahead of it) and lets go; on a boss stage with the penguin viking king it aims at his
/// helmet while he wears it, then at his brain; on the sea serpent's stage at its mouth, minions and leaps
/// (ScriptedPlayer.World2.cs); in the first level's tutorial it throws at the lit totem
/// target, splits the spear in the three-spear lesson and goes on with "Next"; a new power's frame it
/// closes with a tap. Each <see cref="Frame"/> runs one frame, headless or in
/// a window that a driver steps; it allocates nothing of its own, so what a run allocates is the game's.
/// </summary>
public sealed partial class ScriptedPlayer(ScriptedInput input, Action runFrame)
{
    const float Speed = 150f, Gravity = 10f;
    const int HoldFrames = 45, AfterFrames = 2;

    Enemy? target;
    PinguinVikingKing? king;
    bool atKing, atLesson, atWorld6, atSpecial;
    int held, after, splitIn;

    public ScriptedPlayer(HeadlessHost host) : this(host.Input, host.RunFrame) { }

    public int Throws { get; private set; }

    /// <summary>Frames in play with no enemy in view; after a while one standing at the edge counts.</summary>
    int waited;

    Enemy? Target()
    {
        var holder = NewSpawnManager.NSM?.enemiesTransform;
        var camera = Camera.Main;
        var hero = Utils.Player;
        if (holder == null || camera is null || hero is null) return null;
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        Nearest(holder!.Transform, camera.Transform.Position.X, hero.Transform.Position.X, InView * ViewScale(camera), ref best, ref bestDistance);
        // None in view for five seconds: one that stays at the edge (the idle throwers of 1.1_5) will not walk in.
        waited = best is null ? waited + 1 : 0;
        if (best is null && waited > 300) Nearest(holder!.Transform, camera.Transform.Position.X, hero.Transform.Position.X, AtTheEdge * ViewScale(camera), ref best, ref bestDistance);
        return best;
    }

    const float InView = 640f, AtTheEdge = 700f;

    /// <summary>The nearest live enemy under <paramref name="parent"/>, the riders of boats and balloons included.</summary>
    static void Nearest(Transform parent, float cameraX, float heroX, float reach, ref Enemy? best, ref float bestDistance)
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
                    Nearest(child, cameraX, heroX, reach, ref best, ref bestDistance);
                continue;
            }
            // Dead, or pooled and not switched on yet (it waits at the origin).
            if (e.isDead || !child.GameObject.ActiveInHierarchy) continue;
            var p = e.Transform.Position;
            // Not in view yet.
            if (MathF.Abs(p.X - cameraX) > reach) continue;
            // The hero throws the way he looks: right, left on a stage he plays from the right, either way from the middle.
            float toHero = Reach(p.X - heroX);
            if (toHero < 40f) continue;
            if (toHero < bestDistance) (best, bestDistance) = (e, toHero);
        }
    }

    /// <summary>The aim in degrees whose full-speed arc passes through (dx, dy); the flatter of the two.</summary>
    static float AimAt(float dx, float dy)
    {
        // y = T x - g (1 + T²) x² / (2 v²): a quadratic in T = tan(aim).
        float k = Gravity * dx * dx / (2f * Speed * Speed);
        // Straight above or below: no arc to solve, a steep throw.
        if (k < 1e-6f) return 60f;
        float disc = dx * dx - 4f * k * (dy + k);
        if (disc < 0f) return 40f;
        float t = (dx - MathF.Sqrt(disc)) / (2f * k);
        return MathF.Atan(t) * 180f / MathF.PI;
    }

    /// <summary>The king's helmet while he wears it, then his brain, a little above the part's bone; null when he is not fighting.</summary>
    Vector3? KingPoint()
    {
        if (king == null && GM.Current?.stageId == PinguinVikingKing.BossStage && Utils.CurrentLevel() == "1.2")
            king = GameObject.Find("Boss")?.GetComponent<PinguinVikingKing>();
        var k = king;
        if (k == null || !k!.Enabled || k.isDead) return null;
        var helmet = k.Transform.FindChild("HelmetCollider");
        var part = helmet ?? k.Transform.FindChild("BrainCollider");
        if (part is null) return null;
        return part.Position + new Vector3(-10f, helmet is null ? 25f : 40f, 0f);
    }

    /// <summary>A boss's weak point to throw at now, whichever boss this stage has, or a landed boost; null when none.</summary>
    Vector3? BossPoint() => KingPoint() ?? SerpentPoint() ?? BoostPoint();

    /// <summary>The touch's x, on the target's side: a hero standing in the middle turns to face where he is touched.</summary>
    float TouchX()
    {
        var hero = Utils.Player;
        Vector3? p = target is not null ? target.Transform.Position : atHazard ? HazardPoint() : atKing ? BossPoint() : atWorld6 ? World6Point() ?? FinalHeadPoint()
            : atSpecial ? SpecialPoint(urgentOnly: false) : null;
        if (hero is null || p is not { } at) return 640f;
        bool left = at.X < hero.Transform.Position.X;
        // A camera rolled upside down shows the world's left on the screen's right.
        if (Camera.Main is { } camera && MathF.Abs(Utils.NormalizedRotation(camera.Transform.EulerAngles.Z) - 180f) < 90f) left = !left;
        return left ? 300f : 980f;
    }

    /// <summary>Decides this frame's touch and aim, then runs the frame.</summary>
    public void Frame()
    {
        var spear = Utils.Kavel?.GetComponent<Kavel>();
        if (RetryFrame() || FinalBossFrame(spear))
        {
            runFrame();
            return;
        }
        // The attack power's key, a little into the flight.
        if (splitIn > 0 && --splitIn == 0) input.Hold(Key.A, 2);
        if (World4Frame(spear))
        {
            runFrame();
            return;
        }
        if (after > 0) after--;
        else if (target is not null || atKing || atLesson || atHazard || atWorld6 || atSpecial) Hold(spear);
        else if (spear is not null && Playing() && spear.canRelease && !spear.levelStartAnimation
                 && !spear.noTolva && GM.Current?.showoff != true)
        {
            atLesson = LessonPoint() is not null;
            atHazard = !atLesson && HazardPoint() is not null;
            // A hazard's trigger first, unless an enemy is upon the hero.
            var upon = atHazard ? Target() : null;
            if (Upon(upon)) atHazard = false;
            else upon = null;
            atWorld6 = !atLesson && !atHazard && upon is null && World6Point() is not null;
            // The disco train's hazards and the DJ train's moments that will not wait come before the enemies.
            bool urgent = !atLesson && !atHazard && !atWorld6 && upon is null && SpecialPoint(urgentOnly: true) is not null;
            target = upon ?? (atLesson || atHazard || atWorld6 || urgent ? null : Target());
            atKing = !atLesson && !atHazard && !atWorld6 && target is null && BossPoint() is not null;
            atWorld6 = atWorld6 || (!atLesson && !atHazard && target is null && !atKing && FinalHeadPoint() is not null);
            atSpecial = !atLesson && !atHazard && !atWorld6 && target is null && !atKing && SpecialPoint(urgentOnly: false) is not null;
            if (target is not null || atKing || atLesson || atHazard || atWorld6 || atSpecial)
            {
                held = 0;
                input.Touch(0, TouchX(), 360f);
                Hold(spear);
            }
        }
        PressNext();
        runFrame();
    }

    /// <summary>The tutorial totem's first lit target while a lesson waits for its hit; null otherwise.</summary>
    static Vector3? LessonPoint()
    {
        if (SpawnSystem.SS is not { tutorialRunning: true, endPanelShown: false } ss || ss.trikavelTotem == null) return null;
        if (!ss.trikavelTotem!.ActiveInHierarchy || ss.trikavelTotem!.Transform.FindChild("TotemFollower") is not { } follower) return null;
        var targets = follower.Children;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].GameObject.Tag == "TutorialTarget") return targets[i].Position;
        return null;
    }

    /// <summary>The tutorial's "Next" after the sensitivity step, and the tap that closes a new power's frame, once they can be given.</summary>
    void PressNext()
    {
        if (StageManager.Instance?.tutorialTouch is { } overlay && overlay.ActiveInHierarchy
            && overlay.GetComponent<TutorialTouch>() is { closeTutorialEnabled: true })
            input.Tap(0, 640f, 360f);
        if (SpawnSystem.SS is not { tutorialRunning: true } ss || ss.tutorial is null) return;
        var next = ss.tutorial.Find("SensitivityDone/Next");
        if (next is null || !next.GameObject.ActiveInHierarchy) return;
        if (next.GameObject.GetComponent<Button>() is { Interactable: true } button) button.OnClick.Invoke();
    }

    void Hold(Kavel? spear)
    {
        var t = target;
        Vector3? point = null;
        if (t is not null && !t.isDead && !t.IsDestroyed && t.GameObject.ActiveInHierarchy)
        {
            var head = t.Transform.FindChild("HeadCollider")?.Position ?? t.Transform.Position + new Vector3(0f, 80f, 0f);
            // A little ahead of it, towards the hero.
            point = head + new Vector3(head.X > (Utils.Player?.Transform.Position.X ?? 0f) ? -25f : 25f, 0f, 0f);
        }
        else if (t is null && atKing) point = BossPoint();
        else if (t is null && atLesson) point = LessonPoint();
        else if (t is null && atHazard) point = HazardPoint();
        else if (t is null && atWorld6) point = World6Point() ?? FinalHeadPoint();
        else if (t is null && atSpecial) point = SpecialPoint(urgentOnly: false);
        if (spear is null || held >= HoldFrames || !Playing() || point is null)
        {
            input.Lift(0);
            // A lit target stays lit until the spear arrives: wait for it, and split it in the three-spear lesson.
            if (atLesson && held >= HoldFrames && SpawnSystem.SS is { trikavelPhase: true }) splitIn = 8;
            after = AfterFrames + (atLesson ? 90 : 0);
            target = null;
            atKing = atLesson = atHazard = atWorld6 = atSpecial = false;
            Throws++;
            return;
        }
        held++;
        var p = point.Value;
        float aim = atSpecial ? ClearAim(spear, p) : AimAt(MathF.Abs(p.X - spear.StartPointX), p.Y - spear.StartPointY);
        spear.angleInHandDesired = spear.angleInHandLast = spear.angleInHand = Utils.NormalizedRotation(aim);
    }
}

using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This half: the stretch that turns holding into speed, the dotted preview of the arc, the throw that
// creates the thrown spear, the spear's regrowth, the no-light penalty and the list of thrown spears.
public sealed partial class Kavel
{
    const float Deg2Rad = MathF.PI / 180f;

    /// <summary>The throw speed after holding for <paramref name="stretchSeconds"/>: it grows with the square root of the hold, up to the cap.</summary>
    public static float StretchVelocity(float stretchSeconds, float mlt, float max) =>
        MathF.Min(mlt * MathF.Sqrt(0.9f * MathF.Max(0f, stretchSeconds)), max);

    /// <summary>The throw angle in radians: the aim as it is facing right, mirrored facing left.</summary>
    public static float ThrowAngle(float angleInHandDegrees, bool facingLeft) =>
        (facingLeft ? 180f - angleInHandDegrees : angleInHandDegrees) * Deg2Rad;

    /// <summary>The arc's quadratic term for speed v at the throw angle's cosine.</summary>
    public static float MotionB(float gravity, float v, float cos) => -gravity / (v * v * 2f * cos * cos);

    public void Stretching()
    {
        angle = ThrowAngle(angleInHand, leftSideLooking);
        stretchTime = Time.TimeSinceStart - stretchTimeStart;
        // Slow motion divides the time scale by 3; the stretch keeps its real-time pace.
        if (GM.Current is { } gm && gm.getSuperHeiss()) stretchTime *= 3f;
        float v = StretchVelocity(stretchTime, mltVelocity, maxVelocity);
        velocity = v;
        if (tolvaGun) v = velocity = maxVelocity;
        else if (!(v > 0f)) return;

        // The arc is worked out from the first moment there is speed: a release allowed before the
        // preview shows (between the release and preview thresholds) must throw this stretch's arc,
        // not the last throw's or none, which would leave the spear hanging in the air.
        angleCos = MathF.Cos(angle);
        angleTan = MathF.Tan(angle);
        motion_b = MotionB(gravity, v, angleCos);
        trajectoryDistance = v * angleCos * 0.4f;
        if (!tolvaGun && stretchTime < minStretchTimeTrajectory) return;
        SetTrajectory();
        trajectoryPhase = true;
    }

    /// <summary>Places the preview points: point i stands where the thrown spear will be at flight parameter 0.4 × i.</summary>
    public void SetTrajectory()
    {
        for (int i = 2; i < trajectory.Count; i++)
        {
            var point = trajectory[i];
            if (point == null) continue;
            point.SetActive(true);
            CurveX = trajectoryDistance * i;
            CurveY = CurveX * angleTan + CurveX * CurveX * motion_b;
            spearDirection = angleTan + 2f * motion_b * CurveX;
            point.Transform.Position = new Vector3(StartPointX + CurveX, StartPointY + CurveY, 0f);
            float slope = MathF.Atan(spearDirection) / Deg2Rad;
            point.Transform.EulerAngles = leftSideLooking ? new Vector3(0f, 180f, 360f - slope) : new Vector3(0f, 0f, slope);
        }
    }

    public void DestroyTrajectory()
    {
        trajectoryPhase = false;
        for (int i = 2; i < trajectory.Count; i++)
            if (trajectory[i] != null) trajectory[i].SetActive(false);
    }

    /// <summary>Points the pool gave up when it shrank (the points power), taken back when it grows again.</summary>
    [NotCopied] readonly List<GameObject> sparePoints = new();

    /// <summary>
    /// Sizes the preview pool to that many hidden points. Points it drops are kept aside and come back
    /// when it grows, so the points power's shrink and regrowth make no new objects after the first time.
    /// </summary>
    public void PoolTrajectory(int lenghtOfTrajectory)
    {
        for (int i = trajectory.Count - 1; i >= 0; i--)
        {
            var point = trajectory[i];
            if (point != null && i < lenghtOfTrajectory)
            {
                point.SetActive(false);
                continue;
            }
            trajectory.RemoveAt(i);
            if (point == null) continue;
            point.SetActive(false);
            sparePoints.Add(point);
        }
        var parent = player?.Transform.FindChild("TrajectoryStart");
        while (trajectory.Count < lenghtOfTrajectory)
        {
            GameObject? point = null;
            while (point == null && sparePoints.Count > 0)
            {
                point = sparePoints[^1];
                sparePoints.RemoveAt(sparePoints.Count - 1);
            }
            if (point == null)
            {
                if (trajectoryPoint is null || parent is null)
                {
                    Log.Error($"{GameObject.Path}: no trajectory point template or no TrajectoryStart; the throw has no preview");
                    return;
                }
                point = Instantiate(trajectoryPoint, parent);
            }
            point.SetActive(false);
            trajectory.Add(point);
        }
        ScaleTrajectory();
    }

    /// <summary>Sizes the preview dots for the stage's camera zoom.</summary>
    public void ScaleTrajectory()
    {
        float m = 1.25f * (screen != null ? screen!.GetCameraSizeMultiplier(Utils.CurrentLevelStage()) : 1f);
        for (int i = 2; i < trajectory.Count; i++)
            if (trajectory[i] != null) trajectory[i].Transform.LocalScale = new Vector3(m, m, 0f);
    }

    /// <summary>The arc starts at the spear tip of the aim pose.</summary>
    public void SetTrajectoryStartPoint()
    {
        var p = kavelAim is not null ? kavelAim.Transform.Position : Transform.Position;
        StartPointX = p.X;
        StartPointY = p.Y;
    }

    public void Releasing()
    {
        if (!canRelease || stretchTime < minStretchTimeRelease)
        {
            Utils.FSound("no tolva");
            return;
        }
        canRelease = false;
        if (playerSkeleton is not null)
        {
            playerSkeleton.TimeScale = superHeissMultiplier * throwingTimescale;
            var state = playerSkeleton.AnimationState;
            bool high = Transform.LocalEulerAngles.Z >= 45f;
            state.SetAnimation(0, high ? "throwing high" : "throwing", false);
            state.AddAnimation(0, high ? "new kavel high" : "new kavel", false, 0f);
        }
        RunRoutine(CreateBullet(releaseTime, aimDirection, velocity, angle, angleCos, angleTan, motion_b, StartPointX, StartPointY, leftSideLooking));
        isCollapsed = true;
        Invoke(nameof(UnCollapse), 0.667f);
    }

    /// <summary>After the release delay the thrown spear appears at the hand, on the arc anchored at the tip.</summary>
    public IEnumerator CreateBullet(float releaseTime, Vector2 aimDirection, float velocity, float angle, float angleCos, float angleTan,
        float motion_b, float StartPointX, float StartPointY, bool leftSideLooking)
    {
        var arc = new ThrowArc(releaseTime, aimDirection, velocity, angleCos, angleTan, motion_b, StartPointX, StartPointY, leftSideLooking);
        var run = release is { Busy: false } ? release : release = new Release(this);
        return run.Begin(arc, WaitForSeconds.Of(releaseTime / superHeissMultiplier));
    }

    /// <summary>What a release hands to the thrown spear: the arc as it stood at the release.</summary>
    public readonly record struct ThrowArc(float releaseTime, Vector2 aimDirection, float velocity, float angleCos, float angleTan,
        float motion_b, float StartPointX, float StartPointY, bool leftSideLooking);

    [NotCopied] Release? release;

    /// <summary>
    /// The throw's routine, written out as its steps so that one instance serves every throw: the
    /// release delay, the thrown spear, then a frame later the spear in hand hidden again.
    /// </summary>
    sealed class Release(Kavel spear) : IEnumerator
    {
        ThrowArc arc;
        // 0: started, 1: waiting for the release, 2: waiting a frame, 3: done.
        int state = 3;

        public bool Busy => state < 3;

        public object? Current { get; private set; }

        public Release Begin(ThrowArc throwArc, WaitForSeconds delay)
        {
            (arc, Current, state) = (throwArc, delay, 0);
            return this;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    return true;
                case 1:
                    state = 3;
                    if (!spear.Launch(arc)) return false;
                    state = 2;
                    Current = null;
                    return true;
                case 2:
                    state = 3;
                    if (GM.state == GM.States.play) spear.SetSpearRenderer(false);
                    return false;
            }
            return false;
        }

        public void Reset() => state = 0;
    }

    /// <summary>The thrown spear on the arc of the release; false when there is none (out of play, no template).</summary>
    bool Launch(in ThrowArc arc)
    {
        if (!InPlay) return false;
        SetSpearRenderer(false);
        if (bulletPrefab is null)
        {
            Log.Error($"{GameObject.Path} has no thrown-spear template");
            return false;
        }
        var go = SpearPool.Take(bulletPrefab, Transform.Position, Euler.ToQuaternion(0f, arc.leftSideLooking ? -180f : 0f, 10f));
        var bullet = go.GetComponent<BulletMovement>();
        if (bullet is null)
        {
            Log.Error($"The thrown-spear template {bulletPrefab.Name} has no BulletMovement");
            Destroy(go);
            return false;
        }
        bullet.t = arc.releaseTime * 3f;
        bullet.aimDirection = arc.aimDirection;
        bullet.velocity = arc.velocity;
        bullet.angleTan = arc.angleTan;
        bullet.angleCos = arc.angleCos;
        bullet.motion_b = arc.motion_b;
        bullet.StartPointX = arc.StartPointX;
        bullet.StartPointY = arc.StartPointY;
        bullet.isClone = false;
        bullet.gravity = gravity;
        bullet.state = BulletMovement.Flight;
        bullet.leftSide = arc.leftSideLooking;

        lastBullet = bullet;
        hero?.bullets.Add(go);
        bulletList.Add(bullet);
        return true;
    }

    public void UnCollapse() => isCollapsed = false;

    /// <summary>The hero skeleton's entry-ended callback: the regrown spear, or the end of the level start.</summary>
    public void End(TrackEntry entry)
    {
        if (playerSkeleton is null) return;
        string? current = playerSkeleton.AnimationState.GetCurrent(entry.TrackIndex)?.Name;
        switch (current)
        {
            case "new kavel" or "new kavel high":
                if (tolvakavelSkeleton is not null)
                {
                    tolvakavelSkeleton.TimeScale = superHeissMultiplier * 2f;
                    tolvakavelSkeleton.AnimationState.SetAnimation(0, "expand", false);
                }
                SetSpearRenderer(true);
                canRelease = true;
                break;
            case "level start":
                canRelease = true;
                levelStartAnimation = false;
                break;
        }
    }

    /// <summary>The no-light penalty: the hero cannot throw until its last animation completes.</summary>
    public void NoTolva(string type)
    {
        DestroyTrajectory();
        if (playerSkeleton is not null)
        {
            playerSkeleton.TimeScale = superHeissMultiplier;
            var state = playerSkeleton.AnimationState;
            state.SetAnimation(0, noTolva ? "loop notolva" : "before notolva", false);
            state.AddAnimation(0, "loop notolva", false, 0f);
            state.AddAnimation(0, "after notolva", false, 0f);
        }
        AM.Instance?.IncreaseNoTolvaData(type);
    }

    public void StartNoTolva(TrackEntry entry)
    {
        if (entry.Name == "before notolva") noTolva = true;
    }

    public void CompleteNoTolva(TrackEntry entry)
    {
        if (entry.Name == "after notolva") RestoreNoTolva();
    }

    public void RestoreNoTolva()
    {
        if (screen != null) screen!.DisableMissShader();
        noTolva = false;
        stretchStarted = false;
        canRelease = true;
        velocity = 0f;
    }

    /// <summary>
    /// After a stage change: every tracked spear that is gone is forgotten, every one that still flies
    /// or is in view stays tracked, and every other one is destroyed, so spears do not pile up.
    /// </summary>
    public void ResetBulletList()
    {
        int kept = 0;
        for (int i = 0; i < bulletList.Count; i++)
        {
            var spear = bulletList[i];
            if (spear == null) continue;
            if (spear.state == BulletMovement.Flight || spear.IsShown)
            {
                bulletList[kept++] = spear;
                continue;
            }
            Destroy(spear.GameObject);
        }
        bulletList.RemoveRange(kept, bulletList.Count - kept);
    }

    /// <summary>A thrown spear kept for use again is forgotten here, as a destroyed one would read as gone.</summary>
    public void ForgetBullet(BulletMovement spear)
    {
        bulletList.Remove(spear);
        if (ReferenceEquals(lastBullet, spear)) lastBullet = null;
    }
}

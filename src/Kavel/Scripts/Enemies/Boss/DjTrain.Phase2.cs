using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the phase change, the second phase on the conveyor (side turrets, cannons, switches and
// side hit points, the direction trigger), the DJ's last walk and the end of the level.
public sealed partial class DjTrain
{
    public const int SecondPhaseStage = 6;
    public const float SideTurretIn = 750f, SideTurretBack = 450f;

    [NotCopied] int lastReversalFrame = -1;
    [NotCopied] bool switchOpenL, switchOpenR;

    /// <summary>The first phase's last hit: the stage moves on (normal mode), the ramp levels, the hero boards the conveyor and the side turrets come in.</summary>
    public IEnumerator ChangePhase()
    {
        var gm = GM.Current;
        if (gm is not null && GM.mode == GM.Modes.normal)
        {
            gm.increaseStageId();
            gm.changeLevelScore(gm.stageScore);
            gm.resetStageScore();
            // Like any stage change: a player who leaves now resumes in the second phase.
            AM.Instance?.SaveStageData();
        }
        if (gm is not null) gm.bossPhase = 2;
        GM.setState("moveStage");
        hitsOverall = hitsOverallMax = hitsOverallPhase2;
        teleports?.DisableTeleports();

        player ??= Utils.Player?.Transform;
        if (player is not null) player.LocalEulerAngles = Vector3.Zero;
        playerSkeleton?.Skeleton.SetSkin(PM.Instance?.getPlayerGender() ?? PM.DefaultGender);
        var spear = Utils.Kavel?.GetComponent<Kavel>();
        var spearRenderer = Utils.Kavel?.GetComponent<Renderer>();
        if (spearRenderer is not null) spearRenderer.SortingOrder = 11;
        if (spear is not null) spear.leftSideLooking = false;
        PlayHero("idle 1", false);
        gm?.setPlayerPlace(GM.PlayerPlaces.Middle);
        if (player is not null && conveyorPoint is not null) player.SetParent(conveyorPoint, worldPositionStays: true);
        Belts(true);

        Shake(15f, 0.1f);
        foreach (var turret in (ReadOnlySpan<LaserTurret?>)[turretL, turretR])
            if (turret?.GetComponent<SkeletonAnimation>() is { } fold && fold.AnimationState.HasAnimation("small laser collapse"))
                fold.AnimationState.SetAnimation(0, "small laser collapse", false);
        Tween.Value(this, RampAngle(), 0f, 1.5f, rampRotation);
        foreach (var hitpoint in (ReadOnlySpan<SkeletonAnimation?>)[hitpointL, hitpointR])
        {
            if (hitpoint is null) continue;
            Particles(hitpoint, "SmokeParticles")?.Play();
            hitpoint.AnimationState.ClearTrack(1);
            for (int i = 1; i <= 3; i++) Particles(hitpoint, "BassParticles" + i)?.Stop();
            hitpoint.AnimationState.SetAnimation(0, "big hitpoint death", false);
        }
        yield return WaitForSeconds.Of(2f);
        // Folded away, the booth lasers are gone as on a retry in this phase: their burns no longer stop spears.
        turretL?.GameObject.SetActive(false);
        turretR?.GameObject.SetActive(false);

        if (conveyorPoint is not null && player is not null)
            Tween.MoveX(conveyorPoint.GameObject, conveyorPoint.Position.X + (conveyorPoint.Position.X - player.Position.X), 2.5f);
        yield return WaitForSeconds.Of(1.5f);

        if (turretL2 is not null) Tween.MoveX(turretL2.GameObject, turretL2.Transform.Position.X + SideTurretIn, 3f).Ease(Ease.InQuart);
        if (turretR2 is not null) Tween.MoveX(turretR2.GameObject, turretR2.Transform.Position.X - SideTurretIn, 3f).Ease(Ease.InQuart);
        yield return WaitForSeconds.Of(3f);

        turretL2?.StartLaserWithAnimations();
        turretR2?.StartLaserWithAnimations();
        Shake(15f, 0.1f);
        yield return WaitForSeconds.Of(1f);

        HUD.Instance?.RefillBossHealth();
        if (turretL2 is not null) Tween.MoveX(turretL2.GameObject, turretL2.Transform.Position.X - SideTurretBack, 3f);
        if (turretR2 is not null) Tween.MoveX(turretR2.GameObject, turretR2.Transform.Position.X + SideTurretBack, 3f);
        yield return WaitForSeconds.Of(3f);

        StartRoutine(SideLaserAttackRoutine(false));
        DirectionTriggerOn(enableCollider: true);
        Shake(15f, 0.1f);
        PlayHero("new kavel", false);
        yield return WaitForSeconds.Of(0.7f);

        GM.setState("play");
        conveyorWorking = true;
        EnableSwitch("L");
        InvokeRepeating(nameof(ShootCannon), shootCannonFirst, shootCannonNext);
    }

    void Belts(bool on)
    {
        conveyorPoint?.FindChild("ConveyorBelt_L")?.GameObject.SetActive(on);
        conveyorPoint?.FindChild("ConveyorBelt_R")?.GameObject.SetActive(on);
    }

    void DirectionTriggerOn(bool enableCollider)
    {
        if (directionTrigger is null) return;
        var collider = TriggerCollider(directionTrigger);
        if (collider is not null)
        {
            collider.GameObject.Tag = "ConveyorHitpoint";
            if (enableCollider) collider.Enabled = true;
        }
        directionTrigger.AnimationState.SetAnimation(0, "trigger expand", false);
        directionTrigger.AnimationState.AddAnimation(0, "trigger loop", true, 0f);
    }

    /// <summary>A retry in the second phase: straight onto the conveyor, turrets and cannons at work.</summary>
    public void SecondPhaseSetup()
    {
        player ??= Utils.Player?.Transform;
        if (player is not null && conveyorPoint is not null)
        {
            player.Position = conveyorPoint.Position;
            player.SetParent(conveyorPoint, worldPositionStays: true);
        }
        GM.Current?.setPlayerPlace(GM.PlayerPlaces.Middle);
        Belts(true);
        RampRotation(0f);
        foreach (var hitpoint in (ReadOnlySpan<SkeletonAnimation?>)[hitpointL, hitpointR])
        {
            Particles(hitpoint, "SmokeParticles")?.Play();
            hitpoint?.AnimationState.SetAnimation(0, "big hitpoint after death", true);
        }
        turretL?.GameObject.SetActive(false);
        turretR?.GameObject.SetActive(false);
        MoveX(turretR2?.GameObject, -SideTurretHide);
        MoveX(turretL2?.GameObject, SideTurretHide);
        DirectionTriggerOn(enableCollider: false);
        conveyorWorking = true;
        InvokeRepeating(nameof(ShootCannon), shootCannonFirst, shootCannonNext);
        StartRoutine(SideLaserAttackRoutine(true));
        EnableSwitch("L");
        hitsOverall = hitsOverallPhase2;
    }

    /// <summary>The side turrets' lasers (charged first on a retry), then their patrols, the left one first.</summary>
    public IEnumerator SideLaserAttackRoutine(bool withAnimations)
    {
        yield return WaitForSeconds.Of(0.5f);
        if (withAnimations)
        {
            turretL2?.StartLaserWithAnimations();
            turretR2?.StartLaserWithAnimations();
        }
        yield return WaitForSeconds.Of(3f);
        Patrol(turretL2);
        yield return WaitForSeconds.Of(4f);
        Patrol(turretR2);
    }

    static void Patrol(LaserTurret? turret)
    {
        var patrol = turret?.GetComponent<DjTurretMovement>();
        if (patrol is null) return;
        patrol.Enabled = true;
        patrol.isMoving = true;
    }

    /// <summary>
    /// The conveyor carries the hero along the engine. The hero it carries stops at either end of the
    /// belts, so a hero who lets it run does not ride off the train.
    /// </summary>
    public void ConveyorStep()
    {
        if (!conveyorWorking || GM.Current?.bossPhase != 2 || conveyorPoint is null) return;
        var p = conveyorPoint.LocalPosition;
        float x = p.X + Time.DeltaTime * conveyorSpeed;
        var (min, max) = ConveyorRange();
        // The hero rides the point at its own offset; the bounds are the hero's.
        float offset = player is not null && player.Parent == conveyorPoint ? player.LocalPosition.X : 0f;
        conveyorPoint.LocalPosition = new Vector3(Math.Clamp(x, min - offset, max - offset), p.Y, p.Z);
    }

    /// <summary>
    /// Where the conveyor point may go in its parent's space: between the ends its belts mark when the
    /// point is at rest ("ConveyorBelt_L" the left end, "ConveyorBelt_R" the right).
    /// </summary>
    public (float min, float max) ConveyorRange()
    {
        if (conveyorRange is { } known) return known;
        var left = conveyorPoint?.FindChild("ConveyorBelt_L");
        var right = conveyorPoint?.FindChild("ConveyorBelt_R");
        if (left is null || right is null || conveyorPoint is null) return (float.MinValue, float.MaxValue);
        float rest = conveyorPoint.LocalPosition.X;
        float a = rest + left.LocalPosition.X, b = rest + right.LocalPosition.X;
        conveyorRange = (Math.Min(a, b), Math.Max(a, b));
        return conveyorRange.Value;
    }

    [NotCopied] (float min, float max)? conveyorRange;

    /// <summary>The arrow trigger was shot: the conveyor reverses. Two spears in one frame reverse it once.</summary>
    public void ChangeConveyorDirection()
    {
        int frame = Time.FrameCount;
        if (frame == lastReversalFrame) return;
        lastReversalFrame = frame;
        bool wasPositive = conveyorSpeed > 0f;
        conveyorSpeed = -conveyorSpeed;
        if (directionTrigger is null) return;
        directionTrigger.AnimationState.SetAnimation(0, "trigger hit " + (wasPositive ? "L" : "R"), false);
        directionTrigger.AnimationState.AddAnimation(0, "trigger loop", true, 0f);
        directionTrigger.AnimationState.SetAnimation(1, "trigger hit", false);
    }

    /// <summary>A booth switch opens: "R" the right one, anything else the left.</summary>
    public void EnableSwitch(string side)
    {
        bool right = side == "R";
        var sw = right ? switchR : switchL;
        if (sw is null) return;
        sw.AnimationState.SetAnimation(0, "small hitpoint expand", false);
        sw.AnimationState.AddAnimation(0, "small hitpoint on loop", true, 0f);
        var collider = HitpointCollider(sw);
        if (collider is not null) collider.GameObject.Tag = "DjSwitch";
        if (right) switchOpenR = true;
        else switchOpenL = true;
    }

    /// <summary>An open switch was shot: its side hit point opens for 2.5 s. A switch already shot this round is ignored.</summary>
    public void SwitchHit(string switchName)
    {
        string side = SideOf(switchName);
        bool right = side == "R";
        if (right ? !switchOpenR : !switchOpenL) return;
        if (right) switchOpenR = false;
        else switchOpenL = false;
        var hitpoint = right ? hitpointSideR : hitpointSideL;
        if (hitpoint is not null)
        {
            hitpoint.AnimationState.SetAnimation(0, "side hitpoint expand", false);
            hitpoint.AnimationState.AddAnimation(0, "side hitpoint on loop", true, 0f);
            var collider = HitpointCollider(hitpoint);
            if (collider is not null) collider.GameObject.Tag = "DjHitpoint";
            if (hitpoint.GetComponent<HitpointState>() is { } state) state.isDisabled = false;
        }
        var sw = right ? switchR : switchL;
        if (sw is not null)
        {
            sw.AnimationState.SetAnimation(0, "small hitpoint collapse", false);
            var collider = HitpointCollider(sw);
            if (collider is not null) collider.GameObject.Tag = "Ball";
        }
        StartRoutine(nameof(ResetSwitch), right ? "R" : "L");
    }

    /// <summary>A side hit point left unshot closes after 2.5 s and its switch opens again.</summary>
    public IEnumerator ResetSwitch(string side)
    {
        yield return WaitForSeconds.Of(2.5f);
        DisableBigHitpoint(side, false);
        EnableSwitch(side);
    }

    /// <summary>A hit on an open side hit point: everything speeds up, the other switch opens and a cannon answers.</summary>
    void SecondPhaseHit(string side)
    {
        foreach (var turret in (ReadOnlySpan<LaserTurret?>)[turretL2, turretR2])
            if (turret?.GetComponent<DjTurretMovement>() is { } patrol) patrol.speed *= speedMultiplierPhase2;
        conveyorSpeed *= speedMultiplierPhase2;
        DecreaseHealth();
        DisableBigHitpoint(side, true);
        StopRoutines(nameof(ResetSwitch));
        if (hitsOverall > 0) EnableSwitch(side == "R" ? "L" : "R");
        StartRoutine(ShootCannonGeneral(true, 0.5f));
        if (djWurst is not null) djWurst.Transform.LocalEulerAngles = new Vector3(0f, side == "R" ? 180f : 0f, 0f);
    }

    /// <summary>Called by name at the cannons' pace.</summary>
    public void ShootCannon() => StartRoutine(ShootCannonGeneral(false, 0f));

    /// <summary>The cannon on the hero's side fires, unless it is still busy with its last shot.</summary>
    public IEnumerator ShootCannonGeneral(bool additionalPowerBall, float delay)
    {
        if (delay > 0f) yield return WaitForSeconds.Of(delay);
        player ??= Utils.Player?.Transform;
        if (player is null) yield break;
        var cannon = Transform.Position.X - player.Position.X > 0f ? cannonR : cannonL;
        if (cannon is null || !cannon.AnimationState.TextIs(AnimationState.None)) yield break;
        cannon.AnimationState.SetAnimation(0, "cannon expand", false);
        cannon.AnimationState.AddAnimation(0, "cannon shoot", false, 0f);
        if (additionalPowerBall) cannon.AnimationState.AddAnimation(0, "cannon shoot", false, 0f);
        cannon.AnimationState.AddAnimation(0, "cannon collapse", false, 0f);
    }

    /// <summary>"power create" makes a ball at the cannon's mouth, "power shot" throws it; nothing while the conveyor stands.</summary>
    void CannonEvent(SkeletonAnimation? cannon, SkeletonEvent e)
    {
        if (!conveyorWorking || cannon is null) return;
        var point = cannon.Transform.Find("CannonFollower/InstantiatePoint");
        if (point is null) return;
        if (e.Name == "power create")
        {
            powerballPrefab ??= Resources.Load<GameObject>(PowerBallTemplate.Path);
            if (powerballPrefab is null) return;
            var ball = PowerBallPool.Take(powerballPrefab, point.Position, point.Rotation, point);
            powerballs.Add(ball);
            var component = ball.GetComponent<PowerBall>();
            component?.SetWorldParticles();
            if (component is not null) component.Enabled = false;
            ball.Name = "PowerBall";
            Utils.FSound("dj cannon load");
        }
        else if (e.Name == "power shot")
        {
            var ball = point.FindChild("PowerBall");
            if (ball is null) return;
            var component = ball.GameObject.GetComponent<PowerBall>();
            if (component is not null) component.Enabled = true;
            ball.SetParent(null, worldPositionStays: true);
            Utils.FSound("dj cannon shot");
        }
    }

    /// <summary>The second phase's last hit: cannons and turrets stop, the hero rides to the end, the booth blows up and the DJ walks.</summary>
    public IEnumerator DjWurstPhase()
    {
        CancelInvoke(nameof(ShootCannon));
        foreach (var ball in powerballs)
            if (ball != null) ball.GetComponent<PowerBall>()?.ReleaseParticles(false);
        powerballs.Clear();
        if (directionTrigger is not null)
        {
            directionTrigger.AnimationState.SetAnimation(0, "trigger collapse", false);
            var collider = TriggerCollider(directionTrigger);
            if (collider is not null) collider.Enabled = false;
        }
        Shake(15f, 0.1f);
        GM.setState("moveStage");

        TurnHeroBack();
        var spear = Utils.Kavel?.GetComponent<Kavel>();
        if (spear is not null) spear.leftSideLooking = true;

        turretL2?.TriggerHit();
        turretR2?.TriggerHit();
        foreach (var turret in (ReadOnlySpan<LaserTurret?>)[turretL2, turretR2])
            if (turret?.GetComponent<DjTurretMovement>() is { } patrol) patrol.Enabled = false;
        conveyorWorking = false;
        Tween.Value(this, RampAngle(), 0f, 0.5f, rampRotation);
        yield return WaitForSeconds.Of(0.5f);

        var end = engineMaster?.Transform.FindChild("ConveyorPointEnd");
        player ??= Utils.Player?.Transform;
        if (end is not null && player is not null && conveyorPoint is not null)
            Tween.MoveX(conveyorPoint.GameObject, conveyorPoint.Position.X + (end.Position.X - player.Position.X), 2.5f);
        yield return WaitForSeconds.Of(2.5f);

        booth?.AnimationState.SetAnimation(0, "booth death", false);
        Shake(15f, 0.1f);
        yield return WaitForSeconds.Of(1.5f);

        Shake(30f, 0.2f);
        var stand = engineMaster?.Transform.FindChild("WurstZombieEndPhasePosition");
        if (djWurst is not null && stand is not null)
            djWurst.Transform.Position = new Vector3(djWurst.Transform.Position.X, stand.Position.Y, djWurst.Transform.Position.Z);
        foreach (var hitpoint in (ReadOnlySpan<SkeletonAnimation?>)[hitpointSideL, hitpointSideR])
        {
            Particles(hitpoint, "SmokeParticles")?.Play();
            hitpoint?.AnimationState.SetAnimation(0, "side hitpoint death", false);
        }
        booth?.Transform.Find("Booth/GlassParticles")?.GameObject.GetComponent<ParticleSystem>()?.Play();
        booth?.Transform.Find("Booth/BoothExplosion")?.GameObject.SetActive(true);
        Utils.FSound("boss death ground hit");
        yield return WaitForSeconds.Of(1f);

        PlayHero("new kavel", false);
        yield return WaitForSeconds.Of(0.7f);

        GM.setState("play");
        if (djWurst is not null)
        {
            // Out of the wrecked booth the DJ walks on the engine like any enemy; it stays under the train,
            // whose root the spear's kill tells.
            djWurst.Transform.SetParent(Transform, worldPositionStays: true);
            if (djWurst.GetComponent<DjWurst>() is { } walker) walker.Enabled = true;
        }
    }

    /// <summary>The hero faces back along the engine, with its back skin and the spear behind it.</summary>
    void TurnHeroBack()
    {
        playerSkeleton ??= Utils.Player?.GetComponent<SkeletonAnimation>();
        playerSkeleton?.Skeleton.SetSlotsToSetupPose();
        if (player is not null) player.LocalEulerAngles = new Vector3(0f, -180f, 0f);
        playerSkeleton?.Skeleton.SetSkin((PM.Instance?.getPlayerGender() ?? PM.DefaultGender) + " Back");
        var spearRenderer = Utils.Kavel?.GetComponent<Renderer>();
        if (spearRenderer is not null) spearRenderer.SortingOrder = -11;
        PlayHero("idle 1", false);
    }

    /// <summary>The spear killed the walking DJ: the level ends. A second delivery changes nothing.</summary>
    public void DjWurstKilled()
    {
        if (ended) return;
        ended = true;
        TurnHeroBack();
        GM.setState("moveStage");
        var hud = HUD.Instance;
        if (hud is not null) StartRoutine(hud.EndCoroutine(3.5f));
        Log.Info("Level 5.2 ends");
    }
}

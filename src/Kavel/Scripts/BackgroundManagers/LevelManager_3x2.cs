/*
 * Drives one level's stage changes as sets of tweens, delayed calls and routines that are queued
 * together and then run side by side. These strands do not wait for one another: hero, camera,
 * parallax planes, lifts and teleporter meet because their delays and durations add up, so a
 * changed number usually needs its partners changed too. Each stage change calls
 * GeneralStageChange first, then takes its targets from the anchors of newStageId and skips moves
 * whose objects are missing. The first three finish through AfterMoveStage, invoked by name, the
 * fourth through a boss routine. Animation events from the teleporter supply the remaining cues,
 * such as showing the hero again.
 */
using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 3.2's script: two runs down the dunes by way points (the snake mech starts on stage 2, the
/// self-firing harpoon gun on stage 3), the double lift down to stage 4, and the teleporter up to the
/// ancient eye's platform, where the world-3 boss intro begins.
/// </summary>
public sealed class LevelManager_3x2 : LevelManager
{
    public const string CameraPivot = "3.2/CameraPivot_4-5_1";
    public static readonly Vector3 LiftCameraPoint = new(6217f, -676f, -3f);
    public const float Slope = 19f;
    /// <summary>How far above the hero's feet the teleporter rides: its pad is at its own origin, so none.</summary>
    public const float TeleporterAbove = 0f;

    /// <summary>
    /// Null until ChangeStage4 takes it from BackgroundManager3, hence the null checks in the event
    /// handler and in OnDestroy.
    /// </summary>
    public SkeletonAnimation? teleporter;

    // Made with the copy, so that subscribing makes no delegate.
    [NotCopied] readonly Action<TrackEntry, SkeletonEvent> onTeleportEvent;
    /// <summary>
    /// True once onTeleportEvent is subscribed: it keeps a repeated ChangeStage4 from subscribing
    /// twice and tells OnDestroy whether there is anything to remove.
    /// </summary>
    [NotCopied] bool teleportListening;

    public LevelManager_3x2() => onTeleportEvent = TeleportLanded;

    public void StartStageSetup(int stage)
    {
        GeneralStartStageSetup();
        ParallaxPlanesStartPosition(stage);
        pivotalPoints = Transform.Root.Find("PlayerPivotPoints");
        // Stage 4's change needs the most: CloseTeleporter, KavelChanges4 and AfterMoveStageBoss3
        // overlap.
        Routine.Reserve(this, 3);
    }

    Vector3 Way(string name)
    {
        // Looks the holder up on first use if StartStageSetup has not done so. A missing point is
        // logged and becomes the origin, so the caller's tween still runs, but towards (0, 0, 0).
        var point = (pivotalPoints ??= Transform.Root.Find("PlayerPivotPoints"))?.Find(name);
        if (point is null) Log.Error($"No way point 'PlayerPivotPoints/{name}' under {Transform.Root.GameObject.Path}");
        return point?.Position ?? Vector3.Zero;
    }

    public void ChangeStage1()
    {
        // The camera ends at 0.7 + 12 = 12.7 s, the moment the two calls below are due. The hero
        // stops at 9 + 2 = 11 s, and afterRunning is 1.4 s less than that; the second dune keeps
        // the same lead (10 - 8.6).
        DuneRun("1_1", "1_2", cameraTime: 12f, lastStep: 2f, afterRunning: 9.6f);
        Invoke(nameof(AfterMoveStage), 12.7f);
        Invoke(nameof(StartSnakeMech), 12.7f);
    }

    public void ChangeStage2()
    {
        // Same pattern with a shorter last step: the camera ends at 0.7 + 11 = 11.7 s, the hero at
        // 9 + 1 = 10 s.
        DuneRun("2_1", "2_2", cameraTime: 11f, lastStep: 1f, afterRunning: 8.6f);
        Invoke(nameof(AfterMoveStage), 11.7f);
        Invoke(nameof(StartAutomaticHarpoon), 11.7f);
    }

    /// <summary>Down a dune: to the slope's top, down it turned, then on to the next anchor.</summary>
    void DuneRun(string top, string foot, float cameraTime, float lastStep, float afterRunning)
    {
        GeneralStageChange();
        var camera = CameraAnchor(newStageId);
        var hero = HeroAnchor(newStageId);
        // Camera and hero are guarded separately, so a missing anchor drops one of the moves while
        // the callers' delayed calls still end the stage change.
        if (camera is not null)
        {
            MoveParallaxPlanes(cameraTime, 0.7f, camera.Position);
            if (CameraObject is { } c) Tween.Move(c, camera.Position, cameraTime).Delay(0.7f).Ease(Ease.InOutSine);
        }
        if (player is not null && hero is not null)
        {
            // Three legs back to back: level to the top (0 to 5 s), down the slope (5 to 9 s),
            // level to the anchor (from 9 s). The outer legs move x alone, so the hero keeps the
            // height of the point he has reached. Each turn starts 0.1 s before its bend.
            Tween.MoveX(player, Way(top).X, 5f);
            Tween.Rotate(player, new Vector3(0f, 0f, -Slope), 0.4f).Delay(4.9f).Ease(Ease.InOutSine);
            Tween.Move(player, Way(foot), 4f).Delay(5f);
            Tween.Rotate(player, Vector3.Zero, 0.4f).Delay(8.9f).Ease(Ease.InOutSine);
            Tween.MoveX(player, hero.Position.X, lastStep).Delay(9f).Ease(Ease.OutSine);
        }
        RunAnimation(afterRunning);
    }

    /// <summary>Into the lift, down, and out of the lower lift onto stage 4.</summary>
    public void ChangeStage3()
    {
        GeneralStageChange();
        var camera = CameraAnchor(newStageId);
        var c = CameraObject;
        if (camera is not null && c is not null)
        {
            var anchor = camera.Position;
            // Camera legs run 0.7 to 4.7 s (to the lift), 5.5 to 9.5 s (straight down) and 9.5 to
            // 15.5 s (to the anchor), just ahead of AfterMoveStage at 15.7 s. The plane moves
            // below repeat the same times and must be changed with them.
            Tween.Move(c, LiftCameraPoint, 4f).Delay(0.7f).Ease(Ease.InOutSine);
            Tween.MoveY(c, anchor.Y, 4f).Delay(5.5f).Ease(Ease.InOutSine);
            Tween.Move(c, anchor, 6f).Delay(9.5f).Ease(Ease.InOutSine);
            MoveParallaxPlanes(4f, 0.7f, new Vector3(LiftCameraPoint.X, LiftCameraPoint.Y, 0f));
            MoveParallaxPlanes(4f, 5.5f, new Vector3(LiftCameraPoint.X, anchor.Y, 0f));
            MoveParallaxPlanes(6f, 9.5f, anchor);
        }
        StartRoutine(KavelChanges());
        // The stage id is passed by value because the routine looks up the hero's anchor only 11.5
        // s later.
        StartRoutine(LiftsChanges(newStageId));
        // He arrives at 4.5 s, between the lift's opening at 4 s and its closing at 6 s in
        // LiftsChanges.
        if (player is not null) Tween.MoveX(player, Way("3_1").X, 4.5f);
        RunAnimation(3.1f);
        Invoke(nameof(AfterMoveStage), 15.7f);
    }

    /// <summary>To the teleporter, up to the eye's platform, and the world-3 boss intro.</summary>
    public void ChangeStage4()
    {
        GeneralStageChange();
        SunsParallax();
        teleporter = BackgroundManager3.BM3?.teleporter;
        if (teleporter is not null && !teleportListening)
        {
            teleporter.AnimationState.Event += onTeleportEvent;
            teleportListening = true;
        }
        var eye = GameObject.Find("AncientEye")?.Transform.FindChild("Eye")?.GameObject.GetComponent<SkeletonAnimation>();
        eye?.AnimationState.SetAnimation(0, "before showoff", false);

        var hero = HeroAnchor(newStageId);
        var camera = CameraAnchor(newStageId);
        var pad = Transform.Root.Find("Ground/Teleport");
        if (player is not null && hero is not null && pad is not null)
        {
            // He reaches the pad at 6 s, one second before CloseTeleporter acts, and walks on at
            // 20 s, after the ride has ended at 18 s.
            Tween.MoveX(player, pad.Position.X, 6f);
            Tween.MoveX(player, hero.Position.X, 2f).Delay(20f);
        }
        if (teleporter is not null) StartRoutine(CloseTeleporter(teleporter, 7f, 10f, newStageId));
        StartRoutine(KavelChanges4());

        var pivot = Utils.StartPointsAtStage?.Transform.Find(CameraPivot);
        var c = CameraObject;
        if (pivot is not null && camera is not null && c is not null)
        {
            var anchor = camera.Position;
            // The camera moves along one axis at a time: x to the pivot, y during the ride, x to
            // the anchor. The planes' middle target therefore combines the pivot's x with the
            // anchor's y, which is where the camera then stands.
            Tween.MoveX(c, pivot.Position.X, 6f).Delay(0.7f).Ease(Ease.InOutSine);
            Tween.MoveY(c, anchor.Y, 10f).Delay(8.7f).Ease(Ease.InOutSine);
            Tween.MoveX(c, anchor.X, 6f).Delay(18.7f).Ease(Ease.InOutSine);
            MoveParallaxPlanes(6f, 0.7f, pivot.Position);
            MoveParallaxPlanes(10f, 8.7f, new Vector3(pivot.Position.X, anchor.Y, c.Transform.Position.Z));
            MoveParallaxPlanes(6f, 18.7f, anchor);
        }
        else Log.Error($"Level 3.2 needs '{CameraPivot}' under StartPointsAtStage and the camera anchor of stage 5");
        // Size, duration, delay: the zoom runs from 10 to 16 s, and the suns' scaling below ends
        // at 16 s as well.
        LevelCamera?.ChangeCameraSize(1.277f, 6f, 10f);
        if (BackgroundManager3.BM3?.suns is { } suns) Tween.Scale(suns.GameObject, new Vector3(1.75f, 1.75f, 1f), 10f).Delay(6f);

        if (playerSkeleton is not null)
        {
            playerSkeleton.TimeScale = 1f;
            var a = playerSkeleton.AnimationState;
            // One queue covers both walks, to the pad and off it after the ride. The positive
            // delays hold the loop or the idle pose until the next clip is due, so they must
            // follow the hero's two MoveX tweens above.
            a.SetAnimation(0, "before running", false);
            a.AddAnimation(0, "running", true, 0f);
            a.AddAnimation(0, "after running", false, 4.6f);
            a.AddAnimation(0, "idle 1", false, 0f);
            a.AddAnimation(0, "before running", false, 13.3f);
            a.AddAnimation(0, "running", true, 0f);
            a.AddAnimation(0, "after running", false, 1.3f);
            a.AddAnimation(0, "idle 1", false, 0f);
        }
        // Takes the place of the AfterMoveStage call that ends the other stage changes.
        StartRoutine(AfterMoveStageBoss3(19.7f));
    }

    /// <summary>
    /// Invoked by name from ChangeStage1, so it must stay free of parameters. A missing object or
    /// component makes it do nothing, without a log entry.
    /// </summary>
    public void StartSnakeMech() => GameObject.Find("SnakeMech")?.GetComponent<SnakeMech>()?.StartSetup();

    public void StartAutomaticHarpoon() => GameObject.Find("HarpoonGunAutomatic")?.GetComponent<HarpoonGunAutomatic>()?.StartSetupAutomatic();

    /// <summary>The suns go back under the background's "Suns" holder, so they stay with the scenery on the way up.</summary>
    public void SunsParallax()
    {
        if (BackgroundManager3.BM3 is { suns: { } suns } bm3 && bm3.Transform.FindChild("Suns") is { } holder)
            suns.SetParent(holder, worldPositionStays: true);
    }

    /// <summary>
    /// Reacts to events keyed into the teleporter's animations, matched by exact name; others are
    /// ignored. "teleport landed" undoes the hiding done in CloseTeleporter, so the hero stays
    /// invisible until the landing animation raises it.
    /// </summary>
    void TeleportLanded(TrackEntry entry, SkeletonEvent e)
    {
        switch (e.Name)
        {
            case "teleport landed":
                if (Utils.Player?.GetComponent<SkeletonAnimation>() is { } hero) hero.RendererEnabled = true;
                break;
            case "emitter start":
                teleporter?.Transform.FindChild("Teleporter Particles")?.GameObject.SetActive(true);
                break;
            case "emitter stop":
                teleporter?.Transform.FindChild("Teleporter Particles")?.GameObject.GetComponent<ParticleSystem>()?.Stop();
                break;
        }
    }

    protected override void OnDestroy()
    {
        // The teleporter belongs to the background manager, and its event would otherwise go on
        // holding this script's delegate.
        if (teleportListening && teleporter is not null) teleporter.AnimationState.Event -= onTeleportEvent;
    }

    /// <summary>The spear stays folded through the lift ride.</summary>
    public IEnumerator KavelChanges()
    {
        // Changes are blocked from 1 s to 11.2 s, released just before the hero leaves the lift at
        // 11.5 s. The idle pose at 4.5 s matches his arrival in the lift.
        yield return WaitForSeconds.Of(1f);
        if (kavel is not null) kavel.disableKavelChanges = true;
        yield return WaitForSeconds.Of(3.5f);
        PlayHeroOnce("idle 1");
        yield return WaitForSeconds.Of(6.7f);
        if (kavel is not null) kavel.disableKavelChanges = false;
    }

    public IEnumerator KavelChanges4()
    {
        yield return WaitForSeconds.Of(1f);
        if (kavel is not null) kavel.disableKavelChanges = true;
        yield return WaitForSeconds.Of(15f);
        // Comes at 16 s, as the suns' scaling ends; keeping the world position means re-parenting
        // does not make them jump.
        SunsParallax();
        yield return WaitForSeconds.Of(4f);
        if (kavel is not null) kavel.disableKavelChanges = false;
    }

    /// <summary>The double lift: the upper one opens, takes the hero and closes; he steps out of the lower one.</summary>
    public IEnumerator LiftsChanges(int stage)
    {
        // Despite the names, the hero enters `down` and leaves through `up`.
        var down = BackgroundManager3.BM3?.liftDown;
        var up = BackgroundManager3.BM3?.liftUp;
        yield return WaitForSeconds.Of(4f);
        if (down is not null)
        {
            down.AnimationState.SetAnimation(0, "before open", false);
            down.AnimationState.AddAnimation(0, "open", false, 0f);
        }
        yield return WaitForSeconds.Of(2f);
        if (down is not null)
        {
            // The lift draws over the hero standing inside.
            down.Renderer.SortingLayerName = "PlayerMoveStage";
            down.AnimationState.SetAnimation(0, "close", false);
        }
        yield return WaitForSeconds.Of(2f);
        SetMovingObjects();
        // At 8 s, with the entry lift shut since 6 s, he is moved at once to the lower lift while
        // the camera is still descending.
        if (player is not null) player.Transform.Position = Way("3_2");
        if (up is not null)
        {
            up.AnimationState.SetAnimation(0, "rope", false);
            up.AnimationState.AddAnimation(0, "before open", false, 0f);
            up.AnimationState.AddAnimation(0, "open", false, 0f);
        }
        yield return WaitForSeconds.Of(3.5f);
        // Ends the drawing over the hero before he walks out.
        if (down is not null) down.Renderer.SortingLayerName = "Background";
        if (up is not null) up.Renderer.SortingLayerName = "Background";
        RunAnimation(0.6f);
        var hero = HeroAnchor(stage);
        if (player is not null && hero is not null) Tween.MoveX(player, hero.Position.X, 2f);
    }

    /// <summary>The teleporter lifts off with the hero, hidden inside it, up to the stage's height and lands.</summary>
    public IEnumerator CloseTeleporter(SkeletonAnimation pad, float t, float upMove, int stage)
    {
        yield return WaitForSeconds.Of(t);
        Utils.FSoundLoopStart("teleporter loop");
        pad.AnimationState.SetAnimation(0, "start teleporter", false);
        pad.AnimationState.AddAnimation(0, "teleport air", true, 0f);
        yield return WaitForSeconds.Of(1f);
        SetMovingObjects();
        var hero = HeroAnchor(stage);
        // Hidden one second into the take-off; TeleportLanded shows him again.
        if (playerSkeleton is not null) playerSkeleton.RendererEnabled = false;
        if (player is not null && hero is not null)
        {
            // Hero and pad rise over the same time to the same height, so he is in place when he
            // reappears. With t = 7 and upMove = 10 the ride lasts from 8 to 18 s, and the wait
            // below ends with it.
            Tween.MoveY(player, hero.Position.Y, upMove);
            Tween.MoveY(pad.GameObject, hero.Position.Y + TeleporterAbove, upMove);
        }
        yield return WaitForSeconds.Of(upMove);
        Utils.FSoundLoopStop("teleporter loop");
        Utils.FSound("teleporter end");
        pad.AnimationState.SetAnimation(0, "end teleporter", false);
        yield return WaitForSeconds.Of(4f);
        pad.Renderer.SortingLayerName = "Background";
    }



}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the moves the level scripts share (camera glides, sizes, rolls, the hero's runs, pivots).
public partial class LevelManager
{
    protected GameObject? CameraObject => cam ?? Camera.Main?.GameObject;

    protected CameraScript? LevelCamera => CameraObject?.GetComponent<CameraScript>();

    /// <summary>
    /// A retry's reload keeps this script with its pending calls and routines: a stage change cut short
    /// by the hero's death must not complete later on the replayed stage (nor its props move on).
    /// </summary>
    protected void StopMoveCutShort()
    {
        CancelInvoke();
        StopAllRoutines();
    }

    /// <summary>The camera glides to <paramref name="point"/> (ease in-out sine) and the planes with it.</summary>
    protected void Glide(Vector3 point, float time, float delay)
    {
        var camera = CameraObject;
        if (camera is null) return;
        Tween.Move(camera, point, time).Delay(delay).Ease(Ease.InOutSine);
        MoveParallaxPlanes(time, delay, point);
    }

    /// <summary>The camera's size eased to <paramref name="multiplier"/> times the base size.</summary>
    protected void CameraSize(float multiplier, float time, float delay) =>
        CameraObject?.GetComponent<CameraScript>()?.ChangeCameraSize(multiplier, time, delay);

    protected static bool Wide => GM.Current?.IsAspectX ?? false;

    /// <summary>The camera rolled to <paramref name="degrees"/> about the view axis at once.</summary>
    protected void Roll(float degrees)
    {
        var camera = CameraObject;
        if (camera is not null) camera.Transform.EulerAngles = new Vector3(0f, 0f, degrees);
    }

    /// <summary>The hero's run: "before running", "running" looped, and "after running" <paramref name="arrival"/> s after the run began.</summary>
    protected void RunAnimation(float arrival, bool idleAfter = false, string start = "before running")
    {
        var skeleton = playerSkeleton;
        if (skeleton is null) return;
        skeleton.TimeScale = 1f;
        skeleton.AnimationState.SetAnimation(0, start, false);
        skeleton.AnimationState.AddAnimation(0, "running", true, 0f);
        skeleton.AnimationState.AddAnimation(0, "after running", false, arrival);
        if (idleAfter) skeleton.AnimationState.AddAnimation(0, "idle 1", false, 0f);
    }

    protected void PlayHeroOnce(string animation)
    {
        if (playerSkeleton is not null && playerSkeleton.AnimationState.HasAnimation(animation))
            playerSkeleton.AnimationState.SetAnimation(0, animation, false);
    }

    /// <summary>A shake of the boss kind around <paramref name="zero"/>.</summary>
    protected void BossShake(float intensity, float decay, Vector3 zero) =>
        CameraObject?.GetComponent<CameraScript>()?.DoBossShake(intensity, decay, zero);

    /// <summary>The main camera's TV-artefact filter on or off, with its two strengths.</summary>
    protected void TvArtefact(bool on, float colourisation, float parasite)
    {
        var filter = CameraObject?.GetComponent<CameraScript>()?.tvArtefact;
        if (filter == null) return;
        filter!.Enabled = on;
        filter.Colourisation = colourisation;
        filter.Parasite = parasite;
    }

    /// <summary>A named child of the background root's "PivotalPoints".</summary>
    protected Transform? Pivot(string name)
    {
        pivotalPoints ??= (background ?? Transform.Root).FindChild("PivotalPoints");
        var pivot = pivotalPoints?.FindChild(name);
        if (pivot is null) Log.Error($"No pivot '{name}' under PivotalPoints");
        return pivot;
    }

    protected void BindPivotalPoints() => pivotalPoints = (background ?? Transform.Root).FindChild("PivotalPoints");

    /// <summary>Starts the turret's firing with its first delay and the hand-on pose, as a routine of this script.</summary>
    protected void StartTurret(string name)
    {
        var turret = GameObject.Find(name)?.GetComponent<LaserTurret>();
        if (turret is null) Log.Error($"No laser turret '{name}' in the scene");
        else StartRoutine(turret.StartTurret(turret.delayFirst, true));
    }
}

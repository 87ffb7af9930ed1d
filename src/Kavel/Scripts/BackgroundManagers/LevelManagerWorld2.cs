using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// What the two world-2 level scripts share: the world-2 background kept in step with every move (the
/// icebergs' tweens cleared, the floes gliding with the move, the drift resumed after it), the sea waves'
/// sway, and the lift and the floating ice platform they ride.
/// </summary>
public abstract class LevelManagerWorld2 : LevelManager
{
    public GameObject? lifts;
    public GameObject? floatingGround;
    public BackgroundManager2? bm;

    /// <summary>The scene objects the rides use, by name; a retry's reload brings new ones.</summary>
    public const string LiftsName = "Lifts", FloatingGroundName = "FloatingGround";

    /// <summary>The waves' rest x, kept from the first set-up: each sway starts there, not where the last one left them.</summary>
    [NotCopied] float? wave1Rest, wave2Rest;

    /// <summary>Binds the world-2 background and the ride objects, and starts the iceberg drift and the waves' sway.</summary>
    protected void World2StartStageSetup()
    {
        bm = background?.GameObject.GetComponent<BackgroundManager2>() ?? BackgroundManager2.BM2;
        lifts = GameObject.Find(LiftsName);
        floatingGround = GameObject.Find(FloatingGroundName);
        if (bm is null)
        {
            Log.Error($"No BackgroundManager2 on {Transform.Root.GameObject.Path} for the world-2 level script");
            return;
        }
        bm.StartRoutine(bm.IceBergsDrift(0f));
        Sway(bm.seaWave1, ref wave1Rest, +1f);
        Sway(bm.seaWave2, ref wave2Rest, -1f);
    }

    /// <summary>A wave sways 20 to 39 units out and back in 3 s, for ever, from its rest x; a reload starts one sway afresh.</summary>
    static void Sway(GameObject? wave, ref float? rest, float sign)
    {
        if (wave == null) return;
        Tween.CancelAll(wave);
        rest ??= wave!.Transform.Position.X;
        var p = wave!.Transform.Position;
        wave.Transform.Position = new Vector3(rest.Value, p.Y, p.Z);
        Tween.MoveX(wave, rest.Value + sign * Rng.RangeInclusive(20, 39), 3f).PingPong();
    }

    public void ClearIceBergTweens()
    {
        if (bm is null) return;
        Tween.CancelAll(bm.middleIceBerg);
        Tween.CancelAll(bm.closeIceBerg);
    }

    /// <summary>The icebergs stop and the floes glide with a move of <paramref name="time"/> seconds.</summary>
    protected void IceStep(float time)
    {
        ClearIceBergTweens();
        StartRoutine(ClearIceFloeTweens(time));
    }

    /// <summary>After 0.767 s the background's floes glide for the move's time.</summary>
    public IEnumerator ClearIceFloeTweens(float changeStageTime)
    {
        yield return WaitForSeconds.Of(0.767f);
        bm?.ClearIceFloeTweens(changeStageTime);
    }

    /// <summary>The icebergs' slow drift again, <paramref name="delay"/> seconds from now (the last step of a move).</summary>
    protected void IceBergsDriftAfter(float delay)
    {
        if (bm is not null) bm.StartRoutine(bm.IceBergsDrift(delay));
    }

    /// <summary>The ordinary run and camera pan to <see cref="LevelManager.newStageId"/>'s anchors in <paramref name="time"/> s after 0.7 s.</summary>
    protected void OrdinaryMove(float run, float time)
    {
        var hero = HeroAnchor(newStageId);
        var camera = CameraAnchor(newStageId);
        if (player is not null && hero is not null)
            StartRoutine(PlayerMovement(0f, run, player.Transform.Position.X, hero.Position.X));
        if (camera is null) return;
        MoveCameraX(camera.Position.X, time, 0.7f);
        MoveParallaxPlanes(time, 0.7f, camera.Position);
    }

    /// <summary>The camera eased to the whole of <paramref name="to"/>.</summary>
    protected void MoveCamera(Vector3 to, float time, float delay)
    {
        var camera = CameraObject;
        if (camera is not null) Tween.Move(camera, to, time).Delay(delay).Ease(Ease.InOutSine);
    }

    protected void MoveCameraY(float y, float time, float delay)
    {
        var camera = CameraObject;
        if (camera is not null) Tween.MoveY(camera, y, time).Delay(delay).Ease(Ease.InOutSine);
    }

    protected Lifts? Lift => lifts?.GetComponent<Lifts>();

    protected void QueueHero(string animation, bool loop, float delay)
    {
        if (playerSkeleton is not null && playerSkeleton.AnimationState.HasAnimation(animation))
            playerSkeleton.AnimationState.AddAnimation(0, animation, loop, delay);
    }

    /// <summary>The hero rides on <paramref name="carrier"/>: parented to it, keeping where he stands.</summary>
    protected void Ride(GameObject? carrier)
    {
        if (player is not null && carrier != null) player.Transform.SetParent(carrier!.Transform, worldPositionStays: true);
    }
}

using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The world-2 lift: a lower and an upper station ("LiftDown", "LiftUp") and, in level 2.2, the cabin
/// ("LiftMovement") that carries the hero up to the boss stage. The level scripts start the rides; the
/// lift opens, closes and swaps drawing layers as the hero steps in and out, and during the 2.2 ride it
/// fades hero and cabin in and out (a fade takes a second).
/// </summary>
public sealed class Lifts : Behaviour
{
    /// <summary>The lower station's slots that the 2.2 boss stage's look does without.</summary>
    static readonly string[] EmptiedSlots =
        ["construction", "cog", "cog2", "rope", "rope2", "rope3", "rope4", "rope5", "rope6", "rope7", "rope8", "rope9", "rope10", "rope11", "rope12", "con plank"];

    /// <summary>Where the 2.2 cabin rises to (world y).</summary>
    public const float CabinTopY = 1847f;

    public SkeletonAnimation? liftUp, liftDown, liftMovement;
    public bool alphaDown, alphaUp;
    public SkeletonAnimation? playerSkeleton;
    public GameObject? mountain;

    protected override void Start()
    {
        liftUp = Transform.FindChild("LiftUp")?.GameObject.GetComponent<SkeletonAnimation>();
        liftDown = Transform.FindChild("LiftDown")?.GameObject.GetComponent<SkeletonAnimation>();
        if (Utils.CurrentLevel() == "2.2")
        {
            liftMovement = Transform.FindChild("LiftMovement")?.GameObject.GetComponent<SkeletonAnimation>();
            if (liftMovement is not null) liftMovement.Skeleton.A = 0f;
            if (GM.Current?.stageId == 5)
            {
                SetLayer(mountain, "Ground");
                SetLayer(liftUp, "Background");
            }
        }
        if (liftDown is not null)
            foreach (var slot in EmptiedSlots) liftDown.Skeleton.SetAttachment(slot, null);
    }

    protected override void Update()
    {
        if (!alphaUp && !alphaDown) return;
        float dt = Time.DeltaTime;
        if (alphaUp) Fade(dt);
        if (alphaDown) Fade(-dt);
    }

    void Fade(float by)
    {
        if (playerSkeleton is not null) playerSkeleton.Skeleton.A = Math.Clamp(playerSkeleton.Skeleton.A + by, 0f, 1f);
        if (liftMovement is not null) liftMovement.Skeleton.A = Math.Clamp(liftMovement.Skeleton.A + by, 0f, 1f);
    }

    /// <summary>Level 2.1, stage 3 to 4: the lower station opens and closes behind the hero, the upper one lets him out.</summary>
    public IEnumerator ChangeScene()
    {
        yield return WaitForSeconds.Of(5f);
        Play(liftDown, "before open", "open");
        yield return WaitForSeconds.Of(2f);
        SetLayer(liftDown, "PlayerMoveStage");
        Play(liftDown, "close");
        yield return WaitForSeconds.Of(0.3f);
        Play(liftUp, "rope", "before open", "open");
        yield return WaitForSeconds.Of(3.133f);
        SetLayer(liftUp, "Background");
        SetLayer(liftDown, "Background");
    }

    /// <summary>Level 2.2, stage 4 to the boss stage: the hero rides the cabin up the mountain.</summary>
    public IEnumerator ChangeScene22()
    {
        yield return WaitForSeconds.Of(5.5f);
        Play(liftDown, "before open", "open");
        yield return WaitForSeconds.Of(3.5f);
        SetLayer(liftDown, "PlayerMoveStage");
        Play(liftDown, "close");
        yield return WaitForSeconds.Of(0.5f);
        playerSkeleton = Utils.Player?.GetComponent<SkeletonAnimation>();
        if (playerSkeleton is not null) playerSkeleton.Skeleton.A = 0f;
        if (liftMovement is not null)
        {
            Tween.MoveY(liftMovement.GameObject, CabinTopY, 9f).Ease(Ease.InOutSine);
            liftMovement.AnimationState.SetAnimation(0, "animation", true);
        }
        yield return WaitForSeconds.Of(1f);
        alphaUp = true;
        yield return WaitForSeconds.Of(5f);
        alphaDown = true;
        alphaUp = false;
        yield return WaitForSeconds.Of(2.5f);
        var hero = Utils.Player;
        if (playerSkeleton is not null) playerSkeleton.Skeleton.A = 1f;
        SetLayer(hero?.GetComponent<Renderer>(), "Background");
        alphaDown = false;
        liftMovement?.AnimationState.ClearTracks();
        Play(liftUp, "before open", "open");
        yield return WaitForSeconds.Of(1f);
        SetLayer(liftUp, "Background");
        SetLayer(liftDown, "Background");
        hero = Utils.Player;
        if (hero is not null)
        {
            SetLayer(hero.GetComponent<Renderer>(), "Cutscene");
            SetLayer(Utils.Kavel?.GetComponent<Renderer>(), "Cutscene");
            hero.Transform.SetParent(null, worldPositionStays: true);
            hero.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
        }
        SetLayer(mountain, "Cutscene");
        var skeleton = hero?.GetComponent<SkeletonAnimation>();
        if (skeleton is not null)
        {
            skeleton.AnimationState.AddAnimation(0, "before running", false, 0f);
            skeleton.AnimationState.AddAnimation(0, "running", true, 0f);
            skeleton.AnimationState.AddAnimation(0, "new kavel", false, 2f);
            skeleton.Skeleton.SetToSetupPose();
        }
        yield return WaitForSeconds.Of(1f);
        Play(liftUp, "close");
        yield return WaitForSeconds.Of(12f);
        SetLayer(mountain, "Background");
    }

    /// <summary>The first animation set on track 0, the others queued after it, none looping.</summary>
    static void Play(SkeletonAnimation? lift, string first, string? second = null, string? third = null)
    {
        if (lift is null) return;
        lift.AnimationState.SetAnimation(0, first, false);
        if (second is not null) lift.AnimationState.AddAnimation(0, second, false, 0f);
        if (third is not null) lift.AnimationState.AddAnimation(0, third, false, 0f);
    }

    static void SetLayer(SkeletonAnimation? skeleton, string layer)
    {
        if (skeleton is not null) skeleton.Renderer.SortingLayerName = layer;
    }

    static void SetLayer(GameObject? go, string layer) => SetLayer(go?.GetComponent<Renderer>(), layer);

    static void SetLayer(Renderer? renderer, string layer)
    {
        if (renderer is not null) renderer.SortingLayerName = layer;
    }
}

using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The chicken dragon: starts where its creator put it. On a few stages it drops from the sky holding a
/// fish (only the fish can be hit in the air), lands and then walks the other way round from the other
/// walkers; elsewhere it stands and flaps.
/// </summary>
public sealed class ChickenDragon : Enemy
{
    /// <summary>"air" while falling, "walking" after landing; empty until a fall starts.</summary>
    public string state = "";

    static readonly string[] FallingStages = ["2.2_5", "4.1_1", "4.1_5", "4.2_1", "6.1_1"];

    protected override void Start()
    {
        enemy = GameObject;
        FillSpeedTable("headshot death", "body death", AnimationState.None, "kill player 1", "landing");
        // Its right axis points the other way round from the other walkers'.
        stateMovement["walking"] = -speed;
        SetSkeletonAnimations(true);
        SetSkin();
        DisableBones();
        NoteStage();
        string stage = Utils.CurrentLevelStage();
        if (Array.IndexOf(FallingStages, stage) < 0) return;
        ChickenFalling(1f, 2f);
        if (stage == "4.1_5") Transform.Rotate(new System.Numerics.Vector3(0f, 180f, 0f));
    }

    public void ChickenFalling(float fallingTime, float floorDifference)
    {
        state = "air";
        Tween.MoveY(GameObject, Utils.FindFloor().Y + floorDifference, fallingTime).Ease(Ease.InCubic);
        if (enemySkeleton is not null)
        {
            enemySkeleton.AnimationState.SetAnimation(0, "before air", false);
            enemySkeleton.AnimationState.AddAnimation(0, "air", true, 0f);
        }
        SetPart("FishCollider", true);
        SetPart("HeadCollider", false);
        SetPart("TorsoCollider", false);
        StartRoutine(Landing(fallingTime));
    }

    IEnumerator Landing(float fallingTime)
    {
        yield return WaitForSeconds.Of(fallingTime);
        if (isDead) yield break;
        Utils.FSound("chicken ground hit");
        state = "walking";
        if (enemySkeleton is not null)
        {
            enemySkeleton.AnimationState.SetAnimation(0, "landing", false);
            enemySkeleton.AnimationState.AddAnimation(0, "walking", true, 0f);
        }
        SetPart("FishCollider", false);
        SetPart("HeadCollider", true);
        SetPart("TorsoCollider", true);
    }

    void SetPart(string name, bool on) => Transform.FindChild(name)?.GameObject.SetActive(on);

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        if (state == "walking") MovementLine();
        OnDeathStop();
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The zombie: a straight walker, moved by a stage script on a few sloped or winding stages.</summary>
public sealed class WurstZombie : Enemy
{
    [NotCopied] bool scriptedStage;

    protected override void Start()
    {
        enemy = GameObject;
        FillSpeedTable("headshot death", "body death", AnimationState.None, "kill player 1");
        SetSkeletonAnimations(true);
        SetSkin();
        RandomAttachment("hair_hat", false);
        RandomAttachment("glasses", true);
        RandomAttachment("mustache", true);
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
        StageScript(Utils.CurrentLevelStage());
    }

    /// <summary>The moves of the stages where the zombie follows the ground's shape; on two of them it never walks by itself.</summary>
    void StageScript(string stage)
    {
        switch (stage)
        {
            case "2.1_4":
                scriptedStage = true;
                // Up the high shelf's slope (its foot at 6340, its top edge at 5695) and on towards the hero.
                Tween.MoveX(GameObject, Level_2_1.SlopeFootX, 2f);
                Tween.Rotate(GameObject, new Vector3(0f, 0f, -30f), 0.2f).Ease(Ease.InOutSine).Delay(2f);
                Tween.Move(GameObject, new Vector3(Level_2_1.ShelfEdgeX, 120.7f, 0f), 4f).Delay(2f);
                Tween.Rotate(GameObject, Vector3.Zero, 0.2f).Ease(Ease.InOutSine).Delay(6f);
                Tween.MoveX(GameObject, Level_2_1.ShelfEdgeX - 230f, 2f).Delay(6f);
                break;
            case "3.1_2":
                scriptedStage = true;
                Tween.Move(GameObject, new Vector3(1398f, -193f, 0f), 6f);
                break;
            case "3.1_4":
                Tween.Move(GameObject, new Vector3(5524f, 386f, 0f), 6f);
                break;
        }
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        if (!scriptedStage) MovementLine();
        OnDeathStop();
    }
}

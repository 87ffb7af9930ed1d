using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The flying dragon: flies its start point's curve without turning; struck, it falls to the ground.</summary>
public sealed class ShepardDragon : Enemy
{
    static readonly string[] SlowStages = ["5.1_3", "5.1_5", "6.2_3", "6.3_2"];

    protected override void Start()
    {
        enemy = GameObject;
        SetSkeletonAnimations(true);
        SetSkin();
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
        MovementCurve(Array.IndexOf(SlowStages, Utils.CurrentLevelStage()) >= 0 ? 7f : 5f, false);
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        OnDeathStop();
        Sinking();
    }
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The armoured giant: a straight walker whose shield takes spears; only a head shot kills it.</summary>
public sealed class ArmorGiant : Enemy
{
    protected override void Start()
    {
        enemy = GameObject;
        FillSpeedTable("death", "body hit", "hit death", "body death", "headshot death", "kill player 1", "armor hit 1", "armor hit 2", AnimationState.None);
        SetSkeletonAnimations(true);
        SetSkin();
        RandomAttachment("beard", true);
        RandomAttachment("glasses", true);
        RandomAttachment("hair", false);
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        MovementLine();
        OnDeathStop();
    }
}

/// <summary>The hipster giant: a straight walker that takes two body hits.</summary>
public sealed class HipsterGiant : Enemy
{
    protected override void Start()
    {
        enemy = GameObject;
        FillSpeedTable("death", "body hit", "hit death", "body death", "headshot death", "kill player 1", AnimationState.None);
        SetSkeletonAnimations(true);
        SetSkin();
        RandomAttachment("beard", true);
        RandomAttachment("glasses", true);
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        MovementLine();
        OnDeathStop();
    }
}

/// <summary>The sailor giant: walks like the hipster giant; dead on a water stage it sinks instead of walking.</summary>
public sealed class SailorGiant : Enemy
{
    protected override void Start()
    {
        enemy = GameObject;
        FillSpeedTable("death", "body hit", "hit death", "body death", "headshot death", "kill player 1", "armor hit 2", AnimationState.None);
        SetSkeletonAnimations(true);
        SetSkin();
        RandomAttachment("beard", true);
        RandomAttachment("glasses", true);
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        OnDeathStop();
        if (!Sinking()) MovementLine();
    }
}

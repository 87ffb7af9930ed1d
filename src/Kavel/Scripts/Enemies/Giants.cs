using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The armoured giant: a straight walker whose shield takes spears; only a head shot kills it.</summary>
public sealed class ArmorGiant : Giant
{
    protected override void Start() => SetUpGiant(withHair: true, "death", "body hit", "hit death", "body death", "headshot death", "kill player 1", "armor hit 1", "armor hit 2", AnimationState.None);

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        MovementLine();
        OnDeathStop();
    }
}

/// <summary>The hipster giant: a straight walker that takes two body hits.</summary>
public sealed class HipsterGiant : Giant
{
    protected override void Start() => SetUpGiant(withHair: false, "death", "body hit", "hit death", "body death", "headshot death", "kill player 1", AnimationState.None);

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        MovementLine();
        OnDeathStop();
    }
}

/// <summary>The sailor giant: walks like the hipster giant; dead on a water stage it sinks instead of walking.</summary>
public sealed class SailorGiant : Giant
{
    protected override void Start() => SetUpGiant(withHair: false, "death", "body hit", "hit death", "body death", "headshot death", "kill player 1", "armor hit 2", AnimationState.None);

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        OnDeathStop();
        if (!Sinking()) MovementLine();
    }
}

/// <summary>What the three giants share: their set-up with a random beard, glasses and (for some) hair.</summary>
public abstract class Giant : Enemy
{
    protected void SetUpGiant(bool withHair, params ReadOnlySpan<string> standing)
    {
        enemy = GameObject;
        FillSpeedTable(standing);
        SetSkeletonAnimations(true);
        SetSkin();
        RandomAttachment("beard", true);
        RandomAttachment("glasses", true);
        if (withHair) RandomAttachment("hair", false);
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The DJ of the DJ train, who steps out of the wrecked booth in the last phase and walks at the hero as
/// an ordinary enemy. It waits switched off in the booth until the boss enables it. Renamed
/// "WurstZombie_DjTrain" on its first enabled frame, so that the spear's kill also tells the boss, whose
/// end it is.
/// </summary>
public sealed class DjWurst : Enemy
{
    public const string KilledName = "WurstZombie_DjTrain";

    protected override void Start()
    {
        enemy = GameObject;
        stateMovement.Clear();
        stateMovement["headshot death"] = 0f;
        stateMovement["body death"] = 0f;
        stateMovement[AnimationState.None] = 0f;
        stateMovement["kill player 1"] = 0f;
        stateMovement["walking"] = speed;
        Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        SetSkeletonAnimations(true);
        Transform.FindChild("HeadCollider")?.GameObject.SetActive(true);
        Transform.FindChild("TorsoCollider")?.GameObject.SetActive(true);
        GameObject.Name = KilledName;
        side = "R";
    }

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        if (!isDead) MovementLine();
        OnDeathStop();
    }
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The spinning eye: flies its start point's curve with whirling blades; struck in the eye it is
/// knocked back, its blades stop and it drops below the floor.
/// </summary>
public sealed class SpinningEye : Enemy
{
    /// <summary>Spin of the blades, degrees per second (template data).</summary>
    public float rotationSpeed = 720f;

    public const string Blades = "blades";

    protected override void Start()
    {
        enemy = GameObject;
        SetSkeletonAnimations(true);
        SetSkin();
        DisableBones();
        SpawnEnemyAtPoint();
        NoteStage();
        MovementCurve(5f, true);
    }

    Bone? BladesBone => enemySkeleton?.Skeleton.FindBone(Blades);

    protected override void Update()
    {
        if (DestroyBelowStage()) return;
        if (BladesBone is { } blades)
        {
            // The killer whirls its blades ten times as fast.
            if (isKilling) blades.Rotation += rotationSpeed * Time.DeltaTime * 10f;
            else if (!isDead) blades.Rotation += rotationSpeed * Time.DeltaTime;
        }
        OnDeathStop();
    }

    /// <summary>Received by name when a spear strikes the eye itself.</summary>
    public void EyeHit()
    {
        if (BladesBone is { } blades)
        {
            float from = blades.Rotation % 360f;
            Tween.Value(GameObject, from, 270f, 0.833f, v => blades.Rotation = v);
        }
        Tween.MoveBy(GameObject, Transform.Right * Rng.Range(70f, 90f), 0.833f).Ease(Ease.OutExpo);
        float floor = Utils.FindFloor().Y;
        float d = MathF.Abs(floor - Transform.Position.Y) / 400f;
        Tween.MoveY(GameObject, floor - 50f, d).Delay(0.833f).Ease(Ease.InExpo);
        var animations = enemySkeleton?.AnimationState;
        if (animations is null) return;
        animations.SetAnimation(0, "headshot hit", false);
        animations.AddAnimation(0, "falling", true, 0f);
        animations.AddAnimation(0, "falling ground", false, d);
    }
}

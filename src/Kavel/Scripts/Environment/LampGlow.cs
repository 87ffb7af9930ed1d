using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A lamp that starts glowing a while after the level begins: a "BigLamp" after 5 s, a "SmallLamp"
/// after 6 s; an object of any other name keeps its animation.
/// </summary>
public class LampGlow : Behaviour
{
    protected override void Start()
    {
        var state = GetComponent<SkeletonAnimation>()?.AnimationState;
        if (state is null) return;
        switch (GameObject.Name)
        {
            case "BigLamp":
                state.AddAnimation(0, "big lamp glow", true, 5f);
                break;
            case "SmallLamp":
                state.AddAnimation(0, "small lamp working", true, 6f);
                break;
        }
    }
}

/// <summary>The same lamp under the name some scenes carry.</summary>
public sealed class LampGlow_Test : LampGlow
{
}

/// <summary>The serpent far out in the background: from 5 s on, every 15 s, it leaps, low or high at even chances.</summary>
public sealed class Serpent : Behaviour
{
    public const float LowY = -250f, HighY = -350f;

    protected override void Start() => InvokeRepeating(nameof(SerpentJump), 5f, 15f);

    public void SerpentJump()
    {
        var skeleton = GetComponent<SkeletonAnimation>();
        var p = Transform.LocalPosition;
        if (Rng.RangeExclusive(0, 2) == 1)
        {
            Transform.LocalPosition = new System.Numerics.Vector3(p.X, LowY, p.Z);
            skeleton?.AnimationState.SetAnimation(0, "low jump", false);
            return;
        }
        Transform.LocalPosition = new System.Numerics.Vector3(p.X, HighY, p.Z);
        if (skeleton is not null) skeleton.TimeScale = 1f;
        skeleton?.AnimationState.SetAnimation(0, "high jump", false);
    }
}

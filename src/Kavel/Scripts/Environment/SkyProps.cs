using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>A star that twinkles: its scale breathes by 0.2 around its own size, each star at its own phase.</summary>
public sealed class Star : Behaviour
{
    public float random;
    public float startScale;
    public Transform? thisTransform;

    protected override void Awake() => thisTransform = Transform;

    protected override void Start()
    {
        random = Rng.Range(0f, 3.14f);
        startScale = Transform.LocalScale.X;
    }

    protected override void Update()
    {
        float s = startScale + 0.2f * MathF.Sin(Time.TimeSinceStart + random);
        thisTransform!.LocalScale = new Vector3(s, s, 0f);
    }
}

/// <summary>A moon that crosses the sky from right to left on a parabola topping out at 250 over x 0.</summary>
public sealed class Moon : Behaviour
{
    public const float Speed = 5f, Top = 250f, Curve = 0.000306122f, Depth = 10f;

    protected override void Update()
    {
        float x = Transform.LocalPosition.X - Speed * Time.DeltaTime;
        Transform.LocalPosition = new Vector3(x, -Curve * x * x + Top, Depth);
    }

    /// <summary>The moon's height at local x.</summary>
    public static float HeightAt(float x) => -Curve * x * x + Top;
}

/// <summary>A sun that slides slowly to the left, 20000 units over 5000 s, from where it starts.</summary>
public sealed class Sun : Behaviour
{
    public const float Distance = 20000f, Duration = 5000f;

    protected override void Start()
    {
        var p = Transform.Position;
        Tween.MoveLocal(GameObject, new Vector3(p.X - Distance, p.Y, p.Z), Duration);
    }
}

/// <summary>A band of stratus cloud that drifts left; the retry's reload puts it back at its start.</summary>
public sealed class StratusMovement : Behaviour
{
    public float movementSpeed;
    public Transform? startPosition;

    protected override void Update() => Transform.LocalPosition += new Vector3(-movementSpeed * Time.DeltaTime, 0f, 0f);

    protected override void OnSceneLoaded(string sceneName)
    {
        if (startPosition != null) Transform.LocalPosition = startPosition!.LocalPosition;
    }
}

/// <summary>Falling snow that sways 100 units left and back, for ever.</summary>
public sealed class SnowParticleMovement : Behaviour
{
    public float movementTime = 4f;

    protected override void Start() =>
        Tween.MoveX(GameObject, Transform.Position.X - 100f, movementTime).Ease(Ease.InOutSine).PingPong();
}

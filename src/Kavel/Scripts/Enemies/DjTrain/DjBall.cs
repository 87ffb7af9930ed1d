using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The ball a claw of the DJ train drops onto the ramp. Once it has landed it rolls along the ramp's
/// direction, spinning, faster every frame (the growth is per frame, as the boss's tuning expects), and is
/// gone 7 s later wherever it is. Its collider carries the tag "Ball": the hero dies on it, a spear that
/// strikes it is a miss.
/// </summary>
public sealed class DjBall : Behaviour
{
    public const float ModifierTranslate = 4.649557f, ModifierRotate = 3.6f, LifeTime = 7f;

    public float speed;
    public float increaseSpeed;
    public Transform? fallPoint;
    public Vector3 directionVector;
    public float modifierTranslate = ModifierTranslate;
    public float modifierRotate = ModifierRotate;
    public bool isMoving;

    protected override void Start()
    {
        speed = 0f;
        modifierTranslate = ModifierTranslate;
        modifierRotate = ModifierRotate;
    }

    /// <summary>Rolls once the drop of <paramref name="delay"/> s is over; run by the boss on its own component.</summary>
    public IEnumerator StartMovement(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        if (this == null) yield break;
        // A ball rolling right spins the other way.
        if (directionVector.X > 0f) modifierRotate = -modifierRotate;
        isMoving = true;
        Destroy(GameObject, LifeTime);
    }

    protected override void Update()
    {
        if (!isMoving) return;
        float dt = Time.DeltaTime;
        Transform.Position += directionVector * (speed * dt * modifierTranslate);
        Transform.RotateAroundForward(speed * dt * modifierRotate);
        speed += increaseSpeed;
    }
}

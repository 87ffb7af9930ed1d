using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A loose piece (a blown-off plate, a bone) flying off on a parabola towards negative x while it
/// spins. Its throw angle and speed each vary a little from piece to piece.
/// </summary>
public sealed class RandomBoneMovement : Behaviour
{
    /// <summary>Throw angle in radians, and how far it may vary either way.</summary>
    public float hitAngle = 0.8f, hitAngleVariation = 0.2f;
    /// <summary>Throw speed in units per time unit, and how far it may vary either way.</summary>
    public float hitVelocitiy = 30f, hitVelocitiyVariation = 5f;
    public float gravity = 10f;
    /// <summary>The time factor: path time per second.</summary>
    public float speed = 10f;

    public float t, startPointX, startPointY, angle, velocity, angleCos, angleTan, motion_b, curveX, curveY, rotation;

    protected override void Start()
    {
        speed = 10f;
        startPointX = Transform.Position.X;
        startPointY = Transform.Position.Y;
        angle = hitAngle + Rng.Range(-hitAngleVariation, hitAngleVariation);
        velocity = hitVelocitiy + Rng.Range(-hitVelocitiyVariation, hitVelocitiyVariation);
        angleCos = MathF.Cos(angle);
        angleTan = MathF.Tan(angle);
        // A throw straight up (cos 0) or without speed has no parabola: the piece then stays where it is.
        float denominator = 2f * velocity * velocity * angleCos * angleCos;
        motion_b = denominator > 1e-6f && float.IsFinite(angleTan) ? -gravity / denominator : 0f;
        rotation = Rng.Range(-10f, 10f);
        t = 0f;
    }

    /// <summary>Whether the throw has a path at all; one at speed 0 or straight up stays in place.</summary>
    public bool Moves => motion_b != 0f;

    protected override void Update()
    {
        t += Time.DeltaTime * speed;
        if (Moves)
        {
            curveX = velocity * t * angleCos;
            curveY = curveX * angleTan + curveX * curveX * motion_b;
            Transform.Position = new Vector3(startPointX - curveX, startPointY + curveY, Transform.Position.Z);
        }
        var q = Transform.Rotation;
        Transform.EulerAngles = new Vector3(q.X, q.Y, q.Z + 3f * rotation * t);
    }
}

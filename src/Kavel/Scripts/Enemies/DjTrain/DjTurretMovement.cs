using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The patrol of a side turret of the DJ train's second phase: from where it stands when the patrol
/// starts to <see cref="Span"/> units along its first direction and back, turning once it has passed an
/// end. "LaserTurret_R2" patrols to the left of its start, "LaserTurret_L2" to the right. The boss
/// switches it on, speeds it up with every hit and switches it off in the DJ's last phase.
/// </summary>
public sealed class DjTurretMovement : Behaviour
{
    public const float Span = 460f;

    public bool isMoving;
    public float speed = 120f;
    public float direction = 1f;
    public Vector3 minPosition, maxPosition;
    public string side = "";

    protected override void Start()
    {
        minPosition = Transform.Position;
        maxPosition = minPosition + new Vector3(direction * Span, 0f, 0f);
        string name = GameObject.Name;
        int cut = name.IndexOf('_');
        side = cut < 0 ? "" : name[(cut + 1)..];
    }

    protected override void Update()
    {
        if (!isMoving) return;
        float x = Transform.Position.X;
        if (side == "R2")
        {
            if (direction == -1f && x < maxPosition.X) direction = 1f;
            if (direction == 1f && x > minPosition.X) direction = -1f;
        }
        else if (side == "L2")
        {
            if (direction == 1f && x > maxPosition.X) direction = -1f;
            if (direction == -1f && x < minPosition.X) direction = 1f;
        }
        Transform.Position += new Vector3(Time.DeltaTime * speed * direction, 0f, 0f);
    }
}

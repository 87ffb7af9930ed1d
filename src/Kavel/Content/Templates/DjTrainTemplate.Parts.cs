using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the DJ in the booth and the train's four laser turrets (two booth lasers, two side turrets),
// all of the laser turret's own make.
public static partial class DjTrainTemplate
{
    static void RegisterDj() => EnemyTemplates.RegisterDjWurst();

    static GameObject Dj(Transform booth) => EnemyTemplates.DjWurstFigure(booth);

    /// <summary>A booth laser: fires down at the ramp, sweeping out from under the booth towards its side.</summary>
    static void BoothTurret(Transform booth, string name, float x, float y, bool left)
    {
        // Hung under the booth (turned over, so 90 points the barrel down), swept slowly out towards,
        // but never onto, the pad of its side.
        LaserTurretTemplate.Build(name, booth.TransformPoint(new Vector3(x, y, 0f)), "5.2_5", 90f, left ? 80f : 100f, left ? 58f : 122f, 6f,
            0f, 0f, 0f, 0f, parent: booth, rotationZ: 180f);
    }

    /// <summary>A side turret of the second phase, with its patrol (off until the boss starts it).</summary>
    static void SideTurret(Transform train, string name, float x, float direction)
    {
        var turret = LaserTurretTemplate.Build(name, train.TransformPoint(new Vector3(x, SideTurretY, 0f)), "5.2_6",
            90f, 90f - 4f * direction, 90f + 4f * direction, 4f, 0f, 0f, 0f, 0f, parent: train, rotationZ: 180f);
        var go = turret.GameObject;
        go.AddComponent<NeonAttachmentManager>().isLaser = true;
        var patrol = go.AddComponent<DjTurretMovement>();
        patrol.direction = direction;
        patrol.speed = 110f;
        patrol.Enabled = false;
    }
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Level 4.1, the first volcano level: the world-4 background with its two force fields around
/// stage 4, the level script, and the laser turret on the right of stage 3, whose ray sweeps from the
/// ground before it towards the hero until its trigger, out above it, is shot.
/// </summary>
public static class Level_4_1
{
    public const string TurretStage = "4.1_3";

    /// <summary>The turret's head at rest points up; charged, it points at the ground before it and sweeps back to the hero's feet.</summary>
    public const float BeginRotation = 90f, StartRotation = 235f, EndRotation = 192f, RotationTime = 8f;

    public static void Build(LevelLayout layout)
    {
        var root = GameObject.Find("BackgroundManager")!;
        root.AddComponent<LevelManager_4x1>();
        // Stage 5 is played from the right, looking left: the hero stands right of the view's middle.
        if (GameObject.Find("StartPointsAtStage")?.Transform.Find("4.1/Player5") is { } hero5)
            hero5.Position = new Vector3(layout.CameraAnchor(5).X - LevelLayout.HeroOffsetX, LevelLayout.GroundY, 0f);
        LaserTurretTemplate.Build("LaserTurret", layout.Floor(3) + new Vector3(450f, 0f, 0f), TurretStage,
            BeginRotation, StartRotation, EndRotation, RotationTime,
            delayFirst: 2f, delayNext: 5f, delayFirstRQ: 1f, delayNextRQ: 3f);
    }
}

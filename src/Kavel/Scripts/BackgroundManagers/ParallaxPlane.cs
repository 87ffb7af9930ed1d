using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A background layer that scrolls at its own share of the camera's travel: x takes a share of the stage's
/// camera anchor x, y a share of its height above stage 1's camera anchor; z is always 0.
/// </summary>
public sealed class ParallaxPlane
{
    public GameObject? plane;
    public float percentageX;
    public float percentageY;

    public ParallaxPlane() { }

    public ParallaxPlane(GameObject? plane, float percentageX, float percentageY)
    {
        this.plane = plane;
        this.percentageX = percentageX;
        this.percentageY = percentageY;
    }

    /// <summary>The plane's rest position for the current stage.</summary>
    public Vector3 stagePosition(Transform startPointsAtStage) => PositionAt(startPointsAtStage, GM.Current?.stageId ?? 1);

    /// <summary>The plane's rest position for stage <paramref name="stage"/>.</summary>
    public Vector3 PositionAt(Transform startPointsAtStage, int stage)
    {
        string level = Utils.CurrentLevel();
        var first = startPointsAtStage.Find(Utils.StageAnchorPath(level, "Camera", 1));
        var current = startPointsAtStage.Find(Utils.StageAnchorPath(level, "Camera", stage));
        if (first is null || current is null)
        {
            Log.Error($"No camera anchor for stage {stage} of level {level} under {startPointsAtStage.GameObject.Path}");
            return Vector3.Zero;
        }
        var c1 = first.Position;
        var cn = current.Position;
        return new Vector3(cn.X * percentageX, (cn.Y - c1.Y) * percentageY, 0f);
    }

    /// <summary>The share of a camera shake that the plane follows.</summary>
    public float shakeMagnitude() => (percentageX + percentageY) / 2f;
}

using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the zoom onto the dead hero.
public sealed partial class CameraScript
{
    /// <summary>
    /// Zooms onto a point of the dead hero in 0.75 s: from the stage's base size (not the current one) to
    /// a share of it, closer on most stages, wider on the two stages where the hero dies far from the view.
    /// </summary>
    public void DeathCameraMove(Vector3 finalPosition)
    {
        if (record?.movementState ?? false) return;
        var camera = cam != null ? cam! : GetComponent<Camera>();
        if (camera is null) return;
        string stage = Utils.CurrentLevelStage();
        float factor = stage switch { "1.2_5" => 0.9f, "6.3_6" => 1.15f, _ => 0.45f };
        float baseSize = BaseSize();
        Tween.Value(camera, baseSize, factor * baseSize, 0.75f, UpdateOrthographicCameraSize);
        var z = Transform.Position.Z;
        Tween.Move(GameObject, new Vector3(finalPosition.X, finalPosition.Y, z), 0.75f).Ease(Ease.OutSine);
    }
}

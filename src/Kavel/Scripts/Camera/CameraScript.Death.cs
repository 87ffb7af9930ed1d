using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: what the hero's death and the power ball's hit ask of the camera.
public sealed partial class CameraScript
{
    /// <summary>
    /// Zooms onto a point of the dead hero in 0.75 s: from the stage's base size (not the current one) to
    /// a share of it, closer on most stages, wider on the two stages where the hero dies far from the view.
    /// </summary>
    public void DeathCameraMove(Vector3 finalPosition)
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        string stage = Utils.CurrentLevelStage();
        float factor = stage switch { "1.2_5" => 0.9f, "6.3_6" => 1.15f, _ => 0.45f };
        float baseSize = (GM.Current?.getCameraSize() ?? camera.OrthographicSize) * GetCameraSizeMultiplier(stage);
        Tween.Value(camera, baseSize, factor * baseSize, 0.75f, v => camera.OrthographicSize = v);
        var z = Transform.Position.Z;
        Tween.Move(GameObject, new Vector3(finalPosition.X, finalPosition.Y, z), 0.75f).Ease(Ease.OutSine);
    }

    /// <summary>The miss flash: its filters come with the view components; here it only schedules their end.</summary>
    public void MissShader(float duration)
    {
        CancelInvoke(nameof(DisableMissShader));
        Invoke(nameof(DisableMissShader), duration);
    }
}

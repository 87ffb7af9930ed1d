using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the screen shake, which on most levels also shakes the parallax planes.
public sealed partial class CameraScript
{
    /// <summary>The shake ends once its amplitude has fallen to this.</summary>
    public const float ShakeEnd = 0.2f;

    /// <summary>Amplitude lost per frame while shaking.</summary>
    public float ShakeDecay;

    /// <summary>The running shake's amplitude in world units; 0 when none runs.</summary>
    public float ShakeIntensity;

    public bool screenShakeOn;

    /// <summary>The camera position the shake is centred on.</summary>
    public Vector3 OriginalPos;

    /// <summary>Levels whose background planes shake with the camera.</summary>
    static readonly HashSet<string> PlaneShakeLevels = ["1.1", "3.1", "3.2", "4.1", "4.2", "5.1", "5.2", "6.1", "6.2", "6.3"];

    /// <summary>A hit's shake, scaled by the player's "screenshake" setting (0 to 100).</summary>
    public void DoShake(float intensity, float decay)
    {
        OriginalPos = GetCameraPosition();
        ShakeDecay = decay;
        float setting = ControllerManager.Current?.screenShakeIntensity ?? 0f;
        ShakeIntensity = intensity * setting * 0.01f;
        screenShakeOn = true;
    }

    /// <summary>A boss-sized shake around <paramref name="orgPos"/> (the stage's anchor when zero); the setting does not apply.</summary>
    public void DoBossShake(float intensity, float decay, Vector3 orgPos)
    {
        OriginalPos = orgPos.LengthSquared() < 1e-10f ? GetCameraPosition() : orgPos;
        ShakeDecay = decay;
        ShakeIntensity = intensity;
        screenShakeOn = true;
    }

    /// <summary>Whether this scene's planes shake with the camera; settled when the scene is bound, not every frame.</summary>
    bool planesShake;

    void BindShake() =>
        planesShake = Array.IndexOf(MenuScenes, SceneManager.ActiveSceneName) < 0 && PlaneShakeLevels.Contains(Utils.CurrentLevel());

    /// <summary>One frame of the shake. During a stage move only the camera moves, so the move's own tweens of the planes stay undisturbed.</summary>
    void ShakeStep()
    {
        bool moving = GM.state == GM.States.moveStage;
        var points = planesShake && parallaxPlanes.Length > 0 ? Utils.StartPointsAtStage?.Transform : null;
        if (ShakeIntensity > ShakeEnd)
        {
            float r1 = Rng.Range(-1f, 1f), r2 = Rng.Range(-1f, 1f);
            float i = ShakeIntensity;
            Transform.Position = OriginalPos + new Vector3(r1 * i, r2 * i, 0f);
            ShakeIntensity -= ShakeDecay;
            if (points is not null && !moving)
                foreach (var p in parallaxPlanes)
                {
                    if (p.plane == null) continue;
                    float m = p.shakeMagnitude();
                    p.plane!.Transform.Position = p.stagePosition(points) + new Vector3(r1 * i * m, r2 * i * m, 0f);
                }
            return;
        }
        if (!moving)
        {
            Transform.Position = OriginalPos;
            if (points is not null)
                foreach (var p in parallaxPlanes)
                    if (p.plane != null) p.plane!.Transform.Position = p.stagePosition(points);
        }
        screenShakeOn = false;
    }
}

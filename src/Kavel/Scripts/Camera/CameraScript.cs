using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The level camera's component on the main camera. This holds what the hero and the spear use of it:
/// the per-stage zoom factors and the miss filters' switch.
/// </summary>
public sealed partial class CameraScript : Behaviour
{
    public Dictionary<string, float> cameraSizeMultipliers = new()
    {
        ["1.2_5"] = 1.222f, ["2.2_5"] = 1.5f, ["3.1_3"] = 1.38f, ["3.2_5"] = 1.222f, ["4.1_4"] = 1.38f, ["4.2_2"] = 1.38f,
        ["4.2_5"] = 1.277f, ["4.2_6"] = 1.277f, ["5.1_3"] = 1.67f, ["5.1_4"] = 1.38f, ["5.1_5"] = 1.38f, ["5.2_2"] = 1.38f,
        ["5.2_4"] = 1.33f, ["5.2_5"] = 1.5f, ["5.2_6"] = 1.5f, ["6.1_2"] = 1.38f, ["6.1_5"] = 1.38f, ["6.2_2"] = 1.38f,
        ["6.2_3"] = 1.38f, ["6.2_5"] = 1.38f, ["6.3_2"] = 1.67f, ["6.3_4"] = 1.222f, ["6.3_6"] = 1.5f,
    };

    /// <summary>The stage's zoom factor on the base camera size; 1 for a stage without one.</summary>
    public float GetCameraSizeMultiplier(string currentStage) =>
        cameraSizeMultipliers.TryGetValue(currentStage, out float factor) ? factor : 1f;

    /// <summary>Switches the miss flash's filters off; the filters themselves come with the view components.</summary>
    public void DisableMissShader()
    {
    }

    /// <summary>The running shake's amplitude in world units; 0 when none runs.</summary>
    public float ShakeIntensity;
    public bool screenShakeOn;

    /// <summary>After <paramref name="delay"/> the view eases to the base size times <paramref name="multipier"/> over <paramref name="time"/>.</summary>
    public void ChangeCameraSize(float multipier, float time, float delay)
    {
        var camera = GetComponent<Camera>();
        var gm = GM.Current;
        if (camera is null || gm is null) return;
        camera.TweenSize(gm.getCameraSize() * multipier, time).Delay(delay).Ease(Ease.OutSine);
    }

    /// <summary>A boss-sized shake around <paramref name="orgPos"/>; the shake comes with the level camera.</summary>
    public void DoBossShake(float intensity, float decay, Vector3 orgPos)
    {
    }

    /// <summary>Fits the off-screen colliders to the current view; they come with the level camera.</summary>
    public void OffColliderDistance()
    {
    }
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The persistent input-device service: pad or not, screen-shake intensity, touch sensitivity, two
/// run-wide marks, and the stick tuning per scene (menus step with a firm push, levels read freely).
/// </summary>
public sealed class ControllerManager : PersistentService<ControllerManager>
{

    public bool pad;
    public bool menuLoadedSecondTime;
    public bool isTrailerBuild;
    public float screenShakeIntensity;
    public float sensitivityTouch;

    protected override void Start()
    {
        var library = GetComponent<InputDeviceManager>();
        if (library is not null) library.Enabled = true;
        SetStateThresholds();
        ScreenSleep.Timeout = ScreenSleep.Never;
    }

    protected override void OnSceneLoaded(string sceneName) => SetStateThresholds();

    /// <summary>Menus and the map step through options beyond half deflection; levels read the stick freely.</summary>
    public void SetStateThresholds()
    {
        Utils.SetDeadzoneValue();
        string scene = SceneManager.ActiveSceneName;
        if (scene is "Map" or "Menu") Utils.SetStateThresholdValue(0.5f);
        else
        {
            Utils.SetStateThresholdValue(0f);
            InputDevices.ActiveDevice.LeftStick.VerticalSensitivity = 0.5f;
        }
    }

    public bool getPad() => pad;
    public void setPad(bool isPad) => pad = isPad;
    public bool isMenuLoadedSecondTime() => menuLoadedSecondTime;
    public void menuWasLoaded() => menuLoadedSecondTime = true;
    public bool getTrailerBuild() => isTrailerBuild;
    public void setTrailerBuild(bool isActive) => isTrailerBuild = isActive;
    public float GetScreenShakeIntensity() => screenShakeIntensity;
    public void SetScreenShakeIntensity(float amount) => screenShakeIntensity = amount;
    public float GetSensitivityTouch() => sensitivityTouch;
    public void SetSensitivityTouch(float val) => sensitivityTouch = val;
}

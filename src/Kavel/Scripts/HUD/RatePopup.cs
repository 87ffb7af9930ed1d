using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Asks the player to review the game in the store, for the world map after some unlocks and for the
/// story scene after the outro; after the answer it hands control back to the object that asked.
/// </summary>
public class RatePopup : Behaviour
{
    public const string ReviewPostedPref = "reviewPosted";
    /// <summary>The store's address is configuration: a setting with this default.</summary>
    public const string StoreUrlSetting = "storeAppUrl";
    public const string DefaultStoreUrl = "https://play.google.com/store/apps/details?id=";

    [NotCopied] public GameObject? sourceOfRequest;
    [NotCopied] public Button? rateYes, rateNo;

    protected override void Awake()
    {
        rateYes = Transform.Find("RateMessage/Yes")?.GetComponent<Button>();
        rateNo = Transform.Find("RateMessage/No")?.GetComponent<Button>();
        rateYes?.OnClick.AddListener(() => StartRoutine(OnClickRateMobile(true)));
        rateNo?.OnClick.AddListener(() => StartRoutine(OnClickRateMobile(false)));
    }

    public IEnumerator ShowCustomRatePopup(GameObject source, float delay)
    {
        sourceOfRequest = source;
        yield return WaitForSeconds.Of(delay);
        GameObject.SetActive(true);
        // Every device must be able to answer: a pad lands on "No", and its confirm button presses it.
        if (rateNo != null && (ControllerManager.Instance?.pad ?? false)) EventSystem.Current?.SetSelectedGameObject(rateNo.GameObject);
    }

    protected override void Update()
    {
        if (!(ControllerManager.Instance?.pad ?? false)) return;
        var pad = InputDevices.ActiveDevice;
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (pad.DPadLeft.WasPressed || pad.DPadRight.WasPressed || pad.LeftStick.Left.WasPressed || pad.LeftStick.Right.WasPressed)
        {
            var other = selected == rateYes?.GameObject ? rateNo : rateYes;
            if (other != null) EventSystem.Current?.SetSelectedGameObject(other.GameObject);
        }
        if (pad.Action1.WasPressed && selected != null)
        {
            if (selected == rateYes?.GameObject) StartRoutine(OnClickRateMobile(true));
            else if (selected == rateNo?.GameObject) StartRoutine(OnClickRateMobile(false));
        }
    }

    public IEnumerator OnClickRateMobile(bool rate)
    {
        string scene = SceneManager.ActiveSceneName;
        if (scene == "Story") Time.TimeScale = 1f;
        if (rate)
        {
            Prefs.SetString(ReviewPostedPref, "yes");
            Application.OpenUrl(Prefs.GetString(StoreUrlSetting, DefaultStoreUrl) + Uri.EscapeDataString(Device.PackageIdentifier));
        }
        Transform.FindChild("RateMessage")?.GetComponent<Animator>()?.Play("morezolexit");
        yield return WaitForSeconds.Of(0.2f);
        if (sourceOfRequest == null) yield break;
        if (scene == "Map") sourceOfRequest.GetComponent<MapManager>()?.AfterIconUnlock();
        else if (scene == "Story") sourceOfRequest.GetComponent<CutsceneManager>()?.LoadMenuScene();
    }
}

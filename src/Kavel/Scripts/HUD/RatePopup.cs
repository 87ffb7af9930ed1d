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
    /// <summary>Set by the first answer: the closing prompt reads no more input.</summary>
    [NotCopied] public bool answered;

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
        answered = false;
        // Every device must be able to answer: a pad or the keyboard lands on "No", and confirm presses it.
        if (rateNo != null && Utils.MenuNavigation) EventSystem.Current?.SetSelectedGameObject(rateNo.GameObject);
    }

    protected override void Update()
    {
        if (answered || !Utils.MenuNavigation) return;
        var events = EventSystem.Current;
        var selected = events?.CurrentSelectedGameObject;
        bool onAnswer = selected != null && (selected == rateYes?.GameObject || selected == rateNo?.GameObject);
        // One input a frame: the confirm answers what is selected now, a direction only switches.
        if (Utils.MenuConfirm())
        {
            if (onAnswer) StartRoutine(OnClickRateMobile(selected == rateYes?.GameObject));
            return;
        }
        if (Utils.MenuLeft() || Utils.MenuRight())
        {
            var other = selected == rateNo?.GameObject ? rateYes : rateNo;
            if (other != null) events?.SetSelectedGameObject(other.GameObject);
        }
    }

    public IEnumerator OnClickRateMobile(bool rate)
    {
        if (answered) yield break;
        answered = true;
        string scene = SceneManager.ActiveSceneName;
        if (scene == "Story") Time.TimeScale = 1f;
        if (rate)
        {
            Prefs.SetString(ReviewPostedPref, "yes");
            Application.OpenUrl(Prefs.GetString(StoreUrlSetting, DefaultStoreUrl) + Uri.EscapeDataString(Device.PackageIdentifier));
        }
        Transform.FindChild("RateMessage")?.GetComponent<Animator>()?.Play("morezolexit");
        yield return WaitForSeconds.Of(0.2f);
        if (sourceOfRequest != null)
        {
            if (scene == "Map") sourceOfRequest.GetComponent<MapManager>()?.AfterIconUnlock();
            else if (scene == "Story") sourceOfRequest.GetComponent<CutsceneManager>()?.LoadMenuScene();
        }
        // Its message has played out: the dimmed backdrop goes too, or it would darken the map and take every click and touch meant for it.
        GameObject.SetActive(false);
    }
}

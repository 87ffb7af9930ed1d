/*
 * Fills the shop's right side from two shared values, _chosenPower and selectedLevel, where
 * selectedLevel 0 is read as level 1 wherever a text or clip is needed. SetPowerDescription is the
 * full refresh, while the pointer methods swap only the description and cooldown. The preview
 * coroutine plays a clip and then fades the how-to panels in, with timed calls fading them out
 * again. AffordableNextLevels feeds both the map banner and the grid icons. The grid pass stores
 * its result in lastNewPowersIconsLevels, which the level marks read, so the marks reflect the
 * latest grid pass. Pad moves change selectedLevel first and then go through one of two selection
 * paths.
 */
using System.Collections;
using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The shop's right side: the chosen power's name, description, cooldown, how to fire it, price, level
/// and equipped banner; its preview clip with the how-to-use panels; the hints at what the slot can
/// afford (the map's banner, the grid icons' blink, the level marks); and the pad's level choice.
/// </summary>
public partial class TolvaShop
{
    /// <summary>
    /// Seconds between a panel's fade in and its fade out, read each time a fade in schedules the
    /// matching fade out.
    /// </summary>
    public float fadeOutStartTime = 3f;
    public Sprite? powerButton1, powerButton2, powerButton3;
    public VideoClipPlayer? videoPlayer;

    /// <summary>
    /// Result of the latest ShowNewTolvaPowersIndicators pass: power name to affordable next level.
    /// The next pass compares against it to find which icons changed, and
    /// CheckLevelExclamationMarks looks the chosen power up in it.
    /// </summary>
    [NotCopied] public Dictionary<string, int> lastNewPowersIconsLevels = new();
    /// <summary>
    /// Flips as soon as a fade starts, not when it ends, so a toggle during the animation already
    /// reverses it.
    /// </summary>
    [NotCopied] public bool infoSideOpen;

    Transform? Info(string name) => Ui("RightSide/PowerInfo/" + name);

    static string Local(string key) => S_Locals.Localize(key);

    /// <summary>
    /// Culture-independent digits, because the result serves as a JSON key, a child object name and
    /// a localization key suffix.
    /// </summary>
    static string N(int level) => level.ToString(CultureInfo.InvariantCulture);

    JsonTree LevelEntry(string power, int level) => powerupShop[power]["level"][N(level)];

    /// <summary>
    /// A missing object or one without a text component is skipped silently, so callers need not
    /// check their lookups.
    /// </summary>
    void SetText(Transform? target, string text)
    {
        if (target?.GetComponent<TextGraphic>() is { } graphic) graphic.Text = text;
    }

    /// <summary>
    /// Deactivates the objects outright, unlike the fade outs, which only play an animation.
    /// ShowPanel activates them again.
    /// </summary>
    void HideInfoTexts()
    {
        foreach (var name in new[] { "Activation", "ActivationBackground", "Cooldown", "CooldownBackground", "Duration", "DurationBackground" })
            Info(name)?.GameObject.SetActive(false);
    }

    string Description(string power, int level)
    {
        // The form prefix depends on level: 2 gives the expanded form, 3 the uber form and
        // anything else the simple form. TolvaRein gets no prefix. Level 2 thus yields the bold
        // expanded-form label followed by the text under the power's name plus "_desc2".
        string prefix = power == TolvaRein ? ""
            : "<b>" + Local(level switch { 2 => "txt_expandedForm", 3 => "txt_uberForm", _ => "txt_simpleForm" }) + "</b> ";
        return prefix + Local(power + "_desc" + N(level));
    }

    string Cooldown(string power, int level) => Local("txt_cooldown") + " " + LevelEntry(power, level).GetString("cooldown") + "s";

    /// <summary>Refreshes the right side for a power at a level; level 0 (a power not owned, previewed by the pad) is refused.</summary>
    public void RefreshRightSide(int level) => SetPowerDescription(_chosenPower, level);

    public void SetPowerDescription(string power, int level)
    {
        // Returning here leaves every text, price and button as the previous call set it.
        if (level == 0)
        {
            Log.Error($"[TolvaShop] SetPowerDescription ({power}, 0) level cannot be 0");
            return;
        }
        var name = Info("PowerNameMobile");
        // A label with its own LocalizedText is given the key, and a plain label gets the
        // translated string.
        if (name?.GetComponent<LocalizedText>() is { } localized) localized.RequestLocalization("txt_" + power + "Name");
        else SetText(name, Local("txt_" + power + "Name"));
        SetText(Info("Description"), Description(power, level));
        SetText(Info("Cooldown"), Cooldown(power, level));
        bool pad = ControllerManager.Instance?.pad ?? false;
        string howTo = "<b>" + Local("txt_howToUse") + "</b> ";
        // With a pad only the heading is written, since the button picture chosen below stands in
        // for the activation text.
        SetText(Info("Activation"), pad ? howTo : howTo + Local(power + "_activation"));
        if (Info("Activation/GamePadImage")?.GetComponent<Image>() is { } padImage)
        {
            padImage.Sprite = TypeOf(power) switch { "attack" => powerButton1, "uber" => powerButton2, _ => powerButton3 };
            padImage.GameObject.SetActive(pad);
        }
        Ui("RightSide/BuyMobile/BuyCostMenu/CostMono")?.GetComponent<Points>()?.UpdateScore(GetPowerPrice(power, level), true);
        UpdateButtonsMobile(power, level);
        SetPowerLevelRight(power);
        SetEquippedBanner(power);
    }

    public void SetPowerLevelRight(string power)
    {
        var marker = Info("Level");
        if (marker == null) return;
        // Children are named "0" to "3". Switching all four off first leaves at most one showing,
        // whichever level was shown before.
        for (int i = 0; i <= 3; i++) marker.FindChild(N(i))?.GameObject.SetActive(false);
        marker.FindChild(N(ShownLevel(power)))?.GameObject.SetActive(true);
    }

    public void SetEquippedBanner(string power)
    {
        bool equipped = GetEquippedPower(power);
        Ui("RightSide/Status/Equipped")?.GameObject.SetActive(equipped);
        Ui("RightSide/Status/Unequipped")?.GameObject.SetActive(!equipped);
    }

    /// <summary>
    /// Changes only the two texts, leaving selectedLevel and the price alone. Input such as "0",
    /// "4" or a non-number is ignored and the current texts stay.
    /// </summary>
    public void OnPointerEnterChangeDescription(string level)
    {
        if (!int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) || l is < 1 or > 3) return;
        SetText(Info("Description"), Description(_chosenPower, l));
        SetText(Info("Cooldown"), Cooldown(_chosenPower, l));
    }

    /// <summary>
    /// Puts back the texts for the owned level, held within 1 to 3: an unowned power shows level 1,
    /// one owned at 2 shows level 2.
    /// </summary>
    public void OnPointerExitChangeDescription()
    {
        int owned = GetPowerLevel(_chosenPower);
        OnPointerEnterChangeDescription(N(owned == 0 ? 1 : Math.Min(owned, 3)));
    }

    // ---- info side ----------------------------------------------------------------------------

    public void ToggleInfoSide()
    {
        if (infoSideOpen)
        {
            ClosePowerInfo();
            return;
        }
        OnClickPowerInfo();
    }

    public void OnClickPowerInfo()
    {
        var side = Ui("InfoSide");
        if (side == null) return;
        // The object is activated before its animator is asked to play, and the fade restarts from
        // time 0 on each call.
        if (!side.GameObject.ActiveSelf) side.GameObject.SetActive(true);
        if (side.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
            animator.Play("InfoSideFadeIn", 0, 0f);
        }
        infoSideOpen = true;
        RefreshInfoSide();
    }

    /// <summary>
    /// Does nothing when already closed, so the fade out is not replayed. The object itself stays
    /// active after fading.
    /// </summary>
    public void ClosePowerInfo()
    {
        if (!infoSideOpen) return;
        Ui("InfoSide")?.GetComponent<Animator>()?.Play("InfoSideFadeOut", 0, 0f);
        infoSideOpen = false;
    }

    public void RefreshInfoSide() => ChangeInfoDescription();

    public void ChangeInfoDescription()
    {
        int level = selectedLevel == 0 ? 1 : selectedLevel;
        SetText(Ui("InfoSide/DescriptionNew"), Description(_chosenPower, level));
        SetText(Ui("InfoSide/LevelName"), _chosenPower == TolvaRein ? "das ultimate uber" : Local("txt_powerLevel" + N(level)));
    }

    // ---- preview ------------------------------------------------------------------------------

    void StartPreview(float delay) => StartRoutine(PlayMovie(delay, true));

    /// <summary>
    /// Power and level are read after the delay, so a choice made during the wait decides which
    /// clip plays.
    /// </summary>
    public IEnumerator PlayMovie(float delay, bool withHowTo)
    {
        yield return WaitForSeconds.Of(delay);
        int level = selectedLevel == 0 ? 1 : selectedLevel;
        if (_chosenPower == TolvaRein) level = 1;
        if (videoPlayer != null)
        {
            // The file name is the power's name plus the level entry's "video" value: if that
            // value were "2", the name would end in "2.mp4".
            videoPlayer.Url = System.IO.Path.Combine(DataFolder.StreamingDataPath, "TolvapowersVideos", _chosenPower + LevelEntry(_chosenPower, level).GetString("video") + ".mp4");
            videoPlayer.Play();
        }
        if (!withHowTo) yield break;
        FadeInActivation();
        FadeInDuration();
    }

    public void OnTouchMovieCollider()
    {
        FadeInActivation();
        FadeInDuration();
    }

    /// <summary>
    /// The text object plays the state with "Text" appended, the background the bare name:
    /// "DurationShopFadeIn" gives "DurationShopFadeInText" for the text. Each object is activated
    /// before its animation plays, and a missing one is skipped.
    /// </summary>
    void ShowPanel(string text, string background, string animation)
    {
        foreach (var (name, state) in new[] { (text, animation + "Text"), (background, animation) })
        {
            var panel = Info(name);
            if (panel == null) continue;
            panel.GameObject.SetActive(true);
            panel.GetComponent<Animator>()?.Play(state, 0, 0f);
        }
    }

    public void FadeInActivation()
    {
        ShowPanel("Activation", "ActivationBackground", "ActivationShopFadeIn");
        ShowPanel("Cooldown", "CooldownBackground", "CooldownShopFadeIn");
        // Dropping the pending fade out restarts the countdown. With 3 seconds, touches at 0 and 2
        // fade out at 5; without the cancel the first timer would hide the panels at 3.
        CancelInvoke(nameof(FadeOutActivation));
        Invoke(nameof(FadeOutActivation), fadeOutStartTime);
    }

    public void FadeInDuration()
    {
        int level = selectedLevel == 0 ? 1 : selectedLevel;
        string seconds = LevelEntry(_chosenPower, level).GetString("duration");
        SetText(Info("Duration"), Local("txt_duration").ToUpperInvariant() + ": " + seconds + "s");
        CancelInvoke(nameof(FadeOutDuration));
        // A level with no duration gets no panel. The immediate fade out clears one still showing
        // from an earlier power.
        if (seconds.Length == 0)
        {
            Invoke(nameof(FadeOutDuration), 0f);
            return;
        }
        ShowPanel("Duration", "DurationBackground", "DurationShopFadeIn");
        Invoke(nameof(FadeOutDuration), fadeOutStartTime);
    }

    public void FadeOutActivation()
    {
        foreach (var (name, state) in new[] { ("Activation", "ActivationShopFadeOutText"), ("ActivationBackground", "ActivationShopFadeOut"),
                     ("Cooldown", "CooldownShopFadeOutText"), ("CooldownBackground", "CooldownShopFadeOut") })
            Info(name)?.GetComponent<Animator>()?.Play(state, 0, 0f);
        // The picture is switched off at once rather than faded; SetPowerDescription turns it on
        // again when a pad is in use.
        Info("Activation/GamePadImage")?.GameObject.SetActive(false);
    }

    public void FadeOutDuration()
    {
        Info("Duration")?.GetComponent<Animator>()?.Play("DurationShopFadeOutText", 0, 0f);
        Info("DurationBackground")?.GetComponent<Animator>()?.Play("DurationShopFadeOut", 0, 0f);
    }

    // ---- what the slot can afford -------------------------------------------------------------

    /// <summary>Each grid power whose next level the slot can pay for, with that level.</summary>
    Dictionary<string, int> AffordableNextLevels()
    {
        var result = new Dictionary<string, int>();
        long money = Slot.moneyScore;
        foreach (var icon in powerIcons)
        {
            string power = icon.Name;
            int owned = GetPowerLevel(power);
            // Owned 0 gives 1, 1 gives 2, 2 gives 3, and 3 gives 0, meaning nothing left to buy.
            // TolvaRein has a single level, so owning it gives 0 too. A price equal to the money
            // counts as affordable.
            int next = owned == 0 ? 1 : owned is 1 or 2 && power != TolvaRein ? owned + 1 : 0;
            if (next > 0 && GetPowerPrice(power, next) <= money) result[power] = next;
        }
        return result;
    }

    public IEnumerator CheckNewPowersBanner(float delay)
    {
        string newPowers = Local("txt_newPowers"), soldOut = Local("txt_soldOut");
        yield return WaitForSeconds.Of(delay);
        yield return WaitForEndOfFrame.Instance;
        var shopIcon = mapManager?.Transform.FindChild("ShopIcon")?.GetComponent<ShopIcon>();
        if (shopIcon == null) yield break;
        var banner = shopIcon.Transform.Find("ShopBanner/ShopNewPower/Text")?.GetComponent<TextRenderer>();
        var powers = Slot.powers;
        // DefaultIfEmpty keeps Min from throwing when the slot holds no power besides TolvaRein,
        // giving 0 instead.
        int lowest = powers.Where(p => p.powerName != TolvaRein).Select(p => p.powerLevel).DefaultIfEmpty(0).Min();
        int affordable = AffordableNextLevels().Count;
        // Both tests are needed: a slot holding one power at level 3 has a lowest level of 3, and
        // only the count keeps it from reading as sold out. The count includes TolvaRein, though
        // its level is not checked.
        if (lowest == 3 && powers.Count == 10)
        {
            if (banner != null) banner.Text = soldOut;
            // The banner routines are started on the shop icon, so they run under that object and
            // not under the shop.
            shopIcon.StartRoutine(shopIcon.NewPowersBannerOn(0.75f, false));
        }
        else if (affordable <= 0) shopIcon.StartRoutine(shopIcon.NewPowersBannerOff(0.1f));
        else
        {
            if (banner != null) banner.Text = newPowers;
            shopIcon.StartRoutine(shopIcon.NewPowersBannerOn(0.75f, true));
        }
    }

    public void RefreshGridHints() => StartRoutine(ShowNewTolvaPowersIndicators(0f));

    public IEnumerator ShowNewTolvaPowersIndicators(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        var now = AffordableNextLevels();
        var old = lastNewPowersIconsLevels;
        // Stored before the staggered animations, so a pass or mark check starting during their
        // waits already sees the new result. Only power names are compared: an icon affordable in
        // both passes is left alone even if its next level rose.
        lastNewPowersIconsLevels = now;
        foreach (var power in now.Keys.Where(p => !old.ContainsKey(p)).ToList())
        {
            var skeleton = IconSkeleton(power);
            skeleton?.AnimationState.SetAnimation(1, "new power on", false);
            // The loop is queued behind the one-shot on the same track, so it takes over when that
            // ends.
            skeleton?.AnimationState.AddAnimation(1, "new power loop", true, 0f);
            yield return WaitForSeconds.Of(0.15f);
        }
        foreach (var power in old.Keys.Where(p => !now.ContainsKey(p)).ToList())
        {
            IconSkeleton(power)?.AnimationState.SetAnimation(1, "new power off", false);
            yield return WaitForSeconds.Of(0.15f);
        }
    }

    public void RefreshLevelMarks() => StartRoutine(CheckLevelExclamationMarks(0f));

    public IEnumerator CheckLevelExclamationMarks(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        // The price is checked again because money may have dropped since the grid pass. A mark of
        // 0 matches no level, so all three switch off; a mark of 2 lights only the second.
        int mark = lastNewPowersIconsLevels.TryGetValue(_chosenPower, out int next) && _chosenPower != TolvaRein
            && GetPowerPrice(_chosenPower, next) <= Slot.moneyScore ? next : 0;
        for (int i = 1; i <= 3; i++)
            Transform.Find("NewPowersExclamations/Exclamation" + N(i))?.GetComponent<ExclamationMarkLevel>()?.SwitchNewPowers(i == mark);
    }

    // ---- the pad's level choice ---------------------------------------------------------------

    public void SelectButtonPad(string direction) => SelectButtonPad(_chosenPower, direction);

    public void SelectButtonPad(string power, string direction)
    {
        int s = selectedLevel, owned = GetPowerLevel(power);
        // "enter" goes to the next level to buy, capped at 3. "up" and "down" wrap through 1 to 3
        // whatever is owned. "left" and "right" wrap between the owned level (at least 1) and 3:
        // owning 2, left from 2 gives 3 and right from 3 gives 2.
        selectedLevel = direction switch
        {
            "enter" => owned == 0 ? 1 : owned == 1 ? 2 : 3,
            "up" => s - 1 < 1 ? 3 : s - 1,
            "down" => s + 1 > 3 ? 1 : s + 1,
            "left" => s - 1 < owned || s - 1 < 1 ? 3 : s - 1,
            "right" => s + 1 < owned || s + 1 > 3 ? (owned == 0 ? 1 : owned) : s + 1,
            _ => s,
        };
        // Menu navigation highlights a level button and refreshes the whole right side; otherwise
        // a row's buy button is selected and only the description and cooldown follow.
        if (Utils.MenuNavigation) SetSelectedLevel(selectedLevel);
        else SelectBuyButton(selectedLevel);
    }

    public void SetSelectedLevel(int level)
    {
        // Must come first: it resets the buttons to "Normal" and the texts to the owned level,
        // which would undo the highlight and refresh below. For level 0 the refresh is refused, so
        // those owned-level texts remain.
        DeselectButtonPad();
        int shown = Math.Min(level, 3);
        if (shown >= 1 && levelButtons[shown] is { } button)
        {
            if (eventSystem != null) Utils.SelectOption(eventSystem, button.GameObject);
            button.GetComponent<Animator>()?.SetTrigger("Highlighted");
        }
        selectedLevel = Math.Clamp(level, 0, 3);
        SetPowerLevelRight(_chosenPower);
        RefreshRightSide(selectedLevel);
    }

    public void SelectBuyButton(int level)
    {
        DeselectButtonPad();
        // Below 1 no row is selected, and the owned-level texts restored by the deselect stay.
        if (level < 1) return;
        int row = Math.Min(level, 3);
        if (eventSystem != null && Ui("RightSide/Buy/Level " + N(row) + "/Buy") is { } rowButton) Utils.SelectOption(eventSystem, rowButton.GameObject);
        OnPointerEnterChangeDescription(N(row));
    }

    /// <summary>
    /// Clears the selection and also restores the owned level's texts, so callers showing another
    /// level must write theirs afterwards. Button animations are reset only under menu navigation,
    /// and only for interactable buttons.
    /// </summary>
    public void DeselectButtonPad()
    {
        eventSystem?.ClearSelection();
        OnPointerExitChangeDescription();
        if (!Utils.MenuNavigation) return;
        for (int i = 1; i <= 3; i++)
            if (levelButtons[i] is { } button && button.Interactable) button.GetComponent<Animator>()?.SetTrigger("Normal");
    }

    public void SelectBuyPad()
    {
        eventSystem?.ClearSelection();
        if (eventSystem != null && buyButton != null) Utils.SelectOption(eventSystem, buyButton.GameObject);
    }

    /// <summary>The pad's hover on a grid icon previews that power at its owned level.</summary>
    public void DescriptionPreview(string power)
    {
        SetChosenIconPowerSprite(_chosenPower);
        Slot.lastSelectedPower = power;
        selectedLevel = GetPowerLevel(power);
        SetPowerLevelRight(_chosenPower);
        // An unowned power has level 0 here, so this refresh is refused and the name and price
        // keep their earlier values.
        RefreshRightSide(selectedLevel);
        // Runs last so that the description and cooldown end up on the level to buy, replacing the
        // owned level's texts just written.
        OnPointerEnterChangeDescription(N(GetPowerLevelToBuy()));
    }
}

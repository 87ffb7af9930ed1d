/*
 * Runs the world map's power shop: it draws the icon grid, tracks one chosen power and level, and
 * sells or equips against the current save slot. Start reads the catalogue, binds the buttons and
 * restores the last selected power, so the other methods rely on it having run. PressedPower and
 * OnClickLevel move the selection and redraw the right side. OnClickBuyMobile and OnClickBuy check
 * that the level is the next one, Buy takes the ZOL, and OnClickEquip finishes a purchase by
 * saving the slot. These paths share _chosenPower and selectedLevel, and TolvaRein follows its own
 * level and price rules.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The power shop of the world map: ten powers on a grid, a chosen power and level, buying the next
/// level with the slot's ZOL and equipping one power per type. Purchases and equips write the slot at
/// once. The right side's texts and preview are in TolvaShop.Descriptions.cs, the pad's level choice in
/// TolvaShop.Pad.cs.
/// </summary>
public partial class TolvaShop : Behaviour
{
    /// <summary>
    /// The one power that skips the three-step ladder. The name serves as catalogue key, icon name
    /// and saved power name, so the three have to agree.
    /// </summary>
    public const string TolvaRein = "TolvaRein";

    /// <summary>The shop catalogue, the same text asset the power manager reads.</summary>
    public const string CatalogPath = PM.CatalogPath;

    /// <summary>
    /// The two images of the large icon for one power. A power without an entry here leaves the
    /// large icon on its previous image.
    /// </summary>
    public sealed class PowerSprite
    {
        public string name = "";
        public Sprite? unequipped, equipped;
    }

    [NotCopied] public bool isActive;
    /// <summary>
    /// Used only until Start replaces it with the slot's last selected power.
    /// </summary>
    [NotCopied] public string _chosenPower = "Multiplikation";
    /// <summary>
    /// Stays 0 until Start, then holds a level from 1 to 3; PressBuyButton ignores values outside
    /// that range.
    /// </summary>
    [NotCopied] public int selectedLevel;
    /// <summary>
    /// The catalogue field PriceOfLevel reads, "price" or "priceRQ". Start sets it from the slot's
    /// mode before a price is looked up.
    /// </summary>
    [NotCopied] public string priceTag = "price";
    [NotCopied] public Color boughtColor, enabledColor, disabledColor;
    [NotCopied] public List<GameObject> powerIcons = new();
    public List<PowerSprite> powerSprites = new();
    [NotCopied] public JsonTree powerupShop;

    // Set by the scene.
    public SavedData? savedData;
    public EventSystem? eventSystem;
    public TextAsset? powerupShopJSON;
    public GameObject? mainMenu;

    [NotCopied] MapManager? mapManager;
    [NotCopied] Transform? panel;
    [NotCopied] Button? buyButton;
    /// <summary>
    /// Indexed by level, so slot 0 stays empty and level 3 needs a fourth element.
    /// </summary>
    [NotCopied] readonly Button?[] levelButtons = new Button?[4];

    /// <summary>True while the shop panel is open; the map blocks its strip, options and swipes meanwhile.</summary>
    public bool isShopOpen => isActive;

    /// <summary>
    /// Looked up again on each read, so a change of save slot is followed. Without saved data each
    /// read makes a new SlotFields, and what is written to one is not seen by the next read.
    /// </summary>
    SlotFields Slot => (savedData ?? SavedData.Current)?.slotFields ?? new SlotFields();

    Transform? Ui(string path) => panel?.Find(path);

    protected override void Start()
    {
        powerupShopJSON ??= Resources.Load<TextAsset>(CatalogPath);
        powerupShop = powerupShopJSON != null ? ShopCatalogue.Read(powerupShopJSON.Text, PM.CatalogPath) : default;
        mainMenu ??= GameObject.Find("Main Menu");
        mapManager = GameObject.Find("MapManager")?.GetComponent<MapManager>();
        eventSystem ??= GameObject.Find("EventSystem")?.GetComponent<EventSystem>();
        panel = mainMenu?.Transform.FindChild("TolvaShop");
        if (panel?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(0f, -481f);
        HideInfoTexts();

        priceTag = Slot.mode == "hardcore" ? "priceRQ" : "price";
        buyButton = Ui("RightSide/BuyMobile/BuyCostMenu/Buy")?.GetComponent<Button>();
        buyButton?.OnClick.AddListener(OnClickBuyMobile);
        for (int l = 1; l <= 3; l++)
        {
            // A for loop shares one variable among its closures; without this copy each handler
            // would see l after the loop ended, which is 4.
            int level = l;
            levelButtons[l] = Ui("RightSide/BuyMobile/Level " + l)?.GetComponent<Button>();
            levelButtons[l]?.OnClick.AddListener(() => OnClickLevel(level, true));
            var row = Ui("RightSide/Buy/Level " + l + "/Buy")?.GetComponent<Button>();
            row?.OnClick.AddListener(() => OnClickBuy(level, row));
        }
        Ui("RightSide/PowerInfoButton")?.GetComponent<Button>()?.OnClick.AddListener(ToggleInfoSide);
        Ui("RightSide/Status/Unequipped")?.GameObject.SetActive(true);
        Ui("RightSide/Status/Equipped")?.GameObject.SetActive(false);
        boughtColor = Utils.RGBAColor(255, 28, 145, 255);
        enabledColor = Utils.RGBAColor(255, 255, 255, 255);
        disabledColor = Utils.RGBAColor(92, 83, 83, 255);

        // Only children active at this moment join the grid, so an icon switched on later is
        // passed over by SetPowerLevels and ShowGrid.
        powerIcons.Clear();
        if (Transform.FindChild("PowerIcons") is { } icons)
            foreach (var child in icons.Children)
                if (child.GameObject.ActiveSelf) powerIcons.Add(child.GameObject);
        SetPowerLevels();

        _chosenPower = Slot.lastSelectedPower;
        SetChosenIconPowerSprite(_chosenPower);
        // Works on _chosenPower, so the restored power has to be set first. A power owned at level
        // 1 opens with level 2 selected.
        selectedLevel = GetPowerLevelToBuy();
        RefreshRightSide(selectedLevel);

        mainMenu?.Transform.FindChild("Points")?.GetComponent<Points>()?.UpdateScore(Slot.moneyScore, true);
        Ui("NoMoney")?.GameObject.SetActive(false);
        ShowGrid(false);
        StartRoutine(CheckNewPowersBanner(0f));
    }

    // ---- catalogue and owned levels -------------------------------------------------------------

    public string TypeOf(string power) => powerupShop[power].GetString("type");

    /// <summary>
    /// A power is owned when the slot's list has an entry for it; no entry reads as level 0.
    /// </summary>
    public int GetPowerLevel(string power) => Slot.powers.FirstOrDefault(p => p.powerName == power)?.powerLevel ?? 0;

    /// <summary>The rain of light is bought once and kept at level 3; a stored 1 or 3 both read as 3.</summary>
    public int GetPowerLevelForTolvaRein() => GetPowerLevel(TolvaRein) is 1 or 3 ? 3 : 0;

    /// <summary>
    /// The level to display: TolvaRein gives 0 or 3, other powers give their stored level.
    /// </summary>
    int ShownLevel(string power) => power == TolvaRein ? GetPowerLevelForTolvaRein() : GetPowerLevel(power);

    /// <summary>
    /// One above the owned level, capped at 3: owned 0 gives 1, owned 2 gives 3, and owned 3 stays
    /// 3. TolvaRein gives 1 even when owned, because level 1 is the only one it is sold as.
    /// </summary>
    public int GetPowerLevelToBuy() => _chosenPower == TolvaRein ? 1 : Math.Min(GetPowerLevel(_chosenPower) + 1, 3);

    /// <summary>
    /// Compares against the three equipped names without looking up the power's type, so it needs
    /// no catalogue entry.
    /// </summary>
    public bool GetEquippedPower(string power)
    {
        var slot = Slot;
        return power == slot.equippedPowerAttack || power == slot.equippedPowerUber || power == slot.equippedPowerDefence;
    }

    public string? GetEquippedPowerName(string type) => type switch
    {
        "attack" => Slot.equippedPowerAttack,
        "uber" => Slot.equippedPowerUber,
        "defence" => Slot.equippedPowerDefence,
        _ => null,
    };

    public void SetEquippedPower(string power) => SetEquipped(TypeOf(power), power);

    /// <summary>
    /// An empty name in the slot means nothing is equipped for that type.
    /// </summary>
    public void DeleteEquippedPower(string power) => SetEquipped(TypeOf(power), "");

    /// <summary>
    /// One name is kept per type, so a new value replaces the old power. A type other than these
    /// three changes nothing.
    /// </summary>
    void SetEquipped(string type, string value)
    {
        var slot = Slot;
        switch (type)
        {
            case "attack": slot.equippedPowerAttack = value; break;
            case "uber": slot.equippedPowerUber = value; break;
            case "defence": slot.equippedPowerDefence = value; break;
        }
    }

    /// <summary>The price of a level in the slot's mode; the rain of light always costs its first level.</summary>
    public int GetPowerPrice(string power, int level)
    {
        return PriceOfLevel(power, power == TolvaRein ? 1 : level);
    }

    /// <summary>The ZOL that decide whether a level can be bought: the rain of light is judged against its third level's price.</summary>
    int AffordPrice(string power, int level) => PriceOfLevel(power, power == TolvaRein ? 3 : level);

    /// <summary>A level's price as the table gives it; a price that does not read as a number can never be paid.</summary>
    int PriceOfLevel(string power, int level)
    {
        // The catalogue keys its levels by text, so level 2 is looked up as "2".
        string text = powerupShop[power]["level"][level.ToString(CultureInfo.InvariantCulture)].GetString(priceTag);
        // A negative price counts as 0. Text such as "12.5" or a missing price does not parse as
        // an integer and becomes int.MaxValue, which the ZOL checks then refuse.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int price) ? Math.Max(0, price) : int.MaxValue;
    }

    // ---- the grid -----------------------------------------------------------------------------

    SkeletonAnimation? IconSkeleton(string power) => Transform.Find("PowerIcons/" + power)?.GetComponent<SkeletonAnimation>();

    public void SetPowerLevels()
    {
        foreach (var icon in powerIcons)
        {
            var skeleton = icon.GetComponent<SkeletonAnimation>();
            if (skeleton == null) continue;
            string power = icon.Name;
            // Both slots are emptied first, so that an icon whose state changed does not show its
            // plain and its equipped picture together.
            skeleton.Skeleton.SetAttachment("power", null);
            skeleton.Skeleton.SetAttachment("equipped", null);
            if (GetEquippedPower(power))
            {
                skeleton.Skeleton.SetAttachment("equipped", power + "_Eq");
                skeleton.AnimationState.SetAnimation(0, "equipped", true);
            }
            else skeleton.Skeleton.SetAttachment("power", power);
            skeleton.Skeleton.SetAttachment("level", "Level " + ShownLevel(power));
            // The icon is a figure in the world; this ties it to the interface cell of the same
            // name so that it keeps to the panel's layout.
            if (icon.GetComponent<PositionWithCanvas>() is { } follow)
            {
                follow.canvasTransform = mainMenu?.Transform.Find("TolvaShop/LeftSide/Powers/" + power)?.GetComponent<RectTransform>();
                follow.Enabled = true;
            }
        }
    }

    void SetChosenIconPowerSprite(string power)
    {
        var sprites = powerSprites.FirstOrDefault(p => p.name == power);
        if (Ui("Icon")?.GetComponent<Image>() is { } image && sprites is not null)
            image.Sprite = GetEquippedPower(power) ? sprites.equipped : sprites.unequipped;
    }

    // ---- choosing -----------------------------------------------------------------------------

    public void PressedPower(string power)
    {
        ButtonsDuringTolvareinChangeAlpha(power == TolvaRein);
        _chosenPower = power;
        SetChosenIconPowerSprite(power);
        // Changed in memory only; it is saved with the next equip, purchase or CloseShop.
        Slot.lastSelectedPower = power;
        // Has to follow the assignment of _chosenPower, since the next level is worked out from
        // that field.
        selectedLevel = GetPowerLevelToBuy();
        RefreshRightSide(selectedLevel);
        FadeInBuyArea();
        ManageLevelHighlights(selectedLevel);
        StartPreview(0f);
        RefreshInfoSide();
        if (infoSideOpen) ToggleInfoSide();
    }

    /// <summary>
    /// Hides the level buttons for TolvaRein, which has no levels to choose. They turn transparent
    /// instead of inactive, so their places and components remain.
    /// </summary>
    void ButtonsDuringTolvareinChangeAlpha(bool hidden)
    {
        for (int l = 1; l <= 3; l++)
        {
            var button = levelButtons[l];
            if (button == null) continue;
            if (button.GetComponent<Image>() is { } image) image.Color = new Color(image.Color.R, image.Color.G, image.Color.B, hidden ? 0f : 1f);
            button.Transform.FindChild("Text")?.GameObject.SetActive(!hidden);
        }
    }

    public void OnClickLevel(int level, bool withSound)
    {
        if (withSound) Utils.FSound("button press");
        selectedLevel = level;
        RefreshRightSide(level);
        FadeInBuyArea();
        ManageLevelHighlights(level);
        StartPreview(0f);
        RefreshInfoSide();
    }

    /// <summary>
    /// Activates the cost area before starting its animation, because the area may still be
    /// switched off.
    /// </summary>
    void FadeInBuyArea()
    {
        var area = Ui("RightSide/BuyMobile/BuyCostMenu");
        if (area == null) return;
        area.GameObject.SetActive(true);
        area.GetComponent<Animator>()?.Play("ShopBuyButtonCostFadeIn", 0, 0f);
    }

    /// <summary>
    /// Levels below the owned one are locked, while the owned level stays clickable so that it can
    /// be equipped. With level 2 owned and 3 selected, the buttons become Disabled, Normal and
    /// Pressed.
    /// </summary>
    public void ManageLevelHighlights(int selected)
    {
        int owned = ShownLevel(_chosenPower);
        for (int i = 1; i <= 3; i++)
        {
            var button = levelButtons[i];
            if (button == null) continue;
            var animator = button.GetComponent<Animator>();
            if (i < owned)
            {
                button.Interactable = false;
                animator?.SetTrigger("Disabled");
                continue;
            }
            button.Interactable = true;
            animator?.SetTrigger(i == selected ? "Pressed" : "Normal");
        }
    }

    /// <summary>The Buy button for the chosen power at level <paramref name="level"/>: buy, equip, out of reach or hidden.</summary>
    public void UpdateButtonsMobile(string power, int level)
    {
        var area = Ui("RightSide/BuyMobile/BuyCostMenu");
        if (buyButton == null || area == null) return;
        var cost = area.FindChild("CostMono")?.GameObject;
        // Everything is put back to the plain buy state first; the cases below only switch off or
        // add what differs, so nothing is left over from the previous power.
        buyButton.GameObject.SetActive(true);
        buyButton.Interactable = true;
        cost?.SetActive(true);
        area.FindChild("NeedUpgrade")?.GameObject.SetActive(false);
        area.FindChild("TolvaReinInfo")?.GameObject.SetActive(false);
        int owned = GetPowerLevel(power);
        if (power == TolvaRein)
        {
            area.FindChild("TolvaReinInfo")?.GameObject.SetActive(true);
            // TolvaRein is compared as level 3 against owned 0 or 3, so it ends up either as buy
            // or as equip and is never hidden as a lower level.
            level = 3;
            if (owned > 0) owned = 3;
        }
        var label = buyButton.Transform.FindChild("Text")?.GetComponent<TextGraphic>();
        if (level == owned)
        {
            if (label != null) label.Text = S_Locals.Localize("btn_equip");
            cost?.SetActive(false);
            // The equipped power keeps its equip label but cannot be pressed again.
            if (GetEquippedPower(power)) buyButton.Interactable = false;
        }
        else if (owned < level)
        {
            if (label != null) label.Text = S_Locals.Localize("btn_buy");
            // The threshold comes from AffordPrice, while the price shown below is the one
            // charged. For TolvaRein these are the level 3 and level 1 prices.
            if (Slot.moneyScore < AffordPrice(power, level))
            {
                buyButton.Interactable = false;
                area.GetComponent<Animator>()?.SetTrigger("NoZOL");
            }
            cost?.GetComponent<Points>()?.UpdateScore(GetPowerPrice(power, level), true);
        }
        // A level already passed can be neither bought nor equipped on its own, so the button goes
        // away.
        if (level < owned)
        {
            buyButton.GameObject.SetActive(false);
            cost?.SetActive(false);
        }
        // Levels are bought in order: with level 1 owned, level 3 is two steps away and asks for
        // level 2 first. This runs last, so it overrides the buy state set above. TolvaRein going
        // from 0 to 3 is exempt.
        if (level - owned > 1 && power != TolvaRein)
        {
            cost?.SetActive(false);
            area.FindChild("NeedUpgrade")?.GameObject.SetActive(true);
            buyButton.Interactable = false;
        }
        Invoke(nameof(RefreshLevelMarks), 0.15f);
    }

    // ---- buying and equipping -----------------------------------------------------------------

    /// <summary>
    /// Buys the chosen power's next level when that is the level chosen and the slot's ZOL cover its
    /// price; on an owned level it equips. Nothing else is ever charged, so ZOL never go below 0.
    /// </summary>
    public void OnClickBuyMobile()
    {
        string power = _chosenPower;
        int level = selectedLevel;
        int owned = power == TolvaRein ? GetPowerLevelForTolvaRein() : GetPowerLevel(power);
        // TolvaRein is selected as level 1 while unowned and reads as 3 once owned, so it is
        // bought the first time and equipped after that.
        if (owned < level || power == TolvaRein && owned == 0)
        {
            // A level that skips a step does nothing here: with level 1 owned, a click on level 3
            // is ignored.
            if (level == GetPowerLevelToBuy()) Buy(power, level);
        }
        else OnClickEquip(true);
        if (Utils.MenuNavigation) mapManager?.BackToLeftSidePad();
    }

    /// <summary>
    /// Both checks come before any change, so a refused purchase leaves the slot as it was. The
    /// callers have already made sure that level is the next one.
    /// </summary>
    void Buy(string power, int level)
    {
        var slot = Slot;
        int price = GetPowerPrice(power, level);
        // For TolvaRein the balance must cover the level 3 price, yet only the level 1 price is
        // taken. If those were 900 and 300, a balance of 800 would be refused and 1000 would leave
        // 700.
        if (slot.moneyScore < AffordPrice(power, level) || slot.moneyScore < price)
        {
            ShowNoMoney();
            return;
        }
        SetPowerLevel(power, level);
        slot.moneyScore -= price;
        mainMenu?.Transform.FindChild("Points")?.GetComponent<Points>()?.UpdateScore(slot.moneyScore, true);
        Utils.FSound("power buy");
        // Equips the new level and saves the slot. The level and the ZOL have to be changed before
        // this call, or the save would miss them.
        OnClickEquip(false);
        StartRoutine(CheckNewPowersBanner(0f));
        Invoke(nameof(RefreshGridHints), 0.1f);
        CheckPowerUnlocks();
    }

    /// <summary>The desktop level rows: the same purchase rules as the Buy button.</summary>
    public void OnClickBuy(int level, Button? rowButton)
    {
        string power = _chosenPower;
        int owned = GetPowerLevel(power);
        if (owned < level && level == GetPowerLevelToBuy()) Buy(power, level);
        else if (owned >= level) OnClickEquip(true);
        else
        {
            // Reached when the level skips a step, for example level 3 with only level 1 owned;
            // the pad then stays on this side.
            ShowNoMoney();
            Utils.FSound("not enough money");
            return;
        }
        if (Utils.MenuNavigation) mapManager?.BackToLeftSidePad();
    }

    public void PressBuyButton()
    {
        if (selectedLevel is >= 1 and <= 3) OnClickBuy(selectedLevel, Ui("RightSide/Buy/Level " + selectedLevel + "/Buy")?.GetComponent<Button>());
    }

    /// <summary>
    /// Adds the power on its first purchase and raises the existing entry later, so a power has one
    /// entry. Buy calls it only after the price check.
    /// </summary>
    public void SetPowerLevel(string power, int level)
    {
        var powers = Slot.powers;
        var entry = powers.FirstOrDefault(p => p.powerName == power);
        // Level 1 for a power already in the list changes nothing, so it can neither add a
        // duplicate nor lower an owned level. A new TolvaRein entry is stored as 3 although it is
        // bought as level 1.
        if (level == 1 || entry is null)
        {
            if (entry is null) powers.Add(new Power { powerName = power, powerLevel = power == TolvaRein ? 3 : level, isLearned = false });
            return;
        }
        entry.powerLevel = level;
    }

    /// <summary>
    /// Equips the chosen power in place of the one of its type. equipOnly is true for a plain equip
    /// click; Buy passes false because it has already played its own sound.
    /// </summary>
    public void OnClickEquip(bool equipOnly)
    {
        string power = _chosenPower;
        string type = TypeOf(power);
        if (equipOnly) Utils.FSound("power equip");
        eventSystem?.ClearSelection();
        Ui("RightSide/Status/Unequipped")?.GameObject.SetActive(false);
        Ui("RightSide/Status/Equipped")?.GameObject.SetActive(true);
        if (Ui("Icon")?.GameObject is { } big) Utils.ObjectShake(big, 5f, 0.2f);
        if (infoSideOpen) ToggleInfoSide();

        // Sends the icon of the replaced power back to its normal look. Skipped when nothing was
        // equipped or when the same power is equipped again.
        if (GetEquippedPowerName(type) is { Length: > 0 } current && current != power && IconSkeleton(current) is { } old)
        {
            old.AnimationState.SetAnimation(0, "after equipped", false);
            old.AnimationState.AddAnimation(0, "normal", true, 0f);
            old.Skeleton.SetAttachment("equipped", null);
            old.Skeleton.SetAttachment("power", current);
        }
        SetEquipped(type, "");
        if (IconSkeleton(power) is { } chosen)
        {
            chosen.AnimationState.SetAnimation(0, "before equipped", false);
            chosen.AnimationState.AddAnimation(0, "equipped", true, 0f);
            chosen.Skeleton.SetAttachment("equipped", power + "_Eq");
            chosen.Skeleton.SetAttachment("power", null);
            chosen.Skeleton.SetAttachment("level", "Level " + ShownLevel(power));
        }
        // Comes before the large icon is refreshed, because that picks its image from the equipped
        // names in the slot.
        SetEquippedPower(power);
        SetChosenIconPowerSprite(power);
        // After a plain equip the selection stays on the owned level. After a purchase it moves to
        // the next one: buying level 1 selects level 2.
        OnClickLevel(equipOnly ? ShownLevel(power) : GetPowerLevelToBuy(), false);
        // Saved last, so the file holds the level, the ZOL and the equipped power together.
        SaveGame.SlotSave(Slot.slot);
    }

    public void ShowNoMoney() => StartRoutine(NoMoneyRoutine());

    IEnumerator NoMoneyRoutine()
    {
        var popup = Ui("NoMoney");
        if (popup == null) yield break;
        popup.GameObject.SetActive(true);
        popup.FindChild("Text")?.GameObject.SetActive(true);
        var animator = popup.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Play("morezol", 0, 0f);
        }
        // The popup stays for 0.8 seconds before its exit animation; the object itself is not
        // switched off here.
        yield return WaitForSeconds.Of(0.8f);
        animator?.Play("morezolexit", 0, 0f);
    }

    public void CheckPowerUnlocks()
    {
        var powers = Slot.powers;
        int n = powers.Count;
        // TolvaRein is left out because its stored level may be 1 and still count as full.
        // DefaultIfEmpty gives 0 for an empty list, where Min would throw.
        int m = powers.Where(p => p.powerName != TolvaRein).Select(p => p.powerLevel).DefaultIfEmpty(0).Min();
        if (n >= 2) UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.FIRST_POWER_BOUGHT);
        // With ten entries, the lowest level decides: all the others at 3 earns the max-level
        // achievement, a single one at 2 earns the plain one.
        if (n == 10)
            UnlockHandler.UnlockAchievement(m == 3 ? UnlockHandler.SteamNames.ALL_POWERS_BOUGHT_MAX_LEVEL : UnlockHandler.SteamNames.ALL_POWERS_BOUGHT);
    }

    // ---- opening and closing ------------------------------------------------------------------

    /// <summary>
    /// The grid icons and their backdrop are figures in the world, drawn under the interface: they show
    /// only while the panel is open.
    /// </summary>
    void ShowGrid(bool shown)
    {
        // Hides icons through their alpha, so their objects stay active and keep animating and
        // following the panel.
        foreach (var icon in powerIcons)
            if (icon.GetComponent<SkeletonAnimation>() is { } skeleton) skeleton.Skeleton.A = shown ? 1f : 0f;
        if (Transform.FindChild("Backdrop") is not { } backdrop) return;
        // Placed again on each call, because the map camera may have moved since the last opening.
        if (Camera.Main is { } camera) backdrop.Position = new Vector3(camera.Transform.Position.X, camera.Transform.Position.Y + ShopTemplate.PanelRestY * 2f / 3f, 5f);
        backdrop.GameObject.SetActive(shown);
    }

    /// <summary>
    /// The grid hints and level marks are refreshed with a delay, after the opening animation has
    /// started.
    /// </summary>
    public void OpenShop()
    {
        ShowGrid(true);
        if (panel?.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
            animator.Play("TolvaShop", 0, 0f);
        }
        isActive = true;
        StartPreview(0.5f);
        ManageLevelHighlights(GetPowerLevelToBuy());
        Invoke(nameof(RefreshGridHints), 0.5f);
        Invoke(nameof(RefreshLevelMarks), 0.6f);
        RefreshInfoSide();
    }

    public void CloseShop()
    {
        ShowGrid(false);
        panel?.GetComponent<Animator>()?.Play("TolvaShopExit", 0, 0f);
        isActive = false;
        // Also stores the last selected power, which PressedPower changes without saving.
        SaveGame.SlotSave(Slot.slot);
        if (infoSideOpen) ToggleInfoSide();
    }
}

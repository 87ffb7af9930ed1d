/*
 * Turns pad, key, touch and swipe input into moves over the map, its panels and the shop. Update
 * runs it: the shop tutorial sees the input first, then inputDisabled and closingInputHeld can
 * stop the frame, then MenuSelections and BackKey act. Both branch on selectedType, which says
 * where the focus is; the event system's selection, the hover of the icons and the shop's arrow
 * are changed beside it and have to stay in step with it. In the power grid, col, row and
 * selectedPower together name the cell. Swipes arrive through an event instead of Update, so
 * OnSwipeDetected has guards of its own.
 */
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The map's own input each frame: the pad focus that walks between the level strip, the options, the
/// progress prompt, the shop icon, the shop's power grid and its buy side; swipes; the back key.
/// </summary>
public partial class MapManager
{
    static bool PadInUse => ControllerManager.Instance?.pad ?? false;

    static InputDevice Pad => InputDevices.ActiveDevice;

    bool ShopOpen => shop != null && shop.isShopOpen;

    /// <summary>Set when an input closed the shop tutorial's end frame: the map reads nothing until it is let go.</summary>
    [NotCopied] bool closingInputHeld;

    protected override void Update()
    {
        // True means the tutorial's end frame was closed in this frame, so nothing else may read
        // the same input. On false the call may still have changed the time scale, and the
        // inputDisabled test below keeps the map quiet while the god talks.
        if (shopTutorialStarted && ShopTutorialInput()) return;
        if (inputDisabled) return;
        if (closingInputHeld)
        {
            // The key, button or finger that closed the frame is used up, its release (Escape's back) too.
            if (Input.AnyKey || AnyPadButtonHeld() || Input.TouchCount > 0 || Input.GetMouseButton(MouseButton.Left)
                || Input.GetKeyUp(Key.Escape) || Input.GetMouseButtonUp(MouseButton.Left)) return;
            closingInputHeld = false;
        }
        if (Utils.MenuNavigation) MenuSelections();
        if (Utils.MenuBack()) BackKey();
    }

    /// <summary>
    /// Gives null for a null name, a missing shop or a missing icon, so callers chain with ?. and
    /// the focus can move even when there is no icon to show it.
    /// </summary>
    PowerIcon? PowerIconOf(string? power) =>
        power is null ? null : shop?.Transform.Find("PowerIcons/" + power)?.GetComponent<PowerIcon>();

    /// <summary>
    /// Moves only the event system's selection. The caller sets selectedType itself, and that
    /// changes even when the button is missing and nothing gets selected here.
    /// </summary>
    void Select(Component? element)
    {
        if (eventSystem != null && element != null) Utils.SelectOption(eventSystem, element.GameObject);
    }

    /// <summary>One pad input a frame, tested in the order right, left, up, down, confirm.</summary>
    public void MenuSelections()
    {
        bool right = Utils.MenuRight(), left = Utils.MenuLeft(), up = Utils.MenuUp(), down = Utils.MenuDown(), confirm = Utils.MenuConfirm();
        // From the bottom up the focus goes Level, Records, Start, Continue when it is offered,
        // then ShopIcon. State.None has no case, so the pad moves nothing before the first
        // OverlayLevel or after GoBackToMenu.
        switch (selectedType)
        {
            case State.Power:
                if (right) ChangePowerIconController(1, 0);
                else if (left) ChangePowerIconController(-1, 0);
                else if (up)
                {
                    // Up from row 2 goes to row 1; up from row 0 leaves the grid for the shop icon
                    // while the shop stays open.
                    if (row - 1 >= 0) ChangePowerIconController(0, -1);
                    else
                    {
                        selectedType = State.ShopIcon;
                        shopIcon?.Hover();
                        PowerIconOf(selectedPower)?.Unhover();
                    }
                }
                else if (down) ChangePowerIconController(0, 1);
                else if (confirm)
                {
                    selectedType = State.Buy;
                    ActivateArrowLeftShop();
                    var icon = PowerIconOf(selectedPower);
                    icon?.Press();
                    icon?.Unhover();
                }
                break;
            case State.Level:
                if (right) ChangeLevelOnMap(1);
                else if (left) ChangeLevelOnMap(-1);
                else if (up)
                {
                    selectedType = State.Records;
                    Select(recordsButton);
                }
                break;
            case State.ShopIcon:
                if (down)
                {
                    shopIcon?.Unhover();
                    // With the shop open, down enters the grid at its first cell. The three cursor
                    // fields are set together because powersMatrix[0, 0] holds "Multiplikation".
                    if (ShopOpen)
                    {
                        selectedType = State.Power;
                        col = 0;
                        row = 0;
                        selectedPower = "Multiplikation";
                        PowerIconOf(selectedPower)?.Hover();
                    }
                    else
                    {
                        // ActivateOptions switches the button's parent by ContinueCheck, so the
                        // parent's active state tells whether Continue can take the focus.
                        if (continueButton?.Transform.Parent is { } holder && holder.GameObject.ActiveSelf)
                        {
                            selectedType = State.Continue;
                            Select(continueButton);
                        }
                        else
                        {
                            selectedType = State.Start;
                            Select(startButton);
                        }
                        // Puts back the selected look that UpFromContinue took off the level's
                        // icon, whichever of the two buttons got the focus.
                        IconOf(selectedLevel)?.iconSkeleton?.Skeleton.SetAttachment("button_pressselected", "button_pressselected");
                    }
                }
                else if (confirm) shopIcon?.Press();
                break;
            case State.Buy:
                if (right) shop?.SelectButtonPad("right");
                else if (left) shop?.SelectButtonPad("left");
                else if (confirm) shop?.OnClickBuyMobile();
                break;
            case State.Start:
                if (right) ChangeLevelOnMap(1);
                else if (left) ChangeLevelOnMap(-1);
                else if (up)
                {
                    if (continueButton?.Transform.Parent is { } holder && holder.GameObject.ActiveSelf)
                    {
                        selectedType = State.Continue;
                        Select(continueButton);
                    }
                    else UpFromContinue();
                }
                else if (down)
                {
                    selectedType = State.Records;
                    Select(recordsButton);
                }
                else if (confirm) OnClickStartButton(false);
                break;
            case State.Records:
                if (right) ChangeLevelOnMap(1);
                else if (left) ChangeLevelOnMap(-1);
                else if (up)
                {
                    selectedType = State.Start;
                    Select(startButton);
                }
                else if (down)
                {
                    selectedType = State.Level;
                    eventSystem?.ClearSelection();
                }
                else if (confirm) OnClickRecords();
                break;
            case State.Continue:
                if (up) UpFromContinue();
                else if (down)
                {
                    selectedType = State.Start;
                    Select(startButton);
                }
                else if (confirm) OnClickStartLevel(false);
                break;
            case State.ProgressNo:
                // There are just two answers, so left and right both swap them. Confirm on No
                // reopens the options; confirm on Yes resets the stage data and starts the level.
                if (right || left)
                {
                    Select(progressYes);
                    selectedType = State.ProgressYes;
                }
                else if (confirm) OnClickProgressClose(true);
                break;
            case State.ProgressYes:
                if (right || left)
                {
                    Select(progressNo);
                    selectedType = State.ProgressNo;
                }
                else if (confirm) OnClickStartLevel(true);
                break;
        }
    }

    /// <summary>
    /// Start comes here too when Continue is hidden. The focus leaves the buttons for an icon, so
    /// the event system's selection is cleared and the level's icon loses its selected look until
    /// the focus comes down again.
    /// </summary>
    void UpFromContinue()
    {
        eventSystem?.ClearSelection();
        selectedType = State.ShopIcon;
        shopIcon?.Hover();
        var icon = IconOf(selectedLevel);
        icon?.Unhover();
        icon?.iconSkeleton?.Skeleton.SetAttachment("button_pressselected", null);
    }

    /// <summary>Moves the grid cursor; an empty cell or a step past the grid's edge does nothing.</summary>
    public void ChangePowerIconController(int columnChange, int rowChange)
    {
        int c = col + columnChange, r = row + rowChange;
        if (c < 0 || c >= powersMatrixCols || r < 0 || r >= powersMatrixRows) return;
        var power = powersMatrix[c, r];
        // From column 1, row 2 ("TolvaRein") down leads to powersMatrix[1, 3], which is null, so
        // the cursor stays. From column 2, row 2 ("SuperHeiss") it reaches "TolvaWall".
        if (power is null) return;
        // Has to come before selectedPower changes, because the old icon is found through that
        // name.
        PowerIconOf(selectedPower)?.Unhover();
        col = c;
        row = r;
        selectedPower = power;
        shop?.PressedPower(power);
        PowerIconOf(power)?.Hover();
    }

    /// <summary>
    /// Ends State.Buy: the power is read from the slot's lastSelectedPower, its icon is hovered
    /// again, and the arrow and the buy side's selection go.
    /// </summary>
    public void BackToLeftSidePad()
    {
        selectedType = State.Power;
        selectedPower = Slot.lastSelectedPower;
        var icon = PowerIconOf(selectedPower);
        icon?.Unhover();
        icon?.Hover();
        DeactivateArrowLeftShop();
        shop?.DeselectButtonPad();
    }

    GameObject? GetArrowLeft() => Ui("TolvaShop/LeftSide/LeftSideFrame/Back_Arrow_Pad")?.GameObject;

    public void ActivateArrowLeftShop() => FadeArrow(0f, 1f);

    public void DeactivateArrowLeftShop() => FadeArrow(1f, 0f);

    void FadeArrow(float from, float to)
    {
        var arrow = GetArrowLeft();
        if (arrow == null) return;
        // Switched on for both directions, since a fade out also needs the arrow showing. After a
        // fade out it stays active with alpha 0.
        arrow.SetActive(true);
        if (arrow.GetComponent<Image>() is not { } image) return;
        image.Color = new Color(1f, 1f, 1f, from);
        Tween.Value(image, from, to, 0.2f, a => image.Color = new Color(1f, 1f, 1f, a));
    }

    void BackKey()
    {
        // The innermost layer closes first: the prompt, then the records or the scene when the
        // shop is closed, then the buy side, then the shop itself. From State.Buy one press
        // returns to the grid and the next closes the shop.
        if (selectedType is State.ProgressNo or State.ProgressYes)
        {
            OnClickProgressClose(true);
            return;
        }
        if (!ShopOpen)
        {
            if (recordsOpen) DeactivateRecords(true);
            else GoBackToMenu();
            return;
        }
        if (selectedType == State.Buy)
        {
            BackToLeftSidePad();
            return;
        }
        shopIcon?.CloseShopIcon();
        shopIcon?.Hover();
        PowerIconOf(selectedPower)?.Unhover();
        selectedType = State.ShopIcon;
    }

    public void OnSwipeDetected(Swipe swipe)
    {
        // disableSwipe follows the icon colliders, so swipes work only while the icons can be
        // pressed. A swipe to the left asks for the next level; ChangeLevelOnMap then applies its
        // own test of selectedType and the locked levels.
        if (disableSwipe || inputDisabled || ShopOpen) return;
        switch (swipe)
        {
            case Swipe.Up:
                shopIcon?.OpenShopIcon();
                break;
            case Swipe.Left:
                ChangeLevelOnMap(1);
                break;
            case Swipe.Right:
                ChangeLevelOnMap(-1);
                break;
        }
    }
}

/*
 * Plays the shop tutorial that UnlockLevelNew starts, from the god's talk to the player's first
 * free input. ShowTolvashopTutorial opens the text panel and blocks the map;
 * EndFrameTolvashopTutorial follows when the talk is over; ShopTutorialInput, called by Update,
 * then waits for an input and calls EndTolvashopTutorial, which saves and hands control back
 * through AfterIconUnlock. Two flags mark the phase: inputDisabled without shopTutorialEnded is
 * the talk, shopTutorialEnded is the wait at the end frame.
 */
using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The shop tutorial: the first time "1.2" opens on a slot, the shop's god talks through a terminal text
/// panel; holding a touch or a pad button runs it ten times faster; an "understand" frame waits for any
/// input, then the map is the player's again and the slot remembers the tutorial.
/// </summary>
public partial class MapManager
{
    /// <summary>
    /// Goes into Time.TimeScale, so it speeds up whatever runs on scaled time and has to be put
    /// back to 1 afterwards.
    /// </summary>
    const float FastTalk = 10f;

    /// <summary>
    /// Both are chosen in EndFrameTolvashopTutorial and kept for the fade in EndTolvashopTutorial.
    /// With a pad endText is null.
    /// </summary>
    [NotCopied] GameObject? endFrame;
    [NotCopied] GameObject? endText;

    SkeletonAnimation? ShopGod => Transform.Find("ShopIcon/TolvaGodHandel")?.GetComponent<SkeletonAnimation>();

    public IEnumerator ShowTolvashopTutorial()
    {
        shopTutorialStarted = true;
        if (mainMenu != null) Utils.ActivateSkipBack(mainMenu.Transform);
        var god = ShopGod;
        // The length of the god's first animation sets both the panel's fade and the wait before
        // the text appears. Without the god it is 0 and the text follows at once.
        float talk = god?.AnimationState.GetDuration("start talk") ?? 0f;
        var panel = Ui("TerminalTextPanel1")?.GameObject;
        if (panel != null)
        {
            panel.SetActive(true);
            if (panel.GetComponent<Image>() is { } image)
            {
                image.Color = new Color(1f, 1f, 1f, 0f);
                Tween.Value(image, 0f, 1f, talk, a => image.Color = new Color(1f, 1f, 1f, a));
            }
        }
        if (god != null)
        {
            god.AnimationState.SetAnimation(0, "start talk", false);
            god.AnimationState.AddAnimation(0, "loop talk", true, 0f);
        }
        inputDisabled = true;
        shopTutorialEnded = false;
        yield return WaitForSeconds.Of(talk);
        Ui("TerminalTextPanel1/Panel/Text")?.GameObject.SetActive(true);
    }

    /// <summary>The god has said it all: the end frame waits for any input.</summary>
    public void EndFrameTolvashopTutorial()
    {
        bool pad = PadInUse;
        endFrame = Ui(pad ? "TerminalTextPanel1/UnderstandFrameGamePad" : "TerminalTextPanel1/UnderstandFrame")?.GameObject;
        endText = pad ? null : endFrame?.Transform.FindChild("Mouse")?.GameObject;
        ShopGod?.AnimationState.SetAnimation(0, "end talk", false);
        if (endFrame != null)
        {
            endFrame.SetActive(true);
            if (endFrame.GetComponent<Image>() is { } image)
            {
                image.Color = Color.White;
                Tween.Value(image, image.Color.A, 1f, 0.5f, a => image.Color = new Color(1f, 1f, 1f, a));
            }
        }
        if (endText?.GetComponent<TextGraphic>() is { } text)
        {
            endText.SetActive(true);
            text.Color = new Color(1f, 1f, 1f, 0f);
            Tween.Value(text, 0f, 1f, 0.5f, a => text.Color = new Color(1f, 1f, 1f, a));
        }
        shopTutorialEnded = true;
        // A button may still be held from the talk, and ShopTutorialInput no longer touches the
        // time scale once shopTutorialEnded is set, so normal speed is restored here.
        Time.TimeScale = 1f;
        if (mainMenu != null) Utils.DeactivateSkipBack(mainMenu.Transform);
    }

    /// <summary>Runs before any other map input while the tutorial owns the screen; true when it used this frame's input.</summary>
    bool ShopTutorialInput()
    {
        if (shopTutorialEnded)
        {
            if (Input.GetKeyUp(Key.Space) || AnyPadButtonHeld() || Input.AnyKey || Input.TouchCount > 0)
            {
                shopTutorialEnded = false;
                // Set along with the handover, because EndTolvashopTutorial clears inputDisabled
                // and the next Update would otherwise take the same held button as a map input.
                closingInputHeld = true;
                EndTolvashopTutorial();
                return true;
            }
            return false;
        }
        // This class does not clear shopTutorialStarted, so Update keeps calling this method after
        // the tutorial. The test then leaves the time scale alone while the map is in play.
        if (!inputDisabled) return false;
        if (PadInUse)
        {
            Time.TimeScale = AnyPadButtonHeld() ? FastTalk : 1f;
            return false;
        }
        if (Input.GetKeyDown(Key.Escape) || Input.GetMouseButtonDown(MouseButton.Left) || Input.TouchCount > 0) Time.TimeScale = FastTalk;
        if (Input.GetKeyUp(Key.Escape) || Input.GetMouseButtonUp(MouseButton.Left) || Input.TouchCount == 0) Time.TimeScale = 1f;
        return false;
    }

    static bool AnyPadButtonHeld()
    {
        var d = Pad;
        // Only the four action buttons, the bumpers and Command count; sticks, triggers and the
        // direction pad do not.
        return d.Action1.IsPressed || d.Action2.IsPressed || d.Action3.IsPressed || d.Action4.IsPressed
            || d.LeftBumper.IsPressed || d.RightBumper.IsPressed || d.Command.IsPressed;
    }

    public void EndTolvashopTutorial()
    {
        var panel = Ui("TerminalTextPanel1");
        // The fades start from the present alpha, so a panel still fading in does not jump.
        if (panel?.GetComponent<Image>() is { } image) Tween.Value(image, image.Color.A, 0f, 0.5f, a => image.Color = new Color(1f, 1f, 1f, a));
        if (panel?.Find("Panel/Text")?.GetComponent<TextGraphic>() is { } text) Tween.Value(text, text.Color.A, 0f, 0.5f, a => text.Color = new Color(text.Color.R, text.Color.G, text.Color.B, a));
        if (endFrame?.GetComponent<Image>() is { } frame) Tween.Value(frame, frame.Color.A, 0f, 0.5f, a => frame.Color = new Color(1f, 1f, 1f, a));
        if (PadInUse)
        {
            if (endFrame != null && endFrame.Transform.Children.Count > 0) endFrame.Transform.Children[0].GameObject.SetActive(false);
        }
        else if (endText?.GetComponent<TextGraphic>() is { } label) Tween.Value(label, label.Color.A, 0f, 0.5f, a => label.Color = new Color(1f, 1f, 1f, a));

        var icon = IconOf(selectedLevel);
        // Catches up on what UnlockLevelNew leaves out for the tutorial: the focus animation, the
        // selected look and the overlays of the new level.
        icon?.iconSkeleton?.AnimationState.AddAnimation(0, "focus icon big", true, 0f);
        icon?.iconSkeleton?.Skeleton.SetAttachment("button_pressselected", "button_pressselected");
        ActivateOverlays(selectedLevel, true);

        // Held in a local because Slot may give a new object on each access; the flag and the slot
        // number must come from the same one. The flag is set before the save so that it is
        // written with it.
        var slot = Slot;
        slot.shopTutorialCompleted = true;
        SaveGame.SlotSave(slot.slot);
        AfterIconUnlock();
    }
}

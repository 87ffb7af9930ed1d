using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The title menu's quit prompt: "Yes" quits, "No" (or a second back) closes it.</summary>
public class QuitConfirmationPopup : Behaviour
{
    [NotCopied] public Button? yesButton, noButton;
    /// <summary>Set by the first answer, so a prompt on its way out answers nothing more.</summary>
    [NotCopied] public bool answered;

    protected override void Awake()
    {
        yesButton = Transform.Find("Message/Yes")?.GetComponent<Button>();
        noButton = Transform.Find("Message/No")?.GetComponent<Button>();
        yesButton?.OnClick.AddListener(() => StartRoutine(OnButtonClicked(true)));
        noButton?.OnClick.AddListener(() => StartRoutine(OnButtonClicked(false)));
    }

    public void ShowQuitConfirmationPopup()
    {
        GameObject.SetActive(true);
        answered = false;
        // A pad or the keyboard has no pointer: the prompt's own answer is selected, so the confirm reaches it.
        if (noButton != null && Utils.MenuNavigation) EventSystem.Current?.SetSelectedGameObject(noButton.GameObject);
    }

    public void CloseQuitConfirmationPopup()
    {
        if (GameObject.ActiveSelf && !answered) StartRoutine(OnButtonClicked(false));
    }

    /// <summary>The menu hands the prompt its pad and keyboard input while it is shown: a direction switches the answer, confirm gives it.</summary>
    public void MenuInput()
    {
        if (answered || yesButton == null || noButton == null) return;
        var events = EventSystem.Current;
        var selected = events?.CurrentSelectedGameObject;
        bool onAnswer = selected == yesButton.GameObject || selected == noButton.GameObject;
        if (Utils.MenuConfirm())
        {
            if (onAnswer) StartRoutine(OnButtonClicked(selected == yesButton.GameObject));
            return;
        }
        if (Utils.MenuLeft() || Utils.MenuRight() || Utils.MenuUp() || Utils.MenuDown())
        {
            events?.SetSelectedGameObject(selected == noButton.GameObject ? yesButton.GameObject : noButton.GameObject);
            Utils.FSound("button highlight");
        }
    }

    public IEnumerator OnButtonClicked(bool quit)
    {
        if (answered) yield break;
        answered = true;
        if (quit)
        {
            Application.Quit();
            yield break;
        }
        Transform.FindChild("Message")?.GetComponent<Animator>()?.Play("morezolexit");
        yield return WaitForSeconds.Of(0.2f);
        GameObject.SetActive(false);
    }
}

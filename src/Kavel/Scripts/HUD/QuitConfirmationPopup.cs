using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The title menu's quit prompt: "Yes" quits, "No" (or a second back) closes it.</summary>
public class QuitConfirmationPopup : Behaviour
{
    [NotCopied] public Button? yesButton, noButton;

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
        // A pad has no pointer: the prompt's own answer is selected, so the confirm button reaches it.
        if (noButton != null && (ControllerManager.Instance?.pad ?? false)) EventSystem.Current?.SetSelectedGameObject(noButton.GameObject);
    }

    public void CloseQuitConfirmationPopup()
    {
        if (GameObject.ActiveSelf) StartRoutine(OnButtonClicked(false));
    }

    public IEnumerator OnButtonClicked(bool quit)
    {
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

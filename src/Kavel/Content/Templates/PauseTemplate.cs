/*
 * Builds the pause menu's object tree for a level, as two separately switched parts under one
 * active root. "Background" holds the frame with its buttons, objectives and sensitivity hint; the
 * back prompt is its sibling, so hiding the menu does not by itself hide the prompt. Build leaves
 * both inactive and adds the Pause script last, when the tree is complete. Two small animators,
 * one for the hint and one for the prompt, run on unscaled time, and the prompt's states set
 * opacity through SetAlpha.
 */
using System.Globalization;
using System.Numerics;
using Kavel.Engine;
using static Kavel.Game.UiParts;

namespace Kavel.Game;

/// <summary>
/// The pause menu "Pause" under a level's interface root: a dimmed screen "Background" with its frame
/// (resume, reload and map buttons, the level's three objectives, the sensitivity panel "Controls") and
/// the back prompt "Prompt_Back_Mobile" with its "Back" button. Hidden until the game pauses.
/// </summary>
public static class PauseTemplate
{
    /// <summary>
    /// Alpha 0.7 lets the level show faintly behind the menu, while the frame on top is nearly
    /// opaque at 0.96.
    /// </summary>
    static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.7f);
    static readonly Color Frame = new(0.09f, 0.12f, 0.2f, 0.96f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);

    public static GameObject Build(GameObject interfaceRoot)
    {
        var c = new Vector2(0.5f, 0.5f);
        var pause = Element("Pause", interfaceRoot, c, Vector2.Zero, Vector2.Zero);
        pause.GetComponent<RectTransform>()!.Stretch();

        var background = Element("Background", pause, c, Vector2.Zero, Vector2.Zero);
        background.GetComponent<RectTransform>()!.Stretch();
        Image(background, Dim).RaycastTarget = true; // clicks stay in the menu
        var frame = Element("Frame", background, c, Vector2.Zero, new Vector2(1000f, 760f));
        Image(frame, Frame);
        Label(Element("Title", frame, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(900f, 90f)), "PAUSE", 80f, Gold, TextAnchor.MiddleCenter).Localized("txt_pause");

        Button("Resume", frame, c, new Vector2(0f, 200f), new Vector2(560f, 90f), "RESUME", localsKey: "txt_resume");
        Button("Reload", frame, c, new Vector2(0f, 100f), new Vector2(560f, 90f), "RESTART STAGE");
        Button("Main Menu", frame, c, new Vector2(0f, 0f), new Vector2(560f, 90f), "WORLD MAP", localsKey: "txt_quitToMap");

        var objectives = Element("Objectives", frame, c, new Vector2(0f, -185f), new Vector2(900f, 200f));
        Label(Element("Title", objectives, new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(900f, 40f)), "OBJECTIVES", 30f, Gold, TextAnchor.MiddleCenter).Localized("txt_objectives");
        // Offsets run -45, -97 and -149, a step of 52 for medals 40 high. The pictures come from
        // the loading card's array, so reordering it changes both screens. The texts start empty.
        for (int n = 1; n <= 3; n++)
        {
            var row = Element(n.ToString(CultureInfo.InvariantCulture), objectives, new Vector2(0f, 1f), new Vector2(20f, -45f - (n - 1) * 52f), new Vector2(40f, 40f));
            Image(row, Color.White).Sprite = LoadingTemplate.MedalSprites[n - 1];
            Label(Element("Text", row, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(800f, 44f)), "", 30f, Color.White, TextAnchor.MiddleLeft).LanguageFont();
        }

        var controls = Element("Controls", frame, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(900f, 60f));
        controls.AddComponent<ControlsMobile>();
        var sensitivity = Element("SensitivityY", controls, c, Vector2.Zero, new Vector2(900f, 60f));
        Label(sensitivity, "AIM SENSITIVITY: DRAG UP OR DOWN WHILE AIMING", 28f, new Color(0.8f, 0.85f, 0.95f), TextAnchor.MiddleCenter).Localized("txt_aimSensitivityHint");
        // The hint rests in Idle. Button_move swells it to 1.05 and back over one second and is
        // not marked as looping, so a further pulse has to be played anew.
        sensitivity.AddComponent<Animator>().Controller = new AnimatorController("SensitivityY")
            .State("Idle", 0.1f)
            .State("Button_move", 1f, k => k.Scale("", (0f, Vector3.One), (0.5f, new Vector3(1.05f)), (1f, Vector3.One)))
            .DefaultState("Idle");
        sensitivity.GetComponent<Animator>()!.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        background.SetActive(false);

        // The way back out of the menu without a pad; hidden with a pad or on a TV.
        var prompt = Element("Prompt_Back_Mobile", pause, new Vector2(0f, 0f), new Vector2(150f, 80f), new Vector2(240f, 90f));
        // Zero matches the hidden state, so the prompt does not show at full strength if it is
        // activated before the animator has set a value.
        prompt.AddComponent<CanvasGroup>().Alpha = 0f;
        Button("Back", prompt, c, Vector2.Zero, new Vector2(240f, 90f), "BACK", localsKey: "btn_back");
        var fade = prompt.AddComponent<Animator>();
        fade.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Fade-out switches the prompt off at 0.3 seconds, while fade-in keys only the alpha.
        // Showing the prompt again therefore means activating it first and then playing fade-in.
        fade.Controller = new AnimatorController("PromptBack")
            .State("Back_mobile_hidden", 0.1f, k => k.Float("", SetAlpha, (0f, 0f), (0.1f, 0f)))
            .State("Back_mobile_fade_in", 0.3f, k => k.Float("", SetAlpha, (0f, 0f), (0.3f, 1f)))
            .State("Back_mobile_fade_out", 0.3f, k => k.Float("", SetAlpha, (0f, 1f), (0.3f, 0f)).Active("", (0f, true), (0.3f, false)))
            .DefaultState("Back_mobile_hidden");
        prompt.SetActive(false);

        pause.AddComponent<Pause>();
        return pause;
    }

    /// <summary>
    /// The prompt's tracks use the empty path, so this receives the prompt itself, where the
    /// CanvasGroup sits; an object without a group is left unchanged.
    /// </summary>
    static void SetAlpha(GameObject go, float alpha)
    {
        if (go.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
    }
}

/*
 * Builds the loading screen's object tree in code and gives it the animator states that fade it.
 * Build makes the root, the panel and the panel's children with the UiParts helpers, and returns
 * the root with the panel switched off and the Loading script disabled. Animations supplies the
 * states, whose tracks reach the panel by the empty path and its children by name, and which set
 * opacity through Alpha. A renamed child therefore needs the same change in its track. Both
 * fade-out states end by deactivating the panel, so each new showing has to activate it first.
 */
using System.Globalization;
using System.Numerics;
using Kavel.Engine;
using static Kavel.Game.UiParts;

namespace Kavel.Game;

/// <summary>
/// The loading screen "Loading" under an interface root: one full-screen panel "LoadPanel" whose
/// animator (on real time) fades it in and out, with the plain loading screen ("LoadingAnimation",
/// "LoadingText") and the objectives card ("LoadingTitle", "LoadingLevelName", "Objectives" with the
/// three medals, the press prompts). The panel is hidden until a scene change shows it.
/// </summary>
public static class LoadingTemplate
{
    /// <summary>
    /// Alpha 1 makes the backdrop opaque: once the panel's group reaches full alpha too, nothing of
    /// the scene behind shows through.
    /// </summary>
    static readonly Color Night = new(0.04f, 0.05f, 0.1f, 1f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Pale = new(0.8f, 0.85f, 0.95f);

    /// <summary>The medal pictures, named by metal: the card tells its bronze medal by the name.</summary>
    public static readonly Sprite[] MedalSprites =
    [
        Sprite.Ellipse("medal_bronze", 64f, 64f, new Color(0.8f, 0.5f, 0.25f)),
        Sprite.Ellipse("medal_silver", 64f, 64f, new Color(0.78f, 0.8f, 0.85f)),
        Sprite.Ellipse("medal_gold", 64f, 64f, new Color(1f, 0.82f, 0.25f)),
    ];

    public static GameObject Build(GameObject interfaceRoot)
    {
        var loading = Element("Loading", interfaceRoot, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        loading.GetComponent<RectTransform>()!.Stretch();
        var panel = Element("LoadPanel", loading, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectTransform>()!.Stretch();
        var back = Image(panel, Night);
        back.RaycastTarget = true; // the screen swallows clicks while it shows
        // The fade tracks write to this group. Alpha skips an object without one, so taking it
        // away would end the fades without an error.
        panel.AddComponent<CanvasGroup>();
        var animator = panel.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = Animations();

        var c = new Vector2(0.5f, 0.5f);
        // The normal loop state finds this element by its name and scales it from 1 to 1.25 and
        // back once a second.
        var spinner = Element("LoadingAnimation", panel, new Vector2(1f, 0f), new Vector2(-140f, 120f), new Vector2(90f, 90f));
        Image(spinner, Gold).Sprite = Sprite.Polygon("Spear tip", 90f, 90f, Gold, new(0.5f, 1f), new(0.8f, 0.3f), new(0.5f, 0f), new(0.2f, 0.3f));
        Label(Element("LoadingText", panel, new Vector2(1f, 0f), new Vector2(-380f, 120f), new Vector2(360f, 80f)), "LOADING", 56f, Color.White, TextAnchor.MiddleRight).Localized("txt_loading");

        var textAnimation = Element("LoadingTextAnimation", panel, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(900f, 60f));
        Label(Element("Text", textAnimation, c, Vector2.Zero, new Vector2(900f, 60f)), "LOADING", 40f, Pale, TextAnchor.MiddleCenter).Localized("txt_loading");
        // No animator state touches this second loading text, so it stays off until other code
        // activates it.
        textAnimation.SetActive(false);

        Label(Element("LoadingTitle", panel, c, new Vector2(0f, 330f), new Vector2(1200f, 70f)), "OBJECTIVES", 52f, Gold, TextAnchor.MiddleCenter).Localized("txt_objectivesCard");
        Label(Element("LoadingLevelName", panel, c, new Vector2(0f, 230f), new Vector2(1400f, 110f)), "", 88f, Color.White, TextAnchor.MiddleCenter).LanguageFont();
        var objectives = Element("Objectives", panel, c, new Vector2(0f, -20f), new Vector2(1300f, 330f));
        // Rows are named "1" to "3" and step down by 105 units: offsets -20, -125 and -230, which
        // leaves 21 between medals 84 high. Row n takes MedalSprites[n - 1], so the array's order
        // is what makes row 1 bronze. The texts start empty.
        for (int n = 1; n <= 3; n++)
        {
            var row = Element(n.ToString(CultureInfo.InvariantCulture), objectives, new Vector2(0f, 1f), new Vector2(0f, -20f - (n - 1) * 105f), new Vector2(84f, 84f));
            Image(row, Color.White).Sprite = MedalSprites[n - 1];
            Label(Element("Text", row, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(1150f, 84f)), "", 44f, Color.White, TextAnchor.MiddleLeft).LanguageFont();
        }
        // Both prompts take the same place, so only one should be active at a time. The
        // end-loading state scales the two together but activates neither; that is left to other
        // code.
        foreach (var (name, text, key) in new[] { ("PressPromptTouch", "CLICK OR PRESS ANY KEY TO START", "txt_clickToStart"), ("PressPromptGamePad", "PRESS A BUTTON TO START", "txt_padToStart") })
        {
            var prompt = Element(name, panel, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1200f, 70f));
            Label(prompt, text, 46f, Gold, TextAnchor.MiddleCenter).Localized(key);
            prompt.SetActive(false);
        }
        panel.SetActive(false);
        // The script's Enabled flag and the panel's active state are separate switches: turning
        // one on here does not turn on the other.
        loading.AddComponent<Loading>().Enabled = false;
        return loading;
    }

    /// <summary>
    /// Setter for the Float tracks, which pass it the object found by their path and the alpha for
    /// the current time.
    /// </summary>
    static void Alpha(GameObject go, float value)
    {
        if (go.GetComponent<CanvasGroup>() is { } group) group.Alpha = value;
    }

    /// <summary>Fades of the whole panel; the spear tip turns while the plain screen loops, the prompt pulses on the card.</summary>
    static AnimatorController Animations() => new AnimatorController("LoadingScreen")
        .State("LoadingScreenIdle", 0.1f)
        .State("LoadingScreenNormalFadeInAnimation", 0.5f, k => k.Float("", Alpha, (0f, 0f), (0.5f, 1f)))
        .State("LoadingScreenNormalLoopAnimation", 1f, k => k
            .Float("", Alpha, (0f, 1f), (1f, 1f))
            .Scale("LoadingAnimation", (0f, Vector3.One), (0.5f, new Vector3(1.25f)), (1f, Vector3.One)), loop: true)
        .State("LoadingScreenNormalFadeOutAnimation", 0.5f, k => k
            .Float("", Alpha, (0f, 1f), (0.5f, 0f))
            .Active("", (0f, true), (0.5f, false)))
        .State("LoadingScreenObjectivesFadeInAnimation", 0.5f, k => k.Float("", Alpha, (0f, 0f), (0.5f, 1f)))
        .State("LoadingScreenObjectivesLoopAnimation", 1f, k => k.Float("", Alpha, (0f, 1f), (1f, 1f)), loop: true)
        .State("LoadingScreenObjectivesEndLoadingAnimation", 1.2f, k => k
            .Float("", Alpha, (0f, 1f), (1.2f, 1f))
            .Scale("PressPromptTouch", (0f, Vector3.One), (0.6f, new Vector3(1.08f)), (1.2f, Vector3.One))
            .Scale("PressPromptGamePad", (0f, Vector3.One), (0.6f, new Vector3(1.08f)), (1.2f, Vector3.One)), loop: true)
        .State("LoadingScreenObjectivesFadeOutAnimation", 0.5f, k => k
            .Float("", Alpha, (0f, 1f), (0.5f, 0f))
            .Active("", (0f, true), (0.5f, false)))
        .DefaultState("LoadingScreenIdle");
}

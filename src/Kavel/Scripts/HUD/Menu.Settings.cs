/*
 * Handles the settings of the title menu: it fills in missing preferences, applies stored ones and
 * carries out each step on a row. FindSettingRows has to run first, since texts it has not found
 * are skipped when values are shown. SetPreferenceDefaults then writes the absent keys, and
 * ApplyPreferences passes the stored values to the screen and the labels. Arrow buttons and the
 * pad's StepSelectedSetting end in the same OnClick methods, which update the live setting and its
 * text. Most of them also write Prefs; fullscreen and particle detail are only switched live.
 */
using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The title menu's settings: the preference keys written when missing, the stored settings applied,
/// and one step of each settings row. Every step takes effect and is stored at once.
/// </summary>
public partial class Menu
{
    const string IdAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    [NotCopied] public List<GameObject> settingButtons = new();
    [NotCopied] public List<string> availableResolutions = new();
    [NotCopied] public TextGraphic? inputOption;
    [NotCopied] TextGraphic? sfxOption, musicOption, shakeOption, fpsOption, languageOption, resolutionOption, vsyncOption, fullscreenOption, particlesOption, supportIdText;

    TextGraphic? OptionText(string path) => Find(path)?.GetComponent<TextGraphic>();

    /// <summary>
    /// A row missing from the scene gives null, and the methods that write to these texts check for
    /// that, so a layout may leave rows out.
    /// </summary>
    void FindSettingRows()
    {
        sfxOption = OptionText("Menu_SettingsMobile/SfxVolume/Option");
        musicOption = OptionText("Menu_SettingsMobile/MusicVolume/Option");
        shakeOption = OptionText("Menu_SettingsMobile/ScreenShake/Option");
        fpsOption = OptionText("Menu_SettingsMobile/MaxFPS/Option");
        languageOption = OptionText("Menu_SettingsMobile/Language/Option");
        supportIdText = OptionText("Menu_SettingsMobile/SupportID");
        resolutionOption = OptionText("Menu_Graphics/Resolution/Option");
        vsyncOption = OptionText("Menu_Graphics/VSync/Option");
        fullscreenOption = OptionText("Menu_Graphics/Fullscreen/Option");
        particlesOption = OptionText("Menu_Graphics/Particles/Option");
        inputOption = OptionText("Menu_Controls/BackgroundMenu/Input/Option");
    }

    void BindSettingArrows()
    {
        // Binds both arrows of one row on the mobile page; a row without buttons is passed over.
        void Arrows(string row, Action left, Action right)
        {
            FindButton($"Menu_SettingsMobile/{row}/Left")?.OnClick.AddListener(left);
            FindButton($"Menu_SettingsMobile/{row}/Right")?.OnClick.AddListener(right);
        }
        Arrows("ScreenShake", () => OnClickScreenShake(-5), () => OnClickScreenShake(5));
        // The frame rate has only two values, so both arrows do the same toggle. The same holds
        // for the fullscreen, VSync and particles rows below.
        Arrows("MaxFPS", OnClickFPS, OnClickFPS);
        Arrows("SfxVolume", () => OnClickSfxVolume(-5), () => OnClickSfxVolume(5));
        Arrows("MusicVolume", () => OnClickMusicVolume(-5), () => OnClickMusicVolume(5));
        Arrows("Language", () => OnClickLanguage(-1), () => OnClickLanguage(1));
        FindButton("Menu_Graphics/Resolution/Left")?.OnClick.AddListener(() => OnClickResolution(-1));
        FindButton("Menu_Graphics/Resolution/Right")?.OnClick.AddListener(() => OnClickResolution(1));
        foreach (var side in new[] { "Left", "Right" })
        {
            FindButton($"Menu_Graphics/Fullscreen/{side}")?.OnClick.AddListener(OnClickFullscreen);
            FindButton($"Menu_Graphics/VSync/{side}")?.OnClick.AddListener(OnClickVSync);
            FindButton($"Menu_Graphics/Particles/{side}")?.OnClick.AddListener(OnClickPhysics);
        }
    }

    /// <summary>One pad step left or right on the selected settings row.</summary>
    void StepSelectedSetting(int direction)
    {
        // The pad selects a control inside a row, so its parent is the row. The parent's scene
        // name picks the case below, and a name not listed there does nothing.
        var row = padSelected?.Transform.Parent?.GameObject;
        if (row == null) return;
        switch (row.Name)
        {
            case "SensitivityY":
                // Sensitivity moves by half a point per step, while the percent rows move by 5.
                if (Find("Menu_SettingsMobile")?.GetComponent<ControlsMobile>() is { } mobile)
                    mobile.OnClickSensitivity("Y", direction * 0.5f, OptionText("Menu_SettingsMobile/SensitivityY/Option"), false);
                break;
            case "ScreenShake": OnClickScreenShake(direction * 5); break;
            case "MaxFPS": OnClickFPS(); break;
            case "SfxVolume": OnClickSfxVolume(direction * 5); break;
            case "MusicVolume": OnClickMusicVolume(direction * 5); break;
            case "Language": OnClickLanguage(direction); break;
            case "Fullscreen": OnClickFullscreen(); break;
            case "Resolution": OnClickResolution(direction); break;
            case "VSync": OnClickVSync(); break;
            case "Particles": OnClickPhysics(); break;
        }
    }

    // ---- start-up -----------------------------------------------------------------------------

    /// <summary>The default touch sensitivity from the screen's height in inches: 4.5 up to 3 inches, 8.5 from 5, the height itself between.</summary>
    public static float DefaultMobileSensitivity(float heightPixels, float dpi)
    {
        // A screen that reports no density gets the usual desktop density before any division.
        if (!(dpi > 0f) || !float.IsFinite(dpi)) dpi = SwipeManager.defaultDPI;
        float inches = heightPixels / dpi;
        // At 400 dpi, 1080 pixels are 2.7 inches and give 4.5, 1600 pixels are 4 inches and give
        // 4, and 2000 pixels are 5 inches and give 8.5.
        return inches <= 3f ? 4.5f : inches >= 5f ? 8.5f : inches;
    }

    /// <summary>
    /// Gives each absent key its default and copies volumes and shake into the running managers.
    /// Stored values are never overwritten, so it can run at each start.
    /// </summary>
    public void SetPreferenceDefaults()
    {
        void Missing(string key, Action write)
        {
            if (!Prefs.HasKey(key)) write();
        }
        // Eight random characters, drawn once; later starts find the key and keep the same id.
        Missing("id", () => Prefs.SetString("id", Rng.Chars(IdAlphabet, 8)));
        Missing("sfxVolume", () => Prefs.SetFloat("sfxVolume", 100f));
        Missing("musicVolume", () => Prefs.SetFloat("musicVolume", 100f));
        Missing("mouseSensitivityY", () => Prefs.SetFloat("mouseSensitivityY", 5f));
        Missing("padSensitivityY", () => Prefs.SetFloat("padSensitivityY", 5f));
        Missing("mouseSensitivityX", () => Prefs.SetFloat("mouseSensitivityX", 5f));
        Missing("padSensitivityX", () => Prefs.SetFloat("padSensitivityX", 5f));
        Missing("controller", () => Prefs.SetString("controller", "MOUSE"));

        var gm = GM.Instance;
        // Read back after the defaults are written, so a first start and a later one go through
        // the same path.
        gm.sfxVolume = Prefs.GetFloat("sfxVolume", 100f);
        gm.musicVolume = Prefs.GetFloat("musicVolume", 100f);

        Missing("resolution", () => Prefs.SetString("resolution", ResolutionToString(Screen.CurrentResolution)));
        Missing("targetFPS", () => Prefs.SetInt("targetFPS", 60));
        Missing("vsync", () => Prefs.SetString("vsync", "ON"));
        Missing("screenshake", () => Prefs.SetFloat("screenshake", 100f));
        if (ControllerManager.Instance is { } controller) controller.screenShakeIntensity = Prefs.GetFloat("screenshake", 100f);

        Missing("mobileSensitivityY", () => Prefs.SetFloat("mobileSensitivityY", DefaultMobileSensitivity(Screen.Height, Screen.Dpi)));
        // Comes after the sensitivity keys above have been written, so that they exist by then.
        gm.InitializeSensitivity();
    }

    /// <summary>
    /// Rounds to a whole number, so 95 becomes "95%"; the invariant culture keeps the text the same
    /// in each system language.
    /// </summary>
    static string Percent(float value) => value.ToString("0", CultureInfo.InvariantCulture) + "%";

    public void ApplyPreferences()
    {
        if (sfxOption != null) sfxOption.Text = Percent(Prefs.GetFloat("sfxVolume", 100f));
        if (musicOption != null) musicOption.Text = Percent(Prefs.GetFloat("musicVolume", 100f));
        if (shakeOption != null) shakeOption.Text = Percent(Prefs.GetFloat("screenshake", 100f));
        int fps = Prefs.GetInt("targetFPS", 60);
        Screen.TargetFrameRate = fps;
        if (fpsOption != null) fpsOption.Text = fps.ToString(CultureInfo.InvariantCulture);
        bool vsync = Prefs.GetString("vsync", "ON") == "ON";
        // At 30 frames a second each frame waits for two screen refreshes, which on a 60 Hz
        // display matches the target; otherwise it waits for one. Stored text other than "ON"
        // counts as off.
        Screen.VSyncCount = vsync ? (fps == 30 ? 2 : 1) : 0;
        SetOptionKey(vsyncOption, vsync ? "txt_on" : "txt_off");
    }

    public void DefaultLocals()
    {
        SetOptionKey(particlesOption, "txt_low");
        SetOptionKey(fullscreenOption, GetFullscreenLocal());
    }

    /// <summary>Gives an option text its localisation key, or the key's text when it has no binding.</summary>
    protected static void SetOptionKey(TextGraphic? option, string key)
    {
        if (option == null) return;
        // Going through the binding lets the text follow a later change of language; text set
        // directly stays in the language of the moment.
        if (option.GetComponent<LocalizedText>() is { } localized) localized.RequestLocalization(key);
        else option.Text = S_Locals.Localize(key);
    }

    // ---- rows ---------------------------------------------------------------------------------

    /// <summary>
    /// One step of a percent row: a raise up to 100, a lowering down to 0, silently nothing beyond;
    /// returns the new value, or null when nothing changed.
    /// </summary>
    static float? StepPercent(string key, int change, TextGraphic? option)
    {
        float v = Prefs.GetFloat(key, 100f);
        // The bounds fit steps of 5: 95 may still rise to 100 and 5 may still fall to 0, while 100
        // and 0 are refused. A larger step would need other bounds, as 95 plus 10 would be stored
        // as 105.
        if (change > 0 ? v > 95f : v < 5f) return null;
        Utils.FSound("change setting");
        v += change;
        Prefs.SetFloat(key, v);
        if (option != null) option.Text = Percent(v);
        return v;
    }

    public void OnClickSfxVolume(int change)
    {
        // A null result means the step was refused, and the running volume is left alone.
        if (StepPercent("sfxVolume", change, sfxOption) is { } v) GM.Instance.sfxVolume = v;
    }

    public void OnClickMusicVolume(int change)
    {
        if (StepPercent("musicVolume", change, musicOption) is not { } v) return;
        // Set before the music manager is told to change its volume, so the new value is already
        // in place.
        GM.Instance.musicVolume = v;
        AudioManager.Instance?.GetComponent<MusicManager>()?.ChangeMusicVolume();
    }

    public void OnClickScreenShake(int change)
    {
        if (StepPercent("screenshake", change, shakeOption) is { } v && ControllerManager.Instance is { } controller)
            controller.screenShakeIntensity = v;
    }

    public void OnClickFPS()
    {
        Utils.FSound("change setting");
        // The shown text decides the toggle: "60" goes to 30, and anything else, a missing text
        // included, goes to 60.
        int fps = fpsOption?.Text == "60" ? 30 : 60;
        Prefs.SetInt("targetFPS", fps);
        if (fpsOption != null) fpsOption.Text = fps.ToString(CultureInfo.InvariantCulture);
        Screen.TargetFrameRate = fps;
    }

    /// <summary>
    /// The previous or next of the twelve languages, with wrap-around. A stored language that is not
    /// among them counts as English, so a step never leaves the list.
    /// </summary>
    public void OnClickLanguage(int direction)
    {
        var locals = S_Locals.Instance;
        if (locals == null) return;
        var languages = locals.definedLanguagesMobile;
        if (languages.Count == 0) return;
        Utils.FSound("change setting");
        int index = languages.IndexOf(Prefs.GetString(S_Locals.LanguagePref, ""));
        // Falls back to the first language when English is not in the list either.
        if (index < 0) index = Math.Max(0, languages.IndexOf("ENGLISH"));
        // The remainder keeps the sign in C#, so the count is added before the second one. With
        // twelve languages, a step left from 0 gives -1, then 11.
        int chosen = ((index + direction) % languages.Count + languages.Count) % languages.Count;
        // The name is stored but the index is passed on below, so both have to refer to the same
        // list.
        Prefs.SetString(S_Locals.LanguagePref, languages[chosen]);
        StartRoutine(locals.ChangeLanguage(chosen));
        languageOption?.GetComponent<LocalizedText>()?.Localize();
    }

    public static string SensitivityType(string axis) => axis switch
    {
        // The two axes named once: the level's sensitivity rows read them in play.
        "X" => "mobileSensitivityX",
        "Y" => "mobileSensitivityY",
        _ => "mobileSensitivity" + axis,
    };

    /// <summary>
    /// A key never written reads as 0; SetPreferenceDefaults supplies the one for Y.
    /// </summary>
    public static float CurrentSensitivity(string axis) => Prefs.GetFloat(SensitivityType(axis), 0f);

    // ---- desktop pages ------------------------------------------------------------------------

    public void OnClickSettings()
    {
        Utils.FSound("button press");
        ChangePage(menuMain, Find("Menu_SettingsMobile"));
        currentState = State.Settings;
        // Shows "*" while there is no support id.
        if (supportIdText != null) supportIdText.Text = Quill.QuillNewsManager.Instance.GetSupportID() ?? "*";
        // Only with menu navigation does the page open on a selected first row; otherwise nothing
        // is highlighted.
        if (Utils.MenuNavigation && eventSystem != null && settingButtons.Count > 0)
        {
            Utils.SelectOption(eventSystem, settingButtons[0]);
            HighlightSetting(settingButtons[0]);
        }
        Utils.ActivatePromptBack(Transform);
        StartRoutine(DeactivateSideButtons());
    }

    /// <summary>
    /// Shared way into the graphics and audio pages: it swaps the page, selects the first row for
    /// menu navigation and records the state. An empty row list opens the page without a selection.
    /// </summary>
    void OpenDesktopPage(string page, State state, List<GameObject> rows)
    {
        Utils.FSound("button press");
        ChangePage(Find("Menu_Settings"), Find(page));
        if (Utils.MenuNavigation && eventSystem != null && rows.Count > 0)
        {
            HighlightSetting(rows[0]);
            Utils.SelectOption(eventSystem, rows[0]);
        }
        currentState = state;
    }

    public void OnClickGraphics() => OpenDesktopPage("Menu_Graphics", State.Graphics, graphicTypes);

    public void OnClickAudio() => OpenDesktopPage("Menu_Audio", State.Audio, audioTypes);

    public void OnClickControls()
    {
        Utils.FSound("button press");
        ChangePage(Find("Menu_Settings"), Find("Menu_Controls"));
        if (Find("Menu_Controls")?.GetComponent<Controls>() is { } controls)
        {
            // The controls page has its own opening method because its component must be
            // initialised and then activated once the page is shown.
            controls.Initialize();
            controls.Activate();
        }
        currentState = State.Controls;
    }

    /// <summary>
    /// Gives text such as "1920x1080". It is the stored form too, and OnClickResolution splits it
    /// at the "x", so the format cannot change in one place alone.
    /// </summary>
    public static string ResolutionToString(Resolution r) =>
        r.Width.ToString(CultureInfo.InvariantCulture) + "x" + r.Height.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills the list OnClickResolution steps through; until this has run, that method does
    /// nothing.
    /// </summary>
    public void SetAvailableResoultions()
    {
        availableResolutions.Clear();
        foreach (var r in Screen.Resolutions)
        {
            string text = ResolutionToString(r);
            // A screen can report the same size several times, for example once per refresh rate;
            // one entry is kept so that a step always changes the size.
            if (!availableResolutions.Contains(text)) availableResolutions.Add(text);
        }
        string stored = Prefs.GetString("resolution", "");
        // A stored size this screen does not offer is replaced by the current one, both on the
        // screen and in the preferences, so a change of monitor does not leave an unusable choice.
        if (!availableResolutions.Contains(stored))
        {
            var current = Screen.CurrentResolution;
            Screen.SetResolution(current.Width, current.Height, Screen.FullScreen);
            stored = ResolutionToString(current);
            Prefs.SetString("resolution", stored);
        }
        if (resolutionOption != null) resolutionOption.Text = stored;
    }

    public void OnClickResolution(int direction)
    {
        if (availableResolutions.Count == 0) return;
        Utils.FSound("change setting");
        int index = availableResolutions.IndexOf(Prefs.GetString("resolution", ""));
        if (index < 0) index = 0;
        // Wraps at both ends: with three sizes, a step left from index 0 gives -1, then 2. A
        // stored size not in the list counts as index 0.
        string text = availableResolutions[((index + direction) % availableResolutions.Count + availableResolutions.Count) % availableResolutions.Count];
        if (resolutionOption != null) resolutionOption.Text = text;
        var parts = text.Split('x');
        // The screen changes only when both halves read as whole numbers.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h))
            Screen.SetResolution(w, h, Screen.FullScreen);
        Prefs.SetString("resolution", text);
    }

    public void OnClickFullscreen()
    {
        Utils.FSound("change setting");
        Screen.ToggleFullScreen();
        // The label is taken from the screen's state after the toggle and not from a stored
        // preference.
        SetOptionKey(fullscreenOption, GetFullscreenLocal());
    }

    public static string GetFullscreenLocal() => Screen.FullScreen ? "txt_on" : "txt_off";

    public void OnClickVSync()
    {
        Utils.FSound("change setting");
        // The live count decides and not the stored preference, so the row switches what is really
        // in effect.
        if (Screen.VSyncCount != 0)
        {
            Screen.VSyncCount = 0;
            Prefs.SetString("vsync", "OFF");
            SetOptionKey(vsyncOption, "txt_off");
            return;
        }
        // The same rule as in ApplyPreferences: two refreshes per frame at 30, otherwise one. The
        // two places have to stay alike, or a restart would change the pace.
        Screen.VSyncCount = Screen.TargetFrameRate == 30 ? 2 : 1;
        Prefs.SetString("vsync", "ON");
        SetOptionKey(vsyncOption, "txt_on");
    }

    public void OnClickPhysics()
    {
        Utils.FSound("change setting");
        var gm = GM.Instance;
        // The flag lives in the game manager and is flipped there; the label then shows its new
        // value.
        gm.highParticlePhysics = !gm.highParticlePhysics;
        SetOptionKey(particlesOption, gm.highParticlePhysics ? "txt_high" : "txt_low");
    }
}

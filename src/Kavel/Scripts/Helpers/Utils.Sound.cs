using System.Text;
using Kavel.Engine;

namespace Kavel.Game;

// This half: sounds and voice lines by name, the menu input tests, the stick tuning, objective texts
// and a few text, list and colour functions.
public static partial class Utils
{
    /// <summary>English achievement name to localisation key, replaced in this order.</summary>
    public static readonly (string name, string key)[] comboLocalKeys =
    [
        ("Headshot Combo", "cmb_headshotCombo"), ("Fast Kill", "cmb_fastKill"), ("Longshot", "cmb_longShot"),
        ("NDE", "cmb_NDE"), ("Harpoon Breaker", "cmb_harpoonBreaker"), ("FishAir Hit", "cmb_fishAirHit"),
    ];

    public const string RandomAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    // ---- sound ------------------------------------------------------------------------------

    static float EffectsVolume => (GM.Current?.sfxVolume ?? 0f) / 100f;

    // Event paths by sound name, made once: a sound played again builds no new string.
    static readonly Dictionary<string, string> sfxPaths = new(StringComparer.Ordinal), voicePaths = new(StringComparer.Ordinal);

    static string EventPath(Dictionary<string, string> paths, string prefix, string name)
    {
        if (!paths.TryGetValue(name, out var path)) paths[name] = path = prefix + name;
        return path;
    }

    /// <summary>"event:/SFX/" + name, or "event:/VO/" + name for a voice line, built once per name.</summary>
    public static string SoundPath(string name, bool voice = false) =>
        voice ? EventPath(voicePaths, AudioEvents.VoicePrefix, name) : EventPath(sfxPaths, AudioEvents.SfxPrefix, name);

    /// <summary>Plays "event:/SFX/" + name once at the effects volume; the audio system frees it when it ends.</summary>
    public static void FSound(string name) => AudioSystem.PlayOnce(SoundPath(name), EffectsVolume);

    /// <summary>Plays the voice line "event:/VO/" + name once at the effects volume.</summary>
    public static void FVO(string name) => AudioSystem.PlayOnce(SoundPath(name, voice: true), EffectsVolume);

    static MusicManager? Music => AudioManager.Instance?.GetComponent<MusicManager>();

    public static void FSoundLoopStart(string name) => Music?.StartLoop(name);
    public static void FSoundLoopStop(string name) => Music?.StopLoop(name);
    public static void FVOStart(string name) => Music?.StartVO(name);
    public static void FVOStop(string name) => Music?.StopVO(name);

    /// <summary>The music beats counted by the music service on the object registered as "Audio".</summary>
    public static int beatCount => GM.Current?.getMainObject("Audio")?.GetComponent<MusicManager>()?.beatCount ?? 0;

    // ---- menu input tests ---------------------------------------------------------------------

    static InputDevice Pad => InputDevices.ActiveDevice;

    static bool AnyMenuPadButtonPressed()
    {
        var d = Pad;
        return d.Action1.WasPressed || d.Action2.WasPressed || d.Action3.WasPressed || d.Action4.WasPressed
            || d.LeftBumper.WasPressed || d.RightBumper.WasPressed || d.Command.WasPressed;
    }

    public static bool AnyKeyUp() => AnyMenuPadButtonPressed() || Input.AnyKeyDown;
    public static bool AnyKeyPad() => AnyMenuPadButtonPressed();
    public static bool AnyKeyKeyboard() => Input.AnyKeyDown && !AnyMenuPadButtonPressed();
    // On a desktop the arrow keys are menu directions too, and Enter or Space confirm, so everything
    // a pad drives the keyboard drives; the input device stays what it was (no pad prompts appear).
    public static bool MenuUp() => Pad.LeftStick.Up.WasPressed || Pad.DPadUp.WasPressed || Input.GetKeyDown(Key.UpArrow);
    public static bool MenuDown() => Pad.LeftStick.Down.WasPressed || Pad.DPadDown.WasPressed || Input.GetKeyDown(Key.DownArrow);
    public static bool MenuLeft() => Pad.LeftStick.Left.WasPressed || Pad.DPadLeft.WasPressed || Input.GetKeyDown(Key.LeftArrow);

    /// <summary>Right acts on release, unlike the other three directions (the arrow key too, so both step alike).</summary>
    public static bool MenuRight() => Pad.LeftStick.Right.WasReleased || Pad.DPadRight.WasReleased || Input.GetKeyUp(Key.RightArrow);

    /// <summary>The pad's A, or Enter or Space, went down this frame.</summary>
    public static bool MenuConfirm() => Pad.Action1.WasPressed || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space);

    /// <summary>The pad's B was pressed or Escape released this frame.</summary>
    public static bool MenuBack() => Pad.Action2.WasPressed || Input.GetKeyUp(Key.Escape);

    static bool keyboardMenus;
    static int keyboardMenusFrame = -1;

    /// <summary>
    /// The keyboard drives the menus' selection: from an arrow, Enter or Space until the next click or
    /// touch. Worked out once a frame, when first asked.
    /// </summary>
    public static bool KeyboardMenus
    {
        get
        {
            if (keyboardMenusFrame == Time.FrameCount) return keyboardMenus;
            keyboardMenusFrame = Time.FrameCount;
            foreach (var k in Input.KeysDownThisFrame)
                if (k is Key.UpArrow or Key.DownArrow or Key.LeftArrow or Key.RightArrow or Key.Enter or Key.Space) keyboardMenus = true;
            if (Input.GetMouseButtonDown(MouseButton.Left) || Input.GetMouseButtonDown(MouseButton.Right) || AnyTouchBegan()) keyboardMenus = false;
            return keyboardMenus;
        }
    }

    static bool AnyTouchBegan()
    {
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>A pad or the keyboard moves the menus' selection (the pointer does not need one).</summary>
    public static bool MenuNavigation => (ControllerManager.Instance?.pad ?? false) || KeyboardMenus;

    public static void ResetClassValues()
    {
        keyboardMenus = false;
        keyboardMenusFrame = -1;
    }

    // ---- stick tuning -----------------------------------------------------------------------

    public static void SetStateThresholdValue(float amount) => Pad.LeftStick.SetStateThreshold(amount);

    public static void SetDeadzoneValue() => Pad.LeftStick.SetDeadZones(0.1f, 1f);

    // ---- menu input switching ---------------------------------------------------------------

    /// <summary>
    /// Switches the menus between pad and pointer: the pointer shows and is free without a pad; the event
    /// system goes off while its pointer module changes and on again after.
    /// </summary>
    public static void InputSystemChange(bool isPad, EventSystem eventSystem)
    {
        Cursor.Visible = !isPad;
        ActivateEventSystem(isPad, eventSystem);
        Cursor.LockState = isPad ? CursorLockMode.Locked : CursorLockMode.None;
    }

    /// <summary>The event system's pointer module is on exactly when no pad is in use.</summary>
    public static void ActivateEventSystem(bool isPad, EventSystem eventSystem)
    {
        eventSystem.Enabled = false;
        var module = eventSystem.PointerInputModule;
        if (module is not null) module.Enabled = !isPad;
        eventSystem.Enabled = true;
    }

    /// <summary>Selects the element, only while a pad or the keyboard moves the selection.</summary>
    public static void SelectOption(EventSystem eventSystem, GameObject element)
    {
        if (MenuNavigation) eventSystem.SetSelectedGameObject(element);
    }

    /// <summary>Fades a UI text from white at one alpha to another in real time, easing in and out.</summary>
    public static void TextMeshFade(GameObject textObject, float from, float to, float seconds)
    {
        var text = textObject.GetComponent<TextGraphic>();
        if (text is null)
        {
            Log.Error($"No text on {textObject.Path} to fade");
            return;
        }
        FadeWhite(text, from, to, seconds, a => text.Color = new Color(1f, 1f, 1f, a));
    }

    /// <summary>The same fade for a text placed in the scene.</summary>
    public static void TextMeshFadeBasic(GameObject textObject, float from, float to, float seconds)
    {
        if (textObject.GetComponent<TextGraphic>() is not null)
        {
            TextMeshFade(textObject, from, to, seconds);
            return;
        }
        var text = textObject.GetComponent<TextRenderer>();
        if (text is null)
        {
            Log.Error($"No text on {textObject.Path} to fade");
            return;
        }
        FadeWhite(text, from, to, seconds, a => text.Color = new Color(1f, 1f, 1f, a));
    }

    static void FadeWhite(Component text, float from, float to, float seconds, Action<float> setAlpha)
    {
        setAlpha(from);
        Tween.Value(text, from, to, seconds, setAlpha).Ease(Ease.InOutSine).RealTime();
    }

    // ---- prompts ------------------------------------------------------------------------------

    /// <summary>The back prompt, the same for every input device.</summary>
    public static GameObject? GetPromptBack(Transform parent) => parent.FindChild("Prompt_Back_Mobile")?.GameObject;

    public static void ActivatePromptBack(Transform parent)
    {
        var prompt = GetPromptBack(parent);
        if (prompt is null) return;
        prompt.SetActive(true);
        prompt.GetComponent<Animator>()?.Play("Back_mobile_fade_in");
    }

    /// <summary>Fades the back prompt out; its object stays on.</summary>
    public static void DeactivatePromptBack(Transform parent) =>
        GetPromptBack(parent)?.GetComponent<Animator>()?.Play("Back_mobile_fade_out");

    public static GameObject? GetPromptSkip(Transform parent) =>
        parent.FindChild((ControllerManager.Instance?.pad ?? false) ? "Prompt_Skip_GamePad" : "Prompt_Skip_Mobile")?.GameObject;

    public static void ActivateSkipBack(Transform parent) => GetPromptSkip(parent)?.SetActive(true);

    public static void DeactivateSkipBack(Transform parent) => GetPromptSkip(parent)?.SetActive(false);

    // ---- objective texts ----------------------------------------------------------------------

    /// <summary>The objective key: the medal number, then "rq" in hardcore, then "+" in Plus.</summary>
    public static string GetObjectiveType(string medal, bool isHardcore, bool isPlus) =>
        medal + (isHardcore ? "rq" : "") + (isPlus ? "+" : "");

    public static string GetBronzeObjectiveLocal(string level) => S_Locals.Localize("obj_bronze_" + level);

    public static string GetSilverGoldObjectiveLocal(string goal) => S_Locals.Localize(goal);

    public static string GetObjectiveName(int objective, bool isHardcore, bool isPlus)
    {
        string level = CurrentLevel();
        if (objective == 1) return GetBronzeObjectiveLocal(level);
        string key = GetObjectiveType(objective.ToString(System.Globalization.CultureInfo.InvariantCulture), isHardcore, isPlus);
        var table = AM.Instance?.levelObjectivesData;
        if (table is null || !table.TryGetValue(level, out var goals) || !goals.TryGetValue(key, out var goal))
        {
            Log.Error($"No objective '{key}' for level {level}");
            return S_Locals.MissingText;
        }
        return GetSilverGoldObjectiveLocal(goal);
    }

    // ---- texts, lists and colours -------------------------------------------------------------

    /// <summary>Replaces each English achievement name in the text by its localised string.</summary>
    public static string LocalizedCombo(string text)
    {
        foreach (var (name, key) in comboLocalKeys)
            if (text.Contains(name, StringComparison.Ordinal)) text = text.Replace(name, S_Locals.Localize(key), StringComparison.Ordinal);
        return text;
    }

    public static string RandomString(int length) => Rng.Chars(RandomAlphabet, length);

    public static string ReverseString(string text)
    {
        var chars = text.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>Hours, minutes and seconds as two digits each, joined by ":"; days are not shown.</summary>
    public static string TimeToString(TimeSpan span) =>
        $"{span.Hours:00}:{span.Minutes:00}:{span.Seconds:00}";

    public static Color RGBAColor(float r, float g, float b, float a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Index of the first equal entry; -1, logged, when there is none.</summary>
    public static int FindObjectInStringList(string text, IList<string> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == text) return i;
        Log.Error("No such name in list");
        return -1;
    }

    /// <summary>Wraps a menu cursor: -1 becomes the last index, count becomes 0.</summary>
    public static int NextInListRotating(int index, int count) => index == -1 ? count - 1 : index == count ? 0 : index;

    // A list, walked without a boxed enumerator: the slots are rebuilt in play (the tutorial's end).
    /// <summary>The level of the first owned power of that name; 0 when the slot does not own it.</summary>
    public static int GetPowerLevel(string powerName, List<Power> powers)
    {
        foreach (var p in powers)
            if (p.powerName == powerName) return p.powerLevel;
        return 0;
    }
}

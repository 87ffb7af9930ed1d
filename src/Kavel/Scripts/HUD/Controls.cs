using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The aiming-sensitivity panel: an input-device row (in the title menu only) and the vertical and
/// horizontal sensitivity rows. It serves the menu's controls page and the pause menu. Each step stores
/// "mobileSensitivity" + axis within bounds and hands the value to the game state, the input service
/// and, in a level, the hero's spear. It derives from the menu for its row highlighting and pad
/// switching, but never runs the menu's own set-up or input.
/// </summary>
public class Controls : Menu
{
    public const float MAX_SENSITIVITY = 19.8f;
    public const float MIN_SENSITIVITY = 0.2f;
    const float LowestSensitivity = 0.5f;
    const float PadStep = 0.5f;

    public float minimumSensitivityChange = 0.1f;

    [NotCopied] public bool isMenu;
    [NotCopied] public Transform? background;
    [NotCopied] public GameObject? layout, glyphs;
    [NotCopied] public Button? sensitivityY, sensitivityYLeft, sensitivityYRight;
    [NotCopied] public TextGraphic? sensitivityYOption;
    [NotCopied] public Button? sensitivityX, sensitivityXLeft, sensitivityXRight;
    [NotCopied] public TextGraphic? sensitivityXOption;
    [NotCopied] public Button? input, inputLeft, inputRight;
    [NotCopied] public bool padControlsEnabled;
    [NotCopied] public List<GameObject> controlTypes = new();

    /// <summary>The panels have no menu set-up of their own.</summary>
    protected override void FirstFrameSetup() { }

    static bool PadNow => ControllerManager.Instance?.pad ?? false;

    protected override void Update()
    {
        if (!padControlsEnabled || !PadNow || eventSystem == null) return;
        padSelected = eventSystem.CurrentSelectedGameObject;
        if (Utils.MenuUp()) SetSelectedButton(-1, controlTypes, eventSystem, true);
        else if (Utils.MenuDown()) SetSelectedButton(1, controlTypes, eventSystem, true);

        int step = Utils.MenuLeft() ? -1 : Utils.MenuRight() ? 1 : 0;
        if (step == 0 || padSelected == null) return;
        if (input != null && padSelected == input.GameObject) OnClickInput();
        else if (sensitivityY != null && padSelected == sensitivityY.GameObject) OnClickSensitivity("Y", step * PadStep, sensitivityYOption, false);
        else if (sensitivityX != null && padSelected == sensitivityX.GameObject) OnClickSensitivity("X", step * PadStep, sensitivityXOption, false);
    }

    /// <summary>One sensitivity step on an axis; a step beyond the bounds does nothing.</summary>
    public void OnClickSensitivity(string axis, float change, TextGraphic? valueText, bool unused)
    {
        float v = CurrentSensitivity(axis);
        if (!(change > 0f && v <= MAX_SENSITIVITY || change < 0f && v >= MIN_SENSITIVITY)) return;
        Utils.FSound("change setting");
        float value = MathF.Max(MathF.Round((v + change) * 10f) / 10f, LowestSensitivity);
        Prefs.SetFloat(SensitivityType(axis), value);
        GM.Current?.setSensitivity(value, PadNow ? "pad" : "mobile", axis);
        // The touch sensitivity is vertical only: a horizontal step leaves it alone.
        if (axis == "Y" && ControllerManager.Instance is { } controller) controller.sensitivityTouch = value;
        if (valueText != null) valueText.Text = Decimal(value);
        if (isMenu) return;
        if (Utils.Kavel?.GetComponent<Kavel>() is { } spear)
        {
            spear.SetSensitivity();
            spear.ReleaseFingers(true);
        }
    }

    /// <summary>A sensitivity as its row shows it, with one decimal.</summary>
    internal static string Decimal(float value)
    {
        // Every step lands on a tenth: those of the range are written once.
        float tenths = MathF.Round(value * 10f);
        if (tenths >= 0f && tenths < Tenths.Length && tenths / 10f == value) return Tenths[(int)tenths];
        return value.ToString("0.0", CultureInfo.InvariantCulture);
    }

    static readonly string[] Tenths = MakeTenths((int)MathF.Ceiling(MAX_SENSITIVITY * 10f) + 10);

    static string[] MakeTenths(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = (i / 10f).ToString("0.0", CultureInfo.InvariantCulture);
        return texts;
    }

    (Button? row, Button? left, Button? right, TextGraphic? option) Row(Transform parent, string name)
    {
        var row = parent.FindChild(name);
        if (row == null) return default;
        return (row.FindChild("Button")?.GetComponent<Button>(), row.FindChild("Left")?.GetComponent<Button>(),
            row.FindChild("Right")?.GetComponent<Button>(), row.FindChild("Option")?.GetComponent<TextGraphic>());
    }

    static void Rebind(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>Binds the full panel to its scene; binding again replaces the arrows' listeners, so steps never double.</summary>
    public void Initialize()
    {
        isMenu = SceneManager.ActiveSceneName == "Menu";
        if (isMenu)
        {
            background = Transform.FindChild("BackgroundMenu");
            eventSystem = Transform.Root.GetComponent<Menu>()?.eventSystem ?? eventSystem;
        }
        else
        {
            background = Transform.FindChild("Background");
            eventSystem = EventSystem.Current ?? eventSystem;
        }
        if (background == null) return;
        foreach (var child in background.Children) child.GameObject.SetActive(false);

        bool pad = PadNow;
        layout = background.FindChild(pad ? "LayoutPad" : "LayoutMouse")?.GameObject;
        glyphs = background.FindChild(pad ? "GlyphsPad" : "GlyphsMouse")?.GameObject;

        (sensitivityY, sensitivityYLeft, sensitivityYRight, sensitivityYOption) = Row(background, "SensitivityY");
        (sensitivityX, sensitivityXLeft, sensitivityXRight, sensitivityXOption) = Row(background, "SensitivityX");
        background.FindChild("SensitivityY")?.GameObject.SetActive(true);

        controlTypes.Clear();
        if (isMenu)
        {
            (input, inputLeft, inputRight, inputOption) = Row(background, "Input");
            background.FindChild("Input")?.GameObject.SetActive(true);
            if (input != null) controlTypes.Add(input.GameObject);
            SetOptionKey(inputOption, pad ? "txt_pad" : "txt_mouse");
        }
        // The horizontal row stays hidden, so the pad's list skips it.
        if (sensitivityY != null) controlTypes.Add(sensitivityY.GameObject);
        if (sensitivityX != null && sensitivityX.GameObject.ActiveInHierarchy) controlTypes.Add(sensitivityX.GameObject);

        Rebind(sensitivityYLeft, () => OnClickSensitivity("Y", -minimumSensitivityChange, sensitivityYOption, false));
        Rebind(sensitivityYRight, () => OnClickSensitivity("Y", minimumSensitivityChange, sensitivityYOption, false));
        Rebind(sensitivityXLeft, () => OnClickSensitivity("X", -minimumSensitivityChange, sensitivityXOption, false));
        Rebind(sensitivityXRight, () => OnClickSensitivity("X", minimumSensitivityChange, sensitivityXOption, false));
        if (isMenu)
        {
            Rebind(inputLeft, OnClickInput);
            Rebind(inputRight, OnClickInput);
        }
        if (sensitivityYOption != null) sensitivityYOption.Text = Decimal(CurrentSensitivity("Y"));
        if (sensitivityXOption != null) sensitivityXOption.Text = Decimal(CurrentSensitivity("X"));
    }

    public void Activate()
    {
        padControlsEnabled = true;
        background?.GameObject.SetActive(true);
        if (controlTypes.Count > 0 && eventSystem != null)
        {
            if (PadNow)
            {
                Log.Info("HIGHLIGHING OBJECT: " + controlTypes[0].Name);
                HighlightSetting(controlTypes[0]);
            }
            Utils.SelectOption(eventSystem, controlTypes[0]);
        }
        if (!isMenu && background?.FindChild("Title")?.GameObject is { } title) Utils.TextMeshFade(title, 0f, 1f, 0.1f);
        if (glyphs != null)
            foreach (var label in glyphs.GetComponentsInChildren<TextRenderer>(true))
                Utils.TextMeshFadeBasic(label.GameObject, 0f, 1f, 0.5f);
    }

    public void Deactivate() { }

    public void OnClickInput()
    {
        if (eventSystem == null) return;
        if (PadNow)
        {
            if (inputOption != null) inputOption.Text = "MOUSE";
            SetPad(false, eventSystem, true);
            NormalAllSettings(controlTypes);
            Initialize();
            Activate();
            SetOptionKey(inputOption, "txt_mouse");
            if (input != null) HighlightSetting(input.GameObject);
            return;
        }
        if (InputDevices.Devices.Count == 0) return;
        if (inputOption != null) inputOption.Text = "GAMEPAD";
        SetPad(true, eventSystem, true);
        Initialize();
        Activate();
        SetOptionKey(inputOption, "txt_pad");
        Invoke(nameof(NormalArrows), 0.2f);
    }

    public void NormalArrows()
    {
        NormalSettingArrow(inputLeft?.GameObject!);
        NormalSettingArrow(inputRight?.GameObject!);
    }
}

/// <summary>The single vertical touch-sensitivity row of the menu's settings page, the pause menu and the first level's tutorial.</summary>
public class ControlsMobile : Controls
{
    const float RowStep = 0.2f;
    const float TutorialStep = 0.5f;

    // The arrows' listeners, made with the copy so that binding a row makes no delegate. Each row keeps
    // its own step; both read the value text bound last.
    [NotCopied] readonly Action rowDown, rowUp, tutorialDown, tutorialUp;

    public ControlsMobile()
    {
        rowDown = () => OnClickSensitivity("Y", -RowStep, sensitivityYOption, false);
        rowUp = () => OnClickSensitivity("Y", RowStep, sensitivityYOption, false);
        tutorialDown = () => OnClickSensitivity("Y", -TutorialStep, sensitivityYOption, false);
        tutorialUp = () => OnClickSensitivity("Y", TutorialStep, sensitivityYOption, false);
    }

    public void InitializeControlsMobile()
    {
        isMenu = SceneManager.ActiveSceneName == "Menu";
        var row = Transform.FindChild("SensitivityY");
        if (row == null) return;
        sensitivityY = row.FindChild("Button")?.GetComponent<Button>();
        sensitivityYLeft = row.FindChild("Left")?.GetComponent<Button>();
        sensitivityYRight = row.FindChild("Right")?.GetComponent<Button>();
        sensitivityYOption = row.FindChild("Option")?.GetComponent<TextGraphic>();
        BindRow(rowDown, rowUp);
    }

    public void InitializeControlsMobileTutorial()
    {
        isMenu = false;
        var row = TutorialRow();
        if (row == null) return;
        sensitivityYLeft = row.FindChild("Left")?.GetComponent<Button>();
        sensitivityYRight = row.FindChild("Right")?.GetComponent<Button>();
        sensitivityYOption = row.FindChild("Option")?.GetComponent<TextGraphic>();
        BindRow(tutorialDown, tutorialUp);
    }

    static Transform? TutorialRow() => Utils.StartPointsAtStage?.Transform.Find("Tutorial/Sensitivity/Text 2");

    /// <summary>
    /// Writes the tutorial row's value when the tutorial starts, long before the row is bound and shown, so
    /// that its text has its room then.
    /// </summary>
    public static void PrepareTutorialRow()
    {
        if (TutorialRow()?.FindChild("Option")?.GetComponent<TextGraphic>() is { } option) option.Text = Decimal(CurrentSensitivity("Y"));
    }

    void BindRow(Action down, Action up)
    {
        BindArrow(sensitivityYLeft, down);
        BindArrow(sensitivityYRight, up);
        if (sensitivityYOption != null) sensitivityYOption.Text = Decimal(CurrentSensitivity("Y"));
    }

    static void BindArrow(Button? arrow, Action step)
    {
        if (arrow == null) return;
        arrow.OnClick.RemoveAllListeners();
        arrow.OnClick.AddListener(step);
    }

    public GameObject? GetSensitivityYButton() => sensitivityY?.GameObject;
}

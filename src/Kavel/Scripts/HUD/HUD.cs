using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The level overlay and the place where points enter the score: the seven-digit score, the multiplier
/// label with its sounds, the score, label and miss popups, the miss window with its penalty, and the
/// achievement and headshot popups. The first level scene's HUD is kept for the whole level, through
/// every retry; a reloaded scene's copy destroys itself. Popups stand at world positions: the canvas
/// lies over the main camera's view, in its world units.
/// </summary>
public sealed partial class HUD : PersistentService<HUD>
{
    /// <summary>The largest score the seven cells can show; anything above shows as this.</summary>
    public const int MaxShownScore = 9_999_999;

    public const float PopupLifetime = 1.8f, BigPopupLifetime = 4f;

    public TextGraphic? score0, score1, score2, score3, score4, score5, score6;
    /// <summary>The score the cells show, as seven digits ("" before the first is shown); made when asked, so a score change writes only the cells.</summary>
    public string currentScore => lastShownScore < 0 ? "" : ScoreText(lastShownScore);
    public string lastScore => currentScore;
    public TextGraphic? multi;
    public Animator? multiAnimator;
    public Vector3 multiStartScale;
    public Quaternion multiStartRotation;
    public TextGraphic? x;
    public GameObject? missPanel;
    public RectTransform? missPanelRect;
    public RectTransform? missName;
    public TextGraphic? missText;
    public Vector3 missPanelStartScale;
    public Vector2 missPanelStartPosition;
    public Color missNameStartColor;
    public int misses;
    public float noTolvaTime;
    public GameObject? kavel;
    public GameObject? enemyScoreTemplate, multiScoreTemplate, missScoreTemplate;
    public GameObject? achievementTemplate, headshotTemplate;
    public List<GameObject?> elementsToDestroy = new();
    public bool achievementDone = true;
    public GM.States currentState = GM.States.play;
    public GM.States lastState = GM.States.play;
    /// <summary>The boss stage the hero has reached in this level: the retry's stage in hardcore.</summary>
    public int BossStageReached { get; set; } = 1;

    /// <summary>
    /// The level score banked when <see cref="BossStageReached"/> began: a hardcore retry replays the stages
    /// from there, so what they banked since (6.3_6 banks 6.3_5) goes back out with it.
    /// </summary>
    public int LevelScoreAtBossStage { get; set; }

    [NotCopied] TextGraphic?[] cells = [];
    [NotCopied] int lastShownScore = -1;

    protected override void Start()
    {
        SetPowerSprites();
        cells = new TextGraphic?[7];
        for (int i = 0; i < 7; i++) cells[i] = Find<TextGraphic>("PlayerBar/BigBar/Points/n" + i);
        (score0, score1, score2, score3, score4, score5, score6) = (cells[0], cells[1], cells[2], cells[3], cells[4], cells[5], cells[6]);
        multi = Find<TextGraphic>("PlayerBar/BigBar/Multi");
        // It starts at its base value; room for the longest label now.
        multi?.ReserveRoom(MultiplierLabel(6f).Length);
        if (multi is not null && multi.Text.Length == 0) multi.Text = MultiplierLabel(GM.Current?.getMultiplikator() ?? 1f);
        multiAnimator = multi?.GetComponent<Animator>();
        if (multi is not null)
        {
            multiStartScale = multi.Transform.LocalScale;
            multiStartRotation = multi.Transform.LocalRotation;
        }
        x = Find<TextGraphic>("PlayerBar/BigBar/X");
        GM.Current?.setMultiplikator(1);
        MultiplikatorUpdate(true, true);

        missPanel = Transform.Find("Miss")?.GameObject;
        missPanelRect = missPanel?.GetComponent<RectTransform>();
        missText = missPanel?.Transform.FindChild("Name")?.GameObject.GetComponent<TextGraphic>();
        missName = missText?.RectTransform;
        if (missPanelRect is not null)
        {
            missPanelStartScale = missPanelRect.LocalScale;
            missPanelStartPosition = missPanelRect.AnchoredPosition;
        }
        if (missText is not null) missNameStartColor = missText.Color;
        misses = 0;
        noTolvaTime = 2f;

        kavel = GameObject.Find("Kavel");
        enemyScoreTemplate = Transform.Find("Prefabs/EnemyScore")?.GameObject;
        multiScoreTemplate = Transform.Find("Prefabs/MultiScore")?.GameObject;
        missScoreTemplate = Transform.Find("Prefabs/MissScore")?.GameObject;
        achievementTemplate = Transform.Find("Prefabs/Achievement")?.GameObject;
        headshotTemplate = Transform.Find("Prefabs/Headshot")?.GameObject;
        MakeSparePopups();
        SetBossBar();
        PickRevengePanel();
        currentState = GM.States.play;
        lastState = GM.States.play;
        achievementDone = true;
        OpenBossPanelOnBossStage();
        BindTouchPause();
    }

    /// <summary>The spear in the hero's hand (registered as "Kavel").</summary>
    static Kavel? Spear => Utils.Kavel?.GetComponent<Kavel>();

    T? Find<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();

    protected override void Update()
    {
        ReturnDuePopups();
        CooldownFills();
        WriteScore();
        currentState = GM.state;
        if (lastState == GM.States.play && currentState == GM.States.moveStage)
        {
            RestoreMiss();
            Spear?.RestoreNoTolva();
        }
        // A death during a stage move or a conditional play offers the retry as well as one in play.
        if (lastState != GM.States.death && currentState == GM.States.death)
        {
            if (revengePanel is not null) StartRoutine(Activate(revengePanel));
            RestoreMiss();
            foreach (var popup in elementsToDestroy)
                if (popup) Destroy(popup);
        }
        if (currentState == GM.States.death) RevengeInput();
        lastState = currentState;
    }

    /// <summary>The stage and level score in the seven cells, rewritten only when it changed.</summary>
    void WriteScore()
    {
        var gm = GM.Current;
        int total = gm is null ? 0 : gm.getStageScore() + gm.getLevelScore();
        int shown = ShownScore(total);
        if (shown == lastShownScore) return;
        lastShownScore = shown;
        // Digit by digit from the right, from the ten digit texts.
        int rest = shown;
        for (int i = Math.Min(cells.Length, ScoreDigits) - 1; i >= 0; i--)
        {
            if (cells[i] is { } cell) cell.Text = DigitTexts[rest % 10];
            rest /= 10;
        }
    }

    const int ScoreDigits = 7;
    static readonly string[] DigitTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>What the cells show for a total: at most seven nines.</summary>
    public static int ShownScore(int total) => Math.Clamp(total, 0, MaxShownScore);

    /// <summary>The score as seven digits, zero-padded on the left.</summary>
    public static string ScoreText(int total) => ShownScore(total).ToString("D7", CultureInfo.InvariantCulture);

    public string getCurrentScore() => lastScore;

    // ---- points -----------------------------------------------------------------------------

    /// <summary>
    /// Counts a hit's points into the stage score (base × multiplier, truncated), shakes the camera, and
    /// shows the rounded points and the label, if any, at <paramref name="position"/>.
    /// </summary>
    public void ShowEnemyScore(Vector3 position, float baseScore, string label)
    {
        var gm = GM.Current;
        float m = gm?.getMultiplikator() ?? 1f;
        float p = baseScore * m;
        gm?.changeStageScore((int)p);
        ShakeCamera(12f, 0.3f);
        if (p != 0f && enemyScoreTemplate is not null)
            InstantiateEnemyScore(enemyScoreTemplate, RoundedPoints(p), m, 1f, 0f, position, "ScoreContainer");
        if (!string.IsNullOrEmpty(label) && multiScoreTemplate is not null)
            InstantiateEnemyScore(multiScoreTemplate, label, m, 0.7f, 0.15f, position, "MultiContainer");
    }

    /// <summary>Points as a popup shows them: rounded to whole, halves away from zero.</summary>
    public static string RoundedPoints(float points)
    {
        // A level's kills score the same few points again and again: each text is made once (keyed by its bits, so -0 keeps its own text).
        float rounded = MathF.Round(points, MidpointRounding.AwayFromZero);
        int key = BitConverter.SingleToInt32Bits(rounded);
        if (!roundedPoints.TryGetValue(key, out var text))
            roundedPoints[key] = text = rounded.ToString("0", CultureInfo.InvariantCulture);
        return text;
    }

    static readonly Dictionary<int, string> roundedPoints = new();

    /// <summary>One score or label popup, rising and fading; destroyed after 1.8 s.</summary>
    public GameObject? InstantiateEnemyScore(GameObject template, string text, float m, float labelScale, float delay, Vector3 position, string container)
    {
        var parent = Transform.FindChild(container) ?? Transform;
        var popup = ShowPopup(template, parent, template == multiScoreTemplate ? spareMultiPopups : spareScorePopups, PopupLifetime);
        var label = popup.GetComponent<TextGraphic>();
        if (label is not null)
        {
            label.Text = text;
            label.Enabled = ScoreTextsShown;
        }
        var placed = new Vector3(position.X, position.Y + 45f * labelScale, parent.Position.Z);
        popup.Transform.Position = placed;

        var own = popup.Transform.LocalScale;
        var target = new Vector3(0.6f * own.X + 0.4f * (m - 1f), 0.6f * own.Y + 0.4f * (m - 1f), 0.6f * own.Z);
        float d = ((m - 0.9f) * 10f / 14f + 1f) * 50f * labelScale;
        if (CameraRolled())
        {
            TurnOver(popup);
            d = -d;
        }
        popup.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(popup, target, 0.3f).Ease(Ease.OutBack).Delay(delay);
        Tween.Move(popup, placed + new Vector3(0f, d / 4f, 0f), 0.5f).Ease(Ease.OutQuint).Delay(delay);
        if (label is not null) Tween.Alpha(label, 0f, 0.3f).Delay(delay + 0.5f);
        Tween.Move(popup, placed + new Vector3(0f, d, 0f), 0.3f).Ease(Ease.InQuint).Delay(delay + 0.5f);
        return popup;
    }

    // A kill shows one or two score popups, a miss its label, an achievement or a headshot combo its card: they are kept when their time is
    // up and shown again, rather than copied each time. Spares wait switched off under the HUD, out of
    // the containers; a death destroys them with the others (elementsToDestroy).
    [NotCopied] readonly List<GameObject> spareScorePopups = new(), spareMultiPopups = new(), spareAchievements = new(), spareHeadshots = new(), spareMisses = new();
    [NotCopied] readonly List<(GameObject popup, float due, List<GameObject> spares)> popupsOut = new();

    /// <summary>
    /// Spare popups made with the HUD, as many of each as a busy stretch of play shows at once (a gun's
    /// volley of hits, a headshot chain), so the first kills of a level copy nothing.
    /// </summary>
    void MakeSparePopups()
    {
        MakeSpares(enemyScoreTemplate, spareScorePopups, 12);
        MakeSpares(multiScoreTemplate, spareMultiPopups, 12);
        MakeSpares(missScoreTemplate, spareMisses, 4);
        MakeSpares(achievementTemplate, spareAchievements, 4);
        MakeSpares(headshotTemplate, spareHeadshots, 4);
        foreach (var card in spareAchievements) ReserveCardText(card);
        foreach (var card in spareHeadshots) ReserveCardText(card);
        ReserveChildren("ScoreContainer", spareScorePopups.Count);
        ReserveChildren("MultiContainer", spareMultiPopups.Count);
        ReserveChildren("AchievementContainer", spareAchievements.Count);
        ReserveChildren("HeadshotContainer", spareHeadshots.Count);
        // The achievement card's routine: its record is made now, not at the first achievement.
        Routine.Reserve(this, 1);
        // Room for every spare out at once, and as many copies again for a busier stretch.
        int spares = spareScorePopups.Count + spareMultiPopups.Count + spareMisses.Count + spareAchievements.Count + spareHeadshots.Count;
        popupsOut.EnsureCapacity(2 * spares);
    }

    /// <summary>A container shows as many popups at once as it has spares: its room for them is made with them.</summary>
    void ReserveChildren(string container, int count) => Transform.FindChild(container)?.ReserveChildren(count);

    /// <summary>A card's labels get room for the longest text they show (an achievement's name in any language, its points).</summary>
    static void ReserveCardText(GameObject card)
    {
        foreach (var part in CardParts)
            if (card.Transform.FindChild(part)?.GameObject.GetComponent<TextGraphic>() is { } label) label.ReserveRoom(CardTextRoom);
    }

    static readonly string[] CardParts = ["Name", "Points"];
    const int CardTextRoom = 32;

    void MakeSpares(GameObject? template, List<GameObject> spares, int count)
    {
        if (template is null) return;
        for (int i = spares.Count; i < count; i++)
        {
            var spare = Instantiate(template, Transform);
            spare.SetActive(false);
            elementsToDestroy.Add(spare);
            spares.Add(spare);
        }
    }

    /// <summary>A popup of <paramref name="template"/> under <paramref name="parent"/>, switched on, as a new copy is; gone after <paramref name="lifetime"/> seconds.</summary>
    GameObject ShowPopup(GameObject template, Transform parent, List<GameObject> spares, float lifetime)
    {
        GameObject? popup = null;
        while (popup is null && spares.Count > 0)
        {
            var spare = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            if (spare == null) continue;
            spare.Transform.SetParent(parent);
            PutBackAsMade(spare.Transform, template.Transform);
            popup = spare;
        }
        if (popup is null)
        {
            popup = Instantiate(template, parent);
            elementsToDestroy.Add(popup);
        }
        popup.SetActive(true);
        popupsOut.Add((popup, Time.TimeSinceStart + lifetime, spares));
        return popup;
    }

    /// <summary>The pose, switch and text colour of a kept popup and its parts, back to the template's.</summary>
    static void PutBackAsMade(Transform t, Transform from)
    {
        t.LocalPosition = from.LocalPosition;
        t.LocalRotation = from.LocalRotation;
        t.LocalScale = from.LocalScale;
        if (t.GameObject.GetComponent<TextGraphic>() is { } label && from.GameObject.GetComponent<TextGraphic>() is { } own) label.Color = own.Color;
        int n = Math.Min(t.ChildCount, from.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            var original = from.GetChild(i);
            child.GameObject.SetActive(original.GameObject.ActiveSelf);
            PutBackAsMade(child, original);
        }
    }

    /// <summary>Popups whose time is up leave the view and wait to be shown again (where a copy would be destroyed).</summary>
    void ReturnDuePopups()
    {
        float now = Time.TimeSinceStart + 1e-4f;
        for (int i = popupsOut.Count - 1; i >= 0; i--)
        {
            var (popup, due, spares) = popupsOut[i];
            if (popup != null && due > now) continue;
            popupsOut.RemoveAt(i);
            if (popup == null) continue;
            Tween.CancelAll(popup);
            popup.SetActive(false);
            popup.Transform.SetParent(Transform);
            spares.Add(popup);
        }
    }

    /// <summary>True while the main camera is rolled upside down (a boss turns the view over).</summary>
    // The recording tool's switches on the level camera: with them off, a recording shows the play without popup texts.
    [NotCopied] Record? record;

    Record? Recording()
    {
        if (record == null) record = Camera.Main?.GetComponent<Record>();
        return record == null ? null : record;
    }

    /// <summary>Score and miss popups show their text (the recording tool's <c>scoreActive</c>; on without the tool).</summary>
    bool ScoreTextsShown => Recording()?.scoreActive ?? true;

    /// <summary>Achievement and headshot cards show their texts (the recording tool's <c>hudActive</c>).</summary>
    bool CardTextsShown => Recording()?.hudActive ?? true;

    static void ShowText(GameObject? element, bool shown)
    {
        if (element?.GetComponent<TextGraphic>() is { } t) t.Enabled = shown;
    }

    static bool CameraRolled() => Camera.Main is { } camera && MathF.Abs(camera.Roll - 180f) < 1e-3f;

    void TurnOver(GameObject popup)
    {
        var e = Transform.EulerAngles;
        popup.Transform.EulerAngles = new Vector3(e.X, e.Y, 180f);
    }

    // ---- multiplier -------------------------------------------------------------------------

    /// <summary>Shows the multiplier of the game state: empty (reset) at 1, "+10%" from the first step on, growing.</summary>
    public void MultiplikatorUpdate(bool resetLabel, bool noSound)
    {
        float m = GM.Current?.getMultiplikator() ?? 1f;
        if (m >= 1f && !noSound) MultiplikatorSound(m);
        if (m == 1f)
        {
            // The value shows from the start and after every reset (a bare "X" read as a missing number), so
            // the label reads its base value whether or not the caller asked for it to be cleared.
            if (multi is not null) multi.Text = MultiplierLabel(1f);
            multiAnimator?.Play("HudMultiEnd");
        }
        else if (m == 1.1f)
        {
            multiAnimator?.Play("HudMultiStart");
            if (multi is not null) multi.Text = "+10%";
        }
        else if (m > 1.1f)
        {
            multiAnimator?.Play("HudMultiGrow");
            if (multi is not null) multi.Text = MultiplierLabel(m);
        }
    }

    /// <summary>"+", the multiplier's gain in percent rounded to whole, "%".</summary>
    public static string MultiplierLabel(float m)
    {
        // The multipliers met in play are few; each text is made once.
        if (!multiplierLabels.TryGetValue(m, out var label))
            multiplierLabels[m] = label = "+" + MathF.Round((m - 1f) * 100f, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + "%";
        return label;
    }

    static readonly Dictionary<float, string> multiplierLabels = new(), multiplierSounds = new();

    public void MultiplikatorSound(float m) => Utils.FSound(MultiplierSoundName(m));

    /// <summary>"multiplikator " and the multiplier up to 2.0 with one decimal.</summary>
    public static string MultiplierSoundName(float m)
    {
        if (!multiplierSounds.TryGetValue(m, out var name))
            multiplierSounds[m] = name = "multiplikator " + MathF.Min(m, 2f).ToString("0.0", CultureInfo.InvariantCulture);
        return name;
    }

    // ---- misses -----------------------------------------------------------------------------

    /// <summary>
    /// One missed throw: counts it and shows the miss panel; the third within the window (each within
    /// <see cref="noTolvaTime"/> of the one before) costs the no-light penalty. Started on the thrown spear.
    /// </summary>
    public IEnumerator ShowMiss()
    {
        CountMiss();
        yield return HeadshotGap;
    }

    /// <summary>What <see cref="ShowMiss"/> does, at once (its routine only waits after it); a thrown spear's miss calls it so.</summary>
    public void CountMiss()
    {
        misses++;
        if (misses is >= 1 and <= 3)
        {
            TolvagodFace(misses);
            if (misses == 3)
            {
                Spear?.NoTolva("miss");
                Utils.FVO("nein");
            }
            if (missPanel is not null && missPanelRect is not null)
            {
                if (missText is not null) missText.Text = "";
                missPanel.SetActive(true);
                Tween.CancelAll(missPanel);
                if (missName is not null) Tween.CancelAll(missName.GameObject);
                missPanelRect.LocalScale = Vector3.Zero;
                Tween.Scale(missPanel, missPanelStartScale, 0.5f).Ease(Ease.OutElastic);
                if (missText is not null)
                {
                    var text = missText;
                    text.Color = missNameStartColor;
                    Tween.Alpha(text, 0f, noTolvaTime - 0.5f).Delay(0.5f).Ease(Ease.InExpo);
                }
                missPanelRect.AnchoredPosition = missPanelStartPosition;
                Tween.Value(missPanel, missPanelStartPosition.Y, missPanelStartPosition.Y - 100f, 0.2f, missPanelSlide)
                    .Delay(noTolvaTime - 0.2f).Ease(Ease.InQuint);
            }
            CancelInvoke(nameof(RestoreMiss));
            Invoke(nameof(RestoreMiss), noTolvaTime);
        }
    }

    /// <summary>The miss panel's slide, made once.</summary>
    [NotCopied] readonly Action<float> missPanelSlide;

    public HUD() => missPanelSlide = y => missPanelRect!.AnchoredPosition = new Vector2(missPanelStartPosition.X, y);

    /// <summary>Closes the miss window: the panel goes, its looks come back, the count starts again.</summary>
    public void RestoreMiss()
    {
        if (missPanel is not null)
        {
            missPanel.SetActive(false);
            Tween.CancelAll(missPanel);
        }
        if (missPanelRect is not null)
        {
            missPanelRect.LocalScale = missPanelStartScale;
            missPanelRect.AnchoredPosition = missPanelStartPosition;
        }
        if (missText is not null)
        {
            Tween.CancelAll(missText.GameObject);
            missText.Color = missNameStartColor;
        }
        misses = 0;
    }

    /// <summary>The miss label where the missed spear struck, wobbling and sinking; gone after 1.8 s.</summary>
    public void ShowMissHit(Vector3 position)
    {
        if (missScoreTemplate is null) return;
        var popup = ShowPopup(missScoreTemplate, Transform, spareMisses, PopupLifetime);
        ShowText(popup, ScoreTextsShown);
        var placed = new Vector3(position.X, position.Y + 40f, Transform.Position.Z);
        popup.Transform.Position = placed;
        var own = popup.Transform.LocalScale;
        float d = -10f;
        if (CameraRolled())
        {
            TurnOver(popup);
            d = 10f;
        }
        popup.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(popup, own, 0.3f).Ease(Ease.OutBack);
        Tween.Move(popup, placed + new Vector3(0f, d, 0f), 0.5f).Ease(Ease.OutQuint);
        Tween.RotateAroundForward(popup, 4f, 0.1f).Ease(Ease.Shake).Loops(5);
        if (popup.GetComponent<TextGraphic>() is { } label)
            Tween.Alpha(label, 0f, 0.3f).Delay(0.75f);
        Tween.Move(popup, placed + new Vector3(0f, -40f, 0f), 0.3f).Ease(Ease.InQuint).Delay(0.75f);
    }

    // ---- achievements and headshot combos ---------------------------------------------------

    /// <summary>
    /// Waits until no achievement popup runs, then shows this one and books its points, unless the game
    /// left "play" or the hero died since it was earned (<paramref name="deathCount"/> is the count then).
    /// </summary>
    public IEnumerator ShowAchievementStart(string achievementName, string pointsText, float points, int deathCount)
    {
        while (!achievementDone) yield return TenthOfASecond;
        if (GM.state != GM.States.play) yield break;
        if (LevelDeaths() != deathCount) yield break;
        RunRoutine(ShowAchievement(achievementName, pointsText));
        GM.Current?.changeStageScore((int)points);
    }

    /// <summary>The level's death count from the level statistics.</summary>
    static int LevelDeaths() => AM.Instance?.Deaths() ?? 0;

    public IEnumerator ShowAchievement(string achievementName, string pointsText)
    {
        Utils.FSound("achievement");
        achievementDone = false;
        if (achievementTemplate is null)
        {
            achievementDone = true;
            yield break;
        }
        var parent = Transform.FindChild("AchievementContainer") ?? Transform;
        var popup = ShowPopup(achievementTemplate, parent, spareAchievements, BigPopupLifetime);
        var name = popup.Transform.FindChild("Name")?.GameObject;
        var pointsLabel = popup.Transform.FindChild("Points")?.GameObject;
        SetText(name, CardName(achievementName));
        SetText(pointsLabel, pointsText);
        ShowText(name, CardTextsShown);
        ShowText(pointsLabel, CardTextsShown);
        Hide(name);
        Hide(pointsLabel);
        if (name is not null) AchievementTweens(name);
        yield return TenthOfASecond;
        if (popup && pointsLabel is not null) AchievementTweens(pointsLabel);
        yield return AchievementGap;
        achievementDone = true;
    }

    /// <summary>An achievement's name as its card shows it, in the current language; each is made once per language.</summary>
    static string CardName(string achievementName)
    {
        int language = S_Locals.Instance is { } locals ? locals.currentLanguage : -1;
        if (language != cardNamesLanguage)
        {
            cardNames.Clear();
            cardNamesLanguage = language;
        }
        if (!cardNames.TryGetValue(achievementName, out var shown)) cardNames[achievementName] = shown = Utils.LocalizedCombo(achievementName);
        return shown;
    }

    static readonly Dictionary<string, string> cardNames = new(StringComparer.Ordinal);
    static int cardNamesLanguage = int.MinValue;

    // Waits are read when yielded, so one of each serves every achievement.
    static readonly WaitForSeconds TenthOfASecond = new(0.1f), AchievementGap = new(0.8f), HeadshotGap = new(0.05f);

    static void Hide(GameObject? element)
    {
        if (element?.GetComponent<TextGraphic>() is { } t) t.Color = new Color(1f, 1f, 1f, 0f);
    }

    static void SetText(GameObject? element, string text)
    {
        if (element?.GetComponent<TextGraphic>() is { } t) t.Text = text;
    }

    /// <summary>An achievement line drops in from six times its size, shows, fades and rises away.</summary>
    public void AchievementTweens(GameObject element)
    {
        element.SetActive(true);
        var own = element.Transform.LocalScale;
        float rise = 100f;
        if (CameraRolled())
        {
            TurnOver(element);
            element.Transform.Position += new Vector3(0f, 250f, 0f);
            rise = -100f;
        }
        element.Transform.LocalScale = new Vector3(6f, 6f, 6f);
        Tween.Scale(element, own, 0.3f).Ease(Ease.OutExpo);
        if (element.GetComponent<TextGraphic>() is { } text)
        {
            Tween.Alpha(text, 1f, 0.3f).Ease(Ease.OutQuart);
            Tween.Alpha(text, 0f, 0.3f).Delay(0.7f);
        }
        Tween.MoveLocalBy(element, new Vector3(0f, rise, 0f), 0.3f).Ease(Ease.InQuint).Delay(0.75f);
    }

    /// <summary>A headshot-combo popup; these are not queued and may overlap an achievement.</summary>
    public IEnumerator ShowHeadshot(string text)
    {
        if (headshotTemplate is not null)
        {
            var parent = Transform.FindChild("HeadshotContainer") ?? Transform;
            var popup = ShowPopup(headshotTemplate, parent, spareHeadshots, BigPopupLifetime);
            var name = popup.Transform.FindChild("Name")?.GameObject;
            if (name is not null)
            {
                SetText(name, text);
                ShowText(name, CardTextsShown);
                var own = name.Transform.LocalScale;
                float rise = 50f;
                if (CameraRolled())
                {
                    TurnOver(name);
                    name.Transform.Position += new Vector3(0f, 250f, 0f);
                    rise = -50f;
                }
                name.Transform.LocalScale = Vector3.Zero;
                Tween.Scale(name, own, 0.4f).Ease(Ease.OutBack);
                if (name.GetComponent<TextGraphic>() is { } t)
                    Tween.Alpha(t, 0f, 1.6f).Delay(0.4f);
                Tween.MoveLocalBy(name, new Vector3(0f, rise, 0f), 1.6f).Ease(Ease.InQuint).Delay(0.4f);
            }
        }
        yield return WaitForSeconds.Of(0.05f);
    }

    // ---- the level camera -------------------------------------------------------------------

    /// <summary>Shakes the level camera, by the player's shake setting.</summary>
    static void ShakeCamera(float intensity, float decay) => Camera.Main?.GetComponent<CameraScript>()?.DoShake(intensity, decay);

    /// <summary>The god's face over the view for the first, second and third miss; the camera's component answers it by name.</summary>
    static void TolvagodFace(int count) => Camera.Main?.GameObject.SendMessage("TolvagodFace", count);
}

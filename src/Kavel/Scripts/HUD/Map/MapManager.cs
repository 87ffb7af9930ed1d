/*
 * Shows the level map, moves it to the chosen level and plays the unlock of a new one. Start reads
 * the slot, lays out the strip and runs OverlayLevel; with a level waiting to be unlocked it also
 * starts MoveMap, which leads to UnlockLevelNew and ends in AfterIconUnlock, directly or after the
 * tutorial or rate prompt. Later selections come through PressedLevel or ChangeLevelOnMap to
 * OverlayLevel, which starts MoveMap for the map and SetIconPositions for the strip. These
 * coroutines overlap and share selectedLevel and the slot's level to unlock, so the order of their
 * writes matters.
 */
using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The world map: thirteen level icons on a sliding strip in front of a painted map that slides to the
/// selected level, the unlock of a newly opened level on the first visit after it was earned, and the
/// rate prompt after some unlocks. The options, records and progress panels and leaving the scene are in
/// MapManager.Options.cs, the pad, swipe and back input in MapManager.Input.cs, the shop tutorial in
/// MapManager.ShopTutorial.cs.
/// </summary>
public partial class MapManager : Behaviour
{
    /// <summary>
    /// The place of the pad's focus, which also gates clicks. None is the starting value and the
    /// one set on leaving for the menu; in it the pad, the start handlers and level changes do
    /// nothing.
    /// </summary>
    public enum State { None = 0, Power = 1, Level = 2, ShopIcon = 3, Buy = 4, Start = 5, Records = 6, Continue = 7, ProgressNo = 8, ProgressYes = 9 }

    const int StarCount = 200;
    /// <summary>
    /// Distances along the strip: slot 1 lies at 180, slot 2 at 340, which is 180 + 160, and slot 3
    /// at 500.
    /// </summary>
    const float NearGap = 180f, FarGap = 160f, FirstFarSlot = 340f;

    [NotCopied] public List<string> levels = [.. Utils.levels];
    [NotCopied] public string selectedLevel = "1.1", selectedLevelLast = "1.1";
    /// <summary>
    /// Keyed by strip slot, not by level: 0 is the middle, negative slots lie to the left, positive
    /// ones to the right.
    /// </summary>
    [NotCopied] public Dictionary<int, Vector3> iconPositions = new();
    [NotCopied] public State selectedType;
    [NotCopied] public string selectedPower = "Multiplikation";
    [NotCopied] public int row, col;
    /// <summary>
    /// Indexed by column, then row; null marks an empty cell the cursor cannot enter.
    /// </summary>
    [NotCopied] public string?[,] powersMatrix = new string?[3, 4];
    public int powersMatrixCols = 3, powersMatrixRows = 4;
    [NotCopied] public bool isPlus, isHardcore;
    [NotCopied] public List<LevelData> records = new();
    [NotCopied] public JsonTree levelObjectivesData;
    /// <summary>
    /// disableSwipe starts true and is cleared by EnableIconColliders, once the icons can be
    /// pressed.
    /// </summary>
    [NotCopied] public bool recordsOpen, optionsOpen, inputDisabled, disableSwipe = true;
    [NotCopied] public bool shopTutorialStarted, shopTutorialEnded;

    // Set by the scene.
    public GameObject? mainMenu, loadBackground, starPrefab;
    public TextAsset? levelObjectivesJSON;
    /// <summary>
    /// Seconds the strip takes to slide: the first for a level difference below 2, the second from
    /// 2 up.
    /// </summary>
    public float iconMovement1 = 0.35f, iconMovement2 = 0.6f;
    public SavedData? savedData;

    [NotCopied] Transform? map, icons, stars, middle, mapPositions;
    [NotCopied] ShopIcon? shopIcon;
    [NotCopied] TolvaShop? shop;
    [NotCopied] EventSystem? eventSystem;

    /// <summary>
    /// Prefers the scene's savedData, then the current one. With neither, each access makes a new
    /// SlotFields, so a value written through one access is not there in the next; take a local
    /// where several fields belong together.
    /// </summary>
    SlotFields Slot => (savedData ?? SavedData.Current)?.slotFields ?? new SlotFields();

    // ---- the slot's values, ordinary or Plus ----------------------------------------------------

    public string getFirstLockedLevel() => (isPlus ? Slot.firstLockedLevelPlus : Slot.firstLockedLevel) ?? "";

    public void setFirstLockedLevel(string level)
    {
        if (isPlus) Slot.firstLockedLevelPlus = level;
        else Slot.firstLockedLevel = level;
    }

    /// <summary>
    /// Empty means no unlock is waiting. OverlayLevel takes a name here as a running unlock and
    /// holds the input back.
    /// </summary>
    public string getLevelToUnlock() => (isPlus ? Slot.levelToUnlockPlus : Slot.levelToUnlock) ?? "";

    public void setLevelToUnlock(string? level)
    {
        if (isPlus) Slot.levelToUnlockPlus = level!;
        else Slot.levelToUnlock = level!;
    }

    public string getLastSelectedLevel() => (isPlus ? Slot.lastSelectedLevelPlus : Slot.lastSelectedLevel) ?? "1.1";

    public void SetLastSelectedLevel(string level)
    {
        if (isPlus) Slot.lastSelectedLevelPlus = level;
        else Slot.lastSelectedLevel = level;
    }

    int IndexOf(string level) => levels.IndexOf(level);

    int FirstLockedIndex => IndexOf(getFirstLockedLevel());

    /// <summary>
    /// "2.3" gives "2", the name of the world's node under the map and the end of its text key.
    /// </summary>
    static string WorldOf(string level) => level.Split('.')[0];

    Icon? IconOf(string level) => icons?.FindChild(level)?.GetComponent<Icon>();

    // ---- scene start ----------------------------------------------------------------------------

    protected override void Awake()
    {
        if (GetComponent<SwipeManager>() is { } swipes) swipes.Enabled = true;
    }

    /// <summary>
    /// The event is static and would go on holding and calling this map after its scene is gone, so
    /// the handler added in Start is taken off here.
    /// </summary>
    protected override void OnDisable() => SwipeManager.OnSwipeDetected -= OnSwipeDetected;

    protected override void Start()
    {
        var slot = Slot;
        // Another mode is only logged; Start goes on and isHardcore is then false.
        if (slot.mode is "normal" or "hardcore") GM.setMode(slot.mode);
        else Log.Error("Wrong Mode");
        levelObjectivesData = levelObjectivesJSON != null ? JsonTree.Parse(levelObjectivesJSON.Text, "the level objectives") : default;
        isPlus = slot.isPlus;
        records = (isPlus ? slot.levelsDataPlus : slot.levelsData) ?? new List<LevelData>();
        isHardcore = slot.mode == "hardcore";

        map = Transform.FindChild("Map");
        icons = Transform.FindChild("Icons");
        stars = Transform.FindChild("Stars");
        middle = Transform.FindChild("IconsMiddlePosition");
        mapPositions = Transform.FindChild("MapPositions");
        shopIcon = Transform.FindChild("ShopIcon")?.GetComponent<ShopIcon>();
        shop = GameObject.Find("ShopManager")?.GetComponent<TolvaShop>();
        eventSystem = GameObject.Find("EventSystem")?.GetComponent<EventSystem>();
        FindPanels();
        mainMenu?.Transform.FindChild("Points")?.GetComponent<Points>()?.UpdateScore(slot.moneyScore, false);
        if (eventSystem != null) Utils.InputSystemChange(ControllerManager.Instance?.pad ?? false, eventSystem);
        BindPanelButtons();
        mainMenu?.Transform.Find("TerminalTextPanel1/Panel/Text")?.GetComponent<LocalizedText>()?.Localize();

        string pending = getLevelToUnlock();
        if (pending.Length > 0 && IndexOf(pending) >= 0)
        {
            // The map opens on the level before the new one, so that the player sees the slide to
            // it one second later. If BeforeLevel gives no name, the map opens on the new level
            // itself.
            selectedLevel = selectedLevelLast = Utils.BeforeLevel(pending) is { Length: > 0 } before ? before : pending;
            StartRoutine(MoveMap(pending, 1f, false, 1, true));
        }
        else
        {
            // A name that is no level is cleared before OverlayLevel starts; left in place it
            // would pass for a running unlock and keep the input disabled.
            if (pending.Length > 0) setLevelToUnlock("");
            selectedLevel = selectedLevelLast = IndexOf(getLastSelectedLevel()) >= 0 ? getLastSelectedLevel() : "1.1";
        }

        DisableIconColliders();
        SetIconsNumbers(getFirstLockedLevel());
        // Has to be filled before OverlayLevel runs, as the strip takes its positions from this
        // list. SetIconsNumbers above has made the icons transparent, and the first IconToPosition
        // shows those near the middle.
        SetIconsPositionsList();
        StartRoutine(OverlayLevel(selectedLevel, true, 0f));

        for (int i = 0; i < StarCount; i++) GenerateStar();

        if (string.IsNullOrEmpty(slot.lastSelectedPower) || slot.lastSelectedPower == "TolvaRein") slot.lastSelectedPower = "Multiplikation";
        selectedPower = slot.lastSelectedPower;
        BuildPowersMatrix();

        StartUnlockExceptions();
        SwipeManager.OnSwipeDetected += OnSwipeDetected;
    }

    void BuildPowersMatrix()
    {
        // Each inner array is a column read from the top, so powersMatrix[1, 0] is "TolvaRay" and
        // powersMatrix[0, 1] is "TolvaHammer". The two size fields may not exceed 3 and 4, or the
        // copy below reads past these arrays.
        string?[][] columns =
        [
            ["Multiplikation", "TolvaHammer", "TolvaGun", null],
            ["TolvaRay", "TolvaColumn", "TolvaRein", null],
            ["TolvaOrb", "TolvaPunkte", "SuperHeiss", "TolvaWall"],
        ];
        powersMatrix = new string?[powersMatrixCols, powersMatrixRows];
        for (int c = 0; c < powersMatrixCols; c++)
            for (int r = 0; r < powersMatrixRows; r++) powersMatrix[c, r] = columns[c][r];
    }

    /// <summary>Strip slot 0 in the middle; 180 to the first neighbours, 160 further out.</summary>
    public void SetIconsPositionsList()
    {
        var p = middle?.Position ?? Vector3.Zero;
        iconPositions.Clear();
        iconPositions[0] = p;
        // Two levels lie at most levels.Count - 1 apart, so the slots made here cover any
        // selection. For k = 3 dx is 340 + 160 * 1 = 500.
        for (int k = 1; k <= levels.Count; k++)
        {
            float dx = k == 1 ? NearGap : FirstFarSlot + FarGap * (k - 2);
            iconPositions[k] = new Vector3(p.X + dx, p.Y, p.Z);
            iconPositions[-k] = new Vector3(p.X - dx, p.Y, p.Z);
        }
    }

    /// <summary>The lock look: icons before the first locked level show their number, the rest a padlock.</summary>
    public void SetIconsNumbers(string firstLocked)
    {
        int locked = IndexOf(firstLocked);
        for (int i = 0; i < levels.Count; i++)
        {
            var icon = IconOf(levels[i]);
            if (icon?.iconSkeleton is not { } skeleton) continue;
            // Done for open and locked icons alike; IconToPosition later brings back the ones
            // within two slots of the middle.
            skeleton.Skeleton.A = 0f;
            // Empty, or a name that is no level: every level is open, as the colliders count it.
            bool open = locked < 0 || i < locked;
            if (open)
            {
                skeleton.Skeleton.SetAttachment("level", levels[i]);
                continue;
            }
            // UnlockLevelNew undoes these three attachments and fades the lock sprite, so a change
            // to the locked look needs the same change there.
            skeleton.Skeleton.SetAttachment("disabled", "disabled");
            skeleton.Skeleton.SetAttachment("keys", "disabled_keys");
            skeleton.Skeleton.SetAttachment("level", null);
            if (LockSprite(levels[i]) is { } lockSprite) lockSprite.Color = Color.White;
        }
    }

    /// <summary>
    /// Level "2.3" with the prefix "Overlay_" is looked up as "2/Overlay_2.3" under the map. A
    /// missing sprite gives null and callers pass over it.
    /// </summary>
    SpriteRenderer? MapSprite(string level, string prefix) =>
        map?.Find(WorldOf(level) + "/" + prefix + level)?.GetComponent<SpriteRenderer>();

    SpriteRenderer? LockSprite(string level) => map?.Find(WorldOf(level) + "/OverlayTop_" + level + " Lock")?.GetComponent<SpriteRenderer>();

    public void EnableIconColliders()
    {
        int locked = FirstLockedIndex;
        // With the first locked level at index 4, icons 0 to 3 can be pressed. At -1 there is no
        // locked level in the list and all of them can.
        for (int i = 0; i < levels.Count; i++)
            if (IconOf(levels[i])?.GetComponent<Collider2D>() is { } collider) collider.Enabled = locked < 0 || i < locked;
        disableSwipe = false;
    }

    public void DisableIconColliders()
    {
        if (icons != null)
            foreach (var collider in icons.GameObject.GetComponentsInChildren<Collider2D>(true)) collider.Enabled = false;
        disableSwipe = true;
    }

    void StartUnlockExceptions()
    {
        int locked = FirstLockedIndex;
        bool allOpen = getFirstLockedLevel().Length == 0;
        // The ice clouds stay transparent until the first locked level reaches index 4, and the
        // smoke starts once it is past 7 or nothing is locked. UnlockLevelNew brings in the same
        // decorations live, on "2.2" and "4.2".
        if (!allOpen && locked < 4)
            for (int i = 1; i <= 3; i++)
                if (IceCloud(i) is { } cloud) cloud.Color = new Color(cloud.Color.R, cloud.Color.G, cloud.Color.B, 0f);
        if (allOpen || locked > 7) VolcanoSmoke()?.Play();
    }

    SpriteRenderer? IceCloud(int n) => map?.Find("2/Elements/IceCloud" + n)?.GetComponent<SpriteRenderer>();

    ParticleSystem? VolcanoSmoke() => map?.Find("4/VolcanoSmoke")?.GetComponent<ParticleSystem>();

    // ---- selection ----------------------------------------------------------------------------

    public void PressedLevel(string level)
    {
        // The options are not asked for here, because OverlayLevel opens them again when the strip
        // has come to rest.
        if (recordsOpen) DeactivateRecords(false);
        StartRoutine(OverlayLevel(level, false, 0f));
    }

    public void ChangeLevelOnMap(int direction)
    {
        if (selectedType is not (State.Level or State.Start or State.Records)) return;
        int index = IndexOf(selectedLevel);
        int target = index + direction;
        // The end of the list is tested before levels[target] is read, which keeps the index in
        // range going right. The first locked level is refused like the end of the strip, with the
        // same sound.
        if (direction > 0 && (index >= levels.Count - 1 || levels[target] == getFirstLockedLevel()) || direction < 0 && index <= 0)
        {
            Utils.FSound("level unavailable");
            return;
        }
        StartRoutine(OverlayLevel(levels[target], false, 0f));
        if (recordsOpen) DeactivateRecords(true);
        Utils.FSound("level select");
    }

    /// <summary>The world of the selected level, in the player's language, on the caption at the top.</summary>
    void ShowWorldCaption(string level)
    {
        if (mainMenu?.Transform.Find("WorldCaption/Text")?.GetComponent<TextGraphic>() is not { } caption) return;
        string world = WorldOf(level);
        caption.Text = S_Locals.Localize("txt_world").ToUpperInvariant() + " " + world + " · " + S_Locals.Localize("txt_world" + world).ToUpperInvariant();
    }

    public IEnumerator OverlayLevel(string level, bool first, float delay)
    {
        if (first) selectedType = State.Level;
        // Read once, before the wait, and used to the end. During an unlock this routine only sets
        // the scene: overlays, colliders, focus and options are left to UnlockLevelNew and
        // AfterIconUnlock.
        bool unlocking = getLevelToUnlock().Length > 0;
        if (!unlocking) { if (mainMenu != null) Utils.ActivatePromptBack(mainMenu.Transform); }
        else
        {
            inputDisabled = true;
            if (shopIcon?.mainCollider is { } shopCollider) shopCollider.Enabled = false;
        }
        yield return WaitForSeconds.Of(delay);

        // Kept before selectedLevel is overwritten; the world sound, the fading name, the old icon
        // and the level difference need it.
        string previous = selectedLevel;
        if (!first && WorldOf(level) != WorldOf(previous)) Utils.FSound("move map");
        selectedLevel = level;
        ShowWorldCaption(level);
        FillRecords();
        // Clears the overlays of the whole map, since the level left behind may still be pulsing;
        // ActivateOverlays then turns on the new one.
        foreach (var l in levels)
        {
            if (MapSprite(l, "Overlay_") is { } overlay) overlay.Enabled = false;
            if (MapSprite(l, "OverlayTop_") is { } top) top.Enabled = false;
        }
        if (!unlocking)
        {
            ActivateOverlays(level, false);
            FadeSprite(MapSprite(level, "LevelName_"), 1f, 1f);
            if (!first) FadeSprite(MapSprite(previous, "LevelName_"), 0f, 1f);
        }

        StartRoutine(MoveMap(level, 0f, first, 0, false));

        var icon = IconOf(level);
        if (!unlocking)
        {
            if (icon != null) icon.isFocused = true;
            EnableIconColliders();
        }
        var state = icon?.iconSkeleton?.AnimationState;
        if (!first)
        {
            state?.SetAnimation(0, "press icon small", false);
            state?.AddAnimation(0, "before focus icon big", false, 0f);
            // Closed while the strip moves; SetIconPositions opens the options again for the new
            // level.
            DeactivateOptions();
            if (!unlocking)
            {
                state?.AddAnimation(0, "focus icon big", true, 0f);
                icon?.iconSkeleton?.Skeleton.SetAttachment("button_pressselected", "button_pressselected");
            }
        }
        else if (!unlocking)
        {
            ActivateOptions();
            state?.SetAnimation(0, "focus icon big", true);
            icon?.iconSkeleton?.Skeleton.SetAttachment("button_pressselected", "button_pressselected");
        }

        // Pressing the selected level again gives previous == level, and without this test the
        // icon focused just above would lose its focus.
        if (!first && previous != level && IconOf(previous) is { } old)
        {
            old.isFocused = false;
            old.iconSkeleton?.AnimationState.SetAnimation(0, "after focus icon big", false);
            old.iconSkeleton?.Skeleton.SetAttachment("button_pressselected", null);
        }

        StartRoutine(SetIconPositions(level, first, IndexOf(level) - IndexOf(previous), false));
        selectedLevelLast = level;
        SetLastSelectedLevel(level);
    }

    static void FadeSprite(SpriteRenderer? sprite, float to, float seconds)
    {
        if (sprite == null) return;
        var from = sprite.Color;
        // Starts from the present alpha and keeps the sprite's own colour, so a half-finished fade
        // goes on without a jump.
        Tween.Value(sprite, from.A, to, seconds, a => sprite.Color = new Color(sprite.Color.R, sprite.Color.G, sprite.Color.B, a));
    }

    public void ActivateOverlays(string level, bool unlock)
    {
        var overlay = MapSprite(level, "Overlay_");
        var top = MapSprite(level, "OverlayTop_");
        if (overlay == null) return;
        overlay.Enabled = true;
        if (top != null) top.Enabled = true;
        // Ends the pulse still running on this overlay, which would otherwise write its alpha
        // against the new one.
        Tween.CancelAll(overlay.GameObject);
        if (!unlock)
        {
            overlay.Color = Color.White;
            // A normal selection starts bright and pulses between alpha 1 and 0.1. An unlock
            // starts at 0.1 and swells up instead, while the top layer fades in.
            Tween.Value(overlay, 1f, 0.1f, 0.6f, a => overlay.Color = new Color(1f, 1f, 1f, a)).Ease(Ease.InOutSine).PingPong();
            return;
        }
        if (top != null)
        {
            top.Color = new Color(1f, 1f, 1f, 0f);
            Tween.Value(top, 0f, 1f, 0.5f, a => top.Color = new Color(1f, 1f, 1f, a));
        }
        overlay.Color = new Color(1f, 1f, 1f, 0.1f);
        Tween.Value(overlay, 0.1f, 1f, 0.6f, a => overlay.Color = new Color(1f, 1f, 1f, a)).Ease(Ease.InOutSine).PingPong();
    }

    /// <summary>The map's slide time: the square root of the distance over 60, at least 0.35 s.</summary>
    public static float SlideTime(float distance) => MathF.Max(MathF.Sqrt(distance) / 60f, 0.35f);

    public IEnumerator MoveMap(string level, float delay, bool first, int levelDifference, bool withUnlock)
    {
        yield return WaitForSeconds.Of(delay);
        var target = mapPositions?.FindChild(level)?.Position ?? Vector3.Zero;
        float time = 0.35f;
        if (map != null)
        {
            var at = map.Position;
            time = SlideTime(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(target.X, target.Y)));
            if (first) map.Position = new Vector3(target.X, target.Y, 0f);
            else
            {
                // A slide may still be under way when the next level is chosen; it is dropped and
                // the new one leaves from where the map is now.
                Tween.CancelAll(map.GameObject);
                Tween.MoveXY(map.GameObject, new Vector2(target.X, target.Y), time).Ease(Ease.OutSine);
            }
        }
        // In an unlock the strip moves together with the map, and UnlockLevelNew waits until the
        // map's slide is over.
        if (withUnlock) StartRoutine(SetIconPositions(level, false, 1, true));
        yield return WaitForSeconds.Of(time);
        if (withUnlock) StartRoutine(UnlockLevelNew(level));
    }

    public IEnumerator SetIconPositions(string level, bool first, int levelDifference, bool withUnlock)
    {
        float movement = levelDifference < 2 ? iconMovement1 : iconMovement2;
        int selected = IndexOf(level);
        // The slot is the distance from the selected level: with index 3 selected, level 5 goes to
        // slot 2 and level 1 to slot -2.
        for (int i = 0; i < levels.Count; i++) IconToPosition(i, i - selected, first, movement);
        yield return WaitForSeconds.Of(movement);
        // Options open only when the strip has come to rest. On the first layout OverlayLevel
        // opens them itself, and after an unlock AfterIconUnlock does.
        if (!first && !withUnlock) ActivateOptions();
    }

    public void IconToPosition(int index, int slot, bool first, float seconds)
    {
        if (index < 0 || index >= levels.Count || !iconPositions.TryGetValue(slot, out var position)) return;
        var icon = IconOf(levels[index]);
        if (icon == null) return;
        icon.positionNumber = slot;
        // The first layout places icons without a tween and shows only those within two slots of
        // the middle; the others keep the alpha 0 from SetIconsNumbers.
        if (first)
        {
            icon.Transform.Position = position;
            icon.positionNumberLast = slot;
            if (Math.Abs(slot) <= 2 && icon.iconSkeleton != null) icon.iconSkeleton.Skeleton.A = 1f;
            return;
        }
        Tween.Move(icon.GameObject, position, seconds).Ease(Ease.OutSine);
        icon.TweenIconAlpha();
    }

    // ---- unlock -------------------------------------------------------------------------------

    public IEnumerator UnlockLevelNew(string level)
    {
        var slot = Slot;
        // The tutorial runs only with the unlock of "1.2" on a slot that has not finished it. The
        // icon's focus and overlays are then put off until EndTolvashopTutorial.
        bool tutorial = level == "1.2" && !slot.shopTutorialCompleted;
        selectedLevel = level;
        ShowWorldCaption(level);
        FillRecords();
        Utils.FSound("unlock level");
        var icon = IconOf(level);
        icon?.iconSkeleton?.AnimationState.SetAnimation(0, "unlock icon small", false);
        if (icon != null) icon.isFocused = true;
        selectedLevelLast = level;
        SetLastSelectedLevel(level);
        if (!tutorial)
        {
            icon?.iconSkeleton?.AnimationState.AddAnimation(0, "focus icon big", true, 0f);
            icon?.iconSkeleton?.Skeleton.SetAttachment("button_pressselected", "button_pressselected");
        }
        icon?.iconSkeleton?.Skeleton.SetAttachment("disabled", null);
        icon?.iconSkeleton?.Skeleton.SetAttachment("keys", null);
        icon?.iconSkeleton?.Skeleton.SetAttachment("level", level);
        yield return WaitForSeconds.Of(1.67f);

        FadeSprite(LockSprite(level), 0f, 1f);
        yield return WaitForSeconds.Of(1f);

        if (!tutorial) ActivateOverlays(level, true);
        FadeSprite(MapSprite(level, "LevelName_"), 1f, 1f);
        if (icon?.GetComponent<Collider2D>() is { } collider) collider.Enabled = true;

        // Moves the lock on to the next level unless this one already has a record. It must come
        // before AfterIconUnlock, whose colliders are set from the first locked level.
        if (!records.Any(r => r.name == level)) setFirstLockedLevel(Utils.NextLevel(level));
        // Cleared so that the unlock does not play again on the next visit and OverlayLevel treats
        // later selections as ordinary ones.
        setLevelToUnlock(null);

        if (level == "2.2")
            for (int i = 1; i <= 3; i++) ShowCloud(IceCloud(i));
        if (level == "4.2") VolcanoSmoke()?.Play();

        if (tutorial)
        {
            StartRoutine(ShowTolvashopTutorial());
            // Skips the rate prompt and AfterIconUnlock; the tutorial calls the latter when it
            // ends.
            yield break;
        }
        var rate = loadBackground?.Transform.Root.FindChild("RatePopup")?.GetComponent<RatePopup>();
        // The prompt needs one of the listed levels, a popup in the scene, no TV, and a preference
        // still at "no". In that case AfterIconUnlock is not called here and the input stays
        // disabled for the time being.
        if (IsUnlockLevelPopup(level) && rate != null && !Quill.QuillNewsManager.Instance.m_IsTV && Prefs.GetString(RatePopup.ReviewPostedPref, "no") == "no")
            // The prompt's object is hidden until it shows, so the map runs its wait.
            StartRoutine(rate.ShowCustomRatePopup(GameObject, 0.75f));
        else AfterIconUnlock();
    }

    public static bool IsUnlockLevelPopup(string level) => level is "2.1" or "3.1" or "4.1" or "5.1" or "6.1";

    static void ShowCloud(SpriteRenderer? cloud) => FadeSprite(cloud, 1f, 6f);

    /// <summary>The review prompt was answered, or an unlock ended: the map is the player's again.</summary>
    public void AfterIconUnlock()
    {
        // Together these lines lift what OverlayLevel and DisableIconColliders blocked for the
        // unlock: icons, swipes, options, input, the back prompt and the shop icon's collider.
        EnableIconColliders();
        ActivateOptions();
        inputDisabled = false;
        if (mainMenu != null) Utils.ActivatePromptBack(mainMenu.Transform);
        if (shopIcon?.mainCollider is { } collider) collider.Enabled = true;
    }

    // ---- decorations --------------------------------------------------------------------------

    public void GenerateStar()
    {
        // Places one star per call, or none when the prefab, the camera or its spawn area is
        // missing. Start calls it StarCount times.
        if (starPrefab != null && Camera.Main?.Transform.FindChild("StarSpawnArea") is { } area) CameraMenu.PlaceStar(starPrefab, area, 0.6f, 0f, stars, 0);
    }

    public void ShopTweenIconAlpha(float alpha)
    {
        if (icons == null) return;
        // Only icons within two slots of the middle are faded, the same range IconToPosition shows
        // at first, so icons further out are not brought into view.
        foreach (var icon in icons.GameObject.GetComponentsInChildren<Icon>(true))
            if (Math.Abs(icon.positionNumber) <= 2) icon.StartTweenIconAlpha(alpha, 0.35f);
    }

    public void HighlightSound() => Utils.FSound("button highlight");

    public void DeselectAll() => eventSystem?.ClearSelection();
}

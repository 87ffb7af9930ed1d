using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the power slots with their cooldown fills, the boss bar and name, the final boss's kill
// prompt, the touch pause button, the retry after a death and the hand-over to the end screen.
public sealed partial class HUD
{
    public enum InputTypes { LinearDelta, LinearDeltaTime, LinearMinus, LinearMinusTime, Slowed, Accelerated, Speed, SpeedDiff, Mouse, WorldDelta }

    /// <summary>The boss of each world, as its bar names it.</summary>
    public static readonly IReadOnlyDictionary<string, string> BossNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["1"] = "das viking pirate king", ["2"] = "das sea serpent", ["3"] = "das Zoculus",
        ["4"] = "das executive Golem", ["5"] = "das dj dr. Tolvaenstein", ["6"] = "das Tolvagod",
    };

    public GameObject? powerup0, powerup1, powerup2;
    public GameObject? bossPanel;
    public Image? bossLifeBar;
    public Vector3 bossPanelStartPosition;
    public string bossName = "";
    public GameObject? revengePanel;
    public bool revengeEnabled;
    public Sprite? multiplikation, tolvaDisk, tolvaHammer, tolvaGun, tolvaRay, tolvaColumn, tolvaRein, tolvaOrb, tolvaPunkte, superHeiss, tolvaWall;
    public InputTypes inputType = InputTypes.LinearMinus;

    [NotCopied] Image?[] overlays = [];

    // ---- power slots ------------------------------------------------------------------------

    /// <summary>The icons of the equipped attack, uber and defence powers; set once, a retry keeps them.</summary>
    void SetPowerSprites()
    {
        powerup0 = Transform.Find("PlayerBar/SmallBar/Powerup 0")?.GameObject;
        powerup1 = Transform.Find("PlayerBar/SmallBar/Powerup 1")?.GameObject;
        powerup2 = Transform.Find("PlayerBar/SmallBar/Powerup 2")?.GameObject;
        var pm = PM.Instance;
        string[] types = ["attack", "uber", "defence"];
        var slots = (GameObject?[])[powerup0, powerup1, powerup2];
        overlays = new Image?[3];
        for (int i = 0; i < 3; i++)
        {
            if (slots[i] is not { } slot) continue;
            string power = pm?.getEquippedPower(types[i]) ?? "";
            SetPowerSprite(slot, power);
            overlays[i] = slot.Transform.FindChild("Overlay")?.GameObject.GetComponent<Image>();
            // An empty slot names no key.
            if (slot.Transform.FindChild("Key")?.GameObject.GetComponent<TextGraphic>() is { } key) key.Text = power.Length > 0 ? SlotKey(i) : "";
        }
    }

    /// <summary>What fires a slot on this device: the keys a, s and d, or the pad's X, Y and B (its Action3, Action4, Action2).</summary>
    public static string SlotKey(int slot) =>
        (ControllerManager.Instance?.getPad() ?? false) ? slot switch { 0 => "X", 1 => "Y", _ => "B" } : slot switch { 0 => "A", 1 => "S", _ => "D" };

    /// <summary>The slot's image shows the power's icon; a name without an icon (an empty slot) switches it off.</summary>
    public void SetPowerSprite(GameObject slot, string powerName)
    {
        var image = slot.GetComponent<Image>();
        if (image is null) return;
        Sprite? icon = powerName switch
        {
            "Multiplikation" => multiplikation, "TolvaDisk" => tolvaDisk, "TolvaHammer" => tolvaHammer, "TolvaGun" => tolvaGun,
            "TolvaRay" => tolvaRay, "TolvaColumn" => tolvaColumn, "TolvaRein" => tolvaRein, "TolvaOrb" => tolvaOrb,
            "TolvaPunkte" => tolvaPunkte, "SuperHeiss" => superHeiss, "TolvaWall" => tolvaWall, _ => null,
        };
        image.Sprite = icon;
        image.Enabled = icon is not null;
    }

    /// <summary>Each slot's overlay covers the share of its cooldown still to run.</summary>
    void CooldownFills()
    {
        var pm = PM.Current;
        for (int i = 0; i < overlays.Length; i++)
            if (overlays[i] is { } overlay) overlay.FillAmount = pm is null ? 0f : pm.getRelativeCooldownTime(i);
    }

    static string SparklePath(int slot) => "PlayerBar/SmallBar/Powerup " + slot.ToString(CultureInfo.InvariantCulture) + "/CooldownParticles";

    // Named once: a slot's sparkle shows after every use.
    static readonly string[] SparklePaths = [SparklePath(0), SparklePath(1), SparklePath(2)];

    /// <summary>The ready sparkle of a slot whose cooldown has run out.</summary>
    public void CooldownParticles(int slot)
    {
        var sparkle = Transform.Find(slot is >= 0 and < 3 ? SparklePaths[slot] : SparklePath(slot))?.GameObject;
        if (sparkle is null) return;
        sparkle.SetActive(true);
        if (sparkle.GetComponent<ParticleSystem>() is { } particles) particles.Play();
        sparkle.GetComponent<Animator>()?.Play("CooldownParticles");
    }

    // ---- boss bar ---------------------------------------------------------------------------

    void SetBossBar()
    {
        bossPanel = Transform.FindChild("BossBar")?.GameObject;
        bossLifeBar = Transform.Find("BossBar/BarPanel/LifeBar")?.GameObject.GetComponent<Image>();
        if (bossPanel is not null) bossPanelStartPosition = bossPanel.Transform.LocalPosition;
        bossName = BossNames.TryGetValue(Utils.CurrentEpisode(), out var name) ? name : "";
        if (bossPanel?.Transform.FindChild("BossName")?.GameObject.GetComponent<TextGraphic>() is { } text) text.Text = bossName;
    }

    /// <summary>A level resumed or started on a boss stage shows the bar at once (not on the final boss's last stage).</summary>
    void OpenBossPanelOnBossStage()
    {
        var gm = GM.Current;
        if (gm is null || !gm.isBossStage() || Utils.CurrentLevelStage() == "6.3_7") return;
        if (bossPanel is not null && bossPanel.ActiveSelf) return;
        ActivateBossPanel();
    }

    public void ActivateBossPanel()
    {
        if (bossPanel is null) return;
        bossPanel.SetActive(true);
        bossPanel.GetComponent<Animator>()?.Play("BossBar start");
        PauseTouchAnimator("PuaseTouchAnimator");
    }

    public void DeactivateBossPanel()
    {
        bossPanel?.GetComponent<Animator>()?.Play("BossBar end");
        PauseTouchAnimator("PuaseTouchAnimatorBack");
    }

    void PauseTouchAnimator(string state)
    {
        var animator = Transform.Find("PlayerBar/PauseTouch")?.GameObject.GetComponent<Animator>();
        if (animator is null) return;
        animator.Enabled = true;
        animator.Play(state);
    }

    /// <summary>The boss lost <paramref name="fraction"/> of its life.</summary>
    public void LifeBarDecrease(float fraction)
    {
        if (bossLifeBar is not null) bossLifeBar.FillAmount = Math.Clamp(bossLifeBar.FillAmount - fraction, 0f, 1f);
    }

    /// <summary>A new phase: the bar fills from empty over 2 s.</summary>
    public void RefillBossHealth()
    {
        if (bossLifeBar is not { } bar) return;
        Tween.CancelAll(bar.GameObject);
        bar.FillAmount = 0f;
        Tween.Value(bar.GameObject, 0f, 1f, 2f, v => bar.FillAmount = v);
    }

    public void ResetBossGUI()
    {
        if (bossLifeBar is not { } bar) return;
        Tween.CancelAll(bar.GameObject);
        bar.FillAmount = 1f;
    }

    /// <summary>The final boss's kill prompt, pulsing without end.</summary>
    public void ShowTolvabossKill()
    {
        var prompt = Transform.FindChild("TolvaBossKill")?.GameObject;
        if (prompt is null) return;
        prompt.SetActive(true);
        if (prompt.GetComponent<TextGraphic>() is not { } text) return;
        var c = text.Color;
        text.Color = new Color(c.R, c.G, c.B, 0f);
        Tween.Alpha(text, 1f, 0.5f).Delay(0.5f).Ease(Ease.InOutSine).PingPong();
    }

    public void HideTolvabossKill()
    {
        var prompt = Transform.FindChild("TolvaBossKill")?.GameObject;
        if (prompt is null) return;
        prompt.SetActive(false);
        Tween.CancelAll(prompt);
    }

    // ---- pause ------------------------------------------------------------------------------

    void BindTouchPause() =>
        Transform.Find("PlayerBar/PauseTouch")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(OnTouchPause);

    public void OnTouchPause() => Utils.EndMenu?.Transform.FindChild("Pause")?.GameObject.GetComponent<Pause>()?.OnPauseEnter();

    // ---- retry ------------------------------------------------------------------------------

    /// <summary>The retry panel for the input in use when the level starts.</summary>
    void PickRevengePanel()
    {
        bool pad = ControllerManager.Instance?.getPad() ?? false;
        revengePanel = Transform.FindChild(pad ? "RevengeGamePad" : "Revenge")?.GameObject;
    }

    /// <summary>Shows <paramref name="panel"/> 0.1 s after a death and arms the retry 0.4 s later.</summary>
    public IEnumerator Activate(GameObject panel)
    {
        yield return WaitForSeconds.Of(0.1f);
        if (GM.state != GM.States.death) yield break;
        panel.SetActive(true);
        yield return WaitForSeconds.Of(0.4f);
        if (GM.state == GM.States.death) revengeEnabled = true;
    }

    /// <summary>
    /// The retry's input in "death": the stretch button or the pad's first button released, or a tap or
    /// click ended (the panel asks a touch player to tap), once the panel is armed and the game not paused.
    /// </summary>
    void RevengeInput()
    {
        // The click on the pause menu's back is the pause's: it does not also retry.
        if (!revengeEnabled || (GM.Current?.isPaused() ?? false) || (GM.Current?.pauseJustEnded() ?? false)) return;
        // The input that ends a trailer is not also a retry.
        if (FullscreenPlayer.TrailerPlaying) return;
        if (!(Input.GetButtonUp("Stretch") || InputDevices.ActiveDevice.Action1.WasReleased || TapEnded())) return;
        OnClickRevenge();
    }

    static bool TapEnded()
    {
        if (Input.GetMouseButtonUp(MouseButton.Left)) return true;
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Ended) return true;
        return false;
    }

    /// <summary>
    /// The retry: the running powers end, the multiplier and the unbanked score go, every slot is ready
    /// (disabled on a boss stage, whose bar is full again), and the level scene is loaded again directly,
    /// at the stage of the death in normal mode and at the boss stage reached in hardcore. The kept level
    /// services set the stage up again once the scene has loaded; only the hero is made anew.
    /// </summary>
    public void OnClickRevenge()
    {
        // One scene change at a time: a reload asked for while the loading screen leaves is ignored.
        if (SceneManager.PendingLoad is not null || SceneChangeRunning()) return;
        var gm = GM.Current;
        var spear = Spear;
        if (gm is not null && gm.getSuperHeiss() && spear is not null) StartRoutine(spear.EndSuperHeiss(0f));
        if (gm is not null && gm.getTolvaPunkte() >= 2) spear?.DeactivateTolvaPunkte();
        gm?.setMultiplikator(1);
        MultiplikatorUpdate(true, false);
        gm?.resetStageScore();
        var pm = PM.Current;
        pm?.LoadPowerupDurationStage();
        if (gm is not null && gm.isBossStage()) ResetBossGUI();
        revengePanel?.SetActive(false);
        revengeEnabled = false;
        if (GM.mode == GM.Modes.hardcore && gm is not null)
        {
            gm.setStageId(BossStageReached);
            gm.levelScore = LevelScoreAtBossStage;
        }
        if (gm is not null && gm.isBossStage())
        {
            gm.setBossRevenge(true);
            pm?.DisableAllPowerups();
        }
        if (Utils.Player is { } hero)
        {
            hero.Transform.SetParent(null, worldPositionStays: true);
            SceneManager.MoveToActiveScene(hero);
        }
        Log.Info("Retry at stage " + Utils.CurrentLevelStage());
        SceneManager.ReloadActiveScene();
    }

    static bool SceneChangeRunning() =>
        Utils.EndMenu?.Transform.FindChild("Loading")?.GameObject.GetComponent<Loading>() is { IsChangingScene: true };

    public void OnClickQuit() => Application.Quit();

    public void SetInputType(InputTypes type) => inputType = type;

    /// <summary>Switches <paramref name="go"/> off after 1.5 s.</summary>
    public IEnumerator Deactivate(GameObject go)
    {
        yield return WaitForSeconds.Of(1.5f);
        if (go) go.SetActive(false);
    }

    // ---- level end --------------------------------------------------------------------------

    /// <summary>
    /// The level's end after <paramref name="seconds"/>, run by the caller on its own component: the
    /// end-of-level screen opens, and the HUD goes for the rest of the level.
    /// </summary>
    public IEnumerator EndCoroutine(float seconds)
    {
        yield return WaitForSeconds.Of(seconds);
        Log.Info("Level " + Utils.CurrentLevel() + " ends: the end-of-level screen opens");
        var end = GameObject.Find("EndMenu")?.GetComponent<EndMenu>();
        if (end is null) Log.Error("The level has no EndMenu to show its results");
        else end.Enabled = true;
        x?.GameObject.SetActive(false);
        multi?.GameObject.SetActive(false);
        var canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.Enabled = false;
    }
}

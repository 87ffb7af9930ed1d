using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The power manager of a level: the three power slots (0 attack, 1 uber, 2 defence) with their
/// cooldowns, durations, states and HUD icon effects, read from the shop catalogue and the current
/// save slot; and the gateway to that slot for the rest of the level (mode, Plus, genders, powers).
/// The first level scene's manager is kept for the whole level; a retry's copy destroys itself.
/// </summary>
public sealed partial class PM : PersistentService<PM>
{
    public enum UberPowers { None = 0, TolvaRay = 1, TolvaColumn = 2, TolvaRein = 3 }

    /// <summary>The hero gender of a new slot.</summary>
    public const string DefaultGender = "Male";

    /// <summary>Where the shop catalogue text is registered.</summary>
    public const string CatalogPath = "PowerupShop";

    public static readonly string[] PowerNames =
        ["Multiplikation", "TolvaHammer", "TolvaGun", "TolvaRay", "TolvaColumn", "TolvaRein", "TolvaOrb", "TolvaPunkte", "SuperHeiss", "TolvaWall"];

    /// <summary>The current save slot; its record is what the slot accessors read.</summary>
    public SavedData? savedData;
    public TextAsset? powerupShopJSON;
    public JsonTree powerupShop;
    public Dictionary<int, Powerup> powerupData = new();

    protected override void OnServiceAwake()
    {
        savedData = Resources.Load<SavedData>(SavedData.CurrentPath);
        powerupShopJSON ??= Resources.Load<TextAsset>(CatalogPath);
        if (powerupShopJSON is null) Log.Error($"No shop catalogue '{CatalogPath}': every power slot stays empty");
        else powerupShop = ShopCatalogue.Read(powerupShopJSON.Text, CatalogPath);
        InitializePowerups();
        // A slot not taken up yet (a direct start waiting for the cloud store) leaves the mode as it is.
        if (getAllSlotFields().slot != 0) GM.setMode(getMode());
    }

    // ---- catalogue --------------------------------------------------------------------------

    /// <summary>The catalogue's entry of a power at a level ("price", "priceRQ", "cooldown", "duration", "video").</summary>
    public JsonTree CatalogueEntry(string powerName, int level) =>
        powerupShop[powerName]["level"][level.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    /// <summary>The catalogue's duration of a power at a level, in seconds; 0 when it has none.</summary>
    public float CatalogueDuration(string powerName, int level)
    {
        // Read once per power and level: a power fired in play looks it up without allocating.
        if (!durations.TryGetValue((powerName, level), out float seconds))
            durations[(powerName, level)] = seconds = CatalogueEntry(powerName, level).GetFloat("duration");
        return seconds;
    }

    readonly Dictionary<(string, int), float> durations = new();

    /// <summary>The catalogue's cooldown of a power at a level, in whole seconds; read once per power and level, as the duration is.</summary>
    public float CatalogueCooldown(string powerName, int level)
    {
        if (!cooldowns.TryGetValue((powerName, level), out float seconds))
            cooldowns[(powerName, level)] = seconds = CatalogueEntry(powerName, level).GetInt("cooldown");
        return seconds;
    }

    readonly Dictionary<(string, int), float> cooldowns = new();

    // ---- set-up -----------------------------------------------------------------------------

    /// <summary>Rebuilds the three slots from the save slot's equipped powers.</summary>
    public void InitializePowerups()
    {
        powerupData.Clear();
        var slot = getAllSlotFields();
        for (int i = 0; i < 3; i++)
        {
            string equipped = i switch { 0 => slot.equippedPowerAttack, 1 => slot.equippedPowerUber, _ => slot.equippedPowerDefence };
            if (string.IsNullOrEmpty(equipped)) continue;
            PowerSetup(equipped, i);
            if (powerupData.ContainsKey(i)) ResetCooldown(i);
        }
    }

    /// <summary>Makes the record of one slot from the catalogue at the owned level; a power not owned leaves the slot empty.</summary>
    public void PowerSetup(string powerName, int slotNumber)
    {
        int level = Utils.GetPowerLevel(powerName, getAllSlotFields().powers);
        if (level <= 0) return;
        // A level the catalogue lacks (or left out) has no cooldown to count: the slot stays empty rather than fire freely.
        if (!CatalogueEntry(powerName, level).Exists)
        {
            Log.Error($"No shop catalogue entry for {powerName} at level {level}; slot {slotNumber} stays empty");
            return;
        }
        // Through the caches: the tutorial's end rebuilds the slots in play.
        float cooldown = CatalogueCooldown(powerName, level);
        string mode = powerupShop[powerName].GetString("mode");
        float duration = mode == "duration" ? CatalogueDuration(powerName, level) : 0f;
        // The slow motion divides time by three: its slot counts about a third of the catalogue's seconds.
        if (powerName == "SuperHeiss") duration *= 0.33f;
        powerupData[slotNumber] = SlotRecord(slotNumber, powerName, cooldown, mode, duration);
    }

    /// <summary>The first level's tutorial: only slot 0, with a quick split.</summary>
    public void InitializePowerupsTutorial()
    {
        powerupData.Clear();
        powerupData[0] = SlotRecord(0, "Multiplikation", 2f, powerupShop["Multiplikation"].GetString("mode"), 0f);
    }

    // One record per slot, set up anew on every rebuild: the tutorial's end rebuilds the slots in play.
    [NotCopied] readonly Powerup?[] slotRecords = new Powerup?[3];

    Powerup SlotRecord(int slotNumber, string powerName, float cooldown, string mode, float duration)
    {
        var hud = HudSlot(slotNumber);
        if (slotNumber < 0 || slotNumber >= slotRecords.Length) return new Powerup(powerName, cooldown, mode, duration, hud);
        if (slotRecords[slotNumber] is { } kept) kept.Set(powerName, cooldown, mode, duration, hud);
        else slotRecords[slotNumber] = kept = new Powerup(powerName, cooldown, mode, duration, hud);
        return kept;
    }

    static readonly string[] HudSlotPaths = ["PlayerBar/SmallBar/Powerup 0", "PlayerBar/SmallBar/Powerup 1", "PlayerBar/SmallBar/Powerup 2"];

    static GameObject? HudSlot(int slotNumber) =>
        HUD.Instance?.Transform.Find(slotNumber is >= 0 and < 3 ? HudSlotPaths[slotNumber] : "PlayerBar/SmallBar/Powerup " + slotNumber)?.GameObject;

    // ---- slot operations --------------------------------------------------------------------

    Powerup? Slot(int slotNumber) => powerupData.TryGetValue(slotNumber, out var p) ? p : null;

    public void ResetCooldown(int slotNumber)
    {
        if (Slot(slotNumber) is not { } p) return;
        p.cooldownTime = 0f;
        p.state = Powerup.Ready;
    }

    public bool isPowerupEnabled(int slotNumber) => Slot(slotNumber) is { state: Powerup.Ready };

    public bool IsSlotEquipped(int slotNumber) => powerupData.ContainsKey(slotNumber);

    /// <summary>The slot's state text; "" for an empty slot.</summary>
    public string GetSlotState(int slotNumber) => Slot(slotNumber)?.state ?? "";

    public Powerup? GetPowerup(int slotNumber) => Slot(slotNumber);

    /// <summary>Starts a use: a duration power runs, any other cools down at once; the use is recorded.</summary>
    public void usePowerup(int slotNumber)
    {
        if (Slot(slotNumber) is not { } p) return;
        p.blinked = p.blinkedDuration1 = p.blinkedDuration2 = p.blinkedDuration3 = false;
        if (p.IsDurationPower)
        {
            p.state = Powerup.Usage;
            FadeOverlay(p, 1f, 0.1f, 0f);
        }
        else
        {
            p.state = Powerup.Cooldown;
            p.cooldownTime = p.cooldown;
        }
        AM.Instance?.newUsedPowerup(slotNumber);
    }

    /// <summary>Cooldown still to run over the full cooldown: 1 just used, 0 ready. An empty slot, or one without a cooldown, gives 0.</summary>
    public float getRelativeCooldownTime(int slotNumber) =>
        Slot(slotNumber) is { } p && p.cooldown > 0f ? p.cooldownTime / p.cooldown : 0f;

    /// <summary>Switches one slot off for the rest of the stretch; the HUD shows it fully covered.</summary>
    public void DisablePowerup(int slotNumber)
    {
        if (Slot(slotNumber) is not { } p) return;
        p.state = Powerup.Disabled;
        p.cooldownTime = p.cooldown;
        Pulse(p, 0.9f);
    }

    public void DisableAllPowerups()
    {
        for (int i = 0; i < 3; i++) DisablePowerup(i);
    }

    /// <summary>
    /// Ends a running duration power: it starts its cooldown and its overlay fades. Only a slot in use
    /// is ended, so the orb's end cannot wake a slot disabled for a boss stage.
    /// </summary>
    public void ResetDurationPowerup(int slotNumber)
    {
        if (Slot(slotNumber) is not { state: Powerup.Usage } p) return;
        p.state = Powerup.Cooldown;
        p.durationTime = p.duration;
        p.cooldownTime = p.cooldown;
        if (p.overlay is not null) Tween.CancelAll(p.overlay.GameObject);
        FadeOverlay(p, 0f, 0.1f, 0f);
    }

    /// <summary>One of the three end-of-duration blinks: the overlay fades out and back in.</summary>
    public void DurationPowerupBlink(Powerup p, int blinkNumber)
    {
        FadeOverlay(p, 0f, 0.5f, 0f);
        FadeOverlay(p, 1f, 0.5f, 0.5f);
        switch (blinkNumber)
        {
            case 1: p.blinkedDuration1 = true; break;
            case 2: p.blinkedDuration2 = true; break;
            default: p.blinkedDuration3 = true; break;
        }
    }

    /// <summary>The slot is ready: a sound, the HUD's particles, and once per use the ready pulse.</summary>
    public void CooldownFinished(int slotNumber)
    {
        if (Slot(slotNumber) is not { } p) return;
        Utils.FSound("cooldown finished");
        HUD.Instance?.CooldownParticles(slotNumber);
        p.cooldownTime = 0f;
        p.state = Powerup.Ready;
        if (p.blinked) return;
        p.blinked = true;
        Pulse(p, 1.5f);
        FadeOverlay(p, 1f, 0.1f, 0f);
        FadeOverlay(p, 0f, 0.1f, 0.1f);
    }

    /// <summary>After a stage change a cooling slot is ready at once; running and disabled slots keep their state.</summary>
    public void ResetPowerAfterStage(int slotNumber)
    {
        if (Slot(slotNumber) is { state: Powerup.Cooldown }) CooldownFinished(slotNumber);
    }

    /// <summary>After a stage change the cooling slots become ready one after another, 0.3 s apart.</summary>
    public IEnumerator ResetAllPowersAfterStage()
    {
        ResetPowerAfterStage(0);
        yield return WaitForSeconds.Of(0.3f);
        ResetPowerAfterStage(1);
        yield return WaitForSeconds.Of(0.3f);
        ResetPowerAfterStage(2);
    }

    /// <summary>A retry: a running power ends, then every slot takes its stage snapshot back.</summary>
    public void LoadPowerupDurationStage()
    {
        for (int i = 0; i < 3; i++)
        {
            if (Slot(i) is not { } p) continue;
            if (p.IsDurationPower)
            {
                ResetDurationPowerup(i);
                // A use cut short by a boss stage's disabling starts its next run in full too.
                p.durationTime = p.duration;
            }
            p.cooldownTime = p.cooldownTimeScene;
            p.state = p.stateScene;
        }
    }

    // ---- per frame --------------------------------------------------------------------------

    protected override void Update()
    {
        // Nothing counts down while the hero lies dead; scaled time stops with the pause.
        if (GM.state == GM.States.death) return;
        for (int i = 0; i < 3; i++)
            if (powerupData.ContainsKey(i)) PowerUpdate(i);
    }

    public void PowerUpdate(int slotNumber)
    {
        if (Slot(slotNumber) is not { } p) return;
        float dt = Time.DeltaTime;
        switch (p.state)
        {
            case Powerup.Cooldown:
                // Tested before the drop: the slot is ready on the frame after its time ran out.
                if (p.cooldownTime > 0f) p.cooldownTime -= dt;
                else CooldownFinished(slotNumber);
                break;
            case Powerup.Usage:
                if (p.durationTime > 0f)
                {
                    p.durationTime -= dt;
                    float left = p.durationTime;
                    if (left > 0f && left < 1f && !p.blinkedDuration3) DurationPowerupBlink(p, 3);
                    else if (left > 1f && left < 2f && !p.blinkedDuration2) DurationPowerupBlink(p, 2);
                    else if (left > 2f && left < 3f && !p.blinkedDuration1) DurationPowerupBlink(p, 1);
                }
                else ResetDurationPowerup(slotNumber);
                break;
        }
    }

    // ---- icon effects -----------------------------------------------------------------------

    static void FadeOverlay(Powerup p, float alpha, float seconds, float delay)
    {
        if (p.overlay is null) return;
        Tween.Alpha(p.overlay.GameObject, p.overlayColour, alpha, seconds, p.setOverlayColour).Delay(delay).Ease(Ease.InOutSine);
    }

    /// <summary>The HUD slot swells (or shrinks) in 0.1 s and comes back in 0.1 s.</summary>
    static void Pulse(Powerup p, float scale)
    {
        var icon = p.associatedHudObject;
        if (icon == null) return;
        Tween.Scale(icon, new Vector3(scale, scale, 1f), 0.1f).Ease(Ease.InOutSine);
        Tween.Scale(icon, Vector3.One, 0.1f).Delay(0.1f).Ease(Ease.InOutSine);
    }
}

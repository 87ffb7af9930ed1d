using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Moves the four slot records between their holders and the cloud key store: all four are read when the
/// main menu starts, one is written back (with a cloud save) at each save point. A slot's stored text is
/// the JSON of its <see cref="SavedDataSerialized"/> wrapper with every double quote written as "^"; a
/// literal "^" (the player may type one in the hero's name) is first written as the JSON escape \u005E,
/// so the swap back gives every text as it was written. A legacy slot file of an earlier version is
/// migrated into the cloud once, the first time its slot is found empty.
/// <para>
/// Nothing is written over a slot this run has not read from a ready store, nor over a stored text that
/// could not be read, until the player makes a new hero in that slot.
/// </para>
/// </summary>
public static class SaveGame
{
    /// <summary>What this run knows of a slot's stored text.</summary>
    public enum SlotState
    {
        /// <summary>Not read from a ready store yet: the slot is not written.</summary>
        NotRead,
        /// <summary>The store holds no hero for the slot.</summary>
        Empty,
        Loaded,
        /// <summary>The stored text could not be parsed; it is kept and not written over.</summary>
        Unreadable,
    }

    public const string LegacyMigratedPref = "legacySlotMigrated";

    static readonly SlotState[] states = new SlotState[5];
    static bool loadWaitsForStore;

    /// <summary>Raised after <see cref="LoadSlots"/> has read the four slots and the lifetime statistics.</summary>
    public static event Action? SlotsLoaded;

    public static SlotState StateOf(int slotNumber) =>
        slotNumber is >= 1 and <= 4 ? states[slotNumber] : SlotState.NotRead;

    /// <summary>True for 1 to 4; any other number is logged as an error.</summary>
    public static bool IsSlotNumber(int slotNumber)
    {
        if (slotNumber is >= 1 and <= 4) return true;
        Log.Error($"Save slot {slotNumber} does not exist: slots are 1 to 4");
        return false;
    }

    // ---- reading ----------------------------------------------------------------------------

    /// <summary>
    /// Reads slots 1 to 4, then the lifetime statistics. While the cloud store is not ready nothing is
    /// read: the load runs once it is (and <see cref="SlotsLoaded"/> tells the menu).
    /// </summary>
    public static void LoadSlots()
    {
        if (!CloudStore.IsReady)
        {
            Log.Warning("Save slots: the cloud store is not ready; the slots are read once it is");
            if (!loadWaitsForStore)
            {
                loadWaitsForStore = true;
                CloudStore.WhenReady(LoadSlotsOnceReady);
            }
            return;
        }
        // Each step on its own: a slot that fails to load must not keep the others or the statistics unread.
        for (int n = 1; n <= 4; n++)
        {
            int slot = n;
            RunStep($"reading slot {slot}", () => SlotLoadCloud(slot));
        }
        RunStep("reading the lifetime statistics", Stats.LoadAfterCloud);
        if (SlotsLoaded is { } loaded)
            foreach (var handler in loaded.GetInvocationList())
                RunStep("telling that the slots are read", (Action)handler);
    }

    /// <summary>Runs one step of the slot load; a failure is logged and the load goes on with the next step.</summary>
    static void RunStep(string what, Action step)
    {
        try { step(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Save slots: {what} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    static void LoadSlotsOnceReady()
    {
        if (!loadWaitsForStore) return;
        loadWaitsForStore = false;
        LoadSlots();
    }

    public static void SlotLoadCloud(int slotNumber)
    {
        if (!IsSlotNumber(slotNumber)) return;
        if (!CloudStore.IsReady)
        {
            Log.Warning($"Slot {slotNumber} not read: the cloud store is not ready");
            return;
        }
        var holder = SavedData.OfSlot(slotNumber);
        if (holder is null) return;
        string text = GetCloudString(slotNumber).Replace('^', '"');
        if (text.Length == 0)
        {
            if (File.Exists(LegacyFilePath(slotNumber)))
            {
                if (!Prefs.HasKey(LegacyMigratedPref + slotNumber))
                {
                    OldSaveIntegration(slotNumber);
                    return;
                }
                // Migrated before: the cloud may have lost the slot since, but the old file is older
                // than anything uploaded from it, so it must not come back over newer progress.
                Log.Warning($"Slot {slotNumber}: the legacy file was migrated before and is not read again");
            }
            Log.Info($">>> SLOT {slotNumber} is empty! <<<");
            holder.slotFields.slot = 0;
            states[slotNumber] = SlotState.Empty;
            return;
        }
        if (!TryParseStoredText(text, out var wrapper, out var problem))
        {
            Log.Error($"Slot {slotNumber}: its stored text cannot be read ({problem}); the slot is unreadable and its text is kept");
            holder.slotFields = new SlotFields();
            states[slotNumber] = SlotState.Unreadable;
            return;
        }
        Log.Info($">>>> SLOT: {slotNumber} LOADED FROM CLOUD! <<<<");
        LoadSlotFields(wrapper, slotNumber);
        states[slotNumber] = SlotState.Loaded;
        // A migration stopped after its upload but before it was recorded: the cloud holds the slot now.
        if (!Prefs.HasKey(LegacyMigratedPref + slotNumber) && File.Exists(LegacyFilePath(slotNumber)))
            Prefs.SetInt(LegacyMigratedPref + slotNumber, 1);
    }

    /// <summary>The legacy slot file: the data folder, "/playerInfo", the slot number and ".dat". Only ever read.</summary>
    public static string LegacyFilePath(int slotNumber) => DataFolder.Path + "/playerInfo" + slotNumber + ".dat";

    public static void OldSaveIntegration(int slotNumber)
    {
        if (!IsSlotNumber(slotNumber)) return;
        var holder = SavedData.OfSlot(slotNumber);
        if (holder is null) return;
        Log.Info($"==== SLOT: {slotNumber} LOADED OLD WAY! ====");
        var path = LegacyFilePath(slotNumber);
        if (!TryReadLegacyFile(path, out var slot, out var problem))
        {
            Log.Error($"Slot {slotNumber}: the legacy file {path} {problem}; the file is not used and the slot stays empty");
            holder.slotFields.slot = 0;
            states[slotNumber] = SlotState.Empty;
            return;
        }
        LoadSlotFields(new SavedDataSerialized(slot), slotNumber);
        states[slotNumber] = SlotState.Loaded;
        SlotSaveCloud(slotNumber);
        // The migration counts as done only once the cloud holds the slot: a run stopped before then
        // (a kill, a failed save) finds the slot empty in the cloud and migrates it again.
        if (!CloudHelper.CloudDataSave())
        {
            Log.Error($"Slot {slotNumber}: the legacy slot could not be uploaded; it is migrated again at the next start");
            return;
        }
        Prefs.SetInt(LegacyMigratedPref + slotNumber, 1);
        Log.Info($"==== SLOT: {slotNumber} UPLOADED TO CLOUD ====");
    }

    /// <summary>The slot record of a legacy file; any damage in it (found while decoding or while reading its members) is a reason.</summary>
    static bool TryReadLegacyFile(string path, out SlotFields slot, out string problem)
    {
        slot = new SlotFields();
        try
        {
            var record = LegacyBinary.ReadFile(path)?.GetRecord("slotFields");
            if (record is null)
            {
                problem = "holds no slot record";
                return false;
            }
            slot = LegacySlot.Read(record);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = $"cannot be read ({e.GetType().Name}: {e.Message})";
            return false;
        }
    }

    // ---- writing ----------------------------------------------------------------------------

    /// <param name="inBackground">A save during play: the upload goes on while the game does (see <see cref="CloudHelper.CloudDataSave"/>).</param>
    public static void SlotSave(int slotNumber, bool inBackground = false)
    {
        Log.Info(slotNumber is >= 1 and <= 4 ? SaveLines[slotNumber] : $"==== SAVE SLOT #{slotNumber} ====");
        SlotSaveCloud(slotNumber, inBackground);
    }

    public static void SlotSaveCloud(int slotNumber, bool inBackground = false)
    {
        if (!IsSlotNumber(slotNumber)) return;
        switch (states[slotNumber])
        {
            case SlotState.NotRead:
                Log.Error($"Slot {slotNumber} not written: it has not been read from a ready cloud store");
                return;
            case SlotState.Unreadable:
                Log.Error($"Slot {slotNumber} not written: its stored text could not be read and is kept until a new hero is made there");
                return;
        }
        Log.Info(CloudSaveLines[slotNumber]);
        InternalSaveAppend(slotNumber);
        // One wrapper serves every save: it only carries the slot's own fields into the text.
        var wrapper = saveWrapper ??= new SavedDataSerialized();
        if (!SaveSlotFieldsForSlot(wrapper, slotNumber)) return;
        // Powers given to this run only are swapped out for the slot's own while its text is written.
        var kept = runOnlyPowers is { } run && run.slot == slotNumber ? run.SwapIn(wrapper.slotFields) : null;
        try { CloudStore.SetText(SlotKeys[slotNumber], WriteStoredText(wrapper)); }
        finally { kept?.SwapIn(wrapper.slotFields); }
        if (wrapper.slotFields.slot == slotNumber) states[slotNumber] = SlotState.Loaded;
        CloudHelper.CloudDataSave(inBackground);
    }

    /// <summary>The player makes a new hero in the slot: an unreadable stored text may now be replaced.</summary>
    public static void ReleaseUnreadable(int slotNumber)
    {
        if (StateOf(slotNumber) != SlotState.Unreadable) return;
        Log.Warning($"Slot {slotNumber}: the unreadable stored text will be replaced by the new hero");
        states[slotNumber] = SlotState.Empty;
    }

    // ---- holders ----------------------------------------------------------------------------

    public static void LoadSlotFields(SavedDataSerialized wrapper, int slotNumber)
    {
        if (SavedData.OfSlot(slotNumber) is { } holder) holder.slotFields = wrapper.slotFields;
    }

    public static bool SaveSlotFieldsForSlot(SavedDataSerialized wrapper, int slotNumber)
    {
        if (SavedData.OfSlot(slotNumber) is not { } holder) return false;
        wrapper.slotFields = holder.slotFields;
        return true;
    }

    /// <summary>When the slot being played is this one, its holder is made to hold the very same record.</summary>
    public static void InternalSaveAppend(int slotNumber)
    {
        var current = SavedData.Current;
        if (current is null || current.slotFields.slot != slotNumber) return;
        if (SavedData.OfSlot(slotNumber) is { } holder) holder.slotFields = current.slotFields;
    }

    // ---- stored text ------------------------------------------------------------------------

    public static string GetCloudString(int slotNumber)
    {
        if (!IsSlotNumber(slotNumber)) return "";
        return slotNumber switch
        {
            1 => CloudVariables.SaveJson1,
            2 => CloudVariables.SaveJson2,
            3 => CloudVariables.SaveJson3,
            _ => CloudVariables.SaveJson4,
        };
    }

    // A slot is saved at every stage change: its log lines are made once.
    static readonly string[] SaveLines = ["", "==== SAVE SLOT #1 ====", "==== SAVE SLOT #2 ====", "==== SAVE SLOT #3 ====", "==== SAVE SLOT #4 ===="];
    static readonly string[] CloudSaveLines = ["", ">>> SLOT 1 -> CLOUD SAVE <<<", ">>> SLOT 2 -> CLOUD SAVE <<<", ">>> SLOT 3 -> CLOUD SAVE <<<", ">>> SLOT 4 -> CLOUD SAVE <<<"];

    static SavedDataSerialized? saveWrapper;

    /// <summary>Room a slot's stored text is given when a level starts: the level saves it at every stage change.</summary>
    public const int SlotTextRoom = 64 * 1024;

    /// <summary>Makes room now for the slot's text that the level's stage changes will store.</summary>
    public static void ReserveSlotText(int slotNumber)
    {
        if (slotNumber is >= 1 and <= 4) CloudStore.ReserveText(SlotKeys[slotNumber], SlotTextRoom);
    }

    /// <summary>The cloud store's key of each slot's text (index 0 unused).</summary>
    static readonly string[] SlotKeys = ["", "SaveJson1", "SaveJson2", "SaveJson3", "SaveJson4"];

    public static void SetCloudString(int slotNumber, string text)
    {
        if (!IsSlotNumber(slotNumber)) return;
        switch (slotNumber)
        {
            case 1: CloudVariables.SaveJson1 = text; break;
            case 2: CloudVariables.SaveJson2 = text; break;
            case 3: CloudVariables.SaveJson3 = text; break;
            default: CloudVariables.SaveJson4 = text; break;
        }
    }

    /// <summary>The JSON of the wrapper with "^" escaped, then every double quote written as "^".</summary>
    public static string ToStoredText(SavedDataSerialized wrapper) => new(WriteStoredText(wrapper));

    /// <summary>
    /// The stored text, written into buffers kept for it (valid until the next call): a slot is saved at
    /// every stage change, and its text goes into the cloud store without becoming a string.
    /// </summary>
    static ReadOnlySpan<char> WriteStoredText(SavedDataSerialized wrapper)
    {
        JsonRecords.WriteUtf8(wrapper, StoredSlotJson.Default.SavedDataSerialized, storedJson);
        var bytes = storedJson.WrittenSpan;
        int length = System.Text.Encoding.UTF8.GetCharCount(bytes);
        foreach (byte b in bytes)
            if (b == (byte)'^') length += EscapedCaret.Length - 1;
        if (storedText.Length < length) storedText = new char[Math.Max(length, storedText.Length * 2)];
        var chars = storedText.AsSpan(0, length);
        int at = 0;
        while (!bytes.IsEmpty)
        {
            int caret = bytes.IndexOf((byte)'^');
            var run = caret < 0 ? bytes : bytes[..caret];
            int written = System.Text.Encoding.UTF8.GetChars(run, chars[at..]);
            chars.Slice(at, written).Replace('"', '^');
            at += written;
            if (caret < 0) break;
            EscapedCaret.AsSpan().CopyTo(chars[at..]);
            at += EscapedCaret.Length;
            bytes = bytes[(caret + 1)..];
        }
        return chars;
    }

    /// <summary>A "^" in the JSON, escaped before the double quotes become "^".</summary>
    const string EscapedCaret = "\\u005E";

    static readonly System.Buffers.ArrayBufferWriter<byte> storedJson = new(64 * 1024);
    static char[] storedText = new char[64 * 1024];

    /// <summary>Parses a stored text whose "^" have already been turned back into double quotes.</summary>
    public static bool TryParseStoredText(string json, out SavedDataSerialized wrapper, out string problem)
    {
        wrapper = new SavedDataSerialized();
        if (!JsonRecords.TryRead<SavedDataSerialized>(json, out var read, out problem)) return false;
        if (read!.slotFields is null)
        {
            problem = "it holds no \"slotFields\" record";
            return false;
        }
        read.slotFields.FillMissing();
        read.slotFields.CheckStoredValues(read.slotFields.slot);
        wrapper = read;
        return true;
    }

    /// <summary>The owned and equipped powers of one slot: kept aside, and swapped with a record's.</summary>
    public sealed class PowerSet
    {
        public int slot;
        public List<Power> powers = new();
        public string attack = "", uber = "", defence = "";

        public static PowerSet Of(SlotFields record) => new()
        {
            slot = record.slot,
            powers = record.powers.Select(p => new Power(p.powerName, p.powerLevel) { isLearned = p.isLearned }).ToList(),
            attack = record.equippedPowerAttack,
            uber = record.equippedPowerUber,
            defence = record.equippedPowerDefence,
        };

        /// <summary>Swaps this set with the record's powers; a second swap puts both back.</summary>
        public PowerSet SwapIn(SlotFields record)
        {
            (record.powers, powers) = (powers, record.powers);
            (record.equippedPowerAttack, attack) = (attack, record.equippedPowerAttack);
            (record.equippedPowerUber, uber) = (uber, record.equippedPowerUber);
            (record.equippedPowerDefence, defence) = (defence, record.equippedPowerDefence);
            return this;
        }
    }

    static PowerSet? runOnlyPowers;

    /// <summary>
    /// The record's powers as they are now are what its slot stores for the rest of the run, whatever this
    /// run then owns and equips (a run started with powers to try, which must not reach the slot).
    /// </summary>
    public static void KeepStoredPowers(SlotFields record) => runOnlyPowers = PowerSet.Of(record);

    internal static void ResetClassValues()
    {
        runOnlyPowers = null;
        Array.Clear(states);
        loadWaitsForStore = false;
        SlotsLoaded = null;
    }
}

/// <summary>The game's ten cloud values: the four slot texts and the six lifetime statistics.</summary>
public static class CloudVariables
{
    public static string SaveJson1 { get => CloudStore.GetString("SaveJson1", ""); set => CloudStore.SetString("SaveJson1", value); }
    public static string SaveJson2 { get => CloudStore.GetString("SaveJson2", ""); set => CloudStore.SetString("SaveJson2", value); }
    public static string SaveJson3 { get => CloudStore.GetString("SaveJson3", ""); set => CloudStore.SetString("SaveJson3", value); }
    public static string SaveJson4 { get => CloudStore.GetString("SaveJson4", ""); set => CloudStore.SetString("SaveJson4", value); }
    public static int zol { get => CloudStore.GetInt("zol", 0); set => CloudStore.SetInt("zol", value); }
    public static int headshots { get => CloudStore.GetInt("headshots", 0); set => CloudStore.SetInt("headshots", value); }
    public static int deaths { get => CloudStore.GetInt("deaths", 0); set => CloudStore.SetInt("deaths", value); }
    public static int kills { get => CloudStore.GetInt("kills", 0); set => CloudStore.SetInt("kills", value); }
    public static int levelsConquered { get => CloudStore.GetInt("levelsConquered", 0); set => CloudStore.SetInt("levelsConquered", value); }
    public static float hoursPlayed { get => CloudStore.GetFloat("hoursPlayed", 0f); set => CloudStore.SetFloat("hoursPlayed", value); }
}

/// <summary>The game's two calls into the cloud service.</summary>
public static class CloudHelper
{
    /// <summary>
    /// Uploads the local cloud values; false when that failed (the values stay in the local copy).
    /// <paramref name="inBackground"/>: the upload's disk work goes on while the game does, so a save in
    /// play costs its frame no wait (a kill before it ends keeps the previous save); a failure is logged.
    /// </summary>
    public static bool CloudDataSave(bool inBackground = false) => CloudStore.Save(inBackground);

    /// <summary>Unlocks an achievement by its name, through the games service's table of ids.</summary>
    public static void CloudUnlockAchievement(string name)
    {
        var id = GamesService.IdOf(name);
        if (id.Length == 0)
        {
            Log.Warning("Achievement not found: " + name);
            return;
        }
        GamesService.Unlock(id);
    }
}

/// <summary>The menu's state of one slot button.</summary>
public sealed class SlotButton : Behaviour
{
    public bool isLoaded;
    public bool plusEnabled;

    /// <summary>The slot's stored text could not be read: shown as damaged, never continued, replaced only after a confirmation.</summary>
    public bool isDamaged;
}

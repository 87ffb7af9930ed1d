/*
 * Drives save slots from record to stored text and back: SaveGame writes a slot into a
 * CloudVariables string, CloudStore keeps it in a file, and LoadSlots or TryParseStoredText turns
 * it into a record again. Each test begins with GameFixture.Start, and those that save normally
 * call LoadSlots first, because a slot not yet read from a ready store is refused. A later start
 * of the game is imitated by a new HeadlessHost on the same data folder, then ResetClassValues,
 * Register and LoadSlots, in that order. Outcomes are judged by stored text, StateOf and log
 * messages, so rewording a message breaks tests here.
 */
using Kavel.Engine;
using Kavel.Testing;
using static Kavel.Testing.Nrbf;

namespace Kavel.Game.Tests.Save;

public class SaveGameTests
{
    /// <summary>
    /// Compared as one whole string, so the order of members matters as much as their values. GOD
    /// marks the place of the tolvagodGender that the reset chooses, which the test fills in. The
    /// quotes here are plain and become carets only at the comparison.
    /// </summary>
    const string NewSlotJson =
        "{\"slotFields\":{\"slot\":2,\"moneyScore\":0,\"deaths\":0,\"name\":\"Ada\",\"gender\":\"Male\",\"tolvagodGender\":\"GOD\","
        + "\"mode\":\"normal\",\"story\":1,\"tutorialCompleted\":false,\"shopTutorialCompleted\":false,\"firstLockedLevel\":\"1.2\","
        + "\"levelToUnlock\":\"\",\"lastSelectedLevel\":\"1.1\",\"equippedPowerAttack\":\"Multiplikation\",\"equippedPowerUber\":\"\","
        + "\"equippedPowerDefence\":\"\",\"lastSelectedPower\":\"Multiplikation\","
        + "\"powers\":[{\"powerName\":\"Multiplikation\",\"powerLevel\":1,\"isLearned\":false}],\"levelsData\":[],\"isPlus\":false,"
        + "\"tolvagodGenderPlus\":\"\",\"storyPlus\":0,\"firstLockedLevelPlus\":\"1.2\",\"levelToUnlockPlus\":\"\",\"lastSelectedLevelPlus\":\"1.1\","
        + "\"levelsDataPlus\":[],\"stageData\":{\"isPlus\":false,\"levelName\":\"\",\"levelScore\":0,\"stageNumber\":0,\"levelTime\":0,"
        + "\"powerCooldownPercentage1\":0,\"powerCooldownPercentage2\":0,\"powerCooldownPercentage3\":0,"
        + "\"hitData\":[],\"usedPowerups\":[],\"obtainedAchievements\":[],\"deathData\":[]}}}";

    /// <summary>
    /// The `!` only quiets the compiler: if OfSlot gives null for a number, the caller fails at its
    /// first use of the holder.
    /// </summary>
    static SavedData Holder(int n) => SavedData.OfSlot(n)!;

    /// <summary>The menu's creation of a hero: reset the slot, name it, make it current, save it.</summary>
    static SlotFields CreateHero(int n, string name)
    {
        // The name goes in before the reset, which keeps it. slotFields is read from the holder
        // again after the reset, so Current and the returned value are the record as the reset
        // left it.
        var holder = Holder(n);
        holder.slotFields.name = name;
        holder.ResetSavedData(n);
        // Current must hold this record before the save: SlotSave(n) adopts the current record as
        // slot n's own when it carries that number, so an older record of the same slot left here
        // would replace the new hero.
        SavedData.Current!.slotFields = holder.slotFields;
        SaveGame.SlotSave(n);
        return holder.slotFields;
    }

    /// <summary>
    /// Counts completed cloud saves by the start of their log message, since one SlotSave may or
    /// may not lead to a save of the store.
    /// </summary>
    static int CloudSaves() => Log.Entries.Count(e => e.Message.StartsWith("Cloud store: saved", StringComparison.Ordinal));

    [Fact]
    public void A_new_slot_is_stored_member_by_member_in_declaration_order()
    {
        GameFixture.Start();
        SaveGame.LoadSlots();
        var slot = CreateHero(2, "Ada");

        // The reset keeps the name and gives one power, equipped as the attack power.
        Assert.Equal("Ada", slot.name);
        // The reset may choose either gender, so the test accepts both and puts the one chosen
        // into the expected text.
        Assert.Contains(slot.tolvagodGender, new[] { "FemaleGod", "MaleGod" });
        Assert.True(GameFixture.Logged("----  RESET  ----", LogLevel.Error));
        var expected = NewSlotJson.Replace("GOD", slot.tolvagodGender, StringComparison.Ordinal);
        // Turning quotes into carets is enough here because no value in this record contains a
        // caret; one that did would also need escaping.
        Assert.Equal(expected.Replace('"', '^'), CloudVariables.SaveJson2);
        Assert.True(GameFixture.Logged("==== SAVE SLOT #2 ===="));
        Assert.True(GameFixture.Logged(">>> SLOT 2 -> CLOUD SAVE <<<"));
        Assert.True(File.Exists(CloudStore.FilePath));
    }

    /// <summary>
    /// Builds a new record with new lists on each call, so a test may change its copy freely.
    /// moneyScore lies above the int maximum of 2,147,483,647 and would not survive a 32-bit
    /// member, and the name holds both quotes and carets, the two characters that the stored form
    /// treats specially.
    /// </summary>
    internal static SlotFields EveryFieldSet() => new()
    {
        slot = 1, moneyScore = 9_876_543_210L, deaths = 7, name = "Ada \"Bolt\" ^Love^lace", gender = "Female",
        tolvagodGender = "MaleGod", mode = "hardcore", story = 2, tutorialCompleted = true, shopTutorialCompleted = true,
        firstLockedLevel = "3.1", levelToUnlock = "3.1", lastSelectedLevel = "2.2", equippedPowerAttack = "TolvaHammer",
        equippedPowerUber = "TolvaRay", equippedPowerDefence = "TolvaWall", lastSelectedPower = "TolvaWall",
        powers = [new("Multiplikation", 3) { isLearned = true }, new("TolvaRay", 2)],
        levelsData = [new("1.1", 12_345, 3), new("2.2", 500, 1)],
        isPlus = true, tolvagodGenderPlus = "FemaleGod", storyPlus = 1, firstLockedLevelPlus = "1.2", levelToUnlockPlus = "1.2",
        lastSelectedLevelPlus = "1.1", levelsDataPlus = [new("1.1", 99, 2)],
        stageData = new StageData(true, "1.2", 3, 4_200,
            [new HitData { isExplosion = true, stage = 2, time = 12.25f, multiplikator = 1.5f, startPositionX = -430.5f, positionX = 210.75f,
                collider = "HeadCollider", tag = "Enemy", killed = true, score = "100", nearDeathExperience = true, objectiveInfo = "up",
                fastkillAchieved = true, headshotComboMaxAchieved = true }],
            [new UsedPowerup { powerSlot = 2, stage = 3 }],
            [new ObtainedAchievement { name = "3x Headshot Combo", stage = 2, multiplikator = 1.5f, basePoints = 100f, multipliedPoints = 150f }],
            95.5f, 0f, 0f, 0f, [new Death { causeName = "Harpoon", stage = 3 }]),
    };

    [Fact]
    public void A_record_with_every_field_set_reads_back_as_it_was_written()
    {
        var host = GameFixture.Start();
        SaveGame.LoadSlots();
        var record = EveryFieldSet();
        Holder(1).slotFields = record;
        SaveGame.SlotSave(1);

        var stored = CloudVariables.SaveJson1;
        Assert.DoesNotContain("\"", stored);
        Assert.Contains("\\u005E", stored);

        // A later start of the game reads the uploaded text.
        new HeadlessHost(dataFolder: DataFolder.Path);
        // The class values are cleared so that the record has to come from the stored text and not
        // from what the first run left in memory. NotSame below confirms that it is another
        // object.
        GameSetup.ResetClassValues();
        GameSetup.Register();
        SaveGame.LoadSlots();
        Assert.True(GameFixture.Logged(">>>> SLOT: 1 LOADED FROM CLOUD! <<<<"));
        var read = Holder(1).slotFields;
        Assert.NotSame(record, read);
        Assert.Equal("Ada \"Bolt\" ^Love^lace", read.name);
        // Comparing the JSON of both records covers the nested lists and the stage data in one
        // step, and a member lost in reading shows up as a difference in the text.
        Assert.Equal(JsonRecords.Write(record), JsonRecords.Write(read));
        Assert.Equal(SaveGame.SlotState.Loaded, SaveGame.StateOf(1));
        _ = host;
    }

    [Theory]
    [InlineData("Ada \"Bolt\" ^Love^lace")]
    [InlineData("Ørjan ^ 勇者 \"🗡\"")]
    [InlineData("")]
    public void The_stored_text_is_the_record_with_carets_escaped_and_quotes_as_carets(string name)
    {
        GameFixture.Start();
        var record = EveryFieldSet();
        record.name = name;
        var wrapper = new SavedDataSerialized(record);
        string expected = JsonRecords.Write(wrapper).Replace("^", "\\u005E", StringComparison.Ordinal).Replace('"', '^');
        Assert.Equal(expected, SaveGame.ToStoredText(wrapper));
        Assert.Equal(expected, SaveGame.ToStoredText(wrapper)); // the kept buffer starts afresh
    }

    [Fact]
    public void The_slot_writer_made_at_build_time_gives_the_general_text_allocating_nothing_and_leaves_odd_numbers_to_the_general_one()
    {
        GameFixture.Start();
        var record = EveryFieldSet();
        // Adds a hit with a null string and mostly default members, so both writers must agree on
        // null and default values as well as on filled ones.
        record.stageData.hitData.Add(new HitData { objectiveInfo = null, tolvaRein = true, collider = "BodyCollider" });
        record.levelsDataPlus = null!; // a null list is written as null by both
        var wrapper = new SavedDataSerialized(record);
        var into = new System.Buffers.ArrayBufferWriter<byte>();
        // Returns all that the buffer holds. The buffer is shared by the calls and not cleared
        // here, so WriteUtf8 has to start it afresh; if it appended, the second comparison in the
        // loop would see two records in a row.
        string Written()
        {
            JsonRecords.WriteUtf8(wrapper, StoredSlotJson.Default.SavedDataSerialized, into);
            return System.Text.Encoding.UTF8.GetString(into.WrittenSpan);
        }

        // Covers an ordinary fraction, one with no exact binary form, negative zero and the
        // largest float. NaN and the infinities have no JSON number form, so for them the text
        // must match the general writer's quoted names.
        foreach (float time in new[] { 95.5f, 0.1f, -0f, float.MaxValue, float.NaN, float.NegativeInfinity })
        {
            record.stageData.levelTime = time;
            Assert.Equal(JsonRecords.Write(wrapper), Written());
        }
        // levelTime still holds the last value of the loop, negative infinity.
        Assert.Contains("\"levelTime\":\"-Infinity\"", Written()); // the general writer's named literal

        // An ordinary number is put back because the odd ones take the general writer's path. The
        // write before the measurement lets the buffer grow and one-time set-up happen, so neither
        // is counted.
        record.stageData.levelTime = 95.5f;
        Written();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls WriteUtf8 directly because Written would also allocate the string it returns. The
        // counter belongs to this thread, so work on other threads does not disturb the zero.
        JsonRecords.WriteUtf8(wrapper, StoredSlotJson.Default.SavedDataSerialized, into);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Four_slots_with_one_corrupt_and_one_empty()
    {
        GameFixture.Start();
        var first = EveryFieldSet();
        var fourth = EveryFieldSet();
        fourth.slot = 4;
        fourth.name = "Dee";
        // Already in stored form, with carets for quotes, but it stops inside the name's value, so
        // it is no complete JSON text. SaveJson3 is left unset, which makes slot 3 the empty one.
        const string Corrupt = "^slotFields^:{^slot^:2,^name^:^Bo";
        CloudVariables.SaveJson1 = SaveGame.ToStoredText(new SavedDataSerialized(first));
        CloudVariables.SaveJson2 = Corrupt;
        CloudVariables.SaveJson4 = SaveGame.ToStoredText(new SavedDataSerialized(fourth));
        CloudVariables.zol = 500;
        CloudVariables.kills = 42;

        SaveGame.LoadSlots();

        // Slots 1 to 4 in order. Slot 4 and the statistics checked below load although slot 2
        // fails, so one bad text must not end the reading.
        Assert.Equal([SaveGame.SlotState.Loaded, SaveGame.SlotState.Unreadable, SaveGame.SlotState.Empty, SaveGame.SlotState.Loaded],
            Enumerable.Range(1, 4).Select(SaveGame.StateOf));
        Assert.Equal("Ada \"Bolt\" ^Love^lace", Holder(1).slotFields.name);
        Assert.Equal("Dee", Holder(4).slotFields.name);
        Assert.True(GameFixture.Logged("Slot 2: its stored text cannot be read", LogLevel.Error));
        // An unreadable slot has slot number 0, just like the empty slot 3 below. Only StateOf
        // tells them apart, and the difference decides whether SlotSave may write.
        Assert.Equal(0, Holder(2).slotFields.slot);
        Assert.True(GameFixture.Logged(">>> SLOT 3 is empty! <<<"));
        Assert.Equal(0, Holder(3).slotFields.slot);
        Assert.Equal(500, Stats.zol);
        Assert.Equal(42, Stats.kills);

        // Nothing writes over the unreadable text...
        SaveGame.SlotSave(2);
        Assert.True(GameFixture.Logged("Slot 2 not written: its stored text could not be read", LogLevel.Error));
        Assert.Equal(Corrupt, CloudVariables.SaveJson2);
        // Zero shows both that the refused save never reached the store and that loading these
        // slots did not save by itself.
        Assert.Equal(0, CloudSaves());
        // ...until the player makes a new hero there.
        CreateHero(2, "Bo");
        Assert.Equal(SaveGame.SlotState.Loaded, SaveGame.StateOf(2));
        Assert.Contains("^name^:^Bo^", CloudVariables.SaveJson2);
        Assert.Equal(1, CloudSaves());
    }

    [Fact]
    public void Saving_a_slot_shares_the_current_record_only_when_it_is_that_slot()
    {
        GameFixture.Start();
        SaveGame.LoadSlots();
        var current = CreateHero(2, "Ada");
        // The holder and Current share one object, not two equal copies, so changes made during
        // play are already in the slot's record when it is saved.
        Assert.Same(Holder(2).slotFields, SavedData.Current!.slotFields);

        // Another record made current for slot 2 becomes slot 2's record when slot 2 is saved.
        var replaced = EveryFieldSet();
        // The record's own slot number has to match the number being saved, otherwise SlotSave
        // would not take it over for slot 2.
        replaced.slot = 2;
        SavedData.Current.slotFields = replaced;
        SaveGame.SlotSave(2);
        Assert.Same(replaced, Holder(2).slotFields);

        // Saving slot 3 while slot 2 is being played writes slot 3's own record.
        var third = CreateHero(3, "Cy");
        // CreateHero(3) made slot 3's record current, so slot 2's is put back. The saved number 3
        // then differs from the current record's 2, and the 77 marks which record was written.
        SavedData.Current.slotFields = replaced;
        third.moneyScore = 77;
        SaveGame.SlotSave(3);
        Assert.Same(third, Holder(3).slotFields);
        Assert.Contains("^moneyScore^:77", CloudVariables.SaveJson3);
        Assert.NotSame(current, replaced);
    }

    /// <summary>
    /// 0 and 5 lie just outside the range of 1 to 4, and -1 stands for negative numbers.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_slot_number_outside_one_to_four_writes_nothing(int slot)
    {
        GameFixture.Start();
        SaveGame.LoadSlots();
        // The current record gets the same number, so the refusal has to come from the range and
        // not from a mismatch between the record and the slot.
        SavedData.Current!.slotFields.slot = slot;
        SaveGame.SlotSave(slot);
        Assert.True(GameFixture.Logged($"Save slot {slot} does not exist", LogLevel.Error));
        // SaveJson4 would exist if a number too high were pulled down to the last slot.
        // GetCloudString answers such numbers with an empty string instead of throwing.
        Assert.False(CloudStore.HasKey("SaveJson4"));
        Assert.Equal(0, CloudSaves());
        Assert.Equal("", SaveGame.GetCloudString(slot));
    }

    [Fact]
    public void Nothing_is_written_until_a_ready_store_was_read()
    {
        GameFixture.Start();
        SaveGame.LoadSlots();
        CreateHero(1, "Ada");
        CloudVariables.zol = 1234;
        // CreateHero saved the store before zol was set, so a second save is needed to bring 1234
        // into the file that the next start reads.
        CloudStore.Save();
        string stored = CloudVariables.SaveJson1;

        // The next start finds the service not up yet.
        var host = new HeadlessHost(dataFolder: DataFolder.Path);
        GameSetup.ResetClassValues();
        GameSetup.Register();
        // Readiness has to be set before LoadSlots, so that the first attempt finds the store not
        // ready.
        CloudStore.SetReadiness(CloudReadiness.AfterSeconds, 0.5f);
        int loads = 0;
        SaveGame.SlotsLoaded += () => loads++;
        SaveGame.LoadSlots();
        Assert.True(GameFixture.Logged("the cloud store is not ready", LogLevel.Warning));
        Assert.Equal(SaveGame.SlotState.NotRead, SaveGame.StateOf(1));

        // A blank record for slot 1 is what a game that could not read its slots would hold.
        // Writing it would destroy Ada's progress, so both the slot and the statistics must be
        // refused.
        SavedData.Current!.slotFields = new SlotFields { slot = 1 };
        SaveGame.SlotSave(1);
        Stats.SaveBeforeCloud();
        Assert.True(GameFixture.Logged("Slot 1 not written: it has not been read from a ready cloud store", LogLevel.Error));
        Assert.True(GameFixture.Logged("Lifetime statistics not written", LogLevel.Error));
        Assert.Equal(stored, CloudVariables.SaveJson1);
        Assert.Equal(1234, CloudVariables.zol);

        // Once the service is up the slots are read, and saving works.
        host.RunSeconds(1f, scaled: false);
        Assert.Equal(1, loads);
        Assert.Equal("Ada", Holder(1).slotFields.name);
        Assert.Equal(1234, Stats.zol);
        // The increment is added to the value read from the store: 1234 + 6 = 1240. Statistics
        // still at zero would have written 6 over it.
        Stats.IncrementZOL(6);
        Stats.SaveBeforeCloud();
        Assert.Equal(1240, CloudVariables.zol);
    }

    const string Library = "Kavel, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>An earlier version's slot 3 file: a wrapper with a slot record, a list of one power and one field no longer known.</summary>
    internal static byte[] LegacySlotThree()
    {
        // Writes the records of a binary-formatted object graph by hand. The values after a class
        // record must follow the order and types of its declared members, since the stream does
        // not repeat the names beside them.
        var w = new NrbfWriter();
        w.Header(rootId: 1);
        w.Library(2, Library);
        w.ClassWithMembersAndTypes(1, "SavedDataSerialized", 2, ("slotFields", Member.Class("SlotFields", 2)));
        // The only value of the wrapper: a reference to object 3, whose record follows directly.
        // The list and its array are linked in the same way through ids 6 and 7.
        w.Reference(3);
        w.ClassWithMembersAndTypes(3, "SlotFields", 2,
            ("slot", Member.Int32), ("moneyScore", Member.Int64), ("name", Member.String), ("mode", Member.String),
            ("story", Member.Int32), ("tutorialCompleted", Member.Boolean), ("oldVolume", Member.Single),
            ("powers", Member.SystemClass($"System.Collections.Generic.List`1[[Power, {Library}]]")));
        w.Int32(3);
        w.Int64(4_321);
        w.String(4, "Old ^Hero");
        w.String(5, "hardcore");
        w.Int32(2);
        w.Boolean(true);
        // The value of oldVolume. SlotFields has no such member, but the reader still has to
        // consume these bytes, or the powers reference after them would be misread.
        w.Single(0.5f);
        w.Reference(6);
        w.SystemClassWithMembersAndTypes(6, $"System.Collections.Generic.List`1[[Power, {Library}]]",
            ("_items", Member.Class("Power[]", 2)), ("_size", Member.Int32), ("_version", Member.Int32));
        // The list's own members: _items points to array 7, _size is 1 and _version is 1. The
        // array has length 2, so only _size tells how many entries count.
        w.Reference(7);
        w.Int32(1);
        w.Int32(1);
        w.ClassArray(7, length: 2, "Power", 2);
        w.ClassWithMembersAndTypes(8, "Power", 2, ("powerName", Member.String), ("powerLevel", Member.Int32), ("isLearned", Member.Boolean));
        w.String(9, "TolvaGun");
        w.Int32(2);
        w.Boolean(true);
        // Fills the array's second, unused place. A reader that went by the array length would
        // return two powers, the second one null, where the test expects TolvaGun alone.
        w.Null();
        w.End();
        return w.ToArray();
    }

    [Fact]
    public void The_legacy_slot_file_is_migrated_once()
    {
        GameFixture.Start();
        File.WriteAllBytes(SaveGame.LegacyFilePath(3), LegacySlotThree());
        SaveGame.LoadSlots();

        Assert.True(GameFixture.Logged("==== SLOT: 3 LOADED OLD WAY! ===="));
        Assert.True(GameFixture.Logged("==== SLOT: 3 UPLOADED TO CLOUD ===="));
        var slot = Holder(3).slotFields;
        Assert.Equal((3, 4_321L, "Old ^Hero", "hardcore", 2, true), (slot.slot, slot.moneyScore, slot.name, slot.mode, slot.story, slot.tutorialCompleted));
        Assert.Equal("TolvaGun", Assert.Single(slot.powers).powerName);
        Assert.True(slot.powers[0].isLearned);
        // Fields the old file lacks keep a new record's values.
        Assert.Equal("1.2", slot.firstLockedLevelPlus);
        Assert.NotNull(slot.stageData);
        Assert.Equal(2, CloudSaves());
        // The migrated name goes through the same stored form as any other, with its caret escaped
        // and its quotes turned into carets.
        Assert.Contains("^name^:^Old \\u005EHero^", CloudVariables.SaveJson3);

        // The next start reads slot 3 from the cloud.
        new HeadlessHost(dataFolder: DataFolder.Path);
        GameSetup.ResetClassValues();
        GameSetup.Register();
        SaveGame.LoadSlots();
        // The old file is still in the folder, so this message shows that a filled cloud slot
        // takes precedence over it.
        Assert.True(GameFixture.Logged(">>>> SLOT: 3 LOADED FROM CLOUD! <<<<"));
        Assert.Equal("Old ^Hero", Holder(3).slotFields.name);

        // A cloud that comes back empty later does not bring the old file back over newer progress.
        CloudVariables.SaveJson3 = "";
        SaveGame.LoadSlots();
        Assert.False(GameFixture.Logged("LOADED OLD WAY"));
        Assert.True(GameFixture.Logged("Slot 3: the legacy file was migrated before", LogLevel.Warning));
        // The slot stays Empty although a readable old file exists, because the migration was
        // already recorded. The file itself is never deleted, so its presence alone cannot mean
        // that a migration is due.
        Assert.Equal(SaveGame.SlotState.Empty, SaveGame.StateOf(3));
        Assert.Equal("", CloudVariables.SaveJson3);
        Assert.True(File.Exists(SaveGame.LegacyFilePath(3)));
    }

    [Fact]
    public void A_legacy_file_that_holds_no_slot_leaves_the_slot_empty()
    {
        GameFixture.Start();
        // Three bytes are too short even for the stream's header. The slot ends as Empty and not
        // Unreadable, the state that broken cloud text gets, and nothing is uploaded for it.
        File.WriteAllBytes(SaveGame.LegacyFilePath(1), [1, 2, 3]);
        SaveGame.LoadSlots();
        Assert.True(GameFixture.Logged("Slot 1: the legacy file", LogLevel.Error));
        Assert.Equal(SaveGame.SlotState.Empty, SaveGame.StateOf(1));
        Assert.Equal("", CloudVariables.SaveJson1);
    }

    [Theory]
    [InlineData("dangling reference")]
    [InlineData("negative list size")]
    public void A_legacy_file_damaged_inside_is_rejected_alone_and_the_other_slots_and_statistics_are_read(string damage)
    {
        GameFixture.Start();
        SaveGame.LoadSlots();
        CreateHero(2, "Ada");
        CloudVariables.kills = 77;
        // Slot 2 and the kills have to be in the store's file before the restart, to show that
        // they load beside the damaged slot 1.
        CloudStore.Save();

        new HeadlessHost(dataFolder: DataFolder.Path);
        GameSetup.ResetClassValues();
        GameSetup.Register();
        // Any text other than "dangling reference" picks the negative list size, so a new kind of
        // damage needs its own branch here.
        File.WriteAllBytes(SaveGame.LegacyFilePath(1), damage == "dangling reference"
            ? DamagedLegacyFiles.DanglingSlotReference()
            : DamagedLegacyFiles.NegativePowerListSize());
        int told = 0;
        // The failing listener is added first on purpose. Raising the event as a whole would stop
        // at its exception, so told reaches 1 only if each listener is called and guarded
        // separately.
        SaveGame.SlotsLoaded += () => throw new InvalidOperationException("a listener failed");
        SaveGame.SlotsLoaded += () => told++;
        SaveGame.LoadSlots();

        Assert.True(GameFixture.Logged($"Slot 1: the legacy file {SaveGame.LegacyFilePath(1)} cannot be read (InvalidDataException", LogLevel.Error));
        Assert.Equal(SaveGame.SlotState.Empty, SaveGame.StateOf(1));
        Assert.Equal(0, Holder(1).slotFields.slot);
        Assert.Equal("Ada", Holder(2).slotFields.name);
        Assert.Equal([SaveGame.SlotState.Empty, SaveGame.SlotState.Empty], new[] { SaveGame.StateOf(3), SaveGame.StateOf(4) });
        Assert.Equal(77, Stats.kills);
        Assert.True(GameFixture.Logged("Save slots: telling that the slots are read failed: InvalidOperationException: a listener failed", LogLevel.Error));
        Assert.Equal(1, told);
        // The preference key is the prefix followed by the slot number. A file that could not be
        // read must not be marked as migrated.
        Assert.False(Prefs.HasKey(SaveGame.LegacyMigratedPref + 1));
    }

    [Fact]
    public void A_migration_is_recorded_only_once_the_cloud_save_succeeded_and_else_runs_again()
    {
        GameFixture.Start();
        File.WriteAllBytes(SaveGame.LegacyFilePath(3), LegacySlotThree());
        // A folder where the store's temporary file goes: every cloud save fails, as if the run died first.
        Directory.CreateDirectory(CloudStore.FilePath + ".tmp");
        SaveGame.LoadSlots();
        Assert.True(GameFixture.Logged("Slot 3: the legacy slot could not be uploaded; it is migrated again at the next start", LogLevel.Error));
        Assert.False(GameFixture.Logged("==== SLOT: 3 UPLOADED TO CLOUD ===="));
        // The mark may only follow a successful upload. Set earlier, it would make the next start
        // skip the old file while the cloud holds nothing, and the hero would be lost.
        Assert.False(Prefs.HasKey(SaveGame.LegacyMigratedPref + 3));
        Assert.False(File.Exists(CloudStore.FilePath));

        Directory.Delete(CloudStore.FilePath + ".tmp");
        new HeadlessHost(dataFolder: DataFolder.Path);
        GameSetup.ResetClassValues();
        GameSetup.Register();
        SaveGame.LoadSlots();
        Assert.True(GameFixture.Logged("==== SLOT: 3 UPLOADED TO CLOUD ===="));
        Assert.Equal(1, Prefs.GetInt(SaveGame.LegacyMigratedPref + 3));
        Assert.Equal("Old ^Hero", EndLevel.EndScreen.StoredSlot(3).name);
    }

    [Fact]
    public void Null_members_take_the_values_of_a_new_hero_so_no_level_opens_by_accident()
    {
        GameFixture.Start();
        // The fields are found by reflection, so a string or power list added to SlotFields later
        // is tested without changing this code.
        var fields = typeof(SlotFields).GetFields().Where(f => f.FieldType == typeof(string) || f.FieldType == typeof(List<Power>)).ToList();
        // The name is left out because the text already gives it as Bo; a second, null entry would
        // clash with it.
        string nulls = string.Join(",", fields.Where(f => f.Name != "name").Select(f => $"\"{f.Name}\":null"));
        Assert.True(SaveGame.TryParseStoredText("{\"slotFields\":{\"slot\":3,\"name\":\"Bo\"," + nulls + "}}", out var w, out var problem), problem);
        var reset = new SlotFields { name = "Bo" };
        reset.SlotReset(3);
        // The reset may choose either gender, while reading a null one gives FemaleGod, so the
        // reset record is set to that value before the two are compared.
        reset.tolvagodGender = "FemaleGod";
        foreach (var f in fields)
            Assert.Equal(JsonRecords.Write(f.GetValue(reset)), JsonRecords.Write(f.GetValue(w.slotFields)));
        Assert.Equal("1.2", w.slotFields.firstLockedLevel);
    }

    [Fact]
    public void Missing_and_null_members_get_their_empty_values()
    {
        GameFixture.Start();
        // Three different gaps: a null list becomes empty, a null entry inside powers is dropped,
        // and the missing stageData becomes an object with empty values. A powers member that is
        // null as a whole gets a new hero's powers instead, as the test above shows.
        Assert.True(SaveGame.TryParseStoredText("{\"slotFields\":{\"slot\":2,\"name\":\"Bo\",\"levelsDataPlus\":null,\"powers\":[null]}}", out var w, out _));
        Assert.Equal((2, "Bo"), (w.slotFields.slot, w.slotFields.name));
        Assert.Empty(w.slotFields.levelsDataPlus);
        Assert.Empty(w.slotFields.powers);
        Assert.Equal("", w.slotFields.stageData.levelName);
        // Without a slot record there is nothing to fill in, so the text is rejected and the
        // problem names the member.
        Assert.False(SaveGame.TryParseStoredText("{\"slotFields\":null}", out _, out var problem));
        Assert.Contains("slotFields", problem);
    }
}

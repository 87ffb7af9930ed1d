/*
 * Checks the key-value store kept in cloud.json: its values, its saves, how copies merge, when it
 * reports ready and how it recovers from damaged files. Most tests drive the static CloudStore,
 * while the merge tests open several CloudKeyStore objects on one folder with a clock they
 * control. A HeadlessHost is made first in each test, since it starts a new run with an empty
 * store. Files planted on disk must be in place before the store is first read, or be followed by
 * Reload. A save goes through a .tmp file that is then renamed, and the recovery tests imitate a
 * stop at different points of that path.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Platform;

public class CloudStoreTests
{
    /// <summary>
    /// Worked out on each use, so it follows whatever DataFolder.Path is at that moment.
    /// </summary>
    static string CloudFile => Path.Combine(DataFolder.Path, CloudStore.FileName);

    [Fact]
    public void Values_live_in_the_local_copy_until_a_save_writes_them()
    {
        new HeadlessHost();
        CloudStore.SetString("SaveJson1", "{^slot^:1}");
        CloudStore.SetInt("kills", 12);
        CloudStore.SetFloat("hoursPlayed", 0.75f);
        Assert.Equal("{^slot^:1}", CloudStore.GetString("SaveJson1"));
        Assert.Equal("", CloudStore.GetString("SaveJson2"));
        // The key holds a float, so reading it as an int gives the default instead of a converted
        // value.
        Assert.Equal(0, CloudStore.GetInt("hoursPlayed"));
        Assert.False(File.Exists(CloudFile));

        Assert.True(CloudStore.Save());
        // Reload drops the local copy, so the reads below can get their values from nowhere but
        // the file.
        CloudStore.Reload();
        Assert.Equal("{^slot^:1}", CloudStore.GetString("SaveJson1"));
        Assert.Equal(12, CloudStore.GetInt("kills"));
        Assert.Equal(0.75f, CloudStore.GetFloat("hoursPlayed"));
        Assert.False(File.Exists(CloudFile + ".tmp"));
    }

    [Fact]
    public void A_save_in_the_background_is_on_disk_before_anything_reads_or_writes_the_store_again()
    {
        new HeadlessHost();
        CloudStore.SetInt("kills", 1);
        // True means that the write was started. The Reload that follows has to wait for it, or it
        // would read a store without the value.
        Assert.True(CloudStore.Save(inBackground: true));
        // A new copy reading the file sees that save, and a later one made at once still wins.
        CloudStore.Reload();
        Assert.Equal(1, CloudStore.GetInt("kills"));
        CloudStore.SetInt("kills", 2);
        Assert.True(CloudStore.Save(inBackground: true));
        CloudStore.SetInt("kills", 3);
        // This save must not be overtaken by the background one still carrying 2, otherwise the
        // reload below would find 2.
        Assert.True(CloudStore.Save());
        CloudStore.Reload();
        Assert.Equal(3, CloudStore.GetInt("kills"));
        Assert.True(Log.Contains("Cloud store: saved"));
        Assert.False(File.Exists(CloudFile + ".tmp"));
    }

    [Fact]
    public void A_background_save_that_fails_says_so_and_leaves_the_last_complete_store()
    {
        new HeadlessHost();
        CloudStore.SetInt("kills", 1);
        Assert.True(CloudStore.Save());
        // The temporary file's name is taken by a folder: the write cannot start.
        Directory.CreateDirectory(CloudFile + ".tmp");
        CloudStore.SetInt("kills", 2);
        Assert.True(CloudStore.Save(inBackground: true)); // started; the outcome comes later
        // Waits for the background write to end, so that its failure is in the log before the
        // checks below.
        StoreFile.Settle();
        Assert.True(Log.Contains("Cloud store: writing cloud.json failed", LogLevel.Error));
        Assert.True(Log.Contains("Cloud store: save failed; the values stay in the local copy", LogLevel.Error));
        Assert.Equal(2, CloudStore.GetInt("kills"));
        // The folder has to go before the reload, because loading also deals with whatever it
        // finds under the .tmp name.
        Directory.Delete(CloudFile + ".tmp");
        CloudStore.Reload();
        Assert.Equal(1, CloudStore.GetInt("kills"));
    }

    [Fact]
    public void A_text_written_over_in_place_reads_saves_and_meets_other_copies_as_a_string_does()
    {
        new HeadlessHost();
        long now = 100;
        var folder = DataFolder.Path;
        var a = new CloudKeyStore(folder, () => now);
        a.SetText("SaveJson1", "{^slot^:1,^name^:^Ada^}");
        // Held across the next write on purpose: if GetString handed out the buffer that SetText
        // writes over, this string would change. The next text is also shorter, so a leftover tail
        // of the longer one would show.
        string first = a.GetString("SaveJson1", "");
        Assert.Equal("{^slot^:1,^name^:^Ada^}", first);
        a.SetText("SaveJson1", "{^slot^:1}");
        Assert.Equal("{^slot^:1,^name^:^Ada^}", first); // a text read before stays as it was
        Assert.Equal("{^slot^:1}", a.GetString("SaveJson1", ""));
        Assert.True(a.Save());
        Assert.Equal("{^slot^:1}", new CloudKeyStore(folder, () => now).GetString("SaveJson1", ""));

        // Another copy's later string wins, and the next text written in place wins again.
        now = 200;
        var b = new CloudKeyStore(folder, () => now);
        b.SetString("SaveJson1", "theirs");
        Assert.True(b.Save());
        // The save merges before it writes: a's text is stamped 100 and the file's 200, so a takes
        // over "theirs" instead of overwriting it.
        Assert.True(a.Save());
        Assert.Equal("theirs", a.GetString("SaveJson1", ""));
        now = 300;
        a.SetText("SaveJson1", "ours again");
        Assert.True(a.Save());
        Assert.Equal("ours again", new CloudKeyStore(folder, () => now).GetString("SaveJson1", ""));

        // Once its room has grown, writing and saving the text again allocates nothing but the file's handles.
        for (int i = 0; i < 3; i++) { a.SetText("SaveJson1", "ours again, and again"); a.Save(); }
        // The counter covers this thread alone, so tests running beside this one do not disturb
        // it. The three rounds before it let the buffers reach their full size, leaving the
        // measured round nothing to grow.
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.SetText("SaveJson1", "ours again, and again");
        a.Save();
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
    }

    [Fact]
    public void Room_made_ahead_for_a_text_keeps_its_value_and_stamp_and_the_writes_after_it_allocate_no_room()
    {
        new HeadlessHost();
        long now = 100;
        var folder = DataFolder.Path;
        var a = new CloudKeyStore(folder, () => now);
        a.SetString("SaveJson2", "stored");
        Assert.True(a.Save());
        var b = new CloudKeyStore(folder, () => now);
        string stored = b.GetString("SaveJson2", "");
        // Reserving must not count as a write. The value stays the very same string object, and a
        // key that was missing is still missing.
        b.ReserveText("SaveJson2", 4096);
        b.ReserveText("SaveJson3", 4096); // not stored yet: stays missing
        Assert.Same(stored, b.GetString("SaveJson2", ""));
        Assert.False(b.HasKey("SaveJson3"));

        // Made before the measurement starts, so its own memory is not counted. It fits the 4096
        // reserved, and a single copy of it would take about 8000 bytes, far over the 256 allowed.
        var text = new string('x', 4000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.SetText("SaveJson2", text);
        b.SetText("SaveJson3", text);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 256);
        Assert.Equal(text, b.GetString("SaveJson3", ""));
        now = 50; // a's stamp was 100: b's writes after reading it are still later
        // The file still holds "stored" with stamp 100, and the save meets it, so the new text
        // survives only if its own stamp counts as later.
        Assert.True(b.Save());
        Assert.Equal(text, new CloudKeyStore(folder, () => now).GetString("SaveJson2", ""));
    }

    [Fact]
    public void The_later_write_of_each_value_wins_when_two_copies_meet()
    {
        new HeadlessHost();
        long now = 0;
        var folder = DataFolder.Path;
        var a = new CloudKeyStore(folder, () => now);
        var b = new CloudKeyStore(folder, () => now);

        // Stamps are kept for each key. Both copies started from an empty folder, and zol is the
        // key they both write, at 100 by a and at 200 by b.
        now = 100; a.SetInt("zol", 5);
        now = 120; a.SetInt("kills", 4);
        now = 200; b.SetInt("zol", 7);
        now = 210; b.SetInt("deaths", 1);

        Assert.True(a.Save());
        // If a save simply replaced the file, a's kills would be lost here.
        Assert.True(b.Save()); // b's zol is later than a's; a's kills are new to b
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(7, b.GetInt("zol", -1));
        Assert.Equal(4, b.GetInt("kills", -1));

        Assert.True(a.Save()); // a meets b's later zol and its deaths
        Assert.Equal(7, a.GetInt("zol", -1));
        Assert.Equal(1, a.GetInt("deaths", -1));

        // A third copy knows nothing but the file, so it shows that the merged result was written
        // and not just held in memory.
        var fresh = new CloudKeyStore(folder, () => now);
        Assert.Equal((7, 4, 1), (fresh.GetInt("zol", -1), fresh.GetInt("kills", -1), fresh.GetInt("deaths", -1)));
    }

    [Fact]
    public void A_save_meets_a_change_to_the_file_even_one_of_the_same_length_within_a_moment()
    {
        new HeadlessHost();
        long now = 100;
        var folder = DataFolder.Path;
        var a = new CloudKeyStore(folder, () => now);
        a.SetInt("zol", 5);
        Assert.True(a.Save());

        // Another copy's later write of the same size, faster than the file system's clock can tell.
        var path = Path.Combine(folder, CloudKeyStore.FileName);
        var text = File.ReadAllText(path);
        // Both replacements keep the number of digits, so the length stays the same. The new
        // stamp, 900, is later than a's 100 and has to win.
        var edited = text.Replace("\"value\": 5", "\"value\": 6").Replace("\"written\": 100", "\"written\": 900");
        Assert.Equal(text.Length, edited.Length);
        // Guards the setup: if the file's layout changed, the replacements would match nothing and
        // the test would no longer plant a change.
        Assert.NotEqual(text, edited);
        File.WriteAllText(path, edited);

        now = 200;
        a.SetInt("kills", 1);
        // If the save judged the file unchanged by its length and time, it would skip the merge
        // and write zol back as 5.
        Assert.True(a.Save());
        Assert.Equal(6, a.GetInt("zol", -1));
        Assert.Equal(6, new CloudKeyStore(folder, () => now).GetInt("zol", -1));
    }

    [Fact]
    public void A_write_after_reading_the_store_is_later_even_when_the_clock_stands_still()
    {
        new HeadlessHost();
        var folder = DataFolder.Path;
        var a = new CloudKeyStore(folder, () => 1_000);
        a.SetString("SaveJson2", "old");
        a.Save();

        // This copy's clock is far behind, but it has seen the stored write, so its own is later.
        var b = new CloudKeyStore(folder, () => 0);
        b.SetString("SaveJson2", "new");
        b.Save();
        a.Save();
        Assert.Equal("new", a.GetString("SaveJson2", ""));
    }

    [Fact]
    public void Ready_at_once_is_announced_on_the_first_frame()
    {
        var host = new HeadlessHost();
        int announced = 0;
        // The store is ready before a frame has run, but the event waits for the first frame, so
        // code that subscribes during startup still hears it, and hears it once.
        CloudStore.Ready += () => announced++;
        Assert.True(CloudStore.IsReady);
        host.RunFrames(3);
        Assert.Equal(1, announced);
        Assert.True(Log.Contains("Cloud store: ready"));
        int late = 0;
        // Once the announcement is over, WhenReady runs its callback at once instead of waiting
        // for an event that will not come again.
        CloudStore.WhenReady(() => late++);
        Assert.Equal(1, late);
    }

    [Fact]
    public void Ready_after_some_seconds_of_real_time_also_when_the_game_is_paused()
    {
        var host = new HeadlessHost();
        CloudStore.SetReadiness(CloudReadiness.AfterSeconds, 2f);
        // Scaled time now stands still, so the wait of 2 seconds can end only on real time: 1.9
        // seconds is too early and 2.1 is enough.
        Time.TimeScale = 0f;
        int announced = 0;
        CloudStore.WhenReady(() => announced++);
        host.RunSeconds(1.9f, scaled: false);
        Assert.False(CloudStore.IsReady);
        Assert.Equal(0, announced);
        host.RunSeconds(0.2f, scaled: false);
        Assert.True(CloudStore.IsReady);
        Assert.Equal(1, announced);
    }

    /// <summary>
    /// The last number is the frame on which Menu becomes active, or -1 for never. Three seconds at
    /// the host's 60 frames a second make 180, and the limit of 600 frames leaves ample room beyond
    /// that.
    /// </summary>
    [Theory]
    [InlineData(CloudReadiness.AtOnce, 0f, 1)]
    [InlineData(CloudReadiness.AfterSeconds, 3f, 180)]
    [InlineData(CloudReadiness.Never, 0f, -1)]
    public void The_scene_loader_loads_its_scene_once_the_store_is_ready(CloudReadiness readiness, float seconds, int expectedFrame)
    {
        var host = new HeadlessHost();
        // Set before the Start scene loads, so that the loader meets this readiness from its first
        // frame.
        CloudStore.SetReadiness(readiness, seconds);
        SceneManager.Register("Start", () => new GameObject("Cloud").AddComponent<CloudSceneLoader>().SceneName = "Menu");
        SceneManager.Register("Menu", () => new GameObject("MenuRoot"));
        host.LoadScene("Start");

        bool loaded = host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", maxFrames: 600);
        Assert.Equal(expectedFrame >= 0, loaded);
        if (loaded) Assert.Equal(expectedFrame, Time.FrameCount);
    }

    [Fact]
    public void The_scene_loader_can_be_told_to_load_without_the_store()
    {
        var host = new HeadlessHost();
        CloudStore.SetReadiness(CloudReadiness.Never);
        SceneManager.Register("Start", () => new GameObject("Cloud").AddComponent<CloudSceneLoader>().SceneName = "Menu");
        SceneManager.Register("Menu", () => new GameObject("MenuRoot"));
        host.LoadScene("Start");
        host.RunFrames(5);
        var loader = GameObject.Find("Cloud")!.GetComponent<CloudSceneLoader>()!;
        // Asked twice, the loader must start one load. The single log entry below proves it, and
        // the scene changes within the next frame.
        loader.LoadNow();
        loader.LoadNow();
        host.RunFrame();
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Single(Log.Entries, e => e.Message.StartsWith("Cloud scene loader: loading", StringComparison.Ordinal));
    }

    /// <summary>
    /// The contents are a file cut off in the middle, one of zero characters, one whose stamp is
    /// text instead of a number, and one holding half of a surrogate pair, which is no valid text.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"SaveJson1\":{\"type\":\"string\",\"value\":\"{^sl")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    [InlineData("{\"format\":1,\"values\":{\"kills\":{\"type\":\"int\",\"value\":3,\"written\":\"soon\"}}}")]
    [InlineData("{\"format\":1,\"values\":{\"SaveJson1\":{\"type\":\"string\",\"value\":\"\\ud800\"}}}")]
    public void A_corrupt_store_is_kept_aside_and_the_store_starts_empty_ready_and_saves(string content)
    {
        var host = new HeadlessHost();
        // Written after the host is made and still noticed by the first read below, since the
        // store loads its file on first use.
        File.WriteAllText(CloudFile, content);
        int announced = 0;
        CloudStore.Ready += () => announced++;

        Assert.Equal("", CloudStore.GetString("SaveJson1"));
        Assert.True(CloudStore.IsReady);
        // Once the bad file is out of the way the store no longer counts as damaged, so nothing
        // has to be acknowledged.
        Assert.False(CloudStore.IsDamaged);
        Assert.True(Log.Contains("Cloud store: cloud.json is damaged", LogLevel.Error));
        Assert.True(Log.Contains("Cloud store: started empty", LogLevel.Error));
        Assert.Equal(content, File.ReadAllText(CloudFile + ".corrupt"));
        host.RunFrames(3);
        Assert.Equal(1, announced);

        CloudStore.SetInt("kills", 1);
        Assert.True(CloudStore.Save());
        // The new save must not touch the file kept aside, which is the last trace of the old
        // data.
        Assert.Equal(content, File.ReadAllText(CloudFile + ".corrupt"));
        CloudStore.Reload();
        Assert.Equal(1, CloudStore.GetInt("kills"));
    }

    [Fact]
    public void A_corrupt_store_does_not_hold_up_the_start_scene()
    {
        var host = new HeadlessHost();
        File.WriteAllText(CloudFile, "{]");
        SceneManager.Register("Start", () => new GameObject("Cloud").AddComponent<CloudSceneLoader>().SceneName = "Menu");
        SceneManager.Register("Menu", () => new GameObject("MenuRoot"));
        host.LoadScene("Start");
        host.RunFrames(2);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        // The damaged file was moved and not copied, and starting empty does not write a new store
        // by itself.
        Assert.False(File.Exists(CloudFile));
        Assert.True(File.Exists(CloudFile + ".corrupt"));
    }

    [Fact]
    public void A_damaged_store_that_cannot_be_moved_aside_is_left_untouched_and_not_ready_until_acknowledged()
    {
        var host = new HeadlessHost();
        File.WriteAllText(CloudFile, "{]");
        Directory.CreateDirectory(CloudFile + ".corrupt"); // takes the name the file would be kept as
        SceneManager.Register("Start", () => new GameObject("Cloud").AddComponent<CloudSceneLoader>().SceneName = "Menu");
        SceneManager.Register("Menu", () => new GameObject("MenuRoot"));
        host.LoadScene("Start");
        host.RunFrames(10);
        // The loader waits for readiness, and a damaged file still in place withholds it, so ten
        // frames change nothing.
        Assert.Equal("Start", SceneManager.ActiveSceneName);
        Assert.True(CloudStore.IsDamaged);
        Assert.True(Log.Contains("could not be moved aside; starting empty and leaving the file untouched", LogLevel.Error));
        CloudStore.SetInt("zol", 1);
        // Saving is refused while the damaged file is in place, because a write would destroy the
        // data that could not be set aside.
        Assert.False(CloudStore.Save());
        Assert.Equal("{]", File.ReadAllText(CloudFile));

        // Acknowledging lets the game go on without a write: the file below still has its old
        // content.
        CloudStore.AcknowledgeDamage();
        Assert.True(CloudStore.IsReady);
        host.RunFrames(2);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Equal("{]", File.ReadAllText(CloudFile));
    }

    [Fact]
    public void A_save_cut_off_before_its_rename_leaves_the_last_complete_store_ready()
    {
        new HeadlessHost();
        CloudStore.SetInt("zol", 300);
        CloudStore.Save();
        // Imitates a stop halfway through writing the temporary file, with the earlier store still
        // whole beside it.
        File.WriteAllText(CloudFile + ".tmp", "{\"format\":1,\"values\":{\"zol\":{\"type\":\"int\",\"value\":9");

        CloudStore.Reload();
        Assert.Equal(300, CloudStore.GetInt("zol"));
        Assert.True(CloudStore.IsReady);
        // The unfinished file is renamed rather than deleted, which also frees the .tmp name for
        // the next save.
        Assert.True(File.Exists(CloudFile + ".interrupted"));
        Assert.False(File.Exists(CloudFile + ".tmp"));
    }

    [Fact]
    public void A_first_save_cut_off_before_it_was_whole_is_set_aside_and_the_store_is_ready()
    {
        new HeadlessHost();
        // There is no store beside the partial file this time, so the value falls back to 0 and
        // the store starts empty.
        File.WriteAllText(CloudFile + ".tmp", "{\"format\":1,\"values\":{\"zol\":{");
        Assert.Equal(0, CloudStore.GetInt("zol"));
        Assert.True(CloudStore.IsReady);
        Assert.True(File.Exists(CloudFile + ".interrupted"));
        CloudStore.SetInt("zol", 5);
        Assert.True(CloudStore.Save());
        CloudStore.Reload();
        Assert.Equal(5, CloudStore.GetInt("zol"));
    }

    [Fact]
    public void A_first_save_cut_off_after_it_was_whole_becomes_the_store()
    {
        new HeadlessHost();
        CloudStore.SetInt("zol", 300);
        CloudStore.Save();
        // As if the run was killed between writing the temporary file and renaming it.
        File.Move(CloudFile, CloudFile + ".tmp");

        CloudStore.Reload();
        Assert.Equal(300, CloudStore.GetInt("zol"));
        Assert.True(CloudStore.IsReady);
        // A whole .tmp with no store beside it is the finished save, so loading completes the
        // rename instead of setting the file aside.
        Assert.True(File.Exists(CloudFile));
        Assert.False(File.Exists(CloudFile + ".tmp"));
        Assert.False(File.Exists(CloudFile + ".interrupted"));
    }

    [Fact]
    public void Of_each_kind_of_file_set_aside_the_newest_three_are_kept()
    {
        new HeadlessHost();
        for (int run = 1; run <= 5; run++)
        {
            // Each round plants both kinds of bad file, and Reload has to set both aside before
            // the next round writes the same names again.
            File.WriteAllText(CloudFile, "bad " + run);
            File.WriteAllText(CloudFile + ".tmp", "cut " + run);
            CloudStore.Reload();
            Assert.True(CloudStore.IsReady);
        }
        // The folder listing has no promised order, so the names are sorted. The pattern would
        // also catch a leftover .tmp file.
        var kept = Directory.GetFiles(DataFolder.Path, CloudStore.FileName + ".*").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(["cloud.json.corrupt-3", "cloud.json.corrupt-4", "cloud.json.corrupt-5",
            "cloud.json.interrupted-3", "cloud.json.interrupted-4", "cloud.json.interrupted-5"], kept);
        // The number in a name matches the round that made the file, so the content shows that the
        // oldest ones were dropped.
        Assert.Equal("bad 5", File.ReadAllText(CloudFile + ".corrupt-5"));
        Assert.Equal("cut 3", File.ReadAllText(CloudFile + ".interrupted-3"));
    }

    [Fact]
    public void Nothing_carries_over_to_the_next_run()
    {
        new HeadlessHost();
        CloudStore.SetReadiness(CloudReadiness.Never);
        CloudStore.SetInt("zol", 3);
        // If this handler outlived its run, the frame below would announce readiness to it, and
        // the exception would either leave RunFrame or show up in the log.
        CloudStore.Ready += () => throw new InvalidOperationException("old run");

        var host = new HeadlessHost();
        Assert.Equal(CloudReadiness.AtOnce, CloudStore.Readiness);
        // The value was never saved, so this shows that the local copy itself is dropped.
        Assert.False(CloudStore.HasKey("zol"));
        host.RunFrame();
        Assert.False(Log.Contains("old run", LogLevel.Error));
    }
}

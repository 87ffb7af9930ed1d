/*
 * Checks the preference store: typed values under string keys, kept in prefs.json in the current
 * data folder. Prefs is static and reads whichever folder DataFolder.Path names, so starting a
 * HeadlessHost gives a test an empty store. A change goes to a temporary file that is then renamed
 * over the real one, and the later tests plant damaged or leftover files to see which one is used
 * and which is set aside. Reload makes the next read come from disk, so tests call it before
 * checking what was stored.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Platform;

public class PrefsTests
{
    /// <summary>
    /// Follows DataFolder.Path at every use, because the folder changes with each host.
    /// </summary>
    static string PrefsFile => Path.Combine(DataFolder.Path, Prefs.FileName);

    [Fact]
    public void Values_are_typed_and_missing_ones_read_as_the_default()
    {
        new HeadlessHost();
        Prefs.SetInt("screenshake", 35);
        Prefs.SetFloat("musicVolume", 0.25f);
        Prefs.SetString("language", "ENGLISH");

        Assert.Equal(35, Prefs.GetInt("screenshake"));
        Assert.Equal(0.25f, Prefs.GetFloat("musicVolume"));
        Assert.Equal("ENGLISH", Prefs.GetString("language"));
        // Read as another type: the default, not a conversion.
        Assert.Equal(-1f, Prefs.GetFloat("screenshake", -1f));
        Assert.Equal("none", Prefs.GetString("screenshake", "none"));
        // A float is not cut down to an int either: the caller's 7 comes back, not 0.
        Assert.Equal(7, Prefs.GetInt("musicVolume", 7));
        Assert.Equal(0, Prefs.GetInt("language"));
        Assert.Equal(1f, Prefs.GetFloat("sfxVolume", 1f));
        Assert.False(Prefs.HasKey("sfxVolume"));

        // Setting another type replaces the value and its type.
        Prefs.SetString("screenshake", "high");
        Assert.Equal(0, Prefs.GetInt("screenshake"));
        Assert.Equal("high", Prefs.GetString("screenshake"));

        Prefs.DeleteKey("language");
        Assert.False(Prefs.HasKey("language"));
        Assert.Equal("default", Prefs.GetString("language", "default"));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_and_survives_a_reload()
    {
        new HeadlessHost();
        Prefs.SetInt("a", 1);
        // JSON has no number for NaN, so the store needs another form for it, and the check after
        // the reload shows that the form reads back.
        Prefs.SetFloat("b", float.NaN);
        Prefs.SetFloat("c", -0.1f);
        Prefs.SetString("d", "\"quoted\" ^ é");
        // No Save was called, so setting a value is enough to write the file. The missing .tmp
        // file shows that the write ran through to its rename.
        Assert.True(File.Exists(PrefsFile));
        Assert.False(File.Exists(PrefsFile + ".tmp"));

        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.True(float.IsNaN(Prefs.GetFloat("b")));
        Assert.Equal(-0.1f, Prefs.GetFloat("c"));
        Assert.Equal("\"quoted\" ^ é", Prefs.GetString("d"));

        // Deleting a key is a change like any other and reaches the disk without Save.
        Prefs.DeleteKey("a");
        Prefs.Reload();
        Assert.False(Prefs.HasKey("a"));
    }

    [Fact]
    public void Each_run_and_each_data_folder_has_its_own_preferences()
    {
        // A folder of the caller's own outlives the runs in it; a host's temporary one goes with the next run.
        var first = Directory.CreateTempSubdirectory("kavel-prefs-").FullName;
        try
        {
            new HeadlessHost(dataFolder: first);
            Prefs.SetInt("kept", 5);

            // Without a folder argument the host makes a temporary one, so the value set in the
            // first folder is not visible here.
            new HeadlessHost();
            Assert.False(Prefs.HasKey("kept"));
            Prefs.SetInt("other", 1);
            var temporary = DataFolder.Path;

            // Only the path changes here, with no new host and no Reload; Prefs has to notice by
            // itself that its loaded values belong to another folder.
            DataFolder.Path = first;
            Assert.Equal(5, Prefs.GetInt("kept"));
            Assert.False(Prefs.HasKey("other"));

            // A host given the same folder reads what an earlier run left there.
            new HeadlessHost(dataFolder: first);
            Assert.Equal(5, Prefs.GetInt("kept"));
            // Starting the third host removed the second one's temporary folder, but not the
            // folder that the caller had passed in.
            Assert.False(Directory.Exists(temporary));
            Assert.True(Directory.Exists(first));
        }
        finally { Directory.Delete(first, recursive: true); }
    }

    [Fact]
    public void A_host_removes_its_temporary_folder_when_disposed_and_a_later_run_in_it_takes_it_over()
    {
        string folder;
        // The folder must be gone once this block ends, even though preferences were saved in it.
        using (var host = new HeadlessHost())
        {
            folder = DataFolder.Path;
            Prefs.SetInt("kept", 5);
            Prefs.Save();
            Assert.True(Directory.Exists(folder));
        }
        Assert.False(Directory.Exists(folder));

        // The tests' way of playing a "later start": the new run takes the folder over, so it stays until that run ends.
        new HeadlessHost();
        folder = DataFolder.Path;
        Prefs.SetInt("kept", 6);
        Prefs.Save();
        // Passing in a temporary folder of the previous host hands it over: it must survive this
        // start, and it goes when the later host is disposed.
        var later = new HeadlessHost(dataFolder: folder);
        Assert.Equal(6, Prefs.GetInt("kept"));
        later.Dispose();
        Assert.False(Directory.Exists(folder));
    }

    /// <summary>
    /// In order: a text cut off, no JSON, an empty file, an array at the root, a text where an int
    /// is declared, and a format number the store does not know. The last three are valid JSON, so
    /// the contents must be checked as well as the syntax.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"musicVolume\":{\"type\":\"float\",\"val")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":1,\"values\":{\"musicVolume\":{\"type\":\"int\",\"value\":\"loud\"}}}")]
    [InlineData("{\"format\":9,\"values\":{}}")]
    public void A_corrupt_file_is_logged_kept_aside_and_the_defaults_apply(string content)
    {
        new HeadlessHost();
        File.WriteAllText(PrefsFile, content);

        // The first read since the host started, so the planted file is opened here, and the
        // default comes back in place of an exception.
        Assert.Equal(1f, Prefs.GetFloat("musicVolume", 1f));
        Assert.True(Log.Contains("Preferences: prefs.json is damaged", LogLevel.Error));
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));

        // The next change writes a fresh file; the kept one is untouched.
        Prefs.SetFloat("musicVolume", 0.5f);
        Prefs.Reload();
        Assert.Equal(0.5f, Prefs.GetFloat("musicVolume"));
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));

        // A second damaged file does not replace the first one kept.
        File.WriteAllText(PrefsFile, "{");
        // Needed because the store still holds 0.5 in memory; only a fresh read meets the new
        // damage.
        Prefs.Reload();
        Assert.False(Prefs.HasKey("musicVolume"));
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        // The second copy gets a number in its name, so the first evidence is not overwritten.
        Assert.Equal("{", File.ReadAllText(PrefsFile + ".corrupt-2"));
    }

    [Fact]
    public void A_write_cut_off_before_its_rename_leaves_the_last_complete_file_in_use()
    {
        new HeadlessHost();
        Prefs.SetInt("screenshake", 10);
        var partial = "{\"format\":1,\"values\":{\"screenshake\":{\"type\":\"int\",\"value\":2";
        // Leaves the state of a crash in the middle of a write: a complete prefs.json with 10 in
        // it beside an unfinished temporary file.
        File.WriteAllText(PrefsFile + ".tmp", partial);

        Prefs.Reload();
        Assert.Equal(10, Prefs.GetInt("screenshake"));
        Assert.True(Log.Contains("unfinished write", LogLevel.Warning));
        // The leftover is moved to .interrupted, not deleted, and its text stays as it was.
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Equal(partial, File.ReadAllText(PrefsFile + ".interrupted"));
    }

    [Fact]
    public void A_first_write_cut_off_gives_the_defaults_and_keeps_the_partial_file()
    {
        new HeadlessHost();
        // Here there is no prefs.json at all, only the partial first write, so there is no older
        // state to fall back on.
        File.WriteAllText(PrefsFile + ".tmp", "{\"format\":1,\"val");

        // The partial file is not used as a source of values, so the caller's default applies.
        // This is logged as a warning, not as an error.
        Assert.Equal(35, Prefs.GetInt("screenshake", 35));
        Assert.True(Log.Contains("prefs.json was never completely written", LogLevel.Warning));
        Assert.True(File.Exists(PrefsFile + ".interrupted"));

        Prefs.SetInt("screenshake", 20);
        Prefs.Reload();
        Assert.Equal(20, Prefs.GetInt("screenshake"));
        // A later complete write leaves the set-aside file alone.
        Assert.True(File.Exists(PrefsFile + ".interrupted"));
    }
}

using System.Diagnostics;
using System.Globalization;
using Kavel.Engine;
using Kavel.Testing;
using static Kavel.Testing.Nrbf;

namespace Kavel.Game.Tests.Save;

/// <summary>
/// The game runs in a child process and is killed at random moments (fixed seed): while it migrates a
/// legacy slot file at start, and while it saves at the end of a level, over and over. After each kill
/// the next start must read every file whole and find everything that was saved before the kill.
/// </summary>
public sealed class KillTests : IDisposable
{
    const string OldHero = "Old Hero";
    const long OldMoney = 4321;

    /// <summary>An earlier version's slot 1 file.</summary>
    static byte[] LegacySlotOne()
    {
        var w = new NrbfWriter();
        w.Header(rootId: 1);
        w.Library(2, DamagedLegacyFiles.Library);
        w.ClassWithMembersAndTypes(1, "SavedDataSerialized", 2, ("slotFields", Member.Class("SlotFields", 2)));
        w.Reference(3);
        w.ClassWithMembersAndTypes(3, "SlotFields", 2, ("slot", Member.Int32), ("moneyScore", Member.Int64), ("name", Member.String), ("tutorialCompleted", Member.Boolean));
        w.Int32(1);
        w.Int64(OldMoney);
        w.String(4, OldHero);
        w.Boolean(true);
        w.End();
        return w.ToArray();
    }

    readonly List<string> folders = new();

    string NewFolderWithLegacySlot()
    {
        var folder = Directory.CreateTempSubdirectory("kavel-kill-").FullName;
        folders.Add(folder);
        File.WriteAllBytes(Path.Combine(folder, "playerInfo1.dat"), LegacySlotOne());
        return folder;
    }

    /// <summary>The game in a child process, its output lines kept with the time they came.</summary>
    sealed class Child : IDisposable
    {
        readonly Process process;
        readonly List<string> lines = new();
        readonly List<string> errors = new();
        readonly SemaphoreSlim arrived = new(0);

        /// <summary>What the child wrote to standard error, for a failure's message.</summary>
        public string Errors
        {
            get { lock (errors) return string.Join("\n", errors); }
        }

        public Child(string folder, int rounds)
        {
            var target = Path.Combine(AppContext.BaseDirectory, "Kavel.KillTarget.dll");
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in (string[])["exec", target, folder, rounds.ToString(CultureInfo.InvariantCulture)]) info.ArgumentList.Add(arg);
            process = new Process { StartInfo = info };
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (lines) lines.Add(e.Data);
                arrived.Release();
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null) lock (errors) errors.Add(e.Data);
            };
            Assert.True(process.Start());
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>Waits until a line beginning with <paramref name="prefix"/> came; false when the child ended or time ran out first.</summary>
        public bool WaitFor(string prefix, int timeoutMs = 20_000)
        {
            var watch = Stopwatch.StartNew();
            while (Last(prefix) is null)
            {
                if (process.HasExited && !arrived.Wait(100)) return Last(prefix) is not null;
                if (watch.ElapsedMilliseconds > timeoutMs) return false;
                arrived.Wait(50);
            }
            return true;
        }

        public string? Last(string prefix)
        {
            lock (lines) return lines.FindLast(l => l.StartsWith(prefix, StringComparison.Ordinal));
        }

        /// <summary>Kills the child (when it still runs) and waits until it is gone and its output is read.</summary>
        public void Kill()
        {
            try { process.Kill(); }
            catch (InvalidOperationException) { } // it had ended already
            WaitForEnd();
        }

        public void WaitForEnd()
        {
            Assert.True(process.WaitForExit(20_000), "the child did not end");
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }

    /// <summary>
    /// What the next start finds: the folder read in this process as the game reads it at start. Every
    /// file must read whole: no error is logged (an unfinished write set aside is a warning).
    /// </summary>
    static (SlotFields slot, int zol) NextStart(string folder)
    {
        new HeadlessHost(dataFolder: folder);
        GameSetup.ResetClassValues();
        GameSetup.Register();
        using var errors = new ErrorCounter();
        _ = Prefs.HasKey("language");
        _ = GamesService.Unlocked.Count;
        SaveGame.LoadSlots();
        Assert.True(errors.Count == 0, string.Join("\n", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
        Assert.Equal(SaveGame.SlotState.Loaded, SaveGame.StateOf(1));
        return (SavedData.OfSlot(1)!.slotFields, Stats.zol);
    }

    static (long money, int zol) Saved(string line)
    {
        var parts = line.Split(' ');
        return (long.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        foreach (var folder in folders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void A_kill_at_any_moment_of_the_migration_or_the_level_end_save_loses_nothing_saved()
    {
        var random = new Random(1207);

        // How long the start with its migration takes here: the kills fall inside that window.
        var trialFolder = NewFolderWithLegacySlot();
        var startWatch = new Stopwatch();
        using (var trial = new Child(trialFolder, rounds: 0))
        {
            Assert.True(trial.WaitFor("start"), "the game did not start: " + trial.Errors);
            startWatch.Start();
            Assert.True(trial.WaitFor("ready"), "the game did not get ready: " + trial.Errors);
            startWatch.Stop();
            trial.WaitForEnd();
            Assert.Equal($"ready {OldMoney} {OldHero}", trial.Last("ready"));
        }
        double window = Math.Max(startWatch.Elapsed.TotalMilliseconds, 5);

        for (int kill = 0; kill < 5; kill++)
        {
            var folder = NewFolderWithLegacySlot();
            using (var child = new Child(folder, rounds: 0))
            {
                Assert.True(child.WaitFor("start"), "the game did not start: " + child.Errors);
                Thread.Sleep(TimeSpan.FromMilliseconds(random.NextDouble() * window * 1.2));
                child.Kill();
            }
            var (slot, _) = NextStart(folder);
            Assert.Equal((OldHero, OldMoney), (slot.name, slot.moneyScore));
        }

        // The level's end, saved again and again; each kill somewhere in it.
        var playFolder = NewFolderWithLegacySlot();
        (long money, int zol) saved = (OldMoney, 0);
        for (int kill = 0; kill < 6; kill++)
        {
            using (var child = new Child(playFolder, rounds: 1_000_000))
            {
                Assert.True(child.WaitFor("ready"), "the game did not get ready: " + child.Errors);
                Thread.Sleep(TimeSpan.FromMilliseconds(20 + random.NextDouble() * 200));
                child.Kill();
                if (child.Last("saved") is { } line) saved = Saved(line);
            }
            var (slot, zol) = NextStart(playFolder);
            Assert.Equal(OldHero, slot.name);
            // Every save that had returned is there; at most the one under way when the kill came is more.
            Assert.InRange(slot.moneyScore, saved.money, saved.money + 100);
            Assert.InRange(zol, saved.zol, saved.zol + 100);
            saved = (slot.moneyScore, zol);
        }
        Assert.True(saved.money > OldMoney, "no level end was saved before the kills");
    }
}

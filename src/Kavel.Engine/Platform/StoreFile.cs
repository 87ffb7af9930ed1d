using System.Globalization;
using System.Text;

namespace Kavel.Engine;

/// <summary>What reading a store file found.</summary>
internal enum StoreFileState
{
    /// <summary>No file yet: a first run, or nothing was ever written.</summary>
    Missing,
    /// <summary>The text of the last complete write.</summary>
    Loaded,
    /// <summary>
    /// The file could not be used (corrupt, cut off, unreadable, or only an unfinished write was found);
    /// what was there has been moved aside, or, when even that failed, left in place with writing off.
    /// </summary>
    Damaged,
}

/// <summary>
/// One file in the data folder that a store (preferences, cloud copy, achievements) keeps its values in.
/// Writes go to "name.tmp" first and are renamed over the file, so the file is always the last complete
/// write. Nothing the store cannot read is ever overwritten: a bad file, or the temporary file of a write
/// that was cut off, is renamed to "name.corrupt" or "name.interrupted" (then "-2", "-3", ...) and kept;
/// of each kind the newest <see cref="KeptPerKind"/> are kept, so files set aside never pile up.
/// <para>
/// A temporary file with no file beside it is the very first write, cut off before or after it was
/// complete: when the store's own reader takes it whole (<see cref="IsWhole"/>) it becomes the file,
/// otherwise it is set aside and the store starts empty, as before that first write.
/// </para>
/// </summary>
internal sealed class StoreFile(string fileName, string what)
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public string FileName { get; } = fileName;

    /// <summary>What the store is called in log lines ("Preferences", "Cloud store", ...).</summary>
    public string What { get; } = what;

    /// <summary>False after a bad file could not be moved aside: then nothing is written over it.</summary>
    public bool Writable { get; private set; } = true;

    public string Path
    {
        get
        {
            // Kept while the folder stays the same: the paths are asked for at every save.
            var folder = Folder;
            if (!ReferenceEquals(folder, pathsFolder))
            {
                pathsFolder = folder;
                path = System.IO.Path.Combine(folder, FileName);
                tempPath = path + ".tmp";
            }
            return path!;
        }
    }

    string? pathsFolder, path, tempPath;

    /// <summary>The folder this file lives in; the data folder unless set (a second store in tests).</summary>
    public string? FolderOverride { get; init; }

    string Folder => FolderOverride ?? DataFolder.Path;

    /// <summary>How many files set aside of one kind ("corrupt", "interrupted") are kept: the newest.</summary>
    public const int KeptPerKind = 3;

    /// <summary>The store's own test that a text is one it wrote whole; without it no temporary file is promoted.</summary>
    public Func<string, bool>? IsWhole { get; init; }

    string TempPath
    {
        get
        {
            _ = Path;
            return tempPath!;
        }
    }

    /// <summary>
    /// Reads the last complete write. A leftover temporary file (a write cut off before its rename) is
    /// kept aside first, or, when it is the whole first write of the store, taken as the file.
    /// </summary>
    public StoreFileState Read(out string text)
    {
        Settle();
        text = "";
        Writable = true;
        bool interrupted = false;
        if (File.Exists(TempPath))
        {
            if (!File.Exists(Path) && TryPromoteTemp())
                Log.Warning($"{What}: the first write was cut off after it was complete; {FileName}.tmp is taken as {FileName}");
            else
            {
                var kept = KeepAside(TempPath, "interrupted");
                if (kept is null) Writable = false; // the next write would go through that very file
                Log.Warning($"{What}: an unfinished write was found ({FileName}.tmp); kept as {DisplayName(kept)}");
                interrupted = true;
            }
        }
        if (!File.Exists(Path))
        {
            if (interrupted) Log.Warning($"{What}: {FileName} was never completely written; starting empty");
            return StoreFileState.Missing;
        }
        try
        {
            var bytes = File.ReadAllBytes(Path);
            text = Utf8NoBom.GetString(bytes);
            Remember(bytes);
            return StoreFileState.Loaded;
        }
        catch (DecoderFallbackException)
        {
            MarkCorrupt("it is not UTF-8 text");
            return StoreFileState.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not the same as bad: leave it be and write nothing over it this run.
            Writable = false;
            Log.Error($"{What}: {FileName} cannot be read ({e.Message}); starting empty and leaving the file untouched");
            return StoreFileState.Damaged;
        }
    }

    /// <summary>
    /// The store could not make sense of the text just read: the file is moved aside (kept) and
    /// the store starts empty. <paramref name="reason"/> is said in the log.
    /// </summary>
    public void MarkCorrupt(string reason)
    {
        Settle();
        var kept = KeepAside(Path, "corrupt");
        if (kept is null)
        {
            Writable = false;
            Log.Error($"{What}: {FileName} is damaged ({reason}) and could not be moved aside; starting empty and leaving the file untouched");
            return;
        }
        Log.Error($"{What}: {FileName} is damaged ({reason}); kept as {DisplayName(kept)}; starting empty");
    }

    /// <summary>Writes the whole file: temporary file, flushed to disk, then renamed over the old one.</summary>
    public bool Write(string text) => Write(Utf8NoBom.GetBytes(text));

    /// <summary>Writes the file's bytes through its temporary file; on success the file's stamp is remembered (see <see cref="Unchanged"/>).</summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        Settle();
        if (!Writable)
        {
            Log.Error($"{What}: not written, {FileName} holds data that could not be moved aside");
            return false;
        }
        if (!WriteThrough(Folder, TempPath, Path, bytes)) return false;
        Remember(bytes);
        return true;
    }

    /// <summary>
    /// The same write, with its disk work (the flush to disk can take milliseconds) done off the
    /// calling thread, so a save during play costs its frame no wait. The bytes are copied now and the
    /// file is written the same crash-safe way; every other use of a store file waits for it first
    /// (<see cref="Settle"/>). <paramref name="done"/> is told the outcome, on the
    /// writing thread. False at once when the file is not writable.
    /// </summary>
    public bool WriteInBackground(ReadOnlySpan<byte> bytes, Action<bool>? done = null)
    {
        Settle();
        if (!Writable)
        {
            Log.Error($"{What}: not written, {FileName} holds data that could not be moved aside");
            return false;
        }
        // No write is under way (settled above), so the buffer and targets are free to fill.
        if (pendingBytes.Length < bytes.Length) pendingBytes = new byte[Math.Max(bytes.Length, pendingBytes.Length * 2)];
        bytes.CopyTo(pendingBytes);
        pendingLength = bytes.Length;
        (pendingFolder, pendingTemp, pendingPath, pendingDone) = (Folder, TempPath, Path, done);
        // What the file is about to hold; Unchanged compares the bytes on disk, so a failed write only makes it read again.
        Remember(bytes);
        lock (gate)
        {
            writing++;
            queue.Enqueue(this);
            if (writer is null)
            {
                // One thread for the whole run, started at the first such save (a pool thread would be
                // made anew after every idle spell, and a save comes only every stage or so).
                writer = new Thread(WriteQueued) { IsBackground = true, Name = "Store writer" };
                writer.Start();
            }
            Monitor.PulseAll(gate);
        }
        return true;
    }

    byte[] pendingBytes = [];
    int pendingLength;
    string pendingFolder = "", pendingTemp = "", pendingPath = "";
    Action<bool>? pendingDone;

    // Background writes under way, of any file. Every other use of a store file waits for them all:
    // two stores can stand for one file (a store read again is a new one), and one file has one
    // temporary file.
    static readonly object gate = new();
    static int writing;
    static readonly Queue<StoreFile> queue = new();
    static Thread? writer;

    static void WriteQueued()
    {
        while (true)
        {
            StoreFile next;
            lock (gate)
            {
                while (queue.Count == 0) Monitor.Wait(gate);
                next = queue.Dequeue();
            }
            next.WritePending();
        }
    }

    static StoreFile() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Settle();

    void WritePending()
    {
        // Nothing may escape the writer thread (it would end the process), and the count must always come down.
        try
        {
            bool ok = false;
            try { ok = WriteThrough(pendingFolder, pendingTemp, pendingPath, pendingBytes.AsSpan(0, pendingLength)); }
            catch (Exception e) { Log.Error($"{What}: writing {FileName} failed: {e.GetType().Name}: {e.Message}"); }
            pendingDone?.Invoke(ok);
        }
        catch (Exception e) { Log.Error($"{What}: after writing {FileName}: {e.GetType().Name}: {e.Message}"); }
        finally
        {
            lock (gate)
            {
                writing--;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Waits until every background write has ended: before any other use of a store file, a change of the data folder, a reset, the process's exit.</summary>
    public static void Settle()
    {
        lock (gate)
            while (writing > 0) Monitor.Wait(gate);
    }

    /// <summary>Temporary file, flushed to disk, renamed over the file; false (logged) when that failed, the file untouched.</summary>
    bool WriteThrough(string folder, string temp, string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{What}: writing {FileName} failed: {e.Message}");
            // Our own half-written copy: the values are still in memory and the file is untouched.
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    // The file's bytes as this run last read or wrote them (knownLength < 0: unknown), and a buffer to read it again.
    byte[]? known, scratch;
    int knownLength = -1;

    /// <summary>The size the file's kept copies start at (saves during play then allocate nothing); they grow past it as needed.</summary>
    public int ExpectedSize
    {
        get => expectedSize;
        init
        {
            expectedSize = value;
            known = new byte[value];
            scratch = new byte[value];
            pendingBytes = new byte[value];
        }
    }

    readonly int expectedSize;

    void Remember(ReadOnlySpan<byte> content)
    {
        if (known is null || known.Length < content.Length)
        {
            known = new byte[Math.Max(Math.Max(content.Length, ExpectedSize), (known?.Length ?? 0) * 2)];
            scratch = new byte[known.Length];
        }
        content.CopyTo(known);
        knownLength = content.Length;
    }

    /// <summary>
    /// True when the file still holds exactly what this run last read or wrote and no unfinished write
    /// lies beside it: reading it again would give what is already known. (Write times are too coarse
    /// to tell two quick saves apart, so the bytes are compared.)
    /// </summary>
    public bool Unchanged()
    {
        Settle();
        if (knownLength < 0 || File.Exists(TempPath)) return false;
        try
        {
            using var handle = File.OpenHandle(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            long length = RandomAccess.GetLength(handle);
            if (length != knownLength) return false;
            int read = 0;
            while (read < knownLength)
            {
                int n = RandomAccess.Read(handle, scratch!.AsSpan(read, knownLength - read), read);
                if (n <= 0) return false;
                read += n;
            }
            return scratch!.AsSpan(0, knownLength).SequenceEqual(known!.AsSpan(0, knownLength));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    bool TryPromoteTemp()
    {
        if (IsWhole is null) return false;
        try
        {
            string candidate = Utf8NoBom.GetString(File.ReadAllBytes(TempPath));
            if (!IsWhole(candidate)) return false;
            File.Move(TempPath, Path, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// Renames a file to "name.reason", "name.reason-2", ..., numbered after the newest one kept, then
    /// removes all but the newest <see cref="KeptPerKind"/> of that kind; null when the move failed.
    /// </summary>
    string? KeepAside(string source, string reason)
    {
        string stem = FileName + "." + reason;
        try
        {
            var kept = KeptNumbers(stem);
            int n = kept.Count == 0 ? 1 : kept[^1] + 1;
            var target = System.IO.Path.Combine(Folder, stem + (n == 1 ? "" : "-" + n));
            File.Move(source, target);
            kept.Add(n);
            for (int i = 0; i < kept.Count - KeptPerKind; i++) Remove(stem, kept[i]);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{What}: could not move {System.IO.Path.GetFileName(source)} aside: {e.Message}");
        }
        return null;
    }

    /// <summary>The numbers of the files kept as <paramref name="stem"/> ("stem" is 1, "stem-2" is 2, ...), ascending.</summary>
    List<int> KeptNumbers(string stem)
    {
        var numbers = new List<int>();
        if (!Directory.Exists(Folder)) return numbers;
        foreach (var file in Directory.EnumerateFiles(Folder, stem + "*"))
        {
            var rest = System.IO.Path.GetFileName(file).AsSpan(stem.Length);
            if (rest.IsEmpty) numbers.Add(1);
            else if (rest[0] == '-' && int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 2) numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    void Remove(string stem, int number)
    {
        string name = stem + (number == 1 ? "" : "-" + number);
        try { File.Delete(System.IO.Path.Combine(Folder, name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{What}: could not remove the old {name}: {e.Message}");
        }
    }

    static string DisplayName(string? path) => path is null ? "(not moved)" : System.IO.Path.GetFileName(path);
}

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

    public string Path => System.IO.Path.Combine(Folder, FileName);

    /// <summary>The folder this file lives in; the data folder unless set (a second store in tests).</summary>
    public string? FolderOverride { get; init; }

    string Folder => FolderOverride ?? DataFolder.Path;

    /// <summary>How many files set aside of one kind ("corrupt", "interrupted") are kept: the newest.</summary>
    public const int KeptPerKind = 3;

    /// <summary>The store's own test that a text is one it wrote whole; without it no temporary file is promoted.</summary>
    public Func<string, bool>? IsWhole { get; init; }

    string TempPath => Path + ".tmp";

    /// <summary>
    /// Reads the last complete write. A leftover temporary file (a write cut off before its rename) is
    /// kept aside first, or, when it is the whole first write of the store, taken as the file.
    /// </summary>
    public StoreFileState Read(out string text)
    {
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
            text = Utf8NoBom.GetString(File.ReadAllBytes(Path));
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
    public bool Write(string text)
    {
        if (!Writable)
        {
            Log.Error($"{What}: not written, {FileName} holds data that could not be moved aside");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{What}: writing {FileName} failed: {e.Message}");
            // Our own half-written copy: the values are still in memory and the file is untouched.
            try { File.Delete(TempPath); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The temporary file becomes the file when the store's reader takes its text whole.</summary>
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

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
/// that was cut off, is renamed to "name.corrupt" or "name.interrupted" (then "-2", "-3", ...) and kept.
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

    string TempPath => Path + ".tmp";

    /// <summary>
    /// Reads the last complete write. A leftover temporary file (a write cut off before its rename) is
    /// logged and kept aside first; when no complete write exists beside it the result is Damaged.
    /// </summary>
    public StoreFileState Read(out string text)
    {
        text = "";
        Writable = true;
        bool interrupted = false;
        if (File.Exists(TempPath))
        {
            var kept = KeepAside(TempPath, "interrupted");
            if (kept is null) Writable = false; // the next write would go through that very file
            Log.Warning($"{What}: an unfinished write was found ({FileName}.tmp); kept as {DisplayName(kept)}");
            interrupted = true;
        }
        if (!File.Exists(Path))
        {
            if (!interrupted) return StoreFileState.Missing;
            Log.Error($"{What}: {FileName} was never completely written; starting empty");
            return StoreFileState.Damaged;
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

    /// <summary>Renames a file to the first free "name.reason", "name.reason-2", ...; null when that failed.</summary>
    string? KeepAside(string source, string reason)
    {
        try
        {
            for (int n = 1; n < 10_000; n++)
            {
                var target = Path + "." + reason + (n == 1 ? "" : "-" + n);
                if (File.Exists(target)) continue;
                File.Move(source, target);
                return target;
            }
            Log.Error($"{What}: no free name to keep {System.IO.Path.GetFileName(source)} aside");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{What}: could not move {System.IO.Path.GetFileName(source)} aside: {e.Message}");
        }
        return null;
    }

    static string DisplayName(string? path) => path is null ? "(not moved)" : System.IO.Path.GetFileName(path);
}

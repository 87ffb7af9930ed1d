namespace Kavel.Engine;

/// <summary>
/// Where the game keeps what it writes: preferences, the cloud store's file, achievements, the log.
/// By the platform's convention (XDG on Linux), unless moved with the KAVEL_DATA_DIR environment
/// variable or the --data-dir option; headless runs and tests use a folder of their own.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "KAVEL_DATA_DIR";

    static string? path;

    public static string Path
    {
        get => path ??= Default();
        set
        {
            // A save still being written goes to the folder it was made for.
            StoreFile.Settle();
            path = System.IO.Path.GetFullPath(value);
        }
    }

    /// <summary>The read-only folder shipped beside the executable (video clips and the like).</summary>
    public static string StreamingDataPath { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "StreamingAssets");

    public static string Default()
    {
        var overridden = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return System.IO.Path.GetFullPath(overridden);
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kavel");
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Kavel");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(root, "kavel");
    }

    /// <summary>Why nothing can be written in the data folder (a file in its place, no rights), or null when a file can be.</summary>
    public static string? WriteProblem()
    {
        try
        {
            Directory.CreateDirectory(Path);
            string probe = System.IO.Path.Combine(Path, ".write-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            System.IO.File.WriteAllBytes(probe, []);
            System.IO.File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The full path of a file in the data folder, the folder created when missing.</summary>
    public static string File(string name)
    {
        Directory.CreateDirectory(Path);
        return System.IO.Path.Combine(Path, name);
    }
}

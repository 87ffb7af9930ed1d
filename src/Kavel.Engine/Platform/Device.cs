using System.Globalization;

namespace Kavel.Engine;

/// <summary>The device's language, as the localisation picks its default from it.</summary>
public enum SystemLanguage
{
    Unknown,
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, ChineseSimplified, ChineseTraditional,
    Czech, Danish, Dutch, English, Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hindi,
    Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish,
    Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish,
    Ukrainian, Vietnamese,
}

/// <summary>
/// Facts about the device the game runs on. On a desktop they come from the machine (memory, the
/// locale from LC_ALL / LC_MESSAGES / LANG or the OS culture); a desktop is never a TV, never the
/// editor, never Android. Every fact can be set (tests, or a demo of another device); each new run
/// (<see cref="EngineRuntime.Reset"/>) goes back to the machine's facts.
/// </summary>
public static class Device
{
    const string FallbackLocale = "en_US";

    static int? memoryMB;
    static string? locale;
    static SystemLanguage? language;
    static string? machineLocale;
    static int machineMemoryMB;

    /// <summary>The device's memory in megabytes.</summary>
    public static int SystemMemoryMB
    {
        get => memoryMB ?? (machineMemoryMB > 0 ? machineMemoryMB : machineMemoryMB = ReadMachineMemoryMB());
        set => memoryMB = value;
    }

    /// <summary>The device runs in television mode (a TV box: menus behave as with a pad).</summary>
    public static bool IsTV { get; set; }

    /// <summary>Running inside an editor; never, for this game.</summary>
    public static bool IsEditor { get; set; }

    public static bool IsAndroid { get; set; }

    /// <summary>
    /// The device has a touch screen: so the game shows finger gestures rather than keys. The window host
    /// starts it false on a desktop; a real finger seen on the screen makes it true.
    /// </summary>
    public static bool HasTouchScreen { get; set; } = true;

    /// <summary>The application's own identifier, as store pages name it.</summary>
    public static string PackageIdentifier { get; set; } = DefaultPackageIdentifier;

    public const string DefaultPackageIdentifier = "kavel";

    /// <summary>The precise locale, language and region joined by "_": "es_ES", "pt_BR", "en_US".</summary>
    public static string Locale
    {
        get => locale ?? (machineLocale ??= ReadMachineLocale());
        set => locale = NormaliseLocale(value) ?? FallbackLocale;
    }

    /// <summary>The device's language; follows <see cref="Locale"/> unless set.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => language ?? LanguageOf(Locale);
        set => language = value;
    }

    /// <summary>The language a locale ("es_MX", "zh_TW", "de") stands for; Unknown when none.</summary>
    public static SystemLanguage LanguageOf(string localeName)
    {
        var normal = NormaliseLocale(localeName);
        if (normal is null) return SystemLanguage.Unknown;
        int cut = normal.IndexOf('_');
        string lang = (cut < 0 ? normal : normal[..cut]).ToLowerInvariant();
        string region = cut < 0 ? "" : normal[(cut + 1)..];
        return lang switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "zh" => region switch
            {
                "CN" or "SG" or "Hans" => SystemLanguage.ChineseSimplified,
                "TW" or "HK" or "MO" or "Hant" => SystemLanguage.ChineseTraditional,
                _ => SystemLanguage.Chinese,
            },
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>
    /// "es_ES.UTF-8", "es-ES", "es_ES@euro" all give "es_ES"; "C", "POSIX" and empty give null
    /// (no locale named).
    /// </summary>
    public static string? NormaliseLocale(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var s = name.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        s = s.Replace('-', '_');
        if (s.Length == 0 || s is "C" or "POSIX" || !s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) return null;
        var parts = s.Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        parts[0] = parts[0].ToLowerInvariant();
        for (int i = 1; i < parts.Length; i++)
            if (parts[i].Length == 2) parts[i] = parts[i].ToUpperInvariant();
        return string.Join('_', parts);
    }

    static string ReadMachineLocale()
    {
        // POSIX order: LC_ALL overrides LC_MESSAGES, which overrides LANG.
        foreach (var variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            if (NormaliseLocale(Environment.GetEnvironmentVariable(variable)) is { } fromEnvironment) return fromEnvironment;
        return NormaliseLocale(CultureInfo.CurrentUICulture.Name) ?? FallbackLocale;
    }

    static int ReadMachineMemoryMB()
    {
        const long MB = 1024 * 1024;
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/meminfo"))
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var digits = new string(line.Where(char.IsAsciiDigit).ToArray());
                    if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long kB) && kB > 0)
                        return (int)Math.Min(int.MaxValue, kB * 1024 / MB);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        long total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return total > 0 ? (int)Math.Min(int.MaxValue, total / MB) : 4096;
    }

    internal static void Reset()
    {
        memoryMB = null;
        locale = null;
        language = null;
        IsTV = false;
        IsEditor = false;
        IsAndroid = false;
        HasTouchScreen = true;
        PackageIdentifier = DefaultPackageIdentifier;
    }
}

/// <summary>Opens web addresses for the game (a store page, the publisher's site).</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>
/// The application as a whole: its platform name, opening web pages, quitting. Headless and until the
/// window host installs a browser opener, an address is only logged. Quitting sets
/// <see cref="QuitRequested"/>, which the hosts read to end the run after the frame.
/// </summary>
public static class Application
{
    static readonly List<string> opened = new();

    /// <summary>Where addresses go; null logs them only.</summary>
    public static IUrlOpener? UrlOpener { get; set; }

    /// <summary>"Windows", "macOS", "Linux" (or "Unknown").</summary>
    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Unknown";

    public static bool IsEditor => Device.IsEditor;

    /// <summary>The game window has the focus (its loss and return reach the components' focus callback).</summary>
    public static bool IsFocused => Input.HasFocus;

    /// <summary>The addresses asked for in this run, in order (what a headless run would have opened).</summary>
    public static IReadOnlyList<string> OpenedUrls => opened;

    /// <summary>
    /// Opens an http or https address. Anything else is refused and logged. The address is only ever
    /// handed to the opener as a parsed address, never made into a command.
    /// </summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Open URL refused (not a web address): {url}");
            return;
        }
        opened.Add(address.AbsoluteUri);
        Log.Info($"Open URL: {address.AbsoluteUri}");
        if (UrlOpener is null) return;
        try { UrlOpener.Open(address); }
        catch (Exception e) { Log.Error($"Opening {address.AbsoluteUri} failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>True once the game asked to quit; the host ends the run after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Application quit requested");
    }

    /// <summary>
    /// How often the game asked to pause after the current frame, for a developer stepping frame by frame.
    /// Only an editor would honour it; the game's hosts have none, so they count it and play on.
    /// </summary>
    public static int BreakRequests { get; private set; }

    public static void Break() => BreakRequests++;

    internal static void Reset()
    {
        QuitRequested = false;
        BreakRequests = 0;
        opened.Clear();
        // The opener is the host's, like the audio output: it stays across runs.
    }
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The localisation service: the current language's string for a text key.</summary>
public sealed partial class S_Locals : PersistentService<S_Locals>
{
    public const string MissingText = "I am error!";

    /// <summary>Language key to (text key to text); filled from the text table when the service starts.</summary>
    public Dictionary<string, Dictionary<string, string>> p_languages = new();

    public string localsKey = "eng";

    public string GetCurrentLanguageString(string key) => GetLocalString(localsKey, key);

    public string GetLocalString(string languageKey, string key)
    {
        if (p_languages.TryGetValue(languageKey, out var table) && table.TryGetValue(key, out var text)) return text;
        Log.Warning($"No text for '{key}' in '{languageKey}'");
        return MissingText;
    }

    /// <summary>The current language's string; "I am error!" when no service runs.</summary>
    public static string Localize(string key) => Instance is { } locals ? locals.GetCurrentLanguageString(key) : MissingText;
}

// Members the menu calls whose own branches are being merged; removed as each lands.
using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

public sealed partial class S_Locals
{
    public const string LanguagePref = "language";
    public List<string> definedLanguagesMobile =
    [
        "ENGLISH", "GERMAN", "FRENCH", "SPANISH_SPAIN", "SPANISH_LATAM", "ITALIAN", "JAPANESE", "KOREAN",
        "PORTUGUESE_BRAZIL", "RUSSIAN", "CHINESE_SIMPLIFIED", "CHINESE_TRADITIONAL",
    ];
    public IEnumerator ChangeLanguage(int id) { yield break; }
}

public sealed class LocalizedText : Behaviour
{
    public string? localsKey;
    public void RequestLocalization(string key) => localsKey = key;
    public void Localize(string? language = null) { }
}

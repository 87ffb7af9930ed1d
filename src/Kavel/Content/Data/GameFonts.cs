using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The game's fonts under "FontAssets/": DejaVu Sans for the Latin, Greek and Cyrillic scripts, and the
/// Noto Sans CJK cuts that replace it in Japanese (and Russian), Korean and both Chinese scripts. The
/// cuts hold only the characters the text table uses; tools/cut-fonts.py makes them again after the
/// table changes. SDF texts are drawn from the same files, so each SDF name is the same cut.
/// </summary>
public static class GameFonts
{
    public static readonly string[] CjkSets = ["JP", "KR", "SC", "TC"];

    public static void Register()
    {
        Fonts.Register(S_Locals.StiffStaffCreditsName, "DejaVuSans-Bold.ttf");
        foreach (var set in CjkSets)
        {
            string medium = $"NotoSans{set}-Medium", bold = $"NotoSans{set}-Bold";
            Fonts.Register(medium, medium + ".otf", bold + ".otf");
            Fonts.Register(bold, bold + ".otf");
            Fonts.Register(medium + " SDF", medium + ".otf", bold + ".otf");
            Fonts.Register(bold + " SDF", bold + ".otf");
            Fonts.Register(bold + " Credits SDF", bold + ".otf");
        }
    }
}

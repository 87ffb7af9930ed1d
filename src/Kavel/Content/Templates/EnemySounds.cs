using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The sounds of the enemies, of the spear's hits on them, and of the score display.</summary>
public static class EnemySounds
{
    /// <summary>The effects of hits by tag and part, and of the enemies themselves.</summary>
    public static readonly string[] Effects =
    [
        "hit ground", "disintegrate", "hit body", "hit head", "hit harpoon", "hit powerball", "hit trigger", "hit teleport",
        "small explosion", "chicken ground hit", "boost enemy",
    ];

    /// <summary>"multiplikator 1.0" to "multiplikator 2.0": the multiplier's rising tone.</summary>
    public static IEnumerable<string> MultiplierSounds() =>
        Enumerable.Range(10, 11).Select(i => "multiplikator " + (i / 10f).ToString("0.0", CultureInfo.InvariantCulture));

    public static void Register()
    {
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, Effects);
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, [.. MultiplierSounds(), "achievement"]);
        AudioEvents.RegisterGenerated(AudioEvents.VoicePrefix, "nein");
    }
}

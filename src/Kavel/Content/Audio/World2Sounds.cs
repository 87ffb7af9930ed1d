using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The cues of the shootable triggers, the harpoon guns, the lifts and the sea serpent; the trigger's hum
/// is a loop. Registered from the hazard templates, so a world that places a gun or a trigger has them.
/// </summary>
public static class World2Sounds
{
    public static readonly string[] Effects = ["trigger start", "release harpoon", "harpoon ground hit"];
    public static readonly string[] Loops = ["trigger loop"];
    public static readonly string[] Voices = ["2 boss jump", "2 boss hitpoint"];

    public static void Register()
    {
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, Effects);
        AudioEvents.RegisterGeneratedLoops(AudioEvents.SfxPrefix, Loops);
        AudioEvents.RegisterGenerated(AudioEvents.VoicePrefix, Voices);
    }
}

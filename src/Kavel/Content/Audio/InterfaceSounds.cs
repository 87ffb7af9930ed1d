/*
 * Sorts bare sound names into three arrays, and Register hands each whole array to AudioEvents
 * with the prefix its events go under. A new name therefore needs only an entry in the right
 * array, written without a prefix.
 */
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The sounds of the title menu, the story, the world map, the shop, the loading screen and the end screen, made from their names.</summary>
public static class InterfaceSounds
{
    public static readonly string[] Effects =
    [
        "button press", "button highlight", "go back", "change setting",
        "level select", "level unavailable", "level highlight", "level enter", "move map", "unlock level",
        "shop open", "shop close", "shop highlight", "power highlight", "power select", "power buy", "power equip", "not enough money",
        "intro blink", "intro title appears", "intro tolvagod appears", "intro face big laser", "intro eyes flashing",
        "intro tolvakavel moves up", "intro tolvakavel moves to player", "intro player teleport animation", "intro player teleport animation out",
        "player teleport animation",
        "show endscreen", "show level name", "show stat label", "show stat value", "move stat label", "move stat value",
        "show achievement name", "show artifact", "move artifact", "show medal", "objective completed", "objective failed", "stop points counting", "new highscore",
    ];

    /// <summary>
    /// A name's place in this array, not the word "loop" in it, is what sends it to
    /// RegisterGeneratedLoops; moved to Effects, it would be registered by the same call as the
    /// button sounds.
    /// </summary>
    public static readonly string[] Loops = ["press start loop", "intro noise sweep loop"];

    public static readonly string[] Voices = ["go home", "choose tolvameister", "intro 1", "intro 2", "outro 1", "uber", "fantastich", "sehr gut"];

    public static void Register()
    {
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, Effects);
        AudioEvents.RegisterGeneratedLoops(AudioEvents.SfxPrefix, Loops);
        // Spoken lines take VoicePrefix, so "uber" is registered apart from the effects and not
        // under SfxPrefix.
        AudioEvents.RegisterGenerated(AudioEvents.VoicePrefix, Voices);
    }
}

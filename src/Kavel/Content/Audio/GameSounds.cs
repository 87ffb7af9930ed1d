using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Hand-made cues for the sounds a player hears most, replacing the ones made from their names, so each
/// says what happened: the throw whooshes, a head hit cracks high, a body hit thumps low, a landing in the
/// ground scuffs, explosions rumble, the hero's death falls away, popups chime and the multiplier climbs.
/// </summary>
public static class GameSounds
{
    static SoundCue Cue(Waveform wave, float from, float to, float seconds, float gain = 0.5f, Envelope? envelope = null,
        float vibrato = 0f, float tremolo = 0f, float tremoloRate = 0f) => new()
    {
        Waveform = wave, Frequency = from, EndFrequency = to, Duration = seconds, Gain = gain,
        Envelope = envelope ?? new Envelope(0.004f, seconds * 0.3f, 0.4f, Math.Min(0.1f, seconds * 0.4f)),
        VibratoDepth = vibrato, VibratoRate = vibrato > 0f ? 7f : 0f, TremoloDepth = tremolo, TremoloRate = tremoloRate,
    };

    /// <summary>The cues by sound name ("event:/SFX/" is put in front).</summary>
    public static readonly Dictionary<string, SoundCue> Effects = new(StringComparer.Ordinal)
    {
        // The spear leaves the hand: a rushing noise that falls away.
        ["release kavel"] = Cue(Waveform.Noise, 2400f, 600f, 0.28f, 0.3f, new Envelope(0.03f, 0.1f, 0.5f, 0.12f)),
        ["tolva gun"] = Cue(Waveform.Square, 1400f, 300f, 0.16f, 0.35f),
        ["trikavel"] = Cue(Waveform.Noise, 3200f, 900f, 0.35f, 0.3f, new Envelope(0.02f, 0.1f, 0.6f, 0.15f), tremolo: 0.6f, tremoloRate: 24f),
        ["tolva hammer"] = Cue(Waveform.Saw, 220f, 70f, 0.45f, 0.4f),
        // Hits: the head cracks high and short, the body thumps low.
        ["hit head"] = Cue(Waveform.Square, 1800f, 700f, 0.12f, 0.4f, new Envelope(0.001f, 0.04f, 0.3f, 0.05f)),
        ["hit body"] = Cue(Waveform.Sine, 190f, 55f, 0.2f, 0.7f, new Envelope(0.002f, 0.06f, 0.5f, 0.08f)),
        ["hit ground"] = Cue(Waveform.Noise, 500f, 160f, 0.22f, 0.35f),
        ["hit harpoon"] = Cue(Waveform.Triangle, 2600f, 2200f, 0.25f, 0.35f, tremolo: 0.5f, tremoloRate: 30f),
        ["hit powerball"] = Cue(Waveform.Sine, 900f, 1800f, 0.25f, 0.45f),
        ["hit trigger"] = Cue(Waveform.Square, 600f, 1200f, 0.2f, 0.35f),
        ["hit teleport"] = Cue(Waveform.Sine, 400f, 1600f, 0.3f, 0.45f, vibrato: 1f),
        ["disintegrate"] = Cue(Waveform.Noise, 1500f, 300f, 0.4f, 0.3f, tremolo: 0.7f, tremoloRate: 18f),
        // Explosions rumble.
        ["small explosion"] = Cue(Waveform.Noise, 700f, 90f, 0.55f, 0.45f, new Envelope(0.002f, 0.15f, 0.5f, 0.25f)),
        ["powerball impact"] = Cue(Waveform.Noise, 420f, 60f, 0.6f, 0.5f, new Envelope(0.002f, 0.2f, 0.5f, 0.25f)),
        ["chicken ground hit"] = Cue(Waveform.Sine, 140f, 40f, 0.35f, 0.7f),
        ["outro ground blocks"] = Cue(Waveform.Noise, 300f, 80f, 0.8f, 0.4f, tremolo: 0.5f, tremoloRate: 9f),
        // The hero dies: a long falling groan.
        ["player death"] = Cue(Waveform.Saw, 420f, 55f, 1.1f, 0.4f, new Envelope(0.01f, 0.3f, 0.7f, 0.4f), vibrato: 0.6f),
        ["player side change"] = Cue(Waveform.Triangle, 500f, 750f, 0.15f, 0.4f),
        ["no tolva"] = Cue(Waveform.Square, 220f, 180f, 0.3f, 0.35f, tremolo: 0.8f, tremoloRate: 12f),
        // Popups chime upwards.
        ["achievement"] = Cue(Waveform.Triangle, 880f, 1760f, 0.45f, 0.45f, new Envelope(0.005f, 0.1f, 0.6f, 0.2f), tremolo: 0.3f, tremoloRate: 16f),
        ["text boss 1"] = Cue(Waveform.Square, 330f, 330f, 0.12f, 0.3f),
        ["text boss 2"] = Cue(Waveform.Square, 392f, 392f, 0.12f, 0.3f),
        ["text boss 3"] = Cue(Waveform.Square, 494f, 494f, 0.2f, 0.3f),
    };

    public static void Register()
    {
        foreach (var (name, cue) in Effects) AudioEvents.Register(AudioEvents.SfxPrefix + name, cue);
        // The multiplier's tone climbs a whole step for every tenth: 1.0 is a C, 2.0 an octave and a half higher.
        for (int i = 0; i <= 10; i++)
        {
            float hz = AudioCueGenerator.KeyToHz(72 + 2 * i);
            string name = "multiplikator " + ((10 + i) / 10f).ToString("0.0", CultureInfo.InvariantCulture);
            AudioEvents.Register(AudioEvents.SfxPrefix + name, Cue(Waveform.Triangle, hz, hz * 1.5f, 0.18f, 0.4f));
        }
        // A headshot chain rings brighter and longer with every link: x2 a fifth above the head crack, x8 two octaves up.
        for (int n = 2; n <= 8; n++)
        {
            float hz = AudioCueGenerator.KeyToHz(76 + 3 * (n - 2));
            AudioEvents.Register(AudioEvents.SfxPrefix + AM.HeadshotComboSound(n),
                Cue(Waveform.Square, hz, hz * 2f, 0.2f + 0.04f * n, 0.35f, new Envelope(0.002f, 0.08f, 0.5f, 0.12f), tremolo: 0.4f, tremoloRate: 10f + 3f * n));
        }
    }
}

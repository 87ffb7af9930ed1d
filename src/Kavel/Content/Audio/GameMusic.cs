using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The game's music, written as short loops: one per world, the menu, the story and the credits, each
/// with its own key, tempo, chords, melody and lead voice, so they are easy to tell apart. Every loop
/// carries the layers the music parameters bring in: "Boss" a heavier bass and drum line, "Battle" the
/// melody doubled an octave up, "TolvaTrance" a fast trance arpeggio, and two filters the loop crossfades
/// to: "Pause" muffled (low-passed), "ZuperTime" an octave down and dark, for slow motion.
/// </summary>
public static class GameMusic
{
    /// <summary>One track: tempo, a chord per bar (MIDI keys, root first), a melody of (beat, beats, key) and the lead's sound.</summary>
    public sealed record Track(
        string Name, float Bpm, int[][] Chords, (float beat, float beats, int key)[] Melody, Waveform Lead, bool Drums = true);

    // Keys: 60 is middle C.
    public static readonly Track[] Tracks =
    [
        // Mountains and vikings: D minor, a march.
        new("world 1", 112f, [[50, 53, 57], [46, 50, 53], [48, 52, 55], [50, 53, 57]],
            [(0, 1, 74), (1, 0.5f, 72), (1.5f, 0.5f, 74), (2, 2, 77), (4, 1, 76), (5, 1, 74), (6, 2, 72),
             (8, 1.5f, 72), (9.5f, 0.5f, 74), (10, 2, 76), (12, 1, 77), (13, 1, 76), (14, 2, 74)], Waveform.Square),
        // Ice: E minor, slow and glassy.
        new("world 2", 92f, [[52, 55, 59], [45, 48, 52], [48, 52, 55], [47, 50, 54]],
            [(0, 2, 79), (2, 2, 83), (4, 3, 81), (8, 2, 79), (10, 1, 78), (11, 1, 76), (12, 4, 74)], Waveform.Sine),
        // Sand: A with a flat second, winding.
        new("world 3", 104f, [[45, 48, 52], [46, 50, 53], [45, 48, 52], [43, 47, 50]],
            [(0, 0.5f, 69), (0.5f, 0.5f, 70), (1, 1, 73), (2, 1, 72), (3, 1, 70), (4, 2, 69), (6, 0.5f, 73), (6.5f, 0.5f, 74),
             (7, 1, 76), (8, 2, 77), (10, 2, 76), (12, 1, 74), (13, 1, 73), (14, 2, 70)], Waveform.Saw),
        // Volcano: C minor, fast and driving.
        new("world 4", 136f, [[48, 51, 55], [44, 48, 51], [46, 50, 53], [43, 47, 50]],
            [(0, 0.5f, 72), (0.5f, 0.5f, 72), (1, 0.5f, 75), (1.5f, 0.5f, 72), (2, 1, 79), (3, 1, 77), (4, 2, 75),
             (6, 2, 74), (8, 0.5f, 72), (8.5f, 0.5f, 72), (9, 0.5f, 75), (9.5f, 0.5f, 77), (10, 2, 79), (12, 4, 74)], Waveform.Saw),
        // The disco train: F major, four on the floor.
        new("world 5", 120f, [[53, 57, 60], [50, 53, 57], [55, 58, 62], [48, 52, 55]],
            [(0, 0.5f, 77), (1, 0.5f, 77), (1.5f, 0.5f, 79), (2, 1, 81), (4, 0.5f, 74), (5, 0.5f, 74), (5.5f, 0.5f, 77),
             (6, 1, 81), (8, 1, 79), (9, 1, 82), (10, 2, 81), (12, 1, 79), (13, 1, 76), (14, 2, 72)], Waveform.Square),
        // The god's planet: B minor, spacey.
        new("world 6", 128f, [[47, 50, 54], [43, 47, 50], [45, 49, 52], [42, 46, 49]],
            [(0, 1.5f, 78), (1.5f, 0.5f, 81), (2, 2, 83), (4, 1.5f, 81), (5.5f, 0.5f, 78), (6, 2, 76),
             (8, 1.5f, 74), (9.5f, 0.5f, 76), (10, 2, 78), (12, 4, 73)], Waveform.Triangle),
        // The title and the map: G major, easy.
        new("menu", 100f, [[55, 59, 62], [52, 55, 59], [48, 52, 55], [50, 54, 57]],
            [(0, 1, 74), (1, 1, 76), (2, 2, 79), (4, 1, 78), (5, 1, 76), (6, 2, 74), (8, 1, 72), (9, 1, 74), (10, 2, 76), (12, 4, 74)],
            Waveform.Triangle),
        // The story: A minor, slow, without drums.
        new("story", 76f, [[45, 48, 52], [41, 45, 48], [43, 47, 50], [40, 44, 47]],
            [(0, 3, 76), (3, 1, 74), (4, 4, 72), (8, 3, 71), (11, 1, 72), (12, 4, 68)], Waveform.Sine, Drums: false),
        // The credits: C major, bright.
        new("credits", 108f, [[48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50]],
            [(0, 1, 76), (1, 1, 79), (2, 2, 84), (4, 1, 81), (5, 1, 79), (6, 2, 77), (8, 1, 77), (9, 1, 76), (10, 2, 74), (12, 4, 72)],
            Waveform.Square),
    ];

    public static void Register()
    {
        foreach (var track in Tracks) AudioEvents.Register(Event(track));
    }

    /// <summary>The music event of a track, with its layers and two markers, "A" and "B" at the halves.</summary>
    public static AudioEvent Event(Track t)
    {
        var tempo = new AudioTempo(t.Bpm, 4);
        var main = Loop(t, tempo, 0, t.Drums, lowPass: 0f);
        double half = main.Length / 2;
        AudioLayer[] layers =
        [
            new("Pause", Loop(t, tempo, 0, t.Drums, lowPass: 500f), Replaces: true),
            new("ZuperTime", Loop(t, tempo, -12, t.Drums, lowPass: 900f), Replaces: true),
            new("Boss", Boss(t, tempo)),
            new("Battle", Battle(t, tempo)),
            new("TolvaTrance", Trance(t, tempo)),
        ];
        return new AudioEvent(MusicManager.MusicPrefix + t.Name, main, loop: true,
            markers: [new AudioMarker("A", 0f), new AudioMarker("B", (float)half)], layers: layers);
    }

    /// <summary>The chords as pad, bass and arpeggio, with the melody on top, shifted by <paramref name="transpose"/> semitones.</summary>
    static MusicLoop Loop(Track t, AudioTempo tempo, int transpose, bool drums, float lowPass)
    {
        var chords = Array.ConvertAll(t.Chords, c => Array.ConvertAll(c, k => k + transpose));
        var notes = new List<MusicNote>(MusicLoop.FromChords(tempo, chords, drums: false, lead: Waveform.Triangle).Notes);
        foreach (var (beat, beats, key) in t.Melody) notes.Add(new MusicNote(beat, beats * 0.95f, key + transpose, t.Lead, 0.22f));
        return new MusicLoop(tempo, chords.Length, notes, drums) { LowPass = lowPass };
    }

    /// <summary>A pumping octave bass on every eighth and a low tom on the off-beats: the fight has begun.</summary>
    static MusicLoop Boss(Track t, AudioTempo tempo)
    {
        var notes = new List<MusicNote>();
        for (int bar = 0; bar < t.Chords.Length; bar++)
        {
            int root = t.Chords[bar][0] - 12;
            for (int e = 0; e < 8; e++)
                notes.Add(new MusicNote(bar * 4 + e * 0.5f, 0.4f, e % 2 == 0 ? root : root + 12, Waveform.Saw, 0.3f));
            for (int b = 0; b < 4; b++) notes.Add(new MusicNote(bar * 4 + b + 0.5f, 0.25f, 38, Waveform.Sine, 0.45f));
        }
        return new MusicLoop(tempo, t.Chords.Length, notes, drums: true) { Gain = 0.6f };
    }

    /// <summary>The melody again, an octave up on a sharp saw.</summary>
    static MusicLoop Battle(Track t, AudioTempo tempo)
    {
        var notes = new List<MusicNote>();
        foreach (var (beat, beats, key) in t.Melody) notes.Add(new MusicNote(beat, beats * 0.9f, key + 12, Waveform.Saw, 0.25f));
        return new MusicLoop(tempo, t.Chords.Length, notes, drums: false) { Gain = 0.5f };
    }

    /// <summary>Sixteenths running up the chord over two octaves.</summary>
    static MusicLoop Trance(Track t, AudioTempo tempo)
    {
        var notes = new List<MusicNote>();
        for (int bar = 0; bar < t.Chords.Length; bar++)
        {
            var c = t.Chords[bar];
            int[] run = [c[0] + 12, c[1] + 12, c[2] + 12, c[0] + 24, c[1] + 24, c[2] + 24, c[0] + 24, c[2] + 12];
            for (int s = 0; s < 16; s++) notes.Add(new MusicNote(bar * 4 + s * 0.25f, 0.22f, run[s % run.Length], Waveform.Saw, 0.2f));
        }
        return new MusicLoop(tempo, t.Chords.Length, notes, drums: false) { Gain = 0.5f };
    }
}

/*
 * Checks the audio layer from registration to file bytes: which events the table accepts, what
 * cues and loops are generated from a path, and what samples and WAV data come out of them. Tests
 * that touch the event table first build a HeadlessHost, then register through AudioEvents and
 * read back with TryGet or CreateInstance. The rendering tests need no host, since they hand clips
 * straight to AudioSynth. The paths registered here contain "test", which keeps them apart from
 * the other names in a table that is shared by the whole process.
 */
using System.Buffers.Binary;
using Kavel.Engine;

namespace Kavel.Engine.Tests.Audio;

/// <summary>The event table, the cues generated from names, and the samples synthesized from clips.</summary>
public class AudioContentTests
{
    static readonly string[] EffectNames =
    [
        "hit head", "hit torso", "hit shield", "tolva column", "release harpoon", "trigger start", "outro ground blocks",
        "multiplikator 1.0", "multiplikator 1.1", "multiplikator 1.2", "multiplikator 2.0", "throw", "throw strong",
        "explosion", "balloon pop", "coin", "menu select", "menu back", "medal bronze", "medal silver", "medal gold",
    ];

    /// <summary>
    /// Each row pairs a fragment of the expected error message with an event that breaks one rule.
    /// The marker row, for example, puts "Late" at 2.5 s in a cue that lasts 2 s.
    /// </summary>
    public static TheoryData<string, AudioEvent> BadEvents() => new()
    {
        { "has no path", new AudioEvent("", new SoundCue()) },
        { "length 0 is not a positive", new AudioEvent("event:/SFX/test zero", new SoundCue { Duration = 0 }) },
        { "tempo 0 is not a positive", new AudioEvent("event:/MUSIC/test no tempo", new MusicLoop(new AudioTempo(0, 4), 2, [])) },
        { "has 0 bars", new AudioEvent("event:/MUSIC/test no bars", new MusicLoop(new AudioTempo(120, 4), 0, [])) },
        { "has 0 beats per bar", new AudioEvent("event:/MUSIC/test no beats", new MusicLoop(new AudioTempo(120, 0), 2, [])) },
        { "marker 'Late' at 2.5 s lies outside", new AudioEvent("event:/SFX/test late", new SoundCue { Duration = 2 }, markers: [new AudioMarker("Late", 2.5f)]) },
        { "a marker has no name", new AudioEvent("event:/SFX/test nameless", new SoundCue(), markers: [new AudioMarker("", 0.1f)]) },
    };

    /// <summary>
    /// Rejection has to show in four ways: Register returns false, the path stays out of the table,
    /// the reason is logged as an error, and an instance of the path is still created but is
    /// silent, so callers need no null check.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEvents))]
    public void An_unplayable_event_is_logged_and_left_out(string problem, AudioEvent bad)
    {
        new HeadlessHost();
        Assert.False(AudioEvents.Register(bad));
        Assert.False(AudioEvents.Contains(bad.Path));
        Assert.True(Log.Contains(problem, LogLevel.Error), string.Join("\n", Log.Entries));
        Assert.True(AudioSystem.CreateInstance(bad.Path).IsSilent);
    }

    [Fact]
    public void Registering_a_path_again_replaces_its_event_for_new_instances_only()
    {
        new HeadlessHost();
        const string path = "event:/SFX/test replaced";
        AudioEvents.Register(path, new SoundCue { Duration = 0.1f });
        var old = AudioSystem.CreateInstance(path);
        AudioEvents.Register(path, new SoundCue { Duration = 0.5f });

        // The old instance holds on to the event it was created with. Five decimals of tolerance
        // absorb the widening of 0.1f to double.
        Assert.Equal(0.1, old.Event!.Length, 5);
        Assert.Equal(0.5, AudioSystem.CreateInstance(path).Event!.Length, 5);
    }

    [Fact]
    public void Generated_cues_are_the_same_every_time_and_differ_between_names()
    {
        var first = EffectNames.Select(n => AudioCueGenerator.Effect(AudioEvents.SfxPrefix + n).ToString()).ToList();
        var again = EffectNames.Select(n => AudioCueGenerator.Effect(AudioEvents.SfxPrefix + n).ToString()).ToList();

        // Cues are compared through their text, so ToString has to print their values. If it gave
        // only a type name, this check would still pass, but the distinct count below would fail.
        Assert.Equal(first, again);
        Assert.Equal(first.Count, first.Distinct().Count());
        // Not all one colour: the set uses several waveforms and spreads over more than an octave.
        var cues = EffectNames.Select(n => AudioCueGenerator.Effect(AudioEvents.SfxPrefix + n)).ToList();
        Assert.True(cues.Select(c => c.Waveform).Distinct().Count() >= 3);
        Assert.True(cues.Max(c => c.Frequency) > 2 * cues.Min(c => c.Frequency));
    }

    [Fact]
    public void Generated_events_take_their_shape_from_the_path_family()
    {
        new HeadlessHost();
        AudioEvents.RegisterGenerated(AudioEvents.SfxPrefix, "test gen hit");
        AudioEvents.RegisterGenerated(AudioEvents.VoicePrefix, "test gen nein");
        AudioEvents.RegisterGeneratedLoops(AudioEvents.SfxPrefix, "test gen laser loop");
        AudioEvents.RegisterGenerated(AudioEvents.MusicPrefix + "test gen world");

        Assert.True(AudioEvents.TryGet("event:/SFX/test gen hit", out var hit));
        Assert.False(hit.Loop);
        Assert.InRange(hit.Length, 0.08, 0.35);

        Assert.True(AudioEvents.TryGet("event:/VO/test gen nein", out var voice));
        Assert.InRange(voice.Length, 0.45, 0.9);
        // The cast is a check too: it throws if a voice path yields anything but a SoundCue.
        Assert.True(((SoundCue)voice.Clip).VibratoDepth > 0);

        Assert.True(AudioEvents.TryGet("event:/SFX/test gen laser loop", out var laser));
        Assert.True(laser.Loop);
        Assert.Equal(1.0, laser.Length, 5);

        Assert.True(AudioEvents.TryGet("event:/MUSIC/test gen world", out var world));
        Assert.True(world.Loop);
        var tempo = world.Tempo!.Value;
        Assert.InRange(tempo.BeatsPerMinute, 96, 144);
        // A generated music loop is four bars long whatever its tempo: at 120 beats per minute and
        // 4 beats per bar that would be 4 * 4 * 0.5 = 8 s.
        Assert.Equal(4 * tempo.BeatsPerBar * tempo.SecondsPerBeat, world.Length, 5);
    }

    public static TheoryData<string> GeneratedPaths() =>
    [
        "event:/SFX/hit head", "event:/SFX/explosion", "event:/SFX/balloon pop", "event:/VO/nein",
        "event:/MUSIC/world 5", "event:/MUSIC/menu",
    ];

    [Theory]
    [MemberData(nameof(GeneratedPaths))]
    public void Rendered_clips_have_their_length_and_stay_within_full_scale(string path)
    {
        const int rate = 22050;
        foreach (bool loop in new[] { false, true })
        {
            var clip = AudioCueGenerator.ForPath(path, loop);
            var samples = AudioSynth.Render(clip, rate);

            Assert.Equal((int)Math.Round(clip.Length * rate), samples.Length);
            float peak = samples.Max(Math.Abs);
            // The lower bound catches a clip that renders as near silence, the upper one a clip
            // that would be clipped.
            Assert.InRange(peak, 0.05f, 1f);
            // Max passes over NaN when other numbers are present, so the peak check alone would
            // miss one.
            Assert.All(samples, s => Assert.False(float.IsNaN(s)));
        }
    }

    [Fact]
    public void A_music_loop_sounds_on_its_beats_and_wraps_its_last_note_to_the_start()
    {
        const int rate = 8000;
        var tempo = new AudioTempo(120, 4); // a beat every 4000 samples, two bars of 32000
        // One note that starts half a beat before the end and lasts a whole beat.
        var loop = new MusicLoop(tempo, 2, [new MusicNote(7.5f, 1f, 69, Waveform.Square, 0.5f)], drums: false);

        var samples = AudioSynth.Render(loop, rate);

        Assert.Equal(32000, samples.Length);
        Assert.True(samples.Skip(30100).Take(1000).Max(Math.Abs) > 0.3f); // the note's head, at the end
        Assert.True(samples.Skip(500).Take(1000).Max(Math.Abs) > 0.1f);   // its tail, at the start
        Assert.Equal(0f, samples.Skip(4000).Take(20000).Max(Math.Abs));   // nothing between
    }

    [Fact]
    public void Wav_bytes_describe_mono_16_bit_pcm_of_the_samples()
    {
        short[] pcm = AudioSynth.ToPcm16([0f, 0.5f, -1f, 2f]);
        var wav = AudioSynth.EncodeWav(pcm, 22050);

        // Full scale is 32767 on both sides, so -1 gives -32767 and not -32768; 0.5 gives 16383.5,
        // rounded to 16384, and 2 is clamped.
        Assert.Equal([0, 16384, -32767, 32767], pcm);
        // A 44-byte header, then four samples of two bytes each.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // The header fields read from here on are the channel count at 22, sample rate at 24, bits
        // per sample at 34 and data size in bytes at 40.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Byte 48 is 44 + 2 * 2, the third sample, which shows that the data follows the header in
        // little-endian order.
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(48)));
    }
}

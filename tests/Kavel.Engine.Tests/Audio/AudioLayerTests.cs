/*
 * Checks how parameters set the volume of music layers, which layered events registration turns
 * away, and what the low-pass does to rendered sound. Loop builds the two-bar music that the tests
 * share. Layered registers it with three layers and returns an instance at volume 0.8 that is not
 * started, since the layer volumes follow from the parameters alone. The low-pass test renders
 * samples directly and needs no host.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Audio;

/// <summary>Music layers that parameters bring in or crossfade to, and the low-pass of a muffled loop.</summary>
public class AudioLayerTests
{
    const string Song = "event:/MUSIC/test layered";

    /// <summary>
    /// Two chords at 120 bpm in 4/4 make two bars, 4 s. The loop from FromChords is copied only to
    /// set LowPass; "is var" matches whatever it is given and just names the value, so the null
    /// branch is not reached.
    /// </summary>
    static MusicLoop Loop(float lowPass = 0f) =>
        MusicLoop.FromChords(new AudioTempo(120, 4), [[57, 60, 64], [53, 57, 60]]) is var l
            ? new MusicLoop(l.Tempo, l.Bars, l.Notes, l.Drums) { LowPass = lowPass }
            : null!;

    static AudioEventInstance Layered()
    {
        new HeadlessHost();
        // The order here fixes the layer numbers: 0 is Pause, 1 is Boss, 2 is ZuperTime. The
        // assert stops a refused event from passing on as a silent instance.
        Assert.True(AudioEvents.Register(new AudioEvent(Song, Loop(), loop: true,
            layers: [new AudioLayer("Pause", Loop(400f), Replaces: true), new AudioLayer("Boss", Loop()), new AudioLayer("ZuperTime", Loop(800f), Replaces: true)])));
        var music = AudioSystem.CreateInstance(Song);
        music.Volume = 0.8f;
        return music;
    }

    [Fact]
    public void An_adding_layer_plays_at_its_parameters_level_and_a_replacing_one_crossfades_the_rest_away()
    {
        var music = Layered();
        Assert.Equal(0.8f, music.MainVolume, 4);
        Assert.Equal(0f, music.LayerVolume(1));

        music.SetParameter("Boss", 0.5f);
        Assert.Equal(0.4f, music.LayerVolume(1), 4);
        Assert.Equal(0.8f, music.MainVolume, 4);

        // A replacing layer takes its share from the others: main 0.8 to 0.6, boss 0.4 to 0.3, and
        // its own layer rises to 0.2.
        music.SetParameter("ZuperTime", 0.25f);
        Assert.Equal(0.8f * 0.75f, music.MainVolume, 4);
        Assert.Equal(0.8f * 0.25f, music.LayerVolume(2), 4);
        Assert.Equal(0.4f * 0.75f, music.LayerVolume(1), 4); // the boss layer goes under the filter too

        music.SetParameter("ZuperTime", 0f);
        music.SetParameter("Pause", 1f);
        // At full Pause the main music is gone, and the layer in its place is still lowered by
        // PauseAttenuation.
        float paused = 0.8f * (1f - AudioEventInstance.PauseAttenuation);
        Assert.Equal(0f, music.MainVolume);
        Assert.Equal(paused, music.LayerVolume(0), 4);
        Assert.Equal(0f, music.LayerVolume(5)); // no such layer
    }

    [Fact]
    public void A_layer_that_cannot_play_in_step_keeps_the_event_out()
    {
        new HeadlessHost();
        // One bar of four beats at 120 bpm lasts 2 s against the music's 4 s, so the layer would
        // drift out of step.
        var shorter = new MusicLoop(new AudioTempo(120, 4), 1, []);
        Assert.False(AudioEvents.Register(new AudioEvent("event:/MUSIC/test uneven", Loop(), loop: true, layers: [new AudioLayer("Boss", shorter)])));
        Assert.True(Log.Contains("lasts 2 s, not the music's 4 s", LogLevel.Error), string.Join("\n", Log.Entries));
        // The lengths match here; the event is refused because it does not loop.
        Assert.False(AudioEvents.Register(new AudioEvent("event:/SFX/test once", new SoundCue(), layers: [new AudioLayer("Boss", new SoundCue())])));
        Assert.True(Log.Contains("needs a looping event", LogLevel.Error));
    }

    [Fact]
    public void The_low_pass_takes_the_brightness_out_of_a_loop_but_keeps_its_length()
    {
        float[] bright = AudioSynth.Render(Loop(), 8000), muffled = AudioSynth.Render(Loop(300f), 8000);
        Assert.Equal(bright.Length, muffled.Length);
        // Brightness as the mean size of the change from one sample to the next, relative to the level.
        static double Brightness(float[] s)
        {
            double change = 0, level = 0;
            for (int i = 1; i < s.Length; i++)
            {
                change += Math.Abs(s[i] - s[i - 1]);
                level += Math.Abs(s[i]);
            }
            // Dividing by the level keeps a merely quieter rendering from counting as a duller
            // one.
            return change / level;
        }
        Assert.True(Brightness(muffled) < Brightness(bright) * 0.5, $"{Brightness(muffled)} vs {Brightness(bright)}");
    }
}

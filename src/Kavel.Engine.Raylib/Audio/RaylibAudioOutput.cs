using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib;

/// <summary>
/// Plays the event table through the sound device. Each event is synthesized once, on first use (or by
/// <see cref="Preload"/>): one-shots become a sound that every instance plays through its own alias, so
/// copies overlap; loops become a WAV in memory that every instance streams as its own music stream.
/// When no device can be opened the output stays silent, as the headless one, after one warning.
/// Frame thread only, like all of Raylib.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    sealed class Clip
    {
        public Sound Sound;
        public bool HasSound;
        public byte* Wav;
        public int WavSize;
    }

    sealed class Voice
    {
        public Sound Alias;
        public Music Music;
        public bool IsStream;
        // The event's layers, streamed in step with the music; a layer that could not load stays silent.
        public Music[] Layers = [];
        public bool[] HasLayer = [];
    }

    readonly int sampleRate;
    readonly bool ready;
    bool disposed;
    // Keyed by the event object, so an event registered anew is synthesized anew.
    readonly Dictionary<AudioEvent, Clip?> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, Clip?> layerClips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioEventInstance, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> streams = new();

    /// <summary>Opens the default sound device; without one, every call does nothing.</summary>
    public RaylibAudioOutput(int sampleRate = AudioSynth.DefaultSampleRate)
    {
        this.sampleRate = sampleRate;
        string reason = "the device did not open";
        try
        {
            Rl.InitAudioDevice();
            ready = Rl.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = $"{e.GetType().Name}: {e.Message}";
        }
        if (!ready) Log.Warning($"No sound device ({reason}); the game runs silent");
    }

    public bool IsAudible => ready && !disposed;

    /// <summary>Synthesizes every registered event now, so the first play of each does not stall a frame.</summary>
    public void Preload()
    {
        if (!IsAudible) return;
        foreach (var audioEvent in AudioEvents.All)
        {
            Load(audioEvent);
            foreach (var layer in audioEvent.Layers) LoadLayer(audioEvent, layer.Clip);
        }
    }

    public void Start(AudioEventInstance instance)
    {
        if (!IsAudible || Get(instance, create: true) is not { } voice) return;
        float volume = instance.EffectiveVolume;
        if (voice.IsStream)
        {
            Rl.StopMusicStream(voice.Music);
            Rl.SetMusicVolume(voice.Music, instance.MainVolume);
            for (int i = 0; i < voice.Layers.Length; i++)
                if (voice.HasLayer[i])
                {
                    Rl.StopMusicStream(voice.Layers[i]);
                    Rl.SetMusicVolume(voice.Layers[i], instance.LayerVolume(i));
                }
            Rl.PlayMusicStream(voice.Music);
            for (int i = 0; i < voice.Layers.Length; i++)
                if (voice.HasLayer[i]) Rl.PlayMusicStream(voice.Layers[i]);
        }
        else
        {
            Rl.StopSound(voice.Alias);
            Rl.SetSoundVolume(voice.Alias, volume);
            Rl.PlaySound(voice.Alias);
        }
    }

    public void Stop(AudioEventInstance instance)
    {
        if (!IsAudible || Get(instance, create: false) is not { } voice) return;
        if (voice.IsStream)
        {
            Rl.StopMusicStream(voice.Music);
            for (int i = 0; i < voice.Layers.Length; i++)
                if (voice.HasLayer[i]) Rl.StopMusicStream(voice.Layers[i]);
        }
        else Rl.StopSound(voice.Alias);
    }

    public void MixChanged(AudioEventInstance instance)
    {
        if (!IsAudible || Get(instance, create: false) is not { } voice) return;
        if (voice.IsStream)
        {
            Rl.SetMusicVolume(voice.Music, instance.MainVolume);
            for (int i = 0; i < voice.Layers.Length; i++)
                if (voice.HasLayer[i]) Rl.SetMusicVolume(voice.Layers[i], instance.LayerVolume(i));
        }
        else Rl.SetSoundVolume(voice.Alias, instance.EffectiveVolume);
    }

    public void Free(AudioEventInstance instance)
    {
        if (!IsAudible || !voices.Remove(instance, out var voice)) return;
        Unload(voice);
    }

    public void Update()
    {
        if (!IsAudible) return;
        foreach (var voice in streams)
        {
            Rl.UpdateMusicStream(voice.Music);
            for (int i = 0; i < voice.Layers.Length; i++)
                if (voice.HasLayer[i]) Rl.UpdateMusicStream(voice.Layers[i]);
        }
    }

    Voice? Get(AudioEventInstance instance, bool create)
    {
        if (voices.TryGetValue(instance, out var voice)) return voice;
        if (!create || instance.Event is not { } audioEvent || Load(audioEvent) is not { } clip) return null;
        voice = new Voice();
        if (clip.Wav is not null)
        {
            voice.IsStream = true;
            voice.Music = Rl.LoadMusicStreamFromMemory(WavType, clip.Wav, clip.WavSize);
            if (!Rl.IsMusicValid(voice.Music))
            {
                Log.Error($"Sound event '{instance.Path}' could not be streamed");
                return null;
            }
            voice.Music.Looping = true;
            OpenLayers(voice, audioEvent);
            streams.Add(voice);
        }
        else voice.Alias = Rl.LoadSoundAlias(clip.Sound);
        voices[instance] = voice;
        return voice;
    }

    void OpenLayers(Voice voice, AudioEvent audioEvent)
    {
        int n = audioEvent.Layers.Count;
        if (n == 0) return;
        voice.Layers = new Music[n];
        voice.HasLayer = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var layer = audioEvent.Layers[i];
            if (LoadLayer(audioEvent, layer.Clip) is not { Wav: not null } clip) continue;
            var music = Rl.LoadMusicStreamFromMemory(WavType, clip.Wav, clip.WavSize);
            if (!Rl.IsMusicValid(music))
            {
                Log.Error($"Layer '{layer.Parameter}' of '{audioEvent.Path}' could not be streamed");
                continue;
            }
            music.Looping = true;
            voice.Layers[i] = music;
            voice.HasLayer[i] = true;
        }
    }

    Clip? LoadLayer(AudioEvent audioEvent, AudioClip layer)
    {
        if (layerClips.TryGetValue(layer, out var clip)) return clip;
        clip = null;
        try
        {
            var wav = AudioSynth.EncodeWav(AudioSynth.ToPcm16(AudioSynth.Render(layer, sampleRate)), sampleRate);
            var memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(memory, wav.Length));
            clip = new Clip { Wav = memory, WavSize = wav.Length };
        }
        catch (Exception e)
        {
            Log.Error($"Synthesizing a layer of '{audioEvent.Path}' failed: {e.GetType().Name}: {e.Message}");
        }
        layerClips[layer] = clip;
        return clip;
    }

    static readonly sbyte* WavType = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");

    Clip? Load(AudioEvent audioEvent)
    {
        if (clips.TryGetValue(audioEvent, out var clip)) return clip;
        clip = null;
        try
        {
            var pcm = AudioSynth.ToPcm16(AudioSynth.Render(audioEvent.Clip, sampleRate));
            if (audioEvent.Loop)
            {
                // A stream reads its file as it plays, so the bytes live in native memory until disposal.
                var wav = AudioSynth.EncodeWav(pcm, sampleRate);
                var memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
                wav.CopyTo(new Span<byte>(memory, wav.Length));
                clip = new Clip { Wav = memory, WavSize = wav.Length };
            }
            else
            {
                fixed (short* data = pcm)
                {
                    var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = data };
                    var sound = Rl.LoadSoundFromWave(wave); // copies the samples
                    if (Rl.IsSoundValid(sound)) clip = new Clip { Sound = sound, HasSound = true };
                    else Log.Error($"Sound event '{audioEvent.Path}' could not be loaded");
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"Synthesizing sound event '{audioEvent.Path}' failed: {e.GetType().Name}: {e.Message}");
        }
        clips[audioEvent] = clip;
        return clip;
    }

    void Unload(Voice voice)
    {
        if (voice.IsStream)
        {
            Rl.StopMusicStream(voice.Music);
            Rl.UnloadMusicStream(voice.Music);
            for (int i = 0; i < voice.Layers.Length; i++)
                if (voice.HasLayer[i])
                {
                    Rl.StopMusicStream(voice.Layers[i]);
                    Rl.UnloadMusicStream(voice.Layers[i]);
                }
            streams.Remove(voice);
        }
        else
        {
            Rl.StopSound(voice.Alias);
            Rl.UnloadSoundAlias(voice.Alias);
        }
    }

    /// <summary>Hands the audio system back to the headless output (if this one is installed), then closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (ReferenceEquals(AudioSystem.Output, this)) AudioSystem.Output = HeadlessAudioOutput.Instance;
        if (ready)
        {
            foreach (var voice in voices.Values) Unload(voice);
            voices.Clear();
            // Aliases are gone, so the sounds they shared can go.
            foreach (var clip in clips.Values)
            {
                if (clip is null) continue;
                if (clip.HasSound) Rl.UnloadSound(clip.Sound);
                if (clip.Wav is not null) NativeMemory.Free(clip.Wav);
            }
            clips.Clear();
            foreach (var clip in layerClips.Values)
                if (clip?.Wav is not null) NativeMemory.Free(clip.Wav);
            layerClips.Clear();
            Rl.CloseAudioDevice();
        }
        disposed = true;
    }
}

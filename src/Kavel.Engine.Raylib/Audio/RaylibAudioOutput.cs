using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib;

/// <summary>
/// Plays the event table through the sound device. Each event is synthesized once, on first use (or by
/// <see cref="Preload"/>): one-shots become a sound that every instance plays through its own alias, so
/// copies overlap; loops (with their layers) become WAVs in memory, made on a worker thread, that every
/// instance streams as its own music streams.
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
    // A loop with its layers takes a good part of a second to synthesize: its files are made on a worker
    // thread (pure arithmetic), and an instance started before they are ready starts playing when they
    // are, at the place its timeline has reached by then, so the music stays on its beats.
    readonly Dictionary<AudioEvent, Task<byte[]?[]>> rendering = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioEventInstance> waiting = new();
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
            if (audioEvent.Loop && !clips.ContainsKey(audioEvent)) Install(audioEvent, RenderFiles(audioEvent, sampleRate));
            else Load(audioEvent);
        }
    }

    public void Start(AudioEventInstance instance)
    {
        if (!IsAudible) return;
        if (instance.Event is { Loop: true } loop && !clips.ContainsKey(loop))
        {
            BeginRendering(loop);
            if (!waiting.Contains(instance)) waiting.Add(instance);
            return;
        }
        if (Get(instance, create: true) is not { } voice) return;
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
        waiting.Remove(instance);
        if (!IsAudible || !voices.Remove(instance, out var voice)) return;
        Unload(voice);
    }

    public void Update()
    {
        if (!IsAudible) return;
        if (waiting.Count > 0) StartReady();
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

    Clip? LoadLayer(AudioEvent audioEvent, AudioClip layer) => layerClips.TryGetValue(layer, out var clip) ? clip : null;

    void BeginRendering(AudioEvent loop)
    {
        if (rendering.ContainsKey(loop)) return;
        int rate = sampleRate;
        rendering[loop] = Task.Run(() => RenderFiles(loop, rate));
    }

    /// <summary>The WAV files of a loop and of each of its layers (null where synthesis failed); any thread.</summary>
    static byte[]?[] RenderFiles(AudioEvent loop, int rate)
    {
        var files = new byte[]?[1 + loop.Layers.Count];
        for (int i = 0; i < files.Length; i++)
        {
            var clip = i == 0 ? loop.Clip : loop.Layers[i - 1].Clip;
            try { files[i] = AudioSynth.EncodeWav(AudioSynth.ToPcm16(AudioSynth.Render(clip, rate)), rate); }
            catch (Exception e) when (e is not OutOfMemoryException) { files[i] = null; }
        }
        return files;
    }

    /// <summary>Puts a loop's files where its streams read them: native memory, kept until disposal.</summary>
    void Install(AudioEvent loop, byte[]?[] files)
    {
        clips[loop] = ToNative(loop.Path, files[0]);
        for (int i = 0; i < loop.Layers.Count; i++)
            layerClips[loop.Layers[i].Clip] = ToNative($"{loop.Path} layer '{loop.Layers[i].Parameter}'", files[i + 1]);
    }

    static Clip? ToNative(string what, byte[]? wav)
    {
        if (wav is null)
        {
            Log.Error($"Synthesizing sound event '{what}' failed");
            return null;
        }
        var memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(memory, wav.Length));
        return new Clip { Wav = memory, WavSize = wav.Length };
    }

    /// <summary>Installs the loops that finished synthesizing and starts their waiting instances where their timelines are.</summary>
    void StartReady()
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var instance = waiting[i];
            var loop = instance.Event!;
            if (!clips.ContainsKey(loop))
            {
                if (!rendering.TryGetValue(loop, out var task) || !task.IsCompleted) continue;
                rendering.Remove(loop);
                Install(loop, task.IsCompletedSuccessfully ? task.Result : new byte[]?[1 + loop.Layers.Count]);
            }
            waiting.RemoveAt(i);
            if (!instance.IsValid || !instance.IsPlaying) continue;
            Start(instance);
            if (Get(instance, create: false) is { IsStream: true } voice)
            {
                float at = (float)instance.Position;
                Rl.SeekMusicStream(voice.Music, at);
                for (int k = 0; k < voice.Layers.Length; k++)
                    if (voice.HasLayer[k]) Rl.SeekMusicStream(voice.Layers[k], at);
            }
        }
    }

    static readonly sbyte* WavType = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");

    Clip? Load(AudioEvent audioEvent)
    {
        if (clips.TryGetValue(audioEvent, out var clip)) return clip;
        // Loops are made by Install (from Preload or the worker thread), never here on the frame thread.
        if (audioEvent.Loop) return null;
        clip = null;
        try
        {
            var pcm = AudioSynth.ToPcm16(AudioSynth.Render(audioEvent.Clip, sampleRate));
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = data };
                var sound = Rl.LoadSoundFromWave(wave); // copies the samples
                if (Rl.IsSoundValid(sound)) clip = new Clip { Sound = sound, HasSound = true };
                else Log.Error($"Sound event '{audioEvent.Path}' could not be loaded");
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

namespace Kavel.Engine;

/// <summary>
/// Where sound comes out: the window host's device, or nothing. The audio system keeps all state and
/// timing (instances, parameters, timelines); the output only mirrors it, and is told only about
/// instances of known events. All calls come on the frame thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Plays the instance's event from the beginning, at <see cref="AudioEventInstance.EffectiveVolume"/>.</summary>
    void Start(AudioEventInstance instance);

    /// <summary>Silences the instance at once (also called when a one-shot has reached its end).</summary>
    void Stop(AudioEventInstance instance);

    /// <summary>The instance's effective volume changed.</summary>
    void MixChanged(AudioEventInstance instance);

    /// <summary>The instance is gone; drop what is held for it.</summary>
    void Free(AudioEventInstance instance);

    /// <summary>Once per frame, after the timelines moved on (frame step 1).</summary>
    void Update();
}

/// <summary>No sound device: plays nothing. What was asked is in <see cref="AudioSystem.Recorder"/>.</summary>
public sealed class HeadlessAudioOutput : IAudioOutput
{
    public static readonly HeadlessAudioOutput Instance = new();

    public bool IsAudible => false;
    public void Start(AudioEventInstance instance) { }
    public void Stop(AudioEventInstance instance) { }
    public void MixChanged(AudioEventInstance instance) { }
    public void Free(AudioEventInstance instance) { }
    public void Update() { }
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The music service beside the sound service: one music event per scene, its parameters, the named
/// sound loops and voice lines, and the beat counter that the audio system's timeline callback raises.
/// </summary>
public sealed partial class MusicManager : Behaviour
{
    int beats;

    /// <summary>Music beats counted since the run started; written only by the beat callback, never reset.</summary>
    public int beatCount => Volatile.Read(ref beats);

    /// <summary>Counts one beat; safe from the audio system's own thread.</summary>
    internal void CountBeat() => Interlocked.Increment(ref beats);

    public void StartLoop(string eventName) { }

    public void StopLoop(string eventName) { }

    public void StartVO(string eventName) { }

    public void StopVO(string eventName) { }
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The persistent sound service: volumes, filters and the music service on the same object.</summary>
public sealed class AudioManager : PersistentService<AudioManager>
{
}

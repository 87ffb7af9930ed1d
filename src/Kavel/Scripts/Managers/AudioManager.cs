using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The persistent sound service: volumes, filters and the music service on the same object.</summary>
public sealed partial class AudioManager : PersistentService<AudioManager>
{
    /// <summary>Set when a boss level is won: the next scene starts its music afresh.</summary>
    public bool afterBossChangeMusic;
}

using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The persistent sound service: volumes, filters and the music service on the same object.</summary>
public sealed class AudioManager : Behaviour
{
    static AudioManager? instance;

    public static AudioManager? Instance
    {
        get
        {
            if (instance == null) instance = FindFirstObjectByType<AudioManager>();
            if (instance != null) DontDestroyOnLoad(instance.GameObject);
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    internal static void ResetClassValues() => instance = null;
}

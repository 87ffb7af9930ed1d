using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The persistent sound service, on the first scene's "AudioManager" object beside the music service. At
/// its creation and after every scene load it reads the player's volumes and shake setting from the
/// preferences, and decides whether the loaded scene starts its own music or keeps what is playing;
/// every scene load ends the named loops and voice lines.
/// </summary>
public sealed class AudioManager : PersistentService<AudioManager>
{
    /// <summary>
    /// The volume of a preference that was never written. The menu writes 100 (full) when it first runs;
    /// a level started before any menu plays at the same full volume rather than at next to nothing.
    /// </summary>
    public const float DefaultVolume = 100f;

    /// <summary>The shake setting of a preference that was never written.</summary>
    public const float DefaultScreenShake = 35f;

    public bool duplicated;

    /// <summary>Set when a boss level is won: the next scene starts its music afresh.</summary>
    public bool afterBossChangeMusic;

    public MusicManager? musicManager;

    /// <summary>The scene whose music was last started.</summary>
    public string? lastLoadedLevel;

    protected override void OnServiceAwake()
    {
        var gm = GM.Current;
        if (gm is not null)
        {
            if (!gm.ContainsKeyMainObject("Audio")) gm.InitializeMainObjects();
            if (gm.IsMainObjectEmpty("Audio")) gm.setMainObject("Audio", GameObject);
        }
        SetVolume();
        if (SceneManager.ActiveSceneName != "Menu") SetMusic(false);
    }

    protected override void OnDuplicate() => duplicated = true;

    protected override void OnSceneLoaded(string sceneName)
    {
        if (duplicated) return;
        SetVolume();
        SetMusic(false);
    }

    /// <summary>The player's volumes into the game state, the shake setting into the input-device service.</summary>
    public void SetVolume()
    {
        if (GM.Current is { } gm)
        {
            gm.sfxVolume = Prefs.GetFloat("sfxVolume", DefaultVolume);
            gm.musicVolume = Prefs.GetFloat("musicVolume", DefaultVolume);
        }
        if (ControllerManager.Instance is { } input) input.screenShakeIntensity = Prefs.GetFloat("screenshake", DefaultScreenShake);
    }

    /// <summary>
    /// Starts the loaded scene's music when the change calls for it (or when forced, or after a boss level's
    /// end); in every case ends the named loops and voice lines.
    /// </summary>
    public void SetMusic(bool forceMusicStart)
    {
        musicManager = GetComponent<MusicManager>() ?? MusicManager.Instance;
        if (forceMusicStart || ChangeMusicExceptions() || afterBossChangeMusic)
        {
            afterBossChangeMusic = false;
            musicManager?.SetMusic();
            lastLoadedLevel = SceneManager.ActiveSceneName;
        }
        musicManager?.StopAllLoops();
    }

    /// <summary>False (keep the music) for the same scene again and between the title menu, the map and the first scene.</summary>
    public bool ChangeMusicExceptions()
    {
        string scene = SceneManager.ActiveSceneName;
        if (scene == lastLoadedLevel) return false;
        return (lastLoadedLevel, scene) switch
        {
            ("Map", "Menu") or ("Menu", "Map") or ("Start", "Menu") => false,
            _ => true,
        };
    }
}

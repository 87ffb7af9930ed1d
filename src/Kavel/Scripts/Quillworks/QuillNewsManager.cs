using Kavel.Engine;
using Kavel.Game;

namespace Quill;

/// <summary>
/// Tells whether the device is a TV (menus, pause, tutorial and story then behave as with a pad), opens
/// the publisher's page for more games, and mutes the game around a full-screen creative.
/// </summary>
public class QuillNewsManager : QuillSingleton<QuillNewsManager>
{
    /// <summary>The publisher's page; configuration, so it is a setting rather than a constant in the code.</summary>
    public const string MoreGamesUrlSetting = "moreGamesUrl";

    public bool m_DebugMode;
    [NotCopied] public bool m_IsTV;
    [NotCopied] public bool m_ShouldRestoreVolume;
    [NotCopied] public float m_SavedEffectsVolume, m_SavedMusicVolume;

    protected override void Awake()
    {
        base.Awake();
        if (!IsValidSingleton()) return;
        m_ShouldRestoreVolume = false;
        m_SavedEffectsVolume = 0;
        m_SavedMusicVolume = 0;
        m_IsTV = false;
        if (!Device.IsEditor) m_IsTV = Device.IsTV;
        if (m_DebugMode) Log.Info(m_IsTV ? "QuillNews~ Device is a TV." : "QuillNews~ Device is not a TV.");
    }

    public bool IsTV() => m_IsTV;

    /// <summary>The publisher's page as configured; empty when there is none (the button is then hidden).</summary>
    public static string MoreGamesUrl => Prefs.GetString(MoreGamesUrlSetting, "").Trim();

    public static bool HasMoreGames => MoreGamesUrl.Length > 0;

    public void ShowMoreGames()
    {
        if (m_IsTV || !HasMoreGames) return;
        if (m_DebugMode) Log.Info("QuillNews~ ShowMoreGames.");
        Application.OpenUrl(MoreGamesUrl);
    }

    /// <summary>There is no support id on this platform.</summary>
    public string? GetSupportID() => null;

    public void WillShowCreative(bool shouldMute)
    {
        if (m_DebugMode) Log.Info("QuillNews~ WillShowCreative, shouldMute: " + shouldMute);
        if (!shouldMute) return;
        var gm = GM.Instance;
        m_ShouldRestoreVolume = true;
        m_SavedEffectsVolume = gm.sfxVolume;
        m_SavedMusicVolume = gm.musicVolume;
        gm.sfxVolume = 0;
        gm.musicVolume = 0;
        ApplyMusicVolume();
    }

    public void DidDismissCreative(bool tookPositiveAction)
    {
        if (!m_ShouldRestoreVolume) return;
        m_ShouldRestoreVolume = false;
        var gm = GM.Instance;
        gm.sfxVolume = m_SavedEffectsVolume;
        gm.musicVolume = m_SavedMusicVolume;
        ApplyMusicVolume();
    }

    static void ApplyMusicVolume() => AudioManager.Instance?.GetComponent<MusicManager>()?.ChangeMusicVolume();
}

namespace Kavel.Engine;

/// <summary>The device-facing services' share of a new run and of each frame.</summary>
internal static class PlatformServices
{
    /// <summary>Frame step 1: the cloud store announces that it became ready.</summary>
    public static void Step() => CloudStore.Step();

    /// <summary>
    /// Forgets everything a run has read or written (stores are read again from the new data folder).
    /// Registrations (tags, layer names, the achievement table) stay unless asked.
    /// </summary>
    public static void Reset(bool clearRegistrations)
    {
        Prefs.Reset();
        CloudStore.Reset();
        GamesService.Reset(clearRegistrations);
        Analytics.Reset();
        Device.Reset();
        Application.Reset();
        VideoClipPlayer.Reset();
        if (!clearRegistrations) return;
        Tags.Reset();
        Layers.Reset();
    }
}

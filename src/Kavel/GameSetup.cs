using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The one place the game's scenes are registered; the executable and the tests both call it.</summary>
public static class GameSetup
{
    /// <summary>The scene a run starts in unless told otherwise.</summary>
    public const string FirstScene = "Start";

    /// <summary>Registers every scene; calling it again is harmless.</summary>
    public static void Register()
    {
        GameExecutionOrder.Register();
        Templates.Register();
        GameData.Register();
        GameFonts.Register();
        SceneCatalogue.Register();
        // A scene's warm-up counts its reloads before its loading screen reads the count.
        ExecutionOrder.Set<Preloading>(-20);
        ExecutionOrder.Set<Loading>(-10);
    }

    /// <summary>Forgets every class-wide game value, as a fresh run would start (tests, headless runs).</summary>
    public static void ResetClassValues()
    {
        GM.ResetClassValues();
        Utils.ResetClassValues();
        PM.ResetClassValues();
        PowerObjectPool.ResetClassValues();
        SpearPool.ResetClassValues();
        AM.ResetClassValues();
        SaveGame.ResetClassValues();
        Stats.ResetClassValues();
        AudioManager.ResetClassValues();
        MusicManager.ResetClassValues();
        CameraScript.ResetClassValues();
        ControllerManager.ResetClassValues();
        S_Locals.ResetClassValues();
        SwipeManager.ResetClassValues();
        StageManager.ResetClassValues();
        DirectLevelStart.RequestedStage = null;
        SpawnSystem.ResetClassValues();
        NewSpawnManager.ResetClassValues();
        PowerBallPool.ResetClassValues();
        HUD.ResetClassValues();
        LevelManager.ResetClassValues();
        BackgroundManager1.ResetClassValues();
        BackgroundManager2.ResetClassValues();
        BackgroundManager3.ResetClassValues();
        BackgroundManager4.ResetClassValues();
        BackgroundManager5.ResetClassValues();
        BackgroundManager6.ResetClassValues();
        BackgroundObjectsManager.ResetClassValues();
        PreloadingManager.ResetClassValues();
        Quill.QuillNewsManager.ResetClassValues();
        Quill.QuillAnalytics.ResetClassValues();
        Quill.QuillAppleTVManager.ResetClassValues();
        FullscreenPlayer.ResetClassValues();
    }
}

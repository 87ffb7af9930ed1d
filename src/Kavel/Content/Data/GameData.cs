using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The game's data assets and service tables: the five slot holders, the artifact catalogue and the
/// games service's ids of the 25 achievements.
/// </summary>
public static class GameData
{
    /// <summary>The games service's id of each achievement name.</summary>
    public static readonly IReadOnlyDictionary<string, string> AchievementIds = Enum.GetValues<UnlockHandler.SteamNames>()
        .ToDictionary(static n => n.ToString(), static n => "kavel." + n.ToString().ToLowerInvariant(), StringComparer.Ordinal);

    public static void Register()
    {
        Resources.RegisterAsset(SavedData.CurrentPath, static () => new SavedData());
        for (int n = 1; n <= 4; n++) Resources.RegisterAsset(SavedData.PathOf(n), static () => new SavedData());
        Resources.RegisterAsset(ArtifactsData.ResourcePath, ArtifactsData.Load);
        GamesService.RegisterAchievements(AchievementIds);
    }
}

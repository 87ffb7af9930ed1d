using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The player's lifetime statistics over all slots. They are read from their cloud values when the menu
/// reads the slots and copied back before the end screen's slot save; until they have been read from a
/// ready store they are never written, so real values are never replaced by the zeros of a store that
/// was not up yet.
/// </summary>
public static class Stats
{
    public static int zol;
    public static int headshots;
    public static int deaths;
    public static int kills;
    public static int levelsConquered;
    public static float hoursPlayed;

    static bool loaded;

    /// <summary>The values have been read from a ready store this run.</summary>
    public static bool IsLoaded => loaded;

    public static void LoadAfterCloud()
    {
        if (!CloudStore.IsReady)
        {
            Log.Warning("Lifetime statistics not read: the cloud store is not ready");
            return;
        }
        zol = CloudVariables.zol;
        headshots = CloudVariables.headshots;
        deaths = CloudVariables.deaths;
        kills = CloudVariables.kills;
        levelsConquered = CloudVariables.levelsConquered;
        hoursPlayed = CloudVariables.hoursPlayed;
        loaded = true;
    }

    public static void IncrementZOL(int amount) => zol += amount;
    public static void IncrementHeadshots(int amount) => headshots += amount;
    public static void IncrementDeaths(int amount) => deaths += amount;
    public static void IncrementKills(int amount) => kills += amount;
    public static void IncrementLevelsConquered(int amount) => levelsConquered += amount;
    public static void IncrementHoursPlayed(float amount) => hoursPlayed += amount;

    /// <summary>The six values into their cloud values; the next cloud save uploads them.</summary>
    public static void SaveBeforeCloud()
    {
        if (!loaded)
        {
            Log.Error("Lifetime statistics not written: they have not been read from a ready cloud store");
            return;
        }
        CloudVariables.zol = zol;
        CloudVariables.headshots = headshots;
        CloudVariables.deaths = deaths;
        CloudVariables.kills = kills;
        CloudVariables.levelsConquered = levelsConquered;
        CloudVariables.hoursPlayed = hoursPlayed;
    }

    internal static void ResetClassValues()
    {
        zol = headshots = deaths = kills = levelsConquered = 0;
        hoursPlayed = 0f;
        loaded = false;
    }
}

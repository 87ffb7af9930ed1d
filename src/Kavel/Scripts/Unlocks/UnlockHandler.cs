using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Reports platform achievements by name, and checks the six that follow the lifetime statistics.</summary>
public static class UnlockHandler
{
    /// <summary>The 25 achievements; the name is what the games service is asked for.</summary>
    public enum SteamNames
    {
        FINISH_LEVEL_2 = 0,
        FINISH_LEVEL_4 = 1,
        FINISH_LEVEL_6 = 2,
        FINISH_LEVEL_8 = 3,
        FINISH_LEVEL_10 = 4,
        HEADSHOTS_100 = 5,
        HEADSHOTS_1000 = 6,
        HEADSHOTS_10000 = 7,
        KILLS_100 = 8,
        KILLS_1000 = 9,
        KILLS_10000 = 10,
        FIRST_POWER_USED = 11,
        FIRST_POWER_BOUGHT = 12,
        ALL_POWERS_BOUGHT = 13,
        ALL_POWERS_BOUGHT_MAX_LEVEL = 14,
        FIRST_ARTIFACT_FOUND = 15,
        FARKAVEL_FOUND = 16,
        I_SEE_THE_TOLVA_FOUND = 17,
        SUPER_BRILLEN_FOUND = 18,
        GAME_END_NORMAL = 19,
        GAME_END_NORMAL_PLUS = 20,
        GAME_END_RQ = 21,
        GAME_END_RQ_PLUS = 22,
        NORMAL_ALL_GOLD = 23,
        RQ_ALL_GOLD = 24,
    }

    public static void UnlockAchievement(SteamNames name)
    {
        Log.Info(Known(name) ? UnlockedLines[(int)name] : "Unlocked achievement: " + name);
        UnlockMobileAchievement(name);
    }

    public static void UnlockMobileAchievement(SteamNames name)
    {
        bool known = Known(name);
        Log.Info(known ? MobileLines[(int)name] : "unlock at mobile: " + name);
        CloudHelper.CloudUnlockAchievement(known ? Names[(int)name] : name.ToString());
    }

    // Achievements are unlocked during play (the tutorial's first power): their names and log lines are
    // made once. The values run from 0 without gaps, so a value is its name's index.
    static readonly string[] Names = Enum.GetNames<SteamNames>();
    static readonly string[] UnlockedLines = Array.ConvertAll(Names, static n => "Unlocked achievement: " + n);
    static readonly string[] MobileLines = Array.ConvertAll(Names, static n => "unlock at mobile: " + n);

    static bool Known(SteamNames name) => (uint)name < (uint)Names.Length;

    /// <summary>
    /// The lifetime headshot and kill achievements whose thresholds are reached; reported again after
    /// every level (the games service keeps each one once).
    /// </summary>
    public static void CheckStatsUnlocks()
    {
        if (Stats.headshots >= 100)
        {
            UnlockAchievement(SteamNames.HEADSHOTS_100);
            if (Stats.headshots >= 1000)
            {
                UnlockAchievement(SteamNames.HEADSHOTS_1000);
                if (Stats.headshots > 9999) UnlockAchievement(SteamNames.HEADSHOTS_10000);
            }
        }
        if (Stats.kills >= 100)
        {
            UnlockAchievement(SteamNames.KILLS_100);
            if (Stats.kills >= 1000)
            {
                UnlockAchievement(SteamNames.KILLS_1000);
                if (Stats.kills > 9999) UnlockAchievement(SteamNames.KILLS_10000);
            }
        }
    }
}

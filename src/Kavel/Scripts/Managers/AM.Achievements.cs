using System.Collections;
using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the in-level achievements that special hits earn (headshot chains, long shots, fast kills,
// near-death kills, harpoons, fish from a bucket), their points and their popups.
public sealed partial class AM
{
    public const int MaxHeadshotCombo = 12;

    /// <summary>Base points per achievement; the award multiplies them by the score multiplier.</summary>
    public static readonly IReadOnlyDictionary<string, int> achievementPoints = BuildPoints();

    /// <summary>The headshot chain waiting to be awarded ("3x Headshot Combo"), or null.</summary>
    public string? lastHeadshotCombo;
    public bool isHeadshotWaitRunning;

    static Dictionary<string, int> BuildPoints()
    {
        var points = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int n = 2; n <= MaxHeadshotCombo; n++) points[ComboName(n)] = (n - 1) * 50;
        points["Fast Kill"] = 100;
        points["Longshot"] = 150;
        points["NDE"] = 300;
        points["Harpoon Breaker"] = 400;
        points["FishAir Hit"] = 300;
        return points;
    }

    public static string ComboName(int n) =>
        n >= 0 && n < Combos.Names.Length ? Combos.Names[n] : MakeComboName(n);

    static string MakeComboName(int n) => n.ToString(CultureInfo.InvariantCulture) + "x Headshot Combo";

    /// <summary>Chains are counted during play: their names and sounds are made once (apart from the points table, which is built from them).</summary>
    static class Combos
    {
        public static readonly string[] Names = Enumerable.Range(0, MaxHeadshotCombo + 1).Select(MakeComboName).ToArray();
        public static readonly string[] Sounds = Enumerable.Range(0, 9).Select(n => "headshot combo x" + n.ToString(CultureInfo.InvariantCulture)).ToArray();
    }

    static readonly string?[] comboLabels = new string?[MaxHeadshotCombo + 1];
    static string? comboLabelWord;

    /// <summary>"3x HEADSHOT" in the current language.</summary>
    static string ComboLabel(int n)
    {
        string word = S_Locals.Localize("cmb_headshot");
        if (!ReferenceEquals(word, comboLabelWord))
        {
            Array.Clear(comboLabels);
            comboLabelWord = word;
        }
        if (n < 0 || n >= comboLabels.Length) return n.ToString(CultureInfo.InvariantCulture) + "x " + word;
        return comboLabels[n] ??= n.ToString(CultureInfo.InvariantCulture) + "x " + word;
    }

    // Several achievements of one hit are awarded and shown in this order.
    partial void CheckHitAchievements(HitData hit, bool tolvaRein)
    {
        if (!hit.isExplosion && !tolvaRein)
        {
            CheckHeadshotCombo(hit.collider);
            if (hit.killed && MathF.Abs(hit.positionX - hit.startPositionX) > longshotDistance) ObtainAchievement("Longshot");
            CheckFastKill();
            if (hit.tag == "Harpoon") ObtainAchievement("Harpoon Breaker");
            if (hit.objectiveInfo == "fishBucket") ObtainAchievement("FishAir Hit");
        }
        if (hit.nearDeathExperience && hit.killed) ObtainAchievement("NDE");
    }

    void CheckHeadshotCombo(string collider)
    {
        if (collider != "HeadCollider")
        {
            // Any other hit ends a waiting chain, which is awarded at the length it reached.
            if (!isHeadshotWaitRunning) return;
            StopHeadshotWait();
            if (lastHeadshotCombo is { } waiting) ObtainAchievement(waiting);
            lastHeadshotCombo = null;
            return;
        }

        int n = ChainLength();
        if (n == 1)
        {
            Utils.FSound("hit head");
            return;
        }
        lastHeadshotCombo = ComboName(n);
        var hud = HUD.Instance;
        if (hud != null) RunRoutine(hud.ShowHeadshot(ComboLabel(n)));
        StopHeadshotWait();
        if (n < MaxHeadshotCombo) StartRoutine(nameof(WaitForHeadshotCombo), lastHeadshotCombo);
        else
        {
            // A full chain is paid at once; the next head hit starts a new one.
            ObtainAchievement(lastHeadshotCombo);
            lastHeadshotCombo = null;
            hitData[^1].headshotComboMaxAchieved = true;
        }
        Utils.FSound(HeadshotComboSound(n));
    }

    /// <summary>The chain's sound: "headshot combo x2" up to "x8", which longer chains keep.</summary>
    internal static string HeadshotComboSound(int n) => Combos.Sounds[Math.Clamp(n, 0, Combos.Sounds.Length - 1)];

    /// <summary>The run of linked head hits that ends at the newest record.</summary>
    int ChainLength()
    {
        int n = 1;
        for (int i = hitData.Count - 1; i > 0; i--)
        {
            var newer = hitData[i];
            var older = hitData[i - 1];
            bool links = older.collider == "HeadCollider"
                && newer.time - older.time < headshotComboTimeDifference
                && !older.headshotComboMaxAchieved
                && older.stage == newer.stage;
            if (!links) break;
            n++;
        }
        return n;
    }

    void StopHeadshotWait()
    {
        StopRoutines(nameof(WaitForHeadshotCombo));
        isHeadshotWaitRunning = false;
    }

    /// <summary>Awards the chain when no further head hit came within the window.</summary>
    public IEnumerator WaitForHeadshotCombo(string achievementName)
    {
        isHeadshotWaitRunning = true;
        yield return WaitForSeconds.Of(headshotComboTimeDifference);
        ObtainAchievement(achievementName);
        isHeadshotWaitRunning = false;
    }

    void CheckFastKill()
    {
        if (hitData.Count < 2) return;
        var a = hitData[^1];
        var b = hitData[^2];
        if (a.stage == b.stage && a.time - b.time < fastkillTimeDifference && a.killed && b.killed && !b.fastkillAchieved)
        {
            a.fastkillAchieved = true;
            ObtainAchievement("Fast Kill");
        }
    }

    /// <summary>Records the achievement and queues its popup, which books the points while the hero lives.</summary>
    public void ObtainAchievement(string achievementName)
    {
        if (!achievementPoints.TryGetValue(achievementName, out int p))
        {
            Log.Error($"No in-level achievement named '{achievementName}'");
            return;
        }
        float m = GM.Current?.multiplikator ?? 1f;
        float total = m * p;
        var obtained = (achievementReserve ??= new(AchievementReserve)).Take();
        obtained.name = achievementName;
        obtained.stage = CurrentStage;
        obtained.multiplikator = m;
        obtained.basePoints = p;
        obtained.multipliedPoints = total;
        obtainedAchievements.Add(obtained);
        var hud = HUD.Instance;
        if (hud != null) RunRoutine(hud.ShowAchievementStart(achievementName, PointsText(p, m), total, Deaths()));
    }

    /// <summary>"300" at the multiplier 1; "600 (+100%)" at 2.</summary>
    public static string PointsText(int basePoints, float m)
    {
        // The achievements and the multipliers met in play are few; each text is made once.
        long key = (long)basePoints << 32 | (uint)BitConverter.SingleToInt32Bits(m);
        if (!pointsTexts.TryGetValue(key, out var text))
            pointsTexts[key] = text = m == 1f ? basePoints.ToString(CultureInfo.InvariantCulture)
                : (m * basePoints).ToString("F0", CultureInfo.InvariantCulture) + " (+" + ((m - 1f) * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%)";
        return text;
    }

    static readonly Dictionary<long, string> pointsTexts = new();

    /// <summary>The retry ends any chain: none spans the reload.</summary>
    void ResetHeadshotChain()
    {
        StopHeadshotWait();
        lastHeadshotCombo = null;
    }
}

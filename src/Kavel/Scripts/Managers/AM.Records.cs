using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: recording during play, the counts, the end screen's figures and the artifacts found.
public sealed partial class AM
{
    public int headshotsCount;
    public int missCount;
    public float sumMultiplikator;
    public float sumDistance;
    public float sumAchievementPoints;

    static int CurrentStage => GM.Current?.stageId ?? 0;

    // ---- recording --------------------------------------------------------------------------

    /// <summary>Records one hit (a miss has the score "miss"), then runs the in-level achievement checks.</summary>
    public void newHitData(bool isExplosionHit, Vector3 startPosition, Vector3 hitPosition, string hitCollider, string hitTag,
        bool hitKilled, string baseScore, bool tolvaRein, bool hitNearDeathExperience, string? additionalObjectiveInfo)
    {
        var hit = (hitReserve ??= new(HitReserve)).Take();
        hit.isExplosion = isExplosionHit;
        hit.stage = CurrentStage;
        hit.time = Time.TimeSinceStart;
        hit.multiplikator = GM.Current?.multiplikator ?? 0f;
        hit.startPositionX = startPosition.X;
        hit.positionX = hitPosition.X;
        hit.collider = hitCollider;
        hit.tag = hitTag;
        hit.killed = hitKilled;
        hit.score = baseScore;
        hit.nearDeathExperience = hitNearDeathExperience;
        hit.objectiveInfo = additionalObjectiveInfo;
        hitData.Add(hit);
        CheckHitAchievements(hit, tolvaRein);
    }

    public void IncreaseDeathCount(string causeName) => deathData.Add(new Death { causeName = causeName, stage = CurrentStage });

    public void newUsedPowerup(int powerSlot)
    {
        var use = (usedPowerupReserve ??= new(UsedPowerupReserve)).Take();
        use.powerSlot = powerSlot;
        use.stage = CurrentStage;
        usedPowerups.Add(use);
    }

    public void IncreaseNoTolvaData(string type)
    {
        var penalty = (noTolvaReserve ??= new(NoTolvaReserve)).Take();
        penalty.type = type;
        penalty.stage = CurrentStage;
        noTolvaData.Add(penalty);
    }

    partial void ReserveRecords()
    {
        hitReserve ??= new(HitReserve);
        usedPowerupReserve ??= new(UsedPowerupReserve);
        noTolvaReserve ??= new(NoTolvaReserve);
        achievementReserve ??= new(AchievementReserve);
        hitData.EnsureCapacity(HitReserve);
        obtainedAchievements.EnsureCapacity(AchievementReserve);
        usedPowerups.EnsureCapacity(UsedPowerupReserve);
        noTolvaData.EnsureCapacity(NoTolvaReserve);
        // The achievements of one hit queue their popups at once, and a headshot chain shows its own.
        Routine.Reserve(this, QueuedPopupReserve);
    }

    const int QueuedPopupReserve = 4;

    /// <summary>The level's list takes the saved records; it stays its own list, with its room to grow.</summary>
    static void Refill<T>(List<T> records, List<T> saved, int reserve)
    {
        if (ReferenceEquals(records, saved)) return;
        records.Clear();
        records.EnsureCapacity(saved.Count + reserve);
        records.AddRange(saved);
    }

    // ---- counts -----------------------------------------------------------------------------

    public int Deaths() => deathData.Count;

    public int DeathsPerStage(int stage)
    {
        int n = 0;
        foreach (var d in deathData)
            if (d.stage == stage) n++;
        return n;
    }

    public int DeathsPerCause(string cause)
    {
        int n = 0;
        foreach (var d in deathData)
            if (d.causeName == cause) n++;
        return n;
    }

    public int TotalKills()
    {
        int n = 0;
        foreach (var h in hitData)
            if (h.killed) n++;
        return n;
    }

    /// <summary>Hit records of that tag, killed or not.</summary>
    public int CountEnemyTypeKilled(string tag)
    {
        int n = 0;
        foreach (var h in hitData)
            if (h.tag == tag) n++;
        return n;
    }

    int CountObjectiveInfo(string mark)
    {
        int n = 0;
        foreach (var h in hitData)
            if (h.objectiveInfo == mark) n++;
        return n;
    }

    int CountNoTolva(string type)
    {
        int n = 0;
        foreach (var t in noTolvaData)
            if (t.type == type) n++;
        return n;
    }

    public int NoTolvaPowerballCount() => CountNoTolva("powerball");
    public int NoTolvaMissCount() => CountNoTolva("miss");

    // ---- figures ----------------------------------------------------------------------------

    /// <summary>Recounts headshots, misses and the sums behind the figures from the records.</summary>
    public void CountPrimaryStats()
    {
        headshotsCount = 0;
        missCount = 0;
        sumMultiplikator = 0f;
        sumDistance = 0f;
        sumAchievementPoints = 0f;
        foreach (var h in hitData)
        {
            if (h.collider == "HeadCollider") headshotsCount++;
            if (h.score == "miss") missCount++;
            sumMultiplikator += h.multiplikator;
            sumDistance += MathF.Abs(h.positionX - h.startPositionX);
        }
        foreach (var a in obtainedAchievements) sumAchievementPoints += a.multipliedPoints;
    }

    public int Headshots() => headshotsCount;
    public int Misses() => missCount;

    /// <summary>The figures over the hit records are only defined when there is at least one.</summary>
    public bool HasHitRecords => hitData.Count > 0;

    /// <summary>Accuracy in percent, to 2 decimals; 0 without hit records.</summary>
    public float Accruacy()
    {
        int n = hitData.Count;
        if (n == 0) return 0f;
        return (float)Math.Round((double)(n - missCount) / n * 100.0, 2, MidpointRounding.ToEven);
    }

    /// <summary>Head hits in percent of all hit records; 0 without hit records.</summary>
    public float HeadshotRatio() => hitData.Count == 0 ? 0f : PercentageRatio((float)headshotsCount / hitData.Count);

    /// <summary>Mean throw distance; 0 without hit records.</summary>
    public float AverageDistance() => hitData.Count == 0 ? 0f : sumDistance / hitData.Count;

    /// <summary>Mean multiplier, to 2 decimals; 0 without hit records.</summary>
    public float AvgMulti() => hitData.Count == 0 ? 0f : MathF.Round(sumMultiplikator / hitData.Count, 2, MidpointRounding.ToEven);

    /// <summary>Achievement points in percent of the level score, whole; 0 when the level score is 0.</summary>
    public float StyleRatio()
    {
        int levelScore = GM.Current?.levelScore ?? 0;
        if (levelScore == 0) return 0f;
        return MathF.Round(sumAchievementPoints / levelScore * 100f, MidpointRounding.ToEven);
    }

    public float PercentageRatio(float value) => MathF.Round(value * 100f, 2, MidpointRounding.ToEven);

    /// <summary>The play time, to the nearest millisecond.</summary>
    public TimeSpan TimeOnLevelSpan() => TimeSpan.FromMilliseconds(Math.Round(timeOnLevel * 1000.0, MidpointRounding.ToEven));

    public string LevelTime() => Utils.TimeToString(TimeOnLevelSpan());
    public float LevelTimeHours() => (float)TimeOnLevelSpan().TotalHours;
    public float LevelTimeSeconds() => (float)TimeOnLevelSpan().TotalSeconds;

    // ---- artifacts --------------------------------------------------------------------------

    /// <summary>
    /// The artifacts whose goals this level met, by adjusted rank: artifacts of one rank come out in a
    /// random order, since each test draws a new fraction.
    /// </summary>
    public void CheckArtifacts()
    {
        var found = new List<Artifact>();
        foreach (var artifact in artifacts)
        {
            artifact.AdjustRank();
            bool met = artifact.type switch
            {
                Artifact.types.conditional => CheckConditionGoal(artifact.goal),
                Artifact.types.power => CheckPowerGoal(artifact.goal),
                Artifact.types.achievement => CheckConditionAchievementGoal(artifact.goal),
                _ => false,
            };
            if (met) found.Add(artifact);
        }
        // OrderBy is stable, so equal keys keep their order.
        artifactsFound = found.OrderBy(static a => a.rankAdjusted).ToList();
    }
}

namespace Kavel.Game;

/// <summary>
/// The resume point of an interrupted level, kept in the slot. Field order is the stored format;
/// an empty <see cref="levelName"/> means there is nothing to resume.
/// </summary>
public sealed class StageData
{
    public bool isPlus;
    public string levelName = "";
    public int levelScore;
    public int stageNumber;
    public float levelTime;
    // Stored, always 0.
    public float powerCooldownPercentage1;
    public float powerCooldownPercentage2;
    public float powerCooldownPercentage3;
    public List<HitData> hitData = new();
    public List<UsedPowerup> usedPowerups = new();
    public List<ObtainedAchievement> obtainedAchievements = new();
    public List<Death> deathData = new();

    public StageData() { }

    /// <summary>The twelve values in the order the resume point is made with (not the stored order).</summary>
    public StageData(bool isPlus, string levelName, int stageNumber, int levelScore, List<HitData> hitData,
        List<UsedPowerup> usedPowerups, List<ObtainedAchievement> obtainedAchievements, float levelTime,
        float powerCooldownPercentage1, float powerCooldownPercentage2, float powerCooldownPercentage3, List<Death> deathData)
    {
        this.isPlus = isPlus;
        this.levelName = levelName;
        this.stageNumber = stageNumber;
        this.levelScore = levelScore;
        this.hitData = hitData;
        this.usedPowerups = usedPowerups;
        this.obtainedAchievements = obtainedAchievements;
        this.levelTime = levelTime;
        this.powerCooldownPercentage1 = powerCooldownPercentage1;
        this.powerCooldownPercentage2 = powerCooldownPercentage2;
        this.powerCooldownPercentage3 = powerCooldownPercentage3;
        this.deathData = deathData;
    }

    /// <summary>
    /// The resume point made again in this record: the values, and copies of the level's records in its
    /// own lists (the point must not grow with later play). Saved at every stage change, so the lists are
    /// filled again rather than made anew.
    /// </summary>
    public void Refill(bool isPlus, string levelName, int stageNumber, int levelScore, List<HitData> hits,
        List<UsedPowerup> uses, List<ObtainedAchievement> achievements, float levelTime, List<Death> deaths)
    {
        this.isPlus = isPlus;
        this.levelName = levelName;
        this.stageNumber = stageNumber;
        this.levelScore = levelScore;
        this.levelTime = levelTime;
        powerCooldownPercentage1 = powerCooldownPercentage2 = powerCooldownPercentage3 = 0f;
        hitData = CopyInto(hitData, hits);
        usedPowerups = CopyInto(usedPowerups, uses);
        obtainedAchievements = CopyInto(obtainedAchievements, achievements);
        deathData = CopyInto(deathData, deaths);
    }

    /// <summary>Room in the lists for as many records as the level's own lists hold, made at its load, so the refills of its stage changes do not grow them.</summary>
    public void ReserveRoom(int hits, int uses, int achievements, int deaths)
    {
        (hitData ??= new()).EnsureCapacity(hits);
        (usedPowerups ??= new()).EnsureCapacity(uses);
        (obtainedAchievements ??= new()).EnsureCapacity(achievements);
        (deathData ??= new()).EnsureCapacity(deaths);
    }

    static List<T> CopyInto<T>(List<T>? own, List<T> from)
    {
        // Never the level's own list: the point keeps a copy.
        if (own is null || ReferenceEquals(own, from)) return new List<T>(from);
        own.Clear();
        own.AddRange(from);
        return own;
    }

    /// <summary>Lists a stored text held as null become empty, so readers never meet a missing list.</summary>
    internal void FillMissing()
    {
        levelName ??= "";
        hitData ??= new();
        usedPowerups ??= new();
        obtainedAchievements ??= new();
        deathData ??= new();
        hitData.RemoveAll(static h => h is null);
        usedPowerups.RemoveAll(static u => u is null);
        obtainedAchievements.RemoveAll(static a => a is null);
        deathData.RemoveAll(static d => d is null);
    }
}

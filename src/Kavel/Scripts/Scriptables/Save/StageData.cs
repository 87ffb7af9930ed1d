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

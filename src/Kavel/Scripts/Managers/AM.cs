using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The level statistics service of a level scene: it records hits, deaths, power uses and no-light
/// penalties by stage, keeps the level's play time, and turns the records into the end screen's figures,
/// the medals of the objectives and the artifacts found. Its operations are spread over partial files:
/// records and figures, objectives, in-level achievements and the resume point.
/// </summary>
public sealed partial class AM : PersistentService<AM>
{
    public const string ObjectivesPath = "LevelObjectives";

    // ---- set in the scene -------------------------------------------------------------------

    /// <summary>Windows of the in-level achievements, in seconds and world units.</summary>
    public float headshotComboTimeDifference = 1f;
    public float longshotDistance = 700f;
    public float fastkillTimeDifference = 0.5f;

    /// <summary>The objectives table; the shipped one unless the scene sets another.</summary>
    public TextAsset? levelObjectivesJSON;

    /// <summary>The artifacts that can be found; the shipped catalogue unless the scene sets another.</summary>
    public ArtifactsData? artifactsData;

    // ---- state ------------------------------------------------------------------------------

    public List<HitData> hitData = new();
    public List<ObtainedAchievement> obtainedAchievements = new();
    public List<UsedPowerup> usedPowerups = new();
    public List<Death> deathData = new();
    public List<NoTolva> noTolvaData = new();
    public float timeOnLevel;

    // How many records of each kind a level makes ahead: enough for a long level played hard (its
    // throws and gun shots, its power uses at the shortest cooldowns), about 0.1 MB in all.
    const int HitReserve = 1024, UsedPowerupReserve = 512, NoTolvaReserve = 512, AchievementReserve = 256;
    [NotCopied] RecordReserve<HitData>? hitReserve;
    [NotCopied] RecordReserve<ObtainedAchievement>? achievementReserve;
    [NotCopied] RecordReserve<UsedPowerup>? usedPowerupReserve;
    [NotCopied] RecordReserve<NoTolva>? noTolvaReserve;

    /// <summary>The objectives table by level id, then by objective key ("2", "3rq+", ...), giving the goal string.</summary>
    public Dictionary<string, Dictionary<string, string>> levelObjectivesData = new();

    public List<Artifact> artifacts = new();
    public List<Artifact> artifactsFound = new();

    // The copy in a level scene reloaded for a retry destroys itself: the first service keeps the level's records.
    protected override void OnServiceAwake()
    {
        ReserveRecords();
        if (SavedData.Current is { } current) SaveGame.ReserveSlotText(current.slotFields.slot);
        GamesService.Preload();
        levelObjectivesJSON ??= Resources.Load<TextAsset>(ObjectivesPath);
        if (levelObjectivesJSON is not null) levelObjectivesData = ParseObjectives(levelObjectivesJSON.Text, ObjectivesPath);
        artifactsData ??= Resources.Load<ArtifactsData>(ArtifactsData.ResourcePath);
        RestoreResumePoint();
    }

    protected override void Start()
    {
        if (artifactsData is not null) artifacts = artifactsData.artifacts;
    }

    /// <summary>The level timer: game time, except while paused or dead.</summary>
    protected override void Update()
    {
        var gm = GM.Current;
        if ((gm is not null && gm.paused) || GM.state == GM.States.death) return;
        timeOnLevel += Time.DeltaTime;
    }

    /// <summary>Only a kept service hears this: the level scene was reloaded for a retry.</summary>
    protected override void OnSceneLoaded(string sceneName) => ResetAfterRetry();

    // Filled in by the records: records and room in their lists made ahead, once per level.
    partial void ReserveRecords();

    // Filled in by the resume point: the restore when the level's first service is created, and the
    // retry's drop of the stretch that is played again.
    partial void RestoreResumePoint();
    partial void ResetAfterRetry();

    // Filled in by the in-level achievements: the checks that follow each recorded hit.
    partial void CheckHitAchievements(HitData hit, bool tolvaRein);
}

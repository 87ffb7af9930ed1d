using System.Collections;
using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>One spawn read from a spawn table: an entry (template name, optionally "_" and a side) and its delay.</summary>
public sealed class EnemySpawn
{
    public string name = "";
    public string level = "";
    public int stage;
    /// <summary>Seconds from the stage's pooling until the copy is switched on.</summary>
    public float delay;

    public EnemySpawn() { }

    public EnemySpawn(string name, string level, int stage, float delay)
    {
        this.name = name;
        this.level = level;
        this.stage = stage;
        this.delay = delay;
    }
}

/// <summary>One switched-off copy of a stage.</summary>
public sealed class PooledEnemy
{
    public GameObject? enemy;
    public float delay;
    public int stage;
    /// <summary>The routine that switches the copy on, made with the copy so that starting the stage allocates nothing.</summary>
    internal NewSpawnManager.SwitchOnAfter? switchOn;

    public PooledEnemy() { }

    public PooledEnemy(GameObject enemy, float delay, int stage)
    {
        this.enemy = enemy;
        this.delay = delay;
        this.stage = stage;
    }
}

/// <summary>A stage's copies made ahead of its start, under their own switched-off holder.</summary>
public sealed class PrebuiltStage
{
    public int stage;
    public GameObject? holder;
    public readonly List<PooledEnemy> enemies = new();
    /// <summary>The pool number of its first copy (or the next number, for a stage without copies).</summary>
    public int firstNumber;
}

/// <summary>
/// The spawner on the stage object. It reads the current level's rows of the difficulty's spawn table
/// once, and makes every stage's enemies when the level loads, as switched-off copies under one holder
/// "Enemies" per stage, so that a stage's start only takes its holder. It switches each copy on when its
/// delay has run, and from the largest delay on tests once a second whether the stage is cleared; a
/// cleared stage goes to the stage flow. The first spawner of a level survives retries; the copy in a
/// reloaded scene removes its whole object. A retry makes its stage (and the later ones) again.
/// </summary>
public sealed class NewSpawnManager : Behaviour
{
    public const string TablesFolder = "CSVSpawns/";
    /// <summary>The pause between a clear and the stage change, in which a death still cancels it.</summary>
    public const float MoveStageDelay = 2.1f;

    static NewSpawnManager? nsm;

    /// <summary>The surviving spawner.</summary>
    public static NewSpawnManager? NSM => nsm == null ? null : nsm;

    public List<EnemySpawn> enemySpawnData = new();
    public List<PooledEnemy> pooledEnemies = new();
    /// <summary>Power balls thrown during the level; entries that are gone are skipped.</summary>
    public List<GameObject?> instantiatedPowerballs = new();
    public GameObject[] enemiesToSpawn = [];
    /// <summary>Running count of copies; never reset while the spawner lives, so pool numbers stay unique.</summary>
    public int enemyNumber;
    public GameObject? enemiesTransform;
    public SpawnSystem? spawnSystem;
    public StageManager? stageManager;

    [NotCopied] readonly List<Enemy> enemiesScratch = new();
    static readonly List<SkeletonAnimation> skeletonsScratch = new();
    static readonly List<Collider2D> collidersScratch = new();
    const int EnemySkeletonEntries = 12;
    /// <summary>The stages made ahead and not yet started, in stage order.</summary>
    [NotCopied] readonly List<PrebuiltStage> prebuiltStages = new();
    /// <summary>The highest pool number of a copy that has been in play; later numbers belong to stages made ahead.</summary>
    [NotCopied] int numbersInPlay;
    // What the stages made ahead were made from: other rows or templates make them stale.
    [NotCopied] List<EnemySpawn>? builtFrom;
    [NotCopied] GameObject[]? builtWith;

    /// <summary>The stages made ahead and not yet started.</summary>
    public IReadOnlyList<PrebuiltStage> PrebuiltStages => prebuiltStages;

    protected override void Awake()
    {
        if (nsm != null && !ReferenceEquals(nsm, this))
        {
            Destroy(GameObject);
            return;
        }
        nsm = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        spawnSystem = GetComponent<SpawnSystem>();
        stageManager = GetComponent<StageManager>();
        if (spawnSystem is not null) enemiesToSpawn = spawnSystem.enemiesToSpawn;
        // Read once per spawner; a scene that brings its spawns along keeps them.
        if (enemySpawnData.Count == 0) ReadEnemyData();
        PrebuildStages(GM.Current?.stageId ?? 1);
        if (SpawnSystem.TutorialCompleted()) PoolStartStageRoutine();
        else
        {
            GM.Current?.startTutorial();
            if (spawnSystem is not null) StartRoutine(spawnSystem.Tutorial());
        }
    }

    // A retry reloads the scene; its stage is played again from the start with new copies.
    protected override void OnSceneLoaded(string sceneName)
    {
        if (!ReferenceEquals(nsm, this)) return;
        if ((AM.Instance?.Deaths() ?? 0) > 0) PoolStartStageRoutine();
    }

    // ---- the tables -------------------------------------------------------------------------

    /// <summary>The table of the slot's difficulty: mode and Plus flag.</summary>
    public string getCSVName()
    {
        var pm = PM.Instance;
        string mode = pm?.getMode() ?? "normal";
        bool plus = pm?.isPlus() ?? false;
        return mode switch
        {
            "normal" => plus ? "normalPlus" : "normal",
            "hardcore" => plus ? "ragequitPlus" : "ragequit",
            _ => "normal",
        };
    }

    /// <summary>Fills <see cref="enemySpawnData"/> with the current level's spawns, in table order.</summary>
    public void ReadEnemyData()
    {
        string path = TablesFolder + getCSVName();
        enemySpawnData = ReadSpawns(path, Utils.CurrentLevel(), KnowsTemplate);
    }

    bool KnowsTemplate(string templateName)
    {
        foreach (var t in enemiesToSpawn)
            if (t != null && t.Name == templateName) return true;
        return false;
    }

    /// <summary>The longest delay a spawn may have; a larger one is a slip in the table.</summary>
    public const float MaxDelay = 3600f;

    /// <summary>
    /// The spawns of <paramref name="level"/> in the table at <paramref name="path"/>. A row that cannot be
    /// read (a missing column, a cell of the wrong type, a delay that is not between 0 and an hour, a kind
    /// <paramref name="knownKind"/> does not know) is reported with the table, its line and the column, and
    /// left out; the other rows still count. A table with no row, a repeated column name and cells beyond
    /// the header's width are reported too.
    /// </summary>
    public static List<EnemySpawn> ReadSpawns(string path, string level, Func<string, bool>? knownKind = null)
    {
        var spawns = new List<EnemySpawn>();
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Error($"Spawn table '{path}' is missing; the level has no enemies");
            return spawns;
        }
        var lines = CSVReader.SplitLines(asset.Text);
        var header = CSVReader.SplitCells(lines[0]);
        string last = header[^1].Trim(CSVReader.TRIM_CHARS);
        if (!int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out int columns) || columns < 1)
        {
            Log.Error($"Spawn table '{path}': the header's last column '{last}' is no count of time columns; the level has no enemies");
            return spawns;
        }
        foreach (var required in (string[])["Enemy", "Level", "Stage"])
            if (Array.IndexOf(header, required) < 0)
            {
                Log.Error($"Spawn table '{path}': the header has no column \"{required}\"; the level has no enemies");
                return spawns;
            }
        var firstCellOf = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int j = 0; j < header.Length; j++)
            if (!firstCellOf.TryAdd(header[j], j))
                Log.Error($"Spawn table '{path}', line 1, column \"{header[j]}\": the name is given again as cell {j + 1} (first as cell {firstCellOf[header[j]] + 1}); the later cells replace the earlier ones");

        // The reader drops rows whose first cell is empty; keep the file's line of every row it keeps.
        var lineOfRow = new List<int>();
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = CSVReader.SplitCells(lines[i]);
            if (cells[0] == "") continue;
            lineOfRow.Add(i + 1);
            for (int j = header.Length; j < cells.Length; j++)
                if (cells[j].Trim(CSVReader.TRIM_CHARS).Replace("\\", "").Length > 0)
                {
                    Log.Error($"Spawn table '{path}', line {i + 1}, column {j + 1}: the row is longer than its header ({header.Length} columns); the cells from column {j + 1} on are not read");
                    break;
                }
        }
        if (lineOfRow.Count == 0)
        {
            Log.Error($"Spawn table '{path}', line 2: the table ends after its header; the level has no enemies");
            return spawns;
        }
        var rows = CSVReader.Parse(asset.Text);
        var rowSpawns = new List<EnemySpawn>();
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            int line = r < lineOfRow.Count ? lineOfRow[r] : r + 2;
            string where = $"Spawn table '{path}', line {line}";

            if (!row.TryGetValue("Enemy", out var enemyCell) || enemyCell is not string entry || entry == "")
            {
                Log.Error($"{where}, column \"Enemy\": {Describe(enemyCell)} is no enemy name; the row is left out");
                continue;
            }
            if (!row.TryGetValue("Level", out var levelCell) || levelCell is not (int or float))
            {
                Log.Error($"{where}, column \"Level\": {Describe(levelCell)} is no level number; the row is left out");
                continue;
            }
            if (!row.TryGetValue("Stage", out var stageCell) || stageCell is not int stage)
            {
                Log.Error($"{where}, column \"Stage\": {Describe(stageCell)} is no stage number; the row is left out");
                continue;
            }
            string rowLevel = Convert.ToSingle(levelCell, CultureInfo.InvariantCulture).ToString("F1", CultureInfo.InvariantCulture);
            if (rowLevel != level) continue;

            string kind = entry.Split('_')[0];
            if (knownKind is not null && !knownKind(kind))
            {
                Log.Error($"{where}, column \"Enemy\": no enemy template is named '{kind}'; the row is left out");
                continue;
            }

            rowSpawns.Clear();
            bool readable = true;
            for (int k = 1; k <= columns && readable; k++)
            {
                string column = k.ToString(CultureInfo.InvariantCulture);
                if (!row.TryGetValue(column, out var cell))
                {
                    Log.Error($"{where}, column \"{column}\": the cell is missing; the row is left out");
                    readable = false;
                    break;
                }
                if (cell is "") continue;
                if (cell is not (int or float))
                {
                    Log.Error($"{where}, column \"{column}\": {Describe(cell)} is no number of seconds; the row is left out");
                    readable = false;
                    break;
                }
                // In double, so a huge whole number cannot wrap round into a small delay.
                double delay = Convert.ToDouble(cell, CultureInfo.InvariantCulture) + k;
                if (!double.IsFinite(delay) || delay < 0 || delay > MaxDelay)
                {
                    Log.Error($"{where}, column \"{column}\": {Describe(cell)} gives a delay of {delay.ToString(CultureInfo.InvariantCulture)} s, not between 0 and {MaxDelay} s; the row is left out");
                    readable = false;
                    break;
                }
                rowSpawns.Add(new EnemySpawn(entry, rowLevel, stage, (float)delay));
            }
            if (readable) spawns.AddRange(rowSpawns);
        }
        return spawns;
    }

    static string Describe(object? cell) => cell switch
    {
        null => "the missing cell",
        string s => $"'{s}'",
        IFormattable f => $"'{f.ToString(null, CultureInfo.InvariantCulture)}'",
        _ => $"'{cell}'",
    };

    // ---- pooling ----------------------------------------------------------------------------

    /// <summary>Pools and starts the current stage: nothing on a boss stage or while the tutorial runs.</summary>
    public void PoolStartStageRoutine()
    {
        var gm = GM.Current;
        if (gm is null || gm.isBossStage() || gm.tutorial) return;
        // The pad's lessons clear the tutorial flag before the tutorial ends; a reload then must wait for its end.
        if (SpawnSystem.SS is { tutorialRunning: true }) return;
        pooledEnemies.Clear();
        if (enemiesTransform != null) DestroyChildren(enemiesTransform!.Transform);
        PoolEnemies();
        SpawnEnemiesOnStage();
    }

    /// <summary>Destroys every child of <paramref name="parent"/>.</summary>
    public void DestroyChildren(Transform parent)
    {
        var children = parent.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) Destroy(children[i].GameObject);
    }

    /// <summary>
    /// Makes the switched-off copies of stage <paramref name="fromStage"/> and of every later stage of the
    /// table (boss stages have none), each stage under its own switched-off holder. Stages made earlier and
    /// not started go first; their pool numbers are given again, as play has never seen them.
    /// </summary>
    public void PrebuildStages(int fromStage)
    {
        DropPrebuiltStages();
        builtFrom = enemySpawnData;
        builtWith = enemiesToSpawn;
        int lastStage = 0;
        foreach (var spawn in enemySpawnData) lastStage = Math.Max(lastStage, spawn.stage);
        string level = Utils.CurrentLevel();
        int mostCopies = pooledEnemies.Capacity;
        for (int stage = Math.Max(1, fromStage); stage <= lastStage; stage++)
        {
            if (GM.IsBossStage(level + "_" + stage.ToString(CultureInfo.InvariantCulture))) continue;
            var made = BuildStage(stage);
            mostCopies = Math.Max(mostCopies, made.enemies.Count);
            prebuiltStages.Add(made);
        }
        // Room for the largest stage, so that taking one grows no list and makes no routine record.
        pooledEnemies.Capacity = Math.Max(pooledEnemies.Count, mostCopies);
        // The clear test lists a stage's enemies, riders and their mounts' riders included.
        enemiesScratch.EnsureCapacity(2 * mostCopies);
        Routine.Reserve(this, mostCopies);
    }

    void DropPrebuiltStages()
    {
        foreach (var stage in prebuiltStages)
            if (stage.holder != null) Destroy(stage.holder);
        prebuiltStages.Clear();
        enemyNumber = numbersInPlay;
    }

    PrebuiltStage BuildStage(int stageId)
    {
        var made = new PrebuiltStage { stage = stageId, firstNumber = enemyNumber + 1 };
        var holder = new GameObject("Enemies");
        holder.SetActive(false);
        made.holder = holder;
        foreach (var spawn in enemySpawnData)
        {
            if (spawn.stage != stageId) continue;
            var parts = spawn.name.Split('_');
            string templateName = parts[0];
            foreach (var template in enemiesToSpawn)
            {
                if (template == null || template.Name != templateName) continue;
                enemyNumber++;
                var copy = Instantiate(template);
                copy.Name = templateName + "_" + enemyNumber;
                copy.SendMessage("SetSide", "R");
                copy.SendMessage("SetPoolNumber", enemyNumber);
                if (parts.Length > 1) copy.SendMessage("SetSide", parts[1]);
                BuildSkeletons(copy);
                ReserveForSpears(copy);
                made.enemies.Add(new PooledEnemy(copy, spawn.delay, spawn.stage) { switchOn = new SwitchOnAfter(copy, spawn.delay) });
                // Off before its first frame, so its own set-up runs when its delay switches it on.
                copy.SetActive(false);
                copy.Transform.SetParent(holder.Transform, worldPositionStays: true);
            }
        }
        return made;
    }

    /// <summary>Every part of the copy a spear can strike has room for the spears and blood that stick in it.</summary>
    static void ReserveForSpears(GameObject copy)
    {
        copy.GetComponentsInChildren(collidersScratch, includeInactive: true);
        // A shield the player keeps striking holds a dozen.
        foreach (var collider in collidersScratch) collider.Transform.ReserveChildren(16);
        collidersScratch.Clear();
    }

    /// <summary>
    /// Builds every skeleton of the copy now, the switched-off ones too (the loose bones that a power kill
    /// scatters): otherwise its set-up at its first activation builds them.
    /// </summary>
    public static void BuildSkeletons(GameObject copy)
    {
        copy.GetComponentsInChildren(skeletonsScratch, includeInactive: true);
        foreach (var skeleton in skeletonsScratch)
        {
            skeleton.Initialize(overwrite: false);
            // An enemy queues its walk and attack several deep (the ice baron's throws).
            skeleton.AnimationState.ReserveEntries(EnemySkeletonEntries);
        }
        skeletonsScratch.Clear();
    }

    /// <summary>
    /// Takes the current stage's copies made ahead, or makes them again when there are none (a retry, a stage
    /// out of order, or other rows or templates since), together with the later stages.
    /// </summary>
    void PoolEnemies()
    {
        int stageId = GM.Current?.stageId ?? 0;
        var stage = TakePrebuilt(stageId);
        if (stage is null)
        {
            PrebuildStages(stageId);
            stage = TakePrebuilt(stageId) ?? BuildStage(stageId);
        }
        enemiesTransform = stage.holder;
        stage.holder!.SetActive(true);
        pooledEnemies.AddRange(stage.enemies);
        numbersInPlay = stage.firstNumber + stage.enemies.Count - 1;
    }

    /// <summary>
    /// The stage made ahead, removed from the waiting ones, when it is still whole and its pool numbers follow
    /// those already in play, as a stage made now would have them; otherwise null.
    /// </summary>
    PrebuiltStage? TakePrebuilt(int stageId)
    {
        if (!ReferenceEquals(builtFrom, enemySpawnData) || !ReferenceEquals(builtWith, enemiesToSpawn)) return null;
        for (int i = 0; i < prebuiltStages.Count; i++)
        {
            var stage = prebuiltStages[i];
            if (stage.stage != stageId) continue;
            // A scene reload takes the holders with it.
            if (stage.holder == null || stage.firstNumber != numbersInPlay + 1) return null;
            prebuiltStages.RemoveAt(i);
            return stage;
        }
        return null;
    }

    void SpawnEnemiesOnStage()
    {
        float largest = 0f;
        foreach (var pooled in pooledEnemies)
        {
            if (pooled.switchOn is { } routine)
            {
                routine.Restart();
                RunRoutine(routine);
            }
            else StartRoutine(Spawn(pooled.enemy, pooled.delay));
            if (pooled.delay > largest) largest = pooled.delay;
        }
        InvokeRepeating(nameof(CheckKilledEnemies), largest, 1f);
    }

    /// <summary>Switches the copy on after <paramref name="delay"/> seconds of game time, if it still exists.</summary>
    public IEnumerator Spawn(GameObject? enemy, float delay)
    {
        yield return WaitForSeconds.Of(delay);
        if (enemy != null) enemy!.SetActive(true);
    }

    /// <summary><see cref="Spawn"/> as a routine that is kept with its copy and run again without allocating.</summary>
    internal sealed class SwitchOnAfter(GameObject enemy, float delay) : IEnumerator
    {
        readonly WaitForSeconds wait = new(delay);
        int step;

        public object? Current => step == 1 ? wait : null;

        public void Restart() => step = 0;

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    return true;
                case 1:
                    step = 2;
                    if (enemy != null) enemy.SetActive(true);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }

    // ---- the cleared test -------------------------------------------------------------------

    /// <summary>True when no obstacle is active, the state is "play" and every enemy under the holder is dead.</summary>
    public bool StageCleared()
    {
        var gm = GM.Current;
        if (gm is null || gm.activeObstacles > 0) return false;
        if (GM.state != GM.States.play) return false;
        if (enemiesTransform == null) return true;
        // Riders of boats and balloons sit deeper in the holder; boosts, boats and balloons are no Enemy.
        enemiesTransform!.GetComponentsInChildren(enemiesScratch, includeInactive: true);
        foreach (var enemy in enemiesScratch)
            if (!enemy.isDead)
            {
                enemiesScratch.Clear();
                return false;
            }
        enemiesScratch.Clear();
        return true;
    }

    /// <summary>Repeated once a second from the stage's largest delay on; a clear starts exactly one stage change.</summary>
    public void CheckKilledEnemies()
    {
        if (!StageCleared()) return;
        Log.Info(ChangeStageLine(Utils.CurrentLevelStage()));
        PowerBallRelease();
        var flow = stageManager ?? GetComponent<StageManager>();
        if (flow is not null) RunRoutine(flow.MoveStageTrigger(MoveStageDelay));
        else Log.Error($"{GameObject.Path} has no StageManager to move the level on");
        CancelInvoke(nameof(CheckKilledEnemies));
    }

    static readonly Dictionary<string, string> changeStageLines = new(StringComparer.Ordinal);

    /// <summary>The clear's log line for a level-stage key, made once per key.</summary>
    static string ChangeStageLine(string levelStage)
    {
        if (!changeStageLines.TryGetValue(levelStage, out var line))
            changeStageLines[levelStage] = line = ">>>> CHANGE STAGE " + levelStage + " <<<<";
        return line;
    }

    /// <summary>Every thrown power ball that still exists stops and fades out.</summary>
    public void PowerBallRelease()
    {
        foreach (var ball in instantiatedPowerballs)
        {
            if (ball == null) continue;
            ball!.GetComponent<PowerBall>()?.ReleaseParticles(true);
        }
    }

    internal static void ResetClassValues() => nsm = null;
}

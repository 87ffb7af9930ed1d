using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Enemies placed by hand for a level's stages, made the way the spawner makes its copies: created from
/// the template, named with the kind, "_" and a running pool number, told their side and number, switched
/// off under the holder "Enemies", and switched on after their delay, which runs their set-up at the
/// start point of the current stage.
/// </summary>
public sealed class StageEnemies : Behaviour
{
    public readonly record struct Entry(int stage, string kind, string side, float delay);

    public List<Entry> entries = new();
    public GameObject? holder;
    public int nextPoolNumber = 1;
    public int spawnedStage;

    protected override void Start()
    {
        var gm = GM.Current;
        // A level starts at stage 1; the stage flow moves the counter on from there.
        if (gm is not null && gm.stageId == 0) gm.setStageId(1);
        SpawnStage(gm?.stageId ?? 1);
    }

    protected override void Update()
    {
        if (GM.Current is { } gm && gm.stageId != spawnedStage && GM.state != GM.States.death) SpawnStage(gm.stageId);
    }

    /// <summary>Creates the stage's enemies, switched off, and starts each one's delay.</summary>
    public void SpawnStage(int stage)
    {
        spawnedStage = stage;
        holder = new GameObject("Enemies");
        foreach (var entry in entries)
        {
            if (entry.stage != stage) continue;
            var template = Resources.Load<GameObject>(EnemyTemplates.PathOf(entry.kind));
            if (template is null)
            {
                Log.Error($"No enemy template '{entry.kind}'");
                continue;
            }
            var copy = Instantiate(template);
            int number = nextPoolNumber++;
            copy.Name = entry.kind + "_" + number;
            copy.SendMessage("SetSide", "R");
            if (entry.side.Length > 0) copy.SendMessage("SetSide", entry.side);
            copy.SendMessage("SetPoolNumber", number);
            copy.Transform.SetParent(holder.Transform);
            copy.SetActive(false);
            StartRoutine(Spawn(copy, entry.delay));
        }
    }

    static IEnumerator Spawn(GameObject enemy, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (enemy) enemy.SetActive(true);
    }
}

using System.Text;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A development step towards the spawn tables: turns a JSON description of every level's stage spawns
/// into lines "level,stage,name,spawn" in "spawn.dat" in the data folder, once, on its first frame. The
/// file is written anew on each run (temporary file, then rename), so running it twice gives one copy of
/// the lines rather than two.
/// </summary>
public class SpawnCSVConverter : Behaviour
{
    public const string OutputFileName = "spawn.dat";

    public TextAsset? spawnSystemJSON;
    [NotCopied] public JsonTree spawnSystem;
    [NotCopied] public string printString = "";

    protected override void Start()
    {
        if (spawnSystemJSON == null)
        {
            Log.Error("Spawn converter: no spawn JSON is set");
            return;
        }
        spawnSystem = JsonTree.Parse(spawnSystemJSON.Text, "the spawn JSON " + spawnSystemJSON.Name);
        if (!spawnSystem.IsObject) return;

        printString = Convert(spawnSystem);
        string path = DataFolder.File(OutputFileName);
        string temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, printString);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Spawn converter: writing {path} failed: {e.Message}");
            return;
        }
        Log.Info("spawn file saved");
    }

    /// <summary>One line per enemy, levels in play order, stages and enemies in the order written.</summary>
    public static string Convert(JsonTree levels)
    {
        var lines = new StringBuilder();
        foreach (var level in Utils.levels)
        {
            var stages = levels[level];
            if (!stages.IsArray) continue;
            int stage = 0;
            foreach (var entry in stages.Items)
            {
                stage++;
                foreach (var enemy in entry["enemies"].Items)
                    lines.Append(level).Append(',').Append(stage).Append(',')
                        .Append(enemy.GetString("name")).Append(',').Append(enemy["spawn"].Json).Append('\n');
            }
        }
        return lines.ToString();
    }
}

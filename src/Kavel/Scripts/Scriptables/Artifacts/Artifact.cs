using Kavel.Engine;

namespace Kavel.Game;

/// <summary>An artifact a level can turn up: found when its goal (in the objectives' goal grammar) is met.</summary>
public sealed class Artifact
{
    /// <summary>Which goal check decides the artifact.</summary>
#pragma warning disable CS8981 // the game's own name for the kinds, lower case like its values
    public enum types { conditional = 0, power = 1, achievement = 2 }
#pragma warning restore CS8981

    public string name = "";
    public string localsKey = "";
    public int rank;
    public string goal = "";
    public types type;
    public Sprite? picture;
    public float rankAdjusted;

    /// <summary>The rank plus a random fraction, so artifacts of equal rank come out in random order.</summary>
    public void AdjustRank() => rankAdjusted = rank + Rng.Value();
}

/// <summary>The catalogue of artifacts that can be found.</summary>
public sealed class ArtifactsData : DataAsset
{
    public const string ResourcePath = "Artifacts/ArtifactsData";

    /// <summary>The text resource the catalogue is read from.</summary>
    public const string TablePath = "Artifacts/Artifacts";

    public List<Artifact> artifacts = new();

    /// <summary>
    /// Reads the catalogue table: an array of objects with "name", "localsKey", "rank", "goal" and "type"
    /// ("conditional", "power" or "achievement"). Entries that break these rules are logged and left out.
    /// </summary>
    public static ArtifactsData FromTable(string json, string source)
    {
        var data = new ArtifactsData();
        var table = JsonTree.Parse(json, source);
        if (!table.IsArray)
        {
            if (table.Exists) Log.Error($"{source}: the artifact table is not an array");
            return data;
        }
        int index = 0;
        foreach (var entry in table.Items)
        {
            index++;
            // Texts only: a number or an object would otherwise read as its JSON.
            string name = entry["name"].IsString ? entry.GetString("name") : "";
            string goal = entry["goal"].IsString ? entry.GetString("goal") : "";
            string typeName = entry["type"].IsString ? entry.GetString("type") : "";
            if (name.Length == 0 || goal.Length == 0 || !Enum.TryParse(typeName, out Artifact.types type) || !Enum.IsDefined(type))
            {
                Log.Error($"{source}: artifact {index} needs a name, a goal and a type (conditional, power or achievement)");
                continue;
            }
            data.artifacts.Add(new Artifact
            {
                name = name,
                localsKey = entry.GetString("localsKey"),
                rank = entry.GetInt("rank"),
                goal = goal,
                type = type,
                picture = new Sprite("Artifact " + name, 128f, 128f) { Shape = SpriteShape.Rectangle, Label = name },
            });
        }
        return data;
    }

    public static ArtifactsData Load()
    {
        var text = Resources.Load<TextAsset>(TablePath);
        return text is null ? new ArtifactsData() : FromTable(text.Text, TablePath);
    }
}

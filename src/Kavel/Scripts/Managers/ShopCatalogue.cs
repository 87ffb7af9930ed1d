using System.Globalization;
using System.Text.Json.Nodes;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The shop catalogue as the power manager and the shop read it. The catalogue is stored data, so each
/// power level is checked before anything acts on it: a price that is no whole number of at least 0 (a
/// negative one would make the power free, "NaN" could never be paid), a cooldown or duration that is no
/// number of seconds from 0 to an hour ("NaN" would read as 0 s), or a video name that could leave the
/// clip folder (a path, ".."). Such a level is left out with a logged error naming the power; the rest
/// stays. A power level the catalogue lacks cannot be bought and fills no slot.
/// </summary>
public static class ShopCatalogue
{
    public static readonly string[] Types = ["attack", "uber", "defence"];
    public const float MaxSeconds = 3600f;

    /// <summary>The checked catalogue of <paramref name="text"/>; <paramref name="source"/> names it in the log.</summary>
    public static JsonTree Read(string text, string source)
    {
        var tree = JsonTree.Parse(text, source);
        if (!tree.Exists) return tree;
        if (!tree.IsObject)
        {
            Log.Error($"Shop catalogue '{source}' is no table of powers; the shop has none");
            return default;
        }
        var kept = new JsonObject();
        foreach (var (power, entry) in tree.Members)
        {
            string where = $"Shop catalogue '{source}', power '{power}'";
            string type = entry.GetString("type");
            if (Array.IndexOf(Types, type) < 0)
            {
                Log.Error($"{where}: the type '{type}' is none of attack, uber, defence; the power is left out");
                continue;
            }
            var levels = new JsonObject();
            foreach (var (level, values) in entry["level"].Members)
            {
                if (Problem(values) is { } problem)
                {
                    Log.Error($"{where}, level {level}: {problem}; the level is left out");
                    continue;
                }
                levels[level] = JsonNode.Parse(values.Json);
            }
            var checkedPower = JsonNode.Parse(entry.Json)!.AsObject();
            checkedPower["level"] = levels;
            kept[power] = checkedPower;
        }
        return JsonTree.Parse(kept.ToJsonString(), source);
    }

    static string? Problem(JsonTree values)
    {
        if (!values.IsObject) return "it is no table of values";
        foreach (var price in (string[])["price", "priceRQ"])
        {
            string text = values.GetString(price);
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                return $"the {price} '{text}' is no whole number of at least 0";
        }
        string cooldown = values.GetString("cooldown");
        if (!IsSeconds(cooldown)) return $"the cooldown '{cooldown}' is no number of seconds from 0 to {MaxSeconds}";
        // Powers without a duration leave it empty.
        string duration = values.GetString("duration");
        if (duration.Length > 0 && !IsSeconds(duration)) return $"the duration '{duration}' is no number of seconds from 0 to {MaxSeconds}";
        // The clip is the power's name, this and ".mp4" in the clip folder: a plain name part, nothing that leads elsewhere.
        string video = values.GetString("video");
        if (video.Contains("..", StringComparison.Ordinal) || video.IndexOfAny(['/', '\\', ':']) >= 0 || video.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            return $"the video '{video}' is no plain clip name";
        return null;
    }

    static bool IsSeconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0f && s <= MaxSeconds;
}

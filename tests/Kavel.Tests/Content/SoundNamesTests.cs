using System.Text.RegularExpressions;
using Kavel.Engine;

namespace Kavel.Game.Tests.Content;

/// <summary>
/// A sound, loop or voice line asked for by a name that has no cue plays nothing, and nobody notices. This
/// reads the game's own code for every literal name it plays (and the names it builds from tables) and
/// looks each up in the event table.
/// </summary>
public partial class SoundNamesTests
{
    // A call that plays by name; its argument is read up to the matching parenthesis, so a choice of names
    // ("a ? "x" : "y"", a switch) yields every one of them.
    [GeneratedRegex(@"\b(?<call>FSound|FVO|FSoundLoopStart|FVOStart)\(")]
    private static partial Regex PlayCall();

    // A hit's sound, kept in its outcome record and played when the hit resolves.
    [GeneratedRegex(@"\bsfx\s*[:=]\s*""(?<name>[^""]+)""")]
    private static partial Regex HitSound();

    [GeneratedRegex(@"""(?<name>(?:[^""\\]|\\.)*)""")]
    private static partial Regex Literal();

    // A named sound: "const string Loop = "trigger loop";", passed by its name.
    [GeneratedRegex(@"\bconst\s+string\s+(?<id>[A-Za-z_][A-Za-z0-9_]*)\s*=\s*""(?<name>[^""]*)""")]
    private static partial Regex NamedConstant();

    // The whole argument a name, bare or on its type ("Loop", "Loading.TeleportSound"), not an instance's member.
    [GeneratedRegex(@"^\s*(?:[A-Z][A-Za-z0-9_]*\.)*(?<id>[A-Za-z_][A-Za-z0-9_]*)\s*$")]
    private static partial Regex NamedArgument();

    enum Kind { Sound, Loop, Voice }

    static string GameSources() => Path.Combine(GameFixture.RepositoryRoot, "src", "Kavel");

    /// <summary>The argument text of a call whose opening parenthesis ends at <paramref name="start"/>.</summary>
    static string Argument(string text, int start)
    {
        int depth = 1;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"')
            {
                for (i++; i < text.Length && text[i] != '"'; i++)
                    if (text[i] == '\\') i++;
                continue;
            }
            if (c == '(') depth++;
            else if (c == ')' && --depth == 0) return text[start..i];
        }
        return "";
    }

    /// <summary>Every literal name the game plays, by kind, with one place it is asked for.</summary>
    static Dictionary<(Kind kind, string name), string> AskedFor()
    {
        var asked = new Dictionary<(Kind, string), string>();
        var root = GameSources();
        string sep = Path.DirectorySeparatorChar.ToString();
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(sep + "obj" + sep) && !f.Contains(sep + "bin" + sep))
            .Select(f => (file: f, text: File.ReadAllText(f))).ToList();
        var constants = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (_, text) in files)
            foreach (Match c in NamedConstant().Matches(text))
            {
                if (!constants.TryGetValue(c.Groups["id"].Value, out var values)) constants[c.Groups["id"].Value] = values = new(StringComparer.Ordinal);
                values.Add(c.Groups["name"].Value);
            }
        foreach (var (file, text) in files)
        {
            string Place(int index) => $"{Path.GetRelativePath(root, file)}:{text.AsSpan(0, index).Count('\n') + 1}";
            foreach (Match m in PlayCall().Matches(text))
            {
                var kind = m.Groups["call"].Value switch { "FVO" or "FVOStart" => Kind.Voice, "FSoundLoopStart" => Kind.Loop, _ => Kind.Sound };
                string argument = Argument(text, m.Index + m.Length);
                foreach (Match name in Literal().Matches(argument))
                    asked.TryAdd((kind, name.Groups["name"].Value), Place(m.Index));
                // A name in place of a literal may be one of the game's named sounds.
                if (NamedArgument().Match(argument) is { Success: true } id && constants.TryGetValue(id.Groups["id"].Value, out var values))
                    foreach (var value in values) asked.TryAdd((kind, value), Place(m.Index) + " (" + id.Groups["id"].Value + ")");
            }
            foreach (Match m in HitSound().Matches(text)) asked.TryAdd((Kind.Sound, m.Groups["name"].Value), Place(m.Index));
        }
        // The names the game builds: a headshot chain of 2 and longer, every tenth of the multiplier.
        for (int n = 2; n <= AM.MaxHeadshotCombo; n++) asked.TryAdd((Kind.Sound, AM.HeadshotComboSound(n)), "AM headshot chain " + n);
        for (int tenth = 10; tenth <= 25; tenth++) asked.TryAdd((Kind.Sound, HUD.MultiplierSoundName(tenth / 10f)), "HUD multiplier");
        return asked;
    }

    [Fact]
    public void Every_sound_loop_and_voice_the_game_asks_for_has_a_cue()
    {
        using var host = GameFixture.Start();
        var asked = AskedFor();
        Assert.True(asked.Count > 100, $"the scan finds the game's sounds ({asked.Count} found)");
        var missing = new List<string>();
        foreach (var ((kind, name), place) in asked)
        {
            string path = Utils.SoundPath(name, voice: kind == Kind.Voice);
            if (!AudioEvents.TryGet(path, out var cue)) missing.Add($"{kind} \"{name}\" asked for at {place}: no cue");
            else if (kind == Kind.Loop && !cue.Loop) missing.Add($"{kind} \"{name}\" asked for at {place}: its cue does not loop");
        }
        missing.Sort(StringComparer.Ordinal);
        Assert.True(missing.Count == 0, "Sounds without a cue:\n" + string.Join("\n", missing));
    }
}

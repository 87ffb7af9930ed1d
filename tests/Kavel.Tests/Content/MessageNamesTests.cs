using System.Reflection;
using System.Text.RegularExpressions;
using Kavel.Engine;

namespace Kavel.Game.Tests.Content;

/// <summary>
/// A name sent by message, timed call or routine that no component answers is lost without a sound.
/// This reads the game's own code for every literal name it sends and looks for a receiver.
/// </summary>
public partial class MessageNamesTests
{
    [GeneratedRegex(@"\b(?<call>SendMessage|StartRoutine|StopRoutines|Invoke|InvokeRepeating|CancelInvoke|IsInvoking)(<[^>()]*>)?\(\s*(nameof\(\s*(?:[A-Za-z_][A-Za-z0-9_]*\.)*(?<name>[A-Za-z_][A-Za-z0-9_]*)\s*\)|""(?<name>[^""]*)"")")]
    private static partial Regex SentName();

    static string GameSources() => Path.Combine(GameFixture.RepositoryRoot, "src", "Kavel");

    /// <summary>Every literal name the game sends, with the file and line of one place it is sent from.</summary>
    static Dictionary<string, string> SentNames()
    {
        var sent = new Dictionary<string, string>(StringComparer.Ordinal);
        var root = GameSources();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file);
            foreach (Match m in SentName().Matches(text))
            {
                int line = text.AsSpan(0, m.Index).Count('\n') + 1;
                sent.TryAdd(m.Groups["name"].Value, $"{Path.GetRelativePath(root, file)}:{line} ({m.Groups["call"].Value})");
            }
        }
        return sent;
    }

    static HashSet<string> ReceiverNames()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(GM).Assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t)))
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var method in t.GetMethods(all)) names.Add(method.Name);
        return names;
    }

    [Fact]
    public void Every_name_the_game_sends_has_a_receiver_on_a_game_component()
    {
        var sent = SentNames();
        Assert.True(sent.Count > 20, $"the scan finds the game's sends ({sent.Count} found)");
        var receivers = ReceiverNames();
        var lost = sent.Where(s => !receivers.Contains(s.Key)).Select(s => $"\"{s.Key}\" sent at {s.Value}").Order().ToList();
        Assert.True(lost.Count == 0, "No component answers:\n" + string.Join("\n", lost));
    }
}
